using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;

namespace Velmar.Rigs;

/// <summary>
/// A standing player with physics hands, as built by <see cref="Build"/>: a rig object on the floor holding the
/// tracking space (the head camera and both controllers, each moved by a <see cref="TrackedPoseDriver"/>, so the
/// desktop simulator or a headset drives them) and two <see cref="HandRig"/> hands beside it that chase a target on
/// each controller.
/// </summary>
/// <remarks>
/// Wiring: each controller node carries a child "Left Hand Target" / "Right Hand Target" at the grip offset of
/// <see cref="HandTargetOffset"/>; that child is the hand's <c>follow</c>. The hands are children of the rig object,
/// not of the tracking space or the controllers: moving the rig moves the targets and the hands' movement targets
/// together, while the hands themselves stay free bodies.
/// </remarks>
/// <param name="Root">The rig object's node (on the floor; yaw only).</param>
/// <param name="TrackingSpace">The tracking space: tracked poses are local to it.</param>
/// <param name="Head">The head node (camera).</param>
/// <param name="Camera">The head camera.</param>
/// <param name="LeftController">The left controller node.</param>
/// <param name="RightController">The right controller node.</param>
/// <param name="LeftHand">The left physics hand.</param>
/// <param name="RightHand">The right physics hand.</param>
public sealed record TrackedHandsRig(
    Transform Root, Transform TrackingSpace, Transform Head, Camera Camera, Transform LeftController, Transform RightController,
    HandRig LeftHand, HandRig RightHand)
{
    /// <summary>Eye height of the head before tracking starts, metres above the floor.</summary>
    public const float EyeHeight = 1.7f;

    /// <summary>
    /// Pose of a right hand's target in its controller's frame (a left hand's is its mirror image): the palm's
    /// centre a little ahead of the controller's origin, the hand rolled 20° so the palm faces down and slightly in.
    /// </summary>
    public static readonly (Vector3 Position, Quaternion Rotation) HandTargetOffset =
        (new Vector3(0f, -0.01f, 0.04f), Quaternion.FromEuler(0f, 0f, -20f));

    /// <summary>
    /// Builds the rig at <paramref name="position"/> (on the floor) facing <paramref name="yawDegrees"/> about +Y,
    /// under <paramref name="parent"/> (the scene root when null). The head camera is made before the hands so that
    /// each hand hooks its render-time snap on it. <paramref name="options"/> go to both hands (default materials are
    /// made once and shared).
    /// </summary>
    public static TrackedHandsRig Build(Scene scene, Vector3 position, float yawDegrees = 0f, Transform? parent = null, HandRigOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        options ??= new HandRigOptions();
        options.WithDefaultMaterials();

        var root = scene.CreateObject("Velmar Rig", parent);
        root.Transform.SetPositionAndRotation(position, Quaternion.FromEuler(0f, yawDegrees, 0f));
        var tracking = scene.CreateObject("Tracking Space", root.Transform);

        var head = Driven(scene, tracking.Transform, "Head Camera", TrackedPose.Head, new Vector3(0f, EyeHeight, 0f));
        var camera = head.SceneObject.AddComponent<Camera>();
        camera.FieldOfView = 75f;
        camera.NearClip = 0.03f;
        camera.Clear = CameraClear.SolidColor;
        camera.Background = new Color(0.06f, 0.07f, 0.1f);

        var leftController = Driven(scene, tracking.Transform, "Left Controller", TrackedPose.LeftController, new Vector3(-0.17f, EyeHeight - 0.2f, 0.45f));
        var rightController = Driven(scene, tracking.Transform, "Right Controller", TrackedPose.RightController, new Vector3(0.17f, EyeHeight - 0.2f, 0.45f));
        var leftTarget = Target(scene, leftController, "Left Hand Target", -1f);
        var rightTarget = Target(scene, rightController, "Right Hand Target", 1f);

        var leftHand = HandRig.Build(scene, left: true, leftTarget, root.Transform, options);
        var rightHand = HandRig.Build(scene, left: false, rightTarget, root.Transform, options);
        return new TrackedHandsRig(root.Transform, tracking.Transform, head, camera, leftController, rightController, leftHand, rightHand);
    }

    private static Transform Driven(Scene scene, Transform tracking, string name, TrackedPose pose, Vector3 start)
    {
        var obj = scene.CreateObject(name, tracking);
        obj.Transform.LocalPosition = start;
        obj.AddComponent<TrackedPoseDriver>().poseSource = pose;
        return obj.Transform;
    }

    private static Transform Target(Scene scene, Transform controller, string name, float side)
    {
        var target = scene.CreateObject(name, controller);
        target.Transform.SetLocalPositionAndRotation(HandRig.Mirror(HandTargetOffset.Position, side), HandRig.Mirror(HandTargetOffset.Rotation, side));
        return target.Transform;
    }
}
