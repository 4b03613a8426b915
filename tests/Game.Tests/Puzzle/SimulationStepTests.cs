using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Engine.Learning;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>
/// The simulation step (no pointer events, no sound) must decide the game exactly as the ordinary frame does:
/// the same agent plays the same stages from the same seeds both ways, and every decision must see the same
/// board, earn the same reward, and every episode end the same way.
/// </summary>
public class SimulationStepTests : BoardTestBase
{
    private sealed record Trace(List<string> Moves, List<bool> Results, int Frames);

    private static Trace Play(int stage, int seed, Func<int, bool> simulation, int decisions)
    {
        GameLoop.Reset();
        Assert.True(DesignData.Init("gde_data"));
        Rng.Seed(seed);
        MLGlobal._mlCurrentStage = stage;
        var scene = DevStageView.Prepare(stage);
        StageRequest.Pending!.Settings!.Tutorial = false; // the agent plays the board, not a lesson
        var agent = new GameObject("MLAgent").AddComponent<MLAgent>();
        SceneManager.DontDestroyOnLoad(agent.GameObject);
        var moves = new List<string>();
        var results = new List<bool>();
        var random = new RandomPolicy(seed);
        agent.Policy = new FuncPolicy((r, a) =>
        {
            random.Decide(r, a);
            var board = string.Concat(r.Observations.Select(v => v > 0 ? '1' : '0'));
            moves.Add($"{r.Episode}/{r.Step} reward {r.RewardSinceLastDecision} moves {agent.Board?.RemainMoveCount} action {a.DiscreteActions[0]} board {board}");
        });
        agent.StageEnded += success => results.Add(success);
        SceneManager.LoadScene(scene);
        int frames = 0;
        while (moves.Count < decisions && frames < 60 * 60 * 10)
        {
            if (simulation(frames)) GameLoop.StepSimulation(); else GameLoop.StepFixed();
            frames++;
        }
        return new Trace(moves, results, frames);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(12, 3)]
    [InlineData(30, 4)]
    [InlineData(45, 5)]
    public void Simulation_step_plays_move_for_move_as_the_ordinary_frame(int stage, int seed)
    {
        var ordinary = Play(stage, seed, simulation: _ => false, decisions: 150);
        Assert.Equal(150, ordinary.Moves.Count);
        Assert.Contains(ordinary.Moves, m => m.Contains("reward 0.3")); // some moves counted, so the board changed
        // Simulation frames only, and simulation frames with a watched one now and then (what slept wakes there).
        foreach (var simulated in new[] { Play(stage, seed, _ => true, 150), Play(stage, seed, frame => frame % 23 != 0, 150) })
        {
            for (int i = 0; i < ordinary.Moves.Count; i++)
                Assert.True(ordinary.Moves[i] == simulated.Moves[i], $"decision {i} differs:\n{ordinary.Moves[i]}\n{simulated.Moves[i]}");
            Assert.Equal(ordinary.Results, simulated.Results);
            Assert.Equal(ordinary.Frames, simulated.Frames);
        }
    }

