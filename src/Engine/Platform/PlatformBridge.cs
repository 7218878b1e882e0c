using System.Diagnostics;
using CityCat.Engine.Hosting;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace CityCat.Engine;

/// <summary>A platform screen the game asked to open (the app's settings page).</summary>
public sealed record AndroidIntent(string action, string data, string category, int flags);

/// <summary>An address given to <see cref="PlatformBridge.OpenUrl"/>, what was opened, and the outcome.</summary>
public sealed record UrlRecord(string requested, string? opened, UrlOutcome outcome);

/// <summary>
/// The desktop stand-in for the phone platform the game was designed for. Everything it answers can
/// be set by tests, and everything the game asks it to do is recorded.
/// <list type="bullet">
/// <item>Platform identity: <see cref="Application.platform"/> is <see cref="RuntimePlatform.Android"/> and
/// <see cref="Application.isEditor"/> is false, so the start-up frame, the ad rules, the banners and the
/// quality levels behave as on a phone; files go to the desktop data folder (<see cref="DataPaths"/>),
/// and the phone's own storage folders are absent. The input stays desktop input
/// (<see cref="Application.isMobileInput"/> is false: the keyboard axis, not the accelerometer).</item>
/// <item>Language: see <see cref="threeLetterLanguageCode"/> and <see cref="SetLanguage"/>.</item>
/// <item>Device: <see cref="device"/>; the install id is a random id made on first start and stored in
/// the data folder, never a hardware id.</item>
/// <item>Permissions answer from a table (granted unless set otherwise); requests are recorded.</item>
/// <item>Addresses: only absolute http and https addresses reach the desktop's opener, as a single
/// argument and never through a shell. "market://details?id=X" becomes the store's web page when a
/// store web host is set, and is only recorded otherwise. Everything else is refused. All are recorded.</item>
/// <item>The call-state message of the phone ("OnCallStateChange") can be sent to a named object
/// (<see cref="SendCallState"/>).</item>
/// <item>Orientation, auto-rotation and the screen sleep time-out live on <see cref="Screen"/>.</item>
/// </list>
/// </summary>
public static class PlatformBridge
{
    private const string Area = "Platform";
    internal const string InstallIdFileName = "install-id";
    private const string StoreDetailsPath = "/store/apps/details?id=";

    private static readonly Regex StoreId = new("^[A-Za-z0-9._]+$", RegexOptions.CultureInvariant);

    private static Language? _language;
    private static DeviceProfile? _profile;
    private static (string Root, string Id)? _installId;
    private static List<string> _permissionRequests = new();
    private static Dictionary<string, (PermissionAnswer Check, bool GrantOnRequest)> _permissions = new(StringComparer.Ordinal);
    private static List<AndroidIntent> _activities = new();
    private static List<UrlRecord> _urls = new();

    // ---- platform identity ----

    /// <summary>The platform the game believes it runs on (Android; settable for tests).</summary>
    public static RuntimePlatform platform = RuntimePlatform.Android;

    /// <summary>True only to test editor branches; the game runs as a player.</summary>
    public static bool isEditor;

    /// <summary>Phone input (accelerometer, touch keyboard); off on the desktop.</summary>
    public static bool isMobileInput;

    /// <summary>The app's package name (used for the settings page).</summary>
    public static string packageName = "com.citycat.runner";

    // ---- language ----

    private static Language CurrentLanguage => _language ??= Language.FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>The ISO 639-2 code of the device language, e.g. "deu", "hin", "fas" or "per".</summary>
    public static string threeLetterLanguageCode => CurrentLanguage.ThreeLetterCode;

    /// <summary>The device language; <see cref="SystemLanguage.Unknown"/> when it has no value of its own.</summary>
    public static SystemLanguage systemLanguage => CurrentLanguage.SystemLanguage;

    /// <summary>The English name of <see cref="systemLanguage"/> ("German", "Unknown").</summary>
    public static string systemLanguageName => CurrentLanguage.SystemLanguage.ToString();

    /// <summary>The language's English display name ("German", "Persian").</summary>
    public static string languageDisplayName => CurrentLanguage.DisplayName;

