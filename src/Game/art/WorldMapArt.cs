/*
 * Paints the map's stage plates, road dots, helicopter marker and round net onto a canvas the
 * caller supplies. The methods are independent of each other, size their shapes mostly as
 * fractions of the canvas width and layer them back to front, so call order decides what covers
 * what. Only PaintNode varies its picture, according to the look string.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>Pieces standing on the world map: stage slots, road dots, the flying marker, scenery.</summary>
public static class WorldMapArt
{
    public static void PaintNode(PixelCanvas c, string look)
    {
        float px = c.Width, cx = px / 2;
        // Any look other than these two names, a misspelt one included, falls to the gray plate
        // and gets neither stars nor ring.
        var tone = look switch { "NodePassed" => Palette.Gold, "NodeCurrent" => Palette.Pink, _ => Palette.Gray };
        var plate = Shape.Ellipse(cx, px * 0.62f, px * 0.42f, px * 0.28f);
        c.Shadow(plate, 0, 4, 4, Palette.Shadow);
        // The dark copy, shifted down by 0.06, shows below the plate as its thickness, so it must
        // be drawn first.
        c.Fill(plate.Translate(0, px * 0.06f), tone.Dark);
        c.Fill(plate, Paint.Linear(V(0, px * 0.34f), V(0, px * 0.9f), tone.Light, tone.Base));
        c.Fill(Shape.Ellipse(cx, px * 0.56f, px * 0.3f, px * 0.14f), Color.White.WithAlpha(0.35f));
        // The outer stars sit 0.06 lower than the middle one, forming an arc: x is 0.26, 0.50,
        // 0.74 and y is 0.34, 0.28, 0.34.
        if (look == "NodePassed")
            for (int i = -1; i <= 1; i++)
                Glossy(c, Soft(Shape.Star(cx + i * px * 0.24f, px * 0.28f + MathF.Abs(i) * px * 0.06f, px * 0.12f, px * 0.055f), 1), Palette.Gold, 1.5f, shadow: false, gloss: 0.4f);
        if (look == "NodeCurrent")
            c.Stroke(plate.Inflate(px * 0.05f), px * 0.04f, Color.White.WithAlpha(0.9f));
    }

    public static void PaintPathDot(PixelCanvas c)
    {
        float px = c.Width;
        c.Fill(Shape.Circle(px / 2, px / 2 + 2, px * 0.36f), Color.Black.WithAlpha(0.15f));
        c.Fill(Shape.Circle(px / 2, px / 2, px * 0.36f), Paint.Linear(V(0, 0), V(0, px), Color.White, Hex("#F2DDB0")));
    }

    /// <summary>The location marker: a little helicopter.</summary>
    public static void PaintMarker(PixelCanvas c)
    {
        float px = c.Width, cx = px / 2;
        // The tail comes first so that the body, reaching to 0.72, hides its root at 0.60.
        var tail = Shape.Polyline(px * 0.08f, V(cx + px * 0.1f, px * 0.55f), V(px * 0.88f, px * 0.42f));
        Glossy(c, tail, Palette.Red, px * 0.02f, shadow: false, gloss: 0);
        c.Fill(Shape.Circle(px * 0.88f, px * 0.42f, px * 0.07f).Outline(px * 0.03f), Palette.Gray.Dark);
        var body = Shape.Ellipse(cx - px * 0.06f, px * 0.56f, px * 0.28f, px * 0.22f);
        Glossy(c, body, Palette.Red, px * 0.03f);
        c.Fill(Shape.Ellipse(cx - px * 0.14f, px * 0.52f, px * 0.13f, px * 0.11f), Paint.Linear(V(0, px * 0.4f), V(0, px * 0.64f), Palette.Blue.Light, Palette.Blue.Base));
        c.Fill(Shape.Polyline(px * 0.04f, V(px * 0.22f, px * 0.84f), V(px * 0.7f, px * 0.84f)), Palette.Gray.Dark);
        c.Fill(Shape.Polyline(px * 0.03f, V(px * 0.32f, px * 0.76f), V(px * 0.3f, px * 0.84f)), Palette.Gray.Dark);
        c.Fill(Shape.Polyline(px * 0.03f, V(px * 0.58f, px * 0.76f), V(px * 0.6f, px * 0.84f)), Palette.Gray.Dark);
        c.Fill(Shape.Rect(cx - px * 0.08f, px * 0.24f, px * 0.04f, px * 0.12f), Palette.Gray.Dark);
        c.Fill(Shape.RoundRect(px * 0.06f, px * 0.2f, px * 0.76f, px * 0.06f, 3), Palette.Gray.Base);
    }

    public static void PaintTrap(PixelCanvas c)
    {
        float px = c.Width;
        var net = Shape.Circle(px / 2, px / 2, px * 0.44f);
        c.Fill(net, Color.White.WithAlpha(0.15f));
        // Seven pairs of crossing lines, centred from 0.11 to 0.89 of the width, are clipped to
        // the circle.
        for (int i = -3; i <= 3; i++)
        {
            c.Fill(Shape.Line(V(px * (0.5f + i * 0.13f) - px * 0.4f, 0), V(px * (0.5f + i * 0.13f) + px * 0.4f, px), 3).Intersect(net), Hex("#8A6A48"));
            c.Fill(Shape.Line(V(px * (0.5f + i * 0.13f) + px * 0.4f, 0), V(px * (0.5f + i * 0.13f) - px * 0.4f, px), 3).Intersect(net), Hex("#8A6A48"));
        }
        // Drawn last so that the ring covers the cut ends of the lines.
        c.Stroke(net, 5, Hex("#6B4F33"));
    }
}
