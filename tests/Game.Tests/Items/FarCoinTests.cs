using CityCat.Engine.Hosting;
using CityCat.Game.Content.Models;

namespace CityCat.Game.Tests.PickUps;

/// <summary>
/// From afar a coin is drawn as a lighter coin: the same colours in the same order, far fewer vertices, and a
/// surface that never strays from the near coin's by more than the error it is drawn with.
/// </summary>
public sealed class FarCoinTests
{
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
        Assert.InRange(MeshDistance.Farthest(far.Mesh, near.Mesh), 0, ItemModels.FarCoinError);
        Assert.InRange(MeshDistance.Farthest(near.Mesh, far.Mesh), 0, ItemModels.FarCoinError);
        // and the same size
        Assert.Equal(near.Mesh.bounds.extents.X, far.Mesh.bounds.extents.X, 3);
        Assert.Equal(near.Mesh.bounds.extents.Z, far.Mesh.bounds.extents.Z, 3);
        // a second call gives the same look without setting it again
        Assert.Equal(near, models.Coin());
    }
}
