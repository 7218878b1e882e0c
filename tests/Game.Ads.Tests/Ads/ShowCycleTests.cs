/*
 * Follows ad requests from a screen through the player to the single answer that the screen gets
 * back. A test sets the show list, starts the ads with a simulated behaviour for some unit, sends
 * a request with Ask, plays or closes the simulated ad and waits for the recorder to receive the
 * answer. Waits run in real time because the priority list comes from the local server. Besides
 * the answer, the tests check that the player goes idle and that sound, time and suspended objects
 * come back.
 */
using CityCat.AdServer;

namespace CityCat.Game.Tests.Ads;

/// <summary>The request protocol and the show cycle with the simulated ads SDK and the local server.</summary>
public sealed class ShowCycleTests : AdPlayerTestBase
{
    public enum Close { ToTheEnd, Early }

    public static TheoryData<string, string, Close, AdRewardOutcome, bool> Outcomes => new()
    {
        { VideoAds.Show, AdmobUnit, Close.ToTheEnd, AdRewardOutcome.Granted, true },
        { VideoAds.ShowInstant, AdmobUnit, Close.ToTheEnd, AdRewardOutcome.Granted, true },
        { VideoAds.ShowIncentive, RewardedUnit, Close.ToTheEnd, AdRewardOutcome.Granted, true },
        { VideoAds.ShowIncentive, RewardedUnit, Close.Early, AdRewardOutcome.Granted, false },
        { VideoAds.ShowIncentive, RewardedUnit, Close.ToTheEnd, AdRewardOutcome.NotGranted, false },
        { VideoAds.ShowIncentive, RewardedUnit, Close.ToTheEnd, AdRewardOutcome.GrantedAfterClose, false },
    };

