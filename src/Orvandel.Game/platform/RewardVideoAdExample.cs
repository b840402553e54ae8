/*
 * Pays a screen's reward action at once for a vip, otherwise after an advert the service reports
 * as validly watched. Request stores the action and starts a load; the service answers through the
 * listener methods, where a loaded advert is shown straight away and an error becomes a notice.
 * The lock spans one load, from the service call to its answer, while the advert object is held
 * until it closes or the next load replaces it.
 */
namespace Orvandel.Platform;

/// <summary>
/// The game's wrapper around the rewarded-advert service: one load at a time, and the reward action
/// runs only when the service reports a valid reward.
/// </summary>
public sealed class RewardVideoAdExample : IRewardAdLoadListener, IRewardAdPlayListener, IPlayAgainController
{
    public const string LoadingNotice = "正在加载广告，请勿重复点击";
    public const string ErrorNotice = "code:{0},msg:{1}";

    private readonly IAdvertService service;
    private readonly AdRequest request;
    private readonly Action<string> notice;

    public Action? onAdComplete;
    public bool loadLock;
    /// <summary>The advert loaded and not yet closed.</summary>
    public IRewardAd? rewardAd;

    public RewardVideoAdExample(IAdvertService service, GameSettings settings, Action<string> notice)
    {
        this.service = service;
        this.notice = notice;
        request = new AdRequest
        {
            slotId = settings.advertSlotId, userId = settings.advertUserId, mediaExtra = settings.advertMediaExtra,
            orientation = AdOrientation.Landscape,
        };
    }

    /// <summary>A screen's request: its reward action, at once for an advert-free profile, else after an advert.</summary>
    public void Request(Action reward, bool vip)
    {
        onAdComplete = reward;
        if (vip) reward();
        else LoadReward();
    }

    public void LoadReward()
    {
        if (loadLock)
        {
            notice(LoadingNotice);
            return;
        }
        // Taken before the service is called, so an answer given during that call can still
        // release it.
        loadLock = true;
        // LocalRewardAd.Dispose also takes down a window still on screen, without calling
        // OnAdClose.
        rewardAd?.Dispose();
        rewardAd = null;
        service.LoadRewardAd(request, this);
    }

    public void ShowReward()
    {
        // With nothing loaded this only starts a load; OnAdLoaded then comes back here with the
        // advert.
        if (rewardAd == null)
        {
            LoadReward();
            return;
        }
        // Set before Show, because LocalRewardAd reports OnAdShow from inside it.
        rewardAd.SetPlayListener(this);
        rewardAd.SetPlayAgainListener(this);
        rewardAd.SetPlayAgainController(this);
        rewardAd.Show();
    }

    void IRewardAdLoadListener.OnError(int code, string message)
    {
        loadLock = false;
        // Code 7 with message "no fill" gives "code:7,msg:no fill".
        notice(string.Format(System.Globalization.CultureInfo.InvariantCulture, ErrorNotice, code, message));
    }

    void IRewardAdLoadListener.OnAdLoaded(IRewardAd ad)
    {
        // Must be stored before ShowReward, which would otherwise find null and load again.
        rewardAd = ad;
        loadLock = false;
        ShowReward();
    }

    void IRewardAdLoadListener.OnAdCached() => loadLock = false;

    void IRewardAdPlayListener.OnRewardVerify(bool valid, int amount, string name)
    {
        // LocalRewardAd reports this before OnAdClose, so the action runs while the advert is
        // still held.
        if (valid) onAdComplete?.Invoke();
    }

    void IRewardAdPlayListener.OnAdClose()
    {
        rewardAd?.Dispose();
        rewardAd = null;
    }

    void IRewardAdPlayListener.OnAdShow() { }
    void IRewardAdPlayListener.OnAdClick() { }
    void IRewardAdPlayListener.OnVideoComplete() { }
    void IRewardAdPlayListener.OnVideoSkip() { }
    void IRewardAdPlayListener.OnVideoError() { }

    void IPlayAgainController.GetPlayAgainCondition(int nextPlayAgainCount, Action<bool> offer) => offer(false);
}
