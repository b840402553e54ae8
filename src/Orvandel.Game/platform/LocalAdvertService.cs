using Orvandel.Engine;
using Orvandel.Engine.Scene;
using Orvandel.Engine.Timing;

namespace Orvandel.Platform;

/// <summary>
/// The advertising service of this build: an advert is a full-screen window with a 5-second countdown.
/// When the countdown runs out the viewer has earned the reward; closing it earlier earns nothing.
/// </summary>
public sealed class LocalAdvertService : IAdvertService
{
    public const float StartDelay = 0.5f;
    public const float LoadDelay = 0.3f;
    public const int AdSeconds = 5;

    private readonly Stage stage;
    /// <summary>Where advert windows open: a layer above everything else of the game.</summary>
    public readonly Node layer;
    public bool started { get; private set; }
    public AdvertConfig? config { get; private set; }
    /// <summary>Load errors to answer with instead of an advert, for trying the failure path.</summary>
    public readonly Queue<(int code, string message)> failNextLoads = new();

    public LocalAdvertService(Stage stage)
    {
        this.stage = stage;
        layer = stage.root.Add(new Node("AdvertLayer").Stretch(stage.root.size));
    }

    public void Start(AdvertConfig config, Action<bool, string> onStarted)
    {
        this.config = config;
        stage.scheduler.Delay(this, StartDelay, () => { started = true; onStarted(true, "ok"); });
    }

    public void LoadRewardAd(AdRequest request, IRewardAdLoadListener listener)
    {
        stage.scheduler.Delay(this, LoadDelay, () =>
        {
            if (failNextLoads.TryDequeue(out var fail)) { listener.OnError(fail.code, fail.message); return; }
            listener.OnAdLoaded(new LocalRewardAd(this, stage));
            listener.OnAdCached();
        });
    }

    /// <summary>The advert window on screen, if any.</summary>
    public LocalRewardAd? showing { get; internal set; }

    public static Node BuildWindow()
    {
        var root = new ImageNode("Advert", 1920, 1080) { color = new Color32(8, 9, 12, 245) };
        var panel = root.Add(new ImageNode("Screen", 1280, 720) { color = new Color32(38, 44, 58), cornerRadius = 12, raycastTarget = false });
        panel.anchor = panel.pivot = new(0.5f, 0.5f);
        var title = panel.Add(new TextNode("Title", "Advert", 70, 1000, 120) { color = new Color32(232, 181, 74) });
        title.anchor = title.pivot = new(0.5f, 0.5f);
        title.localPosition = new(0, -120);
        var count = panel.Add(new TextNode("Countdown", "", 48, 1000, 80) { color = new Color32(233, 236, 242) });
        count.anchor = count.pivot = new(0.5f, 0.5f);
        count.localPosition = new(0, 60);
        var close = root.Add(new ButtonNode("Close", 80, 80) { color = new Color32(60, 69, 88), cornerRadius = 12 });
        close.anchor = close.pivot = new(1, 0);
        close.localPosition = new(-32, 32);
        var x = close.Add(new TextNode("Text", "X", 36, 80, 80));
        x.anchor = x.pivot = new(0.5f, 0.5f);
        return root;
    }
}

public sealed class LocalRewardAd : IRewardAd
{
    private readonly LocalAdvertService service;
    private readonly Stage stage;
    private IRewardAdPlayListener? listener;
    private Node? window;
    public bool disposed { get; private set; }
    public int secondsLeft { get; private set; }

    internal LocalRewardAd(LocalAdvertService service, Stage stage)
    {
        this.service = service;
        this.stage = stage;
    }

    public void SetPlayListener(IRewardAdPlayListener l) => listener = l;
    // The play-again view is never offered here, so its listener is kept only to honour the interface.
    public void SetPlayAgainListener(IRewardAdPlayListener l) { }
    public void SetPlayAgainController(IPlayAgainController controller) { }

    public void Show()
    {
        if (disposed || window != null) return;
        window = LocalAdvertService.BuildWindow();
        window.SetParent(service.layer);
        ((ButtonNode)window.Find("Close")!).onClick.AddListener(() => Finish(false));
        service.showing = this;
        listener?.OnAdShow();
        stage.scheduler.Start(this, Countdown());
    }

    private IEnumerator<Wait> Countdown()
    {
        for (secondsLeft = LocalAdvertService.AdSeconds; secondsLeft > 0; secondsLeft--)
        {
            ((TextNode)window!.Find("Screen/Countdown")!).text = "Reward in " + secondsLeft + " s";
            yield return Wait.Seconds(1f);
        }
        Finish(true);
    }

    /// <summary>The advert ends: watched to the end (a valid reward), or closed early (nothing).</summary>
    private void Finish(bool watched)
    {
        if (window == null) return;
        stage.scheduler.StopAll(this);
        if (watched)
        {
            listener?.OnVideoComplete();
            listener?.OnRewardVerify(true, 1, "reward");
        }
        window.SetParent(null);
        window = null;
        service.showing = null;
        listener?.OnAdClose();
    }

    /// <summary>Closes the advert as the player's close button does.</summary>
    public void CloseEarly() => Finish(false);

    public void Dispose()
    {
        disposed = true;
        if (window != null) { stage.scheduler.StopAll(this); window.SetParent(null); window = null; service.showing = null; }
    }
}
