using CityCat.Game.Content.Look;
using static CityCat.Game.Content.Models.CatModel;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// The run's gift plane: a small red propeller plane (fuselage, wings, tail, a spinning propeller) whose own −y
/// axis points down the street, its box collider off, a show anchor "ParticalSpanPoint" under its belly, the good
/// drops (shield, magnet, key, gift box, the falling coin at position 4, potion, robot), the bad drops (bomb, thief,
/// and the coin at position 4 for the shower), three drop sounds and three particle shows (fireworks, confetti,
/// stars). The object is inactive: the cat's schedule shows it.
/// </summary>
public static class GiftPlaneTemplate
{
    public const string Name = "GiftPlane";

    /// <param name="templates">the inactive holder of the drop templates</param>
    /// <param name="pickUps">the pick-up templates by item kind</param>
    /// <param name="coin">the falling coin (sphere collider and fall both off)</param>
    public static PlaneF Build(Transform templates, Func<enumItemType, GameObject> pickUps, GameObject coin)
    {
        var plane = new GameObject(Name);
        // the plane's own −y axis points along the street (+z); its own z axis points up
        plane.transform.rotation = Quat.Euler(-90f, 0f, 0f);
        var box = plane.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4.2f, 3.2f, 1.2f);
        box.enabled = false;

        // the model is built nose along +z and turned back into the plane's axes
        var model = Part(plane.transform, "Model", Vector3.Zero);
        model.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        var red = RunLook.Lit("#D93A2B", "PlaneRed");
        var white = RunLook.Lit("#F4F1EA", "PlaneWhite");
        var dark = RunLook.Lit("#2E3440", "PlaneDark");
        var glass = RunLook.Lit("#7FC8F8", "PlaneGlass");
        var box1 = Primitives.Get(PrimitiveType.Cube);
        Render(Part(model.transform, "Fuselage", Vector3.Zero), Mesh(Primitives.Get(PrimitiveType.Capsule), Matrix4x4.CreateScale(0.7f, 1.6f, 0.7f) * Matrix4x4.CreateRotationX(MathF.PI / 2f)), red);
        Render(Part(model.transform, "Wings", new Vector3(0, 0, 0.2f)), Mesh(box1, Matrix4x4.CreateScale(4.2f, 0.08f, 0.7f)), white);
        Render(Part(model.transform, "Tailplane", new Vector3(0, 0.05f, -1.35f)), Mesh(box1, Matrix4x4.CreateScale(1.5f, 0.06f, 0.4f)), white);
        Render(Part(model.transform, "Fin", new Vector3(0, 0.4f, -1.4f)), Mesh(box1, Matrix4x4.CreateScale(0.06f, 0.7f, 0.45f)), red);
        Render(Part(model.transform, "Cockpit", new Vector3(0, 0.33f, 0.35f)), Mesh(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.42f, 0.3f, 0.6f)), glass);
        var hub = Part(model.transform, "Propeller", new Vector3(0, 0, 1.62f));
        Render(hub, Mesh(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.22f)), dark);
        Render(Part(hub.transform, "Blade", Vector3.Zero), Mesh(box1, Matrix4x4.CreateScale(0.12f, 1.3f, 0.05f)), dark);
        hub.AddComponent<PropellerSpin>();

        var anchor = Part(plane.transform, "ParticalSpanPoint", new Vector3(0, 0, -0.8f));

        var f = plane.AddComponent<PlaneF>();
        f.PlaneCollider = box;
        f.ParticalSpanPoint = anchor.transform;
        f.Speed = 10f;

        var drops = new GameObject("PlaneDrops");
        drops.transform.SetParent(templates, false);
        GameObject Dropped(enumItemType kind)
        {
            var copy = Object.Instantiate(pickUps(kind), drops.transform);
            copy.name = pickUps(kind).name;
            if (!copy.GetComponent<Falling>()) copy.AddComponent<Falling>();
            return copy;
        }
        foreach (var kind in new[] { enumItemType.Shield, enumItemType.Magnet, enumItemType.Life, enumItemType.Gift })
            f.GoodItems.Add(Dropped(kind));
        f.GoodItems.Add(coin);
        f.GoodItems.Add(Dropped(enumItemType.Potion));
        f.GoodItems.Add(Dropped(enumItemType.Robots));
        var bomb = Dropped(enumItemType.Bomb);
        var thief = Dropped(enumItemType.Thif);
        f.BadItems.AddRange([bomb, thief, bomb, thief, coin]);

        f.DropSoundList.Add(Sound(Synth.Chirp("PlaneDrop", 900f, 380f, 0.22f, Waveform.Triangle, 0.45f)));
        f.DropSoundList.Add(Sound(Synth.Chirp("PlaneDrop2", 760f, 300f, 0.25f, Waveform.Sine, 0.45f)));
        f.DropSoundList.Add(Sound(Synth.Chirp("PlaneDrop3", 1100f, 500f, 0.18f, Waveform.Triangle, 0.4f)));

        var shows = new GameObject("PlaneShows");
        shows.transform.SetParent(templates, false);
        f.Particlas.Add(Show(shows.transform, "Fireworks", ["#FF5252", "#FFD740", "#40C4FF"], 10f, 0.35f, ParticleSystemShapeType.Sphere, 0.2f));
        f.Particlas.Add(Show(shows.transform, "Confetti", ["#FF4081", "#69F0AE", "#FFEB3B"], 3f, 0.22f, ParticleSystemShapeType.Cone, 1.6f));
        f.Particlas.Add(Show(shows.transform, "Stars", ["#FFF59D", "#FFFFFF", "#FFE082"], 5f, 0.3f, ParticleSystemShapeType.Sphere, 0.8f));

        plane.SetActive(false);
        return f;
    }

    static clsAudio Sound(AudioClip clip) => new() { Clip = clip, Volume = 0.8f, pitch = 1f };

    // a show: a few looping bursts in the given colours trailing behind the plane
    static GameObject Show(Transform parent, string name, string[] colours, float speed, float size, ParticleSystemShapeType shape, float radius)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        for (int i = 0; i < colours.Length; i++)
        {
            var part = new GameObject(name + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            part.transform.SetParent(go.transform, false);
            var ps = part.AddComponent<ParticleSystem>();
            ps.loop = true;
            ps.duration = 0.8f;
            ps.emissionRate = 0f;
            ps.bursts.Add(new ParticleBurst(0.25f * i, 26));
            ps.material = RunLook.Unlit(colours[i], name + "Particles" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var c = Color.FromHex(colours[i]);
            ps.startColor = c;
            ps.endColor = new Color(c.r, c.g, c.b, 0f);
            ps.startLifetime = 1.1f;
            ps.startSpeed = speed;
            ps.startSize = size;
            ps.endSizeMultiplier = 0.3f;
            ps.gravityModifier = 0.4f;
            ps.shape = shape;
            ps.shapeRadius = radius;
        }
        return go;
    }
}

/// <summary>Turns the plane's propeller.</summary>
public class PropellerSpin : Behaviour
{
    public float DegreesPerSecond = 1440f;

    void Update() => transform.Rotate(0f, 0f, DegreesPerSecond * Time.deltaTime);
}
