/*
 * Settles a finished run and shows its result. Build lays out named nodes, Awake finds them by
 * those names and connects the buttons, and Init, which needs the fields Awake fills, settles the
 * run through RunEnd.Ending before it shows the score and the prize. ScoreLines drives the score
 * table: its names tie the nodes made in Build to the captions set in DrawText and the numbers set
 * by SetValue. The player leaves through GoOn, from the continue button or by going back.
 */
using Orvandel.Core;
using System.Globalization;
using Orvandel.Battle;
using Orvandel.Engine.Scene;
using Orvandel.Run;
using Orvandel.Screens.Map;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.End;

/// <summary>
/// The ending screen (the run is finished): pays the prize, deletes the saved run, raises the difficulty
/// ceiling, shows the score and offers to upload it, the second-prize advert and the seed to copy.
/// </summary>
public sealed class GameEnding : EndScreen, IBuildable
{
    public const int RemindDifficultyRaised = 11;

    /// <summary>Score line names in the order shown, with their title entries of <c>gameEnding</c>.</summary>
    public static readonly (string name, int entry)[] ScoreLines =
    [
        ("Amount", 6), ("Elite", 7), ("Boss", 8), ("Gold", 9), ("Diff", 10), ("SaveLoad", 12), ("Total", 11),
    ];

    /// <summary>
    /// Filled from RunScore.Parts in Init; goldScore takes the battles part, whatever its name
    /// suggests. totalScore is also the number UploadScore sends, so Init sets it before it shows
    /// the upload panel.
    /// </summary>
    public int amountScore, eliteScore, bossScore, goldScore, diffScore, slScore, totalScore;
    public TextNode continueTt = null!, des = null!, adTt = null!, stageTx = null!, prizeTt = null!, saveLoadTt = null!;
    /// <summary>The upload panel (the parent of <see cref="des"/>).</summary>
    public ButtonNode uploadPanel = null!;

    public static Node Build()
    {
        var root = EndScreenLayout.Frame("GameEnding", 1600, 960, Palette.Gold);
        var body = root.Get<Node>("Content");
        var sub = body.Add(Layout.Text("StageTx", "", Palette.Body, 1536, 48).At(0, 0));
        sub.color = Palette.Muted;
        sub.alignment = TextAlign.MiddleLeft;

        var scores = body.Add(Layout.Panel("Scores", 640, 560).At(0, 64));
        float y = 24;
        foreach (var (name, _) in ScoreLines)
        {
            bool total = name == "Total";
            // Six lines of 64 from y = 24 end at 408. The rule is drawn at 412, the extra 16 moves
            // the total to 424, and its text ends at 488, inside the 560-high panel.
            if (total)
            {
                scores.Add(new ImageNode("TotalRule", 576, Palette.BorderWidth) { color = Palette.Border, raycastTarget = false }.At(32, y + 4));
                y += 16;
            }
            // The suffixes "Tt" and "Value" are rebuilt from the same names in DrawText and
            // SetValue, so a change here must be made there too.
            var t = scores.Add(Layout.Text(name + "Tt", "", total ? Palette.Heading : Palette.Body, 400, 64).At(32, y));
            t.alignment = TextAlign.MiddleLeft;
            var v = scores.Add(Layout.Text(name + "Value", "0", total ? Palette.Heading : Palette.Body, 176, 64).At(432, y));
            v.alignment = TextAlign.MiddleRight;
            if (total) { t.color = Palette.Gold; v.color = Palette.Gold; v.bold = true; }
            y += total ? 72 : 64;
        }

        // The scores take 640 and a gap of 24, so this column starts at 664 and ends at 664 + 872
        // = 1536, level with StageTx. Its rows are 24 apart as well: the 128-high prize row is
        // followed at 152, then come 312 and 472.
        var right = body.Add(new Node("Right", 872, 560).At(664, 64));
        right.Add(EndScreenLayout.PrizeRow(872).At(0, 0));

        // EndScreenLayout.WatchAD hides the button's parent only when that is named "AdPanel", so
        // the advert button has to stay a direct child of a node with this name.
        var ad = right.Add(Layout.Panel("AdPanel", 872, 136).At(0, 152));
        ad.Add(Layout.Text("AdTt", "", Palette.Body, 560, 104).At(32, 16)).alignment = TextAlign.MiddleLeft;
        ad.Add(Layout.Button("AdBt", "x2", 200, 88).At(640, 24));

        var upload = right.Add(new ButtonNode("UploadPanel", 872, 136)
        {
            color = Palette.Panel, cornerRadius = Palette.Radius, borderWidth = Palette.BorderWidth, borderColor = Palette.Gold,
        }.At(0, 312));
        upload.Add(Layout.Text("Des", "", Palette.Body, 808, 104).At(32, 16)).alignment = TextAlign.MiddleLeft;

        right.Add(EndScreenLayout.SeedRow(872).At(0, 472));

        root.Add(Layout.Actions(Layout.Button("ContinueBt", "", 360, Layout.ButtonHeight, primary: true)));
        EndScreenLayout.PlaceActions(root);
        return root;
    }

