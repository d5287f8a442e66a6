/*
 * Pulls the joint's two bodies toward its targets and stops uneven cone limits, beside the
 * constraints the solver handles. BuildConstraints stores both bodies, then calls BuildDrives,
 * which records anchors, joint frame and rest rotation in body-local terms and lists just the axes
 * that need work. UpdateDrives later calls StepDrives, which reads the current poses and writes
 * new velocities straight into both bodies: linear springs first, then angular springs, then
 * limits. Targets are read from their fields on each step, while drives and limits stay as the
 * last build captured them.
 */
using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmar.Engine.Physics;

// Position and rotation drives with springs, and the per-axis limits of a cone whose two axes differ. Both act once per
// step, before the simulation, as velocity changes of the two bodies: a drive as an implicit spring-damper (stable at
// any stiffness), a limit as a one-sided stop on the relative angular velocity about its axis.
public sealed partial class ConfigurableJoint
{
    /// <summary>Share of a limit violation removed per step.</summary>
    private const float LimitBias = 0.5f;

    private readonly List<LinearSpring> _linearSprings = [];
    private readonly List<AngularSpring> _angularSprings = [];
    private readonly List<SwingLimit> _swingLimits = [];

    // The joint's points and frame, in each body's frame relative to its centre of mass (the connected side in the
    // world frame for a world joint), and the relative rotation at connection.
    private Vector3 _ownerPoint;
    private Vector3 _connectedPoint;
    private Quaternion _ownerFrame = Quaternion.Identity;
    private Quaternion _rest = Quaternion.Identity;

    /// <summary>
    /// BuildConstraints picks its damper motors through this method too, so both sides agree on
    /// which drive owns an axis.
    /// </summary>
    private JointDrive RotationDrive(int axis) =>
        _rotationDriveMode == RotationDriveMode.Slerp ? _slerpDrive : axis == 0 ? _angularXDrive : _angularYZDrive;

