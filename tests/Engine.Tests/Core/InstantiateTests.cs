/*
 * Checks what Object.Instantiate carries over to a copy and when the copy comes to life.
 * MakeTemplate starts the host and builds a small tree whose Cat component holds references into
 * the tree, one reference outside it, nested records, and fields that are not serialized. Each
 * test that needs a template builds its own, copies it, and compares the copy with the template's
 * values or with objects found by name under the copy. The tests cover remapped references,
 * skipped fields, the moment of Awake, placement under a parent, and a null template.
 */
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

public class InstantiateTests : GameTest
{
    [Serializable]
    internal class clsSlot
    {
        public string label = "";
        public GameObject target = null!;
        public List<int> counts = new();
    }

    internal sealed class Cat : Behaviour
    {
        public Transform Am = null!;                 // inside the copied tree
        public Behaviour GS = null!;                 // outside: kept
        public List<GameObject> blocks = new();      // children: remapped
        public clsSlot slot = new();                 // a record: copied deeply
        public clsSlot[] slots = Array.Empty<clsSlot>();
        public float speed = 1;
        [SerializeField] int _secret;
        /// <summary>
        /// Private and without SerializeField, so a copy keeps the 5 from this initializer whatever
        /// value the template holds.
        /// </summary>
        int _notSerialized = 5;
        public readonly List<int> fresh = new();
        public Dictionary<string, int> dict = new();
        public int Secret { get => _secret; set => _secret = value; }
        public int NotSerialized { get => _notSerialized; set => _notSerialized = value; }
        int _awakes;
        public int Awakes => _awakes;
        void Awake() => _awakes++;
    }

    internal sealed class Display : Behaviour { }

    (GameObject template, Cat cat, Display outside) MakeTemplate()
    {
        StartHost();
        var outside = new GameObject("GUI").AddComponent<Display>();
        var template = new GameObject("Cat");
        var body = new GameObject("Body");
        body.transform.SetParent(template.transform);
        body.transform.localPosition = new Vector3(0, 1, 0);
        var b1 = new GameObject("1"); b1.transform.SetParent(template.transform);
        var b2 = new GameObject("2"); b2.transform.SetParent(template.transform);
        // An inactive child is still copied, must still be found by the remapping of blocks, and
        // must stay inactive in the copy.
        b2.SetActive(false);
        var cat = template.AddComponent<Cat>();
        cat.Am = body.transform;
        cat.GS = outside;
        cat.blocks = new List<GameObject> { b1, b2 };
        cat.slot = new clsSlot { label = "a", target = b1, counts = new List<int> { 1, 2 } };
        cat.slots = new[] { new clsSlot { label = "s", target = body } };
        cat.speed = 7;
        cat.Secret = 3;
        // Differs from the initializer's 5, so a copy that reads 5 shows the field was skipped,
        // where 9 would show it was copied. The dictionary entry set next does the same job: the
        // copy's dict must come out empty.
        cat.NotSerialized = 9;
        cat.dict["k"] = 1;
        return (template, cat, outside);
    }

    [Fact]
    public void ReferencesInsideTheCopyAreRemappedOutsideOnesKept()
    {
        var (template, cat, outside) = MakeTemplate();
        // Passing a component copies its whole GameObject, children included, and returns the
        // matching component on the copy.
        var copyCat = Object.Instantiate(cat);
        var copy = copyCat.gameObject;

        Assert.True(copy != template);
        Assert.Equal("Cat(Clone)", copy.name);
        Assert.True(copyCat.Am == copy.transform.Find("Body"));
        Assert.True(copyCat.GS == outside);
        Assert.Equal(2, copyCat.blocks.Count);
        Assert.True(copyCat.blocks[0] == copy.transform.Find("1").gameObject);
        Assert.True(copyCat.blocks[1] == copy.transform.Find("2").gameObject);
        Assert.False(copyCat.blocks[1].activeSelf);
        // The elements were remapped above; this makes sure the list holding them is new too,
        // since a shared list would let a change to the copy alter the template.
        Assert.NotSame(cat.blocks, copyCat.blocks);

        Assert.NotSame(cat.slot, copyCat.slot);
        Assert.Equal("a", copyCat.slot.label);
        Assert.True(copyCat.slot.target == copy.transform.Find("1").gameObject);
        Assert.NotSame(cat.slot.counts, copyCat.slot.counts);
        Assert.Equal(new[] { 1, 2 }, copyCat.slot.counts);
        Assert.True(copyCat.slots[0].target == copy.transform.Find("Body").gameObject);
    }

    [Fact]
    public void SerializedFieldsAreCopiedOthersKeepTheirFreshValues()
    {
        var (_, cat, _) = MakeTemplate();
        var copy = Object.Instantiate(cat);
        Assert.Equal(7, copy.speed);
        Assert.Equal(3, copy.Secret);
        Assert.Equal(5, copy.NotSerialized);
        Assert.Empty(copy.dict);
        Assert.Equal(new Vector3(0, 1, 0), copy.Am.localPosition);
    }

    [Fact]
    public void ActiveCopyAwakensInsideTheCallInactiveCopyAtActivation()
    {
        var (template, cat, _) = MakeTemplate();
        var active = Object.Instantiate(cat);
        // The count lives in a private field that is not serialized, so the copy counts from 0,
        // and 1 means Awake ran once before Instantiate returned.
        Assert.Equal(1, active.Awakes);
        // The copy takes over the template's inactive state, which holds its Awake back until
        // SetActive(true).
        template.SetActive(false);
        var sleeping = Object.Instantiate(cat);
        Assert.Equal(0, sleeping.Awakes);
        Assert.False(sleeping.gameObject.activeSelf);
        sleeping.gameObject.SetActive(true);
        Assert.Equal(1, sleeping.Awakes);
    }

    [Fact]
    public void PositionRotationAndParentAreApplied()
    {
        var (template, _, _) = MakeTemplate();
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(10, 0, 0);
        template.transform.position = new Vector3(1, 2, 3);

        var underParent = Object.Instantiate(template, holder.transform);
        Assert.Equal(new Vector3(11, 2, 3), underParent.transform.position); // local pose kept

        // This overload takes a world pose. With the holder at x = 10, the copy ends at world x =
        // 0, where a local reading would have put it at 10.
        var placed = Object.Instantiate(template, new Vector3(0, 0, 50), Quat.Euler(0, 90, 0), holder.transform);
        Assert.Equal(new Vector3(0, 0, 50), placed.transform.position);
        Assert.Equal(90f, placed.transform.eulerAngles.Y, 3);
        Assert.True(placed.transform.parent == holder.transform);
    }

    [Fact]
    public void InstantiatingNothingThrows()
    {
        StartHost();
        // Assert.Throws accepts the exact type, so an ArgumentNullException, though derived from
        // ArgumentException, would fail here.
        Assert.Throws<ArgumentException>(() => Object.Instantiate<GameObject>(null!));
    }
}
