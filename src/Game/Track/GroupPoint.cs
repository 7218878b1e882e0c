using System.Collections;

namespace CityCat.Game;

/// <summary>
/// Marks the component that moves a terrain piece along the track. Obstacle spawn points never thin out a
/// template that carries one, so moving terrain appears at every distance.
/// </summary>
public interface ITerrainMover
{
}

/// <summary>
/// An obstacle spawn point inside a block template. When its block is switched on ahead of the cat the point
/// waits 0 to 0.3 s, decides by the run's obstacle density whether it is used, and if so puts one of its
/// <see cref="Obsticals"/> at its place, reusing a free object of the same name from the shared free list
/// before it makes a copy. Sky points stay empty until the cat flies and then fill the air at its height.
/// <list type="bullet">
/// <item>Level runs: a roll of 0..99 spawns when it is at most (the level's percentage + 30) × the obstacle
/// factor. Endless runs add a distance filter: a draw of 0..9 above the current density step's percentage
/// leaves the point empty, except for cars (tag "Car") and moving terrain pieces (a component marked
/// <see cref="ITerrainMover"/>), which are never filtered.</item>
/// <item><see cref="isSpawnAllTimes"/> makes the roll 100 and skips the distance filter;
/// <see cref="SpawnObjectAllways"/> makes the roll 0 (it wins over the other flag).</item>
/// <item>Once the spawn has run, the point clears the objects it placed that lie within 200 units of the cat
/// when a flight ends (they are switched off), when a kart ride ends and when the cat is revived (destroyed;
/// at a revive objects that carry <see cref="DeleteCloseItems"/> are left to it), unless
/// <see cref="isDontDestroyeWhenFI"/> is set.</item>
/// </list>
/// The objects a point placed are its children; it keeps no other list of them.
/// <para>The four handlers of a point are attached and removed as a list entry: each of the cat's events carries one
/// relay (while any point listens) that calls the handlers of the listening points in the order they were attached,
/// as a multicast delegate would, so a block change builds no new delegates.</para>
/// </summary>
public class GroupPoint : Behaviour, IObstacleSpawnPoint
{
    /// <summary>Objects nearer than this to the cat are cleared by the flight-end, kart-end and revive handlers.</summary>
    public const float ClearRadius = 200f;
    /// <summary>Points added to the level's obstacle percentage before the roll.</summary>
    public const int LevelBonus = 30;
    /// <summary>Percent chance of a sky object at each chance.</summary>
    public const int SkyChance = 70;

    /// <summary>The candidates; one is picked at random with equal weight.</summary>
    public List<GameObject> Obsticals = new();
    public bool isSpawnInSkye;
    public bool isSpawnAllTimes;
    public bool SpawnObjectAllways;
    public bool isDontDestroyeWhenFI;
    /// <summary>Level runs: the point does nothing in levels below this number.</summary>
    public int activateAtLevel;

    // the points whose handlers are attached, in attaching order, and the relays that call them
    static readonly List<GroupPoint> Listening = new();
    static readonly List<GroupPoint> Calling = new();
    static bool _relayed;
    static readonly FlyStartedDelegate RelayFlyStarted = () => Relay(0);
    static readonly FlyStopDelegate RelayFlyStop = () => Relay(1);
    static readonly KartFinishedDelegate RelayKartFinish = () => Relay(2);
    static readonly DeleteCloseObjectDelegate RelayCloseItems = () => Relay(3);
    /// <summary>The wait before the double check (immutable, so one serves every point).</summary>
    static readonly WaitForSeconds DoubleWait = new(0.1f);
    bool _listening;

    void OnEnable()
    {
        var lm = LevelManager.Instance;
        if (!lm) return;
        if (!lm._InfinityMode && lm.CurrentLevelNo < activateAtLevel) return;
        if (lm._InfinityMode) RecycleAllSubObject();
        Obsticals.RemoveAll(static t => !t);
        if (Obsticals.Count == 0) return;
        _spawn ??= new SpawnRoutine(this);
        _spawn.Begin();
        RestartCoroutine(_spawn);
    }

    void OnDisable() => StopListening();

    /// <summary>Attaches the point's four handlers to the cat's events.</summary>
    void Listen()
    {
        if (_listening) return;
        _listening = true;
        Listening.Add(this);
        if (_relayed) return;
        _relayed = true;
        MyCharacter.onFlyStarted += RelayFlyStarted;
        MyCharacter.onFlyStop += RelayFlyStop;
        MyCharacter.onKartFinish += RelayKartFinish;
        MyCharacter.onDeleteCloseObjects += RelayCloseItems;
    }

