/*
 * Runs hand controller links with one setting wrong and checks that the mistake is reported in a
 * single error line. Each test breaks a link in LinkFixture's extra callback, which runs after
 * both hands are linked and before the first frames are stepped. It then scripts the trigger or
 * just steps frames, and reads the log and the fixture's grab and release counters.
 */
using Velmar.Engine.Input.Raw;
using Velmar.Input.Actions;
using Velmar.Input.XR;
using Velmar.Rigs;

namespace Velmar.Tests.Input;

public sealed class LinkMisconfigurationTests
{
    [Theory]
    [InlineData(ControllerLinkKind.XR)]
    [InlineData(ControllerLinkKind.Actions)]
    [InlineData(ControllerLinkKind.Vendor)]
    public void A_link_without_a_hand_says_so_once_and_never_throws(ControllerLinkKind kind)
    {
        // The spare link is built with a hand and then loses it, so the hand is the only thing
        // missing. The fixture's own two links stay intact beside it.
        var f = new LinkFixture(kind, extra: (scene, rig) =>
            ControllerLinkRig.Add(scene.CreateObject("Spare Controller"), rig.RightHand.Hand, kind).hand = null);

        // Five presses, so a link that reported on each one would log five lines instead of one.
        for (var i = 0; i < 5; i++)
        {
            f.Script.Press(MouseButton.Left);
            f.Step(2);
            f.Script.Release(MouseButton.Left);
            f.Step(2);
        }

        // The only error line of the run: no exception was logged either.
        var line = Assert.Single(f.Host.Log.Errors).Message;
        Assert.StartsWith("VELMAR: ", line, StringComparison.Ordinal);
        Assert.Contains("'Spare Controller' has no hand", line, StringComparison.Ordinal);
    }

    [Fact]
    public void An_action_link_missing_its_release_action_says_so_once_and_still_grabs()
    {
        var f = new LinkFixture(ControllerLinkKind.Actions, extra: (_, rig) =>
        {
            var link = rig.RightController.SceneObject.GetComponent<OpenXRHandControllerLink>()!;
            // The rig has already set the link up by now, so this clears only the release action
            // and leaves grabbing intact.
            link.releaseAction = null;
        });

        f.Script.Press(MouseButton.Left);
        f.Step(2);
        f.Script.Release(MouseButton.Left);
        f.Step(2);

        // One press gives one grab. Letting go has no action to signal it, so the release count
        // stays at 0.
        Assert.Equal((1, 0), (f.Grabs, f.Releases));
        var line = Assert.Single(f.VelmarErrors);
        Assert.Contains("no releaseAction", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Grab_and_squeeze_on_one_control_are_reported_once_on_each_back_end_that_can_tell()
    {
        var xr = new LinkFixture(ControllerLinkKind.XR, extra: (_, rig) =>
            rig.RightController.SceneObject.GetComponent<XRHandControllerLink>()!.squeezeButton = Velmar.Input.CommonButton.triggerButton);
        var actions = new LinkFixture(ControllerLinkKind.Actions, extra: (_, rig) =>
        {
            var link = rig.RightController.SceneObject.GetComponent<OpenXRHandControllerLink>()!;
            // Both fields now refer to the same action object.
            link.squeezeAction = link.grabAction;
        });
        xr.Step(5);
        actions.Step(5);

        Assert.Equal(
            "VELMAR: You are using the same button for grab and squeeze on HAND CONTROLLER LINK, this may create conflict or errors",
            Assert.Single(xr.VelmarErrors));
        // Compared in full because the wording differs by back end: "may create" for XR, "will
        // create" for actions.
        Assert.Equal(
            "VELMAR: You are using the same button for grab and squeeze on HAND CONTROLLER LINK, this will create conflict or errors",
            Assert.Single(actions.VelmarErrors));
    }
}
