using System.Collections;
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

/// <summary>
/// What routines cost in garbage: routines that wait (a frame, a cached time wait, a nested routine) resume in
/// steady frames without allocating, and starting a plain routine from a made enumerator costs its handle only,
/// not a list for its nesting.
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
}
