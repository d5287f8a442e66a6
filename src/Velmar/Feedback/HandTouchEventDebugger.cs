using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// Writes one plain log line per report of a touch event: "Start Touch: " or "Stop Touch: " followed by the hand's
/// name.
/// </summary>
/// <remarks>The handlers go onto <see cref="touchEvent"/> when enabled and come off the same touch event when disabled.</remarks>
public class HandTouchEventDebugger : Component
{
    /// <summary>The touch event listened to (scene setting).</summary>
    public HandTouchEvent? touchEvent;

    private HandTouchEvent? _subscribed;
    private HandEvent? _start, _stop;

    /// <summary>When enabled: listens to <see cref="touchEvent"/>.</summary>
    protected override void OnEnable()
    {
        if (!touchEvent.Exists())
        {
            VelmarReport.Once(this, "no touch event", $"{nameof(HandTouchEventDebugger)} on '{SceneObject.Name}' has no touch event; it logs nothing");
            return;
        }

        _subscribed = touchEvent;
        touchEvent.HandStartTouchEvent += _start ??= h => Log.Info("Start Touch: " + h.Name);
        touchEvent.HandStopTouchEvent += _stop ??= h => Log.Info("Stop Touch: " + h.Name);
    }

    /// <summary>When disabled: the handlers come off the touch event they were put on.</summary>
    protected override void OnDisable()
    {
        if (_subscribed is not { } source)
        {
            return;
        }

        _subscribed = null;
        source.HandStartTouchEvent -= _start!;
        source.HandStopTouchEvent -= _stop!;
    }
}
