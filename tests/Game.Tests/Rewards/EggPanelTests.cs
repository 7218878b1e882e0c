/*
 * Checks how the prize panel, EnableDisableObjecs, draws a prize, shows it and adds it to the
 * wallet, and how it offers to double it. Activating the panel's root starts all this, so a test
 * stores the counters, loads them with ShopData.LoadAll, builds an inactive panel with Make and
 * queues its random draws before it calls SetActive(true). The label texts then serve as evidence
 * of what was paid, next to the counters in ShopData and Prefs. The last two tests call the
 * panel's static text helpers directly and need neither host nor panel.
 */
using CityCat.Testing;

namespace CityCat.Game.Tests.Rewards;

/// <summary>The reward panel: the egg prizes, the after-run coin prize with its doubling chain, the offer texts,
/// the number at the start of a label, and a panel without a current cat.</summary>
public class EggPanelTests : GameTest
{
    sealed class Panel
    {
        public EnableDisableObjecs P = null!;
        public GameObject Root = null!;
    }

    /// <summary>
    /// The display starts inactive, so finding it active later proves that the panel switched it
    /// on. Its text sits on a child object, which is where RewardLabels.Of has to find it.
    /// </summary>
    static GameObject Display(Transform parent, string name)
    {
        var d = new GameObject(name);
        d.transform.SetParent(parent, false);
        var label = new GameObject("Label");
        label.transform.SetParent(d.transform, false);
        label.AddComponent<Text>();
        d.SetActive(false);
        return d;
    }

    static Panel Make(bool egg)
    {
        var root = new GameObject("Prize");
        // The root is switched off before the component is added, which holds back its enable step
        // until the fields below are filled and the test has queued its draws.
        root.SetActive(false);
        var p = root.AddComponent<EnableDisableObjecs>();
        p.isEggGift = egg;
        p.CoinBag = Display(root.transform, "CoinBag");
        p.Magnet = Display(root.transform, "Magnet");
        p.Kart = Display(root.transform, "Kart");
        p.Shield = Display(root.transform, "Shield");
        p.Rocket = Display(root.transform, "Rocket");
        p.JumpShoue = Display(root.transform, "JumpShoue");
        p.DoubleUp = Display(root.transform, "DoubleUp");
        p.NextButton = Display(root.transform, "NextButton");
        p.Effects = Display(root.transform, "Effects");
        p.giftbox = Display(root.transform, "giftbox");
        // The gift box is the one display that starts visible; otherwise the egg test's check that
        // it ends up hidden would prove nothing.
        p.giftbox.SetActive(true);
        return new Panel { P = p, Root = root };
    }

    /// <summary>
    /// A display without a label makes this throw, so a missing text fails the test instead of
    /// comparing as empty.
    /// </summary>
    static string Label(GameObject? g) => RewardLabels.Of(g)!.text;

    public static TheoryData<int, int, string, string, int> EggPrizes => new()
    {
        // draw, item count offset (4 + n), display, stored key, amount added
        { 0, 0, "CoinBag", "CoinsInHand", 1200 },
        { 3, 0, "CoinBag", "CoinsInHand", 2500 },
        { 5, 0, "CoinBag", "CoinsInHand", 3200 },
        { 6, 0, "Magnet", "MagnetInHjand", 4 },
        { 7, 5, "Kart", "KartInHand", 9 },
        { 8, 1, "Shield", "SupperPowerInHand", 5 },
        { 9, 2, "Rocket", "JetInHand", 6 },
        { 10, 3, "JumpShoue", "JumpShoueInHand", 7 },
    };

    [Theory]
    [MemberData(nameof(EggPrizes))]
    public void An_egg_prize_shows_on_its_display_and_is_added_to_its_counter_and_key(int draw, int count, string display, string key, int amount)
    {
        StartHost();
        // Starting from 10 tells adding from overwriting: the kart row must end at 10 + 9 = 19,
        // not at 9.
        Prefs.SetInt(key, 10);
        Prefs.SetInt(PrefKeys.KeyInHand, 0);
        ShopData.LoadAll();
        var panel = Make(egg: true);
        // The second draw sets the size of an item prize: for the kart, 4 + 5 = 9.
        Draws.Use(draw, count);
        panel.Root.SetActive(true);
        Assert.Equal(10 + amount, Prefs.GetInt(key));
        var shown = panel.Root.transform.Find(display)!.gameObject;
        Assert.True(shown.activeSelf);
        Assert.Equal(display == "CoinBag" ? amount + " Coins" : "+ " + amount, Label(shown));
        Assert.False(panel.P.giftbox!.activeSelf);
        // The number of doublings is itself random and is not pinned for the item prizes, so both
        // possible counts are accepted.
        Assert.InRange(panel.P.DoubleUpCount, 3, 4);
    }