    /// <summary>
    /// A plain show is answered true once the ad has been watched. A rewarded one needs the reward
    /// to be granted before the close: closing early, no grant, or a grant after the close all give
    /// false. The reward setting touches only the rewarded unit, so it has no bearing on the first
    /// two rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_is_answered_once_with_its_value(string message, string unit, Close close, AdRewardOutcome reward, bool expected)
    {
        ShowList = "admobinterstitial,admobincentive,adxinterstitial";
        StartAds(_ => AdsSimulation.Configure(RewardedUnit, AdsSimulation.BehaviourFor(RewardedUnit) with { Reward = reward }));

        Ask(message);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");
        Assert.Equal(unit, AdsSimulation.ShownAd!.AdUnitId);
        Assert.True(AudioListener.pause);
        if (close == Close.ToTheEnd) WatchAdToTheEnd();
        else AdsSimulation.CloseShownAd();
        WaitForAnswers();
        // The extra frames would bring out a second answer, which the comparison with a
        // one-element list then catches.
        Step(30);

        Assert.Equal(new[] { expected }, Answers.answers.Select(a => a.Value));
        Assert.False(Player.showingAd);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void A_show_pauses_the_game_behind_the_ad_and_resumes_it()
    {
        ShowList = "admobinterstitial";
        StartAds();
        Time.timeScale = 1f;
        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsApplicationPaused, 10, "app paused by the ad");
        // The wait can end before the player has reacted to the pause, so one more step is run
        // before the time scale is read. Game time must then stand still over ten frames.
        Step();
        Assert.Equal(0f, Time.timeScale);
        float before = Time.time;
        Step(10);
        Assert.Equal(before, Time.time);

        WatchAdToTheEnd();
        WaitForAnswers();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void No_ad_at_all_answers_false_at_once()
    {
        ShowList = "admobinterstitial,adxinterstitial";
        StartAds(_ => AdsSimulation.ConfigureDefault(new AdUnitBehaviour { Load = AdLoadOutcome.NoFill, LatencySeconds = 0.1 }));

        Ask(VideoAds.ShowInstant);
        WaitForAnswers();

        Assert.False(Answers.answers[0].Value);
        Assert.False(AdsSimulation.IsShowingFullScreenAd);
        Assert.Equal(0, ShownCount(AdmobUnit) + ShownCount(AdxUnit));
    }

    /// <summary>
    /// The interstitials could be shown here, but the list holds no rewarded entry, so the request
    /// is answered false and does not fall back on them.
    /// </summary>
    [Fact]
    public void A_rewarded_request_tries_only_the_rewarded_video()
    {
        ShowList = "admobinterstitial,adxinterstitial";
        StartAds();

        Ask(VideoAds.ShowIncentive);
        WaitForAnswers();

        Assert.False(Answers.answers[0].Value);
        Assert.Equal(0, ShownCount(AdmobUnit) + ShownCount(AdxUnit));
    }

    /// <summary>
    /// Entries are counted from zero and skipped ones keep their places, the empty one included:
    /// the exchange entry comes after admobinterstitial:30, bogus, the empty entry,
    /// admobinterstitial:300 and admobinterstitial, hence actualAd 5.
    /// </summary>
    [Fact]
    public void The_waterfall_skips_slots_without_a_fill_and_unknown_entries()
    {
        StartupList = "admobinterstitial,adxinterstitial";
        ShowList = "admobinterstitial:30,bogus,,admobinterstitial:300,admobinterstitial,adxinterstitial";
        StartAds(_ => AdsSimulation.Configure(AdmobUnit, new AdUnitBehaviour { Load = AdLoadOutcome.NoFill, LatencySeconds = 0.1 }));

        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");
        Assert.Equal(AdxUnit, AdsSimulation.ShownAd!.AdUnitId);
        Assert.Equal(5, Player.actualAd);
        WatchAdToTheEnd();
        WaitForAnswers();
        Assert.True(Answers.answers[0].Value);
    }

    [Fact]
    public void A_destroyed_slot_is_recreated_and_the_walk_goes_on()
    {
        ShowList = "admobinterstitial,adxinterstitial";
        StartAds();
        // The stop destroys the AdMob slot although the list names it first. The request makes a
        // new one, but does not wait for it and shows the exchange ad instead.
        Player.AdmobStop();

        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");

        Assert.Equal(AdxUnit, AdsSimulation.ShownAd!.AdUnitId);
        Assert.NotNull(Player.adMobInterstitial);
        Assert.False(Player.adMobInterstitial!.IsDestroyed);
    }

    /// <summary>
    /// With NoClosed the ad sends no closed event, so the return of the app is the one signal left
    /// to complete the show. The frame of the return counts as the first: a return on frame 100 is
    /// answered on frame 101.
    /// </summary>
    [Fact]
    public void The_completion_pass_runs_on_the_second_frame_after_the_return()
    {
        ShowList = "admobinterstitial";
        StartAds(_ => AdsSimulation.Configure(AdmobUnit, AdsSimulation.BehaviourFor(AdmobUnit) with { CloseOrder = AdCloseOrder.NoClosed }));

        Ask(VideoAds.ShowInstant);
        WatchAdToTheEnd();
        UntilRealTime(() => !AdsSimulation.IsApplicationPaused, 5, "resume");
        int resumeFrame = AdsSimulation.Log.Last(e => e.Action == "resume").Frame;
        WaitForAnswers();

        Assert.Equal(resumeFrame + 1, Answers.answers[0].Frame);
        Assert.True(Answers.answers[0].Value);
    }

    /// <summary>
    /// The return and the closed event can arrive in either order, frames apart, or without the
    /// second one. Whichever comes first, there must be one answer and one show, and the slot must
    /// load again for the next request.
    /// </summary>
    [Theory]
    [InlineData(AdCloseOrder.ResumeThenClosed)]
    [InlineData(AdCloseOrder.ClosedThenResume)]
    [InlineData(AdCloseOrder.ClosedFramesAfterResume)]
    [InlineData(AdCloseOrder.NoClosed)]
    public void Every_close_order_completes_the_show_once(AdCloseOrder order)
    {
        ShowList = "admobinterstitial";
        StartAds(_ => AdsSimulation.Configure(AdmobUnit, AdsSimulation.BehaviourFor(AdmobUnit) with { CloseOrder = order, CloseFrames = 4 }));

        Ask(VideoAds.ShowInstant);
        WatchAdToTheEnd();
        WaitForAnswers();
        // Twenty frames are well beyond the four set in CloseFrames, so a late closed event falls
        // inside the checked time.
        Step(20);

        Assert.Equal(new[] { true }, Answers.answers.Select(a => a.Value));
        Assert.Equal(1, ShownCount(AdmobUnit));
        UntilRealTime(() => Player.adMobInterstitial!.IsLoaded(), 5, "slot loaded again");
    }

    /// <summary>
    /// The app is never covered, so no return of the app follows and the closed event has to
    /// complete the show.
    /// </summary>
    [Fact]
    public void An_ad_that_never_covers_the_app_completes_on_its_closed_event()
    {
        ShowList = "admobinterstitial";
        StartAds(_ => AdsSimulation.Configure(AdmobUnit, AdsSimulation.BehaviourFor(AdmobUnit) with { Show = AdShowOutcome.NeverCovers }));

        Ask(VideoAds.ShowInstant);
        WatchAdToTheEnd();
        WaitForAnswers();

        Assert.True(Answers.answers[0].Value);
    }

    /// <summary>
    /// The second request changes who is answered, not what is being shown. A plain show taken over
    /// by a rewarded request still answers true, and a rewarded show taken over by a plain one
    /// still answers false, because the kind stays that of the first.
    /// </summary>
    [Theory]
    [InlineData(VideoAds.ShowInstant, VideoAds.ShowIncentive, true)]
    [InlineData(VideoAds.ShowIncentive, VideoAds.Show, false)]
    public void A_request_during_a_show_takes_over_its_answer_and_leaves_its_kind(string first, string second, bool expected)
    {
        // the rewarded video grants nothing: a plain show answers true, a rewarded one false
        ShowList = "admobinterstitial,admobincentive";
        StartAds(_ => AdsSimulation.Configure(RewardedUnit, AdsSimulation.BehaviourFor(RewardedUnit) with { Reward = AdRewardOutcome.NotGranted }));
        var other = new GameObject("Second screen").AddComponent<AnswerRecorder>();

        Ask(first);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");
        VideoAds.Request(other.gameObject, second);
        WatchAdToTheEnd();
        UntilRealTime(() => other.answers.Count > 0, 10, "answer to the second screen");
        Step(30);

        Assert.Empty(Answers.answers);
        Assert.Equal(new[] { expected }, other.answers.Select(a => a.Value));
        // The second request must not start an ad of its own.
        Assert.Equal(1, AdsSimulation.Log.Count(e => e.Action == "show"));
    }

    [Fact]
    public void The_watchdog_ends_a_show_whose_ad_never_opens()
    {
        ShowList = "admobinterstitial";
        StartAds(p =>
        {
            p.watchdogOpenSeconds = 1;
            AdsSimulation.Configure(RewardedUnit, AdsSimulation.BehaviourFor(RewardedUnit) with { Show = AdShowOutcome.NeverCovers });
        });
        // Holding the SDK with another ad means that the player's own ad is started but never
        // opens, which is the case that watchdogOpenSeconds covers.
        RewardBasedVideoAd.Instance.Show(); // the SDK ignores every other show while this one is up
        Step(2);

        Ask(VideoAds.ShowInstant);
        // the priority list comes from the local server first: its answer takes real time
        UntilRealTime(() => Player.adStarted, 10, "ad started");
        // Two seconds exceed the limit of one second, counted from the moment the player has
        // started the ad.
        Advance(2f);

        Assert.Equal(new[] { false }, Answers.answers.Select(a => a.Value));
        Assert.Contains(LogLines, l => l.Contains("did not open"));
    }

    [Fact]
    public void A_requester_destroyed_before_the_answer_gets_nothing_and_the_player_is_idle_again()
    {
        ShowList = "admobinterstitial";
        StartAds();
        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");
        Object.Destroy(Screen1);
        WatchAdToTheEnd();
        // No answer will reach the destroyed screen, so the test waits for the player to become
        // idle instead of for an answer.
        UntilRealTime(() => !Player.showingAd, 10, "idle");
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void Offline_without_the_offline_interstitial_answers_false_at_once()
    {
        StartAds();
        SetOnline(false);
        Ask(VideoAds.ShowInstant);

        Assert.Equal(new[] { false }, Answers.answers.Select(a => a.Value));
        Assert.False(Player.showingAd);
        // The first list request belongs to the start-up. Offline, the show must not send another.
        Assert.Empty(ListRequests.Skip(1));
    }

    /// <summary>
    /// The offline interstitial is switched on, but the player has no such child here, so there is
    /// nothing to start and the answer is false.
    /// </summary>
    [Fact]
    public void An_offline_interstitial_that_does_not_start_answers_false_at_once()
    {
        StartAds(p => p.ZephoraNoConnectionActive = true);
        SetOnline(false);
        Ask(VideoAds.ShowInstant);
        Step(2);

        Assert.Equal(new[] { false }, Answers.answers.Select(a => a.Value));
        Assert.False(Player.showingAd);
    }

    /// <summary>
    /// The ad is watched to its end, yet the answer is false because the device is offline by then.
    /// The house interstitial differs: it is answered true in the same situation.
    /// </summary>
    [Fact]
    public void Going_offline_during_a_network_ad_still_answers()
    {
        ShowList = "admobinterstitial";
        StartAds();
        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");
        SetOnline(false);
        WatchAdToTheEnd();
        WaitForAnswers();
        Step(10);

        Assert.Equal(new[] { false }, Answers.answers.Select(a => a.Value));
        Assert.False(Player.showingAd);
        Assert.False(AudioListener.pause);
    }

    /// <summary>
    /// Without a player in the scene, Request itself has to answer: it returns false and also
    /// delivers false to the screen, so a screen waiting for the message does not hang.
    /// </summary>
    [Fact]
    public void Without_the_ad_object_the_screen_is_answered_false_at_once()
    {
        StartAds(waitForStartUp: false);
        Object.DestroyImmediate(Player.gameObject);

        Assert.False(VideoAds.Request(Screen1, VideoAds.Show));
        Assert.Equal(new[] { false }, Answers.answers.Select(a => a.Value));
    }

    [Fact]
    public void The_backdrop_and_the_suspended_objects_come_back_after_the_show()
    {
        ShowList = "admobinterstitial";
        StartAds();
        // The player has to find these objects by itself, as the test passes it no reference to
        // them.
        var quit = new GameObject("Quit Menu");
        var menu = quit.AddComponent<FakeQuitMenu>();
        var manager = new GameObject("ZephoraAdsManager").AddComponent<FakeAdsManager>();

        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");
        Assert.False(quit.activeSelf);
        Assert.True(menu.doNotShowResume);
        Assert.Equal(new[] { "deactivateAds" }, manager.calls);
        Assert.True(Player.adStarted);

        WatchAdToTheEnd();
        WaitForAnswers();
        // The suspended objects are checked half a second after the answer, not in the same frame.
        Advance(0.5f);
        Assert.True(quit.activeSelf);
        Assert.Equal(new[] { "deactivateAds", "activateAds" }, manager.calls);
    }
}

public sealed class FakeQuitMenu : Behaviour, IAdQuitMenu
{
    public bool doNotShowResume { get; set; }
}

/// <summary>
/// Both methods are private and no code here calls them, so the player reaches them by name;
/// renaming them would leave the list empty.
/// </summary>
public sealed class FakeAdsManager : Behaviour
{
    public readonly List<string> calls = new();
    private void deactivateAds() => calls.Add("deactivateAds");
    private void activateAds() => calls.Add("activateAds");
}
