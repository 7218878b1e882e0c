/*
 * Drives the water-race boat through crashes, ring pick-ups, steering and input on the headless
 * host. Most tests load the scene, turn ring spawning off, start a race and then either wait out
 * the start's invincibility or make the boat invincible for good. They next place an obstacle or a
 * ring at a measured distance, or set an input, and advance a few frames before reading the boat
 * and race state. Ring spawning has to be off before the race starts, or a stray power-up could
 * alter the speed or credits being checked.
 */
namespace CityCat.Game.Tests.WaterRace;

/// <summary>The boat: its sweep (rings, obstacles, invincibility), its steering and its input.</summary>
public class BoatTests : RaceTestBase
{
    [Theory]
    [InlineData(1, GameState.Playing, false)]  // a continue left: the prompt
    [InlineData(0, GameState.Dead, true)]      // none left: the game over
    public void ACrashStopsTheBoat(int continues, GameState after, bool crashed)
    {
        StartRaceScene();
        NoRings();
        StartRace();
        Advance(0.6f);
        Boat.continueamount = continues;
        Crash();
        Assert.False(Boat.gameObject.activeSelf);
        Assert.Equal(after, Race.state);
        Assert.Equal(crashed, Boat.crashed);
        Assert.Equal(0f, Boat.Speed);
        Assert.Equal(0f, Boat.steer);
        // With a continue left the boat stays invincible after the crash; after a final crash it
        // does not. The crash itself spends no continue, so the count is still the one set above.
        Assert.Equal(!crashed, Boat.isInvincible);
        Assert.Equal(continues, Boat.continueamount);
        Assert.NotNull(Object.FindObjectOfType<PoofTextureSwitch>());
    }

    /// <summary>The real ring's trigger sphere, its radius: a ring whose front is at d sits d + this ahead.</summary>
    const float RingRadius = 1.9f;

    [Theory]
    [InlineData(1.2f, 2.0f, false)]  // the ring is nearer: collected, no crash
    [InlineData(2.0f, 1.2f, true)]   // the rock is nearer: a crash, the ring stays
    public void OnlyTheNearerOfARingAndARockCounts(float ringFront, float rockFront, bool crash)
    {
        StartRaceScene();
        NoRings();
        StartRace();
        Advance(0.6f);
        // While the boat is off it cannot sweep, so the ring and the rock are both in place before
        // the first sweep that could meet them.
        Boat.gameObject.SetActive(false);
        var ring = SpawnRing<QMTRBonusCredits>();
        ring.transform.position = Boat.transform.position + new Vector3(0f, 0f, ringFront + RingRadius);
        // The rock's box is 0.2 deep, so its centre goes 0.1 behind the wanted front. In the first
        // row the ring's centre is at 1.2 + 1.9 = 3.1 and its front at 1.2, while the rock's front
        // is at 2.0.
        var rock = Ahead(rockFront + 0.1f);
        Step();
        Boat.gameObject.SetActive(true);
        Step();
        Assert.Equal(crash, !Boat.gameObject.activeSelf);
        Assert.Equal(crash, ring.gameObject.activeSelf);
        Assert.Equal(crash ? 0 : 500, Race.creditsThisRace);
        Object.Destroy(rock);
    }

    [Fact]
    public void AnInvincibleBoatPassesRocksButCollectsRings()
    {
        StartRaceScene();
        NoRings();
        StartRace();
        Invincible();
        var rock = Ahead(1f);
        Step(3);
        Assert.True(Boat.gameObject.activeSelf);
        Object.Destroy(rock);
        var ring = SpawnRing<QMTRBonusCredits>();
        ring.transform.position = Boat.transform.position + new Vector3(0f, 0f, 1.5f + RingRadius);
        Step(2);
        Assert.False(ring.gameObject.activeSelf);
        Assert.Equal(500, Race.creditsThisRace);
    }

    /// <summary>
    /// The expected value is 8 times the midpoint of 1 and the multiplier: 0.4 gives 8 * 0.7 = 5.6,
    /// and 1.3 gives 8 * 1.15 = 9.2.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 5.6f)]  // slow motion
    [InlineData(1.0f, 8.0f)]
    [InlineData(1.3f, 9.2f)]  // a boost
    public void FullSteeringScalesWithTheMidpointOfTheMultiplier(float multiplier, float expected)
    {
        StartRaceScene();
        NoRings();
        StartRace();
        Invincible();
        Boat.aisteer = true;
        Boat.aisteering = 1f;
        Boat.speedMultiplier = multiplier;
        Advance(2f);
        Assert.Equal(expected, Boat.steer, 2);
        Assert.True(Boat.tilt < -29f, "the boat banks into the turn");
        Assert.Equal(Boat.tilt, NormalAngle(Boat.transform.eulerAngles.Z), 1);
    }

    /// <summary>
    /// Brings an angle from 0..360 to the signed range that tilt uses: 330 becomes -30, while 180
    /// stays 180.
    /// </summary>
    static float NormalAngle(float a) => a > 180f ? a - 360f : a;

    [Fact]
    public void TheKeyboardAxisSteersAndNothingChangesAtTimeScaleZero()
    {
        StartRaceScene();
        NoRings();
        StartRace();
        Invincible();
        Input.KeyDown(KeyCode.RightArrow);
        Advance(1f);
        Assert.True(Boat.steer > 6f, "steer " + Boat.steer);
        float steer = Boat.steer, tilt = Boat.tilt;
        // The opposite key goes down while time stands still, so any steering that ignored the
        // time scale would move these values.
        Time.timeScale = 0f;
        Input.KeyUp(KeyCode.RightArrow);
        Input.KeyDown(KeyCode.LeftArrow);
        Advance(0.5f);
        Assert.Equal(steer, Boat.steer);
        Assert.Equal(tilt, Boat.tilt);
        Input.KeyUp(KeyCode.LeftArrow);
    }

    [Fact]
    public void PhoneInputReadsTouchHalvesAndTheAccelerometer()
    {
        StartRaceScene();
        PlatformBridge.isMobileInput = true;
        Boat.inputMode = MobileInputMode.Touch;
        Step();
        Assert.Equal(0f, Boat.GetSteerInput());
        float half = Screen.width / 2f;
        // The exact middle of the screen counts as right, and one pixel less counts as left. Each
        // touch is released and stepped before the next, so no press carries over.
        foreach (var (x, expected) in new[] { (half, 1f), (half - 1f, -1f), (Screen.width - 1f, 1f), (1f, -1f) })
        {
            Input.PressMouse(new Vector2(x, 100f));
            Step();
            Assert.Equal(expected, Boat.GetSteerInput());
            Input.ReleaseMouse(new Vector2(x, 100f));
            Step();
        }
        Boat.inputMode = MobileInputMode.Accelerometer;
        Input.Tilt(0.25f);
        Step();
        Assert.Equal(1f, Boat.GetSteerInput(), 3);
    }

    [Fact]
    public void TheSweepReachesAFrameAheadAtFullSpeed()
    {
        StartRaceScene();
        NoRings();
        StartRace();
        Step();
        // 80 * 1.25 / 60 is about 1.667, and the added 1 makes 2.667. That reach covers both the
        // 1.2 and the 2.0 fronts used in the ring and rock test.
        Assert.Equal(80f * 1.25f / 60f + 1f, Boat.lastSweepLength, 3);
    }
}
