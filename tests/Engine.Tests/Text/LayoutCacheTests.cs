using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Typesetting;

/// <summary>
/// Texts drawn each frame are laid out once: the same text, font and settings give the stored layout, any change
/// gives a new one, and layouts no longer used are dropped after a while.
/// </summary>
public class LayoutCacheTests
{
    static TextSettings Settings(int size = 20, float width = 300) => new()
    {
        fontSize = size,
        lineSpacing = 1,
        width = width,
        height = 100,
        richText = true,
        horizontalOverflow = HorizontalWrapMode.Wrap,
    };

    [Fact]
    public void TheSameTextAndSettingsGiveTheStoredLayoutAndAnyChangeANewOne()
    {
        var f = Font.Default;
        string text = "Layout cache: ภาษาไทย עברית 1";
        var a = TextLayout.Cached(f, text, Settings());
        Assert.Same(a, TextLayout.Cached(f, new string(text.AsSpan()), Settings()));   // equal text, another string
        Assert.NotSame(a, TextLayout.Cached(f, text + "!", Settings()));
        Assert.NotSame(a, TextLayout.Cached(f, text, Settings(size: 21)));
        Assert.NotSame(a, TextLayout.Cached(f, text, Settings(width: 200)));
        Assert.NotSame(a, TextLayout.Cached(Font.DefaultBold, text, Settings()));
    }

    [Fact]
    public void ALayoutNotUsedForAWhileIsDropped()
    {
        var f = Font.Default;
        string text = "Layout cache: dropped after a while 2";
        var a = TextLayout.Cached(f, text, Settings());
        for (int i = 0; i < 800; i++) TextLayout.Tick();
        Assert.NotSame(a, TextLayout.Cached(f, text, Settings()));
    }

    [Fact]
    public void ManyLayoutsGoingStaleInOneFrameAreDroppedWithoutGarbage()
    {
        // a screen full of texts left at once (the end of a run) hands the cache thousands of layouts to drop
        var f = Font.Default;
        var made = new List<TextLayoutResult>();
        for (int i = 0; i < 3000; i++) made.Add(TextLayout.Cached(f, "Left behind " + i, Settings()));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 800; i++) TextLayout.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, TextLayout.cachedCount);
        Assert.NotSame(made[0], TextLayout.Cached(f, "Left behind 0", Settings()));
        Assert.NotSame(made[^1], TextLayout.Cached(f, "Left behind 2999", Settings()));
    }

    [Fact]
    public void ALabelDrawnEveryFrameKeepsItsLayoutUntilItsTextChanges()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var go = new GameObject("Label", typeof(RectTransform));
        ((RectTransform)go.transform).SetParent(canvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(400, 60);
        var label = go.AddComponent<Text>();
        label.text = "생년월일은 무엇입니까? 3";
        host.Step(1);
        var first = label.Layout();
        host.Step(30);
        Assert.Same(first, label.Layout());
        label.text = "동의함 3";
        Assert.NotSame(first, label.Layout());
        Assert.Equal("동의함 3", string.Concat(label.Layout().lines[0].runs.Select(r => r.text)));
    }
}
