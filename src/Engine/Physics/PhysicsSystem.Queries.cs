/*
 * Answers ray, sphere and capsule queries against the physics world's dynamic tree. A query stores
 * its filter settings in the shared _q fields through SetQuery, then the tree calls back the
 * filter delegates, which read those fields; a second query must therefore not start while one is
 * running. Single casts return the hit the tree reports, while the "All" casts gather hits inside
 * the post filter and reduce them to one per collider. The public-style casts and OverlapSphere
 * call SyncTransforms first and take game-space positions; the two controller methods do neither
 * and work on physics positions.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityCat.Engine;

internal sealed partial class PhysicsSystem
{
    // Query state read by the cached filter delegates (queries run on the main thread only).
    private int _qMask;
    private bool _qTriggers;
    /// <summary>
    /// When set, Accept refuses every other collider; null means no such limit.
    /// </summary>
    private Collider? _qOnly;
    private Collider? _qExclude;
    /// <summary>
    /// Makes SweepPre drop shapes that the sphere already overlaps at its start, judged with
    /// _qOrigin (physics space) and _qRadius.
    /// </summary>
    private bool _qRejectOverlap;
    private JVector _qOrigin;
    private float _qRadius;
    /// <summary>
    /// Set only while an "All" cast runs; the post filters append to it.
    /// </summary>
    private List<RaycastHit>? _qAll;
    private JVector _qDir;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.RayCastFilterPost _rayPostAll;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly DynamicTree.SweepCastFilterPost _sweepPostAll;

    private bool Accept(IDynamicTreeProxy p)
    {
        var c = Owner(p);
        if (c == null || !c.live) return false;
        if (_qOnly != null && !ReferenceEquals(c, _qOnly)) return false;
        if (_qExclude != null && ReferenceEquals(c, _qExclude)) return false;
        int layer = c.gameObject.layer;
        // Layer 5 tests bit 32, so a mask of 32 lets it through and a mask of 1 does not. The & 31
        // keeps the shift within the 32 bits of the mask.
        if ((_qMask & (1 << (layer & 31))) == 0) return false;
        if (!_qTriggers && c.isTrigger) return false;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy p) => Accept(p);

    // A ray that starts inside a shape does not hit it.
    private bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0 || r.Normal.LengthSquared() > 0;

    /// <summary>
    /// Returning false refuses the hit, so the tree does not shorten the ray to it and goes on to
    /// shapes farther away. The hit has been stored by then.
    /// </summary>
    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (RayPost(r) && r.Entity is RigidBodyShape) _qAll!.Add(MakeRayHit(r.Entity, r.Normal, r.Lambda));
        return false;
    }

    private bool SweepPre(IDynamicTreeProxy p)
    {
        if (!Accept(p)) return false;
        // Dropping the shape before the sweep lets the cast reach what lies beyond it: a sphere
        // partly sunk in a floor and swept sideways ignores the floor and can still hit a wall.
        if (_qRejectOverlap && p is RigidBodyShape s && s.RigidBody != null)
        {
            var sphere = SupportPrimitives.CreateSphere(_qRadius);
            var ori = s.RigidBody.Orientation; var pos = s.RigidBody.Position; var id = JQuaternion.Identity;
            if (NarrowPhase.Overlap(sphere, s, id, ori, _qOrigin, pos)) return false;
        }
        return true;
    }

    /// <summary>
    /// Refuses a result with neither distance nor normal, as RayPost does for rays. The capsule
    /// sweep uses this too, without the overlap test of SweepPre.
    /// </summary>
    private bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0 || r.Normal.LengthSquared() > 0;

    private bool SweepPostAll(DynamicTree.SweepCastResult r)
    {
        if (SweepPost(r) && r.Entity is RigidBodyShape)
            _qAll!.Add(MakeSweepHit(r.Entity, r.PointB, r.Normal, r.Lambda, _qDir));
        return false;
    }

    /// <summary>
    /// Clears the optional filters as well, so that nothing leaks in from an earlier query. Callers
    /// must set _qOnly, _qExclude, _qRejectOverlap and _qAll after this call, or they are lost.
    /// </summary>
    private void SetQuery(int mask, QueryTriggerInteraction qti)
    {
        _qMask = mask;
        _qTriggers = qti switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => Physics.queriesHitTriggers,
        };
        _qOnly = null; _qExclude = null; _qRejectOverlap = false; _qAll = null;
    }

    /// <summary>
    /// The direction has unit length, so lambda is the distance itself. The point is built from the
    /// game-space ray and needs no ToGame.
    /// </summary>
    private RaycastHit MakeRayHit(IDynamicTreeProxy proxy, JVector normal, float lambda)
    {
        var c = Owner(proxy)!;
        var hit = new RaycastHit
        {
            _collider = c,
            distance = lambda,
            normal = Vec3Util.SafeNormalize(Collider.V(normal)),
            point = _rayOrigin + _rayDir * lambda,
            triangleIndex = -1,
        };
        // Runs last, so the collider sees the filled hit and can change it by reference.
        c.FillRayHit(ref hit, _rayOrigin, _rayDir);
        return hit;
    }

    /// <summary>
    /// The current ray in game space. Both must be set before the tree is queried, because
    /// RayPostAll builds hits while the cast is still running.
    /// </summary>
    private Vector3 _rayOrigin, _rayDir;

    private RaycastHit MakeSweepHit(IDynamicTreeProxy proxy, JVector pointB, JVector normal, float lambda, JVector dir)
    {
        var n = Collider.V(normal);
        // The sweep's normal is turned round so that the reported one faces back against the
        // motion. Without a usable normal the reversed direction stands in: a sweep along (0, 0,
        // 1) reports (0, 0, -1).
        n = n.LengthSquared() > 0 ? -Vector3.Normalize(n) : -Collider.V(dir);
        return new RaycastHit
        {
            _collider = Owner(proxy)!,
            distance = lambda,
            normal = n,
            point = ToGame(pointB),
            triangleIndex = -1,
        };
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti,
        out RaycastHit hit)
    {
        hit = default;
        var dir = Vec3Util.SafeNormalize(direction);
        // Writing !(maxDistance > 0) refuses NaN along with zero and negative lengths, since
        // comparisons with NaN are false. The sum of the coordinates is NaN if one of them is.
        if (dir == Vector3.Zero || !(maxDistance > 0) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        SyncTransforms();
        SetQuery(mask, qti);
        return RayCore(origin, dir, maxDistance, out hit);
    }

    /// <summary>
    /// Tests one collider whatever its layer or trigger state, though Accept still requires it to
    /// be live. There is no SyncTransforms here, so the ray meets the shapes where the tree has
    /// them at the time of the call.
    /// </summary>
    internal bool RaycastSingle(Collider only, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var dir = Vec3Util.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0)) return false;
        SetQuery(~0, QueryTriggerInteraction.Collide);
        _qOnly = only;
        return RayCore(origin, dir, maxDistance, out hit);
    }

    private bool RayCore(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        _rayOrigin = origin; _rayDir = dir;
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector n; float lambda;
        // Unlimited and very long rays use the overload that takes no length.
        if (float.IsPositiveInfinity(maxDistance) || maxDistance > 1e8f)
            ok = world.DynamicTree.RayCast(ToWorld(origin), Collider.J(dir), _rayPre, _rayPost, out proxy, out n, out lambda);
        else
            ok = world.DynamicTree.RayCast(ToWorld(origin), Collider.J(dir), maxDistance, _rayPre, _rayPost, out proxy, out n, out lambda);
        _qOnly = null;
        // A shape without an owning collider counts as a miss, and MakeRayHit relies on the owner
        // being there.
        if (!ok || proxy == null || Owner(proxy) == null) return false;
        hit = MakeRayHit(proxy, n, lambda);
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti)
    {
        var dir = Vec3Util.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0)) return Array.Empty<RaycastHit>();
        SyncTransforms();
        SetQuery(mask, qti);
        var list = new List<RaycastHit>();
        _qAll = list;
        _rayOrigin = origin; _rayDir = dir;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e8f : maxDistance;
        // The results of the call itself are discarded, because RayPostAll refuses each hit and
        // leaves them in the list.
        world.DynamicTree.RayCast(ToWorld(origin), Collider.J(dir), max, _rayPre, _rayPostAll, out _, out _, out _);
        _qAll = null;
        return Dedupe(list);
    }

    /// <summary>
    /// Sorting first means that the hit kept for a collider with several shapes is its nearest.
    /// Hits A at 5, B at 3 and A at 2 become A at 2, B at 3.
    /// </summary>
    private static RaycastHit[] Dedupe(List<RaycastHit> list)
    {
        list.Sort((x, y) => x.distance.CompareTo(y.distance));
        var seen = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        var outList = new List<RaycastHit>(list.Count);
        foreach (var h in list) if (seen.Add(h._collider!)) outList.Add(h);
        return outList.ToArray();
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask,
        QueryTriggerInteraction qti, out RaycastHit hit)
    {
        hit = default;
        var dir = Vec3Util.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(radius > 0) || !(maxDistance > 0)) return false;
        SyncTransforms();
        SetQuery(mask, qti);
        // Must follow SetQuery, which switches this off.
        _qRejectOverlap = true;
        _qOrigin = ToWorld(origin);
        _qRadius = radius;
        var jd = Collider.J(dir);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e8f : maxDistance;
        bool ok = world.DynamicTree.SweepCastSphere(radius, _qOrigin, jd, max, _sweepPre, _sweepPost,
            out var proxy, out _, out var pB, out var n, out float lambda);
        _qRejectOverlap = false;
        if (!ok || proxy == null || Owner(proxy) == null) return false;
        hit = MakeSweepHit(proxy, pB, n, lambda, jd);
        return true;
    }

    internal RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask,
        QueryTriggerInteraction qti)
    {
        var dir = Vec3Util.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(radius > 0) || !(maxDistance > 0)) return Array.Empty<RaycastHit>();
        SyncTransforms();
        SetQuery(mask, qti);
        _qRejectOverlap = true;
        _qOrigin = ToWorld(origin);
        _qRadius = radius;
        var list = new List<RaycastHit>();
        _qAll = list;
        // MakeSweepHit needs the direction for its fallback normal, and the post filter receives
        // only the sweep result, so it is passed through this field.
        _qDir = Collider.J(dir);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e8f : maxDistance;
        world.DynamicTree.SweepCastSphere(radius, _qOrigin, _qDir, max, _sweepPre, _sweepPostAll,
            out _, out _, out _, out _, out _);
        _qAll = null;
        _qRejectOverlap = false;
        return Dedupe(list);
    }

    /// <summary>Live colliders whose shape overlaps the sphere (AABB candidates confirmed by the narrow phase).</summary>
    internal int OverlapSphere(Vector3 position, float radius, int mask, QueryTriggerInteraction qti, List<Collider> results)
    {
        results.Clear();
        // A radius of zero is allowed, while negative and NaN radii are refused. The list is
        // already empty by then, so bad input leaves no old results in it.
        if (!(radius >= 0) || float.IsNaN(position.X + position.Y + position.Z)) return 0;
        SyncTransforms();
        SetQuery(mask, qti);
        var c = ToWorld(position);
        var r = new JVector(radius);
        var box = new JBoundingBox(c - r, c + r);
        // This list is shared with FindMoverPairs and CapsuleOverlaps, so none of them may run
        // inside another's loop.
        _candidates.Clear();
        world.DynamicTree.Query(_candidates, box);
        // A zero radius still gets a tiny sphere for the narrow phase, while the box query above
        // stays a single point.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var id = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var p = _candidates[i];
            if (!Accept(p) || p is not RigidBodyShape s || s.RigidBody == null) continue;
            var owner = Owner(p)!;
            // A collider with several shapes is listed once, and its remaining shapes skip the
            // narrow phase.
            if (results.Contains(owner)) continue;
            var ori = s.RigidBody.Orientation; var pos = s.RigidBody.Position;
            if (NarrowPhase.Overlap(sphere, s, id, ori, c, pos)) results.Add(owner);
        }
        return results.Count;
    }

    // ------------------------------------------------------------------ controller support

    internal bool SweepCapsule(CharacterController self, float radius, float halfLength, JVector pos, JVector dir,
        float maxDistance, out RigidBodyShape? shape, out JVector pointB, out JVector normal, out float lambda)
    {
        // The capsule stands upright, as its rotation is the identity. Position, point and normal
        // are in physics coordinates, and the normal is not turned round as in MakeSweepHit. The
        // shape can be set even when the result is false, so callers must go by the return value.
        SetQuery(~0, QueryTriggerInteraction.Ignore);
        _qExclude = self;
        _qLayer = self.gameObject.layer;
        var id = JQuaternion.Identity;
        bool ok = world.DynamicTree.SweepCastCapsule(radius, halfLength, id, pos, dir, maxDistance, _ctrlPre ??= CtrlPre,
            _sweepPost, out var proxy, out _, out pointB, out normal, out lambda);
        _qExclude = null;
        shape = proxy as RigidBodyShape;
        return ok && shape != null && Owner(shape) != null;
    }

    /// <summary>
    /// Layer of the controller being moved; CtrlPre reads it, so it must be set before the filter
    /// runs.
    /// </summary>
    private int _qLayer;
    private DynamicTree.SweepCastFilterPre? _ctrlPre;

    private bool CtrlPre(IDynamicTreeProxy p)
    {
        // Accept goes first because it guarantees an owner for the next line. The mask lets all
        // layers through here, so the layer collision table decides.
        if (!Accept(p)) return false;
        var c = Owner(p)!;
        return Physics.LayersCollide(_qLayer, c.gameObject.layer);
    }

    /// <summary>Solid shapes that overlap the capsule, with the push that separates them (along -normal).</summary>
    internal void CapsuleOverlaps(CharacterController self, float radius, float halfLength, JVector pos,
        List<(Collider c, Vector3 normal, float depth, Vector3 point)> results)
    {
        results.Clear();
        var cap = SupportPrimitives.CreateCapsule(radius, halfLength);
        // The half height includes the round cap: radius 0.5 and halfLength 0.5 give 1, a box 2
        // high.
        var ext = new JVector(radius, radius + halfLength, radius);
        var box = new JBoundingBox(pos - ext, pos + ext);
        _candidates.Clear();
        world.DynamicTree.Query(_candidates, box);
        SetQuery(~0, QueryTriggerInteraction.Ignore);
        _qExclude = self;
        _qLayer = self.gameObject.layer;
        var id = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var p = _candidates[i];
            if (!CtrlPre(p) || p is not RigidBodyShape s || s.RigidBody == null) continue;
            var ori = s.RigidBody.Orientation; var bpos = s.RigidBody.Position;
            if (!NarrowPhase.Collision(cap, s, id, ori, pos, bpos, out var pA, out var pB, out var n, out var pen)) continue;
            // Shapes that merely touch have no depth to push out of.
            if (pen <= 0) continue;
            // Added per shape, so one collider can appear several times, each with its own normal
            // and depth.
            results.Add((Owner(p)!, Collider.V(n), pen, ToGame(pB)));
        }
        _qExclude = null;
    }
}
