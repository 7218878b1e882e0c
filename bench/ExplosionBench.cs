using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityCat.Engine;
using CityCat.Engine.Hosting;
using CityCat.Game;

namespace CityCat.Bench;

/// <summary>
/// The mesh explosion at its largest: a mesh of 10,922 triangles (a grid of quads with normals, tangents, a uv set
/// and colours). Prints the cost of its visual preparation (median of several, without the cache) and the
/// per-frame update of the flying piece (median and 99th percentile over 600 frames, with the bytes it allocates
/// per frame). Goal: the update under 1 ms a frame, without allocations.
/// </summary>
public static class ExplosionBench
{
    public const int Triangles = ZPBasicMeshExploder.MaxVisualTriangles;

    public static void Run(TextWriter? output = null)
    {
        var o = output ?? Console.Out;
        var inv = CultureInfo.InvariantCulture;
        using var host = new HeadlessHost();
        var mesh = Grid(Triangles);
        var go = new GameObject("Exploding Object");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Mobile/Diffuse")!);
        var exploder = go.AddComponent<ZPBasicMeshExploder>();
        host.Step(1);

        var prep = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            var sw = Stopwatch.StartNew();
            exploder.PrepareWithoutCaching(mesh);
            prep.Add(sw.Elapsed.TotalMilliseconds);
        }
        prep.Sort();

        var piece = exploder.Explode()!;
        var motion = piece.GetComponent<ZPBasicMeshExplosion>();
        motion.enabled = false; // the bench drives the steps itself
        for (int i = 0; i < 60; i++) motion.Step(1f / 60f);
        const int Frames = 600;
        var times = new double[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            motion.Step(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        o.WriteLine(string.Format(inv, "mesh explosion: {0} triangles ({1} vertices in the visual piece)", Triangles, Triangles * 6));
        o.WriteLine(string.Format(inv, "  preparation (visual, uncached): median {0:F2} ms, best {1:F2} ms", prep[prep.Count / 2], prep[0]));
        o.WriteLine(string.Format(inv, "  visual piece update: median {0:F3} ms, p99 {1:F3} ms per frame, {2:F1} bytes allocated per frame (goal: under 1 ms, 0 bytes)",
            times[Frames / 2], times[(int)(Frames * 0.99)], (double)bytes / Frames));
    }

    // a square grid of quads, two triangles each, cut to the wanted number of triangles
    static Mesh Grid(int triangles)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(triangles / 2f)) + 1;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<Vector4>();
        var uv = new List<Vector2>();
        var c = new List<Color>();
        for (int y = 0; y <= side; y++)
            for (int x = 0; x <= side; x++)
            {
                v.Add(new Vector3(x / (float)side - 0.5f, MathF.Sin(x * 0.3f) * 0.05f, y / (float)side - 0.5f));
                n.Add(Vector3.UnitY);
                t.Add(new Vector4(1, 0, 0, 1));
                uv.Add(new Vector2(x / (float)side, y / (float)side));
                c.Add(Color.white);
            }
        var idx = new List<int>();
        for (int y = 0; y < side && idx.Count < triangles * 3; y++)
            for (int x = 0; x < side && idx.Count < triangles * 3; x++)
            {
                int a = y * (side + 1) + x, b = a + 1, d = a + side + 1, e = d + 1;
                idx.AddRange([a, d, b]);
                if (idx.Count < triangles * 3) idx.AddRange([b, d, e]);
            }
        var mesh = new Mesh { name = "Grid" };
        mesh.vertices = [.. v];
        mesh.normals = [.. n];
        mesh.tangents = [.. t];
        mesh.uv = [.. uv];
        mesh.colors = [.. c];
        mesh.triangles = [.. idx];
        return mesh;
    }
}
