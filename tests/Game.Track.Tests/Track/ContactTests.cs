/*
 * Hands colliders to the cat's contact handler, HandelOnCollistion, and checks what follows: a
 * crash, a scrape, spent armour, weather, sky colour or a win. StartRunning first brings the cat
 * to a grounded run without dog or armour, and a test then sets the state it needs and passes in a
 * collider from Thing or FinishAhead. The handler's second argument is true for a contact
 * forwarded by a side collider, and it changes how an obstacle is judged. Part of the state is
 * static on MyCharacter, so it can outlive a test.
 */
using CityCat.Game;
using CityCat.Game.Content.Templates.Blocks;
using CityCat.Testing;

namespace CityCat.Game.Tests.Track;

public class ContactTests : TrackTestBase
{
    /// <summary>
    /// Gives the tests a common start in which an obstacle meets no protection. State such as a
    /// near dog or armour must be set after this call, because it clears both.
    /// </summary>
    void StartRunning(bool endless = false)
    {
        StartChain(endless, Cities.Normal);
        Cat.isGameOver = false;
        Until(() => Cat.StartMovingFromIntro, 3f, "the cat is released");
        Until(() => Cat.CH.isGrounded, 2f, "the cat stands on the street");
        // the run opens with the dog close behind; these contacts start with it dropped back
        Cat.StopAllCoroutines();
        // Cleared after the coroutines are stopped, so that none of the cat's own can set it
        // again.
        Cat.isPoliceIsNear = false;
        Cat.LevelShiled = 0;
        MyCharacter.isExtraArmor = 0;
    }

    /// <summary>A collider far off the street, so only the contact handed over reaches the cat.</summary>
    static Collider Thing(string tag, string name = "Thing", Action<GameObject>? dress = null)
    {
        // The parent's name becomes part of the path that the crash log test expects, Holder/Road.
        var parent = new GameObject("Holder");
        parent.transform.position = new Vector3(0, -500, 0);
        var g = new GameObject(name) { tag = tag };
        g.transform.SetParent(parent.transform, false);
        var box = g.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Runs before the collider is returned, so added components are already there when the cat
        // receives the contact.
        dress?.Invoke(g);
        return box;
    }

    [Fact]
    public void TheContactIsRecordedForTheCrashLog()
    {
        StartRunning();
        var c = Thing(Tags.Floor, "Road");
        Cat.HandelOnCollistion(c, false, 0);
        Assert.Equal(Tags.Floor, MyCharacter.lastCollisionType);
        Assert.Equal("Holder/Road", MyCharacter.lastCollisionTile);
        Assert.False(Cat.isGameOver);
    }

    [Fact]
    public void ASubwayTintsTheSkyAndSwitchesTheFogOffUntilItsExit()
    {
        StartRunning();
        var sky = Cat.Background;
        var start = sky.color;
        Cat.HandelOnCollistion(Thing(Tags.Untagged, Tags.MetroEnterName), false, 0);
        Assert.True(Cat.isInSubway);
        Assert.False(RenderSettings.fog);
        Advance(1f);
        // The sky fades over time, so the test asks whether the colour has come nearer to its
        // target instead of expecting an exact value.
        Assert.True(Distance(sky.color, Cat.TunnelColor) < Distance(start, Cat.TunnelColor));

        Cat.HandelOnCollistion(Thing(Tags.Untagged, Tags.MetroExitName), false, 0);
        Assert.False(Cat.isInSubway);
        Assert.True(RenderSettings.fog);
        // Sampled after the exit contact but before time moves on, so the way back is measured
        // from the colour the tunnel had reached.
        var inside = sky.color;
        Advance(1f);
        Assert.True(Distance(sky.color, Cat.DefaultBGColor) < Distance(inside, Cat.DefaultBGColor));
    }

    /// <summary>
    /// Adds up the differences of red, green and blue and ignores alpha. From (1, 0, 0) to (0, 0.5,
    /// 0) the distance is 1 + 0.5 = 1.5.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    [Theory]
    [InlineData(false, true)]   // head-on, found by the forward cast: fatal
    [InlineData(true, false)]   // scraped from the side while running alone: the dog comes close
    public void AnUnprotectedObstacleKillsHeadOnAndOnlyScrapesFromTheSide(bool fromController, bool fatal)
    {
        StartRunning();
        Cat.CurrentPosition = enumposition.Left1;
        Cat.PreviousSwip = enumSwip.Left;
        var c = Thing(Tags.Obstacles, "Barrier");
        Cat.HandelOnCollistion(c, fromController, 0);
        Assert.Equal(fatal, Cat.isGameOver);
        // Only the fatal contact raises the stored crash count; the scrape leaves it at the
        // default of 0.
        Assert.Equal(fatal ? 1 : 0, Prefs.GetInt(PrefKeys.LastCollistionCount, 0));
        if (!fatal)
        {
            Assert.True(Cat.isPoliceIsNear);
            Assert.Equal(enumposition.Rigt1, Cat.CurrentPosition);
            // A scrape leaves the obstacle's collider on, unlike a hit taken by armour.
            Assert.True(c.enabled);
        }
    }

