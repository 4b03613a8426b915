using System.Collections;

namespace Brindlemoor.Engine;

/// <summary>
/// A routine body that its component runs again and again without a new iterator object for every run: the body is
/// a loop whose every pass is one run and ends by yielding <see cref="End"/>,
/// <code>IEnumerator&lt;object?&gt; Fade() { while (true) { ...; yield return KeptRoutine.End; } }</code>
/// A run is over at <see cref="End"/>, as if the body had returned there, and the next <see cref="Run"/> goes on
/// from it, at the top of the loop; what a run needs to know goes in fields the loop reads. A run that is stopped
/// (its component disabled, say) or fails before reaching <see cref="End"/> takes its body with it, and the next
/// run makes a fresh one; so does a run asked for while the last one still goes on. Runs return no handle (as
/// <see cref="Component.RunRoutine(IEnumerator{object?})"/>): a routine that others stop or wait on is started
/// with <see cref="Component.StartRoutine(IEnumerator{object?})"/>.
/// </summary>
public sealed class KeptRoutine
{
    /// <summary>Yielded by a kept body at the end of each run.</summary>
    public static readonly object End = new EndOfRun();

    private readonly Func<IEnumerator<object?>> _make;
    private IEnumerator? _parked;

    /// <param name="make">Makes the body (a method group of the component: <c>new KeptRoutine(Fade)</c>).</param>
    public KeptRoutine(Func<IEnumerator<object?>> make) => _make = make;

    /// <summary>Starts a run owned by <paramref name="owner"/>: it runs at once up to its first wait, as a routine does.</summary>
    public void Run(Component owner)
    {
        var body = _parked ?? _make();
        _parked = null;
        RoutineRunner.Run(owner, body, this);
    }

    internal void Park(IEnumerator body) => _parked ??= body;

    private sealed class EndOfRun
    {
        public override string ToString() => "KeptRoutine.End";
    }
}
