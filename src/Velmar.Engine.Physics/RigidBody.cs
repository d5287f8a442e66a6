using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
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
    internal int Depth;
    internal bool MassDirty;
    internal readonly List<ShapeCollider> Colliders = [];
    private Vector3 _comLocal;
    private JSymmetricMatrix _inertiaLocal = JSymmetricMatrix.Identity;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingDeltaV;
    private Vector3 _pendingImpulse;
    private Vector3 _pendingDeltaW;
    private Vector3 _pendingAngularImpulse;
    private float _dampingStep = -1f;
    private bool _missingWorldLogged;
    private bool _mixedMaterialsLogged;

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
        set => _interpolation = value;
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

    /// <summary>The speed (m/s) at which overlap correction may push this body (stored; the solver's own correction is mild).</summary>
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
            if (!value && J is not null)
            {
                World!.DropContactsOf(this);
            }
        }
    }

    /// <summary>World position of the pivot (the node's position). Writing it teleports the body and its node.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Teleport(value, Transform.Rotation);
    }

    /// <summary>World rotation. Writing it teleports the body and its node.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Teleport(Transform.Position, Quaternion.Normalize(value));
    }

    /// <inheritdoc />
    public override Vector3 Velocity
    {
        get => J is { } j ? j.Velocity.ToN() : _velocity;
        set
        {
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
    public override Vector3 AngularVelocity
    {
        get => J is { } j ? j.AngularVelocity.ToN() : _angularVelocity;
        set
        {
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

    /// <summary>
    /// Centre of mass in the body's frame (metres from the pivot, rotated with the node, not scaled). Derived from the
    /// solid colliders unless set; <see cref="ResetCenterOfMass"/> returns to the derived value.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.SyncDirty();
            return J is null ? _centerOfMass : _comLocal;
        }
        set
        {
            _automaticCenterOfMass = false;
            _centerOfMass = value;
            MarkMassDirty();
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.SyncDirty();
            return Transform.Position + Vector3.Transform(_comLocal, Transform.Rotation);
        }
    }

    /// <summary>The principal moments of inertia (kg·m²) of the current colliders and mass.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            World?.SyncDirty();
            InertiaMath.Diagonalize(_inertiaLocal, out var moments, out _);
            return moments;
        }
    }

    /// <summary>The rotation of the principal inertia axes in the body's frame.</summary>
    public Quaternion InertiaTensorRotation
    {
        get
        {
            World?.SyncDirty();
            InertiaMath.Diagonalize(_inertiaLocal, out _, out var rotation);
            return rotation;
        }
    }

    /// <summary>Returns the centre of mass to the value derived from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _automaticCenterOfMass = true;
        MarkMassDirty();
    }

    /// <summary>Recomputes the inertia from the current colliders, their scale and the mass.</summary>
    public void ResetInertiaTensor() => MarkMassDirty();

    /// <summary>Wakes the body if it sleeps.</summary>
    public void WakeUp() => J?.SetActivationState(true);

    /// <summary>Puts the body to sleep until something touches or moves it.</summary>
    public void Sleep() => J?.SetActivationState(false);

    /// <inheritdoc />
    protected override void OnEnable()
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
    protected override void OnDisable()
    {
        if (J is { } j)
        {
            _velocity = j.Velocity.ToN();
            _angularVelocity = j.AngularVelocity.ToN();
        }

        World?.UnregisterBody(this);
    }

    internal void MarkMassDirty()
    {
        if (J is not null)
        {
            World!.MarkMassDirty(this);
        }
    }

    internal float SimulatedMass => MathF.Max(_mass, PhysicsWorld.MinimumSimulatedMass);

    internal Vector3 ComLocal => _comLocal;

    internal void ApplySettingsToJitter()
    {
        var j = J!;
        j.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.EnableCcd = _collisionDetectionMode != CollisionDetectionMode.Discrete;
        j.AllowedMotion = MotionAxesOf(_constraints);
        j.Velocity = _velocity.ToJ();
        j.AngularVelocity = _angularVelocity.ToJ();
        _dampingStep = -1f;
    }

    /// <summary>Moves the Jitter2 body to the node's pose (the node was written). Skips the teleport when nothing moved.</summary>
    internal void PullPoseFromNode(bool force = false)
    {
        var j = J!;
        var rotation = Transform.Rotation;
        var p = (Transform.Position + Vector3.Transform(_comLocal, rotation)).ToJ();
        var q = rotation.ToJ();
        if (force || !j.Position.Equals(p))
        {
            j.Position = p;
        }

        if (force || !j.Orientation.Equals(q))
        {
            j.Orientation = q;
        }
    }

    /// <summary>Writes the simulated pose to the node after a step.</summary>
    internal void WriteNode(JBody j)
    {
        var rotation = j.Orientation.ToN();
        var pivot = j.Position.ToN() - Vector3.Transform(_comLocal, rotation);
        World!.WriteOwnPose(this, pivot, rotation);
    }

    internal void PreStep(float dt, Vector3 gravityStep)
    {
        var j = J!;
        if (_dampingStep != dt)
        {
            _dampingStep = dt;
            j.Damping = (MathF.Min(1f, _drag * dt), MathF.Min(1f, _angularDrag * dt));
        }

        if (_isKinematic)
        {
            _pendingDeltaV = _pendingImpulse = _pendingDeltaW = _pendingAngularImpulse = Vector3.Zero;
            return;
        }

        var hasPending = _pendingDeltaV != Vector3.Zero || _pendingImpulse != Vector3.Zero ||
                         _pendingDeltaW != Vector3.Zero || _pendingAngularImpulse != Vector3.Zero;
        if (hasPending)
        {
            // The wake takes effect as this step begins, so the push (and gravity) belong to this step already.
            j.SetActivationState(true);
        }
        else if (!j.IsActive)
        {
            return;
        }

        ref var data = ref j.Data;
        var v = data.Velocity.ToN();
        var w = data.AngularVelocity.ToN();
        if (_useGravity)
        {
            v += gravityStep;
        }

        if (hasPending)
        {
            v += _pendingDeltaV + _pendingImpulse / SimulatedMass;
            w += _pendingDeltaW + JitterMath.Mul(data.InverseInertiaWorld, _pendingAngularImpulse);
            _pendingDeltaV = _pendingImpulse = _pendingDeltaW = _pendingAngularImpulse = Vector3.Zero;
        }

        var speed2 = w.LengthSquared();
        if (speed2 > _maxAngularVelocity * _maxAngularVelocity)
        {
            w *= _maxAngularVelocity / MathF.Sqrt(speed2);
        }

        if (_constraints != RigidBodyConstraints.None)
        {
            // Velocity written here bypasses the simulation's own clearing of locked axes.
            v = Mask(v, _constraints, RigidBodyConstraints.FreezePositionX, RigidBodyConstraints.FreezePositionY, RigidBodyConstraints.FreezePositionZ);
            w = Mask(w, _constraints, RigidBodyConstraints.FreezeRotationX, RigidBodyConstraints.FreezeRotationY, RigidBodyConstraints.FreezeRotationZ);
        }

        data.Velocity = v.ToJ();
        data.AngularVelocity = w.ToJ();
    }

    private static Vector3 Mask(Vector3 v, RigidBodyConstraints c, RigidBodyConstraints x, RigidBodyConstraints y, RigidBodyConstraints z) => new(
        (c & x) != 0 ? 0f : v.X,
        (c & y) != 0 ? 0f : v.Y,
        (c & z) != 0 ? 0f : v.Z);

    /// <summary>Recomputes the centre of mass, the inertia and the shape offsets from the colliders; keeps the pivot where it is.</summary>
    internal void RebuildMass()
    {
        var j = J!;
        var totalUnitMass = 0f;
        var weighted = Vector3.Zero;
        PhysicsMaterial? material = null;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.Inner is null)
            {
                continue;
            }

            if (material is not null && c.Material is not null && c.Material != material && !_mixedMaterialsLogged)
            {
                _mixedMaterialsLogged = true;
                Log.Warning($"The colliders of '{SceneObject.Name}' carry different physics materials; the body uses '{material.Name}' for all of them.", this);
            }

            material ??= c.Material;
            c.Inner.CalculateMassInertia(out _, out var com, out var m);
            totalUnitMass += m;
            weighted += m * (c.RelativePosition + Vector3.Transform(com.ToN(), c.RelativeRotation));
        }

        _comLocal = !_automaticCenterOfMass ? _centerOfMass : totalUnitMass > 0f ? weighted / totalUnitMass : Vector3.Zero;

        var inertia = JSymmetricMatrix.Zero;
        foreach (var c in Colliders)
        {
            if (c.Inner is null)
            {
                continue;
            }

            var offset = c.RelativePosition - _comLocal;
            if (!JitterMath.NearlyZero(offset) || !JitterMath.NearlyIdentity(c.RelativeRotation))
            {
                c.EnsureTransformedProxy();
            }

            if (c.Proxy is Jitter2.Collision.Shapes.TransformedShape t)
            {
                t.Translation = offset.ToJ();
                t.Transformation = c.RelativeRotation.ToJMatrix();
            }

            if (c.IsTrigger)
            {
                continue;
            }

            c.Inner.CalculateMassInertia(out var local, out var com, out var m);
            inertia = JSymmetricMatrix.Add(in inertia, InertiaMath.Place(local, com.ToN(), m, c.RelativeRotation, offset));
        }

        var mass = SimulatedMass;
        if (totalUnitMass > 0f)
        {
            _inertiaLocal = JSymmetricMatrix.Multiply(in inertia, mass / totalUnitMass);
        }
        else
        {
            // No solid shape: behave like a small solid sphere so the body still turns sensibly.
            var moment = 0.4f * mass * 0.05f * 0.05f;
            _inertiaLocal = JSymmetricMatrix.CreateScale(moment, moment, moment);
        }

        j.SetMassInertia(in _inertiaLocal, mass);
        j.Friction = material?.DynamicFriction ?? 0.6f;
        j.Restitution = material?.Bounciness ?? 0f;
        PullPoseFromNode();
        foreach (var c in Colliders)
        {
            if (c.Proxy is not null)
            {
                World!.RefreshProxy(c.Proxy);
            }
        }
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        if (J is { } j && World is { } world)
        {
            world.SyncDirty();

            // A teleport: there is nothing to interpolate from.
            HasStepPose = false;
            world.WriteOwnPose(this, position, rotation);
            j.Position = (position + Vector3.Transform(_comLocal, rotation)).ToJ();
            j.Orientation = rotation.ToJ();
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private static readonly (RigidBodyConstraints Flag, MotionAxes Axis)[] FrozenAxes =
    [
        (RigidBodyConstraints.FreezePositionX, MotionAxes.LinearX),
        (RigidBodyConstraints.FreezePositionY, MotionAxes.LinearY),
        (RigidBodyConstraints.FreezePositionZ, MotionAxes.LinearZ),
        (RigidBodyConstraints.FreezeRotationX, MotionAxes.AngularX),
        (RigidBodyConstraints.FreezeRotationY, MotionAxes.AngularY),
        (RigidBodyConstraints.FreezeRotationZ, MotionAxes.AngularZ),
    ];

    private static MotionAxes MotionAxesOf(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        foreach (var (flag, axis) in FrozenAxes)
        {
            if ((c & flag) != 0)
            {
                axes &= ~axis;
            }
        }

        return axes;
    }
}
