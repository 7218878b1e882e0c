/*
 * Building the in-run screen happens once per call of Build, which makes the widgets under the
 * canvas from code and stores the ones that change during play in fields of the GUIScript. Each
 * section method places its own corner or panel through the small helpers at the end of the class,
 * and all of them draw their icons from one shared Kit. Widgets that belong to a passing state are
 * left inactive, for whoever holds the reference to switch on. RideDisplay.Build reads the
 * quick-use buttons and the magnet icon from the same GUIScript, so it has to run after this
 * Build. HandHint is the one piece here with behaviour of its own: it moves a tutorial hand and
 * hides it again.
 */
using CityCat.Game.Content.Look;
using CityCat.Game.Content.Sounds;
using CityCat.Game.Content.Data;
using CityCat.Game.Content.Screens;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// Builds the in-run display on the run's canvas (laid out on a 1280 × 720 reference screen, scaled to the
/// window): along the top left the pause button, the level pill and the row of extra-gift badges; along the top
/// right the distance, coin and key pills, the character-change portrait and the ride image with their rings;
/// down the left edge the five power-up icons with their timer rings, stock badges and tutorial hands; the
/// quick-use button at the lower right and the double-tap hint at the lower left; and the pause panel over
/// everything. Every picture is painted by <see cref="RunIcons"/>; the texts follow the game's language.
/// </summary>
public static class RunDisplay
{
    /// <summary>Size of a power-up icon, the gap between two, and the top of the first, in reference pixels.</summary>
    public const float IconSide = 70f, IconGap = 80f, IconsTop = 232f;
    /// <summary>Size of the quick-use button.</summary>
    public const float QuickUseSide = 116f;

    /// <summary>
    /// Gold marks timer rings, captions and the rim of the quick-use buttons, so a change here
    /// recolours all of them together.
    /// </summary>
    static readonly Color Gold = Color.FromHex("#FFC54D");
    static readonly Color Light = Color.FromHex("#E8EEF7");
    /// <summary>
    /// The alpha of 0.62 lets the running game show through the pause button's disc.
    /// </summary>
    static readonly Color Dark = new(0.04f, 0.07f, 0.13f, 0.62f);

    /// <summary>
    /// The sprites shared by one Build call. It is made anew on each call and passed to every
    /// section, so an icon used in several places, such as "Circle" or "RingFill", is asked of
    /// RunIcons once and then reused.
    /// </summary>
    sealed class Kit
    {
        /// <summary>
        /// Keys are compared exactly, so two spellings that differ in case count as two icons and
        /// are fetched separately.
        /// </summary>
        public readonly Dictionary<string, Sprite> Icons = new(StringComparer.Ordinal);
        /// <summary>
        /// These three start as null and are filled by the object initializer in Build; a Kit
        /// created in another way must set them before PillRow, PanelButton or PausePanel reads
        /// them.
        /// </summary>
        public Sprite Pill = null!, Panel = null!, Button = null!;
        /// <summary>
        /// On a miss the assignment stores the new sprite and is also the value returned, so the
        /// next request for that name finds it in the dictionary.
        /// </summary>
        public Sprite Icon(string name) => Icons.TryGetValue(name, out var s) ? s : Icons[name] = RunIcons.Icon(name);
    }

