/*
 * Defines the tiles of the block, wall and second wall tilesets and writes each set as a Tiled
 * JSON file with a matching PNG atlas. WriteAll goes through the sets; TilesetJson and Atlas both
 * ask Tiles for the same list, so ids, descriptions and pictures come from one place. Each tile
 * carries a drawing delegate that Atlas calls with the tile's corner, and most delegates build on
 * the small helpers near the top. A tile's id fixes its cell in the atlas, so changing an id moves
 * the picture and changes what maps using that id refer to.
 */
using System.Text;
using Newtonsoft.Json;

namespace Brindlemoor.Tools.MapMaker;

/// <summary>
/// The three stage tilesets: which tiles mean what (each tile carries a type and a "piece" property for the
/// editor) and an atlas picture so the Tiled editor shows a recognisable icon for every tile.
/// </summary>
public static class TilesetArt
{
    /// <summary>
    /// The grid has 48 cells, ids 0 to 47, counted along the rows: id 34 is column 2, row 4. A tile
    /// with a higher id would still be listed in the JSON, but Atlas would not draw it.
    /// </summary>
    public const int Columns = 8;
    public const int Rows = 6;
    public const int TileCount = Columns * Rows;
    /// <summary>
    /// Several drawings below write 32 for the middle of the tile, which equals S / 2 only when the
    /// tile size is 64. Another size would need those numbers changed as well.
    /// </summary>
    private const int S = MapWriter.TileSize;

    /// <summary>
    /// Id is the cell in the atlas and must be unique within its tileset. Type and Piece go into
    /// the JSON, and Draw receives the canvas and the pixel position of the tile's top-left corner.
    /// </summary>
    public sealed record TileInfo(int Id, string Type, string Piece, Action<Canvas, float, float> Draw);

    private static readonly Rgba Ink = Rgba.Hex(0x2B2B3A);
    private static readonly Rgba White = Rgba.Hex(0xFFFFFF);
    private static readonly Rgba Shine = Rgba.Hex(0xFFFFFF, 110);
    private static readonly Rgba IceBlue = Rgba.Hex(0xA8E4FF, 200);
    private static readonly Rgba IceEdge = Rgba.Hex(0x4AA8D8);
    private static readonly Rgba Wood = Rgba.Hex(0xB77B45);
    private static readonly Rgba WoodDark = Rgba.Hex(0x7A4A22);
    private static readonly Rgba Steel = Rgba.Hex(0x8D97A5);
    private static readonly Rgba Grass = Rgba.Hex(0x5DBB4C);
    private static readonly Rgba FlowTeal = Rgba.Hex(0x1E9E9A);
    private static readonly Rgba WallStone = Rgba.Hex(0x5A4E46);
    private static readonly Rgba Track = Rgba.Hex(0xE0A03A);

    /// <summary>
    /// The order matters: BlockTiles gives colour i the id i * 8, which fills column 0 from red at
    /// 0 to purple at 40. A seventh colour would get id 48, beyond the last cell.
    /// </summary>
    private static readonly (string Name, Rgba Color)[] Colours =
    {
        ("red", Rgba.Hex(0xE5484D)), ("orange", Rgba.Hex(0xF29A38)), ("yellow", Rgba.Hex(0xF5D33F)),
        ("green", Rgba.Hex(0x4CBF5A)), ("blue", Rgba.Hex(0x3E8BE8)), ("purple", Rgba.Hex(0x9B5DE0)),
    };

    // ---- drawing helpers (ox, oy: the tile's top-left corner) ----

    private static void Gem(Canvas c, float ox, float oy, Rgba color)
    {
        // Later shapes cover earlier ones, so the shadow comes first. The body ends 2 pixels
        // higher than the shadow, which leaves a dark rim along the bottom.
        c.RoundRect(ox + 6, oy + 6, ox + S - 6, oy + S - 6, 12, Ink.WithAlpha(90));
        c.RoundRect(ox + 7, oy + 5, ox + S - 7, oy + S - 8, 12, color);
        c.RoundRect(ox + 14, oy + 10, ox + S - 22, oy + 22, 6, Shine);
    }

