using System.Numerics;
using Velmar.Demo.Body;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;
using Velmar.Rigs;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The player body walked through the Body course on a script, at 90 frames and 90 physics steps per second: each
/// lane from its start at full stick (the 0.25 m stairs, the 0.35 m step, the 29° and 31° ramps, the low ceiling
/// standing and then crouched, the gap), then into the wall, where the tracked head walks on half a metre into it.
/// Reports the frame cost, whether each lane ended as the body's limits say, and how deep the head got into the wall.
/// </summary>
/// <remarks>
/// The stick is the body's <c>Move</c>; the head is placed by the script in the tracking container (no input system,
/// so the tracked-pose drivers stay idle). The whole script runs once unmeasured on a first load, then again,
/// measured, in a freshly loaded course.
/// </remarks>
public sealed class BodyCourseScenario : Scenario
{
    private const float EyeHeight = TrackedHandsRig.EyeHeight;

    /// <inheritdoc />
    public override string Name => "body-course";

    /// <inheritdoc />
    public override string Description => "the player body walked through the Body course: steps, ramps, ceiling, gap, wall";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        PlayerRig rig = null!;
        var catalog = new SceneCatalog().Register(BodyScene.Name, scene => BodyScene.Build(scene, out rig));
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 13, Scenes = catalog });
        runner.Runtime.UsePhysics();

        runner.Runtime.LoadSceneNow(BodyScene.Name);
        new Course(runner, rig, null).Run();

        var scene = runner.Runtime.LoadSceneNow(BodyScene.Name);
        var meter = new FrameMeter();
        var course = new Course(runner, rig, meter) { Wall = scene.Find("Wall")!.GetComponent<BoxCollider>()! };
        meter.BeginRun();
        var outcome = course.Run();
        meter.EndRun();

        var matched = outcome.Stairs && outcome.HighStepBlocked && outcome.Ramp29 && outcome.Ramp31Blocked && outcome.CeilingBlocksStanding
            && outcome.Crouch && outcome.WallStops && outcome.Gap && outcome.HeadPenetration <= 0.01f;
        return new BenchResult(Name)
            .SetFrameFigures(meter)
            .Set("step_025_climbed", outcome.Stairs)
            .Set("step_035_blocked", outcome.HighStepBlocked)
            .Set("ramp_29_climbed", outcome.Ramp29)
            .Set("ramp_31_blocked", outcome.Ramp31Blocked)
            .Set("ceiling_blocks_standing", outcome.CeilingBlocksStanding)
            .Set("crouch_passed", outcome.Crouch)
            .Set("wall_stops_body", outcome.WallStops)
            .Set("fell_in_gap", outcome.Gap)
            .Set("head_wall_penetration_cm", outcome.HeadPenetration * 100f)
            .Set("camera_wall_clearance_cm", outcome.CameraClearance * 100f)
            .Set("all_outcomes_matched", matched)
            .Set("sim_speed", meter.Frames / runner.FrameRate / meter.WallSeconds);
    }

    private sealed class Outcome
    {
        public bool Stairs;
        public bool HighStepBlocked;
        public bool Ramp29;
        public bool Ramp31Blocked;
        public bool CeilingBlocksStanding;
        public bool Crouch;
        public bool WallStops;
        public bool Gap;
        public float HeadPenetration;
        public float CameraClearance = float.PositiveInfinity;
    }

    /// <summary>The script: lane by lane, each from its start, walked at full stick.</summary>
    private sealed class Course(FixedRateRunner runner, PlayerRig rig, FrameMeter? meter)
    {
        public BoxCollider? Wall { get; init; }

        private Vector3 Feet => rig.Player.Transform.Position;

        public Outcome Run()
        {
            var o = new Outcome();
            var top = BodyScene.StairRise * BodyScene.StairCount;

            Start(BodyScene.StairsX);
            Walk(2.6f);
            o.Stairs = Feet.Y > top - 0.01f;

            Start(BodyScene.HighStepX);
            Walk(2f);
            o.HighStepBlocked = Feet.Y < 0.1f && Feet.Z < BodyScene.CourseStartZ;

            Start(BodyScene.Ramp29X);
            Walk(2.8f);
            o.Ramp29 = Feet.Y > 0.9f * RampHeight(29f);

            Start(BodyScene.Ramp31X);
            Walk(2.8f);
            o.Ramp31Blocked = Feet.Y < 0.3f;

            Start(BodyScene.CeilingX);
            Walk(2f);
            o.CeilingBlocksStanding = Feet.Z < BodyScene.CourseStartZ;
            rig.Player.crouching = true;
            Frames(90);
            Walk(2f);
            o.Crouch = Feet.Z > BodyScene.CourseStartZ + BodyScene.CeilingLength + 0.2f;
            rig.Player.crouching = false;
            Frames(90);

            Start(BodyScene.GapX);
            Walk(2f);
            o.Gap = Feet.Y < -1f;

            Start(BodyScene.WallX);
            Walk(2.5f);
            o.WallStops = MathF.Abs(Feet.Z - (BodyScene.WallZ - rig.Capsule.Radius)) < 0.03f;
            // The tracked head walks on into the wall, 1 cm a frame, and stays half a metre behind its face.
            for (var i = 1; i <= 50; i++)
            {
                rig.Head.LocalPosition = new Vector3(0f, EyeHeight, 0.01f * i);
                Frame();
                Sample(o);
            }

            for (var i = 0; i < 90; i++)
            {
                Frame();
                Sample(o);
            }

            rig.Head.LocalPosition = new Vector3(0f, EyeHeight, 0f);
            Frames(45);
            return o;
        }

        private static float RampHeight(float degrees) => MathF.Sin(degrees * MathF.PI / 180f) * BodyScene.RampLength;

        private void Start(float x)
        {
            rig.Player.Move(Vector2.Zero);
            rig.Player.SetPosition(new Vector3(x, 0f, 0.5f), Quaternion.Identity);
            Frames(30);
        }

        private void Walk(float seconds)
        {
            rig.Player.Move(new Vector2(0f, 1f));
            Frames((int)(seconds * runner.FrameRate));
            rig.Player.Move(Vector2.Zero);
            Frames(30);
        }

        private void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Frame();
            }
        }

        private void Frame()
        {
            if (meter is null)
            {
                runner.Step();
                return;
            }

            meter.BeginFrame();
            runner.Step();
            meter.EndFrame();
        }

        private void Sample(Outcome o)
        {
            if (Wall is null || rig.Player.headPhysicsFollower?.headCollider is not { } sphere)
            {
                return;
            }

            if (PhysicsWorld.ComputePenetration(sphere, sphere.Transform.Position, sphere.Transform.Rotation, Wall, Wall.Transform.Position,
                    Wall.Transform.Rotation, out _, out var depth))
            {
                o.HeadPenetration = MathF.Max(o.HeadPenetration, depth);
            }

            o.CameraClearance = MathF.Min(o.CameraClearance, BodyScene.WallZ - rig.Head.Position.Z);
        }
    }
}
