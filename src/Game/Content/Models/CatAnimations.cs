/*
 * Builds the animator controllers of the cat and the dog entirely in code. CatController registers
 * the parameters, adds one state per clip and joins them with transitions, then RideStates adds
 * the two ride poses; DogController does the same with just a run and a jump. The clip methods
 * write their curves through Set, which also fills in the rotation axes a clip leaves out, using
 * RestAngle and the per-clip record in Eulers. Curves find model parts by path and transitions
 * find parameters by name, so these strings must match the model and the callers exactly.
 */
namespace CityCat.Game.Content.Models;

/// <summary>
/// The clips and state machines of the cat and the dog. Clips move the model's parts ("Body", "Body/Head",
/// the four legs and the tail) with transform curves. The cat's machine offers every parameter the run sets:
/// the triggers "IdelToRunning", "IsLeft", "IsRight", "LeftHit", "RightHit", "JumpStart", "SlideDown",
/// "SlideUp", "isDie", "Review" (a revived cat runs again, from whatever state it is in), the bools "isGrounded", "isRunning", "IsSupperJump" and the integers
/// "RandomJumpINdex" and "SliderUnderIndex". The dog's machine offers "isGrounded" and "JumpStart".
/// </summary>
public static class CatAnimations
{
    /// <summary>
    /// The conditions below look parameters up by these exact strings, so a spelling can only
    /// change together with its transition and whoever sets it.
    /// </summary>
    public static readonly string[] CatTriggers =
        ["IdelToRunning", "IsLeft", "IsRight", "LeftHit", "RightHit", "JumpStart", "SlideDown", "SlideUp", "isDie", "Review"];
    public static readonly string[] CatBools = ["isGrounded", "isRunning", "IsSupperJump"];
    public static readonly string[] CatInts = ["RandomJumpINdex", "SliderUnderIndex"];
    /// <summary>The rides: the cat sits in the kart, on an animal, on the motorbike and on the rocket.</summary>
    public static readonly string[] SeatedBools = ["inGoKart", "IsInPig", "isInBike", "isFlying"];
    /// <summary>The rides the cat stands on (boards, the ball) or wears (the jet pack).</summary>
    public static readonly string[] StandingBools = ["IsInBord", "isInJumpBall", "isInJetPack"];
    public static readonly string[] RideInts = ["FlyIndex"];

    /// <summary>
    /// The clips read the pose from the name: the start "LegF" selects the front legs and a final L
    /// or R the side. A renamed leg would silently get the wrong angles.
    /// </summary>
    static readonly string[] Legs = ["LegFL", "LegFR", "LegBL", "LegBR"];

    public static AnimatorController CatController()
    {
        var ctl = new AnimatorController("Cat");
        // Parameters are registered first, so that each condition added below refers to one that
        // exists.
        foreach (var t in CatTriggers) ctl.AddParameter(t, AnimatorControllerParameterType.Trigger);
        foreach (var b in CatBools) ctl.AddParameter(b, AnimatorControllerParameterType.Bool);
        foreach (var i in CatInts) ctl.AddParameter(i, AnimatorControllerParameterType.Int);
        foreach (var b in SeatedBools) ctl.AddParameter(b, AnimatorControllerParameterType.Bool);
        foreach (var b in StandingBools) ctl.AddParameter(b, AnimatorControllerParameterType.Bool);
        foreach (var i in RideInts) ctl.AddParameter(i, AnimatorControllerParameterType.Int);
        var sm = ctl.layers[0].stateMachine;

        var idle = sm.AddState("Idle", Idle());
        var run = sm.AddState("Run", Run(0.42f, 38f, "CatRun"));
        var jump = sm.AddState("Jump", Jump());
        var slide = sm.AddState("Slide", Slide());
        var left = sm.AddState("LeanLeft", Lean(-1f));
        var right = sm.AddState("LeanRight", Lean(1f));
        var hitL = sm.AddState("HitLeft", Hit(-1f));
        var hitR = sm.AddState("HitRight", Hit(1f));
        var die = sm.AddState("Die", Die());
        sm.defaultState = idle;

        // This trigger leads out of Idle only; the other triggers, apart from "SlideUp", work from
        // any state.
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.If, 0, "IdelToRunning");
        Any(sm, jump, "JumpStart");
        Any(sm, slide, "SlideDown");
        Any(sm, left, "IsLeft");
        Any(sm, right, "IsRight");
        Any(sm, hitL, "LeftHit");
        Any(sm, hitR, "RightHit");
        var toDie = sm.AddAnyStateTransition(die);
        toDie.AddCondition(AnimatorConditionMode.If, 0, "isDie");
        // A repeated "isDie" while the cat already lies there must not start the fall again.
        toDie.canTransitionToSelf = false;
        // the revive: out of "Die", and out of "Idle" where a model shown again restarts
        Any(sm, run, "Review");

