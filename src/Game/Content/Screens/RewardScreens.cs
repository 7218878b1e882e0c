/*
 * Builds the reward screens from code and puts the objects into the fields of the components that
 * run them. Build serves the run scene: it makes the chest manager first, because the row, the
 * chest screen and the popups all fill its fields or call its methods. BuildTimeReward is a second
 * entry with a canvas and kit of its own, and shares BuildBox with the gift screen. The main
 * menu's chest screen also uses the slots, reveal effects, prize places and popups, so a change to
 * those shows in both places. Screens and popups are left hidden.
 */
using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Screens;

/// <summary>
/// The reward screens of the run scene, on the after-run canvas: the chest row of the run-end screen (four slots
/// with chest, lock badge, countdown ring and text, and the arrow that invites a tap), the new-chest screen with
/// each kind's drop presentation, the chest opening with its prize reveals and the five prize places, the
/// locked-chest and speed-up popups, the not-enough-coins panel, and the gift screen with the after-run gift box.
/// Keys: 1 to 4 press a slot, Enter or Space taps and claims, D doubles up, Escape closes a popup.
/// </summary>
public static class RewardScreens
{
    /// <summary>
    /// Here the name belongs to the whole chest screen. The main menu gives the same name to its
    /// opening layer, which lies inside a larger screen.
    /// </summary>
    public const string ChestScreenName = "GiftEnableRoot";
    public const string GiftScreenName = "GiftRoot";

    static readonly Color PanelBlue = Color.FromHex("#3B6FD9"), PanelEdge = Color.FromHex("#1B3A8C");
    static readonly Color Orange = Color.FromHex("#FF8A2B"), Green = Color.FromHex("#34B547"), Red = Color.FromHex("#E8395A");
    static readonly Color Yellow = Color.FromHex("#FFC629"), SoftBlue = Color.FromHex("#CFE0FF"), Purple = Color.FromHex("#8E44C8");
    static readonly Color Veil = new(0.05f, 0.06f, 0.16f, 0.78f);

    /// <summary>What the builder made, for the scene and for tests.</summary>
    public sealed class Built
    {
        /// <summary>
        /// These start as null and are filled in steps: Build sets most of them, BuildChestScreen
        /// sets ChestScreen, and BuildGiftScreen sets Box. Read them after Build has returned.
        /// </summary>
        public SlotBasedGiftManager Chests = null!;
        public GameObject GiftRoot = null!;
        public GiftManager Box = null!;
        public UnlockLockGifts LockedPopup = null!;
        public SloatGiftmanagerMEssage SpeedUpPopup = null!;
        public GameObject BuyCoins = null!;
        public GiftManagerDisbale ChestScreen = null!;
    }

    /// <summary>Builds the reward screens under <paramref name="root"/>, fills the chest row <paramref name="row"/>
    /// and wires them to the run-end screen <paramref name="runEnd"/>.</summary>
    internal static Built Build(UiKit kit, Transform root, RectTransform row, GameObject runEnd)
    {
        var built = new Built();
        var managerGo = UiKit.Node(root, "SlotBasedGiftManager");
        // The manager has to exist before the row is built, because the slot buttons are bound to
        // its SlotClick.
        var chests = managerGo.gameObject.AddComponent<SlotBasedGiftManager>();
        built.Chests = chests;
        chests.isGameOverUIInfinity = runEnd;
        chests.SafeboxPopup = RewardSounds.SafeLands();
        chests.TreasurePopup = RewardSounds.TreasureLands();
        chests.AudioGiftPopup = RewardSounds.PrizeShown();
        chests.Redice30min = RewardSounds.HalfHourOff();

        BuildRow(kit, row, chests);
        BuildChestScreen(kit, root, chests, runEnd, built);
        built.LockedPopup = BuildLockedPopup(kit, root);
        // The manager gets the popup's object, while the typed component goes into the result for
        // the scene and tests.
        chests.UnlockLock = built.LockedPopup.gameObject;
        built.SpeedUpPopup = BuildSpeedUpPopup(kit, root);
        chests.BuyMessage = built.SpeedUpPopup.gameObject;
        built.BuyCoins = BuildBuyCoins(kit, root);
        chests.BuyCoins = built.BuyCoins;
        built.GiftRoot = BuildGiftScreen(kit, root, runEnd, built);
        return built;
    }

    // ------------------------------------------------------------------ the chest row

