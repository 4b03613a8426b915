using System.Globalization;

namespace Brindlemoor.Engine.Learning;

/// <summary>How values of one statistic within a summary period combine.</summary>
public enum StatAggregationMethod
{
    /// <summary>The mean of the period's values.</summary>
    Average = 0,
    /// <summary>The period's last value.</summary>
    MostRecent = 1,
}

/// <summary>One statistic over a period.</summary>
public readonly record struct StatSummary(string Key, float Value, int Count, StatAggregationMethod Method);

/// <summary>
/// Training statistics by key ("KT/Reward", ...), summarised per period. Each key keeps the aggregation it was
/// first given in the period; a later value with another aggregation is still counted the first way and logged
/// once, so a key never switches meaning half-way through a period.
/// </summary>
public sealed class StatsRecorder
{
    // A key's entry stays in the table once made; a period that has not seen the key leaves it out of use.
    private sealed class Entry
    {
        public bool InPeriod;
        public StatAggregationMethod Method;
        public double Sum;
        public int Count;
        public float Last;
    }

    private const int MaxIdleKeys = 256;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Every value added since the recorder was made (or cleared), by key (not reset by <see cref="Flush"/>).</summary>
    public IReadOnlyDictionary<string, int> TotalCounts => _totals;
    private readonly Dictionary<string, int> _totals = new(StringComparer.Ordinal);

    public void Add(string key, float value, StatAggregationMethod method = StatAggregationMethod.Average)
    {
        if (string.IsNullOrEmpty(key)) { Log.Warning("[Learning] A statistic without a key is dropped"); return; }
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            Log.Warning($"[Learning] Statistic {key} got {value}; dropped");
            return;
        }
        if (!_entries.TryGetValue(key, out var e)) _entries[key] = e = new Entry();
        if (!e.InPeriod)
        {
            e.InPeriod = true;
            e.Method = method;
            e.Sum = 0;
            e.Count = 0;
            _order.Add(key);
        }
        else if (e.Method != method && _warned.Add(key))
            Log.Warning($"[Learning] Statistic {key} is aggregated as {e.Method} in this period; a {method} value is counted that way");
        e.Sum += value;
        e.Count++;
        e.Last = value;
        _totals[key] = _totals.GetValueOrDefault(key) + 1;
    }

    public bool TryGet(string key, out StatSummary summary)
    {
        if (_entries.TryGetValue(key, out var e) && e.InPeriod && e.Count > 0)
        {
            summary = Summarise(key, e);
            return true;
        }
        summary = default;
        return false;
    }

    /// <summary>The period's summaries in the order the keys first came.</summary>
    public IReadOnlyList<StatSummary> Current() => _order.Select(k => Summarise(k, _entries[k])).ToList();

    /// <summary>Ends the period: its summaries, after which every key starts afresh.</summary>
    public IReadOnlyList<StatSummary> Flush()
    {
        var list = Current();
        EndPeriod();
        return list;
    }

    /// <summary>Forgets every statistic, the totals too, as a new recorder knows none.</summary>
    public void Clear()
    {
        EndPeriod();
        _totals.Clear();
    }

    private void EndPeriod()
    {
        foreach (var key in _order) _entries[key].InPeriod = false;
        // Keys are a trainer's few names; a recorder fed ever new ones forgets the old between periods.
        if (_entries.Count > MaxIdleKeys) _entries.Clear();
        _order.Clear();
        _warned.Clear();
    }

    /// <summary>One line per statistic: "key value (count)", in the invariant culture.</summary>
    public static string Format(IEnumerable<StatSummary> summaries) =>
        string.Join("\n", summaries.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Key} {s.Value:F4} ({s.Count}, {s.Method})")));

    private static StatSummary Summarise(string key, Entry e) =>
        new(key, e.Method == StatAggregationMethod.Average ? (float)(e.Sum / e.Count) : e.Last, e.Count, e.Method);
}
