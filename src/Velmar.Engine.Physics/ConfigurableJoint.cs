using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Velmar.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmar.Engine.Physics;

/// <summary>
/// A joint whose frame (x = <see cref="Axis"/>, y = <see cref="SecondaryAxis"/>, owner-local) locks, limits or frees
/// each of the three translations and three rotations. Supported combinations: linear all locked, one axis
/// limited or free, two axes free, all free, or all limited (a sphere of the linear limit); angular all locked, all
/// free, one axis limited or free (a hinge), or one axis locked with the other two limited (a cone about the locked
/// axis, e.g. a joystick; the two cone axes may have different limits, and x a different low and high limit). Other
/// combinations are refused with an error when the joint is created. Drives pull the owner toward
/// <see cref="TargetPosition"/> and <see cref="TargetRotation"/> with their spring and damper (a spring-back button or
/// slider); limit-spring dampers resist relative motion along (about) the non-locked axes.
/// </summary>
public sealed partial class ConfigurableJoint : PhysicsJoint
{
    [Setting]
    private Vector3 _axis = Vector3.UnitX;

    [Setting]
    private Vector3 _secondaryAxis = Vector3.UnitY;

    [Setting]
    private ConfigurableJointMotion _xMotion;

    [Setting]
    private ConfigurableJointMotion _yMotion;

    [Setting]
    private ConfigurableJointMotion _zMotion;

    [Setting]
    private ConfigurableJointMotion _angularXMotion;

    [Setting]
    private ConfigurableJointMotion _angularYMotion;

    [Setting]
    private ConfigurableJointMotion _angularZMotion;

    [Setting]
    private SoftJointLimit _linearLimit;

    [Setting]
    private SoftJointLimitSpring _linearLimitSpring;

    [Setting]
    private SoftJointLimit _lowAngularXLimit;

    [Setting]
    private SoftJointLimit _highAngularXLimit;

    [Setting]
    private SoftJointLimit _angularYLimit;

    [Setting]
    private SoftJointLimit _angularZLimit;

    [Setting]
    private SoftJointLimitSpring _angularXLimitSpring;

    [Setting]
    private SoftJointLimitSpring _angularYZLimitSpring;

    [Setting]
    private JointDrive _xDrive;

    [Setting]
    private JointDrive _yDrive;

    [Setting]
    private JointDrive _zDrive;

    [Setting]
    private JointDrive _angularXDrive;

    [Setting]
    private JointDrive _angularYZDrive;

    [Setting]
    private JointDrive _slerpDrive;

    [Setting]
    private RotationDriveMode _rotationDriveMode;

    [Setting]
    private Vector3 _targetPosition;

    [Setting]
    private Quaternion _targetRotation = Quaternion.Identity;

    private readonly List<(LinearMotor Motor, Vector3 Axis, float Damper, float Max)> _linearDampers = [];
    private readonly List<(AngularMotor Motor, Vector3 Axis, float Damper, float Max)> _angularDampers = [];
    private JBody? _ownerJ;
    private JBody? _connectedJ;

    /// <summary>Primary axis of the joint frame (owner-local).</summary>
    public Vector3 Axis { get => _axis; set { _axis = value; RebuildLater(); } }

    /// <summary>Secondary axis (owner-local); a zero or parallel value falls back to an axis perpendicular to <see cref="Axis"/>.</summary>
    public Vector3 SecondaryAxis { get => _secondaryAxis; set { _secondaryAxis = value; RebuildLater(); } }

    /// <summary>Translation along the frame's x axis.</summary>
    public ConfigurableJointMotion XMotion { get => _xMotion; set { _xMotion = value; RebuildLater(); } }

    /// <summary>Translation along the frame's y axis.</summary>
    public ConfigurableJointMotion YMotion { get => _yMotion; set { _yMotion = value; RebuildLater(); } }

    /// <summary>Translation along the frame's z axis.</summary>
    public ConfigurableJointMotion ZMotion { get => _zMotion; set { _zMotion = value; RebuildLater(); } }

    /// <summary>Rotation about the frame's x axis.</summary>
    public ConfigurableJointMotion AngularXMotion { get => _angularXMotion; set { _angularXMotion = value; RebuildLater(); } }

    /// <summary>Rotation about the frame's y axis.</summary>
    public ConfigurableJointMotion AngularYMotion { get => _angularYMotion; set { _angularYMotion = value; RebuildLater(); } }

    /// <summary>Rotation about the frame's z axis.</summary>
    public ConfigurableJointMotion AngularZMotion { get => _angularZMotion; set { _angularZMotion = value; RebuildLater(); } }

