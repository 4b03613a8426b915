/*
 * Draws a single piece of scenery onto a pixel canvas: Paint takes a Flora value and hands the
 * work to a painter here, or to ChapterArt or BackdropArt. The painters here keep no state; they
 * place their shapes at fractions of size from the ground point (x, groundY), so a piece scales as
 * a whole. Y grows downwards, so heights are subtracted from groundY. Shapes are laid from back to
 * front, and the order of the calls decides what stays visible.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>What grows (or stands) on a chapter's hills and along its road.</summary>
public enum Flora { Tree, Palm, Pine, Blossom, Autumn, Reed, Rock, Jungle, Lavender, Mushroom, Firefly, Basalt, Crystal, Tent }

/// <summary>The outline of a chapter's far skyline.</summary>
public enum Ridge { Peaks, Rolling, Mesas, Volcano, Spires }

/// <summary>Painters of the chapters' scenery pieces, each standing on a ground point with a size in pixels.</summary>
public static class ChapterFlora
{
    /// <summary>
    /// Not each argument reaches each kind: snow is passed on for Pine alone, and Palm, Blossom and
    /// the default tree ignore deco. Palm and Pine are also drawn at 1.1 times the given size.
    /// </summary>
    public static void Paint(PixelCanvas c, Flora kind, float x, float groundY, float size, Tone deco, bool snow)
    {
        switch (kind)
        {
            case Flora.Palm: ChapterArt.PaintPalm(c, x, groundY, size * 1.1f); break;
            case Flora.Pine: ChapterArt.PaintPine(c, x, groundY, size * 1.1f, deco, snow); break;
            case Flora.Blossom: RoundTree(c, x, groundY, size, Tone.Of("#FF9CC8", 0.45f, 0.35f), petals: true); break;
            case Flora.Autumn: RoundTree(c, x, groundY, size, deco, petals: false); break;
            case Flora.Reed: Reeds(c, x, groundY, size, deco); break;
            case Flora.Rock: Pillar(c, x, groundY, size, deco); break;
            case Flora.Jungle: Fern(c, x, groundY, size, deco); break;
            case Flora.Lavender: Lavender(c, x, groundY, size, deco); break;
            case Flora.Mushroom: Mushroom(c, x, groundY, size, deco); break;
            case Flora.Firefly: NightTree(c, x, groundY, size, deco); break;
            case Flora.Basalt: Basalt(c, x, groundY, size, deco); break;
            case Flora.Crystal: Crystal(c, x, groundY, size, deco); break;
            case Flora.Tent: Tent(c, x, groundY, size, deco); break;
            // Catches Tree and also any value without a case, so a new Flora member silently
            // becomes a plain tree until it gets its own line here.
            default: BackdropArt.PaintTree(c, x, groundY, size); break;
        }
    }

    private static void RoundTree(PixelCanvas c, float x, float groundY, float size, Tone crownTone, bool petals)
    {
        // The trunk reaches 0.5 of size above the ground while the crown starts at about 0.34, so
        // the crown, painted next, must come second to hide the trunk's top.
        c.Fill(Shape.RoundRect(x - size * 0.07f, groundY - size * 0.5f, size * 0.14f, size * 0.5f, size * 0.04f), Palette.Wood.Dark);
        var crown = Shape.Circle(x, groundY - size * 0.72f, size * 0.34f)
            .SmoothUnion(Shape.Circle(x - size * 0.26f, groundY - size * 0.56f, size * 0.22f), size * 0.1f)
            .SmoothUnion(Shape.Circle(x + size * 0.26f, groundY - size * 0.58f, size * 0.22f), size * 0.1f);
        Glossy(c, crown, crownTone, size * 0.04f, shadow: false, gloss: 0.3f);
        for (int i = 0; i < 6; i++)
        {
            // Steps of 1.7 radians (about 97 degrees) go round the crown more than once without
            // two of the six marks landing on the same spot. Nothing is random, so a repaint gives
            // the same tree.
            float a = i * 1.7f;
            float px = x + MathF.Cos(a) * size * 0.25f, py = groundY - size * 0.66f + MathF.Sin(a) * size * 0.16f;
            if (petals) c.Fill(Shape.Circle(px, py, size * 0.04f), Color.White.WithAlpha(0.85f));
            else c.Fill(Shape.Leaf(px, py, size * 0.09f, a * 40f), crownTone.Dark.WithAlpha(0.7f));
        }
    }

    private static void Reeds(PixelCanvas c, float x, float groundY, float size, Tone tone)
    {
        for (int k = -2; k <= 2; k++)
        {
            // Adding 5 keeps the left side of % positive, since C# would give a negative remainder
            // for a negative k. For k from -2 to 2 the remainders are 0, 1, 2, 0, 1, so the stems
            // stand 0.6, 0.72, 0.84, 0.6 and 0.72 of size high.
            float top = groundY - size * (0.6f + 0.12f * ((k + 5) % 3));
            // The tip moves further out than the foot in proportion to k, so the clump fans open:
            // for k = 2 the foot is 0.16 and the tip 0.24 of size to the right, while the middle
            // stem stays upright.
            float bx = x + k * size * 0.08f, tx = bx + k * size * 0.04f;
            c.Fill(Shape.Line(V(bx, groundY), V(tx, top), size * 0.025f), tone.Dark);
            // Even k (-2, 0, 2) gets a brown head at the tip; the two odd stems get a leaf, turned
            // to -130 and -70 degrees.
            if (k % 2 == 0) c.Fill(Shape.RoundRect(tx - size * 0.03f, top - size * 0.02f, size * 0.06f, size * 0.16f, size * 0.03f), Palette.Wood.Dark);
            else c.Fill(Shape.Leaf(tx, top + size * 0.1f, size * 0.14f, -100f + k * 30f), tone.Base);
        }
        c.Fill(Shape.Ellipse(x + size * 0.25f, groundY + size * 0.02f, size * 0.16f, size * 0.05f), Palette.Green.Base.WithAlpha(0.9f));
    }

    private static void Pillar(PixelCanvas c, float x, float groundY, float size, Tone tone)
    {
        var rock = Shape.Polygon(V(x - size * 0.22f, groundY), V(x - size * 0.16f, groundY - size * 0.8f), V(x - size * 0.05f, groundY - size * 0.86f),
            V(x + size * 0.14f, groundY - size * 0.78f), V(x + size * 0.2f, groundY));
        Glossy(c, Soft(rock, 3), tone, size * 0.02f, shadow: false, gloss: 0.15f);
        // Bands lie at 0.2, 0.4 and 0.6 of size above the ground. They are cut to the rock because
        // it narrows upwards: at 0.6 its right side is about 0.15 from the centre, but the band
        // reaches 0.18.
        for (int i = 1; i <= 3; i++)
            c.Fill(Shape.Rect(x - size * 0.18f, groundY - size * 0.2f * i, size * 0.36f, size * 0.02f).Intersect(rock), tone.Dark.WithAlpha(0.5f));
    }

    private static void Fern(PixelCanvas c, float x, float groundY, float size, Tone tone)
    {
        c.Fill(Shape.Polyline(size * 0.06f, V(x, groundY), V(x - size * 0.04f, groundY - size * 0.5f), V(x + size * 0.02f, groundY - size * 0.8f)), Palette.Wood.Base);
        // Has to equal the last point of the trunk line above, or the fronds come loose from it.
        var top = V(x + size * 0.02f, groundY - size * 0.8f);
        for (int k = 0; k < 7; k++)
        {
            // Runs from -3.6 degrees (right) to -176.4 degrees (left) in steps of 28.8; negative
            // angles point up because Y grows downwards.
            float a = -MathF.PI * (0.02f + 0.16f * k);
            // The 0.7 flattens the fan and the 0.35 pulls it down, so the outer fronds droop. The
            // middle one (k = 3) ends 0.175 of size above the top, the first (k = 0) about 0.15
            // below it.
            var tip = top + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.7f + 0.35f) * size * 0.5f;
            c.Fill(Shape.Leaf((top.X + tip.X) / 2, (top.Y + tip.Y) / 2, size * 0.3f, a * 180f / MathF.PI, 0.34f), k % 2 == 0 ? tone.Base : tone.Light);
        }
        c.Fill(Shape.Circle(x - size * 0.12f, groundY - size * 0.2f, size * 0.05f), Palette.Orange.Base);
    }

    private static void Lavender(PixelCanvas c, float x, float groundY, float size, Tone tone)
    {
        for (int k = -3; k <= 3; k++)
        {
            // The clump is domed: 0.53 of size high at k = 0, falling to 0.45 at k = -3 and 3. The
            // product is already a float when it is divided, so no step is lost to integer
            // division.
            float bx = x + k * size * 0.07f, top = groundY - size * (0.45f + 0.08f * (3 - Math.Abs(k)) / 3f);
            // Stalks share one foot at x and stop 0.1 of size below the top, where the blossom
            // dots painted next cover their ends.
            c.Fill(Shape.Line(V(x, groundY), V(bx, top + size * 0.1f), size * 0.02f), Palette.Green.Dark);
            for (int j = 0; j < 4; j++) c.Fill(Shape.Circle(bx, top + j * size * 0.04f, size * 0.03f), j % 2 == 0 ? tone.Base : tone.Light);
        }
    }

    private static void Mushroom(PixelCanvas c, float x, float groundY, float size, Tone tone)
    {
        c.Fill(Shape.RoundRect(x - size * 0.09f, groundY - size * 0.5f, size * 0.18f, size * 0.5f, size * 0.06f), Hex("#FFF3DC"));
        // The rectangle ends 0.5 of size above the ground, which cuts the ellipse just below its
        // middle and leaves a flat-bottomed dome. That edge meets the top of the stem, so the two
        // 0.5 values must change together.
        var cap = Shape.Ellipse(x, groundY - size * 0.52f, size * 0.36f, size * 0.22f).Intersect(Shape.Rect(x - size, groundY - size * 1.2f, size * 2, size * 0.7f));
        Glossy(c, cap, tone, size * 0.025f, shadow: false, gloss: 0.35f);
        for (int i = -1; i <= 1; i++) c.Fill(Shape.Circle(x + i * size * 0.17f, groundY - size * (0.62f + 0.06f * (1 - Math.Abs(i))), size * 0.045f), Color.White.WithAlpha(0.95f));
    }

    private static void NightTree(PixelCanvas c, float x, float groundY, float size, Tone tone)
    {
        ChapterArt.PaintPine(c, x, groundY, size, tone, snow: false);
        for (int i = 0; i < 4; i++)
        {
            // Using x as the phase gives trees at different places different light patterns, while
            // the same x repeats its own. Heights climb from 0.3 to 0.84 of size.
            float fx = x + MathF.Cos(i * 2.1f + x) * size * 0.35f, fy = groundY - size * (0.3f + 0.18f * i);
            // The full name is needed because plain Paint means this class's own method here. The
            // gradient reaches zero alpha at the circle's radius, so the halo has no hard edge.
            c.Fill(Shape.Circle(fx, fy, size * 0.08f), Brindlemoor.Engine.Imaging.Paint.Radial(V(fx, fy), size * 0.08f, Hex("#FFF59A").WithAlpha(0.8f), Hex("#FFF59A").WithAlpha(0)));
            c.Fill(Shape.Circle(fx, fy, size * 0.018f), Hex("#FFFBD0"));
        }
    }

    private static void Basalt(PixelCanvas c, float x, float groundY, float size, Tone tone)
    {
        var rock = Shape.Polygon(V(x - size * 0.3f, groundY), V(x - size * 0.2f, groundY - size * 0.42f), V(x + size * 0.02f, groundY - size * 0.55f),
            V(x + size * 0.24f, groundY - size * 0.38f), V(x + size * 0.3f, groundY));
        Glossy(c, Soft(rock, 3), tone, size * 0.02f, shadow: false, gloss: 0.12f);
        var crack = Shape.Polyline(size * 0.025f, V(x - size * 0.08f, groundY - size * 0.02f), V(x - size * 0.02f, groundY - size * 0.22f), V(x + size * 0.06f, groundY - size * 0.3f));
        // The glow goes down before the crack itself, so the bright line stays sharp on top of it.
        c.Glow(crack, size * 0.06f, Hex("#FF7A1A").WithAlpha(0.8f));
        c.Fill(crack, Hex("#FFC24A"));
    }

    private static void Tent(PixelCanvas c, float x, float groundY, float size, Tone tone)
    {
        float half = size * 0.3f, top = groundY - size * 0.7f;
        var body = Shape.Polygon(V(x - half, groundY), V(x - half * 0.9f, groundY - size * 0.32f), V(x, top), V(x + half * 0.9f, groundY - size * 0.32f), V(x + half, groundY));
        // A slightly larger dark copy under the white body leaves a rim 0.02 of size wide as the
        // outline.
        c.Fill(body.Inflate(size * 0.02f), tone.Dark);
        c.Fill(body, Color.White);
        // stripes from the top of the pole down to the ground
        for (int k = -2; k <= 2; k += 2)
        {
            // With k at -2, 0 and 2 the feet span -1 to -0.6, -0.2 to 0.2 and 0.6 to 1 of half, so
            // coloured and white bands are equally wide at the ground.
            var stripe = Shape.Polygon(V(x, top), V(x + (k - 0.5f) * half * 0.4f, groundY), V(x + (k + 0.5f) * half * 0.4f, groundY)).Intersect(body);
            c.Fill(stripe, tone.Base);
        }
        c.Fill(Shape.RoundRect(x - size * 0.06f, groundY - size * 0.18f, size * 0.12f, size * 0.18f, size * 0.05f), Palette.Ink.WithAlpha(0.55f));
        c.Fill(Shape.Line(V(x, top), V(x, top - size * 0.16f), size * 0.02f), Palette.Wood.Dark);
        c.Fill(Shape.Polygon(V(x, top - size * 0.16f), V(x + size * 0.14f, top - size * 0.12f), V(x, top - size * 0.08f)), Palette.Yellow.Base);
    }

    private static void Crystal(PixelCanvas c, float x, float groundY, float size, Tone tone)
    {
        // Spikes overlap and are painted left to right, so the tall middle one covers part of the
        // left one and is itself partly covered by the right.
        for (int k = -1; k <= 1; k++)
        {
            float h = size * (k == 0 ? 0.85f : 0.55f), w = size * (k == 0 ? 0.12f : 0.09f), bx = x + k * size * 0.14f;
            // The k * w * 0.3 term leans the side tips outwards and is zero for the middle spike.
            var spike = Shape.Polygon(V(bx - w, groundY), V(bx - w * 0.8f, groundY - h * 0.8f), V(bx + k * w * 0.3f, groundY - h), V(bx + w * 0.8f, groundY - h * 0.8f), V(bx + w, groundY));
            Glossy(c, spike, tone, size * 0.015f, shadow: false, gloss: 0.5f);
        }
        Sparkle(c, x + size * 0.05f, groundY - size * 0.7f, size * 0.06f);
    }
}
