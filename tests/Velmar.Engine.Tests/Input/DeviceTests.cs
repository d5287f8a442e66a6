/*
 * Checks the XR device list, its connect events, haptics and tracking origin as the simulator
 * supplies them. Settings passed to InputRig decide device names, characteristics and provider,
 * and tapping F2 swaps controllers for tracked hands and back. Haptics are sent through a device
 * or the vendor interface, then read back from the frame state, the indicator or the scripted
 * gamepad after a step.
 */
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Simulation;
using Velmar.Engine.Input.Vendor;
using Velmar.Engine.Input.XR;

namespace Velmar.Engine.Tests.Input;

public sealed class DeviceTests
{
    [Fact]
    public void The_simulator_supplies_one_device_per_hand_and_a_headset_named_by_its_settings()
    {
        var settings = new XRSimulatorSettings { LeftControllerName = "Acme Index Controller (left)", ProviderName = "Acme" };
        var rig = new InputRig(settings);
        var devices = rig.Input.Devices;
        var found = new List<XRDevice>();
        // The same list is passed to each query. Assert.Single on the later head query holds only
        // because GetDevicesAtNode replaces the contents instead of adding to them.
        devices.GetDevicesAtNode(XRNode.LeftHand, found);
        var left = Assert.Single(found);
        Assert.True(left.IsValid);
        Assert.Contains("Index", left.Name, StringComparison.Ordinal);
        // HasFlag with a combined value needs both bits, so a device marked only Controller or
        // only Left would fail.
        Assert.True(left.Characteristics.HasFlag(XRDeviceCharacteristics.Controller | XRDeviceCharacteristics.Left));
        devices.GetDevicesAtNode(XRNode.Head, found);
        Assert.True(Assert.Single(found).Characteristics.HasFlag(XRDeviceCharacteristics.HeadMounted));
        devices.GetDevicesAtNode(XRNode.HardwareTracker, found);
        Assert.Empty(found);
        Assert.Equal(["Acme"], devices.LoadedProviders);
    }

    [Fact]
    public void A_controller_name_given_to_the_settings_is_reported_by_both_controllers_with_their_side()
    {
        var settings = new XRSimulatorSettings { ProviderName = "OpenXR" };
        // One name serves both hands: the side is appended, so "Windows MR Controller" becomes
        // "Windows MR Controller - Left" on the left node.
        settings.SetControllerName("Windows MR Controller");
        var devices = new InputRig(settings).Input.Devices;
        Assert.Equal("Windows MR Controller - Left", devices.DeviceAtNode(XRNode.LeftHand)!.Name);
        Assert.Equal("Windows MR Controller - Right", devices.DeviceAtNode(XRNode.RightHand)!.Name);
        Assert.Equal(["OpenXR"], devices.LoadedProviders);
    }

    [Fact]
    public void Devices_can_report_no_characteristics_and_no_provider_at_all()
    {
        // A null provider name empties the list of input subsystems as well as the list of loaded
        // providers, while the devices themselves still exist.
        var rig = new InputRig(new XRSimulatorSettings { ControllerCharacteristics = XRDeviceCharacteristics.None, ProviderName = null });
        Assert.Equal(XRDeviceCharacteristics.None, rig.Input.Devices.DeviceAtNode(XRNode.RightHand)!.Characteristics);
        Assert.Empty(rig.Input.Devices.LoadedProviders);
        Assert.Empty(rig.Input.Devices.InputSubsystems);
    }

    [Fact]
    public void Switching_to_hand_tracking_disconnects_the_controllers_and_connects_tracked_hands()
    {
        var rig = new InputRig();
        var events = new List<string>();
        // Both handlers write to one list, so the test checks the order across the two events:
        // each hand loses its controller before gaining its tracked hand, left before right.
        rig.Input.Devices.DeviceConnected += d => events.Add("+" + d.Node + (d.Characteristics.HasFlag(XRDeviceCharacteristics.HandTracking) ? " hand" : ""));
        rig.Input.Devices.DeviceDisconnected += d => events.Add("-" + d.Node);
        Assert.False(rig.Input.Vendor.TrackedHandsConnected);

        rig.Script.Tap(Key.F2);
        rig.Step();
        Assert.Equal(["-LeftHand", "+LeftHand hand", "-RightHand", "+RightHand hand"], events);
        Assert.True(rig.Input.Vendor.TrackedHandsConnected);
        Assert.Equal(OVRController.Hands, rig.Input.Vendor.ConnectedControllers);

        // The second tap toggles back, so the left node must hold a controller again.
        rig.Script.Tap(Key.F2);
        rig.Step();
        Assert.False(rig.Input.Vendor.TrackedHandsConnected);
        Assert.True(rig.Input.Devices.DeviceAtNode(XRNode.LeftHand)!.Characteristics.HasFlag(XRDeviceCharacteristics.Controller));
    }