    /// <summary>Builds the display's widgets under <paramref name="canvas"/> and wires them into <paramref name="gui"/>.</summary>
    public static void Build(GameObject canvas, GUIScript gui)
    {
        // Without a raycaster on the canvas no button below it would receive a press. The check
        // keeps a second Build, or a canvas that already has one, from gaining a duplicate.
        if (!canvas.GetComponent<GraphicRaycaster>()) canvas.AddComponent<GraphicRaycaster>();
        // Presses also need an EventSystem in the scene. Passing true counts inactive ones as
        // well, so a switched-off system is not joined by a second one.
        if (Object.FindObjectsOfType<EventSystem>(true).Length == 0) new GameObject("EventSystem").AddComponent<EventSystem>();
        var kit = new Kit { Pill = RunIcons.Pill(), Panel = RunIcons.Panel(), Button = RunIcons.Button() };
        var root = canvas.transform;

        // Later siblings are drawn over earlier ones, so the order of these calls is also the
        // drawing order. PausePanel comes last so that its dimmed background covers the corners,
        // icons and buttons made before it.
        TopLeft(gui, root, kit);
        TopRight(gui, root, kit);
        PowerUps(gui, root, kit);
        QuickUse(gui, root, kit);
        DoubleTap(gui, root, kit);
        PausePanel(gui, root, kit);
        gui.PauseSound = IntroSounds.Record(IntroSounds.PauseName, 0.8f);
        gui.DefaultSprite = kit.Icon("CatDefault");
        gui.punkcat_item = kit.Icon("punkcat_item");
        gui.rap_cat_item = kit.Icon("rap_cat_item");
        gui.ninjacat_item = kit.Icon("ninjacat_item");
        gui.football_cat_item = kit.Icon("football_cat_item");
        gui.catwoman_item = kit.Icon("catwoman_item");
        gui.spiC_A = kit.Icon("spiC_A");
        gui.spiC_J = kit.Icon("spiC_J");
        gui.spiC_C_C = kit.Icon("spiC_C_C");
        gui.spiCar_A = kit.Icon("spiCar_A");
        gui.spiCar_J = kit.Icon("spiCar_J");
        // TopRight must have run by now, because it creates CharacterImage.
        gui.CharacterImage.sprite = gui.DefaultSprite;
    }

    // ------------------------------------------------------------------ the corners

    static void TopLeft(GUIScript gui, Transform root, Kit kit)
    {
        // Offsets from a top corner have a negative y, since y grows upwards. The button covers x
        // 20 to 96 and y -18 to -94, which leaves 12 pixels before the level pill at x 108.
        var pause = Place("PauseButton", root, new Vector2(0, 1), new Vector2(20, -18), new Vector2(76, 76));
        var pauseImg = pause.AddComponent<Image>();
        pauseImg.sprite = kit.Icon("Circle");
        pauseImg.color = Dark;
        var button = pause.AddComponent<Button>();
        button.colors = Fades(new Color(1.3f, 1.3f, 1.3f, 1f));
        button.onClick.AddListener(gui.Pause);
        Picture("Symbol", pause.transform, kit.Icon("Pause"), new Vector2(46, 46));

        // With a height of 64 at -24 the pill's middle lies at -56, the same as the pause button's
        // (-18 - 38), so the two line up.
        var level = PillRow("LevelRoot", root, kit, new Vector2(0, 1), new Vector2(108, -24), 64);
        Label("LevelCaption", level.transform, RunTexts.Level, 24, Gold);
        gui.txtLevelNo = Label("txtLevelNo", level.transform, "1", 34, Color.white, bold: true);
        gui.LevelRoot = level;

        // Five slots of 52 with four gaps of 8 need 292 pixels, which fits the width of 300. A
        // sixth slot would not fit.
        var slots = Place("ExtraGifts", root, new Vector2(0, 1), new Vector2(20, -108), new Vector2(300, 52));
        var row = slots.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8;
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        var gs = new Image[5];
        for (int i = 0; i < gs.Length; i++)
        {
            var slot = new GameObject("GS" + (i + 1), typeof(RectTransform));
            slot.transform.SetParent(slots.transform, false);
            var e = slot.AddComponent<LayoutElement>();
            // The row sizes its children by their preferred size, so this keeps a slot 52 wide
            // whatever sprite it holds, or none.
            e.preferredWidth = e.preferredHeight = 52;
            gs[i] = slot.AddComponent<Image>();
            gs[i].raycastTarget = false;
            gs[i].preserveAspect = true;
        }
        (gui.GS1, gui.GS2, gui.GS3, gui.GS4, gui.GS5) = (gs[0], gs[1], gs[2], gs[3], gs[4]);
    }

