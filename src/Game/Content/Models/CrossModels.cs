using Shapes = CityCat.Game.Content.Templates.Obstacles.ObstacleShapes;
using CityCat.Game.Content.Look;

namespace CityCat.Game.Content.Models;

/// <summary>
/// The models of the road-crossing field, built from primitives: four kinds of car (a red hatchback, a blue
/// saloon, a yellow taxi with its roof sign and chequered band, a white delivery van with an orange stripe),
/// each looking along +Z with its middle at the origin and its wheels 0.85 below it, and with hazard lights that
/// the car's animator blinks after a crash; the bomb with its fuse; the golden star of a pick point over its pool
/// of light; the green return pad with its arrow; trees, bushes, flowers and small houses.
/// </summary>
public static class CrossModels
{
    /// <summary>How far below a car's middle its wheels touch the road.</summary>
    public const float CarHalfHeight = 0.85f;

    /// <summary>The look of one car kind.</summary>
    public sealed record CarKind(string Name, string Paint, float Length, float Width, bool Van, bool Taxi, string Trim);

    public static readonly CarKind[] CarKinds =
    [
        new("Hatchback", "#E53935", 3.5f, 1.7f, false, false, "#B71C1C"),
        new("Saloon", "#1E63D6", 4.2f, 1.75f, false, false, "#0D3C8C"),
        new("Taxi", "#FFC400", 4.1f, 1.75f, false, true, "#212121"),
        new("Van", "#F4F4F4", 4.6f, 1.9f, true, false, "#FF7A00"),
    ];

