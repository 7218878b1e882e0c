/*
 * Checks the block templates that TrackBlocks.BuildAll makes, without laying a road. A test builds
 * a catalogue, resolves templates by name and inspects their children, tags and colliders; the
 * layout rows are parsed on their own. Block names start with a city prefix, N_, C_ or I_ in the
 * cases here, so a city's version of a block is found by joining its prefix to the plain name.
 */
using CityCat.Game;
using CityCat.Game.Content.Templates.Blocks;
using CityCat.Testing;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Track;

public class TrackBlockTests : GameTest
{
    TrackBlocks.Catalogue Build()
    {
        StartHost();
        return TrackBlocks.BuildAll();
    }

    /// <summary>
    /// The tag and the trigger flag must match on the same collider, so a solid collider with the
    /// right tag does not pass for a trigger. The first true includes inactive children, without
    /// which an inactive template would show no colliders.
    /// </summary>
    static bool HasTag(GameObject block, string tag, bool trigger)
        => block.GetComponentsInChildren<Collider>(true).Any(c => c.gameObject.CompareTag(tag) && c.isTrigger == trigger);

    [Fact]
    public void EveryNameOfTheBlockTableHasAnInactiveTemplateWithBothAnchors()
    {
        var cat = Build();
        foreach (var name in BlockCatalogue.AllNames)
        {
            var t = cat.Resolve(name);
            Assert.True(t, name);
            Assert.Equal(name, t!.name);
            Assert.False(t.activeSelf);
            Assert.Equal(Vector3.Zero, t.transform.Find("BP").localPosition);
            Assert.True(t.transform.Find("FP").localPosition.Z > 0f, name);
            Assert.True(HasTag(t, Tags.Floor, false), name + " has a floor");
        }
        for (int city = 0; city < Cities.Count; city++)
            Assert.True(BlockCatalogue.OfCity(city).Select(b => b.Name).Distinct().Count() >= 8);
    }

    [Theory]
    [InlineData("N_Bridge")]
    [InlineData("C_Bridge")]
    [InlineData("I_Bridge")]
    public void ABridgeHasItsEnterAndExitTriggers(string name)
    {
        var b = Build().Resolve(name)!;
        Assert.True(HasTag(b, Tags.BridgeEnter, true));
        Assert.True(HasTag(b, Tags.BridgeExit, true));
    }

    [Fact]
    public void AFinishTriggerReachesFromTheRoadAboveTheHighestJump()
    {
        var cat = Build();
        // Created only to read the cat's own jump power and gravity, so the check follows a change
        // of either.
        var runner = new GameObject("Runner").AddComponent<MyCharacter>();
        // the highest jump on foot: the jump power raised by the top level's 15 %, against the cat's gravity
        float v = runner.JumpPower * 1.15f;
        // The height at which a jump of speed v runs out under gravity. With v 10 and gravity 20,
        // for example, it is 100 / 40 = 2.5, and the trigger's top would have to be at 5 or
        // higher.
        float apex = v * v / (2f * runner.Gravity);
        for (int city = 0; city < Cities.Count; city++)
        {
            var block = cat.Resolve(BlockCatalogue.FinishBlock(city))!;
            var box = block.GetComponentsInChildren<BoxCollider>(true).Single(c => c.gameObject.CompareTag(Tags.WinTrigger));
            Assert.True(box.isTrigger);
            Assert.True(box.center.Y - box.size.Y / 2f <= 0.5f, "the trigger starts at the road");
            Assert.True(box.center.Y + box.size.Y / 2f >= 2f * apex, "a jumping cat passes under the trigger's top");
            // At 60 frames a second, a point would need 90 units a second to cross 1.5 units in
            // one frame.
            Assert.True(box.size.Z >= 1.5f, "a fast cat cannot step over it in one frame");
        }
    }

    [Theory]
    [InlineData("N_Tunnel")]
    [InlineData("I_Tunnel")]
    public void ATunnelCarriesTheTunnelAndExitPieces(string name)
    {
        var b = Build().Resolve(name)!;
        Assert.True(HasTag(b, Tags.Tunnel, true));
        Assert.True(HasTag(b, Tags.TunnelExt, true));
    }

    [Theory]
    [InlineData("N_Water")]
    [InlineData("C_Water")]
    public void WaterIsAnObstacleWithASetBackPointBeforeIt(string name)
    {
        var b = Build().Resolve(name)!;
        var water = b.GetComponentsInChildren<ReviewStartingPoint>(true).Single();
        Assert.True(water.CompareTag(Tags.Obstacles));
        Assert.Equal(TrackBlocks.ObstacleLayer, water.gameObject.layer);
        // The set-back point must lie more than 3 units before the middle of the water: with the
        // centre at z 15 it has to be below 12.
        Assert.True(water.SP.transform.position.Z < water.GetComponent<BoxCollider>().center.Z - 3f);
    }

