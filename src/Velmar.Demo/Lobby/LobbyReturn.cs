using Velmar.Engine;
using Velmar.Engine.Input;

namespace Velmar.Demo.Lobby;

/// <summary>
/// Goes back to the lobby when either controller's menu button goes down (M for the simulator's selected hand, Start
/// on a gamepad). <see cref="AddTo"/> puts one in every scene but the lobby itself, when the catalog has a lobby.
/// </summary>
public sealed class LobbyReturn : Component
{
    private XRFrameState? _input;

    /// <summary>Adds a return to <paramref name="scene"/> unless it is the lobby or the catalog has none.</summary>
    public static void AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Name != LobbyScene.Name && scene.Runtime.Scenes.Contains(LobbyScene.Name) && scene.FindComponent<LobbyReturn>() is null)
        {
            scene.CreateObject("Lobby Return").AddComponent<LobbyReturn>();
        }
    }

    /// <inheritdoc />
    protected override void OnStart() => _input = Runtime.GetService<XRFrameState>();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_input is null || Runtime.SceneLoadPending)
        {
            return;
        }

        if (_input.Controller(XRHand.Left)[XRButton.Menu].Down || _input.Controller(XRHand.Right)[XRButton.Menu].Down)
        {
            Scene.Log.Info("Back to the lobby");
            Runtime.LoadScene(LobbyScene.Name);
        }
    }
}
