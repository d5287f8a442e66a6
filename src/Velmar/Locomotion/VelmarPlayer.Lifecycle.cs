using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Locomotion;

public partial class VelmarPlayer
{
    private bool _setUp;

    /// <summary>Caches this body as <see cref="Instance"/> when none is cached, and registers on both hands' events.</summary>
    protected override void OnEnable()
    {
        if (Runtime.Current is not null && !(InstanceSlot.Value is { } cached && cached.Exists()))
        {
            InstanceSlot.Value = this;
            SearchFailedSlot.Value = false;
        }

        RegisterHands();
    }

    /// <summary>Removes the hand handlers; the hands stop climbing and pushing.</summary>
    protected override void OnDisable() => UnregisterHands();

    /// <summary>The first-frame set-up; parts that need a missing required reference wait until it is there.</summary>
    protected override void OnStart()
    {
        lastUpdatePosition = Transform.Position;
        var layer = Scene.Layers.NameToLayer(HandPlayerLayer);
        if (layer >= 0)
        {
            SceneObject.Layer = layer;
        }
        else
        {
            VelmarReport.Once(this, "no HandPlayer layer", $"VelmarPlayer '{SceneObject.Name}': the scene names no \"{HandPlayerLayer}\" layer; the body stays on its layer and may collide with its own hands.");
        }

        FindParts();
        handPlayerMask = VelmarExtensions.GetPhysicsLayerMask(Scene, SceneObject.Layer);
        TrySetUp();
    }

    /// <summary>Every frame: the play space follows the body at display rate, platform riding, then turning (nothing without movement).</summary>
    protected override void OnUpdate()
    {
        if (!useMovement || !Ready())
        {
            return;
        }

        InterpolateMovement();
        FollowPlatform();
        UpdateTurn(Time.FrameTime);
    }

    /// <summary>Every physics step: the hand check, height, then (with movement) the pushing and climbing targets, grounding, platform riding, velocity and turning, then the head's rotation.</summary>
    protected override void OnPhysicsStep()
    {
        if (!Ready())
        {
            return;
        }

        WithdrawDrawLead();
        CheckHands();
        UpdatePlayerHeight();
        if (useMovement)
        {
            ApplyPushingForce();
            ApplyClimbingForce();
            Ground();
            FollowPlatform();
            UpdateRigidbody(moveDirection);
            UpdateTurn(Time.PhysicsStepLength);
        }

        if (headPhysicsFollower.Exists())
        {
            headPhysicsFollower.Transform.Rotation = headCamera!.Transform.Rotation;
        }
    }

    /// <summary>Called once when head tracking begins; by default recentres the play space over the body.</summary>
    public virtual void OnHeadTrackingStarted() => SetPosition(Transform.Position);

    // The capsule and the rigid body on the player object; the body's own interpolation is replaced by the per-frame
    // step, its rotation is frozen upright, and it is swept continuously.
    private void FindParts()
    {
        if (!bodyCapsule.Exists())
        {
            bodyCapsule = GetComponent<CapsuleCollider>();
        }

        if (body.Exists() || GetComponent<RigidBody>() is not { } found)
        {
            return;
        }

        body = found;
        found.Interpolation = RigidBodyInterpolation.None;
        found.Constraints = RigidBodyConstraints.FreezeRotation;
        if (found.CollisionDetectionMode == CollisionDetectionMode.Discrete)
        {
            found.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        }
    }

    // True when every required reference is there; reports each missing one once and finishes a set-up that waited.
    private bool Ready()
    {
        if (!_setUp)
        {
            FindParts();
        }

        var ready = true;
        if (!headCamera.Exists())
        {
            VelmarReport.Once(this, "no head camera", $"VelmarPlayer '{SceneObject.Name}' has no head camera; the body does not move until it has one.");
            ready = false;
        }

        if (!trackingContainer.Exists())
        {
            VelmarReport.Once(this, "no tracking container", $"VelmarPlayer '{SceneObject.Name}' has no tracking container; the body does not move until it has one.");
            ready = false;
        }

        if (!bodyCapsule.Exists())
        {
            VelmarReport.Once(this, "no capsule", $"VelmarPlayer '{SceneObject.Name}' has no capsule collider on its object; the body does not move.");
            ready = false;
        }

        if (!body.Exists())
        {
            VelmarReport.Once(this, "no body", $"VelmarPlayer '{SceneObject.Name}' has no rigid body on its object; the body does not move.");
            ready = false;
        }

        if (ready && !_setUp)
        {
            TrySetUp();
        }

        return ready && _setUp;
    }

    // The part of the first-frame set-up that needs the head, the play space, the capsule and the body.
    private void TrySetUp()
    {
        if (_setUp || !headCamera.Exists() || !trackingContainer.Exists() || !bodyCapsule.Exists() || !body.Exists())
        {
            return;
        }

        _setUp = true;
        forwardFollow ??= headCamera.Transform;
        targetTrackedPos = trackingContainer.Position;
        lastUpdatePosition = Transform.Position;
        lastUpdateTime = Time.RealTime;
        if (useHeadCollision)
        {
            CreateHeadFollower();
        }

        StartRoutine(TrackingStart());
    }

    private void CreateHeadFollower()
    {
        if (headPhysicsFollower.Exists())
        {
            return;
        }

        // Built switched off so its components find each other when it wakes, as at scene load.
        var obj = Scene.CreateObject(HeadFollowerName, Transform.Parent);
        obj.SetActive(false);
        obj.Transform.SetPositionAndRotation(headCamera!.Transform.Position, headCamera.Transform.Rotation);
        obj.Tag = PlayerTag;
        obj.Layer = HeadFollowerStartLayer;

        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = bodyCapsule!.Radius;
        sphere.Material = bodyCapsule.Material;

        var sphereBody = obj.AddComponent<RigidBody>();
        sphereBody.Mass = body!.Mass / 3f;
        sphereBody.Drag = 5f;
        sphereBody.AngularDrag = 5f;
        // A head does not fall: without tracking (or with time stopped) gravity would drop it to the floor.
        sphereBody.UseGravity = false;
        sphereBody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;

        var follower = obj.AddComponent<HeadPhysicsFollower>();
        follower.headCamera = headCamera;
        headPhysicsFollower = follower;
        obj.SetActive(true);
    }

    private IEnumerator<Wait> TrackingStart()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.PhysicsStep;
        lastHeadPos = Head;
        while (!trackingStarted)
        {
            yield return Wait.EndOfFrame;
            if (!headCamera.Exists())
            {
                continue;
            }

            if ((Head - lastHeadPos).LengthSquared() >= ZeroSquared)
            {
                trackingStarted = true;
                OnHeadTrackingStarted();
            }

            lastHeadPos = Head;
        }
    }
}
