using CityCat.Game.Content.Look;
using CityCat.Game.Content.Templates.Obstacles;

namespace CityCat.Game.Content.Templates.Powers;

/// <summary>
/// The objects of the super powers and of the shield and magnet: the hammer (a big hammer that swings down over the
/// cat; its head strikes the road and throws sparks), the flash's speed lines, the web that flies and the web
/// that stays on a car, the ice block, the electric crackle, the shield bubble and the magnet's glow on the cat,
/// and the ten effects of the run manager that the cars' reactions copy (carriers that move the car under their
/// first child, bursts that replace it, and the crush).
/// </summary>
public static class PowerTemplates
{
    /// <summary>The length of the hammer's arm, from its pivot to the middle of the head.</summary>
    public const float HammerArm = 6.6f;
    /// <summary>Seconds a carrying effect (with the car it carries off) stays before it is removed.</summary>
    public const float CarryLife = 2.6f;

    /// <summary>The hammer: a pivot that swings an arm down from high behind the cat onto the road ahead of it; the
    /// head carries the strike.</summary>
    public static GameObject Hammer(Transform holder)
    {
        var root = new GameObject("HammerPower");
        root.transform.SetParent(holder, false);
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(root.transform, false);
        pivot.AddComponent<HammerSwing>();
        var shapes = new ObstacleShapes();
        shapes.Box("#6D4C41", new Vector3(0, HammerArm / 2, 0), new Vector3(0.35f, HammerArm, 0.35f));
        shapes.Box("#FFC54D", new Vector3(0, HammerArm - 0.9f, 0), new Vector3(0.5f, 0.25f, 0.5f));
        var arm = new GameObject("Handle");
        arm.transform.SetParent(pivot.transform, false);
        shapes.Apply(arm, "HammerHandle");

        var head = new GameObject("Head");
        head.transform.SetParent(pivot.transform, false);
        head.transform.localPosition = new Vector3(0, HammerArm, 0);
        var look = new ObstacleShapes();
        look.Box("#90A4AE", Vector3.Zero, new Vector3(2.2f, 1.3f, 1.3f));
        look.Box("#546E7A", new Vector3(-1.15f, 0, 0), new Vector3(0.15f, 1.45f, 1.45f));
        look.Box("#546E7A", new Vector3(1.15f, 0, 0), new Vector3(0.15f, 1.45f, 1.45f));
        look.Apply(head, "HammerHead");
        var box = head.AddComponent<BoxCollider>();
        box.size = new Vector3(2.2f, 1.3f, 1.3f);
        box.isTrigger = true;
        var body = head.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var strike = head.AddComponent<HammerHead>();
        strike.MyParent = root;
        strike.hammerPartical = Burst(holder, "HammerSparks", "#FFEB3B", "#FF8F00", 36, 9f, 0.35f);
        root.SetActive(false);
        return root;
    }

    /// <summary>Speed lines streaming past the cat while the flash lasts (shown and hidden by the cat).</summary>
    public static List<GameObject> FlashLines(Transform cat)
    {
        var list = new List<GameObject>();
        foreach (var (x, colour) in new[] { (-0.7f, "#FFF59D"), (0.7f, "#80DEEA") })
        {
            var go = new GameObject("FlashLines");
            go.transform.SetParent(cat, false);
            go.transform.localPosition = new Vector3(x, 0.2f, 1.5f);
            var ps = Particles(go, colour);
            ps.loop = true;
            ps.duration = 1f;
            ps.emissionRate = 40f;
            ps.startLifetime = 0.35f;
            ps.startSpeed = 0.5f;
            ps.startSize = 0.12f;
            ps.endSizeMultiplier = 0.2f;
            ps.shape = ParticleSystemShapeType.Sphere;
            ps.shapeRadius = 0.6f;
            ps.simulationSpace = ParticleSystemSimulationSpace.World;
            go.SetActive(false);
            list.Add(go);
        }
        return list;
    }

    /// <summary>The web that flies from the cat's paws to a car: its template sits on the cat, hidden.</summary>
    public static GameObject FlyingWeb(Transform cat)
    {
        var go = new GameObject("SpiderMovePartical");
        go.transform.SetParent(cat, false);
        go.transform.localPosition = new Vector3(0, 0.4f, 0.8f);
        new ObstacleShapes().Sphere("#F5F5F5", Vector3.Zero, 0.25f, unlit: true).Apply(go, "FlyingWeb");
        var ps = Particles(go, "#FFFFFF");
        ps.loop = true;
        ps.emissionRate = 30f;
        ps.startLifetime = 0.3f;
        ps.startSpeed = 0.3f;
        ps.startSize = 0.08f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        go.SetActive(false);
        return go;
    }

