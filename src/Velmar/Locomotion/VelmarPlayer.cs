using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Locomotion;

/// <summary>
/// The player's physical body: an upright capsule with a rigid body that stands on the ground, walks under stick
/// input, turns, climbs steps, falls, and carries the tracked play space (<see cref="trackingContainer"/>) with it.
/// Real head movement inside the play space is followed by the body (sliding around obstacles); artificial
/// locomotion moves the body and the play space follows it. A physical head (<see cref="HeadPhysicsFollower"/>)
/// keeps the camera out of walls. One body per scene, reached through <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// Units: metres, seconds, degrees. The body's position is its object's position, at the feet: the capsule spans
/// from the object's origin upward. <c>Move</c> and <c>Turn</c> are level-triggered: a value stays in effect until
/// the next call. Order per physics step: height, grounding, velocity (with the body following the head), turning,
/// the head sphere's rotation; per frame: the play space follows the body at display rate, then turning. The hand
/// side (hand events, collision ignoring while holding, pushing off <see cref="Pushable"/>s, climbing on
/// <see cref="Climbable"/>s, riding the ground, the hand carry correction) runs inside that order: the hand check
/// first in every step, the pushing and climbing targets before grounding, platform riding after it and after each
/// frame's play-space move, the hand carry correction at the end of that move.
/// </remarks>
public partial class VelmarPlayer : Component
{
    /// <summary>Name of the physics layer the body and its head follower are on.</summary>
    public const string HandPlayerLayer = "HandPlayer";

    /// <summary>Layer a new head follower is created on, until its first frame moves it to "HandPlayer".</summary>
    public const int HeadFollowerStartLayer = 26;

    /// <summary>Name of the head follower object.</summary>
    public const string HeadFollowerName = "Head Follower";

    /// <summary>Tag of the head follower object.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Rays in the outer ground ring.</summary>
    public const int groundRayCount = 21;

    private static readonly RunSlot<VelmarPlayer> InstanceSlot = new();
    private static readonly RunSlot<bool> SearchFailedSlot = new();

    /// <summary>The tracked head (required).</summary>
    public Camera? headCamera;

    /// <summary>Its heading gives the direction of stick movement; the head camera's object when unset.</summary>
    public Transform? forwardFollow;

    /// <summary>The tracked play space: the object under which the head camera hangs (required).</summary>
    public Transform? trackingContainer;

    /// <summary>The right physics hand (read by the body's hand side).</summary>
    public Hand? handRight;

    /// <summary>The left physics hand (read by the body's hand side).</summary>
    public Hand? handLeft;

    /// <summary>False: no locomotion, no per-frame work, no grounding.</summary>
    public bool useMovement = true;

    /// <summary>Target speed at full stick, m/s.</summary>
    public float maxMoveSpeed = 1.5f;

    /// <summary>How fast the velocity approaches the stick target, m/s².</summary>
    public float moveAcceleration = 10f;

    /// <summary>Horizontal deceleration on the ground without stick input, m/s².</summary>
    public float groundedDrag = 4f;

    /// <summary>Vertical smoothing of the play space (rate per metre of height difference, plus a floor).</summary>
    public float heightSmoothSpeed = 20f;

    /// <summary>Snap turns instead of smooth turning.</summary>
    public bool snapTurning = true;

    /// <summary>One snap turn, degrees.</summary>
    public float snapTurnAngle = 30f;

    /// <summary>Smooth turning rate, degrees per second per unit of stick beyond the dead zone.</summary>
    public float smoothTurnSpeed = 10f;

    /// <summary>Added to the play space's height, metres.</summary>
    public float heightOffset;

    /// <summary>Crouch switch, set from outside: while on, the play space is lowered by <see cref="crouchHeight"/>.</summary>
    public bool crouching;

    /// <summary>How far a crouch lowers the play space, metres.</summary>
    public float crouchHeight = 0.6f;

    /// <summary>Size the capsule from the head's height above the feet every physics step.</summary>
    public bool autoAdjustColliderHeight = true;

    /// <summary>Capsule height limits (x = min, y = max), metres.</summary>
    public Vector2 minMaxHeight = new(0.5f, 2.5f);

    /// <summary>Create the head follower on the first frame.</summary>
    public bool useHeadCollision = true;

    /// <summary>False: flying (no ground test, movement follows the full head direction, no gravity from grounding).</summary>
    public bool useGrounding = true;

    /// <summary>Highest step the body climbs onto, metres.</summary>
    public float maxStepHeight = 0.3f;

