/*
 * Follows a sweep through the queue: Register opens it for a ball, Add books each target with its
 * own delay, and stepping the board turns the targets and finally sets the ball off. Postponed
 * bombs take another path, waiting under a ball and a cell until ReleasePostponedBombs names both.
 * The tests read the outcome from the blocks' states, the queue's Count and the explode event.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>Mirror-ball sweeps and the specials waiting for a ball, run by <see cref="MirrorBallQueue"/> alone.</summary>
public class MirrorBallQueueTests : BoardTestBase
{
    private const int Ball = 9999; // no block of the board: only the queue hears of it
    /// <summary>
    /// Far longer than the 0.35 s the longest test steps, so nothing timed by it comes due.
    /// </summary>
    private const float Never = 60f;

    /// <summary>
    /// Without spawn holes no new block drops in, so a cell emptied by a test stays empty until the
    /// queue fills it.
    /// </summary>
    private static BoardHarness Row() => BoardHarness.FromLayout(new BoardLayout("RROYG") { Holes = Array.Empty<string>() }, enter: false);

    [Fact]
    public void EachTargetTurnsAfterItsOwnDelayAndTheBallGoesOffAfterTheLast()
    {
        var h = Row();
        var queue = h.Board.MirrorBalls;
        var heard = new List<int>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameMirrorBallExplode>(e => heard.Add(e.ParentBlockId));
        queue.Register(Ball, grass: false);
        queue.Add(Ball, P(0, 0), BlockType.None, 0.1f, Never);
        queue.Add(Ball, P(3, 0), BlockType.RocketVertical, 0.3f, Never);

        // Between the two delays: the target at 0.1 s has turned, the one at 0.3 s has not. Count
        // is 1 because it counts sweeps, not targets.
        h.StepSeconds(0.15f);
        Assert.Equal(Block.StateType.ReadyMirrorBallExplode, h.BlockAt(0, 0)!.State);
        Assert.Equal(BlockType.Normal, h.BlockAt(3, 0)!.BlockType);
        Assert.Equal(1, queue.Count);
        Assert.Empty(heard);

        // Now 0.35 s in all, past the last delay, so the ball's end falls within this step.
        h.StepSeconds(0.2f);
        var turned = h.BlockAt(3, 0)!;
        Assert.Equal(BlockType.RocketVertical, turned.BlockType); // the sweep of a ball swapped with a rocket
        Assert.Equal(Block.StateType.MirrorBallExplode, turned.State); // the ball's end has set its targets off
        Assert.Equal(Block.StateType.MirrorBallExplode, h.BlockAt(0, 0)!.State);
        Assert.Equal(0, queue.Count);
        Assert.Equal(new[] { Ball }, heard);
    }

    [Fact]
    public void SweepKeepsTheBoardUnstableWhileItRuns()
    {
        var h = Row();
        h.Board.MirrorBalls.Register(Ball, grass: false);
        h.Board.MirrorBalls.Add(Ball, P(1, 0), BlockType.None, 0.2f, Never);
        // No frame has run yet; a booked target alone is enough to keep the board from resting.
        Assert.False(h.Board.IsBoardStable());
    }

    [Fact]
    public void PostponedBombIsSetOnlyWhenItsOwnBallReleasesItsOwnCell()
    {
        var h = Row();
        var queue = h.Board.MirrorBalls;
        h.Board.RemoveBlock(P(1, 0), BlockBreakType.Change);
        queue.PostponeBomb(Ball, P(1, 0), BlockType.Popcorn);

        // First the right cell with the wrong ball, then the right ball with the wrong cell;
        // neither may release the bomb.
        queue.ReleasePostponedBombs(Ball + 1, P(1, 0));
        queue.ReleasePostponedBombs(Ball, P(2, 0));
        Assert.Null(h.BlockAt(1, 0));

        queue.ReleasePostponedBombs(Ball, P(1, 0));
        Assert.Equal(BlockType.Popcorn, h.BlockAt(1, 0)!.BlockType);
        // The cell is emptied again so that a second release of the same bomb would show.
        h.Board.RemoveBlock(P(1, 0), BlockBreakType.Change);
        queue.ReleasePostponedBombs(Ball, P(1, 0)); // spent
        Assert.Null(h.BlockAt(1, 0));
    }
}
