/*
 * Checks that simulated controllers look the same through the device API, the vendor API and input
 * actions. Each test scripts keys, mouse or gamepad on its own InputRig, calls Step to apply them,
 * and reads the result for that frame. Keys and mouse buttons act on the selected hand, which is
 * the right one until a test taps the key that selects the left, so expected values depend on that
 * choice.
 */
using System.Numerics;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Vendor;
using Velmar.Engine.Input.XR;

namespace Velmar.Engine.Tests.Input;

public sealed class ControllerInputTests
{
    [Fact]
    public void A_held_trigger_reads_pressed_and_near_one_on_every_back_end()
    {
        var rig = new InputRig();
        var action = new Velmar.Engine.Input.Actions.InputAction("grab", Velmar.Engine.Input.Actions.InputActionType.Axis, "right/trigger");
        action.Enable(rig.Input.Actions);
        rig.Script.Press(MouseButton.Left);
        rig.Step(3);

        var device = rig.Input.Devices.DeviceAtNode(XRNode.RightHand)!;
        // The return value says whether the device has the feature, and the out value holds its
        // state, so both must be true.
        Assert.True(device.TryGetFeatureValue(XRUsages.TriggerButton, out var pressed) && pressed);
        Assert.True(device.TryGetFeatureValue(XRUsages.Trigger, out var value));
        Assert.InRange(value, 0.99f, 1f);
        Assert.True(rig.Input.Vendor.Get(OVRButton.PrimaryIndexTrigger, OVRController.RTouch));
        Assert.InRange(rig.Input.Vendor.Get(OVRAxis1D.PrimaryIndexTrigger, OVRController.RTouch), 0.99f, 1f);
        Assert.InRange(action.ReadValue<float>(), 0.99f, 1f);

        // The mouse acts on the selected (right) hand only.
        var left = rig.Input.Devices.DeviceAtNode(XRNode.LeftHand)!;
        // The read itself must succeed, which separates "not pressed" from "not available on this
        // device".
        Assert.True(left.TryGetFeatureValue(XRUsages.TriggerButton, out var leftPressed));
        Assert.False(leftPressed);
    }

    [Theory]
    [InlineData(OVRButton.PrimaryIndexTrigger, OVRController.RTouch)]
    [InlineData(OVRButton.SecondaryIndexTrigger, OVRController.Touch)]
    [InlineData(OVRButton.PrimaryHandTrigger, OVRController.RTouch)]
    [InlineData(OVRButton.One, OVRController.RTouch)]
    [InlineData(OVRButton.One, OVRController.Touch)]
    [InlineData(OVRButton.Two, OVRController.RTouch)]
    public void A_press_and_release_inside_one_frame_shows_both_vendor_edges(OVRButton button, OVRController controller)
    {
        var rig = new InputRig();
        rig.Step();
        // Picks the key or mouse button that drives the control under test. Primary on RTouch and
        // Secondary on Touch both mean the right index trigger, so they share a case.
        switch (button)
        {
            case OVRButton.PrimaryIndexTrigger or OVRButton.SecondaryIndexTrigger:
                rig.Script.Click(MouseButton.Left);
                break;
            case OVRButton.PrimaryHandTrigger:
                rig.Script.Click(MouseButton.Right);
                break;
            case OVRButton.One:
                rig.Script.Tap(Key.Space);
                break;
            default:
                rig.Script.Tap(Key.V);
                break;
        }

        rig.Step();
        var vendor = rig.Input.Vendor;
        // The button went down and up before the frame was read, so both edges show while the held
        // state is already false. The next Step must clear both.
        Assert.True(vendor.GetDown(button, controller));
        Assert.True(vendor.GetUp(button, controller));
        Assert.False(vendor.Get(button, controller));

        rig.Step();
        Assert.False(vendor.GetDown(button, controller));
        Assert.False(vendor.GetUp(button, controller));
    }

    [Fact]
    public void Edges_last_one_frame_and_holding_reports_no_new_edge()
    {
        var rig = new InputRig();
        var vendor = rig.Input.Vendor;
        rig.Script.Press(Key.Space);
        rig.Step();
        Assert.True(vendor.GetDown(OVRButton.One, OVRController.RTouch));
        Assert.True(vendor.Get(OVRTouch.One, OVRController.RTouch));
        // Pressing the button implies a thumb on it, so the thumb rest reads untouched until the
        // release below puts the thumb back.
        Assert.False(vendor.Get(OVRTouch.PrimaryThumbRest, OVRController.RTouch));
        rig.Step(3);
        // After three more frames of holding, the down edge is gone and only the held state
        // remains.
        Assert.False(vendor.GetDown(OVRButton.One, OVRController.RTouch));
        Assert.True(vendor.Get(OVRButton.One, OVRController.RTouch));
        rig.Script.Release(Key.Space);
        rig.Step();
        Assert.True(vendor.GetUp(OVRButton.One, OVRController.RTouch));
        Assert.True(vendor.Get(OVRTouch.PrimaryThumbRest, OVRController.RTouch));
    }

