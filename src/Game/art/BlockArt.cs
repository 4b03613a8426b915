/*
 * Paints the board's blocks from simple shapes, scaled by the canvas size so that proportions hold
 * at any resolution. PaintBlock takes its outline from BlockShape, gives it the shared glossy
 * finish and adds a detail for some colours. The special blocks each have their own painter, which
 * layers parts from back to front, so the order of fills decides what hides what. Those painters
 * take their scale from the width alone and use it for both axes, so they expect a square canvas.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>The six normal blocks (each colour its own shape) and the special blocks.</summary>
public static class BlockArt
{
    /// <summary>The outline of a colour's block in a square of <paramref name="px"/> pixels.</summary>
    public static Shape BlockShape(int color, float px)
    {
        // The shape is centred in the square and sized from 80% of it, which leaves room for
        // outline and shadow. With px = 96 the centre is 48 and s is 76.8, so the rounded square
        // is about 66 pixels wide.
        float c = px / 2f, s = px * 0.80f;
        // The index follows the colour order red, orange, yellow, green, blue, purple. Any other
        // value gives a plain circle instead of failing.
        return color switch
        {
            0 => Shape.Heart(c, c + px * 0.03f, s * 1.02f),
            1 => Shape.RoundRect(c - s * 0.43f, c - s * 0.43f, s * 0.86f, s * 0.86f, s * 0.2f),
            2 => Soft(Shape.Star(c, c + px * 0.035f, s * 0.56f, s * 0.29f, 5), s * 0.07f),
            3 => Shape.Leaf(c, c, s * 1.16f, -45f, 0.3f),
            4 => Shape.Drop(c, c, s * 1.05f),
            5 => Soft(Shape.Polygon(V(c - s * 0.3f, c - s * 0.38f), V(c + s * 0.3f, c - s * 0.38f), V(c + s * 0.52f, c - s * 0.1f), V(c, c + s * 0.5f), V(c - s * 0.52f, c - s * 0.1f)), s * 0.06f),
            _ => Shape.Circle(c, c, s * 0.45f),
        };
    }

    /// <summary>
    /// An index outside 0 to 5 still paints: BlockShape returns its circle and the clamp picks the
    /// nearest end of the tones, so 7 becomes a circle in the tone of index 5 without a face
    /// detail.
    /// </summary>
    public static void PaintBlock(PixelCanvas c, int color)
    {
        float px = MathF.Min(c.Width, c.Height);
        var shape = BlockShape(color, px);
        var tone = Palette.BlockTones[Math.Clamp(color, 0, 5)];
        Glossy(c, shape, tone, outline: px * 0.035f);
        var b = shape.Bounds;
        // A little face detail per shape keeps them readable at a glance.
        switch (color)
        {
            case 3: // leaf vein
                // Runs from lower left to upper right, along the leaf that BlockShape tilts by -45
                // degrees.
                c.Fill(Shape.Line(V(b.X0 + b.Width * 0.28f, b.Y1 - b.Height * 0.28f), V(b.X1 - b.Width * 0.3f, b.Y0 + b.Height * 0.3f), px * 0.035f), tone.Dark.WithAlpha(0.45f));
                break;
            case 5: // gem facets
            {
                // These repeat BlockShape's centre and scale, and the facets are laid just inside
                // its gem corners (0.36 against 0.38 at the top, 0.44 against 0.5 at the tip).
                // Change both together.
                float cc = px / 2, ss = px * 0.8f;
                c.Fill(Shape.Polygon(V(cc - ss * 0.3f, cc - ss * 0.36f), V(cc + ss * 0.3f, cc - ss * 0.36f), V(cc + ss * 0.18f, cc - ss * 0.1f), V(cc - ss * 0.18f, cc - ss * 0.1f)), Color.White.WithAlpha(0.22f));
                c.Fill(Shape.Polygon(V(cc - ss * 0.18f, cc - ss * 0.1f), V(cc + ss * 0.18f, cc - ss * 0.1f), V(cc, cc + ss * 0.44f)), tone.Dark.WithAlpha(0.18f));
                break;
            }
        }
        Sparkle(c, b.X0 + b.Width * 0.3f, b.Y0 + b.Height * 0.28f, px * 0.06f, Color.White.WithAlpha(0.9f));
    }

    public static void PaintRocket(PixelCanvas c, bool vertical, bool enhanced)
    {
        float px = c.Width, cx = px / 2, cy = px / 2;
        var body = Tone.Of(enhanced ? "#FFC21A" : "#F4F7FF", enhanced ? 0.5f : 0.2f, 0.45f);
        var nose = enhanced ? Palette.Red : Palette.Red;
        float rot = vertical ? 90f : 0f;
        // Parts are laid out for a horizontal rocket and then turned about the canvas centre, so
        // one set of coordinates serves both directions.
        Shape T(Shape s) => s.Transform(V(cx, cy), rot, 1f);
        if (enhanced) c.Glow(Shape.Circle(cx, cy, px * 0.36f), px * 0.1f, Palette.Gold.Light.WithAlpha(0.8f));
        // flames on both ends (the rocket splits both ways)
        var flameL = T(Shape.Drop(0, 0, px * 0.3f).Rotate(-90f).Translate(px * 0.13f, cy));
        // The drop is turned at the origin and only then moved to its end of the rocket. Turning
        // it after the move would swing it away from that place.
        var flameR = T(Shape.Drop(0, 0, px * 0.3f).Rotate(90f).Translate(px * 0.87f, cy));
        c.Fill(flameL, Paint.Linear(V(0, 0), V(px, 0), Palette.Orange.Base, Palette.Yellow.Light));
        c.Fill(flameR, Paint.Linear(V(0, 0), V(px, 0), Palette.Yellow.Light, Palette.Orange.Base));
        // The corner radius is half the height, which makes the hull a capsule from 0.24 to 0.76
        // of the width. It covers the inner ends of the flames painted before it.
        var hull = T(Shape.RoundRect(px * 0.24f, cy - px * 0.15f, px * 0.52f, px * 0.3f, px * 0.15f));
        Glossy(c, hull, body, px * 0.03f);
        // nose cones both ways
        var coneL = T(Shape.Polygon(V(px * 0.14f, cy), V(px * 0.3f, cy - px * 0.15f), V(px * 0.3f, cy + px * 0.15f)).Inflate(1.5f));
        var coneR = T(Shape.Polygon(V(px * 0.86f, cy), V(px * 0.7f, cy - px * 0.15f), V(px * 0.7f, cy + px * 0.15f)).Inflate(1.5f));
        // The cones overlap the hull's rounded ends, so their own shadows are turned off to keep
        // them from darkening it.
        Glossy(c, coneL, nose, px * 0.025f, shadow: false);
        Glossy(c, coneR, nose, px * 0.025f, shadow: false);
        // stripe and window
        c.Fill(T(Shape.Rect(cx - px * 0.04f, cy - px * 0.15f, px * 0.08f, px * 0.3f)), (enhanced ? Palette.Red : Palette.Blue).Base.WithAlpha(0.9f));
        var window = T(Shape.Circle(cx, cy, px * 0.085f));
        // The dark ring reaches 0.11 px from the centre and the hull 0.15, so the stripe still
        // shows on both sides of the window.
        c.Fill(window.Inflate(px * 0.025f), Palette.Navy.Dark);
        c.Fill(window, Paint.Radial(V(cx - px * 0.03f, cy - px * 0.03f), px * 0.1f, Palette.Blue.Light, Palette.Blue.Dark));
        // direction arrows
        for (int s = -1; s <= 1; s += 2)
        {
            // The sign mirrors the arrow to each end. With px = 96 the right one has ax = 90.24,
            // its tip at 96 on the canvas edge and its back at 88.32.
            float ax = cx + s * px * 0.44f;
            var arrow = T(Shape.Polygon(V(ax + s * px * 0.06f, cy), V(ax - s * px * 0.02f, cy - px * 0.07f), V(ax - s * px * 0.02f, cy + px * 0.07f)));
            c.Fill(arrow.Inflate(px * 0.015f), Palette.Ink.WithAlpha(0.6f));
            c.Fill(arrow, Color.White);
        }
        if (enhanced)
        {
            // The sparkles skip the turn, so they sit in the same corners for both directions.
            Sparkle(c, px * 0.22f, px * 0.2f, px * 0.07f);
            Sparkle(c, px * 0.8f, px * 0.78f, px * 0.06f);
        }
    }

    public static void PaintPopcorn(PixelCanvas c)
    {
        float px = c.Width, cx = px / 2;
        // striped bucket
        var bucket = Shape.Polygon(V(px * 0.22f, px * 0.42f), V(px * 0.78f, px * 0.42f), V(px * 0.68f, px * 0.9f), V(px * 0.32f, px * 0.9f)).Inflate(px * 0.02f);
        c.Shadow(bucket, 0, px * 0.04f, px * 0.05f, Palette.Shadow);
        c.Fill(bucket.Inflate(px * 0.03f), Palette.Red.Dark);
        c.Fill(bucket, Color.White);
        for (int i = 0; i < 3; i++)
        {
            float x = px * (0.28f + i * 0.17f);
            // The (i - 1) term leans the outer stripes inward to follow the bucket's taper and
            // leaves the middle one without that shift. The left stripe's left edge goes from 0.28
            // px at the top to 0.30 px at the bottom.
            var stripe = Shape.Polygon(V(x, px * 0.4f), V(x + px * 0.09f, px * 0.4f), V(x + px * 0.07f - (i - 1) * px * 0.02f, px * 0.92f), V(x - px * 0.0f - (i - 1) * px * 0.02f, px * 0.92f));
            // Clipping to the bucket keeps the stripes from spilling past its sides and rounded
            // corners.
            c.Fill(stripe.Intersect(bucket), Palette.Red.Base);
        }
        c.Gloss(bucket, 0.35f);
        // puffs
        var puffs = new (float x, float y, float r)[] { (0.3f, 0.38f, 0.13f), (0.5f, 0.3f, 0.16f), (0.7f, 0.38f, 0.13f), (0.4f, 0.22f, 0.12f), (0.62f, 0.21f, 0.12f), (0.5f, 0.42f, 0.12f) };
        // Each puff brings its own dark rim, so later entries overlap earlier ones cleanly. The
        // last entry sits lowest and covers part of the bucket's edge.
        foreach (var (x, y, r) in puffs)
        {
            var p = Shape.Circle(px * x, px * y, px * r);
            c.Fill(p.Inflate(px * 0.02f), Tone.Of("#E0A040").Dark.WithAlpha(0.8f));
            c.Fill(p, Paint.Radial(V(px * (x - 0.04f), px * (y - 0.05f)), px * r * 1.4f, Color.White, Tone.Of("#FFE9A8").Base));
            c.Fill(Shape.Circle(px * (x + 0.04f), px * (y + 0.04f), px * r * 0.35f), Palette.Yellow.Base.WithAlpha(0.55f));
        }
        Sparkle(c, px * 0.22f, px * 0.18f, px * 0.06f);
    }

    public static void PaintIceCream(PixelCanvas c)
    {
        float px = c.Width, cx = px / 2;
        var cone = Shape.Polygon(V(px * 0.3f, px * 0.5f), V(px * 0.7f, px * 0.5f), V(cx, px * 0.94f)).Inflate(px * 0.025f);
        c.Shadow(cone, 0, px * 0.03f, px * 0.04f, Palette.Shadow);
        c.Fill(cone.Inflate(px * 0.03f), Tone.Of("#B06A2A").Dark);
        c.Fill(cone, Paint.Linear(V(0, px * 0.5f), V(0, px * 0.94f), Tone.Of("#F2B563").Light, Tone.Of("#D98A3A").Base));
        // Seven pairs of crossing lines make the waffle pattern. They start above the cone and end
        // below it, and the intersection trims them to its outline.
        for (int i = -3; i <= 3; i++)
        {
            c.Fill(Shape.Line(V(cx + i * px * 0.09f - px * 0.2f, px * 0.45f), V(cx + i * px * 0.09f + px * 0.2f, px * 0.95f), px * 0.018f).Intersect(cone), Tone.Of("#B06A2A").Base.WithAlpha(0.6f));
            c.Fill(Shape.Line(V(cx + i * px * 0.09f + px * 0.2f, px * 0.45f), V(cx + i * px * 0.09f - px * 0.2f, px * 0.95f), px * 0.018f).Intersect(cone), Tone.Of("#B06A2A").Base.WithAlpha(0.6f));
        }
        var low = Shape.Circle(px * 0.38f, px * 0.45f, px * 0.17f).SmoothUnion(Shape.Circle(px * 0.62f, px * 0.45f, px * 0.17f), px * 0.05f);
        // The scoops come after the cone to hide its flat top, and the upper scoop then overlaps
        // the lower pair.
        Glossy(c, low, Palette.Pink, px * 0.03f);
        var top = Shape.Circle(cx, px * 0.3f, px * 0.19f);
        Glossy(c, top, Tone.Of("#7FE0C0"), px * 0.03f);
        // sprinkles
        var colors = new[] { Palette.Yellow.Base, Palette.Blue.Base, Palette.Red.Base, Color.White };
        for (int i = 0; i < 7; i++)
        {
            // Each sprinkle turns 2.4 radians further while the radius cycles through 0.06, 0.095
            // and 0.13 px, which spreads them over the top scoop. For i = 1 the start is about
            // (0.43 px, 0.37 px).
            float a = i * 2.4f, r = px * (0.06f + (i % 3) * 0.035f);
            var p = V(cx + MathF.Cos(a) * r, px * 0.32f + MathF.Sin(a) * r * 0.8f);
            c.Fill(Shape.Line(p, p + V(MathF.Cos(a * 3) * px * 0.03f, MathF.Sin(a * 3) * px * 0.03f), px * 0.022f), colors[i % 4]);
        }
        var cherry = Shape.Circle(cx + px * 0.02f, px * 0.1f, px * 0.07f);
        // The stem is drawn first so that the cherry covers its lower end.
        c.Fill(Shape.Line(V(cx + px * 0.03f, px * 0.06f), V(cx + px * 0.1f, px * 0.01f), px * 0.02f), Palette.Green.Dark);
        Glossy(c, cherry, Palette.Red, px * 0.02f, shadow: false);
    }

    public static void PaintMirrorBall(PixelCanvas c)
    {
        float px = c.Width, cx = px / 2, cy = px / 2, r = px * 0.38f;
        var ball = Shape.Circle(cx, cy, r);
        c.Glow(ball, px * 0.08f, Palette.Pink.Light.WithAlpha(0.7f));
        c.Shadow(ball, 0, px * 0.03f, px * 0.04f, Palette.Shadow);
        c.Fill(ball.Inflate(px * 0.03f), Palette.Navy.Base);
        c.Fill(ball, Paint.Radial(V(cx - r * 0.35f, cy - r * 0.35f), r * 1.6f, (0f, Color.White), (0.5f, Palette.Silver.Base), (1f, Palette.Blue.Dark)));
        // facets: a grid bent around the ball
        var facetColors = new[] { Palette.Pink.Light, Palette.Blue.Light, Color.White, Palette.Purple.Light, Palette.Yellow.Light, Palette.Silver.Light };
        int n = 7;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                // Maps cell centres to -1 to 1 across the ball: with n = 7 they run from -0.857
                // through 0 to 0.857.
                float u = (i + 0.5f) / n * 2 - 1, v = (j + 0.5f) / n * 2 - 1;
                // Drops cells at or beyond the rim. Three go in each corner, leaving 37 of the 49.
                if (u * u + v * v > 0.92f) continue;
                // The sine packs cells closer towards the rim, as on a sphere: steps of 2/7 land
                // at about 0.41, 0.74 and 0.93 of the radius.
                float fx = cx + MathF.Sin(u * MathF.PI / 2) * r * 0.95f, fy = cy + MathF.Sin(v * MathF.PI / 2) * r * 0.95f;
                // Height of a unit sphere at this cell, 1 in the middle and about 0.43 at the
                // outermost cells. It shrinks and fades the facets towards the rim.
                float edge = MathF.Sqrt(MathF.Max(0.05f, 1 - u * u - v * v));
                // This is half the facet's side, about 0.15 r in the middle and 0.11 r at the rim.
                // The 1.2 pixels taken off below leave a thin gap.
                float sz = r / n * 1.05f * (0.55f + 0.45f * edge);
                // With six colours, a step of 3 makes each row alternate between two of them, and
                // a step of 5 shifts the pair from row to row.
                var col = facetColors[(i * 3 + j * 5) % facetColors.Length];
                c.Fill(Shape.RoundRect(fx - sz, fy - sz, sz * 2 - 1.2f, sz * 2 - 1.2f, sz * 0.3f).Intersect(ball), col.WithAlpha(0.35f + 0.5f * edge));
            }
        // The gloss follows the facets so that the highlight lies over the whole grid.
        c.Gloss(ball, 0.55f);
        Sparkle(c, cx - r * 0.45f, cy - r * 0.5f, px * 0.1f);
        Sparkle(c, cx + r * 0.55f, cy + r * 0.35f, px * 0.06f);
    }
}
