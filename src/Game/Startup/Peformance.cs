namespace CityCat.Game;

/// <summary>
/// Device tiers that the run and the track ask to switch costly effects on or off, from the processor
/// count and memory the platform reports. The component marks a low-end device once before its first
/// frame (0 processors reported, or 1024 MB of memory or less); the mark is never cleared in the run.
/// </summary>
public sealed class Peformance : Behaviour
{
    /// <summary>Memory (MB) at or below which a device is low-end.</summary>
    public const int LowEndMemoryMB = 1024;

    /// <summary>Set once a <see cref="Peformance"/> component started on a low-end device.</summary>
    public static bool isLowEndDevice;

    private void Start()
    {
        DeviceProfile d = PlatformBridge.device;
        if (d.processorCount <= 0 || d.systemMemorySize <= LowEndMemoryMB) isLowEndDevice = true;
    }

    private static int Cores => PlatformBridge.device.processorCount;

    /// <summary>4 processors or more.</summary>
    public static bool is4CodreDevice() => Cores > 3;

    /// <summary>8 processors or more.</summary>
    public static bool is8CoreDevice() => Cores > 7;

    /// <summary>2 processors or fewer.</summary>
    public static bool isLessThen2Core() => Cores < 3;
}
