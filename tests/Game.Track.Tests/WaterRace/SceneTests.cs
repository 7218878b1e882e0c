namespace CityCat.Game.Tests.WaterRace;

public class SceneTests : RaceTestBase
{
    /// <summary>The scene opens on its menu over the attract run and a race goes on from there without a fault.</summary>
    [Fact]
    public void SceneStartsOnItsMenuAndRaces()
    {
        StartRaceScene();
        Step(30);
        Assert.Equal(GameState.InMenus, Race.state);
        Assert.False(Boat.gameObject.activeSelf);
        Assert.True(Race.mainMenu.gameObject.activeSelf);
        Assert.Equal(25, Track.blocks.Count);
        Assert.True(Track.TotalDistance > 9f, "the attract run scrolls");
        StartRace();
        Advance(3f);
        Assert.True(Track.TotalDistance > 200f, "distance " + Track.TotalDistance);
        foreach (var type in new[] { LogType.Error, LogType.Exception, LogType.Warning })
            Assert.False(CityCat.Engine.Debug.History.Any(e => e.type == type), type + " logged: " +
                string.Join(" | ", CityCat.Engine.Debug.History.Where(e => e.type == type).Select(e => e.message)));
    }
}
