using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Velmar.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmar.Engine.Physics;

/// <summary>
/// Lets the owner turn about <see cref="Axis"/> (owner-local) through the anchor relative to the connected body or the
/// world, optionally within <see cref="Limits"/> and pulled by a <see cref="Spring"/>. Angles are degrees relative to
/// the pose at connection.
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    [Setting]
    private Vector3 _axis = Vector3.UnitX;

    [Setting]
    private bool _useLimits;

    [Setting]
    private JointLimits _limits = new(-180f, 180f);

    [Setting]
    private bool _useSpring;

    [Setting]
    private JointSpring _spring;

    private HingeAngle? _hinge;
    private AngularMotor? _motor;
    private JBody? _ownerJ;
    private JBody? _connectedJ;
    private Quaternion _startRelative = Quaternion.Identity;

    /// <summary>The hinge axis in the owner's local frame.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Rebuild();
        }
    }

    /// <summary>Whether <see cref="Limits"/> apply.</summary>
    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            PushLimits();
        }
    }

    /// <summary>Angle limits in degrees (write a changed copy back; min and max apply, the bounce values are stored).</summary>
    public JointLimits Limits
    {
        get => _limits;
        set
        {
            _limits = value;
            PushLimits();
        }
    }

    /// <summary>Whether <see cref="Spring"/> pulls the hinge toward its target angle.</summary>
    public bool UseSpring
    {
        get => _useSpring;
        set
        {
            _useSpring = value;
            Rebuild();
        }
    }

    /// <summary>The spring toward <see cref="JointSpring.TargetPosition"/> degrees.</summary>
    public JointSpring Spring
    {
        get => _spring;
        set => _spring = value;
    }

    /// <summary>The current signed angle in degrees of the owner about the axis, relative to the pose at connection.</summary>
    public float Angle
    {
        get
        {
            if (_ownerJ is null)
            {
                return 0f;
            }

            var delta = Quaternion.Inverse(_startRelative) * Relative();
            var axis = _axis.NormalizedOrZero();
            var twist = 2f * MathF.Atan2(Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), axis), delta.W);
            if (twist > MathF.PI)
            {
                twist -= 2f * MathF.PI;
            }
            else if (twist < -MathF.PI)
            {
                twist += 2f * MathF.PI;
            }

            return twist * MathX.Rad2Deg;
        }
    }

    internal override void BuildConstraints(JBody owner, JBody connected, Vector3 worldAnchor)
    {
        _ownerJ = owner;
        _connectedJ = connected;
        _startRelative = Relative();
        var worldAxis = Vector3.Normalize(Transform.TransformDirection(_axis.NormalizedOrZero() == Vector3.Zero ? Vector3.UnitX : _axis)).ToJ();
        var point = AddConstraint<BallSocket>(owner, connected);
        point.Initialize(worldAnchor.ToJ());
        _hinge = AddConstraint<HingeAngle>(owner, connected);
        _hinge.Initialize(worldAxis, CurrentLimit());
        // Stiffer stops than the default: a door pushed against its stop should read close to the limit.
        _hinge.LimitSoftness = 1e-4f;
        _hinge.LimitBias = 0.2f;
        var hinge = _hinge;
        TrackLinear(() => point.Impulse.Length());
        TrackAngular(() => hinge.Impulse.Length());
        _motor = null;
        if (_useSpring)
        {
            _motor = AddConstraint<AngularMotor>(owner, connected);
            _motor.Initialize(worldAxis);
        }
    }

    internal override void UpdateDrives(float dt)
    {
        if (_motor is null || _ownerJ is null)
        {
            return;
        }

        // A spring as a torque-limited servo: the torque available is what the spring would apply at this error.
        var error = (_spring.TargetPosition - Angle) * MathX.Deg2Rad;
        var speed = RelativeAngularSpeed();
        _motor.TargetVelocity = -error / MathF.Max(dt, 1e-4f);
        _motor.MaximumTorque = MathF.Abs(_spring.Spring * error) + MathF.Abs(_spring.Damper * speed);
    }

    private AngularLimit CurrentLimit() =>
        _useLimits ? AngularLimit.FromDegree(-_limits.Max, -_limits.Min) : AngularLimit.Full;

    private void PushLimits()
    {
        if (_hinge is { IsValid: true })
        {
            _hinge.Limit = CurrentLimit();
        }
    }

    private float RelativeAngularSpeed()
    {
        var w = _ownerJ!.AngularVelocity.ToN() - (_connectedJ?.AngularVelocity.ToN() ?? Vector3.Zero);
        var axis = Vector3.Normalize(Transform.TransformDirection(_axis));
        return Vector3.Dot(w, axis);
    }

    private Quaternion Relative()
    {
        var ownerRotation = _ownerJ!.Orientation.ToN();
        var connectedRotation = _connectedJ is { } c && !ReferenceEquals(c, _ownerJ) ? c.Orientation.ToN() : Quaternion.Identity;
        return Quaternion.Normalize(Quaternion.Inverse(connectedRotation) * ownerRotation);
    }
}
