/*
 * Plays the grabbing demo scene through scripted mouse and keys, with no direct calls into the
 * links. One test looks, grabs, lifts and throws on each back end; the other checks an object that
 * stays in the hand after the trigger is let go. Both install the scripted input while the host is
 * being configured, then build the scene and step the host frame by frame. The order of script
 * calls and steps matters, since input counts for the frame stepped after it.
 */
using Velmar.Demo.Grabbing;
using Velmar.Engine.Input.Raw;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Input;

public sealed class GrabbingRoomTests
{
    // The grabbing room played through each link as a player would: look down at the table, take what the right
    // palm points at with the trigger, lift it, flick the hand up and let go.
    [Theory]
    [InlineData(ControllerLinkKind.XR)]
    [InlineData(ControllerLinkKind.Actions)]
    [InlineData(ControllerLinkKind.Vendor)]
    public void The_trigger_takes_what_the_palm_points_at_and_a_flick_and_let_go_throws_it(ControllerLinkKind kind)
    {
        ScriptedRawInput script = null!;
        var host = new HeadlessHost(configure: runtime => script = ScriptedRawInput.Install(runtime));
        TrackedHandsRig rig = null!;
        host.Load(scene => GrabbingScene.Build(scene, kind, out rig));
        var hand = rig.RightHand.Hand;
        script.MoveMouse(0f, 220f);
        host.Step();
        // Waits for the hand to find a target and does not assume a frame; the found object is
        // kept to prove that the trigger takes that very one.
        host.RunUntil(() => hand.lookingAtObj is not null, 90);
        var target = hand.lookingAtObj!;

        script.Press(MouseButton.Left);
        host.RunUntil(() => hand.grabbed, 60);
        Assert.Same(target, hand.holdingObj);
        // With Shift held, the mouse moves the hand instead of the view. Ten small moves lift the
        // object clear before the flick begins.
        script.Press(Key.LeftShift);
        for (var i = 0; i < 10; i++)
        {
            script.MoveMouse(0f, -6f);
            host.Step();
        }

        for (var i = 0; i < 8; i++)
        {
            script.MoveMouse(0f, -30f);
            // Let go in the seventh of eight flick frames, before the step, so the hand is still
            // moving fast when the release is seen and carries on for one more frame.
            if (i == 6)
            {
                script.Release(MouseButton.Left);
            }

            host.Step();
        }

        script.Release(Key.LeftShift);
        host.Step();

        Assert.Null(hand.holdingObj);
        var hud = host.Scene.FindComponent<GrabbingHud>()!;
        Assert.True(hud.LastThrowSpeed > 2f, $"thrown at {hud.LastThrowSpeed:F2} m/s");
        // The HUD's speed has no direction, so the body's upward velocity is checked too.
        Assert.True(target.body!.Velocity.Y > 1f, $"{target.SceneObject.Name} left the hand at {target.body.Velocity}");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_locked_torch_stays_when_the_trigger_is_let_go_and_drops_at_the_next_press()
    {
        ScriptedRawInput script = null!;
        var host = new HeadlessHost(configure: runtime => script = ScriptedRawInput.Install(runtime));
        TrackedHandsRig rig = null!;
        host.Load(scene => GrabbingScene.Build(scene, ControllerLinkKind.XR, out rig));
        host.Step(5);
        var hand = rig.RightHand.Hand;
        var torch = host.Scene.Find("Torch (locked)")!.GetComponent<Velmar.Interaction.Core.Grabbable>()!;

        // Held as if just grabbed (the link's own grab is played in the room test above); the link then sees the trigger.
        script.Press(MouseButton.Left);
        host.Step();
        // The connection is made while the trigger is already down, using the current poses of
        // hand and torch. The release below is then a real edge that would drop an ordinary
        // object.
        host.Do(() => hand.CreateGrabConnection(torch, hand.Transform.Position, hand.Transform.Rotation, torch.Transform.Position, torch.Transform.Rotation, true));
        host.Step(3);
        script.Release(MouseButton.Left);
        host.Step(3);
        Assert.Same(torch, hand.holdingObj);

        script.Press(MouseButton.Left);
        host.Step(2);
        // The press that follows the ignored release drops the torch, and heldBy must be empty as
        // well so that both sides agree.
        Assert.Null(hand.holdingObj);
        Assert.Empty(torch.heldBy);
        Assert.Empty(host.Log.Errors);
    }
}
