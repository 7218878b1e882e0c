/*
 * Checks when coroutines start, resume and stop, and how Invoke keeps time. The tests build a
 * one-object game through StartGame, start a routine on its behaviour, then move time on with Step
 * (frames) or Advance (seconds) and read the counters the routine left behind. A routine runs up
 * to its first yield inside StartCoroutine, so the expected counts include that first run.
 */
using System.Collections;
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

public class CoroutineTests : GameTest
{
    /// <summary>
    /// Wait clears its counter and sets done only after its one instruction has finished; Frames
    /// and Named count their first run and each resume after it.
    /// </summary>
    sealed class Host_ : Behaviour
    {
        public int resumed;
        public bool done;
        public IEnumerator Wait(object? instruction)
        {
            resumed = 0;
            yield return instruction;
            resumed++;
            done = true;
        }
        public IEnumerator Frames()
        {
            while (true) { resumed++; yield return null; }
        }
        /// <summary>
        /// Started and stopped through its name in a string, so a rename must be repeated there;
        /// the compiler will not notice.
        /// </summary>
        public IEnumerator Named() { while (true) { resumed++; yield return null; } }
    }

    Host_ MakeHost()
    {
        Host_ h = null!;
        // The build callback assigns h while StartGame runs, which is why the null placeholder is
        // never returned.
        StartGame(new BuildList().Add("Main", _ => h = new GameObject("H").AddComponent<Host_>()));
        Step();
        return h;
    }

    /// <summary>
    /// At time scale 0 game time stands still: waits that need it to pass, one second or a fixed
    /// step, hang, while frame, zero-length and real-time waits go on.
    /// </summary>
    public static IEnumerable<object?[]> PausedWaits()
    {
        // wait, done after 2 s of real time while the game is paused?
        yield return new object?[] { "null", true };
        yield return new object?[] { "seconds 1", false };
        yield return new object?[] { "seconds 0", true };
        yield return new object?[] { "realtime 1", true };
        yield return new object?[] { "end of frame", true };
        yield return new object?[] { "fixed update", false };
    }

