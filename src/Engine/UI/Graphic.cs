using System.Numerics;

namespace Brindlemoor.Engine.UI;

/// <summary>
/// Something an interface element draws: an image, a label, a cover. It draws inside its object's
/// <see cref="RectTransform"/> and, while <see cref="RaycastTarget"/> is set, catches the pointer there.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    public override int UpdateOrder => UpdateOrders.Interface;

    /// <summary>Tint (with alpha). Plain property so that tweens can drive it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (an alpha of 0 still hits: invisible touch areas).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra tint set by a widget to show its state (pressed, disabled); multiplies <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>The canvas this graphic is drawn with (the outermost one above it).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var o = GameObject; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { Enabled: true } c) found = c;
            return found;
        }
    }

    /// <summary>Adds this graphic's drawing, in its own rect's local coordinates.</summary>
    protected internal abstract void OnPopulate(GraphicContext context);

    /// <summary>Whether a point in local coordinates hits; by default anywhere inside the rect.</summary>
    public virtual bool HitTestLocal(Vector2 localPoint) => RectTransform is { } rt && rt.Rect.Contains(localPoint);

    /// <summary>Whether the screen point lies on this graphic's rect (ignoring masks and order).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform!, screenPoint, null, out var local) && HitTestLocal(local);
}

/// <summary>
/// What a graphic draws into: converts its local rect coordinates to draw-list pixels and applies the
/// group alpha and state tint.
/// </summary>
public sealed class GraphicContext
{
    private readonly DrawList _list;
    private readonly Func<Vector3, Vector2> _worldToDraw;

    internal GraphicContext(DrawList list, Func<Vector3, Vector2> worldToDraw)
    {
        _list = list;
        _worldToDraw = worldToDraw;
    }

    public DrawList DrawList => _list;
    public Matrix4x4 LocalToWorld { get; internal set; }
    /// <summary>Product of the canvas-group alphas above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>A local point in draw-list pixels (top-left origin).</summary>
    public Vector2 ToDraw(Vector2 local) => _worldToDraw(Vector3.Transform(new Vector3(local, 0), LocalToWorld));

    /// <summary>Pixels per local unit (vertical), for sizing text.</summary>
    public float PixelScale => Vector2.Distance(ToDraw(Vector2.Zero), ToDraw(Vector2.UnitY));

    /// <summary>The final colour of a vertex: tint, state and group alpha applied.</summary>
    public Color Final(Color c) => new(c.R * StateTint.R, c.G * StateTint.G, c.B * StateTint.B, c.A * StateTint.A * Alpha);

    /// <summary>A quad from a local rectangle with texture coordinates (uvMin at the top-left of the rectangle).</summary>
    public void AddRect(Texture2D? texture, Rect local, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var c = Final(color);
        if (c.A <= 0) return;
        if (texture != null) texture.LastUsedFrame = Time.FrameCount;
        _list.AddQuad(texture,
            ToDraw(new Vector2(local.XMin, local.YMax)), ToDraw(new Vector2(local.XMax, local.YMax)),
            ToDraw(new Vector2(local.XMax, local.YMin)), ToDraw(new Vector2(local.XMin, local.YMin)),
            uvMin, uvMax, c);
    }

    /// <summary>Triangles (three local points each) with texture coordinates.</summary>
    public void AddTriangles(Texture2D? texture, IReadOnlyList<Vector2> localPoints, IReadOnlyList<Vector2> uvs, Color color)
    {
        var c = Final(color);
        if (c.A <= 0 || localPoints.Count < 3) return;
        if (texture != null) texture.LastUsedFrame = Time.FrameCount;
        var v = new Vertex[localPoints.Count - localPoints.Count % 3];
        for (int i = 0; i < v.Length; i++) v[i] = new Vertex(ToDraw(localPoints[i]), uvs[i], c);
        _list.Add(new DrawCommand { Kind = DrawCommandKind.Triangles, Texture = texture, Vertices = v, Color = c });
    }

    /// <summary>One run of text whose top-left is at a local point; the size is in local units.</summary>
    public void AddText(string text, Vector2 localTopLeft, float size, Color color, bool bold) =>
        AddText(text, localTopLeft, size, color, bold, Color.Clear, 0);

    /// <summary>The same with an outline; its width is in local units like the size.</summary>
    public void AddText(string text, Vector2 localTopLeft, float size, Color color, bool bold, Color outline, float outlineWidth)
    {
        float scale = PixelScale;
        _list.AddText(text, ToDraw(localTopLeft), size * scale, Final(color), bold, Final(outline), outlineWidth * scale);
    }
}
