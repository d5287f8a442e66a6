namespace Velmar.Engine;

/// <summary>
/// The 32 physics layers of a scene by name. Layer 0 is "Default"; the scene builder names the others. Names are
/// compared ordinally.
/// </summary>
public sealed class LayerRegistry
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    private readonly string[] _names = new string[Count];

    /// <summary>Creates the table with layer 0 named "Default".</summary>
    public LayerRegistry()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
    }

    /// <summary>Names <paramref name="layer"/>; an empty name clears it.</summary>
    public void SetName(int layer, string name)
    {
        Check(layer);
        _names[layer] = name ?? "";
    }

    /// <summary>The layer called <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>; empty for a layer without a name or out of range.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        var bits = 0u;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                bits |= 1u << layer;
            }
        }

        return new LayerMask(bits);
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }
    }
}

/// <summary>A set of layers as 32 bits: bit n set means layer n is included.</summary>
public readonly record struct LayerMask(uint Bits)
{
    /// <summary>Every layer.</summary>
    public static LayerMask All => new(uint.MaxValue);

    /// <summary>No layer.</summary>
    public static LayerMask None => new(0u);

    /// <summary>The mask of one layer.</summary>
    public static LayerMask Of(int layer) => (uint)layer < 32 ? new LayerMask(1u << layer) : None;

    /// <summary>True when <paramref name="layer"/> is in the set.</summary>
    public bool Contains(int layer) => (uint)layer < 32 && (Bits & (1u << layer)) != 0;

    /// <summary>The mask with <paramref name="layer"/> added.</summary>
    public LayerMask With(int layer) => (uint)layer < 32 ? new LayerMask(Bits | (1u << layer)) : this;

    /// <summary>The mask with <paramref name="layer"/> removed.</summary>
    public LayerMask Without(int layer) => (uint)layer < 32 ? new LayerMask(Bits & ~(1u << layer)) : this;

    /// <summary>Every layer not in this set.</summary>
    public static LayerMask operator ~(LayerMask mask) => new(~mask.Bits);

    /// <summary>Union.</summary>
    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Bits | b.Bits);

    /// <summary>Intersection.</summary>
    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Bits & b.Bits);

    /// <summary>The mask as a signed 32-bit value (the form masks are often written in).</summary>
    public int Value => unchecked((int)Bits);

    /// <summary>A mask from its signed 32-bit form.</summary>
    public static LayerMask FromValue(int value) => new(unchecked((uint)value));
}
