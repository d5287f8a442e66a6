/*
 * Checks two components that undo unwanted collision setup: CollisionIgnores, which switches off
 * contact between two groups of colliders, and IgnoreHandLayer, which puts back layers changed
 * during start-up. The tests build small scenes on a headless host, step it so that the components
 * start, and read the ignore flags or the layers. Collider builds the boxes, Ignored counts the
 * switched-off pairs between two groups, and LayerScrambler plays the part of the component that
 * moves objects to another layer.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Feedback;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Feedback;

/// <summary>Collision ignores switch pairs of colliders off and on; the layer restore undoes start-up layer changes.</summary>
public sealed class CollisionIgnoringTests
{
    /// <summary>
    /// The two layers have to differ, since a restored layer is recognised by its change from
    /// OtherLayer back to StartLayer.
    /// </summary>
    private const int StartLayer = 3;
    private const int OtherLayer = 5;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene or ignore flag
    /// carries over.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 5);

    [Fact]
    public void Two_by_two_colliders_stop_colliding_on_the_first_frame_and_enable_restores_all_four()
    {
        CollisionIgnores ignores = null!;
        ShapeCollider[] a = [], b = [];
        _host.Load(scene =>
        {
            a = [Collider(scene, "A1"), Collider(scene, "A2")];
            b = [Collider(scene, "B1"), Collider(scene, "B2")];
            ignores = scene.CreateObject("Ignores").AddComponent<CollisionIgnores>();
            (ignores.cols1, ignores.cols2) = (a, b);
        });
        var world = _host.Scene.Physics();
        // Loading alone changes nothing; the pairs are switched off on the first step.
        Assert.Equal(0, Ignored(world, a, b));

        _host.Step();
        Assert.Equal(4, Ignored(world, a, b));
        // Two colliders from the same group must go on colliding: the four ignored pairs are A1
        // and A2, each with B1 and B2.
        Assert.False(world.GetIgnoreCollision(a[0], a[1]));

        _host.Do(ignores.EnableCollisions);
        Assert.Equal(0, Ignored(world, a, b));
    }

    [Fact]
    public void Ignored_colliders_really_stop_touching()
    {
        ShapeCollider wall = null!;
        RigidBody ball = null!;
        _host.Load(scene =>
        {
            // The floor reaches from y = -0.2 to y = 0, so a ball of radius 0.05 that still
            // touched it would come to rest near 0.05, far above the -0.5 checked below.
            wall = Collider(scene, "Floor", new Vector3(0f, -0.1f, 0f), new Vector3(2f, 0.2f, 2f));
            var obj = scene.CreateObject("Ball", new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            var sphere = obj.AddComponent<SphereCollider>();
            sphere.Radius = 0.05f;
            ball = obj.AddComponent<RigidBody>();
            ball.Mass = 0.2f;
            var ignores = scene.CreateObject("Ignores").AddComponent<CollisionIgnores>();
            (ignores.cols1, ignores.cols2) = ([sphere], [wall]);
        });
        _host.RunFor(1f);
        Assert.True(ball.Position.Y < -0.5f, $"the ball fell through the ignored floor (y = {ball.Position.Y})");
    }

    [Fact]
    public void Destroyed_or_empty_entries_are_skipped_and_reported_once()
    {
        CollisionIgnores ignores = null!;
        ShapeCollider[] a = [], b = [];
        _host.Load(scene =>
        {
            a = [Collider(scene, "A1"), Collider(scene, "Doomed")];
            b = [Collider(scene, "B1")];
            ignores = scene.CreateObject("Ignores").AddComponent<CollisionIgnores>();
            (ignores.cols1, ignores.cols2) = ([a[0], a[1], null], b);
        });
        // The collider is destroyed before the first step, so the component already meets a dead
        // entry, next to the null one, when it starts.
        _host.Do(() => _host.Scene.Destroy(a[1].SceneObject));
        _host.Step(5);
        // Switching back and forth goes over the same bad entries again, which must not lead to a
        // second report.
        _host.Do(ignores.EnableCollisions).Do(ignores.DisableCollisions).Step(5);

        // The bad entries must not stop the work on the good ones: the pair A1 and B1 is still
        // ignored.
        Assert.True(_host.Scene.Physics().GetIgnoreCollision(a[0], b[0]));
        var errors = _host.Log.Errors.ToList();
        var error = Assert.Single(errors);
        Assert.StartsWith("VELMAR: CollisionIgnores on 'Ignores'", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layer_changed_during_start_up_is_restored_after_a_tenth_of_a_second(bool includeChildren)
    {
        SceneObject root = null!, child = null!, grandchild = null!;
        _host.Load(scene =>
        {
            root = scene.CreateObject("Root");
            child = scene.CreateObject("Child", root.Transform);
            grandchild = scene.CreateObject("Grandchild", child.Transform);
            foreach (var obj in (SceneObject[])[root, child, grandchild])
            {
                obj.Layer = StartLayer;
            }

            root.AddComponent<IgnoreHandLayer>().includeChildren = includeChildren;
            root.AddComponent<LayerScrambler>();
        });
        // The first step runs start-up, in which the scrambler moves the whole tree to OtherLayer.
        // The check below makes sure of that before the restore is awaited.
        _host.Step();
        Assert.Equal(OtherLayer, root.Layer);

        _host.RunFor(0.05f);
        Assert.Equal(OtherLayer, root.Layer);
        // 0.05 s and 0.07 s add up to 0.12 s, just past the tenth of a second; the check between
        // them shows that the restore does not come early.
        _host.RunFor(0.07f);
        Assert.Equal(StartLayer, root.Layer);
        Assert.Equal(includeChildren ? StartLayer : OtherLayer, child.Layer);
        // The grandchild shows that includeChildren reaches the whole tree and not just the direct
        // children.
        Assert.Equal(includeChildren ? StartLayer : OtherLayer, grandchild.Layer);

        // A child added afterwards keeps its own layer.
        var late = _host.Do(() =>
        {
            var obj = _host.Scene.CreateObject("Late", root.Transform);
            obj.Layer = OtherLayer;
            return obj;
        })!;
        // Half a second is several times the delay, so a restore that ran again would be seen on
        // the late child.
        _host.RunFor(0.5f);
        Assert.Equal(OtherLayer, late.Layer);
    }

    [Fact]
    public void A_child_of_a_hand_keeps_its_own_layer_after_the_hand_moved_it_onto_the_hand_layer()
    {
        // This test needs a real hand, so it uses the hand fixture with its own host and leaves
        // _host alone.
        var fixture = new HandFixture();
        SceneObject face = null!;
        fixture.Load(Vector3.UnitY, scene =>
        {
            face = scene.CreateObject("Watch Face", fixture.Hand.Transform);
            face.Layer = VelmarLayers.Default;
            face.AddComponent<IgnoreHandLayer>();
        });
        fixture.Step();
        Assert.Equal(VelmarLayers.Hand, face.Layer);
        fixture.Host.RunFor(0.2f);
        Assert.Equal(VelmarLayers.Default, face.Layer);
    }

    /// <summary>
    /// Counts the ignored pairs with one collider from each group; two groups of two give at most
    /// 4. Pairs inside a group are not looked at.
    /// </summary>
    private static int Ignored(PhysicsWorld world, ShapeCollider[] a, ShapeCollider[] b) =>
        a.Sum(x => b.Count(y => world.GetIgnoreCollision(x, y)));

    /// <summary>
    /// Without a position and a size it makes a 0.1 m cube at the origin, which will do where a
    /// test reads flags and does not simulate contact.
    /// </summary>
    private static ShapeCollider Collider(Scene scene, string name, Vector3? at = null, Vector3? size = null)
    {
        var obj = scene.CreateObject(name, at ?? Vector3.Zero, Quaternion.Identity);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(0.1f);
        return box;
    }

    // Stands for another component moving the whole object onto its own layer during start-up.
    private sealed class LayerScrambler : Component
    {
        protected override void OnStart() => Scramble(Transform);

        /// <summary>
        /// Sets the node first and then walks down through its children, so the change reaches
        /// every depth.
        /// </summary>
        private static void Scramble(Transform node)
        {
            node.SceneObject.Layer = OtherLayer;
            foreach (var child in node.Children)
            {
                Scramble(child);
            }
        }
    }
}
