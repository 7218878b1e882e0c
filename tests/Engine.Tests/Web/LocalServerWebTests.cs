/*
 * Sends real requests through WebRequest to a server on loopback and checks both ends: the result
 * the caller sees and what the server recorded. A test scripts an answer for a path if it needs a
 * special one, posts or fetches, and polls with Wait until the request is done. NetworkTestBase
 * resets reachability, host rules and the handler around each test, because that state is shared
 * by the whole process.
 */
using CityCat.AdServer;
using CityCat.Testing;

namespace CityCat.Engine.Tests.Web;

/// <summary>The web layer against the maker's server stand-in on loopback.</summary>
[Collection(NetworkCollection.Name)]
public sealed class LocalServerWebTests : NetworkTestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own server
    /// and starts with no recorded requests.
    /// </summary>
    private readonly LocalServerFixture _server = new();

    public override void Dispose()
    {
        // The base aborts requests still running, so this comes before the server they talk to is
        // shut down.
        base.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_form_post_arrives_with_its_pairs_in_order_and_duplicates_kept()
    {
        var form = new WebForm();
        form.AddField("own_apps", "");
        form.AddField("pl", "com.example.a");
        form.AddField("app_la", "Ukrainian");
        // The repeated key checks that pairs are not merged as in a dictionary. The ampersand and
        // the non-ASCII letters only survive if the value is encoded, since a bare "&" would start
        // a new pair.
        form.AddField("pl", "Монети & ü");
        var r = Wait(WebRequest.Post(_server.Url(MakerPaths.PreAd), form));

        Assert.Null(r.error);
        var got = Assert.Single(_server.Requests.ForPath(MakerPaths.PreAd));
        Assert.Equal("POST", got.Method);
        Assert.Equal(new[] { "own_apps", "pl", "app_la", "pl" }, got.Form.Select(p => p.Key).ToArray());
        Assert.Equal(new[] { "com.example.a", "Монети & ü" }, got.FormValues("pl").ToArray());
    }

    [Fact]
    public void A_404_gives_the_status_line_in_the_error()
    {
        _server.Script.Set(MakerPaths.Rating, ScriptedAnswer.WithStatus(404));
        var r = Wait(WebRequest.Post(_server.Url(MakerPaths.Rating), new WebForm()));
        // The error is the whole status line, protocol version included, not just the number.
        Assert.Equal("HTTP/1.1 404 Not Found", r.error);
    }

    [Fact]
    public void A_rejected_certificate_gives_an_ssl_exception_text()
    {
        var r = Wait(WebRequest.Post(_server.HttpsBaseUrl + MakerPaths.PreAd, new WebForm()));
        Assert.NotNull(r.error);
        Assert.Contains("SSLException", r.error);
        // The connection fails before any request is sent, so the server has nothing on record.
        Assert.Empty(_server.Requests.ForPath(MakerPaths.PreAd));
    }

    [Fact]
    public void A_delay_beyond_the_callers_real_time_limit_is_cancelled()
    {
        _server.Script.Set(MakerPaths.VideoPriorityList, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(10)));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The limit is 0.5 s against a 10 s answer. Finishing within 5 s shows that the request
        // was cancelled and did not wait for the server.
        var r = Wait(WebRequest.Post(_server.Url(MakerPaths.VideoPriorityList), new WebForm(), timeoutSeconds: 0.5f));
        Assert.True(r.isTimedOut);
        Assert.Equal(WebRequest.TimeoutError, r.error);
        Assert.True(sw.Elapsed.TotalSeconds < 5, $"took {sw.Elapsed.TotalSeconds} s");
    }

    [Fact]
    public void A_3xx_is_not_followed()
    {
        _server.Script.Set(MakerPaths.PreAdRedirect, ScriptedAnswer.Redirect(_server.Url(MakerPaths.MoreApps), 302));
        var r = Wait(WebRequest.Post(_server.Url(MakerPaths.PreAdRedirect), new WebForm()));
        Assert.Equal("HTTP/1.1 302 Found", r.error);
        Assert.Contains("30", r.error);
        // The redirect points at this path on the same server, so following it would have left a
        // record here.
        Assert.Empty(_server.Requests.ForPath(MakerPaths.MoreApps));
    }

    [Fact]
    public void An_oversized_answer_is_refused()
    {
        _server.Script.Set(MakerPaths.HouseBanner, ScriptedAnswer.Bytes(new byte[64 * 1024], "image/png"));
        // The answer is 64 KiB and the limit 16 KiB; bytes stays null, so the caller never gets a
        // truncated body.
        var r = Wait(WebRequest.GetTexture(_server.Url(MakerPaths.HouseBanner), new WebForm(), maxBytes: 16 * 1024));
        Assert.StartsWith("Response too large", r.error);
        Assert.Null(r.bytes);
    }

    [Fact]
    public void A_texture_request_with_non_image_bytes_fails_cleanly()
    {
        // The transfer itself succeeds here, so the error has to come from decoding. The icon
        // request below shows that the same call works with a real image.
        _server.Script.Set(MakerPaths.HouseBanner, ScriptedAnswer.Text("<html>oops</html>"));
        var bad = Wait(WebRequest.GetTexture(_server.Url(MakerPaths.HouseBanner), new WebForm()));
        Assert.StartsWith("Image decode failed", bad.error);
        Assert.Null(bad.texture);

        string icon = _server.Url(MakerPaths.AppSpotIcons + AppCatalog.Apps[0].BundleId + ".png");
        var good = Wait(WebRequest.GetTexture(icon));
        Assert.Null(good.error);
        Assert.NotNull(good.texture);
        Assert.True(good.texture!.width > 1);
    }

    [Fact]
    public void Offline_gives_an_immediate_failure()
    {
        Reachability.ForceOffline();
        var r = WebRequest.Post(_server.Url(MakerPaths.AgeGate), new WebForm());
        // There is no Wait: the request must already be done when Post returns, and nothing may
        // reach the server.
        Assert.True(r.isDone);
        Assert.Equal(WebRequest.OfflineError, r.error);
        Assert.Equal(0, _server.Requests.Count);
    }

    [Fact]
    public void The_host_mapping_reaches_the_stand_in_under_the_app_name_subdomain()
    {
        // the level log posts to "http://" + app name + "." + the ad host setting
        string url = "http://citycat." + _server.HostAndPort + MakerPaths.LevelLog;
        var form = new WebForm();
        form.AddField("a", 3);
        form.AddField("g", 1);
        form.AddField("s", "start");
        // No MapHost rule is in force yet, because the base constructor cleared them; the
        // subdomain in front of the loopback address has to work without one.
        var r = Wait(WebRequest.Post(url, form));

        Assert.Null(r.error);
        var got = Assert.Single(_server.Requests.ForPath(MakerPaths.LevelLog));
        Assert.StartsWith("citycat.127.0.0.1", got.Host);

        // a named ad host mapped to the stand-in keeps its name in the Host header
        WebRequest.MapHost("*.ads.example", "127.0.0.1:" + _server.Port);
        Assert.Null(Wait(WebRequest.Post("http://citycat.ads.example" + MakerPaths.LevelLog, form)).error);
        // Index 1 because the first post went to the same path and is still on record.
        Assert.Equal("citycat.ads.example", _server.Requests.ForPath(MakerPaths.LevelLog)[1].Host);
    }
}
