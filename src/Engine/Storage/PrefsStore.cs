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
/// Loading: a "prefs.json" that cannot be parsed is renamed aside ("prefs.json.corrupt-…", never
/// overwritten), then "prefs.json.bak" is tried, then the store starts empty; each step is logged.
/// File layout: <c>{"int":{"key":1},"float":{"key":0.5},"string":{"key":"text"}}</c>; floats that are not
/// finite are written as the strings "NaN", "Infinity" and "-Infinity".
/// Main thread only.
/// </summary>
internal sealed class PrefsStore
{
    internal const string FileName = "prefs.json";
    private const string Area = "Prefs";

    private enum Kind : byte { Int, Float, String }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;

        public Entry(int value) { Kind = Kind.Int; Int = value; Float = 0; Text = null; }
        public Entry(float value) { Kind = Kind.Float; Int = 0; Float = value; Text = null; }
        public Entry(string value) { Kind = Kind.String; Int = 0; Float = 0; Text = value; }
    }

    private readonly Dictionary<string, Entry> map = new(StringComparer.Ordinal);
    private bool lastFlushFailed;

    /// <summary>Test hook: runs after the temp file is written and before it replaces the file.</summary>
    internal Action? BeforeReplace;

    internal string Folder { get; }
    internal string FilePath => Path.Combine(Folder, FileName);
    internal string BackupPath => FilePath + ".bak";
    internal string TempPath => FilePath + ".tmp";

    /// <summary>True when the map holds changes the file does not have yet.</summary>
    internal bool IsDirty { get; private set; }

    /// <summary>Counts the changes made to the map (tests and the flush timer read it).</summary>
    internal long Version { get; private set; }

    internal int Count => map.Count;

    /// <summary>How many times the file was written by this store.</summary>
    internal int WriteCount { get; private set; }

    private PrefsStore(string folder) { Folder = folder; }

    // ---- values ----

    internal int GetInt(string key, int defaultValue) =>
        map.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    internal float GetFloat(string key, float defaultValue) =>
        map.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    internal string GetString(string key, string defaultValue) =>
        map.TryGetValue(Check(key), out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    internal void SetInt(string key, int value)
    {
        if (map.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int && e.Int == value) return;
        map[key] = new Entry(value);
        Changed();
    }

    internal void SetFloat(string key, float value)
    {
        if (map.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float && e.Float.Equals(value)) return;
        map[key] = new Entry(value);
        Changed();
    }

    internal void SetString(string key, string? value)
    {
        value ??= "";
        if (map.TryGetValue(Check(key), out var e) && e.Kind == Kind.String && e.Text == value) return;
        map[key] = new Entry(value);
        Changed();
    }

    internal bool HasKey(string key) => map.ContainsKey(Check(key));

    internal void DeleteKey(string key)
    {
        if (map.Remove(Check(key))) Changed();
    }

    internal void DeleteAll()
    {
        if (map.Count == 0) return;
        map.Clear();
        Changed();
    }

    private void Changed()
    {
        IsDirty = true;
        Version++;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    // ---- file ----

    /// <summary>The file existed but could not be read at load time: copy it aside before the first write.</summary>
    private bool keepUnreadFile;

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
        map.Clear();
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
            keepUnreadFile = true;
            return true;
        }
        try
        {
            Parse(bytes);
            reason = null;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            map.Clear();
            reason = ex.Message;
            return false;
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");
        foreach (JsonProperty section in root.EnumerateObject())
        {
            Kind kind = section.Name switch
            {
                "int" => Kind.Int,
                "float" => Kind.Float,
                "string" => Kind.String,
                _ => throw new FormatException($"unknown section \"{section.Name}\""),
            };
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new FormatException($"section \"{section.Name}\" is not an object");
            foreach (JsonProperty p in section.Value.EnumerateObject())
                map[p.Name] = ReadEntry(kind, p);
        }
    }

    private static Entry ReadEntry(Kind kind, JsonProperty p)
    {
        JsonElement v = p.Value;
        switch (kind)
        {
            case Kind.Int:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return new Entry(i);
                break;
            case Kind.Float:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f)) return new Entry(f);
                if (v.ValueKind == JsonValueKind.String)
                {
                    switch (v.GetString())
                    {
                        case "NaN": return new Entry(float.NaN);
                        case "Infinity": return new Entry(float.PositiveInfinity);
                        case "-Infinity": return new Entry(float.NegativeInfinity);
                    }
                }
                break;
            case Kind.String:
                if (v.ValueKind == JsonValueKind.String) return new Entry(v.GetString()!);
                break;
        }
        throw new FormatException($"bad value for key \"{p.Name}\"");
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
            if (keepUnreadFile && File.Exists(FilePath))
            {
                string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                string kept = $"{FilePath}.unread-{stamp}";
                File.Copy(FilePath, kept, overwrite: false);
                StorageLog.Warn(Area, $"{FileName} could not be read when loading; kept as {Path.GetFileName(kept)}");
            }
            keepUnreadFile = false;
            if (File.Exists(FilePath))
                File.Copy(FilePath, BackupPath, overwrite: true);
            File.Move(TempPath, FilePath, overwrite: true);
            IsDirty = false;
            WriteCount++;
            if (lastFlushFailed)
                StorageLog.Info(Area, "settings saved again");
            lastFlushFailed = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!lastFlushFailed)
                StorageLog.Error(Area, $"could not save settings to {FileName}: {ex.Message}");
            lastFlushFailed = true;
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
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in map.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (e.Kind != kind) continue;
            switch (kind)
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
