using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Interaction.Core;

/// <summary>
/// Base of every physics hand: a rigid body that chases its tracked target (<see cref="follow"/>) through velocities,
/// holds at most one <see cref="Grabbable"/> through a joint, and keeps the bookkeeping that following, grabbing and
/// throwing share. The public fields are the hand's scene settings and its observable state; positions are world
/// space, metres; rotations world space unless a name says local. <see cref="Hand"/> is the one concrete kind.
/// </summary>
public abstract partial class HandBase : Component
{
    /// <summary>Name of the movement target node.</summary>
    public const string FollowPointName = "HAND FOLLOW POINT";

    /// <summary>Name of the grip point node.</summary>
    public const string GrabPointName = "grabPoint";

    /// <summary>Name of the held object's pose-at-grab node.</summary>
    public const string GrabPositionName = "grabPosition";

    /// <summary>Inspector-only field; no behaviour.</summary>
    public bool ignoreMe;

    /// <summary>The hand's fingers (scene content).</summary>
    public Finger[] fingers = [];

    /// <summary>The palm node; its forward (+Z) axis points out of the palm.</summary>
    public Transform? palmTransform;

    /// <summary>True for a left hand.</summary>
    public bool left;

    /// <summary>How far (m) the palm reaches for grab and highlight targets.</summary>
    public float reachDistance = 0.3f;

    /// <summary>The hand's body follows its target.</summary>
    public bool enableMovement = true;

    /// <summary>The tracked target the hand chases (a controller or tracked-hand pose).</summary>
    public Transform? follow;

    /// <summary>Distance (m) beyond which the hand is put back onto its target.</summary>
    public float maxFollowDistance = 0.5f;

    /// <summary>Hand-side throw multiplier.</summary>
    public float throwPower = 1f;

    /// <summary>Inspector toggle.</summary>
    public bool advancedFollowSettings = true;

    /// <summary>Allow pose-driven finger solving; <see cref="disableIK"/> reads its negation.</summary>
    public bool enableIK = true;

    /// <summary>Scales a finger-sway term that is always zero, so the idle grip stays <see cref="gripOffset"/>.</summary>
    public float swayStrength = 0.7f;

    /// <summary>Extra bend added to the fingers when gripping.</summary>
    public float gripOffset = 0.1f;

    /// <summary>Per-component clamp (m/s) of the follow velocity.</summary>
    public float maxVelocity = 8f;

    /// <summary>Position follow gain (1/s): velocity = error × gain.</summary>
    public float followPositionStrength = 80f;

    /// <summary>Rotation follow gain (1/s): angular velocity = angle error (rad) × gain.</summary>
    public float followRotationStrength = 80f;

    /// <summary>Age limit (s) of throw velocity samples, and the sampling pause after a release.</summary>
    public float throwVelocityExpireTime = 0.15f;

    /// <summary>Resolution of procedural finger bending.</summary>
    public int fingerBendSteps = 100;

    /// <summary>Radius (m) of palm sphere casts.</summary>
    public float sphereCastRadius = 0.04f;

    /// <summary>Kept for scenes; not read by any operation.</summary>
    public float maxCollisionDistance = 0.3f;

    /// <summary>React to hand pose areas.</summary>
    public bool usingPoseAreas = true;

    /// <summary>Whether palm casts see trigger volumes.</summary>
    public QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore;

    /// <summary>The holding joint, when one stands.</summary>
    public PhysicsJoint? heldJoint;

    /// <summary>A grab routine is running.</summary>
    public bool grabbing;

    /// <summary>Squeeze is on.</summary>
    public bool squeezing;

    /// <summary>The last grab completed and its connection stands.</summary>
    public bool grabbed;

    /// <summary>The last trigger axis value (0..1).</summary>
    public float triggerPoint;

    /// <summary>The pose animation in progress.</summary>
    public Routine handAnimateRoutine;

    /// <summary>The pose area the hand is in.</summary>
    public HandPoseArea? handPoseArea;

    /// <summary>The hand's pose before it entered <see cref="handPoseArea"/>.</summary>
    public HandPoseData preHandPoseAreaPose;

    /// <summary>Every collider under the hand: rebuilt when enabled, cleared when disabled.</summary>
    public List<ShapeCollider> handColliders = [];

    /// <summary>The hands' layers (the layers named by <see cref="Hand.rightHandLayerName"/> and <see cref="Hand.leftHandLayerName"/>).</summary>
    public LayerMask handLayers;

    /// <summary>A switched-off box on the palm used to test the palm against a surface; made at creation when none is set.</summary>
    public BoxCollider? palmCollider;

    /// <summary>The last highlight hit.</summary>
    public RaycastHit highlightHit;

    /// <summary>Throw velocity history; made at creation.</summary>
    public HandVelocityTracker? velocityTracker;

    /// <summary>An empty child of the palm used to aim palm rays; made at creation when none is set.</summary>
    public Transform? palmChild;

    /// <summary>Tracked position at the previous frame (world).</summary>
    public Vector3 lastFrameFollowPos;

    /// <summary>Tracked rotation at the previous frame (world).</summary>
    public Quaternion lastFrameFollowRot = Quaternion.Identity;

    /// <summary>The tracked target's displacement during the last physics step (metres per step).</summary>
    public Vector3 followVel;

    /// <summary>Kept for scenes; not read by any operation.</summary>
    public bool allowUpdateMovement = true;

    /// <summary>Palm ray directions in palm-local space.</summary>
    public Vector3[] handRays = [];

    /// <summary>One hit per palm ray (scratch).</summary>
    public RaycastHit[] rayHits = [];

    /// <summary>Hits of the target search (scratch).</summary>
    public List<RaycastHit> closestHits = [];

