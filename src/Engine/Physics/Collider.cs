using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityCat.Engine;

/// <summary>
/// Base of every collider. A collider is part of the physics world while its object is active in the
/// hierarchy, the collider is enabled and it is not destroyed ("live"); turning any of these off takes it out of
/// every cast, overlap and contact at once (before the call returns).
/// <para>A collider without a <see cref="Rigidbody"/> on its object or a parent is static: it follows its
/// transform (also when a parent moves) for the next query and the next step. A collider under a Rigidbody
/// becomes one shape of that body.</para>
/// <para>Tag and layer are those of the collider's own object. Sizes are scaled by the transform's lossy scale
/// (a sphere by its largest axis).</para>
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;

    // Jitter2 side, managed by PhysicsSystem.
    internal ColliderShape? shape;
    internal RigidBody? ownBody;          // static body (or the controller's kinematic body)
    internal Rigidbody? attached;         // body this collider is a shape of
    internal PhysicsSystem? system;
    internal bool registered;             // has a shape in the world (object active, not destroyed)
    internal bool live;                   // registered and enabled
    internal int listIndex = -1;
    internal int physId;
    internal uint syncedVersion;
    internal bool isMover;                // overlaps are looked for by our own query each step
    internal Vector3 builtScale;
    internal bool shapeDirty = true;

    internal bool dead;                   // marked for destruction
    internal bool inDirty;
    internal Vector3 relPos;              // pose inside the attached body
    internal Quaternion relRot = Quaternion.Identity;
    private Action<Transform>? _onPose;
    // made with a copy made ahead, for its first switch-on (see PhysicsSystem.PrepareAhead)
    internal RigidBody? aheadBody;
    internal ColliderShape? aheadShape;
    internal Vector3 aheadScale, aheadOffset;

    internal override bool EnabledSelf => _enabled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (m_GameObject is not null && !m_Destroyed) m_GameObject.Loop.World.RefreshComponent(this);
        }
    }

    /// <summary>Triggers report enter/stay/exit but never push anything. May change at run time.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Drop the contacts kept from before, so the change shows in the next step.
            var body = PhysicsSystem.BodyOf(this);
            if (body != null && body.IsValid) { body.ClearContactCache(); body.SetActivationState(true); }
            if (live) system?.WakeAround(this);
        }
    }

    /// <summary>The Rigidbody on this object or the nearest parent, or null.</summary>
    public Rigidbody attachedRigidbody
    {
        get
        {
            if (registered) return attached!;
            return gameObject ? gameObject.GetComponentInParent<Rigidbody>() : null!;
        }
    }

    /// <summary>World-space bounding box of the collider (empty at the transform's position when it is not live).</summary>
    public Bounds bounds
    {
        get
        {
            if (registered && (shape != null || ownBody != null) && (attached == null || attached.body != null))
            {
                PhysicsSystem.ForCollider(this)?.SyncBeforeQuery();
                var sys = system!;
                JBoundingBox bb;
                if (shape != null) bb = shape.WorldBoundingBox;
                else
                {
                    var shapes = ownBody!.Shapes;
                    if (shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
                    bb = shapes[0].WorldBoundingBox;
                    for (int i = 1; i < shapes.Count; i++)
                    {
                        var o = shapes[i].WorldBoundingBox;
                        bb = new JBoundingBox(JVector.Min(bb.Min, o.Min), JVector.Max(bb.Max, o.Max));
                    }
                }
                var b = new Bounds();
                b.SetMinMax(sys.ToGame(bb.Min), sys.ToGame(bb.Max));
                return b;
            }
            return new Bounds(transform.position, Vector3.Zero);
        }
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        var sys = PhysicsSystem.ForCollider(this);
        if (sys == null || !live || shape == null) return false;
        sys.SyncBeforeQuery();
        return sys.RaycastSingle(this, ray.origin, ray.direction, maxDistance, out hitInfo);
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (its bounds for non-boxes).</summary>
    public Vector3 ClosestPoint(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Builds the Jitter2 shape in the collider's own frame (centre at the origin), scaled.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 absScale);

    /// <summary>
    /// Gives a shape made by <see cref="BuildShape"/> the collider's current sizes in place, as if it were
    /// built again; false when it has to be built anew (the default, and for changes a shape cannot take).
    /// </summary>
    internal virtual bool ResizeShape(RigidBodyShape built, Vector3 absScale) => false;

    /// <summary>Colliders that always keep a body of their own (never a shape of a Rigidbody).</summary>
    internal virtual bool OwnBodyOnly => false;

    /// <summary>Colliders made of many shapes return them here (all owned through their body); others null.</summary>
    internal virtual RigidBodyShape[]? BuildShapes(Vector3 absScale) => null;

    /// <summary>Adds collider-specific details (texture coordinate...) to a ray hit.</summary>
    internal virtual void FillRayHit(ref RaycastHit hit, Vector3 origin, Vector3 direction) { }

    /// <summary>Centre offset in the object's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Call from size setters: the shape is rebuilt before the next query or step.</summary>
    internal void MarkShapeDirty()
    {
        shapeDirty = true;
        aheadShape = null;
        PhysicsSystem.ForCollider(this)?.MarkDirty(this);
    }

    /// <summary>Follows the transform's moves (once per life; a copy made ahead does it when it is made).</summary>
    void ListenToPose()
    {
        if (_onPose == null) { _onPose = _ => system?.MarkDirty(this); transform.WorldPoseChanged += _onPose; }
    }

    internal override void PrepareAhead()
    {
        ListenToPose();
        PhysicsSystem.For(this)?.PrepareAhead(this);
    }

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        var sys = PhysicsSystem.ForCollider(this);
        if (sys == null) return;
        ListenToPose();
        sys.Register(this);
    }

    internal override void OnEngineDisable() { base.OnEngineDisable(); system?.Refresh(this); }

    internal override void OnEngineMarkedForDestroy()
    {
        base.OnEngineMarkedForDestroy();
        dead = true;
        system?.Refresh(this);
    }

    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        dead = true;
        if (aheadBody != null) PhysicsSystem.ForCollider(this)?.DropAhead(this);
        if (_onPose != null && m_GameObject is not null) transform.WorldPoseChanged -= _onPose;
        _onPose = null;
        system?.Unregister(this);
    }

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Instantiate: copies the switches; subclasses copy their sizes.</summary>
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Collider)source;
        _enabled = s._enabled;
        _isTrigger = s._isTrigger;
    }
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
}

