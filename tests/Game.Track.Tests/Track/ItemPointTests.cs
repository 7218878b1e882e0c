using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Track;

/// <summary>Whole-number draws come from <see cref="Ints"/> in order (the lowest value once it is empty);
/// every float (the points' waits) is 0.</summary>
sealed class QueuedRandom : IRandomSource
{
    public readonly Queue<int> Ints = new();
    public float NextValue() => 0f;
    public int NextInt(int min, int max) => Ints.Count > 0 ? Ints.Dequeue() : min;
}

/// <summary>
/// What an item spawn point places: the run's specials, the character items and the companion token, and one row
/// of the item table by its weighted draw and the run-wide count and distance rules. The world is a run manager,
/// a cat and a free list without the run's set-up, so only the fields the points read are in play.
/// </summary>
public class ItemPointTests : GameTest
{
    readonly QueuedRandom _random = new();
    LevelManager _manager = null!;
    MyCharacter _cat = null!;
    OBjectPooling _pooling = null!;

    public override void Dispose()
    {
        Random.source = null;
        base.Dispose();
    }

    void StartWorld(bool endless, float metres = 0f)
    {
        StartHost();
        Random.source = _random;
        var holder = new GameObject("Run");
        holder.SetActive(false);
        _manager = holder.AddComponent<LevelManager>();
        _manager._InfinityMode = endless;
        _manager.CurrentLevel = new clsLevelManager();
        _manager.CurrentItemsSettings = new clsItemsManagementHead();
        // the character item has a test of its own; elsewhere it is out of reach
        _manager.CharacterItemsSpawnDistance = 1e9f;
        _manager.multiplayerFistSpawnDistance = _manager.MultipLayer2edSpawnDistance = 1e9f;
        _manager.MultipLayer3edSpawnDistance = _manager.MultipLayer4edSpawnDistance = 1e9f;
        _manager.GiftBoxSpawnAt = _manager.GiftBoxSpawnAt2 = _manager.PotionSpawnAt = _manager.RobotSpawnAt = int.MaxValue;
        LevelManager.Instance = _manager;
        var cat = new GameObject("Cat");
        cat.transform.SetParent(holder.transform, false);
        _cat = cat.AddComponent<MyCharacter>();
        MyCharacter.Instance = _cat;
        _pooling = holder.AddComponent<OBjectPooling>();
        OBjectPooling.Instance = _pooling;
        MyCharacter.MetersRun = metres;
    }

    static GameObject Template(string name)
    {
        var t = new GameObject(name) { tag = Tags.Items };
        t.SetActive(false);
        return t;
    }

    static clsItemsManagement Row(enumItemType kind, int percentage, int startAt = -1, int max = -1, int minDistance = -1, string? name = null)
        => new() { ItemType = kind, Item = Template(name ?? kind.ToString()), SpawnPercentage = percentage, StartAt = startAt, Max = max, MinDistance = minDistance };

    /// <summary>A point in a block that is switched on at once; its routine has run after two frames.</summary>
    GroupItemPoint Point(Vector3 at = default)
    {
        var block = new GameObject("Block");
        block.SetActive(false);
        var go = new GameObject("ItemPoint");
        go.transform.SetParent(block.transform, false);
        go.transform.position = at;
        var point = go.AddComponent<GroupItemPoint>();
        block.SetActive(true);
        Step(2);
        return point;
    }

    static string? Placed(GroupItemPoint point) => point.transform.childCount == 0 ? null : point.transform.GetChild(0).name;

    void Draws(params int[] ints)
    {
        foreach (var i in ints) _random.Ints.Enqueue(i);
    }

    /// <summary>No special of a level run is due: their draws are not made.</summary>
    void NoLevelSpecials() => _manager.isGiftBoxSpawned = _manager.isPotionSpawned = _manager.isRobotSpawned = true;

    public static TheoryData<bool, int[], string?> WeightedDraws => new()
    {
        // endless run, draws (per try: which row position is tried, row 0 instead at 49 or less, the percentage draw), placed
        { false, [1, 50, 30], "Magnet" },      // row 1 itself, 30 at most its 30 %
        { false, [1, 49, 30], "Coin" },        // half the time row 0 stands in
        { false, [1, 50, 31, 1, 99, 25], "Shield" }, // 31 misses the magnet; the next try takes position 2 of those left
        { false, [0, 99, 95, 0, 99, 95, 0, 99, 95], null }, // three tries, none chosen: the point stays empty
        { true, [2, 50, 0], "Shield" },        // sorted by percentage, equal ones in their order: Coin, Magnet, Shield
        { true, [0, 50, 0], "Coin" },
    };

