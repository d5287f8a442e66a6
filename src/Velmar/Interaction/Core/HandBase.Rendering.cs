using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Interaction.Core;

public abstract partial class HandBase
{
    /// <summary>
    /// Just before <paramref name="camera"/> renders (called by the camera's <see cref="HandStabilizer"/>): the
    /// smoothing pass, then the hand's true pose is stored and, while it holds a grabbable on the default joint and no
    /// grab runs, the hand is drawn exactly on its grip (<see cref="grabPoint"/>).
    /// </summary>
    public virtual void BeforeRender(Camera camera)
    {
        SmoothFollow(perFrame: false);
        preRenderPos = Transform.Position;
        preRenderRot = Transform.Rotation;
        if (SnapsToGrip() && grabPoint is { } grip)
        {
            Transform.SetPositionAndRotation(grip.Position, grip.Rotation);
            prerendered = true;
        }
    }

    /// <summary>Just after <paramref name="camera"/> rendered: the hand goes back to the pose stored before rendering.</summary>
    public virtual void AfterRender(Camera camera)
    {
        if (SnapsToGrip() && prerendered)
        {
            Transform.SetPositionAndRotation(preRenderPos, preRenderRot);
        }

        prerendered = false;
    }

    private bool SnapsToGrip() => holdingObj is { } held && !held.customGrabJoint.Exists() && !grabbing;
}