    static object? Make(string kind) => kind switch
    {
        "null" => null,
        "seconds 1" => new WaitForSeconds(1f),
        "seconds 0" => new WaitForSeconds(0f),
        "realtime 1" => new WaitForSecondsRealtime(1f),
        "end of frame" => new WaitForEndOfFrame(),
        "fixed update" => new WaitForFixedUpdate(),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(PausedWaits))]
    public void WaitsUnderTimeScaleZero(string kind, bool finishes)
    {
        var h = MakeHost();
        Time.timeScale = 0f;
        h.StartCoroutine(h.Wait(Make(kind)));
        // Holds for the zero-length and null waits too: whatever the instruction, a yield gives up
        // control at least once.
        Assert.False(h.done);
        Advance(2f);
        Assert.Equal(finishes, h.done);
        Time.timeScale = 1f;
        // Lets 1.1 s of game time pass, enough for the one-second wait that the pause held back.
        Advance(1.1f);
        Assert.True(h.done);
    }

    [Fact]
    public void ZeroWaitStillYieldsOnce()
    {
        var h = MakeHost();
        h.StartCoroutine(h.Wait(new WaitForSeconds(0f)));
        Assert.False(h.done);
        Step();
        Assert.True(h.done);
    }

    [Fact]
    public void StartingRunsTheBodyAtOnceUpToTheFirstWait()
    {
        var h = MakeHost();
        h.StartCoroutine(h.Frames());
        Assert.Equal(1, h.resumed);
        // One run at the start and one for each of three frames make 4.
        Step(3);
        Assert.Equal(4, h.resumed);
    }

    [Fact]
    public void SecondsWaitResumesAfterThatMuchGameTime()
    {
        var h = MakeHost();
        h.StartCoroutine(h.Wait(new WaitForSeconds(0.5f)));
        // At 60 frames a second, 29 frames are 0.483 s and 31 are 0.517 s. Frame 30 falls right on
        // the limit, where rounding could decide, so it is not checked.
        Step(29);
        Assert.False(h.done);
        Step(2);
        Assert.True(h.done);
    }

    [Fact]
    public void DeactivationStopsRoutinesButDisablingDoesNot()
    {
        var h = MakeHost();
        h.StartCoroutine(h.Frames());
        // The routine belongs to the active state of the object, not to the enabled flag: 1 at the
        // start plus 2 frames gives 3 although the behaviour is disabled.
        h.enabled = false;
        Step(2);
        Assert.Equal(3, h.resumed);
        h.enabled = true;
        h.gameObject.SetActive(false);
        h.gameObject.SetActive(true);
        Step(2);
        Assert.Equal(3, h.resumed); // not restarted by reactivation
    }

    [Fact]
    public void StartingOnAnInactiveObjectFailsWithALogLine()
    {
        var h = MakeHost();
        h.gameObject.SetActive(false);
        // The failure is a null handle and a log line, not an exception, so callers must be ready
        // for null.
        Assert.Null(h.StartCoroutine(h.Frames()));
        Assert.Contains(LogLines, l => l.Contains("inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void StopByHandleByNameAndAll()
    {
        var h = MakeHost();
        var a = h.StartCoroutine(h.Frames());
        h.StopCoroutine(a);
        Assert.True(a.isDone);
        h.StartCoroutine("Named");
        Step();
        // One from Frames before it was stopped, one from starting Named, and one from the step.
        Assert.Equal(3, h.resumed);
        h.StopCoroutine("Named");
        Step();
        Assert.Equal(3, h.resumed);
        h.StartCoroutine(h.Frames());
        h.StartCoroutine(h.Frames());
        h.StopAllCoroutines();
        int before = h.resumed;
        Step(2);
        Assert.Equal(before, h.resumed);
    }

    sealed class Nester : Behaviour
    {
        public readonly List<string> log = new();
        public IEnumerator Outer()
        {
            log.Add("outer start");
            // Waits on the handle of a separately started routine; the nested form below must give
            // the same order of log entries.
            yield return StartCoroutine(Inner("a"));
            log.Add("after a");
            yield return Inner("b"); // an enumerator runs nested in place
            log.Add("after b");
            bool flag = false;
            StartCoroutine(SetLater(() => flag = true));
            // SetLater raises the flag after two yields, so this wait has to test its condition
            // again over several frames.
            yield return new WaitUntil(() => flag);
            log.Add("until");
            // A count is never below zero, so the condition is false from the outset and the wait
            // must end by itself.
            yield return new WaitWhile(() => flag && log.Count < 0);
            log.Add("while");
        }
        IEnumerator Inner(string n) { log.Add(n + "1"); yield return null; log.Add(n + "2"); }
        static IEnumerator SetLater(Action a) { yield return null; yield return null; a(); }
    }

    [Fact]
    public void RoutinesNestAndWaitOnConditions()
    {
        Nester n = null!;
        StartGame(new BuildList().Add("Main", _ => n = new GameObject("N").AddComponent<Nester>()));
        Step();
        n.StartCoroutine(n.Outer());
        Step(10);
        Assert.Equal(new[] { "outer start", "a1", "a2", "after a", "b1", "b2", "after b", "until", "while" }, n.log);
    }

    sealed class Invoker : Behaviour
    {
        public int calls;
        /// <summary>
        /// Private and reached only by its name in a string, through Invoke and its relatives.
        /// </summary>
        void Ping() => calls++;
    }

    [Fact]
    public void InvokeAndInvokeRepeatingUseGameTime()
    {
        Invoker inv = null!;
        StartGame(new BuildList().Add("Main", _ => inv = new GameObject("I").AddComponent<Invoker>()));
        inv.Invoke("Ping", 0.5f);
        Assert.True(inv.IsInvoking("Ping"));
        Advance(0.45f);
        Assert.Equal(0, inv.calls);
        Advance(0.1f);
        Assert.Equal(1, inv.calls);
        inv.InvokeRepeating("Ping", 0f, 0.25f);
        Advance(1.01f);
        // The count still holds the single call from before. Calls at 0, 0.25, 0.5, 0.75 and 1 s
        // bring it to 6; 5 is accepted in case rounding puts the last one beyond the time
        // advanced.
        Assert.InRange(inv.calls, 5, 6);
        inv.CancelInvoke();
        int c = inv.calls;
        Advance(1f);
        Assert.Equal(c, inv.calls);
    }
}
