using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.UI;

namespace Velmar.Rigs;

/// <summary>
/// A ready canvas pointer: a "Canvas Pointer" object with a thin ray line and a small round "Hit Marker", carrying a
/// <see cref="HandCanvasPointer"/> (which finds or makes the scene's <see cref="AutoInputModule"/>). Point it with its
/// parent; press it with <see cref="HandCanvasPointer.Press"/>.
/// </summary>
public static class CanvasPointerRig
{
    /// <summary>Name of the pointer's object.</summary>
    public const string ObjectName = "Canvas Pointer";

    /// <summary>Name of the marker's object.</summary>
    public const string MarkerName = "Hit Marker";

    /// <summary>Colour of the ray and the marker.</summary>
    public static readonly Color RayColor = new(0.45f, 0.8f, 1f, 0.85f);

    /// <summary>
    /// Builds a pointer under <paramref name="parent"/> at <paramref name="localPosition"/>, pointing along the
    /// parent's forward turned by <paramref name="localRotation"/> (identity when none).
    /// </summary>
    public static HandCanvasPointer Build(Scene scene, Transform parent, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateObject(ObjectName, parent);
        obj.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        var line = obj.AddComponent<LineRenderer>();
        line.Width = 0.004f;
        line.EndWidth = 0.0015f;
        line.Material = Material.UnlitColor("Canvas Pointer Ray", RayColor, BlendMode.Transparent);

        var marker = scene.CreateObject(MarkerName, obj.Transform);
        marker.Transform.LocalScale = new Vector3(0.012f);
        marker.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Shared(PrimitiveShape.Sphere);
        marker.AddComponent<MeshRenderer>().SharedMaterial = Material.UnlitColor("Canvas Pointer Marker", RayColor with { A = 1f });

        var pointer = obj.AddComponent<HandCanvasPointer>();
        pointer.lineRenderer = line;
        pointer.hitPointMarker = marker;
        return pointer;
    }
}
