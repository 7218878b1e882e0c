namespace CityCat.Game;

/// <summary>
/// The traffic manager of the road-crossing game, on the manager object beside <see cref="CrossGame"/>: a pool of
/// cars made at start (<see cref="instancesPerObject"/> copies of each kind, named like their template), started
/// on random lanes after random delays, and bombs thrown onto the field at random intervals.
/// <list type="bullet">
/// <item>Each frame: when the bomb delay has passed, a throw; when the car delay has passed and no car has hit
/// the cat (<see cref="accident"/>), a car start attempt.</item>
/// <item>A throw puts the first <see cref="CrossGame.maxBombsToInstance"/> bombs at (x, 6, 10), x in [-3, 3],
/// switches them on and sends each "Throw" with a force in [5, 15]; a bomb still in the air is simply thrown
/// again, its fuse running on. A throw uses at most the bombs the scene has (one log line the first time it
/// has fewer than asked). Bombs keep coming after the cat has been hit.</item>
/// <item>A start attempt draws a kind and a lane; the first free car of that kind is started when the lane test
/// passes: seven rays straight down from the lane point + (dx, 5, 0), dx = 0, 3, 2, 1, -1, -2, -3; a ray on a
/// collider tagged "Car" fails the lane, one on anything else clears it, one that hits nothing leaves the answer as
/// it was, so the first ray must find ground. An even lane drives towards +x (rotation (0, 90, 0)), an odd one
/// towards -x (0, 270, 0) at a negative speed; a car on the same lane as the one before gets its speed. A failed
/// attempt (no free car, a lane without ground or blocked) leaves the clock alone: the next frame draws again.</item>
/// <item>"AddSpawnTime"(a): while the delays are above (0.25, 0.5) both move by a; each is then held at its
/// floor, and once either has reached it neither moves again.</item>
/// </list>
/// </summary>
public class CarManager : Behaviour
{
    public const string ThrowMessage = "Throw";
    /// <summary>Where bombs are thrown from: x in [-range, range] at this height and depth.</summary>
    public const float BombThrowHalfWidth = 3f, BombThrowHeight = 6f, BombThrowZ = 10f;
    public const float MinThrowForce = 5f, MaxThrowForce = 15f;
    /// <summary>Floors of the start delays.</summary>
    public const float MinSpawnFloor = 0.25f, MaxSpawnFloor = 0.5f;
    /// <summary>Offsets along the lane of the lane test's rays, in the order they are cast, and their height.</summary>
    public static readonly float[] LaneTestOffsets = [0f, 3f, 2f, 1f, -1f, -2f, -3f];
    public const float LaneTestHeight = 5f;

    /// <summary>The bombs; entry i is thrown when i is below the stage's bombs per throw.</summary>
    public GameObject[] bombs = [];
    /// <summary>The car kinds.</summary>
    public GameObject[] cars = [];
    /// <summary>Lane start points; an even index drives towards +x, an odd one towards -x.</summary>
    public Transform[] instancePoints = [];
    public int instancesPerObject = 5;
    /// <summary>Car speed range, units per second.</summary>
    public Vector2 minMaxCarVelocity = new(4f, 8f);
    /// <summary>Delay range between cars, seconds.</summary>
    public Vector2 minMaxInstanceTime = new(1f, 2f);
    /// <summary>Delay range between bomb throws, seconds.</summary>
    public Vector2 minMaxBombTime = new(4f, 8f);
    /// <summary>Parent of the pooled cars.</summary>
    public Transform? instanceHolder;
    /// <summary>A car has hit the cat: no further cars start.</summary>
    public bool accident;
    /// <summary>The car pool, grouped by kind in the order of <see cref="cars"/>.</summary>
    public List<GameObject> carInstances = new();
    /// <summary>Game time of the last car start and of the last bomb throw.</summary>
    public float time, bTime;
    public float nextSpawn, nextBombSpawn;
    /// <summary>Signed speed given to the last started car, and its lane.</summary>
    public float lastVelocity;
    public int lastInstancePos = -1;
    /// <summary>Result of the lane test.</summary>
    public bool canSpawn;
    public CrossGame gameManager = null!;

