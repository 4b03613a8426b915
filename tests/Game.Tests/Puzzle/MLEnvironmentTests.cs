using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Engine.Localization;
using Brindlemoor.Game.Tests.Framework;

namespace Brindlemoor.Game.Tests.Puzzle;

public class MLEnvironmentTests : BoardTestBase
{
    public MLEnvironmentTests() => Assert.True(DesignData.Init("gde_data")); // the shipped stages

    private static string Snapshot(MLStep s) =>
        $"cells {string.Join("", s.Cells)} mask {string.Concat(s.ActionMask.Select(m => m ? '1' : '0'))} reward {s.Reward} " +
        $"terminated {s.Terminated} truncated {s.Truncated} result {s.Result} valid {s.ValidMove} frames {s.Frames}";

    /// <summary>A seeded mix of allowed and refused commands, so both kinds of step are compared.</summary>
    private static int Choose(MLEnvironment env, GameRandom random)
    {
        var s = env.Last;
        bool wantValid = random.Range(0, 3) > 0;
        for (int tries = 0; tries < 1000; tries++)
        {
            int a = random.Range(0, env.ActionCount);
            if (s.ActionMask[a] == wantValid) return a;
        }
        return random.Range(0, env.ActionCount);
    }

    /// <summary>Plays <paramref name="steps"/> steps, starting the next episode (the next seed) whenever one is over.</summary>
    private static List<string> Play(int stage, int seed, bool simulation, int steps)
    {
        var env = new MLEnvironment(new MLEnvironmentOptions { Simulation = simulation });
        var random = new GameRandom(seed * 7919);
        var trace = new List<string> { Snapshot(env.Reset(stage, seed)) };
        for (int i = 0; i < steps; i++)
        {
            if (env.IsOver) trace.Add("reset " + Snapshot(env.Reset(stage, ++seed)));
            trace.Add(Snapshot(env.Step(Choose(env, random))));
        }
        return trace;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 9)]
    [InlineData(12, 2)]
    [InlineData(30, 3)]
    [InlineData(45, 4)]
    [InlineData(63, 6)] // belts
    [InlineData(131, 8)] // yoyos
    [InlineData(106, 5)] // wind
    [InlineData(74, 7)] // covers, ice and belts
    [InlineData(150, 10)] // exits and belts
    [InlineData(177, 11)] // covers and goal pieces
    public void Simulation_frames_play_the_episode_step_for_step_as_ordinary_frames(int stage, int seed)
    {
        var ordinary = Play(stage, seed, simulation: false, steps: 100);
        var simulated = Play(stage, seed, simulation: true, steps: 100);
        for (int i = 0; i < ordinary.Count; i++)
            Assert.True(ordinary[i] == simulated[i], $"step {i} differs:\n{ordinary[i]}\n{simulated[i]}");
    }

    /// <summary>Every step the hint's move: every decision a counted move, so rockets, popcorns, ice creams and mirror
    /// balls are made and go off, with the effects that only show left out of the simulation frames.</summary>
    /// <summary>Every piece an episode used (its blocks, bombs, covers, tiles, effects) and parked comes back, field for
    /// field, as a copy its template builds now.</summary>
    [Theory]
    [InlineData(23, 31)]
    [InlineData(74, 32)]
    [InlineData(131, 33)]
    [InlineData(177, 34)]
    public void Pieces_kept_from_an_episode_come_back_as_new_copies(int stage, int seed)
    {
        var env = new MLEnvironment();
        env.Reset(stage, seed);
        for (int i = 0; i < 80 && !env.IsOver; i++) env.Step(i % 2 == 0 ? env.HintAction() : env.RandomValidAction());
        KeptCopies.Clear();
        Assert.True(ObjectPoolManager.Instance!.ParkCopies() > 0);
        GameLoop.Reset();
        KeptCopies.Enabled = true;
        var holder = new GameObject("Holder").Transform;
        int compared = 0;
        foreach (var path in Assets.TemplatePaths.ToList())
        {
            while (KeptCopies.Take(path, holder) is { } kept)
            {
                kept.Root.SetActive(false);
                var fresh = Assets.Instantiate(path, holder)!;
                fresh.SetActive(false);
                var diffs = CopyComparison.Differences(fresh, kept.Root);
                Assert.True(diffs.Count == 0, $"{path}:\n{string.Join("\n", diffs.Take(10))}");
                compared++;
            }
        }
        Assert.True(compared > 100, $"{compared} pieces compared");
    }

    [Theory]
    [InlineData(1, 21)]
    [InlineData(23, 22)]
    [InlineData(45, 23)]
    [InlineData(74, 24)]
    [InlineData(150, 25)]
    public void Hint_play_with_its_bombs_goes_step_for_step_alike_in_simulation_frames(int stage, int seed)
    {
        List<string> Hinted(bool simulation)
        {
            var env = new MLEnvironment(new MLEnvironmentOptions { Simulation = simulation });
            var trace = new List<string> { Snapshot(env.Reset(stage, seed)) };
            int episodeSeed = seed;
            for (int i = 0; i < 60; i++)
            {
                if (env.IsOver) trace.Add("reset " + Snapshot(env.Reset(stage, ++episodeSeed)));
                trace.Add(Snapshot(env.Step(env.HintAction())));
            }
            return trace;
        }
        var ordinary = Hinted(simulation: false);
        var simulated = Hinted(simulation: true);
        for (int i = 0; i < ordinary.Count; i++)
            Assert.True(ordinary[i] == simulated[i], $"step {i} differs:\n{ordinary[i]}\n{simulated[i]}");
    }

    /// <summary>The interface's canvas an episode showed (its moves, goals, the result panel it built on demand) and
    /// parked comes back, field for field, as a canvas built now; after a change of language it is built anew.</summary>
    [Theory]
    [InlineData(1, 41)]
    [InlineData(45, 42)]
    public void The_interface_kept_from_an_episode_comes_back_as_a_new_canvas(int stage, int seed)
    {
        var env = new MLEnvironment();
        env.Reset(stage, seed);
        for (int i = 0; i < 30 && !env.IsOver; i++) env.Step(env.HintAction());
        var ui = UIGameManager.Instance!;
        ui.CtrlResult!.PanelFailure!.SetActive(true);
        var used = ui.CtrlMainMenu!.GameObject.Parent!;
        // The comparison must see what the episode left in it, or it proves nothing.
        Assert.NotEmpty(CopyComparison.Differences(Assets.Instantiate(InGameHud.Build), used));

        KeptCopies.Clear();
        ObjectPoolManager.Instance!.ParkCopies();
        Assert.True(ui.ParkInterface());
        GameLoop.Reset();
        KeptCopies.Enabled = true;
        var kept = InGameHud.Make(out var record).GameObject;
        Assert.Same(used, kept);
        Assert.NotNull(record); // and so parked again at the next start
        var diffs = CopyComparison.Differences(Assets.Instantiate(InGameHud.Build), kept);
        Assert.True(diffs.Count == 0, string.Join("\n", diffs.Take(10)));

        Assert.True(KeptCopies.Park(record!));
        GameLoop.Reset();
        KeptCopies.Enabled = true;
        LocalizationManager.CurrentLanguage = LocalizationManager.Languages.First(l => l != LocalizationManager.CurrentLanguage);
        Assert.NotSame(kept, InGameHud.Make(out _).GameObject); // laid out in the old language: not used
    }

    /// <summary>One episode of <paramref name="seed"/> on <paramref name="env"/>, its policy seeded by the episode's seed.</summary>
    private static List<string> Episode(MLEnvironment env, int stage, int seed)
    {
        var random = new GameRandom(seed * 104729);
        var trace = new List<string> { Snapshot(env.Reset(stage, seed)) };
        while (!env.IsOver) trace.Add(Snapshot(env.Step(Choose(env, random))));
        return trace;
    }

    /// <summary>The episodes after the first play with the pieces kept from the ones before (and from another stage);
    /// the fresh environment builds every piece anew.</summary>
    [Theory]
    [InlineData(1, 11)]
    [InlineData(12, 12)]
    [InlineData(30, 13)]
    [InlineData(45, 14)]
    [InlineData(74, 15)] // covers, ice and belts
    [InlineData(131, 16)] // yoyos
    [InlineData(177, 17)] // covers and goal pieces
    public void Episodes_after_one_another_play_as_each_would_on_a_fresh_environment(int stage, int firstSeed)
    {
        var options = new MLEnvironmentOptions { MaxDecisions = 40 };
        var reused = new MLEnvironment(options);
        List<List<string>> played;
        using (var log = Log.Capture())
        {
            played = Enumerable.Range(firstSeed, 4).Select(seed => Episode(reused, stage, seed)).ToList();
            // A stage played before, a different stage between: what one episode leaves behind must not reach the next.
            Episode(reused, stage == 1 ? 12 : 1, 99);
            played.Add(Episode(reused, stage, firstSeed));
            // The flows an episode's end cut short (kept bodies among them) were let go cleanly.
            Assert.Empty(log.Errors);
        }
        for (int e = 0; e < played.Count; e++)
        {
            int seed = e < 4 ? firstSeed + e : firstSeed;
            GameLoop.Reset();
            var fresh = Episode(new MLEnvironment(new MLEnvironmentOptions { MaxDecisions = 40, KeepCopies = false }), stage, seed);
            Assert.Equal(fresh.Count, played[e].Count);
            for (int i = 0; i < fresh.Count; i++)
                Assert.True(fresh[i] == played[e][i], $"episode {e} (seed {seed}) step {i} differs:\n{fresh[i]}\n{played[e][i]}");
        }
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(12, 6)]
    [InlineData(30, 7)]
    [InlineData(45, 8)]
    public void Mask_marks_exactly_the_moves_the_board_takes(int stage, int seed)
    {
        var env = new MLEnvironment();
        var random = new GameRandom(seed);
        env.Reset(stage, seed);
        int allowed = 0, refused = 0;
        for (int i = 0; i < 150; i++)
        {
            if (env.IsOver) env.Reset(stage, ++seed);
            var before = env.Last.Cells.ToArray();
            int moves = env.Board!.RemainMoveCount;
            int a = Choose(env, random);
            bool masked = env.Last.ActionMask[a];
            var s = env.Step(a);
            Assert.True(masked == s.ValidMove, $"step {i}: action {a} masked {masked} but the board {(s.ValidMove ? "took" : "refused")} it");
            if (masked)
            {
                allowed++;
                Assert.Equal(MLAgent.ValidMoveReward, s.Reward);
                if (!s.Terminated) Assert.Equal(moves - 1, env.Board!.RemainMoveCount);
            }
            else
            {
                refused++;
                Assert.Equal(MLAgent.InvalidMoveReward, s.Reward);
                Assert.Equal(before, s.Cells); // a refused move changes nothing on a settled board
                Assert.Equal(moves, env.Board!.RemainMoveCount);
            }
        }
        Assert.True(allowed > 3 && refused > 3, $"{allowed} allowed, {refused} refused");
    }

    [Fact]
    public void Every_stage_is_seen_and_played_in_the_same_frame()
    {
        var env = new MLEnvironment();
        var frame = MLCommandLayout.Frame;
        foreach (var (stage, seed) in new[] { (1, 3), (106, 4), (12, 5), (1, 6) }) // 7 x 8, 9 x 11 and 9 x 9 boards
        {
            var s = env.Reset(stage, seed);
            Assert.Equal((9, 11, 455), (env.Width, env.Height, env.ActionCount));
            Assert.Equal(99, s.Cells.Length);
            Assert.Equal(455, s.ActionMask.Length);
            var gm = env.Board!;
            for (int i = 0; i < 99; i++)
            {
                var p = new Brindlemoor.Common.Point(i % 9, i / 9);
                Assert.Equal(gm.Board.HasCell(p) ? gm.ML.GetCellValue(p) : MLBoard.OffBoardIndex, s.Cells[i]);
            }
            // Allowed commands name cells of the board, and each is the move the board's own numbering allows.
            var own = new bool[gm.ML.CommandLayout.CommandCount];
            gm.ML.FillActionMask(own);
            int allowed = 0;
            for (int c = 0; c < env.ActionCount; c++)
            {
                frame.DecodeOnBoard(c, out var a, out var b);
                int mine = gm.ML.GetCommandByMovePos(a, b);
                if (mine >= 0) Assert.True(own[mine] == s.ActionMask[c], $"stage {stage} command {c}: {a}->{b}");
                else Assert.False(s.ActionMask[c] && !(gm.Board.HasCell(a) && gm.Board.HasCell(b)), $"stage {stage} command {c} leaves the board");
                if (s.ActionMask[c]) allowed++;
            }
            Assert.Equal(s.ValidActions, allowed);
            Assert.True(allowed > 0);
            // A move picked from the mask is taken by the board.
            Assert.True(env.Step(env.RandomValidAction()).ValidMove);
        }
    }

    [Fact]
    public void Reset_to_a_stage_that_does_not_load_leaves_the_running_episode_playing()
    {
        var env = new MLEnvironment();
        env.Reset(1, 2);
        var before = env.Last.Cells.ToArray();
        var e = Assert.Throws<ArgumentException>(() => env.Reset(99_999, 1));
        Assert.Contains("99999", e.Message);
        Assert.False(env.IsOver);
        Assert.Equal((1, 2), (env.Stage, env.Seed));
        Assert.Equal(before, env.Last.Cells);
        Assert.True(env.Step(env.HintAction()).ValidMove);
    }

    [Fact]
    public void Episode_ends_on_the_stage_result_and_refuses_further_steps()
    {
        var env = new MLEnvironment();
        var s = env.Reset(1, 2);
        Assert.Equal(env.Width * env.Height, s.Cells.Length);
        Assert.Equal(env.ActionCount, s.ActionMask.Length);
        while (!env.IsOver) s = env.Step(env.HintAction());
        Assert.True(s.Terminated);
        Assert.False(s.Truncated);
        Assert.Equal(env.Board!.Ending.Outcome == true ? "clear" : "fail", s.Result);
        Assert.All(s.ActionMask, m => Assert.False(m));
        Assert.Throws<InvalidOperationException>(() => env.Step(0));
        env.Reset(1, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => env.Step(env.ActionCount));
        Assert.Throws<ArgumentOutOfRangeException>(() => env.Step(-1));
    }

    [Fact]
    public void Decision_limit_cuts_the_episode_off_as_truncated()
    {
        var env = new MLEnvironment(new MLEnvironmentOptions { MaxDecisions = 5 });
        env.Reset(1, 1);
        MLStep s = env.Last;
        int steps = 0;
        while (!env.IsOver) { s = env.Step(0); steps++; } // command 0 again and again
        Assert.Equal(5, steps);
        Assert.True(s.Truncated);
        Assert.False(s.Terminated);

        // The next episode starts afresh, not cut off by the last one's end.
        s = env.Reset(1, 2);
        Assert.False(env.IsOver);
        Assert.False(s.Truncated);
        Assert.Equal(0, s.Decisions);
        env.Step(0);
        Assert.False(env.IsOver);
    }
}
