/*
 * Checks how a companion figure treats the contacts handed to it. Figure builds one by hand, tied
 * to the run's Cat, with a shield object and an inactive death effect, and the tests pass
 * colliders straight to Contact or CollistionObstical. StartStill has to come first, since Figure
 * reads Cat from the started run.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Companions;

/// <summary>A companion figure hands its pick-ups to its cat and dies on an obstacle unless its shield is up.</summary>
public class SubCatsTests : TeamTestBase
{
    SubCats Figure()
    {
        var go = new GameObject("Figure");
        go.transform.position = new Vector3(0, -400, 0);
        var sub = go.AddComponent<SubCats>();
        sub.myCharacter = Cat;
        sub.CharacterIndex = 2;
        sub.Shield = new GameObject("FigureShield");
        sub.Shield.transform.SetParent(go.transform, false);
        sub.diePartical = new GameObject("FigureDies");
        sub.diePartical.SetActive(false);
        return sub;
    }

    [Fact]
    public void AFigureForwardsItsPickUpsToItsCat()
    {
        StartStill();
        var sub = Figure();
        // The second token comes with index 0 although the figure's own is 2; both must count,
        // hence a gain of 2.
        int keys = ShopData.KeyInHand;
        sub.Contact(Token(enumItemType.Life), sub.CharacterIndex);
        sub.Contact(Token(enumItemType.Life), 0);
        Assert.Equal(keys + 2, ShopData.KeyInHand);
        Assert.True(sub.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(Tags.Obstacles)]
    [InlineData(Tags.TrashCan)]
    [InlineData(Tags.Ball)]
    public void TheShieldAbsorbsOneObstacleAndTheNextKillsTheFigure(string tag)
    {
        StartStill();
        var sub = Figure();
        var obstacle = new GameObject("Obstacle") { tag = tag }.AddComponent<BoxCollider>();
        sub.Contact(obstacle, 0);
        Assert.True(sub.gameObject.activeSelf);
        Assert.False(sub.Shield.activeSelf);
        // Matching by prefix also finds a copy named with a "(Clone)" suffix.
        int before = Object.FindObjectsOfType<Transform>().Count(t => t.name.StartsWith("FigureDies", StringComparison.Ordinal));
        sub.CollistionObstical(obstacle.gameObject);
        Assert.False(sub.gameObject.activeSelf);
        Assert.Equal(before + 1, Object.FindObjectsOfType<Transform>().Count(t => t.name.StartsWith("FigureDies", StringComparison.Ordinal)));
    }
}