    /// <summary>
    /// The right column is stacked by hand: 18 to 94 for the distance, 104 to 160 coins, 168 to 224
    /// keys, 236 to 324 portrait, 334 to 422 ride, measured down from the top. Making one taller
    /// means moving those below it. The pills are pivoted at their right edge, so a longer number
    /// makes them grow to the left.
    /// </summary>
    static void TopRight(GUIScript gui, Transform root, Kit kit)
    {
        var corner = new Vector2(1, 1);
        var score = PillRow("ScorePill", root, kit, corner, new Vector2(-20, -18), 76);
        score.GetComponent<HorizontalLayoutGroup>()!.childAlignment = TextAnchor.MiddleRight;
        gui.Score = Label("Score", score.transform, "0", 48, Color.white, bold: true);
        Label("ScoreUnit", score.transform, RunTexts.Metres, 26, Light);

        var coins = PillRow("CoinPill", root, kit, corner, new Vector2(-20, -104), 56);
        coins.GetComponent<HorizontalLayoutGroup>()!.childAlignment = TextAnchor.MiddleRight;
        RowPicture("CoinIcon", coins.transform, kit.Icon("Coin"), 42);
        gui.Coins = Label("Coins", coins.transform, "0", 32, Color.FromHex("#FFE082"), bold: true);

        var keys = PillRow("KeyPill", root, kit, corner, new Vector2(-20, -168), 56);
        keys.GetComponent<HorizontalLayoutGroup>()!.childAlignment = TextAnchor.MiddleRight;
        RowPicture("KeyIcon", keys.transform, kit.Icon("Key"), 42);
        // Unlike distance and coins, which begin at 0, the keys begin with the count already held.
        // The invariant culture keeps the number's form independent of the system's settings.
        gui.Keys = Label("Keys", keys.transform, ShopData.KeyInHand.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, Color.white, bold: true);

        // the character change: its ring round the portrait
        var timer = Place("CharacterTimer", root, corner, new Vector2(-24, -236), new Vector2(88, 88));
        // The ring's image sits on the timer object itself and the portrait is its child, so
        // switching CharacterTimer's object off hides both.
        gui.CharacterTimer = Ring(timer, kit, Color.FromHex("#7CFC00"));
        gui.CharacterImage = Picture("CharacterImage", timer.transform, kit.Icon("CatDefault"), new Vector2(68, 68));
        timer.SetActive(false);

        // the ride: its picture inside its ring
        var ride = Place("vehicale", root, corner, new Vector2(-24, -334), new Vector2(88, 88));
        var rideImg = ride.AddComponent<Image>();
        rideImg.sprite = kit.Icon("JetPack");
        rideImg.raycastTarget = false;
        // At 100 against the picture's 88 the ring stands out 6 pixels on every side. It is a
        // child of the ride picture, so it appears and disappears with gui.vehicale.
        var rideRing = Place("TimerVehicale", ride.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        gui.TimerVehicale = Ring(rideRing, kit, Gold);
        gui.vehicale = ride;
        ride.SetActive(false);
    }

    static void PowerUps(GUIScript gui, Transform root, Kit kit)
    {
        // The five arrays are read with the same index: shield, shoes, magnet, kart, rocket.
        // QuickUse and DoubleTap repeat this order, and the assignments after each loop depend on
        // it, so a reordering has to be made in all of them.
        string[] icons = ["Shield", "JumpShoes", "Magnet", "Kart", "Rocket"];
        string[] names = ["SupperPowerImage", "SpringShoueImage", "MagnetImage", "kartImagel", "JetIMage"];
        // The kart's empty name means it gets no ring: timer[3] stays null and is left out of the
        // assignment below.
        string[] timers = ["SuperPowerTimer", "SpringShoueTimer", "MagnetTimer", "", "JetTimer"];
        string[] badges = ["SupperPowerNumber", "SpringShoueNumber", "MagnetNumbrs", "kartNumber", "JetNumber"];
        string[] hands = ["HandSupperPower", "HandShoue", "HandMagnet", "HandWheel", "HandRocket"];
        var icon = new Image[5];
        var timer = new Image?[5];
        var badge = new Image[5];
        var hand = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            // IconGap is the step from one top to the next, not the space between icons. The tops
            // lie at 232, 312, 392, 472 and 552, which leaves 10 pixels between icons of 70 and
            // puts the last bottom at 622 of the 720 reference height.
            var go = Place(names[i], root, new Vector2(0, 1), new Vector2(20, -(IconsTop + i * IconGap)), new Vector2(IconSide, IconSide));
            icon[i] = go.AddComponent<Image>();
            icon[i].sprite = kit.Icon(icons[i]);
            icon[i].color = new Color(1, 1, 1, GUIScript.EmptyIconAlpha);
            // The icons let presses through. RideDisplay.Build turns this on again for the magnet
            // icon, which carries the double-click listener.
            icon[i].raycastTarget = false;
            if (timers[i].Length > 0)
            {
                var ring = Place(timers[i], go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSide + 14, IconSide + 14));
                timer[i] = Ring(ring, kit, Gold);
                // The ring starts empty, so an icon shows no timer until its fill is raised.
                timer[i]!.fillAmount = 0f;
            }
            // The offset is 70 / 2 - 4 = 31 both ways from the centre, which puts the badge over
            // the icon's upper right corner, reaching 11 pixels past its edge.
            badge[i] = Badge(badges[i], go.transform, kit, new Vector2(IconSide / 2 - 4, IconSide / 2 - 4), 30, 18);
            badge[i].gameObject.SetActive(false);
            // Anchor and pivot are both at the right middle, so the hand's right edge lies 66
            // pixels beyond the icon's and its left edge 6 pixels beyond. A full nudge of 10 to
            // the left brings it 4 pixels over the icon.
            var h = Place(hands[i], go.transform, new Vector2(1, 0.5f), new Vector2(66, 0), new Vector2(60, 60));
            var hImg = h.AddComponent<Image>();
            hImg.sprite = kit.Icon("Hand");
            hImg.raycastTarget = false;
            // HandHint remembers the position it finds when first enabled, so it is added only
            // after Place has set the offset.
            h.AddComponent<HandHint>();
            h.SetActive(false);
            hand[i] = h;
        }
        (gui.SupperPowerImage, gui.SpringShoueImage, gui.MagnetImage, gui.kartImagel, gui.JetIMage) = (icon[0], icon[1], icon[2], icon[3], icon[4]);
        (gui.SuperPowerTimer, gui.SpringShoueTimer, gui.MagnetTimer, gui.JetTimer) = (timer[0]!, timer[1]!, timer[2]!, timer[4]!);
        (gui.SupperPowerNumber, gui.SpringShoueNumber, gui.MagnetNumbrs, gui.kartNumber, gui.JetNumber) = (badge[0], badge[1], badge[2], badge[3], badge[4]);
        (gui.HandSupperPower, gui.HandShoue, gui.HandMagnet, gui.HandWheel, gui.HandRocket) = (hand[0], hand[1], hand[2], hand[3], hand[4]);
    }

    /// <summary>
    /// The five buttons share one spot in the corner and all start hidden; showing two at once
    /// would stack them.
    /// </summary>
    static void QuickUse(GUIScript gui, Transform root, Kit kit)
    {
        string[] icons = ["ShieldPlain", "JumpShoesPlain", "MagnetPlain", "KartPlain", "RocketPlain"];
        string[] names = ["Shield1", "Shoue1", "Magnet1", "Kart1", "Rocket1"];
        var buttons = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            // The click handler needs its own copy: a for loop has a single i, which would be 5
            // for all five buttons by the time one is pressed.
            int row = i;
            // The button takes 24 to 140 pixels from the right edge. RideDisplay.FireRight is 156,
            // which leaves 16 pixels between it and the fire button, so a change of size or offset
            // here affects that too.
            var go = Place(names[i], root, new Vector2(1, 0), new Vector2(-24, 24), new Vector2(QuickUseSide, QuickUseSide));
            var rim = go.AddComponent<Image>();
            rim.sprite = kit.Icon("Circle");
            rim.color = Gold;
            var b = go.AddComponent<Button>();
            b.colors = Fades(new Color(1.15f, 1.15f, 1.15f, 1f));
            b.onClick.AddListener(() => gui.QuickUse(row));
            // The inner disc is 104 wide on a gold disc of 116, so 6 pixels of gold remain as a
            // rim. The outer disc is the one that receives the press.
            var inner = Picture("Inside", go.transform, kit.Icon("Circle"), new Vector2(QuickUseSide - 12, QuickUseSide - 12));
            inner.color = new Color(0.05f, 0.09f, 0.18f, 0.92f);
            Picture("Icon", go.transform, kit.Icon(icons[i]), new Vector2(72, 72));
            // RideDisplay.Bind looks this child up by the name "Count" and returns quietly when it
            // finds none, so renaming it would leave the stock badge unbound without an error.
            Badge("Count", go.transform, kit, new Vector2(QuickUseSide / 2 - 10, QuickUseSide / 2 - 10), 38, 22);
            go.SetActive(false);
            buttons[i] = go;
        }
        (gui.Shield1, gui.Shoue1, gui.Magnet1, gui.Kart1, gui.Rocket1) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
    }

    /// <summary>
    /// Like the quick-use buttons, the five hints lie in one place and start hidden. Their pill,
    /// picture and text ignore presses, so a tap on a hint is not swallowed by it.
    /// </summary>
    static void DoubleTap(GUIScript gui, Transform root, Kit kit)
    {
        string[] icons = ["ShieldPlain", "JumpShoesPlain", "MagnetPlain", "KartPlain", "RocketPlain"];
        string[] names = ["DoubleTapShield", "DoubleTapShoue", "DoubleTapMagent", "DoubleTapKart", "DoubleTapJet"];
        var hints = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            var hint = PillRow(names[i], root, kit, new Vector2(0, 0), new Vector2(20, 20), 58);
            RowPicture("Icon", hint.transform, kit.Icon(icons[i]), 40);
            Label("Text", hint.transform, RunTexts.DoubleTap, 24, Light);
            hint.SetActive(false);
            hints[i] = hint;
        }
        (gui.DoubleTapShield, gui.DoubleTapShoue, gui.DoubleTapMagent, gui.DoubleTapKart, gui.DoubleTapJet) = (hints[0], hints[1], hints[2], hints[3], hints[4]);
    }

    static void PausePanel(GUIScript gui, Transform root, Kit kit)
    {
        var pauseRoot = Place("PaueRoot", root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var prt = (RectTransform)pauseRoot.transform;
        // Place gave a single central anchor; spreading the anchors over the whole parent makes a
        // sizeDelta of zero mean exactly the parent's size, whatever the window.
        prt.anchorMin = Vector2.Zero;
        prt.anchorMax = Vector2.One;
        prt.sizeDelta = Vector2.Zero;
        // the dimmed game behind the panel takes every press
        pauseRoot.AddComponent<Image>().color = new Color(0.02f, 0.03f, 0.06f, 0.6f);

        // The height of 10 is only a start, since the fitter below replaces it. With the title and
        // all five buttons active it becomes 30 + 80 + 5 × 86 + 5 × 20 + 40 = 680, close to the
        // 720 reference height, so another button would not fit.
        var panel = Place("Panel", pauseRoot.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 10));
        var img = panel.AddComponent<Image>();
        img.sprite = kit.Panel;
        img.type = Image.Type.Sliced;
        var column = panel.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(40, 40, 30, 40);
        column.spacing = 20;
        column.childForceExpandHeight = false;
        column.childAlignment = TextAnchor.UpperCenter;
        panel.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var title = Label("Title", panel.transform, RunTexts.Paused, 52, Gold, bold: true);
        title.alignment = TextAnchor.MiddleCenter;
        title.gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
        // the pause panel's own part: resume after a countdown, the sound switch and the way to the main menu
        var pause = pauseRoot.AddComponent<UIPauseMenue>();
        // The code is read once so that the MenuTexts captions follow the same language as those
        // from RunTexts. Captions are stored as plain strings, so a later change of language does
        // not reach labels already built.
        string code = RunTexts.LanguageCode;
        // The column lays its children out in order of creation, so these calls set the order from
        // top to bottom.
        PanelButton("Resume", panel.transform, kit, RunTexts.Resume, "Play", Color.FromHex("#43A047"), pause.ResumeAfterCountDown);
        PanelButton("Restart", panel.transform, kit, RunTexts.Restart, "Restart", Color.FromHex("#FB8C00"), gui.RestartGame);
        // Mute and UnMute carry the same caption and differ in picture, colour and handler. Both
        // objects are handed to UIPauseMenu, and the column closes up around one that is inactive.
        pause.Mute = PanelButton("Mute", panel.transform, kit, MenuTexts.Get("Pause.Sound", code), UiArt.MusicOn(), Color.FromHex("#8E4FD6"), pause.MuteSound);
        pause.UnMute = PanelButton("UnMute", panel.transform, kit, MenuTexts.Get("Pause.Sound", code), UiArt.MusicOff(), Color.FromHex("#5D6B8C"), pause.UnMuteSound);
        PanelButton("MainMenu", panel.transform, kit, MenuTexts.Get("Pause.Menu", code), UiArt.Home(), Color.FromHex("#E8395A"), pause.MainMenue);
        // The countdown hangs from the canvas root, not from the pause panel, so it can be shown
        // while the panel is hidden. Being created later, it also draws above the panel.
        pause.CountDownValue = ResumeCountDown(root);
        gui.PaueRoot = pauseRoot;
        pauseRoot.SetActive(false);
    }

    /// <summary>The big number of the resume countdown in the middle of the screen, hidden.</summary>
    static GameObject ResumeCountDown(Transform root)
    {
        var go = Place("CountDown", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var label = go.AddComponent<Text>();
        label.fontSize = 200;
        label.fontStyle = FontStyle.Bold;
        label.color = Gold;
        label.alignment = TextAnchor.MiddleCenter;
        // Overflow in both directions keeps the 200-point digit from being wrapped or cut by its
        // box of 300.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.raycastTarget = false;
        go.AddComponent<CountDown>().countDownTime = 3f;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Looks the icon up by name in the kit; the overload below takes a finished sprite, as the
    /// pictures from UiArt need.
    /// </summary>
    static GameObject PanelButton(string name, Transform parent, Kit kit, string text, string icon, Color color, Action click)
        => PanelButton(name, parent, kit, text, kit.Icon(icon), color, click);

    static GameObject PanelButton(string name, Transform parent, Kit kit, string text, Sprite icon, Color color, Action click)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        // Only the height is fixed here. The width comes from the column: 520 less 40 of padding
        // on each side gives 440.
        go.AddComponent<LayoutElement>().preferredHeight = 86;
        var img = go.AddComponent<Image>();
        img.sprite = kit.Button;
        img.type = Image.Type.Sliced;
        img.color = color;
        var b = go.AddComponent<Button>();
        b.colors = Fades(new Color(1.12f, 1.12f, 1.12f, 1f));
        b.onClick.AddListener(click);
        var row = go.AddComponent<HorizontalLayoutGroup>();
        // The bottom padding is 4 larger than the top, which lifts the icon and caption 2 pixels
        // above the middle. The 62 pixels left of the 86 hold the icon of 50.
        row.padding = new RectOffset(28, 28, 10, 14);
        row.spacing = 18;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        RowPicture("Icon", go.transform, icon, 50);
        Label("Text", go.transform, text, 34, Color.white, bold: true);
        return go;
    }

    // ------------------------------------------------------------------ widget helpers

    /// <summary>A widget anchored and pivoted at <paramref name="corner"/> of its parent, <paramref name="offset"/> from it.</summary>
    static GameObject Place(string name, Transform parent, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = corner;
        // With the pivot at the same corner as the anchor, the offset runs from the parent's
        // corner to the widget's matching corner; a centre of (0.5, 0.5) with no offset centres it
        // at any size.
        rt.pivot = corner;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return go;
    }

    /// <summary>A dark pill whose width follows its row of pictures and texts.</summary>
    static GameObject PillRow(string name, Transform parent, Kit kit, Vector2 corner, Vector2 offset, float height)
    {
        // The starting width equals the height, and the fitter added below then replaces it with
        // the width of the row.
        var go = Place(name, parent, corner, offset, new Vector2(height, height));
        var img = go.AddComponent<Image>();
        img.sprite = kit.Pill;
        img.type = Image.Type.Sliced;
        img.raycastTarget = false;
        var row = go.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(22, 24, 4, 4);
        row.spacing = 10;
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        go.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        return go;
    }

    static Text Label(string name, Transform parent, string text, int size, Color color, bool bold = false)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(10, size * 1.3f);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.color = color;
        t.alignment = TextAnchor.MiddleLeft;
        // The text may run past its 10-pixel starting width without wrapping, and a layout group
        // takes its width from the text itself.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Captions lie on top of buttons, so they must let the press through to them.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A centred picture of a fixed size.</summary>
    static Image Picture(string name, Transform parent, Sprite sprite, Vector2 size)
    {
        var go = Place(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A picture in a row, of a fixed square size.</summary>
    static Image RowPicture(string name, Transform parent, Sprite sprite, float side)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var e = go.AddComponent<LayoutElement>();
        // The minimum equals the preferred size, so a long text beside it cannot squeeze the
        // picture.
        e.preferredWidth = e.preferredHeight = e.minWidth = e.minHeight = side;
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A ring that fills clockwise from the top.</summary>
    static Image Ring(GameObject go, Kit kit, Color color)
    {
        var img = go.AddComponent<Image>();
        img.sprite = kit.Icon("RingFill");
        // The fill amount only takes effect on an image of the Filled type. The amount itself is
        // left to the caller, as PowerUps does when it empties its rings.
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Top;
        img.fillClockwise = true;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A red number badge centred at <paramref name="at"/> from its parent's centre, with a child text.</summary>
    static Image Badge(string name, Transform parent, Kit kit, Vector2 at, float side, int fontSize)
    {
        var go = Place(name, parent, new Vector2(0.5f, 0.5f), at, new Vector2(side, side));
        var img = go.AddComponent<Image>();
        img.sprite = kit.Icon("Circle");
        img.color = Color.FromHex("#E53935");
        img.raycastTarget = false;
        var t = new GameObject("Text", typeof(RectTransform));
        var rt = (RectTransform)t.transform;
        rt.SetParent(go.transform, false);
        // The text is stretched over the whole badge, so a centred number stays in the middle
        // whatever side is passed in.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var text = t.AddComponent<Text>();
        text.text = "0";
        text.fontSize = fontSize;
        text.fontStyle = FontStyle.Bold;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        return img;
    }

    /// <summary>Button colours that brighten when pointed at and darken when pressed, fading quickly.</summary>
    static ColorBlock Fades(Color highlight)
    {
        // The block's colours multiply the button's own image colour: a highlight above 1
        // brightens it, and 0.75 darkens it by a quarter. Colours not set here keep the defaults.
        var c = ColorBlock.defaultColorBlock;
        c.highlightedColor = highlight;
        c.pressedColor = new Color(0.75f, 0.75f, 0.75f, 1f);
        c.fadeDuration = 0.12f;
        return c;
    }
}

/// <summary>A tutorial hand: it nudges towards what it points at for a few seconds, then goes away by itself.</summary>
public sealed class HandHint : Behaviour
{
    /// <summary>Seconds of real time the hand stays.</summary>
    public float ShowSeconds = 4f;
    /// <summary>How far it nudges, in reference pixels.</summary>
    public float Nudge = 10f;

    /// <summary>
    /// Seconds since the hand was last shown, restarted by OnEnable.
    /// </summary>
    float _since;
    Vector2 _home;
    bool _homeKept;

    /// <summary>
    /// Each showing begins from zero at the resting place. That place is recorded only the first
    /// time: the hand is hidden in mid-nudge, at 4 seconds about 9 pixels to the left, and
    /// recording it again would shift the hand further with each showing.
    /// </summary>
    void OnEnable()
    {
        _since = 0f;
        var rt = transform as RectTransform;
        if (rt == null) return;
        if (!_homeKept) { _home = rt.anchoredPosition; _homeKept = true; }
        rt.anchoredPosition = _home;
    }

    void Update()
    {
        // Unscaled time keeps the hand moving, and lets it run out, even while the game's time
        // scale is zero.
        _since += Time.unscaledDeltaTime;
        // The absolute sine always pushes left, from 0 to Nudge and back. One nudge lasts π / 5,
        // about 0.63 seconds, so the default 4 seconds hold a little over six.
        if (transform is RectTransform rt)
            rt.anchoredPosition = _home + new Vector2(-MathF.Abs(MathF.Sin(_since * 5f)) * Nudge, 0);
        // Switching the object off also stops Update; activating it again starts a fresh showing
        // through OnEnable.
        if (_since >= ShowSeconds) gameObject.SetActive(false);
    }
}
