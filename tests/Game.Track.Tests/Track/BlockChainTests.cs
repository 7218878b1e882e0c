/*
 * Drives the chain of street blocks through whole runs: laying it at the start, changing blocks as
 * the cat moves on, retiring and pooling them, and the special cases of subway, city switch, level
 * end and revive. A test starts a run with StartChain, or with Load when it has to edit the scene
 * first. It then either moves the cat past the first block and steps a frame, or calls ChangeBlock
 * to lay a block directly. Where the choice of block matters, FixedDraws replaces the random
 * source. Frames are stepped by hand, so many checks depend on the exact number of steps.
 */
using CityCat.Game;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Track;

public class BlockChainTests : TrackTestBase
{
    [Theory]
    [InlineData(true, Cities.Normal)]
    [InlineData(true, Cities.China)]
    [InlineData(true, Cities.Italy)]
    [InlineData(false, Cities.Normal)]
    [InlineData(false, Cities.China)]
    public void AfterStartUpTheStartBlockIsAtTheOriginAndEveryBlockJoinsThePreviousWithItsGap(bool endless, int city)
    {
        StartChain(endless, city);
        Assert.Equal(Vector3.Zero, Chain[0].transform.position);
        Assert.Equal(Quaternion.Identity, Chain[0].transform.rotation);
        Assert.StartsWith(endless ? BlockCatalogue.Prefix(Manager.CityID) + "Start" : BlockCatalogue.Prefix(Manager.CityID) + "Start", Chain[0].name);
        // The 1 is the start block. A level can't lay more than its preloaded list holds: with 8
        // wanted and 3 in the list, the chain has 1 + 3 = 4 blocks.
        int expected = 1 + (endless ? Manager.NumberOfBlockInScene : Math.Min(Manager.CurrentLevel.NumberOfBlocksToSpawn, Manager.PreLoadLevels.Count));
        Assert.Equal(expected, Chain.Count);
        AssertChained(LevelManager.ChainGap);
        Assert.All(Chain, b => Assert.DoesNotContain("(Clone)", b.name));
    }

