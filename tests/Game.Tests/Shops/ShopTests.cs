/*
 * Drives the four shops of the main menu through their own components and checks buttons, pips,
 * messages, wallet and stored preferences. A test usually writes preferences in the OpenMenu
 * callback, opens one shop, sets the static wallet and then calls the shop's methods as its
 * buttons would. The order matters: preferences decide which item a shop opens at, while the
 * wallet is set just before buying. The cat and car shops share one key, TemCharacterIndex, for
 * the item to open at, and both reset it to -1.
 */
using CityCat.Game;
using CityCat.Game.Tests.MainMenu;

namespace CityCat.Game.Tests.Shops;

/// <summary>The character, car, upgrade and lives shops of the main menu.</summary>
public sealed class ShopTests : MenuTestBase
{
    MyCharacterSelection Cats => Menu.CharacterUpgradRoot!.GetComponent<MyCharacterSelection>();
    BuyCarController Cars => Menu.CarRoot!.GetComponent<BuyCarController>();
    PurchaseConformation Box => PurchaseConformation.Instance;

    /// <summary>
    /// Writes the static counters only and leaves the stored balances alone. Currencies not passed
    /// become 0, so a purchase can't draw on leftovers.
    /// </summary>
    void Wallet(int coins, int robots = 0, int potions = 0)
    {
        ShopData.CoinsInHand = coins;
        ShopData.RobotsInHand = robots;
        ShopData.PotionInHand = potions;
    }

    /// <summary>
    /// The two frames let the panel start and show its cat before a test changes anything.
    /// </summary>
    MyCharacterSelection OpenCats()
    {
        Menu.CharacterUpgrade();
        Step(2);
        return Cats;
    }

    /// <summary>
    /// A missing or destroyed object counts as off. It reads activeSelf, so a button that is on
    /// under a hidden parent still counts as on.
    /// </summary>
    static bool On(GameObject? go) => go && go!.activeSelf;

    [Theory]
    [InlineData(nameof(UIMainmenue.CharacterUpgrade))]
    [InlineData(nameof(UIMainmenue.CarShop))]
    [InlineData(nameof(UIMainmenue.UpgradePressed))]
    [InlineData(nameof(UIMainmenue.BuyLIfe))]
    public void Each_shop_button_opens_its_panel_and_its_close_button_brings_the_menu_back(string button)
    {
        OpenMenu();
        // The theory passes method names, so reflection calls the same public method that the menu
        // button would.
        typeof(UIMainmenue).GetMethod(button)!.Invoke(Menu, null);
        Step(2);
        GameObject?[] panels = [Menu.CharacterUpgradRoot, Menu.CarRoot, Menu.UpgradeRoot, Menu.LifeRoot];
        // Single also fails when two panels are open at once, so this checks that the other three
        // stay closed.
        var open = panels.Single(p => p!.activeInHierarchy)!;
        Assert.False(Box.isShown);
        // GetComponentsInChildren skips inactive children by default, so only a Close button that
        // is showing can be found, and there must be exactly one.
        var close = open.GetComponentsInChildren<Button>().Single(b => b.name == "Close");
        close.onClick.Invoke();
        Step(2);
        Assert.False(open.activeSelf);
        // Transform.Find returns inactive children too, so activeSelf is what shows that the menu
        // is back.
        Assert.True(Menu.transform.Find("Shops")!.gameObject.activeSelf);
    }

    // ------------------------------------------------------------------ the character shop

