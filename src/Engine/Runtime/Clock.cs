using System.Diagnostics;

namespace CityCat.Engine;

/// <summary>
/// The wall clock and device uptime, injectable for tests. By default <see cref="Now"/> is the local time and
/// uptime follows a monotonic timer. <see cref="SetManual"/> freezes both at chosen values; the headless host
/// then moves them on by each frame's real delta (<see cref="AdvanceManual"/>).
/// </summary>
public static class Clock
{
    static bool s_manual;
    static DateTime s_manualNow;
    static long s_manualUptimeTicks;
    static readonly Stopwatch s_uptime = Stopwatch.StartNew();

    public static bool isManual => s_manual;

    /// <summary>Local date and time.</summary>
    public static DateTime Now => s_manual ? s_manualNow : DateTime.Now;
    public static DateTime UtcNow => s_manual ? s_manualNow.ToUniversalTime() : DateTime.UtcNow;
    /// <summary>Milliseconds since the device (here: the process) started.</summary>
    public static long UptimeMilliseconds => s_manual ? s_manualUptimeTicks / TimeSpan.TicksPerMillisecond : s_uptime.ElapsedMilliseconds;
    public static TimeSpan Uptime => s_manual ? TimeSpan.FromTicks(s_manualUptimeTicks) : s_uptime.Elapsed;

    /// <summary>Freezes the clock at a local time (kind Local) and an uptime.</summary>
    public static void SetManual(DateTime localNow, TimeSpan uptime = default)
    {
        s_manual = true;
        s_manualNow = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        s_manualUptimeTicks = uptime.Ticks;
    }

    public static void AdvanceManual(TimeSpan delta)
    {
        if (!s_manual) return;
        s_manualNow = s_manualNow.Add(delta);
        s_manualUptimeTicks += delta.Ticks;
    }

    /// <summary>Back to the system clock.</summary>
    public static void UseSystem() => s_manual = false;
}
