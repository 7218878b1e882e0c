/*
 * Checks two sets of rules of MyCharacter: how the speed level moves, and where checkpoint flags
 * appear in endless runs. The speed tests use BareCat, which builds a cat and a run manager
 * without a scene, and call the rules directly after setting preferences and metres. The
 * checkpoint tests need real blocks, so StartEndless starts a run and RunAt moves it along by
 * setting the metres and taking one step. Crash counts, levels and the last mark pass through
 * Prefs, which the tests both write and read back.
 */
using CityCat.Game;
using CityCat.Game.Tests.Run;
using CityCat.Testing;

namespace CityCat.Game.Tests.Display;

/// <summary>The adaptive speed level (level runs by the crash record, endless runs by distance) and the endless
/// checkpoint flags.</summary>
public class SpeedLevelTests : RunTestBase
{
    /// <summary>A cat and a run manager of the given mode, without a scene: enough for the speed level's rules.</summary>
    MyCharacter BareCat(bool endless)
    {
        // No scene sets the static instances here, so they are assigned by hand. The mode must be
        // set before a rule is called, since it decides between level and endless behaviour.
        StartHost();
        var lm = new GameObject("LevelManager").AddComponent<LevelManager>();
        lm._InfinityMode = endless;
        LevelManager.Instance = lm;
        var cat = new GameObject("Cat").AddComponent<MyCharacter>();
        MyCharacter.Instance = cat;
        return cat;
    }

    /// <summary>
    /// Up to one crash raises the stored level by one, two or more lower it by one, however many
    /// there were: 2 with 5 crashes gives 1. The result is held between -3 and 3, so a stored 7
    /// comes back as 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 2, -1)]
    [InlineData(3, 0, 3)]
    [InlineData(2, 5, 1)]
    [InlineData(-3, 2, -3)]
    [InlineData(-3, 0, -2)]
    [InlineData(7, 0, 3)]
    public void ALevelRunMovesTheStoredLevelByOneByTheCrashesOfTheLevelBefore(int stored, int crashes, int level)
    {
        var cat = BareCat(endless: false);
        Prefs.SetInt(PrefKeys.SpeedAdptiveLevel, stored);
        Prefs.SetInt(PrefKeys.LastCollistionCount, crashes);
        // The endless counter has no say in a level run, yet it is cleared together with the other
        // one.
        Prefs.SetInt(PrefKeys.LastCollistionCountInfinity, 4);
        cat.LoadSpeedAdptiveValues();
        Assert.Equal(level, cat.SpeedAdptiveLevel);
        // The odd defaults here and below make a missing key fail the test instead of passing for
        // a real value.
        Assert.Equal(level, Prefs.GetInt(PrefKeys.SpeedAdptiveLevel, 99));
        Assert.Equal((0, 0), (Prefs.GetInt(PrefKeys.LastCollistionCount, 9), Prefs.GetInt(PrefKeys.LastCollistionCountInfinity, 9)));
        Assert.Equal(crashes > 1, cat.isDecrease);
        Assert.Equal(crashes <= 1, cat.isIncrease);
    }

    [Fact]
    public void ALevelRunAfterACleanLevelIsTenPercentFaster()
    {
        var cat = BareCat(endless: false);
        MyCharacter.CurrentSpeed = 10f;
        cat.LoadSpeedAdptiveValues();
        // Level 1 adds a tenth: 10 becomes 11. The two crashes stored next bring the level back to
        // 0 and the speed back to 10.
        Assert.Equal(11f, cat.TargetSpeed(), 3);
        Prefs.SetInt(PrefKeys.LastCollistionCount, 2);
        cat.LoadSpeedAdptiveValues();
        Assert.Equal(10f, cat.TargetSpeed(), 3);
    }

    [Fact]
    public void AnEndlessRunStartsAtLevelZeroWithItsFirstCheckAThousandMetresOn()
    {
        var cat = BareCat(endless: true);
        Prefs.SetInt(PrefKeys.SpeedAdptiveLevel, 2);
        Prefs.SetInt(PrefKeys.SpeedAdptiveLevelInfinity, 3);
        Prefs.SetInt(PrefKeys.LastCollistionCountInfinity, 4);
        MyCharacter.MetersRun = 250.7f;
        cat.LoadSpeedAdptiveValues();
        Assert.Equal(0, cat.SpeedAdptiveLevel);
        // The first mark is the distance run plus 1000 with the fraction cut off: 250.7 gives
        // 1250.
        Assert.Equal(1250, cat.NextSpeedLevelCheck);
        Assert.Equal((0, 0), (Prefs.GetInt(PrefKeys.SpeedAdptiveLevelInfinity, 9), Prefs.GetInt(PrefKeys.LastCollistionCountInfinity, 9)));
        // The level runs' stored level has its own key and must survive an endless run.
        Assert.Equal(2, Prefs.GetInt(PrefKeys.SpeedAdptiveLevel, 9));
    }

