using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>A rectangle in a rect hierarchy, in the canvas units of its parent.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// The transform of an interface element: anchors in the parent rectangle (0..1), a pivot in its own
/// rectangle (0..1), the pivot's offset from the anchors and the size beyond the anchored area.
/// Its local position is derived from these; setting the local position moves the anchored position.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private float _z;

    public RectTransform(GameObject gameObject) : base(gameObject) { }

    // Its placement follows the parent's rect, the canvas and the screen, which say nothing when they change.
    private protected override bool KeepsWorld => false;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; OnChanged(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; OnChanged(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; OnChanged(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; OnChanged(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; OnChanged(); } }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            OnChanged();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            OnChanged();
        }
    }

    /// <summary>The rectangle the parent offers (its own rect), or the root size for a root.</summary>
    public Rect ParentRect => (Parent as RectTransform)?.Rect ?? new Rect(-RootSize.X / 2, -RootSize.Y / 2, RootSize.X, RootSize.Y);

    /// <summary>Size of the area a root rect (a canvas) spans; canvases set it.</summary>
    public Vector2 RootSize { get; set; } = new(720, 1280);

    /// <summary>Own rectangle in local coordinates (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (Parent is not RectTransform && GameObject.GetComponent<IRootRect>() is { } root) return root.RootRectSize;
            var pr = ParentRect;
            return new Vector2((_anchorMax.X - _anchorMin.X) * pr.Width + _sizeDelta.X,
                               (_anchorMax.Y - _anchorMin.Y) * pr.Height + _sizeDelta.Y);
        }
    }

    /// <summary>Sets the size along the anchored area (changes the size delta).</summary>
    public void SetSize(Vector2 size)
    {
        var pr = ParentRect;
        SizeDelta = new Vector2(size.X - (_anchorMax.X - _anchorMin.X) * pr.Width, size.Y - (_anchorMax.Y - _anchorMin.Y) * pr.Height);
    }

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var aMin = pr.Min + _anchorMin * pr.Size;
            var aMax = pr.Min + _anchorMax * pr.Size;
            return aMin + (aMax - aMin) * _pivot;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            if (Parent is not RectTransform && GameObject.GetComponent<IRootRect>() != null) return base.LocalPosition;
            var p = AnchorReference + _anchoredPosition;
            return new Vector3(p.X, p.Y, _z);
        }
        set
        {
            if (Parent is not RectTransform && GameObject.GetComponent<IRootRect>() != null) { base.LocalPosition = value; return; }
            _z = value.Z;
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
        }
    }

    /// <summary>The four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorld;
        return new[]
        {
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m),
        };
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        OnChanged();
    }
}

/// <summary>Implemented by a component (a canvas) that gives a root rect its size.</summary>
public interface IRootRect
{
    Vector2 RootRectSize { get; }
}
