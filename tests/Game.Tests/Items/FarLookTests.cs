using CityCat.Engine.Hosting;
using CityCat.Game.Content.Models;

namespace CityCat.Game.Tests.PickUps;

/// <summary>
/// A pick-up's look with round shapes has a lighter version, drawn from afar: the same colours in the same order, its
/// rounds of fewer sides, within the error it is drawn with; a look of boxes only has none, and the coin keeps its own
/// far coin.
/// </summary>
public sealed class FarLookTests
{
    static int Triangles(Mesh m)
    {
        int n = 0;
        for (int s = 0; s < m.subMeshCount; s++) n += m.GetTriangles(s).Length / 3;
        return n;
    }

    [Fact]
    public void RoundLooksHaveLighterVersionsWithinTheirError()
    {
        using var host = new HeadlessHost();
        var models = new ItemModels();
        var looks = new List<(string name, ModelLook look)>
        {
            ("GoldBars", models.GoldBars()), ("Key", models.Key()), ("Robot", models.Robot()), ("Potion", models.Potion()),
            ("GiftBox", models.GiftBox()), ("ShieldBadge", models.ShieldBadge()), ("Magnet", models.Magnet()),
            ("Rocket", models.Rocket()), ("JumpShoes", models.JumpShoes()), ("Kart", models.Kart()),
            ("Motorcycle", models.Motorcycle()), ("JumpingBall", models.JumpingBall()), ("JetPack", models.JetPack()),
            ("Bomb", models.Bomb()), ("ThiefBag", models.ThiefBag()), ("CompanionToken", models.CompanionToken()),
            ("Trampoline", models.Trampoline(false)), ("ThiefRunner", models.ThiefRunner()),
        };
        foreach (var mark in Enum.GetValues<ItemModels.TokenMark>()) looks.Add(("Token" + mark, models.CatToken(mark)));

        int full = 0, lighter = 0;
        foreach (var (name, look) in looks)
        {
            var mesh = look.Mesh;
            var far = mesh.LighterMesh;
            full += Triangles(mesh);
            if (far == null) { lighter += Triangles(mesh); continue; }
            lighter += Triangles(far);
            Assert.Equal(mesh.subMeshCount, far.subMeshCount);
            for (int s = 0; s < mesh.subMeshCount; s++)
                Assert.True(far.GetTriangles(s).Length <= mesh.GetTriangles(s).Length, $"{name}: submesh {s} has more triangles far");
            Assert.InRange(mesh.LighterMeshError, 1e-6f, ItemModels.FarLookError * 1.01f);
            Assert.InRange(MeshDistance.Farthest(mesh, far), 0, mesh.LighterMeshError);
            Assert.InRange(MeshDistance.Farthest(far, mesh), 0, mesh.LighterMeshError);
        }
        // the round pick-ups are much lighter from afar
        Assert.True(lighter * 3 < full * 2, $"{lighter} of {full} triangles from afar");
        Assert.NotNull(models.Potion().Mesh.LighterMesh);
        Assert.Null(models.GoldBars().Mesh.LighterMesh);
        Assert.Same(models.FarCoin().Mesh, models.Coin().Mesh.LighterMesh);
    }
}
