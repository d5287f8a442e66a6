using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Grabbing;

/// <summary>
/// A throwing target standing on a stand: it counts as down once it leans more than <see cref="DownAngle"/> from
/// upright or has dropped <see cref="DownDrop"/> below where it stood, and it then takes <see cref="downMaterial"/>.
/// It stays down until the room is reset.
/// </summary>
public sealed class KnockTarget : Component
{
    /// <summary>Lean from upright beyond which the target is down, degrees.</summary>
    public const float DownAngle = 40f;

    /// <summary>Drop below its standing height beyond which the target is down, metres.</summary>
    public const float DownDrop = 0.1f;

    /// <summary>The material shown once down; none keeps the target's own.</summary>
    public Material? downMaterial;

    /// <summary>Distance of the target's row from the player's start, metres (shown by the HUD).</summary>
    public float rowDistance;

    private float _standingHeight;

    /// <summary>True once the target has been knocked down.</summary>
    public bool Down { get; private set; }

    /// <inheritdoc />
    protected override void OnStart() => _standingHeight = Transform.Position.Y;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (Down)
        {
            return;
        }

        var lean = Vector3.Dot(Transform.Up, Vector3.UnitY);
        if (lean < MathF.Cos(DownAngle * MathF.PI / 180f) || Transform.Position.Y < _standingHeight - DownDrop)
        {
            Down = true;
            if (downMaterial is not null && GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.SharedMaterial = downMaterial;
            }
        }
    }
}
