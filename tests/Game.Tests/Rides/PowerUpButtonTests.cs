/*
 * Checks that using a power-up starts its power and takes one from the wallet only if the start
 * succeeds. StartWithStocks prepares a standing cat, equal stocks, marked preference keys and a
 * record of sounds; a test then presses through POwerUpButtons, the quick-use buttons, a key or a
 * double tap. Power-ups are named by strings, which SetStock, Stock, Running and Press turn into
 * the matching wallet field, flag or call. The live stock in ShopData and the stored key are
 * checked separately, because a spend has to change both and a refusal neither.
 */
using CityCat.Game;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.Rides;

/// <summary>The quick-use buttons and the double tap, which spend the wallet's power-ups on the lead cat.</summary>
public class PowerUpButtonTests : RunTestBase
{
    readonly List<string> _played = new();
    /// <summary>
    /// Differs from the stocks used and from what a spend leaves, so a key that still holds it has
    /// not been written.
    /// </summary>
    const int Untouched = 77;

    /// <summary>
    /// Shares its order with Keys: the same index has to mean the same power-up in both, since the
    /// spend test pairs them by position.
    /// </summary>
    static readonly string[] Buttons = ["rocket", "kart", "magnet", "shield", "shoes"];
    static readonly string[] Keys = [PrefKeys.JetInHand, PrefKeys.KartInHand, PrefKeys.MagnetInHjand, PrefKeys.SupperPowerInHand, PrefKeys.JumpShoueInHand];

    /// <summary>
    /// Looks the buttons up through the current GUI on each use, so it needs a started run.
    /// </summary>
    static POwerUpButtons Pub => GUIScript.Instance.PowerUps;

    /// <summary>A run whose cat stands still; each stock is set in the wallet and its stored key holds a mark.</summary>
    void StartWithStocks(int stock)
    {
        StartRun();
        HammerHead.isTemHalt = true;
        foreach (var b in Buttons) SetStock(b, stock);
        // The marks are written after the stocks, so a key changes from here on only through the
        // code under test.
        foreach (var k in Keys) Prefs.SetInt(k, Untouched);
        // The hook is set last to keep the sounds of the run's start out of the list.
        RunServices.PlayHook = fx => _played.Add(fx.Clip!.name);
    }

    public override void Dispose()
    {
        // The halt is static and would outlast the test, leaving the cat of the next one standing
        // still.
        HammerHead.isTemHalt = false;
        base.Dispose();
    }

    /// <summary>
    /// The shoes take the default arm here and in the other three helpers.
    /// </summary>
    static void SetStock(string button, int n)
    {
        switch (button)
        {
            case "rocket": ShopData.JetInHand = n; break;
            case "kart": ShopData.KartInHand = n; break;
            case "magnet": ShopData.MagnetInHjand = n; break;
            case "shield": ShopData.SupperPowerInHand = n; break;
            default: ShopData.JumpShoueInHand = n; break;
        }
    }

    static int Stock(string button) => button switch
    {
        "rocket" => ShopData.JetInHand,
        "kart" => ShopData.KartInHand,
        "magnet" => ShopData.MagnetInHjand,
        "shield" => ShopData.SupperPowerInHand,
        _ => ShopData.JumpShoueInHand,
    };

    /// <summary>
    /// The rocket is told by isFlying, not by the jet pack's flag, and the shoes by
    /// isJumpBallStart, not by the jumping ball's isInJumperBall.
    /// </summary>
    bool Running(string button) => button switch
    {
        "rocket" => Cat.isFlying,
        "kart" => Cat.isInkart,
        "magnet" => Cat.isMagnetStarted,
        "shield" => Cat.isShiledStarted,
        _ => Cat.isJumpBallStart,
    };

    static void Press(string button)
    {
        switch (button)
        {
            case "rocket": Pub.StartJet(); break;
            case "kart": Pub.StartKart(); break;
            case "magnet": Pub.StartMagnet(); break;
            case "shield": Pub.StartShiledAction(); break;
            default: Pub.StartJumpBall(); break;
        }
    }

    /// <summary>
    /// The rocket and the kart make their own start sound before the sound of spending; the other
    /// three make only the latter. An empty stock is silent.
    /// </summary>
    public static TheoryData<string, int, string> SpendCases => new()
    {
        // button, stock, sounds of the press in order
        { "rocket", 0, "" }, { "rocket", 1, "RideRocket PowerUpSpent" }, { "rocket", 2, "RideRocket PowerUpSpent" },
        { "kart", 0, "" }, { "kart", 1, "KartStart PowerUpSpent" }, { "kart", 2, "KartStart PowerUpSpent" },
        { "magnet", 0, "" }, { "magnet", 1, "PowerUpSpent" }, { "magnet", 2, "PowerUpSpent" },
        { "shield", 0, "" }, { "shield", 1, "PowerUpSpent" }, { "shield", 2, "PowerUpSpent" },
        { "shoes", 0, "" }, { "shoes", 1, "PowerUpSpent" }, { "shoes", 2, "PowerUpSpent" },
    };

