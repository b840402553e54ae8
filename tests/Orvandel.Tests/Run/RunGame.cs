using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Scene;
using Orvandel.Platform;
using Orvandel.Run;
using Orvandel.Screens.Map;
using Orvandel.Screens.Menu;
using Orvandel.Screens.Shell;
using Orvandel.Screens.Team;
using Orvandel.State;
using Orvandel.Tests.Core;
using Orvandel.Tests.UI;

namespace Orvandel.Tests.Run;

/// <summary>
/// The whole game over the shipped documents, booted on a stage with memory services: the main menu is
/// on screen and the run flow is wired as in the window. Create it inside the test method.
/// </summary>
sealed class RunGame
{
    public const string Version = "1.2.3";
    static readonly Lazy<(string config, string language)> Documents = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Orvandel.sln"))) dir = dir.Parent;
        var content = Path.Combine(dir!.FullName, "content");
        return (File.ReadAllText(Path.Combine(content, ConfigManager.DocumentName)), File.ReadAllText(Path.Combine(content, LanguageManager.DocumentName)));
    });

    public readonly MemoryPreferences prefs;
    public readonly Stage stage;
    public readonly GameManager game;
    public readonly GameApp scene;
    public readonly LocalCloud cloud;
    public readonly List<string> cloudCalls = new();

    public UIManager ui => scene.uIManager;
    public BattleManager battle => game.battle;
    public MapData run => battle.mapData;
    public PlayerDataManager profile => game.profile;
    public SilentAudio audio => (SilentAudio)stage.audio;

    RunGame(MemoryPreferences? reuse, Action<MemoryPreferences>? setPrefs)
    {
        prefs = reuse ?? new MemoryPreferences();
        setPrefs?.Invoke(prefs);
        var clock = new TestClock(1_766_484_000_000);
        stage = new Stage(prefs, clock, new XorShiftRandom(11), new SilentAudio());
        game = new GameManager(prefs, clock, stage.random, Documents.Value.config, Documents.Value.language);
        cloud = new LocalCloud(clock);
        cloud.Register("SetScore_Turn", arg => { cloudCalls.Add("SetScore_Turn " + arg?.ToJsonString()); return new System.Text.Json.Nodes.JsonObject(); });
        scene = new GameApp(stage, game, Orvandel.Tests.UI.TestGame.Settings, cloud: cloud, signIn: new LocalSignIn(stage.scheduler, wait: 0));
        scene.Boot(Version);
        // The menu's buttons come once the sign-in has answered.
        Run(GameMenu.SignInDelay + 2 / 60.0);
    }

    public static RunGame Boot(Action<MemoryPreferences>? prefs = null) => new(null, prefs);

    /// <summary>
    /// Plays the heroes' commands as a hasty player would: every hero that waits attacks the first enemy at once.
    /// Without it the battles wait for taps on the dashboard, as in the window.
    /// </summary>
    public RunGame AttackFirstEnemy()
    {
        battle.WhenHeroWaiting += h =>
        {
            var target = h.GetOpponents().FirstOrDefault();
            if (target != null) h.StartAttack(target);
        };
        return this;
    }

    /// <summary>The same device started again: the stored keys stay, everything else is new.</summary>
    public RunGame Restart() => new(prefs, null);

    public void Run(double seconds, float step = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / step);
        for (int i = 0; i < frames; i++) stage.Advance(step);
    }

    /// <summary>Runs the game until the condition holds (in coarse frames), failing after the time limit.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 1800)
    {
        double t = 0;
        while (!done())
        {
            Assert.True(t < maxSeconds, "the game never got there");
            stage.Advance(0.05f);
            t += 0.05;
        }
    }

    public T Top<T>() where T : Window => Assert.IsType<T>(ui.TopWindow);

    public string? Remind => ui.FindOnLayer<RemindBoard>(ui.remindParent)?.content.text;

    public static void Press(Node root, string button) => root.Get<ButtonNode>(button).Click();

    /// <summary>From the main menu through the team menu into a run with the given seed.</summary>
    public GameMap StartRun(string seed = "12345")
    {
        Press(Top<GameMenu>().gameObject, "NewGame");
        var menu = Top<Orvandel.Screens.Team.TeamMenu>();
        menu.inputSeed.text = seed;
        Press(menu.gameObject, "StartBt");
        return Top<GameMap>();
    }

    /// <summary>The map's point of a node in a cell.</summary>
    public static ButtonNode Point(GameMap map, MapSign sign) => map.pointDic[sign];

    public string Lang(Func<Language, List<string>> category, int entry) => category(game.languages.GetLanguageText())[entry];
}

/// <summary>
/// Tests that boot the whole game share the process-wide application version and the main-menu rule that
/// reads it; they run apart from the other tests, so no other boot changes the version under them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeGameCollection
{
    public const string Name = "Whole game";
}