    /// <summary>Distance limit in metres for limited translations (± along one axis, or a sphere for all three).</summary>
    public SoftJointLimit LinearLimit { get => _linearLimit; set { _linearLimit = value; RebuildLater(); } }

    /// <summary>Softness of the linear limit; its damper damps the non-locked translations.</summary>
    public SoftJointLimitSpring LinearLimitSpring { get => _linearLimitSpring; set { _linearLimitSpring = value; RebuildLater(); } }

    /// <summary>Lower limit of rotation about x, degrees.</summary>
    public SoftJointLimit LowAngularXLimit { get => _lowAngularXLimit; set { _lowAngularXLimit = value; RebuildLater(); } }

    /// <summary>Upper limit of rotation about x, degrees.</summary>
    public SoftJointLimit HighAngularXLimit { get => _highAngularXLimit; set { _highAngularXLimit = value; RebuildLater(); } }

    /// <summary>Symmetric limit of rotation about y, degrees.</summary>
    public SoftJointLimit AngularYLimit { get => _angularYLimit; set { _angularYLimit = value; RebuildLater(); } }

    /// <summary>Symmetric limit of rotation about z, degrees.</summary>
    public SoftJointLimit AngularZLimit { get => _angularZLimit; set { _angularZLimit = value; RebuildLater(); } }

    /// <summary>Softness of the x rotation limit; its damper damps rotation about x.</summary>
    public SoftJointLimitSpring AngularXLimitSpring { get => _angularXLimitSpring; set { _angularXLimitSpring = value; RebuildLater(); } }

    /// <summary>Softness of the y and z rotation limits; its damper damps rotation about y and z.</summary>
    public SoftJointLimitSpring AngularYZLimitSpring { get => _angularYZLimitSpring; set { _angularYZLimitSpring = value; RebuildLater(); } }

    /// <summary>Drive along x (its damper applies).</summary>
    public JointDrive XDrive { get => _xDrive; set { _xDrive = value; RebuildLater(); } }

    /// <summary>Drive along y (its damper applies).</summary>
    public JointDrive YDrive { get => _yDrive; set { _yDrive = value; RebuildLater(); } }

    /// <summary>Drive along z (its damper applies).</summary>
    public JointDrive ZDrive { get => _zDrive; set { _zDrive = value; RebuildLater(); } }

    /// <summary>Drive about x (its damper applies).</summary>
    public JointDrive AngularXDrive { get => _angularXDrive; set { _angularXDrive = value; RebuildLater(); } }

    /// <summary>Drive about y and z toward <see cref="TargetRotation"/> (with <see cref="RotationDriveMode.XYAndZ"/>).</summary>
    public JointDrive AngularYZDrive { get => _angularYZDrive; set { _angularYZDrive = value; RebuildLater(); } }

    /// <summary>Drive of every rotation axis toward <see cref="TargetRotation"/> (with <see cref="RotationDriveMode.Slerp"/>).</summary>
    public JointDrive SlerpDrive { get => _slerpDrive; set { _slerpDrive = value; RebuildLater(); } }

    /// <summary>Which drives pull rotation toward the target. Default <see cref="RotationDriveMode.XYAndZ"/>.</summary>
    public RotationDriveMode RotationDriveMode { get => _rotationDriveMode; set { _rotationDriveMode = value; RebuildLater(); } }

    /// <summary>
    /// Where the position drives pull the owner's anchor: metres along the joint frame's axes from the connected anchor
    /// (its pose at connection). Default zero, the pose at connection. May change every step.
    /// </summary>
    public Vector3 TargetPosition { get => _targetPosition; set => _targetPosition = value; }

    /// <summary>
    /// The rotation the rotation drives pull the owner to, in the joint frame, relative to the pose at connection.
    /// Default identity. May change every step.
    /// </summary>
    public Quaternion TargetRotation { get => _targetRotation; set => _targetRotation = Quaternion.Normalize(value); }

