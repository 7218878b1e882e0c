/*
 * Exercises the ad SDK's simulation without a running engine. A test sets a unit's behaviour in
 * AdsSimulation, calls an ad object, advances time with Frame, then compares the logged event
 * names with the sequence it expects. Calls only queue their events and a later Frame delivers
 * them, so behaviour must be configured before LoadAd and events checked after a Frame.
 * Interstitials, the shared rewarded video and banners go through the same log, which some tests
 * clear after loading to look at the show phase alone. The request builder tests need neither
 * frames nor the simulation.
 */
namespace CityCat.Engine.Tests.Ads;

public sealed class AdLoadTests : AdsTestBase
{
    /// <summary>
    /// Rows hold the outcome, the events expected in the log and the failure message. The message
    /// is null both for a fill and for a load that never answers, because the failure handler does
    /// not run in either case.
    /// </summary>
    public static IEnumerable<object[]> LoadOutcomes =>
    [
        [AdLoadOutcome.Fill, new[] { "loaded" }, null!],
        [AdLoadOutcome.NoFill, new[] { "failed" }, "No fill"],
        [AdLoadOutcome.NetworkError, new[] { "failed" }, "Network Error"],
        [AdLoadOutcome.InternalError, new[] { "failed" }, "Internal error"],
        [AdLoadOutcome.NeverAnswers, new string[0], null!],
    ];

    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public void A_load_answers_after_its_latency_at_a_frame_start(AdLoadOutcome outcome, string[] events, string? message)
    {
        // Half a second is 30 frames of 1/60 s, so the 25 frames below stop short of the answer
        // and the next 10 pass it, at 35/60 = 0.58 s.
        AdsSimulation.Configure("unit-a", new AdUnitBehaviour { Load = outcome, LatencySeconds = 0.5 });
        var ad = new InterstitialAd("unit-a");
        string? failure = null;
        ad.OnAdFailedToLoad += (_, e) => failure = e.Message;
        ad.LoadAd(Request());

        Frame(25); // 0.42 s: too early
        Assert.Empty(AdsSimulation.EventNames());
        Frame(10, 1.0 / 60);
        // Ten more seconds show that an answered load does not answer a second time and that
        // NeverAnswers stays silent.
        Frame(600);
        Assert.Equal(events, AdsSimulation.EventNames());
        Assert.Equal(message, failure);
        Assert.Equal(outcome == AdLoadOutcome.Fill, ad.IsLoaded());
    }

