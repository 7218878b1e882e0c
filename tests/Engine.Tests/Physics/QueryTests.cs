/*
 * Checks the answers of physics queries (rays, sphere casts, overlaps) against scenes small enough
 * to work out by hand. Each test builds colliders through a PhysicsFixture, asks the static
 * Physics class and compares names, distances, normals or texture coordinates. Many of them run no
 * simulation step between changing a transform or collider and querying, so they also require that
 * a query sees such changes at once. Three groups cover boxes and their filters, mesh colliders
 * with texture coordinates, and turned or offset shapes with and without a body.
 */
namespace CityCat.Engine.Tests.PhysicsWorld;

public class QueryTests
{
    // Along +z from (0, 0.5, 0): a trigger at z 3 (layer 0), a solid box at z 5 (layer 8), a solid box at
    // z 8 on layer 2 (ignore-raycast). All boxes are 1 m cubes.
    private static PhysicsFixture Lane()
    {
        // Cubes of 1 m put each front face half a metre before its centre, so a ray from z 0 meets
        // them at 2.5, 4.5 and 7.5.
        var f = new PhysicsFixture();
        f.Box("Trigger", new Vector3(0, 0.5f, 3), Vector3.One, trigger: true);
        f.Box("Wall", new Vector3(0, 0.5f, 5), Vector3.One, layer: 8);
        f.Box("Hidden", new Vector3(0, 0.5f, 8), Vector3.One, layer: 2);
        return f;
    }