    static void BuildRow(UiKit kit, RectTransform row, SlotBasedGiftManager chests)
    {
        // The picture is a down arrow, whatever the object's name says. It starts hidden, with its
        // animation already switched on, and the manager gets it to show.
        var hand = UiKit.Icon(row, "HandBlinnking", UiArt.ArrowDown(), -288f, -62f, 40f);
        hand.gameObject.AddComponent<ChestArrow>().Animate = true;
        hand.gameObject.SetActive(false);
        chests.HandBlinnking = hand.gameObject;

        // The array counts from 0 and the manager's fields from 1, so s[0] fills the fields of
        // slot 1.
        var s = BuildSlots(kit, row, chests.SlotClick, menuRule: false);
        (chests.imgSlot1I, chests.imgSlot1LI, chests.imgSlot1TI, chests.time1I, chests.Locked1I, chests.Arrow1) = s[0].Fields;
        (chests.imgSlot2I, chests.imgSlot2LI, chests.imgSlot2TI, chests.time2I, chests.Locked2I, chests.Arrow2) = s[1].Fields;
        (chests.imgSlot3I, chests.imgSlot3LI, chests.imgSlot3TI, chests.time3I, chests.Locked3I, chests.Arrow3) = s[2].Fields;
        (chests.imgSlot4I, chests.imgSlot4LI, chests.imgSlot4TI, chests.time4I, chests.Locked4I, chests.Arrow4) = s[3].Fields;
    }

    /// <summary>The drawn parts of one chest slot, in the chest managers' per-slot field order.</summary>
    internal sealed record SlotParts(Image Chest, Image LockPicture, Image Ring, Text Time, GameObject Badge, ChestArrow Arrow)
    {
        /// <summary>
        /// The order must match the tuples on the left in BuildRow and in the main menu's chest
        /// screen. The first three are all Images, so swapping two of them would still compile and
        /// put the wrong picture into a field.
        /// </summary>
        public (Image, Image, Image, Text, GameObject, ChestArrow) Fields => (Chest, LockPicture, Ring, Time, Badge, Arrow);
    }

    /// <summary>The four chest slots on <paramref name="row"/> (keys 1 to 4 press them); each press calls <paramref name="click"/>.</summary>
    internal static SlotParts[] BuildSlots(UiKit kit, RectTransform row, Action<int> click, bool menuRule, float pitch = 214f, float left = 200f)
    {
        // Both callers read entries 0 to 3 by hand, so a smaller SlotCount would make them fail
        // with an index error.
        var parts = new SlotParts[SlotChests.SlotCount];
        for (int n = 1; n <= SlotChests.SlotCount; n++)
        {
            // The click handler needs its own copy. A for loop has one shared variable, so without
            // the copy every button would report SlotCount + 1.
            int slot = n;
            // With the default pitch of 214 and left edge of 200 the slots start at 200, 414, 628
            // and 842. The menu passes 236 and 30, which gives 30, 266, 502 and 738.
            var rt = UiKit.At(row, "Slot" + n, left + (n - 1) * pitch, 10f, 200f, 66f);
            kit.Rounded(rt, new Color(1f, 1f, 1f, 0.1f), 18f, 0f, 0f, 0f, "Face");
            var ghost = UiKit.Icon(rt, "Ghost", UiArt.ChestShape(), -58f, 0f, 52f, new Color(1f, 1f, 1f, 0.28f));
            var empty = kit.Caption(rt, "Empty", "End.Empty", 80f, 6f, 112f, 54f, 24, new Color(1f, 1f, 1f, 0.45f), TextAnchor.MiddleLeft, shadow: false);

            // The ring is made before the chest and is 64 wide against the chest's 58, so the
            // chest covers its middle and a rim of 3 pixels shows.
            var ring = UiKit.Icon(rt, "Ring", UiArt.RingSprite(), -58f, 0f, 64f, Yellow);
            ring.preserveAspect = false;
            // The Filled type makes the ring obey fillAmount. It fills from the top
            // counter-clockwise, so an amount of 0.25 shows the upper left quarter.
            ring.type = Image.Type.Filled;
            ring.fillMethod = Image.FillMethod.Radial360;
            ring.fillOrigin = (int)Image.Origin360.Top;
            ring.fillClockwise = false;
            ring.gameObject.SetActive(false);
            // Chest 0 is just the starting picture. The image is hidden here and goes to both the
            // manager and the slot's look.
            var chest = UiKit.Icon(rt, "Chest", UiArt.Chest(0), -58f, 0f, 58f);
            chest.gameObject.SetActive(false);
            var lockPicture = UiKit.Icon(rt, "LockPicture", UiArt.Lock(), -36f, 16f, 26f);

            var badge = UiKit.At(rt, "Locked", 80f, 13f, 110f, 40f);
            kit.Rounded(badge, new Color(0.02f, 0.05f, 0.2f, 0.65f), 20f, 0f, 0f, 0f, "Back");
            UiKit.Icon(badge, "Lock", UiArt.Lock(), -34f, 0f, 30f);
            kit.Label(badge, "Label", null, "", 40f, 0f, 66f, 40f, 26, Color.white, TextAnchor.MiddleLeft, shadow: false);
            badge.gameObject.SetActive(false);

            var frame = UiKit.At(rt, "TimeFrame", 78f, 8f, 116f, 50f);
            kit.Rounded(frame, new Color(0.02f, 0.05f, 0.2f, 0.55f), 20f, 0f, 0f, 0f, "Back");
            // the countdown text sits straight on the frame, which the manager shows and hides with it
            var time = kit.Label(frame, "Time", null, "", 8f, 0f, 108f, 50f, 24, Color.white, TextAnchor.MiddleLeft, shadow: false);
            // Lets the countdown text carry markup, such as a smaller size for part of it.
            time.supportRichText = true;
            frame.gameObject.SetActive(false);

            var ready = kit.Caption(rt, "Ready", "Chest.Ready", 80f, 6f, 112f, 54f, 28, Yellow, TextAnchor.MiddleLeft);
            // A caption with a shadow is returned as the text inside a holder, so the holder is
            // what gets switched. The Empty caption has no shadow and is switched directly.
            ready.transform.parent!.gameObject.SetActive(false);

            var arrow = UiKit.Icon(rt, "Arrow", UiArt.ArrowDown(), 84f, -40f, 30f);
            var bob = arrow.gameObject.AddComponent<ChestArrow>();

            // A fully transparent image over the whole slot catches the pointer, so presses
            // between the chest and the text count too.
            var hit = rt.gameObject.AddComponent<Image>();
            hit.color = new Color(1f, 1f, 1f, 0f);
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = hit;
            // The target image is invisible, so a colour change on hover or press would have
            // nothing sensible to tint.
            button.transition = Selectable.Transition.None;
            button.onClick.AddListener(() => click(slot));
            var feel = rt.gameObject.AddComponent<MenuButton>();
            feel.ClickSound = kit.Click;
            // The key codes of the digits follow one another, so slot 3 gets Alpha1 + 2, which is
            // Alpha3. The keypad works the same way.
            feel.Keys.Add(KeyCode.Alpha1 + (n - 1));
            feel.Keys.Add(KeyCode.Keypad1 + (n - 1));

            // The look component gets the parts that the manager has no field for, Ghost, Empty
            // and Ready, along with the chest and lock pictures that both of them use.
            var look = rt.gameObject.AddComponent<ChestSlotLook>();
            look.Slot = n;
            look.Ghost = ghost.gameObject;
            look.Empty = empty.gameObject;
            look.Ready = ready.transform.parent!.gameObject;
            look.Chest = chest;
            look.LockPicture = lockPicture;
            // The one difference in behaviour between the two callers: true for the main menu,
            // false for the run-end row.
            look.MenuRule = menuRule;
            parts[n - 1] = new SlotParts(chest, lockPicture, ring, time, badge.gameObject, bob);
        }
        return parts;
    }

