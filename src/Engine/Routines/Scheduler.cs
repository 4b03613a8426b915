namespace Brindlemoor.Engine;

/// <summary>A one-shot call waiting to run on the main thread.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(float due, bool unscaled, Action action, Component? owner)
    {
        Due = due; Unscaled = unscaled; Action = action; Owner = owner;
    }

    internal float Due { get; }
    internal bool Unscaled { get; }
    internal Action Action { get; }
    internal Component? Owner { get; }
    public bool IsCancelled { get; private set; }
    public bool HasRun { get; internal set; }
    public void Cancel() => IsCancelled = true;
}

/// <summary>Delayed one-shot calls, run in due order in the delayed-call phase of a frame.</summary>
public static class Scheduler
{
    private static readonly List<DelayedCall> _calls = new();

    internal static void Reset() => _calls.Clear();

    public static DelayedCall Delay(float seconds, Action action, bool unscaled = false, Component? owner = null)
    {
        var now = unscaled ? Time.UnscaledElapsed : Time.Elapsed;
        var call = new DelayedCall(now + Math.Max(0, seconds), unscaled, action, owner);
        _calls.Add(call);
        return call;
    }

    internal static void CancelOwnedBy(Component c)
    {
        foreach (var call in _calls)
            if (call.Owner == c) call.Cancel();
    }

    internal static void Tick()
    {
        var due = _calls.Where(c => !c.IsCancelled && (c.Unscaled ? Time.UnscaledElapsed : Time.Elapsed) >= c.Due - 1e-6f)
                        .OrderBy(c => c.Due).ToArray();
        foreach (var c in due)
        {
            _calls.Remove(c);
            if (c.IsCancelled) continue;
            c.HasRun = true;
            try { c.Action(); }
            catch (Exception e) { Log.Error($"Delayed call failed: {e}"); }
        }
        _calls.RemoveAll(c => c.IsCancelled);
    }
}