    private static void Dots(Canvas c, float ox, float oy, int count, Rgba color)
    {
        // The row is centred by measuring from its middle: 3 dots sit at -12, 0 and 12, and 2 dots
        // at -6 and 6. The division has to be in floats, or 2 dots would land at 0 and 12.
        for (int i = 0; i < count; i++) c.Circle(ox + S / 2f + (i - (count - 1) / 2f) * 12, oy + S - 11, 4, color);
    }

    private static void Arrow(Canvas c, float ox, float oy, float angleDegrees, Rgba color, float scale = 1f)
    {
        // An arrow pointing up, turned by the angle (clockwise on screen).
        var shape = new (float X, float Y)[] { (0, -22), (16, -4), (6, -4), (6, 20), (-6, 20), (-6, -4), (-16, -4) };
        // Because y grows downward, the usual rotation formula turns clockwise. At 90 degrees the
        // tip (0, -22) becomes (22, 0) and points right; -90 points left. Scaling is done around
        // the tile's centre.
        float a = angleDegrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        c.Polygon(color, shape.Select(p => (ox + S / 2f + (p.X * cos - p.Y * sin) * scale, oy + S / 2f + (p.X * sin + p.Y * cos) * scale)).ToArray());
    }

    /// <summary>
    /// The flags come in the order top, bottom, left, right. Each bar runs the full length of its
    /// edge, so two that meet fill their corner, and a faint tint marks the rest of the cell.
    /// </summary>
    private static void Edges(Canvas c, float ox, float oy, bool top, bool bottom, bool left, bool right)
    {
        const float t = 9;
        c.Rect(ox + 4, oy + 4, ox + S - 4, oy + S - 4, Rgba.Hex(0x5A4E46, 35));
        if (top) c.Rect(ox, oy, ox + S, oy + t, WallStone);
        if (bottom) c.Rect(ox, oy + S - t, ox + S, oy + S, WallStone);
        if (left) c.Rect(ox, oy, ox + t, oy + S, WallStone);
        if (right) c.Rect(ox + S - t, oy, ox + S, oy + S, WallStone);
    }

    private static void Box(Canvas c, float ox, float oy, int grade)
    {
        c.RoundRect(ox + 4, oy + 4, ox + S - 4, oy + S - 4, 5, WoodDark);
        c.RoundRect(ox + 8, oy + 8, ox + S - 8, oy + S - 8, 3, Wood);
        c.Line(ox + 10, oy + 10, ox + S - 10, oy + S - 10, 5, WoodDark);
        c.Line(ox + S - 10, oy + 10, ox + 10, oy + S - 10, 5, WoodDark);
        // The grade counts from 0, hence the + 1. Moving the dots up by 2 puts them between S - 17
        // and S - 9, inside the wooden panel that ends at S - 8.
        Dots(c, ox, oy - 2, grade + 1, White);
    }

    private static void Ice(Canvas c, float ox, float oy, int grade)
    {
        c.RoundRect(ox + 2, oy + 2, ox + S - 2, oy + S - 2, 6, IceBlue);
        // The loop includes the grade itself, so grade 0 gets one inner sheet and grade 2 gets
        // three, inset by 4, 9 and 14. The sheets are translucent and overlap, so thicker ice
        // looks darker towards the middle.
        for (int i = 0; i <= grade; i++)
            c.RoundRect(ox + 4 + 5 * i, oy + 4 + 5 * i, ox + S - 4 - 5 * i, oy + S - 4 - 5 * i, 6, IceEdge.WithAlpha(70));
        c.Line(ox + 14, oy + 20, ox + 26, oy + 12, 3, White);
    }

    private static void Chain(Canvas c, float ox, float oy, int grade)
    {
        // Both diagonals are laid in one loop, with links at offsets 12, 25, 38 and 51 from the
        // left and mirrored from the right, so they cross near the centre of a 64-pixel tile.
        for (int i = 0; i < 4; i++)
        {
            c.Ring(ox + 12 + i * 13, oy + 12 + i * 13, 9, 4, Steel);
            c.Ring(ox + S - 12 - i * 13, oy + 12 + i * 13, 9, 4, Steel);
        }
        Dots(c, ox, oy, grade + 1, Ink);
    }

