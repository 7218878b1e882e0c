/*
 * Checks what happens to the network slots outside a normal show: which ones the start-up list
 * leaves on, what their load requests carry, how they reload, and when the watchdog gives up.
 * Global settings, device values and the start-up list are put in place before StartAds when the
 * start-up has to see them, and the results are read from the player's fields, the simulated load
 * log and the list requests. Later tests stop, rotate or stall a running player and check that it
 * recovers.
 */
using CityCat.AdServer;

namespace CityCat.Game.Tests.Ads;

/// <summary>The start-up of the network slots, their loads and reloads, the age rules and the watchdog.</summary>
public sealed class SlotsAndAgeTests : AdPlayerTestBase
{
    /// <summary>
    /// Takes the latest load of the unit, so a reload replaces the first request; it throws if the
    /// unit was never loaded.
    /// </summary>
    private static AdRequest LastLoad(string unit) => AdsSimulation.Loads.Last(e => e.AdUnitId == unit).Request!;

    public static TheoryData<int, bool?, string?, string> AgeRules => new()
    {
        // years before the current one the confirmed birth year lies, child-directed tag, under-age extra, rating
        { 13, null, "true", "T" },
        { 12, true, null, "T" },
        { 11, true, null, "PG" },
        { 6, true, null, "G" },
        { 16, null, null, "T" },
        { 30, null, null, "MA" },
    };

    /// <summary>
    /// Thirteen years is the first age without the child-directed tag, and carries the under-age
    /// extra instead; twelve is the last with the tag. The rating moves on its own scale: twelve is
    /// tagged but already rated "T", while eleven is still "PG".
    /// </summary>
    [Theory]
    [MemberData(nameof(AgeRules))]
    public void Requests_follow_the_confirmed_birth_year(int yearsAgo, bool? childDirected, string? underAge, string rating)
    {
        int year = Harness_Year - yearsAgo;
        GlobalsSetup = g => { g.ageVerification = true; g.ageVerifYear = year; };
        StartupList = "admobinterstitial";
        StartAds();

        var request = LastLoad(AdmobUnit);
        Assert.Equal(childDirected, request.TagForChildDirectedTreatment);
        Assert.Equal(underAge, request.GetExtra("tag_for_under_age_of_consent"));
        Assert.Equal(rating, request.GetExtra("max_ad_content_rating"));
        Assert.Null(request.GetExtra("is_designed_for_families"));
        // The birth year, not the age, is sent with the list request.
        Assert.Equal(year.ToString(System.Globalization.CultureInfo.InvariantCulture), ListRequests[0].FormValue("y"));
    }

    /// <summary>
    /// The year comes from the test clock, so the ages in the table do not shift with the real
    /// date.
    /// </summary>
    private static int Harness_Year => CityCat.Testing.Harness.DefaultClock.Year;

    /// <summary>
    /// An unknown age counts as adult for the rating, and neither the tag nor the year is sent.
    /// </summary>
    [Fact]
    public void Without_a_birth_year_the_rating_is_for_adults()
    {
        StartupList = "admobinterstitial";
        StartAds();
        var request = LastLoad(AdmobUnit);
        Assert.Equal("MA", request.GetExtra("max_ad_content_rating"));
        Assert.Null(request.TagForChildDirectedTreatment);
        Assert.Null(ListRequests[0].FormValue("y"));
    }

    [Fact]
    public void A_child_directed_app_tags_every_request()
    {
        GlobalsSetup = g => g.TagForChildDirectedTreatment = true;
        StartupList = "admobinterstitial";
        StartAds();
        Assert.True(LastLoad(AdmobUnit).TagForChildDirectedTreatment);
    }

    /// <summary>
    /// With no list to choose among the slots, all three network switches stay as they were set.
    /// </summary>
    [Fact]
    public void A_family_app_without_age_gate_keeps_its_switches_fetches_no_list_and_marks_its_requests()
    {
        GlobalsSetup = g => g.familyApp = true;
        StartAds();

        Assert.Empty(ListRequests);
        Assert.True(Player.AdmobActive && Player.AdxActive && Player.AdmobIncentiveActive);
        Assert.Equal("true", LastLoad(AdmobUnit).GetExtra("is_designed_for_families"));
        Assert.Equal("true", LastLoad(RewardedUnit).GetExtra("is_designed_for_families"));
    }

