namespace Orvandel.Platform;

/// <summary>What the screens ask of the rewarded adverts: a reward after a watched advert.</summary>
public interface IRewardRequests
{
    /// <summary>Runs <paramref name="reward"/> once an advert was watched to the end (at once for an advert-free profile).</summary>
    void RequestReward(Action reward, bool vip);
}

/// <summary>
/// Starts the advertising service at the end of start-up and creates the advert wrapper when the service
/// answers. A reward requested before that answer waits for it instead of failing.
/// </summary>
public sealed class AdvertStartup : IRewardRequests
{
    public const string StartedNotice = "初始化回调成功";
    public const string AppName = "Orvandel";

    private readonly IAdvertService service;
    private readonly GameSettings settings;
    private readonly Action<string> notice;
    private Action? waitingReward;

    /// <summary>The wrapper; absent until the service has answered its start.</summary>
    public RewardVideoAdExample? rewardVideoAd { get; private set; }
    public event Action<RewardVideoAdExample>? created;

    public AdvertStartup(IAdvertService service, GameSettings settings, Action<string> notice)
    {
        this.service = service;
        this.settings = settings;
        this.notice = notice;
    }

    public static AdvertConfig BuildConfig(GameSettings settings) => new()
    {
        appId = settings.advertAppId,
        appName = AppName,
        useMediation = true,
        debug = false,
        mediation = new MediationConfig
        {
            age = 18, gender = "male", channel = "channel", subChannel = "sub-channel", userId = "user",
            userValueGroup = settings.advertUserValueGroup,
            customInfos = new() { ["customKey"] = "customValue" },
        },
        privacy = new PrivacyConfig
        {
            canUsePhoneState = false, canUseLocation = false, latitude = 39.4, longitude = 115.7,
            canUseAdvertisingId = false, limitPersonalAds = false, programmaticRecommend = false,
        },
    };

    public void Start() => service.Start(BuildConfig(settings), OnStarted);

    // Whatever the service says about its start, the game goes on with the wrapper.
    private void OnStarted(bool success, string message)
    {
        notice(StartedNotice);
        rewardVideoAd = new RewardVideoAdExample(service, settings, notice);
        created?.Invoke(rewardVideoAd);
        if (waitingReward is { } reward)
        {
            waitingReward = null;
            rewardVideoAd.Request(reward, vip: false);
        }
    }

    /// <summary>A screen's advert request; the advert-free profile gets the reward at once.</summary>
    public void RequestReward(Action reward, bool vip)
    {
        if (vip) { reward(); return; }
        if (rewardVideoAd == null) { waitingReward = reward; return; }
        rewardVideoAd.Request(reward, vip);
    }
}
