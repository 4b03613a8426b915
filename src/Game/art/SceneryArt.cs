/*
 * Paints the map scenery one layer at a time: PaintLayer takes the theme's colours from Of, draws
 * a Ridge as the land and scatters details over it. Ridge closes on whole periods and Wrapped
 * redraws whatever crosses a side edge, which together make the layer tile. Props stand on the
 * land because PaintLayer works out their ground height with the same sine as the ridge, so the
 * numbers in both places must change together. Draw order decides what covers what, and the order
 * of random draws decides where things land.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>
/// The world map's three scenery layers (far, middle, near) for each chapter theme. Every layer
/// repeats seamlessly left to right, so a chapter can scroll over as many copies as it needs.
/// </summary>
public static class SceneryArt
{
    /// <summary>
    /// Hollow has no case of its own in Of or Prop; it is the default there, so an unknown theme
    /// name is painted with Hollow's colours and props.
    /// </summary>
    public static readonly string[] Themes = { "Hollow", "Shore", "Frost" };
    public static readonly string[] Layers = { "Far", "Middle", "Near" };
    /// <summary>
    /// PaintLayer measures from the canvas it is given, but some details are fixed in pixels, such
    /// as the 48 by 4 glints on the sea, so another size changes their proportions.
    /// </summary>
    public const int LayerWidth = 1024, LayerHeight = 1024;

    private sealed record Theme(Color SkyTop, Color SkyLow, Tone Far, Tone Mid, Tone Near, Tone Accent);

    private static Theme Of(string name) => name switch
    {
        "Shore" => new Theme(Hex("#4FC3FF"), Hex("#E4F8FF"), Tone.Of("#7FC7E8", 0.3f, 0.3f), Tone.Of("#F2D7A0", 0.3f, 0.35f), Tone.Of("#E9C27E", 0.35f, 0.4f), Tone.Of("#2FA8E0")),
        "Frost" => new Theme(Hex("#7AA8FF"), Hex("#F1F6FF"), Tone.Of("#B9C9EE", 0.4f, 0.3f), Tone.Of("#E3ECFA", 0.4f, 0.25f), Tone.Of("#FFFFFF", 0.2f, 0.18f), Tone.Of("#8FC8F0")),
        _ => new Theme(Hex("#5CC8FF"), Hex("#FFF1D6"), Tone.Of("#9ED39A", 0.3f, 0.3f), Tone.Of("#6CC35A", 0.35f, 0.4f), Tone.Of("#4FAE45", 0.35f, 0.45f), Tone.Of("#E8A25A")),
    };

    // a ridge line that repeats every `w` pixels: a sum of whole-period waves
    private static Shape Ridge(float w, float h, float baseY, float amp, int waves, float phase, int bumps = 0, float bumpAmp = 0)
    {
        // The outline starts below the bottom-left corner, 4 pixels outside the canvas, and ends
        // at the matching corner on the right.
        var pts = new List<Vector2> { V(-4, h + 4) };
        for (int i = 0; i <= 96; i++)
        {
            float t = i / 96f, x = w * t;
            // Y grows downwards, so subtracting raises the ridge. A whole number of waves gives
            // the same height at t = 0 and t = 1.
            float y = baseY - amp * MathF.Sin(t * MathF.PI * 2 * waves + phase);
            // The absolute value halves the sine's period, so any whole number of bumps, even an
            // odd one like the mountains' 5, meets itself at the edges.
            if (bumps > 0) y -= bumpAmp * MathF.Abs(MathF.Sin(t * MathF.PI * bumps + phase * 2));
            pts.Add(V(x, y));
        }
        // Index 1 is the first ridge point and, until the closing corner is added, the last index
        // is the final one. Both move 4 pixels outwards so the sides of the shape, and Near's
        // stroke along them, fall outside the canvas.
        pts[1] = pts[1] with { X = -4 };
        pts[^1] = pts[^1] with { X = w + 4 };
        pts.Add(V(w + 4, h + 4));
        return Shape.Polygon(pts.ToArray());
    }

    // draws something at x and at its wrapped copies so the layer tiles
    private static void Wrapped(PixelCanvas c, float x, float reach, Action<float> draw)
    {
        // Reach must cover half the drawn width or the seam cuts it off. On a canvas 1024 wide, x
        // = 10 with reach 30 draws at 10 and 1034, and x = 1000 draws at 1000 and -24.
        draw(x);
        if (x - reach < 0) draw(x + c.Width);
        if (x + reach > c.Width) draw(x - c.Width);
    }

    /// <summary>
    /// Far covers the whole canvas with sky, while Middle and Near leave what is above their land
    /// and props untouched, so they can be laid over it. An unknown layer name paints nothing.
    /// </summary>
    public static void PaintLayer(PixelCanvas c, string theme, string layer)
    {
        var th = Of(theme);
        float w = c.Width, h = c.Height;
        // The seed comes from the name lengths, so a layer looks the same on every run. Shore and
        // Frost both have five letters and so share their random sequence in each layer.
        uint s = (uint)(theme.Length * 7919 + layer.Length * 104729);
        // A xorshift generator giving 0 to 0.9999. Each call advances s, so adding or moving a
        // call shifts everything placed after it; a zero state would stay zero.
        float R() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s % 10000) / 10000f; }
        switch (layer)
        {
            case "Far":
                c.Fill(Shape.Rect(0, 0, w, h), Paint.Linear(V(0, 0), V(0, h * 0.75f), th.SkyTop, th.SkyLow));
                c.Fill(Shape.Circle(w * 0.78f, h * 0.16f, w * 0.06f), Paint.Radial(V(w * 0.78f, h * 0.16f), w * 0.12f, Hex("#FFF8D0"), Hex("#FFE27A")));
                for (int i = 0; i < 4; i++)
                {
                    float x = w * (0.12f + i * 0.25f), y = h * (0.1f + (i % 2) * 0.12f), size = w * (0.16f + R() * 0.08f);
                    Wrapped(c, x, size, xx => BackdropArt.PaintCloud(c, xx, y, size, 0.85f));
                }
                var mountains = Ridge(w, h, h * 0.55f, h * 0.05f, 2, 0.3f, 5, h * 0.14f);
                c.Fill(mountains, Paint.Linear(V(0, h * 0.3f), V(0, h), th.Far.Light, th.Far.Base));
                // Taking away a copy moved down by 5% of the height leaves only a band of that
                // depth along the ridge, as snow.
                if (theme == "Frost")
                    c.Fill(mountains.Subtract(mountains.Translate(0, h * 0.05f)), Color.White.WithAlpha(0.92f));
                if (theme == "Shore")
                {
                    // Painted after the mountains, so the sea hides their lower part.
                    c.Fill(Shape.Rect(0, h * 0.62f, w, h * 0.38f), Paint.Linear(V(0, h * 0.62f), V(0, h), th.Accent.Light, th.Accent.Base));
                    for (int i = 0; i < 14; i++)
                    {
                        float x = R() * w, y = h * (0.66f + R() * 0.3f);
                        Wrapped(c, x, 30, xx => c.Fill(Shape.RoundRect(xx - 24, y, 48, 4, 2), Color.White.WithAlpha(0.5f)));
                    }
                }
                break;
            case "Middle":
                var hills = Ridge(w, h, h * 0.66f, h * 0.04f, 3, 1.1f);
                c.Fill(hills, Paint.Linear(V(0, h * 0.6f), V(0, h), th.Mid.Light, th.Mid.Base));
                for (int i = 0; i < 9; i++)
                {
                    // One prop per ninth of the width, between 0.3 and 0.7 of its slot. The angle,
                    // 6 pi with phase 1.1, is the ridge's 3 waves again, and the extra 6 pixels
                    // sink the foot into the hill. A wrapped copy can reuse this height because
                    // the ridge repeats at the canvas width.
                    float x = w * (i + 0.3f + R() * 0.4f) / 9f, ground = h * 0.66f - h * 0.04f * MathF.Sin(x / w * MathF.PI * 6 + 1.1f) + 6;
                    float size = w * (0.07f + R() * 0.04f);
                    Wrapped(c, x, size, xx => Prop(c, theme, xx, ground, size, false));
                }
                break;
            case "Near":
                // The switch sections share one scope, so calling this ridge ground would clash
                // with the loop variables of that name.
                var ground2 = Ridge(w, h, h * 0.8f, h * 0.025f, 2, 2.3f);
                c.Fill(ground2, Paint.Linear(V(0, h * 0.76f), V(0, h), th.Near.Light, th.Near.Base));
                c.Stroke(ground2, 4, th.Near.Dark.WithAlpha(0.25f));
                for (int i = 0; i < 7; i++)
                {
                    // Repeats the ridge above: 4 pi is its 2 waves, with the same phase and
                    // amplitude.
                    float x = w * (i + 0.2f + R() * 0.6f) / 7f, ground = h * 0.8f - h * 0.025f * MathF.Sin(x / w * MathF.PI * 4 + 2.3f) + 10;
                    float size = w * (0.1f + R() * 0.05f);
                    Wrapped(c, x, size, xx => Prop(c, theme, xx, ground, size, true));
                }
                for (int i = 0; i < 40; i++)
                {
                    // The ridge dips no lower than 82.5% of the height, so starting at 84% keeps
                    // the dots on the land.
                    float x = R() * w, y = h * (0.84f + R() * 0.15f);
                    var col = theme == "Frost" ? Hex("#DDE8F8") : theme == "Shore" ? Hex("#F7E2B8") : new[] { Palette.Yellow.Light, Color.White, Palette.Pink.Light }[i % 3];
                    Wrapped(c, x, 8, xx => c.Fill(Shape.Circle(xx, y, 3 + R() * 4), col));
                }
                break;
        }
    }

    // a scenery prop standing on the ground: trees, palms and rocks, pines and snowmen
    private static void Prop(PixelCanvas c, string theme, float x, float ground, float size, bool near)
    {
        // X and ground mark the middle of the foot, and parts are placed upwards from it in
        // fractions of size.
        switch (theme)
        {
            case "Shore":
                if (near)
                {
                    var rock = Shape.Ellipse(x, ground - size * 0.15f, size * 0.45f, size * 0.28f);
                    Glossy(c, rock, Tone.Of("#A7A9B8"), 2, shadow: false, gloss: 0.25f);
                    c.Fill(Shape.Star(x + size * 0.3f, ground - size * 0.05f, size * 0.14f, size * 0.06f), Palette.Orange.Base);
                }
                else
                {
                    c.Fill(Shape.Polyline(size * 0.1f, V(x, ground), V(x + size * 0.1f, ground - size * 0.6f), V(x + size * 0.05f, ground - size * 1.1f)), Palette.Wood.Base);
                    for (int k = 0; k < 5; k++)
                    {
                        // The five fronds point at -160, -125, -90, -55 and -20 degrees; negative
                        // angles point up here.
                        float a = (-160 + k * 35) * MathF.PI / 180;
                        // The added 0.2 of size lowers each tip, so the outer fronds hang below
                        // the crown while the middle one stays above it.
                        var tip = V(x + size * 0.05f + MathF.Cos(a) * size * 0.55f, ground - size * 1.1f + MathF.Sin(a) * size * 0.3f + size * 0.2f);
                        c.Fill(Shape.Polyline(size * 0.12f, V(x + size * 0.05f, ground - size * 1.1f), (V(x + size * 0.05f, ground - size * 1.1f) + tip) / 2 - V(0, size * 0.1f), tip), Palette.Green.Base);
                    }
                }
                break;
            case "Frost":
                if (near)
                {
                    var body = Shape.Circle(x, ground - size * 0.3f, size * 0.3f).Union(Shape.Circle(x, ground - size * 0.75f, size * 0.2f));
                    Glossy(c, body, Tone.Of("#FFFFFF", 0.1f, 0.2f), 2, shadow: false, gloss: 0.2f);
                    c.Fill(Shape.Polygon(V(x, ground - size * 0.78f), V(x + size * 0.2f, ground - size * 0.74f), V(x, ground - size * 0.7f)), Palette.Orange.Base);
                    c.Fill(Shape.RoundRect(x - size * 0.2f, ground - size * 0.6f, size * 0.4f, size * 0.06f, 3), Palette.Red.Base);
                }
                else
                {
                    c.Fill(Shape.Rect(x - size * 0.05f, ground - size * 0.3f, size * 0.1f, size * 0.3f), Palette.Wood.Dark);
                    for (int k = 0; k < 3; k++)
                    {
                        // From top to bottom the tiers peak at 1.2, 0.95 and 0.7 of size and grow
                        // wider, each painted over the one before.
                        var tier = Shape.Polygon(V(x, ground - size * (1.2f - k * 0.25f)), V(x + size * (0.25f + k * 0.08f), ground - size * (0.6f - k * 0.2f)), V(x - size * (0.25f + k * 0.08f), ground - size * (0.6f - k * 0.2f)));
                        c.Fill(tier, Tone.Of("#3E8E6A").Base);
                        // The rectangle ends at 1.05, 0.8 and 0.55 of size above the ground, so
                        // snow covers the top 0.15 of each tier.
                        c.Fill(tier.Intersect(Shape.Rect(x - size, ground - size * 1.3f, size * 2, size * (0.25f + k * 0.25f))), Color.White.WithAlpha(0.85f));
                    }
                }
                break;
            default:
                if (near)
                {
                    var bush = Shape.Circle(x, ground - size * 0.2f, size * 0.25f).SmoothUnion(Shape.Circle(x - size * 0.25f, ground - size * 0.1f, size * 0.18f), 6).SmoothUnion(Shape.Circle(x + size * 0.25f, ground - size * 0.1f, size * 0.2f), 6);
                    Glossy(c, bush, Tone.Of("#3A9E3F"), 2, shadow: false, gloss: 0.25f);
                    foreach (var dx in new[] { -0.15f, 0.12f }) c.Fill(Shape.Circle(x + dx * size, ground - size * 0.25f, size * 0.05f), Palette.Red.Light);
                }
                else BackdropArt.PaintTree(c, x, ground, size * 1.4f);
                break;
        }
    }
}
