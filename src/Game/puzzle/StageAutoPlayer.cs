using System.Text;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Plays a stage to its result without a window, one move at a time: while a lesson runs it follows the lesson
/// (<see cref="LessonFollower"/>), whichever player it is; then it waits for the board to rest, chooses a move
/// and plays it through the input layer. The strong player asks the hint search for a fresh move (a bomb used
/// where it lies by a double touch, or a swap); the careless player takes any move the board allows at random:
/// a swap that makes a run, or a bomb used where it lies. A watchdog stops the run when the board does not settle within a bound after a move, or
/// when the stage does not end; the run then reports why, with a picture of the board.
/// </summary>
public sealed class StageAutoPlayer
{
    public sealed class Report
    {
        public bool Finished;
        public bool? Success;
        public int MovesUsed;
        public int Swaps, BombUses, Reshuffles;
        public float SimulatedSeconds;
        public string? Stuck;
        /// <summary>Whether the stage ran a tutorial, and whether it ran to its own end before the result.</summary>
        public bool HadTutorial, TutorialRanToEnd;
        /// <summary>The steps the lesson asked for, in order.</summary>
        public List<TutorialStep> TutorialSteps = new();
        public override string ToString() =>
            Stuck != null ? $"stuck: {Stuck}" : $"{(Success == true ? "win" : "loss")} in {MovesUsed} moves ({Swaps} swaps, {BombUses} bomb uses, {Reshuffles} reshuffles, {SimulatedSeconds:0}s)";
    }

    /// <summary>Seconds a board may take to come to rest after a move.</summary>
    public float SettleBound = 30f;
    /// <summary>Seconds a resting board may keep a run before the next move is made anyway.</summary>
    public float RunBound = 10f;
    /// <summary>Seconds a whole stage may take.</summary>
    public float StageBound = 1200f;
    /// <summary>Seconds the board rests before the next move; longer than the belts' and yoyos' wait.</summary>
    public const float RestBeforeMove = 0.5f;
    /// <summary>Seconds the success sequence (bomb rush and gold) may take once the stage is won.</summary>
    public float ResultBound = 120f;
    /// <summary>Whether a won stage is played on through its success sequence (a run that only asks whether the
    /// stage was won and in how many moves stops at the result: the sequence changes neither).</summary>
    public bool PlaysSuccessSequence = true;
    /// <summary>Seconds one lesson step may wait for the board or for its own end.</summary>
    public float StepBound = 60f;

    private readonly BoardHarness _h;
    /// <summary>Null for the hint search; otherwise the careless player's own dice.</summary>
    private readonly GameRandom? _careless;

    public StageAutoPlayer(BoardHarness harness) { _h = harness; }

    /// <summary>The careless player: every move is one of the board's valid moves, picked at random with <paramref name="seed"/>.</summary>
    public static StageAutoPlayer Careless(BoardHarness harness, int seed) => new(harness, new GameRandom(seed));

    private StageAutoPlayer(BoardHarness harness, GameRandom careless) : this(harness) { _careless = careless; }

    private GameManager Gm => _h.Board;

    /// <summary>True once the board is at rest: stable a moment, no flying bomb, no swap, no reshuffle.</summary>
    private bool Resting(float stable) =>
        Gm.InGameState == InGameStateType.Result
        || (Gm.InGameState == InGameStateType.InProgress && Gm.IsBoardStable(stable) && !Gm.IsExistFlyingBomb() && !Gm.Swaps.Any);

