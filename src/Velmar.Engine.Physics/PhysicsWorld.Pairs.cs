using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmar.Engine.Physics;

// Pair bookkeeping: which collider pairs may meet (matrix, ignores, joints, detection switches), the pairs seen in a
// step and those tracked between steps, their silent removal, and the filters the simulation calls for every pair.
public sealed partial class PhysicsWorld
{
    internal void EnsureId(ShapeCollider c)
    {
        if (c.Id == 0)
        {
            c.Id = ++_nextColliderId;
        }
    }

    internal void AddJointNoCollide(RigidBody a, RigidBody b)
    {
        var key = Key(a.Id, b.Id);
        _jointNoCollide[key] = _jointNoCollide.GetValueOrDefault(key) + 1;
        foreach (var ca in a.Colliders)
        {
            foreach (var cb in b.Colliders)
            {
                var pair = Key(ca, cb);
                RemovePair(_contacts, pair, out _);
                _seenContacts.Remove(pair);
                RemoveArbiters(ca, cb);
            }
        }
    }

    internal void RemoveJointNoCollide(RigidBody a, RigidBody b)
    {
        var key = Key(a.Id, b.Id);
        if (_jointNoCollide.TryGetValue(key, out var count))
        {
            if (count <= 1)
            {
                _jointNoCollide.Remove(key);
            }
            else
            {
                _jointNoCollide[key] = count - 1;
            }
        }
    }

    /// <summary>Drops every contact and overlap of <paramref name="body"/> silently (detection switched off).</summary>
    internal void DropContactsOf(RigidBody body)
    {
        foreach (var c in body.Colliders)
        {
            DropPairsOf(c);
        }

        if (body.J is { } j)
        {
            _arbiterScratch.Clear();
            foreach (var arbiter in j.Contacts)
            {
                _arbiterScratch.Add(arbiter);
            }

            foreach (var arbiter in _arbiterScratch)
            {
                _world.Remove(arbiter);
            }

            _arbiterScratch.Clear();
        }
    }

    /// <summary>Drops the collider's contacts and overlaps silently; the cost is that of its own pairs.</summary>
    internal void DropPairsOf(ShapeCollider c)
    {
        var keys = c.PairKeys;
        for (var i = keys.Count - 1; i >= 0; i--)
        {
            var key = keys[i];
            if (_contacts.Remove(key, out var info) || _triggers.Remove(key, out info))
            {
                (info.A == c ? info.B : info.A).PairKeys.Remove(key);
            }
        }

        keys.Clear();

        // Pairs seen in a step but not compared yet exist only while the simulation runs.
        if (_seenContacts.Count > 0 || _seenTriggers.Count > 0)
        {
            DropSeen(_seenContacts, c);
            DropSeen(_seenTriggers, c);
        }
    }

    private static void DropSeen(Dictionary<long, PairInfo> pairs, ShapeCollider c)
    {
        foreach (var (key, info) in pairs)
        {
            if (info.A == c || info.B == c)
            {
                pairs.Remove(key);
            }
        }
    }

    private static bool AddPair(Dictionary<long, PairInfo> pairs, long key, in PairInfo info)
    {
        if (!pairs.TryAdd(key, info))
        {
            return false;
        }

        info.A.PairKeys.Add(key);
        info.B.PairKeys.Add(key);
        return true;
    }

    private static bool RemovePair(Dictionary<long, PairInfo> pairs, long key, out PairInfo info)
    {
        if (!pairs.Remove(key, out info))
        {
            return false;
        }

        info.A.PairKeys.Remove(key);
        info.B.PairKeys.Remove(key);
        return true;
    }

    private void ForgetIgnores(ShapeCollider c)
    {
        if (_ignored.Count == 0 || c.Id == 0)
        {
            return;
        }

        var id = c.Id;
        _ignored.RemoveWhere(k => (int)(k >> 32) == id || (int)k == id);
    }

    private void RemoveArbiters(ShapeCollider a, ShapeCollider b)
    {
        foreach (var sa in a.Shapes())
        {
            foreach (var sb in b.Shapes())
            {
                var lo = Math.Min(sa.ShapeId, sb.ShapeId);
                var hi = Math.Max(sa.ShapeId, sb.ShapeId);
                if (_world.GetArbiter(lo, hi, out var arbiter))
                {
                    _world.Remove(arbiter);
                }
            }
        }
    }

