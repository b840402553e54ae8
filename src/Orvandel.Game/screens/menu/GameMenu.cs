using System.Globalization;
using System.Numerics;
using Orvandel.Core;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;
using Orvandel.Platform;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel.Screens.Menu;

/// <summary>
/// The main menu: new run, continue, settings, leaderboard and quit (language category <c>gameMenu</c>), the
/// version line, the bonus advert that comes back every 16 minutes and the daily advert quest. On the game's
/// first start the buttons wait for the store platform's sign-in, then grow in one after another.
/// </summary>
public sealed class GameMenu : Window, IBuildable, ISignInListener
{
    public const float ButtonShowTime = 0.2f;
    /// <summary>The first menu waits this long before it starts the sign-in.</summary>
    public const float SignInDelay = 0.25f;
    public const int ClaimEntry = 5;

    /// <summary>The buttons group in its order; its entries of <c>gameMenu</c> are the captions.</summary>
    public static readonly (string name, int entry)[] MenuButtons =
    [
        ("NewGame", 0), ("Continue", 1), ("Leaderboard", 2), ("Setting", 4), ("Quit", 3),
    ];

    public enum SignInState { NotStarted, Waiting, SignedIn, Failed }

    public StackNode buttons = null!;
    public ButtonNode continueBtn = null!, adBt = null!, claimBt = null!;
    public TextNode version = null!, questTx = null!, rewardTx = null!;
    public Node questMarker = null!;
    /// <summary>Today's advert quest as the menu read it on opening.</summary>
    public QuestData questData = new();
    public SignInState signInState { get; private set; }

    // The sign-in outlives a closed menu: its wait is not owned by the window, whose tasks stop when it closes.
    private readonly object signInTask = new();
    private bool subscribed;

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

        // The daily quest, bottom left: its line, the reward, the claim button and the marker of a quest still open.
        var quest = root.Add(Layout.Panel("Quest", 560, 176));
        quest.anchor = new(0, 1); quest.pivot = new(0, 1); quest.localPosition = new(4 * Palette.Grid, -4 * Palette.Grid);
        quest.Add(Layout.Text("QuestTx", "", Palette.Body, 496, 56).At(32, 24)).alignment = TextAlign.MiddleLeft;
        quest.Add(Layout.Coin("RewardCoin", 40).At(32, 104));
        var reward = quest.Add(Layout.Text("RewardTx", "", Palette.Body, 200, 56).At(88, 96));
        reward.alignment = TextAlign.MiddleLeft;
        reward.color = Palette.Gold;
        quest.Add(Layout.Button("ClaimBt", "", 200, 72, primary: true).At(328, 88)).SetActive(false);
        var marker = quest.Add(new ImageNode("QuestMarker", 32, 32) { color = Palette.Danger, cornerRadius = 16, raycastTarget = false });
        marker.anchor = new(1, 0); marker.pivot = new(0.5f, 0.5f); marker.localPosition = new(-8, 8);

