using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Owns one stage's board: every cell, block, cover, tile, wall, hole and belt floor is registered here under
/// an id or under the cell it stands on. Loads the stage, runs the in-game states, reads input, counts goals
/// and moves and answers the pieces' requests. There is no central resolve loop: the pieces run their own
/// steps and the board is "stable" when nothing moves, no cell is held and no hole waits for a block.
/// </summary>
public partial class GameManager : Singleton<GameManager>
{
    /// <summary>Scene references, set by the scene builder.</summary>
    public GameObject? GoTutorial;
    public Camera? MainCamera;
    public Transform? ParentCells, ParentBlocks, ParentParticles, ParentBackgrounds;
    public InGameTutorial? CtrlTutorial;

    private static readonly Vector2 _kCellSize = new(Drubek.ROOM_GRID_CELL_UNIT, Drubek.ROOM_GRID_CELL_UNIT);

    private int _stageNumber;
    private StageSettings? _stageData;

    // ---- the board's state: the one place it is written ----
    private readonly BoardState _board = new();

    /// <summary>The board's state (cells, blocks, covers, tiles, walls, holes, occupations, swaps), read only.</summary>
    public BoardState Board => _board;

    private static GameManager? _live;

    /// <summary>
    /// <see cref="Singleton{T}.Instance"/> for the pieces, which ask for it several times a frame each: the board
    /// it last gave while that board lives (a registered board stays registered until it dies), else a fresh look-up.
    /// </summary>
    public static GameManager? Live
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            var gm = _live;
            return gm != null && gm.IsAlive ? gm : LookUpLive();
        }
    }

    // Kept out of line, so that the common answer above is inlined into the pieces' frame code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static GameManager? LookUpLive() => _live = Instance;

    /// <summary>What the next stage to start plays; the controller (or a developer tool) sets it before the scene starts.</summary>
    public static StageRequest? PendingStage { get; set; }

    public override int UpdateOrder => UpdateOrders.Manager;

    // ---- creation and start ----

    protected override void Awake()
    {
        base.Awake();
        InitializeBackground();
    }

    protected override void Start()
    {
        var request = PendingStage ?? new StageRequest();
        _stageNumber = request.StageNumber;
        _stageData = request.Settings ?? StageSettingsSource.Load(_stageNumber);
        _request = request;
        _goals.Restart();
        BoardEvents.Listen<EvntInGameActiveItemState>(OnEvent);
        BoardEvents.Listen<EvntInGameContinued>(OnEvent);
        ConnectResultLinks();
        if (request.AutoStart) StartRoutine(StandaloneStageProcess());
    }

    protected override void OnDestroy()
    {
        _board.Close(); // the pieces' board is gone
        BoardEvents.Unlisten<EvntInGameActiveItemState>(OnEvent);
        BoardEvents.Unlisten<EvntInGameContinued>(OnEvent);
    }

    private StageRequest _request = new();

    /// <summary>Loads the stage and, when it loaded, enters it (the developer's stage view and tests).</summary>
    private IEnumerator<object?> StandaloneStageProcess()
    {
        yield return InitialLoadingProcess();
        if (LoadError != null) yield break;
        OnEnterGame();
    }

    // ---- properties ----

    public InGameStateType InGameState => _board.InGameState;
    public int StageNumber => _stageNumber;
    public int RemainMoveCount => Math.Max(0, _moves.Left);
    public int MoveIndex => _moves.Made;
    public StageSettings? StageData => _stageData;
    public Point BoardRectMin => Loader.RectMin;
    public Point BoardRectMax => Loader.RectMax;
    public int BoardWidth => BoardRectMax.x - BoardRectMin.x + 1;
    public int BoardHeight => BoardRectMax.y - BoardRectMin.y + 1;
    public bool IsTutorialProcess => CtrlTutorial != null && CtrlTutorial.OnTutorialProcess;
    public bool SuccessObjective => _goals.Met;
    public float StableBoardTimer => _rest.StableSeconds;
    public float UnstableBoardTimer => _rest.UnstableSeconds;
    public bool ReservedMoveConveyorBelt => Belts.MoveReserved;
    public bool ExistWindSign => Wind.Exists;
    public float CameraSizeDeltaRatio => _backdrop.CameraSizeDeltaRatio;
    /// <summary>Why the stage could not be loaded; null when it loaded.</summary>
    public string? LoadError => Loader.LoadError;

    // ---- board queries ----

    public static Vector2 CalculateCellPostion(Point p) => new(Drubek.ROOM_GRID_CELL_UNIT * p.x, -Drubek.ROOM_GRID_CELL_UNIT * p.y);

    public bool ValidateCellCoordinate(Point p) => _board.CellAt.ContainsKey(p);

    public Block? GetBlockController(Point p) =>
        _board.BlockAt.TryGetValue(p, out int id) && id >= 0 && TryGetBlock(id, out var info) ? info.Controller : null;

    public GameObject? GetBlockObject(Point p) =>
        _board.BlockAt.TryGetValue(p, out int id) && id >= 0 && TryGetBlock(id, out var info) ? info.Go : null;

    public Cover? GetCoverController(Point p) =>
        _board.CoverAt.TryGetValue(p, out int id) && _board.Covers.TryGetValue(id, out var info) ? info.Controller : null;

    public Tile? GetTileController(Point p) =>
        _board.TileAt.TryGetValue(p, out int id) && _board.Tiles.TryGetValue(id, out var info) ? info.Controller : null;

    public bool HasCover(Point p) => _board.CoverAt.ContainsKey(p);
    public bool IsExistBlock(Point p) => _board.BlockAt.TryGetValue(p, out int id) && id >= 0;
    public bool IsExistTile(Point p, BlockType tileType) => GetTileController(p) is { } t && t.TileType == tileType;
    public bool IsExistTile(Point p) => _board.TileAt.TryGetValue(p, out int id) && id >= 0;

    public bool IsAdjacentCoord(Point a, Point b) => a != b && Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y) == 1;

    // Walls are laid when the stage loads and never taken away.
    public WallTile? GetWallTileController(Point p) => _board.WallAt.TryGetValue(p, out var wall) ? wall : null;

    public bool IsExistWallTile(Point from, Point to)
    {
        if (_board.WallAt.Count == 0 || !IsAdjacentCoord(from, to)) return false; // most boards have no wall at all
        var wf = GetWallTileController(from);
        var wt = GetWallTileController(to);
        if (to.y < from.y) return (wf?.EnableTop ?? false) || (wt?.EnableBottom ?? false);
        if (to.x > from.x) return (wf?.EnableRight ?? false) || (wt?.EnableLeft ?? false);
        if (to.x < from.x) return (wf?.EnableLeft ?? false) || (wt?.EnableRight ?? false);
        return (wf?.EnableBottom ?? false) || (wt?.EnableTop ?? false);
    }

    private void StoreBlock(int id, BlockInfo info) => _board.StoreBlock(id, info);
    private void DropBlock(int id) => _board.DropBlock(id);
    private bool TryGetBlock(int id, out BlockInfo info) => _board.TryGetBlock(id, out info);

    /// <summary>Block id recorded at a cell: -1 for a known empty cell, null when the cell has no entry.</summary>
    public int? GetRecordedBlockId(Point p) => _board.BlockAt.TryGetValue(p, out int id) ? id : null;

    public bool IsRegisteredBlock(Block b) => _board.Blocks.TryGetValue(b.Identifier, out var info) && info.Controller == b;

    public int BlockCount => _board.Blocks.Count;
    public IEnumerable<Point> CellCoords => _board.CellCoords.Keys;
    public IEnumerable<Hole> Holes => _board.Holes.Values;

    // ---- stability ----

    public bool IsBoardStable() => _rest.IsStable();

    public bool IsBoardStable(float stableTime) => _rest.StableSeconds > stableTime;

    /// <summary>Seconds a board must have rested before a move is chosen on it: past the moment a belt steps after
    /// a move (0.35 s of rest).</summary>
    public const float SettledSeconds = 0.4f;

    /// <summary>
    /// A board that will not change by itself, the board a move should be chosen on: at rest for
    /// <paramref name="restSeconds"/> (blocks above a cleared cell notice it only after a moment, belts step after a
    /// rest), no flying bomb, and no run that a block has yet to take.
    /// </summary>
    public bool IsBoardSettled(float restSeconds = SettledSeconds) =>
        IsBoardStable(restSeconds) && IsBoardStable() && !IsExistFlyingBomb() && !ML_HasPendingMatch();

    // ---- state machine ----

    public void AssignInGameState(InGameStateType state)
    {
        Log.Info($"AssignInGameState {state}");
        _board.SetInGameState(state);
        SendEvent_InGameState();
    }

    private void SendEvent_InGameState()
    {
        var e = BoardEvents.Get<EvntInGameState>();
        if (e == null) return;
        e.State = _board.InGameState;
        BoardEvents.Queue(e);
    }

    public IEnumerator<object?> InitialLoadingProcess()
    {
        AssignInGameState(InGameStateType.Loading);
        _reshuffle.Restart();
        Belts.Reset();
        Wind.Reset();
        _activeItem.ClearState();
        InitializeBlockColor();
        LoadTilesets();
        yield return null;

        if (!LoadStage())
        {
            Log.Error($"[Stage] Stage {_stageNumber} could not be loaded: {LoadError}");
            yield break;
        }
        yield return ArrangeBoardStateProcess();

        CalcCellWindDelayTime();
        CalculateCameraSize();
        SelectBackground();
        InitializeObjectives();
        if (CoreManager.InstanceOrNull?.GameMode == GameMode.Event) yield return BlockTypeCheckerProcess();
        yield return null;

        if (_stageData != null)
        {
            // A mode-2 event game plays every stage from its own pool of turns (bought turns included).
            _moves.Set(CoreManager.InstanceOrNull is { } core && core.GetEventMoveCount(out int eventTurns)
                ? eventTurns : _stageData.MoveLimit);
            SendEvent_MoveCount();
        }
        AssignInGameState(InGameStateType.LoadingComplete);
        yield return null;
    }

    public void OnEnterGame()
    {
        if (LoadError != null) return;
        StartRoutine(ReadyGameProcess());
    }

    private IEnumerator<object?> ReadyGameProcess()
    {
        AssignInGameState(InGameStateType.Ready);
        var ui = UIGameManager.Instance;
        if (ui != null && ui.IsActiveAndEnabled && !_request.SkipStartBanner) yield return ui.StartRoutine(ui.EnterGameProcess());
        yield return ShowingBoostItemsProcess();
        AssignInGameState(InGameStateType.InProgress);
        if (_stageData is { Tutorial: true })
        {
            GoTutorial?.SetActive(true);
            CtrlTutorial?.StartTutorial(_stageData.TutorialName);
        }
        if (Wind.Exists) SendEvent_WindSign();
        BoardSound.PlayPlaylist(StagePlaylist);
    }

    /// <summary>The music of play on this stage.</summary>
    public string StagePlaylist => _stageData is { Difficulty: not 0 } ? "InGame Hard" : "InGame";

    private void OnEvent(EvntInGameContinued e) => ResultFlow.Continue();

    // ---- per frame ----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Nothing moves between these two reads, so the board is asked once.
        bool stable = (_board.InGameState is InGameStateType.InProgress or InGameStateType.Result) && IsBoardStable();
        if (_board.InGameState is InGameStateType.InProgress or InGameStateType.Result) _rest.Tick(dt, stable);
        if (_board.InGameState == InGameStateType.InProgress)
        {
            if (Wind.Tick(stable, dt)) SendEvent_WindSign();
            if (!_moves.Spent && !_goals.Met)
            {
                if (CurrentInputPhase == InputPhase.Dragging) UpdateInputForDragging();
                else UpdateInputForIdle();
            }
            if (_rest.StableSeconds > 0.35f && Belts.MoveReserved) MoveConveyorBelt();
            UpdateBlockRecommendation();
            var ui = UIGameManager.Instance;
            bool particles = ui != null && ui.IsExistGoalParticle;
            if (_rest.StableSeconds > 0.5f && !IsExistFlyingBomb() && !particles)
            {
                if (_goals.Met) ResultFlow.Succeed();
                else if (_moves.Spent) ResultFlow.Fail();
            }
        }
        if (_board.InGameState != InGameStateType.Reshuffle) UpdateHoles();
        UpdateMirrorBallExplosion();
        UpdateCellOccupations();
    }

    private void SendEvent_WindSign()
    {
        var e = BoardEvents.Get<EvntInGameWindSign>();
        if (e != null) BoardEvents.Queue(e);
    }

    /// <summary>Hints come with the hint search; a hook that the search fills in.</summary>
    public Func<int, (bool swap, Point from, Point to, IReadOnlyList<Point> siblings)?>? HintProvider
    {
        get => _hint.Provider;
        set => _hint.Provider = value;
    }

    /// <summary>The hint shown is forgotten: the next one is shown after the board has rested again.</summary>
    internal void ForgetRecommendation() => _hint.Forget();

    private void UpdateBlockRecommendation() =>
        _hint.Update(MoveIndex, _rest.StableSeconds, IsTutorialProcess || _activeItem.State != ActiveItemState.None);
}
