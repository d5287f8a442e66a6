using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Locomotion;

/// <summary>What the simple movers (<see cref="OVRMover"/>, <see cref="XRMover"/>, <see cref="OpenXRMover"/>) share.</summary>
internal static class SimpleMoverSupport
{
    /// <summary>
    /// <paramref name="stick"/> (rig axes: x sideways, z forward) turned about world up by the heading of
    /// <paramref name="cam"/>; unturned without a camera.
    /// </summary>
    public static Vector3 ByHeading(SceneObject? cam, Vector3 stick)
    {
        if (!cam.Exists())
        {
            return stick;
        }

        var forward = cam!.Transform.Forward;
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-12f)
        {
            // Looking straight up or down: the camera's up points where its face looks.
            forward = cam.Transform.Up;
        }

        // A positive turn about +Y turns +Z toward +X, so the heading is atan2(x, z).
        var yaw = MathF.Atan2(forward.X, forward.Z);
        return Vector3.Transform(stick, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    /// <summary>
    /// The fall speed for the next move, m/s (negative is down): 0 when <paramref name="controller"/>'s last move
    /// touched ground, else the world gravity's vertical component × <paramref name="scale"/>. Gravity here is a
    /// speed reached at once, not an acceleration.
    /// </summary>
    public static float FallSpeed(Component owner, CharacterController controller, float scale) =>
        controller.IsGrounded ? 0f : owner.Scene.Physics().Gravity.Y * scale;

    /// <summary>Puts <paramref name="owner"/>'s object on the "HandPlayer" layer, so the rig's own hands do not block it; reports a scene without that layer once.</summary>
    public static void UseHandPlayerLayer(Component owner)
    {
        var layer = owner.Scene.Layers.NameToLayer(VelmarPlayer.HandPlayerLayer);
        if (layer >= 0)
        {
            owner.SceneObject.Layer = layer;
        }
        else
        {
            VelmarReport.Once(owner, "no HandPlayer layer",
                $"{owner.GetType().Name} on '{owner.SceneObject.Name}': the scene names no \"{VelmarPlayer.HandPlayerLayer}\" layer; the rig stays on its layer and may collide with its own hands");
        }
    }

    /// <summary>
    /// The capsule mover on <paramref name="owner"/>'s object (looked for again while none is set, as a scene may add
    /// it after the mover); none is reported once and the mover stands still.
    /// </summary>
    public static CharacterController? Controller(Component owner, ref CharacterController? controller)
    {
        if (controller.Exists())
        {
            return controller;
        }

        controller = owner.SceneObject.GetComponent<CharacterController>();
        if (controller is null)
        {
            VelmarReport.Once(owner, "no capsule mover",
                $"{owner.GetType().Name} on '{owner.SceneObject.Name}' has no CharacterController on its object; the rig does not move");
        }

        return controller;
    }
}
