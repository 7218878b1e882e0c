/*
 * Plays the gift box from the first tap to the way out, both the one shown after a run and the
 * hourly one. ShowBox ends a run and brings up the chosen box, Open taps it and waits until it has
 * opened, and DoubleUp accepts the offers that follow. The prize is drawn during the opening, so
 * Draws.Use belongs between ShowBox and Open. Stock and Key map a prize id to its counter in
 * memory and to its stored key, so that a test can check both.
 */
using CityCat.Game;
using CityCat.Game.Content.Screens;
using CityCat.Game.Tests.Menus;

namespace CityCat.Game.Tests.Rewards;

public class GiftBoxTests : AfterRunTestBase
{
    /// <summary>
    /// Passing true includes inactive objects in the search, so the box is found whether or not its
    /// screen is showing.
    /// </summary>
    GiftManager Box => Cat.GiftRoot.GetComponentInChildren<GiftManager>(true)!;

    GiftManager ShowBox(bool hourly, string language = "en")
    {
        StartWith(keys: 0, endless: true, () => PlatformBridge.SetLanguage(language));
        // the box comes after the run: no pick-up may change the wallet meanwhile
        DieAndSeeTheOffer();
        // The revive offer is hidden by hand, because its ring, left running, would ask for a
        // revive and lead on to another screen by itself.
        Cat.ReviewUIRoot.SetActive(false);
        GiftManager box;
        if (hourly)
        {
            var reward = RewardScreens.BuildTimeReward();
            reward.giftCanvas!.SetActive(true);
            // The hourly box is handled through the GiftManager type, so the helpers below serve
            // both boxes without knowing which one they have.
            box = reward.giftCanvas.GetComponentInChildren<GiftManagerTimeBasedRewards>(true)!;
        }
        else
        {
            Cat.GiftRoot.SetActive(true);
            box = Box;
        }
        Step(2);
        // The box must still be waiting for its tap here. If it had opened already, draws queued
        // by the test afterwards would come too late.
        Assert.True(box.TapToStart!.activeSelf);
        Assert.False(box.nextButton!.activeSelf);
        return box;
    }

    /// <summary>
    /// Press and release fall on different frames, so that the box sees a complete tap. The return
    /// means that the prize has been drawn and credited, though the next button may still be
    /// hidden.
    /// </summary>
    void Open(GiftManager box)
    {
        Input.PressMouse();
        Step();
        Input.ReleaseMouse();
        Until(() => box.Opened, 3f, "the box opens after its motion");
    }

    /// <summary>
    /// GiftID is settled by the draw, so this is meaningful once the box has opened.
    /// </summary>
    static string Label(GiftManager box) => box.Label(box.GiftID)!.text;

    /// <summary>
    /// Ids 0 to 5 are coin prizes of different sizes and share one counter. The last arm takes
    /// whatever is left, which in these tests is id 11.
    /// </summary>
    static int Stock(int id) => id switch
    {
        <= 5 => ShopData.CoinsInHand,
        6 => ShopData.MagnetInHjand,
        7 => ShopData.KartInHand,
        8 => ShopData.SupperPowerInHand,
        9 => ShopData.JetInHand,
        10 => ShopData.JumpShoueInHand,
        _ => ShopData.RobotsInHand,
    };

    /// <summary>
    /// The arms must stay in step with those of Stock, since the prize test expects the same number
    /// from both for one id.
    /// </summary>
    static string Key(int id) => id switch
    {
        <= 5 => PrefKeys.CoinsInHand,
        6 => PrefKeys.MagnetInHjand,
        7 => PrefKeys.KartInHand,
        8 => PrefKeys.SupperPowerInHand,
        9 => PrefKeys.JetInHand,
        10 => PrefKeys.JumpShoueInHand,
        _ => PrefKeys.RobotsInHand,
    };

