using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

/// <summary>
/// A copy of an inactive template made ahead and taken later is the copy <c>Instantiate</c> would have made at the
/// moment it is taken: the same instance numbers (for it and for every object made in between), the same place among
/// the objects and the scene's roots, nothing run before it is switched on, and then Awake and OnEnable as for a copy
/// made then. An active template is copied at once, as by <c>Instantiate</c>.
/// </summary>
public class InstantiateAheadTests : GameTest
{
    sealed class Counter : Behaviour
    {
        public static int Awakes, Enables;
        void Awake() => Awakes++;
        void OnEnable() => Enables++;
    }

    static GameObject Template()
    {
        var t = new GameObject("Block");
        t.AddComponent<Counter>();
        var child = new GameObject("Part");
        child.AddComponent<BoxCollider>();
        child.transform.SetParent(t.transform, false);
        t.SetActive(false);
        return t;
    }

    static List<int> Ids(GameObject root)
    {
        var ids = new List<int> { root.GetInstanceID() };
        foreach (var c in root.GetComponentsInChildren<Component>(true)) ids.Add(c.GetInstanceID());
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) ids.Add(t.gameObject.GetInstanceID());
        return ids;
    }

    static List<string> RootNames() => SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name).ToList();

    /// <summary>Makes "Other" objects, then a copy of the template, then more "Other" objects: by Instantiate at the
    /// moment of the copy, or ahead (before the first objects) and taken at that moment.</summary>
    static (List<int> copyIds, List<int> otherIds, List<string> roots, GameObject copy) Timeline(GameObject template, bool ahead)
    {
        var early = ahead ? Object.InstantiateAhead(template) : null;
        // numbers are compared from a mark made first in both timelines
        int mark = new GameObject("Mark").GetInstanceID();
        var others = new List<GameObject>();
        for (int i = 0; i < 3; i++) others.Add(new GameObject("Other"));
        var copy = ahead ? Object.TakeAhead(early!) : Object.Instantiate(template);
        copy.name = "Copy";
        for (int i = 0; i < 2; i++) others.Add(new GameObject("Other"));
        var otherIds = others.Select(o => o.GetInstanceID() - mark).ToList();
        return (Ids(copy).Select(i => i - mark).ToList(), otherIds, RootNames(), copy);
    }

    [Fact]
    public void ACopyTakenLaterIsTheCopyInstantiateMakesThen()
    {
        StartGame(new BuildList().Add("Main", _ => { }));
        Step();
        var template = Template();
        var host = Host;
        // the same steps twice from the same instance number: once with a copy made then, once with one made ahead
        var (freshIds, freshOthers, freshRoots, fresh) = Timeline(template, ahead: false);
        foreach (var o in SceneManager.GetActiveScene().GetRootGameObjects())
            if (o.name is "Other" or "Copy" or "Mark") Object.DestroyImmediate(o);
        Counter.Awakes = Counter.Enables = 0;
        var (aheadIds, aheadOthers, aheadRoots, copy) = Timeline(template, ahead: true);

        Assert.Equal(freshIds, aheadIds);
        Assert.Equal(freshOthers, aheadOthers);
        Assert.Equal(freshRoots, aheadRoots);
        Assert.Equal(["Mark", "Other", "Other", "Other", "Copy", "Other", "Other"], aheadRoots.Where(n => n is "Other" or "Copy" or "Mark"));
        Assert.False(copy.activeSelf);
        Assert.Equal(0, Counter.Awakes);
        Assert.True(copy.GetComponentInChildren<BoxCollider>(true));

        copy.SetActive(true);
        Assert.Equal((1, 1), (Counter.Awakes, Counter.Enables));
        host.Step(1);
        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Part", hit.collider.gameObject.name);
        Assert.True(fresh == null);
    }

    [Fact]
    public void AnActiveTemplateIsCopiedAtOnceAndAnyOtherObjectIsTakenAsItIs()
    {
        StartGame(new BuildList().Add("Main", _ => { }));
        Step();
        var template = Template();
        template.SetActive(true);
        Counter.Awakes = 0;
        var copy = Object.InstantiateAhead(template);
        Assert.Equal(1, Counter.Awakes);
        int id = copy.GetInstanceID();
        Assert.Same(copy, Object.TakeAhead(copy));
        Assert.Equal(id, copy.GetInstanceID());
    }

    /// <summary>An inactive template with an animator whose clip moves a child, and that child.</summary>
    static (GameObject template, AnimatorController controller) AnimatedTemplate()
    {
        var clip = new AnimationClip("wave") { isLooping = true };
        clip.SetCurve("Arm", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0, 0, 1, 2));
        clip.SetCurve("Arm", typeof(Transform), "localEulerAngles.z", AnimationCurve.Linear(0, 0, 1, 90));
        var controller = new AnimatorController("figure");
        controller.layers[0].stateMachine.AddState("Wave", clip);
        var t = new GameObject("Figure");
        new GameObject("Arm").transform.SetParent(t.transform, false);
        t.AddComponent<Animator>().runtimeAnimatorController = controller;
        t.SetActive(false);
        return (t, controller);
    }

    [Fact]
    public void AnAnimatorOfACopyMadeAheadHasItsClipsResolvedWhenItIsFirstSwitchedOn()
    {
        StartGame(new BuildList().Add("Main", _ => { }));
        Step();
        var (template, _) = AnimatedTemplate();
        // the runtime's first use of each path is paid by a first pair of copies
        foreach (bool ahead in new[] { false, true })
        {
            var warm = ahead ? Object.TakeAhead(Object.InstantiateAhead(template)) : Object.Instantiate(template);
            warm.SetActive(true);
            Step(2);
        }

        long FirstFrames(GameObject copy)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            copy.SetActive(true);
            Step(3);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var early = Object.InstantiateAhead(template);
        Step(5);
        long aheadBytes = FirstFrames(Object.TakeAhead(early));
        long freshBytes = FirstFrames(Object.Instantiate(template));

        // the copy made then resolves its bindings in its first frame; the one made ahead did so when it was made
        Assert.True(freshBytes > 0, "a copy made then resolved nothing in its first frames");
        Assert.Equal(0, aheadBytes);
        // and it animates all the same
        var arm = early.transform.Find("Arm")!;
        Assert.True(arm.localPosition.Y > 0.05f, "the arm rose to " + arm.localPosition.Y);
        Assert.True(arm.localEulerAngles.Z > 1f, "the arm turned to " + arm.localEulerAngles.Z);
    }

    [Fact]
    public void AColliderOfACopyMadeAheadHasItsBodyMadeThenAndStillTakesLaterChanges()
    {
        StartGame(new BuildList().Add("Main", _ => { }));
        Step();
        var template = new GameObject("Props");
        foreach (var (name, x) in new[] { ("Part", 0f), ("Wide", 3f) })
        {
            var part = new GameObject(name);
            part.transform.SetParent(template.transform, false);
            part.transform.localPosition = new Vector3(x, 0, 0);
            part.AddComponent<BoxCollider>();
        }
        template.SetActive(false);
        var world = PhysicsSystem.Current!.world;
        // the runtime's first use of each path is paid by a first pair of copies
        foreach (bool ahead in new[] { false, true })
            (ahead ? Object.TakeAhead(Object.InstantiateAhead(template)) : Object.Instantiate(template)).SetActive(true);
        Step();

        int bodies = world.RigidBodies.Count;
        var early = Object.InstantiateAhead(template);
        Assert.Equal(bodies + 2, world.RigidBodies.Count);            // its two bodies are made with it
        var unused = Object.InstantiateAhead(template);
        early.transform.position = new Vector3(0, 0, 10f);
        early.transform.Find("Wide")!.GetComponent<BoxCollider>().size = new Vector3(3f, 1f, 1f);
        Step();
        // nothing sees them before they are switched on
        Assert.False(Physics.Raycast(new Vector3(0, 0, 5f), Vector3.UnitZ, 10f));
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5f), Vector3.UnitZ, 4.4f));

        long SwitchOn(GameObject copy)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            copy.SetActive(true);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long aheadBytes = SwitchOn(Object.TakeAhead(early));
        Assert.Equal(bodies + 4, world.RigidBodies.Count);            // no body made at the switch-on
        var fresh = Object.Instantiate(template);
        fresh.transform.position = new Vector3(0, 0, 30f);
        long freshBytes = SwitchOn(fresh);
        Assert.True(aheadBytes < freshBytes, "switching on the copy made ahead allocated " + aheadBytes + " bytes, a copy made then " + freshBytes);

        // the copy is where it was moved, with the size set after it was made
        Step();
        Assert.True(Physics.Raycast(new Vector3(0, 0, 5f), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Part", hit.collider.gameObject.name);
        Assert.Equal(9.5f, hit.distance + 5f, 3);
        Assert.True(Physics.Raycast(new Vector3(4.2f, 0, 5f), Vector3.UnitZ, out hit, 10f));
        Assert.Equal("Wide", hit.collider.gameObject.name);

        // a copy made ahead and never used takes its bodies with it (the two left are those of the copy made then)
        Object.Destroy(unused);
        Step();
        Assert.Equal(bodies + 2 + 2, world.RigidBodies.Count);
    }
}
