namespace Velmar.Engine.Input;

/// <summary>When a <see cref="TrackedPoseDriver"/> writes its pose.</summary>
public enum PoseUpdateType
{
    /// <summary>During input sampling (before the frame's physics steps) and again just before rendering.</summary>
    UpdateAndBeforeRender = 0,

    /// <summary>Only during input sampling.</summary>
    Update,

    /// <summary>Only just before rendering.</summary>
    BeforeRender,
}
