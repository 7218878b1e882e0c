using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Animations;

/// <summary>
/// An animator resolves the bindings of every clip of its controller in its first frame, so a state first entered
/// later (a jump in the middle of a run, crossfaded in and out) allocates nothing, and its clip still moves what it
/// is bound to. A clip with a binding that cannot be resolved then is resolved again when first played: a child
/// added after the first frame is animated, and the warning of one that never appears comes when the clip plays.
/// Clip events reach their receivers through compiled calls, with each kind of parameter, without garbage.
/// </summary>
public class AnimatorAllocationTests
{
    static AnimationClip Clip(string name, string path, string property, float to, bool loop)
    {
        var c = new AnimationClip(name) { isLooping = loop };
        c.SetCurve(path, typeof(Transform), property, AnimationCurve.Linear(0, 0, 1, to));
        return c;
    }

    static (Animator anim, Transform body) Cat(string jumpPath, bool withBody = true)
    {
        var ctl = new AnimatorController("cat");
        ctl.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        var run = sm.AddState("Run", Clip("run", "", "localPosition.x", 1, loop: true));
        var jump = sm.AddState("Jump", Clip("jump", jumpPath, "localPosition.y", 2, loop: false));
        var up = run.AddTransition(jump);
        up.AddCondition(AnimatorConditionMode.If, 0, "Jump");
        up.hasExitTime = false;
        up.duration = 0.1f;
        var down = jump.AddTransition(run);
        down.hasExitTime = true;
        down.exitTime = 1f;
        down.duration = 0.1f;
        var go = new GameObject("Cat");
        Transform body = null!;
        if (withBody)
        {
            body = new GameObject("Body").transform;
            body.SetParent(go.transform, false);
        }
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = ctl;
        return (anim, body);
    }

    [Fact]
    public void AStateFirstEnteredInTheMiddleOfARunAllocatesNothingAndStillAnimates()
    {
        using var host = new HeadlessHost();
        var (anim, body) = Cat("Body");
        host.Step(30);   // running, the jump never played
        Assert.Equal(0f, body.localPosition.Y);

        float highest = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        anim.SetTrigger("Jump");
        for (int i = 0; i < 120; i++)
        {
            host.Step(1);
            highest = MathF.Max(highest, body.localPosition.Y);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(highest > 1.5f, "the jump clip lifted the body to " + highest);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void AClipWhoseChildIsMissingAtFirstIsResolvedAgainWhenItFirstPlays()
    {
        using var host = new HeadlessHost();
        Debug.ClearHistory();   // the log is process-wide: only the lines of this test count
        var (anim, _) = Cat("Late", withBody: false);
        var (lonely, _) = Cat("Never", withBody: false);
        host.Step(5);
        Assert.DoesNotContain(Debug.Messages, l => l.Contains("skips a property", StringComparison.Ordinal));
        var late = new GameObject("Late").transform;
        late.SetParent(anim.transform, false);
        anim.SetTrigger("Jump");
        lonely.SetTrigger("Jump");
        host.Step(40);
        Assert.True(late.localPosition.Y > 1f, "the child added after the first frame was animated");
        Assert.Single(Debug.Messages, l => l.Contains("skips a property: no child \"Never\"", StringComparison.Ordinal));
        Assert.DoesNotContain(Debug.Messages, l => l.Contains("no child \"Late\"", StringComparison.Ordinal));
    }

    sealed class Steps : Behaviour
    {
        public int plain, named, counted, flags, events;
        public float sum;
        void Step() => plain++;
        void Named(string s) { if (s == "left") named++; }
        void Weighted(float w) => sum += w;
        void Counted(int n) => counted += n;
        void Flag(bool on) { if (on) flags++; }
        void WithEvent(AnimationEvent e) => events += e.intParameter;
        void Throws() => throw new InvalidOperationException("a handler's own fault");
    }

    [Fact]
    public void ClipEventsOfEveryKindReachTheirReceiversWithoutGarbage()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("walk") { isLooping = true };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, 0.5f, 1));
        clip.AddEvent(new AnimationEvent(0.05f, "Step"));
        clip.AddEvent(new AnimationEvent(0.1f, "Named") { stringParameter = "left" });
        clip.AddEvent(new AnimationEvent(0.15f, "Weighted") { floatParameter = 0.5f });
        clip.AddEvent(new AnimationEvent(0.2f, "Counted") { intParameter = 3 });
        clip.AddEvent(new AnimationEvent(0.25f, "Flag") { intParameter = 1 });
        clip.AddEvent(new AnimationEvent(0.3f, "WithEvent") { intParameter = 2 });
        var ctl = new AnimatorController("walker");
        ctl.layers[0].stateMachine.AddState("Walk", clip);
        var go = new GameObject("Walker");
        var steps = go.AddComponent<Steps>();
        go.AddComponent<Animator>().runtimeAnimatorController = ctl;

        host.Step(60);   // two loops: every receiver compiled
        int loops0 = steps.plain;
        long bytes = BytesOver(host, 240);  // eight loops
        int loops = steps.plain - loops0;
        Assert.InRange(loops, 7, 9);
        Assert.Equal(steps.plain, steps.named);
        Assert.Equal(steps.plain * 3, steps.counted);
        Assert.Equal(steps.plain, steps.flags);
        Assert.Equal(steps.plain * 2, steps.events);
        Assert.Equal(steps.plain * 0.5f, steps.sum, 3);
        // garbage of ours comes with every loop, so eight more loops must be clean too when the runtime itself
        // allocated once in the first eight (a busy machine's late compilation)
        if (bytes != 0) Assert.True(BytesOver(host, 240) == 0, "eight loops allocated " + bytes + " bytes, the next eight too");
    }

    static long BytesOver(HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void AHandlersFaultIsLoggedAndTheNextEventStillArrives()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("trip");
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, 1, 1));
        clip.AddEvent(new AnimationEvent(0.1f, "Throws"));
        clip.AddEvent(new AnimationEvent(0.1f, "Step"));
        var ctl = new AnimatorController("tripper");
        ctl.layers[0].stateMachine.AddState("Trip", clip);
        var go = new GameObject("Tripper");
        var steps = go.AddComponent<Steps>();
        go.AddComponent<Animator>().runtimeAnimatorController = ctl;
        host.Step(20);
        Assert.Equal(1, steps.plain);
        Assert.Contains(Debug.Messages, l => l.Contains("InvalidOperationException: a handler's own fault", StringComparison.Ordinal));
    }
}
