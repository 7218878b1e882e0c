/*
 * Runs ZPWeb fetches against the local scripted server and checks the fields they leave behind:
 * error, the text, bytes or image result, file name and counter. A test usually scripts the answer
 * for a path, starts the fetch through Fetch, which waits for status, and compares the fields with
 * the requests the server recorded. Network failures also move the back-off moment in ZPNetwork,
 * which is shared static state, so they can make a later fetch in the same test end at once as
 * offline.
 */
using CityCat.AdServer;
using CityCat.Game;
using CityCat.Testing;
using ZephoraWeb;

namespace CityCat.Game.Tests.Services;

public sealed class ZPWebTests : ServerTest
{
    /// <summary>
    /// Each read of ZPWeb.Instance gives a separate request object, so the counter starts afresh
    /// with each Fetch. The callback may set options before it starts the retrieval. The waiting
    /// time must be longer than the limits passed to the retrieval, or the wait fails before the
    /// fetch ends.
    /// </summary>
    private ZPWeb Fetch(Action<ZPWeb> start, float realSeconds = 15f)
    {
        ZPWeb web = ZPWeb.Instance;
        start(web);
        UntilDone(() => web.status, realSeconds, "the fetch finished");
        return web;
    }

    /// <summary>
    /// The empty own_apps value is deliberate: the server must still receive that key, in this
    /// order.
    /// </summary>
    private static WebForm Form() => AppQuery.AddTo(new WebForm(), "own_apps=&app_name=citycat&r=1");

    [Fact]
    public void A_text_answer_is_the_result_with_the_last_path_segment_as_file_name()
    {
        Server.Script.Set(MakerPaths.Rating, ScriptedAnswer.Text("thanks"));
        ZPWeb web = Fetch(w => w.retrieveText(Server.Url(MakerPaths.Rating), Form(), 5f, 5f));

        Assert.Null(web.error);
        Assert.Equal("thanks", web.textResult);
        Assert.Equal("rating.pl", web.filename);
        Assert.Equal(0, web.counter);
        var got = Assert.Single(Server.Requests.ForPath(MakerPaths.Rating));
        Assert.Equal("POST", got.Method);
        Assert.Equal(new[] { "own_apps", "app_name", "r" }, got.Form.Select(p => p.Key));
    }

