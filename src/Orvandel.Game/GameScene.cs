using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Scene;
using Orvandel.Platform;
using Orvandel.Run;
using Orvandel.Screens;
using Orvandel.Screens.Battle;
using Orvandel.Screens.Loot;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Online;
using Orvandel.Screens.Shell;
using Orvandel.State;

namespace Orvandel;

/// <summary>
/// The scene set-up: makes the long-lived presentation managers over a stage and wires them into the
/// central manager's start-up steps (pop-up manager, effects, advertising).
/// </summary>
public sealed class GameScene
{
    public readonly Stage stage;
    public readonly GameManager game;
    public readonly GameSettings settings;
    public readonly SoundManager soundManager;
    public readonly UIManager uIManager;
    public readonly EffectManager effect;
    public readonly IAdvertService advertService;
    public readonly AdvertStartup adverts;
    public readonly Backend backend;
    public readonly BattleManager battle;
    /// <summary>The battle world, drawn beneath the interface layers.</summary>
    public readonly Node world;

    public RewardVideoAdExample? rewardVideoAd => adverts.rewardVideoAd;

    private BattleScreen? battleScreen_;
    /// <summary>The battle screen, made the first time it is asked for; ask before the first battle starts.</summary>
    public BattleScreen battleScreen => battleScreen_ ??= BattleScreen.Attach(this);

    public GameScene(Stage stage, GameManager game, GameSettings settings, IAdvertService? advertService = null, ICloudConnector? cloud = null)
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
        effect = new EffectManager(stage.scheduler, world, uIManager.poolHolder, soundManager);
        this.advertService = advertService ?? new LocalAdvertService(stage);
        // Back while an advert plays closes the advert (earning nothing), not the screen beneath it.
        if (this.advertService is LocalAdvertService local)
            uIManager.takeBack = () => { if (local.showing is not { } ad) return false; ad.CloseEarly(); return true; };
        adverts = new AdvertStartup(this.advertService, settings, text => uIManager.CreateRemindBoard(text));
        backend = new Backend(cloud ?? EmbeddedCloudSetup.InDataDirectory(stage, game.GetGamerID), settings.backendEnvironmentId);
        uIManager.online = Orvandel.State.OnlineServices.For(game, backend, uIManager);

        battle = new BattleManager();
        game.battle = battle;
        game.uIManager = uIManager;
        game.effect = effect;
        game.soundManager = soundManager;
        adverts.created += ad => game.rewardVideoAd = ad;

        game.initBattleManager = g =>
        {
            battle.BindBattle(g.configManager, stage.scheduler, stage.random);
            battle.Init();
            battle.UseProfile(Orvandel.State.PlayerDataManager.instance);
        };
        game.initPopUpManager = _ =>
        {
            uIManager.Init();
            if (uIManager.TopWindow is GameMenu menu) OnlineEntries.AttachToMainMenu(menu, uIManager);
        };
        game.initEffects = _ => effect.Init();
        game.startAdvertising = _ => adverts.Start();
        Orvandel.Run.RunFlow.Install(this);
        Orvandel.Screens.ServiceWiring.Install(uIManager);
        Orvandel.Screens.Loot.LootWiring.Install(uIManager);
    }

    /// <summary>The scene of the program: documents and settings from the stage's content folder, booted.</summary>
    public static GameScene Boot(Stage stage, string? appVersion = null)
    {
        var dir = stage.contentDirectory;
        var game = new GameManager(stage.preferences, stage.clock, stage.random,
            File.ReadAllText(Path.Combine(dir, ConfigManager.DocumentName)), File.ReadAllText(Path.Combine(dir, LanguageManager.DocumentName)));
        var scene = new GameScene(stage, game, GameSettings.Load(Path.Combine(dir, GameSettings.DocumentName)));
        if (appVersion == null) game.Boot(); else game.Boot(appVersion);
        return scene;
    }

    /// <summary>The scene over documents already read and checked (the window reads them while it opens).</summary>
    public static GameScene Boot(Stage stage, string? appVersion, ConfigManager config, List<Language> languages)
    {
        var dir = stage.contentDirectory;
        var game = new GameManager(stage.preferences, stage.clock, stage.random, config, new LanguageManager(languages, stage.preferences));
        var scene = new GameScene(stage, game, GameSettings.Load(Path.Combine(dir, GameSettings.DocumentName)));
        if (appVersion == null) game.Boot(); else game.Boot(appVersion);
        return scene;
    }
}
