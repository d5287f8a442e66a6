using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

/// <summary>
/// Carries an <see cref="Grabbable.ignoreWeight"/> grabbable with its own velocity drive toward the holding hands'
/// tracked targets, so a heavy object does not drag the hands down. The grabbable adds it on a grab and calls
/// <see cref="Set"/>; each hand gets a "HELD FOLLOW POINT" under its movement target at the object's pose relative
/// to the tracked pose; with two hands the object goes to their midpoint. When the last hand lets go, the object's
/// mass and drags come back and the component goes.
/// </summary>
public class WeightlessFollower : Component
{
    /// <summary>The first holding hand's held follow point.</summary>
    public Transform? follow;

    /// <summary>The second holding hand's held follow point.</summary>
    public Transform? follow1;

    /// <summary>One "HELD FOLLOW POINT" node per hand that ever held the object.</summary>
    public Dictionary<Hand, Transform> heldMoveTo = [];

    /// <summary>Position gain (the hand's value once set).</summary>
    public float followPositionStrength = 30f;

    /// <summary>Rotation gain (the hand's value once set).</summary>
    public float followRotationStrength = 30f;

    /// <summary>Per-component velocity clamp, m/s (the hand's value once set).</summary>
    public float maxVelocity = 5f;

    /// <summary>The carried grabbable.</summary>
    public Grabbable? grab;

    /// <summary>The carried body (the grabbable's).</summary>
    public RigidBody? body;

    /// <summary>The drive's target, named after the object plus " FOLLOW POINT" (made on the first <see cref="Set"/>).</summary>
    public Transform? moveTo;

    /// <summary>The body's mass before following (recorded once).</summary>
    public float startMass;

    /// <summary>The body's drag before following (recorded once).</summary>
    public float startDrag;

    /// <summary>The body's angular drag before following (recorded once).</summary>
    public float startAngleDrag;

    private readonly Dictionary<Hand, HandGrabEvent> _releaseHandlers = [];
    private bool _restored;

    /// <summary>Starts or adds following for <paramref name="hand"/>, which now holds <paramref name="grabbable"/>.</summary>
    public virtual void Set(Hand hand, Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(hand);
        ArgumentNullException.ThrowIfNull(grabbable);
        grab = grabbable;
        body = grabbable.body;
        if (!body.Exists() || !hand.follow.Exists() || hand.moveTo is not { } handTarget)
        {
            return;
        }

        if (!heldMoveTo.TryGetValue(hand, out var point) || !point.Exists())
        {
            point = Scene.CreateObject("HELD FOLLOW POINT").Transform;
            heldMoveTo[hand] = point;
        }

        var trackedPosition = hand.follow.Position;
        var trackedRotation = hand.follow.Rotation;
        if (grabbable.maintainGrabOffset)
        {
            trackedPosition += hand.grabPositionOffset;
            trackedRotation *= hand.grabRotationOffset;
        }

        var inverseHand = Quaternion.Inverse(hand.Transform.Rotation);
        var localPosition = Vector3.Transform(grabbable.Transform.Position - hand.Transform.Position, inverseHand);
        var localRotation = inverseHand * grabbable.Transform.Rotation;
        point.SetParent(handTarget);
        point.SetPositionAndRotation(trackedPosition + Vector3.Transform(localPosition, trackedRotation), Quaternion.Normalize(trackedRotation * localRotation));

        if (startAngleDrag == 0f)
        {
            startMass = body.Mass;
            startDrag = body.Drag;
            startAngleDrag = body.AngularDrag;
        }

        if (!follow.Exists())
        {
            follow = point;
        }
        else
        {
            follow1 = point;
        }

        if (hand.body is { } handBody && handBody.Exists())
        {
            body.Drag = handBody.Drag;
            body.AngularDrag = handBody.AngularDrag;
        }

        followPositionStrength = hand.followPositionStrength;
        followRotationStrength = hand.followRotationStrength;
        maxVelocity = hand.maxVelocity;
        if (!moveTo.Exists())
        {
            moveTo = Scene.CreateObject(grabbable.SceneObject.Name + " FOLLOW POINT", follow.Parent).Transform;
        }

        if (!_releaseHandlers.ContainsKey(hand))
        {
            var held = point;
            HandGrabEvent handler = (h, _) => RemoveFollow(h, held);
            _releaseHandlers[hand] = handler;
            hand.OnReleased += handler;
        }
    }

