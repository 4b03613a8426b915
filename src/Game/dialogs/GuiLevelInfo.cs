/*
 * Runs the stage dialog from opening to start or close. ShowPanel sets the stage number and data,
 * resets the boosters, then redraws through UpdateInformations, whose parts read that shared
 * state. An accepted start or an in-game close raises the touch cover and hides the dialog
 * HideDelay seconds later through one routine, which reopening cancels. The hint on the start
 * button has its own timer in Update: it shows at once for stages below 3 and after an idle
 * interval for stages 3 to 8.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// The dialog before a normal stage: its number, difficulty, goals and clear gold, the booster slots,
/// and the start. On a start the controller takes over; the chosen boosters are spent only when it
/// accepted. Closing it in game leads back to the lobby.
/// </summary>
public sealed partial class GuiLevelInfo : GuiWindow
{
    /// <summary>
    /// Seconds the covered dialog stays up after an accepted start or an in-game close.
    /// </summary>
    public const float HideDelay = 1f;
    public const float GuideInterval = 5f;

    public sealed class GoalGui
    {
        public GameObject Go = null!;
        public Image? ImgSlot, ImgIcon;
        public Text? TxtCount;
    }

    /// <summary>Difficulty art by difficulty 0 (normal), 1 (hard), 2 (very hard).</summary>
    public Sprite?[] DifficultyBackSprite = Array.Empty<Sprite?>();
    public Sprite?[] DifficultyMarkSprite = Array.Empty<Sprite?>();
    public Sprite?[] GoalSlotSprite = Array.Empty<Sprite?>();
    public Sprite? StartButtonNormalSprite, StartButtonHardSprite, StartButtonVeryHardSprite;

    public GameObject? TouchBlockCover, ItemInfoDialogue, StartButtonGuide;
    public Transform? ParentGoals, BoostItems;
    public Image? ImgStartButton, ImgDifficultyBack, ImgDifficultyMark;
    public Button? BtnStart, BtnItemInfo, BtnItemInfoClose;
    public Text? TxtRewardPrice, TxtStageNumber, TxtDifficulty;
    public BgText TxtStartButtonStageNumber;

    private int _stageNumber;
    private GDE.GDEStageData? _stageData;
    /// <summary>
    /// Seconds since the hint was last hidden or the interval last ran out; HideStartButtonGuide
    /// and Update both set it back to 0.
    /// </summary>
    private float _startButtonGuideTimer;
    /// <summary>
    /// Holds one entry per item type; a later slot of the same type replaces the earlier one here.
    /// </summary>
    private readonly Dictionary<InGameItemType, BoosterItemEntry> _boostItems = new();
    private readonly List<GoalGui> _goalGuis = new();
    /// <summary>
    /// Kept between calls and handed to GetStageObjectives to be filled, so UpdateGoals needs no
    /// new dictionary.
    /// </summary>
    private readonly Dictionary<GameObjectiveType, int> _goals = new();
    private bool _built;
    /// <summary>
    /// The pending delayed hide, or null when none is waiting.
    /// </summary>
    private Routine? _hideRoutine;

    public int StageNumber => _stageNumber;
    public IReadOnlyDictionary<InGameItemType, BoosterItemEntry> BoostItemEntries => _boostItems;
    public IReadOnlyList<GoalGui> GoalGuis => _goalGuis;
    public bool IsStartButtonGuideShown => StartButtonGuide?.ActiveSelf ?? false;
    public bool IsItemInfoShown => ItemInfoDialogue?.ActiveSelf ?? false;
    public bool IsTouchBlocked => TouchBlockCover?.ActiveSelf ?? false;

    public override int UpdateOrder => UpdateOrders.Interface;

    protected override void Awake() => Build();

    protected override void Start()
    {
        BtnStart?.OnClick.AddListener(OnClickStart);
        BtnItemInfo?.OnClick.AddListener(ShowBoostItemInfo);
        BtnItemInfoClose?.OnClick.AddListener(HideBoostItemInfo);
    }

    /// <summary>Collects the goal entries and booster slots from their containers (once).</summary>
    public void Build()
    {
        // The containers must be set before the first call, because later calls return here and
        // collect nothing more.
        if (_built) return;
        _built = true;
        if (ParentGoals != null)
            foreach (var child in ParentGoals.GameObject.Children)
            {
                var go = child;
                _goalGuis.Add(new GoalGui
                {
                    Go = go,
                    ImgSlot = go.Find("Slot")?.GetComponent<Image>(),
                    ImgIcon = go.Find("Icon")?.GetComponent<Image>(),
                    TxtCount = go.Find("Count")?.GetComponent<Text>(),
                });
            }
        if (BoostItems != null)
            foreach (var child in BoostItems.GameObject.Children)
            {
                var entry = child.GetComponent<BoosterItemEntry>();
                // Children without a booster entry are passed over, so the container may hold
                // other objects too.
                if (entry == null) continue;
                entry.CallbackToggle = OnToggleBoostItem;
                entry.Bind(); // the slots hear stock changes from the start, even before they are first shown
                _boostItems[entry.ItemType] = entry;
            }
    }

    public override void ShowPanel() => ShowPanel(CoreManager.InstanceOrNull?.StageNumber ?? 1);

    public void ShowPanel(int stageNumber)
    {
        Build();
        foreach (var e in _boostItems.Values) e.Bind();
        // A hide still pending from an earlier start or close would otherwise shut the dialog just
        // reopened.
        if (_hideRoutine != null) { StopRoutine(_hideRoutine); _hideRoutine = null; }
        PanelObject.SetActive(true);
        TouchBlockCover.Show(false);
        ItemInfoDialogue.Show(false);
        _stageNumber = stageNumber;
        // The data manager is asked first, then the design data under the stage's key. With
        // neither, the data is null: the difficulty counts as normal, and the reward text and
        // start button art stay as they were.
        _stageData = DataManager.InstanceOrNull?.GetStageData(stageNumber)
            ?? (Engine.Data.DesignData.HasItem(StageKey(stageNumber)) ? new GDE.GDEStageData(StageKey(stageNumber)) : null);
        // Boosters registered for an earlier start are dropped along with the picks in the slots,
        // so both sides begin empty.
        GameAdaptor.InstanceOrNull?.ClearAllBoostItems();
        ResetBoostItems();
        UpdateInformations();
        // Forced, so the hint and its timer start afresh even for a new player; the next line may
        // show it again at once.
        HideStartButtonGuide(true);
        if (stageNumber < 3) ShowStartButtonGuide();
        ReportLobbyOpen(LobbyGuiType.LevelInfo);
    }

    /// <summary>
    /// Pads to at least four digits: 7 gives "map_0007" and 12345 gives "map_12345".
    /// </summary>
    private static string StageKey(int n) => string.Format("map_{0:D4}", n);

    public override void HidePanel()
    {
        PanelObject.SetActive(false);
        LobbyDragCooldown();
        HideStartButtonGuide(true);
    }

    public override void ProcessEscapeKey()
    {
        // The booster page lies over the dialog, so the first press closes that page and the next
        // one the dialog.
        if (IsItemInfoShown) { HideBoostItemInfo(); return; }
        OnClickClose();
    }

    /// <summary>The close button: in game it leads back to the lobby.</summary>
    public override void OnClickClose()
    {
        if (IsTouchBlocked) return;
        // Outside a game the panel hides at once. In game it stays covered while the lobby is
        // requested, and further presses are ignored until the delayed hide.
        if (Phase != GamePhaseType.InGame) { HidePanel(); return; }
        TouchBlockCover.Show(true);
        HideLater();
        CoreManager.InstanceOrNull?.RequestReturnToLobby();
    }

    /// <summary>The start button.</summary>
    public void OnClickStart()
    {
        if (IsTouchBlocked) return;
        var core = CoreManager.InstanceOrNull;
        // Without a core manager the start counts as refused: the dialog stays open, uncovered and
        // with its picks kept, so the player can try again.
        bool accepted = core != null && core.RequestPlayGame(_stageNumber, GameMode.Normal);
        if (accepted)
        {
            TouchBlockCover.Show(true);
            // Must follow acceptance, since registering also clears the picks; a refused start
            // would otherwise lose them.
            RegisterBoostItems();
            HideLater();
        }
        HideStartButtonGuide(true);
    }

    private void HideLater()
    {
        // Replaces a pending hide, so at most one is waiting and the delay counts from the latest
        // request.
        if (_hideRoutine != null) StopRoutine(_hideRoutine);
        _hideRoutine = StartRoutine(HideAfter(HideDelay));
    }

    private IEnumerator<object?> HideAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        // Cleared before hiding, so that a later ShowPanel does not try to stop a routine that has
        // already done its work.
        _hideRoutine = null;
        HidePanel();
    }

    // ---- contents ----

    /// <summary>The difficulty as the art knows it: 1 hard, 2 very hard, anything else normal.</summary>
    public static int DifficultyIndex(int difficulty) => difficulty is 1 or 2 ? difficulty : 0;

    public int Difficulty => DifficultyIndex(_stageData?.difficulty ?? 0);

    public void UpdateInformations()
    {
        TxtStageNumber.Set(_stageNumber.ToString());
        // The caption is a function that may be evaluated later, so it captures this copy and not
        // the field, which the next ShowPanel changes.
        int stage = _stageNumber;
        TxtStartButtonStageNumber.SetText(Caption.From(() => string.Format(Texts.Get("Lobby/stage_title", "Stage {0}"), stage)));
        // The start button and the clear gold belong to the stage shown, so a jump to another stage
        // never shows the current stage's gold.
        if (_stageData != null)
        {
            // A missing sprite keeps the art already on the button instead of blanking it.
            if (ImgStartButton != null) ImgStartButton.Sprite = GetStartButtonSprite(Difficulty) ?? ImgStartButton.Sprite;
            TxtRewardPrice.Set(GameUtility.GetInGameReward(Difficulty).ToString());
        }
        UpdateDifficulty();
        UpdateGoals();
        UpdateBoostItems();
    }

    public Sprite? GetStartButtonSprite(int difficulty) => difficulty switch
    {
        2 => StartButtonVeryHardSprite,
        1 => StartButtonHardSprite,
        _ => StartButtonNormalSprite,
    };

    public static Color GetDifficultyTextColor(int difficulty) => difficulty switch
    {
        2 => Color.FromBytes(255, 0, 0),
        1 => Color.FromBytes(255, 133, 33),
        _ => Color.FromBytes(92, 205, 3),
    };

    public static string DifficultyText(int difficulty) => DifficultyIndex(difficulty) switch
    {
        1 => Texts.Get("Common/difficulty_hard", "Hard"),
        2 => Texts.Get("Common/difficulty_very_hard", "Very Hard"),
        _ => Texts.Get("Common/difficulty_normal", "Normal"),
    };

    public void UpdateDifficulty()
    {
        int d = Difficulty;
        if (TxtDifficulty != null)
        {
            TxtDifficulty.Show(() => DifficultyText(d));
            TxtDifficulty.Color = GetDifficultyTextColor(d);
        }
        if (ImgDifficultyBack != null && d < DifficultyBackSprite.Length) ImgDifficultyBack.Sprite = DifficultyBackSprite[d];
        if (ImgDifficultyMark != null && d < DifficultyMarkSprite.Length)
        {
            ImgDifficultyMark.Sprite = DifficultyMarkSprite[d];
            // A difficulty without art hides the mark, and one with art brings it back after an
            // earlier stage hid it.
            ImgDifficultyMark.GameObject.Show(DifficultyMarkSprite[d] != null);
        }
    }

    /// <summary>
    /// Fills the slots in the order the objectives are listed. With two goals and four slots, 0 and
    /// 1 are shown and 2 and 3 hidden; goals beyond the last slot are not shown.
    /// </summary>
    public void UpdateGoals()
    {
        GameUtility.GetStageObjectives(_stageNumber, _goals);
        int index = 0;
        int d = Difficulty;
        foreach (var (type, count) in _goals)
        {
            if (!GetGoalGui(index, out var gui)) break;
            gui.Go.Show(true);
            if (gui.ImgSlot != null && d < GoalSlotSprite.Length && GoalSlotSprite[d] != null) gui.ImgSlot.Sprite = GoalSlotSprite[d];
            if (gui.ImgIcon != null) gui.ImgIcon.Sprite = DialogKit.BlockIcon(GameUtility.GetBlockIconIndex(type));
            gui.TxtCount.Set(count.ToString());
            index++;
        }
        // Continues from the first unused slot, which may still show a goal of the stage opened
        // before.
        for (; index < _goalGuis.Count; index++) _goalGuis[index].Go.Show(false);
    }

    /// <summary>
    /// On false, gui is null despite its type, so callers must test the result first.
    /// </summary>
    public bool GetGoalGui(int index, out GoalGui gui)
    {
        if (index >= 0 && index < _goalGuis.Count) { gui = _goalGuis[index]; return true; }
        gui = null!;
        return false;
    }

    // ---- boosters ----

    public void UpdateBoostItems() { foreach (var e in _boostItems.Values) e.UpdateInformation(); }

    public void ResetBoostItems() { foreach (var e in _boostItems.Values) e.Reset(); }

    /// <summary>Hands every picked booster to the adaptor, which spends one of each, then unpicks them all.</summary>
    public void RegisterBoostItems()
    {
        var adaptor = GameAdaptor.InstanceOrNull;
        // Without an adaptor nothing is registered, yet the picks are still cleared below.
        foreach (var e in _boostItems.Values)
            if (e.IsOn) adaptor?.RegisterBoostItem(e.ItemType);
        ResetBoostItems();
    }

    public void OnToggleBoostItem() => HideStartButtonGuide(false);

    public void ShowBoostItemInfo()
    {
        ItemInfoDialogue.Show(true);
        HideStartButtonGuide(false);
    }

    public void HideBoostItemInfo() => ItemInfoDialogue.Show(false);

    // ---- the start hint ----

    public void ShowStartButtonGuide() => StartButtonGuide.Show(true);

    /// <summary>Hides the hint; a new player (at most stage 1 cleared) keeps it unless forced.</summary>
    public void HideStartButtonGuide(bool force)
    {
        // A missing core manager counts as stage 1, so an unforced call then leaves the hint and
        // its timer alone. From a last cleared stage of 2 on, touching a booster hides the hint
        // and restarts the wait.
        if (!force && (CoreManager.InstanceOrNull?.LastClearedStageId ?? 1) <= 1) return;
        StartButtonGuide.Show(false);
        _startButtonGuideTimer = 0f;
    }

    protected override void Update()
    {
        _startButtonGuideTimer += Time.DeltaTime;
        if (_startButtonGuideTimer < GuideInterval) return;
        // Restarts even when the conditions below fail: if the booster page is open as the 5
        // seconds end, the next chance comes a full interval later.
        _startButtonGuideTimer = 0f;
        if (IsOpenPanel && StartButtonGuide != null && ItemInfoDialogue != null && !StartButtonGuide.ActiveSelf && !ItemInfoDialogue.ActiveSelf
            && _stageNumber >= 3 && _stageNumber <= 8)
            ShowStartButtonGuide();
    }
}
