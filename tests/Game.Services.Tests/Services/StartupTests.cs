/*
 * Starts the game from build entry 0 against a local scripted server and checks what the start-up
 * does: the form it posts, its mode, the stored keys and the scene it reaches. A test first sets
 * server answers, preferences or reachability, then calls StartAt0, then steps frames until a
 * condition holds. The mode depends on the GlobalVariables object: a start without one runs as
 * "pread", and loading scene 0 again while it lives runs as "postad".
 */
using CityCat.AdServer;
using CityCat.Game;
using CityCat.Game.Content;
using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.Services;

public sealed class StartupTests : ServerTest
{
    /// <summary>
    /// The order counts, because the form check compares sequences: these nineteen keys come first,
    /// then r_adtype and pl, twenty-one in total.
    /// </summary>
    private static readonly string[] QueryKeys =
    {
        "own_apps", "app_ver", "app_name", "app_id", "app_la", "build_fingerprint", "build_model", "build_brand", "app_code",
        "user_id", "sysos", "cpus", "smemory", "gmemory", "vazp", "vaam", "vazpva", "vawa", "vagps",
    };

    /// <summary>The game's build list, with a change to the start-up controller before it wakes.</summary>
    private void StartAt0(Action<CallJavaBridge>? setUp = null)
    {
        // The registered list is copied entry by entry so that only entry 0 can be wrapped. Names
        // and positions stay as they were, so loading by number or by name still reaches the same
        // scenes.
        var list = new BuildList();
        GameBuild.Register(list);
        var real = new BuildList();
        for (int i = 0; i < list.Count; i++)
        {
            // Declared inside the loop so that the lambda below keeps this entry's own builder.
            Action<Scene> build = list.BuilderOf(i);
            if (i == 0 && setUp != null)
                real.Add(list.NameOf(i), s =>
                {
                    // The builder has to run first, because it creates the object that the next
                    // line looks up among the scene's roots. Single throws if that object is
                    // missing or present twice.
                    build(s);
                    setUp(s.GetRootGameObjects().Single(g => g.name == CallJavaBridge.ObjectName).GetComponent<CallJavaBridge>());
                });
            else real.Add(list.NameOf(i), build);
        }
        StartGame(real, 0);
    }

    private static string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>
    /// Looked up again on each use, since loading scene 0 again builds a new controller and a kept
    /// reference would point at the old one.
    /// </summary>
    private static CallJavaBridge Bridge => GameObject.Find(CallJavaBridge.ObjectName).GetComponent<CallJavaBridge>();

    [Fact]
    public void The_first_entry_runs_in_pre_ad_mode_sends_the_query_form_and_arrives_in_the_first_game_scene()
    {
        StartAt0();
        Assert.Equal(StartScene.Name, ActiveScene);
        Assert.Equal("pread", Bridge.prePostAd);
        UntilDone(() => ActiveScene == MainMenueScene.Name, 15f, "the main menu");

        // Assert.Single also proves that the request went out just once.
        var request = Assert.Single(Server.Requests.ForPath(MakerPaths.PreAd));
        Assert.Equal("POST", request.Method);
        Assert.Equal(QueryKeys.Concat(new[] { "r_adtype", "pl" }), request.Form.Select(p => p.Key));
        Assert.Equal("l", request.FormValue("r_adtype"));
        Assert.Equal("y", request.FormValue("pl"));
        Assert.Equal("citycat", request.FormValue("app_name"));
        Assert.Equal("com.zephora.citycat", request.FormValue("app_id"));
        Assert.Equal("145.4", request.FormValue("vazp"));

        GlobalVariables global = Assert.Single(Object.FindObjectsOfType<GlobalVariables>());
        Assert.Equal(GlobalVariables.ObjectName, global.gameObject.name);
        Assert.Equal("pread", global.global_postpread);
        // The empty own_apps value keeps its key, which is why the form above still lists it
        // first.
        Assert.StartsWith("own_apps=&app_ver=1.0&app_name=citycat&", global.global_app_query);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Null(OptimizeScreen.async);   // the held-back load was released and cleared
        Assert.Contains(Analytics.events, e => e.name == "prepostAd" && e.value == "pread");
    }

