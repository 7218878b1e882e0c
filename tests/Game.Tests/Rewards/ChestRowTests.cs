/*
 * Plays the end of an endless run and follows the chest it hands out, checking the scene objects,
 * the coins and the stored slot values together. StartEndless comes first, EndTheRun then puts a
 * chest in a free slot and shows the chest screen, and TapAway returns to the run-end screen,
 * where a slot can be clicked. From there a test takes one of the ways to open a chest: at once,
 * for coins, by its timer or through a video. Slot state is shared through Prefs and read by
 * SlotChests, so the same keys serve for setup and for checks.
 */
using CityCat.Game;
using CityCat.Game.Tests.Menus;

namespace CityCat.Game.Tests.Rewards;

public class ChestRowTests : AfterRunTestBase
{
    /// <summary>
    /// Looked up anew on each use, inactive objects included, so it is found while the chest screen
    /// is hidden. It needs the game-over root to exist, so a run must have been started.
    /// </summary>
    SlotBasedGiftManager Chests => Cat.GameOverRoot.transform.parent!.GetComponentInChildren<SlotBasedGiftManager>(true)!;
    GameObject ChestScreen => Chests.GiftEnableRoot!;

    /// <summary>
    /// The more callback runs inside the StartWith setup, which is where tests store an earlier
    /// chest count or filled slots.
    /// </summary>
    void StartEndless(int coins = 100, Action? more = null)
    {
        StartWith(keys: 0, endless: true, () =>
        {
            more?.Invoke();
        });
        // The coins are written after StartWith and more have run, so a balance set in more would
        // be overwritten. LoadAll then makes ShopData show the stored amount.
        Prefs.SetInt(PrefKeys.CoinsInHand, coins);
        ShopData.LoadAll();
        Advance(0.3f);
    }

    /// <summary>
    /// Press and release fall in different frames, so the game sees a full click and not a button
    /// that went down and up unseen.
    /// </summary>
    void TapAway()
    {
        Advance(0.3f);
        Input.PressMouse();
        Step();
        Input.ReleaseMouse();
        Step(2);
    }

    [Fact]
    public void TheFirstChestIsFreeReadyAndOpensIntoItsPrizes()
    {
        StartEndless();
        var screen = EndTheRun(1200f, freeSlots: true);
        Assert.False(screen.gameObject.activeSelf);
        Assert.True(ChestScreen.activeSelf);
        Assert.True(SlotChests.HasChest(1));
        // With no chest count stored, the schedule gives kind 0 with 0 minutes. That is why this
        // chest has no lock and its arrow animates right away.
        Assert.Equal(0, Prefs.GetInt("SlotType1"));
        Assert.Equal(1, Prefs.GetInt("NumbersOfTimeGiftSpawn"));
        Assert.False(Chests.Locked1I!.activeSelf);
        Assert.True(Chests.Arrow1!.Animate);

        TapAway();
        Assert.True(screen.gameObject.activeSelf);
        Assert.False(ChestScreen.activeSelf);
        Assert.True(Chests.HandBlinnking!.activeSelf);
        Advance(0.3f);
        // the row shows the chest where the empty slot was, ready to open, and the other slots still empty
        Assert.True(Chests.imgSlot1I!.gameObject.activeInHierarchy);
        Assert.True(Chests.imgSlot1I.enabled);
        Assert.True(Chests.imgSlot1I.transform.parent!.Find("Ready")!.gameObject.activeSelf);
        Assert.False(Chests.imgSlot1I.transform.parent!.Find("Empty")!.gameObject.activeSelf);
        Assert.True(Chests.imgSlot2I!.transform.parent!.Find("Empty")!.gameObject.activeInHierarchy);
        Step();
        Assert.True(Chests.CheckIsSlotUnlock(1));

        // Taken before the click, because the prizes are paid while they are revealed and not when
        // they are claimed.
        long coins = ShopData.CoinsInHand;
        Chests.SlotClick(1);
        Assert.False(SlotChests.HasChest(1));
        Assert.True(Chests.isGiftUnlockProgress);
        Assert.False(screen.gameObject.activeSelf);
        // The reveal runs over many frames, so the test waits for the claim button, which appears
        // after the last prize, instead of a fixed time.
        Until(() => Chests.CliamButton!.activeSelf, 15f, "every prize is revealed");
        var prizes = Chests.LastPrizes;
        Assert.Equal(3, prizes.Count);
        Assert.True(Chests.GiftShowSlot3!.activeSelf);
        Assert.False(Chests.GiftShowSlot4!.activeSelf);
        // Prizes may be of other kinds too, so only those of type Coins are summed. If none is
        // drawn the sum is 0 and the balance must stay as it was.
        int coinPrizes = prizes.Where(p => p.Detail.Gift_Type == enumGiftType.Coins).Sum(p => p.Amount);
        Assert.Equal(coins + coinPrizes, ShopData.CoinsInHand);
        Assert.Equal(ShopData.CoinsInHand, Prefs.GetInt(PrefKeys.CoinsInHand));
        var last = prizes[^1].Detail.Effects!.GetComponentInChildren<Text>(true)!;
        Assert.Equal("+ " + prizes[^1].Amount, last.text);

        Chests.ClaimButtonClick();
        Advance(0.2f);
        Assert.True(screen.gameObject.activeSelf);
        Assert.False(ChestScreen.activeSelf);
        Assert.False(Chests.isGiftUnlockProgress);
        Assert.Equal(1, Prefs.GetInt("GiftHandBlinking"));
    }

