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

            try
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
            catch (Exception ex)
            {
                Scene.Log.Exception(ex, source);
            }
        }

        _snapshot.Clear();
    }
}
