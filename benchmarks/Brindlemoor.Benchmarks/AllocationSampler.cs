using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Brindlemoor.Benchmarks;

/// <summary>
/// Where the bytes go (<c>--allocations</c> before any plain loop): listens to the runtime's allocation samples
/// (one about every 100 KB allocated, naming the type that crossed the mark) and prints the types by the bytes
/// they stand for, over the whole run and apart from the spans the loop marks left out (episode starts). A
/// sample is a statistic: run long loops so that small allocations are seen often enough.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const long GcKeyword = 0x1;
    private readonly record struct Sample(string Type, long Bytes, DateTime Time);

    // The runtime hands its events over on a thread of its own, some time after they happened: each sample keeps
    // its own time, and the spans left out are matched against it when the figures are printed.
    private readonly ConcurrentQueue<Sample> _samples = new();
    private readonly List<(DateTime From, DateTime To)> _leftOut = new();
    private DateTime _leftOutFrom;
    private DateTime _startedAt = DateTime.MaxValue, _stoppedAt = DateTime.MaxValue;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3" || e.Payload == null) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.Payload.Count; i++)
        {
            string name = e.PayloadNames![i];
            if (name == "TypeName") type = e.Payload[i] as string ?? "?";
            else if (name == "AllocationAmount64") amount = Convert.ToInt64(e.Payload[i]);
        }
        _samples.Enqueue(new Sample(type, amount, e.TimeStamp.ToUniversalTime()));
    }

    /// <summary>Counts from now on (the warm-up before is left out).</summary>
    public void Start()
    {
        _leftOut.Clear();
        _startedAt = DateTime.UtcNow;
        _stoppedAt = DateTime.MaxValue;
    }

    /// <summary>The samples from here to <see cref="EndLeftOut"/> count only in the whole run's figure.</summary>
    public void BeginLeftOut() => _leftOutFrom = DateTime.UtcNow;

    public void EndLeftOut() => _leftOut.Add((_leftOutFrom, DateTime.UtcNow));

    public void Print(long units, string unit)
    {
        _stoppedAt = DateTime.UtcNow;
        Thread.Sleep(1000); // let the runtime's event thread catch up
        var all = new Dictionary<string, long>();
        var kept = new Dictionary<string, long>();
        foreach (var s in _samples)
        {
            if (s.Time < _startedAt || s.Time > _stoppedAt) continue;
            all[s.Type] = all.GetValueOrDefault(s.Type) + s.Bytes;
            if (!InLeftOutSpan(s.Time)) kept[s.Type] = kept.GetValueOrDefault(s.Type) + s.Bytes;
        }
        Console.WriteLine($"allocation samples: {all.Values.Sum() / Math.Max(1.0, units):F1} B a {unit} sampled");
        if (_leftOut.Count == 0)
        {
            PrintTypes(all, units);
            return;
        }
        Console.WriteLine($"outside the {_leftOut.Count} spans left out (episode starts): {kept.Values.Sum() / Math.Max(1.0, units):F1} B a {unit}");
        PrintTypes(kept, units);
    }

    private bool InLeftOutSpan(DateTime time)
    {
        // The spans were added in time order.
        int lo = 0, hi = _leftOut.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (time < _leftOut[mid].From) hi = mid - 1;
            else if (time > _leftOut[mid].To) lo = mid + 1;
            else return true;
        }
        return false;
    }

    private static void PrintTypes(Dictionary<string, long> bytesByType, long units)
    {
        long total = Math.Max(1, bytesByType.Values.Sum());
        foreach (var (type, bytes) in bytesByType.OrderByDescending(kv => kv.Value).Take(30))
            Console.WriteLine($"  {bytes / Math.Max(1.0, units),9:F1} B  {100.0 * bytes / total,5:F1} %  {type}");
    }

    /// <summary>The sampler of this run, when <c>--allocations</c> asked for one.</summary>
    public static AllocationSampler? Current { get; set; }
}
