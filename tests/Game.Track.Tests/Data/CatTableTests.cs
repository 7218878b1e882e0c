/*
 * Checks the cat table at its two stages: the plain rows that Read and Parse give, and the records
 * that Load and ToRecords build from them. The first stage is held to shop and appearance rules.
 * The second gets a resolver that turns object names into GameObjects or null, so the tests that
 * use it call StartHost before they create objects, and LogLines then shows what the loader
 * complained about.
 */
using CityCat.Game;
using CityCat.Testing;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Data;

public class CatTableTests : GameTest
{
    [Fact]
    public void SeventeenCatsWithIdsInListOrder()
    {
        var cats = CatTable.Read();
        // Requires each ID to equal its position, which is why the loader test below can take the
        // cat at index 11 from both lists.
        Assert.Equal(Enumerable.Range(0, 17), cats.Select(c => c.ID));
        var first = cats[0];
        Assert.Equal((0, 0, 0), (first.Price, first.Robots, first.Potions));
        Assert.Equal((-1, -1, -1), (first.jumpHight, first.Shiled, first.ConMultiplayer));
    }

    [Fact]
    public void EveryCatIsForSaleAndLooksDifferent()
    {
        var cats = CatTable.Read();
        // Cat 0 is skipped because the test above requires all three of its prices to be 0.
        foreach (var c in cats.Skip(1))
        {
            Assert.True(c.Price > 0 || c.Robots > 0 || c.Potions > 0, "cat " + c.ID + " has no price");
            // Coins and robots exclude each other; potions may stand alone or beside either of
            // them.
            Assert.True(c.Robots == 0 || c.Price == 0, "cat " + c.ID + " is sold for robots and coins");
        }
        foreach (var c in cats)
        {
            Assert.False(string.IsNullOrWhiteSpace(c.CharacterName));
            Assert.False(string.IsNullOrWhiteSpace(c.Discripation));
            Assert.True(Color.TryParseHex(c.BodyColor, out _) && Color.TryParseHex(c.EyeColor, out _), "cat " + c.ID);
            Assert.All(c.EnableObjects, n => Assert.True(CatAccessories.IsAccessory(n), "cat " + c.ID + " wears unknown " + n));
            Assert.True(c.Effect == "" || CatAccessories.IsEffect(c.Effect), "cat " + c.ID);
            // A stat is either -1, the default of a new record, or 1 to 5; a 0 fails.
            foreach (int stat in new[] { c.jumpHight, c.Shiled, c.ConMultiplayer })
                Assert.True(stat == -1 || stat is >= 1 and <= 5, "cat " + c.ID + " stat " + stat);
        }
        Assert.Equal(cats.Count, cats.Select(c => c.CharacterName).Distinct().Count());
        // Compares the pair, so two cats may share a body or an eye colour but not both.
        Assert.Equal(cats.Count, cats.Select(c => c.BodyColor + c.EyeColor).Distinct().Count());
    }

    [Fact]
    public void NewRecordHoldsItsDefaults()
    {
        var record = new clsCharacterSelection();
        Assert.Equal("Talking_sitting", record.AnimationTrigger);
        Assert.Equal("", record.AnimationTrigger2);
        Assert.Equal((-1, -1, -1), (record.jumpHight, record.Shiled, record.ConMultiplayer));
    }

    [Fact]
    public void LoadedRecordsWearTheirObjectsAndColours()
    {
        StartHost();
        var objects = CatAccessories.Accessories.Concat(CatAccessories.Effects).ToDictionary(n => n, n => new GameObject(n));
        var records = CatTable.Load(n => objects.TryGetValue(n, out var g) ? g : null);

        Assert.Equal(17, records.Count);
        var golden = records[11];
        Assert.Equal(Color.FromHex(CatTable.Read()[11].BodyColor), golden.Body!.color);
        Assert.Same(objects["SparkleEffect"], golden.Effect);
        Assert.Equal(["GoldChain"], golden.strEnableObj);
        Assert.Same(objects["GoldChain"], Assert.Single(golden.EnableObjects));
        Assert.NotSame(records[1].Body, records[2].Body);
        Assert.DoesNotContain(LogLines, l => l.StartsWith("Cat "));
    }

    [Fact]
    public void BadCatDataIsLoggedAndNeverThrows()
    {
        StartHost();
        var cats = CatTable.Parse("""[ { "ID": 0, "BodyColor": "orange", "EnableObjects": ["Scarf", "Jetpack"] }, null ]""");
        var record = Assert.Single(CatTable.ToRecords(cats, n => n == "Scarf" ? new GameObject(n) : null, null));
        // "orange" is no hex colour, so the body stays white; the null row is dropped, which
        // leaves the single record.
        Assert.Equal(Color.white, record.Body!.color);
        Assert.Single(record.EnableObjects);
        // The name list keeps "Jetpack" although nothing was resolved for it; only the object list
        // leaves it out.
        Assert.Equal(["Scarf", "Jetpack"], record.strEnableObj);
        Assert.Contains(LogLines, l => l.Contains("\"orange\""));
        Assert.Contains(LogLines, l => l.Contains("\"Jetpack\""));

        Assert.Empty(CatTable.Parse("{ broken"));
        Assert.Contains(LogLines, l => l.Contains("cats.json"));
    }
}
