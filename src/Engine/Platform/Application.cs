namespace CityCat.Engine;

/// <summary>
/// The running app as the game sees it. <see cref="platform"/> and the flags come from
/// <see cref="PlatformBridge"/> (a phone platform, not the editor, desktop input).
/// <see cref="Quit"/> asks the host to end the main loop after the current frame; the host then sends
/// OnApplicationQuit and closes, and closing writes the settings. On the headless host the request is
/// only recorded (<see cref="quitRequestCount"/>).
/// </summary>
public static class Application
{
    private static int _quitRequests;

    /// <summary>Raised by <see cref="Quit"/> (hosts end their loop after the frame).</summary>
    public static event Action? quitRequested;

    public static RuntimePlatform platform => PlatformBridge.platform;

    public static bool isEditor => PlatformBridge.isEditor;

    /// <summary>The game is running (not an editor preview).</summary>
    public static bool isPlaying => true;

    /// <summary>True on the phone platforms (Android, iOS).</summary>
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Phone input (accelerometer, touch keyboard); off on the desktop, where the keyboard stands in.</summary>
    public static bool isMobileInput => PlatformBridge.isMobileInput;

    /// <summary>The app's package name.</summary>
    public static string identifier => PlatformBridge.packageName;

    /// <summary>The data folder the game writes to.</summary>
    public static string persistentDataPath => DataPaths.Root;

    public static NetworkReachability internetReachability => Reachability.internetReachability;

    public static SystemLanguage systemLanguage => PlatformBridge.systemLanguage;

    /// <summary>Opens an address the safe way (see <see cref="PlatformBridge.OpenUrl"/>).</summary>
    public static void OpenURL(string url) => PlatformBridge.OpenUrl(url);

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool isQuitRequested => _quitRequests > 0;

    /// <summary>How often <see cref="Quit"/> was called.</summary>
    public static int quitRequestCount => _quitRequests;

    internal static void ResetState()
    {
        _quitRequests = 0;
        quitRequested = null;
    }

    /// <summary>Asks the host to end the main loop after this frame.</summary>
    public static void Quit()
    {
        _quitRequests++;
        StorageLog.Info("Platform", "quit requested");
        quitRequested?.Invoke();
    }
}