    [Theory, MemberData(nameof(SpendCases))]
    public void APressStartsThePowerUpAndSpendsOneOnlyThen(string button, int stock, string sounds)
    {
        StartWithStocks(stock);
        Press(button);
        bool spent = stock > 0;
        Assert.Equal(spent, Running(button));
        Assert.Equal(spent ? stock - 1 : stock, Stock(button));
        // Only the pressed button's key may be written, with the new stock. A kart press with 2 in
        // stock leaves 1 in the kart's key and the mark in the other four.
        for (int i = 0; i < Buttons.Length; i++)
            Assert.Equal(spent && Buttons[i] == button ? stock - 1 : Untouched, Prefs.GetInt(Keys[i]));
        // Splitting an empty text would give one empty entry, so the silent rows compare with an
        // empty list instead.
        Assert.Equal(sounds.Length == 0 ? [] : sounds.Split(' '), _played);
        // the quick-use button is chosen again at the end of the frame, with the new stock
        Step(2);
        var quick = new[] { Cat.GS.Rocket1, Cat.GS.Kart1, Cat.GS.Magnet1, Cat.GS.Shield1, Cat.GS.Shoue1 };
        // With 2 in stock the press leaves one of its own kind and two of the others, so some
        // button has to show; which one is left open.
        if (stock == 2) Assert.Contains(quick, q => q.activeSelf);
    }

    public static TheoryData<string, string> RefusedCases => new()
    {
        // button, what stops its power from starting
        { "rocket", "flying" }, { "rocket", "jet pack" }, { "rocket", "ball" },
        { "kart", "kart" }, { "kart", "jet pack" }, { "kart", "ball" }, { "kart", "no car" },
        { "magnet", "magnet" }, { "shield", "shield" },
        { "shoes", "ball" }, { "shoes", "kart" }, { "shoes", "motorbike" }, { "shoes", "jet pack" }, { "shoes", "board" }, { "shoes", "animal" },
    };

    /// <summary>
    /// The stock is 2 in these rows, so a refusal can come only from the cat's state and not from
    /// an empty wallet.
    /// </summary>
    [Theory, MemberData(nameof(RefusedCases))]
    public void ARefusedStartSpendsNothingStoresNothingAndIsSilent(string button, string state)
    {
        StartWithStocks(2);
        switch (state)
        {
            case "flying": Cat.isFlying = true; break;
            case "jet pack": Cat.isInJetPack = true; break;
            case "ball": Cat.isInJumperBall = true; break;
            case "kart": Cat.isInkart = true; break;
            case "no car": Prefs.SetInt(PrefKeys.CurrentCar, -3); break;
            case "magnet": Cat.isMagnetStarted = true; break;
            case "shield": Cat.isShiledStarted = true; break;
            case "motorbike": Cat.isInMOterCycle = true; break;
            case "board": Cat.isInHoverBord = true; break;
            // Both flags are needed, because an animal ride also counts as a board ride.
            case "animal": Cat.isInHoverBord = true; Cat.isInPig = true; break;
        }
        Press(button);
        Assert.Equal(2, Stock(button));
        foreach (var k in Keys) Assert.Equal(Untouched, Prefs.GetInt(k));
        Assert.Empty(_played);
    }

    [Fact]
    public void AKartPressWithNoKartsStillEndsTheBoardRide()
    {
        StartWithStocks(0);
        // Puts the cat on a board directly, without a stored request. The kart press that follows
        // ends this ride even though there is no kart to spend.
        Cat.TestHoverBord(2);
        Assert.True(Cat.isInHoverBord);
        Pub.StartKart();
        Assert.False(Cat.isInHoverBord);
        Assert.False(Cat.isInkart);
        Assert.Equal(0, ShopData.KartInHand);
        Assert.Equal(MyCharacter.RideEnded, Cat.intSpacailItemIndex);
    }

