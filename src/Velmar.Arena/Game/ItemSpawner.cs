using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Arena.Game;

/// <summary>
/// Throws a random item toward the player every <see cref="itemSpawnDelay"/> seconds of its active time (its object
/// is active only during waves). The thrower's model shows after each throw until the end of the current visibility
/// period. Scaled game time.
/// </summary>
/// <remarks>
/// Thrown items are bounded: the spawner keeps its copies, oldest first, and once more than <see cref="maxItems"/>
/// of them exist it destroys the oldest that is not in use (no hand holds it or is grabbing it, and it does not hang
/// at the head), so a long run holds as many bodies as a short one. Items in use, and the item just thrown, are never
/// taken; when all the older ones are in use, the count may exceed the cap until some are let go.
/// </remarks>
public sealed class ItemSpawner : Component
{
    /// <summary>Scene setting: seconds between two items.</summary>
    public float itemSpawnDelay = 10f;

    /// <summary>Scene setting: period of the visibility timer, seconds.</summary>
    public float visibilityTime = 3f;

    /// <summary>Seconds since the last item.</summary>
    public float timer;

    /// <summary>Visibility timer, seconds.</summary>
    public float visibilityTimer;

    /// <summary>Set when the first item is thrown; never cleared.</summary>
    public bool isVisible;

    /// <summary>Scene setting: the item templates to choose from (each with a physics body).</summary>
    public List<SceneObject> items = [];

    /// <summary>Picks items; made from the engine's seed source when the spawner is created.</summary>
    public Random? rnd;

    /// <summary>The thrower's model: the first skinned mesh renderer on the spawner's parent or its children.</summary>
    public SkinnedMeshRenderer? renderer;

    /// <summary>Scene setting: most thrown items kept at once (0 or less: no bound).</summary>
    public int maxItems = 12;

    /// <summary>The thrown copies still existing, oldest first (pruned at each throw).</summary>
    public readonly List<SceneObject> thrown = [];

    /// <summary>Raised after each throw with the thrown copy (scene hooks: a sound).</summary>
    public SceneEvent<SceneObject> onThrow = new();

    /// <inheritdoc />
    protected override void OnCreate()
    {
        rnd ??= Random.CreateGenerator();
        var holder = Transform.Parent?.SceneObject ?? SceneObject;
        renderer = holder.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (renderer is not null)
        {
            renderer.Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        timer += Time.FrameTime;
        if (timer >= itemSpawnDelay)
        {
            isVisible = true;
            if (renderer.Exists())
            {
                renderer.Enabled = true;
            }

            Throw();
            timer = 0f;
        }

        if (isVisible)
        {
            visibilityTimer += Time.FrameTime;
            if (visibilityTimer >= visibilityTime)
            {
                if (renderer.Exists())
                {
                    renderer.Enabled = false;
                }

                visibilityTimer = 0f;
            }
        }
    }

    private void Throw()
    {
        if (items.Count == 0)
        {
            throw new InvalidOperationException("The item spawner has no item templates.");
        }

        var template = items[rnd!.Next(0, items.Count)];
        var origin = Transform.Position;
        var copy = Scene.Instantiate(template, origin, Quaternion.Identity);
        var player = Scene.FindWithTag(ArenaVocabulary.PlayerTag);
        if (player is not null && copy.GetComponent<Body>() is { } body)
        {
            var p = player.Transform.Position;
            body.Velocity = new Vector3((p.X - origin.X) * 1.5f, 3f, (p.Z - origin.Z) * 1.5f);
        }

        thrown.Add(copy);
        BoundItems();
        onThrow.Invoke(copy);
    }

    /// <summary>True while <paramref name="item"/> is held or being grabbed by a hand, or hangs at the head.</summary>
    public static bool IsInUse(SceneObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.GetComponent<Grabbable>() is { } grabbable && (grabbable.heldBy.Count > 0 || grabbable.beingGrabbed))
        {
            return true;
        }

        return item.GetComponent<Attachable>() is { IsAttached: true };
    }

    /// <summary>
    /// Forgets destroyed copies, then destroys the oldest unused copies while more than <see cref="maxItems"/> exist.
    /// The newest copy is never taken: it is still on its way to the player.
    /// </summary>
    public void BoundItems()
    {
        thrown.RemoveAll(static item => !item.Exists());
        if (maxItems <= 0)
        {
            return;
        }

        for (var i = 0; i < thrown.Count - 1 && thrown.Count > maxItems;)
        {
            if (IsInUse(thrown[i]))
            {
                i++;
                continue;
            }

            Scene.Destroy(thrown[i]);
            thrown.RemoveAt(i);
        }
    }
}