    readonly List<Car> _carScripts = new();
    bool _toldFewBombs;

    void Start()
    {
        gameManager = GetComponent<CrossGame>();
        foreach (var template in cars)
        {
            if (!template) continue;
            for (int i = 0; i < instancesPerObject; i++)
            {
                var copy = Instantiate(template, instanceHolder);
                copy.name = template.name;
                copy.SetActive(false);
                carInstances.Add(copy);
                _carScripts.Add(copy.GetComponent<Car>());
            }
        }
        time = bTime = Time.time;
        nextSpawn = Draw(minMaxInstanceTime);
        nextBombSpawn = Draw(minMaxBombTime);
    }

    static float Draw(Vector2 range) => Random.Range(range.X, range.Y);

    void Update()
    {
        float now = Time.time;
        if (now - bTime > nextBombSpawn) ThrowBombs();
        if (now - time > nextSpawn && !canSpawn && !accident) TryStartCar();
    }

    void ThrowBombs()
    {
        int asked = gameManager ? gameManager.maxBombsToInstance : 1;
        int count = asked;
        if (count > bombs.Length)
        {
            if (!_toldFewBombs)
                Debug.Log("CatCross: a throw asks for " + asked + " bombs but the scene has " + bombs.Length);
            _toldFewBombs = true;
            count = bombs.Length;
        }
        for (int i = 0; i < count; i++)
        {
            var bomb = bombs[i];
            if (!bomb) continue;
            bomb.transform.position = new Vector3(Random.Range(-BombThrowHalfWidth, BombThrowHalfWidth), BombThrowHeight, BombThrowZ);
            bomb.SetActive(true);
            bomb.SendMessage(ThrowMessage, Random.Range(MinThrowForce, MaxThrowForce));
        }
        bTime = Time.time;
        nextBombSpawn = Draw(minMaxBombTime);
    }

    void TryStartCar()
    {
        if (cars.Length == 0 || instancePoints.Length == 0) return;
        var kind = cars[Random.Range(0, cars.Length)];
        int p = Random.Range(0, instancePoints.Length);
        if (!kind) return;
        string name = kind.name;
        int found = -1;
        for (int i = 0; i < carInstances.Count; i++)
        {
            var c = carInstances[i];
            if (c && !c.activeSelf && c.name == name) { found = i; break; }
        }
        if (found < 0) return;
        var lane = instancePoints[p];
        if (!lane) return;
        var at = lane.position;
        LaneTest(at);
        if (!canSpawn) return;

        var car = carInstances[found];
        bool odd = (p & 1) == 1;
        float v = p == lastInstancePos ? lastVelocity : Draw(minMaxCarVelocity) * (odd ? -1f : 1f);
        var script = _carScripts[found];
        if (script) script.speed = v;
        car.transform.SetPositionAndRotation(at, Quat.Euler(0f, odd ? 270f : 90f, 0f));
        car.SetActive(true);
        lastVelocity = v;
        lastInstancePos = p;
        time = Time.time;
        nextSpawn = Draw(minMaxInstanceTime);
        canSpawn = false;
    }

    /// <summary>The lane test at a lane point (see the class summary); leaves its answer in <see cref="canSpawn"/>.</summary>
    void LaneTest(Vector3 lanePoint)
    {
        foreach (float dx in LaneTestOffsets)
        {
            if (Physics.Raycast(lanePoint + new Vector3(dx, LaneTestHeight, 0f), Vec3.Down, out var hit))
                canSpawn = !hit.collider.CompareTag(Tags.Car);
            if (!canSpawn) return;
        }
    }

    /// <summary>Shortens both start delays by -<paramref name="amount"/> while neither has reached its floor.</summary>
    public void AddSpawnTime(float amount)
    {
        var t = minMaxInstanceTime;
        if (t.X > MinSpawnFloor && t.Y > MaxSpawnFloor)
        {
            t.X += amount;
            t.Y += amount;
        }
        if (t.X < MinSpawnFloor) t.X = MinSpawnFloor;
        if (t.Y < MaxSpawnFloor) t.Y = MaxSpawnFloor;
        minMaxInstanceTime = t;
    }
}
