using System.Collections;

namespace Brindlemoor.Engine;

/// <summary>
/// A routine that components of one type run again and again without a new iterator object for every run. Its body
/// is a loop whose every pass is one run, for the component (and the values) its run names, and ends by yielding
/// <see cref="End"/>:
/// <code>
/// static readonly KeptRoutine&lt;Piece&gt; _fade = new(static run => Fade(run));
/// static IEnumerator&lt;object?&gt; Fade(KeptRoutine&lt;Piece&gt;.Run run)
/// {
///     while (true) { ... run.Owner ...; yield return KeptRoutine.End; }
/// }
/// _fade.Start(this);                     // a routine of its own, as RunRoutine starts one
/// yield return _fade.Take(this);         // or a step of a routine under way
/// </code>
/// A run is over at <see cref="End"/>, as if the body had returned there, and its body rests in the routine's free
/// list; the next run, for this component or another, goes on with it from the top of the loop. A run stopped where
/// it waits (its component disabled, say), one that fails and one whose body returns take their body with them; a
/// run stopped from inside on its way to <see cref="End"/> (a piece that puts itself back in its pool as its last
/// step) keeps it, and one that never started (an inactive owner) leaves it as it was. Whoever starts or yields a run
/// lets go of it: a routine that others stop or wait on is started with
/// <see cref="Component.StartRoutine(IEnumerator{object?})"/>. The body reads its component from <c>run.Owner</c>,
/// which a resting run holds no more.
/// <para>A routine made with <c>endsWhenStopped</c> keeps its body also when a run is stopped where it waits (a
/// routine stopped with its owner's others, say): the body is resumed once with <see cref="KeptRoutine{T, TArgs}.Run.Stopped"/>
/// set and must go straight to <see cref="End"/> from every wait, doing nothing else on the way (so it looks at
/// <c>run.Stopped</c> after every yield). A body that goes on instead is dropped with its clean-up, and the fault
/// is logged.</para>
/// </summary>
public abstract class KeptRoutine
{
    /// <summary>Yielded by a kept body at the end of each run.</summary>
    public static readonly object End = new EndOfRun();

    private sealed class EndOfRun
    {
        public override string ToString() => "KeptRoutine.End";
    }
}

/// <summary>A kept routine of components of type <typeparamref name="T"/> whose runs take values of type
/// <typeparamref name="TArgs"/>.</summary>
public class KeptRoutine<T, TArgs> : KeptRoutine where T : Component
{
    /// <summary>One body, and the component and values of the run under way.</summary>
    public sealed class Run : IEnumerator<object?>
    {
        private readonly KeptRoutine<T, TArgs> _routine;
        private IEnumerator<object?>? _body;
        private bool _inUse, _started, _moving, _stoppedInside;

        internal Run(KeptRoutine<T, TArgs> routine) => _routine = routine;

        /// <summary>The component of the run under way.</summary>
        public T Owner { get; private set; } = null!;
        /// <summary>The values of the run under way.</summary>
        public TArgs Args { get; private set; } = default!;

        /// <summary>True while a run stopped where it waits is let go (see <c>endsWhenStopped</c>): the body goes
        /// straight to <see cref="KeptRoutine.End"/>.</summary>
        public bool Stopped { get; private set; }

        internal void Begin(IEnumerator<object?> body, T owner, TArgs args)
        {
            _body ??= body;
            Owner = owner;
            Args = args;
            _inUse = true;
            _started = _stoppedInside = false;
        }

        internal void Begin(T owner, TArgs args) => Begin(_body!, owner, args);

        public object? Current => _body?.Current;

        public bool MoveNext()
        {
            if (!_inUse || _body == null) return false;
            _started = _moving = true;
            bool moved;
            try { moved = _body.MoveNext(); }
            catch
            {
                _moving = false;
                Drop(dispose: false); // it has run its own clean-up
                throw;
            }
            _moving = false;
            if (moved && ReferenceEquals(_body.Current, End))
            {
                // The end of this run, also when it was stopped from inside on its way here.
                Rest();
                return false;
            }
            if (_stoppedInside) { Drop(dispose: true); return false; }
            if (!moved) Drop(dispose: false);
            return moved;
        }

        /// <summary>The routine it stands in stopped: a run stopped where it waits is dropped with its clean-up, one
        /// that has not started rests as it was, one stopped while it runs is settled once it has stopped.</summary>
        public void Dispose()
        {
            if (!_inUse) return;
            if (_moving) { _stoppedInside = true; return; }
            if (!_started) { Rest(); return; }
            if (_routine._endsWhenStopped && EndStopped()) return;
            Drop(dispose: true);
        }

        // Resumes a body that promised to go straight to its end when stopped; true when it did (it rests).
        private bool EndStopped()
        {
            bool ended;
            Stopped = _moving = true;
            try { ended = _body!.MoveNext() && ReferenceEquals(_body.Current, End); }
            catch (Exception e)
            {
                Stopped = _moving = false;
                Log.Error($"A kept routine of {Owner} failed when stopped: {e}");
                Drop(dispose: false);
                return true;
            }
            Stopped = _moving = false;
            if (ended)
            {
                Rest();
                return true;
            }
            Log.Error($"A kept routine of {Owner} went on after it was stopped; its body is dropped");
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        private void Rest()
        {
            _inUse = false;
            Owner = null!;
            Args = default!;
            _routine._resting.Push(this);
        }

        private void Drop(bool dispose)
        {
            var body = _body;
            _inUse = false;
            _body = null;
            try
            {
                // Its clean-up still sees the run's component.
                if (dispose) body?.Dispose();
            }
            finally
            {
                Owner = null!;
                Args = default!;
            }
        }
    }

    private readonly Func<Run, IEnumerator<object?>> _make;
    private readonly Stack<Run> _resting = new();
    private readonly bool _endsWhenStopped;

    /// <param name="make">Makes a body for a run (a static lambda, so that no delegate is made for each use).</param>
    /// <param name="endsWhenStopped">The body goes straight to its end when a run is stopped where it waits
    /// (<see cref="Run.Stopped"/>), so that it is kept then too.</param>
    public KeptRoutine(Func<Run, IEnumerator<object?>> make, bool endsWhenStopped = false)
    {
        _make = make;
        _endsWhenStopped = endsWhenStopped;
    }

    /// <summary>Bodies resting between runs.</summary>
    public int Resting => _resting.Count;

    /// <summary>A run for <paramref name="owner"/> with <paramref name="args"/>, to be started or yielded once.</summary>
    public IEnumerator<object?> Take(T owner, TArgs args)
    {
        if (_resting.Count > 0)
        {
            var resting = _resting.Pop();
            resting.Begin(owner, args);
            return resting;
        }
        var run = new Run(this);
        run.Begin(_make(run), owner, args);
        return run;
    }

    /// <summary>Starts a run owned by <paramref name="owner"/>: it runs at once up to its first wait, as a routine does.</summary>
    public void Start(T owner, TArgs args) => owner.RunRoutine(Take(owner, args));
}

/// <summary>A kept routine of components of type <typeparamref name="T"/> whose runs need nothing more.</summary>
public sealed class KeptRoutine<T> : KeptRoutine<T, ValueTuple> where T : Component
{
    public KeptRoutine(Func<Run, IEnumerator<object?>> make, bool endsWhenStopped = false) : base(make, endsWhenStopped) { }

    public IEnumerator<object?> Take(T owner) => Take(owner, default);
    public void Start(T owner) => Start(owner, default);
}