    /// <summary>
    /// A slot named in the list comes back and one left out stays off. DONTgetPrioList is an
    /// instruction and not a slot: it clears getPrioList and leaves an empty entry in its place, so
    /// adxinterstitial keeps position 2.
    /// </summary>
    [Fact]
    public void The_start_up_list_decides_which_slots_come_back_and_may_stop_per_show_lists()
    {
        StartupList = "admobinterstitial,DONTgetPrioList,adxinterstitial";
        StartAds();

        Assert.True(Player.AdmobActive);
        Assert.True(Player.AdxActive);
        Assert.False(Player.AdmobIncentiveActive);
        Assert.False(Player.getPrioList);
        Assert.Equal(new[] { "admobinterstitial", "", "adxinterstitial" }, Player.adOrder.Take(3));
        Assert.Equal("y", ListRequests[0].FormValue("getPrioList"));
        Assert.Null(ListRequests[0].FormValue("incentive"));

        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");
        // The one request is that of the start-up, so the show made do with the order it already
        // had.
        Assert.Single(ListRequests);
    }

    /// <summary>
    /// Only the bare key switches a slot on. In the first list AdMob appears solely as
    /// admobinterstitial:300 and stays off; in the second the bare key follows and brings it back.
    /// In both cases the 300 leaves timeToWaitTillNewList at 0.
    /// </summary>
    [Theory]
    [InlineData("admobinterstitial:300,adxinterstitial", false)]
    [InlineData("admobinterstitial:300,admobinterstitial", true)]
    public void A_key_with_a_suffix_does_not_bring_its_slot_back(string list, bool admobOn)
    {
        StartupList = list;
        StartAds();
        Assert.Equal(admobOn, Player.AdmobActive);
        Assert.Equal(0f, Player.timeToWaitTillNewList);
    }

    [Fact]
    public void Offline_at_start_up_the_network_slots_stay_off()
    {
        SetOnline(false);
        StartAds();

        Assert.False(Player.AdmobActive || Player.AdxActive || Player.AdmobIncentiveActive);
        Assert.Empty(AdsSimulation.Loads);
        // The connection decides about the network slots alone; these two switches stay on without
        // it.
        Assert.True(Player.WindowsInterstitalActive && Player.ZephoraInterstitialActive);
    }

    [Fact]
    public void Slots_started_together_load_a_fifth_of_a_second_apart()
    {
        StartupList = "admobinterstitial,admobincentive,adxinterstitial";
        StartAds();

        var loads = AdsSimulation.Loads.Take(3).ToArray();
        Assert.Equal(new[] { AdmobUnit, RewardedUnit, AdxUnit }, loads.Select(l => l.AdUnitId));
        for (int i = 1; i < loads.Length; i++)
            Assert.InRange(loads[i].RealTime - loads[i - 1].RealTime, 0.18, 0.24);
    }

    /// <summary>
    /// One first load and five reloads make six loads. The counter stops at 5, and the five seconds
    /// leave room for a seventh load to show up if the limit were not kept.
    /// </summary>
    [Theory]
    [InlineData(AdmobUnit)]
    [InlineData(RewardedUnit)]
    public void A_slot_that_keeps_failing_reloads_five_times(string unit)
    {
        StartupList = "admobinterstitial,admobincentive";
        // The unit never loads here, so the test waits for startUpDone itself.
        StartAds(_ => AdsSimulation.Configure(unit, new AdUnitBehaviour { Load = AdLoadOutcome.NetworkError, LatencySeconds = 0.05 }), waitForStartUp: false);
        UntilRealTime(() => Player.startUpDone, 10, "start-up");
        Advance(5f);

        Assert.Equal(6, AdsSimulation.Loads.Count(l => l.AdUnitId == unit));
        Assert.Equal(5, unit == AdmobUnit ? Player.correctErrorsTimesAdmob : Player.correctErrorsTimesAdmobIncentive);
    }

