using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmar.Engine.Physics;

/// <summary>
/// A simulated body on a node. Its colliders are those on its object and on descendants without a body of their own.
/// <see cref="Position"/> is the node's pivot, not the centre of mass; velocities are those of the centre of mass in
/// the world frame. Writing the body's pose or the node's pose teleports both at once.
/// </summary>
public sealed partial class RigidBody : Body
{
    [Setting]
    private float _mass = 1f;

    [Setting]
    private float _drag;

    [Setting]
    private float _angularDrag = 0.05f;

    [Setting]
    private bool _useGravity = true;

    [Setting]
    private bool _isKinematic;

    [Setting]
    private CollisionDetectionMode _collisionDetectionMode;

    [Setting]
    private RigidBodyInterpolation _interpolation;

    [Setting]
    private RigidBodyConstraints _constraints;

    [Setting]
    private float _maxDepenetrationVelocity = float.PositiveInfinity;

    [Setting]
    private float _maxAngularVelocity = 50f;

    [Setting]
    private bool _detectCollisions = true;

    [Setting]
    private bool _automaticCenterOfMass = true;

    [Setting]
    private Vector3 _centerOfMass;

    // Runtime state: private to the physics world, never copied.
    internal PhysicsWorld? World;
    internal JBody? J;
    internal NodeLink? Link;

    // The node poses after the last two steps, kept for drawing interpolating bodies between steps.
    internal Vector3 StepPosition;
    internal Quaternion StepRotation = Quaternion.Identity;
    internal Vector3 PreviousStepPosition;
    internal Quaternion PreviousStepRotation = Quaternion.Identity;
    internal bool HasStepPose;

    // Drawn at an interpolated pose while the cameras render; the true pose is owed back to the node.
    internal bool Drawn;
    internal int Id;
    internal bool MassDirty;

    // Below another registered body: its parent's simulated motion does not carry it.
    internal bool IsNested;
    internal readonly List<ShapeCollider> Colliders = [];

    // The one collider when there is exactly one, else null: the contact filter resolves most shapes through it, one
    // read instead of a walk through the list (that filter runs for every touching pair in every step).
    internal ShapeCollider? SoleCollider;

    /// <summary>Keeps <see cref="SoleCollider"/> in step with <see cref="Colliders"/>; called after every change of the list.</summary>
    internal void OnCollidersChanged() => SoleCollider = Colliders.Count == 1 ? Colliders[0] : null;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _dampingStep = -1f;
    private bool _missingWorldLogged;

    /// <summary>Mass in kilograms. Values at or below zero are accepted and read back as <see cref="PhysicsWorld.MinimumMass"/>.</summary>
    public override float Mass
    {
        get => _mass;
        set
        {
            var mass = float.IsFinite(value) ? MathF.Max(value, PhysicsWorld.MinimumMass) : PhysicsWorld.MinimumMass;
            if (_mass != mass)
            {
                _mass = mass;
                MarkMassDirty();
            }
        }
    }