    [Theory, MemberData(nameof(WeightedDraws))]
    public void TheTableRowIsDrawnByWeightWithRowZeroStandingInHalfTheTime(bool endless, int[] draws, string? placed)
    {
        StartWorld(endless, 10f);
        if (endless)
            _manager.CurrentItemsSettings.Items.AddRange([Row(enumItemType.Magnet, 30), Row(enumItemType.Coin, 90), Row(enumItemType.Shield, 30)]);
        else
        {
            NoLevelSpecials();
            _manager.CurrentLevel.ItemManager.AddRange([Row(enumItemType.Coin, 90), Row(enumItemType.Magnet, 30), Row(enumItemType.Shield, 25)]);
        }
        Draws(draws);
        var point = Point(new Vector3(3, 0, 40));
        Assert.Equal(placed, Placed(point));
        if (placed != null)
        {
            var obj = point.transform.GetChild(0);
            Assert.True(obj.gameObject.activeSelf);
            Assert.Equal(point.transform.position, obj.position);
        }
        Assert.Empty(_random.Ints);
    }

    public static TheoryData<bool, int, float, bool> StartDistances => new()
    {
        // endless run, StartAt, metres run, placed
        { false, 0, 0f, false },
        { true, 0, 0f, true },
        { false, 100, 100f, false },
        { false, 100, 100.5f, true },
        { true, 100, 99.9f, false },
        { true, 100, 100f, true },
        { false, -1, 0f, true },
    };

    [Theory, MemberData(nameof(StartDistances))]
    public void ARowStartsAtItsDistanceInEndlessRunsAndPastItInLevels(bool endless, int startAt, float metres, bool placed)
    {
        StartWorld(endless, metres);
        NoLevelSpecials();
        var rows = endless ? _manager.CurrentItemsSettings.Items : _manager.CurrentLevel.ItemManager;
        rows.Add(Row(enumItemType.Coin, 100, startAt));
        Draws(0, 0, 0);
        Assert.Equal(placed ? "Coin" : null, Placed(Point()));
    }

    public static TheoryData<bool, int, int, int, int, float, bool> CountRules => new()
    {
        // endless run, Max, MinDistance, times placed so far (0: never), metres at the last placement, metres now, admitted
        { true, 2, -1, 0, 0, 5f, true },        // a first placement is always admitted
        { true, -1, 300, 1, 1000, 1300f, false },
        { true, -1, 300, 1, 1000, 1300.5f, true },
        { true, 0, -1, 1, 0, 10f, true },        // Max 0: every time after the first
        { true, 0, -1, 5, 0, 10f, true },
        { true, 2, -1, 1, 0, 10f, false },       // Max 2: once per run
        { false, 2, -1, 1, 0, 10f, false },
        { false, 0, 300, 1, 1000, 1200f, false }, // a level run needs every rule that is on
        { false, 0, 300, 1, 1000, 1400f, true },
        { true, 0, 300, 1, 1000, 1400f, false },  // an endless run never admits a row with both rules on
        { false, -1, -1, 3, 0, 5f, true },
    };

    [Theory, MemberData(nameof(CountRules))]
    public void TheRunWideCountAndDistanceRulesAdmitARowAsWritten(bool endless, int max, int minDistance, int times, int last, float metres, bool admitted)
    {
        StartWorld(endless, metres);
        NoLevelSpecials();
        if (times > 0) GroupItemPoint.SpawnedItems.Add(new clsSpawnedItems { ItemType = enumItemType.Life, SpawnTimes = times, LastSpawnPoint = last });
        var rows = endless ? _manager.CurrentItemsSettings.Items : _manager.CurrentLevel.ItemManager;
        rows.Add(Row(enumItemType.Life, 100, max: max, minDistance: minDistance));
        Draws(0, 0, 0);
        Assert.Equal(admitted ? "Life" : null, Placed(Point()));
        var entry = Assert.Single(GroupItemPoint.SpawnedItems);
        Assert.Equal(admitted ? times + 1 : times, entry.SpawnTimes);
        Assert.Equal(admitted ? (int)MathF.Floor(metres) : last, entry.LastSpawnPoint);
    }

