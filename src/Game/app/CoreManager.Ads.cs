using Brindlemoor.Engine;

namespace Brindlemoor;

public sealed partial class CoreManager
{
    private const int _kDefaultInterstitialThreshold = 3;

    /// <summary>Seconds before an advertisement that failed to load is asked for again.</summary>
    public static float AdRetryDelay { get; set; } = 60f;

    private IAdUnit? _rewardedAd;
    private IAdUnit? _interstitialAd;
    private bool _rewardAdEarned;
    private Action? _rewardedAdSuccessCallback;
    private bool _watchedInterstitialAd;
    private int _interstitialAdCounter;
    private int _interstitialAdPlayCount;
    private bool _rewardedRetryPending;
    private bool _interstitialRetryPending;

    public int InterstitialAdCounter => _interstitialAdCounter;
    public int InterstitialAdPlayCount => _interstitialAdPlayCount;

    /// <summary>A rewarded advertisement is loaded and could be shown now.</summary>
    public bool IsRewardedAdLoaded => _rewardedAd is { IsLoaded: true };

    public void InitializeAdNetworks() => OnlineServices.Ads.Initialize();

    public void RequestRewardedAd()
    {
        Log.Info("CreateAndLoadRewardedAd");
        var handlers = new AdHandlers
        {
            Loaded = () => Log.Info("HandleRewardedAdLoaded event received"),
            Earned = () => { Log.Info("HandleUserEarnedReward event received"); _rewardAdEarned = true; },
            Closed = () => { Log.Info("HandleRewardedAdClosed event received"); StartRoutine(AdRewardCallbackProcess()); },
            FailedToLoad = message =>
            {
                Log.Info("HandleRewardAdFailedLoad event received - " + message);
                // One failed load must not leave the game without rewarded ads for the rest of the run.
                if (!_rewardedRetryPending) { _rewardedRetryPending = true; Invoke(AdRetryDelay, () => { _rewardedRetryPending = false; RequestRewardedAd(); }); }
            },
        };
        _rewardedAd = OnlineServices.Ads.CreateRewarded(handlers);
    }

    public void RequestInterstitialAd()
    {
        if (CheckNoAds())
        {
            Log.Info("[NoAds] Skip interstitial ad.");
            return;
        }
        var handlers = new AdHandlers
        {
            Opening = () => { Log.Info("HandleInterstitialAdOpening event received"); _watchedInterstitialAd = true; },
            Closed = () => { Log.Info("HandleInterstitialAdClosed event received"); StartRoutine(AdInterstitialCallbackProcess()); },
            FailedToLoad = message =>
            {
                Log.Info("HandleInterstitialAdFailedLoad event received - " + message);
                if (!_interstitialRetryPending) { _interstitialRetryPending = true; Invoke(AdRetryDelay, () => { _interstitialRetryPending = false; RequestInterstitialAd(); }); }
            },
        };
        _interstitialAd = OnlineServices.Ads.CreateInterstitial(handlers);
    }

    public void RequestBannerAd()
    {
        if (CheckNoAds())
        {
            Log.Info("[NoAds] Skip banner ad.");
            return;
        }
        Log.Info("RequestBannerAd");
        OnlineServices.Ads.CreateBanner();
    }

    public float GetBannerAdHeight() => CheckNoAds() || !OnlineServices.Ads.HasBanner ? 0f : OnlineServices.Ads.BannerHeight;

    public void RemoveBannerAd()
    {
        if (OnlineServices.Ads.HasBanner) OnlineServices.Ads.DestroyBanner();
    }

    /// <summary>Unforced requests per interstitial shown: the configured count, 3 when none (or none usable) came.</summary>
    public int GetInterstitialAdThreshold()
        => _gameConfigModel is { adshowplaycount: > 0 } config ? config.adshowplaycount : _kDefaultInterstitialThreshold;

    /// <summary>
    /// Shows an interstitial every threshold-th unforced request (a forced one always, when loaded).
    /// A request that finds nothing loaded keeps its count, so the next one tries again.
    /// </summary>
    public void ShowInterstitialAd(bool forcePlay)
    {
        if (CheckNoAds()) return;
        if (!forcePlay)
        {
            _interstitialAdCounter++;
            int threshold = GetInterstitialAdThreshold();
            Log.Info($"Interstitial ad count: {_interstitialAdCounter}/{threshold}");
            if (_interstitialAdCounter < threshold) return;
        }
        if (_interstitialAd is { IsLoaded: true } ad)
        {
            _interstitialAdCounter = 0;
            _interstitialAdPlayCount++;
            Log.Info($"ShowInterstitialAd #{_interstitialAdPlayCount}");
            ad.Show();
        }
        else
        {
            Log.Info("ShowInterstitialAd - Not Loaded");
        }
    }

    private IEnumerator<object?> AdInterstitialCallbackProcess()
    {
        yield return new WaitForSecondsRealtime(0.3f);
        RequestInterstitialAd();
        int interval = Math.Max(1, GetSetting_ShopAdPopupInterval());
        if (_interstitialAdPlayCount == 1 || (_interstitialAdPlayCount - 1) % interval == 0)
            UIManager.InstanceOrNull?.ShowNoAdsShop();
    }

    /// <summary>
    /// Shows the loaded rewarded advertisement; <paramref name="successCallback"/> runs after it closed,
    /// only when the service reported the reward earned. Nothing loaded: a message, and nothing is granted.
    /// </summary>
    public void ShowRewardedAd(Action? successCallback)
    {
        if (_rewardedAd == null)
        {
            Log.Info("_rewardedAd == null");
            UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get("Common/ad_not_loaded_msg", "No video is ready right now."));
            return;
        }
        if (!_rewardedAd.IsLoaded)
        {
            Log.Info("_rewardedAd.IsLoaded ()");
            UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get("Common/ad_not_loaded_msg", "No video is ready right now."));
            return;
        }
        _rewardedAdSuccessCallback = successCallback;
        _rewardAdEarned = false;
        _rewardedAd.Show();
    }

    private IEnumerator<object?> AdRewardCallbackProcess()
    {
        yield return new WaitForSecondsRealtime(0.3f);
        RequestRewardedAd();
        var callback = _rewardedAdSuccessCallback;
        _rewardedAdSuccessCallback = null;
        if (_rewardAdEarned && callback != null)
        {
            _rewardAdEarned = false;
            callback();
        }
    }
}
