using Velmar.Engine;
using Velmar.Locomotion;

namespace Velmar.Rigs;

/// <summary>
/// The player's choices for the session, kept by the runtime across scene loads (an engine-lifetime service): how the
/// body turns, whether bare hands are tracked, and which input back end the rigs link through. The lobby's settings
/// panel writes them; the rig builders read them when a scene is built, so a change shows from the next scene load.
/// </summary>
public sealed class SessionSettings
{
    /// <summary>Turn in snaps of <see cref="SnapTurnAngle"/> (true, the default) or smoothly.</summary>
    public bool SnapTurning { get; set; } = true;

    /// <summary>Degrees of one snap turn (the body's default, 30).</summary>
    public float SnapTurnAngle { get; set; } = 30f;

    /// <summary>Drive the hands from the tracked hand skeleton instead of the controllers.</summary>
    public bool HandTracking { get; set; }

    /// <summary>The input back end the hands and the other links go through.</summary>
    public ControllerLinkKind LinkBackEnd { get; set; } = ControllerLinkKind.XR;

    /// <summary>The runtime's settings, created with the defaults on first use.</summary>
    public static SessionSettings Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.GetService<SessionSettings>() is { } settings)
        {
            return settings;
        }

        settings = new SessionSettings();
        runtime.SetService(settings);
        return settings;
    }

    /// <summary>Gives <paramref name="player"/> the session's turning choices.</summary>
    public void ApplyTo(VelmarPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.snapTurning = SnapTurning;
        player.snapTurnAngle = SnapTurnAngle;
    }
}
