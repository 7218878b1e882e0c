/*
 * Fills the consent and settings panels with texts in the device language, moves between those
 * panels, and carries out a withdrawal of consent. Both panels read the language in Awake, take
 * their texts from StartTexts and share ConsentCycle for stepping through languages by hand. On
 * the settings side, activateSettings and exit form a pair: the first hides game objects and
 * remembers them with the banner flag, the second puts them back. A confirmed withdrawal skips
 * exit, because the scene is reloaded. Two small helpers choose a layout by screen shape and hide
 * an object by bundle id.
 */
using CityCat.Game;
using ZephoraAge;

namespace ZephoraGDPR;

/// <summary>
/// The consent panel: its labels from the text tables by the device language (Hindi by the locale code
/// "hin"; a language without texts keeps the scene's). Back returns to the age list.
/// </summary>
public sealed class ZPGDPR : Behaviour
{
    public Text? bubbleText, AcceptButton, AcceptedButton, OKButton, Policy;
    public string myName = StartTexts.CompanyName;
    public string ZPPrivacyLink = StartTexts.MakerPrivacyLink;
    public string PartnerPrivacyLink = StartTexts.PartnerPrivacyLink;
    public SystemLanguage mylanguage = SystemLanguage.Unknown;
    public string languageISO = "eng";
    public bool debugOn;
    public GameObject? ageVerfication;

    private void Awake()
    {
        // Overwrites the language, code and name set in the scene, so edits to those three fields
        // there have no effect at run time. The two link fields keep their scene values.
        mylanguage = Application.systemLanguage;
        languageISO = StartTexts.IsoCode(debugOn);
        myName = StartTexts.CompanyName;
    }

    private void Start() => Fill();

    internal void Fill()
    {
        StartTexts.ConsentTexts? t = StartTexts.ConsentFor(mylanguage);
        if (t != null) Apply(t);
        // Runs last so that Hindi wins over whatever the system language gave. Hindi is told by
        // the code alone, not by a SystemLanguage value.
        if (languageISO == "hin") Apply(StartTexts.Hindi);
    }

    private void Apply(StartTexts.ConsentTexts t)
    {
        // The name goes in as format argument 0, so a stray brace in a table text would throw a
        // FormatException here.
        if (bubbleText) bubbleText!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, t.consent, myName);
        if (AcceptButton) AcceptButton!.text = t.accept;
        if (AcceptedButton) AcceptedButton!.text = t.accepted;
        if (OKButton) OKButton!.text = t.ok;
        if (Policy) Policy!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, t.policy, myName);
    }

    private void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // Going back stores no answer, so the consent stays unanswered and the age list can be
        // gone through again.
        if (ageVerfication) ageVerfication!.SetActive(true);
        gameObject.SetActive(false);
    }

    /// <summary>Opens the privacy page.</summary>
    public void OnClick() => Application.OpenURL(StartTexts.PrivacyPage(ZPPrivacyLink, PartnerPrivacyLink));

    /// <summary>Test control: the next language.</summary>
    public void setLanguage()
    {
        (mylanguage, languageISO) = ConsentCycle.Next(mylanguage, languageISO);
        Debug.Log("Language: " + mylanguage);
        Fill();
    }
}

/// <summary>The consent panels' language test cycle.</summary>
internal static class ConsentCycle
{
    /// <summary>
    /// Next walks this order, so each language may stand here only once and Chinese must stay last:
    /// an entry after it would never be reached from Chinese, and as the current language it would
    /// make the i + 1 lookup run past the end.
    /// </summary>
    private static readonly SystemLanguage[] Cycle =
    {
        SystemLanguage.English, SystemLanguage.Afrikaans, SystemLanguage.Belarusian, SystemLanguage.Bulgarian, SystemLanguage.Czech,
        SystemLanguage.Danish, SystemLanguage.Dutch, SystemLanguage.Estonian, SystemLanguage.Greek, SystemLanguage.Hebrew,
        SystemLanguage.Korean, SystemLanguage.Lithuanian, SystemLanguage.Norwegian, SystemLanguage.Slovak, SystemLanguage.Ukrainian,
        SystemLanguage.German, SystemLanguage.Italian, SystemLanguage.Spanish, SystemLanguage.French, SystemLanguage.Russian,
        SystemLanguage.Vietnamese, SystemLanguage.Turkish, SystemLanguage.Thai, SystemLanguage.Swedish, SystemLanguage.Romanian,
        SystemLanguage.Portuguese, SystemLanguage.Polish, SystemLanguage.Japanese, SystemLanguage.Indonesian, SystemLanguage.Hungarian,
        SystemLanguage.Arabic, SystemLanguage.Chinese,
    };