    [Theory]
    [InlineData(OVRButton.Three, OVRController.Touch, true)]   // left X, addressed through both
    [InlineData(OVRButton.One, OVRController.LTouch, true)]    // left X, addressed directly
    [InlineData(OVRButton.One, OVRController.Touch, false)]    // right A
    [InlineData(OVRButton.Three, OVRController.LTouch, false)] // nothing on a single controller
    [InlineData(OVRButton.SecondaryIndexTrigger, OVRController.LTouch, false)]
    public void Vendor_buttons_address_the_controller_they_name(OVRButton button, OVRController controller, bool expected)
    {
        var rig = new InputRig();
        // Tapping Key.One selects the left hand, so Space presses left X and the mouse pulls the
        // left trigger. The rows expecting false therefore fail on addressing, not because nothing
        // is held.
        rig.Script.Tap(Key.One).Press(Key.Space).Press(MouseButton.Left);
        rig.Step(2);
        Assert.Equal(expected, rig.Input.Vendor.Get(button, controller));
    }

    [Fact]
    public void Usages_the_simulated_controller_lacks_fail_to_read_and_a_disconnected_device_reads_nothing()
    {
        var rig = new InputRig();
        rig.Step();
        var device = rig.Input.Devices.DeviceAtNode(XRNode.LeftHand)!;
        // An unsupported usage returns false and leaves the out value at zero instead of throwing.
        Assert.False(device.TryGetFeatureValue(XRUsages.Secondary2DAxis, out var axis));
        Assert.Equal(Vector2.Zero, axis);
        Assert.False(device.TryGetFeatureValue(XRUsages.Secondary2DAxisClick, out _));
        Assert.True(device.TryGetFeatureValue(XRUsages.Primary2DAxis, out _));

        // This key disconnects the left controller. The device object fetched earlier stays in
        // use, so it must turn invalid itself and refuse even a usage that it supported before.
        rig.Script.Tap(Key.F2);
        rig.Step();
        Assert.False(device.IsValid);
        Assert.False(device.TryGetFeatureValue(XRUsages.Primary2DAxis, out _));
        Assert.False(rig.Input.Vendor.Get(OVRButton.One, OVRController.LTouch));
    }

    [Fact]
    public void Sticks_come_from_keys_and_gamepad_and_never_move_the_head()
    {
        var rig = new InputRig();
        rig.Step();
        // Taken after the first Step and compared exactly later, so any head movement in ten
        // frames of stick input fails the test.
        var head = rig.State.Head.Position;
        rig.Script.Press(Key.W).Press(Key.E);
        rig.Step(10);
        Assert.Equal(new Vector2(0f, 1f), rig.Input.Vendor.Get(OVRAxis2D.PrimaryThumbstick, OVRController.LTouch));
        // Secondary on the combined Touch controller addresses the right stick, which E pushes to
        // (1, 0), while W drives the left one.
        Assert.Equal(new Vector2(1f, 0f), rig.Input.Vendor.Get(OVRAxis2D.SecondaryThumbstick, OVRController.Touch));
        Assert.Equal(head, rig.State.Head.Position);

        // The keys are let go first so that the left stick value comes from the gamepad alone. The
        // script calls chain and take effect together in the next Step.
        rig.Script.Release(Key.W).Release(Key.E).Set(GamepadAxis.LeftX, -0.5f).Set(GamepadAxis.RightTrigger, 0.8f).Press(GamepadButton.LeftBumper);
        rig.Step();
        var left = rig.State.Controller(XRHand.Left);
        Assert.Equal(new Vector2(-0.5f, 0f), left.Primary2DAxis);
        Assert.True(left[XRButton.Grip].Held);
        Assert.Equal(0.8f, rig.State.Controller(XRHand.Right).Trigger);
        // The analog pull of 0.8 must also count as a held trigger button, although no button was
        // pressed for it.
        Assert.True(rig.State.Controller(XRHand.Right)[XRButton.Trigger].Held);
    }
}
