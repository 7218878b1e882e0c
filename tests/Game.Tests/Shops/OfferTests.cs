/*
 * Checks the cat and car offers shown after an endless run has ended. Ended plays a run to its
 * end, puts a chosen balance in the wallet and then has the screen fill its offers, so each test
 * starts from known coins and known ownership. The tests reach the offers in two ways: through the
 * BuyChaAndCar panels, which step, buy and open the shop, and through the screen's own lists,
 * which filter and buy by themselves. Results are read back from the static wallet and from Prefs.
 */
using CityCat.Game;
using CityCat.Game.Tests.Menus;

namespace CityCat.Game.Tests.Shops;

/// <summary>The cat and car offers of the run-end screen.</summary>
public sealed class OfferTests : AfterRunTestBase
{
    BuyChaAndCar CatPanel => RunEnd.RootCharacters!.GetComponent<BuyChaAndCar>();
    BuyChaAndCar CarPanel => RunEnd.RootCars!.GetComponent<BuyChaAndCar>();

    /// <summary>
    /// Ownership keys go in through more, before the run starts. The coins are set only after the
    /// run has ended and before LoadBuyChaAndCar, so the offers are built against exactly this
    /// balance.
    /// </summary>
    UIGameOver Ended(int coins, Action? more = null)
    {
        StartWith(keys: 0, endless: true, more);
        var screen = EndTheRun(50f);
        Step(2);
        ShopData.CoinsInHand = coins;
        screen.LoadBuyChaAndCar();
        return screen;
    }

