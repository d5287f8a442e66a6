using Velmar.Demo.Lobby;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Physics;
using Velmar.Rigs;
using Velmar.Testing.Input;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The Lobby with the scripted simulator, at 90 frames and 90 physics steps per second: the player faces the open floor
/// on the left, holds the teleport button (V) for 2 s with the arc aimed at the floor 4.5 m away, lets go to jump,
/// turns round and aims back, over and over. Reports the frame cost while aiming and jumping, how many jumps there
/// were and how many of them landed.
/// </summary>
/// <remarks>The script runs once unmeasured on a first load, then again, measured, in a freshly loaded scene.</remarks>
public sealed class TeleportScenario : Scenario
{
    private const float DefaultSeconds = 20f;
    private const float AimSeconds = 2f;

    // Mouse pixels for a half turn of the head at the simulator's default 0.15° per pixel.
    private const float HalfTurnPixels = 1200f;

    /// <inheritdoc />
    public override string Name => "teleport";

    /// <inheritdoc />
    public override string Description => "the Lobby: aiming the teleporter's arc for 2 s, jumping, turning round, again and again";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        PlayerRig rig = null!;
        var catalog = new SceneCatalog().Register(LobbyScene.Name, scene => LobbyScene.Build(scene, out rig, out _));
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 17, Scenes = catalog });
        runner.Runtime.UsePhysics();
        var input = ScriptedRawInput.Install(runner.Runtime);

        runner.Runtime.LoadSceneNow(LobbyScene.Name);
        new Course(runner, input, rig, null).Run(seconds ?? DefaultSeconds);

        runner.Runtime.LoadSceneNow(LobbyScene.Name);
        var meter = new FrameMeter();
        meter.BeginRun();
        var (jumps, landed) = new Course(runner, input, rig, meter).Run(seconds ?? DefaultSeconds);
        meter.EndRun();

        return new BenchResult(Name)
            .SetFrameFigures(meter)
            .Set("teleports", jumps)
            .Set("teleports_landed", landed)
            .Set("sim_speed", meter.Frames / runner.FrameRate / meter.WallSeconds);
    }

    /// <summary>
    /// The teleporting script on a loaded Lobby: <paramref name="everyFrame"/> (when given) runs before each frame with
    /// the frame's index, for scenarios that do more while the player jumps.
    /// </summary>
    internal sealed class Course(FixedRateRunner runner, ScriptedRawInput input, PlayerRig rig, FrameMeter? meter, Action<int>? everyFrame = null)
    {
        private int _frame;

        public (int Jumps, int Landed) Run(float seconds)
        {
            // Face the open floor on the left (−X) and settle: the simulated head keeps its heading across scene loads.
            Frames(10);
            var forward = rig.Head.Forward;
            var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            var turn = -90f - yaw;
            turn -= 360f * MathF.Round(turn / 360f);
            input.MoveMouse(turn / 180f * HalfTurnPixels, 0f);
            Frames(90);
            var jumps = 0;
            var landed = 0;
            var frames = (int)MathF.Round(seconds * runner.FrameRate);
            var aimFrames = (int)MathF.Round(AimSeconds * runner.FrameRate);
            for (var done = 0; done + aimFrames <= frames; done += aimFrames)
            {
                input.Press(Key.V);
                Frames(aimFrames - 1);
                var before = rig.Player.Transform.Position;
                input.Release(Key.V);
                input.MoveMouse(HalfTurnPixels, 0f);
                Frames(1);
                jumps++;
                if (System.Numerics.Vector3.Distance(before, rig.Player.Transform.Position) > 3f)
                {
                    landed++;
                }
            }

            return (jumps, landed);
        }

        private void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                everyFrame?.Invoke(_frame++);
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
