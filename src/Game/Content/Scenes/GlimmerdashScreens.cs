/*
 * Builds the whole canvas of the race in code and hands back the parts that other code needs.
 * Build makes the canvas and then its layers from back to front: veil, HUD, popup, menu screens,
 * fade panel. Later siblings draw over earlier ones, so the order of calls is also the order of
 * the layers. The Build… helpers write their results into the shared Built object, and the HUD
 * must be there before the menu system takes it from b.Hud. Presses and keys go to the race
 * manager, the scene loader or the store's own components; object names matter, because parts are
 * looked up by name.
 */
using CityCat.Game.Content.Screens;
using K = CityCat.Game.RaceTexts.Key;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The water race's screens on one canvas laid out for 1280 × 720 and scaled with the screen: the menu blur's veil
/// under everything, the HUD (distance, record, continues and the pause button), the info popup with its picture and
/// countdown bar, the four screens "MainMenu", "PauseMenu", "RestartMenu" and "StoreMenu" with their buttons and
/// keys, and the fade panel "ScreenFade" over all of it. Captions come in the system language (<see cref="RaceTexts"/>).
/// </summary>
public static class GlimmerdashScreens
{
    public static readonly Color Sea = Color.FromHex("#0E3B66"), Foam = Color.FromHex("#EAF6FF"), Gold = Color.FromHex("#FFC83D");
    /// <summary>
    /// One colour per kind of action on each screen: green starts, resumes or restarts, violet
    /// opens the store, blue leads back, orange is for continue and the pause button.
    /// </summary>
    public static readonly Color StartColour = Color.FromHex("#35B24A"), StoreColour = Color.FromHex("#8E5BE8"),
        BackColour = Color.FromHex("#2F7FE0"), ContinueColour = Color.FromHex("#FF8A1E");

    /// <summary>
    /// The references gathered while building. The fields start as null despite their types and are
    /// complete only when Build returns, so the helpers must not read one that a later step fills.
    /// </summary>
    public sealed class Built
    {
        public GameObject Canvas = null!;
        public QMTRMenuSystem Menus = null!;
        public QMTRHUD Hud = null!;
        public QMTRInfoPopup Popup = null!;
        public CanvasGroup Fade = null!;
        public ScreenBlurEffect Blur = null!;
        public Text ContinueText = null!;
        public Button Start = null!, Store = null!, Back = null!, Resume = null!, PauseToMenu = null!, Continue = null!,
            Restart = null!, RestartStore = null!, RestartToMenu = null!, StoreBack = null!, Pause = null!;
        public GameObject ContinueButton = null!;
    }

