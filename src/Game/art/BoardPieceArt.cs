/*
 * Draws the board's pictures in code, with each painter filling a canvas that the caller supplies
 * and returning nothing. Most coordinates are fractions of the canvas width or height, while many
 * rims and margins are fixed pixels, so a picture scales with its canvas but those thin lines do
 * not. Layers go on from back to front, usually an outline or shadow, then the body, then details
 * and highlights, so the order of the calls decides what stays visible. The painters share no
 * state and do not call one another, so they can run in any order. Those that read only the width
 * are laid out for square canvases.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>Board pieces other than blocks: cells, walls, belts, covers, tiles, ice objects, goal pieces, hammers, effects.</summary>
public static class BoardPieceArt
{
    /// <summary>
    /// The gradient is painted at 0.93 opacity, so a little of what lies behind the cell shows
    /// through. The flag swaps the two gradient colours and nothing else, which keeps dark and
    /// light cells the same shape.
    /// </summary>
    public static void PaintCell(PixelCanvas c, bool dark)
    {
        float px = c.Width;
        var cell = Shape.RoundRect(1, 1, px - 2, px - 2, px * 0.12f);
        var top = dark ? Hex("#C9D6F5") : Hex("#EEF3FF");
        var bottom = dark ? Hex("#B7C6EC") : Hex("#DDE6FB");
        c.Fill(cell, Paint.Linear(V(0, 0), V(0, px), top.WithAlpha(0.93f), bottom.WithAlpha(0.93f)));
        c.Stroke(cell.Inflate(-1.5f), 2f, Color.White.WithAlpha(0.5f));
    }

    /// <summary>
    /// The floor of a cell the wind blows through: a cool sky tint with pale gust streaks, drawn pointing down
    /// (the cell turns it to its flow). It shows round the block that stands on it.
    /// </summary>
    public static void PaintWindCell(PixelCanvas c)
    {
        float px = c.Width;
        var cell = Shape.RoundRect(1, 1, px - 2, px - 2, px * 0.12f);
        c.Fill(cell, Paint.Linear(V(0, 0), V(0, px), Hex("#7CC8EE").WithAlpha(0.95f), Hex("#4A9FDB").WithAlpha(0.95f)));
        // Each pair is a streak's position across the cell and its length, both as fractions of
        // the width. The middle streak is the longest, so the three look like a gust and not like
        // a grid.
        foreach (var (x, len) in new[] { (0.2f, 0.5f), (0.5f, 0.7f), (0.8f, 0.5f) })
        {
            // Centres the streak on the cell's height: a length of 0.7 runs from 0.15 to 0.85 of
            // the width.
            float y0 = px * (0.5f - len / 2), y1 = px * (0.5f + len / 2);
            c.Fill(Shape.Line(V(px * x, y0), V(px * x, y1), px * 0.05f), Color.White.WithAlpha(0.55f));
            // The arrowhead has its tip at y1, the lower end, and that is what makes the unrotated
            // picture point down. Moving it to y0 would reverse the flow that the cell shows.
            c.Fill(Shape.Polyline(px * 0.05f, V(px * x - px * 0.07f, y1 - px * 0.09f), V(px * x, y1), V(px * x + px * 0.07f, y1 - px * 0.09f)), Color.White.WithAlpha(0.7f));
        }
        c.Stroke(cell.Inflate(-1.5f), 2f, Color.White.WithAlpha(0.6f));
    }

    /// <summary>A nine-slice frame drawn around the whole board.</summary>
    public static void PaintBoardFrame(PixelCanvas c)
    {
        float px = c.Width;
        // Margin and corner radius are fixed pixels, so the corners keep their size whatever the
        // canvas measures. The 4 pixel margin leaves room for part of the shadow below.
        var frame = Shape.RoundRect(4, 4, px - 8, px - 8, 22);
        c.Shadow(frame, 0, 4, 6, Palette.Shadow);
        c.Fill(frame, Paint.Linear(V(0, 0), V(0, px), Hex("#6F8BE8"), Hex("#4C63C9")));
        // Tints everything further in than 8 pixels, which leaves the plain gradient visible as
        // the border band. The tint is translucent, so the gradient still shows faintly through
        // the middle.
        c.Fill(frame.Inflate(-8), Hex("#2E3F8F").WithAlpha(0.55f));
        c.Stroke(frame.Inflate(-2), 2.5f, Color.White.WithAlpha(0.45f));
    }

    /// <summary>
    /// Takes width and height separately, so the hole can be painted on a canvas that is not
    /// square. The dark rim, the metal ring and the hole are nested ellipses that must be filled
    /// from largest to smallest.
    /// </summary>
    public static void PaintSpawnHole(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        var rim = Shape.Ellipse(w / 2, h / 2, w * 0.44f, h * 0.36f);
        c.Fill(rim.Inflate(3), Palette.Navy.Dark);
        c.Fill(rim, Paint.Linear(V(0, 0), V(0, h), Palette.Silver.Light, Palette.Gray.Dark));
        var hole = Shape.Ellipse(w / 2, h / 2 + 1, w * 0.34f, h * 0.24f);
        // The gradient's centre sits 3 pixels below the hole's own centre, so the darkest spot is
        // off-centre and the hole seems to be seen at a slant.
        c.Fill(hole, Paint.Radial(V(w / 2, h / 2 + 4), w * 0.34f, Hex("#120C2A"), Hex("#3A2F6B")));
        c.Fill(Shape.Ellipse(w / 2, h * 0.28f, w * 0.28f, h * 0.07f), Color.White.WithAlpha(0.4f));
    }

    /// <summary>
    /// The bar takes its proportions from the canvas, and the flag does nothing but turn the grain.
    /// The caller therefore has to pass a flag that matches the canvas: true for a tall one, false
    /// for a wide one.
    /// </summary>
    public static void PaintWall(PixelCanvas c, bool vertical)
    {
        float w = c.Width, h = c.Height;
        var bar = Shape.RoundRect(1, 1, w - 2, h - 2, MathF.Min(w, h) * 0.45f);
        Glossy(c, bar, Tone.Of("#9C6B3F", 0.35f, 0.5f), 1.5f, shadow: false, gloss: 0.35f);
        // wood grain along the bar
        for (int i = 0; i < 3; i++)
        {
            // Three grain lines lie at 0.3, 0.5 and 0.7 across the bar and run from 0.12 to 0.88
            // along it, which keeps them clear of the rounded ends.
            if (vertical) c.Fill(Shape.Line(V(w * (0.3f + i * 0.2f), h * 0.12f), V(w * (0.3f + i * 0.2f), h * 0.88f), 1.2f), Palette.Wood.Dark.WithAlpha(0.35f));
            else c.Fill(Shape.Line(V(w * 0.12f, h * (0.3f + i * 0.2f)), V(w * 0.88f, h * (0.3f + i * 0.2f)), 1.2f), Palette.Wood.Dark.WithAlpha(0.35f));
        }
    }

    public static void PaintWallPost(PixelCanvas c)
    {
        float px = c.Width;
        Glossy(c, Shape.Circle(px / 2, px / 2, px * 0.4f), Tone.Of("#8A5A32"), 1.5f, shadow: false, gloss: 0.45f);
    }

    public static void PaintBeltFloor(PixelCanvas c)
    {
        float px = c.Width;
        var floor = Shape.RoundRect(2, 2, px - 4, px - 4, px * 0.1f);
        c.Fill(floor, Paint.Linear(V(0, 0), V(0, px), Hex("#5B6378"), Hex("#434A5E")));
        for (int i = 0; i < 4; i++)
        {
            // Slats start at 0.16, 0.39, 0.62 and 0.85 of the width and are 0.1 high. The last one
            // ends at 0.95, just inside the floor, so a larger step or a fifth slat would run over
            // the edge.
            float y = px * (0.16f + i * 0.23f);
            c.Fill(Shape.RoundRect(px * 0.1f, y, px * 0.8f, px * 0.1f, px * 0.04f), Hex("#6D768D"));
            c.Fill(Shape.Rect(px * 0.1f, y, px * 0.8f, px * 0.025f), Color.White.WithAlpha(0.15f));
        }
        // Stroked last so that the dark edge lies over the gradient and the slats.
        c.Stroke(floor, 3f, Hex("#2D3243"));
    }

    /// <summary>A chevron arrow; rotation 0 points right, 90 down, 180 left, 270 up.</summary>
    public static void PaintBeltArrow(PixelCanvas c, float rotation)
    {
        float px = c.Width, cx = px / 2;
        // Builds a right-pointing chevron centred on x at mid height, then turns it about the
        // canvas centre. Since y grows downward, 90 degrees points down. Turning about the centre
        // also carries the pair's spacing round, so two chevrons still follow each other along the
        // flow.
        Shape Chevron(float x) => Shape.Polyline(px * 0.11f, V(x - px * 0.1f, cx - px * 0.2f), V(x + px * 0.1f, cx), V(x - px * 0.1f, cx + px * 0.2f)).Transform(V(cx, cx), rotation, 1f);
        foreach (var x in new[] { px * 0.36f, px * 0.62f })
        {
            c.Fill(Chevron(x).Inflate(2.5f), Hex("#8A5A00"));
            // The gradient is given in canvas coordinates and is not turned with the shape, so the
            // light comes from above for all four directions.
            c.Fill(Chevron(x), Paint.Linear(V(0, px * 0.3f), V(0, px * 0.7f), Palette.Yellow.Light, Palette.Orange.Base));
        }
    }

    /// <summary>
    /// Damage shows in three steps that add up: the wood darkens with the layers, metal corner
    /// plates appear from 2 and a riveted band from 3. Layers above 3 look like 3.
    /// </summary>
    public static void PaintBox(PixelCanvas c, int layers)
    {
        float px = c.Width, m = px * 0.06f;
        // The last arm catches every other number, so 0 or a negative count also gets the darkest
        // wood, though without plates or band.
        var tone = layers switch { 1 => Tone.Of("#D9A15B", 0.4f, 0.5f), 2 => Tone.Of("#B97B3D", 0.35f, 0.5f), _ => Tone.Of("#8E5A2B", 0.35f, 0.5f) };
        var box = Shape.RoundRect(m, m, px - 2 * m, px - 2 * m, px * 0.1f);
        Glossy(c, box, tone, px * 0.03f, gloss: 0.25f);
        // planks
        for (int i = 1; i < 3; i++)
            c.Fill(Shape.Rect(m * 1.6f, m + (px - 2 * m) * i / 3f - 1.2f, px - 3.2f * m, 2.4f), tone.Dark.WithAlpha(0.55f));
        // cross brace
        var brace = Shape.Line(V(m * 2.2f, m * 2.2f), V(px - m * 2.2f, px - m * 2.2f), px * 0.11f);
        // The wider dark brace goes under the lighter one, so 1.5 pixels of it remain as an
        // outline.
        c.Fill(brace.Inflate(1.5f), tone.Dark);
        c.Fill(brace, Paint.Linear(V(0, 0), V(px, px), tone.Light, tone.Base));
        if (layers >= 2)
            foreach (var (x, y) in new[] { (m * 2.1f, m * 2.1f), (px - m * 2.1f, m * 2.1f), (m * 2.1f, px - m * 2.1f), (px - m * 2.1f, px - m * 2.1f) })
            {
                // The plate is centred on the corner point: it starts 0.09 of the width before it
                // and is 0.18 wide, so the rivet drawn at the same point lands in the middle.
                var plate = Shape.RoundRect(x - px * 0.09f, y - px * 0.09f, px * 0.18f, px * 0.18f, px * 0.04f);
                Glossy(c, plate, Palette.Silver, 1.2f, shadow: false, gloss: 0.5f);
                c.Fill(Shape.Circle(x, y, px * 0.025f), Palette.Gray.Dark);
            }
        if (layers >= 3)
        {
            // Clipped to the box so that the band cannot stick out past the box's outline. It is
            // painted after the brace and covers its middle.
            var band = Shape.Rect(m, px / 2 - px * 0.07f, px - 2 * m, px * 0.14f).Intersect(box);
            c.Fill(band, Paint.Linear(V(0, px * 0.43f), V(0, px * 0.57f), Palette.Silver.Light, Palette.Gray.Base));
            for (int i = 0; i < 4; i++) c.Fill(Shape.Circle(px * (0.2f + i * 0.2f), px / 2, px * 0.025f), Palette.Gray.Dark);
        }
    }

    /// <summary>
    /// One layer gives a single diagonal of links, two or more give a cross. The padlock comes last
    /// because it has to cover the point where the chains meet.
    /// </summary>
    public static void PaintChain(PixelCanvas c, int layers)
    {
        float px = c.Width;
        void Diagonal(float angle)
        {
            for (int i = -2; i <= 2; i++)
            {
                // A link is built round the origin, turned there and only then moved into place;
                // moving it first would swing it round the canvas corner. Links are 0.17 of the
                // width apart and more than 0.22 long, so neighbours overlap and read as a chain.
                var link = Shape.Ellipse(0, 0, px * 0.11f, px * 0.065f).Outline(px * 0.045f)
                    .Rotate(angle + (i % 2 == 0 ? 0 : 90) * 0).Translate(px / 2 + i * px * 0.17f * MathF.Cos(angle * MathF.PI / 180), px / 2 + i * px * 0.17f * MathF.Sin(angle * MathF.PI / 180));
                c.Fill(link.Inflate(1.5f), Hex("#4A4E5C"));
                c.Fill(link, Paint.Linear(V(0, 0), V(0, px), Palette.Silver.Light, Palette.Gray.Base));
            }
        }
        Diagonal(45);
        if (layers >= 2) Diagonal(-45);
        var lockBody = Shape.RoundRect(px * 0.38f, px * 0.44f, px * 0.24f, px * 0.2f, px * 0.04f);
        // Cutting away everything below 0.44 of the width leaves the upper half of the ring as the
        // shackle. The lock body starts at that same height, so its top edge meets the cut ends.
        c.Fill(Shape.Circle(px / 2, px * 0.44f, px * 0.08f).Outline(px * 0.04f).Subtract(Shape.Rect(0, px * 0.44f, px, px)), Palette.Gray.Dark);
        Glossy(c, lockBody, Palette.Gold, 1.5f, shadow: false, gloss: 0.4f);
        c.Fill(Shape.Circle(px / 2, px * 0.53f, px * 0.025f), Palette.Wood.Dark);
    }

    /// <summary>
    /// More layers make the ice more opaque and add detail: cracks from 2 layers, a deeper blue and
    /// an inner frame from 3. The piece underneath shows through least at 3 layers or more.
    /// </summary>
    public static void PaintIce(PixelCanvas c, int layers)
    {
        float px = c.Width, m = px * 0.04f;
        var ice = Shape.RoundRect(m, m, px - 2 * m, px - 2 * m, px * 0.14f);
        // Tests the highest count first, so 3 and up give 0.95, exactly 2 gives 0.85, and the
        // rest, including 0, gives 0.72.
        float a = layers >= 3 ? 0.95f : layers >= 2 ? 0.85f : 0.72f;
        c.Fill(ice, Paint.Linear(V(0, 0), V(px, px), Hex("#D8F4FF").WithAlpha(a), Hex(layers >= 3 ? "#3FA4DE" : "#62C3F0").WithAlpha(a)));
        if (layers >= 3) c.Stroke(ice.Inflate(-px * 0.12f), 2.5f, Color.White.WithAlpha(0.6f));
        // a deep blue rim and a white one inside it: the ice reads on light and dark cells alike
        c.Stroke(ice, 3.5f, Hex("#1F6FB2").WithAlpha(0.95f));
        c.Stroke(ice.Inflate(-3.5f), 2.5f, Color.White.WithAlpha(0.85f));
        // The shine bands are clipped to the ice because its corners are rounded.
        c.Fill(Shape.Polygon(V(px * 0.18f, px * 0.6f), V(px * 0.58f, px * 0.16f), V(px * 0.72f, px * 0.16f), V(px * 0.18f, px * 0.74f)).Intersect(ice), Color.White.WithAlpha(0.45f));
        c.Fill(Shape.Polygon(V(px * 0.5f, px * 0.86f), V(px * 0.86f, px * 0.5f), V(px * 0.86f, px * 0.58f), V(px * 0.58f, px * 0.86f)).Intersect(ice), Color.White.WithAlpha(0.35f));
        if (layers >= 2)
        {
            var crack = Shape.Polyline(2f, V(px * 0.2f, px * 0.3f), V(px * 0.38f, px * 0.42f), V(px * 0.34f, px * 0.58f), V(px * 0.52f, px * 0.7f));
            c.Fill(crack, Hex("#4FA8D8").WithAlpha(0.7f));
            // The side crack starts at the second point of the main crack, so the two join. Move
            // both points together.
            c.Fill(Shape.Polyline(2f, V(px * 0.38f, px * 0.42f), V(px * 0.6f, px * 0.36f), V(px * 0.78f, px * 0.44f)), Hex("#4FA8D8").WithAlpha(0.6f));
        }
        Sparkle(c, px * 0.78f, px * 0.22f, px * 0.07f);
    }

    public static void PaintGrass(PixelCanvas c)
    {
        float px = c.Width, m = px * 0.03f;
        var turf = Shape.RoundRect(m, m, px - 2 * m, px - 2 * m, px * 0.16f);
        c.Fill(turf, Paint.Linear(V(0, 0), V(0, px), Palette.Grass.Light.WithAlpha(0.92f), Palette.Grass.Base.WithAlpha(0.92f)));
        // A fixed, nonzero start makes the turf the same on every paint. Zero would not work,
        // because shifting and xoring zero gives zero again and the blades would all land on one
        // spot.
        uint s = 5;
        float R() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s % 1000) / 1000f; }
        for (int i = 0; i < 16; i++)
        {
            float x = px * (0.15f + R() * 0.7f), y = px * (0.25f + R() * 0.65f);
            // Each blade draws four numbers in a fixed order: x, y, lean and height. Adding or
            // removing a draw changes every blade that follows.
            var blade = Shape.Polygon(V(x - px * 0.03f, y), V(x + px * 0.03f, y), V(x + (R() - 0.5f) * px * 0.08f, y - px * (0.1f + R() * 0.08f)));
            c.Fill(blade, Palette.Grass.Dark.WithAlpha(0.7f));
        }
        foreach (var (x, y) in new[] { (0.28f, 0.3f), (0.72f, 0.66f) })
        {
            for (int k = 0; k < 5; k++)
            {
                // Five petals at 72 degree steps make a full circle. The yellow centre is filled
                // afterwards, over their inner ends.
                float a = k * 72 * MathF.PI / 180;
                c.Fill(Shape.Circle(px * x + MathF.Cos(a) * px * 0.045f, px * y + MathF.Sin(a) * px * 0.045f, px * 0.035f), Color.White);
            }
            c.Fill(Shape.Circle(px * x, px * y, px * 0.03f), Palette.Yellow.Base);
        }
        c.Stroke(turf.Inflate(-1), 2f, Palette.Grass.Dark.WithAlpha(0.5f));
    }

    /// <summary>A block of ice with a friendly toy frozen inside; w x h cells.</summary>
    public static void PaintIceObject(PixelCanvas c, int kind)
    {
        float w = c.Width, h = c.Height, m = 5;
        var ice = Shape.RoundRect(m, m, w - 2 * m, h - 2 * m, MathF.Min(w, h) * 0.14f);
        c.Shadow(ice, 0, 4, 5, Palette.Shadow);
        // the toy
        float cx = w / 2, cy = h / 2, r = MathF.Min(w, h) * 0.3f;
        // Kind 1 is the fish and any other number gives the bear. The bear's face is taken from
        // the species list by position, so reordering that list changes the toy.
        if (kind == 1)
        {
            // a little fish
            var body = Shape.Ellipse(cx, cy, r * 0.9f, r * 1.25f);
            // The tail starts at 1.1 r, inside the body that ends at 1.25 r, so the two blend
            // without a gap. It reaches 1.9 r below the centre and so needs a tall canvas: at 100
            // by 200, r is 30 and the tail ends at 157.
            var tail = Shape.Polygon(V(cx, cy + r * 1.1f), V(cx - r * 0.6f, cy + r * 1.9f), V(cx + r * 0.6f, cy + r * 1.9f));
            Glossy(c, body.SmoothUnion(tail, r * 0.2f), Palette.Orange, 2.5f, shadow: false);
            c.Fill(Shape.Circle(cx - r * 0.3f, cy - r * 0.5f, r * 0.16f), Color.White);
            c.Fill(Shape.Circle(cx + r * 0.3f, cy - r * 0.5f, r * 0.16f), Color.White);
            c.Fill(Shape.Circle(cx - r * 0.3f, cy - r * 0.46f, r * 0.08f), Palette.Ink);
            c.Fill(Shape.Circle(cx + r * 0.3f, cy - r * 0.46f, r * 0.08f), Palette.Ink);
        }
        else
        {
            // a teddy bear
            AnimalArt.PaintFace(c, cx, cy, r * 1.5f, AnimalArt.Species[3], 0);
        }
        // The translucent ice goes on after the toy, and this order is what makes the toy look
        // frozen inside.
        c.Fill(ice, Paint.Linear(V(0, 0), V(w, h), Hex("#E9FBFF").WithAlpha(0.5f), Hex("#8BD8F7").WithAlpha(0.55f)));
        c.Stroke(ice.Inflate(-2), 4f, Color.White.WithAlpha(0.85f));
        c.Fill(Shape.Polygon(V(w * 0.14f, h * 0.45f), V(w * 0.5f, h * 0.1f), V(w * 0.62f, h * 0.1f), V(w * 0.14f, h * 0.56f)).Intersect(ice), Color.White.WithAlpha(0.4f));
        Sparkle(c, w * 0.8f, h * 0.15f, MathF.Min(w, h) * 0.07f);
    }

    public static void PaintDocument(PixelCanvas c)
    {
        float px = c.Width;
        var sheet = Shape.Polygon(V(px * 0.22f, px * 0.12f), V(px * 0.62f, px * 0.12f), V(px * 0.8f, px * 0.3f), V(px * 0.8f, px * 0.88f), V(px * 0.22f, px * 0.88f));
        c.Shadow(sheet, 0, 3, 4, Palette.Shadow);
        c.Fill(sheet.Inflate(2.5f), Palette.Blue.Dark);
        c.Fill(sheet, Paint.Linear(V(0, 0), V(0, px), Color.White, Hex("#E3ECFF")));
        // The triangle fills the inner side of the cut corner, using the same two points as the
        // sheet's slanted edge, so it reads as a folded corner. Change the sheet and the fold
        // together.
        c.Fill(Shape.Polygon(V(px * 0.62f, px * 0.12f), V(px * 0.8f, px * 0.3f), V(px * 0.62f, px * 0.3f)).Inflate(1), Hex("#B9CCF5"));
        // The fourth line stops at 0.55 where the others reach 0.7, like the short last line of a
        // paragraph.
        for (int i = 0; i < 4; i++) c.Fill(Shape.Line(V(px * 0.32f, px * (0.42f + i * 0.11f)), V(px * (i == 3 ? 0.55f : 0.7f), px * (0.42f + i * 0.11f)), px * 0.04f), Palette.Blue.Base.WithAlpha(0.7f));
        c.Fill(Shape.Circle(px * 0.35f, px * 0.27f, px * 0.06f), Palette.Red.Base);
    }

    public static void PaintDocMaker(PixelCanvas c)
    {
        float px = c.Width;
        var machine = Shape.RoundRect(px * 0.1f, px * 0.34f, px * 0.8f, px * 0.5f, px * 0.1f);
        c.Fill(Shape.RoundRect(px * 0.28f, px * 0.1f, px * 0.44f, px * 0.36f, 4).Inflate(2), Palette.Blue.Dark);
        c.Fill(Shape.RoundRect(px * 0.28f, px * 0.1f, px * 0.44f, px * 0.36f, 4), Color.White);
        for (int i = 0; i < 2; i++) c.Fill(Shape.Line(V(px * 0.35f, px * (0.2f + i * 0.09f)), V(px * 0.65f, px * (0.2f + i * 0.09f)), px * 0.035f), Palette.Blue.Base.WithAlpha(0.7f));
        // Painted over the sheet, which reaches down to 0.46 while the machine starts at 0.34, so
        // the paper seems to come out of its top.
        Glossy(c, machine, Palette.Blue, px * 0.03f);
        c.Fill(Shape.RoundRect(px * 0.22f, px * 0.5f, px * 0.56f, px * 0.08f, px * 0.04f), Palette.Navy.Dark);
        c.Fill(Shape.Circle(px * 0.74f, px * 0.7f, px * 0.05f), Palette.Green.Light);
        c.Fill(Shape.Circle(px * 0.6f, px * 0.7f, px * 0.05f), Palette.Yellow.Light);
    }

    public static void PaintOffWork(PixelCanvas c)
    {
        float px = c.Width;
        // a briefcase with a little moon badge: time to go home
        var handle = Shape.RoundRect(px * 0.36f, px * 0.16f, px * 0.28f, px * 0.2f, px * 0.08f).Outline(px * 0.06f).Subtract(Shape.Rect(0, px * 0.3f, px, px));
        // The handle's ring has been cut at 0.3, the height where the bag begins, so the bag
        // painted next closes the open ends.
        c.Fill(handle.Inflate(1.5f), Palette.Wood.Dark);
        c.Fill(handle, Palette.Wood.Base);
        var bag = Shape.RoundRect(px * 0.12f, px * 0.3f, px * 0.76f, px * 0.54f, px * 0.1f);
        Glossy(c, bag, Tone.Of("#A0643A", 0.4f, 0.5f), px * 0.03f);
        c.Fill(Shape.Rect(px * 0.12f, px * 0.5f, px * 0.76f, px * 0.05f).Intersect(bag), Tone.Of("#A0643A").Dark.WithAlpha(0.6f));
        Glossy(c, Shape.RoundRect(px * 0.43f, px * 0.46f, px * 0.14f, px * 0.12f, px * 0.03f), Palette.Gold, 1.5f, shadow: false);
        // The crescent is a disc with a second, smaller disc cut out of its upper right.
        var moon = Shape.Circle(px * 0.76f, px * 0.3f, px * 0.15f).Subtract(Shape.Circle(px * 0.83f, px * 0.25f, px * 0.12f));
        c.Fill(moon.Inflate(2), Palette.Navy.Base);
        c.Fill(moon, Palette.Yellow.Light);
    }

    public static void PaintYoyo(PixelCanvas c)
    {
        float px = c.Width, cx = px / 2;
        var disc = Shape.Circle(cx, cx, px * 0.36f);
        Glossy(c, disc, Palette.Red, px * 0.03f);
        c.Fill(Shape.Ring(cx, cx, px * 0.25f, px * 0.04f), Palette.Red.Dark.WithAlpha(0.5f));
        Glossy(c, Shape.Circle(cx, cx, px * 0.1f), Palette.Yellow, 2f, shadow: false);
        // Drawn last so that the string lies over the disc and starts from the hub at the centre.
        c.Fill(Shape.Polyline(px * 0.035f, V(cx, cx), V(cx + px * 0.18f, cx - px * 0.3f), V(cx + px * 0.1f, cx - px * 0.44f)), Color.White);
    }

    public static void PaintYoyoGoal(PixelCanvas c)
    {
        float px = c.Width, cx = px / 2;
        // The white disc shows between the red rings, which makes the target's stripes without
        // separate white rings.
        c.Fill(Shape.Circle(cx, cx, px * 0.4f), Color.White.WithAlpha(0.85f));
        c.Fill(Shape.Ring(cx, cx, px * 0.34f, px * 0.08f), Palette.Red.Base);
        c.Fill(Shape.Ring(cx, cx, px * 0.18f, px * 0.08f), Palette.Red.Base);
        c.Fill(Shape.Circle(cx, cx, px * 0.06f), Palette.Red.Dark);
        c.Stroke(Shape.Circle(cx, cx, px * 0.4f), 2.5f, Palette.Red.Dark);
    }

    public static void PaintYoyoLine(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.RoundRect(0, h / 2 - 3, w, 6, 3), Color.White);
        // Beads sit at 0.125, 0.375, 0.625 and 0.875 of the width. The gap at each end is half the
        // gap between beads, so pieces laid end to end keep an even spacing.
        for (int i = 0; i < 4; i++) c.Fill(Shape.Circle(w * (0.125f + i * 0.25f), h / 2, 2.5f), Palette.Red.Light);
    }

    /// <summary>
    /// The tone colours the head and the wrap on the grip, so one painter serves hammers of
    /// different metals while the wood stays the same.
    /// </summary>
    public static void PaintHammer(PixelCanvas c, Tone metal)
    {
        float px = c.Width;
        // handle from bottom left up to the head; the head lies across the handle's end
        var grip = V(px * 0.24f, px * 0.86f);
        var top = V(px * 0.58f, px * 0.38f);
        var handle = Shape.Line(grip, top, px * 0.11f);
        c.Shadow(handle, 0, 3, 4, Palette.Shadow);
        c.Fill(handle.Inflate(2), Palette.Wood.Dark);
        c.Fill(handle, Paint.Linear(V(px * 0.2f, 0), V(px * 0.5f, 0), Palette.Wood.Light, Palette.Wood.Base));
        c.Fill(Shape.Line(grip, Vector2.Lerp(grip, top, 0.3f), px * 0.13f), metal.Dark.WithAlpha(0.55f));
        // Takes the handle's direction and adds a quarter turn, so the head lies square across it.
        // With the points above, the handle runs at about -55 degrees and the head at about 35.
        float angle = MathF.Atan2(top.Y - grip.Y, top.X - grip.X) * 180f / MathF.PI + 90f;
        var center = top + V(px * 0.03f, -px * 0.05f);
        // The head is built round the origin so that it turns about its own middle before it is
        // moved to the handle's end.
        var head = Shape.RoundRect(-px * 0.34f, -px * 0.14f, px * 0.68f, px * 0.28f, px * 0.06f).Rotate(angle).Translate(center.X, center.Y);
        Glossy(c, head, metal, px * 0.03f);
        foreach (float at in new[] { -0.26f, 0.26f })
        {
            // The bands repeat the head's turn and move exactly, then are clipped to it; a change
            // to one placement has to be made to the other.
            var band = Shape.Rect(at * px - px * 0.03f, -px * 0.15f, px * 0.06f, px * 0.3f).Rotate(angle).Translate(center.X, center.Y).Intersect(head);
            c.Fill(band, metal.Dark.WithAlpha(0.35f));
        }
        Sparkle(c, center.X - px * 0.12f, center.Y - px * 0.12f, px * 0.06f);
    }

    /// <summary>
    /// The name selects the picture and must match exactly, including capitals. An unknown name
    /// paints nothing and raises no error, so a typing mistake shows up as an empty picture.
    /// </summary>
    public static void PaintEffect(PixelCanvas c, string kind)
    {
        float px = c.Width, cx = px / 2;
        switch (kind)
        {
            case "Spark":
                // The last colour stop has zero opacity at the disc's own radius, so the light
                // fades out with no visible edge.
                c.Fill(Shape.Circle(cx, cx, px * 0.48f), Paint.Radial(V(cx, cx), px * 0.48f, (0f, Color.White), (0.25f, Palette.Yellow.Light.WithAlpha(0.9f)), (1f, Palette.Orange.Base.WithAlpha(0f))));
                break;
            case "Glow":
                c.Fill(Shape.Circle(cx, cx, px * 0.5f), Paint.Radial(V(cx, cx), px * 0.5f, Color.White.WithAlpha(0.9f), Color.White.WithAlpha(0f)));
                break;
            case "Star":
                c.Fill(Shape.Star(cx, cx, px * 0.46f, px * 0.2f).Inflate(-1).Inflate(1), Palette.Yellow.Light);
                c.Gloss(Shape.Star(cx, cx, px * 0.46f, px * 0.2f), 0.6f);
                break;
            case "Puff":
                // Blending three overlapping circles gives one soft outline; filling them one by
                // one would show each circle's own shading.
                c.Fill(Shape.Circle(cx, cx, px * 0.3f).SmoothUnion(Shape.Circle(cx - px * 0.2f, cx + px * 0.1f, px * 0.2f), 6).SmoothUnion(Shape.Circle(cx + px * 0.2f, cx + px * 0.08f, px * 0.22f), 6),
                    Paint.Radial(V(cx, cx - px * 0.1f), px * 0.5f, Color.White, Hex("#E3E8F5")));
                break;
            case "Shard":
                c.Fill(Shape.Polygon(V(cx, px * 0.05f), V(px * 0.75f, px * 0.6f), V(cx, px * 0.95f), V(px * 0.3f, px * 0.45f)), Paint.Linear(V(0, 0), V(px, px), Color.White, Palette.Ice.Base.WithAlpha(0.8f)));
                break;
            case "Flame":
                c.Fill(Shape.Drop(cx, cx, px * 0.95f), Paint.Linear(V(0, 0), V(0, px), (0f, Palette.Yellow.Light), (0.5f, Palette.Orange.Base), (1f, Palette.Red.Base)));
                // A smaller pale drop set lower than the outer one makes the hot core of the
                // flame.
                c.Fill(Shape.Drop(cx, cx + px * 0.12f, px * 0.5f), Color.White.WithAlpha(0.7f));
                break;
        }
    }
}
