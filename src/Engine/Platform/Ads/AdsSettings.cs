using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace CityCat.Engine;

/// <summary>
/// Settings of the simulated ads SDK: the account (app) id, the named ad-unit ids the game uses
/// (keys such as "AdPlayer.adMobPublisherId"), and the simulated behaviour of each unit
/// (<see cref="AdUnitBehaviour"/>; a unit without its own entry uses the default entry).
///
/// The built-in values ship as a settings file inside the engine; a file "ads.json" in the data folder
/// overrides any of them, key by key. Its format is that of the built-in file:
/// <c>{"appId": "...", "ids": {"name": "id"}, "simulation": {"default": {...}, "units": {"unit id": {...}}}}</c>,
/// with behaviour keys load (fill, noFill, networkError, internalError, neverAnswers), latencySeconds,
/// failFirstLoads, show (normal, neverCovers, coversNeverCloses), reward (granted, notGranted,
/// grantedAfterClose), closeOrder (resumeThenClosed, closedThenResume, closedFramesAfterResume, noClosed),
/// closeFrames, countdownSeconds, autoCloseSeconds, rewardType and rewardAmount. A broken file or value is
/// reported in the log and the value before it is kept. Tests call <see cref="Override"/> or write the
/// file and call <see cref="Reload"/>.
/// </summary>
public sealed class AdsSettings
{
    public const string FileName = "ads.json";
    private const string DefaultsResource = "CityCat.Engine.ads.defaults.json";

    private static AdsSettings? _current;

    // Per unit: the raw JSON objects of every settings layer, applied in order over the default.
    private readonly IReadOnlyDictionary<string, string[]> _unitPatches;
    private readonly Dictionary<string, AdUnitBehaviour> _unitCache = new(StringComparer.Ordinal);

    private AdsSettings(string appId, IReadOnlyDictionary<string, string> ids, AdUnitBehaviour defaults,
        IReadOnlyDictionary<string, string[]> unitPatches)
    {
        AppId = appId;
        Ids = ids;
        DefaultBehaviour = defaults;
        _unitPatches = unitPatches;
    }

    /// <summary>The settings in use: built-in values merged with the data folder's file, read on first use.</summary>
    public static AdsSettings Current => _current ??= Load();

    public string AppId { get; }
    public IReadOnlyDictionary<string, string> Ids { get; }
    public AdUnitBehaviour DefaultBehaviour { get; }

    /// <summary>Unit ids that have behaviour settings of their own.</summary>
    public IEnumerable<string> ConfiguredUnits => _unitPatches.Keys;

    /// <summary>The id stored under <paramref name="name"/>; empty when there is none.</summary>
    public string Id(string name) => Ids.TryGetValue(name, out var id) ? id : "";

    /// <summary>The configured behaviour of <paramref name="unitId"/>.</summary>
    public AdUnitBehaviour BehaviourFor(string unitId)
    {
        if (!_unitPatches.TryGetValue(unitId ?? "", out var patches)) return DefaultBehaviour;
        lock (_unitCache)
        {
            if (_unitCache.TryGetValue(unitId!, out var cached)) return cached;
            var b = DefaultBehaviour;
            foreach (var patch in patches)
            {
                using var doc = JsonDocument.Parse(patch);
                b = ReadBehaviour(doc.RootElement, b, "", report: false);
            }
            _unitCache[unitId!] = b;
            return b;
        }
    }

    /// <summary>Replaces the settings in use (tests); null reads the files again on next use.</summary>
    public static void Override(AdsSettings? settings) => _current = settings;

    /// <summary>Reads the built-in values and the data folder's file again.</summary>
    public static void Reload() => _current = Load();

    /// <summary>The built-in values only.</summary>
    public static AdsSettings BuiltIn()
    {
        using var stream = typeof(AdsSettings).Assembly.GetManifestResourceStream(DefaultsResource)
            ?? throw new InvalidOperationException("The built-in ads settings are missing from the engine.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), Empty, "built-in ads settings");
    }

    /// <summary>Applies the settings text <paramref name="json"/> over <paramref name="baseSettings"/>.</summary>
    public static AdsSettings Parse(string json, AdsSettings baseSettings, string source = "ads settings")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            AdsLog.Warn($"{source} are not valid JSON ({e.Message}); they are ignored.");
            return baseSettings;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                AdsLog.Warn($"{source} are not a JSON object; they are ignored.");
                return baseSettings;
            }
            var appId = baseSettings.AppId;
            if (root.TryGetProperty("appId", out var app) && app.ValueKind == JsonValueKind.String) appId = app.GetString()!;