    // ------------------------------------------------------------------ the new-chest and opening screen

    static void BuildChestScreen(UiKit kit, Transform root, SlotBasedGiftManager chests, GameObject runEnd, Built built)
    {
        var screenRt = UiKit.Fill(root, ChestScreenName);
        var screen = screenRt.gameObject;
        // Switched off before its components are added, so they don't wake while the fields below
        // are still empty.
        screen.SetActive(false);
        screen.AddComponent<ModalPanel>();
        UiKit.Veil(screenRt, "Veil", Veil);
        var closer = screen.AddComponent<GiftManagerDisbale>();
        closer.GameOverRoot = runEnd;
        built.ChestScreen = closer;
        chests.GiftEnableRoot = screen;

        // each kind's drop presentation
        var presentations = new GameObject[ChestKinds.All.Length];
        // The index k joins three things: the entry in ChestKinds.All, the picture Chest(k) and
        // the presentation at k. Reordering the kinds changes the picture they get, and a fifth
        // kind would repeat picture 3, because Chest clamps.
        for (int k = 0; k < ChestKinds.All.Length; k++)
        {
            var p = UiKit.Fill(screenRt, "NewChest" + k);
            Ribbon(kit, p, "Chest.New", Orange, 390f, 60f, 500f);
            var rays = UiKit.Icon(p, "Rays", UiArt.Rays(), 0f, 0f, 520f, Yellow.Alpha(0.75f));
            rays.gameObject.AddComponent<SlowSpin>();
            UiKit.Icon(p, "Glow", UiArt.Glow(), 0f, 0f, 360f, Color.white.Alpha(0.5f));
            var drop = UiKit.Centred(p, "Drop", 0f, 0f, 280f, 280f);
            UiKit.Icon(drop, "Chest", UiArt.Chest(k), 0f, 0f, 280f);
            drop.gameObject.AddComponent<ChestDrop>();
            kit.Caption(p, "Name", ChestKinds.All[k].NameKey, 240f, 520f, 800f, 60f, 46, Color.white);
            var hint = kit.Caption(p, "Hint", "Chest.Tap", 240f, 600f, 800f, 50f, 30, SoftBlue);
            hint.gameObject.AddComponent<Pulse>();
            // Each presentation fills the whole screen, so all start hidden and can be shown one
            // at a time.
            p.gameObject.SetActive(false);
            presentations[k] = p.gameObject;
        }

        // One maker serves both the chest records and the power-up pool below, so a prize kind
        // that occurs in both shares one effect object.
        var effect = RevealEffects(kit, screenRt);

        // The records get functions and not finished objects: the chest picture and presentation
        // by kind, the prize picture and effect by prize type. The main menu passes a function
        // that returns null for the presentation, as it has no drop.
        chests.SlotGiftHeaders = ChestKinds.Records(UiArt.Chest, k => presentations[k], UiArt.Prize, effect);
        chests.PowerUps = ChestKinds.PoolRecords(UiArt.Prize, effect);

        var (slots, pictures) = PrizePlaces(kit, screenRt);
        // The manager has five numbered fields in place of an array, so the places are copied one
        // by one. Place and picture must keep the same number.
        chests.GiftShowSlot1 = slots[0]; chests.GiftShowSlot2 = slots[1]; chests.GiftShowSlot3 = slots[2];
        chests.GiftShowSlot4 = slots[3]; chests.GiftShowSlot5 = slots[4];
        chests.GiftShowImage1 = pictures[0]; chests.GiftShowImage2 = pictures[1]; chests.GiftShowImage3 = pictures[2];
        chests.GiftShowImage4 = pictures[3]; chests.GiftShowImage5 = pictures[4];

        var show = UiKit.Fill(screenRt, "GiftShowRoot");
        Ribbon(kit, show, "Chest.YourPrizes", Green, 390f, 60f, 500f);
        show.gameObject.SetActive(false);
        chests.GiftShowRoot = show.gameObject;
        // The button hangs on the screen and not on GiftShowRoot, so the manager has to show and
        // hide it separately from the prize display.
        var claim = kit.Button(screenRt, "CliamButton", 520f, 380f, 240f, 84f, Green, "Chest.Claim", null, chests.ClaimButtonClick,
            KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter);
        claim.gameObject.SetActive(false);
        chests.CliamButton = claim.gameObject;
    }

