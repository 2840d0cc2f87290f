using System.Diagnostics.Tracing;

namespace BlockShelf.Bench;

/// <summary>
/// Counts the runtime's allocation ticks (one about every 100 KB allocated) by the type allocated when each fell:
/// a sample of what a stretch of frames allocates. BENCH_ALLOC=1 turns it on in the allocation and
/// browsing harnesses.
/// </summary>
internal sealed class AllocTypes : EventListener
{
    private readonly Dictionary<string, long> _ticks = [];
    private volatile bool _on;

    /// <summary>Only the ticks of this OS thread (all threads when 0).</summary>
    public long OsThread;

    public static bool Wanted => Environment.GetEnvironmentVariable("BENCH_ALLOC") == "1";

    public void Start() => _on = true;

    public void Stop() => _on = false;

    public void Print(int top = 20)
    {
        lock (_ticks)
            foreach (var (type, n) in _ticks.OrderByDescending(p => p.Value).Take(top))
                Console.WriteLine($"// {n} allocation ticks: {type}");
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || (OsThread != 0 && e.OSThreadId != OsThread) || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null || e.PayloadNames == null) return;
        int at = e.PayloadNames.IndexOf("TypeName");
        if (at < 0) return;
        var type = e.Payload[at]?.ToString() ?? "?";
        lock (_ticks) _ticks[type] = _ticks.GetValueOrDefault(type) + 1;
    }
}