    /// <summary>
    /// The inCall flag is true only while an SDK call is on the stack, so an event raised
    /// synchronously would be caught by Note.
    /// </summary>
    [Fact]
    public void Events_never_arrive_inside_a_call_and_come_on_the_calling_thread()
    {
        AdsSimulation.ConfigureDefault(Instant);
        var ad = new InterstitialAd("unit-a");
        var threads = new List<int>();
        bool inCall = false;
        void Note(object? s, EventArgs e)
        {
            // Checked before the thread is recorded: an event that arrives too early adds no
            // entry, so the count of 3 below fails even if the exception does not get out of the
            // SDK.
            Assert.False(inCall, "an event was delivered inside a call");
            threads.Add(Environment.CurrentManagedThreadId);
        }
        ad.OnAdLoaded += Note;
        ad.OnAdOpening += Note;
        ad.OnAdClosed += Note;

        inCall = true; ad.LoadAd(Request()); inCall = false;
        Assert.False(ad.IsLoaded());
        Frame();
        Assert.True(ad.IsLoaded());
        // Show and close follow each other with no frame between, so the opening and closed events
        // are both still pending when the calls return. With the earlier loaded event they make
        // the three recorded threads.
        inCall = true; ad.Show(); AdsSimulation.CloseShownAd(); inCall = false;
        Frame(3);
        Assert.Equal(3, threads.Count);
        Assert.All(threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void Offline_loads_fail_with_a_network_error()
    {
        // The unit itself would fill, so the failure below can only come from the forced offline
        // state.
        AdsSimulation.ConfigureDefault(Instant);
        Reachability.ForceOffline();
        var banner = new BannerView("unit-b", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(Request());
        Frame();
        Assert.Equal(["failed"], AdsSimulation.EventNames());
        Assert.Equal("Network Error", AdsSimulation.Log.Last().Detail);
        Assert.False(banner.IsVisible);
    }

    /// <summary>
    /// The retry calls LoadAd from inside the failure handler, so the SDK must accept a new load
    /// while it is delivering an event. Loads 1 and 2 fail, load 3 fills, and five frames leave
    /// room for the whole chain.
    /// </summary>
    [Fact]
    public void The_first_loads_can_be_made_to_fail_before_the_unit_fills()
    {
        AdsSimulation.Configure("unit-a", Instant with { FailFirstLoads = 2 });
        var ad = new InterstitialAd("unit-a");
        ad.OnAdFailedToLoad += (_, _) => ad.LoadAd(Request()); // the game's retry
        ad.LoadAd(Request());
        Frame(5);
        Assert.Equal(["failed", "failed", "loaded"], AdsSimulation.EventNames());
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void A_new_load_supersedes_an_unanswered_one_and_every_load_is_logged_with_its_request()
    {
        // The second load starts at 12 × 0.05 = 0.6 s, before the first could answer at 1 s. The
        // 40 frames after it last 2 s, past both 1 s and the second answer at 1.6 s, so a single
        // "loaded" proves the first load was dropped.
        AdsSimulation.ConfigureDefault(new AdUnitBehaviour { LatencySeconds = 1 });
        var ad = new InterstitialAd("unit-a");
        ad.LoadAd(new AdRequest.Builder().AddExtra("n", "1").Build());
        Frame(12, 0.05);
        ad.LoadAd(new AdRequest.Builder().AddExtra("n", "2").Build());
        Frame(40, 0.05);
        Assert.Equal(["loaded"], AdsSimulation.EventNames());
        var loads = AdsSimulation.Loads;
        Assert.Equal(["1", "2"], loads.Select(l => l.Request!.GetExtra("n")));
        // The log stamps loads with real time, compared here to three decimals. The superseded
        // load keeps its entry and its own request.
        Assert.Equal(0.6, loads[1].RealTime - loads[0].RealTime, 3);
        Assert.Equal(["interstitial"], AdsSimulation.Created.Select(c => c.AdKind));
    }

    /// <summary>
    /// Destroying drops the pending load. Afterwards IsLoaded throws, while LoadAd and Show return
    /// quietly and have no effect, so callers must not expect the same reaction from the three.
    /// </summary>
    [Fact]
    public void A_destroyed_interstitial_is_dead()
    {
        AdsSimulation.ConfigureDefault(Instant);
        var ad = new InterstitialAd("unit-a");
        int loaded = 0;
        ad.OnAdLoaded += (_, _) => loaded++;
        ad.LoadAd(Request());
        ad.Destroy();
        Frame(3);
        Assert.Equal(0, loaded);
        Assert.Throws<ObjectDisposedException>(() => ad.IsLoaded());
        ad.LoadAd(Request());
        ad.Show();
        Frame(3);
        Assert.Equal(0, loaded);
        Assert.False(AdsSimulation.IsShowingFullScreenAd);
        Assert.Contains(AdsSimulation.Log, e => e.Action == "destroy" && e.AdUnitId == "unit-a");
    }

    /// <summary>
    /// Subscriptions follow delegate rules: the same handler added twice is called twice, and one
    /// removal takes away one of them, so the count goes from 3 to 2.
    /// </summary>
    [Fact]
    public void Handlers_attached_twice_run_twice_and_are_counted()
    {
        AdsSimulation.ConfigureDefault(Instant);
        var ad = new InterstitialAd("unit-a");
        int calls = 0;
        EventHandler<EventArgs> h = (_, _) => calls++;
        ad.OnAdLoaded += h;
        ad.OnAdLoaded += h;
        // Attached last, so both calls of h have run before it throws. The exception must not
        // escape Frame, or the test would end there.
        ad.OnAdLoaded += (_, _) => throw new InvalidOperationException("a broken handler");
        Assert.Equal(3, ad.HandlerCount(AdEventKind.Loaded));
        ad.LoadAd(Request());
        Frame();
        Assert.Equal(2, calls);
        ad.OnAdLoaded -= h;
        Assert.Equal(2, ad.HandlerCount(AdEventKind.Loaded));
        Assert.Equal(0, ad.HandlerCount(AdEventKind.Closed));
    }

    /// <summary>
    /// The callback is deferred like the ad events: status is still null when Initialize returns
    /// and is filled by the next frame.
    /// </summary>
    [Fact]
    public void Initialise_answers_at_the_next_frame_with_the_configured_account_id()
    {
        InitializationStatus? status = null;
        MobileAds.Initialize(s => status = s);
        Assert.Null(status);
        Frame();
        Assert.Equal(AdsSettings.Current.AppId, status!.AppId);
        Assert.NotEmpty(status.AppId);
        Assert.True(MobileAds.IsInitialized);
    }
}

public sealed class AdShowTests : AdsTestBase
{
    /// <summary>
    /// Rows hold a label used only in the failure text, the behaviour, and the events from Show
    /// onwards. "pause" and "resume" appear only when the ad covers the app, so NeverCovers goes
    /// straight from opening to closed.
    /// </summary>
    public static IEnumerable<object[]> Interstitials =>
    [
        ["normal: resume then closed", Instant, new[] { "opening", "pause", "resume", "closed" }],
        ["closed then resume", Instant with { CloseOrder = AdCloseOrder.ClosedThenResume }, new[] { "opening", "pause", "closed", "resume" }],
        ["closed frames after resume", Instant with { CloseOrder = AdCloseOrder.ClosedFramesAfterResume, CloseFrames = 3 }, new[] { "opening", "pause", "resume", "closed" }],
        ["no closed", Instant with { CloseOrder = AdCloseOrder.NoClosed }, new[] { "opening", "pause", "resume" }],
        ["never covers", Instant with { Show = AdShowOutcome.NeverCovers }, new[] { "opening", "closed" }],
        ["covers, never closes", Instant with { Show = AdShowOutcome.CoversNeverCloses }, new[] { "opening", "pause" }],
    ];

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void A_shown_interstitial_gives_the_configured_sequence(string name, AdUnitBehaviour behaviour, string[] expected)
    {
        AdsSimulation.Configure("unit-i", behaviour);
        var ad = new InterstitialAd("unit-i");
        ad.LoadAd(Request());
        Frame();
        // Removes the "loaded" entry, so that the expected lists can start at "opening".
        AdsSimulation.ClearLog();

        ad.Show();
        // Show uses up the loaded ad at once, before a frame has passed.
        Assert.False(ad.IsLoaded());
        Frame(2);
        bool closed = AdsSimulation.CloseShownAd();
        Frame(10);

        Assert.True(expected.SequenceEqual(AdsSimulation.EventNames()), $"{name}: {string.Join(",", AdsSimulation.EventNames())}");
        // CloseShownAd reports whether it closed an ad. It is refused only for CoversNeverCloses,
        // and succeeds even for the ad that never covers.
        Assert.Equal(behaviour.Show != AdShowOutcome.CoversNeverCloses, closed);
        // The app stays paused only when a pause has no matching resume, as in the
        // CoversNeverCloses row.
        Assert.Equal(expected.Contains("pause") && !expected.Contains("resume"), AdsSimulation.IsApplicationPaused);
        // Pauses records true for a pause and false for a resume, so "pause", "resume" becomes
        // [true, false].
        Assert.Equal(expected.Where(e => e is "pause" or "resume").Select(e => e == "pause"), Pauses);
    }

    /// <summary>
    /// Only the difference between the two frame numbers is compared. CloseFrames is 3 in all the
    /// rows, yet the gap is 1, 0 and 3: the setting counts only for ClosedFramesAfterResume.
    /// </summary>
    [Theory]
    [InlineData(AdCloseOrder.ResumeThenClosed, 0, 1)]
    [InlineData(AdCloseOrder.ClosedThenResume, 0, 0)]
    [InlineData(AdCloseOrder.ClosedFramesAfterResume, 0, 3)]
    public void The_closed_event_comes_the_configured_number_of_frames_after_the_resume(AdCloseOrder order, int resumeFrame, int closedFrame)
    {
        AdsSimulation.Configure("unit-i", Instant with { CloseOrder = order, CloseFrames = 3 });
        var ad = new InterstitialAd("unit-i");
        ad.LoadAd(Request());
        Frame();
        ad.Show();
        Frame();
        AdsSimulation.CloseShownAd();
        Frame(6);
        // Single also fails if the event was logged twice or not at all.
        int resume = AdsSimulation.Log.Single(e => e.Action == "resume").Frame;
        int closed = AdsSimulation.Log.Single(e => e.Action == "closed").Frame;
        Assert.Equal(closedFrame - resumeFrame, closed - resume);
    }

    /// <summary>
    /// closeAfter is in seconds and is set against the 2 s countdown configured in the test: 3 s
    /// outlasts it, 1 s does not and forfeits a reward that would have been granted.
    /// </summary>
    public static IEnumerable<object[]> Rewarded =>
    [
        ["granted, closed after the countdown", AdRewardOutcome.Granted, 3.0, new[] { "opening", "pause", "rewarded", "resume", "closed" }],
        ["granted, closed before the countdown", AdRewardOutcome.Granted, 1.0, new[] { "opening", "pause", "resume", "closed" }],
        ["not granted", AdRewardOutcome.NotGranted, 3.0, new[] { "opening", "pause", "resume", "closed" }],
        ["granted after the close", AdRewardOutcome.GrantedAfterClose, 3.0, new[] { "opening", "pause", "resume", "closed", "rewarded" }],
    ];

    [Theory]
    [MemberData(nameof(Rewarded))]
    public void A_rewarded_video_grants_its_reward_as_configured(string name, AdRewardOutcome reward, double closeAfter, string[] expected)
    {
        AdsSimulation.Configure("unit-r", new AdUnitBehaviour { LatencySeconds = 0, CountdownSeconds = 2, Reward = reward, RewardType = "keys", RewardAmount = 3 });
        // The rewarded video is one shared object, so the unit id goes to LoadAd and not to a
        // constructor.
        var video = RewardBasedVideoAd.Instance;
        Reward? got = null;
        video.OnAdRewarded += (_, r) => got = r;
        video.LoadAd(Request(), "unit-r");
        Frame();
        Assert.True(video.IsLoaded());
        AdsSimulation.ClearLog();

        video.Show();
        // 3 s becomes 180 frames and 1 s becomes 60, against a countdown of 120.
        Frame((int)(closeAfter * 60));
        AdsSimulation.CloseShownAd();
        Frame(5);

        Assert.True(expected.SequenceEqual(AdsSimulation.EventNames()), $"{name}: {string.Join(",", AdsSimulation.EventNames())}");
        Assert.Equal(expected.Contains("rewarded"), got != null);
        if (got != null) Assert.Equal(("keys", 3.0), (got.Type, got.Amount));
        Assert.Same(video, RewardBasedVideoAd.Instance);
    }

    [Fact]
    public void An_ad_closes_by_itself_after_the_configured_real_time()
    {
        AdsSimulation.Configure("unit-i", Instant with { AutoCloseSeconds = 2 });
        var ad = new InterstitialAd("unit-i");
        ad.LoadAd(Request());
        Frame();
        ad.Show();
        double shownAt = Now;
        FramesUntil(() => !AdsSimulation.IsShowingFullScreenAd);
        // The lower bound rules out an early close; the 0.05 s above it is three frames of 1/60 s,
        // because a close can only be noticed on a frame.
        Assert.InRange(Now - shownAt, 2, 2.05);
        Frame(3);
        Assert.Equal(["loaded", "opening", "pause", "resume", "closed"], AdsSimulation.EventNames());
    }

    /// <summary>
    /// A refused Show has no side effects: the second ad keeps its fill while the first is on
    /// screen, and repeating Show on the used first ad opens nothing. One "opening" is left from
    /// four calls.
    /// </summary>
    [Fact]
    public void Showing_needs_a_loaded_ad_and_a_free_screen()
    {
        AdsSimulation.ConfigureDefault(Instant);
        var first = new InterstitialAd("unit-1");
        var second = new InterstitialAd("unit-2");
        first.Show(); // not loaded
        Frame();
        Assert.False(AdsSimulation.IsShowingFullScreenAd);
        first.LoadAd(Request());
        second.LoadAd(Request());
        Frame();
        first.Show();
        second.Show(); // another ad is on screen
        Assert.Same(first, AdsSimulation.ShownAd);
        Assert.True(second.IsLoaded());
        first.Show(); // consumed
        Frame(2);
        Assert.Equal(1, AdsSimulation.Log.Count(e => e.Action == "opening"));
    }

    [Fact]
    public void The_countdown_runs_in_real_time()
    {
        AdsSimulation.Configure("unit-i", Instant with { CountdownSeconds = 4 });
        var ad = new InterstitialAd("unit-i");
        ad.LoadAd(Request());
        Frame();
        ad.Show();
        // 60 frames are one second, leaving 3 of the 4 seconds. The check rounds to one decimal,
        // so a frame more or less does not matter.
        Frame(60);
        Assert.Equal(3, AdsSimulation.ShownAdCountdownLeft, 1);
    }
}

public sealed class BannerTests : AdsTestBase
{
    [Fact]
    public void A_banner_appears_once_loaded_and_stays_hidden_after_hide()
    {
        AdsSimulation.Configure("unit-b", new AdUnitBehaviour { LatencySeconds = 2 });
        var banner = new BannerView("unit-b", AdSize.SmartBanner, AdPosition.Top);
        // Until a load has filled there is no size to lay out around, and both dimensions are
        // zero.
        Assert.Equal((0f, 0f), (banner.GetWidthInPixels(), banner.GetHeightInPixels()));
        banner.LoadAd(Request());
        Frame(60);
        Assert.False(banner.IsVisible); // a late load
        // 60 + 61 = 121 frames, one past the 2 s latency.
        Frame(61);
        Assert.True(banner.IsVisible);
        Assert.Equal([banner], AdsSimulation.VisibleBanners);

        // Hiding outlasts a reload: the new load fills within the 3 s but leaves the banner off
        // screen until Show, which acts at once without a frame.
        banner.Hide();
        banner.LoadAd(Request());
        Frame(180);
        Assert.False(banner.IsVisible);
        banner.Show();
        Assert.True(banner.IsVisible);
        banner.Destroy();
        Assert.Empty(AdsSimulation.Banners);
        // Reads the raw log and not EventNames, because calls such as "create" and "hide" are
        // checked along with the events.
        Assert.Equal(["create", "load", "loaded", "hide", "load", "loaded", "show", "destroy"],
            AdsSimulation.Log.Select(e => e.Action));
    }

    /// <summary>
    /// The unit is configured again between the loads, and the second load follows the new
    /// behaviour. A failure replaces the visible banner with nothing instead of keeping the old
    /// one.
    /// </summary>
    [Fact]
    public void A_failed_banner_load_takes_the_banner_off_screen()
    {
        AdsSimulation.Configure("unit-b", Instant);
        var banner = new BannerView("unit-b", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(Request());
        Frame();
        Assert.True(banner.IsVisible);
        AdsSimulation.Configure("unit-b", Instant with { Load = AdLoadOutcome.NoFill });
        banner.LoadAd(Request());
        Frame();
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void A_banner_tap_opens_leaves_the_app_and_comes_back()
    {
        AdsSimulation.Configure("unit-b", Instant);
        var banner = new BannerView("unit-b", AdSize.SmartBanner, AdPosition.Bottom);
        // A banner that has not loaded cannot be tapped.
        Assert.False(AdsSimulation.TapBanner(banner));
        banner.LoadAd(Request());
        Frame();
        AdsSimulation.ClearLog();
        Assert.True(AdsSimulation.TapBanner(banner));
        Frame(3);
        // The app comes back by itself within the three frames, and this path has no "closed"
        // event.
        Assert.Equal(["opening", "left-application", "pause", "resume"], AdsSimulation.EventNames());
        Assert.Equal([true, false], Pauses);
    }
}

public sealed class AdRequestTests
{
    [Fact]
    public void A_built_request_keeps_extras_tag_and_test_devices_and_does_not_change_afterwards()
    {
        // Adding a key again replaces its value, so the rating ends as "T" and two pairs remain,
        // in the order their keys were first added.
        var builder = new AdRequest.Builder()
            .AddExtra("is_designed_for_families", "true")
            .AddExtra("max_ad_content_rating", "PG")
            .AddExtra("max_ad_content_rating", "T")
            .TagForChildDirectedTreatment(true)
            .AddTestDevice("device-1");
        var request = builder.Build();
        // Added after Build, so it must not show up in the request already built.
        builder.AddExtra("color_bg", "FF0000");

        Assert.Equal([("is_designed_for_families", "true"), ("max_ad_content_rating", "T")], request.Extras.Select(p => (p.Key, p.Value)));
        Assert.Null(request.GetExtra("color_bg"));
        Assert.True(request.TagForChildDirectedTreatment);
        Assert.Equal(["device-1"], request.TestDevices);
        // The tag has three states: an unset one is null, which differs from false.
        Assert.Null(new AdRequest.Builder().Build().TagForChildDirectedTreatment);
    }
}
