/*
 * Covers two kinds of controller link. The first test puts an action-based link on a fresh object,
 * switches it on and off, and reads handler counts from its input actions to show that
 * subscriptions stay balanced. The second plays scripted mouse input through the lobby scene and
 * follows a teleporter link from aiming to the jump.
 */
using Velmar.Engine;
using Velmar.Engine.Input.Actions;
using Velmar.Engine.Input.Raw;
using Velmar.Input;
using Velmar.Input.Actions;
using Velmar.Input.XR;
using Velmar.Demo.Lobby;
using Velmar.Rigs;

namespace Velmar.Tests.Input;

public sealed class ActionLinkTests
{
    /// <summary>
    /// A link added here also needs its own case in the switch below, or it falls to the default
    /// branch and the finger bender is tested in its place.
    /// </summary>
    public static TheoryData<string> ActionLinks =>
        [nameof(OpenXRHandPlayerControllerLink), nameof(OpenXRTeleporterLink), nameof(OpenXRHandPointGrabLink), nameof(OpenXRVelmarFingerBender)];

    // Enabled twice over and disabled: every subscription made is removed, none is doubled.
    [Theory]
    [MemberData(nameof(ActionLinks))]
    public void An_action_link_balances_its_subscriptions_when_enabled_and_disabled(string type)
    {
        var f = new LinkFixture(ControllerLinkKind.Actions);
        var set = ControllerLinkRig.DefaultActions(left: false);
        InputAction[] actions = [];
        Component link = null!;
        f.Host.Do(() =>
        {
            var obj = f.Rig.RightController.SceneObject.Scene.CreateObject("Action Link");
            // Kept inactive while the component is added and given its actions, so that its first
            // enabling finds them in place.
            obj.SetActive(false);
            switch (type)
            {
                case nameof(OpenXRHandPlayerControllerLink):
                    var p = obj.AddComponent<OpenXRHandPlayerControllerLink>();
                    (p.moveAxis, p.turnAxis) = (set["Stick"], set["Stick Click"]);
                    // The fields get different actions on purpose of the count: one action shared
                    // by two fields could carry two handlers and break the expected 1.
                    actions = [p.moveAxis, p.turnAxis];
                    link = p;
                    break;
                case nameof(OpenXRTeleporterLink):
                    var t = obj.AddComponent<OpenXRTeleporterLink>();
                    (t.startTeleportAction, t.finishTeleportAction) = (set["Teleport"], set["Finish Teleport"]);
                    actions = [t.startTeleportAction, t.finishTeleportAction];
                    link = t;
                    break;
                case nameof(OpenXRHandPointGrabLink):
                    var g = obj.AddComponent<OpenXRHandPointGrabLink>();
                    (g.pointAction, g.stopPointAction, g.selectAction, g.stopSelectAction) = (set["Point"], set["Stop Point"], set["Select"], set["Stop Select"]);
                    actions = [g.pointAction, g.stopPointAction, g.selectAction, g.stopSelectAction];
                    link = g;
                    break;
                default:
                    var b = obj.AddComponent<OpenXRVelmarFingerBender>();
                    (b.hand, b.bendAction, b.unbendAction, b.bendOffsets) = (f.Hand, set["Thumb Rest"], set["Thumb Lift"], [0.1f, 0f, 0f, 0f, 0f]);
                    actions = [b.bendAction, b.unbendAction];
                    link = b;
                    break;
            }

            // Enables the link, now fully wired; the subscriptions counted below start here.
            obj.SetActive(true);
        });
        f.Step();
        Assert.All(actions, a => Assert.Equal(1, a.PerformedHandlerCount));
        Assert.All(actions, a => Assert.True(a.Enabled));

        f.Host.Do(() => link.Enabled = false);
        f.Host.Do(() => link.Enabled = true);
        // A handler left over from the first enabling would make this 2.
        Assert.All(actions, a => Assert.Equal(1, a.PerformedHandlerCount));
        f.Host.Do(() => link.Enabled = false);
        // The last step is a disable, so a remaining handler would mean a subscription that was
        // not removed.
        Assert.All(actions, a => Assert.Equal(0, a.PerformedHandlerCount));

        // This standing rig has no player body, which the player link says once; nothing else went wrong.
        Assert.All(f.Host.Log.Errors, e => Assert.StartsWith("VELMAR: ", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_generic_xr_teleporter_link_on_its_default_grip_button_aims_on_press_and_jumps_on_release()
    {
        TeleporterRig teleporter = null!;
        var f = new PlayerLinkFixture(ControllerLinkKind.XR, scene => LobbyScene.Build(scene, out _, out teleporter));
        var link = teleporter.Teleporter.SceneObject.GetComponent<XRTeleporterLink>()!;
        // The new link is created just to read its initial button, which replaces whatever the
        // lobby scene assigned.
        f.Host.Do(() => link.button = new XRTeleporterLink().button);
        Assert.Equal(CommonButton.gripButton, link.button);
        var jumps = 0;
        teleporter.Teleporter.OnTeleport.AddListener(() => jumps++);

        // The scripted right mouse button stands for the grip here. Holding it for 20 frames has
        // to keep the aim up.
        f.Script.Press(MouseButton.Right);
        f.Host.Step(20);
        Assert.True(link.teleporting && teleporter.Teleporter.aiming);
        f.Script.Release(MouseButton.Right);
        f.Host.Step(3);
        // The counter has run since before the press, so exactly 1 rules out a jump while aiming
        // as well as a repeated one after release.
        Assert.Equal((false, 1), (link.teleporting, jumps));
    }
}
