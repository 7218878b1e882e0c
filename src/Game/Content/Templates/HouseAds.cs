using CityCat.Game.Content.Scenes;
using CityCat.Game.Content.Screens;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// The maker's own full-screen ads under "ZephoraVideoAds": the house interstitial with its close button and
/// the built-in pictures of two of the maker's apps, and the offline interstitial's canvas with its
/// 15-second ring and a line, in the game's seven languages, saying the game goes on shortly.
/// </summary>
public static class HouseAds
{
    public const string HouseChild = "zephoraInterstitial";
    public const string OfflineChild = "zephoraNoConnection";
    public const string OfflineCanvas = "NoConnectionCanvas";

    /// <summary>The maker's apps whose interstitial pictures ship with the game: bundle id, face colour, accent.</summary>
    public static readonly (string Name, Color Face, Color Accent)[] BuiltInApps =
    {
        ("com.zephora.pebblepost", Color.FromHex("#2F8F83"), Color.FromHex("#FFD36B")),
        ("com.zephora.lanternfox", Color.FromHex("#5B2E83"), Color.FromHex("#FF9A3C")),
    };

    /// <summary>The line of the offline screen per language code.</summary>
    public static readonly IReadOnlyDictionary<string, string> OfflineLine = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [""] = "No connection right now. The game goes on in a moment…",
        ["FRA"] = "Pas de connexion pour le moment. Le jeu reprend dans un instant…",
        ["GER"] = "Gerade keine Verbindung. Das Spiel geht gleich weiter …",
        ["ITA"] = "Nessuna connessione al momento. Il gioco riprende tra un attimo…",
        ["RUS"] = "Сейчас нет соединения. Игра скоро продолжится…",
        ["UKR"] = "Зараз немає з'єднання. Гра незабаром продовжиться…",
        ["ROM"] = "Momentan nu există conexiune. Jocul continuă imediat…",
    };

    /// <summary>The built-in pictures' files by name, each drawn and encoded once per process on a worker thread.</summary>
    [ProcessCache] static readonly Dictionary<string, Task<byte[]>> PictureFiles = new(StringComparer.Ordinal);

    /// <summary>Adds the two interstitials to the player's object and makes the built-in pictures loadable.</summary>
    public static void AddTo(GameObject videoAds)
    {
        RegisterBuiltInPictures();

        var houseGo = new GameObject(HouseChild);
        houseGo.transform.SetParent(videoAds.transform, false);
        var house = houseGo.AddComponent<zephoraInterstitial>();
        house.myGuiStyle = CloseStyle();

        var offlineGo = new GameObject(OfflineChild);
        offlineGo.transform.SetParent(videoAds.transform, false);
        var offline = offlineGo.AddComponent<zephoraNoConnection>();
        var (canvas, ring) = BuildOfflineCanvas(offlineGo.transform);
        offline.adCanvas = canvas;
        offline.timer = ring;
    }

    /// <summary>Registers "_ZephoraBasic/it/&lt;app&gt;.jpg" and "…_landscape.jpg" of every built-in app.</summary>
    public static void RegisterBuiltInPictures()
    {
        foreach (var app in BuiltInApps)
        {
            var portrait = PictureFile(app.Name, false, app.Face, app.Accent);
            var landscape = PictureFile(app.Name, true, app.Face, app.Accent);
            Resources.Register(zephoraInterstitial.BuiltInFolder + app.Name + ".jpg", new TextAsset(() => portrait.GetAwaiter().GetResult()));
            Resources.Register(zephoraInterstitial.BuiltInFolder + app.Name + "_landscape.jpg", new TextAsset(() => landscape.GetAwaiter().GetResult()));
        }
    }

    // ---- the close button ----

    static GUIStyle CloseStyle()
    {
        const int S = 96;
        var px = new Color32[S * S];
        float c = (S - 1) / 2f;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                Color32 p = new(0, 0, 0, 0);
                if (d <= S * 0.48f) p = new Color32(20, 24, 36, 230);
                if (d <= S * 0.44f) p = new Color32(255, 255, 255, 255);
                // the cross: two bars along the diagonals
                float a = MathF.Abs(dx - dy) / 1.4142f, b = MathF.Abs(dx + dy) / 1.4142f;
                if (d <= S * 0.3f && (a <= S * 0.06f || b <= S * 0.06f)) p = new Color32(20, 24, 36, 255);
                px[y * S + x] = p;
            }
        var tex = new Texture2D(S, S) { name = "InterstitialClose", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(px);
        tex.Apply();
        var style = new GUIStyle { name = "InterstitialClose" };
        style.normal.background = tex;
        style.hover.background = tex;
        style.active.background = tex;
        return style;
    }

    // ---- the built-in pictures ----

    /// <summary>The file of a built-in picture: made on a worker thread the first time it is asked for, then kept.</summary>
    static Task<byte[]> PictureFile(string app, bool landscape, Color face, Color accent)
    {
        string key = app + (landscape ? "_landscape" : "");
        lock (PictureFiles)
        {
            if (!PictureFiles.TryGetValue(key, out var file))
                PictureFiles[key] = file = Task.Run(() => Picture(app, landscape, face, accent));
            return file;
        }
    }

    /// <summary>A picture of one of the maker's apps (PNG bytes): a gradient, the app's emblem on a tile, and a play
    /// button. Pure work on plain data: it runs on a worker thread.</summary>
    static byte[] Picture(string app, bool landscape, Color face, Color accent)
    {
        int w = landscape ? 640 : 384, h = landscape ? 384 : 640;
        var px = new Color32[w * h];
        bool fox = app.Contains("fox", StringComparison.Ordinal);
        float tile = Math.Min(w, h) * 0.42f;
        float tx = landscape ? w * 0.3f : w * 0.5f, ty = landscape ? h * 0.55f : h * 0.6f; // rows grow upwards
        float bx = landscape ? w * 0.72f : w * 0.5f, by = landscape ? h * 0.45f : h * 0.18f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float t = y / (float)(h - 1);
                var c = Color.Lerp(face * 0.55f, face, t);
                c.a = 1f;
                // soft rays behind the tile
                float ang = MathF.Atan2(y - ty, x - tx);
                if (MathF.Sin(ang * 10f) > 0.6f) c = Color.Lerp(c, Color.white, 0.08f);
                // the tile
                if (MathF.Abs(x - tx) < tile / 2 && MathF.Abs(y - ty) < tile / 2) c = Color.Lerp(c, Color.white, 0.9f);
                float ex = (x - tx) / tile, ey = (y - ty) / tile;
                if (fox)
                {
                    // a fox's head: a triangle pointing down, two ears
                    bool head = ey < 0.22f && ey > -0.3f && MathF.Abs(ex) < (ey + 0.3f) * 0.75f;
                    bool ears = ey >= 0.1f && ey < 0.38f && (MathF.Abs(ex - 0.2f) < (0.38f - ey) * 0.45f || MathF.Abs(ex + 0.2f) < (0.38f - ey) * 0.45f);
                    if (head || ears) c = accent;
                    if (MathF.Abs(ey - 0.06f) < 0.035f && MathF.Abs(MathF.Abs(ex) - 0.12f) < 0.035f) c = new Color(0.1f, 0.08f, 0.12f, 1f);
                }
                else
                {
                    // an envelope with a round pebble stamp
                    bool body = MathF.Abs(ex) < 0.33f && MathF.Abs(ey) < 0.22f;
                    bool flap = body && ey > 0.22f - (0.33f - MathF.Abs(ex)) * 0.66f;
                    if (body) c = accent;
                    if (flap) c = Color.Lerp(accent, Color.black, 0.18f);
                    if ((ex - 0.2f) * (ex - 0.2f) + (ey + 0.1f) * (ey + 0.1f) < 0.01f) c = face;
                }
                // the play button: a white pill with a triangle
                float pw = Math.Min(w, h) * 0.5f, ph = Math.Min(w, h) * 0.14f;
                float qx = MathF.Abs(x - bx) - (pw - ph) / 2, qy = y - by;
                if ((qx <= 0 && MathF.Abs(qy) < ph / 2) || qx * qx + qy * qy < ph * ph / 4) c = Color.FromHex("#34B547");
                float lx = x - bx + ph * 0.15f, ly = y - by;
                if (lx > -ph * 0.2f && lx < ph * 0.3f && MathF.Abs(ly) < (ph * 0.3f - lx) * 0.7f) c = Color.white;
                px[y * w + x] = c;
            }
        return Texture2D.EncodeToPNG(w, h, px);
    }

    // ---- the offline screen ----

    static (GameObject Canvas, GameObject Ring) BuildOfflineCanvas(Transform parent)
    {
        var canvasGo = new GameObject(OfflineCanvas, typeof(RectTransform));
        canvasGo.transform.SetParent(parent, false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 900;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = canvasGo.transform;

        UiKit.Veil(root, "Veil", new Color(0.04f, 0.06f, 0.14f, 1f));
        var ringZone = UiKit.Centred(root, "RingZone", 0f, -60f, 300f, 300f);
        var back = UiKit.Icon(ringZone, "RingBack", UiArt.RingSprite(), 0f, 0f, 300f, new Color(1f, 1f, 1f, 0.14f));
        back.preserveAspect = false;
        var ringImage = UiKit.Icon(ringZone, "Ring", UiArt.RingSprite(), 0f, 0f, 300f, Color.FromHex("#FFB627"));
        ringImage.type = Image.Type.Filled;
        ringImage.fillMethod = Image.FillMethod.Radial360;
        ringImage.fillOrigin = (int)Image.Origin360.Top;
        ringImage.fillClockwise = true;
        ringImage.fillAmount = 0f;
        ringImage.gameObject.AddComponent<zephoraTimer>().time = 15f;
        UiKit.Icon(ringZone, "Cat", Sprite.Create(StartSceneArt.CatFace(256, new Color32(0xFF, 0xB6, 0x27, 255))), 0f, 6f, 170f);

        var lineRt = UiKit.Centred(root, "Line", 0f, 170f, 1000f, 110f);
        var line = lineRt.gameObject.AddComponent<Text>();
        line.text = OfflineLine[""];
        line.fontSize = 38;
        line.fontStyle = FontStyle.Bold;
        line.color = Color.white;
        line.alignment = TextAnchor.MiddleCenter;
        line.horizontalOverflow = HorizontalWrapMode.Wrap;
        line.verticalOverflow = VerticalWrapMode.Overflow;
        line.resizeTextForBestFit = true;
        line.resizeTextMaxSize = 38;
        line.resizeTextMinSize = 20;
        line.raycastTarget = false;
        canvasGo.AddComponent<OfflineLineLanguage>().line = line;
        canvasGo.SetActive(false);
        return (canvasGo, ringImage.gameObject);
    }
}

/// <summary>Puts the offline screen's line in the player's language each time the screen opens.</summary>
public sealed class OfflineLineLanguage : Behaviour
{
    public Text? line;

    private void OnEnable()
    {
        if (!line) return;
        string code = Localization.Instance ? Localization.CurrentCode : Localization.CodeFor(Application.systemLanguage);
        line!.text = HouseAds.OfflineLine.TryGetValue(code, out var text) ? text : HouseAds.OfflineLine[""];
    }
}
