using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Engine.Rendering.Backend;

namespace CityCat.Bench;

/// <summary>
/// Cost of a screen of 40 mixed-script labels (Latin, Cyrillic, Greek, Vietnamese, Thai, Devanagari, Hangul,
/// Japanese, Chinese, Hebrew, Arabic; a third of them wrapped over two lines) on a canvas of the headless host.
/// Measured twice: as the headless host runs it (layout, no drawing), and with a back end that takes the 2D pass, so
/// every glyph is looked up in the atlas and turned into a quad as in the window (without the GPU). For each, the
/// first frame (shaping, or rasterising the glyphs) and the steady frames: median and 99th percentile frame time
/// and the bytes allocated per frame; last the drawn frames without the labels, for what the other passes take.
/// </summary>
public static class TextBench
{
    static readonly string[] Texts =
    [
        "WHAT YEAR WERE YOU BORN IN?", "Ви збільшили час дії щита", "ΠΟΙΑ ΧΡΟΝΙΑ ΕΧΕΤΕ ΓΕΝΝΗΘΕΙ;", "BẠN SINH NĂM NÀO?",
        "คุณเกิดปีใด? ข้าพเจ้ายอมรับ", "आपका जन्म किस वर्ष हुआ था?", "생년월일은 무엇입니까?", "出生年をお答えください。",
        "您是哪一年出生的？ 我接受", "באיזו שנה נולדת? 2026", "كيف تجد هذا التطبيق؟ قيّمه الآن", "<color=#ffff00ff>Münzen</color> 1250",
    ];

    /// <summary>Takes the 2D pass and drops what it is given.</summary>
    sealed class SinkBackend : SilentDrawBackend
    {
        public long glyphQuads;
        public override void Glyphs(string text, Texture atlas, ReadOnlySpan<GlyphQuad> quads, Color color) => glyphQuads += quads.Length;
        public override bool Begin2D(int screenWidth, int screenHeight) => true;
    }

    public static void Run(TextWriter? output = null, int frames = 600)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        using var host = new HeadlessHost();
        var canvasGo = new GameObject("Labels", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        for (int i = 0; i < 40; i++)
        {
            var rt = (RectTransform)new GameObject("Label" + i, typeof(RectTransform)).transform;
            rt.SetParent(canvasGo.transform, false);
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
            rt.sizeDelta = new Vector2(310, 68);
            rt.anchoredPosition = new Vector2(10 + (i % 4) * 318, -10 - (i / 4) * 70);
            var t = rt.gameObject.AddComponent<Text>();
            // each label its own text (a number after the sentence), so 40 texts are shaped and laid out
            t.text = Texts[i % Texts.Length] + " " + (i + 1).ToString(ci);
            t.fontSize = i % 3 == 0 ? 26 : 22;
            t.horizontalOverflow = i % 3 == 0 ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
            t.raycastTarget = false;
        }
        o.WriteLine(string.Format(ci, "text: 40 labels in 11 scripts on one canvas, {0} steady frames per case", frames));

        double first = TimeOneFrame(host);
        var layoutOnly = FrameSamples.Measure(host, frames);
        Print(o, "layout only", first, layoutOnly);

        var sink = new SinkBackend();
        RenderContext.Backend = sink;
        try
        {
            first = TimeOneFrame(host);
            long quadsFirst = sink.glyphQuads;
            var drawn = FrameSamples.Measure(host, frames);
            Print(o, "drawn", first, drawn);
            o.WriteLine(string.Format(ci, "  ({0} glyph quads a frame, {1} glyphs in {2} atlas page(s), {3} layouts cached)",
                quadsFirst, GlyphAtlas.Shared.glyphCount, GlyphAtlas.Shared.pageCount, TextLayout.cachedCount));
            // the same frames without the labels: what the other 2D passes (GUI, ads) cost and allocate by themselves
            canvasGo.SetActive(false);
            host.Step(2);
            var empty = FrameSamples.Measure(host, frames);
            o.WriteLine(string.Format(ci, "  {0,-12} {1,29} steady median {2:F3} ms   p99 {3:F3} ms   allocated {4:F1} bytes/frame (worst {5})",
                "no labels", "", empty.Median, empty.P99, empty.BytesPerFrame, empty.WorstBytes));
        }
        finally { RenderContext.Backend = NullDrawBackend.Instance; }
    }

    static double TimeOneFrame(HeadlessHost host)
    {
        var sw = Stopwatch.StartNew();
        host.Step(1);
        return sw.Elapsed.TotalMilliseconds;
    }

    static void Print(TextWriter o, string label, double first, FrameSamples s) =>
        o.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  {0,-12} first frame {1,8:F3} ms   steady median {2:F3} ms   p99 {3:F3} ms   allocated {4:F1} bytes/frame (worst {5})",
            label, first, s.Median, s.P99, s.BytesPerFrame, s.WorstBytes));
}