    internal override void BuildConstraints(JBody owner, JBody connected, Vector3 worldAnchor)
    {
        _ownerJ = owner;
        _connectedJ = connected;
        _linearDampers.Clear();
        _angularDampers.Clear();
        var (x, y, z) = WorldFrame();
        var toOwner = Quaternion.Inverse(owner.Orientation.ToN());
        Span<Vector3> axes = [x, y, z];
        Span<ConfigurableJointMotion> linear = [_xMotion, _yMotion, _zMotion];
        Span<ConfigurableJointMotion> angular = [_angularXMotion, _angularYMotion, _angularZMotion];
        BuildLinear(owner, connected, worldAnchor, axes, linear);
        BuildAngular(owner, connected, axes, angular);

        Span<JointDrive> linearDrives = [_xDrive, _yDrive, _zDrive];
        for (var i = 0; i < 3; i++)
        {
            // A drive with a spring damps itself, with the spring (see the drives).
            var damper = linearDrives[i].PositionSpring > 0f ? _linearLimitSpring.Damper : MathF.Max(linearDrives[i].PositionDamper, _linearLimitSpring.Damper);
            if (linear[i] != ConfigurableJointMotion.Locked && damper > 0f)
            {
                var motor = AddConstraint<LinearMotor>(owner, connected);
                var a = axes[i].ToJ();
                motor.Initialize(a, a);
                _linearDampers.Add((motor, Vector3.Transform(axes[i], toOwner), damper, linearDrives[i].MaximumForce));
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var drive = RotationDrive(i);
            var limitDamper = i == 0 ? _angularXLimitSpring.Damper : _angularYZLimitSpring.Damper;
            var damper = drive.PositionSpring > 0f ? limitDamper : MathF.Max(drive.PositionDamper, limitDamper);
            if (angular[i] != ConfigurableJointMotion.Locked && damper > 0f)
            {
                var motor = AddConstraint<AngularMotor>(owner, connected);
                motor.Initialize(axes[i].ToJ());
                _angularDampers.Add((motor, Vector3.Transform(axes[i], toOwner), damper, drive.MaximumForce));
            }
        }

        BuildDrives(owner, connected, worldAnchor, axes, linear, angular);
    }

    internal override void UpdateDrives(float dt)
    {
        if (_ownerJ is null)
        {
            return;
        }

        StepDrives(dt);

        var rotation = _ownerJ.Orientation.ToN();
        var v = _ownerJ.Velocity.ToN() - (_connectedJ?.Velocity.ToN() ?? Vector3.Zero);
        var w = _ownerJ.AngularVelocity.ToN() - (_connectedJ?.AngularVelocity.ToN() ?? Vector3.Zero);
        foreach (var (motor, localAxis, damper, max) in _linearDampers)
        {
            motor.TargetVelocity = 0f;
            motor.MaximumForce = MathF.Min(max, damper * MathF.Abs(Vector3.Dot(v, Vector3.Transform(localAxis, rotation))));
        }

        foreach (var (motor, localAxis, damper, max) in _angularDampers)
        {
            motor.TargetVelocity = 0f;
            motor.MaximumTorque = MathF.Min(max, damper * MathF.Abs(Vector3.Dot(w, Vector3.Transform(localAxis, rotation))));
        }
    }

    private void BuildLinear(JBody owner, JBody connected, Vector3 anchor, ReadOnlySpan<Vector3> axes, ReadOnlySpan<ConfigurableJointMotion> motions)
    {
        var open = 0;
        var openIndex = -1;
        var lockedIndex = -1;
        var free = 0;
        for (var i = 0; i < 3; i++)
        {
            if (motions[i] == ConfigurableJointMotion.Locked)
            {
                lockedIndex = i;
            }
            else
            {
                open++;
                openIndex = i;
                if (motions[i] == ConfigurableJointMotion.Free)
                {
                    free++;
                }
            }
        }

        var a = anchor.ToJ();
        var limit = MathF.Abs(_linearLimit.Limit);
        switch (open)
        {
            case 0:
                {
                    var point = AddConstraint<BallSocket>(owner, connected);
                    point.Initialize(a);
                    TrackLinear(() => point.Impulse.Length());
                    return;
                }

            case 1:
                {
                    var line = AddConstraint<PointOnLine>(owner, connected);
                    var range = motions[openIndex] == ConfigurableJointMotion.Free ? Jitter2.Dynamics.Constraints.LinearLimit.Full
                        : Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-limit, limit);
                    line.Initialize(axes[openIndex].ToJ(), a, a, range);
                    TrackLinear(() => line.Impulse.Length());
                    return;
                }

            case 2 when free == 2:
                {
                    var plane = AddConstraint<PointOnPlane>(owner, connected);
                    plane.Initialize(axes[lockedIndex].ToJ(), a, a);
                    TrackLinear(() => MathF.Abs(plane.Impulse));
                    return;
                }

            case 3 when free == 3:
                return;
            case 3 when free == 0:
                {
                    var distance = AddConstraint<DistanceLimit>(owner, connected);
                    distance.Initialize(a, a, Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(0f, limit));
                    return;
                }

            default:
                throw new NotSupportedException(
                    $"the linear motions ({motions[0]}, {motions[1]}, {motions[2]}) are not supported: use all locked, one limited or free, two free, all free or all limited.");
        }
    }

