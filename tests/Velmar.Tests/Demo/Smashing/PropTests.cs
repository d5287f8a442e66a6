/*
 * Exercises the smaller smashing props one at a time, on bodies that only the prop under test or a
 * velocity set by the test puts in motion. Each test builds its scene in a load callback, triggers
 * the prop through the host's Do or by a collision, and then reads velocities, surviving objects
 * or piece counts. Destruction is checked as soon as the call returns, whereas pushes are read
 * after a step. Expected speeds are worked out by hand from force, mass and the step of 1/90 s, so
 * changing a prop's default strength also changes the numbers here.
 */
using System.Numerics;
using Velmar.Demo.Smashing;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Demo.Smashing;

/// <summary>The pistol, the breaking cube and its cap, the explosion source and the boxing glove, on weightless bodies.</summary>
public sealed class PropTests
{
    /// <summary>
    /// Builds a pistol at a height of 1 m whose barrel tip lies 10 cm ahead along Z, the direction
    /// in which the tests place their targets. Only the tip is wired up; the pistol has to find its
    /// rigid body itself.
    /// </summary>
    private static (Pistol Pistol, RigidBody Body) BuildPistol(Scene scene)
    {
        var body = SmashScene.Body(scene, "Pistol", new Vector3(0f, 1f, 0f));
        var tip = scene.CreateObject("Barrel Tip", body.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        var pistol = body.SceneObject.AddComponent<Pistol>();
        pistol.barrelTip = tip.Transform;
        return (pistol, body);
    }

    [Fact]
    public void A_shot_pushes_the_body_it_hits_along_the_line_of_fire_and_the_recoil_kicks_the_pistol_up()
    {
        Pistol pistol = null!;
        RigidBody gun = null!, target = null!;
        var host = SmashScene.Load(scene =>
        {
            (pistol, gun) = BuildPistol(scene);
            target = SmashScene.Body(scene, "Target", new Vector3(0f, 1f, 3f), size: 0.3f, mass: 2f);
        });
        var shots = new List<RaycastHit>();
        pistol.OnShot += (_, hit) => shots.Add(hit);

        host.Do(pistol.Shoot);
        host.Step();

        // Nothing assigned this field, so it proves that the pistol picked up the body on its own
        // object.
        Assert.Same(gun, pistol.body);
        // Assert.Single returns the only element, so this checks both that one shot was reported
        // and what it hit.
        Assert.Same(target, Assert.Single(shots).Body);
        // An impulse of 10 on a mass of 2 gives 5 m/s, straight along Z.
        SmashScene.Near(new Vector3(0f, 0f, 10f / 2f), target.Velocity, 1e-3f);
        // The recoil is purely upward: any backward kick along Z would fail the comparison.
        SmashScene.Near(new Vector3(0f, 5f, 0f), gun.Velocity, 1e-3f);
    }

    [Fact]
    public void A_shot_shatters_a_smash_it_hits_and_later_shots_at_the_gone_target_miss_quietly()
    {
        Pistol pistol = null!;
        Smash smash = null!;
        var host = SmashScene.Load(scene =>
        {
            (pistol, _) = BuildPistol(scene);
            smash = SmashScene.Body(scene, "Bottle", new Vector3(0f, 1f, 2f)).SceneObject.AddComponent<Smash>();
            smash.destroyOnSmash = true;
        });

        host.Do(pistol.Shoot);
        // The bottle must be gone when the call returns, before any step, so the second shot finds
        // the line of fire empty.
        Assert.False(smash.Exists());
        host.Step();
        host.Do(pistol.Shoot);
        host.Step();

        // A miss overwrites the last hit, so the pistol does not go on reporting the bottle.
        Assert.False(pistol.lastHit.HasHit);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_small_cube_breaks_into_eight_half_size_single_hand_pieces_at_its_octants_and_is_gone()
    {
        CubeBreak cube = null!;
        var host = SmashScene.Load(scene =>
        {
            var body = SmashScene.Body(scene, "Cube", new Vector3(0f, 1f, 0f), size: 1f, mass: 1f);
            // Size 1 scaled by 0.05 makes a cube with 5 cm edges.
            body.Transform.LocalScale = new Vector3(0.05f);
            body.SceneObject.Layer = 0;
            var grabbable = SmashScene.Grabbable(body);
            grabbable.jointBreakForce = 3000f;
            cube = body.SceneObject.AddComponent<CubeBreak>();
            // Without force the pieces stay where they are created, which the octant check below
            // depends on.
            cube.force = 0f;
        });

        host.Do(cube.Break);

        Assert.False(cube.Exists());
        var pieces = host.Scene.FindComponents<CubeBreak>();
        Assert.Equal(8, pieces.Length);
        Assert.Equal(8, CubeBreak.LivePieces(host.Scene));
        var grabbableLayer = host.Scene.Layers.NameToLayer("Grabbable");
        var octants = new List<Vector3>();
        foreach (var piece in pieces)
        {
            SmashScene.Near(new Vector3(0.025f), piece.Transform.LocalScale, 1e-6f);
            Assert.Equal(grabbableLayer, piece.SceneObject.Layer);
            Assert.Equal("Cube", piece.SceneObject.Name);
            // Each piece gets half the cube's mass of 1, not an eighth of it; the grab joint's
            // break force is halved in the same way, from 3000 to 1500.
            Assert.Equal(0.5f, piece.GetComponent<RigidBody>()!.Mass, 5);
            var grabbable = piece.GetComponent<Grabbable>()!;
            Assert.True(grabbable.singleHandOnly);
            Assert.Equal(1500f, grabbable.jointBreakForce);
            // Dividing by a quarter of the 5 cm edge turns each octant centre into coordinates of
            // plus or minus 1, so a piece 0.0125 m from the middle on an axis reads as 1.
            octants.Add((piece.Transform.Position - new Vector3(0f, 1f, 0f)) / 0.0125f);
        }

        // A detached CubeBreak serves only to read the default offsets, which are fractions of the
        // edge: 0.25 × 4 gives the 1 computed above. Contains makes the order of the pieces
        // irrelevant.
        foreach (var offset in new CubeBreak().offsets)
        {
            Assert.Contains(octants, o => Vector3.Distance(o, offset * 4f) < 1e-3f);
        }
    }

    [Fact]
    public void The_pieces_of_a_turned_moving_cube_keep_its_velocity_and_fly_out_from_its_middle()
    {
        CubeBreak cube = null!;
        // A turn about a slanted axis makes the test fail if pieces are placed or pushed along
        // world axes instead of the cube's own.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 0.5f)), 0.9f);
        var host = SmashScene.Load(scene =>
        {
            var body = SmashScene.Body(scene, "Cube", new Vector3(0f, 1f, 0f), size: 1f, mass: 2f);
            body.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), turn);
            body.Transform.LocalScale = new Vector3(0.2f);
            cube = body.SceneObject.AddComponent<CubeBreak>();
            cube.force = 1f;
            // Spread a little beyond the octants, so the pieces are born apart and only the burst moves them.
            cube.offsets = cube.offsets.Select(o => o * 1.2f).ToArray();
        });
        var centre = cube.Transform.Position;
        var drift = new Vector3(0f, 0f, 0.5f);
        cube.GetComponent<RigidBody>()!.Velocity = drift;

        host.Do(cube.Break);
        host.Step();

        // Eight rigid bodies in all also means that the cube's own body is gone.
        var pieces = host.Scene.FindComponents<RigidBody>();
        Assert.Equal(8, pieces.Length);
        // One step has already carried each piece 0.5/90 m, about 5.6 mm, along the drift. That is
        // taken off before the outward direction is measured, and the drift is likewise taken off
        // the velocity.
        foreach (var piece in pieces)
        {
            // Mass 1 each: 0.3·√3 N·s along the piece's own diagonal, outward, on top of the cube's drift.
            var outward = Vector3.Normalize(piece.Position - drift / 90f - centre);
            var burst = piece.Velocity - drift;
            Assert.True(Vector3.Dot(Vector3.Normalize(burst), outward) > 0.99f, $"piece flies {burst}, outward is {outward}");
            Assert.Equal(MathF.Sqrt(3f) * 0.3f, burst.Length(), 3);
        }
    }

