using System.Runtime.InteropServices;

namespace CityCat.Engine;

/// <summary>
/// What the game may learn about the device, all settable for tests. The defaults describe this
/// machine without naming it: the model, name and type are fixed strings (a machine name often holds
/// the user's name), the memory comes from the runtime's view of the installed memory, and the graphics
/// memory is unknown (0).
/// </summary>
public sealed class DeviceProfile
{
    public const string DesktopModel = "CityCat Desktop";

    public string deviceModel = DesktopModel;
    public string deviceName = DesktopModel;
    public string deviceType = "Desktop";
    public string operatingSystem = RuntimeInformation.OSDescription;
    public string processorType = RuntimeInformation.ProcessArchitecture.ToString();
    public int processorCount = Environment.ProcessorCount;
    public int systemMemorySize = SystemMemoryMegabytes();
    public int graphicsMemorySize;
    public bool graphicsMultiThreaded;

    private static int SystemMemoryMegabytes()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes <= 0 ? 0 : (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }
}
