/*
 * Turns one frame of raw mouse, keyboard and gamepad input into the XR state of a hand, and works
 * out when the gamepad's rumble must be sent. HandTracking picks the live form: WriteController
 * disconnects the controller while it is on, and WriteTrackedHand marks the hand untracked while
 * it is off, so both must run for each hand to keep the two forms exclusive. Both copy pose and
 * rates already stored on the SimHand, which therefore has to be brought up to date first. Mouse
 * buttons and most keys reach the selected hands, while the gamepad's left and right halves drive
 * their own hands regardless of selection.
 */
using System.Numerics;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Input.Simulation;

public sealed partial class XRSimulator
{
    /// <summary>
    /// Longest time, in the unit of dt, that a non-zero rumble goes without being sent again.
    /// </summary>
    private const float RumbleRefresh = 0.25f;

    /// <summary>True when <see cref="Rumble"/> changed (or must be refreshed) and should be sent to the gamepad now.</summary>
    public bool RumbleDue { get; private set; }

    private void WriteController(RawInputFrame raw, MouseCapture capture, XRFrameState state, SimHand h)
    {
        var c = state.Controller(h.Hand);
        if (HandTracking)
        {
            // Connected still being true marks the first frame after the switch to hand tracking,
            // so the inputs are cleared once. The test has to come before Connected is set to
            // false.
            if (c.Connected)
            {
                c.ClearInputs();
            }

            c.Connected = false;
            c.Tracked = false;
            return;
        }

        c.Connected = true;
        c.Tracked = h.Tracked;
        // Without tracking, the state keeps its last position and rotation. The buttons and sticks
        // below are still updated, so an untracked controller can be pressed.
        if (h.Tracked)
        {
            var (position, rotation) = (h.LastPosition, h.LastRotation);
            c.Position = position;
            c.Rotation = rotation;
        }

        c.Velocity = h.Velocity;
        c.AngularVelocity = h.AngularVelocity;

        var left = h.Hand == XRHand.Left;
        var selected = IsSelected(h.Hand);
        // An unselected hand gets no mouse flags, but the gamepad values below are read for both
        // hands.
        var lmb = selected ? ControllerMouse(raw, capture, MouseButton.Left) : RawButton.None;
        var rmb = selected ? ControllerMouse(raw, capture, MouseButton.Right) : RawButton.None;
        var pad = raw.GamepadConnected;
        var padTrigger = pad ? raw[left ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger] : 0f;
        var padGrip = pad ? raw[left ? GamepadButton.LeftBumper : GamepadButton.RightBumper] : RawButton.None;

        // The stronger source wins: a held mouse button gives 1, otherwise the gamepad's analogue
        // value passes through. At 0.3 the axis reads 0.3 and the button is not held, since the
        // gamepad counts as a press from 0.5.
        c.Trigger = MathF.Max(Has(lmb, RawButton.Held) ? 1f : 0f, padTrigger);
        Press(c, XRButton.Trigger, lmb, padTrigger >= 0.5f);
        Press(c, XRButton.Grip, rmb | padGrip, false);
        // Grip has no analogue source here, so the axis follows the button as 0 or 1. It must be
        // read after the Press above, or it would lag by a frame.
        c.Grip = c[XRButton.Grip].Held ? 1f : 0f;

        Press(c, XRButton.Primary, (selected ? raw[XRSimulatorKeys.PrimaryButton] : 0) | Pad(raw, left ? GamepadButton.FaceWest : GamepadButton.FaceSouth), false);
        Press(c, XRButton.Secondary, (selected ? raw[XRSimulatorKeys.SecondaryButton] : 0) | Pad(raw, left ? GamepadButton.FaceNorth : GamepadButton.FaceEast), false);
        // The gamepad's Start button belongs to the left hand; the right hand's menu button is
        // reached by key alone.
        Press(c, XRButton.Menu, (selected ? raw[XRSimulatorKeys.MenuButton] : 0) | (left ? Pad(raw, GamepadButton.Start) : 0), false);
        Press(c, XRButton.Primary2DAxisClick, (selected ? raw[XRSimulatorKeys.StickClick] : 0) | Pad(raw, left ? GamepadButton.LeftStickClick : GamepadButton.RightStickClick), false);

        // These keys ignore the selection: one set belongs to the left stick and the other to the
        // right, so both sticks can be used whichever hand the mouse moves.
        var keys = left
            ? new Vector2(Axis(raw, XRSimulatorKeys.StickRight, XRSimulatorKeys.StickLeft), Axis(raw, XRSimulatorKeys.StickForward, XRSimulatorKeys.StickBack))
            : new Vector2(Axis(raw, XRSimulatorKeys.TurnRight, XRSimulatorKeys.TurnLeft), Axis(raw, XRSimulatorKeys.RightStickUp, XRSimulatorKeys.RightStickDown));
        // Keeps diagonals inside the unit circle: (1, 1) becomes about (0.71, 0.71). Shorter
        // vectors are left alone, which also keeps zero from being normalized into NaN.
        if (keys.LengthSquared() > 1f)
        {
            keys = Vector2.Normalize(keys);
        }

        var padStick = pad
            ? (left ? new Vector2(raw[GamepadAxis.LeftX], raw[GamepadAxis.LeftY]) : new Vector2(raw[GamepadAxis.RightX], raw[GamepadAxis.RightY]))
            : Vector2.Zero;
        // The longer deflection wins and the two are not added, so the result cannot exceed its
        // source. On a tie the keys are used.
        c.Primary2DAxis = padStick.LengthSquared() > keys.LengthSquared() ? padStick : keys;
        c.Secondary2DAxis = Vector2.Zero;
        c[XRButton.Secondary2DAxisClick] = default;
        c[XRButton.Secondary2DAxisTouch] = default;

        Touch(c, XRButton.PrimaryTouch, c[XRButton.Primary]);
        Touch(c, XRButton.SecondaryTouch, c[XRButton.Secondary]);
        // Touch starts before the press: a gamepad trigger at 0.3 is touched but not held. This
        // needs the Trigger axis and button of this frame, so it follows their updates.
        Touch(c, XRButton.TriggerTouch, c[XRButton.Trigger] with { Held = c[XRButton.Trigger].Held || c.Trigger > 0f });
        var click = c[XRButton.Primary2DAxisClick];
        Touch(c, XRButton.Primary2DAxisTouch, click with { Held = click.Held || c.Primary2DAxis != Vector2.Zero });
        var thumbBusy = c[XRButton.PrimaryTouch].Held || c[XRButton.SecondaryTouch].Held || c[XRButton.Primary2DAxisTouch].Held;
        // The thumb is taken to rest whenever it touches neither face button nor the stick. It has
        // to be stepped after those three touches, as it reads their new values.
        c[XRButton.ThumbRestTouch] = ButtonState.Next(c[XRButton.ThumbRestTouch].Held, !thumbBusy, false, false);
    }

