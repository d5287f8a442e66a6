using Velmar.Engine;
using Velmar.Engine.Input.Actions;
using Velmar.Interaction.Distance;

namespace Velmar.Input.Actions;

/// <summary>
/// Points, selects and cancels with the distance grabber on action moments: <see cref="pointAction"/> →
/// <see cref="HandDistanceGrabber.StartPointing"/>, <see cref="stopPointAction"/> →
/// <see cref="HandDistanceGrabber.StopPointing"/>, <see cref="selectAction"/> → <see cref="HandDistanceGrabber.SelectTarget"/>,
/// <see cref="stopSelectAction"/> → <see cref="HandDistanceGrabber.CancelSelect"/>. Enabled, it enables each action
/// that is set and subscribes; disabled, it removes the four subscriptions. Without a grabber it says so once.
/// </summary>
public sealed class OpenXRHandPointGrabLink : Component
{
    private readonly Action<InputActionContext> _point;
    private readonly Action<InputActionContext> _stopPoint;
    private readonly Action<InputActionContext> _select;
    private readonly Action<InputActionContext> _stopSelect;

    /// <summary>The grabber driven.</summary>
    public HandDistanceGrabber? pointGrab;

    /// <summary>Button action whose performed moment starts pointing.</summary>
    public InputAction? pointAction;

    /// <summary>Button action whose performed moment stops pointing.</summary>
    public InputAction? stopPointAction;

    /// <summary>Button action whose performed moment selects the target.</summary>
    public InputAction? selectAction;

    /// <summary>Button action whose performed moment cancels the selection.</summary>
    public InputAction? stopSelectAction;

    /// <summary>Creates the link (the engine does, when it is added to an object).</summary>
    public OpenXRHandPointGrabLink()
    {
        _point = _ => Grabber()?.StartPointing();
        _stopPoint = _ => Grabber()?.StopPointing();
        _select = _ => Grabber()?.SelectTarget();
        _stopSelect = _ => Grabber()?.CancelSelect();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (ActionHooks.System(this) is { } system)
        {
            ActionHooks.Hook(pointAction, _point, system);
            ActionHooks.Hook(stopPointAction, _stopPoint, system);
            ActionHooks.Hook(selectAction, _select, system);
            ActionHooks.Hook(stopSelectAction, _stopSelect, system);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        ActionHooks.Unhook(pointAction, _point);
        ActionHooks.Unhook(stopPointAction, _stopPoint);
        ActionHooks.Unhook(selectAction, _select);
        ActionHooks.Unhook(stopSelectAction, _stopSelect);
    }

    private HandDistanceGrabber? Grabber()
    {
        if (pointGrab.Exists())
        {
            return pointGrab;
        }

        VelmarReport.Once(this, "no grabber", $"OpenXRHandPointGrabLink on '{SceneObject.Name}' has no grabber; its actions do nothing");
        return null;
    }
}
