namespace CityCat.Engine;

/// <summary>
/// Control and observation of the simulated ads SDK, for tests and for the window's placeholder.
///
/// Event sequences (each step is delivered at a frame start on the main thread, in this order):
/// - load: after the unit's latency (real seconds) "loaded", or "failed" with "No fill", "Network Error"
///   (also whenever the device is offline) or "Internal error"; "never answers" delivers nothing. A new
///   load supersedes an unanswered one.
/// - show of a loaded full-screen ad: "opening", then the app's pause (OnApplicationPause(true) to every
///   behaviour) unless the unit never covers the app; the placeholder counts down
///   <see cref="AdUnitBehaviour.CountdownSeconds"/>, after which its close button works and a rewarded
///   video with a granted reward raises "rewarded". Closing (the button, <see cref="CloseShownAd"/>, or
///   <see cref="AdUnitBehaviour.AutoCloseSeconds"/>) then delivers the resume and "closed" in the unit's
///   <see cref="AdCloseOrder"/>, and a reward granted after the close comes last. A never-covering ad has
///   no pause or resume; a never-closing ad stays. Showing consumes the loaded ad; a show without a
///   loaded ad, or while another is on screen, is ignored.
/// - banner tap: "opening", "left-application", pause, and the resume one frame later.
/// Every call and event is written to <see cref="Log"/> with its real time and frame.
/// </summary>
public static class AdsSimulation
{
    private static AdsRuntime R => AdsRuntime.Current;

    /// <summary>Gives <paramref name="unitId"/> this behaviour (over the settings); null removes the override.</summary>
    public static void Configure(string unitId, AdUnitBehaviour? behaviour) => R.Configure(unitId ?? "", behaviour);

    /// <summary>Gives every unit without an override of its own this behaviour; null removes it.</summary>
    public static void ConfigureDefault(AdUnitBehaviour? behaviour) => R.ConfigureDefault(behaviour);

    public static void ResetConfiguration() => R.ResetConfiguration();

    /// <summary>The behaviour a load or show of <paramref name="unitId"/> uses now.</summary>
    public static AdUnitBehaviour BehaviourFor(string unitId) => R.BehaviourFor(unitId ?? "");

    /// <summary>Closes the full-screen ad on show, as its close button does (also during the countdown).</summary>
    public static bool CloseShownAd() => R.Close("test call");

    /// <summary>Taps a visible banner. Returns false when it is not on screen.</summary>
    public static bool TapBanner(BannerView banner) => R.TapBanner(banner);

    /// <summary>A full-screen ad is on screen.</summary>
    public static bool IsShowingFullScreenAd => R.Showing != null;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static FullScreenAd? ShownAd => R.Showing?.Ad;

    /// <summary>Real seconds left of the shown ad's countdown (0 when none is shown).</summary>
    public static double ShownAdCountdownLeft => R.Showing?.CountdownLeft ?? 0;

    /// <summary>The app is between the pause and the resume of an ad.</summary>
    public static bool IsApplicationPaused => R.AppPaused;

    /// <summary>Banners that are created and not destroyed, and those on screen.</summary>
    public static IReadOnlyList<BannerView> Banners => R.Banners.ToArray();
    public static IReadOnlyList<BannerView> VisibleBanners => R.Banners.Where(b => b.IsVisible).ToArray();

    /// <summary>Everything the SDK did, oldest first.</summary>
    public static IReadOnlyList<AdsLogEntry> Log => R.Log.ToArray();

    /// <summary>The ad objects created, in order.</summary>
    public static IReadOnlyList<AdsLogEntry> Created => R.Log.Where(e => e.Action == "create").ToArray();

    /// <summary>Every load with its request and real time.</summary>
    public static IReadOnlyList<AdsLogEntry> Loads => R.Log.Where(e => e.Action == "load").ToArray();

    /// <summary>The delivered events and the app's pause and resume, as names ("loaded", "failed",
    /// "opening", "pause", "resume", "closed", "rewarded", "left-application"), oldest first.</summary>
    public static IReadOnlyList<string> EventNames(string? adUnitId = null) =>
        R.Log.Where(e => IsEvent(e.Action) && (adUnitId == null || e.AdUnitId == adUnitId || e.AdKind == "sdk"))
            .Select(e => e.Action).ToArray();

    private static bool IsEvent(string action) =>
        action is "loaded" or "failed" or "opening" or "closed" or "left-application" or "rewarded" or "pause" or "resume";

    public static void ClearLog() => R.ClearLog();
}
