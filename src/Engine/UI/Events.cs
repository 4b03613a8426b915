using System.Numerics;

namespace Brindlemoor.Engine.UI;

/// <summary>What the pointer hit: the graphic, its object and canvas.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition)
{
    public GameObject GameObject => Graphic.GameObject;
}

/// <summary>The state of the pointer handed to widget handlers.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Screen position (pixels, bottom-left origin) now.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object under the pointer now (the top-most hit).</summary>
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press (a down handler, else a click handler), if any.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object hit when the press began.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>The object that would be dragged.</summary>
    public GameObject? PointerDrag { get; internal set; }
    public RaycastResult? PointerCurrentRaycast { get; internal set; }
    public RaycastResult? PointerPressRaycast { get; internal set; }
    /// <summary>False once the pointer moved past the drag threshold: releasing then is not a click.</summary>
    public bool EligibleForClick { get; internal set; }
    public bool Dragging { get; internal set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>Camera of the canvas that took the press (null for overlays).</summary>
    public Camera? PressEventCamera { get; internal set; }
    /// <summary>Camera of the canvas under the pointer now.</summary>
    public Camera? EnterEventCamera { get; internal set; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Told when a press lands on something that may be dragged (before any drag starts).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>A list of listeners called in the order they were added; one failing listener does not stop the rest.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"Interface listener failed: {e}"); }
        }
    }
}

/// <summary>A list of listeners taking a value; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"Interface listener failed: {e}"); }
        }
    }
}

/// <summary>Finds and calls handlers: the first enabled component implementing the handler, from an object up its parents.</summary>
public static class ExecuteEvents
{
    public static T? GetHandler<T>(GameObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    public static GameObject? GetHandlerObject<T>(GameObject? start) where T : class => (GetHandler<T>(start) as Component)?.GameObject;

    /// <summary>Calls every enabled handler of type T on <paramref name="target"/> itself; false when none.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null || !target.IsAlive) return false;
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T t || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(t); }
            catch (Exception e) { Log.Error($"{typeof(T).Name} on '{target.Name}' failed: {e}"); }
        }
        return any;
    }

    /// <summary>Calls the handler found up from <paramref name="start"/>; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class
    {
        var target = GetHandlerObject<T>(start);
        return target != null && Execute(target, call) ? target : null;
    }
}