    /// <summary>
    /// The prize of 50 is paid on showing, then the accepted offers pay 100, 200 and 400, which
    /// makes 50 + 100 + 200 + 400 = 750. Each offer is twice the amount last shown on the coin
    /// label, not twice the total won so far.
    /// </summary>
    [Fact]
    public void The_doubling_chain_offers_and_pays_twice_the_label_each_time_750_in_all_from_50()
    {
        StartHost();
        Prefs.SetInt(PrefKeys.CoinsInHand, 0);
        Prefs.SetInt(PrefKeys.KeyInHand, 0);
        ShopData.LoadAll();
        var panel = Make(egg: false);
        // the 50-coin prize; three doublings offered
        Draws.Use(0, 0);
        panel.Root.SetActive(true);
        Assert.Equal(50, ShopData.CoinsInHand);
        Assert.Equal(3, panel.P.DoubleUpCount);
        Assert.Equal("50 Coins", Label(panel.P.CoinBag));
        Assert.False(panel.P.NextButton!.activeSelf);
        var offers = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Host.Until(() => panel.P.DoubleUp!.activeSelf, 3f);
            offers.Add(Label(panel.P.DoubleUp));
            // without the ad player the answer comes at once, whatever it says
            panel.P.ClickDoubleUP();
            // This gives the panel time to move on after the click. After the third pass it also
            // covers the return of the next button, which is checked below.
            Host.Advance(1.2f);
        }
        Assert.Equal(["GET EXTRA 100 COINS", "GET EXTRA 200 COINS", "GET EXTRA 400 COINS"], offers);
        Assert.Equal(750, ShopData.CoinsInHand);
        Assert.Equal(750, Prefs.GetInt(PrefKeys.CoinsInHand));
        // The label holds the last payment, while the wallet holds the sum of them.
        Assert.Equal("400 Coins", Label(panel.P.CoinBag));
        Assert.True(panel.P.NextButton.activeSelf);
        Assert.False(panel.P.DoubleUp!.activeSelf);
    }

    [Fact]
    public void Without_a_current_cat_the_after_run_panel_counts_the_run_as_one_without_gifts()
    {
        StartHost();
        // Confirms the precondition: with a cat left over from elsewhere, the amount below could
        // depend on that cat's run.
        Assert.False(MyCharacter.Instance);
        var panel = Make(egg: false);
        Draws.Use(2, 1);
        panel.Root.SetActive(true);
        Assert.Equal(200, panel.P.LastAmount);
        Assert.True(panel.P.CoinBag!.activeSelf);
    }

    /// <summary>
    /// The text and the flag returned with it are compared as one tuple, so either one being wrong
    /// fails the row. In the HIN row the amount does not appear in the text at all.
    /// </summary>
    [Theory]
    [InlineData("", 400, "GET EXTRA 400 COINS", false)]
    [InlineData("FRA", 400, "RECEVEZ 400 PIÈCES SUPPLÉMENTAIRES", true)]
    [InlineData("GER", 100, "ERHALTE 100 MÜNZEN EXTRA", false)]
    [InlineData("ITA", 100, "OTTIENI 100 MONETE EXTRA", false)]
    [InlineData("RUS", 100, "Получить 100 дополнительных монет!", true)]
    [InlineData("UKR", 100, "Отримати додаткові 100 монет", true)]
    [InlineData("ROM", 100, "PRIMESTE 100 DE MONEDE ADITIONALE", true)]
    [InlineData("HIN", 100, "Coins", false)]
    public void The_double_up_offer_in_each_language(string code, int coins, string text, bool fit)
    {
        Assert.Equal((text, fit), EnableDisableObjecs.OfferText(code, coins));
    }

    /// <summary>
    /// Reading stops at the first character that is not a digit, so "12abc34" gives 12, and a text
    /// that starts with a letter gives 0 even if a number follows. A number too large for an int is
    /// held at int.MaxValue instead of wrapping round or throwing.
    /// </summary>
    [Theory]
    [InlineData("50 Coins", 50)]
    [InlineData("400 Monnaie", 400)]
    [InlineData("1200", 1200)]
    [InlineData("12abc34", 12)]
    [InlineData("Coins 50", 0)]
    [InlineData("", 0)]
    [InlineData("99999999999999 Coins", int.MaxValue)]
    public void The_number_at_the_start_of_a_label(string text, int value)
    {
        Assert.Equal(value, EnableDisableObjecs.GetNumaricFromString(text));
    }
}