        var land = jump.AddTransition(run);
        // Exit time is a fraction of the clip: 0.5 of the 0.6 second jump is 0.3 seconds. Both
        // this and "isGrounded" must hold, so a bool still set at take-off does not end the jump
        // at once.
        land.hasExitTime = true;
        land.exitTime = 0.5f;
        land.duration = 0.08f;
        land.AddCondition(AnimatorConditionMode.If, 0, "isGrounded");
        // A slide has no fixed length: its clip loops until "SlideUp" arrives.
        slide.AddTransition(run).AddCondition(AnimatorConditionMode.If, 0, "SlideUp");
        // Leans and hits need no trigger to end. Exit time 1 plays the whole clip, 0.3 seconds for
        // a lean and 0.45 for a hit, then returns to the run. Die is left out, so it has no such
        // way back.
        foreach (var s in new[] { left, right, hitL, hitR })
        {
            var back = s.AddTransition(run);
            back.hasExitTime = true;
            back.exitTime = 1f;
            back.duration = 0.05f;
        }
        RideStates(sm, run);
        return ctl;
    }

    /// <summary>Sitting (kart, animal, motorbike, rocket) and standing still (board, ball): entered while one of the
    /// ride's bools is set, left for the run when none is.</summary>
    static void RideStates(AnimatorStateMachine sm, AnimatorState run)
    {
        var sit = sm.AddState("Sit", Sit());
        var stand = sm.AddState("Stand", Stand());
        // Conditions within one transition must all hold, so "any of these rides" needs a
        // transition for each bool.
        foreach (var b in SeatedBools)
        {
            var t = sm.AddAnyStateTransition(sit);
            t.AddCondition(AnimatorConditionMode.If, 0, b);
            // The bool stays set for the whole ride. Without this flag the any-state transition
            // would keep entering Sit again and restart its clip.
            t.canTransitionToSelf = false;
            t.duration = 0.1f;
        }
        foreach (var b in StandingBools)
        {
            var t = sm.AddAnyStateTransition(stand);
            t.AddCondition(AnimatorConditionMode.If, 0, b);
            // Seated rides win. With "inGoKart" and "isInJetPack" both set, only the way into Sit
            // is open; without these conditions both would hold and the two poses would compete.
            foreach (var seated in SeatedBools) t.AddCondition(AnimatorConditionMode.IfNot, 0, seated);
            t.canTransitionToSelf = false;
            t.duration = 0.1f;
        }
        foreach (var from in new[] { sit, stand })
        {
            var back = from.AddTransition(run);
            // All the seated and standing bools must be off before the run resumes, so changing
            // from one seated ride straight to another stays in Sit.
            foreach (var b in SeatedBools) back.AddCondition(AnimatorConditionMode.IfNot, 0, b);
            foreach (var b in StandingBools) back.AddCondition(AnimatorConditionMode.IfNot, 0, b);
            back.duration = 0.1f;
        }
        stand.AddTransition(sit).AddCondition(AnimatorConditionMode.If, 0, "inGoKart");
    }

    static AnimationClip Sit()
    {
        var c = new AnimationClip("CatSit") { wrapMode = WrapMode.Loop };
        Set(c, "Body", "localPosition.y", Curve((0, 0.6f), (0.5f, 0.62f), (1f, 0.6f)));
        // Two equal keys hold a leg still for the length of the clip. Negative x angles swing a
        // hanging leg forwards, so all four point ahead, the back pair further.
        foreach (var leg in Legs) Set(c, leg, "localEulerAngles.x", Curve((0, leg.StartsWith("LegF", StringComparison.Ordinal) ? -65f : -80f), (1f, leg.StartsWith("LegF", StringComparison.Ordinal) ? -65f : -80f)));
        Set(c, "Tail", "localEulerAngles.z", Curve((0, -10f), (0.5f, 10f), (1f, -10f)));
        return c;
    }

    static AnimationClip Stand()
    {
        var c = new AnimationClip("CatStand") { wrapMode = WrapMode.Loop };
        Set(c, "Body", "localPosition.y", Curve((0, 0.76f), (0.6f, 0.72f), (1.2f, 0.76f)));
        // Left legs are held at 8 degrees and right legs at -8, front and back alike, which gives
        // a slightly spread stance.
        foreach (var leg in Legs) Set(c, leg, "localEulerAngles.x", Curve((0, leg.EndsWith("L", StringComparison.Ordinal) ? 8f : -8f), (1.2f, leg.EndsWith("L", StringComparison.Ordinal) ? 8f : -8f)));
        Set(c, "Tail", "localEulerAngles.z", Curve((0, -20f), (0.6f, 20f), (1.2f, -20f)));
        return c;
    }

    public static AnimatorController DogController()
    {
        var ctl = new AnimatorController("Dog");
        ctl.AddParameter("isGrounded", AnimatorControllerParameterType.Bool);
        ctl.AddParameter("JumpStart", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        var run = sm.AddState("Run", Run(0.36f, 42f, "DogRun"));
        var jump = sm.AddState("Jump", Jump());
        // The dog has no idle state and runs from the start. Its stride is shorter than the cat's
        // (0.36 against 0.42 seconds) and its legs swing wider (42 against 38 degrees).
        sm.defaultState = run;
        Any(sm, jump, "JumpStart");
        var land = jump.AddTransition(run);
        land.hasExitTime = true;
        land.exitTime = 0.5f;
        land.AddCondition(AnimatorConditionMode.If, 0, "isGrounded");
        return ctl;
    }

    /// <summary>
    /// Adds a trigger that works from whatever state is active, with a short blend. It leaves
    /// canTransitionToSelf at its default; callers needing another setting build the transition
    /// themselves, as for Die.
    /// </summary>
    static void Any(AnimatorStateMachine sm, AnimatorState to, string trigger)
    {
        var t = sm.AddAnyStateTransition(to);
        t.AddCondition(AnimatorConditionMode.If, 0, trigger);
        t.duration = 0.05f;
    }

    /// <summary>
    /// Callers list keys in rising time order. The last key's time counts towards the clip's
    /// length, and with it the exit times above.
    /// </summary>
    static AnimationCurve Curve(params (float t, float v)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].t, keys[i].v);
        return new AnimationCurve(k);
    }

    // euler curves of a part are always written as a full set of three: a part whose rotation is set one angle at
    // a time would be read back as an equivalent but different set of angles after another clip turned it
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AnimationClip, HashSet<string>> Eulers = new();

    /// <summary>
    /// Writes the curve, and for a rotation also gives the part's other two axes a rest curve. In
    /// Idle, setting the tail's z adds y at 0 and x at -35, so the tail keeps its droop while it
    /// sways.
    /// </summary>
    static void Set(AnimationClip clip, string path, string property, AnimationCurve curve)
    {
        clip.SetCurve(path, typeof(Transform), property, curve);
        if (!property.StartsWith("localEulerAngles.", StringComparison.Ordinal)) return;
        // The record is keyed by the clip object, so clips with equal names do not mix, and the
        // weak table lets an entry go once its clip is collected.
        var set = Eulers.GetOrCreateValue(clip);
        // Add returns false for an axis already recorded, by an earlier call or by the filling
        // below, and then there is nothing left to fill.
        if (set.Add(path + "|" + property))
            foreach (var axis in new[] { "x", "y", "z" })
            {
                string other = "localEulerAngles." + axis;
                if (other != property && !set.Contains(path + "|" + other))
                {
                    set.Add(path + "|" + other);
                    // The rest curve ends at 0.01 seconds, so it never lengthens the clip; its end
                    // value holds from there.
                    clip.SetCurve(path, typeof(Transform), other, Curve((0, RestAngle(path, axis)), (0.01f, RestAngle(path, axis))));
                }
            }
    }

    /// <summary>A part's angle at rest (the model's own pose), used for the angles a clip does not move.</summary>
    static float RestAngle(string path, string axis) => path == "Tail" && axis == "x" ? -35f : 0f;

    static AnimationClip Idle()
    {
        var c = new AnimationClip("CatIdle") { wrapMode = WrapMode.Loop };
        Set(c, "Body", "localPosition.y", Curve((0, 0.74f), (0.8f, 0.76f), (1.6f, 0.74f)));
        Set(c, "Tail", "localEulerAngles.z", Curve((0, -15f), (0.8f, 15f), (1.6f, -15f)));
        // The legs are written even though they do not move, so that idling straightens them
        // whatever pose they had before.
        foreach (var leg in Legs) Set(c, leg, "localEulerAngles.x", Curve((0, 0f), (1.6f, 0f)));
        return c;
    }

    /// <summary>A gallop: front and back legs swing in opposite phase, the body bobs twice per stride.</summary>
    static AnimationClip Run(float stride, float swing, string name)
    {
        var c = new AnimationClip(name) { wrapMode = WrapMode.Loop };
        float h = stride / 2;
        foreach (var leg in Legs)
        {
            float sign = leg.StartsWith("LegF", StringComparison.Ordinal) ? 1f : -1f;
            // The lag does not shift time; it trims the right legs' swing at the stride's ends.
            // With a swing of 38, LegFL goes 38, -38, 38 and LegFR 32.3, -38, 32.3, while the back
            // legs have the opposite signs.
            float lag = leg.EndsWith('R') ? 0.15f : 0f;
            Set(c, leg, "localEulerAngles.x", Curve((0, sign * swing * (1 - lag)), (h, -sign * swing), (stride, sign * swing * (1 - lag))));
        }
        // For a stride of 0.42 the body peaks at 0.105 and 0.315 seconds. First and last keys are
        // equal, here and in the curves around it, so the loop has no jump.
        Set(c, "Body", "localPosition.y", Curve((0, 0.78f), (h / 2, 0.86f), (h, 0.78f), (h * 1.5f, 0.86f), (stride, 0.78f)));
        Set(c, "Body", "localEulerAngles.x", Curve((0, 3f), (h, -3f), (stride, 3f)));
        Set(c, "Tail", "localEulerAngles.x", Curve((0, -35f), (h, -48f), (stride, -35f)));
        // The head hangs below the body and turns against it: 3 and -3 cancel at each key, which
        // keeps the head level while the body rocks.
        Set(c, "Body/Head", "localEulerAngles.x", Curve((0, -3f), (h, 3f), (stride, -3f)));
        return c;
    }

    /// <summary>
    /// Plays once: front legs reach forwards, back legs stretch behind. The body is held at 0.78,
    /// so the clip only poses the cat and adds no height.
    /// </summary>
    static AnimationClip Jump()
    {
        var c = new AnimationClip("CatJump");
        Set(c, "LegFL", "localEulerAngles.x", Curve((0, -60f), (0.25f, -70f), (0.6f, -20f)));
        Set(c, "LegFR", "localEulerAngles.x", Curve((0, -60f), (0.25f, -70f), (0.6f, -20f)));
        Set(c, "LegBL", "localEulerAngles.x", Curve((0, 50f), (0.25f, 60f), (0.6f, 20f)));
        Set(c, "LegBR", "localEulerAngles.x", Curve((0, 50f), (0.25f, 60f), (0.6f, 20f)));
        Set(c, "Body", "localEulerAngles.x", Curve((0, -12f), (0.3f, 0f), (0.6f, 8f)));
        Set(c, "Body", "localPosition.y", Curve((0, 0.78f), (0.6f, 0.78f)));
        Set(c, "Tail", "localEulerAngles.x", Curve((0, -70f), (0.6f, -40f)));
        return c;
    }

    /// <summary>
    /// Every curve is constant, so the loop simply holds the pose: body lowered from the run's 0.78
    /// to 0.42, legs nearly flat to front and back.
    /// </summary>
    static AnimationClip Slide()
    {
        var c = new AnimationClip("CatSlide") { wrapMode = WrapMode.Loop };
        Set(c, "Body", "localPosition.y", Curve((0, 0.42f), (0.5f, 0.42f)));
        Set(c, "Body", "localEulerAngles.x", Curve((0, 0f), (0.5f, 0f)));
        Set(c, "LegFL", "localEulerAngles.x", Curve((0, -85f), (0.5f, -85f)));
        Set(c, "LegFR", "localEulerAngles.x", Curve((0, -85f), (0.5f, -85f)));
        Set(c, "LegBL", "localEulerAngles.x", Curve((0, 85f), (0.5f, 85f)));
        Set(c, "LegBR", "localEulerAngles.x", Curve((0, 85f), (0.5f, 85f)));
        Set(c, "Tail", "localEulerAngles.x", Curve((0, -95f), (0.5f, -95f)));
        return c;
    }

    /// <summary>
    /// A side of -1 rolls the body to 14 degrees, towards the left, and 1 to -14. It is upright
    /// again at 0.3 seconds, where the run takes over.
    /// </summary>
    static AnimationClip Lean(float side)
    {
        var c = new AnimationClip(side < 0 ? "CatLeanLeft" : "CatLeanRight");
        Set(c, "Body", "localEulerAngles.z", Curve((0, 0f), (0.12f, side * -14f), (0.3f, 0f)));
        Set(c, "Body", "localPosition.y", Curve((0, 0.78f), (0.3f, 0.78f)));
        return c;
    }

    /// <summary>
    /// The roll has the opposite sign to Lean's: side -1 gives -25 degrees and a head turn of 30,
    /// both towards the right, and side 1 mirrors them.
    /// </summary>
    static AnimationClip Hit(float side)
    {
        var c = new AnimationClip(side < 0 ? "CatHitLeft" : "CatHitRight");
        Set(c, "Body", "localEulerAngles.z", Curve((0, 0f), (0.1f, side * 25f), (0.45f, 0f)));
        Set(c, "Body/Head", "localEulerAngles.y", Curve((0, 0f), (0.1f, side * -30f), (0.45f, 0f)));
        return c;
    }

    /// <summary>
    /// Unlike the leans and hits, the last keys differ from the first: the cat ends on its side at
    /// 80 degrees and height 0.45, and stays so until a transition from any state, such as
    /// "Review", takes it out.
    /// </summary>
    static AnimationClip Die()
    {
        var c = new AnimationClip("CatDie");
        Set(c, "Body", "localEulerAngles.z", Curve((0, 0f), (0.4f, 80f)));
        Set(c, "Body", "localPosition.y", Curve((0, 0.78f), (0.4f, 0.45f)));
        foreach (var leg in Legs) Set(c, leg, "localEulerAngles.x", Curve((0, 0f), (0.4f, 10f)));
        return c;
    }
}
