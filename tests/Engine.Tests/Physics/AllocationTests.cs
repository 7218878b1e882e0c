namespace CityCat.Engine.Tests.PhysicsWorld;

/// <summary>
/// The physics work of a steady frame allocates nothing once it has run a few times: static colliders carried by
/// moving (and turning) parents are posed anew every frame, sphere casts, rays and overlap tests run from inside the
/// frame, a controller moves against the blocks and a kinematic body follows its move target, with trigger
/// messages going out, and a kinematic body that keeps meeting and leaving the rows' solids gets its collision messages
/// (enter, stay, exit) in records that are filled again. Each case warms up, then counts the bytes of its frames; the queries must still find what
/// lies ahead, so a cast that hit nothing cannot pass for a cheap one.
/// </summary>
public sealed class AllocationTests
{
    public enum Work { ScrollBlocks, ScrollAndTurnBlocks, SphereCasts, Queries, Controller, KinematicBody, OriginShift, CollisionMessages }

    /// <summary>What the frames do; counts its own hits so the test can see the work was real.</summary>
    private sealed class Driver : Behaviour
    {
        public Work work;
        public readonly List<Transform> blocks = new();
        public CharacterController? cc;
        public Rigidbody? body;
        public TriggerCounter? counter;
        public int frame, hits, seen;
        public readonly Collider[] found = new Collider[8];
        public readonly Collider?[] castHits = new Collider?[4];

        void Update()
        {
            frame++;
            bool turn = work == Work.ScrollAndTurnBlocks;
            if (work != Work.SphereCasts && work != Work.Queries)
                for (int i = 0; i < blocks.Count; i++)
                {
                    var b = blocks[i];
                    // the blocks come towards the origin and wrap round, as a scrolling track does
                    var p = b.position + new Vector3(MathF.Sin(frame * 0.05f) * 0.05f, 0, -0.25f);
                    if (p.Z < -20f) p.Z += 80f;
                    b.position = p;
                    if (turn) b.rotation = Quat.Euler(0, frame % 360, 0);
                }
            switch (work)
            {
                case Work.SphereCasts:
                case Work.ScrollBlocks:
                case Work.ScrollAndTurnBlocks:
                    // a sweep through the rows (hits) and one into the open (misses), with and without triggers
                    if (Physics.SphereCast(new Vector3(0, 0.6f, -30), 0.5f, Vector3.UnitZ, out var h, 200f,
                            Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide)) { hits++; castHits[0] = h.collider; }
                    if (Physics.SphereCast(new Vector3(0, 0.6f, -30), 0.5f, Vector3.UnitZ, out h, 200f,
                            Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) { hits++; castHits[1] = h.collider; }
                    if (Physics.SphereCast(new Vector3(0, 50f, 0), 0.5f, Vector3.UnitY, out _, 10f)) hits += 1000;
                    break;
                case Work.Queries:
                    if (Physics.Raycast(new Vector3(0, 0.5f, -30), Vector3.UnitZ, out var r, 200f)) { hits++; castHits[0] = r.collider; }
                    seen += Physics.OverlapSphereNonAlloc(new Vector3(0, 0.5f, 0), 3f, found);
                    if (Physics.CheckSphere(new Vector3(0, 0.5f, 0), 3f)) hits++;
                    break;
                case Work.Controller:
                    // back and forth across the row at z 0, grounded on the floor
                    cc!.Move(new Vector3(MathF.Sin(frame * 0.1f) * 0.3f, -0.2f, 0));
                    if (cc.isGrounded) hits++;
                    break;
                case Work.KinematicBody:
                case Work.CollisionMessages:
                    body!.MovePosition(new Vector3(MathF.Sin(frame * 0.1f) * 4f, 0.5f, 0));
                    break;
            }
        }

    }

    public static TheoryData<Work> Cases => new(Enum.GetValues<Work>());

