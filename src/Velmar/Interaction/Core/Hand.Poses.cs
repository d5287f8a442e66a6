using Velmar.Engine;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Interaction.Core;

public partial class Hand
{
    /// <summary>The hand's pose relative to itself (its local pose and every finger node).</summary>
    public HandPoseData GetHandPose() => new(this);

    /// <summary>The hand's pose relative to the held grabbable, or relative to itself when nothing is held.</summary>
    public HandPoseData GetHeldPose() => holdingObj is { } held ? new HandPoseData(this, held) : new HandPoseData(this);

    /// <summary>Applies the fingers of <paramref name="pose"/> (the hand itself does not move).</summary>
    public void SetHandPose(HandPoseData pose) => pose.SetPose(this, null);

    /// <summary>Applies the fingers of <paramref name="pose"/>'s data for this hand's side.</summary>
    public void SetHandPose(GrabbablePose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.GetHandPoseData(this).SetPose(this, null);
    }

    /// <summary>Animates the fingers to <paramref name="pose"/> over <paramref name="time"/> seconds (replacing a running animation).</summary>
    public void UpdatePose(HandPoseData pose, float time)
    {
        StopRoutine(handAnimateRoutine);
        handAnimateRoutine = default;
        if (SceneObject.ActiveInHierarchy)
        {
            handAnimateRoutine = StartRoutine(LerpHandPose(GetHandPose(), pose, time));
        }
    }

    /// <summary>
    /// The pose animation: the fingers move from <paramref name="fromPose"/> to <paramref name="toPose"/> along
    /// √(elapsed / total), fast at first and slow at the end, one step per frame; the last frame applies the target.
    /// </summary>
    public IEnumerator<Wait> LerpHandPose(HandPoseData fromPose, HandPoseData toPose, float totalTime)
    {
        var elapsed = 0f;
        var between = HandPoseData.LerpPose(fromPose, fromPose, 0f);
        while (elapsed < totalTime)
        {
            HandPoseData.LerpPose(ref between, fromPose, toPose, MathF.Sqrt(elapsed / totalTime));
            between.SetPose(this, null);
            yield return Wait.EndOfFrame;
            elapsed += Time.FrameTime;
        }

        toPose.SetPose(this, null);
        handAnimateRoutine = default;
    }

    /// <summary>Stops a pose animation and drops the saved pose in use.</summary>
    public void CancelPose()
    {
        StopRoutine(handAnimateRoutine);
        handAnimateRoutine = default;
        grabPose = null;
    }

    /// <summary>Every finger to the idle grip (<see cref="HandBase.gripOffset"/>).</summary>
    public void RelaxHand() => BendAll(gripOffset);

    /// <summary>Every finger fully open.</summary>
    public void OpenHand() => BendAll(0f);

    /// <summary>Every finger fully closed.</summary>
    public void CloseHand() => BendAll(1f);

    /// <summary>Records every finger's current joint poses as its open pose.</summary>
    public void SaveOpenPose()
    {
        foreach (var finger in fingers)
        {
            if (finger.Exists())
            {
                finger.SetMinPose();
            }
        }

        Log.Info("Velmar: Saved Open Hand Pose!", this);
    }

    /// <summary>Records every finger's current joint poses as its closed pose.</summary>
    public void SaveClosedPose()
    {
        foreach (var finger in fingers)
        {
            if (finger.Exists())
            {
                finger.SetMaxPose();
            }
        }

        Log.Info("Velmar: Saved Closed Hand Pose!", this);
    }

    private void BendAll(float bend)
    {
        foreach (var finger in fingers)
        {
            if (finger.Exists())
            {
                finger.SetFingerBend(bend);
            }
        }
    }
}
