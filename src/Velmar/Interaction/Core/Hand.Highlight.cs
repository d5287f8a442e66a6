using Velmar.Engine;

namespace Velmar.Interaction.Core;

public partial class Hand
{
    /// <summary>Physics steps (unscaled) between two highlight searches.</summary>
    public const int HighlightPeriodSteps = 4;

    /// <summary>
    /// The highlight search: while the hand highlights, is free and has a mask, the palm search finds the grabbable
    /// to highlight. A new target ends the old highlight first (<see cref="OnStopHighlight"/> then its
    /// <see cref="Grabbable.Unhighlight"/>), then starts its own (<see cref="OnHighlight"/> then
    /// <see cref="Grabbable.Highlight"/>); finding nothing ends the current one; a hit on a grabbable that refuses this
    /// hand changes nothing.
    /// </summary>
    public void UpdateHighlight()
    {
        if (!usingHighlight || highlightLayers == LayerMask.None || holdingObj is not null || grabbing)
        {
            return;
        }

        HandClosestHit(out highlightHit, out var target, reachDistance, highlightLayers, null);
        var previous = lookingAtObj;
        if (highlightHit.HasHit && target is not null)
        {
            if (!target.CanGrab(this) || target == previous)
            {
                return;
            }

            if (previous is not null)
            {
                _onStopHighlight.Raise(this, previous);
                previous.Unhighlight(this);
            }

            lookingAtObj = target;
            _onHighlight.Raise(this, target);
            target.Highlight(this, null);
        }
        else if (previous is not null)
        {
            _onStopHighlight.Raise(this, previous);
            previous.Unhighlight(this);
            lookingAtObj = null;
        }
    }

    private IEnumerator<Wait> HighlightLoop()
    {
        // A hair under four steps: a float period a rounding above four steps' real time would slip to five.
        var period = HighlightPeriodSteps * Time.UnscaledPhysicsStepLength - 1e-4f;

        // The two hands sample half a period apart, so their searches never fall in the same step.
        if (left)
        {
            yield return Wait.RealSeconds(period * 0.5f);
        }

        while (true)
        {
            if (usingHighlight)
            {
                UpdateHighlight();
            }

            yield return Wait.RealSeconds(period);
        }
    }
}
