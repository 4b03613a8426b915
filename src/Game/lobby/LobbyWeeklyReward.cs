/*
 * Drives the weekly calendar and its day cards. LobbyWeeklyReward gathers the cards by the day
 * number in their names, and ShowPanel passes each of them the number of days already claimed.
 * From that number a WeeklyRewardEntry works out its state, shows the matching look and fills in
 * the rewards. Claiming goes to CoreManager and then closes the window, so the cards are not
 * refreshed until it is next shown.
 */
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>The seven-day calendar: today's reward to claim (or doubled), what was taken and what is coming.</summary>
public sealed class LobbyWeeklyReward : LobbyWindow
{
    public GameObject? ClaimButton, AdButtonBubble;
    public Transform? TrRewardEntries, TrLastRewardEntry;
    public Button? BtnClaim, BtnAd;

    private readonly SortedDictionary<int, WeeklyRewardEntry> _entries = new();
    public IReadOnlyDictionary<int, WeeklyRewardEntry> Entries => _entries;

    protected override void Awake()
    {
        // The last day sits outside the container and is appended here. Missing objects and names
        // that are not numbers are skipped, and if two cards had the same number the later one
        // would win.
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
        // Exactly one of the two claim buttons is shown, as they occupy the same place.
        ClaimButton?.SetActive(!premium);
        AdButtonBubble?.SetActive(premium);
        BtnAd?.GameObject.SetActive(premium);
        // Counts the days already claimed, so the card to claim is c + 1. Without a manager it is
        // 0 and day 1 is today's.
        int c = CoreManager.InstanceOrNull?.WeeklyRewardDay ?? 0;
        foreach (var e in _entries.Values) e.UpdateInformation(c);
        OpenPanel(LobbyGuiType.WeeklyReward);
    }

    private void Claim(bool doubled)
    {
        LobbySound.Play("UI_General_Tab");
        CoreManager.InstanceOrNull?.ClaimWeeklyReward(doubled);
        HidePanel();
    }

    /// <summary>
    /// Leaving with Escape still takes the day's reward, once and not doubled, even for a premium
    /// owner.
    /// </summary>
    public void ProcessEscapeKey() => Claim(false);
}

/// <summary>
/// The names double as the names of the child objects that hold the looks, so renaming a member
/// also means renaming the child.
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
    private readonly Dictionary<WeeklyRewardState, SlotGui> _slots = new();
    private int _day;

    public int Day => _day;
    public WeeklyRewardState State { get; private set; }
    public string RecordKey { get; private set; } = "";
    public IReadOnlyDictionary<WeeklyRewardState, SlotGui> Slots => _slots;

    protected override void Awake()
    {
        // A name that is not a number leaves the day at 0, which StateOf treats as already
        // acquired.
        int.TryParse(GameObject.Name, out _day);
        if (TrSlots == null) return;
        foreach (var child in TrSlots.GameObject.Children)
        {
            if (!Enum.TryParse<WeeklyRewardState>(child.Name, out var state)) continue;
            var slot = new SlotGui { Go = child, TxtDay = child.Find("Day")?.GetComponent<Text>() };
            foreach (var r in child.Find("Rewards")?.Children ?? Enumerable.Empty<GameObject>())
                slot.Rewards.Add((r, r.Find("Icon")?.GetComponent<Image>(), new BgText(r.Find("Count")?.GetComponent<Text>(), null)));
            _slots[state] = slot;
        }
    }

    /// <summary>
    /// With 2 days claimed, days 1 and 2 are Acquired, day 3 is Now and days 4 to 7 are Coming.
    /// </summary>
    public static WeeklyRewardState StateOf(int day, int claimed) => day <= claimed ? WeeklyRewardState.Acquired : day == claimed + 1 ? WeeklyRewardState.Now : WeeklyRewardState.Coming;

    public void UpdateInformation(int c)
    {
        int iteration = CoreManager.InstanceOrNull?.WeeklyRewardIteration ?? 0;
        // The first round has its own records: day 3 reads "event_weekly_03_01" while the
        // iteration is below 1 and "event_weekly_03" afterwards.
        RecordKey = iteration < 1 ? DataKey + "_01" : DataKey;
        var data = DataManager.InstanceOrNull?.GetEventData(RecordKey);
        State = StateOf(_day, c);
        // Hidden looks are updated along with the visible one. With 2 days claimed, the Coming
        // look of day 4 says "Tomorrow" and later days give their number.
        foreach (var (state, slot) in _slots)
        {
            slot.Go.SetActive(state == State);
            if (slot.TxtDay != null)
                slot.TxtDay.Set(state switch
                {
                    WeeklyRewardState.Now => Texts.Term("Lobby/weekly_today", "Today"),
                    WeeklyRewardState.Coming when _day == c + 2 => Texts.Term("Lobby/weekly_tomorrow", "Tomorrow"),
                    _ => DayText(_day),
                });
            // Without data the look and the day text are still right, but the reward slots keep
            // what they had.
            if (data == null) continue;
            // Reward types below 1 mean an empty place and are not taken. The Acquired look passes
            // false for on, unlike the other two.
            LobbyWindow.PackRewards(slot.Rewards, new[] { (data.reward_item1_type, data.reward_item1_value), (data.reward_item2_type, data.reward_item2_value) },
                on: state != WeeklyRewardState.Acquired, take: (type, _) => type >= 1);
        }
    }

    /// <summary>
    /// Hands over a function and not finished text, so the wording is looked up whenever the
    /// caption evaluates it.
    /// </summary>
    private static Caption DayText(int day) => Caption.From(() => Texts.Get("Lobby/weekly_day_number", "Day {DAY}").Replace("{DAY}", day.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
