/*
 * Checks which city's look the subway's closing block shows, in a one-city run and in the mixed
 * city. A test starts a chain, LayEndPiece makes the track lay the end block, and AssertWears
 * reads that block's CityLook. The chain has to be started first, because LayEndPiece works on its
 * last element.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Track;

/// <summary>The subway's end piece, shared by every city, wears the look of the city it is laid in.</summary>
public class CityLookTests : TrackTestBase
{
    /// <summary>
    /// The found flag and the count are set before the block is requested, so the next one laid is
    /// the end piece; the name check confirms it.
    /// </summary>
    GameObject LayEndPiece()
    {
        Manager.isSubWayFound = true;
        Manager.numberOfSubWay = 10;
        Manager.ChangeBlock(false);
        var end = Chain[^1];
        Assert.Equal(Manager.EndSubway.name, end.name);
        return end;
    }

    static void AssertWears(GameObject end, int city)
    {
        var look = end.GetComponent<CityLook>();
        Assert.Equal(city, look.Shown);
        Assert.Equal(Cities.Count, look.Looks.Count);
        // Comparing pairs puts the city's index into the failure message.
        for (int c = 0; c < Cities.Count; c++) Assert.Equal((c, c == city), (c, look.Looks[c].activeSelf));
    }

    [Theory]
    [InlineData(Cities.Normal)]
    [InlineData(Cities.China)]
    [InlineData(Cities.Italy)]
    public void TheEndPieceWearsTheRunsCity(int city)
    {
        StartChain(true, city);
        AssertWears(LayEndPiece(), city);
    }

    [Fact]
    public void InTheMixedCityEachEndPieceKeepsTheCityItWasLaidIn()
    {
        StartChain(true, Cities.Mixed);
        Manager.CityID = Cities.China;
        var first = LayEndPiece();
        Manager.CityID = Cities.Italy;
        var second = LayEndPiece();
        Assert.NotSame(first, second);
        AssertWears(first, Cities.China);
        AssertWears(second, Cities.Italy);
    }
}
