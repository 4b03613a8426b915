/*
 * Drives the lobby's chapter gift box, weekly calendar and first limited offer. The calendar and
 * the offer build on LobbyWindow for opening and closing, while the gift box steers itself through
 * phases set by timed routines and taps and borrows only PackRewards. The calendar reads the
 * claimed day from CoreManager and hands it to its entries, each of which shows the one slot
 * matching its state. The offer caches its shop data and expiry in ShowPanel, then refreshes its
 * label from Update while open. Slot lists are read from child objects in Awake, so they must
 * exist before a ShowPanel call fills them.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>A lobby window: a panel that opens (telling the lobby which window it is) and closes (a short pause of the map's drag).</summary>
public abstract class LobbyWindow : Component
{
    public GameObject? Panel;
    public Button? BtnClose;

    public bool IsOpenPanel => Panel != null && Panel.ActiveInHierarchy;

    protected override void Start()
    {
        // HidePanel is virtual, so a subclass that overrides it also changes what this button
        // does.
        BtnClose?.OnClick.AddListener(() => { LobbySound.Play("UI_General_Tab"); HidePanel(); });
    }

    protected void OpenPanel(LobbyGuiType type)
    {
        Panel?.SetActive(true);
        if (Panel != null)
        {
            var box = Panel.Find("Box")?.Transform;
            if (box != null)
            {
                // The scale is set back to 80% on each opening so that the pop to full size plays
                // again; OutBack overshoots slightly before it settles.
                box.LocalScale = new Vector3(0.8f, 0.8f, 1f);
                box.ScaleTo(Vector3.One, 0.25f).SetEase(Ease.OutBack);
            }
        }
        UILobbyManager.InstanceOrNull?.SendEvent_OpenLobbyGui(type);
    }

    public virtual void HidePanel()
    {
        Panel?.SetActive(false);
        // The drag pause comes with the hiding, so a subclass that overrides HidePanel must call
        // the base to keep it.
        LobbyManager.InstanceOrNull?.AssignDragCooldown(0.1f);
    }

    public virtual void OnClickBackground() => HidePanel();

    /// <summary>Fills reward slots in order from the non-empty rewards; returns how many were placed.</summary>
    public static int PackRewards(IReadOnlyList<(GameObject? go, Image? icon, BgText count)> slots, IEnumerable<(int type, int value)> rewards, bool on = true, Func<int, int, bool>? take = null)
    {
        int k = 0;
        foreach (var (type, value) in rewards)
        {
            // The slot index moves only when a reward is placed, so gaps close up. Once the slots
            // run out, the remaining rewards are dropped without an error.
            if (!(take?.Invoke(type, value) ?? value >= 1) || k >= slots.Count) continue;
            var (go, icon, count) = slots[k++];
            // Only filled slots are switched on; the others keep their state, so a caller that
            // reuses slots has to hide them first.
            go?.SetActive(true);
            if (icon != null) icon.Sprite = ResourceManager.InstanceOrNull?.GetRewardIcon(type, on);
            count.SetText(GameUtility.GetRewardCountString(type, value));
        }
        return k;
    }
}

/// <summary>The gift box that celebrates a completed chapter: tap to open, tap again to send the rewards flying.</summary>
public sealed class LobbyChapterCompleteReward : Component
{
    /// <summary>
    /// Taps count only in EnterIdle and OpenIdle; during Enter and Open an animation is running and
    /// OnClickBackground ignores them.
    /// </summary>
    public enum Phase { Enter = 0, EnterIdle = 1, Open = 2, OpenIdle = 3 }

    /// <summary>Longest the box waits for its animation before it takes taps anyway.</summary>
    public const float AnimationTimeLimit = 3f;

    public GameObject? Panel, ClosedBox, OpenedBox, TapHint;
    public Transform? TrRewardEntries;
    public Button? BtnBackground;

    /// <summary>
    /// Kept in child order, which is also the order in which rewards are packed and later flown.
    /// </summary>
    private readonly List<(GameObject? go, Image? icon, BgText count)> _slots = new();
    private Phase _phase;
    private GDE.GDEChapterData? _data;
    /// <summary>
    /// The routine now running; each animation clears it as its last step, so ShowPanel stops only
    /// one that is still in progress.
    /// </summary>
    private Routine? _animation;

    public Phase CurrentPhase => _phase;
    public bool IsOpenPanel => Panel != null && Panel.ActiveInHierarchy;
    /// <summary>Reward types flown by the last closing tap.</summary>
    public List<int> FlownRewards { get; } = new();

    protected override void Awake()
    {
        if (TrRewardEntries == null) return;
        foreach (var child in TrRewardEntries.GameObject.Children)
            _slots.Add((child, child.Find("Icon")?.GetComponent<Image>(),
                new BgText(child.Find("Count")?.GetComponent<Text>(), child.Find("Count Back")?.GetComponent<Text>())));
    }

    protected override void Start() => BtnBackground?.OnClick.AddListener(OnClickBackground);

    /// <summary>
    /// Yields all three rewards, empty ones included, and leaves the filtering to the callers. It
    /// yields nothing while no chapter data is loaded.
    /// </summary>
    private IEnumerable<(int, int)> Rewards()
    {
        if (_data == null) yield break;
        yield return (_data.reward_item1_type, _data.reward_item1_value);
        yield return (_data.reward_item2_type, _data.reward_item2_value);
        yield return (_data.reward_item3_type, _data.reward_item3_value);
    }

    /// <summary>
    /// Prepares the rewards out of sight, then starts the entrance. The phase goes back to Enter
    /// first, so taps are ignored until the box has landed.
    /// </summary>
    public void ShowPanel(int chapterNumber)
    {
        Panel?.SetActive(true);
        _phase = Phase.Enter;
        _data = DataManager.InstanceOrNull?.GetChapterData(chapterNumber);
        if (_data != null)
        {
            // PackRewards never hides a slot, so without this a chapter with fewer rewards would
            // still show those of the one before.
            foreach (var s in _slots) s.go?.SetActive(false);
            LobbyWindow.PackRewards(_slots, Rewards());
        }
        // The filled slots stay invisible through their inactive container until OpenAnimation
        // turns it on.
        TrRewardEntries?.GameObject.SetActive(false);
        ClosedBox?.SetActive(true);
        OpenedBox?.SetActive(false);
        // An older routine left running would raise its End event later and move the new showing
        // to the wrong phase.
        if (_animation != null) StopRoutine(_animation);
        _animation = StartRoutine(EnterAnimation());
    }

    private IEnumerator<object?> EnterAnimation()
    {
        OnAnimationEvent("Sound_GiftBox");
        var box = ClosedBox?.Transform;
        if (box != null) { box.LocalScale = new Vector3(0.2f, 0.2f, 1f); box.ScaleTo(Vector3.One, 0.6f).SetEase(Ease.OutBack); }
        // The wait of 0.7 outlasts the growth of 0.6, so the box is at rest before End_Enter lets
        // a tap open it.
        yield return new WaitForSeconds(0.7f);
        OnAnimationEvent("End_Enter");
        _animation = null;
    }

    /// <summary>
    /// Swaps the closed box for the open one and grows the rewards over 0.45. End_Open follows
    /// after 0.6, so the closing tap is accepted only when they stand at full size.
    /// </summary>
    private IEnumerator<object?> OpenAnimation()
    {
        OnAnimationEvent("Sound_Reward");
        ClosedBox?.SetActive(false);
        OpenedBox?.SetActive(true);
        TrRewardEntries?.GameObject.SetActive(true);
        if (TrRewardEntries != null) { TrRewardEntries.LocalScale = new Vector3(0.3f, 0.3f, 1f); TrRewardEntries.ScaleTo(Vector3.One, 0.45f).SetEase(Ease.OutBack); }
        yield return new WaitForSeconds(0.6f);
        OnAnimationEvent("Sound_Reward_Loop");
        OnAnimationEvent("End_Open");
        _animation = null;
    }

    /// <summary>
    /// Both routines report through here. The two End names are the only ones that change the
    /// phase, the Sound names only play a clip, and an unknown name does nothing.
    /// </summary>
    public void OnAnimationEvent(string eventName)
    {
        switch (eventName)
        {
            case "End_Enter": _phase = Phase.EnterIdle; break;
            case "End_Open": _phase = Phase.OpenIdle; break;
            case "Sound_GiftBox": LobbySound.Play("UI_Chapter_Complete_GiftBox"); break;
            case "Sound_Reward": LobbySound.Play("UI_Chapter_Complete_Reward"); break;
            case "Sound_Reward_Loop": LobbySound.Play("UI_Chapter_Complete_GiftBox2"); break;
        }
    }

    public void OnClickBackground()
    {
        switch (_phase)
        {
            case Phase.EnterIdle:
                // Set before the routine starts, so a quick second tap finds Open and cannot start
                // the animation twice.
                _phase = Phase.Open;
                _animation = StartRoutine(OpenAnimation());
                break;
            case Phase.OpenIdle:
                // Cleared here so that the list holds only the types of the latest closing tap.
                FlownRewards.Clear();
                int k = 0;
                foreach (var (type, value) in Rewards())
                {
                    // The same test and order as PackRewards without a filter, which keeps each
                    // flight starting from the slot that shows it. Values 100, 0, 2 fly the first
                    // reward from slot 0 and the third from slot 1.
                    if (value < 1 || k >= _slots.Count) continue;
                    var start = _slots[k++].go?.RectTransform;
                    FlownRewards.Add(type);
                    UILobbyManager.InstanceOrNull?.CreateFloatingReward(type, start);
                }
                Panel?.SetActive(false);
                break;
        }
    }
}

/// <summary>The seven-day calendar: today's reward to claim (or doubled), what was taken and what is coming.</summary>
public sealed class LobbyWeeklyReward : LobbyWindow
{
    public GameObject? ClaimButton, AdButtonBubble;
    public Transform? TrRewardEntries, TrLastRewardEntry;
    public Button? BtnClaim, BtnAd;

    /// <summary>
    /// Keyed by day number, and sorted so that the entries are updated in day order.
    /// </summary>
    private readonly SortedDictionary<int, WeeklyRewardEntry> _entries = new();
    public IReadOnlyDictionary<int, WeeklyRewardEntry> Entries => _entries;

    protected override void Awake()
    {
        // The last day sits outside the common container and is appended here. An object joins
        // only if its name is a whole number and it carries a WeeklyRewardEntry; for a repeated
        // number the later one wins.
        foreach (var t in (TrRewardEntries?.GameObject.Children ?? Enumerable.Empty<GameObject>()).Append(TrLastRewardEntry?.GameObject))
            if (t != null && int.TryParse(t.Name, out int day) && t.GetComponent<WeeklyRewardEntry>() is { } e) _entries[day] = e;
    }

    protected override void Start()
    {
        base.Start();
        BtnClaim?.OnClick.AddListener(() => Claim(false));
        // No advertisements here: the doubled claim is the premium owner's; others claim once.
        BtnAd?.OnClick.AddListener(() => Claim(CoreManager.InstanceOrNull?.IsNoAdsPremium == true));
    }

    public void ShowPanel()
    {
        bool premium = CoreManager.InstanceOrNull?.IsNoAdsPremium ?? false;
        Panel?.SetActive(true);
        // The premium flag picks one set of controls: the plain claim button, or the ad button
        // with its bubble.
        ClaimButton?.SetActive(!premium);
        AdButtonBubble?.SetActive(premium);
        BtnAd?.GameObject.SetActive(premium);
        // Counts the days already claimed. With no CoreManager it is 0, which makes day 1 today's
        // reward.
        int c = CoreManager.InstanceOrNull?.WeeklyRewardDay ?? 0;
        foreach (var e in _entries.Values) e.UpdateInformation(c);
        // Comes last, so the entries already show their new state when the box pops and the lobby
        // is told.
        OpenPanel(LobbyGuiType.WeeklyReward);
    }

    /// <summary>
    /// Both claim buttons and the escape key end here. The window closes whatever the claim does,
    /// since its result is not looked at.
    /// </summary>
    private void Claim(bool doubled)
    {
        LobbySound.Play("UI_General_Tab");
        CoreManager.InstanceOrNull?.ClaimWeeklyReward(doubled);
        HidePanel();
    }

    /// <summary>
    /// Escape claims the plain reward before closing, whereas the close button and a background tap
    /// only hide the window.
    /// </summary>
    public void ProcessEscapeKey() => Claim(false);
}

/// <summary>
/// The member names double as scene names: WeeklyRewardEntry parses its child objects' names into
/// this enum, so renaming a member detaches its slot.
/// </summary>
public enum WeeklyRewardState { Acquired = 0, Now = 1, Coming = 2 }

/// <summary>One day of the calendar, in the look of its state.</summary>
public sealed class WeeklyRewardEntry : Component
{
    public sealed class SlotGui
    {
        public GameObject Go = null!;
        public Text? TxtDay;
        public List<(GameObject? go, Image? icon, BgText count)> Rewards = new();
    }

    public string DataKey = "";
    public Transform? TrSlots;
    /// <summary>
    /// Holds a slot only for the states whose child object was found in Awake.
    /// </summary>
    private readonly Dictionary<WeeklyRewardState, SlotGui> _slots = new();
    /// <summary>
    /// Read from the object's name; it is 0 when the name is not a number.
    /// </summary>
    private int _day;

    public int Day => _day;
    public WeeklyRewardState State { get; private set; }
    public string RecordKey { get; private set; } = "";
    public IReadOnlyDictionary<WeeklyRewardState, SlotGui> Slots => _slots;

    protected override void Awake()
    {
        int.TryParse(GameObject.Name, out _day);
        if (TrSlots == null) return;
        foreach (var child in TrSlots.GameObject.Children)
        {
            // Children not named after a state are passed over, so decoration may sit beside the
            // slots.
            if (!Enum.TryParse<WeeklyRewardState>(child.Name, out var state)) continue;
            var slot = new SlotGui { Go = child, TxtDay = child.Find("Day")?.GetComponent<Text>() };
            foreach (var r in child.Find("Rewards")?.Children ?? Enumerable.Empty<GameObject>())
                slot.Rewards.Add((r, r.Find("Icon")?.GetComponent<Image>(), new BgText(r.Find("Count")?.GetComponent<Text>(), null)));
            _slots[state] = slot;
        }
    }

    /// <summary>
    /// The claimed count splits the days: with 2 claimed, days 1 and 2 are Acquired, day 3 is Now
    /// and day 4 onwards is Coming.
    /// </summary>
    public static WeeklyRewardState StateOf(int day, int claimed) => day <= claimed ? WeeklyRewardState.Acquired : day == claimed + 1 ? WeeklyRewardState.Now : WeeklyRewardState.Coming;

    /// <summary>
    /// Takes the number of claimed days. All slots get their texts and rewards, but only the one
    /// for the current state is shown.
    /// </summary>
    public void UpdateInformation(int c)
    {
        int iteration = CoreManager.InstanceOrNull?.WeeklyRewardIteration ?? 0;
        // While the iteration is below 1 the day reads its own record, the key with "_01" added;
        // from 1 on it reads the plain key. A missing CoreManager counts as 0.
        RecordKey = iteration < 1 ? DataKey + "_01" : DataKey;
        var data = DataManager.InstanceOrNull?.GetEventData(RecordKey);
        State = StateOf(_day, c);
        string dayText = Texts.Get("Lobby/weekly_day_number", "Day {DAY}").Replace("{DAY}", _day.ToString());
        foreach (var (state, slot) in _slots)
        {
            slot.Go.SetActive(state == State);
            // The text follows the slot's state, not the day's. With 2 claimed, the Coming slot of
            // day 4 reads "Tomorrow" and that of day 5 reads "Day 5".
            if (slot.TxtDay != null)
                slot.TxtDay.Value = state switch
                {
                    WeeklyRewardState.Now => Texts.Get("Lobby/weekly_today", "Today"),
                    WeeklyRewardState.Coming when _day == c + 2 => Texts.Get("Lobby/weekly_tomorrow", "Tomorrow"),
                    _ => dayText,
                };
            // Without a record, visibility and day text are still refreshed and only the rewards
            // stay as they were.
            if (data == null) continue;
            // The filter replaces the default test on the value: a reward counts when its type is
            // at least 1, even if its value is 0. Acquired slots ask for the icon with the on flag
            // false.
            LobbyWindow.PackRewards(slot.Rewards, new[] { (data.reward_item1_type, data.reward_item1_value), (data.reward_item2_type, data.reward_item2_value) },
                on: state != WeeklyRewardState.Acquired, take: (type, _) => type >= 1);
        }
    }
}

/// <summary>The first limited offer: two cards, each covered once bought or expired, under one countdown.</summary>
public sealed class LobbyShopLimitedFirst : LobbyWindow
{
    public GameObject? PurchasedCoverItem1, PurchasedCoverItem2;
    public Transform? TrItemEntriesItem1, TrItemEntriesItem2;
    public Button? BtnPurchaseItem1, BtnPurchaseItem2;
    public Text? TxtGoldCountItem1, TxtGoldCountItem2, TxtSaleValueItem1, TxtSaleValueItem2, TxtTimer, TxtPriceItem1, TxtPriceItem2;

    /// <summary>
    /// Fulfils an offer bought with money. There is no store on this platform, so nothing is ever granted;
    /// a store that reports a grant sets it.
    /// </summary>
    public static Func<string, bool>? PurchaseService { get; set; }

    private readonly List<(GameObject? go, Image? icon, BgText count)> _entries1 = new(), _entries2 = new();
    private GDE.GDEShopData? _data1, _data2;
    /// <summary>
    /// Time gathered since the label was last written; UpdateTimer acts once it reaches 0.2.
    /// </summary>
    private float _timerUpdateTimer;
    private DateTime _expiry;

    protected override void Awake()
    {
        Read(TrItemEntriesItem1, _entries1, false);
        Read(TrItemEntriesItem2, _entries2, true);
    }

    /// <summary>
    /// With hide set, the children start inactive and appear only when Fill has something for them;
    /// otherwise they keep the state the scene gave them.
    /// </summary>
    private static void Read(Transform? container, List<(GameObject?, Image?, BgText)> list, bool hide)
    {
        foreach (var child in container?.GameObject.Children ?? Enumerable.Empty<GameObject>())
        {
            list.Add((child, child.Find("Icon")?.GetComponent<Image>(), new BgText(child.Find("Count")?.GetComponent<Text>(), null)));
            if (hide) child.SetActive(false);
        }
    }

    protected override void Start()
    {
        base.Start();
        BtnPurchaseItem1?.OnClick.AddListener(() => RequestPurchase(CoreManager.LimitedShopItem1));
        BtnPurchaseItem2?.OnClick.AddListener(() => RequestPurchase(CoreManager.LimitedShopItem2));
    }

    /// <summary>
    /// Nothing changes unless the service returns true; a missing service counts as a refusal and
    /// shows the message.
    /// </summary>
    public void RequestPurchase(string key)
    {
        LobbySound.Play("UI_General_Tab");
        if (PurchaseService?.Invoke(key) != true)
        {
            UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get("Common/store_unavailable", "The store is not available on this device."));
            return;
        }
        // The state is stored before the event is queued, so listeners and the refresh below
        // already find the item purchased.
        CoreManager.InstanceOrNull?.AssignLimitedShopState(key, LimitedItemInfo.StateType.Purchased);
        var bus = EventManager.InstanceOrNull;
        if (bus != null) { var e = bus.GetEvent<EvntShopItemPurchased>(); e.ShopItemKey = key; bus.QueueEvent(e); }
        UpdateInformation();
    }

    public void ShowPanel()
    {
        var core = CoreManager.InstanceOrNull;
        // Both cards run on the first item's expiry. With no record the end is DateTime.MinValue,
        // which UpdateTimer shows as "-".
        _expiry = core != null && core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem1, out var first) ? first.ExpirationDate : DateTime.MinValue;
        // Starts above the 0.2 threshold so that the UpdateTimer call below writes at once and no
        // old time is seen.
        _timerUpdateTimer = 1f;
        // Looked up once and kept; a lookup that gave null is tried again at the next opening.
        _data1 ??= DataManager.InstanceOrNull?.GetShopItemData(CoreManager.LimitedShopItem1);
        _data2 ??= DataManager.InstanceOrNull?.GetShopItemData(CoreManager.LimitedShopItem2);
        UpdateTimer();
        Panel?.SetActive(true);
        // When neither offer is active, UpdateInformation has already hidden the panel, so the
        // lobby must not be told that it opened.
        if (!UpdateInformation()) return;
        OpenPanel(LobbyGuiType.FirstLimitedShop);
    }

    /// <summary>Fills the cards; closes the window (and returns false) when neither offer can be bought.</summary>
    public bool UpdateInformation()
    {
        Fill(_data1, _entries1, TxtGoldCountItem1);
        Fill(_data2, _entries2, TxtGoldCountItem2);
        var core = CoreManager.InstanceOrNull;
        // An item without a record counts as active, so missing data alone never closes the
        // window, and its cover is left untouched.
        bool active1 = true, active2 = true;
        if (core != null && core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem1, out var i1)) { active1 = i1.State == LimitedItemInfo.StateType.Active; PurchasedCoverItem1?.SetActive(!active1); }
        if (core != null && core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem2, out var i2)) { active2 = i2.State == LimitedItemInfo.StateType.Active; PurchasedCoverItem2?.SetActive(!active2); }
        if (TxtSaleValueItem1 != null) TxtSaleValueItem1.Value = (_data1?.discount_rate ?? 0) + "%";
        if (TxtSaleValueItem2 != null) TxtSaleValueItem2.Value = (_data2?.discount_rate ?? 0) + "%";
        // Both cards always show this text in place of a price.
        string price = Texts.Get("Common/price_unavailable", "Not available");
        if (TxtPriceItem1 != null) TxtPriceItem1.Value = price;
        if (TxtPriceItem2 != null) TxtPriceItem2.Value = price;
        if (!active1 && !active2) { HidePanel(); return false; }
        return true;
    }

    /// <summary>Items 2 to 4 go to the slots of their position (not packed).</summary>
    private static void Fill(GDE.GDEShopData? data, List<(GameObject? go, Image? icon, BgText count)> slots, Text? gold)
    {
        if (data == null) return;
        // Grouped the same way in every locale: 12000 becomes "12,000".
        if (gold != null) gold.Value = data.product_item1_value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        var items = new[] { (data.product_item2_type, data.product_item2_value), (data.product_item3_type, data.product_item3_value), (data.product_item4_type, data.product_item4_value) };
        for (int j = 0; j < items.Length; j++)
        {
            var (type, value) = items[j];
            // An empty item leaves its slot untouched and the later ones do not move up: if item 2
            // is empty, item 3 still goes to slot 1.
            if (type <= 0 || j >= slots.Count) continue;
            var (go, icon, count) = slots[j];
            if (icon != null) icon.Sprite = ResourceManager.InstanceOrNull?.GetRewardIcon(type, true);
            count.SetText(GameUtility.GetRewardCountString(type, value));
            go?.SetActive(true);
        }
    }

    protected override void Update()
    {
        // The refresh time builds up only while the panel is open.
        if (IsOpenPanel) UpdateTimer();
    }

    private void UpdateTimer()
    {
        _timerUpdateTimer += Time.DeltaTime;
        if (_timerUpdateTimer < 0.2f) return;
        _timerUpdateTimer = 0f;
        var remaining = _expiry - Clock.Now;
        if (TxtTimer == null) return;
        // Past the end only the label changes; closing the window is left to UpdateInformation,
        // which goes by the item states.
        if (remaining < TimeSpan.Zero) { TxtTimer.Value = "-"; return; }
        // "Ends in 2d": the bare countdown read as a stray number
        if (CoreManager.InstanceOrNull?.SettingsData != null)
            TxtTimer.Value = string.Format(Texts.Get("Lobby/limited_time_left", "Ends in {0}"), LobbyCountdown.Format(remaining));
    }
}
