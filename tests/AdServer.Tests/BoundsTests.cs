/*
 * Drives a local server over real HTTP and then looks inside it, through its request log, its
 * options or the text writer it logs to, so a test can compare what a client was told with what
 * the server kept. The script refusals are checked twice, through the HTTP test API and directly
 * on an AnswerScript. Tests start their own server and share no changing state, so they can run in
 * any order. Within a test the requests come first and the log is read afterwards, with a wait
 * where the line is written only after the answer.
 */
using System.Net;
using System.Text;
using CityCat.Testing;

namespace CityCat.AdServer.Tests;

/// <summary>
/// What keeps the server sound under long use and hostile input: a request log of bounded size with cut bodies,
/// a test API that refuses answers no HTTP server can send, and log lines without raw control characters.
/// </summary>
public sealed class BoundsTests
{
    /// <summary>
    /// The senders share one counter, so the numbers 0 to count - 1 go out once each, in roughly
    /// rising order. A sender waits for its answer before taking another number, which limits the
    /// requests in flight to one per sender.
    /// </summary>
    private static async Task SendAsync(LocalServerFixture server, int count, int parallel = 16)
    {
        using var client = ServerClient.Create();
        // Increment returns the new value, so starting at -1 makes 0 the first number sent.
        int next = -1;
        var workers = Enumerable.Range(0, parallel).Select(async _ =>
        {
            for (int n; (n = Interlocked.Increment(ref next)) < count;)
            {
                using var response = await client.PostAsync(server.Url(MakerPaths.LevelLog),
                    ServerClient.Form(("n", n.ToString(System.Globalization.CultureInfo.InvariantCulture))));
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            }
        });
        // Select is lazy: the senders start only when WhenAll enumerates them. Awaiting here keeps
        // the client alive until they finish and rethrows a failed status check.
        await Task.WhenAll(workers);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1000)]
    public async Task The_request_log_keeps_only_the_latest_requests(int? size)
    {
        var options = new AdServerOptions();
        // The null case leaves the option untouched and so tests the default size.
        if (size is int n) options.RequestLogSize = n;
        using var server = LocalServerFixture.Start(options);
        int ring = size ?? RequestLog.DefaultCapacity;
        // Pins the default below the 20,000 requests sent; a default of that size or more would
        // never overflow and the null case would prove nothing.
        Assert.Equal(10_000, RequestLog.DefaultCapacity);

        await SendAsync(server, 20_000);

        Assert.Equal(ring, server.Requests.Count);
        Assert.Equal(ring, server.Requests.All.Count);
        // Total goes on counting requests that the ring has already dropped.
        Assert.Equal(20_000, server.Requests.Total);
        // the ones kept are the latest: only a request still in flight (one per sender) may come in late
        var kept = server.Requests.All.Select(r => int.Parse(r.FormValue("n")!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // With a ring of 1000, numbers below 19,000 count as late. The 16 is SendAsync's default
        // number of senders; change them together.
        Assert.InRange(kept.Count(k => k < 20_000 - ring), 0, 16);
        // 19,999 is the last number handed out, so at most 15 other requests can be logged after
        // it, too few to push it out.
        Assert.Contains(19_999, kept);
    }

    [Fact]
    public async Task A_long_body_is_cut_in_the_log_but_answered_whole()
    {
        using var server = LocalServerFixture.Start(new AdServerOptions());
        using var client = ServerClient.Create();
        string big = new('x', 100_000);
        // the key that chooses the answer comes after the long field, beyond what the log keeps
        var (status, text) = await ServerClient.PostAsync(client, server.Url(MakerPaths.VideoPriorityList + "?" + new string('q', 6000)),
            ("blob", big), ("getPrioList", "1"));

        // Only a server that read getPrioList behind the 100,000 characters can give this list, so
        // the cut affects the log alone.
        Assert.Equal((HttpStatusCode.OK, server.Options.StartupPriorityList), (status, text));
        var r = Assert.Single(server.Requests.All);
        Assert.True(r.Truncated);
        // The limit covers all keys and values of the form together, not each field.
        Assert.True(r.Form.Sum(p => p.Key.Length + p.Value.Length) <= RequestLog.MaxTextLength);
        // Holds only while the query is at least as long as the limit; raising MaxTextLength past
        // it needs more than 6000 q's.
        Assert.Equal(RequestLog.MaxTextLength, r.RawQuery.Length);
        Assert.Equal(ServerClient.AppQuery[0].Item2, r.FormValue("app_name"));
        // Null here means cut off, not unsent: the answer checked above depended on this field.
        Assert.Null(r.FormValue("getPrioList"));

        // a short request is kept as it came
        await ServerClient.PostAsync(client, server.Url(MakerPaths.Rating), ("stars", "5"));
        var small = server.Requests.ForPath(MakerPaths.Rating).Single();
        Assert.False(small.Truncated);
        Assert.Equal("5", small.FormValue("stars"));
    }

    // (query of a script request, the reason the answer names)
    public static TheoryData<string, string> Refused => new()
    {
        { "status=99", "status must be between 100 and 599" },
        { "status=600", "status must be between 100 and 599" },
        { "status=0", "status must be between 100 and 599" },
        { "status=-302", "status must be between 100 and 599" },
        { "status=2147483647", "status must be between 100 and 599" },
        { "status=302&location=" + Uri.EscapeDataString("http://a/\r\nSet-Cookie: x=1"), "must not hold control characters" },
        { "status=302&location=" + Uri.EscapeDataString("http://a/\n"), "must not hold control characters" },
        { "status=302&location=" + Uri.EscapeDataString("http://a/\u001b[2J"), "must not hold control characters" },
        { "status=302&location=" + Uri.EscapeDataString("http://a/\0"), "must not hold control characters" },
        // inside the range but no final answer: the client would wait for ever
        { "status=100", "a 1xx status cannot end an answer" },
        { "status=199", "a 1xx status cannot end an answer" },
        { "delayMs=-1", "delayMs must not be negative" },
        { "times=0", "times must be positive" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task The_test_api_refuses_answers_that_cannot_be_sent(string query, string reason)
    {
        using var server = LocalServerFixture.Start(new AdServerOptions());
        using var client = ServerClient.Create();
        // The query is appended as it stands, so the table's rows must already be percent-encoded.
        using var set = await client.PostAsync(server.Url("/_test/script?path=" + Uri.EscapeDataString(MakerPaths.Rating) + "&" + query), null);
        Assert.Equal(HttpStatusCode.BadRequest, set.StatusCode);
        Assert.Contains(reason, await set.Content.ReadAsStringAsync());

        // nothing was scripted: the path answers as it always does
        Assert.Equal((HttpStatusCode.OK, "ok"), await ServerClient.PostAsync(client, server.Url(MakerPaths.Rating)));
    }

    [Theory]
    [InlineData(200)]
    [InlineData(599)]
    [InlineData(302)]
    public async Task Statuses_at_the_edges_of_the_range_are_scripted_and_answered(int status)
    {
        using var server = LocalServerFixture.Start(new AdServerOptions());
        using var client = ServerClient.Create();
        string location = Uri.EscapeDataString(server.Url(MakerPaths.MoreApps));
        // The location goes along with 200 and 599 too, so the header check below covers more than
        // redirects.
        using (var set = await client.PostAsync(server.Url($"/_test/script?path={Uri.EscapeDataString(MakerPaths.Rating)}&status={status}&location={location}"),
                   new StringContent("scripted")))
            Assert.Equal(HttpStatusCode.OK, set.StatusCode);

        // Turns an answer that never completes into a failure after 10 seconds.
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        using var response = await client.PostAsync(server.Url(MakerPaths.Rating), ServerClient.Form(ServerClient.AppQuery), cancel.Token);
        // Seeing 302 needs a client that does not follow redirects; otherwise the target's status
        // would arrive here.
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(server.Url(MakerPaths.MoreApps), response.Headers.Location?.ToString());
    }

    [Fact]
    public void The_script_refuses_the_same_answers_in_process()
    {
        var script = new AnswerScript();
        Assert.Throws<ArgumentException>(() => script.Set("/a", ScriptedAnswer.WithStatus(600)));
        Assert.Throws<ArgumentException>(() => script.Set("/a", ScriptedAnswer.Redirect("http://a/\r\nX: y")));
        Assert.Throws<ArgumentException>(() => script.Set("/a", new ScriptedAnswer { Headers = new Dictionary<string, string> { ["Bad Name"] = "v" } }));
        Assert.Throws<ArgumentException>(() => script.Set("/a", new ScriptedAnswer { Times = 0 }));
        // A 204 answer has no body by definition, so one with text cannot be sent.
        Assert.Throws<ArgumentException>(() => script.Set("/a", new ScriptedAnswer { Status = 204, Body = "x" }));
        Assert.Throws<ArgumentException>(() => script.Set("/a", new ScriptedAnswer { Status = 101 }));
        script.Set("/a", ScriptedAnswer.Redirect("http://a/b?c=d"));
        // These last two calls pass by not throwing: line breaks and escape characters are refused
        // in headers, not in a body.
        script.Set("/a", ScriptedAnswer.Text("a body may hold\r\nanything\u001b"));
    }

    [Fact]
    public async Task Logged_request_lines_show_control_characters_escaped()
    {
        var log = new StringWriter();
        using var server = LocalServerFixture.Start(new AdServerOptions { LogRequests = true, LogWriter = log });
        using var client = ServerClient.Create();
        // percent-encoded in the address, decoded by the server into the path it logs
        using (await client.GetAsync(server.Url("/x%0D%0A12:00:00.000%20GET%20forged%1B%5B2J%07" + "?q=%0D%0A")))
        { }
        using (await client.GetAsync(server.Url("/" + new string('p', 5000))))
        { }

        // the line is written once the answer has gone out: wait for it
        string[] lines = [];
        // On a timeout the loop just ends, and the count check below reports the failure.
        for (var wait = System.Diagnostics.Stopwatch.StartNew(); lines.Length < 2 && wait.Elapsed < TimeSpan.FromSeconds(10); Thread.Sleep(10))
        {
            string text;
            // The lock keeps the read apart only from writes that lock this same writer.
            lock (log) text = log.ToString();
            lines = text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        }
        // A raw line break from the path would split its entry and raise this count.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
        // The path is decoded and then escaped, so %1B%5B becomes \x1B[, while the query keeps its
        // percent-encoding as received.
        Assert.Contains(lines, l => l.Contains(@"/x\r\n12:00:00.000 GET forged\x1B[2J\x07?q=%0D%0A -> 404", StringComparison.Ordinal));
        string longLine = Assert.Single(lines, l => l.Contains("/ppp", StringComparison.Ordinal));
        Assert.True(longLine.Length < 700, "a long path is not cut: " + longLine.Length);
    }
}
