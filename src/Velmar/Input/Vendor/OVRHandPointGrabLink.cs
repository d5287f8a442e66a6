using Velmar.Engine;
using Velmar.Engine.Input.Vendor;
using Velmar.Interaction.Distance;

namespace Velmar.Input.Vendor;

/// <summary>
/// Points, selects and cancels with the distance grabber from the buttons of a vendor link's controller, like its
/// generic XR counterpart. Every frame, in this order: <see cref="pointInput"/> held and not <see cref="pointing"/> →
/// <see cref="HandDistanceGrabber.StartPointing"/>; not held and <see cref="pointing"/> →
/// <see cref="HandDistanceGrabber.StopPointing"/>; <see cref="selectInput"/> held and not <see cref="selecting"/> →
/// <see cref="HandDistanceGrabber.SelectTarget"/>; not held and <see cref="selecting"/> →
/// <see cref="HandDistanceGrabber.CancelSelect"/>.
/// </summary>
/// <remarks>
/// <see cref="OVRButton.None"/> never reads held; a disconnected controller reads nothing held, which ends pointing
/// and selection. Without a grabber or a link it says so once and does nothing.
/// </remarks>
public sealed class OVRHandPointGrabLink : Component
{
    /// <summary>The grabber driven.</summary>
    public HandDistanceGrabber? pointGrab;

    /// <summary>The link whose controller is read.</summary>
    public OVRHandControllerLink? link;

    /// <summary>The button that points while held.</summary>
    public OVRButton pointInput = OVRButton.None;

    /// <summary>The button that selects while held.</summary>
    public OVRButton selectInput = OVRButton.None;

    /// <summary>True between the start of pointing this link made and its stop.</summary>
    public bool pointing;

    /// <summary>True between the selection this link made and its cancel.</summary>
    public bool selecting;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!pointGrab.Exists() || !link.Exists())
        {
            VelmarReport.Once(this, "unset", $"OVRHandPointGrabLink on '{SceneObject.Name}' has no {(pointGrab.Exists() ? "link" : "grabber")}; it points at nothing");
            return;
        }

        var point = pointInput != OVRButton.None && link.ButtonPressed(pointInput);
        if (point && !pointing)
        {
            pointing = true;
            pointGrab.StartPointing();
        }
        else if (!point && pointing)
        {
            pointing = false;
            pointGrab.StopPointing();
        }

        var select = selectInput != OVRButton.None && link.ButtonPressed(selectInput);
        if (select && !selecting)
        {
            selecting = true;
            pointGrab.SelectTarget();
        }
        else if (!select && selecting)
        {
            selecting = false;
            pointGrab.CancelSelect();
        }
    }
}
