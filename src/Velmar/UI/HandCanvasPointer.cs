using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Engine.UI;

namespace Velmar.UI;

/// <summary>
/// Points at world-space canvases with a ray along its object's forward axis (from a hand, a controller or anything
/// carrying it), shows a line and a hit marker while it points at something, and presses and releases the element
/// under the ray on <see cref="Press"/> and <see cref="Release"/> (bind them to scene events, such as a controller's
/// trigger events). The pointing is done by the UI event system through <see cref="AutoInputModule"/>: one hidden
/// camera, <see cref="cam"/>, shared by every pointer, is moved onto each pointer in turn so the UI raycasters can
/// test from there.
/// </summary>
/// <remarks>
/// Frame: the module raycasts early in the after-update pass; the line and the marker follow the result later in the
/// same pass (<see cref="UpdateLine"/>). Events: <see cref="StartPoint"/> when the ray comes onto something,
/// <see cref="StopPoint"/> when it leaves; <see cref="StartSelect"/> after each press, <see cref="StopSelect"/> after
/// each release.
/// </remarks>
public class HandCanvasPointer : Component
{
    /// <summary>Name of the shared pointing camera's object.</summary>
    public const string CameraObjectName =
        "Camera Canvas Pointer (I AM CREATED AT RUNTIME FOR UI CANVAS INTERACTION, I AM NOT RENDERING ANYTHING, I AM NOT CREATING ADDITIONAL OVERHEAD)";

    /// <summary>How far the marker sits off a collider it snapped to, along its forward axis (m).</summary>
    public const float MarkerLift = 0.002f;

    private static readonly RunSlot<Camera> CameraSlot = new();

    /// <summary>The marker shown at the hit point (scene content; optional).</summary>
    public SceneObject? hitPointMarker;

    /// <summary>The drawn ray; the line renderer on the same object when unset.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>Longest pointing distance (m); the UI raycasters use it as the shared camera's far clip distance.</summary>
    public float raycastLength = 8f;

    /// <summary>True: line and marker show as soon as something is pointed at; false: only after a press while pointing.</summary>
    public bool autoShowTarget = true;

    /// <summary>Layers of the colliders the line and the marker snap to (a physical panel behind a canvas).</summary>
    public LayerMask UILayer;

    /// <summary>Raised after each <see cref="Press"/>.</summary>
    public SceneEvent StartSelect = new();

    /// <summary>Raised after each <see cref="Release"/>.</summary>
    public SceneEvent StopSelect = new();

    /// <summary>Raised when the ray comes onto a canvas element.</summary>
    public SceneEvent StartPoint = new();

    /// <summary>Raised when the ray leaves every canvas element.</summary>
    public SceneEvent StopPoint = new();

    /// <summary>True while the ray points at something.</summary>
    public bool hover;

    /// <summary>The module that owns this pointer's record; found or created at creation.</summary>
    public AutoInputModule? inputModule;

    /// <summary>Number of points of the line.</summary>
    public float lineSegements = 10f;

    /// <summary>This pointer's slot in the input module (−1 while not registered).</summary>
    public int pointerIndex = -1;

    private Vector3[] _linePoints = [];

    // Set once the missing camera was reported (cleared when enabled), so its text is not built every frame.
    private bool _reportedNoCamera;

    /// <summary>
    /// The hidden pointing camera every pointer shares, made when the first pointer is enabled (one per scene run); none
    /// before that or once destroyed.
    /// </summary>
    public static Camera? cam => CameraSlot.Value.Exists() ? CameraSlot.Value : null;

    /// <summary>
    /// Presses the element under the ray (the module's <see cref="AutoInputModule.ProcessPress"/>); with
    /// <see cref="autoShowTarget"/> off and something pointed at, shows line and marker; then raises
    /// <see cref="StartSelect"/>.
    /// </summary>
    public void Press()
    {
        Module()?.ProcessPress(pointerIndex);
        if (!autoShowTarget && hover)
        {
            ShowRay(true);
        }

        StartSelect.Invoke();
    }