    [Theory]
    [InlineData(Cities.Normal, 15)]
    [InlineData(Cities.China, 15)]
    [InlineData(Cities.Italy, 15)]
    [InlineData(Cities.Mixed, 45)]
    public void AnEndlessRunPoolsTwoInactiveCopiesOfEachBlockOfItsCity(int city, int entries)
    {
        Load(true, city);
        // Right after Load the instance may not be set yet, so the pool is then searched for in
        // the scene.
        var pool = OBjectPooling.Instance ? OBjectPooling.Instance : Object.FindObjectOfType<OBjectPooling>();
        // Two copies per entry: 15 blocks of one city give 30, and the 45 of the mixed run give
        // 90.
        Assert.Equal(2 * entries, pool.Pool.Count);
        Assert.All(pool.Pool, b => Assert.False(b.activeSelf));
        var names = pool.BlockList.Blocks.Where(e => city == Cities.Mixed || e.CityID == city).Select(e => e.Block!.name).ToList();
        // Both sides are sorted, so the order in the pool doesn't matter, but each name has to
        // occur exactly twice.
        Assert.Equal(names.SelectMany(n => new[] { n, n }).OrderBy(n => n, StringComparer.Ordinal),
            pool.Pool.Select(b => b.name).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void ALevelRunHasNoBlockPool()
    {
        StartChain(false, Cities.Normal);
        Assert.Empty(OBjectPooling.Instance.Pool);
    }

    [Theory]
    [InlineData(false, LevelManager.LevelChangeDistance)]
    [InlineData(true, LevelManager.EndlessChangeDistance)]
    public void ABlockChangesOnlyOnceTheCatIsPastTheThreshold(bool endless, float threshold)
    {
        StartChain(endless, Cities.Normal);
        int count = Chain.Count, spawned = Manager.NumberOfBlocksSpawned;
        var first = Chain[0];
        var second = Chain[1];

        PutCatPastFirstBlock(threshold);
        // Exactly at the threshold nothing may change, not even after several frames; 0.05 beyond
        // it a single frame is enough.
        Step(3);
        Assert.Same(first, Chain[0]);
        Assert.Equal(spawned, Manager.NumberOfBlocksSpawned);

        PutCatPastFirstBlock(threshold + 0.05f);
        Step();
        Assert.Same(second, Chain[0]);
        // One block leaves at the front and one joins at the end, so the length stays the same.
        Assert.Equal(count, Chain.Count);
        AssertChained(LevelManager.ChainGap);
        if (endless)
        {
            Assert.Equal(spawned + 1, Manager.NumberOfBlocksSpawned);
            // the blocks up to the active index are on, the ones ahead are off until they move up
            for (int i = 0; i < Chain.Count; i++)
                Assert.Equal(i <= Manager.NumberOfActive, Chain[i].activeSelf);
        }
    }

    [Fact]
    public void ARetiredEndlessBlockGoesBackToThePoolSwitchedOff()
    {
        StartChain(true, Cities.Normal);
        var first = Chain[0];
        PutCatPastFirstBlock(LevelManager.EndlessChangeDistance + 1f);
        Step();
        // Puts the cat at the back anchor of the new first block, short of the next change, so
        // that the ten frames only clean the retired block.
        Cat.transform.position = new Vector3(0, 1, Anchor(Chain[0], "BP").position.Z);
        Step(10);
        Assert.False(first.activeSelf);
        Assert.Contains(first, OBjectPooling.Instance.Pool);
        Assert.DoesNotContain(first, Chain);
    }

    [Fact]
    public void ARetiredBlockIsCleanedOnePointAFrameAndWhatItsPointsPlacedGoesBackToTheFreeList()
    {
        StartChain(true, Cities.Normal);
        // the second block is switched on from the start: let its points place their obstacles and pick-ups
        PutCatPastFirstBlock(0f);
        Step(60);
        var block = Chain[1];
        var obstacles = block.GetComponentsInChildren<GroupPoint>();
        var items = block.GetComponentsInChildren<GroupItemPoint>();
        // Collected while the block is still in use, because cleaning takes these objects away
        // from their points and they couldn't be found through the block afterwards.
        var placed = obstacles.Select(p => p.transform).Concat(items.Select(p => p.transform))
            .SelectMany(t => Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).gameObject)).ToList();
        // Without at least one placed object the checks over the whole list would pass without
        // testing anything.
        Assert.NotEmpty(placed);
        Assert.All(placed, o => Assert.True(GroupItemPoint.Reusable(o) || o.GetComponentInParent<GroupPoint>() != null));

        // the start block retires first, then this one
        PutCatPastFirstBlock(LevelManager.EndlessChangeDistance + 1f);
        Step();
        // The start block must be finished first, so that RetiringCount below counts only the
        // block under test.
        Until(() => Manager.RetiringCount == 0, 5f, "the start block's cleaning");
        Assert.Same(block, Chain[0]);
        PutCatPastFirstBlock(LevelManager.EndlessChangeDistance + 1f);
        Step();
        Assert.DoesNotContain(block, Chain);
        Assert.Equal(1, Manager.RetiringCount);
        // With three points, the frame that retires the block cleans the first and two frames in
        // the loop clean the others. The block is still on and counted after each of them; only
        // the following frame switches it off and returns it to the pool.
        int points = obstacles.Length + items.Length;
        // the first point was cleaned in the frame that retired it, one more in each frame after
        for (int frame = 1; frame < points; frame++)
        {
            Step();
            Assert.Equal(1, Manager.RetiringCount);
            Assert.True(block.activeSelf);
        }
        Step();
        Assert.Equal(0, Manager.RetiringCount);
        Assert.False(block.activeSelf);
        Assert.Contains(block, OBjectPooling.Instance.Pool);
        // nothing placed was destroyed: every object waits, switched off, in the shared free list, or a point of a
        // block laid meanwhile has placed it again
        var free = OBjectPooling.Instance.CarsPools;
        Assert.All(placed, o =>
        {
            Assert.True(o != null);
            if (free.Contains(o))
            {
                Assert.False(o.activeSelf);
                Assert.Null(o.transform.parent);
            }
            else
            {
                Assert.True(o.activeInHierarchy);
                var point = o.transform.parent!;
                Assert.True(point.GetComponent<GroupPoint>() || point.GetComponent<GroupItemPoint>());
                // An object that is in use again must hang under a point of another block. If it
                // were still under this one, it would be switched off along with the pooled block.
                Assert.False(point.IsChildOf(block.transform));
            }
        });
    }

