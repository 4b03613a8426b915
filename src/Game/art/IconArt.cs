/*
 * Paints square icons straight onto the canvas it is given. Nearly all positions and sizes are
 * fractions of the canvas width, used for the vertical axis too, so the painters suit square
 * canvases of different sizes. Shapes are laid down back to front, often a Glossy body, then a
 * dark inflated copy of a detail and the detail itself on top, so the order of calls decides what
 * shows. PaintBooster combines other painters, here and in the block and piece art, on a round
 * plate.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>Money, booster, hammer and goal icons.</summary>
public static class IconArt
{
    public static void PaintHeart(PixelCanvas c)
    {
        float px = c.Width;
        var heart = Shape.Heart(px / 2, px / 2 + px * 0.04f, px * 0.92f);
        Glossy(c, heart, Palette.Red, px * 0.035f);
        Sparkle(c, px * 0.3f, px * 0.3f, px * 0.07f);
    }

    public static void PaintCoin(PixelCanvas c)
    {
        float px = c.Width, cx = px / 2;
        var coin = Shape.Circle(cx, cx, px * 0.42f);
        Glossy(c, coin, Palette.Gold, px * 0.035f);
        c.Fill(Shape.Ring(cx, cx, px * 0.32f, px * 0.035f), Palette.Gold.Dark.WithAlpha(0.45f));
        var star = Soft(Shape.Star(cx, cx + px * 0.01f, px * 0.2f, px * 0.09f), 1.5f);
        // The same star grown by 2% of the width goes down first, and its edge stays visible as a
        // dark rim around the light star that follows.
        c.Fill(star.Inflate(px * 0.02f), Palette.Gold.Dark.WithAlpha(0.7f));
        c.Fill(star, Palette.Gold.Light);
        Sparkle(c, px * 0.28f, px * 0.26f, px * 0.07f);
    }

    public static void PaintGem(PixelCanvas c)
    {
        float px = c.Width, cx = px / 2;
        var gem = Shape.Polygon(V(cx - px * 0.24f, px * 0.18f), V(cx + px * 0.24f, px * 0.18f), V(cx + px * 0.42f, px * 0.4f), V(cx, px * 0.88f), V(cx - px * 0.42f, px * 0.4f));
        Glossy(c, Soft(gem, 2), Tone.Of("#28D3E8"), px * 0.03f, gloss: 0.3f);
        // The facets reuse the outline's levels: the top one shares the edge at 0.18, and both
        // meet at 0.4. The lower one ends at 0.84, short of the tip at 0.88; on a 128 pixel canvas
        // that is y 107.5 against 112.6. Move outline and facets together.
        c.Fill(Shape.Polygon(V(cx - px * 0.24f, px * 0.18f), V(cx + px * 0.24f, px * 0.18f), V(cx + px * 0.14f, px * 0.4f), V(cx - px * 0.14f, px * 0.4f)), Color.White.WithAlpha(0.35f));
        c.Fill(Shape.Polygon(V(cx - px * 0.14f, px * 0.4f), V(cx + px * 0.14f, px * 0.4f), V(cx, px * 0.84f)), Color.White.WithAlpha(0.18f));
        Sparkle(c, px * 0.72f, px * 0.22f, px * 0.08f);
    }

    public static void PaintUnlimitedHeart(PixelCanvas c)
    {
        float px = c.Width;
        PaintHeart(c);
        // The sign is one stroke. The left loop starts and ends at its right edge, x 0.38 + 0.11 =
        // 0.49, and the right loop runs the other way from its left edge, 0.62 - 0.11 = 0.51, so
        // the join is a short step of 0.02, hidden by the 0.07 thickness.
        var inf = Shape.Polyline(px * 0.07f, Shape.ArcPoints(px * 0.38f, px * 0.52f, px * 0.11f, px * 0.09f, 0, 360, 20).Concat(Shape.ArcPoints(px * 0.62f, px * 0.52f, px * 0.11f, px * 0.09f, 180, -180, 20)).ToArray());
        c.Fill(inf.Inflate(px * 0.02f), Palette.Red.Dark);
        c.Fill(inf, Color.White);
    }

    public static void PaintBomb(PixelCanvas c)
    {
        float px = c.Width, cx = px / 2;
        var body = Shape.Circle(cx - px * 0.04f, px * 0.56f, px * 0.32f);
        Glossy(c, body, Tone.Of("#3D3F5C", 0.35f, 0.5f), px * 0.03f);
        // The cap turns by 40 degrees about its own centre, (0.64, 0.27): 0.56 + 0.16 / 2 and 0.2
        // + 0.14 / 2. If the rectangle moves, the pivot has to move with it.
        var cap = Shape.RoundRect(px * 0.56f, px * 0.2f, px * 0.16f, px * 0.14f, 3).Transform(V(px * 0.64f, px * 0.27f), 40, 1);
        Glossy(c, cap, Palette.Silver, 2, shadow: false);
        c.Fill(Shape.Polyline(px * 0.04f, V(px * 0.68f, px * 0.2f), V(px * 0.74f, px * 0.12f), V(px * 0.82f, px * 0.12f)), Palette.Wood.Base);
        c.Fill(Shape.Star(px * 0.84f, px * 0.11f, px * 0.11f, px * 0.04f, 8), Palette.Yellow.Light);
        c.Fill(Shape.Circle(px * 0.84f, px * 0.11f, px * 0.04f), Color.White);
    }

    public static void PaintExtraMoves(PixelCanvas c)
    {
        float px = c.Width, cx = px / 2;
        var badge = Shape.Circle(cx, cx, px * 0.42f);
        Glossy(c, badge, Palette.Green, px * 0.035f);
        // a curved arrow around a plus
        var arrow = Shape.Polyline(px * 0.08f, Shape.ArcPoints(cx, cx, px * 0.25f, px * 0.25f, -200, 60, 20));
        c.Fill(arrow, Color.White);
        // The arrow head sits on the end of the arc, so the angle 60 and the radius 0.25 repeat
        // the arc's values, converted to radians for MathF. On 128 pixels the point is 64 + 32 *
        // 0.5 = 80 across and 64 + 32 * 0.866 = 91.7 down.
        var tipAt = V(cx + px * 0.25f * MathF.Cos(60 * MathF.PI / 180), cx + px * 0.25f * MathF.Sin(60 * MathF.PI / 180));
        c.Fill(Shape.Polygon(tipAt + V(-px * 0.14f, px * 0.02f), tipAt + V(px * 0.08f, -px * 0.12f), tipAt + V(px * 0.06f, px * 0.12f)), Color.White);
        c.Fill(Shape.Rect(cx - px * 0.03f, cx - px * 0.12f, px * 0.06f, px * 0.24f).Union(Shape.Rect(cx - px * 0.12f, cx - px * 0.03f, px * 0.24f, px * 0.06f)), Palette.Yellow.Light);
    }

    public static void PaintAdRemoval(PixelCanvas c, bool premium)
    {
        float px = c.Width, cx = px / 2;
        var screen = Shape.RoundRect(px * 0.14f, px * 0.22f, px * 0.72f, px * 0.52f, px * 0.08f);
        Glossy(c, screen, premium ? Palette.Purple : Palette.Blue, px * 0.03f);
        c.Fill(Shape.RoundRect(px * 0.2f, px * 0.28f, px * 0.6f, px * 0.4f, px * 0.05f), Hex("#1E2A55"));
        c.Fill(Shape.Polygon(V(px * 0.44f, px * 0.38f), V(px * 0.6f, px * 0.48f), V(px * 0.44f, px * 0.58f)).Inflate(1.5f), Color.White.WithAlpha(0.85f));
        c.Fill(Shape.RoundRect(px * 0.38f, px * 0.74f, px * 0.24f, px * 0.08f, 3), premium ? Palette.Purple.Dark : Palette.Blue.Dark);
        var slash = Shape.Line(V(px * 0.18f, px * 0.82f), V(px * 0.82f, px * 0.16f), px * 0.1f);
        c.Fill(slash.Inflate(px * 0.025f), Color.White);
        c.Fill(slash, Palette.Red.Base);
        if (premium)
        {
            var crown = Soft(Shape.Polygon(V(px * 0.3f, px * 0.2f), V(px * 0.36f, px * 0.04f), V(px * 0.45f, px * 0.14f), V(px * 0.5f, px * 0.02f), V(px * 0.55f, px * 0.14f), V(px * 0.64f, px * 0.04f), V(px * 0.7f, px * 0.2f)), 1.5f);
            Glossy(c, crown, Palette.Gold, 2, shadow: false);
        }
    }

    public static void PaintBooster(PixelCanvas c, InGameIcon kind)
    {
        float px = c.Width;
        // a bright round plate under each booster, its colour telling boosters and hammers apart
        var tone = kind switch
        {
            InGameIcon.MirrorBall => Palette.Pink, InGameIcon.Bomb => Palette.Orange, InGameIcon.ExtraMoves => Palette.Yellow,
            InGameIcon.EnhancedRocket => Palette.Blue, _ => Palette.Purple,
        };
        var plate = Shape.Circle(px / 2, px / 2, px * 0.46f);
        // The rim is 2 fixed pixels, so plate and rim fit the canvas while 0.46 * width + 2 is at
        // most half the width, that is from 50 pixels up. At 128 they reach 60.9 of 64.
        c.Fill(plate.Inflate(2), tone.Dark);
        c.Fill(plate, Paint.Radial(V(px / 2, px * 0.36f), px * 0.55f, tone.Light, tone.Base));
        c.Fill(Shape.Circle(px / 2, px / 2, px * 0.38f), Color.White.WithAlpha(0.25f));
        // The booster is painted on a canvas of its own, the same size as the plate's, so that its
        // painter's coordinates line up when it is laid over the plate with no offset.
        var inner = new PixelCanvas(c.Width, c.Height);
        // A kind with no case here would leave the inner canvas unpainted and show the purple
        // plate alone, since purple is the fallback tone that the hammers share.
        switch (kind)
        {
            case InGameIcon.MirrorBall: BlockArt.PaintMirrorBall(inner); break;
            case InGameIcon.Bomb: PaintBomb(inner); break;
            case InGameIcon.ExtraMoves: PaintExtraMoves(inner); break;
            case InGameIcon.EnhancedRocket: BlockArt.PaintRocket(inner, false, true); break;
            case InGameIcon.Hammer1: BoardPieceArt.PaintHammer(inner, Palette.Bronze); break;
            case InGameIcon.Hammer2: BoardPieceArt.PaintHammer(inner, Palette.Silver); break;
            case InGameIcon.Hammer3: BoardPieceArt.PaintHammer(inner, Palette.Gold); break;
        }
        c.DrawCanvas(inner, 0, 0);
    }

    public enum InGameIcon { MirrorBall, Bomb, ExtraMoves, EnhancedRocket, Hammer1, Hammer2, Hammer3 }

    public static void PaintPlaceholder(PixelCanvas c)
    {
        float px = c.Width;
        c.Stroke(Shape.Circle(px / 2, px / 2, px * 0.3f), 3, Palette.Gray.Base.WithAlpha(0.35f));
    }

    public static void PaintCheck(PixelCanvas c)
    {
        float px = c.Width;
        var disc = Shape.Circle(px / 2, px / 2, px * 0.42f);
        Glossy(c, disc, Palette.Green, px * 0.035f, gloss: 0.35f);
        var tick = Shape.Polyline(px * 0.12f, V(px * 0.28f, px * 0.52f), V(px * 0.44f, px * 0.68f), V(px * 0.74f, px * 0.34f));
        c.Fill(tick.Inflate(px * 0.02f), Palette.Green.Dark);
        c.Fill(tick, Color.White);
    }

    public static void PaintStar(PixelCanvas c, bool filled)
    {
        float px = c.Width;
        var star = Soft(Shape.Star(px / 2, px * 0.53f, px * 0.46f, px * 0.22f), px * 0.04f);
        if (filled) Glossy(c, star, Palette.Gold, px * 0.035f);
        else
        {
            c.Fill(star.Inflate(px * 0.035f), Hex("#7C86A8"));
            c.Fill(star, Hex("#C9D0E6"));
        }
    }

    public static void PaintLock(PixelCanvas c)
    {
        float px = c.Width;
        // The shackle is a rounded ring cut off below 0.42. The body starts at 0.4 and is painted
        // afterwards, so it hides the cut, including that of the dark copy, which growing by 0.02
        // takes down to 0.44. Keep the body's top above the cut.
        c.Fill(Shape.RoundRect(px * 0.3f, px * 0.12f, px * 0.4f, px * 0.5f, px * 0.2f).Outline(px * 0.1f).Subtract(Shape.Rect(0, px * 0.42f, px, px)).Inflate(px * 0.02f), Palette.Gray.Dark);
        c.Fill(Shape.RoundRect(px * 0.3f, px * 0.12f, px * 0.4f, px * 0.5f, px * 0.2f).Outline(px * 0.1f).Subtract(Shape.Rect(0, px * 0.42f, px, px)), Palette.Silver.Base);
        var body = Shape.RoundRect(px * 0.18f, px * 0.4f, px * 0.64f, px * 0.48f, px * 0.1f);
        Glossy(c, body, Palette.Gold, px * 0.035f);
        c.Fill(Shape.Circle(px / 2, px * 0.6f, px * 0.07f).Union(Shape.Rect(px * 0.47f, px * 0.6f, px * 0.06f, px * 0.14f)), Palette.Wood.Dark);
    }

    /// <summary>Goal icon: a normal block, painted smaller on a clear field.</summary>
    public static void PaintBlockGoal(PixelCanvas c, int color) => BlockArt.PaintBlock(c, color);
}
