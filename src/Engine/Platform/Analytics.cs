using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CityCat.Engine;

/// <summary>One analytics event: a name with one parameter and its value.</summary>
public sealed record AnalyticsEvent(string name, string parameter, string value, DateTime utcTime);

/// <summary>
/// The stand-in for the analytics service: <see cref="LogEvent(string, string, string)"/> keeps each event in
/// memory (<see cref="events"/>, the latest <see cref="MaxKept"/>) and appends it as one JSON line to
/// "analytics.log" in the data folder:
/// <c>{"time":"2026-12-27T14:00:00.000Z","name":"quit","parameter":"","value":""}</c>.
/// Names and parameters longer than <see cref="MaxNameLength"/> and values longer than
/// <see cref="MaxValueLength"/> characters are cut, so a long server answer cannot flood the log.
/// Event times come from <see cref="Clock"/>. Numbers are written in invariant decimal text. A file that cannot be written only costs the file line.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.log";
    public const int MaxNameLength = 100;
    public const int MaxValueLength = 256;
    public const int MaxKept = 10_000;

    private static List<AnalyticsEvent> _kept = new();
    private static bool _fileFailed;

    /// <summary>The events logged so far, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> events => _kept;

    public static void LogEvent(string name) => LogEvent(name, "", "");

    public static void LogEvent(string name, string parameter, long value) =>
        LogEvent(name, parameter, value.ToString(CultureInfo.InvariantCulture));

    public static void LogEvent(string name, string parameter, double value) =>
        LogEvent(name, parameter, value.ToString("R", CultureInfo.InvariantCulture));

    public static void LogEvent(string name, string parameter, string? value)
    {
        var e = new AnalyticsEvent(Cut(name, MaxNameLength), Cut(parameter, MaxNameLength), Cut(value, MaxValueLength),
            Clock.UtcNow);
        _kept.Add(e);
        if (_kept.Count > MaxKept) _kept.RemoveRange(0, _kept.Count - MaxKept);
        Append(e);
    }

    /// <summary>Forgets the events kept in memory (the file is left alone).</summary>
    public static void Clear() => _kept.Clear();

    private static string Cut(string? s, int max) => s == null ? "" : s.Length <= max ? s : s[..max];

    private static void Append(AnalyticsEvent e)
    {
        string path = Path.Combine(DataPaths.Root, FileName);
        try
        {
            Directory.CreateDirectory(DataPaths.Root);
            File.AppendAllText(path, ToJsonLine(e), Encoding.UTF8);
            _fileFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_fileFailed) StorageLog.Warn("Analytics", $"cannot append to {FileName}: {ex.Message}");
            _fileFailed = true;
        }
    }

    internal static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", e.utcTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", e.name);
            w.WriteString("parameter", e.parameter);
            w.WriteString("value", e.value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
