/*
 * Walks the body forward from the course's Ramp29X position and writes its state to the test
 * output; it asserts nothing, so only an exception fails it.
 */
using System.Numerics;
using Velmar.Demo.Body;
using Xunit.Abstractions;

namespace Velmar.Tests.Locomotion;

public sealed class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var f = new BodyFixture().LoadCourse().PlaceAt(new Vector3(BodyScene.Ramp29X, 0f, 0.5f));
        output.WriteLine($"start feet {f.Feet} head {f.Head} grounded {f.Player.IsGrounded()} cap {f.Rig.Capsule.Height}");
        f.Host.Do(() => f.Player.Move(new Vector2(0f, 1f)));
        // Every tenth of the 200 steps is printed, which gives 20 lines, from step 0 to step 190.
        for (var i = 0; i < 200; i++) { f.Host.Step(); if (i % 10 == 0) output.WriteLine($"{i}: feet {f.Feet} v {f.Rig.Body.Velocity} head {f.Head} fol {f.Player.headPhysicsFollower!.Transform.Position} g {f.Player.IsGrounded()} hit {f.Player.newClosestHit.Collider?.Name}"); }
        foreach (var log in f.Host.Log.Entries) output.WriteLine(log.Message);
    }
}
