namespace CityCat.Game;

// Plain records from which a run's world is assembled. They are created empty (lists empty, values at
// the defaults below) and filled from the level tables (Content/Data) or by the scene builders.
// Template fields refer to object templates that are copied at run time.

/// <summary>The settings of one level, and in the endless mode of one difficulty step.</summary>
[Serializable]
public class clsLevelManager
{
    /// <summary>Level list: the 0-based level (level 1 on screen is 0). Endless step list: a distance in metres
    /// (the length added to the next step check, and the distance up to which the step's speed applies).</summary>
    public int LevelNo;
    /// <summary>Target run speed of the level or step before the run's global multiplier.</summary>
    public float Speed = 5;
    /// <summary>No behaviour depends on it.</summary>
    public int GroupID;
    /// <summary>No behaviour depends on it.</summary>
    public int LifeRequired = 1;
    /// <summary>How many level blocks are chained at the start of a level run.</summary>
    public int NumberOfBlocksToSpawn = 8;
    /// <summary>The first block of the run, placed at the origin.</summary>
    public GameObject? StartBlock;
    /// <summary>The last block of a level (the finish).</summary>
    public GameObject? EndBlock;
    /// <summary>Obstacle density of the level or step, read by the obstacle spawn points.</summary>
    public int ObsticlsSpawnPercentage;
    /// <summary>The item table of a level (level mode only).</summary>
    public List<clsItemsManagement> ItemManager = new();
    /// <summary>The level's blocks in order, used when the level has no block set for the run's city.</summary>
    public List<GameObject> LevelBlocks = new();
    /// <summary>Per-city variants of the level's blocks.</summary>
    public List<clsBlockLevelsWithCity> BlockLevelWithCity = new();
    /// <summary>Index into the run's sky images and fog colours.</summary>
    public int BackgroundSkyeIndex;
    /// <summary>The city the level is played in (0, 1 or 2).</summary>
    public int LoadCityID;
    /// <summary>The level's music, read by the music picker.</summary>
    public clsAudio BackgroundSound = new();
    /// <summary>The ride the level starts on.</summary>
    public enumHoverBord HoverBord = enumHoverBord.none;
    /// <summary>No behaviour depends on it.</summary>
    public int ActivateEffectIndex = -1;
}

/// <summary>The blocks of one level for one city.</summary>
[Serializable]
public class clsBlockLevelsWithCity
{
    public int CityID;
    /// <summary>The level's blocks in order.</summary>
    public List<GameObject> blocks = new();
    public GameObject? StartBlock;
    public GameObject? EndBlock;
    /// <summary>Overrides the level's ride when the level is played in this city and the city is not 0.</summary>
    public enumHoverBord HoverBord = enumHoverBord.none;
}

/// <summary>
/// A level asset: 50 level records. Levels are split over six assets by blocks of 50 (asset 0 holds
/// levels 0 to 49, ..., asset 5 levels 250 and above). A record is looked up by <c>LevelNo</c>, not by position.
/// </summary>
[Serializable]
public class ScrLevelData : Object
{
    /// <summary>Levels per asset.</summary>
    public const int LevelsPerAsset = 50;
    /// <summary>Number of level assets.</summary>
    public const int AssetCount = 6;
    /// <summary>Number of levels of the game (0 to 299).</summary>
    public const int LevelCount = 300;

    public List<clsLevelManager> _LevelManager = new();

    /// <summary>The asset that holds a level: 0 up to 49, 1 up to 99, ..., 5 for 250 and above; negative numbers give 0.</summary>
    public static int AssetIndexFor(int levelNo)
    {
        if (levelNo < 0) return 0;
        return Math.Min(levelNo / LevelsPerAsset, AssetCount - 1);
    }

    /// <summary>The first record whose <c>LevelNo</c> equals <paramref name="levelNo"/>, or null.</summary>
    public clsLevelManager? Find(int levelNo)
    {
        foreach (var record in _LevelManager)
            if (record is not null && record.LevelNo == levelNo) return record;
        return null;
    }
}

/// <summary>One row of an item table.</summary>
[Serializable]
public class clsItemsManagement
{
    public enumItemType ItemType;
    /// <summary>Template of the pick-up.</summary>
    public GameObject? Item;
    /// <summary>-1: no count rule.</summary>
    public int Max = -1;
    /// <summary>Metres; -1: no distance rule.</summary>
    public int MinDistance = -1;
    /// <summary>0 to 100.</summary>
    public int SpawnPercentage;
    /// <summary>Metres; -1: the row may be used from the start.</summary>
    public int StartAt = -1;
}

/// <summary>One endless item step.</summary>
[Serializable]
public class clsItemsManagementHead
{
    /// <summary>Metres: the length of the step, added to the distance at which the step begins.</summary>
    public int Score;
    public List<clsItemsManagement> Items = new();
}

/// <summary>One endless obstacle-density step.</summary>
[Serializable]
public class clsObsticalSpawnPercentage
{
    /// <summary>Metres at which the step begins.</summary>
    public float Score;
    /// <summary>0 to 10.</summary>
    public int percentage;
}

/// <summary>The run-time counter of one item type; never stored across runs.</summary>
[Serializable]
public class clsSpawnedItems
{
    /// <summary>How many items of this type were placed this run.</summary>
    public int SpawnTimes;
    /// <summary>Distance run in whole metres at the last placement.</summary>
    public int LastSpawnPoint;
    public enumItemType ItemType;
}

/// <summary>One entry of the endless block catalogue.</summary>
[Serializable]
public class clsBlockProperties
{
    /// <summary>No behaviour depends on it.</summary>
    public int GroupID;
    /// <summary>The city the block belongs to.</summary>
    public int CityID;
    public GameObject? Block;
}

/// <summary>One road texture set.</summary>
[Serializable]
public class ClsRoadMetrial
{
    public List<Texture2D> Materials = new();
}

/// <summary>The scenery materials of one city.</summary>
[Serializable]
public class ClsRandomCityTexture
{
    public int CityID;
    public List<Material> Materials = new();
}

/// <summary>One threshold of a random-variant picker of the scenery.</summary>
[Serializable]
public class clsRanSelectionHeader
{
    /// <summary>Endless-mode distance.</summary>
    public float Meter;
    /// <summary>Level-mode level index.</summary>
    public float Level;
    public List<clsRanSelcetionDetails> details = new();
}

/// <summary>One variant of a random-variant picker.</summary>
[Serializable]
public class clsRanSelcetionDetails
{
    /// <summary>Weight.</summary>
    public int Percentage;
    /// <summary>The scene object to show.</summary>
    public GameObject? Obj;
}

/// <summary>Per-city block lists and single templates. No behaviour depends on it; it exists as a type.</summary>
[Serializable]
public class LevelData : Object
{
    public List<GameObject> NormalCity = new();
    public List<GameObject> China = new();
    public List<GameObject> Italy = new();
    public GameObject? NormalStart;
    public GameObject? NormalEnd;
    public GameObject? ChinaStart;
    public GameObject? ChinaEnd;
    public GameObject? ItalyStart;
    public GameObject? ItalyEnd;
    public GameObject? TrainStart;
    public GameObject? TrainTunnel;
    public GameObject? TrainEnd;
}
