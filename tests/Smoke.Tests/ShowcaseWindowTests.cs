using System.Globalization;

namespace CityCat.Smoke.Tests;

/// <summary>
/// The car showcase in a window, played through the display's real key events: F12 saves the car shown as
/// "car0.png" in the data folder (not the window's own screenshot), the left arrow moves to the next car, and F12
/// then saves "car1.png"; both pictures show the circling camera's view with the kart in the middle.
/// </summary>
public class ShowcaseWindowTests
{
    [InputEventWindowFact]
    public void F12SavesTheCarShownAndTheArrowSwitchesCars()
    {
        var dir = AppRunner.TempDir();
        try
        {
            var data = Path.Combine(dir, "data");
            var r = AppRunner.RunWindowed(AppRunner.Assembly(Path.Combine("tests", "Smoke.Tests", "InputCheck"), "CityCat.InputCheck"),
                ["--probe", "showcase", "--fixed-step", "--frames", "90", "--data-dir", data], TimeSpan.FromSeconds(120));
            var log = r.StdOut + r.StdErr;
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{log}");
            var cars = r.StdOut.Split('\n').Select(l => l.Trim().Split(' ')).Where(w => w.Length == 4 && w[0] == "probe" && w[2] == "car")
                .Select(w => int.Parse(w[3], CultureInfo.InvariantCulture)).ToList();
            Assert.True(cars.SequenceEqual([0, 1, 1]), "cars shown: " + string.Join(", ", cars) + "\n" + log);
            foreach (var name in new[] { "car0.png", "car1.png" })
            {
                var path = Path.Combine(data, name);
                Assert.True(File.Exists(path), name + " was not saved into the data folder\n" + log);
                var px = new Pixels(path);
                // the kart sits in the middle of the picture: colours other than the plaza and the sky there
                int kart = 0;
                for (int y = px.height / 3; y < px.height * 2 / 3; y += 4)
                    for (int x = px.width / 3; x < px.width * 2 / 3; x += 4)
                    {
                        var c = px.At(x, y);
                        if (Math.Abs(c.r - c.g) > 40 || Math.Abs(c.g - c.b) > 40 || c.r < 60) kart++;
                    }
                Assert.True(kart > 60, name + ": no kart in the middle of the picture (" + kart + " kart pixels)");
            }
            Assert.False(Directory.Exists(Path.Combine(data, "screenshots")) && Directory.EnumerateFiles(Path.Combine(data, "screenshots")).Any(),
                "the window's own F12 screenshot was taken as well\n" + log);
        }
        finally { Directory.Delete(dir, true); }
    }
}