    /// <summary>A maker of the prize reveal effects on <paramref name="screenRt"/>, one per prize kind.</summary>
    internal static Func<enumGiftType, GameObject> RevealEffects(UiKit kit, RectTransform screenRt)
    {
        // Lives as long as the returned function and belongs to it. A second call of RevealEffects
        // starts with an empty store and makes its own objects.
        var effects = new Dictionary<enumGiftType, GameObject>();
        return type =>
        {
            // A prize kind that comes up again gets the object made the first time, so two prizes
            // of one kind can't show separate effects at the same moment.
            if (effects.TryGetValue(type, out var have)) return have;
            var fx = UiKit.Centred(screenRt, "Reveal" + type, 0f, -40f, 420f, 420f);
            var rays = UiKit.Icon(fx, "Rays", UiArt.Rays(), 0f, 0f, 420f, Yellow.Alpha(0.8f));
            UiKit.Icon(fx, "Icon", UiArt.Prize(type), 0f, -10f, 200f);
            kit.Label(fx, "Amount", null, "", 60f, 300f, 300f, 90f, 72, Color.white);
            // Finds the label by its name and hides it, so a prize without an amount shows no
            // empty text. The name must stay the same in both lines.
            fx.Find("Amount")!.gameObject.SetActive(false);
            var life = fx.gameObject.AddComponent<PrizeEffect>();
            life.Rays = rays.transform;
            fx.gameObject.SetActive(false);
            // Stored hidden: asking for an effect creates it but doesn't play it.
            effects[type] = fx.gameObject;
            return fx.gameObject;
        };
    }

    /// <summary>The five prize places under the reveal, with their pictures.</summary>
    internal static (GameObject?[] places, Image?[] pictures) PrizePlaces(UiKit kit, RectTransform screenRt)
    {
        var places = UiKit.At(screenRt, "Places", 290f, 560f, 700f, 120f);
        // Five places, 126 wide and 142 apart. The last one runs from 568 to 694 and so fits into
        // the row's 700.
        var slots = new GameObject?[5];
        var pictures = new Image?[5];
        for (int i = 0; i < 5; i++)
        {
            var place = UiKit.At(places, "GiftShowSlot" + (i + 1), i * 142f, 0f, 126f, 120f);
            kit.Rounded(place, PanelEdge, 24f, -3f, 0f, 0f, "Outline");
            kit.Rounded(place, PanelBlue, 22f, 0f, 0f, 0f, "Face");
            var picture = UiKit.Icon(place, "Picture", UiArt.Coin(), 0f, -12f, 84f);
            picture.enabled = false;
            kit.Label(place, "Amount", null, "", 4f, 82f, 118f, 34f, 26, Color.white);
            place.gameObject.SetActive(false);
            slots[i] = place.gameObject;
            pictures[i] = picture;
        }
        return (slots, pictures);
    }

