/*
 * Steps a physics world and checks which objects hear about a contact, how often and with what
 * data. Each test builds its own PhysicsFixture, puts objects in it, attaches a ContactLog,
 * advances with FixedSteps and counts logged strings made of the message kind and the other
 * object's name. The first class covers the different pairings of static, kinematic, dynamic and
 * controller objects; the second changes objects already in the world. A log must be attached
 * before the steps whose messages it should count.
 */
namespace CityCat.Engine.Tests.PhysicsWorld;

public class ContactTests
{
    [Fact]
    public void Controller_walking_through_a_trigger_gets_enter_and_exit_exactly_once()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var coin = f.Box("Coin", new Vector3(0, 1, 3), Vector3.One, trigger: true, tag: "Items");
        var coinLog = coin.AddComponent<ContactLog>();
        var (cat, cc, log) = f.Cat(new Vector3(0, 1.1f, 0));
        // Sixty moves of 0.1 carry the cat to about z 6, right through the coin's span of 2.5 to
        // 3.5. A step after each move means a repeated enter would show in the count.
        for (int i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0, -0.01f, 0.1f));
            f.FixedSteps(1);
        }
        Assert.Equal(1, log.Count("TriggerEnter:Coin"));
        Assert.Equal(1, log.Count("TriggerExit:Coin"));
        Assert.True(log.Count("TriggerStay:Coin") > 3);
        Assert.Equal(1, coinLog.Count("TriggerEnter:Cat"));
        Assert.Equal(1, coinLog.Count("TriggerExit:Cat"));
        int enter = log.Events.IndexOf("TriggerEnter:Coin"), exit = log.Events.IndexOf("TriggerExit:Coin");
        Assert.True(enter < exit);
        // The cat walks on the floor all the way, yet a controller's contact with that static
        // solid must not arrive as a Collision message.
        Assert.DoesNotContain(log.Events, e => e.StartsWith("Collision", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_static_colliders_never_report()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("A", Vector3.Zero, Vector3.One, trigger: true);
        // A spans -0.5 to 0.5 and B 0 to 1 along x, so they overlap from the start: the silence
        // comes from neither having a Rigidbody, not from distance.
        var b = f.Box("B", new Vector3(0.5f, 0, 0), Vector3.One);
        var la = a.AddComponent<ContactLog>();
        var lb = b.AddComponent<ContactLog>();
        f.FixedSteps(5);
        b.transform.position = new Vector3(0.2f, 0, 0);   // moved by code, still static
        f.FixedSteps(5);
        Assert.Empty(la.Events);
        Assert.Empty(lb.Events);
    }

    [Fact]
    public void Falling_body_gets_collision_enter_with_point_and_normal()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = f.Ball("Ball", new Vector3(0, 2, 0));
        var log = ball.AddComponent<ContactLog>();
        f.FixedSteps(60);
        // A bounce would log an exit and a second enter, so these counts also show that the ball
        // stayed down.
        Assert.Equal(1, log.Count("CollisionEnter:Floor"));
        Assert.Equal(1, floorLog.Count("CollisionEnter:Ball"));
        Assert.Equal(0, log.Count("CollisionExit:Floor"));
        var c = log.Collisions[0];
        Assert.Same(floor.GetComponent<BoxCollider>(), c.collider);
        Assert.Equal(0f, c.contacts[0].point.Y, 1);
        Assert.Equal(0f, c.contacts[0].point.X, 1);
        Assert.Equal(1f, c.contacts[0].normal.Y, 2);           // from the floor towards the ball
        Assert.True(c.relativeVelocity.Y > 3f);                 // the floor comes up at the ball
        var other = floorLog.Collisions[0];
        Assert.Equal(-1f, other.contacts[0].normal.Y, 2);
        Assert.Same(ball.GetComponent<Rigidbody>(), other.rigidbody);
        Assert.True(ball.transform.position.Y is > 0.45f and < 0.55f);
    }

    [Fact]
    public void Disabling_a_collider_stops_its_contacts_at_once()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The zone spans y -0.5 to 2.5, so the ball resting at 0.5 is inside throughout; the later
        // exit and enter can only come from switching the collider.
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true);
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<ContactLog>();
        f.FixedSteps(5);
        Assert.Equal(1, log.Count("TriggerEnter:Zone"));
        zone.GetComponent<BoxCollider>().enabled = false;
        log.Events.Clear();
        f.FixedSteps(5);
        Assert.Equal(1, log.Count("TriggerExit:Zone"));
        Assert.Equal(0, log.Count("TriggerStay:Zone"));
        zone.GetComponent<BoxCollider>().enabled = true;
        f.FixedSteps(2);
        Assert.Equal(1, log.Count("TriggerEnter:Zone"));
    }

    [Fact]
    public void Kinematic_body_moved_by_transform_reports_static_triggers_and_solids()
    {
        using var f = new PhysicsFixture();
        f.Box("Gate", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        f.Box("Post", new Vector3(0, 0, 6), Vector3.One);
        var dog = new GameObject("Dog");
        dog.AddComponent<BoxCollider>();
        dog.AddComponent<Rigidbody>().isKinematic = true;
        var log = dog.AddComponent<ContactLog>();
        // The dog goes from z 0 to 9.75 in jumps of 0.25, shorter than the one-unit boxes, so it
        // cannot skip one between steps. Being kinematic, it passes through the solid post, which
        // is why an exit is expected there too.
        for (int i = 0; i < 40; i++)
        {
            dog.transform.position = new Vector3(0, 0, i * 0.25f);
            f.FixedSteps(1);
        }
        Assert.Equal(1, log.Count("TriggerEnter:Gate"));
        Assert.Equal(1, log.Count("TriggerExit:Gate"));
        Assert.Equal(1, log.Count("CollisionEnter:Post"));
        Assert.Equal(1, log.Count("CollisionExit:Post"));
    }

    [Fact]
    public void Dynamic_car_hitting_a_controller_gets_collision_with_the_player()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (cat, cc, catLog) = f.Cat(new Vector3(0, 1.0f, 0));
        cc.Move(Vector3.Zero);
        var car = f.Box("Car", new Vector3(-4, 0.6f, 0), new Vector3(2, 1, 1), tag: "Car");
        var rb = car.AddComponent<Rigidbody>();
        // The car's underside is at 0.1 (0.6 minus half its height); without gravity it stays off
        // the floor, so the first collision logged is the cat.
        rb.useGravity = false;
        var log = car.AddComponent<ContactLog>();
        rb.velocity = new Vector3(6, 0, 0);
        f.FixedSteps(50);
        Assert.Equal(1, log.Count("CollisionEnter:Cat"));
        Assert.Equal("Player", log.Collisions[0].gameObject.tag);
        var n = log.Collisions[0].contacts[0].normal;
        // (-n.x, 0, -n.z) pushes the other object (the cat) away from the car.
        Assert.True(-n.X > 0.5f);
        // Half the car's length (1) plus the cat's radius (0.5) puts the car's centre near -1.5 on
        // contact; -1.4 leaves slack.
        Assert.True(car.transform.position.X < -1.4f);          // the cat stood in its way
        Assert.Equal(1, catLog.Count("CollisionEnter:Car"));
    }

    [Fact]
    public void Ignored_layer_pair_neither_pushes_nor_reports()
    {
        using var f = new PhysicsFixture();
        // The ignored pair is set on Physics, not on the fixture, so the finally block takes it
        // back even when an assert throws.
        Physics.IgnoreLayerCollision(9, 10);
        try
        {
            var floor = f.Floor();
            floor.layer = 10;
            var ball = f.Ball("Ball", new Vector3(0, 1, 0));
            ball.layer = 9;
            var log = ball.AddComponent<ContactLog>();
            f.FixedSteps(30);
            // A floor that held would keep the centre at 0.5; below -0.5 the whole ball is under
            // the floor's top at 0.
            Assert.True(ball.transform.position.Y < -0.5f);
            Assert.Empty(log.Events);
            Assert.True(Physics.GetIgnoreLayerCollision(10, 9));
        }
        finally { Physics.IgnoreLayerCollision(9, 10, false); }
    }

    [Fact]
    public void Child_collider_reports_to_its_own_object_and_to_the_body_object()
    {
        using var f = new PhysicsFixture();
        f.Box("Zone", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        var root = new GameObject("Root");
        root.AddComponent<Rigidbody>().isKinematic = true;
        var rootLog = root.AddComponent<ContactLog>();
        var side = f.Box("Side", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        side.transform.SetParent(root.transform);
        var sideLog = side.AddComponent<ContactLog>();
        // Side reaches 0.25 ahead of the root, so it overlaps the zone (z 1.5 to 2.5) from the
        // step at 1.4 and is clear again at 2.8.
        for (int i = 0; i < 20; i++) { root.transform.position = new Vector3(0, 0, i * 0.2f); f.FixedSteps(1); }
        Assert.Equal(1, sideLog.Count("TriggerEnter:Zone"));
        Assert.Equal(1, rootLog.Count("TriggerEnter:Zone"));
        Assert.Same(root.GetComponent<Rigidbody>(), side.GetComponent<BoxCollider>().attachedRigidbody);
    }
}

public class RuntimeSwitchTests
{
    [Fact]
    public void Turning_a_solid_into_a_trigger_at_run_time_lets_bodies_through_and_reports_triggers()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<ContactLog>();
        f.FixedSteps(10);
        Assert.Equal(1, log.Count("CollisionEnter:Floor"));
        Assert.True(ball.transform.position.Y > 0.4f);

        // The two colliders stay the same but their contact changes kind: the collision ends with
        // an exit and the overlap starts afresh as a trigger. Few steps follow, because the ball
        // now sinks and must still overlap the floor to enter it.
        floor.GetComponent<BoxCollider>().isTrigger = true;
        f.FixedSteps(3);
        Assert.Equal(1, log.Count("CollisionExit:Floor"));
        Assert.Equal(1, log.Count("TriggerEnter:Floor"));
        f.FixedSteps(30);
        Assert.True(ball.transform.position.Y < -1f);
        Assert.Equal(1, log.Count("TriggerExit:Floor"));
    }

    [Fact]
    public void Deactivated_body_leaves_the_world_and_comes_back_with_its_velocity()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(1, 0, 0);
        f.FixedSteps(5);
        ball.SetActive(false);
        var x = ball.transform.position.X;
        // Asked with no step in between: the collider has to be gone from queries once SetActive
        // returns.
        Assert.False(Physics.CheckSphere(ball.transform.position, 0.1f));
        f.FixedSteps(5);
        Assert.Equal(x, ball.transform.position.X);
        ball.SetActive(true);
        // Read before the next step, so this is the velocity kept through the inactive time.
        Assert.Equal(1f, rb.velocity.X, 3);
        f.FixedSteps(5);
        Assert.True(ball.transform.position.X > x + 0.05f);
    }

    [Fact]
    public void Destroying_the_body_leaves_an_active_collider_static()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        f.FixedSteps(2);
        Object.Destroy(ball.GetComponent<Rigidbody>());
        f.FixedSteps(1);
        // Read one step after the destroy, so it is the height without a body; ten more steps of
        // gravity would change it if one were left.
        float y = ball.transform.position.Y;
        f.FixedSteps(10);
        Assert.Equal(y, ball.transform.position.Y);
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), Vec3.Down, out var h));
        Assert.Same(ball.GetComponent<SphereCollider>(), h.collider);
        Assert.False(h.collider.attachedRigidbody);
    }

    [Fact]
    public void Bounds_follow_size_scale_and_floating_origin()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(1, 2, 3), new Vector3(2, 2, 2));
        box.transform.localScale = new Vector3(2, 1, 1);
        var b = box.GetComponent<BoxCollider>().bounds;
        Assert.Equal(new Vector3(4, 2, 2), b.size);
        Assert.Equal(new Vector3(1, 2, 3), b.center);
        Physics.ShiftOrigin(new Vector3(0, 0, 100));
        // The shift does not replace moving the transform: both use the same 100, and the centre
        // must end at 3 + 100 = 103, counted once.
        box.transform.position += new Vector3(0, 0, 100);
        Assert.Equal(new Vector3(1, 2, 103), box.GetComponent<BoxCollider>().bounds.center);
    }
}
