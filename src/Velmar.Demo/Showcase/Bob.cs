using System.Numerics;
using Velmar.Engine;

namespace Velmar.Demo.Showcase;

/// <summary>Bobs its object up and down around where it started.</summary>
public sealed class Bob : Component
{
    /// <summary>Phase offset in radians.</summary>
    public float phase;

    /// <summary>Height of the bob in metres.</summary>
    public float amplitude = 0.12f;

    private Vector3 _rest;

    /// <inheritdoc />
    protected override void OnStart() => _rest = Transform.LocalPosition;

    /// <inheritdoc />
    protected override void OnUpdate() =>
        Transform.LocalPosition = _rest + new Vector3(0f, amplitude * MathF.Sin(Time.GameTime * 2f + phase), 0f);
}
