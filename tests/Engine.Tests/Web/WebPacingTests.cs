/*
 * Checks that web requests keep sensible timing when a headless host's clock drives the waiting.
 * Each test scripts a delay on the local server, polls the request through the host's Until, and
 * compares the elapsed time with that delay.
 */
using CityCat.AdServer;
using CityCat.Engine.Hosting;
using CityCat.Testing;

namespace CityCat.Engine.Tests.Web;

/// <summary>Requests polled from a headless host, whose clock runs much faster than real time.</summary>
[Collection(NetworkCollection.Name)]
public sealed class WebPacingTests : NetworkTestBase
{
    private readonly LocalServerFixture _server = new();
    private readonly HeadlessHost _host = new(new BuildList(("Empty", _ => { })));

    public WebPacingTests()
    {
        _host.LoadScene(0);
        _host.Step();
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_slow_answer_arrives_within_the_same_time_on_the_host_clock()
    {
        _server.Script.Set(MakerPaths.VideoPlayedLog, new ScriptedAnswer { Delay = TimeSpan.FromMilliseconds(400), Body = "30" });
        var r = WebRequest.Post(_server.Url(MakerPaths.VideoPlayedLog), new WebForm());
        double started = _host.realtime;

        Assert.True(_host.Until(() => r.isDone, maxSeconds: 3f));
        Assert.Null(r.error);
        Assert.Equal("30", r.text);
        // Measured on the host clock: 0.35 lies just under the 0.4 s delay, so a clock racing
        // ahead would exceed 3.0 and an undelayed answer would miss the lower bound.
        Assert.InRange(_host.realtime - started, 0.35, 3.0);
    }

    [Fact]
    public void A_caller_limit_on_the_host_clock_gives_up_only_after_that_much_real_time()
    {
        _server.Script.Set(MakerPaths.InterstitialList, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(10)));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var r = WebRequest.Post(_server.Url(MakerPaths.InterstitialList), new WebForm());

        // The answer is due after 10 s, so the 0.5 s limit runs out first and Until returns false.
        Assert.False(_host.Until(() => r.isDone, maxSeconds: 0.5f));
        r.Dispose();

        // Measured in real time: at least 0.4 s shows the limit was not rushed through, and under
        // 5 s that the 10 s answer was not awaited.
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.4, 5.0);
        Assert.Equal(WebRequest.AbortedError, r.error);
    }
}