    /// <summary>
    /// The race manager must exist before this call, because the button handlers are taken from it
    /// here; wayBack is used only when the back button is pressed.
    /// </summary>
    public static Built Build(QMTRGameSpaceRacerManager race, LoadScene wayBack, List<Sprite> popupPictures, List<ShopEntry> shop)
    {
        var b = new Built();
        // Read once, so the captions looked up in one build share a language. A later change of
        // language does not reach labels that are already made.
        string lang = RaceTexts.LanguageCode;
        string T(K key) => RaceTexts.Get(key, lang);
        var kit = new UiKit(new clsAudio());

        var canvasGo = new GameObject("RaceCanvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        // Weighs width and height equally. At 1280 × 720 the scale is 1, at 2560 × 1440 it is 2,
        // and other aspect ratios fall between the two ratios.
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        b.Canvas = canvasGo;
        var root = canvasGo.transform;

        // the menu blur: a soft veil over the water while a menu is up
        var veilRt = UiKit.Fill(root, "MenuBlur");
        var veil = veilRt.gameObject.AddComponent<Image>();
        veil.color = new Color(0.03f, 0.12f, 0.24f, 0.42f);
        // The veil fills the canvas but is only decoration, so it must not catch the pointer.
        veil.raycastTarget = false;
        b.Blur = veilRt.gameObject.AddComponent<ScreenBlurEffect>();
        b.Blur.veil = veil;

        BuildHud(kit, root, b, race, T);
        BuildPopup(kit, root, b, race, popupPictures);

        // the menu system and its screens
        var menusGo = UiKit.Fill(root, "Menus");
        var menus = menusGo.gameObject.AddComponent<QMTRMenuSystem>();
        menus.hud = b.Hud;
        b.Menus = menus;

        var main = Screen(menusGo, "MainMenu");
        // Left, top, width and height in canvas units. The panel is centred: (1280 - 600) / 2 =
        // 340 and (720 - 480) / 2 = 120. Its children count from the panel's own corner.
        var panel = kit.Panel(main, "Panel", 340, 120, 600, 480, Sea.Alpha(0.9f), 34f, Foam);
        kit.Label(panel, "Title", null, Glimmerdash.SceneName, 20, 26, 560, 96, 76, Gold);
        kit.Label(panel, "Tagline", null, T(K.Tagline), 30, 122, 540, 40, 24, Foam, bold: false);
        b.Start = Button(kit, panel, "StartButton", 150, 184, 300, 92, StartColour, T(K.Start), UiArt.Play(), race.OnStartGamePressed, KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter);
        b.Store = Button(kit, panel, "StoreButton", 60, 298, 230, 74, StoreColour, T(K.Store), UiArt.Coin(), race.OnShowStorePressed, KeyCode.S);
        // Leaves the race scene altogether, so the handler goes to the scene loader rather than
        // the race manager, and it plays the press sound itself.
        b.Back = Button(kit, panel, "BackButton", 310, 298, 230, 74, BackColour, T(K.Back), UiArt.Home(), () =>
        {
            QMTRSoundManager.PlaySfx("ButtonPress");
            wayBack.LoadMainmenue();
        }, KeyCode.Escape, KeyCode.Backspace);
        kit.Label(panel, "Keys", null, T(K.Keys), 20, 400, 560, 44, 20, Foam.Alpha(0.85f), bold: false, shadow: false);
        Main(main, b.Start);

        var pause = Screen(menusGo, "PauseMenu");
        UiKit.Veil(pause, "Shade", new Color(0f, 0.05f, 0.12f, 0.5f));
        var pp = kit.Panel(pause, "Panel", 420, 190, 440, 340, Sea.Alpha(0.92f), 30f, Foam);
        kit.Label(pp, "Title", null, T(K.Paused), 20, 24, 400, 80, 60, Gold);
        b.Resume = Button(kit, pp, "ResumeButton", 70, 120, 300, 86, StartColour, T(K.Resume), UiArt.Play(), race.ResumeGame, KeyCode.Escape, KeyCode.Return, KeyCode.Space);
        // The pause is ended first and only then is the main menu asked for; both happen within
        // one press.
        b.PauseToMenu = Button(kit, pp, "MainMenuButton", 70, 226, 300, 74, BackColour, T(K.MainMenu), UiArt.Home(), () =>
        {
            race.ResumeGame();
            race.OnShowMainMenu();
        }, KeyCode.M);
        Main(pause, b.Resume);

        var restart = Screen<QMTRRestartMenu>(menusGo, "RestartMenu");
        var rp = kit.Panel(restart, "Panel", 320, 80, 640, 560, Sea.Alpha(0.92f), 34f, Foam);
        kit.Label(rp, "Title", null, T(K.Crashed), 20, 20, 600, 80, 62, Gold);
        // the numbers, in screen children laid over the panel: the normal panel or the new-record panel, and the credits
        var normal = UiKit.At(restart, "NormalScreen", 320, 80, 640, 560);
        normal.gameObject.AddComponent<CanvasGroup>();
        Row(kit, normal, "Distance", "DistanceMeters", T(K.Distance), 110);
        Row(kit, normal, "Record", "RecordMeters", T(K.Record), 164);
        var fresh = UiKit.At(restart, "NewRecordScreen", 320, 80, 640, 560);
        // Starts invisible because it fills the same band as the normal rows; showing both at once
        // would print the texts over each other.
        fresh.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        UiKit.Icon(fresh, "Trophy", UiArt.Trophy(), -200, -165, 64);
        kit.Label(fresh, "Caption", null, T(K.NewRecord), 110, 110, 420, 50, 36, Gold);
        kit.Label(fresh, "NewRecordMeters", null, "0m", 170, 160, 300, 58, 52, Color.white, shadow: false);
        // Placed in screen coordinates: 400 - 320 = 80 and 298 - 80 = 218 inside the panel. It
        // ends at 268, above the continue button at 290.
        var credits = UiKit.At(restart, "Credits", 400, 298, 480, 50);
        kit.Label(credits, "Caption", null, T(K.Credits), 0, 0, 260, 50, 30, Foam, TextAnchor.MiddleLeft, bold: false);
        // A direct child of the screen, not of "Credits". Its right edge, 660 + 220 = 880, matches
        // the end of that row, 400 + 480.
        kit.Label(restart, "CreditScore", null, "+0", 660, 298, 220, 50, 36, Gold, TextAnchor.MiddleRight, shadow: false);
        b.Continue = Button(kit, rp, "ContinueButton", 150, 290, 340, 86, ContinueColour, "1x Continue", UiArt.Video(), race.OnContinuePressed, KeyCode.C, KeyCode.Return);
        b.ContinueButton = b.Continue.gameObject;
        // Relies on the label "Caption" made by the Button helper having a child "Text". Renaming
        // either makes Find return null and this line throw. The reference lets other code replace
        // the starting caption "1x Continue".
        b.ContinueText = b.Continue.transform.Find("Caption/Text")!.GetComponent<Text>();
        menus.ContinueButton = b.ContinueButton;
        b.Restart = Button(kit, rp, "RestartButton", 40, 396, 270, 74, StartColour, T(K.Restart), UiArt.Replay(), race.OnReStartGamePressed, KeyCode.R, KeyCode.Space);
        b.RestartStore = Button(kit, rp, "StoreButton", 330, 396, 270, 74, StoreColour, T(K.Store), UiArt.Coin(), race.OnShowStorePressed, KeyCode.S);
        b.RestartToMenu = Button(kit, rp, "MainMenuButton", 185, 480, 270, 62, BackColour, T(K.MainMenu), UiArt.Home(), race.OnShowMainMenu, KeyCode.M, KeyCode.Escape);
        Main(restart, b.Restart);

        var store = Screen<QMTRStoreMenu>(menusGo, "StoreMenu");
        // The component was added by Screen one line above; it is needed here because the back
        // button calls its ExitStore.
        var storeMenu = store.GetComponent<QMTRStoreMenu>();
        var sp = kit.Panel(store, "Panel", 260, 30, 760, 660, Sea.Alpha(0.94f), 34f, Foam);
        kit.Label(sp, "Title", null, T(K.Store), 20, 14, 400, 70, 56, Gold, TextAnchor.MiddleLeft);
        // Icon offsets count from the parent's centre: 760 / 2 + 140 = 520, so the 54 wide coin
        // ends at 547, just left of the number at 560.
        UiKit.Icon(sp, "CreditIcon", UiArt.Coin(), 140, -284, 54);
        kit.Label(sp, "CreditText", null, "0", 560, 20, 180, 60, 46, Foam, TextAnchor.MiddleLeft, shadow: false);
        // Rows run downward in list order. Five fit above the key hints: the fifth ends at 96 + 4
        // * 84 + 74 = 506 and the hints start at 520.
        for (int i = 0; i < shop.Count; i++)
            StoreRow(kit, sp, shop[i], i, T);
        Templates.CrossPromotionObjects.AddShopSpot(sp, 636, 560, 86); // one of the maker's other apps, beside the back button
        kit.Label(sp, "Keys", null, T(K.StoreKeys), 30, 520, 700, 36, 20, Foam.Alpha(0.85f), bold: false, shadow: false);
        b.StoreBack = Button(kit, sp, "BackButton", 230, 566, 300, 74, BackColour, T(K.Back), UiArt.Close(), storeMenu.ExitStore,
            KeyCode.Escape, KeyCode.Backspace, KeyCode.Return);
        Main(store, b.StoreBack);

        // the fade panel, over everything
        var fadeRt = UiKit.Fill(root, QMTRGameSpaceRacerManager.FadeObjectName);
        var black = fadeRt.gameObject.AddComponent<Image>();
        black.color = Color.FromHex("#04101E");
        b.Fade = fadeRt.gameObject.AddComponent<CanvasGroup>();
        // Starts opaque, so the scene opens dark until the alpha is lowered by the code that runs
        // the fade.
        b.Fade.alpha = 1f;
        return b;
    }

    static RectTransform Screen(Transform parent, string name) => Screen<QMTRMenuScreen>(parent, name);

    /// <summary>
    /// Makes a full-size screen. The group is added before the component, so it is already there
    /// when the component starts up. The constraint lets Main find any screen through the base
    /// type.
    /// </summary>
    static RectTransform Screen<TScreen>(Transform parent, string name) where TScreen : QMTRMenuScreen
    {
        var rt = UiKit.Fill(parent, name);
        rt.gameObject.AddComponent<CanvasGroup>();
        rt.gameObject.AddComponent<TScreen>();
        return rt;
    }

    /// <summary>A store item: its template, the row's icon with its tint and caption, and for a skin the trim colour
    /// ringed around the icon (so a pale boat still shows on the pale row).</summary>
    public sealed record ShopEntry(GameObject Template, bool Skin, Sprite Icon, Color Tint, K Caption, Color? Ring = null);

    /// <summary>
    /// Indexed by the row's place in the shop list, so reordering the list also changes which item
    /// a digit presses.
    /// </summary>
    static readonly KeyCode[] RowKeys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6];

