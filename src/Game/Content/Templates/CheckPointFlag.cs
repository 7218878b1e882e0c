using CityCat.Game.Content.Look;
using CityCat.Game.Content.Templates.Blocks;
using static CityCat.Game.Content.Models.CatModel;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// The endless checkpoint flag: a finish-line arch over the four lanes (two striped poles with pennants and a
/// chequered banner between them) and its child "Gate", a trigger across the street tagged "CheckPoint" that every
/// cat running through touches. The template is inactive; the cat places copies on the track.
/// </summary>
public static class CheckPointFlag
{
    public const string Name = "CheckPoint";
    /// <summary>The name of the flag's trigger child.</summary>
    public const string GateName = "Gate";

    public static GameObject Build(Transform templates)
    {
        var flag = new GameObject(Name);
        flag.transform.SetParent(templates, false);
        float half = TrackBlocks.HalfRoad + 0.6f;
        var red = RunLook.Lit("#E53935", "FlagRed");
        var white = RunLook.Lit("#F5F5F5", "FlagWhite");
        var gold = RunLook.Lit("#FFC107", "FlagGold");
        foreach (float side in new[] { -1f, 1f })
        {
            var pole = Part(flag.transform, side < 0 ? "PoleL" : "PoleR", new Vector3(side * half, 0, 0));
            for (int i = 0; i < 6; i++)
            {
                var band = Part(pole.transform, "Band", new Vector3(0, 0.45f + i * 0.9f, 0));
                Render(band, Mesh(Primitives.Get(PrimitiveType.Cylinder), Matrix4x4.CreateScale(0.22f, 0.45f, 0.22f)), i % 2 == 0 ? red : white);
            }
            var knob = Part(pole.transform, "Knob", new Vector3(0, 5.5f, 0));
            Render(knob, Mesh(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.34f)), gold);
            var pennant = Part(pole.transform, "Pennant", new Vector3(0, 5.1f, 0));
            var b = new MeshBuilder();
            b.AddBox(new Vector3(-side * 0.45f, 0, 0), new Vector3(0.9f, 0.5f, 0.04f), Color.white);
            Render(pennant, b.ToMesh("Pennant"), red);
        }
        var banner = Part(flag.transform, "Banner", new Vector3(0, 4.6f, 0));
        var chequer = new Material(Shader.Find("Unlit/Texture")!) { name = "FlagChequer" };
        var picture = RunIcons.Icon("Flag").texture;
        picture.wrapMode = TextureWrapMode.Repeat;
        chequer.mainTexture = picture;
        var cloth = new MeshBuilder();
        cloth.AddQuad(new Vector3(0, 0, -0.03f), new Vector3(half, 0, 0), new Vector3(0, 0.5f, 0), Color.white, Vector2.Zero, new Vector2(4f, 1f));
        cloth.AddQuad(new Vector3(0, 0, 0.03f), new Vector3(-half, 0, 0), new Vector3(0, 0.5f, 0), Color.white, Vector2.Zero, new Vector2(4f, 1f));
        Render(banner, cloth.ToMesh("Banner"), chequer);

        var gate = new GameObject(GateName) { tag = Tags.CheckPoint };
        gate.transform.SetParent(flag.transform, false);
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 1.5f, 0);
        box.size = new Vector3(TrackBlocks.HalfRoad * 2, 3f, 1f);
        flag.SetActive(false);
        return flag;
    }
}
