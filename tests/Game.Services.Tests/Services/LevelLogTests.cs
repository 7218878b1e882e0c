/*
 * Checks the level log that the game posts to its server: the address, the order of the form
 * fields, and what happens offline, on destruction and on a slow answer. ZephoraLevelLogs.Get
 * finds or makes the one log object, makeLog starts a post, and the local test server records what
 * arrives. Posts finish over later frames, so the tests wait with UntilDone before they read a
 * request. pendingCount shows whether a post is still under way.
 */
using CityCat.AdServer;
using CityCat.Game;

namespace CityCat.Game.Tests.Services;

public sealed class LevelLogTests : ServerTest
{
    [Fact]
    public void A_log_posts_level_group_status_then_the_query_to_the_app_names_subdomain()
    {
        var global = new GameObject(GlobalVariables.ObjectName).AddComponent<GlobalVariables>();
        global.global_app_name = "citycat";
        // The query holds two edge cases: "own_apps=" has an empty value and is kept, while
        // "=skipped" has no key and is dropped.
        global.global_app_query = "own_apps=&app_ver=1.0&=skipped&app_la=German";

        ZephoraLevelLogs.Get().makeLog(12, 3, "won");
        UntilDone(() => Server.Requests.ForPath(ZephoraLevelLogs.LogPath).Count == 1);

        var got = Server.Requests.ForPath(ZephoraLevelLogs.LogPath).Single();
        Assert.Equal("POST", got.Method);
        // The app name is put in front of the configured host, and the port stays at the end.
        Assert.Equal("citycat.127.0.0.1:" + Server.Port, got.Host);
        // The order is checked too: level, group and status first, then the query's pairs as they
        // stood.
        Assert.Equal(new[] { "a=12", "g=3", "s=won", "own_apps=", "app_ver=1.0", "app_la=German" },
            got.Form.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void Without_the_global_object_the_sample_name_and_query_stand_in()
    {
        ZephoraLevelLogs.Get().makeLog(1, 0, "start");
        UntilDone(() => Server.Requests.ForPath(ZephoraLevelLogs.LogPath).Count == 1);

        var got = Server.Requests.ForPath(ZephoraLevelLogs.LogPath).Single();
        Assert.Equal("sampleapp.127.0.0.1:" + Server.Port, got.Host);
        // The app_name field comes from the sample query, so this shows that the query was
        // replaced as well as the host name.
        Assert.Equal("sampleapp", got.FormValue("app_name"));
    }

    [Fact]
    public void Offline_sends_nothing()
    {
        Reachability.ForceOffline();
        ZephoraLevelLogs.Get().makeLog(1, 0, "start");
        Step(30);
        // The network comes back and more frames run, so a log that had merely been queued while
        // offline would show up now. It must be dropped instead.
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        Step(30);
        Assert.Equal(0, Server.Requests.Count);
    }

    [Fact]
    public void Destroying_the_log_object_cancels_its_posts()
    {
        Server.Script.Set(MakerPaths.LevelLog, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(40)));
        var logs = ZephoraLevelLogs.Get();
        logs.makeLog(1, 0, "slow");
        // Waits until the server has the request, so that the destruction hits a post in flight
        // and not one that has yet to start.
        UntilDone(() => Server.Requests.Count == 1);
        Object.DestroyImmediate(logs.gameObject);
        Assert.Equal(0, logs.pendingCount);
    }

    [Fact]
    public void The_log_object_is_found_again_by_name_and_survives_scene_loads_from_its_creation()
    {
        // Get turns the given object into the log object and renames it, which is how the second
        // call can find it by name.
        var template = new GameObject("log template");
        ZephoraLevelLogs first = ZephoraLevelLogs.Get(template);
        Assert.Equal(ZephoraLevelLogs.ObjectName, first.gameObject.name);
        SceneManager.LoadScene("Other");
        Step(2);

        Assert.True(first != null);
        Assert.Same(first, ZephoraLevelLogs.Get(template));
        Assert.Single(Object.FindObjectsOfType<ZephoraLevelLogs>());
    }

    /// <summary>
    /// LogUrl reads the settings in force, so each case installs its own before asking. An empty
    /// scheme falls to https; only an explicit "http" gives plain http.
    /// </summary>
    [Fact]
    public void The_log_goes_over_https_unless_a_setting_says_http()
    {
        MakerSettings.Use(Settings("ads.example", scheme: "https"));
        Assert.Equal("https://citycat.ads.example/android/ad/pread/a.pl", ZephoraLevelLogs.LogUrl("citycat"));
        MakerSettings.Use(Settings("ads.example", scheme: ""));
        Assert.StartsWith("https://", ZephoraLevelLogs.LogUrl("citycat"));
        MakerSettings.Use(Settings("ads.example", scheme: "http"));
        Assert.StartsWith("http://", ZephoraLevelLogs.LogUrl("citycat"));
    }

    [Fact]
    public void A_log_that_takes_too_long_is_cancelled_within_the_limit()
    {
        Server.Script.Set(MakerPaths.LevelLog, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(40)));
        var logs = ZephoraLevelLogs.Get();
        Assert.Equal(30f, logs.postLimit);
        // Set before makeLog so that this post runs under the short limit. The answer takes 40
        // seconds, so only the cancellation can clear it within the 5 seconds allowed below.
        logs.postLimit = 1f;
        logs.makeLog(1, 0, "slow");
        UntilDone(() => Server.Requests.Count == 1);
        // Makes sure the post is still pending; otherwise the wait below could pass without any
        // cancellation.
        Assert.True(LogsPending(logs));
        UntilDone(() => !LogsPending(logs), 5f, "the post gave up");
    }

    private static bool LogsPending(ZephoraLevelLogs logs) => logs.pendingCount > 0;
}
