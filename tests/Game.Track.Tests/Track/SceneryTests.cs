/*
 * Checks the components that switch scenery on and off or change its look, each on a bare object
 * rather than a real block. The tests share one path: StartHost comes first, then the inputs are
 * set (metres run, a LevelManager from Manager, the stored city, fixed draws), then an inactive
 * holder gets its component and settings. Switching the holder on sets the component to work, so
 * everything it reads must be in place by then. Several inputs are static or stored by key, which
 * is why Dispose resets some of them.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Track;

/// <summary>The scenery components inside blocks: gating, variant pickers and looks.</summary>
public class SceneryTests : GameTest
{
    /// <summary>
    /// The draw source is static and the city is stored under a key, so either could leak into the
    /// next test if left as this one set it.
    /// </summary>
    public override void Dispose()
    {
        Random.source = null;
        Prefs.DeleteKey(PrefKeys.CityID);
        base.Dispose();
    }

    /// <summary>
    /// Builds a run for the components to read through LevelManager.Instance. Its holder stays
    /// inactive, so the manager's own start-up does not run; that is why Instance is assigned by
    /// hand and only the fields filled in here can be relied on.
    /// </summary>
    LevelManager Manager(bool endless, int level = 0, int city = 0)
    {
        var holder = new GameObject("Run");
        holder.SetActive(false);
        var lm = holder.AddComponent<LevelManager>();
        lm._InfinityMode = endless;
        lm.CurrentLevelNo = level;
        lm.CityID = city;
        lm.CurrentLevel = new clsLevelManager();
        LevelManager.Instance = lm;
        return lm;
    }

    /// <summary>
    /// A component added to an inactive object does not wake until the object is switched on, so
    /// its fields can be filled in first. With an active object it would start on its defaults.
    /// </summary>
    static GameObject Inactive(string name, GameObject? parent = null)
    {
        var g = new GameObject(name);
        if (parent != null) g.transform.SetParent(parent.transform, false);
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// Endless runs are judged by metres alone and level runs by level alone; most rows put the
    /// other value on the opposite side of its threshold to prove it is ignored. Reaching the
    /// threshold exactly counts, so 500 m passes and 499.9 m does not. With Activate false the
    /// result is reversed.
    /// </summary>
    public static TheoryData<bool, bool, float, int, bool> Gates => new()
    {
        // endless, Activate, metres, level, shown (threshold 500 m / level 7)
        { true, true, 499.9f, 99, false },
        { true, true, 500f, 0, true },
        { true, false, 499.9f, 99, true },
        { true, false, 500f, 0, false },
        { false, true, 9999f, 6, false },
        { false, true, 0f, 7, true },
        { false, false, 0f, 7, false },
        { false, false, 9999f, 6, true },
    };

    [Theory, MemberData(nameof(Gates))]
    public void LevelAndMetreGatesAreStrictBelowTheThreshold(bool endless, bool activate, float metres, int level, bool shown)
    {
        StartHost();
        Manager(endless, level);
        MyCharacter.MetersRun = metres;
        var g = Inactive("Works");
        var gate = g.AddComponent<DeActivateOnLevelMeter>();
        gate.Activate = activate;
        gate.AtMeter = 500;
        gate.AtLevel = 7;
        // The object is switched on first and the gate then decides whether it stays on, so a
        // hidden result means the gate switched it off again.
        g.SetActive(true);
        Assert.Equal(shown, g.activeSelf);
    }

    /// <summary>
    /// Exactly 1000 m fires nothing. At 2000.1 m both entries fire in list order: the first shows
    /// the bus, the second hides it and shows the kiosk. Run in reverse order, the bus would end up
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(1000f, false, false)]
    [InlineData(1000.1f, true, false)]
    [InlineData(2000.1f, false, true)]
    public void DistanceSwitchesFireStrictlyBeyondInOrderAndALaterOneUndoes(float metres, bool busShown, bool kioskShown)
    {
        StartHost();
        MyCharacter.MetersRun = metres;
        var holder = Inactive("Stops");
        var bus = Inactive("Bus", holder);
        var kiosk = Inactive("Kiosk", holder);
        holder.AddComponent<placeObject>().myObjects =
        [
            new objectSwitch { distance = 1000f, activateObjects = [bus] },
            new objectSwitch { distance = 2000f, activateObjects = [kiosk], deactivateObjects = [bus] },
        ];
        holder.SetActive(true);
        Assert.Equal((busShown, kioskShown), (bus.activeSelf, kiosk.activeSelf));
    }

    /// <summary>
    /// Stored city -1 selects the mixed group at index 3, while 3 matches no group, which the
    /// expected index -1 expresses.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(-1, 3)]
    [InlineData(3, -1)]
    public void SwitchTownShowsTheStoredCitysObjectsAndHidesNothing(int stored, int shownIndex)
    {
        StartHost();
        Prefs.SetInt(PrefKeys.CityID, stored);
        var (holder, groups) = Towns();
        // Picks a group that is never the expected one: index 3 wraps round to 0, and -1 is raised
        // to 0 first, giving 1.
        var other = groups[(Math.Max(shownIndex, 0) + 1) % 4];
        other.SetActive(true); // another city's object keeps what the block gives it
        holder.SetActive(true);
        for (int i = 0; i < 4; i++)
            Assert.Equal((i, i == shownIndex || groups[i] == other), (i, groups[i].activeSelf));
    }

    [Fact]
    public void InALevelRunSwitchTownFollowsTheRunsCity()
    {
        StartHost();
        // The stored city differs from the run's city on purpose: if the preference were used, the
        // lamps would show instead of the arches.
        Prefs.SetInt(PrefKeys.CityID, 0);
        Manager(endless: false, level: 3, city: Cities.Italy);
        var (holder, groups) = Towns();
        holder.SetActive(true);
        Assert.Equal([false, false, true, false], groups.Select(g => g.activeSelf));
    }

    /// <summary>
    /// The array order matches the indexes the tests expect: City0, City1, CityItaly, CityMiixed.
    /// The holder is returned still off, so the caller can set the city before switching it on.
    /// </summary>
    static (GameObject, GameObject[]) Towns()
    {
        var holder = Inactive("CityProps");
        var groups = new[] { Inactive("Lamps", holder), Inactive("Lanterns", holder), Inactive("Arches", holder), Inactive("Mixed", holder) };
        var sw = holder.AddComponent<SwitchTown>();
        sw.City0 = [groups[0]];
        sw.City1 = [groups[1]];
        sw.CityItaly = [groups[2]];
        sw.CityMiixed = [groups[3]];
        return (holder, groups);
    }

    /// <summary>
    /// The core count selects which flag matters. Each count is tried once with only its own flag
    /// set and once with only other flags set, so a component reading the wrong flag fails.
    /// </summary>
    [Theory]
    [InlineData(2, true, false, false, true)]
    [InlineData(2, false, true, true, false)]
    [InlineData(4, false, true, false, true)]
    [InlineData(4, false, false, true, false)]
    [InlineData(8, false, false, true, true)]
    [InlineData(8, true, false, false, false)]
    public void DecorationsShowOnTheirDeviceTiersOnceTheCatIsNear(int cores, bool core2, bool core4, bool core8, bool shown)
    {
        StartHost();
        PlatformBridge.device.processorCount = cores;
        var (holder, deco, cat) = Decoration();
        var d = holder.GetComponent<RandomActivationWithPerformance>();
        d.isCore2Device = core2;
        d.isCore4Device = core4;
        d.isCore8Device = core8;
        holder.SetActive(true);
        Step(3);
        Assert.False(deco.activeSelf); // the cat is still 150 away
        // The spot stands at z 200, so the cat is now 99 away along the street, just within the
        // Distance of 100.
        cat.transform.position = new Vector3(0, 0, 101f);
        Step(2);
        Assert.Equal(shown, deco.activeSelf);
        // The decoration's own active flag must go off too, not merely be hidden by its parent, or
        // it would reappear at once when the holder returns.
        holder.SetActive(false);
        Assert.False(deco.activeSelf);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void ARandomDecorationShowsOnADrawBelowSix(int draw, bool shown)
    {
        StartHost();
        PlatformBridge.device.processorCount = 8;
        Random.source = new FixedDraws(draw);
        var (holder, deco, cat) = Decoration();
        var d = holder.GetComponent<RandomActivationWithPerformance>();
        d.isRandom = true;
        d.isCore8Device = true;
        // The cat is within reach from the start, 50 away, so only the draw decides.
        cat.transform.position = new Vector3(0, 0, 150f);
        holder.SetActive(true);
        Step(2);
        Assert.Equal(shown, deco.activeSelf);
    }

    (GameObject, GameObject, MyCharacter) Decoration()
    {
        // The cat stays inactive, so Instance is set by hand for the decoration to find it.
        var catGo = Inactive("Cat");
        var cat = catGo.AddComponent<MyCharacter>();
        MyCharacter.Instance = cat;
        var holder = Inactive("TreeSpot");
        holder.transform.position = new Vector3(7f, 0, 200f);
        var deco = Inactive("Tree", holder);
        var d = holder.AddComponent<RandomActivationWithPerformance>();
        d.isRandom = false;
        d.Distance = 100;
        d.Object = deco;
        catGo.transform.position = new Vector3(0, 0, 50f);
        return (holder, deco, cat);
    }

    /// <summary>
    /// There is no assertion: the test passes if switching on, stepping and switching off all run
    /// without an exception while Object is unset.
    /// </summary>
    [Fact]
    public void WithoutAnObjectADecorationDoesNothing()
    {
        StartHost();
        var holder = Inactive("Spot");
        holder.AddComponent<RandomActivationWithPerformance>().isCore8Device = true;
        holder.SetActive(true);
        Step(2);
        holder.SetActive(false);
    }

    /// <summary>
    /// Weights are added up from the heaviest and the first sum not below the draw wins. For 2, 5,
    /// 3 the sums are 5 (index 1), 8 (index 2) and 10 (index 0), so draw 6 picks index 2. For 5, 3
    /// the total is 8, so draw 9 picks nothing.
    /// </summary>
    public static TheoryData<int[], int, int?> Draws => new()
    {
        // weights in list order, draw, chosen index (null: nothing, "Null" logged)
        { new[] { 2, 5, 3 }, 0, 1 },
        { new[] { 2, 5, 3 }, 5, 1 },
        { new[] { 2, 5, 3 }, 6, 2 },
        { new[] { 2, 5, 3 }, 8, 2 },
        { new[] { 2, 5, 3 }, 9, 0 },
        { new[] { 2, 5, 3 }, 10, 0 },
        { new[] { 5, 3 }, 8, 1 },
        { new[] { 5, 3 }, 9, null },
        { new[] { 3, 5, 3 }, 7, 0 }, // equal weights keep their list order
        { new[] { 3, 5, 3 }, 8, 0 },
        { new[] { 3, 5, 3 }, 9, 2 },
    };

    [Theory, MemberData(nameof(Draws))]
    public void RandomSelectionPicksByWeightHeaviestFirst(int[] weights, int draw, int? chosen)
    {
        StartHost();
        Manager(endless: true);
        MyCharacter.MetersRun = 10f;
        Random.source = new FixedDraws(draw);
        var holder = Inactive("Cars");
        var variants = weights.Select((_, i) => Inactive("Car" + i, holder)).ToArray();
        // All variants start visible and displaced, so the test can see that the picker hides the
        // losers and moves each one, chosen or not, back to its parent's origin.
        foreach (var v in variants) { v.SetActive(true); v.transform.localPosition = new Vector3(1, 2, 3); }
        var rs = holder.AddComponent<RandomSelection>();
        var step = new clsRanSelectionHeader { Meter = 0 };
        for (int i = 0; i < weights.Length; i++) step.details.Add(new clsRanSelcetionDetails { Percentage = weights[i], Obj = variants[i] });
        rs.RanSelectionInfifnty.Add(step);
        // Counted beforehand so that only a line added by this picker is measured.
        int logged = LogLines.Count(l => l.Contains("Null"));
        holder.SetActive(true);
        for (int i = 0; i < variants.Length; i++)
        {
            Assert.Equal((i, i == chosen), (i, variants[i].activeSelf));
            Assert.Equal(Vector3.Zero, variants[i].transform.localPosition);
        }
        Assert.Equal(chosen == null ? logged + 1 : logged, LogLines.Count(l => l.Contains("Null")));
    }

    /// <summary>
    /// A step counts once its threshold is reached, and the last such step wins: 2500 m passes 500
    /// and 1000 but not 3000, giving index 1. Level 10 exactly reaches the third step. An expected
    /// -1 means no step is reached and all objects stay hidden.
    /// </summary>
    [Theory]
    [InlineData(true, 2500f, 0, 1)]
    [InlineData(true, 999f, 0, 0)]
    [InlineData(true, 10f, 0, -1)]
    [InlineData(false, 99999f, 7, 1)]
    [InlineData(false, 0f, 10, 2)]
    [InlineData(false, 0f, 0, -1)]
    public void RandomSelectionTakesTheLastStepReached(bool endless, float metres, int level, int step)
    {
        StartHost();
        Manager(endless, level);
        MyCharacter.MetersRun = metres;
        Random.source = new FixedDraws(0);
        var holder = Inactive("Group");
        var objs = new[] { Inactive("A", holder), Inactive("B", holder), Inactive("C", holder) };
        var rs = holder.AddComponent<RandomSelection>();
        float[] meters = [500, 1000, 3000], levels = [1, 5, 10];
        // Both lists are filled with the same objects, so reading the wrong list shows: the level
        // 7 run at 99999 m would light the third object instead of the second.
        for (int i = 0; i < 3; i++)
        {
            rs.RanSelectionInfifnty.Add(new clsRanSelectionHeader { Meter = meters[i], details = [new() { Percentage = 10, Obj = objs[i] }] });
            rs.RanSelectionLevel.Add(new clsRanSelectionHeader { Level = levels[i], details = [new() { Percentage = 10, Obj = objs[i] }] });
        }
        holder.SetActive(true);
        Assert.Equal(objs.Select((_, i) => i == step), objs.Select(o => o.activeSelf));
    }

    [Fact]
    public void PickersShowOneExistingEntryAndNothingForEmptyLists()
    {
        StartHost();
        Random.source = new FixedDraws(1);
        var a = Inactive("Planters");
        var items = new[] { Inactive("Red", a), Inactive("Yellow", a), Inactive("Green", a) };
        // Destroyed at once so that the list holds a dead entry. If that entry were counted, draw
        // 1 would give the yellow planter rather than the green.
        Object.DestroyImmediate(items[0]);
        a.AddComponent<SpawnRandomItems>().Items = [items[0], items[1], items[2]];
        a.SetActive(true);
        Assert.True(items[2].activeSelf); // draw 1 among the two that exist
        Assert.False(items[1].activeSelf);

        var b = Inactive("Awnings");
        var subs = new[] { Inactive("One", b), Inactive("Two", b) };
        b.AddComponent<ActivateRandomItem>().SubItems = [.. subs];
        // Switched on beforehand to show that the picker clears its items immediately, while the
        // chosen one appears only after a short delay, between 0.05 and 0.15 seconds here.
        subs[0].SetActive(true);
        b.SetActive(true);
        Assert.False(subs[0].activeSelf);
        Advance(0.05f);
        Assert.False(subs[1].activeSelf);
        Advance(0.1f);
        Assert.True(subs[1].activeSelf);

        // Counts all log lines, so the two pickers with empty lists must add exactly two between
        // them.
        int warnings = LogLines.Count;
        var empty = Inactive("Empty");
        empty.AddComponent<SpawnRandomItems>();
        empty.AddComponent<ActivateRandomItem>();
        empty.SetActive(true);
        Advance(0.2f);
        Assert.Equal(warnings + 2, LogLines.Count);
    }

    [Fact]
    public void LooksTakeTheLastRoadTextureACityMaterialAndTheDrawnPosterIndex()
    {
        StartHost();
        var lm = Manager(endless: true, city: Cities.China);
        var t = Enumerable.Range(0, 3).Select(i => new Texture2D(2, 2) { name = "T" + i }).ToArray();
        lm.BlockMaterials = [new ClsRoadMetrial { Materials = [t[0]] }, new ClsRoadMetrial { Materials = [t[1], t[2]] }];
        // Selects the second texture set, whose last entry is t[2].
        lm.intBackGrounds = 1;
        var wallA = Material.Colored(Color.white, "WallA");
        var china = Material.Colored(Color.red, "China");
        lm._RandomCityTexture = [new ClsRandomCityTexture { CityID = 0, Materials = [wallA] }, new ClsRandomCityTexture { CityID = 1, Materials = [china] }];

        var street = Inactive("Scenery");
        street.AddComponent<MeshFilter>();
        var road = Material.Colored(Color.gray, "Road");
        var r = street.AddComponent<MeshRenderer>();
        r.sharedMaterials = [road, wallA];
        street.AddComponent<AtlesCHanges>().MatCHangeIndex = 0;
        street.AddComponent<SelectRandomTexture>().ChangeIndex = 1;
        var far = Inactive("Far");
        far.AddComponent<MeshFilter>();
        far.AddComponent<MeshRenderer>().sharedMaterials = [road];
        // The renderer has a single material, so slot 5 does not exist and the material must stay
        // as it is.
        far.AddComponent<SelectRandomTexture>().ChangeIndex = 5;
        street.SetActive(true);
        far.SetActive(true);
        Step(2);
        Assert.Same(t[2], r.sharedMaterials[0].mainTexture);
        Assert.NotSame(t[2], road.mainTexture); // the renderer's own copy, not the shared road
        Assert.Same(china, r.sharedMaterials[1]);
        Assert.Same(road, far.GetComponent<MeshRenderer>().sharedMaterial);

        lm.intBackGrounds = 5; // outside the list: nothing changes
        street.SetActive(false);
        street.SetActive(true);
        Step(2);
        Assert.Same(t[2], r.sharedMaterials[0].mainTexture);

        // Draw 2 of three textures applies t[2]. Draw 1 with a single texture falls outside the
        // list: the index is still recorded, but the poster keeps no texture.
        foreach (var (draw, textures) in new[] { (2, 3), (1, 1) })
        {
            Random.source = new FixedDraws(draw);
            var poster = Inactive("Poster");
            poster.AddComponent<MeshFilter>();
            var pr = poster.AddComponent<MeshRenderer>();
            pr.sharedMaterial = Material.Colored(Color.white, "Poster");
            var art = poster.AddComponent<AddRandomTexture>();
            art.textures = t.Take(textures).ToList();
            art.rs = [pr];
            poster.SetActive(true);
            Step(1);
            Assert.Equal(draw, AddRandomTexture.TextureIndx);
            Assert.Equal(draw < textures ? t[draw] : null, pr.sharedMaterial.mainTexture as Texture2D);
        }
    }
}
