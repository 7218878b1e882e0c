using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// What the run-end chest row (<see cref="SlotBasedGiftManager"/>) and the main menu's chest screen
/// (<see cref="GiftManagerMainmenue"/>) share: the four slots' pictures, locks, rings, countdowns and arrows, the
/// prize places of an opening, the countdown of a started chest, the drawing of a ready slot, the two popups a slot
/// click opens, and starting, buying open and speeding up a chest. The stored chest state is
/// <see cref="SlotChests"/>'s; each screen has its own ready rule (<see cref="CheckIsSlotUnlock"/>).
/// </summary>
public abstract class ChestSlots : Behaviour, IChestManager
{
    public int Slot1, Slot2, Slot3, Slot4;
    /// <summary>The minutes of the slot last drawn.</summary>
    public int TotlHoursS1;
    public int NumbersOfTimeGiftSpawn;

    /// <summary>The chest kinds in schedule order: free, short, middle, long.</summary>
    public List<clsSlotGiftManagerHeader> SlotGiftHeaders = new();
    /// <summary>The power-up pool shared by every chest kind.</summary>
    public List<clsSloatGiftManagerDetails> PowerUps = new();

    public Image? imgSlot1I, imgSlot2I, imgSlot3I, imgSlot4I;
    public Image? imgSlot1LI, imgSlot2LI, imgSlot3LI, imgSlot4LI;
    public Image? imgSlot1TI, imgSlot2TI, imgSlot3TI, imgSlot4TI;
    public Text? time1I, time2I, time3I, time4I;
    public GameObject? Locked1I, Locked2I, Locked3I, Locked4I;
    public ChestArrow? Arrow1, Arrow2, Arrow3, Arrow4;

    public GameObject? GiftEnableRoot, UnlockLock, BuyMessage, BuyCoins, GiftShowRoot;
    public GameObject? GiftShowSlot1, GiftShowSlot2, GiftShowSlot3, GiftShowSlot4, GiftShowSlot5;
    public Image? GiftShowImage1, GiftShowImage2, GiftShowImage3, GiftShowImage4, GiftShowImage5;
    public clsAudio? AudioGiftPopup, Redice30min;
    public bool isClaimPresed;

    /// <summary>The prizes of the latest opening, in reveal order (for the display and for tests).</summary>
    public List<ChestPrizes.Prize> LastPrizes { get; protected set; } = new();

    /// <summary>Whether the chest in slot n can be opened now, by this screen's rule.</summary>
    public abstract bool CheckIsSlotUnlock(int slotID);

    /// <summary>Coins were spent on a chest: the screen's coin label follows.</summary>
    protected virtual void CoinsSpent() { }

    // ------------------------------------------------------------------ per-slot fields

    protected Image? Picture(int n) => n switch { 1 => imgSlot1I, 2 => imgSlot2I, 3 => imgSlot3I, 4 => imgSlot4I, _ => null };
    protected Image? LockPicture(int n) => n switch { 1 => imgSlot1LI, 2 => imgSlot2LI, 3 => imgSlot3LI, 4 => imgSlot4LI, _ => null };
    protected Image? Ring(int n) => n switch { 1 => imgSlot1TI, 2 => imgSlot2TI, 3 => imgSlot3TI, 4 => imgSlot4TI, _ => null };
    protected Text? TimeText(int n) => n switch { 1 => time1I, 2 => time2I, 3 => time3I, 4 => time4I, _ => null };
    protected GameObject? LockBadge(int n) => n switch { 1 => Locked1I, 2 => Locked2I, 3 => Locked3I, 4 => Locked4I, _ => null };
    protected ChestArrow? Arrow(int n) => n switch { 1 => Arrow1, 2 => Arrow2, 3 => Arrow3, 4 => Arrow4, _ => null };

    protected GameObject?[] Places => [GiftShowSlot1, GiftShowSlot2, GiftShowSlot3, GiftShowSlot4, GiftShowSlot5];
    protected Image?[] Pictures => [GiftShowImage1, GiftShowImage2, GiftShowImage3, GiftShowImage4, GiftShowImage5];