    private static void Corner(Canvas c, float ox, float oy, bool fromLeft)
    {
        // In from one side, out of the top.
        c.RoundRect(ox + 4, oy + 4, ox + S - 4, oy + S - 4, 8, FlowTeal.WithAlpha(50));
        // Only the entry side is mirrored; the upward half is the same for both variants.
        float side = fromLeft ? ox + 6 : ox + S - 6;
        c.Line(side, oy + S / 2f, ox + S / 2f, oy + S / 2f, 10, FlowTeal);
        // The stem starts 5 below the centre, half the line width, so the elbow has no notch. It
        // ends at 20, just inside the arrowhead, whose base is at 22.
        c.Line(ox + S / 2f, oy + S / 2f + 5, ox + S / 2f, oy + 20, 10, FlowTeal);
        c.Polygon(FlowTeal, (ox + S / 2f, oy + 6), (ox + S / 2f + 13, oy + 22), (ox + S / 2f - 13, oy + 22));
    }

    /// <summary>
    /// The angle is the direction in which blocks leave, as Arrow reads it: 0 is up, 90 right and
    /// -90 left.
    /// </summary>
    private static void Flow(Canvas c, float ox, float oy, float angle)
    {
        c.RoundRect(ox + 4, oy + 4, ox + S - 4, oy + S - 4, 8, FlowTeal.WithAlpha(50));
        Arrow(c, ox, oy, angle, FlowTeal);
    }

    private static void TrackStraight(Canvas c, float ox, float oy, bool drawn)
    {
        // A cell without a drawn piece gets the same shape in a fainter colour, so both kinds can
        // be told apart in the editor.
        var color = drawn ? Track : Track.WithAlpha(110);
        c.Rect(ox + S / 2f - 7, oy, ox + S / 2f + 7, oy + S, color);
        // The cross pieces are 16 apart, starting at 5. With 64-pixel tiles the last one at 53 is
        // again 16 from the first one of the tile below, so the pattern runs on across the seam.
        for (int i = 0; i < 4; i++) c.Rect(ox + S / 2f - 14, oy + 5 + i * 16, ox + S / 2f + 14, oy + 9 + i * 16, color);
    }

    // ---- the tiles ----

