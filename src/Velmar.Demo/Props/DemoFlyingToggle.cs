using Velmar.Engine;
using Velmar.Locomotion;

namespace Velmar.Demo.Props;

/// <summary>A flying switch for a scene button: walking ↔ flying on the scene's player body, its gravity following.</summary>
public class DemoFlyingToggle : Component
{
    /// <summary>Calls <see cref="VelmarPlayer.ToggleFlying"/> on <see cref="VelmarPlayer.Instance"/>; without a body, nothing.</summary>
    public void ToggleFlying() => VelmarPlayer.Instance?.ToggleFlying();
}
