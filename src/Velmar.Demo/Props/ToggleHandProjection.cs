using Velmar.Engine;
using Velmar.Interaction.Distance;

namespace Velmar.Demo.Props;

/// <summary>
/// Switches for scene buttons that turn the grab previews on and off: the grip projections (projectors with
/// <see cref="HandProjector.useGrabTransition"/>) and the highlight projections (those without), each kind on its own.
/// </summary>
/// <remarks>Projectors on inactive objects are switched too, so one switched off stays found.</remarks>
public class ToggleHandProjection : Component
{
    /// <summary>Disables every grip projector of the scene.</summary>
    public void DisableGripProjection() => Set(grip: true, enabled: false);

    /// <summary>Enables every grip projector of the scene.</summary>
    public void EnableGripProjection() => Set(grip: true, enabled: true);

    /// <summary>Disables every highlight projector of the scene.</summary>
    public void DisableHighlightProjection() => Set(grip: false, enabled: false);

    /// <summary>Enables every highlight projector of the scene.</summary>
    public void EnableHighlightProjection() => Set(grip: false, enabled: true);

    private void Set(bool grip, bool enabled)
    {
        foreach (var projector in Scene.FindComponents<HandProjector>(includeInactive: true))
        {
            if (projector.useGrabTransition == grip)
            {
                projector.Enabled = enabled;
            }
        }
    }
}
