using Velmar.Engine;

namespace Velmar.Interaction.Core;

/// <summary>
/// Marks a child collider's object as part of its parent grabbable: a hand that finds this collider treats it as
/// <see cref="grabParent"/>.
/// </summary>
public sealed class GrabbableChild : Component
{
    /// <summary>The grabbable this object belongs to.</summary>
    public Grabbable? grabParent;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (!grabParent.Exists())
        {
            return;
        }

        grabParent.SetGrabbableChild(this);
        GrabbableBase.MoveOffDefaultLayer(SceneObject);
    }
}