    /// <summary>
    /// The new mark is counted from the metres run, not from the old mark, and by the level before
    /// the rise: 1000 further at level 0, 2000 at -2 and 1, 3000 at 2 and 3. So 1500 m at level 2
    /// gives 4500. At level 4 the mark stays. Two crashes keep the level but still move the mark,
    /// and standing exactly on the mark is not yet past it.
    /// </summary>
    public static TheoryData<int, int, int, int, int> CheckCases => new()
    {
        // level, crashes counted, metres (the mark is 1000), the mark afterwards, the level afterwards
        { -2, 0, 1500, 3500, -1 },
        { 0, 0, 1500, 2500, 1 },
        { 1, 1, 1500, 3500, 2 },
        { 2, 0, 1500, 4500, 3 },
        { 3, 0, 1500, 4500, 4 },
        { 4, 0, 1500, 1000, 4 },
        { 1, 2, 1500, 3500, 1 },
        { 0, 0, 1000, 1000, 0 },
    };

    [Theory, MemberData(nameof(CheckCases))]
    public void AnEndlessCheckMovesTheMarkByTheLevelAndRaisesTheLevelWithoutRepeatedCrashes(int level, int crashes, int metres, int mark, int after)
    {
        var cat = BareCat(endless: true);
        cat.SpeedAdptiveLevel = level;
        cat.NextSpeedLevelCheck = 1000;
        Prefs.SetInt(PrefKeys.LastCollistionCountInfinity, crashes);
        MyCharacter.MetersRun = metres;
        cat.CheckSpeedLevelCheck();
        Assert.Equal(mark, cat.NextSpeedLevelCheck);
        Assert.Equal(after, cat.SpeedAdptiveLevel);
        bool checkedNow = metres > 1000;
        // A check that takes place uses up the crash count, even when level and mark stay the
        // same; without a check the count is kept.
        Assert.Equal(checkedNow ? 0 : crashes, Prefs.GetInt(PrefKeys.LastCollistionCountInfinity, 9));
        if (checkedNow && after != level) Assert.Equal(after, Prefs.GetInt(PrefKeys.SpeedAdptiveLevelInfinity, 9));
    }