    /// <summary>
    /// Gives the step after a language and code pair. From Unknown it runs English, Afrikaans and
    /// so on to Chinese, then (Finnish, "hin"), (Finnish, "eng") and back to Unknown with a log
    /// line. A language missing from the array restarts at English.
    /// </summary>
    internal static (SystemLanguage, string) Next(SystemLanguage current, string iso)
    {
        // Hindi borrows Finnish as its language, with "hin" as the mark. This test must come
        // before the next one, which matches Finnish with any code and would skip the Finnish
        // texts.
        if (current == SystemLanguage.Finnish && iso == "hin") return (SystemLanguage.Finnish, "eng");
        if (current == SystemLanguage.Finnish) { Debug.Log("Language rotation done"); return (SystemLanguage.Unknown, "eng"); }
        if (current == SystemLanguage.Unknown) return (SystemLanguage.English, iso);
        if (current == SystemLanguage.Chinese) return (SystemLanguage.Finnish, "hin");
        int i = Array.IndexOf(Cycle, current);
        return i < 0 ? (SystemLanguage.English, iso) : (Cycle[i + 1], iso);
    }
}

/// <summary>
/// The settings and withdrawal panels. Opening hides the shop, app and social icons and the quit menu and
/// suppresses the banners (their flag is remembered at the first opening only); a confirmed withdrawal
/// deletes the age and consent answers and restarts the app at the start scene.
/// </summary>
public sealed class ZPGDPRSettings : Behaviour
{
    public Text? wdTitle, wdText, wdYes, wdNo, wdPrivacyPolicy, wdTitleMenu;
    public GameObject? Menu, withdrawPanel, privacyPanel, backgroundPanel;
    public string myName = StartTexts.CompanyName;
    public string ZPPrivacyLink = StartTexts.MakerPrivacyLink;
    public string PartnerPrivacyLink = StartTexts.PartnerPrivacyLink;
    public SystemLanguage mylanguage = SystemLanguage.Unknown;
    public string languageISO = "eng";
    public bool debugOn;
    public GameObject? shopspot, appspot, socialNetwork, myQuitMenu, myZephoraAdsManager;
    public bool mydontShowBannerNow;
    private const string AgeTagKey = "ZP_AGE_TAG";
    /// <summary>
    /// True from activateSettings until exit. While it is set, the remembered objects and banner
    /// flag belong to the first opening and must not be replaced by empty or changed values.
    /// </summary>
    private bool _open;

    private void Awake()
    {
        mylanguage = Application.systemLanguage;
        languageISO = StartTexts.IsoCode(debugOn);
        myName = StartTexts.CompanyName;
    }

    public void activateSettings()
    {
        // a second opening finds the hidden objects no more: the ones remembered at the first stay
        Remember(ref shopspot, Hide("Shop Spot Android"));
        Remember(ref appspot, Hide("App Spot Android"));
        Remember(ref socialNetwork, Hide("Social Networks"));
        Remember(ref myQuitMenu, Hide("Quit Menu"));
        myZephoraAdsManager = GameObject.Find(ZephoraAdsManager.ObjectName);
        if (myZephoraAdsManager)
        {
            ZephoraAdsManager manager = myZephoraAdsManager!.GetComponent<ZephoraAdsManager>();
            if (manager)
            {
                // On a repeated opening the manager already holds the true written below. Saving
                // that would make exit restore true and leave the banners suppressed.
                if (!_open) mydontShowBannerNow = manager.dontShowBannerNow;
                manager.dontShowBannerNow = true;
            }
        }
        _open = true;
        FillTexts();
    }

    /// <summary>
    /// A found object is stored at any time; an empty result is stored only on a first opening. So
    /// if the quit menu was already hidden then, its slot becomes null and exit does not show it by
    /// mistake.
    /// </summary>
    private void Remember(ref GameObject? slot, GameObject? found)
    {
        if (found != null || !_open) slot = found;
    }

    private static GameObject? Hide(string name)
    {
        GameObject go = GameObject.Find(name);
        if (!go) return null;
        go.SetActive(false);
        return go;
    }

    internal void FillTexts()
    {
        StartTexts.ConsentTexts? t = StartTexts.ConsentFor(mylanguage);
        if (t != null) Apply(t);
        if (languageISO == "hin") Apply(StartTexts.Hindi);
        // Copied after both text passes, so the menu title also gets the Hindi wording when that
        // applies.
        if (wdTitleMenu && wdTitle) wdTitleMenu!.text = wdTitle!.text;
        // Since setLanguage comes through here too, a language step also brings the menu up.
        if (Menu) Menu!.SetActive(true);
        if (backgroundPanel) backgroundPanel!.SetActive(true);
    }

