using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Brindlemoor.Benchmarks;

/// <summary>
/// Where the bytes go (<c>--allocations</c> before any plain loop): listens to the runtime's allocation samples
/// (one about every 100 KB allocated, naming the type that crossed the mark) and prints the types by the bytes
/// they stand for. A sample is a statistic: run long loops so that small allocations are seen often enough.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const long GcKeyword = 0x1;
    private readonly ConcurrentDictionary<string, long> _bytes = new();
    private volatile bool _counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_counting || e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3" || e.Payload == null) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.Payload.Count; i++)
        {
            string name = e.PayloadNames![i];
            if (name == "TypeName") type = e.Payload[i] as string ?? "?";
            else if (name == "AllocationAmount64") amount = Convert.ToInt64(e.Payload[i]);
        }
        _bytes.AddOrUpdate(type, amount, (_, v) => v + amount);
    }

    /// <summary>Counts from now on (the warm-up before is left out).</summary>
    public void Start() { _bytes.Clear(); _counting = true; }

    public void Print(long units, string unit)
    {
        _counting = false;
        Thread.Sleep(500); // the runtime hands its events over on a thread of its own
        long total = _bytes.Values.Sum();
        Console.WriteLine($"allocation samples: {total / Math.Max(1.0, units):F1} B a {unit} sampled");
        foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(30))
            Console.WriteLine($"  {bytes / Math.Max(1.0, units),9:F1} B  {100.0 * bytes / Math.Max(1, total),5:F1} %  {type}");
    }

    /// <summary>The sampler of this run, when <c>--allocations</c> asked for one.</summary>
    public static AllocationSampler? Current { get; set; }
}
