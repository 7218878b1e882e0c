using CityCat.Game;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.Menus;

/// <summary>
/// A stand-in for the video-ad player on "ZephoraVideoAds": it records each request and answers only when the test
/// says so, as a real ad that is still playing would.
/// </summary>
public sealed class FakeAds : Behaviour
{
    public readonly List<(string kind, GameObject requester)> Requests = new();
    public int Restarts;

    public void ZephoraShowVideoAd(GameObject requester) => Requests.Add(("normal", requester));
    public void ZephoraShowVideoAdInstant(GameObject requester) => Requests.Add(("instant", requester));
    public void RestartAllInterstitial(GameObject sender) => Restarts++;

    /// <summary>Answers the latest request with <paramref name="outcome"/>.</summary>
    public void Answer(bool outcome) => Requests[^1].requester.SendMessage("ZephoraVideoAdFinished", outcome);
}

/// <summary>The run scene with its screens after a run, and helpers to reach them.</summary>
public abstract class AfterRunTestBase : RunTestBase
{
    protected ReviewUI Offer => Cat.ReviewUIRoot.GetComponent<ReviewUI>();
    protected MyProgress Ring => Offer.ForGround.GetComponent<MyProgress>();
    protected UIGameOver RunEnd => Cat.GameOverRoot.GetComponent<UIGameOver>();
    protected static string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>Starts a run with the given keys in the wallet (endless when asked), with stored keys set first.</summary>
    protected void StartWith(int keys, bool endless = false, Action? more = null)
    {
        StartRun(() =>
        {
            Prefs.SetInt(PrefKeys.KeyInHand, keys);
            Prefs.SetInt(PrefKeys.CoinsInHand, 100);
            Prefs.SetInt(PrefKeys.IsInfinity, endless ? 1 : 0);
            more?.Invoke();
        });
    }

    /// <summary>Kills the cat and waits for the revive offer.</summary>
    protected void DieAndSeeTheOffer()
    {
        Cat.GameOverAction();
        Until(() => Offer.gameObject.activeInHierarchy, 2f, "the revive offer opens");
    }

    /// <summary>An ad player that answers only when told.</summary>
    protected FakeAds InstallAds() => new GameObject(AdPlayer.ObjectName).AddComponent<FakeAds>();

    /// <summary>
    /// Shows the run-end screen as the end of a run would, with the run's distance and coins. Unless
    /// <paramref name="freeSlots"/> is set, the four chest slots are full first, so no chest lands and the screen
    /// shows its own set-up.
    /// </summary>
    protected UIGameOver EndTheRun(float metres, bool won = false, int coins = 0, bool freeSlots = false)
    {
        if (!freeSlots)
            for (int n = 1; n <= SlotChests.SlotCount; n++) Prefs.SetInt(SlotChests.SlotKey(n), 1);
        MyCharacter.MetersRun = metres;
        MyCharacter.Coins = coins;
        Cat.isGameOver = true;
        if (won) Cat.isLevelWin = true;
        else Cat.isLevelMode = !Manager._InfinityMode;
        Cat.GameOverRoot.SetActive(true);
        return RunEnd;
    }
}
