/*
 * Runs an endless run into its after-run screens, the revive offer and the run-end screen, and
 * checks their captions, their references to each other and how AutoRunner gets through them.
 * StartWith writes the wallet and mode before the run starts, and the tests then reach the screens
 * through the current Cat. The wiring test needs only a started run, while the bot tests also
 * force AutoRunner on and kill the cat, then wait for each stage with a time limit.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Menus;

public class AfterRunScreensTests : AfterRunTestBase
{
    /// <summary>
    /// Searches inactive children too, because both screens are still closed when the captions are
    /// read.
    /// </summary>
    static string Caption(GameObject root, string path) => root.transform.Find(path)!.GetComponentInChildren<Text>(true)!.text;

    [Theory]
    [InlineData("de", "GER", "WEITERLAUFEN?", "SPIEL VORBEI")]
    [InlineData("uk", "UKR", "ПРОДОВЖИТИ?", "ГРУ ЗАКІНЧЕНО")]
    [InlineData("es", "", "CONTINUE?", "GAME OVER")]
    public void TheScreensSpeakTheLanguageOfTheSystem(string system, string code, string offerTitle, string runEndTitle)
    {
        // The language is set in the callback that stores the keys, so it is in place before the
        // screens pick their captions.
        StartWith(keys: 0, endless: true, () => PlatformBridge.SetLanguage(system));
        Assert.Equal(code, Localization.Instance.Lan_Code);
        Assert.Equal(offerTitle, Caption(Cat.ReviewUIRoot, "Panel/Ribbon/Title/Text"));
        Assert.Equal(runEndTitle, Caption(Cat.GameOverRoot, "HomeInfinifty/Banner/Title/Text"));
    }

    [Fact]
    public void TheScreensAreWiredToTheCatAndTheRunManager()
    {
        StartWith(keys: 0, endless: true);
        Assert.False(Cat.ReviewUIRoot.activeSelf);
        Assert.False(Cat.GameOverRoot.activeSelf);
        Assert.True(Cat.GiftRoot.GetComponentInChildren<GiftManager>(true));
        Assert.Same(Cat.GiftRoot, Ring.GiftRoot);
        Assert.Same(Cat.GameOverRoot, Ring.GameOverRoot);
        Assert.Same(Offer, Manager.reviewUI);
        Assert.Same(Cat.ReviewUIRoot, Ring.MyRoot);
        Assert.Same(Cat.ReviewUIRoot, Offer.ReviewRoot);
        Assert.Same(PurchaseConformation.Instance.gameObject.transform.parent, Cat.ReviewUIRoot.transform.parent);
        Assert.Equal(MenuKeys.SpecialRideCount, RunEnd.SpacailItemRoot.GetComponent<MyRandomGifts>().HoverBord.Count);
        Assert.True(EventSystem.current);
    }

    [Fact]
    public void TheBotPlaysOnThroughADeathWithoutKeys()
    {
        StartWith(keys: 0, endless: true);
        Manager.GetComponent<AutoRunner>().ForceOn = true;
        // Kept so that the loss of this object can be seen: it turns false once the scene with the
        // first cat is gone.
        var firstCat = Cat;
        DieAndSeeTheOffer();
        Until(() => Offer.isBuyPanelShown, 4f, "the ring asks for the revive and the keys do not pay");
        Until(() => Cat.GameOverRoot.activeSelf, 4f, "the bot closes the buy panel and the ring leads on");
        Until(() => !firstCat, 6f, "the bot presses replay and a new run loads");
        // after its intro the new endless run waits on the checkpoint list, whose timed start takes 5 s
        Until(() => MyCharacter.Instance && MyCharacter.Instance.StartMovingFromIntro, 11f, "the new run starts");
        Assert.Equal("Game", ActiveScene);
        Assert.True(Manager._InfinityMode);
    }

    [Fact]
    public void TheBotLetsTheRingReviveWhenTheKeysPay()
    {
        // One key covers the first price of 1, so the wallet ends at 0 and the same cat runs on
        // without a scene load.
        StartWith(keys: 1, endless: true);
        Manager.GetComponent<AutoRunner>().ForceOn = true;
        var cat = Cat;
        DieAndSeeTheOffer();
        Until(() => !cat.isGameOver, 4f, "the ring revives the cat");
        Assert.Same(cat, Cat);
        Assert.Equal(0, ShopData.KeyInHand);
    }
}
