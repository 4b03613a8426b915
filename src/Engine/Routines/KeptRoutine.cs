using System.Collections;

namespace Brindlemoor.Engine;

/// <summary>
/// A routine that components of one type run again and again without a new iterator object for every run. Its body
/// is a loop whose every pass is one run, for the component its run names, and ends by yielding <see cref="End"/>:
/// <code>
/// static readonly KeptRoutine&lt;Piece&gt; _fade = new(static run => Fade(run));
/// static IEnumerator&lt;object?&gt; Fade(KeptRoutine&lt;Piece&gt;.Run run)
/// {
///     while (true) { ... run.Owner ...; yield return KeptRoutine.End; }
/// }
/// _fade.Start(this);
/// </code>
/// A run is over at <see cref="End"/>, as if the body had returned there, and its body goes back to the routine's
/// free list; the next <see cref="KeptRoutine{T}.Start"/>, for this component or another, goes on with it from the
/// top of the loop. A run that is stopped where it waits (its component disabled, say), or that fails, takes its body
/// with it; one stopped from inside on its way to <see cref="End"/> (a piece that puts itself back in its pool as its
/// last step) keeps it. Runs return no handle (as <see cref="Component.RunRoutine(IEnumerator{object?})"/>): a routine
/// that others stop or wait on is started with <see cref="Component.StartRoutine(IEnumerator{object?})"/>. The body
/// reads its component from <c>run.Owner</c> (set while the run goes on), so a resting body holds none.
/// </summary>
public abstract class KeptRoutine
{
    /// <summary>Yielded by a kept body at the end of each run.</summary>
    public static readonly object End = new EndOfRun();

    internal abstract void Park(object run);

    private sealed class EndOfRun
    {
        public override string ToString() => "KeptRoutine.End";
    }
}

/// <summary>A kept routine of components of type <typeparamref name="T"/>.</summary>
public sealed class KeptRoutine<T> : KeptRoutine where T : Component
{
    /// <summary>One body and the component it runs for.</summary>
    public sealed class Run
    {
        /// <summary>The component of the run under way.</summary>
        public T Owner { get; internal set; } = null!;
        internal IEnumerator<object?> Body = null!;
    }

    private readonly Func<Run, IEnumerator<object?>> _make;
    private readonly Stack<Run> _parked = new();

    /// <param name="make">Makes a body for a run (a static lambda, so that no delegate is made for each use).</param>
    public KeptRoutine(Func<Run, IEnumerator<object?>> make) => _make = make;

    /// <summary>Bodies resting between runs.</summary>
    public int Resting => _parked.Count;

    /// <summary>Starts a run owned by <paramref name="owner"/>: it runs at once up to its first wait, as a routine does.</summary>
    public void Start(T owner)
    {
        Run run;
        if (_parked.Count > 0) run = _parked.Pop();
        else
        {
            run = new Run();
            run.Body = _make(run);
        }
        run.Owner = owner;
        RoutineRunner.Run(owner, run.Body, this, run);
    }

    internal override void Park(object run)
    {
        var r = (Run)run;
        r.Owner = null!;
        _parked.Push(r);
    }
}
