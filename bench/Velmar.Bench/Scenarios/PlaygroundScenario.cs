using System.Numerics;
using Velmar.Demo.Playground;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Rigs;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The player body in the Playground scene on a script, at 90 frames and 90 physics steps per second: hand over hand
/// up the climbing wall's holds and over onto its ledge, then standing on the moving platform for ten seconds of its
/// loop. Reports the frame cost, how high the feet got, and how far the body drifted relative to the platform.
/// </summary>
/// <remarks>
/// Hands are placed by their controllers: a target pose in the world becomes the controller pose that puts the hand's
/// follow target there (no input system, so the tracked-pose drivers stay idle). The whole script runs once
/// unmeasured on a first load, then again, measured, in a freshly loaded scene.
/// </remarks>
public sealed class PlaygroundScenario : Scenario
{
    private const float RideSeconds = 10f;

    // The palm facing +Z (the wall): the hand's rest pose turned a quarter round X.
    private static readonly Quaternion PalmForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <inheritdoc />
    public override string Name => "playground";

    /// <inheritdoc />
    public override string Description => "the player body in the Playground: climbing the wall onto its ledge, riding the moving platform";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        PlayerRig rig = null!;
        var catalog = new SceneCatalog().Register(PlaygroundScene.Name, scene => PlaygroundScene.Build(scene, out rig));
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 13, Scenes = catalog });
        runner.Runtime.UsePhysics();

        var warmUp = runner.Runtime.LoadSceneNow(PlaygroundScene.Name);
        new Course(runner, rig, warmUp, null).Run(seconds ?? RideSeconds);

        var scene = runner.Runtime.LoadSceneNow(PlaygroundScene.Name);
        var meter = new FrameMeter();
        meter.BeginRun();
        var outcome = new Course(runner, rig, scene, meter).Run(seconds ?? RideSeconds);
        meter.EndRun();

        return new BenchResult(Name)
            .SetFrameFigures(meter)
            .Set("climb_height_m", outcome.ClimbHeight)
            .Set("on_ledge", outcome.OnLedge)
            .Set("platform_slip_cm", outcome.Slip * 100f)
            .Set("platform_carried_m", outcome.Carried)
            .Set("sim_speed", meter.Frames / runner.FrameRate / meter.WallSeconds);
    }

    private sealed class Outcome
    {
        public float ClimbHeight;
        public bool OnLedge;
        public float Slip;
        public float Carried;
    }

    /// <summary>The script: the climb as a player does it, then the ride.</summary>
    private sealed class Course(FixedRateRunner runner, PlayerRig rig, Scene scene, FrameMeter? meter)
    {
        private readonly Outcome _outcome = new();

        private Vector3 Feet => rig.Player.Transform.Position;

        private Hand Hand(bool left) => left ? rig.LeftHand.Hand : rig.RightHand.Hand;

        public Outcome Run(float rideSeconds)
        {
            var wall = PlaygroundScene.BodyStationsOrigin + BodyStations.ClimbWallOffset;
            rig.Player.SetPosition(new Vector3(wall.X, 0f, wall.Z - 0.55f), Quaternion.Identity);
            Seconds(0.5f);

            Take(left: true, 3, fromAbove: false);
            Take(left: false, 4, fromAbove: false);
            MoveControllers(new Vector3(0f, -0.6f, 0f), 1.5f);
            Take(left: true, 5, fromAbove: false);
            Take(left: false, 6, fromAbove: false);
            MoveControllers(new Vector3(0f, -0.6f, 0f), 1.5f);
            Take(left: true, 7, fromAbove: true);
            Take(left: false, 8, fromAbove: true);
            MoveControllers(new Vector3(0f, -0.75f, 0f), 1.5f);
            MoveControllers(new Vector3(0f, 0f, -0.6f), 1.5f);
            Hand(true).Release();
            Hand(false).Release();
            Seconds(1.5f);
            _outcome.OnLedge = rig.Player.IsGrounded() && Feet.Y >= BodyStations.LedgeHeight - 0.01f;

            Ride(rideSeconds);
            return _outcome;
        }

        // Lets go with one hand, reaches it to a hold (in front of it, or over its top for the ledge), and grips.
        private void Take(bool left, int hold, bool fromAbove)
        {
            Hand(left).Release();
            Seconds(0.1f);
            var at = scene.Find($"Climb Hold {hold}")!.Transform.Position;
            if (fromAbove)
            {
                TargetAt(left, at + new Vector3(0f, 0.12f, 0f), Quaternion.Identity);
            }
            else
            {
                TargetAt(left, at - new Vector3(0f, 0f, 0.16f), PalmForward);
            }

            Seconds(0.4f);
            Hand(left).Grab();
            Seconds(0.4f);
        }

        // Steps onto the moving platform wherever it is on its loop, then stands still on it.
        private void Ride(float seconds)
        {
            var platform = scene.Find(BodyStations.PlatformName)!.Transform;
            rig.Player.SetPosition(platform.Position + new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            Seconds(0.5f);
            var local0 = platform.InverseTransformPoint(Feet);
            var world0 = Feet;
            Seconds(seconds);
            var local1 = platform.InverseTransformPoint(Feet);
            _outcome.Slip = new Vector2(local1.X - local0.X, local1.Z - local0.Z).Length();
            _outcome.Carried = Vector3.Distance(world0, Feet);
        }

        private void TargetAt(bool left, Vector3 target, Quaternion rotation)
        {
            var controller = left ? rig.Tracking.LeftController : rig.Tracking.RightController;
            var follow = Hand(left).follow!;
            var controllerRotation = rotation * Quaternion.Inverse(follow.LocalRotation);
            controller.Rotation = controllerRotation;
            controller.Position = target - Vector3.Transform(follow.LocalPosition, controllerRotation);
        }

        private void MoveControllers(Vector3 delta, float seconds)
        {
            var frames = (int)MathF.Round(seconds * runner.FrameRate);
            for (var i = 0; i < frames; i++)
            {
                rig.Tracking.LeftController.Position += delta / frames;
                rig.Tracking.RightController.Position += delta / frames;
                Frame();
            }
        }

        private void Seconds(float seconds)
        {
            var frames = (int)MathF.Round(seconds * runner.FrameRate);
            for (var i = 0; i < frames; i++)
            {
                Frame();
            }
        }

        private void Frame()
        {
            if (meter is null)
            {
                runner.Step();
            }
            else
            {
                meter.BeginFrame();
                runner.Step();
                meter.EndFrame();
            }

            // The feet's highest point above the floor (its top is at y = 0) over the climb; the ride stays lower.
            _outcome.ClimbHeight = MathF.Max(_outcome.ClimbHeight, Feet.Y);
        }
    }
}
