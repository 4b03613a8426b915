using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Engine.Learning;

namespace Brindlemoor;

/// <summary>How an environment plays.</summary>
public sealed class MLEnvironmentOptions
{
    /// <summary>Frames without pointer events and sound (<see cref="GameLoop.StepSimulation"/>); false steps the
    /// ordinary frame. Both decide the game alike.</summary>
    public bool Simulation = true;
    /// <summary>Decisions after which an episode is cut off (truncated); 0 for no limit.</summary>
    public int MaxDecisions = 1000;
    /// <summary>Frames the board may take between two decisions before the episode is cut off.</summary>
    public int MaxFramesPerDecision = 60 * 120;
    /// <summary>The observation and command layout: <see cref="MLAgent.MLAgentBoardType.Universal"/>, the fixed
    /// 9 x 11 frame every stage shares (the spaces never change), or <see cref="MLAgent.MLAgentBoardType.StageSpecific"/>,
    /// the board's own rectangle (sizes change with the stage).</summary>
    public MLAgent.MLAgentBoardType BoardType = MLAgent.MLAgentBoardType.Universal;
    /// <summary>The board pieces' pooled copies are kept from one episode to the next and made again as new ones
    /// (<see cref="KeptCopies"/>) instead of being built anew at every start; false builds them anew. Both play alike.</summary>
    public bool KeepCopies = true;
}

/// <summary>What one reset or step gives back. The arrays are the environment's own and change with the next step.</summary>
public sealed class MLStep
{
    /// <summary>One value per cell of the layout's rectangle (rows top to bottom): a normal block's colour 0..5,
    /// 6 for nothing, 7 for anything else (see <see cref="GameManager.ML_GetCellValue"/>); in the frame, 8 where the
    /// board has no cell.</summary>
    public int[] Cells = Array.Empty<int>();
    /// <summary>Per command, whether the board would take it as a move.</summary>
    public bool[] ActionMask = Array.Empty<bool>();
    public int ValidActions;
    public float Reward;
    /// <summary>The stage ended (cleared or failed).</summary>
    public bool Terminated;
    /// <summary>The episode was cut off (decision limit, a board that did not come to rest).</summary>
    public bool Truncated;
    /// <summary>"clear" or "fail" once the stage ended; null while it runs.</summary>
    public string? Result;
    /// <summary>The last action counted as a move.</summary>
    public bool ValidMove;
    public int Decisions;
    public int Frames;
    public float EpisodeReward;
}

/// <summary>
/// The training agent as an environment a trainer drives step by step: <see cref="Reset"/> opens a stage from a
/// seed and plays until the agent's first decision; <see cref="Step"/> applies one command (a swap or a tap,
/// numbered as <see cref="MLCommandLayout"/> says) and plays until the next decision or the stage's end. The
/// rewards are the agent's own: +0.3 for a move that counted, -0.2 for one the board refused (the board is then
/// unchanged). The episode is one play of the stage; nothing is saved and no hearts are spent.
/// </summary>
public sealed class MLEnvironment
{
    private sealed class StepPolicy : IPolicy
    {
        public int Action;
        public bool Ended;
        public bool Interrupted;
        public float FinalReward;

        public void Decide(in DecisionRequest request, ActionBuffers actions) => actions.DiscreteActions[0] = Action;

        // The environment reads the board itself (Observe), after the frames that follow the action.
        public bool ReadsObservations => false;

        public void OnEpisodeEnd(Agent agent, float rewardSinceLastDecision, bool interrupted)
        {
            Ended = true;
            Interrupted = interrupted;
            FinalReward = rewardSinceLastDecision;
        }
    }

    /// <summary>Frames a decision waits at most for a pending run to be taken.</summary>
    public const int MaxSettlingFrames = 600;

    private readonly MLEnvironmentOptions _options;
    private readonly StepPolicy _policy = new();
    private readonly MLStep _step = new();
    private MLAgent? _agent;
    private bool? _success;
    private int _frames;
    private GameRandom _random = new(1);

    public MLEnvironment(MLEnvironmentOptions? options = null) { _options = options ?? new MLEnvironmentOptions(); }

    /// <summary>Sets the process's collector for throughput rather than short pauses (no background collection):
    /// a trainer waits on whole steps, never on one frame, and an episode's start leaves much garbage behind.
    /// For a process that only serves environments (the environment server, the benchmarks); never for the game
    /// in its window.</summary>
    public static void PreferThroughput() => System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.Batch;

    public MLEnvironmentOptions Options => _options;
    public int Stage { get; private set; }
    public int Seed { get; private set; }
    public GameManager? Board => _agent?.Board;
    /// <summary>The layout of the current episode (the options' at its reset).</summary>
    public MLAgent.MLAgentBoardType BoardType { get; private set; } = MLAgent.MLAgentBoardType.Universal;
    /// <summary>The command numbering of the current episode (the frame's, or the board's rectangle's).</summary>
    public MLCommandLayout Layout { get; private set; }
    public int Width => Layout.Width;
    public int Height => Layout.Height;
    /// <summary>Commands of the layout (the size of the action space).</summary>
    public int ActionCount => Layout.CommandCount;
    /// <summary>Values a cell can take in <see cref="MLStep.Cells"/>.</summary>
    public const int CellValues = 8;
    public int ObservationSize => Width * Height * CellValues;
    /// <summary>The episode is over (terminated or truncated); only a reset goes on.</summary>
    public bool IsOver { get; private set; } = true;
    /// <summary>The last answer.</summary>
    public MLStep Last => _step;

