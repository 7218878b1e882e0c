namespace CityCat.Game.Content.Models;

/// <summary>
/// The clips and state machines of the city intros: the intro cat's pranks and the intro dog's sleep and fury.
/// A clip is written as a list of poses in time; every clip of a machine moves the same parts (the figure's
/// place and heading, body, head, tail and legs), so a change of clip never leaves a part where another clip
/// put it. The clips carry the animation events the intro components receive; the last one of every cat clip
/// releases the run start.
/// <list type="bullet">
/// <item>Normal city: the cat creeps back to the sleeping dog, takes its bone (event "BonePick"), turns and
/// stands ready ("StartGame"); its integer "Action" (0 to 3) picks one of four ways of doing it.</item>
/// <item>China: "Action" 0 sets an alarm clock and toots a trumpet, 1 lights a firecracker, 2 drops an egg on
/// the dog; the dog reacts with the same number ("DogFuryAnim" with the parameter name "DogReaction").</item>
/// <item>Italy and the mixed city: the cat hides, "ChangeAction" picks "Action" 0 (a "bang") or 1 (a "pow").</item>
/// <item>The dog sleeps until its integer "DogReaction" is 0, 1 or 2, then jumps up, shakes its head or hops.</item>
/// </list>
/// </summary>
public static class IntroAnimations
{
    /// <summary>Seconds from an intro's start to its release, by cut-scene.</summary>
    public const float NormalRelease = 1.6f, ChinaRelease = 1.7f, ItalyRelease = 1.5f;

    /// <summary>One pose of a figure: its place along its track and heading, and the angles of its parts.</summary>
    public struct Pose
    {
        public float Z, Y, Yaw, BodyY, BodyPitch, BodyRoll, HeadPitch, HeadYaw, Tail, TailYaw, FL, FR, BL, BR;

        public Pose(float bodyY, float tail)
        {
            Z = 0; Y = 0; Yaw = 0; BodyY = bodyY; BodyPitch = 0; BodyRoll = 0; HeadPitch = 0; HeadYaw = 0;
            Tail = tail; TailYaw = 0; FL = FR = BL = BR = 0;
        }

        public Pose Legs(float front, float back) { var p = this; p.FL = p.FR = front; p.BL = p.BR = back; return p; }
        public Pose Stride(float swing) { var p = this; p.FL = p.BR = swing; p.FR = p.BL = -swing; return p; }
        public Pose At(float z, float yaw) { var p = this; p.Z = z; p.Yaw = yaw; return p; }
        public Pose Lift(float y) { var p = this; p.Y = y; return p; }
        public Pose Body(float y, float pitch = 0, float roll = 0) { var p = this; p.BodyY = y; p.BodyPitch = pitch; p.BodyRoll = roll; return p; }
        public Pose Head(float pitch, float yaw = 0) { var p = this; p.HeadPitch = pitch; p.HeadYaw = yaw; return p; }
        public Pose TailAt(float pitch, float yaw = 0) { var p = this; p.Tail = pitch; p.TailYaw = yaw; return p; }
    }

    static readonly string[] LegNames = ["LegFL", "LegFR", "LegBL", "LegBR"];

