using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityCat.Engine;

internal sealed partial class PhysicsSystem
{
    internal struct PairData
    {
        public Collider A, B;          // A has the lower id
        public bool Trigger;
        public Vector3 Point;          // game space
        public Vector3 Normal;         // from A towards B
        public Vector3 VelA, VelB;
        public float Separation;
        // each side's message records while the pair touches (made when first sent): the enter message's, which keeps
        // what the meeting was like, and the one filled anew for each stay message and the exit message
        public Collision? EnterA, EnterB, RecA, RecB;
    }

    private enum Phase { Enter, Stay, Exit }

    // sized in advance for the pairs of a busy run (a magnet among coin rows, traffic), so the tables do not grow
    // (and copy themselves) in the middle of a run the first time more things touch at once than before
    private const int ExpectedPairs = 256;
    private Dictionary<long, PairData> _current = new(ExpectedPairs);
    private Dictionary<long, PairData> _previous = new(ExpectedPairs);
    private readonly List<(long key, PairData pair, Phase phase)> _events = new(ExpectedPairs);
    // records of pairs that have exited, for the next pairs' messages
    private readonly Stack<Collision> _freeRecords = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(ExpectedPairs);

    // A pair that turns from solid into trigger (or back) is a new pair: the old one exits, the new one enters.
    private static long Key(Collider a, Collider b, bool trigger) =>
        (a.physId < b.physId ? ((long)a.physId << 32) | (uint)b.physId : ((long)b.physId << 32) | (uint)a.physId)
        | (trigger ? long.MinValue : 0L);

    private void Record(Collider a, Collider b, bool trigger, JVector pA, JVector pB, JVector n, float pen,
        RigidBody? bodyA, RigidBody? bodyB)
    {
        if (ReferenceEquals(a, b)) return;
        long key = Key(a, b, trigger);
        if (_current.ContainsKey(key)) return;
        var point = (Collider.V(pA) + Collider.V(pB)) * 0.5f + origin;
        var normal = Vec3Util.SafeNormalize(Collider.V(n));
        var va = bodyA != null ? Collider.V(bodyA.Velocity) : Vector3.Zero;
        var vb = bodyB != null ? Collider.V(bodyB.Velocity) : Vector3.Zero;
        if (a.physId > b.physId)
        {
            (a, b) = (b, a);
            (va, vb) = (vb, va);
            normal = -normal;
        }
        var was = _previous.TryGetValue(key, out var before) ? before : default;
        _current[key] = new PairData
        {
            EnterA = was.EnterA,
            EnterB = was.EnterB,
            RecA = was.RecA,
            RecB = was.RecB,
            A = a,
            B = b,
            Trigger = trigger,
            Point = point,
            Normal = normal,
            VelA = va,
            VelB = vb,
            Separation = -pen,
        };
    }

    internal static RigidBody? BodyOf(Collider c) => c.attached != null ? c.attached.body : c.ownBody;

