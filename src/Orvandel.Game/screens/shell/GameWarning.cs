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
        // A pooled dialog may have been a notice last time.
        Child<Node>("TitleBar").SetActive(false);
        Child<ButtonNode>("Cancel").SetActive(true);
        content.bestFit = false;
        DrawText();
    }

    /// <summary>
    /// The dialog as a notice: <paramref name="heading"/> in the title bar, the message (shrunk to fit when long)
    /// and only the confirm button, since there is nothing to decline.
    /// </summary>
    public void ShowNotice(string heading, string message)
    {
        SetTitle(heading);
        Child<Node>("TitleBar").SetActive(true);
        Child<ButtonNode>("Cancel").SetActive(false);
        content.bestFit = true;
        content.text = message;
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
