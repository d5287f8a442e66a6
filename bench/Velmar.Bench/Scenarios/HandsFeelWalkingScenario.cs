using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Input;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Locomotion;
using Velmar.Rigs;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// How held objects feel while the body moves, at 90 frames and 90 physics steps per second: the player body of
/// <see cref="PlayerRig"/> on a plain floor, each hand holding a 0.3 kg box, walks at full stick (1.5 m/s) for 4 s,
/// snap-turns right four times while walking, smooth-turns for 3 s while walking, then stands while both controllers shake
/// for 10 s, side to side, with a peak speed rising from 1 to 8 m/s.
/// </summary>
/// <remarks>
/// <para><c>held_jitter_mm</c>: each box's deviation from its pose relative to its hand's target, taken once the grab
/// has settled, is followed over the walking and turning; per box and phase its steady part (the mean: the lag that
/// <c>held_offset_mm_walking</c> and <c>hand_lag_cm_walking</c> report) is taken away, and the RMS of what is left is
/// the jitter, the worst box's.</para>
/// <para><c>hand_lag_cm_walking</c>: the median hand–target distance over the straight walk at full speed (from 1 s
/// in). <c>held_drops</c>: boxes no longer held at the end of the shake.</para>
/// <para>The controllers are placed by the script in the play space (their tracked-pose drivers off), the head stays
/// where it is; the body walks and turns through <see cref="VelmarPlayer.Move"/> and <see cref="VelmarPlayer.Turn"/>.</para>
/// </remarks>
public sealed class HandsFeelWalkingScenario : Scenario
{
    private const float FrameRate = 90f;
    private const float BoxSize = 0.08f;
    private static readonly Vector3 LeftRest = new(-0.2f, 1.25f, 0.4f);
    private static readonly Vector3 RightRest = new(0.2f, 1.25f, 0.4f);

    /// <inheritdoc />
    public override string Name => "hands-feel-walking";