        // The bonus advert, bottom right above the version line; it shows only when it is due.
        // Its top level with the quest panel's, which leaves the bottom strip to the achievement notice that slides up
        // there; the coin and amount centred together on the button.
        var ad = root.Add(Layout.Button("AdBt", "", 280, 96));
        ad.anchor = new(1, 1); ad.pivot = new(1, 1); ad.localPosition = new(-4 * Palette.Grid, -14 * Palette.Grid);
        ad.borderColor = Palette.Gold;
        var adTx = ad.Get<TextNode>("Text");
        adTx.text = "+" + MenuRewards.BonusMoney.ToString(CultureInfo.InvariantCulture);
        adTx.color = Palette.Gold;
        adTx.size = new(136, 96);
        adTx.localPosition = new(30, 0);
        ad.Add(Layout.Coin("Coin", 44).Centered(-58, 0));
        ad.SetActive(false);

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
        adBt = Child<ButtonNode>("AdBt");
        claimBt = Child<ButtonNode>("ClaimBt");
        version = Child<TextNode>("Version");
        questTx = Child<TextNode>("QuestTx");
        rewardTx = Child<TextNode>("RewardTx");
        questMarker = Child<Node>("QuestMarker");
        Child<ButtonNode>("NewGame").onClick.AddListener(() => RunFlow.StartNewGame(ui, this));
        continueBtn.onClick.AddListener(() => RunFlow.ContinueGame(ui, this));
        Child<ButtonNode>("Leaderboard").onClick.AddListener(() => ui.CreateRankBoard());
        Child<ButtonNode>("Setting").onClick.AddListener(Setting);
        Child<ButtonNode>("Quit").onClick.AddListener(EndGame);
        adBt.onClick.AddListener(WatchAD);
        claimBt.onClick.AddListener(ClaimRewards);
        // Hidden until the sign-in has answered.
        foreach (var b in buttons.Children) b.localScale = Vector2.Zero;
        buttons.SetActive(false);
    }

    /// <summary>The first screen stays: back does nothing here.</summary>
    public override void OnBack() { }

    public void Init()
    {
        if (!subscribed) { ui.languages.redrawText += DrawText; subscribed = true; }
        continueBtn.SetActive(profile.KeepSavedRunOfVersion(ui.game.version));
        continueBtn.localScale = Vector2.One;
        buttons.Arrange();
        ui.soundManager?.PlayBGM(SoundPath.BGM, 1f);
        questData = profile.LoadQuest();
        DrawText();
        SetADBt();
        UpdateQuestInfo();
        switch (signInState)
        {
            case SignInState.NotStarted: StartSignIn(); break;
            case SignInState.SignedIn: ShowButtons(); break;
        }
    }

    protected internal override void OnReturn()
    {
        if (subscribed) { ui.languages.redrawText -= DrawText; subscribed = false; }
    }

    private PlayerDataManager profile => ui.game.profile;

    public void DrawText()
    {
        var lang = ui.languages.GetLanguageText().gameMenu;
        foreach (var (name, entry) in MenuButtons)
            Child<ButtonNode>(name).Get<TextNode>("Text").text = Texts.Entry(lang, entry);
        claimBt.Get<TextNode>("Text").text = Texts.Entry(lang, ClaimEntry);
        version.text = "v" + ui.game.version;
        UpdateQuestInfo();
    }

    // ---- sign-in and the buttons ----

    private void StartSignIn()
    {
        signInState = SignInState.Waiting;
        stage.scheduler.Delay(signInTask, SignInDelay, () => ui.signIn.Login(ui.settings.platformGameId, ScreenOrientation.Portrait, this));
    }

    public void OnSignedIn(string userId)
    {
        signInState = SignInState.SignedIn;
        if (isOpen) ShowButtons();
    }

    /// <summary>The platform's message is shown; for the two codes that end the game, the program quits.</summary>
    public void OnFailure(int code, string message)
    {
        signInState = SignInState.Failed;
        ui.CreateRemindBoard(message);
        if (SignInFailure.EndsGame(code)) EndGame();
    }

    /// <summary>Each visible button grows from nothing with an out-back ease, the k-th after k × 0.2 s.</summary>
    public void ShowButtons()
    {
        buttons.SetActive(true);
        int k = 0;
        foreach (var b in buttons.Children)
        {
            stage.tweens.Kill(b);
            if (!b.activeSelf) { b.localScale = Vector2.One; continue; }
            k++;
            b.localScale = Vector2.Zero;
            stage.tweens.Scale(b, Vector2.One, ButtonShowTime).SetEase(Ease.OutBack).SetDelay(k * ButtonShowTime);
        }
    }

    public void Setting() => ui.CreateGameSetting();

    /// <summary>The application quits.</summary>
    public void EndGame() => stage.Quit();

    // ---- the bonus advert ----

    /// <summary>The network time, or null without an answer (no backend, or it did not answer).</summary>
    private async Task<long?> NetworkTime()
    {
        if (!ui.hasOnline) return null;
        var answer = await ui.online.backend.GetNetTimeAsync();
        return answer?.time;
    }

    /// <summary>Shows the advert button once 16 minutes of network time have passed since the last bonus; no answer changes nothing.</summary>
    public void SetADBt() => _ = SetADBtAsync();

    public async Task SetADBtAsync()
    {
        if (await NetworkTime() is long now && isOpen) adBt.SetActive(MenuRewards.IsBonusDue(profile, now));
    }

    public void WatchAD() => _ = WatchADAsync();

    /// <summary>The bonus advert pays 5000 and starts the 16 minutes again; without a network time nothing happens.</summary>
    public async Task WatchADAsync()
    {
        if (await NetworkTime() is not long now) return;
        ui.adverts.RequestReward(() => AdvertReward(now), profile.playerData.vip);
    }

    private void AdvertReward(long networkTime)
    {
        MenuRewards.GrantBonus(profile, networkTime);
        adBt.SetActive(false);
        ui.CreateRemindBoard(MenuRewards.RemindAdvertReward);
        // Read again rather than counted on the menu's copy: the stored record is the one the advert was counted in,
        // also when a new day began while the menu was open.
        questData = profile.LoadQuest();
        UpdateQuestInfo();
    }

    // ---- the daily quest ----

    public void UpdateQuestInfo()
    {
        questTx.text = MenuRewards.QuestLine(questData, english: ui.languages.languageId == 0);
        rewardTx.text = questData.reward.ToString(CultureInfo.InvariantCulture);
        questMarker.SetActive(!questData.claim);
        claimBt.SetActive(MenuRewards.CanClaim(questData));
    }

    public void ClaimRewards()
    {
        if (!MenuRewards.Claim(profile, questData)) return;
        UpdateQuestInfo();
        ui.CreateRemindBoard(ui.languages.GetRemind(MenuRewards.RemindQuestClaimed).Replace("?", questData.reward.ToString(CultureInfo.InvariantCulture)));
    }
}
