using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

public class ObstacleCoverTests : ObstacleTestBase
{
    private static BoardHarness Covered(long coverGid, StageSettings? settings = null) =>
        BoardHarness.FromLayout(With(NoHoles("OPOPO", "POROP", "OPOPO"), (2, 1, coverGid)), settings ?? Open());

    [Theory]
    [InlineData(4, BlockType.CoverBox, 1)]  // box, one layer
    [InlineData(5, BlockType.CoverBox, 2)]
    [InlineData(6, BlockType.CoverBox, 3)]
    [InlineData(35, BlockType.CoverChain, 1)] // chain, one layer
    [InlineData(36, BlockType.CoverChain, 2)]
    public void EachExplosionTakesOneLayerAndTheBlockUnderneathIsShielded(int wallId, BlockType kind, int layers)
    {
        var h = Covered(Wal(wallId));
        var gm = h.Board;
        var block = h.BlockAt(2, 1)!;
        var cover = gm.GetCoverController(P(2, 1))!;
        Assert.Equal(kind, cover.CoverType);
        Assert.Equal(layers - 1, cover.Grade);
        for (int i = 1; i < layers; i++)
        {
            Blast(h, P(2, 1));
            Assert.Same(cover, gm.GetCoverController(P(2, 1)));
            Assert.Equal(layers - 1 - i, cover.Grade);
        }
        Blast(h, P(2, 1));
        Assert.False(gm.Board.HasCover(P(2, 1)));
        Assert.Same(block, h.BlockAt(2, 1)); // the last hit went to the cover, not the block
    }

    [Fact]
    public void BoxesFromEitherTilesetLoadWithTheirLayers()
    {
        var h = BoardHarness.FromLayout(With(NoHoles("OPOPO", "POROP"), (0, 0, Blk(41)), (1, 0, Blk(43)), (2, 0, Wal(5))), Open());
        Assert.Equal(new[] { 0, 2, 1 }, new[] { 0, 1, 2 }.Select(x => h.Board.GetCoverController(P(x, 0))!.Grade));
        Assert.All(new[] { 0, 1, 2 }, x => Assert.IsType<CoverBox>(h.Board.GetCoverController(P(x, 0))));
    }

    [Fact]
    public void BrokenCoverHoldsItsCellThenCountsTheBoxGoalOnce()
    {
        var h = Covered(Wal(4), Open((GameObjectiveType.Box, 2)));
        var counts = new List<(GameObjectiveType, int)>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameObjectCount>(e => counts.Add((e.ObjectiveType, e.Count)));
        var destroyed = new List<Point>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameCoverDestroyed>(e => destroyed.Add(e.Coord));
        Blast(h, P(2, 1));
        Assert.Equal(1, h.Goal(GameObjectiveType.Box));
        Assert.True(h.Board.Blasts.IsBooked(P(2, 1)));
        h.StepSeconds(0.3f);
        Assert.True(h.Board.Blasts.IsBooked(P(2, 1)));
        h.StepSeconds(0.25f);
        Assert.False(h.Board.Blasts.IsBooked(P(2, 1)));
        // A later blast finds no cover and no second goal is counted.
        Blast(h, P(2, 1));
        h.Step(2);
        Assert.Equal(new[] { (GameObjectiveType.Box, 1) }, counts.Where(c => c.Item1 == GameObjectiveType.Box));
        Assert.Equal(new[] { P(2, 1) }, destroyed);
    }

    [Theory]
    // A match next to the cover: a box loses a layer, a chain does not.
    [InlineData(5, 0, true)]
    [InlineData(4, -1, false)]
    [InlineData(35, 0, true)]
    public void MatchNextToACoverBreaksOnlyBoxes(int wallId, int gradeAfter, bool stays)
    {
        // Swapping (2,1) with (3,1) makes R R R in row 1; the cover sits right below the matched (1,1).
        var layout = With(NoHoles("OPOPO", "RRPRO", "OGOGO"), (1, 2, Wal(wallId)));
        var h = BoardHarness.FromLayout(layout, Open());
        Assert.True(h.Swap(P(2, 1), P(3, 1)));
        h.Step(3);
        var cover = h.Board.GetCoverController(P(1, 2));
        Assert.Equal(stays, cover != null);
        if (cover != null) Assert.Equal(gradeAfter, cover.Grade);
    }

