using System.Numerics;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Engine.Tests;

/// <summary>Builds small canvases and drives the pointer one frame at a time.</summary>
public abstract class UiTestBase : EngineTestBase
{
    protected static Canvas MakeCanvas(int sortingOrder = 0, string name = "Canvas") => Canvas.CreateOverlay(name, sortingOrder);

    /// <summary>An element anchored at its parent's centre.</summary>
    protected static RectTransform MakeRect(string name, Transform parent, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    protected static Image MakeImage(string name, Transform parent, Vector2 pos, Vector2 size, Color? color = null)
    {
        var img = MakeRect(name, parent, pos, size).GameObject.AddComponent<Image>();
        img.Color = color ?? Color.White;
        return img;
    }

    protected static Button MakeButton(string name, Transform parent, Vector2 pos, Vector2 size, Action? onClick = null)
    {
        var img = MakeImage(name, parent, pos, size);
        var b = img.GameObject.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>One frame with the pointer at a screen point.</summary>
    protected static void Frame(Vector2 screen, bool down)
    {
        Input.SetPointer(screen, down);
        GameLoop.StepFixed();
    }

    /// <summary>Presses at <paramref name="from"/>, moves through <paramref name="path"/> and releases at the last point.</summary>
    protected static void Gesture(Vector2 from, params Vector2[] path)
    {
        Frame(from, true);
        foreach (var p in path) Frame(p, true);
        Frame(path.Length > 0 ? path[^1] : from, false);
    }

    protected static void Tap(Vector2 at) => Gesture(at);

    /// <summary>Screen point of a rect's centre (overlay canvases).</summary>
    protected static Vector2 CenterOf(Component c) => RectTransformUtility.GetScreenRect(c.GameObject.RectTransform!).Center;
}
