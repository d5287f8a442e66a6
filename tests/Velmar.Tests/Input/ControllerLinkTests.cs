/*
 * Runs the controller links of the three back ends through the same scripted input and checks what
 * reaches the hand: grabs, releases, squeezes and the analogue grip amount. It also covers the way
 * back, from a hand's haptic pulse through the link to the controller and the gamepad's rumble.
 * The links register themselves in the static slots HandControllerLink.handLeft and handRight,
 * which the tests read inside Host.Do. Input is set on the script first and takes effect only when
 * the fixture steps.
 */
using Velmar.Engine.Input.Raw;
using Velmar.Input;
using Velmar.Input.Vendor;
using Velmar.Rigs;

namespace Velmar.Tests.Input;

public sealed class ControllerLinkTests
{
    public static TheoryData<ControllerLinkKind> Kinds => [ControllerLinkKind.XR, ControllerLinkKind.Actions, ControllerLinkKind.Vendor];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Holding_the_trigger_grabs_once_and_letting_go_releases_once_and_the_grip_squeezes(ControllerLinkKind kind)
    {
        var f = new LinkFixture(kind);

        f.Script.Press(MouseButton.Left);
        f.Step(4);
        // Four frames with the trigger down must still count as one grab, so the link has to act
        // on the change and not on the level.
        Assert.Equal((1, 0), (f.Grabs, f.Releases));
        Assert.Equal(1f, f.Hand.triggerPoint);

        f.Script.Release(MouseButton.Left);
        f.Step(2);
        Assert.Equal((1, 1), (f.Grabs, f.Releases));
        Assert.Equal(0f, f.Hand.triggerPoint);

        f.Script.Press(MouseButton.Right);
        f.Step(2);
        Assert.True(f.Hand.squeezing);
        f.Script.Release(MouseButton.Right);
        f.Step(2);
        Assert.False(f.Hand.squeezing);
        Assert.Empty(f.VelmarErrors);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_grip_amount_follows_the_analogue_trigger_below_its_press_point(ControllerLinkKind kind)
    {
        var f = new LinkFixture(kind);

        f.Script.Set(GamepadAxis.RightTrigger, 0.3f);
        f.Step(2);

        // The amount is passed on unchanged at 0.3 while the grab count stays 0: the analogue
        // value and the press are separate signals.
        Assert.Equal(0.3f, f.Hand.triggerPoint, 3);
        Assert.Equal(0, f.Grabs);
    }

    // A click shorter than a frame: the vendor input and the actions see both edges and grab and release in that
    // frame; generic devices report levels only, so they never see it.
    [Theory]
    [InlineData(ControllerLinkKind.XR, 0)]
    [InlineData(ControllerLinkKind.Actions, 1)]
    [InlineData(ControllerLinkKind.Vendor, 1)]
    public void A_trigger_click_inside_one_frame_grabs_and_releases_in_that_frame_where_the_back_end_sees_both_edges(ControllerLinkKind kind, int expected)
    {
        var f = new LinkFixture(kind);

        f.Script.Click(MouseButton.Left);
        f.Step();

        Assert.Equal((expected, expected), (f.Grabs, f.Releases));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_link_takes_its_sides_slot_and_a_reload_empties_both(ControllerLinkKind kind)
    {
        var f = new LinkFixture(kind);
        Assert.Same(f.Left, f.Host.Do(() => HandControllerLink.handLeft));
        Assert.Same(f.Right, f.Host.Do(() => HandControllerLink.handRight));

        // The slots are static and would outlive the scene, so the links of the old scene have to
        // clear them when it is replaced by one without links.
        f.Host.Load(scene => VelmarSceneSetup.Apply(scene), "Empty");
        f.Step();

        Assert.Null(f.Host.Do(() => HandControllerLink.handLeft));
        Assert.Null(f.Host.Do(() => HandControllerLink.handRight));
    }

    [Fact]
    public void A_later_link_for_a_side_replaces_the_earlier_one_and_takes_the_hands_haptics()
    {
        var f = new LinkFixture(ControllerLinkKind.Actions);
        HandControllerLink later = null!;
        // Added to the same controller object and the same hand as the fixture's link, so the two
        // compete for the right slot.
        f.Host.Do(() => later = ControllerLinkRig.Add(f.Rig.RightController.SceneObject, f.Hand, ControllerLinkKind.Vendor));
        f.Step();

        Assert.Same(later, f.Host.Do(() => HandControllerLink.handRight));
        f.Host.Do(() => f.Hand.PlayHapticVibration());
        // No frame runs between the pulse and this check, so the event is still queued. Finding it
        // on the later link shows that the hand's haptics moved over with the slot.
        Assert.Single(((OVRHandControllerLink)later).hapticEvents);
    }

    // The hand's pulse goes through its side's link to the controller: the simulator's indicator level and pulse
    // counter, and the gamepad's rumble. The action-based link has no haptics.
    [Theory]
    [InlineData(ControllerLinkKind.XR, true)]
    [InlineData(ControllerLinkKind.Vendor, true)]
    [InlineData(ControllerLinkKind.Actions, false)]
    public void A_hand_pulse_reaches_the_controller_and_the_gamepad_rumble_through_its_link(ControllerLinkKind kind, bool felt)
    {
        var f = new LinkFixture(kind);
        // Both counters are read before the pulse because the checks below look for a rise, not
        // for a fixed total.
        var pulses = f.RightHaptics.PulseCount;
        var rumbles = f.Script.RumbleRequests;

        f.Host.Do(() => f.Hand.PlayHapticVibration(0.2f, 0.8f));
        f.Step(3);

        Assert.Equal(felt, f.RightHaptics.PulseCount > pulses);
        Assert.Equal(felt, f.RightHaptics.Amplitude > 0f);
        Assert.Equal(felt, f.Script.RumbleRequests > rumbles && f.Script.Rumble.Right > 0f);
        // The left controller must stay still for every kind, so a pulse cannot leak to the other
        // side.
        Assert.Equal(0f, f.Host.Runtime.GetService<Velmar.Engine.Input.XRFrameState>()!.Haptics(Velmar.Engine.Input.XRHand.Left).Amplitude);
    }

    [Fact]
    public void A_vendor_pulse_rises_over_its_physics_steps_and_then_stops_the_vibration()
    {
        // 50 frames and 50 steps a second: one 0.02 s step per frame.
        var f = new LinkFixture(ControllerLinkKind.Vendor, rate: 50f);
        var link = (OVRHandControllerLink)f.Right;
        var haptics = f.RightHaptics;
        var pulses = haptics.PulseCount;

        // Lasts 0.05 s with a peak of 0.5. The level grows with the elapsed share of that time:
        // after one 0.02 s step it is 0.5 × 0.02 / 0.05 = 0.2, after two it is 0.4.
        f.Host.Do(() => link.TryHapticImpulse(0.05f, 0.5f, 10f));
        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            f.Step();
            seen.Add(haptics.VibrationAmplitude);
        }

        // The third step sets 0.5 (0.01 s left, clamped to 0) and then removes the event, stopping the vibration.
        Assert.Equal(0.2f, seen[0], 4);
        Assert.Equal(0.4f, seen[1], 4);
        Assert.Equal(0f, seen[2]);
        // Three steps set a level and count as three pulses; the stop that follows the last one
        // adds none.
        Assert.Equal(pulses + 3, haptics.PulseCount);
        Assert.Empty(link.hapticEvents);
    }
}
