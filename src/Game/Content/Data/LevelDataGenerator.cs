using System.Globalization;

namespace CityCat.Game.Content.Data;

/// <summary>
/// The rule table from which the level tables are generated. Change a rule here, run the generator
/// (see <see cref="LevelDataGenerator"/>) and check in its output with the change.
/// </summary>
public static class LevelRules
{
    /// <summary>Seed of the generator's own number sequence; the output depends on nothing else.</summary>
    public const ulong Seed = 0xC17C_A7_2026UL;

    public const float FirstSpeed = 5f;
    public const float LastSpeed = 9f;
    public const int FirstObstaclePercentage = 0;
    public const int LastObstaclePercentage = 70;
    /// <summary>Blocks laid at the start of every level run.</summary>
    public const int BlocksAtStart = 8;
    /// <summary>Street blocks of level 0; one more every <see cref="LevelsPerExtraBlock"/> levels.</summary>
    public const int FirstBlockCount = 8;
    public const int LevelsPerExtraBlock = 12;
    /// <summary>Levels per city band: levels 0-9 city 0, 10-19 city 1, 20-29 city 2, 30-39 city 0, ...</summary>
    public const int LevelsPerCityBand = 10;
    /// <summary>Number of sky images (and fog colours): one per city, index = city.</summary>
    public const int SkyCount = 3;

    /// <summary>The rides the ride levels start on, in turn (the last level of every band of ten).</summary>
    public static readonly enumHoverBord[] RideCycle =
    [
        enumHoverBord.HoverBord1, enumHoverBord.Pig, enumHoverBord.HoverBord2, enumHoverBord.Sheep, enumHoverBord.HoverBord3,
        enumHoverBord.Pony, enumHoverBord.HoverBord4, enumHoverBord.Dragon, enumHoverBord.HoverBord5,
    ];

    /// <summary>The hardest block difficulty a level may draw, and from which level on the special blocks come.</summary>
    public static int MaxDifficulty(int level) => level < 20 ? 1 : level < 100 ? 2 : 3;
    public const int FirstBridgeLevel = 30;
    public const int FirstTunnelLevel = 45;
    public const int FirstWaterLevel = 70;

    public static int CityOf(int level) => level / LevelsPerCityBand % Cities.Count;
    public static bool StartsOnRide(int level) => level % LevelsPerCityBand == LevelsPerCityBand - 1;
    public static enumHoverBord RideOf(int level) => StartsOnRide(level) ? RideCycle[level / LevelsPerCityBand % RideCycle.Length] : enumHoverBord.none;

    public static float SpeedOf(int level)
        => MathF.Round(FirstSpeed + (LastSpeed - FirstSpeed) * level / (ScrLevelData.LevelCount - 1), 2);

    public static int ObstaclePercentageOf(int level)
        => (int)MathF.Round(FirstObstaclePercentage + (LastObstaclePercentage - FirstObstaclePercentage) * (float)level / (ScrLevelData.LevelCount - 1));

    public static int BlockCountOf(int level) => FirstBlockCount + level / LevelsPerExtraBlock;

    /// <summary>Item table templates per tier (levels 0-49, 50-149, 150-299): (kind, Max, MinDistance, SpawnPercentage, StartAt).
    /// Row 0 is the row the item draw favours, so coins come first. The jump shoes and trampolines carry on into the
    /// later tiers, so that every kind the tables place comes at every distance.</summary>
    public static readonly (enumItemType kind, int max, int minDistance, int percentage, int startAt)[][][] ItemTiers =
    [
        [
            [(enumItemType.Coin, -1, -1, 90, -1), (enumItemType.Magnet, -1, 300, 30, 100), (enumItemType.Shield, -1, 400, 25, 150)],
            [(enumItemType.Coin, -1, -1, 90, -1), (enumItemType.JumpBall, -1, 300, 30, 100), (enumItemType.Life, 0, -1, 10, 200)],
            [(enumItemType.Coin, -1, -1, 85, -1), (enumItemType.Trumpline, -1, 250, 35, 50), (enumItemType.Magnet, -1, 350, 25, 150)],
        ],
        [
            [(enumItemType.Coin, -1, -1, 85, -1), (enumItemType.Magnet, -1, 300, 30, 100), (enumItemType.Fly, -1, 600, 20, 300), (enumItemType.Bomb, -1, 400, 15, 200), (enumItemType.JumpBall, -1, 350, 20, 150)],
            [(enumItemType.Coin, -1, -1, 85, -1), (enumItemType.kart, -1, 700, 20, 300), (enumItemType.Shield, -1, 400, 25, 150), (enumItemType.Thif, 1, 500, 10, 400), (enumItemType.Trumpline, -1, 300, 25, 100)],
            [(enumItemType.Coin, -1, -1, 80, -1), (enumItemType.Motorcycle, -1, 700, 20, 300), (enumItemType.TrumplineLongJump, -1, 400, 25, 200), (enumItemType.Life, 0, -1, 10, 200)],
        ],
        [
            [(enumItemType.Coin, -1, -1, 80, -1), (enumItemType.jet_pack, -1, 800, 20, 400), (enumItemType.Bomb, -1, 300, 20, 200), (enumItemType.Shield, -1, 400, 25, 150), (enumItemType.Thif, 1, 500, 10, 400)],
            [(enumItemType.Coin, -1, -1, 80, -1), (enumItemType.jumping_ball, -1, 700, 20, 300), (enumItemType.Magnet, -1, 300, 30, 100), (enumItemType.Fly, -1, 600, 20, 300), (enumItemType.JumpBall, -1, 350, 20, 150)],
            [(enumItemType.Coin, -1, -1, 75, -1), (enumItemType.kart, -1, 700, 20, 300), (enumItemType.Motorcycle, -1, 700, 20, 300), (enumItemType.Life, 0, -1, 10, 200), (enumItemType.Bomb, -1, 300, 20, 200), (enumItemType.Trumpline, -1, 300, 25, 100), (enumItemType.TrumplineLongJump, -1, 400, 20, 200)],
        ],
    ];

