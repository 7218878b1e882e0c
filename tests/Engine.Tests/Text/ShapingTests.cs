namespace CityCat.Engine.Tests.Typesetting;

/// <summary>
/// Runs of text and the face each is drawn in: Latin, Greek and Cyrillic from DejaVu Sans, every other script from
/// its Noto face (the CJK faces of one collection file chosen by name), neutral characters kept in the run around
/// them, and letters no font has shown as "?" rather than as a box.
/// </summary>
public class ShapingTests
{
    /// <summary>The face that draws the character at a UTF-16 index of a paragraph.</summary>
    internal static Typeface? FaceAt(ShapedParagraph p, int index)
    {
        foreach (var g in p.glyphs)
            if (g.cluster == index) return g.face;
        return null;
    }

    [Theory]
    [InlineData("OK Монети", 3, "DejaVu Sans")]
    [InlineData("ΠΟΙΑ ΧΡΟΝΙΑ", 0, "DejaVu Sans")]
    [InlineData("Tiếng Việt", 2, "DejaVu Sans")]
    [InlineData("OK คุณเกิดปีใด", 3, "Noto Sans Thai")]
    [InlineData("आपका जन्म", 0, "Noto Sans Devanagari")]
    [InlineData("באיזו שנה", 0, "Noto Sans Hebrew")]
    [InlineData("كيف تجد", 0, "Noto Sans Arabic")]
    [InlineData("نظر شما", 0, "Noto Sans Arabic")]                   // Persian letters
    [InlineData("생년월일은", 0, "Noto Sans CJK KR")]
    [InlineData("はい いいえ", 0, "Noto Sans CJK JP")]
    [InlineData("出生年をお答えください", 0, "Noto Sans CJK JP")]    // Han among kana: the Japanese face
    [InlineData("您是哪一年出生的", 0, "Noto Sans CJK SC")]
    [InlineData("동의 完了", 3, "Noto Sans CJK KR")]                  // Han among Hangul: the Korean face
    public void EachScriptIsDrawnInItsFace(string text, int index, string family)
    {
        var face = FaceAt(Font.Default.Shape(text), index);
        Assert.NotNull(face);
        Assert.Equal(family, face!.familyName);
    }

    [Fact]
    public void BoldTextTakesTheBoldFacesOfOtherScripts()
    {
        var thai = FaceAt(Font.DefaultBold.Shape("ใช่"), 0)!;
        var cjk = FaceAt(Font.DefaultBold.Shape("我接受"), 0)!;
        Assert.Contains("Bold", Path.GetFileName(thai.path));
        Assert.Equal(("Noto Sans CJK SC", "NotoSansCJK-Bold.ttc"), (cjk.familyName, Path.GetFileName(cjk.path)));
    }

    [Theory]
    [InlineData("Get 500 coins", new[] { "DejaVu Sans" }, new byte[] { 0 })]
    [InlineData("OK ใช่ ไม่ OK", new[] { "DejaVu Sans", "Noto Sans Thai", "DejaVu Sans" }, new byte[] { 0, 0, 0 })]
    [InlineData("abc שלום def", new[] { "DejaVu Sans", "Noto Sans Hebrew", "Noto Sans Hebrew", "DejaVu Sans" }, new byte[] { 0, 1, 0, 0 })]   // the space after the Hebrew word is left to right
    [InlineData("كيف 2026", new[] { "Noto Sans Arabic", "Noto Sans Arabic" }, new byte[] { 1, 2 })]
    public void RunsSplitWhereTheFaceOrTheDirectionChanges(string text, string[] families, byte[] levels)
    {
        var p = Font.Default.Shape(text);
        Assert.Equal(families, p.items.Select(i => p.glyphs[i.glyphStart].face!.familyName));
        Assert.Equal(levels, p.items.Select(i => i.level));
        // every character belongs to exactly one run, in order
        Assert.Equal(text.Length, p.items.Sum(i => i.length));
    }

    [Theory]
    [InlineData("كيف")]     // initial, medial and final forms
    [InlineData("قيّمه")]   // with a shadda on the second letter
    public void ArabicLettersJoin(string word)
    {
        var p = Font.Default.Shape(word);
        Assert.True(p.rightToLeft);
        int compared = 0;
        for (int i = 0; i < word.Length; i++)
        {
            if (!char.IsLetter(word[i])) continue;
            var joined = p.glyphs.First(g => g.cluster == i).glyph;
            var alone = Font.Default.Shape(word[i].ToString()).glyphs[0].glyph;
            Assert.NotEqual(alone, joined);
            compared++;
        }
        Assert.True(compared >= 3);
    }

    [Theory]
    [InlineData("स्वीकार")]
    [InlineData("ข้าพเจ้า")]
    [InlineData("Ẩ Ặ Ễ")]
    public void ShapedScriptsUseNoMissingGlyphs(string text)
    {
        var p = Font.Default.Shape(text);
        Assert.All(p.glyphs, g => Assert.NotEqual(0, g.glyph));
        Assert.All(p.glyphs, g => Assert.NotNull(g.face));
        Assert.True(p.TotalAdvance > 0);
    }

    [Fact]
    public void ALetterNoFontHasShowsAsAQuestionMarkNotABox()
    {
        var p = Font.Default.Shape("A\uE000B");
        var question = Font.Default.Shape("?").glyphs[0];
        var middle = p.glyphs.Single(g => g.cluster == 1);
        Assert.Equal((question.face, question.glyph), (middle.face, middle.glyph));
        Assert.False(Font.CanShow("A\uE000B"));
    }

    [Fact]
    public void AScriptWithoutAFaceOfItsOwnIsDrawnInTheNearestFontThatHasIt()
    {
        // Georgian has no face in the library's table: the system's font matcher finds one (Noto Sans Georgian)
        const string Georgian = "ქართული";
        var face = FaceAt(Font.Default.Shape(Georgian), 0);
        Assert.NotNull(face);
        Assert.True(face!.Covers(Georgian[0]));
        Assert.True(Font.CanShow(Georgian));
    }

    [Fact]
    public void ShapingIsCachedPerParagraphAndScalesWithTheSize()
    {
        var f = Font.Default;
        var a = f.Shape("Ein Text, der einmal geformt wird");
        Assert.Same(a, f.Shape("Ein Text, der einmal geformt wird"));
        float w20 = f.MeasureString("Ein Text, der einmal geformt wird", 20).X;
        float w40 = f.MeasureString("Ein Text, der einmal geformt wird", 40).X;
        Assert.Equal(2 * w20, w40, 2);
        Assert.Equal(a.TotalAdvance * 20, w20, 2);
    }

    [Fact]
    public void SizesMatchTheAscenderToDescenderHeightOfDejaVu()
    {
        var f = Font.Default;
        var primary = f.primary!;
        Assert.Equal(1f / (primary.ascender + primary.descender), f.emPerSize, 4);
        // at size 40 a capital stands about 29 px above the baseline, 32 px below the line's top
        var layout = TextLayout.Layout("H", new TextSettings { fontSize = 40, lineSpacing = 1 }, f);
        Assert.InRange(layout.baseline, 31, 33);
        Assert.Equal(40 * f.emPerSize, layout.emPixels, 3);
    }
}
