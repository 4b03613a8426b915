using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// One stage's board. Its state (cells, blocks, covers, tiles, walls, holes, belts) is kept by
/// <see cref="BoardState"/>; its rules, the player's input, the goals, the moves and the result are collaborators
/// it makes here. It loads the stage, runs the in-game states and the frame's order, and answers the pieces'
/// requests by handing each to its collaborator. There is no central resolve loop: the pieces run their own
/// steps and the board is "stable" when nothing moves, no cell is held and no hole waits for a block.
/// </summary>
public partial class GameManager : Singleton<GameManager>
{
    /// <summary>Scene references, set by the scene builder.</summary>
    public GameObject? GoTutorial;
    public Camera? MainCamera;
    public Transform? ParentCells, ParentBlocks, ParentParticles, ParentBackgrounds;
    public InGameTutorial? CtrlTutorial;
    /// <summary>The hint search and dead-board test of this board.</summary>
    public PuzzleHelper? Helper;

    private int _stageNumber;
    private StageSettings? _stageData;
    private StageRequest _request = new();

    private readonly BoardState _board = new();
    private readonly StageGoals _goals = new();
    private readonly MoveBudget _moves = new();
    private readonly StageEntry _entry;
    private readonly StageBoosters _boosters;

    public GameManager()
    {
        Loader = new StageLoader(this, _board);
        _entry = new StageEntry(this, _moves, _goals);
        Ending = new StageResult(this, _moves);
        _boosters = new StageBoosters(this, _moves);
        Fill = new BoardFill(this, _board);
        Blasts = new BoardBlasts(this, _board);
        Lifecycle = new BlockLifecycle(this, _board);
        Spawns = new BlockSpawns(this, _board);
        Census = new BlockCensus(this, _board);
        Matches = new MatchSearch(this, _board);
        MirrorBalls = new MirrorBallQueue(this, _board, Lifecycle);
        Resolver = new MatchResolver(this, Matches, Lifecycle, MirrorBalls);
        Reshuffle = new BoardReshuffle(this, _board, Matches);
        Effects = new BoardEffects(this);
        ActiveItem = new ActiveItemSlot(this);
        Rest = new BoardRest(this, _board, ActiveItem, MirrorBalls);
        Hint = new HintPose(this);
        Removal = new PieceRemoval(this, _board);
        Yoyos = new YoyoTracks(this, _board);
        Belts = new ConveyorBelts(this);
        Wind = new WindSign(_board.IsWindSignShowing);
        Swaps = new BlockSwaps(this);
        PlayerInput = new BoardInput(this, Swaps);
        ML = new MLBoard(this);
    }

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

    public override int UpdateOrder => UpdateOrders.Manager;

    // ---- creation and start ----

    protected override void Awake()
    {
        base.Awake();
        Backdrop.Collect(ParentBackgrounds);
    }

    protected override void Start()
    {
        var request = StageRequest.Pending ?? new StageRequest();
        _stageNumber = request.StageNumber;
        _stageData = request.Settings ?? StageSettingsSource.Load(_stageNumber);
        _request = request;
        _goals.Restart();
        ActiveItem.Listen();
        Ending.Listen();
        if (request.AutoStart) StartRoutine(_entry.StandaloneProcess());
    }

    protected override void OnDestroy()
    {
        _board.Close(); // the pieces' board is gone
        ActiveItem.Unlisten();
        Ending.Unlisten();
    }

    /// <summary>What this stage plays (set at start).</summary>
    internal StageRequest Request => _request;

    public InGameStateType InGameState => _board.InGameState;
    public int StageNumber => _stageNumber;
    public StageSettings? StageData => _stageData;
    public int BoardWidth => Loader.RectMax.x - Loader.RectMin.x + 1;
    public int BoardHeight => Loader.RectMax.y - Loader.RectMin.y + 1;
    public bool IsTutorialProcess => CtrlTutorial != null && CtrlTutorial.OnTutorialProcess;

    // ---- stability ----

    public bool IsBoardStable() => Rest.IsStable();

    public bool IsBoardStable(float stableTime) => Rest.StableSeconds > stableTime;

    // ---- the in-game states ----

    public void AssignInGameState(InGameStateType state)
    {
        Log.Info($"AssignInGameState {state}");
        _board.SetInGameState(state);
        SendEvent_InGameState();
    }

    private void SendEvent_InGameState() => BoardNotices.InGameState(_board.InGameState);

    public IEnumerator<object?> InitialLoadingProcess() => _entry.LoadProcess();

    public void OnEnterGame() => _entry.Enter();

    // ---- per frame ----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        bool playing = _board.InGameState is InGameStateType.InProgress or InGameStateType.Result;
        // Nothing moves between these two reads, so the board is asked once.
        bool stable = playing && IsBoardStable();
        if (playing) Rest.Tick(dt, stable);
        if (_board.InGameState == InGameStateType.InProgress)
        {
            if (Wind.Tick(stable, dt)) SendEvent_WindSign();
            if (!_moves.Spent && !_goals.Met) PlayerInput.Update();
            if (Rest.StableSeconds > 0.35f && Belts.MoveReserved) MoveConveyorBelt();
            UpdateBlockRecommendation();
            Ending.EndWhenDue(_goals.Met);
        }
        if (_board.InGameState != InGameStateType.Reshuffle) UpdateHoles();
        UpdateMirrorBallExplosion();
        Blasts.Update();
    }

    internal void SendEvent_WindSign() => BoardNotices.WindSign();

    private void UpdateBlockRecommendation() =>
        Hint.Update(MoveIndex, Rest.StableSeconds, IsTutorialProcess || ActiveItem.State != ActiveItemState.None);
}
