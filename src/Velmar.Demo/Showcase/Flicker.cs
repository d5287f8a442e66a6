/*
 * Remembers the light's intensity at start and rescales it every frame; without a light on the
 * object it does nothing.
 */
using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Showcase;

/// <summary>Flickers the light on its object like a fire.</summary>
public sealed class Flicker : Component
{
    private Light? _light;
    private float _base;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _light = GetComponent<Light>();
        _base = _light?.Intensity ?? 1f;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_light is not null)
        {
            var t = Time.GameTime;
            // The factor runs from 0.7 to 1.0, so the light dips below its set intensity but never
            // exceeds it.
            _light.Intensity = _base * (0.85f + 0.1f * MathF.Sin(t * 13f) + 0.05f * MathF.Sin(t * 31f));
        }
    }
}
