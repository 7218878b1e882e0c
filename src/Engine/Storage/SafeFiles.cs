using System.Text;

namespace CityCat.Engine;

/// <summary>
/// File operations that never throw: failures answer false, null or an empty list, with a log line
/// where it helps. Writes go to a temporary file in the same folder that is then renamed over the
/// target, so a reader never sees half a file.
/// <see cref="SafeFileName"/> turns a name that came from outside (a server answer) into a path inside a
/// given folder, or refuses it.
/// </summary>
public static class SafeFiles
{
    private const string Area = "Files";

    /// <summary>The longest name <see cref="SafeFileName"/> accepts, in characters (and 255 UTF-8 bytes).</summary>
    public const int MaxNameLength = 200;

    public static bool DirectoryExists(string? path) => !string.IsNullOrEmpty(path) && Directory.Exists(path);

    /// <summary>Creates the folder (and its parents) when missing. False when that fails.</summary>
    public static bool CreateDirectory(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            StorageLog.Warn(Area, $"cannot create folder {path}: {ex.Message}");
            return false;
        }
    }

    public static bool FileExists(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    /// <summary>The file's bytes, or null when it is missing or cannot be read.</summary>
    public static byte[]? ReadAllBytes(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/> through a temporary file in the same folder
    /// that replaces the target in one rename. Creates the folder when missing. False when it failed; the
    /// previous file, if any, is then unchanged and no temporary file is left behind.
    /// </summary>
    public static bool WriteAllBytes(string? path, byte[]? data)
    {
        if (string.IsNullOrEmpty(path) || data == null) return false;
        string temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            StorageLog.Warn(Area, $"cannot write {path}: {ex.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Deletes the file. True when it is gone afterwards (also when it never existed).</summary>
    public static bool Delete(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        return TryDelete(path);
    }

    /// <summary>
    /// The names (not paths) of the files directly in <paramref name="folder"/>, in no particular order,
    /// at most <paramref name="max"/> of them. Empty when the folder is missing or unreadable.
    /// </summary>
    public static string[] ListFileNames(string? folder, int max = int.MaxValue)
    {
        if (string.IsNullOrEmpty(folder) || max <= 0) return Array.Empty<string>();
        try
        {
            var names = new List<string>();
            foreach (string file in Directory.EnumerateFiles(folder))
            {
                names.Add(Path.GetFileName(file));
                if (names.Count >= max) break;
            }
            return names.ToArray();
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return Array.Empty<string>();
        }
    }

    /// <summary>
    /// The write test: creates a randomly named file in the folder, closes and deletes it.
    /// False when the folder is missing or any step fails.
    /// </summary>
    public static bool IsDirectoryWritable(string? folder)
    {
        if (!DirectoryExists(folder)) return false;
        string probe = Path.Combine(folder!, Path.GetRandomFileName());
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            TryDelete(probe);
            return false;
        }
    }

    /// <summary>
    /// The full path of <paramref name="name"/> inside <paramref name="folder"/>, or null when the name is
    /// not a plain file name: empty, "." or "..", holding "..", a '/' or '\' separator, a control character,
    /// a rooted path, longer than <see cref="MaxNameLength"/> characters or 255 UTF-8 bytes, or resolving to
    /// a place outside the folder.
    /// </summary>
    public static string? SafeFileName(string? folder, string? name)
    {
        if (string.IsNullOrEmpty(folder) || string.IsNullOrWhiteSpace(name)) return null;
        if (name.Length > MaxNameLength || Encoding.UTF8.GetByteCount(name) > 255) return null;
        if (name.Contains("..", StringComparison.Ordinal)) return null;
        if (name == "." || Path.IsPathRooted(name)) return null;
        foreach (char c in name)
        {
            if (c == '/' || c == '\\' || char.IsControl(c)) return null;
        }
        string path = Path.Combine(folder, name);
        return IsInside(folder, path) ? Path.GetFullPath(path) : null;
    }

    /// <summary>True when <paramref name="path"/> resolves to a place strictly inside <paramref name="folder"/>.</summary>
    public static bool IsInside(string? folder, string? path)
    {
        if (string.IsNullOrEmpty(folder) || string.IsNullOrEmpty(path)) return false;
        try
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            string full = Path.GetFullPath(path);
            return full.Length > root.Length && full.StartsWith(root, StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return false;
        }
    }

    private static bool IsFileError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
