using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Interaction.Core;

/// <summary>
/// Delivers one camera's before- and after-render notifications to one hand. A hand puts one on every camera of the
/// scene at its creation; it switches itself off when its camera is off at its first frame, or once its hand is gone.
/// </summary>
public sealed class HandStabilizer : Component
{
    /// <summary>The hand served.</summary>
    public HandBase? hand;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (!hand.Exists() || GetComponent<Camera>() is not { } camera || !camera.IsActiveAndEnabled)
        {
            Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!hand.Exists())
        {
            Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void OnBeforeRender(Camera camera)
    {
        if (Enabled && hand.Exists() && hand.SceneObject.ActiveInHierarchy)
        {
            hand.BeforeRender(camera);
        }
    }

    /// <inheritdoc />
    protected override void OnAfterRender(Camera camera)
    {
        if (Enabled && hand.Exists() && hand.SceneObject.ActiveInHierarchy)
        {
            hand.AfterRender(camera);
        }
    }
}
