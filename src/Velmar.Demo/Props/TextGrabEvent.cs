using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Props;

/// <summary>A grab hint: while enabled, each grab of <see cref="grabbable"/> shows <see cref="message"/> on <see cref="changer"/> for <see cref="fadeTime"/> seconds.</summary>
/// <remarks>The grabbable defaults to the one on this object (taken when enabled). Without a changer a grab shows nothing.</remarks>
public class TextGrabEvent : Component
{
    /// <summary>Scene setting: the grabbable listened to; the object's own when unset.</summary>
    public Grabbable? grabbable;

    /// <summary>Scene setting: where the hint is shown.</summary>
    public TextChanger? changer;

    /// <summary>Scene setting: the hint shown on a grab.</summary>
    public string message = "";

    /// <summary>Scene setting: how long the hint stays, seconds of game time.</summary>
    public float fadeTime = 5f;

    private HandGrabEvent? _onGrab;
    private Grabbable? _subscribed;

    /// <summary>When enabled: listens to the grabbable's grab event.</summary>
    protected override void OnEnable()
    {
        if (!grabbable.Exists())
        {
            grabbable = GetComponent<Grabbable>();
        }

        if (grabbable.Exists())
        {
            _subscribed = grabbable;
            grabbable.OnGrabEvent += _onGrab ??= OnGrab;
        }
    }

    /// <summary>When disabled: stops listening.</summary>
    protected override void OnDisable()
    {
        if (_subscribed is { } source && source.Exists())
        {
            source.OnGrabEvent -= _onGrab;
        }

        _subscribed = null;
    }

    private void OnGrab(Hand hand, Grabbable? grab)
    {
        if (changer.Exists())
        {
            changer.UpdateText(message, fadeTime);
        }
    }
}
