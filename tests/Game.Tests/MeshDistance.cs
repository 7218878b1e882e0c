namespace CityCat.Game.Tests;

/// <summary>How far two meshes' surfaces lie from each other, measured from one's vertices to the other's triangles.</summary>
internal static class MeshDistance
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
    public static float Farthest(Mesh from, Mesh to)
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
}
