namespace Velmar.Engine.Input.Vendor;

/// <summary>One bone of a hand skeleton: its id and the transform of its node (local rotation relative to its parent bone).</summary>
public sealed class OVRBone(OVRBoneId id, Transform transform)
{
    /// <summary>The bone's id.</summary>
    public OVRBoneId Id { get; } = id;

    /// <summary>The bone's node.</summary>
    public Transform Transform { get; } = transform;
}
