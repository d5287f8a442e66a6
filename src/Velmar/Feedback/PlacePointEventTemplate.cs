using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// A starting point for listening to a place point: one public, empty handler per code-level place point event,
/// subscribed while the component is enabled. Copy the class and fill in the handlers you need.
/// </summary>
/// <remarks>
/// <see cref="OnPlace"/> listens to <see cref="PlacePoint.OnPlaceEvent"/>, <see cref="OnRemove"/> to
/// <see cref="PlacePoint.OnRemoveEvent"/>, <see cref="OnHighlight"/> to <see cref="PlacePoint.OnHighlightEvent"/> and
/// <see cref="OnStopHighlight"/> to <see cref="PlacePoint.OnStopHighlightEvent"/>. They come off the same place point
/// when the component is disabled.
/// </remarks>
public class PlacePointEventTemplate : Component
{
    /// <summary>The place point listened to (scene setting).</summary>
    public PlacePoint? placePoint;

    private PlacePoint? _subscribed;
    private PlacePointEvent? _place, _remove, _highlight, _stopHighlight;

    /// <summary>When enabled: the four handlers go onto <see cref="placePoint"/>.</summary>
    protected override void OnEnable()
    {
        if (!placePoint.Exists())
        {
            return;
        }

        _subscribed = placePoint;
        placePoint.OnPlaceEvent += _place ??= OnPlace;
        placePoint.OnRemoveEvent += _remove ??= OnRemove;
        placePoint.OnHighlightEvent += _highlight ??= OnHighlight;
        placePoint.OnStopHighlightEvent += _stopHighlight ??= OnStopHighlight;
    }

    /// <summary>When disabled: the handlers come off the place point they were put on.</summary>
    protected override void OnDisable()
    {
        if (_subscribed is not { } source)
        {
            return;
        }

        _subscribed = null;
        source.OnPlaceEvent -= _place;
        source.OnRemoveEvent -= _remove;
        source.OnHighlightEvent -= _highlight;
        source.OnStopHighlightEvent -= _stopHighlight;
    }

    /// <summary>A grabbable was placed in the point.</summary>
    public virtual void OnPlace(PlacePoint point, Grabbable grabbable)
    {
    }

    /// <summary>The placed grabbable was taken out.</summary>
    public virtual void OnRemove(PlacePoint point, Grabbable grabbable)
    {
    }

    /// <summary>A held grabbable that the point would take came near.</summary>
    public virtual void OnHighlight(PlacePoint point, Grabbable grabbable)
    {
    }

    /// <summary>That grabbable went away again (or was placed).</summary>
    public virtual void OnStopHighlight(PlacePoint point, Grabbable grabbable)
    {
    }
}
