using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

/// <summary>
/// Steady frames of the new widgets allocate nothing: layout groups and a size fitter laid out twice a frame, a
/// flicked list coasting and springing back, buttons fading their tint, a snapping pager settling, and a GUI button
/// over a widget taking its presses. The pointer's script runs once to warm up, then again while the frames' bytes
/// are counted.
/// </summary>
public sealed class WidgetAllocationTests
{
    sealed class Overlay : Behaviour
    {
        public int clicks;
        void OnGUI()
        {
            if (GUI.Button(new Rect(40, 40, 200, 60), "Shop")) clicks++;
        }
    }

    [Fact]
    public void LayoutScrollingFadesAndPressOwnershipAllocateNothing()
    {
        using var host = new HeadlessHost();
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        int clicks = 0;

        // a column of rows that grows with a size fitter, inside a scroll view
        var viewRt = UiKit.Box("List", canvas.transform, new Vector2(-300, 0), new Vector2(300, 300));
        viewRt.gameObject.AddComponent<Image>();
        viewRt.gameObject.AddComponent<RectMask2D>();
        var content = UiKit.Element("Content", viewRt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(8, 8, 8, 8);
        column.spacing = 6;
        column.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 12; i++)
        {
            var row = UiKit.Button("Row" + i, content, Vector2.Zero, new Vector2(10, 10), () => clicks++);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        }
        var list = viewRt.gameObject.AddComponent<ScrollRect>();
        list.content = content;
        list.horizontal = false;

        // a grid of buttons that fade as the pointer crosses them
        var gridRt = UiKit.Box("Grid", canvas.transform, new Vector2(250, -150), new Vector2(400, 200));
        var grid = gridRt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(90, 90);
        grid.spacing = new Vector2(10, 10);
        for (int i = 0; i < 8; i++) UiKit.Button("Cell" + i, gridRt, Vector2.Zero, new Vector2(10, 10), () => clicks++);

        // a snapping pager
        var pagerRt = UiKit.Box("Pager", canvas.transform, new Vector2(250, 150), new Vector2(300, 150));
        pagerRt.gameObject.AddComponent<Image>();
        var pages = UiKit.Element("Pages", pagerRt, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var rowGroup = pages.gameObject.AddComponent<HorizontalLayoutGroup>();
        rowGroup.childForceExpandWidth = false;
        pages.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) UiKit.Box("Page" + i, pages, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<LayoutElement>().preferredWidth = 300;
        var pager = pagerRt.gameObject.AddComponent<ScrollRect>();
        pager.content = pages;
        pager.vertical = false;
        pagerRt.gameObject.AddComponent<ScrollSnap>();

        // a header row of texts sized by their own text
        var header = UiKit.Box("Header", canvas.transform, new Vector2(250, 300), new Vector2(500, 60));
        header.gameObject.AddComponent<HorizontalLayoutGroup>().childForceExpandWidth = false;
        foreach (var word in new[] { "Coins", "Keys", "Potions" })
        {
            var t = UiKit.Box(word, header, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Text>();
            t.text = word;
            t.fontSize = 28;
        }

        // a GUI button over the top-left of the screen, and a widget under it
        var overlay = new GameObject("Overlay").AddComponent<Overlay>();
        UiKit.Button("Under", canvas.transform, new Vector2(-500, 260), new Vector2(220, 100), () => clicks++);
        host.Step(3);

        long Frames(int n)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(n);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long Once()
        {
            long bytes = 0;
            host.input.Drag(UiKit.FromCenter(-300, -100), UiKit.FromCenter(-300, 120), frames: 6);       // flick the list
            bytes += Frames(50);
            host.input.Drag(UiKit.FromCenter(-300, -100), UiKit.FromCenter(-300, -400), frames: 8);      // pull past the top
            bytes += Frames(50);
            host.input.Drag(UiKit.FromCenter(350, 150), UiKit.FromCenter(150, 150), frames: 4);          // flick the pager
            bytes += Frames(40);
            host.input.Drag(UiKit.FromCenter(50, -100), UiKit.FromCenter(450, -200), frames: 20);        // across the grid
            bytes += Frames(40);
            host.input.Tap(new Vector2(140, Screen.height - 70));                                         // the GUI button
            bytes += Frames(10);
            return bytes;
        }
        Once();
        int guiClicks = overlay.clicks;
        host.input.MoveMouse(UiKit.FromCenter(600, 330));
        host.Step(40);

        long allocated = Once();

        Assert.Equal(0, allocated);
        Assert.True(overlay.clicks > guiClicks, "the GUI button was clicked");
    }
}