    /// <summary>
    /// The push goes against the last swipe. After a swipe to the left, Left becomes Left1 and
    /// Rigt1 becomes Right; after one to the right, Right becomes Rigt1 and Left1 becomes Left.
    /// Middle stays as it is.
    /// </summary>
    [Theory]
    [InlineData(enumSwip.Left, enumposition.Left, enumposition.Left1)]
    [InlineData(enumSwip.Left, enumposition.Rigt1, enumposition.Right)]
    [InlineData(enumSwip.Right, enumposition.Right, enumposition.Rigt1)]
    [InlineData(enumSwip.Right, enumposition.Left1, enumposition.Left)]
    [InlineData(enumSwip.Right, enumposition.Middle, enumposition.Middle)]
    public void ASideScrapePushesTheCatBackTowardsItsLane(enumSwip last, enumposition from, enumposition to)
    {
        StartRunning();
        Cat.CurrentPosition = from;
        Cat.PreviousSwip = last;
        Cat.HandelOnCollistion(Thing(Tags.Obstacles), true, 0);
        Assert.Equal(to, Cat.CurrentPosition);
    }

    [Fact]
    public void ASecondScrapeWhileTheDogIsCloseKills()
    {
        StartRunning();
        // Set after StartRunning, which clears it. The same side contact with the dog away is
        // survived, so the flag alone makes this one fatal.
        Cat.isPoliceIsNear = true;
        Cat.HandelOnCollistion(Thing(Tags.Obstacles), true, 0);
        Assert.True(Cat.isGameOver);
    }

    /// <summary>
    /// The bar shows the points left divided by the full number: 2 of 4 drops to 1, which gives
    /// 0.25. With 0 points and one extra armour the count falls to -1, yet the bar reads 0 and the
    /// cat lives.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0f)]
    [InlineData(0, 2, 1, 0f)]   // the one-run extra armour absorbs one more hit; the bar stays at empty
    [InlineData(2, 4, 0, 0.25f)]
    public void ArmourTakesTheHitAndTheObstacleIsInertAtOnce(int points, int full, int extra, float fill)
    {
        StartRunning();
        Cat.LevelShiled = points;
        Cat.ShiledOriginal = full;
        MyCharacter.isExtraArmor = extra;
        var c = Thing(Tags.Obstacles, "Barrier");
        Cat.HandelOnCollistion(c, false, 0);
        Assert.False(Cat.isGameOver);
        Assert.Equal(points - 1, Cat.LevelShiled);
        Assert.False(c.enabled);
        // The progress bar is optional, so its fill is compared only when the cat has one.
        if (Cat.LifeProgress) Assert.Equal(fill, Cat.LifeProgress.fillAmount, 3);
        // the same obstacle reached again in the same step takes nothing more
        Cat.HandelOnCollistion(c, true, 0);
        // The object still exists until the next step, so a second contact can arrive first. It
        // must cost no further point, even when it comes from a side collider.
        Assert.Equal(points - 1, Cat.LevelShiled);
        Assert.False(Cat.isGameOver);
        Step();
        // The variable still holds its reference, so the test relies on the engine's overloaded
        // equality, which reports a destroyed object as null.
        Assert.True(c == null);
    }

    [Fact]
    public void WithoutArmourLeftTheNextObstacleIsHeavy()
    {
        StartRunning();
        Cat.LevelShiled = 1;
        Cat.ShiledOriginal = 1;
        Cat.HandelOnCollistion(Thing(Tags.Obstacles), false, 0);
        Assert.False(Cat.isGameOver);
        Advance(0.2f);
        // The first hit took the single point, leaving 0 with no extra armour. A new collider in a
        // later step makes this a separate hit and not a repeat of the first.
        Cat.HandelOnCollistion(Thing(Tags.Obstacles), false, 0);
        Assert.True(Cat.isGameOver);
    }

    [Theory]
    [InlineData("shield")]
    [InlineData("jetpack")]
    [InlineData("motorbike")]
    public void AShieldOrARideTakesAHeavyHit(string protection)
    {
        StartRunning();
        switch (protection)
        {
            case "shield": Cat.isShiledStarted = true; break;
            case "jetpack": Cat.isInJetPack = true; break;
            case "motorbike": Cat.isInMOterCycle = true; break;
        }
        // Flash power also saves the cat, so it is switched off to leave the named protection as
        // the reason for survival. The check at the end shows that the hit did not switch it on.
        MyCharacter.isFlashPowerActive = false;
        var c = Thing(Tags.Obstacles);
        Cat.HandelOnCollistion(c, false, 0);
        Assert.False(Cat.isGameOver);
        Assert.False(MyCharacter.isFlashPowerActive);
    }

