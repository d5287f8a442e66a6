/*
 * Drives a simulated headset and its controllers with scripted keys and mouse moves, then checks
 * the poses, button states and overlay that result. Each test builds its own InputRig, so nothing
 * carries over between them. Input goes in through rig.Script, Step advances the simulation, and
 * results are read from rig.State, the simulator or the overlay only after that Step.
 */
using System.Numerics;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Simulation;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Tests.Input;

public sealed class SimulatorMotionTests
{
    /// <summary>
    /// The offsets are relative to the starting head position, with +X to the right and +Z ahead. A
    /// lean moves the head 0.35 sideways and also lowers it by 0.04.
    /// </summary>
    [Theory]
    [InlineData(Key.C, 0f, -0.6f, 0f)]
    [InlineData(Key.Z, -0.35f, -0.04f, 0f)]
    [InlineData(Key.X, 0.35f, -0.04f, 0f)]
    [InlineData(Key.Up, 0f, 0f, 1.2f)]
    [InlineData(Key.Left, -1.2f, 0f, 0f)]
    public void Crouch_lean_and_step_move_the_tracked_head(Key key, float dx, float dy, float dz)
    {
        var rig = new InputRig();
        rig.Step();
        var start = rig.State.Head.Position;
        rig.Script.Press(key);
        rig.Step(90);
        PoseAndVelocityTests.AssertNear(start + new Vector3(dx, dy, dz), rig.State.Head.Position, 0.02f);
        // The same keys must not leak into the left thumbstick while they move the head.
        Assert.Equal(Vector2.Zero, rig.State.Controller(XRHand.Left).Primary2DAxis);
    }

    [Fact]
    public void Stepping_follows_the_heading_and_stays_inside_the_room()
    {
        var rig = new InputRig();
        var settings = rig.Input.Simulator.Settings;
        // Dividing by the sensitivity gives the pixel count for a 90° turn whatever the setting:
        // at 0.1° per pixel it would be 900. Forward then points along +X, so Up walks that way.
        rig.Script.MoveMouse(90f / settings.LookDegreesPerPixel, 0f);
        rig.Step();
        rig.Script.Press(Key.Up);
        rig.Step(900);
        PoseAndVelocityTests.AssertNear(new Vector3(settings.RoomHalfExtent, settings.EyeHeight, 0f), rig.State.Head.Position, 1e-3f);
    }

    [Fact]
    public void Both_hands_can_be_placed_and_brought_together_for_a_two_handed_action()
    {
        var rig = new InputRig();
        rig.Step();
        // Key.One comes first so that the later P acts on the left hand. The mouse moves with
        // Shift held here; without Shift it looks around.
        rig.Script.Tap(Key.One).Press(Key.LeftShift).MoveMouse(-40f, 0f);
        rig.Step();
        rig.Script.Release(Key.LeftShift).Tap(Key.P);
        rig.Step();
        Assert.True(rig.Input.Simulator.IsPinned(XRHand.Left));
        var pinned = rig.State.Controller(XRHand.Left).Position;

        // Looking around moves the free hand with the head; the pinned one stays in the room.
        rig.Script.MoveMouse(60f, 0f);
        rig.Step();
        // Compared exactly, since a pinned hand must not drift at all when the head turns.
        Assert.Equal(pinned, rig.State.Controller(XRHand.Left).Position);

        rig.Script.Press(Key.G);
        rig.Step(180);
        // The pinned left hand stays put, so the right one has to close the whole gap by itself.
        var gap = Vector3.Distance(rig.State.Controller(XRHand.Left).Position, rig.State.Controller(XRHand.Right).Position);
        Assert.Equal(rig.Input.Simulator.Settings.GatherDistance, gap, 3);
        Assert.Equal(pinned, rig.State.Controller(XRHand.Left).Position);

        // With both selected, one click pulls both triggers.
        rig.Script.Release(Key.G).Tap(Key.Three).Press(MouseButton.Left);
        // Selection and click arrive in the same step, so the selection must take effect before
        // the trigger is read.
        rig.Step();
        Assert.True(rig.State.Controller(XRHand.Left)[XRButton.Trigger].Held);
        Assert.True(rig.State.Controller(XRHand.Right)[XRButton.Trigger].Held);
        Assert.Equal(SimulatedHands.Both, rig.Input.Simulator.Selected);
    }

    [Fact]
    public void Rotating_a_hand_turns_it_relative_to_the_head_and_reset_puts_it_back()
    {
        var rig = new InputRig();
        rig.Step();
        var rest = rig.State.Controller(XRHand.Right).Rotation;
        rig.Script.Press(Key.LeftControl).MoveMouse(0f, 50f);
        rig.Step();
        var turned = rig.State.Controller(XRHand.Right).Rotation;
        Assert.True(Quaternion.AngleBetween(rest, turned) > 10f);
        // Pitch still at zero shows that the mouse turned the hand and not the view.
        Assert.Equal(0f, rig.Input.Simulator.Pitch);
        rig.Script.Release(Key.LeftControl).Tap(Key.H);
        rig.Step();
        Assert.Equal(rest, rig.State.Controller(XRHand.Right).Rotation);
    }

    [Fact]
    public void The_cheat_sheet_toggles_and_lists_the_release_key()
    {
        var rig = new InputRig();
        Assert.False(rig.Input.Simulator.CheatSheetVisible);
        rig.Script.Tap(Key.F1);
        rig.Step();
        Assert.True(rig.Input.Simulator.CheatSheetVisible);
        Assert.Contains(XRSimulatorKeys.CheatSheet, line => line.Contains("Esc", StringComparison.Ordinal));
    }

    [Fact]
    public void The_overlay_shows_both_hands_the_released_mouse_and_flashes_on_a_haptic_pulse()
    {
        var rig = new InputRig();
        rig.Input.ShowOverlay = true;
        var overlay = Velmar.Engine.Overlay.ScreenOverlay.Of(rig.Host.Runtime);
        rig.Step();
        Assert.Contains(overlay.Commands, c => c.Text == "LEFT");
        Assert.Contains(overlay.Commands, c => c.Text == "RIGHT");
        Assert.DoesNotContain(overlay.Commands, c => c.Text?.StartsWith("Mouse released", StringComparison.Ordinal) == true);
        var lamps = overlay.Commands.Count(c => c.Kind == Velmar.Engine.Overlay.OverlayCommandKind.Circle && c.Color.G < 0.9f && c.Color.R == 1f);
        Assert.Equal(0, lamps);

        rig.Script.Tap(Key.Escape);
        rig.Input.Vendor.SetControllerVibration(1f, 0.05f, Velmar.Engine.Input.Vendor.OVRController.LTouch);
        rig.Step();
        Assert.Contains(overlay.Commands, c => c.Text?.StartsWith("Mouse released", StringComparison.Ordinal) == true);
        // Full red with little blue picks out a lit lamp. The pulse goes to LTouch alone, so
        // exactly one is expected.
        lamps = overlay.Commands.Count(c => c.Kind == Velmar.Engine.Overlay.OverlayCommandKind.Circle && c.Color.R == 1f && c.Color.B < 0.2f);
        Assert.Equal(1, lamps);
    }
}
