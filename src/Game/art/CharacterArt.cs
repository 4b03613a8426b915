/*
 * Paints a speaker's portrait from a Person, a small record of colours and yes/no features; People
 * holds the ready-made ones. PaintPortrait works from back to front: shoulders, long hair, ears
 * and head, beard, fringe, face, then headwear. Later layers hide the edges of earlier ones, so
 * moving a block changes what shows. Nearly all measures come from the canvas width, through px
 * and the head radius hr.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>Head-and-shoulders portraits of the people who speak in the character dialogues.</summary>
public static class CharacterArt
{
    /// <summary>
    /// The four flags are positional and People passes them without names, so a swap compiles
    /// unnoticed. Hair also colours beard and brows, and Cap chooses between a peaked cap and a
    /// brimmed hat, both in the Hat tone.
    /// </summary>
    public sealed record Person(string Name, Color Skin, Tone Hair, Tone Shirt, Tone Hat, bool Beard, bool LongHair, bool Glasses, bool Cap);

    /// <summary>"char_01" Maple, the young rescuer; "char_02" Warden Hobb; "char_03" and "char_04" spare helpers.</summary>
    public static readonly Person[] People =
    {
        new("char_01", Hex("#FFD9BF"), Tone.Of("#D9572B", 0.35f, 0.45f), Palette.Green, Tone.Of("#C98A4B", 0.35f, 0.45f), false, true, false, false),
        new("char_02", Hex("#F2C6A0"), Tone.Of("#E8E4DC", 0.3f, 0.35f), Tone.Of("#3F6E4A", 0.35f, 0.45f), Tone.Of("#2F4D38", 0.35f, 0.45f), true, false, true, true),
        new("char_03", Hex("#C98E64"), Tone.Of("#2B2140", 0.3f, 0.3f), Palette.Blue, Palette.Red, false, false, false, true),
        new("char_04", Hex("#FFE0C7"), Tone.Of("#F2C14E", 0.4f, 0.4f), Palette.Purple, Palette.Purple, false, true, true, false),
    };

    public static void PaintPortrait(PixelCanvas c, Person p)
    {
        // Only the width is read. The body runs down to 1.22 times the width, so on a square
        // canvas its lower part falls outside.
        float px = c.Width, cx = px / 2;
        var ol = Palette.Ink.WithAlpha(0.85f);
        // Outlines a shape by filling a grown ink copy first and the shape over it, leaving a rim
        // of 0.8 percent of the width, or 1.6 pixels at 200. The rim also covers whatever was
        // painted beneath it.
        void Part(Shape s, Paint paint) { c.Fill(s.Inflate(px * 0.008f), ol); c.Fill(s, paint); }
        // The gradient runs over the shape's own bounds, so each part goes from light at its top
        // to base at its bottom whatever its size.
        Paint Grad(Shape s, Tone t) => Paint.Linear(V(0, s.Bounds.Y0), V(0, s.Bounds.Y1), t.Light, t.Base);

        // shoulders
        var body = Shape.RoundRect(px * 0.16f, px * 0.72f, px * 0.68f, px * 0.5f, px * 0.2f);
        Part(body, Grad(body, p.Shirt));
        c.Fill(Shape.Polygon(V(cx - px * 0.1f, px * 0.72f), V(cx + px * 0.1f, px * 0.72f), V(cx, px * 0.84f)), p.Skin);
        c.Fill(Shape.Circle(px * 0.3f, px * 0.86f, px * 0.03f), Palette.Gold.Base);

        float headY = px * 0.46f, hr = px * 0.22f;
        if (p.LongHair)
        {
            // Painted after the shirt and before the head, so the hair falls over the shoulders
            // (to 0.746 of the width, against the shirt's top at 0.72) but stays behind the face.
            var back = Shape.RoundRect(cx - hr * 1.15f, headY - hr * 0.9f, hr * 2.3f, hr * 2.2f, hr * 0.9f);
            Part(back, Grad(back, p.Hair));
        }
        // ears and head
        foreach (int side in new[] { -1, 1 }) Part(Shape.Circle(cx + side * hr * 0.98f, headY + hr * 0.1f, hr * 0.2f), p.Skin);
        // The ears sit almost on the head's edge, so painting the head after them hides their
        // inner halves.
        var head = Shape.Ellipse(cx, headY, hr, hr * 1.08f);
        Part(head, Paint.Radial(V(cx - hr * 0.3f, headY - hr * 0.4f), hr * 1.6f, Color.Lerp(p.Skin, Color.White, 0.25f), p.Skin));

        if (p.Beard)
        {
            // The second ellipse cuts an opening around the mouth; the smaller bearded mouth below
            // is sized to fit inside it.
            var beard = Shape.Ellipse(cx, headY + hr * 0.55f, hr * 0.85f, hr * 0.6f).Subtract(Shape.Ellipse(cx, headY + hr * 0.25f, hr * 0.5f, hr * 0.3f));
            Part(beard, Grad(beard, p.Hair));
            var moustache = Shape.Ellipse(cx - hr * 0.22f, headY + hr * 0.33f, hr * 0.25f, hr * 0.1f).Union(Shape.Ellipse(cx + hr * 0.22f, headY + hr * 0.33f, hr * 0.25f, hr * 0.1f));
            Part(moustache, Grad(moustache, p.Hair));
        }
        // fringe
        var fringe = Shape.Ellipse(cx, headY - hr * 0.62f, hr * 1.02f, hr * 0.5f).Intersect(head.Inflate(px * 0.01f));
        // The fringe was clipped to the head grown by 0.01 of the width, just over the 0.008
        // outline, so hair covers the ink rim at the forehead.
        c.Fill(fringe, Grad(fringe, p.Hair));
        // eyes, brows, cheeks, smile
        foreach (int side in new[] { -1, 1 })
        {
            float ex = cx + side * hr * 0.38f, ey = headY + hr * 0.05f;
            c.Fill(Shape.Ellipse(ex, ey, hr * 0.11f, hr * 0.14f), Palette.Ink);
            // The glint is shifted left in both eyes rather than mirrored, matching the light on
            // the head, which also comes from the upper left.
            c.Fill(Shape.Circle(ex - hr * 0.04f, ey - hr * 0.05f, hr * 0.045f), Color.White);
            c.Fill(Shape.Polyline(px * 0.012f, V(ex - hr * 0.16f, ey - hr * 0.26f), V(ex + hr * 0.14f, ey - hr * 0.3f)), p.Hair.Dark);
            c.Fill(Shape.Ellipse(cx + side * hr * 0.6f, headY + hr * 0.32f, hr * 0.14f, hr * 0.08f), Palette.Pink.Base.WithAlpha(0.5f));
            if (p.Glasses) c.Stroke(Shape.Circle(ex, ey, hr * 0.22f), px * 0.012f, Palette.Ink);
        }
        // The bridge ends where the lenses begin: eye offset 0.38 minus lens radius 0.22 gives
        // 0.16 of hr. Change one and the others must follow.
        if (p.Glasses) c.Fill(Shape.Polyline(px * 0.01f, V(cx - hr * 0.16f, headY + hr * 0.02f), V(cx + hr * 0.16f, headY + hr * 0.02f)), Palette.Ink);
        // Angles 20 to 160 trace the lower part of the ellipse, since Y grows downwards, and that
        // makes the curve a smile.
        if (!p.Beard) c.Fill(Shape.Polyline(px * 0.014f, Shape.ArcPoints(cx, headY + hr * 0.3f, hr * 0.25f, hr * 0.18f, 20, 160, 10)), Palette.Ink);
        else c.Fill(Shape.Polyline(px * 0.012f, Shape.ArcPoints(cx, headY + hr * 0.44f, hr * 0.15f, hr * 0.08f, 20, 160, 8)), Palette.Ink);

        // hat: a ranger hat with a brim, or a peaked cap
        if (p.Cap)
        {
            // Subtracting everything below 0.62 of hr above the head's centre leaves a dome with a
            // flat base for the band and peak to cover.
            var crown = Shape.Ellipse(cx, headY - hr * 0.72f, hr * 0.95f, hr * 0.5f).Subtract(Shape.Rect(0, headY - hr * 0.62f, px, px));
            var peak = Shape.Ellipse(cx + hr * 0.35f, headY - hr * 0.62f, hr * 0.7f, hr * 0.14f);
            Part(crown.Union(Shape.Rect(cx - hr * 0.95f, headY - hr * 0.75f, hr * 1.9f, hr * 0.14f)), Grad(crown, p.Hat));
            Part(peak, Paint.Solid(p.Hat.Dark));
            Glossy(c, Soft(Shape.Star(cx, headY - hr * 0.88f, hr * 0.16f, hr * 0.07f), 1), Palette.Gold, 1.5f, shadow: false, gloss: 0.4f);
        }
        else
        {
            var brim = Shape.Ellipse(cx, headY - hr * 0.62f, hr * 1.45f, hr * 0.22f);
            var top = Shape.RoundRect(cx - hr * 0.7f, headY - hr * 1.28f, hr * 1.4f, hr * 0.7f, hr * 0.3f);
            Part(top, Grad(top, p.Hat));
            // The brim follows the crown so that it hides the crown's lower edge.
            Part(brim, Grad(brim, p.Hat));
            // The band must come after the brim, which reaches 0.84 of hr above the head's centre
            // and would cover the band's 0.82 to 0.70. Clipping to the crown keeps it from
            // sticking out at the sides.
            c.Fill(Shape.Rect(cx - hr * 0.7f, headY - hr * 0.82f, hr * 1.4f, hr * 0.12f).Intersect(top), p.Shirt.Base);
            var leaf = Shape.Leaf(cx + hr * 0.45f, headY - hr * 0.95f, hr * 0.45f, -20);
            Part(leaf, Palette.Red.Base);
        }
    }

}
