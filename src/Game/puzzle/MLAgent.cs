using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Learning;

namespace Brindlemoor;

/// <summary>Build-time switches of the training agent. The game never starts an episode by itself.</summary>
public static class MLConst
{
    public const bool USE_MLAGENT = false;
    public const bool USE_EXPERT_IN_HURISTIC = false;
    public const bool FOR_DEMONSTRATION = false;
    public const bool FORCE_START_STAGE = false;
    public const float ML_TIME_SCALE_AT_EDITOR = 10.0f;
    public const int MAX_BLOCK_TYPE_SIZE = 20;
    public const int MAX_BLOCK_COLOR_SIZE = 6;
    public const int MAX_BOARD_WIDTH = 9;
    public const int MAX_BOARD_HEIGHT = 11;
    public const int REQUIRE_NEXT_STAGE_SUCCESS_COUNT = -1;
    public const int ML_START_STAGE = 3003;
    public const int ML_END_STAGE = 100;
    public const int FORCE_STAGE_FAIL_MATCH_COUNT = -1;
    public const bool INVALID_MATCH_TO_FAIL_STAGE = false;
    public const bool VALID_MATCH_TO_SUCCESS_STAGE = false;
    public static MLAgent.MLAgentBoardType currentMLAgentBoardType = MLAgent.MLAgentBoardType.StageSpecific;
}

/// <summary>The stage the agent replays.</summary>
public static class MLGlobal
{
    public static int _mlCurrentStage = 1;
    public static int _mlRemainNextStageSuccessCount = -1;
}

/// <summary>
/// The training agent: sees the board as one value per cell of its rectangle (one-hot of 8), chooses one command
/// (a swap of two neighbours or a tap, see <see cref="MLCommandLayout"/>), and is rewarded +0.3 for a move that
/// counted and -0.2 for one that changed nothing. An episode is one play of <see cref="MLGlobal._mlCurrentStage"/>;
/// it ends on the board's result, after which the stage is started again. The agent only acts when a scene
/// object carries it (the <c>--train</c> developer option, tests); the game plays normally without it.
/// </summary>
public class MLAgent : Agent
{
    public enum VectorActionType { Continuous = 0, Discrete = 1 }
    public enum MLAgentBoardType { Universal = 0, StageSpecific = 1 }

    public const int RESERVE_SPAWN_LOG_COUNT = 1000;
    public const float InvalidMoveReward = -0.2f;
    public const float ValidMoveReward = 0.3f;

    private VectorActionType _vectorActionType = VectorActionType.Discrete;

    // What the agent grows while it plays (its record, its heat map, its frame's values, the routines of its last
    // swap and flow). The training environment makes a new agent at every episode's start: a destroyed agent leaves its room,
    // cleared, for the next agent that needs one; one asked again after it was destroyed makes itself a new one, so
    // no two agents share a room.
    private sealed class Room
    {
        public readonly MLAgentRecord Record = new();
        public readonly MLAgentHeatMap HeatMap = new();
        public readonly List<int> FrameValues = new();
        // Over once its watch has seen it end (a swap's watch lets go of it in the frame the swap ends), and started
        // again for the next swap; a destroyed agent's watch went with it.
        public Routine? Swap;
        // The agent's flow under way (a decision request, an episode's start or end), started again for the next.
        public Routine? Flow;

        public void Clear()
        {
            Record.Clear();
            HeatMap.Clear();
            FrameValues.Clear();
        }
    }

    private Room? _room;
    private static Room? _spareRoom;

    private Room OwnRoom
    {
        get
        {
            if (_room != null) return _room;
            _room = _spareRoom ?? new Room();
            _spareRoom = null;
            return _room;
        }
    }

    private MLAgentHeatMap HeatMap => OwnRoom.HeatMap;

