using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.Particles;

/// <summary>
/// An emitter of camera-facing particles. While playing it emits <see cref="EmissionRate"/> particles per second
/// plus <see cref="Bursts"/> in cycles of <see cref="Duration"/> seconds (repeating when <see cref="Looping"/>); each
/// particle lives, moves, falls with <see cref="GravityModifier"/> and optionally collides with the world. A
/// non-looping system stops emitting after one cycle; once stopped and empty it runs its <see cref="StopAction"/> once.
/// Simulated once per frame with scaled time after the after-update callbacks.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Acceleration of gravity scaled by <see cref="GravityModifier"/>, m/s² in world space.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private float _delayLeft;
    private float _emitDebt;
    private bool _playing;
    private bool _stopHandled = true;
    private System.Random? _random;
    private readonly List<SceneObject> _hits = [];

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>True to repeat the cycle until stopped.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>True to start playing whenever the component becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay { get; set; }

    /// <summary>Lifetime of a new particle in seconds.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Speed of a new particle in m/s along its shape direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Diameter of a new particle in metres.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Colour of a new particle (a random blend toward <see cref="StartColorAlt"/> when that is set).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Second colour: each particle starts at a random blend between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Colour multiplier over each particle's life (0 at birth, 1 at death), or <c>null</c>.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Size multiplier over each particle's life (0 at birth, 1 at death), or <c>null</c>.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Multiplier of <see cref="Gravity"/>.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts within each cycle (times from 0 to <see cref="Duration"/>, in any order).</summary>
    public ParticleBurst[] Bursts { get; set; } = [];

    /// <summary>Most live particles; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Where particles start.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the shape in metres.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Spread of a cone in degrees from +Z.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>The frame particles live in.</summary>
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Constant velocity added over each particle's life (m/s), in <see cref="VelocityOverLifetimeSpace"/>.</summary>
    public Vector3 VelocityOverLifetime { get; set; }

    /// <summary>The frame of <see cref="VelocityOverLifetime"/>.</summary>
    public ParticleSpace VelocityOverLifetimeSpace { get; set; } = ParticleSpace.Local;

    /// <summary>True to collide particles with world colliders on <see cref="CollidesWith"/>.</summary>
    public bool Collision { get; set; }

    /// <summary>Layers particles collide with.</summary>
    public LayerMask CollidesWith { get; set; } = LayerMask.All;

    /// <summary>Fraction of the speed kept when bouncing off a collider (0 stops, 1 bounces fully).</summary>
    public float Bounce { get; set; } = 0.5f;

    /// <summary>Fraction of its lifetime a particle loses per collision (1 kills it).</summary>
    public float LifetimeLoss { get; set; }

    /// <summary>True to notify the object's components of each object hit (<see cref="Component.OnParticleCollision"/>), at most once per object per frame.</summary>
    public bool SendCollisionMessages { get; set; } = true;

    /// <summary>What happens once the system has stopped and emptied.</summary>
    public ParticleStopAction StopAction { get; set; }

    /// <summary>Blend of the billboards.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Additive;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a non-looping cycle (while it emits).</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while the system emits (playing and past its start delay).</summary>
    public bool IsEmitting => _playing && _delayLeft <= 0f;

    /// <summary>True while playing or while particles are alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>True once stopped with no particle left.</summary>
    public bool IsStopped => !IsAlive;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _cycleTime;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles (valid until the next simulation step or emission).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning of a cycle (resuming if already playing), with child systems too.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps.PlaySelf();
        }
    }

    /// <summary>Stops emitting, with child systems too; see <paramref name="behavior"/> for the live particles.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps._playing = false;
            if (behavior == ParticleStopBehavior.StopEmittingAndClear)
            {
                ps._count = 0;
            }
        }
    }

    /// <summary>Removes every live particle, with child systems too.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps._count = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    /// <summary>The world position of a live particle.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>The colour a live particle shows now (start colour times the over-lifetime colour).</summary>
    public Color CurrentColor(in Particle p) => ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(p.NormalizedAge) : p.StartColor;

    /// <summary>The diameter in metres a live particle shows now.</summary>
    public float CurrentSize(in Particle p) => SizeOverLifetime is { } c ? p.StartSize * c.Evaluate(p.NormalizedAge) : p.StartSize;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        RenderWorld.Of(Scene).ParticleSystems.Add(this);
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Of(Scene).ParticleSystems.Remove(this);

    /// <summary>Advances the system by <paramref name="dt"/> scaled seconds; the scene's particle pass calls it once per frame.</summary>
    internal void Simulate(float dt)
    {
        if (dt > 0f)
        {
            if (_playing)
            {
                Advance(dt);
            }

            Move(dt);
            DeliverHits();
            if (IsDestroyed)
            {
                return;
            }
        }

        if (!_stopHandled && !IsAlive)
        {
            _stopHandled = true;
            RunStopAction();
        }
    }

    private void PlaySelf()
    {
        if (!_playing)
        {
            _cycleTime = 0f;
            _emitDebt = 0f;
            _delayLeft = StartDelay;
        }

        _playing = true;
        _stopHandled = false;
    }

    private IEnumerable<ParticleSystem> Systems(bool withChildren)
    {
        if (!withChildren)
        {
            return [this];
        }

        var list = new List<ParticleSystem>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    private void Advance(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }

            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        var duration = MathF.Max(Duration, 1e-3f);
        while (dt > 0f && _playing)
        {
            var slice = MathF.Min(dt, duration - _cycleTime);
            var end = _cycleTime + slice;
            _emitDebt += EmissionRate * slice;
            var whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
            // A burst fires in the slice of the cycle that reaches its time; a burst at 0 fires as the cycle starts.
            // The list need not be sorted.
            foreach (var burst in Bursts)
            {
                if ((burst.Time > _cycleTime || (_cycleTime == 0f && burst.Time <= 0f)) && burst.Time <= end)
                {
                    Emit(burst.Count);
                }
            }

            _cycleTime = end;
            dt -= slice;
            if (_cycleTime >= duration)
            {
                if (Looping)
                {
                    _cycleTime = 0f;
                }
                else
                {
                    _cycleTime = duration;
                    _playing = false;
                }
            }
        }
    }

    private void Move(float dt)
    {
        var world = SimulationSpace == ParticleSpace.World;
        var gravity = Gravity * GravityModifier;
        if (!world)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        var extra = VelocityOverLifetime;
        if (extra != Vector3.Zero && VelocityOverLifetimeSpace != SimulationSpace)
        {
            extra = world ? Transform.TransformDirection(extra) : Transform.InverseTransformDirection(extra);
        }

        var raycaster = Collision ? Scene.GetService<IWorldRaycaster>() : null;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity * dt;
            var from = p.Position;
            var to = from + (p.Velocity + extra) * dt;
            if (raycaster is not null)
            {
                Collide(raycaster, ref p, from, ref to, world);
                if (p.Age >= p.Lifetime)
                {
                    _particles[i] = _particles[--_count];
                    continue;
                }
            }

            p.Position = to;
            i++;
        }
    }

    private void Collide(IWorldRaycaster raycaster, ref Particle p, Vector3 from, ref Vector3 to, bool world)
    {
        var a = world ? from : Transform.TransformPoint(from);
        var b = world ? to : Transform.TransformPoint(to);
        var delta = b - a;
        var length = delta.Length();
        if (length < 1e-7f || !raycaster.Raycast(a, delta / length, length, CollidesWith, out var hit))
        {
            return;
        }

        if (SendCollisionMessages && hit.Collider.Exists())
        {
            var other = hit.Collider.SceneObject;
            if (!_hits.Contains(other))
            {
                _hits.Add(other);
            }
        }

        p.Age += p.Lifetime * LifetimeLoss;
        var rest = hit.Point + hit.Normal * 1e-3f;
        var velocity = world ? p.Velocity : Transform.TransformDirection(p.Velocity);
        velocity = Vector3.Reflect(velocity, hit.Normal) * Bounce;
        p.Velocity = world ? velocity : Transform.InverseTransformDirection(velocity);
        to = world ? rest : Transform.InverseTransformPoint(rest);
    }

    private void DeliverHits()
    {
        if (_hits.Count == 0)
        {
            return;
        }

        var target = SceneObject;
        foreach (var other in _hits)
        {
            if (target.IsDestroyed)
            {
                break;
            }

            if (other.Exists())
            {
                ComponentCallbacks.ParticleCollision(target, other);
            }
        }

        _hits.Clear();
    }

    private void RunStopAction()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Callback:
                ComponentCallbacks.ParticleSystemStopped(SceneObject);
                break;
            case ParticleStopAction.Destroy:
                Scene.Destroy(SceneObject);
                break;
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
        }
    }

    private void Spawn()
    {
        if (_count >= MaxParticles)
        {
            return;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
        }

        _random ??= Random.CreateGenerator();
        var r = _random;
        Vector3 position;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomDirection(r);
                position = direction * (ShapeRadius * MathF.Cbrt(r.NextSingle()));
                break;
            case ParticleShape.Cone:
                {
                    var angle = r.NextSingle() * 2f * MathF.PI;
                    var radial = MathF.Sqrt(r.NextSingle());
                    var (sin, cos) = MathF.SinCos(angle);
                    position = new Vector3(cos, sin, 0f) * (ShapeRadius * radial);
                    var spread = MathF.Tan(MathX.Clamp(ShapeAngle, 0f, 89f) * MathX.Deg2Rad) * radial;
                    direction = Vector3.Normalize(new Vector3(cos * spread, sin * spread, 1f));
                    break;
                }

            default:
                position = Vector3.Zero;
                direction = RandomDirection(r);
                break;
        }

        var speed = StartSpeed.At(r.NextSingle());
        var velocity = direction * speed;
        if (SimulationSpace == ParticleSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }

        var color = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, r.NextSingle()) : StartColor;
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            StartColor = color,
            StartSize = StartSize.At(r.NextSingle()),
            Lifetime = MathF.Max(StartLifetime.At(r.NextSingle()), 1e-4f),
        };
    }

    private static Vector3 RandomDirection(System.Random r)
    {
        var z = r.NextSingle() * 2f - 1f;
        var a = r.NextSingle() * 2f * MathF.PI;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }
}
