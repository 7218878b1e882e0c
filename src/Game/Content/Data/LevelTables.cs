using System.Text.Json;

namespace CityCat.Game.Content.Data;

/// <summary>
/// Reads the level tables that ship with the game (embedded JSON written by <see cref="LevelDataGenerator"/>)
/// and turns them into the run's records. Templates and clips are looked up by name through resolvers that
/// the scene content supplies. Bad data never throws: a table that cannot be read is logged and comes back
/// empty, a name that does not resolve is logged and left out of its list (or left unset).
/// </summary>
public static class LevelTables
{
    const string ResourcePrefix = "CityCat.Data.";

    /// <summary>The text of an embedded data file ("levels-0.json", "endless.json", "cats.json"), or null when it is missing.</summary>
    public static string? ReadText(string fileName)
    {
        using var stream = typeof(LevelTables).Assembly.GetManifestResourceStream(ResourcePrefix + fileName);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Parses a table; on bad or missing text logs why and returns null.</summary>
    internal static T? Parse<T>(string? json, string fileName) where T : class
    {
        if (json is null)
        {
            Debug.LogError("Level data: the table \"" + fileName + "\" is missing from the game's data");
            return null;
        }
        try
        {
            var value = DataJson.Read<T>(json);
            if (value is null) Debug.LogError("Level data: the table \"" + fileName + "\" is empty");
            return value;
        }
        catch (JsonException e)
        {
            Debug.LogError("Level data: the table \"" + fileName + "\" could not be read: " + e.Message);
            return null;
        }
    }

    // The shipped tables never change while the game runs: each is parsed once per process and shared.
    static readonly Dictionary<string, object> Parsed = new(StringComparer.Ordinal);

    static T ReadShared<T>(string file, Func<T> empty) where T : class
    {
        lock (Parsed)
        {
            if (Parsed.TryGetValue(file, out var cached)) return (T)cached;
            var value = Parse<T>(ReadText(file), file);
            if (value is null) return empty();
            Parsed[file] = value;
            return value;
        }
    }

    /// <summary>The stored form of one level asset (0 to 5), shared: read it, do not change it. An empty asset when
    /// its table cannot be read.</summary>
    public static LevelAssetData ReadAsset(int asset)
        => ReadShared(LevelDataGenerator.LevelFile(asset), () => new LevelAssetData { Asset = asset });

    /// <summary>The stored form of the endless step lists, shared: read it, do not change it. Empty lists when the
    /// table cannot be read.</summary>
    public static EndlessData ReadEndless() => ReadShared(LevelDataGenerator.EndlessFile, () => new EndlessData());

    /// <summary>The six level assets, in order, as the run's records.</summary>
    public static List<ScrLevelData> LoadLevelAssets(Func<string, GameObject?> resolveTemplate, Func<string, AudioClip?>? resolveClip = null)
    {
        var list = new List<ScrLevelData>(ScrLevelData.AssetCount);
        for (int a = 0; a < ScrLevelData.AssetCount; a++)
        {
            var data = ReadAsset(a);
            var asset = new ScrLevelData { name = "LevelData" + (a + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) };
            var names = new Resolver(resolveTemplate, resolveClip);
            foreach (var record in data._LevelManager)
                if (record is not null) asset._LevelManager.Add(names.Level(record));
            list.Add(asset);
        }
        return list;
    }

    /// <summary>The endless step lists as the run's records.</summary>
    public static EndlessTables LoadEndless(Func<string, GameObject?> resolveTemplate, Func<string, AudioClip?>? resolveClip = null)
        => ToRecords(ReadEndless(), resolveTemplate, resolveClip);

    internal static EndlessTables ToRecords(EndlessData data, Func<string, GameObject?> resolveTemplate, Func<string, AudioClip?>? resolveClip)
    {
        var names = new Resolver(resolveTemplate, resolveClip);
        var tables = new EndlessTables();
        foreach (var step in data._InfinitySettings)
            if (step is not null) tables._InfinitySettings.Add(names.Level(step));
        foreach (var step in data._InfinityItemsSettings)
        {
            if (step is null) continue;
            var head = new clsItemsManagementHead { Score = step.Score };
            names.Rows(step.Items, head.Items);
            tables._InfinityItemsSettings.Add(head);
        }
        foreach (var step in data._InfinityObsSpawnPercentage)
            if (step is not null) tables._InfinityObsSpawnPercentage.Add(new clsObsticalSpawnPercentage { Score = step.Score, percentage = step.percentage });
        return tables;
    }

    /// <summary>One level record (or endless step) as the run's record.</summary>
    public static clsLevelManager ToRecord(LevelRecordData data, Func<string, GameObject?> resolveTemplate, Func<string, AudioClip?>? resolveClip = null)
        => new Resolver(resolveTemplate, resolveClip).Level(data);

    /// <summary>Looks names up, logging each missing name once per load.</summary>
    sealed class Resolver(Func<string, GameObject?> templates, Func<string, AudioClip?>? clips)
    {
        readonly HashSet<string> _missing = new(StringComparer.Ordinal);

        GameObject? Template(string? name, int levelNo)
        {
            if (string.IsNullOrEmpty(name)) return null;
            var t = templates(name);
            if (t) return t;
            if (_missing.Add(name)) Debug.LogWarning("Level data: no template named \"" + name + "\" (first seen in record " + levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture) + "); it is left out");
            return null;
        }

        void Templates(List<string>? names, List<GameObject> into, int levelNo)
        {
            if (names is null) return;
            foreach (var n in names)
            {
                var t = Template(n, levelNo);
                if (t) into.Add(t!);
            }
        }

        clsAudio Sound(SoundData? data)
        {
            var audio = new clsAudio();
            if (data is null) return audio;
            audio.Volume = data.Volume;
            audio.pitch = data.pitch;
            audio.delay = data.delay;
            audio.isLooping = data.isLooping;
            if (!string.IsNullOrEmpty(data.Clip) && clips is not null)
            {
                var clip = clips(data.Clip);
                if (clip) audio.Clip = clip;
                else if (_missing.Add(data.Clip)) Debug.LogWarning("Level data: no sound named \"" + data.Clip + "\"; the record plays nothing");
            }
            return audio;
        }

        public void Rows(List<ItemRowData>? rows, List<clsItemsManagement> into)
        {
            if (rows is null) return;
            foreach (var r in rows)
            {
                if (r is null) continue;
                into.Add(new clsItemsManagement
                {
                    ItemType = r.ItemType,
                    Item = Template(r.Item, -1),
                    Max = r.Max,
                    MinDistance = r.MinDistance,
                    SpawnPercentage = r.SpawnPercentage,
                    StartAt = r.StartAt,
                });
            }
        }

        public clsLevelManager Level(LevelRecordData d)
        {
            var record = new clsLevelManager
            {
                LevelNo = d.LevelNo,
                Speed = d.Speed,
                GroupID = d.GroupID,
                LifeRequired = d.LifeRequired,
                NumberOfBlocksToSpawn = d.NumberOfBlocksToSpawn,
                StartBlock = Template(d.StartBlock, d.LevelNo),
                EndBlock = Template(d.EndBlock, d.LevelNo),
                ObsticlsSpawnPercentage = d.ObsticlsSpawnPercentage,
                BackgroundSkyeIndex = d.BackgroundSkyeIndex,
                LoadCityID = d.LoadCityID,
                BackgroundSound = Sound(d.BackgroundSound),
                HoverBord = d.HoverBord,
                ActivateEffectIndex = d.ActivateEffectIndex,
            };
            Rows(d.ItemManager, record.ItemManager);
            Templates(d.LevelBlocks, record.LevelBlocks, d.LevelNo);
            if (d.BlockLevelWithCity is not null)
            {
                foreach (var c in d.BlockLevelWithCity)
                {
                    if (c is null) continue;
                    var set = new clsBlockLevelsWithCity
                    {
                        CityID = c.CityID,
                        StartBlock = Template(c.StartBlock, d.LevelNo),
                        EndBlock = Template(c.EndBlock, d.LevelNo),
                        HoverBord = c.HoverBord,
                    };
                    Templates(c.blocks, set.blocks, d.LevelNo);
                    record.BlockLevelWithCity.Add(set);
                }
            }
            return record;
        }
    }
}

/// <summary>The three endless step lists of a run, as records.</summary>
public sealed class EndlessTables
{
    public List<clsLevelManager> _InfinitySettings = new();
    public List<clsItemsManagementHead> _InfinityItemsSettings = new();
    public List<clsObsticalSpawnPercentage> _InfinityObsSpawnPercentage = new();
}
