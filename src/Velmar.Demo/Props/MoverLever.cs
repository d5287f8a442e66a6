using System.Numerics;
using Velmar.Demo.Gadgets;
using Velmar.Engine;

namespace Velmar.Demo.Props;

/// <summary>
/// A lever that moves an object along an axis: every frame, when the lever's value v is beyond ±0.1,
/// <see cref="move"/>'s world position moves by <see cref="speed"/>·v·frame time along −<see cref="axis"/> (a
/// negative value moving it along +<see cref="axis"/>). A step toward −axis is never longer than the axis itself.
/// </summary>
/// <remarks>A zero axis moves nothing. <see cref="move"/> is required; while it is unset or destroyed nothing moves.</remarks>
public class MoverLever : PhysicsGadgetHingeAngleReader
{
    /// <summary>Values of at most this magnitude move nothing.</summary>
    public const float DeadZone = 0.1f;

    /// <summary>Scene setting: the node moved.</summary>
    public Transform? move;

    /// <summary>Scene setting: the axis of motion (world; its length caps a step toward −axis).</summary>
    public Vector3 axis;

    /// <summary>Scene setting: speed at full deflection, metres per second.</summary>
    public float speed = 1f;

    /// <summary>Every frame: the lever's value moves <see cref="move"/> along the axis.</summary>
    protected override void OnUpdate()
    {
        if (!move.Exists())
        {
            return;
        }

        var v = GetValue();
        var length = axis.Length();
        if (MathF.Abs(v) <= DeadZone || !(length > 0f))
        {
            return;
        }

        var d = MathF.Min(speed * v * Time.FrameTime, length);
        move.Position += -axis / length * d;
    }
}
