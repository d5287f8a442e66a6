/*
 * Checks how finger bender components turn controller input into each finger's bendOffset on the
 * hand. The rig's own benders drive the index finger and thumb on the back ends under test, and
 * further benders are added through the fixture's extra callback to test sharing a finger and
 * combining a touch with a button. Every bender adds its share to the same bendOffset and must
 * take exactly that share back, so the tests watch the sum before and after each release.
 */
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Vendor;
using Velmar.Input;
using Velmar.Input.Vendor;
using Velmar.Input.XR;
using Velmar.Rigs;

namespace Velmar.Tests.Input;

public sealed class FingerBenderTests
{
    private static float Thumb(LinkFixture f) => f.Hand.fingers[ControllerLinkRig.ThumbIndex].bendOffset;

    private static float Index(LinkFixture f) => f.Hand.fingers[ControllerLinkRig.IndexFingerIndex].bendOffset;

    // The rig's benders on each back end: the index finger follows the analogue trigger (a gamepad's RT, 0 → 1 → 0.4
    // → 0) and the thumb curls while it rests on A (Space); the other fingers are left alone.
    [Theory]
    [MemberData(nameof(PlayerLinkTests.BackEnds), MemberType = typeof(PlayerLinkTests))]
    public void The_index_finger_follows_the_trigger_and_the_thumb_curls_while_resting_on_the_face_button(ControllerLinkKind kind)
    {
        var f = new LinkFixture(kind);
        f.Script.Gamepad(true);
        // The curl scales linearly with the trigger, so 0.4 gives 0.4 × IndexCurl. Going from 1 to
        // 0.4 to 0 also shows that the old share is replaced and not added to.
        foreach (var (trigger, expected) in new[] { (1f, ControllerLinkRig.IndexCurl), (0.4f, 0.4f * ControllerLinkRig.IndexCurl), (0f, 0f) })
        {
            f.Script.Set(GamepadAxis.RightTrigger, trigger);
            f.Step(2);
            Assert.Equal(expected, Index(f), 4);
        }

        f.Script.Press(Key.Space);
        f.Step(2);
        Assert.Equal(ControllerLinkRig.ThumbCurl, Thumb(f), 4);
        f.Script.Release(Key.Space);
        f.Step(2);
        Assert.Equal(0f, Thumb(f), 4);
        // Skipping two relies on the thumb and index finger holding the first two places in the
        // hand's finger array.
        Assert.All(f.Hand.fingers.Skip(2), finger => Assert.Equal(0f, finger.bendOffset));
        Assert.Empty(f.Host.Log.Errors);
    }

    [Fact]
    public void Two_benders_on_one_finger_each_add_and_take_back_only_their_own_share()
    {
        XRVelmarFingerBender extra = null!;
        var f = new LinkFixture(ControllerLinkKind.XR, extra: (_, rig) =>
        {
            extra = rig.RightController.SceneObject.AddComponent<XRVelmarFingerBender>();
            extra.controller = rig.RightController.SceneObject.GetComponent<XRHandControllerLink>();
            extra.button = CommonButton.secondaryButton;
            // One offset per finger in the hand's finger order, so this bender touches only the
            // thumb, which the rig's own bender also moves.
            extra.bendOffsets = [0.2f, 0f, 0f, 0f, 0f];
        });

        f.Script.Press(Key.Space).Press(Key.V);
        f.Step(2);
        Assert.Equal(ControllerLinkRig.ThumbCurl + 0.2f, Thumb(f), 4);
        f.Script.Release(Key.V);
        f.Step(2);
        // Only the extra 0.2 goes. Resetting the thumb to zero here would undo the rig's bender,
        // whose key is still down.
        Assert.Equal(ControllerLinkRig.ThumbCurl, Thumb(f), 4);
        Assert.False(extra.pressed);
    }

    [Fact]
    public void A_vendor_bender_stays_pressed_while_its_touch_rests_with_the_button_up()
    {
        OVRVelmarFingerBender rest = null!;
        var f = new LinkFixture(ControllerLinkKind.Vendor, extra: (_, rig) =>
        {
            rest = rig.RightController.SceneObject.AddComponent<OVRVelmarFingerBender>();
            rest.controller = rig.RightController.SceneObject.GetComponent<OVRHandControllerLink>();
            rest.touch = OVRTouch.One;
            // Touch and button belong to different controls, so Space can keep the touch resting
            // while V presses and releases the button. Either one alone keeps the bender pressed.
            rest.button = OVRButton.Two;
            rest.bendOffsets = [0f, 0f, 0.3f, 0f, 0f];
        });

        f.Script.Press(Key.Space);
        f.Step(2);
        Assert.True(rest.pressed);
        f.Script.Press(Key.V);
        f.Step(2);
        f.Script.Release(Key.V);
        f.Step(2);
        Assert.True(rest.pressed, "the thumb still rests on the touch sensor");
        Assert.Equal(0.3f, f.Hand.fingers[2].bendOffset, 4);
        f.Script.Release(Key.Space);
        f.Step(2);
        Assert.False(rest.pressed);
        // The offset is taken back only when both inputs are gone, and in full, although the
        // button came and went in between.
        Assert.Equal(0f, f.Hand.fingers[2].bendOffset, 4);
    }
}