    /// <summary>
    /// A sibling of MenuWidgets.Ribbon with a fixed height of 86 and text size of 50, so callers
    /// give just the position and width.
    /// </summary>
    internal static void Ribbon(UiKit kit, RectTransform parent, string key, Color face, float left, float top, float width)
    {
        var ribbon = UiKit.At(parent, "Ribbon", left, top, width, 86f);
        kit.Rounded(ribbon, new Color(0f, 0f, 0f, 0.3f), 38f, -4f, 0f, 8f, "Shadow");
        kit.Rounded(ribbon, face.Darker(0.4f), 41f, -3f, 0f, 0f, "Outline");
        kit.Rounded(ribbon, face, 38f, 0f, 0f, 0f, "Face");
        kit.Caption(ribbon, "Title", key, 20f, 6f, width - 40f, 74f, 50, Color.white);
    }

    // ------------------------------------------------------------------ the popups

    static RectTransform Popup(UiKit kit, Transform root, string name, string titleKey, Color ribbon, out GameObject go, float height = 440f)
    {
        // Makes the frame the popups share. The out parameter is the full-screen object, which
        // carries the component and is switched on and off; the returned panel is where the
        // content goes. The popup comes back active, so each caller has to hide it.
        var rt = UiKit.Fill(root, name);
        go = rt.gameObject;
        go.AddComponent<ModalPanel>();
        UiKit.Veil(rt, "Veil", new Color(0f, 0f, 0.05f, 0.6f));
        // Centres the panel in the 720-pixel height: the default 440 starts at 140, and 380 starts
        // at 170.
        var panel = kit.Panel(rt, "Panel", 330f, (720f - height) / 2f, 620f, height, PanelBlue, 34f, PanelEdge);
        // The negative top lets the ribbon stick out 34 pixels above the panel. With 60 pixels on
        // each side of its 500 it is centred on the 620.
        var r = UiKit.At(panel, "Ribbon", 60f, -34f, 500f, 78f);
        kit.Rounded(r, ribbon.Darker(0.35f), 33f, -3f, 0f, 0f, "Outline");
        kit.Rounded(r, ribbon, 30f, 0f, 0f, 0f, "Face");
        kit.Caption(r, "Title", titleKey, 16f, 6f, 468f, 64f, 40, Color.white);
        return panel;
    }

    static (GameObject safe, GameObject treasure) ChestPictures(RectTransform panel)
    {
        // Both pictures stand at the same spot and start visible, with the treasure chest on top.
        // The popup gets both so that it can choose one.
        var safe = UiKit.Icon(panel, "SafeBox", UiArt.Chest(1), -170f, -40f, 200f).gameObject;
        var treasure = UiKit.Icon(panel, "TresureBox", UiArt.Chest(2), -170f, -40f, 200f).gameObject;
        return (safe, treasure);
    }

    /// <summary>
    /// Makes the line with the number of prizes and returns the number's label, which the popup
    /// stores as Items.
    /// </summary>
    static Text ItemsRow(UiKit kit, RectTransform panel)
    {
        var items = UiKit.At(panel, "ItemsRow", 40f, 276f, 220f, 50f);
        kit.Rounded(items, new Color(0.02f, 0.05f, 0.2f, 0.45f), 24f, 0f, 0f, 0f, "Back");
        kit.Caption(items, "Caption", "Chest.Prizes", 14f, 2f, 130f, 46f, 24, SoftBlue, TextAnchor.MiddleLeft);
        return kit.Label(items, "Items", null, "0", 150f, 0f, 56f, 50f, 34, Color.white, TextAnchor.MiddleRight);
    }

