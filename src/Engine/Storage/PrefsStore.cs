using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CityCat.Engine;

/// <summary>
/// The settings map of one data folder and its file. Reads and writes go to the in-memory map;
/// <see cref="Flush"/> writes the whole map as one JSON file:
/// the text goes to "prefs.json.tmp" (flushed to disk), the current "prefs.json" is copied to
/// "prefs.json.bak", then the temp file is renamed over "prefs.json". A write that stops before the
/// rename leaves the previous file as it was.
/// Loading reads the file key by key: a value of the wrong type for its section, or one that cannot be held
/// (an int beyond 32 bits, a float beyond the float range), keeps its key's default; its key still counts as
/// stored (<see cref="HasKey"/>, <see cref="IsUnusable"/>) and its text is written back unchanged until the key is
/// set or deleted; the keys are named in one log line and the rest of the file is used. A UTF-8 byte-order mark is
/// accepted. Only a "prefs.json" that is not a JSON object at all is corrupt: it is renamed aside
/// ("prefs.json.corrupt-…", never overwritten), then "prefs.json.bak" is tried, then the store starts empty; each
/// step is logged.
/// File layout: <c>{"int":{"key":1},"float":{"key":0.5},"string":{"key":"text"}}</c>; floats that are not
/// finite are written as the strings "NaN", "Infinity" and "-Infinity".
/// Main thread only.
/// </summary>
internal sealed class PrefsStore
{
    internal const string FileName = "prefs.json";
    private const string Area = "Prefs";

    private enum Kind : byte { Int, Float, String, Unusable }

    /// <summary>The longest list of key names one load report spells out, and the characters kept of each.</summary>
    private const int ReportedKeys = 20, ReportedNameLength = 64;

    private static readonly string[] Sections = ["int", "float", "string"];

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        /// <summary>The string value; for an unusable value its JSON text as it was in the file.</summary>
        public readonly string? Text;
        /// <summary>The file section an unusable value was read from.</summary>
        public readonly string? Section;

