using System.Globalization;
using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Arena.Game;

/// <summary>
/// The salvo director. At each wave start it collects the wave's turrets, escalates by chance from the second wave
/// on, and runs a routine firing salvos of pooled projectiles from random turrets at the player's camera. It times
/// the wave, stops at the first salvo boundary after the time is up, and tells the game controller to end the wave
/// five seconds later. It owns the projectile pool and recycles projectiles that fly too far. Scaled game time.
/// </summary>
public sealed class ProjectileSpawnerController : Component
{
    /// <summary>The turrets of the current wave (an entry is null for a "Spawner" object without a turret).</summary>
    public List<ProjectileSpawner?> projectileSpawners = [];

    /// <summary>Inactive projectiles ready to fire; the pool builder replaces it with a filled queue at creation.</summary>
    public Queue<Projectile> projectilePool = new();

    /// <summary>Projectiles handed out and not yet returned, oldest first.</summary>
    public List<Projectile> activeProjectiles = [];

    /// <summary>A projectile farther than this from the director (metres) is recycled.</summary>
    public float deactivateDistance = 500f;

    /// <summary>True from a wave start until the wave timer reaches <see cref="maxWaveTime"/>.</summary>
    public bool isWaveRunning;

    /// <summary>Waves started in this run.</summary>
    public int wave;

    /// <summary>Seconds elapsed in the running wave.</summary>
    public float waveTimer;

    /// <summary>Wave length in seconds; the game controller reads it too.</summary>
    public float maxWaveTime = 25f;

    /// <summary>Last value of <see cref="Difficulty"/>.</summary>
    public float _difficulty;

    /// <summary>Smallest number of shots in a salvo.</summary>
    public int minShotsPerSalve = 5;

    /// <summary>Exclusive upper bound of shots in a salvo.</summary>
    public int maxShotsPerSalve = 10;

    /// <summary>Pause after each salvo, seconds.</summary>
    public float salveCooldown = 1f;

    /// <summary>Pause after each shot, seconds.</summary>
    public float shotCooldown = 0.7f;

    /// <summary>Chance per attempt to raise <see cref="minShotsPerSalve"/>.</summary>
    public float minShotIncreaseChance = 0.2f;

    /// <summary>Chance per attempt to raise <see cref="maxShotsPerSalve"/>.</summary>
    public float maxShotIncreaseChance = 0.2f;

    /// <summary>Chance to shorten <see cref="salveCooldown"/>.</summary>
    public float salveCooldownDecreaseChance = 0.35f;

    /// <summary>Chance to shorten <see cref="shotCooldown"/>.</summary>
    public float shotCooldownDecreaseChance = 0.5f;

    /// <summary>Draws shot counts and turret indices; made from the engine's seed source when the director is created.</summary>
    public Random? rnd;

    /// <summary>Receives <see cref="GameController.EndWave"/>; looked up on the first frame.</summary>
    public GameController? gameController;

    /// <summary>
    /// The aim point: its world position at each shot; looked up on the first frame: the camera on the "Player"-tagged
    /// object or its active children, or the head camera that object follows when it is the player body's head follower.
    /// </summary>
    public Camera? player;

    private bool _warnedEmptyPool;

    /// <summary>
    /// 0 when no wave runs; otherwise (min + max shots) / ((salvo pause + shot pause) × 4.705883) in single precision,
    /// widened to double and rounded to 2 decimals, ties to even. Each read stores the result in <see cref="_difficulty"/>.
    /// </summary>
    public float Difficulty
    {
        get
        {
            if (!isWaveRunning)
            {
                _difficulty = 0f;
                return 0f;
            }

            var raw = (minShotsPerSalve + maxShotsPerSalve) / ((salveCooldown + shotCooldown) * 4.705883f);
            _difficulty = (float)Math.Round((double)raw, 2, MidpointRounding.ToEven);
            return _difficulty;
        }
    }

    /// <summary>Starts a wave: collects turrets, logs the difficulty, escalates (from the second wave), fires.</summary>
    public void StartWave()
    {
        projectileSpawners.Clear();
        foreach (var turret in Scene.FindAllWithTag(ArenaVocabulary.TurretTag))
        {
            projectileSpawners.Add(turret.GetComponent<ProjectileSpawner>());
        }

        isWaveRunning = true;
        Log.Info("Difficulty: " + Difficulty.ToString(CultureInfo.InvariantCulture));
        if (wave != 0)
        {
            Escalate();
        }

        wave++;
        StartRoutine(PlayWave());
    }

    /// <summary>Takes the next projectile from the pool (still inactive) and lists it as active. Throws on an empty pool.</summary>
    public Projectile GetInactiveProjectile()
    {
        var projectile = projectilePool.Dequeue();
        activeProjectiles.Add(projectile);
        return projectile;
    }

