/*
 * Drives an arm of three bones through the IK calls of Animator and checks where the bones end up.
 * A test builds its arm with MakeArm, sets goals and weights on the Animator, then steps the
 * headless host; the goals act on the bones only during a step, so positions are read after it.
 * Goals are world positions, which is why several tests move or turn the figure first. Other tests
 * let a Behaviour set the goal from OnAnimatorIK, to pin down when that call comes relative to the
 * animated pose.
 */
using CityCat.Testing;
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Animations;

public class IKTests : GameTest
{
    HeadlessHost _host => Host;

    public IKTests()
    {
        StartHost();
        // The time scale is static, so a value left by another test could otherwise carry over
        // into the frames stepped here.
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Holds the live transforms and no copied positions: reading one after a step gives the pose
    /// of that frame.
    /// </summary>
    sealed record Arm(Animator Anim, Transform Shoulder, Transform Elbow, Transform Hand);

    /// <summary>A figure whose right arm lies straight along +x: shoulder, elbow <paramref name="l1"/> on, hand <paramref name="l2"/> further.</summary>
    static Arm MakeArm(float l1 = 1f, float l2 = 1f, Vector3 at = default)
    {
        var root = new GameObject("figure");
        root.transform.position = at;
        var anim = root.AddComponent<Animator>();
        // The bone names matter beyond this method: "shoulder" is the path of the animation curves
        // below, and "shoulder/elbow/hand" is looked up on the copied figure.
        var shoulder = Bone("shoulder", root.transform, Vector3.Zero);
        var elbow = Bone("elbow", shoulder, new Vector3(l1, 0, 0));
        // The offset is local to the elbow, so with l1 = 1 and l2 = 0.5 the hand lies 1.5 from the
        // shoulder.
        var hand = Bone("hand", elbow, new Vector3(l2, 0, 0));
        anim.SetIKChain(AvatarIKGoal.RightHand, new IKChain(shoulder, elbow, hand));
        return new Arm(anim, shoulder, elbow, hand);
    }

    static Transform Bone(string name, Transform parent, Vector3 local)
    {
        var t = new GameObject(name).transform;
        // False keeps the local values instead of the world place, so a bone under a moved figure
        // gets no offset to make up for it.
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    /// <summary>
    /// The comparison is strict, and a NaN position fails it too, since NaN is less than nothing.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{what}: {actual}, expected {expected}");

    static Vector3 V(float[] xyz) => new(xyz[0], xyz[1], xyz[2]);

    /// <summary>
    /// The expected hand follows from the bone lengths. With bones 1 and 1 the reach is 2, so a
    /// target at (0, 3, 4), 5 away, gives 2/5 of it: (0, 1.2, 1.6). With 1 and 0.5 the hand can
    /// come no nearer than 0.5, so a target at 0.2 along +x gives (0.5, 0, 0). Weight 0.5 gives the
    /// middle of the pose (2, 0, 0) and the target (0, 2, 0), which is (1, 1, 0).
    /// </summary>
    public static TheoryData<string, float, float, float[], float[]?, float, float[]> Reach => new()
    {
        // case, upper length, lower length, target, bend hint (null: none), position weight, where the hand ends
        // (all relative to the shoulder; the arm starts straight along +x, its hand at (l1 + l2, 0, 0))
        { "reachable, bent towards -z", 1, 1, [1, 1, 0], [0, 0, -1], 1, [1, 1, 0] },
        { "reachable, bent upwards", 1, 1, [1.5f, 0, 0.5f], [0, 1, 0], 1, [1.5f, 0, 0.5f] },
        { "reachable with unequal bones", 1, 0.5f, [0, -1.2f, 0.3f], [1, 0, 0], 1, [0, -1.2f, 0.3f] },
        { "reachable without a hint", 1, 1, [0.5f, 1, 1], null, 1, [0.5f, 1, 1] },
        { "beyond reach: straight towards it", 1, 1, [0, 3, 4], [1, 0, 0], 1, [0, 1.2f, 1.6f] },
        { "beyond reach behind the shoulder", 1, 1, [-5, 0, 0], null, 1, [-2, 0, 0] },
        { "too near: folded as far as it goes", 1, 0.5f, [0.2f, 0, 0], [0, 1, 0], 1, [0.5f, 0, 0] },
        { "on the shoulder with equal bones", 1, 1, [0, 0, 0], [0, 1, 0], 1, [0, 0, 0] },
        { "weight 0 leaves the pose", 1, 1, [1, 1, 0], [0, 0, -1], 0, [2, 0, 0] },
        { "weight 0.5 goes halfway from the pose", 1, 1, [0, 2, 0], [0, 0, -1], 0.5f, [1, 1, 0] },
    };

    [Theory, MemberData(nameof(Reach))]
    public void HandReachesOrStretchesTowardsItsGoal(string name, float l1, float l2, float[] target, float[]? hint, float weight, float[] hand)
    {
        // The figure stands away from the world origin, so a goal wrongly taken as relative to the
        // figure would miss.
        var arm = MakeArm(l1, l2, new Vector3(3, 1, -2));
        var origin = arm.Shoulder.position;
        // The hint is a bone of the figure itself. The figure is not turned and its shoulder lies
        // at its root, so the hint stands 5 times the given vector away from the shoulder, in
        // world axes.
        if (hint != null) arm.Anim.GetIKChain(AvatarIKGoal.RightHand)!.hint = Bone("hint", arm.Anim.transform, V(hint) * 5f);
        arm.Anim.SetIKPosition(AvatarIKGoal.RightHand, origin + V(target));
        arm.Anim.SetIKPositionWeight(AvatarIKGoal.RightHand, weight);
        _host.Step(5); // the IK lies on the pose each frame; it does not build on itself

        Near(origin + V(hand), arm.Hand.position, name + ", hand");
        Near(origin, arm.Shoulder.position, name + ", shoulder");
        // IK may only turn the bones: both lengths must survive, also when the target is out of
        // reach.
        Assert.Equal(l1, Vector3.Distance(arm.Shoulder.position, arm.Elbow.position), 3);
        Assert.Equal(l2, Vector3.Distance(arm.Elbow.position, arm.Hand.position), 3);
        // Without a hint no side is prescribed, and at weight 0 the arm stays straight.
        if (hint == null || weight == 0) return;
        // the elbow sits on the hint's side of the line from the shoulder to the hand
        var dir = Vector3.Normalize(V(hand) == Vector3.Zero ? Vector3.UnitX : V(hand));
        var elbow = arm.Elbow.position - origin;
        // Taking away the part along the line leaves the elbow's offset sideways from it. In the
        // first case the elbow is near (0.5, 0.5, -0.707) and the line runs along (1, 1, 0), so
        // (0, 0, -0.707) remains, on the same side as the hint (0, 0, -1).
        var side = elbow - dir * Vector3.Dot(elbow, dir);
        var hintSide = V(hint) - dir * Vector3.Dot(V(hint), dir);
        // A stretched or fully folded arm has its elbow on the line, where the sign of the product
        // would be mere rounding noise.
        if (side.Length() > 1e-3f) Assert.True(Vector3.Dot(side, hintSide) > 0, $"{name}: the elbow {elbow} bends away from the hint");
    }

    [Fact]
    public void BendDirectionIsInTheFiguresAxes()
    {
        var arm = MakeArm(at: new Vector3(-4, 0, 7));
        arm.Anim.transform.rotation = Quat.Euler(0, 90, 0); // the figure's +z now points along world +x
        var chain = arm.Anim.GetIKChain(AvatarIKGoal.RightHand)!;
        // No hint is set on this chain, so the bend direction alone decides where the elbow goes.
        chain.bendDirection = new Vector3(0, 0, 1);
        var goal = arm.Shoulder.position + new Vector3(0, 1.2f, 0);
        arm.Anim.SetIKPosition(AvatarIKGoal.RightHand, goal);
        arm.Anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        _host.Step(1);
        Near(goal, arm.Hand.position, "hand");
        // The goal is 1.2 away and both bones are 1 long, so the elbow sits 0.6 up and sqrt(1 -
        // 0.36) = 0.8 out; 0.7 leaves some room. A direction read in world axes would send it
        // along +z and leave X near 0.
        Assert.True(arm.Elbow.position.X - arm.Shoulder.position.X > 0.7f, $"elbow {arm.Elbow.position} should bend to world +x");
    }

    [Fact]
    public void RotationGoalTurnsTheEndByItsWeight()
    {
        var arm = MakeArm();
        var goal = Quat.Euler(0, 0, 90);
        arm.Anim.SetIKRotation(AvatarIKGoal.RightHand, goal);
        // The weights rise on one and the same arm, with two frames each. If the turn built on the
        // frame before, weight 0.5 would already be past 45 degrees after the second frame.
        foreach (var (w, expected) in new[] { (0f, Quaternion.Identity), (0.5f, Quat.Euler(0, 0, 45)), (1f, goal) })
        {
            arm.Anim.SetIKRotationWeight(AvatarIKGoal.RightHand, w);
            _host.Step(2);
            Assert.True(Quat.Angle(expected, arm.Hand.rotation) < 0.05f, $"weight {w}: {Quat.ToEuler(arm.Hand.rotation)}");
            // Only the rotation weight is set in this test, so turning the hand must not move it.
            Near(new Vector3(2, 0, 0), arm.Hand.position, $"weight {w}: the hand stays where the pose put it");
        }
    }

    sealed class Reacher : Behaviour
    {
        public readonly List<(int layer, Vector3 hand)> Calls = new();
        public Transform hand = null!;
        public Vector3 goal;
        public float weight = 1f;

        /// <summary>
        /// Nothing here calls this private method: the engine finds it by its name during a step,
        /// so it must keep that name.
        /// </summary>
        void OnAnimatorIK(int layerIndex)
        {
            // Recorded before the goal is set, so the list shows the hand as this call found it.
            Calls.Add((layerIndex, hand.position));
            var anim = GetComponent<Animator>();
            anim.SetIKPosition(AvatarIKGoal.RightHand, goal);
            anim.SetIKPositionWeight(AvatarIKGoal.RightHand, weight);
        }
    }

    [Fact]
    public void OnAnimatorIKComesAfterThePoseForEachIKLayerAndLettingGoReturnsToThePose()
    {
        var arm = MakeArm();
        var raise = new AnimationClip("raise") { isLooping = true };
        raise.SetCurve("shoulder", typeof(Transform), "localEulerAngles.z", AnimationCurve.Constant(0, 1, 90)); // arm up: hand at (0, 2, 0)
        var ctl = new AnimatorController("c");
        ctl.layers[0].stateMachine.AddState("Raise", raise);
        ctl.layers[0].iKPass = true;
        ctl.AddLayer("Plain");
        ctl.AddLayer("Hands").iKPass = true;
        arm.Anim.runtimeAnimatorController = ctl;
        var reacher = arm.Anim.gameObject.AddComponent<Reacher>();
        // Both fields must be filled before the first step, because OnAnimatorIK reads them in it.
        reacher.hand = arm.Hand;
        reacher.goal = new Vector3(1, 1, 0);

        _host.Step(1);
        // Layer 1 has no IK pass and is skipped, yet layer 2 keeps its own index instead of moving
        // up to 1.
        Assert.Equal([0, 2], reacher.Calls.Select(c => c.layer));
        Near(new Vector3(0, 2, 0), reacher.Calls[0].hand, "hand seen in OnAnimatorIK"); // posed, before the IK
        Near(reacher.goal, arm.Hand.position, "hand after the IK");

        _host.Step(3);
        Near(reacher.goal, arm.Hand.position, "hand a few frames on");
        // Had the IK result leaked into the next frame's pose, a later layer 0 call would see the
        // hand at the goal (1, 1, 0) instead of (0, 2, 0).
        Assert.All(reacher.Calls.Where(c => c.layer == 0), c => Near(new Vector3(0, 2, 0), c.hand, "posed hand each frame"));

        // The new weight reaches the Animator only through the next OnAnimatorIK, hence the step
        // before the checks.
        reacher.weight = 0f;
        _host.Step(1);
        // the elbow is animated by no clip: it goes back to its pose as soon as the IK lets go
        Near(new Vector3(0, 2, 0), arm.Hand.position, "hand once the IK lets go");
        Assert.Equal(Quaternion.Identity, arm.Elbow.localRotation);
    }

    /// <summary>Moves the goal round a circle in OnAnimatorIK and counts the calls per layer, without garbage.</summary>
    sealed class CirclingReacher : Behaviour
    {
        /// <summary>
        /// Three layers are used; the fourth slot must stay 0, as the expected counts show.
        /// </summary>
        public readonly int[] callsPerLayer = new int[4];
        public Vector3 centre;
        public int frame;

        void OnAnimatorIK(int layerIndex)
        {
            callsPerLayer[layerIndex]++;
            // Only layer 0 moves the goal on, so frame counts frames and not calls, and layer 2
            // works with the same goal.
            if (layerIndex != 0) return;
            frame++;
            var anim = GetComponent<Animator>();
            // The goal keeps a distance of sqrt(1 + 0.25), about 1.12, from the centre, well
            // within the arm's reach of 2.
            anim.SetIKPosition(AvatarIKGoal.RightHand, centre + new Vector3(MathF.Cos(frame * 0.1f), MathF.Sin(frame * 0.1f), 0.5f));
            anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        }
    }

    [Fact]
    public void AnIKPassOfASteadyFrameAllocatesNothing()
    {
        // a posed figure with two IK layers (0 and 2) whose receiver moves the goal each frame, as a seated rider's hands
        var arm = MakeArm();
        var raise = new AnimationClip("raise") { isLooping = true };
        raise.SetCurve("shoulder", typeof(Transform), "localEulerAngles.z", AnimationCurve.Linear(0, 0, 1, 90));
        var ctl = new AnimatorController("c");
        ctl.layers[0].stateMachine.AddState("Raise", raise);
        ctl.layers[0].iKPass = true;
        ctl.AddLayer("Plain");
        ctl.AddLayer("Hands").iKPass = true;
        arm.Anim.runtimeAnimatorController = ctl;
        var reacher = arm.Anim.gameObject.AddComponent<CirclingReacher>();
        reacher.centre = arm.Shoulder.position;

        // The first 30 frames take the one-time allocations, such as buffers and compiled methods,
        // out of the measurement.
        _host.Step(30);
        // This counts the current thread only, so the test covers the work that Step does on the
        // calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal([150, 0, 150, 0], reacher.callsPerLayer);   // each IK layer once a frame, with its own index
        // The frame number rises before it is used, so after 30 + 120 steps the last goal was
        // computed with 150.
        var goal = reacher.centre + new Vector3(MathF.Cos(150 * 0.1f), MathF.Sin(150 * 0.1f), 0.5f);
        Near(goal, arm.Hand.position, "hand on this frame's goal");
    }

    [Fact]
    public void BonesTurnedByOtherCodeKeepThatTurnAsTheirPose()
    {
        var arm = MakeArm();
        arm.Anim.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(1, 1, 0));
        arm.Anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        _host.Step(1);
        // This overwrites the elbow turn that the IK left. Letting go must then keep the -90
        // degrees and not bring back the straight elbow from before the IK.
        arm.Elbow.localRotation = Quat.Euler(0, 0, -90); // another script sets a pose of its own
        arm.Anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
        _host.Step(1);
        Assert.True(Quat.Angle(Quat.Euler(0, 0, -90), arm.Elbow.localRotation) < 0.01f);
    }

    [Fact]
    public void BrokenChainsWarnOnceAndMoveNothingAndCopiesUseTheirOwnBones()
    {
        var arm = MakeArm();
        // The bones are given from the hand up to the shoulder, so no bone lies below the one
        // named before it, and the chain cannot be solved.
        arm.Anim.SetIKChain(AvatarIKGoal.LeftHand, new IKChain(arm.Hand, arm.Elbow, arm.Shoulder));
        arm.Anim.SetIKPosition(AvatarIKGoal.LeftHand, new Vector3(0, 1, 0));
        arm.Anim.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        _host.Step(3);
        // Three frames were stepped with the chain broken, but the warning may come only once.
        Assert.Single(Debug.History, e => e.type == LogType.Warning && e.message.Contains("IK chain of LeftHand"));
        Near(new Vector3(2, 0, 0), arm.Hand.position, "hand of the broken chain");

        // Null removes the chain, so the copy made next must have none for the left hand either.
        arm.Anim.SetIKChain(AvatarIKGoal.LeftHand, null);
        var copy = Object.Instantiate(arm.Anim.gameObject).GetComponent<Animator>();
        var chain = copy.GetIKChain(AvatarIKGoal.RightHand)!;
        // A copied chain that still pointed at the first figure's bones would let the copy move
        // the wrong arm.
        Assert.Same(copy.transform.Find("shoulder"), chain.upper);
        Assert.Same(copy.transform.Find("shoulder/elbow/hand"), chain.end);
        Assert.Null(copy.GetIKChain(AvatarIKGoal.LeftHand));
        copy.transform.position = new Vector3(0, 0, 10);
        copy.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(0, 1, 10));
        copy.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        _host.Step(1);
        Near(new Vector3(0, 1, 10), chain.end!.position, "the copy's hand");
        // The right hand goal was set on the copy alone, so the first arm must still lie straight.
        Near(new Vector3(2, 0, 0), arm.Hand.position, "the original's hand");
    }
}
