using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Platform;
using Orvandel.Screens.Shell;
using Orvandel.Tests.Core;

namespace Orvandel.Tests.UI;

/// <summary>A booted game on a stage with memory services and the small test documents.</summary>
sealed class TestGame
{
    public readonly Stage stage;
    public readonly MemoryPreferences prefs;
    public readonly SilentAudio audio;
    public readonly GameManager game;
    public readonly GameApp scene;

    public UIManager ui => scene.uIManager;
    public LocalAdvertService adverts => (LocalAdvertService)scene.advertService;

    public static readonly GameSettings Settings = new()
    {
        backendEnvironmentId = "test-env", advertAppId = "app", advertSlotId = "slot", advertUserId = "user",
        advertMediaExtra = "extra", advertUserValueGroup = "group", platformGameId = "game", communityLink = "https://example.org/c",
    };

    private TestGame(Action<MemoryPreferences>? setPrefs, Action<LanguageDocument>? editTexts, bool boot, ISignIn? signIn)
    {
        prefs = new MemoryPreferences();
        setPrefs?.Invoke(prefs);
        audio = new SilentAudio();
        var clock = new TestClock(1_700_000_000_000);
        stage = new Stage(prefs, clock, new TestRandom(), audio);
        var texts = TestContent.Languages();
        editTexts?.Invoke(texts);
        game = new GameManager(prefs, clock, stage.random, TestContent.Config(), new LanguageManager(texts.datas, prefs));
        scene = new GameApp(stage, game, Settings, signIn: signIn ?? new LocalSignIn(stage.scheduler, wait: 0));
        if (!boot) return;
        scene.Boot("1.2.3");
        // The menu's buttons come once the sign-in has answered.
        Run(Orvandel.Screens.Menu.GameMenu.SignInDelay + 2 / 60.0);
    }

    public static TestGame Boot(Action<MemoryPreferences>? prefs = null, Action<LanguageDocument>? texts = null, bool boot = true, ISignIn? signIn = null) =>
        new(prefs, texts, boot, signIn);

    /// <summary>Runs the game for this many seconds of frames.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++) stage.Advance(1f / 60f);
    }
}
