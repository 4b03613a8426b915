/*
 * Keeps the lobby's heart and gold displays current and animates rewards flying towards them.
 * Event listeners set up in Start rewrite the figures when something changes, while Update
 * rewrites the countdown text at intervals. UpdateHeart chooses between the unlimited-heart
 * display and the ordinary count, and sets the flag that silences the refill countdown when hearts
 * are full. A flying reward is a separate pooled object: Use starts its jump, landing starts a
 * short exit routine, and that routine hands it back to the pool.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The money bar: hearts with the refill countdown (or the unlimited-heart time), gold, and the shop buttons.</summary>
public sealed class LobbyMoney : Component
{
    public float DefaultMenuPosition = -62f;
    public GameObject? Panel, IconHeart, IconHeartTimeEvent, HeartShopButton;
    public RectTransform? RttrHeartIcon, RttrGoldIcon, RttrBar;
    public Button? BtnHeartShop, BtnShop, BtnOption;
    public Text? TxtHeartCount, TxtHeartCountBack, TxtHeartTimer, TxtGoldCount, TxtGoldCountBack;
    public LobbyMenuEnterSetting? EnterSetting = new();

    /// <summary>
    /// Written by UpdateHeart outside the unlimited-heart time; while it is true, UpdateHeartTimer
    /// leaves the "Full" text alone.
    /// </summary>
    private bool _fullHeart;
    /// <summary>
    /// Seconds since the last timed rewrite. Both countdowns share it, since Update runs one or the
    /// other in a frame.
    /// </summary>
    private float _heartTimer;

    public bool IsFullHeart => _fullHeart;
    public override int UpdateOrder => UpdateOrders.Interface;

    protected override void Start()
    {
        BtnOption?.OnClick.AddListener(() => UIManager.InstanceOrNull?.ShowOption());
        BtnShop?.OnClick.AddListener(() => UIManager.InstanceOrNull?.ShowShop());
        BtnHeartShop?.OnClick.AddListener(() => UIManager.InstanceOrNull?.ShowHeartShop());
        Panel?.SetActive(false);
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        bus.AddListener<EvntHeartEvent>(_ => UpdateHeart());
        // The "Full" text is localized, so a language change has to write it again.
        bus.AddListener<EvntLanguageChanged>(_ => UpdateHeart());
        bus.AddListener<EvntMoneyUpdated>(e =>
        {
            if (e.MoneyType == MoneyType.Gold) UpdateGold();
            else if (e.MoneyType == MoneyType.Heart) UpdateHeart();
        });
        // Buying an ad remover can change the banner height, which is part of the bar's resting
        // position, so the slide runs again to a newly computed target.
        bus.AddListener<EvntShopItemPurchased>(e => { if (e.ShopItemKey is "shop_ad_remover" or "shop_ad_remover_premium") EnterMenu(); });
    }

    /// <summary>
    /// The figures are refreshed before the panel appears, so the bar slides in with current
    /// values.
    /// </summary>
    public void OnEnter()
    {
        UpdateHeart();
        UpdateGold();
        ShowPanel();
    }

    public void ShowPanel()
    {
        Panel?.SetActive(true);
        EnterMenu();
    }

    public void HidePanel() => Panel?.SetActive(false);

    public void UpdateInformation()
    {
        UpdateHeart();
        UpdateGold();
    }

    /// <summary>
    /// Slides the bar from Y 300 down to its resting place, lowered by the banner ad and the screen
    /// cutout. With a banner of 100 and a cutout of 40 the target is -62 - 100 - 40 = -202. A
    /// missing lobby manager counts as zero for both.
    /// </summary>
    private void EnterMenu()
    {
        if (RttrBar == null || EnterSetting == null) return;
        var ui = UILobbyManager.InstanceOrNull;
        float target = DefaultMenuPosition - (ui?.CalcBannerAdHeight() ?? 0f) - (ui?.CalcCutout() ?? 0f);
        // A slide still running would keep moving the bar towards its old target, so it is stopped
        // before the position is reset.
        Tween.Kill(RttrBar);
        RttrBar.AnchoredPosition = new Vector2(RttrBar.AnchoredPosition.X, 300);
        RttrBar.AnchorMoveY(target, EnterSetting.Duration).SetEase(EnterSetting.Ease);
    }

    /// <summary>
    /// Redraws the whole heart area. During the unlimited-heart time it swaps the icon, hides the
    /// shop button and returns before the count is touched; otherwise it writes the count and then
    /// either "Full" or the refill countdown.
    /// </summary>
    public void UpdateHeart()
    {
        var core = CoreManager.InstanceOrNull;
        bool heartEvent = core?.HeartTimeEvent ?? false;
        IconHeart?.SetActive(!heartEvent);
        IconHeartTimeEvent?.SetActive(heartEvent);
        if (heartEvent)
        {
            UpdateHeartEventTimer(true);
            HeartShopButton?.SetActive(false);
            return;
        }
        int h = core?.Heart ?? 0;
        if (TxtHeartCount != null) TxtHeartCount.Value = h.ToString();
        if (TxtHeartCountBack != null) TxtHeartCountBack.Value = h.ToString();
        // The heart shop is offered when no hearts are left; a missing CoreManager also reads as 0
        // hearts.
        HeartShopButton?.SetActive(h <= 0);
        if (core?.SettingsData != null)
        {
            // Hearts can exceed the default, so reaching or passing it counts as full.
            _fullHeart = h >= core.SettingsData.default_heart;
            if (_fullHeart)
            {
                if (TxtHeartTimer != null) TxtHeartTimer.Set(Texts.Term("Lobby/heart_full", "Full"));
                return;
            }
        }
        else _fullHeart = false;
        // Forced, so the countdown appears at once and does not wait for the half-second interval.
        UpdateHeartTimer(true);
    }

    public void UpdateGold()
    {
        // The invariant culture fixes the separator whatever the device's region: 12500 becomes
        // "12,500".
        string gold = (CoreManager.InstanceOrNull?.Gold ?? 0).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        if (TxtGoldCount != null) TxtGoldCount.Value = gold;
        if (TxtGoldCountBack != null) TxtGoldCountBack.Value = gold;
    }

    protected override void Update()
    {
        if (CoreManager.InstanceOrNull?.HeartTimeEvent == true) UpdateHeartEventTimer(false);
        else UpdateHeartTimer(false);
    }

    /// <summary>
    /// Writes the time left until the next heart, at most twice a second unless forced. A forced
    /// call leaves the accumulated time as it is.
    /// </summary>
    private void UpdateHeartTimer(bool force)
    {
        if (_fullHeart) return;
        if (!force)
        {
            _heartTimer += Time.DeltaTime;
            if (_heartTimer < 0.5f) return;
            _heartTimer = 0f;
        }
        var core = CoreManager.InstanceOrNull;
        if (core?.SettingsData == null || core.Heart >= core.SettingsData.default_heart || TxtHeartTimer == null) return;
        TxtHeartTimer.Value = LobbyCountdown.Format(core.NextHeartTime - Clock.Now);
    }

    /// <summary>How often the unlimited-heart time is rewritten: rarely while days or hours remain.</summary>
    public static float HeartEventRefreshInterval(TimeSpan r) => r.TotalDays > 1 ? 10f : r.TotalHours > 1 ? 5f : 0.5f;

    /// <summary>
    /// Shows the two largest units, or seconds alone below a minute: 26 hours gives "1d2h", 90
    /// minutes "1h30m", 90 seconds "1m30s". Parts are clamped at zero, so a time already past reads
    /// "0s".
    /// </summary>
    public static string FormatHeartEvent(TimeSpan r)
    {
        int d = Math.Max(0, r.Days), h = Math.Max(0, r.Hours), m = Math.Max(0, r.Minutes), s = Math.Max(0, r.Seconds);
        string D = Texts.Get("Common/days", "d"), H = Texts.Get("Common/hours", "h"), M = Texts.Get("Common/minutes", "m"), S = Texts.Get("Common/seconds", "s");
        if (r.TotalDays > 1) return $"{d}{D}{h}{H}";
        if (r.TotalHours > 1) return $"{h}{H}{m}{M}";
        if (r.TotalSeconds < 60) return $"{s}{S}";
        return $"{m}{M}{s}{S}";
    }

    private void UpdateHeartEventTimer(bool force)
    {
        var core = CoreManager.InstanceOrNull;
        // Without an end time the remainder is about zero, not an error.
        var r = (core?.HeartEventEndTime ?? Clock.Now) - Clock.Now;
        if (!force)
        {
            _heartTimer += Time.DeltaTime;
            if (_heartTimer < HeartEventRefreshInterval(r)) return;
            _heartTimer = 0f;
        }
        if (core?.SettingsData != null && TxtHeartTimer != null) TxtHeartTimer.Value = FormatHeartEvent(r);
    }
}

/// <summary>
/// A reward's icon flying across the lobby canvas to where it is counted: hearts to the heart icon, gold to
/// the gold icon, everything else to the start button. Purely a picture; the reward was already granted.
/// </summary>
public sealed class FloatingReward : ObjectPoolEntry
{
    public const float JumpPower = 50f, FlightSeconds = 0.65f, ExitSeconds = 1f;

    public int RewardType;
    public RectTransform? RttrStart;
    public Image? ImgIcon;
    private Vector2 _destination;
    private Routine? _exit;

    public Vector2 Destination => _destination;
    public bool Landed { get; private set; }

    public static RectTransform? LandingTarget(int rewardType) => rewardType switch
    {
        1 or 2 => UILobbyManager.InstanceOrNull?.GetRttrHeartIcon(),
        3 => UILobbyManager.InstanceOrNull?.GetRttrGoldIcon(),
        _ => UILobbyManager.InstanceOrNull?.GetRttrStartButton(),
    };

    /// <summary>
    /// Starts the flight. RewardType and RttrStart must be set before this call, because the icon,
    /// start and destination are all worked out here.
    /// </summary>
    public override void Use(Transform? parent)
    {
        base.Use(parent);
        Landed = false;
        var rt = GameObject.RectTransform;
        var parentRect = parent as RectTransform ?? parent?.GameObject.RectTransform;
        if (rt == null) return;
        // A pooled object may come back with its landing pop cut short, so the scale is reset.
        rt.LocalScale = Vector3.One;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = RttrStart != null && parentRect != null ? MathUtility.ConvertAnchoredPosition(RttrStart, parentRect) : Vector2.Zero;
        var target = LandingTarget(RewardType);
        // With no target to fly to, the destination is the start itself and the icon hops in
        // place.
        _destination = target != null && parentRect != null ? MathUtility.ConvertAnchoredPosition(target, parentRect) : rt.AnchoredPosition;
        if (ImgIcon != null) ImgIcon.Sprite = ResourceManager.InstanceOrNull?.GetRewardIcon(RewardType, true);
        rt.AnchorJump(_destination, JumpPower, 1, FlightSeconds).OnComplete(() => _exit = StartRoutine(ExitProcess()));
    }

    /// <summary>
    /// Runs after the jump. The pop takes two 0.15 s halves, well inside the one-second wait, so
    /// the object goes back about 1.65 s after Use.
    /// </summary>
    private IEnumerator<object?> ExitProcess()
    {
        Landed = true;
        SoundManager.InstanceOrNull?.PlaySoundLimited("UI_Reward_Acquire");
        var rt = GameObject.RectTransform;
        rt?.ScaleTo(new Vector3(1.4f, 1.4f, 1f), 0.15f).SetLoops(2, LoopType.Yoyo);
        yield return new WaitForSeconds(ExitSeconds);
        ObjectPoolManager.InstanceOrNull?.Return(GameObject);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        // Killing the tweens and routines keeps an unfinished jump or exit from acting on the
        // object once it is back in the pool.
        if (GameObject.RectTransform is { } rt) Tween.Kill(rt);
        StopAllRoutines();
        _exit = null;
    }
}
