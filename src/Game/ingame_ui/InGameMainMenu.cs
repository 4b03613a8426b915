using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The stage's HUD: stage number and difficulty, the goals counted down, the move counter with its colour and
/// warnings, the options menu with retire, the hammer slots, and the result mode that counts the moves left and
/// the gold earned once the stage is won. It learns about play only through the board's events.
/// </summary>
public sealed partial class InGameMainMenu : Component
{
    public enum ResultSkipPhase { Ignore = 0, SkipEnable = 1, Complete = 2 }

    /// <summary>One goal entry of the HUD.</summary>
    public sealed class ObjectiveInfo
    {
        public GameObjectiveType ObjectiveType;
        public int CurrentCount;
        public GameObject? Go, GoCount, CompleteMark;
        public RectTransform? RttrIcon;
        public Image? ImgIcon;
        public BgText TxtCount;
    }

    public const int WarningMoveCount = 5;
    public const float OptionTransition = 0.5f;
    public const float MoveWarningDuration = 2f;

    // ---- scene references (set by the builder) ----
    public float TopMenuOutPosition = 260f;
    public float DefaultTopMenuPosition;
    public Sprite?[] DifficultySprites = Array.Empty<Sprite?>();
    public OnOffSprite BgmOptionSprites, SfxOptionSprites;
    public GameObject? Panel, GoalPanel, ResultPanel, OptionDetails, BottomMovesWarning, ResultSkipMessage, DifficultyMark;
    public RectTransform? RttrTopArea, RttrBottomArea, RttrMoveCount, RttrResultTop, RttrMoveCounterPulse;
    public Image? ImgDifficulty, ImgOptionBgm, ImgOptionSfx;
    public Button? BtnOption, BtnOptionBgm, BtnOptionSfx, BtnExitGame;
    public Text? TxtStageNumber, TxtMoveCounter, TxtResultGold, TxtMoveWarningCount, TxtResultMoveCount;
    public float EnterDuration = 0.45f;
    public Ease EnterEase = Ease.OutBack;
    public Transform? ParentGoals;

    // ---- state ----
    private int _stageNumber;
    private InGameStageInfo _stage = new();
    private readonly List<ObjectiveInfo> _objectiveInfos = new();
    private bool _built;
    private bool _openingOption;
    private ResultSkipPhase _resultSkipPhase = ResultSkipPhase.Ignore;
    private int _resultGold;
    private int _resultMoveCount;
    private bool _resultGoldReported;
    private bool _moveWarningAnimation;
    private readonly List<Routine> _warningRoutines = new();
    private Routine? _optionRoutine;
    private bool _shown;

    public override int UpdateOrder => UpdateOrders.Interface;

    public bool IsOpenOption => OptionDetails != null && OptionDetails.ActiveInHierarchy;
    public bool IsShown => _shown;
    public bool IsMoveWarningAnimation => _moveWarningAnimation;
    public bool IsBottomMovesWarningShown => BottomMovesWarning is { ActiveSelf: true };
    public ResultSkipPhase SkipPhase => _resultSkipPhase;
    public int ResultGold => _resultGold;
    public int ResultMoveCount => _resultMoveCount;
    public IReadOnlyList<ObjectiveInfo> ObjectiveInfos { get { EnsureBuilt(); return _objectiveInfos; } }
    public Color MoveCounterColor => TxtMoveCounter?.Color ?? Color.White;
    public string MoveCounterText => TxtMoveCounter?.Value ?? "";

