using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The main menu's chest screen: the badge with the number of chests held (<see cref="Gifts"/>,
/// <see cref="GiftAmount"/>), and the screen with the same four slots as the run-end row, opened by the menu's chest
/// button. It reads and writes the same stored chest keys (<see cref="SlotChests"/>) with the same prizes
/// (<see cref="ChestPrizes"/>), and never hands out chests.
/// <list type="bullet">
/// <item>A chest counts as ready here as soon as its opening time lies strictly before now, whether or not its timer
/// was started ("SlotLocked&lt;n&gt;" is not consulted): a chest never started is ready once its hand-out time plus its
/// minutes has passed.</item>
/// <item>An opening hides the slot row, reveals the prizes, shows the prize display and waits for the claim; then the
/// row comes back, the badge is refreshed and the back action of <see cref="BackButtons"/> closes the screen.</item>
/// <item><see cref="Instance"/> is set when the component starts; it registers in <see cref="ChestManagers.MainMenu"/>
/// so the two chest popups forward to it.</item>
/// </list>
/// </summary>
public class GiftManagerMainmenue : Behaviour, IChestManager
{
    public static GiftManagerMainmenue Instance = null!;

    public int Slot1, Slot2, Slot3, Slot4;
    public int TotlHoursS1;
    public int NumbersOfTimeGiftSpawn;

    /// <summary>The chest kinds in schedule order; the same list as the run-end row's.</summary>
    public List<clsSlotGiftManagerHeader> SlotGiftHeaders = new();
    /// <summary>The power-up pool; the same list as the run-end row's.</summary>
    public List<clsSloatGiftManagerDetails> PowerUps = new();

    public Image? imgSlot1I, imgSlot2I, imgSlot3I, imgSlot4I;
    public Image? imgSlot1LI, imgSlot2LI, imgSlot3LI, imgSlot4LI;
    public Image? imgSlot1TI, imgSlot2TI, imgSlot3TI, imgSlot4TI;
    public Text? time1I, time2I, time3I, time4I;
    public GameObject? Locked1I, Locked2I, Locked3I, Locked4I;
    public ChestArrow? Arrow1, Arrow2, Arrow3, Arrow4;

    public GameObject? UnlockLock, BuyMessage, GiftEnableRoot, GiftShowRoot, BuyCoins;
    public GameObject? GiftShowSlot1, GiftShowSlot2, GiftShowSlot3, GiftShowSlot4, GiftShowSlot5;
    public Image? GiftShowImage1, GiftShowImage2, GiftShowImage3, GiftShowImage4, GiftShowImage5;
    public clsAudio? AudioGiftPopup, Redice30min;
    public bool isClaimPresed;

    /// <summary>The chest screen and its row of slots.</summary>
    public GameObject? GiftRoots, GiftSlots;
    /// <summary>The badge on the main menu and its number.</summary>
    public GameObject? Gifts;
    public Text? GiftAmount;
    /// <summary>Carries the back action that closes the chest screen after an opening.</summary>
    public GameObject? BackButtons;

    /// <summary>The prizes of the latest opening, in reveal order.</summary>
    public List<ChestPrizes.Prize> LastPrizes { get; private set; } = new();

    void Start()
    {
        Instance = this;
        ChestManagers.MainMenu = this;
        UpdateAmountOfGifts();
    }

