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
public class GiftManagerMainmenue : ChestSlots
{
    public static GiftManagerMainmenue Instance = null!;

    /// <summary>The chest screen and its row of slots.</summary>
    public GameObject? GiftRoots, GiftSlots;
    /// <summary>The badge on the main menu and its number.</summary>
    public GameObject? Gifts;
    public Text? GiftAmount;
    /// <summary>Carries the back action that closes the chest screen after an opening.</summary>
    public GameObject? BackButtons;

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

    // ------------------------------------------------------------------ the badge and the screen

    /// <summary>Counts the chests held: the badge shows the number, and hides with none.</summary>
    public void UpdateAmountOfGifts()
    {
        ReadMirrors();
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
        StopCountdowns();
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
            if (SlotChests.IsLocked(n)) DrawLocked(n, minutes);
            else
            {
                Show(LockBadge(n), false);
                StartCountdown(n, Prefs.GetString(SlotChests.TimeKey(n), ""), minutes);
            }
        }
    }

    /// <summary>The main menu's ready test: the opening time has passed ("SlotLocked&lt;n&gt;" is not consulted).</summary>
    public override bool CheckIsSlotUnlock(int slotID) => SlotChests.IsReadyOnMenu(slotID, SlotChests.Now);

    protected override void OpenReady(int slotID) => GetGift(slotID);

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

    /// <summary>The claim button of the prize display.</summary>
    public void CollectAll() => isClaimPresed = true;

    /// <summary>0.4 s later puts <paramref name="m"/> on <paramref name="s"/>.</summary>
    public IEnumerator SetTheImage(Image s, Sprite? m) => ChestPrizes.SetTheImage(s, m);
}
