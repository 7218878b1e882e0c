using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Tests.WaterRace;

public class SceneTests : RaceTestBase
{
    [Fact]
    public void SceneStartsOnItsMenuAndRaces()
    {
        StartRaceScene();
        Step(30);
        Assert.Equal(GameState.InMenus, Race.state);
        Assert.False(Boat.gameObject.activeSelf);
        Assert.Equal(25, Track.blocks.Count);
        StartRace();
        Advance(3f);
        foreach (var l in CityCat.Engine.Debug.Messages) Console.WriteLine(l);
        Assert.True(Track.TotalDistance > 100f, "distance " + Track.TotalDistance);
    }
}
