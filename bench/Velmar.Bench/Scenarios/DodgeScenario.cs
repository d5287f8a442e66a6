using System.Numerics;
using Velmar.Arena;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Input;
using Velmar.Engine.Physics;
using Velmar.Locomotion;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// Is the arena fair and hard? Twenty seeds are played twice, headless at 90 frames and 90 physics steps per second,
/// from the start to the hit that ends the run (or to <see cref="WaveCap"/> waves): once by a still player, whose head
/// stays where it stands, and once by an attentive one, who watches every projectile and, when the nearest coming at
/// the head is less than <see cref="ReactSeconds"/> from it, leans or steps away from its line at up to
/// <see cref="HeadSpeed"/> m/s, as far as a standing player reaches (<see cref="Reach"/> m from the stance), comes
/// back to the stance when nothing comes, and while a goon is on its way steps the stance off the spot it walks to. It reports the median wave each
/// reached (<c>waves_still_median</c>, <c>waves_attentive_median</c>), how many attentive runs reached wave 3, and the
/// still player's seconds to the hit.
/// </summary>
/// <remarks>
/// The head camera's tracked-pose driver is switched off and the script places the head in the world before each
/// frame, as a tracked headset would; the body, its head follower and the game run as in play.
/// </remarks>
public sealed class DodgeScenario : Scenario
{
    /// <summary>Seeds played per player.</summary>
    public const int Seeds = 20;

    /// <summary>Waves after which a run counts as survived.</summary>
    public const int WaveCap = 5;

    /// <summary>Seconds before a projectile arrives at which the attentive player starts to move.</summary>
    public const float ReactSeconds = 0.35f;

    /// <summary>Fastest the attentive head moves, metres per second (a quick lean or side step).</summary>
    public const float HeadSpeed = 1.6f;

    /// <summary>Farthest the attentive head gets from where it started, metres (a lean and a step).</summary>
    public const float Reach = 0.75f;

    /// <summary>Speed at which the attentive head comes back to where it started when nothing threatens, m/s.</summary>
    public const float ReturnSpeed = 0.5f;

    /// <summary>Distance a goon still has to walk within which the attentive player steps off its target, metres.</summary>
    public const float GoonDistance = 6f;

    /// <summary>How far from a goon's walk target the attentive player keeps the stance, metres.</summary>
    public const float GoonClearance = 1.1f;

    /// <summary>Walking speed of the attentive player, m/s (the body's full-stick speed).</summary>
    public const float WalkSpeed = 1.5f;

    /// <summary>How far from the arena's centre the attentive player walks, metres.</summary>
    public const float WalkRadius = 4f;

    private const float FrameRate = 90f;

    /// <inheritdoc />
    public override string Name => "dodge";

    /// <inheritdoc />
    public override string Description => "20 seeds played by a still and by an attentive player: the waves each reaches";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        var still = new List<Outcome>();
        var attentive = new List<Outcome>();
        for (var seed = 1; seed <= Seeds; seed++)
        {
            still.Add(Play(seed, attentive: false));
            attentive.Add(Play(seed, attentive: true));
        }