    /// <summary>Opens <paramref name="stage"/> afresh with the game's random source seeded by <paramref name="seed"/>
    /// and plays until the first decision. Throws <see cref="ArgumentException"/> for a stage that does not load:
    /// when its record or map cannot be read the running episode goes on untouched; when the board itself fails
    /// (or does not fit the frame) the running episode is over, and <see cref="IsOver"/> says so.</summary>
    public MLStep Reset(int stage, int seed)
    {
        if (!DesignData.IsOpen) DesignData.Init();
        if (Prepared(stage).Map == null)
        {
            PreparedStageMap.Read(stage, out var why);
            throw new ArgumentException($"stage {stage} does not load: {why}");
        }
        // The last episode's pieces and interface are parked before its world ends, for this episode to take back.
        if (_options.KeepCopies)
        {
            ObjectPoolManager.InstanceOrNull?.ParkCopies();
            UIGameManager.InstanceOrNull?.ParkInterface();
        }
        GameLoop.Reset();
        KeptCopies.Enabled = _options.KeepCopies;
        BoardType = _options.BoardType;
        Rng.Seed(seed);
        _random = new GameRandom(seed);
        Stage = stage;
        Seed = seed;
        MLGlobal._mlCurrentStage = stage;
        StageRequest.Pending = PrepareRequest(stage);
        InGameScene.Register();

        var go = new GameObject("MLAgent");
        SceneManager.DontDestroyOnLoad(go);
        _agent = go.AddComponent<MLAgent>();
        _agent.BoardType = BoardType;
        _agent.DecidesBetweenFrames = true;
        _agent.Policy = _policy;
        _agent.RequestStage = _ => true; // the trainer decides when the next episode starts
        _agent.StageEnded += success => _success = success;
        _policy.Ended = _policy.Interrupted = false;
        _success = null;
        IsOver = false;
        _step.Decisions = 0;
        _step.EpisodeReward = 0;
        _step.ValidMove = false;
        _step.Terminated = _step.Truncated = false; // the last episode's end is not this one's
        _step.Result = null;
        _frames = 0;

        SceneManager.LoadScene(InGameScene.Name);
        // The board is up once the agent has taken it (it sizes its commands then).
        PlayUntilDecision();
        var gm = _agent.Board;
        if (gm == null)
        {
            IsOver = true;
            throw new ArgumentException($"stage {stage} did not start{(GameManager.InstanceOrNull?.Loader.LoadError is { } e ? ": " + e : "")}");
        }
        if (BoardType == MLAgent.MLAgentBoardType.Universal && !gm.ML.FitsFrame())
        {
            IsOver = true;
            throw new ArgumentException($"stage {stage}'s board ({gm.Loader.RectMin.x}, {gm.Loader.RectMin.y}) + {gm.ML.BoardWidth} x " +
                $"{gm.ML.BoardHeight} does not fit the {MLCommandLayout.Frame.Width} x {MLCommandLayout.Frame.Height} frame");
        }
        Layout = gm.ML.LayoutFor(BoardType);
        _step.Reward = 0;
        Observe();
        return _step;
    }

    // Each stage's record and map as read at its first episode: an episode only reads them, so the next one starts
    // from the same data without reading files again.
    private readonly Dictionary<int, (StageSettings Settings, PreparedStageMap? Map)> _prepared = new();

    private (StageSettings Settings, PreparedStageMap? Map) Prepared(int stage)
    {
        if (!_prepared.TryGetValue(stage, out var prepared))
        {
            DevStageView.Prepare(stage, lessons: false); // the agent plays the board, not a lesson
            var settings = StageRequest.Pending!.Settings!;
            prepared = (settings.Copy(), PreparedStageMap.Read(stage, out _));
            // A map that cannot be read is not kept: it may be mended before the next try.
            if (prepared.Map != null) _prepared[stage] = prepared;
        }
        return prepared;
    }

    private StageRequest PrepareRequest(int stage)
    {
        var prepared = Prepared(stage);
        return new StageRequest
        {
            StageNumber = stage,
            Settings = prepared.Settings.Copy(),
            Map = prepared.Map,
            AutoStart = true,
            SkipStartBanner = true,
        };
    }

