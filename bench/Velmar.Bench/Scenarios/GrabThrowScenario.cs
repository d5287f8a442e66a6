using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing.Input;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// Throw quality and holding cost of the physics hands, through the generic XR controller link fed by the scripted
/// simulator, at 90 frames and 90 physics steps per second. A 0.3 kg box is put under the right palm and the trigger
/// pressed (press to held: <c>grab_ms</c>, with what the grab allocates); the controller then swings it along an
/// underarm arc of 0.6 m whose speed rises smoothly to a peak of 2, 4 and 8 m/s at the arc's end, where the trigger is
/// let go. Each throw compares the box's velocity at release with the controller's mean velocity over the last 0.15 s
/// (the window the hand's velocity history keeps): the error of its speed, in per cent, and of its direction, in
/// degrees; the worst of the three swings is reported. Then both hands hold a box each, still, and the steady frame is
/// measured (time and allocation).
/// </summary>
/// <remarks>
/// The controllers are placed by the script before each frame (their tracked-pose drivers are switched off), so the
/// hands follow exactly the swing; only the buttons come from the simulator. Everything runs once unmeasured first,
/// so compiling and type loading are not counted.
/// </remarks>
public sealed class GrabThrowScenario : Scenario
{
    private const float FrameRate = 90f;
    private const float ArcLength = 0.6f;
    private const float ArcRadius = 0.5f;
    private const float Window = 0.15f;
    private const float BoxSize = 0.08f;
    private const float BoxMass = 0.3f;
    private static readonly float[] PeakSpeeds = [2f, 4f, 8f];

    // The swing's pivot (a shoulder) in the rig's frame; the arc runs in the vertical plane through it, low and behind
    // to in front and rising.
    private static readonly Vector3 Pivot = new(0.2f, 1.5f, 0.05f);

    /// <inheritdoc />
    public override string Name => "grab-throw";

    /// <inheritdoc />
    public override string Description => "press to held, underarm throws of a 0.3 kg box at 2, 4 and 8 m/s, two hands holding";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        var warm = new Session();
        warm.Throws(out _);
        warm.Hold(90);

        var run = new Session();
        var throws = run.Throws(out var grab);
        var hold = run.Hold((int)MathF.Ceiling((seconds ?? 2f) * FrameRate));

        var result = new BenchResult(Name)
            .Set("throw_speed_error_pct", throws.Max(t => t.SpeedErrorPct))
            .Set("throw_direction_error_deg", throws.Max(t => t.DirectionErrorDeg))
            .Set("grab_ms", grab.Milliseconds)
            .Set("grab_alloc_bytes", grab.AllocBytes);
        foreach (var t in throws)
        {
            var at = t.PeakSpeed.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            result.Set($"throw_{at}_release_speed", t.ReleaseSpeed)
                .Set($"throw_{at}_controller_mean_speed", t.ControllerSpeed)
                .Set($"throw_{at}_speed_error_pct", t.SpeedErrorPct)
                .Set($"throw_{at}_direction_error_deg", t.DirectionErrorDeg);
        }

