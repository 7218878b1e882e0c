using System.Collections;
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

/// <summary>
/// What routines cost in garbage: routines that wait (a frame, a cached time wait, a nested routine) resume in
/// steady frames without allocating, starting a plain routine from a made enumerator costs its handle only,
/// not a list for its nesting, and restarting a kept enumerator without a handle costs nothing.
/// </summary>
public class CoroutineAllocationTests : GameTest
{
    static readonly WaitForSeconds Tick = new(0.05f);

    sealed class Runner : Behaviour
    {
        public int resumed, innerDone;

        public IEnumerator Frames()
        {
            while (true) { resumed++; yield return null; }
        }

        public IEnumerator Timed()
        {
            while (true) { resumed++; yield return Tick; }
        }

        public IEnumerator Outer()
        {
            while (true) { yield return Inner(); resumed++; }
        }

        IEnumerator Inner()
        {
            yield return null;
            innerDone++;
        }

        public IEnumerator Once()
        {
            yield return null;
        }
    }

    /// <summary>A routine kept and started again and again: it waits the given number of frames, then ends.</summary>
    sealed class Countdown : IEnumerator
    {
        public int frames, left, ends;
        public object? Current => null;
        public void Begin() => left = frames;
        public bool MoveNext()
        {
            if (left-- > 0) return true;
            ends++;
            return false;
        }
        public void Reset() => Begin();
    }

    Runner Make()
    {
        Runner r = null!;
        StartGame(new BuildList().Add("Main", _ => r = new GameObject("R").AddComponent<Runner>()));
        Step();
        return r;
    }

    [Fact]
    public void WaitingRoutinesResumeWithoutGarbage()
    {
        var r = Make();
        for (int i = 0; i < 20; i++) { r.StartCoroutine(r.Frames()); r.StartCoroutine(r.Timed()); }
        Step(30);
        int resumed = r.resumed;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(r.resumed - resumed >= 20 * 60, "the frame routines ran every frame");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void APlainRoutineCostsItsHandleOnlyAndNestingStillWorks()
    {
        var r = Make();
        const int N = 50;
        var routines = new IEnumerator[N];
        for (int i = 0; i < N; i++) routines[i] = r.Once();
        r.StartCoroutine(r.Once()); // the first start warms up the scheduler
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < N; i++) r.StartCoroutine(routines[i]);
        long perRoutine = (GC.GetAllocatedBytesForCurrentThread() - before) / N;
        // one handle object (a list and its array besides would take another 70 bytes or more)
        Assert.InRange(perRoutine, 1, 96);

        var outer = r.StartCoroutine(r.Outer());
        Step(10);
        Assert.True(r.innerDone >= 4, "the nested routine ran to its end again and again");
        Assert.Equal(r.innerDone, r.resumed);
        Assert.False(outer.isDone);
    }

    [Fact]
    public void ARestartedRoutineReusesItsRecordAndStopsTheRunStillGoing()
    {
        var r = Make();
        var routines = new Countdown[20];
        for (int i = 0; i < routines.Length; i++) routines[i] = new Countdown { frames = 3 };
        // the first round makes the records; once the routines have ended they are free for the next starts
        foreach (var c in routines) { c.Begin(); r.RestartCoroutine(c); }
        Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 10; round++)
        {
            foreach (var c in routines)
            {
                c.Begin();
                r.RestartCoroutine(c);
            }
            Step(5);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.All(routines, c => Assert.Equal(11, c.ends));

        // a restart while the earlier run still waits: that run stops, only the new one goes on to its end
        var scheduler = r.gameObject.Loop.World.Coroutines;
        var one = routines[0];
        one.frames = 10;
        one.Begin();
        r.RestartCoroutine(one);
        Step(4);
        one.Begin();
        Assert.True(r.RestartCoroutine(one));
        Assert.Equal(1, scheduler.CountFor(r));
        Step(12);
        Assert.Equal(12, one.ends);
        Assert.Equal(0, scheduler.CountFor(r));

        // an inactive object starts nothing
        r.gameObject.SetActive(false);
        one.Begin();
        Assert.False(r.RestartCoroutine(one));
        Assert.Contains(LogLines, l => l.Contains("Coroutine couldn't be started", StringComparison.Ordinal));
    }
}
