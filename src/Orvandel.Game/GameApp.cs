using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Scene;
using Orvandel.Meta;
using Orvandel.Platform;
using Orvandel.Screens;
using Orvandel.Screens.Battle;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Meta;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel;

/// <summary>
/// The whole shipped game, put together in one place from the platform services: the central manager and
/// its documents, the profile, the battle manager, the pop-up manager with every window, the battle screen,
/// effects, sound, adverts and the backend. The desktop host passes the real services, tests pass fakes; both
/// play the very same game. Start-up (<see cref="Boot(string?)"/>) runs the central manager's steps in their
/// order, each doing its part here.
/// </summary>
public sealed class GameApp : IBootSteps
{
    public readonly Stage stage;
    public readonly GameManager game;
    public readonly GameSettings settings;
    public readonly SoundManager soundManager;
    public readonly UIManager uIManager;
    public readonly EffectManager effect;
    public readonly IAdvertService advertService;
    public readonly AdvertStartup adverts;
    /// <summary>The game-store platform's sign-in, started by the main menu's first start.</summary>
    public readonly ISignIn signIn;
    public readonly Backend backend;
    public readonly BattleManager battle;
    /// <summary>The achievement watcher; it runs from start-up to the end of the program.</summary>
    public readonly AchievementManager achievements;
    /// <summary>The battle world, drawn beneath the interface layers.</summary>
    public readonly Node world;
    /// <summary>The battle screen; made at start-up, once the pop-up manager's pools exist.</summary>
    public BattleScreen battleScreen { get; private set; } = null!;

    public RewardVideoAdExample? rewardVideoAd => adverts.rewardVideoAd;
    public PlayerDataManager profile => game.profile;
    /// <summary>The tutorial hints' watcher; it runs from start-up to the end of the program.</summary>
    public TutorialManager tutorial => uIManager.tutorial.manager;

    /// <summary>The dialogs about saved data (kept aside, set right, not saved); there once the pop-up manager is up.</summary>
    public StoreNotices? storeNotices { get; private set; }
    readonly List<string> earlyNotices = [];

    /// <summary>A message about saved data for the player; kept until the dialogs can be shown.</summary>
    public void TellStore(string message)
    {
        if (storeNotices != null) storeNotices.Tell(message);
        else earlyNotices.Add(message);
    }

    public GameApp(Stage stage, GameManager game, GameSettings settings, IAdvertService? advertService = null, ICloudConnector? cloud = null,
        ISignIn? signIn = null)
    {
        this.stage = stage;
        this.game = game;
        this.settings = settings;
        stage.targetFrameRate = GameManager.TargetFrameRate;
        stage.multiTouchEnabled = GameManager.MultiTouchEnabled;

        world = stage.root.Add(new Node("BattleWorld").Stretch(stage.root.size));
        world.SetAsFirstSibling();
        soundManager = new SoundManager(stage.audio, stage.preferences, stage.scheduler, stage.tweens);
        uIManager = new UIManager(stage, game, soundManager);
        this.signIn = signIn ?? new LocalSignIn(stage.scheduler);
        uIManager.signIn = this.signIn;
        uIManager.settings = settings;
        effect = new EffectManager(stage.scheduler, world, uIManager.poolHolder, soundManager);
        this.advertService = advertService ?? new LocalAdvertService(stage);
        // Back while an advert plays closes the advert (earning nothing), not the screen beneath it.
        if (this.advertService is LocalAdvertService local)
            uIManager.takeBack = () => { if (local.showing is not { } ad) return false; ad.CloseEarly(); return true; };
        adverts = new AdvertStartup(this.advertService, settings, text => uIManager.CreateRemindBoard(text));
        uIManager.adverts = adverts;
        backend = new Backend(cloud ?? EmbeddedCloudSetup.InDataDirectory(stage, game.GetGamerID, TellStore), settings.backendEnvironmentId);
        uIManager.online = OnlineServices.For(game, backend, uIManager);

        battle = new BattleManager();
        game.battle = battle;
        game.uIManager = uIManager;
        game.effect = effect;
        game.soundManager = soundManager;
        adverts.created += ad => game.rewardVideoAd = ad;
        achievements = new AchievementManager(game, aid => uIManager.CreateAchiRemind(aid));
    }

    /// <summary>Start-up with the given version (this build's own when none is given).</summary>
    public void Boot(string? appVersion = null)
    {
        game.Boot(appVersion ?? GameManager.BuildVersion, this);
        achievements.Start(stage.scheduler);
        tutorial.Start(stage.scheduler);
    }

    void IBootSteps.InitBattleManager()
    {
        battle.Init();
        battle.BindBattle(game.configManager, stage.scheduler, stage.random, game.ids);
        battle.UseProfile(game.profile);
        RunFlow.Attach(uIManager, battle);
    }

    void IBootSteps.InitPopUpManager()
    {
        uIManager.Init();
        storeNotices = StoreNotices.Attach(uIManager, stage.preferences, game.profile.records);
        foreach (var early in earlyNotices) storeNotices.Tell(early);
        earlyNotices.Clear();
    }

    void IBootSteps.InitEffects()
    {
        effect.Init();
        battleScreen = new BattleScreen(battle, uIManager, world, effect, soundManager);
    }

    void IBootSteps.StartAdvertising() => adverts.Start();

    /// <summary>
    /// The game of the program: documents and settings from the stage's content folder, booted. The backend is
    /// our server at <paramref name="backendUrl"/>, else at the settings' address, else the embedded one.
    /// </summary>
    public static GameApp Boot(Stage stage, string? appVersion = null, string? backendUrl = null)
    {
        var dir = stage.contentDirectory;
        var game = new GameManager(stage.preferences, stage.clock, stage.random,
            File.ReadAllText(Path.Combine(dir, ConfigManager.DocumentName)), File.ReadAllText(Path.Combine(dir, LanguageManager.DocumentName)));
        return Boot(stage, game, appVersion, backendUrl);
    }

    /// <summary>The game over documents already read and checked (the window reads them while it opens).</summary>
    public static GameApp Boot(Stage stage, string? appVersion, ConfigManager config, List<Language> languages, string? backendUrl = null) =>
        Boot(stage, new GameManager(stage.preferences, stage.clock, stage.random, config, new LanguageManager(languages, stage.preferences)), appVersion, backendUrl);

    static GameApp Boot(Stage stage, GameManager game, string? appVersion, string? backendUrl)
    {
        var settings = GameSettings.Load(Path.Combine(stage.contentDirectory, GameSettings.DocumentName));
        string address = string.IsNullOrWhiteSpace(backendUrl) ? settings.backendUrl : backendUrl;
        ICloudConnector? cloud = string.IsNullOrWhiteSpace(address) ? null : NetworkCloud.For(stage, address, game.GetGamerID);
        var app = new GameApp(stage, game, settings, cloud: cloud);
        app.Boot(appVersion);
        return app;
    }
}
