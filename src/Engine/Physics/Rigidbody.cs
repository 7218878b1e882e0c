using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityCat.Engine;

/// <summary>
/// A simulated body. Colliders on its object and on children without a Rigidbody of their own become its
/// shapes. While the object is active the body is in the world; deactivating the object takes it out (its
/// velocity is kept for the next activation). The Jitter2 body and its shapes are kept meanwhile, parked, and
/// come back at the transform's pose, so a body switched off and on again (a pooled car) builds nothing anew.
/// <para>Dynamic bodies are moved by the simulation and their transform follows them after each step.
/// Kinematic bodies (<see cref="isKinematic"/>) are moved by code: writing the transform teleports them,
/// <see cref="MovePosition"/> moves them over the next step with a velocity, so that they carry what rests
/// on them. Code that writes the transform of a dynamic body teleports it too; its velocity is kept.</para>
/// <para>Forces: <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over one fixed step
/// (as an impulse F·dt, at once), <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/>
/// act instantly. Forces wake a sleeping body; kinematic bodies ignore them.</para>
/// <para>Contacts: a kinematic body reports triggers and collisions with static colliders too (found by its
/// own overlap test each step, while the shapes overlap); see the physics world's summary for the whole rule.</para>
/// <para>The mass defaults to 1; <see cref="SetDensity"/> sets it to the colliders' volume times the density.
/// <see cref="drag"/> and <see cref="angularDrag"/> remove a fraction drag·dt of the speed each step (at most
/// all of it). Angular speed is capped at <see cref="maxAngularVelocity"/> (7 rad/s by default), including
/// values assigned to <see cref="angularVelocity"/>.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>The Jitter2 body while the Rigidbody is switched on (null while it is off).</summary>
    internal RigidBody? body;
    /// <summary>The same body while the Rigidbody is switched off: kept, parked, for its next switch-on.</summary>
    internal RigidBody? parkedBody;
    /// <summary>A parked body whose mass is to be worked out again when it comes back.</summary>
    internal bool massStale;
    internal PhysicsSystem? system;
    internal readonly List<Collider> colliders = new();
    internal int listIndex = -1;
    internal uint syncedVersion;
    internal bool hasMoveTarget;
    internal Vector3 moveTarget;
    internal bool massFromDensity;

    private float _mass = 1f;
    private float _density = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _maxAngularVelocity = 7f;

    public float mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-7f); massFromDensity = false; system?.UpdateMass(this); }
    }

    /// <summary>Sets the mass to the total volume of the attached colliders times <paramref name="density"/>.</summary>
    public void SetDensity(float density)
    {
        _density = MathF.Max(density, 1e-7f);
        massFromDensity = true;
        system?.UpdateMass(this);
    }

    internal float density => _density;
    internal void SetMassFromWorld(float m) => _mass = m;

    public float drag { get => _drag; set { _drag = MathF.Max(0, value); ApplyDamping(); } }
    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0, value); ApplyDamping(); } }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            system?.UpdateMotionType(this);
        }
    }

    /// <summary>When false the body's colliders take part in no contacts (queries still see them).</summary>
    public bool detectCollisions { get => _detectCollisions; set => _detectCollisions = value; }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; ApplyConstraints(); }
    }

    public float maxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = MathF.Max(0, value); }

    public Vector3 velocity
    {
        get => body != null ? Collider.V(body.Velocity) : _velocity;
        set
        {
            _velocity = MaskLinear(value);
            if (body != null && body.MotionType == MotionType.Dynamic) { body.Velocity = Collider.J(_velocity); WakeUp(); }
        }
    }

    public Vector3 angularVelocity
    {
        get => body != null ? Collider.V(body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = MaskAngular(CapAngular(value));
            if (body != null && body.MotionType == MotionType.Dynamic) { body.AngularVelocity = Collider.J(_angularVelocity); WakeUp(); }
        }
    }

    public Vector3 position
    {
        get => body != null ? Collider.V(body.Position) : transform.position;
        set { transform.position = value; }
    }

    public Quaternion rotation
    {
        get => body != null ? (Quaternion)body.Orientation : transform.rotation;
        set { transform.rotation = value; }
    }

    public Vector3 worldCenterOfMass => position;

    public bool IsSleeping() => body != null && !body.IsActive;
    public void Sleep() { if (body != null && body.MotionType == MotionType.Dynamic) body.SetActivationState(false); }
    public void WakeUp() { if (body != null && !body.IsActive) body.SetActivationState(true); }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || body.MotionType != MotionType.Dynamic) return;
        if (!IsFinite(force)) return;
        float dt = Time.fixedDeltaTime;
        Vector3 dv = mode switch
        {
            ForceMode.Force => force * dt / _mass,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        dv = MaskLinear(dv);
        if (!body.IsActive) body.SetActivationState(true);
        body.Velocity = body.Velocity + Collider.J(dv);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || body.MotionType != MotionType.Dynamic) return;
        if (!IsFinite(torque)) return;
        float dt = Time.fixedDeltaTime;
        // Torque through the world inverse inertia; acceleration modes ignore inertia.
        JVector t = Collider.J(torque);
        JVector dw = mode switch
        {
            ForceMode.Force => WorldInverseInertia(t) * dt,
            ForceMode.Impulse => WorldInverseInertia(t),
            ForceMode.Acceleration => t * dt,
            _ => t,
        };
        if (!body.IsActive) body.SetActivationState(true);
        var w = Collider.V(body.AngularVelocity + dw);
        body.AngularVelocity = Collider.J(MaskAngular(CapAngular(w)));
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - this.position, force), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> with a strength falling linearly from
    /// <paramref name="explosionForce"/> at the centre to 0 at <paramref name="explosionRadius"/> (a radius of 0
    /// means full strength at any distance). The centre is lowered by <paramref name="upwardsModifier"/> for the
    /// direction, which lifts the bodies. The resulting vector goes through <see cref="AddForce(Vector3, ForceMode)"/>
    /// with <paramref name="mode"/>. A body farther than the radius is not touched.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (body == null || body.MotionType != MotionType.Dynamic) return;
        var p = position;
        float d = Vector3.Distance(p, explosionPosition);
        if (explosionRadius > 0 && d > explosionRadius) return;
        float falloff = explosionRadius > 0 ? 1f - Math.Clamp(d / explosionRadius, 0f, 1f) : 1f;
        var centre = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = p - centre;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Kinematic: moves there during the next step (carrying what rests on it). Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (body != null && body.MotionType == MotionType.Kinematic)
        {
            hasMoveTarget = true;
            moveTarget = position;
            return;
        }
        transform.position = position;
    }

    public void MoveRotation(Quaternion rot) => transform.rotation = rot;

    internal bool inDirty;

    /// <summary>Instantiate: copies the settings (not the motion).</summary>
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Rigidbody)source;
        _mass = s._mass; _density = s._density; massFromDensity = s.massFromDensity;
        _drag = s._drag; _angularDrag = s._angularDrag; _useGravity = s._useGravity; _isKinematic = s._isKinematic;
        _detectCollisions = s._detectCollisions; _constraints = s._constraints; _maxAngularVelocity = s._maxAngularVelocity;
    }
    private Action<Transform>? _onPose;

    /// <summary>Follows the transform's moves (once per life; a copy made ahead does it when it is made).</summary>
    void ListenToPose()
    {
        if (_onPose == null) { _onPose = _ => system?.MarkDirty(this); transform.WorldPoseChanged += _onPose; }
    }

    internal override void PrepareAhead() => ListenToPose();

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        var sys = PhysicsSystem.For(this);
        if (sys == null) return;
        ListenToPose();
        sys.RegisterBody(this);
    }

    internal override void OnEngineMarkedForDestroy()
    {
        base.OnEngineMarkedForDestroy();
        system?.UnregisterBody(this, destroyed: true);
    }
    internal override void OnEngineDisable()
    {
        base.OnEngineDisable();
        if (body != null) { _velocity = Collider.V(body.Velocity); _angularVelocity = Collider.V(body.AngularVelocity); }
        system?.UnregisterBody(this, destroyed: false);
    }
    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        if (_onPose != null && m_GameObject is not null) transform.WorldPoseChanged -= _onPose;
        _onPose = null;
        system?.UnregisterBody(this, destroyed: true);
    }

    internal void ApplyBodySettings()
    {
        if (body == null) return;
        body.AffectedByGravity = _useGravity;
        ApplyDamping();
        ApplyConstraints();
        if (body.MotionType == MotionType.Dynamic)
        {
            body.Velocity = Collider.J(_velocity);
            body.AngularVelocity = Collider.J(_angularVelocity);
        }
    }

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 CapAngular(Vector3 w)
    {
        float l = w.Length();
        return l > _maxAngularVelocity && l > 0 ? w * (_maxAngularVelocity / l) : w;
    }

    /// <summary>After a step: keeps the angular speed under the cap.</summary>
    internal void AfterStep()
    {
        if (body == null || body.MotionType != MotionType.Dynamic) return;
        var w = Collider.V(body.AngularVelocity);
        if (w.LengthSquared() > _maxAngularVelocity * _maxAngularVelocity) body.AngularVelocity = Collider.J(CapAngular(w));
    }

    private void ApplyDamping()
    {
        if (body == null) return;
        float dt = Time.fixedDeltaTime;
        float lin = Math.Clamp(_drag * dt, 0f, 1f);
        float ang = Math.Clamp(_angularDrag * dt, 0f, 1f);
        body.Damping = (lin, ang);
    }

    private void ApplyConstraints()
    {
        if (body == null) return;
        var axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        body.AllowedMotion = axes;
        if (body.MotionType == MotionType.Dynamic)
        {
            body.Velocity = Collider.J(MaskLinear(Collider.V(body.Velocity)));
            body.AngularVelocity = Collider.J(MaskAngular(Collider.V(body.AngularVelocity)));
        }
    }

    private JVector WorldInverseInertia(JVector t)
    {
        var inv = body!.InverseInertia; // body space
        var q = body.Orientation;
        var local = JVector.Transform(t, JQuaternion.Conjugate(q));
        var r = JVector.Transform(local, inv);
        return JVector.Transform(r, q);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
