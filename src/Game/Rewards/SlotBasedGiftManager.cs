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
public class SlotBasedGiftManager : ChestSlots
{
    public static SlotBasedGiftManager Instance = null!;

    public GameObject? isGameOverUIInfinity, isGameOVerCat;
    public GameObject? CliamButton, HandBlinnking;
    public Camera? giftCam;

    public clsAudio? SafeboxPopup, TreasurePopup;

    public bool isGiftUnlockProgress;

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
            if (SlotChests.IsLocked(n)) DrawLocked(n, minutes);
            else
            {
                Show(LockBadge(n), false);
                StartCountdown(n, Prefs.GetString(SlotChests.TimeKey(n), ""), minutes);
            }
        }
    }

    public override bool CheckIsSlotUnlock(int slotID) => SlotChests.IsSlot(slotID) && SlotChests.IsReady(slotID, SlotChests.Now);

    /// <summary>A click on slot n: stops the play-again countdown, then opens the chest or the popup that fits it.</summary>
    public override void SlotClick(int slotID)
    {
        if (CountDownPlayAgain.Instance) CountDownPlayAgain.Instance.isCountDownStop = true;
        base.SlotClick(slotID);
    }

    /// <summary>One opening at a time: a ready chest clicked during an opening stays.</summary>
    protected override void OpenReady(int slotID)
    {
        if (isGiftUnlockProgress) return;
        GetGift(slotID);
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

    public void ClaimButtonClick() => isClaimPresed = true;

    protected override void CoinsSpent() => RefreshCoins();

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
