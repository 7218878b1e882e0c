namespace CityCat.Game;

/// <summary>
/// Shows the objects of the run's city, once, when its object is created: <see cref="City0"/> (normal city),
/// <see cref="City1"/> (China), <see cref="CityItaly"/> (Italy) or <see cref="CityMiixed"/> (the mixed city,
/// -1). A level run follows the run's own city (<see cref="LevelManager.CityID"/>, which the set-up takes from
/// the level record before the first block is laid), so the props match road and sky; an endless run and
/// everything outside a run read the stored "CityID" (default 0). A value that names no city shows nothing.
/// It never hides anything: the other cities' objects keep the state the block gives them.
/// </summary>
public class SwitchTown : Behaviour
{
    public GameObject[] City0 = [];
    public GameObject[] City1 = [];
    public GameObject[] CityItaly = [];
    public GameObject[] CityMiixed = [];

    void Awake()
    {
        var lm = LevelManager.Instance;
        int city = lm && !lm._InfinityMode && lm.CurrentLevel != null ? lm.CityID : Prefs.GetInt(PrefKeys.CityID, Cities.Normal);
        var list = city switch
        {
            Cities.Normal => City0,
            Cities.China => City1,
            Cities.Italy => CityItaly,
            Cities.Mixed => CityMiixed,
            _ => [],
        };
        foreach (var go in list)
            if (go) go.SetActive(true);
    }
}

/// <summary>
/// Gates its own object by the level number (level runs) or the metres run (endless runs), each time it is
/// enabled. With <see cref="Activate"/> the object is hidden while the run is below the threshold; without
/// it, while the run is at or beyond it. Otherwise the object's state is left alone. A hidden object stays
/// hidden through later reuses of its block until other code shows it again.
/// </summary>
public class DeActivateOnLevelMeter : Behaviour
{
    public bool Activate = true;
    public int AtLevel;
    public int AtMeter;

    void OnEnable()
    {
        var lm = LevelManager.Instance;
        bool below = lm && !lm._InfinityMode ? lm.CurrentLevelNo < AtLevel : MyCharacter.MetersRun < AtMeter;
        if (Activate ? below : !below) gameObject.SetActive(false);
    }
}

/// <summary>One distance switch of <see cref="placeObject"/>.</summary>
[Serializable]
public class objectSwitch
{
    public GameObject[] activateObjects = [];
    public GameObject[] deactivateObjects = [];
    /// <summary>The metres run after which the switch fires (strictly beyond).</summary>
    public float distance;
}

/// <summary>
/// Distance switches, checked in order each time the object is enabled: a switch whose
/// <see cref="objectSwitch.distance"/> lies strictly below the metres run shows its objects, then hides its
/// others; a later switch can undo an earlier one.
/// </summary>
public class placeObject : Behaviour
{
    public objectSwitch[] myObjects = [];

    void OnEnable()
    {
        foreach (var s in myObjects)
        {
            if (s == null || !(s.distance < MyCharacter.MetersRun)) continue;
            foreach (var go in s.activateObjects)
                if (go) go.SetActive(true);
            foreach (var go in s.deactivateObjects)
                if (go) go.SetActive(false);
        }
    }
}

/// <summary>
/// A decoration shown only on the device classes ticked for it (fewer than 3 cores, more than 3, more than 7),
/// and there with a chance of 6 in 10 when <see cref="isRandom"/>, once the cat is within
/// <see cref="Distance"/> along z; hidden again when its block is switched off. Without an
/// <see cref="Object"/> it does nothing.
/// </summary>
public class RandomActivationWithPerformance : Behaviour
{
    public bool isCore2Device;
    public bool isCore4Device;
    public bool isCore8Device;
    public bool isRandom = true;
    public int Distance = 100;
    public GameObject Object = null!;

    // waiting for the cat to come within reach (checked each frame, so a returning block starts no routine)
    bool _approaching;

    void OnEnable()
    {
        _approaching = false;
        if (!Object) return;
        if (isRandom && BlockSceneryRandom.Range(0, 10) >= 6) return;
        if ((isCore2Device && Peformance.isLessThen2Core()) || (isCore4Device && Peformance.is4CodreDevice())
            || (isCore8Device && Peformance.is8CoreDevice()))
        {
            _approaching = true;
            Approach();
        }
    }

    void Update()
    {
        if (_approaching) Approach();
    }

    void Approach()
    {
        var cat = MyCharacter.Instance;
        if (cat && Object && Mathf.Abs(cat.transform.position.Z - transform.position.Z) < Distance)
        {
            Object.SetActive(true);
            _approaching = false;
        }
    }

    void OnDisable()
    {
        _approaching = false;
        if (Object) Object.SetActive(false);
    }
}
