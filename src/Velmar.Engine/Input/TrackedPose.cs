namespace Velmar.Engine.Input;

/// <summary>Which tracked pose a <see cref="TrackedPoseDriver"/> follows.</summary>
public enum TrackedPose
{
    /// <summary>The headset (the eyes' centre).</summary>
    Head = 0,

    /// <summary>The left controller.</summary>
    LeftController,

    /// <summary>The right controller.</summary>
    RightController,

    /// <summary>The left tracked bare hand (wrist).</summary>
    LeftHand,

    /// <summary>The right tracked bare hand (wrist).</summary>
    RightHand,
}