    internal static UnlockLockGifts BuildLockedPopup(UiKit kit, Transform root)
    {
        var panel = Popup(kit, root, "UnlockLock", "Chest.LockedTitle", Purple, out var go);
        var popup = go.AddComponent<UnlockLockGifts>();
        (popup.SafeBox, popup.TresureBox) = ChestPictures(panel);
        popup.Items = ItemsRow(kit, panel);

        var timeRow = UiKit.At(panel, "TimeRow", 320f, 70f, 260f, 60f);
        kit.Rounded(timeRow, new Color(0.02f, 0.05f, 0.2f, 0.45f), 28f, 0f, 0f, 0f, "Back");
        UiKit.Icon(timeRow, "Lock", UiArt.Lock(), -96f, 0f, 42f);
        popup.TimeLeft = kit.Label(timeRow, "TimeLeft", null, "", 70f, 0f, 170f, 60f, 40, Color.white);

        var byTime = kit.Button(panel, "UnlockByHours", 320f, 150f, 260f, 96f, Green, "Chest.StartTimer", null, popup.UnlockByHours,
            KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter);
        // Lifts the caption so that the hours label fits on a second line in the button's lower
        // half.
        MoveCaptionUp(byTime);
        popup.txtUnlockByHours = kit.Label(byTime.transform, "Hours", null, "", 20f, 48f, 220f, 40f, 30, Yellow);

        var byCoins = kit.Button(panel, "UnlockByCoins", 320f, 262f, 260f, 96f, Orange, "Chest.OpenNow", null, popup.UnlockLockByCoins, KeyCode.C);
        MoveCaptionUp(byCoins);
        UiKit.Icon(byCoins.transform, "Coin", UiArt.Coin(), -50f, 20f, 34f);
        popup.txtUnlockByCoins = kit.Label(byCoins.transform, "Coins", null, "", 110f, 48f, 130f, 40f, 30, Color.white, TextAnchor.MiddleLeft);

        kit.RoundButton(panel, "Close", 290f, -200f, 78f, Red, UiArt.Close(), popup.Close, KeyCode.Escape, KeyCode.Backspace);
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Makes room for a second line in a 96-pixel button: the caption moves up by 18 and shrinks to
    /// a height of 44, and callers put the details from 48 downwards. A button without a child
    /// named Caption is left as it is.
    /// </summary>
    static void MoveCaptionUp(Button button)
    {
        var caption = button.transform.Find("Caption");
        if (!caption) return;
        var rt = (RectTransform)caption!;
        rt.anchoredPosition += new Vector2(0f, 18f);
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, 44f);
    }

    internal static SloatGiftmanagerMEssage BuildSpeedUpPopup(UiKit kit, Transform root)
    {
        var panel = Popup(kit, root, "BuyMessage", "Chest.OpensIn", Orange, out var go);
        // Hidden before its component is added, so the component first wakes when the popup is
        // shown, with its fields already filled.
        go.SetActive(false);
        var popup = go.AddComponent<SloatGiftmanagerMEssage>();
        (popup.SafeBox, popup.TresureBox) = ChestPictures(panel);
        popup.Items = ItemsRow(kit, panel);

        var timeRow = UiKit.At(panel, "TimeRow", 320f, 70f, 260f, 66f);
        kit.Rounded(timeRow, new Color(0.02f, 0.05f, 0.2f, 0.45f), 30f, 0f, 0f, 0f, "Back");
        popup.TimeLeft = kit.Label(timeRow, "TimeLeft", null, "", 10f, 0f, 240f, 66f, 40, Color.white);

        var byCoins = kit.Button(panel, "BuyCois", 320f, 156f, 260f, 96f, Orange, "Chest.SpeedUp", null, popup.BuyCois, KeyCode.C);
        MoveCaptionUp(byCoins);
        UiKit.Icon(byCoins.transform, "Coin", UiArt.Coin(), -50f, 20f, 34f);
        // The price is plain text and isn't handed to the popup, so a change of the price has to
        // be made here as well.
        kit.Label(byCoins.transform, "Price", null, "1000", 110f, 48f, 130f, 40f, 30, Color.white, TextAnchor.MiddleLeft);

        var byVideo = kit.Button(panel, "WatchVideo", 320f, 268f, 260f, 96f, Green, "Chest.SpeedUp", null, popup.WatchVideo, KeyCode.V);
        MoveCaptionUp(byVideo);
        UiKit.Icon(byVideo.transform, "Video", UiArt.Video(), 0f, 20f, 40f);
        // The button starts locked and is given to the popup as adButton, which can unlock it.
        byVideo.interactable = false;
        popup.adButton = byVideo;

        kit.RoundButton(panel, "Close", 290f, -200f, 78f, Red, UiArt.Close(), popup.Close, KeyCode.Escape, KeyCode.Backspace);
        return popup;
    }

    internal static GameObject BuildBuyCoins(UiKit kit, Transform root)
    {
        var panel = Popup(kit, root, "BuyCoins", "Chest.NoCoinsTitle", Red, out var go, 380f);
        UiKit.Icon(panel, "Glow", UiArt.Glow(), 0f, -50f, 260f, Yellow.Alpha(0.55f));
        UiKit.Icon(panel, "Coin", UiArt.Coin(), 0f, -50f, 150f);
        kit.Caption(panel, "Body", "Chest.NoCoinsBody", 50f, 200f, 520f, 70f, 28, Color.white, TextAnchor.MiddleCenter, bold: false);
        // This panel has no component of its own. The button just hides the captured object, and
        // Escape does the same as Enter.
        kit.Button(panel, "Ok", 190f, 282f, 240f, 74f, Green, "Chest.Ok", null, () => go.SetActive(false),
            KeyCode.Return, KeyCode.Space, KeyCode.Escape, KeyCode.KeypadEnter);
        go.SetActive(false);
        return go;
    }

