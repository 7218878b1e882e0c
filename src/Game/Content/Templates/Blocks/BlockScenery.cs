/*
 * Builds roadside props from scaled, coloured boxes and hangs them on the finished block
 * templates, together with the components that later choose what shows. Dress is the entry point:
 * it renews the shared box mesh and material cache, then passes the two shared blocks and each
 * city's street blocks to the builders. Every part goes through Box, which needs that mesh, so the
 * builders only work after Dress has set it up. Alternatives are built switched off and handed to
 * a picker or switch component. BlockTraffic.Fill later looks for the "Variants" node made here,
 * so Dress has to run before it. RoadSets and CityMaterials stand apart and use none of this
 * shared state.
 */
using System.Globalization;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Templates.Blocks;

/// <summary>
/// The scenery that makes a returning block look different, added to the block templates after they are built:
/// <list type="bullet">
/// <item>shared pieces (the empty block, the subway end) carry every city's props in a <see cref="SwitchTown"/>:
/// lamp posts (normal), lanterns and pagoda roofs (China), arches and cypresses (Italy), one of each (mixed);</item>
/// <item>street blocks: road works from 2000 m or level 15 and barriers from level 20
/// (<see cref="DeActivateOnLevelMeter"/> inside a picker), a bus stop from 1000 m that a kiosk replaces from
/// 4000 m (<see cref="placeObject"/>), trees, benches and signs by device tier shown as the cat nears
/// (<see cref="RandomActivationWithPerformance"/>), weighted parked cars (<see cref="RandomSelection"/>),
/// planter and awning variants (<see cref="SpawnRandomItems"/>, <see cref="ActivateRandomItem"/>), posters
/// (<see cref="AddRandomTexture"/>), the run's road textures (<see cref="AtlesCHanges"/>) and a city wall
/// material (<see cref="SelectRandomTexture"/>).</item>
/// </list>
/// Everything stands on the outer pavement (|x| 6.4 to 8.6), clear of the lanes and without colliders;
/// whatever appears late appears in the haze (the chain switches blocks on about 120 ahead; fog ends at 115).
/// </summary>
public static class BlockScenery
{
    /// <summary>The distance at which decorations are shown: beyond the end of the fog.</summary>
    public const int DecorationDistance = 130;
    /// <summary>The slot of the street mesh that holds the road, and the first wall slot.</summary>
    public const int RoadSlot = 0, WallSlot = 9;
    public const string CityProps = "CityProps";

    /// <summary>
    /// X is how far a prop stands from the middle of the road (the outer lanes are at 3), Y the
    /// height of its base. Part heights count up from Y: a lamp post box centred at 2.6 and 5.2
    /// tall starts exactly at the base.
    /// </summary>
    const float X = 7.6f, Y = 0.25f;

    /// <summary>
    /// Materials of the current build by hex string. The match is exact, so the same colour written
    /// in another letter case would get a second material.
    /// </summary>
    static readonly Dictionary<string, Material> Mats = new(StringComparer.Ordinal);
    /// <summary>The unit box every prop part is scaled from; each build makes its own, so no mesh is shared
    /// between two builds of the templates.</summary>
    static Mesh _cube = null!;

    /// <summary>
    /// Parts of one colour share one material, so changing it through any of them changes them all.
    /// </summary>
    static Material M(string hex)
    {
        // The second test catches a cached material whose engine object has been destroyed; it is
        // made again and replaces the old entry.
        if (!Mats.TryGetValue(hex, out var m) || !m) Mats[hex] = m = Material.Colored(Color.FromHex(hex), "Scenery" + hex);
        return m;
    }

