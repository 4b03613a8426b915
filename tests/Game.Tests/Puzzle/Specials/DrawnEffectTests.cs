/*
 * Steps real boards and reads back what would be seen: the drawn quads of a named effect picture,
 * or the transform of a moving block. Drawn is the probe of the effect tests; it reads the current
 * frame only, so each test must step the board between two samples. Movement is shown by comparing
 * positions a few steps apart.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle.Specials;

/// <summary>What the window shows of the specials: each blast has its own look, the flying bomb flies, reshuffled blocks travel.</summary>
public class DrawnEffectTests : SpecialsTestBase
{
    private static readonly Point S = new(4, 4), T = new(5, 4);

    /// <summary>Centres of the drawn quads of one painted picture, in screen pixels.</summary>
    private static List<Vector2> Drawn(string picture) =>
        RenderCollector.Collect().Commands
            .Where(c => c.Kind == DrawCommandKind.Triangles && c.Texture?.Name == "special_" + picture)
            .Select(c => c.Vertices.Aggregate(Vector2.Zero, (a, v) => a + v.Position) / Math.Max(1, c.Vertices.Length))
            .ToList();

    [Theory]
    [InlineData('H', 'R', "FxStreak", 2)]
    [InlineData('H', 'V', "FxStreak", 4)]
    [InlineData('C', 'R', "FxPlus", 1)]
    [InlineData('C', 'C', "FxSquare", 1)]
    [InlineData('I', 'R', "FxRing", 1)]
    [InlineData('M', 'M', "FxRing", 1)]
    [InlineData('M', 'R', "FxSpark", 3)]
    public void EachBlastIsDrawnInItsOwnWay(char dragged, char other, string picture, int atLeast)
    {
        var h = Open(Board(9, 9, (S.x, S.y, dragged), (T.x, T.y, other)), refill: false);
        // Nothing of this picture may be there beforehand, otherwise the count below could not be
        // credited to the swap.
        Assert.Empty(Drawn(picture));
        Assert.True(h.Swap(S, T));
        int most = 0;
        // The peak is taken over 30 steps, because the pictures need not all be on screen in the
        // last frame.
        for (int i = 0; i < 30; i++) { h.Step(); most = Math.Max(most, Drawn(picture).Count); }
        Assert.True(most >= atLeast, $"{picture}: {most} drawn");
    }

    [Fact]
    public void RocketBodiesFlyApartAlongTheRow()
    {
        var h = Open(Board(9, 9, (S.x, S.y, 'H')), refill: false);
        Assert.True(h.Swap(S, T));
        h.Step();
        // Sorting by X makes index 0 the left body and index 1 the right one in both samples, so
        // the same bodies are compared.
        var first = Drawn("FxStreak").OrderBy(p => p.X).ToList();
        h.Step(6);
        var later = Drawn("FxStreak").OrderBy(p => p.X).ToList();
        Assert.Equal(2, first.Count);
        Assert.True(later[0].X < first[0].X && later[1].X > first[1].X);
        Assert.Equal(first[0].Y, later[0].Y, 1);
    }

    [Fact]
    public void FlyingBombTravelsToItsTarget()
    {
        var h = Open(Board(9, 9, (S.x, S.y, 'C')), refill: false);
        Assert.True(h.Swap(S, T));
        // Sampling starts just after the bomb's waiting time, when it should be under way.
        h.StepSeconds(PopcornFlyingBomb.WaitSeconds + 0.05f);
        var a = Drawn("FlyingBomb").Single();
        h.Step(5);
        var b = Drawn("FlyingBomb").Single();
        // Positions are in screen pixels, so more than one pixel of travel in five steps is asked
        // for.
        Assert.True(Vector2.Distance(a, b) > 1f, "the flying bomb did not move");
    }

    [Fact]
    public void ReshuffledBlocksTravelToTheirNewCells()
    {
        var h = BoardHarness.FromLayout(new BoardLayout("RGOBYR", "BYRGOB", "GOBYRG", "YRGOBY", "OBYRGO", "RGOBYR") { HolesOnTopRow = false }, BoardHarness.OpenStage(5));
        // The board starts without a move, so the reshuffle comes by itself and the test only
        // waits for it.
        Assert.True(GameLoop.StepUntil(() => h.State == InGameStateType.Reshuffle, 600));
        var moving = h.Board.Census.All.Where(b => b.State == Block.StateType.Reshuffle).ToList();
        Assert.NotEmpty(moving);
        var b0 = moving[0];
        var start = new Vector2(b0.Transform.Position.X, b0.Transform.Position.Y);
        // Coord is taken as the destination, while the transform still shows where the block is
        // drawn.
        var end = GameManager.CalculateCellPostion(b0.Coord);
        h.Step(3);
        var mid = new Vector2(b0.Transform.Position.X, b0.Transform.Position.Y);
        // After three steps the block must have left its start and not yet have arrived; a jump
        // would fail the second half.
        Assert.True(Vector2.Distance(mid, start) > 0.01f && Vector2.Distance(mid, end) > 0.01f, "the block jumped instead of travelling");
    }
}
