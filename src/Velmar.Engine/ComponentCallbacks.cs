using Velmar.Engine.Physics;

namespace Velmar.Engine;

/// <summary>
/// Delivers notifications that systems outside the frame loop raise (contacts, triggers, joint breaks, particles) to
/// the components of one object, each in its own guard, in component order. They reach every live component of the
/// object that overrides the callback, whether it is switched on or not.
/// </summary>
public static class ComponentCallbacks
{
    /// <summary>Delivers <see cref="Component.OnContactBegin"/>.</summary>
    public static void ContactBegin(SceneObject target, Contact contact) => Deliver(target, CallbackMask.ContactBegin, contact, static (c, a) => c.OnContactBegin(a));

    /// <summary>Delivers <see cref="Component.OnContactEnd"/>.</summary>
    public static void ContactEnd(SceneObject target, Contact contact) => Deliver(target, CallbackMask.ContactEnd, contact, static (c, a) => c.OnContactEnd(a));

    /// <summary>Delivers <see cref="Component.OnTriggerEnter"/>.</summary>
    public static void TriggerEnter(SceneObject target, Collider other) => Deliver(target, CallbackMask.TriggerEnter, other, static (c, a) => c.OnTriggerEnter(a));

    /// <summary>Delivers <see cref="Component.OnTriggerExit"/>.</summary>
    public static void TriggerExit(SceneObject target, Collider other) => Deliver(target, CallbackMask.TriggerExit, other, static (c, a) => c.OnTriggerExit(a));

    /// <summary>Delivers <see cref="Component.OnJointBreak"/> with the break force in newtons.</summary>
    public static void JointBreak(SceneObject target, float breakForce) => Deliver(target, CallbackMask.JointBreak, breakForce, static (c, a) => c.OnJointBreak(a));

    /// <summary>Delivers <see cref="Component.OnParticleCollision"/>.</summary>
    public static void ParticleCollision(SceneObject target, SceneObject other) => Deliver(target, CallbackMask.ParticleCollision, other, static (c, a) => c.OnParticleCollision(a));

    /// <summary>Delivers <see cref="Component.OnParticleSystemStopped"/>.</summary>
    public static void ParticleSystemStopped(SceneObject target) => Deliver(target, CallbackMask.ParticleSystemStopped, 0, static (c, _) => c.OnParticleSystemStopped());

    /// <summary>True when some component of <paramref name="target"/> listens for contacts (a cheap pre-check for back ends).</summary>
    public static bool WantsContacts(SceneObject target) => Any(target, CallbackMask.ContactBegin | CallbackMask.ContactEnd);

    /// <summary>True when some component of <paramref name="target"/> listens for trigger overlaps.</summary>
    public static bool WantsTriggers(SceneObject target) => Any(target, CallbackMask.TriggerEnter | CallbackMask.TriggerExit);

    private static bool Any(SceneObject target, CallbackMask mask)
    {
        foreach (var c in target.ComponentList)
        {
            if ((c.Callbacks & mask) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private static void Deliver<TArg>(SceneObject target, CallbackMask flag, TArg arg, Action<Component, TArg> call)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Callbacks & flag) == 0 || c.IsDestroyed)
            {
                continue;
            }

            EventGuard.Invoke(target.Scene.Log, static s => s.call(s.c, s.arg), (call, c, arg), c);

            if (target.IsDestroyed)
            {
                return;
            }
        }
    }
}
