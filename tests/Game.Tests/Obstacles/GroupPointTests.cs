/*
 * Checks when an obstacle point places an object, where that object comes from and which events of
 * a run clear it away. StartWorld comes first, because points reach the manager, the cat and the
 * free list through static Instance fields. Point or PointWithChildren then builds a point below a
 * switched-off block and switches the block on, which starts the spawn routine; Step or Advance
 * lets its wait pass before results are read. The draws come from one ScriptedRandom per test, set
 * before the routine reaches them. The static events on MyCharacter show whether points are
 * listening.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Obstacles;

/// <summary>Draws by their range: the density roll (0..99), the distance draw (0..9), else the lowest value (the
/// first template); every float (the waits) is <see cref="Value"/>.</summary>
sealed class ScriptedRandom : IRandomSource
{
    /// <summary>
    /// Both start at 0, the luckiest draw: even at level percentage 0 a roll of 0 spawns. Tests
    /// that want an empty point must raise Roll.
    /// </summary>
    public int Roll, Distance;
    /// <summary>
    /// At 0 the waits are at their shortest, so a few Steps are enough; 1 gives the longest wait.
    /// </summary>
    public float Value;
    public float NextValue() => Value;
    /// <summary>
    /// Draws are told apart by their upper bound alone, so a point with exactly 10 or 100 templates
    /// would get Distance or Roll as its template index.
    /// </summary>
    public int NextInt(int min, int max) => max == 100 ? Roll : max == 10 ? Distance : min;
}

public class GroupPointTests : GameTest
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so scripted draws do
    /// not leak from one test into the next.
    /// </summary>
    readonly ScriptedRandom _random = new();
    /// <summary>
    /// This field and the next two are filled by StartWorld and are null until it has run.
    /// </summary>
    LevelManager _manager = null!;
    MyCharacter _cat = null!;
    OBjectPooling _pooling = null!;

    /// <summary>A run without its set-up: a manager, a cat and a free list on inactive objects, so that only the
    /// fields the points read are in play.</summary>
    void StartWorld(bool endless = false, int percentage = 0, float factor = 1f, int level = 0)
    {
        StartHost();
        Random.source = _random;
        var holder = new GameObject("Run");
        // Switched off before any component is added, so the manager, the cat and the pool never
        // start up by themselves; their fields and transforms can still be read.
        holder.SetActive(false);
        _manager = holder.AddComponent<LevelManager>();
        _manager._InfinityMode = endless;
        _manager.CurrentLevelNo = level;
        _manager.CurrentLevel = new clsLevelManager { ObsticlsSpawnPercentage = percentage };
        _manager.obstaclesFactor = factor;
        // Endless runs need this flag on to spawn. A level run begins with it off, so that a test
        // can see the point switch it on.
        _manager.isLoadCar = endless;
        LevelManager.Instance = _manager;
        var cat = new GameObject("Cat");
        cat.transform.SetParent(holder.transform, false);
        _cat = cat.AddComponent<MyCharacter>();
        MyCharacter.Instance = _cat;
        _pooling = holder.AddComponent<OBjectPooling>();
        OBjectPooling.Instance = _pooling;
    }

    /// <summary>
    /// Makes a switched-off object that serves as a template or as a free object in the pool. The
    /// name matters for reuse, the tag for the distance filter and for whether a reused object
    /// keeps its rotation.
    /// </summary>
    static GameObject Template(string name, string tag = "Obstacles", float yaw = 0f)
    {
        var t = new GameObject(name) { tag = tag };
        t.transform.rotation = Quat.Euler(0, yaw, 0);
        t.SetActive(false);
        return t;
    }

    /// <summary>A point in a block that is switched on at once, at <paramref name="at"/>.</summary>
    static GroupPoint Point(Vector3 at, Action<GroupPoint>? setUp = null, params GameObject[] templates)
    {
        // The block stays off until templates and settings are in place, because switching it on
        // starts the point, which would otherwise see an empty list and default flags.
        var block = new GameObject("Block");
        block.SetActive(false);
        var go = new GameObject("ObstaclePoint");
        go.transform.SetParent(block.transform, false);
        go.transform.position = at;
        var point = go.AddComponent<GroupPoint>();
        point.Obsticals.AddRange(templates);
        setUp?.Invoke(point);
        block.SetActive(true);
        return point;
    }

    /// <summary>
    /// True only if all four events have a handler, so false may mean that just one is missing.
    /// Tests that expect a complete removal therefore check the four events one by one.
    /// </summary>
    static bool HandlersAttached => MyCharacter.onDeleteCloseObjects != null && MyCharacter.onFlyStop != null
        && MyCharacter.onKartFinish != null && MyCharacter.onFlyStarted != null;

    /// <summary>
    /// The limit is the percentage plus 30, times the factor, and a roll equal to it still spawns:
    /// (0 + 30) x 0.5 gives 15, so 15 spawns and 16 does not, while (20 + 30) x 2 gives 100 and
    /// lets every roll through.
    /// </summary>
    public static TheoryData<int, float, int, bool, bool, bool> LevelCases => new()
    {
        // level percentage, factor, roll, spawn all times, spawn always, spawns
        { 70, 1f, 99, false, false, true },
        { 70, 1f, 0, false, false, true },
        { 0, 1f, 30, false, false, true },
        { 0, 1f, 31, false, false, false },
        { 0, 1f, 31, false, true, true },
        { 0, 1f, 99, true, true, true },
        { 40, 1f, 0, true, false, false },
        { 70, 1f, 99, true, false, true },
        { 0, 0.5f, 15, false, false, true },
        { 0, 0.5f, 16, false, false, false },
        { 20, 2f, 99, false, false, true },
    };

    /// <summary>
    /// The flags change the outcome of the roll. SpawnObjectAllways places an object even when the
    /// roll fails. With isSpawnAllTimes alone the roll does not decide: at 40 percent even a 0
    /// places nothing, at 70 percent a 99 does.
    /// </summary>
    [Theory, MemberData(nameof(LevelCases))]
    public void LevelRunsSpawnWhenTheRollIsWithinThePercentagePlusThirty(int percentage, float factor, int roll, bool allTimes, bool always, bool spawns)
    {
        StartWorld(percentage: percentage, factor: factor);
        _random.Roll = roll;
        _random.Distance = 9;       // a level run has no distance filter
        var point = Point(new Vector3(1, 0, 20), p => { p.isSpawnAllTimes = allTimes; p.SpawnObjectAllways = always; }, Template("Barrier"));
        Step(2);
        Assert.Equal(spawns ? 1 : 0, point.transform.childCount);
        // StartWorld left this off for a level run, so the point has switched it on, also in the
        // cases that spawn nothing.
        Assert.True(_manager.isLoadCar);
        // A failed roll still leaves the point listening, unlike a point below its level or one
        // thinned out by distance.
        Assert.True(HandlersAttached);
        if (spawns)
        {
            var placed = point.transform.GetChild(0);
            Assert.Equal("Barrier", placed.name);
            Assert.True(placed.gameObject.activeSelf);
            Assert.Equal(point.transform.position, placed.position);
        }
    }

    /// <summary>
    /// A draw up to and including the percentage of the current step spawns: 100 metres uses 2, so
    /// 2 spawns and 3 does not; 600 metres uses 4. Cars and points with isSpawnAllTimes skip this
    /// filter, but SpawnObjectAllways does not get past it.
    /// </summary>
    public static TheoryData<float, int, string, bool, bool, bool> EndlessCases => new()
    {
        // metres run, distance draw, template tag, spawn all times, spawn always, spawns
        { 100f, 2, "Obstacles", false, false, true },
        { 100f, 3, "Obstacles", false, false, false },
        { 600f, 4, "Obstacles", false, false, true },
        { 600f, 5, "Obstacles", false, false, false },
        { 5000f, 9, "Obstacles", false, false, true },
        { 100f, 9, "Car", false, false, true },
        { 100f, 9, "Obstacles", true, false, true },
        { 100f, 9, "Obstacles", false, true, false },
        { 10f, 0, "Obstacles", false, false, true },
        { 10f, 1, "Obstacles", false, false, false },
    };

    [Theory, MemberData(nameof(EndlessCases))]
    public void EndlessRunsThinObstaclesOutByTheDensityStepOfTheDistance(float metres, int d, string tag, bool allTimes, bool always, bool spawns)
    {
        // threshold 100: every roll passes the level test, so only the distance filter decides
        StartWorld(endless: true, percentage: 70);
        // Two steps share the score 50. At 100 metres the later one counts, since a draw of 2
        // spawns there and the percentage 0 of the first would refuse it.
        _manager._InfinityObsSpawnPercentage =
        [
            new clsObsticalSpawnPercentage { Score = 50, percentage = 0 },
            new clsObsticalSpawnPercentage { Score = 50, percentage = 2 },
            new clsObsticalSpawnPercentage { Score = 500, percentage = 4 },
            new clsObsticalSpawnPercentage { Score = 1500, percentage = 10 },
        ];
        // below every step (10 m) the first one, percentage 0, is used
        MyCharacter.MetersRun = metres;
        _random.Roll = 99;
        _random.Distance = d;
        var point = Point(Vector3.Zero, p => { p.isSpawnAllTimes = allTimes; p.SpawnObjectAllways = always; }, Template("Thing", tag));
        Step(2);
        Assert.Equal(spawns ? 1 : 0, point.transform.childCount);
        // a point thinned out by distance attaches nothing
        Assert.Equal(spawns, HandlersAttached);
    }

    [Fact]
    public void EndlessPointsSpawnNothingWhileCarsAreNotAllowed()
    {
        StartWorld(endless: true, percentage: 70);
        // With percentage 10 and the default draw of 0 the distance filter lets the point through,
        // so only the flag below can stop it. It stops plain obstacles too, not just cars.
        _manager._InfinityObsSpawnPercentage = [new clsObsticalSpawnPercentage { Score = 0, percentage = 10 }];
        _manager.isLoadCar = false;
        var point = Point(Vector3.Zero, null, Template("Barrier"));
        Step(2);
        Assert.Equal(0, point.transform.childCount);
        Assert.True(HandlersAttached);
    }

    [Fact]
    public void APointBelowItsLevelDoesNothing()
    {
        // At 70 percent every roll would spawn, so an empty point can only come from its level, 5,
        // being above the run's 3.
        StartWorld(percentage: 70, level: 3);
        var point = Point(Vector3.Zero, p => p.activateAtLevel = 5, Template("Barrier"));
        Step(5);
        Assert.Equal(0, point.transform.childCount);
        Assert.False(HandlersAttached);
    }

    [Fact]
    public void MissingTemplatesAreDroppedAndAPointWithoutAnyStaysIdle()
    {
        StartWorld(percentage: 70);
        var gone = Template("Gone");
        // Destroying the template leaves a dead reference in the list, which the point has to
        // remove before it draws.
        Object.DestroyImmediate(gone);
        var point = Point(Vector3.Zero, null, gone);
        Step(3);
        Assert.Empty(point.Obsticals);
        Assert.False(HandlersAttached);
    }

    /// <summary>
    /// The template is turned by 90 degrees and the free object by 30. A reused car stays at 30; an
    /// obstacle takes the template's 90.
    /// </summary>
    [Theory]
    [InlineData("Car", 30f, 30f)]
    [InlineData("Obstacles", 30f, 90f)]
    public void AFreeObjectOfTheSameNameIsReusedAndOnlyACarKeepsItsRotation(string tag, float usedYaw, float expectedYaw)
    {
        StartWorld(percentage: 70);
        var template = Template("ParkedThing", tag, yaw: 90f);
        var gone = Template("ParkedThing", tag);
        Object.DestroyImmediate(gone);
        var other = Template("SomethingElse", tag);
        var free = Template("ParkedThing", tag, yaw: usedYaw);
        // The dead entry comes first and the one with another name second, so the search has to
        // get past both to reach the match.
        _pooling.CarsPools.AddRange([gone, other, free]);

        var point = Point(new Vector3(3, 0, 40), null, template);
        Step(2);
        Assert.Equal(1, point.transform.childCount);
        var placed = point.transform.GetChild(0).gameObject;
        Assert.Same(free, placed);
        Assert.True(placed.activeSelf);
        Assert.Equal(new Vector3(3, 0, 40), placed.transform.position);
        Assert.Equal(expectedYaw, Quat.ToEuler(placed.transform.rotation).Y, 2);
        // The reused object has left the list and the dead entry was dropped on the way; only the
        // one with the other name remains.
        Assert.Equal([other], _pooling.CarsPools);
    }

    [Fact]
    public void WithoutAFreeObjectANewCopyIsNamedLikeItsTemplate()
    {
        StartWorld(percentage: 70);
        var template = Template("TrafficBus", "Car", yaw: 180f);
        var point = Point(new Vector3(-1, 0, 10), null, template);
        Step(2);
        var placed = point.transform.GetChild(0);
        // The free list is searched by name, so a copy with a changed name could never be matched
        // to its template again.
        Assert.Equal("TrafficBus", placed.name);
        Assert.NotSame(template, placed.gameObject);
        Assert.Equal(180f, Quat.ToEuler(placed.rotation).Y, 2);
    }

    /// <summary>
    /// One leftover plus the new object makes two, and the older goes. Two leftovers plus the new
    /// one make three, and all of them stay.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public void ADoubledPointLosesItsOlderObjectButACrowdedOneKeepsAll(int leftOver, int expected)
    {
        StartWorld(percentage: 70);
        var block = new GameObject("Block");
        block.SetActive(false);
        var point = new GameObject("ObstaclePoint").AddComponent<GroupPoint>();
        point.transform.SetParent(block.transform, false);
        point.Obsticals.Add(Template("Barrier"));
        var older = new List<GameObject>();
        for (int i = 0; i < leftOver; i++)
        {
            var o = new GameObject("Old" + i);
            o.transform.SetParent(point.transform, false);
            older.Add(o);
        }
        block.SetActive(true);       // level runs keep what a point held
        Step(2);
        Assert.Equal(leftOver + 1, point.transform.childCount);
        // The check for doubled objects runs some time after the spawn, which is why both objects
        // are still there just before this wait.
        Advance(0.15f);
        Assert.Equal(expected, point.transform.childCount);
        if (leftOver == 1) Assert.True(older[0] == null);
    }

    [Fact]
    public void EndlessPointsRecycleTheirLeftoversWhenTheirBlockComesBack()
    {
        StartWorld(endless: true, percentage: 70);
        _manager._InfinityObsSpawnPercentage = [new clsObsticalSpawnPercentage { Score = 0, percentage = 10 }];
        // The limit is 100 and the distance draw is 0, so the point is certain to spawn and the
        // test turns only on where the object comes from.
        _random.Roll = 99;
        var block = new GameObject("Block");
        block.SetActive(false);
        var point = new GameObject("ObstaclePoint").AddComponent<GroupPoint>();
        point.transform.SetParent(block.transform, false);
        point.Obsticals.Add(Template("Barrier"));
        // No template has this name, so the object must still be in the free list at the end,
        // while the barrier is taken out again.
        var old = new GameObject("Old");
        old.transform.SetParent(point.transform, false);
        var barrier = new GameObject("Barrier"); // a leftover of the point's own template
        barrier.transform.SetParent(point.transform, false);
        block.SetActive(true);
        Step(2);
        // the leftovers go back to the shared free list, switched off and detached, and the point takes the one
        // named like its template again instead of making a copy
        var pool = OBjectPooling.Instance.CarsPools;
        Assert.True(old != null && !old.activeSelf && old.transform.parent == null);
        Assert.Contains(old, pool);
        Assert.Equal(1, point.transform.childCount);
        Assert.Same(barrier, point.transform.GetChild(0).gameObject);
        Assert.True(barrier.activeSelf);
        Assert.DoesNotContain(barrier, pool);
    }

    /// <summary>
    /// Builds a listening point and gives it two children by hand, one on each side of the clearing
    /// distance, for the tests that raise events. Value must be set before the call if a test wants
    /// other waits.
    /// </summary>
    GroupPoint PointWithChildren(bool sky = false, bool keep = false)
    {
        _random.Roll = 99;   // percentage 0: nothing is placed, the handlers are attached
        var point = Point(Vector3.Zero, p => { p.isSpawnInSkye = sky; p.isDontDestroyeWhenFI = keep; }, Template("SkyThing"));
        Advance(0.45f);      // past the first wait and the check for doubled objects
        _cat.transform.position = new Vector3(0, 0, 100f);
        // Near lies 199.9 from the cat and Far exactly 200, so the pair pins the limit as
        // exclusive. They are added only now because the check for doubled objects would have
        // removed the older of two children.
        foreach (var (name, z) in new[] { ("Near", 100f + 199.9f), ("Far", 100f - 200f) })
        {
            var child = new GameObject(name);
            child.transform.SetParent(point.transform, false);
            child.transform.position = new Vector3(0, 0, z);
        }
        return point;
    }

    /// <summary>
    /// Returns a true null for a child that is missing or destroyed, and finds switched-off
    /// children as well.
    /// </summary>
    static GameObject? Child(GroupPoint point, string name)
    {
        var t = point.transform.Find(name);
        return t ? t!.gameObject : null;
    }

    public static TheoryData<string> ClearingEvents => new() { "flyStop", "kartFinish", "revive" };

    /// <summary>
    /// Raises the event as the cat would. The ! means that a point must already be listening; with
    /// no handler attached the call throws.
    /// </summary>
    static void Raise(string e)
    {
        switch (e)
        {
            case "flyStop": MyCharacter.onFlyStop!(); break;
            case "kartFinish": MyCharacter.onKartFinish!(); break;
            default: MyCharacter.onDeleteCloseObjects!(); break;
        }
    }

    [Theory, MemberData(nameof(ClearingEvents))]
    public void ClearingTakesOnlyWhatLiesWithinTwoHundredOfTheCat(string e)
    {
        StartWorld();
        var point = PointWithChildren();
        var near = Child(point, "Near")!;
        var far = Child(point, "Far")!;
        Raise(e);
        // Destroyed objects are gone only after the frame, so the results are read one step later.
        Step();
        Assert.True(far && far.activeSelf);
        if (e == "flyStop")
        {
            Assert.True(near != null);          // switched off, not destroyed
            Assert.False(near.activeSelf);
        }
        else
        {
            Assert.True(near == null);
        }
    }

    [Theory, MemberData(nameof(ClearingEvents))]
    public void APointThatIgnoresClearingKeepsEverything(string e)
    {
        StartWorld();
        var point = PointWithChildren(keep: true);
        Raise(e);
        // Half a second also covers the delayed clearing that sky points use, so a late removal
        // would show.
        Advance(0.5f);
        Assert.Equal(2, point.transform.childCount);
        Assert.All(new[] { "Near", "Far" }, n => Assert.True(Child(point, n)!.activeSelf));
    }

    [Fact]
    public void ReviveLeavesObjectsThatClearThemselves()
    {
        StartWorld();
        var point = PointWithChildren();
        var near = Child(point, "Near")!;
        var part = new GameObject("Part");
        part.transform.SetParent(near.transform, false);
        // The component sits on a child of Near and is disabled, yet it still protects Near: its
        // presence anywhere below the object is enough. Without it, the same event destroys Near.
        part.AddComponent<DeleteCloseItems>().enabled = false;
        MyCharacter.onDeleteCloseObjects!();
        Step();
        Assert.True(near != null);
    }

    [Fact]
    public void SkyPointsEmptyThemselvesWithinHalfASecondOfAFlightEnd()
    {
        StartWorld();
        // Also lengthens the first spawn wait to 0.3 s, which the 0.45 s in PointWithChildren
        // still covers.
        _random.Value = 1f;       // the longest wait, 0.4 s
        var point = PointWithChildren(sky: true);
        MyCharacter.onFlyStop!();
        Step();
        Assert.Equal(2, point.transform.childCount);
        Advance(0.45f);
        // Far goes as well, although it is 200 away: a sky point empties itself without looking at
        // the distance.
        Assert.Equal(0, point.transform.childCount);
    }

    /// <summary>
    /// A roll of 69 spawns and 70 does not. The limit is tighter than on the ground, where a level
    /// percentage of 70 lets every roll through.
    /// </summary>
    [Theory]
    [InlineData(69, 1)]
    [InlineData(70, 0)]
    public void ASkyPointHasOneChanceInAFlightAtTheCatsHeight(int roll, int expected)
    {
        StartWorld(percentage: 70);
        var point = Point(new Vector3(1, 0, 30), p => p.isSpawnInSkye = true, Template("Balloons"));
        Step(3);
        Assert.Equal(0, point.transform.childCount);   // nothing while the cat runs
        Assert.True(HandlersAttached);

        _cat.transform.position = new Vector3(0, 6f, 10f);
        // Set after the point has started, so this roll is used for the flight and not for the
        // start.
        _random.Roll = roll;
        MyCharacter.onFlyStarted!();
        Advance(0.35f);
        Assert.Equal(expected, point.transform.childCount);
        // The point itself moves to the cat's height and keeps its x and z, even when the roll
        // fails.
        Assert.Equal(new Vector3(1, 6f, 30), point.transform.position);
    }

    [Fact]
    public void ASkyPointSwitchedOnDuringAFlightTakesItsChanceAtOnce()
    {
        StartWorld();
        // The flight is already on and no event is raised, so the point has to read this flag when
        // it starts.
        _cat.isFlying = true;
        _cat.transform.position = new Vector3(0, 5f, 0);
        // Spawns although the level percentage is 0 here.
        _random.Roll = 10;
        var point = Point(new Vector3(-1, 0, 50), p => p.isSpawnInSkye = true, Template("Balloons"));
        Advance(0.4f);
        Assert.Equal(1, point.transform.childCount);
        Assert.Equal(5f, point.transform.GetChild(0).position.Y, 3);
    }

    [Fact]
    public void ABlockSwitchedOffBeforeItsPointsWaitedSpawnsAndAttachesNothing()
    {
        StartWorld(percentage: 70);
        _random.Value = 1f;     // 0.3 s
        var point = Point(Vector3.Zero, null, Template("Barrier"));
        // Three frames are shorter than the 0.3 s wait, so the block goes off while the routine is
        // still waiting. The half second afterwards would be enough for a surviving routine to
        // spawn.
        Step(3);
        point.transform.parent!.gameObject.SetActive(false);
        Advance(0.5f);
        Assert.Equal(0, point.transform.childCount);
        Assert.False(HandlersAttached);
    }

    [Fact]
    public void DisablingAPointRemovesItsHandlers()
    {
        StartWorld(percentage: 70);
        var point = Point(Vector3.Zero, null, Template("Barrier"));
        Step(2);
        Assert.True(HandlersAttached);
        point.gameObject.SetActive(false);
        // Each event is tested by itself, because a false HandlersAttached would already be
        // satisfied by one missing handler.
        Assert.False(MyCharacter.onDeleteCloseObjects != null || MyCharacter.onFlyStop != null
            || MyCharacter.onKartFinish != null || MyCharacter.onFlyStarted != null);
    }

    [Fact]
    public void OfSeveralListeningPointsOnlyThoseStillEnabledClearAndTheLastOneOffDetachesEverything()
    {
        StartWorld();
        var first = PointWithChildren();
        var second = PointWithChildren();
        first.gameObject.SetActive(false);
        Assert.True(HandlersAttached);          // the second point still listens
        // Gives the first point a wait longer than zero, so the event below arrives before it
        // listens again.
        _random.Value = 0.2f;
        first.gameObject.SetActive(true);       // on again: listens only once its spawn routine has waited
        Raise("kartFinish");
        Step();
        // The first point's Near survives because that point was not yet listening; the second
        // one's is destroyed, and its Far stays because of the distance.
        Assert.True(Child(first, "Near") != null);
        Assert.True(Child(second, "Near") == null);
        Assert.True(Child(second, "Far") != null);
        // Switched off while its spawn routine may still be waiting; no handler may be left behind
        // once the second point is off too.
        first.gameObject.SetActive(false);
        second.gameObject.SetActive(false);
        Assert.False(MyCharacter.onDeleteCloseObjects != null || MyCharacter.onFlyStop != null
            || MyCharacter.onKartFinish != null || MyCharacter.onFlyStarted != null);
    }

    [Fact]
    public void RetiringTakesEveryPlacedObjectAway()
    {
        StartWorld(percentage: 70);
        var point = Point(Vector3.Zero, null, Template("Barrier"));
        Step(2);
        Assert.Equal(1, point.transform.childCount);
        // Called directly instead of through an event, and with no regard to where the cat is; the
        // count is read one frame later, when the removal has taken effect.
        point.RemoveAllSubObject();
        Step();
        Assert.Equal(0, point.transform.childCount);
    }
}
