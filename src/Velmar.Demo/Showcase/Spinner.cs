using System.Numerics;
using Velmar.Engine;

namespace Velmar.Demo.Showcase;

/// <summary>Turns its object about world up.</summary>
public sealed class Spinner : Component
{
    /// <summary>Turn rate in degrees per second.</summary>
    public float degreesPerSecond = 30f;

    /// <inheritdoc />
    protected override void OnUpdate() => Transform.RotateWorld(Vector3.UnitY, degreesPerSecond * Time.FrameTime);
}
