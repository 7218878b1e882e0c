using CityCat.Game;
using CityCat.Game.Content.Templates;
using CityCat.Game.Tests.Run;

namespace CityCat.Game.Tests.Powers;

/// <summary>A cat on a car's roof runs along it instead of scraping it at every step.</summary>
public class CarRoofTests : RunTestBase
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACatOnACarRoofRunsOnItAndOnlyACarRoofIsNoScrape(bool car)
    {
        StartRun();
        var p = Cat.transform.position;
        // a long low roof under the cat's feet, just above the street
        var root = new GameObject(car ? "ParkedCarRed" : "Slab") { tag = car ? Tags.Car : Tags.Untagged };
        root.transform.position = new Vector3(p.X, 0f, p.Z - 1f);
        var body = new GameObject("Body") { tag = Tags.Obstacles, layer = CatTemplate.ObstacleLayer };
        body.transform.SetParent(root.transform, false);
        var box = body.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.1f, 30f);
        box.size = new Vector3(1.8f, 0.2f, 60f);
        Cat.transform.position = new Vector3(p.X, p.Y + 0.3f, p.Z);
        var lane = Cat.CurrentPosition;
        Advance(1.5f);
        if (car)
        {
            Assert.Equal(lane, Cat.CurrentPosition);
            Assert.False(Cat.isGameOver);
        }
        else Assert.True(Cat.CurrentPosition != lane || Cat.isGameOver, "any other top still scrapes: the cat is pushed aside or caught");
    }
}
