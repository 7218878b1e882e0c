namespace CityCat.Game;

/// <summary>
/// The scene's fish clock on the object "FishSpawnManager": it waits a whole number of seconds drawn from
/// <see cref="minumumwaittime"/> … <see cref="maximalwaittime"/> − 1 (equal bounds give that bound), then lets the
/// fish spawners spawn from then on (<see cref="canspawn"/>).
/// </summary>
public class QMTRFISHSpawnManager : UpdateMeBehaviour
{
    public const string ObjectName = "FishSpawnManager";

    public int minumumwaittime;
    public int maximalwaittime;
    public float currentwaittime;
    public float activetime;
    public bool canspawn;

    void Start() => currentwaittime = DrawWait();

    float DrawWait() => maximalwaittime > minumumwaittime ? Random.Range(minumumwaittime, maximalwaittime) : minumumwaittime;

    public override void UpdateMe()
    {
        if (currentwaittime > 0f) currentwaittime -= Time.deltaTime;
        if (currentwaittime <= 0f) canspawn = true;
    }

    /// <summary>Waits <see cref="activetime"/>, then draws a new wait and closes the spawners again (no caller).</summary>
    public System.Collections.IEnumerator ResetStatus()
    {
        yield return new WaitForSeconds(activetime);
        currentwaittime = DrawWait();
        canspawn = false;
    }
}

/// <summary>
/// In a water block: once the fish clock allows it, spawns one fish from its templates at one of its points, as
/// its own child, and never again in its lifetime (also when its block comes back from the pool): the fish travel
/// and are reused with the block.
/// </summary>
public class QMTRFISHSpawner : UpdateMeBehaviour
{
    public List<GameObject> FishTemplates = new();
    public List<Transform> SpawnPositions = new();
    public string PoolName = "";
    public bool dosomefishes;
    public QMTRFISHSpawnManager? spawnmanager;
    public bool haspawned;

    public override void UpdateMe()
    {
        if (!spawnmanager)
        {
            var go = GameObject.Find(QMTRFISHSpawnManager.ObjectName);
            if (go) spawnmanager = go.GetComponent<QMTRFISHSpawnManager>();
            return;
        }
        if (haspawned)
        {
            dosomefishes = false;
            return;
        }
        dosomefishes = spawnmanager!.canspawn;
        if (!dosomefishes) return;
        if (SpawnPositions.Count == 0 || FishTemplates.Count == 0) { haspawned = true; return; }
        var at = SpawnPositions[Random.Range(0, SpawnPositions.Count)];
        var template = FishTemplates[Random.Range(0, FishTemplates.Count)];
        if (!at || !template) { haspawned = true; return; }
        var fish = PoolManager.Pools[PoolName].Spawn(template, at.position, at.rotation);
        fish.SetParent(transform, true);
        haspawned = true;
    }
}

/// <summary>A fish: swims along its own up axis at a whole-number speed drawn once from <see cref="minspeed"/> … <see cref="maxspeed"/> − 1.</summary>
public class QMTRMoveFish : UpdateMeBehaviour
{
    public float movespeed;
    public int minspeed;
    public int maxspeed;

    void Start() => movespeed = maxspeed > minspeed ? Random.Range(minspeed, maxspeed) : minspeed;

    public override void UpdateMe()
    {
        transform.position += transform.up * (movespeed * Time.deltaTime);
    }
}
