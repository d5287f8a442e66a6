using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// Makes a hand's controller vibrate when the hand strikes something, as strongly and as long as the impact speed
/// says (<see cref="CollisionHapticsBase"/> has the rule). Sits on the hand's object; pulses go through
/// <see cref="Hand.PlayHapticVibration(float, float)"/>.
/// </summary>
public class HandCollisionHaptics : CollisionHapticsBase
{
    /// <summary>Whose controller vibrates; found on the same object on the first frame when not set.</summary>
    public Hand? hand;

    /// <inheritdoc />
    protected override void FindTarget()
    {
        if (!hand.Exists())
        {
            hand = GetComponent<Hand>();
        }

        if (!hand.Exists())
        {
            VelmarReport.Once(this, "no hand", $"{nameof(HandCollisionHaptics)} on '{SceneObject.Name}' has no hand on its object; impacts vibrate nothing");
        }
    }

    /// <inheritdoc />
    protected override void Pulse(float duration, float amplitude)
    {
        if (hand.Exists())
        {
            hand.PlayHapticVibration(duration, amplitude);
        }
    }
}
