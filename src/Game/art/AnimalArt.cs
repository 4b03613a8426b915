/*
 * Paints animal faces from shapes, with no image files. PaintPortrait turns an id into a species
 * and a variant through Parse, lays a badge, calls PaintFace and, for the off form, greys the
 * result and adds a lock. PaintFace works from back to front, so the order of its steps decides
 * what covers what: ears, head, things on the head, eyes, nose and mouth, accessory. The Ears
 * value of a species steers four switches along that way, and measures are fractions of the size,
 * so a face scales as a whole.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>Friendly animal portraits: a face per species, in a few colour variants.</summary>
public static class AnimalArt
{
    /// <summary>
    /// Chooses more than ears: the head's shape, the place of the eyes and the kind of nose and
    /// mouth also hang on it. A new value falls to a round head, default eyes and the small nose
    /// unless it gets its own cases in PaintFace.
    /// </summary>
    public enum Ears { Cat, Dog, Rabbit, Bear, Pig, Frog, Owl, Penguin, Koala, Bird, Kangaroo, Crab, None, Seal }

    /// <summary>
    /// Badge colours the disc behind the portrait. Muzzle adds a pale patch under the nose.
    /// EyePatches adds dark patches, and also gives white eyes with pupils and, on Bear ears, dark
    /// ears.
    /// </summary>
    public sealed record AnimalSpecies(string Name, Tone Fur, Tone Badge, Ears Ears, bool Muzzle, bool EyePatches = false);

    /// <summary>
    /// Names are compared exactly with the second part of an id, so they must be unique and hold no
    /// underscore. The order counts too: Parse picks by index for unknown ids, so inserting, moving
    /// or removing a row gives those ids other animals.
    /// </summary>
    public static readonly AnimalSpecies[] Species =
    {
        new("cat", Tone.Of("#FFB26B"), Palette.Pink, Ears.Cat, false),
        new("dog", Tone.Of("#D9A066"), Palette.Blue, Ears.Dog, true),
        new("rabbit", Tone.Of("#F4F0F8", 0.3f, 0.25f), Palette.Purple, Ears.Rabbit, false),
        new("bear", Tone.Of("#B07A4E"), Palette.Green, Ears.Bear, true),
        new("fox", Tone.Of("#FF8A3D"), Palette.Yellow, Ears.Cat, true),
        new("panda", Tone.Of("#FAFAFA", 0.2f, 0.2f), Palette.Green, Ears.Bear, false, true),
        new("pig", Tone.Of("#FFB3C7"), Palette.Blue, Ears.Pig, false),
        new("frog", Tone.Of("#7ED957"), Palette.Orange, Ears.Frog, false),
        new("owl", Tone.Of("#A88462"), Palette.Purple, Ears.Owl, false),
        new("penguin", Tone.Of("#3C4660", 0.35f, 0.4f), Palette.Blue, Ears.Penguin, false),
        new("koala", Tone.Of("#9FA8B8", 0.4f, 0.4f), Palette.Green, Ears.Koala, false),
        new("emu", Tone.Of("#8B6B4A", 0.4f, 0.45f), Palette.Orange, Ears.Bird, false),
        new("kangaroo", Tone.Of("#D39A5E"), Palette.Yellow, Ears.Kangaroo, true),
        new("crab", Tone.Of("#FF6A4D"), Palette.Blue, Ears.Crab, false),
        new("turtle", Tone.Of("#7CC96A"), Palette.Yellow, Ears.None, false),
        new("seal", Tone.Of("#A9B7C6", 0.45f, 0.4f), Palette.Blue, Ears.Seal, true),
        new("arcticfox", Tone.Of("#F2F6FA", 0.3f, 0.25f), Palette.Blue, Ears.Cat, true),
        new("polarbear", Tone.Of("#F4F6F8", 0.3f, 0.22f), Palette.Purple, Ears.Bear, true),
    };

    /// <summary>Animal ids painted when the design data names none: "an_" + species + "_" + number, two of each.</summary>
    public static IEnumerable<string> DefaultIds => Species.SelectMany(s => Enumerable.Range(1, 2).Select(n => $"an_{s.Name}_{n}"));

    /// <summary>Species and variant number named by an id ("an_cat_02"); unknown ids get a species from their hash.</summary>
    public static (AnimalSpecies species, int variant) Parse(string id)
    {
        // "an_cat_02" splits into "an", "cat" and "02". The first part is not checked, and parts
        // after the third are ignored.
        var parts = id.Split('_');
        var sp = parts.Length >= 2 ? Species.FirstOrDefault(s => s.Name == parts[1]) : null;
        // Numbers in ids start at 1 and variants at 0, so "02" gives 1. A number of 0, a missing
        // one or one that does not parse gives 0.
        int variant = parts.Length >= 3 && int.TryParse(parts[2], out var v) ? Math.Max(0, v - 1) : 0;
        if (sp == null)
        {
            // An FNV-1a style hash over the characters, computed here because string.GetHashCode
            // can differ between runs, while an unknown id must keep its animal. The product is
            // meant to wrap at 32 bits, so this must not run in a checked context.
            uint h = 2166136261;
            foreach (var ch in id) h = (h ^ ch) * 16777619;
            sp = Species[h % (uint)Species.Length];
            // Replaces the number read from the id. Dividing by 16 takes other bits than the
            // lowest ones: for a hash of 100, 100 % 18 picks the koala at index 10, and 100 / 16 =
            // 6, 6 % 4 = 2 gives variant 2.
            variant = (int)(h / 16 % 4);
        }
        // Larger numbers wrap round the four looks: "an_cat_06" gives 5 % 4 = 1, the same as
        // "an_cat_02".
        return (sp, variant % 4);
    }

    /// <summary>
    /// Recolours the fur: 1 is paler, 2 browner, 3 a warm cream, and other values keep it. Variants
    /// 2 and 3 leave Light alone, so in Part's gradient only the Base end shifts.
    /// </summary>
    private static Tone Variant(Tone fur, int variant) => variant switch
    {
        1 => new Tone(Color.Lerp(fur.Base, Color.White, 0.25f), Color.Lerp(fur.Light, Color.White, 0.3f), Color.Lerp(fur.Dark, Color.White, 0.1f)),
        2 => new Tone(Color.Lerp(fur.Base, Hex("#8A5A32"), 0.25f), fur.Light, Color.Lerp(fur.Dark, Color.Black, 0.2f)),
        3 => new Tone(Color.Lerp(fur.Base, Hex("#FFD9A0"), 0.3f), fur.Light, fur.Dark),
        _ => fur,
    };

    /// <summary>Paints a face of <paramref name="size"/> pixels centred at (cx, cy).</summary>
    public static void PaintFace(PixelCanvas c, float cx, float cy, float size, AnimalSpecies sp, int variant)
    {
        var fur = Variant(sp.Fur, variant);
        // The head's base radius, from which nearly all positions follow. At size 100 it is 36,
        // and rabbit ears are centred 1.35 × 36, about 49, above the middle, so a face can reach
        // beyond a square of the given size.
        float r = size * 0.36f;
        var ol = Palette.Ink.WithAlpha(0.85f);
        // The outline is a slightly larger copy in ink laid under the part, so a part painted
        // later also covers the outlines it overlaps. The fill runs from Light to Base and does
        // not use Dark; a darker part therefore needs a Tone with its colours moved.
        void Part(Shape s, Tone t) { c.Fill(s.Inflate(size * 0.018f), ol); c.Fill(s, Paint.Linear(V(0, s.Bounds.Y0), V(0, s.Bounds.Y1), t.Light, t.Base)); }

        // ears behind the head
        switch (sp.Ears)
        {
            // Kinds without a case in this switch get nothing behind the head: dog ears and frog
            // eyes come later, in front. In the loops, side is -1 or 1 and mirrors a shape about
            // cx.
            case Ears.Cat:
                foreach (int side in new[] { -1, 1 })
                {
                    // The lower corners lie inside or close to the head's circle, which is painted
                    // later and hides the join.
                    var ear = Soft(Shape.Polygon(V(cx + side * r * 0.95f, cy - r * 1.25f), V(cx + side * r * 0.2f, cy - r * 0.7f), V(cx + side * r * 1.0f, cy - r * 0.15f)), size * 0.02f);
                    Part(ear, fur);
                    c.Fill(Shape.Polygon(V(cx + side * r * 0.85f, cy - r * 1.0f), V(cx + side * r * 0.45f, cy - r * 0.7f), V(cx + side * r * 0.85f, cy - r * 0.45f)), Palette.Pink.Light);
                }
                break;
            case Ears.Rabbit:
                foreach (int side in new[] { -1, 1 })
                {
                    // Built round the origin and turned before it is moved, so it tilts about its
                    // own centre; the sign of side mirrors the tilt.
                    var ear = Shape.Ellipse(0, 0, r * 0.26f, r * 0.75f).Rotate(side * 12).Translate(cx + side * r * 0.45f, cy - r * 1.35f);
                    Part(ear, fur);
                    c.Fill(Shape.Ellipse(0, 0, r * 0.12f, r * 0.55f).Rotate(side * 12).Translate(cx + side * r * 0.45f, cy - r * 1.3f), Palette.Pink.Light);
                }
                break;
            case Ears.Bear:
                foreach (int side in new[] { -1, 1 })
                {
                    // With eye patches the ear is dark and plain; otherwise a half-clear inner
                    // circle follows.
                    Part(Shape.Circle(cx + side * r * 0.75f, cy - r * 0.75f, r * 0.34f), sp.EyePatches ? Tone.Of("#2E2E3A") : fur);
                    if (!sp.EyePatches) c.Fill(Shape.Circle(cx + side * r * 0.75f, cy - r * 0.75f, r * 0.17f), fur.Dark.WithAlpha(0.5f));
                }
                break;
            case Ears.Pig:
                foreach (int side in new[] { -1, 1 })
                    Part(Soft(Shape.Polygon(V(cx + side * r * 0.9f, cy - r * 1.05f), V(cx + side * r * 0.3f, cy - r * 0.8f), V(cx + side * r * 0.85f, cy - r * 0.35f)), size * 0.03f), fur);
                break;
            case Ears.Owl:
                foreach (int side in new[] { -1, 1 })
                    Part(Soft(Shape.Polygon(V(cx + side * r * 0.85f, cy - r * 1.2f), V(cx + side * r * 0.35f, cy - r * 0.8f), V(cx + side * r * 0.9f, cy - r * 0.5f)), size * 0.015f), new Tone(fur.Dark, fur.Base, fur.Dark));
                break;
            case Ears.Koala:
                foreach (int side in new[] { -1, 1 })
                {
                    Part(Shape.Circle(cx + side * r * 0.92f, cy - r * 0.55f, r * 0.48f), fur);
                    c.Fill(Shape.Circle(cx + side * r * 0.95f, cy - r * 0.52f, r * 0.3f), Color.Lerp(fur.Light, Color.White, 0.6f));
                }
                break;
            case Ears.Kangaroo:
                foreach (int side in new[] { -1, 1 })
                {
                    var ear = Shape.Ellipse(0, 0, r * 0.25f, r * 0.55f).Rotate(side * 22).Translate(cx + side * r * 0.6f, cy - r * 1.05f);
                    Part(ear, fur);
                    c.Fill(Shape.Ellipse(0, 0, r * 0.12f, r * 0.38f).Rotate(side * 22).Translate(cx + side * r * 0.6f, cy - r * 1.0f), Palette.Pink.Light);
                }
                break;
            case Ears.Crab:
                foreach (int side in new[] { -1, 1 })
                {
                    // The wedge starts at the claw's centre and ends at 1.6 r, past the claw's
                    // outer edge at 1.15 r + 0.36 r = 1.51 r, so the cut opens through the rim.
                    var claw = Shape.Circle(cx + side * r * 1.15f, cy + r * 0.1f, r * 0.36f).Subtract(Shape.Polygon(V(cx + side * r * 1.15f, cy + r * 0.1f), V(cx + side * r * 1.6f, cy - r * 0.35f), V(cx + side * r * 1.6f, cy + r * 0.05f)));
                    Part(claw, fur);
                    // Starts at 0.6 r above the centre, inside the head, so only the upper end of
                    // the stalk stays visible.
                    Part(Shape.Line(V(cx + side * r * 0.35f, cy - r * 0.6f), V(cx + side * r * 0.42f, cy - r * 1.05f), r * 0.12f), fur);
                }
                break;
            case Ears.Bird:
                // The two strokes are joined before painting, so they share one outline and no
                // line crosses where they meet.
                Part(Shape.Polyline(size * 0.03f, V(cx, cy - r * 0.9f), V(cx - r * 0.1f, cy - r * 1.3f)).Union(Shape.Polyline(size * 0.03f, V(cx, cy - r * 0.9f), V(cx + r * 0.15f, cy - r * 1.25f))), new Tone(fur.Dark, fur.Dark, fur.Dark));
                break;
        }

        // head
        var head = sp.Ears switch
        {
            Ears.Frog or Ears.Crab => Shape.Ellipse(cx, cy + r * 0.05f, r * 1.12f, r * 0.9f),
            Ears.None => Shape.Ellipse(cx, cy + r * 0.05f, r * 0.9f, r * 1.0f),
            Ears.Seal => Shape.Ellipse(cx, cy, r * 1.05f, r * 0.95f),
            _ => Shape.Circle(cx, cy, r),
        };
        // Comes after the ears and before the head, so the shadow falls on the ears and the head
        // covers its middle.
        c.Shadow(head, 0, size * 0.02f, size * 0.03f, Palette.Shadow);
        Part(head, fur);
        // A soft light at the upper left that fades to clear; filling the head's own shape keeps
        // it off the ears.
        c.Fill(head, Paint.Radial(V(cx - r * 0.35f, cy - r * 0.45f), r * 1.2f, Color.White.WithAlpha(0.3f), Color.White.WithAlpha(0f)));

        // Defaults that the switch below may change, so it has to run before patches and eyes are
        // painted. Frogs replace all three values, owls only the radius.
        float eyeY = cy - r * 0.08f, eyeX = r * 0.38f, eyeR = r * 0.13f;
        switch (sp.Ears)
        {
            case Ears.Dog:
                // Dog ears hang over the head, which is why they are here and not in the first
                // switch.
                foreach (int side in new[] { -1, 1 })
                    Part(Shape.Ellipse(0, 0, r * 0.28f, r * 0.55f).Rotate(side * -18).Translate(cx + side * r * 0.95f, cy - r * 0.15f), new Tone(fur.Dark, Color.Lerp(fur.Dark, fur.Base, 0.5f), fur.Dark));
                break;
            case Ears.Frog:
                // Lifts the eyes onto two bumps. The white circle of 0.24 r is larger than the
                // pupil, 0.17 r wide and 0.17 × 1.2 = 0.204 r high from its centre, so a white rim
                // remains.
                eyeY = cy - r * 0.75f; eyeX = r * 0.5f; eyeR = r * 0.17f;
                foreach (int side in new[] { -1, 1 })
                {
                    Part(Shape.Circle(cx + side * eyeX, eyeY, r * 0.32f), fur);
                    c.Fill(Shape.Circle(cx + side * eyeX, eyeY, r * 0.24f), Color.White);
                }
                break;
            case Ears.Owl:
                foreach (int side in new[] { -1, 1 })
                {
                    // Uses the default eye distance of 0.38 r, so the discs and the eyes painted
                    // later share their centres.
                    c.Fill(Shape.Circle(cx + side * r * 0.38f, eyeY, r * 0.3f), Hex("#FFF3D6"));
                    c.Stroke(Shape.Circle(cx + side * r * 0.38f, eyeY, r * 0.3f), size * 0.012f, fur.Dark);
                }
                eyeR = r * 0.15f;
                break;
            case Ears.Penguin:
                // Two circles melt into one mask, cut by a slightly shrunken head so that white
                // never reaches the head's outline.
                var mask = Shape.Circle(cx - r * 0.3f, cy + r * 0.05f, r * 0.5f).SmoothUnion(Shape.Circle(cx + r * 0.3f, cy + r * 0.05f, r * 0.5f), r * 0.2f).Intersect(head.Inflate(-size * 0.02f));
                c.Fill(mask, Color.White);
                break;
        }
        // Painted under the eyes and tied to the same eyeX and eyeY.
        if (sp.EyePatches)
            foreach (int side in new[] { -1, 1 })
                c.Fill(Shape.Ellipse(0, 0, r * 0.22f, r * 0.3f).Rotate(side * -30).Translate(cx + side * eyeX, eyeY + r * 0.04f), Hex("#2E2E3A"));
        // Comes before the nose and mouth, which lie on it. The name is compared whole, so "fox"
        // gets pure white while "arcticfox" gets the mixed tone.
        if (sp.Muzzle)
            c.Fill(Shape.Ellipse(cx, cy + r * 0.38f, r * 0.45f, r * 0.32f), sp.Name == "fox" ? Color.White : Color.Lerp(fur.Light, Color.White, 0.5f));

        // eyes with a shine
        foreach (int side in new[] { -1, 1 })
        {
            var eye = Shape.Ellipse(cx + side * eyeX, eyeY, eyeR, eyeR * 1.2f);
            c.Fill(eye, sp.EyePatches ? Color.White : Palette.Ink);
            // White eyes need a pupil; the ink eyes of the other species are already dark
            // throughout.
            if (sp.EyePatches) c.Fill(Shape.Circle(cx + side * eyeX, eyeY + eyeR * 0.15f, eyeR * 0.65f), Palette.Ink);
            // The offset is not multiplied by side, so both shines sit at the upper left, as if
            // lit from one place.
            c.Fill(Shape.Circle(cx + side * eyeX - eyeR * 0.35f, eyeY - eyeR * 0.45f, eyeR * 0.38f), Color.White);
        }
        // cheeks
        foreach (int side in new[] { -1, 1 })
            c.Fill(Shape.Ellipse(cx + side * r * 0.62f, cy + r * 0.28f, r * 0.17f, r * 0.1f), Palette.Pink.Base.WithAlpha(0.55f));

        // nose and mouth
        switch (sp.Ears)
        {
            case Ears.Pig:
                var snout = Shape.Ellipse(cx, cy + r * 0.32f, r * 0.32f, r * 0.22f);
                Part(snout, Palette.Pink);
                c.Fill(Shape.Ellipse(cx - r * 0.11f, cy + r * 0.32f, r * 0.05f, r * 0.08f), Palette.Pink.Dark);
                c.Fill(Shape.Ellipse(cx + r * 0.11f, cy + r * 0.32f, r * 0.05f, r * 0.08f), Palette.Pink.Dark);
                break;
            case Ears.Koala:
                Part(Shape.Ellipse(cx, cy + r * 0.2f, r * 0.2f, r * 0.28f), Tone.Of("#3A3F52"));
                break;
            case Ears.Seal:
                // Three whiskers on each side, spreading outward: they start at 0.32, 0.40 and
                // 0.48 r below the centre and end at 0.20, 0.36 and 0.52 r.
                foreach (int side in new[] { -1, 1 })
                    for (int k = -1; k <= 1; k++)
                        c.Fill(Shape.Line(V(cx + side * r * 0.3f, cy + r * (0.4f + k * 0.08f)), V(cx + side * r * 0.75f, cy + r * (0.36f + k * 0.16f)), size * 0.01f), Palette.Ink.WithAlpha(0.6f));
                c.Fill(Shape.Ellipse(cx, cy + r * 0.22f, r * 0.13f, r * 0.09f), Palette.Ink);
                break;
            case Ears.Bird:
            case Ears.Owl:
            case Ears.Penguin:
                var beak = Soft(Shape.Polygon(V(cx - r * 0.14f, cy + r * 0.12f), V(cx + r * 0.14f, cy + r * 0.12f), V(cx, cy + r * 0.38f)), size * 0.01f);
                Part(beak, Palette.Orange);
                break;
            case Ears.Frog:
            case Ears.Crab:
            case Ears.None:
                // One wide mouth and no nose for these three kinds.
                c.Fill(Shape.Polyline(size * 0.025f, Shape.ArcPoints(cx, cy + r * 0.05f, r * 0.5f, r * 0.4f, 25, 155, 12)), Palette.Ink);
                // Ears.None also gets three faint spots near the top of the head, placed by
                // offsets in units of r.
                if (sp.Ears == Ears.None)
                    foreach (var (dx, dy) in new[] { (-0.5f, -0.75f), (0.45f, -0.8f), (0f, -0.95f) })
                        c.Fill(Shape.Circle(cx + dx * r, cy + dy * r, r * 0.1f), fur.Dark.WithAlpha(0.5f));
                break;
            default:
                // Cat, dog, rabbit, bear and kangaroo kinds come here. The two small arcs below
                // the nose are centred 0.1 r to either side with a half width of 0.1 r, so they
                // meet under its tip.
                c.Fill(Soft(Shape.Polygon(V(cx - r * 0.12f, cy + r * 0.2f), V(cx + r * 0.12f, cy + r * 0.2f), V(cx, cy + r * 0.33f)), size * 0.012f), Palette.Ink);
                c.Fill(Shape.Polyline(size * 0.018f, Shape.ArcPoints(cx - r * 0.1f, cy + r * 0.36f, r * 0.1f, r * 0.09f, 20, 160, 6)), Palette.Ink);
                c.Fill(Shape.Polyline(size * 0.018f, Shape.ArcPoints(cx + r * 0.1f, cy + r * 0.36f, r * 0.1f, r * 0.09f, 20, 160, 6)), Palette.Ink);
                break;
        }
        // variant accessory
        switch (variant)
        {
            // Variant 0 has no accessory, so the default ids, numbered 1 and 2, give a plain face
            // and one with a bow.
            case 1: // bow
                var bowX = cx + r * 0.6f; var bowY = cy - r * 0.8f;
                // The two triangles touch at one point and are joined to share an outline; the
                // dark knot painted after them covers that point.
                var bow = Shape.Polygon(V(bowX - r * 0.3f, bowY - r * 0.18f), V(bowX, bowY), V(bowX - r * 0.3f, bowY + r * 0.18f))
                    .Union(Shape.Polygon(V(bowX + r * 0.3f, bowY - r * 0.18f), V(bowX, bowY), V(bowX + r * 0.3f, bowY + r * 0.18f)));
                Part(Soft(bow, size * 0.01f), Palette.Red);
                c.Fill(Shape.Circle(bowX, bowY, r * 0.08f), Palette.Red.Dark);
                break;
            case 2: // leaf sprout
                Part(Shape.Leaf(cx + r * 0.1f, cy - r * 1.05f, r * 0.5f, -60), Palette.Green);
                break;
            case 3: // star clip
                Part(Soft(Shape.Star(cx - r * 0.62f, cy - r * 0.72f, r * 0.22f, r * 0.1f), size * 0.005f), Palette.Yellow);
                break;
        }
    }

    /// <summary>A round portrait badge with the face; the off form is greyed with a lock.</summary>
    public static void PaintPortrait(PixelCanvas c, string id, bool off, bool badge = true)
    {
        // An unknown id still gets a portrait, because Parse falls back to a hashed species.
        var (sp, variant) = Parse(id);
        // Taken from the width alone and used for both directions, so the canvas is expected to be
        // square.
        float px = c.Width, cx = px / 2;
        if (badge)
        {
            var disc = Shape.Circle(cx, cx, px * 0.46f);
            c.Shadow(disc, 0, px * 0.02f, px * 0.03f, Palette.Shadow);
            // The white ring is a larger disc beneath the coloured one: radius 0.46 + 0.02 = 0.48
            // of the width, which leaves a narrow margin for the shadow.
            c.Fill(disc.Inflate(px * 0.02f), Color.White);
            c.Fill(disc, Paint.Radial(V(cx, cx * 0.8f), px * 0.5f, sp.Badge.Light, sp.Badge.Base));
        }
        // Set a little below the middle to make room for ears. On a canvas of 100 the face has
        // size 78, centred at (50, 56), with or without the badge.
        PaintFace(c, cx, cx + px * 0.06f, px * 0.78f, sp, variant);
        if (off)
        {
            // Must follow the badge and face, which it greys, and precede the lock, which keeps
            // its own colours.
            Off(c);
            var body = Shape.RoundRect(px * 0.62f, px * 0.68f, px * 0.26f, px * 0.22f, px * 0.05f);
            // A ring with its lower part cut away at 0.68 of the width, exactly where the lock's
            // body begins. Its centre at 0.75 is also the body's: 0.62 + 0.26 / 2.
            c.Fill(Shape.Circle(px * 0.75f, px * 0.68f, px * 0.08f).Outline(px * 0.04f).Subtract(Shape.Rect(0, px * 0.68f, px, px)), Palette.Gray.Dark);
            Glossy(c, body, Palette.Gold, px * 0.015f, shadow: false, gloss: 0.4f);
        }
    }
}
