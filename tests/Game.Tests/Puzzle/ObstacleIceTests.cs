/*
 * Checks the ice tiles that lie under blocks and the larger ice objects buried beneath the ice. A
 * TileIce controller's Grade is the number of layers left minus one; at -1 the last layer is
 * breaking, while the tile stays on the board a moment longer. The first tests hit ice directly,
 * through a destroyed block or through a bomb. The later ones compare the cells an ice object
 * covers and free it by clearing the ice inside, so time must be stepped after the last hit before
 * the result is read.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using System.Numerics;

namespace Brindlemoor.Game.Tests.Puzzle;

public class ObstacleIceTests : ObstacleTestBase
{
    /// <summary>
    /// Map ids 3, 11 and 19 give one, two and three layers. For 19 the grade starts at 2, two
    /// blasts bring it to 0 and the third starts the break.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(11, 2)]
    [InlineData(19, 3)]
    public void IceOnAnEmptyCellLosesALayerPerBlastAndLeavesAFractionOfASecondAfterTheLast(int blockId, int layers)
    {
        var h = BoardHarness.FromLayout(With(NoHoles("OP.PO", "POROP"), (2, 0, Blk(blockId))), Open());
        var gm = h.Board;
        var ice = (TileIce)gm.GetTileController(P(2, 0))!;
        Assert.Equal(layers - 1, ice.Grade);
        for (int i = 1; i < layers; i++) Blast(h, P(2, 0));
        Assert.Equal(0, ice.Grade);
        Blast(h, P(2, 0));
        Assert.True(gm.Board.HasTile(P(2, 0), BlockType.TileIce)); // still there during the break
        // The break ends between the two waits: the tile is still found after 0.2 s and is gone
        // after 0.4 s.
        h.StepSeconds(0.2f);
        Assert.True(gm.Board.HasTile(P(2, 0), BlockType.TileIce));
        h.StepSeconds(0.2f);
        Assert.False(gm.Board.HasTile(P(2, 0)));
    }

    [Fact]
    public void HitsWhileTheLastLayerIsBreakingAreIgnored()
    {
        var h = BoardHarness.FromLayout(With(NoHoles("OP.PO", "POROP"), (2, 0, Blk(3))), Open());
        var destroyed = new List<Point>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameTileDestroyed>(e => destroyed.Add(e.Coord));
        var ice = (TileIce)h.Board.GetTileController(P(2, 0))!;
        Blast(h, P(2, 0));
        Blast(h, P(2, 0));
        Blast(h, P(2, 0));
        // Three blasts on grade 0 would give -3 if they all counted; the second and third meet ice
        // that is already breaking.
        Assert.Equal(-1, ice.Grade);
        h.StepSeconds(0.8f);
        Assert.Equal(new[] { P(2, 0) }, destroyed);
        Assert.False(ice.Occupied);
    }

    [Theory]
    [InlineData('R', true)]   // an ordinary block destroyed on ice breaks a layer
    [InlineData('D', false)]  // a document does not
    public void OnlyOrdinaryBlocksDestroyedOnIceBreakIt(char piece, bool breaks)
    {
        // Two layers, grade 1 at the start, so a lost layer shows as grade 0 while the tile stays
        // in place.
        var layout = With(NoHoles("OP.PO", "POROP"), (2, 0, Blk(11)));
        layout.Tiles.Add((2, 0, Blk(piece == 'D' ? 10 : 0)));
        var h = BoardHarness.FromLayout(layout, Open());
        var ice = (TileIce)h.Board.GetTileController(P(2, 0))!;
        Assert.NotNull(h.BlockAt(2, 0));
        Blast(h, P(2, 0));
        // The piece is gone in both cases, so the difference in grade comes from its kind.
        Assert.Null(h.BlockAt(2, 0));
        Assert.Equal(breaks ? 0 : 1, ice.Grade);
    }

    [Fact]
    public void ABlockReplacedOnIceLeavesTheIceAlone()
    {
        var h = BoardHarness.FromLayout(With(NoHoles("OPRPO", "POROP"), (2, 0, Blk(3))), Open());
        // Replacing a block is not destroying it, so the ice below gets no hit. This ice has one
        // layer and starts at grade 0, so a hit would show as -1.
        h.Board.RequestChangeBlock(P(2, 0), 1);
        h.Step(2);
        Assert.Equal(BlockType.RocketVertical, h.BlockAt(2, 0)!.BlockType);
        Assert.Equal(0, ((TileIce)h.Board.GetTileController(P(2, 0))!).Grade);
    }

    public static IEnumerable<object[]> BombsOnIce() =>
        from bomb in new[] { 'V', 'C' }
        from trigger in new[] { "double tap", "swap", "outside blast", "passing line" }
        select new object[] { bomb, trigger };

    [Theory]
    [MemberData(nameof(BombsOnIce))]
    public void ABombGoingOffOnIceTakesOneLayerWhateverSetItOff(char bomb, string trigger)
    {
        // A vertical rocket or a popcorn in the middle; the ice lies where it goes off (a swap moves it one cell right).
        var at = trigger == "swap" ? P(3, 1) : P(2, 1);
        // Ice 19 starts at grade 2, so one hit leaves 1 and a double hit would leave 0.
        var h = BoardHarness.FromLayout(With(NoHoles("ROYGB", $"GB{bomb}OR", "ROYGB"), (at.x, at.y, Blk(19))), Open());
        var ice = (TileIce)h.Board.GetTileController(at)!;
        h.StepSeconds(1f); // past the bomb's immune time
        var type = h.BlockAt(2, 1)!.BlockType;
        Assert.True(GameUtility.IsBombBlock(type));
        switch (trigger)
        {
            case "double tap": h.DoubleTap(P(2, 1)); break;
            case "swap": Assert.True(h.Swap(P(2, 1), P(3, 1))); break;
            case "outside blast": Blast(h, P(2, 1)); break;
            // The line runs along row 1 over the ice itself and also sets off the bomb there;
            // together they may take only one layer.
            case "passing line": h.Board.Blasts.Horizontal(P(0, 1), false); break;
        }
        h.StepSeconds(0.4f);
        Assert.NotEqual(type, h.BlockAt(at)?.BlockType); // it went off
        Assert.Equal(1, ice.Grade);
    }

    /// <summary>
    /// The ranges include both ends. Unturned, the anchor is the top left cell, tile 6 covers 2 by
    /// 2 and tile 22 covers 2 wide by 3 high. The flags turn the shape about the anchor: 22 with D
    /// and H on (3,3) covers x 1 to 3 and y 3 to 4, with the anchor at its top right.
    /// </summary>
    public static IEnumerable<object[]> Rectangles() => new[]
    {
        // anchor tile, flags, anchor, expected rectangle (sx, ex, sy, ey)
        new object[] { 6, 0L, 3, 3, 3, 4, 3, 4 },
        new object[] { 6, H | V, 3, 3, 2, 3, 2, 3 },
        new object[] { 22, 0L, 3, 3, 3, 4, 3, 5 },
        new object[] { 22, D | H, 3, 3, 1, 3, 3, 4 },   // Left
        new object[] { 22, D | V, 3, 3, 3, 5, 2, 3 },   // Right
        new object[] { 22, H | V, 3, 3, 2, 3, 1, 3 },   // Top
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void IceObjectCoversItsRectangleByRotation(int tile, long flags, int ax, int ay, int sx, int ex, int sy, int ey)
    {
        var rows = Enumerable.Range(0, 7).Select(y => new string(Enumerable.Range(0, 7).Select(x => (x + y) % 2 == 0 ? 'O' : 'P').ToArray())).ToArray();
        var h = BoardHarness.FromLayout(With(NoHoles(rows), (ax, ay, Blk(tile, flags))), Open());
        var obj = Assert.Single(IceObjects(h));
        Assert.Equal((sx, ex, sy, ey), obj.Rectangle);
        // Height stays the unturned length: tile 22 laid on its side covers two rows and still
        // reports 3.
        Assert.Equal(tile == 6 ? 2 : 3, obj.Height);
        // its picture lies over the middle of that rectangle, not beside the board
        var centre = (GameManager.CalculateCellPostion(P(sx, sy)) + GameManager.CalculateCellPostion(P(ex, ey))) * 0.5f;
        var drawn = obj._renderer!.Transform.Position;
        Assert.True(Vector2.Distance(centre, new Vector2(drawn.X, drawn.Y)) < 0.01f, $"drawn at {drawn}, rectangle centre {centre}");
    }

    private static IEnumerable<IceObject> IceObjects(BoardHarness h) => h.BoardState.IceObjects.Values.Select(i => i.Controller!);

    private static BoardHarness Buried(int extraIceX = -1)
    {
        // The unturned object on (1,1) reaches to (2,2), and those four cells get one layer of ice
        // each. The goal of 2 leaves 1 open once this object is freed.
        var layout = With(NoHoles("OPOPO", "POPOP", "OPOPO"), (1, 1, Blk(6)));
        foreach (var (x, y) in new[] { (1, 1), (2, 1), (1, 2), (2, 2) }) layout.Tiles.Add((x, y, Blk(3)));
        if (extraIceX >= 0) layout.Tiles.Add((extraIceX, 0, Blk(3)));
        return BoardHarness.FromLayout(layout, Open((GameObjectiveType.IceObject, 2)));
    }

    [Fact]
    public void IceObjectIsFreedAndCountedOnceWhenItsLastIceGoes()
    {
        var h = Buried();
        var counts = new List<int>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameObjectCount>(e => { if (e.ObjectiveType == GameObjectiveType.IceObject) counts.Add(e.Count); });
        // Kept now, because the object has left the board by the time the second removal needs its
        // id.
        int id = IceObjects(h).Single().Identifier;
        var cells = new[] { P(1, 1), P(2, 1), P(1, 2) };
        foreach (var c in cells) Blast(h, c);
        h.StepSeconds(0.5f);
        Assert.Equal(1, h.BoardState.IceObjects.Count);
        Assert.True(IceObjects(h).Single().PickExistingTileCoord(out var left));
        Assert.Equal(P(2, 2), left);
        Blast(h, P(2, 2));
        h.StepSeconds(0.5f);
        Assert.Equal(0, h.BoardState.IceObjects.Count);
        Assert.Equal(1, h.Goal(GameObjectiveType.IceObject));
        h.Board.RequestRemoveIceObject(P(1, 1), id); // a second removal counts nothing
        h.Step(2);
        Assert.Equal(new[] { 1 }, counts);
    }

    [Fact]
    public void IceDestroyedOutsideTheRectangleNeverFreesTheObject()
    {
        // The object has no ice on its own cells from the start, and only the ice on (4,0) is
        // broken. Bare cells alone do not free it.
        var layout = With(NoHoles("OPOPO", "POPOP", "OPOPO"), (1, 1, Blk(6)), (4, 0, Blk(3)));
        var h = BoardHarness.FromLayout(layout, Open((GameObjectiveType.IceObject, 1)));
        Blast(h, P(4, 0));
        h.StepSeconds(0.5f);
        Assert.False(h.BoardState.HasTile(P(4, 0)));
        Assert.Equal(1, h.BoardState.IceObjects.Count);
        Assert.Equal(1, h.Goal(GameObjectiveType.IceObject));
    }
}