    [Fact]
    public void SwitchingSpawnPointsAndCoinRowsOnAgainAllocatesNothing()
    {
        StartChain(true, Cities.Normal);
        // Gives the cat a place from which the points of the active blocks can do their work
        // before the parts are collected.
        PutCatPastFirstBlock(0f);
        var parts = PartsOfActiveBlocks(block => [.. block.GetComponentsInChildren<GroupPoint>(),
            .. block.GetComponentsInChildren<GroupItemPoint>(), .. block.GetComponentsInChildren<CoinSetRotationDelay>()]);
        // An empty list would allocate nothing as well, so the kinds that matter must be present
        // before the measurement counts.
        Assert.Contains(parts, p => p is GroupPoint);
        Assert.Contains(parts, p => p is CoinSetRotationDelay);
        Assert.Equal(0, BytesOfSwitchingOnAgain(parts));
    }

    /// <summary>The components that <paramref name="of"/> finds on each block of the chain from the first to the
    /// last active one.</summary>
    List<Behaviour> PartsOfActiveBlocks(Func<GameObject, IEnumerable<Behaviour>> of)
    {
        var parts = new List<Behaviour>();
        // NumberOfActive is an index, not a count, so the block at that index is included.
        for (int b = 0; b <= Manager.NumberOfActive; b++) parts.AddRange(of(Chain[b]));
        return parts;
    }