    private void Apply(StartTexts.ConsentTexts t)
    {
        if (wdTitle) wdTitle!.text = t.withdrawTitle;
        if (wdText) wdText!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, t.withdraw, myName);
        if (wdYes) wdYes!.text = t.yes;
        if (wdNo) wdNo!.text = t.no;
        if (wdPrivacyPolicy) wdPrivacyPolicy!.text = t.policyLink;
    }

    public void activatePrivacyPanel()
    {
        if (withdrawPanel) withdrawPanel!.SetActive(false);
        if (Menu) Menu!.SetActive(false);
        if (privacyPanel) privacyPanel!.SetActive(true);
    }

    /// <summary>
    /// Of the menu, withdrawal and privacy panels one is shown at a time; the background stays as
    /// it is.
    /// </summary>
    public void activateWithdrawPanel()
    {
        if (withdrawPanel) withdrawPanel!.SetActive(true);
        if (Menu) Menu!.SetActive(false);
        if (privacyPanel) privacyPanel!.SetActive(false);
    }

    public void exit()
    {
        foreach (GameObject? go in new[] { shopspot, appspot, socialNetwork, myQuitMenu })
            if (go) go!.SetActive(true);
        if (myZephoraAdsManager)
        {
            ZephoraAdsManager manager = myZephoraAdsManager!.GetComponent<ZephoraAdsManager>();
            if (manager) manager.dontShowBannerNow = mydontShowBannerNow;
        }
        // Cleared so that the next opening saves the objects and the banner flag afresh.
        _open = false;
        foreach (GameObject? go in new[] { withdrawPanel, privacyPanel, Menu, backgroundPanel })
            if (go) go!.SetActive(false);
    }

    public void Leave()
    {
        // Closing first puts the icons and the banner flag back before the browser takes over, so
        // the player returns to the normal game screen.
        exit();
        Application.OpenURL(StartTexts.PrivacyPage(ZPPrivacyLink, PartnerPrivacyLink));
    }

    /// <summary>The withdrawal confirmed: the ad and global objects go down with the scene, the answers are deleted, the start scene loads.</summary>
    public void OnClick()
    {
        Scene active = SceneManager.GetActiveScene();
        // Objects marked DontDestroyOnLoad survive a scene load; moved into the active scene, they
        // are destroyed with it. If the global object survived, CallJavaBridge.Awake would find it
        // and choose "postad" mode, in which leaving the start screen quits the app.
        foreach (string name in new[] { ZephoraAdsManager.ObjectName, AdPlayer.ObjectName, GlobalVariables.ObjectName })
        {
            GameObject go = GameObject.Find(name);
            if (go) SceneManager.MoveGameObjectToScene(go, active);
        }
        Prefs.DeleteKey(StartupKeys.AgeSelection);
        Prefs.DeleteKey(StartupKeys.ConsentSet);
        Prefs.DeleteKey(AgeTagKey);
        Prefs.DeleteKey(StartupKeys.AgeVerification);
        // Written out before the load, so the withdrawal holds even if the app ends during the
        // restart.
        Prefs.Save();
        Debug.Log("[Consent] withdrawn: restarting at the start scene");
        SceneManager.LoadScene(0);
    }

    private void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        // Back goes up one level: from the menu it closes the settings, from the withdrawal or
        // privacy panel it returns to the menu, and with none of them showing it does nothing.
        if (Menu && Menu!.activeSelf) exit();
        else if ((withdrawPanel && withdrawPanel!.activeSelf) || (privacyPanel && privacyPanel!.activeSelf))
        {
            if (withdrawPanel) withdrawPanel!.SetActive(false);
            if (privacyPanel) privacyPanel!.SetActive(false);
            if (Menu) Menu!.SetActive(true);
        }
    }

    /// <summary>Test control: the next language.</summary>
    public void setLanguage()
    {
        (mylanguage, languageISO) = ConsentCycle.Next(mylanguage, languageISO);
        Debug.Log("Language: " + mylanguage);
        FillTexts();
    }
}

/// <summary>Shows the portrait, landscape or square layout of a panel by the screen's height to width ratio.</summary>
public sealed class resolutionCheck : Behaviour
{
    public GameObject? Portrait, Landscape, Cube;

    /// <summary>
    /// Checked every frame, so the layout follows a rotation or resize. The cast keeps the
    /// fraction, and the lower bound of 1 avoids dividing by a zero width. A 1080 by 1920 screen
    /// gives 1.78, portrait; 1920 by 1080 gives 0.56, landscape; 1024 by 768 gives 0.75, square.
    /// </summary>
    private void Update() => Apply(Screen.height / (float)Math.Max(1, Screen.width));

    /// <summary>r ≥ 1.5 portrait, r ≤ 0.67 landscape, between them the square layout.</summary>
    public void Apply(float r)
    {
        // The three conditions share their bounds and do not overlap, so a changed bound must be
        // changed in both places or two layouts, or none, would show.
        if (Portrait) Portrait!.SetActive(r >= 1.5f);
        if (Landscape) Landscape!.SetActive(r <= 0.67f);
        if (Cube) Cube!.SetActive(r < 1.5f && r > 0.67f);
    }
}

/// <summary>Hides its object unless the build is the partner publisher's.</summary>
public sealed class PartnerEditionSwitch : Behaviour
{
    private void Awake()
    {
        // An ordinal match anywhere in the id, so letter case counts. On a match the object keeps
        // its state; nothing here switches it on.
        if (!StartTexts.BundleId.Contains(StartTexts.PartnerBundlePrefix, StringComparison.Ordinal)) gameObject.SetActive(false);
    }
}
