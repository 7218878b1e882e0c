/*
 * Checks how an Animator runs its controller's state machines, stepping a headless host a counted
 * number of frames and then reading back state info, parameters, the transform or the log.
 * TwoStates builds the usual rig, a looping state A and a once-played state B on one object, and
 * tests add their own parameters, transitions, layers and events to it. The expected numbers rest
 * on a step of 1/60 s, so 30 steps are half of a 1 s clip. Parameters are added after the
 * controller was assigned, so tests call Rebind before using them.
 */
using CityCat.Testing;
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Animations;

public class AnimatorTests : GameTest
{
    HeadlessHost _host => Host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own host. The time
    /// scale is static and is set to 1 here because the frame arithmetic below depends on it.
    /// </summary>
    public AnimatorTests()
    {
        StartHost();
        Time.timeScale = 1f;
    }

    public override void Dispose()
    {
        // Restores the static time scale before the host goes, so that a changed value does not
        // reach later tests.
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// Target for clip events. The handlers are private and are found by name, and each takes a
    /// different parameter kind, so the recorded strings show both which method ran and what
    /// argument it was given.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public readonly List<float> Times = new();
        void LeftStep() { Calls.Add("LeftStep"); Times.Add((float)Time.time); }
        void Named(string s) => Calls.Add("Named:" + s);
        void Counted(int n) => Calls.Add("Counted:" + n);
        void PreLoadObject(Object o) => Calls.Add("PreLoadObject:" + o.name);
        /// <summary>
        /// The invariant culture keeps 2.5 written as "2.5" on machines whose locale uses a decimal
        /// comma.
        /// </summary>
        void WithEvent(AnimationEvent e) => Calls.Add("WithEvent:" + e.floatParameter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The empty path binds the curve to the animator's own object. Its x runs from 0 to 10 over
    /// the clip, so x is ten times the normalized time: 5 means half way.
    /// </summary>
    static AnimationClip Clip(string name, float length, bool loop = false)
    {
        var c = new AnimationClip(name) { isLooping = loop };
        c.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, length, 10));
        return c;
    }

    (Animator anim, AnimatorController ctl, AnimatorState a, AnimatorState b) TwoStates(float lengthA = 1f, bool loopA = true)
    {
        // A is added first and is the state the animator starts in; the tests rely on this order.
        // B does not loop and lasts 1 s, so its normalized time equals its seconds.
        var ctl = new AnimatorController("c");
        var sm = ctl.layers[0].stateMachine;
        var a = sm.AddState("A", Clip("a", lengthA, loopA));
        var b = sm.AddState("B", Clip("b", 1f));
        var anim = new GameObject("cat").AddComponent<Animator>();
        anim.runtimeAnimatorController = ctl;
        return (anim, ctl, a, b);
    }

