using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Vendor;

namespace Velmar.Testing.Input;

/// <summary>
/// A tracked rig for scenes built in tests and benchmarks: a tracking container with the head, both controllers and
/// both tracked hands (with skeletons) as children, each moved by a <see cref="TrackedPoseDriver"/>.
/// </summary>
public sealed record TrackedRig(Transform Root, Transform Head, Transform LeftController, Transform RightController, Transform LeftHand, Transform RightHand)
{
    /// <summary>Builds the rig at the scene root (or under <paramref name="parent"/>).</summary>
    public static TrackedRig Build(Scene scene, string name = "Tracking Space", Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject(name, parent).Transform;
        var head = Driven(scene, root, "Head", TrackedPose.Head);
        var left = Driven(scene, root, "Left Controller", TrackedPose.LeftController);
        var right = Driven(scene, root, "Right Controller", TrackedPose.RightController);
        var leftHand = Driven(scene, root, "Left Tracked Hand", TrackedPose.LeftHand);
        leftHand.SceneObject.AddComponent<OVRSkeleton>().skeletonType = OVRSkeletonType.HandLeft;
        var rightHand = Driven(scene, root, "Right Tracked Hand", TrackedPose.RightHand);
        rightHand.SceneObject.AddComponent<OVRSkeleton>().skeletonType = OVRSkeletonType.HandRight;
        return new TrackedRig(root, head, left, right, leftHand, rightHand);
    }

    private static Transform Driven(Scene scene, Transform root, string name, TrackedPose pose)
    {
        var obj = scene.CreateObject(name, root);
        obj.AddComponent<TrackedPoseDriver>().poseSource = pose;
        return obj.Transform;
    }
}
