using System.Numerics;
using Velmar.Engine;
using Velmar.Interaction.Core;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Interaction.Distance;

/// <summary>
/// Shows, before a grab, where and how the hand would hold what it highlights: a second, non-physical copy of the hand
/// rig (<see cref="handProjection"/>) takes the grab pose on the real hand's highlighted grabbable every frame, after
/// all updates, and glides there from the real hand — at once with the fixed amount <see cref="grabPercent"/>
/// (highlight projection), or along the grip as it closes (<see cref="useGrabTransition"/>, grip projection). With
/// <see cref="hideHand"/> the real hand is hidden and made massless while the projection shows, and is put exactly on
/// the projection when its grab starts. Poses are copied in the hands' local frame (both hands share a parent) and
/// finger by finger, so the two rigs must match: that is checked when the projector is enabled (reported once, and the
/// projector switches itself off).
/// </summary>
public partial class HandProjector : Component
{
    /// <summary>Share of the grip (0 to 1) below which a triggered grab stops hiding the projection.</summary>
    public const float TryingGrabReleasePoint = 0.35f;

    /// <summary>The real hand.</summary>
    public Hand? hand;

    /// <summary>The projection hand: a full rig like <see cref="hand"/> (same fingers, same hierarchy) under the same parent.</summary>
    public Hand? handProjection;

    /// <summary>
    /// Shown only while the projection shows. An object with a renderer has its renderer switched (its colliders and
    /// components keep working); an object without one is activated and deactivated.
    /// </summary>
    public Transform[] handProjectionVisuals = [];

    /// <summary>Follow rate (1/s) of the projection hand.</summary>
    public float speed = 15f;

    /// <summary>Hide the real hand while projecting and put it on the projection when its grab starts.</summary>
    public bool hideHand;

    /// <summary>The real hand's visual objects, hidden while projecting when <see cref="hideHand"/> (switched as <see cref="handProjectionVisuals"/> are).</summary>
    public Transform[] handVisuals = [];

    /// <summary>Grip projection (the projection travels as the grip closes) instead of highlight projection.</summary>
    public bool useGrabTransition;

    /// <summary>Added to the scaled grip before the grab curve is read.</summary>
    public float grabTransitionOffset;

    /// <summary>Scales the grab amount into the share of the way toward the grab pose.</summary>
    public float grabDistanceMultiplyer = 2f;

    /// <summary>Scales the grip before the grab curve is read.</summary>
    public float grabTransitionMultiplyer = 2f;

    /// <summary>Grab amount of the highlight projection.</summary>
    public float grabPercent = 1f;

    /// <summary>A preview began (projection hand, previewed grabbable).</summary>
    public SceneHandGrabEvent OnStartProjection = new();

    /// <summary>A preview ended (projection hand, previewed grabbable).</summary>
    public SceneHandGrabEvent OnEndProjection = new();

    /// <summary>The grabbable being previewed, or none.</summary>
    public Grabbable? target;

    /// <summary>The current grab amount.</summary>
    public float currAmount;

    /// <summary>A grab was triggered and the grip has not opened below <see cref="TryingGrabReleasePoint"/> since.</summary>
    public bool tryingGrab;

    /// <summary>The real hand body's mass (kg) when the projector was enabled.</summary>
    public float startMass;

    /// <summary>The real hand's <see cref="Hand.minGrabTime"/> when the projector was enabled.</summary>
    public float minGrabTime;

    /// <summary>The projection hand's local position at the end of the previous frame.</summary>
    public Vector3 lastProjectionPosition;

    /// <summary>The projection hand's local rotation at the end of the previous frame.</summary>
    public Quaternion lastProjectionRotation = Quaternion.Identity;

    /// <summary>The projection hand's pose at the end of the previous frame (kept arrays: refreshed in place).</summary>
    public HandPoseData lastProjectionPose = new();

    /// <summary>This frame's grab pose on the target (kept arrays: refreshed in place).</summary>
    public HandPoseData newProjectionPose = new();

