using CityCat.Game;
using CityCat.Game.Tests.Menus;

namespace CityCat.Game.Tests.Display;

/// <summary>The in-run display beside the screens after a run: the pause keys leave the revive offer alone, and a
/// revived cat's display pauses and offers its quick-use button as before.</summary>
public class DisplayAfterRunTests : AfterRunTestBase
{
    [Fact]
    public void ThePauseKeysWaitWhileTheOfferIsShownAndPauseTheRevivedCatsRun()
    {
        StartWith(keys: 5, more: () => Prefs.SetInt(PrefKeys.MagnetInHjand, 2));
        Step(2);
        var gui = GUIScript.Instance;
        Assert.True(gui.QuickUseButton(DisplayPowerUp.Magnet).activeSelf);

        DieAndSeeTheOffer();
        Input.PressKey(KeyCode.P);
        Step(3);
        Assert.False(gui.PaueRoot.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Offer.gameObject.activeInHierarchy);

        Offer.ReviewNow();
        Assert.False(Cat.isGameOver);
        Step(5);
        Assert.True(gui.QuickUseButton(DisplayPowerUp.Magnet).activeSelf);
        Assert.True(gui.GetComponent<Canvas>()!.enabled);
        Input.PressKey(KeyCode.P);
        Step(3);
        Assert.True(gui.PaueRoot.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        gui.Resume();

        // Escape on the offer is its "no thanks", not a pause
        Step(5);
        DieAndSeeTheOffer();
        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.False(gui.PaueRoot.activeSelf);
        Assert.False(Offer.gameObject.activeInHierarchy);
    }
}
