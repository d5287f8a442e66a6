using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// Makes the controllers of every hand holding a grabbable vibrate when the held object strikes something, as strongly
/// and as long as the impact speed says (<see cref="CollisionHapticsBase"/> has the rule). Sits on the grabbable's
/// object; held by no hand, a contact vibrates nothing but still starts the cool-down. Pulses go through
/// <see cref="Grabbable.PlayHapticVibration(float, float)"/>: one on the haptic route of each hand holding it.
/// </summary>
public class GrabbableCollisionHaptics : CollisionHapticsBase
{
    /// <summary>The grabbable whose holding hands vibrate; found on the same object on the first frame when not set.</summary>
    public Grabbable? grab;

    /// <inheritdoc />
    protected override void FindTarget()
    {
        if (!grab.Exists())
        {
            grab = GetComponent<Grabbable>();
        }

        if (!grab.Exists())
        {
            VelmarReport.Once(this, "no grabbable", $"{nameof(GrabbableCollisionHaptics)} on '{SceneObject.Name}' has no grabbable on its object; impacts vibrate nothing");
        }
    }

    /// <inheritdoc />
    protected override void Pulse(float duration, float amplitude)
    {
        if (grab.Exists())
        {
            grab.PlayHapticVibration(duration, amplitude);
        }
    }
}
