using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Locomotion;

public partial class VelmarPlayer
{
    // Length of the downward rays that find what a hand rests on, metres.
    private const float UnderHandRayLength = 0.1f;

    /// <summary>Pushables touched or held by the right hand, each with the hand that pushes it.</summary>
    public readonly Dictionary<Pushable, Hand> pushRight = [];

    /// <summary>How many contact starts (or one grab) keep each entry of <see cref="pushRight"/>.</summary>
    public readonly Dictionary<Pushable, int> pushRightCount = [];

    /// <summary>Pushables touched or held by the left hand, each with the hand that pushes it.</summary>
    public readonly Dictionary<Pushable, Hand> pushLeft = [];

    /// <summary>How many contact starts (or one grab) keep each entry of <see cref="pushLeft"/>.</summary>
    public readonly Dictionary<Pushable, int> pushLeftCount = [];

    private readonly List<RaycastHit> _underHandHits = [];
    private readonly List<SceneObject> _underHand = [];

    /// <summary>The push map of <paramref name="hand"/>'s side: the left one for a left hand.</summary>
    protected Dictionary<Pushable, Hand> PushMap(Hand hand) => hand.left ? pushLeft : pushRight;

    /// <summary>The contact counts of <paramref name="hand"/>'s side: the left ones for a left hand.</summary>
    protected Dictionary<Pushable, int> PushCount(Hand hand) => hand.left ? pushLeftCount : pushRightCount;

    /// <summary>True while any pushable in either push map is enabled.</summary>
    public virtual bool IsPushing() => AnyEnabled(pushRight) || AnyEnabled(pushLeft);

    /// <summary>
    /// A hand's first contact with <paramref name="other"/> began: when pushing is allowed, the body is not climbing
    /// and <paramref name="other"/> carries an enabled <see cref="Pushable"/>, that pushable enters the hand's side
    /// (or its contact count grows by one).
    /// </summary>
    public virtual void StartPush(Hand hand, SceneObject other)
    {
        if (!allowBodyPushing || IsClimbing() || !other.CanGetComponent<Pushable>(out var pushable) || !pushable.IsActiveAndEnabled)
        {
            return;
        }

        var map = PushMap(hand);
        var counts = PushCount(hand);
        if (map.ContainsKey(pushable))
        {
            counts[pushable] = counts.GetValueOrDefault(pushable) + 1;
        }
        else
        {
            map[pushable] = hand;
            counts[pushable] = 1;
        }
    }

    /// <summary>
    /// A hand's last contact with <paramref name="other"/> ended: when it carries a <see cref="Pushable"/> (enabled
    /// or not) in the hand's side, its count falls by one, and the entry leaves that side when the count was one.
    /// </summary>
    public virtual void StopPush(Hand hand, SceneObject other)
    {
        if (!allowBodyPushing || !other.CanGetComponent<Pushable>(out var pushable))
        {
            return;
        }

        var map = PushMap(hand);
        var counts = PushCount(hand);
        if (!map.ContainsKey(pushable))
        {
            return;
        }

        var count = counts.GetValueOrDefault(pushable);
        if (count <= 1)
        {
            map.Remove(pushable);
            counts.Remove(pushable);
        }
        else
        {
            counts[pushable] = count - 1;
        }
    }

    /// <summary>A hand grabbed <paramref name="grab"/>: when it carries an enabled <see cref="Pushable"/> absent from the hand's side, it enters with count 1.</summary>
    public virtual void StartGrabPush(Hand hand, Grabbable? grab)
    {
        if (!allowBodyPushing || !grab.CanGetComponent<Pushable>(out var pushable) || !pushable.IsActiveAndEnabled)
        {
            return;
        }

        if (PushMap(hand).TryAdd(pushable, hand))
        {
            PushCount(hand)[pushable] = 1;
        }
    }

    /// <summary>A hand released <paramref name="grab"/>: a <see cref="Pushable"/> it carries leaves the hand's side, whatever its count.</summary>
    public virtual void EndGrabPush(Hand hand, Grabbable? grab)
    {
        if (!grab.CanGetComponent<Pushable>(out var pushable))
        {
            return;
        }

        PushMap(hand).Remove(pushable);
        PushCount(hand).Remove(pushable);
    }

    /// <summary>
    /// Every physics step with movement on: <see cref="pushAxis"/> becomes the pushing target velocity. For each
    /// enabled pushable a hand (not in a grab) touches or holds, the physics hand's offset from its tracked target,
    /// scaled by the pushable's <see cref="Pushable.strengthScale"/>, adds half of <see cref="pushingStrength"/> per
    /// metre sideways; upward only for a pushable the hand rests on (within 0.1 m straight below it).
    /// </summary>
    public virtual void ApplyPushingForce()
    {
        pushAxis = Vector3.Zero;
        if (!allowBodyPushing)
        {
            return;
        }

        CollectUnderHands();
        AddPushes(pushRight);
        AddPushes(pushLeft);
    }

    // The objects straight below each hand (right, then left), against every layer except that hand's own.
    private void CollectUnderHands()
    {
        _underHand.Clear();
        var physics = Scene.Physics();
        foreach (var hand in (ReadOnlySpan<Hand?>)[handRight, handLeft])
        {
            if (!hand.Exists())
            {
                continue;
            }

            physics.RaycastAll(hand.Transform.Position, -Vector3.UnitY, UnderHandRayLength, ~hand.handLayers, _underHandHits);
            foreach (var hit in _underHandHits)
            {
                // The shape's own object and the object of its rigid body both count as under the hand.
                if (hit.SceneObject is { } obj)
                {
                    _underHand.Add(obj);
                }

                if (hit.HitObject is { } owner && owner != hit.SceneObject)
                {
                    _underHand.Add(owner);
                }
            }
        }
    }

    private void AddPushes(Dictionary<Pushable, Hand> map)
    {
        foreach (var (pushable, hand) in map)
        {
            if (!pushable.Exists() || !pushable.IsActiveAndEnabled || !hand.Exists() || hand.grabbing
                || !hand.body.Exists() || hand.moveTo is not { } target)
            {
                continue;
            }

            var off = hand.body.Position - target.Position;
            if (off.LengthSquared() < ZeroSquared)
            {
                continue;
            }

            off *= pushable.strengthScale;
            pushAxis.X += off.X * pushingStrength.X * 0.5f;
            pushAxis.Z += off.Z * pushingStrength.Z * 0.5f;
            if (_underHand.Contains(pushable.SceneObject))
            {
                pushAxis.Y += off.Y * pushingStrength.Y * 0.5f;
            }
        }
    }

    private static bool AnyEnabled(Dictionary<Pushable, Hand> map)
    {
        foreach (var pushable in map.Keys)
        {
            if (pushable.Exists() && pushable.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
