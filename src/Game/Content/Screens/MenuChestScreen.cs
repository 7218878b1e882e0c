using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Screens;

/// <summary>
/// The main menu's chest screen and its badge: the manager <see cref="GiftManagerMainmenue"/>, the badge with the
/// number of chests held on the menu's chest button, and the screen with the four slots (keys 1 to 4), the prize
/// reveals and the five prize places, the prize display with its claim button (Enter, Space), the close button
/// (Escape), and the locked-chest, speed-up and not-enough-coins popups. The chest kinds and the power-up pool are
/// the run-end row's (<see cref="ChestKinds"/>).
/// </summary>
internal static class MenuChestScreen
{
    public const string ScreenName = "GiftRoots";

    static readonly Color Veil = new(0.05f, 0.06f, 0.16f, 0.86f);

    /// <summary>Builds the manager, the badge on <paramref name="chestButton"/> and the screen under <paramref name="root"/>.</summary>
    public static GiftManagerMainmenue Build(UiKit kit, Transform root, Transform? chestButton)
    {
        var managerGo = UiKit.Node(root, "GiftManagerMainmenue");
        var chests = managerGo.gameObject.AddComponent<GiftManagerMainmenue>();
        chests.AudioGiftPopup = RewardSounds.PrizeShown();
        chests.Redice30min = RewardSounds.HalfHourOff();

        if (chestButton) Badge(kit, chestButton!, chests);

        var screenRt = UiKit.Fill(root, ScreenName);
        var screen = screenRt.gameObject;
        screen.AddComponent<ModalPanel>();
        UiKit.Veil(screenRt, "Veil", Veil);
        UiKit.Icon(screenRt, "Glow", UiArt.Glow(), 0f, -40f, 640f, MenuWidgets.Yellow.Alpha(0.18f));
        chests.GiftRoots = screen;

        // the row of slots with its title and the close button
        var slots = UiKit.Fill(screenRt, "GiftSlots");
        RewardScreens.Ribbon(kit, slots, "Menu.Chests", MenuWidgets.Orange, 390f, 70f, 500f);
        var shelf = kit.Panel(slots, "Shelf", 150f, 290f, 980f, 150f, MenuWidgets.PanelBlue, 34f, MenuWidgets.PanelEdge);
        var row = UiKit.At(shelf, "Row", 0f, 32f, 980f, 86f);
        var parts = RewardScreens.BuildSlots(kit, row, chests.SlotClick, menuRule: true, pitch: 236f, left: 30f);
        (chests.imgSlot1I, chests.imgSlot1LI, chests.imgSlot1TI, chests.time1I, chests.Locked1I, chests.Arrow1) = parts[0].Fields;
        (chests.imgSlot2I, chests.imgSlot2LI, chests.imgSlot2TI, chests.time2I, chests.Locked2I, chests.Arrow2) = parts[1].Fields;
        (chests.imgSlot3I, chests.imgSlot3LI, chests.imgSlot3TI, chests.time3I, chests.Locked3I, chests.Arrow3) = parts[2].Fields;
        (chests.imgSlot4I, chests.imgSlot4LI, chests.imgSlot4TI, chests.time4I, chests.Locked4I, chests.Arrow4) = parts[3].Fields;
        var hint = kit.Caption(slots, "Hint", "Chest.MenuHint", 240f, 470f, 800f, 50f, 30, MenuWidgets.SoftBlue);
        hint.gameObject.AddComponent<Pulse>();
        kit.RoundButton(slots, "Close", 540f, -280f, 86f, MenuWidgets.Red, UiArt.Close(), () => Close(chests), KeyCode.Escape, KeyCode.Backspace);
        chests.GiftSlots = slots.gameObject;

        // the opening: its layer, the reveal effects and the five places stay on the screen
        var opening = UiKit.Fill(screenRt, "GiftEnableRoot");
        RewardScreens.Ribbon(kit, opening, "Chest.Opening", MenuWidgets.Purple, 390f, 60f, 500f);
        opening.gameObject.SetActive(false);
        chests.GiftEnableRoot = opening.gameObject;

        var effect = RewardScreens.RevealEffects(kit, screenRt);
        chests.SlotGiftHeaders = ChestKinds.Records(UiArt.Chest, _ => null, UiArt.Prize, effect);
        chests.PowerUps = ChestKinds.PoolRecords(UiArt.Prize, effect);
        var (places, pictures) = RewardScreens.PrizePlaces(kit, screenRt);
        (chests.GiftShowSlot1, chests.GiftShowSlot2, chests.GiftShowSlot3, chests.GiftShowSlot4, chests.GiftShowSlot5) =
            (places[0], places[1], places[2], places[3], places[4]);
        (chests.GiftShowImage1, chests.GiftShowImage2, chests.GiftShowImage3, chests.GiftShowImage4, chests.GiftShowImage5) =
            (pictures[0], pictures[1], pictures[2], pictures[3], pictures[4]);

        // the prize display and its claim
        var show = UiKit.Fill(screenRt, "GiftShowRoot");
        RewardScreens.Ribbon(kit, show, "Chest.YourPrizes", MenuWidgets.Green, 390f, 60f, 500f);
        UiKit.Icon(show, "Rays", UiArt.Rays(), 0f, -60f, 420f, MenuWidgets.Yellow.Alpha(0.5f)).gameObject.AddComponent<SlowSpin>();
        UiKit.Icon(show, "Chest", UiArt.Chest(2), 0f, -60f, 220f);
        kit.Button(show, "CollectAll", 520f, 420f, 240f, 84f, MenuWidgets.Green, "Chest.Claim", null, chests.CollectAll,
            KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter);
        show.gameObject.SetActive(false);
        chests.GiftShowRoot = show.gameObject;

        // the back action after an opening closes the screen
        var backGo = UiKit.Node(screenRt, "BackButtons");
        var back = backGo.gameObject.AddComponent<BackButton>();
        back.DisableObjects.Add(screen);
        back.enabled = false;
        chests.BackButtons = backGo.gameObject;

        var locked = RewardScreens.BuildLockedPopup(kit, root);
        chests.UnlockLock = locked.gameObject;
        var speedUp = RewardScreens.BuildSpeedUpPopup(kit, root);
        chests.BuyMessage = speedUp.gameObject;
        chests.BuyCoins = RewardScreens.BuildBuyCoins(kit, root);

        screen.SetActive(false);
        return chests;
    }

    static void Close(GiftManagerMainmenue chests)
    {
        if (chests.GiftRoots) chests.GiftRoots!.SetActive(false);
    }

    /// <summary>The badge with the number of chests held, at the chest button's upper right corner.</summary>
    static void Badge(UiKit kit, Transform button, GiftManagerMainmenue chests)
    {
        var rt = UiKit.Centred(button, "Gifts", 104f, -30f, 50f, 50f);
        kit.Rounded(rt, MenuWidgets.Red.Darker(0.4f), 25f, -3f, 0f, 0f, "Outline");
        kit.Rounded(rt, MenuWidgets.Red, 25f, 0f, 0f, 0f, "Face");
        chests.GiftAmount = kit.Label(rt, "GiftAmount", null, "0", 0f, 2f, 50f, 46f, 30, Color.white, TextAnchor.MiddleCenter, shadow: false);
        rt.gameObject.AddComponent<Pulse>();
        rt.gameObject.SetActive(false);
        chests.Gifts = rt.gameObject;
    }
}
