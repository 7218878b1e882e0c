namespace CityCat.Engine;

/// <summary>
/// Where the game keeps its own files (settings, media cache, screenshots, logs).
/// The folder is <c>$XDG_DATA_HOME/CityCat</c>, or <c>~/.local/share/CityCat</c> when XDG_DATA_HOME
/// is unset, empty or not an absolute path. <see cref="Override"/> replaces it (the --data-dir option
/// and tests, which point it at a temporary folder). The folder is created on demand by the code
/// that writes into it, never by reading this property.
/// </summary>
public static class DataPaths
{
    /// <summary>The name of the game's folder below the user's data folder.</summary>
    public const string FolderName = "CityCat";

    /// <summary>Name of the media cache below the data folder.</summary>
    public const string MediaCacheFolderName = "zp_sys_media";

    private static string? _overrideRoot;
    private static string? _deviceRootOverride;

    /// <summary>The data folder in use (absolute, without a trailing separator).</summary>
    public static string Root => _overrideRoot ?? DefaultRoot();

    /// <summary>True while a data folder given by <see cref="Override"/> is in use.</summary>
    public static bool IsOverridden => _overrideRoot != null;

    /// <summary>The data folder the game writes to: same as <see cref="Root"/>.</summary>
    public static string persistentDataPath => Root;

    /// <summary>The root of the media cache: the data folder + "/zp_sys_media".</summary>
    public static string MediaCacheRoot => Path.Combine(Root, MediaCacheFolderName);

    /// <summary>
    /// Uses <paramref name="root"/> as the data folder from now on (made absolute); null returns to the
    /// default folder. Settings loaded from the previous folder are written back there first when they
    /// have unsaved changes, and the next read loads the new folder's settings.
    /// </summary>
    public static void Override(string? root)
    {
        string? next = string.IsNullOrWhiteSpace(root) ? null : TrimEnd(Path.GetFullPath(root));
        if (next == _overrideRoot) return;
        Prefs.DetachStore();
        _overrideRoot = next;
    }

    /// <summary>
    /// The start-up check of a folder the game will write into (the data folder, a screenshot's folder): true when
    /// it exists, or could be made, and a file can be written in it. Otherwise false, with <paramref name="reason"/>
    /// saying why in words: the folder is the file-system root, a file stands in the way (the path leads through a
    /// file), or the system refused to make it or to write in it (with the system's own reason). The folder is made
    /// when missing; the test file is removed again.
    /// </summary>
    public static bool CheckWritableFolder(string folder, out string reason)
    {
        ArgumentNullException.ThrowIfNull(folder);
        reason = "";
        string full;
        try
        {
            full = TrimEnd(Path.GetFullPath(folder));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            reason = "it is not a usable path (" + e.Message + ")";
            return false;
        }
        if (string.Equals(Path.GetPathRoot(full), full, StringComparison.Ordinal))
        {
            reason = "it is the file-system root";
            return false;
        }
        // the nearest part of the path that exists must be a folder
        for (string? part = full; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (File.Exists(part))
            {
                reason = part == full ? "it is a file, not a folder" : "the path leads through a file (" + part + " is a file)";
                return false;
            }
            if (Directory.Exists(part)) break;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = "the folder cannot be made (" + e.Message + ")";
            return false;
        }
        string probe = Path.Combine(full, ".write-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(probe); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            reason = "nothing can be written in it (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>
    /// Where the phone's own absolute paths ("/storage/emulated/0/Android/data/...", "/data/data/...")
    /// begin: "/" on the desktop, where those folders do not exist. Tests point it at a temporary folder
    /// (<see cref="OverrideDeviceRoot"/>) to build them.
    /// </summary>
    public static string deviceRoot => _deviceRootOverride ?? "/";

    /// <summary>The place of a phone path such as "/data/data/com.x/files" below <see cref="deviceRoot"/>.</summary>
    public static string DevicePath(string phonePath)
    {
        ArgumentNullException.ThrowIfNull(phonePath);
        string relative = phonePath.TrimStart('/', '\\');
        return _deviceRootOverride == null ? "/" + relative : Path.Combine(_deviceRootOverride, relative);
    }

    /// <summary>Uses <paramref name="root"/> as the phone's file-system root (tests); null returns to "/".</summary>
    public static void OverrideDeviceRoot(string? root) =>
        _deviceRootOverride = string.IsNullOrWhiteSpace(root) ? null : TrimEnd(Path.GetFullPath(root));

    /// <summary>The default folder for the given environment (XDG base directory rules).</summary>
    internal static string DefaultRoot(string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(TrimEnd(xdgDataHome), FolderName);
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Path.GetTempPath();
        return Path.Combine(TrimEnd(home), ".local", "share", FolderName);
    }

    private static string DefaultRoot() =>
        DefaultRoot(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));

    private static string TrimEnd(string path)
    {
        string trimmed = Path.TrimEndingDirectorySeparator(path);
        return trimmed.Length == 0 ? path : trimmed;
    }
}
