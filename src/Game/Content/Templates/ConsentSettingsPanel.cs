/*
 * Builds the consent user interface in code and reports whether it is showing. Create lays out a
 * canvas with an optional gear, a dimmed background and three cards, then hands the panels and
 * translatable labels to one ZPGDPRSettings component, whose methods the buttons call; that
 * component does the switching afterwards. Menus can poll IsOpen, which finds the canvas again by
 * its name and reads the background's active flag, so no static reference is kept. Card,
 * CloseButton and Gear supply the repeated frame, the corner button and the drawn icon.
 */
using CityCat.Game.Content.Scenes;
using ZephoraAge;
using ZephoraGDPR;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// The consent settings of a menu: a gear button (at the top left, or the menu's own) opens the settings panel (withdrawal and
/// privacy policy), the withdrawal panel asks before it deletes the answers and restarts the app, the
/// privacy panel leads to the privacy page. The withdrawal entry shows only for players over 15.
/// </summary>
public static class ConsentSettingsPanel
{
    /// <summary>
    /// Both the name given to the canvas and the key IsOpen searches by, so the two uses must stay
    /// the same. Keep one such object at a time, because the search returns a single match.
    /// </summary>
    public const string ObjectName = "GDPR Settings";

    /// <summary>True while one of the panels is open (the menu behind keeps its buttons and keys still).</summary>
    public static bool IsOpen
    {
        get
        {
            // Find sees only active objects, so the root has to stay active while its panels are
            // hidden. With no root the answer is false.
            GameObject go = GameObject.Find(ObjectName);
            if (!go) return false;
            ZPGDPRSettings s = go.GetComponent<ZPGDPRSettings>();
            // The background's own flag stands for all three cards, so it must be on whenever one
            // of them is shown.
            return s && s.backgroundPanel && s.backgroundPanel!.activeSelf;
        }
    }

