/*
 * Holds the level and endless tables to the rules that the track code builds on: complete
 * numbering, known block names, value ranges and growing difficulty. Most tests read the parsed
 * tables through two shared Lazy fields, so they must not change what they get from them. The last
 * tests go one step further and turn rows into records with a resolver from name to template,
 * which needs StartHost first. There the log is part of the result, because bad names and
 * unreadable tables are reported instead of thrown.
 */
using CityCat.Game;
using CityCat.Testing;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Data;

/// <summary>
/// The checked-in level tables are the generator's output, and they are valid. To change them, edit the rule
/// table (LevelRules) and run these tests once with CITYCAT_WRITE_DATA=1: the tables are rewritten in the
/// source tree, ready to review and commit.
/// </summary>
public class LevelDataTests : GameTest
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; this way the assets
    /// are parsed once, on first use.
    /// </summary>
    static readonly Lazy<List<LevelAssetData>> Assets = new(() => Enumerable.Range(0, ScrLevelData.AssetCount).Select(LevelTables.ReadAsset).ToList());
    static readonly Lazy<EndlessData> Endless = new(LevelTables.ReadEndless);

    /// <summary>
    /// Pairs each level with the Asset number written in its table, not with the table's place in
    /// the list, so a wrongly numbered asset shows up.
    /// </summary>
    static IEnumerable<(int asset, LevelRecordData level)> AllLevels()
        => Assets.Value.SelectMany(a => a._LevelManager.Select(l => (a.Asset, l)));

    [Fact]
    public void CheckedInTablesAreTheGeneratorsOutput()
    {
        var generated = LevelDataGenerator.Generate();
        // Writing comes before the comparison and goes to the source tree, while the comparison
        // reads the shipped text through LevelTables.
        if (Environment.GetEnvironmentVariable("CITYCAT_WRITE_DATA") == "1")
            LevelDataGenerator.Write(Path.Combine(SourceRoot(), "src", "Game", "Content", "Data"));
        foreach (var (file, text) in generated)
        {
            string? shipped = LevelTables.ReadText(file);
            Assert.True(shipped is not null, file + " is not shipped with the game");
            // Only the shipped text is normalised, so a checkout with CRLF line ends passes, but
            // the generator itself has to write plain "\n".
            Assert.True(Normalize(shipped!) == text, file + " differs from the generator's output; run the data tests with CITYCAT_WRITE_DATA=1 and commit the tables");
        }
        Assert.Equal(generated.Count, generated.Keys.Distinct().Count());
    }

    /// <summary>
    /// If two runs could differ, the comparison with the checked-in tables would pass or fail by
    /// chance.
    /// </summary>
    [Fact]
    public void GeneratorIsDeterministic() => Assert.Equal(LevelDataGenerator.Generate(), LevelDataGenerator.Generate());

    [Fact]
    public void EveryLevelIsInTheTablesOnceAndInItsAsset()
    {
        var levels = AllLevels().ToList();
        // Comparing the sorted numbers with the full range finds a missing level and a doubled one
        // in the same step.
        Assert.Equal(Enumerable.Range(0, ScrLevelData.LevelCount), levels.Select(l => l.level.LevelNo).OrderBy(n => n));
        foreach (var (asset, level) in levels)
            Assert.True(asset == ScrLevelData.AssetIndexFor(level.LevelNo), "level " + level.LevelNo + " is in asset " + asset);
        Assert.All(Assets.Value, a => Assert.Equal(ScrLevelData.LevelsPerAsset, a._LevelManager.Count));
    }

    [Fact]
    public void EveryLevelNamesKnownBlocksAndEndsOnItsCitysFinish()
    {
        foreach (var (_, level) in AllLevels())
        {
            string where = "level " + level.LevelNo;
            int city = level.LoadCityID;
            Assert.InRange(city, 0, Cities.Count - 1);
            // A set for the level's own city takes the place of the level's block list, start and
            // end; without one the level's own fields count. DifficultyGrowsOverTheLevels picks
            // its lists in a similar way.
            var set = level.BlockLevelWithCity.FirstOrDefault(s => s.CityID == city);
            var blocks = set is not null ? set.blocks : level.LevelBlocks;
            string start = set is not null ? set.StartBlock : level.StartBlock;
            string end = set is not null ? set.EndBlock : level.EndBlock;

            Assert.True(blocks.Count >= level.NumberOfBlocksToSpawn, where + ": fewer blocks than it lays at the start");
            Assert.True(level.NumberOfBlocksToSpawn > 0, where);
            Assert.Equal(BlockCatalogue.StartBlock(city), start);
            Assert.Equal(BlockCatalogue.FinishBlock(city), end);
            // The level's own start and end names are checked even when a city set replaces them,
            // so the unused fallback can't hold an unknown name.
            foreach (var name in blocks.Append(level.StartBlock).Append(level.EndBlock))
                Assert.True(BlockCatalogue.Contains(name), where + ": unknown block \"" + name + "\"");
            foreach (var name in blocks)
                Assert.StartsWith(BlockCatalogue.Prefix(city), name);
            // Only neighbours must differ: A, B, A passes and A, A fails.
            for (int i = 1; i < blocks.Count; i++)
                Assert.True(blocks[i] != blocks[i - 1], where + ": " + blocks[i] + " twice in a row");
            // The ride is stored both in the level and in its city set, so the two copies have to
            // agree.
            Assert.True(set is null || set.HoverBord == level.HoverBord, where + ": the city set starts on another ride");
        }
    }

    [Fact]
    public void LevelValuesStayInTheirRanges()
    {
        foreach (var (_, level) in AllLevels())
        {
            string where = "level " + level.LevelNo;
            Assert.InRange(level.Speed, LevelRules.FirstSpeed, LevelRules.LastSpeed);
            // 70 is the value of the last level, as the row for level 299 below shows.
            Assert.InRange(level.ObsticlsSpawnPercentage, 0, 70);
            Assert.InRange(level.BackgroundSkyeIndex, 0, LevelRules.SkyCount - 1);
            Assert.True(Enum.IsDefined(level.HoverBord), where);
            // Has to come before AssertRows, which reads the first row without a check.
            Assert.NotEmpty(level.ItemManager);
            AssertRows(level.ItemManager, where);
            Assert.Equal(MusicNames.ForCity(level.LoadCityID), level.BackgroundSound.Clip);
        }
    }

    /// <summary>
    /// The rows agree with straight lines from level 0 to 299. For level 20 the speed is 5 + 4 * 20
    /// / 299 = 5.27 and the obstacles are 70 * 20 / 299 = 4.68, rounded to 5. The city changes
    /// every ten levels and wraps after three: 89 / 10 = 8 and 8 % 3 = 2. The rows with a ride are
    /// those whose level number ends in 9.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 0, 0, enumHoverBord.none)]
    [InlineData(9, 5.12f, 2, 0, enumHoverBord.HoverBord1)]
    [InlineData(10, 5.13f, 2, 1, enumHoverBord.none)]
    [InlineData(19, 5.25f, 4, 1, enumHoverBord.Pig)]
    [InlineData(20, 5.27f, 5, 2, enumHoverBord.none)]
    [InlineData(89, 6.19f, 21, 2, enumHoverBord.HoverBord5)]
    [InlineData(99, 6.32f, 23, 0, enumHoverBord.HoverBord1)]
    [InlineData(299, 9f, 70, 2, enumHoverBord.HoverBord2)]
    public void LevelsFollowTheRuleTable(int levelNo, float speed, int obstacles, int city, enumHoverBord ride)
    {
        var level = AllLevels().Single(l => l.level.LevelNo == levelNo).level;
        // Three decimals make the rounding part of the check: level 10 works out at 5.1338, which
        // would fail against 5.13, so the table has to hold speeds rounded to two decimals.
        Assert.Equal(speed, level.Speed, 3);
        Assert.Equal(obstacles, level.ObsticlsSpawnPercentage);
        Assert.Equal(city, level.LoadCityID);
        Assert.Equal(city, level.BackgroundSkyeIndex);
        Assert.Equal(ride, level.HoverBord);
    }

    [Fact]
    public void DifficultyGrowsOverTheLevels()
    {
        // Sorted by number, so that the index i in the messages below is also the level number.
        var levels = AllLevels().Select(l => l.level).OrderBy(l => l.LevelNo).ToList();
        int Count(LevelRecordData l) => (l.BlockLevelWithCity.FirstOrDefault()?.blocks ?? l.LevelBlocks).Count;
        Assert.Equal(LevelRules.FirstBlockCount, Count(levels[0]));
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].Speed >= levels[i - 1].Speed, "speed drops at level " + i);
            // Equal neighbours are allowed because the values are rounded: levels 9 and 10 both
            // have 2.
            Assert.True(levels[i].ObsticlsSpawnPercentage >= levels[i - 1].ObsticlsSpawnPercentage, "obstacles drop at level " + i);
            Assert.True(Count(levels[i]) >= Count(levels[i - 1]), "block count drops at level " + i);
        }
        // the first levels lay only gentle street blocks
        var gentle = BlockCatalogue.Endless.Where(b => b.Kind == BlockKind.Street && b.Difficulty == 1).Select(b => b.Name).ToHashSet();
        // Levels 0 to 19 may use only street blocks of difficulty 1, whichever of the two lists
        // they lay from.
        Assert.All(levels.Take(20).SelectMany(l => l.BlockLevelWithCity.FirstOrDefault()?.blocks ?? l.LevelBlocks), n => Assert.Contains(n, gentle));
    }

    [Fact]
    public void EndlessListsAreFilledAndStartInEveryCity()
    {
        var endless = Endless.Value;
        // The three lists must have entries before the checks below take their first element.
        Assert.NotEmpty(endless._InfinitySettings);
        Assert.NotEmpty(endless._InfinityItemsSettings);
        Assert.NotEmpty(endless._InfinityObsSpawnPercentage);

        var first = endless._InfinitySettings[0];
        Assert.Equal(BlockCatalogue.StartBlock(Cities.Normal), first.StartBlock);
        // City 0 uses the step's own start block, the others need a city set in the first step;
        // First throws if a city has none.
        for (int city = 1; city < Cities.Count; city++)
            Assert.Equal(BlockCatalogue.StartBlock(city), first.BlockLevelWithCity.First(s => s.CityID == city).StartBlock);

        float lastDistance = 0;
        foreach (var step in endless._InfinitySettings)
        {
            // In the endless list LevelNo is a distance, not a level number. It has to rise
            // strictly from above 0, since the step in force is found by the first LevelNo that
            // reaches the metres run.
            Assert.True(step.LevelNo > lastDistance, "endless steps must lie ever further");
            lastDistance = step.LevelNo;
            Assert.InRange(step.Speed, 1f, 20f);
            Assert.InRange(step.ObsticlsSpawnPercentage, 0, 100);
        }
        foreach (var step in endless._InfinityItemsSettings)
        {
            Assert.True(step.Score > 0);
            AssertRows(step.Items, "endless item step");
        }
        // The first step begins at score 0, so a run has an obstacle setting from its start.
        Assert.Equal(0f, endless._InfinityObsSpawnPercentage[0].Score);
        // This percentage runs only from 0 to 10, unlike the 0 to 100 of the distance steps above.
        Assert.All(endless._InfinityObsSpawnPercentage, s => Assert.InRange(s.percentage, 0, 10));
    }

    [Fact]
    public void EveryCitysCatalogueCanFeedTheEndlessChain()
    {
        for (int city = 0; city < Cities.Count; city++)
        {
            // Seven is the smallest count that works: 7 - 5 leaves two blocks for the start-up
            // draws, so there is one that differs from the last pick.
            var blocks = BlockCatalogue.OfCity(city).ToList();
            // the start-up draws below count - 5, and every draw must be able to differ from the last pick
            Assert.True(blocks.Count >= 7, "city " + city);
            // Everything but the last five entries must be a plain street. The one metro start and
            // the one switch block therefore sit among those last five, out of reach of the
            // start-up draws, and a new street has to be added before them.
            Assert.All(blocks.Take(blocks.Count - 5), b => Assert.Equal(BlockKind.Street, b.Kind));
            Assert.Single(blocks, b => b.Kind == BlockKind.MetroStart);
            Assert.Single(blocks, b => b.Kind == BlockKind.Switch);
        }
        var names = BlockCatalogue.AllNames.ToList();
        // Templates and pooled copies are looked up by name, so a doubled name would make two
        // blocks indistinguishable.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.NotEmpty(BlockCatalogue.SubwayTunnels);
    }

    [Fact]
    public void LoaderTurnsTheTablesIntoRecordsWithResolvedTemplates()
    {
        StartHost();
        // Plain objects that carry only a name are enough here. ToDictionary throws if a block and
        // an item share a name.
        var templates = BlockCatalogue.AllNames.Concat(ItemTemplates.AllNames).ToDictionary(n => n, n => new GameObject(n));
        GameObject? Resolve(string n) => templates.TryGetValue(n, out var g) ? g : null;

        var assets = LevelTables.LoadLevelAssets(Resolve);
        Assert.Equal(ScrLevelData.AssetCount, assets.Count);
        // Level 57 lies in the second asset, because 57 / 50 = 1, and in city 2, because 57 / 10 =
        // 5 and 5 % 3 = 2; hence the Italian finish block below.
        var level57 = assets[ScrLevelData.AssetIndexFor(57)].Find(57)!;
        Assert.Equal(2, level57.LoadCityID);
        var set = Assert.Single(level57.BlockLevelWithCity);
        Assert.Equal(LevelRules.BlockCountOf(57), set.blocks.Count);
        Assert.Same(templates["I_Finish"], set.EndBlock);
        // The row's kind must match the kind that belongs to the resolved template's name, so a
        // row can't show one item and act as another.
        Assert.All(level57.ItemManager, row => Assert.True(row.Item && ItemTemplates.KindOf(row.Item!.name) == row.ItemType));

        var endless = LevelTables.LoadEndless(Resolve);
        Assert.Same(templates["N_Start"], endless._InfinitySettings[0].StartBlock);
        Assert.Equal(Endless.Value._InfinityItemsSettings.Count, endless._InfinityItemsSettings.Count);

        var catalogue = BlockCatalogue.ToBlockProperties(Resolve);
        Assert.Equal(BlockCatalogue.Endless.Count, catalogue.Count);
        // Looks each entry up by name again, so a mix-up of block and city during the conversion
        // is found; Single also throws on a doubled name.
        Assert.All(catalogue, e => Assert.Equal(e.CityID, BlockCatalogue.Endless.Single(b => b.Name == e.Block!.name).CityID));
        Assert.DoesNotContain(LogLines, l => l.Contains("no template"));
    }

    [Fact]
    public void MissingTemplatesAreLeftOutWithOneLogLineEach()
    {
        StartHost();
        var record = LevelTables.ToRecord(new LevelRecordData
        {
            LevelNo = 3,
            StartBlock = "N_Start",
            LevelBlocks = ["N_Block01", "Nowhere", "N_Block02", "Nowhere"],
        }, n => n == "Nowhere" ? null : new GameObject(n));
        // The unknown name stands in the list twice. Both places are dropped, the others close up
        // in their order, and the name is logged once only.
        Assert.Equal(["N_Block01", "N_Block02"], record.LevelBlocks.Select(b => b.name));
        Assert.Single(LogLines, l => l.Contains("\"Nowhere\""));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void UnreadableTablesGiveEmptyDataAndALogLine(string json)
    {
        // The three texts fail in different ways: broken syntax, a valid null, and an array where
        // an object is needed. The file name passed in is what the log line has to mention.
        var data = LevelTables.Parse<LevelAssetData>(json, "levels-9.json");
        Assert.Null(data);
        Assert.Contains(LogLines, l => l.Contains("levels-9.json"));
    }

    /// <summary>
    /// Checks one item table, which must not be empty. The coin row comes first, each row's kind
    /// matches its item's name, and -1 is the lowest value for the three limits, the same as their
    /// default in a new clsItemsManagement.
    /// </summary>
    static void AssertRows(List<ItemRowData> rows, string where)
    {
        Assert.Equal(enumItemType.Coin, rows[0].ItemType);
        foreach (var row in rows)
        {
            Assert.True(Enum.IsDefined(row.ItemType), where);
            Assert.Equal(row.ItemType, ItemTemplates.KindOf(row.Item));
            Assert.False(ItemTemplates.Specials.Contains(row.ItemType), where + ": " + row.ItemType + " is placed by the specials, not by a table");
            Assert.InRange(row.SpawnPercentage, 0, 100);
            Assert.True(row.Max >= -1 && row.MinDistance >= -1 && row.StartAt >= -1, where);
        }
    }

    static string Normalize(string text) => text.Replace("\r\n", "\n");

    /// <summary>
    /// Climbs from the test's output folder to the folder that holds CityCat.slnx. It is needed
    /// only when the tables are written, so a plain test run also works away from the source tree.
    /// </summary>
    static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CityCat.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the source tree was not found above the test's folder");
    }
}
