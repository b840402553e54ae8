using Orvandel.Testing;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Platform;

namespace Orvandel.Testing;

/// <summary>What a test game is made of; everything left out is a memory or silent stand-in.</summary>
public sealed record TestHostOptions
{
    /// <summary>The tables; the shipped configuration document when neither this nor <see cref="configJson"/> is given.</summary>
    public ConfigManager? config { get; init; }
    public string? configJson { get; init; }
    /// <summary>The texts; the shipped language document when neither this nor <see cref="languageJson"/> is given.</summary>
    public LanguageDocument? languages { get; init; }
    public string? languageJson { get; init; }
    public IPreferences? prefs { get; init; }
    public long clockMs { get; init; } = 1_700_000_000_000;
    /// <summary>A clock the test also hands to services of its own; wins over <see cref="clockMs"/>.</summary>
    public ManualClock? clock { get; init; }
    /// <summary>The engine's unseeded source (battle chances, instance ids); a seeded one by default.</summary>
    public IRandomSource? random { get; init; }
    public IAudio? audio { get; init; }
    public ICloudConnector? cloud { get; init; }
    /// <summary>A backend that needs the stage or the manager (its game thread, the player id); wins over <see cref="cloud"/>.</summary>
    public Func<Stage, GameManager, ICloudConnector>? cloudFor { get; init; }
    public IAdvertService? adverts { get; init; }
    /// <summary>The store sign-in; one that answers at once by default.</summary>
    public ISignIn? signIn { get; init; }
    public GameSettings? settings { get; init; }
    public string? dataDirectory { get; init; }
    public string? contentDirectory { get; init; }
    public string version { get; init; } = "1.2.3";
    /// <summary>False leaves start-up to the test.</summary>
    public bool boot { get; init; } = true;
}

/// <summary>
/// The one test host: the shipped composition (<see cref="GameApp"/>) on a stage with fake platform services,
/// on virtual time. Every whole-game fixture of the tests is made through it.
/// </summary>
public sealed class TestHost
{
    /// <summary>Settings with every identifier filled in, so that the services they name have something to read.</summary>
    public static readonly GameSettings Settings = new()
    {
        backendEnvironmentId = "test-env", advertAppId = "app", advertSlotId = "slot", advertUserId = "user",
        advertMediaExtra = "extra", advertUserValueGroup = "group", platformGameId = "game", communityLink = "https://example.org/c",
    };

    public readonly TestHostOptions options;
    public readonly IPreferences prefs;
    public readonly ManualClock clock;
    public readonly Stage stage;
    public readonly GameManager game;
    public readonly GameApp app;

    public TestHost(TestHostOptions? options = null)
    {
        this.options = options ??= new TestHostOptions();
        prefs = options.prefs ?? new MemoryPreferences();
        clock = options.clock ?? new ManualClock(options.clockMs);
        stage = new Stage(prefs, clock, options.random ?? new XorShiftRandom(11), options.audio ?? new SilentAudio(),
            dataDirectory: options.dataDirectory, contentDirectory: options.contentDirectory ?? Repo.Content);
        game = MakeManager(options);
        app = new GameApp(stage, game, options.settings ?? Settings, options.adverts, options.cloudFor?.Invoke(stage, game) ?? options.cloud,
            options.signIn ?? new LocalSignIn(stage.scheduler, wait: 0));
        if (!options.boot) return;
        app.Boot(options.version);
        // The menu's buttons come once the sign-in has answered.
        Run(Orvandel.Screens.Menu.GameMenu.SignInDelay + 2 / 60.0);
    }

    GameManager MakeManager(TestHostOptions o)
    {
        if (o.config is not null || o.languages is not null)
        {
            var config = o.config ?? ConfigManager.Parse(o.configJson ?? Repo.ContentFile(ConfigManager.DocumentName));
            var texts = o.languages?.datas ?? LanguageManager.Read(o.languageJson ?? Repo.ContentFile(LanguageManager.DocumentName)).GetOrThrow().datas;
            return new GameManager(prefs, clock, stage.random, config, new LanguageManager(texts, prefs));
        }
        return new GameManager(prefs, clock, stage.random,
            o.configJson ?? Shipped.Value.config, o.languageJson ?? Shipped.Value.language);
    }

    static readonly Lazy<(string config, string language)> Shipped =
        new(() => (Repo.ContentFile(ConfigManager.DocumentName), Repo.ContentFile(LanguageManager.DocumentName)));

    /// <summary>Runs the game for this many seconds of fixed frames.</summary>
    public void Run(double seconds, float step = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / step);
        for (int i = 0; i < frames; i++) stage.Advance(step);
    }
}