    /// <summary>Switches every part off and on twice round, with time for every routine to end (their records are
    /// then free for the next starts, and the shared free list has grown to hold what the parts give back), then
    /// answers the bytes a third switch allocates.</summary>
    long BytesOfSwitchingOnAgain(List<Behaviour> parts)
    {
        // Switches the components, not their objects. Walking a List with foreach uses a struct
        // enumerator, so the loop adds no bytes of its own to the measurement.
        void Toggle()
        {
            foreach (var p in parts)
            {
                p.enabled = false;
                p.enabled = true;
            }
        }
        Step(60);
        for (int round = 0; round < 2; round++)
        {
            Toggle();
            Step(240);
        }
        // The counter covers only this thread, and no frame is stepped between the two readings,
        // so the result is the cost of switching alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Toggle();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void SwitchingSceneryPickersOnAgainAllocatesNothingAndShowsOneItem()
    {
        StartChain(true, Cities.Normal);
        PutCatPastFirstBlock(0f);
        var parts = PartsOfActiveBlocks(block => [.. block.GetComponentsInChildren<AtlesCHanges>(),
            .. block.GetComponentsInChildren<ActivateRandomItem>(), .. block.GetComponentsInChildren<MoveBall>(),
            .. block.GetComponentsInChildren<SelectRandomTexture>()]);
        Assert.Contains(parts, p => p is AtlesCHanges);
        Assert.Contains(parts, p => p is ActivateRandomItem);
        Assert.Contains(parts, p => p is SelectRandomTexture);
        Assert.Equal(0, BytesOfSwitchingOnAgain(parts));
        // a picker still shows at most one of its items (some are hidden again by other scenery), balls stand on
        // their anchors
        Step(30);
        // The first test on i leaves out items that are null or destroyed before activeSelf is
        // read.
        Assert.All(parts.OfType<ActivateRandomItem>(), p => Assert.InRange(p.SubItems.Count(i => i && i.activeSelf), 0, 1));
        foreach (var ball in parts.OfType<MoveBall>())
            if (!ball.isRolling) Assert.Equal(Vector3.Zero, ball.transform.localPosition);

        // and a picker of its own, switched off and on again and again, shows one item each time, after its delay
        var own = new GameObject("Picker");
        // The object is off before the picker is added, so the picker can't start until its list
        // of items is filled.
        own.SetActive(false);
        var picker = own.AddComponent<ActivateRandomItem>();
        for (int i = 0; i < 3; i++)
        {
            var item = new GameObject("Item" + i);
            item.transform.SetParent(own.transform, false);
            picker.SubItems.Add(item);
        }
        for (int round = 0; round < 4; round++)
        {
            own.SetActive(true);
            // Checked directly after switching on: the item of the last round has to be hidden
            // again, and the new one comes only after the delay.
            Assert.Equal(0, picker.SubItems.Count(i => i.activeSelf));
            Step(12);   // 0.2 s
            Assert.Equal(1, picker.SubItems.Count(i => i.activeSelf));
            own.SetActive(false);
            Step();
        }
    }

    [Fact]
    public void AnEndlessRunMakesSpareCopiesAheadAndAMissedBlockIsOneOfThem()
    {
        StartChain(true, Cities.Normal);
        var pool = OBjectPooling.Instance;
        var lm = Manager;
        int city = lm._BlockList.Blocks.Count(e => e != null && e.Block && e.CityID == Cities.Normal);
        // Adds up the spares of the city's own blocks, those of the subway pieces, and one for the
        // end piece of the subway.
        int expected = city * OBjectPooling.SparesPerBlock + lm.SubWayTunel.Count * OBjectPooling.SparesPerSubwayPiece + 1;
        // Two frames more than needed, so the equal count below also shows that no further spares
        // are made once the target is reached.
        Step(expected + 2);   // one spare a frame
        Assert.Equal(expected, pool.Spares.Count);
        Assert.All(pool.Spares, s => Assert.False(s.activeSelf));
        Assert.Contains(pool.Spares, s => s.name == lm.EndSubway.name);

        // every pooled copy of one block is taken: the chain's next copy of it is the spare, handed out as made now
        string name = pool.Spares[0].name;
        // TakeBlock gives null when no copy of the name is left, which ends the loop and leaves
        // only the spare.
        while (pool.TakeBlock(name)) { }
        var spare = pool.Spares[0];
        // Created after the spare, as a mark to compare with: the spare must get a higher instance
        // ID when it is handed out and stand last among the scene's root objects, just like a
        // freshly made block.
        var newest = new GameObject("Newest");
        var taken = pool.TakeSpare(name);
        Assert.Same(spare, taken);
        Assert.DoesNotContain(spare, pool.Spares);
        Assert.True(taken!.GetInstanceID() > newest.GetInstanceID());
        Assert.Same(taken, SceneManager.GetActiveScene().GetRootGameObjects()[^1]);
        // No frame has passed since the spare was taken, so no new one could be made and the
        // second request finds nothing.
        Assert.Null(pool.TakeSpare(name));
    }

    [Fact]
    public void ARetiredBlockThatMustNotBePooledIsDestroyed()
    {
        StartChain(true, Cities.Normal);
        var first = Chain[0];
        // The marker is added to a block that is already in the chain, so it has to be looked at
        // when the block retires.
        first.AddComponent<DontPoolThis>();
        PutCatPastFirstBlock(LevelManager.EndlessChangeDistance + 1f);
        Step();
        Cat.transform.position = new Vector3(0, 1, Anchor(Chain[0], "BP").position.Z);
        Step(3);
        // The variable still holds a reference; the comparison is true because the object itself
        // has been destroyed.
        Assert.True(first == null);
        Assert.DoesNotContain(OBjectPooling.Instance.Pool, b => b == first);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2500f)]
    [InlineData(100000f)]
    public void EndlessDifficultyStepsSetTheSpeedByDistance(float meters)
    {
        StartChain(true, Cities.Normal);
        var steps = Manager._InfinitySettings;
        Assert.NotEmpty(steps);
        // Set before the block change, because the change is the moment when the difficulty is
        // chosen from the distance.
        MyCharacter.MetersRun = meters;
        PutCatPastFirstBlock(LevelManager.EndlessChangeDistance + 1f);
        Step();
        // The step in force is the first whose LevelNo is not below the metres run. Beyond the
        // last step there is none, and then the speed isn't compared; only the level index and the
        // next change point are.
        var step = steps.FirstOrDefault(s => s.LevelNo >= meters);
        float expected = step != null ? step.Speed * Manager.alteredSpeedSetting : steps[0].Speed * Manager.alteredSpeedSetting;
        if (step != null) Assert.Equal(expected, MyCharacter.CurrentSpeed, 4);
        Assert.InRange(Manager.CurrentLevelNo, 0, steps.Count - 1);
        // The next change is counted from the whole metres run so far: at 2500 m it lies at 2500
        // plus the LevelNo of the current step. The rule is checked only once the first step has
        // been passed.
        if (meters > steps[0].LevelNo)
            Assert.Equal((int)MathF.Floor(meters) + Manager.CurrentLevel.LevelNo, Manager.nextLevelChangePoint);
    }

