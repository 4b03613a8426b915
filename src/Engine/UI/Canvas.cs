using System.Numerics;

namespace Brindlemoor.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the world in screen pixels; the canvas fills the screen.</summary>
    ScreenSpaceOverlay,
    /// <summary>A rectangle placed in the world by its transform and drawn through the cameras like a sprite.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of interface elements. An overlay canvas covers the screen: its rect is the screen
/// size divided by <see cref="ScaleFactor"/> (see <see cref="CanvasScaler"/>), and it places itself so that
/// world coordinates below it are screen pixels (bottom-left origin). A world-space canvas takes its size from
/// its <see cref="RectTransform.SizeDelta"/> and sits in the world; it sorts among sprites by
/// <see cref="Renderer.SortingLayer"/> and <see cref="Renderer.SortingOrder"/>. Overlay canvases draw in
/// <see cref="Renderer.SortingOrder"/> after the world. A canvas under another canvas is drawn as part of it,
/// unless it sets <see cref="OverrideSorting"/>: then it draws (and is hit) on its own at its own sorting order,
/// in the way of the outer canvas, still faded by the canvas groups above it but not clipped by masks (this lifts
/// a widget above a cover drawn by another canvas).
/// Elements draw parents before children, siblings in order; the last drawn is the first hit.
/// </summary>
public sealed class Canvas : Renderer, IScreenPass, IRootRect
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private float _scaleFactor = 1f;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; SyncTransform(); }
    }

    /// <summary>A canvas under another one draws on its own at its own sorting order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>How the canvas reaches the screen: its own mode, or the outer canvas's for a nested one.</summary>
    public RenderMode EffectiveRenderMode => IsRootCanvas ? _renderMode : RootCanvas._renderMode;

    /// <summary>Whether this canvas draws its own tree (a root canvas, or a nested one with <see cref="OverrideSorting"/>).</summary>
    public bool DrawsItself => OverrideSorting || IsRootCanvas;

    /// <summary>Camera used to hit-test and convert points of a world-space canvas (else the main camera).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Canvas units to screen pixels; taken from a <see cref="CanvasScaler"/> when there is one.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode != RenderMode.ScreenSpaceOverlay) return 1f;
            var scaler = GameObject?.GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor() : _scaleFactor;
        }
        set { _scaleFactor = value > 0 ? value : 1f; SyncTransform(); }
    }

    /// <summary>Size of the canvas rect in canvas units.</summary>
    public Vector2 Size => RootRectSize;

    public Vector2 RootRectSize
    {
        get
        {
            if (_renderMode == RenderMode.ScreenSpaceOverlay)
            {
                float s = ScaleFactor;
                return new Vector2(Screen.Width / s, Screen.Height / s);
            }
            return GameObject.RectTransform?.SizeDelta ?? Vector2.Zero;
        }
    }

    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"Canvas on '{Name}' needs an interface object (GameObject.CreateUI)");

    /// <summary>True when no canvas above it: it draws its own tree.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var o = GameObject.Parent; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas this one is drawn with.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = GameObject.Parent; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { Enabled: true } c) root = c;
            return root;
        }
    }

    public int PassOrder => SortingOrder;

    /// <summary>Makes an overlay canvas object with a scaler at the default reference resolution.</summary>
    public static Canvas CreateOverlay(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        canvas.SyncTransform();
        return canvas;
    }

    /// <summary>Makes a world-space canvas of <paramref name="size"/> canvas units, each <paramref name="unitScale"/> world units.</summary>
    public static Canvas CreateWorld(string name, Vector2 size, float unitScale = 0.01f, Transform? parent = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.LocalScale = new Vector3(unitScale, unitScale, 1f);
        return canvas;
    }

    protected internal override void Awake() => SyncTransform();

    protected internal override void OnEnable()
    {
        Screen.Resized += SyncTransform;
        SyncTransform();
    }

    protected internal override void OnDisable() => Screen.Resized -= SyncTransform;

    protected internal override void LateUpdate()
    {
        // Where an overlay stands matters to what is drawn and pointed at, and both put it right first; a frame
        // nobody watches leaves it till the next watched one.
        if (GameLoop.IsSimulationStep) { SleepLateUpdateUntilOrdinaryFrame(); return; }
        SyncTransform();
    }

    /// <summary>Places an overlay canvas at the screen centre, scaled by the scale factor.</summary>
    public void SyncTransform()
    {
        if (GameObject == null || _renderMode != RenderMode.ScreenSpaceOverlay || !IsRootCanvas) return;
        var rt = GameObject.RectTransform;
        if (rt == null) return;
        float s = ScaleFactor;
        var pos = new Vector3(Screen.Width * rt.Pivot.X, Screen.Height * rt.Pivot.Y, 0);
        var scale = new Vector3(s, s, 1);
        if (rt.LocalPosition != pos) rt.LocalPosition = pos;
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalRotation != 0) rt.LocalRotation = 0;
    }

    /// <summary>The camera that hit-tests this canvas: none for overlays.</summary>
    internal Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceOverlay ? null : root.WorldCamera ?? Camera.Main;
        }
    }

    // Overlay canvases are screen passes; world-space canvases are renderers.
    void IScreenPass.Emit(DrawList list)
    {
        if (!DrawsItself || EffectiveRenderMode != RenderMode.ScreenSpaceOverlay || !Visible) return;
        RootCanvas.SyncTransform();
        CanvasWalker.Draw(this, list, null);
    }

    public override void Emit(DrawList list, Camera camera)
    {
        if (!DrawsItself || EffectiveRenderMode != RenderMode.WorldSpace) return;
        CanvasWalker.Draw(this, list, camera);
    }
}

public enum ScreenMatchMode
{
    /// <summary>Blends the width and height ratios by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The canvas is never smaller than the reference (the smaller ratio).</summary>
    Expand,
    /// <summary>The canvas is never larger than the reference (the larger ratio).</summary>
    Shrink,
}

/// <summary>
/// Scales an overlay canvas so that layouts made for <see cref="ReferenceResolution"/> read at any screen size.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _reference = new(720, 1280);
    private float _match = 0.5f;
    private ScreenMatchMode _mode = ScreenMatchMode.MatchWidthOrHeight;

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set { _reference = new Vector2(Math.Max(1, value.X), Math.Max(1, value.Y)); Refresh(); }
    }

    /// <summary>0 follows the width, 1 the height, between them a blend (in log space).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => _mode;
        set { _mode = value; Refresh(); }
    }

    public float ComputeScaleFactor()
    {
        // Asked every frame by the canvas it scales: worked out again only for another screen or other settings.
        int w = Screen.Width, h = Screen.Height;
        if (_factorKept && w == _factorWidth && h == _factorHeight) return _factor;
        float rw = w / _reference.X, rh = h / _reference.Y;
        _factor = _mode switch
        {
            ScreenMatchMode.Expand => Math.Min(rw, rh),
            ScreenMatchMode.Shrink => Math.Max(rw, rh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rw), MathF.Log2(rh), _match)),
        };
        (_factorWidth, _factorHeight, _factorKept) = (w, h, true);
        return _factor;
    }

    private float _factor;
    private int _factorWidth, _factorHeight;
    private bool _factorKept;

    private void Refresh()
    {
        _factorKept = false;
        GameObject?.GetComponent<Canvas>()?.SyncTransform();
    }
}