    private static List<TileInfo> BlockTiles()
    {
        // Tiles are added by kind and not by id, so ids jump about; Atlas and TilesetJson put them
        // in order themselves.
        var list = new List<TileInfo>();
        for (int i = 0; i < Colours.Length; i++)
        {
            // These variables are new in each pass, so the delegate keeps its own colour although
            // it runs long after the loop.
            var (name, color) = Colours[i];
            list.Add(new(i * 8, $"block_{name}", $"Normal block, {name}", (c, x, y) => Gem(c, x, y, color)));
        }
        list.Add(new(34, "block_random", "Normal block of a random colour (the stage's colour weights)", (c, x, y) =>
        {
            for (int i = 0; i < 6; i++)
            {
                // Each colour fills a wedge of 60 degrees, from i * 60 to (i + 1) * 60. The white
                // circle comes last to cover the point where the wedges meet.
                float a0 = i * MathF.PI / 3, a1 = (i + 1) * MathF.PI / 3;
                c.Polygon(Colours[i].Color, (x + 32, y + 32), (x + 32 + 26 * MathF.Cos(a0), y + 32 + 26 * MathF.Sin(a0)), (x + 32 + 26 * MathF.Cos(a1), y + 32 + 26 * MathF.Sin(a1)));
            }
            c.Circle(x + 32, y + 32, 10, White);
        }));
        list.Add(new(1, "rocket_vertical", "Rocket, clears a column", (c, x, y) =>
        {
            Gem(c, x, y, Rgba.Hex(0xC9CED8));
            // Two small arrows in opposite directions overlap at the centre and read as one
            // double-headed arrow.
            Arrow(c, x, y, 0, Ink, 0.55f);
            Arrow(c, x, y, 180, Ink, 0.55f);
        }));
        list.Add(new(18, "rocket_horizontal", "Rocket, clears a row", (c, x, y) =>
        {
            Gem(c, x, y, Rgba.Hex(0xC9CED8));
            Arrow(c, x, y, 90, Ink, 0.55f);
            Arrow(c, x, y, -90, Ink, 0.55f);
        }));
        list.Add(new(9, "popcorn", "Popcorn bomb", (c, x, y) =>
        {
            foreach (var (dx, dy) in new[] { (-10, -6), (9, -8), (0, 8), (-12, 10), (12, 9), (0, -16) })
                c.Circle(x + 32 + dx, y + 32 + dy, 11, Rgba.Hex(0xFFF4D6));
            c.Ring(x + 32, y + 32, 26, 3, Rgba.Hex(0xE0B060));
        }));
        list.Add(new(17, "ice_cream", "Ice cream bomb", (c, x, y) =>
        {
            c.Polygon(Rgba.Hex(0xD39B5A), (x + 18, y + 30), (x + 46, y + 30), (x + 32, y + 60));
            c.Circle(x + 32, y + 24, 16, Rgba.Hex(0xFFB3C8));
        }));
        list.Add(new(25, "mirror_ball", "Mirror ball", (c, x, y) =>
        {
            c.Circle(x + 32, y + 32, 25, Rgba.Hex(0xB8C4D6));
            for (int i = -2; i <= 2; i++) { c.Rect(x + 32 + i * 10 - 1, y + 9, x + 32 + i * 10 + 1, y + 55, Rgba.Hex(0x6E7C92)); c.Rect(x + 9, y + 32 + i * 10 - 1, x + 55, y + 32 + i * 10 + 1, Rgba.Hex(0x6E7C92)); }
            c.Circle(x + 24, y + 22, 6, White);
        }));
        list.Add(new(2, "document_maker", "Document maker", (c, x, y) =>
        {
            c.RoundRect(x + 8, y + 14, x + S - 8, y + S - 8, 6, Rgba.Hex(0x6B6F7A));
            c.Rect(x + 18, y + 6, x + S - 18, y + 24, White);
        }));
        list.Add(new(10, "document", "Document", (c, x, y) =>
        {
            c.Rect(x + 14, y + 8, x + S - 14, y + S - 8, White);
            for (int i = 0; i < 4; i++) c.Rect(x + 19, y + 16 + i * 9, x + S - 19, y + 19 + i * 9, Rgba.Hex(0x8890A0));
        }));
        list.Add(new(33, "off_work", "Off-work block (leaves at an exit spot)", (c, x, y) =>
        {
            c.RoundRect(x + 10, y + 20, x + S - 10, y + S - 8, 6, Rgba.Hex(0x7B5235));
            c.Rect(x + 24, y + 12, x + S - 24, y + 22, Rgba.Hex(0x7B5235));
        }));
        list.Add(new(26, "yoyo", "Yoyo", (c, x, y) =>
        {
            c.Circle(x + 32, y + 32, 22, Rgba.Hex(0xE5484D));
            c.Rect(x + 10, y + 30, x + 54, y + 34, Ink);
            c.Circle(x + 32, y + 32, 5, White);
        }));
        list.Add(new(27, "empty_cell", "A cell that starts without a block", (c, x, y) =>
        {
            c.RoundRect(x + 6, y + 6, x + S - 6, y + S - 6, 10, Rgba.Hex(0xD8D2C6, 160));
            c.Ring(x + 32, y + 32, 12, 3, Rgba.Hex(0x9A9286));
        }));
        for (int g = 0; g < 3; g++)
        {
            // The copy is needed because a for loop has a single g shared by the delegates. They
            // run after the loop, when g is 3, and would otherwise all draw grade 3.
            int grade = g;
            list.Add(new(3 + 8 * g, $"ice_{g + 1}", $"Ice tile, {g + 1} layer{(g == 0 ? "" : "s")}", (c, x, y) => { Ice(c, x, y, grade); Dots(c, x, y, grade + 1, IceEdge); }));
        }
        list.Add(new(4, "conveyor_belt", "Conveyor belt (drawn moving right; the flags turn it)", (c, x, y) =>
        {
            c.RoundRect(x + 2, y + 10, x + S - 2, y + S - 10, 8, Rgba.Hex(0x545B66));
            // The three chevrons point right, with tips at 22, 38 and 54. The picture has to keep
            // this direction, because the flags turn the tile starting from it.
            for (int i = 0; i < 3; i++)
                c.Polygon(Rgba.Hex(0xF5D33F), (x + 10 + i * 16, y + 20), (x + 22 + i * 16, y + 32), (x + 10 + i * 16, y + 44), (x + 4 + i * 16, y + 44), (x + 16 + i * 16, y + 32), (x + 4 + i * 16, y + 20));
        }));
        list.Add(new(29, "yoyo_track_straight", "Yoyo track, straight piece", (c, x, y) => TrackStraight(c, x, y, true)));
        list.Add(new(37, "yoyo_track_bare", "Yoyo track cell without a drawn piece", (c, x, y) => TrackStraight(c, x, y, false)));
        list.Add(new(5, "yoyo_track_corner", "Yoyo track, corner piece (drawn joining bottom and left)", (c, x, y) =>
        {
            // Both bars are 14 wide like the rail in TrackStraight, so corners and straight pieces
            // join without a step. Each reaches 7 past the centre, which fills the bend.
            c.Rect(x, y + S / 2f - 7, x + S / 2f + 7, y + S / 2f + 7, Track);
            c.Rect(x + S / 2f - 7, y + S / 2f - 7, x + S / 2f + 7, y + S, Track);
        }));
        list.Add(new(45, "yoyo_goal", "Yoyo goal (end of a track)", (c, x, y) =>
        {
            // The faint track goes under the star, so the goal still reads as a track cell.
            TrackStraight(c, x, y, false);
            c.Polygon(Rgba.Hex(0xF5D33F), (x + 32, y + 8), (x + 39, y + 25), (x + 57, y + 25), (x + 43, y + 36), (x + 48, y + 54), (x + 32, y + 43), (x + 16, y + 54), (x + 21, y + 36), (x + 7, y + 25), (x + 25, y + 25));
        }));
        // The drawing is empty on purpose: Atlas paints one picture over the whole object
        // afterwards. The entry must still exist, both for the JSON and to keep the placeholder
        // mark out of the cell.
        list.Add(new(6, "ice_object_2x2", "Ice object 2 x 2, anchor tile (top-left)", (c, x, y) => { }));
        foreach (var id in new[] { 7, 14, 15 }) list.Add(new(id, "ice_object_2x2_part", "Ice object 2 x 2, picture tile", (c, x, y) => { }));
        list.Add(new(22, "ice_object_2x3", "Ice object 2 x 3, anchor tile (top-left)", (c, x, y) => { }));
        // Together with anchor 22 these ids cover columns 6 and 7 of rows 2 to 4, the area Atlas
        // fills with the larger picture.
        foreach (var id in new[] { 23, 30, 31, 38, 39 }) list.Add(new(id, "ice_object_2x3_part", "Ice object 2 x 3, picture tile", (c, x, y) => { }));
        for (int g = 0; g < 3; g++)
        {
            int grade = g;
            list.Add(new(41 + g, $"box_{g + 1}", $"Box, {g + 1} layer{(g == 0 ? "" : "s")}", (c, x, y) => Box(c, x, y, grade)));
        }
        return list;
    }

