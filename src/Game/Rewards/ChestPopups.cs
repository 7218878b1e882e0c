using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>What the two chest popups ask of a chest manager: the run-end row's or the main menu's.</summary>
public interface IChestManager
{
    void SlotClick(int slotID);
    void UnlockLockByTIme(int slotID);
    void UnlockLOckedByCoins(int slotID);
    bool BuyCoin(int slotNo);
    bool WatchVideo(int slotNo);
}

/// <summary>
/// The chest managers a popup may forward to: the run-end row (<see cref="SlotBasedGiftManager.Instance"/>) and the
/// main menu's chest screen, which registers itself in <see cref="MainMenu"/> while it lives. A manager whose object
/// is gone counts as absent.
/// </summary>
public static class ChestManagers
{
    /// <summary>The main menu's chest manager while its scene is up.</summary>
    public static IChestManager? MainMenu;

    public static IEnumerable<IChestManager> Live()
    {
        var row = SlotBasedGiftManager.Instance;
        if (row) yield return row;
        if (MainMenu is Component c)
        {
            if (c) yield return MainMenu;
        }
        else if (MainMenu != null) yield return MainMenu;
    }
}

/// <summary>
/// The locked-chest popup: the chest's timer length, the coins to open it now and its number of prizes; start the
/// timer, or open it now for coins. Either button closes the popup (also when the coins were short and the manager
/// showed its not-enough-coins panel instead).
/// </summary>
public class UnlockLockGifts : Behaviour
{
    public int SlotID;
    public Text? txtUnlockByHours, txtUnlockByCoins, TimeLeft, Items;
    public GameObject? SafeBox, TresureBox;

    /// <summary>Fills the popup for slot n (the slot click does this when it shows it).</summary>
    public void Fill(int slotId, int minutes, int items, bool safe)
    {
        SlotID = slotId;
        string label = SlotChests.TimerLabel(minutes);
        if (txtUnlockByHours) txtUnlockByHours!.text = label;
        if (TimeLeft) TimeLeft!.text = label;
        if (txtUnlockByCoins) txtUnlockByCoins!.text = SlotChests.CoinPrice(minutes).ToString(CultureInfo.InvariantCulture);
        if (Items) Items!.text = items.ToString(CultureInfo.InvariantCulture);
        if (SafeBox) SafeBox!.SetActive(safe);
        if (TresureBox) TresureBox!.SetActive(!safe);
    }

    public void UnlockByHours()
    {
        foreach (var m in ChestManagers.Live().ToList()) m.UnlockLockByTIme(SlotID);
        gameObject.SetActive(false);
    }

    public void UnlockLockByCoins()
    {
        foreach (var m in ChestManagers.Live().ToList()) m.UnlockLOckedByCoins(SlotID);
        gameObject.SetActive(false);
    }

    /// <summary>Closes the popup without a choice.</summary>
    public void Close() => gameObject.SetActive(false);
}

/// <summary>
/// The speed-up popup of a counting chest: a live countdown, 30 minutes off for 1000 coins (the popup stays open
/// with the shorter time) or for a rewarded video (granted: the chest opens when its time has run out, and the
/// popup closes). The countdown reaching zero opens the chest. The video button is usable while the ad player has a
/// rewarded ad; an answer of false changes nothing.
/// </summary>
public class SloatGiftmanagerMEssage : Behaviour
{
    public int SlotID;
    public Text? TimeLeft, Items;
    public GameObject? SafeBox, TresureBox;
    public Button? adButton;

    public void Fill(int slotId, int items, bool safe)
    {
        SlotID = slotId;
        if (SafeBox) SafeBox!.SetActive(safe);
        if (TresureBox) TresureBox!.SetActive(!safe);
        if (Items) Items!.text = items.ToString(CultureInfo.InvariantCulture);
        ShowTime();
    }

    void OnEnable()
    {
        StopCoroutine(nameof(UpdateTimer));
        StartCoroutine(nameof(UpdateTimer));
        StartCoroutine(CheckAds());
    }

    void ShowTime()
    {
        if (TimeLeft && SlotChests.IsSlot(SlotID)) TimeLeft!.text = SlotChests.Countdown(SlotChests.Remaining(SlotID, SlotChests.Now));
    }

    IEnumerator UpdateTimer()
    {
        while (true)
        {
            if (!SlotChests.IsSlot(SlotID)) yield break;
            var left = SlotChests.Remaining(SlotID, SlotChests.Now);
            if (left.TotalMinutes <= 0)
            {
                StartCoroutine(UnlocGift());
                yield break;
            }
            if (TimeLeft) TimeLeft!.text = SlotChests.Countdown(left);
            yield return null;
        }
    }

    IEnumerator CheckAds()
    {
        yield return new WaitForSeconds(1f);
        while (gameObject.activeInHierarchy)
        {
            var ads = GameObject.Find(AdPlayer.ObjectName);
            var player = ads ? ads.GetComponent<AdPlayer>() : null;
            if (player && adButton) adButton!.interactable = player!.areThereIncentiveAds();
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>30 minutes off for 1000 coins; the popup shows the shorter time at once.</summary>
    public void BuyCois()
    {
        foreach (var m in ChestManagers.Live().ToList())
        {
            if (!m.BuyCoin(SlotID)) continue;
            StopCoroutine(nameof(UpdateTimer));
            StartCoroutine(nameof(UpdateTimer));
            ShowTime();
        }
    }

    /// <summary>Asks for a rewarded video; without the ad player nothing happens.</summary>
    public void WatchVideo()
    {
        var ads = GameObject.Find(AdPlayer.ObjectName);
        if (ads) ads.SendMessage(VideoAds.ShowIncentive, gameObject, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>The ad player's answer: only a granted reward takes the 30 minutes off.</summary>
    public void ZephoraVideoAdFinished(bool isOk)
    {
        if (!isOk) return;
        bool any = false;
        foreach (var m in ChestManagers.Live().ToList()) any |= m.WatchVideo(SlotID);
        if (any && gameObject.activeInHierarchy) StartCoroutine(UnlocGift());
    }

    IEnumerator UnlocGift()
    {
        yield return new WaitForEndOfFrame();
        foreach (var m in ChestManagers.Live().ToList()) m.SlotClick(SlotID);
        gameObject.SetActive(false);
    }

    /// <summary>Closes the popup.</summary>
    public void Close() => gameObject.SetActive(false);
}