    [Fact]
    public void EachItemTypeKeepsItsOwnCounterAndARowWithoutItsItemIsNeverCounted()
    {
        StartWorld(true, 50f);
        var life = Row(enumItemType.Life, 100, max: 2);
        _manager.CurrentItemsSettings.Items.Add(life);
        Draws(0, 0, 0);
        Assert.Equal("Life", Placed(Point()));
        Draws(0, 0, 0);
        Assert.Null(Placed(Point()));          // Max 2 after the first placement: not again

        _manager.CurrentItemsSettings.Items.Clear();
        _manager.CurrentItemsSettings.Items.Add(new clsItemsManagement { ItemType = enumItemType.Bomb, Item = null, SpawnPercentage = 100 });
        Draws(0, 0, 0);
        Assert.Null(Placed(Point()));
        Assert.DoesNotContain(GroupItemPoint.SpawnedItems, e => e.ItemType == enumItemType.Bomb);
    }

    public static TheoryData<float, int, bool, int, int, string?> EndlessGifts => new()
    {
        // metres, GiftBoxSpawnAt, first gift box placed, gift boxes taken, GiftBoxSpawnAt2, placed
        { 900f, 899, false, 0, 5000, "GiftBoxItem" },
        { 899.5f, 899, false, 0, 5000, null },
        { 10001f, 900, true, 0, 5000, "GiftBoxItem" },
        { 10000.9f, 900, true, 0, 5000, null },   // 10000 m is not yet far enough for the second
        { 12000f, 900, true, 1, 5000, null },     // a gift already taken: no second one
        { 12000f, 900, true, 0, 12500, null },
    };

    [Theory, MemberData(nameof(EndlessGifts))]
    public void AnEndlessRunPlacesItsGiftBoxesAtTheirDistances(float metres, int at, bool placedBefore, int taken, int at2, string? placed)
    {
        StartWorld(true, metres);
        _manager.GiftBox = Template("GiftBoxItem");
        _manager.GiftBoxSpawnAt = at;
        _manager.GiftBoxSpawnAt2 = at2;
        _manager.isGiftBoxSpawned = placedBefore;
        _cat.GiftCount = taken;
        Assert.Equal(placed, Placed(Point()));
        bool second = placedBefore && placed != null;
        Assert.Equal(placedBefore || placed != null, _manager.isGiftBoxSpawned);
        Assert.Equal(second, _manager.isGiftBoxSpawned2);
        // each comes once: the next point due places no gift box
        Assert.Null(Placed(Point()));
    }

    [Theory]
    [InlineData(true, true, "PotionItem")]
    [InlineData(false, true, "RobotItem")]      // no potion template: the robot comes first
    [InlineData(true, false, "PotionItem")]
    public void TheEndlessSpecialsComeOnceEachPastTheirDistancesInTheirOrder(bool potionTemplate, bool robotDue, string first)
    {
        StartWorld(true, 1000f);
        _manager.isGiftBoxSpawned = true;
        if (potionTemplate) _manager.Potion = Template("PotionItem");
        _manager.Robot = Template("RobotItem");
        _manager.PotionSpawnAt = 999;
        _manager.RobotSpawnAt = robotDue ? 500 : 1000;
        Assert.Equal(first, Placed(Point()));
        string? second = first == "PotionItem" && robotDue ? "RobotItem" : null;
        Assert.Equal(second, Placed(Point()));
        Assert.Null(Placed(Point()));
    }

    public static TheoryData<int[], int, int, string?, int> CharacterItems => new()
    {
        // character items taken (stored "CSItemIndex-1".."-5"), stored "CScount", coin toss, placed, CSIIndex
        { [1, 1, 1, 1, 0], 4, 4, "Token5", 5 },
        { [0, 0, 0, 0, 0], 0, 0, "Token1", 1 },
        { [1, 0, 1, 0, 0], 2, 2, "Token2", 2 },
        { [1, 1, 1, 1, 1], 4, 0, null, 0 },              // all taken, though the count says otherwise: nothing at all
        { [1, 1, 1, 1, 1], 5, 0, "GiftBoxItem", 0 },     // the count says all are taken: the point goes on
        { [0, 0, 0, 0, 0], 0, 5, "GiftBoxItem", 0 },     // the toss is lost: the point goes on
    };

