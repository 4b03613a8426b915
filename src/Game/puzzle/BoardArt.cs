using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Pictures of the board pieces. Painted sprites registered under "Art/Board/&lt;name&gt;" are used when
/// present; otherwise a simple painted stand-in is made once and kept.
/// </summary>
public static class BoardArt
{
    private static readonly Dictionary<string, Sprite> _made = new();

    /// <summary>
    /// The keys also decide which skins Block accepts: one missing here is drawn as "None". Block
    /// keeps the name it first chose, so a skin added after it was asked for stays "None".
    /// </summary>
    public static readonly Dictionary<string, Color> SkinColors = new()
    {
        ["Red"] = Color.FromHex("#E5484D"), ["Orange"] = Color.FromHex("#F4962A"), ["Yellow"] = Color.FromHex("#F5D547"),
        ["Green"] = Color.FromHex("#46B45A"), ["Blue"] = Color.FromHex("#3E8EDE"), ["Purple"] = Color.FromHex("#9A5BD6"),
    };

    /// <summary>Where each board picture lies among the game's painted sprites.</summary>
    private static (string Sheet, string Sprite)? PaintedOf(string name) => name switch
    {
        "Cell" => (ArtPaths.Cells, "CellLight"),
        "CellWind" => (ArtPaths.Cells, "CellWind"),
        "WallBar" => (ArtPaths.Walls, "WallHorizontal"),
        "WallBarVertical" => (ArtPaths.Walls, "WallVertical"),
        "Floor" => (ArtPaths.ConveyorBelt, "Floor"),
        "Arrow" => (ArtPaths.ConveyorBelt, "ArrowDown"),
        "Grass" => (ArtPaths.Tiles, "Grass"),
        "Rocket" or "RocketHorizontal" => (ArtPaths.Bombs, "RocketHorizontal"),
        "RocketVertical" => (ArtPaths.Bombs, "RocketVertical"),
        "Popcorn" or "IceCream" or "MirrorBall" => (ArtPaths.Bombs, name),
        _ when name.StartsWith("Block_", StringComparison.Ordinal) => (ArtPaths.Blocks, BlockSprite(name)),
        _ => null,
    };

    public static Sprite Get(string name)
    {
        if (PaintedOf(name) is { } at && Assets.LoadSprite(at.Sheet, at.Sprite) is { } painted) return painted;
        if (_made.TryGetValue(name, out var s)) return s;
        s = Paint(name);
        _made[name] = s;
        return s;
    }

    public static Sprite Block(string skin)
    {
        // The picture names are made once: blocks ask for them every time one is taken from the pool.
        if (!_blockNames.TryGetValue(skin, out var name)) _blockNames[skin] = name = "Block_" + (SkinColors.ContainsKey(skin) ? skin : "None");
        return Get(name);
    }

    private static readonly Dictionary<string, string> _blockNames = new();
    private static readonly Dictionary<string, string> _blockSprites = new();

    private static string BlockSprite(string name)
    {
        // Cuts off the six characters of "Block_", so "Block_Red" gives "Red". The result is kept
        // because Get comes through here on every request for a block, and each cut would make a
        // new string.
        if (!_blockSprites.TryGetValue(name, out var sprite)) _blockSprites[name] = sprite = name[6..];
        return sprite;
    }

    private static readonly Dictionary<string, Sprite[]> _quarters = new();

    /// <summary>A block's picture cut in four: top left, top right, bottom left, bottom right (the pieces of a broken block).</summary>
    public static Sprite[] Quarters(string skin)
    {
        // The kept array itself is handed out, so a caller that changes an entry changes it for
        // everyone. The pieces stay those of the picture found on the first call.
        if (_quarters.TryGetValue(skin, out var q)) return q;
        var whole = Block(skin);
        // Whole-number halves: an odd width or height leaves its last column or row out of the
        // pieces.
        int hw = whole.Width / 2, hh = whole.Height / 2;
        q = new Sprite[4];
        // The remainder picks the column and the quotient the row: in a 64 by 64 picture, i = 2
        // starts at (0, 32), the bottom left.
        for (int i = 0; i < 4; i++)
            q[i] = new Sprite($"{whole.Name}_piece{i}", whole.Texture, whole.X + (i % 2) * hw, whole.Y + (i / 2) * hh, hw, hh, whole.PixelsPerUnit);
        _quarters[skin] = q;
        return q;
    }

