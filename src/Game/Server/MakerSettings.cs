using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityCat.Game;

/// <summary>
/// Where the maker's server lives and who the app says it is: the two ad hosts (the normal one and its
/// twin for devices whose secure connections fail), the scheme of the maker's scripts, the app's name,
/// version and bundle id. Nothing of it is written in code: the values come from "maker-settings.json"
/// in the data folder. On the first start that file is written from the packed default ("maker-settings"
/// next to the executable) with the values the game then uses, which name no server.
/// <list type="bullet">
/// <item>No server: while <see cref="adHost"/> is empty (no --server, and no settings file that names a host)
/// the game has no maker's server. Nothing is sent to one: every request to it fails at once, as offline
/// (<see cref="hasServer"/>), and the start-up goes straight on.</item>
/// <item>Scheme: "http" or "https" as the address says. A host written with its scheme
/// ("http://127.0.0.1:5080") sets <see cref="scheme"/> by itself; a bare host takes the "scheme" setting,
/// https when that is missing or names something else. The packed default says "http", the scheme of the
/// local stand-in server's port, so a bare local host added to the file reaches it without certificate
/// errors.</item>
/// <item>A file that cannot be read is set aside and the packed default is used instead, with a log line.</item>
/// <item>The --server option replaces the scheme and both hosts for the run (see <see cref="ApplyGameOptions"/>);
/// it is not written to the file.</item>
/// </list>
/// </summary>
public sealed class MakerSettings
{
    /// <summary>Name of the settings file in the data folder.</summary>
    public const string FileName = "maker-settings.json";

    /// <summary>Path of the packed default below the resources folder.</summary>
    public const string PackedDefault = "maker-settings";

    /// <summary>"https" (the default) or "http": the scheme of every request to the maker's scripts.</summary>
    [JsonPropertyName("scheme")] public string scheme { get; set; } = "";
    /// <summary>The maker's ad host, "name" or "name:port" (written with "http://" or "https://" in front, that
    /// scheme is used); empty: no maker's server.</summary>
    [JsonPropertyName("adHost")] public string adHost { get; set; } = "";
    /// <summary>The host used instead of <see cref="adHost"/> after the first failed secure connection.</summary>
    [JsonPropertyName("sslFallbackHost")] public string sslFallbackHost { get; set; } = "";
    /// <summary>Host of the maker's Windows Phone web site; answers starting with its address are not redirects.</summary>
    [JsonPropertyName("windowsPhoneSiteHost")] public string windowsPhoneSiteHost { get; set; } = "";
    /// <summary>The maker's Windows-platform ad host (the quit menu's more-apps page); empty: <see cref="adHost"/>.</summary>
    [JsonPropertyName("windowsAdHost")] public string windowsAdHost { get; set; } = "";
    /// <summary>The maker's pages on the social networks, and the Facebook app's link to its page.</summary>
    [JsonPropertyName("facebookPage")] public string facebookPage { get; set; } = "";
    [JsonPropertyName("twitterPage")] public string twitterPage { get; set; } = "";
    [JsonPropertyName("youtubePage")] public string youtubePage { get; set; } = "";
    [JsonPropertyName("facebookAppLink")] public string facebookAppLink { get; set; } = "";
    [JsonPropertyName("appName")] public string appName { get; set; } = "";
    [JsonPropertyName("appVersion")] public string appVersion { get; set; } = "";
    [JsonPropertyName("bundleId")] public string bundleId { get; set; } = "";
    [JsonPropertyName("bundleVersion")] public string bundleVersion { get; set; } = "";
    [JsonPropertyName("bundleVersionCode")] public int bundleVersionCode { get; set; }
    /// <summary>Bundle id used when the start-up controller has none.</summary>
    [JsonPropertyName("testBundleId")] public string testBundleId { get; set; } = "";
    /// <summary>App name and query the level log sends when the global settings object does not exist.</summary>
    [JsonPropertyName("sampleAppName")] public string sampleAppName { get; set; } = "";
    [JsonPropertyName("sampleQuery")] public string sampleQuery { get; set; } = "";

