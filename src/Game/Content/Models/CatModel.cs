using CityCat.Game.Content.Look;

namespace CityCat.Game.Content.Models;

/// <summary>
/// The cat's model, built from primitives: a rounded body, a head with pointed ears, big eyes, a pink nose and
/// whiskers, four legs and a raised tail. The body, head, legs and tail wear the skin's body material; the eyes
/// the skin's eye material. Every accessory and effect that a cat record can list is a hidden child named as
/// the record names it. The parts are laid out for a cat looking along +Z with its feet at y = 0.
/// </summary>
public static class CatModel
{
    public sealed class Parts
    {
        public GameObject Root = null!;
        public MeshRenderer Body = null!;
        public MeshRenderer EyeL = null!;
        public MeshRenderer EyeR = null!;
        public readonly List<Renderer> BodyParts = new();
        public readonly Dictionary<string, GameObject> Worn = new(StringComparer.Ordinal);

        /// <summary>Adds the skin that keeps the head, ears, legs and tail in the body's material whenever it changes.</summary>
        public CatSkin AddSkin()
        {
            var skin = Root.AddComponent<CatSkin>();
            skin.Body = Body;
            skin.EyeL = EyeL;
            skin.EyeR = EyeR;
            skin.BodyParts.AddRange(BodyParts);
            return skin;
        }
    }

    const float HipY = 0.5f;

