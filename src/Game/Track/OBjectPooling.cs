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

    /// <summary>Spare copies made ahead of each catalogue block of an endless run, and of each subway piece. The pool
    /// holds no copy of a subway piece at first, and a section draws its ten pieces at random, so all seven blocks that
    /// can be out of the pool at once (the six of the chain and one being cleaned) may be copies of one piece.</summary>
    public const int SparesPerBlock = 1, SparesPerSubwayPiece = 7;

    /// <summary>
    /// Copies made ahead in an endless run, one per frame from its first frames on (behind the city intro), for the
    /// moments the chain needs a block that <see cref="Pool"/> holds no copy of: a spare of the block is taken then
    /// instead of a copy made in the middle of the run. A spare is an inactive copy of an inactive template made with
    /// <see cref="Object.InstantiateAhead"/>, so it is handed out exactly as a copy made at that moment would be (it
    /// has run nothing yet, and takes its instance numbers and its place among the objects when taken); it joins the
    /// pool when its block retires, as such a copy would.
    /// </summary>
    public readonly List<GameObject> Spares = new();
    readonly List<GameObject> _sparesToMake = new();
    int _nextSpare;
    bool _subwaySparesPlanned;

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
                for (int i = 0; i < SparesPerBlock; i++) _sparesToMake.Add(entry.Block!);
            }
        }
        else _subwaySparesPlanned = true;
        if (CarsRoot)
            foreach (Transform child in CarsRoot.transform)
                CarsPools.Add(child.gameObject);
    }

    void Start()
    {
        Instance = this;
    }

    /// <summary>Makes the next spare (see <see cref="Spares"/>); the subway pieces' spares are planned once the run
    /// manager names them.</summary>
    void Update()
    {
        if (!_subwaySparesPlanned && LevelManager.Instance)
        {
            _subwaySparesPlanned = true;
            var lm = LevelManager.Instance;
            foreach (var piece in lm.SubWayTunel)
                if (piece)
                    for (int i = 0; i < SparesPerSubwayPiece; i++) _sparesToMake.Add(piece);
            if (lm.EndSubway) _sparesToMake.Add(lm.EndSubway);
        }
        if (_nextSpare >= _sparesToMake.Count) return;
        var template = _sparesToMake[_nextSpare++];
        if (_nextSpare == _sparesToMake.Count)
        {
            _sparesToMake.Clear();
            _nextSpare = 0;
        }
        // only an inactive template can be copied ahead (an active one would run its copy's Awake now)
        if (!template || template.activeSelf) return;
        var copy = InstantiateAhead(template);
        copy.name = template.name;
        Spares.Add(copy);
    }

    /// <summary>Takes a spare named <paramref name="name"/> out of <see cref="Spares"/> and hands it out as a copy made
    /// now, or null when there is none.</summary>
    public GameObject? TakeSpare(string name)
    {
        var spare = Take(Spares, name);
        return spare ? TakeAhead(spare!) : null;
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
