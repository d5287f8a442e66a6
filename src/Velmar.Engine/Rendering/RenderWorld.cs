using Velmar.Engine.Particles;

namespace Velmar.Engine.Rendering;

/// <summary>
/// What a scene has to draw: the enabled renderers, lines, lights, texts and particle systems of one scene, kept by
/// the components themselves as they are enabled and disabled. Renderers read it once per camera.
/// </summary>
public sealed class RenderWorld
{
    /// <summary>Enabled mesh and skinned mesh renderers.</summary>
    public ComponentSet<Renderer> Renderers { get; } = new();

    /// <summary>Enabled line renderers.</summary>
    public ComponentSet<LineRenderer> Lines { get; } = new();

    /// <summary>Enabled lights.</summary>
    public ComponentSet<Light> Lights { get; } = new();

    /// <summary>Enabled world-space texts.</summary>
    public ComponentSet<TextDisplay> Texts { get; } = new();

    /// <summary>Enabled particle systems.</summary>
    public ComponentSet<ParticleSystem> ParticleSystems { get; } = new();

    /// <summary>The render world of <paramref name="scene"/>, made on first use.</summary>
    public static RenderWorld Of(Scene scene) => scene.GetOrAddService(static _ => new RenderWorld());
}
