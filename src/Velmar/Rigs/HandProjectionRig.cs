using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Distance;

namespace Velmar.Rigs;

/// <summary>
/// Gives a <see cref="HandRig"/> hand its grab preview: a see-through copy of the rig, built by
/// <see cref="HandRig.Build"/> beside the real hand (same side, same parent, no target), and a
/// <see cref="HandProjector"/> on it that drives the copy from the real hand. Every drawn part of the copy is listed
/// in <see cref="HandProjector.handProjectionVisuals"/> and every drawn part of the real hand in
/// <see cref="HandProjector.handVisuals"/>, so the projector shows one and, with <c>hideHand</c>, hides the other.
/// </summary>
public static class HandProjectionRig
{
    /// <summary>Default tint of the preview hand: a pale blue, a third opaque.</summary>
    public static readonly Color DefaultTint = new(0.55f, 0.82f, 1f, 0.36f);

    /// <summary>The preview hand's <c>fingerBendSteps</c>: how finely its fingers are bent onto the object.</summary>
    public const int PreviewFingerBendSteps = 30;

    /// <summary>
    /// Builds the preview for <paramref name="hand"/> and returns its projector: grip projection when
    /// <paramref name="gripProjection"/> (the copy travels as the grip closes), highlight projection otherwise;
    /// <paramref name="hideHand"/> hides the real hand while the preview shows and puts it on the preview when the grab
    /// starts. <paramref name="look"/> is the copy's material (a see-through <see cref="DefaultTint"/> when null).
    /// </summary>
    public static HandProjector Add(Scene scene, HandRig hand, bool gripProjection = false, bool hideHand = false, Material? look = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hand);
        look ??= NewLook();
        var options = new HandRigOptions { Skin = look, Nail = look, Cuff = look, Highlight = look, ShowCuff = true, DropShadow = false };
        var copy = HandRig.Build(scene, hand.Hand.left, follow: null, parent: hand.Root.Parent, options);
        copy.Root.SceneObject.Name = (hand.Hand.left ? "Left" : "Right") + " Hand Projection";
        copy.Root.SetPositionAndRotation(hand.Root.Position, hand.Root.Rotation);

        // The preview is fitted again whenever the hand moves: a coarser finger search (a bend step of 1/30 instead of
        // 1/100) keeps that fit cheap, and the difference does not show on a see-through hand.
        copy.Hand.fingerBendSteps = PreviewFingerBendSteps;

        var projector = copy.Root.SceneObject.AddComponent<HandProjector>();
        projector.hand = hand.Hand;
        projector.handProjection = copy.Hand;
        projector.useGrabTransition = gripProjection;
        projector.hideHand = hideHand;
        projector.handProjectionVisuals = Drawn(copy.Root);
        projector.handVisuals = Drawn(hand.Root);
        return projector;
    }

    /// <summary>A see-through, lit material in <paramref name="tint"/> (its alpha is the opacity).</summary>
    public static Material NewLook(Color? tint = null) => new("Hand Projection", tint ?? DefaultTint, BlendMode.Transparent) { DoubleSided = false };

    private static Transform[] Drawn(Transform root)
    {
        var found = new List<Transform>();
        Collect(root, found);
        return [.. found];
    }

    private static void Collect(Transform node, List<Transform> found)
    {
        if (node.SceneObject.GetComponent<Renderer>() is not null)
        {
            found.Add(node);
        }

        foreach (var child in node.Children)
        {
            Collect(child, found);
        }
    }
}
