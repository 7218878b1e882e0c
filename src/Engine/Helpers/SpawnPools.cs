using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// A named pool of copies of templates. <see cref="Spawn(Transform, Vector3, Quaternion)"/> reuses an
/// inactive copy of the same template when there is one (else makes a copy), places it and activates it;
/// <see cref="Despawn"/> deactivates a copy and keeps it for reuse. A copy counts as spawned from its spawn
/// until its despawn (also while re-parented elsewhere). Copies that were destroyed are forgotten.
/// </summary>
public sealed class SpawnPool
{
    private readonly Dictionary<Transform, List<Transform>> _byTemplate = new();
    private readonly Dictionary<Transform, Transform> _templateOf = new();
    private readonly HashSet<Transform> _spawned = new();

    public string poolName { get; }

    internal SpawnPool(string name) { poolName = name; }

    public int spawnedCount { get { Prune(); return _spawned.Count; } }

    public Transform Spawn(Transform template, Vector3 position, Quaternion rotation)
    {
        if (!template) throw new ArgumentNullException(nameof(template), "SpawnPool " + poolName + ": no template to spawn");
        if (!_byTemplate.TryGetValue(template, out var copies)) _byTemplate[template] = copies = new List<Transform>();
        copies.RemoveAll(c => !c);
        Transform? inst = null;
        foreach (var c in copies)
            if (!_spawned.Contains(c) && !c.gameObject.activeSelf) { inst = c; break; }
        if (inst == null)
        {
            var go = Object.Instantiate(template.gameObject, position, rotation);
            inst = go.transform;
            copies.Add(inst);
            _templateOf[inst] = template;
        }
        else
        {
            inst.SetPositionAndRotation(position, rotation);
            inst.gameObject.SetActive(true);
        }
        _spawned.Add(inst);
        return inst;
    }

    public Transform Spawn(GameObject template, Vector3 position, Quaternion rotation) => Spawn(template.transform, position, rotation);
    public Transform Spawn(Transform template) => Spawn(template, template.position, template.rotation);

    public void Despawn(Transform instance)
    {
        if (!instance) return;
        if (!_spawned.Remove(instance))
        {
            Debug.LogWarning($"SpawnPool {poolName}: {instance.name} was not spawned by this pool.");
            return;
        }
        instance.gameObject.SetActive(false);
    }

    public bool IsSpawned(Transform instance) => instance && _spawned.Contains(instance);

    private void Prune() => _spawned.RemoveWhere(t => !t);
}

/// <summary>The registry of spawn pools by name ("Rings", the block pools, the fish pool).</summary>
public sealed class SpawnPoolRegistry
{
    private readonly Dictionary<string, SpawnPool> _pools = new();

    /// <summary>The pool of that name, made on first use.</summary>
    public SpawnPool this[string name] => Create(name);

    public SpawnPool Create(string name)
    {
        if (!_pools.TryGetValue(name, out var p)) _pools[name] = p = new SpawnPool(name);
        return p;
    }

    public bool ContainsKey(string name) => _pools.ContainsKey(name);
    public bool TryGetValue(string name, out SpawnPool pool) => _pools.TryGetValue(name, out pool!);
    public void Destroy(string name) => _pools.Remove(name);
}

/// <summary>The spawn pools of the running engine loop.</summary>
public static class PoolManager
{
    public static SpawnPoolRegistry Pools => Hosting.EngineLoop.Current.Get<PoolSystem>().pools;
}

/// <summary>Holds the loop's spawn pools.</summary>
public sealed class PoolSystem : IEngineSubsystem
{
    internal readonly SpawnPoolRegistry pools = new();
}
