/*
 * Uses each hammer as a player would: Strike selects it through the board's event and then taps a
 * cell. The tests then step the board and check the sequence of states, the camera shake, the hint
 * and rest clock, and what becomes of the struck piece. HammerOnAPiece is the central one, driven
 * by the table in Strikes, whose effect word picks the branch of asserts; the later tests cover
 * boxes, grass and the mirror ball.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle.Specials;

/// <summary>The three hammers on each kind of piece, through the input as the player aims and taps.</summary>
public class HammerTests : SpecialsTestBase
{
    private static readonly Point C = new(4, 4);

    private static void Strike(BoardHarness h, InGameItemType item, Point cell)
    {
        h.Board.SendEvent_ActiveItemSelected(ActiveItemState.Casting, item);
        // The state must have changed at once, within the event; otherwise the tap below would
        // reach the board as an ordinary tap.
        Assert.Equal(ActiveItemState.Casting, h.Board.ActiveItem.State);
        h.Tap(cell);
    }

    [Fact]
    public void StrikeRaisesStartHitThenHitThenNoneAndHoldsTheBoardUntilNone()
    {
        var h = Open(Board());
        var seen = new List<ActiveItemState>();
        // Listening starts before the strike, or the Casting state would be missing from the list.
        EventManager.InstanceOrNull!.AddListener<EvntInGameActiveItemState>(e => seen.Add(e.State));
        Strike(h, InGameItemType.Play_Hammer1, C);
        h.StepSeconds(1.0f);
        // After one second the strike is still in progress and must keep the board unstable; by
        // 1.6 s it has ended with None.
        Assert.False(h.Board.IsBoardStable());
        h.StepSeconds(0.6f);
        Assert.Equal(new[] { ActiveItemState.Casting, ActiveItemState.StartHit, ActiveItemState.Hit, ActiveItemState.None }, seen);
        // The strike costs no move: the counter stays at 99.
        Assert.Equal(99, h.Moves);
        Assert.True(h.Settle());
    }

    [Theory]
    [InlineData(InGameItemType.Play_Hammer1)]
    [InlineData(InGameItemType.Play_Hammer2)]
    [InlineData(InGameItemType.Play_Hammer3)]
    public void TheStrikeShakesTheCameraBrieflyAndBringsItHome(InGameItemType item)
    {
        var h = Open(Board());
        var cam = new GameObject("Board Camera").AddComponent<Camera>();
        // Home is away from the origin, so a shake that ended at zero instead of at the old
        // position would be noticed.
        cam.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, -10);
        var home = cam.Transform.LocalPosition;
        h.Board.MainCamera = cam;
        Strike(h, item, C);
        float before = 0, farthest = 0, moving = 0;
        for (float t = 0; t < 1.2f; t += Time.FixedStep)
        {
            // Read before the step, so the step in which the hit arrives is not counted as time
            // before the hit. None counts as hit because the state goes on to it afterwards.
            bool hit = h.Board.ActiveItem.State is ActiveItemState.Hit or ActiveItemState.None;
            h.Step();
            float off = System.Numerics.Vector3.Distance(cam.Transform.LocalPosition, home);
            if (!hit) before = MathF.Max(before, off);
            farthest = MathF.Max(farthest, off);
            if (off > 1e-4f) moving += Time.FixedStep;
            if (h.Board.Shaker.Running is { } shake)
                Assert.Equal((0.15f, 50, 90f), (shake.Duration, CameraShaker.Hammer.Vibrato, CameraShaker.Hammer.Randomness));
        }
        Assert.Equal(0f, before);                                     // nothing moves before the hit
        // With 0.15 on both axes the offset is at most 0.15 * 1.415, about 0.212; the lower bound
        // proves that it shook at all.
        Assert.InRange(farthest, 0.03f, 0.15f * 1.415f + 1e-3f);      // strength 0.15 on each axis
        // The camera may be off home for the 0.15 s of the shake plus two steps of slack, and for
        // at least one step.
        Assert.InRange(moving, Time.FixedStep, 0.15f + 2 * Time.FixedStep);
        Assert.True(System.Numerics.Vector3.Distance(home, cam.Transform.LocalPosition) < 1e-4f, "the camera is back home");
    }

    [Fact]
    public void A_cast_puts_the_hint_away_and_a_hit_starts_the_boards_rest_again()
    {
        var h = Open(Board());
        Assert.True(h.Settle());
        int shown = 0;
        // A fixed answer replaces the search, so shown counts how often the hint is asked for.
        h.Board.Hint.Provider = _ => { shown++; return (true, C, new Point(C.x + 1, C.y), Array.Empty<Point>()); };
        h.StepSeconds(3.5f);
        Assert.Equal(1, shown);
        h.Board.SendEvent_ActiveItemSelected(ActiveItemState.Casting, InGameItemType.Play_Hammer1);
        // Cancelling at once leaves the board as it was: the cast hides the hint but must not
        // restart the rest clock.
        h.Board.SendEvent_ActiveItemSelected(ActiveItemState.Cancel, InGameItemType.None);
        h.Step();
        Assert.Equal(2, shown); // the board still rests: the hint put away shows again
        Assert.True(h.Board.Rest.StableSeconds > 3f);
        // The Hit event is sent without a strike, to show that the event alone puts the rest clock
        // back to zero.
        h.Board.SendEvent_ActiveItemSelected(ActiveItemState.Hit, InGameItemType.Play_Hammer1);
        Assert.Equal(0f, h.Board.Rest.StableSeconds);
    }

    /// <summary>
    /// The last word selects the branch in HammerOnAPiece, so a new word here needs a new case
    /// there; an unknown one would run no asserts of its own.
    /// </summary>
    public static IEnumerable<object[]> Strikes()
    {
        // hammer, piece on the struck cell, what must follow
        yield return new object[] { InGameItemType.Play_Hammer1, 'R', "cell" };
        yield return new object[] { InGameItemType.Play_Hammer1, 'H', "row" };
        yield return new object[] { InGameItemType.Play_Hammer1, 'M', "sweep" };
        yield return new object[] { InGameItemType.Play_Hammer2, 'R', "cross" };
        yield return new object[] { InGameItemType.Play_Hammer2, '.', "cross" };
        yield return new object[] { InGameItemType.Play_Hammer3, 'R', "colour" };
        yield return new object[] { InGameItemType.Play_Hammer3, 'C', "popcorns" };
        yield return new object[] { InGameItemType.Play_Hammer3, 'V', "vertical rockets" };
        yield return new object[] { InGameItemType.Play_Hammer3, 'H', "mixed rockets" };
        yield return new object[] { InGameItemType.Play_Hammer3, 'M', "board" };
    }

    [Theory]
    [MemberData(nameof(Strikes))]
    public void HammerOnAPiece(InGameItemType item, char piece, string effect)
    {
        var rows = Board(9, 9, (C.x, C.y, piece));
        var h = Open(rows, refill: false);
        // The struck block and its colour must be read before the strike, which may remove it. On
        // the empty cell struck is null and the colour is None.
        var struck = h.BlockAt(C);
        var colour = struck?.ColorType ?? BlockColorType.None;
        int reds = h.Board.Census.All.Count(b => b.ColorType == BlockColorType.Red);
        using var rec = new BlastRecorder(h.Board);
        var made = new HashSet<Block>();
        Strike(h, item, C);
        for (int i = 0; i < 150; i++)
        {
            h.Step();
            // New bombs are gathered at every step because they can go off and leave the census
            // before the end. The struck bomb is left out, as it was not made by the hammer.
            foreach (var b in h.Board.Census.All) if (GameUtility.IsBombBlock(b.BlockType) && b != struck) made.Add(b);
        }
        var hit = rec.Within(5f).Keys.ToHashSet();
        Assert.Equal(99, h.Moves);
        switch (effect)
        {
            case "cell":
                Assert.Equal(new[] { C }, hit);
                Assert.False(h.BoardState.IsRegistered(struck!));
                break;
            case "row":
                Assert.Equal(Enumerable.Range(0, 9).Select(x => new Point(x, C.y)).ToHashSet(), hit);
                break;
            case "sweep":
                // A struck ball is judged by the targets it chose, not by a fixed set of cells.
                Assert.NotEmpty(((BlockBombMirrorBall)struck!).LastTargets);
                break;
            case "cross":
                Assert.Equal(Enumerable.Range(0, 9).Select(x => new Point(x, C.y)).Concat(Enumerable.Range(0, 9).Select(y => new Point(C.x, y))).ToHashSet(), hit);
                break;
            case "colour":
                // The colour hammer removes blocks without booking explosions, so the recorder
                // stays empty while the colour disappears.
                Assert.Empty(hit);
                Assert.Equal(0, h.Board.Census.All.Count(b => b.ColorType == colour));
                // Red was well represented before the strike, so finding none of it afterwards
                // means something.
                Assert.True(reds > 5);
                break;
            case "popcorns":
                Assert.NotEmpty(made);
                Assert.All(made, b => Assert.Equal(BlockType.Popcorn, b.BlockType));
                break;
            case "vertical rockets":
                Assert.True(made.Count > 3);
                Assert.All(made, b => Assert.Equal(BlockType.RocketVertical, b.BlockType));
                break;
            case "mixed rockets":
                // More than three, so that both directions have room to appear; the two checks
                // below need one of each.
                Assert.True(made.Count > 3);
                Assert.Contains(made, b => b.BlockType == BlockType.RocketVertical);
                Assert.Contains(made, b => b.BlockType == BlockType.RocketHorizontal);
                break;
            case "board":
                // Two effects may differ in timing, but the whole board means every registered
                // cell and nothing else.
                Assert.Equal(h.BoardState.CellCoords.Keys.ToHashSet(), hit);
                break;
        }
        Assert.True(h.Settle(20), h.ToString());
    }

    [Theory]
    [InlineData(InGameItemType.Play_Hammer1, true)]
    [InlineData(InGameItemType.Play_Hammer3, false)]
    public void HammerOnABoxedBlock(InGameItemType item, bool breaksTheBox)
    {
        var layout = new BoardLayout(Board()) { HolesOnTopRow = false };
        layout.Tiles.Add((C.x, C.y, BoardLayout.WallFirstGid + 4));
        var h = BoardHarness.FromLayout(layout);
        // The block under the box is held on to, so that the test can tell it survived from a
        // similar one having taken its place.
        var under = h.BlockAt(C)!;
        Assert.True(h.BoardState.HasCover(C));
        Strike(h, item, C);
        h.StepSeconds(2f);
        // The box takes the single-cell hit and shields the block; the colour hammer may not strike a boxed cell.
        Assert.Equal(!breaksTheBox, h.BoardState.HasCover(C));
        Assert.True(h.BoardState.IsRegistered(under));
        // A refused strike leaves the hammer in Casting, still ready for another cell.
        if (!breaksTheBox) Assert.Equal(ActiveItemState.Casting, h.Board.ActiveItem.State);
    }

    [Fact]
    public void FirstHammerOnAGrassCellBreaksTheBlockAndTheGrassStaysAsItWas()
    {
        // Grass under the struck block: the strike carries grass, but the cell has it already, so nothing is
        // planted again and the grass goal does not move; the block above breaks as under any blast.
        var layout = new BoardLayout(Board()) { HolesOnTopRow = false };
        layout.Tiles.Add((C.x, C.y, BoardLayout.WallFirstGid + 3));
        var h = BoardHarness.FromLayout(layout, BoardHarness.OpenStage().WithGoal(GameObjectiveType.Grass, 99));
        // The controller object itself is kept: Assert.Same below fails if the grass was removed
        // and planted anew, which a check of the tile type would miss.
        var grass = h.Board.GetTileController(C)!;
        Assert.Equal(BlockType.TileGrass, grass.TileType);
        var struck = h.BlockAt(C)!;
        int before = h.Goal(GameObjectiveType.Grass);
        Strike(h, InGameItemType.Play_Hammer1, C);
        h.StepSeconds(2f);
        Assert.False(h.BoardState.IsRegistered(struck));
        Assert.Same(grass, h.Board.GetTileController(C));
        Assert.Equal(before, h.Goal(GameObjectiveType.Grass));
    }

    [Fact]
    public void ThirdHammerOnABallRemovesTheBallAtOnce()
    {
        var h = Open(Board(9, 9, (C.x, C.y, 'M')), refill: false);
        var ball = h.BlockAt(C)!;
        Strike(h, InGameItemType.Play_Hammer3, C);
        // Only 0.02 s after the hit event, too early for a sweep to play out, so the ball must go
        // with the hit itself.
        h.StepSeconds(ActiveItemHammer.HitEventTime + 0.02f);
        Assert.False(ball.Occupied);
        Assert.False(h.BoardState.IsRegistered(ball));
    }
}