/// <summary>Our shape wrapper: places the base shape inside its body and knows its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) { Owner = owner; }
}

/// <summary>Box of <see cref="size"/> (full edge lengths) around <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public Vector3 size { get => _size; set { _size = value; MarkShapeDirty(); } }

    internal override Vector3 LocalCenter => _center;

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (BoxCollider)source;
        _center = s._center; _size = s._size;
    }

    internal override RigidBodyShape BuildShape(Vector3 s)
    {
        var e = Vector3.Abs(_size) * s;
        return new BoxShape(MathF.Max(e.X, 1e-4f), MathF.Max(e.Y, 1e-4f), MathF.Max(e.Z, 1e-4f));
    }
}

/// <summary>Sphere of <see cref="radius"/> around <see cref="center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }

    internal override Vector3 LocalCenter => _center;

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (SphereCollider)source;
        _center = s._center; _radius = s._radius;
    }

    internal override RigidBodyShape BuildShape(Vector3 s)
    {
        float k = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return new SphereShape(MathF.Max(MathF.Abs(_radius) * k, 1e-4f));
    }
}

/// <summary>
/// Capsule of total <see cref="height"/> (hemispheres included) and <see cref="radius"/> around
/// <see cref="center"/>, along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). A height below
/// twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }
    public float height { get => _height; set { _height = value; MarkShapeDirty(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); } }
    private int _builtDirection = -1;

    internal override Vector3 LocalCenter => _center;

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (CapsuleCollider)source;
        _center = s._center; _radius = s._radius; _height = s._height; _direction = s._direction;
    }

    private void Dimensions(Vector3 s, out float r, out float len)
    {
        float axisScale = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radScale = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        r = MathF.Max(MathF.Abs(_radius) * radScale, 1e-4f);
        len = MathF.Max(0f, MathF.Abs(_height) * axisScale - 2f * r);
    }

    /// <summary>Radius, height and scale change in place; a new direction needs a new shape.</summary>
    internal override bool ResizeShape(RigidBodyShape built, Vector3 s)
    {
        if (_direction != _builtDirection) return false;
        var cap = built as CapsuleShape ?? (built as TransformedShape)?.OriginalShape as CapsuleShape;
        if (cap == null) return false;
        Dimensions(s, out float r, out float len);
        cap.Radius = r;
        cap.Length = len;
        return true;
    }

    internal override RigidBodyShape BuildShape(Vector3 s)
    {
        Dimensions(s, out float r, out float len);
        var cap = new CapsuleShape(r, len);
        _builtDirection = _direction;
        if (_direction == 1) return cap;
        // Jitter2 capsules run along Y: turn it onto X or Z.
        var rot = _direction == 0
            ? JMatrix.CreateRotationZ(MathF.PI / 2f)
            : JMatrix.CreateRotationX(MathF.PI / 2f);
        return new TransformedShape(cap, JVector.Zero, rot);
    }
}
