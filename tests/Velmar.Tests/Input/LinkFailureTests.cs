/*
 * Exercises controller links in two failures: controllers that disconnect while a hand holds an
 * object, and a link component added without the things it drives. The first test builds the
 * grabbing scene on a headless host for each back end, grabs with scripted mouse input, then uses
 * F2 to take the controllers away and bring them back. The second adds one bare link to a
 * LinkFixture scene and presses its buttons repeatedly. The first reads the hand's grab state and
 * the log, the second only the log.
 */
using Velmar.Demo.Grabbing;
using Velmar.Engine;
using Velmar.Engine.Input.Raw;
using Velmar.Input.Actions;
using Velmar.Input.Vendor;
using Velmar.Input.XR;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Input;

public sealed class LinkFailureTests
{
    // F2 switches the simulator to tracked hands: both controllers disconnect while the right hand holds a box.
    [Theory]
    [MemberData(nameof(PlayerLinkTests.BackEnds), MemberType = typeof(PlayerLinkTests))]
    public void A_controller_that_disconnects_mid_grab_lets_the_object_go_cleanly_and_says_so_at_most_once(ControllerLinkKind kind)
    {
        // Filled in by the configure callback while the host is being constructed, so it can be
        // used only after the next statement.
        ScriptedRawInput script = null!;
        var host = new HeadlessHost(configure: runtime => script = ScriptedRawInput.Install(runtime));
        TrackedHandsRig rig = null!;
        host.Load(scene => GrabbingScene.Build(scene, kind, out rig));
        var hand = rig.RightHand.Hand;
        script.MoveMouse(0f, 220f);
        host.Step();
        // The trigger is pressed only once the hand is looking at an object, because the grab
        // needs a target.
        host.RunUntil(() => hand.lookingAtObj is not null, 90);
        script.Press(MouseButton.Left);
        host.RunUntil(() => hand.grabbed, 60);
        // Kept in a local because the hand drops its own reference on the disconnect, while heldBy
        // still has to be read from the object afterwards.
        var held = hand.holdingObj;
        Assert.NotNull(held);

        script.Tap(Key.F2);
        host.Step(30);

        Assert.Null(hand.holdingObj);
        Assert.False(hand.grabbed);
        Assert.False(hand.heldJoint.Exists());
        Assert.Empty(held.heldBy);
        Assert.Empty(host.Log.Errors);
        // Zero warnings pass as well as one, so a back end may stay quiet about the disconnect,
        // but it may not repeat itself.
        Assert.True(host.Log.Entries.Count(w => w.Severity == LogSeverity.Warning && w.Message.StartsWith("VELMAR: ", StringComparison.Ordinal)) <= 1);

        // The button let go while the controller was away changes nothing when it comes back.
        script.Release(MouseButton.Left).Tap(Key.F2);
        // The button release is scripted before the second F2, so the trigger is already up when
        // the controller returns.
        host.Step(10);
        Assert.Null(hand.holdingObj);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// A name added here also needs an arm in the switch below; without one it falls to the default
    /// arm and silently tests OpenXRHandPointGrabLink again.
    /// </summary>
    public static TheoryData<string> Unwired =>
        [nameof(XRTeleporterLink), nameof(OVRTeleporterLink), nameof(XRHandPointGrabLink), nameof(OVRHandPointGrabLink),
         nameof(XRVelmarFingerBender), nameof(OVRVelmarAxisFingerBender), nameof(OpenXRVelmarAxisFingerBender), nameof(XRControllerEvent),
         nameof(OpenXRTeleporterLink), nameof(OpenXRHandPointGrabLink)];

    // Each link left without what it drives, its buttons pressed over and over: one line, no exception.
    [Theory]
    [MemberData(nameof(Unwired))]
    public void A_link_missing_what_it_drives_says_so_once_and_never_throws(string type)
    {
        var f = new LinkFixture(ControllerLinkKind.Actions, extra: (scene, rig) =>
        {
            var obj = scene.CreateObject("Loose Link");
            Component c = type switch
            {
                nameof(XRTeleporterLink) => obj.AddComponent<XRTeleporterLink>(),
                nameof(OVRTeleporterLink) => obj.AddComponent<OVRTeleporterLink>(),
                nameof(XRHandPointGrabLink) => obj.AddComponent<XRHandPointGrabLink>(),
                nameof(OVRHandPointGrabLink) => obj.AddComponent<OVRHandPointGrabLink>(),
                nameof(XRVelmarFingerBender) => obj.AddComponent<XRVelmarFingerBender>(),
                nameof(OVRVelmarAxisFingerBender) => obj.AddComponent<OVRVelmarAxisFingerBender>(),
                nameof(OpenXRVelmarAxisFingerBender) => obj.AddComponent<OpenXRVelmarAxisFingerBender>(),
                nameof(XRControllerEvent) => obj.AddComponent<XRControllerEvent>(),
                nameof(OpenXRTeleporterLink) => Set(obj.AddComponent<OpenXRTeleporterLink>(), l =>
                {
                    // The input actions are supplied, so the error this link logs cannot come from
                    // missing input.
                    l.startTeleportAction = ControllerLinkRig.DefaultActions(left: false)["Teleport"];
                    l.finishTeleportAction = ControllerLinkRig.DefaultActions(left: false)["Finish Teleport"];
                }),
                _ => Set(obj.AddComponent<OpenXRHandPointGrabLink>(), l => l.pointAction = ControllerLinkRig.DefaultActions(left: false)["Point"]),
            };
            Assert.NotNull(c);
        });

        // Four rounds of three frames down and three up make 24 frames, so a link that complained
        // on each press or each frame would log more than one line.
        for (var i = 0; i < 4; i++)
        {
            f.Script.Press(Key.V).Press(Key.Space);
            f.Step(3);
            f.Script.Release(Key.V).Release(Key.Space);
            f.Step(3);
        }

        // Counts every logged error, not just those with the VELMAR prefix, so a logged exception
        // would fail here too.
        var line = Assert.Single(f.Host.Log.Errors).Message;
        Assert.StartsWith("VELMAR: ", line, StringComparison.Ordinal);
        Assert.Contains("'Loose Link'", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the component so that adding and configuring it fits in one switch arm.
    /// </summary>
    private static T Set<T>(T component, Action<T> configure)
    {
        configure(component);
        return component;
    }
}
