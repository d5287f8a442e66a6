using System.Numerics;
using System.Reflection;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmar.Engine.Physics;

/// <summary>
/// Base of the joint kinds. A joint sits on an object with a <see cref="RigidBody"/> and ties that body to
/// <see cref="ConnectedBody"/>, or to the world when it is <c>null</c>, holding the relative pose they had when the joint
/// was created or connected (the connected anchor is derived automatically). When the force (torque) the joint applied
/// in a step exceeds <see cref="BreakForce"/> (<see cref="BreakTorque"/>), the owner object hears
/// <c>OnJointBreak(force)</c> after that step and the joint is destroyed right after.
/// </summary>
/// <remarks>
/// Mass scales: 1 (the default) is the normal joint. An owner mass scale of 0 makes the owner infinitely heavy for this
/// joint: the connected body follows the owner without pulling it, and without a connected body the joint does
/// nothing. Other values are stored but solved as 1.
/// </remarks>
public abstract class PhysicsJoint : Component, ISettingsCopy
{
    [Setting]
    private RigidBody? _connectedBody;

    [Setting]
    private Vector3 _anchor;

    [Setting]
    private float _breakForce = float.PositiveInfinity;

    [Setting]
    private float _breakTorque = float.PositiveInfinity;

    [Setting]
    private bool _enableCollision;

    [Setting]
    private bool _enablePreprocessing = true;

    [Setting]
    private float _massScale = 1f;

    [Setting]
    private float _connectedMassScale = 1f;

    // Runtime state: private to the physics world, never copied.
    private readonly List<Constraint> _constraints = [];
    private readonly List<Func<float>> _linearImpulses = [];
    private readonly List<Func<float>> _angularImpulses = [];
    private float _stepLinearImpulse;
    private float _stepAngularImpulse;
    private PhysicsWorld? _world;
    private RigidBody? _owner;
    private RigidBody? _builtConnected;
    private Vector3 _connectedAnchor;
    private bool _noCollideAdded;
    private bool _breakQueued;
    private bool _following;
    private Vector3 _followPosition;
    private Quaternion _followRotation = Quaternion.Identity;
    private bool _missingBodyLogged;
    private bool _built;

    /// <summary>The body held by this joint, or <c>null</c> for the world. Setting it re-anchors at the current poses.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody.Exists() ? _connectedBody : null;
        set
        {
            _connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>Anchor in the owner node's local frame. Setting it re-anchors at the current poses.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    /// <summary>The anchor in the connected body's local frame (the world frame without one), as computed at connection.</summary>
    public Vector3 ConnectedAnchor => _connectedAnchor;

    /// <summary>Force in newtons above which the joint breaks; +∞ (the default) never breaks. May change at any time.</summary>
    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = float.IsNaN(value) ? float.PositiveInfinity : value;
    }

