/*
 * Checks how AdServerCommandLine.Parse turns arguments into options, covering accepted values,
 * defaults, rejected input and the help switch. The tests call Parse directly and read Error,
 * Options or ShowHelp from its result, so no server runs and no state is shared.
 */
namespace CityCat.AdServer.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// An absent option keeps its default: --https-port 6000 alone still yields port 5080 and
    /// cooldown 60. Port 0 and HTTPS port -1 are accepted values.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 5080, 0, 60)]
    [InlineData(new[] { "--port", "0" }, 0, 0, 60)]
    [InlineData(new[] { "--port", "5081", "--https-port", "-1", "--cooldown", "5" }, 5081, -1, 5)]
    [InlineData(new[] { "--https-port", "6000", "--quiet" }, 5080, 6000, 60)]
    public void Options_are_read(string[] args, int port, int httpsPort, int cooldown)
    {
        var r = AdServerCommandLine.Parse(args);
        Assert.Null(r.Error);
        Assert.Equal((port, httpsPort, cooldown), (r.Options.Port, r.Options.HttpsPort, r.Options.CooldownSeconds));
    }

    /// <summary>
    /// Covers missing values, a non-number, out-of-range numbers and an unknown option. The limits
    /// differ: -1 is refused for --port but accepted for --https-port, where -2 is refused.
    /// </summary>
    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "x")]
    [InlineData("--port", "-1")]
    [InlineData("--port", "70000")]
    [InlineData("--https-port", "-2")]
    [InlineData("--cooldown", "-3")]
    [InlineData("--request-log", "0")]
    [InlineData("--request-log")]
    [InlineData("--bogus")]
    public void Bad_options_are_reported(params string[] args) =>
        Assert.NotNull(AdServerCommandLine.Parse(args).Error);

    [Theory]
    [InlineData(new string[0], RequestLog.DefaultCapacity)]
    [InlineData(new[] { "--request-log", "50" }, 50)]
    public void The_request_log_size_is_read(string[] args, int size) =>
        Assert.Equal(size, AdServerCommandLine.Parse(args).Options.RequestLogSize);

    [Fact]
    public void Help_is_offered() => Assert.True(AdServerCommandLine.Parse(["--help"]).ShowHelp);
}