    /// <summary>The web that stays wrapped over a car.</summary>
    public static GameObject Web(Transform holder)
    {
        var go = new GameObject("SpiderNet");
        go.transform.SetParent(holder, false);
        var s = new ObstacleShapes();
        for (int i = -2; i <= 2; i++)
        {
            s.Box("#FAFAFA", new Vector3(i * 0.4f, 1.75f, 0), new Vector3(0.05f, 0.05f, 4.2f), unlit: true);
            s.Box("#FAFAFA", new Vector3(0, 1.75f, i * 0.9f), new Vector3(1.9f, 0.05f, 0.05f), unlit: true);
            s.Box("#FAFAFA", new Vector3(0.95f, 1f, i * 0.9f), new Vector3(0.05f, 1.5f, 0.05f), unlit: true);
            s.Box("#FAFAFA", new Vector3(-0.95f, 1f, i * 0.9f), new Vector3(0.05f, 1.5f, 0.05f), unlit: true);
        }
        s.Apply(go, "SpiderNet");
        go.SetActive(false);
        return go;
    }

    /// <summary>The ice block put over a frozen car.</summary>
    public static GameObject Ice(Transform holder)
    {
        var go = new GameObject("IceQube");
        go.transform.SetParent(holder, false);
        var s = new ObstacleShapes();
        s.Box("#B3E5FC", new Vector3(0, 1.1f, 0), new Vector3(2.2f, 2.2f, 4.4f), unlit: true);
        s.Box("#E1F5FE", new Vector3(0, 2.22f, 0), new Vector3(2.0f, 0.06f, 4.2f), unlit: true);
        s.Apply(go, "IceQube");
        FadeAll(go, 0.55f);
        go.SetActive(false);
        return go;
    }

    /// <summary>The crackle of sparks on an electrified car.</summary>
    public static GameObject Electric(Transform holder)
    {
        var go = new GameObject("ElectricEffect");
        go.transform.SetParent(holder, false);
        go.transform.localPosition = new Vector3(0, 1f, 0);
        var ps = Particles(go, "#FFF176");
        ps.loop = true;
        ps.duration = 1f;
        ps.emissionRate = 60f;
        ps.startLifetime = 0.2f;
        ps.startSpeed = 4f;
        ps.startSize = 0.12f;
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 1.4f;
        var blue = new GameObject("Glow");
        blue.transform.SetParent(go.transform, false);
        var glow = Particles(blue, "#4FC3F7");
        glow.loop = true;
        glow.emissionRate = 25f;
        glow.startLifetime = 0.3f;
        glow.startSpeed = 1f;
        glow.startSize = 0.5f;
        glow.shape = ParticleSystemShapeType.Sphere;
        glow.shapeRadius = 1.2f;
        go.SetActive(false);
        return go;
    }

    /// <summary>The shield bubble around the cat, hidden until the shield is up.</summary>
    public static GameObject ShieldBubble(Transform cat)
    {
        var go = new GameObject("Shield");
        go.transform.SetParent(cat, false);
        go.transform.localPosition = new Vector3(0, 0.1f, 0.1f);
        var s = new ObstacleShapes();
        s.Sphere("#64B5F6", Vector3.Zero, 1.25f, unlit: true);
        s.Apply(go, "ShieldBubble");
        FadeAll(go, 0.3f);
        go.SetActive(false);
        return go;
    }

    /// <summary>The magnet's glow on the cat, hidden until the magnet runs; the pulled coins fly to it.</summary>
    public static GameObject MagnetGlow(Transform cat)
    {
        var go = new GameObject("MagnetObj");
        go.transform.SetParent(cat, false);
        go.transform.localPosition = new Vector3(0, 0.2f, 0.2f);
        var ps = Particles(go, "#E53935");
        ps.loop = true;
        ps.duration = 1f;
        ps.emissionRate = 22f;
        ps.startLifetime = 0.5f;
        ps.startSpeed = 0.8f;
        ps.startSize = 0.18f;
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.9f;
        var ring = new GameObject("Ring");
        ring.transform.SetParent(go.transform, false);
        new ObstacleShapes().Box("#EF5350", new Vector3(0, -0.9f, 0), new Vector3(1.6f, 0.04f, 1.6f), unlit: true).Apply(ring, "MagnetRing");
        go.SetActive(false);
        return go;
    }

    // ---- the run manager's effects -------------------------------------------------------------------