    public static int TierOf(int level) => level < 50 ? 0 : level < 150 ? 1 : 2;

    /// <summary>How much less often than the straight coin row the zig-zag row is drawn; it follows the coin row in
    /// every table.</summary>
    public const int ZigZagLessBy = 30;

    /// <summary>Endless difficulty steps: (distance, speed, obstacle percentage). The speed of the first step whose
    /// distance is at least the metres run applies; the distance is also the length of the step.</summary>
    public static readonly (int distance, float speed, int obstacles)[] EndlessSteps =
    [
        (500, 5f, 10), (1000, 5.5f, 15), (2000, 6f, 20), (3500, 6.5f, 30), (5000, 7f, 40),
        (7500, 7.5f, 50), (10000, 8f, 55), (15000, 8.5f, 60), (25000, 9f, 65), (50000, 9.5f, 70),
    ];

    /// <summary>Endless item steps: (step length in metres, item tier).</summary>
    public static readonly (int length, int tier)[] EndlessItemSteps = [(1000, 0), (3000, 1), (6000, 2), (100000, 2)];

    /// <summary>Endless obstacle-density steps: (metres at which the step begins, percentage 0-10).</summary>
    public static readonly (float score, int percentage)[] EndlessObstacleSteps =
        [(0f, 3), (1000f, 5), (3000f, 7), (6000f, 9), (10000f, 10)];
}

