/*
 * Covers how a scroll view turns drags, wheel turns and scrollbar values into a content position,
 * and how it decides which rows the pointer can reach. Build() makes the same scene for each test
 * but steps no frame, so a test creates its HeadlessHost first, calls Build(), adds its listeners
 * and then steps. Inertia is off and bounds are clamped, which makes every expected position exact
 * arithmetic on the 800 units of travel (1000 of content less 200 of viewport).
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>A 300×200 viewport with a 300×1000 content pinned to its top, and a vertical bar.</summary>
    static (ScrollRect view, RectTransform content, Scrollbar bar, Button row) Build()
    {
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        var viewRt = UiKit.Box("Scroll View", canvas.transform, Vector2.Zero, new Vector2(300, 200));
        viewRt.gameObject.AddComponent<Image>();
        viewRt.gameObject.AddComponent<RectMask2D>();
        var content = UiKit.Element("Content", viewRt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        // Re-anchored below to the content's top edge, the row's centre lies 100 units down, which
        // is the middle of the 200-high viewport. A drag starting at the screen centre therefore
        // presses on this row.
        var row = UiKit.Button("Row", content, Vector2.Zero, new Vector2(280, 50), () => { });
        ((RectTransform)row.transform).anchorMin = ((RectTransform)row.transform).anchorMax = new Vector2(0.5f, 1);
        ((RectTransform)row.transform).anchoredPosition = new Vector2(0, -100);
        var barRt = UiKit.Box("Bar", canvas.transform, new Vector2(170, 0), new Vector2(20, 200));
        barRt.gameObject.AddComponent<Image>();
        var handle = UiKit.Element("Handle", barRt, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var bar = barRt.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        // Puts value 1 at the top, in line with verticalNormalizedPosition, which is also 1 there.
        bar.direction = Scrollbar.Direction.BottomToTop;
        var view = viewRt.gameObject.AddComponent<ScrollRect>();
        view.content = content;
        view.horizontal = false;
        view.movementType = ScrollRect.MovementType.Clamped;
        view.inertia = false; // these cases check where the drag itself puts the content (coasting: ScrollMotionTests)
        view.verticalScrollbar = bar;
        return (view, content, bar, row);
    }

    [Fact]
    public void DragMovesTheContentWithinItsBoundsAndCancelsTheRowClick()
    {
        using var host = new HeadlessHost();
        var (view, content, bar, row) = Build();
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        host.Step();
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);
        host.input.Drag(UiKit.FromCenter(0, 0), UiKit.FromCenter(0, 150), frames: 10);
        host.Step(14);
        Assert.Equal(150f, content.anchoredPosition.Y, 1);
        // The position counts down from the top: 1 - 150 / 800 = 0.8125. The handle's size is the
        // visible share, 200 / 1000 = 0.2.
        Assert.Equal(1 - 150f / 800f, view.verticalNormalizedPosition, 3);
        Assert.Equal(view.verticalNormalizedPosition, bar.value, 3);
        Assert.Equal(0.2f, bar.size, 3);
        Assert.Equal(0, clicks);

        // Would take the content from 150 to 2150 if nothing held it at its bound.
        host.input.Drag(UiKit.FromCenter(0, 0), UiKit.FromCenter(0, 2000), frames: 5);
        host.Step(8);
        Assert.Equal(800f, content.anchoredPosition.Y, 1); // clamped at the bottom of the list
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void WheelAndScrollbarMoveTheContent()
    {
        using var host = new HeadlessHost();
        var (view, content, bar, _) = Build();
        host.Step();
        // The pointer has to be over the viewport for the wheel to reach this list.
        host.input.MoveMouse(UiKit.FromCenter(0, 0));
        host.input.Wheel(-2); // towards the user: further down the list
        host.Step(2);
        // Two notches move 60 units, so one is worth 30.
        Assert.Equal(60f, content.anchoredPosition.Y, 1);
        // Values written to the bar or the view move the content at once, with no step between:
        // 0.5 gives 400. Out of range, 7 is limited to 1, the top of the list.
        bar.value = 0.5f;
        Assert.Equal(400f, content.anchoredPosition.Y, 1);
        bar.value = 7f;
        Assert.Equal(1f, bar.value);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        view.verticalNormalizedPosition = 0;
        Assert.Equal(800f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void RowsOutsideTheViewportDoNotTakeThePointer()
    {
        using var host = new HeadlessHost();
        var (_, content, _, row) = Build();
        var rrt = (RectTransform)row.transform;
        rrt.anchoredPosition = new Vector2(0, -400); // below the 200 px viewport
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        host.Step();
        // Read after the step, once layout has placed the row. Its centre is 300 below the screen
        // centre, still on the 720-high screen, so the tap does land on the row's rectangle and
        // only the viewport's clipping can keep it from clicking.
        var rowCenter = new Vector2(rrt.position.X, rrt.position.Y);
        host.input.Tap(rowCenter);
        host.Step(4);
        Assert.Equal(0, clicks);
        _ = content;
    }
}
