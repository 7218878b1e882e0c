using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The social panel on "Social Networks Menu": links to the maker's pages on three networks and to the
/// more-apps page. <see cref="socialActive"/>, set by the icon, opens it; the next frame builds the blocker and
/// freezes time. Back released while it is open, or "cancel", closes it, and 0.02 s of game time later it reports
/// itself closed, so the quit menu's check of the same press still sees it open and stays shut. Each button's
/// caption sits on one line inside its button, made smaller where the language's text would come near the edges.
/// </summary>
public sealed class socialNetworks : GuiPanel
{
    public const string ObjectName = "Social Networks Menu";
    public const string MoreAppsPath = "/android/ad/quit/more_apps.pl?socialnetworks";

    public bool socialActive;
    public bool fistTime;

    /// <summary>Pictures drawn on the network buttons (optional).</summary>
    public Texture2D? facebookLogo, twitterLogo, youtubeLogo;

    protected override string BlockerName => "RayBan Object (Social Menu)";
    protected override IReadOnlyList<DiagonalBand> Bands => GuiPanelLayout.SocialPanelBands;

    public socialNetworks() => setToFront = -1500000;

    /// <summary>Share of a button's width kept clear of its caption on each side.</summary>
    public const float CaptionMargin = 0.12f;
    /// <summary>The smallest caption size, in pixels.</summary>
    public const int MinCaptionSize = 10;

    private bool _closing;
    private static readonly GUIStyle HitStyle = new();
    private readonly GUIStyle _buttonCaption = new() { alignment = TextAnchor.MiddleCenter, fontStyle = FontStyle.Bold };

    /// <summary>
    /// The pixel size of a button caption: the panel's size for <paramref name="size"/> units, made smaller until
    /// the caption fits on one line inside button <paramref name="r"/> with <see cref="CaptionMargin"/> clear on
    /// each side (never below <see cref="MinCaptionSize"/>).
    /// </summary>
    public int ButtonCaptionSize(Rect r, string text, float size)
    {
        int nominal = Math.Max(MinCaptionSize, (int)(size * myProportion * imageSize));
        return FitFontSize(_buttonCaption, text, nominal, r.width * (1f - 2f * CaptionMargin));
    }

    /// <summary>The largest size from <paramref name="nominal"/> down to <see cref="MinCaptionSize"/> at which
    /// <paramref name="text"/> in <paramref name="style"/> is at most <paramref name="width"/> wide on one line.</summary>
    public static int FitFontSize(GUIStyle style, string text, int nominal, float width)
    {
        var content = new GUIContent(text);
        int saved = style.fontSize, size = nominal;
        for (; size > MinCaptionSize; size--)
        {
            style.fontSize = size;
            if (style.CalcSize(content).X <= width) break;
        }
        style.fontSize = saved;
        return size;
    }

    /// <summary>A caption on one line, fitted inside its button with a margin (before the hit areas are made invisible).</summary>
    private void ButtonCaption(Rect r, string text, float size, Color colour)
    {
        _buttonCaption.fontSize = ButtonCaptionSize(r, text, size);
        _buttonCaption.normal.textColor = colour;
        GUI.Label(r, text, _buttonCaption);
    }

    private void Update()
    {
        if (!socialActive) return;
        if (!fistTime) doSocialActive();
        else if (!_closing && Input.GetKeyUp(KeyCode.Escape)) Cancel();
    }

    /// <summary>The first frame of an opening: the blocker and the freeze.</summary>
    public void doSocialActive()
    {
        if (rayban) RayBanObject();
        if (timeFreeze) setTimeFreeze = true;
        fistTime = true;
        _closing = false;
    }

    /// <summary>Closes the panel at once.</summary>
    public void resumeAgain()
    {
        ClosePanel();
        socialActive = false;
        fistTime = false;
        _closing = false;
    }

    private void OnGUI()
    {
        GUI.depth = setToFront;
        if (!socialActive || _closing) return;
        Layout();
        if (imageBackground) GUI.DrawTexture(PanelRect, imageBackground);
        ButtonCaption(ButtonRect(168, 7, 81, 56), texts.follow, 14, new Color(0.16f, 0.12f, 0.32f));
        ButtonCaption(ButtonRect(88, 68, 80, 56), texts.more, 13, Color.white);
        ButtonCaption(ButtonRect(168, 68, 81, 56), texts.cancel, 13, Color.white);
        GUI.color = new Color(1f, 1f, 1f, 0f);
        if (GUI.Button(ButtonRect(8, 7, 80, 56), "facebook", HitStyle)) OpenPage("facebook", MakerSettings.Current.facebookPage);
        else if (GUI.Button(ButtonRect(88, 7, 80, 56), "twitter", HitStyle)) OpenPage("twitter", MakerSettings.Current.twitterPage);
        else if (GUI.Button(ButtonRect(8, 68, 80, 56), "youtube", HitStyle)) OpenPage(null, MakerSettings.Current.youtubePage);
        else if (GUI.Button(ButtonRect(88, 68, 80, 56), "more", HitStyle)) More();
        else if (GUI.Button(ButtonRect(168, 68, 81, 56), "cancel", HitStyle)) Cancel();
        if (socialActive && fistTime && !_closing) ApplyFreeze();
    }

