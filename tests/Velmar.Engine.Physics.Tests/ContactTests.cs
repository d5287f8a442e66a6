/*
 * Checks when contacts begin and end, who hears them and what they carry, along with ignored
 * pairs, layers, continuous detection and depenetration speed. The usual path is to build a scene
 * in the Load callback, step the host, change something between steps, step again and compare the
 * recorder's list of "begin:Name" and "end:Name" entries. Comparing the whole list also catches
 * repeated, missing and misordered events. Changes that separate a live pair, such as ignoring it
 * or changing a layer, report an end, while disabling or destroying a collider is silent.
 */
using System.Numerics;
using Velmar.Testing;

namespace Velmar.Engine.Physics.Tests;

public sealed class ContactTests
{
    /// <summary>
    /// The extra callback runs once the floor and the ball exist, so it can find them by name and
    /// change them before the first step. With a radius of 0.25, a height of 0.6 leaves a drop of
    /// 0.35 m and 1.25 leaves 1 m.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Ball, Recorder Record) DropBallOnFloor(Action<Scene>? extra = null, float height = 0.6f)
    {
        var host = PhysicsFixture.Host();
        SceneObject ball = null!;
        Recorder record = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            ball = PhysicsFixture.Sphere(scene, "Ball", new Vector3(0f, height, 0f), 0.25f, body: true);
            record = ball.AddComponent<Recorder>();
            extra?.Invoke(scene);
        });
        return (host, ball, record);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic)]
    public void A_contact_begins_with_the_speed_the_body_came_in_at_even_when_continuous_detection_stopped_it_short(CollisionDetectionMode mode)
    {
        // 6 m/s is 6.7 cm a step: continuous detection stops the ball short of the wall a step before the pair
        // touches, so the velocity at the touch is nearly zero; impact feedback needs the 6 m/s it came in at.
        var host = PhysicsFixture.Host();
        RigidBody ball = null!;
        Recorder record = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Box(scene, "Wall", new Vector3(0f, 1f, 1f), new Vector3(2f, 2f, 0.2f));
            var b = PhysicsFixture.Sphere(scene, "Ball", new Vector3(0f, 1f, 0f), 0.05f, body: true);
            ball = b.GetComponent<RigidBody>()!;
            ball.UseGravity = false;
            ball.CollisionDetectionMode = mode;
            record = b.AddComponent<Recorder>();
        });
        host.Step(1);
        ball.Velocity = new Vector3(0f, 0f, 6f);
        // The wall's near face is at z = 0.9, so the ball's surface has 0.85 m to cover, about 13
        // steps at 6 m/s and well within the limit of 30.
        host.RunUntil(() => record.BeginVelocities.Count > 0, 30);

        Assert.Single(record.BeginVelocities);
        Assert.InRange(record.BeginVelocities[0].Length(), 5.4f, 6.6f);
    }

    [Fact]
    public void A_contact_begins_once_while_resting_and_ends_once_when_lifted()
    {
        var (host, ball, record) = DropBallOnFloor();

        host.Step(120);
        Assert.Equal(["begin:Floor"], record.Events);

        var body = ball.GetComponent<RigidBody>()!;
        // Turning kinematic and moving away both happen between two steps, and together they must
        // produce one end, not one each.
        body.IsKinematic = true;
        body.Position = new Vector3(0f, 2f, 0f);
        host.Step(3);

        Assert.Equal(["begin:Floor", "end:Floor"], record.Events);
    }

    [Fact]
    public void The_begin_record_carries_the_pre_solve_impact_speed()
    {
        var (host, _, record) = DropBallOnFloor(height: 1.25f);

        host.Step(90);

        // Falling 1 m reaches about 4.4 m/s; after the solve the relative speed would be near zero.
        Assert.Single(record.BeginVelocities);
        // The ball falls, yet y is positive: the recorded velocity is that of the floor relative
        // to the ball.
        Assert.InRange(record.BeginVelocities[0].Y, 4.0f, 4.8f);
        // The normal points from the floor toward the ball, the receiver.
        Assert.True(record.BeginNormals[0].Y > 0.99f);
    }

    [Fact]
    public void Both_sides_hear_the_contact_and_a_static_collider_gets_it_on_its_own_object()
    {
        Recorder floorRecord = null!;
        var (host, _, _) = DropBallOnFloor(scene => floorRecord = scene.Roots.First(o => o.Name == "Floor").AddComponent<Recorder>());

        host.Step(60);

        Assert.Equal(["begin:Ball"], floorRecord.Events);
    }

    [Fact]
    public void Child_collider_contacts_go_to_the_body_owner_not_the_child()
    {
        var host = PhysicsFixture.Host();
        Recorder ownerRecord = null!, childRecord = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            var owner = scene.CreateObject("Owner");
            owner.Transform.Position = new Vector3(0f, 0.6f, 0f);
            owner.AddComponent<RigidBody>();
            ownerRecord = owner.AddComponent<Recorder>();
            // The collider sits on the child and the body on its parent, with a recorder on each,
            // so the two lists show which object is notified.
            var child = scene.CreateObject("Child", owner.Transform);
            child.AddComponent<SphereCollider>().Radius = 0.25f;
            childRecord = child.AddComponent<Recorder>();
        });

        host.Step(60);

        Assert.Equal(["begin:Floor"], ownerRecord.Events);
        Assert.Empty(childRecord.Events);
    }

    [Fact]
    public void Ignoring_a_touching_pair_ends_its_contact_once_and_the_ball_falls_through()
    {
        var (host, ball, record) = DropBallOnFloor();
        host.Step(60);
        var floor = host.Scene.Roots.First(o => o.Name == "Floor").GetComponent<BoxCollider>()!;

        // In the 30 steps after this the ball falls about 0.5 m from its rest height of 0.25,
        // enough to bring its centre below zero.
        host.Scene.Physics().IgnoreCollision(ball.GetComponent<SphereCollider>()!, floor);
        host.Step(30);

        Assert.Equal(["begin:Floor", "end:Floor"], record.Events);
        Assert.True(ball.Transform.Position.Y < 0f);
        Assert.True(host.Scene.Physics().GetIgnoreCollision(floor, ball.GetComponent<SphereCollider>()!));
    }

    [Fact]
    public void Layers_the_matrix_separates_never_touch()
    {
        var (host, ball, record) = DropBallOnFloor(scene =>
        {
            // Both settings are in place before the first step, so no contact ever begins and
            // there is no end to expect either.
            scene.Roots.First(o => o.Name == "Ball").Layer = 3;
            scene.Physics().SetLayerCollision(0, 3, false);
        });

        host.Step(60);

        Assert.Empty(record.Events);
        Assert.True(ball.Transform.Position.Y < 0f);
        Assert.False(host.Scene.Physics().GetLayerCollisionMask(3).Contains(0));
        Assert.True(host.Scene.Physics().GetLayerCollisionMask(3).Contains(3));
    }

    [Fact]
    public void Destroying_or_switching_off_a_touching_collider_is_silent()
    {
        var (host, ball, record) = DropBallOnFloor();
        Recorder floorRecord = host.Scene.Roots.First(o => o.Name == "Floor").AddComponent<Recorder>();
        host.Step(60);

        ball.GetComponent<SphereCollider>()!.Enabled = false;
        host.Step(5);
        // In 5 steps without a collider the ball sinks less than 2 cm, so it still overlaps the
        // floor when switched on again. That overlap produces the second begin.
        ball.GetComponent<SphereCollider>()!.Enabled = true;
        host.Step(5);
        host.Scene.Destroy(ball);
        host.Step(5);

        Assert.Equal(["begin:Floor", "begin:Floor"], record.Events);
        Assert.Equal(["begin:Ball", "begin:Ball"], floorRecord.Events);
    }

    [Fact]
    public void A_kinematic_body_pushing_into_a_static_collider_reports_nothing()
    {
        var host = PhysicsFixture.Host();
        Recorder record = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            // The sphere starts 15 cm inside the floor, so the silence comes from pairing a
            // kinematic body with a static collider, not from a lack of overlap.
            var k = PhysicsFixture.Sphere(scene, "Kinematic", new Vector3(0f, 0.1f, 0f), 0.25f, body: true);
            k.GetComponent<RigidBody>()!.IsKinematic = true;
            record = k.AddComponent<Recorder>();
        });

        host.Step(10);

        Assert.Empty(record.Events);
    }

    [Fact]
    public void Detect_collisions_off_drops_the_contact_silently_and_it_begins_again_when_on()
    {
        var (host, ball, record) = DropBallOnFloor();
        host.Step(60);
        var body = ball.GetComponent<RigidBody>()!;

        // No step runs between the two assignments, so switching off has to drop the contact by
        // itself. Comparing the setting only at the next step would show no change and give no
        // second begin.
        body.DetectCollisions = false;
        body.DetectCollisions = true;
        host.Step(3);

        Assert.Equal(["begin:Floor", "begin:Floor"], record.Events);
    }

    [Fact]
    public void A_fast_small_sphere_does_not_tunnel_through_a_thin_wall_with_continuous_detection()
    {
        var host = PhysicsFixture.Host();
        RigidBody bullet = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Box(scene, "Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.05f));
            bullet = PhysicsFixture.Sphere(scene, "Bullet", Vector3.Zero, 0.02f, body: true).GetComponent<RigidBody>()!;
            bullet.UseGravity = false;
            bullet.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        });

        // At 60 m/s the bullet moves 0.67 m a step, from about z = 4.67 to 5.33 around a wall 0.05
        // thick. Testing only the positions at each step would miss the wall, and 30 free steps
        // would end at z = 20.
        bullet.Velocity = new Vector3(0f, 0f, 60f);
        host.Step(30);

        Assert.True(bullet.Position.Z < 5f, $"the bullet passed the wall: z = {bullet.Position.Z}");
    }

    [Fact]
    public void A_handler_that_destroys_the_other_object_stops_its_later_notifications()
    {
        var host = PhysicsFixture.Host();
        Recorder a = null!, b = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            // Both balls start 1 cm above the floor, so they land in the same step and the second
            // begin is already due when the first handler runs.
            var first = PhysicsFixture.Sphere(scene, "First", new Vector3(0f, 0.26f, 0f), 0.25f, body: true);
            a = first.AddComponent<Recorder>();
            var second = PhysicsFixture.Sphere(scene, "Second", new Vector3(2f, 0.26f, 0f), 0.25f, body: true);
            b = second.AddComponent<Recorder>();
            a.OnEvent = r => r.Scene.Destroy(second);
            b.OnEvent = r => r.Scene.Destroy(first);
        });

        host.Step(10);

        // Whichever begins first removes the other before its notification is delivered.
        Assert.Equal(1, a.Events.Count + b.Events.Count);
    }

    [Fact]
    public void A_hand_driven_into_a_wall_is_pushed_out_no_faster_than_its_depenetration_speed()
    {
        var host = PhysicsFixture.Host(rate: 50f);
        RigidBody hand = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Box(scene, "Wall", new Vector3(0f, 0f, 1f), new Vector3(4f, 4f, 1f));
            // 15 cm inside the wall's face at z = 0.5.
            hand = PhysicsFixture.Box(scene, "Hand", new Vector3(0f, 0f, 0.55f), new Vector3(0.2f, 0.15f, 0.2f), body: true).GetComponent<RigidBody>()!;
            hand.UseGravity = false;
            hand.MaxDepenetrationVelocity = 2f;
        });

        var fastest = 0f;
        for (var i = 0; i < 25; i++)
        {
            var z = hand.Position.Z;
            host.Step();
            // The wall pushes the hand toward negative z, so old minus new is positive, and at 50
            // steps a second multiplying by 50 gives m/s.
            fastest = MathF.Max(fastest, (z - hand.Position.Z) * 50f);
        }

        // The lower bound shows that the hand is pushed at all. At 2 m/s it moves 4 cm a step, so
        // the 15 cm takes at least 4 of the 25 steps, and it is clear of the wall at z = 0.4.
        Assert.InRange(fastest, 0.5f, 2.05f);
        Assert.True(hand.Position.Z < 0.42f, $"the hand is still inside: z = {hand.Position.Z}");
    }
}

public sealed class LayerChangeTests
{
    [Fact]
    public void Moving_a_resting_body_to_a_layer_that_does_not_collide_ends_the_contact_and_drops_it_through()
    {
        var host = PhysicsFixture.Host();
        SceneObject ball = null!;
        Recorder record = null!;
        host.Load(scene =>
        {
            scene.Physics().SetLayerCollision(0, 7, false);
            PhysicsFixture.Floor(scene);
            ball = PhysicsFixture.Sphere(scene, "Ball", new Vector3(0f, 0.3f, 0f), 0.25f, body: true);
            record = ball.AddComponent<Recorder>();
        });
        host.Step(60);

        // The layer changes while the pair is touching, so the following steps must drop an
        // existing contact, not just refuse a new one.
        ball.Layer = 7;
        host.Step(30);

        Assert.Equal(["begin:Floor", "end:Floor"], record.Events);
        Assert.True(ball.Transform.Position.Y < 0f);
    }
}
