using System.Numerics;

namespace Brindlemoor.Engine.UI;

public enum MovementType
{
    /// <summary>The content may be dragged anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be dragged past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (by default this object's
/// rect; give it a <see cref="RectMask"/> to clip). Vertical by default. On release the content keeps moving
/// (inertia) and an elastic view springs back inside its ends. A tap shorter than the drag threshold still
/// reaches the entry under it. The content is expected to be a direct child of the viewport.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private Vector2 _lastReported = new(float.NaN, float.NaN);

    public override int UpdateOrder => UpdateOrders.Interface;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport
    {
        get => _viewport ?? GameObject?.RectTransform;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the elastic spring-back roughly takes.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Content speed in viewport units a second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    // ---- bounds ----

    private Rect ViewBounds => Viewport?.Rect ?? default;

    /// <summary>The content's bounds in viewport coordinates.</summary>
    private Rect ContentBounds
    {
        get
        {
            var vp = Viewport;
            if (Content == null || vp == null) return default;
            var corners = Content.GetWorldCorners();
            var inv = vp.WorldToLocal;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var p = Vector3.Transform(c, inv);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>How far the content must move (in viewport units) to sit inside its ends, after moving it by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted) return Vector2.Zero;
        var view = ViewBounds;
        var content = ContentBounds;
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (content.Width <= view.Width) offset.X = view.XMin - min.X;             // short content: left-aligned
            else if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (content.Height <= view.Height) offset.Y = view.YMax - max.Y;          // short content: top-aligned
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
        }
        return offset;
    }

    // ---- normalized position ----

    /// <summary>0 = bottom, 1 = top; 1 when the content is not taller than the view.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var view = ViewBounds; var content = ContentBounds;
            float range = content.Height - view.Height;
            if (range <= 0.001f) return 1f;
            return (view.YMin - content.YMin) / range;
        }
        set => SetNormalized(1, value);
    }

    /// <summary>0 = left, 1 = right; 0 when the content is not wider than the view.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var view = ViewBounds; var content = ContentBounds;
            float range = content.Width - view.Width;
            if (range <= 0.001f) return 0f;
            return (view.XMin - content.XMin) / range;
        }
        set => SetNormalized(0, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var view = ViewBounds; var content = ContentBounds;
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float range = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (range < 0) range = 0;
        float desiredMin = viewMin - value * range;
        float d = desiredMin - contentMin;
        if (MathF.Abs(d) < 0.0001f) return;
        MoveContent(axis == 0 ? new Vector2(d, 0) : new Vector2(0, d));
        Velocity = Vector2.Zero;
    }

    /// <summary>Shows the top of the content and stops any motion.</summary>
    public void ScrollToTop()
    {
        StopMovement();
        VerticalNormalizedPosition = 1f;
        ReportIfMoved();
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    // ---- moving ----

    /// <summary>Moves the content by a viewport-space delta.</summary>
    private void MoveContent(Vector2 viewportDelta)
    {
        if (Content == null) return;
        SetContentPosition(Content.AnchoredPosition + ViewportToContentParent(viewportDelta));
    }

    private Vector2 ViewportToContentParent(Vector2 d)
    {
        var vp = Viewport;
        if (vp == null || Content?.Parent is not { } parent || parent == vp) return d;
        var a = parent.InverseTransformPoint(vp.TransformPoint(Vector3.Zero));
        var b = parent.InverseTransformPoint(vp.TransformPoint(new Vector3(d, 0)));
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) position.X = cur.X;
        if (!Vertical) position.Y = cur.Y;
        if (position != cur) Content.AnchoredPosition = position;
    }

    private static float RubberDelta(float overStretch, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);
    }

    private bool LocalPointer(PointerEventData e, out Vector2 local)
    {
        local = default;
        var vp = Viewport;
        return vp != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(vp, e.Position, e.PressEventCamera, out local);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null || !LocalPointer(eventData, out _pointerStartLocal)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null || !LocalPointer(eventData, out var local)) return;
        var delta = ViewportToContentParent(local - _pointerStartLocal);
        var position = _contentStart + delta;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        var offset = ViewportToContentParent(CalculateOffset(ContentParentToViewport(position - Content.AnchoredPosition)));
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // past an end the content follows the pointer less and less
            var view = ViewBounds;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    private Vector2 ContentParentToViewport(Vector2 d)
    {
        var vp = Viewport;
        if (vp == null || Content?.Parent is not { } parent || parent == vp) return d;
        var a = vp.InverseTransformPoint(parent.TransformPoint(Vector3.Zero));
        var b = vp.InverseTransformPoint(parent.TransformPoint(new Vector3(d, 0)));
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        var d = eventData.ScrollDelta * ScrollSensitivity;
        // wheel away from the user shows what is above: the content moves down
        var move = Vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        StopMovement();
        MoveContent(move);
        var offset = CalculateOffset(Vector2.Zero);
        if (MovementType == MovementType.Clamped || MovementType == MovementType.Elastic) MoveContent(offset);
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var v = Velocity;
            var move = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? v.X : v.Y;
                float step;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    step = SmoothTowards(0, off, ref vel, Elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (Inertia)
                {
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    step = vel * dt;
                }
                else
                {
                    vel = 0;
                    step = 0;
                }
                if (axis == 0) { move.X = step; v.X = vel; } else { move.Y = step; v.Y = vel; }
            }
            if (!Horizontal) { move.X = 0; v.X = 0; }
            if (!Vertical) { move.Y = 0; v.Y = 0; }
            if (MovementType == MovementType.Clamped)
                move += CalculateOffset(move);
            Velocity = v;
            if (move != Vector2.Zero) MoveContent(move);
        }

        var now = ContentBounds.Min;
        if (_dragging && Inertia && _hasPrev)
        {
            var newVelocity = (now - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, Math.Min(1f, dt * 10f));
        }
        _prevPosition = now;
        _hasPrev = true;
        ReportIfMoved();
    }

    private void ReportIfMoved()
    {
        var n = NormalizedPosition;
        if (n == _lastReported) return;
        bool first = float.IsNaN(_lastReported.X);
        _lastReported = n;
        if (!first) OnValueChanged.Invoke(n);
    }

    /// <summary>A critically damped step from <paramref name="current"/> toward <paramref name="target"/>; returns the distance moved.</summary>
    private static float SmoothTowards(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float next = target + (change + temp) * exp;
        // never overshoot the target
        if (target - current > 0 == next > target)
        {
            next = target;
            velocity = 0;
        }
        return next - current;
    }
}
