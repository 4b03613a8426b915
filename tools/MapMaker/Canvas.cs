/*
 * Draws filled shapes with soft edges into a byte array of RGBA pixels. Each shape method passes
 * Fill a bounding box and a test for whether a point is inside; Fill samples the pixels of that
 * box and hands the covered share to Blend, which mixes the colour over what is there. Later
 * shapes therefore lie on top of earlier ones.
 */
namespace Brindlemoor.Tools.MapMaker;

/// <summary>A colour as red, green, blue and alpha bytes.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// Takes the colour as 0xRRGGBB and ignores higher bits: 0xFF8000 gives 255, 128, 0.
    /// </summary>
    public static Rgba Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
    public Rgba WithAlpha(byte a) => this with { A = a };
}

/// <summary>A small RGBA picture with smoothed shape filling, enough to draw tile icons.</summary>
public sealed class Canvas
{
    /// <summary>
    /// Samples along each side of a pixel, so 16 in all, and coverage moves in steps of 1/16.
    /// </summary>
    private const int Samples = 4;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Rows run from the top, four bytes to a pixel. Colours are not multiplied by alpha, and a new
    /// canvas is all zeros, so transparent.
    /// </summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Points outside the canvas are ignored, so shapes may hang over the edge. An opaque colour at
    /// coverage 0.5 on a transparent pixel keeps its full colour and gets alpha 128.
    /// </summary>
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || coverage <= 0) return;
        int i = (y * Width + x) * 4;
        float sa = c.A / 255f * Math.Min(1f, coverage);
        float da = Pixels[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        // A transparent colour on a transparent pixel would otherwise divide by zero in Mix.
        if (oa <= 0) return;
        byte Mix(byte s, byte d) => (byte)Math.Round((s * sa + d * da * (1 - sa)) / oa);
        Pixels[i] = Mix(c.R, Pixels[i]);
        Pixels[i + 1] = Mix(c.G, Pixels[i + 1]);
        Pixels[i + 2] = Mix(c.B, Pixels[i + 2]);
        Pixels[i + 3] = (byte)Math.Round(oa * 255);
    }

    /// <summary>Fills every pixel of the box whose samples fall inside the shape, by the share that does.</summary>
    public void Fill(float x0, float y0, float x1, float y1, Func<float, float, bool> inside, Rgba c)
    {
        // Rounding outwards takes in pixels the box only touches: 1.5 to 3.2 visits pixels 1, 2
        // and 3.
        int ix0 = (int)Math.Floor(x0), iy0 = (int)Math.Floor(y0), ix1 = (int)Math.Ceiling(x1), iy1 = (int)Math.Ceiling(y1);
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) hits++;
                if (hits > 0) Blend(x, y, c, hits / (float)(Samples * Samples));
            }
    }

    public void Rect(float x0, float y0, float x1, float y1, Rgba c) =>
        Fill(x0, y0, x1, y1, (x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1, c);

    public void RoundRect(float x0, float y0, float x1, float y1, float r, Rgba c) =>
        Fill(x0, y0, x1, y1, (x, y) =>
        {
            // This is the nearest point of the rectangle shrunk by r, so only corners are measured
            // as circles. Math.Clamp throws if r is more than half of either side.
            float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
            return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r && x >= x0 && x <= x1 && y >= y0 && y <= y1;
        }, c);

    public void Circle(float cx, float cy, float r, Rgba c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r, c);

    public void Ring(float cx, float cy, float r, float width, Rgba c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) =>
        {
            // The band lies inside r: it runs from r - width out to r.
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return d <= r && d >= r - width;
        }, c);

    public void Polygon(Rgba c, params (float X, float Y)[] pts)
    {
        float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X), y0 = pts.Min(p => p.Y), y1 = pts.Max(p => p.Y);
        Fill(x0, y0, x1, y1, (x, y) =>
        {
            bool inside = false;
            // Counts the edges crossed to the right of the point; an odd number means inside. The
            // Y test passes over level edges, which would divide by zero.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            return inside;
        }, c);
    }

    /// <summary>A thick straight line with square ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float width, Rgba c)
    {
        float dx = bx - ax, dy = by - ay, len = MathF.Sqrt(dx * dx + dy * dy);
        if (len == 0) return;
        // Half the width at right angles to the line: from (0,0) to (10,0) with width 4, the
        // corners lie at y = 2 and y = -2.
        float nx = -dy / len * width / 2, ny = dx / len * width / 2;
        Polygon(c, (ax + nx, ay + ny), (bx + nx, by + ny), (bx - nx, by - ny), (ax - nx, ay - ny));
    }
}