    /// <summary>Applies <paramref name="action"/> and plays until the next decision or the episode's end.</summary>
    public MLStep Step(int action)
    {
        if (_agent == null || IsOver) throw new InvalidOperationException("the episode is over; reset first");
        if (action < 0 || action >= ActionCount) throw new ArgumentOutOfRangeException(nameof(action), $"action {action} lies outside 0..{ActionCount - 1}");
        if (!_agent.IsDecisionRequested) throw new InvalidOperationException("the agent is not waiting for a decision");
        var gm = _agent.Board!;
        int movesBefore = gm.MoveIndex;
        _policy.Action = action;
        _agent.ProcessDecision();
        _step.Decisions++;
        PlayUntilDecision();
        _step.Reward = _policy.Ended ? _policy.FinalReward : _agent.StepReward;
        _step.EpisodeReward += _step.Reward;
        _step.ValidMove = gm.MoveIndex > movesBefore;
        if (!IsOver && _options.MaxDecisions > 0 && _step.Decisions >= _options.MaxDecisions)
        {
            IsOver = true;
            _step.Truncated = true;
        }
        Observe();
        return _step;
    }

    /// <summary>The hint search's move when the board has one the commands can name, else a random valid command,
    /// else a random one (the strong policy of the benchmarks and of the trainer's comparisons).</summary>
    public int HintAction()
    {
        if (_agent?.ExpertCommand() is int c && c >= 0 && c < ActionCount) return c;
        return RandomValidAction();
    }

    /// <summary>A uniform choice among the commands the mask allows (any command when none is).</summary>
    public int RandomValidAction()
    {
        if (_step.ValidActions <= 0) return _random.Range(0, Math.Max(1, ActionCount));
        int k = _random.Range(0, _step.ValidActions);
        for (int i = 0; i < ActionCount; i++)
            if (_step.ActionMask[i] && k-- == 0) return i;
        return 0;
    }

    /// <summary>A uniform choice among all commands, valid or not.</summary>
    public int RandomAction() => _random.Range(0, Math.Max(1, ActionCount));

    private void StepFrame()
    {
        if (_options.Simulation) GameLoop.StepSimulation();
        else GameLoop.StepFixed();
        _frames++;
    }

    private void PlayUntilDecision()
    {
        var agent = _agent!;
        int limit = _options.MaxFramesPerDecision;
        int settling = 0;
        for (int i = 0; !_policy.Ended; i++)
        {
            if (agent.IsDecisionRequested)
            {
                // Asked on a resting board that still holds a run no block has taken yet: let it be taken first
                // (for a bounded time), so the mask and the move see the board the move will meet.
                if (agent.Board is not { IsAlive: true } gm) break;
                if (gm.InGameState != InGameStateType.InProgress || gm.Rest.IsSettled()) break;
                if (settling >= MaxSettlingFrames)
                {
                    Log.Warning($"[ML] The board did not settle within {MaxSettlingFrames} frames on stage {Stage}; the decision is made anyway");
                    break;
                }
                settling++;
            }
            if (i >= limit)
            {
                Log.Warning($"[ML] No decision within {limit} frames on stage {Stage}; the episode is cut off");
                _step.Truncated = true;
                break;
            }
            StepFrame();
        }
        _step.Terminated = _policy.Ended && !_policy.Interrupted;
        _step.Truncated |= _policy.Interrupted;
        _step.Result = _success is bool s ? (s ? "clear" : "fail") : null;
        if (_policy.Ended || _step.Truncated) IsOver = true;
        _step.Frames = _frames;
    }

    private void Observe()
    {
        var gm = _agent?.Board;
        int cells = Width * Height;
        if (_step.Cells.Length != cells) _step.Cells = new int[cells];
        if (_step.ActionMask.Length != ActionCount) _step.ActionMask = new bool[ActionCount];
        if (gm == null || !gm.IsAlive) { Array.Fill(_step.Cells, 6); Array.Clear(_step.ActionMask); _step.ValidActions = 0; return; }
        if (BoardType == MLAgent.MLAgentBoardType.Universal) gm.ML.GetFrameValues(_step.Cells);
        else
        {
            var min = gm.Loader.RectMin;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    _step.Cells[y * Width + x] = gm.ML.GetCellValue(new Point(min.x + x, min.y + y));
        }
        _step.ValidActions = IsOver ? 0 : gm.ML.FillActionMask(_step.ActionMask, Layout);
        if (IsOver) Array.Clear(_step.ActionMask);
    }

    /// <summary>Remaining moves, moves made and the goals of the board with their remaining counts (for the step's
    /// info); the list is the environment's own and changes with the next call.</summary>
    public (int MovesLeft, int MovesUsed, IReadOnlyList<(string Goal, int Remaining)> Goals) BoardInfo()
    {
        _goals.Clear();
        var gm = _agent?.Board;
        if (gm == null || !gm.IsAlive) return (0, 0, _goals);
        foreach (var kv in gm.Objectives) _goals.Add((GoalName(kv.Key), kv.Value));
        return (gm.RemainMoveCount, gm.MoveIndex, _goals);
    }

    private readonly List<(string, int)> _goals = new();
    private static readonly Dictionary<GameObjectiveType, string> _goalNames = new();

    private static string GoalName(GameObjectiveType type)
    {
        if (!_goalNames.TryGetValue(type, out var name)) _goalNames[type] = name = type.ToString();
        return name;
    }
}
