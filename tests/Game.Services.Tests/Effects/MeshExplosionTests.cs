/*
 * Tests the breaking of a mesh into flying triangles, from preparation to the removal of the
 * pieces. An exploder prepares its mesh after it is activated, so tests set its fields while the
 * object is inactive, activate it, call Step and only then Explode. A visual explosion returns one
 * object whose mesh holds the triangles, moved by ZPBasicMeshExplosion; a physics explosion
 * returns null and leaves a rigid body per triangle. Fade then swaps in a transparent shader and
 * lowers the alpha before the piece is destroyed. Preparations with equal settings are shared
 * through a cache, whose use is seen in preparationsComputed.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Effects;

/// <summary>The mesh explosion: the triangle limit, two-sided pieces, the pieces' names and poses, the physics pieces'
/// fades and timers, the shared preparation, the transparent twins and the slow profile.</summary>
public class MeshExplosionTests : GameTest
{
    // a strip of separate triangles facing up (-z), spread along x; with two submeshes split after `firstSub` triangles
    static Mesh Triangles(int count, int firstSub = -1)
    {
        var v = new Vector3[count * 3];
        var n = new Vector3[count * 3];
        for (int i = 0; i < count; i++)
        {
            float x = i * 0.01f;
            v[i * 3] = new Vector3(x, 0, 0);
            v[i * 3 + 1] = new Vector3(x, 1, 0);
            v[i * 3 + 2] = new Vector3(x + 1, 0, 0);
            for (int k = 0; k < 3; k++) n[i * 3 + k] = -Vector3.UnitZ;
        }
        var mesh = new Mesh { name = "Strip" + count };
        mesh.vertices = v;
        mesh.normals = n;
        int split = firstSub < 0 ? count : firstSub;
        mesh.subMeshCount = split < count ? 2 : 1;
        mesh.SetTriangles(Enumerable.Range(0, split * 3).ToArray(), 0);
        if (split < count) mesh.SetTriangles(Enumerable.Range(split * 3, (count - split) * 3).ToArray(), 1);
        return mesh;
    }

    /// <summary>
    /// The exploder comes back on an inactive object, and the caller must activate it after
    /// changing its settings, because the preparation is made from the values it finds then. Each
    /// material is a separate instance with its own name, so fades of different submeshes can be
    /// told apart.
    /// </summary>
    static ZPBasicMeshExploder Source(Mesh mesh, string name = "Crate", int materials = 1, string shader = "Mobile/Diffuse")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var mats = new Material[materials];
        for (int i = 0; i < materials; i++) mats[i] = new Material(Shader.Find(shader)!) { name = name + "Mat" + i };
        go.AddComponent<MeshRenderer>().sharedMaterials = mats;
        return go.AddComponent<ZPBasicMeshExploder>();
    }

    /// <summary>
    /// Each triangle becomes six vertices, three in front and three behind. 10922 triangles give
    /// 65532 vertices, which a 16-bit index can address, while 10923 give 65538, which it cannot.
    /// </summary>
    [Theory]
    [InlineData(10922, true)]
    [InlineData(10923, false)]
    public void AVisualExplosionTakesAtMost10922Triangles(int triangles, bool explodes)
    {
        StartHost();
        var exploder = Source(Triangles(triangles));
        exploder.gameObject.SetActive(true);
        Step();
        var piece = exploder.Explode();
        Assert.Equal(explodes, piece != null);
        Assert.Equal(!explodes, LogLines.Any(l => l.Contains(ZPBasicMeshExploder.TooManyTrianglesMessage, StringComparison.Ordinal)));
        if (explodes) Assert.Equal(triangles * 6, piece!.GetComponent<MeshFilter>().sharedMesh.vertexCount);
    }

    [Fact]
    public void BackVerticesMirrorTheFrontWithNegatedNormalsAndTangents()
    {
        // Twelve entries are two triangles of six vertices. Each entry carries its own index, so a
        // copied value shows where it came from.
        var v = new Vector3[12];
        var n = new Vector3[12];
        var t = new Vector4[12];
        for (int i = 0; i < 12; i++) { v[i] = new Vector3(i, 0, 0); n[i] = new Vector3(0, i, 0); t[i] = new Vector4(i, 1, 2, -1); }
        ZPBasicMeshExplosion.SetBackTriangleVertices(v, n, t, 2);
        for (int tri = 0; tri < 2; tri++)
            for (int k = 0; k < 3; k++)
            {
                // The back is written in reverse order, which turns the face round: in the first
                // triangle 3, 4 and 5 come from 2, 1 and 0, and in the second 9, 10 and 11 from 8,
                // 7 and 6. The tangent's w is negated with the rest, from -1 to 1.
                int back = tri * 6 + 3 + k, front = tri * 6 + 2 - k;
                Assert.Equal(new Vector3(front, 0, 0), v[back]);
                Assert.Equal(new Vector3(0, -front, 0), n[back]);
                Assert.Equal(new Vector4(-front, -1, -2, 1), t[back]);
            }
        // There is nothing to assert afterwards; the call passes if empty normal and tangent
        // arrays cause no exception.
        ZPBasicMeshExplosion.SetBackTriangleVertices(v, [], [], 2); // a mesh without normals or tangents
    }

    [Fact]
    public void TheVisualPieceTakesTheSourcesNamePositionAndRotationButNotItsScaleAndFliesApart()
    {
        StartHost();
        var exploder = Source(Triangles(4));
        var t = exploder.transform;
        t.position = new Vector3(1, 2, 3);
        t.rotation = Quat.Euler(0, 90, 0);
        t.localScale = new Vector3(2, 2, 2);
        // Equal bounds fix the speed, so the distance can be foretold: 2 units a second over 30
        // frames of 1/60 s is 1 unit.
        exploder.minSpeed = exploder.maxSpeed = 2f;
        exploder.gameObject.SetActive(true);
        Step();
        var piece = exploder.Explode()!;
        Assert.Equal("Crate (Mesh Explosion)", piece.name);
        Assert.Equal(t.position, piece.transform.position);
        Assert.True(Quat.Angle(t.rotation, piece.transform.rotation) < 0.01f);
        Assert.Equal(Vector3.One, piece.transform.localScale);
        Assert.True(exploder.gameObject.activeSelf); // the source is left as it was

        var mesh = piece.GetComponent<MeshFilter>().sharedMesh;
        Assert.NotSame(exploder.preparation.startMesh, mesh); // its own copy
        var motion = piece.GetComponent<ZPBasicMeshExplosion>();
        // A copy is needed because the centroids may be updated in place, and comparing an array
        // with itself would show no movement.
        var before = motion.triangleCurrentCentroids.ToArray();
        Step(30);
        for (int i = 0; i < before.Length; i++)
            Assert.InRange(Vector3.Distance(before[i], motion.triangleCurrentCentroids[i]), 0.99f, 1.01f); // 2 units a second, half a second
        var v = mesh.vertices;
        // Index 2 is the last front vertex of the first triangle and 3 is its back twin, so the
        // two must stay equal while the triangle turns.
        Assert.Equal(v[2], v[3]); // still two-sided after moving
    }

    [Fact]
    public void PhysicsPiecesFadePerSubmeshTheRestWaitOutTheirTimersAndTheSpinIsCapped()
    {
        StartHost();
        // Two triangles use the first material and three the second. One piece per submesh carries
        // the fade, which makes two, and the other three get a plain timer of 0.5 + 1 = 1.5 s.
        var exploder = Source(Triangles(5, firstSub: 2), materials: 2);
        exploder.type = ZPBasicMeshExploder.ExplosionType.Physics;
        exploder.minSpeed = exploder.maxSpeed = 3f;
        (exploder.fadeWaitTime, exploder.fadeTime) = (0.5f, 1f);
        exploder.gameObject.SetActive(true);
        Step();
        var draws = new ScriptedRandom(values: Enumerable.Repeat(0.5f, 100)).Use();
        // A physics explosion has no single object to return, so the pieces are found by their
        // rigid bodies.
        Assert.Null(exploder.Explode());
        var pieces = Object.FindObjectsOfType<Rigidbody>().Select(b => b.gameObject).ToList();
        Assert.Equal(5, pieces.Count);
        Assert.All(pieces, p => Assert.Equal("Crate (Mesh Explosion)", p.name));
        Assert.Equal(2, pieces.Count(p => p.GetComponent<Fade>() && p.GetComponent<DestroyOnFadeCompletion>()));
        Assert.All(pieces.Where(p => !p.GetComponent<Fade>()), p => Assert.Equal(1.5f, p.GetComponent<DestroyAfterTime>().waitTime));
        var fades = pieces.Select(p => p.GetComponent<Fade>()).Where(f => f).ToList();
        Assert.Equal(2, fades.Select(f => f.materials![0]).Distinct().Count()); // each fades its own submesh's material
        foreach (var p in pieces)
        {
            var body = p.GetComponent<Rigidbody>();
            Assert.True(body.angularVelocity.Length() <= ZPBasicMeshExploder.MaxPhysicsSpin + 1e-3f);
            // away from the mesh's origin (the source sits at the origin, so the piece's place is its centroid), at 3
            Assert.InRange(Vector3.Distance(body.velocity, 3f * Vector3.Normalize(p.transform.position)), 0f, 1e-3f);
            Assert.InRange(p.GetComponent<BoxCollider>().size.Y, 0.124f, 0.126f);
        }
        // per piece a spin and an axis (two values), but no speed draw when the speed bounds are equal
        Assert.Equal(5 * 3, draws.ValueDraws);
        // 1.7 s is past the 1.5 s at which both the fades and the plain timers end, so no piece
        // may be left.
        Advance(1.7f);
        Assert.Empty(Object.FindObjectsOfType<Rigidbody>());
    }

    [Fact]
    public void ThePhysicsSpinIsTheEulerVectorCappedAtSevenRadiansPerSecond()
    {
        // A spin of 3 is below the cap and keeps its size, while 300 is cut down to a length of 7.
        var slow = ZPBasicMeshExploder.PhysicsSpin(3f, Vector3.UnitX);
        Assert.InRange(slow.X, 2.99f, 3.01f);
        Assert.InRange(ZPBasicMeshExploder.PhysicsSpin(300f, Vector3.UnitY).Length(), 6.99f, 7.01f);
    }

    /// <summary>
    /// The second exploder is given one different setting, or none. The expected count is absolute,
    /// so preparationsComputed must be 0 when a case starts; 1 means that the second exploder found
    /// the first one's work in the cache.
    /// </summary>
    [Theory]
    [InlineData("same", 1, true)]
    [InlineData("useNormals", 2, false)]
    [InlineData("useMeshBoundsCenter", 2, false)]
    [InlineData("physics", 2, false)]
    [InlineData("uncached", 2, false)]
    public void ExplodersShareAPreparationOnlyWithEqualSettings(string second, int computed, bool shared)
    {
        StartHost();
        var mesh = Triangles(6);
        var first = Source(mesh, "A");
        var other = Source(mesh, "B");
        if (second == "useNormals") other.useNormals = true;
        if (second == "useMeshBoundsCenter") other.useMeshBoundsCenter = true;
        if (second == "physics") other.type = ZPBasicMeshExploder.ExplosionType.Physics;
        first.gameObject.SetActive(true);
        Step();
        // The settings are equal here, yet the count still rises to 2, because this call goes
        // round the cache. The object stays inactive, so its normal preparation does not run.
        if (second == "uncached") other.PrepareWithoutCaching(mesh);
        else other.gameObject.SetActive(true);
        Step();
        Assert.Equal(computed, ZPBasicMeshExploder.preparationsComputed);
        // Comparing references shows that the array itself is shared; two separate preparations
        // could hold equal values.
        Assert.Equal(shared, ReferenceEquals(first.preparation.triangleNormals, other.preparation.triangleNormals));
        if (second == "useNormals") // flight along the normals, not away from the origin
            Assert.Equal(-Vector3.UnitZ, other.preparation.triangleNormals[0]);
    }

    [Theory]
    [InlineData("Mobile/Diffuse", "Transparent/Diffuse")]
    [InlineData("Standard", "Transparent/Standard")]
    [InlineData("Transparent/Diffuse", null)]
    [InlineData("Mobile/Unlit (Supports Lightmap)", "Transparent/Unlit (Supports Lightmap)")]
    [InlineData("Sprites/Default", null)]
    public void TheTransparentTwinOfAShader(string shader, string? twin)
    {
        StartHost();
        var s = Shader.Find(shader)!;
        Assert.Equal(twin, Fade.GetReplacementFor(s)?.name);
        // ContainsKey is used because a null twin is stored as a value, which saves a second
        // search for shaders that have none.
        Assert.True(Fade.replacementShaders.ContainsKey(s)); // an empty answer is kept too
    }

    [Theory]
    [InlineData("Mobile/Diffuse", true)]
    [InlineData("Unlit/Texture", false)] // no "_Color": the message, and the piece stays
    public void APieceFadesOutOnItsTransparentTwinAndGoes(string shader, bool goes)
    {
        StartHost();
        var exploder = Source(Triangles(3), shader: shader);
        (exploder.fadeWaitTime, exploder.fadeTime) = (0.2f, 0.5f);
        exploder.gameObject.SetActive(true);
        Step();
        var piece = exploder.Explode()!;
        // The fade begins at 0.2 s and lasts 0.5 s. At 0.45 s it is half done, which puts the
        // alpha near 0.5; the later Advance reaches 0.95 s, well past the end at 0.7 s.
        Advance(0.45f);
        var material = piece.GetComponent<MeshRenderer>().sharedMaterials[0]; // the renderer's own copy by now
        Assert.NotNull(piece);
        if (goes)
        {
            Assert.Equal("Transparent/Diffuse", material.shader.name);
            Assert.InRange(material.color.a, 0.4f, 0.65f);
        }
        Advance(0.5f);
        Assert.Equal(goes, piece == null);
        Assert.Equal(!goes, LogLines.Any(l => l.Contains(Fade.NoColorMessage, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheTriggerExplodesOnceUnlessTheSlowProfileRuns(bool slow, bool explodes)
    {
        StartHost();
        var exploder = Source(Triangles(3), "Exploding Object");
        exploder.gameObject.AddComponent<ZPExplode>();
        exploder.gameObject.SetActive(true);
        Step(3);
        Assert.NotNull(exploder); // no global object yet: it waits
        new GameObject(GlobalVariables.ObjectName).AddComponent<GlobalVariables>().optimizeAppSlow = slow;
        Step(2);
        // A destroyed component compares equal to null in the engine, so this tells whether the
        // source object was removed by its explosion.
        Assert.Equal(explodes, exploder == null);
        Assert.Equal(explodes ? 1 : 0, Object.FindObjectsOfType<ZPBasicMeshExplosion>().Length);
        Assert.Equal(explodes, GameObject.Find(CheckOptimization.ExplodingObjectName) != null);
    }

    [Fact]
    public void AnExploderWithoutAMeshAndAPieceAddedByHandLogAndDoNothing()
    {
        StartHost();
        var bare = new GameObject("Bare").AddComponent<ZPBasicMeshExploder>();
        var hand = new GameObject("ByHand").AddComponent<ZPBasicMeshExplosion>();
        Step();
        Assert.Null(bare.Explode());
        // A piece component that no exploder set up has no triangle data to move, so it switches
        // itself off after logging.
        Assert.False(hand.enabled);
        Assert.Contains(LogLines, l => l.Contains("no mesh filter with a mesh", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.Contains("should not be used directly", StringComparison.Ordinal));
    }
}
