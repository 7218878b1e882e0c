/*
 * Checks that quality level, screen dpi and screenshot requests keep sane values when given bad
 * ones. Bad input does not throw: it is ignored, read back as zero, or refused with a logged
 * error.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Rendering;

public class SettingsTests
{
    [Fact]
    public void QualityLevelsHoldTheDeviceTierNamesAndIgnoreBadIndices()
    {
        var names = QualitySettings.names;
        foreach (var n in new[] { "Fastest", "Simple", "Good" }) Assert.Contains(n, names);
        int simple = Array.IndexOf(names, "Simple");
        QualitySettings.SetQualityLevel(simple, true);
        Assert.Equal(simple, QualitySettings.GetQualityLevel());
        // The first index past the end and the one below zero must both leave the level as it was.
        QualitySettings.SetQualityLevel(names.Length);
        QualitySettings.SetQualityLevel(-1);
        Assert.Equal(simple, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain test
    /// for below zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(96f, 96f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void DpiIsZeroWhenUnknown(float set, float expected)
    {
        Screen.dpi = set;
        Assert.Equal(expected, Screen.dpi);
    }

    [Fact]
    public void ScreenCaptureKeepsToPlainFileNamesInTheDataFolder()
    {
        using var host = new HeadlessHost();
        ScreenCapture.CaptureScreenshot("car3.png");
        Assert.Equal("car3.png", ScreenCapture.lastRequest);
        var taken = new List<string>();
        // Taking the requests also empties the queue, so the second call below finds nothing
        // unless a refused path got in.
        Assert.True(ScreenCapture.TakePending(taken));
        Assert.Equal(Path.Combine(DataPaths.Root, "car3.png"), taken.Single());

        ScreenCapture.CaptureScreenshot("../outside.png");
        ScreenCapture.CaptureScreenshot("/tmp/x.png");
        Assert.False(ScreenCapture.TakePending(taken));
        Assert.Equal("car3.png", ScreenCapture.lastRequest);
        Assert.True(Debug.HasLogged("not a plain file name", LogType.Error));
    }
}
