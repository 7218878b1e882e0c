/*
 * Tests text in three layers: glyph coverage and metrics of the installed fonts, the layout code
 * in TextLayout, and the Text component. The layout tests pass Fixed as the measuring function, so
 * expected widths and line breaks follow from simple arithmetic and not from a font. Settings
 * supplies the common layout options, and the best-fit test adds its size range on top. The
 * reading-back test uses a HeadlessHost because it creates a game object.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

public class TextTests
{
    [Theory]
    [InlineData("Ви збільшили час дії щита")]
    [InlineData("ATI IMBUNATATIT CU SUCCES")]
    [InlineData("Münzen")]
    [InlineData("Монети Монеты MONEDE Monnaie Monete")]
    [InlineData("ÄÖÜß ąęłńśźż ČŘŠŽ ÇĞİŞ ẞ € … — ’ “ ”")]
    [InlineData("Ați îmbunătățit cu succes")] // Romanian comma-below letters come from the wider set
    [InlineData("Ελληνικά Tiếng Việt")]
    [InlineData("עברית")]   // the other scripts come from the Noto fonts the build machines install
    [InlineData("ภาษาไทย")]
    [InlineData("हिन्दी")]
    [InlineData("한국어 日本語 中文")]
    [InlineData("كيف تجد هذا التطبيق؟ نظر شما چیست")]
    public void TextsOfTheGameHaveEveryGlyph(string text)
    {
        Assert.Empty(Font.MissingCodepoints(text));
        Assert.True(Font.CanShow(text));
    }

    /// <summary>
    /// One missing codepoint is enough to fail the whole string: the second case starts with
    /// ordinary letters and must still be reported.
    /// </summary>
    [Theory]
    [InlineData("\uE000")]            // private use: no font has it
    [InlineData("OK \U0010FFFD")]
    public void LettersNoInstalledFontHasAreReported(string text) => Assert.False(Font.CanShow(text));

    [Fact]
    public void DefaultFontIsDejaVuWithRealMetrics()
    {
        var f = Font.Default;
        Assert.False(f.isFallback, "DejaVu Sans (fonts-dejavu-core) is installed on the build machines");
        float w = f.MeasureString("Щ", 40).X, narrow = f.MeasureString("i", 40).X;
        Assert.True(w > narrow * 2, $"Щ {w} should be much wider than i {narrow}");
        // Width must grow in proportion to size; precision 0 rounds both sides to whole pixels
        // before comparing.
        Assert.Equal(2 * f.MeasureString("Münzen", 20).X, f.MeasureString("Münzen", 40).X, 0);
    }

    static float Fixed(char c, float size) => size * 0.5f; // every character half the size wide

    static TextSettings Settings(float w, float h, int size, TextAnchor a = TextAnchor.UpperLeft, bool wrap = true) => new()
    {
        fontSize = size,
        lineSpacing = 1,
        alignment = a,
        richText = true,
        width = w,
        height = h,
        horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
    };

    [Fact]
    public void WrapsAtSpacesAndAligns()
    {
        // "aaaa bbbb" is 9 characters, 45 px, and fits in 50; adding " cc" would make 60. The
        // space at the break belongs to neither line, otherwise the right-aligned x values below
        // would be 5 px off.
        var r = TextLayout.Layout("aaaa bbbb cc", Settings(50, 100, 10, TextAnchor.UpperRight), Fixed); // 5 px a character, 10 per line
        Assert.Equal(new[] { "aaaa bbbb", "cc" }, r.lines.Select(l => string.Concat(l.runs.Select(x => x.text))));
        Assert.Equal(50 - 45, r.lines[0].runs[0].x);
        Assert.Equal(50 - 10, r.lines[1].runs[0].x);
        Assert.Equal(0, r.lines[0].y);
        // The second line starts 1.15 times the font size down: 10 * 1.15 with lineSpacing 1.
        Assert.Equal(11.5f, r.lines[1].y, 3);
    }

    [Fact]
    public void ColourTagsMakeColouredRunsAndUnknownTagsStayText()
    {
        const string S = "Get <color=#ffff00ff>500</color> <b>coins</b> <blink>";
        var runs = TextLayout.Layout(S, Settings(0, 0, 10, wrap: false), Fixed).lines[0].runs;
        // The bold tags vanish without splitting the run, so " coins " and the unknown tag come
        // back as one piece.
        Assert.Equal(new[] { "Get ", "500", " coins <blink>" }, runs.Select(x => x.text));
        Assert.Null(runs[0].color);
        Assert.Equal(new Color(1, 1, 0, 1), runs[1].color);
        Assert.Equal("Get 500 coins <blink>", TextLayout.StripTags(S));
    }

    /// <summary>
    /// Size 17 gives 8.5 px a character, so 11 fit per line: "a much", "longer line", "of text", 3
    /// * 17 * 1.15 = 58.65 px high. Size 18 breaks the same way but needs 62.1 px. "short" at 40 is
    /// exactly 100 px wide, so touching the limit still counts as fitting.
    /// </summary>
    [Theory]
    [InlineData("short", 40)]                       // fits at the largest size
    [InlineData("a much longer line of text", 17)] // shrinks until three lines of 100 px fit in 60 px
    [InlineData("wasserrennen", 16)]                // a word is not cut in two to fit (26 would fit as "wasserr|ennen")
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", 10)] // never fits: the minimum
    public void BestFitPicksTheLargestSizeThatFits(string text, int expected)
    {
        var s = Settings(100, 60, 14);
        s.bestFit = true; s.minSize = 10; s.maxSize = 40;
        Assert.Equal(expected, TextLayout.Layout(text, s, Fixed).fontSize);
    }

    [Fact]
    public void TextReadsBackAsSetAndParsesAsANumber()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Coins", typeof(RectTransform)).AddComponent<Text>();
        t.text = "<color=#ffff00ff>1250</color>";
        Assert.Equal("<color=#ffff00ff>1250</color>", t.text);
        t.text = 1250.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(1250, int.Parse(t.text, System.Globalization.CultureInfo.InvariantCulture));
        // Null reads back as an empty string, so readers of text need no null check.
        t.text = null!;
        Assert.Equal("", t.text);
    }
}