    [Fact]
    public void TheFloatingOriginShiftsTheChainCatDogAndCameraByOneOffsetAndAddsNoMetres()
    {
        StartChain(true, Cities.Normal);
        Cat.isGameOver = false;
        // run a little, then carry the whole world far out
        Advance(0.5f);
        const float Far = 6000f;
        foreach (var b in Chain) b.transform.position += new Vector3(0, 0, Far);
        Cat.transform.position += new Vector3(0, 0, Far);
        // The previous position moves along with the cat; otherwise the next frame would count the
        // jump of 6000 as metres run.
        Cat.PreviosPos = Cat.transform.position;
        Cat.SubObject.transform.position += new Vector3(0, 0, Far);
        Camera.main.transform.position += new Vector3(0, 0, Far);
        Step();

        var cat = Cat.transform.position;
        var dog = Cat.SubObject.transform.position;
        var cam = Camera.main.transform.position;
        // The first block's Z is the offset that ResetPos has to take away from everything, so the
        // differences between cat, dog and camera stay as they were.
        float firstZ = Chain[0].transform.position.Z;
        float meters = MyCharacter.MetersRun;
        Manager.ResetPos();

        Assert.Equal(0f, Chain[0].transform.position.Z);
        // The gap is 0 here: the shift joins the blocks exactly end to end, unlike normal laying,
        // which uses ChainGap.
        AssertChained(0f);
        // Compared to two decimals, since floats near 6000 are about 0.0005 apart and the
        // subtraction carries that error along.
        Assert.Equal(cat.Z - firstZ, Cat.transform.position.Z, 2);
        Assert.Equal(dog.Z - firstZ, Cat.SubObject.transform.position.Z, 2);
        Assert.Equal(cam.Z - firstZ, Camera.main.transform.position.Z, 2);
        // If the previous position stayed behind, the shift itself would be added to the distance
        // on the next frame.
        Assert.Equal(Cat.transform.position, Cat.PreviosPos);
        Step(3);
        // Three frames of running add only a little; a counted shift would add thousands of
        // metres.
        Assert.InRange(MyCharacter.MetersRun - meters, 0f, 1f);
        // the cat still stands on the shifted street
        Assert.True(Physics.Raycast(Cat.transform.position, Vec3.Down, 3f));
    }

    [Fact]
    public void TheNextEndlessChangeFarFromTheOriginShiftsFirst()
    {
        StartChain(true, Cities.Normal);
        foreach (var b in Chain) b.transform.position += new Vector3(0, 0, 5001f);
        PutCatPastFirstBlock(LevelManager.EndlessChangeDistance + 1f);
        // Makes sure the cat really lies beyond the limit, so that the following frame has a
        // reason to shift.
        Assert.True(Cat.transform.position.Z > Manager.NextRestValue);
        Step();
        Assert.True(Cat.transform.position.Z < Manager.NextRestValue);
        Assert.True(Chain[0].transform.position.Z < 100f);
        // the shifted chain is closed up; the block laid after the shift keeps its gap
        var last = Chain[^1];
        // Taken out for a moment, because it is the only block with a gap and would fail the check
        // with 0; it is added again so that the line after can compare it with the block before
        // it.
        Chain.RemoveAt(Chain.Count - 1);
        AssertChained(0f);
        Chain.Add(last);
        // The gap is an overlap: the new block's back anchor lies ChainGap before the front anchor
        // of the previous one.
        Assert.Equal(Anchor(Chain[^2], "FP").position.Z - LevelManager.ChainGap, Anchor(last, "BP").position.Z, 3);
    }

