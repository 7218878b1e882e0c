/*
 * Checks that the game's code can be reached from here, by its title.
 */
namespace CityCat.Smoke.Tests;

public class BuildTests
{
    [Fact]
    public void AssembliesLoad() => Assert.Equal("CityCat", CityCat.Game.GameInfo.Title);
}