    /// <summary>
    /// The rows change one filter at a time. With the trigger ignored the wall at 4.5 is next, so a
    /// reach of 4.4 finds nothing and 4.6 finds it. The default mask leaves out layer 2, so Hidden
    /// needs its own mask 1 &lt;&lt; 2, and no box is on layer 9.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Trigger", 2.5f)]
    [InlineData(float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Wall", 4.5f)]
    [InlineData(float.PositiveInfinity, 1 << 8, QueryTriggerInteraction.Collide, "Wall", 4.5f)]
    [InlineData(float.PositiveInfinity, 1 << 2, QueryTriggerInteraction.UseGlobal, "Hidden", 7.5f)]
    [InlineData(4.4f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, null, 0f)]
    [InlineData(4.6f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Wall", 4.5f)]
    [InlineData(2f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0f)]
    [InlineData(float.PositiveInfinity, 1 << 9, QueryTriggerInteraction.Collide, null, 0f)]
    public void Raycast_respects_distance_mask_and_triggers(float max, int mask, QueryTriggerInteraction qti, string? expected, float distance)
    {
        using var f = Lane();
        bool hit = Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var h, max, mask, qti);
        Assert.Equal(expected != null, hit);
        // On a miss there is no collider to read, so the checks below apply to hits only.
        if (expected == null) return;
        Assert.Equal(expected, h.collider.gameObject.name);
        Assert.Equal(distance, h.distance, 3);
        Assert.Equal(new Vector3(0, 0.5f, distance), h.point);
        Assert.Equal(-Vector3.UnitZ, h.normal);
        Assert.Same(h.collider.transform, h.transform);
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels until it touches, not where the surface
    /// is: the trigger's face at 2.5 less the radius 0.5 gives 2, and the wall's 4.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, "Trigger", 2f)]
    [InlineData(QueryTriggerInteraction.Ignore, "Wall", 4f)]
    public void SphereCast_hits_first_collider_with_distance_to_centre(QueryTriggerInteraction qti, string expected, float distance)
    {
        using var f = Lane();
        Assert.True(Physics.SphereCast(new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitZ, out var h, 100f, Physics.DefaultRaycastLayers, qti));
        Assert.Equal(expected, h.collider.gameObject.name);
        Assert.Equal(distance, h.distance, 2);
        Assert.Equal(-1f, h.normal.Z, 2);
    }

    [Fact]
    public void SphereCast_skips_colliders_that_already_overlap_the_sphere_at_its_origin()
    {
        using var f = new PhysicsFixture();
        // Its near face is at x 0.2 while the sphere reaches x 0.5, and it runs from z -2 to 2, so
        // the sphere scrapes along it as it moves.
        f.Box("SideScrape", new Vector3(0.7f, 0.5f, 0), new Vector3(1, 1, 4));   // overlaps the start sphere
        f.Box("Ahead", new Vector3(0, 0.5f, 3), Vector3.One);
        // Ahead has its face at z 2.5 and is touched after 2 m; reporting the scrape instead would
        // give a hit at the very start.
        Assert.True(Physics.SphereCast(new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitZ, out var h, 10f));
        Assert.Equal("Ahead", h.collider.gameObject.name);
        // Short cast as the cat does it: nothing ahead within reach, and the scrape is not reported.
        Assert.False(Physics.SphereCast(new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitZ, out _, 0.05f));
        // Once the sphere starts clear of the side box it is found like anything else.
        Assert.True(Physics.SphereCast(new Vector3(-1.5f, 0.5f, 0), 0.5f, Vector3.UnitX, out var side, 5f));
        Assert.Equal("SideScrape", side.collider.gameObject.name);
        Assert.Equal(1.2f, side.distance, 2);                  // face at x 0.2, radius 0.5
    }

    [Fact]
    public void Ray_starting_inside_a_collider_hits_what_lies_beyond()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The zone spans y -1 to 3, so the ray starts inside it at y 1. Triggers count under the
        // default setting, so only the rule about starting inside keeps the zone from being the
        // answer; the floor's top at 0 is 1 m below.
        f.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vec3.Down, out var h));
        Assert.Equal("Floor", h.collider.gameObject.name);
        Assert.Equal(1f, h.distance, 3);
    }

    /// <summary>
    /// Radius 1.3 is the telling row: the far box's corner at (1, 1) lies within 1.3 on each axis,
    /// yet it is 1.414 from the centre, so a test of bounds alone would wrongly include it.
    /// </summary>
    [Theory]
    [InlineData(0.9f, new[] { "Near" })]                    // reaches only the near box
    [InlineData(1.6f, new[] { "Near", "Far" })]
    [InlineData(1.3f, new[] { "Near" })]                    // box corner inside the AABB but outside the sphere
    public void OverlapSphere_confirms_candidates_by_shape(float radius, string[] expected)
    {
        using var f = new PhysicsFixture();
        f.Box("Near", new Vector3(1, 0, 0), Vector3.One);       // nearest face at 0.5
        f.Box("Far", new Vector3(1.5f, 1.5f, 0), Vector3.One);  // nearest corner at |(1, 1)| = 1.414
        // Both sides are sorted by name, so the order in which overlaps are returned is not part
        // of what is checked.
        var found = Physics.OverlapSphere(Vector3.Zero, radius).Select(c => c.gameObject.name).OrderBy(n => n).ToArray();
        Assert.Equal(expected.OrderBy(n => n).ToArray(), found);
        Assert.Equal(expected.Length > 0, Physics.CheckSphere(Vector3.Zero, radius));
    }

    [Fact]
    public void Disabled_inactive_or_destroyed_colliders_leave_queries_at_once()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        var col = wall.GetComponent<BoxCollider>();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));

        // No step runs between these changes and the queries, so each switch has to take effect in
        // the query world immediately, and switching back has to restore the collider.
        col.enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 5), 1f));
        col.enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));

        wall.SetActive(false);
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 10f));
        wall.SetActive(true);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 10f));

        // Queried before the next frame: a destroyed object must already be gone from queries, and
        // the step after it must not bring it back.
        Object.Destroy(wall);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        f.Host.Step(1);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Moving_a_parent_moves_its_static_child_collider_for_the_next_query()
    {
        using var f = new PhysicsFixture();
        var block = new GameObject("Block");
        var child = f.Box("Barrier", new Vector3(0, 0, 5), Vector3.One);
        // Only the parent is moved from here on, so the collider has to notice a change it did not
        // get directly.
        child.transform.SetParent(block.transform);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(4.5f, h.distance, 3);

        // The child keeps its offset of 5 from the block, so its centre goes to z 15 and its front
        // face to 14.5.
        block.transform.position = new Vector3(0, 0, 10);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(14.5f, h.distance, 3);
        Assert.Equal("Barrier", h.collider.gameObject.name);
        Assert.Same(block.transform, h.collider.transform.parent);

        // The barrier is now centred on x 5 and spans 4.5 to 5.5, well off the ray along x 0.
        block.transform.position = new Vector3(5, 0, 0);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Floating_origin_shift_keeps_queries_and_bodies_consistent()
    {
        using var f = new PhysicsFixture();
        var root = new GameObject("Track");
        // The boxes stand 2 m apart along z, so box i is at z 2 * i; the last ray below relies on
        // this to expect B10 at 20.
        for (int i = 0; i < 50; i++)
            f.Box("B" + i, new Vector3(3, 0.5f, i * 2f), Vector3.One).transform.SetParent(root.transform);
        f.Floor().transform.SetParent(root.transform);
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        // Lets the ball settle on the floor first, so that restY is a resting height to compare
        // with after the shift.
        f.FixedSteps(40);
        float restY = ball.transform.position.Y;

        var shift = new Vector3(0, 0, -1000);
        // The physics world and both root transforms get the same offset with no step in between,
        // so relative positions stay as they were. The ball is not under root and has to be moved
        // on its own.
        Physics.ShiftOrigin(shift);
        root.transform.position += shift;
        ball.transform.position += shift;
        f.FixedSteps(10);

        // An unchanged height after ten more steps shows the ball is still resting on the shifted
        // floor, neither thrown up nor fallen through.
        Assert.Equal(restY, ball.transform.position.Y, 2);
        Assert.Equal(-1000f, ball.transform.position.Z, 2);
        // This ray starts at the ball's centre, so the ball is passed over and B0 is hit, whose
        // near face is at x 2.5.
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, -1000f), Vector3.UnitX, out var h));
        Assert.Equal(2.5f, h.distance, 3);
        Assert.True(Physics.Raycast(new Vector3(3, 5f, -1000f + 20f), Vec3.Down, out h));
        Assert.Equal("B10", h.collider.gameObject.name);
    }

    [Fact]
    public void RaycastAll_reports_each_collider_once_nearest_first()
    {
        using var f = Lane();
        // AllLayers brings in layer 2, which the default mask leaves out, so all three boxes are
        // expected, the trigger included.
        var hits = Physics.RaycastAll(new Vector3(0, 0.5f, 0), Vector3.UnitZ, 100f, Physics.AllLayers);
        Assert.Equal(new[] { "Trigger", "Wall", "Hidden" }, hits.Select(h => h.collider.gameObject.name).ToArray());
    }
}