        return result
            .SetFrameFigures(hold);
    }

    private readonly record struct Throw(float PeakSpeed, float ReleaseSpeed, float ControllerSpeed, float SpeedErrorPct, float DirectionErrorDeg);

    private readonly record struct GrabCost(double Milliseconds, long AllocBytes);

    /// <summary>One runtime with the scripted simulator; each throw and the hold get a freshly loaded room.</summary>
    private sealed class Session
    {
        private readonly FixedRateRunner _runner;
        private readonly ScriptedRawInput _input;
        private TrackedHandsRig _rig = null!;
        private Grabbable _right = null!;
        private Grabbable _left = null!;

        public Session()
        {
            _runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 5, PhysicsStepLength = 1f / FrameRate, Scenes = new SceneCatalog().Register("Grab Throw", Build) }, FrameRate);
            _runner.Runtime.UsePhysics();
            _input = ScriptedRawInput.Install(_runner.Runtime);
        }

        public List<Throw> Throws(out GrabCost firstGrab)
        {
            var throws = new List<Throw>();
            firstGrab = default;
            foreach (var peak in PeakSpeeds)
            {
                Load();
                var grab = Grab(_rig.RightHand.Hand, _right, ArcPoint(0f));
                if (throws.Count == 0)
                {
                    firstGrab = grab;
                }

                throws.Add(Swing(peak));
            }

            return throws;
        }

        public FrameMeter Hold(int frames)
        {
            Load();
            _input.Tap(Key.Three);
            _runner.Step();
            Place(_rig.LeftController, Mirror(ArcPoint(0f)));
            Place(_rig.RightController, ArcPoint(0f));
            _runner.Step(30);
            PutUnderPalm(_rig.LeftHand.Hand, _left);
            PutUnderPalm(_rig.RightHand.Hand, _right);
            _runner.Step();
            _input.Press(MouseButton.Left);
            for (var i = 0; i < 60 && !(_rig.LeftHand.Hand.grabbed && _rig.RightHand.Hand.grabbed); i++)
            {
                _runner.Step();
            }

            if (!(_rig.LeftHand.Hand.grabbed && _rig.RightHand.Hand.grabbed))
            {
                throw new InvalidOperationException("grab-throw: the two hands did not both take hold of their boxes.");
            }

            Gravity(_left, true);
            Gravity(_right, true);
            _runner.Step(45);
            return FrameMeter.Run(_runner, frames);
        }

        private void Load()
        {
            _runner.Runtime.LoadSceneNow("Grab Throw");
            _runner.Step(10);
        }

        private void Build(Scene scene)
        {
            VelmarSceneSetup.Apply(scene);
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.1f, 5f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.2f, 30f);
            _rig = TrackedHandsRig.Build(scene, Vector3.Zero);
            foreach (var driver in new[] { _rig.LeftController, _rig.RightController, _rig.Head })
            {
                driver.SceneObject.GetComponent<TrackedPoseDriver>()!.Enabled = false;
            }

            ControllerLinkRig.Add(_rig, ControllerLinkKind.XR);
            _right = Box(scene, "Right Box", new Vector3(0.5f, 0.5f, 1f));
            _left = Box(scene, "Left Box", new Vector3(-0.5f, 0.5f, 1f));
        }

        private static Grabbable Box(Scene scene, string name, Vector3 at)
        {
            var obj = scene.CreateObject(name);
            obj.Layer = VelmarLayers.Grabbable;
            obj.Transform.Position = at;
            obj.AddComponent<BoxCollider>().Size = new Vector3(BoxSize);
            var body = obj.AddComponent<RigidBody>();
            body.Mass = BoxMass;
            body.UseGravity = false;
            return obj.AddComponent<Grabbable>();
        }

        // Press to held through the link: the box waits under the palm, the trigger goes down, frames run until the
        // hand's grab has completed.
        private GrabCost Grab(Hand hand, Grabbable box, Vector3 controllerAt)
        {
            Place(_rig.RightController, controllerAt);
            _runner.Step(30);
            PutUnderPalm(hand, box);
            _runner.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            _input.Press(MouseButton.Left);
            var frames = 0;
            while (!hand.grabbed && frames < 60)
            {
                _runner.Step();
                frames++;
            }

            var alloc = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!hand.grabbed)
            {
                throw new InvalidOperationException("grab-throw: the hand did not take hold of the box within 60 frames.");
            }

            Gravity(box, true);
            _runner.Step(20);
            return new GrabCost(frames * 1000.0 / FrameRate, alloc);
        }

        private Throw Swing(float peak)
        {
            // Speed rises as (1 − cos(π t / T)) / 2 to the peak at the arc's end, so the arc takes T = 2 L / peak.
            var duration = 2f * ArcLength / peak;
            var frames = (int)MathF.Round(duration * FrameRate);
            var positions = new List<Vector3>(frames + 1);
            var releaseVelocity = Vector3.Zero;
            var box = _right;
            HandGrabEvent released = (_, g) =>
            {
                if (g == box && box.body is { } b)
                {
                    releaseVelocity = b.Velocity;
                }
            };
            var hand = _rig.RightHand.Hand;
            hand.OnReleased += released;
            for (var i = 0; i <= frames; i++)
            {
                var t = i / (float)frames;
                // Travelled fraction of the arc: the integral of the speed profile, normalised.
                var s = t - MathF.Sin(MathF.PI * t) / MathF.PI;
                var at = ArcPoint(s);
                positions.Add(at);
                Place(_rig.RightController, at);
                if (i == frames)
                {
                    _input.Release(MouseButton.Left);
                }

                _runner.Step();
            }

            hand.OnReleased -= released;
            var back = (int)MathF.Round(Window * FrameRate);
            var from = positions[Math.Max(0, positions.Count - 1 - back)];
            var controllerMean = (positions[^1] - from) / (Math.Min(back, positions.Count - 1) / FrameRate);
            var speed = releaseVelocity.Length();
            var reference = controllerMean.Length();
            var cos = speed > 0f ? Math.Clamp(Vector3.Dot(releaseVelocity, controllerMean) / (speed * reference), -1f, 1f) : -1f;
            return new Throw(peak, speed, reference, MathF.Abs(speed - reference) / reference * 100f, MathF.Acos(cos) * 180f / MathF.PI);
        }

        // The controller on the arc after travelling the fraction s of it: from 0.6 rad behind the bottom of the swing to
        // 0.6 rad in front of it, radius 0.5 m about the pivot, in the plane x = pivot.x.
        private static Vector3 ArcPoint(float s)
        {
            var span = ArcLength / ArcRadius;
            var angle = -span * 0.5f + span * s;
            return Pivot + ArcRadius * new Vector3(0f, -MathF.Cos(angle), MathF.Sin(angle));
        }

        private static Vector3 Mirror(Vector3 p) => new(-p.X, p.Y, p.Z);

        private static void Place(Transform controller, Vector3 at) => controller.SetLocalPositionAndRotation(at, Quaternion.Identity);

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

        private static void Gravity(Grabbable box, bool on)
        {
            if (box.body is { } body)
            {
                body.UseGravity = on;
            }
        }
    }
}
