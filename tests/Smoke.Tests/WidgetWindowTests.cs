using CityCat.Game;

namespace CityCat.Smoke.Tests;

/// <summary>
/// The widget pages of the "UiTest" scene in a window, toured by the scene itself with --autoplay: the nine-sliced
/// panel keeps crisp corners and a rim of the same width at three sizes, the toolbar's layout group spreads its
/// buttons, and a press on the GUI button drawn over a widget button fires only the GUI button (a press on the rest
/// of the widget button fires the widget button).
/// </summary>
public class WidgetWindowTests
{
    static readonly Color32 Background = new(26, 26, 31, 255), Green = new(51, 217, 77, 255), LampOff = new(77, 77, 84, 255);
    static readonly Color32 Rim = UiTestScene.PanelRim, Inside = UiTestScene.PanelInside;

    static Dictionary<string, Pixels>? _pages;
    static readonly object Gate = new();
    static readonly string[] Pictures = { "uitest-sliced.png", "uitest-layout.png", "uitest-press.png", "uitest-press-widget.png" };

    /// <summary>The pictures of one toured run (read into memory; the run's folder is removed).</summary>
    static Dictionary<string, Pixels> Tour()
    {
        lock (Gate)
        {
            if (_pages != null) return _pages;
            var dir = AppRunner.TempDir();
            try
            {
                var r = AppRunner.RunWindowed(AppRunner.GameDll,
                    ["--scene", "UiTest", "--autoplay", "--mute", "--frames", "420", "--data-dir", dir], TimeSpan.FromSeconds(180));
                Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
                Assert.Contains("the tour of", r.StdOut + r.StdErr);
                var pages = new Dictionary<string, Pixels>();
                foreach (var file in Pictures)
                {
                    var path = Path.Combine(dir, file);
                    Assert.True(File.Exists(path), $"the tour saved no {file}");
                    pages[file] = new Pixels(path);
                }
                _pages = pages;
                return pages;
            }
            finally { Directory.Delete(dir, true); }
        }
    }

    static Pixels Page(string file)
    {
        var px = Tour()[file];
        Assert.Equal((1280, 720), (px.width, px.height));
        return px;
    }

    static void Is(Pixels px, int x, int y, Color32 want, string what) =>
        Assert.True(Pixels.Distance(px.At(x, y), want) < 40, $"{what} at {x},{y}: {px.At(x, y)}, expected {want}");

    [WindowFact]
    public void TheSlicedPanelKeepsItsCornersAndRimAtThreeSizes()
    {
        var px = Page("uitest-sliced.png");
        int rim = UiTestScene.PanelRimWidth;
        foreach (var (left, top, w, h) in UiTestScene.SlicedPanels)
        {
            string p = $"panel {w}×{h}";
            int right = left + w - 1, bottom = top + h - 1;
            // each rounded corner at its own size: clear in the very corner, rim a little further in, inside beyond
            foreach (var (cx, cy, dx, dy) in new[] { (left, top, 1, 1), (right, top, -1, 1), (left, bottom, 1, -1), (right, bottom, -1, -1) })
            {
                Is(px, cx + 2 * dx, cy + 2 * dy, Background, p + " corner cut-out");
                Is(px, cx + 5 * dx, cy + 5 * dy, Rim, p + " rounded rim");
                Is(px, cx + 10 * dx, cy + 10 * dy, Inside, p + " inside the corner");
            }
            // the edges stretch along their side but keep their width
            int midX = left + w / 2, midY = top + h / 2;
            Is(px, midX, top, Rim, p + " top rim");
            Is(px, midX, top + rim - 1, Rim, p + " top rim's inner row");
            Is(px, midX, top + rim + 1, Inside, p + " below the top rim");
            Is(px, left + rim - 1, midY, Rim, p + " left rim");
            Is(px, left + rim + 1, midY, Inside, p + " right of the left rim");
            Is(px, right - rim + 1, midY, Rim, p + " right rim");
            Is(px, midX, bottom - rim - 1, Inside, p + " above the bottom rim");
            Is(px, midX, midY, Inside, p + " centre");
            Is(px, left - 2, midY, Background, p + " outside");
        }
    }

    [WindowFact]
    public void TheToolbarsLayoutGroupSpreadsItsButtonsEvenly()
    {
        var px = Page("uitest-layout.png");
        // inside the padding: 1132 wide for six buttons 12 apart
        float width = (1160 - 28 - 5 * 12) / 6f;
        var blue = new Color32(51, 140, 242, 255);
        for (int i = 0; i < 6; i++)
        {
            int x = (int)(60 + 14 + i * (width + 12) + width / 2);
            Is(px, x, 130, blue, $"button {i + 1}");
            Is(px, (int)(60 + 14 + i * (width + 12) + width + 6), 150, UiTestScene.PanelInside, $"gap after button {i + 1}");
        }
    }

    [WindowFact]
    public void APressOnTheGuiButtonOverTheWidgetButtonFiresOnlyTheGuiButton()
    {
        var gui = UiTestScene.GuiLamp;
        var widget = UiTestScene.WidgetLamp;
        var first = Page("uitest-press.png");
        Is(first, (int)gui.center.X, (int)gui.center.Y, Green, "the GUI button's lamp after the press on it");
        Is(first, (int)widget.center.X, (int)widget.center.Y, LampOff, "the widget button's lamp after the press on the GUI button");

        var second = Page("uitest-press-widget.png");
        Is(second, (int)widget.center.X, (int)widget.center.Y, Green, "the widget button's lamp after the press beside the GUI button");
    }
}
