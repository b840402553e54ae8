using System.Numerics;
using Orvandel.Engine.Input;
using Orvandel.Engine.Platform;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;

namespace Orvandel.Engine;

/// <summary>
/// Everything the game gets from the platform, in one place: the scene root (1920×1080 design units),
/// the clock-driven scheduler and tweens, input routing, and the platform services. The desktop host
/// makes one with real services; tests make one with memory ones.
/// </summary>
public sealed class Stage
{
    public readonly Node root;
    public readonly Scheduler scheduler;
    public readonly Tweens tweens;
    public readonly InputRouter input;
    /// <summary>Work posted from other threads, run on the game thread at the start of each frame.</summary>
    public readonly MainThreadQueue mainThread = new();
    public IPreferences preferences;
    public IClock clock;
    public IRandomSource random;
    public IAudio audio;
    public IClipboard clipboard;
    public IBrowser browser;
    /// <summary>The program: the game ends it through this (the menu's quit, a refused sign-in).</summary>
    public IAppLifetime lifetime = new RecordingLifetime();
    public ITextMeasurer textMeasurer;
    /// <summary>Where the game keeps files of its own (the backend's database, logs).</summary>
    public string dataDirectory;
    /// <summary>Where the documents, fonts and art are read from.</summary>
    public string contentDirectory;
    public int targetFrameRate = 60;
    public bool multiTouchEnabled;

    public Stage(IPreferences preferences, IClock clock, IRandomSource random, IAudio? audio = null,
        IClipboard? clipboard = null, IBrowser? browser = null, ITextMeasurer? textMeasurer = null,
        string? dataDirectory = null, string? contentDirectory = null)
    {
        root = new Node("Root", EngineInfo.DesignWidth, EngineInfo.DesignHeight) { anchor = Vector2.Zero, pivot = Vector2.Zero };
        scheduler = new Scheduler();
        tweens = new Tweens(scheduler);
        input = new InputRouter();
        input.AddRoot(root);
        this.preferences = preferences;
        this.clock = clock;
        this.random = random;
        this.audio = audio ?? new SilentAudio();
        this.clipboard = clipboard ?? new MemoryClipboard();
        this.browser = browser ?? new RecordingBrowser();
        this.textMeasurer = textMeasurer ?? EstimatingTextMeasurer.Instance;
        input.clipboardReader = () => this.clipboard.GetText();
        input.textMeasurer = this.textMeasurer;
        this.dataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "orvandel-data");
        this.contentDirectory = contentDirectory ?? "content";
    }

    /// <summary>The game asks to end the program (the menu's quit action).</summary>
    public void Quit() => lifetime.Quit();

    /// <summary>One frame: work handed back from other threads, timed tasks, tweens and per-frame updates of the active nodes.</summary>
    public void Advance(float dt)
    {
        mainThread.Drain();
        scheduler.Advance(dt);
        UpdateNodes(root, dt);
    }

    private static void UpdateNodes(Node node, float dt)
    {
        if (!node.activeSelf) return;
        node.Update(dt);
        for (int i = 0; i < node.childCount; i++) UpdateNodes(node.GetChild(i), dt);
    }
}
