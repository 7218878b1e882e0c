using System.Numerics;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityCat.Engine;

/// <summary>
/// The physics world of one engine loop: one Jitter2 world for all loaded scenes, stepped once
/// per fixed step, single-threaded.
/// <para>Each fixed step (after the behaviours' FixedUpdate): transforms that code moved are copied into their
/// bodies, the world steps, dynamic bodies are written back to their transforms, and the overlapping pairs of
/// the step are compared with those of the step before to send OnTriggerEnter/Stay/Exit and
/// OnCollisionEnter/Stay/Exit.</para>
/// <para>Which pairs report: a pair reports when at least one side has a Rigidbody (kinematic included) or is
/// a CharacterController; two static colliders never report. A pair with a trigger on either side sends
/// trigger messages and never pushes. Two solid colliders send collision messages: with a dynamic body the
/// contact comes from the solver; a kinematic body or a controller against a static or kinematic solid
/// reports a collision while their shapes overlap (controllers normally stop a skin width short of solids,
/// so they report those contacts through OnControllerColliderHit instead). The layer collision matrix
/// removes pairs before any of this: an ignored pair neither pushes nor reports.</para>
/// <para>Messages go to the collider's own object and, when different, to its Rigidbody's object. A collider
/// that is disabled or deactivated leaves at once; its pairs end with exit messages at the next step (an
/// inactive object receives nothing); the pairs of a collider destroyed before that step end without messages.</para>
/// <para>A sleeping dynamic body keeps its pairs (no exit while it sleeps).</para>
/// <para>A switched-off Rigidbody keeps its Jitter2 body and shapes, parked (static, out of the simulated list, its
/// colliders not live); switched on again, it takes them back at its transform's pose, so pooled objects that come and
/// go build no bodies or shapes.</para>
/// <para>Cost: the pairs of kinematic bodies and controllers are found by their own query, bounds first, with the
/// narrow phase only where the bounds overlap and the contact point only where a receiver reads it; while the world
/// holds no dynamic body, Jitter2 is not stepped at all (it would have nothing to solve).</para>
/// <para>Floating origin: <see cref="Physics.ShiftOrigin"/> tells the world that everything is about to be moved
/// by one offset; bodies then keep their place inside the world and only an offset changes, so a shift of
/// thousands of static colliders costs next to nothing.</para>
/// </summary>
internal sealed partial class PhysicsSystem : IEngineSubsystem, INarrowPhaseFilter, IBroadPhaseFilter
{
    internal readonly JWorld world;
    internal readonly List<Collider> colliders = new();
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<CharacterController> controllers = new();
    private readonly List<Collider> _dirty = new();
    internal Vector3 origin;   // game position = world position + origin
    private int _nextId = 1;
    private bool _stepping;

    public PhysicsSystem()
    {
        world = new JWorld();
        world.Gravity = new JVector(0, -9.81f, 0);
        world.NarrowPhaseFilter = this;
        world.BroadPhaseFilter = this;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _rayPostAll = RayPostAll;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        _sweepPostAll = SweepPostAll;
    }

    public int Order => -100;

    internal static PhysicsSystem? Current
    {
        get
        {
            return Hosting.EngineLoop.HasCurrent ? Hosting.EngineLoop.Current.TryGet<PhysicsSystem>() : null;
        }
    }

    internal static PhysicsSystem? For(Component c)
    {
        var go = c.m_GameObject;
        return go is null ? Current : go.Loop.TryGet<PhysicsSystem>();
    }

    internal static PhysicsSystem? ForCollider(Collider c) => c.system ?? For(c);

    internal Vector3 gravity
    {
        get => Collider.V(world.Gravity);
        set => world.Gravity = Collider.J(value);
    }

    internal JVector ToWorld(Vector3 p) => new(p.X - origin.X, p.Y - origin.Y, p.Z - origin.Z);
    internal Vector3 ToGame(JVector p) => new(p.X + origin.X, p.Y + origin.Y, p.Z + origin.Z);

