using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// A compact text layout of a board, turned into the same tile layers a stage map holds (tilesets "block"
/// from id 1, "wall" from 101, "wall2" from 201), so it loads through the map loader.
/// <para>Blocks, one character per cell: R O Y G B P fixed colours, '?' a weighted random colour, '.' a cell
/// without a block, ' ' or '#' no cell; H / V horizontal / vertical rocket, C popcorn, I ice cream, M mirror ball.</para>
/// <para>Holes: 'v' '^' '&lt;' '&gt;' a spawn hole whose blocks move down, up, left, right. Flows: '&lt;' '^' '&gt;'
/// blocks leave the cell left, up, right (down is the default). Belts: 'v' '^' '&lt;' '&gt;' the belt's direction.
/// Walls: 't' 'b' 'l' 'r' a wall on that edge, 'X' on all four.</para>
/// </summary>
public sealed class BoardLayout
{
    public string[] Blocks = Array.Empty<string>();
    public string[]? Holes;
    public string[]? Flows;
    public string[]? Belts;
    public string[]? Walls;
    /// <summary>Further raw tiles (global ids with flip flags), each on a layer of its own after the others.</summary>
    public List<(int X, int Y, long Gid)> Tiles = new();
    /// <summary>Adds a downward spawn hole on the top cell of every column (when <see cref="Holes"/> is not given).</summary>
    public bool HolesOnTopRow = true;

    public const int BlockFirstGid = 1, WallFirstGid = 101, Wall2FirstGid = 201;
    private const long H = TileIds._kTmxTileHorizontalFlag, V = TileIds._kTmxTileVerticalFlag, D = TileIds._kTmxTileDiagonalFlag;

    public BoardLayout() { }
    public BoardLayout(params string[] blocks) { Blocks = blocks; }

    public int Width => Math.Max(Blocks.Length == 0 ? 0 : Blocks.Max(r => r.Length), Extra().Select(r => r.Length).DefaultIfEmpty(0).Max());

    private IEnumerable<string> Extra() => (Holes ?? Array.Empty<string>()).Concat(Flows ?? Array.Empty<string>()).Concat(Belts ?? Array.Empty<string>()).Concat(Walls ?? Array.Empty<string>());

    private static char At(string[]? rows, int x, int y) => rows != null && y < rows.Length && x < rows[y].Length ? rows[y][x] : ' ';

    public static int BlockIdOf(char c) => c switch
    {
        'R' => 0, 'O' => 8, 'Y' => 16, 'G' => 24, 'B' => 32, 'P' => 40, '?' => 34, '.' => 27,
        'H' => 18, 'V' => 1, 'C' => 9, 'I' => 17, 'M' => 25,
        _ => -1,
    };

    /// <summary>The layout as a map read by the map reader against <paramref name="tilesets"/>; null with the reason
    /// when the reader refuses it (a layout wider or taller than the board frame, say).</summary>
    public StageMapInput? ToMap(IEnumerable<string> tilesets, out string? error) =>
        StageMapSource.Parse(ToJson(), tilesets, out error);

    /// <summary>The layout as the Tiled JSON of a stage map.</summary>
    public string ToJson()
    {
        var (width, layers) = Layers();
        int height = Blocks.Length;
        var json = new System.Text.StringBuilder();
        json.Append($"{{\"width\":{width},\"height\":{height},\"orientation\":\"orthogonal\",\"layers\":[");
        for (int i = 0; i < layers.Count; i++)
            json.Append(i == 0 ? "" : ",").Append($"{{\"type\":\"tilelayer\",\"name\":\"layer{i}\",\"width\":{width},\"height\":{height},\"data\":[")
                .Append(string.Join(",", layers[i])).Append("]}");
        json.Append($"],\"tilesets\":[{{\"firstgid\":{BlockFirstGid},\"source\":\"Tilesets/block.json\"}},")
            .Append($"{{\"firstgid\":{WallFirstGid},\"source\":\"Tilesets/wall.json\"}},{{\"firstgid\":{Wall2FirstGid},\"source\":\"Tilesets/wall2.json\"}}]}}");
        return json.ToString();
    }

    private (int Width, List<long[]> Layers) Layers()
    {
        int w = Width, h = Blocks.Length;
        var blocks = new long[w * h];
        var floor = new long[w * h];
        var walls = new long[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                int id = BlockIdOf(At(Blocks, x, y));
                if (id >= 0) blocks[i] = BlockFirstGid + id;
                floor[i] = At(Flows, x, y) switch
                {
                    '<' => WallFirstGid + 11,
                    '^' => WallFirstGid + 19,
                    '>' => WallFirstGid + 27,
                    _ => 0,
                };
                long belt = At(Belts, x, y) switch
                {
                    '>' => BlockFirstGid + 4,
                    'v' => (BlockFirstGid + 4) | D | H,
                    '<' => (BlockFirstGid + 4) | H | V,
                    '^' => (BlockFirstGid + 4) | D | V,
                    _ => 0,
                };
                if (belt != 0) floor[i] = belt;
                walls[i] = At(Walls, x, y) switch
                {
                    't' => Wall2FirstGid + 0,
                    'b' => (Wall2FirstGid + 0) | H | V,
                    'l' => (Wall2FirstGid + 0) | D | V,
                    'r' => (Wall2FirstGid + 0) | D | H,
                    'X' => Wall2FirstGid + 32,
                    _ => 0,
                };
            }
        var holes = new long[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                long hole = At(Holes, x, y) switch
                {
                    'v' => Wall2FirstGid + 14,
                    '^' => (Wall2FirstGid + 14) | H | V,
                    '<' => (Wall2FirstGid + 14) | D | H,
                    '>' => (Wall2FirstGid + 14) | D | V,
                    _ => 0,
                };
                holes[y * w + x] = hole;
            }
        if (Holes == null && HolesOnTopRow)
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                    if (BlockIdOf(At(Blocks, x, y)) >= 0) { holes[y * w + x] = Wall2FirstGid + 14; break; }
        var layers = new List<long[]> { floor, blocks, walls, holes };
        foreach (var (x, y, gid) in Tiles)
        {
            var layer = new long[w * h];
            if (x >= 0 && x < w && y >= 0 && y < h) layer[y * w + x] = gid;
            layers.Add(layer);
        }
        return (w, layers);
    }
}