    /// <summary>
    /// The rewarded video is one instance for the whole app and survives each restart and rotation.
    /// Adding the handlers again would make every event arrive more than once, so each kind of
    /// event must have one handler.
    /// </summary>
    [Fact]
    public void The_shared_rewarded_video_gets_its_handlers_once()
    {
        StartupList = "admobincentive";
        StartAds();
        Player.AdmobIncentiveRestart();
        Player.OnRotate("Portrait");
        Player.AdmobIncentiveRestart();

        var rewarded = RewardBasedVideoAd.Instance;
        foreach (var kind in Enum.GetValues<AdEventKind>())
            Assert.Equal(1, rewarded.HandlerCount(kind));
    }

    [Fact]
    public void A_slot_without_a_unit_id_is_switched_off_with_one_warning()
    {
        StartupList = "admobinterstitial,adxinterstitial";
        StartAds(p => p.adxPublisherId = "");
        // The restart asks for the slot a second time; Assert.Single then shows that the warning
        // is not repeated.
        Player.AdxRestart();

        Assert.False(Player.AdxActive);
        Assert.Null(Player.adxInterstitial);
        Assert.Single(LogLines, l => l.Contains("no ad-unit id") && l.Contains("adxinterstitial"));
        Assert.True(Player.AdmobActive);
    }

    [Fact]
    public void Unit_ids_come_from_the_ads_settings_of_the_data_folder()
    {
        File.WriteAllText(Path.Combine(DataFolder, AdsSettings.FileName), """{"ids":{"AdPlayer.adMobPublisherId":"my-unit/interstitial"}}""");
        // Dropping the override makes the settings come from the data folder, so the file must be
        // written before and the player started after.
        AdsSettings.Override(null);
        StartAds(waitForStartUp: false);

        Assert.Equal("my-unit/interstitial", Player.adMobPublisherId);
        // The id from the file also fills the Amazon field, while the rewarded id, which the file
        // does not name, keeps its built-in value.
        Assert.Equal("my-unit/interstitial", Player.adMobPublisherIdAmazon);
        Assert.Equal("sim-unit/rewarded-main", Player.adMobIncentivePublisherId);
    }

    /// <summary>
    /// The build id chooses the unit: the Amazon and Huawei builds put their own id into
    /// adMobPublisherId, and the plain build keeps the common one.
    /// </summary>
    [Theory]
    [InlineData("com.citycat.amazon", "amazon-unit")]
    [InlineData("com.citycat.huawei", "huawei-unit")]
    [InlineData("com.citycat.runner", AdmobUnit)]
    public void A_store_build_uses_its_own_unit_id(string buildId, string expected)
    {
        GlobalsSetup = g => g.global_app_build_id = buildId;
        StartAds(p => { p.adMobPublisherIdAmazon = "amazon-unit"; p.adMobPublisherIdHuawei = "huawei-unit"; });
        Assert.Equal(expected, Player.adMobPublisherId);
    }

    /// <summary>
    /// Either limit is enough: two cores are weak despite 4096 MB, and 1024 MB is weak despite
    /// eight cores. Three cores with 1025 MB lie just above both.
    /// </summary>
    [Theory]
    [InlineData(2, 4096, true)]
    [InlineData(8, 1024, true)]
    [InlineData(3, 1025, false)]
    public void Weak_devices_are_known_by_cores_and_memory(int cores, int megabytes, bool weak)
    {
        StartAds(waitForStartUp: false);
        // The device values are changed after the start, so IsWeakDevice has to read them at each
        // call.
        PlatformBridge.device.processorCount = cores;
        PlatformBridge.device.systemMemorySize = megabytes;
        Assert.Equal(weak, Player.IsWeakDevice());
    }

    [Fact]
    public void A_weak_device_leaves_out_the_excluded_slots_and_uses_its_own_unit()
    {
        // Set before the start, because the slots are chosen and created during it.
        PlatformBridge.device.processorCount = 2;
        StartAds(p =>
        {
            p.AdxExcludeWithBadDevice = true;
            p.AdmobIncentiveExcludeWithBadDevices = true;
            p.AdmobCodeForBadDeviceAndroid = "sim-unit/weak-interstitial";
        });

        Assert.False(Player.AdxActive);
        Assert.False(Player.AdmobIncentiveActive);
        Assert.Equal("sim-unit/weak-interstitial", Player.adMobInterstitial!.AdUnitId);
    }