    /// <summary>
    /// A car's body under <paramref name="root"/>: the child "Body" carries the look, the child "Hazards" (its
    /// four orange corner lights, shown only while the animator blinks them) sits beside it. Returns the size of
    /// the box that collides.
    /// </summary>
    public static Vector3 BuildCar(Transform root, CarKind kind)
    {
        float y0 = -CarHalfHeight;          // the road under the wheels
        float len = kind.Length, w = kind.Width;
        var s = new Shapes("Cross");
        float sill = y0 + 0.32f;
        if (kind.Van)
        {
            float h = 1.75f;
            s.Box(kind.Paint, new Vector3(0, sill + h / 2, -0.25f), new Vector3(w, h, len - 0.5f));
            // the cab: a lower nose in front
            s.Box(kind.Paint, new Vector3(0, sill + 0.45f, len / 2 - 0.35f), new Vector3(w, 0.9f, 0.7f));
            s.Box("#8EC9F5", new Vector3(0, sill + 1.2f, len / 2 - 0.49f), new Vector3(w * 0.86f, 0.55f, 0.05f));
            foreach (float x in new[] { -w / 2 - 0.01f, w / 2 + 0.01f })
            {
                s.Box("#8EC9F5", new Vector3(x, sill + 1.2f, len / 2 - 0.95f), new Vector3(0.04f, 0.5f, 0.7f));
                s.Box(kind.Trim, new Vector3(x, sill + 0.75f, -0.25f), new Vector3(0.04f, 0.28f, len - 0.6f));
            }
            s.Box(kind.Trim, new Vector3(0, sill + 0.75f, -len / 2 + 0.01f), new Vector3(w * 0.9f, 0.28f, 0.04f));
        }
        else
        {
            float bodyH = 0.62f;
            s.Box(kind.Paint, new Vector3(0, sill + bodyH / 2, 0), new Vector3(w, bodyH, len));
            float cabinLen = kind.Name == "Hatchback" ? len * 0.55f : len * 0.5f;
            float cabinZ = kind.Name == "Hatchback" ? -len * 0.12f : -len * 0.05f;
            s.Box(kind.Paint, new Vector3(0, sill + bodyH + 0.28f, cabinZ), new Vector3(w * 0.88f, 0.56f, cabinLen));
            // windows: front and back screens and the side glass
            s.Box("#8EC9F5", new Vector3(0, sill + bodyH + 0.3f, cabinZ + cabinLen / 2 + 0.01f), new Vector3(w * 0.8f, 0.44f, 0.04f));
            s.Box("#8EC9F5", new Vector3(0, sill + bodyH + 0.3f, cabinZ - cabinLen / 2 - 0.01f), new Vector3(w * 0.8f, 0.44f, 0.04f));
            foreach (float x in new[] { -w * 0.44f - 0.01f, w * 0.44f + 0.01f })
            {
                s.Box("#8EC9F5", new Vector3(x, sill + bodyH + 0.3f, cabinZ), new Vector3(0.04f, 0.4f, cabinLen * 0.85f));
                s.Box("#2B2B2B", new Vector3(x, sill + bodyH + 0.3f, cabinZ), new Vector3(0.05f, 0.4f, 0.08f));
            }
            // bumpers
            s.Box("#3A3A3A", new Vector3(0, sill + 0.12f, len / 2 + 0.03f), new Vector3(w * 0.96f, 0.2f, 0.1f));
            s.Box("#3A3A3A", new Vector3(0, sill + 0.12f, -len / 2 - 0.03f), new Vector3(w * 0.96f, 0.2f, 0.1f));
            if (kind.Taxi)
            {
                // the roof sign and the chequered band along both sides
                s.Box("#FFFFFF", new Vector3(0, sill + bodyH + 0.64f, cabinZ), new Vector3(0.7f, 0.2f, 0.34f));
                s.Box("#212121", new Vector3(0, sill + bodyH + 0.64f, cabinZ), new Vector3(0.5f, 0.08f, 0.36f));
                foreach (float x in new[] { -w / 2 - 0.01f, w / 2 + 0.01f })
                    for (int i = 0; i < 12; i++)
                    {
                        float z = -len * 0.42f + i * len * 0.84f / 12f + len * 0.035f;
                        for (int row = 0; row < 2; row++)
                            s.Box((i + row) % 2 == 0 ? "#212121" : "#FFFFFF", new Vector3(x, sill + bodyH * 0.55f + row * 0.1f, z), new Vector3(0.04f, 0.1f, len * 0.07f));
                    }
            }
            else
            {
                // a darker stripe under the windows
                foreach (float x in new[] { -w / 2 - 0.01f, w / 2 + 0.01f })
                    s.Box(kind.Trim, new Vector3(x, sill + bodyH * 0.7f, 0), new Vector3(0.04f, 0.07f, len * 0.9f));
            }
        }
        // wheels with grey hubs, lights front and back
        foreach (float x in new[] { -w / 2, w / 2 })
            foreach (float z in new[] { -len * 0.32f, len * 0.32f })
            {
                s.Wheel("#1B1B1B", new Vector3(x, y0 + 0.34f, z), 0.34f, 0.26f);
                s.Wheel("#B8BEC6", new Vector3(x + MathF.Sign(x) * 0.07f, y0 + 0.34f, z), 0.17f, 0.14f);
            }
        foreach (float x in new[] { -w * 0.33f, w * 0.33f })
        {
            s.Box("#FFF6C2", new Vector3(x, sill + 0.36f, len / 2 + 0.02f), new Vector3(0.36f, 0.17f, 0.05f), unlit: true);
            s.Box("#E52521", new Vector3(x, sill + 0.36f, -len / 2 - 0.02f), new Vector3(0.34f, 0.15f, 0.05f), unlit: true);
        }
        var body = new GameObject("Body");
        body.transform.SetParent(root, false);
        s.Apply(body, "Car" + kind.Name);

        // hazard lights at the four corners, blinked by the "Accident" state
        var hazards = new GameObject("Hazards");
        hazards.transform.SetParent(root, false);
        var hz = new Shapes("Cross");
        float top = kind.Van ? sill + 1.78f : sill + 0.5f;
        foreach (float x in new[] { -w / 2 + 0.05f, w / 2 - 0.05f })
            foreach (float z in new[] { -len / 2 + 0.1f, len / 2 - 0.1f })
                hz.Box("#FF9A1F", new Vector3(x, top, z), new Vector3(0.22f, 0.16f, 0.22f), unlit: true);
        hz.Apply(hazards, "CarHazards");
        hazards.transform.localScale = Vector3.Zero;

        float height = kind.Van ? 1.75f + 0.32f : 0.62f + 0.56f + 0.32f;
        return new Vector3(w, height, len);
    }

