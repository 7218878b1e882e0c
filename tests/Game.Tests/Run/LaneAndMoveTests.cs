/*
 * Checks what a swipe or key does to the cat's lane, speed and collider sizes, and what follows
 * from side hits, rides and landings. Apart from the lane table, each test starts a run, puts the
 * cat into the wanted state by writing its fields, and then acts. HandleSwipType is called
 * directly where only the move matters, and its result can be read at once; keys and mouse drags
 * go through the input system and need a step first. Timed effects, such as the end of a slide or
 * the dog dropping back, are reached by advancing the game's time.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Run;

public class LaneAndMoveTests : RunTestBase
{
    /// <summary>
    /// From left to right the lanes are Left, Left1, Rigt1, Right. Null means there is no lane on
    /// that side, which is the case that becomes a side hit; Middle leads back to itself both ways.
    /// </summary>
    [Theory]
    [InlineData(enumposition.Left, true, null)]
    [InlineData(enumposition.Left, false, enumposition.Left1)]
    [InlineData(enumposition.Left1, true, enumposition.Left)]
    [InlineData(enumposition.Left1, false, enumposition.Rigt1)]
    [InlineData(enumposition.Rigt1, true, enumposition.Left1)]
    [InlineData(enumposition.Rigt1, false, enumposition.Right)]
    [InlineData(enumposition.Right, true, enumposition.Rigt1)]
    [InlineData(enumposition.Right, false, null)]
    [InlineData(enumposition.Middle, true, enumposition.Middle)]
    [InlineData(enumposition.Middle, false, enumposition.Middle)]
    public void LaneTable(enumposition from, bool left, enumposition? expected)
        => Assert.Equal(expected, MyCharacter.NextLane(from, left));

    [Theory]
    [InlineData(KeyCode.LeftArrow, enumposition.Left1, -1f, enumSwip.Left)]
    [InlineData(KeyCode.RightArrow, enumposition.Right, 3f, enumSwip.Right)]
    public void ArrowKeysChangeLaneAndTheCatSlidesToItsX(KeyCode key, enumposition lane, float x, enumSwip swip)
    {
        StartRun();
        Assert.Equal(enumposition.Rigt1, Cat.CurrentPosition);
        Input.PressKey(key);
        Step(2);
        Assert.Equal(lane, Cat.CurrentPosition);
        Assert.Equal(swip, Cat.PreviousSwip);
        // The lane changes at once but the body takes time to get there, so its position is read
        // later and to one decimal, while the target x must match exactly.
        Advance(1.5f);
        Assert.Equal(x, Cat.transform.position.X, 1);
        Assert.Equal(x, Cat.xMovePositin);
    }

    [Fact]
    public void ASwipeGivesOneMoveFromItsFirstDirection()
    {
        StartRun();
        // right, then up within one drag: one lane change to the right and no jump
        Input.PressMouse(new Vector2(500, 400));
        // The press gets a frame of its own, so the drag starts from this point.
        Step();
        for (int i = 1; i <= 6; i++) { Input.MoveMouse(new Vector2(500 + i * 40, 400)); Step(); }
        // The driver's y falls as the pointer goes up. This leg is 240 pixels long, the same as
        // the one to the right, so it is not ignored for being too short.
        for (int i = 1; i <= 6; i++) { Input.MoveMouse(new Vector2(740, 400 - i * 40)); Step(); }
        Input.ReleaseMouse(new Vector2(740, 160));
        Step(2);
        Assert.Equal(enumposition.Right, Cat.CurrentPosition);
        Assert.False(Cat.isSwipeStarted);
        Assert.True(Cat.MoveVector.Y < 6f); // only the lane hop, no jump
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SideHitCallsTheDogFirstAndKillsWhileItIsClose(bool leftEdge)
    {
        StartRun();
        Cat.CurrentPosition = leftEdge ? enumposition.Left : enumposition.Right;
        Cat.isPoliceIsNear = false; // the dog has dropped back after the run's opening
        Step();

        // There is no lane beyond the edge, so the swipe counts as a hit: the cat keeps its lane
        // and the dog comes close.
        Cat.HandleSwipType(leftEdge ? enumSwiptType.left : enumSwiptType.Right);
        Assert.Equal(leftEdge ? enumposition.Left : enumposition.Right, Cat.CurrentPosition);
        Assert.True(Cat.isPoliceIsNear);
        Assert.False(Cat.isGameOver);

        // Ten frames are about a sixth of a second, so the dog is still close at the second hit.
        Step(10);
        Cat.HandleSwipType(leftEdge ? enumSwiptType.left : enumSwiptType.Right);
        Assert.True(Cat.isGameOver);
    }

    [Fact]
    public void TheDogDropsBackAfterItsCatchTimeAndASideHitOnlyCallsItAgain()
    {
        StartRun();
        Cat.CurrentPosition = enumposition.Left;
        Cat.isPoliceIsNear = false;
        Step();
        Cat.HandleSwipType(enumSwiptType.left);
        // Once the catch time is over the flag drops, and the next hit counts as a first one
        // again.
        Advance(Cat.PoliceCatchDuration + 0.2f);
        Assert.False(Cat.isPoliceIsNear);
        Cat.HandleSwipType(enumSwiptType.left);
        Assert.False(Cat.isGameOver);
        Assert.True(Cat.isPoliceIsNear);
    }

    [Fact]
    public void SideHitOnARideCostsTheRideAndSparesTheCat()
    {
        StartRun();
        Cat.CurrentPosition = enumposition.Right;
        Cat.isPoliceIsNear = false;
        Cat.isInkart = true;
        Cat.HandleSwipType(enumSwiptType.Right);
        // the ride ends 0.3 s after the crash; the kart flag stays set 0.5 s longer
        Advance(0.9f);
        Assert.False(Cat.isInkart);
        Assert.False(Cat.isGameOver);
        // The ride takes the whole hit, so the dog is not called either.
        Assert.False(Cat.isPoliceIsNear);
    }

    /// <summary>
    /// A bonus of 20 gives 15 x 1.2 = 18. The subway alone gives 18 as well, and both together
    /// still give 18, so they do not add up. In the kart, level 3 gives 15 x 1.08 = 16.2 and level
    /// 6 gives 15 x 1.15 = 17.25.
    /// </summary>
    public static TheoryData<int, bool, bool, int, float> JumpCases => new()
    {
        // jump bonus %, subway, kart, kart jump level, vertical speed (JumpPower 15)
        { 0, false, false, 0, 15f },
        { 20, false, false, 0, 18f },
        { 20, true, false, 0, 18f },
        { 0, true, false, 0, 18f },
        { 0, false, true, 0, 15f },
        { 0, false, true, 3, 16.2f },
        { 0, false, true, 6, 17.25f },
    };

    [Theory, MemberData(nameof(JumpCases))]
    public void JumpPowerWithItsBonuses(int levelJump, bool subway, bool kart, int kartLevel, float vy)
    {
        StartRun();
        Cat.levelJump = levelJump;
        Cat.isInSubway = subway;
        Cat.isInkart = kart;
        Cat.KartJumpHight = kartLevel;
        Cat.HandleSwipType(enumSwiptType.Up);
        // Read before any step, so gravity has not yet changed the speed.
        Assert.Equal(vy, Cat.MoveVector.Y, 3);
        Assert.True(Cat.isJumped);
    }

    [Fact]
    public void KartJumpLevelBeyondTheTableGivesNoLift()
    {
        StartRun();
        Cat.isInkart = true;
        // One above the highest level in the jump cases. The vertical speed is left untouched, so
        // not even the plain JumpPower is applied.
        Cat.KartJumpHight = 7;
        float before = Cat.MoveVector.Y;
        Cat.HandleSwipType(enumSwiptType.Up);
        Assert.Equal(before, Cat.MoveVector.Y);
        Assert.True(Cat.isJumped); // the jump's effects still happen
    }

    [Fact]
    public void AJumpAskedForInTheAirIsDoneOnLanding()
    {
        StartRun();
        Cat.HandleSwipType(enumSwiptType.Up);
        Step(6);
        Assert.False(Cat.CH.isGrounded);
        // The key comes while the cat is off the ground, so it can only be remembered, not acted
        // on.
        Input.PressKey(KeyCode.UpArrow);
        Step(2);
        Assert.True(Cat.isOtherJumpActive);
        Until(() => !Cat.isOtherJumpActive, 3f, "the queued jump fires");
        // Just under the JumpPower of 15, which leaves room for a little gravity but shows a fresh
        // jump.
        Assert.True(Cat.MoveVector.Y > 14f);
        Step(6);
        Assert.False(Cat.CH.isGrounded);
    }

    [Fact]
    public void SlideShrinksTheControllerAndRestoresItAfterItsTime()
    {
        StartRun();
        var capsule = Cat.GetComponent<CapsuleCollider>();
        Cat.HandleSwipType(enumSwiptType.Down);
        Assert.True(Cat.isSlidingDown);
        // The feet stay where they were: the centre at -0.65 less the radius of 0.35 is -1, the
        // same as half the standing height of 2 below a centre at 0.
        Assert.Equal((0.2f, 0.35f, new Vector3(0, -0.65f, 0)), (Cat.CH.height, Cat.CH.radius, Cat.CH.center));
        Assert.Equal((0.25f, new Vector3(0, -0.74f, 0.56f)), (capsule.height, capsule.center));
        Assert.False(Cat.LeftCollider.activeSelf);
        Assert.False(Cat.RightCollider.activeSelf);

        Advance(Cat.SlideDownDuration + 0.1f);
        Assert.False(Cat.isSlidingDown);
        Assert.Equal((2f, 0.5f, Vector3.Zero), (Cat.CH.height, Cat.CH.radius, Cat.CH.center));
        Assert.Equal((2f, new Vector3(0, 0, 0.56f)), (capsule.height, capsule.center));
        Assert.True(Cat.LeftCollider.activeSelf && Cat.RightCollider.activeSelf);
    }

    [Fact]
    public void OnlyTheLatestOfTwoOverlappingSlidesRestoresTheSizes()
    {
        StartRun();
        // With one second per slide, the first starts at 0 and would end at 1, and the second
        // starts at about 0.5 and ends at about 1.5. The sizes are checked at 1.15, between the
        // two ends.
        Cat.SlideDownDuration = 1f;
        Cat.HandleSwipType(enumSwiptType.Down);
        float first = Time.time;
        Advance(0.3f);
        Cat.HandleSwipType(enumSwiptType.Up); // a jump cuts the slide short
        Assert.False(Cat.isSlidingDown);
        Advance(0.2f);
        Cat.HandleSwipType(enumSwiptType.Down); // a second slide, in the air, before the first one's time is up
        float second = Time.time;
        Until(() => Time.time >= first + 1.15f, 2f);
        // Makes sure that the check below still falls within the second slide.
        Assert.True(Time.time < second + 1f);
        Assert.Equal(0.2f, Cat.CH.height); // the first slide's time has passed; the second still holds
        Assert.True(Cat.isSlidingDown);
        Until(() => !Cat.isSlidingDown, 2f, "the second slide ends");
        Assert.Equal(2f, Cat.CH.height);
        Assert.Equal(0.5f, Cat.CH.radius);
    }

    [Fact]
    public void ACatSwitchedOffDuringASlideGetsItsSizesBackOnceItsTimeIsUp()
    {
        StartRun();
        Cat.SlideDownDuration = 0.5f;
        Cat.HandleSwipType(enumSwiptType.Down);
        Cat.gameObject.SetActive(false);
        // Twice the slide's length, so its end passes while the cat is switched off; the sizes
        // must be back within two frames of its return.
        Advance(1f);
        Cat.gameObject.SetActive(true);
        Step(2);
        Assert.False(Cat.isSlidingDown);
        Assert.Equal((2f, 0.5f), (Cat.CH.height, Cat.CH.radius));
        Assert.Equal(2f, Cat.GetComponent<CapsuleCollider>().height);
    }

    /// <summary>Each landing shows a puff where the cat lands; a puff whose time is up shows the next landing, one that
    /// still shows leaves the next landing to a puff of its own. The first puff counts as made at the first landing.</summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(30f, false)]
    public void LandingsShowAPuffAndReuseOneWhoseTimeIsUp(float life, bool reused)
    {
        StartRun(() => PlatformBridge.device.processorCount = 4);
        Cat.LandingEffectLife = life;

        // Makes one jump and returns the puff of its landing. The nearest puff to the feet is
        // taken because an earlier one may still be showing further back.
        GameObject Land()
        {
            Cat.HandleSwipType(enumSwiptType.Up);
            Until(() => !Cat.isJumped, 3f, "the cat lands");
            var at = Cat.transform.position + new Vector3(0, -1, 0);
            var shown = Object.FindObjectsOfType<ParticleSystem>().Where(p => p.name == "JumpLandingEffect(Clone)")
                .OrderBy(p => Vector3.Distance(p.transform.position, at)).First();
            Assert.True(Vector3.Distance(shown.transform.position, at) < 0.01f, $"puff at {shown.transform.position}, cat landed at {at}");
            Assert.True(shown.isPlaying);
            return shown.gameObject;
        }

        // the first puff is numbered as a copy made at the landing (effects seed their draws from their numbers)
        var before = new GameObject("Before the landing");
        var first = Land();
        Assert.True(first.GetInstanceID() > before.GetInstanceID());
        Assert.True(first.GetComponent<ParticleSystem>().GetInstanceID() > before.GetInstanceID());
        // Longer than a life of 0.3 s and far shorter than one of 30 s, so the first puff is off
        // in one case and still showing in the other.
        Advance(0.6f);
        Assert.Equal(!reused, first.activeSelf);
        var second = Land();
        Assert.Equal(reused, ReferenceEquals(first, second));
        Assert.Equal(reused ? 1 : 2, Object.FindObjectsOfType<ParticleSystem>().Count(p => p.name == "JumpLandingEffect(Clone)"));
    }

    [Fact]
    public void DownSwipeInTheAirSlamsTheCatDown()
    {
        StartRun();
        Cat.HandleSwipType(enumSwiptType.Up);
        Step(4);
        // Set by hand so that the swipe has a flag to clear.
        Cat.isFlying = true;
        Cat.HandleSwipType(enumSwiptType.Down);
        Assert.False(Cat.isFlying);
        // The fall speed replaces what is left of the jump's speed, so the value is exact however
        // far the jump has come.
        Assert.Equal(-25f, Cat.MoveVector.Y);
    }
}
