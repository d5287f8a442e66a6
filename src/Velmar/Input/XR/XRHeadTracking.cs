using Velmar.Engine;
using Velmar.Engine.Input.XR;

namespace Velmar.Input.XR;

/// <summary>
/// Sets the tracking-origin mode on the first frame: every loaded XR input subsystem is asked to use
/// <see cref="mode"/>. A subsystem that refuses it (an unsupported mode, or a combination of flags) keeps its own
/// mode, reported once ("VELMAR: "); without the generic XR input nothing happens.
/// </summary>
public sealed class XRHeadTracking : Component
{
    /// <summary>The tracking-origin mode to ask for: 1 device, 2 floor, 4 tracking reference (default), 8 unbounded.</summary>
    public TrackingOriginModes mode = TrackingOriginModes.TrackingReference;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (Runtime.GetService<XRDevices>() is not { } devices)
        {
            return;
        }

        foreach (var subsystem in devices.InputSubsystems)
        {
            if (!subsystem.TrySetTrackingOriginMode(mode))
            {
                VelmarReport.Once(this, "origin refused",
                    $"The input subsystem '{subsystem.Name}' refused the tracking-origin mode {mode} asked for by '{Name}'; it keeps {subsystem.TrackingOriginMode}.");
            }
        }
    }
}
