using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Props;

/// <summary>
/// A chest lid's lock on its hinge: <see cref="Unlock"/> lets the lid swing open to 160° and springs it there;
/// <see cref="Lock"/> holds it within ±2° of shut. Bounciness, bounce minimum velocity and contact distance of the
/// hinge's limits are kept as they are.
/// </summary>
/// <remarks>A destroyed or missing hinge (a broken lid) makes both calls do nothing.</remarks>
public class UnlockChest : Component
{
    /// <summary>Open limit of the unlocked lid, degrees.</summary>
    public const float OpenAngle = 160f;

    /// <summary>Half the play of the locked lid, degrees.</summary>
    public const float LockedPlay = 2f;

    /// <summary>Strength of the spring that opens the unlocked lid.</summary>
    public const float OpenSpring = 5f;

    /// <summary>Scene setting: the lid's hinge.</summary>
    public HingeJoint? joint;

    /// <summary>Limits become 0° … 160°; the spring (strength 5, no damper) pulls the lid to 160° and is switched on.</summary>
    public void Unlock()
    {
        if (!joint.Exists())
        {
            return;
        }

        joint.Limits = joint.Limits with { Min = 0f, Max = OpenAngle };
        joint.Spring = new JointSpring(OpenSpring, 0f, OpenAngle);
        joint.UseSpring = true;
    }

    /// <summary>Limits become −2° … 2°; the spring is left as it is.</summary>
    public void Lock()
    {
        if (!joint.Exists())
        {
            return;
        }

        joint.Limits = joint.Limits with { Min = -LockedPlay, Max = LockedPlay };
    }
}
