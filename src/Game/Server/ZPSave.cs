namespace CityCat.Game;

/// <summary>
/// The media cache: the pictures the maker's server sends (pre-ad and post-ad pictures, interstitials,
/// cross-promotion icons) are kept on the device, so they can be shown again without the network.
/// <list type="bullet">
/// <item>The first <see cref="createdirectories"/> call of a process chooses the base folder, creates the
/// tree "zp_sys_media" with its category folders below it, and keeps the base in <see cref="cachedDir"/>;
/// later calls only look the category up.</item>
/// <item>The base is the phone's external app folder, else its internal one (each accepted only when its
/// parent exists and the folder passes the write test); on a machine without those folders it is the
/// game's data folder. A file-system root is never used. When nothing is accepted the cache is refused:
/// <see cref="createdirectories"/> answers null and the callers treat that as a missing cache.</item>
/// <item>Names that come from server answers must be plain file names (<see cref="SafeFiles.SafeFileName"/>)
/// or they are refused; only bytes that decode as a picture are stored (<see cref="StorePicture"/>); every
/// write goes to a temporary file renamed over the target, so a failed overwrite keeps the old copy.</item>
/// <item>File-system errors never leave this class: the tests answer null or false.</item>
/// </list>
/// </summary>
public static class ZPSave
{
    public const string MediaFolder = "/zp_sys_media";
    public const string NoMediaFile = ".nomedia";

