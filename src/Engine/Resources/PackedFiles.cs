namespace CityCat.Engine;

/// <summary>
/// Finds packed resource files by path without extension under a read-only root folder.
/// A path is "folder/name" with '/' separators; it must not be rooted, hold "..", "." segments or '\',
/// and must stay inside the root. A file matches when its name without its last extension equals
/// the name ("ZGPversion.txt" is "ZGPversion", "com.x.jpg.bytes" is "com.x.jpg", "icon.png" is "icon").
/// When several files match, the preferred extensions of the asked type decide, then the name order.
/// Folder listings are read once and kept (the folder does not change while the game runs).
/// </summary>
internal sealed class PackedFiles
{
    internal static readonly string[] TextExtensions = { ".txt", ".bytes", ".json", ".xml", ".csv", ".html", ".htm", ".yaml", ".yml" };
    internal static readonly string[] ImageExtensions = { ".png", ".jpg", ".jpeg" };

    private readonly Dictionary<string, string[]> _listings = new(StringComparer.Ordinal);

    public string Root { get; }

    public PackedFiles(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>
    /// Splits a resource path into its folder and name, or null when the path is not allowed.
    /// An empty name (a path ending in '/') is allowed only when <paramref name="folderOnly"/>.
    /// </summary>
    internal static (string Folder, string Name)? Split(string? path, bool folderOnly = false)
    {
        if (path == null) return null;
        if (path.Contains('\\') || path.Contains('\0') || Path.IsPathRooted(path) || path.StartsWith('/')) return null;
        var parts = new List<string>();
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            if (part == "." || part == "..") return null;
            parts.Add(part);
        }
        if (folderOnly) return (string.Join('/', parts), "");
        if (parts.Count == 0) return null;
        string name = parts[^1];
        parts.RemoveAt(parts.Count - 1);
        return (string.Join('/', parts), name);
    }

    /// <summary>The file for <paramref name="path"/> preferring <paramref name="extensions"/>, or null.</summary>
    public string? Find(string? path, IReadOnlyList<string> extensions)
    {
        if (Split(path) is not { } p) return null;
        string? best = null;
        int bestRank = int.MaxValue;
        foreach (string file in Listing(p.Folder))
        {
            if (!Matches(file, p.Name)) continue;
            int rank = Rank(file, extensions);
            if (rank < bestRank || (rank == bestRank && string.CompareOrdinal(file, best) < 0))
            {
                best = file;
                bestRank = rank;
            }
        }
        return best == null ? null : Full(p.Folder, best);
    }

    /// <summary>Every file directly in the folder with one of <paramref name="extensions"/>, by name, with its asset name.</summary>
    public IEnumerable<(string Name, string File)> All(string? folder, IReadOnlyList<string> extensions)
    {
        if (Split(folder ?? "", folderOnly: true) is not { } p) yield break;
        foreach (string file in Listing(p.Folder).Order(StringComparer.Ordinal))
        {
            if (Rank(file, extensions) >= extensions.Count) continue;
            yield return (Path.GetFileNameWithoutExtension(file), Full(p.Folder, file));
        }
    }

    private static bool Matches(string file, string name)
    {
        string ext = Path.GetExtension(file);
        return ext.Length > 0 ? file.Length - ext.Length == name.Length && file.StartsWith(name, StringComparison.Ordinal) : file == name;
    }

    private static int Rank(string file, IReadOnlyList<string> extensions)
    {
        string ext = Path.GetExtension(file).ToLowerInvariant();
        for (int i = 0; i < extensions.Count; i++)
            if (extensions[i] == ext) return i;
        return extensions.Count;
    }

    private string Full(string folder, string file) =>
        Path.Combine(folder.Length == 0 ? Root : Path.Combine(Root, folder.Replace('/', Path.DirectorySeparatorChar)), file);

    private string[] Listing(string folder)
    {
        if (_listings.TryGetValue(folder, out var names)) return names;
        string dir = folder.Length == 0 ? Root : Path.Combine(Root, folder.Replace('/', Path.DirectorySeparatorChar));
        names = Array.Empty<string>();
        if (folder.Length == 0 || SafeFiles.IsInside(Root, dir))
        {
            try
            {
                if (Directory.Exists(dir))
                    names = Directory.EnumerateFiles(dir).Select(f => Path.GetFileName(f)).ToArray();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                names = Array.Empty<string>();
            }
        }
        _listings[folder] = names;
        return names;
    }
}
