/*
 * Compares the display in the run scene with the stored wallet and with the state of the run. A
 * typical test writes Prefs in the callback of StartRun, which runs before the scene loads, lets a
 * few frames pass and then reads icons, badges, buttons and labels through Gui. Rows, StockKeys
 * and QuickUseNames run in parallel, so one index means the same power-up in all three and in the
 * stock arrays of the test data. The coin label test works on a bare GUIScript, and the tutorial
 * hand test sets the clock and loads the scene itself.
 */
using CityCat.Game;
using CityCat.Game.Tests.Run;
using CityCat.Testing;

namespace CityCat.Game.Tests.Display;

/// <summary>The in-run display in the run scene: what it shows of the wallet, its rings and icons, the quick-use
/// and double-tap choices, the tutorial hands, the extras spent at the start, pause and restart.</summary>
public class DisplayTests : RunTestBase
{
    static GUIScript Gui => GUIScript.Instance;

    /// <summary>
    /// This order is the tests' own. The double-tap index counts magnet 0, shield 1, jump shoes 2,
    /// kart 3 and rocket 4, so an index must not be carried over from one to the other;
    /// GUIScript.DoubleTapIndex gives the number for a power-up.
    /// </summary>
    static readonly DisplayPowerUp[] Rows = [DisplayPowerUp.Shield, DisplayPowerUp.JumpShoes, DisplayPowerUp.Magnet, DisplayPowerUp.Kart, DisplayPowerUp.Rocket];
    static readonly string[] StockKeys = [PrefKeys.SupperPowerInHand, PrefKeys.JumpShoueInHand, PrefKeys.MagnetInHjand, PrefKeys.KartInHand, PrefKeys.JetInHand];
    static readonly string[] QuickUseNames = ["Shield1", "Shoue1", "Magnet1", "Kart1", "Rocket1"];

    /// <summary>
    /// A shorter array leaves the remaining keys as they are; one with more than five entries would
    /// run past StockKeys.
    /// </summary>
    static void StoreStocks(int[] stocks)
    {
        for (int i = 0; i < stocks.Length; i++) Prefs.SetInt(StockKeys[i], stocks[i]);
    }

    /// <summary>
    /// SingleOrDefault throws when two buttons are active, so each call also checks that at most
    /// one is shown. Null means none.
    /// </summary>
    static string? ShownQuickUse() => Rows.Select(p => Gui.QuickUseButton(p)).Where(b => b.activeSelf).Select(b => b.name).SingleOrDefault();

    /// <summary>
    /// Passing true includes inactive children, so a text is found even while its button is hidden.
    /// </summary>
    static string ChildText(GameObject g) => g.GetComponentInChildren<Text>(true)!.text;

    // ------------------------------------------------------------------ the wallet's power-ups

    public static TheoryData<int[], string?, int> WalletCases => new()
    {
        // stocks of shield, jump shoes, magnet, kart, rocket; the quick-use button; the double-tap index
        { new[] { 0, 0, 0, 0, 0 }, null, -1 },
        { new[] { 0, 0, 1, 0, 2 }, "Rocket1", 0 },
        { new[] { 0, 3, 0, 1, 0 }, "Kart1", 2 },
        { new[] { 4, 0, 0, 0, 0 }, "Shield1", 1 },
        { new[] { 1, 1, 0, 0, 0 }, "Shoue1", 1 },
        { new[] { 0, 0, 0, 2, 0 }, "Kart1", 3 },
        { new[] { 0, 0, 0, 0, 1 }, "Rocket1", 4 },
    };

