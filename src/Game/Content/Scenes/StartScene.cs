namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The start scene "PrePostAd" (build index 0): the start-up controller on "PreAd", the version tags on
/// "About", the screen optimiser on "Optimize Screen Resolution" with its backdrop object, the measurement
/// trigger, the device tiers, and the maker's logo that gives way to the game's logo after two seconds.
/// The controller makes the global object "_ZP Global Variable - do not destroy" itself.
/// </summary>
public static class StartScene
{
    public const string Name = "PrePostAd";

    /// <summary>Build index of the first game scene.</summary>
    public const int FirstGameScene = 1;

    /// <summary>Builds the scene; its pictures drawn in code are painted side by side while it builds.</summary>
    public static void Build(Scene scene)
    {
        // what this scene and the main menu show that is plain data (the maker's banners and icons, the quit menu's
        // panels, the menu's tune) is made on worker threads from now on, while the scenes are built
        Templates.CrossPromotionObjects.StartPainting();
        Templates.PanelArt.StartPainting();
        Sounds.MusicLoops.StartRendering();
        using (Screens.UiArt.PaintTogether()) BuildParts();
    }

    static void BuildParts()
    {
        // the two logos are painted on worker threads while the objects before them are made
        var makerFace = Task.Run(() => StartSceneArt.CatFacePixels(256, new Color32(0x9A, 0xA8, 0xC4, 255)));
        var gameFace = Task.Run(() => StartSceneArt.CatFacePixels(256, new Color32(0xFF, 0xB6, 0x27, 255)));
        RenderSettings.Reset();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.FromHex("#1B2233");

        var about = new GameObject(About.ObjectName).AddComponent<About>();
        about.verAdmobAndroidIOS = "1.0.0 / 1.0.0 / 1.0.0";

        var optimizerGo = new GameObject(OptimizeScreen.ObjectName);
        var optimizer = optimizerGo.AddComponent<OptimizeScreen>();
        optimizer.androidLowActive = true;
        optimizer.androidMiddleActive = true;
        optimizer.androidHighActive = true;
        if (GameOptions.Current.ResolutionChosen)
        {
            // a size the player chose on the command line is kept; the quality level is still chosen
            optimizer.activateLevel1 = optimizer.activateLevel2 = optimizer.activateLevel3 = optimizer.activateLevel4 = false;
        }
        optimizer.loadImage = StartSceneArt.Spinner(128);
        optimizer.backgroundTexture = StartSceneArt.Disc(128, new Color32(0x10, 0x14, 0x20, 200));
        new GameObject(OptimizeScreen.BackgroundObjectName);

        new GameObject("Check Optimization").AddComponent<CheckOptimization>();
        Templates.SceneDressing.StartBurst(cam);
        new GameObject("Performance").AddComponent<Peformance>();

        var makerLogo = new GameObject("Maker Logo");
        var makerPicture = makerLogo.AddComponent<StartScreenPicture>();
        makerPicture.picture = StartSceneArt.CatFace(256, makerFace);
        makerPicture.caption = "presents";
        var gameLogo = new GameObject("Game Logo");
        var gamePicture = gameLogo.AddComponent<StartScreenPicture>();
        gamePicture.picture = StartSceneArt.CatFace(256, gameFace);
        gamePicture.caption = "CityCat";
        gameLogo.SetActive(false);
        var logos = new GameObject("Logo").AddComponent<ChangeLogo>();
        logos.PreLogo = makerLogo;
        logos.PostLogo = gameLogo;

        var bridge = new GameObject(CallJavaBridge.ObjectName).AddComponent<CallJavaBridge>();
        bridge.nextLevel = FirstGameScene;
        bridge.loadingImage = StartSceneArt.Spinner(128);
        bridge.backgroundTexture = StartSceneArt.Gradient(Color.FromHex("#26324A"), Color.FromHex("#10141F"));
        // the age gate and consent belong to the maker's ad layer: a build without a maker's server starts without them
        bridge.ageVerification = MakerSettings.Current.hasServer;
        StartScreens.Add(bridge);
        Templates.AdsObjects.CreateVideoAds(); // the video-ad player "ZephoraVideoAds", kept for the whole process
        Templates.AdsObjects.CreateBannerManager(); // the banner manager "ZephoraAdsManager", kept for the whole process
        Templates.CrossPromotionObjects.AddPreloaders(); // the cross-promotion lists and icons, fetched once per process
        // the star panel of the way out (shown once in the app's life, in the post-ad pass)
        Templates.QuitMenus.AddStarPanel(startScene: true);
    }
}

/// <summary>A logo drawn in the upper part of the screen with its caption under it, over the start screen's backdrop.</summary>
public sealed class StartScreenPicture : Behaviour
{
    public Texture2D? picture;
    public string caption = "";
    private readonly GUIStyle _style = new() { alignment = TextAnchor.UpperCenter };

