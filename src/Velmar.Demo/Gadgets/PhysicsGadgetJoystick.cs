using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Gadgets;

/// <summary>
/// A two-axis stick on a <see cref="ConfigurableJoint"/> whose rotation is limited about its x and z axes (and locked
/// about y, the stick's own axis): its tilt reads as a 2-vector, each in [−1, 1], ±1 at the joint's angular limits.
/// The tilt about x gives the y value, the tilt about z the x value (as <see cref="JointExtensions.Angles"/> reads
/// them), refreshed every physics step.
/// </summary>
/// <remarks>Without a joint (missing, or broken and so destroyed) the value reads (0, 0); that is reported once ("VELMAR: ").</remarks>
public class PhysicsGadgetJoystick : Component
{
    /// <summary>The stick's joint; found on the object on the first frame when unset.</summary>
    public ConfigurableJoint? joint;

    /// <summary>Scene setting: flips the sign of the x value.</summary>
    public bool invertX = false;

    /// <summary>Scene setting: flips the sign of the y value.</summary>
    public bool invertY = false;

    /// <summary>Scene setting: values of smaller magnitude read as 0.</summary>
    public float playRange = 0.05f;

    /// <summary>(lower, upper) angular x limit of the joint in degrees, refreshed every step.</summary>
    public Vector2 xRange;

    /// <summary>(−, +) angular z limit of the joint in degrees, refreshed every step.</summary>
    public Vector2 zRange;

    /// <summary>The last value (x, y), before clamping: the step's raw reading, then what <see cref="GetValue"/> made of it.</summary>
    public Vector2 value;

    /// <summary>The joint's angles in degrees as <see cref="JointExtensions.Angles"/> gives them, refreshed every step.</summary>
    public Vector3 jointRotation;

    // The step's reading before dead zone and inversion: GetValue works from it, so reading twice in a step gives
    // the same value (inverting the stored value again would flip it back).
    private Vector2 _raw;
    private bool _reported;

    /// <summary>
    /// The tilt (x, y), each clamped to [−1, 1]: each magnitude below <see cref="playRange"/> becomes 0, x is negated
    /// by <see cref="invertX"/> and y by <see cref="invertY"/>, and both are stored back in <see cref="value"/>.
    /// </summary>
    public Vector2 GetValue()
    {
        var x = MathF.Abs(_raw.X) < playRange ? 0f : _raw.X;
        var y = MathF.Abs(_raw.Y) < playRange ? 0f : _raw.Y;
        if (invertX)
        {
            x = -x;
        }

        if (invertY)
        {
            y = -y;
        }

        value = new Vector2(x, y);
        return new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
    }

    /// <summary>First frame: the joint on the object, when unset.</summary>
    protected override void OnStart()
    {
        if (!joint.Exists())
        {
            joint = GetComponent<ConfigurableJoint>();
        }
    }

    /// <summary>Every physics step: the limits and the joint's angles give the raw value.</summary>
    protected override void OnPhysicsStep()
    {
        if (!joint.Exists())
        {
            if (!_reported)
            {
                _reported = true;
                VelmarReport.Once(this, "no joint", $"{nameof(PhysicsGadgetJoystick)} on '{SceneObject.Name}' has no ConfigurableJoint (missing or broken); it reads (0, 0).");
            }

            _raw = Vector2.Zero;
            value = Vector2.Zero;
            return;
        }

        xRange = new Vector2(joint.LowAngularXLimit.Limit, joint.HighAngularXLimit.Limit);
        var z = MathF.Abs(joint.AngularZLimit.Limit);
        zRange = new Vector2(-z, z);
        jointRotation = joint.Angles();
        _raw = new Vector2(
            Ratio(jointRotation.Z, zRange.X - zRange.Y),
            Ratio(jointRotation.X, xRange.X - xRange.Y));
        value = _raw;
    }

    // 2 · angle over the width of the range (negative for a range given low to high); 0 for a range of no width.
    private static float Ratio(float angle, float width) => width != 0f ? 2f * angle / width : 0f;
}
