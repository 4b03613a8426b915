/*
 * Checks when the core manager shows, pays for and reloads advertisements, using an ad service
 * that the tests control by hand. Each unit the service creates keeps the handlers it was given,
 * so a test can invoke Earned or Closed itself and then step the game loop to let the reaction
 * run. The scripted service is installed in the test constructor, before a test calls Boot. The
 * lists of created units serve as the record: the last entry is the current advertisement, and a
 * growing count means another load attempt.
 */
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.App;

/// <summary>An advertising stand-in whose advertisements load, show and close when the test says.</summary>
public sealed class ScriptedAds : IAdService
{
    public sealed class Unit : IAdUnit
    {
        /// <summary>
        /// Kept public so that a test can raise the events a real service would raise, in an order
        /// of its choosing.
        /// </summary>
        public readonly AdHandlers Handlers;
        public bool Loaded;
        public int Shown;
        public Unit(AdHandlers handlers) => Handlers = handlers;
        public bool IsLoaded => Loaded;
        /// <summary>
        /// Loaded is cleared before Opening is raised, so a handler that asks IsLoaded gets false.
        /// Nothing here checks that the unit was loaded: Shown counts calls to Show.
        /// </summary>
        public void Show() { Shown++; Loaded = false; Handlers.Opening?.Invoke(); }
    }

    public readonly List<Unit> Interstitials = new();
    public readonly List<Unit> Rewarded = new();
    /// <summary>
    /// Read once for each unit as it is created. Changing it later leaves existing units alone and
    /// decides only how the next attempts end.
    /// </summary>
    public bool LoadAtOnce = true;
    public int Banners;
    public bool HasBanner { get; private set; }
    public float BannerHeight => HasBanner ? 50f : 0f;
    public void Initialize() { }
    public void CreateBanner() { Banners++; HasBanner = true; }
    public void DestroyBanner() => HasBanner = false;

    public IAdUnit CreateInterstitial(AdHandlers handlers) => Add(Interstitials, handlers);
    public IAdUnit CreateRewarded(AdHandlers handlers) => Add(Rewarded, handlers);

    private Unit Add(List<Unit> list, AdHandlers handlers)
    {
        var unit = new Unit(handlers) { Loaded = LoadAtOnce };
        list.Add(unit);
        // The result is reported before the method returns, so the handler runs while the caller
        // does not yet hold the unit. The unit is already in its list by then.
        if (LoadAtOnce) handlers.Loaded?.Invoke(); else handlers.FailedToLoad?.Invoke("no fill");
        return unit;
    }
}

public sealed class AdvertisingTests : EconomyWorld
{
    private readonly ScriptedAds _ads = new();

    public AdvertisingTests() => OnlineServices.Ads = _ads;

    private void CloseInterstitial()
    {
        // The index is read before the handler runs, so this closes the newest unit, which must be
        // the one just shown. The half second stepped afterwards lets the follow-up to the close
        // take place.
        _ads.Interstitials[^1].Handlers.Closed?.Invoke();
        GameLoop.StepSeconds(0.5f);
    }

    [Fact]
    public void Every_third_unforced_request_shows_an_interstitial()
    {
        Boot();
        var shownAt = new List<int>();
        for (int call = 1; call <= 7; call++)
        {
            // Summed over the whole list because a closed interstitial is followed by a new unit,
            // whose own count starts at 0.
            int before = _ads.Interstitials.Sum(u => u.Shown);
            Core.ShowInterstitialAd(forcePlay: false);
            if (_ads.Interstitials.Sum(u => u.Shown) > before) { shownAt.Add(call); CloseInterstitial(); }
        }
        Assert.Equal(new[] { 3, 6 }, shownAt);
    }

    [Fact]
    public void A_request_that_finds_nothing_loaded_tries_again_next_time()
    {
        Boot();
        // Takes the load away without raising a handler, so the manager finds out only when it
        // asks the unit.
        _ads.Interstitials[^1].Loaded = false;
        for (int i = 0; i < 3; i++) Core.ShowInterstitialAd(forcePlay: false);
        // The count reached 3 but nothing could be shown, so it was not put back. The fourth
        // request therefore shows at once instead of waiting for a sixth, and only then does the
        // count return to 0.
        Assert.Equal(3, Core.InterstitialAdCounter);
        _ads.Interstitials[^1].Loaded = true;
        Core.ShowInterstitialAd(forcePlay: false);
        Assert.Equal(1, _ads.Interstitials[^1].Shown);
        Assert.Equal(0, Core.InterstitialAdCounter);
    }

