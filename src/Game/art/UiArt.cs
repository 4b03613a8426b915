/*
 * Draws the interface's panels, buttons and icons in code onto a PixelCanvas that the caller
 * supplies. Each painter stacks shapes from back to front, usually shadow, dark edge, body and
 * highlight, so moving a call changes what covers what. PaintPanel and PaintButton mostly use
 * margins and corner radii in fixed pixels, with colours from tones such as those in the style
 * tables. PaintUiIcon instead picks a drawing by name and places it mostly in fractions of the
 * canvas width. No state is kept between calls.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>Nine-slice panels and buttons, and small interface pictures.</summary>
public static class UiArt
{
    /// <summary>
    /// At 96 pixels, PaintPanel's corner arcs end 32 pixels in from the sides and at most 34 from
    /// the top or bottom, inside the 36 border, which leaves a 24 pixel middle to stretch. Check
    /// this again when changing its radii or insets.
    /// </summary>
    public const int PanelSize = 96, PanelBorder = 36;
    /// <summary>
    /// Across the width, PaintButton's arcs end 34 pixels in (a margin of 4 plus a radius of 30),
    /// within the 40 border, and 120 - 2 * 40 leaves 40 pixels to stretch.
    /// </summary>
    public const int ButtonWidth = 120, ButtonHeight = 96, ButtonBorder = 40;

    /// <summary>
    /// In PaintPanel the face tone fills the inner area, while the frame tone colours the rim, the
    /// outer edge and the thin line around the face.
    /// </summary>
    public static readonly (string name, Tone face, Tone frame)[] PanelStyles =
    {
        ("White", Palette.Cream, Tone.Of("#F0B860", 0.3f, 0.4f)),
        ("Blue", Tone.Of("#6FB6FF", 0.45f, 0.4f), Tone.Of("#2F6FD0")),
        ("Pink", Tone.Of("#FF9FCB", 0.45f, 0.4f), Tone.Of("#D9478C")),
        ("Dark", Tone.Of("#2A2F55", 0.2f, 0.4f), Tone.Of("#14183A")),
        ("Wood", Tone.Of("#B8743A", 0.28f, 0.35f), Tone.Of("#7A4A26")),
        ("Header", Tone.Of("#A24DF0", 0.4f, 0.4f), Tone.Of("#6B21B5")),
    };

    public static readonly (string name, Tone tone)[] ButtonStyles =
    {
        ("Green", Palette.Green), ("Blue", Palette.Blue), ("Orange", Palette.Orange), ("Red", Palette.Red),
        ("Purple", Palette.Purple), ("Yellow", Palette.Yellow), ("Gray", Palette.Gray),
    };

    /// <summary>
    /// The three nested shapes sit 6, 8 and 14 pixels from the sides with radii 26, 24 and 18. Each
    /// radius shrinks by as much as the inset grows, so the bands keep an even width round the
    /// corners.
    /// </summary>
    public static void PaintPanel(PixelCanvas c, Tone face, Tone frame, bool translucent)
    {
        float w = c.Width, h = c.Height, r = 26;
        var outer = Shape.RoundRect(6, 4, w - 12, h - 12, r);
        c.Shadow(outer, 0, 4, 4, Palette.Shadow);
        c.Fill(outer, frame.Dark);
        var rim = Shape.RoundRect(8, 6, w - 16, h - 16, r - 2);
        c.Fill(rim, Paint.Linear(V(0, 6), V(0, h - 10), frame.Light, frame.Base));
        var inner = Shape.RoundRect(14, 12, w - 28, h - 28, r - 8);
        // Only the inner face takes this alpha. It is laid over the rim, which was filled across
        // its whole shape, so the frame colour tints the face.
        float a = translucent ? 0.88f : 1f;
        c.Fill(inner, Paint.Linear(V(0, 12), V(0, h - 16), face.Light.WithAlpha(a), face.Base.WithAlpha(a)));
        c.Stroke(inner, 2, frame.Dark.WithAlpha(0.35f));
    }

    public static void PaintButton(PixelCanvas c, Tone tone)
    {
        float w = c.Width, h = c.Height, r = 30;
        // The lip ends at h - 6 and the face, drawn over it, at h - 16, so 10 pixels of the dark
        // tone stay visible below and give the button its thickness.
        var lip = Shape.RoundRect(4, 10, w - 8, h - 16, r);
        c.Shadow(lip, 0, 3, 4, Palette.Shadow);
        c.Fill(lip, tone.Dark);
        var face = Shape.RoundRect(4, 4, w - 8, h - 20, r);
        c.Fill(face, Paint.Linear(V(0, 4), V(0, h - 16), (0f, tone.Light), (0.5f, tone.Base), (1f, Color.Lerp(tone.Base, tone.Dark, 0.3f))));
        c.Stroke(face.Inflate(-2), 2.5f, Color.White.WithAlpha(0.35f));
        // At a height of 96 the sheen is 76 * 0.38, about 28.9 pixels tall, just over twice its
        // radius of 14. On a canvas below about 94 pixels the radius would exceed half that
        // height.
        var sheen = Shape.RoundRect(14, 9, w - 28, (h - 20) * 0.38f, 14);
        c.Fill(sheen, Paint.Linear(V(0, 9), V(0, 9 + (h - 20) * 0.38f), Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0.08f)));
    }

    /// <summary>
    /// Positions here, vertical ones included, come from the width alone, so the drawings assume a
    /// square canvas. A name without a case draws nothing and raises no error.
    /// </summary>
    public static void PaintUiIcon(PixelCanvas c, string name)
    {
        float px = c.Width, cx = px / 2;
        // The arm is measured from the centre to the rounded tip: at 100 pixels, an arm of 22 and
        // a thickness of 10 give two 44 by 10 bars crossing at (50, 50).
        Shape Plus(float arm, float t) => Shape.RoundRect(cx - t / 2, cx - arm, t, arm * 2, t / 2).Union(Shape.RoundRect(cx - arm, cx - t / 2, arm * 2, t, t / 2));
        switch (name)
        {
            case "Check": IconArt.PaintCheck(c); break;
            case "Star": IconArt.PaintStar(c, true); break;
            case "StarEmpty": IconArt.PaintStar(c, false); break;
            case "Lock": IconArt.PaintLock(c); break;
            case "Close":
                Glossy(c, Shape.Circle(cx, cx, px * 0.42f), Palette.Red, px * 0.035f);
                var x = Plus(px * 0.22f, px * 0.1f).Transform(V(cx, cx), 45, 1);
                c.Fill(x, Color.White);
                break;
            case "Plus":
                Glossy(c, Shape.Circle(cx, cx, px * 0.42f), Palette.Green, px * 0.035f);
                c.Fill(Plus(px * 0.22f, px * 0.11f), Color.White);
                break;
            case "Badge":
                Glossy(c, Shape.Circle(cx, cx, px * 0.4f), Palette.Red, px * 0.05f, gloss: 0.4f);
                c.Stroke(Shape.Circle(cx, cx, px * 0.4f).Inflate(px * 0.05f), px * 0.06f, Color.White);
                break;
            case "Bubble":
                // The tail starts at 0.68, above the body's bottom edge at 0.72, so the overlap
                // joins the two without a gap.
                var bubble = Shape.RoundRect(px * 0.06f, px * 0.1f, px * 0.88f, px * 0.62f, px * 0.2f).Union(Shape.Polygon(V(px * 0.3f, px * 0.68f), V(px * 0.5f, px * 0.68f), V(px * 0.26f, px * 0.9f)));
                c.Shadow(bubble, 0, 3, 4, Palette.Shadow);
                c.Fill(bubble.Inflate(3), Hex("#7C86A8"));
                c.Fill(bubble, Color.White);
                break;
            case "ArrowLeft":
            case "ArrowRight":
                var arrow = Soft(Shape.Polygon(V(px * 0.25f, px * 0.5f), V(px * 0.62f, px * 0.14f), V(px * 0.62f, px * 0.36f), V(px * 0.8f, px * 0.36f), V(px * 0.8f, px * 0.64f), V(px * 0.62f, px * 0.64f), V(px * 0.62f, px * 0.86f)), 3);
                // The outline is symmetric about the middle height, so a half turn gives the same
                // result as a mirror image.
                if (name == "ArrowRight") arrow = arrow.Transform(V(cx, cx), 180, 1);
                Glossy(c, arrow, Palette.Yellow, px * 0.035f);
                break;
            case "Gear":
                var gear = Shape.Circle(cx, cx, px * 0.3f);
                // The unturned tooth spans 0.06 to 0.26 of the height and the disc's top lies at
                // 0.20, so each tooth stays rooted in the disc as it is turned in steps of 45
                // degrees.
                for (int i = 0; i < 8; i++) gear = gear.Union(Shape.RoundRect(cx - px * 0.07f, cx - px * 0.44f, px * 0.14f, px * 0.2f, 3).Transform(V(cx, cx), i * 45, 1));
                Glossy(c, gear.Subtract(Shape.Circle(cx, cx, px * 0.12f)), Palette.Silver, px * 0.03f);
                break;
            case "Music":
                var note = Shape.Ellipse(px * 0.36f, px * 0.72f, px * 0.13f, px * 0.1f).Union(Shape.Ellipse(px * 0.7f, px * 0.64f, px * 0.13f, px * 0.1f))
                    .Union(Shape.Rect(px * 0.45f, px * 0.2f, px * 0.06f, px * 0.52f)).Union(Shape.Rect(px * 0.79f, px * 0.14f, px * 0.06f, px * 0.5f))
                    .Union(Shape.Polygon(V(px * 0.45f, px * 0.2f), V(px * 0.85f, px * 0.12f), V(px * 0.85f, px * 0.24f), V(px * 0.45f, px * 0.32f)));
                Glossy(c, note, Palette.Purple, px * 0.03f, gloss: 0.3f);
                break;
            case "Sound":
                var speaker = Shape.Polygon(V(px * 0.14f, px * 0.38f), V(px * 0.3f, px * 0.38f), V(px * 0.5f, px * 0.2f), V(px * 0.5f, px * 0.8f), V(px * 0.3f, px * 0.62f), V(px * 0.14f, px * 0.62f));
                Glossy(c, Soft(speaker, 2), Palette.Blue, px * 0.03f, gloss: 0.3f);
                // The two arcs have radii 0.16 and 0.30 and share a centre on the speaker's right
                // edge.
                for (int i = 0; i < 2; i++) c.Fill(Shape.Polyline(px * 0.06f, Shape.ArcPoints(px * 0.5f, cx, px * (0.16f + i * 0.14f), px * (0.16f + i * 0.14f), -45, 45, 10)), Palette.Blue.Dark);
                break;
            case "Dot":
                Glossy(c, Shape.Circle(cx, cx, px * 0.36f), Palette.Red, px * 0.05f, gloss: 0.5f);
                break;
            case "Finger":
                var finger = Shape.RoundRect(px * 0.4f, px * 0.1f, px * 0.2f, px * 0.5f, px * 0.1f).SmoothUnion(Shape.RoundRect(px * 0.3f, px * 0.45f, px * 0.44f, px * 0.42f, px * 0.16f), 6);
                c.Shadow(finger, 2, 4, 4, Palette.Shadow);
                c.Fill(finger.Inflate(3), Palette.Ink);
                c.Fill(finger, Paint.Linear(V(0, 0), V(0, px), Color.White, Hex("#FFE2CC")));
                break;
            case "Book":
                var book = Shape.RoundRect(px * 0.2f, px * 0.14f, px * 0.6f, px * 0.72f, px * 0.06f);
                Glossy(c, book, Palette.Red, px * 0.03f, gloss: 0.3f);
                c.Fill(Shape.Rect(px * 0.68f, px * 0.18f, px * 0.08f, px * 0.64f), Color.White.WithAlpha(0.9f));
                c.Fill(Shape.Heart(cx - px * 0.04f, cx, px * 0.3f), Palette.Yellow.Light);
                break;
            case "Shop":
                var awning = Shape.RoundRect(px * 0.12f, px * 0.16f, px * 0.76f, px * 0.24f, px * 0.08f);
                var shop = Shape.RoundRect(px * 0.18f, px * 0.36f, px * 0.64f, px * 0.48f, px * 0.06f);
                Glossy(c, shop, Palette.Cream, px * 0.03f, gloss: 0.2f);
                Glossy(c, awning, Palette.Red, px * 0.03f, shadow: false, gloss: 0.4f);
                for (int i = 0; i < 3; i++) c.Fill(Shape.Rect(px * (0.2f + i * 0.24f), px * 0.17f, px * 0.1f, px * 0.22f).Intersect(awning), Color.White.WithAlpha(0.85f));
                c.Fill(Shape.RoundRect(px * 0.42f, px * 0.56f, px * 0.16f, px * 0.28f, 3), Palette.Wood.Base);
                break;
            case "Gift":
                var box = Shape.RoundRect(px * 0.16f, px * 0.4f, px * 0.68f, px * 0.48f, px * 0.06f);
                var lid = Shape.RoundRect(px * 0.1f, px * 0.28f, px * 0.8f, px * 0.16f, px * 0.05f);
                Glossy(c, box, Palette.Purple, px * 0.03f, gloss: 0.3f);
                Glossy(c, lid, Palette.Purple, px * 0.03f, shadow: false, gloss: 0.4f);
                c.Fill(Shape.Rect(cx - px * 0.06f, px * 0.28f, px * 0.12f, px * 0.6f), Palette.Yellow.Base);
                // The loop centres lie 0.13 either side of the middle, equal to their horizontal
                // radius, so the two loops meet over the ribbon.
                c.Fill(Shape.Ellipse(cx - px * 0.13f, px * 0.2f, px * 0.13f, px * 0.09f).Outline(px * 0.05f).Union(Shape.Ellipse(cx + px * 0.13f, px * 0.2f, px * 0.13f, px * 0.09f).Outline(px * 0.05f)), Palette.Yellow.Base);
                break;
            case "Calendar":
                var page = Shape.RoundRect(px * 0.14f, px * 0.2f, px * 0.72f, px * 0.66f, px * 0.08f);
                Glossy(c, page, Palette.Cream, px * 0.03f, gloss: 0.2f);
                c.Fill(Shape.RoundRect(px * 0.14f, px * 0.2f, px * 0.72f, px * 0.18f, px * 0.08f).Intersect(page), Palette.Red.Base);
                // Integer division gives the row and the remainder the column: i = 4 is row 1,
                // column 1, the green middle cell of the lower row, at (0.42, 0.64).
                for (int i = 0; i < 6; i++) c.Fill(Shape.RoundRect(px * (0.22f + i % 3 * 0.2f), px * (0.46f + i / 3 * 0.18f), px * 0.14f, px * 0.12f, 3), i == 4 ? Palette.Green.Base : Palette.Gray.Light);
                break;
            case "Trophy":
                var cup = Shape.Polygon(V(px * 0.26f, px * 0.14f), V(px * 0.74f, px * 0.14f), V(px * 0.66f, px * 0.5f), V(px * 0.34f, px * 0.5f));
                var stem = Shape.Rect(px * 0.45f, px * 0.48f, px * 0.1f, px * 0.2f).Union(Shape.RoundRect(px * 0.3f, px * 0.68f, px * 0.4f, px * 0.14f, 4));
                // The handles go first so that the cup covers their inner parts.
                c.Fill(Shape.Ellipse(px * 0.24f, px * 0.28f, px * 0.12f, px * 0.12f).Outline(px * 0.05f).Union(Shape.Ellipse(px * 0.76f, px * 0.28f, px * 0.12f, px * 0.12f).Outline(px * 0.05f)), Palette.Gold.Dark);
                Glossy(c, Soft(cup, 3).Union(stem), Palette.Gold, px * 0.03f);
                break;
            case "Hard":
            case "VeryHard":
                var skull = Shape.Circle(cx, px * 0.44f, px * 0.3f).SmoothUnion(Shape.RoundRect(cx - px * 0.18f, px * 0.5f, px * 0.36f, px * 0.26f, 6), 6);
                Glossy(c, skull, name == "Hard" ? Palette.Orange : Palette.Purple, px * 0.035f);
                foreach (int side in new[] { -1, 1 }) c.Fill(Shape.Circle(cx + side * px * 0.12f, px * 0.46f, px * 0.07f), Palette.Ink);
                if (name == "VeryHard")
                    foreach (int side in new[] { -1, 1 })
                        Glossy(c, Soft(Shape.Polygon(V(cx + side * px * 0.2f, px * 0.22f), V(cx + side * px * 0.42f, px * 0.04f), V(cx + side * px * 0.3f, px * 0.3f)), 2), Palette.Red, 2, shadow: false);
                break;
        }
    }

    /// <summary>
    /// Every name here has a case in PaintUiIcon. A new icon needs both entries, as the switch has
    /// no default to report a missing one.
    /// </summary>
    public static readonly string[] UiIconNames =
    {
        "Check", "Star", "StarEmpty", "Lock", "Close", "Plus", "Badge", "Bubble", "ArrowLeft", "ArrowRight", "Gear",
        "Music", "Sound", "Dot", "Finger", "Book", "Shop", "Gift", "Calendar", "Trophy", "Hard", "VeryHard",
    };
}
