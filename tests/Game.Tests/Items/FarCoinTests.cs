using CityCat.Engine.Hosting;
using CityCat.Game.Content.Models;

namespace CityCat.Game.Tests.PickUps;

/// <summary>
/// From afar a coin is drawn as a lighter coin: the same colours in the same order, far fewer vertices, and a
/// surface that never strays from the near coin's by more than the error it is drawn with.
/// </summary>
public sealed class FarCoinTests
{
    /// <summary>The distance from a point to a triangle.</summary>
    static float Distance(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len > 1e-9f)
        {
            n /= len;
            var q = p - Vector3.Dot(p - a, n) * n;
            // inside the triangle: the distance to its plane
            if (Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= 0 &&
                Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= 0)
                return MathF.Abs(Vector3.Dot(p - a, n));
        }
        return MathF.Min(ToSegment(p, a, b), MathF.Min(ToSegment(p, b, c), ToSegment(p, c, a)));
    }

    static float ToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector3.Distance(p, a + t * ab);
    }

    /// <summary>The farthest a vertex of <paramref name="from"/> lies from the surface of <paramref name="to"/>.</summary>
    static float Farthest(Mesh from, Mesh to)
    {
        var v = to.vertices;
        var t = to.triangles;
        float worst = 0;
        foreach (var p in from.vertices)
        {
            float best = float.MaxValue;
            for (int i = 0; i < t.Length; i += 3) best = MathF.Min(best, Distance(p, v[t[i]], v[t[i + 1]], v[t[i + 2]]));
            worst = MathF.Max(worst, best);
        }
        return worst;
    }

    [Fact]
    public void TheFarCoinLooksLikeTheCoinWithinItsErrorForAThirdOfTheVertices()
    {
        using var host = new HeadlessHost();
        var models = new ItemModels();
        var near = models.Coin();
        var far = models.FarCoin();

        // the renderer draws the far mesh with the coin's own materials, submesh by submesh
        Assert.Equal(near.Mesh.subMeshCount, far.Mesh.subMeshCount);
        Assert.Equal(near.Materials, far.Materials);
        Assert.True(far.Mesh.vertexCount * 3 <= near.Mesh.vertexCount, $"{far.Mesh.vertexCount} vertices for {near.Mesh.vertexCount}");
        // each surface within the error of the other, both ways
        Assert.InRange(Farthest(far.Mesh, near.Mesh), 0, ItemModels.FarCoinError);
        Assert.InRange(Farthest(near.Mesh, far.Mesh), 0, ItemModels.FarCoinError);
        // and the same size
        Assert.Equal(near.Mesh.bounds.extents.X, far.Mesh.bounds.extents.X, 3);
        Assert.Equal(near.Mesh.bounds.extents.Z, far.Mesh.bounds.extents.Z, 3);
        // a second call gives the same look without setting it again
        Assert.Equal(near, models.Coin());
    }
}
