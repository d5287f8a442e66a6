using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Gadgets;

/// <summary>
/// Reads the angle of a <see cref="HingeJoint"/> on the same object as a value in [−1, 1]: twice the angle over the
/// width of the hinge's limits, so a hinge with symmetric limits reads ±1 at its stops. Base of
/// <see cref="PhysicsGadgetLever"/> and <see cref="Door"/>.
/// </summary>
/// <remarks>
/// Without a joint (missing, or broken and so destroyed), or with limits of no width, the value reads 0; that is
/// reported once ("VELMAR: ").
/// </remarks>
public abstract class PhysicsGadgetHingeAngleReader : Component
{
    /// <summary>Scene setting: flips the sign of the value.</summary>
    public bool invertValue = false;

    /// <summary>Scene setting: values of smaller magnitude read as 0.</summary>
    public float playRange = 0.05f;

    /// <summary>The hinge; found on the object on the first frame when unset.</summary>
    public HingeJoint? joint;

    /// <summary>The last value, before clamping.</summary>
    public float value;

    private bool _reported;

    /// <summary>
    /// The angle in [−1, 1]: 2 · angle / (upper − lower limit), negated by <see cref="invertValue"/>, 0 inside
    /// <see cref="playRange"/>. Stores the unclamped value in <see cref="value"/>. 0 without a usable hinge.
    /// </summary>
    public float GetValue()
    {
        var width = joint.Exists() ? joint.Limits.Max - joint.Limits.Min : 0f;
        if (!joint.Exists() || !(width > 0f))
        {
            Report();
            value = 0f;
            return 0f;
        }

        var v = 2f * joint.Angle / width;
        if (invertValue)
        {
            v = -v;
        }

        if (MathF.Abs(v) < playRange)
        {
            v = 0f;
        }

        value = v;
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>First frame: the hinge on the object, when unset.</summary>
    protected override void OnStart()
    {
        if (!joint.Exists())
        {
            joint = GetComponent<HingeJoint>();
        }
    }

    private void Report()
    {
        // Read every step: the line is built once, not per step.
        if (_reported)
        {
            return;
        }

        _reported = true;
        if (joint.Exists())
        {
            VelmarReport.Once(this, "no limits", $"{GetType().Name} on '{SceneObject.Name}': its HingeJoint's limits have no width; it reads 0.");
        }
        else
        {
            VelmarReport.Once(this, "no joint", $"{GetType().Name} on '{SceneObject.Name}' has no HingeJoint (missing or broken); it reads 0.");
        }
    }
}
