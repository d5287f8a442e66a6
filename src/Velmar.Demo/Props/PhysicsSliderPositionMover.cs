using System.Numerics;
using Velmar.Demo.Gadgets;
using Velmar.Engine;

namespace Velmar.Demo.Props;

/// <summary>
/// A slider (a linearly limited joint read in [−1, 1]) that moves an object, every physics step: without
/// <see cref="useRange"/> it drives <see cref="move"/> along <see cref="axis"/> at the slider's value in metres per
/// second; with it, the slider places <see cref="move"/> between <see cref="startPos"/> + <see cref="minRange"/> (at
/// −1) and <see cref="startPos"/> + <see cref="maxRange"/> (at +1).
/// </summary>
/// <remarks>Positions are world. <see cref="move"/> is required; while it is unset or destroyed nothing moves.</remarks>
public class PhysicsSliderPositionMover : PhysicsGadgetConfigurableLimitReader
{
    /// <summary>Scene setting: the node moved.</summary>
    public Transform? move;

    /// <summary>Scene setting: velocity at full travel without <see cref="useRange"/>, metres per second (world).</summary>
    public Vector3 axis = new(0f, 1f, 0f);

    /// <summary>Scene setting: the slider places <see cref="move"/> within the range instead of driving it.</summary>
    public bool useRange = false;

    /// <summary>Scene setting: the offset from <see cref="startPos"/> at −1 (world).</summary>
    public Vector3 minRange = new(0f, -1f, 0f);

    /// <summary>Scene setting: the offset from <see cref="startPos"/> at +1 (world).</summary>
    public Vector3 maxRange = new(0f, 1f, 0f);

    /// <summary><see cref="move"/>'s world position on the first frame.</summary>
    public Vector3 startPos;

    /// <summary>First frame: the joint and start of the slider, then where <see cref="move"/> starts.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (move.Exists())
        {
            startPos = move.Position;
        }
    }

    /// <summary>Every physics step: the slider's value drives or places <see cref="move"/>.</summary>
    protected override void OnPhysicsStep()
    {
        if (!move.Exists())
        {
            return;
        }

        var v = GetValue();
        if (!useRange)
        {
            move.Position += axis * v * Time.PhysicsStepLength;
        }
        else
        {
            move.Position = v >= 0f ? startPos + (maxRange * MathF.Min(v, 1f)) : startPos + (minRange * MathF.Min(-v, 1f));
        }
    }
}
