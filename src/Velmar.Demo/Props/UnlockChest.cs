using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Props;

/// <summary>
/// A chest lid's lock on its hinge: <see cref="Unlock"/> lets the lid swing open to 160° and springs it there;
/// <see cref="Lock"/> holds it within ±2° of shut. Bounciness, bounce minimum velocity and contact distance of the
/// hinge's limits are kept as they are.
/// </summary>
/// <remarks>
/// The hinge's spring must be switched on in the scene (<see cref="HingeJoint.UseSpring"/>, with no strength while
/// locked): switching it on later rebuilds the hinge and makes its current angle the new zero. Both calls wake the
/// lid's body, so a lid at rest answers at once. A destroyed or missing hinge (a broken lid) makes both calls do nothing.
/// </remarks>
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

    /// <summary>Limits become 0° … 160°; the spring (strength 5, no damper) pulls the lid to 160°.</summary>
    public void Unlock()
    {
        if (!joint.Exists())
        {
            return;
        }

        joint.Limits = joint.Limits with { Min = 0f, Max = OpenAngle };
        joint.Spring = new JointSpring(OpenSpring, 0f, OpenAngle);
        WakeLid();
    }

    /// <summary>Limits become −2° … 2°; the spring is left as it is.</summary>
    public void Lock()
    {
        if (!joint.Exists())
        {
            return;
        }

        joint.Limits = joint.Limits with { Min = -LockedPlay, Max = LockedPlay };
        WakeLid();
    }

    // A lid at rest sleeps, and a sleeping body does not feel new limits or a new spring.
    private void WakeLid()
    {
        if (joint!.GetComponent<RigidBody>() is { } body && body.Exists())
        {
            body.WakeUp();
        }
    }
}
