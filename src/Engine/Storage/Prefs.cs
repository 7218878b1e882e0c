namespace CityCat.Engine;

/// <summary>
/// The game's key-value settings store: int, float and string values by exact key.
/// <list type="bullet">
/// <item>Reads and writes go to an in-memory map, so a value read right after it was set is that value.
/// A missing key, or a key that holds another type (an int read as a string or a float), reads as the
/// given default.</item>
/// <item>The file is read key by key: a stored value of the wrong type or out of range reads as the default
/// (<see cref="HasUnusableValue"/>), is named in one log line when the file is loaded, and stays in the file until
/// the key is written; the other keys are kept.</item>
/// <item>Setting a value never writes the file. The map is written as one JSON file in the data folder
/// ("prefs.json", see <see cref="PrefsStore"/>) by <see cref="Save"/>, half a second of wall-clock time after a
/// change (checked at the start of each frame, whatever the game clock does), at the first frame after the active scene changed, and
/// when the host closes (see <see cref="PrefsSubsystem"/>).</item>
/// <item>A corrupt file is set aside, the backup is tried, then defaults are used; the log says which.</item>
/// <item>The settings belong to the data folder of <see cref="DataPaths"/>; they are loaded on first use.</item>
/// </list>
/// Main thread only.
/// </summary>
public static class Prefs
{
    private static PrefsStore? _store;

    internal static PrefsStore Store => _store ??= PrefsStore.Load(DataPaths.Root);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    /// <summary>Stores <paramref name="value"/>; null is stored as the empty string.</summary>
    public static void SetString(string key, string? value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>
    /// True when the key is stored but its value, as read from the file, has the wrong type or is out of range
    /// (an int section value of 3000000000, a text where a number belongs). Such a key reads as the default of every
    /// getter and was reported once when the settings were loaded, so callers need not report it again.
    /// </summary>
    public static bool HasUnusableValue(string key) => Store.IsUnusable(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes unsaved changes to the file now.</summary>
    public static void Save()
    {
        if (_store != null) _store.Flush();
    }

    /// <summary>True when there are changes not yet written to the file.</summary>
    internal static bool HasUnsavedChanges => _store != null && _store.IsDirty;

    /// <summary>Wall-clock seconds (<see cref="Clock.Uptime"/>) of the oldest unsaved change; NaN when there is none.</summary>
    internal static double UnsavedSince => _store != null && _store.IsDirty ? _store.DirtySince : double.NaN;

    /// <summary>The change counter of the loaded store (0 when nothing is loaded).</summary>
    internal static long Version => _store == null ? 0 : _store.Version;

    /// <summary>
    /// Lets go of the loaded settings (the data folder changes): unsaved changes are written to their
    /// folder first if that folder still exists.
    /// </summary>
    internal static void DetachStore()
    {
        if (_store != null && _store.IsDirty && Directory.Exists(_store.Folder))
            _store.Flush();
        _store = null;
    }

    /// <summary>Drops the loaded settings without saving, as if the process had ended (tests).</summary>
    internal static void DiscardLoaded() => _store = null;
}
