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
    public static readonly Color StartColour = Color.FromHex("#35B24A"), StoreColour = Color.FromHex("#8E5BE8"),
        BackColour = Color.FromHex("#2F7FE0"), ContinueColour = Color.FromHex("#FF8A1E");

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

    public static Built Build(QMTRGameSpaceRacerManager race, LoadScene wayBack, List<Sprite> popupPictures)
    {
        var b = new Built();
        string lang = RaceTexts.LanguageCode;
        string T(K key) => RaceTexts.Get(key, lang);
        var kit = new UiKit(new clsAudio());

        var canvasGo = new GameObject("RaceCanvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        b.Canvas = canvasGo;
        var root = canvasGo.transform;

        // the menu blur: a soft veil over the water while a menu is up
        var veilRt = UiKit.Fill(root, "MenuBlur");
        var veil = veilRt.gameObject.AddComponent<Image>();
        veil.color = new Color(0.03f, 0.12f, 0.24f, 0.42f);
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
        var panel = kit.Panel(main, "Panel", 340, 120, 600, 480, Sea.Alpha(0.9f), 34f, Foam);
        kit.Label(panel, "Title", null, Glimmerdash.SceneName, 20, 26, 560, 96, 76, Gold);
        kit.Label(panel, "Tagline", null, T(K.Tagline), 30, 122, 540, 40, 24, Foam, bold: false);
        b.Start = Button(kit, panel, "StartButton", 150, 184, 300, 92, StartColour, T(K.Start), UiArt.Play(), race.OnStartGamePressed, KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter);
        b.Store = Button(kit, panel, "StoreButton", 60, 298, 230, 74, StoreColour, T(K.Store), UiArt.Coin(), race.OnShowStorePressed, KeyCode.S);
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
        b.PauseToMenu = Button(kit, pp, "MainMenuButton", 70, 226, 300, 74, BackColour, T(K.MainMenu), UiArt.Home(), () =>
        {
            race.ResumeGame();
            race.OnShowMainMenu();
        }, KeyCode.M);
        Main(pause, b.Resume);

        var restart = Screen(menusGo, "RestartMenu");
        var rp = kit.Panel(restart, "Panel", 320, 80, 640, 560, Sea.Alpha(0.92f), 34f, Foam);
        kit.Label(rp, "Title", null, T(K.Crashed), 20, 20, 600, 80, 62, Gold);
        var labels = restart.gameObject.AddComponent<RaceResultLabels>();
        labels.distance = Row(kit, rp, "Distance", T(K.Distance), 110);
        labels.record = Row(kit, rp, "Record", T(K.Record), 164);
        labels.credits = Row(kit, rp, "CreditScore", T(K.Credits), 218);
        b.Continue = Button(kit, rp, "ContinueButton", 150, 290, 340, 86, ContinueColour, "1x Continue", UiArt.Video(), race.OnContinuePressed, KeyCode.C, KeyCode.Return);
        b.ContinueButton = b.Continue.gameObject;
        b.ContinueText = b.Continue.transform.Find("Caption/Text")!.GetComponent<Text>();
        menus.ContinueButton = b.ContinueButton;
        b.Restart = Button(kit, rp, "RestartButton", 40, 396, 270, 74, StartColour, T(K.Restart), UiArt.Replay(), race.OnReStartGamePressed, KeyCode.R, KeyCode.Space);
        b.RestartStore = Button(kit, rp, "StoreButton", 330, 396, 270, 74, StoreColour, T(K.Store), UiArt.Coin(), race.OnShowStorePressed, KeyCode.S);
        b.RestartToMenu = Button(kit, rp, "MainMenuButton", 185, 480, 270, 62, BackColour, T(K.MainMenu), UiArt.Home(), race.OnShowMainMenu, KeyCode.M, KeyCode.Escape);
        Main(restart, b.Restart);

        var store = Screen(menusGo, "StoreMenu");
        var sp = kit.Panel(store, "Panel", 340, 130, 600, 460, Sea.Alpha(0.94f), 34f, Foam);
        kit.Label(sp, "Title", null, T(K.Store), 20, 22, 560, 80, 60, Gold);
        UiKit.Icon(sp, "CreditIcon", UiArt.Coin(), -90, -86, 64);
        var funds = kit.Label(sp, "CreditText", null, "0", 250, 118, 260, 70, 52, Foam, TextAnchor.MiddleLeft);
        store.gameObject.AddComponent<RaceFundsLabel>().funds = funds;
        kit.Label(sp, "Soon", null, T(K.StoreSoon), 40, 210, 520, 100, 28, Foam.Alpha(0.9f), bold: false);
        b.StoreBack = Button(kit, sp, "BackButton", 150, 340, 300, 80, BackColour, T(K.Back), UiArt.Close(), () =>
        {
            QMTRSoundManager.PlaySfx("ButtonPress");
            menus.GoBack(0.5f, null);
        }, KeyCode.Escape, KeyCode.Backspace, KeyCode.Return);
        Main(store, b.StoreBack);

        // the fade panel, over everything
        var fadeRt = UiKit.Fill(root, QMTRGameSpaceRacerManager.FadeObjectName);
        var black = fadeRt.gameObject.AddComponent<Image>();
        black.color = Color.FromHex("#04101E");
        b.Fade = fadeRt.gameObject.AddComponent<CanvasGroup>();
        b.Fade.alpha = 1f;
        return b;
    }

    static RectTransform Screen(Transform parent, string name)
    {
        var rt = UiKit.Fill(parent, name);
        rt.gameObject.AddComponent<CanvasGroup>();
        rt.gameObject.AddComponent<QMTRMenuScreen>();
        return rt;
    }

    static void Main(RectTransform screen, Button button) => screen.GetComponent<QMTRMenuScreen>().defaultUIItem = button.gameObject;

    static Text Row(UiKit kit, RectTransform panel, string name, string caption, float top)
    {
        var row = UiKit.At(panel, name, 80, top, 480, 50);
        kit.Label(row, "Caption", null, caption, 0, 0, 260, 50, 30, Foam, TextAnchor.MiddleLeft, bold: false);
        return kit.Label(row, "Value", null, "0m", 260, 0, 220, 50, 36, Gold, TextAnchor.MiddleRight);
    }

    /// <summary>A button with an icon and a caption, pressed by the mouse or one of <paramref name="keys"/>.</summary>
    static Button Button(UiKit kit, Transform parent, string name, float left, float top, float width, float height, Color face,
        string caption, Sprite icon, Action onClick, params KeyCode[] keys)
    {
        var button = kit.Button(parent, name, left, top, width, height, face, null, icon, onClick);
        float iconSize = Math.Min(height * 0.56f, 64f);
        float x = 24f + iconSize;
        var iconRt = (RectTransform)button.transform.Find("Icon")!;
        iconRt.anchoredPosition = new Vector2(-width / 2f + 20f + iconSize / 2f, iconRt.anchoredPosition.Y);
        kit.Label(button.transform, "Caption", null, caption, x, 4f, width - x - 14f, height - 14f, (int)Math.Min(height * 0.4f, 38f), Color.white);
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
        hudRt.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var hud = hudRt.gameObject.AddComponent<QMTRHUD>();
        var panel = kit.Panel(hudRt, "Panel", 20, 16, 330, 150, Sea.Alpha(0.78f), 24f, Foam);
        hud.distanceText = HudRow(kit, panel, "DistanceMeters", text(K.Distance), 10);
        hud.recordText = HudRow(kit, panel, "RecordMeters", text(K.Record), 56);
        hud.lifesText = HudRow(kit, panel, "LifesAmount", text(K.Lives), 102);
        hud.lifesText.text = "1";
        b.Hud = hud;

        // the pause button: two bars on an orange disc
        var pause = kit.RoundButton(hudRt, "PauseButton", 580, -300, 84, ContinueColour, UiArt.Disc(), race.PauseGame);
        var icon = pause.transform.Find("Icon")!;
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

    static Text HudRow(UiKit kit, RectTransform panel, string name, string caption, float top)
    {
        var row = UiKit.At(panel, name, 18, top, 294, 42);
        kit.Label(row, "Caption", null, caption, 0, 0, 170, 42, 24, Foam, TextAnchor.MiddleLeft, bold: false);
        return kit.Label(row, "Value", null, "0m", 150, 0, 144, 42, 32, Gold, TextAnchor.MiddleRight);
    }

    static void BuildPopup(UiKit kit, Transform root, Built b, QMTRGameSpaceRacerManager race, List<Sprite> pictures)
    {
        var popRt = UiKit.Centred(root, "InfoPopup", 0, -200, 560, 110);
        popRt.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var popup = popRt.gameObject.AddComponent<QMTRInfoPopup>();
        kit.Rounded(popRt, new Color(0, 0, 0, 0.25f), 30f, -3f, 0f, 6f, "Shadow");
        kit.Rounded(popRt, Sea.Alpha(0.9f), 30f, 0f, 0f, 0f, "Face");
        popup.text = kit.Label(popRt, "Message", null, "", 120, 8, 420, 70, 40, Gold);
        var pic = UiKit.Icon(popRt, "Picture", pictures.Count > 1 ? pictures[1] : UiArt.Coin(), -220, -6, 80);
        popup.popuppic = pic.gameObject;
        popup.sprites = pictures;
        var count = UiKit.At(popRt, "Countdown", 130, 80, 400, 14);
        var back = count.gameObject.AddComponent<Image>();
        back.color = new Color(1f, 1f, 1f, 0.25f);
        back.raycastTarget = false;
        var bar = UiKit.Node(count, "Progress");
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = Vector2.One;
        bar.pivot = new Vector2(0f, 0.5f);
        bar.offsetMin = Vector2.Zero;
        bar.offsetMax = Vector2.Zero;
        var fill = bar.gameObject.AddComponent<Image>();
        fill.color = Gold;
        fill.raycastTarget = false;
        popup.countdown = count.gameObject;
        popup.countdownProgress = bar;
        b.Popup = popup;
    }
}
