using System.Globalization;

namespace CityCat.Engine.Tests.Typesetting;

/// <summary>
/// Line breaks: at spaces where there are spaces, between ideographs (never before closing punctuation), and inside
/// a word too long for the line only where a cluster starts, so no letter loses its marks and no syllable or
/// conjunct is cut.
/// </summary>
public class LineBreakTests
{
    static List<(int start, int end)> Breaks(string text, float width, int size = 20)
    {
        var lines = new List<(int, int)>();
        TextLayout.BreakLines(Font.Default.Shape(text), size, width, lines);
        return lines;
    }

    static HashSet<int> GraphemeStarts(string text) => StringInfo.ParseCombiningCharacters(text).ToHashSet();

    [Theory]
    [InlineData("ข้าพเจ้ายอมรับนโยบายความเป็นส่วนตัว")]   // Thai: no spaces, tone marks above vowels
    [InlineData("आपकाजन्मकिसवर्षहुआथा")]                  // Devanagari with conjuncts and vowel signs
    [InlineData("ẨẶỄỘỮẨẶỄỘỮ")]                         // Vietnamese letters with stacked marks, decomposed below
    [InlineData("A\u0302\u0309A\u0306\u0323E\u0302\u0303O\u0323\u0302")]
    [InlineData("كيفتجدهذاالتطبيققيّمهالآن")]
    [InlineData("생년월일은무엇입니까")]
    public void BreaksInsideAWordNeverSplitACluster(string text)
    {
        var graphemes = GraphemeStarts(text);
        foreach (float width in new[] { 1f, 25f, Font.Default.MeasureString(text, 20).X / 2 })
        {
            var lines = Breaks(text, width);
            Assert.True(lines.Count > 1, $"no break at width {width}");
            foreach (var (start, end) in lines)
            {
                Assert.True(end > start, "an empty line");
                Assert.Contains(start, graphemes);
                var cat = CharUnicodeInfo.GetUnicodeCategory(text, start);
                Assert.False(cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark, $"a line starts with the mark U+{(int)text[start]:X4}");
                Assert.False(start > 0 && text[start - 1] == '\u094D', "a line starts right after a virama (a conjunct was cut)");
            }
            // the lines cover the text in order
            Assert.Equal(0, lines[0].start);
            Assert.Equal(text.Length, lines[^1].end);
            for (int i = 1; i < lines.Count; i++) Assert.Equal(lines[i - 1].end, lines[i].start);
        }
    }

    [Fact]
    public void ADevanagariConjunctStaysWhole()
    {
        // "न्म" (na, virama, ma) is one cluster: even at a width of one pixel it is never split
        string text = "जन्म";
        var lines = Breaks(text, 1);
        Assert.Contains((1, 4), lines);
    }

    [Theory]
    [InlineData("aaaa bbbb cc")]
    [InlineData("Ви збільшили час дії щита")]
    [InlineData("באיזו שנה נולדת")]
    [InlineData("TÔI CHẤP NHẬN ĐÃ CHẤP NHẬN")]
    public void WordsWrapAtSpaces(string text)
    {
        var f = Font.Default;
        float width = text.Split(' ').Max(w => f.MeasureString(w, 20).X) + 1;
        var lines = Breaks(text, width);
        Assert.True(lines.Count > 1);
        foreach (var (start, end) in lines)
        {
            // whole words: a line starts at the start or after a space, and fits without its trailing space
            Assert.True(start == 0 || text[start - 1] == ' ');
            Assert.True(f.MeasureString(text[start..end].TrimEnd(), 20).X <= width + 0.01f);
        }
    }

    [Fact]
    public void IdeographsBreakAnywhereButNotBeforeClosingPunctuation()
    {
        string text = "您是哪一年出生的？我接受。隐私政策";
        var lines = Breaks(text, 20 * 3.2f);   // about three ideographs a line
        Assert.True(lines.Count >= 5);
        Assert.All(lines, l => Assert.False(text[l.start] is '？' or '。', $"a line starts with {text[l.start]}"));
    }

    [Fact]
    public void AZeroWidthSpaceIsABreakOpportunityInThai()
    {
        string text = "ข้าพเจ้า\u200Bยอมรับ";
        float first = Font.Default.MeasureString("ข้าพเจ้า", 20).X;
        var lines = Breaks(text, first + 20);
        Assert.Equal(2, lines.Count);
        Assert.Equal(text.IndexOf('\u200B') + 1, lines[1].start);
    }

    [Fact]
    public void WrappedLayoutOfAMixedParagraphKeepsEveryGlyph()
    {
        string text = "Tiếng Việt ภาษาไทย 日本語のテキスト עברית 2026";
        var s = new TextSettings { fontSize = 24, lineSpacing = 1, width = 160, richText = true, horizontalOverflow = HorizontalWrapMode.Wrap };
        var wrapped = TextLayout.Layout(text, s, Font.Default);
        s.horizontalOverflow = HorizontalWrapMode.Overflow;
        var one = TextLayout.Layout(text, s, Font.Default);
        Assert.True(wrapped.lines.Count > 2);
        Assert.Single(one.lines);
        // only the spaces at the ends of wrapped lines are dropped
        int spaces = wrapped.lines.Count - 1;
        Assert.InRange(one.glyphs.Count - wrapped.glyphs.Count, 0, spaces);
        Assert.All(wrapped.lines, l => Assert.True(l.width <= 160.01f || l.runs.Sum(r => r.glyphCount) <= 3));
    }
}
