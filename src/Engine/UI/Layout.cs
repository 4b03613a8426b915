using System.Numerics;

namespace Brindlemoor.Engine.UI;

/// <summary>Space kept free inside a layout's rect.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Overrides how a layout treats one child.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>The layout leaves this child where it is.</summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>Negative: not set.</summary>
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
}

/// <summary>
/// Base of the layouts that place their active children (in sibling order) inside their rect. They lay out in
/// the late update of every frame (children's layouts first) and at once on <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>.
/// Children are anchored at the layout's top-left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    public override int UpdateOrder => UpdateOrders.Interface - 10;

    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Size the layout needs for its children (with padding).</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Places the children now.</summary>
    public abstract void SetLayout();

    protected RectTransform Rect => GameObject.RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs an interface object");

    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf || !child.IsAlive || child.RectTransform is not { } rt) continue;
            if (child.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;
    protected float AlignY => (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Puts a child's top-left corner at (x, y) from the layout's top-left (y downward) with a size.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        if (child.SizeDelta != size) child.SizeDelta = size;
        var pos = new Vector2(x + child.Pivot.X * size.X, -(y + (1 - child.Pivot.Y) * size.Y));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }

    protected internal override void OnEnable() => SetLayout();

    protected internal override void LateUpdate()
    {
        if (!LayoutRebuilder.HasLayoutAbove(GameObject)) LayoutRebuilder.ForceRebuildLayoutImmediate(Rect);
    }

    /// <summary>A child's preferred size: its layout element, else its own layout or label, else its current size.</summary>
    internal static Vector2 PreferredOf(RectTransform child)
    {
        var size = child.Rect.Size;
        var go = child.GameObject;
        if (go.GetComponent<LayoutGroup>() is { Enabled: true } g) size = g.PreferredSize;
        else if (go.GetComponent<Text>() is { Enabled: true } t) size = new Vector2(t.PreferredWidth, t.PreferredHeight);
        if (go.GetComponent<LayoutElement>() is { Enabled: true } e)
        {
            if (e.PreferredWidth >= 0) size.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) size.Y = e.PreferredHeight;
        }
        return size;
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
public enum GridAxis { Horizontal, Vertical }

/// <summary>Places children in cells of <see cref="CellSize"/>, filling rows first (or columns).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    private (int cols, int rows) Grid(int n)
    {
        if (n == 0) return (0, 0);
        int count = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return (count, (n + count - 1) / count);
            case GridConstraint.FixedRowCount: return ((n + count - 1) / count, count);
            default:
            {
                float inner = Rect.Rect.Width - Padding.Horizontal;
                int cols = Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                cols = Math.Min(cols, n);
                return (cols, (n + cols - 1) / cols);
            }
        }
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var (cols, rows) = Grid(LayoutChildren().Count);
            return new Vector2(Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                               Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    public override void SetLayout()
    {
        var children = LayoutChildren();
        int n = children.Count;
        if (n == 0) return;
        var (cols, rows) = Grid(n);
        int usedCols = StartAxis == GridAxis.Horizontal ? Math.Min(cols, n) : cols;
        int usedRows = StartAxis == GridAxis.Vertical ? Math.Min(rows, n) : rows;
        var r = Rect.Rect;
        float blockW = usedCols * CellSize.X + Math.Max(0, usedCols - 1) * Spacing.X;
        float blockH = usedRows * CellSize.Y + Math.Max(0, usedRows - 1) * Spacing.Y;
        float x0 = Padding.Left + (r.Width - Padding.Horizontal - blockW) * AlignX;
        float y0 = Padding.Top + (r.Height - Padding.Vertical - blockH) * AlignY;
        for (int i = 0; i < n; i++)
        {
            int col = StartAxis == GridAxis.Horizontal ? i % cols : i / rows;
            int row = StartAxis == GridAxis.Horizontal ? i / cols : i % rows;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}

/// <summary>Stacks children top to bottom (or left to right), each at its own or its preferred size.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Stretch each child across the layout (its width in a vertical stack).</summary>
    public bool ChildControlCrossSize { get; set; } = true;
    /// <summary>Size each child along the stack by its preferred size (else its current size).</summary>
    public bool ChildControlMainSize { get; set; }

    protected abstract bool IsVertical { get; }

    private Vector2 SizeOf(RectTransform child, Vector2 inner)
    {
        var size = ChildControlMainSize ? PreferredOf(child) : child.Rect.Size;
        if (ChildControlCrossSize)
        {
            if (IsVertical) size.X = inner.X; else size.Y = inner.Y;
        }
        return size;
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var children = LayoutChildren();
            float main = 0, cross = 0;
            foreach (var c in children)
            {
                var s = ChildControlMainSize ? PreferredOf(c) : c.Rect.Size;
                main += IsVertical ? s.Y : s.X;
                cross = Math.Max(cross, IsVertical ? s.X : s.Y);
            }
            main += Math.Max(0, children.Count - 1) * Spacing;
            return IsVertical
                ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
                : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
        }
    }

    public override void SetLayout()
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var r = Rect.Rect;
        var inner = new Vector2(r.Width - Padding.Horizontal, r.Height - Padding.Vertical);
        var sizes = children.Select(c => SizeOf(c, inner)).ToList();
        float total = sizes.Sum(s => IsVertical ? s.Y : s.X) + (children.Count - 1) * Spacing;
        float cursor = IsVertical ? Padding.Top + (inner.Y - total) * AlignY : Padding.Left + (inner.X - total) * AlignX;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            if (IsVertical)
            {
                Place(children[i], Padding.Left + (inner.X - s.X) * AlignX, cursor, s);
                cursor += s.Y + Spacing;
            }
            else
            {
                Place(children[i], cursor, Padding.Top + (inner.Y - s.Y) * AlignY, s);
                cursor += s.X + Spacing;
            }
        }
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rect to what its layout (or label) prefers, for instance a scroll view's content.</summary>
public sealed class ContentSizeFitter : Component
{
    public override int UpdateOrder => UpdateOrders.Interface - 10;

    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    public void Fit()
    {
        var rt = GameObject.RectTransform;
        if (rt == null) return;
        var preferred = LayoutGroup.PreferredOf(rt);
        var size = rt.Rect.Size;
        if (HorizontalFit == FitMode.PreferredSize) size.X = preferred.X;
        if (VerticalFit == FitMode.PreferredSize) size.Y = preferred.Y;
        if (size != rt.Rect.Size) rt.SetSize(size);
    }

    protected internal override void LateUpdate()
    {
        if (!LayoutRebuilder.HasLayoutAbove(GameObject) && GameObject.RectTransform is { } rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }
}

public static class LayoutRebuilder
{
    /// <summary>Fits sizes and places children in the subtree now (children before parents, twice so that stretched widths settle).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        for (int pass = 0; pass < 2; pass++) Rebuild(root.GameObject);
    }

    private static void Rebuild(GameObject node)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var child in node.Children.ToArray()) Rebuild(child);
        if (node.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter) fitter.Fit();
        if (node.GetComponent<LayoutGroup>() is { Enabled: true } group) group.SetLayout();
    }

    internal static bool HasLayoutAbove(GameObject obj)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
            if (o.GetComponent<LayoutGroup>() is { Enabled: true } || o.GetComponent<ContentSizeFitter>() is { Enabled: true }) return true;
        return false;
    }
}
