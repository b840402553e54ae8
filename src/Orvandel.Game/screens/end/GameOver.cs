using Orvandel.Core;
using System.Globalization;
using Orvandel.Battle;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Map;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.End;

/// <summary>
/// The game-over screen (the heroes lost in stages 0 to 2): pays the prize, deletes the saved run, offers the
/// advert for a second prize and the seed to copy, and goes back to the main menu.
/// </summary>
public sealed class GameOver : EndScreen, IBuildable
{
    public TextNode backTx = null!, adTx = null!, watchTx = null!, prizeTx = null!;

    public static Node Build()
    {
        var root = EndScreenLayout.Frame("GameOver", 1200, 760, Palette.Danger);
        var body = root.Get<Node>("Content");
        body.Add(EndScreenLayout.PrizeRow(1136).At(0, 0));
        var ad = body.Add(Layout.Panel("AdPanel", 1136, 176).At(0, 152));
        ad.Add(Layout.Text("WatchTx", "", Palette.Body, 680, 128).At(32, 24)).alignment = TextAlign.MiddleLeft;
        ad.Add(Layout.Button("AdBt", "", 280, 96).At(824, 40));
        body.Add(EndScreenLayout.SeedRow(1136).At(0, 360));
        root.Add(Layout.Actions(Layout.Button("BackBt", "", 360, Layout.ButtonHeight, primary: true)));
        EndScreenLayout.PlaceActions(root);
        return root;
    }

    protected internal override void Awake()
    {
        base.Awake();
        backTx = Child<ButtonNode>("BackBt").Get<TextNode>("Text");
        adTx = Child<ButtonNode>("AdBt").Get<TextNode>("Text");
        watchTx = Child<TextNode>("WatchTx");
        prizeTx = Child<TextNode>("PrizeTx");
        Child<ButtonNode>("BackBt").onClick.AddListener(BackStartMenu);
    }

    /// <summary>The run is over: back leaves to the main menu like the back button.</summary>
    public override void OnBack() => BackStartMenu();

    public void Init()
    {
        int pay = RunEnd.GameOver(battle, ui.game.profile);
        DrawText();
        SetADBt();
        ShowPrize(pay);
    }

    public void DrawText()
    {
        var t = ui.languages.GetLanguageText().gameOver;
        title.text = Texts.Entry(t, 0);
        backTx.text = Texts.Entry(t, 1);
        prizeTx.text = Texts.Entry(t, 2);
        watchTx.text = Texts.Entry(t, 3);
        adTx.text = Texts.Entry(t, 4);
        seedCode.text = Texts.Entry(t, 5) + battle.mapData.seed.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Ends the run and opens the main menu.</summary>
    public void BackStartMenu() => LeaveRun();
}

/// <summary>The parts both end screens share: their frame, prize and seed rows, and the second-prize advert.</summary>
public static class EndScreenLayout
{
    public const int RemindAdReward = 19;

    /// <summary>A centred window with a coloured band for the title, the body "Content" below it.</summary>
    public static ImageNode Frame(string name, float width, float height, Color32 accent)
    {
        var root = Layout.Panel(name, width, height).Centered();
        var band = root.Add(new ImageNode("Band", width, 8) { color = accent, raycastTarget = false }.At(0, 0));
        band.cornerRadius = 4;
        var title = root.Add(Layout.Text("Title", "", Palette.Big, width - 2 * Layout.Padding, 112).At(Layout.Padding, 24));
        title.color = accent;
        title.bold = true;
        root.Add(new Node("Content", width - 2 * Layout.Padding, height - 280).At(Layout.Padding, 160));
        return root;
    }

    public static void PlaceActions(Node root)
    {
        var actions = root.Get<Node>("Actions");
        actions.anchor = new System.Numerics.Vector2(1, 1);
        actions.pivot = new System.Numerics.Vector2(1, 1);
        actions.localPosition = new System.Numerics.Vector2(-Layout.Padding, -Layout.Padding);
    }

    /// <summary>Room between the prize's last digit and the row's right edge.</summary>
    public const float PrizeInset = 32;

    /// <summary>"PrizeTx" and the prize "Prize" beside a coin.</summary>
    public static Node PrizeRow(float width)
    {
        var row = Layout.Panel("PrizeRow", width, 128);
        row.Add(Layout.Text("PrizeTx", "", Palette.Heading, width - 496, 96).At(32, 16)).alignment = TextAlign.MiddleLeft;
        row.Add(new ImageNode("Coin", 64, 64) { color = Palette.Gold, cornerRadius = 32, raycastTarget = false }.At(width - 432, 32));
        var p = row.Add(Layout.Text("Prize", "0", Palette.Big, 336, 112).At(width - PrizeInset - 336, 8));
        p.alignment = TextAlign.MiddleRight;
        p.color = Palette.Gold;
        p.bold = true;
        return row;
    }

    /// <summary>The seed caption "SeedCode" and its copy button "CopyBt".</summary>
    public static Node SeedRow(float width)
    {
        var row = new Node("SeedRow", width, 80);
        var t = row.Add(Layout.Text("SeedCode", "", Palette.Body, width - 128, 80).At(0, 0));
        t.alignment = TextAlign.MiddleLeft;
        t.color = Palette.Muted;
        row.Add(CopyButton().At(width - 96, 4));
        return row;
    }

    /// <summary>The copy button: two overlapping sheets.</summary>
    public static ButtonNode CopyButton()
    {
        var b = Layout.Button("CopyBt", "", 96, 72);
        var back = b.Add(new ImageNode("Sheet1", 28, 34) { color = Color32.Clear, borderColor = Palette.Muted, borderWidth = 3, cornerRadius = 4, raycastTarget = false });
        back.Centered(-6, -6);
        var front = b.Add(new ImageNode("Sheet2", 28, 34) { color = Palette.Panel, borderColor = Palette.Text, borderWidth = 3, cornerRadius = 4, raycastTarget = false });
        front.Centered(6, 6);
        return b;
    }

    /// <summary>
    /// The second prize: after a rewarded advert (at once for an advert-free profile) the prize is paid again,
    /// the button hides, remind 19 shows and the advert is counted. A failed advert leaves the button for a retry.
    /// </summary>
    public static void WatchAD(UIManager ui, MapData run, ButtonNode adBt, Action? paid = null)
    {
        var profile = ui.game.profile;
        void Reward()
        {
            // A retried advert can bring a second reward: the prize is paid again once per screen.
            if (!adBt.activeSelf) return;
            RunEnd.PaySecondPrize(profile, run);
            adBt.SetActive(false);
            // The line that offered the advert goes with its button.
            if (adBt.parent is { name: "AdPanel" } line) line.SetActive(false);
            paid?.Invoke();
            ui.CreateRemindBoard(RemindAdReward);
            profile.CountAdvertWatched();
        }
        AdvertCount.Watch(ui, Reward);
    }
}
