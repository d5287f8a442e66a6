using System.Numerics;
using Velmar.Testing;

namespace Velmar.Engine.Physics.Tests;

public sealed class CharacterControllerTests
{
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
    public void Falling_onto_the_floor_stops_there_and_reports_ground()
    {
        var (_, mover) = Rig();

        mover.Move(new Vector3(0f, -2f, 0f));

        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.02f);

        mover.Move(new Vector3(0.1f, 0f, 0f));
        Assert.False(mover.IsGrounded);
    }

    [Fact]
    public void Moving_diagonally_into_a_wall_slides_along_it()
    {
        var (_, mover) = Rig();

        mover.Move(new Vector3(1f, 0f, 1f));

        var p = mover.Transform.Position;
        Assert.True(mover.Collided);
        Assert.False(mover.IsGrounded);
        Assert.InRange(p.Z, 0.5f, 0.6f);
        Assert.True(p.X > 0.5f, $"no slide: x = {p.X}");
    }
}