    [Fact]
    public void ASubwaySectionHasTenPiecesWithTrainsThenTheEndPiece()
    {
        StartChain(true, Cities.Normal);
        // Opens a subway by hand with no piece counted yet, so the test doesn't depend on a metro
        // start block being drawn.
        Manager.isSubWayFound = true;
        Manager.numberOfSubWay = 0;
        var laid = new List<(string name, bool train1, bool train2)>();
        // Eleven changes: ten tunnel pieces and the end piece.
        for (int i = 0; i < 11; i++)
        {
            Manager.ChangeBlock(false);
            var b = Chain[^1];
            var metro = b.GetComponent<Metro>();
            // The end piece may have no Metro component; both values are then false and nothing is
            // read from it.
            laid.Add((b.name, metro && metro.Train1!.activeSelf, metro && metro.Train2!.activeSelf));
        }
        var tunnelNames = Manager.SubWayTunel.Select(t => t.name).ToHashSet();
        for (int piece = 1; piece <= 10; piece++)
        {
            var (name, train1, train2) = laid[piece - 1];
            Assert.Contains(name, tunnelNames);
            // The piece number stands on both sides only so that a failure names the piece. The
            // first train shows on 5, 7 and 8, the second on 4 and 9, and no piece has both.
            Assert.Equal((piece, piece is 5 or 7 or 8), (piece, train1));
            Assert.Equal((piece, piece is 4 or 9), (piece, train2));
        }
        Assert.Equal(Manager.EndSubway.name, laid[10].name);
        Assert.False(Manager.isSubWayFound);
        Assert.Equal(0, Manager.numberOfSubWay);
    }

    [Fact]
    public void AMetroStartBlockOpensASubway()
    {
        StartChain(true, Cities.Normal);
        Random.source = new FixedDraws(0);
        // An open subway or a block with followers decides the next block itself, and a planned
        // draw would be ignored, so blocks are laid until neither holds. The guard ends the loop
        // if that never happens.
        for (int guard = 0; guard < 20 && (Manager.isSubWayFound || HasFollowers(Chain[^1])); guard++)
            Manager.ChangeBlock(false);
        var t = Manager._BlockList.Blocks.Where(e => e.CityID == Cities.Normal).ToList();
        // The index counts only the entries of this city, in catalogue order, because that is the
        // list a draw picks from.
        int metroIndex = t.FindIndex(e => e.Block!.GetComponent<MetroStart>());
        // A draw equal to the last pick is drawn again; -1 matches no index, so the planned draw
        // is accepted.
        Manager.PrevRandomNo = -1;
        Random.source = new FixedDraws(metroIndex);
        Manager.ChangeBlock(false);
        Assert.True(Chain[^1].GetComponent<MetroStart>());
        Assert.True(Manager.isSubWayFound);
        Random.source = new FixedDraws(0);
        Manager.ChangeBlock(false);
        Assert.NotNull(Chain[^1].GetComponent<Metro>());
    }

    /// <summary>
    /// A DependenceScript with an empty list names no followers, so the next block after it is
    /// drawn freely.
    /// </summary>
    static bool HasFollowers(GameObject block)
    {
        var d = block.GetComponent<DependenceScript>();
        return d && d.Dependence.Count > 0;
    }

