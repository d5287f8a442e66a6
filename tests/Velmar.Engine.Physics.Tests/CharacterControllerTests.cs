/*
 * Checks how CharacterController.Move resolves a displacement against floors, ramps and walls, and
 * when it reports contact and ground. Move does its work within the call, so these tests read the
 * position and flags straight afterwards and do not step the host. Most of them share the scene
 * built by Rig; the slope test builds its own ramp.
 */
using System.Numerics;
using Velmar.Testing;

namespace Velmar.Engine.Physics.Tests;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// The capsule's centre is 0.9 above the pivot, half its height of 1.8, so the pivot marks the
    /// feet. It starts 0.5 m above the floor, and the wall's near face is at z = 1 - 0.1 = 0.9.
    /// </summary>
    private static (HeadlessHost Host, CharacterController Mover) Rig()
    {
        var host = PhysicsFixture.Host();
        CharacterController mover = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            PhysicsFixture.Box(scene, "Wall", new Vector3(0f, 1f, 1f), new Vector3(10f, 2f, 0.2f));
            var rig = scene.CreateObject("Rig");
            rig.Transform.Position = new Vector3(0f, 0.5f, 0f);
            mover = rig.AddComponent<CharacterController>();
            mover.Height = 1.8f;
            mover.Radius = 0.3f;
            mover.Center = new Vector3(0f, 0.9f, 0f);
        });
        return (host, mover);
    }

    [Fact]
    public void Falling_onto_the_floor_stops_there_and_walking_on_it_stays_grounded()
    {
        var (_, mover) = Rig();

        // Asks for 2 m down with 0.5 m free, so the floor has to cut the move short.
        mover.Move(new Vector3(0f, -2f, 0f));

        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.02f);

        // Resting within the skin of the floor counts as touching it, with no downward push needed.
        mover.Move(new Vector3(0.1f, 0f, 0f));
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.02f);

        mover.Move(new Vector3(0f, 0.5f, 0f));
        Assert.False(mover.IsGrounded);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void A_capsule_placed_on_or_sunk_into_the_floor_is_pushed_out_instead_of_falling_through(float sunk)
    {
        var (_, mover) = Rig();
        mover.Transform.Position = new Vector3(0f, -sunk, 0f);

        // The moves ask for 1 m down in total, so a capsule whose starting overlap was ignored
        // would end well below the floor.
        for (var i = 0; i < 10; i++)
        {
            mover.Move(new Vector3(0f, -0.1f, 0f));
        }

        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.03f);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void A_slope_is_ground_up_to_the_slope_limit(float degrees, bool ground)
    {
        var host = PhysicsFixture.Host();
        CharacterController mover = null!;
        host.Load(scene =>
        {
            var ramp = PhysicsFixture.Box(scene, "Ramp", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
            var rig = scene.CreateObject("Rig");
            rig.Transform.Position = new Vector3(0f, 2.5f, 0f);
            mover = rig.AddComponent<CharacterController>();
            mover.Height = 1.8f;
            mover.Radius = 0.3f;
            mover.Center = new Vector3(0f, 0.9f, 0f);
        });

        mover.Move(new Vector3(0f, -3f, 0f));

        // Both ramps must stop the capsule; only the gentler one may count as ground. The limit is
        // left at its default, which has to lie between 25 and 60 degrees.
        Assert.True(mover.Collided);
        Assert.Equal(ground, mover.IsGrounded);
    }

    [Fact]
    public void Moving_diagonally_into_a_wall_slides_along_it()
    {
        var (_, mover) = Rig();

        mover.Move(new Vector3(1f, 0f, 1f));

        var p = mover.Transform.Position;
        Assert.True(mover.Collided);
        Assert.False(mover.IsGrounded);
        // The wall's face at 0.9 less the radius of 0.3 lets the pivot reach z = 0.6 at most.
        Assert.InRange(p.Z, 0.5f, 0.6f);
        Assert.True(p.X > 0.5f, $"no slide: x = {p.X}");
    }
}
