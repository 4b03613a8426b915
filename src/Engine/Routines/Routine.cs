using System.Collections;

namespace Brindlemoor.Engine;

/// <summary>
/// A routine spanning frames. Yield null to wait a frame, a <see cref="WaitForSeconds"/> or
/// <see cref="WaitForSecondsRealtime"/>, an <see cref="IYieldInstruction"/> (such as <see cref="WaitUntil"/>
/// or a scene load), another <see cref="Routine"/> (resumes when it finishes; never when it is stopped),
/// or an IEnumerator (run inline as a nested routine).
/// </summary>
public sealed class Routine : IYieldInstruction
{
    // The routines it stands in: the body at the bottom, nested routines above it. Most routines nest at most one
    // deep, so the body and its first nested routine have fields of their own and only deeper ones go on a stack,
    // made the first time one is needed.
    private IEnumerator? _body;
    private IEnumerator? _inner;
    private Stack<IEnumerator>? _deeper;
    private object? _wait;
    private float _deadline;
    // The owner's routines in start order, linked through the routines themselves (an owner keeps no list).
    internal Routine? _previousOfOwner, _nextOfOwner;
    private bool _linked;
    // Started by RunRoutine: no one holds it, so once it has left the running list it goes back to the free list.
    internal bool _pooled;
    // In the runner's running list (a routine that is over stays there until the list is next swept).
    internal bool _listed;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    /// <summary>Makes a finished routine from the free list a new one.</summary>
    internal void Reuse(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
        IsDone = IsStopped = false;
        Error = null;
    }

    /// <summary>Drops what a finished routine from the free list still holds.</summary>
    internal void Clear()
    {
        Owner = null;
        Error = null;
        ClearStack();
        _wait = null;
    }

    internal void LinkToOwner()
    {
        var owner = Owner!;
        _previousOfOwner = owner._lastRoutine;
        _nextOfOwner = null;
        if (owner._lastRoutine != null) owner._lastRoutine._nextOfOwner = this;
        else owner._firstRoutine = this;
        owner._lastRoutine = this;
        owner._routineCount++;
        _linked = true;
    }

    internal void UnlinkFromOwner()
    {
        if (!_linked) return;
        var owner = Owner!;
        if (_previousOfOwner != null) _previousOfOwner._nextOfOwner = _nextOfOwner;
        else owner._firstRoutine = _nextOfOwner;
        if (_nextOfOwner != null) _nextOfOwner._previousOfOwner = _previousOfOwner;
        else owner._lastRoutine = _previousOfOwner;
        _previousOfOwner = _nextOfOwner = null;
        owner._routineCount--;
        _linked = false;
    }

    private int Depth => (_body == null ? 0 : 1) + (_inner == null ? 0 : 1) + (_deeper?.Count ?? 0);
    private IEnumerator Top => _deeper is { Count: > 0 } d ? d.Peek() : _inner ?? _body!;

    private void Push(IEnumerator e)
    {
        if (_body == null) _body = e;
        else if (_inner == null) _inner = e;
        else (_deeper ??= new()).Push(e);
    }

    private IEnumerator Pop()
    {
        if (_deeper is { Count: > 0 } d) return d.Pop();
        IEnumerator e;
        if (_inner != null) { e = _inner; _inner = null; }
        else { e = _body!; _body = null; }
        return e;
    }

    private void ClearStack()
    {
        _deeper?.Clear();
        _inner = _body = null;
    }

    public Component? Owner { get; private set; }
    /// <summary>Finished by reaching its end (or by an error).</summary>
    public bool IsDone { get; private set; }
    public bool IsStopped { get; private set; }
    public bool IsRunning => !IsDone && !IsStopped;

    /// <summary>Set when the routine ended by throwing.</summary>
    public Exception? Error { get; private set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    /// <summary>
    /// Ends the routine where it waits. Its clean-up runs as it would on a normal exit: every <c>finally</c>
    /// (and <c>using</c>) it stands in, of the innermost nested routine first.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsStopped = true;
        _wait = null;
        UnlinkFromOwner();
        Unwind();
    }

    /// <summary>
    /// For a holder that keeps the object of a routine that is over beyond its owner's life (to start it again, see
    /// <see cref="Component.StartRoutineAgain"/>): drops the owner and error it still holds, so that it keeps no
    /// ended world alive. A routine still running is left alone.
    /// </summary>
    public void LetGo()
    {
        if (IsRunning) return;
        Owner = null;
        Error = null;
    }

