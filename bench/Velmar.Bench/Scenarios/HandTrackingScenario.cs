using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing.Input;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The tracked-hand path for two hands, through the scripted simulator in hand-tracking mode at 90 frames and 90
/// physics steps per second: each skeleton is written from the simulated curls, each tracker reads its bones, bends the
/// physics fingers and grabs by curl. Both hands are selected; the script curls the fingers one after another (keys 4
/// to 8), then makes a fist (N: grab and squeeze the box floating under each palm), holds it, and opens the hand
/// (release), over and over; after each release the boxes are put back under the palms (outside the measured
/// frames). Reports the whole frame's cost and allocation and how many fists ended in a hold.
/// </summary>
/// <remarks>The script runs once unmeasured on a first load, then again, measured, in a freshly loaded scene.</remarks>
public sealed class HandTrackingScenario : Scenario
{
    private const string SceneName = "Hand Tracking Bench";
    private const float DefaultSeconds = 20f;
    private const float BoxSize = 0.08f;
    private const int FingerFrames = 14;
    private const int FistFrames = 45;
    private const int OpenFrames = 30;
    private static readonly Key[] FingerKeys = [Key.Four, Key.Five, Key.Six, Key.Seven, Key.Eight];

    /// <inheritdoc />
    public override string Name => "hand-tracking";

    /// <inheritdoc />
    public override string Description => "two tracked hands: skeleton read, curl, finger bend, grab and release by curl";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        Setup setup = null!;
        var catalog = new SceneCatalog().Register(SceneName, scene => setup = Build(scene));
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 19, Scenes = catalog });
        runner.Runtime.UsePhysics();
        var input = ScriptedRawInput.Install(runner.Runtime);
        SessionSettings.Of(runner.Runtime).HandTracking = true;

        runner.Runtime.LoadSceneNow(SceneName);
        new Course(runner, input, setup, null).Run(seconds ?? DefaultSeconds);

        runner.Runtime.LoadSceneNow(SceneName);
        var meter = new FrameMeter();
        meter.BeginRun();
        var (fists, holds) = new Course(runner, input, setup, meter).Run(seconds ?? DefaultSeconds);
        meter.EndRun();

        return new BenchResult(Name)
            .SetFrameFigures(meter)
            .Set("fists", fists)
            .Set("fists_holding", holds)
            .Set("sim_speed", meter.Frames / runner.FrameRate / meter.WallSeconds);
    }

    private sealed record Setup(TrackedHandsRig Rig, Grabbable[] Boxes);

    private static Setup Build(Scene scene)
    {
        VelmarSceneSetup.Apply(scene);
        var floor = scene.CreateObject("Floor", new Vector3(0f, -0.1f, 0f), Quaternion.Identity);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 4f);
        var rig = TrackedHandsRig.Build(scene, Vector3.Zero);
        HandTrackingRig.Add(rig);
        var boxes = new[] { Box(scene, "Left Box"), Box(scene, "Right Box") };
        return new Setup(rig, boxes);
    }

    private static Grabbable Box(Scene scene, string name)
    {
        var obj = scene.CreateObject(name, Vector3.Zero, Quaternion.Identity);
        obj.Layer = VelmarLayers.Grabbable;
        obj.AddComponent<BoxCollider>().Size = new Vector3(BoxSize);
        var body = obj.AddComponent<RigidBody>();
        body.Mass = 0.3f;
        body.UseGravity = false;
        return obj.AddComponent<Grabbable>();
    }

    private sealed class Course(FixedRateRunner runner, ScriptedRawInput input, Setup setup, FrameMeter? meter)
    {
        private readonly HandRig[] _hands = [setup.Rig.LeftHand, setup.Rig.RightHand];

        public (int Fists, int Holds) Run(float seconds)
        {
            input.Tap(Key.Three);
            Frames(10);
            PlaceBoxes();
            Frames(10);
            var frames = (int)MathF.Round(seconds * runner.FrameRate);
            var cycle = FingerKeys.Length * FingerFrames + FistFrames + OpenFrames;
            var fists = 0;
            var holds = 0;
            for (var done = 0; done + cycle <= frames; done += cycle)
            {
                foreach (var key in FingerKeys)
                {
                    input.Press(key);
                    Frames(FingerFrames);
                    input.Release(key);
                }

                input.Press(Key.N);
                Frames(FistFrames);
                fists += _hands.Length;
                foreach (var hand in _hands)
                {
                    holds += hand.Hand.holdingObj is not null ? 1 : 0;
                }

                input.Release(Key.N);
                Frames(OpenFrames);
                PlaceBoxes();
            }

            return (fists, holds);
        }

        // Each box floats just under its palm, still.
        private void PlaceBoxes()
        {
            for (var i = 0; i < _hands.Length; i++)
            {
                var palm = _hands[i].Palm;
                var box = setup.Boxes[i];
                var body = box.body!;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                box.Transform.SetPositionAndRotation(palm.Position + palm.Forward * (BoxSize * 0.5f + 0.025f), palm.Rotation);
            }
        }

        private void Frames(int count)
        {
            for (var i = 0; i < count; i++)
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
            }
        }
    }
}