    /// <summary>
    /// The first two rows fail by status and carry the status line in the error. In the other three
    /// the body itself is refused, so the error is the prefix alone.
    /// </summary>
    public static TheoryData<string, ScriptedAnswer, string> Failures => new()
    {
        { "status", ScriptedAnswer.WithStatus(404), ZPWeb.ErrorPrefix + "HTTP/1.1 404 Not Found" },
        { "server error", ScriptedAnswer.WithStatus(503), ZPWeb.ErrorPrefix + "HTTP/1.1 503 Service Unavailable" },
        { "one byte", ScriptedAnswer.OneByte(), ZPWeb.ErrorPrefix },
        { "Not Found text", ScriptedAnswer.NotFoundWith200(), ZPWeb.ErrorPrefix },
        { "empty", ScriptedAnswer.Text(""), ZPWeb.ErrorPrefix },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_give_the_error_text_and_clear_the_results(string what, ScriptedAnswer answer, string expected)
    {
        Server.Script.Set(MakerPaths.Rating, answer);
        ZPWeb web = Fetch(w => w.retrieveText(Server.Url(MakerPaths.Rating), Form(), 5f, 5f));

        // A failed fetch also sets status: it means finished, not succeeded. Callers have to look
        // at error to tell the two apart.
        Assert.True(web.status, what);
        Assert.Equal(expected, web.error);
        Assert.Equal("", web.textResult);
        Assert.Equal("", web.filename);
        Assert.Equal(1, web.counter);
        Assert.True(ZPNetwork.ZPOnline(), "an HTTP answer does not count the device as offline");
    }

    /// <summary>
    /// A null in the last column means that the fetch must fail. The flag only lets "0" through; an
    /// empty body and "Not Found" are refused even with it.
    /// </summary>
    [Theory]
    [InlineData("0", false, null)]
    [InlineData("0", true, "0")]
    [InlineData("", true, null)]
    [InlineData("Not Found", true, null)]
    public void A_one_character_answer_is_received_only_by_a_fetch_that_accepts_it(string body, bool accepts, string? received)
    {
        Server.Script.Set(MakerPaths.VideoPlayedLog, ScriptedAnswer.Text(body));
        ZPWeb web = Fetch(w =>
        {
            // Set before the retrieval starts, so that the answer is judged by it.
            w.acceptsOneCharacter = accepts;
            w.retrieveText(Server.Url(MakerPaths.VideoPlayedLog), Form(), 5f, 5f);
        });

        Assert.Equal(received ?? "", web.textResult);
        Assert.Equal(received == null ? ZPWeb.ErrorPrefix : null, web.error);
    }

    [Fact]
    public void A_dropped_connection_fails_with_the_transport_text()
    {
        Server.Script.Set(MakerPaths.Rating, ScriptedAnswer.ResetConnection());
        ZPWeb web = Fetch(w => w.retrieveText(Server.Url(MakerPaths.Rating), Form(), 5f, 5f));

        Assert.StartsWith(ZPWeb.ErrorPrefix, web.error);
        // Only the presence of some text after the prefix is checked, not its wording, which comes
        // from the transport.
        Assert.True(web.error!.Length > ZPWeb.ErrorPrefix.Length, web.error);
    }

    [Fact]
    public void A_binary_answer_of_one_byte_fails_and_a_longer_one_succeeds()
    {
        Server.Script.Set(MakerPaths.Rating, ScriptedAnswer.Bytes(new byte[] { 7 }));
        // Without a form the request goes out as GET, as the last assertion shows; the fetches
        // that pass a form use POST.
        ZPWeb one = Fetch(w => w.retrieveBinary(Server.Url(MakerPaths.Rating), null, 5f, 5f));
        Assert.Equal(ZPWeb.ErrorPrefix, one.error);
        // A failed binary fetch leaves null here, while a failed text fetch leaves an empty
        // string.
        Assert.Null(one.bytesResult);

        Server.Script.Set(MakerPaths.Rating, ScriptedAnswer.Bytes(new byte[] { 7, 8, 9 }));
        ZPWeb three = Fetch(w => w.retrieveBinary(Server.Url(MakerPaths.Rating), null, 5f, 5f));
        Assert.Null(three.error);
        Assert.Equal(new byte[] { 7, 8, 9 }, three.bytesResult);
        Assert.Equal("GET", Server.Requests.ForPath(MakerPaths.Rating).Last().Method);
    }

    [Fact]
    public void An_image_answer_is_decoded_and_named_by_the_picture_file()
    {
        string url = Server.Url(MakerPaths.AppSpotIcons + "com.zephora.moonbakery.png");
        ZPWeb web = Fetch(w => w.retrieveImage(url, null, 5f, 5f));

        Assert.Null(web.error);
        Assert.NotNull(web.imageResult);
        Assert.Equal(128, web.imageResult!.width);
        Assert.Equal("com.zephora.moonbakery.png", web.filename);
    }

    [Fact]
    public void The_first_limit_runs_on_real_time_while_the_game_is_paused_and_cancels_the_request()
    {
        // The answer needs eight seconds and the first limit is one, so the fetch can only end by
        // its limit. The stopped time scale shows that the limit does not depend on game time.
        Server.Script.Set(MakerPaths.Rating, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(8)));
        Time.timeScale = 0f;
        float start = Time.realtimeSinceStartup;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        ZPWeb web = Fetch(w => w.retrieveText(Server.Url(MakerPaths.Rating), Form(), 1f, 5f));

        Assert.Equal(ZPWeb.ErrorPrefix, web.error);
        float waited = Time.realtimeSinceStartup - start;
        Assert.InRange(waited, 0.95f, 1.2f);
        // The stopwatch measures apart from the engine's clock: less than four seconds means that
        // nobody waited for the eight-second answer.
        Assert.True(sw.Elapsed.TotalSeconds < 4, $"took {sw.Elapsed.TotalSeconds} s of wall time");
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_redirect_is_followed_once_without_its_newline_and_the_second_limit_applies()
    {
        // The first answer is an address with a newline at its end, which must be cut off before
        // the address is requested. The second answer is an address too, so following it would
        // show up as a request to the rating path.
        Server.Script.Set(MakerPaths.AppSpotRedirect, ScriptedAnswer.Text(Server.Url(MakerPaths.MoreApps) + "\n"));
        Server.Script.Set(MakerPaths.MoreApps, ScriptedAnswer.Text(Server.Url(MakerPaths.Rating)));
        ZPWeb web = Fetch(w => w.retrieveText(Server.Url(MakerPaths.AppSpotRedirect), Form(), 5f, 5f));

        Assert.Null(web.error);
        Assert.Equal(Server.Url(MakerPaths.Rating), web.textResult);   // the second answer is not followed again
        // File name and form both belong to the redirect's target: the name is its last path
        // segment, and the same fields are posted to it again.
        Assert.Equal("more_apps.pl", web.filename);
        Assert.Equal(new[] { "own_apps", "app_name", "r" }, Server.Requests.ForPath(MakerPaths.MoreApps).Single().Form.Select(p => p.Key));
        Assert.Empty(Server.Requests.ForPath(MakerPaths.Rating));

        Server.Script.Set(MakerPaths.MoreApps, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(8)));
        Time.timeScale = 0f;
        float start = Time.realtimeSinceStartup;
        // The redirect itself answers at once, and the first limit is five seconds. An end before
        // 2.5 seconds therefore has to come from the second limit of one second.
        ZPWeb slow = Fetch(w => w.retrieveText(Server.Url(MakerPaths.AppSpotRedirect), Form(), 5f, 1f));
        Assert.Equal(ZPWeb.ErrorPrefix, slow.error);
        Assert.InRange(Time.realtimeSinceStartup - start, 0.95f, 2.5f);
    }