    /// <summary>
    /// The two choices follow different orders. Quick use puts the rocket before the magnet, the
    /// kart before the jump shoes and the shoes before the shield, while the double tap takes the
    /// lowest stocked index. Stocks 0, 3, 0, 1, 0 therefore show Kart1 but give double-tap index 2,
    /// the jump shoes.
    /// </summary>
    [Theory, MemberData(nameof(WalletCases))]
    public void ThePowerUpRowsTheQuickUseButtonAndTheDoubleTapFollowTheWallet(int[] stocks, string? quickUse, int doubleTap)
    {
        StartRun(() => StoreStocks(stocks));
        Step(2);
        for (int i = 0; i < Rows.Length; i++)
        {
            var p = Rows[i];
            Assert.True(Gui.Icon(p).gameObject.activeSelf, p + " icon shown once the cat runs");
            var badge = Gui.Badge(p);
            Assert.Equal(stocks[i] > 0, badge.gameObject.activeSelf);
            if (stocks[i] > 0) Assert.Equal(stocks[i].ToString(), ChildText(badge.gameObject));
            Assert.Equal(stocks[i] > 0 ? 1f : GUIScript.EmptyIconAlpha, Gui.Icon(p).color.a);
        }
        Assert.Equal(quickUse, ShownQuickUse());
        if (quickUse != null)
        {
            int row = Array.IndexOf(QuickUseNames, quickUse);
            Assert.Equal(stocks[row].ToString(), ChildText(Gui.QuickUseButton(Rows[row])));
        }
        Assert.Equal(doubleTap, Gui.DoubleTapActiveIndex);
        var hints = Rows.Where(p => Gui.DoubleTapHint(p).activeSelf).ToArray();
        // An index of -1 means no choice and so no hint. Otherwise Assert.Single demands exactly
        // one hint and hands it on for the comparison.
        if (doubleTap < 0) Assert.Empty(hints);
        else Assert.Equal(doubleTap, GUIScript.DoubleTapIndex(Assert.Single(hints)));
    }

    public static TheoryData<int[], string?> BoardCases => new()
    {
        { new[] { 0, 0, 2, 0, 1 }, null },          // the rocket comes first and cannot be used on a board: no button at all
        { new[] { 1, 0, 1, 0, 0 }, "Magnet1" },
        { new[] { 1, 1, 0, 0, 0 }, null },
        { new[] { 1, 0, 0, 0, 0 }, "Shield1" },
        { new[] { 3, 0, 0, 1, 0 }, null },
    };

    /// <summary>
    /// Jump shoes count as a ride too. With stocks 1, 1, 0, 0, 0 they are chosen before the shield
    /// and then refused, so nothing is shown although a shield is in stock.
    /// </summary>
    [Theory, MemberData(nameof(BoardCases))]
    public void OnAHoverBoardTheRidesAreNotOffered(int[] stocks, string? quickUse)
    {
        StartRun(() => StoreStocks(stocks));
        Cat.isInHoverBord = true;
        // The board flag was set by hand in a running game, so the display is told to choose its
        // button again.
        Gui.ActivateButtonClick();
        Step(2);
        Assert.Equal(quickUse, ShownQuickUse());
    }

    [Fact]
    public void StartingOnARideHidesTheRidesOfTheWallet()
    {
        StartRun(() =>
        {
            StoreStocks([1, 1, 1, 1, 1]);
            Prefs.SetInt(PrefKeys.IsStartHoverBord, 1);
        });
        // Flag and call are given by hand, so the hiding is checked without depending on a ride
        // that really starts.
        Cat.isStartHoverBord = 1;
        Gui.HideRideButtons();
        Step();
        Assert.False(Gui.JetIMage.gameObject.activeSelf);
        Assert.False(Gui.kartImagel.gameObject.activeSelf);
        Assert.False(Gui.SpringShoueImage.gameObject.activeSelf);
        Assert.True(Gui.MagnetImage.gameObject.activeSelf);
        Assert.True(Gui.SupperPowerImage.gameObject.activeSelf);
        Assert.DoesNotContain(ShownQuickUse(), new[] { "Rocket1", "Kart1", "Shoue1" });
    }