    private void BuildAngular(JBody owner, JBody connected, ReadOnlySpan<Vector3> axes, ReadOnlySpan<ConfigurableJointMotion> motions)
    {
        var open = 0;
        var openIndex = -1;
        var lockedIndex = -1;
        for (var i = 0; i < 3; i++)
        {
            if (motions[i] == ConfigurableJointMotion.Locked)
            {
                lockedIndex = i;
            }
            else
            {
                open++;
                openIndex = i;
            }
        }

        switch (open)
        {
            case 0:
                {
                    var angle = AddConstraint<FixedAngle>(owner, connected);
                    angle.Initialize();
                    TrackAngular(() => angle.Impulse.Length());
                    return;
                }

            case 1:
                {
                    var hinge = AddConstraint<HingeAngle>(owner, connected);
                    hinge.Initialize(axes[openIndex].ToJ(), AngleLimit(openIndex, motions[openIndex]));
                    hinge.LimitSoftness = 1e-4f;
                    hinge.LimitBias = 0.2f;
                    TrackAngular(() => hinge.Impulse.Length());
                    return;
                }

            case 2:
                {
                    // Rotation about the locked axis is a twist; the two open axes tilt it within a cone.
                    var k = axes[lockedIndex].ToJ();
                    var twist = AddConstraint<TwistAngle>(owner, connected);
                    twist.Initialize(k, k);
                    TrackAngular(() => MathF.Abs(twist.Impulse));
                    var cone = ConeAngle(lockedIndex, motions);
                    if (cone < 180f)
                    {
                        var limit = AddConstraint<ConeLimit>(owner, connected);
                        limit.Initialize(k, AngularLimit.FromDegree(0f, cone));
                    }

                    return;
                }

            default:
                if (motions[0] == ConfigurableJointMotion.Free && motions[1] == ConfigurableJointMotion.Free && motions[2] == ConfigurableJointMotion.Free)
                {
                    return;
                }

                throw new NotSupportedException(
                    $"the angular motions ({motions[0]}, {motions[1]}, {motions[2]}) are not supported: use all locked, all free, one axis open, or one axis locked.");
        }
    }

    private AngularLimit AngleLimit(int axis, ConfigurableJointMotion motion)
    {
        if (motion == ConfigurableJointMotion.Free)
        {
            return AngularLimit.Full;
        }

        return axis switch
        {
            0 => AngularLimit.FromDegree(-_highAngularXLimit.Limit, -_lowAngularXLimit.Limit),
            1 => AngularLimit.FromDegree(-MathF.Abs(_angularYLimit.Limit), MathF.Abs(_angularYLimit.Limit)),
            _ => AngularLimit.FromDegree(-MathF.Abs(_angularZLimit.Limit), MathF.Abs(_angularZLimit.Limit)),
        };
    }

    private float ConeAngle(int lockedIndex, ReadOnlySpan<ConfigurableJointMotion> motions)
    {
        var cone = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (i == lockedIndex)
            {
                continue;
            }

            if (motions[i] == ConfigurableJointMotion.Free)
            {
                return 180f;
            }

            var limit = i switch
            {
                0 => MathF.Max(MathF.Abs(_lowAngularXLimit.Limit), MathF.Abs(_highAngularXLimit.Limit)),
                1 => MathF.Abs(_angularYLimit.Limit),
                _ => MathF.Abs(_angularZLimit.Limit),
            };
            cone = MathF.Max(cone, limit);
        }

        return cone;
    }

    private (Vector3 X, Vector3 Y, Vector3 Z) WorldFrame()
    {
        var x = _axis.NormalizedOrZero();
        if (x == Vector3.Zero)
        {
            x = Vector3.UnitX;
        }

        var y = _secondaryAxis - Vector3.Dot(_secondaryAxis, x) * x;
        if (y.LengthSquared() < 1e-8f)
        {
            // A zero (or parallel) secondary axis: any axis perpendicular to the primary one.
            var helper = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
            y = helper - Vector3.Dot(helper, x) * x;
        }

        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        var rotation = Transform.Rotation;
        return (Vector3.Transform(x, rotation), Vector3.Transform(y, rotation), Vector3.Transform(z, rotation));
    }
}
