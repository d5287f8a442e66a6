using System.Numerics;
using Velmar.Demo.Gadgets;
using Velmar.Engine;
using Velmar.Engine.Mathematics;

namespace Velmar.Demo.Props;

/// <summary>
/// A wheel (a limited hinge read in [−1, 1]) that turns an object: every frame <see cref="move"/> turns about its own
/// axes by the Euler angles <see cref="angle"/>·frame time·value (degrees), in its world rotation or, with
/// <see cref="useLocal"/>, its local one.
/// </summary>
/// <remarks><see cref="move"/> is required; while it is unset or destroyed nothing turns.</remarks>
public class WheelRotator : PhysicsGadgetHingeAngleReader
{
    /// <summary>Scene setting: the node turned.</summary>
    public Transform? move;

    /// <summary>Scene setting: Euler rates at full deflection, degrees per second.</summary>
    public Vector3 angle;

    /// <summary>Scene setting: turn the local rotation instead of the world one.</summary>
    public bool useLocal = false;

    /// <summary>Every frame: the wheel's value turns <see cref="move"/>.</summary>
    protected override void OnUpdate()
    {
        if (!move.Exists())
        {
            return;
        }

        var r = Quaternion.FromEuler(angle * (Time.FrameTime * GetValue()));
        if (useLocal)
        {
            move.LocalRotation = Quaternion.Normalize(move.LocalRotation * r);
        }
        else
        {
            move.Rotation = Quaternion.Normalize(move.Rotation * r);
        }
    }
}
