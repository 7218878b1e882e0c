/*
 * Tests how scripted answers override the server's normal ones, both through the Script object and
 * through the HTTP test API under /_test, and how the HTTPS endpoint treats clients. A typical
 * test sets an answer for a path, posts to that path and compares the status, body or transport
 * error. The server is shared by the class, so the constructor resets it before each test.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Authentication;
using CityCat.Testing;

namespace CityCat.AdServer.Tests;

public sealed class ScriptingTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture _server;

    public ScriptingTests(LocalServerFixture server)
    {
        _server = server;
        _server.Reset();
    }

    /// <summary>
    /// Each row holds a name, the scripted answer, and the expected status and body. The delayed
    /// answer sets no body, so the path's normal "ok" still comes through after the wait. The
    /// redirect target need not exist, because the client is expected to return the 302 itself.
    /// </summary>
    public static IEnumerable<object[]> Answers =>
    [
        ["status 404", ScriptedAnswer.WithStatus(404), HttpStatusCode.NotFound, ""],
        ["status 503 with body", new ScriptedAnswer { Status = 503, Body = "busy" }, HttpStatusCode.ServiceUnavailable, "busy"],
        ["text body", ScriptedAnswer.Text("admobincentive"), HttpStatusCode.OK, "admobincentive"],
        ["one byte", ScriptedAnswer.OneByte(), HttpStatusCode.OK, "x"],
        ["Not Found with 200", ScriptedAnswer.NotFoundWith200(), HttpStatusCode.OK, "Not Found"],
        ["bytes", ScriptedAnswer.Bytes([0x41, 0x42, 0x43]), HttpStatusCode.OK, "ABC"],
        ["302 not followed", ScriptedAnswer.Redirect("http://127.0.0.1:1/elsewhere"), HttpStatusCode.Found, ""],
        ["delay then normal answer", ScriptedAnswer.Delayed(TimeSpan.FromMilliseconds(200)), HttpStatusCode.OK, "ok"],
    ];

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_scripted_answer_replaces_the_path_answer(string name, ScriptedAnswer answer, HttpStatusCode status, string body)
    {
        _server.Script.Set(MakerPaths.Rating, answer);
        using var client = ServerClient.Create();
        // Started before the post, so the measured time includes the server's delay.
        var clock = Stopwatch.StartNew();
        using var response = await client.PostAsync(_server.Url(MakerPaths.Rating), ServerClient.Form(ServerClient.AppQuery));
        Assert.True(status == response.StatusCode, name);
        Assert.Equal(body, await response.Content.ReadAsStringAsync());
        // A row whose answer sets Headers must include Location, or this lookup throws.
        // OriginalString compares the address as sent, before Uri normalises it.
        if (answer.Headers != null)
            Assert.Equal(answer.Headers["Location"], response.Headers.Location!.OriginalString);
        // the answer waited for its delay (timers may fire a few milliseconds early)
        Assert.True(clock.Elapsed >= answer.Delay - TimeSpan.FromMilliseconds(25), name);
    }

    [Fact]
    public async Task A_reset_connection_is_a_transport_failure()
    {
        _server.Script.Set(MakerPaths.PreAd, ScriptedAnswer.ResetConnection());
        using var client = ServerClient.Create();
        var e = await Assert.ThrowsAsync<HttpRequestException>(() => client.PostAsync(_server.Url(MakerPaths.PreAd), ServerClient.Form(ServerClient.AppQuery)));
        // A null StatusCode means that no HTTP response arrived, which tells a dropped connection
        // from an error status.
        Assert.Null(e.StatusCode);
    }

    [Fact]
    public async Task A_delay_beyond_the_client_limit_times_the_client_out()
    {
        _server.Script.Set(MakerPaths.PreAd, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(30)));
        using var client = ServerClient.Create();
        // The client gives up after 300 ms while the answer is held for 30 seconds; the 10-second
        // bound below shows that the client did not wait for the server.
        client.Timeout = TimeSpan.FromMilliseconds(300);
        var clock = Stopwatch.StartNew();
        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => client.PostAsync(_server.Url(MakerPaths.PreAd), ServerClient.Form()));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task Times_limits_a_script_and_the_wildcard_covers_unscripted_paths()
    {
        // Times = 1 lets this answer serve a single request. The second request to the same path
        // then falls to the wildcard's 500, not to the normal answer, and so does the level log,
        // which has no script of its own.
        _server.Script.Set(MakerPaths.AgeGate, new ScriptedAnswer { Body = "first", Times = 1 });
        _server.Script.Set(AnswerScript.AnyPath, ScriptedAnswer.WithStatus(500));
        using var client = ServerClient.Create();
        Assert.Equal((HttpStatusCode.OK, "first"), await ServerClient.PostAsync(client, _server.Url(MakerPaths.AgeGate)));
        Assert.Equal(HttpStatusCode.InternalServerError, (await ServerClient.PostAsync(client, _server.Url(MakerPaths.AgeGate))).Status);
        Assert.Equal(HttpStatusCode.InternalServerError, (await ServerClient.PostAsync(client, _server.Url(MakerPaths.LevelLog))).Status);
        // Clearing removes the wildcard too, so the level log gives its normal "ok" again.
        _server.Script.ClearAll();
        Assert.Equal((HttpStatusCode.OK, "ok"), await ServerClient.PostAsync(client, _server.Url(MakerPaths.LevelLog)));
    }

    [Fact]
    public async Task The_https_endpoint_is_refused_by_a_validating_client()
    {
        using var client = ServerClient.Create();
        // Certificate validation fails during the TLS handshake, before any HTTP request is sent,
        // so the request log must stay empty.
        var e = await Assert.ThrowsAsync<HttpRequestException>(() => client.PostAsync(_server.HttpsBaseUrl + MakerPaths.PreAd, ServerClient.Form()));
        Assert.Equal(HttpRequestError.SecureConnectionError, e.HttpRequestError);
        Assert.IsType<AuthenticationException>(e.InnerException);
        Assert.Empty(_server.Requests.All);
    }

    [Fact]
    public async Task The_https_endpoint_serves_the_scripts_to_a_client_that_skips_the_check()
    {
        // Only to show the endpoint is a real server: the game never switches certificate checks off.
        using var handler = new SocketsHttpHandler();
        // Accepts any certificate, but only for connections made through this handler.
        handler.SslOptions.RemoteCertificateValidationCallback = (_, _, _, _) => true;
        using var client = new HttpClient(handler);
        Assert.Equal("ok", await client.GetStringAsync(_server.HttpsBaseUrl + MakerPaths.LevelLog));
        Assert.Equal("https", _server.Requests.ForPath(MakerPaths.LevelLog).Single().Scheme);
    }

    [Fact]
    public async Task The_http_test_api_scripts_answers_and_lists_requests()
    {
        using var client = ServerClient.Create();
        // The path is escaped because it travels inside a query value. The posted text becomes the
        // scripted body, while status and times come from the query.
        using (var set = await client.PostAsync(_server.Url("/_test/script?path=" + Uri.EscapeDataString(MakerPaths.VideoPlayedLog) + "&status=201&times=1"),
                   new StringContent("300")))
            Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        using (var set = await client.PostAsync(_server.Url("/_test/script?path=/x&mode=bogus"), null))
            Assert.Equal(HttpStatusCode.BadRequest, set.StatusCode);

        Assert.Equal((HttpStatusCode.Created, "300"), await ServerClient.PostAsync(client, _server.Url(MakerPaths.VideoPlayedLog), ("ad_network", "adx")));
        // The script was used up by the request before, so the normal answer "60" is back.
        Assert.Equal((HttpStatusCode.OK, "60"), await ServerClient.PostAsync(client, _server.Url(MakerPaths.VideoPlayedLog)));

        var json = await client.GetStringAsync(_server.Url("/_test/requests"));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // Only the two posts to the played-ad log count; the calls to /_test made before this are
        // not recorded.
        Assert.Equal(2, doc.RootElement.GetArrayLength());
        // A form is listed as an array of two-element arrays, key then value, in the order sent;
        // the pair given to PostAsync comes last.
        var lastPair = doc.RootElement[0].GetProperty("form").EnumerateArray().Last();
        Assert.Equal(["ad_network", "adx"], lastPair.EnumerateArray().Select(e => e.GetString()));

        using (var reset = await client.PostAsync(_server.Url("/_test/reset"), null))
            Assert.Equal(HttpStatusCode.OK, reset.StatusCode);
        Assert.Empty(_server.Requests.All);
    }
}
