using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Rigs;

/// <summary>
/// Gives a scene what the framework expects of it: the layer table ("Default", "Grabbable", "Grabbing", "Hand",
/// "HandPlayer") with the framework's collision matrix, the settings asset "VelmarSettings" (a default one unless the
/// app or a test registered its own), and the scene resource "DefaultJoint", the fixed-joint
/// template whose settings each default holding joint copies. One call from a scene builder, before any hand or
/// grabbable is built.
/// </summary>
/// <remarks>
/// The collision matrix: everything collides with everything except
/// <list type="bullet">
/// <item>"Hand" with "Hand": two hands close together (both holding one object, hands brought together) would
/// otherwise fight each other's drive and jitter;</item>
/// <item>"Hand" with "HandPlayer": the player body must not push its own hands, nor its hands the body (pushing off
/// the world is done on purpose by the body's hand logic, not by contact);</item>
/// <item>"HandPlayer" with itself: the body capsule and its head follower overlap by design;</item>
/// <item>"Grabbing" with "HandPlayer": an object the hand is closing on must not shove the body;</item>
/// <item>layer 26 with every layer: a head follower waits there for its first frame.</item>
/// </list>
/// Layers the scene names itself (projectiles, enemies) keep colliding with these until the scene says otherwise.
/// </remarks>
public static class VelmarSceneSetup
{
    /// <summary>Name of the joint template resource (object and registry entry).</summary>
    public const string DefaultJointName = "DefaultJoint";

    /// <summary>
    /// Names the framework's layers, sets their collision pairs and creates the "DefaultJoint" template in
    /// <paramref name="scene"/>; returns the template's joint. The template is a never-active scene template named
    /// "DefaultJoint", and it is registered under that name in the runtime's resources (replacing the previous scene's),
    /// so <c>Runtime.Resources.Load&lt;FixedJoint&gt;("DefaultJoint")</c> finds it. Calling it again on the same scene
    /// re-applies the matrix and returns the existing template.
    /// </summary>
    public static FixedJoint Apply(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ApplyLayers(scene);
        VelmarSettings.RegisterDefault(scene.Runtime.Resources);
        return CreateDefaultJoint(scene);
    }

    /// <summary>Names the framework's layers in <paramref name="scene"/> and sets the collision matrix (see the remarks).</summary>
    public static void ApplyLayers(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var names = scene.Layers;
        names.SetName(VelmarLayers.Grabbable, VelmarLayers.GrabbableName);
        names.SetName(VelmarLayers.Grabbing, VelmarLayers.GrabbingName);
        names.SetName(VelmarLayers.Hand, VelmarLayers.HandName);
        names.SetName(VelmarLayers.HandPlayer, VelmarLayers.HandPlayerName);

        var physics = scene.Physics();
        physics.IgnoreLayerCollision(VelmarLayers.Hand, VelmarLayers.Hand);
        physics.IgnoreLayerCollision(VelmarLayers.Hand, VelmarLayers.HandPlayer);
        physics.IgnoreLayerCollision(VelmarLayers.HandPlayer, VelmarLayers.HandPlayer);
        physics.IgnoreLayerCollision(VelmarLayers.Grabbing, VelmarLayers.HandPlayer);
        for (var layer = 0; layer < LayerRegistry.Count; layer++)
        {
            physics.IgnoreLayerCollision(VelmarLayers.HeadFollowerStart, layer);
        }
    }

    private static FixedJoint CreateDefaultJoint(Scene scene)
    {
        var existing = FindTemplate(scene);
        if (existing is not null)
        {
            return existing;
        }

        // A plain, unbreakable, non-colliding fixed joint: the holding code sets anchor, connected body and break
        // thresholds on each copy.
        var template = scene.CreateTemplate(DefaultJointName);
        template.Layer = VelmarLayers.Hand;
        var joint = template.AddComponent<FixedJoint>();
        joint.EnableCollision = false;
        scene.Runtime.Resources.Register(DefaultJointName, () => joint);
        return joint;
    }

    private static FixedJoint? FindTemplate(Scene scene)
    {
        foreach (var obj in scene.AllObjects)
        {
            if (obj.IsTemplate && obj.Name == DefaultJointName && obj.GetComponent<FixedJoint>() is { } joint)
            {
                return joint;
            }
        }

        return null;
    }
}
