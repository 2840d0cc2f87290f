using System.Diagnostics.Tracing;

namespace BlockShelf.Bench;

/// <summary>
/// Collects the methods the runtime compiles while it listens (the runtime's own JIT events), to show
/// what a cold path compiles. BENCH_JIT=1 turns it on in the harnesses that use it.
/// </summary>
internal sealed class JitListener : EventListener
{
    private readonly List<string> _methods = [];
    private volatile bool _on;

    public static bool Wanted => Environment.GetEnvironmentVariable("BENCH_JIT") == "1";

    public void Start() => _on = true;

    public IReadOnlyList<string> Stop()
    {
        _on = false;
        lock (_methods) return [.. _methods];
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The JIT keyword at verbose level carries the method names.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName != "MethodJittingStarted_V1" || e.Payload == null || e.PayloadNames == null) return;
        string Get(string name) => e.Payload[e.PayloadNames.IndexOf(name)]?.ToString() ?? "";
        lock (_methods) _methods.Add($"[{Environment.CurrentManagedThreadId}] {Get("MethodNamespace")}::{Get("MethodName")}");
    }
}
