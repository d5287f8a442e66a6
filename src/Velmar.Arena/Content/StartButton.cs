using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;

namespace Velmar.Arena.Content;

/// <summary>
/// The arena's start control: a button on a pedestal. Pressing it (with the key <see cref="key"/> while hands cannot
/// press it yet) sinks the cap and raises <see cref="onPress"/> once per run; the scene binds it to the game
/// controller's start.
/// </summary>
public sealed class StartButton : Component, IStartControl
{
    /// <summary>Scene setting: the key that presses the button.</summary>
    public Key key = Key.Enter;

    /// <summary>Scene setting: the moving cap.</summary>
    public Transform? cap;

    /// <summary>Scene setting: the label hidden once the button is pressed.</summary>
    public SceneObject? label;

    /// <summary>Raised when the button is pressed.</summary>
    public SceneEvent onPress = new();

    /// <summary>True once pressed in this run.</summary>
    public bool IsPressed { get; private set; }

    private DesktopControls? _controls;

    /// <summary>Presses the button (nothing happens after the first press of a run).</summary>
    public void Press()
    {
        if (IsPressed)
        {
            return;
        }

        IsPressed = true;
        if (cap.Exists())
        {
            cap.LocalPosition -= new Vector3(0f, 0.04f, 0f);
        }

        if (label.Exists())
        {
            label.SetActive(false);
        }

        onPress.Invoke();
    }

    /// <inheritdoc />
    public void PressStart() => Press();

    /// <inheritdoc />
    protected override void OnStart() => _controls = Runtime.GetService<DesktopControls>();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!IsPressed && _controls is not null && _controls.GetKeyDown(key))
        {
            Press();
        }
    }
}
