using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

public class ObstacleYoyoTests : ObstacleTestBase
{
    private const DirectionType T = DirectionType.Top, B = DirectionType.Bottom, L = DirectionType.Left, R = DirectionType.Right;

    /// <summary>A straight track down column 0: yoyo on (0,0), blocks on (0,1) and (0,2), goal on (0,3).</summary>
    private static BoardHarness Column(StageSettings? settings = null, params (int X, int Y, long Gid)[] extra)
    {
        var layout = With(NoHoles(".O", "RP", "YO", ".P"),
            (0, 0, Blk(37)), (0, 0, Blk(26)), (0, 1, Blk(29)), (0, 2, Blk(29)), (0, 3, Blk(45)));
        layout.Tiles.AddRange(extra);
        return BoardHarness.FromLayout(layout, settings ?? Open());
    }

    private static BlockYoyo Yoyo(BoardHarness h) => (BlockYoyo)h.Board.Census.All.Single(b => b.BlockType == BlockType.Yoyo);

    public static IEnumerable<object[]> Exits() => new[]
    {
        // tile, flags, first exit, second exit
        new object[] { 5, 0L, B, L }, new object[] { 5, H, B, L }, new object[] { 5, V, B, L }, new object[] { 5, H | V, T, R },
        new object[] { 5, D, T, L }, new object[] { 5, D | H, T, L }, new object[] { 5, D | V, B, R }, new object[] { 5, D | H | V, B, R },
        new object[] { 29, 0L, T, B }, new object[] { 29, H | V, T, B }, new object[] { 29, D | H, L, R }, new object[] { 29, D | V, L, R },
        new object[] { 45, 0L, T, B }, new object[] { 45, D | H, L, R },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void TrackTilesOpenTowardsTheSidesTheirFlagsGive(int tile, long flags, DirectionType first, DirectionType second)
    {
        var h = BoardHarness.FromLayout(With(NoHoles("O"), (0, 0, Blk(tile, flags))), Open());
        Assert.True(h.BoardState.YoyoLines.TryGetValue(P(0, 0), out var info));
        Assert.Equal((first, second), info.Exits());
    }

    [Fact]
    public void OnTheFrameBothAreDueTheBeltStepsBeforeTheYoyoAndCarriesItOffItsTrack()
    {
        // The Column track with a belt along row 0: the yoyo stands on its first cell. After a hit and a
        // counted move both the yoyo's step and the belt's step wait for more than 0.35 s of rest. The board
        // advances the rest timer at the start of its own frame step and moves the belt in the same step, so
        // the belt always goes first, whichever order the pieces run in: the carried yoyo is no longer idle
        // and takes no step that frame, and on the belt's far cell there is no track, so its step is dropped.
        var layout = With(new BoardLayout(".O", "RP", "YO", ".P") { Holes = Array.Empty<string>(), Belts = new[] { ">>" } },
            (0, 0, Blk(37)), (0, 0, Blk(26)), (0, 1, Blk(29)), (0, 2, Blk(29)), (0, 3, Blk(45)));
        var h = BoardHarness.FromLayout(layout, Open());
        var yoyo = Yoyo(h);
        var red = h.BlockAt(0, 1)!;
        Blast(h, P(0, 0));
        h.Board.AddMoveIndex();
        int frames = 0;
        while (yoyo.State == Block.StateType.Idle && frames++ < 120) h.Step();
        Assert.Equal(Block.StateType.Fill_ConveyorBelt, yoyo.State);
        Assert.Equal(P(1, 0), yoyo.Coord);
        Assert.Equal(Block.StateType.Idle, red.State);
        Assert.Equal(P(0, 1), red.Coord);
        Assert.True(h.Settle());
        Assert.Same(yoyo, h.BlockAt(1, 0));
        Assert.Same(red, h.BlockAt(0, 1));
        Assert.Equal(0, yoyo.MoveStack);
    }

    [Fact]
    public void NeighbouringTrackCellsJoinOnlyWhenTheirExitsFaceEachOther()
    {
        // (0,0) vertical, (1,0) horizontal, (2,0) horizontal.
        var h = BoardHarness.FromLayout(With(NoHoles("OPO"), (0, 0, Blk(29)), (1, 0, Blk(29, D | H)), (2, 0, Blk(37, D | H))), Open());
        Assert.False(h.Board.Yoyos.Connects(P(0, 0), P(1, 0)));
        Assert.True(h.Board.Yoyos.Connects(P(1, 0), P(2, 0)));
        // Coming from (2,0) the only other way leads into (0,0), which does not join.
        Assert.False(h.Board.Yoyos.TryGetNext(P(1, 0), P(2, 0), out _));
        Assert.True(h.Board.Yoyos.TryGetNext(P(2, 0), P(2, 0), out var next));
        Assert.Equal(P(1, 0), next.Coord);
    }

    [Fact]
    public void OneHitWalksOneCellTradingPlacesWithTheBlockAheadAndTakingItsTrackPiece()
    {
        var h = Column();
        var yoyo = Yoyo(h);
        var red = h.BlockAt(0, 1)!;
        Assert.Equal(90, yoyo.Angle); // turned down the track
        var pieces = h.BoardState.YoyoLinePieces.ToDictionary(kv => kv.Key, kv => kv.Value);
        Blast(h, P(0, 0));
        Assert.Equal(1, yoyo.MoveStack);
        Assert.Same(yoyo, h.BlockAt(0, 0)); // waits for a calm board
        Assert.True(h.Settle());
        Assert.Same(yoyo, h.BlockAt(0, 1));
        Assert.Same(red, h.BlockAt(0, 0));
        Assert.Equal(0, yoyo.MoveStack);
        Assert.False(pieces[P(0, 1)].Occupied);
        Assert.True(pieces[P(0, 2)].Occupied);
    }

    [Fact]
    public void OwedStepsAreWalkedOneAfterAnotherUpToTheGoal()
    {
        var h = Column(Open((GameObjectiveType.Yoyo, 1)));
        var yoyo = Yoyo(h);
        var moves = new List<(Point, Point)>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameYoyoMove>(e => moves.Add((e.CoordFrom, e.CoordTo)));
        for (int i = 0; i < 3; i++) Blast(h, P(0, 0));
        Assert.Equal(3, yoyo.MoveStack);
        bool sawBothHeld = false;
        for (int i = 0; i < 300 && h.Board.Census.All.Any(b => b.BlockType is BlockType.Yoyo or BlockType.YoyoGoal); i++) h.Step();
        for (int i = 0; i < 20; i++)
        {
            sawBothHeld |= h.Board.Blasts.IsBooked(P(0, 2)) && h.Board.Blasts.IsBooked(P(0, 3));
            h.Step();
        }
        Assert.DoesNotContain(h.Board.Census.All, b => b.BlockType is BlockType.Yoyo or BlockType.YoyoGoal);
        Assert.Equal(0, h.Goal(GameObjectiveType.Yoyo));
        Assert.Equal(new[] { (P(0, 0), P(0, 1)), (P(0, 1), P(0, 2)), (P(0, 2), P(0, 3)) }, moves);
        Assert.True(sawBothHeld);
    }

    [Fact]
    public void ACornerPieceTurnsTheYoyoTowardsItsGoal()
    {
        // Yoyo on (1,2) below a plain corner on (1,1), which opens down and left to the goal on (0,1).
        var layout = With(NoHoles("POP", ".RO", "G.P"), (1, 2, Blk(37)), (1, 2, Blk(26)), (1, 1, Blk(5)), (0, 1, Blk(45, D | H)));
        var h = BoardHarness.FromLayout(layout, Open((GameObjectiveType.Yoyo, 1)));
        var yoyo = Yoyo(h);
        Blast(h, P(1, 2));
        Assert.True(h.Settle());
        Assert.Same(yoyo, h.BlockAt(1, 1));
        Assert.Equal(0, yoyo.Angle); // facing along the row now
        Blast(h, P(1, 1));
        Assert.True(h.Settle());
        Assert.Equal(0, h.Goal(GameObjectiveType.Yoyo));
    }

    [Fact]
    public void ACoveredCellAheadDropsEveryOwedStep()
    {
        var h = Column(null, (0, 1, Wal(5)));
        var yoyo = Yoyo(h);
        Blast(h, P(0, 0));
        Blast(h, P(0, 0));
        Assert.True(h.Settle());
        Assert.Equal(0, yoyo.MoveStack);
        Assert.Equal(YoYoMoveResult.Reset, yoyo.LastMoveResult);
        Assert.Same(yoyo, h.BlockAt(0, 0));
    }

    [Fact]
    public void YoyosAndGoalsCannotBeSwappedOrFall()
    {
        var h = Column();
        var yoyo = Yoyo(h);
        Assert.False(h.Swap(P(0, 0), P(1, 0)));
        Assert.False(h.Swap(P(1, 3), P(0, 3)));
        Blast(h, P(0, 1)); // empties the cell below the yoyo
        h.StepSeconds(0.2f);
        Assert.Same(yoyo, h.BlockAt(0, 0));
        Assert.Equal(BlockType.YoyoGoal, h.BlockAt(0, 3)!.BlockType);
    }

    [Fact]
    public void AYoyoMarkedByAMirrorBallSweepTakesOneStepAndTheBoardSettles()
    {
        var h = Column();
        var yoyo = Yoyo(h);
        h.Board.MirrorBalls.Register(9999, false);
        h.Board.MirrorBalls.Add(9999, P(0, 0), BlockType.None, 0.05f, 0.1f);
        Assert.True(h.Settle(5f));
        Assert.Same(yoyo, h.BlockAt(0, 1));
        Assert.True(yoyo.IsIdleState());
        Assert.Equal(0, yoyo.MoveStack);
    }

    [Theory]
    // the track under the yoyo on (1,1) (a straight piece across, or the start piece), the tracks beside it,
    // and the yoyo's turn and its string's angle
    [InlineData(true, true, true, false, false, 0f, 0f)]     // across: right comes first
    [InlineData(true, false, true, false, false, 0f, 180f)]  // then left
    [InlineData(false, false, false, true, true, 90f, 0f)]   // up and down: up first
    [InlineData(false, false, false, false, true, 90f, 180f)]
    public void A_yoyo_starts_turned_towards_its_track_looking_right_then_left_then_up_then_down(bool across, bool right, bool left, bool top, bool bottom, float angle, float lineAngle)
    {
        var layout = With(NoHoles("OPO", "P.P", "OPO"), (1, 1, across ? Blk(29, D | H) : Blk(37)), (1, 1, Blk(26)));
        if (right) layout.Tiles.Add((2, 1, Blk(29, D | H)));
        if (left) layout.Tiles.Add((0, 1, Blk(29, D | H)));
        if (top) layout.Tiles.Add((1, 0, Blk(29)));
        if (bottom) layout.Tiles.Add((1, 2, Blk(29)));
        var h = BoardHarness.FromLayout(layout, Open());
        var yoyo = Yoyo(h);
        Assert.Equal((angle, lineAngle), (yoyo.Angle, yoyo.LineAngle));
    }

    [Fact]
    public void A_goal_facing_left_is_mirrored_and_its_string_piece_turns_with_its_facing()
    {
        var seen = new HashSet<DirectionType>();
        foreach (long flags in new[] { 0L, H, V, H | V, D, D | H, D | V, D | H | V })
        {
            var h = BoardHarness.FromLayout(With(NoHoles(".", "O"), (0, 0, Blk(45, flags))), Open());
            var goal = (BlockYoyoGoal)h.Board.Census.All.Single(b => b.BlockType == BlockType.YoyoGoal);
            seen.Add(goal.Direction);
            Assert.Equal(goal.Direction == L ? -1f : 1f, goal.Mirror);
            Assert.Equal(goal.Direction switch { B => -90f, T => 90f, R => 180f, _ => 0f }, goal.LineAngle);
            GameLoop.Reset();
        }
        Assert.Equal(new[] { B, T, R, L }.ToHashSet(), seen); // every facing met, so each rule was seen at work
    }
}