    protected internal override void Awake()
    {
        // Binds title, prize, seedCode and adBt, which DrawText, SetADBt and ShowPrize use;
        // without this call they would stay null.
        base.Awake();
        continueTt = Child<ButtonNode>("ContinueBt").Get<TextNode>("Text");
        des = Child<TextNode>("Des");
        adTt = Child<TextNode>("AdTt");
        stageTx = Child<TextNode>("StageTx");
        prizeTt = Child<TextNode>("PrizeTx");
        saveLoadTt = Child<TextNode>("SaveLoadTt");
        uploadPanel = Child<ButtonNode>("UploadPanel");
        uploadPanel.onClick.AddListener(UploadScore);
        Child<ButtonNode>("ContinueBt").onClick.AddListener(GoOn);
    }

    public override void OnBack() => GoOn();

    public void Init()
    {
        var run = battle.mapData;
        DrawText();
        // A paid second prize hides the button and its panel, so both are switched on again for
        // this ending.
        SetADBt();
        // This settles the run rather than just reading a result, so Init must run once per
        // ending. The pay it returns is what ShowPrize prints below.
        var (pay, raised) = RunEnd.Ending(battle, ui.game.profile);
        if (raised) ui.CreateRemindBoard(RemindDifficultyRaised);
        var score = RunScore.Parts(run);
        amountScore = score.amount;
        eliteScore = score.elite;
        bossScore = score.boss;
        goldScore = score.battles;
        diffScore = score.difficulty;
        slScore = score.saveLoad;
        totalScore = score.total;
        SetValue("Amount", amountScore);
        SetValue("Elite", eliteScore);
        SetValue("Boss", bossScore);
        SetValue("Gold", goldScore);
        SetValue("Diff", diffScore);
        SetValue("SaveLoad", slScore);
        SetValue("Total", totalScore);
        ShowPrize(pay);
        uploadPanel.SetActive(true);
        // Recorded while the run is still loaded; GoOn later ends it through battle.Exit.
        ui.game.runEnding.Record(run);
    }

    private void SetValue(string line, int value) => Child<TextNode>(line + "Value").text = value.ToString(CultureInfo.InvariantCulture);

    public void DrawText()
    {
        var t = ui.languages.GetLanguageText().gameEnding;
        title.text = Texts.Entry(t, 0);
        continueTt.text = Texts.Entry(t, 1);
        des.text = Texts.Entry(t, 2);
        adTt.text = Texts.Entry(t, 3);
        stageTx.text = Texts.Entry(t, 4);
        prizeTt.text = Texts.Entry(t, 5);
        foreach (var (name, entry) in ScoreLines)
            Child<TextNode>(name + "Tt").text = Texts.Entry(t, entry);
        // The seed follows the caption with nothing between them, so any space or colon has to
        // come from the text entry. CopyId formats the number in the same way, but copies it
        // without the caption.
        seedCode.text = Texts.Entry(t, 13) + battle.mapData.seed.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sends the score to the leaderboard once per ending: without a nickname the nickname board opens
    /// instead and the panel stays; otherwise the panel hides as the score goes out. No answer is awaited.
    /// </summary>
    public void UploadScore()
    {
        // A hidden panel means the score has already gone out, so another press sends nothing.
        // Offline the press is ignored and the panel stays.
        if (!uploadPanel.activeSelf || !ui.hasOnline) return;
        ui.UploadScore(totalScore, battle.mapData.seed, () => uploadPanel.SetActive(false));
    }

    /// <summary>Ends the run: the main menu, then the production-staff screen.</summary>
    public void GoOn()
    {
        // LeaveRun returns false once the screen is closed, so a second press opens nothing. It
        // also clears the pop-ups, which is why the staff screen is opened after it.
        if (LeaveRun()) ui.CreateGameMaker();
    }
}
