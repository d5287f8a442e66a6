/*
 * Checks what VelmarSceneSetup.Apply leaves in a scene and its runtime: named layers, the
 * collision matrix, the default joint template and the settings asset. Each test applies it while
 * a HeadlessHost loads a scene, then reads the result from the scene's layers and physics or from
 * the runtime's resources.
 */
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Rigs;

public sealed class VelmarSceneSetupTests
{
    [Fact]
    public void Names_the_framework_layers()
    {
        var scene = new HeadlessHost().Load(s => VelmarSceneSetup.Apply(s));

        Assert.Equal(VelmarLayers.Default, scene.Layers.NameToLayer("Default"));
        Assert.Equal(VelmarLayers.Grabbable, scene.Layers.NameToLayer("Grabbable"));
        Assert.Equal(VelmarLayers.Grabbing, scene.Layers.NameToLayer("Grabbing"));
        Assert.Equal(VelmarLayers.Hand, scene.Layers.NameToLayer("Hand"));
        Assert.Equal(VelmarLayers.HandPlayer, scene.Layers.NameToLayer("HandPlayer"));
    }

    [Theory]
    [InlineData("Hand", "Default", true)]
    [InlineData("Hand", "Grabbable", true)]
    [InlineData("Hand", "Grabbing", true)]
    [InlineData("Grabbable", "Grabbable", true)]
    [InlineData("Grabbable", "HandPlayer", true)]
    [InlineData("HandPlayer", "Default", true)]
    [InlineData("Hand", "Hand", false)]
    [InlineData("Hand", "HandPlayer", false)]
    [InlineData("HandPlayer", "HandPlayer", false)]
    [InlineData("Grabbing", "HandPlayer", false)]
    public void Sets_the_collision_matrix_both_ways(string a, string b, bool collide)
    {
        // Layer numbers are looked up by name, so the rows hold whatever indices the layers have.
        // Each pair is read in both orders and again through the mask, so a one-sided entry fails.
        var scene = new HeadlessHost().Load(s => VelmarSceneSetup.Apply(s));
        var physics = scene.Physics();
        int la = scene.Layers.NameToLayer(a), lb = scene.Layers.NameToLayer(b);

        Assert.Equal(collide, physics.GetLayerCollision(la, lb));
        Assert.Equal(collide, physics.GetLayerCollision(lb, la));
        Assert.Equal(collide, physics.GetLayerCollisionMask(la).Contains(lb));
    }

    [Fact]
    public void The_default_joint_is_a_scene_template_found_by_name_and_fresh_after_a_reload()
    {
        var host = new HeadlessHost();
        // Registering the scene under a name lets the same setup run again on the second load.
        host.Scenes.Register("Setup", s => VelmarSceneSetup.Apply(s));
        var first = host.Load("Setup");
        var joint = host.Runtime.Resources.Load<FixedJoint>(VelmarSceneSetup.DefaultJointName);

        Assert.NotNull(joint);
        Assert.True(joint.SceneObject.IsTemplate);
        Assert.Equal("DefaultJoint", joint.SceneObject.Name);
        Assert.Same(first, joint.SceneObject.Scene);
        // Applying the setup again to a scene that has it must hand back the existing joint, not
        // create another.
        Assert.Same(joint, VelmarSceneSetup.Apply(first));

        var second = host.Load("Setup");
        var again = host.Runtime.Resources.Load<FixedJoint>(VelmarSceneSetup.DefaultJointName);
        Assert.NotNull(again);
        // The resource name has to lead to a joint living in the second scene; one kept from the
        // first load would fail here and on the scene check below.
        Assert.True(again.Exists());
        Assert.Same(second, again.SceneObject.Scene);
    }

    [Fact]
    public void The_settings_asset_is_there_by_name_and_one_a_scene_registered_first_is_kept()
    {
        var host = new HeadlessHost();
        // A quality of 2 differs from the default of -1, and the asset is registered before the
        // load so that Apply meets an existing one.
        var own = new VelmarSettings { quality = 2f };
        host.Runtime.Resources.Register(VelmarSettings.ResourceName, () => own);
        host.Load(s => VelmarSceneSetup.Apply(s));
        Assert.Same(own, VelmarSettings.Load(host.Runtime.Resources));

        // A second host has its own resources, so the asset registered above does not reach it and
        // the default shows.
        var fresh = new HeadlessHost();
        fresh.Load(s => VelmarSceneSetup.Apply(s));
        Assert.Equal(-1f, VelmarSettings.Load(fresh.Runtime.Resources)!.quality);
    }
}
