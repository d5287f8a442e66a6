using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;

namespace Velmar.Interaction.Core;

public partial class Hand
{
    /// <summary>Linear drag of a moving hand's body.</summary>
    public const float MovingLinearDrag = 10f;

    /// <summary>Angular drag of a moving hand's body.</summary>
    public const float MovingAngularDrag = 35f;

    /// <summary>
    /// Set-up at creation (after the base set-up): the highlight mask defaults to "Grabbable", the hand layer mask is
    /// built, and a moving hand's body gets its drags.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (highlightLayers == LayerMask.None)
        {
            highlightLayers = Scene.Layers.GetMask(grabbableLayerNameDefault);
        }

        handLayers = GetHandsLayerMask();
        if (enableMovement && body is { } handBody)
        {
            handBody.Drag = MovingLinearDrag;
            handBody.AngularDrag = MovingAngularDrag;
            handBody.UseGravity = false;
        }
    }

    /// <summary>When switched on: the colliders are collected and the hand listens to its own contact counter.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        var tracker = collisionTracker;
        tracker.OnCollisionFirstEnter += _collisionFirstEnter ??= OnCollisionFirstEnter;
        tracker.OnCollisionLastExit += _collisionLastExit ??= OnCollisionLastExit;
        tracker.OnTriggerFirstEnter += _triggerFirstEnter ??= OnTriggerFirstEnter;
        tracker.OnTriggeLastExit += _triggerLastExit ??= OnTriggerLastExit;
    }

    /// <summary>
    /// When switched off: a grab under way is cancelled (the hand and the object end up both free), every trigger
    /// area the hand is in gets its exit, the grab search and highlight routines stop, and the contact
    /// subscriptions go.
    /// </summary>
    protected override void OnDisable()
    {
        CancelOrphanedGrab();
        for (var i = triggerEventAreas.Count - 1; i >= 0; i--)
        {
            if (i < triggerEventAreas.Count && triggerEventAreas[i] is { } area && (area is not EngineObject engineObject || engineObject.Exists()))
            {
                area.Exit(this);
            }
        }

        StopRoutine(tryGrab);
        StopRoutine(highlightRoutine);
        if (VelmarExtensions.CanGetComponent(this, out CollisionTracker? tracker))
        {
            tracker.OnCollisionFirstEnter -= _collisionFirstEnter!;
            tracker.OnCollisionLastExit -= _collisionLastExit!;
            tracker.OnTriggerFirstEnter -= _triggerFirstEnter!;
            tracker.OnTriggeLastExit -= _triggerLastExit!;
        }

        base.OnDisable();
    }

    /// <summary>At the first frame: the hand takes its layer and starts the highlight routine.</summary>
    protected override void OnStart()
    {
        SetLayer();
        if (SceneObject.ActiveInHierarchy)
        {
            highlightRoutine = StartRoutine(HighlightLoop());
        }
    }

    /// <summary>
    /// Every frame: a grab whose routine was stopped from outside is cancelled, the grab offset decays, then the
    /// smoothing pass runs.
    /// </summary>
    protected override void OnUpdate()
    {
        if (grabbing && !_grabRoutine.IsRunning)
        {
            CancelOrphanedGrab();
        }

        DecayGrabOffset();
        SmoothFollow(perFrame: true);
    }

    /// <summary>Every physics step: the drive and bookkeeping, and a holding joint that vanished counts as broken.</summary>
    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();

        // A custom joint lives on the grabbable, so its break is told there: a joint that disappeared is a break here.
        if (heldJoint is not null && !heldJoint.Exists())
        {
            HandleJointBreak(0f);
        }
    }

    /// <summary>Destroyed: a grab under way is cancelled first, then the base lets go of what is held.</summary>
    protected override void OnDestroy()
    {
        CancelOrphanedGrab();
        base.OnDestroy();
    }

    /// <summary>The joint on the hand's object broke (the default holding joint).</summary>
    protected override void OnJointBreak(float breakForce) => HandleJointBreak(breakForce);

    private CollisionEvent? _collisionFirstEnter;
    private CollisionEvent? _collisionLastExit;
    private CollisionEvent? _triggerFirstEnter;
    private CollisionEvent? _triggerLastExit;

    private void DecayGrabOffset()
    {
        if (!enableMovement)
        {
            return;
        }

        if (follow.Exists() && holdingObj is { } held && !held.maintainGrabOffset && !grabRoutine.IsRunning && !grabbing)
        {
            var frameTime = Time.FrameTime;
            var moved = Vector3.Distance(follow.Position, lastFrameFollowPos);
            var turned = Quaternion.AngleBetween(follow.Rotation, lastFrameFollowRot);
            var rate = smoothReturnSpeed * frameTime * 60f;
            var position = Vector3.MoveTowards(grabPositionOffset, Vector3.Zero, moved * rate);
            var rotation = Quaternion.RotateTowards(grabRotationOffset, Quaternion.Identity, turned * rate);
            if (!held.useGentleGrab)
            {
                var grabTime = GetGrabTime();
                if (grabTime > 0f)
                {
                    position = Vector3.MoveTowards(position, Vector3.Zero, frameTime / grabTime);
                    rotation = Quaternion.RotateTowards(rotation, Quaternion.Identity, frameTime * 90f / grabTime);
                }
                else
                {
                    position = Vector3.Zero;
                    rotation = Quaternion.Identity;
                }
            }

            if (!position.IsNotFinite())
            {
                grabPositionOffset = position;
            }

            grabRotationOffset = rotation;
        }

        if (follow.Exists())
        {
            lastFrameFollowPos = follow.Position;
            lastFrameFollowRot = follow.Rotation;
        }
    }
}