    [Fact]
    public void AMixedCitySwitchBlockChangesTheCityAndShowsItsDecoration()
    {
        StartChain(true, Cities.Mixed);
        Assert.True(Manager.isMultiCity);
        // With the draws below the city moves on by one each round, so four rounds go through all
        // three cities and switch one of them a second time.
        for (int round = 0; round < 4; round++)
        {
            // an open subway and a block that names its followers pick the next block themselves: lay on
            // until the chain is past both (the start chain's draws depend on what else the run draws)
            Random.source = new FixedDraws(0);
            for (int guard = 0; guard < 20 && (Manager.isSubWayFound || HasFollowers(Chain[^1])); guard++)
                Manager.ChangeBlock(false);
            int before = Manager.CityID;
            var t = Manager._BlockList.Blocks.Where(e => e.CityID == before).ToList();
            int switchIndex = t.FindIndex(e => e.Block!.GetComponent<SwitchGroup>());
            Manager.PrevRandomNo = -1;
            // Three draws in order: the switch block, then the present city, then the next one.
            // The present city has to be passed over, since a switch must change the city; from
            // city 2 the draws are 2 and then (2 + 1) % 3 = 0.
            Random.source = new FixedDraws(switchIndex, before, (before + 1) % 3);
            Manager.ChangeBlock(false);
            var b = Chain[^1];
            Assert.True(b.GetComponent<SwitchGroup>(), "round " + round + ": " + b.name);
            Assert.NotEqual(before, Manager.CityID);
            var deco = b.GetComponent<EnableBasedOnCity>();
            // Each decoration is compared with the new city, so exactly the matching one of the
            // three may be on.
            Assert.Equal(Manager.CityID == Cities.Normal, deco.normalCity[0].activeSelf);
            Assert.Equal(Manager.CityID == Cities.China, deco.chinaCity[0].activeSelf);
            Assert.Equal(Manager.CityID == Cities.Italy, deco.italyCity[0].activeSelf);
            Random.source = null;
            // the next ordinary block comes from the new city's catalogue
            Manager.PrevRandomNo = -1;
            Random.source = new FixedDraws(0);
            Manager.ChangeBlock(false);
            Assert.StartsWith(BlockCatalogue.Prefix(Manager.CityID), Chain[^1].name);
            Random.source = null;
        }
    }

    [Fact]
    public void TheRedrawEndsWhenTheCityHasOneBlockAndTheCatalogueCheckSaysWhy()
    {
        // The edit is handed to Load so that the catalogue is already cut down to one block when
        // the run lays its first blocks.
        Load(true, Cities.Normal, () =>
        {
            var list = Object.FindObjectOfType<BlockList>();
            list.Blocks.RemoveAll(e => e.CityID != Cities.Normal || !e.Block!.name.EndsWith("Block01", StringComparison.Ordinal));
        });
        Until(() => LevelManager.Instance && Manager.NumberOfBlocksSpawned >= Manager.NumberOfBlockInScene, 3f, "the first endless blocks");
        Hold();
        Assert.Contains(LogLines, l => l.Contains("Block catalogue: city 0 has 1 blocks", StringComparison.Ordinal));
        // Each draw repeats the last pick and there is no other block to choose, so the redraw has
        // to give up and lay the same block again.
        Random.source = new FixedDraws(0);
        Manager.ChangeBlock(false);
        Assert.Equal("N_Block01", Chain[^1].name);
    }

    [Fact]
    public void TheShippedCatalogueIsSound()
    {
        StartChain(true, Cities.Normal);
        Assert.Empty(Manager.ValidateCatalogue());
    }

    [Fact]
    public void ALevelEndsWithItsFinishBlockAndStopsLaying()
    {
        StartChain(false, Cities.Normal);
        int total = Manager.TotalBlockInCity;
        // The preloaded list holds the city's blocks and, as one more entry, the finish block.
        Assert.Equal(total + 1, Manager.PreLoadLevels.Count);
        // Four rounds more than the level has blocks, so a level that never stops laying fails the
        // check below instead of running forever.
        for (int i = 0; i < total + 4 && !Manager.StopSpawningBlocks; i++)
        {
            PutCatPastFirstBlock(LevelManager.LevelChangeDistance + 1f);
            Step();
        }
        Assert.True(Manager.StopSpawningBlocks);
        Assert.Equal(BlockCatalogue.FinishBlock(Manager.CityID), Chain[^1].name);
        int count = Chain.Count;
        // After the finish block a further move past the threshold neither adds a block nor takes
        // one away.
        PutCatPastFirstBlock(LevelManager.LevelChangeDistance + 1f);
        Step(3);
        Assert.Equal(count, Chain.Count);
    }

