using System.Numerics;
using Velmar.Demo.Reach;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Interaction.Distance;
using Velmar.Rigs;
using Velmar.Testing.Input;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// Distance grabbing through the reach gallery's grabbers and stand-in simulator binding, at 90 frames and 90 physics
/// steps per second. Thirty grabbables stand on posts 3 to 12 m away, spread left and right and between 0.6 and 2.4 m
/// high; two of every three are thrown at the palm (velocity pulls), the others come instantly or glide in. For each
/// in turn the script aims the right controller at it, holds the point button (Space), presses the trigger (left
/// mouse), flicks the hand up so the palm faces the object (the pull), and waits up to 3 s for the object to be held;
/// then it lets go and the object is taken away. <c>catch_rate</c> is the share of velocity pulls that ended held;
/// <c>pulls_held</c> counts every style. Then the right hand points steadily at a far target (ray, highlight) while the
/// left hand hovers over a block with its preview hand showing, and the frame is measured (time and allocation): with
/// the hand still (the preview's fitted pose is reused) and drifting on a 1 cm circle (fitted again every frame).
/// </summary>
/// <remarks>
/// The controllers are placed by the script before each frame (their tracked-pose drivers are switched off); only the
/// buttons come from the simulator. Everything runs once unmeasured first, so compiling and type loading are not counted.
/// </remarks>
public sealed class ReachScenario : Scenario
{
    private const float FrameRate = 90f;
    private const int Objects = 30;
    private const int CatchFrames = 270;

    // The right controller's place in the rig: ahead of the right shoulder, where the gallery's hands rest.
    private static readonly Vector3 RightAt = new(0.17f, 1.5f, 0.45f);
    private static readonly Vector3 LeftAt = new(-0.25f, 1.2f, 0.4f);

    /// <inheritdoc />
    public override string Name => "reach";

    /// <inheritdoc />
    public override string Description => "30 distance pulls from 3-12 m (catch rate of thrown pulls), steady pointing with highlight and preview hand";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        var warm = new Session();
        warm.Pulls(6);
        warm.Point(90);

        var run = new Session();
        var pulls = run.Pulls(Objects);
        var point = run.Point((int)MathF.Ceiling((seconds ?? 2f) * FrameRate));