    [Fact]
    public void Resting_blocks_sleep_until_the_cells_their_polls_read_change_or_a_frame_is_watched()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("OPOPO", "POPOP", "OPOPO", "POPOP"), BoardHarness.OpenStage(), seed: 3);
        h.Settle();
        var blocks = h.Board.Census.All.ToList();
        Assert.Equal(20, blocks.Count);
        Block At(int x, int y) => h.Board.GetBlockController(P(x, y))!;
        void Rest() { for (int i = 0; i < 12; i++) GameLoop.StepSimulation(); }
        Rest();
        Assert.All(blocks, b => Assert.True(b.IsAsleep));
        // A cell taken at the bottom: the blocks whose fill or match look reads it wake, the far corner sleeps on.
        h.Board.Blasts.Add(P(2, 3), 0.1f, CellOccupationFlag.Occupation);
        foreach (var (x, y) in new[] { (2, 3), (2, 2), (1, 2), (3, 2), (1, 3), (3, 3) }) Assert.False(At(x, y).IsAsleep, $"({x}, {y})");
        foreach (var (x, y) in new[] { (0, 0), (4, 0), (2, 0) }) Assert.True(At(x, y).IsAsleep, $"({x}, {y})");
        Rest();
        Rest();
        Assert.All(blocks, b => Assert.True(b.IsAsleep));
        // A block starting to move: the blocks that read its cell wake; a block lower in the column beside it sleeps
        // on (it has no match to hold back while that column moves).
        At(4, 0).State = Block.StateType.Fill;
        Assert.False(At(3, 0).IsAsleep);
        Assert.False(At(4, 1).IsAsleep);
        Assert.True(At(3, 3).IsAsleep);
        Assert.True(At(1, 0).IsAsleep);
        At(4, 0).OnArrival();
        for (int i = 0; i < 4; i++) Rest(); // past its match checks after landing
        Assert.All(blocks, b => Assert.True(b.IsAsleep));
        // A change of everything, and a watched frame.
        h.BoardState.Close();
        Assert.All(blocks, b => Assert.False(b.IsAsleep));
        Rest();
        Rest();
        Assert.All(blocks, b => Assert.True(b.IsAsleep));
        GameLoop.StepFixed();
        Assert.All(blocks, b => Assert.False(b.IsAsleep));
    }

    [Fact]
    public void Resting_bombs_sleep_once_their_immunity_is_over_and_wake_for_a_fall_or_a_change_of_their_own()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("OPOPO", "POPOP", "OPCPO", "POPOP"), BoardHarness.OpenStage(), seed: 3);
        h.Settle();
        h.Board.RequestChangeBlock(P(2, 0), BoardLayout.BlockIdOf('H'));
        var rocket = (BlockBomb)h.Board.GetBlockController(P(2, 0))!;
        var popcorn = (BlockBomb)h.Board.GetBlockController(P(2, 2))!;
        // Others read the immunity's timer: it counts down in the walk.
        Assert.True(rocket.IsImmuneState);
        for (int i = 0; rocket.IsImmuneState; i++)
        {
            Assert.True(i < 60, "the immunity never ended");
            Assert.False(rocket.IsAsleep, $"asleep while immune, frame {i}");
            GameLoop.StepSimulation();
        }
        for (int i = 0; i < 12; i++) GameLoop.StepSimulation();
        Assert.True(rocket.IsAsleep && popcorn.IsAsleep);
        // The cell under the popcorn emptied: it wakes to fall; the rocket above reads nothing there and sleeps on.
        h.Board.Blasts.Add(P(2, 3), 0.1f, CellOccupationFlag.Occupation);
        Assert.False(popcorn.IsAsleep);
        Assert.True(rocket.IsAsleep);
        // What sets a bomb off or moves it is told on its own cell, whether it asks to fall or not.
        rocket.EnableFill = false;
        for (int i = 0; i < 3; i++) GameLoop.StepSimulation();
        Assert.True(rocket.IsAsleep);
        rocket.State = Block.StateType.Swap;
        Assert.False(rocket.IsAsleep);
    }

    [Fact]
    public void A_block_between_its_polls_naps_until_the_next_and_wakes_at_a_change_of_its_own()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("OPOPO", "POPOP", "OPOPO", "POPOP"), BoardHarness.OpenStage(), seed: 3);
        h.Settle();
        var b = h.Board.GetBlockController(P(2, 2))!;
        h.BoardState.Close(); // what every block watched is forgotten
        b.OnArrival(); // its match checks after a landing: one every 0.1 s
        int firstNap = -1;
        for (int i = 0; i < 12 && firstNap < 0; i++)
        {
            GameLoop.StepSimulation();
            if (b.IsAsleep) firstNap = i;
        }
        Assert.InRange(firstNap, 0, 6);
        // Its state told on its own cell wakes it: a swap's frames count no fall timer.
        b.State = Block.StateType.Swap;
        Assert.False(b.IsAsleep);
    }
}
