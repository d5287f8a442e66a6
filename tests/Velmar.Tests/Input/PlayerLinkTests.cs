/*
 * Plays the same scripted input on each controller back end and expects the same result: walking
 * and turning, aiming and making a teleport, and selecting an object at a distance. Every test
 * builds its scene through PlayerLinkFixture, which sets the session's back end before the scene
 * is loaded, so the scene builders are not told the kind. Results are read from the rig,
 * teleporter or grabber after stepping frames, and each test ends by requiring an empty error log.
 */
using System.Numerics;
using Velmar.Demo.Lobby;
using Velmar.Demo.Reach;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;
using Velmar.Input.Actions;
using Velmar.Input.Vendor;
using Velmar.Input.XR;
using Velmar.Interaction.Distance;
using Velmar.Rigs;

namespace Velmar.Tests.Input;

public sealed class PlayerLinkTests
{
    /// <summary>
    /// LinkFailureTests uses this list too, so a kind added here also runs through its mid-grab
    /// disconnect.
    /// </summary>
    public static TheoryData<ControllerLinkKind> BackEnds => [ControllerLinkKind.XR, ControllerLinkKind.Actions, ControllerLinkKind.Vendor];

    [Theory]
    [MemberData(nameof(BackEnds))]
    public void The_sticks_walk_and_turn_the_body_and_the_stick_click_switches_snap_turning(ControllerLinkKind kind)
    {
        PlayerRig rig = null!;
        var f = new PlayerLinkFixture(kind, scene =>
        {
            VelmarSceneSetup.Apply(scene);
            // Centred at y -0.1 and 0.2 high, the floor has its top at y 0, where the rig is
            // built.
            Locomotion.BodyFixture.Box(scene, "Floor", new Vector3(0f, -0.1f, 0f), new Vector3(40f, 0.2f, 40f));
            rig = PlayerRig.Build(scene, Vector3.Zero);
            ControllerLinkRig.Add(rig.Tracking);
            PlayerLinkRig.AddMovement(rig);
        });
        var controls = rig.Root.SceneObject.Scene.Find(PlayerLinkRig.ControlsName)!;
        // Proves that the session's kind was used; the movement checks alone would pass on any
        // working back end. The cast on the first arm gives the switch a common type.
        Assert.NotNull(kind switch
        {
            ControllerLinkKind.Actions => (Engine.Component?)controls.GetComponent<OpenXRHandPlayerControllerLink>(),
            ControllerLinkKind.Vendor => controls.GetComponent<OVRHandPlayerControllerLink>(),
            _ => controls.GetComponent<XRHandPlayerControllerLink>(),
        });

        var start = rig.Player.Transform.Position;
        f.Hold(Key.W, 90);
        var walked = rig.Player.Transform.Position - start;
        Assert.True(walked.Z > 0.5f, $"walked {walked}");
        // Sixty frames let the body come to rest before its position is taken, so only drift after
        // stopping counts against the 0.02 limit.
        f.Host.Step(60);
        var stopped = rig.Player.Transform.Position;
        f.Host.Step(30);
        Assert.True(Vector3.Distance(stopped, rig.Player.Transform.Position) < 0.02f, "the body stops when the stick is let go");

        Assert.True(rig.Player.snapTurning);
        var yaw = rig.Head.Rotation.ToEuler().Y;
        f.Hold(Key.E, 20);
        // The last argument is a tolerance: the yaw has to change by more than 1 to count as a
        // turn.
        Assert.NotEqual(yaw, rig.Head.Rotation.ToEuler().Y, 1f);

        // Held for a frame or more, as a key press in the window is: the generic XR back end polls held buttons.
        f.Hold(Key.T, 2);
        // One click must flip the setting once. If it flipped on both held frames, it would be
        // back to true here.
        Assert.False(rig.Player.snapTurning);
        f.Hold(Key.T, 2);
        Assert.True(rig.Player.snapTurning);
        Assert.Empty(f.Problems);
    }

    [Theory]
    [MemberData(nameof(BackEnds))]
    public void Holding_b_aims_the_lobby_teleporter_and_letting_go_jumps(ControllerLinkKind kind)
    {
        TeleporterRig teleporter = null!;
        PlayerRig player = null!;
        var f = new PlayerLinkFixture(kind, scene => LobbyScene.Build(scene, out player, out teleporter));
        var jumps = 0;
        // Added after the fixture has loaded and stepped the scene, so only jumps caused by the
        // scripted key are counted.
        teleporter.Teleporter.OnTeleport.AddListener(() => jumps++);
        var start = player.Player.Transform.Position;

        f.Script.Press(Key.V);
        f.Host.Step(30);
        // Checked while the key is still down, because letting go ends the aim and makes the jump.
        Assert.True(teleporter.Teleporter.aiming);
        f.Script.Release(Key.V);
        f.Host.Step(5);

        Assert.False(teleporter.Teleporter.aiming);
        Assert.Equal(1, jumps);
        Assert.True(Vector3.Distance(start, player.Player.Transform.Position) > 1f, "the body jumped");
        Assert.Empty(f.Problems);
    }

    [Theory]
    [MemberData(nameof(BackEnds))]
    public void The_face_button_points_the_reach_ray_the_trigger_selects_and_letting_go_cancels(ControllerLinkKind kind)
    {
        TrackedHandsRig rig = null!;
        var f = new PlayerLinkFixture(kind, scene => ReachScene.Build(scene, out rig));
        f.Host.Step(25);
        // Single throws unless exactly one grabber in the scene belongs to the right hand.
        var grabber = f.Host.Scene.FindComponents<HandDistanceGrabber>().Single(g => g.primaryHand == rig.RightHand.Hand);

        f.Script.Press(Key.Space);
        f.Host.Step(3);
        Assert.True(grabber.pointing);
        // Saved while the ray is on it, because selecting ends the pointing and the selection is
        // then compared with this same object.
        var target = grabber.targetingDistanceGrabbable;
        Assert.NotNull(target);

        f.Script.Press(MouseButton.Left);
        f.Host.Step(2);
        Assert.Same(target, grabber.selectingDistanceGrabbable);
        Assert.False(grabber.pointing);

        // Space stays down while the trigger goes up, so the cleared selection is the trigger's
        // doing alone.
        f.Script.Release(MouseButton.Left);
        f.Host.Step(2);
        Assert.Null(grabber.selectingDistanceGrabbable);
        f.Script.Release(Key.Space);
        f.Host.Step(2);
        Assert.False(grabber.pointing);
        Assert.Empty(f.Problems);
    }
}
