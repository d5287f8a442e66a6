using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Grabbing;

/// <summary>
/// A short haptic pulse on the hand that takes hold of something, and a stronger one on a throw: feedback that goes
/// out through the hand's controller link (and so shows on the simulator's hand indicator and the gamepad's rumble).
/// Put it on any object of a scene with hands; it listens to every hand found on its first frame.
/// </summary>
public sealed class GrabPulse : Component
{
    private readonly List<Hand> _hands = [];
    private readonly HandGrabEvent _grabbed = static (hand, _) => hand.PlayHapticVibration(0.06f, 0.5f);
    private readonly HandGrabEvent _released = static (hand, grabbable) =>
    {
        if (grabbable is { } g && g.body is { } body && body.Velocity.Length() > 2f)
        {
            hand.PlayHapticVibration(0.1f, 0.9f);
        }
    };

    /// <inheritdoc />
    protected override void OnStart()
    {
        Scene.FindComponents(_hands);
        foreach (var hand in _hands)
        {
            hand.OnGrabbed += _grabbed;
            hand.OnReleased += _released;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        foreach (var hand in _hands)
        {
            if (hand.Exists())
            {
                hand.OnGrabbed -= _grabbed;
                hand.OnReleased -= _released;
            }
        }
    }
}
