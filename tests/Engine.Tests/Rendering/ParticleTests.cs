/*
 * Checks how particle systems emit, stop, restart, copy themselves and allocate, by stepping a
 * HeadlessHost and reading counts and flags. Each test makes its host before its objects. Burst
 * builds the one-shot effect for the tests of what happens at the end, and PlayACopy does the
 * measuring for the allocation test. Where exact counts matter, lifetimes are fixed and randomness
 * is zero, so the numbers follow from rate, burst size and lifetime.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Builds an effect whose 20 particles all appear at time 0 and live 1 s. The cycle lasts only
    /// 0.5 s, so the effect ends when the particles die at about 1 s, not when the cycle does.
    /// </summary>
    static ParticleSystem Burst(HeadlessHost host, ParticleSystemStopAction action, bool active = true)
    {
        var go = new GameObject("Reveal");
        // The active state is set before the component is added, so an inactive effect does not
        // start playing on creation.
        go.SetActive(active);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.5f;
        // With no steady emission the burst is the only source, which makes the count exactly 20.
        ps.emissionRate = 0;
        ps.bursts.Add(new ParticleBurst(0, 20));
        ps.startLifetime = 1f;
        ps.randomness = 0;
        ps.stopAction = action;
        return ps;
    }

    /// <summary>A copy's bursts are its own: equal to the template's when copied, changed apart from them after,
    /// and a copy's burst goes off as the template's would.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void ACopyKeepsBurstsOfItsOwn(int bursts)
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Puff");
        // The template stays inactive, so only the activated copy plays.
        template.SetActive(false);
        var ps = template.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.emissionRate = 0;
        ps.startLifetime = 1f;
        // Bursts grow by one (3, 4, 5 and so on), so a lost or reordered burst shows up in the
        // comparison.
        for (int i = 0; i < bursts; i++) ps.bursts.Add(new ParticleBurst(0, 3 + i));
        var copy = Object.Instantiate(template).GetComponent<ParticleSystem>()!;
        // The lists must be different objects with equal entries. Adding to the copy and then
        // clearing the template tests the separation in both directions.
        Assert.NotSame(ps.bursts, copy.bursts);
        Assert.Equal(ps.bursts, copy.bursts);
        copy.bursts.Add(new ParticleBurst(0, 1));
        Assert.Equal(bursts, ps.bursts.Count);
        ps.bursts.Clear();
        Assert.Equal(bursts + 1, copy.bursts.Count);
        copy.gameObject.SetActive(true);
        host.Step();
        // The copy fires its copied bursts and the added one: for five bursts 3 + 4 + 5 + 6 + 7 +
        // 1 = 26, for none just 1.
        Assert.Equal(Enumerable.Range(0, bursts).Sum(i => 3 + i) + 1, copy.particleCount);
    }

    [Fact]
    public void AFinishedRevealEffectHidesItsOwnObject()
    {
        using var host = new HeadlessHost();
        var ps = Burst(host, ParticleSystemStopAction.Disable);
        host.Step();
        Assert.True(ps.isPlaying);
        Assert.Equal(20, ps.particleCount);
        // This stays short of the 1 s lifetime, while the further 0.3 s below goes past it.
        host.Advance(0.9f);
        Assert.True(ps.isPlaying);                        // particles still alive after the 0.5 s cycle
        Assert.True(ps.gameObject.activeSelf);
        host.Advance(0.3f);
        Assert.False(ps.gameObject.activeSelf);
        Assert.False(ps.isPlaying);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None, true)]
    [InlineData(ParticleSystemStopAction.Disable, false)]
    public void StopActionDecidesWhatHappensAtTheEnd(ParticleSystemStopAction action, bool stillActive)
    {
        using var host = new HeadlessHost();
        var ps = Burst(host, action);
        // Two seconds outlast the 1 s particles, so the end is reached under either action.
        host.Advance(2f);
        Assert.Equal(stillActive, ps.gameObject.activeSelf);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void ShowingAnEffectAgainPlaysItFromTheStart()
    {
        using var host = new HeadlessHost();
        var ps = Burst(host, ParticleSystemStopAction.Disable, active: false);
        host.Step();
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(20, ps.particleCount);
        host.Advance(2f);
        Assert.False(ps.gameObject.activeSelf);
        // Activating the object again must restart the system's clock, or the burst at time 0
        // would not fire a second time.
        ps.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void StopLetsParticlesFinishAndEmitWorksWhileStopped()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Smoke");
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 60;
        ps.startLifetime = 0.5f;
        ps.randomness = 0;
        host.Advance(0.25f);
        // 60 a second for 0.25 s makes 15, and none has reached its 0.5 s lifetime yet. The range
        // leaves room for how the time falls into steps.
        Assert.InRange(ps.particleCount, 13, 17);
        ps.Stop();
        // Stopping ends emission at once, but the system counts as playing until its last particle
        // dies.
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        host.Advance(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Emit(5);
        // Emit adds its particles immediately: no step lies between the call and the count.
        Assert.Equal(5, ps.particleCount);
        ps.Play();
        Assert.True(ps.isEmitting);
    }

    [Fact]
    public void PlayAndStopReachChildSystems()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Fx").AddComponent<ParticleSystem>();
        var child = new GameObject("Sparks").AddComponent<ParticleSystem>();
        child.transform.SetParent(root.transform);
        // The first argument carries the call to the children. Clearing leaves no live particles
        // that could keep the child playing.
        root.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(child.isPlaying);
        root.Play();
        Assert.True(child.isPlaying);
        // With false only the root stops, so the child started by Play above goes on.
        root.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(child.isPlaying);
    }

    [Fact]
    public void ParticlesNeverDrawFromTheGamesRandomNumbers()
    {
        using var host = new HeadlessHost();
        Random.InitState(42);
        // The first number after the seed is noted, then the same seed is set again. If emitting
        // or stepping took even one number from the shared generator, the last line would see a
        // later one.
        float expected = Random.value;
        Random.InitState(42);
        var ps = new GameObject("Fx").AddComponent<ParticleSystem>();
        ps.Emit(50);
        host.Step(5);
        Assert.Equal(expected, Random.value);
    }

    [Fact]
    public void ACopiedEffectPlayedMidRunAllocatesNothingAndKeepsEveryParticle()
    {
        // a pooled prop's steam: a copy of an inactive template, played with its sparks once the prop is in reach
        using var host = new HeadlessHost();
        var template = new GameObject("Manhole");
        template.SetActive(false);
        var steam = template.AddComponent<ParticleSystem>();
        steam.playOnAwake = false;
        steam.loop = false;
        steam.duration = 3f;
        steam.emissionRate = 22f;
        steam.startLifetime = 1.6f;
        steam.randomness = 0;
        steam.simulationSpace = ParticleSystemSimulationSpace.World;
        var sparksGo = new GameObject("Sparks");
        // The sparks are a child of the template, so one Instantiate copies both systems and one
        // Play starts both.
        sparksGo.transform.SetParent(template.transform, false);
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        sparks.playOnAwake = false;
        sparks.loop = true;
        sparks.duration = 0.5f;
        sparks.emissionRate = 0;
        sparks.startLifetime = 1.2f;
        sparks.randomness = 0;
        sparks.bursts.Add(new ParticleBurst(0, 12));

        long first = PlayACopy(host, template);
        // a method compiled again by the runtime on a loaded machine can allocate once on this thread: a fault of
        // ours allocates in every copy played, so a second copy must then be clean
        if (first != 0) Assert.True(PlayACopy(host, template) == 0, "the first copy allocated " + first + " bytes, the second too");
    }

    /// <summary>Copies the template, plays it mid-run until both systems stop, checks the particles and answers
    /// the bytes allocated while it played.</summary>
    static long PlayACopy(HeadlessHost host, GameObject template)
    {
        var copy = Object.Instantiate(template);
        // Copying, activation, the first steps and the component lookups come before the byte
        // count is taken, so their allocations are not charged to playing.
        copy.SetActive(true);
        host.Step(3);
        var ps = copy.GetComponent<ParticleSystem>()!;
        // The search includes the copy's own system, which the filter leaves out; Single fails
        // unless exactly one other remains.
        var child = copy.GetComponentsInChildren<ParticleSystem>(true).Single(p => p != ps);
        int peak = 0, childPeak = 0;
        // Only this thread's allocations are counted. The loop therefore does plain arithmetic,
        // and the assertions wait until the difference has been taken.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        for (int i = 0; i < 150; i++)
        {
            host.Step(1);
            peak = Math.Max(peak, ps.particleCount);
            childPeak = Math.Max(childPeak, child.particleCount);
        }
        // The sparks loop and would not end by themselves; this call stops them through the
        // parent. The 2 s that follow outlast both lifetimes, 1.6 s and 1.2 s.
        ps.Stop();
        host.Advance(2f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.InRange(peak, 34, 37);          // 22 a second living 1.6 s
        Assert.Equal(36, childPeak);           // a burst of 12 every 0.5 s, each living 1.2 s: three bursts at once
        Assert.True(ps.isStopped);
        Assert.True(child.isStopped);
        return allocated;
    }
}
