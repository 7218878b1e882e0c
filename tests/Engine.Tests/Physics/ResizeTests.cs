namespace CityCat.Engine.Tests.PhysicsWorld;

/// <summary>
/// A controller or capsule given new sizes at run time (the run cat's slide) is, for everything else in the
/// world, exactly as big as its new sizes say: casts, triggers, falling bodies and its own ground contact.
/// </summary>
public class ResizeTests
{
    /// <summary>(height, radius, centre y): the normal cat, the sliding cat, a taller one, a sphere.</summary>
    public static TheoryData<float, float, float> Sizes => new()
    {
        { 2f, 0.5f, 0f },
        { 0.2f, 0.35f, -0.65f },
        { 3f, 0.4f, 0.5f },
        { 0.6f, 0.5f, 0.2f },
    };

    private static float Top(float y, float height, float radius, float cy) => y + cy + MathF.Max(height / 2f, radius);
    private static float Bottom(float y, float height, float radius, float cy) => y + cy - MathF.Max(height / 2f, radius);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_resized_controller_grounds_casts_and_collides_at_its_new_size(float height, float radius, float cy)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (cat, cc, log) = f.Cat(new Vector3(0, 1.09f, 0));
        cc.Move(new Vector3(0, -0.05f, 0));
        // through the slide's sizes and back before the sizes under test, as a run does
        cc.height = 0.2f; cc.radius = 0.35f; cc.center = new Vector3(0, -0.65f, 0);
        cc.Move(new Vector3(0, -0.05f, 0));
        cc.height = height; cc.radius = radius; cc.center = new Vector3(0, cy, 0);
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0, -0.1f, 0));

        // grounded, the new bottom a skin width above the floor
        float y = cat.transform.position.Y;
        Assert.True(cc.isGrounded);
        Assert.InRange(Bottom(y, height, radius, cy), 0f, 0.1f);

        // casts find the new outline: from the side at its middle, and not above its top
        float middle = y + cy, top = Top(y, height, radius, cy);
        Assert.True(Physics.Raycast(new Vector3(5, middle, 0), -Vector3.UnitX, out var side, 10f));
        Assert.Same(cc, side.collider);
        Assert.Equal(5f - radius, side.distance, 2);
        Assert.False(Physics.Raycast(new Vector3(5, top + 0.05f, 0), -Vector3.UnitX, out _, 10f));
        Assert.True(Physics.Raycast(new Vector3(0, top + 2f, 0), -Vector3.UnitY, out var down, 10f));
        Assert.Same(cc, down.collider);
        Assert.Equal(2f, down.distance, 2);
        Assert.True(Physics.SphereCast(new Vector3(0, top + 2f, 0), 0.2f, -Vector3.UnitY, out var swept, 10f));
        Assert.Equal(1.8f, swept.distance, 2);
        var b = cc.bounds;
        Assert.Equal(2f * radius, b.size.X, 2);
        Assert.Equal(top, b.max.Y, 2);

        // a trigger just above the top is not entered, one reaching just below it is
        f.Box("Above", new Vector3(3, top + 0.55f, 0), Vector3.One, trigger: true);
        f.Box("Reaching", new Vector3(-3, top + 0.45f, 0), Vector3.One, trigger: true);
        cat.transform.position = new Vector3(3, y, 0);
        f.FixedSteps(3);
        cat.transform.position = new Vector3(-3, y, 0);
        f.FixedSteps(3);
        Assert.DoesNotContain("TriggerEnter:Above", log.Events);
        Assert.Contains("TriggerEnter:Reaching", log.Events);

        // a ball dropped onto it lands on the new top
        cat.transform.position = new Vector3(0, y, 0);
        f.FixedSteps(1);
        f.Ball("Ball", new Vector3(0, top + 1f, 0), 0.25f);
        f.FixedSteps(40);
        var landed = log.Collisions.First(c => c.gameObject.name == "Ball");
        Assert.InRange(landed.contacts[0].point.Y, top - 0.06f, top + 0.06f);
    }

    [Fact]
    public void Resizing_keeps_the_controller_in_the_world_with_its_body()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (_, cc, _) = f.Cat(new Vector3(0, 1.09f, 0));
        cc.Move(new Vector3(0, -0.05f, 0));
        var body = cc.ownBody;
        Assert.NotNull(body);
        for (int i = 0; i < 3; i++)
        {
            cc.height = 0.2f; cc.radius = 0.35f; cc.center = new Vector3(0, -0.65f, 0);
            cc.Move(new Vector3(0, -0.05f, 0));
            cc.height = 2f; cc.radius = 0.5f; cc.center = Vector3.Zero;
            cc.Move(new Vector3(0, -0.05f, 0));
        }
        Assert.Same(body, cc.ownBody);
    }

    /// <summary>A capsule collider, static or a shape of a moving body, along each axis.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    [InlineData(true, 0)]
    public void A_resized_capsule_collider_is_cast_at_its_new_size(bool onBody, int direction)
    {
        using var f = new PhysicsFixture();
        // a field of props around it, so the broad phase has to find the capsule among them
        for (int i = 0; i < 60; i++) f.Box("Prop" + i, new Vector3(i % 8 * 3 - 12, 0, i / 8 * 3 - 12), Vector3.One * 0.5f);
        var go = new GameObject("Capsule");
        go.transform.position = new Vector3(0, 10, 0);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.direction = direction;
        Rigidbody? rb = null;
        if (onBody)
        {
            rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.SetDensity(1f);
        }
        f.FixedSteps(1);
        float before = rb != null ? rb.mass : 0;

        capsule.height = 4f; capsule.radius = 0.25f; capsule.center = new Vector3(0, 0, 1f);
        var axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var across = direction == 0 ? Vector3.UnitY : Vector3.UnitX;
        var centre = new Vector3(0, 10, 1);
        // along its axis: 2 from the centre to either end
        Assert.True(Physics.Raycast(centre + axis * 5f, -axis, out var end, 10f));
        Assert.Equal(3f, end.distance, 2);
        // across: the new radius, and nothing just beside it
        Assert.True(Physics.Raycast(centre + across * 5f, -across, out var side, 10f));
        Assert.Equal(4.75f, side.distance, 2);
        Assert.False(Physics.Raycast(centre + axis * 1.5f + across * 0.3f + Vector3.Cross(axis, across) * 5f,
            -Vector3.Cross(axis, across), out _, 10f));
        if (rb != null)
        {
            // the body's mass follows the new volume (a capsule of radius 0.25, 3.5 long between its ends)
            float volume = MathF.PI * 0.25f * 0.25f * 3.5f + 4f / 3f * MathF.PI * 0.25f * 0.25f * 0.25f;
            Assert.NotEqual(before, rb.mass, 3);
            Assert.Equal(volume, rb.mass, 2);
        }
    }
}
