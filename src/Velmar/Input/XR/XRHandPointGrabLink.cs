using Velmar.Engine;
using Velmar.Interaction.Distance;

namespace Velmar.Input.XR;

/// <summary>
/// Points, selects and cancels with the distance grabber from the buttons of a generic XR link's controller. Every
/// frame, in this order: <see cref="pointInput"/> held and not <see cref="pointing"/> → <see cref="HandDistanceGrabber.StartPointing"/>;
/// not held and <see cref="pointing"/> → <see cref="HandDistanceGrabber.StopPointing"/>; <see cref="selectInput"/>
/// held and not <see cref="selecting"/> → <see cref="HandDistanceGrabber.SelectTarget"/>; not held and
/// <see cref="selecting"/> → <see cref="HandDistanceGrabber.CancelSelect"/>. So every start is followed by exactly one
/// matching end.
/// </summary>
/// <remarks>
/// <see cref="CommonButton.none"/> never reads held, so it starts nothing and ends what is running; a lost device reads
/// as nothing held, which ends pointing and selection. Without a grabber or a link it says so once and does nothing.
/// </remarks>
public sealed class XRHandPointGrabLink : Component
{
    /// <summary>The grabber driven.</summary>
    public HandDistanceGrabber? pointGrab;

    /// <summary>The link whose device is read.</summary>
    public XRHandControllerLink? link;

    /// <summary>The button that points while held.</summary>
    public CommonButton pointInput = CommonButton.none;

    /// <summary>The button that selects while held.</summary>
    public CommonButton selectInput = CommonButton.none;

    /// <summary>True between the start of pointing this link made and its stop.</summary>
    public bool pointing;

    /// <summary>True between the selection this link made and its cancel.</summary>
    public bool selecting;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!pointGrab.Exists() || !link.Exists())
        {
            VelmarReport.Once(this, "unset", $"XRHandPointGrabLink on '{SceneObject.Name}' has no {(pointGrab.Exists() ? "link" : "grabber")}; it points at nothing");
            return;
        }

        var point = link.ButtonPressed(pointInput);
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

        var select = link.ButtonPressed(selectInput);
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
