using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;

namespace Brindlemoor.Art;

/// <summary>Shared brushes of the painted art: glossy bodies, outlines, shadows, sprite wrapping.</summary>
public static class ArtKit
{
    /// <summary>A sprite whose pixels are painted the first time they are needed.</summary>
    public static Sprite Lazy(string sheet, string name, int w, int h, Action<PixelCanvas> paint, float pixelsPerUnit = 100f, Vector4 border = default, Vector2? pivot = null)
    {
        var tex = new Texture2D($"{sheet}/{name}", w, h, t =>
        {
            var c = new PixelCanvas(t.Width, t.Height);
            try { paint(c); }
            catch (Exception e) { Log.Error($"[Art] Painting '{t.Name}' failed: {e.Message}"); }
            return c.Pixels;
        });
        return new Sprite(name, tex, 0, 0, w, h, pixelsPerUnit, pivot, border);
    }

    /// <summary>Paints a standalone canvas (tests, tools).</summary>
    public static PixelCanvas PaintCanvas(int w, int h, Action<PixelCanvas> paint)
    {
        var c = new PixelCanvas(w, h);
        paint(c);
        return c;
    }

    /// <summary>
    /// A glossy candy body: soft shadow, dark outline, a top-lit gradient body, an inner rim and a sheen.
    /// </summary>
    public static void Glossy(PixelCanvas c, Shape shape, Tone tone, float outline = 3f, bool shadow = true, float gloss = 0.6f)
    {
        var b = shape.Bounds;
        float size = MathF.Min(b.Width, b.Height);
        if (shadow) c.Shadow(shape.Inflate(outline * 0.5f), 0, size * 0.045f + 1f, size * 0.05f + 1f, Palette.Shadow);
        if (outline > 0) c.Fill(shape.Inflate(outline), tone.Dark);
        var body = Paint.Linear(new Vector2(0, b.Y0), new Vector2(0, b.Y1),
            (0f, tone.Light), (0.45f, tone.Base), (1f, Color.Lerp(tone.Base, tone.Dark, 0.55f)));
        c.Fill(shape, body);
        // Light from the top left, shade to the bottom right.
        c.Fill(shape, Paint.Radial(new Vector2(b.X0 + b.Width * 0.3f, b.Y0 + b.Height * 0.25f), size * 0.9f,
            (0f, Color.White.WithAlpha(0.22f)), (1f, Color.White.WithAlpha(0f))));
        c.Stroke(shape.Inflate(-size * 0.045f), MathF.Max(1f, size * 0.03f), Color.Lerp(tone.Light, Color.White, 0.3f).WithAlpha(0.35f));
        if (gloss > 0) c.Gloss(shape, gloss);
    }

    /// <summary>A small four-point twinkle.</summary>
    public static void Sparkle(PixelCanvas c, float x, float y, float r, Color? color = null)
    {
        var col = color ?? Color.White;
        c.Fill(Shape.Star(x, y, r, r * 0.28f, 4, -90f), col);
        c.Fill(Shape.Circle(x, y, r * 0.3f), col);
    }

    /// <summary>Lightly rounded polygon.</summary>
    public static Shape Soft(Shape s, float r) => s.Inflate(-r).Inflate(r);

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Greys a finished picture for its "off" / locked form.</summary>
    public static void Off(PixelCanvas c) => c.Desaturate(0.25f);

    public static Color Hex(string hex) => Color.FromHex(hex);
}
