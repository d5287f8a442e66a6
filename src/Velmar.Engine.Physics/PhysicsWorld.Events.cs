using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Velmar.Engine.Physics;

// Notifications: per-pair ignores, then the contact begin/end, trigger enter/exit and joint breaks collected after each
// step by comparing the pairs seen with those tracked, and delivered in that order.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Depth (m) from which a detected pair counts as touching: pairs up to 1 cm apart do (the contact offset).
    /// Continuous detection stops a fast body a few millimetres short of what it hits and holds it there while it is
    /// driven on, so a pair must count from a small gap, or a hand pressed against a wall would never touch it.
    /// Speculative contacts further apart report more negative depths and do not count.
    /// </summary>
    private const float TouchSlop = 0.01f;

    /// <summary>
    /// The contact offset (m) of a pair where a body uses continuous detection: its look-ahead stops a fast body up to
    /// about 1.5 cm short of what it hits, and the solver's relaxation then holds it there at rest, so the pair must
    /// count from that gap or a thrown object would stop in the air before a wall without ever touching it.
    /// </summary>
    private const float ContinuousTouchSlop = 0.02f;

    private readonly HashSet<long> _ignored = [];
    private readonly Dictionary<long, int> _jointNoCollide = [];
    /// <summary>Steps a closing speculative pair is remembered for, waiting to become a contact.</summary>
    private const int ApproachMemorySteps = 3;

    private readonly Dictionary<long, PairInfo> _seenContacts = [];
    private readonly Dictionary<long, Approach> _approaches = [];
    private readonly Dictionary<long, PairInfo> _seenTriggers = [];
    private readonly Dictionary<long, PairInfo> _contacts = [];
    private readonly Dictionary<long, PairInfo> _triggers = [];
    private readonly List<PendingEvent> _events = [];
    private readonly List<PendingEvent> _deferred = [];
    private readonly List<PendingEvent> _breaks = [];
    private readonly List<Jitter2.Dynamics.Arbiter> _arbiterScratch = [];
    private readonly List<IDynamicTreeProxy> _wakeScratch = [];
    private readonly Contact _contact = new();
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

    private void CollectPairEvents()
    {
        _events.AddRange(_deferred);
        _deferred.Clear();
        Diff(_seenTriggers, _triggers, EventKind.TriggerEnter, EventKind.TriggerExit);
        Diff(_seenContacts, _contacts, EventKind.ContactBegin, EventKind.ContactEnd);
        _events.AddRange(_breaks);
        _breaks.Clear();
    }

    /// <summary>
    /// Turns a step's detections into notifications: pairs first seen this step begin, tracked pairs not met again end.
    /// A tracked pair met again was only stamped with the step (no copy of it is made), so the work per tracked pair is
    /// one look-up during detection and one visit here.
    /// </summary>
    private void Diff(Dictionary<long, PairInfo> seen, Dictionary<long, PairInfo> current, EventKind begin, EventKind end)
    {
        foreach (var (key, info) in seen)
        {
            if (AddPair(current, key, info with { SeenAt = _stepIndex }))
            {
                _events.Add(new PendingEvent(begin, info));
                if (begin == EventKind.ContactBegin)
                {
                    QueueBounce(info);
                }
            }
        }

        foreach (var (key, info) in current)
        {
            if (info.SeenAt == _stepIndex)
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

    /// <summary>Stamps a tracked pair as met in this step; false when it is not tracked (it is then a new pair).</summary>
    private bool MarkSeen(Dictionary<long, PairInfo> current, long key)
    {
        ref var tracked = ref CollectionsMarshal.GetValueRefOrNullRef(current, key);
        if (Unsafe.IsNullRef(ref tracked))
        {
            return false;
        }

        tracked.SeenAt = _stepIndex;
        return true;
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

    private void AccumulateJointLoads(Jitter2.TimeStep step)
    {
        foreach (var joint in _joints)
        {
            joint.AccumulateSubstep();
        }
    }

    private void CheckJoints(float stepLength)
    {
        foreach (var joint in _joints)
        {
            joint.CheckBreak(stepLength);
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

    /// <summary>A pair as it began (what its begin and end notifications carry), and the last step that met it.</summary>
    private readonly record struct Approach(Vector3 RelativeVelocity, long Step);

    private record struct PairInfo(ShapeCollider A, ShapeCollider B, Vector3 RelativeVelocity = default, Vector3 Point = default, Vector3 Normal = default, float Depth = 0f)
    {
        public long SeenAt;
    }

    private record struct PendingEvent(EventKind Kind, PairInfo Pair)
    {
        public PhysicsJoint? Joint;
        public float Force;
    }
}
