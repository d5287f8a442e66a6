using Velmar.Engine.Rendering;

namespace Velmar.Engine.Particles;

/// <summary>Simulates every enabled particle system of a scene once per frame, after the after-update callbacks.</summary>
public sealed class ParticleSystemPass(Scene scene) : SceneSystem(scene)
{
    private readonly List<ParticleSystem> _snapshot = [];

    /// <inheritdoc />
    protected internal override void OnLateFrame()
    {
        var systems = RenderWorld.Of(Scene).ParticleSystems;
        if (systems.Count == 0)
        {
            return;
        }

        // Stop actions and collision callbacks may destroy systems or create new ones.
        _snapshot.Clear();
        systems.CopyTo(_snapshot);
        var dt = Scene.Time.FrameTime;
        foreach (var ps in _snapshot)
        {
            if (!ps.IsActiveAndEnabled)
            {
                continue;
            }

            EventGuard.Invoke(Scene.Log, static s => s.ps.Simulate(s.dt), (ps, dt), ps);
        }

        _snapshot.Clear();
    }
}
