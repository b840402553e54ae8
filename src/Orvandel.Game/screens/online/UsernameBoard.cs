using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Online;

/// <summary>
/// The nickname board: the name input (filtered as it is typed), confirm, and the player identity
/// with a copy button. Texts from language category <c>usernameBoard</c>.
/// </summary>
public sealed class UsernameBoard : Window, IBuildable
{
    public const string WordListFile = "words.txt";
    public const int NameLimit = 16;
    const float Width = 1200, Height = 480;

    public TextNode title = null!, confirmTt = null!, idLabel = null!, copyTt = null!;
    public InputFieldNode nameInput = null!;

    public static Node Build() => Layout.Window("UsernameBoard", Width, Height,
        OnlineWidgets.Input("Name", Width - 2 * Layout.Padding, NameLimit),
        Layout.Row("IdRow", 3 * Palette.Grid,
            Layout.Text("IdLabel", "", Palette.Small, Width - 2 * Layout.Padding - 240 - 3 * Palette.Grid, Layout.ButtonHeight),
            Layout.Button("Copy", "", 240)),
        Layout.Actions(Layout.Button("Confirm", "", 320, primary: true)));

    protected internal override void Awake()
    {
        base.Awake();
        title = Child<TextNode>("Title");
        nameInput = Child<InputFieldNode>("Name");
        idLabel = Child<TextNode>("IdLabel");
        idLabel.alignment = TextAlign.MiddleLeft;
        idLabel.color = Palette.Muted;
        confirmTt = Child<ButtonNode>("Confirm").Get<TextNode>("Text");
        copyTt = Child<ButtonNode>("Copy").Get<TextNode>("Text");
        nameInput.onValueChanged.AddListener(UpdateName);
        Child<ButtonNode>("Confirm").onClick.AddListener(SetNickname);
        Child<ButtonNode>("Copy").onClick.AddListener(CopyId);

        // Each board made sets the filter up again from the word list; words are only ever added.
        var path = Path.Combine(stage.contentDirectory, WordListFile);
        if (File.Exists(path)) IllegalWordDetection.Init(File.ReadAllText(path).Trim());
    }

    public void Init()
    {
        nameInput.SetTextWithoutNotify(ui.online.nickname);
        DrawText();
    }

    public void DrawText()
    {
        var t = ui.languages.GetLanguageText().usernameBoard;
        title.text = OnlineText.Entry(t, 0);
        confirmTt.text = OnlineText.Entry(t, 1);
        idLabel.text = OnlineText.Entry(t, 2) + ui.online.playerId;
        copyTt.text = OnlineText.Entry(t, 3);
    }

    /// <summary>Every edit: the input shows its text with each listed word masked.</summary>
    public void UpdateName(string text)
    {
        var filtered = OnlineServices.FilterName(text);
        if (filtered != text) nameInput.SetTextWithoutNotify(filtered);
    }

    public void SetNickname()
    {
        if (ui.online.SetNickname(nameInput.text)) Close();
    }

    public void CopyId() => stage.clipboard.SetText(ui.online.playerId);
}

/// <summary>Language entries of the online boards, with the game's text for a missing entry.</summary>
public static class OnlineText
{
    public static string Entry(IReadOnlyList<string> list, int n) =>
        n >= 0 && n < list.Count ? list[n] : Orvandel.Core.LanguageManager.MissingText;
}
