using System.Reflection;

namespace Velmar.Engine;

/// <summary>
/// The reflective "copy every setting of one component onto another" rule: every writable instance property and every
/// instance field declared by the kind itself (public or not; inherited members excluded), copied as values (engine
/// object references are shared, not remapped). A target that implements <see cref="ISettingsCopy"/> copies itself
/// instead (joints do: their settings sit on their base kind and their solver constraints must not be shared). Engine
/// components that hold back-end handles keep them out of their own declared members or implement
/// <see cref="ISettingsCopy"/>, so a copy never aliases another component's handle.
/// </summary>
public static class DeclaredMemberCopy
{
    /// <summary>
    /// Copies the members <paramref name="kind"/> declares from <paramref name="source"/> to <paramref name="target"/>,
    /// or, when <paramref name="target"/> implements <see cref="ISettingsCopy"/> and <paramref name="source"/> is a
    /// component, routes to <see cref="ISettingsCopy.CopySettingsFrom"/>, which copies the whole component.
    /// </summary>
    /// <exception cref="ArgumentException">Either object is not of <paramref name="kind"/>.</exception>
    public static void Copy(object source, object target, Type kind)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(kind);
        if (!kind.IsInstanceOfType(source) || !kind.IsInstanceOfType(target))
        {
            throw new ArgumentException($"Both objects must be of kind {kind.Name}.", nameof(kind));
        }

        if (target is ISettingsCopy own && source is Component component)
        {
            own.CopySettingsFrom(component);
            return;
        }

        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var property in kind.GetProperties(flags))
        {
            if (property is { CanWrite: true, CanRead: true } && property.GetIndexParameters().Length == 0)
            {
                property.SetValue(target, property.GetValue(source));
            }
        }

        foreach (var field in kind.GetFields(flags))
        {
            if (!field.IsInitOnly && !field.IsLiteral)
            {
                field.SetValue(target, field.GetValue(source));
            }
        }
    }
}
