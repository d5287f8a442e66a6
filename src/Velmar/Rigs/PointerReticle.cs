using Velmar.Engine;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Distance;

namespace Velmar.Rigs;

/// <summary>
/// A distance grabber's reticle: a small glowing dot on the end of a grabber's ray, shown only while the ray is (after all
/// updates, once the grabber has drawn its line for the frame).
/// </summary>
public sealed class PointerReticle : Component
{
    /// <summary>The grabber whose ray is followed.</summary>
    public HandDistanceGrabber? grabber;

    /// <summary>The dot placed where the ray ends.</summary>
    public Transform? reticle;

    private MeshRenderer? _renderer;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _renderer = reticle.Exists() ? reticle.SceneObject.GetComponent<MeshRenderer>() : null;
        if (_renderer is not null)
        {
            _renderer.Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (_renderer is null || grabber is not { line: { } line } || !line.Exists())
        {
            return;
        }

        var shown = line.PositionCount == 2;
        if (_renderer.Enabled != shown)
        {
            _renderer.Enabled = shown;
        }

        if (shown)
        {
            reticle!.Position = line.GetPosition(1);
        }
    }
}
