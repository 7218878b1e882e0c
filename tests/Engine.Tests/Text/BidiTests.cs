namespace CityCat.Engine.Tests.Typesetting;

/// <summary>
/// Bidirectional order of mixed lines: right-to-left runs read right to left, numbers (with their separators and
/// signs) and Latin words inside them stay left to right, neutrals take the direction around them, and a
/// right-to-left paragraph of a left-aligned text starts at the right edge.
/// </summary>
public class BidiTests
{
    static float Fixed(char c, float size) => size * 0.5f;

    static TextSettings Line(float width = 0, TextAnchor a = TextAnchor.UpperLeft) => new()
    {
        fontSize = 10,
        lineSpacing = 1,
        alignment = a,
        width = width,
        richText = true,
        horizontalOverflow = HorizontalWrapMode.Overflow,
    };

    /// <summary>The characters of each laid-out line in the order they are drawn, left to right.</summary>
    static string[] Visual(string text, TextSettings s)
    {
        var r = TextLayout.Layout(text, s, Fixed);
        return r.lines.Select(l => new string(l.runs.SelectMany(run => r.glyphs.Skip(run.glyphStart).Take(run.glyphCount)).Select(g => (char)g.glyph).ToArray())).ToArray();
    }

    // Hebrew letters א ב ג ד ה, Arabic letters ك ي ف
    [Theory]
    [InlineData("Get 500 coins", "Get 500 coins")]
    [InlineData("אבג", "גבא")]
    [InlineData("אבג דה", "הד גבא")]
    [InlineData("אבג 123", "123 גבא")]                   // digits stay left to right, at the line's left end
    [InlineData("אבג 12.5%", "12.5% גבא")]               // a separator between digits and a terminator after them join the number
    [InlineData("אבג abc דה", "הד abc גבא")]             // a Latin word inside keeps its order
    [InlineData("אבג CityCat 2026", "CityCat 2026 גבא")]
    [InlineData("abc אבג def", "abc גבא def")]           // a Hebrew word inside a left-to-right line
    [InlineData("a אב 12 גד b", "a דג 12 בא b")]         // a number between Hebrew words in a left-to-right line
    [InlineData("אבג?", "?גבא")]                         // the final question mark ends the line on the left
    [InlineData("كيف 5", "5 فيك")]
    [InlineData("كيف 2.5", "2.5 فيك")]
    [InlineData("١٢ كيف", "فيك ١٢")]                     // Arabic-Indic digits also read left to right
    public void MixedLinesAreOrderedForReading(string logical, string visual)
        => Assert.Equal([visual], Visual(logical, Line()));

    [Theory]
    [InlineData("\u05d0", true)]
    [InlineData("\u0643", true)]
    [InlineData("123 \u05d0", true)]        // the first strong letter decides
    [InlineData("OK \u05d0", false)]
    [InlineData("123", false)]
    public void TheFirstStrongLetterSetsTheParagraphDirection(string text, bool rightToLeft)
        => Assert.Equal(rightToLeft, TextLayout.Layout(text, Line(), Fixed).lines[0].rightToLeft);

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100 - 30)]    // a right-to-left line of a left-aligned text starts at the right edge
    [InlineData(TextAnchor.UpperCenter, 35)]
    [InlineData(TextAnchor.UpperRight, 70)]
    public void RightToLeftLinesStartAtTheRightOfALeftAlignedText(TextAnchor anchor, float x)
    {
        var r = TextLayout.Layout("אבגדהו", Line(100, anchor), Fixed);   // 6 letters of 5 px
        Assert.Equal(x, r.lines[0].runs[0].x, 3);
        // the first letter is drawn rightmost
        var first = r.glyphs.Single(g => g.glyph == 'א');
        Assert.Equal(x + 25, first.x, 3);
    }

    [Fact]
    public void EachParagraphHasItsOwnDirection()
    {
        var r = TextLayout.Layout("OK\nאבג\nabc", Line(100), Fixed);
        Assert.Equal(new[] { false, true, false }, r.lines.Select(l => l.rightToLeft));
        Assert.Equal(new[] { 0f, 85f, 0f }, r.lines.Select(l => l.runs[0].x));
    }

    [Fact]
    public void ColourTagsColourTheirLettersWhereverTheOrderPutsThem()
    {
        var r = TextLayout.Layout("אב <color=#ff0000ff>123</color> גד", Line(), Fixed);
        var line = r.lines[0];
        var red = line.runs.Single(x => x.color.HasValue);
        Assert.Equal("123", red.text);
        // visually: "דג 123 בא": the number sits after the two letters and the space
        Assert.Equal(15, red.x, 3);
        Assert.Equal(15, red.width, 3);
    }

    [Theory]
    [InlineData(new byte[] { 0, 1, 0 }, new[] { 0, 1, 2 })]
    [InlineData(new byte[] { 1, 1, 1 }, new[] { 2, 1, 0 })]
    [InlineData(new byte[] { 1, 2, 1 }, new[] { 2, 1, 0 })]
    [InlineData(new byte[] { 0, 1, 2, 2, 1, 0 }, new[] { 0, 4, 2, 3, 1, 5 })]
    public void RunsAreReorderedByLevel(byte[] levels, int[] order)
    {
        var got = new int[levels.Length];
        Bidi.Reorder(levels, got);
        Assert.Equal(order, got);
    }
}
