using System.Diagnostics.Tracing;

namespace LittleWheels.Hosting;

/// <summary>
/// Counts the runtime's allocation samples (about one per 100 KB allocated) by type while a bench measures, so
/// that its report says where the bytes go.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _types = new(StringComparer.Ordinal);
    private volatile bool _on;

    public bool On
    {
        get => _on;
        set => _on = value;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string type = i >= 0 && e.Payload is { } p ? p[i]?.ToString() ?? "?" : "?";
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    /// <summary>The most sampled types, most first.</summary>
    public IReadOnlyList<(string type, int samples)> Top(int n)
    {
        lock (_types) return _types.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
