namespace CityCat.Engine;

/// <summary>
/// Read-only assets looked up by path without extension ("ZGPversion", "_ZephoraBasic/pp/com.x.jpg",
/// "Templates/Cat").
/// <list type="bullet">
/// <item>Assets registered from code (<see cref="Register"/>: templates and generated content) are found
/// first, by their exact path.</item>
/// <item>Then the packed files in the "Resources" folder next to the game's executable (see
/// <see cref="PackedFiles"/> for the naming rule: "com.x.jpg.bytes" is found as "com.x.jpg"):
/// <see cref="TextAsset"/> from text and ".bytes" files, <see cref="Texture2D"/> from PNG and JPEG files,
/// and <see cref="Sprite"/> as the whole picture of such a file.</item>
/// <item>A missing asset, a path that is rooted or holds "..", and an asset of another type all answer
/// null; nothing here throws for a bad path or file.</item>
/// <item>A loaded file asset is kept, so loading the same path again gives the same object.</item>
/// </list>
/// </summary>
public static class Resources
{
    /// <summary>The name of the packed folder next to the executable.</summary>
    public const string FolderName = "Resources";

    private static PackedFiles? _packed;
    private static string? _rootOverride;
    private static Dictionary<string, Object> _registered = new(StringComparer.Ordinal);
    private static Dictionary<(string Path, Type Type), Object> _loaded = new();

    private static PackedFiles Packed => _packed ??= new PackedFiles(_rootOverride ?? Path.Combine(AppContext.BaseDirectory, FolderName));

    /// <summary>Uses another packed folder and forgets every loaded and registered asset (tests); null returns to the one next to the executable.</summary>
    internal static void UseRoot(string? root)
    {
        _rootOverride = root;
        _packed = null;
        _loaded = new();
        _registered = new(StringComparer.Ordinal);
    }

    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>, or null.</summary>
    public static T? Load<T>(string path) where T : Object => Load(path, typeof(T)) as T;

    /// <summary>Any asset at <paramref name="path"/>: a registered one, else a text asset, or null.</summary>
    public static Object? Load(string path) => Load(path, typeof(Object));

    /// <summary>The asset of <paramref name="type"/> at <paramref name="path"/>, or null.</summary>
    public static Object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Normalize(path) is not { } key) return null;
        if (_registered.TryGetValue(key, out Object? asset))
        {
            if (asset && type.IsInstanceOfType(asset)) return asset;
            if (!asset) _registered.Remove(key);
        }
        if (type == typeof(Object))
        {
            Object? text = LoadCached(key, typeof(TextAsset));
            return text ? text : LoadCached(key, typeof(Texture2D));
        }
        if (type == typeof(Texture)) return LoadCached(key, typeof(Texture2D));
        return LoadCached(key, type);
    }

    private static Object? LoadCached(string key, Type type)
    {
        if (_loaded.TryGetValue((key, type), out Object? cached) && cached) return cached;
        Object? fresh = LoadFile(key, type);
        if (fresh) _loaded[(key, type)] = fresh!;
        return fresh;
    }

    /// <summary>
    /// Every asset of type <typeparamref name="T"/> directly in <paramref name="folder"/>: the registered ones
    /// in path order, then the packed files in name order. Empty when there are none.
    /// </summary>
    public static T[] LoadAll<T>(string folder) where T : Object
    {
        var result = new List<T>();
        if (PackedFiles.Split(folder ?? "", folderOnly: true) is not { } f) return result.ToArray();
        string prefix = f.Folder.Length == 0 ? "" : f.Folder + "/";
        foreach (var (key, asset) in _registered.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal) || key.IndexOf('/', prefix.Length) >= 0) continue;
            if (asset is T t && asset) result.Add(t);
        }
        foreach (var (name, _) in Packed.All(f.Folder, ExtensionsFor(typeof(T))))
        {
            if (_registered.ContainsKey(prefix + name)) continue;
            if (Load(prefix + name, typeof(T)) is T t) result.Add(t);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Makes <paramref name="asset"/> loadable at <paramref name="path"/> (templates and content built in
    /// code). A later registration of the same path replaces it; a destroyed asset is no longer found.
    /// </summary>
    public static void Register(string path, Object asset)
    {
        if (!asset) throw new ArgumentNullException(nameof(asset));
        string key = Normalize(path) ?? throw new ArgumentException($"not a resource path: \"{path}\"", nameof(path));
        _registered[key] = asset;
    }

    /// <summary>Removes a registered asset; false when none was registered at the path.</summary>
    public static bool Unregister(string path) => Normalize(path) is { } key && _registered.Remove(key);

    /// <summary>Nothing to release: assets are freed when nothing refers to them.</summary>
    public static void UnloadUnusedAssets() { }

    private static string? Normalize(string? path) =>
        PackedFiles.Split(path) is { } p ? (p.Folder.Length == 0 ? p.Name : p.Folder + "/" + p.Name) : null;

    private static bool IsPicture(Type type) => type == typeof(Texture2D) || type == typeof(Texture) || type == typeof(Sprite);

    private static IReadOnlyList<string> ExtensionsFor(Type type) => IsPicture(type) ? PackedFiles.ImageExtensions : PackedFiles.TextExtensions;

    private static Object? LoadFile(string key, Type type)
    {
        if (type == typeof(TextAsset))
        {
            string? file = Packed.Find(key, PackedFiles.TextExtensions);
            if (file == null || !IsTextCandidate(file)) return null;
            byte[]? data = SafeFiles.ReadAllBytes(file);
            if (data == null) return null;
            return new TextAsset(data) { name = Path.GetFileName(key) };
        }
        if (IsPicture(type))
        {
            string? file = Packed.Find(key, PackedFiles.ImageExtensions);
            if (file == null || !PackedFiles.ImageExtensions.Contains(Path.GetExtension(file).ToLowerInvariant())) return null;
            if (type == typeof(Sprite))
                return Load(key, typeof(Texture2D)) is Texture2D t ? NamedSprite(t, key) : null;
            byte[]? data = SafeFiles.ReadAllBytes(file);
            var texture = new Texture2D(2, 2) { name = Path.GetFileName(key) };
            if (data != null && WebRequest.LooksLikePicture(data) && texture.LoadImage(data)) return texture;
            Object.DestroyImmediate(texture);
            Debug.LogWarning($"[Resources] {key}: not a readable PNG or JPEG picture");
            return null;
        }
        return null;
    }

    private static Sprite NamedSprite(Texture2D texture, string key)
    {
        Sprite sprite = Sprite.Create(texture);
        sprite.name = Path.GetFileName(key);
        return sprite;
    }

    private static bool IsTextCandidate(string file)
    {
        string ext = Path.GetExtension(file).ToLowerInvariant();
        return ext.Length == 0 || PackedFiles.TextExtensions.Contains(ext);
    }
}