    [Fact]
    public void WithoutCrashesAnEndlessRunClimbsToLevelFourAndStaysThere()
    {
        var cat = BareCat(endless: true);
        cat.LoadSpeedAdptiveValues();
        var rises = new List<(int metres, int level)>();
        // Going metre by metre shows the exact metre of each rise, which larger steps would blur.
        for (int m = 0; m <= 12000; m++)
        {
            MyCharacter.MetersRun = m;
            int before = cat.SpeedAdptiveLevel;
            cat.CheckSpeedLevelCheck();
            if (cat.SpeedAdptiveLevel != before) rises.Add((m, cat.SpeedAdptiveLevel));
        }
        // The first mark is 1000, passed at 1001. From there the marks are 1001 + 1000 = 2001,
        // 2002 + 2000 = 4002 and 4003 + 3000 = 7003, and each rise comes one metre after its mark.
        Assert.Equal([(1001, 1), (2002, 2), (4003, 3), (7004, 4)], rises);
        Prefs.SetInt(PrefKeys.LastCollistionCountInfinity, 3);
        MyCharacter.MetersRun = 12001;
        cat.CheckSpeedLevelCheck();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.LastCollistionCountInfinity, 9));
        // Three crashes do not lower the level in an endless run; they are only cleared.
        Assert.Equal(4, cat.SpeedAdptiveLevel);
    }

    [Fact]
    public void ALevelRunHasNoEndlessCheck()
    {
        var cat = BareCat(endless: false);
        cat.NextSpeedLevelCheck = 1000;
        MyCharacter.MetersRun = 5000;
        cat.CheckSpeedLevelCheck();
        // At 5000 m the mark of 1000 is long passed, so an unchanged level and mark show that the
        // mode alone stops the check.
        Assert.Equal((0, 1000), (cat.SpeedAdptiveLevel, cat.NextSpeedLevelCheck));
    }

    // ------------------------------------------------------------------ checkpoints

    [Theory]
    [InlineData(0, 3000)]
    [InlineData(3000, 5000)]
    [InlineData(5000, 10000)]
    [InlineData(15000, 20000)]
    [InlineData(100000, 120000)]
    [InlineData(200000, 300000)]
    [InlineData(900000, 1000000)]
    [InlineData(1000000, 0)]
    [InlineData(4000, 0)]
    [InlineData(-5, 0)]
    public void TheLadderGivesTheMarkAfterTheLastOneTouched(int last, int next) =>
        Assert.Equal(next, MyCharacter.NextCheckPointAfter(last));

    void StartEndless(int lastCheckpoint)
    {
        StartRun(() =>
        {
            Prefs.SetInt(PrefKeys.IsInfinity, 1);
            Prefs.SetInt(PrefKeys.LastCheckpoint, lastCheckpoint);
        });
        // A flag hangs on the block at index 3, so the tests cannot begin before four blocks
        // exist.
        Until(() => LevelManager.BlocksInScene.Count >= 4, 3f, "the first blocks");
    }

    /// <summary>Puts the run at <paramref name="metres"/> and runs one physics step.</summary>
    void RunAt(float metres)
    {
        MyCharacter.MetersRun = metres;
        Step();
    }

    [Theory]
    [InlineData(0, 3000)]
    [InlineData(5000, 10000)]
    public void AFlagIsPlacedWithin300MetresOfTheMarkAndItsTouchStoresTheMark(int last, int mark)
    {
        StartEndless(last);
        var played = new List<string>();
        RunServices.PlayHook = fx => played.Add(fx.Clip!.name);
        // For the mark 3000 the run stands at 2698 m, just outside the 300 m, and then at 2701 m,
        // just inside.
        RunAt(mark - 300 - 2f);
        Assert.False(Cat.isCheckPointSpawned);
        RunAt(mark - 299f);
        Assert.True(Cat.isCheckPointSpawned);
        Assert.Equal(mark, Cat.NextCheckPoint);
        var anchor = LevelManager.BlocksInScene[3].transform.Find("FP");
        var flag = anchor.Cast<Transform>().Single(t => t.name.StartsWith("CheckPoint", StringComparison.Ordinal)).gameObject;
        Assert.True(flag.activeSelf);
        Assert.Equal(anchor.position, flag.transform.position);
        // Another step within the range must not add a second flag to the same block.
        RunAt(mark - 200f);
        Assert.Single(anchor.Cast<Transform>(), t => t.name.StartsWith("CheckPoint", StringComparison.Ordinal));

        var gate = flag.GetComponentInChildren<Collider>()!;
        Assert.Equal(Tags.CheckPoint, gate.tag);
        // The touch is handed straight to the collision handler, so the test does not depend on
        // the cat really reaching the gate.
        Cat.HandelOnCollistion(gate, false, 0);
        Assert.Equal(mark, Prefs.GetInt(PrefKeys.LastCheckpoint));
        Assert.False(Cat.isCheckPointSpawned);
        // The gate goes off at once, while the flag around it stays until its removal 5 s later.
        Assert.False(gate.gameObject.activeSelf);
        Assert.Equal([Cat.CheckPointSound2.Clip!.name], played);
        // The second sound follows the first after a short delay, which is over within 0.35 s.
        Advance(0.35f);
        Assert.Equal([Cat.CheckPointSound2.Clip!.name, Cat.CheckPointSound.Clip!.name], played);
        Step();
        // The next mark follows from the one just stored: after 3000 it is 5000.
        Assert.Equal(MyCharacter.NextCheckPointAfter(mark), Cat.NextCheckPoint);
        Advance(5f);
        Assert.True(!flag, "the touched flag is removed 5 s later");
    }

    /// <summary>
    /// 1000000 is the last mark, and the ladder answers 0 for what comes after it. Any run is
    /// already within 300 m of 0, so the flag appears straight away. Touching it stores 0, from
    /// which the ladder gives 3000 again.
    /// </summary>
    [Fact]
    public void AStoredMarkBeyondTheLadderPlacesAFlagAtOnceWhoseTouchStartsTheLadderAgain()
    {
        StartEndless(1000000);
        Step();
        Assert.True(Cat.isCheckPointSpawned);
        Assert.Equal(0, Cat.NextCheckPoint);
        var flag = LevelManager.BlocksInScene[3].transform.Find("FP").Cast<Transform>().Single(t => t.name.StartsWith("CheckPoint", StringComparison.Ordinal));
        Cat.HandelOnCollistion(flag.GetComponentInChildren<Collider>()!, false, 0);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.LastCheckpoint, -1));
        Step();
        Assert.Equal(3000, Cat.NextCheckPoint);
    }

    [Fact]
    public void WithoutAFourthBlockWithAFrontPointTheFlagWaitsForOne()
    {
        StartEndless(0);
        var fp = LevelManager.BlocksInScene[3].transform.Find("FP");
        // Renaming the front point hides it from the lookup by name, as if the block had none.
        fp.name = "Elsewhere";
        RunAt(2800f);
        RunAt(2801f);
        Assert.False(Cat.isCheckPointSpawned);
        // Two steps have failed to place the flag, but the message is logged once. The attempt
        // itself is repeated, so the flag appears on the next step after the name is restored.
        Assert.Single(LogLines, l => l.StartsWith("Checkpoint: no fourth block"));
        fp.name = "FP";
        RunAt(2802f);
        Assert.True(Cat.isCheckPointSpawned);
    }

    [Fact]
    public void ALevelRunPlacesNoFlag()
    {
        StartRun();
        // 2900 m is within 300 m of the first mark, where an endless run would place its flag.
        RunAt(2900f);
        Assert.False(Cat.isCheckPointSpawned);
        // Inactive children are searched too, so a hidden flag would also be found; entries of
        // removed blocks are passed over.
        Assert.DoesNotContain(LevelManager.BlocksInScene, b => b && b.GetComponentsInChildren<Transform>(true).Any(t => t.name.StartsWith("CheckPoint", StringComparison.Ordinal)));
    }
}
