/*
 * Builds the after-run screens under one inactive canvas, then wires them to the cat and the run
 * manager and switches the canvas on. The order of the builders matters: the run-end screen comes
 * first because the revive offer's ring and the reward screens refer to it, and because it creates
 * the chest row the reward screens use. The shared Built object carries such results from one
 * builder to the next. Positions are in a 1280 x 720 space; At takes left and top, while Centred
 * and RoundButton measure from the parent's centre with y growing downwards.
 */
namespace CityCat.Game.Content.Screens;

/// <summary>
/// The screens of the run scene that follow a death or a level's end, on a canvas of their own above the in-run
/// display: the revive offer with its countdown ring and the buy panel, the run-end screen with its result
/// panels, the special-ride card, the chest row's place, the replay, next-level and home buttons with their
/// ten-second countdowns, and the one confirmation box. Every caption comes in the seven languages. The
/// builder wires the cat's roots (revive offer, gift screen, run-end screen) and the run manager's offer; the chest
/// row, the chest screens and the gift screen are <see cref="RewardScreens"/>'.
/// </summary>
public static class AfterRunScreens
{
    public const string CanvasName = "AfterRunCanvas";
    public const string OfferName = "ReviewUIRoot";
    public const string RunEndName = "GameOverRoot";
    public const string BoxName = "PurchaseConformation";

    static readonly Color Veil = new(0.05f, 0.06f, 0.16f, 0.62f);
    static readonly Color PanelBlue = Color.FromHex("#3B6FD9"), PanelEdge = Color.FromHex("#1B3A8C");
    static readonly Color Orange = Color.FromHex("#FF8A2B"), Green = Color.FromHex("#34B547"), Red = Color.FromHex("#E8395A");
    static readonly Color Yellow = Color.FromHex("#FFC629"), SoftBlue = Color.FromHex("#CFE0FF"), Cream = Color.FromHex("#FFF4DC");
    static readonly Color Ink = Color.FromHex("#2B2140"), Grey = Color.FromHex("#5D6B8C");

    /// <summary>What the builder made, for the scene and for tests.</summary>
    public sealed class Built
    {
        public GameObject Canvas = null!;
        public ReviewUI Offer = null!;
        public MyProgress Ring = null!;
        public UIGameOver RunEnd = null!;
        public PurchaseConformation Box = null!;
        public Localization Texts = null!;
        /// <summary>
        /// Set by BuildRunEnd and read by Build for RewardScreens.Build, so it is null if that
        /// order is changed.
        /// </summary>
        public RectTransform ChestRow = null!;
        public RewardScreens.Built Rewards = null!;
    }