    protected void SetArrow(int n, bool on)
    {
        var a = Arrow(n);
        if (a) a!.Animate = on;
    }

    protected static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    protected void ShowPicture(int n, clsSlotGiftManagerHeader? kind)
    {
        var img = Picture(n);
        if (!img) return;
        img!.gameObject.SetActive(true);
        img.enabled = true;
        if (kind != null && kind.Img != null) img.sprite = kind.Img;
    }

    /// <summary>Reads the stored slots and the hand-out count into the mirror fields.</summary>
    protected void ReadMirrors()
    {
        Slot1 = Prefs.GetInt(SlotChests.SlotKey(1), 0);
        Slot2 = Prefs.GetInt(SlotChests.SlotKey(2), 0);
        Slot3 = Prefs.GetInt(SlotChests.SlotKey(3), 0);
        Slot4 = Prefs.GetInt(SlotChests.SlotKey(4), 0);
        NumbersOfTimeGiftSpawn = Prefs.GetInt(SlotChests.SpawnCountKey, 0);
    }

    /// <summary>A locked chest shows its badge with the timer's length and its arrow.</summary>
    protected void DrawLocked(int n, int minutes)
    {
        var badge = LockBadge(n);
        if (badge)
        {
            badge!.SetActive(true);
            var label = badge.GetComponentInChildren<Text>(true);
            if (label) label!.text = SlotChests.TimerLabel(minutes);
        }
        SetArrow(n, true);
    }

    // ------------------------------------------------------------------ countdowns

    // one countdown per slot: a slot drawn again replaces its countdown instead of running a second one
    readonly Coroutine?[] _timers = new Coroutine?[SlotChests.SlotCount + 1];

    /// <summary>Starts the countdown of slot n on its ring, from the stored start <paramref name="startTicks"/>.</summary>
    protected void StartCountdown(int n, string startTicks, int minutes)
    {
        var ring = Ring(n);
        if (!ring || n < 1 || n > SlotChests.SlotCount) return;
        if (_timers[n] != null) StopCoroutine(_timers[n]!);
        _timers[n] = StartCoroutine(UpdateTimer(ring!, startTicks, minutes, n));
    }

    /// <summary>Stops every slot's countdown.</summary>
    protected void StopCountdowns()
    {
        for (int n = 0; n < _timers.Length; n++)
        {
            if (_timers[n] != null) StopCoroutine(_timers[n]!);
            _timers[n] = null;
        }
    }

    /// <summary>The countdown of slot n: the ring shows the share of the timer still to wait, the label the time left;
    /// when the time has passed the slot is drawn as ready.</summary>
    public IEnumerator UpdateTimer(Image g, string s, float totlHours, int slotNo)
    {
        if (g) g.gameObject.SetActive(true);
        var text = TimeText(slotNo);
        while (true)
        {
            var now = SlotChests.Now;
            var left = SlotChests.IsSlot(slotNo) ? SlotChests.Remaining(slotNo, now)
                : TimeSpan.FromTicks((StartupKeys.TryParseTicks(s, out long t) ? t : now.Ticks) - now.Ticks);
            if (g) g.fillAmount = SlotChests.Fill(left, totlHours);
            if (left.TotalMinutes <= 0 || !SlotChests.HasChest(slotNo))
            {
                if (SlotChests.HasChest(slotNo)) Unlock(slotNo);
                yield break;
            }
            if (text)
            {
                text!.text = SlotChests.Countdown(left);
                text.gameObject.SetActive(true);
                var frame = text.transform.parent;
                if (frame) frame!.gameObject.SetActive(true);
            }
            yield return null;
        }
    }