    /// <summary>The car's animator: "Drive" (hazards off) and "Accident" (hazards blinking) switched by the bool "Accident".</summary>
    public static AnimatorController CarController()
    {
        var ctl = new AnimatorController("CrossCar");
        ctl.AddParameter(Car.AccidentParameter, AnimatorControllerParameterType.Bool);
        var sm = ctl.layers[0].stateMachine;
        var drive = new AnimationClip("CarDrive") { wrapMode = WrapMode.Loop };
        foreach (var axis in new[] { "x", "y", "z" })
            drive.SetCurve("Hazards", typeof(Transform), "localScale." + axis, Curve((0, 0f), (1f, 0f)));
        var blink = new AnimationClip("CarHazardBlink") { wrapMode = WrapMode.Loop };
        foreach (var axis in new[] { "x", "y", "z" })
            blink.SetCurve("Hazards", typeof(Transform), "localScale." + axis, Curve((0, 1f), (0.3f, 1f), (0.31f, 0f), (0.6f, 0f)));
        var driving = sm.AddState("Drive", drive);
        var crashed = sm.AddState("Accident", blink);
        sm.defaultState = driving;
        driving.AddTransition(crashed).AddCondition(AnimatorConditionMode.If, 0, Car.AccidentParameter);
        crashed.AddTransition(driving).AddCondition(AnimatorConditionMode.IfNot, 0, Car.AccidentParameter);
        return ctl;
    }

