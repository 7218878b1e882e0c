using CityCat.Game.Content.Data;
using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;

namespace CityCat.Game;

/// <summary>
/// The car showcase "CarShowcase" (<c>--scene CarShowcase</c>): every kart of the car table on a round stand in a
/// row on a plaza, and the showcase camera circling one of them; the arrow buttons (and arrow keys) switch cars
/// and F12 saves the picture "car&lt;N&gt;.png" into the data folder.
/// </summary>
public static class CarShowcaseScene
{
    public const string Name = "CarShowcase";
    /// <summary>Distance between two cars of the row.</summary>
    public const float Spacing = 14f;

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.55f, 0.55f, 0.6f, 1f);
        var sky = new Material(Shader.Find("Skybox/Gradient")!) { name = "ShowcaseSky" };
        sky.SetColor("_Tint", Color.FromHex("#6FA8DC"));
        sky.SetColor("_HorizonColor", Color.FromHex("#F3E5C8"));
        RenderSettings.skybox = sky;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.9f;
        sun.transform.rotation = Quat.Euler(45f, -35f, 0f);

        var cars = CarTable.Read();
        var plaza = new GameObject("Plaza");
        plaza.transform.localScale = new Vector3(Spacing * Math.Max(1, cars.Count) + 40f, 0.2f, 60f);
        plaza.transform.position = new Vector3(Spacing * (cars.Count - 1) / 2f, -0.1f, 0f);
        plaza.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Cube);
        plaza.AddComponent<MeshRenderer>().sharedMaterial = RunLook.Lit("#B9B4A8", "ShowcasePlaza");

        var stand = RunLook.Lit("#3A3F4B", "ShowcaseStand");
        var list = new List<Transform>();
        for (int i = 0; i < cars.Count; i++)
        {
            var spot = new GameObject("Stand" + i);
            spot.transform.position = new Vector3(Spacing * i, 0f, 0f);
            var disc = new GameObject("Disc");
            disc.transform.SetParent(spot.transform, false);
            disc.transform.localScale = new Vector3(4.2f, 0.12f, 4.2f);
            disc.transform.localPosition = new Vector3(0f, 0.06f, 0f);
            disc.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Cylinder);
            disc.AddComponent<MeshRenderer>().sharedMaterial = stand;
            var kart = KartModel.Build(spot.transform, cars[i]);
            kart.transform.localPosition = new Vector3(0f, 0.12f, 0f);
            list.Add(kart.transform);
        }

        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.transform.position = new Vector3(-7f, 1.5f, -7f);
        var follow = camGo.AddComponent<CamSmoothFollow>();
        follow.CarList = [.. list];
        if (cars.Count == 0) Debug.LogWarning("Car showcase: the car table has no cars; there is nothing to show");
    }
}
