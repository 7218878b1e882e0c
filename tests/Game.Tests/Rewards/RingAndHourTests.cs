/*
 * Covers two decisions about when a reward screen appears. HourlyRewardTests runs TimeBasedReward
 * against a controlled uptime or wall clock and a stored start time; the component makes its
 * choice during the first frames, so a test sets both before it calls Step. RingTests ends a run
 * and checks which screen follows the revive offer, the gift or the game over screen, depending on
 * the time played, the gifts picked up and the keys. The special ride's ring is tested there as
 * well.
 */
using CityCat.Game;
using CityCat.Game.Tests.Menus;
using CityCat.Testing;

namespace CityCat.Game.Tests.Rewards;

public class HourlyRewardTests : GameTest
{
    static readonly DateTime Noon = new(2026, 5, 2, 12, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// Whole seconds counted from the start of the year 1, the same form in which the reward stores
    /// a start taken from the wall clock.
    /// </summary>
    static long WallSeconds(DateTime t) => t.Ticks / TimeSpan.TicksPerSecond;

    TimeBasedReward _reward = null!;

    /// <summary>
    /// The two objects start in opposite states, so a test can see the choice on both. Calling this
    /// again replaces _reward with a fresh component, which stands for another start within the
    /// same app run.
    /// </summary>
    void Build()
    {
        var root = new GameObject("Reward");
        _reward = root.AddComponent<TimeBasedReward>();
        _reward.giftCanvas = new GameObject("giftCanvas");
        _reward.giftCanvas.SetActive(false);
        _reward.WaveCat1 = new GameObject("WaveCat1");
    }

    /// <summary>
    /// xUnit makes a new instance for each row, so each case gets its own host and reward. The
    /// clock is fixed before the reward exists and stays at noon, which lets the wall clock rows
    /// expect exact seconds.
    /// </summary>
    public HourlyRewardTests()
    {
        StartHost();
        Clock.SetManual(Noon);
        Build();
    }

    // uptime in ms (0: none, the wall clock counts), the stored start ("" for none) -> shown, the start stored afterwards
    public static TheoryData<string, long, string, bool, long> Waits => new()
    {
        { "first start ever (uptime)", 7_200_000, "", false, 7200 },
        { "61 minutes on the uptime", 7_200_000, (7200 - 61 * 60).ToString(), true, 7200 },
        { "exactly 60 minutes is not enough", 7_200_000, (7200 - 3600).ToString(), false, 3600 },
        { "59 minutes", 7_200_000, (7200 - 59 * 60).ToString(), false, 7200 - 59 * 60 },
        { "rebooted: the stored uptime is ahead", 600_000, "50000", false, 600 },
        { "not a number", 7_200_000, "soon", false, 7200 },
        { "first start ever (wall clock)", 0, "", false, WallSeconds(Noon) },
        { "61 minutes on the wall clock", 0, (WallSeconds(Noon) - 61 * 60).ToString(), true, WallSeconds(Noon) },
        { "clock set back", 0, (WallSeconds(Noon) + 86400).ToString(), false, WallSeconds(Noon) },
    };

    /// <summary>
    /// Uptime is given in milliseconds but stored in seconds. For the 61 minute row 7200 - 3660 =
    /// 3540 is stored; the difference of 3660 is above 3600, so the reward shows and the start
    /// moves to 7200. At exactly 3600 nothing shows and the old start stays, so the wait goes on. A
    /// start ahead of the clock, or one that is not a number, is replaced by the current time
    /// without a reward.
    /// </summary>
    [Theory, MemberData(nameof(Waits))]
    public void TheRewardComesOnceMoreThanAnHourHasPassed(string what, long uptime, string stored, bool shown, long storedAfter)
    {
        PlatformBridge.uptimeSource = uptime > 0 ? () => uptime : null;
        // For an empty value nothing is written, so the reward meets a missing key and not a blank
        // one.
        if (stored.Length > 0) Prefs.SetString(TimeBasedReward.StartKey, stored);
        Step(2);
        Assert.True(shown == _reward.giftCanvas!.activeSelf, what);
        Assert.Equal(!shown, _reward.WaveCat1!.activeSelf);
        Assert.Equal(storedAfter.ToString(), Prefs.GetString(TimeBasedReward.StartKey));
        Assert.Equal(shown, TimeBasedReward.appStarted);
    }

    [Fact]
    public void AfterAShowingNoOtherStartOfTheAppRunShowsItAgain()
    {
        PlatformBridge.uptimeSource = () => 10_000_000;
        // 10,000 seconds of uptime against a start of 1 is far beyond the hour, so the first
        // showing is certain.
        Prefs.SetString(TimeBasedReward.StartKey, "1");
        Step(2);
        Assert.True(_reward.giftCanvas!.activeSelf);
        PlatformBridge.uptimeSource = () => 20_000_000;
        Build();
        Step(2);
        Assert.False(_reward.giftCanvas!.activeSelf);
        // The second start had also waited 10,000 seconds, yet the stored start stays where the
        // first showing left it. The flag appStarted, not the time, holds the reward back.
        Assert.Equal("10000", Prefs.GetString(TimeBasedReward.StartKey));
    }
}

/// <summary>
/// After the revive offer closes, either the gift screen or the game over screen is active, never
/// both, so these tests check the two against one expected value.
/// </summary>
public class RingTests : AfterRunTestBase
{
    // seconds since the run started, gifts picked up -> whether the offer leads on to the gift screen
    [Theory]
    [InlineData(10f, 0, false)]
    [InlineData(24.9f, 0, false)]
    [InlineData(25.2f, 0, true)]
    [InlineData(90f, 0, true)]
    [InlineData(3f, 1, true)]
    [InlineData(3f, 4, true)]
    public void TheOfferLeadsToTheGiftScreenAfterAGiftOrMoreThanTwentyFiveSeconds(float played, int gifts, bool gift)
    {
        StartWith(keys: 0, endless: true);
        DieAndSeeTheOffer();
        Cat.GiftCount = gifts;
        // The start is moved back instead of letting the time pass. It is set right before the
        // ring closes, so the waits of dying do not count and 24.9 stays below the limit of 25.
        Cat.gameStartTime = Time.time - played;
        Ring.CloseTimer();
        Assert.False(Cat.ReviewUIRoot.activeSelf);
        Assert.Equal(gift, Cat.GiftRoot.activeSelf);
        Assert.Equal(!gift, Cat.GameOverRoot.activeSelf);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(60f, true)]
    public void TheRingLeftAloneLeadsOnAfterTheBuyPanelCloses(float played, bool gift)
    {
        StartWith(keys: 0, endless: true);
        // Here the clock keeps running until the ring leads on. The waits below add at most 10
        // seconds, which keeps 2 well away from the limit, while 60 is past it from the start.
        Cat.gameStartTime = Time.time - played;
        DieAndSeeTheOffer();
        Until(() => Offer.isBuyPanelShown, 5f, "the ring asks for the revive and the keys do not pay");
        // With the buy panel open the offer has to stay, however long the player takes; two
        // seconds show that the ring does not run on behind it.
        Advance(2f);
        Assert.True(Cat.ReviewUIRoot.activeSelf);
        Offer.CloseMoreLives();
        Until(() => !Cat.ReviewUIRoot.activeSelf, 3f, "the ring leads on");
        Assert.Equal(gift, Cat.GiftRoot.activeSelf);
        Assert.Equal(!gift, Cat.GameOverRoot.activeSelf);
    }

