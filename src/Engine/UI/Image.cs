using System.Numerics;

namespace Brindlemoor.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only a part is drawn, as <see cref="Image.FillAmount"/> says.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or, without one, a flat colour) drawn over the element's rect.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Canvas units per sprite pixel at a sprite's own pixels-per-unit of 100.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Keeps the sprite's aspect inside the rect (simple and filled images), aligned by the rect's pivot.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Sliced images: draw the middle part.</summary>
    public bool FillCenter { get; set; } = true;
    /// <summary>Sliced images: larger values make the border thinner.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    /// <summary>Radial fills: sweep clockwise from the origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Canvas units per sprite pixel.</summary>
    private float UnitsPerPixel(Sprite s) => ReferencePixelsPerUnit / s.PixelsPerUnit;

    /// <summary>Sizes the rect to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null || RectTransform == null) return;
        float k = UnitsPerPixel(Sprite);
        RectTransform.SetSize(new Vector2(Sprite.Width * k, Sprite.Height * k));
    }

    private (Vector2 uvMin, Vector2 uvMax) SpriteUV()
    {
        if (Sprite == null) return (Vector2.Zero, Vector2.One);
        var t = Sprite.Texture;
        return (new Vector2(Sprite.X / (float)t.Width, Sprite.Y / (float)t.Height),
                new Vector2((Sprite.X + Sprite.Width) / (float)t.Width, (Sprite.Y + Sprite.Height) / (float)t.Height));
    }

    /// <summary>The rect the sprite covers: the element's rect, fitted to the sprite's aspect when asked.</summary>
    public Rect DrawnRect
    {
        get
        {
            var rt = RectTransform;
            if (rt == null) return default;
            var r = rt.Rect;
            if (!PreserveAspect || Sprite == null || Type == ImageType.Sliced || Sprite.Height == 0 || r.Height <= 0) return r;
            float spriteRatio = Sprite.Width / (float)Sprite.Height, rectRatio = r.Width / r.Height;
            var pivot = rt.Pivot;
            if (spriteRatio > rectRatio)
            {
                float h = r.Width / spriteRatio;
                return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
            }
            float w = r.Height * spriteRatio;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
    }

    protected internal override void OnPopulate(GraphicContext ctx)
    {
        var tex = Sprite?.Texture;
        var (uv0, uv1) = SpriteUV();
        var r = DrawnRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                EmitSliced(ctx, r, uv0, uv1);
                break;
            case ImageType.Filled:
                EmitFilled(ctx, tex, r, uv0, uv1);
                break;
            default:
                ctx.AddRect(tex, r, uv0, uv1, Color);
                break;
        }
    }

    private void EmitSliced(GraphicContext ctx, Rect r, Vector2 uv0, Vector2 uv1)
    {
        var s = Sprite!;
        var tex = s.Texture;
        float k = UnitsPerPixel(s) / Math.Max(0.0001f, PixelsPerUnitMultiplier);
        var b = s.Border; // left, bottom, right, top in pixels
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, to = b.W * k;
        if (l + ri > r.Width && l + ri > 0) { float f = r.Width / (l + ri); l *= f; ri *= f; }
        if (bo + to > r.Height && bo + to > 0) { float f = r.Height / (bo + to); bo *= f; to *= f; }
        float[] xs = { r.XMin, r.XMin + l, r.XMax - ri, r.XMax };
        float[] ys = { r.YMin, r.YMin + bo, r.YMax - to, r.YMax };
        float[] us = { uv0.X, uv0.X + b.X / tex.Width, uv1.X - b.Z / tex.Width, uv1.X };
        // texture v grows downward: the bottom of the rect is the bottom of the sprite
        float[] vs = { uv1.Y, uv1.Y - b.Y / tex.Height, uv0.Y + b.W / tex.Height, uv0.Y };
        // A middle drawn smaller than its texels (a bar barely taller than its two borders) would be sampled from a
        // blurred small copy of the texture (its mipmaps) and smear the border's edge outside the shape; the middle
        // is uniform along its stretch, so a band of it as thin as the drawn size looks the same and stays sharp.
        Narrow(us, 1, 2, (xs[2] - xs[1]) / Math.Max(0.0001f, k) / tex.Width);
        Narrow(vs, 2, 1, (ys[2] - ys[1]) / Math.Max(0.0001f, k) / tex.Height);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter) continue;
                var cell = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                ctx.AddRect(tex, cell, new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j]), Color);
            }
    }

    /// <summary>Shrinks the texture span between <paramref name="a"/> and <paramref name="b"/> around its middle to at most <paramref name="span"/>.</summary>
    private static void Narrow(float[] uv, int a, int b, float span)
    {
        float width = uv[b] - uv[a];
        if (span <= 0 || span >= width) return;
        float mid = (uv[a] + uv[b]) / 2f;
        uv[a] = mid - span / 2f;
        uv[b] = mid + span / 2f;
    }

    private void EmitFilled(GraphicContext ctx, Texture2D? tex, Rect r, Vector2 uv0, Vector2 uv1)
    {
        float a = _fillAmount;
        if (a <= 0) return;
        if (a >= 1) { ctx.AddRect(tex, r, uv0, uv1, Color); return; }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * a, du = (uv1.X - uv0.X) * a;
                if (FillOrigin == 1)
                    ctx.AddRect(tex, new Rect(r.XMax - w, r.Y, w, r.Height), new Vector2(uv1.X - du, uv0.Y), uv1, Color);
                else
                    ctx.AddRect(tex, new Rect(r.X, r.Y, w, r.Height), uv0, new Vector2(uv0.X + du, uv1.Y), Color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * a, dv = (uv1.Y - uv0.Y) * a;
                if (FillOrigin == 1)
                    ctx.AddRect(tex, new Rect(r.X, r.YMax - h, r.Width, h), uv0, new Vector2(uv1.X, uv0.Y + dv), Color);
                else
                    ctx.AddRect(tex, new Rect(r.X, r.Y, r.Width, h), new Vector2(uv0.X, uv1.Y - dv), uv1, Color);
                break;
            }
            case FillMethod.Radial360:
                EmitRadial(ctx, tex, r, uv0, uv1, a);
                break;
        }
    }

    /// <summary>The outline of a radial fill (centre first, then the boundary in sweep order), in local units.</summary>
    public static List<Vector2> RadialOutline(Rect r, float amount, int origin, bool clockwise)
    {
        var c = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = clockwise ? -1f : 1f;
        float sweep = Math.Clamp(amount, 0f, 1f) * 360f;

        Vector2 Edge(float deg)
        {
            float rad = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            return c + d * MathF.Min(tx, ty);
        }

        var corners = new List<(float off, Vector2 p)>();
        foreach (var p in new[] { new Vector2(r.XMax, r.YMax), new Vector2(r.XMin, r.YMax), new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMin) })
        {
            float ang = MathF.Atan2(p.Y - c.Y, p.X - c.X) * 180f / MathF.PI;
            float off = ((ang - start) * dir % 360f + 360f) % 360f;
            if (off > 0 && off < sweep) corners.Add((off, p));
        }
        corners.Sort((x, y) => x.off.CompareTo(y.off));
        var outline = new List<Vector2> { c, Edge(start) };
        foreach (var (_, p) in corners) outline.Add(p);
        outline.Add(Edge(start + dir * sweep));
        return outline;
    }

    private void EmitRadial(GraphicContext ctx, Texture2D? tex, Rect r, Vector2 uv0, Vector2 uv1, float a)
    {
        var outline = RadialOutline(r, a, FillOrigin, FillClockwise);
        Vector2 Uv(Vector2 p) => new(uv0.X + (p.X - r.XMin) / r.Width * (uv1.X - uv0.X),
                                     uv0.Y + (r.YMax - p.Y) / r.Height * (uv1.Y - uv0.Y));
        var pts = new List<Vector2>();
        var uvs = new List<Vector2>();
        for (int i = 1; i + 1 < outline.Count; i++)
        {
            pts.Add(outline[0]); pts.Add(outline[i]); pts.Add(outline[i + 1]);
            uvs.Add(Uv(outline[0])); uvs.Add(Uv(outline[i])); uvs.Add(Uv(outline[i + 1]));
        }
        ctx.AddTriangles(tex, pts, uvs, Color);
    }
}
