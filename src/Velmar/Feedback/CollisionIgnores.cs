using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Feedback;

/// <summary>
/// Makes the physics engine ignore contacts between every collider of <see cref="cols1"/> and every collider of
/// <see cref="cols2"/>, from the first frame on (<see cref="DisableCollisions"/>); <see cref="EnableCollisions"/>
/// switches those contacts back on (for scene bindings: nothing in the framework calls it).
/// </summary>
/// <remarks>
/// Queries (rays, casts, overlaps) are not affected: the engine's per-pair ignore stops contacts and trigger overlaps
/// only, and holds while both colliders exist. Empty or destroyed entries in either list are skipped and reported once
/// ("VELMAR: ") until the next scene load, however often the lists are applied.
/// </remarks>
public class CollisionIgnores : Component
{
    /// <summary>The first list of colliders (scene setting).</summary>
    public ShapeCollider?[] cols1 = [];

    /// <summary>The second list of colliders (scene setting).</summary>
    public ShapeCollider?[] cols2 = [];

    /// <summary>At the first frame: the pairs stop colliding.</summary>
    protected override void OnStart() => DisableCollisions();

    /// <summary>Tells the physics engine to ignore contacts between every pair (a collider of <see cref="cols1"/>, a collider of <see cref="cols2"/>).</summary>
    public void DisableCollisions() => SetIgnored(true);

    /// <summary>Tells the physics engine to stop ignoring every such pair.</summary>
    public void EnableCollisions() => SetIgnored(false);

    private void SetIgnored(bool ignore)
    {
        var world = Scene.Physics();
        var skipped = false;
        foreach (var a in cols1 ?? [])
        {
            if (!a.Exists())
            {
                skipped = true;
                continue;
            }

            foreach (var b in cols2 ?? [])
            {
                if (!b.Exists())
                {
                    skipped = true;
                    continue;
                }

                world.IgnoreCollision(a, b, ignore);
            }
        }

        // An empty second list hides the first list's faults from the loop above; look at both on their own too.
        skipped |= HasMissing(cols1) || HasMissing(cols2);
        if (skipped)
        {
            VelmarReport.Once(this, "missing collider", $"{nameof(CollisionIgnores)} on '{SceneObject.Name}' lists colliders that are empty or destroyed; they are skipped");
        }
    }

    private static bool HasMissing(ShapeCollider?[]? colliders)
    {
        foreach (var collider in colliders ?? [])
        {
            if (!collider.Exists())
            {
                return true;
            }
        }

        return false;
    }
}