    [Fact]
    public void The_filters_leave_out_what_is_owned_by_each_kinds_own_key()
    {
        // cat 1 owned by its cat key; car 2 owned by its car key; "isPurchad2" says nothing about car 2
        var screen = Ended(100, () =>
        {
            // Keys 1 and 3 are set for cats and only 2 for cars, so a filter that read the other
            // kind's key would drop cat 2 or car 3 and fail below.
            Prefs.SetInt(PrefKeys.CatPurchasedKey(1), 1);
            Prefs.SetInt(PrefKeys.CarPurchasedKey(2), 1);
            Prefs.SetInt(PrefKeys.CatPurchasedKey(3), 1);
        });
        var cats = screen.CharactersS!.CheckIfHaveMOneyToBuyCoins().Select(o => o.ID).ToList();
        var cars = screen.CarS!.CheckIfHaveMOneyToBuyCoins().Select(o => o.ID).ToList();
        Assert.DoesNotContain(1, cats);
        Assert.DoesNotContain(3, cats);
        Assert.Contains(2, cats);
        Assert.DoesNotContain(2, cars);
        Assert.Contains(3, cars);
        // Id 0 is missing from both lists although no purchase key was stored for it.
        Assert.DoesNotContain(0, cats);
        Assert.DoesNotContain(0, cars);
        Assert.True(RunEnd.RootCharacters!.activeSelf && RunEnd.RootCars!.activeSelf);
        Assert.Equal(cats[0], CatPanel.currentPopPu!.ID);
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void A_cat_offer_costs_exactly_its_price_and_the_panel_refills(int coins, bool bought)
    {
        // Cat 1 costs 500. With 499 coins it is still offered, but the panel shows BuyNoMoney in
        // place of BuyHaveMoney.
        Ended(coins);
        var panel = CatPanel;
        Assert.Equal(1, panel.currentPopPu!.ID);
        Assert.Equal(bought, panel.BuyHaveMoney!.activeSelf);
        Assert.Equal(!bought, panel.BuyNoMoney!.activeSelf);
        panel.Buy();
        Assert.True(CountDownPlayAgain.Instance.isCountDownStop);
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(PrefKeys.CatPurchasedKey(1), 0));
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(PrefKeys.SelectedCharater, 0));
        // 500 - 500 leaves 0, while the refused purchase leaves all 499 coins and shows BuyCoins.
        Assert.Equal(bought ? 0 : 499, ShopData.CoinsInHand);
        Assert.Equal(!bought, panel.BuyCoins!.activeSelf);
        // a bought cat leaves the panel at once
        Assert.Equal(bought, panel.Items.All(o => o.ID != 1));
    }

    [Fact]
    public void A_car_offer_is_stored_and_selected_and_never_offered_again()
    {
        Ended(800);
        var panel = CarPanel;
        Assert.Equal(1, panel.currentPopPu!.ID);
        panel.Buy();
        // Buying car 1 writes four keys: owned 1, current car 1, and the car's jump 1 and shield
        // 2.
        Assert.Equal((1, 1, 1, 2), (Prefs.GetInt(PrefKeys.CarPurchasedKey(1), 0), Prefs.GetInt(PrefKeys.CurrentCar, 0),
            Prefs.GetInt(PrefKeys.KartJump, 0), Prefs.GetInt(PrefKeys.KartShield, 0)));
        Assert.Equal(0, ShopData.CoinsInHand);
        Assert.Equal("Own a new car!", PurchaseConformation.Instance.Message.text);
        Assert.DoesNotContain(panel.Items, o => o.ID == 1);
        // the list's own buy on the bought car pays nothing
        ShopData.CoinsInHand = 5000;
        // The selection is set by hand because the panel no longer offers this car. 5000 coins
        // would cover its price of 800, so an unchanged wallet shows that ownership stops the
        // payment and not a lack of coins.
        RunEnd.CarS!.selectedID = 1;
        RunEnd.CarS.CurrentCharacter = RunEnd.CarS.PoPup[0];
        RunEnd.CarS.BuyCar();
        Assert.Equal(5000, ShopData.CoinsInHand);
    }

    [Fact]
    public void Stepping_wraps_round_stops_the_countdown_and_opens_the_shop_at_the_offer()
    {
        Ended(100);
        var panel = CatPanel;
        var ids = panel.Items.Select(o => o.ID).ToList();
        // With at least three offers, ids[0], ids[1] and ids[^1] are different cats, so a wrap to
        // the wrong end can't pass.
        Assert.True(ids.Count > 2);
        Assert.True(panel.NextButton!.activeSelf && panel.BackButton!.activeSelf);
        panel.Bcak();
        Assert.Equal(ids[^1], panel.currentPopPu!.ID);
        Assert.True(CountDownPlayAgain.Instance.isCountDownStop);
        // Each step stores the shown offer's id under this key, which the shop reads when it
        // opens.
        Assert.Equal(ids[^1], Prefs.GetInt(PrefKeys.TemCharacterIndex, -1));
        panel.Next();
        Assert.Equal(ids[0], panel.currentPopPu!.ID);
        panel.Next();
        panel.CatFaceClick();
        Step(2);
        Assert.True(panel.Cha!.activeInHierarchy);
        // Next was pressed twice after the step back: last, first, second. The shop therefore
        // opens at ids[1].
        Assert.Equal(ids[1], MyCharacterSelection.CurrentSelectedID);
        // Opening the shop uses the stored id up and writes -1. The fallback of 0 makes a missing
        // key fail here.
        Assert.Equal(-1, Prefs.GetInt(PrefKeys.TemCharacterIndex, 0));

        // a single offer hides both arrows
        panel.Items = [panel.Items[0]];
        panel.currentPopPu = panel.Items[0];
        // ChangeItem works out the arrows again from Items, so it must run after the list has been
        // replaced.
        panel.ChangeItem();
        Assert.False(panel.NextButton.activeSelf || panel.BackButton.activeSelf);
    }

    [Fact]
    public void The_lists_own_buys_test_the_wallet_and_need_a_picked_offer()
    {
        var screen = Ended(300);
        var list = screen.CharactersS!;
        // Without a picked offer BuyCat returns before it touches the wallet.
        list.CurrentCharacter = null;
        list.BuyCat();
        Assert.Equal(300, ShopData.CoinsInHand);
        // Called for its side effect: besides returning the list it picks an offer, setting
        // selectedID and CurrentCharacter, which BuyCat needs.
        list.CheckIfHaveMOneyToBuyCoins();
        int id = list.selectedID;
        list.BuyCat();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.CatPurchasedKey(id), 0));
        Assert.Equal(300, ShopData.CoinsInHand);
        Assert.Contains(LogLines, l => l.Contains("not enough coins"));
        ShopData.CoinsInHand = 100000;
        int price = list.CurrentCharacter!.Coins;
        list.BuyCat();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.CatPurchasedKey(id), 0));
        Assert.Equal(100000 - price, ShopData.CoinsInHand);
    }

    [Fact]
    public void With_every_offer_owned_the_panels_hide()
    {
        Ended(100, () =>
        {
            // Ids start at 1 because id 0 is not offered anyway. With cats 1 to 16 and cars 1 to 7
            // owned, both lists come out empty and LoadBuyChaAndCar hides their roots.
            for (int i = 1; i < 17; i++) Prefs.SetInt(PrefKeys.CatPurchasedKey(i), 1);
            for (int i = 1; i < 8; i++) Prefs.SetInt(PrefKeys.CarPurchasedKey(i), 1);
        });
        Assert.False(RunEnd.RootCharacters!.activeSelf);
        Assert.False(RunEnd.RootCars!.activeSelf);
    }
}
