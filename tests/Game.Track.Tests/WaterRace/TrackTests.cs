/*
 * Drives the water track step by step and checks its rows, section starts and speeds after a known
 * stretch of game time. Most tests load the full race scene with StartRaceScene. Those that need
 * exact sections call StartTrackScene, which loads a scene built by TrackScene, where the test's
 * callback adds sections through Add and StartLog notes each section that starts. Either way the
 * scene must be started before Track is used. Sixty steps make one second, so Step(30) is half a
 * second, while Advance takes seconds.
 */
namespace CityCat.Game.Tests.WaterRace;

/// <summary>The water track: rows and their recycling, the section order, the section kinds, the speeds per state, fish.</summary>
public class TrackTests : RaceTestBase
{
    [Fact]
    public void AResetTrackFillsFiveRowsThenAddsARowEvery64Units()
    {
        StartRaceScene();
        // With time stopped, the step after Reset fills the rows but does not scroll them, so the
        // positions can be compared as exact multiples of 64.
        Time.timeScale = 0f;
        Track.Reset();
        Step();
        Assert.Equal(25, Track.blocks.Count);
        Assert.Equal([0f, 64f, 128f, 192f, 256f], Track.blocks.Select(b => b.position.Z).Distinct().Order().ToArray());
        Assert.Equal([-128f, -64f, 0f, 64f, 128f], Track.blocks.Select(b => b.position.X).Distinct().Order().ToArray());

        // the menus scroll at 20 units a second: the sixth row comes once 20 units have gone by
        Time.timeScale = 1f;
        // The count is checked after each step up to 19.5 units, half a unit short of the limit,
        // so rounding cannot bring the sixth row inside the loop. The three steps after it add a
        // third of a unit each and pass 20.
        while (Track.TotalDistance < 19.5f)
        {
            Step();
            Assert.Equal(25, Track.blocks.Count);
        }
        Step(3);
        Assert.Equal(30, Track.blocks.Count);
        // Twenty seconds at 20 units a second is 400 units, more than six rows of 64. The count
        // can stay at 30 only if a row leaves for each one that comes.
        Advance(20f);
        Assert.Equal(30, Track.blocks.Count);
        Assert.True(Track.blocks.All(b => b.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(GameState.InMenus, 20f)]
    [InlineData(GameState.Paused, 0f)]
    [InlineData(GameState.Dead, 0f)]
    [InlineData(GameState.Playing, 80f)]
    public void TheTrackMovesByTheState(GameState state, float perSecond)
    {
        StartRaceScene();
        NoRings();
        if (state == GameState.Playing) StartRace();
        Step();
        // The state is set by hand after a normal step, so each case differs only in the state.
        // Playing starts a race first, then expects 80 * 0.5 = 40 units in 30 steps.
        Race.state = state;
        float d = Track.TotalDistance;
        var last = Track.blocks[^1];
        float z = last.position.Z;
        Step(30);
        Assert.Equal(perSecond * 0.5f, Track.TotalDistance - d, 2);
        // Blocks move towards negative Z by the distance the track counts. A block that has left
        // the list meanwhile is not compared, as its position no longer follows the track.
        if (Track.blocks.Contains(last)) Assert.Equal(-perSecond * 0.5f, last.position.Z - z, 2);
    }

    [Fact]
    public void NothingMovesAtTimeScaleZero()
    {
        StartRaceScene();
        Step(5);
        Time.timeScale = 0f;
        float d = Track.TotalDistance;
        Step(30);
        // Compared without a tolerance: at time scale zero not even a rounding-sized move is
        // allowed.
        Assert.Equal(d, Track.TotalDistance);
    }

    /// <summary>A scene of its own: a track with sections made by the test, and one block template.</summary>
    static void TrackScene(Action<GameObject, GameObject> sections)
    {
        var templates = new GameObject("Templates");
        // The parent is inactive, so the templates under it stay out of play and serve only to be
        // copied. Tests that need more templates reach this parent through the block they are
        // handed.
        templates.SetActive(false);
        var block = new GameObject("Block");
        block.transform.SetParent(templates.transform, false);
        new GameObject("Spot").AddComponent<QMTRPowerupSpawnPoint>().transform.SetParent(block.transform, false);
        var track = new GameObject("Track");
        track.AddComponent<QMTRLevelXManager>().PoolName = "TestBlocks";
        sections(track, block);
    }

    /// <summary>
    /// Records section starts by object name. The list is static and outlives a scene, so a test
    /// must clear it before it reads it.
    /// </summary>
    sealed class StartLog : Behaviour
    {
        public static readonly List<string> Started = new();
        void OnSectionStarted() => Started.Add(name);
    }

    /// <summary>
    /// Makes a child object of the track with its own StartLog. The name given here is what appears
    /// in the log, and the order of the calls is the order of the sections.
    /// </summary>
    static T Add<T>(GameObject track, string name) where T : QMTRLevelSection
    {
        var go = new GameObject(name);
        go.transform.SetParent(track.transform, false);
        go.AddComponent<StartLog>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The callback runs while the scene loads, so whatever it assigns is ready when this returns.
    /// One step has then passed already, and the first rows have been laid.
    /// </summary>
    void StartTrackScene(Action<GameObject, GameObject> sections)
    {
        var list = new BuildList();
        list.Add("TrackOnly", _ => TrackScene(sections));
        StartGame(list, "TrackOnly");
        Track = Object.FindObjectOfType<QMTRLevelXManager>(true);
        Step();
    }

    /// <summary>
    /// A section's start is logged as soon as the row before it completes the previous section.
    /// Five rows use S0, S1, S2, S1, S2, and the fifth row already starts the next S1, which gives
    /// five entries without S0.
    /// </summary>
    [Fact]
    public void SectionsWrapToTheStartSection()
    {
        StartLog.Started.Clear();
        StartTrackScene((track, block) =>
        {
            for (int i = 0; i < 3; i++)
            {
                var s = Add<QMTRConstantSection>(track, "S" + i);
                s.block = block;
                s.length = 1;
                s.PoolName = "TestBlocks";
            }
        });
        // five rows at the start: sections 0, 1, 2, then 1, 2 again (each one row long)
        Assert.Equal(["S1", "S2", "S1", "S2", "S1"], StartLog.Started);
        Track.Reset();
        StartLog.Started.Clear();
        // Choosing the section by hand logs a start of its own. S1 comes from this call and the
        // five rows of the next step add S2, S1, S2, S1, S2, hence six entries.
        Track.SetCurrentSectionIndex(Track.startSectionIndex);
        Step();
        Assert.Equal(["S1", "S2", "S1", "S2", "S1", "S2"], StartLog.Started);
    }

    [Fact]
    public void ASequenceGivesItsFirstTemplateOneRowLessAtTheStart()
    {
        QMTRSectionSequence seq = null!;
        StartTrackScene((track, block) =>
        {
            var menu = Add<QMTRConstantSection>(track, "Menu");
            menu.block = block;
            // The endless first section keeps the track from reaching Seq, so the rows asked for
            // below are the first that Seq gives.
            menu.isInfinite = true;
            menu.PoolName = "TestBlocks";
            seq = Add<QMTRSectionSequence>(track, "Seq");
            seq.PoolName = "TestBlocks";
            foreach (var n in new[] { "t0", "t1", "t2" })
            {
                var t = new GameObject(n);
                t.transform.SetParent(block.transform.parent, false);
                seq.blockSequence.Add(t);
            }
        });
        var rows = new List<string>();
        for (int row = 0; row < 9; row++)
        {
            Assert.False(seq.IsCompleted());
            seq.StartNewBlockRow(0f);
            var b = seq.GenerateBlock(0f, 0f);
            // A generated block's name begins with its template's name, so the prefix tells which
            // template was used. This needs template names of which none begins another.
            rows.Add(seq.blockSequence.First(t => b.name.StartsWith(t.name, StringComparison.Ordinal)).name);
        }
        // t0 gives two rows, t1 and t2 three each, which makes eight. The sequence is still not
        // completed then: the ninth row, back on t0, completes it.
        Assert.Equal(["t0", "t0", "t1", "t1", "t1", "t2", "t2", "t2", "t0"], rows);
        Assert.True(seq.IsCompleted());
        seq.Reset();
        Assert.False(seq.IsCompleted());
    }

    [Fact]
    public void RandomRowsShiftInStepsOfFourWithin32()
    {
        StartRaceScene();
        var section = Object.FindObjectsOfType<QMTRRandomSection>(true).First();
        var offsets = new HashSet<float>();
        for (int i = 0; i < 2000; i++)
        {
            section.StartNewBlockRow(0f);
            offsets.Add(section.rowXOffset);
        }
        // The range holds 16 numbers, -8 to 7, so the offsets run from -32 to 28 and +32 is not
        // among them. With 2000 draws, missing one of the 16 is practically impossible.
        Assert.Equal(Enumerable.Range(-8, 16).Select(k => 4f * k).ToHashSet(), offsets);
        section.randomizeXPosition = false;
        section.StartNewBlockRow(0f);
        Assert.Equal(0f, section.rowXOffset);
    }

    [Fact]
    public void ASpeedIncreaseLastsUntilTheNextRaceStart()
    {
        StartRaceScene();
        NoRings();
        StartRace();
        int index = Track.levelSections.FindIndex(s => s.GetComponent<QMTRSpeedIncreaser>() != null);
        Track.SetCurrentSectionIndex(index);
        Assert.Equal(88f, Boat.speed, 3);
        Assert.Equal("Speed Increased!", Popup.Message);
        // Entering the same section again raises the speed again, from the raised value: 80 * 1.1
        // = 88, then 88 * 1.1 = 96.8. Boat.Reset brings it back to 80.
        Track.SetCurrentSectionIndex(index);
        Assert.Equal(96.8f, Boat.speed, 3);
        Boat.Reset();
        Assert.Equal(80f, Boat.speed);
    }

    /// <summary>
    /// One section is too few even though its block and pool are set. The message must appear once
    /// in all, although the track is stepped eleven times.
    /// </summary>
    [Fact]
    public void ABrokenSectionListIsReportedAndLeavesTheTrackEmpty()
    {
        StartTrackScene((track, block) =>
        {
            var only = Add<QMTRConstantSection>(track, "Only");
            only.block = block;
            only.PoolName = "TestBlocks";
        });
        Step(10);
        Assert.Empty(Track.blocks);
        Assert.False(Track.IsUsable);
        Assert.Single(LogLines, l => l.Contains("scene \"TrackOnly\"", StringComparison.Ordinal) && l.Contains("two sections", StringComparison.Ordinal));
    }

    [Fact]
    public void AFishSpawnerSpawnsOnceInItsLifetime()
    {
        var list = new BuildList();
        QMTRFISHSpawner spawner = null!;
        list.Add("Fish", _ =>
        {
            var clock = new GameObject(QMTRFISHSpawnManager.ObjectName).AddComponent<QMTRFISHSpawnManager>();
            // Equal limits fix the random wait at two seconds: nothing at 1.5 seconds, a fish by
            // 2.5.
            clock.minumumwaittime = 2;
            clock.maximalwaittime = 2;
            var templates = new GameObject("Templates");
            templates.SetActive(false);
            var fish = new GameObject("Fish");
            fish.transform.SetParent(templates.transform, false);
            var move = fish.AddComponent<QMTRMoveFish>();
            move.minspeed = 3;
            move.maxspeed = 4;
            var block = new GameObject("Block");
            spawner = block.AddComponent<QMTRFISHSpawner>();
            spawner.PoolName = "TestFish";
            spawner.FishTemplates = [fish];
            var at = new GameObject("At");
            at.transform.SetParent(block.transform, false);
            spawner.SpawnPositions = [at.transform];
        });
        StartGame(list, "Fish");
        Advance(1.5f);
        // The one child is the spawn position At; the fish becomes the second, at index 1.
        Assert.Equal(1, spawner.transform.childCount);
        Advance(1f);
        Assert.True(spawner.haspawned);
        Assert.Equal(2, spawner.transform.childCount);
        var swimmer = spawner.transform.GetChild(1);
        float y = swimmer.position.Y;
        Advance(1f);
        Assert.Equal(3f, swimmer.position.Y - y, 1);
        // Switching the block off and on must not bring a second fish, so the children stay At and
        // the first fish.
        spawner.gameObject.SetActive(false);
        Step(5);
        spawner.gameObject.SetActive(true);
        Advance(1f);
        Assert.Equal(2, spawner.transform.childCount);
    }
}
