/*
 * Runs the scene with live traffic and watches the cars and bombs that CarManager switches on and
 * off in its arrays. StartTraffic sets up the manager before its first frame, usually with a
 * shortened list of lanes, and WatchStarts then reports each car start. Parked and Armed bypass
 * the manager and place a car or a bomb directly, so that a blast happens at a known spot and
 * time. Many tests steer the running manager through its public fields, above all
 * minMaxInstanceTime and nextBombSpawn.
 */
using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Tests.RoadCross;

/// <summary>
/// The traffic of the road-crossing game: lanes and their directions, the lane test, the start delays, cars that
/// crash into the cat, the blasts of bombs and their removals, the way back into the pool, the bombs' fuses and
/// throws.
/// </summary>
public sealed class TrafficTests : CrossTestBase
{
    /// <summary>
    /// Serves as both bounds of the wait between throws, in seconds, and is far longer than the
    /// longest run here, about a minute.
    /// </summary>
    const float NoBombs = 100000f;

    /// <summary>Starts the scene with the traffic on, the bombs held back and the cat parked out of the way.</summary>
    void StartTraffic(Action? beforeStart = null)
    {
        StartCross(quiet: false, beforeStart: () =>
        {
            // Set before the components start, so the long wait already holds in the first frame.
            // The test's own changes come after it and may override it.
            Traffic.minMaxBombTime = new Vector2(NoBombs, NoBombs);
            beforeStart?.Invoke();
        });
        ParkCat();
    }

    Transform Lane(int index) => GameObject.Find("Lane" + index).transform;

    /// <summary>
    /// Evaluated lazily: each use reads the pool as it is at that moment.
    /// </summary>
    IEnumerable<Car> ActiveCars => Traffic.carInstances.Where(c => c.activeSelf).Select(c => c.GetComponent<Car>());