    [Fact]
    public void A_first_limit_of_zero_means_seven_seconds()
    {
        // Nine seconds is longer than the seven expected, so the answer cannot arrive first. The
        // second limit of one second plays no part without a redirect, and Fetch waits up to
        // twelve seconds to leave room for the limit.
        Server.Script.Set(MakerPaths.Rating, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(9)));
        float start = Time.realtimeSinceStartup;
        ZPWeb web = Fetch(w => w.retrieveText(Server.Url(MakerPaths.Rating), Form(), 0f, 1f), 12f);
        Assert.Equal(ZPWeb.ErrorPrefix, web.error);
        Assert.InRange(Time.realtimeSinceStartup - start, 6.95f, 7.3f);
    }

    [Fact]
    public void The_no_redirect_kind_returns_the_address_itself_newline_included()
    {
        string answer = Server.Url(MakerPaths.MoreApps) + "\n";
        Server.Script.Set(MakerPaths.PreAd, ScriptedAnswer.Text(answer));
        // The extra false turns following off, so the address comes back as plain text and no
        // request goes to it.
        ZPWeb web = Fetch(w => w.retrieveText(Server.Url(MakerPaths.PreAd), Form(), false, 5f, 5f));

        Assert.Null(web.error);
        Assert.Equal(answer, web.textResult);
        Assert.Empty(Server.Requests.ForPath(MakerPaths.MoreApps));
    }

    [Fact]
    public void A_redirect_to_a_host_that_is_not_the_makers_is_refused_and_nothing_is_sent_there()
    {
        // A second local server whose address is not in the maker settings, with its own request
        // list to prove that nothing reached it.
        using var other = LocalServerFixture.Start(new AdServerOptions());
        Server.Script.Set(MakerPaths.AppSpotRedirect, ScriptedAnswer.Text(other.Url(MakerPaths.Rating)));
        ZPWeb web = Fetch(w => w.retrieveText(Server.Url(MakerPaths.AppSpotRedirect), Form(), 5f, 5f));

        Assert.Equal(ZPWeb.ErrorPrefix + ZPWeb.RedirectRefused, web.error);
        Assert.Equal(0, other.Requests.Count);
        // The refusal must be logged, but without the form's content.
        Assert.Contains(LogLines, l => l.Contains(ZPWeb.RedirectRefused) && !l.Contains("own_apps"));
    }

    [Fact]
    public void The_first_secure_connection_failure_switches_to_the_fallback_host_and_repeats_once()
    {
        string https = "127.0.0.1:" + Server.HttpsPort;
        string twin = "fallback.127.0.0.1:" + Server.HttpsPort;
        // Both names lead to the HTTPS port, where the secure connection fails. The first failure
        // switches to the fallback and the repeat fails too, which makes the counter 2.
        MakerSettings.Use(Settings(https, twin, scheme: "https"));
        string url = "https://" + https + MakerPaths.Rating;

        ZPWeb web = Fetch(w => w.retrieveText(url, Form(), 5f, 5f));

        Assert.True(ZPWeb.isOldSSL);
        Assert.Equal("https://" + twin + MakerPaths.Rating, web.requestedUrl);   // the fall-back stays https
        Assert.StartsWith(ZPWeb.ErrorPrefix + "SSLException", web.error);       // the twin failed too: an ordinary failure
        Assert.Equal(2, web.counter);

        ZPNetwork.ZPNetworkTime = 0f;   // two network failures in a row counted the device offline
        // The caller passes the first address again, but the switch is remembered outside the
        // request object, so the fetch goes straight to the fallback. One attempt and one failure
        // give a counter of 1.
        ZPWeb next = Fetch(w => w.retrieveText(url, Form(), 5f, 5f));
        Assert.Equal("https://" + twin + MakerPaths.Rating, next.requestedUrl);
        Assert.StartsWith(ZPWeb.ErrorPrefix + "SSLException", next.error);
        Assert.Equal(1, next.counter);                                          // no second repeat
    }

    [Fact]
    public void Offline_at_the_start_finishes_at_once_without_touching_the_counter()
    {
        Reachability.ForceOffline();
        ZPWeb web = ZPWeb.Instance;
        web.retrieveText(Server.Url(MakerPaths.Rating), Form(), 5f, 5f);

        // No frame is stepped before this check, so the fetch must finish inside the call itself.
        Assert.True(web.status);
        Assert.Equal(ZPWeb.NoNetworkError, web.error);
        Assert.Equal(0, web.counter);
        Assert.Equal(0, Server.Requests.Count);
    }

    [Fact]
    public void Repeated_network_failures_count_the_device_offline_but_status_failures_do_not()
    {
        // One object is used throughout, because the counter adds up over its fetches; each has to
        // finish before the next begins.
        ZPWeb web = ZPWeb.Instance;
        Server.Script.Set(MakerPaths.Rating, ScriptedAnswer.WithStatus(500));
        for (int i = 0; i < 3; i++)
        {
            web.retrieveText(Server.Url(MakerPaths.Rating), Form(), 5f, 5f);
            UntilDone(() => web.status);
        }
        Assert.Equal(3, web.counter);
        // Zero means that no back-off was set, although the counter already stands at 3.
        Assert.Equal(0f, ZPNetwork.ZPNetworkTime);

        Server.Script.Set(MakerPaths.Rating, ScriptedAnswer.ResetConnection());
        web.retrieveText(Server.Url(MakerPaths.Rating), Form(), 5f, 5f);
        UntilDone(() => web.status);
        // With the counter already raised, a single dropped connection is enough to start the
        // back-off of thirty seconds; 29 leaves a second of slack for the time that has passed
        // since.
        Assert.True(ZPNetwork.ZPNetworkTime > Time.realtimeSinceStartup + 29f);
        Assert.False(ZPNetwork.ZPOnline());
    }

    [Fact]
    public void Destroying_the_request_object_cancels_the_fetch()
    {
        Server.Script.Set(MakerPaths.Rating, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(8)));
        ZPWeb web = ZPWeb.Instance;
        web.retrieveText(Server.Url(MakerPaths.Rating), Form(), 5f, 5f);
        // Waits until the server has the request, so that the object is destroyed in the middle of
        // a fetch and not before it.
        UntilDone(() => Server.Requests.Count == 1);
        web.destroyInstance();
        Step(2);

        // The variable still holds a reference; the engine's own comparison reports a destroyed
        // object as null, which Assert.Null would not see.
        Assert.True(web == null);
        Assert.False(GameObject.Find(ZPWeb.ObjectName));
    }

    [Fact]
    public void A_request_kept_across_scene_loads_survives_one()
    {
        ZPWeb kept = ZPWeb.Instance;
        // The last argument, true, keeps this object through a scene load. The second fetch leaves
        // it out and is destroyed with its scene.
        kept.retrieveText(Server.Url(MakerPaths.Rating), Form(), 5f, 5f, true);
        ZPWeb dropped = ZPWeb.Instance;
        dropped.retrieveText(Server.Url(MakerPaths.Rating), Form(), 5f, 5f);
        SceneManager.LoadScene("Other");
        Step(2);

        Assert.True(kept != null);
        Assert.True(dropped == null);
        // Surviving is not enough: the kept fetch must also go on and finish without an error
        // after the load.
        UntilDone(() => kept.status);
        Assert.Null(kept.error);
    }
}
