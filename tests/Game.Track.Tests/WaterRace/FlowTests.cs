/*
 * Follows the race controller from start to crash, continue, restart, pause and exit, checking the
 * record, the credits and the game state at each stage. Credits gather in a per-race count and
 * move to the stored total only at certain exits, so several tests award a known sum and then see
 * which step banks it. Setting the boat's continue count to 0 before a crash makes that crash
 * final. Waits are chosen to fall just before or after a delay, such as the restart screen's one
 * second, so their lengths matter.
 */
namespace CityCat.Game.Tests.WaterRace;

/// <summary>The race controller: the record, crashes with and without a continue, banking, pause and the credit multiplier.</summary>
public class FlowTests : RaceTestBase
{
    [Theory]
    [InlineData(0f, 0)]   // the first race ever: no message, the record follows the boat from the start
    [InlineData(40f, 1)]  // an old record: the message once when it is beaten
    public void RecordFollowsTheBoatOnceBeaten(float oldRecord, int messages)
    {
        // The old record is stored before the components start, so the controller finds it when it
        // first reads.
        StartRaceScene(() => Prefs.SetFloat(QMTRGameSpaceRacerManager.RecordDistanceKey, oldRecord));
        NoRings();
        StartRace();
        // the controller reads the distance before the track moves in the frame: the record is the distance it saw
        for (int i = 0; i < 90; i++)
        {
            float seen = Track.TotalDistance;
            Step();
            // With an old record of 40 the stored value must stay 40 until the distance seen
            // passes it. With 0 the first frame may still see 0, which the other branch covers.
            if (seen > oldRecord) Assert.Equal(seen, QMTRGameSpaceRacerManager.RecordDistance);
            else Assert.Equal(oldRecord, QMTRGameSpaceRacerManager.RecordDistance);
        }
        // Ninety frames at about 80 units a second come to roughly 120 units, so the row with the
        // old record of 40 really crosses it.
        Assert.True(Track.TotalDistance > 100f);
        Assert.Equal(messages, CityCat.Engine.Debug.Messages.Count(m => m == "Water race: new record"));
        // The flag is set in both rows, even in the first race ever, where no message is logged.
        Assert.True(Race.brokenRecord);
    }

    /// <summary>
    /// Stands in for the ad player. Its private methods are reached by name through SendMessage,
    /// and each one answers the sender before it returns, so the reply needs no extra frame. The
    /// list records which kind of ad was asked for.
    /// </summary>
    sealed class FakeAds : Behaviour
    {
        public bool answer;
        public List<string> asked = new();

        void ZephoraShowVideoAdInstant(GameObject from) { asked.Add("instant"); from.SendMessage("ZephoraVideoAdFinished", answer); }
        void ZephoraShowVideoAd(GameObject from) { asked.Add("show"); from.SendMessage("ZephoraVideoAdFinished", answer); }
    }

    [Theory]
    [InlineData(null)]   // no ad player in the scene: granted at once
    [InlineData(false)]  // the ad was not watched: granted all the same
    [InlineData(true)]
    public void ContinueThenTheNextCrashIsFinal(bool? adAnswer)
    {
        StartRaceScene();
        NoRings();
        FakeAds? ads = null;
        // A null answer does not match the pattern, so no ad player object is created in that row.
        if (adAnswer is bool a)
        {
            ads = new GameObject(AdPlayer.ObjectName).AddComponent<FakeAds>();
            ads.answer = a;
        }
        StartRace();
        Advance(1f);
        QMTRGameSpaceRacerManager.AwardCredits(300, 0);
        Crash();

        // the continue prompt: still playing, the world still, the restart screen with the continue button a second later
        Assert.Equal(GameState.Playing, Race.state);
        float distance = Track.TotalDistance;
        Advance(1.1f);
        Assert.Equal(distance, Track.TotalDistance);
        Assert.True(Race.restartMenu.gameObject.activeSelf);
        Assert.True(Race.menuSystem.ContinueButton!.activeSelf);
        Assert.Equal("1x Continue", Race.continueButtonText!.text);

        Race.OnContinuePressed();
        // Exactly one request is expected, and of the instant kind.
        if (ads != null) Assert.Equal(["instant"], ads.asked);
        Until(() => Boat.gameObject.activeSelf, 2f, "the continued race started");
        Assert.Equal(0, Race.continueamount);
        Assert.Equal(0, Boat.continueamount);
        Assert.Equal(300, Race.creditsThisRace);
        // The continued race goes on from the crash distance and keeps its 300 credits; the
        // continue is now spent in both the controller and the boat.
        Assert.Equal(distance, Track.TotalDistance, 3);
        Assert.True(Boat.isInvincible, "invincible right after the continued start");
        // The two waits add up to 0.4 and then 0.6 s, which places the end of the invincibility
        // between them.
        Advance(0.4f);
        Assert.True(Boat.isInvincible, "still invincible 0.4 s after the start");
        Advance(0.2f);
        Assert.False(Boat.isInvincible, "no longer invincible 0.6 s after the start");

        Crash();
        Assert.Equal(GameState.Dead, Race.state);
        Assert.True(Boat.crashed);
        Assert.False(Race.menuSystem.ContinueButton!.activeSelf);
        Assert.Equal(Track.TotalDistance, QMTRGameSpaceRacerManager.RecordDistance);
        Advance(1.1f);
        Assert.True(Race.restartMenu.gameObject.activeSelf);
        // Dying banks nothing: the 300 credits are still outside the stored total while the
        // restart screen is up.
        Assert.Equal(0, QMTRGameSpaceRacerManager.TotalCredits);
    }

