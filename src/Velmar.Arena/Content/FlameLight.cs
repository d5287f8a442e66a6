using Velmar.Engine;
using Velmar.Engine.Particles;
using Velmar.Engine.Rendering;

namespace Velmar.Arena.Content;

/// <summary>
/// Makes the light on this object flicker like a flame about <see cref="intensity"/>, and, when <see cref="flame"/>
/// is set, shine only while that particle effect is alive (a lighter's flame lights up with it). Game time, so a
/// slowed game flickers slower.
/// </summary>
public sealed class FlameLight : Component
{
    /// <summary>Scene setting: the light's mean intensity.</summary>
    public float intensity = 1f;

    /// <summary>Scene setting: flicker depth, a fraction of <see cref="intensity"/> (0 to 1).</summary>
    public float flicker = 0.25f;

    /// <summary>Scene setting: the effect the light goes on and off with; none keeps the light on.</summary>
    public ParticleSystem? flame;

    private Light? _light;
    private float _phase;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _light = GetComponent<Light>();
        // A phase from the object's position, so two fires side by side do not flicker in step.
        var p = Transform.Position;
        _phase = p.X * 3.1f + p.Z * 1.7f;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_light is null)
        {
            return;
        }

        if (flame is not null)
        {
            _light.Enabled = flame.Exists() && flame.IsAlive;
        }

        var t = Time.GameTime + _phase;
        var wave = 0.5f * MathF.Sin(t * 17f) + 0.3f * MathF.Sin(t * 31f + 1.3f) + 0.2f * MathF.Sin(t * 7f + 0.4f);
        _light.Intensity = intensity * (1f + flicker * wave);
    }
}