    /// <summary>Ground steeper than this (or as steep) is not ground, degrees.</summary>
    public float maxStepAngle = 30f;

    /// <summary>What counts as ground; no layers by default (then the body never stands and falls): set per scene.</summary>
    public LayerMask groundLayerMask;

    /// <summary>Hands gripping a climbable move the body (the body's hand side).</summary>
    public bool allowClimbing = true;

    /// <summary>Stick movement is allowed while climbing.</summary>
    public bool allowClimbingMovement = true;

    /// <summary>Climbing pull per metre of hand offset, per axis (the body's hand side).</summary>
    public Vector3 climbingStrength = new(20f, 20f, 20f);

    /// <summary>How fast the velocity approaches the climbing target, m/s².</summary>
    public float climbingAcceleration = 30f;

    /// <summary>Braking while climbing, m/s².</summary>
    public float climbingDrag = 5f;

    /// <summary>Hands pressing on a pushable push the body (the body's hand side).</summary>
    public bool allowBodyPushing = true;

    /// <summary>Push per metre of hand offset, per axis (the body's hand side).</summary>
    public Vector3 pushingStrength = new(10f, 10f, 10f);

    /// <summary>How fast the velocity approaches the pushing target, m/s².</summary>
    public float pushingAcceleration = 10f;

    /// <summary>Braking while pushing, m/s².</summary>
    public float pushingDrag = 3f;

    /// <summary>Stick dead zone for movement: each axis at most this is 0.</summary>
    public float movementDeadzone = 0.1f;

    /// <summary>Stick dead zone for turning: a turn value at most this is 0.</summary>
    public float turnDeadzone = 0.4f;

    /// <summary>The turn stick must fall below this to re-arm a snap turn.</summary>
    public float turnResetzone = 0.3f;

    /// <summary>How far below the feet ground is still found, metres; the body floats at half of it.</summary>
    public float groundedOffset = 0.05f;

    /// <summary>The player object's capsule; found on the first frame.</summary>
    public CapsuleCollider? bodyCapsule;

    /// <summary>The head sphere, once created.</summary>
    public HeadPhysicsFollower? headPhysicsFollower;

    /// <summary>Last stick input: x sideways, z forward (y unused).</summary>
    public Vector3 moveDirection;

    /// <summary>Last turn input after the dead zone.</summary>
    public float turningAxis;

    /// <summary>A snap turn may fire (the stick has been below <see cref="turnResetzone"/> since the last one).</summary>
    public bool axisReset = true;

    /// <summary>Last capsule height set, metres.</summary>
    public float playerHeight;

    /// <summary>The crouch state already applied to <see cref="heightOffset"/>.</summary>
    public bool lastCrouching;

    /// <summary>The crouch height subtracted when the current crouch began (added back when it ends).</summary>
    public float lastCrouchingHeight;

    /// <summary>Where the tracking container is to stand, world.</summary>
    public Vector3 targetTrackedPos;

    /// <summary>The body's position at the end of the last update, world.</summary>
    public Vector3 lastUpdatePosition;

    /// <summary>Horizontal offset that pulls the head over the moving body, world.</summary>
    public Vector3 targetPosOffset;

    /// <summary>The shift of the latest body-follows-head pass, world.</summary>
    public Vector3 offset;

    /// <summary>Real clock (seconds) when the body was last updated (frame or physics step).</summary>
    public float lastUpdateTime;

    /// <summary>Best ground hit of the latest grounding pass; cleared at its start.</summary>
    public RaycastHit newClosestHit;

    /// <summary>Score of <see cref="newClosestHit"/>: its height above the lowest point of the rays, metres (−1: none).</summary>
    public float highestPoint;

    /// <summary>Layers that collide with the body's layer.</summary>
    public LayerMask handPlayerMask;

    /// <summary>Set once the head has first moved and the play space was recentred.</summary>
    public bool trackingStarted;

    /// <summary>The head's position at the end of the last frame, until tracking started.</summary>
    public Vector3 lastHeadPos;

    /// <summary>The running grounding pause, if any.</summary>
    public Routine disableGroundingRoutine;

    /// <summary>Pushing target velocity of the current physics step (m/s, world), from the hands on pushables.</summary>
    public Vector3 pushAxis;

    /// <summary>Climbing target velocity of the current physics step (m/s, world), from the hands on climbables.</summary>
    public Vector3 climbAxis;

    private RigidBody? _body;
    private bool _isGrounded;

