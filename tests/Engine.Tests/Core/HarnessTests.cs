/*
 * Tests the harness that the other engine tests stand on. It covers three things: a StaticSnapshot
 * puts static fields back, BeginTest and EndTest give a test fresh engine state, a seed and a
 * folder of its own, and GameTest's helpers move time as promised. BeginTest and EndTest must be
 * paired, with the folder from the first handed to the second, which deletes it.
 */
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

/// <summary>
/// Holds one field for each kind of static the snapshot must handle: plain values, replaceable
/// collections, readonly collections and an ordinary object. The assertions below repeat these
/// starting values, so change both together.
/// </summary>
internal static class StaticFixture
{
    public static int counter = 3;
    public static string text = "start";
    public static List<int> list = new() { 1, 2 };
    public static readonly List<string> fixedList = new() { "a" };
    public static readonly Dictionary<string, int> fixedMap = new() { ["k"] = 1 };
    public static HashSet<string> set = new(StringComparer.OrdinalIgnoreCase) { "X" };
    public static int[] array = { 1, 2, 3 };
    public static object marker = new();
}

public class HarnessTests
{
    [Fact]
    public void SnapshotRestoresValuesAndFreshCopiesOfCollections()
    {
        var snap = StaticSnapshot.Take(new[] { typeof(StaticFixture).Assembly });
        var originalList = StaticFixture.list;
        var marker = StaticFixture.marker;

        StaticFixture.counter = 99;
        StaticFixture.text = "changed";
        StaticFixture.list.Add(3);
        StaticFixture.fixedList.Clear();
        StaticFixture.fixedMap["new"] = 2;
        StaticFixture.set.Add("Y");
        StaticFixture.array[0] = 42;
        StaticFixture.marker = new object();

        snap.Restore();

        Assert.Equal(3, StaticFixture.counter);
        Assert.Equal("start", StaticFixture.text);
        Assert.Equal(new[] { 1, 2 }, StaticFixture.list);
        // The field receives a new list, so a reference taken before the restore no longer points
        // to the live one.
        Assert.NotSame(originalList, StaticFixture.list);
        // A readonly field gets its contents back as well, here after Clear.
        Assert.Equal(new[] { "a" }, StaticFixture.fixedList);
        Assert.Equal(new Dictionary<string, int> { ["k"] = 1 }, StaticFixture.fixedMap);
        Assert.Contains("x", StaticFixture.set); // comparer kept
        Assert.Single(StaticFixture.set);
        Assert.Equal(new[] { 1, 2, 3 }, StaticFixture.array);
        // An object that is not a collection is not copied: the field points to the very same
        // instance again.
        Assert.Same(marker, StaticFixture.marker);

        StaticFixture.list.Add(9); // a second restore starts from the snapshot again
        snap.Restore();
        Assert.Equal(new[] { 1, 2 }, StaticFixture.list);
    }

    [Fact]
    public void BeginTestResetsEngineStatics()
    {
        var folder = Harness.BeginTest();
        try
        {
            // These lines dirty the engine's statics on purpose, and the five frames move
            // frameCount off zero, so the checks after the next BeginTest cannot pass by chance.
            Time.smoothingFactor = 0.9f;
            Random.source = new NoRandom();
            Screen.SetResolution(10, 10, false);
            var host = new Hosting.HeadlessHost();
            host.Step(5);
            host.Dispose();
        }
        finally { Harness.EndTest(folder); }

        var next = Harness.BeginTest(seed: 1);
        try
        {
            Assert.Equal(0.2f, Time.smoothingFactor);
            Assert.Null(Random.source);
            Assert.Equal(1280, Screen.width);
            Assert.Equal(0, Time.frameCount);
            Assert.True(Directory.Exists(next));
            // The data root is the test's own folder as a full path without a trailing separator,
            // so both sides need the same form.
            Assert.Equal(Path.GetFullPath(next).TrimEnd(Path.DirectorySeparatorChar), DataPaths.Root);
            Assert.Equal(Harness.DefaultClock, Clock.Now);
        }
        finally { Harness.EndTest(next); }
        Assert.False(Directory.Exists(next));
    }

    [Fact]
    public void SameSeedSameDrawsAcrossTests()
    {
        var a = Harness.BeginTest(seed: 5);
        // Both draws are the first after BeginTest, so they agree only if it resets the generator;
        // the wide range makes a chance match unlikely.
        var first = Random.Range(0, 1_000_000);
        Harness.EndTest(a);
        var b = Harness.BeginTest(seed: 5);
        var second = Random.Range(0, 1_000_000);
        Harness.EndTest(b);
        Assert.Equal(first, second);
    }

    sealed class NoRandom : IRandomSource
    {
        public float NextValue() => 0;
        public int NextInt(int minInclusive, int maxExclusive) => minInclusive;
    }

    sealed class Stepper : GameTest
    {
        public void Run()
        {
            int frames = 0;
            var list = new BuildList().Add("S", _ => { });
            StartGame(list);
            Advance(1f);
            // One second is 60 frames, the rate the frame counts in other tests rely on.
            Assert.Equal(60, Time.frameCount);
            // The condition turns true at its eleventh check, well within the one-second limit.
            Until(() => ++frames > 10, 1f);
            Assert.Throws<TimeoutException>(() => Until(() => false, 0.5f, "never"));
            // The delay runs on the wall clock, not on game time, so it is awaited with
            // UntilRealTime.
            var outside = Task.Delay(50);
            UntilRealTime(() => outside.IsCompleted, 5f, "work outside the engine");
            Assert.Throws<TimeoutException>(() => UntilRealTime(() => false, 0.05f));
        }
    }

    [Fact]
    public void StepVocabulary()
    {
        using var t = new Stepper();
        t.Run();
    }
}