    [Fact]
    public void An_impulse_runs_for_its_duration_shows_on_the_indicator_and_rumbles_the_gamepad()
    {
        var rig = new InputRig();
        rig.Step();
        var device = rig.Input.Devices.DeviceAtNode(XRNode.LeftHand)!;
        Assert.True(device.TryGetHapticCapabilities(out var caps) && caps.SupportsImpulse);
        // Only channel 0 takes the impulse; the call for channel 1 returns false, and the pulse
        // count of 1 further down shows that it left no trace.
        Assert.False(device.SendHapticImpulse(1, 0.5f, 0.1f));
        Assert.True(device.SendHapticImpulse(0, 0.6f, 0.1f));
        rig.Step();
        var indicator = rig.Input.Simulator.Indicator(rig.State, XRHand.Left);
        Assert.Equal(0.6f, indicator.Haptic);
        Assert.Equal(1, indicator.HapticPulses);
        Assert.Equal(0.6f, rig.Script.Rumble.Left);
        // At 90 frames a second, 0.1 s lasts 9 frames. One has already run, so ten more go past
        // the end, and both the indicator and the gamepad motors must be back at 0.
        rig.Step(10);
        Assert.Equal(0f, rig.Input.Simulator.Indicator(rig.State, XRHand.Left).Haptic);
        Assert.Equal((0f, 0f), (rig.Script.Rumble.Left, rig.Script.Rumble.Right));
    }

    [Fact]
    public void Vendor_vibration_holds_until_changed_and_zero_stops_it()
    {
        var rig = new InputRig();
        rig.Input.Vendor.SetControllerVibration(10f, 0.4f, OVRController.RTouch);
        // Thirty frames pass without a new call and the amplitude is still 0.4, unlike a device
        // impulse, which ends by itself. Only the right hand was addressed, so the left stays at
        // 0.
        rig.Step(30);
        Assert.Equal(0.4f, rig.State.Haptics(XRHand.Right).Amplitude);
        Assert.Equal(0f, rig.State.Haptics(XRHand.Left).Amplitude);
        rig.Input.Vendor.SetControllerVibration(0f, 0f, OVRController.RTouch);
        rig.Step();
        Assert.False(rig.State.Haptics(XRHand.Right).Active);
    }

    /// <summary>
    /// Exactly one known mode is accepted. A combination or Unknown is refused and leaves the head
    /// at the default 1.7, whereas Device drops it to 0.
    /// </summary>
    [Theory]
    [InlineData(TrackingOriginModes.Device, true, 0f)]
    [InlineData(TrackingOriginModes.Floor, true, 1.7f)]
    [InlineData(TrackingOriginModes.TrackingReference, true, 1.7f)]
    [InlineData(TrackingOriginModes.Device | TrackingOriginModes.Floor, false, 1.7f)]
    [InlineData(TrackingOriginModes.Unknown, false, 1.7f)]
    public void The_tracking_origin_mode_moves_the_head_height(TrackingOriginModes mode, bool accepted, float height)
    {
        var rig = new InputRig();
        var subsystem = Assert.Single(rig.Input.Devices.InputSubsystems);
        Assert.Equal(accepted, subsystem.TrySetTrackingOriginMode(mode));
        rig.Step();
        Assert.Equal(height, rig.State.Head.Position.Y, 4);
        // The state and the scene node are both checked, because the new height has to reach the
        // tracked head transform too.
        Assert.Equal(height, rig.Head.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_failing_connect_listener_does_not_keep_the_others_from_hearing()
    {
        var rig = new InputRig();
        var heard = 0;
        // The throwing listener subscribes first, so the counter is reached only if each
        // listener's exception is caught separately. F2 connects two tracked hands, hence a count
        // of 2, and the fault must end up in the host log.
        rig.Input.Devices.DeviceConnected += _ => throw new InvalidOperationException("listener fault");
        rig.Input.Devices.DeviceConnected += _ => heard++;
        rig.Script.Tap(Key.F2);
        rig.Step();
        Assert.Equal(2, heard);
        Assert.Contains(rig.Host.Log.Errors, e => e.Message.Contains("listener fault", StringComparison.Ordinal));
    }
}
