/*
 * Test scaffolding for physics scenes: a headless engine loop, builders that place ready-made
 * objects in it, and a log of the physics messages an object receives. A test constructs the
 * fixture before any object, builds its scene, advances it with FixedSteps, then reads a
 * ContactLog or queries the world. Disposing the fixture disposes its host, so tests hold it in a
 * using declaration.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.PhysicsWorld;

/// <summary>A headless engine loop with helpers that build simple physics scenes.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public readonly HeadlessHost Host;

    public PhysicsFixture()
    {
        Host = new HeadlessHost();
        // FixedSteps hands its count straight to Host.Step, which counts frames, so it is right
        // only while both lengths are equal.
        Host.frameDelta = Time.fixedDeltaTime;   // one fixed step per frame
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Runs whole frames until at least <paramref name="steps"/> fixed steps have run.</summary>
    public void FixedSteps(int steps) => Host.Step(steps);

    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, string tag = "Untagged")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.layer = layer;
        go.tag = tag;
        var bc = go.AddComponent<BoxCollider>();
        bc.size = size;
        bc.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The slab is 1 m thick and y is its top face, not its centre: Floor(-2f) puts the centre at
    /// -2.5.
    /// </summary>
    public GameObject Floor(float y = 0f, float size = 40f) => Box("Floor", new Vector3(0, y - 0.5f, 0), new Vector3(size, 1, size));

    /// <summary>
    /// Unlike Box, this adds a Rigidbody with its settings untouched, so the simulation moves the
    /// ball once steps run.
    /// </summary>
    public GameObject Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        go.AddComponent<Rigidbody>();
        return go;
    }

    public (GameObject go, CharacterController cc, ContactLog log) Cat(Vector3 position)
    {
        var go = new GameObject("Cat");
        go.tag = "Player";
        go.transform.position = position;
        var cc = go.AddComponent<CharacterController>();
        var log = go.AddComponent<ContactLog>();
        return (go, cc, log);
    }
}

/// <summary>Records every physics message its object receives, as "Kind:OtherName".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Filled on enter only; a lasting or ending contact adds to Events but not here.
    /// </summary>
    public readonly List<Collision> Collisions = new();
    public readonly List<ControllerColliderHit> Hits = new();

    /// <summary>
    /// Compares the whole entry, such as "TriggerEnter:Gate", not just the kind.
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);

    void OnTriggerEnter(Collider c) => Events.Add("TriggerEnter:" + c.gameObject.name);
    void OnTriggerStay(Collider c) => Events.Add("TriggerStay:" + c.gameObject.name);
    void OnTriggerExit(Collider c) => Events.Add("TriggerExit:" + c.gameObject.name);
    void OnCollisionEnter(Collision c) { Events.Add("CollisionEnter:" + c.gameObject.name); Collisions.Add(c); }
    void OnCollisionStay(Collision c) => Events.Add("CollisionStay:" + c.gameObject.name);
    void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.gameObject.name);
    void OnControllerColliderHit(ControllerColliderHit h) { Events.Add("Hit:" + h.gameObject.name); Hits.Add(h); }
}
