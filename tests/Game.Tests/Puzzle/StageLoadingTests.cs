/*
 * Checks how a stage's map becomes a board: from JSON files on disk, and from layouts built in
 * code. The constructor points the static Assets.Root at a temporary folder holding three small
 * tilesets, and Dispose puts the old root back. File tests compose JSON with Map and Layer, save
 * it with WriteStage and load it by stage number through BoardHarness.FromStage. The others add
 * raw tile ids to a BoardLayout and go through BoardHarness.FromLayout.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

public class StageLoadingTests : BoardTestBase
{
    private readonly string _root;
    private readonly string _oldRoot;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder, and the Guid
    /// keeps parallel runs apart.
    /// </summary>
    public StageLoadingTests()
    {
        _oldRoot = Assets.Root;
        _root = Path.Combine(Path.GetTempPath(), "brindlemoor-board-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Stages", "Tilesets"));
        // Each set has 64 tiles, ids 0 to 63, which fit in the gaps of 100 between the first gids
        // in Sets.
        foreach (var name in new[] { "block", "wall", "wall2" })
            File.WriteAllText(Path.Combine(_root, "Stages", "Tilesets", name + ".json"), $"{{\"columns\":8,\"name\":\"{name}\",\"tilecount\":64,\"tileheight\":64,\"tilewidth\":64}}");
        Assets.Root = _root;
    }

    public override void Dispose()
    {
        // The root goes back before the folder is deleted, so the shared setting does not point at
        // a missing folder. A delete that fails with an IOException leaves the folder behind
        // instead of failing the test.
        Assets.Root = _oldRoot;
        try { Directory.Delete(_root, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// A gid is the set's firstgid plus the tile's id: 35 is block 34, 25 is block 24, and 215 is
    /// tile 14 of wall2.
    /// </summary>
    private const string Sets = "\"tilesets\":[{\"firstgid\":1,\"source\":\"Tilesets/block.json\"},{\"firstgid\":101,\"source\":\"Tilesets/wall.json\"},{\"firstgid\":201,\"source\":\"Tilesets/wall2.json\"}]";

    /// <summary>
    /// The width changes only the map's own number; the layers keep theirs. Without sets the three
    /// standard tilesets are used.
    /// </summary>
    private static string Map(string layers, int width = 3, string? sets = null) =>
        $"{{\"width\":{width},\"height\":2,\"infinite\":false,\"orientation\":\"orthogonal\",\"type\":\"map\",\"layers\":[{layers}],{sets ?? Sets}}}";

    /// <summary>
    /// Data runs row by row, so six gids fill the 3x2 layer, the first three being the top row. The
    /// count is not checked here.
    /// </summary>
    private static string Layer(params long[] data) => $"{{\"type\":\"tilelayer\",\"name\":\"l\",\"width\":3,\"height\":2,\"data\":[{string.Join(",", data)}]}}";

    /// <summary>
    /// The number is padded to four digits: stage 7 is map_0007.json.
    /// </summary>
    private void WriteStage(int n, string text) => File.WriteAllText(Path.Combine(_root, "Stages", $"map_{n:D4}.json"), text);

    /// <summary>
    /// Each row is a label and the file's text. Null stands for a file that is not written.
    /// </summary>
    public static IEnumerable<object[]> BrokenMaps()
    {
        yield return new object[] { "missing", null! };
        yield return new object[] { "unparseable", "{\"width\":3,\"layers\":[" };
        yield return new object[] { "layer without data", Map("{\"type\":\"tilelayer\",\"name\":\"l\",\"width\":3,\"height\":2}") };
        yield return new object[] { "tileset without source", Map(Layer(35, 35, 35, 35, 35, 35), sets: "\"tilesets\":[{\"firstgid\":1}]") };
        yield return new object[] { "width 0", Map(Layer(35, 35, 35, 35, 35, 35), width: 0) };
        yield return new object[] { "duplicate firstgid", Map(Layer(35, 35, 35, 35, 35, 35), sets: "\"tilesets\":[{\"firstgid\":1,\"source\":\"block.json\"},{\"firstgid\":1,\"source\":\"wall.json\"}]") };
        // The layer's size is rewritten to 12x2 to agree with its 24 gids and the map's width, so
        // the case turns on the twelve columns and not on a wrong data count.
        yield return new object[] { "piece outside the frame", Map(Layer(Enumerable.Repeat(35L, 24).ToArray()).Replace("\"width\":3,\"height\":2", "\"width\":12,\"height\":2"), width: 12).Replace("\"height\":2,\"infinite\"", "\"height\":2,\"infinite\"") };
        // Gid 0 means no tile, so this map is well formed but empty.
        yield return new object[] { "no cell", Map(Layer(0, 0, 0, 0, 0, 0)) };
    }

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void MapThatFailsToLoadIsReportedAndTheStageDoesNotStart(string name, string? text)
    {
        if (text != null) WriteStage(7, text);
        // The capture has to be open before the harness loads the stage, because the error is
        // logged during that load.
        using var log = Log.Capture();
        var h = BoardHarness.FromStage(7, StageSettings.Uniform(20));
        Assert.NotNull(h.LoadError);
        Assert.Equal(InGameStateType.Loading, h.State);
        Assert.Contains(log.Errors, e => e.Contains("Stage 7 could not be loaded"));
        Assert.Equal(0, h.BoardState.Blocks.Count);
        // Nothing keeps running: further frames change nothing and throw nothing.
        h.StepSeconds(3f);
        Assert.Equal(InGameStateType.Loading, h.State);
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void MapFromFileLoadsItsCellsBlocksAndHoles()
    {
        // A 3x2 map: random blocks on top, fixed Red / Green / Blue below, holes over the top row.
        WriteStage(3, Map(Layer(35, 35, 35, 1, 25, 33) + "," + Layer(215, 215, 215, 0, 0, 0)));
        var h = BoardHarness.FromStage(3, StageSettings.Uniform(20, 3), enter: false);
        Assert.Null(h.LoadError);
        Assert.Equal(6, h.BoardState.CellCoords.Keys.Count());
        // Only the lower row can be compared, as the upper one is filled at random.
        Assert.Equal("RGB", h.Snapshot()[1]);
        Assert.Equal(3, h.BoardState.Holes.Values.Count());
        Assert.All(h.BoardState.Holes.Values, hole => Assert.Equal(DirectionType.Bottom, hole.Direction));
        Assert.Equal(P(0, 0), h.Board.Loader.RectMin);
        // Both corners are inclusive: three columns and two rows end at (2, 1).
        Assert.Equal(P(2, 1), h.Board.Loader.RectMax);
    }

    public static IEnumerable<object[]> Flips()
    {
        // flags (H, V, D), belt direction, hole direction, flow 11 out, corner 12 out and in, wall 0 closed edges
        yield return new object[] { 0L, "R", "B", "L", "TL", "T" };
        // Mirrored left to right, the belt turns from R to L and the corner from TL to TR, while
        // the hole keeps pointing down.
        yield return new object[] { TileIds._kTmxTileHorizontalFlag, "L", "B", "R", "TR", "T" };
        yield return new object[] { TileIds._kTmxTileVerticalFlag, "R", "T", "L", "BL", "T" };
        yield return new object[] { TileIds._kTmxTileHorizontalFlag | TileIds._kTmxTileVerticalFlag, "L", "T", "R", "BR", "B" };
        yield return new object[] { TileIds._kTmxTileDiagonalFlag, "T", "L", "B", "RB", "L" };
        yield return new object[] { TileIds._kTmxTileDiagonalFlag | TileIds._kTmxTileHorizontalFlag, "B", "L", "T", "RT", "R" };
        yield return new object[] { TileIds._kTmxTileDiagonalFlag | TileIds._kTmxTileVerticalFlag, "T", "R", "B", "LB", "L" };
        yield return new object[] { TileIds._kTmxFlippedAll, "B", "R", "T", "LT", "R" };
    }

    /// <summary>
    /// Any other direction becomes a dash, so it shows up as a readable mismatch.
    /// </summary>
    private static string D(DirectionType d) => d switch { DirectionType.Top => "T", DirectionType.Bottom => "B", DirectionType.Left => "L", DirectionType.Right => "R", _ => "-" };

    [Theory]
    [MemberData(nameof(Flips))]
    public void FlipFlagsTurnEachPieceByItsTable(long flags, string belt, string hole, string flow, string corner, string wall)
    {
        // (0,0) belt, (1,0) flow 11, (2,0) corner 12; (0,1) hole with a wall piece 0 on the same cell.
        var layout = new BoardLayout("...", "...") { Holes = Array.Empty<string>() };
        // The flags are OR-ed into the gid, so the loader must separate them from the tile id
        // before it can look the piece up.
        layout.Tiles.Add((0, 0, (BoardLayout.BlockFirstGid + 4) | flags));
        layout.Tiles.Add((1, 0, (BoardLayout.WallFirstGid + 11) | flags));
        layout.Tiles.Add((2, 0, (BoardLayout.WallFirstGid + 12) | flags));
        layout.Tiles.Add((0, 1, (BoardLayout.Wall2FirstGid + 14) | flags));
        // The wall piece has (1, 1) to itself, apart from the hole on (0, 1).
        layout.Tiles.Add((1, 1, (BoardLayout.Wall2FirstGid + 0) | flags));
        var h = BoardHarness.FromLayout(layout, enter: false);
        var gm = h.Board;
        Assert.Equal(belt, D(((TileConveyorBelt)gm.GetTileController(P(0, 0))!).MoveDirection));
        Assert.Equal(hole, D(gm.Board.HoleAt[P(0, 1)].Direction));
        Assert.Equal(flow, D(gm.Board.FindCell(P(1, 0))!.OutDirection));
        var c = gm.Board.FindCell(P(2, 0))!;
        Assert.Equal(corner, D(c.OutDirection) + D(c.InDirection));
        var w = gm.Board.FindWall(P(1, 1))!;
        // Letters are added in the fixed order T, B, L, R, so an expected "T" also proves the
        // other three edges open.
        var closed = (w.EnableTop ? "T" : "") + (w.EnableBottom ? "B" : "") + (w.EnableLeft ? "L" : "") + (w.EnableRight ? "R" : "");
        Assert.Equal(wall, closed);
    }

    [Fact]
    public void FirstPieceLoadedOnACellIsTheOneFoundThere()
    {
        var layout = new BoardLayout("R", ".") { Holes = Array.Empty<string>() };
        layout.Tiles.Add((0, 0, BoardLayout.BlockFirstGid + 24)); // a green block on a later layer, same cell
        var h = BoardHarness.FromLayout(layout, enter: false);
        Assert.Equal('R', h.PieceAt(P(0, 0)));
        // The later block is still counted among the blocks; only the lookup by cell prefers the
        // first.
        Assert.Equal(2, h.BoardState.Blocks.Count);
    }

    [Fact]
    public void WallPiecesMakeNoCellButWidenTheBoard()
    {
        var layout = new BoardLayout("R") { Holes = Array.Empty<string>() };
        layout.Tiles.Add((2, 0, BoardLayout.Wall2FirstGid + 0));
        layout.Blocks = new[] { "R  " };
        var h = BoardHarness.FromLayout(layout, enter: false);
        Assert.False(h.BoardState.HasCell(P(2, 0)));
        Assert.Equal(P(2, 0), h.Board.Loader.RectMax);
        // Columns 0 to 2 make a width of 3, although (2, 0) holds no cell.
        Assert.Equal(3, h.Board.BoardWidth);
    }

    [Theory]
    [InlineData(27, false)]
    [InlineData(13, true)]
    [InlineData(44, true)]
    public void UnknownBlockIdsAreLoggedButIdTwentySevenIsSilent(int id, bool logged)
    {
        var layout = new BoardLayout(".") { Holes = Array.Empty<string>() };
        layout.Tiles.Add((0, 0, BoardLayout.BlockFirstGid + id));
        var old = Log.MinLevel;
        // The level is shared by all tests, so the finally block restores it even when an assert
        // throws.
        Log.MinLevel = LogLevel.Debug;
        try
        {
            using var log = Log.Capture();
            var h = BoardHarness.FromLayout(layout, enter: false);
            // The silent id leaves the cell without a block too; only the logging differs.
            Assert.Null(h.BlockAt(0, 0));
            Assert.Equal(logged, log.Contains($"Error Block Type: {id}"));
        }
        finally { Log.MinLevel = old; }
    }
}
