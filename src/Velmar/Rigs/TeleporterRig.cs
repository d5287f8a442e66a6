using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Locomotion;

namespace Velmar.Rigs;

/// <summary>
/// A teleporter for a <see cref="PlayerRig"/>, as built by <see cref="Build"/>: the <see cref="Teleporter"/> on an
/// object "Teleporter" under the player's still root, aimed by one controller, drawing its arc with a line renderer
/// and marking valid landings with a flat glowing disc ("Teleport Indicator"); a <see cref="HandTeleportGuard"/> on
/// each hand; and the teleporter link of the hands' back end (<see cref="PlayerLinkRig.AddTeleport"/>: hold B/Y, V on
/// the keyboard, to aim, let go to jump).
/// </summary>
/// <param name="Teleporter">The teleporter.</param>
/// <param name="Line">Its arc.</param>
/// <param name="Indicator">The landing disc (inactive while there is no valid landing).</param>
/// <param name="LeftGuard">The left hand's guard.</param>
/// <param name="RightGuard">The right hand's guard.</param>
/// <param name="Input">The teleporter link (an <c>XRTeleporterLink</c>, <c>OVRTeleporterLink</c> or <c>OpenXRTeleporterLink</c>).</param>
public sealed record TeleporterRig(
    Teleporter Teleporter, LineRenderer Line, SceneObject Indicator, HandTeleportGuard LeftGuard, HandTeleportGuard RightGuard,
    Component Input)
{
    /// <summary>Name of the teleporter's object.</summary>
    public const string ObjectName = "Teleporter";

    /// <summary>Name of the landing disc.</summary>
    public const string IndicatorName = "Teleport Indicator";

    /// <summary>Width of the arc, metres.</summary>
    public const float LineWidth = 0.02f;

    /// <summary>Diameter of the landing disc, metres.</summary>
    public const float IndicatorDiameter = 0.6f;

    /// <summary>
    /// Builds the teleporter of <paramref name="player"/>, landing on <paramref name="landingLayers"/> and aimed by
    /// the controller of <paramref name="hand"/>. Call it inside a scene builder, after <see cref="PlayerRig.Build"/>.
    /// </summary>
    public static TeleporterRig Build(Scene scene, PlayerRig player, LayerMask landingLayers, XRHand hand = XRHand.Right)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(player);
        var obj = scene.CreateObject(ObjectName, player.Root);
        var line = obj.AddComponent<LineRenderer>();
        line.Width = LineWidth;
        line.EndWidth = LineWidth * 0.5f;
        line.Material = new Material("Teleport Arc", Color.White, BlendMode.Additive) { Unlit = true };

        // The disc is a child of the indicator, so the indicator's up axis is the landing normal and its scale stays 1.
        var indicator = scene.CreateObject(IndicatorName);
        var disc = scene.CreateObject("Disc", indicator.Transform);
        disc.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        disc.Transform.LocalScale = new Vector3(IndicatorDiameter, 0.01f, IndicatorDiameter);
        disc.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Shared(PrimitiveShape.Cylinder);
        disc.AddComponent<MeshRenderer>().SharedMaterial =
            new Material("Teleport Indicator", new Color(0.3f, 1f, 0.5f, 0.8f), BlendMode.Additive) { Unlit = true };
        indicator.SetActive(false);

        var teleporter = obj.AddComponent<Teleporter>();
        teleporter.aimer = (hand == XRHand.Left ? player.Tracking.LeftController : player.Tracking.RightController).SceneObject;
        teleporter.layer = landingLayers;
        teleporter.line = line;
        teleporter.indicator = indicator;

        var leftGuard = player.LeftHand.Hand.SceneObject.AddComponent<HandTeleportGuard>();
        var rightGuard = player.RightHand.Hand.SceneObject.AddComponent<HandTeleportGuard>();
        var input = PlayerLinkRig.AddTeleport(player, teleporter, hand);
        return new TeleporterRig(teleporter, line, indicator, leftGuard, rightGuard, input);
    }
}
