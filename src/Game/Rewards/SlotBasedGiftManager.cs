using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The chest row of the run-end screen in the scene "Game": hands out a timed gift chest after a good run
/// (<see cref="SpawnGift"/>), draws the four slots with their locks, countdowns and rings
/// (<see cref="EnableGameoverRootStart"/>), and answers a slot click: a ready chest opens into its prizes, a locked
/// one opens the locked-chest popup (start its timer, or open it now for coins), a counting one the speed-up popup.
/// The stored chest state is <see cref="SlotChests"/>'s; the prizes are <see cref="ChestPrizes"/>'.
/// <list type="bullet">
/// <item>A new chest uses up a step of the schedule only when it is placed: with all four slots full, or without a
/// record for the scheduled kind, nothing changes.</item>
/// <item>The very first chest of an installation is free: kind 0, no timer, ready at once, without a lock badge.</item>
/// <item>One opening at a time; a click on another ready chest during an opening does nothing, so that chest stays.</item>
/// <item><see cref="Instance"/> is set 0.25 s after the component starts.</item>
/// </list>
/// </summary>
public class SlotBasedGiftManager : Behaviour, IChestManager
{
    public static SlotBasedGiftManager Instance = null!;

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

    public GameObject? GiftEnableRoot, UnlockLock, BuyMessage, BuyCoins, isGameOverUIInfinity, isGameOVerCat, GiftShowRoot;
    public GameObject? GiftShowSlot1, GiftShowSlot2, GiftShowSlot3, GiftShowSlot4, GiftShowSlot5;
    public Image? GiftShowImage1, GiftShowImage2, GiftShowImage3, GiftShowImage4, GiftShowImage5;
    public GameObject? CliamButton, HandBlinnking;
    public Camera? giftCam;

    public clsAudio? SafeboxPopup, TreasurePopup, AudioGiftPopup, Redice30min;

    public bool isGiftUnlockProgress;
    public bool isClaimPresed;

    /// <summary>The prizes of the opening now running, in reveal order (for the display and for tests).</summary>
    public List<ChestPrizes.Prize> LastPrizes { get; private set; } = new();

    IEnumerator Start()
    {
        yield return new WaitForSeconds(0.25f);
        Instance = this;
    }

    void OnEnable() => ShopData.OnFinishUpgrade += FinishUPgrade;
    void OnDisable() => ShopData.OnFinishUpgrade -= FinishUPgrade;

    void OnDestroy()
    {
        if (Instance == this) Instance = null!;
    }

    // ------------------------------------------------------------------ per-slot fields

    Image? Picture(int n) => n switch { 1 => imgSlot1I, 2 => imgSlot2I, 3 => imgSlot3I, 4 => imgSlot4I, _ => null };
    Image? LockPicture(int n) => n switch { 1 => imgSlot1LI, 2 => imgSlot2LI, 3 => imgSlot3LI, 4 => imgSlot4LI, _ => null };
    Image? Ring(int n) => n switch { 1 => imgSlot1TI, 2 => imgSlot2TI, 3 => imgSlot3TI, 4 => imgSlot4TI, _ => null };
    Text? TimeText(int n) => n switch { 1 => time1I, 2 => time2I, 3 => time3I, 4 => time4I, _ => null };
    GameObject? LockBadge(int n) => n switch { 1 => Locked1I, 2 => Locked2I, 3 => Locked3I, 4 => Locked4I, _ => null };
    ChestArrow? Arrow(int n) => n switch { 1 => Arrow1, 2 => Arrow2, 3 => Arrow3, 4 => Arrow4, _ => null };

    void SetArrow(int n, bool on)
    {
        var a = Arrow(n);
        if (a) a!.Animate = on;
    }

    static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    void ShowPicture(int n, clsSlotGiftManagerHeader? kind)
    {
        var img = Picture(n);
        if (!img) return;
        img!.gameObject.SetActive(true);
        img.enabled = true;
        if (kind != null && kind.Img != null) img.sprite = kind.Img;
    }

    void ReadMirrors()
    {
        Slot1 = Prefs.GetInt(SlotChests.SlotKey(1), 0);
        Slot2 = Prefs.GetInt(SlotChests.SlotKey(2), 0);
        Slot3 = Prefs.GetInt(SlotChests.SlotKey(3), 0);
        Slot4 = Prefs.GetInt(SlotChests.SlotKey(4), 0);
        NumbersOfTimeGiftSpawn = Prefs.GetInt(SlotChests.SpawnCountKey, 0);
    }

    // ------------------------------------------------------------------ handing out

