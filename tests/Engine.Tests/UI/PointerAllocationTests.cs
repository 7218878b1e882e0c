using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

/// <summary>
/// Pointer work in a steady frame allocates nothing: hover changes, presses and clicks, drags of a scroll view and
/// the swipe events that go with them. Each drag is made once to warm up, then again while the bytes are counted.
/// </summary>
public sealed class PointerAllocationTests : IDisposable
{
    int _swipes, _ends;
    readonly Action<Gesture> _onSwipe, _onEnd;

    public PointerAllocationTests()
    {
        _onSwipe = _ => _swipes++;
        _onEnd = _ => _ends++;
        Gestures.On_Swipe += _onSwipe;
        Gestures.On_SwipeEnd += _onEnd;
    }

    public void Dispose()
    {
        Gestures.On_Swipe -= _onSwipe;
        Gestures.On_SwipeEnd -= _onEnd;
    }

    public static TheoryData<string, float, float, float, float> Drags => new()
    {
        // what the pointer does, from and to (relative to the screen centre)
        { "across the buttons from outside", -600, -300, 600, -300 },
        { "scrolls the list", 0, -50, 0, 100 },
        { "presses and releases a row", 0, 70, 0, 70 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void APointerDragAllocatesNothing(string what, float x0, float y0, float x1, float y1)
    {
        using var host = new HeadlessHost();
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        int clicks = 0;
        for (int i = 0; i < 5; i++) UiKit.Button("Button" + i, canvas.transform, new Vector2(-400 + i * 200, -300), new Vector2(150, 60), () => clicks++);
        var viewRt = UiKit.Box("Scroll View", canvas.transform, Vector2.Zero, new Vector2(300, 200));
        viewRt.gameObject.AddComponent<Image>();
        viewRt.gameObject.AddComponent<RectMask2D>();
        var content = UiKit.Element("Content", viewRt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        for (int i = 0; i < 10; i++)
        {
            var row = UiKit.Button("Row" + i, content, Vector2.Zero, new Vector2(280, 50), () => clicks++);
            var rt = (RectTransform)row.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            rt.anchoredPosition = new Vector2(0, -30 - i * 60);
        }
        var view = viewRt.gameObject.AddComponent<ScrollRect>();
        view.content = content;
        view.horizontal = false;
        host.Step(2);

        var from = UiKit.FromCenter(x0, y0);
        var to = UiKit.FromCenter(x1, y1);
        // the bytes of the frames only (scripting the fake pointer allocates, the frames must not)
        long Frames(int n)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(n);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long Once()
        {
            host.input.Drag(from, to, frames: 20);
            long b = Frames(24);
            host.input.MoveMouse(UiKit.FromCenter(600, 330));
            return b + Frames(2);
        }
        Once();
        int swipes = _swipes, clicked = clicks;
        float contentY = content.anchoredPosition.Y;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, 0);
        host.Step(2);

        long bytes = Once();

        Assert.Equal(0, bytes);
        // the pointer really did its work
        if (from != to) Assert.True(_swipes > swipes, "the drag gave swipe events");
        if (what == "scrolls the list") Assert.True(contentY > 10, $"the content moved ({contentY})");
        if (what == "presses and releases a row") Assert.True(clicks > clicked, "the row was clicked");
        Assert.True(_ends >= 2 || from == to);
    }
}