    [Fact]
    public void SubwayPiecesCarryTwoHiddenTrainsAndTheEntranceAndExitTheirNamedColliders()
    {
        var cat = Build();
        Assert.Equal(BlockCatalogue.SubwayTunnels.Length, cat.SubwayTunnels.Count);
        foreach (var piece in cat.SubwayTunnels)
        {
            var metro = piece.GetComponent<Metro>();
            Assert.False(metro.Train1!.activeSelf);
            Assert.False(metro.Train2!.activeSelf);
            Assert.True(metro.Train1.CompareTag(Tags.Obstacles));
            Assert.NotEqual(metro.Train1.transform.localPosition.X, metro.Train2.transform.localPosition.X);
        }
        for (int city = 0; city < Cities.Count; city++)
        {
            var start = cat.Resolve(BlockCatalogue.Prefix(city) + "MetroStart")!;
            Assert.True(start.GetComponent<MetroStart>());
            // This collider is found by its object's name, not by a tag, so renaming the child
            // would break the lookup.
            Assert.True(start.transform.Find(Tags.MetroEnterName).GetComponent<Collider>().isTrigger);
        }
        Assert.True(cat.SubwayEnd.transform.Find(Tags.MetroExitName).GetComponent<Collider>().isTrigger);
    }

    [Theory]
    [InlineData(Cities.Normal)]
    [InlineData(Cities.China)]
    [InlineData(Cities.Italy)]
    public void ASwitchBlockShowsItsOwnCityAndHoldsTheDecorationOfAllThree(int city)
    {
        var b = Build().Resolve(BlockCatalogue.Prefix(city) + "Switch")!;
        Assert.Equal(city, b.GetComponent<SwitchGroup>().ChangeGroupID);
        var deco = b.GetComponent<EnableBasedOnCity>();
        // The three comparisons together demand that the block's own city is switched on and the
        // other two are off; Single also demands exactly one decoration object per city.
        Assert.Equal(city == Cities.Normal, deco.normalCity.Single().activeSelf);
        Assert.Equal(city == Cities.China, deco.chinaCity.Single().activeSelf);
        Assert.Equal(city == Cities.Italy, deco.italyCity.Single().activeSelf);
    }

    [Theory]
    [InlineData(Cities.Normal)]
    [InlineData(Cities.China)]
    [InlineData(Cities.Italy)]
    public void TheFinishHasAHouseADoorAndATriggerWithItsFinishPoint(int city)
    {
        var b = Build().Resolve(BlockCatalogue.FinishBlock(city))!;
        var win = b.GetComponentInChildren<WinTrigger>(true);
        Assert.True(win.CompareTag(Tags.WinTrigger));
        Assert.True(win.GetComponent<Collider>().isTrigger);
        // GoToPoint must be inside the house and farther along z than the trigger's middle, so the
        // way to it leads through the trigger.
        Assert.True(win.GoToPoint.transform.IsChildOf(b.transform.Find("FinishHouse")));
        Assert.True(win.GoToPoint.transform.position.Z > win.GetComponent<BoxCollider>().center.Z);
        Assert.NotNull(win.Ani!.GetClip("doorcloseITA"));
        // The clip property is what Play without a name starts, so the door opens by default and
        // the closing clip has to be asked for by name.
        Assert.Same(win.Ani.GetClip("dooropen"), win.Ani.clip);
    }

    [Fact]
    public void StreetBlocksShareTheirGeometryAcrossCitiesWithTheirOwnLooks()
    {
        var cat = Build();
        var n = cat.Resolve("N_Block03")!.transform.Find(TrackBlocks.Scenery);
        var c = cat.Resolve("C_Block03")!.transform.Find(TrackBlocks.Scenery);
        // Compared by reference: the scenery is one mesh object coloured by each city's materials,
        // while the props checked below have a separate mesh for each of the two cities.
        Assert.Same(n.GetComponent<MeshFilter>().sharedMesh, c.GetComponent<MeshFilter>().sharedMesh);
        Assert.NotEqual(n.GetComponent<MeshRenderer>().sharedMaterials[0].color, c.GetComponent<MeshRenderer>().sharedMaterials[0].color);
        Assert.NotSame(cat.Resolve("N_Block03")!.transform.Find(TrackBlocks.Props).GetComponent<MeshFilter>().sharedMesh,
            cat.Resolve("C_Block03")!.transform.Find(TrackBlocks.Props).GetComponent<MeshFilter>().sharedMesh);
    }

    /// <summary>
    /// A row is a number, a colon and one character for each of four lanes, with a dot for an empty
    /// lane. In the first case o..i and .i.o mark two lanes each, which gives 4 points.
    /// </summary>
    [Theory]
    [InlineData("6:o..i 14:.i.o", 4)]
    [InlineData("8:oooo", 4)]
    [InlineData("8:.... 9:o", 0)]     // a row of the wrong width is skipped
    [InlineData("x:o... 5:o...", 1)]  // a row without a number is skipped
    public void LayoutRowsGiveOnePointPerMarkedLane(string rows, int points)
    {
        StartHost();
        Assert.Equal(points, BlockLayouts.Parse(rows).Count);
    }
}
