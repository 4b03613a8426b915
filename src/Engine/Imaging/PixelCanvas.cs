using System.Numerics;

namespace Brindlemoor.Engine.Imaging;

/// <summary>
/// An RGBA8 picture (straight alpha, rows top to bottom) that shapes are painted onto with
/// anti-aliased edges and source-over compositing. Pixel (x, y) covers [x, x+1) x [y, y+1); its
/// centre is at (x + 0.5, y + 0.5).
/// </summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Canvas size must be positive");
        Width = width; Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Coverage of a pixel whose centre lies at signed distance <paramref name="d"/> from an edge.</summary>
    public static float EdgeCoverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    public void Clear(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>Source-over of <paramref name="c"/> at <paramref name="coverage"/> onto one pixel.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        float sa = Math.Clamp(c.A * coverage, 0f, 1f);
        if (sa <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        float oa = sa + da * (1f - sa);
        float k = da * (1f - sa);
        float r = (c.R * sa + Pixels[i] / 255f * k) / oa;
        float g = (c.G * sa + Pixels[i + 1] / 255f * k) / oa;
        float b = (c.B * sa + Pixels[i + 2] / 255f * k) / oa;
        Pixels[i] = ToByte(r); Pixels[i + 1] = ToByte(g); Pixels[i + 2] = ToByte(b); Pixels[i + 3] = ToByte(oa);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Fills a shape with anti-aliased edges.</summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f) => Cover(shape, paint, 0.5f, opacity, 0f);

    /// <summary>Paints the band of <paramref name="width"/> pixels along a shape's edge.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f) => Fill(shape.Outline(width), paint, opacity);

    /// <summary>A soft copy of the shape, offset and blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, Color color)
    {
        Cover(shape.Translate(dx, dy), color, MathF.Max(blur, 0.5f), 1f, MathF.Max(blur, 0.5f));
    }

    /// <summary>A soft halo around a shape (a shadow that is not offset).</summary>
    public void Glow(Shape shape, float radius, Color color) => Shadow(shape, 0, 0, radius, color);

    /// <summary>
    /// A glossy highlight: a white sheen over the upper part of the shape, fading downwards,
    /// kept <paramref name="inset"/> pixels inside the edge.
    /// </summary>
    public void Gloss(Shape shape, float strength = 0.6f, float inset = -1f, float coverageOfHeight = 0.55f)
    {
        var b = shape.Bounds;
        if (inset < 0) inset = MathF.Max(1.5f, MathF.Min(b.Width, b.Height) * 0.08f);
        float h = b.Height * coverageOfHeight;
        var sheen = Shape.Ellipse(b.Center.X, b.Y0 + inset + h * 0.5f, b.Width * 0.5f - inset * 0.9f, h * 0.5f)
            .Intersect(shape.Inflate(-inset));
        var paint = Paint.Linear(new Vector2(0, b.Y0 + inset), new Vector2(0, b.Y0 + inset + h),
            (0f, Color.White.WithAlpha(strength)), (1f, Color.White.WithAlpha(0f)));
        Fill(sheen, paint);
    }

    /// <summary>Composites another canvas with its top-left at (dx, dy).</summary>
    public void DrawCanvas(PixelCanvas src, int dx, int dy, float opacity = 1f)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int ty = y + dy;
            if ((uint)ty >= Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + dx;
                if ((uint)tx >= Width) continue;
                int i = (y * src.Width + x) * 4;
                if (src.Pixels[i + 3] == 0) continue;
                Blend(tx, ty, Color.FromBytes(src.Pixels[i], src.Pixels[i + 1], src.Pixels[i + 2], src.Pixels[i + 3]), opacity);
            }
        }
    }

    /// <summary>Multiplies every pixel's colour by a tint and its alpha by the tint's alpha.</summary>
    public void Tint(Color tint)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = ToByte(Pixels[i] / 255f * tint.R);
            Pixels[i + 1] = ToByte(Pixels[i + 1] / 255f * tint.G);
            Pixels[i + 2] = ToByte(Pixels[i + 2] / 255f * tint.B);
            Pixels[i + 3] = ToByte(Pixels[i + 3] / 255f * tint.A);
        }
    }

    /// <summary>Turns the picture grey (keeping alpha), lightened by <paramref name="lift"/> in 0..1.</summary>
    public void Desaturate(float lift = 0f)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            float l = (0.3f * Pixels[i] + 0.59f * Pixels[i + 1] + 0.11f * Pixels[i + 2]) / 255f;
            l = l + (1 - l) * lift;
            Pixels[i] = Pixels[i + 1] = Pixels[i + 2] = ToByte(l);
        }
    }

    public byte[] ToPng() => Png.Encode(Width, Height, Pixels);

    public PixelCanvas Clone()
    {
        var c = new PixelCanvas(Width, Height);
        Pixels.CopyTo(c.Pixels, 0);
        return c;
    }

    // Coverage from a signed distance: a hard edge (half a pixel ramp) or a soft one over `soft` pixels.
    // The canvas is walked in tiles; a tile whose centre lies far enough outside (or inside) the shape
    // is skipped (or filled) without measuring every pixel. Distances change at most about one pixel
    // per pixel, with a safety factor for the approximate ones (ellipses).
    private const int TileSize = 8;
    private const float TileReach = TileSize * 0.7072f * 1.5f;

    private void Cover(Shape shape, Paint paint, float grow, float opacity, float soft)
    {
        var b = shape.Bounds.Grow(grow + soft + 1f);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0)), y0 = Math.Max(0, (int)MathF.Floor(b.Y0));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(b.X1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(b.Y1));
        if (x1 < x0 || y1 < y0) return;
        var solid = paint as SolidPaint;
        Color flat = solid?.At(0, 0) ?? default;
        float edge = soft > 0 ? soft : 0.5f;
        for (int ty = y0; ty <= y1; ty += TileSize)
            for (int tx = x0; tx <= x1; tx += TileSize)
            {
                int ex = Math.Min(x1, tx + TileSize - 1), ey = Math.Min(y1, ty + TileSize - 1);
                float dc = shape.Distance((tx + ex + 1) * 0.5f, (ty + ey + 1) * 0.5f);
                if (dc > TileReach + edge) continue;
                bool full = dc < -(TileReach + edge);
                for (int y = ty; y <= ey; y++)
                {
                    float py = y + 0.5f;
                    for (int x = tx; x <= ex; x++)
                    {
                        float px = x + 0.5f;
                        float cov;
                        if (full) cov = 1f;
                        else
                        {
                            float d = shape.Distance(px, py);
                            if (soft > 0)
                            {
                                float t = Math.Clamp((d + soft) / (2f * soft), 0f, 1f);
                                cov = 1f - t * t * (3f - 2f * t);
                            }
                            else cov = EdgeCoverage(d);
                            if (cov <= 0f) continue;
                        }
                        Blend(x, y, solid != null ? flat : paint.At(px, py), cov * opacity);
                    }
                }
            }
    }
}
