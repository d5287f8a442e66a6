using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;

namespace Velmar.Arena.Game;

/// <summary>
/// Throws a random item toward the player every <see cref="itemSpawnDelay"/> seconds of its active time (its object
/// is active only during waves). The thrower's model shows after each throw until the end of the current visibility
/// period. Scaled game time.
/// </summary>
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

        onThrow.Invoke(copy);
    }
}
