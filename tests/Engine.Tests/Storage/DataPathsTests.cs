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
}
