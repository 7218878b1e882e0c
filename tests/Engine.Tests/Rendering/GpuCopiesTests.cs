using System.Runtime.CompilerServices;
using CityCat.Engine.Hosting;
using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine.Tests.Rendering;

/// <summary>
/// The window's GPU copies follow their assets: a copy is found by its asset, and it is handed back for freeing once
/// the asset is destroyed or once nothing uses the asset any more (as the meshes of an unloaded scene), never while
/// the asset lives.
/// </summary>
public sealed class GpuCopiesTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class Copy(string of)
    {
        public readonly string of = of;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void AddForgotten(GpuCopies<Mesh, Copy> copies)
    {
        // a mesh only the copies know of: what a scene's meshes are once the scene is gone
        var m = new Mesh { name = "Forgotten", vertices = [Vector3.Zero] };
        copies.Set(m, new Copy("forgotten"));
    }

    [Fact]
    public void CopiesOfDestroyedAndForgottenAssetsAreHandedBackAndLiveOnesStay()
    {
        var copies = new GpuCopies<Mesh, Copy>();
        var kept = new Mesh { name = "Kept" };
        var destroyed = new Mesh { name = "Destroyed" };
        copies.Set(kept, new Copy("kept"));
        copies.Set(destroyed, new Copy("destroyed"));
        AddForgotten(copies);
        Assert.True(copies.TryGet(kept, out var k) && k.of == "kept");
        Assert.False(copies.TryGet(new Mesh(), out _));

        Object.DestroyImmediate(destroyed);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var freed = new List<Copy>();
        copies.Sweep(freed);

        Assert.Equal(["destroyed", "forgotten"], freed.Select(c => c.of).Order());
        Assert.Equal(1, copies.Count);
        Assert.True(copies.TryGet(kept, out _));
        freed.Clear();
        copies.Sweep(freed);
        Assert.Empty(freed);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void ARemovedOrReplacedCopyIsNotHandedBackLater()
    {
        var copies = new GpuCopies<Mesh, Copy>();
        var a = new Mesh { name = "A" };
        var b = new Mesh { name = "B" };
        copies.Set(a, new Copy("a1"));
        copies.Set(a, new Copy("a2"));
        copies.Set(b, new Copy("b"));
        copies.Remove(b);
        Object.DestroyImmediate(b);
        var freed = new List<Copy>();
        copies.Sweep(freed);
        Assert.Empty(freed);
        Assert.True(copies.TryGet(a, out var c) && c.of == "a2");
        Assert.False(copies.TryGet(b, out _));
        GC.KeepAlive(a);
    }
}
