using System.Diagnostics.Tracing;

namespace Orbfall.Bench.Simulation;

/// <summary>
/// Which types a stretch of frames allocates, from the runtime's allocation samples (one about
/// every 100 KB allocated, naming the type of the object that crossed the mark). The samples
/// arrive on another thread a little late, so each is filed by its time stamp under the window
/// that was open then. A sampled amount stands for everything allocated since the last sample;
/// over many samples the shares approach the true ones.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly object _gate = new();
    private readonly List<(string Label, DateTime From, DateTime To)> _windows = new();
    private readonly List<(DateTime At, string Type, long Bytes)> _samples = new();
    private string? _open;
    private DateTime _openedAt;

    /// <summary>Opens a window named <paramref name="label"/>; samples until <see cref="End"/> are filed under it.</summary>
    public void Begin(string label)
    {
        _open = label;
        _openedAt = DateTime.UtcNow;
    }

    public void End()
    {
        if (_open == null) return;
        lock (_gate) _windows.Add((_open, _openedAt, DateTime.UtcNow));
        _open = null;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's GC keyword at the verbose level carries the allocation samples.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        var type = "?";
        long bytes = 0;
        for (var i = 0; i < e.PayloadNames.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeName": type = e.Payload![i] as string ?? "?"; break;
                case "AllocationAmount64": bytes = Convert.ToInt64(e.Payload![i]); break;
            }
        }
        lock (_gate) _samples.Add((e.TimeStamp.ToUniversalTime(), type, bytes));
    }

    /// <summary>Prints, per window, the types that took the most sampled bytes (waits a moment for late samples).</summary>
    public void Print(int top = 12)
    {
        Thread.Sleep(1500);
        lock (_gate)
        {
            foreach (var (label, from, to) in _windows)
            {
                var byType = new Dictionary<string, (long Bytes, int Samples)>();
                long total = 0;
                foreach (var (at, type, bytes) in _samples)
                {
                    if (at < from || at > to) continue;
                    byType.TryGetValue(type, out var sum);
                    byType[type] = (sum.Bytes + bytes, sum.Samples + 1);
                    total += bytes;
                }
                Console.WriteLine($"  allocation samples, {label}: {total / 1024.0:0} KB sampled");
                foreach (var (type, (bytes, samples)) in byType.OrderByDescending(p => p.Value.Bytes).Take(top))
                    Console.WriteLine($"    {bytes / 1024.0,8:0} KB {samples,5}x  {type}");
            }
        }
    }
}