    private void OnGUI()
    {
        if (StartScreens.CoverScreen) return;   // the year list, the consent panel and the picture ad fill the screen
        GUI.depth = -1;   // over the start screen's backdrop, under its spinners
        float size = Math.Min(Screen.width, Screen.height) * 0.22f;
        float x = (Screen.width - size) / 2f, y = Screen.height * 0.08f;
        if (picture != null) GUI.DrawTexture(new Rect(x, y, size, size), picture);
        if (caption.Length == 0) return;
        _style.fontSize = Math.Max(12, (int)(size * 0.14f));
        _style.normal.textColor = new Color(0.9f, 0.92f, 0.96f, 1f);
        GUI.Label(new Rect(0, y + size + size * 0.05f, Screen.width, size * 0.3f), caption, _style);
    }
}

/// <summary>The start scene's pictures, drawn in code: the spinner, a round backdrop, a cat face logo, a gradient.</summary>
public static class StartSceneArt
{
    /// <summary>Twelve dots on a circle, fading from opaque to faint, so a turning picture reads as a spinner.</summary>
    public static Texture2D Spinner(int size)
    {
        var px = new Color32[size * size];
        float c = (size - 1) / 2f, ring = size * 0.36f, dot = size * 0.075f;
        for (int i = 0; i < 12; i++)
        {
            float a = i / 12f * MathF.PI * 2f;
            float cx = c + MathF.Cos(a) * ring, cy = c + MathF.Sin(a) * ring;
            byte alpha = (byte)(60 + 195 * i / 11);
            Fill(px, size, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= dot * dot, new Color32(255, 255, 255, alpha));
        }
        return Make(px, size, size, "spinner");
    }

    /// <summary>A filled circle on a clear background.</summary>
    public static Texture2D Disc(int size, Color32 colour)
    {
        var px = new Color32[size * size];
        float c = (size - 1) / 2f, r = size / 2f - 1;
        Fill(px, size, (x, y) => (x - c) * (x - c) + (y - c) * (y - c) <= r * r, colour);
        return Make(px, size, size, "disc");
    }

    /// <summary>A cat's head: a round face with two pointed ears, eyes, a nose and whiskers.</summary>
    public static Texture2D CatFace(int size, Color32 fur) => CatFace(size, Task.FromResult(CatFacePixels(size, fur)));

    /// <summary>The cat's head of <see cref="CatFace(int, Color32)"/> from its pixels painted on a worker thread.</summary>
    public static Texture2D CatFace(int size, Task<Color32[]> pixels) => Make(pixels.GetAwaiter().GetResult(), size, size, "cat face");

    /// <summary>The pixels of <see cref="CatFace(int, Color32)"/>: plain work on plain data, so it may run on a worker thread.</summary>
    public static Color32[] CatFacePixels(int size, Color32 fur)
    {
        var px = new Color32[size * size];
        float s = size;
        float cx = s / 2f, cy = s * 0.45f, r = s * 0.33f;
        // ears (triangles pointing up; y grows upwards in texture rows)
        foreach (float side in new[] { -1f, 1f })
        {
            Vector2 a = new(cx + side * r * 0.95f, cy + r * 0.25f), b = new(cx + side * r * 0.2f, cy + r * 0.8f), tip = new(cx + side * r * 0.85f, cy + r * 1.45f);
            Fill(px, size, (x, y) => InTriangle(new Vector2(x, y), a, b, tip), fur);
        }
        Fill(px, size, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) * 1.15f <= r * r, fur);
        var dark = new Color32(0x1B, 0x22, 0x33, 255);
        foreach (float side in new[] { -1f, 1f })
        {
            float ex = cx + side * r * 0.42f, ey = cy + r * 0.18f, er = r * 0.13f;
            Fill(px, size, (x, y) => (x - ex) * (x - ex) + (y - ey) * (y - ey) <= er * er, dark);
            for (int w = -1; w <= 1; w++)
            {
                float y0 = cy - r * 0.2f, slope = w * 0.18f;
                Fill(px, size, (x, y) =>
                {
                    float dx = side * (x - cx);
                    return dx > r * 0.35f && dx < r * 1.15f && MathF.Abs(y - (y0 + slope * dx)) < s * 0.006f;
                }, dark);
            }
        }
        Vector2 n1 = new(cx - r * 0.12f, cy - r * 0.02f), n2 = new(cx + r * 0.12f, cy - r * 0.02f), n3 = new(cx, cy - r * 0.16f);
        Fill(px, size, (x, y) => InTriangle(new Vector2(x, y), n1, n2, n3), new Color32(0xE8, 0x6A, 0x7A, 255));
        return px;
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture2D Gradient(Color top, Color bottom)
    {
        const int H = 64;
        var px = new Color32[2 * H];
        for (int y = 0; y < H; y++)
        {
            Color32 c = Color.Lerp(bottom, top, y / (H - 1f));
            px[y * 2] = c;
            px[y * 2 + 1] = c;
        }
        return Make(px, 2, H, "gradient");
    }

    private static void Fill(Color32[] px, int size, Func<float, float, bool> inside, Color32 colour)
    {
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (inside(x, y)) px[y * size + x] = colour;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v, Vector2 w) => (u.X - w.X) * (v.Y - w.Y) - (v.X - w.X) * (u.Y - w.Y);
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static Texture2D Make(Color32[] px, int w, int h, string name)
    {
        var t = new Texture2D(w, h) { name = name, wrapMode = TextureWrapMode.Clamp };
        t.SetPixels32(px);
        t.Apply();
        return t;
    }
}
