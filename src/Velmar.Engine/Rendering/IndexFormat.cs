namespace Velmar.Engine.Rendering;

/// <summary>Width of the indices of a <see cref="Mesh"/>.</summary>
public enum IndexFormat
{
    /// <summary>16-bit indices: at most 65 535 vertices.</summary>
    UInt16,

    /// <summary>32-bit indices.</summary>
    UInt32,
}
