/*
 * Checks how the static sound player behaves with no manager, a second manager, an unknown clip
 * and the normal music, mostly by counting logged messages and reading the clip on its shared
 * audio sources. The remaining tests hold the scene's content to what the race looks up at run
 * time: screens, scene order, pools, ring templates and captions. Actions given to StartRaceScene
 * prepare the scene, so what they remove or add is already in effect when the checks begin.
 */
namespace CityCat.Game.Tests.WaterRace;

/// <summary>The race's own sound player, and the scene's content as the race relies on it.</summary>
public class SoundTests : RaceTestBase
{
    [Fact]
    public void WithoutASoundManagerNamedSoundsAreSkippedWithAWarning()
    {
        StartRaceScene(() => Object.DestroyImmediate(Object.FindObjectOfType<QMTRSoundManager>(true).gameObject));
        Step(5);
        // Both the menu music and this button ask for a sound by name, hence at least two
        // warnings; the race must still reach Playing.
        Race.OnStartGamePressed();
        Step(60);
        Assert.True(Count(QMTRSoundManager.NoManagerWarning) >= 2, "the menu music and the button press are reported");
        Assert.Equal(GameState.Playing, Race.state);
    }

    [Fact]
    public void ASecondSoundManagerIsReportedAndTheFirstStaysInCharge()
    {
        StartRaceScene();
        var first = QMTRSoundManager.soundMan;
        // The late manager logs one error, leaves the static reference alone and gets no audio
        // source of its own.
        var second = new GameObject("SecondSounds").AddComponent<QMTRSoundManager>();
        Step();
        Assert.Equal(1, Count(QMTRSoundManager.SecondManagerError));
        Assert.Same(first, QMTRSoundManager.soundMan);
        Assert.Null(second.GetComponent<AudioSource>());
    }

    [Fact]
    public void AnUnknownClipPlaysNothing()
    {
        StartRaceScene();
        Step();
        // The clip is remembered so that an unknown name can be seen to leave the source
        // untouched; the known name afterwards shows that the player still works.
        var before = QMTRSoundManager.sfxAudio.clip;
        QMTRSoundManager.PlaySfx("NoSuchSound");
        Assert.Equal(1, Count(QMTRSoundManager.NoClipWarning + "NoSuchSound"));
        Assert.Same(before, QMTRSoundManager.sfxAudio.clip);
        QMTRSoundManager.PlaySfx("ButtonPress");
        Assert.Equal("ButtonPress", QMTRSoundManager.sfxAudio.clip!.name);
        Assert.True(QMTRSoundManager.sfxAudio.isPlaying);
    }

    [Fact]
    public void TheMenuPlaysTheIntroAndARaceOneOfItsTracks()
    {
        StartRaceScene();
        Step();
        Assert.Equal("IntroLoop", QMTRSoundManager.musicAudio.clip!.name);
        Assert.True(QMTRSoundManager.musicAudio.loop);
        StartRace();
        Assert.Contains(QMTRSoundManager.musicAudio.clip!.name, Race.gameclips);
    }

    [Fact]
    public void TheCheatReplacesTheBankedCredits()
    {
        StartRaceScene(() =>
        {
            // The saved 40 and the cheat's 9000 differ, so the result tells replacing apart from
            // keeping 40 or adding up to 9040.
            Prefs.SetInt(QMTRGameSpaceRacerManager.TotalCreditsKey, 40);
            new GameObject("Cheat").AddComponent<QMTRCheat>().cheatcredits = 9000;
        });
        Assert.Equal(9000, QMTRGameSpaceRacerManager.TotalCredits);
    }

    [Fact]
    public void TheSceneHoldsWhatTheRaceLooksFor()
    {
        StartRaceScene();
        Step();
        foreach (var name in new[] { "MainMenu", "PauseMenu", "RestartMenu", "StoreMenu" })
            Assert.NotNull(Race.menuSystem.GetScreen(name));
        Assert.NotNull(Race.screenFade);
        Assert.Null(Object.FindObjectOfType<QMTRCheat>(true));
        // IndexOf gives -1 for a missing scene, so "greater than 0" rules out both a missing race
        // and a race in first place. The next comparison likewise fails if "UiTest" is not in the
        // list.
        int race = Loop.buildList.IndexOf(Glimmerdash.SceneName);
        Assert.True(race > 0);
        Assert.True(race < Loop.buildList.IndexOf("UiTest"), "the race comes before the development scenes");

        // every section fills from the track's own pool; every block a spawner may get has spawn points
        foreach (var s in Track.levelSections)
        {
            // The field is read by reflection from each section's concrete type, so every section
            // type used in the track must have a public PoolName field.
            var pool = (string)s.GetType().GetField("PoolName")!.GetValue(s)!;
            Assert.Equal(Track.PoolName, pool);
            var spawner = s.PowerupSpawner;
            if (spawner == null) continue;
            Assert.Equal("Rings", spawner.PoolName);
            // Each known kind of section keeps its blocks in a different member; another kind
            // yields none, so only its pool names and rings are checked.
            IEnumerable<GameObject> blocks = s switch
            {
                QMTRConstantSection c => [c.block],
                QMTRRandomSection r => r.blocks,
                QMTRSectionSequence q => q.blockSequence,
                _ => [],
            };
            foreach (var b in blocks) Assert.NotEmpty(b.GetComponentsInChildren<QMTRPowerupSpawnPoint>(true));
            Assert.Equal(4, spawner.powerupTemplates.Count);
            foreach (var ring in spawner.powerupTemplates)
            {
                var p = ring.GetComponentInChildren<QMTRSpacerRacerPowerup>(true);
                Assert.NotNull(p);
                Assert.NotNull(p.collectedSfx);
                Assert.False(string.IsNullOrEmpty(p.infoText));
            }
        }
    }

    /// <summary>
    /// Japanese is not among the game's languages and falls back to the English caption.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Start")]
    [InlineData(SystemLanguage.French, "Jouer")]
    [InlineData(SystemLanguage.Russian, "Старт")]
    [InlineData(SystemLanguage.Japanese, "Start")]
    public void CaptionsFollowTheSystemLanguage(SystemLanguage language, string start)
    {
        Assert.Equal(start, RaceTexts.Get(RaceTexts.Key.Start, RaceTexts.CodeFor(language)));
        // Goes through every key in every code, so a new key or language fails here until all its
        // captions are filled in.
        foreach (var key in Enum.GetValues<RaceTexts.Key>())
            foreach (var code in RaceTexts.Codes)
                Assert.False(string.IsNullOrWhiteSpace(RaceTexts.Get(key, code)));
    }
}