    // ------------------------------------------------------------------ the gift screen

    static GameObject BuildGiftScreen(UiKit kit, Transform root, GameObject runEnd, Built built)
    {
        var screenRt = UiKit.Fill(root, GiftScreenName);
        var screen = screenRt.gameObject;
        screen.SetActive(false);
        screen.AddComponent<ModalPanel>();
        UiKit.Veil(screenRt, "Veil", Veil);
        // The back component gets both screens, the run-end one and this one, and its BackClick
        // becomes the action of the box's next button.
        var back = screen.AddComponent<GiftBackClick>();
        back.GameOverRoot = runEnd;
        back.GiftRoot = screen;
        built.Box = BuildBox<GiftManager>(kit, screenRt, "Gift.Title", back.BackClick, includeRobot: true);
        return built.GiftRoot = screen;
    }

    /// <summary>A gift box with its prize displays, double-up and next buttons, on <paramref name="parent"/>.</summary>
    internal static T BuildBox<T>(UiKit kit, RectTransform parent, string titleKey, Action next, bool includeRobot) where T : GiftManager
    {
        Ribbon(kit, parent, titleKey, Red, 370f, 40f, 540f);
        var zone = UiKit.Centred(parent, "Box", 0f, 10f, 520f, 420f);
        // Both callers pass a parent below an inactive object, so the box wakes up later, with all
        // the fields set below. An active parent would start it half wired.
        var box = zone.gameObject.AddComponent<T>();
        box.LoadSound = RewardSounds.BoxAppears();
        box.TapSound = RewardSounds.BoxTapped();
        box.ButtonSound = RewardSounds.DoubleOffered();
        box.ParticleSound = RewardSounds.DoubleCredited();

        // Rays and puff are made before the box and so appear behind it.
        var rays = UiKit.Icon(zone, "GiftPartical", UiArt.Rays(), 0f, -40f, 520f, Yellow.Alpha(0.8f));
        rays.gameObject.AddComponent<SlowSpin>();
        rays.gameObject.SetActive(false);
        box.GiftPartical = rays.gameObject;
        var puff = UiKit.Icon(zone, "MajicPuff", UiArt.Glow(), 0f, -40f, 380f, Color.white.Alpha(0.7f));
        puff.gameObject.SetActive(false);
        box.MajicPuff = puff.gameObject;

        var body = UiKit.Centred(zone, "Body", 0f, 40f, 300f, 300f);
        var bodyImage = UiKit.Icon(body, "Picture", UiArt.GiftBody(0), 0f, 0f, 300f);
        // The lid is a child of the body, so it follows the body's movement and vanishes with it.
        // That is why DisableOPenBox gets the body alone.
        var lid = UiKit.Centred(body, "Lid", 0f, 0f, 300f, 300f);
        var lidImage = UiKit.Icon(lid, "Picture", UiArt.GiftLid(0), 0f, 0f, 300f);
        // The list holds the three body skins in the order of their numbers, and rs names the
        // image they are meant for. The lid's image isn't in either list.
        for (int s = 0; s < 3; s++) box.texture.Add(UiArt.GiftBody(s));
        box.rs.Add(bodyImage);
        var motion = zone.gameObject.AddComponent<GiftBoxMotion>();
        motion.Box = box;
        motion.Body = body;
        motion.Lid = lid;
        box.Motion = motion;
        box.DisableOPenBox.Add(body.gameObject);
        _ = lidImage;

        var tap = kit.Caption(zone, "TapToStart", "Gift.Tap", 10f, 370f, 500f, 50f, 34, Color.white);
        tap.gameObject.AddComponent<Pulse>();
        // The holder is handed over, so the text and its shadow are switched together, while the
        // pulse sits on the text itself.
        box.TapToStart = tap.transform.parent!.gameObject;

        GameObject Display(string name, Sprite icon)
        {
            var d = UiKit.Centred(zone, name, 0f, -30f, 400f, 320f);
            UiKit.Icon(d, "Icon", icon, 0f, -40f, 190f);
            var label = kit.Label(d, "Label", null, "", 0f, 210f, 400f, 90f, 64, Color.white);
            // The pop effect sits on the label's holder so that the shadow moves with the text.
            label.transform.parent!.gameObject.AddComponent<LabelPop>();
            d.gameObject.SetActive(false);
            return d.gameObject;
        }
        // All displays share one spot in the zone and start hidden, so the box can show the one
        // that matches the prize.
        box.CoinBagl = Display("CoinBagl", UiArt.Coin());
        box.Magnet = Display("Magnet", UiArt.Magnet());
        box.Kart = Display("Kart", UiArt.Kart("#E8395A"));
        box.SuperPower = Display("SuperPower", UiArt.Shield("#FF8A2B"));
        box.Rocket = Display("Rocket", UiArt.Rocket());
        box.JumpShoue = Display("JumpShoue", UiArt.Shoe());
        // Without the robot this field isn't filled. The 60-minute reward asks for that, so its
        // box must not count on a robot display.
        if (includeRobot) box.Robort = Display("Robort", UiArt.Robot());

        var burst = UiKit.Icon(zone, "partical", UiArt.Glow(), 0f, -30f, 460f, Yellow.Alpha(0.9f));
        burst.gameObject.AddComponent<PrizeEffect>().Life = 0.8f;
        burst.gameObject.SetActive(false);
        box.partical = burst.gameObject;

        var buttons = UiKit.At(parent, "Buttons", 340f, 600f, 600f, 96f);
        var doubleUp = kit.Button(buttons, "DoubleUPButon", 0f, 0f, 290f, 92f, Orange, "Gift.Double", UiArt.Video(), box.DoubleUPBUttonClick, KeyCode.D);
        doubleUp.gameObject.AddComponent<DoubleUpSpin>();
        doubleUp.gameObject.SetActive(false);
        box.DoubleUPButon = doubleUp.gameObject;
        // The action comes from the caller, because leaving the box differs: the gift screen goes
        // back, the 60-minute reward puts its layers away. Space isn't among the keys here, unlike
        // on the chest claim button.
        var nextButton = kit.Button(buttons, "nextButton", 310f, 0f, 290f, 92f, Green, "Gift.Next", UiArt.Next(), next,
            KeyCode.Return, KeyCode.Escape, KeyCode.KeypadEnter, KeyCode.Backspace);
        nextButton.gameObject.SetActive(false);
        box.nextButton = nextButton.gameObject;
        return box;
    }

