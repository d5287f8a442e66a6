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
internal static class RawJitterRoom
{
    public static Samples Run(RoomLayout layout, int warmUpFrames, int frames, int rays, int sphereCasts)
    {
        using var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
            Gravity = JVector.Zero,
        };

        foreach (var (center, size) in RoomLayout.Walls)
        {
            var wall = world.CreateRigidBody();
            wall.AddShape(new BoxShape(J(size)));
            wall.Position = J(center);
            wall.MotionType = MotionType.Static;
            wall.Friction = 0.6f;
        }

        const float dt = 1f / 90f;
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

        var samples = new Samples(frames);
        var random = new RandomSource(5);
        var rayOrigins = new Vector3[rays];
        var sphereOrigins = new Vector3[sphereCasts];
        var down = new JVector(0f, -1f, 0f);
        var side = JVector.UnitX;
        var gravityStep = new JVector(0f, -9.81f * dt, 0f);
        for (var f = 0; f < warmUpFrames + frames; f++)
        {
            var measured = f >= warmUpFrames;
            var stepStart = Stopwatch.GetTimestamp();
            Step(world, gravityStep, dt);
            var stepEnd = Stopwatch.GetTimestamp();

            RoomLayout.QueryOrigins(random, rayOrigins, sphereOrigins);
            var start = Stopwatch.GetTimestamp();
            foreach (var origin in rayOrigins)
            {
                world.DynamicTree.RayCast(J(origin), down, 10f, null, null, out _, out _, out _);
            }

            var mid = Stopwatch.GetTimestamp();
            foreach (var origin in sphereOrigins)
            {
                var p = J(origin);
                world.DynamicTree.SweepCastSphere(0.1f, in p, in side, 0.6f, null, null, out _, out _, out _, out _, out _);
            }

            var end = Stopwatch.GetTimestamp();
            if (measured)
            {
                samples.Step.Add(Ms(stepStart, stepEnd));
                samples.Rays.Add(Ms(start, mid));
                samples.Spheres.Add(Ms(mid, end));
                samples.Queries.Add(Ms(start, end));
            }
        }

        return samples;

        void Add(RigidBodyShape shape, float mass)
        {
            var body = world.CreateRigidBody();
            body.AddShape(shape);
            body.Position = J(layout.Spots[spot++]);
            body.SetMassInertia(mass);
            body.AffectedByGravity = false;
            body.Friction = 0.6f;
            body.Damping = (0f, 0.05f * dt);
        }
    }

    /// <summary>One measured step: gravity on the awake bodies, then the simulation (a method of its own, so it is compiled and tuned as one rather than as part of the run's loop).</summary>
    private static void Step(World world, JVector gravityStep, float dt)
    {
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            // Through the body's data, as the adapter does: the property would also wake the body.
            if (active[i].MotionType == MotionType.Dynamic)
            {
                active[i].Data.Velocity += gravityStep;
            }
        }

        world.Step(dt, multiThread: false);
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
