/*
 * Runs one grab of a free-floating ball in each of the three grab styles and writes poses, finger
 * bends and tip gaps to the test output. It contains no assertions, so a case fails only on an
 * exception and the numbers have to be read by eye.
 */
using System.Numerics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Xunit.Abstractions;

namespace Velmar.Tests.Interaction;

public sealed class GrabProbeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(GrabType.HandToGrabbable)]
    [InlineData(GrabType.GrabbableToHand)]
    [InlineData(GrabType.InstantGrab)]
    public void Probe(GrabType style)
    {
        Grabbable ball = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            var obj = s.CreateObject("Ball", new Vector3(0f, 1f, 0.12f), Quaternion.Identity);
            obj.AddComponent<SphereCollider>().Radius = 0.045f;
            var body = obj.AddComponent<RigidBody>();
            body.Mass = 0.3f;
            body.UseGravity = false;
            ball = obj.AddComponent<Grabbable>();
        }, h => h.grabType = style);
        f.Step(10);
        output.WriteLine($"looking {f.Hand.lookingAtObj?.Name}");
        var frames = 0;
        f.Hand.Grab();
        // The loop gives up after 60 frames, so a grab that never completes still prints its
        // state. The count stays 0 when the grab is done within the Grab call.
        while (!f.Hand.grabbed && frames < 60) { f.Step(); frames++; }
        output.WriteLine($"frames {frames} grabbed {f.Hand.grabbed} joint {f.Hand.heldJoint?.GetType().Name} ball {ball.Transform.Position} hand {f.Hand.Transform.Position} palm {f.Hand.palmTransform!.Position}");
        foreach (var finger in f.Hand.fingers)
        {
            // Tip to ball centre, less the 0.045 radius: positive is short of the surface,
            // negative is inside the ball.
            var d = Vector3.Distance(finger.tip!.Position, ball.Transform.Position) - 0.045f;
            output.WriteLine($"{finger.Name} bend {finger.bend:F2} last {finger.lastHitBend:F2} tipgap {d:F4} r {finger.tipRadius:F4}");
        }
        f.Step(30);
        output.WriteLine($"after: ball {ball.Transform.Position} hand {f.Hand.Transform.Position} held {f.Hand.holdingObj?.Name}");
        foreach (var e in f.Host.Log.Errors) output.WriteLine(e.Message);
    }
}
