using System.Globalization;

namespace CityCat.Smoke.Tests;

/// <summary>
/// The character shop in the real window: the menu's button opens it, a click on a cat of the list browses to it and
/// a click on the buy button buys it with the first start's coins; the confirmation box then shows over the shop,
/// and the showcase cat stands on its stage at the left.
/// </summary>
public class ShopWindowTests
{
    [InputEventWindowFact]
    public void TheCharacterShopIsBrowsedAndBuysACatWithTheMouse()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var shot = Path.Combine(dir, "shop.png");
            var r = AppRunner.RunWindowed(AppRunner.Assembly(Path.Combine("tests", "Smoke.Tests", "InputCheck"), "CityCat.InputCheck"),
                ["--probe", "shop", "--fixed-step", "--seed", "3", "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
                TimeSpan.FromSeconds(120));
            var log = r.StdOut + r.StdErr;
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{log}");
            var lines = r.StdOut.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("probe ", StringComparison.Ordinal)).ToList();
            var pointers = lines.Where(l => l.Contains(" pointer ", StringComparison.Ordinal)).ToList();
            Assert.True(pointers.Count == 3 && pointers.All(p => p.Contains("inside=1", StringComparison.Ordinal)),
                "the pointer missed a button: " + string.Join(" | ", pointers) + "\n" + log);
            Assert.Contains(lines, l => l.EndsWith("shop shown=0", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith("browsed shown=1", StringComparison.Ordinal));
            // the first start's 2000 coins, less cat 1's 500
            Assert.Contains(lines, l => l.EndsWith("bought owned=1 selected=1 coins=1500 box=1", StringComparison.Ordinal));

            var px = new Pixels(shot);
            // the blue card on the right and the box's green button over the middle
            int card = px.Count(0.5f, 0.15f, 0.97f, 0.7f, new Color32(0x3B, 0x6F, 0xD9, 255), 40);
            Assert.True(card > 8000, $"no shop card: {card} blue pixels");
            int ok = px.Count(0.4f, 0.55f, 0.6f, 0.72f, new Color32(0x34, 0xB5, 0x47, 255), 50);
            Assert.True(ok > 2000, $"no confirmation box: {ok} green pixels");
        }
        finally { Directory.Delete(dir, true); }
    }
}
