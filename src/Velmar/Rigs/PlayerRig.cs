using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Locomotion;

namespace Velmar.Rigs;

/// <summary>
/// The player with a physics body and physics hands, as built by <see cref="Build"/>: under a still root "Velmar
/// Player", the body object "Player Body" (capsule, rigid body, <see cref="VelmarPlayer"/>) standing at the feet, and
/// the tracked rig of <see cref="TrackedHandsRig"/> (head camera, both controllers, both hands), whose root is the
/// body's tracking container. On its first frame the body creates its head follower ("Head Follower", tagged
/// "Player") under the same root.
/// </summary>
/// <remarks>
/// <para>The body is on the "HandPlayer" layer; it stands on <see cref="PlayerRigOptions.GroundLayers"/> (the set's
/// "Default" layer unless chosen). Its capsule has no friction, so it slides along walls rather than sticking to them.</para>
/// <para>Only the head follower carries the tag "Player": finding the player by that tag finds the head, which is
/// what projectiles steer at and goons walk to. The body object stays untagged, so the engine's choice among
/// tagged objects never lands on the feet.</para>
/// <para>The hands hang under the tracking container, so locomotion carries them (and their follow points) with the
/// play space instead of leaving them to chase their targets across the room.</para>
/// </remarks>
/// <param name="Root">The still root the rig is built under.</param>
/// <param name="Player">The body component.</param>
/// <param name="Body">The body's rigid body.</param>
/// <param name="Capsule">The body's capsule.</param>
/// <param name="Tracking">The tracked rig: its <see cref="TrackedHandsRig.Root"/> is the tracking container.</param>
public sealed record PlayerRig(Transform Root, VelmarPlayer Player, RigidBody Body, CapsuleCollider Capsule, TrackedHandsRig Tracking)
{
    /// <summary>Name of the still root.</summary>
    public const string RootName = "Velmar Player";

    /// <summary>Name of the body object.</summary>
    public const string BodyName = "Player Body";

    /// <summary>The head camera's node.</summary>
    public Transform Head => Tracking.Head;

    /// <summary>The head camera.</summary>
    public Camera Camera => Tracking.Camera;

    /// <summary>The tracking container the body moves (the tracked rig's root).</summary>
    public Transform TrackingContainer => Tracking.Root;

    /// <summary>The left physics hand.</summary>
    public HandRig LeftHand => Tracking.LeftHand;

    /// <summary>The right physics hand.</summary>
    public HandRig RightHand => Tracking.RightHand;

    /// <summary>
    /// Builds the player with its feet at <paramref name="position"/> facing <paramref name="yawDegrees"/> about +Y,
    /// under <paramref name="parent"/> (the scene root when null). The scene must have the framework's layers
    /// (<see cref="VelmarSceneSetup.Apply"/>). Call it inside a scene builder (or at run time: the body sets itself
    /// up on its first frame either way).
    /// </summary>
    public static PlayerRig Build(Scene scene, Vector3 position, float yawDegrees = 0f, Transform? parent = null, PlayerRigOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        options ??= new PlayerRigOptions();
        var yaw = Quaternion.FromEuler(0f, yawDegrees, 0f);
        var root = scene.CreateObject(RootName, parent);

        var bodyObject = scene.CreateObject(BodyName, root.Transform);
        bodyObject.SetActive(false);
        bodyObject.Transform.SetPositionAndRotation(position, yaw);
        bodyObject.Layer = scene.Layers.NameToLayer(VelmarLayers.HandPlayerName) is var l and >= 0 ? l : VelmarLayers.Default;

        var capsule = bodyObject.AddComponent<CapsuleCollider>();
        capsule.Radius = options.CapsuleRadius;
        capsule.Height = TrackedHandsRig.EyeHeight;
        capsule.Center = new Vector3(0f, TrackedHandsRig.EyeHeight * 0.5f, 0f);
        capsule.Material = new PhysicsMaterial("Player Body")
        {
            DynamicFriction = 0f,
            StaticFriction = 0f,
            FrictionCombine = PhysicsMaterialCombine.Minimum,
        };

        var body = bodyObject.AddComponent<RigidBody>();
        body.Mass = options.Mass;
        body.Interpolation = RigidBodyInterpolation.None;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;

        var tracking = TrackedHandsRig.Build(scene, position, yawDegrees, root.Transform, options.Hands);

        var player = bodyObject.AddComponent<VelmarPlayer>();
        player.headCamera = tracking.Camera;
        player.trackingContainer = tracking.Root;
        player.handLeft = tracking.LeftHand.Hand;
        player.handRight = tracking.RightHand.Hand;
        player.groundLayerMask = options.GroundLayers ?? LayerMask.Of(VelmarLayers.Default);
        SessionSettings.Of(scene.Runtime).ApplyTo(player);
        bodyObject.SetActive(true);
        return new PlayerRig(root.Transform, player, body, capsule, tracking);
    }
}
