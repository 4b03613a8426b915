using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The in-game interface's entry point: canvas measures for the board camera, the stage-start banner, the
/// success sequence, the flights of goals, move sparks and coins, and the back key in game. It holds the HUD,
/// the start notification and the result panels; every one of them may be missing, and each operation then
/// does nothing or answers its neutral value.
/// </summary>
public class UIGameManager : Singleton<UIGameManager>, IInGameResultView
{
    public const float EnterWait = 2f, EnterNotificationTime = 2.5f, EnhancedRocketInfoTime = 2.5f;

    /// <summary>The in-game canvas rect (its size is the canvas size).</summary>
    public RectTransform? Canvas;
    public Canvas? CanvasComponent;
    public Camera? CamUi;
    public float SuccessNotificationDuration = 1.6f;
    public GameObject? StartNotification, SuccessNotification, EnhancedRocketInfo;
    public RectTransform? RttrFloatingObjects;
    public InGameMainMenu? CtrlMainMenu;
    public InGameStartNotification? CtrlStartNotification;
    public InGameResult? CtrlResult;

    /// <summary>Builds the interface's own canvas when the scene gives none (the game's scene does not).</summary>
    public bool BuildInterface = true;

    private int _goalParticleIndex;
    private readonly Dictionary<int, GameObject> _goalParticles = new();
    private bool _successProcessStarted;
    private Action? _previousEscape;
    private Func<bool>? _previousPointerCheck;
    private Func<bool>? _previousResultShown;

    public override int UpdateOrder => UpdateOrders.Interface;

    static UIGameManager()
    {
        // A world thrown away without destroying its objects must not leave the interface's hooks behind.
        GameLoop.BeforeReset += () =>
        {
            if (UIManager.InGameEscapeFallback?.Target is UIGameManager) UIManager.InGameEscapeFallback = null;
            if (BoardInput.IsPointerOverInterface == (Func<bool>)EventSystem.IsPointerOverUI) BoardInput.IsPointerOverInterface = null;
            StageResultReturn.ResultScreenShown = () => false;
            InGameBoardLink.Reset();
        };
    }

    public bool IsExistGoalParticle => _goalParticles.Count > 0;
    public int GoalParticleCount => _goalParticles.Count;
    public int NextGoalParticleIdentifier => _goalParticleIndex;
    public bool SuccessProcessStarted => _successProcessStarted;

