using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Animations;

/// <summary>
/// An animator resolves the bindings of every clip of its controller in its first frame, so a state first entered
/// later (a jump in the middle of a run, crossfaded in and out) allocates nothing, and its clip still moves what it
/// is bound to. A clip with a binding that cannot be resolved then is resolved again when first played: a child
/// added after the first frame is animated, and the warning of one that never appears comes when the clip plays.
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
}