    [Fact]
    public void KeysBoughtWhileTheBuyPanelIsOpenLeadToTheReviveAfterIt()
    {
        StartWith(keys: 0, endless: true);
        var ads = InstallAds();
        DieAndSeeTheOffer();
        Until(() => ads.Requests.Count == 1, 5f, "the ring asks for the revive");
        ads.Answer(true);
        // The video was answered with true, but with no keys the revive cannot be paid for, so the
        // buy panel opens instead.
        Assert.True(Offer.isBuyPanelShown);
        Advance(1.5f);
        Prefs.SetInt(PrefKeys.KeyInHand, 3);
        // Carries the stored count into ShopData, as a purchase would have to before the revive
        // can spend it.
        ShopData.LoadAll();
        Offer.CloseMoreLives();
        Until(() => ads.Requests.Count == 2, 3f, "the revive is asked for again");
        ads.Answer(true);
        Assert.False(Cat.isGameOver);
        // The revive costs one of the three keys.
        Assert.Equal(2, ShopData.KeyInHand);
        Assert.False(Cat.GameOverRoot.activeSelf);
    }

    [Fact]
    public void TheSpecialRideRingKeepsTheOfferOpenUntilItRunsOutOrTheCountdownStops()
    {
        StartWith(keys: 0, endless: true);
        var screen = EndTheRun(400f);
        var ring = screen.SpacailItemRoot.GetComponentInChildren<SpacailGiftProgresstion>(true)!;
        // an endless run of the first minute gets no ride; show the offer as a later run would
        screen.SpacailItemRoot.SetActive(true);
        Step();
        Assert.True(ring.isActiveAndEnabled);
        Assert.True(SpacailGiftProgresstion.isInProgress);
        Advance(ring.time / 2f);
        Assert.True(SpacailGiftProgresstion.isInProgress);
        CountDownPlayAgain.Instance.isCountDownStop = true;
        Step(2);
        Assert.False(ring.transform.parent!.gameObject.activeSelf);
        // Stopping the countdown hides the ring's parent but leaves the static flag set; the flag
        // is cleared when the ring runs out, as the second half expects.
        Assert.True(SpacailGiftProgresstion.isInProgress);

        ring.transform.parent!.gameObject.SetActive(true);
        CountDownPlayAgain.Instance.isCountDownStop = false;
        ring.isNOrmalFill = true;
        SpacailGiftProgresstion.isInProgress = false;
        // Switching the component off and on runs its enable step again, so the ring can be used a
        // second time without building a new screen.
        ring.enabled = false;
        ring.enabled = true;
        Advance(ring.time + 0.5f);
        Assert.False(SpacailGiftProgresstion.isInProgress);
    }
}
