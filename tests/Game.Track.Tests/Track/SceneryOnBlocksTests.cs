using CityCat.Game;
using CityCat.Game.Content.Templates.Blocks;

namespace CityCat.Game.Tests.Track;

/// <summary>The scenery on the run's real blocks: the shared subway end shows the props of the run's city.</summary>
public class SceneryOnBlocksTests : TrackTestBase
{
    [Theory]
    [InlineData(Cities.Normal, "LampPosts")]
    [InlineData(Cities.China, "LanternsAndPagodas")]
    [InlineData(Cities.Italy, "ArchesAndCypresses")]
    [InlineData(Cities.Mixed, "Mixed")]
    public void TheSharedSubwayEndShowsTheRunsCityProps(int city, string shown)
    {
        StartChain(true, city);
        Manager.isSubWayFound = true;
        Manager.numberOfSubWay = 10;
        Manager.ChangeBlock(false);
        var end = Chain[^1];
        Assert.Equal(Manager.EndSubway.name, end.name);
        end.SetActive(true); // as the chain switches it on ahead of the cat
        var props = end.transform.Find(BlockScenery.CityProps);
        var on = new List<string>();
        foreach (Transform group in props) if (group.gameObject.activeSelf) on.Add(group.name);
        Assert.Equal([shown], on);
    }

    [Fact]
    public void StreetBlocksCarryTheirVariantsAndTheRunsRoadTextures()
    {
        StartChain(true, Cities.Normal);
        Step(3);
        var street = Chain.First(b => b.activeInHierarchy && b.transform.Find("Variants"));
        var variants = street.transform.Find("Variants");
        // one planter of three, and the road's last texture of the run's set
        Assert.Equal(1, variants.Find("Planters").Cast<Transform>().Count(t => t.gameObject.activeSelf));
        var road = street.transform.Find(TrackBlocks.Scenery).GetComponent<MeshRenderer>().sharedMaterials[BlockScenery.RoadSlot];
        Assert.Same(Manager.BlockMaterials[Manager.intBackGrounds].Materials[^1], road.mainTexture);
    }

    [Fact]
    public void AStreetBlocksTrafficVariantDrivesAndStandsAtItsPlaceWhenTheBlockReturns()
    {
        StartChain(true, Cities.Normal);
        MyCharacter.MetersRun = 600f;
        Random.source = new FixedDraws(0);
        var street = Chain.First(b => b.transform.Find("Variants/" + BlockTraffic.GroupName));
        var group = street.transform.Find("Variants/" + BlockTraffic.GroupName);
        // the cat runs again and is within the traffic's reach when the block returns
        Cat.isGameOver = false;
        Cat.StartMovingFromIntro = true;
        var p = Cat.transform.position;
        Cat.transform.position = new Vector3(p.X, p.Y, group.position.Z - 60f);
        street.SetActive(false);
        street.SetActive(true);
        var shown = group.Cast<Transform>().Where(t => t.gameObject.activeSelf).Select(t => t.name).ToList();
        Assert.Equal(["TrafficCarGreenVariant"], shown); // only the green car from 500 m, drawn by 0
        var car = group.GetComponentInChildren<MovingForward>();
        Assert.True(car.DontPool);
        var start = car.transform.position;

        // the car drives towards the cat and never joins the shared free list
        Step(60);
        Assert.True(car.transform.position.Z < start.Z - 1f, "the car drove towards the cat");
        Assert.DoesNotContain(car.transform.parent!.gameObject, OBjectPooling.Instance.CarsPools);

        // the block goes and comes back: the car stands at its place again
        street.SetActive(false);
        street.SetActive(true);
        Assert.Same(group, car.transform.parent!.parent);
        Assert.Equal(start.Z, car.transform.position.Z, 3);
    }
}
