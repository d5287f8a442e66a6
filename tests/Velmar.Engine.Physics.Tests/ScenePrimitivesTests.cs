/*
 * Builds a floor, a crate, a ball and a wall through ScenePrimitives in one scene, runs it for two
 * seconds, then checks bodies, mesh bounds, collider size and resting heights. The object
 * references are filled inside the load callback, so they are usable once host.Load has returned.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.Physics.Tests;

public sealed class ScenePrimitivesTests
{
    [Fact]
    public void Solids_are_drawn_at_their_collider_size_and_rest_where_their_colliders_say()
    {
        var host = PhysicsFixture.Host();
        var material = new Material("Test", Color.White);
        SceneObject box = null!, ball = null!, wall = null!, floor = null!;
        host.Load(scene =>
        {
            floor = ScenePrimitives.Floor(scene, new Vector3(10f, 0.5f, 10f), top: 0.2f, material);
            // Starts at height 1, well above the floor's top at 0.2, so the height check after the
            // run depends on the fall and the collider, not on the start position.
            box = ScenePrimitives.Box(scene, "Crate", new Vector3(-1f, 1f, 0f), new Vector3(0.4f, 0.3f, 0.4f), material, mass: 2f);
            ball = ScenePrimitives.Sphere(scene, "Ball", new Vector3(1f, 1f, 0f), 0.1f, material, mass: 0.5f);
            wall = ScenePrimitives.Wall(scene, "Wall", new Vector3(0f, 1f, 3f), Quaternion.FromEuler(0f, 90f, 0f), new Vector3(4f, 2f, 0.2f));
        });

        host.RunFor(2f);

        Assert.Equal(ScenePrimitives.FloorName, floor.Name);
        Assert.Null(floor.GetComponent<RigidBody>());
        Assert.Equal(new Vector3(10f, 0.5f, 10f), floor.GetComponent<MeshFilter>()!.Mesh!.Bounds.Size);
        Assert.Equal(2f, box.GetComponent<RigidBody>()!.Mass);
        Assert.Equal(new Vector3(0.4f, 0.3f, 0.4f), box.GetComponent<MeshFilter>()!.Mesh!.Bounds.Size);
        // The centre rests half the 0.3 height above the floor's top, 0.2 + 0.15 = 0.35, with 0.02
        // allowed for contact slack.
        Assert.Equal(0.2f + 0.15f, box.Transform.Position.Y, 0.02f);
        Assert.Equal(0.2f + 0.1f, ball.Transform.Position.Y, 0.02f);
        Assert.Equal(0.2f, ball.GetComponent<MeshFilter>()!.Mesh!.Bounds.Size.Y, 1e-4f);
        Assert.Null(wall.GetComponent<RigidBody>());
        Assert.Null(wall.GetComponent<MeshFilter>()); // no material, no mesh
        Assert.Equal(new Vector3(4f, 2f, 0.2f), wall.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(90f, wall.Transform.Rotation.ToEuler().Y, 0.01f);
    }
}
