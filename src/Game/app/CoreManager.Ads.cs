using Brindlemoor.Engine;

namespace Brindlemoor;

public sealed partial class CoreManager
{
    private const int _kDefaultInterstitialThreshold = 3;

    /// <summary>Seconds before an advertisement that failed to load is asked for again; each further failure in a
    /// row doubles the wait, up to <see cref="AdRetryMaxDelay"/>, and a load starts again from here.</summary>
    public static float AdRetryDelay { get; set; } = 60f;
    public static float AdRetryMaxDelay { get; set; } = 3600f;

    private IAdUnit? _rewardedAd;
    private IAdUnit? _interstitialAd;
    private bool _rewardAdEarned;
    private Action? _rewardedAdSuccessCallback;
    private bool _watchedInterstitialAd;
    private int _interstitialAdCounter;
    private int _interstitialAdPlayCount;
    private readonly AdRetry _rewardedRetry = new(), _interstitialRetry = new();
    private bool _toldNoAdService;

    public int InterstitialAdCounter => _interstitialAdCounter;
    public int InterstitialAdPlayCount => _interstitialAdPlayCount;

    /// <summary>A rewarded advertisement is loaded and could be shown now.</summary>
    public bool IsRewardedAdLoaded => _rewardedAd is { IsLoaded: true };

    public void InitializeAdNetworks() => OnlineServices.Ads.Initialize();

    /// <summary>
    /// Where no advertising service exists every load fails: that is said once, and the attempts themselves
    /// go to the debug log, so an offline session is not filled with the same lines.
    /// </summary>
    private void AdLog(string message)
    {
        if (OnlineServices.HasAdvertising) { Log.Info(message); return; }
        if (!_toldNoAdService)
        {
            _toldNoAdService = true;
            Log.Info($"[Ads] No advertising service on this device: advertisements are asked for again after {AdRetryDelay:0} s, then less often, at most once every {AdRetryMaxDelay:0} s");
        }
        Log.Debug(message);
    }

    /// <summary>The next attempt after a failed load, each one later than the last, up to the longest wait.</summary>
    private void RetryLater(AdRetry retry, Action request)
    {
        if (retry.Pending) return;
        retry.Pending = true;
        float wait = retry.NextDelay > 0 ? retry.NextDelay : AdRetryDelay;
        retry.NextDelay = Math.Min(wait * 2, AdRetryMaxDelay);
        Invoke(wait, () => { retry.Pending = false; request(); });
    }

    private sealed class AdRetry
    {
        public bool Pending;
        public float NextDelay;
        public void Loaded() => NextDelay = 0;
    }

    public void RequestRewardedAd()
    {
        AdLog("CreateAndLoadRewardedAd");
        var handlers = new AdHandlers
        {
            Loaded = () => { Log.Info("HandleRewardedAdLoaded event received"); _rewardedRetry.Loaded(); },
            Earned = () => { Log.Info("HandleUserEarnedReward event received"); _rewardAdEarned = true; },
            Closed = () => { Log.Info("HandleRewardedAdClosed event received"); StartRoutine(AdRewardCallbackProcess()); },
            FailedToLoad = message =>
            {
                AdLog("HandleRewardAdFailedLoad event received - " + message);
                // One failed load must not leave the game without rewarded ads for the rest of the run.
                RetryLater(_rewardedRetry, RequestRewardedAd);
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
            Loaded = () => _interstitialRetry.Loaded(),
            Opening = () => { Log.Info("HandleInterstitialAdOpening event received"); _watchedInterstitialAd = true; },
            Closed = () => { Log.Info("HandleInterstitialAdClosed event received"); StartRoutine(AdInterstitialCallbackProcess()); },
            FailedToLoad = message =>
            {
                AdLog("HandleInterstitialAdFailedLoad event received - " + message);
                RetryLater(_interstitialRetry, RequestInterstitialAd);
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
        AdLog("RequestBannerAd");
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
