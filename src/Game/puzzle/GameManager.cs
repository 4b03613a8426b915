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
    private const float _kBlockFillDelay = 0.3f;
    private const float _kBlockRocketExplosionInterval = 0.058f;
    private const float _kBlockCircleExplosionInterval = 0.04f;

    private int _stageNumber;
    private int _blockIndex;
    private float _stableBoardTimer, _unstableBoardTimer;
    private bool _recommended;
    private int _shuffleGlobalCounter;
    /// <summary>Reshuffles since the last successful one.</summary>
    public int ShuffleGlobalCounter => _shuffleGlobalCounter;
    private List<int>? _blockWeights;
    private StageSettings? _stageData;
    private ActiveItemState _activeItemState = ActiveItemState.None;
    private InGameItemType _activeItemType = InGameItemType.None;

    // ---- the board's state: the one place it is written ----
    private readonly BoardState _board = new();

    /// <summary>The board's state (cells, blocks, covers, tiles, walls, holes, occupations, swaps), read only.</summary>
    public BoardState Board => _board;

    private readonly List<Point> _pointCache = new();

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
    public ActiveItemState ActiveItemState => _activeItemState;
    public bool IsActiveItemActivated() => _activeItemState != ActiveItemState.None;
    public bool IsTutorialProcess => CtrlTutorial != null && CtrlTutorial.OnTutorialProcess;
    public bool SuccessObjective => _goals.Met;
    public float StableBoardTimer => _stableBoardTimer;
    public float UnstableBoardTimer => _unstableBoardTimer;
    public bool ReservedMoveConveyorBelt => Belts.MoveReserved;
    public bool ExistWindSign => Wind.Exists;
    public float CameraSizeDeltaRatio => _backdrop.CameraSizeDeltaRatio;
    /// <summary>Why the stage could not be loaded; null when it loaded.</summary>
    public string? LoadError => Loader.LoadError;

    // ---- board queries ----

    public static Vector2 CalculateCellPostion(Point p) => new(Drubek.ROOM_GRID_CELL_UNIT * p.x, -Drubek.ROOM_GRID_CELL_UNIT * p.y);

    public bool ValidateCellCoordinate(Point p) => _board.CellAt.ContainsKey(p);

    public Block? GetBlockController(Point p)
    {
        if (!_board.BlockAt.TryGetValue(p, out int id) || id < 0) return null;
        return TryGetBlock(id, out var info) ? info.Controller : null;
    }

    public GameObject? GetBlockObject(Point p)
    {
        if (!_board.BlockAt.TryGetValue(p, out int id) || id < 0) return null;
        return TryGetBlock(id, out var info) ? info.Go : null;
    }

    public Cover? GetCoverController(Point p)
    {
        if (!_board.CoverAt.TryGetValue(p, out int id)) return null;
        return _board.Covers.TryGetValue(id, out var info) ? info.Controller : null;
    }

    public Tile? GetTileController(Point p)
    {
        if (!_board.TileAt.TryGetValue(p, out int id)) return null;
        return _board.Tiles.TryGetValue(id, out var info) ? info.Controller : null;
    }

    public bool HasCover(Point p) => _board.CoverAt.ContainsKey(p);
    public bool IsExistBlock(Point p) => _board.BlockAt.TryGetValue(p, out int id) && id >= 0;
    public bool IsExistTile(Point p, BlockType tileType) => GetTileController(p) is { } t && t.TileType == tileType;
    public bool IsExistTile(Point p) => _board.TileAt.TryGetValue(p, out int id) && id >= 0;

    public bool IsAdjacentCoord(Point a, Point b) => a != b && Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y) == 1;

    public WallTile? GetWallTileController(Point p)
    {
        // Walls are laid when the stage loads and never taken away.
        return _board.WallAt.TryGetValue(p, out var wall) ? wall : null;
    }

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

    public void GetAllBlocksByType(BlockType type, bool exceptCover, List<Point> result)
    {
        foreach (var kv in _board.Blocks)
        {
            var b = kv.Value.Controller;
            if (b == null || b.BlockType != type) continue;
            if (exceptCover && HasCover(b.Coord)) continue;
            result.Add(b.Coord);
        }
    }

    public IEnumerable<Block> AllBlocks
    {
        get
        {
            foreach (var kv in _board.Blocks)
                if (kv.Value.Controller != null) yield return kv.Value.Controller;
        }
    }

    public int BlockCount => _board.Blocks.Count;
    public IEnumerable<Point> CellCoords => _board.CellCoords.Keys;
    public IEnumerable<Hole> Holes => _board.Holes.Values;

    // ---- stability ----

    public bool IsBoardStable()
    {
        if (_board.Occupations.Count > 0) return false;
        if (_activeItemState != ActiveItemState.None) return false;
        if (_mirrorBallExplosionInfo.Count > 0) return false;
        // Every registered block at rest: asked several times a frame, so over a plain array (order does not matter here).
        for (int i = 0; i < _board.BlockListCount; i++)
        {
            var b = _board.BlockInList(i);
            if (b == null || !b.IsIdleState()) return false;
        }
        foreach (var kv in _board.Holes)
            if (!HasCover(kv.Key) && !IsExistBlock(kv.Key)) return false;
        return true;
    }

    public bool IsBoardStable(float stableTime) => _stableBoardTimer > stableTime;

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

    public bool IsExistFlyingBomb() => _flyingBombs.Count > 0;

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
        _shuffleGlobalCounter = 0;
        Belts.Reset();
        Wind.Reset();
        _activeItemState = ActiveItemState.None;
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

    private void OnEvent(EvntInGameActiveItemState e)
    {
        _activeItemState = e.State;
        switch (e.State)
        {
            case ActiveItemState.Cancel:
                _activeItemState = ActiveItemState.None;
                _activeItemType = InGameItemType.None;
                break;
            case ActiveItemState.Hit:
                _activeItemType = InGameItemType.None;
                _stableBoardTimer = 0;
                ShakeCamera(HammerShake);
                break;
            case ActiveItemState.Casting:
                _recommended = false;
                _activeItemType = e.ItemType;
                break;
        }
    }

    private void OnEvent(EvntInGameContinued e) => ResultFlow.Continue();

    // ---- per frame ----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Nothing moves between these two reads, so the board is asked once.
        bool stable = (_board.InGameState is InGameStateType.InProgress or InGameStateType.Result) && IsBoardStable();
        if (_board.InGameState is InGameStateType.InProgress or InGameStateType.Result)
        {
            if (stable) { _stableBoardTimer += dt; _unstableBoardTimer = 0; }
            else { _stableBoardTimer = 0; _unstableBoardTimer += dt; }
        }
        if (_board.InGameState == InGameStateType.InProgress)
        {
            if (Wind.Tick(stable, dt)) SendEvent_WindSign();
            if (!_moves.Spent && !_goals.Met)
            {
                if (CurrentInputPhase == InputPhase.Dragging) UpdateInputForDragging();
                else UpdateInputForIdle();
            }
            if (_stableBoardTimer > 0.35f && Belts.MoveReserved) MoveConveyorBelt();
            UpdateBlockRecommendation();
            var ui = UIGameManager.Instance;
            bool particles = ui != null && ui.IsExistGoalParticle;
            if (_stableBoardTimer > 0.5f && !IsExistFlyingBomb() && !particles)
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
    public Func<int, (bool swap, Point from, Point to, IReadOnlyList<Point> siblings)?>? HintProvider { get; set; }

    private void UpdateBlockRecommendation()
    {
        if (_recommended || _stableBoardTimer < 3.0f || IsTutorialProcess || _activeItemState != ActiveItemState.None || HintProvider == null) return;
        var hint = HintProvider(MoveIndex);
        if (hint == null || !ValidateCellCoordinate(hint.Value.from)) return;
        _recommended = true;
        var (swap, from, to, siblings) = hint.Value;
        GetBlockController(from)?.OnRecommendedPose(swap, from, to);
        foreach (var s in siblings)
            if (s != from && s != to) GetBlockController(s)?.OnRecommendedPose(false, from, to);
        // a swap with no match to make is a pair of bombs: the one it meets poses too
        if (swap && siblings.Count == 0) GetBlockController(to)?.OnRecommendedPose(false, from, to);
    }
}
