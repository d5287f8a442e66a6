using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Interaction.Distance;

namespace Velmar.Rigs;

/// <summary>
/// A ready distance grabber on a controller: a "Left Pointer" / "Right Pointer" object under the controller, a little
/// ahead of the knuckles, carrying a <see cref="HandDistanceGrabber"/> with its ray line (a glowing gradient), the
/// targeted and selected highlights, the wrist-flick pull, a reticle dot on the end of the ray
/// (<see cref="PointerReticle"/>) and the point-grab link of the controller's back end
/// (<see cref="PlayerLinkRig.AddPointGrab"/>: A/X points, the trigger selects). The controller needs its hand's link
/// first (<see cref="ControllerLinkRig.Add(TrackedHandsRig)"/>).
/// </summary>
public static class DistanceGrabberRig
{
    /// <summary>Default reach of the ray, metres.</summary>
    public const float DefaultRange = 14f;

    // Unlit and additive: the ray and the dot glow over whatever is behind them.
    private static readonly Color RayColor = new(0.5f, 0.88f, 1f, 0.9f);

    /// <summary>
    /// Builds the grabber for <paramref name="hand"/> on <paramref name="controller"/>, with <paramref name="other"/>
    /// as its secondary hand (the one that may catch for it) and a ray of <paramref name="range"/> metres.
    /// </summary>
    public static HandDistanceGrabber Build(Scene scene, Transform controller, Hand hand, Hand? other, float range = DefaultRange)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(hand);
        var look = new Material("Pointer Ray", RayColor, BlendMode.Additive) { Unlit = true };
        var pointer = scene.CreateObject((hand.left ? "Left" : "Right") + " Pointer", controller);
        // From the tip of the index finger's knuckle row, a little down: the ray leaves the hand, not the wrist.
        pointer.Transform.SetLocalPositionAndRotation(new Vector3(hand.left ? -0.01f : 0.01f, -0.02f, 0.16f), Quaternion.Identity);

        var line = pointer.AddComponent<LineRenderer>();
        line.Width = 0.012f;
        line.EndWidth = 0.003f;
        line.ColorGradient = Gradient.Between(new Color(0.45f, 0.85f, 1f, 0.95f), new Color(0.8f, 0.95f, 1f, 0.25f));
        line.Material = look;
        line.PositionCount = 0;

        var grabber = pointer.AddComponent<HandDistanceGrabber>();
        grabber.primaryHand = hand;
        grabber.secondaryHand = other;
        grabber.forwardPointer = pointer.Transform;
        grabber.line = line;
        grabber.maxRange = range;
        grabber.defaultTargetedMaterial = new Material("Targeted", new Color(0.35f, 0.8f, 1f, 0.5f), BlendMode.Additive) { Unlit = true };
        grabber.defaultSelectedMaterial = new Material("Selected", new Color(1f, 0.75f, 0.25f, 0.6f), BlendMode.Additive) { Unlit = true };

        // A wrist flick pulls: turning the fingers up toward yourself also opens the palm to the throw, so the catch
        // zone ahead of the palm meets the object on its way in.
        grabber.SetFlickPull(grabber.flickThreshold);

        var reticle = scene.CreateObject((hand.left ? "Left" : "Right") + " Reticle");
        reticle.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Sphere(0.018f, 12, 8);
        reticle.AddComponent<MeshRenderer>().SharedMaterial = look;

        PlayerLinkRig.AddPointGrab(grabber, controller);
        var dot = pointer.AddComponent<PointerReticle>();
        dot.grabber = grabber;
        dot.reticle = reticle.Transform;
        return grabber;
    }
}
