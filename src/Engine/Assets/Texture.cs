using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>
/// An RGBA8 image. Pixels are painted on first use by <see cref="Painter"/> (headless runs that never
/// draw never paint). The renderer keeps its GPU copy in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Texture2D
{
    private byte[]? _pixels;
    private readonly Func<Texture2D, byte[]>? _painter;

    public Texture2D(string name, int width, int height, Func<Texture2D, byte[]>? painter = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        Name = name; Width = width; Height = height; _painter = painter;
    }

    public Texture2D(string name, int width, int height, byte[] pixels) : this(name, width, height)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer size does not match");
        _pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public bool IsPainted => _pixels != null;

    /// <summary>RGBA8, rows top to bottom.</summary>
    public byte[] Pixels => _pixels ??= _painter?.Invoke(this) ?? new byte[Width * Height * 4];

    /// <summary>Renderer data (a GPU texture); released by <see cref="Assets.UnloadUnusedAssets"/>.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Frame on which the renderer last drew it.</summary>
    public int LastUsedFrame { get; set; }

    /// <summary>Drops the painted pixels (they are painted again when needed).</summary>
    public void ReleasePixels() { if (_painter != null) _pixels = null; }
}

/// <summary>A region of a texture drawn as one picture.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, int x, int y, int width, int height, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name; Texture = texture; X = x; Y = y; Width = width; Height = height;
        PixelsPerUnit = pixelsPerUnit; Pivot = pivot ?? new Vector2(0.5f, 0.5f); Border = border;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Whole(Texture2D texture, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture.Name, texture, 0, 0, texture.Width, texture.Height, pixelsPerUnit, null, border);

    public string Name { get; }
    public Texture2D Texture { get; }
    /// <summary>Pixel rectangle in the texture (top-left origin).</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    /// <summary>0..1 from the bottom-left of the sprite.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => $"Sprite '{Name}'";
}
