using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Screens.Shell;

namespace Orvandel.Screens.Menu;

/// <summary>
/// The main menu: the title, the buttons of language category <c>gameMenu</c> and the version line.
/// The buttons grow in one after another when the menu shows them.
/// </summary>
public sealed class GameMenu : Window, IBuildable
{
    public const float ButtonShowTime = 0.2f;

    /// <summary>The buttons group in its order; its entries of <c>gameMenu</c> are the captions.</summary>
    public static readonly (string name, int entry)[] MenuButtons =
    [
        ("NewGame", 0), ("Continue", 1), ("Leaderboard", 2), ("Setting", 4), ("Quit", 3),
    ];

    public StackNode buttons = null!;
    public ButtonNode continueBtn = null!;
    public TextNode version = null!;
    /// <summary>Raised by the buttons; the menu's actions are wired by the screens that own them.</summary>
    public Action? onNewGame, onContinue, onLeaderboard, onSetting, onQuit;

    public static Node Build()
    {
        var root = new ImageNode("GameMenu", 1920, 1080) { color = Palette.Background };
        var title = root.Add(Layout.Text("Title", GameInfo.Title, 144, 1200, 200).Centered(0, -330));
        title.color = Palette.Gold;
        title.bold = true;
        var sub = root.Add(Layout.Text("Subtitle", "", Palette.Body, 1200, 56).Centered(0, -215));
        sub.color = Palette.Muted;

        var column = Layout.Column("Buttons", 3 * Palette.Grid,
            MenuButtons.Select(b => (Node)Layout.Button(b.name, "", 480, 96, primary: b.entry == 0)).ToArray());
        root.Add(column.Centered(0, 130));

        var v = root.Add(Layout.Text("Version", "", Palette.Small, 400, 48));
        v.anchor = new(1, 1); v.pivot = new(1, 1); v.localPosition = new(-32, -24);
        v.alignment = TextAlign.LowerRight;
        v.color = Palette.Muted;
        return root;
    }

    protected internal override void Awake()
    {
        buttons = Child<StackNode>("Buttons");
        continueBtn = Child<ButtonNode>("Continue");
        version = Child<TextNode>("Version");
        Child<ButtonNode>("NewGame").onClick.AddListener(() => onNewGame?.Invoke());
        continueBtn.onClick.AddListener(() => onContinue?.Invoke());
        Child<ButtonNode>("Leaderboard").onClick.AddListener(() => onLeaderboard?.Invoke());
        Child<ButtonNode>("Setting").onClick.AddListener(() => onSetting?.Invoke());
        // Quitting closes the program unless the scene wants to do something else first.
        Child<ButtonNode>("Quit").onClick.AddListener(() => { if (onQuit != null) onQuit(); else stage.Quit(); });
        foreach (var b in buttons.Children) b.localScale = System.Numerics.Vector2.Zero;
    }

    /// <summary>The first screen stays: back does nothing here.</summary>
    public override void OnBack() { }

    public void Init()
    {
        // The continue button waits for the saved run to be known.
        continueBtn.SetActive(false);
        buttons.Arrange();
        ui.soundManager?.PlayBGM(SoundPath.BGM, 1f);
        DrawText();
        ShowButtons();
    }

    public void DrawText()
    {
        var lang = ui.languages.GetLanguageText().gameMenu;
        foreach (var (name, entry) in MenuButtons)
            Child<ButtonNode>(name).Get<TextNode>("Text").text = entry < lang.Count ? lang[entry] : "";
        version.text = "v" + ui.game.version;
    }

    /// <summary>Each visible button grows from nothing with an out-back ease, the k-th after k × 0.2 s.</summary>
    public void ShowButtons()
    {
        buttons.SetActive(true);
        int k = 0;
        foreach (var b in buttons.Children)
        {
            stage.tweens.Kill(b);
            if (!b.activeSelf) { b.localScale = System.Numerics.Vector2.One; continue; }
            k++;
            b.localScale = System.Numerics.Vector2.Zero;
            stage.tweens.Scale(b, System.Numerics.Vector2.One, ButtonShowTime).SetEase(Ease.OutBack).SetDelay(k * ButtonShowTime);
        }
    }
}
