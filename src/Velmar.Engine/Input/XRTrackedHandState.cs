using System.Numerics;

namespace Velmar.Engine.Input;

/// <summary>
/// One bare hand tracked by the headset in one frame: its wrist pose in tracking space, a curl per finger (0 straight
/// to 1 fully curled) and whether the tracking is confident. Hand skeletons turn the curls into bone rotations.
/// </summary>
public sealed class XRTrackedHandState
{
    /// <summary>Number of <see cref="XRFinger"/> values.</summary>
    public const int FingerCount = 5;

    private readonly float[] _curls = new float[FingerCount];

    internal XRTrackedHandState(XRHand hand)
    {
        Hand = hand;
    }

    /// <summary>Which hand this is.</summary>
    public XRHand Hand { get; }

    /// <summary>True while the hand is tracked (hand-tracking mode and in view).</summary>
    public bool Tracked { get; set; }

    /// <summary>True while the tracking data is high-confidence; low confidence means the pose may be noise.</summary>
    public bool HighConfidence { get; set; } = true;

    /// <summary>Wrist position in tracking space, metres.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Wrist rotation in tracking space.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Linear velocity in tracking space, m/s.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in tracking space, rad/s.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>The curl of <paramref name="finger"/>, 0 (straight) to 1 (fully curled).</summary>
    public float this[XRFinger finger]
    {
        get => _curls[(int)finger];
        set => _curls[(int)finger] = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }
}
