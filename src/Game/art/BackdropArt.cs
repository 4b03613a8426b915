/*
 * Paints whole-canvas scenes in layers, far to near, so a later fill covers an earlier one and the
 * order of calls sets the depth. Positions and most sizes are fractions of the canvas width and
 * height, with y growing downward. PaintLobby starts from the daytime PaintSky and adds Hills and
 * PaintTree, while PaintWorldMap builds its own ground, river and road and reuses PaintTree for
 * its props. Scatter comes from small generators with fixed seeds or from index arithmetic, so a
 * scene comes out the same on every run. The methods share no state beyond the canvas passed in.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>Full-view backdrops: skies for the board and the lobby, and the world map.</summary>
public static class BackdropArt
{
    public static void PaintCloud(PixelCanvas c, float x, float y, float size, float alpha = 0.92f)
    {
        // The puffs and the flat base are merged into one shape before filling. Separate
        // translucent fills would show darker or lighter patches where they overlap.
        var cloud = Shape.Circle(x, y, size * 0.32f)
            .SmoothUnion(Shape.Circle(x - size * 0.36f, y + size * 0.1f, size * 0.22f), size * 0.1f)
            .SmoothUnion(Shape.Circle(x + size * 0.38f, y + size * 0.08f, size * 0.25f), size * 0.1f)
            .SmoothUnion(Shape.RoundRect(x - size * 0.6f, y + size * 0.05f, size * 1.2f, size * 0.25f, size * 0.12f), size * 0.1f);
        var b = cloud.Bounds;
        // The upper 70% of the cloud's height stays plain white and the rest shades to pale blue.
        // All stops carry the same alpha, so the whole cloud fades evenly.
        c.Fill(cloud, Paint.Linear(V(0, b.Y0), V(0, b.Y1), (0f, Color.White.WithAlpha(alpha)), (0.7f, Color.White.WithAlpha(alpha)), (1f, Hex("#DDEBFF").WithAlpha(alpha))));
    }

    private static void Bokeh(PixelCanvas c, int count, uint seed, Color color)
    {
        // The seed must not be zero: shifts and xors of zero stay zero, so every circle would land
        // at the top left corner.
        uint s = seed;
        // Xorshift step scaled to 0 up to 0.9999, never 1. With seed 3 the state becomes 811107,
        // whose last four digits give 0.1107.
        float R() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s % 10000) / 10000f; }
        for (int i = 0; i < count; i++)
        {
            // Draws run in the order x, y, r, so reordering them changes the whole pattern. The
            // radius falls between 1% and 5% of the width.
            float x = R() * c.Width, y = R() * c.Height, r = (0.01f + R() * 0.04f) * c.Width;
            c.Fill(Shape.Circle(x, y, r), Paint.Radial(V(x, y), r, color.WithAlpha(color.A * 0.9f), color.WithAlpha(0)));
        }
    }

    public static void PaintSky(PixelCanvas c, bool hard)
    {
        float w = c.Width, h = c.Height;
        var top = hard ? Hex("#3B1D6E") : Hex("#46B8FF");
        var mid = hard ? Hex("#8A3FA8") : Hex("#9EDCFF");
        var low = hard ? Hex("#FF7A8A") : Hex("#FFE3F1");
        // This opaque base covers the full canvas, so it has to come before the translucent rays
        // and circles.
        c.Fill(Shape.Rect(0, 0, w, h), Paint.Linear(V(0, 0), V(0, h), (0f, top), (0.55f, mid), (1f, low)));
        // light rays from the top
        for (int i = 0; i < 6; i++)
        {
            // Ray feet are centred from 0.1 w to 0.95 w in steps of 0.17 w and are 0.1 w wide, so
            // neighbours don't overlap. Their shared tip lies above the canvas, which hides the
            // point where they meet.
            float x = w * (0.1f + i * 0.17f);
            c.Fill(Shape.Polygon(V(w * 0.5f, -h * 0.1f), V(x - w * 0.05f, h), V(x + w * 0.05f, h)), Color.White.WithAlpha(hard ? 0.03f : 0.05f));
        }
        Bokeh(c, 26, hard ? 7u : 3u, Color.White.WithAlpha(hard ? 0.25f : 0.35f));
        if (!hard)
        {
            PaintCloud(c, w * 0.2f, h * 0.12f, w * 0.36f);
            PaintCloud(c, w * 0.82f, h * 0.22f, w * 0.3f, 0.8f);
            PaintCloud(c, w * 0.55f, h * 0.05f, w * 0.22f, 0.7f);
            PaintCloud(c, w * 0.1f, h * 0.86f, w * 0.4f, 0.75f);
            PaintCloud(c, w * 0.9f, h * 0.92f, w * 0.45f, 0.8f);
        }
        else
        {
            // Multiplying the index and taking the remainder scatters the stars without a
            // generator and keeps them in the upper 60%. For i = 2, 146 % 100 gives x = 0.46 w and
            // 74 % 60 gives y = 0.14 h.
            for (int i = 0; i < 30; i++) Sparkle(c, (i * 73 % 100) / 100f * w, (i * 37 % 60) / 100f * h, w * (0.006f + (i % 3) * 0.004f), Color.White.WithAlpha(0.8f));
            c.Fill(Shape.Circle(w * 0.8f, h * 0.12f, w * 0.08f), Hex("#FFF3C4"));
            // A shifted disc in the sky's top colour covers most of the moon and leaves a
            // crescent. At 0.92 alpha the hidden part still shows faintly.
            c.Fill(Shape.Circle(w * 0.83f, h * 0.1f, w * 0.075f), Hex("#3B1D6E").WithAlpha(0.92f));
        }
    }

    /// <summary>
    /// Fills one ridge down to the bottom of the canvas. The crest stays between baseY - amp and
    /// baseY - 0.2 * amp, and waves is the number of sine cycles across the width.
    /// </summary>
    private static void Hills(PixelCanvas c, float baseY, float amp, float waves, float phase, Tone tone)
    {
        float w = c.Width, h = c.Height;
        // The bottom corners sit two pixels outside the canvas, so the polygon's closing edges
        // stay out of view.
        var pts = new List<Vector2> { V(-2, h + 2) };
        for (int i = 0; i <= 48; i++)
        {
            float x = w * i / 48f;
            pts.Add(V(x, baseY - amp * (0.6f + 0.4f * MathF.Sin(i / 48f * MathF.PI * 2 * waves + phase))));
        }
        pts.Add(V(w + 2, h + 2));
        var hill = Shape.Polygon(pts.ToArray());
        c.Fill(hill, Paint.Linear(V(0, baseY - amp), V(0, h), tone.Light, tone.Dark));
    }

    public static void PaintLobby(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        PaintSky(c, false);
        Hills(c, h * 0.72f, h * 0.06f, 1.5f, 0.5f, Tone.Of("#8FD9A0", 0.3f, 0.3f));
        Hills(c, h * 0.8f, h * 0.05f, 2.2f, 2f, Tone.Of("#5CC46A", 0.35f, 0.4f));
        Hills(c, h * 0.9f, h * 0.04f, 1.2f, 4f, Tone.Of("#3DAA52", 0.35f, 0.45f));
        // The middle ridge's crest lies between 0.75 h and 0.79 h, so trunks ending at 0.79 h or
        // 0.84 h stand on it. Changing that ridge means checking these heights too.
        for (int i = 0; i < 7; i++) PaintTree(c, w * (0.06f + i * 0.15f), h * (0.79f + (i % 2) * 0.05f), w * 0.08f);
    }

    /// <summary>
    /// groundY is the foot of the trunk and the tree grows upward from it, reaching about 1.11 *
    /// size above it.
    /// </summary>
    public static void PaintTree(PixelCanvas c, float x, float groundY, float size)
    {
        c.Fill(Shape.RoundRect(x - size * 0.08f, groundY - size * 0.5f, size * 0.16f, size * 0.5f, size * 0.05f), Palette.Wood.Dark);
        // The lower lobes end about 0.3 * size above the ground and hide the top of the trunk,
        // which is why the trunk is painted first.
        var crown = Shape.Circle(x, groundY - size * 0.75f, size * 0.36f).SmoothUnion(Shape.Circle(x - size * 0.22f, groundY - size * 0.55f, size * 0.25f), size * 0.1f)
            .SmoothUnion(Shape.Circle(x + size * 0.24f, groundY - size * 0.56f, size * 0.25f), size * 0.1f);
        Glossy(c, crown, Tone.Of("#38B24A"), size * 0.04f, shadow: false, gloss: 0.3f);
    }

    /// <summary>The world map: meadow, a river along the left, a winding dotted road (stage slots are drawn over it).</summary>
    public static void PaintWorldMap(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.Rect(0, 0, w, h), Paint.Linear(V(0, 0), V(0, h), (0f, Hex("#9BE58A")), (0.5f, Hex("#7BD670")), (1f, Hex("#5CC563"))));
        // One random stream feeds the grass, ripples, flowers and props in turn. Adding, removing
        // or skipping a draw shifts everything scattered after it.
        uint s = 11;
        float R() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s % 10000) / 10000f; }
        // soft lighter and darker patches of grass
        for (int i = 0; i < 14; i++)
        {
            float x = R() * w, y = R() * h, r = w * (0.15f + R() * 0.2f);
            c.Fill(Shape.Ellipse(x, y, r, r * 0.6f), (i % 2 == 0 ? Color.White.WithAlpha(0.08f) : Hex("#3FA84A").WithAlpha(0.1f)));
        }
        // river along the left edge
        var riverPts = Enumerable.Range(0, 33).Select(i => V(w * (0.13f + 0.06f * MathF.Sin(i * 0.55f + 0.7f)), h * (i / 32f) * 1.02f - h * 0.01f)).ToArray();
        // The river's points run from just above the canvas to just below it, so its ends are not
        // seen.
        var river = Shape.Polyline(w * 0.13f, riverPts);
        c.Fill(river.Inflate(w * 0.025f), Hex("#EAD9A2"));
        c.Fill(river, Paint.Linear(V(0, 0), V(w * 0.3f, 0), Hex("#3FA9F5"), Hex("#86D6FF")));
        for (int i = 0; i < 26; i++)
        {
            // The draw is below 1, so the index runs from 0 to 31 and can't pass the end of the 33
            // points.
            var p = riverPts[(int)(R() * (riverPts.Length - 1))];
            float dx = (R() - 0.5f) * w * 0.06f;
            c.Fill(Shape.RoundRect(p.X + dx - 7, p.Y + R() * 30, 14, 3, 1.5f), Color.White.WithAlpha(0.6f));
        }
        // the road
        var road = RoadPoints(w, h);
        // The points climb from 0.97 h to 0.03 h and swing between 0.39 w and 0.81 w. The shape is
        // built before the flowers because the clearance test measures against it.
        var roadShape = Shape.Polyline(w * 0.075f, road);
        // scenery kept off the road and out of the river
        bool Clear(float x, float y, float margin) => roadShape.Distance(x, y) > margin && river.Distance(x, y) > margin;
        for (int i = 0; i < 160; i++)
        {
            float x = R() * w, y = R() * h;
            // A rejected candidate is dropped, not retried, so fewer than 160 flowers appear.
            if (!Clear(x, y, 6)) continue;
            var col = new[] { Palette.Yellow.Light, Color.White, Palette.Pink.Light, Hex("#C9F2B8") }[i % 4];
            float r = w * 0.006f + R() * w * 0.006f;
            if (i % 5 == 0)
                for (int k = 0; k < 5; k++)
                {
                    float a = k * 72 * MathF.PI / 180;
                    c.Fill(Shape.Circle(x + MathF.Cos(a) * r * 1.3f, y + MathF.Sin(a) * r * 1.3f, r), col);
                }
            else c.Fill(Shape.Circle(x, y, r), col.WithAlpha(0.85f));
        }
        // The road goes down after the flowers: shadow, edge, then a narrower light strip along
        // the same points.
        c.Fill(roadShape.Translate(0, 4), Color.Black.WithAlpha(0.12f));
        c.Fill(roadShape, Hex("#F2D9A4"));
        c.Fill(Shape.Polyline(w * 0.052f, road), Hex("#FFF1CF"));
        for (int i = 0; i < road.Length; i++)
            c.Fill(Shape.Circle(road[i].X, road[i].Y, w * 0.008f), Hex("#D9B77A"));
        // bushes and trees beside the road, sorted top to bottom so nearer ones overlap
        var props = new List<(float x, float y, float size, bool tree)>();
        // Stops at 26 props or after 60 tries, so a crowded map ends with fewer instead of looping
        // on.
        for (int i = 0; i < 60 && props.Count < 26; i++)
        {
            float x = w * (0.25f + R() * 0.75f), y = R() * h, size = w * (0.07f + R() * 0.05f);
            // Tests a point above the foot, near the prop's middle, with a margin that grows with
            // its size, so larger props stand further from road and river.
            if (!Clear(x, y - size * 0.4f, size * 0.75f)) continue;
            if (props.Any(p => MathF.Abs(p.x - x) < size && MathF.Abs(p.y - y) < size)) continue;
            props.Add((x, y, size, R() > 0.35f));
        }
        // y is the foot of the prop, so painting in rising y puts props lower on the map in front.
        foreach (var (x, y, size, tree) in props.OrderBy(p => p.y))
        {
            c.Shadow(Shape.Ellipse(x, y, size * 0.35f, size * 0.1f), 0, 0, 3, Palette.Shadow);
            if (tree) PaintTree(c, x, y, size);
            else
            {
                var bush = Shape.Circle(x, y - size * 0.2f, size * 0.22f).SmoothUnion(Shape.Circle(x - size * 0.22f, y - size * 0.1f, size * 0.16f), 5).SmoothUnion(Shape.Circle(x + size * 0.22f, y - size * 0.1f, size * 0.17f), 5);
                Glossy(c, bush, Tone.Of("#3A9E3F"), 1.5f, shadow: false, gloss: 0.25f);
            }
        }
    }

    /// <summary>Points of the winding road on the world map, bottom to top (canvas pixels).</summary>
    public static Vector2[] RoadPoints(float w, float h) =>
        Enumerable.Range(0, 41).Select(i => V(w * (0.6f + 0.21f * MathF.Sin(i * 0.42f)), h * (0.97f - 0.94f * i / 40f))).ToArray();
}
