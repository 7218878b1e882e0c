namespace CityCat.Game.Content.Models;

/// <summary>
/// The road-crossing cat's state machine, on the cat's own object and moving the parts of its model child
/// "CatModel" with transform curves: "Idle" (breathing, the tail swaying), "Run" (a trot whose pace follows the
/// float "speed") and "Jumps – Falls_falling loop" (legs flailing, tail up), taken from any state when the bool
/// "hit" is set.
/// </summary>
public static class CrossCatAnimations
{
    const string Model = "CatModel/";
    static readonly string[] Legs = ["LegFL", "LegFR", "LegBL", "LegBR"];

    /// <summary>Above this "speed" the cat trots.</summary>
    public const float RunThreshold = 0.08f;

    public static AnimatorController Controller()
    {
        var ctl = new AnimatorController("CrossCat");
        ctl.AddParameter(CatCrosser.SpeedParameter, AnimatorControllerParameterType.Float);
        ctl.AddParameter(CatCrosser.HitParameter, AnimatorControllerParameterType.Bool);
        var sm = ctl.layers[0].stateMachine;
        var idle = sm.AddState("Idle", Idle());
        var run = sm.AddState("Run", Run());
        run.speedParameter = CatCrosser.SpeedParameter;
        run.speedParameterActive = true;
        var fall = sm.AddState(CatCrosser.FallingState, Falling());
        sm.defaultState = idle;

        var start = idle.AddTransition(run);
        start.duration = 0.08f;
        start.AddCondition(AnimatorConditionMode.Greater, RunThreshold, CatCrosser.SpeedParameter);
        var stop = run.AddTransition(idle);
        stop.duration = 0.12f;
        stop.AddCondition(AnimatorConditionMode.Less, RunThreshold, CatCrosser.SpeedParameter);
        var knocked = sm.AddAnyStateTransition(fall);
        knocked.AddCondition(AnimatorConditionMode.If, 0, CatCrosser.HitParameter);
        knocked.canTransitionToSelf = false;
        knocked.duration = 0.05f;
        return ctl;
    }

    static AnimationCurve Curve(params (float t, float v)[] keys) => CrossModels.Curve(keys);

    // the euler curves of a part are written as a full set of three, so another clip's turn is never read back
    // as a different set of angles
    static void Euler(AnimationClip clip, string part, AnimationCurve x, AnimationCurve? y = null, AnimationCurve? z = null)
    {
        clip.SetCurve(Model + part, typeof(Transform), "localEulerAngles.x", x);
        clip.SetCurve(Model + part, typeof(Transform), "localEulerAngles.y", y ?? Curve((0, 0f), (0.01f, 0f)));
        clip.SetCurve(Model + part, typeof(Transform), "localEulerAngles.z", z ?? Curve((0, 0f), (0.01f, 0f)));
    }

    static void Height(AnimationClip clip, AnimationCurve y) => clip.SetCurve(Model + "Body", typeof(Transform), "localPosition.y", y);

    static AnimationClip Idle()
    {
        var c = new AnimationClip("CrossCatIdle") { wrapMode = WrapMode.Loop };
        Height(c, Curve((0, 0.77f), (0.9f, 0.8f), (1.8f, 0.77f)));
        Euler(c, "Body", Curve((0, 0f), (1.8f, 0f)));
        Euler(c, "Body/Head", Curve((0, 0f), (1.8f, 0f)), Curve((0, -8f), (0.9f, 8f), (1.8f, -8f)));
        Euler(c, "Tail", Curve((0, -35f), (1.8f, -35f)), null, Curve((0, -18f), (0.9f, 18f), (1.8f, -18f)));
        foreach (var leg in Legs) Euler(c, leg, Curve((0, 0f), (1.8f, 0f)));
        return c;
    }

    /// <summary>A trot: diagonal legs swing together, the body bobs twice per stride.</summary>
    static AnimationClip Run()
    {
        const float Stride = 0.4f, Swing = 36f;
        var c = new AnimationClip("CrossCatRun") { wrapMode = WrapMode.Loop };
        float h = Stride / 2;
        foreach (var leg in Legs)
        {
            bool diagonal = leg is "LegFL" or "LegBR";
            float sign = diagonal ? 1f : -1f;
            Euler(c, leg, Curve((0, sign * Swing), (h, -sign * Swing), (Stride, sign * Swing)));
        }
        Height(c, Curve((0, 0.78f), (h / 2, 0.88f), (h, 0.78f), (h * 1.5f, 0.88f), (Stride, 0.78f)));
        Euler(c, "Body", Curve((0, 2f), (h, -2f), (Stride, 2f)));
        Euler(c, "Body/Head", Curve((0, -4f), (h, 4f), (Stride, -4f)));
        Euler(c, "Tail", Curve((0, -30f), (h, -50f), (Stride, -30f)));
        return c;
    }

    static AnimationClip Falling()
    {
        const float Period = 0.3f;
        var c = new AnimationClip("CrossCatFalling") { wrapMode = WrapMode.Loop };
        foreach (var leg in Legs)
        {
            bool front = leg.StartsWith("LegF", StringComparison.Ordinal);
            float side = leg.EndsWith('L') ? -1f : 1f;
            Euler(c, leg, Curve((0, front ? -70f : 70f), (Period / 2, front ? -30f : 30f), (Period, front ? -70f : 70f)),
                null, Curve((0, side * 30f), (Period / 2, side * 55f), (Period, side * 30f)));
        }
        Height(c, Curve((0, 0.8f), (Period, 0.8f)));
        Euler(c, "Body", Curve((0, -10f), (Period / 2, -16f), (Period, -10f)));
        Euler(c, "Body/Head", Curve((0, -20f), (Period, -20f)), Curve((0, -15f), (Period / 2, 15f), (Period, -15f)));
        Euler(c, "Tail", Curve((0, -95f), (Period / 2, -80f), (Period, -95f)));
        return c;
    }
}
