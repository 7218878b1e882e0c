namespace CityCat.Engine.Tests.Input;

/// <summary>
/// How the window's input source turns the window's button events into clicks, and how it finds the window
/// layer's button setter in the bundled native library (the window itself is tried by the window smoke tests).
/// </summary>
public class WindowButtonEventTests
{
    [Theory]
    [InlineData("0+ 0-", true, false, false)]          // a click between two polls
    [InlineData("0+", false, false, false)]            // only pressed: held, no click
    [InlineData("0-", false, false, false)]            // only the release of an earlier press
    [InlineData("0- 0+", false, false, false)]         // let go and pressed again: held again, no click
    [InlineData("0+ 0- 0+", true, false, false)]       // a click, then held again
    [InlineData("1+ 0+ 1- 2+ 2-", false, true, true)]  // each button on its own
    [InlineData("7+ 7-", false, false, false)]         // buttons beyond the three are not read
    public void APressFollowedByItsReleaseBetweenTwoPollsIsAClick(string events, bool left, bool right, bool middle)
    {
        var list = events.Split(' ').Select(e => (button: e[0] - '0', action: e[1] == '+' ? 1 : 0)).ToArray();
        var raw = new RawInput();
        RaylibInputSource.MarkClicks(list, raw);
        Assert.Equal(new[] { left, right, middle }, raw.mouseClickedBetween);
    }

    [Fact]
    public void TheButtonSetterOfTheBundledLibraryIsFoundInItsSymbolTable()
    {
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture != System.Runtime.InteropServices.Architecture.X64)
            return; // the bundled library of other systems is not read this way
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        var values = RaylibInputSource.ElfSymbols.Values(lib, "InitWindow", "glfwSetMouseButtonCallback", "NoSuchFunction");
        Assert.NotNull(values);
        Assert.NotEqual(0UL, values![0]);
        Assert.NotEqual(0UL, values[1]);
        Assert.Equal(0UL, values[2]);
        Assert.NotEqual(values[0], values[1]);
    }

    [Fact]
    public void AFileThatIsNotALibraryHasNoSymbols()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, new byte[200]);
            Assert.Null(RaylibInputSource.ElfSymbols.Values(path, "InitWindow"));
            File.WriteAllBytes(path, [0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, .. new byte[58]]);
            Assert.Null(RaylibInputSource.ElfSymbols.Values(path, "InitWindow"));   // a header without sections
            Assert.Null(RaylibInputSource.ElfSymbols.Values(Path.Combine(path, "missing"), "InitWindow"));
        }
        finally { File.Delete(path); }
    }
}