    private static List<TileInfo> WallTiles()
    {
        // Ids are only unique within one tileset, so this list reuses numbers such as 3, 4 and 27
        // for other tiles than the block set does.
        var list = new List<TileInfo>
        {
            new(3, "grass", "Grass", (c, x, y) =>
            {
                c.RoundRect(x + 2, y + 2, x + S - 2, y + S - 2, 6, Grass.WithAlpha(150));
                // The blade tips alternate between heights 22 and 30 through i % 2, which gives an
                // uneven edge.
                for (int i = 0; i < 5; i++) c.Polygon(Grass, (x + 8 + i * 11, y + 50), (x + 13 + i * 11, y + 22 + (i % 2) * 8), (x + 18 + i * 11, y + 50));
            }),
            new(35, "chain_1", "Chain, 1 layer", (c, x, y) => Chain(c, x, y, 0)),
            new(36, "chain_2", "Chain, 2 layers", (c, x, y) => Chain(c, x, y, 1)),
            new(11, "flow_left", "Flow cell, blocks leave to the left as drawn (the flags turn it)", (c, x, y) => Flow(c, x, y, -90)),
            new(19, "flow_up", "Flow cell, blocks leave upward as drawn (the flags turn it)", (c, x, y) => Flow(c, x, y, 0)),
            new(27, "flow_right", "Flow cell, blocks leave to the right as drawn (the flags turn it)", (c, x, y) => Flow(c, x, y, 90)),
            new(12, "flow_corner_from_left", "Corner flow cell: in from the left, out of the top as drawn", (c, x, y) => Corner(c, x, y, true)),
            new(20, "flow_corner_from_right", "Corner flow cell: in from the right, out of the top as drawn", (c, x, y) => Corner(c, x, y, false)),
        };
        for (int g = 0; g < 3; g++)
        {
            // Copied for the same reason as in BlockTiles: the delegate runs after g has reached
            // its final value.
            int grade = g;
            list.Add(new(4 + g, $"box_{g + 1}", $"Box, {g + 1} layer{(g == 0 ? "" : "s")}", (c, x, y) => Box(c, x, y, grade)));
        }
        return list;
    }

