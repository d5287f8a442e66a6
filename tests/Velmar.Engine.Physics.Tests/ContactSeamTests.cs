/*
 * Runs small scenes to check how contacts and triggers are counted, what impulse a begin carries,
 * how friction combines and how a kinematic body pushes. The scene tests build their objects
 * inside the Load callback, hand references out through captured locals, step the host and then
 * read components or poses. Tracker and ImpulseRecorder are the listening side, with lists that
 * physics callbacks fill as the host steps. The default rate works out at 90 steps a second, and
 * the distances and step counts depend on it.
 */
using System.Numerics;

namespace Velmar.Engine.Physics.Tests;

/// <summary>Contacts as the hands count and weigh them: silent removal, impulses, per-collider materials, kinematic pushers.</summary>
public sealed class ContactSeamTests
{
    public static TheoryData<string, bool> Removals => new()
    {
        { "destroyed", false }, { "deactivated", false }, { "collider off", false },
        { "destroyed", true }, { "deactivated", true }, { "collider off", true },
    };

    /// <summary>
    /// A tracker counting begin/end (enter/exit) hears nothing when the other side is removed, can tell it is gone, and
    /// hears a fresh begin when it comes back while still touching.
    /// </summary>
    [Theory]
    [MemberData(nameof(Removals))]
    public void A_counting_tracker_hears_nothing_on_removal_and_a_fresh_begin_on_return(string removal, bool trigger)
    {
        var host = PhysicsFixture.Host();
        Tracker tracker = null!;
        SceneObject other = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            // The centres are 0.35 apart and both radii are 0.2, so hand and item overlap by 0.05
            // from the start. The hand's lowest point is at 0.3, clear of the floor, which makes a
            // count of 1 exact.
            var hand = PhysicsFixture.Sphere(scene, "Hand", new Vector3(0f, 0.5f, 0f), 0.2f, body: true);
            hand.GetComponent<RigidBody>()!.IsKinematic = true;
            tracker = hand.AddComponent<Tracker>();
            other = PhysicsFixture.Sphere(scene, "Item", new Vector3(0f, 0.5f, 0.35f), 0.2f, body: true, trigger: trigger);
            other.GetComponent<RigidBody>()!.UseGravity = false;
        });
        host.Step(3);
        Assert.Equal(1, tracker.Count);

        switch (removal)
        {
            case "destroyed": host.Scene.Destroy(other); break;
            case "deactivated": other.SetActive(false); break;
            case "collider off": other.GetComponent<SphereCollider>()!.Enabled = false; break;
        }

        host.Step(3);
        // The count is still 1 because no end or exit was delivered. The entry is stale, and only
        // the state of the collider itself reveals it.
        Assert.Equal(1, tracker.Count);
        Assert.Equal(0, tracker.LiveCount());
        if (removal == "destroyed")
        {
            return;
        }

        // Pruning has to come before the item is switched back on. The stale entry would otherwise
        // be live again, and the fresh begin would add a second one, giving 2.
        tracker.Prune();
        other.SetActive(true);
        other.GetComponent<SphereCollider>()!.Enabled = true;
        host.Step(3);
        Assert.Equal(1, tracker.Count);
    }

    [Fact]
    public void A_contact_begin_carries_the_impulse_of_its_step()
    {
        var host = PhysicsFixture.Host();
        Recorder record = null!;
        var impulses = new List<Vector3>();
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            var ball = PhysicsFixture.Sphere(scene, "Ball", new Vector3(0f, 1.25f, 0f), 0.25f, body: true);
            record = ball.AddComponent<Recorder>();
        });
        // The recorder serves here only to reach the ball. The list must be assigned before a
        // begin is delivered, since the handler adds to it without a null check.
        record.SceneObject.AddComponent<ImpulseRecorder>().Impulses = impulses;

        host.Step(90);

        // 1 kg arriving at about 4.4 m/s and stopped: about 4.4 N·s up, into the ball.
        Assert.Single(impulses);
        Assert.InRange(impulses[0].Y, 3f, 6f);
    }

    /// <summary>
    /// Each row combines 0.8 with 0.2: average 0.5, minimum 0.2, maximum 0.8, product 0.16. Where
    /// the modes differ, minimum and maximum win over average, and multiply wins over minimum.
    /// </summary>
    public static TheoryData<PhysicsMaterialCombine, PhysicsMaterialCombine, float> Combines => new()
    {
        { PhysicsMaterialCombine.Average, PhysicsMaterialCombine.Average, 0.5f },
        { PhysicsMaterialCombine.Minimum, PhysicsMaterialCombine.Average, 0.2f },
        { PhysicsMaterialCombine.Average, PhysicsMaterialCombine.Maximum, 0.8f },
        { PhysicsMaterialCombine.Multiply, PhysicsMaterialCombine.Minimum, 0.16f },
    };

    [Theory]
    [MemberData(nameof(Combines))]
    public void Two_materials_combine_by_the_later_of_their_modes(PhysicsMaterialCombine a, PhysicsMaterialCombine b, float expected)
    {
        Assert.Equal(expected, PhysicsMaterial.Combine(0.8f, a, 0.2f, b), 4);
        Assert.Equal(expected, PhysicsMaterial.Combine(0.2f, b, 0.8f, a), 4);
    }

    /// <summary>Friction per collider: the same box slides on the icy half of a slope and holds on the rough half.</summary>
    [Theory]
    [InlineData(PhysicsMaterialCombine.Minimum, true)]
    [InlineData(PhysicsMaterialCombine.Maximum, false)]
    [InlineData(PhysicsMaterialCombine.Average, false)]
    public void Friction_combines_per_collider_pair(PhysicsMaterialCombine mode, bool slides)
    {
        var host = PhysicsFixture.Host();
        RigidBody box = null!;
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        host.Load(scene =>
        {
            var ramp = PhysicsFixture.Box(scene, "Ramp", Vector3.Zero, new Vector3(10f, 0.2f, 2f));
            ramp.Transform.Rotation = slope;
            // The pair combines 0.05 with 1. Minimum gives 0.05, below tan 20° ≈ 0.36, so the box
            // slides; maximum gives 1 and average 0.525, both above it, so the box holds.
            ramp.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial("Ice") { StaticFriction = 0.05f, DynamicFriction = 0.05f, FrictionCombine = mode };
            // 0.35 is half the ramp's thickness plus half the box, 0.1 + 0.25. Turning that offset
            // by the slope sets the box flush on the tilted face, so no drop or overlap adds
            // movement.
            var b = PhysicsFixture.Box(scene, "Box", Vector3.Transform(new Vector3(0f, 0.35f, 0f), slope), new Vector3(0.5f), body: true);
            b.Transform.Rotation = slope;
            b.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial("Rubber") { StaticFriction = 1f, DynamicFriction = 1f, FrictionCombine = mode };
            box = b.GetComponent<RigidBody>()!;
        });
        var start = box.Position;

        host.Step(90);

        // Sliding at friction 0.05 covers about 1.4 m in the second simulated, so 0.2 m separates
        // it clearly from a box that only settles.
        Assert.Equal(slides, Vector3.Distance(start, box.Position) > 0.2f);
    }

    [Theory]
    [InlineData(0.2f, 0.1f, true)]
    [InlineData(0.8f, 0.1f, false)]
    public void A_box_on_a_slope_stays_by_static_friction_and_slides_by_dynamic(float staticFriction, float dynamicFriction, bool slides)
    {
        var host = PhysicsFixture.Host();
        RigidBody box = null!;
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        host.Load(scene =>
        {
            var ramp = PhysicsFixture.Box(scene, "Ramp", Vector3.Zero, new Vector3(10f, 0.2f, 2f));
            ramp.Transform.Rotation = slope;
            // Both colliders share this material, so combining by minimum returns its own values.
            // With 0.8 and 0.1 the slope's 0.36 lies between the two, so the box holds only if
            // static friction governs a body at rest.
            var material = new PhysicsMaterial("Rubber") { StaticFriction = staticFriction, DynamicFriction = dynamicFriction, FrictionCombine = PhysicsMaterialCombine.Minimum };
            ramp.GetComponent<BoxCollider>()!.Material = material;
            var b = PhysicsFixture.Box(scene, "Box", Vector3.Transform(new Vector3(0f, 0.35f, 0f), slope), new Vector3(0.5f), body: true);
            b.Transform.Rotation = slope;
            b.GetComponent<BoxCollider>()!.Material = material;
            box = b.GetComponent<RigidBody>()!;
        });
        var start = box.Position;

        host.Step(90);

        // tan 20° ≈ 0.36: static 0.8 holds it, static 0.2 lets it go.
        Assert.Equal(slides, Vector3.Distance(start, box.Position) > 0.2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_pusher_moved_by_target_pushes_what_it_meets_at_its_own_speed(bool byRotation)
    {
        var host = PhysicsFixture.Host();
        RigidBody pusher = null!, crate = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            pusher = PhysicsFixture.Box(scene, "Pusher", new Vector3(0f, 0.25f, 0f), new Vector3(0.2f, 0.5f, 1f), body: true).GetComponent<RigidBody>()!;
            pusher.IsKinematic = true;
            crate = PhysicsFixture.Box(scene, "Crate", new Vector3(0.5f, 0.25f, 0f), new Vector3(0.5f), body: true).GetComponent<RigidBody>()!;
        });
        host.Step(30);

        // The pusher's face starts at x = 0.1 and the crate's at 0.25, so they meet after 0.15 m,
        // about 14 steps. The target is set before the step that is to reach it.
        for (var i = 1; i <= 45; i++)
        {
            // 1 m/s along x, plus a slow turn about y when asked (the move by rotation).
            pusher.MovePosition(new Vector3(i / 90f, 0.25f, 0f));
            if (byRotation)
            {
                pusher.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.001f * i));
            }

            host.Step();
        }

        Assert.Equal(0.5f, pusher.Position.X, 4);
        // The pusher's face ends at 0.6, so a crate of half width 0.25 has its centre at about
        // 0.85 or beyond, well past the 0.7 asked for.
        Assert.True(crate.Position.X > 0.5f + 0.2f, $"the crate was pushed to {crate.Position.X}");
        Assert.Equal(Vector3.Zero, pusher.Velocity);
    }

    [Fact]
    public void Query_paths_are_warmed_when_a_scene_loads()
    {
        var host = PhysicsFixture.Host();
        host.Load(scene => PhysicsFixture.Floor(scene));

        Assert.True(host.Scene.Physics().QueriesWarmedUp);
    }

    /// <summary>Counts contacts and overlaps as a hand's collision tracker does: begin/enter adds, end/exit removes.</summary>
    private sealed class Tracker : Component
    {
        /// <summary>
        /// A list and not a set, so a begin delivered twice for one collider raises the count
        /// instead of being hidden.
        /// </summary>
        private readonly List<Collider> _touching = [];

        public int Count => _touching.Count;

        public int LiveCount() => _touching.Count(c => !c.IsDestroyed && c.IsActiveAndEnabled);

        public void Prune() => _touching.RemoveAll(c => c.IsDestroyed || !c.IsActiveAndEnabled);

        protected override void OnContactBegin(Contact contact) => _touching.Add(contact.OtherCollider);

        protected override void OnContactEnd(Contact contact) => _touching.Remove(contact.OtherCollider);

        protected override void OnTriggerEnter(Collider other) => _touching.Add(other);

        protected override void OnTriggerExit(Collider other) => _touching.Remove(other);
    }

    private sealed class ImpulseRecorder : Component
    {
        public List<Vector3> Impulses = null!;

        protected override void OnContactBegin(Contact contact) => Impulses.Add(contact.Impulse);
    }
}