    [Fact]
    public void UnderTheFlashPowerEveryObstacleIsDestroyed()
    {
        StartRunning();
        MyCharacter.isFlashPowerActive = true;
        var c = Thing(Tags.Obstacles);
        Cat.HandelOnCollistion(c, false, 0);
        Step();
        Assert.False(Cat.isGameOver);
        Assert.True(c == null);
        // This flag is static and StartRunning does not clear it, so it is switched off here to
        // keep it from protecting the cat in later tests.
        MyCharacter.isFlashPowerActive = false;
    }

    [Fact]
    public void WaterSinksTheCatWithoutTheDog()
    {
        StartRunning();
        // The water carries a ReviewStartingPoint with its SP filled in, attached before the
        // contact takes place.
        var c = Thing(Tags.Obstacles, "Water", g => g.AddComponent<ReviewStartingPoint>().SP = new GameObject("Back"));
        Cat.HandelOnCollistion(c, false, 0);
        Assert.True(Cat.isGameOver);
        // SubObject holds the SmoothFollow that refers to the dog, so switching it off takes the
        // dog's chase out of this death. The cat's model is hidden separately.
        Assert.False(Cat.SubObject.activeSelf);
        Assert.False(Cat.Am.gameObject.activeSelf);
        Assert.Same(c, Cat.temCol);
    }

    /// <summary>
    /// The first draw decides on rain: 0 to 6 bring it and 7 to 9 do not, which the cases at 6 and
    /// 7 pin down. The second draw is the kind of bad weather.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(6, 0, true)]
    [InlineData(7, 0, false)]
    [InlineData(9, 1, false)]
    public void ABridgeBringsRainSevenTimesInTen(int draw, int kind, bool rain)
    {
        StartRunning();
        // Installed after StartRunning, so that the start of the run does not use these draws, and
        // removed right after the contact.
        Random.source = new FixedDraws(draw, kind);
        Cat.HandelOnCollistion(Thing(Tags.BridgeEnter), false, 0);
        Random.source = null;
        Assert.Equal(rain, Cat.isRaining);
        // The kind decides which effect appears, so the test accepts either one. ThunderOnly may
        // be missing and is checked for that first.
        bool anyShown = Cat.RainRoot.activeSelf || (Cat.ThunderOnly && Cat.ThunderOnly.activeSelf);
        Assert.Equal(rain, anyShown);

        Cat.HandelOnCollistion(Thing(Tags.BridgeExit), false, 0);
        Assert.False(Cat.isRaining);
        Assert.False(Cat.RainRoot.activeSelf);
    }

    /// <summary>
    /// With the dog away, the object brings it close and loses its collider, so it cannot count
    /// twice. With the dog already near, the same contact ends the run.
    /// </summary>
    [Theory]
    [InlineData(Tags.TrashCan, false, false)]
    [InlineData(Tags.Manhole, false, false)]
    [InlineData(Tags.Manhole, true, true)]
    public void ALightStreetObjectCallsTheDogOrKillsWhenItIsClose(string tag, bool dogNear, bool fatal)
    {
        StartRunning();
        Cat.isPoliceIsNear = dogNear;
        var c = Thing(tag);
        Cat.HandelOnCollistion(c, false, 0);
        Assert.Equal(fatal, Cat.isGameOver);
        if (!fatal)
        {
            Assert.True(Cat.isPoliceIsNear);
            Assert.False(c.enabled);
        }
    }

    [Theory]
    [InlineData(Tags.Ball)]
    [InlineData(Tags.Chicken)]
    [InlineData(Tags.TunnelExt)]
    [InlineData(Tags.Tunnel)]
    public void BallsChickensAndTunnelPiecesDoNoHarm(string tag)
    {
        StartRunning();
        var c = Thing(tag);
        Cat.HandelOnCollistion(c, false, 0);
        Assert.False(Cat.isGameOver);
        // The collider stays on, which shows that the contact was ignored and not absorbed as a
        // hit.
        Assert.True(c.enabled);
    }

    /// <summary>A copy of the level's finish block, switched on, with its finish point a few steps ahead of the cat.</summary>
    (Collider trigger, WinTrigger win) FinishAhead()
    {
        var finish = Object.Instantiate(Manager.PreLoadLevels[^1]);
        finish.SetActive(true);
        var trigger = finish.transform.Find("WinTrigger").GetComponent<Collider>();
        var win = trigger.GetComponent<WinTrigger>();
        // The shift that brings the finish point 6 units ahead of the cat. With the cat at z 10
        // and the point at z 100, it is 16 - 100 = -84. Only X and Z are applied, so the block
        // keeps its height.
        var offset = Cat.transform.position + new Vector3(0, 0, 6) - win.GoToPoint.transform.position;
        finish.transform.position += new Vector3(offset.X, 0, offset.Z);
        return (trigger, win);
    }

