using System.Globalization;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;

namespace Velmar.Arena.Game;

/// <summary>
/// The game's entry point: once started, an endless cycle of waves. Each wave places turrets on random turret markers
/// facing the arena centre, starts the salvo director, shows the item spawner and places goons over the wave. A run
/// ends only when the player is killed and the scene reloads. All waits are scaled game time.
/// </summary>
public sealed class GameController : Component
{
    private static readonly Vector3 WorldBackward = new(0f, 0f, -1f);

    /// <summary>The salvo director; looked up on the first frame.</summary>
    public ProjectileSpawnerController? projectileSpawnerController;

    /// <summary>The item spawner; looked up on the first frame.</summary>
    public ItemSpawner? itemSpawner;

    /// <summary>Every turret and goon placed by waves and not yet removed; one list shared by all waves.</summary>
    public List<SceneObject>? activeSpawner;

    /// <summary>Scene setting: the turret template (carries a <see cref="ProjectileSpawner"/> and the tag "Spawner").</summary>
    public SceneObject? projectileSpawner;

    /// <summary>Scene setting: the goon template (carries a <see cref="GoonAttack"/>).</summary>
    public SceneObject? specialSpawner;

    /// <summary>Scene setting: turrets placed per wave; the projectile pool is sized from it.</summary>
    public int maxProjectileSpawner = 15;

    /// <summary>Scene setting: goons placed per wave.</summary>
    public int perWaveSpecialGoons = 4;

    /// <summary>Raised at the end of <see cref="StartWave"/> (scene hooks: a cue).</summary>
    public SceneEvent onWaveStart = new();

    /// <summary>Raised at the end of <see cref="EndWave"/> (scene hooks: a cue).</summary>
    public SceneEvent onWaveEnd = new();

    // Where the running wave's objects begin in activeSpawner; everything before belongs to earlier waves.
    private int _currentWaveStart;

    /// <summary>Number of waves started in this run (for the HUD).</summary>
    public int WavesStarted { get; private set; }

    /// <summary>Game time at which the current wave started (for the HUD).</summary>
    public float WaveStartTime { get; private set; }

    /// <summary>True once <see cref="StartGame"/> has run in this run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Starts the wave loop. Unguarded: a second call starts a second, independent loop.</summary>
    public void StartGame()
    {
        IsStarted = true;
        StartRoutine(PlayWaves());
    }

    /// <summary>Places one wave's turrets, starts the goon routine and the director, and shows the item spawner.</summary>
    public void StartWave()
    {
        Log.Info("Wave Start");
        var markers = Scene.FindAllWithTag(ArenaVocabulary.TurretMarkerTag);
        var drawn = GetUniqueRandomNumbers(maxProjectileSpawner, markers.Length, 0);
        activeSpawner ??= [];
        _currentWaveStart = activeSpawner.Count;
        foreach (var index in drawn)
        {
            var marker = markers[index].Transform;
            var yaw = Vector3.SignedAngle(WorldBackward, -marker.Position, Vector3.UnitY);
            var rotation = YawedRotation(marker, yaw);
            activeSpawner.Add(Scene.Instantiate(projectileSpawner!, marker.Position + Vector3.UnitY * 3.5f, rotation));
        }

        WavesStarted++;
        WaveStartTime = Time.GameTime;
        StartRoutine(SpawnSpecialGoons());
        // After the turrets: the director collects them by tag right now.
        projectileSpawnerController!.StartWave();
        itemSpawner!.SceneObject.SetActive(true);
        onWaveStart.Invoke();
    }

    /// <summary>Removes every turret and goon the waves placed and hides the item spawner.</summary>
    public void EndWave()
    {
        Log.Info("Wave End");
        RemovePlaced(activeSpawner?.Count ?? 0);
        itemSpawner?.SceneObject.SetActive(false);
        onWaveEnd.Invoke();
    }