    /// <summary>A store row: the whole row is the button; its labels "StatusText", "CostText", "CostNumber" and the
    /// overlay "DisabledOverlay" are kept up to date by the row's component.</summary>
    static void StoreRow(UiKit kit, RectTransform panel, ShopEntry entry, int index, Func<K, string> text)
    {
        // Row numbers shown to the player start at 1. Index 2 gives "Row3", top 96 + 2 * 84 = 264,
        // the caption number 3 and the key Alpha3.
        var rowRt = UiKit.At(panel, "Row" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30, 96 + index * 84, 700, 74);
        // The component comes first because the button needs its OnPressed. Its template and
        // labels are set only afterwards, so it must not expect them at the moment it is added.
        QMTRShopMenuItem row = entry.Skin ? rowRt.gameObject.AddComponent<QMTRShipSkinMenuItem>() : rowRt.gameObject.AddComponent<QMTRShopMenuItem>();
        row.itemTemplate = entry.Template;
        var button = kit.Button(rowRt, "Button", 0, 0, 700, 74, Foam, null, null, row.OnPressed);
        var face = button.transform;
        // Matches only when a ring colour was given. The ring is the same sprite at 56 behind the
        // icon at 42, which leaves a rim of about 7 on each side.
        if (entry.Ring is Color ring)
        {
            UiKit.Icon(face, "IconRing", entry.Icon, -310, 0, 56, ring);
            UiKit.Icon(face, "Icon", entry.Icon, -310, 0, 42, entry.Tint);
        }
        else UiKit.Icon(face, "Icon", entry.Icon, -310, 0, 54, entry.Tint);
        kit.Label(face, "Name", null, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "  " + text(entry.Caption),
            76, 6, 300, 60, 28, Sea, TextAnchor.MiddleLeft, shadow: false);
        // Made after the button and before the status and cost labels, so it dims the icon and
        // name while those labels stay readable on top.
        var overlay = UiKit.At(rowRt, "DisabledOverlay", 0, 0, 700, 74);
        kit.Rounded(overlay, new Color(0.05f, 0.08f, 0.14f, 0.6f), 30f, 0f, 0f, 0f, "Shade");
        kit.Label(rowRt, "StatusText", null, QMTRShopMenuItem.Purchase, 370, 6, 320, 32, 24, QMTRShopMenuItem.greenText, TextAnchor.MiddleRight, shadow: false);
        kit.Label(rowRt, "CostText", null, text(K.Cost), 370, 38, 200, 30, 20, QMTRShopMenuItem.greyText, TextAnchor.MiddleRight, bold: false, shadow: false);
        kit.Label(rowRt, "CostNumber", null, "0", 580, 38, 110, 30, 22, QMTRShopMenuItem.greyText, TextAnchor.MiddleRight, shadow: false);
        var key = rowRt.gameObject.AddComponent<RaceKey>();
        key.button = button;
        // Rows beyond the sixth get no key and can still be pressed with the mouse.
        if (index < RowKeys.Length) key.keys.Add(RowKeys[index]);
    }