    /// <summary>Torque in N·m above which the joint breaks; +∞ (the default) never breaks. May change at any time.</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = float.IsNaN(value) ? float.PositiveInfinity : value;
    }

    /// <summary>Whether the two joined bodies collide with each other. Default false.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Rebuild();
        }
    }

    /// <summary>A solver tuning flag (stored; the solver has no equivalent).</summary>
    public bool EnablePreprocessing
    {
        get => _enablePreprocessing;
        set => _enablePreprocessing = value;
    }

    /// <summary>Scale of the owner body's mass for this joint: 1 normal, 0 infinitely heavy (see remarks).</summary>
    public float MassScale
    {
        get => _massScale;
        set
        {
            _massScale = MathF.Max(0f, value);
            Rebuild();
        }
    }

    /// <summary>Scale of the connected body's mass for this joint (stored; solved as 1).</summary>
    public float ConnectedMassScale
    {
        get => _connectedMassScale;
        set => _connectedMassScale = MathF.Max(0f, value);
    }

    /// <summary>The owner's body (on the same object), or <c>null</c>.</summary>
    public RigidBody? Body => _owner ?? GetComponent<RigidBody>();

    /// <summary>
    /// Copies every setting of <paramref name="template"/> (same kind) onto this joint and re-anchors; override the
    /// anchor, connected body and break thresholds afterwards as needed.
    /// </summary>
    public void CopySettingsFrom(PhysicsJoint template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.GetType() != GetType())
        {
            throw new ArgumentException($"A {GetType().Name} copies only from a {GetType().Name}, not a {template.GetType().Name}.", nameof(template));
        }

        for (var t = GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<SettingAttribute>() is not null)
                {
                    field.SetValue(this, field.GetValue(template));
                }
            }
        }

        Rebuild();
    }

    /// <inheritdoc />
    void ISettingsCopy.CopySettingsFrom(Component other) =>
        CopySettingsFrom(other as PhysicsJoint
            ?? throw new ArgumentException($"A {GetType().Name} copies only from a {GetType().Name}, not a {other?.GetType().Name}.", nameof(other)));

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _world = Scene.GetSystem<PhysicsWorld>();
        if (_world is null)
        {
            Log.Error($"{GetType().Name} on '{SceneObject.Name}' has no physics world: install physics with runtime.UsePhysics().", this);
            return;
        }

        _world.RegisterJoint(this);
        Rebuild();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Teardown();
        _world?.UnregisterJoint(this);
    }

    /// <summary>Creates the constraints between <paramref name="owner"/> and <paramref name="connected"/> at the world anchor.</summary>
    internal abstract void BuildConstraints(JBody owner, JBody connected, Vector3 worldAnchor);

    /// <summary>Per-step update of drives and springs, before the simulation.</summary>
    internal virtual void UpdateDrives(float dt)
    {
    }

    /// <summary>A joined body's centre of mass moved by <paramref name="shift"/> (its frame): points a kind keeps itself move with it.</summary>
    internal virtual void OnAnchorShift(JBody body, Vector3 shift)
    {
    }

    internal T AddConstraint<T>(JBody owner, JBody connected)
        where T : Constraint, new()
    {
        var c = _world!.Jitter.CreateConstraint<T>(owner, connected);
        _constraints.Add(c);
        return c;
    }

    internal void TrackLinear(Func<float> impulse) => _linearImpulses.Add(impulse);

    internal void TrackAngular(Func<float> impulse) => _angularImpulses.Add(impulse);

    internal RigidBody? OwnerBody => _owner;

    internal bool IsBuilt => _built || _following;

    internal RigidBody? BuiltConnected => _builtConnected;

    internal bool Uses(RigidBody body) => body == _owner || body == _builtConnected;

    /// <summary>
    /// The centre of mass of <paramref name="body"/> moved by <paramref name="shift"/> (body frame): the points this
    /// joint holds on it are kept where they are on the body, so nothing held jumps.
    /// </summary>
    internal void ShiftAnchors(JBody body, Vector3 shift)
    {
        OnAnchorShift(body, shift);
        var d = shift.ToJ();
        foreach (var c in _constraints)
        {
            if (!c.IsValid)
            {
                continue;
            }

            var first = c.Body1 == body;
            var second = c.Body2 == body;
            if (!first && !second)
            {
                continue;
            }

            switch (c)
            {
                case BallSocket b:
                    Shift(ref b.Data.LocalAnchor1, ref b.Data.LocalAnchor2, first, second, d);
                    break;
                case PointOnLine l:
                    Shift(ref l.Data.LocalAnchor1, ref l.Data.LocalAnchor2, first, second, d);
                    break;
                case PointOnPlane p:
                    Shift(ref p.Data.LocalAnchor1, ref p.Data.LocalAnchor2, first, second, d);
                    break;
                case DistanceLimit l:
                    Shift(ref l.Data.LocalAnchor1, ref l.Data.LocalAnchor2, first, second, d);
                    break;
                case LinearAxisServo s:
                    Shift(ref s.Data.LocalAnchor1, ref s.Data.LocalAnchor2, first, second, d);
                    break;
            }
        }

        static void Shift(ref Jitter2.LinearMath.JVector anchor1, ref Jitter2.LinearMath.JVector anchor2, bool first, bool second, Jitter2.LinearMath.JVector d)
        {
            if (first)
            {
                anchor1 -= d;
            }

            if (second)
            {
                anchor2 -= d;
            }
        }
    }

    internal void OnBodyRemoved(RigidBody body)
    {
        // The simulation drops a removed body's constraints itself.
        Teardown();
    }

    /// <summary>
    /// Rebuilds before the next step, so that several settings written in a row (a joint's six motions) are checked and
    /// built once, as a whole.
    /// </summary>
    internal void RebuildLater()
    {
        if (_world is not null && IsActiveAndEnabled)
        {
            _world.DeferJoint(this);
        }
    }

    /// <summary>Tears down and recreates the constraints at the current poses (when the joint is live).</summary>
    internal void Rebuild()
    {
        if (_world is null || !IsActiveAndEnabled)
        {
            return;
        }

        _world.UndeferJoint(this);
        Teardown();
        _world.SyncDirty();
        _owner = GetComponent<RigidBody>();
        var connected = ConnectedBody;
        if ((_owner is { J: null } && _owner.IsActiveAndEnabled) || (connected is { J: null } && connected.IsActiveAndEnabled))
        {
            // A body switched on later in the same activation: connect once it is in the world.
            _world.DeferJoint(this);
            return;
        }

        if (_owner?.J is not { } ownerJ)
        {
            if (!_missingBodyLogged)
            {
                _missingBodyLogged = true;
                Log.Warning($"{GetType().Name} on '{SceneObject.Name}' needs a RigidBody on the same object; it does nothing.", this);
            }

            return;
        }

        if (connected is not null && connected.J is null)
        {
            connected = null;
        }

        _builtConnected = connected;
        var worldAnchor = Transform.TransformPoint(_anchor);
        _connectedAnchor = connected is null ? worldAnchor : connected.Transform.InverseTransformPoint(worldAnchor);
        _breakQueued = false;
        if (_massScale == 0f)
        {
            if (connected is not null)
            {
                // One-way: the connected body keeps its pose relative to the owner and never pulls it.
                var inverse = Quaternion.Inverse(_owner.Transform.Rotation);
                _followPosition = Vector3.Transform(connected.Transform.Position - _owner.Transform.Position, inverse);
                _followRotation = Quaternion.Normalize(inverse * connected.Transform.Rotation);
                _following = true;
            }

            return;
        }

        try
        {
            BuildConstraints(ownerJ, connected?.J ?? _world.Jitter.NullBody, worldAnchor);
            _built = true;
        }
        catch (NotSupportedException ex)
        {
            Teardown();
            Log.Error($"{GetType().Name} on '{SceneObject.Name}': {ex.Message}", this);
            return;
        }

        if (!_enableCollision && connected is not null)
        {
            _world.AddJointNoCollide(_owner, connected);
            _noCollideAdded = true;
        }
    }

    internal void Teardown()
    {
        if (_world is { } world)
        {
            foreach (var c in _constraints)
            {
                if (c.IsValid)
                {
                    world.Jitter.Remove(c);
                }
            }

            if (_noCollideAdded && _owner is not null && _builtConnected is not null)
            {
                world.RemoveJointNoCollide(_owner, _builtConnected);
            }
        }

        _constraints.Clear();
        _linearImpulses.Clear();
        _angularImpulses.Clear();
        _noCollideAdded = false;
        _following = false;
        _built = false;
        _builtConnected = null;
    }

    internal void PreStep(float dt)
    {
        if (_following && _owner?.J is { } o && _builtConnected?.J is { } c)
        {
            var r = Vector3.Transform(_followPosition, o.Orientation.ToN());
            c.Velocity = (o.Velocity.ToN() + Vector3.Cross(o.AngularVelocity.ToN(), r)).ToJ();
            c.AngularVelocity = o.AngularVelocity;
            c.SetActivationState(true);
            return;
        }

        if (_built)
        {
            UpdateDrives(dt);
        }
    }

    internal void PostStep()
    {
        if (_following && _owner?.J is not null && _builtConnected is { J: not null } connected)
        {
            var rotation = _owner.Transform.Rotation;
            connected.Position = _owner.Transform.Position + Vector3.Transform(_followPosition, rotation);
            connected.Rotation = rotation * _followRotation;
        }
    }

    // Whether the joint can break at all: built, not already breaking, with a finite threshold.
    private bool Breakable => !_breakQueued && _constraints.Count > 0 && !(float.IsPositiveInfinity(_breakForce) && float.IsPositiveInfinity(_breakTorque));

    /// <summary>
    /// After each substep: adds the impulses the joint's constraints took in it. A load can enter in any substep (the
    /// world adds gravity and drives once per step, so the first substep takes most of it), so the step's whole
    /// impulse is summed, not the last substep's alone.
    /// </summary>
    internal void AccumulateSubstep()
    {
        if (!Breakable)
        {
            return;
        }

        foreach (var f in _linearImpulses)
        {
            _stepLinearImpulse += f();
        }

        foreach (var t in _angularImpulses)
        {
            _stepAngularImpulse += t();
        }
    }

    /// <summary>
    /// After the step: the joint's mean force and torque over the step (its summed impulses over
    /// <paramref name="stepLength"/> seconds) against its thresholds; the break is queued when either is exceeded.
    /// </summary>
    internal void CheckBreak(float stepLength)
    {
        var force = _stepLinearImpulse / stepLength;
        var torque = _stepAngularImpulse / stepLength;
        _stepLinearImpulse = 0f;
        _stepAngularImpulse = 0f;
        if (Breakable && (force > _breakForce || torque > _breakTorque))
        {
            _breakQueued = true;
            _world!.QueueBreak(this, force);
        }
    }
}
