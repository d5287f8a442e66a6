/*
 * Checks casts, overlaps, sweeps and penetration against scenes whose geometry makes the expected
 * names and distances easy to work out. Row builds the shared line of shapes and hands back the
 * host with its PhysicsWorld; tests that need a body or a bare pair of boxes build their own
 * scene. Queries run straight after Load without a step, so colliders must be findable by then.
 * ApproxVector compares vectors with a tolerance and also serves the joint tests.
 */
using System.Numerics;
using Velmar.Testing;

namespace Velmar.Engine.Physics.Tests;

/// <summary>
/// Queries against a fixed row along +Z: a trigger sphere "Zone" at z = 3, a static "Wall" at z = 5 (both layer 0)
/// and a static "Far" box at z = 8 on layer 4.
/// </summary>
public sealed class QueryTests
{
    private const int FarLayer = 4;

    private static (HeadlessHost Host, PhysicsWorld Physics) Row()
    {
        var host = PhysicsFixture.Host();
        host.Load(scene =>
        {
            PhysicsFixture.Sphere(scene, "Zone", new Vector3(0f, 0f, 3f), 0.5f, trigger: true);
            PhysicsFixture.Box(scene, "Wall", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.2f));
            PhysicsFixture.Box(scene, "Far", new Vector3(0f, 0f, 8f), new Vector3(2f, 2f, 0.2f), layer: FarLayer);
        });
        return (host, host.Scene.Physics());
    }

    /// <summary>
    /// Box sizes are full extents, so the near faces lie at 5 − 0.1 = 4.9 and 8 − 0.1 = 7.9, and
    /// the zone begins at 3 − 0.5 = 2.5. The first row expects the zone, so the global setting
    /// starts out letting queries hit triggers.
    /// </summary>
    public static TheoryData<uint, QueryTriggerInteraction, string, float> NearestCases => new()
    {
        { uint.MaxValue, QueryTriggerInteraction.UseGlobal, "Zone", 2.5f },
        { uint.MaxValue, QueryTriggerInteraction.Collide, "Zone", 2.5f },
        { uint.MaxValue, QueryTriggerInteraction.Ignore, "Wall", 4.9f },
        { 1u << FarLayer, QueryTriggerInteraction.UseGlobal, "Far", 7.9f },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Ray_and_sphere_casts_take_the_nearest_hit_the_mask_and_trigger_mode_allow(uint mask, QueryTriggerInteraction triggers, string expected, float distance)
    {
        var (_, physics) = Row();

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray, 20f, new LayerMask(mask), triggers));
        Assert.True(physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, out var sphere, 20f, new LayerMask(mask), triggers));

        Assert.Equal(expected, ray.SceneObject!.Name);
        Assert.Equal(distance, ray.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, -1f), ray.Normal, new ApproxVector(1e-3f));
        Assert.Equal(expected, sphere.SceneObject!.Name);
        // The sphere's centre stops one radius short of where the ray lands: 2.5 − 0.1 = 2.4 for
        // the zone.
        Assert.Equal(distance - 0.1f, sphere.Distance, 2);
        Assert.True(sphere.Normal.Z < -0.99f);
    }

    [Fact]
    public void The_global_setting_decides_whether_default_queries_hit_triggers()
    {
        var (_, physics) = Row();
        physics.QueriesHitTriggers = false;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));

        Assert.Equal("Wall", hit.SceneObject!.Name);
    }

    [Fact]
    public void All_hit_casts_return_every_collider_nearest_first()
    {
        var (_, physics) = Row();
        var hits = new List<RaycastHit>();

        physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.All, hits, QueryTriggerInteraction.Collide);
        // The names are copied out before the same list goes into the second call. That call must
        // replace the contents: a list that grew would still hold the first three hits.
        var rayNames = hits.Select(h => h.SceneObject!.Name).ToArray();
        physics.SphereCastAll(Vector3.Zero, 0.1f, Vector3.UnitZ, 20f, LayerMask.All, hits, QueryTriggerInteraction.Ignore);

        Assert.Equal(["Zone", "Wall", "Far"], rayNames);
        Assert.Equal(["Wall", "Far"], hits.Select(h => h.SceneObject!.Name));
    }

    [Fact]
    public void Shapes_a_query_starts_inside_are_not_reported()
    {
        var (_, physics) = Row();

        // The ray starts at the wall's centre, and the sphere, spanning z = 4.75 to 5.15, already
        // covers the wall's near face at 4.9, so both pass it over and go on to the far box.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out var ray, 20f, LayerMask.All));
        Assert.True(physics.SphereCast(new Vector3(0f, 0f, 4.95f), 0.2f, Vector3.UnitZ, out var sphere, 20f, LayerMask.All));

        Assert.Equal("Far", ray.SceneObject!.Name);
        Assert.Equal("Far", sphere.SceneObject!.Name);
    }

    [Fact]
    public void Overlaps_fill_the_caller_buffer_and_leave_later_entries_untouched()
    {
        var (host, physics) = Row();
        // The far box lies outside the reach of the first query, so it works as a marker: if it is
        // still in slot 1, the call wrote nothing past its one result.
        var sentinel = host.Scene.Roots.First(o => o.Name == "Far").GetComponent<BoxCollider>()!;
        var buffer = new ShapeCollider?[] { null, sentinel, sentinel };

        // A radius of 1.2 around z = 4 spans 2.8 to 5.2, which takes in part of the zone, ending
        // at 3.5, and the wall, starting at 4.9. Ignoring triggers leaves the wall.
        var n = physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 4f), 1.2f, buffer, LayerMask.All, QueryTriggerInteraction.Ignore);
        var all = physics.OverlapSphere(new Vector3(0f, 0f, 4f), 1.2f, LayerMask.All, QueryTriggerInteraction.Collide);
        var capsule = physics.OverlapCapsule(new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 8f), 0.1f, LayerMask.All.Without(FarLayer));

        Assert.Equal(1, n);
        Assert.Equal("Wall", buffer[0]!.SceneObject.Name);
        Assert.Same(sentinel, buffer[1]);
        Assert.Equal(["Wall", "Zone"], all.Select(c => c.SceneObject.Name).Order());
        Assert.Equal(["Wall", "Zone"], capsule.Select(c => c.SceneObject.Name).Order());
    }

    [Fact]
    public void An_overlap_into_a_full_buffer_stops_at_its_length()
    {
        var (host, physics) = Row();
        var buffer = new ShapeCollider?[1];

        // This sphere reaches all three shapes, more than the buffer holds; which one lands in the
        // slot is left open.
        var n = physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 5f), 10f, buffer, LayerMask.All);

        Assert.Equal(1, n);
        Assert.NotNull(buffer[0]);
    }

    [Fact]
    public void A_capsule_swept_along_a_wall_from_its_own_position_is_not_blocked_by_itself()
    {
        var host = PhysicsFixture.Host();
        RigidBody player = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Box(scene, "Wall", new Vector3(0f, 1f, 0.45f), new Vector3(10f, 2f, 0.1f));
            var p = scene.CreateObject("Player");
            p.Layer = 6;
            // Height includes the round ends: 1.8 around a centre at 0.9 with radius 0.3 puts the
            // end centres at y = 0.3 and 1.5, the points cast below, so the sweep starts exactly
            // on the player.
            var capsule = p.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            player = p.AddComponent<RigidBody>();
            player.UseGravity = false;
        });
        var physics = host.Scene.Physics();
        // The player's own layer 6 is in the mask, so the mask does not hide it; the cast itself
        // has to pass over the collider it starts in.
        var mask = LayerMask.Of(6).With(0);

        var along = physics.CapsuleCast(new Vector3(0f, 0.3f, 0f), new Vector3(0f, 1.5f, 0f), 0.3f, Vector3.UnitX, out var alongHit, 0.5f, mask);
        // The wall's face is at z = 0.4 and the capsule reaches 0.3, which leaves the 0.1 m
        // asserted below.
        var into = physics.CapsuleCast(new Vector3(0f, 0.3f, 0f), new Vector3(0f, 1.5f, 0f), 0.3f, Vector3.UnitZ, out var intoHit, 0.5f, mask);

        Assert.False(along, alongHit.SceneObject?.Name);
        Assert.True(into);
        Assert.Equal("Wall", intoHit.SceneObject!.Name);
        Assert.Equal(0.1f, intoHit.Distance, 2);
    }

    [Fact]
    public void A_body_sweep_reports_the_nearest_other_collider_and_never_its_own()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Box(scene, "Wall", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f));
            // Its top is at −0.75 + 0.25 = −0.5, level with the underside of the held box: a
            // resting contact must not count as a hit.
            PhysicsFixture.Box(scene, "Touching", new Vector3(0f, -0.75f, 0f), new Vector3(1f, 0.5f, 1f));
            var obj = scene.CreateObject("Held");
            obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
            var nose = scene.CreateObject("Nose", obj.Transform);
            nose.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            nose.AddComponent<SphereCollider>().Radius = 0.1f;
            body = obj.AddComponent<RigidBody>();
            body.UseGravity = false;
        });

        Assert.True(body.SweepTest(Vector3.UnitZ, out var hit, 10f));

        // The nose (a child collider) reaches the wall first: 2.9 − 0.6.
        Assert.Equal("Wall", hit.SceneObject!.Name);
        Assert.Equal(2.3f, hit.Distance, 2);
        // Going back, the nose would run into its own body's box, and nothing else stands there,
        // so a hit would mean the body had found itself.
        Assert.False(body.SweepTest(-Vector3.UnitZ, out _, 10f));
    }

    [Fact]
    public void Penetration_gives_the_direction_and_distance_that_separate_the_first_collider_even_when_switched_off()
    {
        var host = PhysicsFixture.Host();
        BoxCollider a = null!, b = null!;
        host.Load(scene =>
        {
            a = PhysicsFixture.Box(scene, "A", Vector3.Zero, Vector3.One).GetComponent<BoxCollider>()!;
            b = PhysicsFixture.Box(scene, "Palm", new Vector3(9f, 0f, 0f), Vector3.One).GetComponent<BoxCollider>()!;
        });
        b.Enabled = false;

        // The poses are passed in, so where the objects stand in the scene, 9 m apart, plays no
        // part. Unit boxes 0.8 apart overlap by 0.2, and A leaves by the short way along −X.
        var overlapping = PhysicsWorld.ComputePenetration(a, Vector3.Zero, Quaternion.Identity, b, new Vector3(0.8f, 0f, 0f), Quaternion.Identity,
            out var direction, out var distance);
        var apart = PhysicsWorld.ComputePenetration(a, Vector3.Zero, Quaternion.Identity, b, new Vector3(1.5f, 0f, 0f), Quaternion.Identity, out _, out _);

        Assert.True(overlapping);
        Assert.False(apart);
        Assert.Equal(new Vector3(-1f, 0f, 0f), direction, new ApproxVector(1e-3f));
        Assert.Equal(0.2f, distance, 3);
    }

    [Fact]
    public void The_scene_ray_service_ignores_triggers()
    {
        var (host, _) = Row();
        var service = host.Scene.GetService<IWorldRaycaster>();

        Assert.NotNull(service);
        // The service takes no trigger mode; on this same row a default Raycast on the world stops
        // at the zone first.
        Assert.True(service.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.All, out var hit));
        Assert.Equal("Wall", hit.Collider.SceneObject.Name);
    }
}

internal sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and a hash of the coordinates cannot
    /// promise that within a tolerance, so a constant is returned and Equals decides.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
