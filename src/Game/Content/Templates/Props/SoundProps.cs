/*
 * Builds the moving and sounding extras of a bridge block out of primitive meshes, animation clips
 * and trigger boxes. AddToBridge is the entry point: it hangs the two signs, lays the two trigger
 * zones and places three figures, handing clips and sound records to the components that play
 * them. Figure assembles each body from Part calls and attaches an animator controller made by
 * YellController or TrickController. Those controllers address the body by object path, so the
 * names "Model", "ArmL" and "ArmR" must stay the same in Figure and in the clips.
 */
using CityCat.Game.Content.Look;
using CityCat.Game.Content.Sounds;

namespace CityCat.Game.Content.Templates.Props;

/// <summary>
/// The bridge block's sounds and figures: the rattle trigger at the first deck (both decks' hanging signs swing
/// and the effect plays), the pigeon zone under the decks (a random series while the cat is inside), two
/// pedestrians on the pavements who yell when bumped, and a street performer who starts one of five tricks with
/// its sound when the block is first shown.
/// </summary>
public static class SoundProps
{
    /// <summary>Where the rattle trigger sits and how long the pigeon zone is, along the block.</summary>
    public static void AddToBridge(GameObject block, Transform decks, float firstDeckZ, float lastDeckZ, float halfRoad)
    {
        var signs = new Animation[2];
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? firstDeckZ : lastDeckZ;
            var sign = new GameObject("BridgeSign" + i);
            // Signs hang under decks while the triggers hang under block, yet both use the same z
            // values, so they line up only while decks has no offset along the block.
            sign.transform.SetParent(decks, false);
            sign.transform.localPosition = new Vector3(0f, 6.15f, z - 2.05f);
            // The board sits 0.45 below the sign's origin, so turning the sign about x swings it
            // like something hung from above.
            var board = Part(sign.transform, "Board", PrimitiveType.Cube, RunLook.Lit("#F2C14E", "BridgeSign"),
                new Vector3(0f, -0.45f, 0f), new Vector3(2.6f, 0.7f, 0.08f));
            // Being a child of the scaled board, the stripe has its numbers multiplied by the
            // board's scale: its depth is 0.5 * 0.08 = 0.04 and its offset -0.6 * 0.08 = -0.048,
            // which leaves it 0.028 proud of the board's face at -0.04.
            Part(board.transform, "Stripe", PrimitiveType.Cube, RunLook.Lit("#2E3A59", "BridgeSignStripe"),
                new Vector3(0f, 0f, -0.6f), new Vector3(0.8f, 0.3f, 0.5f));
            var anim = sign.AddComponent<Animation>();
            anim.playAutomatically = false;
            var swing = new AnimationClip("BridgeSwing") { legacy = true };
            // Each swing is smaller than the last and the final key is back at 0, so the sign ends
            // at rest and can be played again without a jump.
            swing.SetCurve("", typeof(Transform), "localEulerAngles.x", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 16f),
                new Keyframe(0.4f, -11f), new Keyframe(0.65f, 6f), new Keyframe(0.9f, -3f), new Keyframe(1.2f, 0f)));
            anim.AddClip(swing, swing.name);
            anim.clip = swing;
            signs[i] = anim;
        }

        var rattle = new GameObject("BridgeRattle");
        rattle.transform.SetParent(block.transform, false);
        var box = rattle.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // With a depth of 1, the box covers firstDeckZ - 1.5 to firstDeckZ - 0.5, so it is met
        // just before the first deck's z when coming from lower z.
        box.center = new Vector3(0f, 1.5f, firstDeckZ - 1f);
        box.size = new Vector3(halfRoad * 2f, 3f, 1f);
        var bridge = rattle.AddComponent<PlayBridgeAnimation>();
        bridge.anm = signs[0];
        bridge.anm2 = signs[1];
        bridge.BridgeSound = SceneSounds.Record(SceneSounds.BridgeRattleName, 0.8f);

        var zone = new GameObject("PigeonZone");
        zone.transform.SetParent(block.transform, false);
        var area = zone.AddComponent<BoxCollider>();
        area.isTrigger = true;
        // Centred midway and as long as the gap, the zone runs exactly from deck to deck: decks at
        // 10 and 50 give centre 30 and length 40. lastDeckZ must be the larger, or the length is
        // not positive.
        area.center = new Vector3(0f, 1.5f, (firstDeckZ + lastDeckZ) / 2f);
        area.size = new Vector3(halfRoad * 2f, 3f, lastDeckZ - firstDeckZ);
        zone.AddComponent<AudioSource>().volume = 0.7f;
        zone.AddComponent<PlayRandomSoundWhenCharacterPay>().AudioList = SceneSounds.Records(SceneSounds.PigeonNames);

        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            // The first stands on the left, 10 past the first deck, the second on the right, 24
            // past it, whatever lastDeckZ is. The yaw takes the opposite sign to the side, so both
            // are turned towards the road.
            var lady = Figure(block.transform, "Lady" + i, new Vector3(side * (halfRoad + 0.8f), 0.25f, firstDeckZ + 10f + 14f * i),
                side * -70f, i == 0 ? "#D9534F" : "#5B8DEF", YellController());
            // A figure's origin is at its feet, so the capsule is raised to about the middle of
            // the body, which is 1.84 tall.
            lady.AddComponent<CapsuleCollider>().center = new Vector3(0f, 0.9f, 0f);
            var body = lady.AddComponent<Rigidbody>();
            // Kinematic, so collisions and gravity do not move the figure.
            body.isKinematic = true;
            lady.AddComponent<Lady>().YellSound = SceneSounds.Records(SceneSounds.YellNames, 0.8f);
        }

        var performer = Figure(block.transform, "StreetPerformer", new Vector3(halfRoad + 2.4f, 0.25f, (firstDeckZ + lastDeckZ) / 2f),
            -90f, "#8E5BD9", TrickController());
        var tricks = performer.AddComponent<AnmRandom>();
        tricks.AudioList = SceneSounds.Records(SceneSounds.TrickNames, 0.7f);
    }

    static GameObject Part(Transform parent, string name, PrimitiveType shape, Material material, Vector3 position, Vector3 scale)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = position;
        g.transform.localScale = scale;
        g.AddComponent<MeshFilter>().sharedMesh = OwnCopy(Primitives.Get(shape), name);
        g.AddComponent<MeshRenderer>().sharedMaterial = material;
        return g;
    }

    // each build of the blocks has meshes of its own, so a change to one build never reaches another
    static Mesh OwnCopy(Mesh source, string name)
    {
        var copy = new Mesh { name = name };
        // Combining a single instance under the identity matrix copies the geometry unchanged into
        // the new mesh.
        copy.CombineMeshes([new CombineInstance { mesh = source, transform = Matrix4x4.Identity }], mergeSubMeshes: true, useMatrices: true);
        return copy;
    }

    // a simple standing figure: legs, body, head and two arms on shoulder pivots ("ArmL", "ArmR") the clips swing
    static GameObject Figure(Transform parent, string name, Vector3 position, float yaw, string coat, AnimatorController controller)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        root.transform.localRotation = Quat.Euler(0f, yaw, 0f);
        // The clips write the local position and angles of "Model", not of the root, so a jump or
        // spin never overwrites the placing and yaw set above.
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        var skin = RunLook.Lit("#F1C27D", "FigureSkin");
        var cloth = RunLook.Lit(coat, "FigureCoat" + coat);
        var trousers = RunLook.Lit("#2B2F3A", "FigureTrousers");
        Part(model.transform, "LegL", PrimitiveType.Cube, trousers, new Vector3(-0.12f, 0.4f, 0f), new Vector3(0.18f, 0.8f, 0.2f));
        Part(model.transform, "LegR", PrimitiveType.Cube, trousers, new Vector3(0.12f, 0.4f, 0f), new Vector3(0.18f, 0.8f, 0.2f));
        Part(model.transform, "Body", PrimitiveType.Cube, cloth, new Vector3(0f, 1.12f, 0f), new Vector3(0.5f, 0.66f, 0.28f));
        Part(model.transform, "Head", PrimitiveType.Sphere, skin, new Vector3(0f, 1.66f, 0f), new Vector3(0.34f, 0.36f, 0.34f));
        foreach (var (arm, x) in new[] { ("ArmL", -0.32f), ("ArmR", 0.32f) })
        {
            // The pivot is at shoulder height, and the sleeve, 0.6 long and centred 0.3 lower, has
            // its top there, so the arm turns about the shoulder.
            var pivot = new GameObject(arm);
            pivot.transform.SetParent(model.transform, false);
            pivot.transform.localPosition = new Vector3(x, 1.4f, 0f);
            Part(pivot.transform, "Sleeve", PrimitiveType.Cube, cloth, new Vector3(0f, -0.3f, 0f), new Vector3(0.14f, 0.6f, 0.16f));
        }
        // The animator belongs on the root because the clips' paths, such as "Model/ArmL", start
        // from it.
        root.AddComponent<Animator>().runtimeAnimatorController = controller;
        return root;
    }

    /// <summary>
    /// Each curve names a path below the animated object, a Transform property and its keys as
    /// (seconds, value) pairs.
    /// </summary>
    static AnimationClip Clip(string name, bool loop, params (string path, string property, (float t, float v)[] keys)[] curves)
    {
        var clip = new AnimationClip(name) { wrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        foreach (var (path, property, keys) in curves)
        {
            var k = new Keyframe[keys.Length];
            for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].t, keys[i].v);
            clip.SetCurve(path, typeof(Transform), property, new AnimationCurve(k));
        }
        return clip;
    }

    /// <summary>
    /// First and last keys are equal, so the two-second loop has no visible seam.
    /// </summary>
    static AnimationClip Idle() => Clip("FigureIdle", true,
        ("Model", "localPosition.y", new[] { (0f, 0f), (1f, 0.02f), (2f, 0f) }),
        ("Model/ArmL", "localEulerAngles.z", new[] { (0f, -4f), (1f, -8f), (2f, -4f) }),
        ("Model/ArmR", "localEulerAngles.z", new[] { (0f, 4f), (1f, 8f), (2f, 4f) }));

    static AnimatorController YellController()
    {
        var ctl = new AnimatorController("PedestrianYell");
        ctl.AddParameter("yell", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        var idle = sm.AddState("Idle", Idle());
        // Starts and ends in the idle's opening pose, arms at -4 and 4 degrees, so the change
        // between the two states stays small.
        var yell = sm.AddState("Yell", Clip("FigureYell", false,
            ("Model", "localPosition.y", new[] { (0f, 0f), (0.2f, 0.25f), (0.4f, 0f), (0.6f, 0.2f), (0.8f, 0f) }),
            ("Model/ArmL", "localEulerAngles.z", new[] { (0f, -4f), (0.2f, -160f), (0.8f, -160f), (1.1f, -4f) }),
            ("Model/ArmR", "localEulerAngles.z", new[] { (0f, 4f), (0.2f, 160f), (0.8f, 160f), (1.1f, 4f) })));
        sm.defaultState = idle;
        idle.AddTransition(yell).AddCondition(AnimatorConditionMode.If, 0, "yell");
        var back = yell.AddTransition(idle);
        // No condition is set on the way back: exit time 1 is the clip's full length, so the
        // figure returns to idle after 1.1 seconds, once the arms are down.
        back.hasExitTime = true;
        back.exitTime = 1f;
        return ctl;
    }

    static AnimatorController TrickController()
    {
        var ctl = new AnimatorController("StreetTricks");
        ctl.AddParameter("RandomNo", AnimatorControllerParameterType.Int);
        ctl.AddParameter("start", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        var idle = sm.AddState("Idle", Idle());
        sm.defaultState = idle;
        // The position in this array is the number that RandomNo selects, 0 for the wave up to 4
        // for the sway, so reordering changes which trick a number starts.
        var tricks = new[]
        {
            Clip("TrickWave", true, ("Model/ArmR", "localEulerAngles.z", new[] { (0f, 150f), (0.3f, 110f), (0.6f, 150f) })),
            Clip("TrickJump", true, ("Model", "localPosition.y", new[] { (0f, 0f), (0.3f, 0.5f), (0.6f, 0f) })),
            Clip("TrickSpin", true, ("Model", "localEulerAngles.y", new[] { (0f, 0f), (1.2f, 360f) })),
            Clip("TrickClap", true, ("Model/ArmL", "localEulerAngles.x", new[] { (0f, -80f), (0.2f, -90f), (0.4f, -80f) }),
                ("Model/ArmR", "localEulerAngles.x", new[] { (0f, -80f), (0.2f, -90f), (0.4f, -80f) })),
            Clip("TrickSway", true, ("Model", "localEulerAngles.z", new[] { (0f, -12f), (0.5f, 12f), (1f, -12f) })),
        };
        for (int i = 0; i < tricks.Length; i++)
        {
            var state = sm.AddState("Trick" + i, tricks[i]);
            var go = idle.AddTransition(state);
            // Both conditions must hold, so RandomNo has to be set by the time "start" fires; 2
            // leads to the spin, and a number outside 0 to 4 leaves the figure idle. No transition
            // leaves a trick, so the chosen one keeps looping.
            go.AddCondition(AnimatorConditionMode.If, 0, "start");
            go.AddCondition(AnimatorConditionMode.Equals, i, "RandomNo");
        }
        return ctl;
    }
}
