using System.Diagnostics;
using CityCat.Engine.Hosting;

namespace CityCat.Bench;

/// <summary>Times and allocations of single headless frames, and the figures the benches print from them.</summary>
sealed class FrameSamples
{
    public readonly double[] times;
    public readonly long[] bytes;

    FrameSamples(int frames)
    {
        times = new double[frames];
        bytes = new long[frames];
    }

    /// <summary>Steps <paramref name="frames"/> frames one at a time; <paramref name="beforeFrame"/> runs untimed before each.</summary>
    public static FrameSamples Measure(HeadlessHost host, int frames, Action? beforeFrame = null)
    {
        var s = new FrameSamples(frames);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step(1);
            sw.Stop();
            s.bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            s.times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(s.times);
        return s;
    }

    public double Median => times[times.Length / 2];
    public double P99 => times[(int)(times.Length * 0.99)];
    public double BytesPerFrame => (double)bytes.Sum() / bytes.Length;
    public long WorstBytes => bytes.Max();
}