    /// <summary>
    /// The scene's body: the cached one; when none is cached and no failed search is recorded, the scene is searched,
    /// the body found is cached, and a search that finds none is recorded (later reads return none without
    /// searching). A body that becomes enabled caches itself when none is cached (and clears a recorded failed
    /// search), so reading this before the body exists does not hide it. None after every scene load until read
    /// again; never seen by another run.
    /// </summary>
    public static VelmarPlayer? Instance
    {
        get
        {
            if (InstanceSlot.Value is { } cached && cached.Exists())
            {
                return cached;
            }

            if (SearchFailedSlot.Value || Runtime.Current?.ActiveScene is not { } scene)
            {
                return null;
            }

            var found = scene.FindComponent<VelmarPlayer>();
            if (found is null)
            {
                SearchFailedSlot.Value = true;
                return null;
            }

            InstanceSlot.Value = found;
            return found;
        }
    }

    /// <summary>The player object's rigid body (found on the first frame; may be replaced).</summary>
    public RigidBody? body
    {
        get => _body;
        set => _body = value;
    }

    /// <summary>
    /// Stores the movement input, used by every physics step until the next call: x = sideways, y = forward, each in
    /// [−1, 1]. With <paramref name="useDeadzone"/> each axis whose magnitude is at most <see cref="movementDeadzone"/>
    /// is 0; with <paramref name="useRelativeDirection"/> the input is turned by the player object's rotation. A
    /// non-finite axis counts as 0 (reported once).
    /// </summary>
    public virtual void Move(Vector2 axis, bool useDeadzone = true, bool useRelativeDirection = false)
    {
        var x = axis.X;
        var z = axis.Y;
        if (!float.IsFinite(x) || !float.IsFinite(z))
        {
            VelmarReport.Once(this, "non-finite move", $"VelmarPlayer '{SceneObject.Name}' was given a non-finite move command ({axis}); it counts as no movement.");
            x = float.IsFinite(x) ? x : 0f;
            z = float.IsFinite(z) ? z : 0f;
        }

        if (useDeadzone)
        {
            x = MathF.Abs(x) > movementDeadzone ? x : 0f;
            z = MathF.Abs(z) > movementDeadzone ? z : 0f;
        }

        moveDirection.X = x;
        moveDirection.Z = z;
        if (useRelativeDirection)
        {
            moveDirection = Vector3.Transform(moveDirection, Transform.Rotation);
        }
    }

    /// <summary>
    /// Stores the turn input (right stick x, −1 left … 1 right), used every frame and physics step until the next call:
    /// the value when its magnitude exceeds <see cref="turnDeadzone"/>, else 0. A non-finite value counts as 0.
    /// </summary>
    public virtual void Turn(float turnAxis) =>
        turningAxis = float.IsFinite(turnAxis) && MathF.Abs(turnAxis) > turnDeadzone ? turnAxis : 0f;

    /// <summary>While grounded: grounding pauses for 0.1 s and <paramref name="jumpPower"/> (m/s) is added upward. Airborne: nothing.</summary>
    public void Jump(float jumpPower = 1f)
    {
        if (!_isGrounded || !body.Exists())
        {
            return;
        }

        DisableGrounding(0.1f);
        body.Velocity += Vector3.UnitY * jumpPower;
    }

    /// <summary>Pauses grounding (flies) for <paramref name="seconds"/> of game time, replacing a running pause; walking resumes after it.</summary>
    public void DisableGrounding(float seconds)
    {
        StopRoutine(disableGroundingRoutine);
        if (SceneObject.ActiveInHierarchy)
        {
            disableGroundingRoutine = StartRoutine(GroundingPause(seconds));
        }
    }

    /// <summary>Applies <paramref name="force"/> to the body in <paramref name="mode"/> (world frame).</summary>
    public void AddVelocity(Vector3 force, ForceMode mode = ForceMode.Acceleration)
    {
        if (body.Exists())
        {
            body.AddForce(force, mode);
        }
    }

    /// <summary>Flips <see cref="useGrounding"/> (walking ↔ flying); the body's gravity follows the new value.</summary>
    public void ToggleFlying()
    {
        useGrounding = !useGrounding;
        if (body.Exists())
        {
            body.UseGravity = useGrounding;
        }
    }

    /// <summary>Result of the latest grounding pass.</summary>
    public bool IsGrounded() => _isGrounded;

    /// <summary>True when stick movement applies: <see cref="allowClimbingMovement"/> or not climbing.</summary>
    public virtual bool CanInputMove() => allowClimbingMovement || !IsClimbing();

    private IEnumerator<Wait> GroundingPause(float seconds)
    {
        useGrounding = false;
        yield return Wait.Seconds(seconds);
        useGrounding = true;
    }
}
