/*
 * Runs the complete smashing station in a headless host at 90 Hz and checks it from the outside,
 * through its props, bodies and error log. Most tests begin with Load, which builds the scene and
 * lets it settle, then take the current prop from its PropRespawner with Live. They act on it by
 * driving a body, moving the hand's target or raising an event, and step the host until the result
 * can be read. A replaced prop is a new object, so tests hold on to the old one to see it vanish
 * and read spawnCount to see its successor arrive. The footprint test builds the station alone, at
 * several poses.
 */
using System.Numerics;
using Velmar.Demo.Smashing;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Demo.Smashing;

/// <summary>
/// The smashing station in its room with the player: it stays within its footprint and settles whole, its bat breaks
/// a vase only when swung, its pistol hits the plate, its grenade and blast button push what is near, and every spent
/// prop comes back while the cube's pieces stay capped.
/// </summary>
public sealed class SmashStationTests
{
    /// <summary>
    /// Builds the scene with the player and runs 45 frames, half a second at 90 Hz, so that props
    /// have come to rest before a test reads their positions. The rig and station are assigned
    /// inside the build callback, which has to run before they are returned.
    /// </summary>
    private static (HeadlessHost Host, PlayerRig Rig, SmashStation Station) Load()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 6);
        PlayerRig rig = null!;
        SmashStation station = null!;
        host.Load(scene => SmashTestScene.Build(scene, out rig, out station));
        host.Step(45);
        return (host, rig, station);
    }

    /// <summary>
    /// Looks the component up in the keeper's present prop on each call, so after a respawn it
    /// gives the new prop's component. The keeper must have a prop out, and that prop must carry a
    /// T on itself or a child.
    /// </summary>
    private static T Live<T>(PropRespawner keeper)
        where T : Component => keeper.current!.GetComponentInChildren<T>()!;

    // Right-angle turns only: a collider's world bounds are axis-aligned, and would overstate a box turned otherwise.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(3f, 0f, -2f, 90f)]
    [InlineData(-1f, 0.5f, 4f, 270f)]
    public void Everything_the_station_builds_lies_within_four_by_three_metres_ahead_of_its_origin(float x, float y, float z, float yaw)
    {
        // Builds the station without the player's scene, because the checks below take in whatever
        // colliders and labels the scene holds.
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 6);
        var origin = new Vector3(x, y, z);
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            SmashStations.Build(scene, origin, yaw);
        });
        host.Step();

        // Subtracting the origin and applying the inverse turn takes a world point into the
        // station's frame. With origin (3, 0, -2) and a yaw of 90, the world point (5, 0, -2) is
        // offset by (2, 0, 0) and turns back to (0, 0, 2), two metres ahead.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        var back = Quaternion.Inverse(turn);
        // Given as a centre and half sizes: x runs half the width to either side, y from 0 to 3 m,
        // and z from the origin forward to the full depth.
        var inside = new Bounds(new Vector3(0f, 1.5f, SmashStations.FootprintDepth * 0.5f),
            new Vector3(SmashStations.FootprintWidth * 0.5f, 1.5f, SmashStations.FootprintDepth * 0.5f));
        var colliders = host.Scene.FindComponents<ShapeCollider>();
        Assert.NotEmpty(colliders);
        foreach (var collider in colliders)
        {
            var b = collider.Bounds;
            // Four of the eight corners are enough: together they hold all four pairings of least
            // and greatest x and z, and both heights, and a turn about the y axis leaves height
            // alone.
            foreach (var corner in (Vector3[])[b.Min, b.Max, new(b.Min.X, b.Min.Y, b.Max.Z), new(b.Max.X, b.Min.Y, b.Min.Z)])
            {
                var local = Vector3.Transform(corner - origin, back);
                // The 2 cm of slack applies to colliders; the labels below are tested by their
                // position alone, with none.
                Assert.True(inside.Expand(0.02f).Contains(local), $"{collider.SceneObject.Name} reaches {local} in the station's frame");
            }
        }

        foreach (var label in host.Scene.FindComponents<Velmar.Engine.Rendering.TextDisplay>())
        {
            Assert.True(inside.Contains(Vector3.Transform(label.Transform.Position - origin, back)), label.SceneObject.Name);
        }
    }

    [Fact]
    public void The_station_settles_whole_with_every_prop_at_home_and_no_fault()
    {
        var (host, _, station) = Load();
        host.RunFor(2f);

        Assert.Empty(host.Log.Errors);
        PropRespawner[] keepers = [station.Bat, station.Glove, station.Grenade, station.Pistol, station.Cube, .. station.Vases, .. station.Blocks];
        foreach (var keeper in keepers)
        {
            // The first spawn counts as one, so a count of 1 means the prop has not been replaced
            // since the scene was built.
            Assert.Equal(1, keeper.spawnCount);
            var body = keeper.current!.GetComponentInChildren<RigidBody>()!;
            Assert.True(Vector3.Distance(body.Position, keeper.homePosition) < 0.03f, $"{keeper.current.Name} moved to {body.Position} from {keeper.homePosition}");
        }

        Assert.Equal(0, CubeBreak.LivePieces(host.Scene));
        Assert.Single(host.Scene.FindComponents<Grenade>());
        // The pin stays locked while the grenade rests in its place; the grenade test below sees
        // it become grabbable once a hand holds the grenade.
        Assert.False(Live<Grabbable>(station.Grenade).GetComponent<Grenade>()!.pin!.isGrabbable);
    }

    /// <summary>
    /// At 90 steps a second, 0.05 m per step is 4.5 m/s and 0.008 m per step is 0.72 m/s.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.008f, false)]
    public void The_bat_swung_into_a_vase_shatters_it_and_it_comes_back_but_a_slow_touch_leaves_it(float perStep, bool shatters)
    {
        var (host, _, station) = Load();
        var keeper = station.Vases[1];
        var vase = keeper.current!;
        var bat = Live<RigidBody>(station.Bat);
        // Lying along x with its barrel in line with the vase, 0.35 m in front of it, then pushed straight at it.
        var barrel = bat.SceneObject.Transform.FindChild("Bat Barrel")!;
        // A kinematic body is not slowed or turned by gravity or by the vase, so its speed at
        // contact is the one the test sets.
        bat.IsKinematic = true;
        // The offset is measured from the barrel but added to the body, so it is the barrel that
        // ends up at the chosen point, whatever its place on the bat.
        bat.Position += vase.Transform.Position + new Vector3(0f, 0.11f, -0.35f) - barrel.Position;
        host.Step(2);
        bat.SceneObject.AddComponent<StepDriver>().step = new Vector3(0f, 0f, perStep);

        var vaseAt = vase.Transform.Position;
        // 1.2 s is 108 steps, in which even the slow bat covers 0.86 m, well over the 0.35 m gap.
        // A whole vase therefore means a weak blow and not a miss.
        host.RunFor(1.2f);
        Assert.Equal(!shatters, vase.Exists());
        // The shatters test comes first so that the position of a destroyed vase is not read.
        Assert.True(shatters || Vector3.Distance(vase.Transform.Position, vaseAt) > 0.05f, "the slow bat never reached the vase");
        host.RunFor(3f);

        // A shattered vase gives 2, the first spawn and one replacement. The vase that was merely
        // pushed must still be the first one.
        Assert.Equal(shatters ? 2 : 1, keeper.spawnCount);
        Assert.True(keeper.current.Exists());
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The target sweeps 0.6 m: over 6 frames that is 0.1 m a frame, or 9 m/s, and over 150 frames
    /// 0.004 m, or 0.36 m/s.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(150, false)]
    public void A_hand_that_grabs_the_bat_and_swings_it_fast_into_a_vase_shatters_it_and_a_slow_push_does_not(int swingFrames, bool shatters)
    {
        var (host, rig, station) = Load();
        var hand = rig.RightHand.Hand;
        var bat = Live<RigidBody>(station.Bat);
        var vase = station.Vases[0].current!;
        var vaseAt = vase.Transform.Position;
        var handle = bat.Transform.TransformPoint(new Vector3(0f, -0.2f, 0f));

        Drive(host, hand, handle + new Vector3(0f, 0.07f, 0f), 60);
        hand.Grab();
        host.RunUntil(() => hand.grabbed, 60);
        Assert.Same(bat.GetComponent<Grabbable>(), hand.holdingObj);

        // Lift the bat to the vase's height in front of the shelf, then sweep it straight ahead through the vase.
        var lift = new Vector3(hand.follow!.Position.X, vase.Transform.Position.Y + 0.12f, hand.follow.Position.Z);
        // The target is the scripted one by now, and lift keeps its x and z, so this move is
        // straight up.
        Drive(host, hand, lift, 60);
        // Gives the hand time to catch up with its target, so that the lift adds nothing to the
        // swing; the vase must have survived it.
        host.Step(20);
        Assert.True(vase.Exists());
        Drive(host, hand, lift + new Vector3(0f, 0f, 0.6f), swingFrames);
        host.Step(30);

        Assert.Equal(!shatters, vase.Exists());
        if (!shatters)
        {
            Assert.True(Vector3.Distance(vase.Transform.Position, vaseAt) > 0.05f, "the slow bat never reached the vase");
        }

        Assert.Same(bat.GetComponent<Grabbable>(), hand.holdingObj);
        Assert.Empty(host.Log.Errors);
    }

    // Moves the hand's target in a straight line to `to` over `frames` frames (from the hand, the first time, when a
    // scripted target replaces the controller), then leaves it there.
    private static void Drive(HeadlessHost host, Hand hand, Vector3 to, int frames)
    {
        // The name tells whether an earlier call has already put the scripted target in place; if
        // so, the move goes on from where that one ended.
        if (hand.follow!.SceneObject.Name != "Scripted Target")
        {
            hand.follow = host.Scene.CreateObject("Scripted Target", hand.Transform.Position, hand.Transform.Rotation).Transform;
        }

        var target = hand.follow;
        var from = target.Position;
        for (var i = 1; i <= frames; i++)
        {
            // Counting from 1 to frames makes the last fraction exactly 1, so the target finishes
            // on the end point.
            target.Position = Vector3.Lerp(from, to, i / (float)frames);
            host.Step();
        }
    }

    [Fact]
    public void Squeezing_the_held_pistol_fires_down_the_range_and_swings_the_plate()
    {
        var (host, _, station) = Load();
        var grip = Live<Grabbable>(station.Pistol);
        var pistol = grip.GetComponent<Pistol>()!;

        // Raises the squeeze event directly with a null hand, so the pistol's listener must work
        // without one. The tracer is checked before another step, since it is off again within 20
        // steps.
        host.Do(() => grip.onSqueeze.Invoke(null!, grip));
        var tracer = pistol.SceneObject.GetComponentInChildren<Velmar.Engine.Rendering.LineRenderer>()!;
        Assert.True(tracer.Enabled);
        host.Step(20);

        Assert.Same(station.Target, pistol.lastHit.Body);
        Assert.True(station.Target.AngularVelocity.Length() > 0.3f, $"plate {station.Target.AngularVelocity}");
        Assert.False(tracer.Enabled);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_grenade_held_with_its_pin_off_explodes_after_its_delay_pushes_the_blocks_and_comes_back()
    {
        var (host, rig, station) = Load();
        var body = Live<Grabbable>(station.Grenade);
        var grenade = body.GetComponent<Grenade>()!;
        var pin = grenade.pin!;
        var hand = rig.RightHand.Hand;
        host.Do(() => hand.CreateGrabConnection(body, hand.Transform.Position, hand.Transform.Rotation, body.Transform.Position, body.Transform.Rotation, executeGrabEvents: true));
        Assert.True(pin.isGrabbable);
        // Copied to an array before the blast, so the later checks look at these bodies and not at
        // blocks spawned in their place.
        var blocks = station.Blocks.Select(k => k.current!.GetComponent<RigidBody>()!).ToArray();

        // The pin gives way under its own weight.
        grenade.pinJoint!.BreakForce = 1e-4f;
        host.RunUntil(() => !grenade.pinJoint.Exists(), 30);
        // The grenade must still be there 1.8 s after the joint gives way, and the player still
        // grounded, so the pause seen next comes from the blast.
        host.RunFor(1.8f);
        Assert.True(body.Exists());
        Assert.True(rig.Player.useGrounding);
        host.RunUntil(() => !body.Exists(), 40);

        // The player's body, close by, is thrown: its grounding pauses for 0.05 s and it moves off.
        Assert.False(rig.Player.useGrounding);
        host.Step();
        Assert.True(rig.Body.Velocity.Length() > 0.05f, $"player {rig.Body.Velocity}");
        // With the step above this makes 9 steps, 0.1 s, which is past the 0.05 s pause.
        host.Step(8);
        Assert.True(rig.Player.useGrounding);
        Assert.Null(hand.holdingObj);
        Assert.Single(host.Scene.FindComponents<BlastEffect>(), b => b.SceneObject.Name.StartsWith("Grenade Blast", StringComparison.Ordinal));
        // A block that is already gone passes; one that remains must be moving.
        Assert.All(blocks, b => Assert.True(!b.Exists() || b.Velocity.Length() > 0.2f, $"{b.Name} {b.Velocity}"));
        host.RunFor(3f);
        Assert.Equal(2, station.Grenade.spawnCount);
        Assert.False(pin.Exists());
        Assert.DoesNotContain(host.Scene.FindComponents<BlastEffect>(), b => b.SceneObject.Name.StartsWith("Grenade Blast", StringComparison.Ordinal));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_blast_button_sets_the_source_off_the_blocks_fly_and_are_put_back()
    {
        var (host, rig, station) = Load();
        var blocks = station.Blocks.Select(k => k.current!.GetComponent<RigidBody>()!).ToArray();
        var touch = station.Button.touchEvent!;

        host.Do(() => touch.Touch(rig.RightHand.Hand));
        host.Step();

        Assert.Equal(1, station.Blast.playCount);
        Assert.All(blocks, b =>
        {
            var outward = b.Position - station.Source.Transform.Position;
            // The dot product is outward speed times distance from the source: at 0.5 m a block
            // needs more than 0.2 m/s outward. A block moving inward gives a negative value and
            // fails.
            Assert.True(Vector3.Dot(b.Velocity, outward) > 0.1f, $"{b.Name} {b.Velocity}");
        });
        host.Do(() => touch.Untouch(rig.RightHand.Hand));
        host.RunFor(6f);
        Assert.All(station.Blocks, k =>
        {
            // At least 2, because a block may be put back more than once in the six seconds.
            Assert.True(k.spawnCount >= 2, "a blown block is put back");
            Assert.True(Vector3.Distance(k.current!.Transform.Position, k.homePosition) < 0.05f);
        });
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Hammering_the_cube_and_its_pieces_keeps_the_pieces_under_the_cap_and_the_cube_comes_back()
    {
        var (host, _, station) = Load();
        var bodiesAtStart = host.Scene.FindComponents<RigidBody>().Length;
        var cap = Live<CubeBreak>(station.Cube).maxLivePieces;
        var peak = 0;

        for (var round = 0; round < 120; round++)
        {
            // Whatever can shatter right now: the cube or its youngest armed piece.
            var smash = host.Scene.FindComponents<Smash>().LastOrDefault(s => s.armed && s.GetComponent<CubeBreak>() is { } c && c.Transform.LocalScale.X >= c.minBreakScale);
            // Nothing may be armed in a given round; time then simply passes until a piece or a
            // new cube is ready.
            if (smash is not null)
            {
                host.Do(smash.DoSmash);
            }

            host.RunFor(0.35f);
            peak = Math.Max(peak, CubeBreak.LivePieces(host.Scene));
            // Bounds the bodies of the whole scene each round, so pieces or old cubes left behind
            // would show even if the piece count missed them.
            Assert.InRange(host.Scene.FindComponents<RigidBody>().Length, 1, bodiesAtStart + cap);
        }

        // Equality proves two things: the cap was reached, and no round's count went over it.
        Assert.Equal(cap, peak);
        Assert.True(station.Cube.spawnCount >= 2);
        Assert.Empty(host.Log.Errors);
    }
}
