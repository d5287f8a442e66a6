using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;

namespace Velmar.Rigs;

/// <summary>
/// Choices for <see cref="HandRig.Build"/>. Materials left unset are made per build; pass the same instances to
/// both hands of a scene to share them.
/// </summary>
public sealed class HandRigOptions
{
    /// <summary>Default skin colour.</summary>
    public static readonly Color DefaultSkin = new(0.86f, 0.64f, 0.52f);

    /// <summary>Default sleeve cuff colour.</summary>
    public static readonly Color DefaultCuff = new(0.3f, 0.42f, 0.6f);

    /// <summary>Material of the palm and finger segments (lit).</summary>
    public Material? Skin { get; set; }

    /// <summary>Material of the fingernails (lit).</summary>
    public Material? Nail { get; set; }

    /// <summary>Material of the sleeve cuff at the wrist (lit).</summary>
    public Material? Cuff { get; set; }

    /// <summary>Whether a sleeve cuff is drawn at the wrist (drawing only: it has no collider).</summary>
    public bool ShowCuff { get; set; } = true;

    /// <summary>The hand's highlight material (the hand's <c>defaultHighlight</c>): drawn over the grabbable the palm points at.</summary>
    public Material? Highlight { get; set; }

    /// <summary>Whether a <see cref="HandDropShadow"/> marks the surface below the hand (on by default; a flat screen needs it to judge height).</summary>
    public bool DropShadow { get; set; } = true;

    /// <summary>Mass of the hand's body, kilograms.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>
    /// Makes the materials a pair of hands shares: skin, nails, cuff and highlight (each only when unset). Call it
    /// once and pass these options to both builds.
    /// </summary>
    public HandRigOptions WithDefaultMaterials()
    {
        Skin ??= NewSkin();
        Nail ??= NewNail();
        Cuff ??= NewCuff();
        Highlight ??= NewHighlight();
        return this;
    }

    internal static Material NewSkin() => new("Hand Skin", DefaultSkin);

    internal static Material NewNail() => new("Hand Nail", new Color(0.95f, 0.78f, 0.74f));

    internal static Material NewCuff() => new("Hand Cuff", DefaultCuff);

    // Additive and unlit: the copy drawn over the grabbable brightens it in a cool tint whatever its own colour.
    internal static Material NewHighlight() => new("Hand Highlight", new Color(0.25f, 0.55f, 1f, 0.45f), BlendMode.Additive) { Unlit = true };
}
