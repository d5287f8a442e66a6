using Velmar.Engine;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Interaction.Core;

public partial class Hand
{
    /// <summary>The hand's first contact with <paramref name="other"/> began: its touch reaction, then <see cref="OnHandCollisionStart"/>.</summary>
    public virtual void OnCollisionFirstEnter(SceneObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Exists() && other.GetComponent<IHandTouchable>() is { } touchable)
        {
            touchable.Touch(this);
        }

        _onHandCollisionStart.Raise(this, other);
    }

    /// <summary>The hand's last contact with <paramref name="other"/> ended: its untouch reaction, then <see cref="OnHandCollisionStop"/>.</summary>
    public virtual void OnCollisionLastExit(SceneObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Exists() && other.GetComponent<IHandTouchable>() is { } touchable)
        {
            touchable.Untouch(this);
        }

        _onHandCollisionStop.Raise(this, other);
    }

    /// <summary>
    /// The hand entered the first trigger volume of <paramref name="other"/>: a pose area is checked, a trigger area
    /// is listed and entered, then <see cref="OnHandTriggerStart"/>.
    /// </summary>
    public virtual void OnTriggerFirstEnter(SceneObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        CheckEnterPoseArea(other);
        if (other.Exists() && other.GetComponent<IHandTriggerArea>() is { } area)
        {
            if (!triggerEventAreas.Contains(area))
            {
                triggerEventAreas.Add(area);
            }

            area.Enter(this);
        }

        _onHandTriggerStart.Raise(this, other);
    }

    /// <summary>
    /// The hand left the last trigger volume of <paramref name="other"/>: a pose area is left, a trigger area is
    /// unlisted and exited, then <see cref="OnHandTriggerStop"/>.
    /// </summary>
    public virtual void OnTriggerLastExit(SceneObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        CheckExitPoseArea(other);
        if (other.Exists() && other.GetComponent<IHandTriggerArea>() is { } area)
        {
            triggerEventAreas.Remove(area);
            area.Exit(this);
        }

        _onHandTriggerStop.Raise(this, other);
    }

    /// <summary>
    /// Entering a pose area: while holding nothing and using pose areas, the area of <paramref name="other"/> for this
    /// hand's pose index with a pose for its side becomes the hand's, and the hand takes its pose.
    /// </summary>
    public virtual void CheckEnterPoseArea(SceneObject other)
    {
        if (holdingObj is not null || !usingPoseAreas || !other.Exists() || !other.ActiveInHierarchy)
        {
            return;
        }

        HandPoseArea? area = null;
        foreach (var candidate in other.GetComponents<HandPoseArea>())
        {
            if (candidate.poseIndex == poseIndex)
            {
                area = candidate;
                break;
            }
        }

        if (area is null || !area.HasPose(left) || area == handPoseArea)
        {
            return;
        }

        if (handPoseArea.Exists())
        {
            ExitPoseArea(handPoseArea);
        }
        else
        {
            preHandPoseAreaPose = GetHandPose();
        }

        handPoseArea = area;
        area.OnHandEnter.Invoke(this);
        if (holdingObj is null)
        {
            UpdatePose(area.GetHandPoseData(left), area.transitionTime);
        }
    }

    /// <summary>Leaving a pose area: only for the area the hand is in (see <see cref="CheckEnterPoseArea"/>).</summary>
    public virtual void CheckExitPoseArea(SceneObject other)
    {
        if (!other.Exists() || !handPoseArea.Exists())
        {
            return;
        }

        foreach (var candidate in other.GetComponents<HandPoseArea>())
        {
            if (candidate == handPoseArea)
            {
                ExitPoseArea(candidate);
                return;
            }
        }
    }

    /// <summary>The hand leaves <paramref name="area"/> when it is the one it is in (an area switched off calls this).</summary>
    public void LeavePoseArea(HandPoseArea area)
    {
        if (area == handPoseArea)
        {
            ExitPoseArea(area);
        }
    }

    private void ExitPoseArea(HandPoseArea area)
    {
        if (holdingObj is not null)
        {
            // A hand that holds something keeps its area until it lets go.
            return;
        }

        UpdatePose(preHandPoseAreaPose, area.transitionTime);
        area.OnHandExit.Invoke(this);
        handPoseArea = null;
    }

    private void LeavePoseAreaForGrab()
    {
        if (handPoseArea is { } area && area.Exists())
        {
            area.OnHandExit.Invoke(this);
        }

        handPoseArea = null;
    }
}