    // Scratch poses kept between frames, each with its own arrays, so that a shown projection allocates nothing.
    private HandPoseData _realPose = new();
    private HandPoseData _blendPose = new();
    private HandPoseData _stepPose = new();
    private Hand? _subscribed;
    private bool _shown;
    private bool _shownOnce;

    /// <summary>
    /// Candidate rule of <see cref="SetTarget"/>: none while the real hand holds something, or when the candidate may
    /// not be taken now (refused by its <see cref="Grabbable.CanGrab"/>, held single-handed without swapping, or a grab
    /// is under way).
    /// </summary>
    private bool Takeable(Grabbable? candidate, bool testHolding)
    {
        if (candidate is null || !candidate.Exists() || hand is not { } real)
        {
            return false;
        }

        if (testHolding && real.holdingObj is not null)
        {
            return false;
        }

        return candidate.CanGrab(real) && !(candidate.IsHeld() && candidate.singleHandOnly && !candidate.allowHeldSwapping) && !real.grabbing;
    }

    /// <summary>True while a preview shows: a target is set, the real hand holds nothing, is not grabbing, and no grab was just triggered.</summary>
    public bool IsProjectionActive() =>
        target.Exists() && hand is { } real && real.holdingObj is null && !real.grabbing && !tryingGrab;

    /// <summary>
    /// Takes <paramref name="newTarget"/> as the previewed grabbable (none when it may not be taken now): ending the
    /// old preview puts the projection hand back on the real hand; a new one raises <see cref="OnStartProjection"/>.
    /// </summary>
    public void SetTarget(Grabbable? newTarget)
    {
        if (hand is not { } real || handProjection is not { } projection)
        {
            return;
        }

        var candidate = Takeable(newTarget, testHolding: true) ? newTarget : null;
        if (candidate is null && target.Exists())
        {
            OnProjectionEnd(projection, target);
            lastProjectionPosition = real.Transform.LocalPosition;
            lastProjectionRotation = real.Transform.LocalRotation;
            PlaceWorld(projection, real.Transform.Position, real.Transform.Rotation);
            target = null;
        }

        if (!target.Exists())
        {
            target = null;
        }

        if (candidate != target)
        {
            if (target is { } old)
            {
                OnProjectionEnd(projection, old);
            }

            target = candidate;
            OnProjectionStart(projection, candidate);
        }
    }

    /// <summary>Raises <see cref="OnStartProjection"/> with the given arguments.</summary>
    public void OnProjectionStart(Hand projection, Grabbable? grab) => OnStartProjection.Invoke(projection, grab);

    /// <summary>Raises <see cref="OnEndProjection"/> with the given arguments.</summary>
    public void OnProjectionEnd(Hand projection, Grabbable? grab) => OnEndProjection.Invoke(projection, grab);

    /// <summary>Every frame after all updates: the triggered-grab latch, the target, then the projection.</summary>
    protected override void OnLateUpdate()
    {
        if (hand is not { } real || !real.Exists() || handProjection is not { } projection || !projection.Exists())
        {
            return;
        }

        if (tryingGrab && real.triggerPoint < TryingGrabReleasePoint)
        {
            tryingGrab = false;
        }

        SetTarget(real.lookingAtObj);
        ShowProjection(IsProjectionActive());
    }

    private static void PlaceWorld(Hand projection, Vector3 position, Quaternion rotation)
    {
        projection.Transform.SetPositionAndRotation(position, rotation);
        SyncBody(projection);
    }

    private static void SyncBody(Hand projection)
    {
        if (projection.body is not { } body)
        {
            return;
        }

        var node = projection.Transform;
        if (body.Position != node.Position || body.Rotation != node.Rotation)
        {
            body.Position = node.Position;
            body.Rotation = node.Rotation;
        }

        if (!body.IsKinematic && (body.Velocity != Vector3.Zero || body.AngularVelocity != Vector3.Zero))
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