    /// <summary>Hands out a new chest into the lowest empty slot; false when all four are full (nothing changes then).</summary>
    public bool SpawnGift()
    {
        Show(GiftEnableRoot, true);
        ReadMirrors();
        int n = SlotChests.FirstEmpty();
        if (n == 0)
        {
            Show(GiftEnableRoot, false);
            Debug.Log("Chests: all four slots hold a chest; none is handed out");
            return false;
        }
        var (kind, minutes) = SlotChests.Schedule(NumbersOfTimeGiftSpawn);
        var record = kind < SlotGiftHeaders.Count ? SlotGiftHeaders[kind] : null;
        if (record == null)
        {
            Show(GiftEnableRoot, false);
            Debug.LogWarning("Chests: there is no chest kind " + kind.ToString(CultureInfo.InvariantCulture) + "; none is handed out");
            return false;
        }
        NumbersOfTimeGiftSpawn++;
        Prefs.SetInt(SlotChests.SpawnCountKey, NumbersOfTimeGiftSpawn);

        var sound = record.type == enumtype.Safe ? SafeboxPopup : TreasurePopup;
        if (sound != null) AudioManager.PlaySoundFx(sound);
        Show(record.GifEffectRoot, true);
        SlotChests.Place(n, kind, minutes, SlotChests.Now);

        ShowPicture(n, record);
        bool first = NumbersOfTimeGiftSpawn == 1;
        var badge = LockBadge(n);
        if (badge)
        {
            badge!.SetActive(!first);
            var label = badge.GetComponentInChildren<Text>(true);
            if (!first && label) label!.text = SlotChests.TimerLabel(minutes);
        }
        SetArrow(n, true);
        // the very first chest is free and ready at once
        if (first) Prefs.SetInt(SlotChests.LockedKey(1), 0);
        Prefs.Save();
        Debug.Log("Chests: a chest of kind " + kind.ToString(CultureInfo.InvariantCulture) + " with a timer of "
            + SlotChests.TimerLabel(minutes) + " lands in slot " + n.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    // ------------------------------------------------------------------ the row

    /// <summary>Draws the chest row from the store, and shows the tutorial hand the first time slot 1 holds a chest.</summary>
    public void EnableGameoverRootStart()
    {
        ReadMirrors();
        if (Slot1 == 1 && Prefs.GetInt(SlotChests.HandShownKey, 0) == 0 && HandBlinnking)
        {
            HandBlinnking!.SetActive(true);
            StartCoroutine(DisbaleBlinkingHand(HandBlinnking));
            Prefs.SetInt(SlotChests.HandShownKey, 1);
        }
        var now = SlotChests.Now;
        for (int n = 1; n <= SlotChests.SlotCount; n++)
        {
            if (!SlotChests.HasChest(n)) continue;
            var kind = SlotChests.KindRecord(n, SlotGiftHeaders);
            if (SlotChests.IsReady(n, now))
            {
                ShowPicture(n, kind);
                SetArrow(n, true);
                if (n <= 3 && LockPicture(n)) LockPicture(n)!.gameObject.SetActive(false);
                Show(LockBadge(n), false);
                continue;
            }
            int minutes = SlotChests.Minutes(n);
            TotlHoursS1 = minutes;
            ShowPicture(n, kind);
            if (SlotChests.IsLocked(n))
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
            else
            {
                Show(LockBadge(n), false);
                var ring = Ring(n);
                if (ring) StartCoroutine(UpdateTimer(ring!, Prefs.GetString(SlotChests.TimeKey(n), ""), minutes, n));
            }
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
            TimeSpan left;
            if (SlotChests.IsSlot(slotNo)) left = SlotChests.Remaining(slotNo, now);
            else left = TimeSpan.FromTicks((StartupKeys.TryParseTicks(s, out long t) ? t : now.Ticks) - now.Ticks);
            float m = (float)left.TotalMinutes;
            if (g) g.fillAmount = SlotChests.Fill(left, totlHours);
            if (m <= 0f || !SlotChests.HasChest(slotNo))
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

    public bool CheckIsSlotUnlock(int slotID) => SlotChests.IsSlot(slotID) && SlotChests.IsReady(slotID, SlotChests.Now);

    /// <summary>A click on slot n: stops the play-again countdown, then opens the chest or the popup that fits it.</summary>
    public void SlotClick(int slotID)
    {
        if (CountDownPlayAgain.Instance) CountDownPlayAgain.Instance.isCountDownStop = true;
        if (!SlotChests.HasChest(slotID)) return;
        if (CheckIsSlotUnlock(slotID))
        {
            if (isGiftUnlockProgress) return;
            GetGift(slotID);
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

    /// <summary>Empties slot n and starts its opening.</summary>
    public void GetGift(int slotID)
    {
        StartCoroutine(UnlockGift(slotID));
        if (giftCam) giftCam!.enabled = false;
        SlotChests.Empty(slotID);
        var img = Picture(slotID);
        if (img) img!.enabled = false;
        SetArrow(slotID, false);
        Prefs.Save();
    }

    /// <summary>The opening: the chest screen with the prizes revealed one by one, then the claim.</summary>
    public IEnumerator UnlockGift(int slotID)
    {
        if (isGiftUnlockProgress) yield break;
        isGiftUnlockProgress = true;
        Show(GiftEnableRoot, true);
        var closer = GiftEnableRoot ? GiftEnableRoot!.GetComponent<GiftManagerDisbale>() : null;
        if (closer) closer!.disableTapping = true;
        Prefs.SetInt(SlotChests.HandShownKey, 1);
        Show(HandBlinnking, false);
        foreach (var place in Places) Show(place, false);
        foreach (var kindRecord in SlotGiftHeaders) if (kindRecord != null) Show(kindRecord.GifEffectRoot, false);
        Show(isGameOverUIInfinity, false);
        var screen = isGameOverUIInfinity ? isGameOverUIInfinity!.GetComponent<UIGameOver>() : null;
        if (screen) screen!.isEnableFinish = true;
        Show(isGameOVerCat, false);

        var kind = SlotChests.KindRecord(slotID, SlotGiftHeaders);
        LastPrizes = kind != null ? ChestPrizes.Draw(kind, PowerUps) : new List<ChestPrizes.Prize>();
        Debug.Log("Chests: slot " + slotID.ToString(CultureInfo.InvariantCulture) + " opens into " + LastPrizes.Count.ToString(CultureInfo.InvariantCulture) + " prizes");
        yield return ChestPrizes.Reveal(this, LastPrizes, Places, Pictures, AudioGiftPopup);
        Prefs.Save();

        Show(GiftShowRoot, true);
        Show(CliamButton, true);
        yield return new WaitForSeconds(0.1f);
        while (!isClaimPresed) yield return null;

        Show(CliamButton, false);
        Show(GiftEnableRoot, false);
        Show(GiftShowRoot, false);
        Show(isGameOverUIInfinity, true);
        Show(isGameOVerCat, true);
        if (giftCam) giftCam!.enabled = true;
        isGiftUnlockProgress = false;
        isClaimPresed = false;
    }

    GameObject?[] Places => [GiftShowSlot1, GiftShowSlot2, GiftShowSlot3, GiftShowSlot4, GiftShowSlot5];
    Image?[] Pictures => [GiftShowImage1, GiftShowImage2, GiftShowImage3, GiftShowImage4, GiftShowImage5];

    public void ClaimButtonClick() => isClaimPresed = true;

    // ------------------------------------------------------------------ starting, buying and speeding up

    /// <summary>Starts the timer of a locked chest.</summary>
    public void UnlockLockByTIme(int slotID)
    {
        if (!SlotChests.IsSlot(slotID)) return;
        int minutes = SlotChests.Minutes(slotID);
        long at = SlotChests.StartTimer(slotID, SlotChests.Now);
        Prefs.Save();
        var ring = Ring(slotID);
        if (ring) StartCoroutine(UpdateTimer(ring!, at.ToString(CultureInfo.InvariantCulture), minutes, slotID));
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
        RefreshCoins();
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
        RefreshCoins();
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

    static void RefreshCoins()
    {
        var screen = UIGameOver.Instance;
        if (screen && screen.TotalCoins) screen.TotalCoins.text = ShopData.CoinsInHand.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The wallet changed: the run-end screen's coin label follows.</summary>
    public void FinishUPgrade(enumItemType item) => RefreshCoins();

    /// <summary>10 s later hides the tutorial hand for good.</summary>
    public IEnumerator DisbaleBlinkingHand(GameObject g)
    {
        yield return new WaitForSeconds(10f);
        if (!g) yield break;
        g.SetActive(false);
        Prefs.SetInt(SlotChests.HandShownKey, 1);
    }

    /// <summary>The owned cars: 0, then each i of 1 to 14 whose "Kart-&lt;i&gt;" is 1.</summary>
    public static List<int> GetActiveCars() => Owned(PrefKeys.CarPurchasedPrefix);

    /// <summary>The owned cats: 0, then each i of 1 to 14 whose "isPurchad&lt;i&gt;" is 1.</summary>
    public static List<int> GetActiveCharacters() => Owned(PrefKeys.CatPurchasedPrefix);

    static List<int> Owned(string prefix)
    {
        var list = new List<int> { 0 };
        for (int i = 1; i <= 14; i++)
            if (Prefs.GetInt(prefix + i.ToString(CultureInfo.InvariantCulture), 0) == 1) list.Add(i);
        return list;
    }
}

/// <summary>The end of the chest-drop animation allows a tap to close the presentation (<see cref="Root"/>).</summary>
public class SlotGiftAnimationEvent : Behaviour
{
    public GameObject? Root;
    public bool isEnableTapping;

    public void EnableTapping() => isEnableTapping = true;

    void Update()
    {
        if (isEnableTapping && Input.GetMouseButtonDown(0) && Root) Root!.SetActive(false);
    }
}