    [Fact]
    public void TheShoesButtonMakesAPairAlreadyOnLastLongerAndSpendsOne()
    {
        StartWithStocks(2);
        Pub.StartJumpBall();
        float first = Cat.jumpBallStopTime;
        // A pair's stop time counts from its own start, so a second of delay is what makes the
        // second stop time later than the first.
        Advance(1f);
        Pub.StartJumpBall();
        Assert.True(Cat.jumpBallStopTime > first);
        Assert.Equal(0, ShopData.JumpShoueInHand);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.JumpShoueInHand));
    }

    [Fact]
    public void TheQuickUseButtonsSpendTheirPowerUps()
    {
        StartWithStocks(1);
        Cat.GS.QuickUse((int)DisplayPowerUp.Magnet);
        Cat.GS.QuickUse((int)DisplayPowerUp.Shield);
        Assert.True(Cat.isMagnetStarted);
        Assert.True(Cat.isShiledStarted);
        Assert.Equal(0, ShopData.MagnetInHjand);
        Assert.Equal(0, ShopData.SupperPowerInHand);
        // The rocket was not pressed, so its one piece has to remain.
        Assert.Equal(1, ShopData.JetInHand);
    }

    [Fact]
    public void QPressesTheShownQuickUseButtonAndBFiresTheBoardsBomb()
    {
        StartWithStocks(0);
        // The magnet is the only power-up in stock, which leaves the display a single button to
        // show and makes the key press predictable.
        ShopData.MagnetInHjand = 2;
        // Asks for the choice to be made again, as the stock was changed behind the display's
        // back; the frames that follow let it happen.
        Cat.GS.ActivateButtonClick();
        Step(2);
        Assert.True(Cat.GS.Magnet1.activeSelf);
        Input.PressKey(RideKeys.QuickUseKey);
        Step(3);
        Assert.True(Cat.isMagnetStarted);
        Assert.Equal(1, ShopData.MagnetInHjand);

        // Index 0 is the board with the bomb button. Its reload takes seconds, so the button is
        // still locked three frames after the key.
        Cat.TestHoverBord(0);
        var button = Cat.FireButtonHoverBord.GetComponentInChildren<FireButtonTimer>()!.fireButton;
        Input.PressKey(RideKeys.BombKey);
        Step(3);
        Assert.False(button.interactable, "the bomb went off and the button reloads");
    }

    /// <summary>
    /// A negative stock counts as none, so it hides the badge just as zero does.
    /// </summary>
    public static TheoryData<string, int, string> BadgeCases => new()
    {
        { "rocket", 2, "2" }, { "kart", 1, "1" }, { "magnet", 3, "3" }, { "shield", 5, "5" }, { "shoes", 4, "4" },
        { "rocket", 0, "" }, { "kart", 0, "" }, { "magnet", 0, "" }, { "shield", -1, "" }, { "shoes", 0, "" },
    };

    [Theory, MemberData(nameof(BadgeCases))]
    public void ABadgeShowsItsStockOrHidesWhenThereIsNone(string button, int stock, string shown)
    {
        StartWithStocks(0);
        var badge = new GameObject("Badge");
        var label = new GameObject("Text");
        label.transform.SetParent(badge.transform, false);
        var text = label.AddComponent<Text>();
        // No case expects this text, so a match proves that the update wrote the label.
        text.text = "?";
        var pub = badge.AddComponent<POwerUpButtons>();
        SetStock(button, stock);
        switch (button)
        {
            case "rocket": pub.UpdateRocket(); break;
            case "kart": pub.UpdateKart(); break;
            case "magnet": pub.UpdateMagent(); break;
            case "shield": pub.UpdateShield(); break;
            default: pub.UpdateShoiue(); break;
        }
        Assert.Equal(shown.Length > 0, badge.activeSelf);
        if (shown.Length > 0) Assert.Equal(shown, text.text);
    }

    [Fact]
    public void TheQuickUseBadgeCountsDownAfterASpend()
    {
        StartWithStocks(2);
        var count = Cat.GS.Rocket1.transform.Find("Count")!.gameObject;
        Pub.StartJet();
        Assert.Equal("1", count.GetComponentInChildren<Text>(true)!.text);
        // A rocket press is refused during a flight, so the flag is cleared by hand and two frames
        // pass before the second press takes the stock from 1 to 0.
        Cat.isFlying = false;
        Step(2);
        Pub.StartJet();
        Assert.False(count.activeSelf, "an empty stock's badge goes");
    }

    /// <summary>
    /// The index follows the display's own order, which is not that of Buttons: 0 is the magnet and
    /// 4 the rocket. Values outside 0 to 4 spend nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "magnet")]
    [InlineData(1, "shield")]
    [InlineData(2, "shoes")]
    [InlineData(3, "kart")]
    [InlineData(4, "rocket")]
    [InlineData(7, "")]
    public void ADoubleTapSpendsThePowerUpTheDisplayChose(int index, string spent)
    {
        StartWithStocks(1);
        Step(2);
        // Written after two frames so that the display's own first choice does not replace it.
        GUIScript.Instance.DoubleTapActiveIndex = index;
        Input.DoubleTap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
        // Leaves enough frames for both taps to be played in and recognised as one double tap.
        Step(8);
        foreach (var b in Buttons) Assert.Equal(b == spent ? 0 : 1, Stock(b));
    }

    [Fact]
    public void ADoubleClickOnTheMagnetIconSpendsAMagnetWhateverTheChoice()
    {
        StartWithStocks(1);
        Step(2);
        // Index 4 would spend a rocket, so the rocket stock at the end tells the icon's own action
        // from the display's choice.
        GUIScript.Instance.DoubleTapActiveIndex = 4;
        var widget = Cat.GS.MagnetImage.GetComponent<DoubleClick>()!;
        // A single click must do nothing; the spend comes with a click count of 2.
        widget.OnPointerDown(new PointerEventData { clickCount = 1 });
        Assert.Equal(1, ShopData.MagnetInHjand);
        widget.OnPointerDown(new PointerEventData { clickCount = 2 });
        Assert.Equal(0, ShopData.MagnetInHjand);
        Assert.Equal(1, ShopData.JetInHand);
    }
}