    /// <summary>Fills the ten effect templates of the run manager.</summary>
    public static void FillEffects(LevelManager lm, Transform holder)
    {
        lm.GloablAnimation = Carrier(holder, "GloablAnimation", "#B3E5FC", Lift());
        lm.GloablWindAnimation = Turning(holder, "GloablWindAnimation", "#E0F7FA", Whirl(1f), Whirl(-1f));
        lm.GlobalBlackHoleAnimation = Turning(holder, "GlobalBlackHoleAnimation", "#4A148C", Sink(1f), Sink(-1f));
        lm.BlackMagicAnimation = Carrier(holder, "BlackMagicAnimation", "#AB47BC", Sink(1f));
        lm.GloablHulkAndFootBallAnimation = Turning(holder, "GloablHulkAndFootBallAnimation", "#FFCC80", Throw(1f), Throw(-1f), life: 0f);
        lm.GoldenCatPower = Carrier(holder, "GoldenCatPower", "#FFD54F", Lift());
        lm.IronCatCarDestroyeEffect = Burst(holder, "IronCatCarDestroyeEffect", "#B0BEC5", "#FF7043", 40, 6f, 0.5f);
        lm.BasedSoundEffect = Burst(holder, "BasedSoundEffect", "#4DD0E1", "#E1F5FE", 50, 10f, 0.4f);
        lm.RoarSoundEffect = Burst(holder, "RoarSoundEffect", "#FFB74D", "#FFF3E0", 50, 10f, 0.4f);
        lm.HammerEffect = Burst(holder, "HammerEffect", "#9E9E9E", "#FFEB3B", 45, 8f, 0.45f);
    }

    // a carrier whose first child ("Carrier") is moved by a clip that plays on its own
    static GameObject Carrier(Transform holder, string name, string colour, AnimationClip clip)
    {
        var (root, carrier) = CarrierBase(holder, name, colour, CarryLife);
        var anim = carrier.AddComponent<Animation>();
        anim.clip = clip;
        anim.playAutomatically = true;
        return root;
    }

    // a carrier whose first child is moved by one of two clips, chosen by the triggers "Wind1" and "Wind2"
    static GameObject Turning(Transform holder, string name, string colour, AnimationClip one, AnimationClip two, float life = CarryLife)
    {
        var (root, carrier) = CarrierBase(holder, name, colour, life);
        var ctl = new AnimatorController(name);
        ctl.AddParameter("Wind1", AnimatorControllerParameterType.Trigger);
        ctl.AddParameter("Wind2", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        var idle = sm.AddState("Wait");
        var a = sm.AddState("Wind1", one);
        var b = sm.AddState("Wind2", two);
        sm.defaultState = idle;
        idle.AddTransition(a).AddCondition(AnimatorConditionMode.If, 0, "Wind1");
        idle.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "Wind2");
        var machine = carrier.AddComponent<Animator>();
        machine.runtimeAnimatorController = ctl;
        return root;
    }

    static (GameObject root, GameObject carrier) CarrierBase(Transform holder, string name, string colour, float life)
    {
        var root = new GameObject(name);
        root.transform.SetParent(holder, false);
        var carrier = new GameObject("Carrier");
        carrier.transform.SetParent(root.transform, false);
        var trail = new GameObject("Trail");
        trail.transform.SetParent(carrier.transform, false);
        trail.transform.localPosition = new Vector3(0, 1f, 0);
        var ps = Particles(trail, colour);
        ps.loop = true;
        ps.emissionRate = 45f;
        ps.startLifetime = 0.6f;
        ps.startSpeed = 1.5f;
        ps.startSize = 0.4f;
        ps.endSizeMultiplier = 2f;
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 1.6f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        if (life > 0f) root.AddComponent<DestroyeAfter>().DestroyeAfterAt = life;
        root.SetActive(false);
        return (root, carrier);
    }

    static AnimationClip Clip(string name, (float t, Vector3 pos, Vector3 euler, float scale)[] keys)
    {
        var clip = new AnimationClip(name);
        Curve(clip, "localPosition.x", keys, k => k.pos.X);
        Curve(clip, "localPosition.y", keys, k => k.pos.Y);
        Curve(clip, "localPosition.z", keys, k => k.pos.Z);
        Curve(clip, "localEulerAngles.x", keys, k => k.euler.X);
        Curve(clip, "localEulerAngles.y", keys, k => k.euler.Y);
        Curve(clip, "localEulerAngles.z", keys, k => k.euler.Z);
        Curve(clip, "localScale.x", keys, k => k.scale);
        Curve(clip, "localScale.y", keys, k => k.scale);
        Curve(clip, "localScale.z", keys, k => k.scale);
        return clip;
    }

