/*
 * Builds the interface for spending coins, robots and potions entirely in code: objects are
 * created, behaviour components are added, and their fields and click handlers are wired by hand.
 * The buying, selecting and browsing logic lives in those components, so a field left unwired here
 * shows up as a fault there. The two showcase shops share one path: Frame lays out veil, card and
 * list, PipRow, Mark and Strip fill them, Cell adds one button per record, and NoCoinsPopup and
 * Close finish the panel. The four full panels are returned inactive, and activating the object
 * opens them. Offers builds its own pair of shops and hands them to both offer boxes. Siblings
 * created later are drawn on top, so the order of creation is also the depth order.
 */
using CityCat.Game.Content.Data;
using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;

namespace CityCat.Game.Content.Screens;

/// <summary>
/// The shop panels: the character shop (a showcase cat in front of the camera on the left, the record card on the
/// right, the cat list at the bottom), the car shop (a turning showcase car, the same card and list), the upgrade
/// panel (four power-up rows with pips and prices), the lives panel (five packs with their hint arrows), the lives
/// packs of the revive offer's buy panel, and the run-end offers. Positions are reference pixels of 1280 x 720.
/// Keys: Left and Right browse, Return buys or selects, Escape or Backspace closes.
/// </summary>
internal static class ShopScreens
{
    /// <summary>
    /// Each of these becomes the name of a panel's root object, so code that finds a panel by name
    /// has to use the same constant.
    /// </summary>
    public const string CharacterShopName = "CharacterShop";
    public const string CarShopName = "CarShop";
    public const string UpgradeName = "UpgradeShop";
    public const string LivesName = "LivesShop";

    /// <summary>The lives packs: price and lives, cheapest first (the hint arrows point at them).</summary>
    public static readonly (int coins, int lives)[] Packs = [(150, 1), (250, 2), (320, 3), (450, 5), (700, 8)];

    /// <summary>
    /// The upgrade rows and the shop cards share these two colours, so a change here recolours the
    /// pips of both.
    /// </summary>
    static readonly Color PipOn = MenuWidgets.Yellow, PipOff = new(0.05f, 0.08f, 0.25f, 0.75f);

    /// <summary>The potion icon: the egg shape, tinted purple where it is shown.</summary>
    public static Sprite Potion() => UiArt.Egg();

    // ------------------------------------------------------------------ the character shop

    /// <summary>The character shop panel; its showcase cat stands in front of <paramref name="camera"/>.</summary>
    public static MyCharacterSelection CharacterShop(UiKit kit, Transform root, Transform? camera, GameObject? menuCat, BackButtonTargets? extra = null,
        bool hideScreens = true)
    {
        // Everything below is built under this full-screen root, while the showcase cat is not: it
        // stands in the 3D scene and needs its own switching on and off.
        var (rt, card, list) = Frame(kit, root, CharacterShopName, "Shop.Cats", hideScreens);
        var go = rt.gameObject;
        var shop = go.AddComponent<MyCharacterSelection>();
        shop.cat = menuCat;
        // ScreenSounds wraps its cached clip in a new clsAudio on every call, so a volume changed
        // on this one stays with this shop, while the clip itself is shared with the lives packs.
        shop.BuyButtonSound = ScreenSounds.Revived();

        // the showcase cat
        var stand = new GameObject("ShopShowcaseCat");
        // With no camera the stand stays unparented, and the numbers below then count as world
        // coordinates instead of an offset in front of the lens.
        if (camera) stand.transform.SetParent(camera, false);
        stand.transform.localPosition = new Vector3(-2.0f, -1.35f, 5.2f);
        stand.transform.localRotation = Quat.Euler(-8f, 155f, 0f);
        stand.transform.localScale = new Vector3(1.35f, 1.35f, 1.35f);
        // These two materials use the same orange and green that the list below falls back to for
        // a cat without a table entry.
        var model = CatModel.Build(stand.transform, RunLook.Lit("#F28C28", "ShopBody"), RunLook.Lit("#3FBF3F", "ShopEye"), "Cat");
        model.AddSkin();
        // The table names the objects a cat wears, and this lookup turns the names into objects of
        // the model just built. An unknown name gives null, which is why the loop below tests each
        // object before using it. The skin has to be added and the model finished before this
        // line.
        shop.CharacterSelection = CatTable.Load(n => model.Worn.TryGetValue(n, out var w) ? w : null);
        // All cats share one model, so the accessories of every record are switched off first. The
        // non-null ones are also gathered in DisableObjects, giving the shop one list that covers
        // what any earlier cat may have worn. An Effect is switched off here but does not go into
        // that list.
        foreach (var r in shop.CharacterSelection)
        {
            foreach (var o in r.EnableObjects) if (o) o.SetActive(false);
            if (r.Effect) r.Effect!.SetActive(false);
            shop.DisableObjects.AddRange(r.EnableObjects.Where(o => o));
        }
        shop.Body = model.Body;
        shop.EyeL = model.EyeL;
        shop.EyeR = model.EyeR;
        var anim = stand.AddComponent<Animation>();
        anim.playAutomatically = false;
        // The turn runs from 145 to 170 degrees and back in 3 seconds, while the bob rises 0.07
        // and falls again within the first 1.5. The empty path addresses the stand itself, so the
        // clip overrides its height and heading: the resting height -1.35 must match the stand's
        // localPosition above, or the cat jumps when the clip starts.
        var idle = new AnimationClip("Talking_sitting") { wrapMode = WrapMode.Loop };
        idle.SetCurve("", typeof(Transform), "localEulerAngles.y", new AnimationCurve(new Keyframe(0f, 145f), new Keyframe(1.5f, 170f), new Keyframe(3f, 145f)));
        idle.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(new Keyframe(0f, -1.35f), new Keyframe(0.75f, -1.28f), new Keyframe(1.5f, -1.35f)));
        anim.AddClip(idle, idle.name);
        shop.Anm = anim;
        // The stand hangs under the camera, so hiding the panel would not hide it. ShowWithPanel
        // is given it as Target to tie the two together, and the stand starts hidden because the
        // panel does too.
        stand.SetActive(false);
        var show = go.AddComponent<ShowWithPanel>();
        show.Target = stand;
        show.HideSiblings = hideScreens;