    /// <summary>
    /// With interval 3 the offer comes after interstitial n when (n - 1) % 3 is 0: 1, 4 and 7.
    /// Interval 0 has to give the same result as interval 1.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 4, 7 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6, 7 })] // no usable interval: after every one, never a crash
    public void The_ad_removal_offer_follows_the_first_interstitial_and_every_interval_after(int interval, int[] offeredAfter)
    {
        ((Newtonsoft.Json.Linq.JObject)Data["setting_normal"]!)["ad_remover_popup_interval"] = interval;
        Boot();
        var offered = new List<int>();
        for (int n = 1; n <= 7; n++)
        {
            // Closed at the start of each round, so that an open panel at the end can only come
            // from this round's interstitial.
            NoAdsShop.HidePanel();
            Core.ShowInterstitialAd(forcePlay: true);
            CloseInterstitial();
            if (NoAdsShop.IsOpenPanel) offered.Add(n);
        }
        Assert.Equal(offeredAfter, offered);
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_earned_and_after_it_closed()
    {
        Boot();
        int paid = 0;
        Core.ShowRewardedAd(() => paid++);
        // Held in a local because the list's last entry is a different unit once the close has
        // been followed up.
        var first = _ads.Rewarded[^1];
        first.Handlers.Closed?.Invoke(); // closed early: not earned
        GameLoop.StepSeconds(0.5f);
        Assert.Equal(0, paid);
        Assert.NotSame(first, _ads.Rewarded[^1]); // the next one is on its way all the same

        Core.ShowRewardedAd(() => paid++);
        var second = _ads.Rewarded[^1];
        second.Handlers.Earned?.Invoke();
        // Earning alone pays nothing yet; the payment waits for the close.
        Assert.Equal(0, paid);
        second.Handlers.Closed?.Invoke();
        // A repeated close must not pay again: paid ends at 1, not 2.
        second.Handlers.Closed?.Invoke();
        GameLoop.StepSeconds(0.5f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Without_a_loaded_rewarded_ad_nothing_is_granted_and_loading_is_tried_again_later()
    {
        // Set before Boot so that the very first load attempts fail too.
        _ads.LoadAtOnce = false;
        Boot();
        Ui.FloatingSystemMessage = new GameObject("Floating", parent: Ui.GameObject.Transform);
        // Counted after Boot, so the attempts made during start-up do not pass for the retry
        // expected below.
        int paid = 0, created = _ads.Rewarded.Count;
        Core.ShowRewardedAd(() => paid++);
        Assert.Equal(0, paid);
        Assert.NotEqual("", Ui.FloatingMessageText); // the player is told
        // One second beyond the first retry wait. The retry must make a new unit, yet paid stays
        // 0: the refused request is not kept and honoured later.
        GameLoop.StepSeconds(CoreManager.AdRetryDelay + 1f);
        Assert.True(_ads.Rewarded.Count > created);
        Assert.Equal(0, paid);
    }

    /// <summary>Runs <paramref name="body"/> with short retry waits: 1 s, doubling up to 4 s.</summary>
    private static void WithShortRetries(Action body)
    {
        // These waits are static and outlive a test, so they are put back in a finally block even
        // when an assertion in the body throws. The body calls Boot itself, which means the short
        // waits are in force from start-up on.
        var (first, longest) = (CoreManager.AdRetryDelay, CoreManager.AdRetryMaxDelay);
        (CoreManager.AdRetryDelay, CoreManager.AdRetryMaxDelay) = (1f, 4f);
        try { body(); }
        finally { (CoreManager.AdRetryDelay, CoreManager.AdRetryMaxDelay) = (first, longest); }
    }

    [Fact]
    public void Failed_loads_are_tried_again_ever_later_up_to_the_longest_wait_and_from_the_start_after_a_load() => WithShortRetries(() =>
    {
        Boot();
        // When each attempt came, to a tenth of a second, for both kinds.
        var rewarded = new List<float>();
        var interstitial = new List<float>();
        float t = 0;
        void Watch(float seconds)
        {
            // Adding 0.1 repeatedly drifts a little, so the loop stops half a step early rather
            // than risk one step too many. t runs on across calls, which is harmless as only the
            // gaps are compared.
            for (float end = t + seconds; t < end - 0.05f; t += 0.1f)
            {
                // Counts are compared around a single step, so an attempt is noted at the time its
                // step began.
                int r = _ads.Rewarded.Count, i = _ads.Interstitials.Count;
                GameLoop.StepSeconds(0.1f);
                if (_ads.Rewarded.Count > r) rewarded.Add(t);
                if (_ads.Interstitials.Count > i) interstitial.Add(t);
            }
        }
        void ShowBothAndClose()
        {
            Core.ShowRewardedAd(null);
            _ads.Rewarded[^1].Handlers.Closed?.Invoke();
            Core.ShowInterstitialAd(forcePlay: true);
            _ads.Interstitials[^1].Handlers.Closed?.Invoke();
        }
        // Pairs each time with the next and rounds the difference to whole seconds, which absorbs
        // the tenth-second steps. Fewer than two times give an empty array.
        static float[] Gaps(List<float> at) => at.Zip(at.Skip(1), (a, b) => MathF.Round(b - a)).ToArray();

        // Both shown and closed; from now on nothing loads. Each kind is asked for again as it closes.
        _ads.LoadAtOnce = false;
        ShowBothAndClose();
        Watch(20f);
        // Attempts at about 0, 1, 3, 7, 11, 15 and 19 s give these six gaps. The wait doubles from
        // 1 to 4 and stays there; the next attempt, near 23 s, falls outside the 20 s watched.
        Assert.Equal(new[] { 1f, 2f, 4f, 4f, 4f, 4f }, Gaps(rewarded));
        Assert.Equal(Gaps(rewarded), Gaps(interstitial));

        // A load puts the wait back at its start: the next failure is tried again after 1 s.
        _ads.LoadAtOnce = true;
        // Slightly more than the longest wait of 4 s, so the pending retry of each kind is sure to
        // come due and load.
        Watch(4.2f);
        Assert.True(_ads.Rewarded[^1].IsLoaded && _ads.Interstitials[^1].IsLoaded);
        _ads.LoadAtOnce = false;
        rewarded.Clear();
        interstitial.Clear();
        ShowBothAndClose();
        Watch(3.6f);
        // Attempts at about 0, 1 and 3 s; the next would come near 7 s, after the 3.6 s watched.
        // Had the wait not started over, the first gap would be 4.
        Assert.Equal(new[] { 1f, 2f }, Gaps(rewarded));
        Assert.Equal(Gaps(rewarded), Gaps(interstitial));
    });

    [Fact]
    public void Without_any_advertising_service_the_attempts_go_on_and_the_log_says_so_once() => WithShortRetries(() =>
    {
        OnlineServices.Ads = new NoAds();
        // Capture starts before Boot so that a message logged during start-up is counted.
        using var log = Log.Capture();
        Boot();
        GameLoop.StepSeconds(20f);
        string[] attempts = { "CreateAndLoadRewardedAd", "FailedLoad", "RequestBannerAd" };
        // Looks for the service notice and for the attempts' own messages at Info or above.
        // Exactly one entry may remain, so the repeated attempts have to log below Info.
        var said = log.Entries.Where(e => e.Level >= LogLevel.Info && (e.Message.StartsWith("[Ads]") || attempts.Any(e.Message.Contains))).ToList();
        Assert.Single(said);
        Assert.StartsWith("[Ads] No advertising service", said[0].Message);
        var level = Log.MinLevel;
        Log.MinLevel = LogLevel.Debug;
        try
        {
            int before = log.Entries.Count(e => e.Message.StartsWith("CreateAndLoadRewardedAd"));
            // By now the waits have reached 4 s. A 9 s stretch holds two such attempts, and a
            // third only if the first fell within its opening second.
            GameLoop.StepSeconds(9f); // two more waits of 4 s
            Assert.Equal(before + 2, log.Entries.Count(e => e.Message.StartsWith("CreateAndLoadRewardedAd")));
        }
        finally { Log.MinLevel = level; }
    });

    [Fact]
    public void Ad_removal_takes_the_banner_away_and_stops_interstitials_but_not_rewarded_ads()
    {
        Boot();
        Assert.Equal(50f, Core.GetBannerAdHeight());
        Core.ProcessReward(CoreManager.RewardCode.NoAds, 0);
        Assert.Equal(0f, Core.GetBannerAdHeight());
        Assert.False(_ads.HasBanner);
        // Counted after the removal, so the explicit request and the five show calls below must
        // not add a single unit.
        int interstitials = _ads.Interstitials.Count;
        Core.RequestInterstitialAd();
        // The first call is forced and the other four are not, which covers both ways in and goes
        // past the usual third request.
        for (int i = 0; i < 5; i++) Core.ShowInterstitialAd(forcePlay: i == 0);
        Assert.Equal(interstitials, _ads.Interstitials.Count);
        Assert.All(_ads.Interstitials, u => Assert.Equal(0, u.Shown));
        int paid = 0;
        Core.ShowRewardedAd(() => paid++);
        _ads.Rewarded[^1].Handlers.Earned?.Invoke();
        _ads.Rewarded[^1].Handlers.Closed?.Invoke();
        GameLoop.StepSeconds(0.5f);
        Assert.Equal(1, paid);
    }
}
