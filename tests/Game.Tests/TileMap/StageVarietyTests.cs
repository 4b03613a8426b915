/*
 * Checks the mix of pieces and board shapes across the shipped stages. Read loads each map once,
 * when the class is first used, and fills two tables keyed by stage number: Stages with the piece
 * names and cell count, and Shapes with the board as text. Piece maps a tile to one of the names
 * in LessonAt, or to null for tiles that are not followed. The tests only query these tables, and
 * they collect readable problems so that one failure lists every stage or piece at fault.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.TileMap;

/// <summary>What the shipped stages are made of: each piece after its lesson, alone and mixed, on boards of many shapes.</summary>
public class StageVarietyTests : TileMapTestBase
{
    // The stage whose lesson first shows each piece.
    private static readonly Dictionary<string, int> LessonAt = new()
    {
        ["box"] = 3, ["document"] = 7, ["document maker"] = 7, ["off-work block"] = 13, ["ice"] = 36,
        ["belt"] = 61, ["chain"] = 76, ["grass"] = 96, ["yoyo"] = 131, ["ice object"] = 166,
        ["wall"] = 1, ["empty start"] = 1, ["wind"] = 1, // no lesson of their own
    };

    // Lesson stages of the first chapters whose boards are laid out for the lesson they run.
    private static readonly HashSet<int> LessonLayouts = new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 13, 20, 34, 36, 41 };

    /// <summary>
    /// Read fills both fields in one pass. Shapes must stay without an initialiser of its own:
    /// static initialisers run from top to bottom, so one there would run after this line and
    /// overwrite the result.
    /// </summary>
    private static readonly Dictionary<int, (HashSet<string> Pieces, int Cells)> Stages = Read(out Shapes);
    // each stage's board: its cells, in reading order
    private static readonly Dictionary<int, string> Shapes;

    private static Dictionary<int, (HashSet<string>, int)> Read(out Dictionary<int, string> shapes)
    {
        // This runs while the class is being initialised, so it sets the assets root itself and
        // puts the old value back for other tests.
        var saved = Assets.Root;
        Assets.Root = Path.Combine(TestMaps.RepoRoot(), "assets");
        var stages = new Dictionary<int, (HashSet<string>, int)>();
        shapes = new Dictionary<int, string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Assets.Root, "Stages"), "map_*.json"))
        {
            int n = int.Parse(Path.GetFileNameWithoutExtension(f)["map_".Length..]);
            var map = StageMapReader.Load(n).Map!;
            // Piece gives null for tiles that are not followed, and OfType drops those nulls.
            stages[n] = (map.AllTiles.Select(Piece).OfType<string>().ToHashSet(), map.Cells.Count);
            // Sorting makes the text independent of the order in which the layers created the
            // cells, so equal boards give equal strings. The order is that of text, with "0,10"
            // before "0,2"; only equality matters.
            shapes[n] = string.Join(" ", map.Cells.Select(c => $"{c.x},{c.y}").Order(StringComparer.Ordinal));
        }
        Assets.Root = saved;
        return stages;
    }

    /// <summary>
    /// Stage numbers from 1000 up are left out, so the tests about consecutive stages see only the
    /// lower run.
    /// </summary>
    private static List<int> Campaign => Stages.Keys.Where(n => n < 1000).Order().ToList();

    /// <summary>
    /// Every name returned here needs an entry in LessonAt, or the lookup in the first test throws.
    /// The direction condition covers both flow kinds: a flow towards the bottom is not counted as
    /// wind.
    /// </summary>
    private static string? Piece(StageTile t) => t.Kind switch
    {
        StageTileKind.IceTile => "ice",
        StageTileKind.ConveyorBelt => "belt",
        StageTileKind.YoyoLine or StageTileKind.YoyoGoal => "yoyo",
        StageTileKind.IceObject => "ice object",
        StageTileKind.Box => "box",
        StageTileKind.Chain => "chain",
        StageTileKind.Grass => "grass",
        StageTileKind.Flow or StageTileKind.CornerFlow when t.Direction != DirectionType.Bottom => "wind",
        StageTileKind.Wall => "wall",
        StageTileKind.EmptyBlock => "empty start",
        StageTileKind.Block when t.BlockType == BlockType.SpecialDocument => "document",
        StageTileKind.Block when t.BlockType == BlockType.SpecialDocMaker => "document maker",
        StageTileKind.Block when t.BlockType == BlockType.SpecialOffWork => "off-work block",
        _ => null,
    };

    /// <summary>
    /// The lesson stage itself may show the piece: a chain on stage 75 is reported, one on stage 76
    /// is not.
    /// </summary>
    [Fact]
    public void No_piece_shows_up_before_its_lesson()
    {
        var early = Stages.Where(s => !LessonLayouts.Contains(s.Key))
            .SelectMany(s => s.Value.Pieces.Where(p => s.Key < LessonAt[p]).Select(p => $"stage {s.Key}: {p} before its lesson at {LessonAt[p]}"));
        Assert.Empty(early);
    }

    // A document maker comes with documents, an ice object lies in its ice: each pair shows one idea.
    private static bool Alone(HashSet<string> pieces) =>
        pieces.Count == 1
        || pieces.SetEquals(new[] { "document", "document maker" })
        || pieces.SetEquals(new[] { "ice object", "ice" });

    [Fact]
    public void Every_piece_comes_alone_and_in_combinations()
    {
        var missing = new List<string>();
        foreach (var piece in LessonAt.Keys)
        {
            var with = Stages.Where(s => s.Value.Pieces.Contains(piece)).ToList();
            // The pairs accepted by Alone count for both of their pieces, so a stage with only an
            // ice object and ice is also a stage of ice alone.
            int alone = with.Count(s => Alone(s.Value.Pieces));
            int mixed = with.Count - alone;
            if (alone < 2 && piece is not ("document maker" or "empty start")) missing.Add($"{piece} alone on {alone} stages");
            if (mixed < 5) missing.Add($"{piece} mixed with others on {mixed} stages");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void No_two_stages_in_a_row_share_a_board()
    {
        var stages = Campaign;
        // Zip pairs each stage with the next one listed. The number check drops pairs with a gap
        // between them, such as 20 and 22.
        var alike = stages.Zip(stages.Skip(1)).Where(p => p.Second == p.First + 1 && Shapes[p.First] == Shapes[p.Second])
            .Select(p => $"stages {p.First} and {p.Second}").ToList();
        Assert.Empty(alike);
    }

    [Fact]
    public void Every_piece_keeps_coming_back_in_the_later_chapters()
    {
        // chapters 15 on (from stage 211) teach nothing new and mix the known pieces: no piece stays away for
        // more than two chapters, to the last stage
        const int LaterChapters = 211, MaxGap = 30;
        var stages = Campaign;
        var gaps = new List<string>();
        foreach (var piece in LessonAt.Keys)
        {
            // Starting at 210 makes the gap before a piece's first return count too. A first
            // return on stage 240 gives 30 and passes; on 241 it gives 31 and is reported as none
            // on stages 211 to 240. The number appended after the last stage closes the final gap
            // in the same way.
            int last = LaterChapters - 1;
            foreach (var n in stages.Where(n => n >= LaterChapters && Stages[n].Pieces.Contains(piece)).Append(stages[^1] + 1))
            {
                if (n - last > MaxGap) gaps.Add($"{piece}: none on stages {last + 1} to {n - 1}");
                last = n;
            }
        }
        Assert.Empty(gaps);
    }

    [Fact]
    public void Most_boards_are_not_the_full_frame()
    {
        // A full board has 9 x 11 = 99 cells. Fewer than a third may be full: of 300 boards 99
        // would pass and 100 would fail.
        int full = Stages.Values.Count(s => s.Cells == StageMapReader.FrameColumns * StageMapReader.FrameRows);
        Assert.True(full * 3 < Stages.Count, $"{full} of {Stages.Count} boards fill the whole 9 x 11 frame");
    }
}