    /// <summary>A clip of poses (time, pose), with events (time, function name, optional int and string).</summary>
    static AnimationClip Clip(string name, bool loop, (float t, Pose p)[] keys, params (float t, string fn, int i, string s)[] events)
    {
        var clip = new AnimationClip(name) { wrapMode = loop ? WrapMode.Loop : WrapMode.ClampForever };
        void Curve(string path, string property, Func<Pose, float> value)
        {
            var k = new Keyframe[keys.Length];
            for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].t, value(keys[i].p));
            clip.SetCurve(path, typeof(Transform), property, new AnimationCurve(k));
        }
        Curve("", "localPosition.x", _ => 0f);
        Curve("", "localPosition.y", p => p.Y);
        Curve("", "localPosition.z", p => p.Z);
        Curve("", "localEulerAngles.x", _ => 0f);
        Curve("", "localEulerAngles.y", p => p.Yaw);
        Curve("", "localEulerAngles.z", _ => 0f);
        Curve("Body", "localPosition.y", p => p.BodyY);
        Curve("Body", "localEulerAngles.x", p => p.BodyPitch);
        Curve("Body", "localEulerAngles.y", _ => 0f);
        Curve("Body", "localEulerAngles.z", p => p.BodyRoll);
        Curve("Body/Head", "localEulerAngles.x", p => p.HeadPitch);
        Curve("Body/Head", "localEulerAngles.y", p => p.HeadYaw);
        Curve("Body/Head", "localEulerAngles.z", _ => 0f);
        Curve("Tail", "localEulerAngles.x", p => p.Tail);
        Curve("Tail", "localEulerAngles.y", p => p.TailYaw);
        Curve("Tail", "localEulerAngles.z", _ => 0f);
        Func<Pose, float>[] legs = [p => p.FL, p => p.FR, p => p.BL, p => p.BR];
        for (int i = 0; i < 4; i++)
        {
            var leg = legs[i];
            Curve(LegNames[i], "localEulerAngles.x", leg);
            Curve(LegNames[i], "localEulerAngles.y", _ => 0f);
            Curve(LegNames[i], "localEulerAngles.z", _ => 0f);
        }
        foreach (var (t, fn, i, s) in events)
            clip.AddEvent(new AnimationEvent(t, fn) { intParameter = i, stringParameter = s ?? "" });
        return clip;
    }

    static (float, string, int, string) Ev(float t, string fn, int i = 0, string s = "") => (t, fn, i, s);

    // ---- the cat ---------------------------------------------------------------------------------

    /// <summary>The cat at rest facing the dog (behind it), crouched and ready.</summary>
    static Pose CatCrouch(float z = 0) => new Pose(0.62f, -20f).At(z, 180f).Body(0.62f, 6f).Legs(18f, -18f);
    static Pose CatStand(float z = 0, float yaw = 0) => new Pose(0.78f, -35f).At(z, yaw);

    /// <summary>Creeping steps from <paramref name="z0"/> to <paramref name="z1"/> between two times.</summary>
    static IEnumerable<(float, Pose)> Creep(float t0, float t1, float z0, float z1, float yaw, int steps, Func<Pose, int, Pose>? flourish = null)
    {
        for (int i = 0; i <= steps; i++)
        {
            float f = i / (float)steps;
            var p = CatCrouch(z0 + (z1 - z0) * f).At(z0 + (z1 - z0) * f, yaw).Stride(i % 2 == 0 ? 16f : -16f).Body(0.6f + (i % 2) * 0.03f, 8f);
            if (flourish != null) p = flourish(p, i);
            yield return (t0 + (t1 - t0) * f, p);
        }
    }

    /// <summary>The turn from facing the dog to facing down the street, ending in the running cat's ready pose.</summary>
    static IEnumerable<(float, Pose)> TurnAndReady(float t0, float z0)
    {
        yield return (t0, CatStand(z0, 180f).Stride(24f));
        yield return (t0 + 0.18f, CatStand(z0 * 0.5f, 90f).Stride(-30f).Body(0.86f, -6f));
        yield return (t0 + 0.36f, CatStand(0f, 0f).Stride(26f).Body(0.8f, 3f));
        yield return (t0 + 0.55f, CatStand(0f, 0f).Body(0.78f, 0f));
    }

    public static AnimatorController NormalCat()
    {
        var ctl = new AnimatorController("IntroCatNormal");
        ctl.AddParameter(new AnimatorControllerParameter { name = "Action", type = AnimatorControllerParameterType.Int, defaultInt = -1 });
        var sm = ctl.layers[0].stateMachine;
        var wait = sm.AddState("Wait", Clip("IntroCatWait", true, [(0f, CatCrouch()), (0.4f, CatCrouch().Body(0.64f, 6f)), (0.8f, CatCrouch())]));
        sm.defaultState = wait;
        Func<Pose, int, Pose>?[] flourishes =
        [
            (p, i) => p.TailAt(-20f, i % 2 == 0 ? 25f : -25f),
            (p, i) => p.Head(0f, i % 2 == 0 ? 14f : -14f),
            (p, i) => i == 2 ? p.Body(0.9f, -10f) : p,
            (p, i) => p.Head(i % 2 == 0 ? 10f : -5f),
        ];
        for (int a = 0; a < flourishes.Length; a++)
        {
            var keys = new List<(float, Pose)>(Creep(0f, 0.55f, 0f, -1.3f, 180f, 4, flourishes[a]));
            // the grab: a quick dip towards the bone
            keys.Add((0.62f, CatCrouch(-1.45f).Body(0.52f, 22f).Head(25f).Legs(-20f, -10f)));
            keys.Add((0.72f, CatCrouch(-1.4f).Body(0.7f, -5f).Head(-10f).TailAt(-60f)));
            keys.AddRange(TurnAndReady(0.85f, -1.4f));
            var clip = Clip("IntroCatSteal" + a, false, keys.ToArray(),
                Ev(0.62f, "BonePick"), Ev(NormalRelease, "StartGame"));
            var state = sm.AddState("Steal" + a, clip);
            wait.AddTransition(state).AddCondition(AnimatorConditionMode.Equals, a, "Action");
        }
        return ctl;
    }

    public static AnimatorController ChinaCat()
    {
        var ctl = new AnimatorController("IntroCatChina");
        ctl.AddParameter(new AnimatorControllerParameter { name = "Action", type = AnimatorControllerParameterType.Int, defaultInt = -1 });
        var sm = ctl.layers[0].stateMachine;
        var ready = sm.AddState("Ready", Clip("IntroCatReady", true, [(0f, CatCrouch()), (0.5f, CatCrouch().Head(8f)), (1f, CatCrouch())]));
        sm.defaultState = ready;

        (float, Pose)[] Prank(float placeAt)
        {
            var keys = new List<(float, Pose)>(Creep(0f, 0.35f, 0f, -0.9f, 180f, 2));
            keys.Add((placeAt, CatCrouch(-1.1f).Body(0.5f, 24f).Head(28f).Legs(-30f, -8f)));
            keys.Add((placeAt + 0.2f, CatCrouch(-0.7f).Body(0.66f, -4f)));
            // the laugh: a little shake of the body
            keys.Add((placeAt + 0.4f, CatCrouch(-0.6f).Body(0.7f, -8f, 8f).Head(-15f)));
            keys.Add((placeAt + 0.55f, CatCrouch(-0.6f).Body(0.7f, -8f, -8f).Head(-15f)));
            keys.AddRange(TurnAndReady(placeAt + 0.68f, -0.6f));
            return keys.ToArray();
        }
        var alarm = Clip("IntroCatAlarm", false, Prank(0.45f),
            Ev(0.45f, "ActivateAlarm", 1), Ev(0.55f, "ActivateDrin"), Ev(0.9f, "ActivateHorn"), Ev(0.9f, "ActivateHornSound"),
            Ev(1.0f, "DogFuryAnim", 0, "DogReaction"), Ev(1.1f, "ActivateLaughSound"), Ev(ChinaRelease, "StartGame"));
        var bomb = Clip("IntroCatBomb", false, Prank(0.45f),
            Ev(0.45f, "ActivateBomb", 1), Ev(0.95f, "ActivateBomb", 0), Ev(0.95f, "ActivateExplosion"),
            Ev(1.0f, "DogFuryAnim", 0, "DogReaction"), Ev(1.1f, "ActivateLaughSound"), Ev(ChinaRelease, "StartGame"));
        var egg = Clip("IntroCatEgg", false, Prank(0.45f),
            Ev(0.3f, "ActivateEgg", 1), Ev(0.6f, "ActivateEgg", 0), Ev(0.6f, "ActivateSplash"),
            Ev(0.7f, "DogFuryAnim", 0, "DogReaction"), Ev(1.0f, "ActivateLaughSound"), Ev(1.2f, "ChangeAction"), Ev(ChinaRelease, "StartGame"));
        var clips = new[] { alarm, bomb, egg };
        for (int a = 0; a < clips.Length; a++)
            ready.AddTransition(sm.AddState(clips[a].name, clips[a])).AddCondition(AnimatorConditionMode.Equals, a, "Action");
        return ctl;
    }

    public static AnimatorController ItalyCat()
    {
        var ctl = new AnimatorController("IntroCatItaly");
        ctl.AddParameter(new AnimatorControllerParameter { name = "Action", type = AnimatorControllerParameterType.Int, defaultInt = -1 });
        var sm = ctl.layers[0].stateMachine;
        // hidden low behind the dog's back, then up with a surprise
        var hide = CatCrouch(-1.2f).Body(0.42f, 10f).Legs(40f, -40f).Head(20f);
        var entry = sm.AddState("Entry", Clip("IntroCatEntry", true, [(0f, hide), (0.3f, hide.Body(0.45f, 10f)), (0.6f, hide)],
            Ev(0.05f, "ChangeAction")));
        sm.defaultState = entry;

        (float, Pose)[] Surprise(float roll)
        {
            var keys = new List<(float, Pose)>
            {
                (0f, hide),
                (0.2f, CatCrouch(-1.3f).Body(1.05f, -18f, roll).Head(-20f).Legs(-50f, 30f).TailAt(-80f)),
                (0.45f, CatCrouch(-1.2f).Body(0.8f, 0f, -roll).Head(-10f)),
                (0.6f, CatCrouch(-1.0f).Body(0.72f)),
            };
            keys.AddRange(TurnAndReady(0.72f, -1.0f));
            return keys.ToArray();
        }
        var bang = Clip("IntroCatBang", false, Surprise(10f),
            Ev(0.22f, "ActivateBang"), Ev(0.3f, "DogFuryAnim", 0, "DogReaction"), Ev(ItalyRelease, "GameStart"));
        var pow = Clip("IntroCatPow", false, Surprise(-14f),
            Ev(0.22f, "ActivatePow"), Ev(0.3f, "DogFuryAnim", 0, "DogReaction"), Ev(ItalyRelease, "GameStart"));
        entry.AddTransition(sm.AddState(bang.name, bang)).AddCondition(AnimatorConditionMode.Equals, 0, "Action");
        entry.AddTransition(sm.AddState(pow.name, pow)).AddCondition(AnimatorConditionMode.Equals, 1, "Action");
        return ctl;
    }

    // ---- the dog ---------------------------------------------------------------------------------

    /// <summary>Lying on the street, legs tucked under, head on the paws.</summary>
    static Pose DogSleep(float breath = 0) => new Pose(0.7f + breath, -85f).Lift(-0.3f).Legs(82f, -82f).Head(30f).Body(0.7f + breath, 4f);
    static Pose DogUp() => new Pose(0.78f, -50f);

    public static AnimatorController Dog()
    {
        var ctl = new AnimatorController("IntroDog");
        ctl.AddParameter(new AnimatorControllerParameter { name = "DogReaction", type = AnimatorControllerParameterType.Int, defaultInt = -1 });
        var sm = ctl.layers[0].stateMachine;
        var sleep = sm.AddState("Sleep", Clip("IntroDogSleep", true, [(0f, DogSleep()), (0.9f, DogSleep(0.03f)), (1.8f, DogSleep())]));
        sm.defaultState = sleep;
        var reactions = new[]
        {
            // jumps up and barks
            Clip("IntroDogJump", false, [(0f, DogSleep()), (0.15f, DogUp().Lift(0.45f).Legs(-30f, 25f).Head(-25f).TailAt(-10f)),
                (0.32f, DogUp().Head(-20f).TailAt(-10f)), (0.45f, DogUp().Head(5f).TailAt(-10f)), (0.6f, DogUp().Head(-20f).TailAt(-10f)),
                (0.8f, DogUp().Head(0f).TailAt(-15f))]),
            // shakes its head and growls
            Clip("IntroDogShake", false, [(0f, DogSleep()), (0.2f, DogUp().Head(-10f, 25f)), (0.35f, DogUp().Head(-10f, -25f)),
                (0.5f, DogUp().Head(-10f, 25f)), (0.65f, DogUp().Head(-10f, -25f)), (0.8f, DogUp().TailAt(-15f))]),
            // hops twice on the spot, barking
            Clip("IntroDogHop", false, [(0f, DogSleep()), (0.18f, DogUp().Lift(0.3f).Stride(20f).Head(-30f).TailAt(0f)),
                (0.32f, DogUp().Head(10f)), (0.46f, DogUp().Lift(0.3f).Stride(-20f).Head(-30f).TailAt(0f)),
                (0.6f, DogUp().Head(10f)), (0.8f, DogUp().TailAt(-15f))]),
        };
        for (int r = 0; r < reactions.Length; r++)
        {
            var t = sleep.AddTransition(sm.AddState(reactions[r].name, reactions[r]));
            t.AddCondition(AnimatorConditionMode.Equals, r, "DogReaction");
            t.duration = 0.05f;
        }
        return ctl;
    }

    // ---- the tutorial -----------------------------------------------------------------------------

    static AnimationCurve Keys(params (float t, float v)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].t, keys[i].v);
        return new AnimationCurve(k);
    }

    static void Euler(AnimationClip c, string path, params (float t, float x)[] keys)
    {
        c.SetCurve(path, typeof(Transform), "localEulerAngles.x", Keys(keys));
        c.SetCurve(path, typeof(Transform), "localEulerAngles.y", Keys((0f, 0f), (keys[^1].t, 0f)));
        c.SetCurve(path, typeof(Transform), "localEulerAngles.z", Keys((0f, 0f), (keys[^1].t, 0f)));
    }

    /// <summary>The tutorial cat: it gallops on the spot while the street glides by; the triggers "Left" and "Right"
    /// move it a lane over and back, "Jump" and "Slide" show those moves.</summary>
    public static AnimatorController TutorialCat()
    {
        var ctl = new AnimatorController("TutorialCat");
        foreach (var t in new[] { "Left", "Right", "Jump", "Slide" }) ctl.AddParameter(t, AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;

        var run = new AnimationClip("TutorialRun") { wrapMode = WrapMode.Loop };
        const float Stride = 0.42f, H = Stride / 2;
        foreach (var leg in LegNames)
        {
            float sign = leg.StartsWith("LegF", StringComparison.Ordinal) ? 1f : -1f;
            Euler(run, leg, (0, sign * 36f), (H, -sign * 36f), (Stride, sign * 36f));
        }
        run.SetCurve("Body", typeof(Transform), "localPosition.y", Keys((0, 0.78f), (H / 2, 0.86f), (H, 0.78f), (H * 1.5f, 0.86f), (Stride, 0.78f)));
        Euler(run, "Body", (0, 3f), (H, -3f), (Stride, 3f));
        Euler(run, "Tail", (0, -35f), (H, -48f), (Stride, -35f));
        var runState = sm.AddState("Run", run);
        sm.defaultState = runState;

        AnimationClip Side(string name, float from, float to)
        {
            var c = new AnimationClip(name);
            c.SetCurve("", typeof(Transform), "localPosition.x", Keys((0, from), (0.28f, to), (0.5f, to)));
            c.SetCurve("Body", typeof(Transform), "localEulerAngles.z", Keys((0, 0f), (0.14f, (to - from) * 9f), (0.4f, 0f)));
            return c;
        }
        var jump = new AnimationClip("TutorialJump");
        jump.SetCurve("", typeof(Transform), "localPosition.y", Keys((0, 0f), (0.35f, 1.7f), (0.75f, 0f)));
        foreach (var leg in LegNames)
        {
            float sign = leg.StartsWith("LegF", StringComparison.Ordinal) ? -1f : 1f;
            Euler(jump, leg, (0, sign * 55f), (0.4f, sign * 65f), (0.75f, sign * 20f));
        }
        Euler(jump, "Tail", (0, -70f), (0.75f, -40f));
        var slide = new AnimationClip("TutorialSlide");
        slide.SetCurve("Body", typeof(Transform), "localPosition.y", Keys((0, 0.78f), (0.12f, 0.42f), (0.8f, 0.42f), (0.95f, 0.78f)));
        foreach (var leg in LegNames)
        {
            float sign = leg.StartsWith("LegF", StringComparison.Ordinal) ? -1f : 1f;
            Euler(slide, leg, (0, 0f), (0.12f, sign * 85f), (0.8f, sign * 85f), (0.95f, 0f));
        }
        Euler(slide, "Tail", (0, -35f), (0.12f, -95f), (0.8f, -95f), (0.95f, -35f));

        foreach (var (trigger, clip) in new[] { ("Left", Side("TutorialLeft", 0f, -1.6f)), ("Right", Side("TutorialRight", -1.6f, 0f)), ("Jump", jump), ("Slide", slide) })
        {
            var state = sm.AddState(clip.name, clip);
            var to = sm.AddAnyStateTransition(state);
            to.AddCondition(AnimatorConditionMode.If, 0, trigger);
            to.duration = 0.05f;
            var back = state.AddTransition(runState);
            back.hasExitTime = true;
            back.exitTime = 1f;
            back.duration = 0.08f;
        }
        return ctl;
    }

    /// <summary>The tutorial hand on the screen: hidden until a trigger "SwipeLeft", "SwipeRight", "SwipeUp" or
    /// "SwipeDown" makes it show the swipe, pointing the way it goes.</summary>
    public static AnimatorController TutorialHand()
    {
        var ctl = new AnimatorController("TutorialHand");
        var sm = ctl.layers[0].stateMachine;
        var hidden = new AnimationClip("HandHidden") { wrapMode = WrapMode.Loop };
        hidden.SetCurve("", typeof(Image), "color.a", Keys((0, 0f), (0.5f, 0f)));
        var idle = sm.AddState("Hidden", hidden);
        sm.defaultState = idle;
        AnimationClip Swipe(string name, Vector2 from, Vector2 to, float turn, float flip)
        {
            var c = new AnimationClip(name);
            c.SetCurve("", typeof(RectTransform), "anchoredPosition.x", Keys((0, from.X), (0.15f, from.X), (0.65f, to.X), (0.9f, to.X)));
            c.SetCurve("", typeof(RectTransform), "anchoredPosition.y", Keys((0, from.Y), (0.15f, from.Y), (0.65f, to.Y), (0.9f, to.Y)));
            c.SetCurve("", typeof(Transform), "localEulerAngles.x", Keys((0, 0f), (0.9f, 0f)));
            c.SetCurve("", typeof(Transform), "localEulerAngles.y", Keys((0, 0f), (0.9f, 0f)));
            c.SetCurve("", typeof(Transform), "localEulerAngles.z", Keys((0, turn), (0.9f, turn)));
            c.SetCurve("", typeof(Transform), "localScale.x", Keys((0, flip), (0.9f, flip)));
            c.SetCurve("", typeof(Transform), "localScale.y", Keys((0, 1f), (0.9f, 1f)));
            c.SetCurve("", typeof(Transform), "localScale.z", Keys((0, 1f), (0.9f, 1f)));
            c.SetCurve("", typeof(Image), "color.a", Keys((0, 0f), (0.12f, 1f), (0.75f, 1f), (0.9f, 0f)));
            return c;
        }
        var swipes = new (string trigger, AnimationClip clip)[]
        {
            ("SwipeLeft", Swipe("HandLeft", new Vector2(170, 40), new Vector2(-170, 40), 0f, 1f)),
            ("SwipeRight", Swipe("HandRight", new Vector2(-170, 40), new Vector2(170, 40), 0f, -1f)),
            ("SwipeUp", Swipe("HandUp", new Vector2(120, -20), new Vector2(120, 210), -90f, 1f)),
            ("SwipeDown", Swipe("HandDown", new Vector2(120, 210), new Vector2(120, -20), 90f, 1f)),
        };
        foreach (var (trigger, clip) in swipes)
        {
            ctl.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
            var state = sm.AddState(clip.name, clip);
            var to = sm.AddAnyStateTransition(state);
            to.AddCondition(AnimatorConditionMode.If, 0, trigger);
            var back = state.AddTransition(idle);
            back.hasExitTime = true;
            back.exitTime = 1f;
        }
        return ctl;
    }

    /// <summary>The tutorial's timeline: captions, swipes and the cat's moves, then the way on to the run.</summary>
    public static AnimationClip TutorialTimeline(string runScene)
    {
        var c = new AnimationClip("TutorialTimeline");
        c.SetCurve("", typeof(Transform), "localPosition.x", Keys((0, 0f), (TutorialLength, 0f)));
        void Ev2(float t, string fn, string s = "", int i = 0) => c.AddEvent(new AnimationEvent(t, fn) { stringParameter = s, intParameter = i });
        Ev2(0.3f, "ShowCaption", i: 0);
        Ev2(0.8f, "animateHand", "SwipeLeft");
        Ev2(1.15f, "animateCat", "Left");
        Ev2(2.4f, "animateHand", "SwipeRight");
        Ev2(2.75f, "animateCat", "Right");
        Ev2(4.0f, "ShowCaption", i: 1);
        Ev2(4.3f, "animateHand", "SwipeUp");
        Ev2(4.65f, "animateCat", "Jump");
        Ev2(5.9f, "ShowCaption", i: 2);
        Ev2(6.2f, "animateHand", "SwipeDown");
        Ev2(6.55f, "animateCat", "Slide");
        Ev2(TutorialLength, "GoToScene", runScene);
        return c;
    }

    /// <summary>Seconds the tutorial lasts before it goes on to the run.</summary>
    public const float TutorialLength = 8.2f;
}