    private static List<TileInfo> Wall2Tiles() => new()
    {
        new(0, "wall_one_edge", "Wall on one edge (the top as drawn)", (c, x, y) => Edges(c, x, y, true, false, false, false)),
        new(1, "wall_two_edges", "Wall on two edges (top and left as drawn)", (c, x, y) => Edges(c, x, y, true, false, true, false)),
        new(2, "wall_three_edges", "Wall on three edges (open to the right as drawn)", (c, x, y) => Edges(c, x, y, true, true, true, false)),
        new(33, "wall_two_sides", "Wall on two opposite edges (left and right as drawn)", (c, x, y) => Edges(c, x, y, false, false, true, true)),
        new(32, "wall_all_edges", "Wall on all four edges", (c, x, y) => Edges(c, x, y, true, true, true, true)),
        new(6, "exit_spot", "Exit spot (yoyos and off-work blocks leave here)", (c, x, y) =>
        {
            c.RoundRect(x + 14, y + 6, x + S - 14, y + S - 4, 4, Rgba.Hex(0x3A8F5C));
            c.Circle(x + 40, y + 36, 3, White);
        }),
        new(14, "spawn_hole", "Spawn hole (new blocks enter moving down as drawn)", (c, x, y) =>
        {
            // A dark mouth on the top edge with an arrow into the cell; the block below stays visible.
            c.RoundRect(x + 6, y, x + S - 6, y + 14, 6, Rgba.Hex(0x242030));
            c.Polygon(Rgba.Hex(0x242030, 200), (x + 22, y + 12), (x + 42, y + 12), (x + 32, y + 26));
        }),
    };

    /// <summary>
    /// The list is built afresh on each call and is not sorted by id. A name outside the three
    /// known tilesets throws an ArgumentException.
    /// </summary>
    public static IReadOnlyList<TileInfo> Tiles(string tileset) => tileset switch
    {
        StageTilesetNames.Block => BlockTiles(),
        StageTilesetNames.Wall => WallTiles(),
        StageTilesetNames.Wall2 => Wall2Tiles(),
        _ => throw new ArgumentException($"unknown tileset '{tileset}'"),
    };

    /// <summary>The atlas picture of a tileset, 8 tiles per row, in tile-id order.</summary>
    public static Canvas Atlas(string tileset)
    {
        var canvas = new Canvas(Columns * S, Rows * S);
        // ToDictionary throws when two tiles share an id, so a clash stops the run before this
        // atlas is written.
        var tiles = Tiles(tileset).ToDictionary(t => t.Id);
        for (int id = 0; id < TileCount; id++)
        {
            // Integer division gives the row and the remainder the column. With 64-pixel tiles, id
            // 34 starts at x = 128, y = 256.
            float x = id % Columns * S, y = id / Columns * S;
            // An id without a tile gets a small grey mark in the middle, so free cells can be seen
            // in the editor.
            if (tiles.TryGetValue(id, out var t)) t.Draw(canvas, x, y);
            else canvas.Rect(x + S / 2f - 2, y + S / 2f - 2, x + S / 2f + 2, y + S / 2f + 2, Rgba.Hex(0x9A9286, 120));
        }
        // This has to follow the loop, since each picture spans several cells. The positions match
        // the ids with empty drawings in BlockTiles and must move together with them.
        if (tileset == StageTilesetNames.Block)
        {
            // Ice objects: one picture over their 2 x 2 and 2 x 3 tiles (columns 6-7, rows 0-1 and 2-4).
            IceObject(canvas, 6 * S, 0, 2 * S, 2 * S);
            IceObject(canvas, 6 * S, 2 * S, 2 * S, 3 * S);
        }
        return canvas;
    }