    /// <summary>Adds the scenery to every template of <paramref name="cat"/>.</summary>
    public static void Dress(TrackBlocks.Catalogue cat)
    {
        // Must come before the first part is built: materials cached by an earlier build would
        // otherwise be used again in this one.
        Mats.Clear();
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, Vector3.One, Color.white);
        // Set before any builder runs, because Box reads this field and it is null until the first
        // build.
        _cube = builder.ToMesh("SceneryBox");
        // Drawn once; every poster board gets this same list, so editing the list later would
        // affect them all.
        var posters = Posters();
        AddCityProps(cat.EmptyBlock, 15f);
        // The props start further along here than on the empty block: the lamp posts, for example,
        // run from 45 to 70 instead of 15 to 40.
        AddCityProps(cat.SubwayEnd, 45f);
        for (int city = 0; city < Cities.Count; city++)
        {
            string p = BlockCatalogue.Prefix(city);
            for (int i = 0; i < BlockLayouts.StreetCount; i++)
            {
                // Layout indices are 0-based but block names count from 01, so index 0 is
                // "Block01" and index 9 "Block10", after the city's prefix. A name the catalogue
                // can't resolve is skipped and the rest are still dressed.
                if (cat.Resolve(p + "Block" + (i + 1).ToString("00", CultureInfo.InvariantCulture)) is not { } block) continue;
                DressStreet(block, i, posters);
            }
        }
    }

    /// <summary>
    /// Spreads the variants along both pavements, using the layout index alone to vary side and
    /// distance, so a given layout is dressed the same way in every city and every build.
    /// </summary>
    static void DressStreet(GameObject block, int index, List<Texture2D> posters)
    {
        // The texture changers go on this child because their slot numbers refer to the street
        // mesh. A block without it misses only those two and still gets its variants.
        var scenery = block.transform.Find(TrackBlocks.Scenery);
        if (scenery)
        {
            scenery.gameObject.AddComponent<AtlesCHanges>().MatCHangeIndex = RoadSlot;
            scenery.gameObject.AddComponent<SelectRandomTexture>().ChangeIndex = WallSlot;
        }
        // Even layouts park cars on the right, odd ones on the left, with the decorations
        // opposite. For index 1 the side is -1: cars at x -7.6, z 16, first decoration at x 7.6, z
        // 11. BlockTraffic.Group repeats this rule to put driving cars beside the parked ones, so
        // change both together.
        float side = index % 2 == 0 ? 1f : -1f;
        // BlockTraffic.Fill finds this node by its name; after a rename it would pass over the
        // block and add no driving cars.
        var root = Node(block, "Variants", Vector3.Zero);
        ParkedCars(root, new Vector3(side * X, Y, 12f + index % 3 * 4f));
        Decorations(root, -side, 8f + index % 4 * 3f);
        Works(root, new Vector3(-side * X, Y, 30f));
        Stops(root, new Vector3(side * X, Y, 40f));
        Planters(root, new Vector3(-side * X, Y, 48f));
        // Only indices 0, 3, 6 and 9 pass, so four of the ten layouts carry a poster.
        if (index % 3 == 0) Poster(root, new Vector3(side * 8.9f, 3.5f, 52f), side, posters);
    }

    // ------------------------------------------------------------------ the cities' props on shared pieces

    static void AddCityProps(GameObject block, float z)
    {
        // The switch sits on a node that stays active, while the four city groups below it start
        // hidden and are handed over as its choices.
        var root = Node(block, CityProps, Vector3.Zero);
        var sw = root.AddComponent<SwitchTown>();
        sw.City0 = [LampPosts(root, z)];
        sw.City1 = [Lanterns(root, z)];
        sw.CityItaly = [Arches(root, z)];
        var mixed = Node(root, "Mixed", Vector3.Zero);
        // One prop of each city, 10 apart and on alternating sides; on the empty block they stand
        // at z 15, 25 and 35.
        LampPost(mixed, new Vector3(X, Y, z));
        Lantern(mixed, new Vector3(-X, Y, z + 10f));
        Cypress(mixed, new Vector3(X, Y, z + 20f));
        mixed.SetActive(false);
        sw.CityMiixed = [mixed];
    }

    /// <summary>
    /// Three posts a side, the right row shifted by 5 so the two sides alternate: with z 15 the
    /// left ones stand at 15, 25, 35 and the right ones at 20, 30, 40.
    /// </summary>
    static GameObject LampPosts(GameObject root, float z)
    {
        var g = Node(root, "LampPosts", Vector3.Zero);
        for (int k = 0; k < 3; k++)
            foreach (float s in new[] { -1f, 1f }) LampPost(g, new Vector3(s * X, Y, z + k * 10f + (s > 0 ? 5f : 0f)));
        g.SetActive(false);
        return g;
    }

    static void LampPost(GameObject parent, Vector3 at)
    {
        var g = Node(parent, "LampPost", at);
        Box(g, "#2E3238", new Vector3(0, 2.6f, 0), new Vector3(0.2f, 5.2f, 0.2f));
        Box(g, "#2E3238", new Vector3(0, 5.1f, 0), new Vector3(0.9f, 0.12f, 0.12f));
        Box(g, "#FFE7A0", new Vector3(0, 4.9f, 0), new Vector3(0.5f, 0.3f, 0.5f));
    }

    /// <summary>
    /// Lantern pairs stand at z, z + 10 and z + 20; the roofs at z + 15 fall midway between the
    /// last two pairs.
    /// </summary>
    static GameObject Lanterns(GameObject root, float z)
    {
        var g = Node(root, "LanternsAndPagodas", Vector3.Zero);
        for (int k = 0; k < 3; k++)
            foreach (float s in new[] { -1f, 1f }) Lantern(g, new Vector3(s * X, Y, z + k * 10f));
        foreach (float s in new[] { -1f, 1f })
        {
            var roof = Node(g, "PagodaRoof", new Vector3(s * X, Y, z + 15f));
            Box(roof, "#8A2A1E", new Vector3(0, 1.6f, 0), new Vector3(0.3f, 3.2f, 0.3f));
            Box(roof, "#2F7A4B", new Vector3(0, 3.3f, 0), new Vector3(1.9f, 0.25f, 1.9f));
            Box(roof, "#D9A82E", new Vector3(0, 3.6f, 0), new Vector3(1.2f, 0.3f, 1.2f));
            Box(roof, "#2F7A4B", new Vector3(0, 3.9f, 0), new Vector3(0.8f, 0.25f, 0.8f));
        }
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// The lantern and its gold cap sit 0.45 along z from the pole, so they hang beside it instead
    /// of enclosing it.
    /// </summary>
    static void Lantern(GameObject parent, Vector3 at)
    {
        var g = Node(parent, "Lantern", at);
        Box(g, "#5A3A22", new Vector3(0, 1.8f, 0), new Vector3(0.15f, 3.6f, 0.15f));
        Box(g, "#D9342B", new Vector3(0, 3.2f, 0.45f), new Vector3(0.55f, 0.7f, 0.55f));
        Box(g, "#F2C14E", new Vector3(0, 3.6f, 0.45f), new Vector3(0.6f, 0.08f, 0.6f));
    }

    /// <summary>
    /// The two pillars are set apart along z, so each arch opens towards the road. The cypresses
    /// follow at z + 9 and z + 18, clear of the beam, which reaches only 1.5 past the centre.
    /// </summary>
    static GameObject Arches(GameObject root, float z)
    {
        var g = Node(root, "ArchesAndCypresses", Vector3.Zero);
        foreach (float s in new[] { -1f, 1f })
        {
            var arch = Node(g, "Arch", new Vector3(s * X, Y, z));
            Box(arch, "#E8D8B8", new Vector3(0, 1.6f, -1.2f), new Vector3(0.5f, 3.2f, 0.5f));
            Box(arch, "#E8D8B8", new Vector3(0, 1.6f, 1.2f), new Vector3(0.5f, 3.2f, 0.5f));
            Box(arch, "#D8C29A", new Vector3(0, 3.4f, 0), new Vector3(0.6f, 0.5f, 3f));
            for (int k = 1; k < 3; k++) Cypress(g, new Vector3(s * X, Y, z + k * 9f));
        }
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// The boxes overlap slightly so no gap shows: the trunk ends at 1.0 where the crown starts at
    /// 0.9, and the crown ends at 4.3 where the tip starts at 4.1.
    /// </summary>
    static void Cypress(GameObject parent, Vector3 at)
    {
        var g = Node(parent, "Cypress", at);
        Box(g, "#6B4A2E", new Vector3(0, 0.5f, 0), new Vector3(0.2f, 1f, 0.2f));
        Box(g, "#2F5B34", new Vector3(0, 2.6f, 0), new Vector3(0.8f, 3.4f, 0.8f));
        Box(g, "#2F5B34", new Vector3(0, 4.5f, 0), new Vector3(0.45f, 0.8f, 0.45f));
    }

    // ------------------------------------------------------------------ street variants

    static void ParkedCars(GameObject root, Vector3 at)
    {
        var g = Node(root, "ParkedCars", at);
        var red = Car(g, "ParkedCarRed", "#C8372D", 1f);
        var blue = Car(g, "ParkedCarBlue", "#2F6DB5", 1f);
        var van = Car(g, "ParkedVan", "#E9E4D6", 1.35f);
        var taxi = Car(g, "ParkedTaxi", "#F2C230", 1f);
        // The four cars share one spot and each is a single object listed in several steps, so a
        // step refers to the same car and not to a copy.
        var rs = g.AddComponent<RandomSelection>();
        rs.RanSelectionInfifnty.Add(Step(0, 0, (5, red), (3, blue), (2, van)));
        rs.RanSelectionInfifnty.Add(Step(3000, 0, (5, taxi), (3, van), (2, red)));
        // from 6000 m the kerb is often left free: 5 and 3 of 11, nothing otherwise
        rs.RanSelectionInfifnty.Add(Step(6000, 0, (5, blue), (3, taxi)));
        rs.RanSelectionLevel.Add(Step(0, 0, (5, red), (3, blue), (2, van)));
        // These weights add up to 8 where the step before has 10, so from level 20 the kerb is
        // left free more often, as in the 6000 m step.
        rs.RanSelectionLevel.Add(Step(0, 20, (5, taxi), (3, van)));
    }

    /// <summary>
    /// One threshold with its weighted choices. The distance list passes 0 as level and the level
    /// list 0 as distance. Weights are stored as given and not scaled to a common total, so a
    /// smaller sum leaves more room for an empty result.
    /// </summary>
    static clsRanSelectionHeader Step(float meter, float level, params (int Weight, GameObject Obj)[] variants)
    {
        var h = new clsRanSelectionHeader { Meter = meter, Level = level };
        foreach (var (w, o) in variants) h.details.Add(new clsRanSelcetionDetails { Percentage = w, Obj = o });
        return h;
    }

    /// <summary>
    /// The length factor stretches only z: at 1.35 the body is 4.86 long and the wheels move to
    /// 1.62 from the centre, while the width stays. The glass box is slightly wider but shorter
    /// than the cabin, so it shows at the sides only. One box per axle sticks out on both sides as
    /// two wheels.
    /// </summary>
    static GameObject Car(GameObject parent, string name, string body, float length)
    {
        var g = Node(parent, name, Vector3.Zero);
        Box(g, body, new Vector3(0, 0.55f, 0), new Vector3(1.6f, 0.7f, 3.6f * length));
        Box(g, body, new Vector3(0, 1.15f, -0.2f), new Vector3(1.4f, 0.55f, 1.9f * length));
        Box(g, "#22303F", new Vector3(0, 1.15f, -0.2f), new Vector3(1.45f, 0.4f, 1.7f * length));
        foreach (float wz in new[] { -1.2f, 1.2f })
            Box(g, "#1B1B1E", new Vector3(0, 0.3f, wz * length), new Vector3(1.7f, 0.5f, 0.6f));
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// Tree, bench and sign stand 18 apart; the largest start, 17, puts the sign at 53, well inside
    /// the 90-unit block. The bench's back is offset by the side, which keeps it on the edge away
    /// from the road.
    /// </summary>
    static void Decorations(GameObject root, float side, float z)
    {
        Decoration(root, "Tree", new Vector3(side * X, Y, z), d => d.isCore4Device = true, g =>
        {
            Box(g, "#6B4A2E", new Vector3(0, 1f, 0), new Vector3(0.3f, 2f, 0.3f));
            Box(g, "#3F8A3A", new Vector3(0, 2.8f, 0), new Vector3(1.8f, 1.8f, 1.8f));
        });
        Decoration(root, "Bench", new Vector3(side * X, Y, z + 18f), d => d.isCore8Device = true, g =>
        {
            Box(g, "#8A5A3B", new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.12f, 2f));
            Box(g, "#8A5A3B", new Vector3(side * 0.28f, 0.9f, 0), new Vector3(0.08f, 0.5f, 2f));
            Box(g, "#2E3238", new Vector3(0, 0.25f, 0), new Vector3(0.4f, 0.5f, 1.8f));
        });
        Decoration(root, "Sign", new Vector3(side * X, Y, z + 36f), d => { d.isCore2Device = true; d.isCore4Device = true; }, g =>
        {
            Box(g, "#7D8188", new Vector3(0, 1.3f, 0), new Vector3(0.1f, 2.6f, 0.1f));
            Box(g, "#1E6FD9", new Vector3(0, 2.6f, 0), new Vector3(0.08f, 0.8f, 1.2f));
        });
    }

    /// <summary>
    /// The component sits on the holder, which stays active, and controls the hidden child. On the
    /// child itself it would be switched off together with the object it has to show. The build
    /// callback therefore gets the child, so that its parts hide with it.
    /// </summary>
    static void Decoration(GameObject root, string name, Vector3 at, Action<RandomActivationWithPerformance> tiers, Action<GameObject> build)
    {
        var holder = Node(root, name + "Spot", at);
        var deco = Node(holder, name, Vector3.Zero);
        build(deco);
        deco.SetActive(false);
        var d = holder.AddComponent<RandomActivationWithPerformance>();
        d.Distance = DecorationDistance;
        d.Object = deco;
        tiers(d);
    }

    static void Works(GameObject root, Vector3 at)
    {
        var g = Node(root, "Works", at);
        var works = Node(g, "RoadWorks", Vector3.Zero);
        for (int k = 0; k < 3; k++)
        {
            Box(works, "#F07A2A", new Vector3(0, 0.35f, k * 1.2f), new Vector3(0.35f, 0.7f, 0.35f));
            Box(works, "#FFFFFF", new Vector3(0, 0.45f, k * 1.2f), new Vector3(0.37f, 0.12f, 0.37f));
        }
        Box(works, "#D9C64A", new Vector3(0.3f, 0.2f, 1.2f), new Vector3(0.5f, 0.4f, 3.4f));
        var gate = works.AddComponent<DeActivateOnLevelMeter>();
        gate.AtMeter = 2000;
        gate.AtLevel = 15;
        // An empty node as the second choice: when it is picked, the pavement stays free.
        var clear = Node(g, "Clear", Vector3.Zero);
        works.SetActive(false);
        clear.SetActive(false);
        g.AddComponent<SpawnRandomItems>().Items = [works, clear];

        var b = Node(root, "Fences", at + new Vector3(0, 0, 8f));
        var barriers = Node(b, "Barriers", Vector3.Zero);
        for (int k = 0; k < 3; k++)
        {
            Box(barriers, "#D93A2F", new Vector3(0, 0.6f, k * 1.6f), new Vector3(0.12f, 0.3f, 1.4f));
            Box(barriers, "#F4F4F4", new Vector3(0, 0.3f, k * 1.6f - 0.6f), new Vector3(0.12f, 0.6f, 0.12f));
        }
        // The barriers carry a distance threshold of 4000 besides the level one. The hedge has no
        // gate, so it can appear from the start.
        var bg = barriers.AddComponent<DeActivateOnLevelMeter>();
        bg.AtLevel = 20;
        bg.AtMeter = 4000;
        var hedge = Node(b, "Hedge", Vector3.Zero);
        Box(hedge, "#4E8F44", new Vector3(0, 0.45f, 1.6f), new Vector3(0.7f, 0.9f, 4f));
        barriers.SetActive(false);
        hedge.SetActive(false);
        b.AddComponent<ActivateRandomItem>().SubItems = [barriers, hedge];
    }

    /// <summary>
    /// Bus stop and kiosk share one spot, so the second entry must switch the bus stop off as it
    /// switches the kiosk on, or they would stand inside each other. Both start hidden, which
    /// leaves the spot empty before 1000 m.
    /// </summary>
    static void Stops(GameObject root, Vector3 at)
    {
        var g = Node(root, "Stops", at);
        var bus = Node(g, "BusStop", Vector3.Zero);
        Box(bus, "#3C4046", new Vector3(0, 1.2f, 0), new Vector3(1.2f, 0.1f, 2.6f));
        Box(bus, "#9CC3E0", new Vector3(0.55f, 0.65f, 0), new Vector3(0.06f, 1.2f, 2.4f));
        Box(bus, "#3C4046", new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.1f, 2f));
        var kiosk = Node(g, "Kiosk", Vector3.Zero);
        Box(kiosk, "#2F7A4B", new Vector3(0, 1f, 0), new Vector3(1.4f, 2f, 1.8f));
        Box(kiosk, "#F2E6C8", new Vector3(0, 2.1f, 0), new Vector3(1.7f, 0.2f, 2.1f));
        bus.SetActive(false);
        kiosk.SetActive(false);
        g.AddComponent<placeObject>().myObjects =
        [
            new objectSwitch { distance = 1000f, activateObjects = [bus] },
            new objectSwitch { distance = 4000f, activateObjects = [kiosk], deactivateObjects = [bus] },
        ];
    }

    /// <summary>
    /// The three planters stand at the same point, so no more than one should be shown at a time;
    /// they start hidden and the component picks from the list.
    /// </summary>
    static void Planters(GameObject root, Vector3 at)
    {
        var g = Node(root, "Planters", at);
        var items = new List<GameObject>();
        foreach (var (name, pot, plant) in new[] { ("PlanterRed", "#A8553A", "#D9534F"), ("PlanterYellow", "#7D7F86", "#F2C230"), ("PlanterGreen", "#6B6256", "#4E8F44") })
        {
            var p = Node(g, name, Vector3.Zero);
            Box(p, pot, new Vector3(0, 0.3f, 0), new Vector3(0.8f, 0.6f, 1.6f));
            Box(p, plant, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 0.4f, 1.4f));
            p.SetActive(false);
            items.Add(p);
        }
        g.AddComponent<SpawnRandomItems>().Items = items;
    }

    static void Poster(GameObject root, Vector3 at, float side, List<Texture2D> posters)
    {
        var g = Node(root, "Poster", at);
        Box(g, "#2E3238", new Vector3(0, 0, 0), new Vector3(0.1f, 2.4f, 3.4f));
        // The face lies 0.08 towards the road, enough to stand clear of the backing board, which
        // is 0.05 deep on that side. Only this renderer is given to the texture picker, so the
        // dark frame keeps its colour.
        var face = Box(g, "#FFFFFF", new Vector3(-side * 0.08f, 0, 0), new Vector3(0.04f, 2.1f, 3.1f));
        var art = g.AddComponent<AddRandomTexture>();
        art.textures = posters;
        art.rs = [face];
    }

    // ------------------------------------------------------------------ textures and materials of the run

    /// <summary>Three poster pictures (stripes, dots, a sun), small and drawn in code.</summary>
    public static List<Texture2D> Posters() =>
    [
        Picture("PosterStripes", 32, (x, y) => (x / 4 + y / 4) % 2 == 0 ? Color.FromHex("#F2A33A") : Color.FromHex("#2F6DB5")),
        Picture("PosterDots", 32, (x, y) => ((x % 8) - 4) * ((x % 8) - 4) + ((y % 8) - 4) * ((y % 8) - 4) < 7 ? Color.FromHex("#FFFFFF") : Color.FromHex("#C8372D")),
        Picture("PosterSun", 32, (x, y) => (x - 16) * (x - 16) + (y - 18) * (y - 18) < 60 ? Color.FromHex("#F2C230") : y < 10 ? Color.FromHex("#3F8A3A") : Color.FromHex("#8FC3E8")),
    ];

    /// <summary>The run's road texture sets (the last texture of a set is the one that stays on the road):
    /// fine asphalt, coarse asphalt, worn asphalt. Light tones, so the city's road colour shows through.</summary>
    public static List<ClsRoadMetrial> RoadSets()
    {
        var sets = new List<ClsRoadMetrial>();
        for (int s = 0; s < 3; s++)
        {
            // Grain is 2, 4 or 6 pixels: the side of the squares that share one tone.
            int grain = 2 + s * 2;
            var set = new ClsRoadMetrial();
            set.Materials.Add(Picture("RoadBase" + s.ToString(CultureInfo.InvariantCulture), 16, (_, _) => Color.white));
            set.Materials.Add(Picture("Road" + s.ToString(CultureInfo.InvariantCulture), 32, (x, y) =>
            {
                // Integer division gives all pixels of a square the same hash, and the fixed
                // factors repeat the same pattern in every run. In the first set, pixels x 2 to 3,
                // y 0 to 1 give h = 93, 93 % 29 = 6 and a tone of 0.89. Tones stay between 0.86
                // and 1.00.
                int h = ((x / grain) * 73856093 ^ (y / grain) * 19349663) & 0xFF;
                float v = 0.86f + (h % 29) / 200f;
                return new Color(v, v, v, 1f);
            }));
            sets.Add(set);
        }
        return sets;
    }

    /// <summary>For each city, wall materials a street's first wall slot may take.</summary>
    public static List<ClsRandomCityTexture> CityMaterials()
    {
        // A row's position becomes its CityID below, so reordering the rows would give cities each
        // other's walls.
        string[][] walls =
        [
            ["#B5654A", "#8C8F96", "#D9C7A7"],
            ["#C23B2E", "#E3C9A0", "#7A2A22"],
            ["#E0A872", "#F1E4C8", "#C9824F"],
        ];
        var list = new List<ClsRandomCityTexture>();
        for (int c = 0; c < walls.Length; c++)
        {
            var set = new ClsRandomCityTexture { CityID = c };
            for (int i = 0; i < walls[c].Length; i++)
                set.Materials.Add(Material.Colored(Color.FromHex(walls[c][i]), "CityWall" + c.ToString(CultureInfo.InvariantCulture) + "_" + i.ToString(CultureInfo.InvariantCulture)));
            list.Add(set);
        }
        return list;
    }

    /// <summary>
    /// Calls the function once per pixel and stores the result row by row, at y * size + x. Apply
    /// must follow SetPixels for the pixels to reach the texture that is drawn.
    /// </summary>
    static Texture2D Picture(string name, int size, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(size, size) { name = name };
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) px[y * size + x] = pixel(x, y);
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    // ------------------------------------------------------------------ helpers

    static GameObject Node(GameObject parent, string name, Vector3 at)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent.transform, false);
        g.transform.localPosition = at;
        return g;
    }

    /// <summary>
    /// The size is the full extent, since the shared mesh is a unit box. It is set as the part's
    /// own scale, so anything parented to a part would be stretched too; parts belong under an
    /// unscaled node.
    /// </summary>
    static MeshRenderer Box(GameObject parent, string hex, Vector3 center, Vector3 size)
    {
        var g = Node(parent, "Part", center);
        g.transform.localScale = size;
        g.AddComponent<MeshFilter>().sharedMesh = _cube;
        var r = g.AddComponent<MeshRenderer>();
        r.sharedMaterial = M(hex);
        return r;
    }
}
