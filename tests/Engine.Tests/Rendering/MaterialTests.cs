/*
 * Pins down when renderers share a material and when they hold their own copy, which writes raise
 * a version, and how the shader decides a material's properties and blending. Reading material or
 * materials puts copies in the renderer's slots, while the shared members hand out what is
 * assigned, so the order of reads within a test matters. Tests that build a renderer open a
 * HeadlessHost before creating objects and dispose it when they end.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void RendererCopyDoesNotChangeTheSharedMaterial()
    {
        using var host = new HeadlessHost();
        var shared = Material.Colored(Color.red, "Paint");
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The first read of a.material makes the copy and puts it in a's slot; the next read
        // returns that same copy, so both writes land on one object and b keeps the red original.
        a.material.color = Color.blue;
        a.material.mainTextureOffset = new Vector2(0.5f, 0);

        Assert.Equal(Color.red, shared.color);
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        Assert.Same(shared, b.sharedMaterial);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(a.material, a.material);            // one copy, made once
        Assert.Equal("Paint (Instance)", a.material.name);
        Assert.Equal(Color.blue, a.sharedMaterial!.color);
    }

    [Fact]
    public void OnlyAChangedValueBumpsTheVersion()
    {
        using var host = new HeadlessHost();
        var m = Material.Colored(Color.red, "Paint");
        m.SetFloat("_Glow", 2f);
        // Taken after the set-up write to _Glow, so only the three repeated values below are
        // judged.
        int v = m.version;
        m.color = Color.red;
        m.SetFloat("_Glow", 2f);
        // The integer 2 counts as equal to the float 2 already held, so it is no change either.
        m.SetInt("_Glow", 2);
        Assert.Equal(v, m.version);
        m.color = Color.blue;
        Assert.NotEqual(v, m.version);
        // Read again so that the _Glow change is judged by itself and not by the bump the colour
        // has just caused.
        v = m.version;
        m.SetFloat("_Glow", 3f);
        Assert.NotEqual(v, m.version);
    }

    [Fact]
    public void MaterialsArrayCanBeReadChangedAndAssignedBack()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<MeshRenderer>();
        var m0 = Material.Colored(Color.red);
        var m1 = Material.Colored(Color.green);
        r.sharedMaterials = [m0, m1];
        var swap = Material.Colored(Color.yellow, "Swap");

        // Slot 0 goes back as the copy this read made, still red but no longer m0, while slot 1
        // goes back as swap itself.
        var mats = r.materials;
        mats[1] = swap;
        r.materials = mats;

        Assert.Equal(2, r.sharedMaterials.Length);
        Assert.Same(swap, r.sharedMaterials[1]);
        Assert.Equal(Color.red, r.sharedMaterials[0]!.color);
        Assert.NotSame(m0, r.sharedMaterials[0]);        // reading materials made copies
        Assert.Same(swap, r.materials[1]);               // an assigned material counts as the renderer's own
    }

    [Fact]
    public void OneSlotCanBeReadAndSetWithoutCopyingTheList()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<MeshRenderer>();
        var m0 = Material.Colored(Color.red);
        var m1 = Material.Colored(Color.green);
        var swap = Material.Colored(Color.yellow, "Swap");
        r.sharedMaterials = [m0, m1];
        // Read before the slot is set, to show further down that SetSharedMaterial leaves an array
        // handed out earlier alone.
        var listBefore = r.sharedMaterials;
        int version = r.materialsVersion;

        Assert.Equal(2, r.sharedMaterialCount);
        Assert.Same(m1, r.GetSharedMaterial(1));
        // The counter covers this thread only, and nothing but the set and the get stands between
        // its two readings. The checks on their results wait until afterwards, as allocations of
        // their own would spoil the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.SetSharedMaterial(1, swap);
        var read = r.GetSharedMaterial(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // the same as reading the list, changing the slot and assigning it back
        Assert.Same(swap, read);
        Assert.Equal([m0, swap], r.sharedMaterials);
        Assert.Same(m1, listBefore[1]);                  // a list read earlier is the caller's own
        Assert.NotEqual(version, r.materialsVersion);    // drawing sees the change
        // This read swaps the slots' contents for copies, so it has to come after the checks on m0
        // and swap above.
        Assert.NotSame(swap, r.materials[1]);            // still shared: reading materials gives a copy
        Assert.Same(r.materials[1], r.GetSharedMaterial(1));

        // Slot 0 holds a copy by now, so m0 itself is not destroyed. The slot stays in place when
        // its material goes, which is why the count is still 2 at the end.
        Object.DestroyImmediate(r.GetSharedMaterial(0));
        Assert.Null(r.GetSharedMaterial(0));             // a destroyed material reads as none, as sharedMaterial does
        // With two slots the valid indices are 0 and 1, so 2 is the first past the end and -1 the
        // first below.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.GetSharedMaterial(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetSharedMaterial(-1, swap));
        Assert.Equal(2, r.sharedMaterialCount);
    }

    [Fact]
    public void CopyConstructorCopiesEveryPropertyKind()
    {
        var tex = new Texture2D(2, 2);
        var m = new Material(Shader.Find("Curved/Diffuse")!);
        m.SetColor("_Color", Color.cyan);
        m.SetFloat("_Dist", 80);
        m.SetVector("_QOffset", new Vector4(60, 0, 0, 0));
        m.SetTexture("_MainTex", tex);
        m.SetTextureScale("_MainTex", new Vector2(0.5f, 0.5f));
        m.SetMatrix("_CausticsLightOrientation", Matrix4x4.CreateRotationY(1));

        var c = new Material(m);
        // Changing the source after the copy shows that the values are held apart: c must still
        // read 80, not 1.
        m.SetFloat("_Dist", 1);

        Assert.Same(m.shader, c.shader);
        Assert.Equal(Color.cyan, c.color);
        Assert.Equal(80, c.GetFloat("_Dist"));
        Assert.Equal(new Vector4(60, 0, 0, 0), c.GetVector("_QOffset"));
        // The texture is carried over by reference, so both materials draw from the same object.
        Assert.Same(tex, c.mainTexture);
        Assert.Equal(new Vector2(0.5f, 0.5f), c.mainTextureScale);
        Assert.Equal(Matrix4x4.CreateRotationY(1), c.GetMatrix("_CausticsLightOrientation"));
    }

    [Theory]
    [InlineData("Mobile/Diffuse", "Transparent/Diffuse")]
    [InlineData("Diffuse", "Transparent/Diffuse")]
    [InlineData("Unlit/Texture", "Transparent/Unlit/Texture")]
    [InlineData("Curved/Diffuse", "Transparent/Curved/Diffuse")]
    public void OpaqueShadersHaveABlendedTwin(string opaque, string twin)
    {
        var s = Shader.Find(opaque)!;
        var t = Shader.Find(twin)!;
        Assert.False(s.isTransparent);
        Assert.True(t.isTransparent);
        Assert.Equal(s.isLit, t.isLit);
        Assert.Equal(3000, t.renderQueue);
    }

    [Theory]
    [InlineData("Standard", "_Color", true)]
    [InlineData("Unlit/Texture", "_Color", false)]
    [InlineData("Unlit/Texture", "_MainTex", true)]
    [InlineData("Skybox/Gradient", "_Tint", true)]
    [InlineData("Curved/Diffuse", "_Insensitive", true)]
    [InlineData("Standard", "_QOffset", false)]
    public void HasPropertyFollowsTheShader(string shader, string property, bool expected)
    {
        // Nothing is set on the new material, so the answer can come only from what its shader
        // declares.
        Assert.Equal(expected, new Material(Shader.Find(shader)!).HasProperty(property));
    }

    /// <summary>
    /// An unknown name gives null, not a substitute shader, so callers have to check the result
    /// before using it.
    /// </summary>
    [Fact]
    public void UnknownShaderNameFindsNothing() => Assert.Null(Shader.Find("No/Such"));

    [Fact]
    public void BlendingFollowsShaderOrRenderQueue()
    {
        var m = Material.Colored(new Color(1, 1, 1, 0.5f));
        Assert.False(m.DrawsTransparent);             // alpha alone does not blend an opaque shader
        // The shader stays the opaque one; moving the queue to 3000, where the blended twins sit,
        // is enough to make the material blend.
        m.renderQueue = 3000;
        Assert.True(m.DrawsTransparent);
        var t = new Material(Shader.Find("Transparent/Diffuse")!);
        Assert.True(t.DrawsTransparent);
    }
}
