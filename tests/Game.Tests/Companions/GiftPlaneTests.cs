/*
 * Puts PlaneDraws in place of the game's random source and steps simulated time, so a test decides
 * which lane, item or show a flight gets. StartSchedule loads a run in which the plane's own
 * schedule switches it on, and NextFlight watches for that; StartFlights prepares a still run in
 * which the test switches the plane on itself. Draws are recognised by their range, so a test
 * answers the decision it cares about and the rest fall to their lowest value. A flight ends with
 * the plane inactive, and tests wait for that before they start another.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Companions;

/// <summary>Fixed draws for the plane: <see cref="Value"/> for every float, <see cref="Ints"/> where it answers, else the lowest value.</summary>
sealed class PlaneDraws : IRandomSource
{
    public float Value = 0.5f;
    /// <summary>
    /// Null means "no answer", and NextInt then gives the lower bound: an unanswered draw over (0,
    /// 10) yields 0.
    /// </summary>
    public Func<int, int, int?> Ints = (_, _) => null;
    public float NextValue() => Value;
    public int NextInt(int min, int max) => Ints(min, max) ?? min;
}

/// <summary>The gift plane: its schedule, its flight, its drops, the coin shower and the particle shows.</summary>
public class GiftPlaneTests : TeamTestBase
{
    /// <summary>
    /// Read while the test object is built, before a test changes the count; the device is shared
    /// static state, so Dispose has to put the number back.
    /// </summary>
    readonly int _cores = PlatformBridge.device.processorCount;

    public override void Dispose()
    {
        PlatformBridge.device.processorCount = _cores;
        base.Dispose();
    }

    /// <summary>A run of the given mode held still, with the time the cat started.</summary>
    float StartSchedule(bool endless, int level, PlaneDraws? draws)
    {
        StartHost(Harness.CreateGameBuildList());
        // Mode and level are stored before the scene loads, so the run starts with them.
        Prefs.SetInt(PrefKeys.IsInfinity, endless ? 1 : 0);
        Prefs.SetInt(PrefKeys.CurrentLevelNo, level);
        Host.LoadScene("Game");
        Random.source = draws;
        // Taken before the start is skipped, so the expected flight times include the wait for the
        // cat's release.
        float t0 = Time.time;
        var start = LoadMainScene.Instance;
        start.root.SetActive(false);
        start.playMode = null;
        start.LoadSkip();
        Until(() => MyCharacter.Instance && MyCharacter.Instance.StartMovingFromIntro, 5f, "the cat is released");
        // Marking the run as over is what holds the cat still; the plane's schedule goes on
        // regardless.
        Cat.isGameOver = true;
        return t0;
    }

    /// <summary>Runs until the plane shows (or <paramref name="seconds"/> pass) and gives the game time it showed, or null.</summary>
    float? NextFlight(float seconds)
    {
        var plane = Cat.Plane!;
        float end = Time.time + seconds;
        // A plane that is already up ends the search after one step, so wait for the previous
        // flight to end before calling this again.
        while (Time.time < end)
        {
            Step();
            if (plane.activeSelf) return Time.time;
        }
        return null;
    }

    /// <summary>
    /// The float draw stretches the wait: 10.5 to 20.5 s in a level run, 30.5 to 50.5 s in an
    /// endless one. An even draw of 1 cancels the flight in a level run but has no effect in an
    /// endless one, as the last row shows.
    /// </summary>
    public static TheoryData<bool, int, int, float, float> Schedules => new()
    {
        // endless, level (zero-based), the even draw, the float draw, the first flight after the cat starts (-1: none)
        { false, 0, 0, 0.5f, -1f },
        { false, 4, 0, 0.5f, -1f },
        { false, 5, 1, 0.5f, -1f },
        { false, 5, 0, 0f, 10.5f },
        { false, 30, 0, 1f, 20.5f },
        { true, 0, 0, 0f, 30.5f },
        { true, 3, 1, 1f, 50.5f },
    };

    [Theory, MemberData(nameof(Schedules))]
    public void ThePlaneFliesFromTheSixthLevelByTheDrawAndInEndlessRunsAfterThirtyToFiftySeconds(bool endless, int level, int even, float value, float first)
    {
        var draws = new PlaneDraws { Value = value, Ints = (a, b) => (a, b) == (0, 2) ? even : null };
        float t0 = StartSchedule(endless, level, draws);
        // Where no flight is expected, 25 s is enough, because the latest first flight of a level
        // run comes at 20.5 s.
        float? shown = NextFlight(first < 0 ? 25f : first + 1f);
        if (first < 0)
        {
            Assert.Null(shown);
            return;
        }
        Assert.NotNull(shown);
        Assert.InRange(shown!.Value - t0, first - 0.05f, first + 0.1f);
    }

    [Fact]
    public void EndlessFlightsComeEverySeventyToAHundredSecondsAndATurnInTheSubwayIsSkipped()
    {
        var draws = new PlaneDraws { Value = 0f };
        float t0 = StartSchedule(true, 0, draws);
        float first = NextFlight(32f)!.Value;
        Assert.InRange(first - t0, 30.45f, 30.6f);
        Until(() => !Cat.Plane!.activeSelf, 13f, "the flight ends");
        // the next turn is 70 s later; inside the subway it is skipped, and the one after is 70 s later again
        Cat.isInSubway = true;
        // Waits only for what is left until 70.5 s after the first flight, so the turn at 70 s
        // falls inside the window. The skipped turn is not made up for when the cat leaves the
        // subway: the next flight comes at 2 x 70 = 140 s.
        Assert.Null(NextFlight(first + 70.5f - Time.time));
        Cat.isInSubway = false;
        float third = NextFlight(71f)!.Value;
        Assert.InRange(third - first, 139.9f, 140.1f);
    }

    /// <summary>A run held still with the plane's draws fixed and a device of <paramref name="cores"/> processors.</summary>
    PlaneF StartFlights(PlaneDraws draws, int cores = 4)
    {
        StartStill();
        // Has to be set before a test switches the plane on. The default of 4 cores belongs to the
        // devices that get no particle show.
        PlatformBridge.device.processorCount = cores;
        Random.source = draws;
        return Cat.Plane!.GetComponent<PlaneF>();
    }

    [Theory]
    [InlineData(3, -1f)]
    [InlineData(7, 1f)]
    public void AFlightStartsOverALaneBehindTheCatSwitchesItsColliderOnFliesForwardAndEndsAfterTwelveSeconds(int side, float x)
    {
        // The draw over (0, 10) picks the side: 3 puts the plane at x = -1 and 7 at x = 1.
        var plane = StartFlights(new PlaneDraws { Ints = (a, b) => (a, b) == (0, 10) ? side : null });
        var cat = Cat.transform.position;
        plane.gameObject.SetActive(true);
        float start = Time.time;
        Assert.Equal(x, plane.transform.position.X, 3);
        Assert.Equal(cat.Y + 8f, plane.transform.position.Y, 3);
        // the flight's first frame has already moved it a little
        Assert.InRange(plane.transform.position.Z - (cat.Z - 5f), 0f, 0.5f);
        Assert.Same(Cat, plane.MC);
        Assert.False(plane.PlaneCollider!.enabled);
        Advance(0.2f);
        Assert.False(plane.PlaneCollider.enabled);
        // Off at 0.2 s and on at 0.3 s, so the switch lies between the two.
        Advance(0.1f);
        Assert.True(plane.PlaneCollider.enabled);
        float z = plane.transform.position.Z;
        Advance(1f);
        Assert.True(plane.transform.position.Z > z + 5f, "the plane flies down the street");
        Assert.Equal(cat.Y + 8f, plane.transform.position.Y, 2);
        Until(() => !plane.gameObject.activeSelf, 13f, "the flight ends");
        Assert.InRange(Time.time - start, 11.95f, 12.05f);
    }

    [Fact]
    public void ADropAtPositionFourGivesSixCoinsThatFallOneByOneAndTheOtherPositionsDropTheirItem()
    {
        int pick = 4;
        // The lambda captures the variable, not its value, so setting pick to 1 further down
        // steers the next flight without a new source.
        var plane = StartFlights(new PlaneDraws { Ints = (a, b) => (a, b) == (0, 3) ? 0 : a == 0 && b == 7 ? pick : null });
        var sounds = plane.DropSoundList;
        Assert.True(plane.GoodItems.Count >= 5 && plane.BadItems.Count >= 5 && sounds.Count > 0 && plane.Particlas.Count >= 3);
        var coin = plane.GoodItems[PlaneF.CoinPosition];
        // Collider and fall are off on the template, and so on its fresh copies; their switching
        // on is how the test sees a coin released.
        Assert.False(coin.GetComponent<SphereCollider>()!.enabled);
        Assert.False(coin.GetComponent<Falling>()!.enabled);

        plane.gameObject.SetActive(true);
        Advance(3.05f);
        // Collected while the coins are still children of the plane, since releasing a coin takes
        // it out of this hierarchy.
        var coins = plane.GetComponentsInChildren<Items>(true).Select(i => i.gameObject).ToList();
        Assert.Equal(6, coins.Count);
        Assert.All(coins, c => Assert.False(c.GetComponent<SphereCollider>()!.enabled));
        Played.Clear();
        // the coins leave the plane one by one, the first half a second after they appear, then one each 0.1 s
        var releasedAt = new float?[6];
        float shower = Time.time;
        // The last coin is due at 0.5 + 5 x 0.1 = 1 s; the 2 s limit keeps a coin that is never
        // released from hanging the test.
        while (releasedAt.Any(t => t == null) && Time.time < shower + 2f)
        {
            Step();
            for (int i = 0; i < 6; i++)
                if (releasedAt[i] == null && coins[i].GetComponent<SphereCollider>()!.enabled) releasedAt[i] = Time.time;
        }
        // The clock started up to 0.05 s after the coins appeared, so a delay of half a second
        // measures slightly short.
        Assert.InRange(releasedAt[0]!.Value - shower, 0.4f, 0.5f);
        for (int i = 1; i < 6; i++) Assert.InRange(releasedAt[i]!.Value - releasedAt[i - 1]!.Value, 0.08f, 0.12f);
        Assert.All(coins, c =>
        {
            Assert.NotSame(plane.transform, c.transform.parent);
            Assert.True(c.GetComponent<Falling>()!.enabled);
        });
        Assert.Equal(Enumerable.Repeat(sounds[0].Clip!.name, 6), Played);
        Advance(1f);
        Assert.True(coins[0].transform.position.Y < plane.transform.position.Y - 2f, "the coins fall");

        // any other position drops a copy of its item with a drop sound
        Until(() => !plane.gameObject.activeSelf, 13f, "the flight ends");
        pick = 1;
        plane.GoodItems[1] = Marker();
        plane.gameObject.SetActive(true);
        Played.Clear();
        Advance(3.05f);
        Assert.Equal(1, Markers());
        Assert.Single(Played);
    }

    // a drop template that is easy to count
    static GameObject Marker()
    {
        var go = new GameObject("MarkerDrop");
        go.AddComponent<BoxCollider>().isTrigger = true;
        // The template stays inactive, so Markers counts dropped copies and not the template
        // itself.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Matches by prefix because a copy's name carries a suffix such as "(Clone)".
    /// </summary>
    static int Markers() => Object.FindObjectsOfType<BoxCollider>().Count(b => b.name.StartsWith("MarkerDrop", StringComparison.Ordinal) && b.gameObject.activeInHierarchy);

    /// <summary>
    /// The limits are exclusive: exactly 4000 m still gives 0 and 4001 m gives 3. An endless run
    /// ignores the level (60 gives 0), and a level run ignores the distance (90000 m gives 0).
    /// </summary>
    public static TheoryData<bool, float, int, int> BadOdds => new()
    {
        // endless, metres run, level, chance in 10 of a bad item
        { true, 0f, 60, 0 },
        { true, 4000f, 0, 0 },
        { true, 4001f, 0, 3 },
        { true, 20000f, 0, 3 },
        { true, 20001f, 0, 5 },
        { false, 90000f, 15, 0 },
        { false, 0f, 16, 3 },
        { false, 0f, 50, 3 },
        { false, 0f, 51, 5 },
    };

    [Theory, MemberData(nameof(BadOdds))]
    public void BadItemsGrowLikelierWithTheDistanceAndTheLevel(bool endless, float meters, int level, int chance)
        => Assert.Equal(chance, PlaneF.BadChance(endless, meters, level));

    [Fact]
    public void TheSpeedLadderRisesWithTheDistanceThroughEveryRung()
    {
        // Each distance after the first lies one metre past a limit, where the next rung begins.
        float[] at = [0f, 20001f, 30001f, 40001f, 60001f, 100001f, 200001f];
        float[] bonus = [10f, 16.5f, 21.6f, 26f, 30.8f, 39f, 44.8f];
        for (int i = 0; i < at.Length; i++) Assert.Equal(bonus[i], PlaneF.SpeedBonus(10f, at[i]), 3);
        // Sweeps the whole range in 500 m steps, so a rung lower than the one before it would show
        // up.
        for (float m = 0; m < 300000f; m += 500f) Assert.True(PlaneF.SpeedBonus(10f, m + 500f) >= PlaneF.SpeedBonus(10f, m));
    }

    [Fact]
    public void ATunnelOrTheFloorMakesThePlaneClimbForTheRestOfTheFlightAndTheNext()
    {
        var plane = StartFlights(new PlaneDraws());
        plane.gameObject.SetActive(true);
        var wall = new GameObject("Wall") { tag = Tags.Untagged }.AddComponent<BoxCollider>();
        plane.Touch(wall);
        // An untagged collider leaves the climb at 0, so the change that follows comes from the
        // floor's tag.
        Assert.Equal(0f, plane.yVal);
        var floor = new GameObject("Ground") { tag = Tags.Floor }.AddComponent<BoxCollider>();
        plane.Touch(floor);
        Assert.Equal(2f, plane.yVal);
        float y = plane.transform.position.Y;
        Advance(0.5f);
        Assert.True(plane.transform.position.Y > y + 3f, "the plane climbs");
        Until(() => !plane.gameObject.activeSelf, 13f, "the flight ends");
        plane.gameObject.SetActive(true);
        Assert.Equal(2f, plane.yVal);
        // The climb carries over between flights, so it is cleared by hand; otherwise the check
        // below would pass without the tunnel doing anything. The tunnel entrance is known by its
        // object name, not by a tag.
        plane.yVal = 0f;
        plane.Touch(new GameObject(Tags.MetroEnterName).AddComponent<BoxCollider>());
        Assert.Equal(2f, plane.yVal);
    }

    /// <summary>
    /// A show needs enough cores, enough time and an even draw of 0 together; the first three rows
    /// each break one of these. A stored index outside the templates, 3 or -4, starts again at the
    /// first one.
    /// </summary>
    public static TheoryData<int, bool, int, int, int, bool> Shows => new()
    {
        // cores, time test holds, stored index, even draw, show used (-1 none), drops kept
        { 4, true, 0, 0, -1, true },
        { 8, false, 0, 0, -1, true },
        { 8, true, 0, 1, -1, true },
        { 8, true, 1, 0, 1, false },
        { 16, true, 2, 0, 2, false },
        { 16, true, 3, 0, 0, false },
        { 16, true, -4, 0, 0, false },
    };

    [Theory, MemberData(nameof(Shows))]
    public void OnFastDevicesAFlightMayCarryAParticleShowInsteadOfDrops(int cores, bool late, int index, int even, int used, bool drops)
    {
        var plane = StartFlights(new PlaneDraws { Ints = (a, b) => (a, b) == (0, 2) ? even : null }, cores);
        // Moves the start of the run back instead of playing through the wait: one second past the
        // limit, or no time at all.
        LevelManager.GameStartTime = late ? Time.time - PlaneF.ShowAfterSeconds - 1f : Time.time;
        MyCharacter.RowMeterRow = 0f;
        Prefs.SetInt(PrefKeys.ParticalIndex, index);
        plane.gameObject.SetActive(true);
        Assert.Equal(drops, plane.isSpawnGift);
        if (used < 0)
        {
            Assert.True(plane.Partical == null);
            // A flight without a show leaves the stored index alone, so no template is passed
            // over.
            Assert.Equal(index, Prefs.GetInt(PrefKeys.ParticalIndex));
            return;
        }
        var show = plane.Partical!;
        Assert.Equal(plane.Particlas[used].name, show.name.Replace("(Clone)", ""));
        Assert.Same(plane.ParticalSpanPoint, show.transform.parent);
        Assert.Equal(Vector3.Zero, show.transform.localPosition);
        // The index is stored without wrapping: after template 2 it is 3, which the next show
        // reads as template 0.
        Assert.Equal(used + 1, Prefs.GetInt(PrefKeys.ParticalIndex));

        // the next flight removes this show; with no drops nothing falls from this one
        Advance(7f);
        Assert.Empty(plane.GetComponentsInChildren<Items>(true));
        Until(() => !plane.gameObject.activeSelf, 6f, "the flight ends");
        plane.gameObject.SetActive(true);
        Step();
        Assert.True(show == null);
    }

    [Fact]
    public void EmptyListsMissingTemplatesAndNoSoundsMakeADropDoNothing()
    {
        int pick = 0;
        var plane = StartFlights(new PlaneDraws { Ints = (a, b) => (a, b) == (0, 3) ? 2 : a == 0 && b is 4 or 7 ? pick : null }, 16);
        // With 16 cores, a start long past and the even draw left at 0, the empty template list is
        // what should keep the drops on.
        LevelManager.GameStartTime = Time.time - 2000f;

        // no show templates: the flight keeps its drops; no lists at all: nothing drops and nothing fails
        plane.Particlas.Clear();
        plane.GoodItems.Clear();
        plane.BadItems.Clear();
        plane.DropSoundList.Clear();
        plane.gameObject.SetActive(true);
        Assert.True(plane.isSpawnGift);
        Advance(7f);
        Assert.Empty(Played);

        // a missing template and a shower without a coin template drop nothing
        Until(() => !plane.gameObject.activeSelf, 6f, "the flight ends");
        // Position 1, the one picked, is the missing template; the markers around it would be
        // counted if another were dropped instead. The list stops at position 3, so there is no
        // coin at position four.
        plane.GoodItems.AddRange([Marker(), null!, Marker(), Marker()]);
        pick = 1;
        plane.gameObject.SetActive(true);
        Advance(7f);
        Assert.Equal(0, Markers());
        Assert.Empty(plane.GetComponentsInChildren<Items>(true));
        var routine = plane.StartSpawningCons();
        // Stepped by hand: the routine finishes on its first move, before any wait, when it has no
        // coin to copy.
        Assert.False(routine.MoveNext());
    }
}
