using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 1 && args[0] == "--allocations")
        {
            AllocationSampler.Current = new AllocationSampler();
            args = args[1..];
        }
        if (args.Length > 1 && args[0] == "--built-copies")
        {
            // The board pieces built anew at every episode start instead of kept from the episode before.
            DecisionRun.KeepCopies = false;
            args = args[1..];
        }
        if (args.Length > 2 && args[0] == "--warmup")
        {
            // The plain loops warm up for at least this long: the runtime compiles and tiers the code up in the
            // background for the first tens of seconds of play.
            DecisionRun.WarmUpSeconds = double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
            args = args[2..];
        }
        if (args.Length == 4 && args[0] == "--decisions")
        {
            DecisionRun.Run(int.Parse(args[1]), args[2], int.Parse(args[3]));
            return;
        }
        if (args.Length >= 4 && args[0] == "--trace")
        {
            // After the counts: "board" traces the board's own layout, "ordinary" steps ordinary frames, "hints"
            // takes every other move from the hint search.
            var extra = args[4..];
            DecisionRun.Trace(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]),
                extra.Contains("board") ? MLAgent.MLAgentBoardType.StageSpecific : MLAgent.MLAgentBoardType.Universal,
                simulation: !extra.Contains("ordinary"), hints: extra.Contains("hints"));
            return;
        }
        if (args.Length == 3 && args[0] == "--resets")
        {
            DecisionRun.Resets(int.Parse(args[1]), int.Parse(args[2]));
            return;
        }
        if (args.Length == 2 && args[0] == "--busy-frames")
        {
            DecisionRun.BusyFrames(int.Parse(args[1]));
            return;
        }
        if (args.Length == 3 && args[0] == "--rest-frames")
        {
            DecisionRun.RestFrames(int.Parse(args[1]), int.Parse(args[2]));
            return;
        }
        if (args.Length == 2 && args[0] == "--idle-frames")
        {
            DecisionRun.IdleFrames(int.Parse(args[1]));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

/// <summary>The board's hot paths: one frame of a busy board, a stage load, and a scan of every swap.</summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private static readonly string[] FullBoard = Enumerable.Repeat("?????????", 11).ToArray();
    private BoardHarness _busy = null!;
    private BoardHarness _still = null!;
    private BoardHarness _idle = null!;
    private int _row;

    [GlobalSetup(Targets = new[] { nameof(FrameStepOfABusyBoard), nameof(SimulationFrameOfABusyBoard) })]
    public void SetupBusy()
    {
        Log.ConsoleEnabled = false;
        _busy = BoardHarness.FromLayout(new BoardLayout(FullBoard), BoardHarness.OpenStage(5), seed: 11);
    }

    /// <summary>One frame while rows keep being blown away, blocks fall and holes refill.</summary>
    [Benchmark]
    public void FrameStepOfABusyBoard()
    {
        KeepBusy();
        GameLoop.StepFixed();
    }

    /// <summary>Blows a row away whenever the last blast's cells are free again.</summary>
    private void KeepBusy()
    {
        var gm = _busy.Board;
        if (gm.Blasts.Entries.Count != 0) return;
        gm.Blasts.Horizontal(new Point(4, _row), false);
        _row = (_row + 3) % 11;
    }

    /// <summary>The same busy frame as a training run steps it (no pointer events, no sound).</summary>
    [Benchmark]
    public void SimulationFrameOfABusyBoard()
    {
        KeepBusy();
        GameLoop.StepSimulation();
    }

    [GlobalSetup(Targets = new[] { nameof(FrameOfAnIdleBoard), nameof(SimulationFrameOfAnIdleBoard) })]
    public void SetupIdle()
    {
        Log.ConsoleEnabled = false;
        _idle = BoardHarness.FromLayout(new BoardLayout(FullBoard) { Holes = Array.Empty<string>() }, BoardHarness.OpenStage(5), seed: 7);
        _idle.Settle();
    }

    /// <summary>One frame of a full 9 x 11 board at rest in play, waiting for a move.</summary>
    [Benchmark]
    public void FrameOfAnIdleBoard() => GameLoop.StepFixed();

    [Benchmark]
    public void SimulationFrameOfAnIdleBoard() => GameLoop.StepSimulation();

    [GlobalSetup(Target = nameof(StageLoad))]
    public void SetupLoad() => Log.ConsoleEnabled = false;

    /// <summary>A fresh in-game scene and the loading of chapter 1's first stage map, de-matching included.</summary>
    [Benchmark]
    public GameManager StageLoad() => BoardHarness.FromStage(1, StageSettings.Uniform(30, 5), seed: 3, enter: false).Board;

    [GlobalSetup(Target = nameof(ScanOfAllSwaps))]
    public void SetupScan()
    {
        Log.ConsoleEnabled = false;
        _still = BoardHarness.FromLayout(new BoardLayout(FullBoard) { Holes = Array.Empty<string>() }, BoardHarness.OpenStage(5), seed: 5, enter: false);
    }

    /// <summary>Every neighbouring swap of a full 9 x 11 board tried for a match.</summary>
    [Benchmark]
    public int ScanOfAllSwaps() => _still.Board.Matches.ScanSwaps();
}
