using System.Numerics;
using Velmar.Engine;

namespace Velmar.Arena.Game;

/// <summary>One turret: puts a pooled projectile at its own position and launches it toward a target point.</summary>
public sealed class ProjectileSpawner : Component
{
    /// <summary>Seconds the temporary-disable flag has been set.</summary>
    public float timer;

    /// <summary>Scene setting: how long the temporary-disable flag stays set, seconds.</summary>
    public float maxDurationDisabled = 5f;

    /// <summary>The clearing timer has started.</summary>
    public bool timerStarted;

    /// <summary>A temporary-disable flag that clears itself after <see cref="maxDurationDisabled"/> seconds.</summary>
    public bool IsTempDisabled { get; set; }

    /// <summary>Raised after each shot (scene hooks: a muzzle flash, a sound).</summary>
    public SceneEvent onShoot = new();

    /// <summary>
    /// Launches <paramref name="projectile"/> (an inactive pooled projectile object) from this turret toward the world
    /// point <paramref name="target"/>. The projectile's activation step runs inside this call.
    /// </summary>
    public void Shoot(Vector3 target, SceneObject projectile)
    {
        var flying = projectile.GetComponent<Projectile>()!;
        var origin = Transform.Position;
        flying.direction = Vector3.Distance(origin, target) < 1e-5f ? Vector3.Zero : Vector3.Normalize(target - origin);
        projectile.Transform.Position = origin;
        projectile.SetActive(true);
        onShoot.Invoke();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!IsTempDisabled)
        {
            return;
        }

        if (!timerStarted)
        {
            timerStarted = true;
            timer += Time.FrameTime;
            return;
        }

        timer += Time.FrameTime;
        if (timer >= maxDurationDisabled)
        {
            timerStarted = false;
            timer = 0f;
            IsTempDisabled = false;
        }
    }
}
