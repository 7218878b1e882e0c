using CityCat.Game.Content.Data;
using CityCat.Game.Content.Models;

namespace CityCat.Game.Tests.Shops;

/// <summary>The car table the karts and the car shop share: ids without gaps from a free car 0, and a kart model
/// for every record.</summary>
public class CarTableTests
{
    [Fact]
    public void TheStoredCarsRunFromAFreeCarZeroWithoutGaps()
    {
        var cars = CarTable.Read();
        Assert.True(cars.Count >= 5);
        Assert.Equal(0, cars[0].Coins);
        for (int i = 0; i < cars.Count; i++)
        {
            Assert.Equal(i, cars[i].CarID);
            Assert.InRange(cars[i].Amor, 1, 5);
            Assert.InRange(cars[i].Jump, 1, 5);
            var kart = KartModel.Build(null, cars[i]);
            Assert.Equal(4, kart.GetComponentsInChildren<MeshRenderer>().Count(r => r.gameObject.name == "Wheel"));
        }
    }

    [Theory]
    [InlineData("not json", 0)]
    [InlineData("[{\"CarID\":0},{\"CarID\":2},{\"CarID\":3}]", 1)]
    [InlineData("[null,{\"CarID\":0},{\"CarID\":1}]", 2)]
    public void BadTablesGiveTheCarsInIdOrderAndNeverThrow(string json, int count)
        => Assert.Equal(count, CarTable.Parse(json).Count);
}
