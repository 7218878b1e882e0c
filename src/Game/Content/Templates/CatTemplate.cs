using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// The running cat: a character controller (height 2, radius 0.5, centre 0), a trigger capsule a little ahead
/// of it, the side colliders "LeftCollider" and "RightCollider", the cast origin "ForwardRayPoint" at its chest,
/// and its model with the animator and the skin, and what it rides (<see cref="Rides.CatRides"/>). The dog is a
/// separate object that follows behind.
/// </summary>
public static class CatTemplate
{
    /// <summary>The layers the run uses for the cat and for what its forward cast tests.</summary>
    public const int PlayerLayer = 8, ObstacleLayer = 9;

    public static void NameLayers()
    {
        LayerMask.SetLayerName(PlayerLayer, "Player");
        LayerMask.SetLayerName(ObstacleLayer, "Obstacles");
    }

    public sealed class Built
    {
        public GameObject Cat = null!;
        public MyCharacter Character = null!;
        public CatModel.Parts Model = null!;
        public Animator Animator = null!;
    }

    public static Built Build(Material body, Material eye, Vector3 position, enumposition lane)
    {
        var cat = new GameObject("Cat") { tag = Tags.Player, layer = PlayerLayer };
        cat.transform.position = position;
        var ch = cat.AddComponent<CharacterController>();
        ch.height = 2f;
        ch.radius = 0.5f;
        ch.center = Vector3.Zero;
        ch.stepOffset = 0.3f;
        var capsule = cat.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.height = 2f;
        capsule.radius = 0.5f;
        capsule.center = new Vector3(0, 0, 0.56f);

        GameObject Side(string name, float x)
        {
            var s = new GameObject(name) { tag = Tags.Player, layer = PlayerLayer };
            s.transform.SetParent(cat.transform, false);
            s.transform.localPosition = new Vector3(x, 0, 0);
            var box = s.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.2f, 1.6f, 1.2f);
            return s;
        }
        var left = Side("LeftCollider", -0.55f);
        var right = Side("RightCollider", 0.55f);

        var ray = new GameObject("ForwardRayPoint");
        ray.transform.SetParent(cat.transform, false);
        ray.transform.localPosition = new Vector3(0, 0, 0.6f);

        // the point the run camera follows; a companion moves its own to the lead cat's
        var center = new GameObject("CenterPoint");
        center.transform.SetParent(cat.transform, false);

        var holder = new GameObject("ModelRoot");
        holder.transform.SetParent(cat.transform, false);
        holder.transform.localPosition = new Vector3(0, -1f, 0);
        var model = CatModel.Build(holder.transform, body, eye);
        var animator = model.Root.AddComponent<Animator>();
        animator.runtimeAnimatorController = CatAnimations.CatController();
        model.AddSkin();

        var mc = cat.AddComponent<MyCharacter>();
        mc.CH = ch;
        mc.ForwardRayPoint = ray;
        mc.CenterPoint = center.transform;
        mc.ObsticalCollistionLayer = 1 << ObstacleLayer;
        mc.Am = animator;
        mc.LeftCollider = left;
        mc.RightCollider = right;
        mc.CurrentPosition = lane;
        mc.LeftDistance = -3f;
        mc.LeftDistance1 = -1f;
        mc.RightDistance1 = 1f;
        mc.RightDistance = 3f;
        mc.LeftAndRightMovingSeed = 10f;
        mc.SlideDownDuration = 1f;
        mc.Gravity = 35f; // with the jump power of 15 a jump rises about 3.2 units and lasts 0.86 s

        var events = model.Root.AddComponent<CatAnimationEvent>();
        events.myCharacter = mc;
        Rides.CatRides.Attach(cat, mc, model);

        return new Built { Cat = cat, Character = mc, Model = model, Animator = animator };
    }

    /// <summary>The chasing dog behind the cat, with its follower and animator.</summary>
    public static (GameObject dog, Animator animator) BuildDog(Vector3 position)
    {
        var dog = new GameObject("Dog");
        dog.transform.position = position;
        var model = DogModel.Build(dog.transform);
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = CatAnimations.DogController();
        dog.AddComponent<SmoothFollow>();
        return (dog, animator);
    }

    /// <summary>The puff shown where the cat lands: a short burst of grey-white particles.</summary>
    public static GameObject LandingPuff()
    {
        var puff = new GameObject("JumpLandingEffect");
        puff.SetActive(false);
        var ps = puff.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.4f;
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 14));
        ps.startLifetime = 0.45f;
        ps.startSpeed = 2.2f;
        ps.startSize = 0.35f;
        ps.endSizeMultiplier = 2f;
        ps.startColor = new Color(0.92f, 0.92f, 0.9f, 0.85f);
        ps.endColor = new Color(0.92f, 0.92f, 0.9f, 0f);
        ps.shape = ParticleSystemShapeType.Circle;
        ps.shapeRadius = 0.4f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = RunLook.Unlit("#FFFFFF", "Puff");
        return puff;
    }

    /// <summary>Rain that follows the cat (switched on by weather pieces) and the thunder flash with it.</summary>
    public static (GameObject rain, GameObject thunder) Weather()
    {
        var rain = new GameObject("RainRoot");
        rain.transform.position = new Vector3(0, 12f, 0);
        var ps = rain.AddComponent<ParticleSystem>();
        ps.shape = ParticleSystemShapeType.Box;
        ps.shapeBoxSize = new Vector3(16f, 0.1f, 30f);
        ps.emissionRate = 300f;
        ps.startLifetime = 1.2f;
        ps.startSpeed = 14f;
        ps.startSize = 0.06f;
        ps.startColor = new Color(0.7f, 0.8f, 1f, 0.6f);
        ps.gravityModifier = 1f;
        rain.SetActive(false);
        var thunder = new GameObject("ThunderOnly");
        var flash = thunder.AddComponent<Light>();
        flash.type = LightType.Directional;
        flash.intensity = 0f;
        thunder.SetActive(false);
        return (rain, thunder);
    }
}
