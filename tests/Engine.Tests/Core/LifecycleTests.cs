/*
 * Pins the order and timing in which the engine calls Awake, OnEnable, Start, the update phases,
 * OnDisable and OnDestroy, along with coroutine resumes and application messages. A test creates
 * its objects in the builder handed to StartGame, advances frames with Step, and compares what the
 * components recorded with the expected sequence or count. LifecycleTests records mainly in the
 * static Journal, while LateAdditionTests reads fields of its own components. Where the place of
 * FixedUpdate matters, frameDelta is set so that a frame holds one fixed step.
 */
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

public class LifecycleTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this empties the static journal before each
    /// one; lines left by an earlier test would break the exact comparisons.
    /// </summary>
    public LifecycleTests() { Journal.Clear(); }

    static BuildList OneScene(Action<Scene> build) => new BuildList().Add("Main", build);

    [Fact]
    public void CallsComeInLifecycleOrder()
    {
        StartGame(OneScene(_ => new GameObject("A").AddComponent<LifecycleProbe>()));
        Assert.Equal(new[] { "Awake", "OnEnable" }, Journal.Of("A"));
        Host.frameDelta = 0.02f; // exactly one fixed step per frame
        Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, Journal.Of("A"));
        Journal.Clear();
        Object.Destroy(GameObject.Find("A"));
        Assert.Empty(Journal.Of("A")); // deferred to the end of the frame
        Step();
        // Destroy was called between frames, so the object still goes through one whole frame
        // before OnDisable and OnDestroy end it.
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, Journal.Of("A"));
    }

    [Fact]
    public void AllAwakesOfALoadedSceneRunBeforeAnyStartAndInCreationOrder()
    {
        StartGame(OneScene(_ =>
        {
            new GameObject("A").AddComponent<LifecycleProbe>();
            new GameObject("B").AddComponent<LifecycleProbe>();
            // Written after both components are added, so its place at the head of the list shows
            // that Awake waits until the builder has returned.
            Journal.Add("builder done");
        }));
        Step();
        // Awake and OnEnable run as a pair for each object, not as two passes, and both pairs come
        // before the first Start. The filter on "Update" drops FixedUpdate and LateUpdate lines as
        // well.
        Assert.Equal(new[] { "builder done", "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start" },
            Journal.Lines.Where(l => !l.Contains("Update")).ToArray());
    }

    sealed class Copier : Behaviour
    {
        public GameObject template = null!;
        public GameObject copy = null!;
        void Start()
        {
            // The template is active, so Awake and OnEnable run inside this call, while the copy
            // is still named "Template(Clone)". The rename comes after SetActive(false), so
            // OnDisable is logged under that name too, and "Copy" heads only what happens later.
            copy = Instantiate(template);
            copy.SetActive(false);
            copy.name = "Copy";
        }
    }

    [Fact]
    public void ObjectCopiedAndDeactivatedInOneFrameStartsOnlyWhenActivated()
    {
        Copier copier = null!;
        StartGame(OneScene(_ =>
        {
            var template = new GameObject("Template");
            template.AddComponent<LifecycleProbe>();
            copier = new GameObject("Copier").AddComponent<Copier>();
            copier.template = template;
        }));
        Step(3);
        // handlers added and removed in the frame of the copy; no Start yet
        Assert.Empty(Journal.Of("Copy"));
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, Journal.Of("Template(Clone)"));
        var probe = copier.copy.GetComponent<LifecycleProbe>();
        Assert.Equal(0, probe.updates);

        copier.copy.SetActive(true);
        Step();
        // No second Awake, and the Start held back since the copy was made now comes before its
        // first Update. FixedUpdate is left out because this test does not fix how many physics
        // steps fall in a frame.
        Assert.Equal(new[] { "OnEnable", "Start", "Update", "LateUpdate" }, Journal.Of("Copy").Where(l => l != "FixedUpdate"));
        Assert.Equal(1, probe.updates);
    }

    [Fact]
    public void InactiveObjectAwakensOnFirstActivationAndPairsEnableWithDisable()
    {
        GameObject go = null!;
        StartGame(OneScene(_ =>
        {
            go = new GameObject("A");
            go.SetActive(false);
            go.AddComponent<LifecycleProbe>();
        }));
        Step();
        Assert.Empty(Journal.Of("A"));
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        // Awake runs on the first activation only, OnEnable on both. Start is missing because no
        // frame is stepped after the activation.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, Journal.Of("A"));
    }

    [Fact]
    public void DisabledComponentGetsNoUpdatesButObjectStaysActive()
    {
        LifecycleProbe p = null!;
        StartGame(OneScene(_ => p = new GameObject("A").AddComponent<LifecycleProbe>()));
        Step(2);
        p.enabled = false;
        Assert.False(p.isActiveAndEnabled);
        Assert.True(p.gameObject.activeInHierarchy);
        Step(3);
        // Still 2 after three more frames: the disabled component was skipped although its object
        // stayed active.
        Assert.Equal(2, p.updates);
        p.enabled = true;
        Step();
        Assert.Equal(3, p.updates);
        // Enabling the component again must not run Start a second time.
        Assert.Single(Journal.Of("A"), "Start");
    }

    [Fact]
    public void DeactivatingAParentDisablesTheChildrenAndActiveInHierarchyFollows()
    {
        GameObject parent = null!, child = null!;
        StartGame(OneScene(_ =>
        {
            parent = new GameObject("P");
            child = new GameObject("C");
            child.transform.SetParent(parent.transform);
            child.AddComponent<LifecycleProbe>();
        }));
        Step();
        parent.SetActive(false);
        // The child's own flag is untouched by its parent; activeInHierarchy combines the two, and
        // the OnDisable and OnEnable calls follow that.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        Assert.Equal("OnDisable", Journal.Of("C").Last());
        parent.SetActive(true);
        Assert.Equal("OnEnable", Journal.Of("C").Last());
    }

    sealed class PhaseProbe : Behaviour, IEngineSubsystem
    {
        void Update() => Journal.Add("Update");
        void LateUpdate() => Journal.Add("LateUpdate");
        void FixedUpdate() => Journal.Add("FixedUpdate");
        /// <summary>
        /// Start is a coroutine here, and each yield names the phase in which it resumes, so the
        /// lines it writes mark where those resume points fall among the ordinary calls.
        /// </summary>
        System.Collections.IEnumerator Start()
        {
            while (true)
            {
                yield return null;
                Journal.Add("after Update");
                yield return new WaitForEndOfFrame();
                Journal.Add("end of frame");
                yield return new WaitForFixedUpdate();
                Journal.Add("after physics");
            }
        }
    }

    [Fact]
    public void FramePhasesRunInOrder()
    {
        StartGame(OneScene(_ => new GameObject("X").AddComponent<PhaseProbe>()));
        Host.frameDelta = 0.02f;
        Step(3);
        // One row per frame. The first yield null, made in frame 1, resumes after Update in frame
        // 2, and the end-of-frame wait resumes later in that same frame. The physics wait ends in
        // frame 3 before Update, and the loop then yields null again; that one does not resume in
        // frame 3, so no second "after Update" appears.
        Assert.Equal(new[]
        {
            "FixedUpdate", "Update", "LateUpdate",
            "FixedUpdate", "Update", "after Update", "LateUpdate", "end of frame",
            "FixedUpdate", "after physics", "Update", "LateUpdate",
        }, Journal.Lines);
    }
}

