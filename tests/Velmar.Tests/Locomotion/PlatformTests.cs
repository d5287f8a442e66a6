/*
 * Checks that a body standing on a moving platform is carried along without sliding, by comparing
 * the feet in the platform's own space before and after the ride.
 */
using System.Numerics;
using Velmar.Demo.Playground;
using Xunit.Abstractions;

namespace Velmar.Tests.Locomotion;

public sealed class PlatformTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(BodyStations.PlatformName, 0f, 10f)] // the loop's first 4 m leg to its corner
    [InlineData(BodyStations.TurntableName, 0.8f, 10f)] // 0.8 m off the turntable's centre, 200° round
    public void The_body_rides_a_kinematic_platform_without_slipping(string name, float offCentre, float seconds)
    {
        var f = new BodyHandsFixture();
        // Attribute arguments must be constants, so the test data carries only the name and the
        // start point is looked up here.
        var start = name == BodyStations.PlatformName ? BodyStations.PlatformPath[0] : BodyStations.TurntableOffset;
        f.Load(start + new Vector3(offCentre, 0.05f, 0f));
        var host = f.Body.Host;
        var platform = host.Scene.Find(name)!.Transform;
        host.RunFor(0.5f);
        Assert.True(f.Body.Player.IsGrounded());

        var local0 = platform.InverseTransformPoint(f.Body.Feet);
        var worldStart = f.Body.Feet;
        host.RunFor(seconds);
        var local1 = platform.InverseTransformPoint(f.Body.Feet);
        // Height is left out, so only sliding across the surface counts.
        var slip = new Vector2(local1.X - local0.X, local1.Z - local0.Z).Length();
        output.WriteLine($"platform_slip_cm {slip * 100f:F2} over {seconds} s on {name}; carried {Vector3.Distance(worldStart, f.Body.Feet):F2} m");
        // Without this check a platform that stood still would pass with no slip at all.
        Assert.True(Vector3.Distance(worldStart, f.Body.Feet) > 1f, "the platform carried the body away from where it stood");
        Assert.True(slip <= 0.02f, $"slip {slip * 100f:F2} cm");
        Assert.True(f.Body.Player.IsGrounded());
    }
}
