/*
 * Builds the start scene's age gate and consent panel from code and leaves both inactive. Add is
 * the entry: it makes the consent panel first because the gate's play button refers to it, links
 * the two, and hands both roots to the CallJavaBridge. The helpers place children by fractions of
 * their parent, with y upwards. CoverScreen finds the panels again by object name, so other
 * drawing can step aside. StartPictures computes pixels, and BuiltInPictures runs part of that on
 * worker threads and registers the results under resource names.
 */
using CityCat.Game.Content.Look;
using ZephoraAge;
using ZephoraGDPR;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The start scene's screens beside the picture ad: the age gate "Zephora Age Verification" (question, year
/// list, play and privacy buttons), the consent panel (portrait, landscape and square layouts), the loading
/// spinner "Loading Indicator", the call-state object and the permission canvas, plus the two built-in pictures.
/// </summary>
public static class StartScreens
{
    /// <summary>
    /// Both the object's name and the key by which CoverScreen finds it, so the two must stay the
    /// same.
    /// </summary>
    public const string ConsentObjectName = "GDPR";
    internal static readonly Color Panel = Color.FromHex("#1E2A44"), Accent = Color.FromHex("#FFB627"), Ink = Color.FromHex("#F2F4F8");

    /// <summary>True while the year list, the consent panel, the picture ad or the star panel of the way out is showing.</summary>
    public static bool CoverScreen
    {
        // GameObject.Find returns only active objects, so a panel counts as showing just by being
        // active. The name lookups run on each read, and StartScreenPicture reads this in every
        // OnGUI call. With no bridge object or component the answer is false.
        get
        {
            if (RateItNow.holdsTheWayOut) return true;
            if (GameObject.Find(CallJavaBridge.AgeGateObjectName) || GameObject.Find(ConsentObjectName)) return true;
            GameObject go = GameObject.Find(CallJavaBridge.ObjectName);
            if (!go) return false;
            CallJavaBridge bridge = go.GetComponent<CallJavaBridge>();
            return bridge && bridge.pictureShowing;
        }
    }

    /// <summary>
    /// Call it once per built scene: only the picture registration guards against repetition, and a
    /// second call would create a second set of panels.
    /// </summary>
    public static void Add(CallJavaBridge bridge)
    {
        BuiltInPictures.Register();
        bridge.exitButton = StartPictures.CloseButton(64);
        // The search includes inactive objects, so an existing but disabled event system also
        // prevents a second one.
        if (Object.FindObjectsOfType<EventSystem>(true).Length == 0) new GameObject("EventSystem").AddComponent<EventSystem>();

        GameObject consent = Consent(out GameObject accept);
        GameObject gate = AgeGate(consent);
        // Child 0 of the gate is "Age List", so AgeGate must keep that as the root's first child.
        // All three consent layouts receive it.
        foreach (ZPGDPR panel in consent.GetComponentsInChildren<ZPGDPR>(true)) panel.ageVerfication = gate.transform.GetChild(0).gameObject;
        // The accept button uses the same PlayButton component as the age gate, but with a
        // different handler.
        accept.GetComponent<Button>().onClick.AddListener(accept.GetComponent<PlayButton>().OnClickAfterGDPR);
        // Leaving either panel active would make CoverScreen true from the start, and the logos
        // would not be drawn.
        gate.SetActive(false);
        consent.SetActive(false);
        bridge.GDPRCanvas = consent;
        bridge.ageVerificationCanvas = gate;

        var spinner = new GameObject(loadingActivityIndicator.ObjectName).AddComponent<loadingActivityIndicator>();
        spinner.loadImage = StartSceneArt.Spinner(128);
        spinner.backgroundTexture = StartSceneArt.Disc(128, new Color32(0x10, 0x14, 0x20, 200));
        spinner.enabled = false;   // the controller enables it before the first game scene loads
        new GameObject(ZPCallStateBridge.ObjectName).AddComponent<ZPCallStateBridge>();
        var permissionCanvas = new GameObject("Permission Canvas");
        permissionCanvas.AddComponent<permissionTools>().PermissionCanvas = permissionCanvas;
        permissionCanvas.SetActive(false);
        // the debug overlay, off: a developer switches it on in a build of their own
        var overlay = new GameObject("DebugStreamer");
        // Switched off before the component is added, so DebugStreamer does not wake here.
        overlay.SetActive(false);
        overlay.AddComponent<DebugStreamer>();
    }