    /// <summary>Every physics step while a hand is followed: the target, then the drives.</summary>
    protected override void OnPhysicsStep()
    {
        if (!follow.Exists() || !body.Exists())
        {
            return;
        }

        SetMoveTo();
        MoveTo();
        TorqueTo();
    }

    /// <summary>One hand: <see cref="moveTo"/> takes its point's pose; two: the midpoint and the rotation halfway between.</summary>
    public void SetMoveTo()
    {
        if (!moveTo.Exists() || !follow.Exists())
        {
            return;
        }

        if (follow1.Exists())
        {
            moveTo.SetPositionAndRotation((follow.Position + follow1.Position) * 0.5f, Quaternion.Nlerp(follow.Rotation, follow1.Rotation, 0.5f));
        }
        else
        {
            moveTo.SetPositionAndRotation(follow.Position, follow.Rotation);
        }
    }

    /// <summary>
    /// The hand's position drive with this component's gain and clamp: in contact (the grabbable's tracker counts
    /// contacts) the velocity eases toward the target by at most (|v| / clamp + 0.5) m/s per step.
    /// </summary>
    public virtual void MoveTo()
    {
        if (!body.Exists() || !moveTo.Exists() || followPositionStrength <= 0f)
        {
            return;
        }

        var offset = moveTo.Position - body.Position;
        var distance = offset.Length();
        var direction = distance > 1e-5f ? offset / distance : Vector3.Zero;
        var velocity = (direction * distance * followPositionStrength).ClampComponents(maxVelocity);
        if (velocity.IsNotFinite())
        {
            return;
        }

        if (CollisionCount() == 0)
        {
            body.Velocity = velocity;
        }
        else
        {
            var current = body.Velocity;
            body.Velocity = Vector3.MoveTowards(current, velocity, current.Length() / maxVelocity + 0.5f);
        }
    }

    /// <summary>The hand's rotation drive with this component's gain: blends 0.95 toward the goal without contacts, 0.5 with.</summary>
    public virtual void TorqueTo()
    {
        if (!body.Exists() || !moveTo.Exists())
        {
            return;
        }

        var delta = moveTo.Rotation * Quaternion.Inverse(body.Rotation);
        delta.ToAngleAxis(out var angle, out var axis);
        if (axis.Length() <= 1e-5f || axis.IsNotFinite())
        {
            axis = Vector3.Zero;
        }

        if (angle > 180f)
        {
            angle -= 360f;
        }

        var goal = axis * (angle * MathX.Deg2Rad * followRotationStrength);
        var current = body.AngularVelocity;
        var next = current + (goal - current) * (CollisionCount() == 0 ? 0.95f : 0.5f);
        if (!next.IsNotFinite())
        {
            body.AngularVelocity = next;
        }
    }

    /// <summary>The carried grabbable's contact count (0 without one).</summary>
    public int CollisionCount() => grab.Exists() ? grab.CollisionCount() : 0;

    /// <summary>
    /// Stops following <paramref name="hand"/>: its release handler goes; the other hand's point becomes
    /// <see cref="follow"/>; with no hand left the mass and drags come back and the component is destroyed.
    /// </summary>
    public void RemoveFollow(Hand hand, Transform point)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (_releaseHandlers.Remove(hand, out var handler))
        {
            hand.OnReleased -= handler;
        }

        if (follow == point)
        {
            follow = null;
        }

        if (follow1 == point)
        {
            follow1 = null;
        }

        if (!follow.Exists() && follow1.Exists())
        {
            follow = follow1;
            follow1 = null;
        }

        if (!follow.Exists() && !follow1.Exists())
        {
            Restore();
            Scene.Destroy(this);
        }
    }

    /// <summary>Destroyed: mass and drags come back; the target and every held follow point go.</summary>
    protected override void OnDestroy()
    {
        Restore();
        foreach (var (hand, handler) in _releaseHandlers)
        {
            if (hand.Exists())
            {
                hand.OnReleased -= handler;
            }
        }

        _releaseHandlers.Clear();
        if (moveTo.Exists())
        {
            Scene.Destroy(moveTo.SceneObject);
        }

        foreach (var point in heldMoveTo.Values)
        {
            if (point.Exists())
            {
                Scene.Destroy(point.SceneObject);
            }
        }
    }

    private void Restore()
    {
        if (_restored || !body.Exists() || startAngleDrag == 0f && startMass == 0f)
        {
            return;
        }

        _restored = true;
        body.Mass = startMass;
        body.Drag = startDrag;
        body.AngularDrag = startAngleDrag;
    }
}