    /// <summary>
    /// A collider was moved, resized or rebuilt by code. The simulation does not test pairs whose bodies sleep, so wake
    /// its own body, the bodies resting on it when it was resized in place (moving a static body wakes them already),
    /// the bodies it overlapped as a trigger pair, and, for a trigger, the bodies near it now: the next step tests
    /// those pairs again and reports what changed.
    /// </summary>
    private void WakeAfterChange(ShapeCollider c, bool resized)
    {
        Wake(c.Owner);
        if (resized && (c.Owner?.J ?? c.StaticBody) is { } resting)
        {
            // A sleeping body keeps its contacts saved against the old size and would fall asleep again at once:
            // dropping those contacts wakes it for good. Awake bodies keep theirs (and their warm start).
            _arbiterScratch.Clear();
            foreach (var arbiter in resting.Contacts)
            {
                if (Sleeping(arbiter.Body1) || Sleeping(arbiter.Body2))
                {
                    _arbiterScratch.Add(arbiter);
                }
            }

            foreach (var arbiter in _arbiterScratch)
            {
                _world.Remove(arbiter);
            }

            _arbiterScratch.Clear();
        }

        foreach (var key in c.PairKeys)
        {
            if (_triggers.TryGetValue(key, out var info))
            {
                Wake(info.A.Owner);
                Wake(info.B.Owner);
            }
        }

        if (!c.IsTrigger)
        {
            return;
        }

        if (c.Owner is not null || c.StaticShapes is not { } shapes)
        {
            return;
        }

        foreach (var shape in shapes)
        {
            var box = shape.WorldBoundingBox;
            _wakeScratch.Clear();
            _world.DynamicTree.Query(_wakeScratch, in box);
            foreach (var proxy in _wakeScratch)
            {
                if (proxy is RigidBodyShape near)
                {
                    WakeJitter(near.RigidBody);
                }
            }
        }

        _wakeScratch.Clear();

        static void Wake(RigidBody? body) => WakeJitter(body?.J);

        static bool Sleeping(Jitter2.Dynamics.RigidBody j) => j is { IsActive: false, MotionType: not Jitter2.Dynamics.MotionType.Static };

        static void WakeJitter(Jitter2.Dynamics.RigidBody? j)
        {
            if (j is not null && Sleeping(j))
            {
                j.SetActivationState(true);
            }
        }
    }

    private static long Key(ShapeCollider a, ShapeCollider b) => Key(a.Id, b.Id);

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Whether two colliders may produce contacts or overlaps at all (matrix, ignores, detection switches, joints).</summary>
    private bool PairAllowed(ShapeCollider a, ShapeCollider b)
    {
        var ownerA = a.Owner;
        var ownerB = b.Owner;
        if (ownerA is null && ownerB is null)
        {
            return false;
        }

        if ((_collisionMatrix[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) == 0)
        {
            return false;
        }

        if ((ownerA is not null && !ownerA.DetectCollisions) || (ownerB is not null && !ownerB.DetectCollisions))
        {
            return false;
        }

        if (_ignored.Count > 0 && _ignored.Contains(Key(a, b)))
        {
            return false;
        }

        return _jointNoCollide.Count == 0 || ownerA is null || ownerB is null || !_jointNoCollide.ContainsKey(Key(ownerA.Id, ownerB.Id));
    }

    /// <summary><see cref="PairAllowed(ShapeCollider, ShapeCollider)"/> from two shape-table entries, without reading the colliders.</summary>
    private bool PairAllowed(in ShapeEntry a, in ShapeEntry b)
    {
        if (a.OwnerId == 0 && b.OwnerId == 0)
        {
            return false;
        }

        if ((_collisionMatrix[a.Layer] & (1u << b.Layer)) == 0)
        {
            return false;
        }

        if (!a.Detects || !b.Detects)
        {
            return false;
        }

        if (_ignored.Count > 0 && _ignored.Contains(Key(a.ColliderId, b.ColliderId)))
        {
            return false;
        }

        return _jointNoCollide.Count == 0 || a.OwnerId == 0 || b.OwnerId == 0 || !_jointNoCollide.ContainsKey(Key(a.OwnerId, b.OwnerId));
    }

    private void TestTrigger(ShapeCollider a, ShapeCollider b, RigidBodyShape sa, RigidBodyShape sb)
    {
        var key = Key(a, b);
        if (_triggers.TryGetValue(key, out var tracked) ? tracked.SeenAt == _stepIndex : _seenTriggers.ContainsKey(key))
        {
            return;
        }

        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        var qa = ja.Orientation;
        var qb = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        if (NarrowPhase.Overlap(in sa, in sb, in qa, in qb, in pa, in pb) && !MarkSeen(_triggers, key))
        {
            _seenTriggers[key] = a.Id < b.Id ? new PairInfo(a, b) : new PairInfo(b, a);
        }
    }

    /// <summary>Records a pair that touches and was not touching: what its begin (and later its end) notification carries.</summary>
    private void RecordContact(ShapeCollider a, ShapeCollider b, RigidBodyShape sa, RigidBodyShape sb, in JVector pointA, in JVector pointB, in JVector normal, float depth)
    {
        var key = Key(a, b);
        if (_seenContacts.ContainsKey(key))
        {
            return;
        }

        var pa = pointA.ToN();
        var pb = pointB.ToN();
        var relative = PointVelocity(sb.RigidBody, pb) - PointVelocity(sa.RigidBody, pa);
        var n = normal.ToN();
        var point = 0.5f * (pa + pb);

        // A fast pair that continuous detection stopped short on its way in begins with the speed it came in at.
        if (a.Id > b.Id)
        {
            (a, b, relative, n) = (b, a, -relative, -n);
        }

        if (_approaches.Remove(key, out var approach) && _stepIndex - approach.Step <= ApproachMemorySteps &&
            Vector3.Dot(approach.RelativeVelocity, n) < Vector3.Dot(relative, n))
        {
            relative = approach.RelativeVelocity;
        }

        _seenContacts[key] = new PairInfo(a, b, relative, point, n, depth);
    }

    /// <summary>
    /// Remembers the relative velocity of a pair detected apart but closing in (a speculative contact), oriented like
    /// the begin record (first collider of lower id), for the begin a few steps later.
    /// </summary>
    private void RecordApproach(ShapeCollider a, ShapeCollider b, RigidBodyShape sa, RigidBodyShape sb, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var relative = PointVelocity(sb.RigidBody, pointB.ToN()) - PointVelocity(sa.RigidBody, pointA.ToN());
        var n = normal.ToN();
        if (a.Id > b.Id)
        {
            relative = -relative;
            n = -n;
        }

        // Only what closes in counts; a pair whose approach was already remembered keeps the faster one of this step.
        var closing = Vector3.Dot(relative, n);
        var key = Key(a, b);
        if (closing >= 0f || (_approaches.TryGetValue(key, out var known) && known.Step == _stepIndex &&
            Vector3.Dot(known.RelativeVelocity, n) <= closing))
        {
            return;
        }

        _approaches[key] = new Approach(relative, _stepIndex);
    }

    /// <summary>Forgets approaches that did not turn into a contact within <see cref="ApproachMemorySteps"/>.</summary>
    private void ForgetOldApproaches()
    {
        if (_approaches.Count == 0)
        {
            return;
        }

        foreach (var (key, approach) in _approaches)
        {
            if (_stepIndex - approach.Step > ApproachMemorySteps)
            {
                _approaches.Remove(key);
            }
        }
    }

    private static Vector3 PointVelocity(Jitter2.Dynamics.RigidBody j, Vector3 point)
    {
        if (j.MotionType == Jitter2.Dynamics.MotionType.Static)
        {
            return Vector3.Zero;
        }

        ref var data = ref j.Data;
        return data.Velocity.ToN() + Vector3.Cross(data.AngularVelocity.ToN(), point - data.Position.ToN());
    }

    private static bool Awake(ShapeCollider c) => c.Owner?.J is { IsActive: true };

    /// <summary>Layer matrix, ignores and detection switches for every candidate pair; trigger pairs are tested here and never reach the solver.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Called for every overlapping candidate pair of moved shapes in every step: answered from the shape table.
            if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb &&
                world._byShape.TryGetValue(sa.ShapeId, out var ea) && world._byShape.TryGetValue(sb.ShapeId, out var eb))
            {
                if (!world.PairAllowed(in ea, in eb))
                {
                    return false;
                }

                if (ea.IsTrigger || eb.IsTrigger)
                {
                    world.TestTrigger(ea.Collider, eb.Collider, sa, sb);
                    return false;
                }

                return true;
            }