    private static MakerSettings? _current;
    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The settings in use: loaded from the data folder on first use.</summary>
    public static MakerSettings Current => _current ??= Load(DataPaths.Root, announce: true);

    /// <summary>The log line of a start without a maker's server.</summary>
    public const string NoServerLine = "no maker's server set (no --server, none in " + FileName + "): the game goes on as offline and sends it nothing";

    /// <summary>Uses <paramref name="settings"/> from now on (tests; the --server option); null loads the file again.</summary>
    public static void Use(MakerSettings? settings) => _current = settings?.Normalized();

    /// <summary>True when the scheme is plain http (only when a setting or the --server option says so).</summary>
    public bool isPlainHttp => string.Equals(scheme, "http", StringComparison.OrdinalIgnoreCase);

    /// <summary>True when a maker's server is set (an ad host); without one nothing is ever sent to the maker.</summary>
    public bool hasServer => !string.IsNullOrWhiteSpace(adHost);

    /// <summary>The server's base address (scheme and host) for log lines, or "none".</summary>
    public string ServerText => hasServer ? SchemeText + "://" + adHost : "none";

    /// <summary>scheme + "://" + the ad host + <paramref name="path"/>.</summary>
    public string ScriptUrl(string path) => SchemeText + "://" + adHost + path;

    /// <summary>scheme + "://" + the Windows-platform ad host (the ad host when none is set) + <paramref name="path"/>.</summary>
    public string WindowsScriptUrl(string path) => SchemeText + "://" + (windowsAdHost.Length > 0 ? windowsAdHost : adHost) + path;

    /// <summary>scheme + "://" + <paramref name="subdomain"/> + "." + the ad host + <paramref name="path"/>.</summary>
    public string SubdomainUrl(string subdomain, string path) => SchemeText + "://" + subdomain + "." + adHost + path;

    /// <summary>"http://" + the Windows Phone site host + "/", or empty when no such site is set.</summary>
    public string windowsPhoneSitePrefix => string.IsNullOrWhiteSpace(windowsPhoneSiteHost) ? "" : "http://" + windowsPhoneSiteHost + "/";

    private string SchemeText => isPlainHttp ? "http" : "https";

    /// <summary>
    /// True when <paramref name="url"/> is an absolute http or https address whose host (and port, when the
    /// setting names one) is the ad host or its fall-back twin.
    /// </summary>
    public bool IsMakerAddress(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return HostMatches(uri, adHost) || HostMatches(uri, sslFallbackHost);
    }

    private static bool HostMatches(Uri uri, string setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return false;
        if (!Uri.TryCreate(uri.Scheme + "://" + setting.Trim(), UriKind.Absolute, out Uri? host)) return false;
        if (!string.Equals(host.Host, uri.Host, StringComparison.OrdinalIgnoreCase)) return false;
        return host.Port == uri.Port;
    }

