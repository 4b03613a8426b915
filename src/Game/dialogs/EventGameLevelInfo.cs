/*
 * Drives the stage dialog: it reads the active event and its stage data, fills the layout for the
 * event's mode and requests play on start. OnShow binds the buttons, clears earlier boosters and
 * calls UpdateInformation. The layouts are indexed once by mode in _eventGuis, and two flags let
 * the setup methods be called from several places without repeating their work.
 */
using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The stage dialog of the current event step: the step number, the goals of the picked stage, the turns
/// left in mode 2 and a booster row. The start plays the picked stage in event mode; the chosen boosters are
/// registered by the event window once the stage has loaded.
/// </summary>
public sealed partial class EventGameLevelInfo : Component
{
    /// <summary>
    /// Widgets of one goal slot, looked up by child name. An image that the layout lacks stays
    /// null, and UpdateInformation skips it.
    /// </summary>
    public sealed class GoalGui
    {
        public GameObject Go = null!;
        public Image? ImgSlot, ImgIcon;
        public Text? TxtCount;
    }

    public sealed class EventGui
    {
        public GameObject Go = null!;
        public List<GoalGui> GoalGuis = new();
        public Text? TxtStageNumber;
    }

    /// <summary>Goal slot background by stage difficulty.</summary>
    public Sprite?[] GoalSlotSprite = Array.Empty<Sprite?>();
    public GameObject? ItemInfoDialogue;
    /// <summary>Parent of the per-mode layouts, each named by its mode number.</summary>
    public Transform? TrEvents;
    public Button? BtnStart, BtnItemInfo, BtnItemInfoClose;
    public Text? Txt100TurnCount;
    public BoosterItemSelector? CtrlBoosterItemSelector;

    /// <summary>
    /// Keyed by the mode number parsed from the layout's name; a second layout with the same number
    /// would replace the first.
    /// </summary>
    private readonly Dictionary<int, EventGui> _eventGuis = new();
    private readonly Dictionary<GameObjectiveType, int> _goalsCache = new();
    private bool _initialized, _started;

    public IReadOnlyDictionary<int, EventGui> EventGuis => _eventGuis;
    /// <summary>
    /// Gives false when there is no page, and also when the page itself is active but a parent is
    /// hidden.
    /// </summary>
    public bool IsOpenBoostItemInfo => ItemInfoDialogue?.ActiveInHierarchy ?? false;

    protected override void Awake() => InitializeEventGuis();

    protected override void Start() => Bind();

    /// <summary>Connects the buttons (once); the dialog may be used before its first frame.</summary>
    public void Bind()
    {
        // Both OnShow and Start call this. Without the guard a button would get its listener twice
        // and one click would act twice. The button fields must be set before the first call,
        // because a null button is skipped and not tried again.
        if (_started) return;
        _started = true;
        BtnStart?.OnClick.AddListener(OnClickStart);
        BtnItemInfo?.OnClick.AddListener(ShowBoostItemInfo);
        BtnItemInfoClose?.OnClick.AddListener(HideBoostItemInfo);
    }

    public void InitializeEventGuis()
    {
        // While TrEvents is null the flag stays unset, so a call from Awake before the layouts are
        // assigned leaves the work to a later call.
        if (_initialized || TrEvents == null) return;
        _initialized = true;
        foreach (var child in TrEvents.GameObject.Children)
        {
            // Children whose name is not a number are passed over, so other objects may sit beside
            // the layouts.
            if (!int.TryParse(child.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode)) continue;
            var gui = new EventGui { Go = child, TxtStageNumber = child.Find("Stage Number/Number")?.GetComponent<Text>() };
            if (child.Find("Objectives") is { } goals)
                foreach (var slot in goals.Children)
                    gui.GoalGuis.Add(new GoalGui
                    {
                        Go = slot,
                        ImgSlot = slot.Find("Slot")?.GetComponent<Image>(),
                        ImgIcon = slot.Find("Icon")?.GetComponent<Image>(),
                        TxtCount = slot.Find("Count")?.GetComponent<Text>(),
                    });
            _eventGuis[mode] = gui;
        }
    }

    /// <summary>Plays the picked stage of the current step; an event whose time ran out starts nothing.</summary>
    public void OnClickStart()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        // Runs before the event is queried, so the check below sees the state after expiry. No
        // active event, or a stage number of 0 or less, leads to the message and no play request.
        core.ProcessEventGameExpiration();
        if (!core.GetActiveEventGameInfo(out var info) || info.StageNumber <= 0)
        {
            UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get("Lobby/eventgame_over", "This event has ended."));
            return;
        }
        core.RequestPlayGame(info.StageNumber, GameMode.Event);
    }

    public void OnShow()
    {
        Bind();
        // The earlier booster choice is cleared before UpdateInformation, which refreshes the
        // booster row at its end.
        GameAdaptor.InstanceOrNull?.ClearAllBoostItems();
        UpdateInformation();
    }

    public void UpdateInformation()
    {
        InitializeEventGuis();
        if (!GuiEventGame.ActiveInfo(out var info)) return;
        var data = DataManager.InstanceOrNull;
        var record = data?.GetEventGameData(info.GameId);
        var stage = data?.GetStageData(info.StageNumber);
        // Returns before any layout is hidden, so when data is missing or the mode has no layout
        // the dialog keeps what it showed last.
        if (record == null || stage == null || !_eventGuis.TryGetValue(record.mode, out var gui)) return;
        CloseAllEventGuis();
        gui.Go.SetActive(true);
        // The label shows CurrentStage, while the stage data and the goals are looked up by
        // StageNumber; the two must not be swapped.
        gui.TxtStageNumber.Set(info.CurrentStage.ToString(CultureInfo.InvariantCulture));
        if (gui.GoalGuis.Count > 0)
        {
            GameUtility.GetStageObjectives(info.StageNumber, _goalsCache);
            int index = 0;
            // Goals take slots in enumeration order, and those beyond the last slot are not shown.
            // With 2 goals and 4 slots, index ends at 2 and the loop below hides slots 2 and 3,
            // which an earlier stage may have left visible.
            foreach (var (type, count) in _goalsCache)
            {
                if (index >= gui.GoalGuis.Count) break;
                var slot = gui.GoalGuis[index++];
                slot.Go.Show(true);
                // Difficulty is used as an array index, so with 3 sprites only 0 to 2 are
                // accepted. Outside that range, or where the entry is null, the slot keeps its
                // present background.
                if (slot.ImgSlot != null && stage.difficulty >= 0 && stage.difficulty < GoalSlotSprite.Length && GoalSlotSprite[stage.difficulty] != null)
                    slot.ImgSlot.Sprite = GoalSlotSprite[stage.difficulty];
                if (slot.ImgIcon != null) slot.ImgIcon.Sprite = DialogKit.BlockIcon(GameUtility.GetBlockIconIndex(type));
                slot.TxtCount.Set(count.ToString(CultureInfo.InvariantCulture));
            }
            for (; index < gui.GoalGuis.Count; index++) gui.GoalGuis[index].Go.Show(false);
        }
        if (record.mode == 2) Txt100TurnCount.Set(info.MoveCount.ToString(CultureInfo.InvariantCulture));
        CtrlBoosterItemSelector?.UpdateBoostItems();
    }

    public void CloseAllEventGuis()
    {
        foreach (var gui in _eventGuis.Values) gui.Go.Show(false);
    }

    public void RegisterBoosterItems() => CtrlBoosterItemSelector?.RegisterBoostItems();

    public void ShowBoostItemInfo() => ItemInfoDialogue.Show(true);

    public void HideBoostItemInfo() => ItemInfoDialogue.Show(false);
}