    /// <summary>
    /// Sets the button the screen treats as its default. The screen must come from one of the
    /// Screen helpers, otherwise GetComponent finds nothing.
    /// </summary>
    static void Main(RectTransform screen, Button button) => screen.GetComponent<QMTRMenuScreen>().defaultUIItem = button.gameObject;

    /// <summary>
    /// The caption sits in a row object of its own, while the value is right-aligned to the same
    /// edge: 80 + 480 = 340 + 220 = 560.
    /// </summary>
    static void Row(UiKit kit, RectTransform parent, string name, string valueName, string caption, float top)
    {
        var row = UiKit.At(parent, name, 80, top, 480, 50);
        kit.Label(row, "Caption", null, caption, 0, 0, 260, 50, 30, Foam, TextAnchor.MiddleLeft, bold: false);
        // the value is a direct child of the panel the screen finds it by
        kit.Label(parent, valueName, null, "0m", 340, top, 220, 50, 36, Gold, TextAnchor.MiddleRight, shadow: false);
    }

    /// <summary>A button with an icon and a caption, pressed by the mouse or one of <paramref name="keys"/>.</summary>
    static Button Button(UiKit kit, Transform parent, string name, float left, float top, float width, float height, Color face,
        string caption, Sprite icon, Action onClick, params KeyCode[] keys)
    {
        // The caption is left null here because it is added below as a separate label beside the
        // icon, not across the whole face.
        var button = kit.Button(parent, name, left, top, width, height, face, null, icon, onClick);
        // The sizes follow the height up to a cap. For 300 × 92 the icon is 51.52, its centre lies
        // at -150 + 20 + 25.76 = -104.24, the caption starts at 75.52 and is 210.48 wide, and the
        // font size is 36.
        float iconSize = Math.Min(height * 0.56f, 64f);
        float x = 24f + iconSize;
        var iconRt = (RectTransform)button.transform.Find("Icon")!;
        iconRt.anchoredPosition = new Vector2(-width / 2f + 20f + iconSize / 2f, iconRt.anchoredPosition.Y);
        kit.Label(button.transform, "Caption", null, caption, x, 4f, width - x - 14f, height - 14f, (int)Math.Min(height * 0.4f, 38f), Color.white);
        // Within one screen a key belongs to a single button, but screens share keys: Escape is
        // bound on all four. Check the other buttons of the screen before adding one.
        if (keys.Length > 0)
        {
            var key = button.gameObject.AddComponent<RaceKey>();
            key.button = button;
            key.keys.AddRange(keys);
        }
        return button;
    }

