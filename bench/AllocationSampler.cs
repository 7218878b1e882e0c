using System.Diagnostics.Tracing;

namespace CityCat.Bench;

/// <summary>
/// With CITYCAT_ALLOCATIONS=1 in the environment, counts the runtime's allocation samples (one about every
/// 100 KB) by type and prints the most sampled types at the end: where a bench's garbage comes from.
/// </summary>
sealed class AllocationSampler : EventListener
{
    readonly List<(DateTime at, string type)> _samples = new();
    static readonly List<(DateTime from, DateTime to)> Windows = new();
    static DateTime _open;
    static bool _on;

    public static AllocationSampler? StartIfAsked()
    {
        if (Environment.GetEnvironmentVariable("CITYCAT_ALLOCATIONS") != "1") return null;
        _on = true;
        return new AllocationSampler();
    }

    /// <summary>Marks the start of frames to count (only samples inside marked stretches are printed).</summary>
    public static void Open()
    {
        BenchMarks.Log.Measured(1);
        if (_on) _open = DateTime.UtcNow;
    }

    public static void Close()
    {
        BenchMarks.Log.Measured(0);
        if (!_on) return;
        lock (Windows) Windows.Add((_open, DateTime.UtcNow));
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not "GCAllocationTick_V4" and not "GCAllocationTick_V3" || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        lock (_samples) _samples.Add((e.TimeStamp.ToUniversalTime(), type));
    }

    public void Print(TextWriter o)
    {
        Thread.Sleep(1500); // the runtime hands its events over with a delay
        var byType = new Dictionary<string, int>(StringComparer.Ordinal);
        lock (_samples)
            lock (Windows)
                foreach (var (at, type) in _samples)
                    if (Windows.Count == 0 || Windows.Any(w => at >= w.from && at <= w.to))
                        byType[type] = byType.GetValueOrDefault(type) + 1;
        o.WriteLine("allocation samples by type (about 100 KB each)" + (Windows.Count > 0 ? " in the measured frames:" : ":"));
        foreach (var kv in byType.OrderByDescending(k => k.Value).Take(30)) o.WriteLine("  " + kv.Value + "  " + kv.Key);
    }
}

/// <summary>
/// Marks the measured frames in an event trace of the bench (provider "CityCat-Bench", event 1: 1 where they start,
/// 0 where they end; event 2 at the end of each measured frame, 1 when it was steady), so a trace of allocation stacks
/// can keep to what those frames allocate.
/// </summary>
[EventSource(Name = "CityCat-Bench")]
sealed class BenchMarks : EventSource
{
    public static readonly BenchMarks Log = new();

    [Event(1)]
    public void Measured(int open) => WriteEvent(1, open);

    /// <summary>The end of a measured frame: 1 when it was steady (what it allocated counts), 0 when not.</summary>
    [Event(2)]
    public void FrameEnd(int steady) => WriteEvent(2, steady);
}
