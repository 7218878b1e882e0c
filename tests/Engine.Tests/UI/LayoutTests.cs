/*
 * Checks where UI rectangles land on screen and what survives when they are moved or cloned. Each
 * test opens its own HeadlessHost and builds a canvas through UiKit; the placement and movement
 * tests step the host so that layout has run before positions are read. Expected values are worked
 * out from anchors, offsets and canvas scale, independently of the engine's own result.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

public class LayoutTests
{
    public static IEnumerable<object[]> Placements()
    {
        // screen, reference 1920×1080 matched half-way; a 200×100 box pinned 20 px / 30 px (reference units) from the top right
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720), (1280, 1024) })
        {
            // Averaging the two screen-to-reference ratios as logarithms gives their geometric
            // mean, the scale for a match of 0.5. 1280×720 gives 2/3 on both axes; 1280×1024 gives
            // √(0.667 · 0.948) ≈ 0.795.
            float s = MathF.Pow(2, (MathF.Log2(w / 1920f) + MathF.Log2(h / 1080f)) / 2);
            yield return new object[] { w, h, s };
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsAndScalerPlaceAWidgetAtTheExpectedPixels(int w, int h, float s)
    {
        using var host = new HeadlessHost(null, w, h);
        var canvas = UiKit.Canvas(reference: new Vector2(1920, 1080), match: 0.5f);
        var corner = UiKit.Element("Corner", canvas.transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -30), new Vector2(200, 100));
        // With anchors on opposite corners the size is a difference from the parent's, so -100 ×
        // -50 about a central pivot leaves 50 units free left and right, 25 above and below.
        var stretch = UiKit.Element("Stretch", canvas.transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-100, -50));
        host.Step();

        var c = new Vector3[4];
        corner.GetWorldCorners(c);
        // 220 is the offset 20 plus the width 200, 130 the offset 30 plus the height 100. At
        // 1280×720 the left edge is 1280 - 220 · 2/3 ≈ 1133.3.
        AssertNear(new Vector2(w - 220 * s, h - 130 * s), c[0]);
        AssertNear(new Vector2(w - 20 * s, h - 30 * s), c[2]);
        AssertNear(new Vector2(w - 20 * s, h - 30 * s), corner.position); // the pivot, in screen pixels

        stretch.GetWorldCorners(c);
        AssertNear(new Vector2(50 * s, 25 * s), c[0]);
        AssertNear(new Vector2(w - 50 * s, h - 25 * s), c[2]);
    }

    static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void MovingTheTransformIsKeptAsAnchoredPosition()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.Canvas();
        var box = UiKit.Box("Box", canvas.transform, new Vector2(10, 20), new Vector2(50, 50));
        host.Step();
        // Writes the world position, not the anchored one; the next frame's layout must take the
        // move over as (10 + 5, 20 - 5) instead of putting the box back.
        box.position += new Vector3(5, -5, 0);
        host.Step();
        Assert.Equal(new Vector2(15, 15), box.anchoredPosition);
        Assert.Equal(new Vector3(640 + 15, 360 + 15, 0), box.position);
        box.anchoredPosition = new Vector2(-100, 0);
        Assert.Equal(new Vector3(540, 360, 0), box.position); // applied at once
    }

    [Fact]
    public void CopiedTemplateKeepsItsLayoutAndBoundClickTarget()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.Canvas();
        var template = UiKit.Box("Row", canvas.transform, new Vector2(0, 100), new Vector2(300, 40));
        template.gameObject.AddComponent<Image>().color = new Color(1, 0, 0, 0.5f);
        var counter = template.gameObject.AddComponent<ClickCounter>();
        var button = template.gameObject.AddComponent<Button>();
        // Bound to the template's own counter. The clone's listener has to point at the clone's
        // counter, which the totals 3 and 0 below tell apart.
        button.onClick.AddPersistentListener(counter.Add, 3);

        var copy = Object.Instantiate(template.gameObject, canvas.transform);
        var crt = (RectTransform)copy.transform;
        Assert.Equal(new Vector2(300, 40), crt.sizeDelta);
        Assert.Equal(new Vector2(0, 100), crt.anchoredPosition);
        Assert.Equal(0.5f, copy.GetComponent<Image>()!.color.a);
        copy.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(3, copy.GetComponent<ClickCounter>()!.total);
        Assert.Equal(0, counter.total);
    }

    sealed class ClickCounter : Behaviour
    {
        public int total;
        public void Add(int n) => total += n;
    }
}
