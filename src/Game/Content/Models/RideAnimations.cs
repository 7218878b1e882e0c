/*
 * Builds the animator controllers of the rides in code, a new one with its own clips on each call.
 * A public method declares the parameters, adds states whose clips come from the private clip
 * builders, picks the default state and then links the states. Reactions to a trigger share one
 * pattern: Any enters the state from wherever the machine is, and Back returns it to the resting
 * state once the clip has played through. The ball differs, as a bool holds it in its bounce.
 * Clips find their targets by path, so a model needs children named "Body", "Body/WingL" and
 * "Body/WingR" where they are used.
 */
namespace CityCat.Game.Content.Models;

/// <summary>
/// The state machines of the rides: the lean of the kart holder, the rocket and the motorbike on lane changes
/// (triggers "TurnLeft", "TurnRight"), the pig's trot and hop ("IsJump"), the sheep's and the pony's walk, the
/// dragon's wing beat and its rolls ("Left", "Right"), the jumping ball's bounce (bool "ItemAction") and the
/// trampoline's spring ("Trigger"). Clips move the object itself (path "") or its child "Body" and the wings.
/// </summary>
public static class RideAnimations
{
    /// <summary>A holder that rolls <paramref name="degrees"/> into a lane change and back.</summary>
    public static AnimatorController Lean(string name, float degrees)
    {
        var ctl = new AnimatorController(name);
        ctl.AddParameter("TurnLeft", AnimatorControllerParameterType.Trigger);
        ctl.AddParameter("TurnRight", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        // The resting clip holds the roll at 0 in a loop, and the two leans take opposite signs of
        // the same angle.
        var straight = sm.AddState("Straight", Roll(name + "Straight", "", 0f, true));
        var left = sm.AddState("LeanLeft", Roll(name + "Left", "", degrees, false));
        var right = sm.AddState("LeanRight", Roll(name + "Right", "", -degrees, false));
        sm.defaultState = straight;
        // Both leans are entered from any state, so a right turn can cut into a left lean without
        // passing through "Straight" first.
        Any(sm, left, "TurnLeft");
        Any(sm, right, "TurnRight");
        Back(left, straight);
        Back(right, straight);
        return ctl;
    }

    /// <summary>The pig: a trot that bobs its body, and a hop on "IsJump".</summary>
    public static AnimatorController Pig()
    {
        var ctl = new AnimatorController("Pig");
        ctl.AddParameter("IsJump", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        // One trot cycle lasts 0.3 s: the body is at 0.05 after 0.15 s and back at 0 at the end.
        var trot = sm.AddState("Trot", Bob("PigTrot", 0.3f, 0.05f));
        var hop = sm.AddState("Hop", Hop("PigHop"));
        sm.defaultState = trot;
        Any(sm, hop, "IsJump");
        Back(hop, trot);
        return ctl;
    }

    /// <summary>A walking animal's body bob, with no parameters.</summary>
    public static AnimatorController Walk(string name, float period, float height)
    {
        var ctl = new AnimatorController(name);
        var sm = ctl.layers[0].stateMachine;
        // The only state is also the default and has no transitions, so the bob runs for as long
        // as the controller does.
        sm.defaultState = sm.AddState("Walk", Bob(name + "Walk", period, height));
        return ctl;
    }

    /// <summary>The dragon: its wings beat while it flies, and it rolls into lane changes ("Left", "Right").</summary>
    public static AnimatorController Dragon()
    {
        var ctl = new AnimatorController("Dragon");
        ctl.AddParameter("Left", AnimatorControllerParameterType.Trigger);
        ctl.AddParameter("Right", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        // The roll angle also selects the kind of clip: 0 gives the looping flight, 20 and -20
        // give the short rolls that play once.
        var fly = sm.AddState("Fly", Flap("DragonFly", 0f));
        var left = sm.AddState("Left", Flap("DragonLeft", 20f));
        var right = sm.AddState("Right", Flap("DragonRight", -20f));
        sm.defaultState = fly;
        Any(sm, left, "Left");
        Any(sm, right, "Right");
        Back(left, fly);
        Back(right, fly);
        return ctl;
    }

    /// <summary>The jumping ball: still, or squashing and stretching while "ItemAction" is set.</summary>
    public static AnimatorController Ball()
    {
        var ctl = new AnimatorController("JumpingBall");
        ctl.AddParameter("ItemAction", AnimatorControllerParameterType.Bool);
        var sm = ctl.layers[0].stateMachine;
        // The still clip writes a scale of 1 all the time, which brings the body back to its
        // normal shape after a bounce.
        var still = new AnimationClip("BallStill") { wrapMode = WrapMode.Loop };
        Scale(still, "Body", (0, 1f, 1f), (1f, 1f, 1f));
        var bounce = new AnimationClip("BallBounce") { wrapMode = WrapMode.Loop };
        // Wide goes with low and narrow with tall, so the volume stays about the same: 1.12 × 1.12
        // × 0.82 is 1.03 and 0.95 × 0.95 × 1.08 is 0.97. The last key repeats the first, so the
        // loop closes without a jump.
        Scale(bounce, "Body", (0, 1.12f, 0.82f), (0.2f, 0.95f, 1.08f), (0.45f, 1f, 1f), (0.6f, 1.12f, 0.82f));
        var rest = sm.AddState("Still", still);
        var on = sm.AddState("Bounce", bounce);
        sm.defaultState = rest;
        // The two transitions test the same bool in opposite ways, so the ball bounces until the
        // caller clears "ItemAction"; the 0 is a threshold that If and IfNot don't use.
        rest.AddTransition(on).AddCondition(AnimatorConditionMode.If, 0, "ItemAction");
        on.AddTransition(rest).AddCondition(AnimatorConditionMode.IfNot, 0, "ItemAction");
        return ctl;
    }

    /// <summary>A trampoline that springs down and up on "Trigger".</summary>
    public static AnimatorController Trampoline()
    {
        var ctl = new AnimatorController("Trampoline");
        ctl.AddParameter("Trigger", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        var still = new AnimationClip("TrampolineStill") { wrapMode = WrapMode.Loop };
        // The empty path scales the trampoline object itself, so a size set on that object's own
        // scale is overwritten; resize it through a parent.
        Scale(still, "", (0, 1f, 1f), (1f, 1f, 1f));
        var spring = new AnimationClip("TrampolineSpring");
        // Pressed down to 0.55 at 0.08 s, overshooting to 1.25 at 0.22 s and at rest by 0.4 s,
        // which matches the still clip it blends back into.
        Scale(spring, "", (0, 1f, 1f), (0.08f, 1.1f, 0.55f), (0.22f, 0.95f, 1.25f), (0.4f, 1f, 1f));
        var rest = sm.AddState("Still", still);
        var jump = sm.AddState("Spring", spring);
        sm.defaultState = rest;
        Any(sm, jump, "Trigger");
        Back(jump, rest);
        return ctl;
    }

    // ------------------------------------------------------------------ clips

    static AnimationClip Roll(string name, string path, float degrees, bool loop)
    {
        var c = new AnimationClip(name) { wrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        // With loop set, degrees is ignored and the roll stays 0. Otherwise it peaks at 0.12 s and
        // is back at 0 by 0.35 s, so the clip begins and ends in the resting pose.
        var roll = loop ? Curve((0, 0f), (1f, 0f)) : Curve((0, 0f), (0.12f, degrees), (0.35f, 0f));
        Euler(c, path, Curve((0, 0f), (1f, 0f)), Curve((0, 0f), (1f, 0f)), roll);
        return c;
    }

    /// <summary>
    /// Raises the body to height at half the period while it pitches from -3 to 3 degrees and back.
    /// First and last keys are equal so that the loop is seamless. The period must be above 0, or
    /// the keys all fall on time 0. The curve sets the local y outright, so a resting height given
    /// to "Body" is lost.
    /// </summary>
    static AnimationClip Bob(string name, float period, float height)
    {
        var c = new AnimationClip(name) { wrapMode = WrapMode.Loop };
        c.SetCurve("Body", typeof(Transform), "localPosition.y", Curve((0, 0f), (period / 2, height), (period, 0f)));
        Euler(c, "Body", Curve((0, -3f), (period / 2, 3f), (period, -3f)), Curve((0, 0f), (period, 0f)), Curve((0, 0f), (period, 0f)));
        return c;
    }

    /// <summary>
    /// A single jump of 0.5 s, 0.35 high at its middle. The pitch peaks earlier, at 0.15 s, so the
    /// body tips during the rise and levels out on the way down.
    /// </summary>
    static AnimationClip Hop(string name)
    {
        var c = new AnimationClip(name);
        c.SetCurve("Body", typeof(Transform), "localPosition.y", Curve((0, 0f), (0.25f, 0.35f), (0.5f, 0f)));
        Euler(c, "Body", Curve((0, 0f), (0.15f, -12f), (0.5f, 0f)), Curve((0, 0f), (0.5f, 0f)), Curve((0, 0f), (0.5f, 0f)));
        return c;
    }

    /// <summary>
    /// The wings go on beating in the roll clips, with one beat in 0.4 s instead of 0.7 s, so they
    /// don't freeze during a lane change. The body's roll peaks at 0.15 s and is 0 again at the
    /// end.
    /// </summary>
    static AnimationClip Flap(string name, float roll)
    {
        var c = new AnimationClip(name) { wrapMode = roll == 0f ? WrapMode.Loop : WrapMode.Once };
        float len = roll == 0f ? 0.7f : 0.4f;
        var beat = Curve((0, 30f), (len / 2, -25f), (len, 30f));
        var beatL = Curve((0, -30f), (len / 2, 25f), (len, -30f));
        Euler(c, "Body/WingR", Curve((0, 0f), (len, 0f)), Curve((0, 0f), (len, 0f)), beat);
        // The left wing's yaw of 180 is written in both keys because Euler sets all three axes; a
        // 0 here would turn the wing round.
        Euler(c, "Body/WingL", Curve((0, 0f), (len, 0f)), Curve((0, 180f), (len, 180f)), beatL);
        var bodyRoll = roll == 0f ? Curve((0, 0f), (len, 0f)) : Curve((0, 0f), (0.15f, roll), (len, 0f));
        Euler(c, "Body", Curve((0, 0f), (len, 0f)), Curve((0, 0f), (len, 0f)), bodyRoll);
        c.SetCurve("Body", typeof(Transform), "localPosition.y", Curve((0, 0f), (len / 2, 0.08f), (len, 0f)));
        return c;
    }

    /// <summary>
    /// Sets all three angles, so each caller passes a curve for the axes it holds still too, and a
    /// rotation set on the target by other code is replaced while the clip plays.
    /// </summary>
    static void Euler(AnimationClip c, string path, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        c.SetCurve(path, typeof(Transform), "localEulerAngles.x", x);
        c.SetCurve(path, typeof(Transform), "localEulerAngles.y", y);
        c.SetCurve(path, typeof(Transform), "localEulerAngles.z", z);
    }

    /// <summary>Scale keys (time, sideways, up) with the depth following the side.</summary>
    static void Scale(AnimationClip c, string path, params (float t, float side, float up)[] keys)
    {
        var side = new Keyframe[keys.Length];
        var up = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            side[i] = new Keyframe(keys[i].t, keys[i].side);
            up[i] = new Keyframe(keys[i].t, keys[i].up);
        }
        c.SetCurve(path, typeof(Transform), "localScale.x", new AnimationCurve(side));
        c.SetCurve(path, typeof(Transform), "localScale.y", new AnimationCurve(up));
        // The z curve gets its own copy of the side keys, so the x and z curves are not built on
        // one array.
        c.SetCurve(path, typeof(Transform), "localScale.z", new AnimationCurve((Keyframe[])side.Clone()));
    }

    /// <summary>
    /// Keys are passed on in the order given, so callers list them by rising time.
    /// </summary>
    static AnimationCurve Curve(params (float t, float v)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].t, keys[i].v);
        return new AnimationCurve(k);
    }

    /// <summary>
    /// Expects the trigger to be declared on the controller under exactly this name, as it is
    /// matched by string. The short blend of 0.05 makes the reaction look immediate without a snap.
    /// </summary>
    static void Any(AnimatorStateMachine sm, AnimatorState to, string trigger)
    {
        var t = sm.AddAnyStateTransition(to);
        t.AddCondition(AnimatorConditionMode.If, 0, trigger);
        t.duration = 0.05f;
    }

    /// <summary>
    /// There is no condition: the exit time is a fraction of the clip, so 1 means one full pass,
    /// after which the machine blends back by itself. A lean of 0.35 s starts its return at 0.35 s.
    /// </summary>
    static void Back(AnimatorState from, AnimatorState to)
    {
        var back = from.AddTransition(to);
        back.hasExitTime = true;
        back.exitTime = 1f;
        back.duration = 0.05f;
    }
}