    public static TheoryData<int, int, bool> StartRequestCases => new()
    {
        // stored ride request, stored board, whether a ride starts (and the rides' icons go)
        { 0, 0, false },
        { 1, 4, true },
        { 3, 0, true },
        { 1, 7, false },
        { 1, -1, false },
        { 9, 0, false },
    };

    /// <summary>
    /// Request and board must both be valid. Requests 1 and 3 start a ride and 0 and 9 do not,
    /// while board 7 or -1 stops even request 1; the icons must then stay, or the player would lose
    /// them without getting a ride.
    /// </summary>
    [Theory, MemberData(nameof(StartRequestCases))]
    public void ARunStartRequestHidesTheRidesIconsOnlyWhenItStartsARide(int request, int board, bool rides)
    {
        StartRun(() =>
        {
            StoreStocks([1, 1, 1, 1, 1]);
            Prefs.SetInt(PrefKeys.IsInfinity, 1);
            Prefs.SetInt(PrefKeys.IsStartHoverBord, request);
            Prefs.SetInt(PrefKeys.HoverBordIndex, board);
        });
        // Gives the run time to act on the stored request before the display is read.
        Advance(0.2f);
        Assert.Equal(rides, Cat.isInHoverBord);
        Assert.Equal(!rides, Gui.JetIMage.gameObject.activeSelf);
        Assert.Equal(!rides, Gui.kartImagel.gameObject.activeSelf);
        Assert.Equal(!rides, Gui.SpringShoueImage.gameObject.activeSelf);
        Assert.True(Gui.MagnetImage.gameObject.activeSelf);
        Assert.True(Gui.SupperPowerImage.gameObject.activeSelf);
    }

    // ------------------------------------------------------------------ rings and icons

    [Theory]
    [InlineData(DisplayPowerUp.Shield, 0)]
    [InlineData(DisplayPowerUp.Shield, 2)]
    [InlineData(DisplayPowerUp.JumpShoes, 0)]
    [InlineData(DisplayPowerUp.Magnet, 1)]
    [InlineData(DisplayPowerUp.Rocket, 0)]
    [InlineData(DisplayPowerUp.Kart, 0)]
    public void ARunningPowerFillsItsRingAtFullOpacityAndAnEndedOneFadesWhenTheWalletHasNone(DisplayPowerUp p, int stock)
    {
        // The row of the power-up also finds its stock key, so the rocket, row 4, is stored under
        // JetInHand.
        StartRun(() => Prefs.SetInt(StockKeys[Array.IndexOf(Rows, p)], stock));
        var ring = Gui.Timer(p);
        // The kart is the one power-up here without a ring, so for it the ring checks are skipped
        // and only the icon counts.
        Assert.Equal(p == DisplayPowerUp.Kart, ring == null);

        Gui.ShowPowerTimer(p, 0.4f);
        if (ring != null) Assert.Equal(0.4f, ring.fillAmount, 3);
        // Holds with an empty stock too: a running power is shown at full opacity, and the stock
        // matters only once it ends.
        Assert.Equal(1f, Gui.Icon(p).color.a);

        Gui.EndPowerTimer(p);
        if (ring != null) Assert.Equal(0f, ring.fillAmount);
        Assert.Equal(stock > 0 ? 1f : GUIScript.EmptyIconAlpha, Gui.Icon(p).color.a);
    }

    // ------------------------------------------------------------------ texts

