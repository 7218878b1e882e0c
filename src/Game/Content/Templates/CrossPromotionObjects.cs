using CityCat.Game.Content.Look;
using CityCat.Game.Content.Screens;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// The maker's banners and cross-promotion as the game ships them: the web banner, the offline house banner
/// (four built-in 320 x 50 banners of the maker's apps) and the inert Windows adapters on the banner
/// manager's children; the two icon pre-loaders of the start scene; the pulsing icon "App Spot Android"
/// and the "more games" panel of the main menu; the shop icon "Shop Spot Android"; the built-in icons
/// "_ZephoraBasic/as/&lt;app&gt;.png" and "_ZephoraBasic/sh/&lt;app&gt;.png" and the spinner pictures.
/// </summary>
public static class CrossPromotionObjects
{
    public const string AppSpotName = "App Spot Android";
    public const string ShopSpotName = "Shop Spot Android";
    public const string AppPreloaderName = "Appspot Predownload";
    public const string ShopPreloaderName = "Shopspot Predownload";
    public const string MoreGamesButton = "MoreGamesButton";
    public const string MoreGamesPanel = "MoreGamesPanel";

    /// <summary>The maker's apps with built-in house banners and icons: bundle id, title colour, accent, emblem.</summary>
    public static readonly (string Id, Color Face, Color Accent, int Emblem)[] BuiltInApps =
    {
        ("com.zephora.pebblepost", Color.FromHex("#2F8F83"), Color.FromHex("#FFD36B"), 0),
        ("com.zephora.lanternfox", Color.FromHex("#5B2E83"), Color.FromHex("#FF9A3C"), 1),
        ("com.zephora.tinytrolley", Color.FromHex("#C2413B"), Color.FromHex("#FFE9C9"), 2),
        ("com.zephora.owlobservatory", Color.FromHex("#1D3A6E"), Color.FromHex("#9FD8FF"), 3),
    };

    /// <summary>The built-in icons' PNG files by app and spot, each made once per process on a worker thread.</summary>
    [ProcessCache] static readonly Dictionary<string, Task<byte[]>> IconFiles = new(StringComparer.Ordinal);

    // ---- the banner manager's children ----

    /// <summary>Puts the web, house and Windows banners on the manager's named children (made when missing).</summary>
    public static void AddBanners(GameObject manager)
    {
        var web = ChildOf(manager, ZephoraAdsManager.WebBannerChild).AddComponent<ZephoraBanner>();
        web.MiddleBottom = true;
        web.printDebug = false;
        web.showTestGUIButtons = false;

        var house = ChildOf(manager, ZephoraAdsManager.HouseBannerChild).AddComponent<ZephoraHouseAd>();
        house.bannerAndroid = BuiltInApps.Select(a => HouseBanner(a.Id, a.Face, a.Accent, a.Emblem)).ToArray();
        house.bannerAndroidLink = BuiltInApps.Select(a => a.Id).ToArray();
        house.placement = placementList.MiddleBottom;

        var windowsGo = ChildOf(manager, ZephoraAdsManager.WindowsChild);
        var windows = windowsGo.AddComponent<ZephoraWindowsPhoneAdapter>();
        windows.test = false;
        windows.DebugOn = false;
        windowsGo.AddComponent<ZephoraWindowsInterstitialAdapter>();

        StoreLinks.UseStoreWebHost();
    }