        // the card: name, description, pips, price and buttons
        shop.CharacterName = kit.Label(card, "Name", null, "", 24f, 20f, 572f, 58f, 44, Color.white);
        shop.Descripation = kit.Label(card, "Descripation", null, "", 30f, 80f, 560f, 84f, 24, MenuWidgets.SoftBlue, TextAnchor.UpperCenter, bold: false, shadow: false);
        // The rows step by 46 pixels and are 42 high, so the last one ends at 268 + 42 = 310, just
        // above the buttons at 314. A fourth row needs the lower part of the card moved.
        shop.JumpLevel = PipRow(kit, card, "JumpLevel", "Shop.Jump", 176f);
        shop.ArmorLevel = PipRow(kit, card, "ArmorLevel", "Shop.Shield", 222f);
        shop.CoinMultiplayerLevel = PipRow(kit, card, "CoinLevel", "Shop.CoinMultiplier", 268f);

        var priceRow = UiKit.At(card, "PriceRow", 40f, 318f, 240f, 64f);
        kit.Rounded(priceRow, MenuWidgets.Night, 32f, 0f, 0f, 0f, "Back");
        // The three currency icons lie on the same spot and are all active at this point. The shop
        // receives each one separately, since the price is readable only with a single icon left
        // on.
        shop.CoinsIcon = UiKit.Icon(priceRow, "CoinsIcon", UiArt.Coin(), -86f, 0f, 54f).gameObject;
        shop.RobotIcon = UiKit.Icon(priceRow, "RobotIcon", UiArt.Robot(), -86f, 0f, 54f).gameObject;
        shop.PotionIcon = UiKit.Icon(priceRow, "PotionIcon", Potion(), -86f, 0f, 54f, MenuWidgets.Purple).gameObject;
        shop.Price = kit.Label(priceRow, "Price", null, "0", 64f, 4f, 160f, 56f, 36, Color.white, TextAnchor.MiddleRight);

        // Buy, Select and the Selected mark fill the same 270 x 74 place, and the two buttons also
        // answer the same keys. They are alternatives, so the shop must keep no more than one of
        // them active.
        shop.BuyButton = kit.Button(card, "BuyButton", 300f, 314f, 270f, 74f, MenuWidgets.Green, "Shop.Buy", UiArt.Coin(), shop.BuyCharacter, KeyCode.Return, KeyCode.KeypadEnter).gameObject;
        PriceFollows(card, priceRow, shop.BuyButton);
        shop.SelectButton = kit.Button(card, "SelectButton", 300f, 314f, 270f, 74f, MenuWidgets.Orange, "Shop.Select", UiArt.Play(), shop.SelectCharacter, KeyCode.Return, KeyCode.KeypadEnter).gameObject;
        shop.Selected = Mark(kit, card, 300f, 314f);

        // the wallet counters
        shop.CoinsInHand = MenuWidgets.Pill(kit, rt, "CoinsInHand", UiArt.Coin(), 640f, 22f, 170f);
        shop.RobotsInHand = MenuWidgets.Pill(kit, rt, "RobotsInHand", UiArt.Robot(), 822f, 22f, 130f);
        shop.PotionsInHand = MenuWidgets.Pill(kit, rt, "PotionsInHand", Potion(), 964f, 22f, 130f);
        // The counters are filled once from ShopData while the panel is built. Nothing in this
        // method refreshes them, so a purchase has to write them again.
        ShopTexts.SetText(shop.CoinsInHand, ShopData.CoinsInHand);
        ShopTexts.SetText(shop.RobotsInHand, ShopData.RobotsInHand);
        ShopTexts.SetText(shop.PotionsInHand, ShopData.PotionInHand);

        // the list of cats
        var (content, bar, left, right) = Strip(kit, list, shop.CharacterSelection.Count, shop.PressedB, shop.BReleced, shop.PressedF, shop.FReleced);
        shop.SBar = bar;
        shop.scrollBar = bar;
        shop.LeftButton = left;
        shop.RightButton = right;
        // The records in CharacterSelection carry the worn objects, and this second read supplies
        // the colours for the list pictures. The two are matched by ID, not by position, and an ID
        // without a match gets the default colours.
        var colours = CatTable.Read();
        for (int i = 0; i < shop.CharacterSelection.Count; i++)
        {
            var rec = shop.CharacterSelection[i];
            // The click handler needs a component that can only be added once the cell exists, so
            // the handler captures this variable and reads it at click time. Declaring it inside
            // the loop gives each cell its own; outside, every cell would act for the last cat.
            // The handler does nothing while the variable is null or its component is destroyed.
            SelectCharacter? button = null;
            var data = colours.Find(c => c.ID == rec.ID);
            var cell = Cell(kit, content, i, UiArt.CatFace(data?.BodyColor ?? "#F28C28", data?.EyeColor ?? "#3FBF3F"), "#FFFFFF", () => { if (button) button!.ButtonClick(); });
            button = cell.go.AddComponent<SelectCharacter>();
            button.CharacterID = rec.ID;
            button.LOckedImage = cell.locked;
            button.SelectedObject = cell.selected;
        }