        return new BenchResult(Name)
            .Set("seeds", Seeds)
            .Set("wave_cap", WaveCap)
            .Set("waves_still_median", Median(still.Select(o => (double)o.Waves)))
            .Set("waves_attentive_median", Median(attentive.Select(o => (double)o.Waves)))
            .Set("attentive_runs_wave_3_or_later", attentive.Count(o => o.Waves >= 3))
            .Set("still_runs_dead_in_wave_1", still.Count(o => o.Waves == 1))
            .Set("attentive_runs_ended_by_goon", attentive.Count(o => o.ByGoon))
            .Set("still_seconds_to_hit_median", Median(still.Select(o => (double)o.Seconds)))
            .Set("attentive_seconds_median", Median(attentive.Select(o => (double)o.Seconds)))
            .Set("waves_still", string.Join(" ", still.Select(o => o.Waves)))
            .Set("waves_attentive", string.Join(" ", attentive.Select(o => o.Waves)));
    }

    private readonly record struct Outcome(int Waves, float Seconds, bool ByGoon);

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) * 0.5;
    }

    private static Outcome Play(int seed, bool attentive)
    {
        var catalog = new SceneCatalog();
        ArenaScene.Register(catalog);
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = seed, PhysicsStepLength = 1f / FrameRate, Scenes = catalog }, FrameRate);
        runner.Runtime.UsePhysics();
        var scene = runner.Runtime.LoadSceneNow(ArenaScene.Name);
        var player = scene.FindComponent<VelmarPlayer>()!;
        var head = player.headCamera!.Transform;
        head.SceneObject.GetComponent<TrackedPoseDriver>()!.Enabled = false;
        var home = head.Position;
        runner.Step();
        // A headset never holds perfectly still: the first small bob starts the head follower's tracking.
        head.Position = home + new Vector3(0f, 0.002f, 0f);
        runner.Step(10);

        var controller = scene.FindComponent<GameController>()!;
        var director = scene.FindComponent<ProjectileSpawnerController>()!;
        controller.StartGame();
        var at = head.Position;
        var frames = 0;
        var limit = (int)((WaveCap * 30f + 5f) * FrameRate);
        var waves = 0;
        var byGoon = false;
        while (frames < limit)
        {
            waves = controller.WavesStarted;
            if (waves > WaveCap)
            {
                waves = WaveCap;
                break;
            }

            if (attentive)
            {
                at = Dodge(scene, director, at, ref home);
            }

            head.Position = at;
            byGoon = GoonNear(scene, at);
            runner.Step();
            frames++;
            if (runner.Runtime.ActiveScene != scene)
            {
                break;
            }
        }

        var hit = runner.Runtime.ActiveScene != scene;
        return new Outcome(Math.Min(waves, WaveCap), frames / FrameRate, hit && byGoon);
    }

    // One frame of the attentive player: across the line of the projectile arriving first, or back toward the stance
    // when nothing comes; the stance itself steps off the spot a goon walks to.
    private static Vector3 Dodge(Scene scene, ProjectileSpawnerController director, Vector3 at, ref Vector3 home)
    {
        var step = HeadSpeed / FrameRate;
        foreach (var goon in scene.FindAllWithTag(ArenaVocabulary.EnemyTag))
        {
            if (goon.GetComponent<GoonAttack>() is not { } attack)
            {
                continue;
            }

            var path = attack.targetPos - goon.Transform.Position;
            path.Y = 0f;
            var toStance = home - attack.targetPos;
            toStance.Y = 0f;
            if (path.Length() > GoonDistance || toStance.Length() > GoonClearance)
            {
                continue;
            }

            var across = Vector3.Cross(Vector3.UnitY, path.LengthSquared() > 1e-6f ? Vector3.Normalize(path) : Vector3.UnitX);
            var sign = Vector3.Dot(toStance, across) >= 0f ? 1f : -1f;
            if (Horizontal(home + across * sign) > WalkRadius)
            {
                sign = -sign;
            }

            var moved = home + across * (sign * WalkSpeed / FrameRate);
            at += moved - home;
            home = moved;
            break;
        }

        Vector3 next;
        var threat = Soonest(director, at);
        if (threat is not null)
        {
            // Sideways across the line of the projectile that arrives first. The side is chosen once per projectile,
            // the one that takes the head farther off its line within reach (ties: the way the head already is off
            // it), and the player commits to it: the projectiles steer after the head, only a carried-through move
            // gets clear.
            var dir = threat.direction;
            var side = Vector3.Cross(Vector3.UnitY, new Vector3(dir.X, 0f, dir.Z));
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
            if (threat != _planFor)
            {
                _planFor = threat;
                var toHead = at - threat.Transform.Position;
                var off = Vector3.Dot(toHead - dir * Vector3.Dot(toHead, dir), side);
                var plus = MissAfter(at, home, side, 1f, threat);
                var minus = MissAfter(at, home, side, -1f, threat);
                _sign = MathF.Abs(plus - minus) > 0.05f ? (plus > minus ? 1f : -1f) : (off >= 0f ? 1f : -1f);
            }

            next = at + side * (_sign * step);
        }
        else
        {
            // A lean or a step is not held: the player comes back to the stance at a walk.
            var back = home - at;
            back.Y = 0f;
            var length = back.Length();
            next = length > 1e-4f ? at + back * MathF.Min(1f, ReturnSpeed / FrameRate / length) : at;
        }

        var offset = next - home;
        offset.Y = 0f;
        if (offset.Length() > Reach)
        {
            offset = Vector3.Normalize(offset) * Reach;
        }

        return new Vector3(home.X + offset.X, at.Y, home.Z + offset.Z);
    }

    [ThreadStatic]
    private static Projectile? _planFor;

    [ThreadStatic]
    private static float _sign;

    // The projectile that arrives first among those coming at the head within the reaction time, or null.
    private static Projectile? Soonest(ProjectileSpawnerController director, Vector3 at)
    {
        Projectile? soonest = null;
        var first = float.MaxValue;
        foreach (var projectile in director.activeProjectiles)
        {
            if (projectile.SceneObject.ActiveSelf && projectile.velocity > 0f)
            {
                var along = Vector3.Dot(at - projectile.Transform.Position, projectile.direction);
                var arrival = along / projectile.velocity;
                if (along > 0f && arrival <= ReactSeconds && arrival < first)
                {
                    first = arrival;
                    soonest = projectile;
                }
            }
        }

        return soonest;
    }

    // How far off the projectile's line the head ends after a 0.5 m dodge along side × sign, kept within reach.
    private static float MissAfter(Vector3 at, Vector3 home, Vector3 side, float sign, Projectile threat)
    {
        var offset = at + side * (0.5f * sign) - home;
        offset.Y = 0f;
        if (offset.Length() > Reach)
        {
            offset = Vector3.Normalize(offset) * Reach;
        }

        var end = home + offset - threat.Transform.Position;
        end.Y = at.Y - threat.Transform.Position.Y;
        return (end - threat.direction * Vector3.Dot(end, threat.direction)).Length();
    }

    // A goon within reach of the head: what most likely ended a run that ends now.
    private static bool GoonNear(Scene scene, Vector3 at)
    {
        foreach (var goon in scene.FindAllWithTag(ArenaVocabulary.EnemyTag))
        {
            var d = goon.Transform.Position - at;
            if (d.X * d.X + d.Z * d.Z < 1f)
            {
                return true;
            }
        }

        return false;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
