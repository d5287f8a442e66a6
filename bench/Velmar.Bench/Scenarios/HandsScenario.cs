using System.Numerics;
using Velmar.Demo.Hands;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;
using Velmar.Rigs;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// Two physics hands in the hands room, their controllers moved along a fixed path at 90 frames and 90 physics steps
/// per second: rest, free strokes at 1 m/s, reach over the table, push the stack of boxes over, press down onto the
/// table and sweep it, press into the front wall with the target 20 cm behind it, and back. The left hand's path is
/// the right one's mirror image. The path runs once unmeasured on a first load (compiling and tiering every code path
/// it reaches), then again, measured, in a freshly loaded room. Measures the whole frame, allocations, follow lag,
/// rest jitter and wall penetration.
/// </summary>
/// <remarks>
/// The controller nodes are placed by the script before each frame (the tracked-pose drivers stay idle without an
/// input system), so the hands see exactly the path and nothing of a simulator's feel.
/// </remarks>
public sealed class HandsScenario : Scenario
{
    private const float FreeSpeed = 1f;

    /// <inheritdoc />
    public override string Name => "hands";

    /// <inheritdoc />
    public override string Description => "two physics hands pushing, sweeping and pressing into a wall in the hands room";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        TrackedHandsRig rig = null!;
        var catalog = new SceneCatalog().Register(HandsScene.Name, scene => HandsScene.Build(scene, out rig));
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 11, Scenes = catalog });
        runner.Runtime.UsePhysics();
        var path = HandPath.Build();

        // Warm-up: the whole path once on a first load, so every code path it reaches (contacts, pushing, highlight
        // changes) is compiled and tiered before anything is measured; then a fresh room, settled at the rest pose.
        runner.Runtime.LoadSceneNow(HandsScene.Name);
        for (var i = 0; i < path.Duration * runner.FrameRate; i++)
        {
            Place(Hands(rig), path, i / runner.FrameRate);
            runner.Step();
        }

        var scene = runner.Runtime.LoadSceneNow(HandsScene.Name);
        var wall = scene.Find("Front Wall")!.GetComponent<BoxCollider>()!;
        var hands = Hands(rig);
        var colliders = hands.Select(h => SolidColliders(h.Item1)).ToArray();
        Place(hands, path, 0f);
        runner.Step(90);

        var frames = (int)MathF.Ceiling((seconds ?? path.Duration) * runner.FrameRate);
        var lag = new List<double>(frames);
        var rest = new List<Vector3>[] { [], [] };
        var deepest = 0f;
        var frame = 0;
        Place(hands, path, 0f);
        var meter = FrameMeter.Run(runner, frames, () =>
        {
            var t = frame / runner.FrameRate;
            var phase = path.PhaseAt(t);
            for (var i = 0; i < hands.Length; i++)
            {
                var (hand, _, _) = hands[i];
                switch (phase)
                {
                    case HandPath.Phase.Rest:
                        rest[i].Add(hand.Root.Position);
                        break;
                    case HandPath.Phase.Free:
                        lag.Add(Vector3.Distance(hand.Root.Position, hand.Follow!.Position) * 100.0);
                        break;
                    case HandPath.Phase.Wall:
                        deepest = MathF.Max(deepest, Deepest(colliders[i], wall));
                        break;
                }
            }

            frame++;
            Place(hands, path, frame / runner.FrameRate);
        });

        return new BenchResult(Name)
            .SetFrameFigures(meter)
            .Set("follow_lag_cm", FrameMeter.Percentile(lag, 0.5))
            .Set("rest_jitter_mm", rest.Max(RmsMillimetres))
            .Set("wall_penetration_cm", deepest * 100f)
            .Set("sim_speed", frames / runner.FrameRate / meter.WallSeconds);
    }

    private static (HandRig Hand, Transform Controller, float Side)[] Hands(TrackedHandsRig rig) =>
        [(rig.RightHand, rig.RightController, 1f), (rig.LeftHand, rig.LeftController, -1f)];

    private static void Place((HandRig Hand, Transform Controller, float Side)[] hands, HandPath path, float t)
    {
        var p = path.At(t);
        foreach (var (_, controller, side) in hands)
        {
            controller.SetLocalPositionAndRotation(new Vector3(p.X * side, p.Y, p.Z), Quaternion.Identity);
        }
    }

    private static ShapeCollider[] SolidColliders(HandRig hand)
    {
        var all = new List<ShapeCollider>();
        hand.Root.SceneObject.GetComponentsInChildren(all);
        return [.. all.Where(c => c.Enabled && !c.IsTrigger)];
    }

    // Deepest overlap of any of the hand's colliders with the wall, metres.
    private static float Deepest(ShapeCollider[] colliders, BoxCollider wall)
    {
        var deepest = 0f;
        foreach (var c in colliders)
        {
            if (PhysicsWorld.ComputePenetration(c, c.Transform.Position, c.Transform.Rotation, wall, wall.Transform.Position, wall.Transform.Rotation, out _, out var d))
            {
                deepest = MathF.Max(deepest, d);
            }
        }

        return deepest;
    }

    // Root mean square distance of the samples from their mean, millimetres.
    private static double RmsMillimetres(List<Vector3> samples)
    {
        if (samples.Count == 0)
        {
            return 0;
        }

        var mean = Vector3.Zero;
        foreach (var s in samples)
        {
            mean += s;
        }

        mean /= samples.Count;
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += Vector3.DistanceSquared(s, mean);
        }

        return Math.Sqrt(sum / samples.Count) * 1000.0;
    }

    /// <summary>
    /// The right controller's path in the rig's frame (the player at the origin facing +Z) as straight moves between
    /// way points, each move tagged with what it measures.
    /// </summary>
    private sealed class HandPath
    {
        private readonly List<(float Start, float End, Vector3 From, Vector3 To, Phase Phase)> _moves = [];

        public enum Phase
        {
            /// <summary>Moving or settling; nothing sampled.</summary>
            None,

            /// <summary>Target still, hand settled: position samples for the jitter.</summary>
            Rest,

            /// <summary>Free motion at 1 m/s, past the start of the stroke: hand–target distance samples.</summary>
            Free,

            /// <summary>Target behind the wall: penetration samples.</summary>
            Wall,
        }

        public float Duration => _moves[^1].End;

        public static HandPath Build()
        {
            var rest = new Vector3(0.17f, TrackedHandsRig.EyeHeight - 0.2f, 0.45f);
            var top = HandsScene.TableTop;
            var wallZ = HandsScene.FrontWallZ;
            var path = new HandPath();
            var at = rest;

            path.Hold(ref at, 0.5f, Phase.None).Hold(ref at, 2f, Phase.Rest);

            // Free strokes across the body, 0.6 m each way at 1 m/s; the first 0.15 s of each stroke is the hand
            // picking up speed and is not counted.
            var strokeA = new Vector3(0.55f, 1.45f, 0.35f);
            var strokeB = new Vector3(-0.05f, 1.45f, 0.35f);
            path.Move(ref at, strokeA, 0.5f).Hold(ref at, 0.3f, Phase.None);
            for (var i = 0; i < 4; i++)
            {
                path.Stroke(ref at, i % 2 == 0 ? strokeB : strokeA);
            }

            // Reach over the table beside the stack and push through it.
            var stack = HandsScene.StackBase;
            path.Move(ref at, new Vector3(0.5f, top + 0.17f, stack.Z), 0.8f).Hold(ref at, 0.3f, Phase.None);
            path.Move(ref at, new Vector3(-0.1f, top + 0.17f, stack.Z), 1f);

            // Press 3 cm into the table top and sweep across it.
            var sweepZ = HandsScene.TableCentreZ - 0.1f;
            path.Move(ref at, new Vector3(-0.1f, top + 0.17f, sweepZ), 0.4f);
            path.Move(ref at, new Vector3(-0.1f, top - 0.03f, sweepZ), 0.4f);
            path.Move(ref at, new Vector3(0.5f, top - 0.03f, sweepZ), 1f);
            path.Move(ref at, new Vector3(0.3f, top + 0.27f, sweepZ), 0.4f);

            // Into the front wall: the target ends 20 cm behind its face and stays there.
            path.Move(ref at, new Vector3(0.3f, 1f, wallZ - 0.25f), 0.6f);
            path.Move(ref at, new Vector3(0.3f, 1f, wallZ + 0.2f), 0.3f);
            path.Hold(ref at, 2f, Phase.Wall);

            path.Move(ref at, rest, 0.8f).Hold(ref at, 0.5f, Phase.None);
            return path;
        }

        public Vector3 At(float t)
        {
            foreach (var m in _moves)
            {
                if (t < m.End)
                {
                    var f = m.End > m.Start ? Math.Clamp((t - m.Start) / (m.End - m.Start), 0f, 1f) : 1f;
                    return Vector3.Lerp(m.From, m.To, f);
                }
            }

            return _moves[^1].To;
        }

        public Phase PhaseAt(float t)
        {
            foreach (var m in _moves)
            {
                if (t < m.End)
                {
                    return m.Phase;
                }
            }

            return Phase.None;
        }

        private HandPath Move(ref Vector3 at, Vector3 to, float seconds, Phase phase = Phase.None)
        {
            var start = _moves.Count == 0 ? 0f : _moves[^1].End;
            _moves.Add((start, start + seconds, at, to, phase));
            at = to;
            return this;
        }

        private HandPath Hold(ref Vector3 at, float seconds, Phase phase) => Move(ref at, at, seconds, phase);

        private void Stroke(ref Vector3 at, Vector3 to)
        {
            const float settle = 0.15f;
            var seconds = Vector3.Distance(at, to) / FreeSpeed;
            var mid = Vector3.Lerp(at, to, settle / seconds);
            Move(ref at, mid, settle);
            Move(ref at, to, seconds - settle, Phase.Free);
        }
    }
}
