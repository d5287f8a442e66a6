using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmar.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Depth (m) from which a detected pair counts as touching; speculative contacts report negative depths.</summary>
    private const float TouchSlop = 1e-4f;

    private readonly HashSet<long> _ignored = [];
    private readonly Dictionary<long, int> _jointNoCollide = [];
    private readonly Dictionary<long, PairInfo> _seenContacts = [];
    private readonly Dictionary<long, PairInfo> _seenTriggers = [];
    private readonly Dictionary<long, PairInfo> _contacts = [];
    private readonly Dictionary<long, PairInfo> _triggers = [];
    private readonly List<PendingEvent> _events = [];
    private readonly List<PendingEvent> _deferred = [];
    private readonly List<PendingEvent> _breaks = [];
    private readonly List<Jitter2.Dynamics.Arbiter> _arbiterScratch = [];
    private readonly List<IDynamicTreeProxy> _wakeScratch = [];
    private readonly Contact _contact = new();
    private readonly List<MaterialPair> _materialPairs = [];
    private bool _materialsPending;
    private readonly ContactPoint[] _pointScratch = new ContactPoint[1];

    /// <summary>Number of collider pairs currently touching (contacts, not triggers).</summary>
    public int TouchingPairCount => _contacts.Count;

    /// <summary>Number of trigger overlaps currently tracked.</summary>
    public int TriggerPairCount => _triggers.Count;

    /// <summary>
    /// Stops (or allows again) contacts and trigger overlaps between two specific colliders; queries are unaffected. It
    /// holds while both colliders exist, through switching them off and on. Ignoring a pair that touches ends the
    /// contact with a normal end notification after the next step (unlike removal, which is silent).
    /// </summary>
    public void IgnoreCollision(ShapeCollider a, ShapeCollider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        EnsureId(a);
        EnsureId(b);
        var key = Key(a, b);
        if (!ignore)
        {
            _ignored.Remove(key);
            return;
        }

        if (!_ignored.Add(key))
        {
            return;
        }

        _seenContacts.Remove(key);
        _seenTriggers.Remove(key);
        if (RemovePair(_contacts, key, out var contact))
        {
            _deferred.Add(new PendingEvent(EventKind.ContactEnd, contact));
        }

        if (RemovePair(_triggers, key, out var trigger))
        {
            _deferred.Add(new PendingEvent(EventKind.TriggerExit, trigger));
        }

        RemoveArbiters(a, b);
    }

    /// <summary>True when contacts between <paramref name="a"/> and <paramref name="b"/> are ignored.</summary>
    public bool GetIgnoreCollision(ShapeCollider a, ShapeCollider b) => a.Id != 0 && b.Id != 0 && _ignored.Contains(Key(a, b));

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

    private void TestTrigger(ShapeCollider a, ShapeCollider b, RigidBodyShape sa, RigidBodyShape sb)
    {
        var key = Key(a, b);
        if (_seenTriggers.ContainsKey(key))
        {
            return;
        }

        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        var qa = ja.Orientation;
        var qb = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        if (NarrowPhase.Overlap(in sa, in sb, in qa, in qb, in pa, in pb))
        {
            _seenTriggers[key] = a.Id < b.Id ? new PairInfo(a, b) : new PairInfo(b, a);
        }
    }

    private void RecordContact(RigidBodyShape sa, RigidBodyShape sb, in JVector pointA, in JVector pointB, in JVector normal, float depth)
    {
        var a = ColliderOf(sa);
        var b = ColliderOf(sb);
        if (a is null || b is null)
        {
            return;
        }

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
        _seenContacts[key] = a.Id < b.Id
            ? new PairInfo(a, b, relative, point, n, depth)
            : new PairInfo(b, a, -relative, point, -n, depth);
    }

    /// <summary>
    /// A pair where a collider has a material of its own gets the combined friction and bounciness, set on the pair's
    /// solver contact once detection is done (the solver's own default takes the larger of the bodies' values).
    /// </summary>
    private void QueueMaterials(RigidBodyShape sa, RigidBodyShape sb, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var a = ColliderOf(sa);
        var b = ColliderOf(sb);
        var ma = a?.Material;
        var mb = b?.Material;
        if (ma is null && mb is null)
        {
            return;
        }

        var pa = pointA.ToN();
        var pb = pointB.ToN();
        var relative = PointVelocity(sb.RigidBody, pb) - PointVelocity(sa.RigidBody, pa);
        var n = normal.ToN();
        var sliding = (relative - Vector3.Dot(relative, n) * n).LengthSquared() > PhysicsMaterial.StaticSlidingSpeed * PhysicsMaterial.StaticSlidingSpeed;
        var frictionA = ma is null ? PhysicsMaterial.DefaultFriction : sliding ? ma.DynamicFriction : ma.StaticFriction;
        var frictionB = mb is null ? PhysicsMaterial.DefaultFriction : sliding ? mb.DynamicFriction : mb.StaticFriction;
        var friction = PhysicsMaterial.Combine(frictionA, ma?.FrictionCombine ?? default, frictionB, mb?.FrictionCombine ?? default);
        var bounce = PhysicsMaterial.Combine(ma?.Bounciness ?? 0f, ma?.BounceCombine ?? default, mb?.Bounciness ?? 0f, mb?.BounceCombine ?? default);
        _materialPairs.Add(new MaterialPair(Math.Min(sa.ShapeId, sb.ShapeId), Math.Max(sa.ShapeId, sb.ShapeId), MathF.Max(0f, friction), Math.Clamp(bounce, 0f, 1f)));
        _materialsPending = true;
    }

    /// <summary>Called before each substep: the first after detection writes the queued material pairs to their solver contacts.</summary>
    private void ApplyMaterials(Jitter2.TimeStep step)
    {
        if (!_materialsPending)
        {
            return;
        }

        _materialsPending = false;
        foreach (var pair in _materialPairs)
        {
            if (_world.GetArbiter(pair.Lo, pair.Hi, out var arbiter))
            {
                ref var data = ref arbiter.Handle.Data;
                data.Friction = pair.Friction;
                data.Restitution = pair.Bounce;
            }
        }

        _materialPairs.Clear();
    }

    /// <summary>
    /// The impulse (N·s, into the receiver) of a contact that begins: what the solver applied between the two in the step
    /// just run, or, for a contact found at the end of that step (the solver meets it in the next one), the impulse that
    /// stops the approach along the normal: the pair's effective mass × the approach speed.
    /// </summary>
    private Vector3 BeginImpulse(ShapeCollider receiver, ShapeCollider other, Vector3 relative, Vector3 normal)
    {
        var solved = PairImpulse(receiver, other, normal);
        if (solved != Vector3.Zero)
        {
            return solved;
        }

        var approach = Vector3.Dot(relative, normal);
        var inverse = InverseMass(receiver) + InverseMass(other);
        return approach > 0f && inverse > 0f ? normal * (approach / inverse) : Vector3.Zero;

        static float InverseMass(ShapeCollider c) => c.Owner is { IsKinematic: false, J: not null } body ? 1f / body.SimulatedMass : 0f;
    }

    /// <summary>The total impulse (N·s) the step's solver applied between two colliders, pointing into the receiver.</summary>
    private Vector3 PairImpulse(ShapeCollider a, ShapeCollider b, Vector3 receiverNormal)
    {
        // Shapes are walked by hand: this runs for every contact that begins, and iterators would allocate.
        var total = Vector3.Zero;
        if (a.Proxy is { } proxy)
        {
            total += ImpulseAgainst(proxy, b);
        }

        if (a.StaticShapes is { } shapes)
        {
            foreach (var shape in shapes)
            {
                total += ImpulseAgainst(shape, b);
            }
        }

        // The solver keeps the impulse of the last substep; the step applied about that much in each substep.
        total *= _world.SubstepCount;
        return Vector3.Dot(total, receiverNormal) < 0f ? -total : total;
    }

    private Vector3 ImpulseAgainst(RigidBodyShape sa, ShapeCollider b)
    {
        var total = Vector3.Zero;
        if (b.Proxy is { } proxy)
        {
            total += ArbiterImpulse(sa, proxy);
        }

        if (b.StaticShapes is { } shapes)
        {
            foreach (var shape in shapes)
            {
                total += ArbiterImpulse(sa, shape);
            }
        }

        return total;
    }

    private Vector3 ArbiterImpulse(RigidBodyShape sa, RigidBodyShape sb)
    {
        if (!_world.GetArbiter(Math.Min(sa.ShapeId, sb.ShapeId), Math.Max(sa.ShapeId, sb.ShapeId), out var arbiter))
        {
            return Vector3.Zero;
        }

        ref var data = ref arbiter.Handle.Data;
        var mask = data.UsageMask;
        var total = Vector3.Zero;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            total += ImpulseOf(ref data.Contact0);
        }

        if ((mask & ContactData.MaskContact1) != 0)
        {
            total += ImpulseOf(ref data.Contact1);
        }

        if ((mask & ContactData.MaskContact2) != 0)
        {
            total += ImpulseOf(ref data.Contact2);
        }

        if ((mask & ContactData.MaskContact3) != 0)
        {
            total += ImpulseOf(ref data.Contact3);
        }

        return total;

        static Vector3 ImpulseOf(ref ContactData.Contact c) =>
            c.Normal.ToN() * c.Impulse + c.Tangent1.ToN() * c.TangentImpulse1 + c.Tangent2.ToN() * c.TangentImpulse2;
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

    private void CollectPairEvents()
    {
        _events.AddRange(_deferred);
        _deferred.Clear();
        Diff(_seenTriggers, _triggers, EventKind.TriggerEnter, EventKind.TriggerExit);
        Diff(_seenContacts, _contacts, EventKind.ContactBegin, EventKind.ContactEnd);
        _events.AddRange(_breaks);
        _breaks.Clear();
    }

    private void Diff(Dictionary<long, PairInfo> seen, Dictionary<long, PairInfo> current, EventKind begin, EventKind end)
    {
        foreach (var (key, info) in seen)
        {
            if (AddPair(current, key, info))
            {
                _events.Add(new PendingEvent(begin, info));
            }
        }

        foreach (var (key, info) in current)
        {
            if (seen.ContainsKey(key))
            {
                continue;
            }

            // Sleeping pairs are not re-tested by the simulation: a pair with no awake participant stays as it was.
            if (!Awake(info.A) && !Awake(info.B) && PairAllowed(info.A, info.B))
            {
                continue;
            }

            RemovePair(current, key, out _);
            _events.Add(new PendingEvent(end, info));
        }

        seen.Clear();
    }

    private void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerExit:
                    DeliverTrigger(e.Pair.A, e.Pair.B, e.Kind == EventKind.TriggerEnter);
                    break;
                case EventKind.ContactBegin:
                case EventKind.ContactEnd:
                    DeliverContact(e.Pair, e.Kind == EventKind.ContactBegin);
                    break;
                case EventKind.JointBreak:
                    DeliverBreak(e.Joint!, e.Force);
                    break;
            }
        }

        _events.Clear();
    }

    private static bool Live(ShapeCollider c) => c.Registered && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;

    private static void DeliverTrigger(ShapeCollider a, ShapeCollider b, bool enter)
    {
        DeliverTriggerTo(a, b, enter);
        DeliverTriggerTo(b, a, enter);
    }

    private static void DeliverTriggerTo(ShapeCollider receiver, ShapeCollider other, bool enter)
    {
        if (!Live(receiver) || !Live(other))
        {
            return;
        }

        var own = receiver.SceneObject;
        Send(own, other, enter);
        if (receiver.Owner is { } body && body.SceneObject != own && Live(receiver) && Live(other))
        {
            Send(body.SceneObject, other, enter);
        }

        static void Send(SceneObject target, ShapeCollider other, bool enter)
        {
            if (enter)
            {
                ComponentCallbacks.TriggerEnter(target, other);
            }
            else
            {
                ComponentCallbacks.TriggerExit(target, other);
            }
        }
    }

    private void DeliverContact(in PairInfo pair, bool begin)
    {
        DeliverContactTo(pair.A, pair.B, pair.RelativeVelocity, pair.Point, -pair.Normal, pair.Depth, begin);
        DeliverContactTo(pair.B, pair.A, -pair.RelativeVelocity, pair.Point, pair.Normal, pair.Depth, begin);
    }

    private void DeliverContactTo(ShapeCollider receiver, ShapeCollider other, Vector3 relative, Vector3 point, Vector3 normal, float depth, bool begin)
    {
        if (!Live(receiver) || !Live(other))
        {
            return;
        }

        var target = receiver.Owner?.SceneObject ?? receiver.SceneObject;
        _contact.Collider = receiver;
        _contact.OtherCollider = other;
        _contact.RelativeVelocity = relative;
        _contact.Impulse = begin ? BeginImpulse(receiver, other, relative, normal) : Vector3.Zero;
        _pointScratch[0] = new ContactPoint(point, normal, -depth);
        _contact.SetPoints(_pointScratch);
        if (begin)
        {
            ComponentCallbacks.ContactBegin(target, _contact);
        }
        else
        {
            ComponentCallbacks.ContactEnd(target, _contact);
        }
    }

    private void DeliverBreak(PhysicsJoint joint, float force)
    {
        if (!joint.Exists())
        {
            return;
        }

        ComponentCallbacks.JointBreak(joint.SceneObject, force);
        if (joint.Exists())
        {
            Scene.Destroy(joint);
        }
    }

    internal void QueueBreak(PhysicsJoint joint, float force) =>
        _breaks.Add(new PendingEvent(EventKind.JointBreak, default) { Joint = joint, Force = force });

    private void CheckJoints(float substep)
    {
        foreach (var joint in _joints)
        {
            joint.CheckBreak(substep);
        }
    }

    private enum EventKind : byte
    {
        TriggerEnter,
        TriggerExit,
        ContactBegin,
        ContactEnd,
        JointBreak,
    }

    private readonly record struct MaterialPair(ulong Lo, ulong Hi, float Friction, float Bounce);

    private readonly record struct PairInfo(ShapeCollider A, ShapeCollider B, Vector3 RelativeVelocity = default, Vector3 Point = default, Vector3 Normal = default, float Depth = 0f);

    private record struct PendingEvent(EventKind Kind, PairInfo Pair)
    {
        public PhysicsJoint? Joint;
        public float Force;
    }

    /// <summary>Layer matrix, ignores and detection switches for every candidate pair; trigger pairs are tested here and never reach the solver.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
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

            if (penetration >= -TouchSlop)
            {
                world.RecordContact(shapeA, shapeB, pointA, pointB, normal, penetration);
            }

            world.QueueMaterials(shapeA, shapeB, pointA, pointB, normal);
            return true;
        }
    }
}
