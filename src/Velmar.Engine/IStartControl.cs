namespace Velmar.Engine;

/// <summary>
/// A scene's start control (the arena's game controller, for one): what a player presses to begin. Hosts use it for
/// an automatic start (the app's <c>--autostart</c>) and tests for a scripted one.
/// </summary>
public interface IStartControl
{
    /// <summary>Presses the control, as a player would.</summary>
    void PressStart();
}
