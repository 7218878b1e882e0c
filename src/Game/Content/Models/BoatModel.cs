/*
 * Assembles the race boat as a tree of game objects, then connects the components that move it.
 * Build works from the root outwards: hull parts, fin pivots, the cat's bones and their meshes,
 * then the IK targets and the components that need those transforms. SeatedCatRig keeps the limb
 * bones and, in Awake, hands them to the animator as IK chains. Controller supplies the one
 * looping clip, which finds the spine by its path, so the bone names and rest heights set in Build
 * must agree with it.
 */
using CityCat.Game.Content.Look;

namespace CityCat.Game.Content.Models;

/// <summary>
/// The water race's boat model: the hull, windscreen, steering wheel, the side fins the steering turns
/// (<see cref="SpaceCarWheels"/>), and the cat at the wheel: a seated cat whose arms and legs are
/// two-bone chains that the IK (<see cref="QMTRHeroIK"/>) lays on the wheel and the floor, whose head turns with the
/// steering on its look pivot, and whose shirt, shorts and fur come from <see cref="QMTRHeroColorSetup"/>.
/// </summary>
public static class BoatModel
{
    public static GameObject Build(Transform parent, string name, Material props, List<Texture2D> furTextures, int variant,
        Color? body = null, Color? trim = null)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        ModelParts.Placed(root.transform, "Hull", RaceModels.Hull(name, body ?? Color.FromHex("#F4F4F4"), trim ?? Color.FromHex("#E8453C")), props, Vector3.Zero);
        ModelParts.Placed(root.transform, "Windscreen", RaceModels.Windscreen, props, Vector3.Zero);
        var wheel = ModelParts.Placed(root.transform, "Wheel", RaceModels.Wheel, props, new Vector3(0f, 1.35f, 0.1f), Quat.Euler(-35f, 0f, 0f));

        var wheels = root.AddComponent<SpaceCarWheels>();
        // The tuple pairs a side's sign with its list: -1 puts pivots at x = -1.05 and fills
        // LeftWheels, 1 puts them at 1.05 and fills RightWheels. With the two z values that makes
        // four fins, the front one first in each list.
        foreach (var (side, list) in new[] { (-1f, wheels.LeftWheels), (1f, wheels.RightWheels) })
            foreach (float z in new[] { 1.0f, -1.3f })
            {
                // The list receives this pivot and not the mesh, so a fin can be turned about its
                // own mount while the mesh keeps its local pose below it.
                var pivot = new GameObject(side < 0 ? "FinL" : "FinR");
                pivot.transform.SetParent(root.transform, false);
                pivot.transform.localPosition = new Vector3(side * 1.05f, 0.45f, z);
                ModelParts.Placed(pivot.transform, "Fin", RaceModels.Fin, props, Vector3.Zero, Quat.Euler(0f, 0f, 0f));
                list.Add(pivot.transform);
            }

        // the cat's materials: fur (with the variant's texture), shirt and shorts
        var fur = Material.Colored(Color.white, "RaceCatFur");
        // White is only the starting colour here: the shirt and shorts colours are handed to
        // QMTRHeroColorSetup at the end of Build, while eyes and nose keep the colours given
        // below.
        var shirt = Material.Colored(Color.white, "RaceCatShirt");
        var shorts = Material.Colored(Color.white, "RaceCatShorts");
        var eye = RunLook.Lit("#1E1E1E", "RaceCatEye");
        var pink = RunLook.Lit("#FF8FA3", "RaceCatPink");

        var cat = new GameObject("Cat");
        cat.transform.SetParent(root.transform, false);
        cat.transform.localPosition = new Vector3(0f, 0.95f, -0.5f);
        // The scale reaches every bone below, so limb lengths are in cat units: an arm of 0.3 +
        // 0.28 = 0.58 spans 0.84 in boat units, a leg of 0.66 spans 0.96. The IK targets hang on
        // the boat and are not scaled by it.
        cat.transform.localScale = new Vector3(1.45f, 1.45f, 1.45f);
        var sphere = Primitives.Get(PrimitiveType.Sphere);
        var capsule = Primitives.Get(PrimitiveType.Capsule);

