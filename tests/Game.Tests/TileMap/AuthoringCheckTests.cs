/*
 * Feeds small boards, written as rows of raw map entries, through the map reader and then the
 * playability check, and looks at the problems that come back. Each board is a stack of layers,
 * and entries on the same cell in different layers combine, such as a block, a flow and a hole.
 * The shared layers below are sound building blocks, and a case breaks a rule by swapping one or
 * adding another on top. The boards that must pass guard against a check that reports too much.
 */
namespace Brindlemoor.Game.Tests.TileMap;

/// <summary>The playability rules on small boards that break one rule each.</summary>
public class AuthoringCheckTests : TileMapTestBase
{
    /// <summary>
    /// An entry is the first id of its tileset plus the local id plus the flip flags. The first ids
    /// used here are 1 for block, 101 for wall and 201 for wall2, so 215 is wall2 tile 14 and 113
    /// is wall tile 12.
    /// </summary>
    private const long R = 35;                    // random block
    private const long H = 215;                   // hole pushing down
    private const long HUp = 215 + 0xC0000000L;   // hole pushing up (HV)
    private const long Red = 1, Orange = 9, Green = 25;
    private const long WallBelow = 201 + 0xC0000000L; // wall 0, HV: closes the bottom edge
    /// <summary>
    /// The three flip bits: diagonal, horizontal and vertical. They lie above every tile id used
    /// here and do not overlap, so adding them to an id sets them just as an OR would.
    /// </summary>
    private const long D = 0x20000000L, Hf = 0x80000000L, Vf = 0x40000000L;
    private const long Corner = 113;              // wall 12
    private const long Up = 120;                  // wall 19: blocks leave through the top
    private const long Box = 105, Chain = 136;    // wall 4, wall 35
    private const long Yoyo = 27;                 // block 26

    private static long[] Row(params long[] e) => e;

    /// <summary>
    /// Parsing has to succeed first, so a board the reader cannot take fails here with the reader's
    /// error and is not mistaken for a broken playability rule.
    /// </summary>
    private static List<string> Problems(params long[][][] layers)
    {
        var result = StageMapReader.Parse(TestMaps.FromRows(layers).ToString(), Known);
        Assert.True(result.Ok, result.Error);
        return StageMapAuthoringCheck.Check(result.Map!);
    }

    private static readonly long[][] Randoms3x3 = { Row(R, R, R), Row(R, R, R), Row(R, R, R) };
    private static readonly long[][] HolesOnTop = { Row(H, H, H), Row(0, 0, 0), Row(0, 0, 0) };
    // The middle column blows upwards, fed by a hole at its foot.
    private static readonly long[][] WindUpTheMiddle = { Row(0, Up, 0), Row(0, Up, 0), Row(0, Up, 0) };
    /// <summary>
    /// The outer columns fall from holes in the top row, while the middle one has its hole in the
    /// bottom row, pushing up. Used together with WindUpTheMiddle, whose flows carry the blocks the
    /// same way.
    /// </summary>
    private static readonly long[][] WindHoles = { Row(H, 0, H), Row(0, 0, 0), Row(0, HUp, 0) };
    private static long[][] Middle(long piece) => new[] { Row(0, 0, 0), Row(0, piece, 0), Row(0, 0, 0) };

    [Fact]
    public void A_plain_board_fed_from_the_top_row_passes()
    {
        Assert.Empty(Problems(Randoms3x3, HolesOnTop));
    }