        public Entry(int value) { Kind = Kind.Int; Int = value; Float = 0; Text = null; Section = null; }
        public Entry(float value) { Kind = Kind.Float; Int = 0; Float = value; Text = null; Section = null; }
        public Entry(string value) { Kind = Kind.String; Int = 0; Float = 0; Text = value; Section = null; }
        public Entry(string section, string rawJson) { Kind = Kind.Unusable; Int = 0; Float = 0; Text = rawJson; Section = section; }
    }

    private readonly Dictionary<string, Entry> _map = new(StringComparer.Ordinal);
    private bool _lastFlushFailed;

    /// <summary>Test hook: runs after the temp file is written and before it replaces the file.</summary>
    internal Action? BeforeReplace;

    internal string Folder { get; }
    internal string FilePath => Path.Combine(Folder, FileName);
    internal string BackupPath => FilePath + ".bak";
    internal string TempPath => FilePath + ".tmp";

    /// <summary>True when the map holds changes the file does not have yet.</summary>
    internal bool IsDirty { get; private set; }

    /// <summary>Wall-clock seconds (<see cref="Clock.Uptime"/>) of the oldest change the file does not have yet.</summary>
    internal double DirtySince { get; private set; }

    /// <summary>Counts the changes made to the map (tests and the flush timer read it).</summary>
    internal long Version { get; private set; }

    internal int Count => _map.Count;

    /// <summary>How many times the file was written by this store.</summary>
    internal int WriteCount { get; private set; }

    private PrefsStore(string folder) { Folder = folder; }

    // ---- values ----

    internal int GetInt(string key, int defaultValue) =>
        _map.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    internal float GetFloat(string key, float defaultValue) =>
        _map.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    internal string GetString(string key, string defaultValue) =>
        _map.TryGetValue(Check(key), out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    internal void SetInt(string key, int value)
    {
        if (_map.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int && e.Int == value) return;
        _map[key] = new Entry(value);
        Changed();
    }

    internal void SetFloat(string key, float value)
    {
        if (_map.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float && e.Float.Equals(value)) return;
        _map[key] = new Entry(value);
        Changed();
    }

    internal void SetString(string key, string? value)
    {
        value ??= "";
        if (_map.TryGetValue(Check(key), out var e) && e.Kind == Kind.String && e.Text == value) return;
        _map[key] = new Entry(value);
        Changed();
    }

    internal bool HasKey(string key) => _map.ContainsKey(Check(key));

    /// <summary>True when the key is stored with a value the file held but that could not be read.</summary>
    internal bool IsUnusable(string key) => _map.TryGetValue(Check(key), out var e) && e.Kind == Kind.Unusable;

    internal void DeleteKey(string key)
    {
        if (_map.Remove(Check(key))) Changed();
    }

    internal void DeleteAll()
    {
        if (_map.Count == 0) return;
        _map.Clear();
        Changed();
    }

    private void Changed()
    {
        if (!IsDirty) DirtySince = Clock.Uptime.TotalSeconds;
        IsDirty = true;
        Version++;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    // ---- file ----

    /// <summary>The file existed but could not be read at load time: copy it aside before the first write.</summary>
    private bool _keepUnreadFile;

    /// <summary>Loads the settings of <paramref name="folder"/> (see the class summary for the fallbacks).</summary>
    internal static PrefsStore Load(string folder)
    {
        var store = new PrefsStore(folder);
        string main = store.FilePath, bak = store.BackupPath;
        bool mainExists = File.Exists(main);
        if (mainExists)
        {
            if (store.TryLoadFile(main, out string? reason))
                return store;
            SetAside(main, reason!);
        }

        if (File.Exists(bak))
        {
            if (store.TryLoadFile(bak, out string? bakReason))
            {
                StorageLog.Warn(Area, mainExists
                    ? $"settings restored from {FileName}.bak"
                    : $"{FileName} is missing; settings restored from {FileName}.bak");
                return store;
            }
            SetAside(bak, bakReason!);
        }
        if (mainExists)
            StorageLog.Warn(Area, "no usable settings file; starting with default settings");
        return store;
    }

    private bool TryLoadFile(string path, out string? reason)
    {
        _map.Clear();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = null;
            StorageLog.Error(Area, $"cannot read {Path.GetFileName(path)}: {ex.Message}");
            // Not known to be corrupt: leave it where it is, use defaults for now, and keep a copy of it
            // before the first write replaces it, so the player's progress is never written over unseen.
            _keepUnreadFile = true;
            return true;
        }
        try
        {
            List<string> unusable = Parse(bytes);
            reason = null;
            if (unusable.Count > 0) ReportUnusable(Path.GetFileName(path), unusable);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            _map.Clear();
            reason = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Fills the map from the file's bytes, key by key, and returns the keys (or sections) whose values could not
    /// be used. Throws only when the text is not one JSON object.
    /// </summary>
    private List<string> Parse(byte[] bytes)
    {
        var unusable = new List<string>();
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        using var doc = JsonDocument.Parse(text);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");
        foreach (JsonProperty section in root.EnumerateObject())
        {
            Kind? kind = section.Name switch
            {
                "int" => Kind.Int,
                "float" => Kind.Float,
                "string" => Kind.String,
                _ => null,
            };
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                // nothing in it can be told apart by key: it is left out (and not written back)
                unusable.Add($"section \"{section.Name}\"");
                continue;
            }
            foreach (JsonProperty p in section.Value.EnumerateObject())
            {
                if (kind is Kind k && TryReadEntry(k, p.Value, out Entry entry))
                {
                    _map[p.Name] = entry;
                    continue;
                }
                // kept as it was in the file, so that nothing is lost; reads give the default
                _map[p.Name] = new Entry(section.Name, p.Value.GetRawText());
                unusable.Add(p.Name);
            }
        }
        return unusable;
    }

    private static bool TryReadEntry(Kind kind, JsonElement v, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { entry = new Entry(i); return true; }
                return false;
            case Kind.Float:
                // a number beyond the float range cannot be held (the infinities are written as strings)
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) { entry = new Entry(f); return true; }
                if (v.ValueKind == JsonValueKind.String)
                {
                    switch (v.GetString())
                    {
                        case "NaN": entry = new Entry(float.NaN); return true;
                        case "Infinity": entry = new Entry(float.PositiveInfinity); return true;
                        case "-Infinity": entry = new Entry(float.NegativeInfinity); return true;
                    }
                }
                return false;
            default:
                if (v.ValueKind == JsonValueKind.String) { entry = new Entry(v.GetString()!); return true; }
                return false;
        }
    }

    private static void ReportUnusable(string fileName, List<string> names)
    {
        // (the log escapes what came from the file; a very long name is cut here so that one cannot fill the line)
        static string Cut(string n) => n.Length <= ReportedNameLength ? n : n[..ReportedNameLength] + "...";
        var shown = names.Take(ReportedKeys).Select(n => n.StartsWith("section \"", StringComparison.Ordinal) ? Cut(n) : $"\"{Cut(n)}\"");
        string list = string.Join(", ", shown);
        if (names.Count > ReportedKeys)
            list += $" and {(names.Count - ReportedKeys).ToString(CultureInfo.InvariantCulture)} more";
        StorageLog.Warn(Area, $"{fileName}: values of the wrong type or out of range, read as their defaults (the rest is kept): {list}");
    }

    private static void SetAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, target);
            StorageLog.Warn(Area, $"{Path.GetFileName(path)} is corrupt ({reason}); kept as {Path.GetFileName(target)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StorageLog.Error(Area, $"{Path.GetFileName(path)} is corrupt ({reason}) and could not be set aside: {ex.Message}");
        }
    }

    /// <summary>Writes the map to the file when it has changes. False (and still dirty) when the write failed.</summary>
    internal bool Flush()
    {
        if (!IsDirty) return true;
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = Serialize();
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            if (_keepUnreadFile && File.Exists(FilePath))
            {
                string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                string kept = $"{FilePath}.unread-{stamp}";
                File.Copy(FilePath, kept, overwrite: false);
                StorageLog.Warn(Area, $"{FileName} could not be read when loading; kept as {Path.GetFileName(kept)}");
            }
            _keepUnreadFile = false;
            if (File.Exists(FilePath))
                File.Copy(FilePath, BackupPath, overwrite: true);
            File.Move(TempPath, FilePath, overwrite: true);
            IsDirty = false;
            WriteCount++;
            if (_lastFlushFailed)
                StorageLog.Info(Area, "settings saved again");
            _lastFlushFailed = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_lastFlushFailed)
                StorageLog.Error(Area, $"could not save settings to {FileName}: {ex.Message}");
            _lastFlushFailed = true;
            return false;
        }
    }

    internal byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            WriteSection(w, "int", Kind.Int);
            WriteSection(w, "float", Kind.Float);
            WriteSection(w, "string", Kind.String);
            // unusable values of sections this store does not know go back into their own sections
            var others = _map.Values.Where(e => e.Kind == Kind.Unusable && !Sections.Contains(e.Section))
                .Select(e => e.Section!).Distinct().OrderBy(n => n, StringComparer.Ordinal);
            foreach (string section in others) WriteSection(w, section, null);
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind? kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in _map.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (e.Kind == Kind.Unusable)
            {
                if (e.Section != name) continue;
                w.WritePropertyName(key);
                w.WriteRawValue(e.Text!, skipInputValidation: true);
                continue;
            }
            if (e.Kind != kind) continue;
            switch (e.Kind)
            {
                case Kind.Int: w.WriteNumber(key, e.Int); break;
                case Kind.Float:
                    if (float.IsFinite(e.Float)) w.WriteNumber(key, e.Float);
                    else w.WriteString(key, float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default: w.WriteString(key, e.Text); break;
            }
        }
        w.WriteEndObject();
    }

    internal string SerializeToText() => Encoding.UTF8.GetString(Serialize());
}
