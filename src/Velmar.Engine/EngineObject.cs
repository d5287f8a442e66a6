namespace Velmar.Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components (and through them colliders,
/// bodies and joints). A destroyed object stays a valid C# reference but reads as absent: test it with
/// <see cref="EngineObjectExtensions.Exists"/>, never with <c>!= null</c>. Members that need a live object throw
/// <see cref="DestroyedObjectException"/> once it is destroyed.
/// </summary>
public abstract class EngineObject
{
    /// <summary>The object's name. Comparisons elsewhere are ordinal and case-sensitive.</summary>
    public abstract string Name { get; set; }

    /// <summary>True once <see cref="Scene.Destroy(EngineObject)"/> (or a scene unload) has taken this object.</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>Throws <see cref="DestroyedObjectException"/> when this object no longer exists.</summary>
    protected internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new DestroyedObjectException(this);
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({GetType().Name}){(IsDestroyed ? " [destroyed]" : "")}";
}

/// <summary>Thrown when code uses a member of an engine object that has been destroyed.</summary>
public sealed class DestroyedObjectException : InvalidOperationException
{
    /// <summary>Creates the exception for <paramref name="obj"/>.</summary>
    public DestroyedObjectException(EngineObject obj)
        : base($"The {obj.GetType().Name} '{obj.Name}' has been destroyed but is still being used. Test it with Exists() first.")
    {
        Object = obj;
    }

    /// <summary>The destroyed object.</summary>
    public EngineObject Object { get; }
}

/// <summary>The one existence test for engine objects.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for <c>null</c> and for a destroyed object; true otherwise.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