    /// <summary>
    /// Each case is a description, the layers from first to last, and a piece of the expected
    /// message. Cells are written (column, row), counted from zero at the top left: leaving the
    /// hole out of the third column starves (2, 0), (2, 1) and (2, 2).
    /// </summary>
    public static IEnumerable<object[]> Broken() => new[]
    {
        new object[] { "a column without a hole", new[] { Randoms3x3, new[] { Row(H, H, 0), Row(0, 0, 0), Row(0, 0, 0) } },
            "no spawn hole feeds (2, 0) (2, 1) (2, 2)" },
        new object[] { "a wall under a hole cuts the column", new[] { Randoms3x3, HolesOnTop, new[] { Row(0, WallBelow, 0), Row(0, 0, 0), Row(0, 0, 0) } },
            "no spawn hole feeds (1, 1) (1, 2)" },
        new object[] { "a gap in a column starves the cells below it", new[] { new[] { Row(R, R, R), Row(R, 0, R), Row(R, R, R) }, HolesOnTop },
            "no spawn hole feeds (1, 2)" },
        new object[] { "a hole pushing against the flow", new[] { Randoms3x3, new[] { Row(H, HUp, H), Row(0, 0, 0), Row(0, 0, 0) } },
            "(1, 0): spawn hole pushes Top" },
        new object[] { "three fixed reds in a row", new[] { new[] { Row(Red, Red, Red), Row(R, R, R), Row(R, R, R) }, HolesOnTop },
            "three Red blocks in a row" },
        new object[] { "three fixed reds in a column", new[] { new[] { Row(Red, R, R), Row(Red, R, R), Row(Red, R, R) }, HolesOnTop },
            "three Red blocks in a column" },
        new object[] { "a fixed green square", new[] { new[] { Row(Green, Green, R), Row(Green, Green, R), Row(R, R, R) }, HolesOnTop },
            "a 2x2 of Green blocks" },
        new object[] { "two blocks on one cell", new[] { Randoms3x3, HolesOnTop, new[] { Row(0, 0, 0), Row(0, Red, 0), Row(0, 0, 0) } },
            "(1, 1): two block pieces" },
        // (0,0) down -> (0,1) right -> (1,1) up -> (1,0) left -> (0,0): four corner flows chasing each other.
        new object[] { "a closed flow loop", new[] {
                new[] { Row(Corner + Hf + Vf, Corner + D + Vf, R), Row(Corner + D + Hf, Corner, R), Row(R, R, R) },
                new[] { Row(0, 0, H), Row(0, 0, 0), Row(H, H, 0) } },
            "closed flow loop through" },
        new object[] { "a box in a wind column", new[] { Randoms3x3, WindUpTheMiddle, WindHoles, Middle(Box) },
            "cuts the wind off from (1, 0);" },
        new object[] { "a chain in a wind column", new[] { Randoms3x3, WindUpTheMiddle, WindHoles, Middle(Chain) },
            "cuts the wind off from (1, 0);" },
        new object[] { "a yoyo in a wind column", new[] { Randoms3x3, WindUpTheMiddle, WindHoles, Middle(Yoyo) },
            "cuts the wind off from (1, 0);" },
        new object[] { "an unknown tile", new[] { Randoms3x3, HolesOnTop, new[] { Row(0, 0, 0), Row(0, 0, 0), Row(0, 0, 201 + 7) } },
            "wall2 tile 7 means nothing" },
    };

    /// <summary>
    /// One message containing the expected text is enough, so a board may report further problems.
    /// The failure text lists them all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_boards_are_reported(string what, long[][][] layers, string problem)
    {
        var problems = Problems(layers);
        Assert.True(problems.Any(p => p.Contains(problem)), $"{what}: expected '{problem}' in [{string.Join("; ", problems)}]");
    }

    /// <summary>
    /// The first board is the one the wind cases block, without the blocking piece. The second puts
    /// the same box in the middle of falling columns, where it must not count as cutting off the
    /// cell below.
    /// </summary>
    [Fact]
    public void A_clear_wind_column_and_a_box_that_the_fall_slides_round_pass()
    {
        Assert.Empty(Problems(Randoms3x3, WindUpTheMiddle, WindHoles));
        Assert.Empty(Problems(Randoms3x3, HolesOnTop, Middle(Box)));
    }

    [Fact]
    public void Mixed_fixed_colours_and_sideways_flows_that_reach_a_hole_pass()
    {
        // Top row flows right into (2,0), which flows down; a hole feeds (0,0) from the left.
        const long FlowRight = 128; // wall 27, no flags
        const long HoleRight = 215 + 0x40000000L + 0x20000000L; // DV: pushes right
        // The path runs (0, 0), (1, 0), (2, 0), then down to (2, 1) and (2, 2). The corner tile
        // with its vertical flag takes blocks from the left and sends them down. Along the path
        // the colours alternate red, orange, red, orange, red, so neither the row nor the column
        // holds three alike. The remaining four cells have no block and need no feed.
        var problems = Problems(
            new[] { Row(FlowRight, FlowRight, Corner + Vf), Row(0, 0, 0), Row(0, 0, 0) },
            new[] { Row(Red, Orange, Red), Row(0, 0, Orange), Row(0, 0, Red) },
            new[] { Row(HoleRight, 0, 0), Row(0, 0, 0), Row(0, 0, 0) });
        Assert.Empty(problems);
    }
}