    private static void IceObject(Canvas c, float x, float y, float w, float h)
    {
        c.RoundRect(x + 4, y + 4, x + w - 4, y + h - 4, 14, IceBlue);
        c.RoundRect(x + 10, y + 10, x + w - 10, y + h - 10, 10, IceEdge.WithAlpha(80));
        // A sleeping animal under the ice.
        c.Circle(x + w / 2, y + h / 2 + 6, w / 4, Rgba.Hex(0xC78A5A));
        c.Circle(x + w / 2 - w / 6, y + h / 2 - w / 6, w / 10, Rgba.Hex(0xC78A5A));
        c.Circle(x + w / 2 + w / 6, y + h / 2 - w / 6, w / 10, Rgba.Hex(0xC78A5A));
        c.Line(x + 20, y + 36, x + 44, y + 18, 4, White);
    }

    /// <summary>The tileset file in Tiled's JSON tileset format, with the atlas next to it.</summary>
    public static string TilesetJson(string tileset)
    {
        // Sorting by id keeps the file independent of the order in which the tiles were added.
        var tiles = Tiles(tileset).OrderBy(t => t.Id).ToList();
        var sb = new StringBuilder();
        // Quotes a text and escapes special characters, so names and descriptions cannot break the
        // hand-built JSON.
        string Q(string s) => JsonConvert.ToString(s);
        sb.Append("{ \"columns\":").Append(Columns).Append(",\n");
        // The image is named without a folder, so the PNG must lie beside the JSON, where WriteAll
        // puts it.
        sb.Append(" \"image\":").Append(Q(tileset + ".png")).Append(",\n");
        sb.Append(" \"imageheight\":").Append(Rows * S).Append(",\n");
        sb.Append(" \"imagewidth\":").Append(Columns * S).Append(",\n");
        sb.Append(" \"margin\":0,\n");
        sb.Append(" \"name\":").Append(Q(tileset)).Append(",\n");
        sb.Append(" \"spacing\":0,\n");
        sb.Append(" \"tilecount\":").Append(TileCount).Append(",\n");
        sb.Append(" \"tiledversion\":\"1.8.2\",\n");
        sb.Append(" \"tileheight\":").Append(S).Append(",\n");
        sb.Append(" \"tiles\":[\n");
        // Join sets commas only between tiles; one after the last tile would not be valid JSON.
        sb.Append(string.Join(", \n", tiles.Select(t =>
            "        {\n" +
            $"         \"id\":{t.Id},\n" +
            "         \"properties\":[\n" +
            "                {\n" +
            "                 \"name\":\"piece\",\n" +
            "                 \"type\":\"string\",\n" +
            $"                 \"value\":{Q(t.Piece)}\n" +
            "                }],\n" +
            $"         \"type\":{Q(t.Type)}\n" +
            "        }")));
        sb.Append("],\n");
        sb.Append(" \"tilewidth\":").Append(S).Append(",\n");
        sb.Append(" \"type\":\"tileset\",\n");
        sb.Append(" \"version\":\"1.8\"\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    public static void WriteAll(string folder)
    {
        // The folder must exist before the first write, and creating one that is already there
        // does no harm. Existing tileset files are overwritten.
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { StageTilesetNames.Block, StageTilesetNames.Wall, StageTilesetNames.Wall2 })
        {
            File.WriteAllText(Path.Combine(folder, name + ".json"), TilesetJson(name));
            var atlas = Atlas(name);
            // The pixel buffer is passed with the canvas's own width and height, which match the
            // imagewidth and imageheight in the JSON because both come from Columns, Rows and S.
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), Brindlemoor.Engine.Imaging.Png.Encode(atlas.Width, atlas.Height, atlas.Pixels, flatArt: true));
        }
    }
}
