/*
 * Checks when trigger colliders report enter and exit, and that sleeping bodies do not hide a
 * change. Each test builds a scene in host.Load, steps the simulation a fixed number of times and
 * compares the strings gathered by Recorder components, or the body's own state, with what is
 * expected. The event lists are cumulative: a later assertion repeats the earlier entries, so a
 * duplicate enter or exit makes the comparison fail. Changes made between steps are reported by
 * the steps that follow, which is why each change is followed by a short run.
 */
using System.Numerics;

namespace Velmar.Engine.Physics.Tests;

public sealed class TriggerTests
{
    [Fact]
    public void An_object_entering_resting_asleep_and_leaving_a_trigger_enters_once_and_exits_once()
    {
        var host = PhysicsFixture.Host();
        Recorder zone = null!, ball = null!;
        RigidBody body = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            // The zone spans heights 0 to 1 and the ball starts at 3, so the enter comes from
            // falling in and not from being created inside.
            var trigger = PhysicsFixture.Box(scene, "Zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
            trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone = trigger.AddComponent<Recorder>();
            var b = PhysicsFixture.Sphere(scene, "Ball", new Vector3(0f, 3f, 0f), 0.2f, body: true);
            body = b.GetComponent<RigidBody>()!;
            ball = b.AddComponent<Recorder>();
        });

        // Long enough for the ball to fall, settle and fall asleep. The assertion on IsSleeping
        // guards the rest of the test, which would prove nothing about sleep if the ball were
        // still awake.
        host.Step(400);
        Assert.True(body.IsSleeping, "the ball should have fallen asleep inside the zone");
        Assert.Equal(["enter:Ball"], zone.Events);
        // Sorted by text because this check is about which events arrived, not about whether the
        // zone or the floor was met first.
        Assert.Equal(["begin:Floor", "enter:Zone"], ball.Events.Order().ToArray());

        // Moves the sleeping ball to x = 5, well beyond the zone's edge at x = 1, at the height
        // where a 0.2 radius touches the floor.
        body.Position = new Vector3(5f, 0.2f, 0f);
        host.Step(3);