    [Fact]
    public void TheKeyLabelFollowsTheWalletAndTheCoinLabelStartsAtZero()
    {
        StartRun();
        Assert.Equal(ShopData.KeyInHand.ToString(), Gui.Keys.text);
        Assert.Equal("0", Gui.Coins.text);
        ShopData.KeyInHand = 7;
        // The label is given one frame to catch up with the wallet.
        Step();
        Assert.Equal("7", Gui.Keys.text);
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("-4", -4)]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    [InlineData("1.5", 0)]
    [InlineData("99999999999", 0)]
    public void TheCoinLabelReadsAsAWholeNumberOrZero(string label, int shown)
    {
        // Only the host is started and no frame is stepped, so the component needs nothing but its
        // coin label. The label's text is itself the count: "1.5" is not a whole number and
        // 99999999999 is beyond the int range, so both read as 0, and adding 3 writes "3".
        StartHost();
        var go = new GameObject("Display");
        var gui = go.AddComponent<GUIScript>();
        gui.Coins = new GameObject("Coins").AddComponent<Text>();
        gui.Coins.text = label;
        Assert.Equal(shown, gui.ShownCoins());
        gui.AddShownCoins(3);
        Assert.Equal((shown + 3).ToString(), gui.Coins.text);
    }

    // ------------------------------------------------------------------ tutorial hands

    public static TheoryData<int, string, int[], string?, int, bool> HandCases => new()
    {
        // stored "HandShow"; stored next hand time (none, past, future, bad); shield and magnet stock;
        // the hand shown; "HandShow" afterwards; whether the next hand time is renewed to an hour from now
        { 0, "none", new[] { 1, 0 }, "HandSupperPower", 1, true },
        { 4, "future", new[] { 1, 0 }, "HandSupperPower", 5, false },
        { 5, "future", new[] { 1, 0 }, null, 5, false },
        { 5, "past", new[] { 0, 1 }, "HandMagnet", 5, true },
        { 3, "past", new[] { 1, 1 }, "HandSupperPower", 4, true },
        { 5, "past", new[] { 0, 0 }, null, 5, true },
        { 5, "bad", new[] { 1, 0 }, null, 5, true },
    };

    /// <summary>
    /// A hand is due while fewer than five have been shown, or when the stored time has passed, and
    /// the shield's comes before the magnet's. The count stops at 5. The time is renewed when it is
    /// missing, past or unreadable, even if an empty stock leaves no hand to show; unreadable text
    /// alone renews it without showing one.
    /// </summary>
    [Theory, MemberData(nameof(HandCases))]
    public void TutorialHandsComeFiveTimesThenHourly(int handShow, string next, int[] stocks, string? hand, int handShowAfter, bool renewed)
    {
        // half an hour before midnight: the next hour falls on the next day
        Clock.SetManual(new DateTime(2031, 5, 17, 23, 30, 0, DateTimeKind.Local));
        var now = Clock.Now;
        string stored = next switch
        {
            "past" => now.AddHours(-2).Ticks.ToString(),
            "future" => now.AddMinutes(30).Ticks.ToString(),
            "bad" => "soon",
            _ => "",
        };
        StartHost(Harness.CreateGameBuildList());
        Prefs.SetInt(PrefKeys.HandShow, handShow);
        // The "none" case leaves the key unset and does not store an empty text.
        if (stored.Length > 0) Prefs.SetString(PrefKeys.NextHandShowTime, stored);
        Prefs.SetInt(PrefKeys.SupperPowerInHand, stocks[0]);
        Prefs.SetInt(PrefKeys.MagnetInHjand, stocks[1]);
        Host.LoadScene("Game");
        Step(3);

        var shown = Rows.Select(p => Gui.Hand(p)).Where(h => h.activeSelf).Select(h => h.name).ToArray();
        if (hand == null) Assert.Empty(shown);
        else Assert.Equal(hand, Assert.Single(shown));
        // The default of -1 tells a missing count from a stored 0.
        Assert.Equal(handShowAfter, Prefs.GetInt(PrefKeys.HandShow, -1));
        string after = Prefs.GetString(PrefKeys.NextHandShowTime, "");
        if (!renewed) Assert.Equal(stored, after);
        else
        {
            // The time is kept as the text of its ticks. Five seconds of room cover the frames run
            // since the clock was set.
            var at = new DateTime(long.Parse(after));
            Assert.InRange(at, now.AddHours(1), now.AddHours(1).AddSeconds(5));
        }
    }