    /// <summary>Removes the point's handlers (nothing when they are not attached).</summary>
    void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        Listening.Remove(this);
        if (Listening.Count > 0 || !_relayed) return;
        _relayed = false;
        MyCharacter.onFlyStarted -= RelayFlyStarted;
        MyCharacter.onFlyStop -= RelayFlyStop;
        MyCharacter.onKartFinish -= RelayKartFinish;
        MyCharacter.onDeleteCloseObjects -= RelayCloseItems;
    }

    /// <summary>Calls one handler of every point listening when the event is raised (points that start or stop
    /// listening meanwhile do not change the call, as with a multicast delegate).</summary>
    static void Relay(int handler)
    {
        // a raise from inside a handler gets a list of its own
        var calling = Calling.Count == 0 ? Calling : new List<GroupPoint>();
        calling.AddRange(Listening);
        try
        {
            for (int i = 0; i < calling.Count; i++)
            {
                var p = calling[i];
                switch (handler)
                {
                    case 0: p.HandleFlyStarted(); break;
                    case 1: p.HandheldFlyStop(); break;
                    case 2: p.HandleKartFinish(); break;
                    default: p.HandelCloseItmes(); break;
                }
            }
        }
        finally { calling.Clear(); }
    }

    /// <summary>Clears what the point placed when its block retires (and again when it returns, for anything a level
    /// or an earlier run left): the objects go back to the shared free list
    /// (switched off, detached), where this point or another of the same template takes them again instead of
    /// making a copy. Placed obstacles are never changed in a run, only destroyed, and the cars and coin rows
    /// among them set themselves up again each time they are enabled. Sky objects are always new copies, so a
    /// sky point still destroys its own, as it does without a free list.</summary>
    public void RecycleAllSubObject()
    {
        var pooling = OBjectPooling.Instance;
        if (isSpawnInSkye || !pooling)
        {
            RemoveAllSubObject();
            return;
        }
        for (int i = transform.childCount - 1; i >= 0; i--)
            pooling.ReturnCar(transform.GetChild(i).gameObject);
    }

    /// <summary>Destroys every object the point has placed.</summary>
    public void RemoveAllSubObject()
    {
        foreach (Transform child in transform)
            Destroy(child.gameObject);
    }

    /// <summary>The spawn of a switched-on point, one object per point reused at every enable: it waits 0 to 0.3 s
    /// of game time (as a wait for seconds would: checked once a frame, from the next frame on), runs
    /// <see cref="SpawnNow"/>, and if the point is to listen, waits <see cref="DoubleWait"/> and removes a double.</summary>
    SpawnRoutine? _spawn;

    sealed class SpawnRoutine(GroupPoint point) : IEnumerator
    {
        int _state;
        double _until;

        public object? Current { get; private set; }

        public void Begin()
        {
            _state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _until = Time.timeAsDouble + Random.Range(0f, 0.3f);
                    _state = 1;
                    Current = null;
                    return true;
                case 1:
                    if (Time.timeAsDouble < _until) return true;
                    if (!point.SpawnNow())
                    {
                        _state = 3;
                        return false;
                    }
                    _state = 2;
                    Current = DoubleWait;
                    return true;
                case 2:
                    _state = 3;
                    Current = null;
                    point.RemoveDoubleNow();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin();
    }

    /// <summary>The point's spawn once its wait is over; true when the point then listens to the cat's events (and
    /// checks for a double after <see cref="DoubleWait"/>).</summary>
    bool SpawnNow()
    {
        var lm = LevelManager.Instance;
        if (!lm) return false;
        var cat = MyCharacter.Instance;
        if (isSpawnInSkye && cat && cat.isFlying) StartCoroutine(LoadITem());

        if (!isSpawnInSkye)
        {
            int roll = Random.Range(0, 100);
            if (isSpawnAllTimes) roll = 100;
            if (SpawnObjectAllways) roll = 0;
            if (!lm._InfinityMode) lm.isLoadCar = true;
            int percentage = lm.CurrentLevel != null ? lm.CurrentLevel.ObsticlsSpawnPercentage : 0;
            if (lm.isLoadCar && roll <= (percentage + LevelBonus) * lm.obstaclesFactor)
            {
                int stepPercentage = DensityStep(lm._InfinityObsSpawnPercentage, MyCharacter.MetersRun);
                int d = Random.Range(0, 10);
                var template = Obsticals[Random.Range(0, Obsticals.Count)];
                if (d > stepPercentage && !isSpawnAllTimes && lm._InfinityMode && !NeverFiltered(template))
                    return false;
                Place(template);
            }
        }

        Listen();
        return true;
    }

    /// <summary>
    /// The endless density step's percentage at <paramref name="metres"/>: the last step, in list order, that
    /// begins at or before it, else the first. An empty list filters nothing (10).
    /// </summary>
    public static int DensityStep(List<clsObsticalSpawnPercentage> steps, float metres)
    {
        if (steps.Count == 0) return 10;
        clsObsticalSpawnPercentage? found = null;
        foreach (var step in steps)
            if (step != null && step.Score <= metres) found = step;
        return (found ?? steps[0]).percentage;
    }

    /// <summary>Cars and moving terrain pieces are never thinned out by distance.</summary>
    static bool NeverFiltered(GameObject template)
    {
        if (template.CompareTag(Tags.Car)) return true;
        return template.TryGetComponent<ITerrainMover>(out _);
    }

    /// <summary>Puts a free object of the template's name, or a new copy named like the template, under the point.</summary>
    void Place(GameObject template)
    {
        var pooling = OBjectPooling.Instance;
        var obj = pooling ? OBjectPooling.Take(pooling.CarsPools, template.name) : null;
        if (obj)
        {
            obj!.transform.position = transform.position;
            if (!obj.CompareTag(Tags.Car)) obj.transform.rotation = template.transform.rotation;
        }
        else
        {
            obj = Instantiate(template, transform.position, template.transform.rotation);
            obj.name = template.name;
        }
        obj.transform.SetParent(transform, true);
        obj.SetActive(true);
    }

    /// <summary>Two objects under the point: the older goes.</summary>
    void RemoveDoubleNow()
    {
        if (transform.childCount == 2) Destroy(transform.GetChild(0).gameObject);
    }

    /// <summary>The sky spawn: 0.3 to 0.8 s later the point rises to the cat's height and, 70 times in 100,
    /// places a new copy of a random candidate (never from the free list).</summary>
    IEnumerator LoadITem()
    {
        yield return new WaitForSeconds(Random.Range(0.3f, 0.8f));
        var cat = MyCharacter.Instance;
        if (cat)
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, cat.transform.position.Y, p.Z);
        }
        if (Random.Range(0, 100) < SkyChance)
        {
            Obsticals.RemoveAll(t => !t);
            if (Obsticals.Count == 0) yield break;
            var template = Obsticals[Random.Range(0, Obsticals.Count)];
            var obj = Instantiate(template, transform.position, template.transform.rotation);
            obj.name = template.name;
            obj.transform.SetParent(transform, true);
            obj.SetActive(true);
        }
    }

    IEnumerator RemoveItems()
    {
        yield return new WaitForSeconds(Random.Range(0f, 0.4f));
        RemoveAllSubObject();
    }

    public void HandleFlyStarted()
    {
        if (isSpawnInSkye && isActiveAndEnabled) StartCoroutine(LoadITem());
    }

    public void HandheldFlyStop()
    {
        if (isDontDestroyeWhenFI) return;
        if (isSpawnInSkye && isActiveAndEnabled) StartCoroutine(RemoveItems());
        foreach (Transform child in transform)
            if (NearCat(child)) child.gameObject.SetActive(false);
    }

    public void HandleKartFinish()
    {
        if (isDontDestroyeWhenFI) return;
        foreach (Transform child in transform)
            if (NearCat(child)) Destroy(child.gameObject);
    }

    public void HandelCloseItmes()
    {
        if (isDontDestroyeWhenFI) return;
        foreach (Transform child in transform)
            if (NearCat(child) && !child.GetComponentInChildren<DeleteCloseItems>(true)) Destroy(child.gameObject);
    }

    static bool NearCat(Transform child)
    {
        var cat = MyCharacter.Instance;
        return cat && Vector3.Distance(child.position, cat.transform.position) < ClearRadius;
    }
}

/// <summary>
/// A level-editing command that fills every obstacle point of a block once, to preview a layout; the game
/// never calls it.
/// </summary>
public class AddRandomItems : Behaviour
{
    public void AddItmesAndObsticals()
    {
        foreach (var point in GetComponentsInChildren<GroupPoint>())
        {
            for (int n = point.transform.childCount; n > 0 && point.transform.childCount > 0; n--)
                DestroyImmediate(point.transform.GetChild(0).gameObject);
            point.Obsticals.RemoveAll(t => !t);
            if (point.Obsticals.Count == 0) continue;
            var template = point.Obsticals[Random.Range(0, point.Obsticals.Count)];
            var obj = Instantiate(template, point.transform.position, template.transform.rotation);
            obj.transform.SetParent(point.transform, true);
        }
    }
}
