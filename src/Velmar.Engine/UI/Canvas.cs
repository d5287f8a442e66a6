using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.UI;

/// <summary>
/// A surface of UI elements: <see cref="Size"/> pixels with <see cref="Root"/> filling it. A world-space canvas is a
/// flat rectangle centred on its object, in the object's XY plane, readable from the −Z side (by a viewer looking
/// along +Z, as <see cref="TextDisplay"/> is), one pixel being <see cref="WorldScale"/> metres times the object's
/// scale; every camera draws it, depth-correct against the scene. A screen-space overlay canvas covers the window
/// (its <see cref="Size"/> follows the window) and is drawn over every camera. Pointers hit a canvas only through a
/// <see cref="UIRaycaster"/> on the same object; <see cref="Create"/> adds both.
/// </summary>
/// <remarks>
/// The element tree is laid out lazily: changing an element marks the canvas, and the next raycast, draw or read of
/// <see cref="UIElement.Rect"/> lays it out again (nothing happens in frames without changes, and nothing is
/// allocated once the tree has settled).
/// </remarks>
public sealed class Canvas : Component
{
    private readonly List<UIElement> _drawOrder = [];
    private Vector2 _size = new(800f, 600f);
    private bool _layoutDirty = true;

    /// <summary>Creates the canvas; its root element is named "Root".</summary>
    public Canvas()
    {
        Root = new UIElement("Root");
        Root.AttachAsRoot(this);
    }

    /// <summary>Where the canvas is drawn and how it is pointed at. Default <see cref="CanvasRenderMode.WorldSpace"/>.</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.WorldSpace;

    /// <summary>
    /// Size in canvas pixels (default 800 × 600). An overlay canvas takes the window's size at each layout; setting
    /// it has no lasting effect there.
    /// </summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = Vector2.Max(value, Vector2.Zero);
                _layoutDirty = true;
            }
        }
    }

    /// <summary>Metres per canvas pixel of a world-space canvas, before its object's scale. Default 0.001 (1000 px = 1 m).</summary>
    public float WorldScale { get; set; } = 0.001f;

    /// <summary>
    /// The camera that turns a pointer's screen position into a ray for this canvas when the pointer brings no camera
    /// of its own (world-space canvases only). Optional.
    /// </summary>
    public Camera? EventCamera { get; set; }

    /// <summary>Among overlay canvases, the higher order draws on top and is hit first. Default 0.</summary>
    public int SortOrder { get; set; }

    /// <summary>The element that fills the canvas; add elements to it.</summary>
    public UIElement Root { get; }

    /// <summary>The visible elements in drawing order (first drawn first), after laying the canvas out when needed.</summary>
    public ListView<UIElement> DrawOrder
    {
        get
        {
            EnsureLayout();
            return new ListView<UIElement>(_drawOrder);
        }
    }

    /// <summary>The unit world direction the readable face looks toward (−Z of the object).</summary>
    public Vector3 FaceNormal => -Transform.Forward;

    /// <summary>
    /// Adds a canvas and its raycaster to <paramref name="sceneObject"/>: <paramref name="width"/> ×
    /// <paramref name="height"/> pixels of <paramref name="worldScale"/> metres each. Returns the canvas.
    /// </summary>
    public static Canvas Create(SceneObject sceneObject, float width, float height, float worldScale = 0.001f, CanvasRenderMode mode = CanvasRenderMode.WorldSpace)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var canvas = sceneObject.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.Size = new Vector2(width, height);
        canvas.WorldScale = worldScale;
        if (sceneObject.GetComponent<UIRaycaster>() is null)
        {
            sceneObject.AddComponent<UIRaycaster>();
        }

        return canvas;
    }

    /// <summary>Adds <paramref name="element"/> to <see cref="Root"/> and returns it.</summary>
    public T Add<T>(T element)
        where T : UIElement => Root.Add(element);

    /// <summary>Marks the tree for layout before its next use.</summary>
    public void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>Lays the tree out when something changed since the last layout (an overlay also when the window was resized).</summary>
    public void EnsureLayout()
    {
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay && SceneObject.Scene.Runtime is { } runtime)
        {
            Size = ScreenOverlay.Of(runtime).ScreenSize;
        }

        if (!_layoutDirty)
        {
            return;
        }

        // Cleared first: a layout override that marks the canvas again is laid out on the next use, not in a loop.
        _layoutDirty = false;
        _drawOrder.Clear();
        Root.Arrange(new UIRect(0f, 0f, _size.X, _size.Y), _drawOrder);
    }

    /// <summary>The world point of canvas pixel <paramref name="pixel"/> (world-space canvases).</summary>
    public Vector3 CanvasToWorld(Vector2 pixel) =>
        Transform.TransformPoint(new Vector3((pixel.X - _size.X * 0.5f) * WorldScale, (_size.Y * 0.5f - pixel.Y) * WorldScale, 0f));

    /// <summary>The canvas pixel under <paramref name="world"/>, projected along the canvas normal (world-space canvases).</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var scale = WorldScale > 0f ? WorldScale : 1f;
        return new Vector2(local.X / scale + _size.X * 0.5f, _size.Y * 0.5f - local.Y / scale);
    }

    /// <summary>
    /// Where <paramref name="ray"/> meets the canvas plane: the canvas pixel and the world distance along the ray
    /// (metres). False when the ray runs parallel to the plane or the plane lies behind its origin. The pixel may lie
    /// outside the canvas.
    /// </summary>
    public bool TryRayToCanvas(Ray ray, out Vector2 pixel, out float distance)
    {
        var normal = Transform.Forward;
        var denominator = Vector3.Dot(ray.Direction, normal);
        pixel = default;
        distance = 0f;
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return false;
        }

        distance = Vector3.Dot(Transform.Position - ray.Origin, normal) / denominator;
        if (!(distance >= 0f))
        {
            return false;
        }

        pixel = WorldToCanvas(ray.GetPoint(distance));
        return true;
    }

    /// <summary>At the first frame: a canvas without a <see cref="UIRaycaster"/> is reported once; it is still drawn.</summary>
    protected internal override void OnStart()
    {
        if (GetComponent<UIRaycaster>() is null)
        {
            Log.ErrorOnce((this, "no raycaster"), $"VELMAR: canvas '{SceneObject.Name}' has no UIRaycaster; it is drawn but pointers pass through it", this);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UIWorld.Of(Scene).Canvases.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => UIWorld.Of(Scene).Canvases.Remove(this);
}
