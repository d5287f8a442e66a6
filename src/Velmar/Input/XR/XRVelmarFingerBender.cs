using Velmar.Engine;

namespace Velmar.Input.XR;

/// <summary>
/// Curls chosen fingers of the link's hand further while a generic XR button or touch sensor is held (the thumb
/// resting on a face button, say). Every frame: the moment <see cref="button"/> reads held, each finger i of the hand
/// gets <see cref="bendOffsets"/>[i] added to its <see cref="Interaction.Core.Finger.bendOffset"/>; the moment it
/// reads not held, the same amounts are taken off again. It adds and subtracts, never sets, so several benders can
/// share a finger and each undoes exactly its own share.
/// </summary>
/// <remarks>
/// A usage the device does not report, <see cref="CommonButton.none"/>, or no device at all reads as not held.
/// Disabling the bender while pressed leaves its offsets on the fingers. Without a <see cref="controller"/> or a hand
/// on it, it says so once ("VELMAR: ") and does nothing; entries past the end of a short <see cref="bendOffsets"/>
/// count as 0 (said once).
/// </remarks>
public sealed class XRVelmarFingerBender : Component
{
    /// <summary>The link whose device and hand this bender uses.</summary>
    public XRHandControllerLink? controller;

    /// <summary>The control that curls the fingers while held.</summary>
    public CommonButton button = CommonButton.none;

    /// <summary>Offset added to each finger while held, indexed like the hand's <c>fingers</c>.</summary>
    public float[] bendOffsets = [];

    /// <summary>True while this bender's offsets are on the fingers.</summary>
    public bool pressed;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!FingerBending.HasLinkedHand(this, controller, out var hand))
        {
            return;
        }

        var held = controller!.ButtonPressed(button);
        if (!pressed && held)
        {
            pressed = true;
            FingerBending.Add(this, hand, bendOffsets, 1f);
            return;
        }

        if (pressed && !held)
        {
            pressed = false;
            FingerBending.Add(this, hand, bendOffsets, -1f);
        }
    }
}
