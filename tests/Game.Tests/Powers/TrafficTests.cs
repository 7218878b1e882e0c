/*
 * Drives the traffic cars through waiting, starting, halting, recycling and reuse, on a street
 * without the real run. StreetTest supplies the parts: Street creates the cat, the static Instance
 * and the free list and has to be called first, PutCat moves the cat, and Car and Wall build what
 * stands on the road. Cars measure their distance to the cat, so a test steers them mostly by
 * placing the cat and stepping frames. The static halt flags in HammerHead affect the cars on the
 * street together, and Street clears them at the start.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Powers;

/// <summary>
/// Traffic on a small hand-made street: a stand-in cat (a cat component on an inactive object, placed by hand), the
/// shared free list and cars built like the game's (root with the car component and a kinematic body, a "Body" that
/// collides, a front sensor).
/// </summary>
public abstract class StreetTest : GameTest
{
    protected MyCharacter Cat = null!;
    protected OBjectPooling Pooling = null!;

    /// <summary>
    /// The cat's object stays inactive, so its own logic does not run and it stands exactly where
    /// PutCat leaves it. Instance is therefore set by hand. The halt flags are static and would
    /// carry over from an earlier test if they were not cleared here.
    /// </summary>
    protected void Street()
    {
        StartHost();
        var catGo = new GameObject("Cat") { tag = Tags.Player };
        catGo.SetActive(false);
        Cat = catGo.AddComponent<MyCharacter>();
        Cat.StartMovingFromIntro = true;
        MyCharacter.Instance = Cat;
        HammerHead.isTemHalt = false;
        HammerHead.isHammerHit = false;
        var poolGo = new GameObject("Pool");
        Pooling = poolGo.AddComponent<OBjectPooling>();
        // Gives the pool time to register itself; the check then proves that the cars will find
        // this one.
        Step(2);
        Assert.True(OBjectPooling.Instance == Pooling);
    }

    protected void PutCat(float z) => Cat.transform.position = new Vector3(0, 1, z);

    /// <summary>
    /// Builds the car inactive and switches it on last, so that its first enabling already sees
    /// StartAt, Speed and its position. With active set to false the caller can change more, such
    /// as the local position, and must then switch the car on itself. The z given is a world
    /// position, also under a parent.
    /// </summary>
    protected static MovingForward Car(string name, float z, float startAt = 100f, float speed = 6f, Transform? parent = null,
        bool sensor = true, bool active = true)
    {
        var root = new GameObject(name) { tag = Tags.Car };
        root.SetActive(false);
        if (parent) root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(0, 0, z);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var body = new GameObject("Body") { tag = Tags.Obstacles };
        body.transform.SetParent(root.transform, false);
        // The body reaches 2 m in front of and behind the car's centre; the distances in the queue
        // and wall tests rest on this.
        var box = body.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.8f, 0);
        box.size = new Vector3(1.8f, 1.6f, 4f);
        if (sensor)
        {
            // the car drives towards -z: its front and its sensor are on that side
            var s = new GameObject("StopCar");
            s.transform.SetParent(root.transform, false);
            // Centred 3.4 m ahead and 2.5 m long, the sensor covers 2.15 to 4.65 m in front of the
            // car's centre. It begins just beyond the body, which ends at 2 m, and so meets an
            // obstacle first.
            s.transform.localPosition = new Vector3(0, 0.9f, -3.4f);
            var t = s.AddComponent<BoxCollider>();
            t.isTrigger = true;
            t.size = new Vector3(1.2f, 1.2f, 2.5f);
            s.AddComponent<StopCar>();
        }
        var car = root.AddComponent<MovingForward>();
        car.StartAt = startAt;
        car.Speed = speed;
        car.isReactToSupperManPower = true;
        if (active) root.SetActive(true);
        return car;
    }

    protected static GameObject Wall(float z, string tag = Tags.Obstacles)
    {
        var wall = new GameObject("Wall") { tag = tag };
        wall.transform.position = new Vector3(0, 0.8f, z);
        wall.AddComponent<BoxCollider>().size = new Vector3(3f, 1.6f, 0.5f);
        return wall;
    }

}

public class TrafficTests : StreetTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACarWaitsHalfASecondThenDrivesAlongItsAxisAtItsSpeed(bool alongX)
    {
        Street();
        PutCat(0);
        var car = Car("Car", 30f, sensor: false);
        car.isMoveXDirection = alongX;
        var start = car.transform.position;
        // Stops just short of the half second; the Until below allows 0.2 s more, so the start has
        // to fall between about 0.45 and 0.65 s.
        Advance(0.45f);
        Assert.False(car.isMoveStarted);
        Assert.Equal(start, car.transform.position);
        Until(() => car.isMoveStarted, 0.2f, "the car starts");
        Advance(1f);
        var moved = start - car.transform.position;
        // Cars drive towards the negative end of their axis, hence start minus position. The float
        // 0.5f is a tolerance in metres, while the whole number 3 in the next check means decimal
        // places.
        Assert.Equal(6f, alongX ? moved.X : moved.Z, 0.5f);
        Assert.Equal(0f, alongX ? moved.Z : moved.X, 3);
    }

    [Fact]
    public void ACarStartsOnlyWhenTheCatIsWithinItsStartDistance()
    {
        Street();
        PutCat(0);
        var car = Car("Car", 80f, startAt: 50f, sensor: false);
        Advance(1f);
        Assert.False(car.isMoveStarted);
        Assert.Equal(80f, car.transform.position.Z, 3);
        // The distance falls from 80 to 45, below the 50 of StartAt. The half-second wait is long
        // over by now, so two frames are enough for the car to start.
        PutCat(35f);
        Step(2);
        Assert.True(car.isMoveStarted);
    }

    /// <summary>
    /// A halt freezes recycling as well as driving: the cat is put about 120 m away from a car
    /// whose StartAt is 30, yet the car stays active until the flag is cleared, and then goes
    /// within two frames.
    /// </summary>
    [Fact]
    public void NoCarMovesOrIsRecycledDuringAHalt()
    {
        Street();
        PutCat(0);
        var car = Car("Car", 20f, startAt: 30f, sensor: false);
        Until(() => car.isMoveStarted, 1f);
        HammerHead.isTemHalt = true;
        var at = car.transform.position;
        PutCat(-100f);   // far out of reach: would recycle it
        Advance(1f);
        Assert.Equal(at, car.transform.position);
        Assert.True(car.gameObject.activeSelf);
        HammerHead.isTemHalt = false;
        Step(2);
        Assert.False(car.gameObject.activeSelf);
        Assert.Contains(car.gameObject, Pooling.CarsPools);
    }

    /// <summary>
    /// Three cars are passed together. The plain car returns to the list on its own, a car inside a
    /// variant returns as its whole holder, and a car with DontPool stays in its block. Before
    /// going back, the plain car and the holder are detached from the block, so switching the block
    /// later does not touch them.
    /// </summary>
    [Fact]
    public void APassedCarGoesBackToTheFreeListAloneOrWithItsVariantParent()
    {
        Street();
        PutCat(0);
        var block = new GameObject("Block");
        var plain = Car("Plain", 10f, startAt: 20f, parent: block.transform, sensor: false);
        var variants = new GameObject("Variants");
        variants.transform.SetParent(block.transform, false);
        variants.AddComponent<RandomSelection>();
        var holder = new GameObject("Variant2");
        holder.transform.SetParent(variants.transform, false);
        // Made inactive so that its place 3 m to the side is set before it is first enabled; the
        // block's own car is handled the same way and later returns to that place.
        var chosen = Car("InVariant", 10f, startAt: 20f, parent: holder.transform, sensor: false, active: false);
        chosen.transform.localPosition = new Vector3(3f, 0, 10f);
        chosen.gameObject.SetActive(true);
        var own = Car("OwnCar", 10f, startAt: 20f, parent: block.transform, sensor: false, active: false);
        own.DontPool = true;
        own.transform.localPosition = new Vector3(-3f, 0, 10f);
        own.gameObject.SetActive(true);
        Until(() => plain.isMoveStarted && chosen.isMoveStarted && own.isMoveStarted, 1f);
        // The cat is now about 30 m past cars whose StartAt is 20, which is far enough to recycle
        // them.
        PutCat(40f);
        Step(3);

        Assert.False(plain.gameObject.activeSelf);
        Assert.True(plain.transform.parent == null);
        Assert.Contains(plain.gameObject, Pooling.CarsPools);

        Assert.False(holder.activeSelf);
        Assert.True(holder.transform.parent == null);
        Assert.Contains(holder, Pooling.CarsPools);
        Assert.DoesNotContain(chosen.gameObject, Pooling.CarsPools);
        Assert.True(chosen.transform.parent == holder.transform);

        // the block's own car keeps driving and stands at its first place when the block is used again
        Assert.True(own.gameObject.activeSelf);
        float z = own.transform.position.Z;
        Step(10);
        Assert.True(own.transform.position.Z < z);
        block.SetActive(false);
        block.SetActive(true);
        Assert.Equal(new Vector3(-3f, 0, 10f), own.transform.localPosition);
    }

    [Fact]
    public void ACarTakenFromTheFreeListAgainAndAgainDrivesAlikeAndAllocatesNothing()
    {
        Street();
        var car = Car("Car", 10f, startAt: 20f, sensor: false, active: false);
        // one use: switched on in front of the cat, it waits, drives for a second, then the cat passes it and it goes
        // back to the free list; answers how far it drove and the bytes the use allocated
        (float driven, long bytes) Use()
        {
            PutCat(0f);
            car.transform.position = new Vector3(0, 0, 10f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            car.gameObject.SetActive(true);
            // 90 frames are 1.5 s at 60 frames a second: half a second of waiting and one second
            // of driving.
            Step(90);
            float driven = 10f - car.transform.position.Z;
            PutCat(40f);
            Step(2);
            // Read before the checks below, so that whatever they allocate is not counted.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(car.gameObject.activeSelf);
            // Takes the car off the list again, so the next use starts with the same car and an
            // empty list.
            Assert.Same(car.gameObject, OBjectPooling.Take(Pooling.CarsPools, "Car"));
            return (driven, bytes);
        }
        // The first two uses may still allocate, for instance while lists grow; only the third has
        // to cost nothing. Equal distances in the first and third show that no state of an earlier
        // drive is left over.
        var first = Use();
        Use();
        var third = Use();
        Assert.Equal(6f, first.driven, 0.2f);   // 1 s of driving after the 0.5 s wait
        Assert.Equal(first.driven, third.driven, 3);
        Assert.Equal(0, third.bytes);
    }

    /// <summary>
    /// The car is destroyed while it waits in the list, and its entry has to go with it. Destroy
    /// takes effect only later in the frame, hence the step before the check.
    /// </summary>
    [Fact]
    public void ADestroyedCarLeavesNoEntryInTheFreeList()
    {
        Street();
        var car = Car("Car", 10f);
        Pooling.ReturnCar(car.gameObject);
        Assert.Contains(car.gameObject, Pooling.CarsPools);
        Object.Destroy(car.gameObject);
        Step(1);
        Assert.Empty(Pooling.CarsPools);
    }

    /// <summary>
    /// The hand appears when the distance is below StartAt − 75 and no power has been used yet. A
    /// StartAt of 5 gives −70, which no distance can be below.
    /// </summary>
    [Theory]
    [InlineData(100f, 0, 20f, true)]    // closer than 100 - 75
    [InlineData(100f, 0, 30f, false)]   // 30 is not below 25
    [InlineData(5f, 0, 1f, false)]      // the default distance never shows the hand
    [InlineData(100f, 1, 20f, false)]   // the player has used a power
    public void ACarNearTheCatShowsTheHandWhileNoPowerWasUsed(float startAt, int used, float distance, bool raised)
    {
        Street();
        Prefs.SetInt(PrefKeys.PowerUpHandShowen, used);
        PutCat(0);
        int count = 0;
        // Held in a variable so that the same delegate can be removed afterwards. The event is
        // static and would keep calling it in later tests, so the removal stands in the finally
        // block.
        EnablePowerUPHandDelegate hint = () => count++;
        MovingForward.OnEnablePowerUpHand += hint;
        try
        {
            var car = Car("Car", distance, startAt: startAt, speed: 0f, sensor: false);
            Advance(0.7f);
            Assert.Equal(raised, count > 0);
        }
        finally
        {
            MovingForward.OnEnablePowerUpHand -= hint;
        }
    }

    /// <summary>
    /// The wall's near face is at 4.25 and the sensor reaches 4.65 m ahead, so they meet when the
    /// car's centre is near 8.9. The limit of 6 is where the front of the body, 2 m ahead of the
    /// centre, would be at the wall's middle.
    /// </summary>
    [Fact]
    public void TheSensorHaltsBehindAnObstacleAndResumesWhenItLeaves()
    {
        Street();
        PutCat(-50f);
        var car = Car("Car", 10f);
        var wall = Wall(4f);
        Until(() => car.isMoveStarted, 1f);
        Until(() => car.isStopMovment, 3f, "the sensor meets the wall");
        float z = car.transform.position.Z;
        Assert.True(z > 4f + 2f, "the car halts before its body touches the wall");
        Advance(0.5f);
        Assert.Equal(z, car.transform.position.Z, 3);
        // Switching the wall off has to count as leaving, although nothing moves out of the
        // sensor.
        wall.SetActive(false);
        Until(() => !car.isStopMovment, 1f, "the car drives on");
        Advance(0.3f);
        Assert.True(car.transform.position.Z < z);
    }

    [Fact]
    public void CarsQueueBehindEachOtherAndTheCatHaltsACarForGood()
    {
        Street();
        PutCat(-50f);
        var front = Car("Front", 10f, speed: 0f);
        var back = Car("Back", 20f, speed: 6f);
        Until(() => back.isStopMovment, 3f, "the car behind halts at the one in front");
        // Two bodies that reach 2 m each would touch at 4 m between centres, so a larger distance
        // proves a gap.
        Assert.True(back.transform.position.Z > front.transform.position.Z + 4f);

        // the cat's touch halts it; the cat leaving does not resume it
        var runner = Car("Runner", 40f, speed: 6f);
        // Car places everything at x = 0; the move to x = 10 keeps the runner clear of the two
        // queued cars.
        runner.transform.position = new Vector3(10f, 0, 40f);
        var catStand = new GameObject("CatBody") { tag = Tags.Player };
        catStand.transform.position = new Vector3(10f, 0.8f, 34f);
        catStand.AddComponent<BoxCollider>().isTrigger = true;
        Until(() => runner.isStopMovment, 3f, "the car halts at the cat");
        catStand.SetActive(false);
        Advance(0.5f);
        Assert.True(runner.isStopMovment);
    }

    /// <summary>
    /// The car has no sensor, so the halt comes from its body entering the zone. Its front has 5.5
    /// m to drive from 8 to the zone's edge at 2.5, about 0.9 s at speed 6 plus the half-second
    /// wait. Removing the zone does not release it; enabling the car again clears the halt at once,
    /// without a frame in between.
    /// </summary>
    [Fact]
    public void AStopZoneHaltsACarUntilItIsEnabledAgain()
    {
        Street();
        PutCat(-50f);
        var car = Car("Car", 10f, sensor: false);
        var zone = new GameObject("StopZone");
        zone.transform.position = new Vector3(0, 0.8f, 2f);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.AddComponent<StopCarTressPass>();
        Until(() => car.isStopMovment, 3f, "the zone halts the car");
        zone.SetActive(false);
        Advance(0.5f);
        Assert.True(car.isStopMovment);
        car.gameObject.SetActive(false);
        car.gameObject.SetActive(true);
        Assert.False(car.isStopMovment);
    }

    /// <summary>
    /// Distance is counted only in the direction of the run. The object at 5000 is far more than 5
    /// m away but still ahead of the cat, so it stays. The parked one at 10 goes once the cat is
    /// beyond 10 + 5 = 15: not at 15, but at 15.5. Recycling detaches it from its block and
    /// switches on its EnableObjects.
    /// </summary>
    [Fact]
    public void AddToPoolRecyclesOnlyOnceTheCatIsPastIt()
    {
        Street();
        PutCat(0);
        var ahead = new GameObject("ParkedFar");
        ahead.transform.position = new Vector3(0, 0, 5000f);
        ahead.AddComponent<AddToPool>().Distance = 5f;
        var parked = new GameObject("Parked");
        var block = new GameObject("Block");
        parked.transform.SetParent(block.transform, false);
        parked.transform.position = new Vector3(0, 0, 10f);
        var lamp = new GameObject("Lamp");
        lamp.SetActive(false);
        var recycle = parked.AddComponent<AddToPool>();
        recycle.Distance = 5f;
        recycle.EnableObjects.Add(lamp);
        Step(3);
        Assert.True(parked.activeSelf);
        PutCat(15f);    // exactly 5 past: not yet
        Step(2);
        Assert.True(parked.activeSelf);
        PutCat(15.5f);
        Step(2);
        Assert.False(parked.activeSelf);
        Assert.True(parked.transform.parent == null);
        Assert.True(lamp.activeSelf);
        Assert.Contains(parked, Pooling.CarsPools);
        Assert.True(ahead.activeSelf);
    }
}
