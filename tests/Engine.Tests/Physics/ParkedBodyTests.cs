namespace CityCat.Engine.Tests.PhysicsWorld;

/// <summary>
/// A Rigidbody switched off keeps its body, parked, and takes it back when switched on (as a pooled car is, at every
/// block): while off it is seen by no query and no contact; back on, it stands where its transform was put meanwhile,
/// meets what lies there, keeps the velocity it had and the mass its colliders give; switching it off and on again
/// and again allocates nothing and logs nothing; and destroying it while it is off takes its body out of the world.
/// </summary>
public sealed class ParkedBodyTests
{
    /// <summary>A car: a kinematic (or dynamic) root with a box, and a child with a sphere, both under the body.</summary>
    private static (GameObject car, Rigidbody rb, ContactLog log) Car(PhysicsFixture f, bool kinematic, Vector3 at)
    {
        var car = f.Box("Car", at, new Vector3(1, 1, 2));
        var rb = car.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = false;
        var roof = new GameObject("Roof");
        roof.transform.SetParent(car.transform, false);
        roof.transform.localPosition = new Vector3(0, 1f, 0);
        roof.AddComponent<SphereCollider>().radius = 0.4f;
        var log = car.AddComponent<ContactLog>();
        return (car, rb, log);
    }

    private static bool HitsCar(Vector3 from) =>
        Physics.Raycast(from, Vector3.UnitZ, out var hit, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
        && hit.collider.gameObject.name is "Car" or "Roof";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_switched_off_is_gone_and_comes_back_where_its_transform_was_put(bool kinematic)
    {
        using var f = new PhysicsFixture();
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.type is LogType.Error or LogType.Exception) errors.Add(e.message); }
        Debug.logMessageReceived += OnLog;
        try
        {
            var gate = f.Box("Gate", new Vector3(0, 0, 20), new Vector3(4, 4, 1), trigger: true);
            var gateLog = gate.AddComponent<ContactLog>();
            var (car, rb, log) = Car(f, kinematic, new Vector3(0, 0, 0));
            if (!kinematic) rb.velocity = new Vector3(0, 0, 0.5f);
            float mass = rb.mass;
            f.FixedSteps(2);
            Assert.True(HitsCar(new Vector3(0, 0, -5)));

            for (int round = 0; round < 3; round++)
            {
                car.SetActive(false);
                Assert.False(HitsCar(new Vector3(0, 0, -5)));
                // moved while off, into the gate
                car.transform.position = new Vector3(0, 0, 20);
                f.FixedSteps(2);
                Assert.False(HitsCar(new Vector3(0, 0, 10)));
                Assert.DoesNotContain(gateLog.Events, e => e.StartsWith("TriggerEnter", StringComparison.Ordinal));

                car.SetActive(true);
                Assert.True(HitsCar(new Vector3(0, 0, 10)), "the car is not at its new place when switched on");
                Assert.False(HitsCar(new Vector3(0, 0, -5)));
                f.FixedSteps(1);
                Assert.Contains("TriggerEnter:Car", gateLog.Events);
                Assert.Contains("TriggerEnter:Gate", log.Events);
                Assert.Equal(20f, car.transform.position.Z, kinematic ? 4 : 1);
                if (!kinematic) Assert.Equal(0.5f, rb.velocity.Z, 3);   // kept across the switch
                Assert.Equal(mass, rb.mass, 4);

                // switched off inside the gate: the gate sees it leave at the next step
                gateLog.Events.Clear();
                car.SetActive(false);
                f.FixedSteps(1);
                Assert.Contains("TriggerExit:Car", gateLog.Events);
                gateLog.Events.Clear();
                log.Events.Clear();
                car.transform.position = Vector3.Zero;
                car.SetActive(true);
                f.FixedSteps(1);
                Assert.True(HitsCar(new Vector3(0, 0, -5)));
                gateLog.Events.Clear();
            }
            Assert.Empty(errors);
        }
        finally { Debug.logMessageReceived -= OnLog; }
    }

    [Fact]
    public void Switching_a_body_off_and_on_allocates_nothing_and_a_parked_body_leaves_the_world_when_destroyed()
    {
        using var f = new PhysicsFixture();
        f.Floor(-2f);
        var sys = PhysicsSystem.Current!;
        int before = sys.world.RigidBodies.Count;
        var (car, rb, _) = Car(f, kinematic: true, new Vector3(0, 0, 0));
        Assert.True(sys.world.RigidBodies.Count > before);
        int withCar = sys.world.RigidBodies.Count;

        long Rounds(int n)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                car.SetActive(false);
                car.transform.position = new Vector3(0, 0, i % 5);
                f.Host.Step(1);
                car.SetActive(true);
                rb.MovePosition(new Vector3(0, 0, i % 5 + 0.5f));
                f.Host.Step(1);
            }
            return GC.GetAllocatedBytesForCurrentThread() - start;
        }
        Rounds(20);
        long bytes = Rounds(50);
        if (bytes != 0) bytes = Rounds(50);   // a method compiled again by the runtime can fall into one window
        Assert.Equal(0, bytes);
        Assert.Equal(withCar, sys.world.RigidBodies.Count);   // the same bodies all along

        car.SetActive(false);
        Object.Destroy(car);
        f.Host.Step(1);
        Assert.Equal(before, sys.world.RigidBodies.Count);
    }
}
