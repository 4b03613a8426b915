using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>A vertex in draw-list space: pixels from the top-left of the view, texture coordinates 0..1 from the top-left.</summary>
public readonly record struct Vertex(Vector2 Position, Vector2 UV, Color Color);

public enum DrawCommandKind { Triangles, Text, PushClip, PopClip }

/// <summary>One drawing instruction for a renderer back end.</summary>
public sealed class DrawCommand
{
    public DrawCommandKind Kind { get; init; }
    /// <summary>Triangles: the texture, or null for flat colour.</summary>
    public Texture2D? Texture { get; init; }
    /// <summary>Triangles: a triangle list (three vertices each).</summary>
    public Vertex[] Vertices { get; init; } = Array.Empty<Vertex>();
    /// <summary>Text: one run of text at <see cref="Position"/> (top-left of the run) in <see cref="FontSize"/> pixels.</summary>
    public string Text { get; init; } = "";
    public Vector2 Position { get; init; }
    public float FontSize { get; init; }
    public bool Bold { get; init; }
    public Color Color { get; init; } = Color.White;
    /// <summary>Text: a ring of this colour drawn around the glyphs first (transparent for none).</summary>
    public Color OutlineColor { get; init; } = Color.Clear;
    /// <summary>Text: the ring's width in pixels.</summary>
    public float OutlineWidth { get; init; }
    /// <summary>PushClip: the clip rectangle in pixels (top-left origin).</summary>
    public Rect Clip { get; init; }
}

/// <summary>What one frame draws, in order, back to front.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();

    public Color ClearColor { get; set; } = Color.Black;
    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void Clear() => _commands.Clear();
    public void Add(DrawCommand command) => _commands.Add(command);

    /// <summary>A textured (or flat, when texture is null) quad from four corners: top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(Texture2D? texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (color.A <= 0) return;
        var a = new Vertex(tl, uvMin, color);
        var b = new Vertex(tr, new Vector2(uvMax.X, uvMin.Y), color);
        var c = new Vertex(br, uvMax, color);
        var d = new Vertex(bl, new Vector2(uvMin.X, uvMax.Y), color);
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Triangles, Texture = texture, Vertices = new[] { a, b, c, a, c, d }, Color = color });
    }

    public void AddRect(Rect pixels, Color color) =>
        AddQuad(null, new(pixels.XMin, pixels.YMin), new(pixels.XMax, pixels.YMin), new(pixels.XMax, pixels.YMax), new(pixels.XMin, pixels.YMax), Vector2.Zero, Vector2.One, color);

    public void AddText(string text, Vector2 topLeft, float fontSize, Color color, bool bold = false) =>
        AddText(text, topLeft, fontSize, color, bold, Color.Clear, 0);

    /// <summary>Text with a ring of <paramref name="outline"/> around its glyphs, <paramref name="outlineWidth"/> pixels wide.</summary>
    public void AddText(string text, Vector2 topLeft, float fontSize, Color color, bool bold, Color outline, float outlineWidth)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0) return;
        if (outline.A <= 0 || outlineWidth <= 0) { outline = Color.Clear; outlineWidth = 0; }
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Text, Text = text, Position = topLeft, FontSize = fontSize, Color = color, Bold = bold, OutlineColor = outline, OutlineWidth = outlineWidth });
    }

    public void PushClip(Rect pixels) => _commands.Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Clip = pixels });
    public void PopClip() => _commands.Add(new DrawCommand { Kind = DrawCommandKind.PopClip });
}

/// <summary>Measures text for layout; the desktop plugs in its font, headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold);
}

public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    /// <summary>Latin letters about half an em wide; Hangul and other wide letters a whole em.</summary>
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        int wide = 0;
        foreach (var c in text) if (c is >= '\u1100' and <= '\u11FF' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFF60') wide++;
        return new((text.Length - wide) * fontSize * (bold ? 0.6f : 0.55f) + wide * fontSize, fontSize);
    }
}

public static class TextMetrics
{
    public static ITextMeasurer Measurer { get; set; } = new EstimatedTextMeasurer();
    public static Vector2 Measure(string text, float fontSize, bool bold = false) => Measurer.Measure(text, fontSize, bold);
}
