using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityCat.Engine;

/// <summary>
/// An upright capsule moved by code with <see cref="Move"/>. It is a collider: triggers see it (enter, stay,
/// exit), and dynamic bodies collide with it as with a kinematic obstacle.
/// <para>Move sweeps the capsule along the motion and slides along solid (non-trigger) colliders, at most
/// four times per call, stopping <see cref="skinWidth"/> short of what it hits. A step of at most
/// <see cref="stepOffset"/> is climbed; surfaces steeper than <see cref="slopeLimit"/> count as walls. The
/// capsule is first pushed out of solids it overlaps. When the motion does not go up, a short probe below
/// finds the ground, so a controller standing on a floor with a vertical motion near zero reads
/// <see cref="isGrounded"/> on every move. Every collider touched during a Move (the ground included) gets
/// one OnControllerColliderHit message to the controller's object per Move. The hit records handed out are
/// the controller's own and are filled again by its next Move (so moving allocates nothing); a receiver that
/// wants to keep a contact copies the values it needs.</para>
/// <para>Positions written to the transform between moves are honoured by the next Move. <see cref="center"/>,
/// <see cref="radius"/> and <see cref="height"/> may change at any time; a height below twice the radius
/// makes a sphere. The capsule keeps upright whatever the transform's rotation; the centre offset turns
/// and scales with the transform.</para>
/// </summary>
public sealed class CharacterController : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.08f;
    private readonly List<(Collider c, Vector3 point, Vector3 normal)> _hits = new();
    private readonly List<(Collider c, Vector3 normal, float depth, Vector3 point)> _overlaps = new();
    private readonly List<ControllerColliderHit> _hitRecords = new();

    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float radius { get => _radius; set { _radius = MathF.Max(0, value); MarkShapeDirty(); } }
    public float height { get => _height; set { _height = MathF.Max(0, value); MarkShapeDirty(); } }
    public float slopeLimit { get => _slopeLimit; set => _slopeLimit = Math.Clamp(value, 0f, 180f); }
    public float stepOffset { get => _stepOffset; set => _stepOffset = MathF.Max(0, value); }
    public float skinWidth { get => _skinWidth; set => _skinWidth = MathF.Max(0.0001f, value); }
    public float minMoveDistance { get; set; } = 0.001f;
    public bool detectCollisions { get; set; } = true;
    public bool enableOverlapRecovery { get; set; } = true;

    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    /// <summary>Displacement of the last Move divided by the frame (or fixed step) time.</summary>
    public Vector3 velocity { get; private set; }

    internal override Vector3 LocalCenter => _center;
    internal override bool OwnBodyOnly => true;

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (CharacterController)source;
        _center = s._center; _radius = s._radius; _height = s._height; _slopeLimit = s._slopeLimit;
        _stepOffset = s._stepOffset; _skinWidth = s._skinWidth; minMoveDistance = s.minMoveDistance;
        detectCollisions = s.detectCollisions; enableOverlapRecovery = s.enableOverlapRecovery;
    }

    internal override RigidBodyShape BuildShape(Vector3 s)
    {
        Dimensions(s, out float r, out float half);
        return new CapsuleShape(r, half * 2f);
    }

    internal override bool ResizeShape(RigidBodyShape built, Vector3 s)
    {
        if (built is not CapsuleShape cap) return false;
        Dimensions(s, out float r, out float half);
        cap.Radius = r;
        cap.Length = half * 2f;
        return true;
    }

    private void Dimensions(Vector3 s, out float r, out float halfLength)
    {
        r = MathF.Max(_radius * MathF.Max(s.X, s.Z), 1e-3f);
        float h = _height * s.Y;
        halfLength = MathF.Max(0f, h * 0.5f - r);
    }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it hits.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var sys = PhysicsSystem.ForCollider(this);
        if (sys == null || !live || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            return CollisionFlags.None;
        }
        sys.SyncTransforms();
        var t = transform;
        var start = t.position;
        var scale = Vector3.Abs(t.lossyScale);
        Dimensions(scale, out float r, out float half);
        var offset = t.TransformPoint(_center) - start;
        var pos = start + offset;                 // capsule centre, game space
        float skin = _skinWidth;
        _hits.Clear();
        var flags = CollisionFlags.None;

        if (enableOverlapRecovery) pos = Depenetrate(sys, pos, r, half);

        var remaining = motion;
        float cosSlope = MathF.Cos(_slopeLimit * MathF.PI / 180f);
        bool steppedUp = false;
        for (int iter = 0; iter < 4; iter++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            // Look far enough ahead to keep a skin width from surfaces met at a slant.
            bool hit = Sweep(sys, pos, dir, len + skin * 10f, r, half, out var hitC, out var point, out var nrm, out float dist);
            float gap = hit ? skin / MathF.Max(MathF.Abs(Vector3.Dot(dir, nrm)), 0.1f) : 0f;
            if (!hit || dist - gap > len)
            {
                pos += remaining;
                remaining = Vector3.Zero;
                break;
            }
            float travel = Math.Clamp(dist - gap, 0f, len);
            pos += dir * travel;
            remaining -= dir * travel;
            _hits.Add((hitC!, point, nrm));
            var kind = Classify(nrm, cosSlope);
            flags |= kind;

            if (kind == CollisionFlags.Sides && !steppedUp && _stepOffset > 0 && TryStep(sys, ref pos, ref remaining, r, half, cosSlope))
            {
                steppedUp = true;
                continue;
            }
            // Slide: drop the part of the motion that goes into the surface.
            float into = Vector3.Dot(remaining, nrm);
            if (into < 0) remaining -= nrm * into;
            if (Vector3.Dot(remaining, motion) <= 0) { remaining = Vector3.Zero; break; }
        }

        // Ground probe when not moving up.
        if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 1e-4f)
        {
            if (Sweep(sys, pos, -Vector3.UnitY, skin * 2f + 0.02f, r, half, out var g, out var gp, out var gn, out _)
                && Classify(gn, cosSlope) == CollisionFlags.Below)
            {
                flags |= CollisionFlags.Below;
                _hits.Add((g!, gp, gn));
            }
        }

        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        var final = pos - offset;
        float dt = Time.inFixedTimeStep ? Time.fixedDeltaTime : Time.deltaTime;
        velocity = dt > 0 ? (final - start) / dt : Vector3.Zero;
        t.position = final;
        sys.PoseController(this);
        SendHits(motion);
        return flags;
    }

    /// <summary>Like Move, with gravity left to the caller's discretion: speed per second, y ignored.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        var g = Physics.gravity;
        Move(new Vector3(speed.X, 0, speed.Z) * dt + g * dt * dt);
        return isGrounded;
    }

    private static CollisionFlags Classify(Vector3 n, float cosSlope)
    {
        if (n.Y >= MathF.Max(cosSlope, 0.05f) - 1e-4f) return CollisionFlags.Below;
        if (n.Y <= -0.5f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    private bool Sweep(PhysicsSystem sys, Vector3 pos, Vector3 dir, float max, float r, float half,
        out Collider? c, out Vector3 point, out Vector3 normal, out float dist)
    {
        c = null; point = default; normal = default; dist = 0;
        if (!sys.SweepCapsule(this, r, half, sys.ToWorld(pos), Collider.J(dir), max, out var shape, out var pB, out var n, out dist))
            return false;
        c = PhysicsSystem.Owner(shape!);
        point = sys.ToGame(pB);
        var nv = Collider.V(n);
        normal = nv.LengthSquared() > 1e-12f ? -Vector3.Normalize(nv) : -dir;
        return c != null;
    }

    private Vector3 Depenetrate(PhysicsSystem sys, Vector3 pos, float r, float half)
    {
        for (int it = 0; it < 3; it++)
        {
            sys.CapsuleOverlaps(this, r, half, sys.ToWorld(pos), _overlaps);
            if (_overlaps.Count == 0) break;
            var push = Vector3.Zero;
            foreach (var o in _overlaps)
            {
                var n = o.normal;                       // from the capsule into the other shape
                if (n.LengthSquared() < 1e-12f) n = Vector3.UnitY * -1f;
                push -= Vector3.Normalize(n) * (o.depth + 0.001f);
                _hits.Add((o.c, o.point, -Vector3.Normalize(n)));
            }
            pos += push;
        }
        return pos;
    }

    /// <summary>Climbs onto a ledge no higher than stepOffset: up, across, down onto walkable ground.</summary>
    private bool TryStep(PhysicsSystem sys, ref Vector3 pos, ref Vector3 remaining, float r, float half, float cosSlope)
    {
        var horiz = new Vector3(remaining.X, 0, remaining.Z);
        float hl = horiz.Length();
        if (hl < 1e-5f) return false;
        float skin = _skinWidth;
        float up = _stepOffset;
        if (Sweep(sys, pos, Vector3.UnitY, up + skin, r, half, out _, out _, out _, out float ud)) up = MathF.Max(0, ud - skin);
        if (up <= 1e-4f) return false;
        var p1 = pos + Vector3.UnitY * up;
        var hdir = horiz / hl;
        // Move across at least a little past the ledge so the down probe lands on it.
        float across = MathF.Max(hl, skin * 2f);
        float moved = across;
        if (Sweep(sys, p1, hdir, across + skin, r, half, out _, out _, out _, out float hd))
        {
            moved = MathF.Max(0, hd - skin);
            if (moved < MathF.Min(hl, skin) * 0.5f) return false;
        }
        var p2 = p1 + hdir * moved;
        if (!Sweep(sys, p2, -Vector3.UnitY, up + skin * 2f, r, half, out _, out _, out var dn, out float dd)) return false;
        if (Classify(dn, cosSlope) != CollisionFlags.Below) return false;
        var p3 = p2 - Vector3.UnitY * MathF.Max(0, dd - skin);
        if (p3.Y <= pos.Y + 1e-4f) return false;   // no ledge after all
        pos = p3;
        remaining = horiz * MathF.Max(0, 1f - moved / hl);
        return true;
    }

    private void SendHits(Vector3 motion)
    {
        if (_hits.Count == 0) return;
        float len = motion.Length();
        var dir = len > 0 ? motion / len : Vector3.Zero;
        var go = gameObject;
        if (!MessageBus.Wants(this, "OnControllerColliderHit")) return;
        int sent = 0;
        for (int i = 0; i < _hits.Count; i++)
        {
            var (c, p, n) = _hits[i];
            bool dup = false;
            for (int j = 0; j < i; j++) if (ReferenceEquals(_hits[j].c, c)) { dup = true; break; }
            if (dup || !c) continue;
            if (sent == _hitRecords.Count) _hitRecords.Add(new ControllerColliderHit(this, c, p, n, dir, len));
            else _hitRecords[sent].Fill(this, c, p, n, dir, len);
            MessageBus.Send(go, "OnControllerColliderHit", _hitRecords[sent++]);
            if (!go || !live) break;
        }
        _hits.Clear();
    }
}
