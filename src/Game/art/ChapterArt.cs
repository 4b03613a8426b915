using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>
/// Scenery of the world-map chapters, one theme per chapter: a far sky with mountains, a band of middle
/// hills and a front meadow (tiled sideways) on which the stage road runs. Also the lobby's small pieces:
/// the gift box, the speech bubble and the shadow under figures.
/// </summary>
public static class ChapterArt
{
    public sealed record Theme(string Name, Color SkyTop, Color SkyLow, Tone Far, Tone Mid, Tone Ground, Color Road, Tone Deco, bool Snow, bool Water);

    public static readonly Theme[] Themes =
    {
        new("Hollow", Hex("#5EC8FF"), Hex("#D9F4FF"), Tone.Of("#8FA8E0", 0.3f, 0.3f), Tone.Of("#7CCB6A", 0.35f, 0.4f), Tone.Of("#5BC25A", 0.35f, 0.35f), Hex("#F7E2B0"), Tone.Of("#38B24A"), false, false),
        new("Shore", Hex("#3FB4F5"), Hex("#FFE9C9"), Tone.Of("#7FB4D8", 0.3f, 0.3f), Tone.Of("#3FA7C9", 0.35f, 0.4f), Tone.Of("#F2D08A", 0.35f, 0.3f), Hex("#FFF4D6"), Tone.Of("#2FA36B"), false, true),
        new("Frost", Hex("#6E8BE6"), Hex("#E6F1FF"), Tone.Of("#B5C6EE", 0.4f, 0.3f), Tone.Of("#9CC3E6", 0.45f, 0.35f), Tone.Of("#EAF4FF", 0.4f, 0.2f), Hex("#C9DDF2"), Tone.Of("#4E8E9A"), true, false),
    };

    public const string Sheet = "WorldMap/Chapters";
    public const string PiecesSheet = "Lobby/Pieces";

    /// <summary>Sprite names of a chapter's layers (chapter numbers past the last theme reuse them in turn).</summary>
    public static string ThemeOf(int chapter) => Themes[(Math.Max(1, chapter) - 1) % Themes.Length].Name;

    public static IEnumerable<Sprite> Sprites()
    {
        foreach (var t in Themes)
        {
            yield return Lazy(Sheet, t.Name + "_Far", 512, 640, c => PaintFar(c, t));
            yield return Lazy(Sheet, t.Name + "_Mid", 1024, 320, c => PaintMid(c, t));
            for (int v = 0; v < 2; v++)
            {
                int variant = v;
                yield return Lazy(Sheet, $"{t.Name}_Front_{variant}", 768, 896, c => PaintFront(c, t, variant));
            }
        }
    }

    public static IEnumerable<Sprite> Pieces() => new[]
    {
        Lazy(PiecesSheet, "GiftClosed", 256, 256, c => PaintGift(c, false)),
        Lazy(PiecesSheet, "GiftOpen", 256, 256, c => PaintGift(c, true)),
        Lazy(PiecesSheet, "Bubble", 192, 96, PaintBubble, 100f, new Vector4(40, 30, 40, 40)),
        Lazy(PiecesSheet, "Shadow", 128, 48, c => c.Fill(Shape.Ellipse(64, 24, 58, 18), Paint.Radial(V(64, 24), 60, Color.Black.WithAlpha(0.3f), Color.Black.WithAlpha(0)))),
        Lazy(PiecesSheet, "Glow", 256, 256, c => c.Fill(Shape.Circle(128, 128, 126), Paint.Radial(V(128, 128), 126, Hex("#FFF6B0").WithAlpha(0.9f), Hex("#FFD24A").WithAlpha(0)))),
        Lazy(PiecesSheet, "Ribbon", 512, 128, PaintRibbon, 100f, new Vector4(90, 20, 90, 20)),
        Lazy(PiecesSheet, "CloudStrip", 1024, 200, PaintCloudStrip),
    };

    private static float Wave(float x, float w, float periods, float phase) => MathF.Sin(x / w * MathF.PI * 2f * periods + phase);

