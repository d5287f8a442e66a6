using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmar.Engine;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The physics room built directly on Jitter2 with the adapter's world settings (deterministic, 2 substeps, 8 + 4
/// iterations, sleeping on, the same drag, friction 0.6, gravity added to awake bodies once per step as the adapter
/// does), stepped and queried like the adapter's side, so that both simulate the same motion. This is the one place
/// outside the physics adapter that names Jitter2: it is the baseline the adapter's overhead is measured against.
/// </summary>
internal sealed class RawJitterRoom : IDisposable
{
    private const float Dt = 1f / 90f;

    private readonly World _world;
    private readonly RandomSource _random = new(5);
    private readonly Vector3[] _rayOrigins;
    private readonly Vector3[] _sphereOrigins;
    private readonly JVector _gravityStep = new(0f, -9.81f * Dt, 0f);

    /// <summary>Builds the room of <paramref name="layout"/>; each frame casts <paramref name="rays"/> rays and <paramref name="sphereCasts"/> spheres.</summary>
    public RawJitterRoom(RoomLayout layout, int rays, int sphereCasts)
    {
        _rayOrigins = new Vector3[rays];
        _sphereOrigins = new Vector3[sphereCasts];
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
            Gravity = JVector.Zero,
        };

        foreach (var (center, size) in RoomLayout.Walls)
        {
            var wall = _world.CreateRigidBody();
            wall.AddShape(new BoxShape(J(size)));
            wall.Position = J(center);
            wall.MotionType = MotionType.Static;
            wall.Friction = 0.6f;
        }

        var spot = 0;
        for (var i = 0; i < layout.Spheres; i++)
        {
            Add(new SphereShape(0.08f), 0.2f);
        }

        for (var i = 0; i < layout.Boxes; i++)
        {
            Add(new BoxShape(0.3f), 1f);
        }

        for (var i = 0; i < layout.Capsules; i++)
        {
            Add(new CapsuleShape(0.15f, 0.8f - 0.3f), 2f);
        }

        void Add(RigidBodyShape shape, float mass)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(shape);
            body.Position = J(layout.Spots[spot++]);
            body.SetMassInertia(mass);
            body.AffectedByGravity = false;
            body.Friction = 0.6f;
            body.Damping = (0f, 0.05f * Dt);
        }
    }

    /// <summary>The measured frames' timings.</summary>
    public Samples Samples { get; } = new(0);

    /// <summary>One frame: the step (gravity loop and <c>World.Step</c>), then the queries; timed when <paramref name="measured"/>.</summary>
    public void Frame(bool measured)
    {
        var stepStart = Stopwatch.GetTimestamp();
        Step();
        var stepEnd = Stopwatch.GetTimestamp();

        RoomLayout.QueryOrigins(_random, _rayOrigins, _sphereOrigins);
        var down = new JVector(0f, -1f, 0f);
        var side = JVector.UnitX;
        var start = Stopwatch.GetTimestamp();
        foreach (var origin in _rayOrigins)
        {
            _world.DynamicTree.RayCast(J(origin), down, 10f, null, null, out _, out _, out _);
        }

        var mid = Stopwatch.GetTimestamp();
        foreach (var origin in _sphereOrigins)
        {
            var p = J(origin);
            _world.DynamicTree.SweepCastSphere(0.1f, in p, in side, 0.6f, null, null, out _, out _, out _, out _, out _);
        }

        var end = Stopwatch.GetTimestamp();
        if (measured)
        {
            Samples.Step.Add(Ms(stepStart, stepEnd));
            Samples.Rays.Add(Ms(start, mid));
            Samples.Spheres.Add(Ms(mid, end));
            Samples.Queries.Add(Ms(start, end));
        }
    }

    /// <inheritdoc />
    public void Dispose() => _world.Dispose();

    private void Step()
    {
        var active = _world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            // Through the body's data, as the adapter does: the property would also wake the body.
            if (active[i].MotionType == MotionType.Dynamic)
            {
                active[i].Data.Velocity += _gravityStep;
            }
        }

        _world.Step(Dt, multiThread: false);
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