    /// <summary>
    /// Works out a goal for each finger and moves the curls in the state towards it. The previous
    /// curls are the starting point, so the state must persist between frames. Outside
    /// hand-tracking mode it returns after clearing Tracked and leaves the curls as they were.
    /// </summary>
    private void WriteTrackedHand(RawInputFrame raw, MouseCapture capture, XRFrameState state, SimHand h, float dt)
    {
        var t = state.TrackedHand(h.Hand);
        if (!HandTracking)
        {
            t.Tracked = false;
            return;
        }

        t.Tracked = h.Tracked;
        t.HighConfidence = HighConfidence;
        if (h.Tracked)
        {
            t.Position = h.LastPosition;
            t.Rotation = h.LastRotation;
        }

        t.Velocity = h.Velocity;
        t.AngularVelocity = h.AngularVelocity;

        var left = h.Hand == XRHand.Left;
        var selected = IsSelected(h.Hand);
        var pad = raw.GamepadConnected;
        var mouseIndex = selected && Has(ControllerMouse(raw, capture, MouseButton.Left), RawButton.Held);
        var mouseGrip = selected && Has(ControllerMouse(raw, capture, MouseButton.Right), RawButton.Held);
        // Both gestures already include the selection test, so the goals below can OR them in
        // without repeating it.
        var pinch = selected && Held(raw, XRSimulatorKeys.Pinch);
        var fist = selected && Held(raw, XRSimulatorKeys.Fist);

        // Each finger's goal is the largest of what asks for it: its own key, a pinch (thumb and index) or a fist,
        // the mouse buttons (index; middle, ring and pinky), Space (thumb) and the gamepad (the analogue trigger curls
        // the index that far, a bumper the grip fingers, the face button the thumb).
        var thumbGoal = Goal(selected && (Held(raw, XRSimulatorKeys.PrimaryButton) || Held(raw, XRSimulatorKeys.CurlThumb)) || pinch || fist
            || Has(Pad(raw, left ? GamepadButton.FaceWest : GamepadButton.FaceSouth), RawButton.Held));
        // The gamepad trigger bends the index part of the way: 0.4 gives a goal of 0.4, while a
        // key, gesture or mouse button raises it to 1.
        var indexGoal = MathF.Max(
            Goal(mouseIndex || (selected && Held(raw, XRSimulatorKeys.CurlIndex)) || pinch || fist),
            pad ? raw[left ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger] : 0f);
        // Shared by middle, ring and pinky. Pinch is absent on purpose of shape: it closes thumb
        // and index and leaves these three to their own sources.
        var gripFingers = mouseGrip || fist || Has(Pad(raw, left ? GamepadButton.LeftBumper : GamepadButton.RightBumper), RawButton.Held);
        var middleGoal = Goal(gripFingers || (selected && Held(raw, XRSimulatorKeys.CurlMiddle)));
        var ringGoal = Goal(gripFingers || (selected && Held(raw, XRSimulatorKeys.CurlRing)));
        var pinkyGoal = Goal(gripFingers || (selected && Held(raw, XRSimulatorKeys.CurlPinky)));

        // Curls ramp at the curl speed rather than jump, as a real finger does.
        var step = _settings.CurlSpeed * dt;
        // The step caps the change per frame. With a curl speed of 8 and a dt of 0.02 it is 0.16,
        // so a finger closes from 0 to 1 in seven frames.
        t[XRFinger.Thumb] = MathX.MoveTowards(t[XRFinger.Thumb], thumbGoal, step);
        t[XRFinger.Index] = MathX.MoveTowards(t[XRFinger.Index], indexGoal, step);
        t[XRFinger.Middle] = MathX.MoveTowards(t[XRFinger.Middle], middleGoal, step);
        t[XRFinger.Ring] = MathX.MoveTowards(t[XRFinger.Ring], ringGoal, step);
        t[XRFinger.Pinky] = MathX.MoveTowards(t[XRFinger.Pinky], pinkyGoal, step);
    }

