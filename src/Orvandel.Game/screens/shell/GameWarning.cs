using Orvandel.Engine.Scene;

namespace Orvandel.Screens.Shell;

/// <summary>The confirmation dialog: a message of language category <c>warning</c>, confirm and cancel.</summary>
public sealed class GameWarning : Window, IBuildable
{
    public TextNode content = null!, determineTt = null!, cancelTt = null!;
    public int warningContIdx;
    public Action? determine1, cancel1;

    public static Node Build() => Layout.Window("GameWarning", 1040, 520,
        Layout.Text("Content", "", Palette.Body, 1040 - 2 * Layout.Padding, 240),
        Layout.Actions(Layout.Button("Cancel"), Layout.Button("Determine", primary: true)));

    protected internal override void Awake()
    {
        // The dialog has no title of its own: the message is its whole content.
        Child<Node>("TitleBar").SetActive(false);
        content = Child<TextNode>("Content");
        content.alignment = TextAlign.MiddleCenter;
        determineTt = Child<ButtonNode>("Determine").Get<TextNode>("Text");
        cancelTt = Child<ButtonNode>("Cancel").Get<TextNode>("Text");
        Child<ButtonNode>("Determine").onClick.AddListener(Determine);
        Child<ButtonNode>("Cancel").onClick.AddListener(Cancel);
        // The close button is a cancel.
        Child<ButtonNode>("Close").onClick.AddListener(Cancel);
    }

    public void Init(int contIdx, Action? determine, Action? cancel)
    {
        warningContIdx = contIdx;
        determine1 = determine;
        cancel1 = cancel;
        DrawText();
    }

    /// <summary>A number past the end keeps the previous message; the captions are always set.</summary>
    public void DrawText()
    {
        var list = ui.languages.GetLanguageText().warning;
        if (warningContIdx >= 0 && warningContIdx < list.Count) content.text = list[warningContIdx];
        determineTt.text = list.Count > 0 ? list[0] : "";
        cancelTt.text = list.Count > 1 ? list[1] : "";
    }

    public override void OnBack() => Cancel();

    public void Determine()
    {
        if (!isOpen) return;
        Close();
        determine1?.Invoke();
    }

    public void Cancel()
    {
        if (!isOpen) return;
        Close();
        cancel1?.Invoke();
    }
}
