/*
 * Covers the sphere that stands in for the head in physics and follows the tracked camera. The
 * first tests check how the body sets it up and how fast it is drawn to the head. The wall test
 * then relies on that link in reverse: the sphere is stopped by the wall, and the camera may not
 * stray far from the sphere. The last one switches the feature off.
 */
using System.Numerics;
using Velmar.Demo.Body;
using Velmar.Engine.Physics;
using Velmar.Locomotion;
using Velmar.Rigs;

namespace Velmar.Tests.Locomotion;

/// <summary>The physical head the body creates, and how it keeps the camera out of walls.</summary>
public sealed class HeadFollowerTests
{
    [Fact]
    public void The_body_creates_a_head_sphere_tagged_Player_that_the_tag_finds()
    {
        var f = new BodyFixture().Load();
        var follower = f.Player.headPhysicsFollower!;
        var obj = follower.SceneObject;

        Assert.Equal("Head Follower", obj.Name);
        Assert.Same(obj, f.Scene.FindWithTag("Player"));
        Assert.Equal(VelmarLayers.HandPlayer, obj.Layer);
        Assert.Same(f.Player.Transform.Parent, obj.Transform.Parent);
        Assert.Equal(f.Rig.Capsule.Radius, obj.GetComponent<SphereCollider>()!.Radius);
        Assert.Equal(f.Rig.Body.Mass / 3f, obj.GetComponent<RigidBody>()!.Mass, 3);
        Assert.Equal(5f, obj.GetComponent<RigidBody>()!.Drag);
        Assert.Same(f.Rig.Camera, follower.headCamera);
        Assert.Equal(HeadPhysicsFollower.FollowPointName, follower.moveTo!.Name);
    }

    [Fact]
    public void Once_started_a_head_a_tenth_of_a_metre_away_draws_the_sphere_at_five_metres_a_second()
    {
        var f = new BodyFixture().Load();
        var follower = f.Player.headPhysicsFollower!;
        // The follower has to report itself started before MoveTo is tried, hence the placed head
        // and the 30 steps.
        f.HeadAt(new Vector3(0f, 1.6f, 0f));
        f.Host.Step(30);
        Assert.True(follower.Started());

        f.Host.Do(() =>
        {
            follower.Transform.Position = f.Head + new Vector3(0.1f, 0f, 0f);
            // Transform and rigid body are set together so that MoveTo measures the same 0.1 m
            // whichever it reads. The sphere sits on the +X side of the head, so the velocity
            // points to -X.
            follower.body!.Position = follower.Transform.Position;
            follower.MoveTo();
        });

        Assert.Equal(new Vector3(-5f, 0f, 0f), follower.body!.Velocity);
    }

    [Fact]
    public void Leaning_into_a_wall_stops_the_sphere_at_the_wall_and_keeps_the_camera_within_its_reach()
    {
        var f = new BodyFixture().LoadCourse().PlaceAt(new Vector3(BodyScene.WallX, 0f, 0.5f));
        // Walking first brings the body up against the wall, so the lean that follows takes only
        // the head into it.
        f.Walk(new Vector2(0f, 1f), 3f);
        var follower = f.Player.headPhysicsFollower!;
        var radius = follower.headCollider!.WorldRadius;

        // The tracked head walks on, half a metre into the wall, a little each frame.
        for (var i = 1; i <= 50; i++)
        {
            // One centimetre a frame is a lean of 0.9 m/s; a single half-metre jump would test
            // something else.
            f.HeadAt(new Vector3(0f, 1.7f, 0.01f * i));
            f.Host.Step();
        }

        f.Host.Step(30);
        Assert.True(follower.Transform.Position.Z <= BodyScene.WallZ - radius + 0.01f, $"sphere at {follower.Transform.Position}");
        // The permitted gap is two thirds of the radius, about 0.133 m for a 0.2 m sphere.
        Assert.True(Vector3.Distance(f.Head, follower.Transform.Position) <= radius / 1.5f + 1e-3f);
        Assert.True(f.Head.Z < BodyScene.WallZ - 0.05f, $"camera at {f.Head}");
    }

    [Fact]
    public void Without_head_collision_no_sphere_is_made_and_the_body_still_walks()
    {
        // Head collision is turned off while the scene is being built, before the first step.
        var f = new BodyFixture().Load(configure: p => p.useHeadCollision = false);

        f.Walk(new Vector2(0f, 1f), 1f);

        Assert.Null(f.Scene.Find("Head Follower"));
        Assert.True(f.Feet.Z > 1f);
    }
}
