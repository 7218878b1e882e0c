/*
 * Collects each kind of ring by hand and checks its pay, its effect on the boat and its place as
 * the active power-up, then tests how rings are put on blocks. Race0 sets up a quiet race,
 * SpawnRing takes a ring from the pool far from the boat, and OnCollected applies it without a
 * collision. The tests then advance by set times to sample the speed multiplier as it rises, holds
 * and falls. The two placement tests call the spawner directly and need no running race.
 */
namespace CityCat.Game.Tests.WaterRace;

/// <summary>The four rings: what each pays and shows, the speed ramps, one power-up at a time, and where rings are placed.</summary>
public class PowerupTests : RaceTestBase
{
    /// <summary>
    /// Rings are off and the boat is invincible, so in the seconds that follow neither a stray
    /// pick-up nor a rock can change the multiplier or the credits. Call it first, since it also
    /// fills the scene fields the tests read.
    /// </summary>
    void Race0()
    {
        StartRaceScene();
        NoRings();
        StartRace();
        Invincible();
    }

    [Theory]
    [InlineData(1f, 500)]
    [InlineData(2f, 1000)]
    public void BonusCreditsPayTheMultipliedAmountAndShowThePlainOne(float multiplier, int paid)
    {
        Race0();
        QMTRGameSpaceRacerManager.SetCreditMultiplier(multiplier);
        var ring = SpawnRing<QMTRBonusCredits>();
        var bonus = (QMTRBonusCredits)ring.powerup!;
        ring.OnCollected();
        Assert.Equal(paid, Race.creditsThisRace);
        // The popup keeps the plain 500 even in the row where the multiplier pays 1000.
        Assert.Equal(bonus.infoText + " +500", Popup.Message);
        Assert.False(ring.gameObject.activeSelf);
        // Bonus credits act at once and never take the active slot, unlike the other three kinds.
        Assert.Null(QMTRPowerupManager.instance.ActivePowerup);
        Assert.Equal(RaceSoundsName(bonus.collectedSfx), QMTRSoundManager.sfxAudio.clip!.name);
    }

    static string RaceSoundsName(AudioClip? clip) => clip!.name;

    [Fact]
    public void ABoostRampsUpHoldsAndComesBack()
    {
        Race0();
        var ring = SpawnRing<QMTRSpeedBoost>();
        ring.OnCollected();
        Assert.Equal(500, Race.creditsThisRace);
        Assert.Same(ring.powerup, QMTRPowerupManager.instance.ActivePowerup);
        // The samples fall at 0.52 s, 2.42 s and 3.52 s after the pick-up: ramp finished, still
        // held, and back to 1.
        Advance(0.52f);
        Assert.Equal(1.3f, Boat.speedMultiplier, 3);
        Advance(1.9f);
        Assert.Equal(1.3f, Boat.speedMultiplier, 3);
        Assert.Equal(1.3f * 80f, Boat.Speed, 2);
        Advance(1.1f);
        Assert.Equal(1f, Boat.speedMultiplier, 3);
        // One more frame passes before the active slot is checked for being empty.
        Step();
        Assert.Null(QMTRPowerupManager.instance.ActivePowerup);
    }

    [Fact]
    public void SlowMotionDuringABoostCancelsItAndPaysBoth()
    {
        Race0();
        SpawnRing<QMTRSpeedBoost>().OnCollected();
        Advance(0.6f);
        Assert.True(Boat.speedMultiplier > 1.25f);
        var slow = SpawnRing<QMTRSlowMotion>();
        slow.OnCollected();
        // Read with no frame in between: the pick-up itself puts the multiplier back to exactly 1
        // before the slow-down begins. The boost's 500 and the slow motion's 200 are both kept,
        // giving 700.
        Assert.Equal(1f, Boat.speedMultiplier);
        Assert.Equal(700, Race.creditsThisRace);
        Advance(0.45f);
        Assert.Equal(0.4f, Boat.speedMultiplier, 3);
        Assert.Same(slow.powerup, QMTRPowerupManager.instance.ActivePowerup);
        // About 2.95 s after the pick-up the slow-down has run its course.
        Advance(2.5f);
        Assert.Equal(1f, Boat.speedMultiplier, 3);
    }