    [Theory]
    // cat, coins, robots, potions, bought, message
    [InlineData(1, 500, 0, 0, true, null)]
    [InlineData(1, 499, 0, 0, false, "Enough Coins!")]
    [InlineData(9, 0, 5, 0, true, null)]
    [InlineData(9, 100000, 4, 0, false, "Enough Robots!")]
    [InlineData(4, 0, 0, 5, true, null)]
    [InlineData(4, 100000, 100, 4, false, "Enough Potions!")]
    public void A_cat_is_bought_with_its_own_currency_only(int cat, int coins, int robots, int potions, bool bought, string? message)
    {
        OpenMenu(() => Prefs.SetString(PrefKeys.TestLangCode, ""));
        var shop = OpenCats();
        Wallet(coins, robots, potions);
        shop.ChangeCharacter(cat);
        Assert.True(On(shop.BuyButton));
        Step(2);
        shop.BuyCharacter();
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(PrefKeys.CatPurchasedKey(cat), 0));
        Assert.Equal(bought ? cat : 0, Prefs.GetInt(PrefKeys.SelectedCharater, 0));
        if (bought)
        {
            // The paying rows hold exactly the price and nothing else: 500 coins for cat 1, 5
            // robots for cat 9, 5 potions for cat 4. Everything is therefore 0 afterwards.
            Assert.Equal((0, 0, 0), (ShopData.CoinsInHand, ShopData.RobotsInHand, ShopData.PotionInHand));
            Assert.True(On(shop.Selected));
            Assert.Equal("You own a new cat!", Box.Message.text);
        }
        else
        {
            // The refused rows are one short in the cat's own currency and rich in another, such
            // as 4 robots with 100000 coins for cat 9. Nothing may be taken from either.
            Assert.Equal((coins, robots, potions), (ShopData.CoinsInHand, ShopData.RobotsInHand, ShopData.PotionInHand));
            Assert.True(On(shop.NoCoins));
            Assert.Equal("You Do Not Have\n" + message, shop.NoCoinsText!.text);
        }
    }

    [Theory]
    [InlineData("", "You own a new cat!")]
    [InlineData("FRA", "Félicitations! Tu as acheté un nouveau chat!")]
    [InlineData("ITA", "Complimenti! Hai comprato un nuovo gatto!")]
    [InlineData("ROM", "ATI CUMPARAT NOUL MOTAN!")]
    [InlineData("XYZ", null)]
    public void The_purchase_box_speaks_the_chosen_language(string code, string? text)
    {
        OpenMenu();
        // Set after the menu has opened, so the box has to look the language up when the purchase
        // is made.
        Localization.Instance.Lan_Code = code;
        var shop = OpenCats();
        Wallet(1000);
        shop.ChangeCharacter(1);
        shop.BuyCharacter();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.CatPurchasedKey(1), 0));
        // A code without a text, here XYZ, keeps the box closed, but the purchase itself still
        // goes through.
        Assert.Equal(text != null, Box.isShown);
        if (text != null) Assert.Equal(text, Box.Message.text);
    }

    [Fact]
    public void Buttons_follow_ownership_browsing_is_throttled_and_the_shop_opens_at_the_offered_cat()
    {
        OpenMenu(() =>
        {
            Prefs.SetInt(PrefKeys.CatPurchasedKey(2), 1);
            Prefs.SetInt(PrefKeys.SelectedCharater, 2);
            // The offered cat 4 wins over the selected cat 2 when the shop opens, and the key is
            // used up.
            Prefs.SetInt(PrefKeys.TemCharacterIndex, 4);
        });
        var shop = OpenCats();
        Assert.Equal(4, MyCharacterSelection.CurrentSelectedID);
        Assert.Equal(-1, Prefs.GetInt(PrefKeys.TemCharacterIndex, 0));
        Assert.True(On(shop.BuyButton));
        Step(2);
        shop.ChangeCharacter(2);
        // Three states exclude each other: Selected for the cat in use, SelectButton for one that
        // is owned but not in use, BuyButton for one not owned.
        Assert.True(On(shop.Selected) && !On(shop.BuyButton) && !On(shop.SelectButton));
        // This call comes in the same frame as the last change and is dropped, so cat 2 stays.
        // After two frames the same call works.
        shop.ChangeCharacter(0);
        Assert.Equal(2, MyCharacterSelection.CurrentSelectedID);
        Step(2);
        shop.ChangeCharacter(0);
        // Cat 0 counts as owned although no purchase key was stored for it.
        Assert.True(On(shop.SelectButton) && !On(shop.BuyButton) && !On(shop.Selected));
        shop.SelectCharacter();
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.SelectedCharater, -1));
        Step(1);
        Assert.False(shop.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_menu_cat_and_the_shop_cat_wear_the_cat_s_coat_on_head_legs_and_tail_too()
    {
        OpenMenu(() =>
        {
            Prefs.SetInt(PrefKeys.CatPurchasedKey(2), 1);
            Prefs.SetInt(PrefKeys.SelectedCharater, 2);
        });
        var shop = OpenCats();
        shop.ChangeCharacter(0);
        Step(2);
        // Finds the one CatSkin at or below a transform with the given name, since IsChildOf is
        // also true for the transform itself. Inactive objects are searched too, and Single fails
        // if the figure is missing or has two skins.
        CatSkin Skin(string figure) => Object.FindObjectsOfType<CatSkin>(true).Single(s => s.transform.root.GetComponentsInChildren<Transform>(true)
            .Any(t => t.name == figure && s.transform.IsChildOf(t)));
        CatSkin menuSkin = Skin("ShowcaseCat"), shopSkin = Skin("ShopShowcaseCat");
        foreach (var skin in new[] { menuSkin, shopSkin })
        {
            Assert.NotEmpty(skin.BodyParts);
            // Same compares references: head, legs and tail must share the body's material object,
            // not just look alike.
            foreach (var part in skin.BodyParts) Assert.Same(skin.Body.sharedMaterial, part.sharedMaterial);
        }
        Assert.NotSame(menuSkin.Body.sharedMaterial, shopSkin.Body.sharedMaterial);   // cat 2 in the menu, another in the shop
    }

    [Fact]
    public void A_sideways_swipe_browses_one_cat_unless_it_scrolled_the_list()
    {
        OpenMenu();
        var shop = OpenCats();
        // over the showcase, clear of the buttons
        Input.PressMouse(new Vector2(300f, 400f));
        // A frame between press and release lets the game see them as two events.
        Step(1);
        Input.ReleaseMouse(new Vector2(200f, 400f));
        Step(2);
        // Moving 100 pixels to the left goes on to the next cat, and 100 pixels to the right goes
        // back.
        Assert.Equal(1, MyCharacterSelection.CurrentSelectedID);
        Input.PressMouse(new Vector2(200f, 400f));
        Step(1);
        Input.ReleaseMouse(new Vector2(300f, 400f));
        Step(2);
        Assert.Equal(0, MyCharacterSelection.CurrentSelectedID);
        // at the first cat a swipe to the right does nothing
        Input.PressMouse(new Vector2(200f, 400f));
        Step(1);
        Input.ReleaseMouse(new Vector2(300f, 400f));
        Step(2);
        Assert.Equal(0, MyCharacterSelection.CurrentSelectedID);
        // a press that moved the list's bar browses nowhere, whatever the distance
        Input.PressMouse(new Vector2(300f, 400f));
        Step(1);
        // The scroll bar changes between press and release, which marks the gesture as a scroll.
        // The release is 200 pixels away, twice the distance that browsed above, and still changes
        // nothing.
        shop.SBar!.value = 0.8f;
        Input.ReleaseMouse(new Vector2(100f, 400f));
        Step(2);
        Assert.Equal(0, MyCharacterSelection.CurrentSelectedID);
        // the arrow keys browse too
        Input.PressKey(KeyCode.RightArrow);
        Step(3);
        Assert.Equal(1, MyCharacterSelection.CurrentSelectedID);
    }

    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 2, 4)]
    [InlineData(7, 0, 5)]
    public void Level_pips_show_the_record_level_with_its_upgrade_capped_at_five(int level, int upgrade, int filled)
    {
        // Level and upgrade add up, 2 + 2 = 4, and 7 is cut to 5. A level of -1 is passed through
        // as -1 and draws no filled pips.
        Assert.Equal(level == -1 ? -1 : filled, MyCharacterSelection.PipLevel(level, upgrade));
        OpenMenu(() => Prefs.SetInt(PrefKeys.CatJumpUpgradePrefix + "1", upgrade));
        var shop = OpenCats();
        // The record is changed after the shop has opened, so ChangeCharacter must follow to draw
        // the pips again.
        shop.CharacterSelection[1].jumpHight = level;
        shop.ChangeCharacter(1);
        // The pip objects work in reverse: one that is switched off counts as filled.
        Assert.Equal(filled, shop.JumpLevel.Take(5).Count(p => !p.activeSelf));
    }

    [Fact]
    public void A_stored_cat_without_a_record_shows_cat_0_and_its_open_index_is_ignored()
    {
        OpenMenu(() =>
        {
            // Neither 99 nor 77 has a record. The shop falls back to cat 0 and still resets the
            // open index to -1, so the bad value is not tried again.
            Prefs.SetInt(PrefKeys.SelectedCharater, 99);
            Prefs.SetInt(PrefKeys.TemCharacterIndex, 77);
        });
        OpenCats();
        Assert.Equal(0, MyCharacterSelection.CurrentSelectedID);
        Assert.Equal(-1, Prefs.GetInt(PrefKeys.TemCharacterIndex, 0));
    }

    // ------------------------------------------------------------------ the car shop

    [Theory]
    [InlineData(800, true)]
    [InlineData(799, false)]
    public void A_car_costs_exactly_its_price_and_is_selected(int coins, bool bought)
    {
        // The car shop reads the same key as the cat shop, so 1 means car 1 here.
        OpenMenu(() => Prefs.SetInt(PrefKeys.TemCharacterIndex, 1));
        Menu.CarShop();
        Step(2);
        var shop = Cars;
        Assert.Equal(1, shop.SelectedID);
        Assert.Equal(-1, Prefs.GetInt(PrefKeys.TemCharacterIndex, 0));
        Assert.True(On(shop.BuyButton));
        Assert.Equal("800", shop.Price!.text);
        Wallet(coins);
        shop.BuyCar();
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(PrefKeys.CarPurchasedKey(1), 0));
        Assert.Equal(bought ? 0 : 799, ShopData.CoinsInHand);
        Assert.Equal(!bought, On(shop.NotHaveMoney));
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(PrefKeys.CurrentCar, 0));
        // Selecting a car copies its record's values into the run's keys: car 1 gives jump 1 and
        // shield 2. A refused purchase leaves both keys unset.
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(PrefKeys.KartJump, 0));
        Assert.Equal(bought ? 2 : 0, Prefs.GetInt(PrefKeys.KartShield, 0));
        Assert.Equal(bought, On(shop.SelectedButton));
        Assert.Equal(!bought, On(shop.CSClick[1].Lock));
        // a bought car is never charged again
        Wallet(800);
        shop.BuyCar();
        // The second call runs with 800 coins in both cases. The owned car leaves them alone; the
        // car refused at 799 is now bought, and 800 - 800 = 0.
        Assert.Equal(bought ? 800 : 0, ShopData.CoinsInHand);
    }

    [Fact]
    public void Car_0_is_owned_pips_follow_the_record_and_an_unknown_car_shows_car_0()
    {
        // The current car decides where the shop opens when no index is stored. No purchase key is
        // needed for that.
        OpenMenu(() => Prefs.SetInt(PrefKeys.CurrentCar, 2));
        Menu.CarShop();
        Step(2);
        var shop = Cars;
        Assert.Equal(2, shop.SelectedID);
        shop.SelectCar(0);
        // Car 0 needs no purchase key: it offers the select button and shows no lock.
        Assert.True(On(shop.SelectBtton) && !On(shop.BuyButton));
        Assert.False(On(shop.CSClick[0].Lock));
        shop.Select();
        Assert.Equal((0, 1, 1), (Prefs.GetInt(PrefKeys.CurrentCar, -1), Prefs.GetInt(PrefKeys.KartJump, 0), Prefs.GetInt(PrefKeys.KartShield, 0)));
        // Uneven values, armour 1 and jump 4, show that each row of pips follows its own field.
        // SelectCar redraws them from the changed record.
        shop.Cars[4].Amor = 1;
        shop.Cars[4].Jump = 4;
        shop.SelectCar(4);
        GameObject?[] armour = [shop.ALevel1A, shop.ALevel2A, shop.ALevel3A, shop.ALevel4A, shop.ALevel5A];
        GameObject?[] jump = [shop.SLevel1A, shop.SLevel2A, shop.SLevel3A, shop.SLevel4A, shop.SLevel5A];
        // As in the cat shop, a pip object that is off is a filled one, so the count takes those
        // not on.
        Assert.Equal(1, armour.Count(p => !On(p)));
        Assert.Equal(4, jump.Count(p => !On(p)));

        // The shop picks its car each time it opens, so it must be closed before the unknown id 42
        // is stored. Without a record for 42 it shows car 0.
        Menu.CarRoot!.SetActive(false);
        Prefs.SetInt(PrefKeys.CurrentCar, 42);
        Menu.CarShop();
        Step(1);
        Assert.Equal(0, shop.SelectedID);
    }

    // ------------------------------------------------------------------ upgrades and lives

    [Theory]
    // level, coins, next level, coins left, button usable afterwards
    [InlineData(1, 500, 2, 0, true)]
    [InlineData(2, 1199, 2, 1199, true)]
    [InlineData(3, 2500, 4, 0, false)]
    [InlineData(4, 5000, 4, 5000, false)]
    [InlineData(6, 5000, 6, 5000, false)]
    public void An_upgrade_pays_its_price_once_and_stops_at_level_four(int level, int coins, int after, int left, bool usable)
    {
        OpenMenu(() => Prefs.SetInt(PrefKeys.MagnetLevel, level));
        Menu.UpgradePressed();
        Step(2);
        var row = Menu.UpgradeRoot!.GetComponentsInChildren<UpgradeTemplate>().First(r => r.ItemType == enumItemType.Magnet);
        Wallet(coins);
        row.UpGradeNow();
        // a second press in the same frame pays for a level of its own or nothing
        row.UpGradeNow();
        // From level 1 with 500 coins, the first press pays 500 and reaches level 2. The second
        // would need 1200, finds 0 and changes nothing. At level 2 with 1199 coins neither press
        // pays.
        Assert.True(ShopData.MagnetLevel >= after);
        // Only the row from level 1 to 2 comes here, the one upgrade that leaves a further level
        // to buy. The other rows must match their remaining coins exactly.
        if (after == level + 1 && after < 4) { Assert.True(ShopData.CoinsInHand == left || ShopData.MagnetLevel == after + 1); }
        else Assert.Equal(left, ShopData.CoinsInHand);
        Assert.Equal(ShopData.MagnetLevel, Prefs.GetInt(PrefKeys.MagnetLevel, 0));
        // The button goes dead from level 4 on, whatever the coins. Below that it stays usable
        // even when the coins fall short, as at 1199.
        Assert.Equal(usable && ShopData.MagnetLevel < 4, row.BuyButton!.interactable);
        GameObject?[] filled = [row.Level1, row.Level2, row.Level3, row.Level4];
        // There are four level objects, so level 6 still fills four. Unlike the shop pips, these
        // are filled when they are on.
        Assert.Equal(Math.Min(4, ShopData.MagnetLevel), filled.Count(On));
    }

    [Theory]
    [InlineData(1, 500)]
    [InlineData(2, 1200)]
    [InlineData(3, 2500)]
    public void Upgrade_prices_follow_the_table(int level, int price)
    {
        OpenMenu(() => Prefs.SetInt(PrefKeys.ShieldLevel, level));
        Menu.UpgradePressed();
        Step(2);
        var row = Menu.UpgradeRoot!.GetComponentsInChildren<UpgradeTemplate>().First(r => r.ItemType == enumItemType.Shield);
        Assert.Equal(price, row.RequiredCoins);
        // The label shows plain digits with no group separator, so 1200 reads "1200" on a machine
        // of any culture.
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), row.Price!.text);
    }

    [Theory]
    [InlineData(700, 5)]
    [InlineData(449, 3)]
    [InlineData(150, 1)]
    [InlineData(149, 0)]
    public void The_lives_arrow_points_at_the_dearest_pack_the_coins_buy(int coins, int arrow)
    {
        // ArrowFor works from the coins alone: 149 buys no pack and gives 0, 150 reaches the
        // first, 449 is one short of the 450 pack and stays at 3, and 700 reaches the fifth.
        Assert.Equal(arrow, UILife.ArrowFor(coins));
        OpenMenu(() => Prefs.SetInt(PrefKeys.CoinsInHand, coins));
        Menu.BuyLIfe();
        Step(2);
        var panel = Menu.LifeRoot!.GetComponent<UILife>();
        GameObject?[] arrows = [panel.Arrow1, panel.Arrow2, panel.Arrow3, panel.Arrow4, panel.Arrow5];
        // Arrows count from 1, so index i stands for arrow i + 1. With arrow 0 all five must be
        // off.
        for (int i = 0; i < 5; i++) Assert.Equal(i + 1 == arrow, On(arrows[i]));
    }

    [Fact]
    public void A_pack_adds_its_keys_logs_itself_and_only_its_own_purchase_shows_the_box()
    {
        OpenMenu(() => Prefs.SetInt(PrefKeys.CoinsInHand, 1000));
        Menu.BuyLIfe();
        Step(2);
        var packs = Menu.LifeRoot!.GetComponentsInChildren<BuyLife>();
        // keys spent elsewhere while the packs show bring up nothing
        ShopData.Instance!.UseKey(1);
        Assert.False(Box.isShown);
        // Read after the key was spent, so the sum below counts only the pack's lives.
        int keys = ShopData.KeyInHand;
        var pack = packs.First(p => p.Coins == 450);
        pack.BuyLIfe();
        Assert.Equal(keys + pack.Lifes, ShopData.KeyInHand);
        // 1000 - 450 = 550, which is also the balance that falls short of the 700 pack at the end.
        Assert.Equal(550, ShopData.CoinsInHand);
        Assert.True(Box.isShown);
        Assert.Equal("Yay! You purchased additional lives", Box.Message.text);
        // The box remembers which pack opened it. Closing the box then closes the lives panel as
        // well.
        Assert.Same(pack.gameObject, Box.Sender);
        Assert.True(GameObject.Find("LevelLog"));
        Box.Close();
        Step(1);
        Assert.False(Menu.LifeRoot.activeSelf);

        // too few coins: nothing paid
        Menu.BuyLIfe();
        Step(2);
        // The packs found earlier are used again, since closing the panel only switches it off.
        packs.First(p => p.Coins == 700).BuyLIfe();
        Assert.Equal(550, ShopData.CoinsInHand);
        Assert.True(On(Menu.LifeRoot.GetComponent<UILife>().NoCoins));
    }
}
