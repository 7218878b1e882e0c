/*
 * Checks how engine objects are made, destroyed and looked up. Destroy only requests the end of an
 * object: the tests assert that it is still there after the call, then step a frame and assert
 * that references to it compare equal to null. The lookup tests build small hierarchies with an
 * inactive member and compare searches that skip it with searches that include it. Manager
 * publishes itself through a static field in Awake, which gives the tests a reference that
 * outlives its object.
 */
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

public class ObjectTests : GameTest
{
    internal sealed class Manager : Behaviour
    {
        /// <summary>
        /// Static, so it keeps its value across scene loads. Each Manager that wakes overwrites it,
        /// and nothing clears it when the object goes.
        /// </summary>
        public static Manager Instance = null!;
        void Awake() => Instance = this;
    }

    internal sealed class Faulty : Behaviour
    {
        public Faulty() => throw new InvalidOperationException("no settings");
    }

    internal sealed class PrivatelyMade : Behaviour
    {
        public readonly int made;
        /// <summary>
        /// The value 7 proves that this constructor ran; an instance made without it would show 0.
        /// </summary>
        private PrivatelyMade() => made = 7;
    }

    /// <summary>
    /// The primary constructor takes an argument, so the class has no parameterless one and
    /// AddComponent has to refuse it.
    /// </summary>
    internal sealed class NeedsArgument(int value) : Behaviour
    {
        public int Value => value;
    }