    [Fact]
    public void ALockedChestShowsItsTimerAndPriceAndOpensForCoinsOnlyWhenTheyPay()
    {
        // A stored count of 1 selects the fixed second entry of the schedule, kind 1 with 30
        // minutes. No random draw is involved, so the label 30M and the price 1000 are exact.
        StartEndless(coins: 500, () => Prefs.SetInt("NumbersOfTimeGiftSpawn", 1));
        EndTheRun(1000f, freeSlots: true);
        Assert.Equal(1, Prefs.GetInt("SlotLocked1"));
        Assert.True(Chests.Locked1I!.activeSelf);
        Assert.Equal("30M", Chests.Locked1I.GetComponentInChildren<Text>(true)!.text);
        TapAway();

        Chests.SlotClick(1);
        var popup = Chests.UnlockLock!.GetComponent<UnlockLockGifts>()!;
        Assert.True(popup.gameObject.activeSelf);
        // The play-again countdown has to stand still while the popup is open, or it would run out
        // behind it.
        Assert.True(CountDownPlayAgain.Instance.isCountDownStop);
        Assert.Equal("30M", popup.txtUnlockByHours!.text);
        Assert.Equal("1000", popup.txtUnlockByCoins!.text);
        Assert.Equal("4", popup.Items!.text);

        // 500 coins do not cover the price of 1000: the coin offer replaces the popup, and both
        // the balance and the lock stay as they were.
        popup.UnlockLockByCoins();
        Assert.True(Chests.BuyCoins!.activeSelf);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(500, ShopData.CoinsInHand);
        Assert.Equal(1, Prefs.GetInt("SlotLocked1"));

        // The same popup is tried again with enough coins: 2500 - 1000 leaves 1500, which the
        // run-end total must show too.
        Prefs.SetInt(PrefKeys.CoinsInHand, 2500);
        ShopData.LoadAll();
        Chests.SlotClick(1);
        popup.UnlockLockByCoins();
        Assert.Equal(1500, ShopData.CoinsInHand);
        Assert.Equal("1500", RunEnd.TotalCoins.text);
        Assert.Equal(0, Prefs.GetInt("SlotLocked1"));
        Step();
        Assert.True(Chests.CheckIsSlotUnlock(1));
    }