    public static void PaintFar(PixelCanvas c, Theme t)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.Rect(0, 0, w, h), Paint.Linear(V(0, 0), V(0, h), (0f, t.SkyTop), (0.75f, t.SkyLow), (1f, t.SkyLow)));
        c.Fill(Shape.Circle(w * 0.78f, h * 0.16f, w * 0.09f), Paint.Radial(V(w * 0.78f, h * 0.16f), w * 0.2f, Hex("#FFF8D0"), Hex("#FFF8D0").WithAlpha(0)));
        c.Fill(Shape.Circle(w * 0.78f, h * 0.16f, w * 0.06f), Hex("#FFF3B0"));
        BackdropArt.PaintCloud(c, w * 0.2f, h * 0.2f, w * 0.32f, 0.85f);
        BackdropArt.PaintCloud(c, w * 0.6f, h * 0.33f, w * 0.22f, 0.7f);
        // far mountains
        var pts = new List<Vector2> { V(-2, h + 2) };
        for (int i = 0; i <= 8; i++) pts.Add(V(w * i / 8f, h * (0.62f - 0.12f * ((i % 2 == 0) ? 1f : 0.35f) - 0.04f * MathF.Sin(i * 1.7f))));
        pts.Add(V(w + 2, h + 2));
        c.Fill(Shape.Polygon(pts.ToArray()), Paint.Linear(V(0, h * 0.45f), V(0, h), t.Far.Light, t.Far.Base));
        for (int i = 0; i <= 8; i += 2)
        {
            float x = w * i / 8f, y = h * (0.62f - 0.12f - 0.04f * MathF.Sin(i * 1.7f));
            c.Fill(Shape.Polygon(V(x, y), V(x - w * 0.05f, y + h * 0.05f), V(x + w * 0.05f, y + h * 0.05f)), Color.White.WithAlpha(0.85f));
        }
    }

    public static void PaintMid(PixelCanvas c, Theme t)
    {
        float w = c.Width, h = c.Height;
        var pts = new List<Vector2> { V(-2, h + 2) };
        for (int i = 0; i <= 64; i++)
        {
            float x = w * i / 64f;
            pts.Add(V(x, h * (0.35f + 0.15f * Wave(x, w, 3, 0.7f) + 0.06f * Wave(x, w, 7, 2f))));
        }
        pts.Add(V(w + 2, h + 2));
        var hills = Shape.Polygon(pts.ToArray());
        c.Fill(hills, Paint.Linear(V(0, h * 0.2f), V(0, h), t.Mid.Light, t.Mid.Dark));
        uint s = (uint)t.Name.Length * 977u + 3u;
        float R() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s % 10000) / 10000f; }
        for (int i = 0; i < 14; i++)
        {
            float x = w * (0.04f + 0.92f * R());
            float y = h * (0.35f + 0.15f * Wave(x, w, 3, 0.7f) + 0.06f * Wave(x, w, 7, 2f)) + h * 0.12f;
            if (t.Water) c.Fill(Shape.Ellipse(x, y + h * 0.25f, w * 0.04f, h * 0.02f), Color.White.WithAlpha(0.35f));
            else if (t.Snow) PaintPine(c, x, y, h * 0.28f, t.Deco, snow: true);
            else BackdropArt.PaintTree(c, x, y, h * 0.25f);
        }
    }

    public static void PaintFront(PixelCanvas c, Theme t, int variant)
    {
        float w = c.Width, h = c.Height;
        float edge = h * 0.1f;
        var pts = new List<Vector2> { V(-2, h + 2) };
        for (int i = 0; i <= 64; i++)
        {
            float x = w * i / 64f;
            pts.Add(V(x, edge + h * 0.03f * Wave(x, w, 2, 0) + h * 0.012f * Wave(x, w, 5, 1.3f)));
        }
        pts.Add(V(w + 2, h + 2));
        var ground = Shape.Polygon(pts.ToArray());
        c.Fill(ground.Translate(0, -6), t.Ground.Light);
        c.Fill(ground, Paint.Linear(V(0, edge), V(0, h), (0f, t.Ground.Base), (1f, Color.Lerp(t.Ground.Base, t.Ground.Dark, 0.5f))));
        if (t.Water)
        {
            // a strip of sea along the far edge of the sand
            var sea = Shape.Rect(-2, edge + h * 0.05f, w + 4, h * 0.07f);
            c.Fill(sea, Paint.Linear(V(0, edge), V(0, edge + h * 0.12f), Hex("#52C8F2"), Hex("#2E9ED8")));
            for (int i = 0; i < 8; i++) c.Fill(Shape.Ellipse(w * (i + 0.5f) / 8f, edge + h * 0.08f, w * 0.03f, 3), Color.White.WithAlpha(0.6f));
        }
        uint s = (uint)(variant * 7919 + t.Name.Length * 31 + 11);
        float R() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s % 10000) / 10000f; }
        // meadow speckles: flowers, shells or snow sparkles
        for (int i = 0; i < 120; i++)
        {
            float x = R() * w, y = edge + h * 0.1f + R() * (h - edge - h * 0.12f);
            var col = t.Snow ? Color.White : t.Water ? new[] { Hex("#FFD9E4"), Color.White, Hex("#FFE9A8") }[i % 3] : new[] { Palette.Yellow.Light, Color.White, Palette.Pink.Light, Palette.Grass.Light }[i % 4];
            c.Fill(Shape.Circle(x, y, 3 + R() * 4), col.WithAlpha(0.8f));
        }
        for (int i = 0; i < 10; i++)
        {
            float x = R() * w, y = edge + h * 0.15f + R() * (h - edge - h * 0.2f);
            c.Fill(Shape.Ellipse(x, y, 20 + R() * 20, 8 + R() * 6), Color.Black.WithAlpha(0.06f));
        }
        // trees, pines or palms along the far edge
        for (int i = 0; i < 5; i++)
        {
            float x = w * (0.12f + 0.19f * i + 0.05f * (R() - 0.5f));
            float y = edge + h * 0.04f + R() * h * 0.03f;
            if (t.Snow) PaintPine(c, x, y, h * 0.16f, t.Deco, snow: true);
            else if (t.Water) PaintPalm(c, x, y, h * 0.17f);
            else BackdropArt.PaintTree(c, x, y, h * 0.15f);
        }
        // a few bushes or rocks near the bottom
        for (int i = 0; i < 4; i++)
        {
            float x = w * (0.1f + 0.25f * i + 0.1f * R()), y = h * (0.86f + 0.06f * R());
            var bush = Shape.Circle(x, y, w * 0.035f).SmoothUnion(Shape.Circle(x + w * 0.035f, y + 4, w * 0.028f), 6).SmoothUnion(Shape.Circle(x - w * 0.035f, y + 6, w * 0.025f), 6);
            Glossy(c, bush, t.Snow ? Tone.Of("#DDE8F5") : t.Water ? Tone.Of("#B9A58A") : t.Deco, 2f, shadow: true, gloss: 0.25f);
        }
    }

    public static void PaintPine(PixelCanvas c, float x, float groundY, float size, Tone tone, bool snow)
    {
        c.Fill(Shape.Rect(x - size * 0.05f, groundY - size * 0.2f, size * 0.1f, size * 0.2f), Palette.Wood.Dark);
        for (int k = 0; k < 3; k++)
        {
            float top = groundY - size * (0.45f + k * 0.22f), half = size * (0.32f - k * 0.07f);
            var tier = Shape.Polygon(V(x, top - size * 0.18f), V(x - half, top + size * 0.14f), V(x + half, top + size * 0.14f));
            c.Fill(tier, Paint.Linear(V(0, top - size * 0.2f), V(0, top + size * 0.15f), tone.Light, tone.Dark));
            if (snow) c.Fill(Shape.Polygon(V(x, top - size * 0.18f), V(x - half * 0.45f, top - size * 0.04f), V(x + half * 0.45f, top - size * 0.04f)), Color.White.WithAlpha(0.95f));
        }
    }

    public static void PaintPalm(PixelCanvas c, float x, float groundY, float size)
    {
        var trunk = Shape.Polyline(size * 0.07f, V(x, groundY), V(x + size * 0.08f, groundY - size * 0.5f), V(x + size * 0.02f, groundY - size * 0.9f));
        c.Fill(trunk, Palette.Wood.Base);
        var top = V(x + size * 0.02f, groundY - size * 0.9f);
        for (int k = 0; k < 5; k++)
        {
            float a = -MathF.PI * (0.1f + 0.2f * k);
            var tip = top + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.5f + 0.25f) * size * 0.45f;
            c.Fill(Shape.Polyline(size * 0.07f, top, (top + tip) / 2 - new Vector2(0, size * 0.06f), tip), Hex("#2FA36B"));
        }
    }

    public static void PaintGift(PixelCanvas c, bool open)
    {
        float w = c.Width, cx = w / 2;
        if (open)
        {
            c.Fill(Shape.Circle(cx, w * 0.45f, w * 0.45f), Paint.Radial(V(cx, w * 0.45f), w * 0.45f, Hex("#FFF6B0").WithAlpha(0.8f), Hex("#FFD24A").WithAlpha(0)));
            for (int i = 0; i < 6; i++) Sparkle(c, cx + MathF.Cos(i) * w * 0.33f, w * 0.4f + MathF.Sin(i * 1.3f) * w * 0.2f, w * 0.04f);
        }
        var box = Shape.RoundRect(w * 0.18f, w * 0.5f, w * 0.64f, w * 0.42f, w * 0.04f);
        Glossy(c, box, Palette.Red, 4f);
        c.Fill(Shape.Rect(cx - w * 0.06f, w * 0.5f, w * 0.12f, w * 0.42f), Palette.Gold.Base);
        float lidY = open ? w * 0.22f : w * 0.38f;
        var lid = Shape.RoundRect(w * 0.13f, lidY, w * 0.74f, w * 0.14f, w * 0.04f);
        Glossy(c, open ? lid.Translate(w * 0.08f, 0) : lid, Palette.Red, 4f, shadow: false);
        c.Fill(Shape.Rect(cx - w * 0.06f + (open ? w * 0.08f : 0), lidY, w * 0.12f, w * 0.14f), Palette.Gold.Base);
        if (!open)
        {
            Glossy(c, Shape.Ellipse(cx - w * 0.12f, lidY - w * 0.05f, w * 0.12f, w * 0.07f), Palette.Gold, 3f, shadow: false);
            Glossy(c, Shape.Ellipse(cx + w * 0.12f, lidY - w * 0.05f, w * 0.12f, w * 0.07f), Palette.Gold, 3f, shadow: false);
        }
    }

    /// <summary>A band of clouds that repeats sideways (nothing touches its left and right edges).</summary>
    public static void PaintCloudStrip(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        BackdropArt.PaintCloud(c, w * 0.16f, h * 0.55f, w * 0.2f, 0.8f);
        BackdropArt.PaintCloud(c, w * 0.5f, h * 0.35f, w * 0.14f, 0.65f);
        BackdropArt.PaintCloud(c, w * 0.8f, h * 0.6f, w * 0.22f, 0.75f);
    }

    public static void PaintBubble(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        var body = Shape.RoundRect(4, 4, w - 8, h - 20, 30).Union(Shape.Polygon(V(w * 0.45f, h - 18), V(w * 0.55f, h - 18), V(w * 0.5f, h - 2)));
        c.Fill(body.Inflate(3), Palette.Ink.WithAlpha(0.8f));
        c.Fill(body, Color.White);
    }

    public static void PaintRibbon(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        var band = Shape.Polygon(V(0, h * 0.2f), V(w, h * 0.2f), V(w - 40, h * 0.55f), V(w, h * 0.9f), V(0, h * 0.9f), V(40, h * 0.55f));
        c.Fill(band.Translate(0, 4), Color.Black.WithAlpha(0.2f));
        c.Fill(band, Paint.Linear(V(0, h * 0.2f), V(0, h * 0.9f), Palette.Orange.Light, Palette.Orange.Dark));
        c.Fill(Shape.Rect(50, h * 0.28f, w - 100, 4), Color.White.WithAlpha(0.4f));
    }
}
