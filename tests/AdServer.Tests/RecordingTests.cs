/*
 * Sends requests to a local server and checks what its request log keeps: method, host, path,
 * query, form pairs, time and order of arrival. The tests share one server through the class
 * fixture, so the constructor resets it before each of them. Form parsing is also tested directly
 * through AdServerApp.ParseForm, without a request.
 */
using System.Net;
using System.Text;
using CityCat.Testing;

namespace CityCat.AdServer.Tests;

public sealed class RecordingTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture _server;

    /// <summary>
    /// xUnit builds a new instance for each test but reuses the fixture. Without this reset,
    /// requests logged by an earlier test would break checks such as Assert.Single.
    /// </summary>
    public RecordingTests(LocalServerFixture server)
    {
        _server = server;
        _server.Reset();
    }

    [Fact]
    public async Task A_form_post_is_recorded_with_its_pairs_in_order_and_duplicates_kept()
    {
        using var client = ServerClient.Create();
        var before = DateTimeOffset.UtcNow;
        await client.PostAsync(_server.Url(MakerPaths.PreAdRedirect + "?com.zephora.gemtrain"),
            ServerClient.Form(("pl", "y"), ("r_adtype", "p"), ("pl", "y"), ("text", "a b&c=d §ü"), ("empty", "")));

        var r = Assert.Single(_server.Requests.All);
        Assert.Equal("POST", r.Method);
        Assert.Equal("http", r.Scheme);
        Assert.Equal(_server.HostAndPort, r.Host);
        Assert.Equal(MakerPaths.PreAdRedirect, r.Path);
        Assert.Equal("com.zephora.gemtrain", r.RawQuery);
        // Compared as an ordered list: both pl pairs stay where they were sent, the empty value is
        // kept, and the space, &, = and non-ASCII letters come back decoded.
        Assert.Equal(
            new[] { ("pl", "y"), ("r_adtype", "p"), ("pl", "y"), ("text", "a b&c=d §ü"), ("empty", "") },
            r.Form.Select(p => (p.Key, p.Value)));
        Assert.Equal(["y", "y"], r.FormValues("pl"));
        Assert.InRange(r.Time, before.AddSeconds(-1), DateTimeOffset.UtcNow.AddSeconds(1));
    }

    /// <summary>
    /// The expected array alternates keys and values. A plus becomes a space, the empty piece
    /// between two ampersands is dropped, and x without an equals sign gets an empty value. Only
    /// the first equals sign splits, %C2%A7 decodes as UTF-8, and the malformed %zz stays as it is.
    /// </summary>
    [Theory]
    [InlineData("a=1&b=2&a=3", new[] { "a", "1", "b", "2", "a", "3" })]
    [InlineData("k+1=v+2&&x", new[] { "k 1", "v 2", "x", "" })]
    [InlineData("eq=a=b&pct=%C2%A7%zz", new[] { "eq", "a=b", "pct", "§%zz" })]
    [InlineData("", new string[0])]
    public void Form_bodies_parse_into_ordered_pairs(string body, string[] flat)
    {
        var pairs = AdServerApp.ParseForm(body);
        Assert.Equal(flat, pairs.SelectMany(p => new[] { p.Key, p.Value }));
    }

    [Fact]
    public async Task A_get_is_recorded_with_an_empty_form_and_its_raw_query()
    {
        using var client = ServerClient.Create();
        await client.GetAsync(_server.Url(MakerPaths.MoreApps + "?appquitmenu"));
        var r = Assert.Single(_server.Requests.ForPath(MakerPaths.MoreApps));
        Assert.Equal(("GET", "appquitmenu"), (r.Method, r.RawQuery));
        Assert.Empty(r.Form);
    }

    [Fact]
    public async Task Refused_and_unknown_requests_are_recorded_too()
    {
        // The client gets no answer at all, yet the form is expected in the log, so the body has
        // to be read and recorded before the connection is dropped.
        _server.Script.Set(MakerPaths.AgeGate, ScriptedAnswer.ResetConnection());
        using var client = ServerClient.Create();
        await Assert.ThrowsAsync<HttpRequestException>(() => client.PostAsync(_server.Url(MakerPaths.AgeGate), ServerClient.Form(("y", "2000"))));
        await client.GetAsync(_server.Url("/nothing/here"));
        Assert.Equal([MakerPaths.AgeGate, "/nothing/here"], _server.Requests.All.Select(r => r.Path));
        Assert.Equal("2000", _server.Requests.All[0].FormValue("y"));
    }

    [Fact]
    public async Task An_oversized_body_is_refused_with_413()
    {
        using var client = ServerClient.Create();
        // With the leading "a=" the body is 12 bytes over the limit.
        var big = new string('x', _server.Options.MaxRequestBodyBytes + 10);
        using var response = await client.PostAsync(_server.Url(MakerPaths.LevelLog),
            new StringContent("a=" + big, Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task WaitFor_returns_once_a_matching_request_arrives_and_null_on_time_out()
    {
        using var client = ServerClient.Create();
        // The wait begins before the request is sent, and the check that it is still pending shows
        // that no earlier entry satisfied it.
        var waiting = _server.Requests.WaitForAsync(r => r.Path == MakerPaths.LevelLog, TimeSpan.FromSeconds(10));
        Assert.False(waiting.IsCompleted);
        // The response is deliberately not awaited, so the log's own signal is what completes the
        // wait.
        _ = client.PostAsync(_server.Url(MakerPaths.LevelLog), ServerClient.Form(("a", "7")));
        var found = await waiting;
        Assert.Equal("7", found!.FormValue("a"));
        // A time-out gives null rather than an exception, so callers have to check the result.
        Assert.Null(await _server.Requests.WaitForAsync(r => r.Path == "/never", TimeSpan.FromMilliseconds(50)));
    }
}