    static void BuildHud(UiKit kit, Transform root, Built b, QMTRGameSpaceRacerManager race, Func<K, string> text)
    {
        var hudRt = UiKit.Fill(root, "HUD");
        // Built invisible; whatever shows the HUD has to raise this alpha.
        hudRt.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var hud = hudRt.gameObject.AddComponent<QMTRHUD>();
        var panel = kit.Panel(hudRt, "Panel", 20, 16, 330, 150, Sea.Alpha(0.78f), 24f, Foam);
        hud.distanceText = HudRow(kit, panel, "DistanceMeters", text(K.Distance), 10);
        hud.recordText = HudRow(kit, panel, "RecordMeters", text(K.Record), 56);
        hud.lifesText = HudRow(kit, panel, "LifesAmount", text(K.Lives), 102);
        // HudRow starts every value as "0m", which suits distances but not a count of lives.
        hud.lifesText.text = "1";
        b.Hud = hud;

        // the pause button: two bars on an orange disc
        var pause = kit.RoundButton(hudRt, "PauseButton", 580, -300, 84, ContinueColour, UiArt.Disc(), race.PauseGame);
        var icon = pause.transform.Find("Icon")!;
        // The button's own icon is made fully transparent and stays in place, and the two bars are
        // drawn instead. At ±11 and 12 wide they leave a gap of 10.
        icon.GetComponent<Image>().color = new Color(0, 0, 0, 0);
        foreach (float dx in new[] { -11f, 11f })
        {
            var bar = UiKit.Centred(pause.transform, "Bar", dx, 0f, 12f, 36f);
            var img = bar.gameObject.AddComponent<Image>();
            img.color = Color.white;
            img.raycastTarget = false;
        }
        b.Pause = pause;
    }