    [Fact]
    public void AStartedTimerCountsDownOnTheRingAndTheChestBecomesReady()
    {
        StartEndless(more: () => Prefs.SetInt("NumbersOfTimeGiftSpawn", 1));
        EndTheRun(1000f, freeSlots: true);
        TapAway();
        Chests.SlotClick(1);
        Chests.UnlockLock!.GetComponent<UnlockLockGifts>()!.UnlockByHours();
        Step();
        Assert.False(Chests.Locked1I!.activeSelf);
        Assert.True(Chests.imgSlot1TI!.gameObject.activeSelf);
        // A frame has passed since the timer started, so the label may read a full 30 minutes or a
        // little less, such as 29M 59S.
        Assert.Matches("^(29M 5\\dS|30M 0S)$", Chests.time1I!.text);
        Assert.True(Chests.time1I.gameObject.activeInHierarchy);
        Assert.InRange(Chests.imgSlot1TI.fillAmount, 0.99f, 1f);

        // Half of the 30 minutes gives a fill near 0.5. The label already starts with 14M because
        // the frames stepped so far have taken a fraction of a second more.
        Clock.AdvanceManual(TimeSpan.FromMinutes(15));
        Step();
        Assert.InRange(Chests.imgSlot1TI.fillAmount, 0.49f, 0.51f);
        Assert.StartsWith("14M", Chests.time1I.text);

        // the speed-up popup of a counting chest: 1000 coins take 30 minutes off, and it opens
        Prefs.SetInt(PrefKeys.CoinsInHand, 1000);
        ShopData.LoadAll();
        // A slot whose timer runs opens the speed-up popup, not the unlock popup of a locked slot.
        Chests.SlotClick(1);
        var speedUp = Chests.BuyMessage!.GetComponent<SloatGiftmanagerMEssage>()!;
        Assert.True(speedUp.gameObject.activeSelf);
        // Just under 15 minutes are left, so taking 30 off puts the opening time in the past and
        // the chest opens without another click.
        speedUp.BuyCois();
        Assert.Equal(0, ShopData.CoinsInHand);
        Step(3);
        // Passes if the slot is empty or if the opening is under way; it fails only for a chest
        // still lying there untouched.
        Assert.False(SlotChests.HasChest(1) && !Chests.isGiftUnlockProgress, "the chest opened");
        Assert.False(speedUp.gameObject.activeSelf);
    }

    [Fact]
    public void AGrantedVideoTakesHalfAnHourOffAndARefusedOneChangesNothing()
    {
        StartEndless(more: () =>
        {
            // Slot 1 is filled, so the new chest lands in slot 2. A count of 4 draws its minutes
            // at random from 120 to 360, which is why the clock is moved by Minutes(2) - 45 and
            // not by a fixed time.
            Prefs.SetInt("NumbersOfTimeGiftSpawn", 4);
            Prefs.SetInt("Slot1", 1);
        });
        var ads = InstallAds();
        EndTheRun(1000f, freeSlots: true);
        TapAway();
        Chests.UnlockLockByTIme(2);
        Clock.AdvanceManual(TimeSpan.FromMinutes(SlotChests.Minutes(2) - 45));
        Chests.SlotClick(2);
        var speedUp = Chests.BuyMessage!.GetComponent<SloatGiftmanagerMEssage>()!;
        Step();
        Assert.StartsWith("44M", speedUp.TimeLeft!.text);

        speedUp.WatchVideo();
        // The answer of the ad is given by hand. A refusal leaves the popup open and the wait
        // between 44 and 45 minutes.
        speedUp.ZephoraVideoAdFinished(false);
        Step(2);
        Assert.True(speedUp.gameObject.activeSelf);
        Assert.InRange(SlotChests.Remaining(2, Clock.Now).TotalMinutes, 44, 45);

        // The granted answer takes 30 minutes off, leaving 14 to 15, so the popup closes but the
        // chest is not ready and stays in its slot.
        speedUp.ZephoraVideoAdFinished(true);
        Step(3);
        Assert.False(speedUp.gameObject.activeSelf);
        Assert.InRange(SlotChests.Remaining(2, Clock.Now).TotalMinutes, 14, 15);
        Assert.True(SlotChests.HasChest(2));
        _ = ads;
    }

    [Fact]
    public void FourFullSlotsTakeNoChestAndTheScheduleDoesNotMove()
    {
        StartEndless(more: () => Prefs.SetInt("NumbersOfTimeGiftSpawn", 7));
        var screen = EndTheRun(1500f);
        Assert.True(screen.gameObject.activeSelf);
        Assert.True(screen.isShowGiftManager);
        // The count moves only when a chest is really handed out. If it moved here, the player
        // would skip an entry of the schedule.
        Assert.Equal(7, Prefs.GetInt("NumbersOfTimeGiftSpawn"));
        Assert.False(ChestScreen.activeSelf);
    }

    [Fact]
    public void AShortRunGetsNoChest()
    {
        StartEndless();
        // 600 is too low for a chest even with free slots, while 1000 is enough in the tests
        // above. The count key must not even be created.
        var screen = EndTheRun(600f, freeSlots: true);
        Assert.True(screen.gameObject.activeSelf);
        Assert.False(SlotChests.HasChest(1));
        Assert.False(Prefs.HasKey("NumbersOfTimeGiftSpawn"));
    }
}
