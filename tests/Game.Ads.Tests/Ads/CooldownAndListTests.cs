/*
 * Checks how the ad player spaces its ads and picks the next one from the server's answers. The
 * cooldown is kept in Player.timeToWaitTillNewList as a point on the AdPlayer.Now clock, with 0
 * for none; the first entry of a list can set it, and the answer to the played-ad log sets it
 * again after an ad. A test prepares the lists and global settings, calls StartAds, sends a
 * request with Ask and then reads the answers, the recorded requests and the simulation. Failures
 * are scripted after StartAds, so the startup list still arrives.
 */
using CityCat.AdServer;

namespace CityCat.Game.Tests.Ads;

/// <summary>The cooldown, the priority list and the played-ad log against the local server.</summary>
public sealed class CooldownAndListTests : AdPlayerTestBase
{
    [Fact]
    public void A_plain_request_within_the_cooldown_is_refused_in_the_same_frame_and_an_instant_one_shows()
    {
        ShowList = "admobinterstitial";
        StartAds();
        // The field holds an end time, not a duration, so this is a cooldown with 100 s left.
        Player.timeToWaitTillNewList = AdPlayer.Now + 100;
        int lists = ListRequests.Count;

        Ask(VideoAds.Show);
        // Nothing is waited for after Ask, so the refusal has to arrive within the call, and the
        // unchanged count shows that no list was asked for.
        Assert.Equal(new[] { false }, Answers.answers.Select(a => a.Value));
        Assert.Equal(lists, ListRequests.Count);

        // The cooldown still has nearly 100 s to run; the instant request passes in spite of it.
        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");
        var sent = ListRequests.Last();
        Assert.Equal("y", sent.FormValue("s"));
        Assert.Equal("citycat", sent.FormValue("app_name"));
        Assert.Equal("", sent.FormValue("own_apps"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(199, false)]
    [InlineData(200, true)]
    public void A_timed_request_before_its_interval_is_dropped_without_an_answer(int secondsAfterLastRequest, bool accepted)
    {
        ShowList = "admobinterstitial";
        // The narrow window pins the interval: 199 s is refused and 200 s is accepted.
        StartAds(p => { p.videoTimedMinWait = 200; p.videoTimedMaxWait = 201; });
        // a millisecond more, so the float clock's round-off cannot put the 200 s edge a hair short
        Player.waitStartTimeSave = AdPlayer.Now - secondsAfterLastRequest - 0.001f;

        Ask(VideoAds.ShowTimed);
        Step(3);

        // An accepted request may still be showing its ad or may already be answered, so either
        // counts.
        Assert.Equal(accepted, Player.showingAd || Answers.answers.Count > 0);
        // A dropped timed request stays silent, unlike a plain one in the cooldown, which is
        // answered with false.
        if (!accepted) Assert.Empty(Answers.answers);
    }

    /// <summary>
    /// In "admobinterstitial:120,..." the colon makes the first entry a carrier of 120 s, and the
    /// ad is taken from index 1. Without a colon the first entry is an ordinary one, index 0. A
    /// suffix of "abc" or -5 gives no cooldown, yet its entry is still skipped. 9999999999 is more
    /// than an int holds and ends at the cap.
    /// </summary>
    public static TheoryData<string, int?, int> Lists => new()
    {
        // answer, cooldown seconds (null: none), index of the entry taken
        { "admobinterstitial:120,admobinterstitial,adxinterstitial", 120, 1 },
        { "admobinterstitial,adxinterstitial", null, 0 },
        { "adxinterstitial:abc,adxinterstitial", null, 1 },
        { "admobinterstitial:-5,adxinterstitial", null, 1 },
        { "admobinterstitial:9999999999,admobinterstitial", AdPlayer.MaxCooldownSeconds, 1 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_first_entry_of_a_list_carries_the_cooldown(string answer, int? cooldown, int taken)
    {
        ShowList = answer;
        StartAds();
        // An older cooldown is running, so the rows with null prove that a new list clears it to 0
        // and does not just leave it alone.
        Player.timeToWaitTillNewList = AdPlayer.Now + 50;

        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");

        // The order array has 30 slots however short the list is.
        Assert.Equal(30, Player.adOrder.Length);
        Assert.Equal(taken, Player.actualAd);
        // The lower bound allows for up to 2 s passing since the list arrived, the upper one for
        // float rounding.
        if (cooldown is int c) Assert.InRange(Player.timeToWaitTillNewList - AdPlayer.Now, c - 2f, c + 0.01f);
        else Assert.Equal(0f, Player.timeToWaitTillNewList);
    }

    [Fact]
    public void A_list_that_is_not_received_keeps_the_previous_list_and_cooldown()
    {
        StartupList = "admobinterstitial,adxinterstitial";
        StartAds();
        Server.Script.Set(MakerPaths.VideoPriorityList, ScriptedAnswer.WithStatus(500));
        // ToArray makes a copy; comparing with the player's own array would pass even if its
        // entries were overwritten.
        var before = Player.adOrder.ToArray();

        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "ad on screen");

        Assert.Equal(before, Player.adOrder);
        Assert.Equal(AdmobUnit, AdsSimulation.ShownAd!.AdUnitId);
    }

    [Fact]
    public void With_age_verification_a_failed_list_leaves_only_the_house_interstitial()
    {
        // The settings are built during StartAds, so this must be set before it.
        GlobalsSetup = g => { g.ageVerification = true; g.ageVerifYear = 1990; };
        StartupList = "admobinterstitial";
        StartAds();
        Server.Script.Set(MakerPaths.VideoPriorityList, ScriptedAnswer.WithStatus(500));

        Ask(VideoAds.ShowInstant);
        WaitForAnswers();

        // The startup list is not kept here, as it is without age verification: its AdMob entry
        // gives way to the house one, and the other slots hold empty strings, not null.
        Assert.Equal("zephorainterstitial", Player.adOrder[0]);
        Assert.All(Player.adOrder.Skip(1), e => Assert.Equal("", e));
        Assert.False(Answers.answers[0].Value);
        Assert.Equal("1990", ListRequests.Last().FormValue("y"));
    }

    [Fact]
    public void Test_mode_treats_every_list_as_not_received()
    {
        // This list names only the house interstitial, so the three active slots checked below
        // cannot come from it.
        StartupList = "zephorainterstitial";
        StartAds(p => p.testMode = true);

        // the built-in list, not the server's, decides which slots come back
        Assert.True(Player.AdxActive);
        Assert.True(Player.AdmobActive);
        Assert.True(Player.AdmobIncentiveActive);
    }

    /// <summary>
    /// A null means that the cooldown ends at 0, not that the earlier one stays. White space around
    /// the number is ignored, so " 45\n" gives 45, and 999999999999, too large for an int, gives
    /// the cap.
    /// </summary>
    public static TheoryData<string, int?> LogAnswers => new()
    {
        { "300", 300 },
        { " 45\n", 45 },
        // one-character answers are real answers here: a single digit, "0" clearing the cooldown
        { "9", 9 },
        { "0", null },
        { "-", null },
        { "00", null },
        { "-20", null },
        { "soon", null },
        { "999999999999", AdPlayer.MaxCooldownSeconds },
    };

    [Theory]
    [MemberData(nameof(LogAnswers))]
    public void The_played_ad_log_sends_its_form_and_sets_the_next_cooldown(string answer, int? cooldown)
    {
        ShowList = "admobinterstitial";
        StartAds();
        // the log's answer comes a little later, so the provisional cooldown is seen before it
        Server.Script.Set(MakerPaths.VideoPlayedLog, ScriptedAnswer.Text(answer) with { Delay = TimeSpan.FromSeconds(1.5) });

        Ask(VideoAds.ShowInstant);
        WatchAdToTheEnd();
        WaitForAnswers();
        // The event is the sign that the log's answer has been dealt with; reading the cooldown
        // earlier could still find the provisional one.
        UntilRealTime(() => Analytics.events.Any(e => e.name == "interstitial"), 10, "analytics event");

        var sent = Assert.Single(LogRequests);
        // The order matters here: these two fields must open the form, ahead of those from the
        // query.
        Assert.Equal(new[] { "ad_network", "ad_id" }, sent.Form.Take(2).Select(p => p.Key));
        Assert.Equal("admob", sent.FormValue("ad_network"));
        Assert.Equal("", sent.FormValue("ad_id"));
        Assert.DoesNotContain(sent.Form, p => p.Key == "own_apps");
        Assert.Equal("citycat", sent.FormValue("app_name"));
        Assert.Equal("admob", Analytics.events.Single(e => e.name == "interstitial").value);
        if (cooldown is int c) Assert.InRange(Player.timeToWaitTillNewList - AdPlayer.Now, c - 2f, c + 0.01f);
        else Assert.Equal(0f, Player.timeToWaitTillNewList);
    }

    /// <summary>
    /// The whole text must be a number, so "12abc" gives null and not 12. A plus sign is accepted,
    /// and 86401, one second more than a day, is cut to the cap.
    /// </summary>
    [Theory]
    [InlineData("0", null)]
    [InlineData("-1", null)]
    [InlineData("12abc", null)]
    [InlineData("", null)]
    [InlineData("+90", 90)]
    [InlineData("86401", AdPlayer.MaxCooldownSeconds)]
    public void Played_ad_log_answers_read_as_a_cooldown(string answer, int? seconds) =>
        Assert.Equal(seconds, AdPlayer.LogCooldown(answer));

    [Fact]
    public void A_log_answer_of_zero_lets_the_next_plain_request_show_at_once()
    {
        // the server's own played-ad log answer, not a scripted one
        Server.Options.CooldownSeconds = 0;
        ShowList = "admobinterstitial";
        StartAds();

        Ask(VideoAds.ShowInstant);
        WatchAdToTheEnd();
        WaitForAnswers();
        UntilRealTime(() => Analytics.events.Any(e => e.name == "interstitial"), 10, "analytics event");
        // Without a loaded ad the plain request could fail for a reason that has nothing to do
        // with the cooldown.
        UntilRealTime(() => Player.adMobInterstitial!.IsLoaded(), 10, "next ad loaded");
        int lists = ListRequests.Count;

        Ask(VideoAds.Show);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 10, "second ad on screen");
        Assert.Equal(lists + 1, ListRequests.Count);
        // The one answer belongs to the first ad; the second is still on screen and has not been
        // answered.
        Assert.Equal(new[] { true }, Answers.answers.Select(a => a.Value));
    }

    [Fact]
    public void A_failed_played_ad_log_keeps_the_provisional_cooldown()
    {
        ShowList = "adxinterstitial";
        StartAds();
        Server.Script.Set(MakerPaths.VideoPlayedLog, ScriptedAnswer.WithStatus(404));

        Ask(VideoAds.ShowInstant);
        WatchAdToTheEnd();
        UntilRealTime(() => Analytics.events.Any(e => e.name == "interstitial"), 10, "analytics event");

        Assert.Equal("adx", LogRequests.Single().FormValue("ad_network"));
        // The 404 brought no new number, so the provisional cooldown is still running, with 3 to 7
        // s left depending on how long the waits took.
        Assert.InRange(Player.timeToWaitTillNewList - AdPlayer.Now, 3f, 7.01f);
        Ask(VideoAds.Show);
        Assert.False(Answers.answers[^1].Value);
    }

    [Fact]
    public void Debug_lines_never_print_the_query()
    {
        GlobalsSetup = g => g.global_app_query = "own_apps=&app_name=citycat&user_id=secret-install-id";
        ShowList = "admobinterstitial";
        StartAds(p => p.debugMessages = true);
        Ask(VideoAds.ShowInstant);
        WatchAdToTheEnd();
        WaitForAnswers();
        UntilRealTime(() => LogRequests.Count > 0, 5, "played-ad log");
        // Extra frames let lines written after the log request be captured too.
        Step(10);

        // This makes sure debug output was really on; without it the next check would also pass on
        // an empty log.
        Assert.Contains(LogLines, l => l.Contains("AdPlayer:"));
        Assert.DoesNotContain(LogLines, l => l.Contains("secret-install-id"));
    }
}