    /// <summary>
    /// Pairs that Jitter2 never tests (no dynamic body): kinematic bodies and controllers query themselves. Each
    /// candidate is tested by its exact bounds first, and the narrow phase runs only where the bounds overlap, and
    /// only as far as the pair needs: a trigger pair, or a solid pair whose messages nobody receives, needs only to
    /// know that the shapes overlap; the contact point and normal are worked out only for a solid pair whose
    /// message of this step (or whose exit message, which carries the last point) has a receiver.
    /// </summary>
    private void FindMoverPairs()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var m = colliders[i];
            if (!m.isMover || !m.live || m.shape == null) continue;
            var mb = BodyOf(m);
            if (mb == null) continue;
            if (m.attached != null && !m.attached.detectCollisions) continue;
            var box = m.shape.WorldBoundingBox;
            _candidates.Clear();
            world.DynamicTree.Query(_candidates, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape s) continue;
                var o = Owner(s);
                if (o == null || ReferenceEquals(o, m) || !o.live) continue;
                var ob = s.RigidBody;
                if (ob == null || ReferenceEquals(ob, mb)) continue;
                if (ob.MotionType == MotionType.Dynamic) continue;     // Jitter2 reports those pairs
                if (o.isMover && o.physId < m.physId) continue;        // the other mover tests this pair
                if (o.attached != null && !o.attached.detectCollisions) continue;
                // the tree holds enlarged boxes: the exact bounds decide whether the shapes can touch at all
                var otherBox = s.WorldBoundingBox;
                if (JBoundingBox.Disjoint(box, otherBox)) continue;
                if (!Physics.LayersCollide(m.gameObject.layer, o.gameObject.layer)) continue;
                bool trigger = m.isTrigger || o.isTrigger;
                long key = Key(m, o, trigger);
                if (_current.ContainsKey(key)) continue;                // another shape of the pair touched first
                var sa = (RigidBodyShape)m.shape;
                var oa = mb.Orientation; var ob2 = ob.Orientation; var pa = mb.Position; var pb = ob.Position;
                if (!trigger && NeedsContactPoint(m, o, key))
                {
                    if (!NarrowPhase.Collision(sa, s, oa, ob2, pa, pb, out var pA, out var pB, out var n, out var pen)) continue;
                    if (pen < 0) continue;
                    Record(m, o, false, pA, pB, n, pen, mb, ob);
                    continue;
                }
                if (!NarrowPhase.Overlap(sa, s, oa, ob2, pa, pb)) continue;
                // no one reads where they touch: the middle of the overlap of the bounds, the normal between the centres
                var lo = JVector.Max(box.Min, otherBox.Min);
                var hi = JVector.Min(box.Max, otherBox.Max);
                var mid = (lo + hi) * 0.5f;
                Record(m, o, trigger, mid, mid, otherBox.Center - box.Center, 0f, mb, ob);
            }
        }
    }

    /// <summary>Whether a solid pair's message of this step, or its exit message, has a receiver on either side.</summary>
    private bool NeedsContactPoint(Collider a, Collider b, long key)
    {
        var wanted = MessageBus.CollisionReceivers(a) | MessageBus.CollisionReceivers(b);
        if (wanted == CollisionMessages.None) return false;
        var now = _previous.ContainsKey(key) ? CollisionMessages.Stay : CollisionMessages.Enter;
        return (wanted & (now | CollisionMessages.Exit)) != 0;
    }

    /// <summary>A sleeping dynamic body is not tested by Jitter2: keep its pairs of the step before.</summary>
    private void CarrySleepingPairs()
    {
        foreach (var kv in _previous)
        {
            if (_current.ContainsKey(kv.Key)) continue;
            var p = kv.Value;
            if (!p.A || !p.B || !p.A.live || !p.B.live) continue;
            var ba = BodyOf(p.A); var bb = BodyOf(p.B);
            bool aDyn = ba != null && ba.MotionType == MotionType.Dynamic;
            bool bDyn = bb != null && bb.MotionType == MotionType.Dynamic;
            if (!aDyn && !bDyn) continue;
            if (aDyn && ba!.IsActive) continue;
            if (bDyn && bb!.IsActive) continue;
            if (p.A.isMover || p.B.isMover) continue;
            _current[kv.Key] = p;
        }
    }

    private void Dispatch()
    {
        _events.Clear();
        foreach (var kv in _current)
            _events.Add((kv.Key, kv.Value, _previous.ContainsKey(kv.Key) ? Phase.Stay : Phase.Enter));
        foreach (var kv in _previous)
            if (!_current.ContainsKey(kv.Key)) _events.Add((kv.Key, kv.Value, Phase.Exit));
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        for (int i = 0; i < _events.Count; i++)
        {
            var (key, p, phase) = _events[i];
            Deliver(ref p, phase);
            if (phase == Phase.Exit)
            {
                // the pair is over: its records serve the next pairs
                Free(p.EnterA); Free(p.EnterB); Free(p.RecA); Free(p.RecB);
            }
            else if (!p.Trigger)
            {
                // keep the records made for this message with the pair, for its next ones
                ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(_previous, key);
                if (!Unsafe.IsNullRef(ref kept))
                {
                    kept.EnterA = p.EnterA; kept.EnterB = p.EnterB; kept.RecA = p.RecA; kept.RecB = p.RecB;
                }
            }
        }
        _events.Clear();
    }

    private Collision MessageRecord(ref Collision? rec) => rec ??= _freeRecords.Count > 0 ? _freeRecords.Pop() : new Collision();

    private void Free(Collision? rec)
    {
        if (rec != null) _freeRecords.Push(rec);
    }

    private static readonly string[] TriggerNames = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" };
    private static readonly string[] CollisionNames = { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };

    private void Deliver(ref PairData p, Phase phase)
    {
        var a = p.A; var b = p.B;
        if (p.Trigger)
        {
            string name = TriggerNames[(int)phase];
            if (a && b) { SendTo(a, name, b); SendTo(b, name, a); }
            return;
        }
        string cname = CollisionNames[(int)phase];
        if (!a || !b) return;
        if (MessageBus.Wants(a, cname))
        {
            var ca = MessageRecord(ref phase == Phase.Enter ? ref p.EnterA : ref p.RecA);
            ca.Fill(a, b, new ContactPoint(p.Point, -p.Normal, a, b, p.Separation), p.VelB - p.VelA);
            SendTo(a, cname, ca);
        }
        if (b && MessageBus.Wants(b, cname))
        {
            var cb = MessageRecord(ref phase == Phase.Enter ? ref p.EnterB : ref p.RecB);
            cb.Fill(b, a, new ContactPoint(p.Point, p.Normal, b, a, p.Separation), p.VelA - p.VelB);
            SendTo(b, cname, cb);
        }
    }

    private static void SendTo(Collider c, string name, object arg)
    {
        if (!c) return;
        var go = c.gameObject;
        MessageBus.Send(go, name, arg);
        var rb = c.attached;
        if (rb != null && rb && !ReferenceEquals(rb.gameObject, go)) MessageBus.Send(rb.gameObject, name, arg);
    }
}