    /// <summary>
    /// In each row the condition is false for the parameter's starting value and true for the value
    /// set later. Int NotEqual 0, for example, is held back by the default 0 and released by 2.
    /// </summary>
    public static TheoryData<AnimatorControllerParameterType, AnimatorConditionMode, float, string> ParameterCases => new()
    {
        // parameter kind, condition, threshold, how it is set ("name=value")
        { AnimatorControllerParameterType.Trigger, AnimatorConditionMode.If, 0f, "trigger" },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, "bool=true" },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, "bool=false" },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, "float=0.6" },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, -1f, "float=-2" },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, "int=3" },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 0f, "int=2" },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 30f, "int=31" },
    };

    [Theory, MemberData(nameof(ParameterCases))]
    public void TransitionsFollowEachParameterKind(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, string set)
    {
        var (anim, ctl, a, b) = TwoStates();
        var p = ctl.AddParameter("p", type);
        // IfNot would already hold with a default of false, and the state would leave A during the
        // three waiting frames. Starting from true keeps it there until the test sets false.
        if (mode == AnimatorConditionMode.IfNot) p.defaultBool = true;
        if (mode == AnimatorConditionMode.NotEqual) p.defaultInt = 0;
        // The parameter was added after the controller was assigned, so the animator is rebound to
        // start from it and its default. The transition added on the next line is followed without
        // another Rebind.
        anim.Rebind();
        a.AddTransition(b).AddCondition(mode, threshold, "p");
        _host.Step(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // Takes the text after the equals sign, so "int=31" gives "31". The "trigger" row has none
        // and its empty value is not read.
        var value = set.Contains('=') ? set[(set.IndexOf('=') + 1)..] : "";
        switch (type)
        {
            case AnimatorControllerParameterType.Trigger: anim.SetTrigger("p"); break;
            case AnimatorControllerParameterType.Bool: anim.SetBool("p", bool.Parse(value)); break;
            case AnimatorControllerParameterType.Float: anim.SetFloat("p", float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: anim.SetInteger("p", int.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        _host.Step(1);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("B"));
        Assert.True(info.IsName("Base Layer.B"));
        // Exactly zero: the transition is taken in this one frame and B starts at its beginning,
        // without also advancing by the frame's time.
        Assert.Equal(0f, info.normalizedTime);
    }

    [Fact]
    public void TriggerIsConsumedOnceAndWaitsUntilUsed()
    {
        var (anim, ctl, a, b) = TwoStates();
        ctl.AddParameter("Tap", AnimatorControllerParameterType.Trigger);
        ctl.AddParameter("armed", AnimatorControllerParameterType.Bool);
        anim.Rebind();
        // Both conditions must hold. While "armed" is false, the trigger must stay set rather than
        // be used up by the failed check.
        a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "Tap").AddCondition(AnimatorConditionMode.If, 0, "armed");
        // The way back needs the trigger alone, so a trigger left set after the first transition
        // would show up as a return to A.
        b.AddTransition(a).AddCondition(AnimatorConditionMode.If, 0, "Tap");
        anim.SetTrigger("Tap");
        _host.Step(5);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A")); // not usable yet: still set
        Assert.True(anim.GetBool("Tap"));
        anim.SetBool("armed", true);
        _host.Step(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(anim.GetBool("Tap"));
        _host.Step(5);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B")); // used once: no bounce back
        anim.SetTrigger("Tap");
        // Set and reset fall between two frames, so no update sees the trigger and B stays
        // current.
        anim.ResetTrigger("Tap");
        _host.Step(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void ExitTimeWaitsForThePointInEachLoop()
    {
        var (anim, ctl, a, b) = TwoStates();
        ctl.AddParameter("go", AnimatorControllerParameterType.Bool);
        anim.Rebind();
        // The exit time is a point within each loop, here at 0.5, 1.5 and so on. The condition
        // must hold when playback passes that point; becoming true later in the loop is not
        // enough.
        var t = a.AddTransition(b);
        t.hasExitTime = true;
        t.exitTime = 0.5f;
        t.AddCondition(AnimatorConditionMode.If, 0, "go");
        _host.Step(10);
        anim.SetBool("go", true);
        _host.Step(18); // 28 frames: 0.467 of the 1 s loop
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // 30 frames reach 0.5 s, the exit point, with "go" already true.
        _host.Step(2);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));

        // condition false when the point passes: wait for the next loop
        anim.Play("A");
        // "go" is false while the first 40 frames pass 0.5, and turns true at about 0.67, too late
        // for this loop.
        anim.SetBool("go", false);
        _host.Step(40);
        anim.SetBool("go", true);
        _host.Step(30); // 70 frames: 1.17 loops, past 0.5 only in the first
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.InRange(anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 1.1f, 1.2f);
        // 95 frames since Play are 1.58 loops, so the second exit point at 1.5 has been passed
        // with the condition true.
        _host.Step(25);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void ExitTimeWithoutConditionsEndsAOnceState()
    {
        // The clip lasts 0.5 s, or 30 frames. After 29 it stands at 0.967 and A is still current;
        // the 30th reaches the end and moves on with no condition needed.
        var (anim, _, a, b) = TwoStates(0.5f, loopA: false);
        a.AddTransition(b, defaultExitTime: true);
        _host.Step(29);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        _host.Step(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void AnyStateTransitionsWinAndCanBeKeptFromRestartingThemselves()
    {
        var (anim, ctl, _, b) = TwoStates();
        var die = ctl.layers[0].stateMachine.AddState("Die", Clip("die", 1f));
        ctl.AddParameter("isDie", AnimatorControllerParameterType.Trigger);
        ctl.AddParameter("dead", AnimatorControllerParameterType.Bool);
        anim.Rebind();
        // A has no transition of its own here, so reaching Die shows that the any-state transition
        // applies from whichever state is current.
        ctl.layers[0].stateMachine.AddAnyStateTransition(die).AddCondition(AnimatorConditionMode.If, 0, "isDie");
        var held = ctl.layers[0].stateMachine.AddAnyStateTransition(b);
        held.AddCondition(AnimatorConditionMode.If, 0, "dead");
        // "dead" is a bool and stays true after the move. Without this setting the transition
        // would fire again from B itself and keep restarting it, and the normalized time could not
        // reach 0.5.
        held.canTransitionToSelf = false;
        anim.SetTrigger("isDie");
        _host.Step(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Die"));
        anim.SetBool("dead", true);
        _host.Step(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        _host.Step(30);
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3); // not restarted each frame
    }

    [Fact]
    public void TransitionDurationBlendsThePose()
    {
        var (anim, ctl, a, b) = TwoStates();
        // B holds x at 100, far from A's 0 to 10, so the blend weight can be read from the
        // position.
        b.motion!.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0, 1, 100));
        ctl.AddParameter("t", AnimatorControllerParameterType.Trigger);
        anim.Rebind();
        var tr = a.AddTransition(b);
        tr.AddCondition(AnimatorConditionMode.If, 0, "t");
        // Half a second is 30 frames. The first step starts the transition, and the two groups of
        // 15 then reach its middle and its end.
        tr.duration = 0.5f;
        anim.SetTrigger("t");
        _host.Step(1);
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("B"));
        _host.Step(15); // half way through the blend
        // After 16 frames A gives about 2.7 and B gives 100. At half weight that is about 51, and
        // the range leaves room for a frame's difference in weight.
        float x = anim.transform.localPosition.X;
        Assert.InRange(x, 45f, 60f);
        _host.Step(15);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(100f, anim.transform.localPosition.X, 3);
    }

    [Fact]
    public void EventsFireOncePerLoopAtTheirTimeAndReachMethodsByName()
    {
        var (anim, _, a, _) = TwoStates();
        var r = anim.gameObject.AddComponent<Receiver>();
        // Due at 0.25, 1.25 and 2.25 s. An event can only arrive in the first frame at or after
        // its time, hence the tolerance of one frame plus a little rounding. The range also needs
        // Time.time to start near zero with the host.
        a.motion!.AddEvent(new AnimationEvent(0.25f, "LeftStep"));
        _host.Step(180); // 3 s of a 1 s loop
        Assert.Equal(3, r.Calls.Count);
        for (int i = 0; i < 3; i++) Assert.InRange(r.Times[i], i + 0.25f, i + 0.25f + 1f / 60f + 1e-4f);
    }

    public static TheoryData<string, string> EventArguments => new()
    {
        { "Named", "Named:hello" },
        { "Counted", "Counted:7" },
        { "PreLoadObject", "PreLoadObject:thing" },
        { "WithEvent", "WithEvent:2.5" },
    };

    [Theory, MemberData(nameof(EventArguments))]
    public void EventArgumentFollowsTheMethodSignature(string function, string expected)
    {
        var (anim, _, a, _) = TwoStates();
        var r = anim.gameObject.AddComponent<Receiver>();
        // One event carries all four arguments with different values, so the receiver's parameter
        // type alone decides which is passed. Its time of 0 makes it fire in the first frame.
        a.motion!.AddEvent(new AnimationEvent(0f, function)
        {
            stringParameter = "hello",
            intParameter = 7,
            floatParameter = 2.5f,
            objectReferenceParameter = new GameObject("thing"),
        });
        _host.Step(1);
        Assert.Equal(new[] { expected }, r.Calls);
    }

    [Fact]
    public void EventWithoutReceiverWarnsOnce()
    {
        var (anim, _, a, _) = TwoStates();
        a.motion!.AddEvent(new AnimationEvent(0.1f, "NoSuchMethod"));
        // The log history is process-wide, so it is cleared before counting. 200 frames are 3.3
        // loops and pass the event four times, yet one message is expected.
        Debug.ClearHistory();
        _host.Step(200);
        Assert.Single(Debug.History, e => e.message.Contains("NoSuchMethod"));
    }

    [Fact]
    public void UnknownParametersAreIgnoredWithOneWarningAndTriggerOnBoolSetsIt()
    {
        var (anim, ctl, _, _) = TwoStates();
        ctl.AddParameter("isGrounded", AnimatorControllerParameterType.Bool);
        anim.Rebind();
        Debug.ClearHistory();
        // Two setters and a getter use the same unknown name, and the single warning covers them
        // all. The getter falls back to 0.
        anim.SetTrigger("Nope");
        anim.SetTrigger("Nope");
        anim.SetFloat("Nope", 1);
        Assert.Equal(0f, anim.GetFloat("Nope"));
        Assert.Single(Debug.History, e => e.message.Contains("\"Nope\"") && e.type == LogType.Warning);
        // SetTrigger on a bool parameter sets it to true, and lookup by hash reads the same
        // parameter as lookup by name.
        anim.SetTrigger("isGrounded");
        Assert.True(anim.GetBool("isGrounded"));
        Assert.Equal(anim.GetBool("isGrounded"), anim.GetBool(Animator.StringToHash("isGrounded")));
    }

    [Fact]
    public void PlayJumpsToAStateByNameWithAnyCharacters()
    {
        var (anim, ctl, _, _) = TwoStates();
        // Spaces, a dash and an underscore are part of the name and must match literally. The
        // state is added after the controller was assigned and can still be played.
        ctl.layers[0].stateMachine.AddState("Jumps – Falls_falling loop", Clip("fall", 2f, true));
        anim.Play("Jumps – Falls_falling loop");
        // Play takes effect at once, before any frame is stepped. Thirty frames of the 2 s clip
        // then give 0.25.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Jumps – Falls_falling loop"));
        _host.Step(30);
        Assert.Equal(0.25f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(2f, anim.GetCurrentAnimatorStateInfo(0).length);
        anim.Play("B", 0, 0.5f);
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Debug.ClearHistory();
        // An unknown state name warns and leaves the current state alone.
        anim.Play("Missing");
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.True(Debug.HasLogged("Missing", LogType.Warning));
    }

    [Fact]
    public void SpeedScalesTimeAndDisablingFreezesIt()
    {
        var (anim, _, _, _) = TwoStates();
        anim.speed = 2f;
        // 15 frames at double speed advance 0.5 s, so x is 5 and must stay there through the 30
        // disabled frames.
        _host.Step(15);
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        anim.enabled = false;
        _host.Step(30);
        Assert.Equal(5f, anim.transform.localPosition.X, 2);
        // Set while the component is already disabled, which is still in time for the enabling
        // that follows to keep the state.
        anim.keepAnimatorStateOnDisable = true;
        anim.enabled = true;
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void ReactivatingResetsStatesAndParameters()
    {
        var (anim, ctl, _, _) = TwoStates();
        // The default is changed before Rebind, so 4 is the value the parameter must return to
        // after being overwritten with 9.
        ctl.AddParameter("n", AnimatorControllerParameterType.Int).defaultInt = 4;
        anim.Rebind();
        Assert.True(anim.isInitialized);
        anim.SetInteger("n", 9);
        anim.Play("B");
        anim.gameObject.SetActive(false);
        anim.gameObject.SetActive(true);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.Equal(4, anim.GetInteger("n"));
    }

    [Fact]
    public void LayersRunTheirOwnMachinesAndOverrideByWeight()
    {
        var (anim, ctl, _, _) = TwoStates();
        var upper = ctl.AddLayer("Upper");
        var wave = new AnimationClip("wave") { isLooping = true };
        wave.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0, 1, 7));
        wave.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0, 1, 20));
        upper.stateMachine.AddState("Wave", wave);
        // Assigning the same controller again makes the animator take up the layer added since
        // TwoStates.
        anim.runtimeAnimatorController = ctl;
        _host.Step(30); // base layer: x = 5
        Assert.Equal(2, anim.layerCount);
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("Upper.Wave"));
        // With its weight not yet set, the upper layer fully replaces the base layer's 5 with 20.
        Assert.Equal(20f, anim.transform.localPosition.X, 3);
        Assert.Equal(7f, anim.transform.localPosition.Y, 3);
        anim.SetLayerWeight(1, 0.5f);
        _host.Step(1);
        // After 31 frames the base gives 5 + 1/6, and weight 0.5 averages it with 20 to about
        // 12.58.
        Assert.Equal((5f + 1f / 6f + 20f) / 2f, anim.transform.localPosition.X, 2);
    }

    /// <summary>
    /// IsName takes the bare state name or the layer name, a dot and the state name. The match is
    /// exact and case-sensitive: a wrong separator, an empty or longer state name, or a missing
    /// layer name fails.
    /// </summary>
    [Theory]
    [InlineData("B", true)]
    [InlineData("Base Layer.B", true)]
    [InlineData("Base Layer.A", false)]
    [InlineData("Base Layer.", false)]
    [InlineData("Base LayerxB", false)]
    [InlineData("Base Layer.BB", false)]
    [InlineData("base layer.B", false)]
    [InlineData(".B", false)]
    public void StateInfoReadsTheStateByNameOrLayerPath(string name, bool matches)
    {
        var (anim, _, _, _) = TwoStates();
        anim.Play("B");
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(matches, info.IsName(name));
        Assert.Equal(Animator.StringToHash("Base Layer.B"), info.fullPathHash);
        Assert.Equal(Animator.StringToHash("B"), info.shortNameHash);
        Assert.True(anim.HasState(0, Animator.StringToHash("Base Layer.B")));
        Assert.False(anim.HasState(0, Animator.StringToHash("Base Layer.C")));
    }

    [Theory]
    [InlineData(0f)]      // a cut
    [InlineData(0.1f)]    // a blend of 0.1 s
    public void States_entered_in_turn_play_from_their_beginning(float blend)
    {
        var (anim, ctl, a, b) = TwoStates(lengthA: 1f, loopA: true);
        ctl.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        anim.Rebind();
        var c = ctl.layers[0].stateMachine.AddState("C", Clip("c", 1f, true));
        var ab = a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "Go");
        var bc = b.AddTransition(c).AddCondition(AnimatorConditionMode.If, 0, "Go");
        var ca = c.AddTransition(a).AddCondition(AnimatorConditionMode.If, 0, "Go");
        ab.duration = bc.duration = ca.duration = blend;
        // Two rounds, so each state is entered again after having played. One that resumed from
        // its old time would fall outside the range below.
        var order = new[] { "B", "C", "A", "B", "C", "A" };
        _host.Step(30);                          // half a loop into A
        foreach (var state in order)
        {
            anim.SetTrigger("Go");
            _host.Step(1);                       // taken in this frame's update
            _host.Step(12);                      // the blend is over; 0.2 s into the new state
            var info = anim.GetCurrentAnimatorStateInfo(0);
            Assert.True(info.IsName(state), state);
            Assert.False(anim.IsInTransition(0));
            // 12 frames after entry are 0.2 s, and 13 would be 0.217; both fit. A blend of 0.1 s
            // lasts 6 frames, so it is over by then.
            Assert.InRange(info.normalizedTime, 0.19f, 0.23f);
        }
    }
}
