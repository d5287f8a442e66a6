/*
 * Checks that collider shapes follow their components and nodes: resizing, scaling, meshes and
 * child colliders moved within a body. Queries run straight after a change show that the shape is
 * updated without a step. Where contacts matter, a Recorder on the body collects begin and end
 * events, and the exact list shows whether a resize kept the contact or broke it. Expected
 * distances come from the surface positions after scaling.
 */
using System.Numerics;

namespace Velmar.Engine.Physics.Tests;

public sealed class ColliderTests
{
    [Fact]
    public void A_capsule_resized_and_recentred_every_step_keeps_one_contact_with_the_floor()
    {
        var host = PhysicsFixture.Host();
        CapsuleCollider capsule = null!;
        Recorder record = null!;
        RigidBody body = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            var player = scene.CreateObject("Player");
            capsule = player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            body = player.AddComponent<RigidBody>();
            // Keeps the capsule upright, so that its lowest point stays at the pivot and the
            // height check at the end is meaningful.
            body.Constraints = RigidBodyConstraints.FreezeRotation;
            record = player.AddComponent<Recorder>();
        });
        host.Step(30);

        for (var i = 0; i < 60; i++)
        {
            // Height swings between 1.4 and 1.8 and the centre is set to half of it, so the bottom
            // stays at the pivot while the shape changes in each step.
            var h = 1.6f + 0.2f * MathF.Sin(i * 0.2f);
            capsule.Height = h;
            capsule.Center = new Vector3(0f, h / 2f, 0f);
            host.Step();
        }

        // A single begin and no end: replacing the shape must not be reported as leaving the floor
        // and touching it again.
        Assert.Equal(["begin:Floor"], record.Events);
        // The capsule's bottom stays on the floor: the pivot (its feet) sinks at most the solver's resting slop.
        Assert.InRange(body.Position.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void Collider_sizes_follow_the_node_scale()
    {
        var host = PhysicsFixture.Host();
        SceneObject box = null!, sphere = null!, capsule = null!;
        host.Load(scene =>
        {
            box = PhysicsFixture.Box(scene, "Box", new Vector3(0f, 0f, 5f), Vector3.One);
            sphere = PhysicsFixture.Sphere(scene, "Sphere", new Vector3(3f, 0f, 5f), 0.5f);
            capsule = scene.CreateObject("Capsule");
            capsule.Transform.Position = new Vector3(6f, 0f, 5f);
            var c = capsule.AddComponent<CapsuleCollider>();
            c.Direction = 2;
            c.Radius = 0.25f;
            c.Height = 2f;
        });
        var physics = host.Scene.Physics();

        // The box's half depth becomes 0.5 · 3 = 1.5, which puts its near face at 5 - 1.5 = 3.5.
        // The sphere's radius becomes 0.5 · 2 = 1, which gives 4.
        box.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        sphere.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        capsule.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);

        physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var boxHit, 20f);
        physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, out var sphereHit, 20f);
        physics.Raycast(new Vector3(6f, 0f, 0f), Vector3.UnitZ, out var capsuleHit, 20f);
        physics.Raycast(new Vector3(6.45f, 0f, 0f), Vector3.UnitZ, out var capsuleSide, 20f);

        Assert.Equal(3.5f, boxHit.Distance, 3);
        // A sphere scales by its largest scale component.
        Assert.Equal(4f, sphereHit.Distance, 3);
        // Height along z scales by 0.5; the radius by the larger of x (2) and y (1).
        Assert.Equal(4.5f, capsuleHit.Distance, 2);
        // The ray passes 0.45 from the axis: inside the scaled radius of 0.25 · 2 = 0.5, but
        // outside the unscaled 0.25.
        Assert.True(capsuleSide.HasHit);
    }

    [Fact]
    public void A_static_mesh_is_exact_and_a_mesh_on_a_body_is_its_convex_hull()
    {
        var host = PhysicsFixture.Host();
        RigidBody wedgeBody = null!;
        host.Load(scene =>
        {
            // A ramp of two triangles rising along +Z, and a tetrahedron body resting on the ground.
            var ramp = scene.CreateObject("Ramp");
            // The surface rises 2 m over 10 m of z, so at z = 5 it is 1 m high and the ray from y
            // = 10 travels 9.
            ramp.AddComponent<MeshCollider>().SetMesh(
                [new(-5f, 0f, 0f), new(5f, 0f, 0f), new(5f, 2f, 10f), new(-5f, 2f, 10f)],
                [0, 2, 1, 0, 3, 2]);
            var wedge = scene.CreateObject("Wedge");
            wedge.Transform.Position = new Vector3(20f, 1f, 0f);
            wedge.AddComponent<MeshCollider>().SetMesh(
                [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0f, 0f, 0.5f), new(0f, 0.8f, 0f)],
                [0, 1, 2, 0, 3, 1, 1, 3, 2, 2, 3, 0]);
            wedgeBody = wedge.AddComponent<RigidBody>();
            PhysicsFixture.Box(scene, "Ground", new Vector3(20f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        });
        var physics = host.Scene.Physics();

        Assert.True(physics.Raycast(new Vector3(1f, 10f, 5f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(9f, hit.Distance, 2);
        Assert.Equal("Ramp", hit.SceneObject!.Name);

        host.Step(120);
        // The base of the tetrahedron lies at local y = 0 and the ground's top at -0.5 + 0.5 = 0,
        // so a wedge at rest has its pivot near zero.
        Assert.InRange(wedgeBody.Position.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void A_child_collider_moved_inside_its_body_moves_the_shape()
    {
        var host = PhysicsFixture.Host();
        SceneObject finger = null!;
        host.Load(scene =>
        {
            var hand = scene.CreateObject("Hand");
            hand.AddComponent<RigidBody>().IsKinematic = true;
            finger = scene.CreateObject("Finger", hand.Transform);
            finger.AddComponent<SphereCollider>().Radius = 0.1f;
        });

        finger.Transform.LocalPosition = new Vector3(0f, 0f, 2f);

        Assert.True(host.Scene.Physics().Raycast(new Vector3(0f, 5f, 2f), -Vector3.UnitY, out var hit, 10f));
        // SceneObject names the node that holds the collider, while HitObject names the one that
        // holds the body it belongs to.
        Assert.Equal("Finger", hit.SceneObject!.Name);
        Assert.Equal("Hand", hit.HitObject!.Name);
    }

    public enum Shrink { FloorSize, FloorScale, BallRadius }

    /// <summary>A collider resized in place under (or on) a sleeping ball: the ball wakes, drops onto the new surface and touches again.</summary>
    [Theory]
    [InlineData(Shrink.FloorSize, -0.15f)]
    [InlineData(Shrink.FloorScale, -0.15f)]
    [InlineData(Shrink.BallRadius, 0.1f)]
    public void A_collider_resized_under_a_sleeping_body_lets_it_settle_on_the_new_size(Shrink shrink, float restingHeight)
    {
        var host = PhysicsFixture.Host();
        SceneObject ball = null!, floor = null!;
        Recorder record = null!;
        host.Load(scene =>
        {
            floor = PhysicsFixture.Floor(scene);
            ball = PhysicsFixture.Sphere(scene, "Ball", new Vector3(0f, 0.25f, 0f), 0.25f, body: true);
            record = ball.AddComponent<Recorder>();
        });
        // The ball must be asleep before the resize, since a sleeping body would otherwise hang in
        // the air when its support shrinks away.
        host.Step(400);
        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping, "the ball should sleep before the resize");

        switch (shrink)
        {
            case Shrink.FloorSize:
                floor.GetComponent<BoxCollider>()!.Size = new Vector3(20f, 0.2f, 20f); // top 0.4 lower
                break;
            case Shrink.FloorScale:
                floor.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
                break;
            case Shrink.BallRadius:
                ball.GetComponent<SphereCollider>()!.Radius = 0.1f;
                break;
        }

        // One second is ample for the longest drop, 0.4 m, which takes about 0.29 s.
        host.Step(90);

        // The floor's top sinks from 0 to -0.4, as its centre stays at -0.5 and its half height
        // becomes 0.1; adding the radius of 0.25 gives -0.15. A shrunken ball on the unchanged
        // floor rests at its new radius, 0.1.
        Assert.Equal(restingHeight, ball.Transform.Position.Y, 1);
        // Here, unlike with the capsule resized on the floor, a real gap opens, so the end and the
        // second begin are required.
        Assert.Equal(["begin:Floor", "end:Floor", "begin:Floor"], record.Events);
    }
}