        var hips = Bone(cat.transform, "Hips", Vector3.Zero);
        ModelParts.Scaled(hips, "Seat", sphere, shorts, new Vector3(0f, 0.05f, 0f), new Vector3(0.62f, 0.38f, 0.6f));
        var spine = Bone(hips, "Spine", new Vector3(0f, 0.12f, 0f));
        ModelParts.Scaled(spine, "Body", sphere, shirt, new Vector3(0f, 0.28f, 0f), new Vector3(0.6f, 0.7f, 0.5f));
        var look = Bone(spine, "LookPivot", new Vector3(0f, 0.62f, 0f));
        var head = Bone(look, "Head", new Vector3(0f, 0.22f, 0.02f));
        ModelParts.Scaled(head, "Skull", sphere, fur, Vector3.Zero, new Vector3(0.6f, 0.52f, 0.54f));
        foreach (float s in new[] { -1f, 1f })
        {
            var ear = ModelParts.Scaled(head, s < 0 ? "EarL" : "EarR", Primitives.Cone(), fur, new Vector3(s * 0.17f, 0.26f, 0f), new Vector3(0.2f, 0.26f, 0.12f));
            // The sign makes the ears mirror each other: the right one turns by -16 degrees and
            // the left by 16, so both tips lean outwards.
            ear.localRotation = Quat.Euler(0f, 0f, s * -16f);
            ModelParts.Scaled(head, s < 0 ? "EyeL" : "EyeR", sphere, eye, new Vector3(s * 0.12f, 0.05f, 0.24f), new Vector3(0.1f, 0.14f, 0.06f));
        }
        ModelParts.Scaled(head, "Nose", sphere, pink, new Vector3(0f, -0.04f, 0.27f), new Vector3(0.07f, 0.05f, 0.05f));
        var tail = ModelParts.Scaled(hips, "Tail", capsule, fur, new Vector3(0f, 0.1f, -0.38f), new Vector3(0.1f, 0.3f, 0.1f));
        tail.localRotation = Quat.Euler(-50f, 0f, 0f);

        // The rig is added before its limb fields and the Animator exist. An Awake that runs at
        // this point finds no animator and returns before it touches the empty fields.
        var rig = cat.AddComponent<SeatedCatRig>();
        (Transform, Transform, Transform) Limb(Transform from, string n, Vector3 at, float upper, float lower, Material m)
        {
            // Each joint sits at the lower end of the one above, so turning the upper bone carries
            // the rest. The meshes are separate children, which keeps their uneven scale away from
            // the next joint.
            var a = Bone(from, n + "Upper", at);
            // The standard capsule is two units tall, hence half the length as scale: 0.3 gives
            // 0.15, centred 0.15 below the joint, and the mesh reaches exactly to the next one.
            ModelParts.Scaled(a, "Mesh", capsule, m, new Vector3(0f, -upper / 2f, 0f), new Vector3(0.13f, upper / 2f, 0.13f));
            var b = Bone(a, n + "Lower", new Vector3(0f, -upper, 0f));
            ModelParts.Scaled(b, "Mesh", capsule, fur, new Vector3(0f, -lower / 2f, 0f), new Vector3(0.11f, lower / 2f, 0.11f));
            var c = Bone(b, n + "Paw", new Vector3(0f, -lower, 0f));
            ModelParts.Scaled(c, "Mesh", sphere, fur, Vector3.Zero, new Vector3(0.14f, 0.12f, 0.16f));
            return (a, b, c);
        }
        (rig.armLUpper, rig.armLLower, rig.armLPaw) = Limb(spine, "ArmL", new Vector3(-0.3f, 0.45f, 0.02f), 0.3f, 0.28f, shirt);
        (rig.armRUpper, rig.armRLower, rig.armRPaw) = Limb(spine, "ArmR", new Vector3(0.3f, 0.45f, 0.02f), 0.3f, 0.28f, shirt);
        (rig.legLUpper, rig.legLLower, rig.legLPaw) = Limb(hips, "LegL", new Vector3(-0.17f, 0.02f, 0.12f), 0.34f, 0.32f, shorts);
        (rig.legRUpper, rig.legRLower, rig.legRPaw) = Limb(hips, "LegR", new Vector3(0.17f, 0.02f, 0.12f), 0.34f, 0.32f, shorts);

        // the IK targets: the paws on the wheel's rim, the feet on the floor ahead of the seat
        Transform Target(Transform on, string n, Vector3 at)
        {
            var t = new GameObject(n).transform;
            t.SetParent(on, false);
            t.localPosition = at;
            return t;
        }
        var ik = cat.AddComponent<QMTRHeroIK>();
        // Hand targets are children of the wheel, so the paws follow when it turns. They must stay
        // within reach: at rest a shoulder is about 0.71 from its target, against an arm of 0.84.
        ik.LHandTarget = Target(wheel.transform, "LHandTarget", new Vector3(-0.28f, 0.02f, 0f));
        ik.RHandTarget = Target(wheel.transform, "RHandTarget", new Vector3(0.28f, 0.02f, 0f));
        // The feet are about 0.77 from the hip joints and a leg spans 0.96, so the knees stay
        // bent. Moving the seat or the targets changes this margin.
        ik.LFootTarget = Target(root.transform, "LFootTarget", new Vector3(-0.2f, 0.62f, 0.35f));
        ik.RFootTarget = Target(root.transform, "RFootTarget", new Vector3(0.2f, 0.62f, 0.35f));
        ik.lookObj = Target(root.transform, "LookTarget", new Vector3(0f, 1.6f, 8f));
        ik.lookattrotator = look;
        ik.multiplier = 2.5f;
        var animator = cat.AddComponent<Animator>();
        ik.animator = animator;
        rig.animator = animator;
        rig.controller = Controller();

