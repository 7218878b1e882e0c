using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The quit menu on "Quit Menu": the back key opens a small panel over the running scene (quit, more apps,
/// cancel) with the game's time frozen; after the app comes back from the background the resume overlay waits
/// with time frozen until it is tapped.
/// <list type="bullet">
/// <item>Back, with the panel closed and neither the social panel nor the overlay shown: opens it at the end of
/// the frame, unless a menu button of the scene fired from Back in that frame (it closed a box or went back a
/// screen). Back or "cancel" while it is shown closes it; the press that closed it does not open it again.</item>
/// <item>"quit": the object "QuitController" goes; "Rate It Automatic" may take the quit over
/// (<see cref="RateItAutomatic.quitRating"/>); otherwise the start scene (<see cref="gotoQuitLevel"/>) loads, whose
/// post-ad pass ends the app.</item>
/// <item>"more": the more-apps request to the maker's Windows-platform ad server; its answer is opened.</item>
/// <item>A pause or resume notice shows the overlay unless a panel is open; <see cref="doNotShowResume"/> (set by
/// the ad player) skips it once.</item>
/// </list>
/// The panel is drawn at depth -2000000, in front of every widget menu and GUI button of the scene: its presses
/// are its own.
/// </summary>
public sealed class quitMenu : GuiPanel, IAdQuitMenu
{
    public const string ObjectName = "Quit Menu";
    public const string QuitControllerName = "QuitController";
    public const string MoreAppsPath = "/android/ad/quit/more_apps.pl?appquitmenu";

    public bool quitActive, resumeActive;
    public bool doNotShowResume { get; set; }
    public Texture2D? imageBackgroundResume;
    public int gotoQuitLevel;
    public bool doNotCheckKey;
    public bool rateDone;

    /// <summary>The address of the more-apps request.</summary>
    public string moreAppsUrl = "";

    protected override string BlockerName => "RayBan Object (Quit Menu)";
    protected override IReadOnlyList<DiagonalBand> Bands => GuiPanelLayout.QuitMenuBands;

    public quitMenu() => setToFront = -2000000;

    private void Start()
    {
        if (moreAppsUrl.Length == 0) moreAppsUrl = MakerSettings.Current.WindowsScriptUrl(MoreAppsPath);
    }

    private void Update()
    {
        if (!quitActive && !resumeActive && Input.GetKeyDown(KeyCode.Escape) && !doNotCheckKey)
            StartCoroutine(escCheck());
        doNotCheckKey = false;
    }

    private static bool SocialOpen()
    {
        var go = GameObject.Find(socialNetworks.ObjectName);
        if (!go) return false;
        var social = go.GetComponent<socialNetworks>();
        return social && social!.socialActive;
    }

    /// <summary>Opens the panel at the end of the frame, unless the social panel or the overlay is shown.</summary>
    public IEnumerator escCheck()
    {
        yield return new WaitForEndOfFrame();
        if (quitActive || SocialOpen() || resumeActive) yield break;
        // a Back that a screen's own button took (closing a box, going back a screen) is that screen's
        if (MenuButton.TookThisFrame(KeyCode.Escape)) yield break;
        quitActive = true;
        Click();
        if (rayban) RayBanObject();
        if (timeFreeze) setTimeFreeze = true;
    }

    private void OnApplicationPause(bool paused)
    {
        if (SocialOpen() || quitActive || resumeActive) return;
        resumeActive = true;
        if (rayban) RayBanObject();
        if (timeFreeze) setTimeFreeze = true;
    }

    /// <summary>Closes the overlay and the panel.</summary>
    public void resumeAgain()
    {
        ClosePanel();
        resumeActive = false;
        quitActive = false;
    }

    private void OnGUI()
    {
        GUI.depth = setToFront;
        if (resumeActive) DrawResume();
        else if (quitActive) DrawQuit();
    }

    private void DrawResume()
    {
        Layout(imageBackgroundResume);
        if (!doNotShowResume)
        {
            if (imageBackgroundResume) GUI.DrawTexture(PanelRect, imageBackgroundResume);
            Caption(ButtonRect(12, 8, 228, 40), texts.pausedTitle, 22, Color.white);
            Caption(ButtonRect(49, 56, 154, 51), texts.resume, 22, Color.white);
            GUI.color = new Color(1f, 1f, 1f, 0.7f);
        }
        ApplyFreeze();
        if (doNotShowResume)
        {
            doNotShowResume = false;
            resumeAgain();
            return;
        }
        if (GUI.Button(ButtonRect(49, 56, 154, 51), " ", HitStyle))
        {
            Click();
            resumeAgain();
        }
    }

    private static readonly GUIStyle HitStyle = new();

    private void DrawQuit()
    {
        Layout();
        if (imageBackground) GUI.DrawTexture(PanelRect, imageBackground);
        Caption(ButtonRect(12, 8, 233, 52), texts.quitTitle, 19, new Color(0.16f, 0.12f, 0.32f));
        Caption(ButtonRect(8, 68, 80, 56), texts.quit, 15, Color.white);
        Caption(ButtonRect(88, 68, 80, 56), texts.more, 15, Color.white);
        Caption(ButtonRect(168, 68, 81, 56), texts.cancel, 15, Color.white);
        GUI.color = new Color(1f, 1f, 1f, 0f);
        bool back = Input.GetKeyDown(KeyCode.Escape);
        if (GUI.Button(ButtonRect(8, 68, 80, 56), "quit", HitStyle)) Quit();
        else if (GUI.Button(ButtonRect(88, 68, 80, 56), "more", HitStyle)) More();
        else if (GUI.Button(ButtonRect(168, 68, 81, 56), "cancel", HitStyle) || back) Cancel();
        if (quitActive) ApplyFreeze();
    }

    /// <summary>The quit button.</summary>
    public void Quit()
    {
        Click();
        ClosePanel();
        quitActive = false;
        Analytics.LogEvent("quit", "quit", "quit_click");
        var controller = GameObject.Find(QuitControllerName);
        if (controller) Destroy(controller);
        var rating = GameObject.Find(RateItAutomatic.ObjectName);
        if (rating)
        {
            var prompt = rating.GetComponent<RateItAutomatic>();
            if (prompt && prompt!.quitRating()) return;
        }
        StartCoroutine(waitLoadScene(0f));
    }

    /// <summary>The more-apps button.</summary>
    public void More()
    {
        Click();
        ClosePanel();
        quitActive = false;
        Analytics.LogEvent("quit", "quit", "more");
        StartCoroutine(getRedirect(moreAppsUrl));
    }

    /// <summary>The cancel button (and Back while the panel is shown).</summary>
    public void Cancel()
    {
        Click();
        ClosePanel();
        doNotCheckKey = true;
        quitActive = false;
        Analytics.LogEvent("quit", "quit", "cancel");
    }

    /// <summary>Starts loading the quit scene, then waits <paramref name="time"/> s of real time.</summary>
    public IEnumerator waitLoadScene(float time)
    {
        if (!SceneManager.isLoadingScene) SceneManager.LoadSceneAsync(gotoQuitLevel);
        yield return new WaitForSecondsRealtime(time);
    }

    /// <summary>The rating prompt's way out: the spinner for <paramref name="time"/> s, then (once) the quit scene.</summary>
    public IEnumerator rateWaitLoadScene(float time)
    {
        quitActive = false;
        var spinner = GameObject.Find("Loading Indicator");
        if (spinner) spinner.SendMessage("loadingTimer", time, SendMessageOptions.DontRequireReceiver);
        yield return new WaitForSecondsRealtime(time);
        if (rateDone) yield break;
        rateDone = true;
        if (!SceneManager.isLoadingScene) SceneManager.LoadSceneAsync(gotoQuitLevel);
    }
}