    protected override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        InGameBoardLink.Reset();
        InGameFlightTemplates.EnsureRegistered();
        if (BuildInterface && CtrlMainMenu == null) Hold(InGameHud.Make(out _keptInterface));
        _previousEscape = UIManager.InGameEscapeFallback;
        UIManager.InGameEscapeFallback = UpdateEscapeKey;
        _previousPointerCheck = BoardInput.IsPointerOverInterface;
        BoardInput.IsPointerOverInterface = EventSystem.IsPointerOverUI;
        _previousResultShown = StageResultReturn.ResultScreenShown;
        StageResultReturn.ResultScreenShown = () => CtrlResult != null;
    }

    // The canvas kept for a later world, when copies are kept.
    private KeptCopy? _keptInterface;

    private void Hold(InGameHudParts parts)
    {
        CanvasComponent = parts.CanvasComponent;
        Canvas = parts.Canvas;
        CtrlMainMenu = parts.CtrlMainMenu;
        StartNotification = parts.StartNotification;
        CtrlStartNotification = parts.CtrlStartNotification;
        SuccessNotification = parts.SuccessNotification;
        EnhancedRocketInfo = parts.EnhancedRocketInfo;
        CtrlResult = parts.CtrlResult;
        RttrFloatingObjects = parts.RttrFloatingObjects;
    }

    /// <summary>Takes the interface's canvas out of the ending world for the next one to take back (the training
    /// environment, before its world is reset); false when it was not kept or is no longer intact.</summary>
    public bool ParkInterface()
    {
        var kept = _keptInterface;
        _keptInterface = null;
        return kept != null && KeptCopies.Park(kept);
    }

    protected override void Start()
    {
        StartNotification?.SetActive(false);
        EnhancedRocketInfo?.SetActive(false);
        SuccessNotification?.SetActive(false);
        var bus = EventManager.InstanceOrNull;
        bus?.AddListener<EvntLoadingCoverPhase>(OnEvent);
        bus?.AddListener<EvntInGameObjectCount>(OnEvent);
        bus?.AddListener<EvntInGameResult>(OnEvent);
    }

    protected override void OnDestroy()
    {
        if (!IsInstance) { base.OnDestroy(); return; }
        if (UIManager.InGameEscapeFallback == UpdateEscapeKey) UIManager.InGameEscapeFallback = _previousEscape;
        BoardInput.IsPointerOverInterface = _previousPointerCheck;
        StageResultReturn.ResultScreenShown = _previousResultShown ?? (() => false);
        var bus = EventManager.InstanceOrNull;
        bus?.RemoveListener<EvntLoadingCoverPhase>(OnEvent);
        bus?.RemoveListener<EvntInGameObjectCount>(OnEvent);
        bus?.RemoveListener<EvntInGameResult>(OnEvent);
        base.OnDestroy();
    }

    // ---- canvas measures ----

    public Vector2 GetCanvasSize() => Canvas != null ? Canvas.Rect.Size : new Vector2(1, 1);

    public float GetCanvasScaleFactor() => CanvasComponent?.ScaleFactor ?? 1f;

    /// <summary>Height of the HUD's top and bottom areas in canvas units (our canvas is not rescaled, so both forms agree).</summary>
    public float CalculateMainMenuHeight(bool applyCanvasScale) => CtrlMainMenu?.CalculateMenuAreaHeight() ?? 0f;

    public float CalcBannerAdHeight() => 0f;

    public float CalcCutout()
    {
        if (Canvas == null || Screen.Cutouts.Count == 0 || Screen.Height <= 0) return 0f;
        return Screen.Cutouts[0].Height * Canvas.Rect.Height / Screen.Height;
    }

    public Vector2 GetMainTopMenuPosition() => CtrlMainMenu?.GetTopMenuPosition() ?? Vector2.Zero;

    // ---- HUD forwards ----

    public RectTransform? GetActiveItemRttr(InGameItemType type) => CtrlMainMenu?.GetActiveItemRttr(type);
    public void OnTutorialSelectActiveItem(InGameItemType type) => CtrlMainMenu?.OnTutorialSelectActiveItem(type);
    public void ShowActiveItemTurnInfo() => CtrlMainMenu?.ShowActiveItemTurnInfo();
    public void ProgressResultCount() => CtrlMainMenu?.ProgressResultCount();
    public void ShowSuccessPanel()
    {
        CtrlMainMenu?.EndResultSkip();
        CtrlResult?.ShowSucessPanel();
    }
    public void EnterMainMenuTop() => CtrlMainMenu?.EnterTopMenu();

    // ---- stage entry ----

    public void OnEvent(EvntLoadingCoverPhase e)
    {
        if (!e.EnterGame || e.Phase != EvntLoadingCoverPhase.PhaseType.Start) return;
        CtrlStartNotification?.UpdateInformation();
    }

    public IEnumerator<object?> EnterGameProcess()
    {
        yield return new WaitForSeconds(EnterWait);
        if (StartNotification == null) yield break;
        // Without a loading cover (the developer's stage view) the banner fills its goals here.
        if (UIManager.InstanceOrNull?.CtrlLoadingCover == null) CtrlStartNotification?.UpdateInformation();
        StartNotification.SetActive(true);
        PopIn(StartNotification.RectTransform);
        CtrlStartNotification?.OnEventEnterSound();
        yield return new WaitForSeconds(EnterNotificationTime);
        StartNotification.SetActive(false);
    }

    private static void PopIn(RectTransform? rt)
    {
        if (rt == null) return;
        Tween.Kill(rt);
        rt.LocalScale = new Vector3(0.5f, 0.5f, 1);
        rt.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
    }

    public IEnumerator<object?> EnhancedRocketInfoProcess()
    {
        Audio.PlaySound("Puzzle_RocketItem_Popup");
        EnhancedRocketInfo?.SetActive(true);
        PopIn(EnhancedRocketInfo?.RectTransform);
        yield return new WaitForSeconds(EnhancedRocketInfoTime);
        EnhancedRocketInfo?.SetActive(false);
    }

    // ---- the stage is won ----

    public IEnumerator<object?> SuccessResultProcess(int moveCount)
    {
        _successProcessStarted = true;
        Audio.StopPlaylist();
        Audio.PlayPlaylist("InGame Clear");
        Audio.PlaySound("Puzzle_StageClear_Success1");
        SuccessNotification?.SetActive(true);
        PopIn(SuccessNotification?.RectTransform);
        yield return new WaitForSeconds(SuccessNotificationDuration);
        if (SuccessNotification?.RectTransform is { } rt) rt.ScaleTo(0.2f, 0.3f).SetEase(Ease.InBack);
        yield return new WaitForSeconds(0.3f);
        SuccessNotification?.SetActive(false);
        CtrlMainMenu?.AssignResultState(moveCount);
    }

    public void OnEvent(EvntInGameResult e)
    {
        if (!e.Success || _successProcessStarted) return;
        StartRoutine(StandInSuccessProcess());
    }

    /// <summary>
    /// A success the board did not follow with its own sequence (a result raised from outside the board's check):
    /// the banner, the HUD's result mode, the clear gold it reports paid once, then the success panel.
    /// </summary>
    private IEnumerator<object?> StandInSuccessProcess()
    {
        yield return null;
        if (_successProcessStarted || InGameBoardLink.BoardRunsSuccessSequence()) yield break;
        int tally = 0;
        InGameBoardLink.ProcessResultGold = gold => tally += Math.Max(0, gold);
        InGameBoardLink.SuccessResultGold = () => tally;
        yield return SuccessResultProcess(GameManager.InstanceOrNull?.RemainMoveCount ?? 0);
        yield return new WaitForSeconds(0.6f);
        var core = CoreManager.InstanceOrNull;
        if (tally > 0 && core != null) core.ProcessMoney(MoneyType.Gold, tally, withSave: true);
        ShowSuccessPanel();
    }

    // ---- back key ----

    protected override void Update()
    {
        // The developer's stage view has no window manager to read the back key, so the in-game interface reads it.
        // The key first: looking for a window manager that is not there searches the whole scene.
        // Keys come only in watched frames.
        if (GameLoop.IsSimulationStep) { SleepUntilOrdinaryFrame(); return; }
        if (Input.GetKeyDown(Key.Escape) && UIManager.InstanceOrNull == null && GameManager.InstanceOrNull is { Request.IsDevView: true }) UpdateEscapeKey();
    }

    public void UpdateEscapeKey()
    {
        var gm = GameManager.InstanceOrNull;
        if (gm == null) { UIManager.InstanceOrNull?.ShowApplicationQuitDialogue(); return; }
        if (gm.InGameState == InGameStateType.Result)
        {
            if (CtrlResult != null && CtrlResult.IsOpenPanel) CtrlResult.HidePanel();
            else CtrlMainMenu?.OnClickResultBackground();
            return;
        }
        if (gm.ActiveItem.State == ActiveItemState.Casting) { gm.CancelActiveItem(false); return; }
        if (CtrlMainMenu != null && CtrlMainMenu.IsOpenOption) { CtrlMainMenu.OnClickBackground(); return; }
        InGameBoardLink.RequestRetireGame(false);
    }

    // ---- flights ----

    /// <summary>A board cell's centre in the flying-objects layer.</summary>
    public static Vector2 CellToLayer(Point cell)
    {
        var ui = InstanceOrNull;
        var layer = ui?.RttrFloatingObjects;
        var gm = GameManager.InstanceOrNull;
        if (layer == null) return Vector2.Zero;
        var cam = gm?.MainCamera ?? Camera.Main;
        var world = new Vector3(GameManager.CalculateCellPostion(cell), 0);
        var screen = cam != null ? cam.WorldToScreenPoint(world) : world;
        return HudKit.ScreenToLayer(new Vector2(screen.X, screen.Y), layer);
    }

    public void OnEvent(EvntInGameObjectCount e) => ProcessGameObjective(e.ObjectiveType, e.ColorType, e.Coord, e.ClusterId);

    public void ProcessGameObjective(GameObjectiveType type, BlockColorType color, Point start, int clusterId)
    {
        if (!GameUtility.ValidateGoalParticleType(type) || CtrlMainMenu == null) return;
        var to = CtrlMainMenu.GetGoalIconRttr(type);
        if (to == null) return;
        if (type == GameObjectiveType.IceObject)
        {
            int value = (int)color;
            CreateGoalParticleIce(start, to, value & 0xF, (DirectionType)(value >> 4));
            return;
        }
        CreateGoalParticle(type, color, start, to, clusterId);
    }

    /// <summary>A pooled copy by its design-data row, else straight from the template's own category.</summary>
    private static GameObject? TakeFromPool(string name, string category = InGameFlightTemplates.Category)
    {
        var pool = ObjectPoolManager.InstanceOrNull;
        return pool?.Get(name) ?? pool?.Get(category, name);
    }

    public int CreateGoalParticle(GameObjectiveType type, BlockColorType color, Point start, RectTransform? to, int clusterId)
    {
        var go = TakeFromPool("InGame_Goal_Particle");
        var p = go?.GetComponent<InGameGoalParticle>();
        if (go == null || p == null) return -1;
        int id = _goalParticleIndex++;
        p.RttrTo = to;
        p.Identifier = id;
        p.ObjectiveType = type;
        p.ColorType = color;
        p.StartCoord = start;
        p.ClusterId = clusterId;
        _goalParticles[id] = go;
        p.Use(RttrFloatingObjects);
        return id;
    }

    private static readonly string?[] _iceParticleNames = new string?[16];

    private static string IceParticleName(int iceType)
    {
        if ((uint)iceType >= (uint)_iceParticleNames.Length) return string.Format("InGame_Goal_Particle_Ice_{0:D2}", iceType);
        return _iceParticleNames[iceType] ??= string.Format("InGame_Goal_Particle_Ice_{0:D2}", iceType);
    }

    public int CreateGoalParticleIce(Point start, RectTransform? to, int iceType, DirectionType rotation)
    {
        var go = TakeFromPool(IceParticleName(iceType));
        var p = go?.GetComponent<InGameGoalParticleIce>();
        if (go == null || p == null) return -1;
        int id = _goalParticleIndex++;
        p.RttrTo = to;
        p.Identifier = id;
        p.StartCoord = start;
        p.Rotation = rotation;
        _goalParticles[id] = go;
        p.Use(RttrFloatingObjects);
        return id;
    }

    public void RequestDestroyGoalParticle(int identifier)
    {
        if (!_goalParticles.Remove(identifier, out var go)) return;
        ObjectPoolManager.InstanceOrNull?.Return(go);
    }

    public void CreateMoveCountParticle(Point destCoord)
    {
        var go = TakeFromPool("InGame_MoveCount_Particle");
        var p = go?.GetComponent<InGameMoveCountParticle>();
        if (go == null || p == null) return;
        p.DestCoord = destCoord;
        if (CtrlMainMenu != null) p.StartPosition = HudKit.PositionIn(CtrlMainMenu.RttrMoveCount, RttrFloatingObjects);
        p.DestPosition = CellToLayer(destCoord);
        p.Use(RttrFloatingObjects);
    }

    /// <summary>Launches a coin; false when none could be made (the caller then counts the amount at once).</summary>
    public bool CreateFloatingGold(RectTransform? from, RectTransform? to, int amount, Action<int>? arrival)
    {
        var go = TakeFromPool("Floating_Gold_01", "Lobby");
        var g = go?.GetComponent<FloatingGold>();
        if (go == null || g == null) return false;
        g.RttrFrom = from;
        g.RttrTo = to;
        g.Amount = amount;
        g.CallbackArrival = arrival;
        g.Use(RttrFloatingObjects);
        return true;
    }
}