    /// <summary>Linear drag in 1/s: each step the velocity is multiplied by max(0, 1 − drag·dt).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            _dampingStep = -1f;
        }
    }

    /// <summary>Angular drag in 1/s, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            _dampingStep = -1f;
        }
    }

    /// <summary>Whether the world's gravity accelerates this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <inheritdoc />
    /// <remarks>
    /// A kinematic body moves only by pose writes and its own velocity and pushes dynamic bodies as if infinitely
    /// heavy; its contacts with static and other kinematic colliders are not reported. Toggling keeps the pose.
    /// </remarks>
    public override bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (J is { } j)
            {
                World!.SyncDirty();
                j.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                j.SetActivationState(true);
            }
        }
    }

    /// <summary>The collision detection mode, stored exactly; any continuous mode turns continuous detection on.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (J is { } j)
            {
                j.EnableCcd = value != CollisionDetectionMode.Discrete;
            }
        }
    }

    /// <summary>
    /// Render smoothing between physics steps. With <see cref="RigidBodyInterpolation.Interpolate"/> the node is drawn
    /// between its poses after the last two steps (one step behind, and smooth at any frame rate); the true pose is
    /// back on the node as soon as the cameras have rendered. Extrapolation is stored but drawn as None.
    /// </summary>
    public RigidBodyInterpolation Interpolation
    {
        get => _interpolation;
        set
        {
            if (_interpolation != value)
            {
                _interpolation = value;
                World?.OnInterpolationChanged(this);
            }
        }
    }

    /// <summary>Freeze flags for translation along and rotation about the world axes.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (J is { } j)
            {
                j.AllowedMotion = MotionAxesOf(value);
            }
        }
    }

    /// <summary>
    /// The fastest (m/s) overlap correction may push this body out of what it overlaps; +∞ (the default) leaves the
    /// solver's own correction alone. Applied each step to the part of the body's motion its velocity does not explain.
    /// </summary>
    public float MaxDepenetrationVelocity
    {
        get => _maxDepenetrationVelocity;
        set => _maxDepenetrationVelocity = MathF.Max(0f, value);
    }

    /// <summary>The largest angular speed in rad/s the body may have at the start of a step. Default 50.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>
    /// When off, the body's colliders take part in no contact and no trigger (queries still hit them). Switching it
    /// off drops current contacts and overlaps silently; pairs still touching begin again after it is switched on.
    /// </summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value)
            {
                return;
            }

            _detectCollisions = value;
            if (J is not null)
            {
                foreach (var c in Colliders)
                {
                    World!.OnColliderChanged(c);
                }
            }

            if (!value && J is not null)
            {
                World!.DropContactsOf(this);
            }
        }
    }

    /// <summary>World position of the pivot (the node's position). Writing it teleports the body and its node; a non-finite value is refused.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Teleport(value, Transform.Rotation);
    }

    /// <summary>World rotation. Writing it teleports the body and its node; a non-finite value is refused.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Teleport(Transform.Position, Quaternion.Normalize(value));
    }

    /// <inheritdoc />
    /// <remarks>A non-finite value is refused: the body keeps its velocity and one error is logged for the body.</remarks>
    public override Vector3 Velocity
    {
        get => J is { } j ? j.Velocity.ToN() : _velocity;
        set
        {
            if (!Finite(value))
            {
                ReportNonFinite("velocity");
                return;
            }

            _velocity = value;
            if (J is { MotionType: not MotionType.Static } j)
            {
                j.Velocity = value.ToJ();
                if (value != Vector3.Zero)
                {
                    j.SetActivationState(true);
                }
            }
        }
    }

    /// <inheritdoc />
    /// <remarks>A non-finite value is refused: the body keeps its angular velocity and one error is logged for the body.</remarks>
    public override Vector3 AngularVelocity
    {
        get => J is { } j ? j.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!Finite(value))
            {
                ReportNonFinite("angular velocity");
                return;
            }

            _angularVelocity = value;
            if (J is { MotionType: not MotionType.Static } j)
            {
                j.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero)
                {
                    j.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>True while the simulation has put the body to sleep.</summary>
    public bool IsSleeping => J is { IsActive: false };

    /// <summary>Wakes the body if it sleeps.</summary>
    public void WakeUp() => J?.SetActivationState(true);

    /// <summary>Puts the body to sleep until something touches or moves it.</summary>
    public void Sleep() => J?.SetActivationState(false);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        var world = Scene.GetSystem<PhysicsWorld>();
        if (world is null)
        {
            if (!_missingWorldLogged)
            {
                _missingWorldLogged = true;
                Log.Error($"RigidBody on '{SceneObject.Name}' has no physics world: install physics with runtime.UsePhysics().", this);
            }

            return;
        }

        world.RegisterBody(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (J is { } j)
        {
            _velocity = j.Velocity.ToN();
            _angularVelocity = j.AngularVelocity.ToN();
        }

        World?.UnregisterBody(this);
    }
}
