using Velmar.Engine;
using Velmar.Engine.Input.Vendor;

namespace Velmar.Input.Vendor;

/// <summary>
/// Curls chosen fingers of the link's hand further while a vendor button is held or a touch sensor touched on the
/// link's controller (the thumb resting on a face button, say). Every frame: the moment either reads on, each finger i
/// gets <see cref="bendOffsets"/>[i] added to its <see cref="Interaction.Core.Finger.bendOffset"/>; the moment both read
/// off, the same amounts are taken off again. A touch resting with the button up keeps it pressed.
/// </summary>
/// <remarks>
/// <see cref="OVRTouch.None"/> and <see cref="OVRButton.None"/> never read on; a disconnected controller reads off.
/// Disabling the bender while pressed leaves its offsets on the fingers. Without a <see cref="controller"/> or a hand
/// on it, it says so once and does nothing.
/// </remarks>
public sealed class OVRVelmarFingerBender : Component
{
    /// <summary>The link whose controller and hand this bender uses.</summary>
    public OVRHandControllerLink? controller;

    /// <summary>The touch sensor that curls the fingers while touched.</summary>
    public OVRTouch touch = OVRTouch.None;

    /// <summary>The button that curls the fingers while held.</summary>
    public OVRButton button = OVRButton.None;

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

        var link = controller!;
        var held = (button != OVRButton.None && link.ButtonPressed(button)) || (touch != OVRTouch.None && link.ButtonTouched(touch));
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