    private void BuildDrives(JBody owner, JBody connected, Vector3 worldAnchor, ReadOnlySpan<Vector3> axes,
        ReadOnlySpan<ConfigurableJointMotion> linear, ReadOnlySpan<ConfigurableJointMotion> angular)
    {
        _linearSprings.Clear();
        _angularSprings.Clear();
        _swingLimits.Clear();
        var ownerRotation = owner.Orientation.ToN();
        var connectedRotation = connected.Orientation.ToN();
        var toOwner = Quaternion.Inverse(ownerRotation);
        _ownerPoint = Vector3.Transform(worldAnchor - owner.Position.ToN(), toOwner);
        _connectedPoint = Vector3.Transform(worldAnchor - connected.Position.ToN(), Quaternion.Inverse(connectedRotation));
        // The axes arrive in world space; taking out the owner's rotation lets StepDrives recover
        // the frame from the owner's current pose alone.
        _ownerFrame = Quaternion.Normalize(toOwner * FrameRotation(axes));
        // The owner's rotation as seen from the connected body; StepDrives divides it out, so the
        // pose at connection counts as zero deviation.
        _rest = Quaternion.Normalize(Quaternion.Inverse(connectedRotation) * ownerRotation);

        Span<JointDrive> drives = [_xDrive, _yDrive, _zDrive];
        for (var i = 0; i < 3; i++)
        {
            // A drive with a damper but no spring is left out because BuildConstraints gives it a
            // motor; listing it here as well would damp the axis twice.
            if (linear[i] != ConfigurableJointMotion.Locked && drives[i].PositionSpring > 0f)
            {
                _linearSprings.Add(new LinearSpring(i, drives[i]));
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var drive = RotationDrive(i);
            if (angular[i] != ConfigurableJointMotion.Locked && drive.PositionSpring > 0f)
            {
                _angularSprings.Add(new AngularSpring(i, drive));
            }
        }

        // A cone (one axis locked, two limited) whose axes differ: the solver's cone holds the wider limit, and each
        // axis is stopped at its own.
        var locked = -1;
        // Counts limited axes only. With a free axis beside a limited one the count stays at 1 and
        // no swing limit is added, in line with ConeAngle, which then returns 180.
        var open = 0;
        for (var i = 0; i < 3; i++)
        {
            if (angular[i] == ConfigurableJointMotion.Locked)
            {
                locked = i;
            }
            else if (angular[i] == ConfigurableJointMotion.Limited)
            {
                open++;
            }
        }

        if (locked >= 0 && open == 2)
        {
            var cone = 0f;
            for (var i = 0; i < 3; i++)
            {
                if (i != locked)
                {
                    var (lo, hi) = AxisLimits(i);
                    cone = MathF.Max(cone, MathF.Max(-lo, hi));
                }
            }

            for (var i = 0; i < 3; i++)
            {
                if (i == locked)
                {
                    continue;
                }

                var (lo, hi) = AxisLimits(i);
                // With y at ±20° and z at ±35° the cone is 35°, so only y gets its own stop. An x
                // range of -30° to 10° gets one as well when the cone is 30°, since its high side
                // is narrower. The 1e-3 degree margin leaves an axis that matches the cone to the
                // solver.
                if (lo > -cone + 1e-3f || hi < cone - 1e-3f)
                {
                    _swingLimits.Add(new SwingLimit(i, locked, lo * MathF.PI / 180f, hi * MathF.PI / 180f));
                }
            }
        }
    }

    /// <summary>The low and high limit of rotation about a frame axis, degrees (x: −high to −low, as the hinge measures it).</summary>
    private (float Low, float High) AxisLimits(int axis) => axis switch
    {
        0 => (-_highAngularXLimit.Limit, -_lowAngularXLimit.Limit),
        1 => (-MathF.Abs(_angularYLimit.Limit), MathF.Abs(_angularYLimit.Limit)),
        _ => (-MathF.Abs(_angularZLimit.Limit), MathF.Abs(_angularZLimit.Limit)),
    };

    /// <summary>
    /// The points are measured from the body's centre of mass in its own frame, so when that origin
    /// moves by the shift they move the opposite way and still mark the same spot on the body.
    /// </summary>
    internal override void OnAnchorShift(JBody body, Vector3 shift)
    {
        if (body == _ownerJ)
        {
            _ownerPoint -= shift;
        }

        if (body == _connectedJ)
        {
            _connectedPoint -= shift;
        }
    }

    private void StepDrives(float dt)
    {
        if (_linearSprings.Count == 0 && _angularSprings.Count == 0 && _swingLimits.Count == 0)
        {
            return;
        }

        // Not null here: only BuildDrives fills the lists, and BuildConstraints stores both bodies
        // before calling it.
        var o = _ownerJ!;
        var c = _connectedJ!;
        // These are references, so each velocity written below changes the body at once and is
        // seen by the steps that follow.
        ref var od = ref o.Data;
        ref var cd = ref c.Data;
        var qo = od.Orientation.ToN();
        var qc = cd.Orientation.ToN();
        var frame = Quaternion.Normalize(qo * _ownerFrame);
        Span<Vector3> axes = [Vector3.Transform(Vector3.UnitX, frame), Vector3.Transform(Vector3.UnitY, frame), Vector3.Transform(Vector3.UnitZ, frame)];
        var invMassO = od.InverseMassVector.ToN();
        var invMassC = cd.InverseMassVector.ToN();

        if (_linearSprings.Count > 0)
        {
            var ro = Vector3.Transform(_ownerPoint, qo);
            var rc = Vector3.Transform(_connectedPoint, qc);
            // Owner anchor minus connected anchor in world space, zero at connection; a positive
            // error below therefore pushes the owner along +axis and the connected body along
            // -axis.
            var separation = od.Position.ToN() + ro - (cd.Position.ToN() + rc);
            var relative = od.Velocity.ToN() + Vector3.Cross(od.AngularVelocity.ToN(), ro) -
                           cd.Velocity.ToN() - Vector3.Cross(cd.AngularVelocity.ToN(), rc);
            Span<float> target = [_targetPosition.X, _targetPosition.Y, _targetPosition.Z];
            foreach (var spring in _linearSprings)
            {
                var axis = axes[spring.Axis];
                // Speed gained along the axis per unit of impulse, both bodies together: a 2 kg
                // owner against an immovable body gives 0.5. Zero means neither can move that way,
                // and the reciprocal below would be infinite.
                var inverse = Vector3.Dot(axis * invMassO, axis) + Vector3.Dot(axis * invMassC, axis);
                if (inverse <= 0f)
                {
                    continue;
                }

                var error = target[spring.Axis] - Vector3.Dot(separation, axis);
                var impulse = SpringImpulse(spring.Drive, 1f / inverse, error, Vector3.Dot(relative, axis), dt);
                od.Velocity = (od.Velocity.ToN() + invMassO * axis * impulse).ToJ();
                cd.Velocity = (cd.Velocity.ToN() - invMassC * axis * impulse).ToJ();
            }
        }

        if (_angularSprings.Count == 0 && _swingLimits.Count == 0)
        {
            return;
        }

        if (_angularSprings.Count > 0)
        {
            // Deviation from the rest pose, in the connected body's frame; the target turned from the joint frame into it.
            var deviation = Quaternion.Normalize(Quaternion.Inverse(qc) * qo * Quaternion.Inverse(_rest));
            // Maps the joint frame, as it stood at connection, into the connected body's frame.
            // Conjugating with it turns the target's axis: 90° about joint x becomes 90° about
            // connected z if the two pointed the same way at connection.
            var jointInConnected = Quaternion.Normalize(_rest * _ownerFrame);
            var target = jointInConnected * _targetRotation * Quaternion.Inverse(jointInConnected);
            // The turn still to be made from the present deviation to the target, as axis times
            // angle, so that each spring can take its share by a dot product.
            var error = RotationVector(Quaternion.Normalize(target * Quaternion.Inverse(deviation)));
            var errorWorld = Vector3.Transform(error, qc);
            foreach (var spring in _angularSprings)
            {
                var axis = axes[spring.Axis];
                var inverse = AngularInverse(ref od, ref cd, axis);
                if (inverse <= 0f)
                {
                    continue;
                }

                // Read again for each spring, because an impulse about one axis can change the
                // spin about the others through the inertia tensors.
                var relative = Vector3.Dot(od.AngularVelocity.ToN() - cd.AngularVelocity.ToN(), axis);
                var impulse = SpringImpulse(spring.Drive, 1f / inverse, Vector3.Dot(errorWorld, axis), relative, dt);
                ApplyAngular(ref od, ref cd, axis * impulse);
            }
        }

        // Limits come after the springs so that they correct the speed the springs have just
        // produced.
        foreach (var limit in _swingLimits)
        {
            // The locked axis at rest and now; rotation about the limit's axis turns it toward axis × locked.
            var rest = Quaternion.Normalize(qc * _rest * _ownerFrame);
            var about = Vector3.Transform(UnitAxis(limit.Axis), rest);
            var lockedRest = Vector3.Transform(UnitAxis(limit.Locked), rest);
            var lockedNow = axes[limit.Locked];
            // Sine over cosine of the locked axis's tilt about the limit axis, signed: a 30° turn
            // gives 0.5 and 0.866, so about 0.52 rad. The rest axes follow the connected body, so
            // the limits turn with it.
            var angle = MathF.Atan2(Vector3.Dot(lockedNow, Vector3.Cross(about, lockedRest)), Vector3.Dot(lockedNow, lockedRest));
            var inverse = AngularInverse(ref od, ref cd, about);
            if (inverse <= 0f)
            {
                continue;
            }

            var speed = Vector3.Dot(od.AngularVelocity.ToN() - cd.AngularVelocity.ToN(), about);
            var next = angle + speed * dt;
            float wanted;
            if (next > limit.High)
            {
                // The speed that just reaches the limit by the end of the step: limit 0.35, angle
                // 0.30 and dt 0.02 allow 2.5 rad/s. Once past it, at 0.37, the result is -0.5
                // rad/s, which takes back half the excess.
                wanted = (limit.High - angle) / dt * (angle > limit.High ? LimitBias : 1f);
                // One-sided: a body already returning at least this fast is not slowed down.
                if (speed <= wanted)
                {
                    continue;
                }
            }
            else if (next < limit.Low)
            {
                // Mirror of the high side, with the comparisons reversed.
                wanted = (limit.Low - angle) / dt * (angle < limit.Low ? LimitBias : 1f);
                if (speed >= wanted)
                {
                    continue;
                }
            }
            else
            {
                continue;
            }

            // Dividing by the inverse inertia makes the relative speed about the axis come out at
            // the wanted value; no force cap applies to limits.
            ApplyAngular(ref od, ref cd, about * ((wanted - speed) / inverse));
        }
    }

    /// <summary>The implicit spring-damper impulse along one coordinate: error in metres or radians, relative speed along it.</summary>
    private static float SpringImpulse(JointDrive drive, float mass, float error, float speed, float dt)
    {
        var k = drive.PositionSpring;
        var d = drive.PositionDamper;
        // Solves mass * (next - speed) = dt * (k * (error - dt * next) - d * next), taking the
        // forces at the end of the step. With mass 1, k 100, d 10, error 0.1, speed 0 and dt 0.02
        // this is 0.2 / 1.24, about 0.161. A very large k tends to error / dt, which arrives
        // without overshoot.
        var next = (speed + dt * k * error / mass) / (1f + dt * d / mass + dt * dt * k / mass);
        var impulse = mass * (next - speed);
        // A force limit becomes an impulse limit over the step: 5 at dt 0.02 caps the 0.161 above
        // at 0.1. It must not be negative, since Math.Clamp throws when its bounds cross.
        var cap = drive.MaximumForce * dt;
        return Math.Clamp(impulse, -cap, cap);
    }

    /// <summary>
    /// Relative spin gained about the axis per unit of angular impulse; the axis must have unit
    /// length, and zero means neither body can turn about it.
    /// </summary>
    private static float AngularInverse(ref Jitter2.Dynamics.RigidBodyData o, ref Jitter2.Dynamics.RigidBodyData c, Vector3 axis) =>
        Vector3.Dot(axis, JitterMath.Mul(o.InverseInertiaWorld, axis)) + Vector3.Dot(axis, JitterMath.Mul(c.InverseInertiaWorld, axis));

    /// <summary>
    /// Equal and opposite impulses, so the pair's relative spin changes without adding angular
    /// momentum to it.
    /// </summary>
    private static void ApplyAngular(ref Jitter2.Dynamics.RigidBodyData o, ref Jitter2.Dynamics.RigidBodyData c, Vector3 impulse)
    {
        o.AngularVelocity = (o.AngularVelocity.ToN() + JitterMath.Mul(o.InverseInertiaWorld, impulse)).ToJ();
        c.AngularVelocity = (c.AngularVelocity.ToN() - JitterMath.Mul(c.InverseInertiaWorld, impulse)).ToJ();
    }

    /// <summary>Axis × angle (radians) of a rotation, along its shortest turn.</summary>
    private static Vector3 RotationVector(Quaternion q)
    {
        // q and -q are the same rotation; a negative W stands for a turn above 180°, so 270°
        // becomes 90° the other way.
        if (q.W < 0f)
        {
            q = -q;
        }

        var sinHalf = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
        // For tiny angles the sine equals the angle, so doubling the vector part is enough and
        // avoids dividing zero by zero.
        if (sinHalf < 1e-9f)
        {
            return new Vector3(q.X, q.Y, q.Z) * 2f;
        }

        return new Vector3(q.X, q.Y, q.Z) * (2f * MathF.Atan2(sinHalf, q.W) / sinHalf);
    }

    private static Vector3 UnitAxis(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    /// <summary>The rotation whose x, y, z axes are the three frame axes (world frame).</summary>
    private static Quaternion FrameRotation(ReadOnlySpan<Vector3> axes)
    {
        // System.Numerics multiplies row vectors, so the axes go in as rows; as columns they would
        // give the inverse rotation. They must be perpendicular, of unit length and right-handed,
        // as WorldFrame makes them.
        var m = new Matrix4x4(
            axes[0].X, axes[0].Y, axes[0].Z, 0f,
            axes[1].X, axes[1].Y, axes[1].Z, 0f,
            axes[2].X, axes[2].Y, axes[2].Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private readonly record struct LinearSpring(int Axis, JointDrive Drive);

    private readonly record struct AngularSpring(int Axis, JointDrive Drive);

    /// <summary>
    /// Axis is the one turned about, Locked the one whose tilt is measured; Low and High are in
    /// radians, unlike the degrees of AxisLimits.
    /// </summary>
    private readonly record struct SwingLimit(int Axis, int Locked, float Low, float High);
}