    /// <summary>Builds the model under <paramref name="parent"/> with the given starting body and eye materials.</summary>
    public static Parts Build(Transform parent, Material body, Material eye, string name = "CatModel")
    {
        var p = new Parts();
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        p.Root = root;

        var cream = RunLook.Lit("#FFF3E0", "CatCream");
        var pink = RunLook.Lit("#FF8FA3", "CatPink");
        var dark = RunLook.Lit("#222222", "CatDark");
        var white = RunLook.Unlit("#FFFFFF", "CatShine");

        // torso: a stretched sphere, with a cream belly under it
        var torso = Part(root.transform, "Body", new Vector3(0, 0.78f, 0));
        p.Body = Render(torso, Balls("CatTorso", Matrix4x4.CreateScale(0.62f, 0.56f, 1.25f),
            Matrix4x4.CreateScale(0.42f, 0.42f, 0.5f) * Matrix4x4.CreateTranslation(0, 0.12f, 0.5f)), body);
        var belly = Part(torso.transform, "Belly", new Vector3(0, -0.1f, 0.05f));
        Render(belly, Ball(Matrix4x4.CreateScale(0.5f, 0.4f, 1.0f)), cream);

        // head with ears, muzzle, nose, eyes and whiskers
        var head = Part(torso.transform, "Head", new Vector3(0, 0.42f, 0.62f));
        p.BodyParts.Add(Render(head, Ball(Matrix4x4.CreateScale(0.72f, 0.64f, 0.66f)), body));
        foreach (float side in new[] { -1f, 1f })
        {
            var ear = Part(head.transform, side < 0 ? "EarL" : "EarR", new Vector3(side * 0.2f, 0.3f, -0.02f));
            ear.transform.localRotation = Quat.Euler(-8f, 0f, side * -18f);
            p.BodyParts.Add(Render(ear, Cone(0.14f, 0.3f), body));
            var inner = Part(ear.transform, "Inner", new Vector3(0, -0.02f, 0.045f));
            Render(inner, Cone(0.08f, 0.2f), pink);

            var eyeGo = Part(head.transform, side < 0 ? "EyeL" : "EyeR", new Vector3(side * 0.15f, 0.06f, 0.28f));
            var eyeR = Render(eyeGo, Ball(Matrix4x4.CreateScale(0.16f, 0.2f, 0.1f)), eye);
            if (side < 0) p.EyeL = eyeR; else p.EyeR = eyeR;
            var pupil = Part(eyeGo.transform, "Pupil", new Vector3(0, 0, 0.04f));
            Render(pupil, Ball(Matrix4x4.CreateScale(0.06f, 0.14f, 0.04f)), dark);
            var shine = Part(eyeGo.transform, "Shine", new Vector3(side * -0.03f, 0.05f, 0.055f));
            Render(shine, Ball(Matrix4x4.CreateScale(0.035f)), white);

            for (int w = 0; w < 3; w++)
            {
                var whisker = Part(head.transform, "Whisker", new Vector3(side * 0.3f, -0.1f + w * 0.045f, 0.26f));
                whisker.transform.localRotation = Quat.Euler(0f, side * -12f, side * (w - 1) * 12f);
                Render(whisker, Mesh(Primitives.Get(PrimitiveType.Cube), Matrix4x4.CreateScale(0.3f, 0.012f, 0.012f)), dark);
            }
        }
        var muzzle = Part(head.transform, "Muzzle", new Vector3(0, -0.1f, 0.25f));
        Render(muzzle, Ball(Matrix4x4.CreateScale(0.32f, 0.2f, 0.2f)), cream);
        var nose = Part(head.transform, "Nose", new Vector3(0, -0.03f, 0.34f));
        Render(nose, Ball(Matrix4x4.CreateScale(0.09f, 0.06f, 0.06f)), pink);

        // legs: pivots at the hips and shoulders, so the clips swing them
        foreach (var (n, x, z) in new[] { ("LegFL", -0.2f, 0.4f), ("LegFR", 0.2f, 0.4f), ("LegBL", -0.2f, -0.4f), ("LegBR", 0.2f, -0.4f) })
        {
            var leg = Part(root.transform, n, new Vector3(x, HipY, z));
            var lb = new MeshBuilder();
            lb.AddCapsule(new Vector3(0, -0.22f, 0), 0.1f, 0.56f, Color.white, 12, 4);
            p.BodyParts.Add(Render(leg, lb.ToMesh("CatLeg"), body));
            var paw = Part(leg.transform, "Paw", new Vector3(0, -0.45f, 0.04f));
            Render(paw, Ball(Matrix4x4.CreateScale(0.2f, 0.12f, 0.24f)), cream);
        }

        // tail: raised and curved back over the body
        var tail = Part(root.transform, "Tail", new Vector3(0, 0.95f, -0.6f));
        tail.transform.localRotation = Quat.Euler(-35f, 0f, 0f);
        var tb = new MeshBuilder();
        tb.AddCapsule(new Vector3(0, 0.32f, 0), 0.08f, 0.72f, Color.white, 12, 4);
        p.BodyParts.Add(Render(tail, tb.ToMesh("CatTail"), body));
        var tip = Part(tail.transform, "Tip", new Vector3(0, 0.62f, 0.05f));
        tip.transform.localRotation = Quat.Euler(40f, 0f, 0f);
        var tipB = new MeshBuilder();
        tipB.AddCapsule(new Vector3(0, 0.1f, 0), 0.085f, 0.3f, Color.white, 12, 4);
        p.BodyParts.Add(Render(tip, tipB.ToMesh("CatTailTip"), body));

        Accessories(p, torso.transform, head.transform);
        return p;
    }

