using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Castrovar.Bench;

/// <summary>
/// Samples the runtime's allocation ticks (one about every 100 KB allocated) by type while it is open, so that a
/// benchmark can say what its garbage is made of: `unit --allocs`.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly ConcurrentDictionary<string, long> _bytes = new();
    private volatile bool _on;

    public void Start() => _on = true;
    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int typeAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount");
        if (typeAt < 0 || amountAt < 0) return;
        string type = e.Payload[typeAt] as string ?? "?";
        long amount = Convert.ToInt64(e.Payload[amountAt]);
        _bytes.AddOrUpdate(type, amount, (_, v) => v + amount);
    }

    /// <summary>Prints the sampled types, the largest share first.</summary>
    public void Report(int top = 25)
    {
        long total = _bytes.Values.Sum();
        Console.WriteLine($"  allocation samples by type ({total / 1048576.0:0.0} MB sampled):");
        foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(top))
            Console.WriteLine($"    {bytes / 1024.0,9:0} KB  {type}");
    }
}
