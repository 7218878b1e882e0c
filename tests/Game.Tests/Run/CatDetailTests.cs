using CityCat.Game;
using CityCat.Game.Content.Models;
using CityCat.Engine.Hosting;

namespace CityCat.Game.Tests.Run;

/// <summary>
/// The cat's round parts have lighter spheres, which stay within their error of the full ones and which the run camera,
/// seeing the cat from behind and above, draws: all of them at 1280 x 720, the small parts' and the chest's in full HD;
/// with them the cat has less than half the triangles of its full parts. The dog's eyes and nose have them too.
/// </summary>
public class CatDetailTests : RunTestBase
{
    static int Triangles(Mesh m)
    {
        int n = 0;
        for (int s = 0; s < m.subMeshCount; s++) n += m.GetTriangles(s).Length / 3;
        return n;
    }

    /// <summary>Checks every lighter part of a model against its full part; gives the model's triangles with the full
    /// parts and with the lighter ones, and the names of the parts that have a lighter version.</summary>
    static (int full, int lighter, List<string> names) LighterParts(GameObject root)
    {
        int full = 0, drawn = 0;
        var names = new List<string>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!r.gameObject.activeInHierarchy) continue;   // what the cat wears is off until a record puts it on
            var mesh = r.GetComponent<MeshFilter>().sharedMesh;
            full += Triangles(mesh);
            var lighter = mesh.LighterMesh;
            if (lighter == null) { drawn += Triangles(mesh); continue; }
            names.Add(r.gameObject.name);
            drawn += Triangles(lighter);
            Assert.Equal(mesh.subMeshCount, lighter.subMeshCount);
            Assert.True(Triangles(lighter) < Triangles(mesh), $"{r.gameObject.name}: {Triangles(lighter)} of {Triangles(mesh)} triangles");
            // each surface within the error of the other, both ways, and the same size
            Assert.InRange(MeshDistance.Farthest(mesh, lighter), 0, mesh.LighterMeshError);
            Assert.InRange(MeshDistance.Farthest(lighter, mesh), 0, mesh.LighterMeshError);
            Assert.InRange((mesh.bounds.extents - lighter.bounds.extents).Length(), 0, 2 * mesh.LighterMeshError);
        }
        return (full, drawn, names);
    }

    [Fact]
    public void TheSmallRoundPartsHaveLighterSpheresWithinTheirError()
    {
        using var host = new HeadlessHost();
        var cat = CatModel.Build(new GameObject("Holder").transform, Material.Colored(Color.white), Material.Colored(Color.green));
        var (full, lighter, names) = LighterParts(cat.Root);
        foreach (var name in new[] { "EyeL", "EyeR", "Pupil", "Shine", "Muzzle", "Nose", "Paw" })
            Assert.Contains(name, names);
        Assert.True(lighter * 2 < full, $"{lighter} of {full} triangles with the lighter parts");

        var dog = LighterParts(DogModel.Build(new GameObject("DogHolder").transform));
        Assert.Contains("Eye", dog.names);
        Assert.Contains("Nose", dog.names);
    }

    [Theory]
    [InlineData(720)]
    [InlineData(1080)]
    public void TheRunCameraDrawsTheLighterParts(int height)
    {
        StartRun();
        Advance(1.5f);
        var cam = Camera.main;
        var eye = cam.transform.position;
        var forward = cam.transform.forward;
        // the size of a pixel of the picture at depth 1
        float pixel = 2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f) / height;
        var lighterDrawn = new List<string>();
        int withLighter = 0;
        foreach (var r in Cat.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.GetComponent<MeshFilter>().sharedMesh;
            if (mesh.LighterMesh == null) continue;
            withLighter++;
            // as the scene pass judges it: the object's near side, its bounds' middle less their half diagonal
            var b = r.bounds;
            float near = Vector3.Dot(b.center - eye, forward) - b.extents.Length();
            var m = r.transform.localToWorldMatrix;
            float scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
            if (mesh.LighterMeshError * scale < pixel * near) lighterDrawn.Add(r.gameObject.name);
        }
        // at 1280 x 720 every lighter version; in full HD those of the small parts and the chest
        Assert.True(withLighter >= 13, $"{withLighter} parts with a lighter version");
        if (height == 720) Assert.Equal(withLighter, lighterDrawn.Count);
        else
            foreach (var name in new[] { "Body", "EyeL", "EyeR", "Pupil", "Shine", "Muzzle", "Nose", "Paw" })
                Assert.Contains(name, lighterDrawn);
    }
}
