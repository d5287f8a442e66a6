using Velmar.Engine;
using Velmar.Engine.Input.Vendor;

namespace Velmar.Input.Vendor;

/// <summary>One button an <see cref="OVRControllerEvent"/> watches, with its scene lists and whether it is down.</summary>
public struct OVRControllerEventData
{
    /// <summary>Creates an entry for <paramref name="button"/> of <paramref name="controller"/> with empty lists.</summary>
    public OVRControllerEventData(OVRController controller, OVRButton button)
    {
        this.controller = controller;
        this.button = button;
        OnPress = new SceneEvent();
        OnRelease = new SceneEvent();
        pressed = false;
    }

    /// <summary>The controller read.</summary>
    public OVRController controller;

    /// <summary>The button watched.</summary>
    public OVRButton button;

    /// <summary>Scene list raised when the button goes down.</summary>
    public SceneEvent OnPress;

    /// <summary>Scene list raised when the button goes up.</summary>
    public SceneEvent OnRelease;

    /// <summary>True between a raised press and its release.</summary>
    public bool pressed;
}