    [Theory, MemberData(nameof(CharacterItems))]
    public void TheFirstCharacterItemNotYetTakenMayComeOncePerRunPastItsDistance(int[] taken, int count, int toss, string? placed, int index)
    {
        StartWorld(true, 1500f);
        _manager.CharacterItemsSpawnDistance = 1400f;
        for (int k = 1; k <= 5; k++)
        {
            _manager.CharacterItems.Add(Template("Token" + k));
            Prefs.SetInt(PrefKeys.CharacterItemKey(k), taken[k - 1]);
        }
        Prefs.SetInt(PrefKeys.CScount, count);
        _manager.GiftBox = Template("GiftBoxItem");
        _manager.GiftBoxSpawnAt = 1000;
        Draws(toss);
        Assert.Equal(placed, Placed(Point()));
        Assert.True(_manager.isCharacterItemsSpawned);
        Assert.Equal(index, _manager.CSIIndex);
        // no later point tries again in this run, whatever its toss
        Draws(0);
        var next = Point();
        Assert.False(Placed(next)?.StartsWith("Token", StringComparison.Ordinal) ?? false);
    }

    [Fact]
    public void TheCompanionTokenComesAtEachOfItsFourDistances()
    {
        StartWorld(true, 5001f);
        _manager.Multiplayer = Template("CompanionItem");
        _manager.multiplayerFistSpawnDistance = 5000f;
        _manager.MultipLayer2edSpawnDistance = 10000f;
        Assert.Equal("CompanionItem", Placed(Point()));
        Assert.True(_manager.isFirstMultiSpawn);
        Assert.Null(Placed(Point()));
        MyCharacter.MetersRun = 10000.5f;
        Assert.Equal("CompanionItem", Placed(Point()));
        Assert.True(_manager.is2edMultiSpawn);
        Assert.False(_manager.is3edMultiSpawn);
    }

    public static TheoryData<int[], string?> LevelSpecials => new()
    {
        // the draws of the gift box, potion and robot, then the table's, placed
        { [9], "GiftBoxItem" },
        { [10, 4], "PotionItem" },
        { [10, 5, 9], "RobotItem" },
        { [10, 5, 10, 0, 0, 0], "Coin" },
    };

    [Theory, MemberData(nameof(LevelSpecials))]
    public void ALevelPointTriesTheGiftBoxThePotionAndTheRobotFirstAndOnlyOnce(int[] draws, string? placed)
    {
        StartWorld(false, 30f);
        _manager.GiftBox = Template("GiftBoxItem");
        _manager.Potion = Template("PotionItem");
        _manager.Robot = Template("RobotItem");
        _manager.CurrentLevel.ItemManager.Add(Row(enumItemType.Coin, 100));
        Draws(draws);
        var point = Point();
        Assert.Equal(placed, Placed(point));
        Assert.Empty(_random.Ints);
        Assert.True(point.isLoaded);

        // a level point makes one attempt per run: switched on again it keeps what it has and places nothing more
        point.transform.parent!.gameObject.SetActive(false);
        point.transform.parent!.gameObject.SetActive(true);
        Draws(0, 0, 0, 0, 0, 0);
        Step(2);
        Assert.Equal(placed == null ? 0 : 1, point.transform.childCount);
    }

    [Fact]
    public void APointTakesAFreeObjectOfExactlyTheTemplatesNameElseACopyNamedLikeIt()
    {
        StartWorld(true, 10f);
        var row = Row(enumItemType.Coin, 100, name: "CoinRow");
        _manager.CurrentItemsSettings.Items.Add(row);
        var gone = new GameObject("CoinRow");
        var lookalike = new GameObject("CoinRow(Clone)");
        var free = new GameObject("CoinRow");
        free.SetActive(false);
        _pooling.CarsPools.AddRange([gone, lookalike, free]);
        Object.Destroy(gone);
        Step();

        Draws(0, 0, 0);
        var point = Point(new Vector3(-1, 0, 30));
        Assert.Same(free, point.transform.GetChild(0).gameObject);
        Assert.True(free.activeSelf);
        Assert.Equal(point.transform.position, free.transform.position);
        Assert.Equal([lookalike], _pooling.CarsPools);

        Draws(0, 0, 0);
        var other = Point();
        var copy = other.transform.GetChild(0).gameObject;
        Assert.Equal("CoinRow", copy.name);
        Assert.NotSame(row.Item, copy);
    }

