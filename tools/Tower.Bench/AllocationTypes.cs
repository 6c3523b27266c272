using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Tower.Bench;

/// <summary>
/// Samples what the runtime allocates (one sample about every 100 KB, with the type that crossed the
/// mark), to name what still allocates in a climb: --allocations prints the types most sampled.
/// </summary>
sealed class AllocationTypes : EventListener
{
    readonly ConcurrentDictionary<string, long> _bytes = new(StringComparer.Ordinal);
    volatile bool _on;

    public void Start() => _on = true;
    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // the runtime's GC events, verbose, for the allocation samples
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int name = e.PayloadNames.IndexOf("TypeName"), amount = e.PayloadNames.IndexOf("AllocationAmount");
        if (name < 0 || e.Payload == null) return;
        long bytes = amount >= 0 && e.Payload[amount] is uint u ? u : 100_000;
        _bytes.AddOrUpdate(e.Payload[name] as string ?? "?", bytes, (_, b) => b + bytes);
    }

    public string Top(int n) => _bytes.IsEmpty ? "none sampled" :
        string.Join("; ", _bytes.OrderByDescending(p => p.Value).Take(n).Select(p => $"{p.Key} {p.Value / 1024.0:F0} KB"));
}
