using System.Numerics;
using Orvandel.Engine;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;

namespace Orvandel.Screens.Shell;

/// <summary>A row of tabs with a sliding marker. The owner learns of a choice through its own handler on the tab.</summary>
public sealed class OptionButtonGroup
{
    public const float MoveTime = 0.2f;

    private readonly Stage stage;
    public readonly List<Node> element;
    public readonly Node trigger;
    public Color32 selectColor = Palette.Gold;
    public Color32 defaultColor = Palette.Muted;
    public int currIdx;
    public bool isComplete = true;

    /// <param name="element">The tabs, each with a text child "Text" (or being a text itself).</param>
    public OptionButtonGroup(Stage stage, IEnumerable<Node> element, Node trigger, int currIdx = 0)
    {
        this.stage = stage;
        this.element = element.ToList();
        this.trigger = trigger;
        this.currIdx = currIdx;
        for (int i = 0; i < this.element.Count; i++)
        {
            int idx = i;
            if (this.element[i] is ButtonNode b) b.onClick.AddListener(() => OnClick(idx));
        }
        // The group's first frame: a short wait (the tabs have their places by then), then the marker goes to the current tab.
        stage.scheduler.Delay(this, 0.01f, () => SetDefaultPos(this.currIdx));
    }

    public void SetDefaultPos(int idx)
    {
        currIdx = idx;
        if (element.Count == 0) { trigger.SetActive(false); return; }
        trigger.localPosition = new Vector2(element[idx].localPosition.X, trigger.localPosition.Y);
        for (int i = 0; i < element.Count; i++) TextOf(element[i]).color = i == idx ? selectColor : defaultColor;
    }

    public void OnClick(int idx)
    {
        if (!isComplete || idx == currIdx) return;
        isComplete = false;
        TextOf(element[currIdx]).color = defaultColor;
        TextOf(element[idx]).color = selectColor;
        stage.tweens.Move(trigger, new Vector2(element[idx].localPosition.X, trigger.localPosition.Y), MoveTime)
            .SetEase(Ease.InOutCubic).OnComplete(() => isComplete = true);
        currIdx = idx;
    }

    private static TextNode TextOf(Node tab) => tab as TextNode ?? tab.Get<TextNode>("Text");
}

/// <summary>The on/off switch: the knob slides in 0.2 s; clicks while it slides are ignored.</summary>
public sealed class SwitchButton
{
    public const float MoveTime = 0.2f;
    public const float KnobX = 50f;

    private readonly Stage stage;
    public readonly ImageNode bg, trigger;
    public readonly TextNode openTt, closeTt;
    /// <summary>Pictures of the two states; without them the switch is drawn as coloured panels.</summary>
    public string? openBg, closeBg, openTrigger, closeTrigger;
    public bool isComplete = true;
    public Action<bool>? onClick;
    private bool on;

    public SwitchButton(Stage stage, ImageNode bg, ImageNode trigger, TextNode openTt, TextNode closeTt)
    {
        this.stage = stage;
        this.bg = bg;
        this.trigger = trigger;
        this.openTt = openTt;
        this.closeTt = closeTt;
        if (bg is ButtonNode b) b.onClick.AddListener(OnClick);
        Show();
        trigger.localPosition = new Vector2(-KnobX, 0);
    }

    /// <summary>The switch and its look, at once: no slide and no call of <see cref="onClick"/>.</summary>
    public bool isOn
    {
        get => on;
        set
        {
            on = value;
            Show();
            stage.tweens.Kill(trigger);
            isComplete = true;
            trigger.localPosition = new Vector2(on ? KnobX : -KnobX, 0);
        }
    }

    public void OnClick()
    {
        if (!isComplete) return;
        isComplete = false;
        on = !on;
        Show();
        stage.tweens.Move(trigger, new Vector2(on ? KnobX : -KnobX, 0), MoveTime).SetEase(Ease.InOutCubic).OnComplete(() => isComplete = true);
        onClick?.Invoke(on);
    }

    private void Show()
    {
        bg.sprite = on ? openBg : closeBg;
        bg.color = on ? Palette.Success : Palette.Border;
        trigger.sprite = on ? openTrigger : closeTrigger;
        openTt.SetActive(on);
        closeTt.SetActive(!on);
    }

    /// <summary>The switch's nodes: the button "Switch" (background) with "Knob", "OnText" and "OffText".</summary>
    public static ButtonNode Build(string name = "Switch")
    {
        var b = new ButtonNode(name, 200, 72) { cornerRadius = 36 };
        b.Add(new ImageNode("Knob", 88, 64) { cornerRadius = 32, color = Palette.Text, raycastTarget = false }.Centered());
        b.Add(Layout.Text("OnText", "ON", Palette.Small, 96, 72).Centered(-44));
        b.Add(Layout.Text("OffText", "OFF", Palette.Small, 96, 72).Centered(44));
        return b;
    }

    public static SwitchButton Bind(Stage stage, ButtonNode built) =>
        new(stage, built, built.Get<ImageNode>("Knob"), built.Get<TextNode>("OnText"), built.Get<TextNode>("OffText"));
}
