/*
 * Turns keys, d-pad and mouse into the simulated head's pose. Update calls UpdateHead once per
 * frame, after the toggles, then HeadPosition and HeadRotation, which only read the fields
 * UpdateHead advanced. Those fields persist between frames, and ResetHead zeroes them.
 */
using System.Numerics;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Input.Simulation;

public sealed partial class XRSimulator
{
    private const float MaxPitch = 85f;

    private void UpdateHead(RawInputFrame raw, float dt, Vector2 mouse)
    {
        // Mouse movement is already a per-frame amount, so it isn't scaled by dt; the d-pad is a
        // rate and is: 120 degrees/s over 0.02 s adds 2.4 degrees.
        var look = mouse * _settings.LookDegreesPerPixel;
        if (raw.GamepadConnected)
        {
            var pad = new Vector2(
                (Held(raw, GamepadButton.DPadRight) ? 1f : 0f) - (Held(raw, GamepadButton.DPadLeft) ? 1f : 0f),
                (Held(raw, GamepadButton.DPadDown) ? 1f : 0f) - (Held(raw, GamepadButton.DPadUp) ? 1f : 0f));
            look += pad * (_settings.PadLookSpeed * dt);
        }

        // Mouse right turns right (+yaw); mouse up (screen −Y) looks up (−pitch).
        _yaw = MathX.Repeat360(_yaw + look.X);
        _pitch = Math.Clamp(_pitch + look.Y, -MaxPitch, MaxPitch);

        // At the default 0.25 s, a 0.02 s frame moves posture by 0.08; a zero or negative time
        // gives 1, avoiding the division.
        var rate = _settings.PostureTime > 0f ? dt / _settings.PostureTime : 1f;
        _lean = MathX.MoveTowards(_lean, Axis(raw, XRSimulatorKeys.LeanRight, XRSimulatorKeys.LeanLeft), rate);
        _crouch = MathX.MoveTowards(_crouch, Held(raw, XRSimulatorKeys.Crouch) ? 1f : 0f, rate);

        var step = new Vector3(
            Axis(raw, XRSimulatorKeys.StepRight, XRSimulatorKeys.StepLeft),
            0f,
            Axis(raw, XRSimulatorKeys.StepForward, XRSimulatorKeys.StepBack));
        // Opposite keys cancel to zero, and normalizing zero would put NaN into the stored room
        // offset.
        if (step != Vector3.Zero)
        {
            // Only yaw turns the step, so looking down doesn't shorten it.
            step = Vector3.Transform(Vector3.Normalize(step), Quaternion.FromEuler(0f, _yaw, 0f)) * (_settings.RoomStepSpeed * dt);
            var limit = _settings.RoomHalfExtent;
            _room = new Vector2(Math.Clamp(_room.X + step.X, -limit, limit), Math.Clamp(_room.Y + step.Z, -limit, limit));
        }
    }

    private static bool Held(RawInputFrame raw, GamepadButton button) => (raw[button] & RawButton.Held) != 0;

    /// <summary>The head's rotation: yaw, then pitch, with the lean's roll.</summary>
    private Quaternion HeadRotation() => Quaternion.FromEuler(_pitch, _yaw, -_lean * _settings.LeanRoll);

    /// <summary>The head's position: room offset, eye height less the crouch, shifted sideways by the lean.</summary>
    private Vector3 HeadPosition()
    {
        var lean = Vector3.Transform(new Vector3(_lean * _settings.LeanDistance, -MathF.Abs(_lean) * 0.04f, 0f), Quaternion.FromEuler(0f, _yaw, 0f));
        return new Vector3(_room.X, _originHeight - _crouch * _settings.CrouchDepth, _room.Y) + lean;
    }
}