    static GameObject ChildOf(GameObject parent, string name)
    {
        var t = parent.transform.Find(name);
        if (t) return t!.gameObject;
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    // ---- the start scene ----

    /// <summary>The two pre-loaders (each keeps to one per process).</summary>
    public static void AddPreloaders()
    {
        RegisterBuiltInIcons();
        new GameObject(AppPreloaderName).AddComponent<appSpotPreDownload>();
        new GameObject(ShopPreloaderName).AddComponent<shopSpotPreDownload>();
    }

    /// <summary>Registers "_ZephoraBasic/as/&lt;app&gt;.png" and "_ZephoraBasic/sh/&lt;app&gt;.png" of every built-in app.</summary>
    public static void RegisterBuiltInIcons()
    {
        foreach (var app in BuiltInApps)
        {
            var roundIcon = IconFile(app.Id, app.Face, app.Accent, app.Emblem, round: true);
            var squareIcon = IconFile(app.Id, app.Face, app.Accent, app.Emblem, round: false);
            Resources.Register(appSpot.BuiltInIcons + app.Id + ".png", new TextAsset(() => roundIcon.GetAwaiter().GetResult()));
            Resources.Register(shopSpot.BuiltInIcons + app.Id + ".png", new TextAsset(() => squareIcon.GetAwaiter().GetResult()));
        }
    }

    // ---- the main menu ----

    /// <summary>
    /// The pulsing icon, and the "more games" button (in the top bar, right of the title) with its panel
    /// of the built-in apps.
    /// </summary>
    internal static appSpot AddToMainMenu(UiKit kit, Transform root)
    {
        RegisterBuiltInIcons();
        var spot = AddAppSpot();
        var panel = BuildMoreGames(kit, root);
        var more = kit.Button(root, MoreGamesButton, 330f, 16f, 250f, 62f, MenuWidgets.Teal, null, null, () => panel.SetActive(true));
        kit.Label(more.transform, "Caption", null, "MORE GAMES", 10f, 0f, 230f, 62f, 26, Color.white);
        return spot;
    }

    /// <summary>"App Spot Android": the icon with its spinner, at the bottom-left anchor.</summary>
    public static appSpot AddAppSpot()
    {
        var go = new GameObject(AppSpotName);
        go.SetActive(false);
        var spot = go.AddComponent<appSpot>();
        // bottom left, beside the shop column and above the mode buttons and the banner
        spot.LeftBottom = true;
        spot.marginLeft = 46;
        spot.marginBottom = 25;
        spot.iconSize = 24f;
        spot.loadImage = SpinnerRing();
        spot.backgroundTexture = SpinnerBack();
        spot.DeactivateOnFamilyApp = false;
        go.SetActive(true);
        return spot;
    }

    /// <summary>"Shop Spot Android": a widget image with a button at (left, top) of <paramref name="parent"/>.</summary>
    public static shopSpot AddShopSpot(Transform parent, float left, float top, float size)
    {
        RegisterBuiltInIcons();
        var rt = UiKit.At(parent, ShopSpotName, left, top, size, size);
        rt.gameObject.SetActive(false);
        var picture = UiKit.Fill(rt, "Icon");
        var image = picture.gameObject.AddComponent<Image>();
        image.preserveAspect = true;
        var spot = rt.gameObject.AddComponent<shopSpot>();
        spot.shopSpotButton = image;
        spot.loadImage = SpinnerRing();
        spot.backgroundTexture = SpinnerBack();
        var button = picture.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(spot.click);
        rt.gameObject.SetActive(true);
        return spot;
    }

    /// <summary>The "more games" panel: one store button per built-in app and the app list's close button.</summary>
    static GameObject BuildMoreGames(UiKit kit, Transform root)
    {
        var veil = UiKit.Veil(root, MoreGamesPanel, MenuWidgets.Veil);
        veil.gameObject.AddComponent<ModalPanel>();
        var panel = kit.Panel(veil, "Panel", 290f, 150f, 700f, 420f, MenuWidgets.PanelBlue, 30f, MenuWidgets.PanelEdge);
        kit.Label(panel, "Title", null, "More games", 30f, 18f, 640f, 60f, 44, MenuWidgets.Cream);
        for (int i = 0; i < BuiltInApps.Length; i++)
        {
            var app = BuiltInApps[i];
            float left = 40f + i * 160f;
            // the picture is named after the app's bundle id: an empty text opens that app's page
            var cell = UiKit.At(panel, app.Id, left, 100f, 140f, 140f);
            var image = cell.gameObject.AddComponent<Image>();
            image.sprite = Sprite.Create(IconTexture(app.Id, app.Face, app.Accent, app.Emblem, round: true));
            image.sprite.name = app.Id;
            image.preserveAspect = true;
            var load = cell.gameObject.AddComponent<appListLoadGame>();
            var cellButton = cell.gameObject.AddComponent<Button>();
            cellButton.targetGraphic = image;
            cellButton.onClick.AddListener(() => load.onClick(""));
            // the named store button under the picture
            var more = UiKit.At(panel, "Load " + app.Id, left, 250f, 140f, 56f).gameObject.AddComponent<moreGamesLoad>();
            string id = app.Id;
            kit.Button(more.transform, "Play", 0f, 0f, 140f, 56f, MenuWidgets.Green, null, UiArt.Play(), () => more.onClick(id));
        }
        var close = kit.Button(panel, "CloseButton", 250f, 334f, 200f, 64f, MenuWidgets.Red, null, UiArt.Close(), () => veil.gameObject.SetActive(false));
        close.gameObject.AddComponent<appListExit>();
        veil.gameObject.SetActive(false);
        return veil.gameObject;
    }

    // ---- pictures ----

    /// <summary>A 320 x 50 house banner: a gradient in the app's colour, its icon, three stars and a play pill.</summary>
    public static Texture2D HouseBanner(string app, Color face, Color accent, int emblem) =>
        ToTexture("HouseBanner " + app, 320, 50, Painted("banner", face, accent, emblem, true, () => BannerPixels(face, accent, emblem)));

    /// <summary>The pixels of <see cref="HouseBanner"/>: pure work on plain data, so it may run on a worker thread.</summary>
    static Color32[] BannerPixels(Color face, Color accent, int emblem)
    {
        const int W = 320, H = 50;
        // the icon as its texture holds it: its colours in bytes
        var iconPx = Painted("icon", face, accent, emblem, true, () => Bytes(IconPixels(face, accent, emblem, true))).GetAwaiter().GetResult();
        const int IconSize = 128;
        var px = new Color[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float t = x / (float)(W - 1);
                var c = Color.Lerp(face, face * 0.55f, t);
                c.a = 1f;
                // a light stripe along the top edge
                if (y >= H - 3) c = Color.Lerp(c, Color.white, 0.35f);
                // the icon at the left, 42 pixels high
                int ix = x - 5, iy = y - 4;
                if (ix >= 0 && ix < 42 && iy >= 0 && iy < 42)
                {
                    Color s = iconPx[(iy * IconSize / 42) * IconSize + ix * IconSize / 42];
                    c = Color.Lerp(c, s, s.a);
                    c.a = 1f;
                }
                // three stars in the middle
                for (int k = 0; k < 3; k++)
                {
                    float dx = x - (120 + k * 30), dy = y - 25;
                    float r = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
                    if (r < 7f + 3.5f * MathF.Cos(5f * a)) c = accent;
                }
                // the play pill at the right
                float px0 = x - 272, py0 = y - 25;
                float qx = MathF.Abs(px0) - 22;
                if ((qx <= 0 && MathF.Abs(py0) < 15) || qx * qx + py0 * py0 < 225) c = Color.FromHex("#34B547");
                if (px0 > -6 && px0 < 9 && MathF.Abs(py0) < (9 - px0) * 0.6f) c = Color.white;
                px[y * W + x] = c;
            }
        return Bytes(px);
    }

    /// <summary>A 128 x 128 icon of one of the maker's apps: a rounded (or square-cut) tile with its emblem.</summary>
    public static Texture2D IconTexture(string app, Color face, Color accent, int emblem, bool round) =>
        ToTexture("Icon " + app, 128, 128, Painted("icon", face, accent, emblem, round, () => Bytes(IconPixels(face, accent, emblem, round))));

    /// <summary>The pixels of <see cref="IconTexture"/>: pure work on plain data, so it may run on a worker thread.</summary>
    static Color[] IconPixels(Color face, Color accent, int emblem, bool round)
    {
        var p = new IconPainter(128);
        p.Box(0.02f, 0.02f, 0.98f, 0.98f, round ? 0.22f : 0.08f, face.Darker(0.3f));
        p.Box(0.05f, 0.05f, 0.95f, 0.92f, round ? 0.2f : 0.06f, face);
        var ink = new Color(0.1f, 0.08f, 0.12f, 1f);
        switch (emblem)
        {
            case 0: // an envelope with a pebble stamp
                p.Box(0.2f, 0.3f, 0.8f, 0.72f, 0.04f, accent);
                p.Poly(accent.Darker(0.2f), 0.2f, 0.3f, 0.8f, 0.3f, 0.5f, 0.52f);
                p.Disc(0.68f, 0.62f, 0.07f, face);
                break;
            case 1: // a fox's head
                p.Poly(accent, 0.22f, 0.32f, 0.78f, 0.32f, 0.5f, 0.78f);
                p.Poly(accent, 0.22f, 0.32f, 0.3f, 0.14f, 0.42f, 0.32f);
                p.Poly(accent, 0.58f, 0.32f, 0.7f, 0.14f, 0.78f, 0.32f);
                p.Disc(0.4f, 0.44f, 0.04f, ink);
                p.Disc(0.6f, 0.44f, 0.04f, ink);
                break;
            case 2: // a trolley car
                p.Box(0.2f, 0.3f, 0.8f, 0.66f, 0.06f, accent);
                p.Box(0.27f, 0.36f, 0.45f, 0.5f, 0.02f, face);
                p.Box(0.55f, 0.36f, 0.73f, 0.5f, 0.02f, face);
                p.Disc(0.33f, 0.72f, 0.06f, ink);
                p.Disc(0.67f, 0.72f, 0.06f, ink);
                p.Line(0.5f, 0.3f, 0.62f, 0.12f, 0.015f, accent);
                break;
            default: // an owl under a moon
                p.Disc(0.5f, 0.56f, 0.26f, accent);
                p.Disc(0.41f, 0.5f, 0.08f, Color.white);
                p.Disc(0.59f, 0.5f, 0.08f, Color.white);
                p.Disc(0.41f, 0.5f, 0.035f, ink);
                p.Disc(0.59f, 0.5f, 0.035f, ink);
                p.Poly(Color.FromHex("#FFC629"), 0.46f, 0.6f, 0.54f, 0.6f, 0.5f, 0.68f);
                p.Disc(0.78f, 0.2f, 0.08f, Color.FromHex("#FFF4DC"));
                break;
        }
        return p.Pixels;
    }

    /// <summary>The PNG file of an icon: made once per process, on a worker thread, from the first time it is asked for.</summary>
    static Task<byte[]> IconFile(string app, Color face, Color accent, int emblem, bool round)
    {
        string key = app + (round ? "/as" : "/sh");
        lock (IconFiles)
        {
            if (!IconFiles.TryGetValue(key, out var file))
                IconFiles[key] = file = Task.Run(() => Texture2D.EncodeToPNG(128, 128,
                    Painted("icon", face, accent, emblem, round, () => Bytes(IconPixels(face, accent, emblem, round))).GetAwaiter().GetResult()));
            return file;
        }
    }

    /// <summary>The spinner: an open ring with a bright head.</summary>
    public static Texture2D SpinnerRing() => ToTexture("SpinnerRing", 128, 128, Painted("spinner", default, default, 0, true, SpinnerRingPixels));

    /// <summary>The spinner's backdrop: a dark rounded tile.</summary>
    public static Texture2D SpinnerBack() => ToTexture("SpinnerBack", 128, 128, Painted("spinner", default, default, 0, false, SpinnerBackPixels));

    static Color32[] SpinnerRingPixels()
    {
        var p = new IconPainter(128);
        p.Arc(0.5f, 0.5f, 0.38f, 0.09f, 0f, 280f, new Color(1f, 1f, 1f, 0.9f));
        p.Disc(0.88f, 0.5f, 0.06f, MenuWidgets.Yellow);
        return Bytes(p.Pixels);
    }

    static Color32[] SpinnerBackPixels()
    {
        var p = new IconPainter(128);
        p.Box(0.02f, 0.02f, 0.98f, 0.98f, 0.2f, new Color(0.05f, 0.06f, 0.16f, 0.8f));
        return Bytes(p.Pixels);
    }

    // ---- painting on worker threads ----

    /// <summary>
    /// The pixels of every picture above, by kind and colours, each painted once per process on a worker thread
    /// from the first time it is asked for (or from <see cref="StartPainting"/>); every call still makes a fresh texture.
    /// </summary>
    [ProcessCache] static readonly Dictionary<(string kind, Color face, Color accent, int emblem, bool round), Task<Color32[]>> PixelTasks = [];

    static Task<Color32[]> Painted(string kind, Color face, Color accent, int emblem, bool round, Func<Color32[]> paint)
    {
        lock (PixelTasks)
        {
            var key = (kind, face, accent, emblem, round);
            if (!PixelTasks.TryGetValue(key, out var task)) PixelTasks[key] = task = Task.Run(paint);
            return task;
        }
    }

    /// <summary>
    /// Starts painting the pictures of the built-in apps and the spinner on worker threads, so that the scenes that
    /// show them (the start scene's house banner, the main menu's icons) find them done.
    /// </summary>
    public static void StartPainting()
    {
        foreach (var a in BuiltInApps)
        {
            Painted("banner", a.Face, a.Accent, a.Emblem, true, () => BannerPixels(a.Face, a.Accent, a.Emblem));
            foreach (bool round in new[] { true, false })
                Painted("icon", a.Face, a.Accent, a.Emblem, round, () => Bytes(IconPixels(a.Face, a.Accent, a.Emblem, round)));
        }
        Painted("spinner", default, default, 0, true, SpinnerRingPixels);
        Painted("spinner", default, default, 0, false, SpinnerBackPixels);
    }

    static Color32[] Bytes(Color[] px)
    {
        var bytes = new Color32[px.Length];
        for (int i = 0; i < px.Length; i++) bytes[i] = px[i];
        return bytes;
    }

    static Texture2D ToTexture(string name, int width, int height, Task<Color32[]> pixels)
    {
        var tex = new Texture2D(width, height, TextureFormat.RGBA32, false) { name = name, wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        tex.SetPixels32(pixels.GetAwaiter().GetResult());
        tex.Apply();
        return tex;
    }
}