            var ids = new Dictionary<string, string>(baseSettings.Ids, StringComparer.Ordinal);
            if (root.TryGetProperty("ids", out var idsElement) && idsElement.ValueKind == JsonValueKind.Object)
                foreach (var p in idsElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) ids[p.Name] = p.Value.GetString()!;
                    else AdsLog.Warn($"{source}: id '{p.Name}' is not a text; ignored.");
                }

            var defaults = baseSettings.DefaultBehaviour;
            var units = new Dictionary<string, string[]>(baseSettings._unitPatches, StringComparer.Ordinal);
            if (root.TryGetProperty("simulation", out var sim) && sim.ValueKind == JsonValueKind.Object)
            {
                if (sim.TryGetProperty("default", out var d) && d.ValueKind == JsonValueKind.Object)
                    defaults = ReadBehaviour(d, defaults, source + " default");
                if (sim.TryGetProperty("units", out var u) && u.ValueKind == JsonValueKind.Object)
                    foreach (var p in u.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.Object)
                        {
                            AdsLog.Warn($"{source}: unit '{p.Name}' is not an object; ignored.");
                            continue;
                        }
                        ReadBehaviour(p.Value, defaults, $"{source} unit '{p.Name}'"); // reports bad values once
                        var layers = units.TryGetValue(p.Name, out var had) ? had : [];
                        units[p.Name] = [.. layers, p.Value.GetRawText()];
                    }
            }
            return new AdsSettings(appId, ids, defaults, units);
        }
    }

    private static readonly AdsSettings Empty = new("", new Dictionary<string, string>(), new AdUnitBehaviour(), new Dictionary<string, string[]>());

    private static AdsSettings Load()
    {
        var settings = BuiltIn();
        var path = Path.Combine(DataPaths.Root, FileName);
        if (!File.Exists(path)) return settings;
        try
        {
            settings = Parse(File.ReadAllText(path), settings, "ads settings file " + FileName);
            AdsLog.Info($"ads settings read from {FileName} in the data folder");
        }
        catch (IOException e) { AdsLog.Warn($"ads settings file {FileName} could not be read ({e.Message})."); }
        catch (UnauthorizedAccessException e) { AdsLog.Warn($"ads settings file {FileName} could not be read ({e.Message})."); }
        return settings;
    }

    private static AdUnitBehaviour ReadBehaviour(JsonElement e, AdUnitBehaviour b, string where, bool report = true)
    {
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            bool ok = true;
            switch (p.Name)
            {
                case "load": ok = TryEnum<AdLoadOutcome>(v, out var load); if (ok) b = b with { Load = load }; break;
                case "show": ok = TryEnum<AdShowOutcome>(v, out var show); if (ok) b = b with { Show = show }; break;
                case "reward": ok = TryEnum<AdRewardOutcome>(v, out var reward); if (ok) b = b with { Reward = reward }; break;
                case "closeOrder": ok = TryEnum<AdCloseOrder>(v, out var order); if (ok) b = b with { CloseOrder = order }; break;
                case "latencySeconds": ok = TrySeconds(v, out var lat); if (ok) b = b with { LatencySeconds = lat }; break;
                case "countdownSeconds": ok = TrySeconds(v, out var cd); if (ok) b = b with { CountdownSeconds = cd }; break;
                case "autoCloseSeconds": ok = TrySeconds(v, out var ac); if (ok) b = b with { AutoCloseSeconds = ac }; break;
                case "failFirstLoads": ok = TryCount(v, out var ff); if (ok) b = b with { FailFirstLoads = ff }; break;
                case "closeFrames": ok = TryCount(v, out var cf); if (ok) b = b with { CloseFrames = cf }; break;
                case "rewardType": ok = v.ValueKind == JsonValueKind.String; if (ok) b = b with { RewardType = v.GetString()! }; break;
                case "rewardAmount": ok = v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()); if (ok) b = b with { RewardAmount = v.GetDouble() }; break;
                default: if (report) AdsLog.Warn($"{where}: unknown key '{p.Name}' ignored."); break;
            }
            if (!ok && report) AdsLog.Warn($"{where}: value of '{p.Name}' ({v.GetRawText()}) is not usable; kept the previous value.");
        }
        return b;
    }

    private static bool TryEnum<T>(JsonElement v, out T value) where T : struct, Enum
    {
        value = default;
        return v.ValueKind == JsonValueKind.String && Enum.TryParse(v.GetString(), ignoreCase: true, out value) && Enum.IsDefined(value)
            && !int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
    }

    private static bool TrySeconds(JsonElement v, out double seconds)
    {
        seconds = 0;
        if (v.ValueKind != JsonValueKind.Number) return false;
        seconds = v.GetDouble();
        return double.IsFinite(seconds) && seconds >= 0 && seconds <= 24 * 3600;
    }

    private static bool TryCount(JsonElement v, out int count)
    {
        count = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out count) && count >= 0;
    }
}
