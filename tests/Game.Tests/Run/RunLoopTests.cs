using CityCat.Game;
using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Tests.Run;

public class RunLoopTests : RunTestBase
{
    [Fact]
    public void RunSpeedRampsFromOneByTwoPerSecondToTheTarget()
    {
        StartRun();
        MyCharacter.CurrentSpeed = 15f;
        Cat.SpeedAdptiveLevel = 0;   // the adaptive level's share of the target is tested on its own
        // the release stamps the speed at 1; the ramp is measured from the first released physics step
        float start = Time.time;
        float speedAtStart = Cat.RunningSpeed;
        Assert.InRange(speedAtStart, 1f, 1.6f);
        Advance(3f);
        float elapsed = Time.time - start;
        Assert.Equal(speedAtStart + 2f * elapsed, Cat.RunningSpeed, 0.05f);

        // from 1 the target of 15 is reached after 7 s; afterwards the speed stays within one step of it
        Advance(7f - elapsed - (speedAtStart - 1f) / 2f + 0.1f);
        Assert.Equal(15f, Cat.RunningSpeed, 0.05f);
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.InRange(Cat.RunningSpeed, 15f - 0.05f, 15f + 0.05f);
        }
    }

    public static TheoryData<bool, bool, int, float> TargetCases => new()
    {
        // kart, flying, adaptive level, target as a share of the run's speed
        { false, false, 0, 1f },
        { true, false, 0, 1.2f },
        { false, true, 0, 1.5f },
        { false, false, -3, 0.7f },
        { true, false, 2, 1.4f },
        { false, true, -1, 1.4f },
    };

    [Theory, MemberData(nameof(TargetCases))]
    public void TargetSpeedFollowsRideAndAdaptiveLevel(bool kart, bool flying, int level, float share)
    {
        StartRun();
        MyCharacter.CurrentSpeed = 10f;
        Cat.isInkart = kart;
        Cat.isFlying = flying;
        Cat.SpeedAdptiveLevel = level;
        Assert.Equal(10f * share, Cat.TargetSpeed(), 3);
    }

    [Fact]
    public void ZeroTargetSpeedDoesNotBreakTheAnimationPace()
    {
        StartRun();
        MyCharacter.CurrentSpeed = 0f;
        Step(10);
        Assert.True(float.IsFinite(Cat.Am.speed));
        Assert.Equal(Cat.RunningSpeedMin, Cat.Am.speed, 3);
    }

    [Fact]
    public void OnlyTheLeadCatCountsMetresAndCompanionsKeepItsPace()
    {
        StartRun();
        var companion = Object.Instantiate(Cat.MyCharacterBackUp!);
        companion.SetActive(true);
        var mc = companion.GetComponent<MyCharacter>();
        companion.transform.position = new Vector3(-3f, Cat.transform.position.Y, Cat.transform.position.Z - 1f);
        mc.CurrentPosition = enumposition.Left;
        mc.StartMovingFromIntro = true;
        Manager.Mc.Add(mc);
        Step(5);

        float metres = MyCharacter.MetersRun;
        float z = Cat.transform.position.Z;
        Advance(2f);
        // running straight the lead cat's distance is its z advance; the companion adds nothing
        Assert.Equal(Cat.transform.position.Z - z, MyCharacter.MetersRun - metres, 1);
        Assert.Equal(MyCharacter.MetersRun, MyCharacter.RowMeterRow, 3);
        // the lead cat sets the companion to its z in its step; the companion's own step follows within the same step
        Assert.InRange(companion.transform.position.Z - Cat.transform.position.Z, -0.01f, Cat.FSpeed * MyCharacter.ForwardScale * Time.fixedDeltaTime * Time.fixedDeltaTime + 0.01f);
    }

    [Theory]
    [InlineData(0.4f, "0")]
    [InlineData(12.99f, "12")]
    [InlineData(100f, "100")]
    [InlineData(1999.5f, "1999")]
    [InlineData(9999.9f, "9999")]
    [InlineData(10000.2f, "10000")]
    [InlineData(123456.5f, "123456")]
    public void ScoreLabelShowsWholeMetresWithTheFractionDropped(float metres, string shown)
    {
        StartRun();
        MyCharacter.MetersRun = metres;
        Cat.StartMovingFromIntro = false; // hold the cat so the label keeps the value
        GUIScript.Instance.SetScore(metres);
        Assert.Equal(shown, GUIScript.Instance.Score.text);
    }

    [Fact]
    public void ScoreLabelFollowsTheRun()
    {
        StartRun();
        Advance(3f);
        Assert.True(MyCharacter.MetersRun > 3f);
        Assert.Equal(((int)MathF.Floor(MyCharacter.MetersRun)).ToString(System.Globalization.CultureInfo.InvariantCulture), GUIScript.Instance.Score.text);
    }

    [Fact]
    public void FallingBelowTheTrackEndsTheRunOnce()
    {
        StartRun();
        var p = Cat.transform.position;
        Cat.transform.position = new Vector3(p.X, -20.5f, p.Z);
        Step(3);
        Assert.True(Cat.isGameOver);
        Assert.Equal(1, Cat.DeathCount);
        float z = Cat.transform.position.Z;
        Cat.GameOverAction();
        Step(30);
        Assert.Equal(1, Cat.DeathCount);
        Assert.Equal(z, Cat.transform.position.Z, 3); // a dead cat no longer runs
    }

    [Fact]
    public void BeforeReleaseNothingMovesTheCat()
    {
        StartHost(CityCat.Testing.Harness.CreateGameBuildList());
        Host.LoadScene("Game");
        Step(10); // set-up done, release still a second away
        var cat = MyCharacter.Instance;
        Assert.False(cat.StartMovingFromIntro);
        var before = cat.transform.position;
        Input.PressKey(KeyCode.LeftArrow);
        Input.Drag(new Vector2(900, 300), new Vector2(300, 300), 6);
        Step(12);
        Assert.Equal(GameScene.StartLane, cat.CurrentPosition);
        Assert.Equal(before.Z, cat.transform.position.Z, 3);
        Assert.Equal(0f, MyCharacter.MetersRun);
    }
}
