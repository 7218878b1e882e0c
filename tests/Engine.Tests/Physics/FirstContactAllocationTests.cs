namespace CityCat.Engine.Tests.PhysicsWorld;

/// <summary>
/// The first contact between behaviour types that never touched before (a dog running into a coin) finds their
/// receivers looked up already, when their colliders joined the world, and the pair tables are sized for a busy
/// run: a mover sweeping through a hundred triggers at once, all met for the first time, allocates nothing, and
/// every message still arrives.
/// </summary>
public sealed class FirstContactAllocationTests
{
    // each tag makes a new set of behaviour types, so the first meeting can be played twice
    struct FirstTag;
    struct SecondTag;

    sealed class Chaser<TTag> : Behaviour
    {
        public int enters, stays, exits;
        void OnTriggerEnter(Collider c) => enters++;
        void OnTriggerStay(Collider c) => stays++;
        void OnTriggerExit(Collider c) => exits++;
    }

    sealed class Pickup<TTag> : Behaviour
    {
        public int touched;
        void OnTriggerEnter(Collider c) => touched++;
    }

    // a type with no contact receivers at all, on the pick-ups too
    sealed class Spinner<TTag> : Behaviour
    {
        public float angle;
        void Update() => angle += 1;
    }

    [Fact]
    public void AFirstMeetingOfNewTypesAndAHundredPairsAtOnceAllocateNothing()
    {
        long first = FirstMeeting<FirstTag>();
        // a method compiled again by the runtime on a loaded machine can allocate once on this thread: a fault of
        // ours allocates at every first meeting, so a second one with types never met before must be clean
        if (first != 0) Assert.True(FirstMeeting<SecondTag>() == 0, "the first meeting allocated " + first + " bytes, the second too");
    }

    /// <summary>Plays a first meeting of the tag's types; checks every message and answers the bytes allocated.</summary>
    static long FirstMeeting<TTag>()
    {
        using var f = new PhysicsFixture();
        f.Floor(0f, 200f);
        var pickups = new List<Pickup<TTag>>();
        for (int i = 0; i < 100; i++)
        {
            var coin = f.Box("Coin" + i, new Vector3((i % 10) - 4.5f, 0.5f, 20f + (i / 10) * 0.5f), new Vector3(0.4f, 0.4f, 0.4f), trigger: true);
            pickups.Add(coin.AddComponent<Pickup<TTag>>());
            coin.AddComponent<Spinner<TTag>>();
        }
        var dog = f.Box("Dog", new Vector3(0, 0.5f, 0), new Vector3(12f, 1f, 1f));
        var body = dog.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var chaser = dog.AddComponent<Chaser<TTag>>();
        // the dog moves on the floor a little first, far from the coins, which touch nothing yet
        for (int i = 0; i < 10; i++)
        {
            body.MovePosition(new Vector3(0, 0.5f, (i % 2) * 0.5f));
            f.Host.Step(1);
        }
        Assert.Equal(0, chaser.enters);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 60; i++)
        {
            body.MovePosition(new Vector3(0, 0.5f, i * 0.5f));
            f.Host.Step(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(100, chaser.enters);
        Assert.Equal(100, chaser.exits);
        Assert.True(chaser.stays > 100);
        Assert.All(pickups, p => Assert.Equal(1, p.touched));
        return allocated;
    }
}
