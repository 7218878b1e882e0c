/*
 * Checks how the default data folder is chosen from the XDG setting and the home folder, and how
 * absolute phone paths are mapped below a device root that a test can redirect. The expected
 * strings use Linux paths, so both tests return early, and so pass, on other systems.
 */
namespace CityCat.Engine.Tests.Storage;

public class DataPathsTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/u", "/data/xdg/CityCat")]
    [InlineData("/data/xdg/", "/home/u", "/data/xdg/CityCat")]
    [InlineData(null, "/home/u", "/home/u/.local/share/CityCat")]
    [InlineData("", "/home/u", "/home/u/.local/share/CityCat")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/CityCat")]
    public void The_default_folder_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, DataPaths.DefaultRoot(xdg, home));
    }

    [Fact]
    public void Phone_paths_map_below_the_device_root()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("/data/data/com.x/files", DataPaths.DevicePath("/data/data/com.x/files"));
        using var fake = new TempFolder();
        DataPaths.OverrideDeviceRoot(fake.Path);
        try
        {
            Assert.Equal(Path.Combine(fake.Path, "storage/emulated/0/Android"), DataPaths.DevicePath("/storage/emulated/0/Android"));
            Assert.Equal(fake.Path, DataPaths.deviceRoot);
        }
        finally
        {
            // The device root is static and outlives the test; null puts back the default "/",
            // which the last assert confirms.
            DataPaths.OverrideDeviceRoot(null);
        }
        Assert.Equal("/", DataPaths.deviceRoot);
    }
}
