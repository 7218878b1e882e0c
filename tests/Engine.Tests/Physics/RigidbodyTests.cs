/*
 * Checks rigid bodies through the scene-object API: velocities and poses after forces, fixed
 * steps, copying and direct transform writes. Each test opens its own PhysicsFixture, builds its
 * objects, advances time with FixedSteps and disposes the fixture at the end. Fifty fixed steps
 * make one second, so the expected numbers follow from a step of 0.02 s. Several tests read a
 * velocity straight after changing it, with no step between, so they also require the change to
 * show at once.
 */
namespace CityCat.Engine.Tests.PhysicsWorld;

public class RigidbodyTests
{
    [Fact]
    public void Gravity_is_the_default_and_transforms_follow_bodies()
    {
        using var f = new PhysicsFixture();
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.gravity);
        var ball = f.Ball("Ball", new Vector3(0, 10, 0));
        f.FixedSteps(50);                                   // one second
        var v = ball.GetComponent<Rigidbody>().velocity;
        // One second of free fall gives -9.81 m/s and a drop of about 4.9, so y ends near 5.1. The
        // ranges leave room for the error of stepwise integration.
        Assert.InRange(v.Y, -10f, -9.5f);
        Assert.InRange(ball.transform.position.Y, 4.8f, 5.4f);
    }

    /// <summary>
    /// With a push of 4 on a mass of 2, Impulse gives 4 / 2 = 2 and Force gives 4 × 0.02 / 2 =
    /// 0.04. VelocityChange (4) and Acceleration (4 × 0.02 = 0.08) must not depend on the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 2f)]            // J / m
    [InlineData(ForceMode.VelocityChange, 2f, 4f)]
    [InlineData(ForceMode.Force, 2f, 0.04f)]           // F dt / m
    [InlineData(ForceMode.Acceleration, 2f, 0.08f)]    // a dt
    public void Force_modes_change_velocity_as_documented(ForceMode mode, float mass, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        var go = f.Ball("Ball", Vector3.Zero);
        var rb = go.GetComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 0; rb.mass = mass;
        rb.AddForce(new Vector3(4, 0, 0), mode);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_density_sets_mass_from_volume()
    {
        using var f = new PhysicsFixture();
        var go = f.Box("Piece", Vector3.Zero, new Vector3(2, 0.5f, 1));
        var rb = go.AddComponent<Rigidbody>();
        rb.SetDensity(1f);
        Assert.Equal(1f, rb.mass, 3);                          // 2 × 0.5 × 1
        rb.SetDensity(3f);
        Assert.Equal(3f, rb.mass, 3);
        // A dynamic body of mass 3 would leave the next impulse at 100 / 3 m/s; a kinematic one
        // must stay at rest.
        rb.isKinematic = true;
        rb.AddForce(Vector3.UnitX * 100, ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void Explosion_pushes_bodies_away_with_linear_falloff()
    {
        using var f = new PhysicsFixture();
        var near = f.Ball("Near", new Vector3(2, 0, 0));
        var far = f.Ball("Far", new Vector3(0, 0, -6));
        var outside = f.Ball("Outside", new Vector3(0, 0, 12));
        var bodies = new[] { near, far, outside }.Select(g => g.GetComponent<Rigidbody>()).ToArray();
        // Gravity is off so that the explosion is the only source of velocity and the exact
        // comparisons below hold.
        foreach (var b in bodies) b.useGravity = false;
        // The query picks the bodies to push, so the ball at distance 12 is never handed an
        // explosion and keeps zero velocity.
        foreach (var c in Physics.OverlapSphere(Vector3.Zero, 10f))
            if (c.attachedRigidbody) c.attachedRigidbody.AddExplosionForce(5f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        var m = bodies[0].mass;
        // Strength falls linearly from the centre to the radius: at distance 2 of 10 the impulse
        // is 5 × 0.8 = 4, at distance 6 it is 5 × 0.4 = 2, each divided by the mass and pointing
        // away from the centre.
        Assert.Equal(5f * (1 - 0.2f) / m, bodies[0].velocity.X, 3);
        Assert.Equal(-5f * (1 - 0.6f) / m, bodies[1].velocity.Z, 3);
        Assert.Equal(Vector3.Zero, bodies[2].velocity);
        f.FixedSteps(5);
        Assert.True(near.transform.position.X > 2f);
        Assert.True(far.transform.position.Z < -6f);
    }

    [Fact]
    public void Constraints_freeze_axes()
    {
        using var f = new PhysicsFixture();
        var go = f.Ball("Ball", new Vector3(0, 5, 0));
        var rb = go.GetComponent<Rigidbody>();
        // Gravity stays on, so the frozen Y axis has to hold against both the fall and the upward
        // part of the push.
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.AddForce(new Vector3(1, 1, 0), ForceMode.VelocityChange);
        f.FixedSteps(20);
        Assert.Equal(5f, go.transform.position.Y, 3);
        // Twenty steps are 0.4 s, so a speed of 1 covers about 0.4 along the free X axis; the
        // bound of 0.3 leaves a margin.
        Assert.True(go.transform.position.X > 0.3f);
    }

    [Fact]
    public void Angular_velocity_is_capped()
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball("Ball", Vector3.Zero).GetComponent<Rigidbody>();
        rb.useGravity = false;
        rb.angularVelocity = new Vector3(90, 0, 0);        // degrees given where radians are read
        Assert.Equal(rb.maxAngularVelocity, rb.angularVelocity.Length(), 3);
    }

    [Fact]
    public void Kinematic_move_position_reaches_the_target_in_one_step()
    {
        using var f = new PhysicsFixture();
        var go = f.Box("Lift", Vector3.Zero, Vector3.One);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // This step runs the body once at its starting place, so the move below is made on a body
        // already in the simulation.
        f.FixedSteps(1);
        rb.MovePosition(new Vector3(0, 0, 1));
        f.FixedSteps(1);
        Assert.Equal(new Vector3(0, 0, 1), go.transform.position);
    }
}

public class CopyTests
{
    [Fact]
    public void Instantiated_template_keeps_collider_body_and_controller_settings()
    {
        using var f = new PhysicsFixture();
        var template = new GameObject("Coin");
        // The template is inactive before any component is added, so the settings must be copied
        // from components that have not yet been active.
        template.SetActive(false);
        var bc = template.AddComponent<BoxCollider>();
        bc.size = new Vector3(2, 3, 4); bc.center = new Vector3(0, 1, 0); bc.isTrigger = true;
        var rb = template.AddComponent<Rigidbody>();
        rb.isKinematic = true; rb.mass = 3f; rb.useGravity = false; rb.constraints = RigidbodyConstraints.FreezeRotation;
        var cc = template.AddComponent<CharacterController>();
        cc.height = 1.5f; cc.radius = 0.3f; cc.slopeLimit = 30f; cc.stepOffset = 0.1f; cc.center = new Vector3(0, 0, 0.56f);
        cc.enabled = false;

        var copy = Object.Instantiate(template, new Vector3(0, 0, 10), Quaternion.Identity);
        copy.SetActive(true);
        var b2 = copy.GetComponent<BoxCollider>();
        Assert.Equal((new Vector3(2, 3, 4), new Vector3(0, 1, 0), true), (b2.size, b2.center, b2.isTrigger));
        var r2 = copy.GetComponent<Rigidbody>();
        Assert.Equal((true, 3f, false, RigidbodyConstraints.FreezeRotation), (r2.isKinematic, r2.mass, r2.useGravity, r2.constraints));
        var c2 = copy.GetComponent<CharacterController>();
        Assert.Equal((1.5f, 0.3f, 30f, 0.1f, false), (c2.height, c2.radius, c2.slopeLimit, c2.stepOffset, c2.enabled));
        // The copy stands at z = 10 with a box 4 deep, so its near face is at z = 8. The ray also
        // starts inside the inactive template's box, which must not be hit, while the copy's
        // trigger box must be.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h));
        Assert.Same(b2, h.collider);
        Assert.Equal(8f, h.distance, 3);
        // The far face is at z = 12, 8 units from this origin, so a ray limited to 5 falls short.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 20), -Vector3.UnitZ, out h, 5f));
    }
}

public class TeleportTests
{
    [Fact]
    public void Code_that_moves_a_simulated_body_after_a_step_teleports_it()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0, 10, 0));
        f.FixedSteps(3);
        ball.transform.position = new Vector3(5, 10, 0);
        f.FixedSteps(1);
        Assert.Equal(5f, ball.transform.position.X, 3);
        // Two writes between steps: the body must go to the last one.
        ball.transform.position = new Vector3(-5, 10, 0);
        ball.transform.position = new Vector3(-6, 10, 0);
        f.FixedSteps(1);
        Assert.Equal(-6f, ball.transform.position.X, 3);
        // Five steps of gravity give about -0.98. Had either teleport cleared the velocity, at
        // most two steps' worth, about -0.39, would be left and this would fail.
        Assert.True(ball.GetComponent<Rigidbody>().velocity.Y < -0.5f);     // velocity kept through the teleports
    }
}
