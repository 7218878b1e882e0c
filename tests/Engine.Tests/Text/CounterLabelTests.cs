using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Typesetting;

/// <summary>
/// A label whose number changes every frame (a run's score in a row sized by its texts, a screen text counting
/// down) keeps its own layouts and is laid out again into them: once both exist the frames allocate nothing, the
/// numbers come out exactly as a label set once to them, and the layout handed out before a change stays as it
/// was until the next change.
/// </summary>
public class CounterLabelTests
{
    sealed class Row
    {
        public readonly Text label;

        public Row(Canvas canvas, string name, float y)
        {
            var row = new GameObject(name, typeof(RectTransform));
            var rrt = (RectTransform)row.transform;
            rrt.SetParent(canvas.transform, false);
            rrt.sizeDelta = new Vector2(600, 60);
            rrt.anchoredPosition = new Vector2(0, y);
            row.AddComponent<HorizontalLayoutGroup>().childForceExpandWidth = false;
            var go = new GameObject(name + " label", typeof(RectTransform));
            ((RectTransform)go.transform).SetParent(rrt, false);
            label = go.AddComponent<Text>();
            label.fontSize = 28;
            label.alignment = TextAnchor.MiddleRight;
        }
    }

    [Fact]
    public void ACountingLabelAndScreenTextAreLaidOutAgainWithoutGarbageAndAsAFreshLabelWouldBe()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var score = new Row(canvas, "Score", 100).label;
        var timer = new GameObject("Timer").AddComponent<GUIText>();
        timer.transform.position = new Vector3(0.5f, 0.9f, 0);
        timer.fontSize = 24;
        // the numbers are made before the frames are counted, as the game keeps its labels
        var numbers = new string[300];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = (98_700 + i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture);

        void Frame(int i)
        {
            score.text = numbers[i];
            timer.text = numbers[numbers.Length - 1 - i];
            host.Step(1);
            score.Layout();   // what drawing the label lays out
            timer.Layout(1280, 720);
        }

        for (int i = 0; i < 6; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 6; i < numbers.Length; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // the last number, laid out into reused layouts, against a label set once to it
        var fresh = new Row(canvas, "Fresh", -100).label;
        fresh.text = numbers[^1];
        host.Step(1);
        var got = score.Layout();
        var want = fresh.Layout();
        Assert.Equal(numbers[^1], string.Concat(got.lines.SelectMany(l => l.runs).Select(r => r.text)));
        Assert.Equal(((RectTransform)fresh.transform).rect.width, ((RectTransform)score.transform).rect.width, 3);
        Assert.Equal(want.lines.Count, got.lines.Count);
        Assert.Equal(want.lines[0].width, got.lines[0].width, 3);
        Assert.Equal(want.lines[0].y, got.lines[0].y, 3);
        Assert.Equal(want.glyphs.Select(g => (g.glyph, g.x, g.y, g.cluster)), got.glyphs.Select(g => (g.glyph, g.x, g.y, g.cluster)));
        Assert.Equal(numbers[0], string.Concat(timer.Layout(1280, 720).layout.lines[0].runs.Select(r => r.text)));

        // a layout handed out stays as it was until the text changes once more
        var shown = score.Layout();
        score.text = "12";
        var next = score.Layout();
        Assert.NotSame(shown, next);
        Assert.Equal(numbers[^1], shown.lines[0].runs[0].text);
        Assert.Equal(numbers[^1].Length, shown.glyphs.Count);
        Assert.Equal("12", next.lines[0].runs[0].text);
        Assert.Equal(2, next.glyphs.Count);
    }

    [Fact]
    public void ACounterThatGainsDigitsIsLaidOutWithoutGarbageOnceItHasShownTwo()
    {
        // the run's metres: two digits at the start, then three and four as the cat runs on, in a row sized by its text
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var metres = new Row(canvas, "Metres", 100).label;
        int[] values = [.. Enumerable.Range(10, 4).Concat(Enumerable.Range(96, 8)).Concat(Enumerable.Range(996, 8)).Concat(Enumerable.Range(9_996, 8))];
        var numbers = values.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        void Frame(int i)
        {
            metres.text = numbers[i];
            host.Step(1);
            metres.Layout();
        }

        for (int i = 0; i < 4; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 4; i < numbers.Length; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("10003", metres.Layout().lines[0].runs[0].text);
        Assert.Equal(5, metres.Layout().glyphs.Count);
    }

    [Fact]
    public void ATextGoingBackAndForthBetweenTwoStringsKeepsBothLayouts()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var field = new Row(canvas, "Name", 0).label;
        field.text = "Tom";
        var plain = field.Layout();
        var withCaret = field.Layout("Tom|");
        Assert.Same(plain, field.Layout());
        Assert.Same(withCaret, field.Layout("Tom|"));
        Assert.Equal("Tom|", withCaret.lines[0].runs[0].text);
        Assert.Equal("Tom", plain.lines[0].runs[0].text);
    }
}
