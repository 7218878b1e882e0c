namespace CityCat.Engine.Tests.Typesetting;

/// <summary>
/// Laying out a changed text (a counter's new number) allocates only what the layout keeps: its lines, runs and
/// placed glyphs. The parse, the paragraph split, the line breaks and the visual order work in lists kept for
/// the next layout, and a plain one-line text is shaped and shown from its own string. Shaping a new text
/// likewise makes only the arrays its paragraph keeps.
/// </summary>
public class LayoutAllocationTests
{
    static TextSettings Settings() => new()
    {
        fontSize = 28,
        lineSpacing = 1,
        width = 200,
        height = 40,
        richText = true,
        alignment = TextAnchor.MiddleRight,
        horizontalOverflow = HorizontalWrapMode.Wrap,
    };

    static readonly Func<char, float, float> Advance = static (_, size) => 0.55f * size;

    [Fact]
    public void AChangedNumberIsLaidOutWithOnlyWhatItsLayoutKeeps()
    {
        // measured glyphs (a fixed advance), so the figure does not hang on the font's shared cache of shapes
        var labels = new string[64];
        for (int i = 0; i < labels.Length; i++) labels[i] = (12000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < 4; i++) TextLayout.Layout(labels[i], Settings(), Advance);

        long before = GC.GetAllocatedBytesForCurrentThread();
        TextLayoutResult last = null!;
        for (int i = 4; i < labels.Length; i++) last = TextLayout.Layout(labels[i], Settings(), Advance);
        long perLayout = (GC.GetAllocatedBytesForCurrentThread() - before) / (labels.Length - 4);

        Assert.Single(last.lines);
        Assert.Equal(5, last.glyphs.Count);
        Assert.Same(labels[^1], last.lines[0].runs[0].text); // the run shows the label's own string
        // the result, its two lists with their arrays, one line with its run list (about 530 bytes) and the shape
        // it is made from (about 400): about 930 bytes; the working lists, a copy of the string, the run's closure
        // and lists grown step by step made the layout alone about 1.6 KB
        Assert.InRange(perLayout, 1, 1100);
    }

    [Fact]
    public void ShapingANewNumberMakesOnlyWhatTheShapeKeeps()
    {
        var f = Font.Default;
        var labels = new string[64];
        for (int i = 0; i < labels.Length; i++) labels[i] = (73000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < 4; i++) ShapedParagraph.Shape(labels[i], f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ShapedParagraph last = null!;
        for (int i = 4; i < labels.Length; i++) last = ShapedParagraph.Shape(labels[i], f);
        long perShape = (GC.GetAllocatedBytesForCurrentThread() - before) / (labels.Length - 4);

        Assert.Equal(5, last.glyphs.Length);
        Assert.Equal(5, last.advances.Length);
        // the paragraph with its four arrays and the shaper's buffer: about 410 bytes (the working arrays and
        // lists made it about 1 KB)
        Assert.InRange(perShape, 1, 500);
    }
}
