using Velmar.Engine;
using Velmar.Engine.Input.Simulation;

namespace Velmar.Rigs;

/// <summary>
/// Keeps the session's hand-tracking choice (<see cref="SessionSettings.HandTracking"/>) in step with the desktop
/// simulator's switch: when the simulated headset changes between controllers and tracked hands (F2), the session
/// takes that as the player's choice, so the next scene starts in the same mode. Only changes of the switch are
/// copied, so a choice written to the session by a settings panel stands until the switch is used. Without the
/// simulator it does nothing.
/// </summary>
public sealed class HandTrackingSessionMirror : Component
{
    private XRSimulator? _simulator;
    private bool _last;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _simulator = Runtime.GetService<XRSimulator>();
        _last = _simulator?.HandTracking ?? false;
    }

    /// <summary>Every frame: a change of the simulator's mode becomes the session's choice.</summary>
    protected override void OnUpdate()
    {
        if (_simulator is null || _simulator.HandTracking == _last)
        {
            return;
        }

        _last = _simulator.HandTracking;
        SessionSettings.Of(Runtime).HandTracking = _last;
    }
}
