using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Gadgets;

/// <summary>
/// A signal lamp: a bulb whose material switches between dark and glowing, with a small point light that is on
/// only while the lamp is. Scenes switch it from gadget events.
/// </summary>
public sealed class GadgetLamp : Component
{
    /// <summary>Scene setting: the bulb's renderer.</summary>
    public MeshRenderer? bulb;

    /// <summary>Scene setting: the light switched with the lamp.</summary>
    public Light? glow;

    /// <summary>Scene setting: the bulb's material while off.</summary>
    public Material? offMaterial;

    /// <summary>Scene setting: the bulb's material while on.</summary>
    public Material? onMaterial;

    /// <summary>Whether the lamp is on.</summary>
    public bool IsOn { get; private set; }

    /// <summary>Switches the lamp on or off.</summary>
    public void Set(bool on)
    {
        IsOn = on;
        if (bulb.Exists())
        {
            bulb.SharedMaterial = on ? onMaterial : offMaterial;
        }

        if (glow.Exists())
        {
            glow.Enabled = on;
        }
    }

    /// <summary>Creation: the lamp starts off.</summary>
    protected override void OnCreate() => Set(false);
}
