
/*
 * Checks how the ad player treats the two interstitials that live as its child objects: the house
 * one, and the one for a device without a connection. Two fakes take their places; they count
 * their shows and hand control back to the parent player when a test calls Close or Finish. A
 * request is thus answered only when the fake hands back, or at once when the offline fake refuses
 * to start. The tests check the answer, the state of the player and the log requests on both sides
 * of that moment.
 */
namespace CityCat.Game.Tests.Ads;

/// <summary>A house interstitial child: ready with a picture name until shown; hands back on demand.</summary>
public sealed class FakeHouseInterstitial : Behaviour, IAdHouseInterstitial
{
    public string isReady { get; set; } = "house-ad-7";
    public string myRedirectFilename { get; set; } = "";
    public bool interstitialActive { get; set; }
    public int shows;

    /// <summary>
    /// Showing uses the picture up: the name moves from isReady to myRedirectFilename, so a shown
    /// interstitial no longer counts as ready while its name can still be read.
    /// </summary>
    public void showZpInterstitial()
    {
        shows++;
        myRedirectFilename = isReady;
        isReady = "";
    }

    /// <summary>
    /// The player is found through the parent chain, so the fake must sit below the object that
    /// carries the AdPlayer.
    /// </summary>
    public void Close() => GetComponentInParent<AdPlayer>()!.ZephoraInterstitial();
}

/// <summary>An offline interstitial child that starts (or refuses) and hands back on demand.</summary>
public sealed class FakeOfflineInterstitial : Behaviour, IAdOfflineInterstitial
{
    public bool starts = true;
    public int shows;

    /// <summary>
    /// The return value tells the player whether to wait for the hand-back: true leaves the request
    /// open until Finish, false has it answered straight away.
    /// </summary>
    public bool showNoConnectionInterstitial()
    {
        shows++;
        return starts;
    }

    public void Finish() => GetComponentInParent<AdPlayer>()!.ZephoraNoConnection();
}

/// <summary>The maker's own interstitial and the offline interstitial in the show cycle.</summary>
public sealed class HouseInterstitialTests : AdPlayerTestBase
{
    private FakeHouseInterstitial _house = null!;
    private FakeOfflineInterstitial _offline = null!;

    /// <summary>
    /// Both children are parented to the player before their components are added, and the test's
    /// own setup runs last, when _house and _offline are already set.
    /// </summary>
    private void StartWithChildren(Action<AdPlayer>? setup = null) => StartAds(p =>
    {
        var house = new GameObject("zephoraInterstitial");
        house.transform.SetParent(p.transform);
        _house = house.AddComponent<FakeHouseInterstitial>();
        var offline = new GameObject("zephoraNoConnection");
        offline.transform.SetParent(p.transform);
        _offline = offline.AddComponent<FakeOfflineInterstitial>();
        setup?.Invoke(p);
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_house_interstitial_is_answered_true_when_it_hands_back_also_offline(bool onlineAtHandBack)
    {
        StartupList = "zephorainterstitial";
        ShowList = "zephorainterstitial";
        StartWithChildren();
        Assert.True(_house.interstitialActive);
        var controller = new GameObject("QuitController");

        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => _house.shows == 1, 10, "house interstitial shown");
        Assert.True(Player.interstitialNoBackground);
        Assert.False(controller.activeSelf);
        if (!onlineAtHandBack) SetOnline(false);
        // Thirty frames without an answer show that neither the passing of time nor a lost
        // connection ends the show.
        Step(30);
        Assert.Empty(Answers.answers);

        _house.Close();
        // The answer arrives within the Close call, with no step in between; the suspended
        // QuitController is checked half a second later.
        Assert.Equal(new[] { true }, Answers.answers.Select(a => a.Value));
        Advance(0.5f);
        Assert.True(controller.activeSelf);
        Assert.False(Player.showingAd);
        // The played-ad log is expected only when the device is online at the hand-back. Its ad_id
        // is the name the fake held in isReady before it was shown.
        if (onlineAtHandBack)
        {
            UntilRealTime(() => LogRequests.Count > 0, 5, "played-ad log");
            Assert.Equal("zephorainterstitial", LogRequests[0].FormValue("ad_network"));
            Assert.Equal("house-ad-7", LogRequests[0].FormValue("ad_id"));
        }
    }

    [Fact]
    public void The_return_of_the_app_leaves_the_house_interstitial_to_its_own_hand_back()
    {
        StartupList = "zephorainterstitial,admobinterstitial";
        ShowList = "zephorainterstitial,admobinterstitial";
        StartWithChildren();

        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => _house.shows == 1, 10, "house interstitial shown");
        // A pause and a return of the app end the show of a network ad, but must not end this one.
        // Otherwise an answer would come early or the walk would go on to the AdMob entry that
        // stands second in the list.
        Loop.SendApplicationPause(true);
        Loop.SendApplicationPause(false);
        Step(5);

        Assert.Empty(Answers.answers);
        Assert.Empty(LogRequests);
        Assert.Equal(0, ShownCount(AdmobUnit));
        _house.Close();
        Assert.Equal(new[] { true }, Answers.answers.Select(a => a.Value));
    }

    /// <summary>
    /// The same offline interstitial answers a plain request with true and a rewarded one with
    /// false, so watching it earns no reward.
    /// </summary>
    [Theory]
    [InlineData(VideoAds.ShowInstant, true)]
    [InlineData(VideoAds.ShowIncentive, false)]
    public void Offline_requests_get_the_offline_interstitial(string message, bool expected)
    {
        StartWithChildren(p => p.ZephoraNoConnectionActive = true);
        SetOnline(false);

        Ask(message);
        Assert.Equal(1, _offline.shows);
        Assert.True(Player.ZephoraNoConnectionStarted);
        Step(10);
        Assert.Empty(Answers.answers);

        _offline.Finish();
        Assert.Equal(new[] { expected }, Answers.answers.Select(a => a.Value));
        Assert.False(Player.showingAd);
        Assert.False(Player.ZephoraNoConnectionStarted);
    }

    [Fact]
    public void An_offline_interstitial_that_refuses_to_start_answers_false_at_once()
    {
        StartWithChildren(p => p.ZephoraNoConnectionActive = true);
        // The flag is read when the interstitial is asked to show, so it can still be changed
        // after the start.
        _offline.starts = false;
        SetOnline(false);

        Ask(VideoAds.ShowInstant);

        Assert.Equal(new[] { false }, Answers.answers.Select(a => a.Value));
        Assert.False(Player.showingAd);
    }
}
