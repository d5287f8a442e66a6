using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Props;

/// <summary>
/// A place point hint: while enabled, a grabbable placed on <see cref="placePoint"/> shows <see cref="placeMessage"/>,
/// and one highlighting it shows <see cref="highlightMessage"/>, on <see cref="changer"/> for <see cref="fadeTime"/>
/// seconds.
/// </summary>
/// <remarks>The place point defaults to the one on this object (taken when enabled). Without a changer nothing shows.</remarks>
public class TextPlacePointEvent : Component
{
    /// <summary>Scene setting: the place point listened to; the object's own when unset.</summary>
    public PlacePoint? placePoint;

    /// <summary>Scene setting: where the hint is shown.</summary>
    public TextChanger? changer;

    /// <summary>Scene setting: the hint shown when a grabbable is placed.</summary>
    public string placeMessage = "";

    /// <summary>Scene setting: the hint shown when a grabbable highlights the point.</summary>
    public string highlightMessage = "";

    /// <summary>Scene setting: how long a hint stays, seconds of game time.</summary>
    public float fadeTime = 5f;

    private PlacePointEvent? _onPlace, _onHighlight;
    private PlacePoint? _subscribed;

    /// <summary>When enabled: listens to the place point's place and highlight events.</summary>
    protected override void OnEnable()
    {
        if (!placePoint.Exists())
        {
            placePoint = GetComponent<PlacePoint>();
        }

        if (placePoint.Exists())
        {
            _subscribed = placePoint;
            placePoint.OnPlaceEvent += _onPlace ??= (_, _) => Show(placeMessage);
            placePoint.OnHighlightEvent += _onHighlight ??= (_, _) => Show(highlightMessage);
        }
    }

    /// <summary>When disabled: stops listening.</summary>
    protected override void OnDisable()
    {
        if (_subscribed is { } source && source.Exists())
        {
            source.OnPlaceEvent -= _onPlace;
            source.OnHighlightEvent -= _onHighlight;
        }

        _subscribed = null;
    }

    private void Show(string message)
    {
        if (changer.Exists())
        {
            changer.UpdateText(message, fadeTime);
        }
    }
}