    internal static AnimationCurve Curve(params (float t, float v)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].t, keys[i].v);
        return new AnimationCurve(k);
    }

    /// <summary>A round black bomb with a metal cap, a fuse and its glowing tip; radius <paramref name="radius"/>, centred.</summary>
    public static void BuildBomb(Transform root, float radius)
    {
        var s = new Shapes("Cross");
        s.Sphere("#262A33", Vector3.Zero, radius);
        s.Sphere("#3C4250", new Vector3(-radius * 0.35f, radius * 0.38f, -radius * 0.3f), radius * 0.28f);
        s.Cylinder("#8D939E", new Vector3(0, radius * 0.95f, 0), radius * 0.32f, radius * 0.3f, 12);
        s.Cylinder("#C9A66B", new Vector3(0.04f, radius * 1.3f, 0), radius * 0.07f, radius * 0.5f, 8);
        s.Sphere("#FFB300", new Vector3(0.07f, radius * 1.58f, 0), radius * 0.16f, unlit: true);
        var look = new GameObject("Look");
        look.transform.SetParent(root, false);
        s.Apply(look, "Bomb");
    }

    /// <summary>An upright golden star of <paramref name="radius"/>, <paramref name="depth"/> thick, facing ±Z.</summary>
    public static Mesh Star(float radius, float inner, float depth)
    {
        var b = new MeshBuilder();
        var white = Color.white;
        var rim = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? radius : inner;
            rim[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        }
        float h = depth / 2;
        // the faces bulge a little: their middle stands out further than the tips
        foreach (float side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, 0, side);
            int c = b.AddVertex(new Vector3(0, 0, side * h * 1.8f), n, new Vector2(0.5f, 0.5f), white);
            for (int i = 0; i < 10; i++)
            {
                var p = rim[i];
                var q = rim[(i + 1) % 10];
                var pa = new Vector3(p.X, p.Y, side * h);
                var qa = new Vector3(q.X, q.Y, side * h);
                var fn = Vector3.Normalize(Vector3.Cross(qa - pa, new Vector3(0, 0, side * h * 1.8f) - pa)) * 1f;
                if (Vector3.Dot(fn, n) < 0) fn = -fn;
                int v0 = b.AddVertex(new Vector3(0, 0, side * h * 1.8f), fn, new Vector2(0.5f, 0.5f), white);
                int v1 = b.AddVertex(pa, fn, Vector2.Zero, white);
                int v2 = b.AddVertex(qa, fn, Vector2.One, white);
                if (side > 0) b.AddTriangle(v0, v1, v2); else b.AddTriangle(v0, v2, v1);
            }
            _ = c;
        }
        // the edge band between the two faces
        for (int i = 0; i < 10; i++)
        {
            var p = rim[i];
            var q = rim[(i + 1) % 10];
            var e = q - p;
            var n = Vector3.Normalize(new Vector3(e.Y, -e.X, 0));
            int a0 = b.AddVertex(new Vector3(p.X, p.Y, h), n, Vector2.Zero, white);
            int a1 = b.AddVertex(new Vector3(q.X, q.Y, h), n, Vector2.Zero, white);
            int a2 = b.AddVertex(new Vector3(q.X, q.Y, -h), n, Vector2.Zero, white);
            int a3 = b.AddVertex(new Vector3(p.X, p.Y, -h), n, Vector2.Zero, white);
            b.AddTriangle(a0, a2, a1);
            b.AddTriangle(a0, a3, a2);
        }
        return b.ToMesh("CrossStar");
    }

    /// <summary>An open upright tube of light from the ground to <paramref name="height"/> (seen from both sides).</summary>
    public static Mesh Beam(float radius, float height, int segments = 20)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var up = new Vector3(0, height, 0);
            var n = Vector3.Normalize(p0 + p1);
            int v0 = b.AddVertex(p0, n, Vector2.Zero, Color.white), v1 = b.AddVertex(p1, n, Vector2.Zero, Color.white);
            int v2 = b.AddVertex(p1 + up, n, Vector2.Zero, Color.white), v3 = b.AddVertex(p0 + up, n, Vector2.Zero, Color.white);
            b.AddTriangle(v0, v2, v1);
            b.AddTriangle(v0, v3, v2);
            b.AddTriangle(v0, v1, v2);
            b.AddTriangle(v0, v2, v3);
        }
        return b.ToMesh("CrossBeam");
    }

    /// <summary>A flat disc lying on the ground, facing up.</summary>
    public static Mesh Disc(float radius, int segments = 32)
    {
        var b = new MeshBuilder();
        b.AddDisc(Vector3.Zero, radius, true, Color.white, segments);
        return b.ToMesh("CrossDisc");
    }

    /// <summary>A flat ring lying on the ground, facing up.</summary>
    public static Mesh Ring(float outer, float inner, int segments = 40)
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var o0 = new Vector3(MathF.Cos(a0) * outer, 0, MathF.Sin(a0) * outer);
            var o1 = new Vector3(MathF.Cos(a1) * outer, 0, MathF.Sin(a1) * outer);
            var i0 = new Vector3(MathF.Cos(a0) * inner, 0, MathF.Sin(a0) * inner);
            var i1 = new Vector3(MathF.Cos(a1) * inner, 0, MathF.Sin(a1) * inner);
            int v0 = b.AddVertex(o0, up, Vector2.Zero, Color.white);
            int v1 = b.AddVertex(o1, up, Vector2.Zero, Color.white);
            int v2 = b.AddVertex(i1, up, Vector2.Zero, Color.white);
            int v3 = b.AddVertex(i0, up, Vector2.Zero, Color.white);
            b.AddTriangle(v0, v2, v1);
            b.AddTriangle(v0, v3, v2);
        }
        return b.ToMesh("CrossRing");
    }

    /// <summary>A flat arrow lying on the ground, pointing along +Z.</summary>
    public static Mesh Arrow(float length, float width)
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        float shaft = width * 0.4f, headLen = length * 0.45f;
        var pts = new[]
        {
            new Vector3(-shaft / 2, 0, -length / 2), new Vector3(shaft / 2, 0, -length / 2),
            new Vector3(shaft / 2, 0, length / 2 - headLen), new Vector3(-shaft / 2, 0, length / 2 - headLen),
        };
        int a = b.AddVertex(pts[0], up, Vector2.Zero, Color.white), c = b.AddVertex(pts[1], up, Vector2.Zero, Color.white);
        int d = b.AddVertex(pts[2], up, Vector2.Zero, Color.white), e = b.AddVertex(pts[3], up, Vector2.Zero, Color.white);
        b.AddTriangle(a, d, c);
        b.AddTriangle(a, e, d);
        int h0 = b.AddVertex(new Vector3(-width / 2, 0, length / 2 - headLen), up, Vector2.Zero, Color.white);
        int h1 = b.AddVertex(new Vector3(width / 2, 0, length / 2 - headLen), up, Vector2.Zero, Color.white);
        int h2 = b.AddVertex(new Vector3(0, 0, length / 2), up, Vector2.Zero, Color.white);
        b.AddTriangle(h0, h2, h1);
        return b.ToMesh("CrossArrow");
    }

    /// <summary>A round tree: a brown trunk and two or three green crowns, standing on the origin.</summary>
    public static void BuildTree(Transform root, float height, int variant)
    {
        var s = new Shapes("Cross");
        s.Cylinder("#7A5230", new Vector3(0, height * 0.22f, 0), height * 0.07f, height * 0.44f, 10);
        string leaf = variant % 3 == 0 ? "#3E9B3A" : variant % 3 == 1 ? "#4CAF50" : "#2E7D32";
        string leafLight = variant % 3 == 0 ? "#5DBB4A" : variant % 3 == 1 ? "#74C86A" : "#43A047";
        s.Sphere(leaf, new Vector3(0, height * 0.62f, 0), height * 0.3f);
        s.Sphere(leafLight, new Vector3(height * 0.12f, height * 0.8f, -height * 0.06f), height * 0.2f);
        if (variant % 2 == 0) s.Sphere(leaf, new Vector3(-height * 0.15f, height * 0.52f, height * 0.08f), height * 0.2f);
        s.Apply(root.gameObject, "Tree");
    }

    /// <summary>A round bush on the ground.</summary>
    public static void BuildBush(Transform root, float size, bool flowering)
    {
        var s = new Shapes("Cross");
        s.Sphere("#3F9A3C", new Vector3(0, size * 0.35f, 0), size * 0.5f);
        s.Sphere("#55B24A", new Vector3(size * 0.35f, size * 0.28f, size * 0.1f), size * 0.36f);
        s.Sphere("#4AA844", new Vector3(-size * 0.32f, size * 0.25f, -size * 0.08f), size * 0.34f);
        if (flowering)
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6 + 0.4f;
                s.Sphere(i % 2 == 0 ? "#FF5C8A" : "#FFFFFF", new Vector3(MathF.Cos(a) * size * 0.42f, size * (0.45f + 0.1f * (i % 3)), MathF.Sin(a) * size * 0.42f), size * 0.08f);
            }
        s.Apply(root.gameObject, "Bush");
    }

    /// <summary>A small house: walls, a darker roof, windows and a door facing -Z (the field).</summary>
    public static void BuildHouse(Transform root, float width, float height, string wall, string roof)
    {
        var s = new Shapes("Cross");
        float depth = 6f;
        s.Box(wall, new Vector3(0, height / 2, 0), new Vector3(width, height, depth));
        // a roof of two sloping halves over a gable
        float half = depth / 2;
        var slab = new MeshBuilder();
        slab.AddBox(Vector3.Zero, new Vector3(width + 0.6f, 0.25f, half * 1.25f), Color.white);
        var m = slab.ToMesh("Roof");
        AddTilted(s, roof, m, new Vector3(0, height + 0.85f, -half * 0.52f), 32f);
        AddTilted(s, roof, m, new Vector3(0, height + 0.85f, half * 0.52f), -32f);
        s.Box(wall, new Vector3(0, height + 0.6f, 0), new Vector3(width - 0.02f, 1.2f, 2.6f));
        int windows = Math.Max(1, (int)(width / 2.4f));
        for (int i = 0; i < windows; i++)
        {
            float x = -width / 2 + (i + 0.5f) * width / windows;
            if (windows > 1 && i == windows / 2)
            {
                s.Box("#6D4C41", new Vector3(x, 0.9f, -half - 0.02f), new Vector3(0.9f, 1.8f, 0.05f));
                continue;
            }
            s.Box("#FFFFFF", new Vector3(x, height * 0.55f, -half - 0.02f), new Vector3(1.1f, 1.0f, 0.04f));
            s.Box("#8EC9F5", new Vector3(x, height * 0.55f, -half - 0.04f), new Vector3(0.9f, 0.8f, 0.04f));
        }
        s.Apply(root.gameObject, "House");
    }

    static void AddTilted(Shapes s, string hex, Mesh slab, Vector3 at, float angle)
    {
        s.Mesh(hex, slab, Matrix4x4.CreateRotationX(angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at));
    }
}
