namespace CityCat.Game;

/// <summary>
/// The water race's endless track: rows of 64 × 64 water blocks spawned from the pools ahead of the boat, scrolled
/// towards it (forward speed moves every block along −z, steering moves them along x) and returned to the pool
/// once the list holds more than (2h + 1) × ⌈<see cref="horizonDist"/> / 64 + 0.5⌉ blocks (30 with the defaults).
/// Rows come from the section components on the track's children in hierarchy order; a completed section hands
/// over to the next, and the list wraps to <see cref="startSectionIndex"/>, so section 0 (the menu's attract run)
/// comes back only after a reset. It moves 20 units per second in the menus, the boat's speed while playing, and
/// not at all when paused or dead. At scene start the section list is checked: the start section must exist and
/// there must be two sections at least; otherwise the scene data is reported and the track stays empty.
/// </summary>
public class QMTRLevelXManager : UpdateMeBehaviour
{
    const float BlockSize = 64f;

    /// <summary>The block edge length, which is also the row pitch.</summary>
    public static float kBlockSize => BlockSize;
    public const float MenuSpeed = 20f;

    public int startSectionIndex = 1;
    public float horizonDist = 300f;
    public float horizonWidth = 300f;
    public string PoolName = "";
    public List<Transform> blocks = new();
    public float currentScrollPos;
    public float currentScrollX;
    public List<QMTRLevelSection> levelSections = new();
    public int currentSection;
    public float totalDistance;

    bool _ready, _broken;
    readonly List<QMTRPowerupCollectable> _rings = new();

    public float TotalDistance { get => totalDistance; set => totalDistance = value; }

    /// <summary>Whether the section list passed the check at scene start.</summary>
    public bool IsUsable => _ready && !_broken;

    void Start()
    {
        levelSections.Clear();
        GetComponentsInChildren(true, levelSections);
        RenderSettings.fogEndDistance = horizonDist;
        if (levelSections.Count < 2 || startSectionIndex < 0 || startSectionIndex >= levelSections.Count)
        {
            Debug.LogError("Water race track \"" + name + "\" in scene \"" + gameObject.scene.name + "\": the scene data needs two sections at least " +
                "and a start section " + startSectionIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + " among its " +
                levelSections.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " sections; the track stays empty");
            _broken = true;
        }
        _ready = true;
    }

    /// <summary>Back to section 0 at distance 0, every block and ring returned to its pool.</summary>
    public void Reset()
    {
        currentSection = 0;
        totalDistance = 0f;
        currentScrollPos = 0f;
        currentScrollX = 0f;
        foreach (var s in levelSections) s.Reset();
        for (int i = 0; i < blocks.Count; i++) Recycle(blocks[i]);
        blocks.Clear();
    }

    public void SetCurrentSectionIndex(int idx)
    {
        currentSection = idx;
        if (idx >= 0 && idx < levelSections.Count)
            levelSections[idx].gameObject.SendMessage("OnSectionStarted", SendMessageOptions.DontRequireReceiver);
    }

    public void StartGame()
    {
        Reset();
        SetCurrentSectionIndex(startSectionIndex);
    }

    public void PauseGeneration() { }

    /// <summary>Generates one row at <see cref="currentScrollPos"/> with the current section.</summary>
    public void GenerateBlocks()
    {
        var s = levelSections[currentSection];
        int n = (int)MathF.Ceiling(horizonWidth / kBlockSize);
        int h = n / 2;
        s.StartNewBlockRow(currentScrollPos);
        var spawner = s.PowerupSpawner;
        for (int i = -h; i <= h; i++)
        {
            var block = s.GenerateBlock(i * kBlockSize + currentScrollX, currentScrollPos);
            if (!block) continue;
            if (spawner) spawner!.SpawnPowerups(block);
            blocks.Add(block);
        }
        if (s.IsCompleted())
        {
            s.Reset();
            int next = currentSection + 1;
            if (next == levelSections.Count) next = startSectionIndex;
            SetCurrentSectionIndex(next);
        }
        currentScrollPos += kBlockSize;
        int max = MaxBlocks;
        while (blocks.Count > max)
        {
            Recycle(blocks[0]);
            blocks.RemoveAt(0);
        }
    }

    /// <summary>How many blocks the track keeps at most.</summary>
    public int MaxBlocks
    {
        get
        {
            int h = (int)MathF.Ceiling(horizonWidth / kBlockSize) / 2;
            return (2 * h + 1) * (int)MathF.Ceiling(horizonDist / kBlockSize + 0.5f);
        }
    }

    void Recycle(Transform block)
    {
        if (!block) return;
        _rings.Clear();
        block.GetComponentsInChildren(false, _rings);
        foreach (var ring in _rings) ring.DespawnThis();
        var pool = PoolManager.Pools[PoolName];
        if (pool.IsSpawned(block)) pool.Despawn(block);
        else block.gameObject.SetActive(false);
    }

    public override void UpdateMe()
    {
        if (!_ready || _broken) return;
        while (currentScrollPos < horizonDist) GenerateBlocks();

        float v = 0f, steer = 0f;
        var race = QMTRGameSpaceRacerManager.instance;
        var state = race ? race.state : GameState.InMenus;
        if (state == GameState.Playing)
        {
            var boat = race.player;
            if (boat)
            {
                v = boat.Speed;
                steer = boat.steer;
            }
        }
        else if (state == GameState.InMenus) v = MenuSpeed;

        float dt = Time.deltaTime;
        float dz = v * dt, dx = steer * dt;
        if (dz != 0f || dx != 0f)
        {
            var move = new Vector3(-dx, 0f, -dz);
            for (int i = 0; i < blocks.Count; i++)
            {
                var b = blocks[i];
                if (b) b.position += move;
            }
        }
        currentScrollPos -= dz;
        float x = (currentScrollX - dx) % kBlockSize;
        if (x < 0f) x += kBlockSize;
        currentScrollX = x;
        totalDistance += dz;
    }
}

