/*
 * Drives the lobby's menu panel from the player's progress: ShowPanel slides the top bar in, and
 * UpdateInformation then redraws the start button, goal animals, chapter rewards and side offers
 * from the shared managers. Start wires the buttons and the event bus, whose events refresh single
 * parts without a full redraw. Update ticks the three countdowns, hides the start button under
 * open windows and brings the pointing hand back. The slot lists must exist before the redraws can
 * fill them, which Awake sees to through BuildSlots. The reward pop-up runs as a routine guarded
 * by one busy flag.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The lobby's main menu over the map: the start button with the next stage, the chapter title and its goal
/// animals, the chapter-reward pop-up, and the side buttons (shop, gold for an advertisement, the first offer,
/// the rescue center with its mark).
/// </summary>
public sealed partial class LobbyMainMenu : Component
{
    public sealed class GoalAnimalGui
    {
        /// <summary>
        /// Zero until UpdateGoalAnimals fills the slot; DisableGoalAnimal and EnableGoalAnimal find
        /// their slot by it.
        /// </summary>
        public int StageNumber;
        public GameObject? Go, Stage;
        public Image? ImgIcon;
        public Button? BtnSlot;
        public BgText TxtStageNumber;
    }

    public sealed class ChapterRewardGui
    {
        public GameObject? Go;
        public Image? ImgIcon;
        public Text? TxtCount;
    }

    public static readonly Color DisabledNumberColor = new(168 / 255f, 168 / 255f, 168 / 255f, 1f);

    public float DefaultTopMenuPosition = -150f;
    public Sprite? StartArrowNormalSprite, StartArrowHardSprite, StartArrowVeryHardSprite, StartArrowDisabledSprite;
    public OnOffSprite StartButtonSprite;
    /// <summary>The gold-for-a-video button's faces without and with premium ad removal: On while ready, Off cooling down.</summary>
    public OnOffSprite AdGoldNormalSprite, AdGoldPremiumSprite;
    public Image? ImgAdGoldButtonOn, ImgAdGoldButtonOff;
    public GameObject? Panel, ChapterRewardPanel, ChapterRewardButton, RedDot, BottomPanel, LeftPanel, RightPanel, StartButtonGuide;
    /// <summary>The start button with its guide, and its stage card: kept out of sight while a window lies over the map.</summary>
    public CanvasGroup[] HiddenUnderWindows = Array.Empty<CanvasGroup>();
    public GameObject? AdGoldButtonOn, AdGoldButtonOff, LimitedShopIcon, EventGameButton;
    public Transform? TrGoalAnimals, TrChapterRewards;
    public RectTransform? RttrTop, RttrStartButton;
    public Image? ImgStartButton, ImgStartButtonArrow;
    public Button? BtnStartButton, BtnChapterReward, BtnShop, BtnAdGold, BtnLimitedShop, BtnRescueCenter, BtnClosePopup, BtnEventGame;
    public Text? TxtStageNumber, TxtStageNumberBack, TxtAdGoldTimer, TxtLimitedShopTimer, TxtChapterTitle, TxtEventGameTimer;
    /// <summary>
    /// With null here EnterTopMenu leaves the top bar where it is and plays no sound.
    /// </summary>
    public LobbyMenuEnterSetting? EnterSetting = new();

    private readonly List<GoalAnimalGui> _goalAnimals = new();
    private readonly List<ChapterRewardGui> _chapterRewardGuis = new();
    /// <summary>
    /// True from the start of an opening or closing animation until its wait ends. Clicks in
    /// between are dropped, so two routines cannot scale or switch the panel against each other.
    /// </summary>
    private bool _onRewardPanelProcess;
    private float _startButtonGuideTimer;
    private bool _enabledGoldAd;
    private readonly MenuCountdown _adGoldCountdown, _limitedShopCountdown, _eventGameCountdown;
    private bool _built;

    public LobbyMainMenu()
    {
        // The text is passed as a function because the text fields are still null while the
        // constructor runs. The second argument is the step for when time is up: the ad button
        // re-reads its state, while the two offers have expiry steps of their own.
        _adGoldCountdown = new MenuCountdown(() => TxtAdGoldTimer, UpdateAdGoldButton);
        _limitedShopCountdown = new MenuCountdown(() => TxtLimitedShopTimer, ExpireLimitedShop, () => CoreManager.InstanceOrNull?.SettingsData != null);
        _eventGameCountdown = new MenuCountdown(() => TxtEventGameTimer, ExpireEventGame);
    }

    public IReadOnlyList<GoalAnimalGui> GoalAnimals => _goalAnimals;
    public IReadOnlyList<ChapterRewardGui> ChapterRewards => _chapterRewardGuis;
    public bool IsRewardPopupBusy => _onRewardPanelProcess;
    public bool IsLimitedShopIconShown => _limitedShopCountdown.IsRunning;
    public DateTime LimitedShopExpiry => _limitedShopCountdown.End;
    public bool IsGoldAdAvailable => _enabledGoldAd;
    public bool IsEventGameActive => _eventGameCountdown.IsRunning;

    public override int UpdateOrder => UpdateOrders.Interface;

    protected override void Awake() => BuildSlots();

    /// <summary>Reads the goal-animal and reward slots from their containers (once).</summary>
    public void BuildSlots()
    {
        // Callers other than Awake may run this too; without the flag a second pass would add each
        // child twice.
        if (_built) return;
        _built = true;
        // Child order becomes slot order, and the redraws fill slots by index, so reordering the
        // children moves the animals. A missing icon or button leaves its field null, which the
        // redraws check.
        if (TrGoalAnimals != null)
            foreach (var child in TrGoalAnimals.GameObject.Children)
                _goalAnimals.Add(new GoalAnimalGui
                {
                    Go = child,
                    Stage = child.Find("Stage"),
                    ImgIcon = child.Find("Icon")?.GetComponent<Image>(),
                    BtnSlot = child.Find("Slot")?.GetComponent<Button>(),
                    TxtStageNumber = new BgText(child.Find("Stage/Number/Front")?.GetComponent<Text>(), child.Find("Stage/Number/Back")?.GetComponent<Text>()),
                });
        if (TrChapterRewards != null)
            foreach (var child in TrChapterRewards.GameObject.Children)
                _chapterRewardGuis.Add(new ChapterRewardGui
                {
                    Go = child,
                    ImgIcon = child.Find("Icon")?.GetComponent<Image>(),
                    TxtCount = child.Find("Count")?.GetComponent<Text>(),
                });
    }

    protected override void Start()
    {
        BtnStartButton?.OnClick.AddListener(OnClickStart);
        BtnChapterReward?.OnClick.AddListener(ToggleChapterReward);
        BtnClosePopup?.OnClick.AddListener(OnClickBackground);
        BtnShop?.OnClick.AddListener(() => UIManager.InstanceOrNull?.ShowShop());
        BtnAdGold?.OnClick.AddListener(OnClickAdGold);
        BtnLimitedShop?.OnClick.AddListener(() => UILobbyManager.InstanceOrNull?.ShowShopLimitedFirst());
        BtnEventGame?.OnClick.AddListener(() => UIManager.InstanceOrNull?.ShowEventGame());
        BtnRescueCenter?.OnClick.AddListener(() => { LobbySound.Play("UI_General_Tab"); UILobbyManager.InstanceOrNull?.ShowRescueCenter(); });
        StartButtonGuide?.SetActive(false);
        // The panel stays hidden until ShowPanel. The buttons are wired before the bus is looked
        // up, so they work even where there is no bus.
        Panel?.SetActive(false);
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        bus.AddListener<EvntAdGoldAcquired>(_ => UpdateAdGoldButton());
        bus.AddListener<EvntBookRewardAcquired>(_ => UpdateRedDot());
        bus.AddListener<EvntChapterCompleted>(_ => UpdateRedDot());
        bus.AddListener<EvntLanguageChanged>(_ => UpdateChapterTitle(CoreManager.InstanceOrNull?.StageNumber ?? 1));
        bus.AddListener<EvntLobbyMenuOpen>(_ => { _startButtonGuideTimer = 0f; HideStartButtonGuide(false); });
        bus.AddListener<EvntShopItemPurchased>(e =>
        {
            // Ad removal can change the banner height that the top bar's position depends on, and
            // the face of the gold button, so both are worked out again.
            if (e.ShopItemKey is "shop_ad_remover" or "shop_ad_remover_premium") { EnterTopMenu(); UpdateAdGoldButton(); }
            else if (e.ShopItemKey is CoreManager.LimitedShopItem1 or CoreManager.LimitedShopItem2) UpdateLimitedShopIcon();
        });
    }

    // ---- panels ----

    public void ShowPanel()
    {
        Panel?.SetActive(true);
        EnterTopMenu();
        ShowEventScenePanels();
        UpdateInformation();
    }

    public void HidePanel() => Panel?.SetActive(false);

    public void ShowEventScenePanels()
    {
        BottomPanel?.SetActive(true);
        LeftPanel?.SetActive(true);
        RightPanel?.SetActive(true);
        // A player with at most one cleared stage gets the pointing hand at once; later players
        // get it from the timer in Update.
        if ((CoreManager.InstanceOrNull?.LastClearedStageId ?? 0) <= 1) StartButtonGuide?.SetActive(true);
    }

    public void HideEventScenePanels()
    {
        BottomPanel?.SetActive(false);
        LeftPanel?.SetActive(false);
        RightPanel?.SetActive(false);
    }

    private void EnterTopMenu()
    {
        if (RttrTop == null || EnterSetting == null) return;
        var ui = UILobbyManager.InstanceOrNull;
        // Lower means more negative here: with the default of -150, a banner of 100 and a cutout
        // of 40, the bar comes to rest at -290.
        float target = DefaultTopMenuPosition - (ui?.CalcBannerAdHeight() ?? 0f) - (ui?.CalcCutout() ?? 0f);
        // A slide still running would go on writing the position after the reset, so it is ended
        // before the bar jumps to 200 and slides again.
        Tween.Kill(RttrTop);
        RttrTop.AnchoredPosition = new Vector2(0, 200);
        RttrTop.AnchorMoveY(target, EnterSetting.Duration).SetEase(EnterSetting.Ease);
        OnAnimationEvent("EnterSound");
    }

    /// <summary>Events of the menu's entrance: "EnterSound" plays its sound; other names do nothing.</summary>
    private static void OnAnimationEvent(string eventName)
    {
        if (eventName == "EnterSound") LobbySound.Play(EnterSound);
    }

    public const string EnterSound = "UI_General_UIup";

    // ---- contents ----

    public void UpdateInformation()
    {
        var core = CoreManager.InstanceOrNull;
        int n = core?.StageNumber ?? 1;
        // Once all stages are cleared the button takes its off face, the disabled arrow and the
        // grey number; OnClickStart then answers with a message.
        bool cleared = core?.IsClearedAllStages() ?? false;
        if (ImgStartButtonArrow != null && core?.StageData != null)
            ImgStartButtonArrow.Sprite = cleared ? StartArrowDisabledSprite : core.StageData.difficulty switch
            {
                2 => StartArrowVeryHardSprite,
                1 => StartArrowHardSprite,
                _ => StartArrowNormalSprite,
            };
        if (ImgStartButton != null) ImgStartButton.Sprite = StartButtonSprite.GetSprite(!cleared) ?? ImgStartButton.Sprite;
        if (TxtStageNumber != null)
        {
            TxtStageNumber.Set(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            TxtStageNumber.Color = cleared ? DisabledNumberColor : Color.White;
        }
        TxtStageNumberBack.Set(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        UpdateRedDot();
        UpdateGoalAnimals(ShownChapterStage());
        UpdateChapterRewards();
        UpdateAdGoldButton();
        UpdateLimitedShopIcon();
        UpdateEventGameIcon();
    }

    /// <summary>
    /// The stage whose chapter the menu shows: the next stage, or the last one once every stage is cleared (the
    /// next number then lies past the last chapter, which left the banner, rescues and reward empty).
    /// </summary>
    private static int ShownChapterStage()
    {
        var core = CoreManager.InstanceOrNull;
        int n = core?.StageNumber ?? 1;
        // With a limit of 200 and a next number of 201 this gives 200. With a limit of 0, or no
        // core, the number passes through unchanged.
        return core is { StageLimit: > 0 } ? Math.Min(n, core.StageLimit) : n;
    }

    private void UpdateRedDot() => RedDot?.SetActive(CoreManager.InstanceOrNull?.IsExistNonAcquiredBookReward() ?? false);

    private void UpdateChapterTitle(int stage)
    {
        var chapter = DataManager.InstanceOrNull?.GetChapterDataFromStageNumber(stage);
        if (chapter == null || TxtChapterTitle == null) return;
        TxtChapterTitle.Set(Texts.Term("World/" + chapter.Key + "_title", "Chapter " + chapter.sequence));
    }

    public void UpdateGoalAnimals(int currentStage)
    {
        var data = DataManager.InstanceOrNull;
        var chapter = data?.GetChapterDataFromStageNumber(currentStage);
        if (chapter == null) return;
        ChapterRewardButton?.SetActive(true);
        UpdateChapterTitle(currentStage);
        // A chapter can have fewer rescue stages than there are slots, so slots still showing from
        // the last redraw must go dark first.
        foreach (var g in _goalAnimals) g.Go?.SetActive(false);
        int cleared = CoreManager.InstanceOrNull?.LastClearedStageId ?? 0;
        int i = 0;
        // Walks the chapter's stages in order and gives each rescue stage the next free slot. With
        // stages 11 to 20 and rescues at 13 and 17, slots 0 and 1 are used; rescues beyond the
        // last slot are not shown.
        for (int t = chapter.start; t <= chapter.end && i < _goalAnimals.Count; t++)
        {
            var stage = data!.GetStageData(t);
            if (!CoreManager.IsRescueStage(stage)) continue;
            var g = _goalAnimals[i++];
            g.StageNumber = t;
            g.Go?.SetActive(true);
            if (g.ImgIcon != null) g.ImgIcon.Sprite = ResourceManager.InstanceOrNull?.GetAnimalIcon(t, t <= cleared);
            if (g.BtnSlot != null)
            {
                // The slots are reused on each redraw; without this a click would also open the
                // animals of earlier redraws.
                g.BtnSlot.OnClick.RemoveAllListeners();
                string animal = stage!.reward_animal!.Key;
                // The loop shares one t among all handlers, so the click needs its own copy;
                // otherwise each slot would report the value t had after the loop.
                int stageNumber = t;
                g.BtnSlot.OnClick.AddListener(() => { UILobbyManager.InstanceOrNull?.ShowAnimalDetailInfo(animal, stageNumber); LobbySound.Play("UI_General_Tab"); });
            }
            g.Stage?.SetActive(t > cleared);
            if (t > cleared) g.TxtStageNumber.SetText(t.ToString());
        }
    }

    /// <summary>
    /// Shows the slot as not yet rescued, although the progress may already count the stage as
    /// cleared. That lets a rescue be played first and EnableGoalAnimal turn the slot afterwards; a
    /// stage without a slot is ignored.
    /// </summary>
    public void DisableGoalAnimal(int stageNumber)
    {
        var g = _goalAnimals.FirstOrDefault(x => x.StageNumber == stageNumber);
        if (g == null) return;
        if (g.ImgIcon != null) g.ImgIcon.Sprite = ResourceManager.InstanceOrNull?.GetAnimalIcon(stageNumber, false);
        g.Stage?.SetActive(true);
        g.TxtStageNumber.SetText(stageNumber.ToString());
    }

    public void EnableGoalAnimal(int stageNumber)
    {
        var g = _goalAnimals.FirstOrDefault(x => x.StageNumber == stageNumber);
        if (g == null) return;
        if (g.ImgIcon != null) g.ImgIcon.Sprite = ResourceManager.InstanceOrNull?.GetAnimalIcon(stageNumber, true);
        g.Stage?.SetActive(false);
        if (g.Go != null)
        {
            g.Go.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            g.Go.Transform.ScaleTo(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        }
    }

    public void HideChapterRewardButton() => ChapterRewardButton?.SetActive(false);

    private void UpdateChapterRewards()
    {
        var chapter = DataManager.InstanceOrNull?.GetChapterDataFromStageNumber(ShownChapterStage());
        if (chapter == null) return;
        var rewards = new[] { (chapter.reward_item1_type, chapter.reward_item1_value), (chapter.reward_item2_type, chapter.reward_item2_value), (chapter.reward_item3_type, chapter.reward_item3_value) };
        // Rewards and slots pair up by index, and the shorter list sets the end. An amount of 0
        // hides its slot; the icon and count are still written but not seen.
        for (int k = 0; k < rewards.Length && k < _chapterRewardGuis.Count; k++)
        {
            var (type, value) = rewards[k];
            var slot = _chapterRewardGuis[k];
            slot.Go?.SetActive(value > 0);
            if (slot.ImgIcon != null) slot.ImgIcon.Sprite = ResourceManager.InstanceOrNull?.GetRewardIcon(type, true);
            if (slot.TxtCount != null) slot.TxtCount.Value = GameUtility.GetRewardCountString(type, value);
        }
    }

    // ---- chapter-reward pop-up ----

    public void ToggleChapterReward()
    {
        if (ChapterRewardPanel == null || _onRewardPanelProcess) return;
        StartRoutine(ChapterRewardPanel.ActiveSelf ? HideRewardPanelProcess() : ShowRewardPanelProcess());
    }

    public void OnClickBackground()
    {
        if (ChapterRewardPanel is { ActiveSelf: true } && !_onRewardPanelProcess) StartRoutine(HideRewardPanelProcess());
    }

    private IEnumerator<object?> ShowRewardPanelProcess()
    {
        _onRewardPanelProcess = true;
        LobbySound.Play("UI_General_PopupDetail");
        ChapterRewardPanel!.SetActive(true);
        ChapterRewardPanel.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        ChapterRewardPanel.Transform.ScaleTo(Vector3.One, 0.25f).SetEase(Ease.OutBack);
        // Waits a little longer than the 0.25 s scaling, so the flag falls once the panel has
        // reached full size.
        yield return new WaitForSeconds(0.3f);
        _onRewardPanelProcess = false;
    }

    private IEnumerator<object?> HideRewardPanelProcess()
    {
        _onRewardPanelProcess = true;
        LobbySound.Play("UI_General_PopupDetail_Close");
        ChapterRewardPanel!.Transform.ScaleTo(new Vector3(0.3f, 0.3f, 1f), 0.3f).SetEase(Ease.InBack);
        // The panel must stay active until the 0.3 s shrink is over, and the wait of 0.5 s leaves
        // room for that. The scale is then put back to full, ready for a showing that does not
        // animate.
        yield return new WaitForSeconds(0.5f);
        ChapterRewardPanel.SetActive(false);
        ChapterRewardPanel.Transform.LocalScale = Vector3.One;
        _onRewardPanelProcess = false;
    }

    // ---- start button ----

    public void OnClickStart()
    {
        var core = CoreManager.InstanceOrNull;
        var ui = UIManager.InstanceOrNull;
        if (core == null) return;
        LobbySound.Play("UI_General_Tab");
        if (core.IsClearedAllStages())
        {
            ui?.AddFloatingSystemMessage(Texts.Get("Lobby/puzzle_complete_system", "You cleared every stage! More are on the way."));
            return;
        }
        // With a level window present it opens for the stage and this method starts nothing
        // itself; without one the game is requested directly.
        if (ui?.CtrlLevelInfo != null) ui.ShowLevelInfo(core.StageNumber);
        else core.RequestPlayGame(core.StageNumber, GameMode.Normal);
    }

    // ---- per frame ----

    public void ShowStartButtonGuide() => StartButtonGuide?.SetActive(true);

    public void HideStartButtonGuide(bool force)
    {
        // Without force the hand stays for a player with at most one cleared stage, even when a
        // window opens.
        if (force || (CoreManager.InstanceOrNull?.LastClearedStageId ?? 0) > 1) StartButtonGuide?.SetActive(false);
    }

    protected override void Update()
    {
        // What a window covers does not show through its dimmed background: the start button, its pointing
        // hand and the stage card wait until the window is closed.
        bool covered = UILobbyManager.InstanceOrNull?.IsOpenLobbyMenu() == true;
        foreach (var group in HiddenUnderWindows)
        {
            // Alpha hides the group and the raycast switch keeps clicks from landing on what
            // cannot be seen. The objects stay active, so their own state is untouched.
            group.Alpha = covered ? 0f : 1f;
            group.BlocksRaycasts = !covered;
        }
        _startButtonGuideTimer += Time.DeltaTime;
        if (_startButtonGuideTimer >= 3f)
        {
            _startButtonGuideTimer = 0f;
            var core = CoreManager.InstanceOrNull;
            // Tried every three seconds: the hand returns if no window, post-clear sequence or
            // dialogue is running. It serves players who have cleared stage 2 or later and are
            // still in the first two chapters; newer players already have it from
            // ShowEventScenePanels.
            if (core is { Phase: GamePhaseType.Lobby } && StartButtonGuide != null && !StartButtonGuide.ActiveInHierarchy
                && UILobbyManager.InstanceOrNull?.IsOpenLobbyMenu() != true && LobbyManager.InstanceOrNull?.OnStageProgress != true
                && UIManager.InstanceOrNull?.IsOpenCharacterDialogue != true && core.LastClearedStageId >= 2
                && (LobbyManager.InstanceOrNull?.CurrentChapterNumber ?? 1) <= 2)
                ShowStartButtonGuide();
        }
        _adGoldCountdown.Tick(Time.DeltaTime);
        _limitedShopCountdown.Tick(Time.DeltaTime);
        _eventGameCountdown.Tick(Time.DeltaTime);
        if (StartButtonGuide is { ActiveSelf: true })
        {
            // The absolute sine swings the scale between 1 and 1.12, about once a second (pi / 3
            // s).
            float s = 1f + 0.12f * MathF.Abs(MathF.Sin(Time.Elapsed * 3f));
            StartButtonGuide.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
