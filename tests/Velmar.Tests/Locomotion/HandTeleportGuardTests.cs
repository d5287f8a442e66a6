/*
 * Checks that a hand moved in one jump does not end up on the far side of something solid. Load
 * puts a HandTeleportGuard on the fixture's hand, and Jump displaces that hand without sweeping it
 * through the space between. The guard is then exercised in three ways: by a direct
 * TeleportProtection call, by its own per-step check when alwaysRun is set, and by a real teleport
 * in the lobby scene. The ignore mask decides which layers the guard's ray passes over, so its
 * defaults are checked as well.
 */
using System.Numerics;
using Velmar.Demo.Lobby;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Locomotion;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Locomotion;

public sealed class HandTeleportGuardTests
{
    // A layer the hands pass through (no collision) but the guard's ray still sees.
    private const int GhostLayer = 8;

    /// <summary>
    /// Builds the hand at (0, 1, 0) with a guard on it. The configure callback runs while the scene
    /// is being built, so its settings are in place before the first step.
    /// </summary>
    private static (HandFixture Fixture, HandTeleportGuard Guard) Load(Action<Scene>? extra = null, Action<HandTeleportGuard>? configure = null)
    {
        var fixture = new HandFixture();
        HandTeleportGuard guard = null!;
        fixture.Load(new Vector3(0f, 1f, 0f), scene =>
        {
            scene.GetSystem<PhysicsWorld>()!.IgnoreLayerCollision(GhostLayer, VelmarLayers.Hand);
            extra?.Invoke(scene);
            guard = fixture.Hand.SceneObject.AddComponent<HandTeleportGuard>();
            configure?.Invoke(guard);
        });
        fixture.Step(3);
        return (fixture, guard);
    }

    /// <summary>
    /// Shifts the follow target and the hand by the same amount. If only the hand moved, its own
    /// following would draw it back, and that would look like the guard undoing the jump.
    /// </summary>
    private static void Jump(HandFixture f, float dz)
    {
        f.Host.Do(() =>
        {
            f.Follow.Position += new Vector3(0f, 0f, dz);
            f.Hand.SetHandLocation(f.Hand.Transform.Position + new Vector3(0f, 0f, dz), f.Hand.Transform.Rotation);
        });
    }

    /// <summary>
    /// The blocked hand ends at 0.75, which is 0.15 m short of the wall's near face; with no wall
    /// in the way it keeps the full 2 m.
    /// </summary>
    [Theory]
    [InlineData(true, 0.75f)]
    [InlineData(false, 2f)]
    public void A_hand_carried_2_m_through_a_wall_is_put_back_on_its_side_of_it(bool wall, float expectedZ)
    {
        var (f, guard) = Load(scene =>
        {
            if (wall)
            {
                HandFixture.Wall(scene, new Vector3(0f, 1f, 1f), new Vector3(2f, 2f, 0.2f));
            }
        });
        var from = f.Hand.Transform.Position;
        Jump(f, 2f);
        f.Host.Do(() => guard.TeleportProtection(from, f.Hand.Transform.Position));

        // The wall's near face is at z = 0.9; a blocked hand stops the guard's clearance short of it.
        Assert.Equal(expectedZ, f.Hand.Transform.Position.Z, 3);
        // The rigid body must agree with the transform, or the next physics step would start from
        // the far side.
        Assert.Equal(expectedZ, f.Body.Position.Z, 3);
    }

    /// <summary>
    /// The thin wall spans z = 0.0175 to 0.0225, so both jumps cross it and only their length
    /// differs: 0.05 m stays within the buffer, 0.3 m exceeds it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.3f, true)]
    public void With_always_run_a_palm_jump_past_the_buffer_across_something_solid_is_undone(float jump, bool undone)
    {
        var (f, guard) = Load(
            scene => HandFixture.Wall(scene, new Vector3(0f, 1f, 0.02f), new Vector3(2f, 2f, 0.005f)).Layer = GhostLayer,
            g => g.alwaysRun = true);
        var start = f.Hand.Transform.Position.Z;
        Jump(f, jump);
        // TeleportProtection is not called here; a single step has to be enough for the guard to
        // notice the jump itself.
        f.Step();

        Assert.Equal(undone ? start : start + jump, f.Hand.Transform.Position.Z, 1);
        Assert.True(guard.ignoreMask.Contains(VelmarLayers.Hand));
    }

    [Fact]
    public void The_ignored_layers_default_to_the_framework_layers_and_a_given_mask_gains_the_hand_layer()
    {
        var (_, plain) = Load();
        Assert.Equal(
            LayerMask.Of(VelmarLayers.Grabbable).With(VelmarLayers.Grabbing).With(VelmarLayers.Hand).With(VelmarLayers.HandPlayer),
            plain.ignoreMask);

        var (_, given) = Load(configure: g => g.ignoreMask = LayerMask.Of(GhostLayer));
        // Exact equality shows that a given mask replaces the defaults and gains nothing but the
        // hand layer.
        Assert.Equal(LayerMask.Of(GhostLayer).With(VelmarLayers.Hand), given.ignoreMask);
    }

    [Fact]
    public void In_the_lobby_a_jump_onto_the_wall_pad_leaves_both_hands_on_the_near_side_of_the_guard_wall()
    {
        var host = new HeadlessHost(seed: 9);
        PlayerRig player = null!;
        TeleporterRig teleporter = null!;
        host.Load(scene => LobbyScene.Build(scene, out player, out teleporter));
        host.Step(20);
        var toPad = Vector3.Normalize(LobbyScene.WallPadCentre);
        // Atan2(x, z) is the yaw that turns +Z toward the pad: a pad at (1, 0, 1) gives 45
        // degrees.
        host.Do(() => player.Player.SetPosition(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toPad.X, toPad.Z))));
        host.Step(20);
        host.Do(teleporter.Teleporter.StartTeleport);
        host.Step(3);
        Assert.True(teleporter.Teleporter.hitting);
        // The aim must land on the pad first, otherwise the hand checks below would pass without
        // any wall being involved.
        Assert.InRange(Vector3.Distance(teleporter.Teleporter.aimHit.Point with { Y = 0f }, LobbyScene.WallPadCentre), 0f, 0.5f);

        // Distance past the wall's near face along the way to the pad (negative: on the near side).
        var face = Vector3.Dot(LobbyScene.WallPadCentre, toPad) + LobbyScene.WallPadClearance;
        float Past(Vector3 p) => Vector3.Dot(p, toPad) - face;
        host.Do(teleporter.Teleporter.Teleport);
        // Shows that the jump really threatened the hand: its target is past the face while the
        // hand itself must not be.
        Assert.True(Past(player.RightHand.Hand.follow!.Position) > 0f, "the right hand's target is carried into the wall");
        Assert.True(Past(player.RightHand.Hand.Transform.Position) < 0f);
        Assert.True(Past(player.LeftHand.Hand.Transform.Position) < 0f);

        // The right target may keep pulling into the wall during these steps, so the hands get 2
        // cm of contact tolerance.
        host.Step(45);
        Assert.True(Past(player.RightHand.Hand.Transform.Position) < 0.02f);
        Assert.True(Past(player.LeftHand.Hand.Transform.Position) < 0.02f);
        // Holding the hands back must not stop the body from arriving.
        Assert.InRange(Vector3.Distance(player.Player.Transform.Position with { Y = 0f }, LobbyScene.WallPadCentre), 0f, 0.5f);
    }
}