    [Fact]
    public void A_second_entry_runs_in_post_ad_mode_with_the_same_global_object_and_quits()
    {
        StartAt0();
        UntilDone(() => ActiveScene == MainMenueScene.Name);
        GlobalVariables first = GlobalVariables.Find()!;
        Prefs.SetInt(RatingKeys.RatingPostad, 1); // the star panel of the way out was answered on an earlier quit

        // The GlobalVariables object from the first pass is still alive here, and that makes this
        // load a post-ad pass.
        SceneManager.LoadScene(0);
        Step(2);
        Assert.Equal("postad", Bridge.prePostAd);
        // The same single instance shows that the object outlived both scene loads and that the
        // second start made no copy.
        Assert.Same(first, Assert.Single(Object.FindObjectsOfType<GlobalVariables>()));
        Assert.Equal("postad", first.global_postpread);
        UntilDone(() => Application.isQuitRequested, 15f, "the app quits");
        Assert.Single(Server.Requests.ForPath(MakerPaths.PostAd));
        Assert.True(Bridge.dieApp);
    }

    [Fact]
    public void The_first_post_ad_pass_waits_for_the_star_panel_which_quits_once()
    {
        StartAt0();
        UntilDone(() => ActiveScene == MainMenueScene.Name);
        SceneManager.LoadScene(0);
        Step(2);
        UntilDone(() => Server.Requests.ForPath(MakerPaths.PostAd).Count > 0, 15f, "the post-ad request");
        // Three more seconds after the request give an unwanted quit time to show itself before
        // the panel is answered.
        Advance(3f);
        Assert.False(Application.isQuitRequested);
        var panel = Object.FindObjectsOfType<RateItNow>().Single();
        Assert.True(panel.postAdMode && panel.myPanel!.activeSelf);
        panel.deactivateRating("ok");
        Advance(1.2f);
        // The exact count, not just the flag, catches a second quit request within the 1.2
        // seconds.
        Assert.Equal(1, Application.quitRequestCount);
    }

