using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;

namespace CityCat.Bench;

/// <summary>
/// The egg's scratch cover at 1024 x 1024: a refresh as the game does it 30 times a second while the pointer rubs
/// (one interpolated stroke step of 10 pixels, the measure of every fifth pixel's alpha, the upload of the working
/// pixels), and each part alone. Prints medians and the bytes allocated per stamp (goal: under 2 ms a refresh, no
/// allocation per stamp).
/// </summary>
public static class ScratchBench
{
    public static void Run(TextWriter? output = null, int rounds = 400)
    {
        var o = output ?? Console.Out;
        var ci = CultureInfo.InvariantCulture;
        using var host = new HeadlessHost(new BuildList());
        const int Size = 1024;
        var tex = new Texture2D(Size, Size);
        var px = new Color32[Size * Size];
        Array.Fill(px, new Color32(200, 200, 210, 255));
        tex.SetPixels32(px);
        tex.Apply();
        var cover = new GameObject("BenchCover").AddComponent<ScratchIt>();
        cover.UsePixels(tex);

        var stamp = new List<double>();
        var measure = new List<double>();
        var upload = new List<double>();
        var refresh = new List<double>();
        var sw = new Stopwatch();
        var p = new Vector2(100f, 100f);
        cover.scratchInterpolated(p, true);
        long stampBytes = 0;
        int stamps = 0;
        for (int r = -20; r < rounds; r++)
        {
            var next = new Vector2(100f + (r + 20) * 2f % 820f, 100f + (r + 20) * 10 % 820);
            sw.Restart();
            int before = cover.Stamps;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            cover.scratchInterpolated(next, false);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            double a = sw.Elapsed.TotalMilliseconds;
            cover.updatePercentage();
            double b = sw.Elapsed.TotalMilliseconds;
            cover.Upload();
            double c = sw.Elapsed.TotalMilliseconds;
            if (r < 0) continue;
            stamp.Add(a);
            measure.Add(b - a);
            upload.Add(c - b);
            refresh.Add(c);
            stampBytes += b1 - b0;
            stamps += cover.Stamps - before;
        }
        string Ms(List<double> v) => Median(v).ToString("0.000", ci) + " ms";
        o.WriteLine("scratch 1024x1024: refresh median " + Ms(refresh) + " (stroke step " + Ms(stamp) + ", measure " + Ms(measure)
            + ", upload " + Ms(upload) + "); " + (stamps > 0 ? (stampBytes / (double)stamps).ToString("0.0", ci) : "0") + " bytes allocated per stamp over "
            + stamps.ToString(ci) + " stamps; goal under 2 ms a refresh, no allocation per stamp");
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
