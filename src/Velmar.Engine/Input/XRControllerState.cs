using System.Numerics;
using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Input;

/// <summary>
/// One tracked controller in one frame. Poses are in tracking space (the local space of the rig's tracking container,
/// metres, the engine's axes); velocities are in tracking space too (m/s and rad/s, axis × angle rate).
/// </summary>
public sealed class XRControllerState
{
    /// <summary>Number of <see cref="XRButton"/> values.</summary>
    public const int ButtonCount = (int)XRButton.ThumbRestTouch + 1;

    private readonly ButtonState[] _buttons = new ButtonState[ButtonCount];

    internal XRControllerState(XRHand hand)
    {
        Hand = hand;
    }

    /// <summary>Which hand holds this controller.</summary>
    public XRHand Hand { get; }

    /// <summary>True while the controller is connected (in hand-tracking mode it is not).</summary>
    public bool Connected { get; set; }

    /// <summary>True while its pose is tracked; an untracked controller keeps its last pose.</summary>
    public bool Tracked { get; set; }

    /// <summary>Position in tracking space, metres.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Rotation in tracking space.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Linear velocity in tracking space, m/s.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in tracking space, rad/s (the axis scaled by the rate).</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>The index trigger, 0 (released) to 1 (fully pulled).</summary>
    public float Trigger { get; set; }

    /// <summary>The grip (hand trigger), 0 to 1.</summary>
    public float Grip { get; set; }

    /// <summary>The thumbstick, −1..1 each, +Y pushed away from the player.</summary>
    public Vector2 Primary2DAxis { get; set; }

    /// <summary>The second 2D control (touchpad), −1..1 each.</summary>
    public Vector2 Secondary2DAxis { get; set; }

    /// <summary>The state of <paramref name="button"/> this frame.</summary>
    public ButtonState this[XRButton button]
    {
        get => _buttons[(int)button];
        set => _buttons[(int)button] = value;
    }

    /// <summary>Releases every button and zeroes every axis and velocity (the pose stays).</summary>
    public void ClearInputs()
    {
        Array.Clear(_buttons);
        Trigger = 0f;
        Grip = 0f;
        Primary2DAxis = Vector2.Zero;
        Secondary2DAxis = Vector2.Zero;
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }
}
