/*
 * Builds a seeded track, cars and cats on a headless host, then times two things: the ordinary
 * step and a shift of the whole world towards the origin. The local function OneStep is the unit
 * of work throughout: it issues the cats' and cars' queries and moves, then steps the host once.
 * The order is settle, warm up, measure, shift, and each phase continues from the positions the
 * last one left. The block, car and cat lists are kept because the shift has to move every root by
 * the same offset.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityCat.Engine;
using CityCat.Engine.Hosting;

namespace CityCat.Bench;

/// <summary>
/// Fixed-step cost of a track-sized physics world: 3,000 static boxes under a few block roots, 50 cars
/// driving on rigid bodies with a look-ahead ray each, and 4 cats that sphere-cast ahead and move on
/// their controllers. Prints the median and 99th percentile of one step (queries, moves and the world step
/// together) and the cost of a floating-origin shift of every static collider.
/// </summary>
public static class PhysicsBench
{
    public static void Run(TextWriter? output = null)
    {
        var o = output ?? Console.Out;
        using var host = new HeadlessHost();
        // Makes each host step advance the clock by one fixed step, so a timed call corresponds to
        // one physics step.
        host.frameDelta = Time.fixedDeltaTime;
        var sys = host.Loop.Get<PhysicsSystem>();
        // The fixed seed repeats the same layout each run; adding or reordering draws below
        // changes every later prop.
        var rnd = new System.Random(7);

        // Track: 30 blocks of 100 boxes each (road edges, props, buildings), plus the road.
        var blocks = new List<GameObject>();
        for (int b = 0; b < 30; b++)
        {
            var block = new GameObject("Block" + b);
            block.transform.position = new Vector3(0, 0, b * 40f);
            blocks.Add(block);
            var road = new GameObject("Road");
            road.transform.SetParent(block.transform, false);
            road.transform.localPosition = new Vector3(0, -0.5f, 20f);
            // Centred at y -0.5 and z 20, the box has its top at y 0 and fills the block's 40
            // units, so neighbouring roads meet without a gap.
            road.AddComponent<BoxCollider>().size = new Vector3(60, 1, 40);
            for (int i = 0; i < 99; i++)
            {
                var prop = new GameObject("Prop");
                prop.transform.SetParent(block.transform, false);
                // Even props go left and odd ones right, with centres 6 to 26 units from the
                // middle, which leaves a lane for the cats.
                float x = (i % 2 == 0 ? -1 : 1) * (6f + (float)rnd.NextDouble() * 20f);
                prop.transform.localPosition = new Vector3(x, 1f + (float)rnd.NextDouble() * 3f, (float)rnd.NextDouble() * 40f);
                var bc = prop.AddComponent<BoxCollider>();
                bc.size = new Vector3(1 + (float)rnd.NextDouble() * 3, 2 + (float)rnd.NextDouble() * 4, 1 + (float)rnd.NextDouble() * 3);
                // Ten of the 99 props (0, 10 to 90) become triggers, 300 on the whole track.
                if (i % 10 == 0) bc.isTrigger = true;
            }
        }

        // Cars: dynamic bodies driving across the road on the ground.
        var cars = new List<Rigidbody>();
        for (int i = 0; i < 50; i++)
        {
            var car = new GameObject("Car" + i);
            car.tag = "Car";
            // Five lanes from x -20 to 12, with cars 20 units apart in z; each starts 0.1 above
            // the road and drops onto it while settling.
            car.transform.position = new Vector3(-20f + (i % 5) * 8f, 0.6f, 10f + i * 20f);
            car.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1);
            var rb = car.AddComponent<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            cars.Add(rb);
        }

        // Cats.
        var cats = new List<CharacterController>();
        for (int i = 0; i < 4; i++)
        {
            var cat = new GameObject("Cat" + i);
            cat.transform.position = new Vector3(-3f + i * 2f, 1.1f, 5f);
            cats.Add(cat.AddComponent<CharacterController>());
        }

        host.Step(50);   // settle

        void OneStep(int frame)
        {
            foreach (var cc in cats)
            {
                var p = cc.transform.position;
                // The hit is discarded and the cat moves regardless: the cast is here for its
                // cost.
                Physics.SphereCast(p + new Vector3(0, 0, 0.6f), 0.5f, Vector3.UnitZ, out _, 0.05f);
                cc.Move(new Vector3(0, -0.02f, 0.2f));
            }
            foreach (var rb in cars)
            {
                var p = rb.transform.position;
                var v = rb.velocity;
                // Direction flips every 50 frames: 0 to 49 drive towards +x, 50 to 99 towards -x.
                // The 300 warm-up steps are six whole stretches, so measuring from 0 carries the
                // pattern on.
                float speed = (frame / 50) % 2 == 0 ? 8f : -8f;
                // The ray reaches as far as the car travels in one second, at least 0.1 so that a
                // standing car still casts one. On a hit the car gets no push and keeps its
                // velocity.
                if (!Physics.Raycast(p + new Vector3(0, 0.25f, 0), new Vector3(MathF.Sign(speed), 0, 0), out _, MathF.Max(v.Length(), 0.1f)))
                {
                    // Above 8 units a second the velocity is set outright, which also clears any
                    // vertical part; otherwise the car accelerates.
                    if (v.Length() > MathF.Abs(speed)) rb.velocity = new Vector3(speed, 0, 0);
                    else rb.AddForce(new Vector3(speed, 0, 0), ForceMode.Acceleration);
                }
            }
            host.Step(1);
        }

        for (int i = 0; i < 300; i++) OneStep(i);   // warm up (JIT, pools)
        const int Steps = 1000;
        var times = new double[Steps];
        // Read after the times array exists, so that array is not counted; only this thread's
        // allocations are.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            OneStep(i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Array.Sort(times);
        // The bytes are divided as integers, so a total below 1,000 prints as 0.
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics step (3000 static, 50 cars, 4 cats; 4 sphere casts, 4 moves, 50 rays): median {times[Steps / 2]:F3} ms, p99 {times[Steps * 99 / 100]:F3} ms, {alloc / Steps} bytes/step"));

        // Floating-origin shift: every block moves back by one offset.
        var shiftTimes = new List<double>();
        for (int r = 0; r < 5; r++)
        {
            var shift = new Vector3(0, 0, -200f);
            long t0 = Stopwatch.GetTimestamp();
            Physics.ShiftOrigin(shift);
            // Moving a block's root carries its road and props along, so 30 writes shift 3,000
            // boxes.
            foreach (var b in blocks) b.transform.position += shift;
            foreach (var rb in cars) rb.transform.position += shift;
            foreach (var cc in cats) cc.transform.position += shift;
            // Kept inside the timed span, so the figure includes bringing the physics world up to
            // date with the moved transforms.
            Physics.SyncTransforms();
            shiftTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            long t1 = Stopwatch.GetTimestamp();
            OneStep(r);
            double next = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            // By the last round all five shift times are in, and element 2 of the sorted five is
            // their median; the next-step time is this round's alone.
            if (r == 4)
                o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"origin shift of {sys.colliders.Count} colliders (moving the roots and syncing the world): median {shiftTimes.OrderBy(x => x).ElementAt(2):F3} ms; next step {next:F3} ms"));
        }
    }
}
