using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Interaction.Core;

public partial class Grabbable
{
    /// <summary>Name of the highlight copy.</summary>
    public const string HighlightObjectName = "Highlight";

    /// <summary>
    /// Shows the highlight, once: invokes <see cref="onHighlight"/>, fires <see cref="OnHighlightEvent"/>, and, with a
    /// material (<paramref name="customMat"/>, else <see cref="GrabbableBase.hightlightMaterial"/>, else the hand's
    /// <see cref="Hand.defaultHighlight"/>) and a mesh on the object, shows a copy of the mesh slightly enlarged in it.
    /// </summary>
    public virtual void Highlight(Hand hand, Material? customMat = null)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (hightlighting)
        {
            return;
        }

        hightlighting = true;
        onHighlight.Invoke(hand, this);
        _onHighlightEvent.Raise(hand, this);
        if (IsDestroyed || !hightlighting)
        {
            return;
        }

        var material = customMat ?? hightlightMaterial ?? hand.defaultHighlight;
        if (material is null || GetComponent<MeshRenderer>() is not { } renderer || GetComponent<MeshFilter>() is not { Mesh: { } mesh })
        {
            return;
        }

        var copy = Scene.CreateObject(HighlightObjectName, Transform);
        copy.Layer = SceneObject.Layer;
        copy.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        copy.Transform.LocalScale = new Vector3(1.001f);
        copy.AddComponent<MeshFilter>().Mesh = mesh;
        var materials = new Material[Math.Max(1, renderer.MaterialCount)];
        Array.Fill(materials, material);
        copy.AddComponent<MeshRenderer>().SharedMaterials = materials;
        highlightObj = copy;
    }

    /// <summary>Hides the highlight, once: invokes <see cref="onUnhighlight"/>, fires <see cref="OnUnhighlightEvent"/> and destroys the copy.</summary>
    public virtual void Unhighlight(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (!hightlighting)
        {
            return;
        }

        onUnhighlight.Invoke(hand, this);
        _onUnhighlightEvent.Raise(hand, this);
        hightlighting = false;
        if (highlightObj.Exists())
        {
            Scene.Destroy(highlightObj);
        }

        highlightObj = null;
    }

    /// <summary>A holding hand squeezed: fires <see cref="OnSqueezeEvent"/>, then invokes <see cref="onSqueeze"/>.</summary>
    public virtual void OnSqueeze(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        _onSqueezeEvent.Raise(hand, this);
        onSqueeze.Invoke(hand, this);
    }

    /// <summary>A holding hand stopped squeezing: fires <see cref="OnUnsqueezeEvent"/>, then invokes <see cref="onUnsqueeze"/>.</summary>
    public virtual void OnUnsqueeze(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        _onUnsqueezeEvent.Raise(hand, this);
        onUnsqueeze.Invoke(hand, this);
    }

    /// <summary>The same haptic pulse on every holding hand (see <see cref="Hand.PlayHapticVibration(float, float)"/>).</summary>
    public void PlayHapticVibration(float duration = 0.05f, float amp = 0.5f)
    {
        foreach (var hand in heldBy)
        {
            if (hand.Exists())
            {
                hand.PlayHapticVibration(duration, amp);
            }
        }
    }
}
