/*
 * Checks that the game's title reads "CityCat", in one plain assertion.
 */
namespace CityCat.Game.Tests;

public class BuildTests
{
    [Fact]
    public void AssembliesLoad() => Assert.Equal("CityCat", CityCat.Game.GameInfo.Title);
}