    /// <summary>
    /// Returns a projectile: off the active list, object deactivated, to the back of the pool. A projectile that is not
    /// on the active list (a second contact in the same step) is only deactivated, never queued twice.
    /// </summary>
    public void Deactivate(Projectile projectile)
    {
        var wasActive = activeProjectiles.Remove(projectile);
        if (projectile.Exists())
        {
            projectile.SceneObject.SetActive(false);
        }

        if (wasActive)
        {
            projectilePool.Enqueue(projectile);
        }
    }

    /// <inheritdoc />
    protected override void OnCreate() => rnd ??= Random.CreateGenerator();

    /// <inheritdoc />
    protected override void OnStart()
    {
        var controllers = Scene.FindAllWithTag(ArenaVocabulary.GameControllerTag);
        foreach (var candidate in controllers)
        {
            if (candidate.GetComponent<GameController>() is { } found)
            {
                gameController = found;
                break;
            }
        }

        // The camera on the tagged object or its children; the player body's head follower (the one tagged object of a
        // body rig) carries none and names the camera it follows instead.
        var tagged = Scene.FindWithTag(ArenaVocabulary.PlayerTag);
        player = tagged?.GetComponentInChildren<Camera>() ?? tagged?.GetComponent<Velmar.Locomotion.HeadPhysicsFollower>()?.headCamera;
        if (player is null)
        {
            Log.Error("The \"Player\"-tagged object has no camera on itself or its active children: shots have no aim point.", this);
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (isWaveRunning)
        {
            waveTimer += Time.FrameTime;
        }

        if (waveTimer >= maxWaveTime)
        {
            isWaveRunning = false;
            waveTimer = 0f;
        }

        var limit = deactivateDistance * deactivateDistance;
        var origin = Transform.Position;
        while (activeProjectiles.Count > 0)
        {
            var oldest = activeProjectiles[0];
            if (oldest.Exists() && (oldest.Transform.Position - origin).LengthSquared() <= limit)
            {
                break;
            }

            Deactivate(oldest);
        }
    }

    private void Escalate()
    {
        var k = 3;
        for (var i = 0; i < 3; i++)
        {
            if (Random.Value < minShotIncreaseChance)
            {
                minShotsPerSalve++;
                if (minShotsPerSalve >= maxShotsPerSalve)
                {
                    maxShotsPerSalve++;
                    k--;
                }
            }
        }

        for (var i = 0; i < k; i++)
        {
            if (Random.Value < maxShotIncreaseChance)
            {
                maxShotsPerSalve++;
            }
        }

        if (Random.Value < shotCooldownDecreaseChance)
        {
            shotCooldown *= 0.8f;
        }

        if (Random.Value < salveCooldownDecreaseChance)
        {
            salveCooldown *= 0.8f;
        }
    }

    private IEnumerator<Wait> PlayWave()
    {
        var ownWave = wave;
        while (isWaveRunning)
        {
            var shots = rnd!.Next(minShotsPerSalve, maxShotsPerSalve);
            var fired = 0;
            while (fired < shots)
            {
                var index = rnd.Next(0, projectileSpawners.Count);
                if (!CanFire(index))
                {
                    // A failed draw is repeated at once; when no listed turret can fire at all (an EndWave removed a
                    // wave that is still firing), the salvo ends here instead of drawing without end.
                    if (!AnyCanFire())
                    {
                        break;
                    }

                    continue;
                }

                Fire(projectileSpawners[index]!);
                fired++;
                yield return Wait.Seconds(shotCooldown);
            }

            yield return Wait.Seconds(salveCooldown);
        }

        yield return Wait.Seconds(5f);
        // The wave timer and the controller's 30-second cycle mean this end always comes a little after the next
        // wave has started. Ending everything then would remove the new wave's turrets and goons as well; a routine
        // of an older wave ends only the older waves.
        if (ownWave == wave)
        {
            gameController!.EndWave();
        }
        else
        {
            gameController!.EndPreviousWaves();
        }
    }

    private void Fire(ProjectileSpawner turret)
    {
        if (projectilePool.Count == 0)
        {
            // The pool is sized so this does not happen in play; a shot with nothing to fire is skipped.
            if (!_warnedEmptyPool)
            {
                _warnedEmptyPool = true;
                Log.Warning("The projectile pool is empty: shots are skipped until projectiles return.", this);
            }

            return;
        }

        var projectile = GetInactiveProjectile();
        turret.Shoot(player!.Transform.Position, projectile.SceneObject);
    }

    private bool CanFire(int index)
    {
        try
        {
            var turret = projectileSpawners[index];
            return turret.Exists() && turret.SceneObject.ActiveSelf;
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or DestroyedObjectException)
        {
            return false;
        }
    }

    private bool AnyCanFire()
    {
        for (var i = 0; i < projectileSpawners.Count; i++)
        {
            if (CanFire(i))
            {
                return true;
            }
        }

        return false;
    }
}
