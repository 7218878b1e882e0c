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
}