    /// <summary>
    /// The language picks one of three tiers, and the word in the row is turned into the number
    /// that ends the unit id: "he" is "second", so the id ends in tier2.
    /// </summary>
    [Theory]
    [InlineData("en", "first")]
    [InlineData("ja", "first")]
    [InlineData("da", "second")]
    [InlineData("he", "second")]
    [InlineData("pt", "third")]
    [InlineData("uk", "third")]
    public void The_exchange_unit_follows_the_device_language(string language, string code)
    {
        PlatformBridge.SetLanguage(language);
        StartAds(waitForStartUp: false);
        Assert.Equal("sim-unit/adx-interstitial-tier" + (code == "first" ? 1 : code == "second" ? 2 : 3), Player.adxPublisherId);
    }

    [Fact]
    public void Stopped_slots_are_made_again_by_the_next_request()
    {
        StartupList = "admobinterstitial,adxinterstitial";
        ShowList = "admobinterstitial";
        StartAds();
        Player.StopAllInterstitial();
        Assert.True(Player.adstopped);
        Assert.Null(Player.adMobInterstitial);

        Ask(VideoAds.ShowInstant);
        // There is no step after the request, so the slot has to be made again within the call
        // itself.
        Assert.False(Player.adstopped);
        Assert.NotNull(Player.adMobInterstitial);
        WaitForAnswers(); // the new slot is still loading: nothing to show yet
        UntilRealTime(() => Player.adMobInterstitial!.IsLoaded(), 5, "slot loaded");

        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");
    }

    [Fact]
    public void The_watchdog_ends_a_show_whose_ad_never_comes_back()
    {
        ShowList = "admobinterstitial";
        StartAds(p =>
        {
            p.watchdogShowSeconds = 3;
            AdsSimulation.Configure(AdmobUnit, AdsSimulation.BehaviourFor(AdmobUnit) with { Show = AdShowOutcome.CoversNeverCloses });
        });

        // The ad covers the app and stays, so neither a return nor a closed event arrives. After
        // more than the three seconds allowed, the watchdog must answer false and give the sound
        // back.
        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");
        Advance(4f);

        Assert.Equal(new[] { false }, Answers.answers.Select(a => a.Value));
        Assert.False(Player.showingAd);
        Assert.False(AudioListener.pause);
        Assert.Contains(LogLines, l => l.Contains("did not come back"));
    }

    [Fact]
    public void The_watchdog_ends_a_show_whose_list_request_hangs()
    {
        ShowList = "admobinterstitial";
        StartAds(p => p.watchdogWaitSeconds = 1);
        // Scripted after the start, so the start-up list is not delayed. The answer must come
        // within three seconds, ahead of the list at four, and so can only be the work of the
        // watchdog with its limit of one second.
        Server.Script.Set(MakerPaths.VideoPriorityList, ScriptedAnswer.Delayed(TimeSpan.FromSeconds(4)));

        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => Answers.answers.Count > 0, 3, "answer");

        Assert.False(Answers.answers[0].Value);
        Assert.False(Player.showingAd);
        // The hanging request must be gone too, or its late answer could still reach a player that
        // has moved on.
        Assert.Empty(Object.FindObjectsOfType<ZephoraWeb.ZPWeb>());
    }

    [Fact]
    public void Rotation_outside_the_start_scene_rebuilds_the_slots()
    {
        StartupList = "admobinterstitial";
        StartAds();
        var before = Player.adMobInterstitial;
        // The test leaves the start scene first, since the rebuild is expected outside it; the
        // player and its slots live on through the scene change.
        Host.LoadScene(1);
        Step(2);
        Screen.orientation = ScreenOrientation.Portrait;
        Step(2);

        // The old slot must be destroyed and not merely replaced, so that it does not go on living
        // beside the new one.
        Assert.True(before!.IsDestroyed);
        Assert.NotSame(before, Player.adMobInterstitial);
        Assert.Equal(ScreenOrientation.Portrait, Player.actualOrientation);
    }
}
