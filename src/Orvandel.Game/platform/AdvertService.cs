namespace Orvandel.Platform;

public enum AdOrientation { Portrait, Landscape }

/// <summary>The start-up configuration of the advertising service.</summary>
public sealed class AdvertConfig
{
    public string appId = "";
    public string appName = "";
    public bool useMediation;
    public bool debug;
    public MediationConfig mediation = new();
    public PrivacyConfig privacy = new();
}

public sealed class MediationConfig
{
    public int age;
    public string gender = "";
    public string channel = "";
    public string subChannel = "";
    public string userId = "";
    public string userValueGroup = "";
    public Dictionary<string, string> customInfos = new();
}

public sealed class PrivacyConfig
{
    public bool canUsePhoneState;
    public bool canUseLocation;
    public double latitude;
    public double longitude;
    public bool canUseAdvertisingId;
    public bool limitPersonalAds;
    public bool programmaticRecommend;
}

/// <summary>One request for a rewarded advert.</summary>
public sealed class AdRequest
{
    public string slotId = "";
    public string userId = "";
    public string mediaExtra = "";
    public AdOrientation orientation = AdOrientation.Landscape;
}

/// <summary>What the service answers to a load.</summary>
public interface IRewardAdLoadListener
{
    void OnError(int code, string message);
    void OnAdLoaded(IRewardAd ad);
    void OnAdCached();
}

/// <summary>What happens while an advert plays.</summary>
public interface IRewardAdPlayListener
{
    void OnAdShow();
    void OnAdClick();
    void OnAdClose();
    void OnVideoComplete();
    void OnVideoSkip();
    void OnVideoError();
    void OnRewardVerify(bool valid, int amount, string name);
}

/// <summary>Asked after a view whether another view is offered.</summary>
public interface IPlayAgainController
{
    void GetPlayAgainCondition(int nextPlayAgainCount, Action<bool> offer);
}

public interface IRewardAd
{
    void SetPlayListener(IRewardAdPlayListener listener);
    void SetPlayAgainListener(IRewardAdPlayListener listener);
    void SetPlayAgainController(IPlayAgainController controller);
    void Show();
    void Dispose();
}

/// <summary>The rewarded-advert service. Its answers arrive on the game thread.</summary>
public interface IAdvertService
{
    void Start(AdvertConfig config, Action<bool, string> onStarted);
    void LoadRewardAd(AdRequest request, IRewardAdLoadListener listener);
}
