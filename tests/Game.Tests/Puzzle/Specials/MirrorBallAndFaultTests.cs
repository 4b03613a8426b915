/*
 * Plays short scripted boards through the harness and checks the mirror ball's sweep, the immunity
 * of newly made bombs and a few rocket and grass cases. Each test builds its own board with no
 * spawn holes on the top row, so falling refills cannot blur the result. It then makes one swap,
 * tap or direct call, steps the clock, and reads the board state. The timing tests depend on the
 * order of the steps, because the same piece answers differently before and after its immunity or
 * its burn has run out.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle.Specials;

/// <summary>The mirror ball's sweeps, the bombs' immune period, and the faults these pieces must not have.</summary>
public class MirrorBallAndFaultTests : SpecialsTestBase
{
    /// <summary>
    /// Neighbouring cells, so one swap joins them. On the plain board S holds 'R', as (4 + 8) % 6 =
    /// 0, and T holds 'O', as (5 + 8) % 6 = 1.
    /// </summary>
    private static readonly Point S = new(4, 4), T = new(5, 4);

    private static int Count(BoardHarness h, Func<Block, bool> f) => h.Board.Census.All.Count(f);

    [Fact]
    public void BallSwappedWithANormalSweepsThatColourOnTheSweepsClock()
    {
        var h = Open(Board(9, 9, (S.x, S.y, 'M')), refill: false);
        var partner = h.BlockAt(T)!;
        var colour = partner.ColorType;
        // The targets are listed before the swap, while the partner can still be told apart. The
        // plain board has twelve 'O' cells and T is one of them, so eleven should remain.
        var targets = h.Board.Census.All.Where(b => b.ColorType == colour && b != partner).ToList();
        var ball = (BlockBombMirrorBall)h.BlockAt(S)!;
        Assert.True(h.Swap(S, T));
        int n = targets.Count;
        Assert.Equal(n, ball.LastTargets.Count);
        // Marking takes 0.075 s a target and the hold after the last one 0.5 s: 11 targets give
        // 0.825 + 0.5 = 1.325 s.
        Assert.Equal(n * 0.075f + 0.5f, ball.BurnSeconds, 3);
        // Until 0.5 s after the last target is marked, every target is still on the board, marked.
        h.StepSeconds(n * 0.075f + 0.4f);
        Assert.All(targets, t => Assert.True(t.Occupied && h.BoardState.IsRegistered(t), $"{t.Coord} went early"));
        Assert.All(targets, t => Assert.Equal(Block.StateType.MirrorBallExplode, t.State));
        // With 11 targets this moves the clock from 1.225 s to 1.475 s, across the burn's end at
        // 1.325 s, so all the targets must leave inside this one step.
        h.StepSeconds(0.25f);
        Assert.All(targets, t => Assert.False(h.BoardState.IsRegistered(t)));
        Assert.False(h.BoardState.IsRegistered(partner));
        Assert.True(h.Settle());
        Assert.False(ball.Occupied);
        Assert.Equal(0, Count(h, b => b.ColorType == colour));
    }

    [Theory]
    [InlineData('H')]
    [InlineData('C')]
    [InlineData('I')]
    public void BallSwappedWithABombTurnsARandomColourIntoThatBombAndSetsThemOff(char bomb)
    {
        var h = Open(Board(9, 9, (S.x, S.y, 'M'), (T.x, T.y, bomb)), refill: false);
        var ball = (BlockBombMirrorBall)h.BlockAt(S)!;
        Assert.True(h.Swap(S, T));
        var targets = ball.LastTargets.ToArray();
        Assert.NotEmpty(targets);
        // There is no 0.5 s hold here, unlike the swap with a normal block: the burn ends as soon
        // as the last target has been turned.
        Assert.Equal(targets.Length * 0.075f, ball.BurnSeconds, 3);
        var kinds = new HashSet<BlockType>();
        var made = new List<Block>();
        h.StepSeconds(targets.Length * 0.075f + 0.02f);
        // The new bombs are collected just 0.02 s after the last change, before they leave the
        // board. A cell already empty is skipped here, and the count of made against targets below
        // then fails.
        foreach (var t in targets) if (h.BlockAt(t) is { } b) { kinds.Add(b.BlockType); made.Add(b); }
        // A rocket may come out in either direction, and the set comparison below demands that
        // both turn up in the sweep, not just one of them.
        var expect = bomb switch { 'H' => new[] { BlockType.RocketHorizontal, BlockType.RocketVertical }, 'C' => new[] { BlockType.Popcorn }, _ => new[] { BlockType.IceCream } };
        Assert.Equal(expect.OrderBy(k => k), kinds.OrderBy(k => k));
        Assert.True(h.Settle(30), h.ToString());
        Assert.Equal(targets.Length, made.Count);
        Assert.All(made, b => Assert.False(h.BoardState.IsRegistered(b), $"a {b.BlockType} made by the sweep is still on {b.Coord}"));
    }

    [Theory]
    [InlineData('H')]
    [InlineData('V')]
    [InlineData('C')]
    [InlineData('I')]
    [InlineData('M')]
    public void FreshBombIgnoresASwapThatMatchesNothingAndTheSwapGoesBack(char bomb)
    {
        var h = Open(Board(9, 9), refill: false);
        // A bomb made by a change request starts immune, while one laid out with the board can be
        // set off at once. That is why the bomb is not simply written into the layout.
        h.Board.RequestChangeBlock(S, BoardLayout.BlockIdOf(bomb));
        var fresh = (BlockBomb)h.BlockAt(S)!;
        Assert.True(fresh.IsImmuneState);
        Assert.False(h.Swap(S, T));
        Assert.Same(fresh, h.BlockAt(S));
        Assert.False(fresh.HasExploded);
        Assert.Equal(99, h.Moves);
        // Once the immunity is over the same swap sets it off and counts.
        h.StepSeconds(0.7f);
        Assert.True(h.Swap(S, T));
        Assert.True(fresh.HasExploded);
        Assert.Equal(98, h.Moves);
    }

    [Fact]
    public void NormalSwappedOntoAFreshBallThatMakesAMatchDoesNotFreezeTheBoard()
    {
        // Dragging the red block from S onto the ball at T makes R R R on T with (6,4) and (7,4).
        var h = Open(Board(9, 9, (S.x, S.y, 'R'), (6, 4, 'R'), (7, 4, 'R'), (T.x, T.y, 'O')), refill: false);
        h.Board.RequestChangeBlock(T, 25);
        var ball = (BlockBombMirrorBall)h.BlockAt(T)!;
        Assert.True(ball.IsImmuneState);
        // The swap stands because of the red match, not because of the ball, so it costs a move
        // although the ball is still immune and must stay whole.
        Assert.True(h.Swap(S, T), h.ToString());
        Assert.True(h.Settle(5), $"board froze\n{h}");
        Assert.True(ball.Occupied);
        Assert.Equal('M', h.PieceAt(S));
        Assert.Equal(98, h.Moves);
    }

    [Fact]
    public void BallSwappedIntoAnEmptyCellLeavesTheCornerCellAlone()
    {
        // The empty cell is on the top row with no spawn hole: nothing falls into it before the swap.
        var h = Open(Board(9, 9, (0, 0, 'H'), (4, 0, 'M'), (5, 0, '.')), refill: false);
        // This rocket is the witness: it would go off or change if the missing partner were taken
        // for the cell at (0, 0).
        var rocket = h.BlockAt(0, 0)!;
        var ball = (BlockBombMirrorBall)h.BlockAt(4, 0)!;
        Assert.Null(h.BlockAt(5, 0));
        Assert.True(h.Swap(new Point(4, 0), new Point(5, 0)));
        Assert.True(h.Settle(10));
        Assert.False(ball.Occupied);
        // A ball with no partner still has to choose targets and burn out, so the swap is a real
        // use of it and not a refusal.
        Assert.NotEmpty(ball.LastTargets);
        Assert.True(rocket.Occupied, "the rocket on (0, 0) was set off");
        Assert.Equal(BlockType.RocketHorizontal, rocket.BlockType);
    }

    [Fact]
    public void SingleCellHammerOnABurningBallDoesNotStartItAgain()
    {
        var h = Open(Board(9, 9, (S.x, S.y, 'M')), refill: false);
        var ball = (BlockBombMirrorBall)h.BlockAt(S)!;
        Assert.True(h.Swap(S, T));
        // Copied to an array so that the comparison after the strike is against the first sweep,
        // even if the ball's own list were refilled.
        var first = ball.LastTargets.ToArray();
        float burn = ball.BurnSeconds;
        Assert.True(h.BoardState.IsRegistered(ball));
        // While it burns, the hammer strikes its cell (straight through the strike, as the input would).
        Assert.NotNull(h.Board.ActiveItem.Strike(InGameItemType.Play_Hammer1, ball.Coord));
        // Steps just past the moment the hammer lands. Checking sooner would pass without the
        // strike having touched the ball.
        h.StepSeconds(ActiveItemHammer.HitEventTime + 0.05f);
        Assert.Equal(first, ball.LastTargets);
        Assert.Equal(burn, ball.BurnSeconds);
        Assert.True(h.Settle(10));
        // A cell may be empty at the end, but a block still standing in one must be occupied. This
        // catches a ball released twice or left behind in its cell.
        Assert.All(h.BoardState.CellCoords.Keys, c => { if (h.BlockAt(c) is { } b) Assert.True(b.Occupied); });
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void RocketDraggedOffGrassLaysGrassOnlyWhenTheSwapStands(bool fresh, bool grassLaid)
    {
        var layout = new BoardLayout(Board(9, 9, (S.x, S.y, 'V'))) { HolesOnTopRow = false };
        layout.Tiles.Add((S.x, S.y, BoardLayout.WallFirstGid + 3));
        var settings = BoardHarness.OpenStage().WithGoal(GameObjectiveType.Grass, 50);
        var h = BoardHarness.FromLayout(layout, settings);
        Assert.True(h.BoardState.HasTile(S, BlockType.TileGrass));
        // In the fresh case the piece on S is replaced just before the swap. The swap is then
        // refused, so T must stay bare and the goal must not move.
        if (fresh) h.Board.RequestChangeBlock(S, 1);
        // The goal counts down as grass is laid, so the count before the swap is needed to tell a
        // drop from no change.
        int before = h.Goal(GameObjectiveType.Grass);
        Assert.Equal(!fresh, h.Swap(S, T));
        h.StepSeconds(0.1f);
        Assert.Equal(grassLaid, h.BoardState.HasTile(T, BlockType.TileGrass));
        if (!grassLaid) Assert.Equal(before, h.Goal(GameObjectiveType.Grass));
        else Assert.True(h.Goal(GameObjectiveType.Grass) < before);
    }

    [Fact]
    public void RocketSetOffByAnIceCreamFromGrassLaysGrassAlongItsLinesThoughItStandsOffTheGrass()
    {
        // The ice cream is dragged onto the rocket's grass cell; the rocket ends beside it, on no grass.
        var layout = new BoardLayout(Board(9, 9, (S.x, S.y, 'V'), (T.x, T.y, 'I'))) { HolesOnTopRow = false };
        layout.Tiles.Add((S.x, S.y, BoardLayout.WallFirstGid + 3));
        // Three rows and three columns of nine cover 27 + 27 - 9 = 45 cells, so a goal of 80
        // cannot be met by this one blast.
        var h = BoardHarness.FromLayout(layout, BoardHarness.OpenStage().WithGoal(GameObjectiveType.Grass, 80));
        Assert.False(h.BoardState.HasTile(T, BlockType.TileGrass));
        Assert.True(h.Swap(T, S));
        Assert.True(h.Settle(10));
        // Four cells are enough to check the spread: the ends of rows 3 and 5 and of columns 3 and
        // 5, the outer lines around the ice cream at (4, 4).
        var grassed = h.BoardState.CellCoords.Keys.Where(c => h.BoardState.HasTile(c, BlockType.TileGrass)).ToList();
        // the rocket's three rows and three columns around the ice cream's cell
        Assert.All(new[] { new Point(0, 3), new Point(8, 5), new Point(3, 0), new Point(5, 8) }, c => Assert.Contains(c, grassed));
    }

    [Fact]
    public void PooledBombComesBackWithoutItsLastPartnerOrSweep()
    {
        var h = Open(Board(9, 9, (S.x, S.y, 'M'), (T.x, T.y, 'H')), refill: false);
        var ball = (BlockBombMirrorBall)h.BlockAt(S)!;
        var rocket = h.BlockAt(T)!;
        // Called directly so the rocket remembers the ball as its partner without a real swap
        // setting both off. This plants the state that must be gone after reuse.
        rocket.OnStartSwap(S, false);
        Assert.Equal(BlockType.MirrorBall, rocket.SwapPartner.Type);
        ball.OnDoubleTouched();
        Assert.NotEmpty(ball.LastTargets);
        h.Board.RemoveBlock(T, BlockBreakType.Self);
        Assert.True(h.Settle(10));
        Assert.False(ball.Occupied);
        Assert.False(rocket.Occupied);
        // The pool hands the same copies out again.
        h.Board.RequestChangeBlock(P(0, 0), 18);
        h.Board.RequestChangeBlock(P(1, 0), 25);
        var again = h.BlockAt(0, 0)!;
        var ball2 = (BlockBombMirrorBall)h.BlockAt(1, 0)!;
        // These two checks carry the test: only if the very same objects come back do the empty
        // partner, sweep and burn below prove a reset.
        Assert.Same(rocket, again);
        Assert.Same(ball, ball2);
        Assert.Equal(BlockType.None, again.SwapPartner.Type);
        Assert.Equal(BlockColorType.None, again.SwapPartner.Color);
        Assert.True(((BlockBomb)again).IsImmuneState);
        Assert.False(((BlockBomb)again).HasExploded);
        Assert.Empty(ball2.LastTargets);
        Assert.Equal(0f, ball2.BurnSeconds);
    }

    [Fact]
    public void FreshBombIgnoresExplosionsAndDoubleTouchesThenGoesOffInAChainWhenItsImmunityEnds()
    {
        var h = Open(Board(9, 9), refill: false);
        h.Board.RequestChangeBlock(S, 18);
        var rocket = (BlockBomb)h.BlockAt(S)!;
        h.DoubleTap(S);
        Assert.Equal(99, h.Moves);
        // A blast of zero duration hits at once, and two frames are enough for it to be handled
        // while the rocket is still immune.
        h.Board.Blasts.Add(S, 0, CellOccupationFlag.Explosion);
        h.Step(2);
        Assert.Same(rocket, h.BlockAt(S));
        // Marked by a sweep while still immune, it waits and goes off on the first frame after its immunity.
        h.Board.MirrorBalls.Register(9999, false);
        // The sweep number is made up for the test; the mark must name the same number that was
        // registered on the line before.
        rocket.AssignStateMirrorBallReadyExplode(9999, 0);
        h.Step(3);
        Assert.True(rocket.IsImmuneState);
        Assert.Same(rocket, h.BlockAt(S));
        // Uses the rocket's own remaining time, so the check falls just after the immunity ends,
        // however many frames have already passed.
        h.StepSeconds(rocket.ImmuneTimeLeft + 0.05f);
        Assert.False(h.BoardState.IsRegistered(rocket));
        Assert.True(h.Settle(10));
    }
}
