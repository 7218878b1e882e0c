/*
 * Checks the character controller through Move alone: no test here runs a physics step, so
 * position, grounded state, collision flags and hit messages must all be up to date when Move
 * returns. The numbers rest on a capsule of height 2, radius 0.5 and skin 0.08, whose centre
 * stands at about 1.08 on a floor at 0. Most tests start at 1.09, just above that, and add a small
 * downward part to each move to stay on the ground.
 */
namespace CityCat.Engine.Tests.PhysicsWorld;

public class ControllerTests
{
    [Fact]
    public void Standing_on_a_floor_reads_grounded_every_step_and_hits_the_ground()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (cat, cc, log) = f.Cat(new Vector3(0, 1.5f, 0));
        // Fall onto the floor.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0, -0.1f, 0));
        Assert.True(cc.isGrounded);
        float y = cat.transform.position.Y;
        Assert.InRange(y, 1.0f, 1.1f);            // capsule bottom a skin width above the floor
        // The cat rests a skin width above the floor, so moves of zero or less than the skin must
        // still find the ground; otherwise grounded would flicker while walking.
        foreach (var vy in new[] { 0f, -0.001f, -0.02f, 0f, 0f })
        {
            var flags = cc.Move(new Vector3(0, vy, 0.05f));
            Assert.True(cc.isGrounded);
            Assert.True((flags & CollisionFlags.Below) != 0);
        }
        Assert.Equal(y, cat.transform.position.Y, 2);
        Assert.Contains("Hit:Floor", log.Events);
        Assert.True(log.Hits[^1].normal.Y > 0.99f);
        // A jump leaves the ground.
        cc.Move(new Vector3(0, 0.3f, 0));
        Assert.False(cc.isGrounded);
    }

    [Theory]
    [InlineData(0.25f, true)]    // within stepOffset 0.3
    [InlineData(0.6f, false)]    // a wall
    public void Climbs_steps_within_step_offset_only(float stepHeight, bool climbs)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Step", new Vector3(0, stepHeight / 2f, 3.5f), new Vector3(4, stepHeight, 4));
        var (cat, cc, log) = f.Cat(new Vector3(0, 1.09f, 0));
        // Forty moves of 0.1 would reach z 4 unhindered. The step's face is at 1.5 (3.5 minus half
        // its depth), so a blocked cat stops near 1.5 - 0.5 - 0.08 = 0.92.
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0, -0.05f, 0.1f));
        var p = cat.transform.position;
        if (climbs)
        {
            Assert.True(p.Z > 2.5f);
            Assert.InRange(p.Y, 1.0f + stepHeight, 1.1f + stepHeight);
            Assert.True(cc.isGrounded);
        }
        else
        {
            Assert.InRange(p.Z, 0.9f, 1.0f);        // radius 0.5 + skin short of the face at 1.5
            Assert.Contains("Hit:Step", log.Events);
            Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        }
    }

    [Fact]
    public void Wall_stops_the_controller_and_it_slides_along()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var (cat, cc, _) = f.Cat(new Vector3(0, 1.09f, 0));
        // Both axes ask for 3 in total; the wall may take only the z part, stopping it near 1.92.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0.1f, -0.01f, 0.1f));
        var p = cat.transform.position;
        Assert.InRange(p.Z, 1.9f, 2.0f);            // wall face at 2.5, radius 0.5, skin 0.08
        Assert.True(p.X > 2.5f);                    // slid along the wall
    }

    [Fact]
    public void Capsule_shrinks_to_pass_under_a_bar_and_regrows()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Bar", new Vector3(0, 1.5f, 3), new Vector3(4, 1, 0.5f));     // bottom at 1.0
        var (cat, cc, log) = f.Cat(new Vector3(0, 1.09f, 0));
        cc.center = new Vector3(0, 0, 0);
        cc.Move(new Vector3(0, -0.05f, 0));
        // Sliding pose: a small sphere low down.
        cc.height = 0.2f; cc.radius = 0.35f; cc.center = new Vector3(0, -0.65f, 0);
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0, -0.05f, 0.1f));
        Assert.True(cat.transform.position.Z > 3.5f);
        Assert.True(cc.isGrounded);
        Assert.DoesNotContain("Hit:Bar", log.Events);
        // Back to the normal capsule: the full height again.
        cc.height = 2f; cc.radius = 0.5f; cc.center = Vector3.Zero;
        cc.Move(new Vector3(0, -0.05f, 0));
        // The restored capsule tops out near 2.08, so a ray at 1.9 hits it only at full height. It
        // comes from beyond the cat, which stands between it and the bar.
        Assert.True(Physics.Raycast(new Vector3(0, 1.9f, cat.transform.position.Z + 3f), -Vector3.UnitZ, out var h, 10f));
        Assert.Equal("Cat", h.collider.gameObject.name);
        // Walking back under the bar is blocked now.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0, -0.05f, -0.1f));
        Assert.True(cat.transform.position.Z > 3.25f);
    }

    [Fact]
    public void Position_written_to_the_transform_is_honoured_by_the_next_move()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        var (cat, cc, _) = f.Cat(new Vector3(0, 1.09f, 0));
        cc.Move(new Vector3(0, -0.01f, 0));
        cat.transform.position = new Vector3(0, 1.09f, -2f);        // set back 2
        cc.Move(new Vector3(0, -0.01f, 0.1f));
        Assert.Equal(-1.9f, cat.transform.position.Z, 3);
        // The wall spans x 1.5 to 2.5, between the old place and this one: a move swept from the
        // old position would run into it.
        cat.transform.position = new Vector3(4, 1.09f, 0);          // beyond the wall
        cc.Move(new Vector3(-0.5f, -0.01f, 0));
        Assert.Equal(3.5f, cat.transform.position.X, 3);            // free side, no wall in the way yet
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Triggers_do_not_block_the_controller()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Ring", new Vector3(0, 1, 2), new Vector3(4, 4, 1), trigger: true);
        var (cat, cc, log) = f.Cat(new Vector3(0, 1.09f, 0));
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0, -0.01f, 0.1f));
        // The ring covers the whole path, and 40 moves of 0.1 make 4, so not even one move may be
        // lost to it.
        Assert.True(cat.transform.position.Z > 3.9f);
        Assert.DoesNotContain("Hit:Ring", log.Events);
    }

    sealed class HitReader : Behaviour
    {
        public readonly List<(string name, Vector3 normal)> Seen = new();
        /// <summary>
        /// Called by the engine during Move; the name and normal are taken out at once, so each
        /// entry keeps its own contact.
        /// </summary>
        void OnControllerColliderHit(ControllerColliderHit h) => Seen.Add((h.collider.gameObject.name, h.normal));
    }

    [Fact]
    public void Each_move_reports_the_colliders_it_met_with_their_own_contacts()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var (cat, cc, _) = f.Cat(new Vector3(0, 1.09f, 1.5f));   // half a unit short of the wall
        var reader = cat.AddComponent<HitReader>();
        // into the wall, back off, sideways along the floor, into the wall again
        var moves = new[] { new Vector3(0, -0.01f, 1f), new Vector3(0, -0.01f, -0.5f), new Vector3(0.5f, -0.01f, 0), new Vector3(0, -0.01f, 1f) };
        var expected = new[] { "Floor,Wall", "Floor", "Floor", "Floor,Wall" };
        for (int m = 0; m < moves.Length; m++)
        {
            reader.Seen.Clear();
            cc.Move(moves[m]);
            // Names are sorted because the order of reports does not matter, but not made unique:
            // a collider reported twice in one move fails here.
            Assert.Equal(expected[m], string.Join(",", reader.Seen.Select(s => s.name).Order()));
            foreach (var (name, normal) in reader.Seen)
                Assert.True(name == "Wall" ? normal.Z < -0.99f : normal.Y > 0.99f, name + " " + normal);
        }
    }
}
