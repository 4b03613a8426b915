namespace Brindlemoor.Engine;

/// <summary>
/// A routine step that waits a frame at a time while <see cref="Step"/> says so, written as a class for steps run so
/// often that an iterator object for each would count: its owner takes one from a free list of its own
/// (<see cref="Take{T}"/>), fills it and hands it to a routine to yield once (as a nested routine); it goes back to
/// that list when it ends or when the routine stops in it, and a later <see cref="Take{T}"/> fills it anew. Whoever
/// yields it lets go of it.
/// </summary>
public abstract class FrameStep : IEnumerator<object?>
{
    private Stack<FrameStep>? _free;
    private bool _inUse;

    /// <summary>A step of type <typeparamref name="T"/> from <paramref name="free"/> (a new one when it is empty), in use
    /// until it ends or is disposed. Keep one list for each type of step.</summary>
    public static T Take<T>(Stack<FrameStep> free) where T : FrameStep, new()
    {
        var step = free.Count > 0 ? (T)free.Pop() : new T();
        step._free = free;
        step._inUse = true;
        return step;
    }

    /// <summary>One frame's work; true to wait for the next frame, false when the step is over.</summary>
    protected abstract bool Step();

    /// <summary>Drops what the step holds once it is over (its owner's pieces, say).</summary>
    protected virtual void Clear() { }

    public object? Current => null;

    public bool MoveNext()
    {
        if (!_inUse) return false;
        if (Step()) return true;
        Release();
        return false;
    }

    public void Dispose() => Release();
    public void Reset() => throw new NotSupportedException();

    private void Release()
    {
        if (!_inUse) return;
        _inUse = false;
        Clear();
        _free?.Push(this);
    }
}
