using System.Numerics;
using Velmar.Engine;

namespace Velmar.Demo.Props;

/// <summary>
/// A spawner of loose objects for a scene button: on the first frame each template in <see cref="tomatoes"/> gets an
/// inactive copy 0.2 m above it (the <see cref="copies"/>); each <see cref="SpawnTomato"/> copies one of them, chosen
/// uniformly at random, at its pose and activates the new object.
/// </summary>
/// <remarks>
/// Spawned objects are capped: while more than <see cref="maxSpawned"/> spawned objects are still there, the oldest
/// is destroyed, so spawning for minutes keeps the scene's body count (and the frame rate) where it was. Objects
/// destroyed by other means are dropped from the count. Templates or copies destroyed since are skipped.
/// </remarks>
public class TomatoSpawner : Component
{
    /// <summary>Height above a template at which its copy waits, metres.</summary>
    public const float Raise = 0.2f;

    /// <summary>Scene setting: the templates.</summary>
    public SceneObject[] tomatoes = [];

    /// <summary>The inactive copies spawned from, one per template; made on the first frame.</summary>
    public List<SceneObject> copies = [];

    /// <summary>Scene setting: the most spawned objects kept at once; the oldest goes first. At least 1.</summary>
    public int maxSpawned = 30;

    /// <summary>The spawned objects still there, oldest first.</summary>
    public List<SceneObject> spawned = [];

    /// <summary>First frame: an inactive copy of each template, 0.2 m above it.</summary>
    protected override void OnStart()
    {
        copies = [];
        foreach (var template in tomatoes)
        {
            if (!template.Exists())
            {
                continue;
            }

            var copy = Scene.Instantiate(template, template.Transform.Position + new Vector3(0f, Raise, 0f), template.Transform.Rotation);
            copy.SetActive(false);
            copies.Add(copy);
        }
    }

    /// <summary>Copies one of <see cref="copies"/>, chosen uniformly at random, at its pose, active; the oldest spawned objects beyond the cap are destroyed.</summary>
    public void SpawnTomato()
    {
        copies.RemoveAll(static c => !c.Exists());
        if (copies.Count == 0)
        {
            return;
        }

        var source = copies[Random.Range(0, copies.Count)];
        var made = Scene.Instantiate(source, source.Transform.Position, source.Transform.Rotation);
        made.SetActive(true);
        spawned.RemoveAll(static s => !s.Exists());
        spawned.Add(made);
        var cap = Math.Max(1, maxSpawned);
        while (spawned.Count > cap)
        {
            Scene.Destroy(spawned[0]);
            spawned.RemoveAt(0);
        }
    }
}
