using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;

namespace Velmar.Demo.Props;

/// <summary>
/// Keyboard shortcuts of a demo scene, read every frame from the desktop controls: <see cref="reloadKey"/> pressed
/// this frame reloads the active scene by its name, <see cref="quitKey"/> pressed this frame quits the application.
/// Without desktop controls (headless, tests without scripted input) it does nothing.
/// </summary>
/// <remarks>
/// The defaults are Space and Escape. In the desktop window the simulator already uses both (Space is the selected
/// controller's primary button, Escape releases the mouse), so the window's demo stations choose other keys.
/// </remarks>
public class DemoExitCondition : Component
{
    /// <summary>Scene setting: the key that reloads the scene.</summary>
    public Key reloadKey = Key.Space;

    /// <summary>Scene setting: the key that quits.</summary>
    public Key quitKey = Key.Escape;

    private DesktopControls? _controls;

    /// <summary>First frame: the desktop controls, when installed.</summary>
    protected override void OnStart() => _controls = Runtime.GetService<DesktopControls>();

    /// <summary>Every frame: a press of either key this frame reloads or quits.</summary>
    protected override void OnUpdate()
    {
        if (_controls is null)
        {
            return;
        }

        if (_controls.GetKeyDown(reloadKey))
        {
            Runtime.LoadScene(Scene.Name);
        }

        if (_controls.GetKeyDown(quitKey))
        {
            Runtime.Quit();
        }
    }
}