    [Theory]
    // Swapping (0,3) with (0,2) makes an L of reds along column 0 and row 2. The piece on (1,1) touches two
    // of its cells, (0,1) and (1,2): every matched block tells its neighbours, so a box hears it twice and
    // loses two layers, while a document maker still busy with the first hit lets the second pass.
    [InlineData(6, 0, false)]  // a box of three layers keeps one
    [InlineData(5, -1, false)] // a box of two layers is gone
    [InlineData(2, 0, true)]   // a document maker reacts once
    public void APieceBesideTwoCellsOfOneLShapedMatchHearsEachOfThem(int id, int gradeAfter, bool maker)
    {
        var layout = With(NoHoles("ROPO", maker ? "R.OP" : "RGOP", "GRRP", "RPOG"), (1, 1, maker ? Blk(id) : Wal(id)));
        var h = BoardHarness.FromLayout(layout, Open());
        var makerBlock = h.BlockAt(1, 1) as BlockDocMaker;
        Assert.True(h.Swap(P(0, 3), P(0, 2)));
        h.Step(3);
        Assert.Null(h.BlockAt(0, 1)); // the match was taken
        if (maker)
        {
            Assert.True(makerBlock!.Activated);
            h.StepSeconds(1f);
            Assert.True(makerBlock.Activated); // a second hit would have sent it on to make its documents
            Assert.Equal(0, makerBlock.DocumentsMade);
            return;
        }
        var cover = h.Board.GetCoverController(P(1, 1));
        Assert.Equal(gradeAfter >= 0, cover != null);
        if (cover != null) Assert.Equal(gradeAfter, cover.Grade);
    }

    [Theory]
    // A block under a chain still matches: the match breaks the chain and the block stays.
    [InlineData(35, true)]
    // A block in a box is kept out of every match: the swap finds nothing and goes back.
    [InlineData(4, false)]
    public void ChainedBlocksMatchBoxedBlocksDoNot(int wallId, bool counted)
    {
        var layout = With(NoHoles("GRBRG", "OPRPO", "GOGOG"), (3, 0, Wal(wallId)));
        var h = BoardHarness.FromLayout(layout, Open());
        var covered = h.BlockAt(3, 0)!;
        Assert.Equal(counted, h.Swap(P(2, 0), P(2, 1)));
        h.Step(3);
        Assert.Same(covered, h.BlockAt(3, 0));
        Assert.Equal(!counted, h.BoardState.HasCover(P(3, 0)));
        if (counted) Assert.Null(h.BlockAt(1, 0));
    }

    [Fact]
    public void ChainHitsShowAnEffectBoxHitsDoNot()
    {
        var h = BoardHarness.FromLayout(With(NoHoles("OPOPO", "POROP"), (0, 0, Wal(36)), (1, 0, Wal(6))), Open());
        var chain = (CoverChain)h.Board.GetCoverController(P(0, 0))!;
        int before = chain.EffectsShown;
        Blast(h, P(0, 0));
        Blast(h, P(1, 0));
        Assert.Equal(before + 1, chain.EffectsShown);
        Assert.Equal(0, chain.Grade);
    }

    [Fact]
    public void CoversRideTheBeltWithTheirBlock()
    {
        var layout = new BoardLayout("OPO", "POP") { Holes = Array.Empty<string>(), Belts = new[] { "", ">>>" } };
        layout.Tiles.Add((0, 1, Wal(4)));
        var h = BoardHarness.FromLayout(layout, Open());
        var block = h.BlockAt(0, 1)!;
        var cover = h.Board.GetCoverController(P(0, 1))!;
        // A counted move makes the belt step once the board rests.
        h.Board.AddMoveIndex();
        Assert.True(h.Settle());
        Assert.Equal(P(1, 1), cover.Coord);
        Assert.Equal(P(1, 1), block.Coord);
        Assert.Same(cover, h.Board.GetCoverController(P(1, 1)));
        Assert.False(h.BoardState.HasCover(P(0, 1)));
        Assert.Equal(GameManager.CalculateCellPostion(cover.Coord).X, cover.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(InGameItemType.Play_Hammer3, true)]
    [InlineData(InGameItemType.Play_Hammer1, false)]
    [InlineData(InGameItemType.Play_Hammer2, false)]
    public void OnlyTheThirdHammerDimsCovers(InGameItemType item, bool dimmed)
    {
        var h = Covered(Wal(5));
        var cover = (LayeredCover)h.Board.GetCoverController(P(2, 1))!;
        var e = EventManager.InstanceOrNull!.GetEvent<EvntInGameActiveItemState>();
        e.State = ActiveItemState.Casting;
        e.ItemType = item;
        EventManager.InstanceOrNull!.TriggerEvent(e);
        Assert.Equal(dimmed, cover.IsDimmed);
        e = EventManager.InstanceOrNull!.GetEvent<EvntInGameActiveItemState>();
        e.State = ActiveItemState.Cancel;
        e.ItemType = item;
        EventManager.InstanceOrNull!.TriggerEvent(e);
        Assert.False(cover.IsDimmed);
    }
}
