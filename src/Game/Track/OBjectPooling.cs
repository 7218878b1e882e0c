namespace CityCat.Game;

/// <summary>
/// The run's two free lists. <see cref="Pool"/> holds the inactive endless blocks: when the component is
/// created in an endless run it makes two inactive copies of every catalogue block of the stored city (of
/// all three cities for the mixed city), each named exactly like its template. <see cref="CarsPools"/> is the
/// shared free list of traffic cars and pick-ups, filled with the children of <see cref="CarsRoot"/>.
/// Both are matched by exact object name; a taker first drops entries that were destroyed meanwhile.
/// </summary>
public class OBjectPooling : Behaviour
{
    public static OBjectPooling Instance = null!;

    /// <summary>Inactive blocks ready for reuse.</summary>
    public List<GameObject> Pool = new();
    public BlockList BlockList = null!;
    /// <summary>Parent of the scene's ready-made traffic and item objects.</summary>
    public GameObject CarsRoot = null!;
    /// <summary>The shared free list of traffic cars and pick-ups.</summary>
    public List<GameObject> CarsPools = new();

    /// <summary>Copies made of every catalogue block when an endless run's pool is filled.</summary>
    public const int CopiesPerBlock = 2;

    void Awake()
    {
        if (Prefs.GetInt(PrefKeys.IsInfinity, 0) == 1 && BlockList)
        {
            int city = LevelManager.StoredCityID(report: false);   // the run set-up reports a bad value
            foreach (var entry in BlockList.Blocks)
            {
                if (entry == null || !entry.Block) continue;
                if (city != Cities.Mixed && entry.CityID != city) continue;
                for (int i = 0; i < CopiesPerBlock; i++)
                {
                    var copy = Instantiate(entry.Block!);
                    copy.name = entry.Block!.name;
                    copy.SetActive(false);
                    Pool.Add(copy);
                }
            }
        }
        if (CarsRoot)
            foreach (Transform child in CarsRoot.transform)
                CarsPools.Add(child.gameObject);
    }

    void Start()
    {
        Instance = this;
    }

    /// <summary>Takes the first pooled block named <paramref name="name"/> out of <see cref="Pool"/>, or null.</summary>
    public GameObject? TakeBlock(string name) => Take(Pool, name);

    /// <summary>Takes the first free car or pick-up named <paramref name="name"/> out of <see cref="CarsPools"/>, or null.</summary>
    public GameObject? TakeCar(string name) => Take(CarsPools, name);

    /// <summary>Puts a car or pick-up back: it is switched off, leaves its parent and joins the free list.</summary>
    public void ReturnCar(GameObject obj)
    {
        if (!obj) return;
        obj.SetActive(false);
        obj.transform.SetParent(null, true);
        if (!CarsPools.Contains(obj)) CarsPools.Add(obj);
    }

    /// <summary>Drops destroyed entries, then removes and returns the first entry with that exact name.</summary>
    public static GameObject? Take(List<GameObject> list, string name)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i]) list.RemoveAt(i);
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (string.Equals(g.name, name, StringComparison.Ordinal))
            {
                list.RemoveAt(i);
                return g;
            }
        }
        return null;
    }
}