    /// <summary>Releases the press (the module's <see cref="AutoInputModule.ProcessRelease"/>), then raises <see cref="StopSelect"/>.</summary>
    public void Release()
    {
        Module()?.ProcessRelease(pointerIndex);
        StopSelect.Invoke();
    }

    /// <summary>Shows or hides the marker (its object's active flag) and the line (its enabled flag).</summary>
    public void ShowRay(bool show)
    {
        if (hitPointMarker.Exists())
        {
            hitPointMarker.SetActive(show);
        }

        if (lineRenderer.Exists())
        {
            lineRenderer.Enabled = show;
        }
    }

    /// <summary>Sets <see cref="pointerIndex"/>; the input module calls it when it renumbers its pointers.</summary>
    public void SetIndex(int index) => pointerIndex = index;

    /// <summary>
    /// Moves the shared camera onto this pointer: its position to the pointer's, its rotation to the pointer's (so its
    /// forward is the pointer's forward), its far clip to <see cref="raycastLength"/>. A missing camera is reported once.
    /// </summary>
    public void Preprocess()
    {
        if (cam is not { } camera)
        {
            if (_reportedNoCamera)
            {
                return;
            }

            _reportedNoCamera = true;
            VelmarReport.Once(this, "no camera", $"{nameof(HandCanvasPointer)} on '{SceneObject.Name}' has no pointing camera (it was destroyed); it points at nothing until it is enabled again");
            return;
        }

        camera.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        camera.FarClip = MathF.Max(raycastLength, camera.NearClip);
    }

    /// <summary>A physics ray from the pointer along its forward axis, up to <paramref name="dist"/> metres, against <see cref="UILayer"/>.</summary>
    public RaycastHit CreateRaycast(float dist)
    {
        Scene.Physics().Raycast(Transform.Position, Transform.Forward, out var hit, dist, UILayer, QueryTriggerInteraction.Ignore);
        return hit;
    }

    /// <summary>
    /// Every frame, after the module's update: follows this pointer's current UI raycast (see the type's remarks):
    /// starts or stops pointing, then places the marker at the end point and lays the line toward it.
    /// </summary>
    public void UpdateLine()
    {
        var module = inputModule.Exists() ? inputModule : null;
        var d = module is not null && (uint)pointerIndex < (uint)module.eventDatas.Length
            ? module.eventDatas[pointerIndex].PointerCurrentRaycast
            : default;
        var distance = d.IsValid ? d.Distance : 0f;
        if (distance <= 0f)
        {
            if (hover)
            {
                StopPoint.Invoke();
                ShowRay(false);
                hover = false;
            }

            return;
        }

        if (!hover)
        {
            StartPoint.Invoke();
            if (autoShowTarget)
            {
                ShowRay(true);
            }

            hover = true;
        }

        var origin = Transform.Position;
        var forward = Transform.Forward;
        var hit = CreateRaycast(distance);
        var end = hit.HasHit ? hit.Point : origin + forward * distance;
        if (hitPointMarker.Exists())
        {
            var marker = hitPointMarker.Transform;
            marker.Position = end;
            Face(marker, d.WorldNormal);
            if (hit.Transform is { } snapped)
            {
                Face(marker, snapped.Forward);
                marker.Position += marker.Forward * MarkerLift;
            }
        }

        if (lineRenderer.Exists())
        {
            var n = PointCount();
            if (_linePoints.Length != n)
            {
                _linePoints = new Vector3[n];
            }

            for (var i = 0; i < n; i++)
            {
                _linePoints[i] = Vector3.Lerp(origin, end, (float)i / n);
            }

            lineRenderer.PositionCount = n;
            lineRenderer.SetPositions(_linePoints);
        }
    }

