/*
 * Checks the helpers in VelmarExtensions, together with the generated ruler nodes and
 * VelmarSettings. Most tests build a few objects in a headless scene, call one helper and compare
 * its result with values worked out by hand. The ruler nodes belong to a scene: asking for them
 * finds, repairs or creates them, and they are gone after a reload. The static property that takes
 * no scene works only while a runtime is in scope, which host.Do provides.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Testing;

namespace Velmar.Tests;

/// <summary>The shared extensions, the generated helper nodes and the settings asset.</summary>
public sealed class SharedExtensionsTests
{
    /// <summary>
    /// The first four rows are exact ties in binary, so they show the rule: 2.5 goes down to 2
    /// while 3.5 goes up to 4, and 1.25 goes to 1.2. The last row is no tie and rounds normally.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(1.25f, 1, 1.2f)]
    [InlineData(1.2345f, 2, 1.23f)]
    public void Round_sends_an_exact_half_to_the_even_neighbour(float value, int digits, float expected) =>
        Assert.Equal(expected, VelmarExtensions.Round(value, digits));

    [Fact]
    public void HasGrabbable_finds_the_grabbable_itself_or_through_a_child_and_nothing_else()
    {
        var host = new HeadlessHost();
        Grabbable box = null!;
        SceneObject child = null!;
        SceneObject plain = null!;
        host.Load(s =>
        {
            box = HandFixture.Box(s, "Box", Vector3.Zero);
            // The handle has a collider but no Grabbable of its own, so a match on it can only
            // come through the box above it.
            child = s.CreateObject("Handle", box.Transform);
            child.AddComponent<BoxCollider>().Size = new Vector3(0.02f);
            plain = s.CreateObject("Plain");
        });
        host.Step();

        Assert.True(box.SceneObject.HasGrabbable(out var own));
        Assert.Same(box, own);
        Assert.True(child.HasGrabbable(out var parent));
        Assert.Same(box, parent);
        Assert.False(plain.HasGrabbable(out var none));
        Assert.Null(none);
        // The cast lets the extension method be called on null; it must answer false and not
        // throw.
        Assert.False(((SceneObject?)null).HasGrabbable(out _));
    }

    [Fact]
    public void CanGetComponent_looks_at_the_object_itself_only()
    {
        var host = new HeadlessHost();
        Grabbable box = null!;
        SceneObject child = null!;
        host.Load(s =>
        {
            box = HandFixture.Box(s, "Box", Vector3.Zero);
            child = s.CreateObject("Child", box.Transform);
        });

        Assert.True(box.CanGetComponent(out RigidBody? body));
        Assert.NotNull(body);
        // The child's parent does carry a RigidBody, so this fails if the lookup climbs the
        // hierarchy.
        Assert.False(child.CanGetComponent(out RigidBody? _));
    }

    [Fact]
    public void GetCopyOf_copies_a_kinds_own_settings_and_refuses_another_kind()
    {
        var host = new HeadlessHost();
        Grabbable a = null!;
        Grabbable b = null!;
        host.Load(s =>
        {
            a = HandFixture.Box(s, "A", Vector3.Zero);
            b = HandFixture.Box(s, "B", Vector3.One);
        });
        b.throwPower = 3f;
        b.handType = HandType.left;

        // On success the call returns the target itself, which now holds the source's values.
        Assert.Same(a, a.GetCopyOf(b));
        Assert.Equal(3f, a.throwPower);
        Assert.Equal(HandType.left, a.handType);

        // Set to a value other than the copied 3, so the last assert shows that a refused copy
        // leaves the target untouched. The source here is a RigidBody, not a Grabbable, and the
        // result is null.
        a.throwPower = 1f;
        Assert.Null(a.GetCopyOf(b.body!));
        Assert.Equal(1f, a.throwPower);
    }

    [Fact]
    public void GetCopyOf_copies_a_joints_settings()
    {
        var host = new HeadlessHost();
        FixedJoint target = null!;
        FixedJoint template = null!;
        host.Load(s =>
        {
            var one = s.CreateObject("One");
            one.AddComponent<RigidBody>();
            target = one.AddComponent<FixedJoint>();
            var two = s.CreateObject("Two");
            two.AddComponent<RigidBody>();
            template = two.AddComponent<FixedJoint>();
        });
        // Both values are set on the template after the load and before the copy, so the target
        // can only get them from GetCopyOf.
        template.EnableCollision = true;
        template.MassScale = 2f;

        target.GetCopyOf(template);

        Assert.True(target.EnableCollision);
        Assert.Equal(2f, target.MassScale);
    }

    [Fact]
    public void GetPhysicsLayerMask_reads_the_scenes_collision_matrix()
    {
        var host = new HeadlessHost();
        host.Load(s => s.Physics().IgnoreLayerCollision(3, 5));

        // Layer 0 takes no part in the ignored pair, so all 32 bits stay set.
        Assert.Equal(uint.MaxValue, VelmarExtensions.GetPhysicsLayerMask(host.Scene, 0).Bits);
        var mask = VelmarExtensions.GetPhysicsLayerMask(host.Scene, 3);
        Assert.False(mask.Contains(5));
        // Only bit 5 is cleared from layer 3's mask, leaving 32 - 1 = 31 set bits.
        Assert.Equal(31, System.Numerics.BitOperations.PopCount(mask.Bits));
    }

    [Fact]
    public void The_ruler_nodes_live_under_the_generated_root_and_are_put_back_when_moved()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        var scene = host.Scene;
        var ruler = VelmarExtensions.TransformRuler(scene);
        var child = VelmarExtensions.TransformRulerChild(scene);
        var root = VelmarExtensions.TransformParent(scene)!;
        Assert.Equal("Velmar Generated", root.Name);
        Assert.Equal("Ruler", ruler.Name);
        Assert.Equal("RulerChild", child.Name);
        Assert.Same(root, ruler.Parent);
        Assert.Same(ruler, child.Parent);

        // Puts both nodes in a wrong state: detached from their parents, and the ruler scaled by
        // 2.
        ruler.SetParent(null);
        ruler.LocalScale = new Vector3(2f);
        child.SetParent(null);

        // The repair happens when the node is asked for, so this call has to come before the
        // parent and scale are read. The same node is returned, not a replacement.
        Assert.Same(ruler, VelmarExtensions.TransformRuler(scene));
        Assert.Same(root, ruler.Parent);
        Assert.Equal(Vector3.One, ruler.LocalScale);
        Assert.Same(ruler, VelmarExtensions.TransformRulerChild(scene).Parent);
    }

    [Fact]
    public void The_generated_nodes_read_as_none_after_a_reload_and_are_made_again()
    {
        var host = new HeadlessHost();
        host.Scenes.Register("Empty", _ => { });
        host.Load("Empty");
        // Inside host.Do the runtime is in scope, so the static property can find the current
        // scene and make the node there.
        var first = host.Do(() => VelmarExtensions.transformRuler)!;
        Assert.Same(first, VelmarExtensions.TransformRuler(host.Scene));
        Assert.Null(VelmarExtensions.transformRuler);   // with no runtime in scope there is no current scene

        host.Runtime.LoadScene("Empty");
        host.Step();

        // The variable still refers to the old object, so Exists is what tells that its node went
        // with the first scene.
        Assert.False(first.Exists());
        var second = VelmarExtensions.TransformRuler(host.Scene);
        Assert.True(second.Exists());
        Assert.NotSame(first, second);
        // Exactly one generated root may stand in the new scene; a second would mean the old one
        // was carried over or made twice.
        Assert.Single(host.Scene.Roots.ToArray(), o => o.Name == "Velmar Generated");
    }

    [Fact]
    public void RotateAround_turns_the_target_rigidly_with_the_centres_frame()
    {
        var host = new HeadlessHost();
        Transform center = null!;
        Transform target = null!;
        host.Load(s =>
        {
            // The quarter turn about Y makes the centre's +Z point along world +X, so a turn about
            // the centre's X axis differs from one about world X, which would leave the target
            // where it is.
            center = s.CreateObject("Center", new Vector3(1f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)).Transform;
            target = s.CreateObject("Target", new Vector3(2f, 0f, 0f), Quaternion.Identity).Transform;
        });

        // The target sits on the centre's own +Z (world +X); a quarter turn about the centre's X axis swings it down.
        target.RotateAround(center, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));

        // In the centre's frame the target's offset is (0, 0, 1); the turn makes it (0, -1, 0),
        // and added to the centre at (1, 0, 0) that gives (1, -1, 0).
        Assert.True(Vector3.Distance(new Vector3(1f, -1f, 0f), target.Position) < 1e-5f, target.Position.ToString());
        Assert.Equal(new Vector3(1f, 0f, 0f), center.Position);
    }

    [Fact]
    public void The_settings_asset_is_loaded_by_name_and_cleared()
    {
        var host = new HeadlessHost();
        VelmarSettings.RegisterDefault(host.Runtime.Resources);
        var settings = VelmarSettings.Load(host.Runtime.Resources)!;
        Assert.Same(settings, host.Runtime.Resources.Load<VelmarSettings>("VelmarSettings"));
        Assert.Equal(-1f, settings.quality);

        settings.ignoreSetup = true;
        settings.quality = 2f;
        // Clearing resets the registered asset in place, so the reference taken earlier sees the
        // defaults again.
        VelmarSettings.ClearSettings(host.Runtime.Resources);

        Assert.False(settings.ignoreSetup);
        Assert.Equal(-1f, settings.quality);
    }

    [Fact]
    public void Joint_angles_are_zero_when_the_bodies_share_a_rotation()
    {
        var host = new HeadlessHost();
        ConfigurableJoint joint = null!;
        host.Load(s =>
        {
            // The shared rotation is not the identity, so angles measured against the world
            // instead of the other body would not come out near zero.
            var rotation = Quaternion.FromEuler(10f, 20f, 30f);
            var a = s.CreateObject("A", Vector3.Zero, rotation);
            a.AddComponent<RigidBody>();
            var b = s.CreateObject("B", Vector3.UnitX, rotation);
            var other = b.AddComponent<RigidBody>();
            joint = a.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = other;
        });

        var angles = joint.Angles();
        // The limit leaves room for rounding when the relative rotation is worked out and turned
        // into angles.
        Assert.True(angles.Length() < 1e-2f, angles.ToString());
    }
}
