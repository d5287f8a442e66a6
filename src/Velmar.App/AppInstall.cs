using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.App;

/// <summary>Installs the engine back ends every run of the app uses (physics, input, …) into a fresh runtime.</summary>
public static class AppInstall
{
    /// <summary>Adds the back ends to <paramref name="runtime"/>.</summary>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.UsePhysics();
        // Every scene but the lobby gets the menu-button way back to it.
        runtime.SceneLoaded += Demo.Lobby.LobbyReturn.AddTo;
    }
}