    /// <summary>Builds the screens and wires them to the cat <paramref name="cat"/> and the run manager <paramref name="lm"/>.</summary>
    public static Built Build(MyCharacter cat, LevelManager lm, GameObject? logTemplate)
    {
        // One kit serves all the screens, so that the single Localise call at the end can cover
        // their captions.
        var kit = new UiKit(SoundRecords());
        var canvasGo = new GameObject(CanvasName, typeof(RectTransform));
        // While the canvas is inactive, Awake and OnEnable of the components added below wait, so
        // they do not run with half their references missing. Build activates it as its last step.
        canvasGo.SetActive(false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 20;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        // the run scene's own: one found while the scene is built may be the last scene's, on its way out
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // Sits on the canvas and not on the offer, because the offer's root starts inactive while
        // the canvas is left active.
        canvasGo.AddComponent<PlayOnRevive>().Sound = ScreenSounds.Revived();
        var root = canvasGo.transform;

        var built = new Built { Canvas = canvasGo };
        // The run-end screen goes first: the next two calls take it as an argument, and it fills
        // built.ChestRow.
        var runEnd = BuildRunEnd(kit, root, logTemplate, built);
        var offer = BuildOffer(kit, root, logTemplate, built, runEnd);
        built.Rewards = RewardScreens.Build(kit, root, built.ChestRow, runEnd);
        // Created last, so as the later sibling the box is drawn over the other screens.
        BuildBox(kit, root, built);

        // a bottom banner on the gift and run-end screens; none on the revive offer, which may lead back into the run
        runEnd.AddComponent<deActivateBanner>().adPlacement = AdPlacement.Bottom;
        built.Rewards.GiftRoot.AddComponent<deActivateBanner>().adPlacement = AdPlacement.Bottom;
        offer.AddComponent<deActivateBanner>().activateBannerAds = false;

        cat.ReviewUIRoot = offer;
        cat.GameOverRoot = runEnd;
        cat.GiftRoot = built.Rewards.GiftRoot;
        // Replaces the run-end screen that BuildOffer put here while the gift screen did not exist
        // yet.
        built.Ring.GiftRoot = built.Rewards.GiftRoot;
        lm.reviewUI = built.Offer;

        var texts = canvasGo.AddComponent<Localization>();
        texts.isInstance = true;
        // Has to follow the builders, since captions made through the kit after this call would
        // come too late for it.
        kit.Localise(texts);
        built.Texts = texts;
        canvasGo.SetActive(true);
        return built;
    }

    static clsAudio SoundRecords() => Sounds.SoundRecords.ButtonClick();

    // ------------------------------------------------------------------ the revive offer

    static GameObject BuildOffer(UiKit kit, Transform root, GameObject? logTemplate, Built built, GameObject runEnd)
    {
        var offerRt = UiKit.Fill(root, OfferName);
        var offerGo = offerRt.gameObject;
        // Stays inactive when Build ends; activating this root is what opens the offer, and
        // PlayOnEnable on it reacts to that.
        offerGo.SetActive(false);
        offerGo.AddComponent<ModalPanel>();
        offerGo.AddComponent<PlayOnEnable>().Sound = ScreenSounds.OfferOpens();
        UiKit.Veil(offerRt, "Veil", Veil);
        var offer = offerGo.AddComponent<ReviewUI>();
        offer.log = logTemplate;
        offer.ReviewRoot = offerGo;

        // Centred on the reference width: 360 + 560 + 360 = 1280.
        var panel = kit.Panel(offerRt, "Panel", 360f, 110f, 560f, 540f, PanelBlue, 34f, PanelEdge);
        var ribbon = UiKit.At(panel, "Ribbon", 70f, -34f, 420f, 78f);
        // Later siblings are drawn over earlier ones, so the order must stay shadow, outline,
        // face. The outline reaches 3 units past the face, which is why its radius is 33 against
        // 30.
        kit.Rounded(ribbon, new Color(0f, 0f, 0f, 0.25f), 30f, -3f, 0f, 7f, "Shadow");
        kit.Rounded(ribbon, Orange.Darker(0.35f), 33f, -3f, 0f, 0f, "Outline");
        kit.Rounded(ribbon, Orange, 30f, 0f, 0f, 0f, "Face");
        kit.Caption(ribbon, "Title", "Revive.Title", 16f, 6f, 388f, 64f, 44, Color.white);

        // the ring and the revive button inside it
        var ringZone = UiKit.Centred(panel, "RingZone", 0f, -60f, 290f, 290f);
        var back = UiKit.Icon(ringZone, "RingBack", UiArt.RingSprite(), 0f, 0f, 290f, new Color(0f, 0f, 0.1f, 0.35f));
        back.preserveAspect = false;
        var ringImage = UiKit.Icon(ringZone, "ForGround", UiArt.RingSprite(), 0f, 0f, 290f, Color.FromHex("#8CFF5A"));
        // A radial fill from the top, clockwise like a clock hand; fillAmount goes from 0 for
        // empty to 1 for the full circle.
        ringImage.type = Image.Type.Filled;
        ringImage.fillMethod = Image.FillMethod.Radial360;
        ringImage.fillOrigin = (int)Image.Origin360.Top;
        ringImage.fillClockwise = true;
        ringImage.fillAmount = 0f;
        var ring = ringImage.gameObject.AddComponent<MyProgress>();
        ring.MyRoot = offerGo;
        ring.GameOverRoot = runEnd;
        // Holds the run-end screen for now, because the gift screen is built later; Build then
        // sets the real one.
        ring.GiftRoot = runEnd;
        offer.ForGround = ringImage.gameObject;
        offer.MP = ring;

        // A 214 disc inside the 290 ring leaves a band of 38 units in which the countdown shows.
        var revive = kit.RoundButton(ringZone, "ReviveButton", 0f, 0f, 214f, Green, UiArt.Key(), offer.ReviewNow,
            KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter);
        var reviveRt = (RectTransform)revive.transform;
        // Found by the name the kit gives it; if there is no such child, this adjustment is
        // skipped and the button still works.
        var icon = reviveRt.Find("Icon");
        if (icon)
        {
            var iconRt = (RectTransform)icon!;
            // Set directly on the RectTransform, so here positive y is up, unlike in Centred: the
            // key moves up and left to make room for the number beside it.
            iconRt.anchoredPosition = new Vector2(-36f, 20f);
            iconRt.sizeDelta = new Vector2(90f, 90f);
        }
        offer.KeyNeeded = kit.Label(reviveRt, "KeyNeeded", null, "1", 122f, 50f, 84f, 70f, 60, Color.white, TextAnchor.MiddleLeft);
        kit.Caption(reviveRt, "Caption", "Revive.Button", 22f, 122f, 170f, 44f, 30, Color.white);
        // Upper right of the button: 78 across and 78 up is about 110 from the centre, close to
        // the disc's radius of 107, so the badge straddles the rim.
        var badge = UiKit.Centred(reviveRt, "VideoBadge", 78f, -78f, 64f, 64f);
        UiKit.Icon(badge, "Back", kit.DiscSprite, 0f, 0f, 70f, Red.Darker(0.4f));
        UiKit.Icon(badge, "Face", kit.DiscSprite, 0f, 0f, 64f, Red);
        UiKit.Icon(badge, "Camera", UiArt.Video(), 0f, 0f, 40f);
        offer.BuyButton = revive.gameObject;

        // the keys owned
        var owned = UiKit.At(panel, "Owned", 110f, 376f, 340f, 60f);
        kit.Rounded(owned, new Color(0.02f, 0.05f, 0.2f, 0.45f), 30f, 0f, 0f, 0f, "Back");
        kit.Caption(owned, "Caption", "Revive.YourKeys", 18f, 4f, 190f, 52f, 26, SoftBlue, TextAnchor.MiddleLeft);
        UiKit.Icon(owned, "Key", UiArt.Key(), 70f, 0f, 64f);
        offer.RemainingUI = kit.Label(owned, "RemainingUI", null, "0", 246f, 2f, 80f, 56f, 40, Color.white, TextAnchor.MiddleRight);

        // leave the offer: on to the run's end, or home
        kit.Button(panel, "NoThanks", 160f, 452f, 300f, 64f, Grey, "Revive.NoThanks", null, ring.CloseTimer, KeyCode.Escape, KeyCode.Backspace);
        kit.RoundButton(panel, "Home", -180f, 214f, 76f, Orange, UiArt.Home(), offer.LoadMainMenue, KeyCode.H);

        // A child of the offer, so it disappears with it, and created last, so it covers the
        // revive panel.
        offer.BuyButtonsRoot = BuildBuyPanel(kit, offerRt, offer);
        built.Offer = offer;
        built.Ring = ring;
        return offerGo;
    }

    /// <summary>The buy-lives panel: what the player needs, and the place of the key packs.</summary>
    static GameObject BuildBuyPanel(UiKit kit, RectTransform offerRt, ReviewUI offer)
    {
        var buyRt = UiKit.Fill(offerRt, "BuyButtonsRoot");
        var buy = buyRt.gameObject;
        buy.AddComponent<ModalPanel>();
        UiKit.Veil(buyRt, "Veil", new Color(0f, 0f, 0.05f, 0.55f));
        var panel = kit.Panel(buyRt, "Panel", 330f, 150f, 620f, 430f, PanelBlue, 34f, PanelEdge);
        var ribbon = UiKit.At(panel, "Ribbon", 60f, -34f, 500f, 78f);
        kit.Rounded(ribbon, Red.Darker(0.35f), 33f, -3f, 0f, 0f, "Outline");
        kit.Rounded(ribbon, Red, 30f, 0f, 0f, 0f, "Face");
        kit.Caption(ribbon, "Title", "Buy.Title", 16f, 6f, 468f, 64f, 40, Color.white);
        UiKit.Icon(panel, "Glow", UiArt.Glow(), 0f, -50f, 300f, Yellow.Alpha(0.55f));
        UiKit.Icon(panel, "KeyBig", UiArt.Key(), 0f, -50f, 190f);
        kit.Caption(panel, "Body", "Buy.Body", 50f, 250f, 520f, 90f, 30, Color.white, TextAnchor.MiddleCenter, bold: false);
        // the key packs of the lives shop
        ShopScreens.BuyPanelPacks(kit, UiKit.At(panel, "Packs", 40f, 340f, 540f, 70f), null);
        // These keys are also bound to the revive and refusal buttons underneath, so check both
        // panels when changing one.
        kit.RoundButton(panel, "Close", 290f, -195f, 78f, Red, UiArt.Close(), offer.CloseMoreLives,
            KeyCode.Escape, KeyCode.Return, KeyCode.Space, KeyCode.Backspace);
        // Starts hidden, so the offer opens on the revive panel alone.
        buy.SetActive(false);
        return buy;
    }

    // ------------------------------------------------------------------ the run-end screen

    static GameObject BuildRunEnd(UiKit kit, Transform root, GameObject? logTemplate, Built built)
    {
        var endRt = UiKit.Fill(root, RunEndName);
        var endGo = endRt.gameObject;
        endGo.SetActive(false);
        endGo.AddComponent<ModalPanel>();
        var sound = endGo.AddComponent<PlayOnEnable>();
        sound.Sound = ScreenSounds.RunOver();
        sound.WonSound = ScreenSounds.LevelWon();
        UiKit.Veil(endRt, "Veil", Veil);
        var screen = endGo.AddComponent<UIGameOver>();
        screen.log = logTemplate;

        // titles: "game over" (with the home button of endless runs and lost levels), "level complete"
        var lost = UiKit.Fill(endRt, "HomeInfinifty");
        Banner(kit, lost, "End.GameOver", Red, 370f, 540f);
        var won = UiKit.Fill(endRt, "LevelComplated");
        Banner(kit, won, "End.LevelComplete", Green, 330f, 620f);
        // The won banner ends at 330 + 620 = 950, so the badge starts 10 to its right.
        var levelBadge = UiKit.At(won, "LevelBadge", 960f, 14f, 150f, 110f);
        kit.Rounded(levelBadge, Yellow.Darker(0.45f), 29f, -3f, 0f, 0f, "Outline");
        kit.Rounded(levelBadge, Yellow, 26f, 0f, 0f, 0f, "Face");
        kit.Caption(levelBadge, "Caption", "End.Level", 8f, 6f, 134f, 32f, 24, Ink, shadow: false);
        screen.LevelNo = kit.Label(levelBadge, "LevelNo", null, "1", 8f, 36f, 134f, 66f, 56, Ink, shadow: false);
        screen.HomeInfinifty = lost.gameObject;
        screen.LevelComplated = won.gameObject;

        // the result panel
        var result = kit.Panel(endRt, "Result", 110f, 150f, 560f, 332f, PanelBlue, 30f, PanelEdge);
        kit.Caption(result, "DistanceCaption", "End.Distance", 20f, 14f, 520f, 40f, 30, SoftBlue);
        screen.CurrentScore = kit.Label(result, "CurrentScore", null, "0", 20f, 50f, 380f, 110f, 100, Color.white, TextAnchor.MiddleRight);
        kit.Caption(result, "Unit", "End.Metres", 408f, 88f, 80f, 60f, 48, SoftBlue, TextAnchor.MiddleLeft);
        var line = UiKit.At(result, "Line", 30f, 170f, 500f, 3f);
        line.gameObject.AddComponent<Image>().color = PanelEdge.Alpha(0.6f);
        // The three rows are 46 high and start 48 apart; the last one ends at 322 of the panel's
        // 332.
        screen.BestScore = Row(kit, result, "Best", UiArt.Trophy(), "End.Best", 180f);
        screen.CoinsEarn = Row(kit, result, "Coins", UiArt.Coin(), "End.Coins", 228f);
        screen.TotalCoins = Row(kit, result, "Total", UiArt.Coin(), "End.Total", 276f);

        // the card on the right: the special ride for the next run, or the plain fill
        var card = kit.Panel(endRt, "Card", 700f, 150f, 470f, 332f, Cream, 30f, Color.FromHex("#C9A46A"));
        BuildRideCard(kit, card, screen);
        // Lies over the same area as the ride card, and both start hidden, so UIGameOver has to
        // show no more than one of them.
        var fill = UiKit.Fill(card, "NormalFill");
        UiKit.Icon(fill, "Glow", UiArt.Glow(), 0f, -30f, 300f, Yellow.Alpha(0.6f));
        UiKit.Icon(fill, "Trophy", UiArt.Trophy(), 0f, -30f, 200f);
        kit.Caption(fill, "Text", "End.KeepRunning", 20f, 236f, 430f, 80f, 34, Ink, shadow: false);
        fill.gameObject.SetActive(false);
        screen.NormalFill = fill.gameObject;
        // the cat and car offers of the shops go on the card
        screen.RootCharacters = Hidden(UiKit.Fill(card, "RootCharacters"));
        screen.RootCars = Hidden(UiKit.Fill(card, "RootCars"));
        ShopScreens.Offers(kit, root, screen);

        // the chest row (its slots come with the reward screens)
        var chests = UiKit.At(endRt, "ChestRow", 110f, 496f, 1060f, 86f);
        kit.Rounded(chests, new Color(0.02f, 0.05f, 0.2f, 0.55f), 24f, 0f, 0f, 0f, "Back");
        kit.Caption(chests, "Caption", "End.Chests", 14f, 8f, 170f, 70f, 28, Yellow, TextAnchor.MiddleLeft);
        built.ChestRow = chests;

        // the buttons
        screen.PlayButton = Hidden(BigButton(kit, endRt, "PlayButton", 440f, 400f, "End.PlayAgain", UiArt.Replay(), screen.RestartGame,
            UIGameOver.RestartObjectName, screen, KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter));
        screen.ReolayButton2 = Hidden(BigButton(kit, endRt, "ReolayButton2", 440f, 400f, "End.Retry", UiArt.Replay(), screen.RestartGame,
            UIGameOver.RestartObjectName, screen, KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter));
        screen.PlayNextLevel = Hidden(BigButton(kit, endRt, "PlayNextLevel", 580f, 420f, "End.Next", UiArt.Next(), screen.PlayNextLevels,
            UIGameOver.NextLevelObjectName, screen, KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter));
        // Spans 310 to 550, so it fits beside PlayNextLevel, which starts at 580, but would
        // overlap the two buttons that start at 440. It has no countdown and its own key.
        screen.ReplayButton = Hidden(kit.Button(endRt, "ReplayButton", 310f, 606f, 240f, 84f, Orange, "End.Replay", UiArt.Replay(),
            screen.RestartGame, KeyCode.R).gameObject);
        // Inside the lost group, so it needs no switching of its own. HomeLevel below holds a twin
        // at the same place and with the same keys, which can be shown without that title.
        kit.RoundButton(lost, "Home", -470f, 288f, 92f, Orange, UiArt.Home(), screen.MainMenue, KeyCode.Escape, KeyCode.Backspace, KeyCode.H);
        var homeLevel = UiKit.Fill(endRt, "HomeLevel");
        kit.RoundButton(homeLevel, "Home", -470f, 288f, 92f, Orange, UiArt.Home(), screen.MainMenue, KeyCode.Escape, KeyCode.Backspace, KeyCode.H);
        screen.HomeLevel = Hidden(homeLevel);
        Hidden(lost);
        Hidden(won);

        built.RunEnd = screen;
        return endGo;
    }

    static GameObject Hidden(RectTransform rt) => Hidden(rt.gameObject);

    /// <summary>
    /// Returns the object, so that a caller can hide it and store it in one expression.
    /// </summary>
    static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The light strip and the title follow the width: for 540 the strip is 520 wide and the title
    /// 492.
    /// </summary>
    static void Banner(UiKit kit, RectTransform parent, string key, Color face, float left, float width)
    {
        var ribbon = UiKit.At(parent, "Banner", left, 30f, width, 96f);
        kit.Rounded(ribbon, new Color(0f, 0f, 0f, 0.3f), 40f, -4f, 0f, 9f, "Shadow");
        kit.Rounded(ribbon, face.Darker(0.4f), 43f, -3f, 0f, 0f, "Outline");
        kit.Rounded(ribbon, face, 40f, 0f, 0f, 0f, "Face");
        kit.Rounded(UiKit.At(ribbon, "LightZone", 10f, 6f, width - 20f, 40f), new Color(1f, 1f, 1f, 0.14f), 20f, 0f, 0f, 0f, "Light");
        kit.Caption(ribbon, "Title", key, 24f, 8f, width - 48f, 80f, 60, Color.white);
    }

    /// <summary>
    /// Returns the value's text for the caller to keep. The icon's centre at -226 in a row of 500
    /// puts it at 0 to 48 from the left, just before the caption at 56.
    /// </summary>
    static Text Row(UiKit kit, RectTransform panel, string name, Sprite icon, string key, float top)
    {
        var row = UiKit.At(panel, name, 30f, top, 500f, 46f);
        UiKit.Icon(row, "Icon", icon, -226f, 0f, 48f);
        kit.Caption(row, "Caption", key, 56f, 2f, 220f, 42f, 28, SoftBlue, TextAnchor.MiddleLeft);
        return kit.Label(row, "Value", null, "0", 250f, 0f, 250f, 46f, 38, Color.white, TextAnchor.MiddleRight);
    }

    /// <summary>A big green button with a caption, an icon and, at its right end, the countdown (named as given).</summary>
    static RectTransform BigButton(UiKit kit, RectTransform parent, string name, float left, float width, string key, Sprite icon,
        Action onClick, string countdownName, UIGameOver screen, params KeyCode[] keys)
    {
        var button = kit.Button(parent, name, left, 598f, width, 96f, Green, key, icon, onClick, keys);
        var rt = (RectTransform)button.transform;
        var caption = rt.Find("Caption");
        // Takes 84 units from the caption's width to keep its text off the countdown at the right
        // end.
        if (caption) ((RectTransform)caption!).sizeDelta += new Vector2(-84f, 0f);
        // For a width of 400 the centre lies 148 right of the middle, so the 70 wide number ends
        // 17 units before the edge. The object's name comes from a UIGameOver constant and should
        // stay tied to it.
        var count = UiKit.Centred(rt, countdownName, width / 2f - 52f, -2f, 70f, 70f);
        var number = count.gameObject.AddComponent<Text>();
        // A starting value that matches the 10 seconds of the ride offer's ring; change the two
        // together.
        number.text = "10";
        number.fontSize = 40;
        number.fontStyle = FontStyle.Bold;
        number.color = Color.white;
        number.alignment = TextAnchor.MiddleCenter;
        // Lets a wide number run past its box instead of wrapping onto a second line.
        number.horizontalOverflow = HorizontalWrapMode.Overflow;
        number.raycastTarget = false;
        UiKit.Icon(count, "Ring", UiArt.RingSprite(), 0f, 0f, 76f, new Color(1f, 1f, 1f, 0.8f));
        var countdown = count.gameObject.AddComponent<CountDownPlayAgain>();
        countdown.text = number;
        countdown.myUIGameOver = screen.gameObject;
        return rt;
    }

    static void BuildRideCard(UiKit kit, RectTransform card, UIGameOver screen)
    {
        var ride = UiKit.Fill(card, "SpacailItemRoot");
        kit.Caption(ride, "Title", "End.FreeRide", 20f, 14f, 430f, 50f, 40, Color.FromHex("#E8395A"), shadow: false);
        UiKit.Icon(ride, "Rays", UiArt.Rays(), 0f, -22f, 290f, Yellow.Alpha(0.8f));
        var gifts = ride.gameObject.AddComponent<MyRandomGifts>();
        // Indexed by ride, so it needs at least MenuKeys.SpecialRideCount entries, or the loop
        // fails with an index out of range. The first five rides share one caption; index 5 is the
        // pig.
        string[] names = ["Ride.Board", "Ride.Board", "Ride.Board", "Ride.Board", "Ride.Board", "Ride.Pig", "Ride.Sheep", "Ride.Pony", "Ride.Dragon"];
        for (int i = 0; i < MenuKeys.SpecialRideCount; i++)
        {
            // Object names count from 1 while HoverBordID counts from 0: the pig is "Ride6" with
            // ID 5.
            var entry = UiKit.Fill(ride, "Ride" + (i + 1));
            UiKit.Icon(entry, "Picture", UiArt.Ride(i), 0f, -22f, 170f);
            kit.Caption(entry, "Name", names[i], 20f, 236f, 430f, 40f, 30, Ink, shadow: false);
            // The pictures lie on top of each other, so they all start hidden and MyRandomGifts
            // gets the list to choose from.
            entry.gameObject.SetActive(false);
            gifts.HoverBord.Add(new clsHoverBord { HoverBordID = i, HoverBord = entry.gameObject });
        }
        kit.Caption(ride, "Hint", "End.FreeRideHint", 20f, 276f, 430f, 44f, 24, Grey, bold: false, shadow: false);
        // the offer's ring: while it fills, a replay starts on the ride; stopping the countdown keeps the offer
        var ringHolder = UiKit.Centred(ride, "OfferRing", 190f, -130f, 64f, 64f);
        UiKit.Icon(ringHolder, "Back", UiArt.RingSprite(), 0f, 0f, 64f, new Color(0f, 0f, 0.1f, 0.2f)).preserveAspect = false;
        var ring = UiKit.Icon(ringHolder, "Fill", UiArt.RingSprite(), 0f, 0f, 64f, Orange);
        ring.preserveAspect = false;
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillAmount = 0f;
        var offerRing = ring.gameObject.AddComponent<SpacailGiftProgresstion>();
        // In step with the "10" that BigButton writes on the countdown buttons.
        offerRing.time = 10f;
        offerRing.FillImage = ring;
        ride.gameObject.SetActive(false);
        screen.SpacailItemRoot = ride.gameObject;
    }

    // ------------------------------------------------------------------ the confirmation box

    static void BuildBox(UiKit kit, Transform root, Built built)
    {
        var holder = UiKit.Fill(root, BoxName);
        // The component sits on the holder, which stays active, while the visible part is the
        // child Root. Were it on Root, hiding the box would switch the component off too.
        var box = holder.gameObject.AddComponent<PurchaseConformation>();
        var boxRoot = UiKit.Fill(holder, "Root");
        boxRoot.gameObject.AddComponent<ModalPanel>();
        UiKit.Veil(boxRoot, "Veil", new Color(0f, 0f, 0.05f, 0.6f));
        var panel = kit.Panel(boxRoot, "Panel", 340f, 200f, 600f, 320f, PanelBlue, 30f, PanelEdge);
        box.Message = kit.Label(panel, "Message", null, "", 40f, 40f, 520f, 150f, 34, Color.white, TextAnchor.MiddleCenter, bold: false);
        kit.Button(panel, "Ok", 180f, 214f, 240f, 78f, Green, "Box.Ok", null, box.Close, KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter);
        box.Root = boxRoot.gameObject;
        // Hides the veil and panel but not the holder, so the box can be opened later through
        // box.Root.
        boxRoot.gameObject.SetActive(false);
        built.Box = box;
    }
}