    [Fact]
    public void AtTheFinishTheCatStoresItsCoinsWalksInAndTheDoorCloses()
    {
        StartRunning();
        var (trigger, win) = FinishAhead();
        ShopData.CoinsInHand = 1234;
        Cat.HandelOnCollistion(trigger, false, 0);
        // A win sets isGameOver too, so that flag alone does not tell a win from a crash.
        Assert.True(Cat.isLevelWin && Cat.isGameWin && Cat.isGameOver);
        Assert.Equal(1234, Prefs.GetInt(PrefKeys.CoinsInHand, 0));
        Assert.True(win.Ani!.IsPlaying("dooropen"));
        var target = win.GoToPoint.transform.position;
        // The squared distance is compared, so 0.01 means within 0.1 units of the point.
        Until(() => (Cat.transform.position - target).LengthSquared() < 0.01f, 20f, "the cat reaches the finish point");
        Step(2);
        Assert.True(win.Ani!.IsPlaying("doorcloseITA"));
    }

    [Fact]
    public void TheDogLeavesTheCatThatWonAloneAndTheCatStaysInSightUntilItIsInTheHouse()
    {
        StartRunning();
        var (trigger, win) = FinishAhead();
        // the dog close on the cat's heels, right at its place behind it: a dead cat would be caught at once
        var dog = Cat.SubObject.GetComponent<SmoothFollow>();
        dog.Offset = new Vector3(dog.Offset.X, dog.Offset.Y, SmoothFollow.CloseOffsetZ);
        dog.temSpeed = SmoothFollow.CloseSpeed;
        // Gives the follow script some frames at the close offset and speed before the win.
        Step(30);

        Cat.HandelOnCollistion(trigger, false, 0);
        var target = win.GoToPoint.transform.position;
        // Stepping by hand lets the model's visibility be checked on each frame of the walk. The
        // limit of 1200 frames turns a cat that never arrives into a failure instead of an endless
        // loop.
        for (int frame = 0; (Cat.transform.position - target).LengthSquared() >= 0.01f; frame++)
        {
            Assert.True(frame < 1200, "the cat never reached the finish point");
            Step();
            Assert.True(Cat.Am.gameObject.activeInHierarchy, $"the cat's model is hidden {frame} frames into the walk");
        }
        // once the door has closed the cat has gone into the house; the dog stays as it was
        Advance(2f);
        Assert.False(Cat.gameObject.activeSelf, "the cat has gone into the house");
        Assert.False(dog.Stop);
        Assert.True(dog.Dog.activeSelf);
    }

    /// <summary>
    /// The cases lie on both sides of the limit: 10 and 24.5 seconds open the game-over panel, 30
    /// seconds the gift panel.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(24.5f, false)]
    [InlineData(30f, true)]
    public void AFinishedLevelWithoutGiftsShowsTheGiftPanelOnlyAfterMoreThan25Seconds(float played, bool giftPanel)
    {
        StartRunning();
        Cat.GiftRoot = new GameObject("GiftRoot");
        Cat.GameOverRoot = new GameObject("GameOverRoot");
        // Both panels start switched off, so the one found active was opened by the call under
        // test.
        Cat.GiftRoot.SetActive(false);
        Cat.GameOverRoot.SetActive(false);
        // Moving the start time back makes the run look as long as the case asks without advancing
        // the clock.
        Cat.gameStartTime = Time.time - played;
        Cat.FinishTheLevelBased();
        Assert.Equal(giftPanel, Cat.GiftRoot.activeSelf);
        Assert.Equal(!giftPanel, Cat.GameOverRoot.activeSelf);
    }

    [Fact]
    public void ASideColliderForwardsItsContactsAsControllerContacts()
    {
        StartRunning();
        var side = Cat.LeftCollider.GetComponent<CharacterColliderScript>();
        Assert.Same(Cat, side.MyChar);
        Cat.CurrentPosition = enumposition.Left1;
        Cat.PreviousSwip = enumSwip.Left;
        // The message goes through the side collider's own trigger handler, not straight to the
        // cat. The cat survives and moves from Left1 to Rigt1, as in a direct call with the
        // controller argument true; with false, the same obstacle would be fatal.
        side.SendMessage("OnTriggerEnter", Thing(Tags.Obstacles));
        Assert.False(Cat.isGameOver);
        Assert.Equal(enumposition.Rigt1, Cat.CurrentPosition);
    }
}
