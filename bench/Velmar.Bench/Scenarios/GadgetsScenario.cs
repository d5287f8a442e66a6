using System.Numerics;
using Velmar.Demo.Gadgets;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The Gadgets scene at 90 frames and 90 physics steps per second with every gadget moved on a script: the button
/// pushed in and let out, the slider and the lever driven end to end, the joystick round its cone and the door swung
/// both ways, each through its body's velocity, set between frames. The script runs once unmeasured on a first load,
/// then again, measured, in a freshly loaded scene. Reports the frame cost and how many gadget events the script
/// caused (so a run that moved nothing shows).
/// </summary>
public sealed class GadgetsScenario : Scenario
{
    private const float DefaultSeconds = 12f;

    /// <inheritdoc />
    public override string Name => "gadgets";

    /// <inheritdoc />
    public override string Description => "the gadget desk with every gadget moved on a script (button, slider, lever, joystick, door)";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        var catalog = new SceneCatalog().Register(GadgetsScene.Name, GadgetsScene.Build);
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 17, Scenes = catalog });
        runner.Runtime.UsePhysics();
        var frames = (int)MathF.Ceiling((seconds ?? DefaultSeconds) * runner.FrameRate);

        var warmUp = new Script(runner.Runtime.LoadSceneNow(GadgetsScene.Name));
        for (var i = 0; i < frames; i++)
        {
            warmUp.Drive(i / runner.FrameRate);
            runner.Step();
        }

        var script = new Script(runner.Runtime.LoadSceneNow(GadgetsScene.Name));
        var frame = 0;
        script.Drive(0f);
        var meter = FrameMeter.Run(runner, frames, () => script.Drive(++frame / runner.FrameRate));

        return new BenchResult(Name)
            .SetFrameFigures(meter)
            .Set("end_events", script.Ends)
            .Set("mid_events", script.Mids)
            .Set("button_presses", script.Presses)
            .Set("sim_speed", meter.Frames / runner.FrameRate / meter.WallSeconds);
    }

    /// <summary>Velocities along each gadget's free motion that carry it past its ends and back, with event counters.</summary>
    private sealed class Script
    {
        private readonly RigidBody _button;
        private readonly RigidBody _slider;
        private readonly RigidBody _lever;
        private readonly RigidBody _joystick;
        private readonly RigidBody _door;

        public Script(Scene scene)
        {
            _button = Body(scene, GadgetsScene.ButtonName);
            _slider = Body(scene, GadgetsScene.SliderName);
            _lever = Body(scene, GadgetsScene.LeverName);
            _joystick = Body(scene, GadgetsScene.JoystickName);
            _door = Body(scene, GadgetsScene.DoorName);
            var button = _button.GetComponent<PhysicsGadgetButton>()!;
            button.OnPressed.AddListener(() => Presses++);
            var slider = _slider.GetComponent<PhysicsGadgetSlider>()!;
            var lever = _lever.GetComponent<PhysicsGadgetLever>()!;
            var door = _door.GetComponent<Door>()!;
            foreach (var (min, mid, max) in new[] { (slider.OnMin, slider.OnMid, slider.OnMax), (lever.OnMin, lever.OnMid, lever.OnMax), (door.OnMin, door.OnMid, door.OnMax) })
            {
                min.AddListener(() => Ends++);
                max.AddListener(() => Ends++);
                mid.AddListener(() => Mids++);
            }
        }

        public int Ends { get; private set; }

        public int Mids { get; private set; }

        public int Presses { get; private set; }

        /// <summary>Sets every gadget's velocity for the frame at <paramref name="t"/> seconds.</summary>
        public void Drive(float t)
        {
            // Each a sine whose swing is wider than the gadget's travel, so every cycle reaches both ends.
            _button.Velocity = new Vector3(0f, 0f, 0.12f * MathF.Sin(2f * MathF.PI * t / 1.5f));
            _slider.Velocity = new Vector3(0.6f * MathF.Sin(2f * MathF.PI * t / 2f), 0f, 0f);
            _lever.AngularVelocity = new Vector3(4f * MathF.Sin(2f * MathF.PI * t / 2.5f), 0f, 0f);
            var turn = 2f * MathF.PI * t / 3f;
            _joystick.AngularVelocity = new Vector3(2f * MathF.Cos(turn), 0f, 2f * MathF.Sin(turn));
            _door.AngularVelocity = new Vector3(0f, 4f * MathF.Sin(2f * MathF.PI * t / 4f), 0f);
        }

        private static RigidBody Body(Scene scene, string name) =>
            scene.Find(name)?.GetComponent<RigidBody>() ?? throw new InvalidOperationException($"The Gadgets scene has no body '{name}'.");
    }
}