/// <summary>
/// One section of the water track: it decides which block template fills each row and when it has ended. The
/// track calls <see cref="StartNewBlockRow"/> before a row's blocks and asks <see cref="IsCompleted"/> after them.
/// Blocks are spawned with no rotation from the section's own pool, which must be the track's pool.
/// </summary>
public abstract class QMTRLevelSection : Behaviour
{
    public QMTRPowerupSpawner? powerupSpawner;
    bool _fetched;

    public QMTRPowerupSpawner? PowerupSpawner
    {
        get
        {
            if (!_fetched) Fetch();
            return powerupSpawner;
        }
    }

    void Awake() { if (!_fetched) Fetch(); }

    void Fetch()
    {
        _fetched = true;
        if (!powerupSpawner) powerupSpawner = GetComponent<QMTRPowerupSpawner>();
    }

    public virtual void StartNewBlockRow(float zPos) { }
    public abstract Transform GenerateBlock(float xPos, float zPos);
    public abstract bool IsCompleted();
    public abstract void Reset();

    protected static Transform Spawn(string pool, GameObject template, float x, float z)
    {
        if (!template)
        {
            Debug.LogError("Water race section: a block template is missing (pool \"" + pool + "\")");
            return null!;
        }
        return PoolManager.Pools[pool].Spawn(template, new Vector3(x, 0f, z), Quaternion.Identity);
    }
}

/// <summary>The same block for <see cref="length"/> rows (for ever when <see cref="isInfinite"/>).</summary>
public class QMTRConstantSection : QMTRLevelSection
{
    public GameObject block = null!;
    public int length = 3;
    public bool isInfinite;
    public int rowCount;
    public string PoolName = "";

    public override void StartNewBlockRow(float zPos) => rowCount++;
    public override Transform GenerateBlock(float xPos, float zPos) => Spawn(PoolName, block, xPos, zPos);
    public override bool IsCompleted() => !isInfinite && rowCount >= length;
    public override void Reset() => rowCount = 0;
}

/// <summary>
/// <see cref="length"/> rows of blocks drawn from <see cref="blocks"/> (one draw per block); with
/// <see cref="randomizeXPosition"/> each row is shifted by one offset of −32 … 28 in steps of 4.
/// </summary>
public class QMTRRandomSection : QMTRLevelSection
{
    public List<GameObject> blocks = new();
    public int length = 10;
    public bool randomizeXPosition = true;
    public int rowCount;
    public float rowXOffset;
    public string PoolName = "";

    public override void StartNewBlockRow(float zPos)
    {
        rowXOffset = randomizeXPosition ? 4f * Random.Range(-8, 8) : 0f;
        rowCount++;
    }

    public override Transform GenerateBlock(float xPos, float zPos)
    {
        if (blocks.Count == 0)
        {
            Debug.LogError("Water race section \"" + name + "\": no block templates");
            return null!;
        }
        return Spawn(PoolName, blocks[Random.Range(0, blocks.Count)], xPos + rowXOffset, zPos);
    }

    public override bool IsCompleted() => rowCount >= length;
    public override void Reset() => rowCount = 0;
}

/// <summary>
/// The templates of <see cref="blockSequence"/> in turn, <see cref="rowsPerBlock"/> rows each, <see cref="repeats"/>
/// times over (the count steps before the row is made, so the first template fills one row fewer at the start and
/// one more at the end).
/// </summary>
public class QMTRSectionSequence : QMTRLevelSection
{
    public List<GameObject> blockSequence = new();
    public int rowsPerBlock = 3;
    public int repeats = 1;
    public int sequenceIndex;
    public int blockCount;
    public int loops;
    public string PoolName = "";

    public override void StartNewBlockRow(float zPos)
    {
        blockCount++;
        if (blockCount == rowsPerBlock)
        {
            sequenceIndex++;
            blockCount = 0;
            if (sequenceIndex == blockSequence.Count)
            {
                sequenceIndex = 0;
                loops++;
            }
        }
    }

    public override Transform GenerateBlock(float xPos, float zPos)
    {
        if (blockSequence.Count == 0)
        {
            Debug.LogError("Water race section \"" + name + "\": no block sequence");
            return null!;
        }
        return Spawn(PoolName, blockSequence[sequenceIndex], xPos, zPos);
    }

    public override bool IsCompleted() => loops >= repeats;

    public override void Reset()
    {
        sequenceIndex = 0;
        blockCount = 0;
        loops = 0;
    }
}

/// <summary>On a section's object: shows <see cref="message"/> one second after the section starts.</summary>
public class QMTRSectionMessage : Behaviour
{
    public string message = "";

    public void OnSectionStarted() => Invoke(nameof(ShowMessage), 1f);

    public void ShowMessage() => QMTRGameSpaceRacerManager.ShowInfo(message, 0);
}

/// <summary>On a section's object: multiplies the boat's speed by <see cref="increaseFactor"/> when the section starts.</summary>
public class QMTRSpeedIncreaser : Behaviour
{
    public float increaseFactor = 1.1f;
    public string message = "Speed Increased!";

    public void OnSectionStarted()
    {
        var race = QMTRGameSpaceRacerManager.instance;
        if (!race || !race.player) return;
        race.player.speed *= increaseFactor;
        QMTRGameSpaceRacerManager.ShowInfo(message, 2);
    }
}
