using System.Numerics;

namespace Brindlemoor.Engine.UI;

/// <summary>
/// Turns the pointer into widget events once per frame, in the input phase right after the input snapshot.
/// The pointer hits the top-most raycast-target graphic (the last drawn: overlay canvases by sorting order,
/// then world-space canvases), skipping graphics below a canvas group that does not block raycasts, outside a
/// mask, or inactive. Handlers are looked up from the hit object through its parents.
/// A press becomes a click only when released over the same click handler without having moved past
/// <see cref="PixelDragThreshold"/>; moving past it starts a drag on the drag handler, if there is one.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    private static int? _threshold;
    private static PointerEventData _data = new();
    private static bool _pressed;
    private static GameObject? _clickTarget;
    private static GameObject? _selected;
    private static float _lastClickTime = -10f;
    private static GameObject? _lastClickObject;

    public static EventSystem Current { get; } = new();

    public FramePhase Phase => FramePhase.Input;
    public bool IsPresentation => true;
    public int Order => 0;

    /// <summary>When off (or while <see cref="Input.Enabled"/> is off), the pointer reaches no widget and a press in progress ends without a click.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Pixels the pointer must move from the press before it counts as a drag (about 1.6 mm by default).</summary>
    public static int PixelDragThreshold
    {
        get => _threshold ?? DefaultDragThreshold;
        set => _threshold = Math.Max(0, value);
    }

    /// <summary>10 pixels on a 160 dpi screen, scaled with the screen's dpi.</summary>
    public static int DefaultDragThreshold => Math.Max(1, (int)MathF.Round(10f * Screen.Dpi / 160f));

    /// <summary>The selected object (the input field being edited), if any.</summary>
    public static GameObject? CurrentSelected => _selected is { IsAlive: true } ? _selected : null;

    /// <summary>The pointer state of the current (or last) press.</summary>
    public static PointerEventData PointerData => _data;

    /// <summary>Whether a press that began this frame or earlier is still held.</summary>
    public static bool IsPressing => _pressed;

    /// <summary>Whether the pointer is over a widget that catches it (the board ignores such touches).</summary>
    public static bool IsPointerOverUI() => IsPointerOverUI(Input.MousePosition);

    public static bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>The top-most hit at a screen point.</summary>
    public static RaycastResult? Raycast(Vector2 screenPoint)
    {
        var all = RaycastAll(screenPoint);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every hit at a screen point, top-most first.</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        var canvases = GameObject.FindObjectsOfType<Canvas>().Where(c => c.IsActiveAndEnabled && c.Visible && c.DrawsItself).ToList();
        var overlays = canvases.Where(c => c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay).OrderBy(c => c.SortingOrder).ToList();
        var worlds = canvases.Where(c => c.EffectiveRenderMode == RenderMode.WorldSpace)
            .OrderBy(c => c.SortingLayer).ThenBy(c => c.SortingOrder).ThenBy(c => c.Id).ToList();
        overlays.Reverse();
        worlds.Reverse();
        foreach (var canvas in overlays.Concat(worlds))
        {
            canvas.RootCanvas.SyncTransform();
            var cam = canvas.EventCamera;
            if (canvas.EffectiveRenderMode == RenderMode.WorldSpace && (cam == null || (cam.CullingMask & (1 << (canvas.GameObject.Layer & 31))) == 0)) continue;
            var hitter = new Hitter(canvas, cam, screenPoint);
            CanvasWalker.Walk(canvas, cam, hitter);
            hitter.Hits.Reverse();
            results.AddRange(hitter.Hits);
        }
        return results;
    }

    private sealed class Hitter : CanvasWalker.IVisitor
    {
        private readonly Canvas _canvas;
        private readonly Vector2 _screen;
        private readonly Vector3 _world;
        public readonly List<RaycastResult> Hits = new();

        public Hitter(Canvas canvas, Camera? camera, Vector2 screen)
        {
            _canvas = canvas;
            _screen = screen;
            _world = camera == null ? new Vector3(screen, 0) : camera.ScreenToWorldPoint(new Vector3(screen, 0));
        }

        public void Graphic(Graphic graphic, Matrix4x4 localToWorld, in CanvasWalker.NodeState state)
        {
            if (!graphic.RaycastTarget || !state.BlocksRaycasts) return;
            if (state.Clip is { } clip && !clip.Contains(_screen)) return;
            if (!Matrix4x4.Invert(localToWorld, out var inv)) return;
            var local = Vector3.Transform(_world, inv);
            if (graphic.HitTestLocal(new Vector2(local.X, local.Y))) Hits.Add(new RaycastResult(graphic, _canvas, _screen));
        }

        public void PushClip(Rect screenClip) { }
        public void PopClip() { }
    }

    /// <summary>Selects an object (telling the old one it lost the selection).</summary>
    public static void SetSelectedGameObject(GameObject? obj)
    {
        var old = CurrentSelected;
        if (old == obj) return;
        _selected = obj;
        if (old != null) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (obj != null && _selected == obj) ExecuteEvents.Execute<ISelectHandler>(obj, h => h.OnSelect());
    }

    public void Tick()
    {
        if (!Enabled || !Input.Enabled)
        {
            // blocked input ends a press without a click
            if (_pressed) CancelPress();
            return;
        }
        var pos = Input.MousePosition;
        _data.Delta = pos - _data.Position;
        _data.Position = pos;
        // What lies under the pointer is looked up only when a press begins or ends or the wheel turns: a walk
        // of every canvas each frame would cost most of a resting frame for nothing.
        var scroll = Input.MouseScrollDelta;
        bool down = Input.GetMouseButtonDown(0), released = _pressed && !Input.GetMouseButton(0);
        RaycastResult? top = null;
        if (down || released || scroll != Vector2.Zero)
        {
            top = Raycast(pos);
            _data.PointerCurrentRaycast = top;
            _data.PointerEnter = top?.GameObject;
            _data.EnterEventCamera = top?.Canvas.EventCamera;
        }

        if (down) Press(top);
        if (_pressed) Move();
        if (_pressed && !Input.GetMouseButton(0)) Release(top);

        if (scroll != Vector2.Zero && top != null)
        {
            _data.ScrollDelta = scroll;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(top.Value.GameObject, h => h.OnScroll(_data));
            _data.ScrollDelta = Vector2.Zero;
        }
    }

    private static void Press(RaycastResult? top)
    {
        var hit = top?.GameObject;
        _data.PressPosition = _data.Position;
        _data.Delta = Vector2.Zero;
        _data.PointerPressRaycast = top;
        _data.PressEventCamera = top?.Canvas.EventCamera;
        _data.EligibleForClick = true;
        _data.Dragging = false;
        _data.RawPointerPress = hit;
        _pressed = true;

        SetSelectedGameObject(ExecuteEvents.GetHandlerObject<ISelectHandler>(hit));

        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(_data));
        _clickTarget = ExecuteEvents.GetHandlerObject<IPointerClickHandler>(hit);
        _data.PointerPress = press ?? _clickTarget;
        _data.PointerDrag = ExecuteEvents.GetHandlerObject<IDragHandler>(hit);
        if (_data.PointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(_data.PointerDrag, h => h.OnInitializePotentialDrag(_data));
    }

    private static void Move()
    {
        if (!_data.Dragging)
        {
            float thr = PixelDragThreshold;
            bool past = (_data.Position - _data.PressPosition).LengthSquared() >= thr * thr && thr > 0
                        || thr == 0 && _data.Position != _data.PressPosition;
            if (!past) return;
            _data.EligibleForClick = false;
            if (_data.PointerDrag == null) return;
            ExecuteEvents.Execute<IBeginDragHandler>(_data.PointerDrag, h => h.OnBeginDrag(_data));
            _data.Dragging = true;
            // the dragged object takes over: the pressed widget is released without a click
            if (_data.PointerPress != null && _data.PointerPress != _data.PointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(_data.PointerPress, h => h.OnPointerUp(_data));
                _data.PointerPress = null;
            }
        }
        if (_data.Dragging && _data.Delta != Vector2.Zero && _data.PointerDrag != null)
            ExecuteEvents.Execute<IDragHandler>(_data.PointerDrag, h => h.OnDrag(_data));
    }

    private static void Release(RaycastResult? top)
    {
        if (_data.PointerPress != null)
            ExecuteEvents.Execute<IPointerUpHandler>(_data.PointerPress, h => h.OnPointerUp(_data));
        var clickNow = ExecuteEvents.GetHandlerObject<IPointerClickHandler>(top?.GameObject);
        if (_data.EligibleForClick && _clickTarget != null && clickNow == _clickTarget)
        {
            float now = Time.UnscaledElapsed;
            _data.ClickCount = _lastClickObject == _clickTarget && now - _lastClickTime < 0.3f ? _data.ClickCount + 1 : 1;
            _data.ClickTime = now;
            _lastClickTime = now;
            _lastClickObject = _clickTarget;
            ExecuteEvents.Execute<IPointerClickHandler>(_clickTarget, h => h.OnPointerClick(_data));
        }
        if (_data.Dragging && _data.PointerDrag != null)
            ExecuteEvents.Execute<IEndDragHandler>(_data.PointerDrag, h => h.OnEndDrag(_data));
        EndPress();
    }

    private static void CancelPress()
    {
        if (_data.PointerPress != null)
            ExecuteEvents.Execute<IPointerUpHandler>(_data.PointerPress, h => h.OnPointerUp(_data));
        if (_data.Dragging && _data.PointerDrag != null)
            ExecuteEvents.Execute<IEndDragHandler>(_data.PointerDrag, h => h.OnEndDrag(_data));
        EndPress();
    }

    private static void EndPress()
    {
        _pressed = false;
        _clickTarget = null;
        _data.Dragging = false;
        _data.EligibleForClick = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.RawPointerPress = null;
    }

    public void Reset()
    {
        _threshold = null;
        _data = new PointerEventData();
        _pressed = false;
        _clickTarget = null;
        _selected = null;
        _lastClickTime = -10f;
        _lastClickObject = null;
        Enabled = true;
    }
}