    /// <summary>
    /// Returns the value label so the HUD can rewrite it. Caption and value boxes overlap by 20,
    /// which works because one is aligned left and the other right.
    /// </summary>
    static Text HudRow(UiKit kit, RectTransform panel, string name, string caption, float top)
    {
        var row = UiKit.At(panel, name, 18, top, 294, 42);
        kit.Label(row, "Caption", null, caption, 0, 0, 170, 42, 24, Foam, TextAnchor.MiddleLeft, bold: false);
        return kit.Label(row, "Value", null, "0m", 150, 0, 144, 42, 32, Gold, TextAnchor.MiddleRight);
    }

    static void BuildPopup(UiKit kit, Transform root, Built b, QMTRGameSpaceRacerManager race, List<Sprite> pictures)
    {
        var popRt = UiKit.Centred(root, "InfoPopup", 0, -200, 560, 110);
        // Hidden until the popup component shows it; the message is empty until then as well.
        popRt.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var popup = popRt.gameObject.AddComponent<QMTRInfoPopup>();
        kit.Rounded(popRt, new Color(0, 0, 0, 0.25f), 30f, -3f, 0f, 6f, "Shadow");
        kit.Rounded(popRt, Sea.Alpha(0.9f), 30f, 0f, 0f, 0f, "Face");
        popup.text = kit.Label(popRt, "Message", null, "", 120, 8, 420, 70, 40, Gold);
        // The second picture is the starting one, so at least two are needed; with a shorter list
        // the coin stands in.
        var pic = UiKit.Icon(popRt, "Picture", pictures.Count > 1 ? pictures[1] : UiArt.Coin(), -220, -6, 80);
        popup.popuppic = pic.gameObject;
        popup.sprites = pictures;
        var count = UiKit.At(popRt, "Countdown", 130, 80, 400, 14);
        // The countdown has its own group, so it can be hidden while the popup's message stays
        // visible.
        count.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var back = count.gameObject.AddComponent<Image>();
        back.color = new Color(1f, 1f, 1f, 0.25f);
        back.raycastTarget = false;
        var bar = UiKit.Node(count, "Progress");
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = Vector2.One;
        // Stretched over the countdown with the pivot on the left edge, so scaling x empties the
        // bar from the right: at 0.5 the left 200 of 400 remain.
        bar.pivot = new Vector2(0f, 0.5f);
        bar.offsetMin = Vector2.Zero;
        bar.offsetMax = Vector2.Zero;
        var fill = bar.gameObject.AddComponent<Image>();
        fill.color = Gold;
        fill.raycastTarget = false;
        popup.countdown = count.GetComponent<CanvasGroup>();
        popup.countdownProgress = bar;
        b.Popup = popup;
    }
}
