using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The run manager of the scene "Game": the run's shared state, read by most run components through
/// <see cref="Instance"/>. When the scene starts, its set-up routine reads the stored mode, city and level,
/// sets the cat's target speed, the sky and the fog, writes the ride the level starts on, dresses the cat in
/// the selected skin and starts laying the first blocks. The set-up spans four consecutive frames and ends
/// by setting <see cref="isLevelManagerFinishLoaded"/>.
/// Stored values are checked as they are read: a "CityID" that names no city (0, 1, 2, or -1 for the mixed
/// city) reads as city 0, and a stored level below 0 reads as level 0, each with a log line; the stored value
/// stays as it is until the menus next write it.
/// </summary>
public partial class LevelManager : Behaviour
{
    /// <summary>The highest level number (levels run 0 to 299).</summary>
    public const int LastLevel = ScrLevelData.LevelCount - 1;

    public static LevelManager Instance = null!;
    public GameObject log = null!;
    public int _TestIndex = -1;
    public BlockList _BlockList = null!;
    public int NumberOfBlockInScene = 5;
    public int NumberOfActive = 2;
    public List<MyCharacter> Mc = new();
    public List<GameObject> SubWayTunel = new();
    public GameObject EndSubway = null!;
    public List<clsLevelManager> _LevelManager = new();
    public List<ScrLevelData> LM = new();
    public List<clsLevelManager> _InfinitySettings = new();
    public List<clsItemsManagementHead> _InfinityItemsSettings = new();
    public List<clsObsticalSpawnPercentage> _InfinityObsSpawnPercentage = new();
    public List<ClsRandomCityTexture> _RandomCityTexture = new();
    public static List<GameObject> BlocksInScene = new();
    public List<clsCharacterSelection> CharacterSelection = new();
    public Renderer Body = null!;
    public Renderer EyeL = null!;
    public Renderer EyeR = null!;
    public bool _InfinityMode;
    public int CurrentLevelNo;
    public clsLevelManager CurrentLevel = null!;
    public int NumberOfBlocksSpawned;
    public bool StopSpawningBlocks;
    public clsItemsManagementHead CurrentItemsSettings = null!;
    public int nextLevelChangePoint, nextItemSettingsChange, itmeSettingsIndex;
    public int GroupId;
    public List<GameObject> PreLoadLevels = new();
    public GameObject GiftBox = null!;
    public bool isGiftBoxSpawned, isGiftBoxSpawned2;
    public int GiftBoxSpawnAt, GiftBoxSpawnAt2;
    public int NextRestValue = 5000;
    public GameObject Potion = null!;
    public bool isPotionSpawned;
    public int PotionSpawnAt;
    public GameObject Robot = null!;
    public bool isRobotSpawned;
    public int RobotSpawnAt;
    public List<ClsRoadMetrial> BlockMaterials = new();
    public int intBackGrounds;
    public int nextBackGroundImageChange, SpawnBlockCount;
    public float alteredSpeedSetting = 1f;
    public float obstaclesFactor = 1f;
    public int CityID;
    public bool isMultiCity;
    public bool isSubWayFound;
    public int numberOfSubWay;
    public enumHoverBord selectedHourBord;
    public GameObject Multiplayer = null!;
    public float multiplayerFistSpawnDistance = 5000f, MultipLayer2edSpawnDistance = 10000f,
        MultipLayer3edSpawnDistance = 15000f, MultipLayer4edSpawnDistance = 20000f;
    public float CharacterItemsSpawnDistance = 1000f;
    public List<GameObject> CharacterItems = new();
    public bool isFirstMultiSpawn, is2edMultiSpawn, is3edMultiSpawn, is4edMultiSpawn, isCharacterItemsSpawned;
    public int CSIIndex;
    public GameObject Thife = null!;
    public int optimizeOriginalHeight, newResolutionHeight;
    public GameObject CheckPoint = null!;
    public List<GameObject> CheckPoints = new();
    public static float GameStartTime;
    public List<Sprite> BackgroundSkys = new();
    public List<Color> FogColor = new();
    public Image BakgrundImage = null!;
    public bool isLevelManagerFinishLoaded;
    public bool isLoadFinish;
    public int TotalBlockInCity;
    public int PrevRandomNo;
    public bool isLoadCar;
    public int LevelBlockIndex;

    /// <summary>The revive offer of the run; the set-up raises its first price in the later levels.</summary>
    public ReviewUI reviewUI = null!;


    void Awake()
    {
        // a new run starts from a clean slate even in a process that ran one before
        RunState.Reset();
        Time.timeScale = 1f;
        optimizeOriginalHeight = GlobalVariables.OriginalHeightOrZero();
        newResolutionHeight = GlobalVariables.NewResolutionHeightOrZero();
    }