        var thrown = pulls.Where(p => p.Style == "velocity").ToList();
        return new BenchResult(Name)
            .Set("pulls", pulls.Count)
            .Set("pulls_held", pulls.Count(p => p.Held))
            .Set("velocity_pulls", thrown.Count)
            .Set("catch_rate", thrown.Count == 0 ? 0.0 : thrown.Count(p => p.Held) / (double)thrown.Count)
            .Set("catch_ms_median", Median(thrown.Where(p => p.Held).Select(p => p.Frames * 1000.0 / FrameRate)))
            .Set("missed", string.Join(" ", pulls.Where(p => !p.Held).Select(p => $"{p.Style}@{p.Distance:0.0}m#{p.Index}")))
            .Set("projection_shown", point.ProjectionShown)
            .Set("frames", point.Meter.Frames)
            .Set("frame_ms_median", point.Meter.FrameMsMedian)
            .Set("frame_ms_p95", point.Meter.FrameMsP95)
            .Set("alloc_bytes_per_frame_median", point.Meter.AllocMedian)
            .Set("frame_ms_median_hand_moving", point.Moving.FrameMsMedian)
            .Set("alloc_bytes_per_frame_median_hand_moving", point.Moving.AllocMedian);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0.0 : sorted[sorted.Count / 2];
    }

    private readonly record struct Pull(int Index, string Style, float Distance, bool Held, int Frames);

    private readonly record struct Pointing(FrameMeter Meter, FrameMeter Moving, bool ProjectionShown);

    /// <summary>One runtime with the scripted simulator and a freshly built range.</summary>
    private sealed class Session
    {
        private readonly FixedRateRunner _runner;
        private readonly ScriptedRawInput _input;
        private readonly List<DistanceGrabbable> _targets = [];
        private readonly List<SceneObject> _posts = [];
        private TrackedHandsRig _rig = null!;
        private HandDistanceGrabber _grabber = null!;
        private HandProjector _leftProjector = null!;
        private Grabbable _hoverBlock = null!;
        private DistanceGrabbable _steady = null!;

        public Session()
        {
            _runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 11, PhysicsStepLength = 1f / FrameRate, Scenes = new SceneCatalog().Register("Reach Range", Build) }, FrameRate);
            _runner.Runtime.UsePhysics();
            _input = ScriptedRawInput.Install(_runner.Runtime);
            _runner.Runtime.LoadSceneNow("Reach Range");
            Place(_rig.RightController, RightAt, Quaternion.Identity);
            Place(_rig.LeftController, new Vector3(-0.6f, 1.5f, 0.2f), Quaternion.Identity);
            _runner.Step(20);
        }

        public List<Pull> Pulls(int count)
        {
            var pulls = new List<Pull>();
            for (var i = 0; i < count && i < _targets.Count; i++)
            {
                pulls.Add(PullOne(i, _targets[i]));
            }

            return pulls;
        }

        public Pointing Point(int frames)
        {
            var target = _steady;
            Place(_rig.LeftController, LeftAt, Quaternion.Identity);
            Aim(target);
            _input.Press(Key.Space);
            _runner.Step(30);
            if (_grabber.targetingDistanceGrabbable != target)
            {
                throw new InvalidOperationException($"reach: the steady ray did not target its object ({_grabber.targetingDistanceGrabbable?.Name}, hit {_grabber.hit.Transform?.Name} at {_grabber.hit.Point}, pointing {_grabber.pointing}, pulling {_grabber.pulling}, held {_rig.RightHand.Hand.holdingObj?.Name}).");
            }

            var shown = _leftProjector.IsProjectionActive() && _rig.LeftHand.Hand.lookingAtObj == _hoverBlock;
            var meter = FrameMeter.Run(_runner, frames);

            // The same with the hovering hand drifting on a 1 cm circle: the preview is fitted again every frame.
            var frame = 0;
            var moving = FrameMeter.Run(_runner, frames, () =>
            {
                var angle = ++frame * 0.2f;
                Place(_rig.LeftController, LeftAt + 0.01f * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)), Quaternion.Identity);
            });
            shown &= _leftProjector.IsProjectionActive();
            _input.Release(Key.Space);
            _runner.Step();
            return new Pointing(meter, moving, shown);
        }

        private Pull PullOne(int index, DistanceGrabbable target)
        {
            var hand = _rig.RightHand.Hand;
            var style = target.instantPull ? "instant" : target.grabType == DistanceGrabType.Linear ? "linear" : "velocity";
            var distance = Vector3.Distance(_grabber.forwardPointer!.Position, target.Transform.Position);
            var aim = Aim(target);
            _input.Press(Key.Space);
            _runner.Step(3);
            _input.Press(MouseButton.Left);
            _runner.Step(2);
            var selected = _grabber.selectingDistanceGrabbable == target;

            // The flick: in one frame the fingers turn up toward the player and the palm opens to the object's side,
            // level and tipped a little up to meet the arc the object comes in on.
            var level = target.Transform.Position - _grabber.forwardPointer!.Position;
            level.Y = 0f;
            var open = Quaternion.LookRotation(level, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(MathF.PI / 2f + 0.26f));
            Place(_rig.RightController, RightAt, open);
            _input.Release(Key.Space);
            var frames = 0;
            while (selected && !(hand.holdingObj == target.grabbable && hand.grabbed) && frames < CatchFrames)
            {
                _runner.Step();
                frames++;
            }

            var held = selected && hand.holdingObj == target.grabbable && hand.grabbed;
            _input.Release(MouseButton.Left);
            _runner.Step(2);
            // Taken away with its post, which would otherwise stand in the way of farther throws.
            if (target.Exists())
            {
                target.SceneObject.SetActive(false);
            }

            _posts[index].SetActive(false);

            Place(_rig.RightController, RightAt, Quaternion.Identity);
            _runner.Step(10);
            return new Pull(index, style, distance, held, frames);
        }

        // Turns the right controller so the pointer's forward axis runs through the object's centre.
        private Quaternion Aim(DistanceGrabbable target)
        {
            var pointer = _grabber.forwardPointer!;
            Place(_rig.RightController, RightAt, Quaternion.Identity);
            var offset = pointer.LocalPosition;
            var origin = RightAt + offset;
            var direction = Vector3.Normalize(target.Transform.Position - (_rig.Root.Position + origin));
            var aim = Quaternion.LookRotation(direction, Vector3.UnitY);
            // The pointer sits off the controller's origin: one correction puts its axis through the object.
            for (var i = 0; i < 3; i++)
            {
                Place(_rig.RightController, RightAt, aim);
                direction = Vector3.Normalize(target.Transform.Position - pointer.Position);
                aim = Quaternion.LookRotation(direction, Vector3.UnitY);
            }

            Place(_rig.RightController, RightAt, aim);
            return aim;
        }

        private void Build(Scene scene)
        {
            VelmarSceneSetup.Apply(scene);
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.1f, 6f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 0.2f, 30f);
            _rig = TrackedHandsRig.Build(scene, Vector3.Zero);
            foreach (var driver in new[] { _rig.LeftController, _rig.RightController, _rig.Head })
            {
                driver.SceneObject.GetComponent<TrackedPoseDriver>()!.Enabled = false;
            }

            ControllerLinkRig.Add(_rig, ControllerLinkKind.XR);
            _grabber = ReachScene.AddGrabber(scene, _rig.RightController, _rig.RightHand.Hand, _rig.LeftHand.Hand);
            ReachScene.AddGrabber(scene, _rig.LeftController, _rig.LeftHand.Hand, _rig.RightHand.Hand);
            HandProjectionRig.Add(scene, _rig.RightHand);
            _leftProjector = HandProjectionRig.Add(scene, _rig.LeftHand);

            _targets.Clear();
            _posts.Clear();
            for (var i = 0; i < Objects; i++)
            {
                // Spread over 3-12 m, fanned left and right and up and down, so each ray meets only its own object.
                var distance = 3f + 9f * i / (Objects - 1);
                var angle = (i % 2 == 0 ? -1f : 1f) * (0.1f + 0.25f * (i % 5) / 4f);
                var height = 0.6f + 1.8f * (i * 7 % 10) / 9f;
                var at = new Vector3(MathF.Sin(angle) * distance, height, MathF.Cos(angle) * distance);
                var post = scene.CreateObject("Post");
                post.Transform.Position = new Vector3(at.X, height * 0.5f - 0.01f, at.Z);
                post.AddComponent<BoxCollider>().Size = new Vector3(0.06f, height - 0.02f, 0.06f);
                _posts.Add(post);
                var grab = Box(scene, $"Target {i + 1}", at + new Vector3(0f, 0.05f, 0f), 0.1f);
                var reach = grab.SceneObject.AddComponent<DistanceGrabbable>();
                // Two of every three are thrown; the third is pulled instantly or glides in, by turns.
                reach.instantPull = i % 3 == 1 && i / 3 % 2 == 0;
                reach.grabType = i % 3 == 1 && i / 3 % 2 == 1 ? DistanceGrabType.Linear : DistanceGrabType.Velocity;

                _targets.Add(reach);
            }

            // Straight ahead, where no pulled object stands: the steady ray's target.
            var steady = Box(scene, "Steady Target", new Vector3(0.2f, 1.5f, 8f), 0.12f).SceneObject;
            steady.GetComponent<RigidBody>()!.UseGravity = false;
            _steady = steady.AddComponent<DistanceGrabbable>();

            _hoverBlock = Box(scene, "Hover Block", LeftAt + new Vector3(0f, -0.25f, 0.05f), 0.09f);
            var stand = scene.CreateObject("Hover Stand");
            stand.Transform.Position = LeftAt + new Vector3(0f, -0.35f, 0.05f);
            stand.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.1f, 0.2f);
        }

        private static Grabbable Box(Scene scene, string name, Vector3 at, float size)
        {
            var obj = scene.CreateObject(name);
            obj.Layer = VelmarLayers.Grabbable;
            obj.Transform.Position = at;
            obj.AddComponent<BoxCollider>().Size = new Vector3(size);
            var body = obj.AddComponent<RigidBody>();
            body.Mass = 0.3f;
            return obj.AddComponent<Grabbable>();
        }

        private static void Place(Transform controller, Vector3 at, Quaternion rotation) => controller.SetLocalPositionAndRotation(at, rotation);
    }
}