    [Fact]
    public void Returning_from_the_background_makes_the_mode_pre_ad_again()
    {
        // The three-second answer holds the game in the start scene, so the controller still
        // exists while the mode is changed and the app is paused.
        Server.Script.Set(MakerPaths.PreAd, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(3)));
        StartAt0();
        Step(2);
        Bridge.prePostAd = "postad";
        Host.SetPaused(true);
        // Pausing alone leaves the mode as it was; the switch happens on the way back.
        Assert.Equal("postad", Bridge.prePostAd);
        Host.SetPaused(false);
        Assert.Equal("pread", Bridge.prePostAd);
    }

    [Fact]
    public void Offline_the_game_starts_at_once_without_requests()
    {
        Reachability.ForceOffline();
        StartAt0();
        Until(() => ActiveScene == MainMenueScene.Name, 2f, "the main menu within two seconds");
        Assert.Equal(0, Server.Requests.Count);
    }

    [Fact]
    public void A_withdrawn_start_runs_from_the_start_scene_again_and_loads_the_game_scene_again()
    {
        StartAt0();
        UntilDone(() => ActiveScene == MainMenueScene.Name);
        // Removed at once rather than at the end of the frame, so the load below finds no global
        // object and starts in pre-ad mode with a second request.
        Object.DestroyImmediate(GameObject.Find(GlobalVariables.ObjectName));
        SceneManager.LoadScene(0);
        Step(2);
        Assert.Equal("pread", Bridge.prePostAd);
        UntilDone(() => ActiveScene == MainMenueScene.Name, 15f, "the main menu again");
        Assert.Equal(2, Server.Requests.ForPath(MakerPaths.PreAd).Count);
    }

    [Fact]
    public void The_query_names_no_machine_and_no_hardware_id_and_cleans_device_texts()
    {
        // Set before the start, because the query is built from these texts during it.
        PlatformBridge.device.deviceName = "Kim's Phone (2), v1.2!";
        PlatformBridge.device.operatingSystem = "Linux 6.1 #1 SMP";
        StartAt0();
        Step(1);
        string query = GlobalVariables.Find()!.global_app_query;
        var pairs = AppQuery.Pairs(query).ToDictionary(p => p.Key, p => p.Value);

        // Letters, digits and dots stay; the apostrophe, spaces, brackets, comma and exclamation
        // mark go.
        Assert.Equal("KimsPhone2v1.2", pairs["build_model"]);
        Assert.Equal("KimsPhone2v1.2", pairs["build_brand"]);
        Assert.Equal("device:KimsPhone2v1.2.model:CityCatDesktop.type:Desktop", pairs["build_fingerprint"]);
        // "6.1 #1" loses its space and hash sign, so the digits run together as "6.11".
        Assert.Equal("Linux6.11SMP", pairs["sysos"]);
        Assert.Equal(PlatformBridge.deviceUniqueIdentifier, pairs["user_id"]);
        Assert.Matches("^[0-9a-f]{32}$", pairs["user_id"]);
        Assert.Equal("1.0", pairs["app_ver"]);
        // The product's own name is taken out first, so a machine whose name is part of "CityCat"
        // does not fail the check.
        Assert.DoesNotContain(Environment.MachineName, query.Replace("CityCat", ""), StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(LogLines, l => l.Contains("user_id"));
    }

    /// <summary>
    /// A stored 0 means that the key is not written at all. In the second row 1990 has no consent
    /// beside it, so year and confirmed year both end at 0; in the last row 1900 is confirmed
    /// although consent stays 0.
    /// </summary>
    public static TheoryData<string, bool, bool, int, int, int, int, int> AgeKeyCases => new()
    {
        // case, child-directed, skip the gate, stored year, stored consent, expected year, expected consent, expected confirmed year
        { "child-directed stores four years back", true, false, 0, 0, 2022, 1, 2022 },
        { "a year without consent is discarded", false, false, 1990, 0, 0, 0, 0 },
        { "a year with consent stays", false, false, 1990, 1, 1990, 1, 1990 },
        { "no gate stores 1900", false, true, 0, 0, 1900, 0, 1900 },
    };

    [Theory]
    [MemberData(nameof(AgeKeyCases))]
    public void The_stored_age_keys_are_examined_before_the_first_frame(string what, bool child, bool noGate, int year, int consent,
        int expectedYear, int expectedConsent, int confirmed)
    {
        if (year != 0) Prefs.SetInt(StartupKeys.AgeVerification, year);
        if (consent != 0) Prefs.SetInt(StartupKeys.ConsentSet, consent);
        StartAt0(b => { b.TagForChildDirectedTreatment = child; b.noAgeGateShow = noGate; });
        Step(1);
        GlobalVariables global = GlobalVariables.Find()!;
        // Assert.True is used because it takes a message, so a failure names the row.
        Assert.True(expectedYear == Prefs.GetInt(StartupKeys.AgeVerification), what);
        Assert.Equal(expectedConsent, Prefs.GetInt(StartupKeys.ConsentSet));
        // The stored keys are checked after one step, but the confirmed year only once the main
        // menu is reached.
        UntilDone(() => ActiveScene == MainMenueScene.Name);
        Assert.Equal(confirmed, global.ageVerifYear);
    }

    [Fact]
    public void The_version_label_and_defaults_come_from_the_packed_text_and_the_warnings()
    {
        Reachability.ForceOffline();
        StartAt0(b => { b.myAppName = ""; b.myBundleIdentifierAndroid = ""; b.myBundleVersionCode = 0; });
        Step(1);
        Assert.Equal("1.0.0", Bridge.ZGPVersion);
        Assert.Equal("145.4", Bridge.versionPatch);
        Assert.Equal("test", GlobalVariables.Find()!.global_app_name);
        Assert.Equal("com.zephora.testapp", GlobalVariables.Find()!.global_app_build_id);
        Assert.Contains(LogLines, l => l.Contains("NO myBundleIdentifierAndroid in CallJavaBridge FOUND!!!!"));
        Assert.Contains(LogLines, l => l.Contains("NO myAppName in CallJavaBridge FOUND!!!!"));
        Assert.Contains(LogLines, l => l.Contains("NO myBundleVersionCode in CallJavaBridge FOUND!!!!"));
        // The fallback of 5 would come back if the key were unset, so 0 proves that the start-up
        // wrote it.
        Assert.Equal(0, Prefs.GetInt(StartupKeys.RatingNoMoreSession, 5));
    }

    [Fact]
    public void Back_leaves_the_start_screen()
    {
        // The answer takes five seconds and the wait below allows two, so only the Escape key can
        // explain the early arrival.
        Server.Script.Set(MakerPaths.PreAd, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(5)));
        StartAt0();
        Step(3);
        Input.KeyDown(KeyCode.Escape);
        Step(1);
        Input.KeyUp(KeyCode.Escape);
        Until(() => ActiveScene == MainMenueScene.Name, 2f, "the main menu after Back");
    }
}