    [Theory]
    [MemberData(nameof(Cases))]
    public void SteadyPhysicsFramesAllocateNothing(Work work)
    {
        using var f = new PhysicsFixture();
        f.Floor(0f, 200f);
        var go = new GameObject("Driver");
        var d = go.AddComponent<Driver>();
        d.work = work;
        // eight rows of blocks: each a parent with static boxes, a sphere, a capsule and a trigger as children
        for (int row = 0; row < 8; row++)
        {
            var block = new GameObject("Block" + row).transform;
            block.position = new Vector3(0, 0, row * 10f);
            foreach (float x in new[] { -4f, 4f })
            {
                var rock = f.Box("Rock", block.position + new Vector3(x, 0.5f, 0), Vector3.One);
                rock.transform.SetParent(block, true);
            }
            var buoy = new GameObject("Buoy");
            buoy.transform.SetParent(block, false);
            buoy.transform.localPosition = new Vector3(0, 0.5f, 2f);
            buoy.AddComponent<SphereCollider>().radius = 0.5f;
            var post = new GameObject("Post");
            post.transform.SetParent(block, false);
            post.transform.localPosition = new Vector3(2f, 1f, 4f);
            post.AddComponent<CapsuleCollider>();
            var gate = f.Box("Gate", block.position + new Vector3(0, 0.5f, -2f), new Vector3(6, 1, 0.2f), trigger: true);
            gate.transform.SetParent(block, true);
            d.blocks.Add(block);
        }
        if (work == Work.Controller)
        {
            var cat = new GameObject("Cat");
            cat.transform.position = new Vector3(-2f, 1.1f, -1f);
            d.cc = cat.AddComponent<CharacterController>();
            d.counter = cat.AddComponent<TriggerCounter>();
        }
        CollisionCounter? solid = null;
        if (work is Work.KinematicBody or Work.CollisionMessages)
        {
            var mover = f.Box("Mover", new Vector3(0, 0.5f, 0), Vector3.One);
            d.body = mover.AddComponent<Rigidbody>();
            d.body.isKinematic = true;
            d.counter = mover.AddComponent<TriggerCounter>();
            if (work == Work.CollisionMessages) solid = mover.AddComponent<CollisionCounter>();
        }

        long Frames(int n)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                if (work == Work.OriginShift && d.frame % 20 == 10)
                {
                    // the game moves everything back by one offset and tells the world
                    var shift = new Vector3(0, 0, -5f);
                    for (int k = 0; k < d.blocks.Count; k++) d.blocks[k].position += shift;
                    Physics.ShiftOrigin(shift);
                }
                f.Host.Step(1);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Frames(400);   // every block has wrapped round at least once
        var (enters, stays, exits) = solid ? (solid!.enters, solid.stays, solid.exits) : (0, 0, 0);
        int hits = d.hits, seen = d.seen, met = d.counter ? d.counter!.count : 0, touched = d.counter ? d.counter!.hits : 0;
        long bytes = Frames(240);
        if (bytes != 0)
        {
            // a one-off allocation of the runtime itself (a method compiled again at a higher tier on a loaded
            // machine) can fall into a window; garbage of our own shows in every window, so a second one decides
            (hits, seen, met, touched) = (d.hits, d.seen, d.counter ? d.counter!.count : 0, d.counter ? d.counter!.hits : 0);
            bytes = Frames(240);
        }

        Assert.Equal(0, bytes);
        switch (work)
        {
            case Work.SphereCasts:
                Assert.Equal(hits + 480, d.hits);   // both casts hit every frame, the cast into the open never
                Assert.Equal("Gate", d.castHits[0]!.gameObject.name);
                Assert.NotEqual("Gate", d.castHits[1]!.gameObject.name);
                break;
            case Work.ScrollBlocks:
            case Work.ScrollAndTurnBlocks:
                Assert.InRange(d.hits - hits, 240, 480);
                Assert.True(d.hits - hits < 1000, "the upward cast hit something in the open");
                break;
            case Work.Queries:
                Assert.Equal(hits + 480, d.hits);
                Assert.True(d.seen - seen >= 240, $"the overlap found {d.seen - seen} colliders in 240 frames");
                break;
            case Work.Controller:
                Assert.Equal(hits + 240, d.hits);   // grounded throughout
                Assert.True(d.counter!.count > met, "the controller met no gate");
                Assert.True(d.counter.hits >= touched + 240, "the controller's hits on the floor were not sent");
                break;
            case Work.KinematicBody:
                Assert.True(d.counter!.count > met, "the kinematic body met no gate");
                break;
            case Work.CollisionMessages:
                Assert.True(solid!.enters - enters >= 4, $"{solid.enters - enters} things met in 240 frames");
                Assert.True(solid.exits - exits >= 4, $"{solid.exits - exits} things left in 240 frames");
                Assert.True(solid.stays > stays, "no stay message while touching something");
                Assert.Equal(0, solid.wrong);
                break;
        }
    }

    /// <summary>Counts the collision messages and checks each record names the rock it is about, with its contact.</summary>
    private sealed class CollisionCounter : Behaviour
    {
        public int enters, stays, exits, wrong;
        void OnCollisionEnter(Collision c) { if (Met(c)) enters++; }
        void OnCollisionStay(Collision c) { if (Met(c)) stays++; }
        void OnCollisionExit(Collision c) { if (Met(c)) exits++; }

        // the mover slides on the floor all along and meets the rocks, buoys and posts of the rows now and then
        bool Met(Collision c)
        {
            if (c.gameObject.name is not ("Rock" or "Buoy" or "Post" or "Floor") || c.contactCount != 1
                || !ReferenceEquals(c.contacts[0].otherCollider, c.collider) || c.contacts[0].thisCollider.gameObject != gameObject) wrong++;
            return c.gameObject.name != "Floor";
        }
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int count, hits;
        void OnTriggerEnter(Collider c) => count++;
        void OnTriggerStay(Collider c) => count++;
        void OnTriggerExit(Collider c) => count++;
        void OnControllerColliderHit(ControllerColliderHit hit) => hits++;
    }
}
