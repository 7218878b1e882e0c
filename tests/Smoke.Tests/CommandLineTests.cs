/*
 * Runs the built program as a separate process through AppRunner.RunPlain and checks its exit code
 * and output. Help ends with 0, bad arguments with 64 and a missing display with 2. Error messages
 * are expected on standard error, the help text on standard output.
 */
namespace CityCat.Smoke.Tests;

/// <summary>The program's command line: what it accepts, and what it says when it cannot start.</summary>
public class CommandLineTests
{
    /// <summary>
    /// A run that takes longer is killed with its child processes and fails the test with a
    /// TimeoutException.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void HelpPrintsEveryOptionAndExitsZero()
    {
        var r = AppRunner.RunPlain(AppRunner.GameDll, ["--help"], null, Timeout);
        Assert.Equal(0, r.ExitCode);
        foreach (var o in new[] { "--data-dir", "--fullscreen", "--resolution", "--mute", "--seed", "--lang", "--offline",
                     "--server", "--scene", "--frames", "--screenshot", "--autoplay", "--fixed-step", "--help" })
            Assert.Contains(o, r.StdOut);
    }

    /// <summary>
    /// The last column tells whether the usage text follows. It does for malformed arguments, but
    /// not for a well-formed scene or language name that the game does not have.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'", true)]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1", true)]
    [InlineData("--resolution 12x", "--resolution needs WIDTHxHEIGHT", true)]
    [InlineData("--scene NoSuchScene", "no scene named 'NoSuchScene'", false)]
    [InlineData("--lang XYZ", "'XYZ' names no language", false)]
    public void BadArgumentsSayWhatIsWrong(string args, string message, bool showsUsage)
    {
        // checked before any window is opened, so these answers need no display
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var r = AppRunner.RunPlain(AppRunner.GameDll, args.Split(' '), env, Timeout);
        Assert.Equal(64, r.ExitCode);
        Assert.Contains(message, r.StdErr);
        Assert.Equal(showsUsage, r.StdErr.Contains("Usage:"));
    }

    [Fact]
    public void WithoutADisplayItNamesXvfbRunAndExitsTwo()
    {
        // A null value removes the variable for the child process, so the result is the same on a
        // machine with a screen. The arguments are valid, which leaves the display as the reason
        // to stop.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var r = AppRunner.RunPlain(AppRunner.GameDll, ["--frames", "1"], env, Timeout);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("xvfb-run", r.StdErr);
        Assert.Contains("DISPLAY", r.StdErr);
    }
}