            var a = world.ColliderOf(proxyA);
            var b = world.ColliderOf(proxyB);
            if (a is null || b is null)
            {
                return true;
            }

            if (!world.PairAllowed(a, b))
            {
                return false;
            }

            if (a.IsTrigger || b.IsTrigger)
            {
                world.TestTrigger(a, b, (RigidBodyShape)proxyA, (RigidBodyShape)proxyB);
                return false;
            }

            return true;
        }
    }

    /// <summary>Records which pairs really touch (by depth) with their pre-solve relative velocity; keeps the mesh edge filter.</summary>
    private sealed class ContactFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if ((shapeA is TriangleShape || shapeB is TriangleShape) &&
                !_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            {
                return false;
            }

            // Every touching pair passes here every step: its colliders come from the shape table, and a pair that
            // keeps touching without materials is only stamped, without reading the collider objects.
            if (!world._byShape.TryGetValue(shapeA.ShapeId, out var a) || !world._byShape.TryGetValue(shapeB.ShapeId, out var b))
            {
                return true;
            }

            if (penetration >= -TouchSlop ||
                (penetration >= -ContinuousTouchSlop && (shapeA.RigidBody.EnableCcd || shapeB.RigidBody.EnableCcd)))
            {
                if (!world.MarkSeen(world._contacts, Key(a.ColliderId, b.ColliderId)))
                {
                    world.RecordContact(a.Collider, b.Collider, shapeA, shapeB, pointA, pointB, normal, penetration);
                }
            }
            else
            {
                world.RecordApproach(a.Collider, b.Collider, shapeA, shapeB, pointA, pointB, normal);
            }

            if (a.HasMaterial || b.HasMaterial)
            {
                world.QueueMaterials(a.Collider, b.Collider, shapeA, shapeB, pointA, pointB, normal);
            }

            return true;
        }
    }
}