    /// <summary>Category name to folder below the base ("/zp_sys_media/…").</summary>
    public static readonly IReadOnlyDictionary<string, string> CategoryFolders = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["appspot"] = MediaFolder + "/as",
        ["interstitial"] = MediaFolder + "/it",
        ["video"] = MediaFolder + "/vo",
        ["appposter"] = MediaFolder + "/ap",
        ["banner"] = MediaFolder + "/bn",
        ["prepostad"] = MediaFolder + "/pp",
    };

    // the tree in the order it is created
    private static readonly string[] TreeFolders =
    {
        MediaFolder, MediaFolder + "/bn", MediaFolder + "/it", MediaFolder + "/as", MediaFolder + "/ap", MediaFolder + "/vo", MediaFolder + "/pp",
    };

    /// <summary>The base folder chosen by the first <see cref="createdirectories"/> call.</summary>
    public static string? cachedDir;

    /// <summary>Write progress lines and warnings to the log.</summary>
    public static bool onDebug;

    private static string[]? _persistentDataPaths;

    // set once the tree could not be made, so the refusal is logged once
    private static bool _refused;

    /// <summary>
    /// The folder of <paramref name="category"/> (base + category folder, no trailing separator; the base
    /// itself for a name not in the table). Null when no usable base folder exists.
    /// </summary>
    public static string? createdirectories(string? category)
    {
        if (cachedDir == null)
        {
            if (_refused) return null;
            string? chosen = persistentDataPathInternal;
            if (chosen == null || !CreateTree(chosen))
            {
                _refused = true;
                Debug.LogWarning("[Cache] no writable folder for the media cache: pictures are not kept on this device");
                return null;
            }
            cachedDir = chosen;
        }
        return category != null && CategoryFolders.TryGetValue(category, out string? sub) ? Join(cachedDir, sub) : cachedDir;
    }

    /// <summary>
    /// The base folder candidate: the phone's external app folder, else its internal one; on a machine
    /// without them the game's data folder. Null when none is usable.
    /// </summary>
    public static string? persistentDataPathInternal
    {
        get
        {
            if (Application.isEditor) return Usable(Application.persistentDataPath, requireParent: false);
            string bundle = BundleId;
            return GetPersistentDataPath(new[] { "storage", "emulated", "0", "Android", "data", bundle, "files" })
                ?? GetPersistentDataPath(new[] { "data", "data", bundle, "files" })
                ?? Usable(Application.persistentDataPath, requireParent: false);
        }
    }

    private static string BundleId
    {
        get
        {
            GlobalVariables? g = GlobalVariables.Find();
            if (g != null && g.global_app_build_id.Length > 0) return g.global_app_build_id;
            string configured = MakerSettings.Current.bundleId;
            return configured.Length > 0 ? configured : Application.identifier;
        }
    }

    /// <summary>
    /// The phone path "/" + the components joined by the separator, when it can be used: its parent exists,
    /// the folder exists or can be created, and it passes the write test. Null otherwise.
    /// </summary>
    public static string? GetPersistentDataPath(string[] components)
    {
        if (components == null || components.Length == 0) return null;
        foreach (string c in components)
            if (string.IsNullOrEmpty(c) || SafeFiles.SafeFileName(Path.GetTempPath(), c) == null) return null;
        try
        {
            string path = DataPaths.DevicePath("/" + string.Join('/', components));
            return Usable(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static string? Usable(string? path, bool requireParent = true)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string full;
        try { full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        if (IsFileSystemRoot(full)) return null;
        string? parent = Path.GetDirectoryName(full);
        if (parent == null || (requireParent && !SafeFiles.DirectoryExists(parent))) return null;
        if (!SafeFiles.DirectoryExists(full) && !SafeFiles.CreateDirectory(full)) return null;
        if (!IsDirectoryWritable(full))
        {
            Trace("persistent data path not writable: " + Debug.Printable(full));
            return null;
        }
        return full;
    }

    private static bool IsFileSystemRoot(string full)
    {
        string? root = Path.GetPathRoot(full);
        return string.IsNullOrEmpty(root) || Path.TrimEndingDirectorySeparator(root) == full || root == full;
    }

    /// <summary>The write test: a randomly named file is created, closed and deleted.</summary>
    public static bool IsDirectoryWritable(string? path) => SafeFiles.IsDirectoryWritable(path);

    private static bool CreateTree(string baseFolder)
    {
        if (IsFileSystemRoot(baseFolder)) return false;
        Trace("ZPSAVE " + Debug.Printable(baseFolder) + "  trying to create folders");
        if (!SafeFiles.DirectoryExists(baseFolder) && !SafeFiles.CreateDirectory(baseFolder)) return false;
        foreach (string folder in TreeFolders)
        {
            string path = Join(baseFolder, folder);
            if (SafeFiles.DirectoryExists(path)) continue;
            Trace("creating directory: " + Debug.Printable(path));
            if (!SafeFiles.CreateDirectory(path)) return false;
        }
        if (Application.platform == RuntimePlatform.Android)
        {
            string noMedia = Join(baseFolder, MediaFolder + "/" + NoMediaFile);
            if (!SafeFiles.FileExists(noMedia)) SafeFiles.WriteAllBytes(noMedia, Array.Empty<byte>());
        }
        return true;
    }

    private static string Join(string baseFolder, string sub) => Path.Combine(baseFolder, sub.TrimStart('/').Replace('/', Path.DirectorySeparatorChar));

    // ---- cached files ----

    /// <summary>
    /// The path of the cached file <paramref name="name"/> (a name from a server answer) in the folder of
    /// <paramref name="category"/>; null when the cache is refused or the name is not a plain file name.
    /// </summary>
    public static string? CachedFile(string category, string? name)
    {
        string? folder = createdirectories(category);
        if (folder == null) return null;
        string? path = SafeFiles.SafeFileName(folder, name);
        if (path == null) Debug.LogWarning("[Cache] refused a file name from the server: " + Debug.Printable(name, 80));
        return path;
    }

    /// <summary>
    /// Stores <paramref name="bytes"/> as <paramref name="name"/> in the folder of <paramref name="category"/>
    /// when they decode as a PNG or JPEG picture and the name is a plain file name; the path, or null when
    /// refused or the write failed (an older copy then stays as it was).
    /// </summary>
    public static string? StorePicture(string category, string? name, byte[]? bytes)
    {
        string? path = CachedFile(category, name);
        if (path == null) return null;
        if (!IsPicture(bytes))
        {
            Debug.LogWarning("[Cache] not a picture, not cached: " + Debug.Printable(name, 80));
            return null;
        }
        return SafeFiles.WriteAllBytes(path, bytes) ? path : null;
    }

    /// <summary>True when the bytes decode as a PNG or JPEG picture.</summary>
    public static bool IsPicture(byte[]? bytes)
    {
        if (bytes == null || bytes.Length < 4) return false;
        var probe = new Texture2D(2, 2);
        try { return probe.LoadImage(bytes); }
        finally { Object.DestroyImmediate(probe); }
    }

    // ---- data roots and the byte-file save ----

    /// <summary>The data roots in order: the base folder candidate, then the platform's data folder when different.</summary>
    public static string[] persistentDataPaths
    {
        get
        {
            if (_persistentDataPaths != null) return _persistentDataPaths;
            var list = new List<string>();
            string? inner = persistentDataPathInternal;
            if (!string.IsNullOrEmpty(inner)) list.Add(inner);
            string platform = Application.persistentDataPath;
            if (!string.IsNullOrEmpty(platform) && !list.Contains(platform)) list.Add(platform);
            _persistentDataPaths = list.ToArray();
            return _persistentDataPaths;
        }
    }

    /// <summary>The full path of the first data root that holds <paramref name="relativePath"/>; null when none does.</summary>
    public static string? GetPersistentFile(string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return null;
        foreach (string root in persistentDataPaths)
            if (FileExists(root, relativePath)) return Inside(root, relativePath);
        return null;
    }

    /// <summary>The root folder exists and holds the file.</summary>
    public static bool FileExists(string? root, string? relativePath)
    {
        if (!SafeFiles.DirectoryExists(root)) return false;
        string? path = Inside(root!, relativePath);
        return path != null && SafeFiles.FileExists(path);
    }

    /// <summary>Saves the bytes over an existing copy in any data root, else into the first root that takes them.</summary>
    public static bool SaveData(string? relativePath, byte[]? data)
    {
        string? existing = GetPersistentFile(relativePath);
        if (existing != null && SafeFiles.WriteAllBytes(existing, data)) return true;
        if (existing != null) Trace("couldn't save data to: " + Debug.Printable(existing));
        return SaveData(relativePath, data, 0);
    }

    /// <summary>Saves the bytes into the first data root, from <paramref name="pathIndex"/> on, that takes them.</summary>
    public static bool SaveData(string? relativePath, byte[]? data, int pathIndex)
    {
        if (string.IsNullOrEmpty(relativePath) || data == null) return false;
        string[] roots = persistentDataPaths;
        for (int i = Math.Max(0, pathIndex); i < roots.Length; i++)
        {
            string? path = Inside(roots[i], relativePath);
            if (path != null && SafeFiles.WriteAllBytes(path, data)) return true;
            Trace("couldn't save data to: " + Debug.Printable(path ?? roots[i]));
        }
        Trace("couldn't save data to any persistent data path");
        return false;
    }

    /// <summary>The path of a relative path inside root, or null when it would leave the root.</summary>
    private static string? Inside(string root, string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Contains("..", StringComparison.Ordinal)) return null;
        try
        {
            string path = Path.GetFullPath(Path.Combine(root, relativePath.Replace('/', Path.DirectorySeparatorChar)));
            return SafeFiles.IsInside(root, path) ? path : null;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private static void Trace(string line)
    {
        if (onDebug) Debug.Log(line);
    }
}