    [Fact]
    public void ALifeRingRaisesBothCountersAndStaysActive()
    {
        Race0();
        var ring = SpawnRing<QMTRLifeCollect>();
        ring.OnCollected();
        // A race starts with one continue, so one life ring makes two, in the controller and the
        // boat alike.
        Assert.Equal(2, Race.continueamount);
        Assert.Equal(2, Boat.continueamount);
        Assert.Equal(500, Race.creditsThisRace);
        Advance(5f);
        Assert.True(ReferenceEquals(ring.powerup, QMTRPowerupManager.instance.ActivePowerup),
            "still active: " + (QMTRPowerupManager.instance.ActivePowerup is { } p ? p.name + "/" + p.GetType().Name : "none"));
        // a ring spawned again from the active power-up's instance gives nothing
        var again = PoolManager.Pools["Rings"].Spawn(RingTemplate<QMTRLifeCollect>(), new Vector3(500f, 1f, 500f), Quaternion.Identity);
        // The pool hands back the same instance, whose power-up still holds the active slot.
        // Collecting it must leave the continues at 2 and the credits at 500.
        Assert.Same(ring.transform, again);
        ring.OnCollected();
        Assert.Equal(2, Race.continueamount);
        Assert.Equal(500, Race.creditsThisRace);
    }

    [Fact]
    public void GameOverCancelsARunningRamp()
    {
        Race0();
        SpawnRing<QMTRSpeedBoost>().OnCollected();
        Advance(0.6f);
        Boat.continueamount = 0;
        Crash();
        Assert.Equal(GameState.Dead, Race.state);
        Assert.Equal(1f, Boat.speedMultiplier);
        Assert.Null(QMTRPowerupManager.instance.ActivePowerup);
        // Together with the earlier 0.6 s this goes past the boost's normal end at about 3.5 s, so
        // a ramp that survived the game over would have shown itself.
        Advance(3f);
        Assert.Equal(1f, Boat.speedMultiplier);
    }

    [Fact]
    public void RingsLandOnAboutAQuarterOfTheBlocks()
    {
        StartRaceScene();
        var spawner = Object.FindObjectsOfType<QMTRPowerupSpawner>(true).First();
        var template = Object.FindObjectsOfType<QMTRRandomSection>(true).First().blocks[0];
        // One block serves all the rounds. NoRings is not called, because it would set the very
        // frequency being measured to 0.
        var block = PoolManager.Pools["WaterBlocks"].Spawn(template, new Vector3(0f, 0f, 2000f), Quaternion.Identity);
        int withRing = 0;
        const int Blocks = 2000;
        for (int i = 0; i < Blocks; i++)
        {
            spawner.SpawnPowerups(block);
            var rings = block.GetComponentsInChildren<QMTRPowerupCollectable>();
            Assert.True(rings.Length <= 1);
            if (rings.Length == 1)
            {
                withRing++;
                Assert.NotNull(rings[0].transform.parent!.GetComponent<QMTRPowerupSpawnPoint>());
                // The ring goes back before the next round; otherwise it would be counted again
                // and break the limit of one per block.
                rings[0].DespawnThis();
            }
        }
        // For 2000 independent draws at one quarter the standard deviation is about 0.0097, so the
        // band of 0.03 either way is roughly three deviations wide.
        Assert.InRange(withRing / (float)Blocks, 0.22f, 0.28f);
    }

    [Fact]
    public void ABlockWithoutSpawnPointsIsReported()
    {
        StartRaceScene();
        var spawner = Object.FindObjectsOfType<QMTRPowerupSpawner>(true).First();
        var bare = new GameObject("BareBlock");
        spawner.SpawnPowerups(bare.transform);
        Assert.Equal(1, Count("Attempting to spawn powerup, but no spawn points found in block BareBlock"));
    }
}
