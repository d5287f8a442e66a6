namespace Velmar.Engine.UI;

/// <summary>
/// The enabled canvases and UI raycasters of one scene, kept by the components themselves as they are enabled and
/// disabled, so the event system and the renderers find them without searching the scene.
/// </summary>
public sealed class UIWorld
{
    /// <summary>Enabled canvases in enable order.</summary>
    public ComponentSet<Canvas> Canvases { get; } = new();

    /// <summary>Enabled raycasters in enable order.</summary>
    public ComponentSet<UIRaycaster> Raycasters { get; } = new();

    /// <summary>The UI world of <paramref name="scene"/>, made on first use.</summary>
    public static UIWorld Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddService(static _ => new UIWorld());
    }
}
