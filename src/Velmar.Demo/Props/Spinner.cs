using System.Numerics;
using Velmar.Engine;

namespace Velmar.Demo.Props;

/// <summary>Turns its object every frame about its own axes by <see cref="rotationSpeed"/>·frame time (Euler degrees).</summary>
public class Spinner : Component
{
    /// <summary>Scene setting: Euler turn rates about the object's own axes, degrees per second.</summary>
    public Vector3 rotationSpeed;

    /// <summary>Every frame: the turn for this frame's time.</summary>
    protected override void OnUpdate() => Transform.RotateLocal(rotationSpeed * Time.FrameTime);
}
