using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Locomotion;

/// <summary>
/// The player's physical head: a sphere with a rigid body that chases the head camera, so walls and other solid
/// objects stop it where they would stop a real head. The player body creates it on its first frame ("Head Follower",
/// tagged "Player") and keeps the camera within the sphere's radius / 1.5 of it; the follower itself only moves the
/// sphere.
/// </summary>
/// <remarks>
/// Every physics step the sphere's velocity is set toward the camera (<see cref="followStrength"/> per metre of
/// distance); every frame while nothing touches it the sphere is also carried toward the camera for the real time
/// since its last update, so a free head tracks at display rate while a head in contact moves only by the simulation.
/// Nothing moves it by velocity before tracking starts (the camera's height first changes).
/// </remarks>
public class HeadPhysicsFollower : Component
{
    /// <summary>Name of the follow target node, created on first use under the generated-objects root.</summary>
    public const string FollowPointName = "HEAD FOLLOW POINT";

    /// <summary>The head to follow; set by the creator.</summary>
    public Camera? headCamera;

    /// <summary>Velocity per metre of distance to the target, 1/s.</summary>
    public float followStrength = 50f;

    /// <summary>The sphere on the same object; found on the first frame.</summary>
    public SphereCollider? headCollider;

    /// <summary>World position of the head camera on the first frame; tracking starts when its height changes.</summary>
    public Vector3 startHeadPos;

    /// <summary>Set once tracking has started (the camera's height first differed from <see cref="startHeadPos"/>).</summary>
    public bool started;

    /// <summary>The sphere's rigid body; found on the first frame.</summary>
    public RigidBody? body;

    /// <summary>Counts the objects touching the sphere; added on the first frame when absent.</summary>
    public CollisionTracker? collisionTracker;

    /// <summary>Real clock (seconds) of the last frame or physics update.</summary>
    public float lastUpdateTime;

    private Transform? _moveTo;

    /// <summary>
    /// The follow target ("HEAD FOLLOW POINT"): none while the follower's object is inactive; otherwise created on the
    /// first read with the follower's rotation under the shared root for generated objects.
    /// </summary>
    public Transform? moveTo
    {
        get
        {
            if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            {
                return null;
            }

            if (!_moveTo.Exists())
            {
                var point = Scene.CreateObject(FollowPointName, VelmarExtensions.TransformParent(Scene));
                point.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
                _moveTo = point.Transform;
            }

            return _moveTo;
        }
    }

    /// <summary>True once tracking has started.</summary>
    public bool Started() => started;

    /// <summary>Number of objects the collision tracker counts in contact with the sphere (0 without a tracker).</summary>
    public int CollisionCount() => collisionTracker.Exists() ? collisionTracker.collisionCount : 0;

    /// <summary>
    /// Repeats the first-frame set-up except finding the rigid body: tracker, layer, pose on the camera, sphere and
    /// start height. For callers that build a follower by hand.
    /// </summary>
    public void Init()
    {
        if (!collisionTracker.Exists())
        {
            collisionTracker = GetComponent<CollisionTracker>() ?? SceneObject.AddComponent<CollisionTracker>();
            collisionTracker.disableTriggersTracking = true;
        }

        var layer = Scene.Layers.NameToLayer(VelmarPlayer.HandPlayerLayer);
        if (layer >= 0)
        {
            SceneObject.Layer = layer;
        }

        headCollider = GetComponent<SphereCollider>();
        if (!headCamera.Exists())
        {
            VelmarReport.Once(this, "no head camera", $"HeadPhysicsFollower '{SceneObject.Name}' has no head camera to follow; the sphere stays where it is.");
            return;
        }

        Transform.SetPositionAndRotation(headCamera.Transform.Position, headCamera.Transform.Rotation);
        if (body.Exists())
        {
            body.Position = Transform.Position;
        }

        startHeadPos = headCamera.Transform.Position;
    }

    /// <summary>
    /// One velocity update, called every physics step once tracking has started and every frame while free: the
    /// target goes to the camera and the body's velocity = (target − follower position) × <see cref="followStrength"/>
    /// (zero within 1e-5 m).
    /// </summary>
    public virtual void MoveTo()
    {
        if (!headCamera.Exists() || !body.Exists() || moveTo is not { } target)
        {
            return;
        }

        target.Position = headCamera.Transform.Position;
        var d = target.Position - Transform.Position;
        body.Velocity = d.Length() <= 1e-5f ? Vector3.Zero : d * followStrength;
        lastUpdateTime = Time.RealTime;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        body = GetComponent<RigidBody>();
        Init();
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (!headCamera.Exists() || moveTo is not { } target)
        {
            return;
        }

        var head = headCamera.Transform.Position;
        target.Position = head;
        if (!started && head.Y != startHeadPos.Y)
        {
            started = true;
            if (body.Exists())
            {
                body.Position = head;
            }
        }

        if (started)
        {
            MoveTo();
        }
    }

    /// <summary>The per-frame step: carries a free sphere toward the camera for the real time since its last update.</summary>
    protected override void OnUpdate()
    {
        if (CollisionCount() == 0 && headCamera.Exists() && body.Exists() && !body.IsKinematic && moveTo is { } target)
        {
            var elapsed = Time.RealTime - lastUpdateTime;
            MoveTo();
            var speed = body.Velocity.Length();
            Transform.Position = Vector3.MoveTowards(Transform.Position, target.Position, elapsed * speed);
            body.Velocity = Vector3.MoveTowards(body.Velocity, Vector3.Zero, elapsed * speed);
            body.Position = Transform.Position;
        }

        lastUpdateTime = Time.RealTime;
    }
}
