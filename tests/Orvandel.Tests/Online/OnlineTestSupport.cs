/*
 * Supplies what the online tests run on: a backend that holds its answers back, loops that drain
 * the main-thread queue, and a booted game with its own store and temporary directory. OnlineGame
 * makes the queue the test thread's synchronisation context before it boots, so continuations of
 * awaited calls wait there until the test thread drains them. A test must therefore pump before it
 * reads the result of a request. Dispose puts the earlier context back.
 */
using Orvandel.Testing;
using Orvandel.Core;
using Orvandel.Engine;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Timing;
using Orvandel.Platform;
using Orvandel.Screens.Shell;
using Orvandel.State;
using Orvandel.Tests.Core;

namespace Orvandel.Tests.Online;

/// <summary>A backend that never answers until released.</summary>
sealed class StalledHost : Orvandel.Platform.ICloudFunctionHost, IDisposable
{
    readonly ManualResetEventSlim release = new(false);
    public int calls;
    public System.Text.Json.Nodes.JsonObject Call(string name, System.Text.Json.Nodes.JsonNode? argument, string caller)
    {
        Interlocked.Increment(ref calls);
        // The 30-second limit keeps a forgotten Dispose from holding the thread for good. Once
        // released, the event stays set and later calls pass straight through.
        release.Wait(TimeSpan.FromSeconds(30));
        return new System.Text.Json.Nodes.JsonObject { ["code"] = 1, ["value"] = 999 };
    }
    public void Dispose() => release.Set();
}

static class QueueExtensions
{
    /// <summary>Drains the queue until the request completes (the test thread plays the game thread).</summary>
    public static void DrainUntil(this Orvandel.Engine.Timing.MainThreadQueue queue, Func<bool> done, int timeoutMs = 10000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("the request never came back");
            // Nothing was ready, so the short sleep lets other threads post without a busy loop.
            if (queue.Drain() == 0) Thread.Sleep(2);
        }
    }
}

/// <summary>
/// A booted game over the embedded backend in a temporary data directory; the test thread plays the
/// game thread (the main-thread queue is its synchronisation context while the fixture lives).
/// </summary>
sealed class OnlineGame : IDisposable
{
    public const string Version = "1.0.12";
    public readonly TempDir dir = new();
    public readonly ManualClock clock = new(1_700_000_000_000);
    public readonly Orvandel.Engine.Stage stage;
    public readonly Orvandel.Core.GameManager game;
    public readonly Orvandel.GameApp scene;
    public readonly Orvandel.Platform.CloudStore store;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the context from before
    /// the queue takes its place.
    /// </summary>
    readonly SynchronizationContext? previous = SynchronizationContext.Current;

    public OnlineGame(Orvandel.Platform.ICloudFunctionHost? host = null, Func<string, IPreferences>? prefsIn = null)
    {
        var doc = Orvandel.Tests.Core.TestContent.Languages();
        foreach (var lang in doc.datas)
        {
            lang.remind[21] = "got ? coins";
            // Each text carries its index, download 0 to download 6, so a test can tell which one
            // is shown.
            for (int i = 0; i < 7; i++) lang.downloadCloudSave[i] = "download " + i;
        }
        // Created even when a host is given; the game's calls then go to that host and not to this
        // store.
        store = Orvandel.Platform.CloudStore.InDataDirectory(dir.path, clock);
        var testHost = new TestHost(new TestHostOptions
        {
            config = Orvandel.Tests.Core.TestContent.Config(), languages = doc, clock = clock, prefs = prefsIn?.Invoke(dir.path),
            random = new Orvandel.Engine.Platform.XorShiftRandom(7), dataDirectory = dir.path, settings = new Orvandel.Platform.GameSettings(),
            version = Version, boot = false,
            cloudFor = (stage, game) => new Orvandel.Platform.EmbeddedCloud(host ?? store, stage.mainThread, game.GetGamerID),
        });
        stage = testHost.stage;
        // Has to come before scene.Boot, because an await captures the context that is current
        // when it suspends.
        SynchronizationContext.SetSynchronizationContext(stage.mainThread);
        game = testHost.game;
        scene = testHost.app;
        scene.Boot(Version);
    }

    public Orvandel.Screens.Shell.UIManager ui => scene.uIManager;
    public Orvandel.State.PlayerDataManager profile => game.profile;
    public string? reminder => ui.FindOnLayer<Orvandel.Screens.Shell.RemindBoard>(ui.remindParent)?.content.text;

    /// <summary>Hands answers back until <paramref name="done"/>; with <paramref name="frames"/> also runs frames.</summary>
    public void Pump(Func<bool> done, bool frames = false, int timeoutMs = 10000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("the flow never finished");
            int ran = frames ? Run1Frame() : stage.mainThread.Drain();
            if (ran == 0) Thread.Sleep(1);
        }
    }

    int Run1Frame()
    {
        // Counted before Advance, which may empty the queue. The extra one stands for the frame
        // itself, so with 3 waiting the result is 4, and Pump does not sleep between frames.
        int pending = stage.mainThread.PendingCount;
        stage.Advance(1f / 60f);
        return pending + 1;
    }

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(previous);
        dir.Dispose();
    }
}
