namespace Brindlemoor.Engine;

/// <summary>A tween of one value from its start (read when the tween starts) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    // Either a getter and a setter of its own or a shared property of its target.
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private readonly ITweenProperty<T>? _property;
    private readonly object? _owner;
    private readonly ITweenMath<T> _math;
    private readonly T _endInput;
    private T _start = default!;
    private T _end = default!;
    private bool _hasFrom;
    private T _from = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, ITweenMath<T> math) : base(duration, DefaultEase)
    {
        _getter = getter;
        _setter = setter;
        _endInput = end;
        _math = math;
    }

    internal Tweener(ITweenProperty<T> property, object owner, T end, float duration, ITweenMath<T> math) : base(duration, DefaultEase)
    {
        _property = property;
        _owner = owner;
        _endInput = end;
        _math = math;
        Target = owner;
    }

    private T Read() => _property != null ? _property.Get(_owner!) : _getter!();

    private void Write(T value)
    {
        if (_property != null) _property.Set(_owner!, value);
        else _setter!(value);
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