    /// <summary>
    /// Overrides the device language with a culture name ("de", "pt-BR") or a three-letter code
    /// ("hin", "per"); null or empty returns to the current UI culture. False (and no change) when the
    /// text names no language.
    /// </summary>
    public static bool SetLanguage(string? nameOrCode)
    {
        if (string.IsNullOrWhiteSpace(nameOrCode))
        {
            _language = null;
            return true;
        }
        Language? parsed = Language.Parse(nameOrCode);
        if (parsed == null) return false;
        _language = parsed;
        return true;
    }

    // ---- device ----

    /// <summary>The device description (settable fields).</summary>
    public static DeviceProfile device => _profile ??= new DeviceProfile();

    /// <summary>
    /// A random id for this installation, created on first use and stored in the data folder, so it stays
    /// the same across starts. Never derived from the hardware.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            string root = DataPaths.Root;
            if (_installId is { } known && known.Root == root) return known.Id;
            string path = Path.Combine(root, InstallIdFileName);
            string? id = null;
            byte[]? stored = SafeFiles.ReadAllBytes(path);
            if (stored != null)
            {
                string text = Encoding.ASCII.GetString(stored).Trim();
                if (Guid.TryParseExact(text, "N", out _)) id = text;
            }
            if (id == null)
            {
                id = Guid.NewGuid().ToString("N");
                if (!SafeFiles.WriteAllBytes(path, Encoding.ASCII.GetBytes(id + "\n")))
                    StorageLog.Warn(Area, "could not store the install id; it will change at the next start");
            }
            _installId = (root, id);
            return id;
        }
    }

    /// <summary>Replaces the uptime (tests); null returns to the machine's.</summary>
    public static Func<long>? uptimeSource;

    /// <summary>Milliseconds of device uptime (the engine clock's uptime unless replaced).</summary>
    public static long uptimeMilliseconds => uptimeSource != null ? uptimeSource() : Clock.UptimeMilliseconds;

    /// <summary>Whether the phone's store services are present (nothing uses it).</summary>
    public static bool isPlayServicesAvailable;

    // ---- permissions ----

    /// <summary>Sets how a permission ("android.permission.RECORD_AUDIO") is answered.</summary>
    public static void SetPermission(string permission, PermissionAnswer check, bool grantOnRequest)
    {
        ArgumentNullException.ThrowIfNull(permission);
        _permissions[permission] = (check, grantOnRequest);
    }

    /// <summary>The check answer for a full permission name; granted unless set otherwise.</summary>
    public static PermissionAnswer CheckPermission(string permission) =>
        _permissions.TryGetValue(permission ?? "", out var p) ? p.Check : PermissionAnswer.Granted;

    /// <summary>
    /// Asks for a permission: recorded; true when it is granted. When the check does not already answer
    /// granted, the phone would show its dialog over the app, so the app receives OnApplicationPause(true)
    /// and then (false) before the answer returns.
    /// </summary>
    public static bool RequestPermission(string permission)
    {
        permission ??= "";
        _permissionRequests.Add(permission);
        bool known = _permissions.TryGetValue(permission, out var p);
        if (known && p.Check != PermissionAnswer.Granted && EngineLoop.HasCurrent)
        {
            EngineLoop.Current.SendApplicationPause(true);
            EngineLoop.Current.SendApplicationPause(false);
        }
        return !known || p.GrantOnRequest;
    }

    /// <summary>The permission requests so far, oldest first.</summary>
    public static IReadOnlyList<string> permissionRequestLog => _permissionRequests;

    // ---- platform screens ----

    /// <summary>When set, <see cref="StartActivity"/> throws it after recording (tests of failure paths).</summary>
    public static Exception? activityFailure;

    /// <summary>Opens a platform screen such as the app's settings page: recorded only.</summary>
    public static void StartActivity(AndroidIntent intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        _activities.Add(intent);
        StorageLog.Info(Area, $"platform screen requested: {intent.action} {intent.data}");
        if (activityFailure != null) throw activityFailure;
    }

    /// <summary>The platform screens requested so far.</summary>
    public static IReadOnlyList<AndroidIntent> startedActivities => _activities;

    // ---- messages from the phone ----

    /// <summary>
    /// Delivers the phone's call-state message: "OnCallStateChange"(state) to the active object named
    /// <paramref name="objectName"/>, as the phone's side would. False when no such object is active.
    /// </summary>
    public static bool SendCallState(string objectName, string state)
    {
        GameObject target = GameObject.Find(objectName);
        if (!target) return false;
        target.SendMessage("OnCallStateChange", state, SendMessageOptions.DontRequireReceiver);
        return true;
    }

    // ---- addresses ----

    /// <summary>
    /// The store's web host ("https://store.example") used for "market://details?id=" addresses;
    /// empty means those addresses are only recorded.
    /// </summary>
    public static string storeWebHost = "";

    /// <summary>Opens an address in the desktop's browser; null records addresses without opening them.</summary>
    public static Action<string>? urlOpener;

    /// <summary>Hands http and https addresses to the desktop's opener ("xdg-open" on Linux) from now on.</summary>
    public static void UseDesktopOpener() => urlOpener = OpenWithDesktop;

    /// <summary>The addresses given to <see cref="OpenUrl"/>, oldest first.</summary>
    public static IReadOnlyList<UrlRecord> openedUrls => _urls;

    /// <summary>Opens an address following the rules in the class summary and records it.</summary>
    public static UrlOutcome OpenUrl(string? url)
    {
        string requested = url ?? "";
        UrlOutcome outcome;
        string? target = null;
        if (!Uri.TryCreate(requested.Trim(), UriKind.Absolute, out Uri? uri))
        {
            outcome = UrlOutcome.Refused;
        }
        else if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            target = uri.AbsoluteUri;
            outcome = UrlOutcome.Opened;
        }
        else if (uri.Scheme == "market")
        {
            string? id = StoreDetailsId(uri);
            if (id == null) outcome = UrlOutcome.Refused;
            else if (StoreHostUri() is { } host)
            {
                target = new Uri(host, StoreDetailsPath + id).AbsoluteUri;
                outcome = UrlOutcome.OpenedStorePage;
            }
            else outcome = UrlOutcome.StoreNotOpened;
        }
        else
        {
            outcome = UrlOutcome.Refused;
        }

        _urls.Add(new UrlRecord(requested, target, outcome));
        if (outcome == UrlOutcome.Refused)
            StorageLog.Warn(Area, $"refused to open \"{Shorten(requested)}\"");
        else if (outcome == UrlOutcome.StoreNotOpened)
            StorageLog.Info(Area, $"store address not opened (no store web host set): {Shorten(requested)}");
        if (target != null && urlOpener != null)
        {
            try
            {
                urlOpener(target);
            }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
            {
                StorageLog.Warn(Area, $"could not open {Shorten(target)}: {ex.Message}");
            }
        }
        return outcome;
    }

    /// <summary>True when <paramref name="id"/> is a store id: letters, digits, dots and underscores only.</summary>
    public static bool IsStoreId(string? id) => !string.IsNullOrEmpty(id) && StoreId.IsMatch(id);

    private static string? StoreDetailsId(Uri uri)
    {
        if (!string.Equals(uri.Host, "details", StringComparison.OrdinalIgnoreCase)) return null;
        string query = uri.Query.TrimStart('?');
        foreach (string part in query.Split('&'))
        {
            if (!part.StartsWith("id=", StringComparison.Ordinal)) continue;
            string id = Uri.UnescapeDataString(part[3..]);
            return StoreId.IsMatch(id) ? id : null;
        }
        return null;
    }

    private static Uri? StoreHostUri()
    {
        if (string.IsNullOrWhiteSpace(storeWebHost)) return null;
        if (Uri.TryCreate(storeWebHost.Trim(), UriKind.Absolute, out Uri? host) && (host.Scheme == Uri.UriSchemeHttps || host.Scheme == Uri.UriSchemeHttp))
            return host;
        StorageLog.Warn(Area, $"the store web host setting is not an http(s) address: \"{storeWebHost}\"");
        return null;
    }

    private static void OpenWithDesktop(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = false };
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
    }

    /// <summary>Forgets every setting and record (tests that do not run under the harness).</summary>
    internal static void ResetState()
    {
        _language = null;
        _profile = null;
        _installId = null;
        _permissionRequests = new();
        _permissions = new(StringComparer.Ordinal);
        _activities = new();
        _urls = new();
        platform = RuntimePlatform.Android;
        isEditor = false;
        isMobileInput = false;
        uptimeSource = null;
        isPlayServicesAvailable = false;
        activityFailure = null;
        storeWebHost = "";
        urlOpener = null;
        Application.ResetState();
    }

    private static string Shorten(string s) => s.Length <= 200 ? s : s[..200] + "…";
}
