/*
 * Calls CommandLine.Parse in-process, without starting the program, and checks both of its
 * results. Good input gives an options object and a null error; bad input gives null options and a
 * message. The options object is split into Host and Game parts, and the tests check which part
 * each value lands in.
 */
namespace CityCat.Smoke.Tests;

/// <summary>The program's command-line parser: every option lands in the options of its owner (window host or game).</summary>
public class CommandLineParseTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // The seed -5 shows that a value may begin with a dash without being taken for an option.
        var o = CommandLine.Parse(
            ["--data-dir", "d", "--fullscreen", "--resolution", "800x600", "--mute", "--seed", "-5", "--lang", "GER",
             "--offline", "--server", "http://127.0.0.1:8080/", "--scene", "Game", "--frames", "3", "--screenshot", "s.png",
             "--autoplay", "--fixed-step"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        // the window host's options
        Assert.Equal("d", o.Host.DataDir);
        Assert.True(o.Host.Fullscreen && o.Host.Mute && o.Host.FixedStep);
        Assert.Equal((800, 600), o.Host.Resolution);
        Assert.Equal("Game", o.Host.SceneName);
        Assert.Equal(3, o.Host.Frames);
        Assert.Equal("s.png", o.Host.ScreenshotPath);
        // the game's options
        Assert.True(o.Game.Offline && o.Game.Autoplay);
        Assert.Equal(-5, o.Game.Seed);
        Assert.Equal("GER", o.Game.Language);
        Assert.Equal("http://127.0.0.1:8080/", o.Game.ServerUrl);
        // --resolution reaches both owners: the host gets the size, the game only learns that one
        // was chosen.
        Assert.True(o.Game.ResolutionChosen);
        Assert.False(o.Help);
    }

    [Fact]
    public void NoArgumentsGiveDefaults()
    {
        var o = CommandLine.Parse([], out var error)!;
        Assert.Null(error);
        // Null means the option was not given, which keeps it apart from any value a user could
        // type.
        Assert.Null(o.Host.Resolution);
        Assert.Null(o.Host.Frames);
        Assert.False(o.Host.Fullscreen || o.Help);
        Assert.False(o.Game.ResolutionChosen || o.Game.Autoplay || o.Game.Offline);
        Assert.Null(o.Game.ServerUrl);
        Assert.Null(o.Game.Seed);
    }

    [Fact]
    public void ValueMayFollowAnEqualsSign()
    {
        var o = CommandLine.Parse(["--frames=7", "--resolution=640x480"], out _)!;
        Assert.Equal(7, o.Host.Frames);
        Assert.Equal((640, 480), o.Host.Resolution);
    }

    /// <summary>
    /// Each row is split at spaces into arguments, so a lone "--frames" tests a missing value and
    /// no single argument can hold a space. The row with control characters expects them back as
    /// visible text such as \x1B, not as raw characters.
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
    [InlineData("--help=yes", "--help takes no value")]
    [InlineData("--x\u001b[2J\r\n", @"unknown option '--x\x1B[2J\r\n'")]
    [InlineData("--nope", "unknown option '--nope'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    public void BadInputIsRefusedWithAMessage(string args, string message)
    {
        var o = CommandLine.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(message, error);
    }
}
