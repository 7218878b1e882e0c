using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityCat.Game.Content.Data;

// The stored form of the level tables: the same fields as the run's records, with templates and clips
// named instead of referenced. The loader (LevelTables) turns them into records.

/// <summary>A sound record by clip name.</summary>
public sealed class SoundData
{
    public string Clip = "";
    public float Volume = 1;
    public float pitch = 1;
    public float delay;
    public bool isLooping;
}

/// <summary>One row of an item table, the pick-up by template name.</summary>
public sealed class ItemRowData
{
    public enumItemType ItemType;
    public string Item = "";
    public int Max = -1;
    public int MinDistance = -1;
    public int SpawnPercentage;
    public int StartAt = -1;
}

/// <summary>The blocks of one level (or endless step) for one city, by template name.</summary>
public sealed class CityBlocksData
{
    public int CityID;
    public List<string> blocks = new();
    public string StartBlock = "";
    public string EndBlock = "";
    public enumHoverBord HoverBord;
}

/// <summary>One level record, or one endless difficulty step.</summary>
public sealed class LevelRecordData
{
    public int LevelNo;
    public float Speed = 5;
    public int GroupID;
    public int LifeRequired = 1;
    public int NumberOfBlocksToSpawn = 8;
    public string StartBlock = "";
    public string EndBlock = "";
    public int ObsticlsSpawnPercentage;
    public List<ItemRowData> ItemManager = new();
    public List<string> LevelBlocks = new();
    public List<CityBlocksData> BlockLevelWithCity = new();
    public int BackgroundSkyeIndex;
    public int LoadCityID;
    public SoundData BackgroundSound = new();
    public enumHoverBord HoverBord;
    public int ActivateEffectIndex = -1;
}

/// <summary>One level asset: 50 level records.</summary>
public sealed class LevelAssetData
{
    public int Asset;
    public List<LevelRecordData> _LevelManager = new();
}

/// <summary>One endless item step.</summary>
public sealed class ItemStepData
{
    public int Score;
    public List<ItemRowData> Items = new();
}

/// <summary>One endless obstacle-density step.</summary>
public sealed class ObstacleStepData
{
    public float Score;
    public int percentage;
}

/// <summary>The three endless step lists.</summary>
public sealed class EndlessData
{
    public List<LevelRecordData> _InfinitySettings = new();
    public List<ItemStepData> _InfinityItemsSettings = new();
    public List<ObstacleStepData> _InfinityObsSpawnPercentage = new();
}

/// <summary>The JSON form of the data tables: fields by name, kinds by name, invariant numbers, "\n" line ends.</summary>
public static class DataJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new JsonStringEnumConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options) + "\n";

    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