    /// <summary>Runs frames for <paramref name="seconds"/> of game time; each car start is handed to <paramref name="started"/>.</summary>
    void WatchStarts(float seconds, Action<int, Car> started)
    {
        float last = Traffic.time;
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            Step();
            // The manager's time changes only when a car starts, so an unchanged value means that
            // this frame started none.
            if (Traffic.time == last) continue;
            last = Traffic.time;
            var lane = Traffic.instancePoints[Traffic.lastInstancePos];
            // The new car carries the same time stamp as the manager and a start position on the
            // chosen lane. Single fails when no car or more than one fits, so a start is never
            // credited to an older car.
            var car = ActiveCars.Single(c => c.time == Traffic.time && Vector3.Distance(c.spawnPos, lane.position) < 0.01f);
            started(Traffic.lastInstancePos, car);
        }
    }

    [Fact]
    public void Even_lanes_drive_towards_plus_x_and_odd_lanes_towards_minus_x()
    {
        StartTraffic();
        int starts = 0;
        var lanesSeen = new HashSet<int>();
        WatchStarts(60f, (lane, car) =>
        {
            starts++;
            lanesSeen.Add(lane);
            // A turn of 90 degrees about y faces +x and 270 faces -x, and the sign of the speed
            // has to agree: lane 3 expects 270 and a negative speed.
            bool even = lane % 2 == 0;
            float y = car.transform.eulerAngles.Y;
            Assert.True(MathF.Abs(y - (even ? 90f : 270f)) < 0.5f, $"lane {lane}: rotation {y}");
            Assert.True(even ? car.speed > 0f : car.speed < 0f, $"lane {lane}: speed {car.speed}");
            Assert.InRange(MathF.Abs(car.speed), Traffic.minMaxCarVelocity.X, Traffic.minMaxCarVelocity.Y);
        });
        // The checks above run only when a car starts, so without this count a standstill would
        // pass.
        Assert.True(starts > 20, $"only {starts} cars started in a minute");
        Assert.Equal(8, lanesSeen.Count);
    }

    [Fact]
    public void Two_cars_started_one_after_the_other_on_a_lane_get_the_same_speed()
    {
        // Two lanes of opposite direction make repeats on one lane frequent and let a change of
        // lane show in the sign of the speed.
        StartTraffic(() => Traffic.instancePoints = [Lane(0), Lane(1)]);
        int sameLane = 0, otherLane = 0, prevLane = -1;
        float prevSpeed = 0f;
        WatchStarts(60f, (lane, car) =>
        {
            // The first start has no predecessor (prevLane is -1) and counts for neither side. The
            // starts 0, 0, 1 count one repeat with equal speed and one change with opposite sign.
            if (lane == prevLane) { sameLane++; Assert.Equal(prevSpeed, car.speed); }
            else if (prevLane >= 0) { otherLane++; Assert.NotEqual(MathF.Sign(prevSpeed), MathF.Sign(car.speed)); }
            prevLane = lane;
            prevSpeed = car.speed;
        });
        Assert.True(sameLane > 2 && otherLane > 2, $"{sameLane} starts on the same lane, {otherLane} on the other");
    }

    [Fact]
    public void A_car_drives_along_its_lane_in_its_direction_at_its_speed()
    {
        StartTraffic(() => Traffic.instancePoints = [Lane(1)]);
        Car? car = null;
        // The watch runs its full 10 seconds, but only the first car is kept.
        WatchStarts(10f, (_, c) => { if (car == null) car = c; });
        Assert.NotNull(car);
        // Waits drawn from here on are so long that the lane does not fill up while the car is
        // measured.
        Traffic.minMaxInstanceTime = new Vector2(1000f, 1000f);
        float x0 = car!.transform.position.X, z0 = car.transform.position.Z;
        Advance(2f);
        Assert.False(car.collided);
        float dx = car.transform.position.X - x0;
        Assert.True(MathF.Sign(dx) == MathF.Sign(car.speed), $"moved {dx} at speed {car.speed}");
        Assert.True(MathF.Abs(car.GetComponent<Rigidbody>().velocity.X - car.speed) < 0.5f);
        Assert.True(MathF.Abs(car.transform.position.Z - z0) < 0.2f, "left its lane");
    }

    [Fact]
    public void A_lane_without_ground_under_its_start_point_never_starts_a_car()
    {
        Transform nowhere = null!;
        StartTraffic(() =>
        {
            nowhere = new GameObject("Nowhere").transform;
            // Far outside the field, where there is no ground below the point.
            nowhere.position = new Vector3(400f, 1f, 0f);
            Traffic.instancePoints = [nowhere];
        });
        float start = Traffic.time;
        Advance(8f);
        Assert.Equal(start, Traffic.time);
        Assert.Empty(ActiveCars);

        // beside a lane on the ground, every car starts there
        Traffic.instancePoints = [nowhere, Lane(0)];
        int starts = 0;
        // The number handed over is an index into instancePoints, not the number in a lane's name:
        // Lane0 stands at index 1 here.
        WatchStarts(15f, (lane, _) => { starts++; Assert.Equal(1, lane); });
        Assert.True(starts > 2);
    }

    [Fact]
    public void A_blocked_lane_is_tried_again_every_frame_and_starts_a_car_once_it_is_clear()
    {
        GameObject blocker = null!;
        StartTraffic(() =>
        {
            Traffic.instancePoints = [Lane(0)];
            blocker = new GameObject("Parked") { tag = Tags.Car };
            // The box is 1.2 wide, so it covers 2.0 to 3.2 units on the -x side of the start
            // point, the side from which this lane's cars come.
            blocker.transform.position = Lane(0).position + new Vector3(-2.6f, 0f, 0f);
            blocker.AddComponent<BoxCollider>().size = new Vector3(1.2f, 1.6f, 1.8f);
        });
        float start = Traffic.time;
        Advance(6f);
        Assert.Equal(start, Traffic.time);
        Assert.Empty(ActiveCars);

        Object.Destroy(blocker);
        // The wait ran out long ago, during the 6 seconds, so a few frames must be enough. A
        // blocked try that drew a new wait of a second or more would fail here.
        Step(3);
        Assert.NotEqual(start, Traffic.time);
        Assert.Single(ActiveCars);
    }

    /// <summary>
    /// Each step takes 0.1 off both bounds, with floors of 0.25 and 0.5. Once either bound is at
    /// its floor both stop: (0.4, 0.6) becomes (0.3, 0.5) and stays, because the upper one can go
    /// no lower. A lower bound that begins under its floor is lifted to it, so (0.2, 3) becomes
    /// (0.25, 3).
    /// </summary>
    public static TheoryData<Vector2, Vector2[]> SpawnSteps => new()
    {
        { new Vector2(1f, 2f), [new(0.9f, 1.9f), new(0.8f, 1.8f), new(0.7f, 1.7f), new(0.6f, 1.6f), new(0.5f, 1.5f), new(0.4f, 1.4f),
            new(0.3f, 1.3f), new(0.25f, 1.2f), new(0.25f, 1.2f), new(0.25f, 1.2f)] },
        { new Vector2(0.4f, 0.6f), [new(0.3f, 0.5f), new(0.3f, 0.5f)] },
        { new Vector2(0.2f, 3f), [new(0.25f, 3f), new(0.25f, 3f)] },
    };

    [Theory]
    [MemberData(nameof(SpawnSteps))]
    public void Shortening_the_start_delays_stops_at_their_floors(Vector2 from, Vector2[] steps)
    {
        StartHost();
        // A bare manager without the scene is enough, as only its answer to the message is checked
        // and no frames are run between the steps.
        var traffic = new GameObject("Traffic").AddComponent<CarManager>();
        traffic.minMaxInstanceTime = from;
        foreach (var expected in steps)
        {
            traffic.gameObject.SendMessage(CrossGame.AddSpawnTimeMessage, CrossGame.SpawnTimeStep);
            Assert.True(Vector2.Distance(expected, traffic.minMaxInstanceTime) < 1e-4f, $"expected {expected}, got {traffic.minMaxInstanceTime}");
        }
    }

    [Fact]
    public void A_car_that_hits_the_cat_knocks_it_away_and_stops_new_cars_but_not_the_bombs()
    {
        StartTraffic(() => Traffic.instancePoints = [Lane(0)]);
        var lane = Lane(0).position;
        // In the middle of the cars' way on lane 0, which drives towards +x.
        Cat.transform.position = new Vector3(-6f, 0.05f, lane.Z);
        Until(() => Cat.hitted, 20f, "a car hits the cat");
        Assert.True(Traffic.accident);
        // the car came from -x: the blow drives the cat on towards +x, and up
        Assert.True(Cat.direction.X > 0.7f, $"fly direction {Cat.direction}");
        Assert.Equal(1f, Cat.direction.Y, 3);
        var hitter = ActiveCars.Single(c => c.collided);
        Assert.True(hitter.GetComponent<Animator>().GetBool(Car.AccidentParameter));

        float lastStart = Traffic.time;
        // With waits of at most 0.1 s, the 1.5 s below would bring many starts if cars were still
        // allowed.
        Traffic.minMaxInstanceTime = new Vector2(0.05f, 0.1f);
        // Makes the next throw due at once, overriding the long wait set by StartTraffic.
        Traffic.nextBombSpawn = 0f;
        float hitAt = Time.time;
        Advance(1.5f);
        Assert.Equal(lastStart, Traffic.time);
        // The time of the last throw lies after the hit, so bombs go on while the car time above
        // stands still.
        Assert.True(Traffic.bTime > hitAt, "no bombs thrown after the hit");
        Assert.True(hitter.collided, "a crashed car stays where it is once the cat has been hit");
    }

    /// <summary>A car of the pool set down still at <paramref name="at"/> (speed 0: it stays).</summary>
    Car Parked(Vector3 at, int index)
    {
        var go = Traffic.carInstances[index];
        var car = go.GetComponent<Car>();
        // Speed and place are set before the car is switched on, so that it is already still and
        // in position when it becomes active.
        car.speed = 0f;
        go.transform.SetPositionAndRotation(at, Quat.Euler(0f, 90f, 0f));
        go.SetActive(true);
        return car;
    }

    Bomb Armed(Vector3 at)
    {
        var go = Traffic.bombs[0];
        go.transform.position = at;
        go.SetActive(true);
        var bomb = go.GetComponent<Bomb>();
        // Set after the bomb is switched on, because switching it on draws a new fuse. At 0 it
        // goes off in the next frame.
        bomb.timeLeft = 0f;
        return bomb;
    }

    [Fact]
    public void A_blast_throws_a_car_away_and_removes_it_after_3_s_and_a_car_it_strikes_after_1_5_s()
    {
        StartTraffic(() => Traffic.instancePoints = []);
        float z = CatCrossField.LaneZ[2];
        var near = Parked(new Vector3(0f, 0.9f, z), 0);
        // The bomb will lie at x = 2.2: the first car is 2.2 units from it and this one 8.5, so
        // only the first is caught by the blast itself.
        var struck = Parked(new Vector3(-6.3f, 0.9f, z), 6);
        // Gives both cars time to settle on the ground before the blast.
        Step(30);
        var bomb = Armed(new Vector3(2.2f, 0.4f, z));
        Step();
        Assert.False(bomb.gameObject.activeSelf, "the bomb went off");
        float blastAt = Time.time;
        Assert.True(near.affectedByExplosion && near.collided);
        Assert.False(struck.affectedByExplosion, "the second car is outside the blast");
        Step(2);
        Assert.True(near.GetComponent<Rigidbody>().velocity.X < -3f, $"thrown away from the bomb: {near.GetComponent<Rigidbody>().velocity}");

        Until(() => struck.affectedByExplosion, 2f, "the thrown car strikes the other");
        float struckAt = Time.time;
        Assert.True(struck.collided);
        Until(() => !struck.gameObject.activeSelf, 3f, "the struck car removed");
        // The upper limit allows for a few frames of delay.
        Assert.InRange(Time.time - struckAt, 1.45f, 1.6f);

        // This wait comes second, so the struck car must already be gone when the 3 s end. That
        // holds only if the strike follows the blast within about 1.5 s; a later one would make
        // the time below too long.
        Until(() => !near.gameObject.activeSelf, 4f, "the blasted car removed");
        Assert.InRange(Time.time - blastAt, 2.95f, 3.1f);
    }

    [Fact]
    public void A_blast_knocks_the_cat_towards_the_bomb()
    {
        StartTraffic(() => Traffic.instancePoints = []);
        Cat.transform.position = new Vector3(0f, 0.05f, -13f);
        Step(3);
        Armed(new Vector3(2f, 0.4f, -13f));
        Step();
        Assert.True(Cat.hitted);
        // The direction is a flat vector of length 1 plus 1 upwards. Without the upward part it
        // must keep length 1 and point along +x, where the bomb lies.
        var fly = Cat.direction - Vector3.UnitY;
        Assert.True(fly.X > 0.9f && MathF.Abs(fly.Length() - 1f) < 1e-3f, $"fly direction {fly}");
    }

    [Fact]
    public void A_car_goes_back_to_the_pool_60_units_from_where_it_started()
    {
        StartTraffic(() => Traffic.instancePoints = [Lane(0)]);
        Car? car = null;
        WatchStarts(10f, (_, c) => { if (car == null) car = c; });
        Assert.NotNull(car);
        Traffic.minMaxInstanceTime = new Vector2(1000f, 1000f);
        float farthest = 0f;
        Until(() =>
        {
            // Measured only while the car is active, so the value left at the end is the distance
            // in its last frame before the pool took it, whatever happens to its position
            // afterwards.
            if (car!.gameObject.activeSelf) farthest = Vector3.Distance(car.transform.position, car.spawnPos);
            return !car.gameObject.activeSelf;
        }, 30f, "the car back in the pool");
        Assert.InRange(farthest, 59.5f, 60.5f);
        Assert.True(car!.transform.position.X > 29f, "it drove the whole lane");
    }

    public static TheoryData<float> Fuses => new() { 1f, 3f, 4.5f };

    [Theory]
    [MemberData(nameof(Fuses))]
    public void A_bomb_burns_a_fuse_of_half_to_all_of_its_longest_time(float longest)
    {
        StartTraffic(() => Traffic.instancePoints = []);
        var bomb = Traffic.bombs[1].GetComponent<Bomb>();
        bomb.timeUntilExplode = longest;
        var fuses = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            // Switching the bomb off and on again draws a fresh fuse without any frame being run.
            bomb.gameObject.SetActive(false);
            bomb.gameObject.SetActive(true);
            fuses.Add(bomb.timeLeft);
        }
        Assert.All(fuses, f => Assert.InRange(f, 0.5f * longest, longest));
        // Beyond staying within limits, the draws must reach both ends: for a longest time of 3 s,
        // one fuse under 1.65 s and one over 2.85 s.
        Assert.True(fuses.Min() < 0.55f * longest && fuses.Max() > 0.95f * longest, "the draws do not cover the range");

        // thrown onto the empty field, it goes off once its fuse is out
        bomb.gameObject.SetActive(false);
        bomb.transform.position = new Vector3(0f, 6f, -14f);
        bomb.gameObject.SetActive(true);
        // Read before any frame runs, since the fuse burns down from the first one.
        float fuse = bomb.timeLeft, thrownAt = Time.time;
        Until(() => !bomb.gameObject.activeSelf, longest + 1f, "the bomb went off");
        Assert.InRange(Time.time - thrownAt, fuse - 0.02f, fuse + 0.05f);
    }

    [Fact]
    public void A_throw_uses_the_bombs_the_scene_has_when_it_asks_for_more()
    {
        StartTraffic(() =>
        {
            Traffic.instancePoints = [];
            Traffic.bombs = Traffic.bombs.Take(3).ToArray();
        });
        // Looks up all five bombs of the scene by name, inactive ones included, as the manager's
        // own array now holds only three.
        var all = Enumerable.Range(1, 5).Select(i => Object.FindObjectsOfType<Bomb>(true).Single(b => b.name == "Bomb" + i).gameObject).ToArray();
        Game.maxBombsToInstance = 5;
        Traffic.nextBombSpawn = 0f;
        Step(2);
        Assert.Equal([true, true, true, false, false], all.Select(b => b.activeSelf));
        foreach (var b in all.Take(3))
        {
            Assert.InRange(b.transform.position.Y, 4f, 6.01f);
            Assert.True(b.GetComponent<Rigidbody>().velocity.Z < -4f, "thrown towards the start");
        }
        Traffic.nextBombSpawn = 0f;
        Step(2);
        // The second throw falls short in the same way, yet the line must stand in the log only
        // once.
        Assert.Single(LogLines, l => l == "CatCross: a throw asks for 5 bombs but the scene has 3");
    }
}