    private bool StepUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)(seconds / Time.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            _h.Step();
        }
        return condition();
    }

    /// <summary>A random pick among the swaps that make a run and the bombs that can be used where they lie.</summary>
    private bool PickCareless(out (Point From, Point To, bool Use) move)
    {
        var swaps = new List<(Point From, Point To)>();
        Gm.Matches.ScanSwaps(swaps);
        var bombs = new List<Point>();
        foreach (var c in Gm.Board.CellCoords.Keys)
            if (Gm.GetBlockController(c) is { } b && GameUtility.IsBombBlock(b.BlockType) && !Gm.Board.HasCover(c) && b.ValidateSwap()) bombs.Add(c);
        int total = swaps.Count + bombs.Count;
        if (total == 0) { move = default; return false; }
        int i = _careless!.Range(0, total);
        move = i < swaps.Count ? (swaps[i].From, swaps[i].To, false) : (bombs[i - swaps.Count], bombs[i - swaps.Count], true);
        return true;
    }

    public Report Play()
    {
        var r = new Report();
        float start = Time.Elapsed;
        int reshufflesBefore = Gm.Reshuffle.Count;
        int idleTries = 0;
        var follower = new LessonFollower();
        var hands = new HarnessLessonHands(_h);
        var tutorial = Gm.CtrlTutorial;
        r.HadTutorial = Gm.IsTutorialProcess;
        var step = TutorialStep.Nothing;
        float stepSince = Time.Elapsed;
        while (Gm.InGameState != InGameStateType.Result)
        {
            if (Gm.IsTutorialProcess)
            {
                var now = LessonFollower.Current(Gm);
                if (now != step) { step = now; stepSince = Time.Elapsed; }
                else if (Time.Elapsed - stepSince > StepBound) { r.Stuck = $"the lesson waited {StepBound}s at lesson {Gm.CtrlTutorial?.Script?.LessonFlagIndex} for {step}"; break; }
                follower.Follow(Gm, hands);
                _h.Step();
                continue;
            }
            if (Time.Elapsed - start > StageBound) { r.Stuck = $"the stage did not end within {StageBound}s"; break; }
            // Rest as long as a person would: belts and yoyos take their step once the board has rested 0.35 s.
            if (!StepUntil(() => Resting(RestBeforeMove), SettleBound)) { r.Stuck = $"the board did not settle within {SettleBound}s after move {r.MovesUsed}"; break; }
            if (Gm.InGameState == InGameStateType.Result) break;
            // A run left standing on the resting board is taken by its blocks within their check interval; the move
            // waits for that, a bounded time, and is made anyway (and said) when the board keeps it.
            if (!StepUntil(() => Gm.InGameState != InGameStateType.InProgress || Gm.Rest.IsSettled(RestBeforeMove), RunBound))
                Log.Warning($"[AutoPlay] A run stayed on the resting board for {RunBound}s after move {r.MovesUsed}; playing on");
            if (Gm.InGameState == InGameStateType.Result) break;
            int movesBefore = Gm.MoveIndex;
            if (_careless != null && PickCareless(out var move))
            {
                if (move.Use)
                {
                    _h.DoubleTap(move.From);
                    if (Gm.MoveIndex > movesBefore) r.BombUses++;
                }
                else if (_h.Swap(move.From, move.To)) r.Swaps++;
            }
            else if (_careless == null && Gm.Helper is { } helper && helper.FindMove(out var hint))
            {
                if (hint.HintType == PuzzleHintType.Use)
                {
                    _h.DoubleTap(hint.FromCoord);
                    if (Gm.MoveIndex > movesBefore) r.BombUses++;
                }
                else if (_h.Swap(hint.FromCoord, hint.ToCoord)) r.Swaps++;
            }
            else
            {
                // A dead board: the hint search asks for a reshuffle once the board has rested a while.
                StepUntil(() => Gm.InGameState != InGameStateType.InProgress, 6f);
                StepUntil(() => Gm.InGameState != InGameStateType.Reshuffle, SettleBound);
            }
            if (Gm.MoveIndex == movesBefore)
            {
                if (++idleTries > 20) { r.Stuck = $"20 tries in a row made no move\n{_h}"; break; }
                _h.StepSeconds(0.2f);
            }
            else idleTries = 0;
        }
        r.TutorialSteps = follower.Taken;
        r.TutorialRanToEnd = tutorial is { RanToEnd: true };
        r.MovesUsed = Gm.MoveIndex;
        r.Reshuffles = Gm.Reshuffle.Count - reshufflesBefore;
        if (r.Stuck == null && Gm.InGameState == InGameStateType.Result)
        {
            r.Success = Gm.Ending.Outcome;
            if (Gm.Ending.Outcome == true && PlaysSuccessSequence && !StepUntil(() => Gm.Ending.Success.Phase == GameManager.SuccessResultPhase.Done, ResultBound))
                r.Stuck = $"the success sequence did not end within {ResultBound}s (phase {Gm.Ending.Success.Phase})";
            else r.Finished = true;
        }
        r.SimulatedSeconds = Time.Elapsed - start;
        if (r.Stuck != null) r.Stuck += "\n" + _h;
        return r;
    }
}
