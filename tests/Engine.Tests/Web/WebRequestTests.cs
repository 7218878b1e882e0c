/*
 * Exercises WebRequest against a real loopback server: form encoding, status and transport errors,
 * time and size limits, cancelling, host mapping, text decoding and textures. A typical test
 * scripts a path on _server, sends a request, lets Wait run it to its end, then checks both the
 * result and what the server recorded. Tests that expect an immediate result leave out Wait on
 * purpose, because being done on return is what they prove. Some change static state of WebRequest
 * or Reachability, which outlasts a single request.
 */
using System.Text;

namespace CityCat.Engine.Tests.Web;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the handler,
/// host rules, forced reachability and request registry are static.
/// </summary>
[Collection(NetworkCollection.Name)]
public sealed class WebRequestTests : NetworkTestBase
{
    // a 1x1 red PNG
    internal static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with no routes
    /// and an empty request queue.
    /// </summary>
    private readonly TinyHttpServer _server = new();

    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_form_post_arrives_with_its_pairs_in_order_and_duplicates_kept()
    {
        _server.On("/android/ad/pread/pread.pl", TinyHttpServer.Answer.Text("ok"));
        var form = new WebForm();
        form.AddField("own_apps", "");
        form.AddField("pl", "first");
        form.AddField("app_la", "German");
        form.AddField("pl", "Münzen & §");
        form.AddField("a", 3);

        var r = Wait(WebRequest.Post(_server.BaseUrl + "/android/ad/pread/pread.pl", form));

        Assert.Null(r.error);
        Assert.Equal("ok", r.text);
        var got = Assert.Single(_server.Requests);
        Assert.Equal("POST", got.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", got.ContentType);
        // The second "pl" stays in its place instead of replacing the first, and the empty value
        // keeps its "own_apps=". Values are encoded as UTF-8: the space becomes +, & becomes %26,
        // ü becomes %C3%BC and § becomes %C2%A7.
        Assert.Equal("own_apps=&pl=first&app_la=German&pl=M%C3%BCnzen+%26+%C2%A7&a=3", got.BodyText);
    }

    [Fact]
    public void Without_a_form_the_request_is_a_get()
    {
        _server.On("/android/ad/appspot/appspot_list.pl", TinyHttpServer.Answer.Text("60,a,b"));
        // The null form is what selects GET. The query must reach the server in Target, though the
        // route matches on the path alone.
        var r = Wait(WebRequest.Send(_server.BaseUrl + "/android/ad/appspot/appspot_list.pl?x=1", null));
        Assert.Null(r.error);
        Assert.Equal(200, r.responseCode);
        Assert.Equal("HTTP/1.1 200 OK", r.statusLine);
        var got = Assert.Single(_server.Requests);
        Assert.Equal("GET", got.Method);
        Assert.Equal("/android/ad/appspot/appspot_list.pl?x=1", got.Target);
        Assert.Empty(got.Body);
    }

    [Theory]
    [InlineData("HTTP/1.1 404 Not Found", "HTTP/1.1 404 Not Found")]
    [InlineData("HTTP/1.1 500 Internal Server Error", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("HTTP/1.1 503 Busy Right Now", "HTTP/1.1 503 Busy Right Now")]
    [InlineData("HTTP/1.1 302 Found", "HTTP/1.1 302 Found")]
    [InlineData("HTTP/1.1 301 Moved Permanently", "HTTP/1.1 301 Moved Permanently")]
    public void A_status_failure_gives_the_status_line_and_redirects_are_not_followed(string sent, string expected)
    {
        var answer = TinyHttpServer.Answer.Text("body");
        answer.StatusLine = sent;
        // Sent with each status, so the 301 and 302 cases offer a target that would really answer
        // if the client followed it.
        answer.Headers.Add($"Location: {_server.BaseUrl}/elsewhere");
        _server.On("/script.pl", answer);
        _server.On("/elsewhere", TinyHttpServer.Answer.Text("should not be reached"));

        var r = Wait(WebRequest.Post(_server.BaseUrl + "/script.pl", new WebForm()));

        Assert.Equal(expected, r.error);
        // The code is the second word of the status line: "HTTP/1.1 404 Not Found" gives 404.
        Assert.Equal(int.Parse(expected.Split(' ')[1]), r.responseCode);
        // One recorded request proves that /elsewhere was not fetched.
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void A_rejected_certificate_gives_an_ssl_exception_text()
    {
        using var tls = new TinyHttpServer(tls: true);
        tls.On("/x", TinyHttpServer.Answer.Text("secret"));
        var r = Wait(WebRequest.Get(tls.BaseUrl + "/x"));
        Assert.NotNull(r.error);
        Assert.StartsWith("SSLException", r.error);
        Assert.Equal("", r.text);
        // The connection fails during the TLS handshake, before the server can read a request, so
        // the path and its answer never come into play.
        Assert.Empty(tls.Requests);
    }

    [Fact]
    public void Transport_failures_give_the_transport_message()
    {
        // Stopping the server frees its port, so the connection finds no listener. With no
        // response at all, responseCode stays 0 and the error holds no status line.
        int port = _server.Port;
        _server.Dispose();
        var r = Wait(WebRequest.Get($"http://127.0.0.1:{port}/x"));
        Assert.False(string.IsNullOrEmpty(r.error));
        Assert.DoesNotContain("HTTP/", r.error);
        Assert.DoesNotContain("SSLException", r.error);
        Assert.Equal(0, r.responseCode);
    }

    [Fact]
    public void A_reset_connection_fails_without_an_http_status()
    {
        // Unlike the closed port above, the connection is accepted and the request read before it
        // breaks off.
        _server.On("/reset", new TinyHttpServer.Answer { Reset = true });
        var r = Wait(WebRequest.Get(_server.BaseUrl + "/reset"));
        Assert.False(string.IsNullOrEmpty(r.error));
        Assert.DoesNotContain("HTTP/", r.error);
    }

    [Fact]
    public void A_delay_beyond_the_time_limit_is_cancelled()
    {
        _server.On("/slow", new TinyHttpServer.Answer { DelayMs = 5000, Body = "late"u8.ToArray() });
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var r = Wait(WebRequest.Get(_server.BaseUrl + "/slow", timeoutSeconds: 0.3f));
        Assert.True(r.isTimedOut);
        Assert.Equal(WebRequest.TimeoutError, r.error);
        // The answer would take 5 s, so finishing in under 4 s shows that the 0.3 s limit ended
        // the wait; the wide margin allows for slow machines.
        Assert.True(sw.Elapsed.TotalSeconds < 4, $"took {sw.Elapsed.TotalSeconds} s");
        // A timed-out request must also leave the registry, or finished requests would pile up
        // there.
        Assert.Equal(0, WebRequestRegistry.Count);
    }

    [Fact]
    public void Dispose_cancels_a_request_in_flight()
    {
        _server.On("/slow", new TinyHttpServer.Answer { DelayMs = 5000 });
        var r = WebRequest.Get(_server.BaseUrl + "/slow");
        Assert.False(r.isDone);
        Assert.Equal(1, WebRequestRegistry.Count);
        // No Wait follows: Dispose itself must mark the request done, set its error and take it
        // out of the registry before it returns.
        r.Dispose();
        Assert.True(r.isDone);
        Assert.Equal(WebRequest.AbortedError, r.error);
        Assert.Equal(0, WebRequestRegistry.Count);
    }

    /// <summary>
    /// With a length header the client can refuse from the headers; without one it can notice the
    /// excess only while reading the body. Both must give the same error.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_oversized_answer_is_refused(bool withoutLength)
    {
        _server.On("/big", new TinyHttpServer.Answer { Body = new byte[5000], OmitLength = withoutLength });
        var r = Wait(WebRequest.Get(_server.BaseUrl + "/big", maxBytes: 1000));
        Assert.StartsWith("Response too large", r.error);
        Assert.Null(r.bytes);

        // The limit is inclusive: 5000 bytes pass when maxBytes is 5000.
        var fits = Wait(WebRequest.Get(_server.BaseUrl + "/big", maxBytes: 5000));
        Assert.Null(fits.error);
        Assert.Equal(5000, fits.bytes!.Length);
    }

    [Fact]
    public void Offline_gives_an_immediate_failure_without_a_request()
    {
        Reachability.ForceOffline();
        var r = WebRequest.Post(_server.BaseUrl + "/x", new WebForm());
        Assert.True(r.isDone);
        Assert.Equal(WebRequest.OfflineError, r.error);
        // Gives a request sent by mistake time to arrive, since an immediate check could pass too
        // early.
        Thread.Sleep(50);
        Assert.Empty(_server.Requests);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Urls_other_than_http_and_https_fail_at_once(string url)
    {
        // No Wait, because the URL must be refused within the call itself. The cases cover other
        // schemes, text that is no URL, and an empty string.
        var r = WebRequest.Get(url);
        Assert.True(r.isDone);
        Assert.StartsWith("Invalid URL", r.error);
    }

    [Fact]
    public void A_mapped_host_reaches_the_local_server_with_its_own_host_header()
    {
        _server.On("/android/ad/pread/a.pl", TinyHttpServer.Answer.Text("logged"));
        // Only the connection target changes. The Host header must keep the name from the URL,
        // including the port, as the last assertion shows.
        WebRequest.MapHost("*.ads.example", "127.0.0.1");

        var mapped = Wait(WebRequest.Post($"http://citycat.ads.example:{_server.Port}/android/ad/pread/a.pl", new WebForm()));
        // the app-name sub-domain of a loopback host setting needs no rule
        var loopback = Wait(WebRequest.Post($"http://citycat.127.0.0.1:{_server.Port}/android/ad/pread/a.pl", new WebForm()));

        Assert.Null(mapped.error);
        Assert.Null(loopback.error);
        Assert.Equal(new[] { $"citycat.ads.example:{_server.Port}", $"citycat.127.0.0.1:{_server.Port}" },
            _server.Requests.Select(q => q.Host).ToArray());
    }

    [Fact]
    public void Text_is_decoded_with_the_named_charset_or_utf8()
    {
        // Latin-1 writes ü as the single byte FC, which is not valid UTF-8, so the text comes out
        // right only if the named charset is used.
        _server.On("/latin", new TinyHttpServer.Answer { Body = Encoding.Latin1.GetBytes("Münzen"), ContentType = "text/plain; charset=iso-8859-1" });
        // No charset is named here, so UTF-8 must be assumed. The leading byte order mark must be
        // dropped, or the first piece would not equal "name".
        _server.On("/utf8", new TinyHttpServer.Answer { Body = Encoding.UTF8.GetBytes("\uFEFFname§x§http://a/p.png"), ContentType = "text/plain" });
        Assert.Equal("Münzen", Wait(WebRequest.Get(_server.BaseUrl + "/latin")).text);
        Assert.Equal(new[] { "name", "x", "http://a/p.png" }, Wait(WebRequest.Get(_server.BaseUrl + "/utf8")).text.Split('§'));
    }

    [Theory]
    [InlineData("html", "Image decode failed")]
    [InlineData("truncated", "Image decode failed")]
    [InlineData("empty", "Image decode failed")]
    [InlineData("huge", "Image too large")]
    public void A_texture_request_with_non_image_bytes_fails_cleanly(string kind, string expected)
    {
        byte[] body = kind switch
        {
            "html" => "<html>not a picture</html>"u8.ToArray(),
            "truncated" => TinyPng[..45],
            "empty" => Array.Empty<byte>(),
            _ => HugePngHeader(),
        };
        _server.On("/icon.png", new TinyHttpServer.Answer { Body = body, ContentType = "image/png" });

        var bad = Wait(WebRequest.GetTexture(_server.BaseUrl + "/icon.png"));

        Assert.StartsWith(expected, bad.error);
        Assert.Null(bad.texture);
    }

    [Fact]
    public void A_texture_request_decodes_the_picture_when_it_is_done()
    {
        _server.On("/media/ok.png", new TinyHttpServer.Answer { Body = TinyPng, ContentType = "image/png" });
        // The texture takes its name from the last part of the path, without the query:
        // "/media/ok.png?v=2" gives "ok.png".
        var good = Wait(WebRequest.GetTexture(_server.BaseUrl + "/media/ok.png?v=2"));
        Assert.Null(good.error);
        Assert.NotNull(good.texture);
        Assert.Equal((1, 1), (good.texture!.width, good.texture.height));
        Assert.Equal("ok.png", good.texture.name);
        Assert.Equal(TinyPng, good.bytes);
    }

    /// <summary>
    /// Answers in memory with 200 and "canned", and notes method and URL so that a test can see
    /// what would have gone out.
    /// </summary>
    private sealed class CannedHandler : HttpMessageHandler
    {
        public readonly List<string> Seen = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Seen.Add(request.Method + " " + request.RequestUri);
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("canned") });
        }
    }

    [Fact]
    public void An_injected_handler_answers_every_request_until_it_is_removed()
    {
        var canned = new CannedHandler();
        WebRequest.UseHandler(canned);
        var r = Wait(WebRequest.Post("https://ads.example/android/ad/pread/pread.pl", new WebForm()));
        Assert.Null(r.error);
        Assert.Equal("canned", r.text);
        Assert.Equal(new[] { "POST https://ads.example/android/ad/pread/pread.pl" }, canned.Seen.ToArray());

        // The handler is static, so it must be removed before a request can reach the real server
        // again, here and in later tests.
        WebRequest.UseHandler(null);
        _server.On("/x", TinyHttpServer.Answer.Text("real"));
        Assert.Equal("real", Wait(WebRequest.Get(_server.BaseUrl + "/x")).text);
    }

    /// <summary>The start of a PNG that claims 10000 x 10000 pixels.</summary>
    private static byte[] HugePngHeader()
    {
        // Works on a copy, because TinyPng is shared with other tests.
        byte[] b = (byte[])TinyPng.Clone();
        // 10000 as a big-endian 32-bit number: 0x27 * 256 + 0x10 = 9984 + 16. PNG keeps the width
        // at byte 16 and the height at byte 20.
        byte[] size = { 0, 0, 0x27, 0x10 };
        size.CopyTo(b, 16);
        size.CopyTo(b, 20);
        return b;
    }
}
