using Velmar.Engine;
using Velmar.Engine.Input.Vendor;

namespace Velmar.Input.Vendor;

/// <summary>
/// Raises scene events when vendor buttons are pressed and released. Every frame, for each entry of
/// <see cref="eventList"/> in order: when it is not pressed and its button went down this frame,
/// <see cref="OnPressed"/> (with the entry's index) then its <see cref="OVRControllerEventData.OnPress"/> are raised and
/// it is pressed; then, when it is pressed and the button went up this frame, <see cref="OnReleased"/> then its
/// <see cref="OVRControllerEventData.OnRelease"/> are raised and it is released. A press and release within one frame
/// raises both.
/// </summary>
/// <remarks>
/// A pressed entry whose controller disconnects is released at once (its release is raised), so no press is left
/// hanging; that is said once per component ("VELMAR: " warning).
/// </remarks>
public sealed class OVRControllerEvent : Component
{
    private readonly EventList<Action<int>> _onPressed = new();
    private readonly EventList<Action<int>> _onReleased = new();
    private OVRInput? _input;

    /// <summary>The buttons watched.</summary>
    public OVRControllerEventData[] eventList = [];

    /// <summary>Code event raised with an entry's index when its button goes down, before its <c>OnPress</c> list.</summary>
    public event Action<int> OnPressed { add => _onPressed.Add(value); remove => _onPressed.Remove(value); }

    /// <summary>Code event raised with an entry's index when its button goes up, before its <c>OnRelease</c> list.</summary>
    public event Action<int> OnReleased { add => _onReleased.Add(value); remove => _onReleased.Remove(value); }

    /// <inheritdoc />
    protected override void OnStart() => _input = Runtime.GetService<OVRInput>();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_input is null)
        {
            return;
        }

        for (var i = 0; i < eventList.Length; i++)
        {
            ref var e = ref eventList[i];
            if (!e.pressed && _input.GetDown(e.button, e.controller))
            {
                _onPressed.Raise(i);
                e.OnPress?.Invoke();
                e.pressed = true;
            }

            var lost = e.pressed && !_input.IsControllerConnected(e.controller);
            if (e.pressed && (lost || _input.GetUp(e.button, e.controller)))
            {
                if (lost)
                {
                    VelmarReport.WarnOnce(this, "controller lost", $"OVRControllerEvent on '{SceneObject.Name}': a controller went away while its button was down; it counts as released");
                }

                _onReleased.Raise(i);
                e.OnRelease?.Invoke();
                e.pressed = false;
            }
        }
    }
}