    static void Curve(AnimationClip clip, string property, (float t, Vector3 pos, Vector3 euler, float scale)[] keys,
        Func<(float t, Vector3 pos, Vector3 euler, float scale), float> pick)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].t, pick(keys[i]));
        clip.SetCurve("", typeof(Transform), property, new AnimationCurve(frames));
    }

    // lifted straight up and away, turning slowly
    static AnimationClip Lift() => Clip("Lift",
    [
        (0f, Vector3.Zero, Vector3.Zero, 1f),
        (0.6f, new Vector3(0, 3f, 0), new Vector3(0, 40f, 10f), 1f),
        (2f, new Vector3(0, 30f, 10f), new Vector3(0, 200f, 30f), 0.8f),
    ]);

    // spun up and out to one side by a whirlwind
    static AnimationClip Whirl(float side) => Clip(side > 0 ? "WhirlRight" : "WhirlLeft",
    [
        (0f, Vector3.Zero, Vector3.Zero, 1f),
        (0.5f, new Vector3(side * 2f, 4f, 2f), new Vector3(0, side * 360f, side * 30f), 1f),
        (1.2f, new Vector3(side * 9f, 12f, 8f), new Vector3(side * 60f, side * 900f, side * 90f), 0.9f),
        (2f, new Vector3(side * 20f, 22f, 18f), new Vector3(side * 120f, side * 1440f, side * 180f), 0.7f),
    ]);

    // swirled down into a hole in the road and gone
    static AnimationClip Sink(float side) => Clip(side > 0 ? "SinkRight" : "SinkLeft",
    [
        (0f, Vector3.Zero, Vector3.Zero, 1f),
        (0.6f, new Vector3(0, 0.5f, 0), new Vector3(0, side * 360f, 0), 0.8f),
        (1.4f, new Vector3(0, -1.5f, 0), new Vector3(0, side * 900f, 0), 0.2f),
        (1.6f, new Vector3(0, -3f, 0), new Vector3(0, side * 1000f, 0), 0.01f),
    ]);

    // thrown in a high arc off the street, tumbling
    static AnimationClip Throw(float side) => Clip(side > 0 ? "ThrowRight" : "ThrowLeft",
    [
        (0f, Vector3.Zero, Vector3.Zero, 1f),
        (0.4f, new Vector3(side * 4f, 6f, 10f), new Vector3(120f, 0, side * 90f), 1f),
        (0.9f, new Vector3(side * 9f, 9f, 24f), new Vector3(300f, 0, side * 200f), 1f),
        (1.6f, new Vector3(side * 14f, -4f, 40f), new Vector3(520f, 0, side * 330f), 1f),
    ]);

    // a burst of two colours that is removed by itself
    static GameObject Burst(Transform holder, string name, string colour, string second, int count, float speed, float size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(holder, false);
        go.transform.localPosition = Vector3.Zero;
        var ps = Particles(go, colour);
        ps.duration = 0.6f;
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.startLifetime = 0.7f;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.endSizeMultiplier = 1.8f;
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.8f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        var inner = new GameObject("Flash");
        inner.transform.SetParent(go.transform, false);
        inner.transform.localPosition = new Vector3(0, 1f, 0);
        var fl = Particles(inner, second);
        fl.duration = 0.3f;
        fl.bursts.Add(new ParticleBurst(0f, count / 2));
        fl.startLifetime = 0.35f;
        fl.startSpeed = speed * 0.5f;
        fl.startSize = size * 2.2f;
        fl.shape = ParticleSystemShapeType.Sphere;
        fl.shapeRadius = 0.5f;
        fl.simulationSpace = ParticleSystemSimulationSpace.World;
        go.AddComponent<DestroyeAfter>().DestroyeAfterAt = 2f;
        go.SetActive(false);
        return go;
    }

    static ParticleSystem Particles(GameObject go, string colour)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.material = RunLook.Unlit(colour, go.name + "Particles");
        var c = Color.FromHex(colour);
        ps.startColor = c;
        ps.endColor = new Color(c.r, c.g, c.b, 0f);
        return ps;
    }

    static void FadeAll(GameObject go, float alpha)
    {
        var mr = go.GetComponent<MeshRenderer>();
        if (!mr) return;
        var mats = mr.sharedMaterials;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i]) mats[i] = Faded(mats[i], alpha);
        mr.sharedMaterials = mats;
    }

    static Material Faded(Material m, float alpha)
    {
        // drawn blended: a render queue of the transparent range
        var copy = new Material(m) { name = m.name + "Faded", renderQueue = 3000 };
        var c = copy.color;
        copy.color = new Color(c.r, c.g, c.b, alpha);
        return copy;
    }
}