    [Fact]
    public void ComponentsAreMadeThroughTheirOwnConstructorsWhateverTheirAccess()
    {
        StartHost(new BuildList().Add("A", _ => { }));
        Host.LoadScene("A");
        var go = new GameObject("M");

        Assert.Equal(7, go.AddComponent<PrivatelyMade>().made);
        // the constructor's own exception, not a wrapper, and nothing half-made stays on the object
        var thrown = Assert.Throws<InvalidOperationException>(() => go.AddComponent<Faulty>());
        Assert.Equal("no settings", thrown.Message);
        Assert.True(go.GetComponent<Faulty>() == null);
        var refused = Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(NeedsArgument)));
        Assert.Contains("parameterless constructor", refused.Message);
        // The exact list shows that neither the throwing nor the refused type left an entry, and
        // that Transform comes before the added component.
        Assert.Equal(new[] { typeof(Transform), typeof(PrivatelyMade) }, go.GetComponents<Component>().Select(c => c.GetType()));
    }

    [Fact]
    public void DestroyedObjectsEqualNullAlsoThroughStaleReferences()
    {
        StartHost(new BuildList().Add("A", _ => new GameObject("M").AddComponent<Manager>()).Add("B", _ => { }));
        Host.LoadScene("A");
        var go = Manager.Instance.gameObject;
        var list = new List<GameObject> { go };
        Assert.True(Manager.Instance != null);

        Object.Destroy(go);
        Assert.True(Manager.Instance != null); // code after the call still sees it
        // The step carries out the destruction; up to here the object still counts as alive.
        Step();
        Assert.True(Manager.Instance == null);
        Assert.False(Manager.Instance);
        Assert.True(list[0] == null);
        Assert.True(go.transform == null);
        // The C# reference itself is not null, so the instance call can run, and Equals reports
        // the destroyed state just as the operator does.
        Assert.True(Manager.Instance!.Equals(null));
    }

    [Fact]
    public void ObjectsOfAnUnloadedSceneEqualNull()
    {
        StartHost(new BuildList().Add("A", _ => new GameObject("M").AddComponent<Manager>()).Add("B", _ => { }));
        Host.LoadScene("A");
        var stale = Manager.Instance;
        SceneManager.LoadScene("B");
        // The load of "B" applies in this step and takes the objects of "A" with it. Both the
        // local copy and the static field still refer to the dead component.
        Step();
        Assert.True(stale == null);
        Assert.True(Manager.Instance == null);
    }

    [Fact]
    public void DestroyAfterADelayUsesScaledSeconds()
    {
        StartHost();
        var go = new GameObject("Later");
        Object.Destroy(go, 0.5f);
        Time.timeScale = 0f;
        // At scale 0 these two seconds add nothing to the delay. Afterwards 0.45 s is still short
        // of 0.5 s, and a further 0.1 s makes 0.55 s and passes it.
        Advance(2f);
        Assert.True(go != null);
        Time.timeScale = 1f;
        Advance(0.45f);
        Assert.True(go != null);
        Advance(0.1f);
        Assert.True(go == null);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        StartHost();
        var go = new GameObject("X");
        var m = go.AddComponent<Manager>();
        // Passing the component rather than its gameObject limits the destruction to that
        // component.
        Object.Destroy(m);
        Step();
        Assert.True(m == null);
        Assert.True(go != null);
        Assert.True(go.GetComponent<Manager>() == null);
    }

    [Fact]
    public void ChildrenCanBeDestroyedWhileWalked()
    {
        StartHost();
        var parent = new GameObject("P");
        for (int i = 0; i < 5; i++) new GameObject("C" + i).transform.SetParent(parent.transform);
        // Destroying inside the loop works because the children stay attached until the step. The
        // count is therefore still 5 right after the loop and 0 only after stepping.
        foreach (Transform child in parent.transform) Object.Destroy(child.gameObject);
        Assert.Equal(5, parent.transform.childCount);
        Step();
        Assert.Equal(0, parent.transform.childCount);
    }

    [Fact]
    public void FindSeesActiveObjectsOnlyAndTakesPaths()
    {
        StartHost();
        var root = new GameObject("WorldFactory");
        var child = new GameObject("FP");
        child.transform.SetParent(root.transform);
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform);
        hidden.SetActive(false);
        // The tag is set so that the FindWithTag check below can fail only because the object is
        // inactive, not because nothing carries the tag.
        hidden.tag = "Player";

        Assert.True(GameObject.Find("WorldFactory") == root);
        Assert.True(GameObject.Find("/WorldFactory") == root);
        Assert.True(GameObject.Find("WorldFactory/FP") == child);
        // A leading slash anchors the path at a root object. FP is a child of WorldFactory, so it
        // is not found this way.
        Assert.True(GameObject.Find("/FP") == null);
        Assert.True(GameObject.Find("Hidden") == null);
        Assert.True(GameObject.FindWithTag("Player") == null);
        Assert.True(root.transform.Find("Hidden") == hidden.transform); // children are found inactive too
        Assert.True(root.transform.Find("FP/Nothing") == null);
    }

    [Fact]
    public void FindObjectsOfTypeSkipsInactiveUnlessAsked()
    {
        StartHost();
        var a = new GameObject("A").AddComponent<Manager>();
        var b = new GameObject("B").AddComponent<Manager>();
        b.gameObject.SetActive(false);
        Assert.Equal(new[] { a }, Object.FindObjectsOfType<Manager>());
        // The arrays are compared in order, so a has to come before b, as they were created.
        Assert.Equal(new[] { a, b }, Object.FindObjectsOfType<Manager>(includeInactive: true));
        Assert.True(Object.FindObjectOfType<Manager>() == a);
    }

    [Fact]
    public void ComponentLookupsKeepOrderAndSearchChildrenAndParents()
    {
        StartHost();
        var root = new GameObject("R");
        var first = root.AddComponent<Manager>();
        var second = root.AddComponent<Manager>();
        var child = new GameObject("C");
        child.transform.SetParent(root.transform);
        var inChild = child.AddComponent<LifecycleProbe>();
        // With the child inactive, the plain downward search finds nothing and only
        // includeInactive reaches the probe. The upward search starts on this inactive child and
        // passes the flag too.
        child.SetActive(false);

        Assert.True(root.GetComponent<Manager>() == first);
        Assert.Equal(new[] { first, second }, root.GetComponents<Manager>());
        Assert.True(root.GetComponentInChildren<LifecycleProbe>() == null);
        Assert.True(root.GetComponentInChildren<LifecycleProbe>(includeInactive: true) == inChild);
        Assert.True(child.GetComponentInParent<Manager>(includeInactive: true) == first);
        Assert.True(root.TryGetComponent<Manager>(out var got) && got == first);
        Assert.True(root.GetComponent<Transform>() == root.transform);
    }
}