    /// <summary>At creation: takes the line renderer of the object when none is set, and finds or creates the input module.</summary>
    protected override void OnCreate()
    {
        if (!lineRenderer.Exists())
        {
            lineRenderer = GetComponent<LineRenderer>();
        }

        if (!inputModule.Exists())
        {
            inputModule = GetComponent<AutoInputModule>() ?? Scene.FindComponent<AutoInputModule>() ?? AutoInputModule.CreateIn(Scene);
        }
    }

    /// <summary>
    /// When enabled: makes the shared camera when it does not exist yet (and gives it to every world-space canvas of
    /// the scene as event camera), gives the line its points and registers with the module's instance.
    /// </summary>
    protected override void OnEnable()
    {
        _reportedNoCamera = false;
        if (cam is null)
        {
            CameraSlot.Value = CreateCamera(Scene);
            foreach (var canvas in UIWorld.Of(Scene).Canvases.Items)
            {
                if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
                {
                    canvas.EventCamera = CameraSlot.Value;
                }
            }
        }

        if (lineRenderer.Exists())
        {
            lineRenderer.PositionCount = PointCount();
        }

        if (AutoInputModule.Instance is { } module)
        {
            inputModule = module;
            pointerIndex = module.AddPointer(this);
        }
        else
        {
            VelmarReport.Once(this, "no module", $"{nameof(HandCanvasPointer)} on '{SceneObject.Name}' finds no {nameof(AutoInputModule)} (the scene's was destroyed); it points at nothing");
            pointerIndex = -1;
        }
    }

    /// <summary>
    /// When disabled: unregisters from the module; a pointer that was pointing at something stops (<see cref="StopPoint"/>)
    /// and hides its line and marker, which would otherwise stay drawn where it last pointed.
    /// </summary>
    protected override void OnDisable()
    {
        if (inputModule.Exists())
        {
            inputModule.RemovePointer(this);
        }

        pointerIndex = -1;
        if (hover)
        {
            hover = false;
            StopPoint.Invoke();
            ShowRay(false);
        }
    }

    /// <summary>At the first frame: line and marker start hidden unless something is pointed at already.</summary>
    protected override void OnStart()
    {
        if (!hover)
        {
            ShowRay(false);
        }
    }

    /// <summary>After every update (and after the event system's): <see cref="UpdateLine"/>.</summary>
    protected override void OnLateUpdate() => UpdateLine();

    /// <summary>
    /// The shared pointing camera: clears nothing, targets no eye, orthographic of size 0.001, draws no layer, near
    /// clip 0.01, depth 0, no HDR, field of view 0.00001, itself disabled (only a ray origin), under the shared parent.
    /// </summary>
    private static Camera CreateCamera(Scene scene)
    {
        var camera = scene.CreateObject(CameraObjectName, VelmarExtensions.TransformParent(scene)).AddComponent<Camera>();
        camera.Clear = CameraClear.Nothing;
        camera.StereoTarget = StereoTarget.None;
        camera.Orthographic = true;
        camera.OrthographicSize = 0.001f;
        camera.CullingMask = LayerMask.None;
        camera.NearClip = 0.01f;
        camera.Depth = 0f;
        camera.AllowHdr = false;
        camera.FieldOfView = 0.00001f;
        camera.Enabled = false;
        return camera;
    }

    private static void Face(Transform marker, Vector3 forward)
    {
        if (forward.LengthSquared() > 1e-12f)
        {
            marker.Rotation = Quaternion.LookRotation(forward, Vector3.UnitY);
        }
    }

    private int PointCount() => Math.Max(2, (int)lineSegements);

    private AutoInputModule? Module()
    {
        if (inputModule.Exists())
        {
            return inputModule;
        }

        VelmarReport.Once(this, "no module", $"{nameof(HandCanvasPointer)} on '{SceneObject.Name}' finds no {nameof(AutoInputModule)} (the scene's was destroyed); it points at nothing");
        return null;
    }
}