    /// <summary>Disposes the suspended routines of the stack, innermost first; a clean-up that throws is logged.</summary>
    private void Unwind()
    {
        while (Depth > 0)
        {
            var e = Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { Log.Error($"Clean-up of a routine of {Owner?.ToString() ?? "engine"} failed: {ex}"); }
        }
    }

    /// <summary>True when the current wait is over.</summary>
    internal bool Ready(bool endOfFrame)
    {
        switch (_wait)
        {
            case null: return !endOfFrame;
            case WaitForEndOfFrame: return endOfFrame;
            case WaitForSeconds: return !endOfFrame && Time.Elapsed >= _deadline - 1e-6f;
            case WaitForSecondsRealtime: return !endOfFrame && Time.UnscaledElapsed >= _deadline - 1e-6f;
            case IYieldInstruction y: return !endOfFrame && !y.KeepWaiting;
            default: return !endOfFrame;
        }
    }

    internal bool WaitsForEndOfFrame => _wait is WaitForEndOfFrame;

    /// <summary>Runs until the next yield that must wait.</summary>
    internal void Advance()
    {
        while (IsRunning)
        {
            if (Depth == 0) { Finish(); return; }
            var top = Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Error = e;
                Log.Error($"Routine of {Owner?.ToString() ?? "engine"} failed: {e}");
                // The routine that threw has run its own clean-up; the ones it was nested in still wait in theirs.
                Pop();
                Unwind();
                Finish();
                return;
            }
            if (!IsRunning) return; // stopped from inside
            if (!moved) { Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    Push(nested);
                    continue;
                case WaitForSeconds w:
                    _wait = w; _deadline = Time.Elapsed + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    _wait = w; _deadline = Time.UnscaledElapsed + w.Seconds; return;
                default:
                    _wait = y; return;
            }
        }
    }

    private void Finish()
    {
        IsDone = true;
        ClearStack();
        _wait = null;
        UnlinkFromOwner();
    }
}

/// <summary>Keeps the running routines and resumes them in start order.</summary>
public static class RoutineRunner
{
    private static readonly List<Routine> _running = new();

    internal static void Reset()
    {
        // A new world: routines nobody holds are used again, also those the old world's end left in the list.
        foreach (var r in _running)
        {
            r._listed = false;
            if (r._pooled) GiveBack(r);
        }
        _running.Clear();
    }

    public static int Count => _running.Count(r => r.IsRunning);

    /// <summary>Starts a routine that belongs to no component (stopped only by <see cref="Routine.Stop"/>).</summary>
    public static Routine StartGlobal(IEnumerator body) => Start(null, body);

    internal static Routine Start(Component? owner, IEnumerator body) => Begin(new Routine(owner, body));

    /// <summary>Starts a routine whose handle no one keeps: its object is used again once it is over.</summary>
    internal static void Run(Component owner, IEnumerator body)
    {
        Routine r;
        if (_free.Count > 0)
        {
            r = _free.Pop();
            r.Reuse(owner, body);
        }
        else r = new Routine(owner, body);
        r._pooled = true;
        Begin(r);
    }

    private static readonly Stack<Routine> _free = new();

    /// <summary>Starts a routine on the object of the holder's previous one when the runner is done with it.</summary>
    internal static Routine Again(Component owner, Routine? previous, IEnumerator body)
    {
        if (previous is not { IsRunning: false, _listed: false, _pooled: false }) return Start(owner, body);
        previous.Clear();
        previous.Reuse(owner, body);
        return Begin(previous);
    }

    private static Routine Begin(Routine r)
    {
        var owner = r.Owner;
        if (owner != null && !owner.IsActiveAndEnabled)
        {
            Log.Warning($"Routine couldn't be started because {owner} is inactive");
            r.Stop();
            // Never in the running list, so it is not given back there.
            if (r._pooled) GiveBack(r);
            return r;
        }
        if (owner != null) r.LinkToOwner();
        _running.Add(r);
        r._listed = true;
        r.Advance();
        return r;
    }

    private static void GiveBack(Routine r)
    {
        r.Clear();
        _free.Push(r);
    }

    internal static void Tick(bool endOfFrame)
    {
        using (var snapshot = new ListSnapshot<Routine>(_running))
            foreach (var r in snapshot.Items)
            {
                if (!r.IsRunning) continue;
                if (r.Ready(endOfFrame)) r.Advance();
            }
        // Drop the routines that are over, keeping the order of the rest; those nobody holds go back to the free list.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) { _running[kept++] = r; continue; }
            r._listed = false;
            if (r._pooled) GiveBack(r);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}
