using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Gadgets;

/// <summary>
/// Reads the travel of a linearly limited <see cref="ConfigurableJoint"/> on the same object as a value in [−1, 1]: 0
/// at the start position (the local position on the first frame), ±1 at the joint's linear limit from it. Positive
/// toward lower local coordinates on the free axes, unless <see cref="invertValue"/>. Base of
/// <see cref="PhysicsGadgetButton"/> and <see cref="PhysicsGadgetSlider"/>.
/// </summary>
/// <remarks>
/// Positions are local (relative to the parent), and the joint's frame is taken as the object's local axes: build the
/// gadget with its joint's default axes, its rotation fixed relative to its parent. Without a joint, or with a joint
/// whose linear limit is zero, the value reads 0; that is reported once ("VELMAR: ").
/// </remarks>
public abstract class PhysicsGadgetConfigurableLimitReader : Component
{
    /// <summary>Scene setting: flips the sign of the value.</summary>
    public bool invertValue = false;

    /// <summary>Scene setting: values of smaller magnitude read as 0.</summary>
    public float playRange = 0.025f;

    /// <summary>The limiting joint; found on the object on the first frame when unset.</summary>
    public ConfigurableJoint? joint;

    /// <summary>The start position on the free axes (local position ⊙ <see cref="limitAxis"/>), set on the first frame.</summary>
    public Vector3 axisPos;

    /// <summary>The last value, before clamping.</summary>
    public float value;

    /// <summary>1 for each axis whose linear motion is not locked, 0 for a locked one; set on the first frame.</summary>
    public Vector3 limitAxis;

    private bool _reported;

    /// <summary>
    /// The travel in [−1, 1]: the distance from <see cref="axisPos"/> on the free axes over the joint's linear limit,
    /// positive when at or below the start on every free axis (flipped by <see cref="invertValue"/>), 0 inside
    /// <see cref="playRange"/>. Stores the unclamped value in <see cref="value"/>. 0 without a usable joint.
    /// </summary>
    public float GetValue()
    {
        var limit = joint.Exists() ? MathF.Abs(joint.LinearLimit.Limit) : 0f;
        if (!(limit > 0f))
        {
            Report();
            value = 0f;
            return 0f;
        }

        var p = Transform.LocalPosition * limitAxis;
        var below = p.X <= axisPos.X && p.Y <= axisPos.Y && p.Z <= axisPos.Z;
        var d = (axisPos - p).Length() / limit;
        var v = below != invertValue ? d : -d;
        if (MathF.Abs(v) < playRange)
        {
            v = 0f;
        }

        value = v;
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>First frame: the joint (when unset), the free axes and the start position on them.</summary>
    protected override void OnStart()
    {
        if (!joint.Exists())
        {
            joint = GetComponent<ConfigurableJoint>();
        }

        if (joint.Exists())
        {
            limitAxis = new Vector3(
                joint.XMotion == ConfigurableJointMotion.Locked ? 0f : 1f,
                joint.YMotion == ConfigurableJointMotion.Locked ? 0f : 1f,
                joint.ZMotion == ConfigurableJointMotion.Locked ? 0f : 1f);
        }

        axisPos = Transform.LocalPosition * limitAxis;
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
            VelmarReport.Once(this, "no linear limit",
                $"{GetType().Name} on '{SceneObject.Name}': its ConfigurableJoint has no linear limit; it reads 0.");
        }
        else
        {
            VelmarReport.Once(this, "no joint",
                $"{GetType().Name} on '{SceneObject.Name}' has no ConfigurableJoint (missing or broken); it reads 0.");
        }
    }
}
