/*
 * Tests the small props that live on road blocks in a minimal run. StartWorld comes first: it
 * starts the host and sets the shared LevelManager.Instance and MyCharacter.Instance, through
 * which props can find the run and the lead cat. That cat is switched off, so a test moves it by
 * setting its position. Touches are delivered by sending OnTriggerEnter by hand, random draws come
 * from a queue filled before they are needed, and time passes only through Step and Advance.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Track;

/// <summary>The small props of the blocks: dropped items, rolling balls, distance-triggered props, the magnet's
/// hand-over of coins, obstacle clearers and timed removers.</summary>
public class TrackPropTests : GameTest
{
    readonly QueuedRandom _random = new();
    MyCharacter _cat = null!;
    LevelManager _manager = null!;

    public override void Dispose()
    {
        Random.source = null;
        base.Dispose();
    }

    /// <summary>A lead cat at <paramref name="z"/> and a run manager that has finished its set-up, on inactive objects.</summary>
    void StartWorld(float z = 0f)
    {
        StartHost();
        Random.source = _random;
        var holder = new GameObject("Run");
        // Off before the manager is added, so that its own set-up does not run; the loaded flag
        // and the shared instance are set by hand instead.
        holder.SetActive(false);
        _manager = holder.AddComponent<LevelManager>();
        _manager.isLevelManagerFinishLoaded = true;
        LevelManager.Instance = _manager;
        var cat = new GameObject("Cat");
        cat.transform.position = new Vector3(0, 1, z);
        _cat = cat.AddComponent<MyCharacter>();
        // Off from here on, so no frame moves the cat; a test that needs an active one switches it
        // on itself.
        cat.SetActive(false);
        MyCharacter.Instance = _cat;
        _manager.Mc.Add(_cat);
    }

    static Collider Other(string tag)
    {
        var go = new GameObject("Other") { tag = tag };
        // Far below the scene, so that physics does not bring it into contact with a prop; the
        // test hands it over in a message.
        go.transform.position = new Vector3(0, -300, 0);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        return box;
    }

    // ------------------------------------------------------------------ dropped items

    /// <summary>A ground block with a floor collider (top at y 0) and an item above it with its fall switched on.</summary>
    (GameObject floor, Falling item) DropOver(float height)
    {
        var block = new GameObject("Block");
        var floor = new GameObject("Road") { tag = Tags.Floor };
        floor.transform.SetParent(block.transform, false);
        var box = floor.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.5f, 0);
        box.size = new Vector3(20, 1, 20);
        var item = new GameObject("Dropped") { tag = Tags.Items };
        item.transform.position = new Vector3(1, height, 2);
        item.SetActive(false);
        var falling = item.AddComponent<Falling>();
        // This is the item's first enable, the one that starts the fall; a second enable has a
        // different effect.
        item.SetActive(true);
        return (floor, falling);
    }

    [Fact]
    public void ADroppedItemBecomesAChildOfTheGroundItLandsOnAndSettlesJustAboveIt()
    {
        StartWorld();
        var (floor, item) = DropOver(8f);
        // Three frames are too few to land from 8 units, so the item takes the ground as its
        // parent while it is still in the air.
        Step(3);
        Assert.Same(floor.transform, item.transform.parent);
        Advance(3f);
        float y = item.transform.position.Y;
        // The height is checked once a frame, so the last step can end below LowestY by up to one
        // frame's drop, speed / 60; the 0.001 absorbs rounding.
        Assert.InRange(y, Falling.LowestY - item.speed / 60f - 0.001f, Falling.LowestY);
        // it travels with its block
        floor.transform.parent!.position += new Vector3(0, 0, 90);
        Assert.Equal(92f, item.transform.position.Z, 3);
    }

    [Fact]
    public void ADroppedItemWithNothingBelowItFallsAloneAndASecondEnableDestroysIt()
    {
        StartWorld();
        var item = new GameObject("Dropped");
        item.transform.position = new Vector3(1, 2, 2);
        item.SetActive(false);
        var falling = item.AddComponent<Falling>();
        item.SetActive(true);
        Advance(1f);
        Assert.True(item.transform.parent == null);
        // The item passes LowestY because that height stops it only when a ground has been found
        // below it.
        Assert.True(item.transform.position.Y < Falling.LowestY);
        item.SetActive(false);
        item.SetActive(true);
        // Destruction completes with the frame; after it the comparison with null is true although
        // the variable still holds a reference.
        Step();
        Assert.True(item == null);
    }

    [Theory]
    [InlineData(Tags.Floor, true)]
    [InlineData(Tags.Obstacles, true)]
    [InlineData(Tags.Items, false)]
    [InlineData(Tags.Untagged, false)]
    public void ADroppedItemStopsOnATriggerOfAnythingButAnotherItemOrAnUntaggedOne(string tag, bool stops)
    {
        StartWorld();
        var (_, item) = DropOver(8f);
        Step(3);
        item.gameObject.SendMessage("OnTriggerEnter", Other(tag));
        // The height right after the message: a stopped item stays there for half a second, while
        // one that ignored the touch drops more than 1 unit.
        float y = item.transform.position.Y;
        Advance(0.5f);
        Assert.Equal(stops, item.isGrounded);
        if (stops) Assert.Equal(y, item.transform.position.Y, 3);
        else Assert.True(item.transform.position.Y < y - 1f);
    }

    // ------------------------------------------------------------------ rolling ball

    MoveBall Ball(float z)
    {
        // The ball hangs under an anchor, so its resting place is local zero wherever the anchor
        // stands.
        var anchor = new GameObject("BallAnchor");
        anchor.transform.position = new Vector3(1, 0, z);
        var go = new GameObject("Ball") { tag = Tags.Ball };
        go.transform.SetParent(anchor.transform, false);
        go.SetActive(false);
        var ball = go.AddComponent<MoveBall>();
        ball.MoveDirection = new Vector3(1, 0, 0);
        ball.speed = 2f;
        ball.StartAudioAt = 30f;
        ball.closerSound = new clsAudio { Clip = Synth.Tone("Bounce", 300f, 0.05f) };
        var trail = new GameObject("Trail");
        trail.transform.SetParent(go.transform, false);
        trail.SetActive(false);
        ball.Trail = trail;
        go.SetActive(true);
        return ball;
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(4, false)]
    public void ABallTouchedThroughItsTriggerRollsAwayShowingItsTrailOnlyOnEightCores(int cores, bool trail)
    {
        StartWorld();
        PlatformBridge.device.processorCount = cores;
        _cat.RunningSpeed = 3f;
        var ball = Ball(60f);
        Step(5);
        Assert.False(ball.isRolling);
        _random.Ints.Enqueue(1);
        ball.gameObject.SendMessage("OnTriggerEnter", Other(Tags.Player));
        Assert.Equal(trail, ball.Trail!.activeSelf);
        var start = ball.transform.position;
        Advance(1f);
        float moved = ball.transform.position.X - start.X;
        // The ball rolls along MoveDirection at the cat's running speed plus its own, 3 + 2 = 5
        // units a second; 10 % either way allows for the frame steps.
        Assert.InRange(moved, (3f + 2f) * 0.9f, (3f + 2f) * 1.1f);
        Assert.Equal(start.Z, ball.transform.position.Z, 3);

        // back on its anchor, still, each time its block comes back
        ball.gameObject.SetActive(false);
        ball.gameObject.SetActive(true);
        Advance(0.2f);
        Assert.False(ball.isRolling);
        Assert.False(ball.Trail.activeSelf);
        Assert.Equal(Vector3.Zero, ball.transform.localPosition);
    }

    [Fact]
    public void ABallPlaysItsSoundOnceWhenTheCatComesNear()
    {
        StartWorld(z: 0f);
        var played = new List<string>();
        RunServices.PlayHook = fx => played.Add(fx.Clip!.name);
        var ball = Ball(40f);
        Step(5);
        Assert.Empty(played);
        // The ball is at z 40 and its limit is 30. The cat was 40 away, is now about 29 away and
        // then about 20: the sound belongs to the first time within the limit, and coming nearer
        // does not repeat it.
        _cat.transform.position = new Vector3(0, 1, 11f);
        Step(5);
        _cat.transform.position = new Vector3(0, 1, 20f);
        Step(5);
        Assert.Equal(["Bounce"], played);
        Assert.True(ball.isDone);
    }

    // ------------------------------------------------------------------ distance-triggered prop

    [Fact]
    public void ADistancePropDecidesOnceWhenTheCatComesWithinItsDistanceAndAgainOnlyAfterItsNextEnable()
    {
        StartWorld(z: 0f);
        var played = new List<string>();
        RunServices.PlayHook = fx => played.Add(fx.Clip!.name);
        var prop = new GameObject("Steam");
        prop.transform.position = new Vector3(5, 0, 100);
        prop.SetActive(false);
        var manhole = prop.AddComponent<ActivateManhole>();
        manhole.isRandomize = true;
        manhole.Sound = new clsAudio { Clip = Synth.Tone("Hiss", 300f, 0.05f) };
        var puff = new GameObject("Puff");
        puff.transform.SetParent(prop.transform, false);
        var ps = puff.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        manhole._ps.Add(ps);
        var shown = new GameObject("Shown");
        shown.SetActive(false);
        manhole.EnableObjects.Add(shown);
        var machineHolder = new GameObject("Machine");
        machineHolder.transform.SetParent(prop.transform, false);
        var ctl = new AnimatorController("Prop");
        ctl.AddParameter("Play", AnimatorControllerParameterType.Trigger);
        ctl.layers[0].stateMachine.AddState("Idle", new AnimationClip("Idle"));
        machineHolder.AddComponent<Animator>().runtimeAnimatorController = ctl;
        prop.SetActive(true);

        Step(3);
        Assert.False(manhole.isFinishAction);     // 100 ahead: too far
        // Now 59 units ahead, the prop is within its distance. The decision is taken once: a drawn
        // 1 loses but still sets isFinishAction, so ten more frames in range change nothing.
        _cat.transform.position = new Vector3(0, 1, 41f);
        _random.Ints.Enqueue(1);                 // the toss is lost
        Step(2);
        Assert.True(manhole.isFinishAction);
        Assert.False(shown.activeSelf);
        Assert.False(ps.isPlaying);
        Step(10);
        Assert.False(shown.activeSelf);

        prop.SetActive(false);
        // Queued before the enable because the cat is already in range and the decision follows
        // within the next frames; 0 wins. A single Hiss over both rounds shows that the lost toss
        // was silent.
        _random.Ints.Enqueue(0);
        prop.SetActive(true);
        Step(2);
        Assert.True(shown.activeSelf);
        Assert.True(ps.isPlaying);
        Assert.Equal(["Hiss"], played);
    }

    // ------------------------------------------------------------------ the magnet's hand-over

    static GameObject Coin(float z)
    {
        var coin = new GameObject("Coin");
        coin.transform.position = new Vector3(1, 1, z);
        // Enabling this component puts the coin in the static Coins list, so creating it is enough
        // to register it.
        coin.AddComponent<MagnetMovement>();
        return coin;
    }

    [Fact]
    public void TheMagnetTakesTheCoinsStrictlyWithinFiftyUnitsAheadOfTheFirstActiveCatThatCarriesIt()
    {
        StartWorld(z: 10f);
        var manager = new GameObject("Coins").AddComponent<CoinManagement>();
        // The manager empties the list when it starts, so it gets its first frame before a coin is
        // made.
        Step();
        // With the cat at z 10, the coins are 0, 0.01, 49.9 and 50 units ahead and 5 behind. Both
        // limits are exclusive, so only the second and third are taken.
        var coins = new[] { Coin(10f), Coin(10.01f), Coin(59.9f), Coin(60f), Coin(5f) };
        Assert.Equal(5, MagnetMovement.Coins.Count);

        Step(2);
        Assert.Equal(5, MagnetMovement.Coins.Count);   // nobody carries the magnet

        // a companion with the magnet that is not running, then the lead with it: the lead pulls
        var idle = new GameObject("Idle").AddComponent<MyCharacter>();
        idle.transform.position = new Vector3(0, 1, -100f);
        idle.isMagnetStarted = true;
        idle.gameObject.SetActive(false);
        // Placed before the lead, so it is met first. Were it to pull, its reach from z -100 would
        // end at -50 and no coin would leave the list.
        _manager.Mc.Insert(0, idle);
        _cat.gameObject.SetActive(true);
        _cat.isGameOver = true;
        _cat.isMagnetStarted = true;
        Step();
        Assert.Equal([coins[0], coins[3], coins[4]], MagnetMovement.Coins);

        // a coin handed over comes back into the list when it is enabled again
        coins[2].SetActive(false);
        coins[2].SetActive(true);
        Assert.Contains(coins[2], MagnetMovement.Coins);
        Assert.True(manager);
    }

    [Fact]
    public void TheHandOverWaitsForTheRunsSetUpAndStartsFromAnEmptyList()
    {
        StartWorld(z: 0f);
        MagnetMovement.Coins.Add(new GameObject("LeftOver"));
        _manager.isLevelManagerFinishLoaded = false;
        new GameObject("Coins").AddComponent<CoinManagement>();
        Step();
        // The leftover goes although the run is not loaded yet: emptying the list does not wait
        // for the flag, only the hand-over does.
        Assert.Empty(MagnetMovement.Coins);
        var coin = Coin(20f);
        _cat.gameObject.SetActive(true);
        _cat.isGameOver = true;
        _cat.isMagnetStarted = true;
        // The coin is 20 ahead of an active cat with the magnet, so the flag alone holds it back;
        // one frame after the flag is set it is gone.
        Step(2);
        Assert.Equal([coin], MagnetMovement.Coins);
        _manager.isLevelManagerFinishLoaded = true;
        Step();
        Assert.Empty(MagnetMovement.Coins);
    }

    // ------------------------------------------------------------------ clearers and removers

    [Fact]
    public void AClearerDestroysTheWholeObjectAPartBelongsToAndLeavesAnythingButObstacles()
    {
        StartWorld();
        var clearer = new GameObject("Clearer").AddComponent<DeleteOnCollistion>();
        var car = new GameObject("Car");
        var body = Other(Tags.Obstacles);
        body.transform.SetParent(car.transform, true);
        // The clearer is touched by the body only and follows Parent to destroy the whole car; the
        // barrier has no such link, so it is destroyed itself.
        body.gameObject.AddComponent<DestroyeParent>().Parent = car;
        var barrier = Other(Tags.Obstacles);
        var coin = Other(Tags.Items);
        clearer.gameObject.SendMessage("OnTriggerEnter", (Collider)body);
        clearer.gameObject.SendMessage("OnTriggerEnter", (Collider)barrier);
        clearer.gameObject.SendMessage("OnTriggerEnter", (Collider)coin);
        Step();
        Assert.True(car == null);
        Assert.True(barrier == null);
        Assert.True(coin != null);
    }

    /// <summary>A flash switched on again and again (a coin's pick-up sparkle) goes off 0.5 s after each switch-on
    /// and its switch-on allocates nothing once it has run; switched on again before its time, it waits anew.</summary>
    [Fact]
    public void AFlashSwitchedOnAgainAllocatesNothingAndGoesOffEachTime()
    {
        StartWorld();
        var flash = new GameObject("Flash");
        flash.AddComponent<Deactivate>();
        Advance(0.6f);
        Assert.False(flash.activeSelf);
        // a method compiled again by the runtime on a loaded machine can allocate once on this thread: a fault of
        // ours allocates at every switch-on, so one of the later switch-ons must be clean
        long least = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            // Only the switch-on lies between the two readings, so what the later frames allocate
            // is not counted. Round 0 is left out, and the least is taken over the other three.
            long before = GC.GetAllocatedBytesForCurrentThread();
            flash.SetActive(true);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0) least = Math.Min(least, allocated);
            Advance(0.3f);
            Assert.True(flash.activeSelf);
            Advance(0.3f);
            Assert.False(flash.activeSelf);
        }
        // switched off and on within its time: the new switch-on counts
        flash.SetActive(true);
        Advance(0.3f);
        flash.SetActive(false);
        flash.SetActive(true);
        // Now 0.6 s after the earlier switch-on but only 0.3 s after the latest; still being on
        // shows that the old wait no longer counts.
        Advance(0.3f);
        Assert.True(flash.activeSelf);
        Advance(0.3f);
        Assert.False(flash.activeSelf);
        Assert.Equal(0, least);
    }

    [Fact]
    public void TimedRemoversActOnEveryEnableOrOncePerLife()
    {
        StartWorld();
        var flash = new GameObject("Flash");
        flash.AddComponent<Deactivate>();
        var once = new GameObject("Once");
        once.AddComponent<DeactivateByTime>().time = 1f;
        var gone = new GameObject("Gone");
        gone.AddComponent<DestroyeAfter>().DestroyeAfterAt = 1.5f;
        // At 0.6 s Flash is past its 0.5. By 1.2 s Once has passed its 1 s, while Gone is not due
        // until 1.5. Another 1.2 s later Gone is destroyed, and Once, switched on again, stays on
        // because its timer acts only once in its life.
        Advance(0.6f);
        Assert.False(flash.activeSelf);
        flash.SetActive(true);
        Advance(0.3f);
        Assert.True(flash.activeSelf);
        Advance(0.3f);
        Assert.False(flash.activeSelf);

        Assert.False(once.activeSelf);
        once.SetActive(true);
        Advance(1.2f);
        Assert.True(once.activeSelf);
        Assert.True(gone == null);
    }
}