    /// <summary>Draws slot n as ready.</summary>
    public void Unlock(int slotNo)
    {
        ShowPicture(slotNo, SlotChests.KindRecord(slotNo, SlotGiftHeaders));
        var lockPicture = LockPicture(slotNo);
        if (lockPicture) lockPicture!.gameObject.SetActive(false);
        Show(LockBadge(slotNo), false);
        var text = TimeText(slotNo);
        if (text)
        {
            var frame = text!.transform.parent;
            if (frame) frame!.gameObject.SetActive(false);
        }
        var ring = Ring(slotNo);
        if (ring) ring!.gameObject.SetActive(false);
        SetArrow(slotNo, true);
    }

    // ------------------------------------------------------------------ a click, starting, buying and speeding up

    /// <summary>A click on slot n: opens a ready chest (<see cref="OpenReady"/>), else the popup that fits it.</summary>
    public virtual void SlotClick(int slotID)
    {
        if (!SlotChests.HasChest(slotID)) return;
        if (CheckIsSlotUnlock(slotID))
        {
            OpenReady(slotID);
            return;
        }
        var kind = SlotChests.KindRecord(slotID, SlotGiftHeaders);
        int minutes = SlotChests.Minutes(slotID);
        int items = kind != null ? kind.PowerUps + kind.NumberOfGifts : 0;
        bool safe = kind == null || kind.type == enumtype.Safe;
        if (SlotChests.IsLocked(slotID))
        {
            Show(UnlockLock, true);
            var popup = UnlockLock ? UnlockLock!.GetComponent<UnlockLockGifts>() : null;
            if (popup) popup!.Fill(slotID, minutes, items, safe);
            return;
        }
        var speedUp = BuyMessage ? BuyMessage!.GetComponent<SloatGiftmanagerMEssage>() : null;
        if (speedUp) speedUp!.Fill(slotID, items, safe);
        Show(BuyMessage, true);
    }

    /// <summary>A click on a ready chest in slot n.</summary>
    protected abstract void OpenReady(int slotID);

    /// <summary>Starts the timer of a locked chest.</summary>
    public void UnlockLockByTIme(int slotID)
    {
        if (!SlotChests.IsSlot(slotID)) return;
        int minutes = SlotChests.Minutes(slotID);
        long at = SlotChests.StartTimer(slotID, SlotChests.Now);
        Prefs.Save();
        StartCountdown(slotID, at.ToString(CultureInfo.InvariantCulture), minutes);
        Show(LockBadge(slotID), false);
        SetArrow(slotID, false);
    }

    /// <summary>Opens a locked chest at once for (minutes / 30) x 1000 coins; the not-enough-coins panel when they are short.</summary>
    public void UnlockLOckedByCoins(int slotID)
    {
        if (!SlotChests.IsSlot(slotID)) return;
        int price = SlotChests.CoinPrice(SlotChests.Minutes(slotID));
        if (ShopData.CoinsInHand < price || !ShopData.Instance)
        {
            Show(BuyCoins, true);
            return;
        }
        ShopData.Instance!.UseCoin(price);
        CoinsSpent();
        SlotChests.OpenNow(slotID, SlotChests.Now);
        Prefs.Save();
        Show(LockBadge(slotID), false);
        SetArrow(slotID, true);
        Unlock(slotID);
    }

    /// <summary>1000 coins take 30 minutes off a counting chest; false (and the not-enough-coins panel) when coins are short.</summary>
    public bool BuyCoin(int slotNo)
    {
        if (ShopData.CoinsInHand < SlotChests.PricePerHalfHour || !ShopData.Instance)
        {
            Show(BuyCoins, true);
            return false;
        }
        ShopData.Instance!.UseCoin(SlotChests.PricePerHalfHour);
        CoinsSpent();
        if (Redice30min != null) AudioManager.PlaySoundFx(Redice30min);
        SlotChests.TakeOffHalfHour(slotNo, SlotChests.Now);
        Prefs.Save();
        return true;
    }

    /// <summary>A granted rewarded video takes 30 minutes off a counting chest.</summary>
    public bool WatchVideo(int slotNo)
    {
        if (Redice30min != null) AudioManager.PlaySoundFx(Redice30min);
        SlotChests.TakeOffHalfHour(slotNo, SlotChests.Now);
        Prefs.Save();
        return true;
    }
}
