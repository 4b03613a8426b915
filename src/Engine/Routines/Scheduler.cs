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

    private static readonly List<DelayedCall> _due = new();

    private static bool IsDue(DelayedCall c) => !c.IsCancelled && (c.Unscaled ? Time.UnscaledElapsed : Time.Elapsed) >= c.Due - 1e-6f;

    internal static void Tick()
    {
        if (_calls.Count == 0) return;
        // The due calls in due order; calls due at the same time keep the order they were made in.
        _due.Clear();
        foreach (var c in _calls)
        {
            if (!IsDue(c)) continue;
            int i = _due.Count;
            while (i > 0 && _due[i - 1].Due > c.Due) i--;
            _due.Insert(i, c);
        }
        try
        {
            foreach (var c in _due)
            {
                _calls.Remove(c);
                if (c.IsCancelled) continue;
                c.HasRun = true;
                try { c.Action(); }
                catch (Exception e) { Log.Error($"Delayed call failed: {e}"); }
            }
        }
        finally { _due.Clear(); }
        _calls.RemoveAll(static c => c.IsCancelled);
    }
}
