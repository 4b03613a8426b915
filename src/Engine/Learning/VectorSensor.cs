namespace Brindlemoor.Engine.Learning;

/// <summary>Collects one decision's observation as a flat list of floats.</summary>
public sealed class VectorSensor
{
    private readonly List<float> _values = new();

    public IReadOnlyList<float> Observations => _values;
    public int Count => _values.Count;

    public void Reset() => _values.Clear();

    public void AddObservation(float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            Log.Warning($"[Learning] Observation {_values.Count} is {value}; 0 is used");
            value = 0;
        }
        _values.Add(value);
    }

    public void AddObservation(int value) => AddObservation((float)value);
    public void AddObservation(bool value) => AddObservation(value ? 1f : 0f);

    public void AddObservation(IEnumerable<float> values)
    {
        foreach (var v in values) AddObservation(v);
    }

    /// <summary>
    /// Adds <paramref name="range"/> entries, 1 at <paramref name="value"/> and 0 elsewhere. A value outside
    /// 0..range-1 adds only zeros (and a warning), so the layout of the observation keeps its size.
    /// </summary>
    public void AddOneHotObservation(int value, int range)
    {
        if (range <= 0) throw new ArgumentOutOfRangeException(nameof(range), "a one-hot observation needs a positive size");
        if (value < 0 || value >= range)
            Log.Warning($"[Learning] One-hot value {value} lies outside 0..{range - 1}; zeros are sent");
        for (int i = 0; i < range; i++) _values.Add(i == value ? 1f : 0f);
    }

    /// <summary>
    /// The observation at the declared size: shorter lists are padded with zeros, longer ones cut, each with a
    /// warning (once per size seen) since a model only reads what it was built for.
    /// </summary>
    public float[] ToArray(int declaredSize, HashSet<int>? warnedSizes = null)
    {
        if (declaredSize <= 0 || declaredSize == _values.Count) return _values.ToArray();
        if (warnedSizes == null || warnedSizes.Add(_values.Count))
            Log.Warning($"[Learning] Observation has {_values.Count} values, the behaviour expects {declaredSize}; it is {(_values.Count < declaredSize ? "padded" : "cut")}");
        var a = new float[declaredSize];
        for (int i = 0; i < declaredSize && i < _values.Count; i++) a[i] = _values[i];
        return a;
    }
}