    // ------------------------------------------------------------------ registration

    internal void Register(Collider c)
    {
        if (!c) return;
        if (c.system != null && c.system != this) return;
        if (!c.registered)
        {
            c.system = this;
            c.physId = _nextId++;
            c.listIndex = colliders.Count;
            colliders.Add(c);
            c.registered = true;
            if (c is CharacterController cc) controllers.Add(cc);
            Attach(c);
        }
        Refresh(c);
    }

    /// <summary>Re-reads enabled/active and takes the collider in or out of the world at once.</summary>
    internal void Refresh(Collider c)
    {
        if (!c.registered) return;
        bool live = !c.dead && c.IsLive;
        // a collider of a parked body comes back with its body (the body's own switch-on may follow in the same pass)
        if (live && c.attached != null && c.attached.body == null && c.attached.parkedBody != null) RegisterBody(c.attached);
        if (live && c.attached != null && !ReferenceEquals(c.attached, FindRigidbody(c))) { Detach(c); Attach(c); }
        if (live && c.attached == null && c.ownBody == null) Attach(c);
        if (live == c.live) return;
        c.live = live;
        if (live) { PoseCollider(c, force: true); WakeAround(c); }
        else if (c.attached == null || c.attached.body != null) WakeAround(c);   // a parked body's shapes wake nothing
        UpdateMoverFlag(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.live = false;
        Detach(c);
        int i = c.listIndex;
        int last = colliders.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(colliders[i], c))
        {
            colliders[i] = colliders[last];
            colliders[i].listIndex = i;
            colliders.RemoveAt(last);
        }
        if (c is CharacterController cc) controllers.Remove(cc);
        c.registered = false;
        c.listIndex = -1;
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.registered || c.inDirty) return;
        c.inDirty = true;
        _dirty.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.body == null || rb.inDirty) return;
        rb.inDirty = true;
        _dirtyBodies.Add(rb);
    }

    private readonly List<Rigidbody> _dirtyBodies = new();

    private static Rigidbody? FindRigidbody(Collider c)
    {
        if (c.OwnBodyOnly) return null;
        var rb = c.gameObject.GetComponentInParent<Rigidbody>();
        return rb && (rb.body != null || rb.parkedBody != null) ? rb : null;
    }

    /// <summary>
    /// A collider of a copy made ahead of its use (<see cref="Object.InstantiateAhead"/>) that will have a static body
    /// of its own (a box, sphere or capsule with no Rigidbody above it) gets that body and its shape now instead of at
    /// its first switch-on. The body waits in the world asleep and without shapes, so no query, contact or step sees
    /// it; the shape, built for the collider's sizes and scale of now, is put on it at the first switch-on if they are
    /// still the same (else a shape is built then, as without this). The collider's place in the world (its number,
    /// its place in the list of colliders and in the broad phase) is still given at its first switch-on.
    /// </summary>
    internal void PrepareAhead(Collider c)
    {
        if (c.registered || c.aheadBody != null || c.dead) return;
        if (c is not (BoxCollider or SphereCollider or CapsuleCollider)) return;
        if (c.gameObject.GetComponentInParent<Rigidbody>(true)) return;
        var body = world.CreateRigidBody();
        body.AffectedByGravity = false;
        body.SetActivationState(false);
        c.aheadBody = body;
        c.aheadScale = AbsScale(c.transform);
        c.aheadOffset = c.LocalCenter * SignedScale(c.transform);
        c.aheadShape = new ColliderShape(c, c.BuildShape(c.aheadScale), Collider.J(c.aheadOffset), JMatrix.Identity);
    }

    /// <summary>Takes the body made ahead out of the world when its collider goes without having used it.</summary>
    internal void DropAhead(Collider c)
    {
        var b = c.aheadBody;
        c.aheadBody = null;
        c.aheadShape = null;
        if (b != null && b.IsValid) world.Remove(b);
    }

    /// <summary>Gives the collider a shape: on its Rigidbody's body, or on its own static body.</summary>
    private void Attach(Collider c)
    {
        var rb = FindRigidbody(c);
        var aheadBody = c.aheadBody;
        var aheadShape = c.aheadShape;
        c.aheadBody = null;
        c.aheadShape = null;
        if (aheadBody != null && (rb != null || !aheadBody.IsValid))
        {
            if (aheadBody.IsValid) world.Remove(aheadBody);
            aheadBody = null;
        }
        c.builtScale = AbsScale(c.transform);
        c.shapeDirty = false;
        if (rb != null)
        {
            c.attached = rb;
            c.shape = MakeShape(c, rb);
            (rb.body ?? rb.parkedBody)!.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            rb.colliders.Add(c);
            UpdateMass(rb);
            UpdateMoverFlag(c);
            return;
        }
        c.attached = null;
        var body = aheadBody ?? world.CreateRigidBody();
        // a body made ahead is put in the state of a body made now
        if (aheadBody != null) { body.AffectedByGravity = true; body.SetActivationState(true); }
        body.Tag = c;
        c.ownBody = body;
        var many = c.BuildShapes(c.builtScale);
        if (many != null)
        {
            if (many.Length > 0) body.AddShapes(many, MassInertiaUpdateMode.Preserve);
            c.shape = null;
        }
        else
        {
            var offset = c is CharacterController ? Vector3.Zero : c.LocalCenter * SignedScale(c.transform);
            c.shape = aheadShape != null && c.builtScale == c.aheadScale && offset == c.aheadOffset
                ? aheadShape
                : new ColliderShape(c, c.BuildShape(c.builtScale), Collider.J(offset), JMatrix.Identity);
            body.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
        }
        body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
        body.AffectedByGravity = false;
        PoseOwnBody(c);
        UpdateMoverFlag(c);
    }

    private void Detach(Collider c)
    {
        if (c.attached != null)
        {
            var rb = c.attached;
            var rbBody = rb.body ?? rb.parkedBody;
            if (rbBody != null && c.shape != null && rbBody.Shapes.Contains(c.shape))
                rbBody.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            rb.colliders.Remove(c);
            c.attached = null;
            UpdateMass(rb);
        }
        if (c.ownBody != null)
        {
            if (c.ownBody.IsValid) world.Remove(c.ownBody);
            c.ownBody = null;
        }
        c.shape = null;
        c.isMover = false;
    }

    private ColliderShape MakeShape(Collider c, Rigidbody rb)
    {
        // Place the collider's shape in the body's frame.
        RelativePose(c, rb, out var local, out var rel);
        c.relPos = local;
        c.relRot = rel;
        var m = JMatrix.CreateFromQuaternion((JQuaternion)rel);
        return new ColliderShape(c, c.BuildShape(AbsScale(c.transform)), Collider.J(local), m);
    }

    private static void RelativePose(Collider c, Rigidbody rb, out Vector3 local, out Quaternion rel)
    {
        var rt = rb.transform;
        var ct = c.transform;
        var centre = ct.TransformPoint(c.LocalCenter);
        var invRot = Quaternion.Inverse(rt.rotation);
        local = Vector3.Transform(centre - rt.position, invRot);
        rel = Quaternion.Normalize(invRot * ct.rotation);
    }

    internal void RegisterBody(Rigidbody rb)
    {
        if (!rb) return;
        if (rb.body != null) return;
        if (rb.parkedBody != null)
        {
            if (ReferenceEquals(rb.system, this) && rb.parkedBody.IsValid) { Unpark(rb); return; }
            rb.system?.DiscardParked(rb);
        }
        rb.system = this;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        rb.body = body;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        body.Position = ToWorld(rb.transform.position);
        body.Orientation = rb.transform.rotation;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.syncedVersion = Ver(rb.transform);
        // Take over the colliders of the hierarchy that have no nearer Rigidbody.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(true))
        {
            if (!c.registered || c.OwnBodyOnly) continue;
            if (!ReferenceEquals(FindRigidbody(c), rb)) continue;
            Detach(c);
            Attach(c);
            if (c.live) { c.live = false; Refresh(c); }
        }
        UpdateMass(rb);
        rb.ApplyBodySettings();
    }

    /// <summary>
    /// A switched-off Rigidbody keeps its Jitter2 body and the shapes of its colliders, parked: out of the list of
    /// simulated bodies, static (so it neither moves nor wakes), and unseen by contacts and queries, because its
    /// colliders are switched off with it. Switching it on again takes the same body back at the transform's pose,
    /// instead of building a body and every shape anew.
    /// </summary>
    private void Park(Rigidbody rb)
    {
        var b = rb.body!;
        RemoveFromBodies(rb);
        rb.body = null;
        rb.parkedBody = b;
        rb.hasMoveTarget = false;
        if (b.IsValid)
        {
            b.MotionType = MotionType.Static;    // clears its velocities, and it sleeps
            b.ClearContactCache();
        }
        foreach (var c in rb.colliders) c.isMover = false;
    }

    /// <summary>Takes a parked body back into the simulation, posed from the transform, with the body's settings.</summary>
    private void Unpark(Rigidbody rb)
    {
        var body = rb.parkedBody!;
        rb.parkedBody = null;
        rb.body = body;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Position = ToWorld(rb.transform.position);
        body.Orientation = rb.transform.rotation;
        rb.syncedVersion = Ver(rb.transform);
        if (rb.massStale) UpdateMass(rb);
        rb.ApplyBodySettings();
        body.SetActivationState(true);
        foreach (var c in rb.colliders) UpdateMoverFlag(c);
    }

    /// <summary>A parked body leaves the world for good (its Rigidbody is destroyed or moves to another world).</summary>
    private void DiscardParked(Rigidbody rb)
    {
        var b = rb.parkedBody;
        if (b == null) return;
        if (rb.colliders.Count > 0)
            foreach (var c in rb.colliders.ToArray()) Detach(c);
        rb.parkedBody = null;
        if (b.IsValid) world.Remove(b);
        rb.massStale = false;
    }

    private void RemoveFromBodies(Rigidbody rb)
    {
        int i = rb.listIndex, last = bodies.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(bodies[i], rb))
        {
            bodies[i] = bodies[last];
            bodies[i].listIndex = i;
            bodies.RemoveAt(last);
        }
        rb.listIndex = -1;
    }

    internal void UnregisterBody(Rigidbody rb, bool destroyed)
    {
        if (rb.body == null)
        {
            if (destroyed) DiscardParked(rb);
            return;
        }
        if (!destroyed)
        {
            Park(rb);
            return;
        }
        var cols = rb.colliders.ToArray();
        foreach (var c in cols) Detach(c);
        if (rb.body.IsValid) world.Remove(rb.body);
        rb.body = null;
        RemoveFromBodies(rb);
        rb.hasMoveTarget = false;
        // Colliders that stay active (the Rigidbody alone was destroyed) become static again.
        foreach (var c in cols)
            if (c && c.registered && c.gameObject.activeInHierarchy) { Attach(c); c.live = false; Refresh(c); }
    }

    internal void UpdateMass(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null)
        {
            // a parked body takes its mass when it comes back
            if (rb.parkedBody != null) rb.massStale = true;
            return;
        }
        rb.massStale = false;
        if (b.Shapes.Count == 0) { b.SetMassInertia(rb.mass); return; }
        try
        {
            if (rb.massFromDensity)
            {
                b.SetMassInertia();                  // mass = volume at density 1
                float m = MathF.Max(b.Mass * rb.density, 1e-7f);
                b.SetMassInertia(m);
                rb.SetMassFromWorld(m);
            }
            else b.SetMassInertia(rb.mass);
        }
        catch (ArgumentException)
        {
            b.SetMassInertia(JSymmetricMatrix.Identity, rb.mass, false);
        }
    }

    internal void UpdateMotionType(Rigidbody rb)
    {
        if (rb.body == null) return;
        rb.body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.isKinematic) { rb.body.Velocity = JVector.Zero; rb.body.AngularVelocity = JVector.Zero; }
        else { UpdateMass(rb); rb.ApplyBodySettings(); rb.body.SetActivationState(true); }
        foreach (var c in rb.colliders) UpdateMoverFlag(c);
    }

    private static void UpdateMoverFlag(Collider c)
    {
        c.isMover = c.live && (c is CharacterController || (c.attached != null && c.attached.isKinematic));
    }

    // most worlds have no sleeping dynamic body at all: then a collider switching on or off wakes nothing, and a
    // block of props does not pay one broad-phase query per collider
    private bool AnySleepingDynamic()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b != null && b.MotionType == MotionType.Dynamic && !b.IsActive) return true;
        }
        return false;
    }

    internal void WakeAround(Collider c)
    {
        var s = c.shape;
        if (s == null || !AnySleepingDynamic()) return;
        var box = s.WorldBoundingBox;
        _candidates.Clear();
        world.DynamicTree.Query(_candidates, box);
        foreach (var p in _candidates)
            if (p is RigidBodyShape rs && rs.RigidBody != null && rs.RigidBody.MotionType == MotionType.Dynamic && !rs.RigidBody.IsActive)
                rs.RigidBody.SetActivationState(true);
    }

    // ------------------------------------------------------------------ pose sync

    private static uint Ver(Transform t) => t.worldVersion;

    private static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);
    private static Vector3 SignedScale(Transform t) => t.lossyScale;

    private void PoseOwnBody(Collider c)
    {
        var b = c.ownBody;
        if (b == null) return;
        var t = c.transform;
        BodyPose(c, out var p, out var q);
        b.Position = p;
        b.Orientation = q;
        c.syncedVersion = Ver(t);
    }

    private void BodyPose(Collider c, out JVector p, out JQuaternion q)
    {
        var t = c.transform;
        if (c is CharacterController) { p = ToWorld(t.TransformPoint(c.LocalCenter)); q = JQuaternion.Identity; }
        else { p = ToWorld(t.position); q = t.rotation; }
    }

    /// <summary>After a Move: the controller's body follows at once, for triggers and dynamic bodies.</summary>
    internal void PoseController(CharacterController c)
    {
        if (c.ownBody == null) return;
        PoseOwnBody(c);
    }

    internal readonly List<Collider> ScratchColliders = new();

    /// <summary>Copies a moved transform into the collider's body (static, controller) or rebuilds its shape.</summary>
    private void PoseCollider(Collider c, bool force)
    {
        if (!c.registered) return;
        var t = c.transform;
        uint v = Ver(t);
        if (!force && v == c.syncedVersion && !c.shapeDirty) return;
        var scale = AbsScale(t);
        if (c.shapeDirty || scale != c.builtScale)
        {
            c.shapeDirty = false;
            if (!ResizeInPlace(c, scale, v)) RebuildShape(c);
            return;
        }
        if (c.attached != null)
        {
            c.syncedVersion = v;
            if (force || ReferenceEquals(c.attached.transform, t)) return;
            // A child shape of a body: rebuild only when it moved inside the body.
            RelativePose(c, c.attached, out var rp, out var rr);
            if (Vector3.DistanceSquared(rp, c.relPos) > 1e-10f || MathF.Abs(Quaternion.Dot(rr, c.relRot)) < 0.999999f)
                RebuildShape(c);
            return;
        }
        var b = c.ownBody;
        if (b == null) { c.syncedVersion = v; return; }
        BodyPose(c, out var p, out var q);
        var cur = b.Position;
        var cq = b.Orientation;
        float tol = 1e-5f + 1e-6f * (MathF.Abs(p.X) + MathF.Abs(p.Y) + MathF.Abs(p.Z) + origin.Length());
        bool moved = MathF.Abs(cur.X - p.X) > tol || MathF.Abs(cur.Y - p.Y) > tol || MathF.Abs(cur.Z - p.Z) > tol;
        bool turned = MathF.Abs(cq.X - q.X) > 1e-6f || MathF.Abs(cq.Y - q.Y) > 1e-6f || MathF.Abs(cq.Z - q.Z) > 1e-6f
                      || MathF.Abs(cq.W - q.W) > 1e-6f;
        if (moved) b.Position = p;
        if (turned) b.Orientation = q;
        c.syncedVersion = v;
    }

    /// <summary>
    /// New sizes for a collider whose shape can take them (capsules and controllers): the shape keeps its body and
    /// its place in the world; its placement in the body, the body's pose (a controller's body sits at its
    /// centre), the broad phase's box and the body's mass follow, and contacts kept from the old size are
    /// dropped. False when the shape has to be built anew.
    /// </summary>
    private bool ResizeInPlace(Collider c, Vector3 scale, uint version)
    {
        var s = c.shape;
        var body = s?.RigidBody;
        if (s == null || body == null || !body.IsValid) return false;
        if (!c.ResizeShape(s.OriginalShape, scale)) return false;
        c.builtScale = scale;
        if (c.attached != null)
        {
            RelativePose(c, c.attached, out var local, out var rel);
            c.relPos = local;
            c.relRot = rel;
            s.Translation = Collider.J(local);
            s.Transformation = JMatrix.CreateFromQuaternion((JQuaternion)rel);
            c.syncedVersion = version;
            UpdateMass(c.attached);
        }
        else
        {
            if (c is not CharacterController) s.Translation = Collider.J(c.LocalCenter * SignedScale(c.transform));
            PoseOwnBody(c);
        }
        world.DynamicTree.Update(s);
        body.ClearContactCache();
        if (body.MotionType == MotionType.Dynamic) body.SetActivationState(true);
        if (c.live) WakeAround(c);
        return true;
    }

    private void RebuildShape(Collider c)
    {
        bool wasLive = c.live;
        Detach(c);
        c.live = wasLive;
        Attach(c);
        UpdateMoverFlag(c);
        if (wasLive) WakeAround(c);
    }

    /// <summary>Brings every moved transform into the world. Cheap when nothing moved.</summary>
    internal void SyncTransforms()
    {
        if (_stepping) return;
        if (_dirty.Count == 0 && _dirtyBodies.Count == 0) return;
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            rb.inDirty = false;
            if (rb) PoseBody(rb);
        }
        _dirtyBodies.Clear();
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.inDirty = false;
            if (!c || !c.registered) continue;
            // a collider out of the world is posed when it comes back (Refresh): nothing to do for it now, and its
            // transform stays unread (so it signals no further moves until then)
            if (!c.live) continue;
            PoseCollider(c, false);
        }
        _dirty.Clear();
    }

    internal void SyncBeforeQuery() => SyncTransforms();

    private void PoseBody(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        var t = rb.transform;
        uint v = Ver(t);
        if (v == rb.syncedVersion) return;
        rb.syncedVersion = v;
        var p = ToWorld(t.position);
        var q = (JQuaternion)t.rotation;
        float tol = 1e-5f + 1e-6f * (MathF.Abs(p.X) + MathF.Abs(p.Y) + MathF.Abs(p.Z) + origin.Length());
        var cur = b.Position;
        if (MathF.Abs(cur.X - p.X) > tol || MathF.Abs(cur.Y - p.Y) > tol || MathF.Abs(cur.Z - p.Z) > tol) b.Position = p;
        var cq = b.Orientation;
        if (MathF.Abs(cq.X - q.X) > 1e-6f || MathF.Abs(cq.Y - q.Y) > 1e-6f || MathF.Abs(cq.Z - q.Z) > 1e-6f || MathF.Abs(cq.W - q.W) > 1e-6f)
            b.Orientation = q;
        if (b.MotionType == MotionType.Dynamic && !b.IsActive) b.SetActivationState(true);
    }

    /// <summary>Moves the floating origin: everything in the game is moved by <paramref name="shift"/>.</summary>
    internal void ShiftOrigin(Vector3 shift)
    {
        origin += shift;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.hasMoveTarget) rb.moveTarget += shift;
        }
    }

    // ------------------------------------------------------------------ stepping

    public void FixedStep(float dt)
    {
        if (dt <= 0) return;
        SyncTransforms();
        // Kinematic bodies moved with MovePosition travel with a velocity over this step.
        bool anyDynamic = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null) continue;
            if (b.MotionType == MotionType.Dynamic) { anyDynamic = true; continue; }
            if (b.MotionType != MotionType.Kinematic) continue;
            if (rb.hasMoveTarget)
            {
                var target = ToWorld(rb.moveTarget);
                b.Velocity = (target - b.Position) * (1f / dt);
                if (!b.IsActive) b.SetActivationState(true);
            }
            else if (b.Velocity.LengthSquared() > 0) b.Velocity = JVector.Zero;
        }
        _current.Clear();
        _stepping = true;
        // Without a dynamic body Jitter2's step has nothing to solve or report (the movers' own query finds their
        // pairs, and kinematic bodies are put at their targets below), yet it would still scan its whole pair table.
        try { if (anyDynamic) world.Step(dt, false); }
        finally { _stepping = false; }
        WriteBack();
        FindMoverPairs();
        CarrySleepingPairs();
        Dispatch();
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null) continue;
            if (b.MotionType == MotionType.Kinematic)
            {
                if (!rb.hasMoveTarget) continue;
                b.Position = ToWorld(rb.moveTarget);
                b.Velocity = JVector.Zero;
                rb.hasMoveTarget = false;
            }
            else
            {
                if (!b.IsActive) continue;
                rb.AfterStep();
            }
            var t = rb.transform;
            t.SetPositionAndRotation(ToGame(b.Position), (Quaternion)b.Orientation);
            _ = t.position;                  // take the new pose now, so that the next move by code is seen
            rb.syncedVersion = Ver(t);
        }
    }

    // ------------------------------------------------------------------ filters

    internal static Collider? Owner(IDynamicTreeProxy p) => p switch
    {
        ColliderShape cs => cs.Owner,
        RigidBodyShape rs => rs.RigidBody?.Tag as Collider,
        _ => null,
    };

    /// <summary>Jitter2's broad phase: drops pairs without a dynamic body (they get no response, and the movers' own
    /// query reports them), pairs of colliders that are not live, and pairs whose layers ignore each other.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
            && sa.RigidBody is { } ba && sb.RigidBody is { } bb
            && ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic)
            return false;
        var a = Owner(proxyA);
        var b = Owner(proxyB);
        if (a == null || b == null) return true;
        if (!a.live || !b.live) return false;
        if (ReferenceEquals(a, b)) return false;
        if (a.attached != null && ReferenceEquals(a.attached, b.attached)) return false;
        if (a.attached != null && !a.attached.detectCollisions) return false;
        if (b.attached != null && !b.attached.detectCollisions) return false;
        return Physics.LayersCollide(a.gameObject.layer, b.gameObject.layer);
    }

    /// <summary>Jitter2's narrow phase: records the pair; triggers get no response.</summary>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = Owner(shapeA);
        var b = Owner(shapeB);
        if (a == null || b == null) return true;
        bool trigger = a.isTrigger || b.isTrigger;
        if (trigger)
        {
            if (penetration >= 0) Record(a, b, true, pointA, pointB, normal, penetration, shapeA.RigidBody, shapeB.RigidBody);
            return false;
        }
        if (penetration >= -0.01f) Record(a, b, false, pointA, pointB, normal, penetration, shapeA.RigidBody, shapeB.RigidBody);
        return true;
    }
}
