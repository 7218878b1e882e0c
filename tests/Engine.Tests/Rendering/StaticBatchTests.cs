/*
 * Drives the static batcher by hand and checks what it merges. Each test opens a HeadlessHost,
 * places cubes with Box, and runs batcher updates through Frames or Settle. It then reads the
 * batch field of each renderer and the vertices, colours and triangles of the batch mesh. The host
 * has to exist before the helpers are used, since Sub looks up the render subsystem of the current
 * engine loop on each access. Positions in the batch mesh are world positions, so a test can tell
 * members apart by where their vertices lie.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Rendering;

/// <summary>Props that stay put are drawn from merged meshes; the merge must follow every change of its members.</summary>
public class StaticBatchTests
{
    /// <summary>
    /// Falls back to the primitive cube, which brings 24 vertices and 12 triangles; the counts
    /// expected in the tests are multiples of these.
    /// </summary>
    static MeshRenderer Box(Vector3 at, Material m, Mesh? mesh = null)
    {
        var go = new GameObject("Box");
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh ?? Primitives.Get(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = m;
        return r;
    }

    static RenderSubsystem Sub => EngineLoop.Current.Get<RenderSubsystem>();

    /// <summary>
    /// Calls Update directly, so a test sets exactly how many updates pass between two checks.
    /// </summary>
    static void Frames(int n) { for (int i = 0; i < n; i++) Sub.batcher.Update(Sub.renderers); }

    /// <summary>The frame a renderer is first seen, then the frames it must stay unchanged.</summary>
    static void Settle() => Frames(1 + StaticBatcher.SettleFrames);

    /// <summary>The batch mesh's vertices near a point, with their colours.</summary>
    static Color[] ColoursNear(StaticBatcher.Batch b, Vector3 at)
    {
        // Vertices and colours are matched by index. A radius of 1 takes in all 24 vertices of an
        // unscaled cube, whose corners lie about 0.87 from its centre, and none of a neighbour 3
        // units away.
        var v = b.mesh.vertices;
        var c = b.mesh.colors;
        return Enumerable.Range(0, v.Length).Where(i => Vector3.Distance(v[i], at) < 1f).Select(i => c[i]).ToArray();
    }

    [Fact]
    public void SettledPropsJoinOneBatchInWorldSpaceWithTheirColoursBakedIn()
    {
        using var host = new HeadlessHost();
        var red = Material.Colored(Color.red);
        var blue = Material.Colored(Color.blue);
        var a = Box(new Vector3(1, 0, 2), red);
        var b = Box(new Vector3(5, 0, 2), blue);
        // One update short of settling: the first only notices the renderers, so SettleFrames
        // updates leave SettleFrames - 1 unchanged ones.
        Frames(StaticBatcher.SettleFrames);
        Assert.Null(a.batch);

        Frames(1);
        var batch = Assert.Single(Sub.batcher.batches);
        Assert.Same(batch, a.batch);
        Assert.Same(batch, b.batch);
        // Two cubes give 2 * 24 = 48 vertices and 2 * 12 = 24 triangles. Both colours fit in one
        // mesh because they are stored per vertex.
        Assert.Equal(48, batch.mesh.vertexCount);
        Assert.Equal(24, batch.mesh.triangles.Length / 3);
        var aColours = ColoursNear(batch, new Vector3(1, 0, 2));
        Assert.Equal(24, aColours.Length);
        Assert.All(aColours, c => Assert.Equal(Color.red, c));
        Assert.All(ColoursNear(batch, new Vector3(5, 0, 2)), c => Assert.Equal(Color.blue, c));
        // Halfway between the two boxes: x is (1 + 5) / 2 = 3.
        Assert.Equal(new Vector3(3, 0, 2), batch.center);
    }

    [Fact]
    public void AMovedMemberLeavesAtOnceAndRejoinsOnlyAfterWaitingLonger()
    {
        using var host = new HeadlessHost();
        var m = Material.Colored(Color.white);
        var a = Box(new Vector3(0, 0, 0), m);
        var b = Box(new Vector3(3, 0, 0), m);
        Settle();
        var batch = a.batch!;
        Assert.Equal(48, batch.mesh.vertexCount);

        b.transform.position = new Vector3(3, 0, 4);
        // A single update must both release the moved box and rebuild the mesh without it, or the
        // box would also be drawn at its old place.
        Frames(1);
        Assert.Null(b.batch);
        Assert.Equal(24, batch.mesh.vertexCount);
        Assert.Empty(ColoursNear(batch, new Vector3(3, 0, 0)));

        Frames(StaticBatcher.SettleFrames);
        Assert.Null(b.batch);   // it moved once: it waits twice as long
        Frames(StaticBatcher.SettleFrames);
        // The total wait after the update that saw the move is 2 * SettleFrames, and the box
        // returns to the same batch object, rebuilt with its new position.
        Assert.Same(batch, b.batch);
        Assert.Equal(24, ColoursNear(batch, new Vector3(3, 0, 4)).Length);
    }

    /// <summary>
    /// Each text must match a case of the switch below; one without a case would leave b unchanged,
    /// and the test would fail because b stays in the batch.
    /// </summary>
    public static TheoryData<string> Departures => new() { "renderer disabled", "object deactivated", "destroyed", "mesh swapped", "material swapped", "layer changed" };

    [Theory]
    [MemberData(nameof(Departures))]
    public void AMemberThatStopsDrawingOrChangesLeavesTheBatch(string how)
    {
        using var host = new HeadlessHost();
        var m = Material.Colored(Color.white);
        var a = Box(Vector3.Zero, m);
        var b = Box(new Vector3(3, 0, 0), m);
        Settle();
        var batch = a.batch!;

        switch (how)
        {
            case "renderer disabled": b.enabled = false; break;
            case "object deactivated": b.gameObject.SetActive(false); break;
            // The host step lets the destruction be carried out before the batcher looks at its
            // members again.
            case "destroyed": Object.Destroy(b.gameObject); host.Step(1); break;
            case "mesh swapped": b.GetComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Sphere); break;
            case "material swapped": b.sharedMaterial = Material.Colored(Color.green); break;
            case "layer changed": b.gameObject.layer = 5; break;
        }
        Frames(1);
        Assert.Null(b.batch);
        // The remaining box keeps its batch even as the sole member. One update is too soon for a
        // changed b to settle again, so no second batch can appear.
        Assert.Same(batch, a.batch);
        Assert.Equal(24, batch.mesh.vertexCount);
        Assert.Single(Sub.batcher.batches);
    }

    [Fact]
    public void AMaterialChangeRebuildsTheBatchAndAnEmptyBatchGoesAway()
    {
        using var host = new HeadlessHost();
        var m = Material.Colored(Color.red);
        var a = Box(Vector3.Zero, m);
        Settle();
        var batch = a.batch!;
        // The colour is baked into the vertices, so changing the material in place needs a
        // rebuild, but unlike a swapped material it does not make the member leave.
        m.color = Color.green;
        Frames(1);
        Assert.Same(batch, a.batch);
        Assert.All(batch.mesh.colors, c => Assert.Equal(Color.green, c));

        // turning transparent sends it back to drawing on its own, blended
        m.renderQueue = 3000;
        Frames(1);
        Assert.Null(a.batch);
        Assert.Empty(Sub.batcher.batches);
        // An engine object converts to false once destroyed, so this checks that the mesh went
        // away together with its batch.
        Assert.False(batch.mesh);
    }

    public static TheoryData<string> Loners => new() { "transparent", "big mesh", "flattened", "dynamic mesh", "moving" };

    [Theory]
    [MemberData(nameof(Loners))]
    public void PropsThatCannotShareAMergedMeshDrawOnTheirOwn(string what)
    {
        using var host = new HeadlessHost();
        var m = Material.Colored(Color.white);
        Mesh? mesh = null;
        if (what == "transparent") m.renderQueue = 3000;
        if (what == "big mesh")
        {
            mesh = new Mesh();
            // The smallest number of cubes that exceeds the limit. With a limit of 1000, for
            // example, 1000 / 24 + 1 = 42 cubes give 1008 vertices.
            var b = new CombineInstance[StaticBatcher.MaxVertices / 24 + 1];
            for (int i = 0; i < b.Length; i++) b[i] = new CombineInstance { mesh = Primitives.Get(PrimitiveType.Cube), transform = Matrix4x4.CreateTranslation(i, 0, 0) };
            mesh.CombineMeshes(b);
        }
        if (what == "dynamic mesh") { mesh = Primitives.Create(PrimitiveType.Cube); mesh.MarkDynamic(); }
        var r = Box(Vector3.Zero, m, mesh);
        // A zero scale on one axis gives a matrix with determinant 0, which has no inverse.
        if (what == "flattened") r.transform.localScale = new Vector3(1, 0, 1);
        // Well past the 1 + SettleFrames updates an ordinary prop needs, so a missing batch means
        // refusal and not a wait that is still running.
        for (int i = 0; i < StaticBatcher.SettleFrames * 3; i++)
        {
            if (what == "moving") r.transform.position = new Vector3(0, 0, i * 0.1f);
            Frames(1);
        }
        Assert.Null(r.batch);
        Assert.Empty(Sub.batcher.batches);
    }

    /// <summary>
    /// The sign of the product of all six factors decides whether the result is mirrored: (1, 1,
    /// -2) under a plain parent gives -2, mirrored, while the last row gives -1 * -1 = 1, a turn.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Mirrorings => new()
    {
        // the prop's own scale, and its parent's
        { new Vector3(-1, 1, 1), Vector3.One },
        { new Vector3(1, 1, -2), Vector3.One },
        { new Vector3(-1, -1, -1), Vector3.One },
        { new Vector3(-1, -1, 1), Vector3.One },    // two mirrors make a turn: not mirrored
        { Vector3.One, new Vector3(-1, 1, 1) },
        { new Vector3(-1, 1, 1), new Vector3(1, -1, 1) },
    };

    /// <summary>The batch bakes world-space triangles: a mirrored member must still face outward, like its unmirrored neighbour.</summary>
    [Theory]
    [MemberData(nameof(Mirrorings))]
    public void MirroredPropsJoinTheBatchWithTheirFacesOutward(Vector3 scale, Vector3 parentScale)
    {
        using var host = new HeadlessHost();
        var m = Material.Colored(Color.white);
        var plain = Box(Vector3.Zero, m);
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(4, 0, 0);
        parent.transform.localScale = parentScale;
        var mirrored = Box(new Vector3(4, 0, 0), m);
        mirrored.transform.SetParent(parent.transform, true);
        // Set after SetParent, because keeping the world pose while parenting may rewrite the
        // local scale to offset the parent's.
        mirrored.transform.localScale = scale;
        mirrored.transform.rotation = Quat.Euler(20, 30, 0);
        Settle();

        var batch = Assert.Single(Sub.batcher.batches);
        Assert.Same(batch, mirrored.batch);
        Assert.Same(batch, plain.batch);
        var v = batch.mesh.vertices;
        var n = batch.mesh.normals;
        var t = batch.mesh.triangles;
        Assert.Equal(24, t.Length / 3);
        for (int i = 0; i < t.Length; i += 3)
        {
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            // The boxes are centred at x = 0 and x = 4 and neither reaches x = 2, so the
            // triangle's midpoint tells which box it belongs to.
            var centre = mid.X > 2 ? new Vector3(4, 0, 0) : Vector3.Zero;
            // The cross product follows the order of the three corners. A mirror reverses that
            // order, so without a swap of two indices the dot product below would turn negative.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"triangle {i / 3} at {mid} faces inward");
            // Normals are stored apart from the corner order, so one can be right while the other
            // is wrong.
            Assert.True(Vector3.Dot(n[t[i]], mid - centre) > 0, $"normal of triangle {i / 3} at {mid} points inward");
        }
    }

    [Fact]
    public void FarApartPropsGoToBatchesOfTheirOwnCells()
    {
        using var host = new HeadlessHost();
        var m = Material.Colored(Color.white);
        var near = Box(new Vector3(0, 0, 1), m);
        // Both boxes share a material and mesh, so only the distance of about three cells can keep
        // them apart.
        var far = Box(new Vector3(0, 0, StaticBatcher.CellSize * 3), m);
        Settle();
        Assert.NotNull(near.batch);
        Assert.NotNull(far.batch);
        Assert.NotSame(near.batch, far.batch);
        Assert.Equal(2, Sub.batcher.batchCount);
    }
}
