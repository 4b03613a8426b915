using System.Numerics;

namespace Brindlemoor.Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, bottom-left origin), the world and interface rects.
/// For a rect on an overlay canvas the camera is not needed (and ignored); for a world-space canvas
/// the given camera is used, else the canvas's camera, else the main camera.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The camera that maps the rect's canvas to the screen, or null for an overlay canvas.</summary>
    public static Camera? CameraFor(RectTransform rect, Camera? camera = null)
    {
        var canvas = FindCanvas(rect);
        if (canvas is { RenderMode: RenderMode.ScreenSpaceOverlay }) return null;
        return camera ?? canvas?.WorldCamera ?? Camera.Main;
    }

    /// <summary>The outermost canvas above (or on) the rect, if any.</summary>
    public static Canvas? FindCanvas(RectTransform rect)
    {
        Canvas? canvas = null;
        for (var o = rect.GameObject; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { Enabled: true } c) canvas = c;
        canvas?.SyncTransform(); // an overlay placed before its first frame (or since a resize) is put right first
        return canvas;
    }

    /// <summary>A world point as a screen point through <paramref name="camera"/> (null: the world is the screen, as on an overlay canvas).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world) => CanvasWalker.WorldToScreen(world, camera);

    /// <summary>The world point under a screen point, on the plane of the rect.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        var cam = CameraFor(rect, camera);
        if (cam == null && FindCanvas(rect) is not { RenderMode: RenderMode.ScreenSpaceOverlay })
        {
            world = default;
            return false;
        }
        var plainZ = rect.Position.Z;
        world = cam == null
            ? new Vector3(screenPoint, plainZ)
            : cam.ScreenToWorldPoint(new Vector3(screenPoint, plainZ));
        return true;
    }

    /// <summary>The point in <paramref name="rect"/>'s local coordinates (pivot at the origin) under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        if (!Matrix4x4.Invert(rect.LocalToWorld, out var inv))
        {
            localPoint = default;
            return false;
        }
        var local = Vector3.Transform(world, inv);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen-space bounding box of a rect.</summary>
    public static Rect GetScreenRect(RectTransform rect, Camera? camera = null)
    {
        var cam = CameraFor(rect, camera);
        return CanvasWalker.ScreenRect(rect.Rect, rect.LocalToWorld, cam);
    }

    /// <summary>Screen point of a rect's pivot.</summary>
    public static Vector2 GetScreenPosition(RectTransform rect, Camera? camera = null)
    {
        var cam = CameraFor(rect, camera);
        return CanvasWalker.WorldToScreen(rect.Position, cam);
    }

    /// <summary>
    /// The anchored position that puts <paramref name="target"/>'s pivot over a screen point (keeping its anchors),
    /// for flights and markers that follow something on the screen.
    /// </summary>
    public static Vector2 ScreenPointToAnchoredPosition(RectTransform target, Vector2 screenPoint, Camera? camera = null)
    {
        if (target.Parent is not RectTransform parent) return target.AnchoredPosition;
        if (!ScreenPointToLocalPointInRectangle(parent, screenPoint, camera, out var inParent)) return target.AnchoredPosition;
        var current = target.LocalPosition;
        return target.AnchoredPosition + inParent - new Vector2(current.X, current.Y);
    }
}
