using Velmar.Engine;
using Velmar.Engine.Input.Vendor;

namespace Velmar.Input.Vendor;

/// <summary>
/// Curls chosen fingers of the link's hand in proportion to a vendor analogue control of the link's controller (the
/// index finger on the trigger, say). Every frame after all updates, with v the value of <see cref="axis"/>: each
/// finger i gets (v − <see cref="lastAxis"/>) × <see cref="bendOffsets"/>[i] added to its
/// <see cref="Interaction.Core.Finger.bendOffset"/>, then <see cref="lastAxis"/> = v; so its share of a finger's offset
/// is <see cref="lastAxis"/> × that finger's entry, and it stays when the bender is disabled.
/// </summary>
/// <remarks>A disconnected controller reads 0. Without a <see cref="controller"/> or a hand on it, it says so once and does nothing.</remarks>
public sealed class OVRVelmarAxisFingerBender : Component
{
    /// <summary>The link whose controller and hand this bender uses.</summary>
    public OVRHandControllerLink? controller;

    /// <summary>The analogue control followed, 0..1.</summary>
    public OVRAxis1D axis = OVRAxis1D.PrimaryIndexTrigger;

    /// <summary>Offset per finger at full axis, indexed like the hand's <c>fingers</c>.</summary>
    public float[] bendOffsets = [];

    /// <summary>The axis value applied so far.</summary>
    public float lastAxis;

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (!FingerBending.HasLinkedHand(this, controller, out var hand))
        {
            return;
        }

        var v = controller!.GetAxis(axis);
        FingerBending.Add(this, hand, bendOffsets, v - lastAxis);
        lastAxis = v;
    }
}
