namespace Brindlemoor.Engine;

/// <summary>A tween of one value from its start (read when the tween starts) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    // Released tweens that are over, ready to be made new again.
    private static readonly Stack<Tweener<T>> _free = new();

    // Either a getter and a setter of its own or a shared property of its target.
    private Func<T>? _getter;
    private Action<T>? _setter;
    private ITweenProperty<T>? _property;
    private object? _owner;
    private ITweenMath<T> _math;
    private T _endInput;
    private T _start = default!;
    private T _end = default!;
    private bool _hasFrom;
    private T _from = default!;

    private Tweener(float duration, ITweenMath<T> math, T end) : base(duration, DefaultEase)
    {
        _math = math;
        _endInput = end;
    }

    internal static Tweener<T> Make(Func<T> getter, Action<T> setter, T end, float duration, ITweenMath<T> math)
    {
        var t = Take(duration, math, end);
        t._getter = getter;
        t._setter = setter;
        return t;
    }

    internal static Tweener<T> Make(ITweenProperty<T> property, object owner, T end, float duration, ITweenMath<T> math)
    {
        var t = Take(duration, math, end);
        t._property = property;
        t._owner = owner;
        t.Target = owner;
        return t;
    }

    private static Tweener<T> Take(float duration, ITweenMath<T> math, T end)
    {
        if (!_free.TryPop(out var t)) return new Tweener<T>(duration, math, end);
        t.Begin(duration, DefaultEase);
        t._math = math;
        t._endInput = end;
        t._start = t._end = t._from = default!;
        t._hasFrom = false;
        return t;
    }

    internal override void GiveBack()
    {
        ForgetReferences();
        _getter = null;
        _setter = null;
        _property = null;
        _owner = null;
        _endInput = _start = _end = _from = default!;
        _free.Push(this);
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Plays from <paramref name="from"/> to the end value instead of from the current value.</summary>
    public Tweener<T> From(T from)
    {
        _hasFrom = true;
        _from = from;
        return this;
    }

    private T Read() => _property != null ? _property.Get(_owner!) : _getter!();

    private void Write(T value)
    {
        if (_property != null) _property.Set(_owner!, value);
        else _setter!(value);
    }

    protected override void OnStartup()
    {
        _start = _hasFrom ? _from : Read();
        _end = _relative ? _math.Add(_start, _endInput) : _endInput;
    }

    protected override void ApplyAt(float loopTime, int loopIndex)
    {
        float e = EaseValue(Fraction(loopTime, loopIndex));
        T a = _start, b = _end;
        if (_loopType == LoopType.Incremental && loopIndex > 0)
        {
            var shift = _math.Scale(_math.Subtract(_end, _start), loopIndex);
            a = _math.Add(a, shift);
            b = _math.Add(b, shift);
        }
        Write(_math.Lerp(a, b, e));
    }
}