    [Fact]
    public void AnEndlessPointClearsWhatItHoldsEachTimeItsBlockComesBack()
    {
        StartWorld(true, 10f);
        _manager.CurrentItemsSettings.Items.Add(Row(enumItemType.Coin, 100, name: "CoinRow"));
        Draws(0, 0, 0);
        var point = Point();
        var first = point.transform.GetChild(0).gameObject;
        var extra = new GameObject("Extra");
        extra.transform.SetParent(point.transform, false);

        point.RemoveAllSubObject();
        Step();
        Assert.Equal(0, point.transform.childCount);

        var block = point.transform.parent!.gameObject;
        Draws(0, 0, 0);
        block.SetActive(false);
        block.SetActive(true);
        Step(2);
        Assert.True(first == null);
        Assert.Equal(["CoinRow"], Enumerable.Range(0, point.transform.childCount).Select(i => point.transform.GetChild(i).name));
    }

    public static TheoryData<string, bool> Leftovers => new()
    {
        // what the point holds when its block retires, whether it goes back to the free list (else it is destroyed)
        { "untaken key", true },
        { "coin row, coins taken", true },
        { "taken key (hidden)", false },
        { "key with its collider off", false },
        { "thief", false },
        { "companion token", false },
    };

    [Theory, MemberData(nameof(Leftovers))]
    public void AWholePickUpGoesBackToTheFreeListAndTheNextPointTakesIt(string what, bool reused)
    {
        StartWorld(true, 10f);
        var kind = what switch { "thief" => enumItemType.Thif, "companion token" => enumItemType.MoreCharacter, _ => enumItemType.Life };
        string name = what.StartsWith("coin row", StringComparison.Ordinal) ? "CoinRow" : kind.ToString();
        var row = Row(kind, 100, name: name);
        var template = row.Item!;
        template.AddComponent<BoxCollider>().isTrigger = true;
        if (name == "CoinRow")
        {
            var coin = new GameObject("Coin") { tag = Tags.Items };
            coin.transform.SetParent(template.transform, false);
            coin.AddComponent<Items>().ItemsType = enumItemType.Coin;
            var set = template.AddComponent<CoinSetRotationDelay>();
            set.Coins.Add(coin);
        }
        else template.AddComponent<Items>().ItemsType = kind;
        _manager.CurrentItemsSettings.Items.Add(row);
        // the row's draw, and for a coin row the draw that shows its coins (not only its gold bar or bomb)
        int[] draws = name == "CoinRow" ? [0, 0, 0, 99] : [0, 0, 0];
        Draws(draws);
        var point = Point();
        var first = point.transform.GetChild(0).gameObject;
        switch (what)
        {
            case "coin row, coins taken": first.transform.GetChild(0).gameObject.SetActive(false); break;
            case "taken key (hidden)": first.SetActive(false); break;
            case "key with its collider off": first.GetComponent<BoxCollider>()!.enabled = false; break;
        }

        point.RemoveAllSubObject();
        Step();
        Assert.Equal(0, point.transform.childCount);
        Assert.Equal(reused, first != null);
        if (reused)
        {
            Assert.False(first!.activeSelf);
            Assert.True(first.transform.parent == null);
            Assert.Contains(first, _pooling.CarsPools);
        }

        // the next point that places the kind takes the same object from the free list, switched on
        Draws(draws);
        var next = Point(new Vector3(1, 0, 20));
        var placed = next.transform.GetChild(0).gameObject;
        Assert.Equal(name, placed.name);
        Assert.Equal(reused, ReferenceEquals(first, placed));
        Assert.True(placed.activeSelf);
        Assert.DoesNotContain(placed, _pooling.CarsPools);
        if (name == "CoinRow")
        {
            // the coins come back 0.1 s after the row is placed
            Advance(0.5f);
            Assert.True(placed.transform.GetChild(0).gameObject.activeSelf);
        }
    }

    [Fact]
    public void WithoutARunManagerAPointStaysIdle()
    {
        StartWorld(true, 10f);
        _manager.CurrentItemsSettings.Items.Add(Row(enumItemType.Coin, 100));
        LevelManager.Instance = null!;
        Draws(0, 0, 0);
        Assert.Null(Placed(Point()));
        Assert.Equal(3, _random.Ints.Count);
    }
}
