using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;

namespace Velmar.Demo.Showcase;

/// <summary>Swings its object about its local Z axis, like a reed in the wind.</summary>
public sealed class Sway : Component
{
    /// <summary>Largest angle in degrees.</summary>
    public float degrees = 25f;

    /// <summary>Swings per second.</summary>
    public float frequency = 0.4f;

    /// <summary>Phase offset in radians.</summary>
    public float phase;

    /// <inheritdoc />
    protected override void OnUpdate() =>
        Transform.LocalRotation = Quaternion.FromEuler(0f, 0f, degrees * MathF.Sin(Time.GameTime * frequency * MathF.Tau + phase));
}
