/*
 * Checks the core-count predicates and the low-end flag of Peformance on a device whose processor
 * count and memory are set through PlatformBridge.device. The predicates answer directly from the
 * count, while the flag is still false after the game has started and is settled by the first
 * frame.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Services;

public sealed class PeformanceTests : GameTest
{
    /// <summary>
    /// The first predicate still holds at 2 cores, 3 cores fall in no tier, and 8 cores satisfy
    /// both other predicates.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(2, true, false, false)]
    [InlineData(3, false, false, false)]
    [InlineData(4, false, true, false)]
    [InlineData(6, false, true, false)]
    [InlineData(7, false, true, false)]
    [InlineData(8, false, true, true)]
    public void Tiers_follow_the_processor_count(int cores, bool lessThan2, bool four, bool eight)
    {
        PlatformBridge.device.processorCount = cores;
        Assert.Equal(lessThan2, Peformance.isLessThen2Core());
        Assert.Equal(four, Peformance.is4CodreDevice());
        Assert.Equal(eight, Peformance.is8CoreDevice());
    }

    [Theory]
    [InlineData(4, 1024, true)]
    [InlineData(4, 1025, false)]
    [InlineData(0, 4096, true)]
    [InlineData(8, 512, true)]
    public void A_component_marks_a_low_end_device_before_its_first_frame(int cores, int memory, bool lowEnd)
    {
        PlatformBridge.device.processorCount = cores;
        PlatformBridge.device.systemMemorySize = memory;
        StartGame(new BuildList(("Tiers", _ => new GameObject("tiers").AddComponent<Peformance>())));
        Assert.False(Peformance.isLowEndDevice);
        Step(1);
        Assert.Equal(lowEnd, Peformance.isLowEndDevice);

        // Only the memory is raised, so the rows with 1024 and 512 prove that the flag sticks; the
        // 0-core row would stay low-end anyway.
        PlatformBridge.device.systemMemorySize = 8192;
        new GameObject("again").AddComponent<Peformance>();
        Step(2);
        Assert.Equal(lowEnd, Peformance.isLowEndDevice);   // never cleared
    }
}
