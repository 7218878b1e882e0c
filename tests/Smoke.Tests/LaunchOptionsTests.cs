/*
 * Checks in-process how command-line words become launch options, without starting the game. Each
 * test hands an argument array to LaunchOptions.Parse, which returns either an options object with
 * a null error or null with a message. The tests share no state, so their order does not matter.
 */
namespace CityCat.Smoke.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Flags without a value sit between options that take one, so a flag that swallowed its
        // neighbour would upset a later assertion. The -5 must be read as the seed's value despite
        // its leading dash.
        var o = LaunchOptions.Parse(
            ["--data-dir", "d", "--fullscreen", "--resolution", "800x600", "--mute", "--seed", "-5", "--lang", "GER",
             "--offline", "--server", "http://127.0.0.1:8080/", "--scene", "Game", "--frames", "3", "--screenshot", "s.png",
             "--autoplay", "--fixed-step"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("d", o.DataDir);
        Assert.True(o.Fullscreen && o.Mute && o.Offline && o.Autoplay && o.FixedStep);
        Assert.Equal((800, 600), o.Resolution);
        Assert.Equal(-5, o.Seed);
        Assert.Equal("GER", o.Language);
        Assert.Equal("http://127.0.0.1:8080/", o.ServerUrl);
        Assert.Equal("Game", o.SceneName);
        Assert.Equal(3, o.Frames);
        Assert.Equal("s.png", o.ScreenshotPath);
    }

    [Fact]
    public void NoArgumentsGiveDefaults()
    {
        var o = LaunchOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Null(o.Resolution);
        Assert.Null(o.Frames);
        Assert.False(o.Fullscreen || o.Help);
    }

    [Fact]
    public void ValueMayFollowAnEqualsSign()
    {
        // The error is discarded here, so a refusal shows up as a null dereference on the next
        // line.
        var o = LaunchOptions.Parse(["--frames=7", "--resolution=640x480"], out _)!;
        Assert.Equal(7, o.Frames);
        Assert.Equal((640, 480), o.Resolution);
    }

    /// <summary>
    /// 100x100 is well formed but must be refused for its size, while 640x480 passes above.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames -1", "--frames needs")]
    [InlineData("--frames abc", "--frames needs")]
    [InlineData("--seed 1.5", "--seed needs")]
    [InlineData("--resolution 100x100", "--resolution needs")]
    [InlineData("--resolution 1280*720", "--resolution needs")]
    [InlineData("--server ftp://example.org", "--server needs")]
    [InlineData("--server", "--server needs")]
    [InlineData("--lang ../x", "--lang needs")]
    [InlineData("--data-dir", "--data-dir needs")]
    [InlineData("--mute=yes", "--mute takes no value")]
    [InlineData("--nope", "unknown option '--nope'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    public void BadInputIsRefusedWithAMessage(string args, string message)
    {
        // Splitting at spaces turns "--frames -1" into two arguments and leaves a lone "--frames"
        // without its value.
        var o = LaunchOptions.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(message, error);
    }
}
