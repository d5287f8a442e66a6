using System.Numerics;
using Velmar.Engine.Rendering;
using Velmar.Engine.UI;
using Velmar.Testing;

namespace Velmar.Engine.Tests.UI;

/// <summary>A pointer driven from the test: it points through a camera at a screen pixel; presses and releases are queued for the next update.</summary>
internal sealed class ScriptedPointerModule : InputModule
{
    private bool _press;
    private bool _release;

    public PointerEventData Data { get; } = new(null);

    public void Down() => _press = true;

    public void Up() => _release = true;

    public override void Process()
    {
        Data.EventSystem = EventSystem;
        var hit = Raycast(Data);
        HandlePointerExitAndEnter(Data, hit.Element);
        if (_press)
        {
            Press(Data);
        }

        Drag(Data);
        if (_release && Data.IsPressed)
        {
            Release(Data);
        }

        Scroll(Data);
        _press = _release = false;
        Data.ScrollDelta = Vector2.Zero;
    }
}

/// <summary>An element that writes every pointer event it hears into a shared journal as "name:event".</summary>
internal class RecordingElement(string name, List<string> journal) : Image(name),
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public void OnPointerEnter(PointerEventData eventData) => journal.Add(Name + ":enter");

    public void OnPointerExit(PointerEventData eventData) => journal.Add(Name + ":exit");

    public void OnPointerDown(PointerEventData eventData) => journal.Add(Name + ":down");

    public void OnPointerUp(PointerEventData eventData) => journal.Add(Name + ":up");

    public void OnPointerClick(PointerEventData eventData) => journal.Add(Name + ":click");

    public void OnBeginDrag(PointerEventData eventData) => journal.Add(Name + ":begindrag");

    public void OnDrag(PointerEventData eventData) => journal.Add(Name + ":drag");

    public void OnEndDrag(PointerEventData eventData) => journal.Add(Name + ":enddrag");

    public void OnScroll(PointerEventData eventData) => journal.Add(Name + ":scroll");
}

/// <summary>
/// A scene with a camera at the origin looking along +Z, a scripted pointer on the event system, and canvases built by
/// the test: a 1000 × 1000 px canvas of 1 mm pixels centred at z = <c>distance</c> is a 1 m square in front of it.
/// </summary>
internal sealed class UIFixture
{
    public HeadlessHost Host { get; } = new();

    public Camera Camera { get; private set; } = null!;

    public ScriptedPointerModule Pointer { get; private set; } = null!;

    public List<string> Journal { get; } = [];

    public UIFixture Load(Action<Scene, UIFixture> build)
    {
        Host.Load(scene =>
        {
            Camera = scene.CreateObject("Camera").AddComponent<Camera>();
            var system = scene.CreateObject(EventSystem.DefaultObjectName).AddComponent<EventSystem>();
            Pointer = system.SceneObject.AddComponent<ScriptedPointerModule>();
            Pointer.Data.Camera = Camera;
            build(scene, this);
        });
        Host.Step();
        return this;
    }

    public static Canvas WorldCanvas(Scene scene, string name, float distance, float size = 1000f) =>
        Canvas.Create(scene.CreateObject(name, new Vector3(0f, 0f, distance), Quaternion.Identity), size, size);

    /// <summary>Aims the pointer at the world point <paramref name="target"/> through the camera.</summary>
    public void AimAt(Vector3 target)
    {
        var viewport = Camera.WorldToViewportPoint(target);
        Pointer.Data.Position = new Vector2(viewport.X * Camera.PixelSize.X, (1f - viewport.Y) * Camera.PixelSize.Y);
    }

    /// <summary>Aims at canvas pixel <paramref name="pixel"/> of <paramref name="canvas"/> and runs a frame.</summary>
    public void PointAt(Canvas canvas, Vector2 pixel)
    {
        AimAt(canvas.CanvasToWorld(pixel));
        Host.Step();
    }
}
