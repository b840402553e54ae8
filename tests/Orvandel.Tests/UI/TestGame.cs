/*
 * Builds a complete game for a test, with preferences and audio kept in memory, and exposes the
 * parts that tests inspect. Boot is the way in, and afterwards Run is what moves time forward.
 */
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Platform;
using Orvandel.Screens.Shell;
using Orvandel.Testing;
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
    /// <summary>
    /// The cast throws if the app holds any other advert service.
    /// </summary>
    public LocalAdvertService adverts => (LocalAdvertService)scene.advertService;

    public static GameSettings Settings => TestHost.Settings;

    private TestGame(Action<MemoryPreferences>? setPrefs, Action<LanguageDocument>? editTexts, bool boot, ISignIn? signIn)
    {
        prefs = new MemoryPreferences();
        // Preferences and texts are edited before the host is created, so that the game already
        // finds the changes when it starts.
        setPrefs?.Invoke(prefs);
        audio = new SilentAudio();
        var texts = TestContent.Languages();
        editTexts?.Invoke(texts);
        var host = new TestHost(new TestHostOptions
        {
            config = TestContent.Config(), languages = texts, prefs = prefs, random = new TestRandom(), audio = audio, boot = boot, signIn = signIn,
        });
        stage = host.stage;
        game = host.game;
        scene = host.app;
    }

    public static TestGame Boot(Action<MemoryPreferences>? prefs = null, Action<LanguageDocument>? texts = null, bool boot = true, ISignIn? signIn = null) =>
        new(prefs, texts, boot, signIn);

    /// <summary>Runs the game for this many seconds of frames.</summary>
    public void Run(double seconds)
    {
        // Rounds to whole frames at 60 a second: 0.05 gives 3 and 2.9 gives 174. Plain truncation
        // could lose a frame when the product lands just under a whole number.
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++) stage.Advance(1f / 60f);
    }
}
