/*
 * Simulates a pile of 40 boxes and spheres twice, each time in a fresh host, and compares one hash
 * of the final poses. Placement comes from the scene's random source, so the runs agree only if
 * that source repeats its sequence and the solver repeats its arithmetic.
 */
using System.Numerics;

namespace Velmar.Engine.Physics.Tests;

public sealed class DeterminismTests
{
    private static ulong RunAndHash()
    {
        var host = PhysicsFixture.Host();
        var bodies = new List<RigidBody>();
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            var random = scene.Random;
            for (var i = 0; i < 40; i++)
            {
                var p = new Vector3(random.Range(-1f, 1f), 1f + i * 0.3f, random.Range(-1f, 1f));
                var obj = i % 2 == 0
                    ? PhysicsFixture.Box(scene, "Box" + i, p, new Vector3(0.3f), body: true)
                    : PhysicsFixture.Sphere(scene, "Ball" + i, p, 0.15f, body: true);
                obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.Range(0f, 3f), random.Range(0f, 3f), 0f);
                bodies.Add(obj.GetComponent<RigidBody>()!);
            }
        });
        bodies[1].SceneObject.AddComponent<FixedJoint>().ConnectedBody = bodies[2];

        host.Step(300);

        var hash = 14695981039346656037ul;
        foreach (var body in bodies)
        {
            var p = body.Position;
            var q = body.Rotation;
            foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            {
                // FNV-1a style mixing over whole 32-bit words. Raw float bits allow no tolerance,
                // so a difference in the last bit, or in body order, changes the result.
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211ul;
            }
        }

        return hash;
    }

    [Fact]
    public void The_same_scene_run_twice_gives_bit_identical_poses()
    {
        Assert.Equal(RunAndHash(), RunAndHash());
    }
}
