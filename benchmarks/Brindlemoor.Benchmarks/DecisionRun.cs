using Brindlemoor.Common;
using System.Diagnostics;
using Brindlemoor.Engine;

namespace Brindlemoor.Benchmarks;

/// <summary>
/// A plain timed loop of the training environment for a profiler to attach to (dotnet-trace) and for a quick
/// look between benchmark runs: <c>--decisions STAGE POLICY COUNT</c> plays COUNT decisions and prints the
/// rate, the frames stepped and the bytes allocated.
/// </summary>
public static class DecisionRun
{
    /// <summary>Frames of a full 9 x 11 board at rest (<c>--idle-frames COUNT</c>).</summary>
    public static void IdleFrames(int count)
    {
        Log.ConsoleEnabled = false;
        var board = Enumerable.Repeat("?????????", 11).ToArray();
        var h = BoardHarness.FromLayout(new BoardLayout(board) { Holes = Array.Empty<string>() }, BoardHarness.OpenStage(5), seed: 7);
        h.Settle();
        for (int i = 0; i < 1000; i++) GameLoop.StepSimulation();
        AllocationSampler.Current?.Start();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) GameLoop.StepSimulation();
        watch.Stop();

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"idle: {watch.Elapsed.TotalMilliseconds * 1000 / count:F2} us a frame, {bytes / (double)count:F1} B a frame");
        AllocationSampler.Current?.Print(count, "frame");
    }

    /// <summary>Frames of a full 9 x 11 board whose rows keep being blown away (<c>--busy-frames COUNT</c>).</summary>
    public static void BusyFrames(int count)
    {
        Log.ConsoleEnabled = false;
        var board = Enumerable.Repeat("?????????", 11).ToArray();
        var h = BoardHarness.FromLayout(new BoardLayout(board), BoardHarness.OpenStage(5), seed: 11);
        int row = 0;
        void Frame()
        {
            if (h.Board.Blasts.Entries.Count == 0)
            {
                h.Board.Blasts.Horizontal(new Point(4, row), false);
                row = (row + 3) % 11;
            }
            GameLoop.StepSimulation();
        }
        for (int i = 0; i < 3000; i++) Frame();
        AllocationSampler.Current?.Start();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) Frame();
        watch.Stop();

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"busy: {watch.Elapsed.TotalMilliseconds * 1000 / count:F2} us a frame, {bytes / (double)count:F1} B a frame");
        AllocationSampler.Current?.Print(count, "frame");
    }

    /// <summary>
    /// One line per decision of a seeded play (<c>--trace STAGE SEED COUNT [board] [ordinary] [hints]</c>): a digest
    /// of the agent's view and the mask, the reward, the ending, the frames stepped and a digest of every piece on
    /// the board (kind, colour, state, covers, tiles, goals and moves left). Two builds that play alike print the
    /// same lines; so do simulation and ordinary frames.
    /// </summary>
    public static void Trace(int stage, int seed, int count, MLAgent.MLAgentBoardType layout, bool simulation, bool hints = false)
    {
        Log.ConsoleEnabled = false;
        MLEnvironment.PreferThroughput(); // as the environment server runs
        GameBoot.Initialize();
        var env = new MLEnvironment(new MLEnvironmentOptions { BoardType = layout, Simulation = simulation, KeepCopies = KeepCopies });
        var random = new GameRandom(seed * 7919);
        var s = env.Reset(stage, seed);
        Console.WriteLine($"reset {Digest(s)}");
        for (int i = 0; i < count; i++)
        {
            if (env.IsOver) Console.WriteLine($"reset {Digest(env.Reset(stage, ++seed))}");
            // Mostly moves that count, some that the board refuses; with hints every other move is the hint search's.
            int a = hints && i % 2 == 0 ? env.HintAction() : random.Range(0, 4) > 0 ? env.RandomValidAction() : random.Range(0, env.ActionCount);
            Console.WriteLine($"{i} action {a} {Digest(env.Step(a))} pieces {Pieces(env.Board):x8}");
        }
    }

    private static uint Pieces(GameManager? board)
    {
        uint h = 2166136261;
        void Add(int v) => h = (h ^ (uint)v) * 16777619;
        if (board == null) return 0;
        for (int y = board.Loader.RectMin.y; y <= board.Loader.RectMax.y; y++)
            for (int x = board.Loader.RectMin.x; x <= board.Loader.RectMax.x; x++)
            {
                var p = new Point(x, y);
                if (board.GetBlockController(p) is { } b) { Add((int)b.BlockType); Add((int)b.ColorType); Add((int)b.State); }
                else Add(-1);
                if (board.GetCoverController(p) is { } c) { Add((int)c.CoverType); Add(c.Grade); } else Add(-2);
                if (board.GetTileController(p) is { } t) Add((int)t.TileType); else Add(-3);
            }
        foreach (var kv in board.Objectives) { Add((int)kv.Key); Add(kv.Value); }
        Add(board.RemainMoveCount);
        Add(board.MoveIndex);
        Add(board.Board.Blocks.Count);
        return h;
    }

    private static string Digest(MLStep s)
    {
        uint h = 2166136261;
        foreach (int v in s.Cells) h = (h ^ (uint)v) * 16777619;
        foreach (bool m in s.ActionMask) h = (h ^ (m ? 1u : 0u)) * 16777619;
        return $"board {h:x8} valid {s.ValidActions} reward {s.Reward} terminated {s.Terminated} truncated {s.Truncated} result {s.Result} frames {s.Frames}";
    }

    /// <summary>Episode starts alone (<c>--resets STAGE COUNT</c>): COUNT resets of one environment on new seeds,
    /// with the time and the bytes each costs.</summary>
    public static void Resets(int stage, int count)
    {
        Log.ConsoleEnabled = false;
        MLEnvironment.PreferThroughput(); // as the environment server runs
        GameBoot.Initialize();
        var env = new MLEnvironment(new MLEnvironmentOptions { KeepCopies = KeepCopies });
        int seed = 1;
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 50 || warm.Elapsed.TotalSeconds < WarmUpSeconds; i++) env.Reset(stage, ++seed);
        long frames = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) frames += env.Reset(stage, ++seed).Frames;
        watch.Stop();
        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        pause = GC.GetTotalPauseDuration() - pause;
        Console.WriteLine($"stage {stage}: {count} resets in {watch.Elapsed.TotalSeconds:F2} s = {count / watch.Elapsed.TotalSeconds:F0}/s, " +
                          $"{watch.Elapsed.TotalMilliseconds * 1000 / count:F0} us a reset, {frames / (double)count:F1} frames a reset ({frames} in all), " +
                          $"{bytes / (double)count / 1024:F0} KB a reset; collections {GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1}/" +
                          $"{GC.CollectionCount(2) - gc2} (gen 0/1/2), paused {pause.TotalMilliseconds:F0} ms ({(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} collector); " +
                          $"CPU {cpu.TotalSeconds:F2} s = {cpu.TotalMilliseconds * 1000 / count:F0} us a reset");
    }

    /// <summary>Times the frames themselves: a system first in every frame notes the time, one last in it adds
    /// up the time since (the loop keeps one system per type, hence two types).</summary>
    private abstract class FrameClock : IEngineSystem
    {
        protected static long Begun;
        public static long Ticks;
        public abstract FramePhase Phase { get; }
        public abstract int Order { get; }
        public abstract void Tick();
        public void Reset() { }
    }

    private sealed class FrameStart : FrameClock
    {
        public override FramePhase Phase => FramePhase.Input;
        public override int Order => int.MinValue;
        public override void Tick() => Begun = Stopwatch.GetTimestamp();
    }

    private sealed class FrameEnd : FrameClock
    {
        public override FramePhase Phase => FramePhase.EndOfFrame;
        public override int Order => int.MaxValue;
        public override void Tick() => Ticks += Stopwatch.GetTimestamp() - Begun;
    }

    /// <summary>Whether the environment keeps the board pieces across episodes (<c>--built-copies</c> turns it off).</summary>
    public static bool KeepCopies = true;

    /// <summary>Decisions played before the plain loop's clock starts.</summary>
    public const int WarmUpDecisions = 3000;

    /// <summary>Seconds the plain loops play at least before their clocks start (<c>--warmup SECONDS</c>).</summary>
    public static double WarmUpSeconds;

    /// <summary>
    /// Frames of a stage's board at rest in its scene, with its interface and the agent waiting for a decision
    /// (<c>--rest-frames STAGE COUNT</c>): after each of COUNT hint decisions 20 more frames are timed (fewer than the
    /// hint search waits for), so the figure is what a frame costs where nothing moves: the frame's systems, the
    /// managers' updates and the walk. The extra frames change the play; the rate of decisions is not measured.
    /// </summary>
    public static void RestFrames(int stage, int count)
    {
        const int each = 20;
        Log.ConsoleEnabled = false;
        MLEnvironment.PreferThroughput();
        GameBoot.Initialize();
        var env = new MLEnvironment(new MLEnvironmentOptions { KeepCopies = KeepCopies });
        env.Reset(stage, 1);
        long ticks = 0, frames = 0;
        var warm = Stopwatch.StartNew();
        for (int i = 0, timed = 0; timed < count; i++)
        {
            if (env.IsOver) env.Reset(stage, 1_000 + i);
            env.Step(env.HintAction());
            if (env.IsOver) continue;
            bool measured = warm.Elapsed.TotalSeconds >= WarmUpSeconds && i >= WarmUpDecisions;
            long t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < each; f++) GameLoop.StepSimulation();
            if (!measured) continue;
            ticks += Stopwatch.GetTimestamp() - t0;
            frames += each;
            timed++;
        }
        Console.WriteLine($"rest frames of stage {stage}: {ticks * 1e6 / Stopwatch.Frequency / frames:F2} us a frame over {frames}");
    }

    public static void Run(int stage, string policy, int count)
    {
        Log.ConsoleEnabled = false;
        MLEnvironment.PreferThroughput(); // as the environment server runs
        GameBoot.Initialize();
        GameLoop.AddSystem(new FrameStart());
        GameLoop.AddSystem(new FrameEnd());
        var env = new MLEnvironment(new MLEnvironmentOptions { KeepCopies = KeepCopies });
        int seed = 1;
        env.Reset(stage, seed);
        int Choose() => policy switch
        {
            "hint" => env.HintAction(),
            "masked" => env.RandomValidAction(),
            _ => env.RandomAction(),
        };
        // Steady state: the code compiled and tiered up, the stage's data read, before the clock starts (the
        // warm-up plays other seeds than the measured decisions).
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < WarmUpDecisions || warm.Elapsed.TotalSeconds < WarmUpSeconds; i++)
        {
            if (env.IsOver) env.Reset(stage, 1_000_000 + i);
            env.Step(Choose());
        }
        env.Reset(stage, seed);
        AllocationSampler.Current?.Start();
        long frames0 = 0, resets = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        long resetTicks = 0, frameTicks0 = FrameClock.Ticks, resetFrameTicks = 0, resetBytes = 0, chooseBytes = 0;
        var pause = GC.GetTotalPauseDuration();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < count; i++)
        {
            if (env.IsOver)
            {
                long r0 = Stopwatch.GetTimestamp(), f0 = FrameClock.Ticks, b0 = GC.GetAllocatedBytesForCurrentThread();
                frames0 += env.Last.Frames;
                AllocationSampler.Current?.BeginLeftOut();
                env.Reset(stage, ++seed);
                AllocationSampler.Current?.EndLeftOut();
                resets++;
                resetTicks += Stopwatch.GetTimestamp() - r0;
                resetBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                resetFrameTicks += FrameClock.Ticks - f0;
            }
            long c0 = GC.GetAllocatedBytesForCurrentThread();
            int action = Choose();
            chooseBytes += GC.GetAllocatedBytesForCurrentThread() - c0;
            env.Step(action);
        }
        watch.Stop();
        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        long frames = frames0 + env.Last.Frames;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"stage {stage} {policy}: {count} decisions in {watch.Elapsed.TotalSeconds:F2} s = {count / watch.Elapsed.TotalSeconds:F0}/s; " +
                          $"{resets} resets, {frames} frames ({frames / (double)count:F1} a decision, {watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, frames):F2} us a frame), " +
                          $"{bytes / (double)count:F0} B a decision ({(bytes - resetBytes) / (double)count:F0} B outside episode starts, {chooseBytes / (double)count:F0} B of them choosing the action); " +
                          $"resets {resetTicks * 1e3 / Stopwatch.Frequency:F0} ms; " +
                          $"collector paused {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:F0} ms; " +
                          $"CPU {cpu.TotalSeconds:F2} s = {count / cpu.TotalSeconds:F0} decisions a CPU second");
        // Apart from the episodes' starts: the frames, and what the decisions cost between them.
        static double Ms(long ticks) => ticks * 1e3 / Stopwatch.Frequency;
        long stepFrameTicks = FrameClock.Ticks - frameTicks0 - resetFrameTicks;
        long stepTicks = (long)(watch.Elapsed.TotalSeconds * Stopwatch.Frequency) - resetTicks;
        Console.WriteLine($"  steps {Ms(stepTicks):F0} ms: frames {Ms(stepFrameTicks):F0} ms, between frames {Ms(stepTicks - stepFrameTicks):F0} ms " +
                          $"({Ms(stepTicks - stepFrameTicks) * 1000 / count:F1} us a decision)");
        AllocationSampler.Current?.Print(count, "decision");
    }
}
