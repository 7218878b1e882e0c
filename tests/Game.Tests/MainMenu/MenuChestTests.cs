/*
 * Fills the chest slots through SlotChests, opens the main menu and checks how its gift manager
 * counts, unlocks, opens and speeds up the chests. Slots are numbered 1 to 4, and their times are
 * measured against Clock.Now, so a chest is made ready by handing it out in the past. The screen
 * tests go through Menu.OpenChests, then a slot click or key press, with frames stepped in between
 * so that the popups and panels can follow.
 */
namespace CityCat.Game.Tests.MainMenu;

/// <summary>The main menu's chest screen: the badge, its ready rule beside the run-end one, an opening, and the two
/// popups forwarding to the menu's manager.</summary>
public class MenuChestTests : MenuTestBase
{
    GiftManagerMainmenue Chests => GiftManagerMainmenue.Instance;

    /// <summary>
    /// Puts a chest into a slot as if handed out at the given time, which may lie in the past. The
    /// timer is started only on request, since a chest whose timer never ran follows different
    /// rules on the menu and on the run-end row.
    /// </summary>
    static void Hold(int slot, int kind, int minutes, DateTime handedOut, bool started = false)
    {
        SlotChests.Place(slot, kind, minutes, handedOut);
        if (started) SlotChests.StartTimer(slot, handedOut);
    }

    /// <summary>
    /// Each string holds one flag for each slot, slot 1 first: "0,1,0,0" fills slot 2 only and
    /// gives a badge of "1". A null label means that the badge object itself is off.
    /// </summary>
    [Theory]
    [InlineData("1,1,1,1", "4")]
    [InlineData("1,1,1,0", "3")]
    [InlineData("0,1,0,0", "1")]
    [InlineData("0,0,0,0", null)]
    public void The_badge_counts_the_chests_held_and_hides_without_any(string slots, string? shown)
    {
        OpenMenu(() =>
        {
            var s = slots.Split(',');
            for (int n = 1; n <= 4; n++) if (s[n - 1] == "1") Hold(n, 1, 30, Clock.Now);
        });
        Assert.Equal(shown != null, Chests.Gifts!.activeSelf);
        if (shown != null) Assert.Equal(shown, Chests.GiftAmount!.text);
    }

    public static TheoryData<int, bool, bool> NeverStarted => new()
    {
        // minutes after the hand-out of a locked 120-minute chest, ready on the menu, ready on the run-end row
        { 60, false, false },
        { 119, false, false },
        { 121, true, false },
        { 600, true, false },
    };

    /// <summary>
    /// The menu counts from the hand-out: 119 minutes into a 120-minute chest is too early, 121 is
    /// ready. The run-end rule wants a started timer, so it answers false even after 600 minutes.
    /// </summary>
    [Theory]
    [MemberData(nameof(NeverStarted))]
    public void A_chest_never_started_is_ready_on_the_menu_once_its_time_has_passed_but_stays_locked_on_the_run_end_row(int minutes, bool menu, bool runEnd)
    {
        OpenMenu();
        var handedOut = Clock.Now.AddMinutes(-minutes);
        Hold(1, 2, 120, handedOut);
        Assert.Equal(menu, Chests.CheckIsSlotUnlock(1));
        Assert.Equal(runEnd, SlotChests.IsReady(1, Clock.Now));
        // Numbers just outside 1 to 4 must answer false.
        Assert.False(Chests.CheckIsSlotUnlock(0));
        Assert.False(Chests.CheckIsSlotUnlock(5));
    }