    IEnumerator Start()
    {
        // step 1
        Instance = this;
        if (GameStartTime == 0f) GameStartTime = Time.time;
        CityID = StoredCityID(report: true);
        if (Mc.Count > 0) MyCharacter.Instance = Mc[0];
        CharacterItemsSpawnDistance += Random.Range(0, 3000);
        yield return null;

        // step 2
        _InfinityMode = Prefs.GetInt(PrefKeys.IsInfinity, 0) == 1;
        if (CityID == Cities.Mixed && _InfinityMode)
        {
            isMultiCity = true;
            CityID = Random.Range(0, 3);
        }
        intBackGrounds = BlockMaterials.Count > 0 ? Random.Range(0, BlockMaterials.Count) : 0;
        nextBackGroundImageChange = Random.Range(5, 10);
        BlocksInScene.Clear();
        ClearSpawnedItems();
        yield return null;

        // step 3
        SetUpLevel();
        yield return null;

        // step 4
        if (GameObject.Find(ZephoraLevelLogs.ObjectName) == null && log)
        {
            var copy = Instantiate(log);
            copy.name = ZephoraLevelLogs.ObjectName;
        }
        if (_InfinityMode) StartCoroutine(LoadStartUpBlocks());
        else StartCoroutine(LoadStartUpBlocksLevel());
        isLevelManagerFinishLoaded = true;
        Debug.Log("Run: set up " + (_InfinityMode ? "an endless run" : "level " + (CurrentLevelNo + 1).ToString(CultureInfo.InvariantCulture))
            + " in city " + CityID.ToString(CultureInfo.InvariantCulture) + " at speed " + MyCharacter.CurrentSpeed.ToString("0.##", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The stored "CityID" when it names a city (0, 1, 2 or the mixed city -1); any other value reads as city 0,
    /// the default, and with <paramref name="report"/> a log line says so.
    /// </summary>
    public static int StoredCityID(bool report)
    {
        int stored = Prefs.GetInt(PrefKeys.CityID, Cities.Normal);
        if (stored == Cities.Mixed || (stored >= 0 && stored < Cities.Count)) return stored;
        if (report)
            Debug.LogWarning("Run: stored \"" + PrefKeys.CityID + "\" is " + stored.ToString(CultureInfo.InvariantCulture)
                + ", which names no city; city 0 is played");
        return Cities.Normal;
    }

    /// <summary>The stored level of a city key; below 0 it reads as level 0 (logged).</summary>
    static int StoredLevel(string key)
    {
        int stored = Prefs.GetInt(key, 0);
        if (stored >= 0) return stored;
        Debug.LogWarning("Run: stored \"" + key + "\" is " + stored.ToString(CultureInfo.InvariantCulture)
            + ", below 0; level 1 is played");
        return 0;
    }

    /// <summary>Empties the item spawn points' per-run counters.</summary>
    partial void ClearSpawnedItems();

    void SetUpLevel()
    {
        if (!_InfinityMode)
        {
            if (_TestIndex != -1) CurrentLevelNo = _TestIndex;
            else
            {
                string? key = PrefKeys.CurrentLevelKey(CityID);
                // the stored level goes one past the last level once the last one is won
                CurrentLevelNo = key == null ? 0 : Math.Min(StoredLevel(key), LastLevel);
            }
        }
        else CurrentLevelNo = 0;
        if (CityID == Cities.Italy) NumberOfActive = 3;

        if (_InfinityMode)
        {
            CurrentLevel = _InfinitySettings.Count > 0 ? _InfinitySettings[0] : new clsLevelManager();
            nextLevelChangePoint = CurrentLevel.LevelNo;
            CurrentItemsSettings = _InfinityItemsSettings.Count > 0 ? _InfinityItemsSettings[0] : new clsItemsManagementHead();
            nextItemSettingsChange = CurrentItemsSettings.Score;
            RobotSpawnAt = Random.Range(300, 10000);
            PotionSpawnAt = Random.Range(300, 10000);
            GiftBoxSpawnAt = Random.Range(900, 2000);
            GiftBoxSpawnAt2 = Random.Range(2000, 10000);
            isLoadCar = true;
            var gui = GUIScript.Instance;
            if (gui && gui.LevelRoot) gui.LevelRoot.SetActive(false);
            if (BackgroundSkys.Count > 0) ShowSky(Random.Range(0, BackgroundSkys.Count));
        }
        else
        {
            LoadLevelFromData();
            CurrentLevel = FindLevel(CurrentLevelNo) ?? FallbackLevel();
            CityID = CurrentLevel.LoadCityID;
            if (CityID == Cities.Italy) NumberOfActive = 3;
            var gui = GUIScript.Instance;
            if (gui && gui.LevelRoot) gui.LevelRoot.SetActive(true);
            if (gui && gui.txtLevelNo) gui.txtLevelNo.text = (CurrentLevelNo + 1).ToString(CultureInfo.InvariantCulture);
            ShowSky(CurrentLevel.BackgroundSkyeIndex);
            if (Prefs.GetInt(PrefKeys.LastCheckpoint, 0) >= 10000) MyCharacter.MetersRun = 1000f;
            if (reviewUI)
            {
                if (CurrentLevelNo > 30) reviewUI.ReviewCount = 16;
                else if (CurrentLevelNo > 20) reviewUI.ReviewCount = 8;
                else if (CurrentLevelNo > 10) reviewUI.ReviewCount = 4;
            }

            clsBlockLevelsWithCity? set = null;
            foreach (var s in CurrentLevel.BlockLevelWithCity)
                if (s != null && s.CityID == CityID) { set = s; break; }
            int n = set != null ? set.blocks.Count : CurrentLevel.LevelBlocks.Count;
            GiftBoxSpawnAt = n <= 2 ? 2 : Random.Range(2, n);
            RobotSpawnAt = n <= 2 ? 2 : Random.Range(2, n);
            PotionSpawnAt = n <= 2 ? 2 : Random.Range(2, n);

            selectedHourBord = CurrentLevel.HoverBord;
            if (CityID != Cities.Normal && set != null) selectedHourBord = set.HoverBord;
            Prefs.SetInt(PrefKeys.IsStartHoverBord, 0);
            WriteStartRide(selectedHourBord);
        }
        MyCharacter.CurrentSpeed = CurrentLevel.Speed * alteredSpeedSetting;
        LoadCharacter();
    }

    /// <summary>Stores the ride a level starts on: "isStartHoverBord" by kind and, for a hover board, its index.</summary>
    public static void WriteStartRide(enumHoverBord ride)
    {
        switch (ride)
        {
            case >= enumHoverBord.HoverBord1 and <= enumHoverBord.HoverBord5:
                Prefs.SetInt(PrefKeys.IsStartHoverBord, 1);
                Prefs.SetInt(PrefKeys.HoverBordIndex, (int)ride - 1);
                break;
            case enumHoverBord.Pig: Prefs.SetInt(PrefKeys.IsStartHoverBord, 2); break;
            case enumHoverBord.Sheep: Prefs.SetInt(PrefKeys.IsStartHoverBord, 3); break;
            case enumHoverBord.Pony: Prefs.SetInt(PrefKeys.IsStartHoverBord, 4); break;
            case enumHoverBord.Dragon: Prefs.SetInt(PrefKeys.IsStartHoverBord, 5); break;
        }
    }

    clsLevelManager? FindLevel(int levelNo)
    {
        foreach (var r in _LevelManager)
            if (r != null && r.LevelNo == levelNo) return r;
        return null;
    }

    clsLevelManager FallbackLevel()
    {
        Debug.LogError("Run: no level record " + CurrentLevelNo.ToString(CultureInfo.InvariantCulture) + " in the level data; playing default settings");
        return new clsLevelManager { LevelNo = CurrentLevelNo, LoadCityID = Math.Max(CityID, 0) };
    }

    void ShowSky(int index)
    {
        if (index < 0 || index >= BackgroundSkys.Count) return;
        if (BakgrundImage) BakgrundImage.sprite = BackgroundSkys[index];
        if (index < FogColor.Count) RenderSettings.fogColor = FogColor[index];
    }

    /// <summary>Level mode: makes <see cref="_LevelManager"/> the level list of the asset that holds the current level.</summary>
    public void LoadLevelFromData()
    {
        if (_InfinityMode) return;
        int asset = ScrLevelData.AssetIndexFor(CurrentLevelNo);
        if (asset < LM.Count && LM[asset] != null) _LevelManager = LM[asset]._LevelManager;
        else Debug.LogError("Run: level asset " + asset.ToString(CultureInfo.InvariantCulture) + " is missing");
    }

    public void SpeedSettings(float myspeed) => alteredSpeedSetting = myspeed;

    public void ObstacleSettings(float myobstacles) => obstaclesFactor = myobstacles;

    /// <summary>The first character record with the given id, or null.</summary>
    public clsCharacterSelection? FindCharacter(int id)
    {
        foreach (var r in CharacterSelection)
            if (r != null && r.ID == id) return r;
        return null;
    }
}
