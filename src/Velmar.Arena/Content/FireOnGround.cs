using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Arena.Content;

/// <summary>
/// On a fire: when it starts above the ground (a bottle that burst on a goon's head), moves the listed visual parts
/// down onto the first solid surface below, so the flames burn on the floor. The fire object itself, and the trigger
/// the game gives it, stay where the bottle burst.
/// </summary>
public sealed class FireOnGround : Component
{
    /// <summary>Scene setting: the parts moved to the ground (flames, scorch mark).</summary>
    public List<Transform> parts = [];

    /// <summary>Scene setting: how far below the fire the ground is looked for, metres.</summary>
    public float reach = 6f;

    /// <summary>Scene setting: the layers that count as ground.</summary>
    public LayerMask ground = LayerMask.Of(ArenaLayers.Default);

    /// <inheritdoc />
    protected override void OnStart()
    {
        // From a little above, so a fire that starts right on the floor still finds it.
        var origin = Transform.Position + new Vector3(0f, 0.1f, 0f);
        if (!Scene.Physics().Raycast(origin, -Vector3.UnitY, out var hit, reach, ground, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        var drop = Transform.Position.Y - hit.Point.Y;
        foreach (var part in parts)
        {
            if (part.Exists())
            {
                part.Position -= new Vector3(0f, drop, 0f);
            }
        }
    }
}
