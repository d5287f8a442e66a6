using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// Writes one plain log line per code-level event of a place point: "On Place", "On Remove", "On Highlight" and "On
/// Stop Highlight".
/// </summary>
/// <remarks>
/// When enabled, <see cref="placePoint"/> is taken from the same object unless the scene set one; the handlers come off
/// that place point when the component is disabled.
/// </remarks>
public class PlacePointEventDebugger : Component
{
    /// <summary>The place point listened to: the one on the same object, found when enabled, unless set.</summary>
    public PlacePoint? placePoint;

    private PlacePoint? _subscribed;
    private PlacePointEvent? _place, _remove, _highlight, _stopHighlight;

    /// <summary>When enabled: finds the place point (when unset) and listens to it.</summary>
    protected override void OnEnable()
    {
        if (!placePoint.Exists())
        {
            placePoint = GetComponent<PlacePoint>();
        }

        if (!placePoint.Exists())
        {
            VelmarReport.Once(this, "no place point", $"{nameof(PlacePointEventDebugger)} on '{SceneObject.Name}' has no place point; it logs nothing");
            return;
        }

        _subscribed = placePoint;
        placePoint.OnPlaceEvent += _place ??= (_, _) => Log.Info("On Place");
        placePoint.OnRemoveEvent += _remove ??= (_, _) => Log.Info("On Remove");
        placePoint.OnHighlightEvent += _highlight ??= (_, _) => Log.Info("On Highlight");
        placePoint.OnStopHighlightEvent += _stopHighlight ??= (_, _) => Log.Info("On Stop Highlight");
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
}