    /// <summary>Starts the board's swap for the agent's command, on the routine object of its last swap once that
    /// is over (only the agent's own watch reads the handle).</summary>
    internal Routine StartSwap(GameManager gm, IEnumerator<object?> swap) => OwnRoom.Swap = gm.StartRoutineAgain(OwnRoom.Swap, swap);

    /// <summary>Cells of recent actions, two per action, oldest first.</summary>
    public List<Point> spawnPointList => HeatMap.Cells;
    public List<bool> stageClearInfoList => Record.StageClears;
    public List<bool> successMatchInfoList => Record.Matches;

    private GameManager? _board;
    private StageRequest? _lastRequest;
    private bool _closing;
    private float _idleTimer;
    private GameRandom _heuristicRandom = new(1);

    static MLAgent() => GameLoop.BeforeReset += () => Current = null;

    /// <summary>The agent in the scene, if any.</summary>
    public static MLAgent? Current { get; private set; }

    /// <summary>Starts the stage of the next episode; false when that could not be done. The default replays the
    /// last board's stage directly (no hearts, rewards or saves are involved).</summary>
    public Func<MLAgent, bool>? RequestStage { get; set; }

    /// <summary>Seconds to wait for the board's own result once the goals are met or the moves are spent, before
    /// the agent ends the stage itself.</summary>
    public float ResultTimeout { get; set; } = 30f;
    /// <summary>Seconds the board may stay in motion before the episode is given up and the stage restarted.</summary>
    public float StuckBoardSeconds { get; set; } = 60f;
    /// <summary>Seconds of a resting board in play without a decision under way before the agent asks again.</summary>
    public float IdleRecoverySeconds { get; set; } = 3f;
    /// <summary>The heuristic picks the hint search's move (when it has one that the commands can name).</summary>
    public bool UseExpertHeuristic { get; set; } = MLConst.USE_EXPERT_IN_HURISTIC;

    public VectorActionType ActionType { get => _vectorActionType; set => _vectorActionType = value; }
    /// <summary>How the agent sees the board and numbers its moves: <see cref="MLAgentBoardType.Universal"/> in the
    /// fixed 9 x 11 frame every stage shares (one policy can play every stage), <see cref="MLAgentBoardType.StageSpecific"/>
    /// on the board's own rectangle (sizes change with the stage).</summary>
    public MLAgentBoardType BoardType { get; set; } = MLConst.currentMLAgentBoardType;
    /// <summary>The numbering of the agent's commands on its current board.</summary>
    public MLCommandLayout CommandLayout => _board is { IsAlive: true } gm ? gm.ML.LayoutFor(BoardType)
        : BoardType == MLAgentBoardType.Universal ? MLCommandLayout.Frame : default;
    public GameManager? Board => _board;
    public MLAgentRecord Record => OwnRoom.Record;
    public int StageClearCount => Record.StageClearCount;
    public int StageFailCount => Record.StageFailCount;
    public int MatchSuccessCount => Record.MatchSuccessCount;
    public int MatchFailCount => Record.MatchFailCount;
    public int CurrentStageMatchFailCount => Record.CurrentStageMatchFailCount;
    /// <summary>The clear and match rates as of the last <see cref="updateProgressInfo"/>.</summary>
    public string ProgressText => Record.ProgressText;
    public event Action<string>? ProgressTextChanged;
    /// <summary>Reward and decisions of the last finished episode.</summary>
    public float LastEpisodeReward { get; private set; }
    public int LastEpisodeSteps { get; private set; }
    /// <summary>Raised when an episode's stage ended: true for a clear.</summary>
    public event Action<bool>? StageEnded;

    public void SeedHeuristic(int seed) => _heuristicRandom = new GameRandom(seed);