    private static Sprite Paint(string name)
    {
        const int n = 64;
        // Each function gets x and y from the picture's centre, within -0.5 to 0.5, with y
        // upwards. The offsets in "Floor" and "MirrorBall" keep the values positive before the
        // cast to int, which rounds towards zero and would otherwise make the band around zero
        // twice as wide. A name without a case becomes a plain grey square.
        Func<float, float, Color> shade = name switch
        {
            "Cell" => (x, y) => RoundedSquare(x, y, 0.46f, 0.12f) ? new Color(0.16f, 0.2f, 0.3f, 0.85f) : Color.Clear,
            "CellWind" => (x, y) => RoundedSquare(x, y, 0.46f, 0.12f) ? new Color(0.45f, 0.75f, 0.92f, 0.9f) : Color.Clear,
            "WallBar" => (x, y) => Color.FromHex("#6B4F3A"),
            "Floor" => (x, y) => ((int)((x + y) * 6 + 20) % 2 == 0) ? new Color(0.35f, 0.35f, 0.4f, 0.9f) : new Color(0.25f, 0.25f, 0.3f, 0.9f),
            "Arrow" => (x, y) => Arrow(x, y) ? new Color(1, 1, 1, 0.55f) : Color.Clear,
            "Burst" => (x, y) => Glow(x, y),
            "Rocket" => (x, y) => Disc(x, y, 0.44f) ? (MathF.Abs(y) < 0.12f ? Color.White : Color.FromHex("#D94343")) : Color.Clear,
            "Popcorn" => (x, y) => Disc(x, y, 0.44f) ? (Ring(x, y, 0.18f, 0.28f) ? Color.FromHex("#C0392B") : Color.FromHex("#FFF4D6")) : Color.Clear,
            "IceCream" => (x, y) => MathF.Abs(x) + MathF.Abs(y) < 0.46f ? (y > 0.05f ? Color.FromHex("#FF9EC4") : Color.FromHex("#E0B070")) : Color.Clear,
            "MirrorBall" => (x, y) => Disc(x, y, 0.44f) ? ((((int)((x + 1) * 8) + (int)((y + 1) * 8)) % 2 == 0) ? Color.FromHex("#DDE6F0") : Color.FromHex("#8FA3BF")) : Color.Clear,
            _ when name.StartsWith("Block_", StringComparison.Ordinal) => BlockShade(name[6..]),
            _ => (x, y) => Color.Gray,
        };
        var tex = new Texture2D("board_" + name, n, n, t =>
        {
            var px = new byte[n * n * 4];
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    // Samples pixel centres: i = 0 gives x = -0.492 and j = 0 gives y = 0.492, so
                    // rows run from the top down while y points up.
                    float x = (i + 0.5f) / n - 0.5f, y = 0.5f - (j + 0.5f) / n;
                    var (r, g, b, a) = shade(x, y).ToBytes();
                    int k = (j * n + i) * 4;
                    px[k] = r; px[k + 1] = g; px[k + 2] = b; px[k + 3] = a;
                }
            return px;
        });
        Assets.RegisterTexture(tex);
        return Sprite.Whole(tex, n / Drubek.ROOM_GRID_CELL_UNIT);
    }

    private static Func<float, float, Color> BlockShade(string skin)
    {
        var c = SkinColors.TryGetValue(skin, out var col) ? col : Color.Gray;
        var hi = Color.Lerp(c, Color.White, 0.45f);
        return (x, y) =>
        {
            // The highlight disc, centred up and left at (-0.12, 0.12), reaches at most 0.30 from
            // the middle, so it stays inside the body's 0.42.
            if (!Disc(x, y, 0.42f)) return Color.Clear;
            return Disc(x + 0.12f, y - 0.12f, 0.13f) ? hi : c;
        };
    }

    private static bool Disc(float x, float y, float r) => x * x + y * y <= r * r;

    /// <summary>A soft flash: bright in the middle, fading to nothing at the edge, with a thin bright rim.</summary>
    private static Color Glow(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y) / 0.48f;
        // Must come before the power below, where a negative base with a fractional exponent would
        // give NaN.
        if (d >= 1f) return Color.Clear;
        // The rim peaks at 0.6 where d = 0.82 and is gone at 0.72 and 0.92; the core has faded to
        // about 0.06 there, so the rim shows as a separate ring.
        float core = MathF.Pow(1f - d, 1.6f), rim = MathF.Max(0f, 1f - MathF.Abs(d - 0.82f) / 0.1f) * 0.6f;
        return new Color(1, 1, 1, Math.Clamp(core + rim, 0f, 1f));
    }
    private static bool Ring(float x, float y, float r0, float r1) { float d = MathF.Sqrt(x * x + y * y); return d >= r0 && d <= r1; }
    private static bool RoundedSquare(float x, float y, float half, float r)
    {
        // How far the point lies beyond the straight part of each side. With half 0.46 and r 0.12
        // that part ends at 0.34, and only a point beyond it on both axes is tested against the
        // corner's circle: (0.42, 0.42) is inside, (0.44, 0.44) outside.
        float ax = MathF.Abs(x) - (half - r), ay = MathF.Abs(y) - (half - r);
        if (ax <= 0 || ay <= 0) return MathF.Abs(x) <= half && MathF.Abs(y) <= half;
        return ax * ax + ay * ay <= r * r;
    }
    // Points down: the sign rotates it to the cell's out direction.
    private static bool Arrow(float x, float y) => (y < 0.05f && y > -0.3f && MathF.Abs(x) < 0.28f - (0.05f - y) * 0f && MathF.Abs(x) < (y + 0.3f) * 0.8f) || (y >= 0.05f && y < 0.3f && MathF.Abs(x) < 0.07f);

    /// <summary>A sprite renderer on a new child object, sized to the given world size.</summary>
    public static SpriteRenderer AddView(GameObject parent, string childName, Sprite sprite, float size, int order)
    {
        // Nothing is kept here: each call adds another child, even under a name already used.
        var go = new GameObject(childName);
        go.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = new Vector2(size, size);
        r.SortingOrder = order;
        return r;
    }
}
