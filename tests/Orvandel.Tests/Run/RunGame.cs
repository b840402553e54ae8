using Orvandel.Testing;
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
        const long Start = 1_766_484_000_000;
        // The backend keeps the game's own time, as a backend on the same machine would.
        var clock = new ManualClock(Start);
        cloud = new LocalCloud(clock);
        cloud.Register("SetScore_Turn", arg => { cloudCalls.Add("SetScore_Turn " + arg?.ToJsonString()); return new System.Text.Json.Nodes.JsonObject(); });
        var host = new TestHost(new TestHostOptions { prefs = prefs, clock = clock, random = new XorShiftRandom(11), cloud = cloud, version = Version });
        stage = host.stage;
        game = host.game;
        scene = host.app;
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
