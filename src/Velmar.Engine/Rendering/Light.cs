using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Rendering;

/// <summary>
/// A light that shades lit materials. <see cref="Component.Enabled"/> switches it on and off. The desktop renderer
/// uses the first few enabled lights (directional first); ambient light comes from <see cref="Ambient"/>.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Most lights the desktop renderer applies at once.</summary>
    public const int MaxLights = 8;

    /// <summary>The kind of light.</summary>
    public LightKind Kind { get; set; } = LightKind.Point;

    /// <summary>Light colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier (1 = the colour as it is).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Ambient light colour added to every lit surface, a per-scene setting (the first enabled light's value wins).</summary>
    public Color Ambient { get; set; } = new(0.25f, 0.27f, 0.32f);

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Of(Scene).Lights.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Of(Scene).Lights.Remove(this);
}