    static void Accessories(Parts p, Transform torso, Transform head)
    {
        void Wear(string name, Transform parent, Vector3 pos, Mesh mesh, string hex, Vector3? euler = null)
        {
            var go = Part(parent, name, pos);
            if (euler != null) go.transform.localRotation = Quat.Euler(euler.Value.X, euler.Value.Y, euler.Value.Z);
            Render(go, mesh, RunLook.Lit(hex, name));
            go.SetActive(false);
            p.Worn[name] = go;
        }
        var cube = Primitives.Get(PrimitiveType.Cube);
        Wear("Scarf", torso, new Vector3(0, 0.25f, 0.5f), Ring(0.34f, 0.09f), "#D62828");
        Wear("Bandana", head, new Vector3(0, 0.2f, 0), Ring(0.34f, 0.06f), "#2A6FDB", new Vector3(-10, 0, 0));
        Wear("Cap", head, new Vector3(0, 0.28f, 0.05f), Cap(), "#E63946");
        Wear("Glasses", head, new Vector3(0, 0.07f, 0.34f), Glasses(0.11f), "#333333");
        Wear("Mohawk", head, new Vector3(0, 0.33f, -0.05f), Mesh(cube, Matrix4x4.CreateScale(0.07f, 0.22f, 0.5f)), "#39FF14");
        Wear("Sunglasses", head, new Vector3(0, 0.07f, 0.35f), Mesh(cube, Matrix4x4.CreateScale(0.5f, 0.11f, 0.05f)), "#111111");
        Wear("Mask", head, new Vector3(0, 0.06f, 0.27f), Mesh(cube, Matrix4x4.CreateScale(0.66f, 0.12f, 0.2f)), "#0B0B0B");
        Wear("Headphones", head, new Vector3(0, 0.05f, 0), Headphones(), "#222831");
        Wear("GoldChain", torso, new Vector3(0, 0.12f, 0.7f), Ring(0.28f, 0.04f), "#FFD700", new Vector3(60, 0, 0));
        Wear("Cape", torso, new Vector3(0, 0.2f, -0.2f), Mesh(cube, Matrix4x4.CreateScale(0.7f, 0.04f, 1.1f)), "#B3001B", new Vector3(-8, 0, 0));
        Wear("FootballShirt", torso, Vector3.Zero, Ball(Matrix4x4.CreateScale(0.66f, 0.6f, 1.0f)), "#1565C0");
        Wear("Crown", head, new Vector3(0, 0.34f, 0), Crown(), "#FFC300");
        Wear("Bow", head, new Vector3(0.2f, 0.3f, 0.1f), Bow(), "#FF4FA3");
        Wear("Helmet", head, new Vector3(0, 0.08f, -0.02f), Ball(Matrix4x4.CreateScale(0.78f, 0.7f, 0.74f) * Matrix4x4.CreateTranslation(0, 0.08f, 0)), "#C0C7D1");
        Wear("Tie", torso, new Vector3(0, 0.05f, 0.72f), Mesh(cube, Matrix4x4.CreateScale(0.1f, 0.3f, 0.04f)), "#2E4057", new Vector3(10, 0, 0));

        Effect(p, "SparkleEffect", Color.FromHex("#FFF59D"), 0.8f);
        Effect(p, "FireEffect", Color.FromHex("#FF7A00"), 2.2f);
    }

    static void Effect(Parts p, string name, Color color, float speed)
    {
        var go = Part(p.Root.transform, name, new Vector3(0, 0.8f, 0));
        var ps = go.AddComponent<ParticleSystem>();
        ps.startColor = color;
        ps.startSize = 0.12f;
        ps.startLifetime = 0.7f;
        ps.startSpeed = speed;
        go.SetActive(false);
        p.Worn[name] = go;
    }

