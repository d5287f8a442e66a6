using Velmar.Demo.Reach;
using Velmar.Engine.Input.Raw;
using Velmar.Interaction.Distance;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Distance;

/// <summary>The reach gallery played through the simulator: point, select, flick, and the thrown block is caught.</summary>
public sealed class ReachSceneTests
{
    [Theory]
    [InlineData(60f)]
    [InlineData(90f)]
    public void A_block_on_the_centre_stand_is_pointed_at_selected_flicked_and_caught(float frameRate)
    {
        var host = new HeadlessHost(frameRate);
        var input = ScriptedRawInput.Install(host.Runtime);
        host.Load(s => ReachScene.Build(s));
        host.Step(30);
        var grabber = host.Scene.FindComponents<HandDistanceGrabber>().Single(g => !g.primaryHand!.left);
        var hand = grabber.primaryHand!;

        input.Press(Key.Space);
        host.Step(3);
        var target = grabber.targetingDistanceGrabbable;
        Assert.NotNull(target);
        Assert.Equal(2, grabber.line!.PositionCount);
        Assert.Equal(DistanceGrabType.Velocity, target.grabType);

        input.Press(MouseButton.Left);
        host.Step(2);
        Assert.Same(target, grabber.selectingDistanceGrabbable);

        // The flick: Ctrl + a quick mouse move up turns the fingers up, two frames of 100 pixels.
        input.Press(Key.LeftControl).MoveMouse(0f, -100f);
        host.Step();
        input.MoveMouse(0f, -100f);
        host.Step();
        input.Release(Key.LeftControl).Release(Key.Space);
        host.RunUntil(() => hand.grabbed && hand.holdingObj == target.grabbable, (int)(2f * frameRate));

        Assert.Same(target.grabbable, hand.holdingObj);
        Assert.Empty(host.Log.Errors);
    }
}
