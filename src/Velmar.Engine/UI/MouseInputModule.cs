using System.Numerics;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.UI;

/// <summary>
/// The desktop mouse as one UI pointer: it points through <see cref="Camera"/> (or the scene's main camera) at the
/// mouse position, hits overlay canvases at its window position, presses with the primary button and scrolls with
/// the wheel. While the mouse is captured by the simulator (it then looks and moves hands) the pointer is away
/// (unless <see cref="OnlyWhileReleased"/> is off): nothing is hovered, a press is released without a click. While
/// the released mouse hovers an element, a click goes to the UI instead of capturing the mouse
/// (<see cref="MouseCapture.KeepReleased"/>). Without desktop controls (headless without input) it does nothing.
/// </summary>
public sealed class MouseInputModule : InputModule
{
    private PointerEventData? _data;
    private bool _wasActive;
    private bool _reportedNoCamera;

    /// <summary>The camera the mouse points through; none: the enabled camera of highest depth that draws for an eye.</summary>
    public Camera? Camera { get; set; }

    /// <summary>True (default): the mouse points at the UI only while it is released from the simulator.</summary>
    public bool OnlyWhileReleased { get; set; } = true;

    /// <summary>The mouse's pointer record (made on first use).</summary>
    public PointerEventData Data => _data ??= new PointerEventData(EventSystem) { PointerId = -1, IsScreenPointer = true };

    /// <inheritdoc />
    public override void Process()
    {
        if (Runtime.GetService<DesktopControls>() is not { } controls)
        {
            return;
        }

        var data = Data;
        data.EventSystem = EventSystem;
        if (OnlyWhileReleased && controls.Capture.Captured)
        {
            if (_wasActive)
            {
                ClearSelection(data);
                _wasActive = false;
            }

            controls.Capture.KeepReleased = false;
            return;
        }

        _wasActive = true;
        var camera = Camera.Exists() ? Camera : MainCamera(Scene);
        if (camera is null && !_reportedNoCamera)
        {
            _reportedNoCamera = true;
            Log.ErrorOnce((this, "no camera"), $"VELMAR: MouseInputModule on '{SceneObject.Name}' finds no camera; only overlay canvases hear the mouse", this);
        }

        var position = controls.MousePosition;
        data.Camera = camera;
        data.Delta = position - data.Position;
        data.Position = position;
        data.ScrollDelta = new Vector2(0f, controls.MouseWheel);
        var hit = Raycast(data);
        HandlePointerExitAndEnter(data, hit.Element);
        if (controls.GetMouseButtonDown(MouseButton.Left))
        {
            Press(data);
        }

        Drag(data);
        if (controls.GetMouseButtonUp(MouseButton.Left) && data.IsPressed)
        {
            Release(data);
        }

        Scroll(data);

        // A click on an element belongs to the UI: it must not capture the mouse for the simulator.
        controls.Capture.KeepReleased = data.PointerEnter is not null || data.IsPressed;
    }

    /// <summary>The enabled camera of highest depth in <paramref name="scene"/> that draws for an eye and some layer; none when there is none.</summary>
    public static Camera? MainCamera(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Camera? best = null;
        foreach (var camera in scene.Cameras.Items)
        {
            if (camera.IsActiveAndEnabled && camera.StereoTarget != StereoTarget.None && camera.CullingMask.Bits != 0
                && (best is null || camera.Depth >= best.Depth))
            {
                best = camera;
            }
        }

        return best;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (Runtime.GetService<DesktopControls>() is { } controls)
        {
            controls.Capture.KeepReleased = false;
        }

        if (_data is not null)
        {
            ClearSelection(_data);
        }

        base.OnDisable();
    }
}