    internal static GameObject Part(Transform parent, string name, Vector3 localPos)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        return go;
    }

    internal static MeshRenderer Render(GameObject go, Mesh mesh, Material mat)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        return r;
    }

    internal static Mesh Mesh(Mesh source, Matrix4x4 m)
    {
        var b = new MeshBuilder();
        b.Add(source, m);
        return b.ToMesh(source.name);
    }

    /// <summary>
    /// The smallest a pixel of the picture gets on the cat in the run, in a 1920 x 1080 picture and in a 1280 x 720
    /// one: the run camera (60 degrees high) comes no nearer than about 5.5 units to the near side of the cat's parts
    /// (5.3 to 6.8 units measured in a run), where a pixel covers 2 tan 30 degrees / 1080 x 5.5 = 0.0059 units, and
    /// 0.0088 in the smaller picture.
    /// </summary>
    internal static readonly float RunPixel = 2f * MathF.Tan(MathF.PI / 6f) / 1080f * 5.5f, RunPixelSmall = RunPixel * 1.5f;

    /// <summary>
    /// A round part of the cat or the dog: the shared sphere scaled and moved by <paramref name="m"/> (no turn or
    /// shear), with a lighter version where one pays (see <see cref="Balls"/>).
    /// </summary>
    internal static Mesh Ball(Matrix4x4 m) => Balls(PrimitiveType.Sphere.ToString(), m);

    /// <summary>
    /// One mesh of round parts: the shared sphere placed by each of <paramref name="spheres"/> (scaled and moved, no
    /// turn or shear). A sphere that a sphere of fewer segments can stand in for within <see cref="RunPixel"/> (or,
    /// for a large one no lighter sphere serves so closely, within <see cref="RunPixelSmall"/>) has it in the mesh's
    /// lighter version, which is drawn in the mesh's place wherever the difference covers less than a pixel: so the run
    /// draws the cat's small parts (eyes, nose, muzzle, paws) with a fraction of the triangles at either size and its
    /// head and belly lighter at 1280 x 720, and a close view (the menu's dancing cat, the shops) the full spheres
    /// where it must.
    /// </summary>
    internal static Mesh Balls(string name, params Matrix4x4[] spheres)
    {
        var shared = Primitives.Get(PrimitiveType.Sphere);
        float sharedDepth = Primitives.SphereDepth(Primitives.SphereSegments, Primitives.SphereStacks);
        var full = new MeshBuilder();
        var lighter = new MeshBuilder();
        float error = 0;
        foreach (var m in spheres)
        {
            full.Add(shared, m);
            float radius = 0.5f * MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
            int segments = Primitives.SphereSegmentsFor(radius, RunPixel);
            if (segments == 0) segments = Primitives.SphereSegmentsFor(radius, RunPixelSmall);
            if (segments == 0) { lighter.Add(shared, m); continue; }
            lighter.Add(Primitives.Sphere(segments), m);
            // (a hundredth more for the rounding of the vertices' places)
            error = MathF.Max(error, 1.01f * radius * MathF.Max(Primitives.SphereDepth(segments, segments / 2), sharedDepth));
        }
        var mesh = full.ToMesh(name);
        if (error > 0) mesh.SetLevelOfDetail(lighter, error);
        return mesh;
    }

    internal static Mesh Cone(float radius, float height)
    {
        var b = new MeshBuilder();
        b.AddCone(new Vector3(0, height / 2, 0), radius, height, Color.white, 12);
        return b.ToMesh("Cone");
    }

    static Mesh Ring(float radius, float thickness)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.Tau;
            b.AddBox(new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), new Vector3(radius * 0.42f, thickness, thickness), Color.white);
        }
        return b.ToMesh("Ring");
    }

    static Mesh Cap()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.6f, 0.3f, 0.6f));
        b.AddBox(new Vector3(0, -0.04f, 0.34f), new Vector3(0.4f, 0.03f, 0.3f), Color.white);
        return b.ToMesh("Cap");
    }

    static Mesh Glasses(float r)
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(-0.15f, 0, 0), r, 0.03f, Color.white, 12);
        b.AddCylinder(new Vector3(0.15f, 0, 0), r, 0.03f, Color.white, 12);
        b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.1f, 0.025f, 0.025f), Color.white);
        var m = b.ToMesh("Glasses");
        var turned = new MeshBuilder();
        turned.Add(m, Matrix4x4.CreateRotationX(MathF.PI / 2));
        return turned.ToMesh("Glasses");
    }

    static Mesh Headphones()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.33f, 0), new Vector3(0.7f, 0.05f, 0.08f), Color.white);
        b.AddSphere(new Vector3(-0.36f, 0, 0), 0.12f, Color.white, 12, 8);
        b.AddSphere(new Vector3(0.36f, 0, 0), 0.12f, Color.white, 12, 8);
        return b.ToMesh("Headphones");
    }

    static Mesh Crown()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.2f, 0.1f, Color.white, 16);
        for (int i = 0; i < 5; i++)
        {
            float a = i / 5f * MathF.Tau;
            b.AddCone(new Vector3(MathF.Sin(a) * 0.17f, 0.1f, MathF.Cos(a) * 0.17f), 0.05f, 0.14f, Color.white, 8);
        }
        return b.ToMesh("Crown");
    }

    static Mesh Bow()
    {
        var b = new MeshBuilder();
        b.AddCone(new Vector3(-0.07f, 0, 0), 0.07f, 0.12f, Color.white, 8);
        b.AddCone(new Vector3(0.07f, 0, 0), 0.07f, 0.12f, Color.white, 8);
        b.AddSphere(Vector3.Zero, 0.04f, Color.white, 8, 6);
        return b.ToMesh("Bow");
    }
}
