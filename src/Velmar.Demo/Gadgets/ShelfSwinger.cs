using System.Numerics;
using Velmar.Engine;

namespace Velmar.Demo.Gadgets;

/// <summary>
/// Moves its object only in physics steps: side to side along the parent's x axis and turning about y, as a sine of
/// the physics clock, from the local pose it had on its first frame. Between steps it does not move, so at a window
/// frame rate other than the step rate it stutters unless something smooths it.
/// </summary>
public sealed class ShelfSwinger : Component
{
    /// <summary>Scene setting: the swing's half width, metres.</summary>
    public float amplitude = 0.35f;

    /// <summary>Scene setting: one swing there and back, seconds of physics time.</summary>
    public float period = 1.6f;

    /// <summary>Scene setting: the swing's phase, in swings (0 to 1).</summary>
    public float phase = 0f;

    /// <summary>Scene setting: the turn at the swing's ends, degrees.</summary>
    public float turnDegrees = 60f;

    private Vector3 _start;
    private Quaternion _startRotation = Quaternion.Identity;

    /// <summary>First frame: the pose the swing is about.</summary>
    protected override void OnStart()
    {
        _start = Transform.LocalPosition;
        _startRotation = Transform.LocalRotation;
    }

    /// <summary>Every physics step: the pose at this step's time.</summary>
    protected override void OnPhysicsStep()
    {
        var s = MathF.Sin(2f * MathF.PI * ((Time.PhysicsTime / period) + phase));
        Transform.LocalPosition = _start + new Vector3(amplitude * s, 0f, 0f);
        Transform.LocalRotation = _startRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, s * turnDegrees * MathF.PI / 180f);
    }
}