    private void OpenPage(string? logged, string address)
    {
        Click();
        resumeAgain();
        if (logged != null) Analytics.LogEvent("socialnetwork", "socialnetwork", logged);
        if (address.Length > 0) Application.OpenURL(address);
    }

    /// <summary>The more-apps button.</summary>
    public void More()
    {
        Click();
        resumeAgain();
        Analytics.LogEvent("socialnetwork", "socialnetwork", "more");
        StartCoroutine(getRedirect(MakerSettings.Current.ScriptUrl(MoreAppsPath)));
    }

    /// <summary>"cancel" or Back: closes now, reports closed 0.02 s later.</summary>
    public void Cancel()
    {
        Click();
        ClosePanel();
        _closing = true;
        StartCoroutine(Closed());
    }

    private IEnumerator Closed()
    {
        yield return new WaitForSeconds(0.02f);
        socialActive = false;
        fistTime = false;
        _closing = false;
    }
}

/// <summary>
/// The small social icon: a square button drawn with the immediate GUI (icon bands, nine anchors) that opens
/// the social panel. In a family app with <see cref="DeactivateOnFamilyApp"/> it hides itself.
/// </summary>
public sealed class socialNetworksIcon : Behaviour
{
    public Texture2D? facebookIcon;
    public float iconSize = 60f;
    public bool LeftTop, MiddleTop, RightTop, LeftMiddle, Middle, RightMiddle, LeftBottom, MiddleBottom, RightBottom;
    public int marginOverall, marginLeft, marginRight, marginTop, marginBottom;
    public int setToFront = -1000000;
    public bool SimulatePhoneInEditor = true;
    public bool DeactivateOnFamilyApp;
    public GUIStyle myGuiStyle = new();
    public float iconWidth, iconHeight, myProportion, adX, adY;

    /// <summary>The side of the icon on the screen at the last drawing.</summary>
    public float drawnSize { get; private set; }

    private void Start()
    {
        if (facebookIcon)
        {
            iconWidth = facebookIcon!.width;
            iconHeight = facebookIcon.height;
        }
        var global = GlobalVariables.Find();
        if (global != null && global.familyApp && DeactivateOnFamilyApp) gameObject.SetActive(false);
    }

    /// <summary>The icon's square on the screen, computed afresh from <see cref="iconSize"/>.</summary>
    public Rect Layout()
    {
        float size = GuiPanelLayout.ReducedForScreen(iconSize, iconSize, GuiPanelLayout.IconBands, SimulatePhoneInEditor);
        myProportion = GuiPanelLayout.Fit(Screen.width, Screen.height, Math.Max(1f, iconWidth), Math.Max(1f, iconHeight));
        var anchor = GuiPanelLayout.Pick(LeftTop, MiddleTop, RightTop, LeftMiddle, Middle, RightMiddle, LeftBottom, MiddleBottom, RightBottom);
        var corner = GuiPanelLayout.Place(anchor, Screen.width, Screen.height, size, size, myProportion,
            marginOverall, marginLeft, marginRight, marginTop, marginBottom);
        adX = corner.X;
        adY = corner.Y;
        drawnSize = size * myProportion;
        return new Rect(adX, adY, drawnSize, drawnSize);
    }

    private void OnGUI()
    {
        // a shop or box open over the menu covers the icon, which draws above the menu's widgets
        if (ModalPanel.AnyOpen) return;
        GUI.depth = setToFront;
        var rect = Layout();
        myGuiStyle.normal.background = facebookIcon;
        if (GUI.Button(rect, "", myGuiStyle)) Open();
    }

    /// <summary>Opens the social panel.</summary>
    public void Open()
    {
        var go = GameObject.Find(socialNetworks.ObjectName);
        if (!go) return;
        var panel = go.GetComponent<socialNetworks>();
        if (panel) panel!.socialActive = true;
    }

    /// <summary>Opens the maker's Facebook page: first through the Facebook app's link, then as a web address.</summary>
    public void OpenFacebookPage()
    {
        var maker = MakerSettings.Current;
        if (maker.facebookAppLink.Length > 0) Application.OpenURL(maker.facebookAppLink);
        if (maker.facebookPage.Length > 0) Application.OpenURL(maker.facebookPage);
    }
}

/// <summary>An empty component kept for the scenes that carry it.</summary>
public sealed class MyFaceBookFunctions : Behaviour
{
}
