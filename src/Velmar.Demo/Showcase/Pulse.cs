/*
 * Scales the material's starting alpha by a sine every frame, and does nothing without a renderer.
 */
using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Showcase;

/// <summary>Pulses the opacity of its renderer's own material instance.</summary>
public sealed class Pulse : Component
{
    private Material? _material;
    private float _baseAlpha;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _material = GetComponent<MeshRenderer>()?.Material;
        _baseAlpha = _material?.Color.A ?? 1f;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_material is not null)
        {
            // The factor runs from 0.3 to 1.0; scaling the stored alpha, not the current one,
            // keeps the fade from compounding.
            _material.Color = _material.Color.WithAlpha(_baseAlpha * (0.65f + 0.35f * MathF.Sin(Time.GameTime * 3f)));
        }
    }
}