    void OnDestroy()
    {
        if (Instance == this) Instance = null!;
        if (ReferenceEquals(ChestManagers.MainMenu, this)) ChestManagers.MainMenu = null;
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

    // ------------------------------------------------------------------ the badge and the screen

    /// <summary>Counts the chests held: the badge shows the number, and hides with none.</summary>
    public void UpdateAmountOfGifts()
    {
        Slot1 = Prefs.GetInt(SlotChests.SlotKey(1), 0);
        Slot2 = Prefs.GetInt(SlotChests.SlotKey(2), 0);
        Slot3 = Prefs.GetInt(SlotChests.SlotKey(3), 0);
        Slot4 = Prefs.GetInt(SlotChests.SlotKey(4), 0);
        NumbersOfTimeGiftSpawn = Prefs.GetInt(SlotChests.SpawnCountKey, 0);
        int count = (Slot1 == 1 ? 1 : 0) + (Slot2 == 1 ? 1 : 0) + (Slot3 == 1 ? 1 : 0) + (Slot4 == 1 ? 1 : 0);
        Show(Gifts, count != 0);
        if (count != 0 && GiftAmount) GiftAmount!.text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The menu's chest button: shows the chest screen with its row.</summary>
    public void ActiavteGiftRoots()
    {
        Show(GiftRoots, true);
        Show(GiftSlots, true);
        if (UIMainmenue.Instance) UIMainmenue.Instance.stopLoading = true;
        StartGiftRoot();
    }

    /// <summary>Draws the row from the store with the main menu's ready rule.</summary>
    public void StartGiftRoot()
    {
        StopAllCoroutinesNamed();
        var now = SlotChests.Now;
        for (int n = 1; n <= SlotChests.SlotCount; n++)
        {
            if (!SlotChests.HasChest(n)) continue;
            var kind = SlotChests.KindRecord(n, SlotGiftHeaders);
            ShowPicture(n, kind);
            if (SlotChests.IsReadyOnMenu(n, now))
            {
                Unlock(n);
                continue;
            }
            int minutes = SlotChests.Minutes(n);
            TotlHoursS1 = minutes;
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
                if (ring) _timers[n] = StartCoroutine(UpdateTimer(ring!, Prefs.GetString(SlotChests.TimeKey(n), ""), minutes, n));
            }
        }
    }

    readonly Coroutine?[] _timers = new Coroutine?[SlotChests.SlotCount + 1];

    void StopAllCoroutinesNamed()
    {
        for (int n = 0; n < _timers.Length; n++)
        {
            if (_timers[n] != null) StopCoroutine(_timers[n]!);
            _timers[n] = null;
        }
    }

    /// <summary>The countdown of slot n: ring and label; when the time has passed the slot is drawn as ready.</summary>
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

    /// <summary>The main menu's ready test: the opening time has passed ("SlotLocked&lt;n&gt;" is not consulted).</summary>
    public bool CheckIsSlotUnlock(int slotID) => SlotChests.IsReadyOnMenu(slotID, SlotChests.Now);

    /// <summary>A click on slot n: opens a ready chest, else the popup that fits it.</summary>
    public void SlotClick(int slotID)
    {
        if (!SlotChests.HasChest(slotID)) return;
        if (CheckIsSlotUnlock(slotID))
        {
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

    /// <summary>Empties slot n, starts its opening and refreshes the badge.</summary>
    public void GetGift(int slotID)
    {
        StartCoroutine(UnlockGift(slotID));
        SlotChests.Empty(slotID);
        var img = Picture(slotID);
        if (img) img!.enabled = false;
        SetArrow(slotID, false);
        Prefs.Save();
        UpdateAmountOfGifts();
    }

    /// <summary>The opening: the prizes revealed one by one, the prize display until the claim, then back.</summary>
    public IEnumerator UnlockGift(int slotID)
    {
        isClaimPresed = false;
        Show(GiftSlots, false);
        Show(GiftEnableRoot, true);
        foreach (var place in Places) Show(place, false);

        var kind = SlotChests.KindRecord(slotID, SlotGiftHeaders);
        LastPrizes = kind != null ? ChestPrizes.Draw(kind, PowerUps) : new List<ChestPrizes.Prize>();
        Debug.Log("Menu chests: slot " + slotID.ToString(CultureInfo.InvariantCulture) + " opens into "
            + LastPrizes.Count.ToString(CultureInfo.InvariantCulture) + " prizes");
        yield return ChestPrizes.Reveal(this, LastPrizes, Places, Pictures, AudioGiftPopup);
        Prefs.Save();

        Show(GiftEnableRoot, false);
        Show(GiftShowRoot, true);
        yield return new WaitForSeconds(0.1f);
        while (!isClaimPresed) yield return null;

        Show(GiftEnableRoot, false);
        Show(GiftShowRoot, false);
        Show(GiftSlots, true);
        UpdateAmountOfGifts();
        var back = BackButtons ? BackButtons!.GetComponent<BackButton>() : null;
        if (back) back!.PressBack();
    }

    GameObject?[] Places => [GiftShowSlot1, GiftShowSlot2, GiftShowSlot3, GiftShowSlot4, GiftShowSlot5];
    Image?[] Pictures => [GiftShowImage1, GiftShowImage2, GiftShowImage3, GiftShowImage4, GiftShowImage5];

    /// <summary>The claim button of the prize display.</summary>
    public void CollectAll() => isClaimPresed = true;

    /// <summary>0.4 s later puts <paramref name="m"/> on <paramref name="s"/>.</summary>
    public IEnumerator SetTheImage(Image s, Sprite? m) => ChestPrizes.SetTheImage(s, m);

    // ------------------------------------------------------------------ starting, buying and speeding up

    /// <summary>Starts the timer of a locked chest.</summary>
    public void UnlockLockByTIme(int slotID)
    {
        if (!SlotChests.IsSlot(slotID)) return;
        int minutes = SlotChests.Minutes(slotID);
        long at = SlotChests.StartTimer(slotID, SlotChests.Now);
        Prefs.Save();
        var ring = Ring(slotID);
        if (ring)
        {
            if (_timers[slotID] != null) StopCoroutine(_timers[slotID]!);
            _timers[slotID] = StartCoroutine(UpdateTimer(ring!, at.ToString(CultureInfo.InvariantCulture), minutes, slotID));
        }
        Show(LockBadge(slotID), false);
        SetArrow(slotID, false);
    }

    /// <summary>Opens a locked chest at once for (minutes / 30) x 1000 coins; the not-enough-coins panel when short.</summary>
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
        SlotChests.OpenNow(slotID, SlotChests.Now);
        Prefs.Save();
        Show(LockBadge(slotID), false);
        SetArrow(slotID, true);
        Unlock(slotID);
    }

    /// <summary>1000 coins take 30 minutes off a counting chest; false (and the not-enough-coins panel) when short.</summary>
    public bool BuyCoin(int slotNo)
    {
        if (ShopData.CoinsInHand < SlotChests.PricePerHalfHour || !ShopData.Instance)
        {
            Show(BuyCoins, true);
            return false;
        }
        ShopData.Instance!.UseCoin(SlotChests.PricePerHalfHour);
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
