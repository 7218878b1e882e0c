namespace CityCat.Engine.Tests.PhysicsWorld;

/// <summary>
/// The first contact between behaviour types that never touched before (a dog running into a coin) finds their
/// receivers looked up already, when their colliders joined the world, and the pair tables are sized for a busy
/// run: a mover sweeping through a hundred triggers at once, all met for the first time, allocates nothing, and
/// every message still arrives.
/// </summary>
public sealed class FirstContactAllocationTests
{
    sealed class Chaser : Behaviour
    {
        public int enters, stays, exits;
        void OnTriggerEnter(Collider c) => enters++;
        void OnTriggerStay(Collider c) => stays++;
        void OnTriggerExit(Collider c) => exits++;
    }

    sealed class Pickup : Behaviour
    {
        public int touched;
        void OnTriggerEnter(Collider c) => touched++;
    }

    // a type with no contact receivers at all, on the pick-ups too
    sealed class Spinner : Behaviour
    {
        public float angle;
        void Update() => angle += 1;
    }

    [Fact]
    public void AFirstMeetingOfNewTypesAndAHundredPairsAtOnceAllocateNothing()
    {
        using var f = new PhysicsFixture();
        f.Floor(0f, 200f);
        var pickups = new List<Pickup>();
        for (int i = 0; i < 100; i++)
        {
            var coin = f.Box("Coin" + i, new Vector3((i % 10) - 4.5f, 0.5f, 20f + (i / 10) * 0.5f), new Vector3(0.4f, 0.4f, 0.4f), trigger: true);
            pickups.Add(coin.AddComponent<Pickup>());
            coin.AddComponent<Spinner>();
        }
        var dog = f.Box("Dog", new Vector3(0, 0.5f, 0), new Vector3(12f, 1f, 1f));
        var body = dog.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var chaser = dog.AddComponent<Chaser>();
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
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, chaser.enters);
        Assert.Equal(100, chaser.exits);
        Assert.True(chaser.stays > 100);
        Assert.All(pickups, p => Assert.Equal(1, p.touched));
    }
}