    // the box, the prize drawn -> the display shown, the label at opening and the amount added
    public static TheoryData<bool, int, string, string, int> Prizes => new()
    {
        { false, 0, "CoinBagl", "50 Coins", 50 },
        { false, 5, "CoinBagl", "500 Coins", 500 },
        { false, 6, "Magnet", "+ 1", 1 },
        { false, 7, "Kart", "+ 1", 1 },
        { false, 8, "SuperPower", "+ 1", 1 },
        { false, 9, "Rocket", "+ 1", 1 },
        { false, 10, "JumpShoue", "+ 1", 1 },
        { false, 11, "Robort", "+ 1", 1 },
        { true, 0, "CoinBagl", "300 Coins", 300 },
        { true, 2, "CoinBagl", "700 Coins", 700 },
        { true, 5, "CoinBagl", "1000 Coins", 1000 },
        { true, 6, "Magnet", "+ 3", 3 },
        { true, 7, "Kart", "+ 4", 4 },
        { true, 8, "SuperPower", "+ 3", 3 },
        { true, 9, "Rocket", "+ 3", 3 },
        { true, 10, "JumpShoue", "+ 5", 5 },
    };

    [Theory, MemberData(nameof(Prizes))]
    public void TheOpenedBoxShowsAndCreditsItsPrize(bool hourly, int id, string display, string label, int added)
    {
        var box = ShowBox(hourly);
        int before = Stock(id);
        var draws = Draws.Use(id);
        Open(box);
        // The upper bound is exclusive: the hourly box draws from 0 to 10 and the other from 0 to
        // 11, so the robot prize cannot come from the hourly box. That is why the table has no
        // hourly row for id 11.
        Assert.Equal((0, hourly ? 11 : 12), draws.Asked[0]);
        Assert.Equal(id, box.GiftID);
        Assert.Equal(display, box.Display(id)!.name);
        Assert.True(box.Display(id)!.activeSelf);
        Assert.Equal(label, Label(box));
        Assert.Equal(before + added, Stock(id));
        Assert.Equal(before + added, Prefs.GetInt(Key(id)));
        Assert.False(box.TapToStart!.activeSelf);
        Assert.True(box.IsOffered);
        Until(() => box.nextButton!.activeSelf, 2f, "the next button comes back");
    }

    /// <summary>Doubles up as often as offered (no ad player: each is credited at once); the labels shown and the stock after each.</summary>
    List<(string label, int stock)> DoubleUp(GiftManager box, int times)
    {
        var seen = new List<(string, int)>();
        for (int i = 0; i < times; i++)
        {
            // The first offer is already open when the box opens; later ones come after a pause,
            // which the 7 seconds allow for.
            Until(() => box.IsOffered, 7f, "double-up " + (i + 1) + " is offered");
            box.DoubleUPBUttonClick();
            // Label and stock are read straight after the click, which works because without an ad
            // player the credit happens inside it.
            seen.Add((Label(box), Stock(box.GiftID)));
        }
        return seen;
    }

    /// <summary>
    /// The label grows by the first prize each time and half of the new label is credited. From 50
    /// the label goes to 100 and pays 50, a total of 100; then it goes to 150 and pays 75, a total
    /// of 175.
    /// </summary>
    [Fact]
    public void AFiftyCoinPrizeDoubledShowsTheNewValueAndCreditsHalfOfIt()
    {
        var box = ShowBox(hourly: false);
        int before = ShopData.CoinsInHand;
        Draws.Use(0);
        Open(box);
        var seen = DoubleUp(box, 2);
        Assert.Equal([("100 Coins", before + 100), ("150 Coins", before + 175)], seen);
        Assert.Equal(before + 175, Prefs.GetInt(PrefKeys.CoinsInHand));
    }

    /// <summary>
    /// The label rises by one from "+ 1", and half of it, rounded down, is credited: labels 2, 3,
    /// 4, 5 and 6 pay 1, 1, 2, 2 and 3. With the first magnet the stock gains 2, 3, 5, 7 and 10.
    /// </summary>
    [Fact]
    public void AnItemDoubledFiveTimesAndThenNoMoreOffers()
    {
        var box = ShowBox(hourly: false);
        int before = ShopData.MagnetInHjand;
        // the magnet, then heads for the fourth and fifth offers
        Draws.Use(6, 1, 1);
        Open(box);
        var seen = DoubleUp(box, 5);
        Assert.Equal(["+ 2", "+ 3", "+ 4", "+ 5", "+ 6"], seen.Select(s => s.label));
        Assert.Equal([2, 3, 5, 7, 10], seen.Select(s => s.stock - before));
        // Six seconds leave a sixth offer time to appear, so the check below does not pass just
        // because it looked too early.
        Advance(6f);
        Assert.False(box.IsOffered);
        Assert.Equal(1, box.SpawnedTime);
    }

