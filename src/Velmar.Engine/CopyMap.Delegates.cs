using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmar.Engine;

// Rebinding listeners: a delegate bound to a component of the subtree moves to the component's copy; one bound to a
// compiler-made closure moves to a copy of the closure whose captured objects are remapped.
public sealed partial class CopyMap
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // One copy per closure per map: two listeners made in the same scope share their captured variables in the copy too.
    private readonly Dictionary<object, object> _closures = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Rebinds a delegate for the copy; each entry of a combined delegate is rebound on its own.
    /// <list type="bullet">
    /// <item>Bound to an engine object of the copied subtree: rebound to that object's copy.</item>
    /// <item>Bound to a closure (a lambda capturing locals or <c>this</c>) that reaches objects of the copied subtree:
    /// rebound to a copy of the closure in which captured engine objects are remapped, captured delegates and enclosing
    /// closures are rebound in turn, and every other captured value is carried over as it stands. The copy's captured
    /// variables are its own from then on (a counter the copy's lambdas bump does not move the original's), while a
    /// captured list or asset is the same object for both. Listeners made in the same scope share one closure copy.</item>
    /// <item>Bound to any other object that holds objects of the copied subtree in its fields: kept as it is, so the
    /// copy calls the original's objects; a warning names it once. Bind such listeners to a component method or a
    /// lambda instead.</item>
    /// <item>Anything else (static methods, targets outside the subtree): kept as it is.</item>
    /// </list>
    /// </summary>
    public Delegate RemapDelegate(Delegate d)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (d.HasSingleTarget)
        {
            return RemapSingle(d);
        }

        Delegate? combined = null;
        foreach (var single in Delegate.EnumerateInvocationList(d))
        {
            combined = Delegate.Combine(combined, RemapSingle(single));
        }

        return combined!;
    }

    private Delegate RemapSingle(Delegate d)
    {
        switch (d.Target)
        {
            case null:
                return d;
            case EngineObject target:
                return _map.TryGetValue(target, out var copy) ? Delegate.CreateDelegate(d.GetType(), copy, d.Method) : d;
            case { } closure when IsClosure(closure):
                {
                    var closureCopy = RemapClosure(closure);
                    return ReferenceEquals(closureCopy, closure) ? d : Delegate.CreateDelegate(d.GetType(), closureCopy, d.Method);
                }

            case { } other:
                if (HoldsSubtreeObject(other))
                {
                    Warn(
                        $"listener:{other.GetType().FullName}.{d.Method.Name}",
                        $"A listener calling {other.GetType().Name}.{d.Method.Name} keeps calling the original's objects " +
                        $"in the copy: its target holds objects of the copied subtree and is not a component or a lambda, " +
                        "so it cannot be rebound.");
                }

                return d;
        }
    }

    private static bool IsClosure(object target)
    {
        var kind = target.GetType();
        return kind.IsClass && kind.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false);
    }

    private object RemapClosure(object closure)
    {
        if (_closures.TryGetValue(closure, out var done))
        {
            return done;
        }

        if (!ClosureReachesSubtree(closure, new HashSet<object>(ReferenceEqualityComparer.Instance)))
        {
            _closures[closure] = closure;
            return closure;
        }

        var copy = RuntimeHelpers.GetUninitializedObject(closure.GetType());
        // Entered before the fields, so a closure reached again through its own captures maps to this copy.
        _closures[closure] = copy;
        foreach (var field in closure.GetType().GetFields(InstanceFields))
        {
            field.SetValue(copy, RemapCaptured(field.GetValue(closure)));
        }

        return copy;
    }

    private object? RemapCaptured(object? value) => value switch
    {
        EngineObject engineObject => Remap(engineObject),
        Delegate d => RemapDelegate(d),
        { } nested when IsClosure(nested) => RemapClosure(nested),
        _ => value,
    };

    private bool ClosureReachesSubtree(object closure, HashSet<object> seen)
    {
        if (!seen.Add(closure))
        {
            return false;
        }

        foreach (var field in closure.GetType().GetFields(InstanceFields))
        {
            if (field.FieldType.IsValueType)
            {
                continue;
            }

            if (ValueReachesSubtree(field.GetValue(closure), seen))
            {
                return true;
            }
        }

        return false;
    }

    private bool ValueReachesSubtree(object? value, HashSet<object> seen)
    {
        switch (value)
        {
            case EngineObject engineObject:
                return _map.ContainsKey(engineObject);
            case Delegate d:
                foreach (var single in Delegate.EnumerateInvocationList(d))
                {
                    if (single.Target is { } target && ValueReachesSubtree(target, seen))
                    {
                        return true;
                    }
                }

                return false;
            case { } nested when IsClosure(nested):
                return ClosureReachesSubtree(nested, seen);
            default:
                return false;
        }
    }

    private bool HoldsSubtreeObject(object target)
    {
        foreach (var field in target.GetType().GetFields(InstanceFields))
        {
            if (field.GetValue(target) is EngineObject engineObject && _map.ContainsKey(engineObject))
            {
                return true;
            }
        }

        return false;
    }
}
