/*
 * Checks the frame clock and the number format that the loop sets. The time tests choose a frame
 * length or time scale, step a fixed number of frames and compare the scaled, unscaled and real
 * clocks with the expected sums. The culture test starts a host under a German culture and checks
 * that numbers still use a decimal point.
 */
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

public class TimeTests : GameTest
{
    sealed class StepCounter : Behaviour
    {
        public int steps;
        public float lastFixedDelta;
        /// <summary>
        /// Inside FixedUpdate, deltaTime reads as the fixed step and not the frame's length; the
        /// test expects 0.02.
        /// </summary>
        void FixedUpdate() { steps++; lastFixedDelta = Time.deltaTime; }
    }

    [Theory]
    [InlineData(1f, 150)]   // 3 s of frames, 0.02 s steps
    [InlineData(0.3f, 45)]  // same frames, 0.3x the steps
    [InlineData(0f, 0)]     // paused: no steps at all
    public void FixedStepsFollowTheScaledClock(float scale, int expectedSteps)
    {
        StepCounter c = null!;
        StartGame(new BuildList().Add("Main", _ => c = new GameObject("A").AddComponent<StepCounter>()));
        Time.timeScale = scale;
        Step(180); // 3 s at 60 frames per second
        // At scale 0.3, 3 s of frames give 0.9 s, and 0.9 / 0.02 = 45 steps. One fewer is accepted
        // because rounding in the sum can leave the last step just short.
        Assert.InRange(c.steps, expectedSteps - 1, expectedSteps);
        Assert.Equal(180, Time.frameCount);
        Assert.Equal(3f, Time.unscaledTime, 3);
        Assert.Equal(3f * scale, Time.time, 3);
        if (expectedSteps > 0) Assert.Equal(0.02f, c.lastFixedDelta);
    }

    [Fact]
    public void DeltaIsCappedByMaximumDeltaTimeThenScaled()
    {
        StartHost();
        Host.frameDelta = 1f;
        Time.timeScale = 0.5f;
        Step();
        // The 1 s frame is first cut to 1/3 s and then halved by the scale to 1/6 s. The real-time
        // clock still counts the full second.
        Assert.Equal(1f / 3f, Time.unscaledDeltaTime, 5);
        Assert.Equal(1f / 6f, Time.deltaTime, 5);
        Assert.Equal(1f, Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void SmoothDeltaStartsAtTheDeltaAndFollowsChanges()
    {
        StartHost();
        Step();
        Assert.Equal(1f / 60f, Time.smoothDeltaTime, 5);
        Host.frameDelta = 1f / 30f;
        // The smoothed value approaches the new delta gradually, so it gets 60 frames to settle.
        Step(60);
        Assert.Equal(1f / 30f, Time.smoothDeltaTime, 4);
    }

    [Fact]
    public void ManualClockMovesWithFrames()
    {
        StartHost();
        var start = Clock.Now;
        long uptime = Clock.UptimeMilliseconds;
        Step(60);
        Assert.Equal(1000, (Clock.Now - start).TotalMilliseconds, 0);
        // Sixty frames of 1/60 s must add exactly 1000 ms, so rounding per frame must not pile up.
        Assert.Equal(uptime + 1000, Clock.UptimeMilliseconds);
    }
}

public class CultureTests : GameTest
{
    [Fact]
    public void NumbersUseTheInvariantCultureOnceTheLoopRuns()
    {
        var ui = System.Globalization.CultureInfo.CurrentUICulture;
        // German writes 145,4 with a comma, so the assertions hold only if starting the host
        // changes the current culture. The UI culture must stay the same object.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        StartHost();
        Assert.Equal("145.4", 145.4f.ToString());
        Assert.Equal(2.5f, float.Parse("2.5"));
        Assert.Same(ui, System.Globalization.CultureInfo.CurrentUICulture);
        CityCat.Engine.Debug.Log("speed " + 145.4f);
        Assert.Contains("speed 145.4", LogLines);
    }
}
