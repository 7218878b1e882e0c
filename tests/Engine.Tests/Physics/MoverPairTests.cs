namespace CityCat.Engine.Tests.PhysicsWorld;

/// <summary>
/// Pairs of kinematic bodies and controllers with static colliders (the movers' own query): bounds first, the
/// narrow phase only where they overlap, and the contact point only where a receiver reads it; and worlds without
/// a dynamic body, whose steps skip the solver.
/// </summary>
public class MoverPairTests
{
    /// <summary>A kinematic sphere of radius 0.5 moved by its transform, with a log of its messages.</summary>
    static (GameObject go, ContactLog log) KinematicBall(Vector3 at)
    {
        var go = new GameObject("Mover");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        go.AddComponent<Rigidbody>().isKinematic = true;
        return (go, go.AddComponent<ContactLog>());
    }

    // a unit box beside the ball's diagonal: at 0.9 only the bounds overlap (the nearest corner is 0.57 from the
    // ball's centre), at 0.8 the corner is 0.42 from it and the shapes touch
    [Theory]
    [InlineData(true, 0.9f, false)]
    [InlineData(true, 0.8f, true)]
    [InlineData(false, 0.9f, false)]
    [InlineData(false, 0.8f, true)]
    public void A_pair_reports_when_the_shapes_touch_not_when_only_their_bounds_overlap(bool trigger, float diagonal, bool touches)
    {
        using var f = new PhysicsFixture();
        f.Box("Corner", new Vector3(diagonal, diagonal, 0), Vector3.One, trigger);
        var (_, log) = KinematicBall(Vector3.Zero);
        f.FixedSteps(3);
        string kind = trigger ? "Trigger" : "Collision";
        Assert.Equal(touches ? 1 : 0, log.Count(kind + "Enter:Corner"));
        Assert.Equal(touches ? 2 : 0, log.Count(kind + "Stay:Corner"));
    }

    /// <summary>Receives only OnCollisionEnter (no stay or exit receiver on its object).</summary>
    sealed class EnterOnly : Behaviour
    {
        public readonly List<Collision> Got = new();
        void OnCollisionEnter(Collision c) => Got.Add(c);
    }

    [Fact]
    public void An_enter_receiver_alone_gets_the_real_contact_point_and_normal()
    {
        using var f = new PhysicsFixture();
        var post = f.Box("Post", new Vector3(0, 0, 6), Vector3.One);
        var got = post.AddComponent<EnterOnly>().Got;
        var dog = new GameObject("Dog");
        dog.AddComponent<BoxCollider>();
        dog.AddComponent<Rigidbody>().isKinematic = true;
        for (int i = 0; i < 30 && got.Count == 0; i++)
        {
            // beside the post's axis: the boxes overlap 0.3 across, so they meet face to face along z
            dog.transform.position = new Vector3(0.7f, 0, i * 0.3f);
            f.FixedSteps(1);
        }
        var c = Assert.Single(got);
        Assert.Equal("Dog", c.gameObject.name);
        var contact = c.contacts[0];
        // on the post's near face (z 5.5) where the two overlap across, the normal from the dog towards the post
        Assert.InRange(contact.point.Z, 5.4f, 5.7f);
        Assert.InRange(contact.point.X, 0.15f, 0.55f);
        Assert.True(contact.normal.Z > 0.95f, "normal " + contact.normal);
        Assert.True(contact.separation <= 0f);
    }

    [Fact]
    public void A_receiver_added_during_a_contact_gets_stay_and_exit_but_no_enter()
    {
        using var f = new PhysicsFixture();
        var post = f.Box("Post", new Vector3(0, 0, 1), Vector3.One);
        var dog = new GameObject("Dog");
        dog.AddComponent<BoxCollider>();
        dog.AddComponent<Rigidbody>().isKinematic = true;
        dog.transform.position = new Vector3(0, 0, 0.3f);
        f.FixedSteps(3);   // touching, and nobody listens

        var log = post.AddComponent<ContactLog>();
        f.FixedSteps(2);
        Assert.Equal(0, log.Count("CollisionEnter:Dog"));
        Assert.Equal(2, log.Count("CollisionStay:Dog"));
        dog.transform.position = new Vector3(0, 0, -3f);
        f.FixedSteps(1);
        Assert.Equal(1, log.Count("CollisionExit:Dog"));
    }

    [Fact]
    public void Without_a_dynamic_body_kinematic_moves_land_on_target_and_a_body_added_later_rests_on_a_moved_floor()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        f.Box("Gate", new Vector3(0, 1, 3), Vector3.One, trigger: true);
        var (lift, log) = KinematicBall(new Vector3(0, 1, 0));
        var rb = lift.GetComponent<Rigidbody>();
        for (int i = 1; i <= 24; i++)
        {
            var target = new Vector3(0, 1, i * 0.25f);
            rb.MovePosition(target);
            f.FixedSteps(1);
            Assert.Equal(target, lift.transform.position);
        }
        Assert.Equal(1, log.Count("TriggerEnter:Gate"));
        Assert.Equal(1, log.Count("TriggerExit:Gate"));

        // the floor moves (code, then a floating-origin shift) while nothing is simulated
        floor.transform.position += new Vector3(0, 2, 0);
        f.FixedSteps(2);
        Physics.ShiftOrigin(new Vector3(0, 0, 50));
        floor.transform.position += new Vector3(0, 0, 50);
        f.FixedSteps(2);

        var ball = f.Ball("Ball", new Vector3(0, 5, 50));
        f.FixedSteps(150);
        Assert.InRange(ball.transform.position.Y, 2.45f, 2.55f);   // floor top at 2, radius 0.5
    }
}
