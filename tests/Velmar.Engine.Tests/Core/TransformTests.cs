/*
 * Checks how transforms combine position, rotation and scale through a hierarchy, how the cached
 * world pose is refreshed, and when observers are told of a change. Each test builds small parent
 * and child chains in a fresh empty scene, since xUnit creates the class anew per test. Expected
 * poses are worked out by hand and compared through Near, which allows for float rounding.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Testing;

namespace Velmar.Engine.Tests.Core;

public sealed class TransformTests
{
    private readonly Scene _scene = new HeadlessHost().Load(_ => { });

    /// <summary>
    /// Bounds the straight-line distance between the two points, not the error of each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_a_scaled_rotated_parent_in_both_directions()
    {
        var parent = _scene.CreateObject("Parent").Transform;
        parent.Position = new Vector3(1f, 2f, 3f);
        parent.Rotation = Quaternion.FromEuler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 1f, 1f);
        var child = _scene.CreateObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 1f);

        // Local +Z of a parent turned 90° about up points along world +X.
        Near(new Vector3(2f, 2f, 3f), child.Position);
        Near(new Vector3(2f, 1f, 1f), child.LossyScale);

        child.Position = new Vector3(1f, 2f, 5f);
        // The world offset from the parent is (0, 0, 2). Undoing the 90° turn gives (-2, 0, 0),
        // and dividing by the X scale of 2 gives (-1, 0, 0).
        Near(new Vector3(-1f, 0f, 0f), child.LocalPosition);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Moving_a_parent_moves_the_cached_world_pose_of_every_descendant()
    {
        var a = _scene.CreateObject("A").Transform;
        var b = _scene.CreateObject("B", a).Transform;
        var c = _scene.CreateObject("C", b).Transform;
        c.LocalPosition = Vector3.UnitX;
        // Without this read there would be no cached pose to go stale, and the checks below would
        // prove less.
        _ = c.Position; // cache it
        a.Position = new Vector3(0f, 10f, 0f);
        Near(new Vector3(1f, 10f, 0f), c.Position);
        // This write is in the middle of the chain. It turns c's local +X to +Y, so c ends at 10 +
        // 1 = 11 on Y.
        b.LocalRotation = Quaternion.FromEuler(0f, 0f, 90f);
        Near(new Vector3(0f, 11f, 0f), c.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose_as_asked(bool keepWorld)
    {
        var parent = _scene.CreateObject("Parent").Transform;
        parent.Position = new Vector3(5f, 0f, 0f);
        parent.Rotation = Quaternion.FromEuler(0f, 45f, 0f);
        var node = _scene.CreateObject("Node").Transform;
        node.Position = new Vector3(1f, 1f, 1f);

        node.SetParent(parent, keepWorld);

        if (keepWorld)
        {
            Near(new Vector3(1f, 1f, 1f), node.Position);
        }
        else
        {
            // The node had no parent, so its position (1, 1, 1) was also its local position. That
            // local value stays, while its place in the world changes.
            Near(new Vector3(1f, 1f, 1f), node.LocalPosition);
        }

        // Detaching must also put the node back among the scene's roots.
        node.SetParent(null);
        Assert.Null(node.Parent);
        Assert.Contains(node.SceneObject, _scene.Roots);
    }

    [Fact]
    public void A_node_cannot_become_a_child_of_its_own_descendant()
    {
        var a = _scene.CreateObject("A").Transform;
        var b = _scene.CreateObject("B", a).Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Local_euler_angles_read_back_in_0_to_360_and_add_up()
    {
        var t = _scene.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(-10f, -90f, 0f);
        // Near compares plain numbers and does not wrap angles, so a zero read back as 360 would
        // fail.
        Near(new Vector3(350f, 270f, 0f), t.LocalEulerAngles, 1e-3f);
        // This reads 270, adds 100 and writes 370, which must read back as 10.
        t.LocalEulerAngles += new Vector3(0f, 100f, 0f);
        Near(new Vector3(350f, 10f, 0f), t.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void Rotate_around_turns_both_position_and_orientation()
    {
        var t = _scene.CreateObject("T").Transform;
        t.Position = new Vector3(1f, 0f, 0f);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(0f, 0f, -1f), t.Position);
        // Forward starts at +Z. A version that only moved the point around the centre would leave
        // it there.
        Near(new Vector3(1f, 0f, 0f), t.Forward);
    }

    private sealed class Counter : ITransformObserver
    {
        public int Notices;

        /// <summary>
        /// Only counts. Reading the pose here would itself count as a read and could change when
        /// the next notice comes.
        /// </summary>
        public void OnTransformChanged(Transform transform) => Notices++;
    }

    [Fact]
    public void An_observer_hears_its_own_writes_and_the_first_write_above_it_after_each_read()
    {
        var parent = _scene.CreateObject("Parent").Transform;
        var child = _scene.CreateObject("Child", parent).Transform;
        var observer = new Counter();
        child.SetObserver(observer);
        // A notice about a parent's write is due only after the pose has been read, so this read
        // arms the first one.
        _ = child.Position;

        parent.Position = Vector3.One;
        parent.Position = Vector3.UnitY; // not heard again until the child's pose is read
        Assert.Equal(1, observer.Notices);

        _ = child.Position;
        parent.Position = Vector3.UnitZ;
        Assert.Equal(2, observer.Notices);

        // The pose has not been read since the last notice, yet the child's own write is still
        // reported.
        child.LocalPosition = Vector3.UnitX;
        Assert.Equal(3, observer.Notices);
    }
}