    /// <summary>
    /// Ends waves that are over while a newer one already runs: removes only the turrets and goons placed before the
    /// running wave started, and leaves the item spawner as it is. The salvo director calls this instead of
    /// <see cref="EndWave"/> when its routine belongs to an older wave, so an old wave's end, which always comes a
    /// little after the next wave has started, does not wipe out the new wave.
    /// </summary>
    public void EndPreviousWaves()
    {
        Log.Info("Wave End");
        RemovePlaced(_currentWaveStart);
        onWaveEnd.Invoke();
    }

    private void RemovePlaced(int count)
    {
        if (activeSpawner is null)
        {
            return;
        }

        count = Math.Min(count, activeSpawner.Count);
        for (var i = 0; i < count; i++)
        {
            if (activeSpawner[i].Exists())
            {
                Scene.Destroy(activeSpawner[i]);
            }
        }

        activeSpawner.RemoveRange(0, count);
        _currentWaveStart = Math.Max(0, _currentWaveStart - count);
    }

    /// <summary>
    /// <paramref name="count"/> distinct integers drawn uniformly from [<paramref name="min"/>, <paramref name="max"/>)
    /// with the global generator, in the order drawn.
    /// </summary>
    public int[] GetUniqueRandomNumbers(int count, int max, int min)
    {
        var span = max - min;
        if (span < count)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Can only create {0} (max - min) unique integers.", span));
        }

        var values = new List<int>(count);
        while (values.Count < count)
        {
            var value = Random.Range(min, max);
            if (!values.Contains(value))
            {
                values.Add(value);
            }
        }

        return [.. values];
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        projectileSpawnerController = Scene.FindWithTag(ArenaVocabulary.SalvoDirectorTag)?.GetComponent<ProjectileSpawnerController>();
        itemSpawner = Scene.FindWithTag(ArenaVocabulary.ItemSpawnerTag)?.GetComponent<ItemSpawner>();
        if (projectileSpawnerController is null || itemSpawner is null)
        {
            Log.Error("The arena needs objects tagged \"ProjectileSpawnerController\" and \"ItemSpawner\": no waves can run.", this);
        }

        itemSpawner?.SceneObject.SetActive(false);
        activeSpawner = [];
    }

    private IEnumerator<Wait> PlayWaves()
    {
        while (Scene.FindWithTag(ArenaVocabulary.PlayerTag) is not null)
        {
            StartWave();
            yield return Wait.Seconds(projectileSpawnerController!.maxWaveTime);
            yield return Wait.Seconds(5f);
        }
    }

    private IEnumerator<Wait> SpawnSpecialGoons()
    {
        var waveTime = projectileSpawnerController!.maxWaveTime;
        var goons = perWaveSpecialGoons;
        Log.Info("Test");
        yield return Wait.Seconds(waveTime / (2f * goons));

        var markers = Scene.FindAllWithTag(ArenaVocabulary.GoonMarkerTag);
        var drawn = GetUniqueRandomNumbers(goons, markers.Length, 0);
        foreach (var index in drawn)
        {
            var marker = markers[index].Transform;
            var rotation = YawedRotation(marker, SideFacingYaw(marker.Position, Vector3.Zero));
            activeSpawner!.Add(Scene.Instantiate(specialSpawner!, marker.Position, rotation));
            yield return Wait.Seconds((waveTime - waveTime / goons) / goons);
        }
    }

    /// <summary>
    /// The yaw, about world up, of the smaller turn that brings a side (local right or left) onto the direction from
    /// <paramref name="from"/> to <paramref name="target"/>; on a tie, the left one.
    /// </summary>
    internal static float SideFacingYaw(Vector3 from, Vector3 target)
    {
        var toTarget = target - from;
        var fromRight = Vector3.SignedAngle(Vector3.UnitX, toTarget, Vector3.UnitY);
        var fromLeft = Vector3.SignedAngle(-Vector3.UnitX, toTarget, Vector3.UnitY);
        return MathF.Abs(fromLeft) <= MathF.Abs(fromRight) ? fromLeft : fromRight;
    }

    private static Quaternion YawedRotation(Transform marker, float yaw)
    {
        var euler = marker.Rotation.ToEuler();
        return Quaternion.FromEuler(euler.X, euler.Y + yaw, euler.Z);
    }
}