    [Fact]
    public void RestartBanksTheCreditsAndStartsAFreshRace()
    {
        StartRaceScene(() => Prefs.SetInt(QMTRGameSpaceRacerManager.TotalCreditsKey, 50));
        NoRings();
        StartRace();
        // Without a continue left the crash leads to game over, from which the restart is pressed.
        Boat.continueamount = 0;
        QMTRGameSpaceRacerManager.AwardCredits(700, 0);
        Advance(0.7f);
        Crash();
        Advance(1.1f);
        Race.OnReStartGamePressed();
        Until(() => Race.state == GameState.Playing && Boat.gameObject.activeSelf, 2f, "the fresh race");
        // The 50 stored beforehand plus the 700 earned make 750. The race count returns to 0 and
        // the continue to 1.
        Assert.Equal(750, QMTRGameSpaceRacerManager.TotalCredits);
        Assert.Equal(0, Race.creditsThisRace);
        Assert.Equal(1, Race.continueamount);
        Assert.True(Track.TotalDistance < 40f, "a fresh race starts at distance 0");
    }

    [Theory]
    [InlineData("scene")]  // leaving from the restart screen
    [InlineData("quit")]   // the app quits, then the scene goes
    public void LeavingBanksTheRaceCreditsOnce(string how)
    {
        StartRaceScene();
        NoRings();
        StartRace();
        Boat.continueamount = 0;
        QMTRGameSpaceRacerManager.AwardCredits(300, 0);
        Advance(0.7f);
        Crash();
        Advance(1.1f);
        // In the quit row the controller is told of the quit and then loses its scene as well.
        // Banking at both moments would give 600, so a total of 300 shows that the second one adds
        // nothing.
        if (how == "quit") Race.gameObject.SendMessage("OnApplicationQuit");
        SceneManager.LoadScene("MainMenue");
        Step(3);
        Assert.Equal(300, QMTRGameSpaceRacerManager.TotalCredits);
    }

    [Fact]
    public void TheMainMenuButtonKeepsTheCreditsForTheNextBank()
    {
        StartRaceScene();
        NoRings();
        StartRace();
        QMTRGameSpaceRacerManager.AwardCredits(200, 0);
        Race.OnShowMainMenu();
        Until(() => Race.state == GameState.InMenus, 2f);
        // Going back to the race menu leaves the 200 credits in the race count; opening the store
        // is what moves them to the total and clears the count.
        Assert.Equal(0, QMTRGameSpaceRacerManager.TotalCredits);
        Assert.Equal(200, Race.creditsThisRace);
        Race.OnShowStorePressed();
        Assert.Equal(200, QMTRGameSpaceRacerManager.TotalCredits);
        Assert.Equal(0, Race.creditsThisRace);
    }

    [Fact]
    public void PauseAndAQuickResumeKeepTheMusic()
    {
        StartRaceScene();
        NoRings();
        StartRace();
        Advance(0.5f);
        Input.KeyDown(KeyCode.Escape);
        Step();
        Input.KeyUp(KeyCode.Escape);
        Assert.Equal(GameState.Paused, Race.state);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Race.pauseMenu.gameObject.activeSelf);
        float distance = Track.TotalDistance;
        // The distance must hold at time scale 0 while the music volume still falls.
        Advance(0.25f);
        Assert.Equal(distance, Track.TotalDistance);
        Assert.True(QMTRSoundManager.musicAudio.volume < 1f, "the music fades on real time while paused");

        // Escape on the pause menu resumes, within the 0.5 s fade
        Input.KeyDown(KeyCode.Escape);
        Step();
        Input.KeyUp(KeyCode.Escape);
        Step();
        Assert.Equal(GameState.Playing, Race.state);
        Assert.Equal(1f, Time.timeScale);
        // With the 0.25 s spent paused, this passes the 0.5 s at which the fade would have ended.
        // A fade left running would have silenced the music by now, so the checks below would
        // catch it.
        Advance(0.35f);
        Assert.False(Race.pauseMenu.gameObject.activeSelf);
        Advance(1f);
        Assert.True(QMTRSoundManager.musicAudio.isPlaying, "the music plays on after a quick resume");
        Assert.Equal(1f, QMTRSoundManager.musicAudio.volume);
        Assert.True(Track.TotalDistance > distance);
    }

    [Theory]
    [InlineData(1f, 500, 500)]
    [InlineData(2f, 500, 1000)]
    [InlineData(1.5f, 333, 500)]  // 499.5 rounds up
    [InlineData(1.5f, 500, 750)]
    public void AwardsAreMultipliedAndRoundedUp(float multiplier, int award, int expected)
    {
        StartRaceScene();
        // No race is started here; the multiplier and the award already work in the menu.
        QMTRGameSpaceRacerManager.SetCreditMultiplier(multiplier);
        QMTRGameSpaceRacerManager.AwardCredits(award, 0);
        Assert.Equal(expected, QMTRGameSpaceRacerManager.CreditsThisRace);
    }

    [Fact]
    public void TheWayBackLoadsTheMainMenu()
    {
        StartRaceScene();
        Step(70);
        // Escape in the race menu leaves for the main menu scene, whereas during a race it pauses.
        Input.KeyDown(KeyCode.Escape);
        Step();
        Input.KeyUp(KeyCode.Escape);
        Step(3);
        Assert.Equal("MainMenue", SceneManager.GetActiveScene().name);
    }
}