/// <summary>
/// Rays against a mesh collider built from a two-triangle quad: the hit must carry the interpolated
/// texture coordinate, and the collider must follow scale and rotation.
/// </summary>
public class MeshColliderTests
{
    // A 2 × 2 quad in the XY plane facing -z, UV (0,0) at the lower left and (1,1) at the upper right.
    private static Mesh Quad()
    {
        var m = new Mesh();
        m.vertices = new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) };
        m.uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        m.triangles = new[] { 0, 2, 1, 0, 3, 2 };
        return m;
    }

    /// <summary>
    /// The quad runs from -1 to 1, so u is (x + 1) / 2 and v is (y + 1) / 2: x 0.1 gives 0.55. The
    /// first two points lie in the lower right triangle and the third in the upper left, so both
    /// triangles are interpolated.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.05f, 0.55f, 0.525f)]
    [InlineData(0.5f, -0.5f, 0.75f, 0.25f)]
    [InlineData(-0.9f, 0.8f, 0.05f, 0.9f)]
    public void Ray_hit_reports_the_texture_coordinate(float x, float y, float u, float v)
    {
        using var f = new PhysicsFixture();
        var card = new GameObject("Card");
        card.transform.position = new Vector3(0, 0, 5);
        card.AddComponent<MeshCollider>().sharedMesh = Quad();
        Assert.True(Physics.Raycast(new Vector3(x, y, 0), Vector3.UnitZ, out var h));
        Assert.Equal("Card", h.collider.gameObject.name);
        Assert.Equal(5f, h.distance, 3);
        Assert.Equal(u, h.textureCoord.X, 3);
        Assert.Equal(v, h.textureCoord.Y, 3);
        Assert.InRange(h.triangleIndex, 0, 1);
    }

    [Fact]
    public void Scaled_and_turned_mesh_collider_follows_its_transform()
    {
        using var f = new PhysicsFixture();
        var card = new GameObject("Card");
        card.transform.position = new Vector3(0, 0, 5);
        // Doubled, the quad reaches x 2, so the ray at 1.5 hits where the unscaled quad would be
        // missed. In mesh space that is 0.75, hence u 0.875.
        card.transform.localScale = new Vector3(2, 2, 1);
        card.AddComponent<MeshCollider>().sharedMesh = Quad();
        Assert.True(Physics.Raycast(new Vector3(1.5f, 0, 0), Vector3.UnitZ, out var h));
        Assert.Equal(0.875f, h.textureCoord.X, 3);
        card.transform.rotation = Quat.Euler(0, 90, 0);           // now edge-on to the ray
        Assert.False(Physics.Raycast(new Vector3(1.5f, 0, 0), Vector3.UnitZ, out _));
        // After the turn the card lies in the plane x 0 and spans z 3 to 7, so a ray along x at z
        // 5.5 meets it after 5 m.
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 5.5f), Vector3.UnitX, out h));
        Assert.Equal(5f, h.distance, 3);
    }
}

