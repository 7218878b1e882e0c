/*
 * Follows the revive offer from the cat's death to its two ways out, a paid revive or the run-end
 * screen. The offer opens with a ring that runs for about three seconds; when it runs out, or
 * ReviewNow is pressed, the keys are charged if they cover ReviewCount, and that price then
 * doubles. If they fall short, the buy panel opens and the static MyProgress.isPauseProgress holds
 * the ring until the panel is closed. With an ad player present the payment waits for its answer,
 * and the ring's own pauseCounting holds the time meanwhile.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Menus;

public class ReviveOfferTests : AfterRunTestBase
{
    [Fact]
    public void AnEndlessRunStartsAtOneKeyAndTheCatDiesIntoTheOfferWithItsRing()
    {
        StartWith(keys: 5, endless: true);
        Assert.Equal(1, Offer.ReviewCount);
        Assert.Same(Offer, Manager.reviewUI);

        DieAndSeeTheOffer();
        Assert.Equal("5", Offer.RemainingUI.text);
        Assert.Equal("1", Offer.KeyNeeded.text);
        Assert.False(Offer.isBuyPanelShown);
        Assert.True(Ring.isActiveAndEnabled);
        Advance(1.5f);
        // Halfway through the ring's three seconds, with some room for frame steps.
        Assert.InRange(Ring.Filled, 0.4f, 0.6f);
        Assert.True(Cat.isGameOver);
    }

    // the cost of each revive in one run, from its first price: keys owned, first price, revives that are paid,
    // keys left, and the price of the revive after them
    public static TheoryData<int, int, int, int, int> Ladder => new()
    {
        { 1, 1, 1, 0, 2 },
        { 3, 1, 2, 0, 4 },
        { 15, 1, 4, 0, 16 },
        { 20, 1, 4, 5, 16 },
        { 4, 4, 1, 0, 8 },
        { 30, 16, 1, 14, 32 },
        { 0, 1, 0, 0, 1 },
    };

    /// <summary>
    /// With 15 keys the prices 1, 2, 4 and 8 use up the wallet, and the fifth try at 16 is refused.
    /// With 20 keys the same four are paid and 5 are left. A refused try does not raise the price:
    /// with no keys it stays at 1.
    /// </summary>
    [Theory, MemberData(nameof(Ladder))]
    public void EachReviveCostsTwiceTheOneBeforeUntilTheKeysRunOut(int keys, int firstPrice, int paid, int keysLeft, int nextPrice)
    {
        StartWith(keys, endless: true);
        Offer.ReviewCount = firstPrice;
        int revives = 0;
        // The limit lies above the four paid revives of the longest row, so a revive that never
        // ran out of keys would end in a failed check and not in an endless loop.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            DieAndSeeTheOffer();
            Assert.Equal(Offer.ReviewCount.ToString(), Offer.KeyNeeded.text);
            Offer.ReviewNow();
            // ReviewNow settles the attempt within the call here, as no ad player is installed; a
            // cat still dead means the keys did not pay.
            if (Cat.isGameOver) break;
            revives++;
            Assert.False(Cat.ReviewUIRoot.activeSelf);
            Step(5);
        }
        Assert.Equal(paid, revives);
        Assert.Equal(keysLeft, ShopData.KeyInHand);
        // The stored value must match the one in memory, or spent keys would come back after a
        // restart.
        Assert.Equal(keysLeft, Prefs.GetInt(PrefKeys.KeyInHand));
        Assert.Equal(nextPrice, Offer.ReviewCount);
        Assert.True(Offer.isBuyPanelShown);
        Assert.True(MyProgress.isPauseProgress);
    }

    [Fact]
    public void TheRingLeftAloneRevivesWhenTheKeysPayAndTheCatRunsAgainInItsRunPose()
    {
        StartWith(keys: 2, endless: true);
        float diedAt = 0f;
        DieAndSeeTheOffer();
        diedAt = Cat.transform.position.Z;
        // The two waits bracket the end of the ring: nothing is paid at 2.8 s, and by 3.2 s the
        // revive is done.
        Advance(2.8f);
        Assert.True(Cat.isGameOver);
        Advance(0.4f);
        Assert.False(Cat.isGameOver);
        Assert.Equal(1, ShopData.KeyInHand);
        Assert.Equal(2, Offer.ReviewCount);
        Assert.False(Cat.ReviewUIRoot.activeSelf);
        Advance(0.5f);
        Assert.True(Cat.Am.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        // The pose alone is not enough: the cat must also have moved on from where it died.
        Assert.True(Cat.transform.position.Z > diedAt + 1f);
        Assert.DoesNotContain(LogLines, l => l.Contains("\"Review\" does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void TooFewKeysOpenTheBuyPanelTheRingWaitsAndClosingItLeadsToTheRunEnd()
    {
        StartWith(keys: 0, endless: true);
        DieAndSeeTheOffer();
        Advance(3.2f);
        Assert.True(Offer.isBuyPanelShown);
        Assert.True(MyProgress.isPauseProgress);
        Assert.Equal(0, ShopData.KeyInHand);

        // the ring waits while the panel is open; keys bought there show on the offer at once
        Advance(5f);
        Assert.True(Cat.ReviewUIRoot.activeSelf);
        Assert.False(Cat.GameOverRoot.activeSelf);
        ShopData.Instance!.GrantItems(enumItemType.Life, 3);
        Assert.Equal("3", Offer.RemainingUI.text);
        // Takes the three granted keys away again, so the wallet is at 0, below the price of 1,
        // when the ring goes on.
        ShopData.Instance!.UseKey(3);

        // the close button: the ring goes on and, the keys still short, hands over to the run-end screen
        Offer.CloseMoreLives();
        Assert.False(MyProgress.isPauseProgress);
        Until(() => Cat.GameOverRoot.activeSelf, 2f, "the run-end screen");
        Assert.False(Cat.ReviewUIRoot.activeSelf);
        Assert.True(Cat.isGameOver);
    }

    [Fact]
    public void TheRingHoldsWhileTheReviveAdPlaysAndTheAnswerRevivesWhateverItsOutcome()
    {
        StartWith(keys: 3, endless: true);
        var ads = InstallAds();
        DieAndSeeTheOffer();
        Assert.Equal(1, ads.Restarts);
        Offer.ReviewNow();
        Assert.Equal("instant", ads.Requests[^1].kind);
        Assert.True(Ring.pauseCounting);
        // Twice the ring's usual time, so a ring that kept counting would have ended the offer by
        // now.
        Advance(6f);
        Assert.True(Cat.isGameOver);
        Assert.True(Cat.ReviewUIRoot.activeSelf);

        // A failed ad still revives, and the price of 1 is still charged: 3 keys become 2.
        ads.Answer(false);
        Assert.False(Ring.pauseCounting);
        Assert.False(Cat.isGameOver);
        Assert.Equal(2, ShopData.KeyInHand);

        // a late second answer finds the cat alive: nothing more is paid
        Offer.ZephoraVideoAdFinished(true);
        Assert.Equal(2, ShopData.KeyInHand);
        Assert.Equal(2, Offer.ReviewCount);
    }

    [Fact]
    public void NoThanksLeadsOnAtOnceAndHomeLeavesForTheMainMenuThroughAnAd()
    {
        StartWith(keys: 10, endless: true);
        DieAndSeeTheOffer();
        // Ten keys would pay for the revive, so declining must go straight to the run-end screen
        // without touching them.
        Ring.CloseTimer();
        Assert.True(Cat.GameOverRoot.activeSelf);
        Assert.False(Cat.ReviewUIRoot.activeSelf);
        Assert.Equal(10, ShopData.KeyInHand);

        // a second death in a new run: home without an ad player loads the main menu at once
        StartWith(keys: 10, endless: true);
        DieAndSeeTheOffer();
        Offer.LoadMainMenue();
        Step(2);
        Assert.Equal("MainMenue", ActiveScene);
    }

    [Fact]
    public void TheKeysOfTheOfferWorkFromTheKeyboard()
    {
        StartWith(keys: 4, endless: true);
        DieAndSeeTheOffer();
        // Return takes the revive at its first price of 1.
        Input.PressKey(KeyCode.Return);
        Step(2);
        Assert.False(Cat.isGameOver);
        Assert.Equal(3, ShopData.KeyInHand);

        Advance(4f);
        DieAndSeeTheOffer();
        // The 3 keys would cover the second price of 2, so it is the Escape key that ends the run
        // here and not a short wallet.
        Input.PressKey(KeyCode.Escape);
        Step(2);
        Assert.True(Cat.GameOverRoot.activeSelf);
        Assert.Equal(3, ShopData.KeyInHand);
    }

    // city, metres, endless, level index, tile, kind -> level, group, status
    public static TheoryData<int, float, bool, int, int, int, string> Logs => new()
    {
        { Cities.China, 812.6f, true, 0, 812, 4, "c=812=Block3=Obstacles" },
        { Cities.Normal, 95.2f, false, 6, 7, 3, "l=95=Block3=Obstacles" },
        { Cities.Italy, 10f, true, 0, 10, 4, "i=10=Block3=Obstacles" },
        { Cities.Mixed, 3000.99f, true, 0, 3000, 4, "i=3000=Block3=Obstacles" },
        { Cities.China, 0f, false, 299, 300, 3, "c=0=Block3=Obstacles" },
    };

    /// <summary>
    /// An endless run logs its whole metres as the level with group 4, a level run its index plus
    /// one with group 3: index 6 gives 7. Metres are cut, not rounded, so 3000.99 becomes 3000. The
    /// status starts with the city's letter.
    /// </summary>
    [Theory, MemberData(nameof(Logs))]
    public void EachReviveAttemptLogsTheCityTheMetresAndTheLastContact(int city, float metres, bool endless, int levelIndex,
        int level, int group, string status)
    {
        var log = ReviewUI.ReviveLog(city, metres, endless, levelIndex, "Block3", "Obstacles");
        Assert.Equal((level, group, status), log);
    }

    [Fact]
    public void AReviveAttemptSendsItsLogThroughTheLevelLogObject()
    {
        StartWith(keys: 0, endless: true);
        // No log object may exist yet, otherwise finding one afterwards would not show that the
        // attempt made it.
        Assert.False(GameObject.Find(ZephoraLevelLogs.ObjectName) && GameObject.Find(ZephoraLevelLogs.ObjectName).GetComponent<ZephoraLevelLogs>());
        DieAndSeeTheOffer();
        // With no keys the revive is refused, yet the attempt is still logged.
        Offer.ReviewNow();
        var sender = GameObject.Find(ZephoraLevelLogs.ObjectName);
        Assert.True(sender && sender.GetComponent<ZephoraLevelLogs>());
    }
}
