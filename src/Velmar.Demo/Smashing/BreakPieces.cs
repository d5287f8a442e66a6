using Velmar.Engine;

namespace Velmar.Demo.Smashing;

/// <summary>
/// The pieces breaking has made in one scene, oldest first, for the cap of <see cref="CubeBreak.maxLivePieces"/>. A
/// scene service, so it goes with its scene and no run sees another's pieces.
/// </summary>
internal sealed class BreakPieces
{
    private static readonly Predicate<SceneObject> Gone = static piece => !piece.Exists();

    private readonly List<SceneObject> _live = [];

    /// <summary>The pieces of <paramref name="scene"/>, created on first use.</summary>
    public static BreakPieces Of(Scene scene) => scene.GetOrAddService(static _ => new BreakPieces());

    /// <summary>Number of listed pieces that still exist.</summary>
    public int LiveCount
    {
        get
        {
            _live.RemoveAll(Gone);
            return _live.Count;
        }
    }

    /// <summary>Lists a new piece as the youngest.</summary>
    public void Add(SceneObject piece) => _live.Add(piece);

    /// <summary>Drops <paramref name="piece"/> from the list (it is about to break itself).</summary>
    public void Forget(SceneObject piece) => _live.Remove(piece);

    /// <summary>Destroys the oldest pieces until <paramref name="coming"/> more fit under <paramref name="cap"/>.</summary>
    public void MakeRoom(int coming, int cap)
    {
        _live.RemoveAll(Gone);
        var excess = _live.Count + coming - Math.Max(cap, coming);
        if (excess <= 0)
        {
            return;
        }

        for (var i = 0; i < excess; i++)
        {
            _live[i].Scene.Destroy(_live[i]);
        }

        _live.RemoveRange(0, excess);
    }
}
