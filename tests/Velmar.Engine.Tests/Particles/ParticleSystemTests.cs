/*
 * Runs particle systems frame by frame in a headless host and checks emission, lifetime, motion,
 * collision and stop notifications. Load builds an object holding a ParticleSystem and a Listener,
 * and the Listener records the callbacks that the assertions read. The host advances 90 frames per
 * simulated second, so the frame counts passed to Step are times in ninetieths of a second.
 * Collision tests register a Floor as the scene's IWorldRaycaster before emitting, which stands in
 * for a physics back end. xUnit creates a new instance per test, so no host state carries over.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;
using Velmar.Testing;

namespace Velmar.Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    private readonly HeadlessHost _host = new();

    private sealed class Listener : Component
    {
        public int stopped;
        public readonly List<SceneObject> hits = [];

        protected internal override void OnParticleSystemStopped() => stopped++;

        protected internal override void OnParticleCollision(SceneObject other) => hits.Add(other);
    }

    /// <summary>
    /// Supplies just the members Collider demands. Floor uses it only for its scene object and that
    /// object's layer, and as the collider named in a hit.
    /// </summary>
    private sealed class FloorCollider : Collider
    {
        public override bool IsTrigger { get; set; }

        public override Body? AttachedBody => null;
    }

    // The ground plane y = 0 as the physics back end would report it, for colliders on the layers the mask lets through.
    private sealed class Floor(Collider collider) : IWorldRaycaster
    {
        /// <summary>
        /// Holds the mask of each query in call order, including queries that miss, so a test can
        /// check which layers the particle system asked for.
        /// </summary>
        public readonly List<LayerMask> masks = [];

        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out WorldHit hit)
        {
            masks.Add(mask);
            hit = default;
            if (!mask.Contains(collider.SceneObject.Layer) || direction.Y >= 0f || origin.Y < 0f)
            {
                return false;
            }

            // Solves origin.Y + t * direction.Y = 0 for t. The guard above has ruled out a level
            // or rising ray, so the divisor is positive. From height 1 straight down with a unit
            // direction this gives 1.
            var distance = origin.Y / -direction.Y;
            if (distance > maxDistance)
            {
                return false;
            }

            hit = new WorldHit(collider, origin + direction * distance, Vector3.UnitY, distance);
            return true;
        }
    }

    /// <summary>
    /// Configures the system inside the scene load callback, so settings such as PlayOnAwake are in
    /// place before the first step. The listener sits on the same object as the system, which is
    /// where the callbacks are delivered.
    /// </summary>
    private ParticleSystem Load(Action<ParticleSystem> configure, out Listener listener)
    {
        // A lambda cannot capture an out parameter, so both components pass through locals that
        // are assigned during Load and copied out afterwards.
        ParticleSystem ps = null!;
        Listener l = null!;
        _host.Load(scene =>
        {
            var obj = scene.CreateObject("Effect");
            ps = obj.AddComponent<ParticleSystem>();
            l = obj.AddComponent<Listener>();
            configure(ps);
        });
        listener = l;
        return ps;
    }

    [Fact]
    public void Emission_follows_the_rate_and_bursts_and_stops_at_the_particle_cap()
    {
        var ps = Load(p =>
        {
            p.EmissionRate = 30f;
            p.StartLifetime = 10f;
            p.Duration = 1f;
            // The bursts are listed out of time order on purpose: the one at 0 s must still fire
            // first.
            p.Bursts = [new ParticleBurst(0.5f, 100), new ParticleBurst(0f, 10)];
        }, out _);

        // At 30 particles per second one appears every third frame, so 44 frames give 14, plus the
        // 10 from the burst at time 0. Frame 45 is 0.5 s, which adds the fifteenth particle and
        // the burst of 100. The lifetime of 10 s keeps deaths out of the counts.
        _host.Step(44);
        Assert.Equal(14 + 10, ps.ParticleCount);
        _host.Step(1);
        Assert.Equal(15 + 110, ps.ParticleCount);

        // The second cycle starts after frame 90 and fires its bursts again.
        _host.Step(46);
        // Frame 91 has emitted 30 by rate, and the bursts add 10 + 100 from the first cycle and 10
        // from the start of the second.
        Assert.Equal(30 + 120, ps.ParticleCount);

        ps.Clear();
        ps.MaxParticles = 20;
        ps.Emit(50);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void A_finished_non_looping_system_notifies_once_after_its_last_particle_dies()
    {
        var ps = Load(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 20f;
            p.StartLifetime = 0.25f;
            p.StopAction = ParticleStopAction.Callback;
        }, out var listener);

        // 45 frames are exactly the 0.5 s duration, so emission has ended while particles born in
        // the last 0.25 s still live. The callback must wait for them.
        _host.Step(45);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        Assert.Equal(0, listener.stopped);

        // Frame 75 lies past 67.5, the latest frame at which a particle born at 0.5 s can still be
        // alive. The further 30 frames show that the callback does not repeat while the system
        // stays stopped.
        _host.Step(30);
        Assert.True(ps.IsStopped);
        Assert.Equal(1, listener.stopped);
        _host.Step(30);
        Assert.Equal(1, listener.stopped);

        // Replaying arms the callback again, and 90 frames cover the 67.5 that a whole run needs.
        ps.Play();
        _host.Step(90);
        Assert.Equal(2, listener.stopped);
    }

    [Theory]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.Disable)]
    public void The_stop_action_removes_or_deactivates_the_object(ParticleStopAction action)
    {
        var ps = Load(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.Bursts = [new ParticleBurst(0f, 3)];
            p.EmissionRate = 0f;
            p.StartLifetime = 0.1f;
            p.StopAction = action;
        }, out _);
        var obj = ps.SceneObject;

        // Duration and lifetime are 9 frames each, so 30 frames leave ample time for the burst to
        // die and the stop action to run.
        _host.Step(30);
        if (action == ParticleStopAction.Destroy)
        {
            Assert.False(obj.Exists());
        }
        else
        {
            Assert.False(obj.ActiveSelf);
        }
    }

    [Fact]
    public void Stopping_keeps_live_particles_unless_asked_to_clear_and_never_played_systems_stay_quiet()
    {
        var ps = Load(p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = 5f;
            p.StopAction = ParticleStopAction.Callback;
        }, out var listener);
        // A system that has not played has no particles either, so an empty system alone must not
        // count as one that has just stopped.
        _host.Step(10);
        Assert.False(ps.IsAlive);
        Assert.Equal(0, listener.stopped);

        ps.Play();
        // Half a second is well below the 5 s lifetime, so the count can change only through
        // emission, and a plain Stop must freeze it.
        _host.Step(45);
        var count = ps.ParticleCount;
        ps.Stop();
        _host.Step(1);
        Assert.Equal(count, ps.ParticleCount);
        Assert.True(ps.IsAlive);

        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        _host.Step(1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(1, listener.stopped);
    }

    [Fact]
    public void Particles_move_with_their_speed_gravity_and_the_velocity_over_lifetime()
    {
        var ps = Load(p =>
        {
            p.EmissionRate = 0f;
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.Shape = ParticleShape.Point;
            p.SimulationSpace = ParticleSpace.World;
            p.VelocityOverLifetime = new Vector3(0f, 0f, 2f);
            p.VelocityOverLifetimeSpace = ParticleSpace.World;
            p.GravityModifier = 1f;
        }, out _);
        ps.Emit(1);
        _host.Step(90);

        var p = ps.Particles[0];
        Assert.Equal(2f, p.Position.Z, 2);
        // Semi-implicit Euler over 90 steps: −g·Σk/90² for k = 1..90.
        Assert.Equal(-9.81f * 91f / 180f, p.Position.Y, 2);
    }

    /// <summary>
    /// Both systems share one object and emit at the origin before it moves, so the simulation
    /// space is the only setting that can separate the two results.
    /// </summary>
    [Fact]
    public void Local_particles_move_with_the_system_and_world_particles_stay_behind()
    {
        var local = Load(p => { p.EmissionRate = 0f; p.StartSpeed = 0f; p.Shape = ParticleShape.Point; }, out _);
        var world = local.SceneObject.AddComponent<ParticleSystem>();
        world.EmissionRate = 0f;
        world.StartSpeed = 0f;
        world.Shape = ParticleShape.Point;
        world.SimulationSpace = ParticleSpace.World;
        local.Emit(1);
        world.Emit(1);

        local.Transform.Position = new Vector3(3f, 0f, 0f);
        _host.Step(1);

        Assert.Equal(new Vector3(3f, 0f, 0f), local.WorldPosition(local.Particles[0]));
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
    }

    [Fact]
    public void Colliding_particles_report_the_object_they_hit_once_a_frame_and_bounce_off_it()
    {
        var ps = Load(p =>
        {
            p.EmissionRate = 0f;
            p.StartSpeed = 3f;
            p.StartLifetime = 10f;
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 0f;
            p.ShapeRadius = 0f;
            p.SimulationSpace = ParticleSpace.World;
            p.Collision = true;
            p.CollidesWith = LayerMask.Of(4);
            p.Bounce = 0.5f;
        }, out var listener);
        ps.Transform.Position = new Vector3(0f, 1f, 0f);
        // Turning 90 degrees about X points the emission direction straight down. With zero cone
        // angle and radius the five particles follow one path and land in the same frame.
        ps.Transform.Rotation = Quaternion.FromEuler(90f, 0f, 0f);
        var ground = _host.Scene.CreateObject("Ground");
        ground.Layer = 4;
        var floor = new Floor(ground.AddComponent<FloorCollider>());
        _host.Scene.SetService<IWorldRaycaster>(floor);
        ps.Emit(5);

        // At speed 3 the fall from height 1 takes about 30 frames, so 40 frames include the
        // landing and part of the rebound. Five simultaneous landings must give one report.
        _host.Step(40);
        Assert.Equal([ground], listener.hits);
        Assert.All(floor.masks, m => Assert.Equal(LayerMask.Of(4), m));
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Y >= 0f);
        }

        // Moving the ground off layer 4 makes the mask reject it. The new particle then falls
        // through, reaching about −0.33 after 40 frames without gravity.
        ground.Layer = 0;
        listener.hits.Clear();
        ps.Clear();
        ps.Emit(1);
        _host.Step(40);
        Assert.Empty(listener.hits);
        Assert.True(ps.Particles[0].Position.Y < 0f);
    }

    [Fact]
    public void A_collision_callback_that_destroys_the_system_ends_its_frame_quietly()
    {
        var ps = Load(p =>
        {
            p.EmissionRate = 0f;
            p.StartSpeed = 5f;
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 0f;
            p.SimulationSpace = ParticleSpace.World;
            p.Collision = true;
        }, out _);
        ps.Transform.Position = new Vector3(0f, 0.5f, 0f);
        ps.Transform.Rotation = Quaternion.FromEuler(90f, 0f, 0f);
        var ground = _host.Scene.CreateObject("Ground");
        _host.Scene.SetService<IWorldRaycaster>(new Floor(ground.AddComponent<FloorCollider>()));
        ps.SceneObject.AddComponent<DestroyOnHit>();
        ps.Emit(3);

        // The fall of 0.5 at speed 5 takes about 9 frames, so the callback destroys the system
        // while it is still processing its particles. The log is checked as well because an
        // exception thrown inside a frame might surface there.
        _host.Step(20);
        Assert.False(ps.SceneObject.Exists());
        Assert.Empty(_host.Log.Errors);
    }

    private sealed class DestroyOnHit : Component
    {
        protected internal override void OnParticleCollision(SceneObject other) => Scene.Destroy(SceneObject);
    }
}
