namespace Velmar.Interaction.Core.Poses;

/// <summary>A stored pose asset: a right and a left hand pose, each with its saved flag.</summary>
public sealed class HandPoseScriptable
{
    /// <summary>The right pose is set.</summary>
    public bool rightSaved;

    /// <summary>The left pose is set.</summary>
    public bool leftSaved;

    /// <summary>The right hand's pose.</summary>
    public HandPoseData rightPose = new();

    /// <summary>The left hand's pose.</summary>
    public HandPoseData leftPose = new();

    /// <summary>Stores both poses and sets both flags.</summary>
    public void SavePoses(HandPoseData right, HandPoseData left)
    {
        SaveRightPose(right);
        SaveLeftPose(left);
    }

    /// <summary>Stores the right pose and sets its flag.</summary>
    public void SaveRightPose(HandPoseData right)
    {
        rightPose = right;
        rightSaved = true;
    }

    /// <summary>Stores the left pose and sets its flag.</summary>
    public void SaveLeftPose(HandPoseData left)
    {
        leftPose = left;
        leftSaved = true;
    }
}
