namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// The GPU copies a back end keeps of engine assets (meshes, textures, render targets), found by their asset. The
/// assets are held weakly: a mesh that no scene uses any more (its scene was unloaded, nothing else refers to it) is
/// collected like any other object, and <see cref="Sweep"/> then hands its copy back to be freed, as it does for an
/// asset that was destroyed. So loading a scene again and again does not pile up copies of the meshes of the scenes
/// before it. Window thread only.
/// </summary>
internal sealed class GpuCopies<TAsset, TCopy> where TAsset : Object where TCopy : class
{
    struct Entry
    {
        public WeakReference<TAsset> asset;
        public TCopy copy;
    }

    readonly Dictionary<int, Entry> _byId = [];
    readonly List<int> _dead = [];

    public int Count => _byId.Count;

    public bool TryGet(TAsset asset, out TCopy copy)
    {
        if (_byId.TryGetValue(asset.GetInstanceID(), out var e) && e.asset.TryGetTarget(out var a) && ReferenceEquals(a, asset))
        {
            copy = e.copy;
            return true;
        }
        copy = null!;
        return false;
    }

    public void Set(TAsset asset, TCopy copy) =>
        _byId[asset.GetInstanceID()] = new Entry { asset = new WeakReference<TAsset>(asset), copy = copy };

    public void Remove(TAsset asset) => _byId.Remove(asset.GetInstanceID());

    /// <summary>Takes out the copies whose asset was destroyed or collected, adding them to <paramref name="freed"/>.</summary>
    public void Sweep(List<TCopy> freed)
    {
        foreach (var kv in _byId)
            if (!kv.Value.asset.TryGetTarget(out var a) || !a)
            {
                freed.Add(kv.Value.copy);
                _dead.Add(kv.Key);
            }
        foreach (int id in _dead) _byId.Remove(id);
        _dead.Clear();
    }

    /// <summary>Every copy held, for freeing them all.</summary>
    public IEnumerable<TCopy> Copies
    {
        get { foreach (var e in _byId.Values) yield return e.copy; }
    }

    public void Clear() => _byId.Clear();
}
