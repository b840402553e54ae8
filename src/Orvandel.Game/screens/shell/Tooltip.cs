using System.Numerics;
using Orvandel.Engine.Scene;

namespace Orvandel.Screens.Shell;

/// <summary>A one- or two-line label shown over a control while the pointer is on it (or it is pressed).</summary>
public sealed class Tooltip : PointerBox, IBuildable
{
    public const float MaxWidth = 560f, Height = 64f, TwoLines = 104f;
    public TextNode content = null!;
    /// <summary>The control the label is for.</summary>
    public Node? owner;

    public static Node Build()
    {
        var box = Frame("Tooltip", 240, Height);
        box.Add(Layout.Text("Content", "", Palette.Small, 240 - 3 * Palette.Grid, Height - Palette.Grid).Centered()).alignment = TextAlign.MiddleCenter;
        return box;
    }

    protected internal override void Awake() => content = Child<TextNode>("Content");
}

public static class Tooltips
{
    /// <summary>Shows <paramref name="text"/> while the pointer is on <paramref name="button"/>.</summary>
    public static void Attach(UIManager ui, ButtonNode button, Func<string> text)
    {
        ui.ReadyTooltip();
        button.onHover.AddListener(on => { if (on) ui.ShowTooltip(button, text()); else ui.HideTooltip(button); });
    }

    /// <summary>The same for a press-and-hold trigger: on hover, and while it is held.</summary>
    public static void Attach(UIManager ui, PointerTrigger trigger, Func<string> text)
    {
        ui.ReadyTooltip();
        trigger.onHover.AddListener(on => { if (on) ui.ShowTooltip(trigger, text()); else ui.HideTooltip(trigger); });
        trigger.onDown.AddListener(_ => ui.ShowTooltip(trigger, text()));
        trigger.onUp.AddListener(_ => ui.HideTooltip(trigger));
    }
}

public sealed partial class UIManager
{
    /// <summary>
    /// The label for <paramref name="owner"/>, sized to its text, centred over it (below it near the top of
    /// the screen) and kept inside the screen, so it covers neither the control nor its neighbours' faces.
    /// </summary>
    public Tooltip ShowTooltip(Node owner, string text)
    {
        var tip = FindOnLayer<Tooltip>(remindParent) ?? Take<Tooltip>("tooltip", remindParent);
        tip.owner = owner;
        tip.content.text = text;
        float fs = tip.content.fontSize;
        float w = MathF.Min(Tooltip.MaxWidth, stage.textMeasurer.MeasureWidth(text, fs) + 4 * Palette.Grid);
        bool wraps = stage.textMeasurer.MeasureWidth(text, fs) + 4 * Palette.Grid > Tooltip.MaxWidth;
        float h = wraps ? Tooltip.TwoLines : Tooltip.Height;
        tip.gameObject.size = new Vector2(MathF.Max(w, 96), h);
        tip.content.size = tip.gameObject.size - new Vector2(3 * Palette.Grid, Palette.Grid);
        var r = owner.WorldRect;
        var layer = remindParent.WorldRect;
        float gap = Palette.Grid;
        float cy = r.y - gap - h / 2;
        if (cy - h / 2 < layer.y) cy = r.yMax + gap + h / 2;
        float half = tip.gameObject.size.X / 2;
        float cx = Math.Clamp(r.center.X, layer.x + half + gap, layer.xMax - half - gap);
        tip.gameObject.localPosition = new Vector2(cx - layer.center.X, cy - layer.center.Y);
        tip.gameObject.SetAsLastSibling();
        return tip;
    }

    /// <summary>
    /// Makes the label once and puts it in its pool, when a screen gives its controls labels: the first hover in play
    /// then takes it from the pool instead of building it.
    /// </summary>
    public void ReadyTooltip()
    {
        if (Pool("tooltip").Size() == 0 && FindOnLayer<Tooltip>(remindParent) == null) Return(Take<Tooltip>("tooltip", remindParent));
    }

    /// <summary>Takes the label down if it is <paramref name="owner"/>'s.</summary>
    public void HideTooltip(Node owner)
    {
        if (FindOnLayer<Tooltip>(remindParent) is { } tip && tip.owner == owner)
        {
            tip.owner = null;
            Return(tip);
        }
    }

    /// <summary>The label on screen, if any.</summary>
    public Tooltip? CurrentTooltip => FindOnLayer<Tooltip>(remindParent);
}
