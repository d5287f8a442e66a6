using Velmar.Engine.Rendering;

namespace Velmar.Engine.Desktop;

/// <summary>
/// Extends the window host: raw input sources, debug views, tools. Plug-ins are added to
/// <see cref="DesktopHost.Plugins"/> before <see cref="DesktopHost.Run"/>; every hook runs on the window thread in the
/// order plug-ins were added. A plug-in that feeds the engine each frame usually also adds a
/// <see cref="RuntimeSystem"/> to the runtime in <see cref="OnAttach"/>.
/// </summary>
public interface IDesktopPlugin
{
    /// <summary>Controls to list in the cheat sheet: (keys, what they do).</summary>
    IEnumerable<(string Keys, string Action)> CheatSheet => [];

    /// <summary>The window is open and the scene loaded; raylib may be used from now on.</summary>
    void OnAttach(DesktopHost host)
    {
    }

    /// <summary>
    /// Start of a frame, before the engine frame runs: the window's input of the last poll is current and
    /// <see cref="DesktopHost.KeysPressed"/> holds this frame's key presses.
    /// </summary>
    void OnFrameStart(DesktopHost host)
    {
    }

    /// <summary>Inside a camera's 3D pass after the scene was drawn, while the physics debug view is on: draw world-space debug shapes.</summary>
    void OnDrawDebug(DesktopHost host, Camera camera)
    {
    }

    /// <summary>After every camera and the scene's overlay: draw 2D on top (window pixels).</summary>
    void OnDrawOverlay(DesktopHost host)
    {
    }

    /// <summary>The window is about to close.</summary>
    void OnDetach(DesktopHost host)
    {
    }
}