    [Fact]
    public void AShownHandGoesAwayByItself()
    {
        StartRun(() => Prefs.SetInt(PrefKeys.SupperPowerInHand, 1));
        var hand = Gui.HandSupperPower;
        hand.SetActive(true);
        // Still up after 2 s, gone by 4.5 s, with nothing in the test switching it off.
        Advance(2f);
        Assert.True(hand.activeSelf);
        Advance(2.5f);
        Assert.False(hand.activeSelf);
    }

    // ------------------------------------------------------------------ extras

    [Fact]
    public void TheRunStartSpendsOneOfEachExtraInStepsOfSevenTenthsOfASecond()
    {
        StartRun(() =>
        {
            Prefs.SetInt(PrefKeys.Character_Shiled_Extra, 2);
            Prefs.SetInt(PrefKeys.Character_Jump_Extra, 0);
            Prefs.SetInt(PrefKeys.Character_Coin_Multiplier, 1);
            Prefs.SetInt(PrefKeys.Car_Armor, 0);
            Prefs.SetInt(PrefKeys.Car_Jump, 3);
        });
        Assert.True(Gui.isChecked);
        float start = Time.time;
        // TryAdd keeps the first frame in which a flag is seen set, so later frames do not move
        // the time. Four seconds are enough, as the fifth and last step falls at 0.2 + 4 × 0.7 =
        // 3.0 s.
        var flips = new Dictionary<string, float>();
        while (Time.time - start < 4f)
        {
            Step();
            float t = Time.time - start;
            if (MyCharacter.isExtraArmor == 1) flips.TryAdd("armour", t);
            if (MyCharacter.isExtraJump == 1) flips.TryAdd("jump", t);
            if (MyCharacter.isExtrCoinMultiplayer == 1) flips.TryAdd("coins", t);
            if (MyCharacter.isExtraCarAmor == 1) flips.TryAdd("car armour", t);
            if (MyCharacter.isExtraCarJump == 1) flips.TryAdd("car jump", t);
        }
        Assert.Equal(["armour", "car jump", "coins"], flips.Keys.Order());
        // each extra has its step, the empty ones too: 0.2 s, then 0.7 s apart
        Assert.InRange(flips["armour"], 0.2f - 0.05f, 0.2f + 0.05f);
        // Coins are the third step, 0.2 + 2 × 0.7 = 1.6 s. Had the empty jump extra been skipped,
        // they would come at 0.9 s.
        Assert.InRange(flips["coins"], 1.6f - 0.05f, 1.6f + 0.05f);
        Assert.InRange(flips["car jump"], 3.0f - 0.05f, 3.0f + 0.05f);

        // One of each is spent, 2 to 1, 1 to 0 and 3 to 2, and the empty ones stay at 0 without
        // going negative.
        Assert.Equal((1, 0, 0, 0, 2), (Prefs.GetInt(PrefKeys.Character_Shiled_Extra), Prefs.GetInt(PrefKeys.Character_Jump_Extra),
            Prefs.GetInt(PrefKeys.Character_Coin_Multiplier), Prefs.GetInt(PrefKeys.Car_Armor), Prefs.GetInt(PrefKeys.Car_Jump)));
        Assert.Equal((1, 2), (ShopData.Character_Shiled_Extra, ShopData.Car_Jump));
        // Badges fill the slots from the left without gaps for the empty extras, so the car jump,
        // fifth in time, sits in the third slot.
        var slots = new[] { Gui.GS1, Gui.GS2, Gui.GS3, Gui.GS4, Gui.GS5 };
        Assert.Equal([true, true, true, false, false], slots.Select(s => s.gameObject.activeSelf));
        Assert.Same(Gui.spiC_A, Gui.GS1.sprite);
        Assert.Same(Gui.spiC_C_C, Gui.GS2.sprite);
        Assert.Same(Gui.spiCar_J, Gui.GS3.sprite);

        // the check runs once per run
        Gui.EnableExtraGift();
        // Long enough for a whole second round, which would have brought the armour extra down to
        // 0.
        Advance(4f);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Character_Shiled_Extra));
    }

    [Fact]
    public void ASixthGiftBadgeIsDropped()
    {
        StartRun();
        // Six badges for five slots: the last must be ignored without failing and without pushing
        // out an earlier one.
        var sprites = new[] { Gui.spiC_A, Gui.spiC_J, Gui.spiC_C_C, Gui.spiCar_A, Gui.spiCar_J, Gui.spiC_A };
        foreach (var s in sprites) Gui.UpdateGS(s);
        var slots = new[] { Gui.GS1, Gui.GS2, Gui.GS3, Gui.GS4, Gui.GS5 };
        Assert.All(slots, s => Assert.True(s.gameObject.activeSelf));
        Assert.Equal(sprites.Take(5), slots.Select(s => s.sprite));
    }

    // ------------------------------------------------------------------ groups, subway, finish

    [Fact]
    public void TwoCatsHideThePowerUpsAndBackToOneInASubwayTheRocketStaysHidden()
    {
        StartRun(() => StoreStocks([0, 0, 0, 0, 1]));
        Step(2);
        Assert.Equal("Rocket1", ShownQuickUse());
        // Listing the same cat twice is enough for the display to treat the run as a group, so no
        // second cat is built.
        Manager.Mc.Add(Cat);
        Step();
        Assert.True(Gui.SW);
        Assert.All(Rows, p => Assert.False(Gui.Icon(p).gameObject.activeSelf));
        Assert.Null(ShownQuickUse());

        // Set before the group shrinks, so the icons return while the cat is already in the subway
        // and the rocket alone must be held back.
        Cat.isInSubway = true;
        Manager.Mc.RemoveAt(Manager.Mc.Count - 1);
        Step(2);
        Assert.False(Gui.SW);
        Assert.False(Gui.JetIMage.gameObject.activeSelf);
        Assert.True(Gui.MagnetImage.gameObject.activeSelf);
    }

    [Fact]
    public void ASubwayTakesTheRocketAwayUntilItsExitAndTheFinishTakesAllPowerUps()
    {
        StartRun(() => StoreStocks([1, 0, 0, 0, 1]));
        Step(2);
        // Subway entrance and exit are told apart by the object's name and the finish by its tag,
        // so the helper takes both. The depth keeps the trigger away from the running cat, and
        // only the contact handed over counts.
        Collider Named(string name, string tag = Tags.Untagged)
        {
            var g = new GameObject(name) { tag = tag };
            g.transform.position = new Vector3(0, -500, 0);
            var box = g.AddComponent<BoxCollider>();
            box.isTrigger = true;
            return box;
        }
        Cat.HandelOnCollistion(Named(Tags.MetroEnterName), false, 0);
        // Checked without a frame in between: the contact itself must hide the rocket's icon and
        // button.
        Assert.False(Gui.JetIMage.gameObject.activeSelf);
        Assert.False(Gui.Rocket1.activeSelf);
        Cat.HandelOnCollistion(Named(Tags.MetroExitName), false, 0);
        Step(2);
        Assert.True(Gui.JetIMage.gameObject.activeSelf);
        Assert.True(Gui.Rocket1.activeSelf);

        Cat.HandelOnCollistion(Named("Finish", Tags.WinTrigger), false, 0);
        Assert.All(Rows, p => Assert.False(Gui.Icon(p).gameObject.activeSelf));
        Assert.Null(ShownQuickUse());
    }

    // ------------------------------------------------------------------ language

    // system language, stored "testLangCode", stored "OverRideOtherLanguage" -> the pause panel's resume caption
    public static TheoryData<string, string, int, string> Languages => new()
    {
        { "en", "", 0, "Resume" },
        { "de", "", 0, "Weiter" },
        { "fr", "", 0, "Reprendre" },
        { "ja", "", 0, "Resume" },
        { "de", "RUS", 0, "Продолжить" },
        { "es", "ITA", 0, "Riprendi" },
        { "de", "", 1, "Resume" },
        { "fr", "UKR", 1, "Resume" },
    };

    /// <summary>
    /// A stored test code wins over the system language, as RUS does over de. The override gives
    /// English and beats both, as fr with UKR shows, and a system language of ja also comes out in
    /// English.
    /// </summary>
    [Theory, MemberData(nameof(Languages))]
    public void TheDisplaysTextsFollowTheLanguageTheScreensAfterARunChoose(string system, string test, int over, string resume)
    {
        StartRun(() =>
        {
            // Set before the scene loads, so the display finds the language when it is built.
            PlatformBridge.SetLanguage(system);
            if (test.Length > 0) Prefs.SetString(PrefKeys.TestLangCode, test);
            if (over != 0) Prefs.SetInt(PrefKeys.OverRideOtherLanguage, over);
        });
        var button = Gui.PaueRoot.transform.Find("Panel/Resume")!;
        Assert.Equal(resume, button.GetComponentInChildren<Text>(true)!.text);
    }

    // ------------------------------------------------------------------ pause and restart

    [Fact]
    public void ThePauseButtonFreezesTheRunAndResumeLetsItGoOn()
    {
        StartRun();
        Advance(1f);
        // the pause button's centre on the screen: the canvas is laid out on the host's screen
        Input.Tap(new Vector2(58f * Screen.width / 1280f, Screen.height - 56f * Screen.height / 720f));
        Step(4);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Gui.PaueRoot.activeSelf);
        float metres = MyCharacter.MetersRun, z = Cat.transform.position.Z;
        // Frames go on while the time scale is 0, so these sixty would show any movement that does
        // not depend on game time.
        Step(60);
        Assert.Equal(metres, MyCharacter.MetersRun);
        Assert.Equal(z, Cat.transform.position.Z);

        Gui.Resume();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Gui.PaueRoot.activeSelf);
        Advance(0.5f);
        Assert.True(MyCharacter.MetersRun > metres);
    }

    [Fact]
    public void POrEscapePauseAndResume()
    {
        StartRun();
        Input.PressKey(KeyCode.P);
        Step(3);
        Assert.Equal(0f, Time.timeScale);
        // Either key closes what the other opened, and it must be read although game time stands
        // still.
        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Gui.PaueRoot.activeSelf);
    }

    [Theory]
    [InlineData(0f)]     // from the pause panel
    [InlineData(0.3f)]   // during the flash power
    public void ARestartKeepsTheRunsCoinsAndDoesNotStartFrozen(float timeScale)
    {
        StartRun();
        int before = Prefs.GetInt(PrefKeys.CoinsInHand);
        ShopData.AddRunCoins(25);
        // A copy, because the restart empties the list itself and the old blocks are still needed
        // for the comparison below.
        var oldBlocks = LevelManager.BlocksInScene.ToList();
        var oldManager = Manager;
        // The time scale is global and outlives a scene load, so without a reset the new run would
        // start frozen or slowed.
        Time.timeScale = timeScale;
        Gui.RestartGame();
        // No frame has passed yet: RestartGame itself must clear the blocks and store the coins
        // before the scene goes.
        Assert.Empty(LevelManager.BlocksInScene);
        Assert.Equal(before + 25, Prefs.GetInt(PrefKeys.CoinsInHand));

        // The old manager can still be the instance for a while, so the wait asks for a different
        // one that has finished loading.
        Until(() => LevelManager.Instance && LevelManager.Instance != oldManager && LevelManager.Instance.isLevelManagerFinishLoaded, 5f, "the run is set up again");
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(LevelManager.BlocksInScene, b => oldBlocks.Contains(b));
        // The 25 coins count once: the new run loads the stored sum and must not add them again.
        Assert.Equal(before + 25, ShopData.CoinsInHand);
    }
}