    [Fact]
    public void The_chest_screen_opens_a_ready_chest_into_its_prizes_refreshes_the_badge_and_closes_after_the_claim()
    {
        OpenMenu(() =>
        {
            Prefs.SetInt(PrefKeys.CoinsInHand, 100);
            // Three hours since the hand-out exceed the 120 minutes, so slot 1 is ready without a
            // started timer, while slot 2 has its full 30 minutes to go.
            Hold(1, 0, 120, Clock.Now.AddHours(-3));
            Hold(2, 1, 30, Clock.Now);
        });
        Assert.Equal("2", Chests.GiftAmount!.text);
        // the kinds and the pool are the run-end row's, in its order
        Assert.Equal(Content.Data.ChestKinds.All.Length, Chests.SlotGiftHeaders.Count);
        Assert.Equal(Content.Data.ChestKinds.Pool, Chests.PowerUps.Select(p => p.Gift_Type));

        Menu.OpenChests();
        Step(2);
        Assert.True(Shown(Chests.GiftRoots));
        Assert.True(Shown(Chests.GiftSlots));
        Assert.True(Menu.stopLoading);
        Assert.True(Shown(Chests.imgSlot1I!.gameObject));
        Assert.False(Shown(Chests.Locked1I));
        Assert.True(Shown(Chests.Locked2I));

        // Read before the opening, because the coin prizes have already been paid by the time all
        // prizes are revealed.
        int coins = ShopData.CoinsInHand;
        // The 1 key stands for a click on slot 1; the chest leaves its slot and the badge drops
        // before any prize is shown.
        Input.PressKey(KeyCode.Alpha1);
        Step(2);
        Assert.False(SlotChests.HasChest(1));
        Assert.Equal("1", Chests.GiftAmount.text);
        Assert.False(Shown(Chests.GiftSlots));
        Until(() => Shown(Chests.GiftShowRoot), 15f, "every prize is revealed");
        Assert.False(Shown(Chests.GiftEnableRoot));
        var prizes = Chests.LastPrizes;
        Assert.Equal(3, prizes.Count);
        Assert.True(Shown(Chests.GiftShowSlot3));
        // Only prizes of the coin type change the coin count, and there may be none among the
        // three, in which case the sum is 0.
        int coinPrizes = prizes.Where(p => p.Detail.Gift_Type == enumGiftType.Coins).Sum(p => p.Amount);
        Assert.Equal(coins + coinPrizes, ShopData.CoinsInHand);
        Assert.Equal(ShopData.CoinsInHand, Prefs.GetInt(PrefKeys.CoinsInHand));

        // Return claims the prizes and closes the screen.
        Input.PressKey(KeyCode.Return);
        Advance(0.3f);
        Assert.False(Shown(Chests.GiftRoots));
        Assert.False(Shown(Chests.GiftShowRoot));
        // Asks for activeSelf because the root above is hidden now: the slots must be switched
        // back on for the next visit, though nothing of them can be seen.
        Assert.True(Chests.GiftSlots!.activeSelf);
        Assert.Equal("1", Chests.GiftAmount.text);
    }

    [Fact]
    public void The_locked_chest_popup_starts_the_timer_through_the_menu_manager_and_the_speed_up_takes_half_an_hour_for_coins()
    {
        OpenMenu(() =>
        {
            // Enough for one speed-up at 1000 coins but not for two, so the same popup can be
            // tried with and without the money.
            Prefs.SetInt(PrefKeys.CoinsInHand, 1500);
            Hold(1, 2, 120, Clock.Now);
        });
        Menu.OpenChests();
        Step();
        Chests.SlotClick(1);
        Step();
        var locked = Chests.UnlockLock!.GetComponent<UnlockLockGifts>()!;
        Assert.True(Shown(locked.gameObject));
        Assert.Equal("2H", locked.txtUnlockByHours!.text);
        Assert.Equal("4000", locked.txtUnlockByCoins!.text);
        locked.UnlockByHours();
        Step();
        Assert.False(Shown(locked.gameObject));
        Assert.False(SlotChests.IsLocked(1));
        // The range allows for the little time that passes in the stepped frames.
        Assert.InRange(SlotChests.Remaining(1, Clock.Now).TotalMinutes, 119.9, 120.01);

        // The same click now leads to the speed-up popup, because the timer of this slot is
        // running.
        Chests.SlotClick(1);
        Step();
        var speedUp = Chests.BuyMessage!.GetComponent<SloatGiftmanagerMEssage>()!;
        Assert.True(Shown(speedUp.gameObject));
        speedUp.BuyCois();
        Step();
        Assert.True(Shown(speedUp.gameObject));
        Assert.Equal(500, ShopData.CoinsInHand);
        // One speed-up takes the 120 minutes down to 90 and the coins from 1500 to 500.
        Assert.InRange(SlotChests.Remaining(1, Clock.Now).TotalMinutes, 89.9, 90.01);
        // coins short now: the not-enough-coins panel, the time unchanged
        speedUp.BuyCois();
        Step();
        Assert.True(Shown(Chests.BuyCoins));
        Assert.InRange(SlotChests.Remaining(1, Clock.Now).TotalMinutes, 89.9, 90.01);

        // a granted video on a chest with 20 minutes left opens it and closes the popup
        Chests.BuyCoins!.SetActive(false);
        // Rewrites the slot's stored end time directly, as ticks in text form, to get a short rest
        // without waiting.
        Prefs.SetString(SlotChests.TimeKey(1), Clock.Now.AddMinutes(20).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        speedUp.ZephoraVideoAdFinished(true);
        Step(3);
        Assert.False(Shown(speedUp.gameObject));
        Assert.False(SlotChests.HasChest(1));
        // the opening has started and the badge is gone with the last chest
        Assert.False(Chests.Gifts!.activeSelf);
    }
}