    [Fact]
    public void ALevelShorterThanItsStartCountStopsAtTheEndOfItsList()
    {
        Load(false, Cities.Normal, () =>
        {
            var lm = Object.FindObjectOfType<LevelManager>();
            var record = lm.LM[0].Find(0)!;
            // Leaves two blocks in the level's own list; the city sets are cleared afterwards
            // because a set would be used instead of the shortened list.
            record.LevelBlocks.RemoveRange(2, record.LevelBlocks.Count - 2);
            record.BlockLevelWithCity.Clear();
            record.NumberOfBlocksToSpawn = 8;
        });
        Until(() => LevelManager.Instance && Manager.isLevelManagerFinishLoaded && !Manager.isLoadFinish, 3f, "the first level blocks");
        Hold();
        // start block, the two level blocks and the finish
        Assert.Equal(4, Chain.Count);
        Assert.Equal(BlockCatalogue.FinishBlock(Cities.Normal), Chain[^1].name);
        AssertChained(LevelManager.ChainGap);
    }

    [Theory]
    [InlineData(-10, false, false, false)]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, true)]
    [InlineData(7, false, false, false)]
    public void CityDecorationShowsOneCityOrNone(int city, bool normal, bool china, bool italy)
    {
        StartChain(true, Cities.Normal);
        // Works on a copy of its own, so that neither the template in the catalogue nor a block in
        // the chain is changed.
        var copy = Object.Instantiate(Manager._BlockList.Blocks.First(e => e.Block!.GetComponent<SwitchGroup>()).Block!);
        copy.SetActive(true);
        var deco = copy.GetComponent<EnableBasedOnCity>();
        // Only 0, 1 and 2 show a decoration; a number outside them, such as -10 or 7, switches all
        // three off.
        deco.ActivateCity(city);
        Assert.Equal((normal, china, italy), (deco.normalCity[0].activeSelf, deco.chinaCity[0].activeSelf, deco.italyCity[0].activeSelf));
    }

    /// <summary>
    /// The limit is exclusive: an obstacle 199 away goes and one at 200 stays. The third row asks
    /// for the whole block to be replaced, not just the obstacle.
    /// </summary>
    [Theory]
    [InlineData(199f, false, true)]
    [InlineData(200f, false, false)]
    [InlineData(50f, true, true)]
    public void TheReviveClearsObstaclesNearTheCat(float distance, bool replaceBlock, bool removed)
    {
        StartChain(true, Cities.Normal);
        var block = Chain[2];
        var obstacle = new GameObject("Barrier");
        obstacle.transform.SetParent(block.transform, false);
        obstacle.transform.position = Cat.transform.position + new Vector3(0, 0, distance);
        var clear = obstacle.AddComponent<DeleteCloseItems>();
        clear.isReplacePlateForm = replaceBlock;
        // Names the block to replace; the obstacle is only a child of it and is destroyed together
        // with it.
        clear.Parent = block;
        // Gives the new component a frame to start before the event is raised.
        Step();
        // Read now, because the block is gone after the revive and its anchor is needed for the
        // comparison.
        var back = Anchor(block, "BP").position;
        MyCharacter.onDeleteCloseObjects?.Invoke();
        Step();
        Assert.Equal(removed, obstacle == null);
        if (replaceBlock)
        {
            Assert.True(block == null);
            Assert.Equal(BlockCatalogue.EmptyBlock, Chain[2].name);
            // The empty block takes the same place in the list and the same back anchor, so the
            // chain stays in order around it.
            Assert.Equal(back, Anchor(Chain[2], "BP").position);
        }
    }

    [Fact]
    public void TakingABlockOutOfThePoolAllocatesNothing()
    {
        StartChain(true, Cities.Normal);
        var pool = OBjectPooling.Instance;
        string name = pool.Pool[^1].name;
        // The first call takes up one-time costs such as compiling the method, so only the second
        // one is measured. This needs two waiting copies of the name.
        pool.TakeBlock(name);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var b = pool.TakeBlock(name);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Checked after both readings, so the assertion adds no bytes; it shows that a copy was
        // really found and not just a quick null.
        Assert.NotNull(b);
        Assert.Equal(0, after - before);
    }
}