    /// <summary>
    /// Returns the component with everything closed. Without the gear, the caller's own button has
    /// to call activateSettings on the result.
    /// </summary>
    public static ZPGDPRSettings Create(bool withGear = true)
    {
        // The search includes inactive objects, so a disabled event system also counts and no
        // second one is added.
        if (Object.FindObjectsOfType<EventSystem>(true).Length == 0) new GameObject("EventSystem").AddComponent<EventSystem>();
        GameObject root = StartScreens.NewCanvas(ObjectName, 40);
        var settings = root.AddComponent<ZPGDPRSettings>();
        Color panel = StartScreens.Panel, accent = StartScreens.Accent, ink = StartScreens.Ink;
        var dim = new Color(0.03f, 0.04f, 0.08f, 0.78f);

        GameObject gear = StartScreens.Box("Settings Button", root.transform, Vector2.Zero, Vector2.Zero, Color.white);
        gear.SetActive(withGear);
        var gearRect = (RectTransform)gear.transform;
        // Anchor and pivot share the top left corner, so the position is a plain margin: the gear
        // covers 18 to 82 units from the left and from the top.
        gearRect.anchorMin = gearRect.anchorMax = new Vector2(0, 1);
        gearRect.pivot = new Vector2(0, 1);
        gearRect.sizeDelta = new Vector2(64, 64);
        gearRect.anchoredPosition = new Vector2(18, -18);
        // The sprite rectangle must lie within the texture, so change the size passed to Gear
        // together with the rectangle.
        gear.GetComponent<Image>().sprite = Sprite.Create(Gear(64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        gear.AddComponent<Button>().onClick.AddListener(settings.activateSettings);

        // Later siblings draw over earlier ones: created here, the background covers the gear and
        // stays beneath the cards.
        GameObject background = StartScreens.Box("Background", root.transform, Vector2.Zero, Vector2.One, dim);

        GameObject menu = Card(root.transform, "Menu", panel, accent);
        StartScreens.Label(menu.transform, StartTexts.CompanyName, 34, accent, new Vector2(0.05f, 0.72f), new Vector2(0.95f, 0.94f));
        GameObject withdraw = StartScreens.ButtonBox("Withdraw Button", menu.transform, new Vector2(0.15f, 0.44f), new Vector2(0.85f, 0.64f), accent, "WITHDRAW CONSENT?", 26, panel, out Text withdrawLabel);
        withdraw.GetComponent<Button>().onClick.AddListener(settings.activateWithdrawPanel);
        withdraw.AddComponent<deactivateWithdraw>();
        GameObject policy = StartScreens.ButtonBox("Privacy Button", menu.transform, new Vector2(0.15f, 0.2f), new Vector2(0.85f, 0.38f), new Color(1, 1, 1, 0.14f), "Privacy policy", 26, ink, out Text policyLabel);
        policy.GetComponent<Button>().onClick.AddListener(settings.activatePrivacyPanel);
        CloseButton(menu.transform, settings.exit);
        settings.wdPrivacyPolicy = policyLabel;
        // the withdrawal entry is titled like the withdrawal panel, in the device language
        settings.wdTitleMenu = withdrawLabel;

        GameObject withdrawPanel = Card(root.transform, "Withdraw Panel", panel, accent);
        settings.wdTitle = StartScreens.Label(withdrawPanel.transform, "WITHDRAW CONSENT?", 32, accent, new Vector2(0.05f, 0.82f), new Vector2(0.95f, 0.96f));
        // EnglishWithdraw is used as a format string with the company name as argument 0, so a
        // literal brace in it must be doubled.
        settings.wdText = StartScreens.Label(withdrawPanel.transform, string.Format(System.Globalization.CultureInfo.InvariantCulture, StartTexts.EnglishWithdraw, StartTexts.CompanyName), 19, ink, new Vector2(0.06f, 0.26f), new Vector2(0.94f, 0.8f));
        GameObject yes = StartScreens.ButtonBox("Yes Button", withdrawPanel.transform, new Vector2(0.12f, 0.05f), new Vector2(0.44f, 0.2f), new Color(0.85f, 0.3f, 0.25f, 1f), "YES", 28, Color.white, out Text yesLabel);
        yes.GetComponent<Button>().onClick.AddListener(settings.OnClick);
        GameObject no = StartScreens.ButtonBox("No Button", withdrawPanel.transform, new Vector2(0.56f, 0.05f), new Vector2(0.88f, 0.2f), accent, "NO", 28, panel, out Text noLabel);
        no.GetComponent<Button>().onClick.AddListener(settings.exit);
        settings.wdYes = yesLabel;
        settings.wdNo = noLabel;

        GameObject privacyPanel = Card(root.transform, "Privacy Panel", panel, accent);
        StartScreens.Label(privacyPanel.transform, StartTexts.CompanyName, 32, accent, new Vector2(0.05f, 0.7f), new Vector2(0.95f, 0.92f));
        GameObject link = StartScreens.ButtonBox("Policy Link", privacyPanel.transform, new Vector2(0.1f, 0.36f), new Vector2(0.9f, 0.58f), new Color(1, 1, 1, 0.14f),
            StartTexts.PrivacyPage(StartTexts.MakerPrivacyLink, StartTexts.PartnerPrivacyLink), 22, new Color(1f, 1f, 0f, 1f), out _);
        link.GetComponent<Button>().onClick.AddListener(settings.Leave);
        CloseButton(privacyPanel.transform, settings.exit);

        // These references are set only now, after AddComponent, so the component can't rely on
        // them in Awake; Start runs later and can.
        settings.Menu = menu;
        settings.withdrawPanel = withdrawPanel;
        settings.privacyPanel = privacyPanel;
        settings.backgroundPanel = background;
        // Hidden last and one by one, leaving the root active for IsOpen and for the gear.
        foreach (GameObject go in new[] { background, menu, withdrawPanel, privacyPanel }) go.SetActive(false);
        return settings;
    }

    /// <summary>
    /// Returns the outer rim box, not the inner card. Callers add their content to the rim, where
    /// it comes after the inner card and so draws on top, and switching the rim switches everything
    /// in it.
    /// </summary>
    private static GameObject Card(Transform parent, string name, Color inside, Color rim)
    {
        GameObject go = StartScreens.Box(name, parent, new Vector2(0.2f, 0.12f), new Vector2(0.8f, 0.88f), rim);
        GameObject card = StartScreens.Box("Card", go.transform, Vector2.Zero, Vector2.One, inside);
        var rt = (RectTransform)card.transform;
        // The inner box stretches over its parent, so these offsets pull each side in by 4 units
        // and leave the rim colour visible as a border.
        rt.offsetMin = new Vector2(4, 4);
        rt.offsetMax = new Vector2(-4, -4);
        return go;
    }

    private static void CloseButton(Transform parent, Action onClick)
    {
        GameObject close = StartScreens.Box("Close Button", parent, Vector2.Zero, Vector2.Zero, Color.white);
        var rt = (RectTransform)close.transform;
        // The button's centre sits 6 units inside the card's top right corner. Half its width is
        // 24, so it sticks out 18 units past both edges.
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(48, 48);
        rt.anchoredPosition = new Vector2(-6, -6);
        close.GetComponent<Image>().sprite = Sprite.Create(StartPictures.CloseButton(48), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f));
        close.AddComponent<Button>().onClick.AddListener(onClick);
    }

    /// <summary>A white gear of eight teeth with a hole, on a clear background.</summary>
    public static Texture2D Gear(int size)
    {
        // Each call makes a new texture that the caller owns. Clamping keeps filtering at the
        // border from picking up pixels of the opposite edge.
        var t = new Texture2D(size, size) { name = "gear", wrapMode = TextureWrapMode.Clamp };
        var px = new Color32[size * size];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance is scaled so that 1 is half the picture's width. At size 64 the centre
                // is 31.5, between pixels, and a corner pixel gets about 1.39, which is outside
                // the gear.
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy) / (size / 2f);
                float a = MathF.Atan2(dy, dx);
                // The cosine peaks eight times per turn, once every 45 degrees. Above 0.2 it spans
                // about 9.8 degrees to either side of a peak, so teeth are near 20 degrees wide
                // and gaps near 25. Being periodic, it has no seam where Atan2 jumps from pi to
                // minus pi.
                bool tooth = MathF.Cos(a * 8f) > 0.2f;
                float outer = tooth ? 0.95f : 0.74f;
                // At size 64 the hole has a radius of 9.6 pixels, the gaps reach 23.7 and the
                // teeth 30.4.
                bool on = d <= outer && d >= 0.3f;
                px[y * size + x] = on ? new Color32(0xF2, 0xF4, 0xF8, 255) : new Color32(0, 0, 0, 0);
            }
        t.SetPixels32(px);
        // SetPixels32 changes only the copy in main memory; Apply uploads it, and without it the
        // gear would not show.
        t.Apply();
        return t;
    }
}
