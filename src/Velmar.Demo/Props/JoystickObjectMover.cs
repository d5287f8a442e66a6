using System.Numerics;
using Velmar.Demo.Gadgets;
using Velmar.Engine;

namespace Velmar.Demo.Props;

/// <summary>
/// A joystick that drives an object across its parent's floor: every frame <see cref="move"/>'s local position moves
/// by the stick's (x, y) value times <see cref="speed"/> along its local x and z.
/// </summary>
/// <remarks><see cref="move"/> is required; while it is unset or destroyed nothing moves.</remarks>
public class JoystickObjectMover : PhysicsGadgetJoystick
{
    /// <summary>Scene setting: the node moved.</summary>
    public Transform? move;

    /// <summary>Scene setting: speed at full tilt, metres per second (local frame).</summary>
    public float speed = 2f;

    /// <summary>Every frame: the stick's value moves <see cref="move"/>.</summary>
    protected override void OnUpdate()
    {
        if (!move.Exists())
        {
            return;
        }

        var v = GetValue();
        var step = speed * Time.FrameTime;
        move.LocalPosition += new Vector3(v.X * step, 0f, v.Y * step);
    }
}
