using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

/// <summary>
/// Copying a template again and again reuses the copier's tables: a copy costs its objects, not a new map of
/// originals to copies each time; and a copy made from an Awake that an outer copy causes gets a map of its own,
/// so both copies come out whole and the outer one's components still resolve to its own copy.
/// </summary>
public class InstantiateReuseTests : GameTest
{
    sealed class Spawner : Behaviour
    {
        public static GameObject? Inner;
        public GameObject? made;
        public Spawner? self;

        void Awake()
        {
            if (Inner != null && made == null) made = Instantiate(Inner);
        }
    }

    sealed class Part : Behaviour
    {
        public Part? sibling;
    }

    [Fact]
    public void ACopyMadeFromAnAwakeDuringACopyLeavesBothWhole()
    {
        StartGame(new BuildList().Add("Main", _ => { }));
        Step();
        var inner = new GameObject("Inner");
        var innerPart = inner.AddComponent<Part>();
        var innerChild = new GameObject("InnerChild").AddComponent<Part>();
        innerChild.transform.SetParent(inner.transform, false);
        innerPart.sibling = innerChild;
        inner.SetActive(false);
        Spawner.Inner = inner;

        var outer = new GameObject("Outer");
        outer.SetActive(false);
        var spawner = outer.AddComponent<Spawner>();
        spawner.self = spawner;
        var child = new GameObject("Child").AddComponent<Part>();
        child.transform.SetParent(outer.transform, false);
        child.sibling = child;
        try
        {
            // the component overload reads the map after the copy's Awake has copied the inner template
            outer.SetActive(true);
            var copy = Object.Instantiate(spawner);
            Assert.NotSame(spawner, copy);
            Assert.Same(copy, copy.self);
            var copiedChild = copy.transform.GetChild(0).GetComponent<Part>();
            Assert.Same(copiedChild, copiedChild.sibling);
            var made = copy.made!;
            Assert.NotSame(inner, made);
            var madePart = made.GetComponent<Part>();
            Assert.Same(made.transform.GetChild(0).GetComponent<Part>(), madePart.sibling);
        }
        finally { Spawner.Inner = null; }
    }

    [Fact]
    public void CopyingATemplateAgainGrowsNoNewTables()
    {
        StartGame(new BuildList().Add("Main", _ => { }));
        Step();
        var template = new GameObject("Template");
        template.SetActive(false);
        for (int i = 0; i < 40; i++) new GameObject("Part" + i).transform.SetParent(template.transform, false);
        for (int i = 0; i < 3; i++) Object.Destroy(Object.Instantiate(template));
        Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = Object.Instantiate(template);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(40, copy.transform.childCount);
        // the 41 objects with their transforms come to about 23.6 KB; a map of 41 entries and a pair list grown
        // step by step for each copy added about 6.8 KB more
        Assert.InRange(bytes, 1, 41 * 660);
    }
}
