/*
 * Checks how button edges travel from scripted keys to the listeners of three controller event
 * components: generic XR, vendor and action-based. A test builds a LinkFixture for the matching
 * link kind, puts the component on the right controller, then presses keys through the script and
 * steps frames so the input is processed. The listeners only write to a local log or counter, so
 * the assertions compare exact call order and count.
 */
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Vendor;
using Velmar.Input;
using Velmar.Input.Actions;
using Velmar.Input.Vendor;
using Velmar.Input.XR;
using Velmar.Rigs;

namespace Velmar.Tests.Input;

public sealed class ControllerEventTests
{
    [Fact]
    public void A_generic_xr_event_raises_its_code_event_then_its_scene_list_once_per_press_and_release()
    {
        XRControllerEvent e = null!;
        var f = new LinkFixture(ControllerLinkKind.XR, extra: (_, rig) =>
        {
            e = rig.RightController.SceneObject.AddComponent<XRControllerEvent>();
            e.link = rig.RightController.SceneObject.GetComponent<XRHandControllerLink>();
            e.button = CommonButton.menuButton;
        });
        var log = new List<string>();
        e.OnPressed += () => log.Add("OnPressed");
        e.Pressed.AddListener(() => log.Add("Pressed"));
        e.OnReleased += () => log.Add("OnReleased");
        e.Released.AddListener(() => log.Add("Released"));

        // Five frames down and five up still give only four log entries, so a held or resting
        // button adds none.
        f.Script.Press(Key.M);
        f.Step(5);
        f.Script.Release(Key.M);
        f.Step(5);

        Assert.Equal(["OnPressed", "Pressed", "OnReleased", "Released"], log);
    }

    [Fact]
    public void A_vendor_event_raises_press_and_release_for_a_tap_within_one_frame_and_each_entry_on_its_own()
    {
        OVRControllerEvent e = null!;
        var f = new LinkFixture(ControllerLinkKind.Vendor, extra: (_, rig) =>
        {
            e = rig.RightController.SceneObject.AddComponent<OVRControllerEvent>();
            // The second entry's button is not touched here. Had that entry reacted to the first
            // one's button, "down 1" would appear in the log, since the code events carry the
            // entry's index.
            e.eventList = [new OVRControllerEventData(OVRController.RTouch, OVRButton.One), new OVRControllerEventData(OVRController.RTouch, OVRButton.Two)];
        });
        var log = new List<string>();
        e.OnPressed += i => log.Add($"down {i}");
        e.OnReleased += i => log.Add($"up {i}");
        e.eventList[0].OnPress.AddListener(() => log.Add("press A"));
        e.eventList[0].OnRelease.AddListener(() => log.Add("release A"));

        f.Script.Tap(Key.Space);
        f.Step();

        Assert.Equal(["down 0", "press A", "up 0", "release A"], log);
        Assert.False(e.eventList[0].pressed);
    }

    [Fact]
    public void An_action_event_raises_its_list_each_time_the_action_is_performed_and_not_once_disabled()
    {
        OpenXRControllerEvent e = null!;
        var f = new LinkFixture(ControllerLinkKind.Actions, extra: (_, _) => { });
        var count = 0;
        f.Host.Do(() =>
        {
            e = f.Rig.RightController.SceneObject.AddComponent<OpenXRControllerEvent>();
            // Off while the action is assigned, so that enabling the component happens with its
            // action already in place.
            e.Enabled = false;
            e.action = ControllerLinkRig.DefaultActions(left: false)["Point"];
            e.inputEvent.AddListener(() => count++);
            e.Enabled = true;
        });

        for (var i = 0; i < 2; i++)
        {
            f.Script.Press(Key.Space);
            f.Step(2);
            f.Script.Release(Key.Space);
            f.Step(2);
        }

        f.Host.Do(() => e.Enabled = false);
        f.Script.Press(Key.Space);
        f.Step(2);
        Assert.Equal(2, count);
        // The count alone would not show a leftover subscription; zero handlers proves that
        // disabling took the handler off the action.
        Assert.Equal(0, e.action!.PerformedHandlerCount);
    }
}