        Assert.Equal(["enter:Ball", "exit:Ball"], zone.Events);
        Assert.Equal(1, ball.Count("exit:Zone"));
    }

    /// <summary>
    /// The trigger sits on a child of the body, so one overlap has three recipients: the child with
    /// the trigger, the parent that owns the body, and the object on the other side.
    /// </summary>
    [Fact]
    public void Trigger_notifications_reach_the_trigger_object_and_the_body_owner_of_each_side()
    {
        var host = PhysicsFixture.Host();
        Recorder owner = null!, flame = null!, target = null!;
        host.Load(scene =>
        {
            var lighter = scene.CreateObject("Lighter");
            var body = lighter.AddComponent<RigidBody>();
            body.IsKinematic = true;
            owner = lighter.AddComponent<Recorder>();
            // This solid box reaches from -0.05 to 0.05 in height while the candle begins at 0.15,
            // so the two stay apart and the owner's event can come only through the flame.
            lighter.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
            var flameObj = scene.CreateObject("Flame", lighter.Transform);
            // With the lighter later placed at (3, 0, 0), this offset puts the flame at (3, 0.2,
            // 0), the centre of the candle.
            flameObj.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            var sphere = flameObj.AddComponent<SphereCollider>();
            sphere.Radius = 0.05f;
            sphere.IsTrigger = true;
            flame = flameObj.AddComponent<Recorder>();
            var candle = PhysicsFixture.Box(scene, "Candle", new Vector3(3f, 0.2f, 0f), new Vector3(0.1f));
            target = candle.AddComponent<Recorder>();
        });

        // A kinematic trigger moved onto a static collider is enough.
        host.Scene.Roots.First(o => o.Name == "Lighter").Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step(2);

        Assert.Equal(["enter:Candle"], flame.Events);
        Assert.Equal(["enter:Candle"], owner.Events);
        // The candle is told the name of the trigger's own object, Flame, and not that of the
        // body's owner, Lighter.
        Assert.Equal(["enter:Flame"], target.Events);
    }

    [Fact]
    public void Static_triggers_never_report_static_colliders_and_a_switched_off_trigger_exits_silently()
    {
        var host = PhysicsFixture.Host();
        Recorder zone = null!;
        BoxCollider zoneCollider = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            // Centred on the origin and 1 high, the zone reaches up to 0.5 and overlaps the floor.
            // The floor must still be missing from its events, since both are static.
            var z = PhysicsFixture.Box(scene, "Zone", new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 2f));
            zoneCollider = z.GetComponent<BoxCollider>()!;
            zoneCollider.IsTrigger = true;
            zone = z.AddComponent<Recorder>();
            var ball = PhysicsFixture.Sphere(scene, "Ball", new Vector3(0f, 0.3f, 0f), 0.2f, body: true);
            // Without gravity the ball stays in the zone, so an exit could come only from
            // switching the trigger off.
            ball.GetComponent<RigidBody>()!.UseGravity = false;
        });

        host.Step(3);
        zoneCollider.Enabled = false;
        host.Step(3);

        // The ball was still inside when the collider was disabled, yet no exit entry follows the
        // enter.
        Assert.Equal(["enter:Ball"], zone.Events);
    }

    [Fact]
    public void A_trigger_on_a_layer_the_matrix_excludes_stays_quiet()
    {
        var host = PhysicsFixture.Host();
        Recorder zone = null!;
        host.Load(scene =>
        {
            // Layer 5 is the zone's, and the ball is left on the default layer. The two overlap
            // completely, so the matrix alone keeps the list empty.
            scene.Physics().SetLayerCollision(5, 0, false);
            var z = PhysicsFixture.Box(scene, "Zone", Vector3.Zero, new Vector3(2f), layer: 5);
            z.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone = z.AddComponent<Recorder>();
            PhysicsFixture.Sphere(scene, "Ball", Vector3.Zero, 0.2f, body: true).GetComponent<RigidBody>()!.UseGravity = false;
        });

        host.Step(3);

        Assert.Empty(zone.Events);
    }

    [Fact]
    public void Ignoring_a_pair_inside_a_trigger_exits_once_and_unignoring_enters_again()
    {
        var host = PhysicsFixture.Host();
        Recorder zone = null!;
        SphereCollider zoneCollider = null!, ballCollider = null!;
        host.Load(scene =>
        {
            var z = PhysicsFixture.Sphere(scene, "Zone", Vector3.Zero, 1f, trigger: true);
            zoneCollider = z.GetComponent<SphereCollider>()!;
            zone = z.AddComponent<Recorder>();
            var ball = PhysicsFixture.Sphere(scene, "Ball", Vector3.Zero, 0.2f, body: true);
            ball.GetComponent<RigidBody>()!.UseGravity = false;
            ballCollider = ball.GetComponent<SphereCollider>()!;
        });
        host.Step(2);
        var physics = host.Scene.Physics();

        // Nothing moves in this test: both spheres share a centre, so the exit and the second
        // enter come purely from changing the ignored pair.
        physics.IgnoreCollision(zoneCollider, ballCollider);
        host.Step(2);
        physics.IgnoreCollision(zoneCollider, ballCollider, ignore: false);
        host.Step(2);

        Assert.Equal(["enter:Ball", "exit:Ball", "enter:Ball"], zone.Events);
    }

    [Fact]
    public void Writing_a_velocity_wakes_a_sleeping_body()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            body = PhysicsFixture.Box(scene, "Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true).GetComponent<RigidBody>()!;
        });
        // The crate is created already resting, with its centre at half its height, and only needs
        // time to fall asleep.
        host.Step(300);
        Assert.True(body.IsSleeping);

        body.Velocity = new Vector3(1f, 0f, 0f);
        host.Step(10);

        Assert.False(body.IsSleeping);
        // IsSleeping being false could be satisfied by a flag alone; the distance shows that the
        // written velocity was really simulated.
        Assert.True(body.Position.X > 0.05f);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# does not allow to be
    /// less accessible than the method.
    /// </summary>
    public enum ZoneChange { MovedAway, Shrunk, MovedOntoBall, BallLayerExcludedThenAllowed }

    /// <summary>A ball asleep on the floor and a static trigger zone changed by code: the change is reported although the ball sleeps.</summary>
    [Theory]
    [InlineData(ZoneChange.MovedAway, new[] { "enter:Ball", "exit:Ball" })]
    [InlineData(ZoneChange.Shrunk, new[] { "enter:Ball", "exit:Ball" })]
    [InlineData(ZoneChange.MovedOntoBall, new[] { "enter:Ball" })]
    [InlineData(ZoneChange.BallLayerExcludedThenAllowed, new[] { "enter:Ball", "exit:Ball", "enter:Ball" })]
    public void A_trigger_changed_around_a_sleeping_body_reports_its_enter_or_exit(ZoneChange change, string[] expected)
    {
        var host = PhysicsFixture.Host();
        Recorder zone = null!;
        RigidBody ball = null!;
        SceneObject zoneObject = null!;
        var away = new Vector3(10f, 0.5f, 0f);
        host.Load(scene =>
        {
            // Affects just the layer-excluded case, where the ball visits layer 5. In the others
            // the ball stays off that layer, so the setting has no effect.
            scene.Physics().SetLayerCollision(5, 6, false);
            PhysicsFixture.Floor(scene);
            // MovedOntoBall has to start with the zone elsewhere, so that its single enter is
            // caused by the move. The other cases start around the ball and record an enter before
            // the change.
            var start = change == ZoneChange.MovedOntoBall ? away : new Vector3(0f, 0.5f, 0f);
            zoneObject = PhysicsFixture.Box(scene, "Zone", start, new Vector3(2f, 1f, 2f), layer: 6);
            zoneObject.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone = zoneObject.AddComponent<Recorder>();
            ball = PhysicsFixture.Sphere(scene, "Ball", new Vector3(0f, 0.2f, 0f), 0.2f, body: true).GetComponent<RigidBody>()!;
        });
        host.Step(400);
        Assert.True(ball.IsSleeping, "the ball should sleep before the zone changes");

        switch (change)
        {
            case ZoneChange.MovedAway:
                zoneObject.Transform.Position = away;
                break;
            case ZoneChange.Shrunk:
                var box = zoneObject.GetComponent<BoxCollider>()!;
                box.Size = new Vector3(0.1f);
                // Moves the shrunken box three units sideways within its object, so it covers x
                // from 2.95 to 3.05 and no longer reaches the ball at the origin.
                box.Center = new Vector3(3f, 0f, 0f);
                break;
            case ZoneChange.MovedOntoBall:
                zoneObject.Transform.Position = new Vector3(0f, 0.5f, 0f);
                break;
            case ZoneChange.BallLayerExcludedThenAllowed:
                ball.SceneObject.Layer = 5;
                // The exit is reported during this run. It is long so that the ball is asleep
                // again before the layer is put back, which makes the second enter a test of a
                // sleeping body too.
                host.Step(400);
                Assert.True(ball.IsSleeping, "the ball should sleep again on the excluded layer");
                ball.SceneObject.Layer = 0;
                break;
        }

        host.Step(3);

        Assert.Equal(expected, zone.Events);
    }
}
