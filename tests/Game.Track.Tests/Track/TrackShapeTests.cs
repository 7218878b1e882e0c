/*
 * Checks that block meshes built from kept shapes carry the same data as meshes built from
 * nothing, and that they are separate objects. Meshes flattens a catalogue into a list in a fixed
 * order, which lets the test pair two builds by index, and AssertSameData compares one such pair.
 * The test takes a fresh build first, then two ordinary builds, and last damages one mesh and
 * builds again to see that the damage did not travel.
 */
using CityCat.Game.Content.Templates.Blocks;
using CityCat.Testing;

namespace CityCat.Game.Tests.Track;

/// <summary>The track templates' meshes are built once per process and copied into every later build.</summary>
public class TrackShapeTests : GameTest
{
    /// <summary>
    /// Sorting the block names ordinally gives two catalogues the same order however their
    /// dictionaries enumerate. Inactive children are included, so hidden parts are compared too.
    /// </summary>
    static List<(string Path, Mesh Mesh)> Meshes(TrackBlocks.Catalogue catalogue)
    {
        var list = new List<(string, Mesh)>();
        foreach (var (name, block) in catalogue.ByName.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            foreach (var filter in block.GetComponentsInChildren<MeshFilter>(true))
                list.Add((name + "/" + filter.gameObject.name, filter.sharedMesh));
        return list;
    }

    /// <summary>
    /// Compares contents element by element and without tolerance, since a copy should match its
    /// source exactly. The submesh counts are compared before the loop, so every index is valid for
    /// both meshes.
    /// </summary>
    static void AssertSameData(Mesh expected, Mesh actual, string where)
    {
        Assert.Equal(expected.name, actual.name);
        Assert.True(expected.vertices.SequenceEqual(actual.vertices), where + ": vertices differ");
        Assert.True(expected.normals.SequenceEqual(actual.normals), where + ": normals differ");
        Assert.True(expected.uv.SequenceEqual(actual.uv), where + ": uvs differ");
        Assert.True(expected.colors.SequenceEqual(actual.colors), where + ": colours differ");
        Assert.Equal(expected.subMeshCount, actual.subMeshCount);
        for (int s = 0; s < expected.subMeshCount; s++)
            Assert.True(expected.GetTriangles(s).SequenceEqual(actual.GetTriangles(s)), $"{where}: triangles of submesh {s} differ");
        Assert.Equal(expected.bounds, actual.bounds);
    }

    [Fact]
    public void ABuildFromKeptShapesHasItsOwnMeshesWithTheDataOfAFreshBuild()
    {
        StartGame(new BuildList(("Empty", _ => { })));
        var fresh = Meshes(TrackBlocks.BuildAllAnew());
        TrackBlocks.BuildAll(); // keeps the shapes if no earlier build did
        var kept = Meshes(TrackBlocks.BuildAll());

        Assert.Equal(fresh.Select(m => m.Path), kept.Select(m => m.Path));
        // Guards against an empty pass: two empty catalogues would satisfy the comparisons without
        // testing anything.
        Assert.True(fresh.Count > 100, $"only {fresh.Count} meshes in the templates");
        var freshMeshes = new HashSet<Mesh>(fresh.Select(m => m.Mesh));
        for (int i = 0; i < fresh.Count; i++)
        {
            Assert.DoesNotContain(kept[i].Mesh, freshMeshes);
            AssertSameData(fresh[i].Mesh, kept[i].Mesh, kept[i].Path);
        }

        // changing a mesh of one build leaves the shapes the next build is copied from alone
        var changed = kept[0].Mesh;
        var reference = fresh[0].Mesh;
        // Both vertices and triangles are changed, so an array shared with the kept shapes would
        // show in the next build. The untouched fresh mesh serves as the reference, because it
        // matched this one a moment ago.
        changed.vertices = changed.vertices.Select(v => v + Vector3.UnitY).ToArray();
        changed.SetTriangles(Array.Empty<int>(), 0);
        var next = Meshes(TrackBlocks.BuildAll());
        AssertSameData(reference, next[0].Mesh, next[0].Path);
    }
}