    private static float Goal(bool curled) => curled ? 1f : 0f;

    /// <summary>
    /// Publishes the two haptic amplitudes as Rumble on each call and raises RumbleDue when they
    /// should be sent.
    /// </summary>
    private void UpdateRumble(XRFrameState state, float dt)
    {
        var l = state.Haptics(XRHand.Left).Amplitude;
        var r = state.Haptics(XRHand.Right).Amplitude;
        _rumbleAge += dt;
        // Compared with the values last marked as due, not with the previous frame, so a slow ramp
        // still adds up to a change: after 0.50, a value of 0.505 waits and 0.515 is due.
        var changed = MathF.Abs(l - _lastLeft) > 0.01f || MathF.Abs(r - _lastRight) > 0.01f;
        // A steady non-zero rumble is repeated once the refresh time has passed; with a dt of 0.1
        // that is on the third frame. Two zero amplitudes are not refreshed, so silence is sent as
        // a change and then left alone.
        RumbleDue = changed || ((l > 0f || r > 0f) && _rumbleAge >= RumbleRefresh);
        Rumble = (l, r);
        if (RumbleDue)
        {
            _lastLeft = l;
            _lastRight = r;
            _rumbleAge = 0f;
        }
    }

    private static bool Has(RawButton b, RawButton flag) => (b & flag) != 0;

    /// <summary>
    /// Gives None without a gamepad, so callers can OR the result with other sources and need no
    /// check of their own.
    /// </summary>
    private static RawButton Pad(RawInputFrame raw, GamepadButton button) => raw.GamepadConnected ? raw[button] : RawButton.None;

    /// <summary>Steps a button made of raw sources (OR-ed flags) and an extra level source.</summary>
    private static void Press(XRControllerState c, XRButton button, RawButton sources, bool level)
    {
        // Steps from the button's previous held level. The edge flags are passed beside the new
        // level because a press and release within one frame would leave that level unchanged.
        c[button] = ButtonState.Next(c[button].Held, Has(sources, RawButton.Held) || level, Has(sources, RawButton.WentDown), Has(sources, RawButton.WentUp));
    }

    /// <summary>Steps a touch sensor that follows a button (touching is implied by pressing).</summary>
    private static void Touch(XRControllerState c, XRButton touch, ButtonState follows)
    {
        c[touch] = ButtonState.Next(c[touch].Held, follows.Held, follows.Down, follows.Up);
    }

    // A released mouse belongs to the desktop (a UI under it may take its clicks, see MouseCapture.KeepReleased): its
    // buttons press no controller button. Captured, or with capture switched off, they do.
    private static RawButton ControllerMouse(RawInputFrame raw, MouseCapture capture, MouseButton button) =>
        capture.Captured || !capture.Enabled ? capture.Filter(raw, button) : RawButton.None;
}
