using CityCat.Engine.Hosting;
using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine.Tests.Typesetting;

/// <summary>
/// A label whose number changes every frame (a run's score in a row sized by its texts, a screen text counting
/// down) keeps its own layouts and is laid out again into them: once both exist the frames allocate nothing, the
/// numbers come out exactly as a label set once to them, and the layout handed out before a change stays as it
/// was until the next change. Drawn, a counter that reaches a digit or sign it has not shown yet at its size finds
/// it in the glyph atlas already.
/// </summary>
public sealed class CounterLabelTests : IDisposable
{
    /// <summary>Takes the 2D pass and counts the glyph quads it is given (allocating nothing).</summary>
    sealed class GlyphCounter : SilentDrawBackend
    {
        public int quads;
        public override bool Begin2D(int screenWidth, int screenHeight) => true;
        public override void Glyphs(string text, Texture atlas, ReadOnlySpan<GlyphQuad> quads, Color color) => this.quads += quads.Length;
    }

    public void Dispose() => RenderContext.Backend = NullDrawBackend.Instance;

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
        const int Warm = 6, Counted = 294;
        var numbers = new string[Warm + 2 * Counted];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = (98_700 + i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture);
        int shown = 0;

        void Frame()
        {
            score.text = numbers[shown];
            timer.text = numbers[numbers.Length - 1 - shown];
            shown++;
            host.Step(1);
            score.Layout();   // what drawing the label lays out
            timer.Layout(1280, 720);
        }

        long Frames(int n)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++) Frame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Frames(Warm);
        long bytes = Frames(Counted);
        // a method compiled again by the runtime on a loaded machine can allocate once on this thread: garbage of
        // ours shows in every window, so a second one decides
        if (bytes != 0) bytes = Frames(Counted);
        Assert.Equal(0, bytes);
        string last = numbers[shown - 1];

        // the last number, laid out into reused layouts, against a label set once to it
        var fresh = new Row(canvas, "Fresh", -100).label;
        fresh.text = last;
        host.Step(1);
        var got = score.Layout();
        var want = fresh.Layout();
        Assert.Equal(last, string.Concat(got.lines.SelectMany(l => l.runs).Select(r => r.text)));
        Assert.Equal(((RectTransform)fresh.transform).rect.width, ((RectTransform)score.transform).rect.width, 3);
        Assert.Equal(want.lines.Count, got.lines.Count);
        Assert.Equal(want.lines[0].width, got.lines[0].width, 3);
        Assert.Equal(want.lines[0].y, got.lines[0].y, 3);
        Assert.Equal(want.glyphs.Select(g => (g.glyph, g.x, g.y, g.cluster)), got.glyphs.Select(g => (g.glyph, g.x, g.y, g.cluster)));
        Assert.Equal(numbers[numbers.Length - shown], string.Concat(timer.Layout(1280, 720).layout.lines[0].runs.Select(r => r.text)));

        // a layout handed out stays as it was until the text changes once more
        var handedOut = score.Layout();
        score.text = "12";
        var next = score.Layout();
        Assert.NotSame(handedOut, next);
        Assert.Equal(last, handedOut.lines[0].runs[0].text);
        Assert.Equal(last.Length, handedOut.glyphs.Count);
        Assert.Equal("12", next.lines[0].runs[0].text);
        Assert.Equal(2, next.glyphs.Count);
    }

    [Fact]
    public void ACounterThatGainsDigitsIsLaidOutWithoutGarbageOnceItHasShownTwo()
    {
        // the run's metres: two digits at the start, then three and four as the cat runs on, in a row sized by its text
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        long first = CountMetres(host, canvas, "Metres");
        // a method compiled again by the runtime on a loaded machine can allocate once on this thread: a fault of ours
        // allocates for every label that gains digits, so a second label must be clean
        if (first != 0) Assert.True(CountMetres(host, canvas, "Metres again") == 0, "the first counter allocated " + first + " bytes, the second too");
    }

    /// <summary>A new metres label counting from two digits to five; answers the bytes allocated once it has shown
    /// two numbers.</summary>
    static long CountMetres(HeadlessHost host, Canvas canvas, string name)
    {
        var metres = new Row(canvas, name, 100).label;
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
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("10003", metres.Layout().lines[0].runs[0].text);
        Assert.Equal(5, metres.Layout().glyphs.Count);
        return allocated;
    }

    [Fact]
    public void ADrawnCounterMeetingNewDigitsAndSignsAtANewSizeAllocatesNothingAfterItsFirstDigit()
    {
        // sizes no other text of the tests draws, so every digit but the first is new to the atlas at them
        long first = DrawCounterAtNewSize(61);
        // a method compiled again by the runtime on a loaded machine can allocate once on this thread: a fault of ours
        // allocates at every new size, so a second one must be clean
        if (first != 0) Assert.True(DrawCounterAtNewSize(67) == 0, "the counter at its first size allocated " + first + " bytes, at the second too");
    }

    /// <summary>A drawn label, its layouts warmed up at a size the atlas knows, then at a new font size: "7", then
    /// every digit and counter sign; answers the bytes allocated after the first digit's frames.</summary>
    static long DrawCounterAtNewSize(int fontSize)
    {
        using var host = new HeadlessHost();
        var counter = new GlyphCounter();
        RenderContext.Backend = counter;
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var label = new Row(canvas, "Coins", 0).label;
        void Show(string text)
        {
            label.text = text;
            host.Step(1);
        }
        // the label as the run starts it, at the size it had so far
        foreach (var text in (string[])["10", "11", "x 12", "13", "1,4", "15"]) Show(text);
        label.fontSize = fontSize;
        int glyphsAtStart = GlyphAtlas.Shared.glyphCount;
        Show("7");   // the first digit at the new size
        Show("77");
        Assert.True(GlyphAtlas.Shared.glyphCount - glyphsAtStart >= GlyphAtlas.CounterCharacters.Length, "the first digit brings the other counter characters");

        string[] texts = ["17", "23", "456", "890", "1,234", "+50", "x3", "4:05", "99%", "3/5", "1.5", "x 12", "987,654"];
        int quadsBefore = counter.quads;
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var text in texts) Show(text);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // every visible character was drawn, the last text as it reads
        Assert.Equal(texts.Sum(t => t.Count(c => c != ' ')), counter.quads - quadsBefore);
        Assert.Equal(texts[^1], string.Concat(label.Layout().lines[0].runs.Select(r => r.text)));
        return allocated;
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