    /// <summary>Builds the goal entries and hammer slots from the children (once).</summary>
    public void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        _objectiveInfos.Clear();
        if (ParentGoals != null)
        {
            foreach (var child in ParentGoals.GameObject.Children)
            {
                var icon = child.Find("Icon");
                _objectiveInfos.Add(new ObjectiveInfo
                {
                    ObjectiveType = GameObjectiveType.None,
                    Go = child,
                    GoCount = child.Find("Count"),
                    CompleteMark = child.Find("Complete Mark"),
                    RttrIcon = icon?.RectTransform,
                    ImgIcon = icon?.GetComponent<Image>(),
                    TxtCount = new BgText(child.Find("Count/Value")?.GetComponent<Text>(), child.Find("Count/Back")?.GetComponent<Text>()),
                });
            }
        }
        BuildActiveItems();
    }

    protected override void Start()
    {
        EnsureBuilt();
        _openingOption = false;
        _resultSkipPhase = ResultSkipPhase.Ignore;
        _selectedActiveItemType = InGameItemType.None;
        Panel?.SetActive(false);
        BtnOption?.OnClick.AddListener(OnClickOption);
        BtnOptionBgm?.OnClick.AddListener(OnClickBgm);
        BtnOptionSfx?.OnClick.AddListener(OnClickSfx);
        BtnExitGame?.OnClick.AddListener(OnClickExitGame);
        BindEventGameHelper();
        StartActiveItems();
        OptionDetails?.SetActive(false);
        BottomMovesWarning?.SetActive(false);
        RefreshStage();

        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        bus.AddListener<EvntLoadingCoverPhase>(OnEvent);
        bus.AddListener<EvntInGameActiveItemState>(OnEvent);
        bus.AddListener<EvntInGameBlockDestroyed>(OnEvent);
        bus.AddListener<EvntInGameGoalParticleArrival>(OnEvent);
        bus.AddListener<EvntInGameMoveCount>(OnEvent);
        bus.AddListener<EvntInGameObjectCount>(OnEvent);
        bus.AddListener<EvntInGameTouchBegan>(OnEvent);
        bus.AddListener<EvntInGameState>(OnEvent);
    }

    protected override void OnDestroy()
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        bus.RemoveListener<EvntLoadingCoverPhase>(OnEvent);
        bus.RemoveListener<EvntInGameActiveItemState>(OnEvent);
        bus.RemoveListener<EvntInGameBlockDestroyed>(OnEvent);
        bus.RemoveListener<EvntInGameGoalParticleArrival>(OnEvent);
        bus.RemoveListener<EvntInGameMoveCount>(OnEvent);
        bus.RemoveListener<EvntInGameObjectCount>(OnEvent);
        bus.RemoveListener<EvntInGameTouchBegan>(OnEvent);
        bus.RemoveListener<EvntInGameState>(OnEvent);
    }

    /// <summary>Stage label, difficulty mark, first move count (already in its colour) and the goals.</summary>
    public void RefreshStage()
    {
        _stage = InGameStageInfo.Current();
        _stageNumber = _stage.StageNumber;
        var core = CoreManager.InstanceOrNull;
        int label = _stageNumber;
        bool eventMode = core != null && core.GameMode == GameMode.Event;
        if (eventMode && core!.SaveRecord is { } save && save.EventGame.CurrentStage > 0) label = save.EventGame.CurrentStage;
        if (TxtStageNumber != null) TxtStageNumber.Show(() => HudKit.T("InGame/stage_number", "Stage {VALUE}", label));
        if (_stage.HasRecord)
        {
            // A mode-2 event stage starts from the event game's pool of turns rather than the stage's moves.
            ShowMoveCount(core != null && core.GetEventMoveCount(out int eventTurns) ? eventTurns : _stage.MoveLimit);
            // every stage of the campaign wears its difficulty, the normal ones too; an event stage's helper takes the place
            bool mark = !eventMode;
            DifficultyMark?.SetActive(mark);
            if (ImgDifficulty != null && _stage.Difficulty >= 0 && _stage.Difficulty < DifficultySprites.Length)
                ImgDifficulty.Sprite = DifficultySprites[_stage.Difficulty];
        }
        InitializeObjectives();
    }

    public void InitializeObjectives()
    {
        EnsureBuilt();
        if (!_stage.HasRecord) return;
        foreach (var o in _objectiveInfos)
        {
            o.ObjectiveType = GameObjectiveType.None;
            o.Go?.SetActive(false);
            o.CompleteMark?.SetActive(false);
            o.GoCount?.SetActive(true);
        }
        int index = 0;
        foreach (var (type, count) in _stage.Goals)
        {
            if (index >= _objectiveInfos.Count) break;
            var o = _objectiveInfos[index++];
            o.ObjectiveType = type;
            o.CurrentCount = count;
            o.Go?.SetActive(true);
            if (o.ImgIcon != null) o.ImgIcon.Sprite = HudKit.GoalIcon(type);
            o.TxtCount.SetText(count.ToString());
        }
        HudKit.CentreActive(ParentGoals, GoalSpacing);
    }

    /// <summary>Distance between the centres of two goal entries on the HUD.</summary>
    public float GoalSpacing = 84f;

    public static Color GetMoveCounterColor(int remainCount) => remainCount < 6 ? HudKit.MoveWarningColor : Color.White;

    private void ShowMoveCount(int n)
    {
        if (TxtMoveCounter == null) return;
        TxtMoveCounter.Value = n.ToString();
        TxtMoveCounter.Color = GetMoveCounterColor(n);
        // Stages that start with few moves warn from the first frame; the warning stays for the stage.
        if (n <= WarningMoveCount) _moveWarningAnimation = true;
    }

    // ---- showing the HUD ----

    /// <summary>Shows the HUD (the loading cover has left) and slides its top menu in.</summary>
    public void ShowHud()
    {
        if (_shown) return;
        _shown = true;
        RefreshStage();
        Panel?.SetActive(true);
        GoalPanel?.SetActive(true);
        ResultPanel?.SetActive(false);
        UpdateActiveItems();
        ProcessEventGameHelper();
        EnterTopMenu();
    }

    public void EnterTopMenu()
    {
        if (RttrTopArea == null) return;
        var ui = UIGameManager.InstanceOrNull;
        float target = DefaultTopMenuPosition - (ui?.CalcBannerAdHeight() ?? 0) - (ui?.CalcCutout() ?? 0);
        Tween.Kill(RttrTopArea);
        RttrTopArea.AnchoredPosition = new Vector2(0, TopMenuOutPosition);
        RttrTopArea.AnchorMoveY(target, EnterDuration).SetEase(EnterEase);
        if (RttrResultTop != null) RttrResultTop.AnchoredPosition = new Vector2(0, target);
        Audio.PlaySound("Puzzle_StageStart_UIup");
    }

    public Vector2 GetTopMenuPosition() => RttrTopArea?.AnchoredPosition ?? Vector2.Zero;

    public float CalculateMenuAreaHeight() => (RttrBottomArea?.SizeDelta.Y ?? 0f) + (RttrTopArea?.SizeDelta.Y ?? 0f);

    public RectTransform? GetGoalIconRttr(GameObjectiveType type)
    {
        foreach (var o in ObjectiveInfos)
            if (o.ObjectiveType == type) return o.RttrIcon;
        return null;
    }

    public ObjectiveInfo? FindObjective(GameObjectiveType type)
    {
        var infos = ObjectiveInfos;
        for (int i = 0; i < infos.Count; i++)
            if (infos[i].ObjectiveType == type) return infos[i];
        return null;
    }

    public void ShowActiveItemTurnInfo()
    {
        Punch(RttrMoveCounterPulse ?? RttrMoveCount, 1.35f);
        Audio.PlaySound("Puzzle_TurnItem_Add");
    }

    private static void Punch(RectTransform? rt, float scale)
    {
        if (rt == null) return;
        Tween.Kill(rt);
        rt.LocalScale = new Vector3(scale, scale, 1);
        rt.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).ReleaseWhenDone();
    }

    // ---- events ----

    public void OnEvent(EvntLoadingCoverPhase e)
    {
        if (!e.EnterGame || e.Phase != EvntLoadingCoverPhase.PhaseType.OnExit) return;
        ShowHud();
    }

    /// <summary>Without a loading cover (the developer's stage view) the HUD shows when the board gets ready.</summary>
    public void OnEvent(EvntInGameState e)
    {
        if (e.State == InGameStateType.Ready && UIManager.InstanceOrNull?.CtrlLoadingCover == null) ShowHud();
    }

    public void OnEvent(EvntInGameObjectCount e)
    {
        if (GameUtility.ValidateGoalParticleType(e.ObjectiveType)) return;
        var o = FindObjective(e.ObjectiveType);
        if (o == null) return;
        o.CurrentCount = e.Count;
        o.TxtCount.SetText(Math.Max(0, e.Count).ToString());
        if (e.Count <= 0)
        {
            if (o.CompleteMark is { ActiveSelf: false }) o.CompleteMark.SetActive(true);
            if (o.GoCount is { ActiveSelf: true }) o.GoCount.SetActive(false);
        }
    }

    public void OnEvent(EvntInGameGoalParticleArrival e)
    {
        var o = FindObjective(e.ObjectiveType);
        if (o == null) return;
        o.CurrentCount = Math.Max(0, o.CurrentCount - 1);
        o.TxtCount.SetText(o.CurrentCount.ToString());
        if (o.CurrentCount <= 0)
        {
            if (o.CompleteMark is { ActiveSelf: false })
            {
                PlayLimited("Puzzle_Object_Complete");
                o.CompleteMark.SetActive(true);
            }
            if (o.GoCount is { ActiveSelf: true }) o.GoCount.SetActive(false);
        }
        Punch(o.RttrIcon, 1.3f);
        PlayLimited("Puzzle_Object_Move");
    }

    public void OnEvent(EvntInGameMoveCount e)
    {
        if (TxtMoveCounter == null) return;
        if (GameManager.InstanceOrNull?.InGameState == InGameStateType.Result) return;
        int n = GameManager.InstanceOrNull?.RemainMoveCount ?? Math.Max(0, e.RemainMoveCount);
        ShowMoveCount(n);
        if (n >= 1 && n <= WarningMoveCount) StartMoveWarning(n);
    }

    private void StartMoveWarning(int n)
    {
        // A warning that is over gives its routine object to the next one (the list only serves to stop those
        // under way).
        Routine? over = null;
        for (int i = 0; i < _warningRoutines.Count; i++)
            if (!_warningRoutines[i].IsRunning)
            {
                over = _warningRoutines[i];
                _warningRoutines.RemoveAt(i);
                break;
            }
        _warningRoutines.Add(StartRoutineAgain(over, _moveWarning.Take(this, n)));
    }

    // The last moves each show a warning: its body is kept and run again, also after it was stopped where it waits
    // (the menu's routines are stopped with the stage's end), so its wait looks at run.Stopped first.
    private static readonly KeptRoutine<InGameMainMenu, int> _moveWarning = new(static run => MoveWarningProcess(run), endsWhenStopped: true);
    private static readonly WaitForSeconds _moveWarningWait = new(MoveWarningDuration);
    // The text of each count's warning, made once (a label bound to it reads it again when the language changes).
    private static readonly Func<string>?[] _movesLeftTexts = new Func<string>?[WarningMoveCount + 1];

    private static Func<string> MovesLeftText(int n) => _movesLeftTexts[n] ??= () => HudKit.T("InGame/moves_left", "{VALUE} moves left!", n);

    private static IEnumerator<object?> MoveWarningProcess(KeptRoutine<InGameMainMenu, int>.Run run)
    {
        while (true)
        {
            InGameMainMenu? menu = run.Owner;
            menu.BottomMovesWarning?.SetActive(true);
            if (menu.TxtMoveWarningCount != null) menu.TxtMoveWarningCount.Show(MovesLeftText(run.Args));
            Audio.PlaySound("Puzzle_Move_Warning");
            yield return _moveWarningWait;
            if (!run.Stopped) menu.BottomMovesWarning?.SetActive(false);
            menu = null; // a resting body holds no menu
            yield return KeptRoutine.End;
        }
    }

    public void OnEvent(EvntInGameTouchBegan e) => OnClickBackground();

    public void OnEvent(EvntInGameBlockDestroyed e)
    {
        if (GameManager.InstanceOrNull?.InGameState != InGameStateType.Result) return;
        if (!GameUtility.IsBombBlock(e.BlockType) || e.BreakType == BlockBreakType.Change) return;
        _resultGold += 1;
        InGameBoardLink.ProcessResultGold(1);
        if (TxtResultGold != null) TxtResultGold.Value = _resultGold.ToString();
    }

    private static void PlayLimited(string name)
    {
        var sm = SoundManager.InstanceOrNull;
        if (sm != null) sm.PlaySoundLimited(name);
        else Audio.PlaySound(name);
    }

    // ---- options menu ----

    private static bool CanStartSomething()
    {
        var gm = GameManager.InstanceOrNull;
        return gm != null && gm.InGameState == InGameStateType.InProgress && !gm.IsTutorialProcess;
    }

    public void OnClickOption()
    {
        if (!CanStartSomething() || _openingOption) return;
        Audio.PlaySound("UI_General_Tab");
        if (OptionDetails is { ActiveSelf: true }) StartOptionRoutine(CloseOptionProcess());
        else StartOptionRoutine(OpenOptionProcess());
    }

    private void StartOptionRoutine(IEnumerator<object?> r) => _optionRoutine = StartRoutine(r);

    private IEnumerator<object?> OpenOptionProcess()
    {
        _openingOption = true;
        OptionDetails?.SetActive(true);
        RefreshOptionImages();
        var rt = OptionDetails?.RectTransform;
        if (rt != null)
        {
            Tween.Kill(rt);
            rt.LocalScale = new Vector3(0.6f, 0.6f, 1);
            rt.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
        }
        yield return new WaitForSeconds(OptionTransition);
        _openingOption = false;
    }

    private IEnumerator<object?> CloseOptionProcess()
    {
        _openingOption = true;
        var rt = OptionDetails?.RectTransform;
        if (rt != null) { Tween.Kill(rt); rt.ScaleTo(0.6f, 0.2f).SetEase(Ease.InBack); }
        yield return new WaitForSeconds(OptionTransition);
        OptionDetails?.SetActive(false);
        _openingOption = false;
    }

    /// <summary>Closes the options menu (a board touch, the back key, a hammer slot).</summary>
    public void OnClickBackground()
    {
        if (OptionDetails is { ActiveSelf: true } && !_openingOption) StartOptionRoutine(CloseOptionProcess());
    }

    private void RefreshOptionImages()
    {
        if (ImgOptionBgm != null) ImgOptionBgm.Sprite = BgmOptionSprites.GetSprite(!Audio.MusicMuted);
        if (ImgOptionSfx != null) ImgOptionSfx.Sprite = SfxOptionSprites.GetSprite(!Audio.SoundMuted);
    }

    public void OnClickBgm()
    {
        Audio.MusicMuted = !Audio.MusicMuted;
        SaveSoundOptions();
        RefreshOptionImages();
    }

    public void OnClickSfx()
    {
        Audio.SoundMuted = !Audio.SoundMuted;
        SaveSoundOptions();
        RefreshOptionImages();
    }

    private static void SaveSoundOptions()
    {
        var core = CoreManager.InstanceOrNull;
        var save = core?.SaveRecord;
        if (core == null || save == null) return;
        save.BgmMuted = Audio.MusicMuted;
        save.SfxMuted = Audio.SoundMuted;
        core.SaveData();
    }

    /// <summary>The retire button: the heart-warning question in normal play, the event game's own question otherwise.</summary>
    public void OnClickExitGame()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || core.GameMode == GameMode.Normal) InGameBoardLink.RequestRetireGame(false);
        else UIManager.InstanceOrNull?.ShowEventGameRetireDialogue();
        StopMenuRoutines();
        StartOptionRoutine(CloseOptionProcess());
    }

    /// <summary>Stops the menu's routines; a move warning they leave behind is taken off the screen with them.</summary>
    public void StopMenuRoutines()
    {
        StopAllRoutines();
        _warningRoutines.Clear();
        _openingOption = false;
        BottomMovesWarning?.SetActive(false);
    }

    // ---- result mode ----

    /// <summary>The stage is won: the HUD shows the moves left and the clear reward, which it reports once.</summary>
    public void AssignResultState(int moveCount)
    {
        _resultMoveCount = moveCount;
        _resultSkipPhase = ResultSkipPhase.Ignore;
        if (!_resultGoldReported)
        {
            _resultGold = GameUtility.GetInGameReward(_stage.HasRecord ? _stage.Difficulty : 0);
            _resultGoldReported = true;
            InGameBoardLink.ProcessResultGold(_resultGold);
        }
        foreach (var r in _warningRoutines) StopRoutine(r);
        _warningRoutines.Clear();
        BottomMovesWarning?.SetActive(false);
        GoalPanel?.SetActive(false);
        ResultPanel?.SetActive(true);
        ResultSkipMessage?.SetActive(false);
        if (TxtResultMoveCount != null) TxtResultMoveCount.Value = _resultMoveCount.ToString();
        if (TxtMoveCounter != null) { TxtMoveCounter.Value = _resultMoveCount.ToString(); TxtMoveCounter.Color = Color.White; }
        if (TxtResultGold != null) TxtResultGold.Value = _resultGold.ToString();
        Invoke(1f, () =>
        {
            // the success panel may already have ended the count (a rush shorter than a second)
            if (_resultSkipPhase != ResultSkipPhase.Ignore) return;
            _resultSkipPhase = ResultSkipPhase.SkipEnable;
            ResultSkipMessage?.SetActive(true);
        });
    }

    /// <summary>The success panel is up: nothing is left to skip, so the tap hint leaves the screen.</summary>
    public void EndResultSkip()
    {
        _resultSkipPhase = ResultSkipPhase.Complete;
        ResultSkipMessage?.SetActive(false);
    }

    public void ProgressResultCount()
    {
        _resultMoveCount = Math.Max(0, _resultMoveCount - 1);
        if (TxtResultMoveCount != null) TxtResultMoveCount.Value = _resultMoveCount.ToString();
        if (TxtMoveCounter != null) TxtMoveCounter.Value = _resultMoveCount.ToString();
    }

    public void OnClickResultBackground()
    {
        if (_resultSkipPhase == ResultSkipPhase.SkipEnable && InGameBoardLink.RequestSkipResult())
            _resultSkipPhase = ResultSkipPhase.Complete;
    }

    protected override void Update()
    {
        if (_activeItemCooldown > 0) _activeItemCooldown -= Time.DeltaTime;
        // With no cooldown left, what is left only shows (woken when a hit starts one).
        else if (GameLoop.IsSimulationStep) { SleepUntilOrdinaryFrame(); return; }
        // The pulse only shows (and follows the clock, so a watched frame picks it up where it stands).
        if (!GameLoop.IsSimulationStep && RttrMoveCounterPulse != null && _moveWarningAnimation && !Tween.IsTweening(RttrMoveCounterPulse))
        {
            float s = 1f + 0.06f * MathF.Sin(Time.Elapsed * 7f);
            RttrMoveCounterPulse.LocalScale = new Vector3(s, s, 1);
        }
    }
}
