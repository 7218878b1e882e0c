/*
 * Builds a fixed scene on a headless host, warms it up, then lets FrameSamples step and time it
 * one frame at a time. Scene building fills one flat list in which each root is followed by its 19
 * children, and the later loops pick objects from it by index. Those strides depend on the object
 * counts, so change them together. The nested behaviours do only trivial work, which leaves the
 * engine's own dispatch as the main thing measured.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityCat.Engine;
using CityCat.Engine.Hosting;

namespace CityCat.Bench;

/// <summary>
/// Headless frame cost of the engine loop: 2,000 objects (100 roots with 19 children each), 500 active behaviours
/// with Update (a quarter also with FixedUpdate and LateUpdate), and 200 running coroutines (half waiting a frame,
/// half a cached WaitForSeconds). Prints the median and 99th percentile frame time and the bytes allocated per frame
/// in steady state.
/// </summary>
public static class CoreBench
{
    sealed class Spinner : Behaviour
    {
        public float speed = 10f;
        public int phase;
        /// <summary>
        /// The remainder keeps the angle within one turn however long the run, and phase offsets
        /// each object's angle.
        /// </summary>
        void Update() => transform.localRotation = Quat.Euler(0, (Time.time * speed + phase) % 360f, 0);
    }

    sealed class Busy : Behaviour
    {
        public float acc;
        void FixedUpdate() => acc += Time.deltaTime;
        /// <summary>
        /// The decay keeps acc bounded: LateUpdate's 0.001 a frame alone would level off near 1.
        /// </summary>
        void Update() => acc *= 0.999f;
        void LateUpdate() => acc += 0.001f;
    }

    sealed class Waiter : Behaviour
    {
        public int ticks;
        /// <summary>
        /// Shared by all timed routines, so a yield creates no wait object that would show up in
        /// the bytes per frame.
        /// </summary>
        static readonly WaitForSeconds Wait = new(0.05f);
        public IEnumerator EveryFrame() { while (true) { ticks++; yield return null; } }
        public IEnumerator Timed() { while (true) { ticks++; yield return Wait; } }
    }

    public static void Run(TextWriter? output = null, int warmupFrames = 300, int frames = 3000)
    {
        var o = output ?? Console.Out;
        using var host = new HeadlessHost();
        var objects = new List<GameObject>();
        int behaviours = 0, routines = 0;
        for (int r = 0; r < 100; r++)
        {
            var root = new GameObject("Root" + r);
            root.transform.position = new Vector3(r % 10 * 5f, 0, r / 10 * 5f);
            objects.Add(root);
            for (int c = 0; c < 19; c++)
            {
                var child = new GameObject("Child" + c);
                child.transform.SetParent(root.transform, false);
                child.transform.localPosition = new Vector3(c * 0.3f, 0, 0);
                objects.Add(child);
            }
        }
        for (int i = 0; i < 500; i++)
        {
            // Indices run from 0 to 1996, just inside the 2,000 objects; 125 get Busy and 375 get
            // Spinner.
            var go = objects[i * 4];
            if (i % 4 == 0) go.AddComponent<Busy>();
            else go.AddComponent<Spinner>().phase = i;
            behaviours++;
        }
        for (int i = 0; i < 200; i++)
        {
            // Indices 1, 11 to 1991 are odd, so a routine never shares an object with the
            // behaviours above.
            var w = objects[i * 10 + 1].AddComponent<Waiter>();
            w.StartCoroutine(i % 2 == 0 ? w.EveryFrame() : w.Timed());
            routines++;
        }

        host.Step(warmupFrames);
        // Needs at least one frame, since the median indexes into the samples.
        var samples = FrameSamples.Measure(host, frames);
        double median = samples.Median;
        double p99 = samples.P99;
        double perFrame = samples.BytesPerFrame;
        long worst = samples.WorstBytes;
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine(string.Format(ci, "core loop: {0} objects, {1} behaviours, {2} coroutines, {3} frames measured after {4} warm-up frames",
            host.Loop.World.ObjectCount, behaviours, routines, frames, warmupFrames));
        o.WriteLine(string.Format(ci, "  frame time  median {0:F3} ms   p99 {1:F3} ms", median, p99));
        o.WriteLine(string.Format(ci, "  allocated   {0:F1} bytes/frame on average, {1} bytes in the worst frame", perFrame, worst));
    }
}