    [Fact]
    public void Breaking_the_pieces_again_and_again_never_keeps_more_than_the_cap_and_drops_the_oldest_first()
    {
        const int cap = 20;
        var host = SmashScene.Load(_ => { });
        // Builds a cube in the running scene and returns it through Do. The cap is set on each new
        // cube, since the loop may need a fresh one at any time.
        CubeBreak NewCube() => host.Do(() =>
        {
            var body = SmashScene.Body(host.Scene, "Cube", new Vector3(0f, 1f, 0f), size: 1f);
            body.Transform.LocalScale = new Vector3(0.2f);
            var cube = body.SceneObject.AddComponent<CubeBreak>();
            cube.maxLivePieces = cap;
            cube.force = 0.2f;
            return cube;
        })!;

        var cube = NewCube();
        host.Do(cube.Break);
        // These references are kept to the end, to show that the earliest pieces do not survive.
        var first = host.Scene.FindComponents<CubeBreak>();
        // Sixty rounds can make several hundred pieces, far beyond the cap of 20, so the limit is
        // under pressure for most of the run.
        for (var round = 0; round < 60; round++)
        {
            // Break the youngest piece that can still break; a fresh cube when none can.
            var breakable = host.Scene.FindComponents<CubeBreak>().LastOrDefault(c => c.Transform.LocalScale.X >= c.minBreakScale) ?? NewCube();
            host.Do(breakable.Break);
            host.Step(3);
            Assert.InRange(CubeBreak.LivePieces(host.Scene), 1, cap);
            Assert.InRange(host.Scene.FindComponents<RigidBody>().Length, 1, cap + 1);
        }

        // By now each of the first pieces has either been broken up itself or been dropped as one
        // of the oldest.
        Assert.All(first, piece => Assert.False(piece.Exists()));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_explosion_source_pushes_bodies_within_its_radius_once_each_and_can_remove_itself()
    {
        ExplosionSource source = null!;
        RigidBody near = null!, outside = null!;
        var host = SmashScene.Load(scene =>
        {
            source = scene.CreateObject("Source", Vector3.UnitY, Quaternion.Identity).AddComponent<ExplosionSource>();
            near = SmashScene.Body(scene, "Near", new Vector3(0.5f, 1f, 0f));
            // A second collider on the same body puts it in range twice, which must not double the
            // push.
            var second = scene.CreateObject("Near Part", near.Transform);
            second.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
            outside = SmashScene.Body(scene, "Outside", new Vector3(0f, 1f, 1.2f));
        });

        // False keeps the source alive after its blast; the later call with true removes it before
        // Do returns.
        host.Do(() => source.Explode(false));
        host.Step();

        // 10·(1 − 0.5/1) = 5 N over one step on 1 kg, once although two colliders are in range.
        Assert.Equal(5f / 90f, near.Velocity.X, 4);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.True(source.Exists());
        host.Do(() => source.Explode(true));
        Assert.False(source.Exists());
    }

    /// <summary>
    /// Zero power is the control case: it shows what the collision alone gives the bag, against
    /// which the punch of the second case stands out.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(300f)]
    public void The_boxing_glove_punches_what_it_meets_with_its_velocity_times_its_power_once_per_delay(float power)
    {
        BoxingGlove glove = null!;
        RigidBody fist = null!, bag = null!;
        var host = SmashScene.Load(scene =>
        {
            // A heavy glove keeps most of its speed through the hit: the punch uses the velocity after the contact.
            fist = SmashScene.Body(scene, "Glove", new Vector3(0f, 1f, 0f), mass: 10f);
            glove = fist.SceneObject.AddComponent<BoxingGlove>();
            glove.body = fist;
            glove.power = power;
            bag = SmashScene.Body(scene, "Bag", new Vector3(0f, 1f, 0.5f), mass: 1f);
        });
        // The delay counts from a last hit at time 0: the first punch can come only a delay into the run.
        host.RunFor(1.05f);
        fist.Velocity = new Vector3(0f, 0f, 2f);

        // At 2 m/s the half metre between the centres takes at most a quarter of a second, well
        // inside the limit of 60 steps. The hit time is recorded even at zero power, so both cases
        // leave the wait this way.
        host.RunUntil(() => glove.lastHitTime > 0f, 60);
        var hitAt = glove.lastHitTime;
        host.Step(10);

        Assert.True(hitAt > 0f);
        // Ten more steps are only 0.11 s, inside the delay, so an unchanged time means that no
        // second punch was thrown.
        Assert.Equal(hitAt, glove.lastHitTime);
        // Without the punch the bag takes what the contact gives it (at most twice the glove's 2 m/s); the punch adds
        // about 1.6 m/s × 300 over one step on 1 kg, over 5 m/s.
        if (power > 0f)
        {
            // The threshold lies above the 4 m/s that contact alone could give, so only the punch
            // can reach it.
            Assert.True(bag.Velocity.Z > 6f, $"bag {bag.Velocity}");
        }
        else
        {
            Assert.InRange(bag.Velocity.Z, 0.5f, 4f);
        }
    }
}
