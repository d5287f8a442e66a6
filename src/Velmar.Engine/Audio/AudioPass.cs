namespace Velmar.Engine.Audio;

/// <summary>
/// Advances every playing audio source of a scene once per frame after the after-update callbacks (in real time),
/// ends voices that have played through, follows moving sources, and removes finished temporary emitters.
/// </summary>
public sealed class AudioPass(Scene scene) : SceneSystem(scene)
{
    private readonly List<AudioSource> _snapshot = [];

    /// <inheritdoc />
    protected internal override void OnLateFrame()
    {
        var sources = AudioSource.Sources(Scene);
        if (sources.Count == 0)
        {
            return;
        }

        _snapshot.Clear();
        sources.CopyTo(_snapshot);
        var time = Scene.Time;
        var listener = AudioSource.Listener(Scene);
        foreach (var source in _snapshot)
        {
            if (!source.Exists())
            {
                sources.Remove(source);
                continue;
            }

            EventGuard.Invoke(Scene.Log, static s => s.pass.Advance(s.source, s.sources, s.time, s.listener), (pass: this, source, sources, time, listener), source);
        }

        _snapshot.Clear();
    }

    private void Advance(AudioSource source, ComponentSet<AudioSource> sources, Time time, Transform? listener)
    {
        if (!source.Advance(time.UnscaledFrameTime, time.FrameCount, listener))
        {
            sources.Remove(source);
            if (source.DestroyWhenDone)
            {
                Scene.Destroy(source.SceneObject);
            }
        }
    }
}