    [Fact]
    public void TheFourthOfferComesOnlyOnAHead()
    {
        var box = ShowBox(hourly: false);
        // The magnet takes the first draw and the 0 refuses the fourth offer. The first three
        // offers come without a draw, so nothing else has to be queued.
        Draws.Use(6, 0);
        Open(box);
        DoubleUp(box, 3);
        Advance(6f);
        Assert.False(box.IsOffered);
        Assert.Equal(1, box.SpawnedTime);
    }

    [Fact]
    public void TheCoinWordFollowsTheLanguageExceptOnTheHourlyBoxesDoubleUp()
    {
        var box = ShowBox(hourly: false, language: "de");
        Draws.Use(2);
        Open(box);
        Assert.Equal("200 Münzen", Label(box));
        DoubleUp(box, 1);
        Assert.Equal("400 Münzen", Label(box));
    }

    /// <summary>
    /// The kart prize is 4 here. Its label doubles to 8 and half of that is credited, so 4 + 4 = 8
    /// karts are added in all.
    /// </summary>
    [Fact]
    public void TheHourlyBoxDoublesItsKartsAndSaysCoinsInEnglish()
    {
        var box = ShowBox(hourly: true, language: "fr");
        int karts = ShopData.KartInHand;
        Draws.Use(7);
        Open(box);
        DoubleUp(box, 1);
        Assert.Equal("+ 8", Label(box));
        Assert.Equal(karts + 8, ShopData.KartInHand);
    }

    [Fact]
    public void TheHourlyBoxsDoubledCoinLabelIsEnglishAndItAsksForAnInstantVideo()
    {
        var box = ShowBox(hourly: true, language: "fr");
        // Installed after the box is up, so the requests counted below come from the double-up
        // clicks. With a player present the credit waits for its answer instead of coming inside
        // the click.
        var ads = InstallAds();
        Draws.Use(1);
        Open(box);
        Assert.Equal("500 Monnaie", Label(box));
        box.DoubleUPBUttonClick();
        Assert.Equal("instant", ads.Requests[^1].kind);
        Assert.False(box.nextButton!.activeSelf);
        // a second click while the video plays asks for nothing more
        box.DoubleUPBUttonClick();
        Assert.Single(ads.Requests);
        ads.Answer(false);
        // The opening label was in French, but the doubled one is in English. The answer false
        // still leads to the doubled label.
        Assert.Equal("1000 Coins", Label(box));
        // an answer that comes twice credits once
        int coins = ShopData.CoinsInHand;
        box.ZephoraVideoAdFinished(true);
        Assert.Equal(coins, ShopData.CoinsInHand);
    }

    [Fact]
    public void ASecondTapDoesNotRestartTheOpening()
    {
        var box = ShowBox(hourly: false);
        // No draw is queued, so the test cannot know which counter will rise. Summing all seven
        // catches a second credit even if a repeated draw gave another prize.
        int before = ShopData.CoinsInHand + ShopData.MagnetInHjand + ShopData.KartInHand + ShopData.SupperPowerInHand
            + ShopData.JetInHand + ShopData.JumpShoueInHand + ShopData.RobotsInHand;
        Open(box);
        int id = box.GiftID;
        Input.PressMouse();
        Step();
        Input.ReleaseMouse();
        Advance(2f);
        Assert.Equal(id, box.GiftID);
        int after = ShopData.CoinsInHand + ShopData.MagnetInHjand + ShopData.KartInHand + ShopData.SupperPowerInHand
            + ShopData.JetInHand + ShopData.JumpShoueInHand + ShopData.RobotsInHand;
        // The rise must equal one prize of the id drawn first; a second opening would add to it.
        Assert.Equal(box.PrizeValue(id), after - before);
    }

    [Fact]
    public void TheNextButtonLeadsBackToTheRunEndScreen()
    {
        var box = ShowBox(hourly: false);
        Open(box);
        Until(() => box.nextButton!.activeSelf, 2f, "the next button comes back");
        // Calls the button's listeners directly, so the test depends on what they do and not on
        // where the button lies on the screen.
        box.nextButton!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(Cat.GiftRoot.activeSelf);
        Assert.True(Cat.GameOverRoot.activeSelf);
    }
}