    /// <inheritdoc />
    public override string Description => "two held boxes while the body walks, snap- and smooth-turns, then a 10 s shake up to 8 m/s";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        PlayerRig rig = null!;
        var boxes = new Grabbable[2];
        var catalog = new SceneCatalog().Register("Hands Feel Walking", scene =>
        {
            VelmarSceneSetup.Apply(scene);
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 0.2f, 200f);
            rig = PlayerRig.Build(scene, Vector3.Zero);
            foreach (var node in new[] { rig.Tracking.Head, rig.Tracking.LeftController, rig.Tracking.RightController })
            {
                node.SceneObject.GetComponent<TrackedPoseDriver>()!.Enabled = false;
            }

            boxes[0] = Box(scene, "Left Box", new Vector3(-0.5f, 0.5f, 1f));
            boxes[1] = Box(scene, "Right Box", new Vector3(0.5f, 0.5f, 1f));
        });

        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 7, PhysicsStepLength = 1f / FrameRate, Scenes = catalog }, FrameRate);
        runner.Runtime.UsePhysics();
        runner.Runtime.LoadSceneNow("Hands Feel Walking");
        var player = rig.Player;
        var hands = new[] { rig.LeftHand, rig.RightHand };
        Place(rig, LeftRest, RightRest);
        runner.Step(45);

        // Grab: each box under its palm, the hand closes on it, then it gets its weight.
        for (var i = 0; i < 2; i++)
        {
            PutUnderPalm(hands[i].Hand, boxes[i]);
        }

        runner.Step();
        foreach (var hand in hands)
        {
            hand.Hand.Grab();
        }

        for (var i = 0; i < 60 && !(hands[0].Hand.grabbed && hands[1].Hand.grabbed); i++)
        {
            runner.Step();
        }

        if (!(hands[0].Hand.grabbed && hands[1].Hand.grabbed))
        {
            throw new InvalidOperationException("hands-feel-walking: the hands did not both take hold of their boxes.");
        }

        foreach (var box in boxes)
        {
            box.body!.UseGravity = true;
        }

        runner.Step(90);
        var reference = new Matrix4x4[2];
        for (var i = 0; i < 2; i++)
        {
            reference[i] = RelativeTo(hands[i].Follow!, boxes[i].Transform.Position);
        }

        var jitter = new List<float>();
        var offsets = new List<float>();
        var lags = new List<float>();

        // Walk straight at full stick.
        var start = player.Transform.Position;
        player.Move(new Vector2(0f, 1f));
        var walk = new Phase();
        for (var f = 0; f < 4 * (int)FrameRate; f++)
        {
            runner.Step();
            walk.Add(hands, boxes, reference);
            if (f >= FrameRate)
            {
                lags.Add(Vector3.Distance(hands[0].Root.Position, hands[0].Follow!.Position) * 100f);
                lags.Add(Vector3.Distance(hands[1].Root.Position, hands[1].Follow!.Position) * 100f);
                for (var i = 0; i < 2; i++)
                {
                    offsets.Add(walk.LastDeviation(i).Length() * 1000f);
                }
            }
        }

        jitter.Add(walk.Jitter());
        var walkSpeed = player.body!.Velocity.Length();
        var walked = Vector3.Distance(start, player.Transform.Position);
        var yaw0 = rig.TrackingContainer.EulerAngles.Y;

        // Snap turns while walking: the stick pushed right for a few frames, then let go, four times.
        player.snapTurning = true;
        var snap = new Phase();
        for (var turn = 0; turn < 4; turn++)
        {
            player.Turn(0.9f);
            for (var f = 0; f < 10; f++)
            {
                runner.Step();
                snap.Add(hands, boxes, reference);
            }

            player.Turn(0f);
            for (var f = 0; f < 50; f++)
            {
                runner.Step();
                snap.Add(hands, boxes, reference);
            }
        }

        jitter.Add(snap.Jitter());
        var yaw1 = rig.TrackingContainer.EulerAngles.Y;

        // Smooth turning while walking.
        player.snapTurning = false;
        player.Turn(0.9f);
        var smooth = new Phase();
        for (var f = 0; f < 3 * (int)FrameRate; f++)
        {
            runner.Step();
            smooth.Add(hands, boxes, reference);
        }

        jitter.Add(smooth.Jitter());
        var yaw2 = rig.TrackingContainer.EulerAngles.Y;
        player.Turn(0f);
        player.Move(Vector2.Zero);
        runner.Step(90);

        // Shake both controllers side to side for 10 s: amplitude 0.25 m, peak speed rising from 1 to 8 m/s.
        const float amplitude = 0.25f;
        var phaseAngle = 0f;
        var shakeFrames = 10 * (int)FrameRate;
        var peak = 0f;
        for (var f = 0; f < shakeFrames; f++)
        {
            var speed = 1f + 7f * f / (shakeFrames - 1);
            peak = MathF.Max(peak, speed);
            phaseAngle += speed / amplitude / FrameRate;
            var x = amplitude * MathF.Sin(phaseAngle);
            Place(rig, LeftRest + new Vector3(x, 0f, 0f), RightRest + new Vector3(x, 0f, 0f));
            runner.Step();
        }

        var drops = 0;
        for (var i = 0; i < 2; i++)
        {
            if (hands[i].Hand.holdingObj != boxes[i])
            {
                drops++;
            }
        }

        return new BenchResult(Name)
            .Set("held_jitter_mm", jitter.Max())
            .Set("held_jitter_mm_walking", jitter[0])
            .Set("held_jitter_mm_snap_turning", jitter[1])
            .Set("held_jitter_mm_smooth_turning", jitter[2])
            .Set("held_offset_mm_walking", Median(offsets))
            .Set("hand_lag_cm_walking", Median(lags))
            .Set("walk_speed_m_s", walkSpeed)
            .Set("walked_m", walked)
            .Set("snap_turned_deg", Yaw(yaw1 - yaw0))
            .Set("smooth_turned_deg", Yaw(yaw2 - yaw1))
            .Set("shake_peak_speed_m_s", peak)
            .Set("held_drops", drops);
    }

    private static float Yaw(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    private static double Median(List<float> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Each box's deviation from its reference pose over one phase, kept to take the mean away afterwards.</summary>
    private sealed class Phase
    {
        private readonly List<Vector3>[] _deviations = [new(512), new(512)];

        public void Add(HandRig[] hands, Grabbable[] boxes, Matrix4x4[] reference)
        {
            for (var i = 0; i < 2; i++)
            {
                var expected = Vector3.Transform(Vector3.Transform(Vector3.Zero, reference[i]), World(hands[i].Follow!));
                _deviations[i].Add(boxes[i].Transform.Position - expected);
            }
        }

        public Vector3 LastDeviation(int box) => _deviations[box][^1];

        public float Jitter()
        {
            var worst = 0f;
            foreach (var list in _deviations)
            {
                var mean = Vector3.Zero;
                foreach (var d in list)
                {
                    mean += d;
                }

                mean /= Math.Max(1, list.Count);
                var sum = 0f;
                foreach (var d in list)
                {
                    sum += (d - mean).LengthSquared();
                }

                worst = MathF.Max(worst, MathF.Sqrt(sum / Math.Max(1, list.Count)) * 1000f);
            }

            return worst;
        }
    }

    private static Matrix4x4 World(Transform t) => Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    // The point's place in the target's frame, as a translation to compose with the target's world matrix.
    private static Matrix4x4 RelativeTo(Transform target, Vector3 point)
    {
        Matrix4x4.Invert(World(target), out var inverse);
        return Matrix4x4.CreateTranslation(Vector3.Transform(point, inverse));
    }

    private static void Place(PlayerRig rig, Vector3 left, Vector3 right)
    {
        rig.Tracking.LeftController.SetLocalPositionAndRotation(left, Quaternion.Identity);
        rig.Tracking.RightController.SetLocalPositionAndRotation(right, Quaternion.Identity);
    }

    private static Grabbable Box(Scene scene, string name, Vector3 at)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = VelmarLayers.Grabbable;
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(BoxSize);
        var body = obj.AddComponent<RigidBody>();
        body.Mass = 0.3f;
        body.UseGravity = false;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        return obj.AddComponent<Grabbable>();
    }

    private static void PutUnderPalm(Hand hand, Grabbable box)
    {
        var palm = hand.palmTransform!;
        var at = palm.Position + palm.Forward * (BoxSize * 0.5f + 0.01f);
        box.Transform.SetPositionAndRotation(at, hand.Transform.Rotation);
        if (box.body is { } body)
        {
            body.Position = at;
            body.Rotation = hand.Transform.Rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