        var colours = cat.AddComponent<QMTRHeroColorSetup>();
        // The component's slots are matched to this cat by hand: slip is the shorts, dress the
        // shirt and belt the fur. Materials and colours must keep the same pairing.
        colours.SlipMaterial = shorts;
        colours.DressMaterial = shirt;
        colours.BeltMaterial = fur;
        colours.SlipColor = Color.FromHex("#2F7FE0");
        colours.DressColor = Color.FromHex("#FFC83D");
        colours.BeltColor = Color.FromHex("#F29A38");
        colours.cattextures = [.. furTextures];
        colours.changetexture = true;
        colours.ID = variant;
        return root;
    }

    /// <summary>The cat's one state: a slow breath of its body, with the IK pass on.</summary>
    static AnimatorController Controller()
    {
        var clip = new AnimationClip("Sit") { wrapMode = WrapMode.Loop };
        // The path starts at the object with the Animator, the cat. The curve begins and ends at
        // 0.12, the spine's rest height in Build, so the loop closes without a jump; change both
        // together.
        clip.SetCurve("Hips/Spine", typeof(Transform), "localPosition.y", AnimationCurve.Steps((0f, 0.12f), (0.6f, 0.135f), (1.2f, 0.12f)));
        var controller = new AnimatorController("RaceCat");
        // The IK pass lets the paws be placed after the clip has moved the spine, so they stay on
        // the wheel while the shoulders rise and fall.
        controller.layers[0].iKPass = true;
        controller.AddMotion(clip);
        return controller;
    }

    /// <summary>
    /// Passing false to SetParent keeps the new object's local rotation and scale neutral, so a
    /// bone takes on its parent's scale and its position reads in the parent's units.
    /// </summary>
    static Transform Bone(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = at;
        return t;
    }
}

/// <summary>
/// The seated cat's skeleton for the IK: when it wakes (also as a copy of the boat model) it gives its animator the
/// controller and the two-bone chains of both arms (elbows out and down) and both legs (knees up and forward).
/// </summary>
public sealed class SeatedCatRig : Behaviour
{
    public Animator? animator;
    public RuntimeAnimatorController? controller;
    /// <summary>
    /// Build fills these from Limb in the order upper, lower, paw, the same order in which IKChain
    /// takes them.
    /// </summary>
    public Transform armLUpper = null!, armLLower = null!, armLPaw = null!, armRUpper = null!, armRLower = null!, armRPaw = null!;
    public Transform legLUpper = null!, legLLower = null!, legLPaw = null!, legRUpper = null!, legRLower = null!, legRPaw = null!;

    void Awake()
    {
        if (!animator) animator = GetComponent<Animator>();
        if (!animator) return;
        // A controller that is already on the animator is kept; the stored one only fills an empty
        // slot.
        if (controller && animator!.runtimeAnimatorController == null) animator.runtimeAnimatorController = controller;
        // Left and right differ only in the sign of x, so the limbs bend as mirror images. The
        // bend direction settles which way the middle joint goes, as two fixed lengths alone leave
        // that open.
        animator!.SetIKChain(AvatarIKGoal.LeftHand, new IKChain(armLUpper, armLLower, armLPaw) { bendDirection = new Vector3(-1f, -1f, -0.5f) });
        animator.SetIKChain(AvatarIKGoal.RightHand, new IKChain(armRUpper, armRLower, armRPaw) { bendDirection = new Vector3(1f, -1f, -0.5f) });
        animator.SetIKChain(AvatarIKGoal.LeftFoot, new IKChain(legLUpper, legLLower, legLPaw) { bendDirection = new Vector3(-0.2f, 1f, 1f) });
        animator.SetIKChain(AvatarIKGoal.RightFoot, new IKChain(legRUpper, legRLower, legRPaw) { bendDirection = new Vector3(0.2f, 1f, 1f) });
    }
}