public class LateAdditionTests : GameTest
{
    internal sealed class NoStart : Behaviour
    {
        public int updates;
        void Update() => updates++;
    }

    internal sealed class Spawner : Behaviour
    {
        public NoStart spawned = null!;
        void Update()
        {
            // The guard makes this spawn once; without it a new object each frame would replace
            // spawned, and the test would read a fresh count of 0.
            if (spawned == null) spawned = new GameObject("Late").AddComponent<NoStart>();
        }
    }

    [Fact]
    public void ComponentAddedDuringUpdateFirstUpdatesNextFrame()
    {
        Spawner s = null!;
        StartGame(new BuildList().Add("Main", _ => s = new GameObject("S").AddComponent<Spawner>()));
        Step();
        // The object was added in the middle of this frame's Update phase and must not join it;
        // its first Update belongs to the next frame.
        Assert.Equal(0, s.spawned.updates);
        Step();
        Assert.Equal(1, s.spawned.updates);
    }

    internal sealed class AppListener : Behaviour
    {
        public readonly List<string> got = new();
        void OnApplicationPause(bool p) => got.Add("pause " + p);
        void OnApplicationFocus(bool f) => got.Add("focus " + f);
        void OnApplicationQuit() => got.Add("quit");
    }

    [Fact]
    public void ApplicationMessagesReachLiveBehaviours()
    {
        AppListener on = null!, off = null!;
        StartGame(new BuildList().Add("Main", _ =>
        {
            on = new GameObject("On").AddComponent<AppListener>();
            off = new GameObject("Off").AddComponent<AppListener>();
            // Deactivated inside the builder, so its component, though enabled, must receive none
            // of the messages sent below.
            off.gameObject.SetActive(false);
        }));
        Step();
        Host.SetFocus(false);
        Host.SetPaused(true);
        Host.SetPaused(false);
        Host.Quit();
        Assert.Equal(new[] { "focus False", "pause True", "pause False", "quit" }, on.got);
        Assert.Empty(off.got);
    }
}
