/*
 * Draws the title logo and a wordless banner from shapes, with no font. Letter holds strokes in a
 * unit box, LetterShape scales them to pixels and merges them into one shape, and PaintWord sets
 * those shapes side by side and paints them in layers across the whole word. WordWidth sums the
 * same advances, so the word can be centred before anything is drawn. PaintLogo places two such
 * words, while PaintCrossBanner works with rounded blocks alone.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>Chunky hand-built capital letters and the title logo made from them.</summary>
public static class LogoArt
{
    // Each letter: its width (in letter heights) and its strokes in a 0..width x 0..1 box.
    private static (float width, Vector2[][] strokes) Letter(char ch)
    {
        Vector2[] P(params float[] xy) { var r = new Vector2[xy.Length / 2]; for (int i = 0; i < r.Length; i++) r[i] = new(xy[2 * i], xy[2 * i + 1]); return r; }
        Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();
        Vector2[] Arc(float cx, float cy, float rx, float ry, float a0, float a1) => Shape.ArcPoints(cx, cy, rx, ry, a0, a1, 14);
        // Y grows downwards, so an arc from -90 to 90 runs from the top of a bowl round its right
        // side to the bottom. 'I' has width 0 and gets its breadth from the stroke alone. A
        // character without an entry, such as a space, has no strokes but still advances by half
        // the height plus the thickness.
        return ch switch
        {
            'B' => (0.6f, new[] { P(0, 0, 0, 1), Join(P(0, 0), Arc(0.32f, 0.24f, 0.26f, 0.24f, -90, 90), P(0, 0.48f)), Join(P(0, 0.48f), Arc(0.34f, 0.74f, 0.26f, 0.26f, -90, 90), P(0, 1)) }),
            'R' => (0.6f, new[] { P(0, 1, 0, 0), Join(P(0, 0), Arc(0.32f, 0.25f, 0.26f, 0.25f, -90, 90), P(0, 0.5f)), P(0.22f, 0.5f, 0.58f, 1) }),
            'I' => (0f, new[] { P(0, 0, 0, 1) }),
            'N' => (0.62f, new[] { P(0, 1, 0, 0, 0.62f, 1, 0.62f, 0) }),
            'D' => (0.64f, new[] { Join(P(0, 0, 0, 1, 0.16f, 1), Arc(0.16f, 0.5f, 0.48f, 0.5f, 90, -90), P(0.16f, 0, 0, 0)) }),
            'L' => (0.48f, new[] { P(0, 0, 0, 1, 0.48f, 1) }),
            'E' => (0.48f, new[] { P(0.48f, 0, 0, 0, 0, 1, 0.48f, 1), P(0, 0.5f, 0.4f, 0.5f) }),
            'M' => (0.78f, new[] { P(0, 1, 0, 0, 0.39f, 0.62f, 0.78f, 0, 0.78f, 1) }),
            'O' => (0.78f, new[] { Arc(0.39f, 0.5f, 0.39f, 0.5f, 0, 360) }),
            'A' => (0.7f, new[] { P(0, 1, 0.35f, 0, 0.7f, 1), P(0.14f, 0.62f, 0.56f, 0.62f) }),
            'T' => (0.6f, new[] { P(0, 0, 0.6f, 0), P(0.3f, 0, 0.3f, 1) }),
            'S' => (0.58f, new[] { Join(Arc(0.3f, 0.25f, 0.28f, 0.25f, -10, -270), Arc(0.3f, 0.75f, 0.28f, 0.25f, -90, 170)) }),
            'P' => (0.58f, new[] { P(0, 1, 0, 0), Join(P(0, 0), Arc(0.3f, 0.27f, 0.28f, 0.27f, -90, 90), P(0, 0.54f)) }),
            _ => (0.5f, Array.Empty<Vector2[]>()),
        };
    }

    /// <summary>The shape of one letter with its top-left at (x, y), <paramref name="height"/> tall.</summary>
    public static (Shape? shape, float advance) LetterShape(char ch, float x, float y, float height, float thickness)
    {
        var (w, strokes) = Letter(char.ToUpperInvariant(ch));
        float half = thickness / 2;
        Shape? shape = null;
        foreach (var s in strokes)
        {
            // Shifting by half a thickness and shrinking the vertical scale keeps the stroke
            // inside the box. With height 100 and thickness 20, y runs from 10 to 90 and the ink
            // from 0 to 100; 'L' runs to x 58 and its ink to 68, which equals the advance 0.48 *
            // 100 + 20.
            var pts = s.Select(p => new Vector2(x + half + p.X * height, y + half + p.Y * (height - thickness))).ToArray();
            var part = Shape.Polyline(thickness, pts);
            // PaintWord inflates the result for its rims; merged strokes give one rim around the
            // letter and none across it where strokes meet.
            shape = shape == null ? part : shape.Union(part);
        }
        return (shape, w * height + thickness);
    }

    /// <summary>Width a word takes when painted with <see cref="PaintWord"/>.</summary>
    public static float WordWidth(string word, float height, float thickness, float gap)
    {
        float w = 0;
        foreach (var ch in word) w += LetterShape(ch, 0, 0, height, thickness).advance + gap;
        // The loop adds a gap after every letter, so the last one comes off. "LO" at height 100,
        // thickness 20 and gap 5 is 68 + 5 + 98 + 5 - 5 = 171.
        return w - gap;
    }

    /// <summary>Paints a word of bouncy, glossy letters centred on <paramref name="centerX"/>.</summary>
    public static void PaintWord(PixelCanvas c, string word, float centerX, float top, float height, float thickness, float gap, Tone[] tones, float tilt = 4f)
    {
        float x = centerX - WordWidth(word, height, thickness, gap) / 2;
        int i = 0;
        var shapes = new List<(Shape shape, Tone tone)>();
        foreach (var ch in word)
        {
            float bob = (i % 2 == 0 ? -1 : 1) * height * 0.04f;
            var (shape, adv) = LetterShape(ch, x, top + bob, height, thickness);
            if (shape != null)
            {
                var b = shape.Bounds;
                shape = shape.Transform(b.Center, (i % 2 == 0 ? -tilt : tilt), 1f);
                // i also counts characters that paint nothing, so a space uses up a tone and a
                // turn of the bob. tones must not be empty, as i % 0 throws.
                shapes.Add((shape, tones[i % tones.Length]));
            }
            x += adv + gap;
            i++;
        }
        // Shadows and a shared white rim first, so letters read as one sticker.
        foreach (var (s, _) in shapes) c.Shadow(s.Inflate(thickness * 0.45f), 0, thickness * 0.25f, thickness * 0.25f, Palette.Shadow);
        // A layer covers all letters before the next begins; otherwise one letter's white rim
        // could cover its neighbour's face. At thickness 20 the white reaches 8.4 pixels out and
        // the dark 3.2, leaving 5.2 of white showing.
        foreach (var (s, _) in shapes) c.Fill(s.Inflate(thickness * 0.42f), Color.White);
        foreach (var (s, t) in shapes) c.Fill(s.Inflate(thickness * 0.16f), t.Dark);
        foreach (var (s, t) in shapes)
        {
            var b = s.Bounds;
            c.Fill(s, Paint.Linear(V(0, b.Y0), V(0, b.Y1), (0f, t.Light), (0.5f, t.Base), (1f, Color.Lerp(t.Base, t.Dark, 0.4f))));
            c.Fill(s.Intersect(Shape.Rect(b.X0 - 4, b.Y0 - 4, b.Width + 8, b.Height * 0.42f)).Inflate(-thickness * 0.12f), Color.White.WithAlpha(0.38f));
        }
    }

    public static void PaintLogo(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        var tones = Palette.BlockTones;
        // a soft ribbon behind the second word
        var ribbon = Shape.RoundRect(w * 0.12f, h * 0.55f, w * 0.76f, h * 0.36f, h * 0.16f);
        c.Shadow(ribbon, 0, h * 0.025f, h * 0.03f, Palette.Shadow);
        c.Fill(ribbon.Inflate(h * 0.012f), Palette.Purple.Dark);
        c.Fill(ribbon, Paint.Linear(V(0, h * 0.55f), V(0, h * 0.91f), Palette.Purple.Light, Palette.Purple.Base));
        c.Gloss(ribbon, 0.35f);
        // On a 900 by 420 canvas this word is about 855 wide: 3.42 * 151.2 for the letters, 7 *
        // 35.7 of thickness and 6 * 14.7 of gap. That leaves some 22 pixels a side, of which the
        // white rim takes 15, so there is little room to enlarge it.
        PaintWord(c, "BRINDLE", w / 2, h * 0.08f, h * 0.36f, h * 0.085f, h * 0.035f, tones);
        PaintWord(c, "MOOR", w / 2, h * 0.6f, h * 0.26f, h * 0.07f, h * 0.03f, new[] { Palette.Yellow, Palette.Gold, Palette.Yellow, Palette.Orange }, 3f);
        Sparkle(c, w * 0.08f, h * 0.15f, h * 0.05f);
        Sparkle(c, w * 0.93f, h * 0.5f, h * 0.04f);
        Sparkle(c, w * 0.86f, h * 0.08f, h * 0.03f, Palette.Yellow.Light);
        c.Fill(Shape.Heart(w * 0.08f, h * 0.74f, h * 0.14f), Palette.Red.Base);
        c.Gloss(Shape.Heart(w * 0.08f, h * 0.74f, h * 0.14f), 0.5f);
    }

    /// <summary>The cross-promotion banner: the game's blocks in a row on a bright board, no words (it reads in every language).</summary>
    public static void PaintCrossBanner(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        var board = Shape.RoundRect(w * 0.02f, h * 0.06f, w * 0.96f, h * 0.86f, h * 0.2f);
        c.Shadow(board, 0, h * 0.03f, h * 0.04f, Palette.Shadow);
        c.Fill(board.Inflate(h * 0.02f), Palette.Blue.Dark);
        c.Fill(board, Paint.Linear(V(0, h * 0.06f), V(0, h * 0.92f), Palette.Blue.Light, Palette.Blue.Base));
        c.Gloss(board, 0.3f);
        var tones = Palette.BlockTones;
        float r = h * 0.22f;
        for (int i = 0; i < 5; i++)
        {
            // At 560 by 150 the blocks are 66 wide and 95.2 apart, with centres from 89.6 to
            // 470.4, which keeps the row centred; every second one sits 9 pixels lower.
            float x = w * (0.16f + i * 0.17f), y = h * (i % 2 == 0 ? 0.46f : 0.52f);
            var gem = Shape.RoundRect(x - r, y - r, 2 * r, 2 * r, r * 0.45f);
            Glossy(c, gem, tones[i % tones.Length], outline: 3f);
        }
        Sparkle(c, w * 0.07f, h * 0.22f, h * 0.07f);
        Sparkle(c, w * 0.93f, h * 0.74f, h * 0.06f, Palette.Yellow.Light);
    }
}