/// <summary>
/// Checks that rotation and offset reach the shape correctly, whether they come from its own
/// transform or are combined from a body and its child.
/// </summary>
public class PlacementTests
{
    // A thin bar turned 45 degrees about y: its long axis runs along (0.707, 0, -0.707).
    [Theory]
    [InlineData(false)]   // static collider
    [InlineData(true)]    // child shape of a turned body
    public void Turned_and_offset_shapes_sit_where_their_transform_says(bool underBody)
    {
        using var f = new PhysicsFixture();
        var bar = f.Box("Bar", Vector3.Zero, new Vector3(4, 1, 0.2f));
        if (underBody)
        {
            var root = new GameObject("Root");
            root.transform.position = new Vector3(0, 0, 0);
            root.transform.rotation = Quat.Euler(0, 30, 0);
            root.AddComponent<Rigidbody>().isKinematic = true;
            bar.transform.SetParent(root.transform, false);
            // The root's 30 degrees and these 15 add up to the 45 of the static case.
            bar.transform.localRotation = Quat.Euler(0, 15, 0);
            // The wanted offset is turned back by the root's rotation, because the root will turn
            // it forward again; the bar thus ends up at (1, 0, -1) in both cases and shares the
            // same checks.
            bar.transform.localPosition = Vector3.Transform(new Vector3(1, 0, -1), Quaternion.Inverse(root.transform.rotation));
        }
        else
        {
            bar.transform.rotation = Quat.Euler(0, 45, 0);
            bar.transform.position = new Vector3(1, 0, -1);
        }
        // Along the bar's axis from its centre (1, 0, -1): hits 1.41 and -1.41 away; across it, misses.
        Assert.True(Physics.Raycast(new Vector3(2, 5, -2), Vec3.Down, out var h));
        // The bar is 1 m high and centred on y 0, so its top at 0.5 is 4.5 below the ray's start.
        Assert.Equal(4.5f, h.distance, 2);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), Vec3.Down, out _));
        // These two points are also 1.41 from the centre but across the bar, which is only 0.1
        // thick to each side. A bar turned the wrong way would be hit here and missed above.
        Assert.False(Physics.Raycast(new Vector3(2, 5, 0), Vec3.Down, out _));
        Assert.False(Physics.Raycast(new Vector3(0, 5, -2), Vec3.Down, out _));
    }
}
