/*
 * Paints simple sprites in code and builds the game object templates that show them.
 * SpecialTemplates.Register files a builder under each template's path; a builder makes a root
 * object, adds its behaviour component and hangs a picture below it with SpecialArt.AddView.
 * AddView asks Get for the sprite, which prefers a loaded asset, then one painted earlier, and
 * otherwise calls Paint. Paint runs a shading function, chosen by name, over every pixel of a
 * square texture.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>Painted stand-ins for the blast flashes, the flying bomb and the hammers (painted sprites under "Art/Board/" win).</summary>
public static class SpecialArt
{
    /// <summary>
    /// Painted sprites by name, kept so that each is painted and its texture registered once.
    /// </summary>
    private static readonly Dictionary<string, Sprite> _made = new();

    /// <summary>
    /// The asset is looked up on every call, before the cache. A name Paint doesn't know gives a
    /// plain grey square, not null or an error.
    /// </summary>
    public static Sprite Get(string name)
    {
        var painted = Assets.LoadSprite("Art/Board/" + name);
        if (painted != null) return painted;
        if (_made.TryGetValue(name, out var s)) return s;
        s = Paint(name);
        _made[name] = s;
        return s;
    }

    /// <summary>
    /// A blast flash by distance across its arm (<paramref name="across"/>, 1 at the edge) and out from its middle
    /// (<paramref name="out"/>): a white-hot core, a warm gold body and a bright rim, all soft at the edge.
    /// </summary>
    private static Color Flash(float across, float @out)
    {
        // The larger of the two distances decides how near the edge a point is, so the flash ends
        // at whichever edge comes first. Past this check across is below 1, which keeps the base
        // of the power below positive.
        float d = MathF.Max(across, @out * 0.98f);
        if (d >= 1f) return Color.Clear;
        // Fades over the outer 12%: at d = 0.94 the factor is 0.5.
        float edge = Math.Clamp((1f - d) / 0.12f, 0f, 1f);
        float core = MathF.Pow(1f - across, 2f);
        // Peaks at d = 0.86 and is gone at 0.76 and 0.96.
        float rim = MathF.Max(0f, 1f - MathF.Abs(d - 0.86f) / 0.1f);
        // In the middle the core gives 0.55 + 0.35 = 0.9; on the rim the core has all but vanished
        // and the rim term brings the alpha back to about 0.9.
        float a = Math.Clamp(0.55f + 0.35f * core + 0.35f * rim, 0f, 1f) * edge;
        return new Color(1, Math.Clamp(0.82f + 0.18f * core, 0f, 1f), Math.Clamp(0.45f + 0.55f * core, 0f, 1f), a);
    }

    private static Sprite Paint(string name)
    {
        const int n = 96;
        // The functions take x and y from -0.5 to 0.5 with y upwards. The plus divides the smaller
        // of |x| and |y| by a sixth, so its arms are a third of the picture wide: drawn three
        // cells wide, each arm covers one cell's width.
        Func<float, float, Color> shade = name switch
        {
            "FxPlus" => (x, y) => Flash(MathF.Min(MathF.Abs(x), MathF.Abs(y)) / (0.5f / 3), MathF.Max(MathF.Abs(x), MathF.Abs(y)) / 0.5f),
            "FxSquare" => (x, y) => Flash(MathF.Max(MathF.Abs(x), MathF.Abs(y)) / 0.5f, MathF.Max(MathF.Abs(x), MathF.Abs(y)) / 0.5f),
            "FxRing" => (x, y) => Flash(MathF.Sqrt(x * x + y * y) / 0.5f, MathF.Sqrt(x * x + y * y) / 0.5f),
            "FxSpark" => (x, y) =>
            {
                // a four-pointed twinkle with a soft halo
                float ax = MathF.Abs(x), ay = MathF.Abs(y), r = MathF.Sqrt(x * x + y * y);
                // The product is zero on both axes, which draws the four points: at (0.25, 0) the
                // star is 0.6, while at (0.25, 0.25) it is already 0.
                float star = MathF.Max(0f, 1f - (MathF.Sqrt(ax) * MathF.Sqrt(ay) * 6f + r * 1.6f));
                float halo = MathF.Max(0f, 1f - r / 0.45f) * 0.45f;
                float a = Math.Clamp(star + halo, 0f, 1f);
                return a <= 0 ? Color.Clear : new Color(1, 1, Math.Clamp(0.75f + star, 0f, 1f), a);
            },
            "FxStreak" => (x, y) =>
            {
                // a comet: a bright head at the front (right) and a tail that thins and fades behind it
                float along = x + 0.5f;                                   // 0 at the tail's end, 1 at the head
                // Half the tail's thickness, from 0.04 at its end to 0.2 at the head.
                float half = 0.04f + 0.16f * along;
                // Centred at 0.36 with radius 0.14, so the head just touches the right border at
                // 0.5; the 1.4 flattens it a little.
                float head = MathF.Max(0f, 1f - MathF.Sqrt((x - 0.36f) * (x - 0.36f) + y * y * 1.4f) / 0.14f);
                float tail = MathF.Abs(y) < half ? MathF.Pow(along, 1.4f) * (1f - MathF.Abs(y) / half) : 0f;
                float a = Math.Clamp(tail * 0.9f + head, 0f, 1f);
                if (x > 0.5f || a <= 0) return Color.Clear;
                float white = Math.Clamp(head * 1.2f + (1f - MathF.Abs(y) / half) * 0.4f, 0f, 1f);
                return new Color(1, Math.Clamp(0.8f + 0.2f * white, 0f, 1f), Math.Clamp(0.45f + 0.55f * white, 0f, 1f), a);
            },
            "FlyingBomb" => (x, y) => x * x + y * y < 0.16f ? (((int)((x + 1) * 10) % 2 == 0) ? Color.FromHex("#FFF4D6") : Color.FromHex("#E5484D")) : Color.Clear,
            "Hammer" => (x, y) => (MathF.Abs(x) < 0.07f && y < 0.2f) || (y >= 0.2f && y < 0.45f && MathF.Abs(x) < 0.3f) ? Color.White : Color.Clear,
            _ => (x, y) => Color.Gray,
        };
        var tex = new Texture2D("special_" + name, n, n, t =>
        {
            var px = new byte[n * n * 4];
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    // Samples pixel centres and turns y over, because row 0 is the top: pixel (0,
                    // 0) becomes about (-0.495, 0.495).
                    float x = (i + 0.5f) / n - 0.5f, y = 0.5f - (j + 0.5f) / n;
                    var (r, g, b, a) = shade(x, y).ToBytes();
                    // Four bytes a pixel, row by row: pixel (1, 1) starts at (96 + 1) * 4 = 388.
                    int k = (j * n + i) * 4;
                    px[k] = r; px[k + 1] = g; px[k + 2] = b; px[k + 3] = a;
                }
            return px;
        });
        Assets.RegisterTexture(tex);
        // The ratio makes the whole 96-pixel picture one grid cell wide; AddView then sets its own
        // size.
        return Sprite.Whole(tex, n / Drubek.ROOM_GRID_CELL_UNIT);
    }

    /// <summary>
    /// The picture sits on a child, so it can be turned, tinted or moved apart from the root that
    /// carries the behaviour.
    /// </summary>
    public static SpriteRenderer AddView(GameObject parent, string childName, string sprite, Vector2 size, int order)
    {
        var go = new GameObject(childName);
        go.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Get(sprite);
        r.Size = size;
        // Higher orders lie in front: in the templates below blasts use 840, rocket bodies 850,
        // the flying bomb 900, hammers 950 and the move particle 960.
        r.SortingOrder = order;
        return r;
    }
}

/// <summary>Templates of the bombs' effects, the flying bomb, the hammers and the rush's move particle.</summary>
public static class SpecialTemplates
{
    public const string Blast = "Fx_Blast";

    /// <summary>
    /// Only files the builders; no object is made until a template is built. The three rocket
    /// templates share one builder and differ in name, tint and scale.
    /// </summary>
    public static void Register()
    {
        Reg("Bomb_Rocket_Explosion", () => BuildRocketBodies("Bomb_Rocket_Explosion", new Color(1, 0.85f, 0.4f, 1), 1f));
        Reg("Bomb_Rocket_Explosion_Enhanced", () => BuildRocketBodies("Bomb_Rocket_Explosion_Enhanced", new Color(0.5f, 0.9f, 1, 1), 1.3f));
        Reg("ActiveItem_Hammer2_Explosion", () => BuildRocketBodies("ActiveItem_Hammer2_Explosion", new Color(0.8f, 1, 0.6f, 1), 1.2f));
        Reg(Blast, BuildBlast);
        Reg("Popcorn_Flying_Bomb", BuildFlyingBomb);
        Reg("ActiveItem_Hammer_Bronze", () => BuildHammer("ActiveItem_Hammer_Bronze", InGameItemType.Play_Hammer1, Color.FromHex("#C98A4B")));
        Reg("ActiveItem_Hammer_Silver", () => BuildHammer("ActiveItem_Hammer_Silver", InGameItemType.Play_Hammer2, Color.FromHex("#C8D0DA")));
        Reg("ActiveItem_Hammer_Gold", () => BuildHammer("ActiveItem_Hammer_Gold", InGameItemType.Play_Hammer3, Color.FromHex("#F2C84B")));
        Reg("InGame_MoveCount_Particle", BuildMoveParticle);
    }

    private static void Reg(string name, Func<GameObject> builder) => Assets.RegisterTemplate(BoardTemplates.PathOf(name), builder);

    /// <summary>
    /// The scale stretches length and thickness alike: at 1.3 a body is 3.64 by 1.43 units.
    /// </summary>
    private static GameObject BuildRocketBodies(string name, Color tint, float scale)
    {
        var go = new GameObject(name);
        var fx = go.AddComponent<BombRocketExplosion>();
        GameObject Body(string child, float angle)
        {
            // the body is a comet whose head leads and whose tail trails two cells behind
            var r = SpecialArt.AddView(go, child, "FxStreak", new Vector2(2.8f * scale, 1.1f * scale), 850);
            r.Color = tint;
            r.Transform.LocalRotation = angle;
            return r.GameObject;
        }
        // The streak is painted with its head to the right, so angle 0 flies right and positive
        // angles turn it anticlockwise: 90 is up, 180 left, -90 down.
        fx._right = Body("Right", 0);
        fx._top = Body("Top", 90);
        fx._left = Body("Left", 180);
        fx._bottom = Body("Bottom", -90);
        return go;
    }

    private static GameObject BuildBlast()
    {
        var go = new GameObject(Blast);
        var fx = go.AddComponent<BlastEffect>();
        fx._renderer = SpecialArt.AddView(go, "View", "FxRing", Vector2.One, 840);
        return go;
    }

    private static GameObject BuildFlyingBomb()
    {
        var go = new GameObject("Popcorn_Flying_Bomb");
        // The component moves and spins the root's transform and the picture follows as its child,
        // so it needs no reference to the view.
        go.AddComponent<PopcornFlyingBomb>();
        SpecialArt.AddView(go, "View", "FlyingBomb", new Vector2(0.55f, 0.55f), 900);
        return go;
    }

    private static GameObject BuildHammer(string name, InGameItemType type, Color tint)
    {
        var go = new GameObject(name);
        var h = go.AddComponent<ActiveItemHammer>();
        h._itemType = type;
        var view = SpecialArt.AddView(go, "View", "Hammer", new Vector2(0.9f, 0.9f), 950);
        // The painted hammer is pure white, so the tint becomes its colour outright.
        view.Color = tint;
        // The hammer is given the child's transform, not the root's, so its picture can be moved
        // on its own.
        h._view = view.Transform;
        return go;
    }

    private static GameObject BuildMoveParticle()
    {
        var go = new GameObject("InGame_MoveCount_Particle");
        go.AddComponent<MoveCountParticle>();
        SpecialArt.AddView(go, "View", "FxSpark", new Vector2(0.5f, 0.5f), 960);
        return go;
    }
}
