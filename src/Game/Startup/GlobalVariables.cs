namespace CityCat.Game;

/// <summary>
/// The game's global settings, on the persistent object "_ZP Global Variable - do not destroy" that the
/// start-up controller creates on the first entry of the start scene in a process and keeps across scene
/// loads. Every part of the game finds it by that name (<see cref="Find"/>). When it is first enabled it
/// keeps the screen from going to sleep.
/// </summary>
public sealed class GlobalVariables : Behaviour
{
    /// <summary>The name of the persistent object.</summary>
    public const string ObjectName = "_ZP Global Variable - do not destroy";

    /// <summary>The app query: key=value pairs joined by "&amp;" (see <see cref="AppQuery"/>).</summary>
    public string global_app_query = "";
    /// <summary>The app name in lower case, letters and digits only.</summary>
    public string global_app_name = "";
    /// <summary>The bundle identifier, letters, digits and "." only.</summary>
    public string global_app_build_id = "";
    /// <summary>"pread" on the first entry of the start scene in a process, "postad" on every later one.</summary>
    public string global_postpread = "";

    /// <summary>The device was found too slow: the screen optimiser lowered the resolution.</summary>
    public bool optimizeAppSlow;
    /// <summary>The screen size before the optimiser changed it (0 until the first switch).</summary>
    public int optimizeOriginalWidth, optimizeOriginalHeight;
    /// <summary>The reduced size the optimiser chose.</summary>
    public int newResolutionWidth, newResolutionHeight;

    // cross-promotion lists and their pre-loaded icons, per platform
    public string[] appSpotlistArrayAndroid = Array.Empty<string>(), appSpotlistArrayIOS = Array.Empty<string>(),
        appSpotlistArrayIOSPremium = Array.Empty<string>(), appSpotlistArrayWindows = Array.Empty<string>();
    public int appSpotNumberAndroid, appSpotNumberIOS, appSpotNumberIOSPremium, appSpotNumberWindows;
    public List<Texture2D> appSpotsImgAndroid = new(), appSpotsImgIOS = new(), appSpotsImgIOSPremium = new(), appSpotsImgWindows = new();
    public string[] shopSpotlistArrayAndroid = Array.Empty<string>(), shopSpotlistArrayIOS = Array.Empty<string>(),
        shopSpotlistArrayWindows = Array.Empty<string>();
    public int shopSpotNumberAndroid, shopSpotNumberIOS, shopSpotNumberWindows;
    public List<Texture2D> shopSpotsImgAndroid = new(), shopSpotsImgIOS = new(), shopSpotsImgWindows = new();

    /// <summary>The app is made for families: no picture ad.</summary>
    public bool familyApp;
    /// <summary>The age gate is used.</summary>
    public bool ageVerification;
    /// <summary>Birth year confirmed by the age gate; 1900 when the gate is skipped; 0 = none confirmed.</summary>
    public int ageVerifYear;
    /// <summary>The app is child-directed.</summary>
    public bool TagForChildDirectedTreatment;

    private bool _enabledOnce;

    private void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    /// <summary>The component on the persistent global object, or null when that object does not exist.</summary>
    public static GlobalVariables? Find()
    {
        GameObject go = GameObject.Find(ObjectName);
        if (!go) return null;
        GlobalVariables g = go.GetComponent<GlobalVariables>();
        return g ? g : null;
    }

    /// <summary>The height before the optimiser changed it, 0 when the global object does not exist.</summary>
    public static int OriginalHeightOrZero()
    {
        GlobalVariables? g = Find();
        return g != null ? g.optimizeOriginalHeight : 0;
    }

    /// <summary>The height the optimiser set, 0 when the global object does not exist.</summary>
    public static int NewResolutionHeightOrZero()
    {
        GlobalVariables? g = Find();
        return g != null ? g.newResolutionHeight : 0;
    }
}
