using Velmar.Engine;

namespace Velmar.Input.XR;

/// <summary>
/// Curls chosen fingers of the link's hand in proportion to a generic XR analogue control (the index finger on the
/// trigger, say). Every frame after all updates, with v the value of <see cref="axis"/>: each finger i of the hand gets
/// (v − <see cref="lastAxis"/>) × <see cref="bendOffsets"/>[i] added to its
/// <see cref="Interaction.Core.Finger.bendOffset"/>, then <see cref="lastAxis"/> = v. So its share of a finger's offset
/// is always <see cref="lastAxis"/> × that finger's entry; the share stays when the bender is disabled.
/// </summary>
/// <remarks>
/// <see cref="CommonAxis.none"/>, an unreported usage or no device reads 0 (so the share goes back to zero when the
/// controller is lost). Without a <see cref="controller"/> or a hand on it, it says so once and does nothing.
/// </remarks>
public sealed class XRVelmarAxisFingerBender : Component
{
    /// <summary>The link whose device and hand this bender uses.</summary>
    public XRHandControllerLink? controller;

    /// <summary>The analogue control followed, 0..1.</summary>
    public CommonAxis axis = CommonAxis.trigger;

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