    /// <summary>Applies the game's options: a server address (--server) replaces the scheme and both hosts for this run.</summary>
    public static void ApplyGameOptions(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.ServerUrl == null || !Uri.TryCreate(options.ServerUrl, UriKind.Absolute, out Uri? server)) return;
        // the file's settings (written on a first start), without the line about a missing server: this run has one
        MakerSettings s = (_current ?? Load(DataPaths.Root, announce: false)).Copy();
        s.scheme = server.Scheme;
        s.adHost = HostText(server);
        s.sslFallbackHost = s.adHost;
        s.windowsAdHost = "";
        Use(s);
        Debug.Log("[Maker] server set by the command line: " + s.scheme + "://" + s.adHost);
    }

    /// <summary>A field-by-field copy.</summary>
    public MakerSettings Copy() => (MakerSettings)MemberwiseClone();

    private MakerSettings Normalized()
    {
        MakerSettings s = Copy();
        s.scheme = (s.scheme ?? "").Trim();
        s.adHost = (s.adHost ?? "").Trim();
        s.sslFallbackHost = (s.sslFallbackHost ?? "").Trim();
        // a host written as an address: its scheme is the scheme, the rest the host (and port)
        if (SplitAddress(s.adHost) is var (hostScheme, host))
        {
            s.scheme = hostScheme;
            s.adHost = host;
        }
        if (SplitAddress(s.sslFallbackHost) is var (_, twin)) s.sslFallbackHost = twin;
        s.windowsPhoneSiteHost = (s.windowsPhoneSiteHost ?? "").Trim();
        s.windowsAdHost = (s.windowsAdHost ?? "").Trim();
        if (SplitAddress(s.windowsAdHost) is var (_, windows)) s.windowsAdHost = windows;
        s.facebookPage ??= ""; s.twitterPage ??= ""; s.youtubePage ??= ""; s.facebookAppLink ??= "";
        s.appName ??= ""; s.appVersion ??= ""; s.bundleId ??= ""; s.bundleVersion ??= "";
        s.testBundleId ??= ""; s.sampleAppName ??= ""; s.sampleQuery ??= "";
        if (s.sslFallbackHost.Length == 0) s.sslFallbackHost = s.adHost;
        return s;
    }

    /// <summary>("http" or "https", "host[:port]") of a host setting written as an http(s) address; null for a bare host.</summary>
    private static (string scheme, string host)? SplitAddress(string setting)
    {
        if (!setting.Contains("://", StringComparison.Ordinal)) return null;
        if (!Uri.TryCreate(setting, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return null;
        return (uri.Scheme, HostText(uri));
    }

    private static string HostText(Uri uri) =>
        uri.IsDefaultPort ? uri.Host : uri.Host + ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reads the settings of the data folder <paramref name="root"/>; when the file is missing it is written
    /// from the packed default, with the values the game uses.</summary>
    internal static MakerSettings Load(string root) => Load(root, announce: false);

    private static MakerSettings Load(string root, bool announce)
    {
        string path = Path.Combine(root, FileName);
        byte[]? stored = SafeFiles.ReadAllBytes(path);
        if (stored != null)
        {
            MakerSettings? parsed = Parse(stored);
            if (parsed != null)
            {
                MakerSettings read = parsed.Normalized();
                if (announce && !read.hasServer) Debug.Log("[Maker] " + NoServerLine);
                return read;
            }
            string aside = path + ".bad-" + Clock.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bool moved = SafeFiles.WriteAllBytes(aside, stored) && SafeFiles.Delete(path);
            Debug.LogWarning("[Maker] " + FileName + " is not readable; " + (moved ? "set aside as " + Path.GetFileName(aside) + "; " : "") + "using the packed default");
        }
        TextAsset? packed = Resources.Load<TextAsset>(PackedDefault);
        MakerSettings? fallback = packed ? Parse(packed!.bytes) : null;
        if (fallback == null)
        {
            Debug.LogError("[Maker] no readable maker settings (neither " + FileName + " nor the packed default): the maker's server cannot be reached");
            return new MakerSettings().Normalized();
        }
        MakerSettings inForce = fallback.Normalized();
        bool written = !SafeFiles.FileExists(path) && inForce.Save(root);
        if (written || (announce && !inForce.hasServer))
            Debug.Log("[Maker] " + (written ? "wrote " + FileName + " to the data folder; " : "")
                + (inForce.hasServer ? "maker's server " + inForce.ServerText : announce ? NoServerLine : "it names no maker's server"));
        return inForce;
    }

    internal static MakerSettings? Parse(byte[] data)
    {
        try
        {
            ReadOnlySpan<byte> span = data;
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            return JsonSerializer.Deserialize<MakerSettings>(span, JsonOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The settings as the JSON text of the file.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Writes these settings to the data folder's file (atomically).</summary>
    public bool Save(string root) => SafeFiles.WriteAllBytes(Path.Combine(root, FileName), Encoding.UTF8.GetBytes(ToJson()));
}
