/*
 * Drives the recycled terrain road on objects built in memory. A test starts the host, registers
 * small pieces and unique objects as resources, wires a WorldFactoryForward to two factories and
 * steps frames so that the opening and the recycling can run. Results are read from the factories'
 * lists: terrainsList holds the objects in use, oldest first for the road, and terrainsListToDel
 * those waiting to be taken again. The last test rides the same machinery in the development
 * scene.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Track;

/// <summary>The terrain-piece road: opening, advances, markers, parking, restarts and hostile names.</summary>
public class TerrainFactoryTests : GameTest
{
    /// <summary>
    /// Used as sizeOfPlane and, halved, as the end marker's offset, so the opening's expected
    /// centres are 20, 60, 100 and 140.
    /// </summary>
    const float Size = 40f;

    public override void Dispose()
    {
        Random.source = null;
        base.Dispose();
    }

    /// <summary>Registers five road pieces "P1".."P5" of length 40 with a container of markers, and the
    /// unique objects "Lamp" and "Bench".</summary>
    static void RegisterPieces(params string[] markers)
    {
        for (int i = 1; i <= 5; i++)
        {
            var piece = new GameObject("P" + i);
            piece.SetActive(false);
            piece.AddComponent<SingleTerrainTag>().sizeOfPlane = Size;
            var end = new GameObject(WorldFactoryForward.EndOfTerrain);
            end.transform.SetParent(piece.transform, false);
            // The marker stands half a length ahead of the origin: a 40-unit piece centred at z 20
            // ends at z 40.
            end.transform.localPosition = new Vector3(0, 0, Size / 2);
            var pool = new GameObject(WorldFactoryForward.UniqueObjectPool);
            pool.transform.SetParent(piece.transform, false);
            Transform parent = pool.transform;
            foreach (var m in markers)
            {
                var g = new GameObject(m);
                g.transform.SetParent(parent, false);
                g.transform.localPosition = new Vector3(3, 0, 1);
                // A container becomes the parent of the markers after it, so they are found only
                // by looking inside it.
                if (m.Contains(WorldFactoryForward.IgnoreContainer)) parent = g.transform;
            }
            Resources.Register("Road/P" + i, piece);
        }
        foreach (var name in new[] { "Lamp", "Bench" })
        {
            var u = new GameObject(name);
            u.SetActive(false);
            Resources.Register("Unique/" + name, u);
        }
    }

    WorldFactoryForward World(string road = "P1,P2,P3,P4,P5")
    {
        var tf = new GameObject("RoadFactory");
        tf.SetActive(false);
        tf.AddComponent<TerrainElementFactory>().pathInResources = "Road";
        var uf = new GameObject("UniqueFactory");
        uf.SetActive(false);
        uf.AddComponent<AbstractElementFactory>().pathInResources = "Unique";
        var world = new GameObject(WorldFactoryForward.ObjectName);
        // Inactive while the fields are filled in, so that the component wakes with both factories
        // and the road names in place.
        world.SetActive(false);
        var wf = world.AddComponent<WorldFactoryForward>();
        wf.terrainFactory = tf;
        wf.UniqueFactory = uf;
        wf.RoadTerrains = road;
        world.SetActive(true);
        Step(1);
        return wf;
    }

    static string[] Names(List<AbstractTag> list) => list.Select(t => t.gameObject.name).ToArray();

    [Fact]
    public void TheOpeningLaysFourPiecesEndToEndAndAdvancesWrapAndReuseTheRecycledPiece()
    {
        StartHost();
        RegisterPieces("Lamp");
        var wf = World();
        var road = wf.terrainElementFactory;
        Assert.Equal(["P1", "P2", "P3", "P4"], Names(road.terrainsList));
        for (int i = 0; i < 4; i++)
            Assert.Equal(Size / 2 + i * Size, road.terrainsList[i].transform.position.Z, 3);

        wf.TryAddTerrrain();
        // Recycling the oldest piece is spread over frames, so the lists are read only after
        // enough of them have passed.
        Step(12);
        Assert.Equal(["P2", "P3", "P4", "P5"], Names(road.terrainsList));
        Assert.Equal(4 * Size + Size / 2, road.terrainsList[^1].transform.position.Z, 3);
        var first = road.terrainsListToDel.Single();
        Assert.Equal("P1", first.gameObject.name);

        // The five names are used up, so the order wraps to P1. That piece is waiting in
        // terrainsListToDel, so the same object is taken and moved to 5 * 40 + 20 = 220 instead of
        // a new one being made.
        wf.TryAddTerrrain();
        Step(12);
        Assert.Equal(["P3", "P4", "P5", "P1"], Names(road.terrainsList));
        Assert.Same(first, road.terrainsList[^1]);
        Assert.Equal(5 * Size + Size / 2, first.transform.position.Z, 3);
        Assert.Equal("P2", road.terrainsListToDel.Single().gameObject.name);
    }

    [Fact]
    public void MarkersTakeDifferentObjectsOfOneNameAndIgnoredContainersGetNone()
    {
        StartHost();
        // Two equal names ask for two separate lamps. The container itself is passed over while
        // the Bench inside it is still served, and Nope has no resource, so it is logged and
        // leaves no gap in the list.
        RegisterPieces("Lamp", "Lamp", "StopIgnoreContainer", "Bench", "Nope");
        var wf = World("P1");
        var piece = (SingleTerrainTag)wf.terrainElementFactory.terrainsList[0];
        var placed = piece.GetAllElements();
        Assert.Equal(["Lamp", "Lamp", "Bench"], placed.Select(t => t.gameObject.name));
        Assert.NotSame(placed[0], placed[1]);
        Assert.Contains(LogLines, l => l.Contains("Object Not Found - Nope"));
        var marker = piece.transform.Find(WorldFactoryForward.UniqueObjectPool).GetChild(0);
        Assert.Equal(marker.position, placed[0].transform.position);
    }

    [Fact]
    public void PiecesAreParkedWhenTakenAndARestartStopsARecyclingRoutine()
    {
        StartHost();
        RegisterPieces("Lamp");
        var wf = World();
        var road = wf.terrainElementFactory;
        // Taken by name and not by an advance of the road, so nothing has placed it and it is
        // still at the parking position.
        var extra = road.GetNewObjectWithName("P5")!;
        Assert.Equal(AbstractElementFactory.ParkedPosition, extra.transform.position);

        var oldestLamp = ((SingleTerrainTag)road.terrainsList[0]).GetAllElements().Single();
        // No frame runs between the two calls, so the restart meets the recycling routine at its
        // beginning. The ten frames after it would let a routine that was still alive finish and
        // give the lamp back.
        road.DeleteOneFirstTerrain();
        road.ReStart();
        Step(10);
        Assert.Empty(road.terrainsList);
        Assert.Equal(5, road.terrainsListToDel.Count);
        Assert.All(road.terrainsListToDel, t => Assert.Equal(AbstractElementFactory.ParkedPosition, t.transform.position));
        // the routine stopped before it gave the lamp back
        Assert.Contains(oldestLamp, wf.uniqueElementFactory.terrainsList);
    }

    /// <summary>
    /// The cases put a parent step or a slash in the name, use a rooted or climbing folder, or
    /// leave the name empty. The result is null with a log line naming the factory's object, and
    /// nothing enters the list of objects in use.
    /// </summary>
    [Theory]
    [InlineData("Road", "../x")]
    [InlineData("Road", "a/b")]
    [InlineData("/etc", "x")]
    [InlineData("../Road", "P1")]
    [InlineData("Road", "")]
    public void HostileOrEmptyNamesLoadNothing(string folder, string name)
    {
        StartHost();
        RegisterPieces();
        var go = new GameObject("F");
        var f = go.AddComponent<AbstractElementFactory>();
        f.pathInResources = folder;
        Assert.Null(f.GetNewObjectWithName(name));
        Assert.Contains(LogLines, l => l.StartsWith("NUUUUUUUUUUUUUL factory=F", StringComparison.Ordinal));
        Assert.Empty(f.terrainsList);
        Assert.Null(f.GetNewObject()); // no names, nothing in use
    }

    [Fact]
    public void EmptyNamesAreDroppedAndAMissingRoadNameIsSkipped()
    {
        StartHost();
        RegisterPieces();
        // Commas split this into "A", " B", an empty entry and a C with a line break before it and
        // a space after it; trimming cleans the names and the empty entry is dropped.
        Assert.Equal(["A", "B", "C"], AbstractElementFactory.SplitNames("A, B,,\nC "));
        var wf = World("P1, Missing,,P2");
        // Holds whether or not the missing name stays in the list. What matters is that it takes
        // no place on the road, where the two usable names wrap to fill the four opening slots.
        Assert.Equal(["P1", "P2"], wf.roadTerrainsNames.Where(n => n != "Missing"));
        Assert.Equal(["P1", "P2", "P1", "P2"], Names(wf.terrainElementFactory.terrainsList));
        Assert.Contains(LogLines, l => l.Contains("name= Missing"));
    }

    [Fact]
    public void AMoverWithoutAFactoryOnlyMovesAndWithOneAdvancesTheRoad()
    {
        StartHost();
        var lone = new GameObject("Lone").AddComponent<MoveForward>();
        Advance(1f);
        Assert.InRange(lone.transform.position.Z, 19f, 21f);

        RegisterPieces();
        var wf = World();
        var mover = new GameObject("Mover").AddComponent<MoveForward>();
        Step(1);
        Assert.Same(wf, mover.worldFactoryScript);
        // At about 20 units a second the mover reaches about 70: past 60, where the first advance
        // is due, but short of 100, where the second piece's end at 80 would ask for another.
        Advance(3.5f); // past the first piece's end (40) + 20
        Assert.Equal("P2", wf.terrainElementFactory.terrainsList[0].gameObject.name);
        Assert.Equal("P5", wf.terrainElementFactory.terrainsList[^1].gameObject.name);
    }
}

/// <summary>The development scene "TerrainFactory": an endless road of recycled pieces under a riding camera.</summary>
public class TerrainFactorySceneTests : GameTest
{
    [Fact]
    public void TheCameraRidesAnEndlessRoadOfRecycledPiecesWithLampsAndBenches()
    {
        StartGame(TerrainFactoryScene.Name);
        Step(2);
        var wf = GameObject.Find("/" + WorldFactoryForward.ObjectName).GetComponent<WorldFactoryForward>();
        var road = wf.terrainElementFactory;
        Assert.Equal(4, road.terrainsList.Count);
        var firstPieces = road.terrainsList.ToList();
        var cam = Camera.main.transform;

        Advance(40f); // 800 units: more than two rounds of the five pieces
        Assert.InRange(cam.position.Z, 790f, 820f);
        // the road stays ahead of the camera, made of the same five pieces taken again and again
        var ahead = road.GetLastAddedObject()!;
        Assert.True(ahead.transform.position.Z > cam.position.Z + 100f, "the road ends near the camera");
        // Pieces in use and pieces waiting must together equal the number of piece names; a larger
        // count would mean that copies were made instead of reusing the old ones.
        var all = road.terrainsList.Concat(road.terrainsListToDel).ToList();
        Assert.Equal(TerrainFactoryScene.Pieces.Length, all.Count);
        Assert.Contains(firstPieces[0], all);
        var pieces = road.terrainsList.Cast<SingleTerrainTag>().ToList();
        Assert.All(pieces, p => Assert.Contains(p.GetAllElements(), e => e.gameObject.name == TerrainFactoryScene.Lamp));
        Assert.Contains(pieces.SelectMany(p => p.GetAllElements()), e => e.gameObject.name == TerrainFactoryScene.Bench);
        // the unique objects come back too: far fewer lamps than the markers passed
        int lamps = wf.uniqueElementFactory.terrainsList.Concat(wf.uniqueElementFactory.terrainsListToDel).Count(t => t.gameObject.name == TerrainFactoryScene.Lamp);
        Assert.InRange(lamps, 1, 60);
    }
}
