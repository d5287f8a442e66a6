using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Smashing;

/// <summary>
/// A boxing glove: a contact that begins, at most once per <see cref="delay"/> seconds of physics time, gives the body
/// it hits a force of the glove's velocity × <see cref="power"/> for one physics step. Put a <see cref="Smasher"/> on the
/// same object to have the glove shatter smashables too.
/// </summary>
public sealed class BoxingGlove : Component
{
    /// <summary>The glove's body, whose velocity makes the punch.</summary>
    public RigidBody? body;

    /// <summary>Multiplier of the punch (N per m/s).</summary>
    public float power = 2f;

    /// <summary>Physics time of the last punch (also of a hit on something without a body), seconds.</summary>
    public float lastHitTime;

    /// <summary>Seconds after a punch before the next one.</summary>
    public float delay = 1f;

    /// <summary>On a contact start after the delay: punches the other body, if any, and restarts the delay.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        var now = Time.PhysicsTime;
        if (!(lastHitTime + delay < now))
        {
            return;
        }

        if (body.Exists() && contact.OtherBody is RigidBody other && other.Exists())
        {
            other.AddForce(body.Velocity * power);
        }

        lastHitTime = now;
    }
}