    /// <summary>
    /// A higher order draws on top: the consent panel at 60 covers the age gate at 50. Sizes are in
    /// units of a 1280 by 720 screen; a match of 0.5 weighs width and height equally, so 2560 by
    /// 720 scales by about 1.41.
    /// </summary>
    internal static GameObject NewCanvas(string name, int order)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.AddComponent<Canvas>().sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    /// <summary>
    /// With no extra size or offset the rectangle is exactly the anchor area: (0.35, 0.04) to
    /// (0.65, 0.15) of 1280 by 720 is 384 by 79 units. The object must be created with a
    /// RectTransform, or the cast fails.
    /// </summary>
    internal static RectTransform Stretch(GameObject go, Transform parent, Vector2 min, Vector2 max)
    {
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    internal static Text Label(Transform parent, string text, int size, Color colour, Vector2 min, Vector2 max, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Stretch(new GameObject("Text", typeof(RectTransform)), parent, min, max).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = colour;
        t.alignment = align;
        // Text ignores the pointer, so a click on a caption reaches the button box behind it.
        t.raycastTarget = false;
        return t;
    }

    internal static GameObject Box(string name, Transform parent, Vector2 min, Vector2 max, Color colour)
    {
        var go = new GameObject(name, typeof(RectTransform));
        Stretch(go, parent, min, max);
        go.AddComponent<Image>().color = colour;
        return go;
    }

    /// <summary>
    /// The box's image gives the button its clickable area. Callers attach the click handler
    /// themselves, and take the label only if the text changes later.
    /// </summary>
    internal static GameObject ButtonBox(string name, Transform parent, Vector2 min, Vector2 max, Color colour, string caption, int size, Color ink, out Text label)
    {
        var go = Box(name, parent, min, max, colour);
        go.AddComponent<Button>();
        label = Label(go.transform, caption, size, ink, Vector2.Zero, Vector2.One);
        return go;
    }

    /// <summary>
    /// The year list has no rows yet: AgeModule receives the empty content, a row template, the
    /// play button and the scroll bar through its fields.
    /// </summary>
    private static GameObject AgeGate(GameObject consent)
    {
        GameObject root = NewCanvas(CallJavaBridge.AgeGateObjectName, 50);
        var module = root.AddComponent<AgeModule>();
        GameObject list = Box("Age List", root.transform, Vector2.Zero, Vector2.One, Panel);

        Text question = Label(list.transform, StartTexts.EnglishAgeQuestion, 40, Accent, new Vector2(0.05f, 0.83f), new Vector2(0.95f, 0.97f));
        question.gameObject.AddComponent<AgeText>();

        GameObject view = Box("Years", list.transform, new Vector2(0.36f, 0.2f), new Vector2(0.64f, 0.8f), new Color(1, 1, 1, 0.08f));
        GameObject viewport = Stretch(new GameObject("Viewport", typeof(RectTransform)), view.transform, Vector2.Zero, Vector2.One).gameObject;
        viewport.AddComponent<RectMask2D>();
        var content = new GameObject("Content", typeof(RectTransform));
        var crt = (RectTransform)content.transform;
        crt.SetParent(viewport.transform, false);
        // Anchored and pivoted at the top edge, so the list grows downwards as its height
        // increases.
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(6, 6, 6, 6);
        column.spacing = 4;
        // Rows keep their preferred height instead of sharing spare space, and the fitter then
        // sets the content's height. A hundred rows would need 100 × 52 + 99 × 4 + 12 = 5608
        // units, against a view of 432.
        column.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // The template has no size of its own; the layout column sizes a row by the preferred
        // height of 52. It hangs under the list, not the content, and is inactive, so it does not
        // show up as a year.
        GameObject template = ButtonBox("Cell Year", list.transform, Vector2.Zero, Vector2.Zero, Color.white, "", 30, Color.black, out _);
        template.AddComponent<LayoutElement>().preferredHeight = 52;
        var cell = template.AddComponent<CellYear>();
        template.GetComponent<Button>().onClick.AddListener(cell.OnClick);
        template.SetActive(false);

        var scroll = view.AddComponent<ScrollRect>();
        scroll.viewport = (RectTransform)viewport.transform;
        scroll.content = crt;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        GameObject barGo = Box("Scrollbar", list.transform, new Vector2(0.645f, 0.2f), new Vector2(0.66f, 0.8f), new Color(1, 1, 1, 0.15f));
        GameObject handle = Box("Handle", barGo.transform, Vector2.Zero, Vector2.One, Accent);
        var bar = barGo.AddComponent<Scrollbar>();
        bar.handleRect = (RectTransform)handle.transform;
        // A scroll view's vertical position is 1 at the top, so the bar has to run from bottom to
        // top for the handle to follow the list.
        bar.direction = Scrollbar.Direction.BottomToTop;
        scroll.verticalScrollbar = bar;

        GameObject play = ButtonBox("Play Button", list.transform, new Vector2(0.4f, 0.05f), new Vector2(0.6f, 0.16f), Accent, "PLAY", 34, Panel, out _);
        var playButton = play.AddComponent<PlayButton>();
        playButton.GDPR = consent;
        play.GetComponent<Button>().onClick.AddListener(playButton.OnClick);
        GameObject privacy = ButtonBox("Privacy Button", list.transform, new Vector2(0.78f, 0.05f), new Vector2(0.97f, 0.12f), new Color(1, 1, 1, 0.12f), "Privacy policy", 20, Ink, out _);
        var privacyButton = privacy.AddComponent<PrivacyPolicyButton>();
        privacy.GetComponent<Button>().onClick.AddListener(privacyButton.OnClick);

        module.content = content;
        module.cellYearTemplate = template;
        module.playButton = play.GetComponent<Button>();
        module.scrollBarObject = barGo;
        return root;
    }

    /// <summary>
    /// Three layouts of the same text share one backdrop and one accept button, and resolutionCheck
    /// holds a reference to each layout. The button is passed out because Add attaches its handler.
    /// </summary>
    private static GameObject Consent(out GameObject accept)
    {
        GameObject root = NewCanvas(ConsentObjectName, 60);
        Box("Backdrop", root.transform, Vector2.Zero, Vector2.One, Panel);
        var check = root.AddComponent<resolutionCheck>();
        check.Portrait = Layout(root.transform, "Portrait", new Vector2(0.05f, 0.22f), new Vector2(0.95f, 0.96f), 26);
        check.Landscape = Layout(root.transform, "Landscape", new Vector2(0.08f, 0.2f), new Vector2(0.92f, 0.96f), 22);
        check.Cube = Layout(root.transform, "Cube", new Vector2(0.06f, 0.2f), new Vector2(0.94f, 0.96f), 24);
        accept = ButtonBox("Accept Button", root.transform, new Vector2(0.35f, 0.04f), new Vector2(0.65f, 0.15f), Accent, "I ACCEPT", 32, Panel, out Text acceptLabel);
        accept.AddComponent<PlayButton>();
        // AcceptButton holds the caption's Text, not the button, and every layout gets the same
        // one.
        foreach (ZPGDPR panel in root.GetComponentsInChildren<ZPGDPR>(true)) panel.AcceptButton = acceptLabel;
        return root;
    }

    private static GameObject Layout(Transform parent, string name, Vector2 min, Vector2 max, int size)
    {
        GameObject go = Box(name, parent, min, max, Accent);
        GameObject card = Box("Card", go.transform, Vector2.Zero, Vector2.One, Color.FromHex("#2A3A5E"));
        var cardRect = (RectTransform)card.transform;
        // Insetting the card by 4 units on each side lets the accent box behind it show as a
        // border.
        cardRect.offsetMin = new Vector2(4, 4);
        cardRect.offsetMax = new Vector2(-4, -4);
        var panel = go.AddComponent<ZPGDPR>();
        // The text is a format string that takes the company name, so a literal brace in it must
        // be doubled or Format throws.
        panel.bubbleText = Label(card.transform, string.Format(System.Globalization.CultureInfo.InvariantCulture, StartTexts.EnglishConsent, StartTexts.CompanyName),
            size, Ink, new Vector2(0.04f, 0.5f), new Vector2(0.96f, 0.94f), TextAnchor.MiddleCenter);
        Box("Rule", card.transform, new Vector2(0.3f, 0.485f), new Vector2(0.7f, 0.49f), new Color(1f, 0.71f, 0.15f, 0.6f));
        panel.Policy = Label(card.transform, string.Format(System.Globalization.CultureInfo.InvariantCulture, StartTexts.EnglishPolicy, StartTexts.CompanyName),
            size - 4, new Color(0.8f, 0.83f, 0.9f, 1f), new Vector2(0.04f, 0.06f), new Vector2(0.96f, 0.46f), TextAnchor.MiddleCenter);
        // A transparent image still receives clicks. Created last, it lies over the policy text
        // and makes the lower 46 percent of the card a link.
        GameObject policyLink = Stretch(new GameObject("Policy Link", typeof(RectTransform)), card.transform, new Vector2(0, 0), new Vector2(1, 0.46f)).gameObject;
        policyLink.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        policyLink.AddComponent<Button>().onClick.AddListener(panel.OnClick);
        return go;
    }
}

/// <summary>Pictures of the start screens drawn in code: the close button and the two built-in picture ads.</summary>
public static class StartPictures
{
    /// <summary>A round close button: a white cross on a dark disc with a light rim.</summary>
    public static Texture2D CloseButton(int size)
    {
        var t = new Texture2D(size, size) { name = "close button", wrapMode = TextureWrapMode.Clamp };
        var px = new Color32[size * size];
        // The centre falls between pixels for even sizes: size 64 gives c 31.5 and r 31.
        float c = (size - 1) / 2f, r = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                // Skipped pixels keep the default Color32, whose alpha is 0, so the corners stay
                // clear.
                if (d > r) continue;
                // Two diagonal bands form the cross, cut off at 0.6 of the radius. At size 64 the
                // arms end 18.6 from the centre, and the white rim begins at about 27.2.
                bool cross = (MathF.Abs(dx - dy) < size * 0.07f || MathF.Abs(dx + dy) < size * 0.07f) && d < r * 0.6f;
                px[y * size + x] = cross || d > r - size * 0.06f ? new Color32(255, 255, 255, 255) : new Color32(0x1B, 0x22, 0x33, 230);
            }
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>A picture ad of <paramref name="width"/> × <paramref name="height"/> (PNG bytes): a store part above row 416 (portrait) or the upper half, and a play part below.
    /// Pure work on plain data: it may run on a worker thread.</summary>
    public static byte[] PictureAd(int width, int height, Color32 top, Color32 bottom, Color32 mark, bool landscape)
    {
        var px = new Color32[width * height];
        // The portrait split comes from the bridge's constant, so the drawn parts follow the row
        // named there.
        int split = landscape ? height / 2 : CallJavaBridge.PlayPartRow;
        for (int row = 0; row < height; row++)
        {
            // rows of the picture count from its top; texture rows from the bottom
            int y = height - 1 - row;
            bool store = row < split;
            for (int x = 0; x < width; x++)
            {
                Color32 c = store ? top : bottom;
                // Centres are in picture rows, counted from the top. For 800 by 480 landscape the
                // split is 240, the store disc is centred on row 120 and the play disc on row 348,
                // both with radius 67.2.
                float cx = width / 2f, cy = store ? split * 0.5f : split + (height - split) * 0.45f;
                float rad = Math.Min(width, store ? split : height - split) * 0.28f;
                float dx = x - cx, dy = row - cy;
                if (dx * dx + dy * dy < rad * rad) c = mark;
                // Cuts a triangle pointing right out of the play disc by repainting it in the
                // background colour. With radius 67.2 its left edge is at dx -16.8, about 28 units
                // high either side of the middle, and its tip at 30.2.
                if (!store && MathF.Abs(dy) < rad * 0.5f && dx > -rad * 0.25f && dx < rad * 0.45f && MathF.Abs(dy) < (rad * 0.45f - dx) * 0.6f) c = bottom;
                px[y * width + x] = c;
            }
        }
        return Texture2D.EncodeToPNG(width, height, px);
    }
}

/// <summary>The built-in picture ads "_ZephoraBasic/pp/com.&lt;app&gt;.jpg" and "…_landscape.jpg" of two apps of the maker.</summary>
public static class BuiltInPictures
{
    /// <summary>
    /// The bundle name becomes part of the resource names, so it must be unique; each entry yields
    /// one portrait and one landscape picture.
    /// </summary>
    public static readonly (string bundle, Color32 top, Color32 bottom, Color32 mark)[] Apps =
    {
        ("com.zephora.lanternferry", new Color32(0x1F, 0x4E, 0x79, 255), new Color32(0x12, 0x2A, 0x40, 255), new Color32(0xFF, 0xC8, 0x57, 255)),
        ("com.zephora.pebblegarden", new Color32(0x3C, 0x7A, 0x3A, 255), new Color32(0x1F, 0x3D, 0x1E, 255), new Color32(0xF4, 0xEF, 0xE1, 255)),
    };

    private static bool _registered;

    /// <summary>Makes the pictures loadable. They are drawn and encoded on worker threads from now on, so the start
    /// scene does not wait for them; a load that comes first waits for its own picture.</summary>
    public static void Register()
    {
        // The registration is static and outlives the scene, so building the start scene again
        // does not repaint the pictures.
        if (_registered) return;
        _registered = true;
        foreach (var (bundle, top, bottom, mark) in Apps)
        {
            // The loop variables are new in each round, so each task keeps its own app's colours.
            var portrait = Task.Run(() => StartPictures.PictureAd(480, 800, top, bottom, mark, false));
            var landscape = Task.Run(() => StartPictures.PictureAd(800, 480, top, bottom, mark, true));
            // The bytes are requested through a function, so registering does not wait. A reader
            // that comes early blocks until its task ends, and an exception from the painting
            // surfaces there. The data is PNG although the name ends in .jpg.
            Resources.Register(CallJavaBridge.BuiltInFolder + bundle + ".jpg", new TextAsset(() => portrait.GetAwaiter().GetResult()));
            Resources.Register(CallJavaBridge.BuiltInFolder + bundle + "_landscape.jpg", new TextAsset(() => landscape.GetAwaiter().GetResult()));
        }
    }
}