    // ---- engine lifecycle ----

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_room == null) return;
        _room.Clear();
        _spareRoom = _room;
        _room = null;
    }

    protected override void Start() => SceneManager.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        var gm = GameManager.InstanceOrNull;
        if (gm == null || !gm.IsAlive) return;
        if (gm != _board)
        {
            if (gm.InGameState != InGameStateType.InProgress) return;
            _board = gm;
            _lastRequest = gm.Request;
            _closing = false;
            _idleTimer = 0;
            StopAllRoutines();
            Continue(StartStage());
            return;
        }
        if (_closing) return;
        if (gm.InGameState == InGameStateType.Result)
        {
            _closing = true;
            StopAllRoutines();
            bool success = gm.Ending.Outcome ?? false;
            Continue(success ? successStage() : failStage());
            return;
        }
        if (gm.InGameState != InGameStateType.InProgress) { _idleTimer = 0; return; }
        if (gm.Rest.UnstableSeconds > StuckBoardSeconds)
        {
            Log.Warning($"[ML] The board has not rested for {StuckBoardSeconds} s; the episode is given up");
            _closing = true;
            StopAllRoutines();
            EpisodeInterrupted();
            Continue(restartStage());
            return;
        }
        // Safety net: a resting board in play with nothing under way would leave the agent waiting for ever.
        bool busy = (OwnRoom.Flow is { IsRunning: true }) || IsDecisionRequested || gm.Swaps.Any;
        _idleTimer = busy || !gm.IsBoardStable() ? 0 : _idleTimer + Time.DeltaTime;
        if (_idleTimer > IdleRecoverySeconds)
        {
            _idleTimer = 0;
            Log.Warning("[ML] No decision under way on a resting board; asking again");
            Continue(NextRequestDecision());
        }
    }

    /// <summary>Runs one flow of the agent (a decision request, the end of a move, an episode's end).</summary>
    internal void Continue(IEnumerator<object?> flow) => OwnRoom.Flow = StartRoutineAgain(OwnRoom.Flow, flow);

    /// <summary>The action layout and observation size of the current board (fixed for a universal agent).</summary>
    public void ConfigureForBoard(GameManager gm)
    {
        var layout = gm.ML.LayoutFor(BoardType);
        ObservationSize = layout.Width * layout.Height * gm.ML_MLAgentUseBlockTypeSize();
        SetActionSpec(ActionSpec.MakeDiscrete(Math.Max(1, layout.CommandCount)));
    }

    // ---- the toolkit's calls ----

    public override void OnEpisodeBegin() => Log.Debug("OnEpisodeBegin");

    public override void CollectObservations(VectorSensor sensor)
    {
        var gm = _board;
        if (gm == null || !gm.IsAlive) return;
        var list = BoardType == MLAgentBoardType.Universal ? FrameValues(gm) : gm.ML.GetBlockTypeList(out _);
        int size = gm.ML_MLAgentUseBlockTypeSize();
        Log.Debug($"CollectObservations {list.Count}/{size} ss");
        // A frame cell off the board has the value past the last one, which adds eight zeros.
        foreach (var v in list) sensor.AddOneHotObservation(v, size);
        Log.Debug($"CollectObservations {list.Count}/{size} ee");
    }

    private List<int> FrameValues(GameManager gm)
    {
        var frame = MLCommandLayout.Frame;
        Span<int> values = stackalloc int[frame.Width * frame.Height];
        gm.ML.GetFrameValues(values);
        var list = OwnRoom.FrameValues;
        list.Clear();
        foreach (int v in values) list.Add(v);
        return list;
    }

    public override void OnActionReceived(ActionBuffers actions)
    {
        Log.Debug("OnActionReceived");
        if (_vectorActionType == VectorActionType.Continuous) return;
        if (_vectorActionType != VectorActionType.Discrete)
        {
            Log.Error("Invalid vector action type");
            return;
        }
        var gm = _board;
        if (gm == null || !gm.IsAlive || actions.DiscreteActions.Length == 0) return;
        int command = actions.DiscreteActions[0];
        var layout = gm.ML.LayoutFor(BoardType);
        layout.DecodeOnBoard(command, out var start, out var end);
        gm.ML.PuzzleAction(command, this, layout);
        HeatMap.Add(start, end);
        UpdateBlockSpawnInfo();
    }

    public override void Heuristic(ActionBuffers actionsOut)
    {
        var gm = _board;
        if (gm != null && !gm.IsBoardStable()) Log.Error("board is not stable!");
        if (_vectorActionType != VectorActionType.Discrete || actionsOut.DiscreteActions.Length == 0) return;
        actionsOut.DiscreteActions[0] = UseExpertHeuristic && ExpertCommand() is int c ? c : getRecommendPuzzle();
    }

    /// <summary>A random swap command: uniform over the four swap ranges (never a tap).</summary>
    public int getRecommendPuzzle()
    {
        int n = _board is { IsAlive: true } ? CommandLayout.TapStart : 0;
        return n > 0 ? _heuristicRandom.Range(0, n) : 0;
    }

    /// <summary>The hint search's move as a command; null when there is none or the commands cannot name it.</summary>
    public int? ExpertCommand()
    {
        var gm = _board;
        if (gm?.Helper == null || !gm.Helper.FindMove(out var info)) return null;
        var end = info.HintType == PuzzleHintType.Use ? info.FromCoord : info.ToCoord;
        var layout = gm.ML.LayoutFor(BoardType);
        int c = gm.ML.GetCommandByMovePos(info.FromCoord, end, layout);
        if (c < 0 && info.HintType == PuzzleHintType.Swap) c = gm.ML.GetCommandByMovePos(end, info.FromCoord, layout);
        return c >= 0 ? c : null;
    }

    // ---- the flow of moves ----

    public IEnumerator<object?> StartStage()
    {
        Record.StageStarted();
        var gm = _board;
        if (gm == null) yield break;
        ConfigureForBoard(gm);
        // The episode is the play of the stage, even if the stage ends before the first decision.
        EnsureEpisode();
        while (gm.IsAlive && !gm.IsBoardStable()) yield return null;
        yield return NextRequestDecision();
    }

    /// <summary>Seconds a decision waits at most for a resting board to settle before it is asked for anyway.</summary>
    public const float MaxSettlingSeconds = 10f;

    /// <summary>
    /// Waits for a settled board in play (<see cref="BoardRest.IsSettled"/>), then asks for a decision. A dead
    /// board is reshuffled first (the request follows once the reshuffle is over); a stage whose goals are met or
    /// whose moves are spent waits for its result.
    /// </summary>
    public IEnumerator<object?> NextRequestDecision() => _nextRequest.Take(this);

    // Every decision is asked for by this routine: its body is kept and run again, also after the agent stopped it
    // (each episode's end does), so every wait looks at run.Stopped first.
    private static readonly KeptRoutine<MLAgent> _nextRequest = new(static run => NextRequestDecision(run), endsWhenStopped: true);

    private static IEnumerator<object?> NextRequestDecision(KeptRoutine<MLAgent>.Run run)
    {
        while (true)
        {
            MLAgent? agent = run.Owner;
            GameManager? gm = null;
            float ending = 0, settling = 0;
            while (!run.Stopped)
            {
                gm = agent._board;
                if (gm == null || !gm.IsAlive || gm.InGameState == InGameStateType.Result) break;
                if (gm.InGameState == InGameStateType.InProgress && (gm.ML.IsSuccessStage() || gm.ML.IsFailStage()))
                {
                    ending += Time.DeltaTime;
                    if (ending > agent.ResultTimeout)
                    {
                        Log.Warning("[ML] The board gave no result; the agent ends the stage");
                        if (gm.ML.IsSuccessStage()) gm.ML.SetStageClear();
                        else gm.ML.SetStageFail();
                        break;
                    }
                    yield return null;
                    continue;
                }
                ending = 0;
                if (gm.InGameState != InGameStateType.InProgress || !gm.IsBoardStable() || gm.IsExistFlyingBomb()) { settling = 0; yield return null; continue; }
                // Blocks that have just stopped may still move by themselves (a cell above a cleared one, a run not yet
                // taken, a belt's step): a move chosen now would be chosen on a board about to change.
                if (!gm.Rest.IsSettled())
                {
                    if (settling < MaxSettlingSeconds) { settling += Time.DeltaTime; yield return null; continue; }
                    Log.Warning($"[ML] The board did not settle within {MaxSettlingSeconds}s of rest; the decision is asked for anyway");
                }
                if (gm.ML.CheckAndShuffleBoard()) { yield return null; continue; }
                agent.updateProgressInfo();
                agent.RequestDecision();
                break;
            }
            agent = null; // a resting body holds no agent or board
            gm = null;
            yield return KeptRoutine.End;
        }
    }

    // Every move runs these two: their bodies are kept and run again (a run is started or yielded once, never held),
    // also after the agent stopped them, so every wait looks at run.Stopped first.
    private readonly record struct SwapWatch(GameManager Board, Routine Swap, int LoggedBefore, Point Start, Point End);
    private static readonly KeptRoutine<MLAgent, SwapWatch> _awaitSwap = new(static run => AwaitSwapProcess(run), endsWhenStopped: true);
    private static readonly KeptRoutine<MLAgent, bool> _endBlockSwap = new(static run => EndBlockSwap(run), endsWhenStopped: true);

    /// <summary>Waits for the agent's swap to end and reports it as a move that counted or one that went back.</summary>
    internal IEnumerator<object?> AwaitSwapProcess(GameManager gm, Routine swap, int loggedBefore, Point start, Point end) =>
        _awaitSwap.Take(this, new SwapWatch(gm, swap, loggedBefore, start, end));

    private static IEnumerator<object?> AwaitSwapProcess(KeptRoutine<MLAgent, SwapWatch>.Run run)
    {
        while (true)
        {
            var watch = run.Args;
            var gm = watch.Board;
            while (watch.Swap.IsRunning && gm.IsAlive && !run.Stopped) yield return null;
            if (!run.Stopped)
            {
                bool counted = false;
                if (gm.IsAlive)
                    for (int i = watch.LoggedBefore; i < gm.Swaps.History.Count; i++)
                        if (gm.Swaps.History[i].Source == watch.Start && gm.Swaps.History[i].Target == watch.End) counted = gm.Swaps.History[i].Counted;
                yield return run.Owner.EndBlockSwap(!counted);
            }
            watch = default; // a resting body holds no board
            gm = null!;
            yield return KeptRoutine.End;
        }
    }

    /// <summary>Ends one move: the statistics and reward of a valid or an invalid move, then the next decision.</summary>
    public IEnumerator<object?> EndBlockSwap(bool selectInvalidBlock) => _endBlockSwap.Take(this, selectInvalidBlock);

    private static IEnumerator<object?> EndBlockSwap(KeptRoutine<MLAgent, bool>.Run run)
    {
        while (true)
        {
            MLAgent? agent = run.Owner;
            bool selectInvalidBlock = run.Args;
            agent.Stats.Add("KT/EndBlockSwap", selectInvalidBlock ? -0.1f : 0.1f);
            var gm = agent._board;
            float waited = 0;
            while (!run.Stopped && gm != null && gm.IsAlive && !gm.IsBoardStable())
            {
                if (waited >= 1f) { gm.ML.RemoveAllBlockSwapInfo(); break; }
                waited += Time.DeltaTime;
                yield return null;
            }
            if (!run.Stopped)
            {
                agent.Record.NoteMove(!selectInvalidBlock);
                float reward = selectInvalidBlock ? InvalidMoveReward : ValidMoveReward;
                agent.AddReward(reward);
                agent.Stats.Add("KT/Reward", reward);
                yield return agent.NextRequestDecision();
            }
            agent = null; // a resting body holds no agent or board
            gm = null;
            yield return KeptRoutine.End;
        }
    }

    /// <summary>A command that came while the stage was not in play: asked again once it is (unless it ended).</summary>
    internal void OnCommandDropped(GameManager gm)
    {
        if (gm.InGameState != InGameStateType.Result) Continue(NextRequestDecision());
    }

    public IEnumerator<object?> invalidBlockForDemonstration()
    {
        yield return new WaitForSeconds(0.1f);
        while (_board is { IsAlive: true } gm && !gm.IsBoardStable()) yield return null;
        Log.Info("invalidBlockForDemonstration");
        yield return NextRequestDecision();
    }

    // ---- episodes ----

    public IEnumerator<object?> successStage() => _endStage.Take(this, true);
    public IEnumerator<object?> failStage() => _endStage.Take(this, false);

    // Every episode ends with this routine: its body is kept and run again, also after it was stopped where it waits
    // (an environment's next episode does that), so every wait looks at run.Stopped first.
    private static readonly KeptRoutine<MLAgent, bool> _endStage = new(static run => EndStage(run), endsWhenStopped: true);

    private static IEnumerator<object?> EndStage(KeptRoutine<MLAgent, bool>.Run run)
    {
        while (true)
        {
            MLAgent? agent = run.Owner;
            bool success = run.Args;
            // One aggregation for both outcomes, so the statistic reads as the clear rate over a period.
            agent.Stats.Add("KT/StageClear", success ? 0.1f : -0.1f, StatAggregationMethod.Average);
            agent.Record.NoteStage(success);
            agent.LastEpisodeReward = agent.CumulativeReward;
            agent.LastEpisodeSteps = agent.StepCount;
            agent.EndEpisode();
            agent.updateProgressInfo();
            agent.StageEnded?.Invoke(success);
            EventManager.InstanceOrNull?.RemoveAll();
            yield return null;
            if (!run.Stopped)
            {
                Assets.UnloadUnusedAssets();
                yield return null;
                if (!run.Stopped) agent.RequestNextStage();
            }
            agent = null; // a resting body holds no agent
            yield return KeptRoutine.End;
        }
    }

    public IEnumerator<object?> restartStage()
    {
        yield return new WaitForSeconds(3f);
        Assets.UnloadUnusedAssets();
        yield return null;
        yield return new WaitForSeconds(1f);
        RequestNextStage();
    }

    private void RequestNextStage()
    {
        bool ok = RequestStage != null ? RequestStage(this) : ReplayStage();
        if (!ok) Log.Warning($"[ML] Stage {MLGlobal._mlCurrentStage} could not be started again");
    }

    /// <summary>Loads the in-game scene again on the episode's stage: the last board's own request when it was that stage.</summary>
    public bool ReplayStage()
    {
        var last = _lastRequest;
        InGameScene.Register();
        if (last != null && (last.Layout != null || last.StageNumber == MLGlobal._mlCurrentStage))
            StageRequest.Pending = new StageRequest { StageNumber = last.StageNumber, Settings = last.Settings, Layout = last.Layout, AutoStart = true };
        else
            DevStageView.Prepare(MLGlobal._mlCurrentStage, lessons: false);
        return SceneManager.LoadScene(InGameScene.Name) != null;
    }

    public void updateProgressInfo()
    {
        Record.UpdateProgress();
        ProgressTextChanged?.Invoke(ProgressText);
    }

    // ---- heat map of the cells the agent acts on ----

    /// <summary>Share of the recent action cells that fell on a cell of the 9 x 11 frame (0 when there are none).</summary>
    public float SpawnShare(Point p) => HeatMap.Share(p);

    /// <summary>The overlay colour of a share (see <see cref="MLAgentHeatMap.ColorOf"/>).</summary>
    public static Color HeatColor(float share) => MLAgentHeatMap.ColorOf(share);

    /// <summary>Lays a transparent overlay on every cell of the 9 x 11 frame (when the overlay template exists).</summary>
    public void ML_InitMLTestBoard(Transform? parent) => HeatMap.Lay(parent);

    public void UpdateBlockSpawnInfo() => HeatMap.Refresh();
}
