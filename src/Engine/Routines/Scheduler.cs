namespace Brindlemoor.Engine;

/// <summary>A one-shot call waiting to run on the main thread.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(float due, bool unscaled, Action action, Component? owner) => Set(due, unscaled, action, owner);

    internal void Set(float due, bool unscaled, Action action, Component? owner)
    {
        Due = due; Unscaled = unscaled; Action = action; Owner = owner;
        IsCancelled = HasRun = false;
    }

    internal float Due { get; private set; }
    internal bool Unscaled { get; private set; }
    internal Action Action { get; private set; } = null!;
    internal Component? Owner { get; private set; }
    public bool IsCancelled { get; private set; }
    public bool HasRun { get; internal set; }
    public void Cancel() => IsCancelled = true;
    /// <summary>The scheduler still lists it (it waits, or it was cancelled and not yet dropped).</summary>
    internal bool Listed;
}

/// <summary>Delayed one-shot calls, run in due order in the delayed-call phase of a frame.</summary>
public static class Scheduler
{
    private static readonly List<DelayedCall> _calls = new();

    internal static void Reset()
    {
        foreach (var c in _calls) c.Listed = false;
        _calls.Clear();
    }

    public static DelayedCall Delay(float seconds, Action action, bool unscaled = false, Component? owner = null) =>
        Again(null, seconds, action, unscaled, owner);

    /// <summary>
    /// Cancels <paramref name="previous"/> (when it still waits) and runs <paramref name="action"/> once after
    /// <paramref name="seconds"/>, as <see cref="Delay"/> does, for a holder that keeps one timer and sets it again:
    /// the previous call's object is used for it once the scheduler is done with it (it has run, or it was cancelled
    /// and dropped), else a new one is made.
    /// </summary>
    public static DelayedCall Again(DelayedCall? previous, float seconds, Action action, bool unscaled = false, Component? owner = null)
    {
        previous?.Cancel();
        var now = unscaled ? Time.UnscaledElapsed : Time.Elapsed;
        float due = now + Math.Max(0, seconds);
        DelayedCall call;
        if (previous is { Listed: false })
        {
            call = previous;
            call.Set(due, unscaled, action, owner);
        }
        else call = new DelayedCall(due, unscaled, action, owner);
        call.Listed = true;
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
                c.Listed = false;
                if (c.IsCancelled) continue;
                c.HasRun = true;
                try { c.Action(); }
                catch (Exception e) { Log.Error($"Delayed call failed: {e}"); }
            }
        }
        finally { _due.Clear(); }
        _calls.RemoveAll(static c =>
        {
            if (!c.IsCancelled) return false;
            c.Listed = false;
            return true;
        });
    }
}
