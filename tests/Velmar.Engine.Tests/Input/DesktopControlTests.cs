/*
 * Checks the desktop view of input (named axes, keys, mouse buttons and mouse capture) by
 * scripting raw devices. Each test builds its own InputRig, queues input on rig.Script, then calls
 * rig.Step, since queued input only becomes readable once a frame has run. The capture tests also
 * read the simulated XR controllers, because one left click drives both the desktop button and the
 * right trigger.
 */
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Tests.Input;

public sealed class DesktopControlTests
{
    /// <summary>
    /// Opposite keys cancel to 0, while two keys for the same direction, such as S and Down, still
    /// give -1 and not -2.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.A }, -1f, 1f)]
    [InlineData(new[] { Key.S, Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Horizontal_and_vertical_read_minus_one_to_one_from_the_keys(Key[] keys, float horizontal, float vertical)
    {
        var rig = new InputRig();
        foreach (var key in keys)
        {
            rig.Script.Press(key);
        }

        rig.Step();
        var desktop = rig.Input.Desktop;
        Assert.Equal(horizontal, desktop.GetAxis(DesktopControls.Horizontal));
        Assert.Equal(vertical, desktop.GetAxis(DesktopControls.Vertical));
    }

    [Fact]
    public void The_gamepad_stick_feeds_the_named_axes_past_its_dead_zone_and_unknown_axes_throw()
    {
        var rig = new InputRig();
        // 0.1 falls inside the dead zone and reads as exactly 0, while 0.6 comes through
        // unchanged, so values past the zone are not rescaled.
        rig.Script.Set(GamepadAxis.LeftX, 0.6f).Set(GamepadAxis.LeftY, 0.1f);
        rig.Step();
        Assert.Equal(0.6f, rig.Input.Desktop.GetAxis("Horizontal"));
        Assert.Equal(0f, rig.Input.Desktop.GetAxis("Vertical"));
        Assert.Throws<ArgumentException>(() => rig.Input.Desktop.GetAxis("Sideways"));
    }

    [Fact]
    public void Keys_report_pressed_for_the_whole_frame_they_went_down()
    {
        var rig = new InputRig();
        var desktop = rig.Input.Desktop;
        // A tap goes down and up within one frame, so both edges are true while the key is not
        // held. Space stays down, so the next step clears its down edge only.
        rig.Script.Tap(Key.Escape).Press(Key.Space);
        rig.Step();
        Assert.True(desktop.GetKeyDown(Key.Escape) && desktop.GetKeyUp(Key.Escape) && !desktop.GetKey(Key.Escape));
        Assert.True(desktop.GetKeyDown(Key.Space) && desktop.GetKey(Key.Space));
        rig.Step();
        Assert.False(desktop.GetKeyDown(Key.Space));
        Assert.True(desktop.GetKey(Key.Space));
    }

    [Fact]
    public void Escape_releases_the_mouse_and_the_click_that_recaptures_it_never_reaches_the_world()
    {
        var rig = new InputRig();
        var desktop = rig.Input.Desktop;
        rig.Step();
        Assert.True(rig.Script.MouseCaptured);

        rig.Script.Tap(Key.Escape);
        rig.Step();
        Assert.False(rig.Input.Capture.Captured);
        Assert.False(rig.Script.MouseCaptured);
        rig.Script.MoveMouse(100f, 0f);
        rig.Step();
        Assert.Equal(0f, rig.Input.Simulator.Yaw);

        rig.Script.Press(MouseButton.Left);
        rig.Step();
        Assert.True(rig.Script.MouseCaptured);
        Assert.False(desktop.GetMouseButtonDown(0));
        Assert.False(rig.State.Controller(XRHand.Right)[XRButton.Trigger].Held);
        // The button stays held for three more frames before its release, so the click must be
        // swallowed until it ends, not just in the frame that recaptured the mouse.
        rig.Step(3);
        rig.Script.Release(MouseButton.Left);
        rig.Step();
        Assert.False(desktop.GetMouseButtonUp(0));
        Assert.False(rig.State.Controller(XRHand.Right)[XRButton.Trigger].Up);

        rig.Script.Press(MouseButton.Left);
        rig.Step();
        Assert.True(desktop.GetMouseButtonDown(0));
        Assert.True(rig.State.Controller(XRHand.Right)[XRButton.Trigger].Down);
    }

    [Fact]
    public void Losing_focus_releases_the_mouse()
    {
        var rig = new InputRig();
        rig.Step();
        rig.Script.Focus(false);
        rig.Step();
        Assert.False(rig.Input.Capture.Captured);
        // Getting focus back is not enough to capture the mouse again.
        rig.Script.Focus(true);
        rig.Step();
        Assert.False(rig.Input.Capture.Captured);
    }
}
