using Velmar.Engine;

namespace Velmar.Interaction.Core;

/// <summary>
/// A snap point for grabbables, as hands and grabbables use it: it may take a grabbable (<see cref="CanPlace"/>),
/// holds at most one (<see cref="placedObject"/>), and raises its place, remove and highlight events. This is the
/// contract the core relies on; the placing itself (snapping, joints, filters) is the place point's own work.
/// </summary>
public class PlacePoint : Component
{
    private readonly EventList<PlacePointEvent> _onPlaceEvent = new();
    private readonly EventList<PlacePointEvent> _onRemoveEvent = new();
    private readonly EventList<PlacePointEvent> _onHighlightEvent = new();
    private readonly EventList<PlacePointEvent> _onStopHighlightEvent = new();

    /// <summary>A grabbable was placed.</summary>
    public event PlacePointEvent? OnPlaceEvent
    {
        add => _onPlaceEvent.Add(value);
        remove => _onPlaceEvent.Remove(value);
    }

    /// <summary>A grabbable was taken out.</summary>
    public event PlacePointEvent? OnRemoveEvent
    {
        add => _onRemoveEvent.Add(value);
        remove => _onRemoveEvent.Remove(value);
    }

    /// <summary>A grabbable started to highlight the point.</summary>
    public event PlacePointEvent? OnHighlightEvent
    {
        add => _onHighlightEvent.Add(value);
        remove => _onHighlightEvent.Remove(value);
    }

    /// <summary>A grabbable stopped highlighting the point.</summary>
    public event PlacePointEvent? OnStopHighlightEvent
    {
        add => _onStopHighlightEvent.Add(value);
        remove => _onStopHighlightEvent.Remove(value);
    }

    private Grabbable? _placedObject;
    private Grabbable? _highlighted;

    /// <summary>The placed grabbable, or none.</summary>
    public Grabbable? placedObject => _placedObject.Exists() ? _placedObject : null;

    /// <summary>True when the point is on and empty.</summary>
    public virtual bool CanPlace(Grabbable grabbable) => IsActiveAndEnabled && grabbable.Exists() && placedObject is null;

    /// <summary>Places <paramref name="grabbable"/>: it becomes <see cref="placedObject"/> and registers this point.</summary>
    public virtual void Place(Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        _placedObject = grabbable;
        grabbable.placePoint = this;
        _onPlaceEvent.Raise(this, grabbable);
    }

    /// <summary>Takes <paramref name="grabbable"/> out when it is the placed one; the remove events fire.</summary>
    public virtual void Remove(Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        if (_placedObject != grabbable)
        {
            return;
        }

        _placedObject = null;
        if (grabbable.placePoint == this)
        {
            grabbable.placePoint = null;
        }

        _onRemoveEvent.Raise(this, grabbable);
    }

    /// <summary>Marks <paramref name="grabbable"/> as highlighting this point (it registers the point).</summary>
    public virtual void Highlight(Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        _highlighted = grabbable;
        grabbable.placePoint = this;
        _onHighlightEvent.Raise(this, grabbable);
    }

    /// <summary>Ends the highlight of <paramref name="grabbable"/>.</summary>
    public virtual void StopHighlight(Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        if (_highlighted == grabbable)
        {
            _highlighted = null;
        }

        if (grabbable.placePoint == this && placedObject != grabbable)
        {
            grabbable.placePoint = null;
        }

        _onStopHighlightEvent.Raise(this, grabbable);
    }
}
