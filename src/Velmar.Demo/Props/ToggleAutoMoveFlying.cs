using Velmar.Engine;
using Velmar.Locomotion;

namespace Velmar.Demo.Props;

/// <summary>A grounding switch for a scene button: flips the player body's <see cref="VelmarPlayer.useGrounding"/> and leaves its gravity alone.</summary>
public class ToggleAutoMoveFlying : Component
{
    /// <summary>Flips <see cref="VelmarPlayer.useGrounding"/> on the first player body found in the scene; without one, nothing.</summary>
    public void ToggleFlying()
    {
        if (Scene.FindComponent<VelmarPlayer>() is { } player)
        {
            player.useGrounding = !player.useGrounding;
        }
    }
}
