using System.Numerics;
using Velmar.Engine.Physics;

namespace Velmar.Engine.UI;

/// <summary>
/// Lets pointers hit the <see cref="Canvas"/> on the same object. A world-space canvas is hit by the pointer's ray
/// (through its camera, or the canvas's <see cref="Canvas.EventCamera"/>) within the camera's far clip distance; an
/// overlay canvas by screen pointers at their window position. Every element that is visible, a
/// <see cref="UIElement.RaycastTarget"/> and contains the hit pixel is reported, topmost first.
/// </summary>
public sealed class UIRaycaster : Component
{
    // Set once a fault was reported, so the report's text is not built again every frame.
    private bool _reportedNoCanvas;
    private bool _reportedNoCamera;

    /// <summary>True (default) to ignore rays that meet the canvas from behind (from its +Z side).</summary>
    public bool IgnoreReversed { get; set; } = true;

    /// <summary>
    /// Layers of colliders that hide the canvas from a ray when they lie nearer than the canvas along it (world-space
    /// canvases). Default none: nothing blocks.
    /// </summary>
    public LayerMask BlockingMask { get; set; } = LayerMask.None;

    /// <summary>
    /// Appends to <paramref name="results"/> every element of the canvas under <paramref name="eventData"/>'s pointer,
    /// topmost first. Nothing for a raycaster without a canvas, or a world-space canvas the pointer has no camera for
    /// (both reported once, "VELMAR: ").
    /// </summary>
    public void Raycast(PointerEventData eventData, List<UIRaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled)
        {
            if (canvas is null && !_reportedNoCanvas)
            {
                _reportedNoCanvas = true;
                Log.ErrorOnce((this, "no canvas"), $"VELMAR: UIRaycaster on '{SceneObject.Name}' has no Canvas on its object; it hits nothing", this);
            }

            return;
        }

        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            if (eventData.IsScreenPointer)
            {
                Collect(canvas, eventData.Position, Vector3.Zero, Vector3.Zero, 0f, results);
            }

            return;
        }

        var camera = eventData.Camera.Exists() ? eventData.Camera : canvas.EventCamera;
        if (!camera.Exists())
        {
            if (!_reportedNoCamera)
            {
                _reportedNoCamera = true;
                Log.ErrorOnce((this, "no camera"), $"VELMAR: a pointer without a camera points at canvas '{SceneObject.Name}', which has no event camera; the pointer cannot hit it", this);
            }

            return;
        }

        var ray = camera.ScreenPointToRay(eventData.Position);
        if (IgnoreReversed && Vector3.Dot(ray.Direction, Transform.Forward) <= 0f)
        {
            return;
        }

        if (!canvas.TryRayToCanvas(ray, out var pixel, out var distance) || distance > camera.FarClip)
        {
            return;
        }

        if (BlockingMask.Bits != 0 && Scene.GetService<IWorldRaycaster>() is { } physics
            && physics.Raycast(ray.Origin, ray.Direction, distance, BlockingMask, out _))
        {
            return;
        }

        Collect(canvas, pixel, ray.GetPoint(distance), canvas.FaceNormal, distance, results);
    }

    private static void Collect(Canvas canvas, Vector2 pixel, Vector3 world, Vector3 normal, float distance, List<UIRaycastResult> results)
    {
        var order = canvas.DrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var element = order[i];
            if (element.RaycastTarget && element.Rect.Contains(pixel))
            {
                results.Add(new UIRaycastResult(element, canvas, world, normal, distance, pixel));
            }
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UIWorld.Of(Scene).Raycasters.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => UIWorld.Of(Scene).Raycasters.Remove(this);
}
