/*
 * Finds by reflection which of Component's virtual callbacks a component type overrides and packs
 * the answer into a bit mask. For looks a type up in a concurrent dictionary and runs Compute on a
 * miss; OrderOf caches execution order the same way. CallbackList takes a flag as its kind and
 * sets that bit in a component's Listed mask, so the component is not listed twice.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmar.Engine;

/// <summary>Which lifecycle callbacks a component kind overrides; found once per kind.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    PhysicsStep = 1 << 5,
    BeforeRender = 1 << 6,
    AfterRender = 1 << 7,
    ContactBegin = 1 << 8,
    ContactEnd = 1 << 9,
    TriggerEnter = 1 << 10,
    TriggerExit = 1 << 11,
    JointBreak = 1 << 12,
    ParticleCollision = 1 << 13,
    ParticleSystemStopped = 1 << 14,
    Disable = 1 << 15,
    Destroy = 1 << 16,
}

internal static class CallbackMaskCache
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Masks = new();
    private static readonly ConcurrentDictionary<Type, int> Orders = new();

    /// <summary>
    /// A new callback needs a row here as well as its own bit; without the row, Compute leaves the
    /// bit unset even for a type that overrides the method.
    /// </summary>
    private static readonly (string Name, CallbackMask Flag)[] Callbacks =
    [
        (nameof(Component.OnCreate), CallbackMask.Create),
        (nameof(Component.OnEnable), CallbackMask.Enable),
        (nameof(Component.OnStart), CallbackMask.Start),
        (nameof(Component.OnUpdate), CallbackMask.Update),
        (nameof(Component.OnLateUpdate), CallbackMask.LateUpdate),
        (nameof(Component.OnPhysicsStep), CallbackMask.PhysicsStep),
        (nameof(Component.OnBeforeRender), CallbackMask.BeforeRender),
        (nameof(Component.OnAfterRender), CallbackMask.AfterRender),
        (nameof(Component.OnContactBegin), CallbackMask.ContactBegin),
        (nameof(Component.OnContactEnd), CallbackMask.ContactEnd),
        (nameof(Component.OnTriggerEnter), CallbackMask.TriggerEnter),
        (nameof(Component.OnTriggerExit), CallbackMask.TriggerExit),
        (nameof(Component.OnJointBreak), CallbackMask.JointBreak),
        (nameof(Component.OnParticleCollision), CallbackMask.ParticleCollision),
        (nameof(Component.OnParticleSystemStopped), CallbackMask.ParticleSystemStopped),
        (nameof(Component.OnDisable), CallbackMask.Disable),
        (nameof(Component.OnDestroy), CallbackMask.Destroy),
    ];

    public static CallbackMask For(Type kind) => Masks.GetOrAdd(kind, Compute);

    /// <summary>
    /// The attribute search includes base classes, and a type without one gets 0.
    /// </summary>
    public static int OrderOf(Type kind) =>
        Orders.GetOrAdd(kind, static k => k.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);

    /// <summary>
    /// Overriding just OnUpdate and OnDisable gives 8 | 32768 = 32776.
    /// </summary>
    private static CallbackMask Compute(Type kind)
    {
        var mask = CallbackMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in kind.GetMethods(flags))
        {
            // GetMethods also returns inherited methods, so an override in an intermediate base
            // class counts for its subclasses too.
            if (method.DeclaringType == typeof(Component) || !method.IsVirtual)
            {
                continue;
            }

            // A method that hides a callback with "new virtual" is its own base definition, so it
            // is skipped despite the matching name.
            var baseDefinition = method.GetBaseDefinition();
            if (baseDefinition.DeclaringType != typeof(Component))
            {
                continue;
            }

            foreach (var (name, flag) in Callbacks)
            {
                if (method.Name == name)
                {
                    mask |= flag;
                }
            }
        }

        return mask;
    }
}
