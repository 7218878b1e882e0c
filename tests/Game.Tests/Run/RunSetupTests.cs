/*
 * Loads the run scene from chosen stored keys and checks what the set-up makes of them. Set-up is
 * spread over four steps, so the tests step the host themselves instead of calling StartRun, which
 * would run past the states in between. Most of them go through Load; the start ride test needs no
 * scene, because it only looks at the stored keys.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Run;

public class RunSetupTests : RunTestBase
{
    /// <summary>
    /// The keys are stored after the host starts and before the scene loads, so that the set-up
    /// finds them. The manager is looked up in the scene, which lets a test hold it before the
    /// first step.
    /// </summary>
    LevelManager Load(Action storeKeys)
    {
        StartHost(Harness.CreateGameBuildList());
        storeKeys();
        Host.LoadScene("Game");
        return Object.FindObjectOfType<LevelManager>();
    }

    [Fact]
    public void LevelRunIsSetUpOverFourFramesFromTheStoredKeys()
    {
        var lm = Load(() =>
        {
            Prefs.SetInt(PrefKeys.CityID, Cities.China);
            // With China as the city the level comes from this key, not from CurrentLevelNo.
            Prefs.SetInt(PrefKeys.CurrentLevelNoChina, 57);
            Prefs.SetInt(PrefKeys.IsInfinity, 0);
            Prefs.SetInt(PrefKeys.IsStartHoverBord, 3);
            MyCharacter.MetersRun = 42f;    // left by an earlier run
        });

        Step();
        Assert.Same(lm, LevelManager.Instance);
        Assert.Same(lm.Mc[0], MyCharacter.Instance);
        Assert.Equal(0f, MyCharacter.MetersRun);
        Assert.InRange(lm.CharacterItemsSpawnDistance, 1000f, 3999f);
        // The level is still null after the first two steps and is chosen in the third, so set-up
        // work that needs it cannot come earlier.
        Assert.Null(lm.CurrentLevel);

        Step();
        Assert.False(lm._InfinityMode);
        Assert.Null(lm.CurrentLevel);

        Step();
        // LM[1] holds the levels of China, and Find takes the level number 57.
        var record = lm.LM[1].Find(57)!;
        Assert.Same(record, lm.CurrentLevel);
        Assert.Same(lm.LM[1]._LevelManager, lm._LevelManager);
        Assert.Equal(57, lm.CurrentLevelNo);
        Assert.Equal(record.LoadCityID, lm.CityID);
        Assert.Equal(record.Speed, MyCharacter.CurrentSpeed);
        // The label counts from one: stored level 57 is shown as 58.
        Assert.Equal("58", GUIScript.Instance.txtLevelNo.text);
        Assert.True(GUIScript.Instance.LevelRoot.activeSelf);
        Assert.Equal(16, lm.reviewUI.ReviewCount);
        // Comparing the two conditions checks both directions: three are active in Italy, and in
        // no other city.
        Assert.Equal(lm.NumberOfActive == 3, lm.CityID == Cities.Italy);
        // a level run always rewrites the start ride
        int expectedRide = record.HoverBord switch
        {
            enumHoverBord.none => 0,
            >= enumHoverBord.HoverBord1 and <= enumHoverBord.HoverBord5 => 1,
            _ => (int)record.HoverBord - 4,
        };
        // The five boards share the value 1, and a later ride stores its enum value less 4, so Pig
        // gives 2 and Dragon 5. The default of -1 matches no ride, so a missing key fails as well.
        Assert.Equal(expectedRide, Prefs.GetInt(PrefKeys.IsStartHoverBord, -1));
        // The flag turns true only in the fourth step, after the level, speed and labels are in
        // place, so code can wait for it.
        Assert.False(lm.isLevelManagerFinishLoaded);

        Step();
        Assert.True(lm.isLevelManagerFinishLoaded);
        Assert.True(GameObject.Find(ZephoraLevelLogs.ObjectName));
    }

    [Fact]
    public void EndlessRunInTheMixedCityPicksARealCityAndKeepsTheStartRide()
    {
        var lm = Load(() =>
        {
            Prefs.SetInt(PrefKeys.CityID, Cities.Mixed);
            Prefs.SetInt(PrefKeys.IsInfinity, 1);
            Prefs.SetInt(PrefKeys.IsStartHoverBord, 3);
            Prefs.SetInt(PrefKeys.LastCheckpoint, 10000);
        });
        Step(2);
        Assert.True(lm._InfinityMode);
        Assert.True(lm.isMultiCity);
        // The second step replaces the stored mixed city with one of the three real ones;
        // isMultiCity keeps the fact that the run was started as mixed.
        Assert.InRange(lm.CityID, 0, 2);
        Step(2);
        Assert.True(lm.isLevelManagerFinishLoaded);
        // An endless run takes its speed from the first infinity setting and reports level number
        // 0, whatever level is stored.
        Assert.Same(lm._InfinitySettings[0], lm.CurrentLevel);
        Assert.Equal(0, lm.CurrentLevelNo);
        Assert.Equal(lm._InfinitySettings[0].Speed, MyCharacter.CurrentSpeed);
        Assert.Equal(lm.NumberOfActive == 3, lm.CityID == Cities.Italy);
        Assert.True(lm.isLoadCar);
        Assert.False(GUIScript.Instance.LevelRoot.activeSelf);
        Assert.Equal(3, Prefs.GetInt(PrefKeys.IsStartHoverBord, 0));
        Assert.Equal(0f, MyCharacter.MetersRun); // the checkpoint rule is for level runs only
        // The two ranges do not overlap, so the second gift box value is always larger than the
        // first.
        Assert.InRange(lm.GiftBoxSpawnAt, 900, 1999);
        Assert.InRange(lm.GiftBoxSpawnAt2, 2000, 9999);
    }

    /// <summary>
    /// Level 10 still costs 1 while 11 already costs 4, which pins that boundary. The cost does not
    /// go on doubling: level 57 in the first test gives 16, the same as level 31.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(11, 4)]
    [InlineData(21, 8)]
    [InlineData(31, 16)]
    public void ReviveCostGrowsWithTheLevel(int level, int reviewCount)
    {
        var lm = Load(() => Prefs.SetInt(PrefKeys.CurrentLevelNo, level));
        Step(4);
        Assert.Equal(level, lm.CurrentLevelNo);
        Assert.Equal(reviewCount, lm.reviewUI.ReviewCount);
    }

    [Fact]
    public void StoredLevelBeyondTheLastIsPlayedAsTheLastAndStaysStored()
    {
        var lm = Load(() => Prefs.SetInt(PrefKeys.CurrentLevelNo, 300));
        Step(4);
        Assert.Equal(LevelManager.LastLevel, lm.CurrentLevelNo);
        Assert.Equal(LevelManager.LastLevel, lm.CurrentLevel.LevelNo);
        // The limit applies to the level being played; the key is not written back, so the stored
        // progress survives.
        Assert.Equal(300, Prefs.GetInt(PrefKeys.CurrentLevelNo, 0));
    }

    [Fact]
    public void TestIndexPlaysThatLevelWhateverIsStored()
    {
        StartHost(Harness.CreateGameBuildList());
        Prefs.SetInt(PrefKeys.CurrentLevelNo, 40);
        Host.LoadScene("Game");
        var lm = Object.FindObjectOfType<LevelManager>();
        // The field can be set only once the scene has created the manager, and must be set before
        // the step that picks the level. Here 5 wins over the stored 40.
        lm._TestIndex = 5;
        Step(4);
        Assert.Equal(5, lm.CurrentLevelNo);
    }

    /// <summary>
    /// The board index counts from zero, so HoverBord3 stores 2. Boards write only 0 to 4, so a 7
    /// that is still there proves the other rides leave the index alone.
    /// </summary>
    [Theory]
    [InlineData(enumHoverBord.none, 0, 7)]
    [InlineData(enumHoverBord.HoverBord1, 1, 0)]
    [InlineData(enumHoverBord.HoverBord3, 1, 2)]
    [InlineData(enumHoverBord.HoverBord5, 1, 4)]
    [InlineData(enumHoverBord.Pig, 2, 7)]
    [InlineData(enumHoverBord.Sheep, 3, 7)]
    [InlineData(enumHoverBord.Pony, 4, 7)]
    [InlineData(enumHoverBord.Dragon, 5, 7)]
    public void StartRideIsStoredByKind(enumHoverBord ride, int startKey, int boardIndex)
    {
        StartHost();
        Prefs.SetInt(PrefKeys.IsStartHoverBord, 0);
        Prefs.SetInt(PrefKeys.HoverBordIndex, 7); // 7: left as it was
        LevelManager.WriteStartRide(ride);
        Assert.Equal(startKey, Prefs.GetInt(PrefKeys.IsStartHoverBord, -1));
        Assert.Equal(boardIndex, Prefs.GetInt(PrefKeys.HoverBordIndex, -1));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(13, 13)]
    [InlineData(99, 0)]
    public void TheSelectedCatIsDressedAndAnUnknownIdRunsAsCatZero(int selected, int dressed)
    {
        var lm = Load(() => Prefs.SetInt(PrefKeys.SelectedCharater, selected));
        Step(4);
        var rec = lm.FindCharacter(dressed)!;
        Assert.Same(rec.Body, lm.Body.sharedMaterial);
        Assert.Same(rec.Eye, lm.EyeL.sharedMaterial);
        Assert.Same(rec.Eye, lm.EyeR.sharedMaterial);
        Assert.Equal(dressed, MyCharacter.OriginalChaID);
        Assert.Equal(dressed, lm.Mc[0].CharacterID);
        foreach (var worn in rec.EnableObjects) Assert.True(worn.activeSelf);
        // Cats may share worn objects, so another cat's object must be off only if the dressed cat
        // does not wear it too.
        foreach (var other in lm.CharacterSelection)
            if (other.ID != dressed)
                foreach (var worn in other.EnableObjects)
                    if (!rec.EnableObjects.Contains(worn)) Assert.False(worn.activeSelf);
        // stats: a -1 stat counts as none
        Assert.Equal(rec.jumpHight < 0 ? 0 : rec.jumpHight, lm.Mc[0].levelJump);
        Assert.Equal(rec.Shiled < 0 ? 0 : rec.Shiled, lm.Mc[0].ShiledOriginal);
        // Without a stat the multiplier falls back to 1, which leaves coins unchanged; 0 would
        // wipe them out.
        Assert.Equal(rec.ConMultiplayer < 0 ? 1 : rec.ConMultiplayer, lm.Mc[0].LevelCoinMultiplayer);
        // the legs and the tail wear the body's colour too
        Step();
        var skin = lm.Mc[0].GetComponentInChildren<CatSkin>();
        Assert.All(skin.BodyParts, r => Assert.Same(rec.Body, r.sharedMaterial));
        // The fallback to cat zero leaves a log line that names the unknown id.
        if (selected != dressed) Assert.Contains(LogLines, l => l.Contains("99"));
    }

    [Fact]
    public void SetUpClearsWhatAnEarlierRunLeftBehind()
    {
        var lm = Load(() =>
        {
            MyCharacter.isExtraJump = 1;
            MyCharacter.isExtraCarJump = 1;
            MyCharacter.isFlashPowerActive = true;
            MyCharacter.isHulkPowerAndFootBallPower = true;
            MyCharacter.isTemCharacter = true;
            HammerHead.isTemHalt = true;
            Time.timeScale = 0.3f;
        });
        // No step is taken after Load, so these values have to be cleared while the scene loads,
        // not in the later set-up steps.
        Assert.Equal((0, 0), (MyCharacter.isExtraJump, MyCharacter.isExtraCarJump));
        Assert.False(MyCharacter.isFlashPowerActive || MyCharacter.isHulkPowerAndFootBallPower || MyCharacter.isTemCharacter || HammerHead.isTemHalt);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(lm);
    }
}
