/*
 * Drives one component through a headless host set up by hand: loading the scene wakes it, and
 * three steps then bring one Start and three Updates.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Core;

public class QuickStartTests
{
    sealed class Counter : Behaviour
    {
        public int awakes, starts, updates;
        void Awake() => awakes++;
        void Start() => starts++;
        void Update() => updates++;
    }

    [Fact]
    public void HeadlessSceneRunsLifecycle()
    {
        Counter? c = null;
        var list = new BuildList().Add("Main", _ => c = new GameObject("Hero").AddComponent<Counter>());
        using var host = new HeadlessHost(list);
        host.LoadScene(0);
        // Awake has already run when LoadScene returns, before any step.
        Assert.Equal(1, c!.awakes);
        host.Step(3);
        Assert.Equal(1, c.starts);
        Assert.Equal(3, c.updates);
        Assert.True(GameObject.Find("Hero") == c.gameObject);
    }
}