        // The text object goes to the shop as well as the popup, so the message can be reworded
        // for a price in robots or potions.
        shop.NoCoins = NoCoinsPopup(kit, rt, out var text);
        shop.NoCoinsText = text;
        shop.backButton = Close(kit, rt, go, extra);
        // Hidden as the last step, once all fields are wired, so that opening the panel never
        // meets a half-built shop.
        go.SetActive(false);
        return shop;
    }

    /// <summary>What the back button of a shop also shows or hides (the quick picker's root, for example).</summary>
    public sealed class BackButtonTargets
    {
        /// <summary>
        /// Fill this before the shop is built: Close copies the entries into the back button's own
        /// lists, and objects added afterwards are not seen. Null entries are allowed by the type
        /// and are copied too.
        /// </summary>
        public List<GameObject?> Show = new();
    }

    // ------------------------------------------------------------------ the car shop

    public static BuyCarController CarShop(UiKit kit, Transform root, Transform? camera, GameObject? menuCat, bool hideScreens = true)
    {
        var (rt, card, list) = Frame(kit, root, CarShopName, "Shop.Cars", hideScreens);
        var go = rt.gameObject;
        var shop = go.AddComponent<BuyCarController>();
        shop.cat = menuCat;

        // The car shop follows the steps of the character shop, but has a separate model for each
        // car instead of one model with changing accessories.
        var stand = new GameObject("ShopShowcaseCar");
        if (camera) stand.transform.SetParent(camera, false);
        stand.transform.localPosition = new Vector3(-2.1f, -1.2f, 5.4f);
        stand.transform.localRotation = Quat.Euler(-10f, 0f, 0f);
        // The tilt sits on the stand and the spin on this child, so the cars turn about an axis
        // that stays tilted towards the viewer instead of wobbling.
        var turn = new GameObject("Turntable");
        turn.transform.SetParent(stand.transform, false);
        turn.transform.localScale = new Vector3(1.1f, 1.1f, 1.1f);
        turn.AddComponent<Turntable>();
        var cars = CarTable.Read();
        // Each car is built up front and hidden at the same point of the turntable, and its record
        // ties the model to price and stats. Showing a car is then a matter of activating its
        // MainObject and hiding the others.
        foreach (var car in cars)
        {
            var m = KartModel.Build(turn.transform, car, "Car" + car.CarID);
            m.SetActive(false);
            shop.Cars.Add(new clsBuyCar { CarID = car.CarID, Coins = car.Coins, Amor = car.Amor, Jump = car.Jump, MainObject = m });
        }
        stand.SetActive(false);
        var show = go.AddComponent<ShowWithPanel>();
        show.Target = stand;
        show.HideSiblings = hideScreens;

        var name = kit.Label(card, "Name", null, "", 24f, 20f, 572f, 58f, 44, Color.white);
        // ToDictionary throws on a repeated key, so two cars with the same CarID in the table
        // would stop the shop from being built.
        go.AddComponent<CarNameLabel>().Set(shop, name, cars.ToDictionary(c => c.CarID, c => c.Name));
        kit.Caption(card, "Blurb", "Shop.CarBlurb", 30f, 84f, 560f, 70f, 24, MenuWidgets.SoftBlue, TextAnchor.UpperCenter, bold: false, shadow: false);
        // PipRow returns the five empty discs from left to right, and they are spread by index
        // over the numbered fields below. With fewer than five pips the indexing would throw.
        var armour = PipRow(kit, card, "ArmourLevel", "Shop.Armour", 190f);
        var jump = PipRow(kit, card, "JumpLevel", "Shop.Jump", 246f);
        (shop.ALevel1A, shop.ALevel2A, shop.ALevel3A, shop.ALevel4A, shop.ALevel5A) = (armour[0], armour[1], armour[2], armour[3], armour[4]);
        (shop.SLevel1A, shop.SLevel2A, shop.SLevel3A, shop.SLevel4A, shop.SLevel5A) = (jump[0], jump[1], jump[2], jump[3], jump[4]);

        var priceRow = UiKit.At(card, "PriceRow", 40f, 318f, 240f, 64f);
        kit.Rounded(priceRow, MenuWidgets.Night, 32f, 0f, 0f, 0f, "Back");
        UiKit.Icon(priceRow, "CoinsIcon", UiArt.Coin(), -86f, 0f, 54f);
        shop.Price = kit.Label(priceRow, "Price", null, "0", 64f, 4f, 160f, 56f, 36, Color.white, TextAnchor.MiddleRight);
        shop.BuyButton = kit.Button(card, "BuyButton", 300f, 314f, 270f, 74f, MenuWidgets.Green, "Shop.Buy", UiArt.Coin(), shop.BuyCar, KeyCode.Return, KeyCode.KeypadEnter).gameObject;
        PriceFollows(card, priceRow, shop.BuyButton);
        shop.SelectBtton = kit.Button(card, "SelectBtton", 300f, 314f, 270f, 74f, MenuWidgets.Orange, "Shop.Select", UiArt.Play(), shop.Select, KeyCode.Return, KeyCode.KeypadEnter).gameObject;
        shop.SelectedButton = Mark(kit, card, 300f, 314f);
        shop.CoinsLeft = MenuWidgets.Pill(kit, rt, "CoinsLeft", UiArt.Coin(), 640f, 22f, 170f);

        var (content, bar, left, right) = Strip(kit, list, cars.Count, shop.PressedB, shop.BReleced, shop.PressedF, shop.FReleced);
        shop.SBar = bar;
        shop.LeftButton = left;
        shop.RightButton = right;
        for (int i = 0; i < cars.Count; i++)
        {
            // Captured before it is assigned, for the same reason as in the cat list: the
            // component can only be added to a finished cell.
            CarSelectionClick? button = null;
            var cell = Cell(kit, content, i, UiArt.Kart(cars[i].BodyColor), "#FFFFFF", () => { if (button) button!.CarClick(); });
            button = cell.go.AddComponent<CarSelectionClick>();
            button.CarID = cars[i].CarID;
            button.Lock = cell.locked;
            // Cell always makes a star, but CarSelectionClick is given no object for it, so it is
            // removed here; otherwise it would stay visible on every car.
            Object.Destroy(cell.selected);
            shop.CSClick.Add(button);
        }
        shop.NotHaveMoney = NoCoinsPopup(kit, rt, out var text);
        text.text = ShopTexts.NotHave + "\n" + ShopTexts.EnoughCoins;
        Close(kit, rt, go, null);
        go.SetActive(false);
        return shop;
    }

    // ------------------------------------------------------------------ the upgrade and lives panels

    public static GameObject UpgradePanel(UiKit kit, Transform root)
    {
        // The upgrade panel does without Frame: it has no showcase or list, only a box on a veil,
        // and its close button sits on the box instead of in the screen corner.
        var rt = UiKit.Fill(root, UpgradeName);
        var go = rt.gameObject;
        go.AddComponent<ModalPanel>();
        UiKit.Veil(rt, "Veil", MenuWidgets.Veil);
        var ui = go.AddComponent<UIUPgrade>();
        var panel = kit.Panel(rt, "Panel", 190f, 96f, 900f, 560f, MenuWidgets.PanelBlue, 34f, MenuWidgets.PanelEdge);
        MenuWidgets.Ribbon(kit, panel, "Shop.Upgrades", MenuWidgets.Purple, 220f, -38f, 460f, 80f, 42);
        ui.CoinsLeft = MenuWidgets.Pill(kit, panel, "CoinsLeft", UiArt.Coin(), 30f, 40f, 190f);
        // These two arrays and UpgradePrices.Upgradable are read with the same index, so index 1
        // must mean the magnet in all three. Reordering one alone would sell a different upgrade
        // from the one pictured.
        string[] keys = ["Shop.UpShield", "Shop.UpMagnet", "Shop.UpFly", "Shop.UpJump"];
        Sprite[] icons = [UiArt.Shield("#FF8A2B"), UiArt.Magnet(), UiArt.Rocket(), UiArt.Shoe()];
        for (int i = 0; i < 4; i++)
        {
            // The rows start at 116, 222, 328 and 434. The last ends at 434 + 96 = 530 inside a
            // box 560 high, so there is no space for a fifth.
            var row = UiKit.At(panel, "Row" + i, 30f, 116f + i * 106f, 840f, 96f);
            kit.Rounded(row, MenuWidgets.Night, 26f, 0f, 0f, 0f, "Back");
            UiKit.Icon(row, "Icon", icons[i], -370f, 0f, 76f);
            kit.Caption(row, "Caption", keys[i], 92f, 8f, 270f, 80f, 28, Color.white, TextAnchor.MiddleLeft);
            var t = row.gameObject.AddComponent<UpgradeTemplate>();
            t.ItemType = UpgradePrices.Upgradable[i];
            // Filled discs take slots 0 to 3 and empty ones 4 to 7: the third pip is slots 2 and
            // 6, which become Level3 and Level3E. The filled disc is created second and covers the
            // empty one, the reverse of PipRow, so here a level is shown by activating the filled
            // discs.
            var pips = new GameObject[8];
            for (int p = 0; p < 4; p++)
            {
                var cell = UiKit.Centred(row, "Pip" + (p + 1), -20f + p * 52f, 0f, 42f, 42f);
                pips[4 + p] = UiKit.Icon(cell, "Empty", kit.DiscSprite, 0f, 0f, 40f, PipOff).gameObject;
                pips[p] = UiKit.Icon(cell, "Filled", kit.DiscSprite, 0f, 0f, 40f, PipOn).gameObject;
            }
            (t.Level1, t.Level2, t.Level3, t.Level4) = (pips[0], pips[1], pips[2], pips[3]);
            (t.Level1E, t.Level2E, t.Level3E, t.Level4E) = (pips[4], pips[5], pips[6], pips[7]);
            // Adding the index to Alpha1 gives the number keys 1 to 4 for the rows from top to
            // bottom. The button has no caption of its own because its price label is added
            // separately and handed to the row's component.
            var buy = kit.Button(row, "BuyButton", 630f, 12f, 196f, 72f, MenuWidgets.Green, null, null, t.UpGradeNow, KeyCode.Alpha1 + i);
            UiKit.Icon(buy.transform, "Coin", UiArt.Coin(), -64f, -2f, 44f);
            t.Price = kit.Label(buy.transform, "Price", null, "0", 60f, 8f, 126f, 52f, 32, Color.white, TextAnchor.MiddleCenter);
            t.BuyButton = buy;
        }
        ui.NoCoins = NoCoinsPopup(kit, rt, out var text);
        text.text = ShopTexts.NotHave + "\n" + ShopTexts.EnoughCoins;
        Close(kit, rt, go, null, panelClose: (panel, 420f, -250f));
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The log template is only passed on to the pack buttons and may be null as far as this method
    /// is concerned. The panel's own root goes along as the packs' Parent.
    /// </summary>
    public static GameObject LivesPanel(UiKit kit, Transform root, GameObject? logTemplate)
    {
        var rt = UiKit.Fill(root, LivesName);
        var go = rt.gameObject;
        go.AddComponent<ModalPanel>();
        UiKit.Veil(rt, "Veil", MenuWidgets.Veil);
        var ui = go.AddComponent<UILife>();
        var panel = kit.Panel(rt, "Panel", 140f, 110f, 1000f, 520f, MenuWidgets.PanelBlue, 34f, MenuWidgets.PanelEdge);
        MenuWidgets.Ribbon(kit, panel, "Shop.Lives", MenuWidgets.Red, 270f, -38f, 460f, 80f, 42);
        ui.Coins = MenuWidgets.Pill(kit, panel, "Coins", UiArt.Coin(), 30f, 40f, 190f);
        ui.Life = MenuWidgets.Pill(kit, panel, "Life", UiArt.Key(), 720f, 40f, 170f);
        // The cards start 60 below the given top, so they span 200 to 430 in the box and end just
        // above the hint at 440.
        var arrows = Packs5(kit, panel, 140f, logTemplate, go);
        (ui.Arrow1, ui.Arrow2, ui.Arrow3, ui.Arrow4, ui.Arrow5) = (arrows[0], arrows[1], arrows[2], arrows[3], arrows[4]);
        kit.Caption(panel, "Hint", "Shop.LivesHint", 40f, 440f, 920f, 50f, 24, MenuWidgets.SoftBlue, bold: false, shadow: false);
        ui.NoCoins = NoCoinsPopup(kit, rt, out var text);
        text.text = ShopTexts.NotHave + "\n" + ShopTexts.EnoughCoins;
        Close(kit, rt, go, null, panelClose: (panel, 470f, -230f));
        go.SetActive(false);
        return go;
    }

    /// <summary>Five pack buttons in a row; returns their hint arrows.</summary>
    static GameObject[] Packs5(UiKit kit, RectTransform panel, float top, GameObject? logTemplate, GameObject parent)
    {
        // The array has five slots while the loop runs over Packs, so the two must agree: a sixth
        // pack would throw here, and a fourth-and-last would leave a null arrow. The width is used
        // up as well, since the fifth card ends at 40 + 4 × 188 + 172 = 964 of 1000.
        var arrows = new GameObject[5];
        for (int i = 0; i < Packs.Length; i++)
        {
            var (coins, lives) = Packs[i];
            var cardRt = UiKit.At(panel, "Pack" + (i + 1), 40f + i * 188f, top + 60f, 172f, 230f);
            kit.Rounded(cardRt, MenuWidgets.Cream, 24f, 0f, 0f, 0f, "Face");
            UiKit.Icon(cardRt, "Glow", UiArt.Glow(), 0f, -42f, 130f, MenuWidgets.Yellow.Alpha(0.5f));
            UiKit.Icon(cardRt, "Key", UiArt.Key(), 0f, -42f, 88f);
            kit.Label(cardRt, "Lives", null, "×" + lives, 10f, 118f, 152f, 40f, 32, MenuWidgets.Ink, shadow: false);
            var pack = cardRt.gameObject.AddComponent<BuyLife>();
            pack.Coins = coins;
            pack.Lifes = lives;
            pack.log = logTemplate;
            pack.Parent = parent;
            pack.BuySound = ScreenSounds.Revived();
            var buy = kit.Button(cardRt, "Buy", 12f, 162f, 148f, 58f, MenuWidgets.Green, null, null, pack.BuyLIfe, KeyCode.Alpha1 + i);
            UiKit.Icon(buy.transform, "Coin", UiArt.Coin(), -46f, -2f, 36f);
            kit.Label(buy.transform, "Price", null, coins.ToString(System.Globalization.CultureInfo.InvariantCulture), 44f, 6f, 96f, 44f, 28, Color.white);
            // Offsets of icons count from the centre of the parent with y growing downwards. The
            // card is 230 high, so -150 puts the arrow's centre 35 above its top edge, pointing
            // down at the pack.
            var arrow = UiKit.Icon(cardRt, "Arrow", UiArt.ArrowDown(), 0f, -150f, 64f);
            arrow.gameObject.AddComponent<HintBob>();
            arrows[i] = arrow.gameObject;
            arrow.gameObject.SetActive(false);
        }
        return arrows;
    }

    /// <summary>The key packs on the revive offer's buy panel (in its "Packs" place): five small pack buttons.</summary>
    public static void BuyPanelPacks(UiKit kit, RectTransform packs, GameObject? logTemplate)
    {
        // This UILife receives only its arrows. Its Coins, Life and NoCoins, and the Parent of the
        // packs below, are not set here, so code in UILife and BuyLife has to work without them
        // when used in this place.
        var life = packs.gameObject.AddComponent<UILife>();
        for (int i = 0; i < Packs.Length; i++)
        {
            var (coins, lives) = Packs[i];
            // Five buttons of 100 with gaps of 10 need 4 × 110 + 100 = 540 pixels of width. Unlike
            // the lives panel they get no number keys.
            var b = UiKit.At(packs, "Pack" + (i + 1), i * 110f, 0f, 100f, 70f);
            var pack = b.gameObject.AddComponent<BuyLife>();
            pack.Coins = coins;
            pack.Lifes = lives;
            pack.log = logTemplate;
            pack.BuySound = ScreenSounds.Revived();
            var button = kit.Button(b, "Buy", 0f, 0f, 100f, 70f, MenuWidgets.Green, null, null, pack.BuyLIfe);
            kit.Label(button.transform, "Lives", null, lives + "×", 4f, 2f, 50f, 36f, 26, Color.white);
            UiKit.Icon(button.transform, "Key", UiArt.Key(), 26f, -14f, 30f);
            UiKit.Icon(button.transform, "Coin", UiArt.Coin(), -30f, 16f, 22f);
            kit.Label(button.transform, "Price", null, coins.ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, 38f, 64f, 26f, 20, MenuWidgets.Yellow);
            var arrow = UiKit.Icon(b, "Arrow", UiArt.ArrowDown(), 0f, -52f, 34f);
            arrow.gameObject.AddComponent<HintBob>();
            arrow.gameObject.SetActive(false);
            // The default case takes index 4 and anything above it, so a sixth pack would not
            // throw but would replace the fifth one's arrow.
            switch (i)
            {
                case 0: life.Arrow1 = arrow.gameObject; break;
                case 1: life.Arrow2 = arrow.gameObject; break;
                case 2: life.Arrow3 = arrow.gameObject; break;
                case 3: life.Arrow4 = arrow.gameObject; break;
                default: life.Arrow5 = arrow.gameObject; break;
            }
        }
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>A shop frame: a light veil (the screens behind are put away, see <see cref="ShowWithPanel"/>; where they
    /// stay it is darker), title, card and list strip.</summary>
    static (RectTransform rt, RectTransform card, RectTransform list) Frame(UiKit kit, Transform root, string name, string titleKey, bool hideScreens)
    {
        var rt = UiKit.Fill(root, name);
        rt.gameObject.AddComponent<ModalPanel>();
        var veil = UiKit.Veil(rt, "Veil", new Color(0.05f, 0.06f, 0.16f, hideScreens ? 0.3f : 0.72f));
        // The veil must catch the pointer, otherwise clicks beside the card would reach the
        // screens behind, which stay in place when hideScreens is false.
        veil.gameObject.GetComponent<Image>().raycastTarget = true;
        var floor = UiKit.At(rt, "Stage", 150f, 430f, 400f, 110f);
        UiKit.Icon(floor, "Glow", UiArt.Glow(), 0f, 0f, 360f, MenuWidgets.Yellow.Alpha(0.35f));
        MenuWidgets.Ribbon(kit, rt, titleKey, MenuWidgets.Orange, 24f, 18f, 380f, 74f, 40);
        var card = kit.Panel(rt, "Card", 620f, 100f, 620f, 410f, MenuWidgets.PanelBlue, 30f, MenuWidgets.PanelEdge);
        var list = UiKit.At(rt, "List", 40f, 540f, 1200f, 150f);
        kit.Rounded(list, MenuWidgets.Night, 28f, 0f, 0f, 0f, "Back");
        return (rt, card, list);
    }

    /// <summary>A labelled row of five pips; returns the five "empty" objects, in order (hiding one shows its filled pip).</summary>
    static List<GameObject> PipRow(UiKit kit, RectTransform card, string name, string key, float top)
    {
        var row = UiKit.At(card, name, 40f, top, 540f, 42f);
        kit.Caption(row, "Caption", key, 0f, 0f, 220f, 42f, 26, Color.white, TextAnchor.MiddleLeft);
        var pips = new List<GameObject>();
        // Both discs have the same size and place, with the empty one created second and so lying
        // on top. A new row therefore reads as level zero until its owner hides some of the
        // returned objects; for level 3 that is the first three.
        for (int i = 0; i < 5; i++)
        {
            var cell = UiKit.Centred(row, "Pip" + (i + 1), 20f + i * 50f, 0f, 38f, 38f);
            UiKit.Icon(cell, "Filled", kit.DiscSprite, 0f, 0f, 34f, PipOn);
            pips.Add(UiKit.Icon(cell, "Empty", kit.DiscSprite, 0f, 0f, 34f, PipOff).gameObject);
        }
        return pips;
    }

    /// <summary>The price row shows exactly while the buy button does.</summary>
    static void PriceFollows(RectTransform card, RectTransform priceRow, GameObject buy)
    {
        // The mirror sits on the card and not on the price row, because a component on an inactive
        // object is no longer updated: the row could hide itself but never come back.
        var mirror = card.gameObject.AddComponent<MirrorActive>();
        mirror.Source = buy;
        mirror.Target = priceRow.gameObject;
    }

    /// <summary>
    /// A badge without a click handler, as large as the Buy and Select buttons, so it can take
    /// their place for the item already in use.
    /// </summary>
    static GameObject Mark(UiKit kit, RectTransform card, float left, float top)
    {
        var rt = UiKit.At(card, "Selected", left, top, 270f, 74f);
        kit.Rounded(rt, MenuWidgets.Yellow, 30f, 0f, 0f, 0f, "Face");
        UiKit.Icon(rt, "Star", UiArt.Star(), -100f, 0f, 52f);
        kit.Caption(rt, "Caption", "Shop.Selected", 64f, 6f, 196f, 62f, 30, MenuWidgets.Ink, shadow: false);
        return rt.gameObject;
    }

    /// <summary>The list strip: a horizontal scroll view with its bar and the two hold-to-scroll arrows.</summary>
    static (RectTransform content, Scrollbar bar, GameObject left, GameObject right) Strip(UiKit kit, RectTransform list, int count,
        Action pressB, Action releaseB, Action pressF, Action releaseF)
    {
        var view = UiKit.At(list, "View", 80f, 8f, 1040f, 118f);
        view.gameObject.AddComponent<RectMask2D>();
        // A fully transparent image still receives the pointer, so the list can also be dragged by
        // the gaps between its cells.
        var viewImage = view.gameObject.AddComponent<Image>();
        viewImage.color = new Color(1f, 1f, 1f, 0f);
        var content = UiKit.Node(view, "Content");
        content.anchorMin = new Vector2(0f, 0f);
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 0.5f);
        // Cells are 116 apart after a margin of 8, matching the placing in Cell. Twelve cells give
        // 12 × 116 + 8 = 1400, which leaves 360 to scroll; up to eight give 936 or less, and the
        // width is then held at the view's 1040 so that nothing scrolls.
        content.sizeDelta = new Vector2(Math.Max(1040f, count * 116f + 8f), 0f);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view;
        scroll.content = content;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var barRt = UiKit.At(list, "Scrollbar", 80f, 130f, 1040f, 12f);
        barRt.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.15f);
        var handle = UiKit.Fill(barRt, "Handle");
        handle.gameObject.AddComponent<Image>().color = MenuWidgets.Yellow;
        var bar = barRt.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        // This ties bar and view together in both directions: dragging the list moves the handle,
        // and setting the bar's value scrolls the list, which is how a shop holding only the bar
        // can move it.
        scroll.horizontalScrollbar = bar;
        var left = HoldArrow(kit, list, "LeftButton", -560f, false, pressB, releaseB);
        var right = HoldArrow(kit, list, "RightButton", 560f, true, pressF, releaseF);
        return (content, bar, left, right);
    }

    /// <summary>
    /// The button's click handler is empty on purpose: scrolling has to last as long as the arrow
    /// is held, so press runs on pointer down and release on pointer up.
    /// </summary>
    static GameObject HoldArrow(UiKit kit, RectTransform list, string name, float x, bool right, Action press, Action release)
    {
        var b = kit.RoundButton(list, name, x, -8f, 66f, MenuWidgets.Purple, UiArt.Arrow(right), () => { });
        var trigger = b.gameObject.AddComponent<EventTrigger>();
        var down = new EventTrigger.Entry { eventID = EventTrigger.EventTriggerType.PointerDown };
        down.callback.AddListener(_ => press());
        var up = new EventTrigger.Entry { eventID = EventTrigger.EventTriggerType.PointerUp };
        up.callback.AddListener(_ => release());
        trigger.triggers.Add(down);
        trigger.triggers.Add(up);
        return b.gameObject;
    }

    /// <summary>A list cell: the picture on a cream button, a lock and a selected mark.</summary>
    static (GameObject go, GameObject locked, GameObject selected) Cell(UiKit kit, RectTransform content, int index, Sprite picture, string tint, Action click)
    {
        // The 104 wide button leaves a gap of 12 to the next cell. If the step of 116 changes, the
        // content width in Strip has to change with it.
        var button = kit.Button(content, "Cell" + index, 8f + index * 116f, 8f, 104f, 102f, MenuWidgets.Cream, null, null, click);
        var rt = (RectTransform)button.transform;
        UiKit.Icon(rt, "Picture", picture, 0f, -2f, 78f, Color.FromHex(tint));
        var locked = UiKit.Fill(rt, "Lock", 4f);
        var dim = locked.gameObject.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.06f, 0.16f, 0.5f);
        // The dimming lies over the whole cell, so it must let the pointer through; otherwise a
        // locked item could not be clicked and looked at before buying.
        dim.raycastTarget = false;
        UiKit.Icon(locked, "Padlock", UiArt.Lock(), 0f, 0f, 54f);
        // Lock and star are both active when the cell is returned, and the component added by the
        // caller has to set them to the item's real state.
        var selected = UiKit.Icon(rt, "Selected", UiArt.Star(), 38f, -38f, 40f).gameObject;
        return (button.gameObject, locked.gameObject, selected);
    }

    /// <summary>
    /// Creates a hidden popup that covers the given parent. OK hides only the popup, so the panel
    /// beneath stays open, and the text is returned for callers that want another message.
    /// </summary>
    static GameObject NoCoinsPopup(UiKit kit, RectTransform rt, out Text text)
    {
        var holder = UiKit.Fill(rt, "NoCoins");
        holder.gameObject.AddComponent<ModalPanel>();
        UiKit.Veil(holder, "Veil", new Color(0f, 0f, 0.05f, 0.55f));
        var panel = kit.Panel(holder, "Panel", 390f, 220f, 500f, 280f, MenuWidgets.Red, 30f);
        UiKit.Icon(panel, "Coin", UiArt.Coin(), 0f, -120f, 86f);
        text = kit.Label(panel, "NoCoinsText", null, ShopTexts.NotHave + "\n" + ShopTexts.EnoughCoins, 30f, 50f, 440f, 120f, 36, Color.white);
        var go = holder.gameObject;
        kit.Button(panel, "Ok", 150f, 186f, 200f, 70f, MenuWidgets.Green, "Box.Ok", null, () => go.SetActive(false), KeyCode.Return, KeyCode.Escape, KeyCode.Space);
        go.SetActive(false);
        return go;
    }

    /// <summary>The close button (and back key) of a shop panel.</summary>
    static BackButton Close(UiKit kit, RectTransform rt, GameObject panel, BackButtonTargets? extra, (RectTransform parent, float x, float y)? panelClose = null)
    {
        var back = panel.AddComponent<BackButton>();
        back.Root = panel;
        // after a run (the cat has died) the back button keeps its root: the panel hides itself
        back.DisableObjects.Add(panel);
        // The same objects go into both lists, so they are shown again whether the back button is
        // used during a run or outside one.
        if (extra != null) back.EnableInRunObjects.AddRange(extra.Show);
        if (extra != null) back.EnableObjects.AddRange(extra.Show);
        // The offset counts from the parent's centre: on the 1280 x 720 root, 590 and -320 give
        // the point 1230, 40 in the top right corner. A panel smaller than the screen passes
        // itself and its own offset.
        var (parent, x, y) = panelClose ?? (rt, 590f, -320f);
        kit.RoundButton(parent, "Close", x, y, 76f, MenuWidgets.Red, UiArt.Close(), back.PressBack, KeyCode.Escape, KeyCode.Backspace);
        return back;
    }

    // ------------------------------------------------------------------ the run-end offers

    /// <summary>The cat and car offer lists and panels of the run-end screen, with the two shops they open.</summary>
    public static void Offers(UiKit kit, Transform root, UIGameOver screen)
    {
        // Without a camera carrying the main tag, camT is null and both showcases stand unparented
        // in the scene.
        var camera = GameObject.FindWithTag(Tags.MainCamera);
        var camT = camera ? camera.transform : null;
        var cha = CharacterShop(kit, root, camT, null, hideScreens: false).gameObject;
        var car = CarShop(kit, root, camT, null, hideScreens: false).gameObject;

        // Cats that cost robots or potions are left out because an offer entry carries only a coin
        // price, and ID 0 is never offered. A cat with Robots = 3 therefore appears in the shop
        // but not here.
        var catList = screen.gameObject.AddComponent<CharacterSelectionPopup>();
        foreach (var c in CatTable.Read())
            if (c.ID != 0 && c.Robots <= 0 && c.Potions <= 0)
                catList.PoPup.Add(new clsPopPu { ID = c.ID, Coins = c.Price, Name = c.CharacterName, CatImage = UiArt.CatFace(c.BodyColor, c.EyeColor) });
        var carList = screen.gameObject.AddComponent<CharacterSelectionPopup>();
        // Both lists are components of the same type on the same object, so a lookup by type
        // cannot tell them apart. Reach them through CharactersS and CarS, set below.
        carList.isCarList = true;
        foreach (var c in CarTable.Read())
            if (c.CarID != 0)
                carList.PoPup.Add(new clsPopPu { ID = c.CarID, Coins = c.Coins, Name = c.Name, Amor = c.Amor, Jump = c.Jump, CatImage = UiArt.Kart(c.BodyColor) });
        screen.CharactersS = catList;
        screen.CarS = carList;
        // One popup serves both offers. It is created after the two shops and so lies above them,
        // and the cast requires the root to be a RectTransform.
        var noCoins = NoCoinsPopup(kit, (RectTransform)root, out var text);
        text.text = ShopTexts.NotHave + "\n" + ShopTexts.EnoughCoins;
        // RootCharacters and RootCars must be set on the screen before this call, as the
        // null-forgiving marks check nothing. The boxes are 224 wide, so lefts of 8 and 238 leave
        // a gap of 6.
        OfferPanel(kit, screen.RootCharacters!, false, 8f, "Offer.Cat", cha, car, noCoins);
        OfferPanel(kit, screen.RootCars!, true, 238f, "Offer.Car", cha, car, noCoins);
    }

    /// <summary>
    /// Each offer box receives both shops, and isCar tells its component which kind it is offering.
    /// </summary>
    static void OfferPanel(UiKit kit, GameObject holder, bool isCar, float left, string key, GameObject cha, GameObject car, GameObject noCoins)
    {
        var panel = holder.AddComponent<BuyChaAndCar>();
        panel.isCar = isCar;
        panel.Cha = cha;
        panel.Car = car;
        panel.BuyCoins = noCoins;
        var rt = UiKit.At(holder.transform, "Offer", left, 176f, 224f, 150f);
        kit.Rounded(rt, MenuWidgets.PanelEdge, 22f, -3f, 0f, 0f, "Outline");
        kit.Rounded(rt, MenuWidgets.PanelBlue, 20f, 0f, 0f, 0f, "Face");
        kit.Caption(rt, "Caption", key, 8f, 2f, 208f, 30f, 22, MenuWidgets.Yellow);
        var face = kit.Button(rt, "Picture", 62f, 32f, 100f, 72f, MenuWidgets.Cream, null, null, panel.CatFaceClick);
        panel.Image = UiKit.Icon(face.transform, "Image", UiArt.Star(), 0f, -2f, 64f);
        panel.BackButton = kit.RoundButton(rt, "Back", -86f, -7f, 44f, MenuWidgets.Purple, UiArt.Arrow(false), panel.Bcak).gameObject;
        panel.NextButton = kit.RoundButton(rt, "Next", 86f, -7f, 44f, MenuWidgets.Purple, UiArt.Arrow(true), panel.Next).gameObject;
        // The green and the grey button share one place and one action, so a click goes to Buy
        // either way and only the look tells whether the coins suffice. The component must show
        // one and hide the other.
        var have = kit.Button(rt, "BuyHaveMoney", 32f, 108f, 160f, 38f, MenuWidgets.Green, null, null, panel.Buy);
        var lacking = kit.Button(rt, "BuyNoMoney", 32f, 108f, 160f, 38f, MenuWidgets.Grey, null, null, panel.Buy);
        foreach (var b in new[] { have, lacking }) UiKit.Icon(b.transform, "Coin", UiArt.Coin(), -58f, -1f, 28f);
        panel.CoinsRequired = kit.Label(have.transform, "Price", null, "0", 40f, 2f, 110f, 32f, 24, Color.white);
        // CoinsRequired refers only to the green button's label. The grey one has its own label,
        // which OfferPriceCopy takes care of from the same panel.
        kit.Label(lacking.transform, "Price", null, "0", 40f, 2f, 110f, 32f, 24, Color.white).gameObject.AddComponent<OfferPriceCopy>().Source = panel;
        panel.BuyHaveMoney = have.gameObject;
        panel.BuyNoMoney = lacking.gameObject;
    }
}