/// <summary>
/// Writes the level tables from <see cref="LevelRules"/>: six level assets of 50 records ("levels-0.json" to
/// "levels-5.json") and the endless step lists ("endless.json"). Deterministic: the same rules give the same
/// text on every machine. The checked-in tables under Content/Data are this output; a test compares them.
/// </summary>
public static class LevelDataGenerator
{
    public const string EndlessFile = "endless.json";
    public static string LevelFile(int asset) => "levels-" + asset.ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>Every generated table, by file name.</summary>
    public static SortedDictionary<string, string> Generate()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var rng = new DataRng(LevelRules.Seed);
        var assets = new LevelAssetData[ScrLevelData.AssetCount];
        for (int a = 0; a < assets.Length; a++) assets[a] = new LevelAssetData { Asset = a };
        for (int level = 0; level < ScrLevelData.LevelCount; level++)
            assets[ScrLevelData.AssetIndexFor(level)]._LevelManager.Add(MakeLevel(level, rng));
        foreach (var asset in assets) files[LevelFile(asset.Asset)] = DataJson.Write(asset);
        files[EndlessFile] = DataJson.Write(MakeEndless());
        return files;
    }

    /// <summary>Writes the tables into a folder (created when missing).</summary>
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in Generate())
            File.WriteAllText(Path.Combine(folder, name), text);
    }

    static LevelRecordData MakeLevel(int level, DataRng rng)
    {
        int city = LevelRules.CityOf(level);
        var ride = LevelRules.RideOf(level);
        var blocks = DrawBlocks(level, city, rng);
        var tier = LevelRules.ItemTiers[LevelRules.TierOf(level)];
        var items = tier[rng.Next(tier.Length)];

        var record = new LevelRecordData
        {
            LevelNo = level,
            Speed = LevelRules.SpeedOf(level),
            GroupID = level / LevelRules.LevelsPerCityBand,
            NumberOfBlocksToSpawn = Math.Min(LevelRules.BlocksAtStart, blocks.Count),
            StartBlock = BlockCatalogue.StartBlock(city),
            EndBlock = BlockCatalogue.FinishBlock(city),
            ObsticlsSpawnPercentage = LevelRules.ObstaclePercentageOf(level),
            BackgroundSkyeIndex = city,
            LoadCityID = city,
            BackgroundSound = new SoundData { Clip = MusicNames.ForCity(city), Volume = 0.6f, isLooping = true },
            HoverBord = ride,
        };
        record.ItemManager.AddRange(Rows(items));
        if (city == Cities.Normal)
        {
            record.LevelBlocks = blocks;
        }
        else
        {
            // China and Italy levels carry their blocks as the city's block set, as the run looks them up by city.
            record.BlockLevelWithCity.Add(new CityBlocksData
            {
                CityID = city,
                blocks = blocks,
                StartBlock = record.StartBlock,
                EndBlock = record.EndBlock,
                HoverBord = ride,
            });
        }
        return record;
    }

    /// <summary>The rows of one item-table template; the zig-zag coin row follows the straight one.</summary>
    static List<ItemRowData> Rows((enumItemType kind, int max, int minDistance, int percentage, int startAt)[] template)
    {
        var rows = new List<ItemRowData>();
        foreach (var (kind, max, minDistance, percentage, startAt) in template)
        {
            rows.Add(new ItemRowData
            {
                ItemType = kind,
                Item = ItemTemplates.NameOf(kind)!,
                Max = max,
                MinDistance = minDistance,
                SpawnPercentage = percentage,
                StartAt = startAt,
            });
            if (kind == enumItemType.Coin)
                rows.Add(new ItemRowData
                {
                    ItemType = kind,
                    Item = ItemTemplates.CoinZigZag,
                    Max = max,
                    MinDistance = minDistance,
                    SpawnPercentage = Math.Max(percentage - LevelRules.ZigZagLessBy, 0),
                    StartAt = startAt,
                });
        }
        return rows;
    }

    /// <summary>The level's blocks from its city's catalogue: up to its difficulty, the hardest allowed blocks twice as
    /// likely, special blocks once the level is far enough, never the same block twice in a row.</summary>
    static List<string> DrawBlocks(int level, int city, DataRng rng)
    {
        int maxDifficulty = LevelRules.MaxDifficulty(level);
        var pool = new List<(string name, int weight)>();
        foreach (var b in BlockCatalogue.OfCity(city))
        {
            bool allowed = b.Kind switch
            {
                BlockKind.Street => b.Difficulty <= maxDifficulty,
                BlockKind.Bridge => level >= LevelRules.FirstBridgeLevel,
                BlockKind.Tunnel => level >= LevelRules.FirstTunnelLevel,
                BlockKind.Water => level >= LevelRules.FirstWaterLevel,
                _ => false, // subway starts and city switches belong to endless runs
            };
            if (allowed) pool.Add((b.Name, b.Kind == BlockKind.Street && b.Difficulty == maxDifficulty ? 2 : 1));
        }
        int total = pool.Sum(p => p.weight);
        var list = new List<string>();
        string previous = "";
        int count = LevelRules.BlockCountOf(level);
        while (list.Count < count)
        {
            int roll = rng.Next(total);
            string pick = "";
            foreach (var (name, weight) in pool)
            {
                if (roll < weight) { pick = name; break; }
                roll -= weight;
            }
            if (pick == previous) continue;
            list.Add(pick);
            previous = pick;
        }
        return list;
    }

    static EndlessData MakeEndless()
    {
        var data = new EndlessData();
        foreach (var (distance, speed, obstacles) in LevelRules.EndlessSteps)
        {
            var step = new LevelRecordData
            {
                LevelNo = distance,
                Speed = speed,
                ObsticlsSpawnPercentage = obstacles,
                StartBlock = BlockCatalogue.StartBlock(Cities.Normal),
                BackgroundSound = new SoundData { Clip = MusicNames.ForCity(Cities.Normal), Volume = 0.6f, isLooping = true },
            };
            // The start blocks of the other cities: an endless run in city 1 or 2 starts on its city's block.
            for (int city = 1; city < Cities.Count; city++)
                step.BlockLevelWithCity.Add(new CityBlocksData { CityID = city, StartBlock = BlockCatalogue.StartBlock(city) });
            data._InfinitySettings.Add(step);
        }
        foreach (var (length, tier) in LevelRules.EndlessItemSteps)
        {
            var step = new ItemStepData { Score = length };
            foreach (var template in LevelRules.ItemTiers[tier])
            {
                // An endless step merges the rows of every template of its tier, each template once.
                foreach (var row in Rows(template))
                    if (!step.Items.Any(r => r.Item == row.Item)) step.Items.Add(row);
            }
            data._InfinityItemsSettings.Add(step);
        }
        foreach (var (score, percentage) in LevelRules.EndlessObstacleSteps)
            data._InfinityObsSpawnPercentage.Add(new ObstacleStepData { Score = score, percentage = percentage });
        return data;
    }
}

/// <summary>The generator's own number sequence (SplitMix64), so that the tables do not depend on any library's random numbers.</summary>
public sealed class DataRng(ulong seed)
{
    ulong _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from 0 to <paramref name="maxExclusive"/> - 1.</summary>
    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : (int)(NextULong() % (ulong)maxExclusive);
}