    // ------------------------------------------------------------------ the 60-minute reward

    /// <summary>
    /// The 60-minute reward on a canvas of its own for any scene: the veil, the reward's gift box and its continue
    /// button, shown by <see cref="TimeBasedReward"/> when the wait is over; continue puts them away.
    /// </summary>
    public static TimeBasedReward BuildTimeReward(Transform? parent = null, bool withEventSystem = false)
    {
        // An event system is added on request alone, since a scene that already has one shouldn't
        // get a second.
        if (withEventSystem) new GameObject("EventSystem").AddComponent<EventSystem>();
        var kit = new UiKit(Sounds.SoundRecords.ButtonClick());
        var canvasGo = new GameObject("TimeRewardCanvas", typeof(RectTransform));
        if (parent) canvasGo.transform.SetParent(parent!, false);
        // The canvas stays off until every reference is set, so TimeBasedReward and the box can't
        // wake too early.
        canvasGo.SetActive(false);
        var canvas = canvasGo.AddComponent<Canvas>();
        // Places the reward above the level-complete canvas, which uses 21.
        canvas.sortingOrder = 40;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        // Weighs width and height equally. A window of 2560 x 720 doubles the width alone, and the
        // scale becomes the square root of 2, about 1.41.
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = canvasGo.transform;

        // The veil is the first child, so the gift layer made after it draws on top.
        var veil = UiKit.Veil(root, "blurCamera", Veil);
        veil.gameObject.AddComponent<ModalPanel>();
        veil.gameObject.SetActive(false);
        var giftRt = UiKit.Fill(root, "giftCanvas");
        giftRt.gameObject.AddComponent<ModalPanel>();
        var buttonRt = UiKit.Fill(root, "buttonCanvas");
        var reward = canvasGo.AddComponent<TimeBasedReward>();
        // This layer carries just the component that ends the reward. The visible next button is
        // made by BuildBox and lies on the gift layer.
        var next = buttonRt.gameObject.AddComponent<TimeBasedNextClick>();
        next.deactivateObject = giftRt.gameObject;
        var box = BuildBox<GiftManagerTimeBasedRewards>(kit, giftRt, "Gift.HourTitle", () =>
        {
            // The click handles the gift layer, which it got as deactivateObject. The veil and the
            // button layer are put away here, or the veil would go on covering the scene.
            next.click();
            veil.gameObject.SetActive(false);
            buttonRt.gameObject.SetActive(false);
        }, includeRobot: false);
        _ = box;
        giftRt.gameObject.SetActive(false);
        buttonRt.gameObject.SetActive(false);
        reward.blurCamera = veil.gameObject;
        reward.giftCanvas = giftRt.gameObject;
        reward.buttonCanvas = buttonRt.gameObject;

        var texts = canvasGo.AddComponent<Localization>();
        // This kit was made here, so its captions are registered here too. Build works with a kit
        // from its caller and leaves that step to the caller.
        kit.Localise(texts);
        // Must stay last: the canvas wakes with its three layers hidden and the reward component
        // fully wired.
        canvasGo.SetActive(true);
        return reward;
    }
}