    /// <summary>Grabbables of the target search, parallel to <see cref="closestHits"/> (scratch).</summary>
    public List<Grabbable> closestGrabs = [];

    /// <summary>Physics steps left during which a second overshoot drops a carried object.</summary>
    public int tryMaxDistanceCount;

    /// <summary>Tracked position at the previous physics step (world).</summary>
    public Vector3 lastFollowPosition;

    /// <summary>The hand was snapped onto its grip for the camera now rendering.</summary>
    public bool prerendered;

    /// <summary>Hand position stored before rendering (world).</summary>
    public Vector3 preRenderPos;

    /// <summary>Hand rotation stored before rendering (world).</summary>
    public Quaternion preRenderRot = Quaternion.Identity;

    /// <summary>The current grip amount.</summary>
    public float currGrip = 1f;

    /// <summary>Body position at the last physics step (world).</summary>
    public Vector3 lastFixedPosition;

    /// <summary>Real time (s since start-up) of the last physics step, frame or pre-render pass.</summary>
    public float lastUpdateTime;

    /// <summary>Zero the body's velocities at the next physics step.</summary>
    public bool ignoreMoveFrame;

    private Grabbable? _holdingObj;
    private Grabbable? _lookingAtObj;
    private Transform? _moveTo;
    private RigidBody? _body;
    private Vector3 _grabPositionOffset;
    private Quaternion _grabRotationOffset = Quaternion.Identity;
    private CollisionTracker? _collisionTracker;
    private GrabbablePose? _grabPose;
    private Transform? _grabPoint;
    private Transform? _grabPosition;

    /// <summary>The held grabbable, or none.</summary>
    public Grabbable? holdingObj
    {
        get => _holdingObj.Exists() ? _holdingObj : null;
        set => _holdingObj = value;
    }

    /// <summary>The highlighted grabbable, or none.</summary>
    public Grabbable? lookingAtObj
    {
        get => _lookingAtObj.Exists() ? _lookingAtObj : null;
        set => _lookingAtObj = value;
    }

    /// <summary>
    /// The movement target "HAND FOLLOW POINT", a child of the hand's parent, made on first read while the hand object
    /// is active (none otherwise, until then).
    /// </summary>
    public Transform? moveTo
    {
        get
        {
            if (!_moveTo.Exists() && !IsDestroyed && SceneObject.ActiveInHierarchy)
            {
                _moveTo = Scene.CreateObject(FollowPointName, Transform.Parent).Transform;
            }

            return _moveTo.Exists() ? _moveTo : null;
        }
    }

    /// <summary>The hand's body (found on the hand's object at creation).</summary>
    public RigidBody? body
    {
        get => _body.Exists() ? _body : null;
        set => _body = value;
    }

    /// <summary>Hand position minus <see cref="follow"/> position at grab end (world); decays to zero while holding.</summary>
    public Vector3 grabPositionOffset
    {
        get => _grabPositionOffset;
        set => _grabPositionOffset = value;
    }

    /// <summary>inverse(<see cref="follow"/> rotation) × hand rotation at grab end; decays to identity while holding.</summary>
    public Quaternion grabRotationOffset
    {
        get => _grabRotationOffset;
        set => _grabRotationOffset = value;
    }

    /// <summary>The hand's contact counter, added to the hand object on first read.</summary>
    public CollisionTracker collisionTracker
    {
        get
        {
            if (!_collisionTracker.Exists())
            {
                _collisionTracker = GetComponent<CollisionTracker>() ?? SceneObject.AddComponent<CollisionTracker>();
            }

            return _collisionTracker;
        }
    }

    /// <summary>
    /// The saved pose in use, or none. Emptying it while one is set first cancels that pose for this hand.
    /// </summary>
    public GrabbablePose? grabPose
    {
        get => _grabPose.Exists() ? _grabPose : null;
        set
        {
            if (value is null && _grabPose.Exists() && this is Hand hand)
            {
                var previous = _grabPose;
                _grabPose = null;
                previous.CancelHandPose(hand);
                return;
            }

            _grabPose = value;
        }
    }

    /// <summary>
    /// The grip point "grabPoint" on the grabbable, made unparented on first read while the hand's scene is loaded;
    /// re-parented to the held object during a grab.
    /// </summary>
    public Transform? grabPoint
    {
        get
        {
            if (!_grabPoint.Exists() && !IsDestroyed && Scene.IsLoaded)
            {
                _grabPoint = Scene.CreateObject(GrabPointName).Transform;
            }

            return _grabPoint.Exists() ? _grabPoint : null;
        }
    }

    /// <summary>
    /// The held object's pose at the moment of grabbing, "grabPosition", a child of the hand made on first read while
    /// the hand object is active; none otherwise.
    /// </summary>
    public Transform? grabPosition
    {
        get
        {
            if (!_grabPosition.Exists() && !IsDestroyed && SceneObject.ActiveInHierarchy)
            {
                _grabPosition = Scene.CreateObject(GrabPositionName, Transform).Transform;
            }

            return _grabPosition.Exists() ? _grabPosition : null;
        }
    }

    private readonly List<Transform> _fingerNodeWalk = [];

    /// <summary>
    /// The finger nodes in pose walk order (see <see cref="HandPoseData"/>), walked again on every call into one list
    /// the hand keeps: valid until the next call.
    /// </summary>
    internal List<Transform> FingerNodeWalk()
    {
        _fingerNodeWalk.Clear();
        foreach (var finger in fingers)
        {
            if (finger.Exists())
            {
                HandPoseData.Walk(finger.Transform, _fingerNodeWalk);
            }
        }

        return _fingerNodeWalk;
    }

    /// <summary>The negation of <see cref="enableIK"/>.</summary>
    public bool disableIK
    {
        get => !enableIK;
        set => enableIK = !value;
    }
}
