using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Rendering;

/// <summary>The renderer keeps what it worked out per object and material; changes must never draw stale.</summary>
public class DrawCacheTests
{
    [Fact]
    public void MovingAnObjectOrItsParentOrEditingItsMeshMovesWhatIsDrawn()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.transform.SetParent(parent.transform, false);
        var r = go.GetComponent<MeshRenderer>();
        var mesh = go.GetComponent<MeshFilter>().mesh;   // own copy, editable

        r.RefreshPose(mesh);
        Assert.Equal(Vector3.Zero, r.drawCenter);
        parent.transform.position = new Vector3(0, 0, 5);
        r.RefreshPose(mesh);
        Assert.Equal(new Vector3(0, 0, 5), r.drawCenter);
        go.transform.localScale = new Vector3(4, 4, 4);
        r.RefreshPose(mesh);
        Assert.Equal(MathF.Sqrt(12), r.drawRadius, 3);
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i] += new Vector3(1, 0, 0);
        mesh.vertices = v;
        mesh.RecalculateBounds();
        r.RefreshPose(mesh);
        Assert.Equal(new Vector3(4, 0, 5), r.drawCenter);
    }

    [Fact]
    public void MaterialChangesReachTheDrawState()
    {
        var m = Material.Colored(Color.red);
        m.RefreshDrawState();
        Assert.Equal(new Vector4(1, 0, 0, 1), m.drawColor);
        Assert.Null(m.drawTexture);
        m.color = Color.green;
        var t = new Texture2D(2, 2);
        m.mainTexture = t;
        m.mainTextureOffset = new Vector2(0.5f, 0);
        m.RefreshDrawState();
        Assert.Equal(new Vector4(0, 1, 0, 1), m.drawColor);
        Assert.Same(t, m.drawTexture);
        Assert.Equal(new Vector4(1, 1, 0.5f, 0), m.drawTiling);
        Object.DestroyImmediate(t);
        m.RefreshDrawState();
        Assert.Null(m.drawTexture);
    }
}
