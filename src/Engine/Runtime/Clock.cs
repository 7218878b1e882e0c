using System.Diagnostics;

namespace CityCat.Engine;

/// <summary>
/// The wall clock and device uptime, injectable for tests. By default <see cref="Now"/> is the local time and
/// uptime follows a monotonic timer. <see cref="SetManual"/> freezes both at chosen values; the headless host
/// then moves them on by each frame's real delta (<see cref="AdvanceManual"/>).
/// </summary>
public static class Clock
{
    static bool _manual;
    static DateTime _manualNow;
    static long _manualUptimeTicks;
    static readonly Stopwatch UptimeSource = Stopwatch.StartNew();

    public static bool isManual => _manual;

    /// <summary>Local date and time.</summary>
    public static DateTime Now => _manual ? _manualNow : DateTime.Now;
    public static DateTime UtcNow => _manual ? _manualNow.ToUniversalTime() : DateTime.UtcNow;
    /// <summary>Milliseconds since the device (here: the process) started.</summary>
    public static long UptimeMilliseconds => _manual ? _manualUptimeTicks / TimeSpan.TicksPerMillisecond : UptimeSource.ElapsedMilliseconds;
    public static TimeSpan Uptime => _manual ? TimeSpan.FromTicks(_manualUptimeTicks) : UptimeSource.Elapsed;

    /// <summary>Freezes the clock at a local time (kind Local) and an uptime.</summary>
    public static void SetManual(DateTime localNow, TimeSpan uptime = default)
    {
        _manual = true;
        _manualNow = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        _manualUptimeTicks = uptime.Ticks;
    }

    public static void AdvanceManual(TimeSpan delta)
    {
        if (!_manual) return;
        _manualNow = _manualNow.Add(delta);
        _manualUptimeTicks += delta.Ticks;
    }

    /// <summary>Back to the system clock.</summary>
    public static void UseSystem() => _manual = false;
}
