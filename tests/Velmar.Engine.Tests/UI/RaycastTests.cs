/*
 * Checks what a pointer ray hits: the order of results across canvases and within one, the
 * conditions that make a ray miss, overlay canvases, and the errors for incomplete setups. Most
 * checks aim through the fixture's camera, step a frame and read the pointer's current raycast;
 * the ordering test asks the event system for the full list of hits.
 */
using System.Numerics;
using Velmar.Engine.UI;

namespace Velmar.Engine.Tests.UI;

public sealed class RaycastTests
{
    /// <summary>
    /// Middle of a default 1000 px canvas, where the fixture's straight-ahead camera looks.
    /// </summary>
    private static readonly Vector2 Centre = new(500f, 500f);

    [Fact]
    public void Hits_come_nearest_canvas_first_and_topmost_element_first_on_a_canvas()
    {
        var f = new UIFixture();
        Canvas near = null!, far = null!;
        Image back = null!, front = null!, farPanel = null!;
        f.Load((scene, _) =>
        {
            // The far canvas is enabled first, so the order cannot come from enable order.
            far = UIFixture.WorldCanvas(scene, "Far", 3f, 2000f);
            farPanel = far.Add(new Image("Far Panel"));
            farPanel.Stretch();
            near = UIFixture.WorldCanvas(scene, "Near", 1f);
            back = near.Add(new Image("Back"));
            back.Stretch();
            front = back.Add(new Image("Front"));
            // Added last and stretched over the canvas, yet absent from the results: a text does
            // not take part in raycasts.
            near.Add(new Text("Label")).Stretch();
        });

        var results = new List<UIRaycastResult>();
        // Only the aim is needed, since RaycastAll is called directly below instead of through a
        // frame.
        f.AimAt(near.CanvasToWorld(Centre));
        f.Host.Do(() => EventSystem.Current!.RaycastAll(f.Pointer.Data, results));

        Assert.Equal(["Front", "Back", "Far Panel"], results.Select(r => r.Element!.Name));
        Assert.Equal(1f, results[0].Distance, 4);
        Assert.Equal(3f, results[2].Distance, 4);
        // The normal points back towards the camera, which looks along +Z.
        Assert.Equal(-Vector3.UnitZ, results[0].WorldNormal);
        Assert.Equal(Centre.X, results[0].CanvasPosition.X, 1);
    }

    [Fact]
    public void Rays_from_behind_beyond_the_far_clip_or_blocked_by_hidden_elements_miss()
    {
        var f = new UIFixture();
        Canvas canvas = null!;
        Image panel = null!;
        f.Load((scene, _) =>
        {
            canvas = UIFixture.WorldCanvas(scene, "Canvas", 2f);
            panel = canvas.Add(new Image("Panel"));
            panel.Stretch();
        });

        f.PointAt(canvas, Centre);
        // This hit proves the aim, which stays the same from here on, so a later miss comes from
        // the one condition changed before it.
        Assert.Same(panel, f.Pointer.Data.PointerCurrentRaycast.Element);

        // Nearer than the canvas at 2, so the panel lies beyond the clip distance.
        f.Camera.FarClip = 1.5f;
        f.Host.Step();
        Assert.False(f.Pointer.Data.PointerCurrentRaycast.IsValid);

        // Restored before hiding the panel, so that visibility alone can explain the next miss.
        f.Camera.FarClip = 100f;
        panel.Visible = false;
        f.Host.Step();
        Assert.False(f.Pointer.Data.PointerCurrentRaycast.IsValid);

        // Turned about Y by 180°, the canvas shows its back to the camera.
        panel.Visible = true;
        canvas.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        f.Host.Step();
        Assert.False(f.Pointer.Data.PointerCurrentRaycast.IsValid);
    }

    [Fact]
    public void An_overlay_canvas_is_hit_first_by_screen_pointers_only()
    {
        var f = new UIFixture();
        Canvas world = null!;
        f.Load((scene, _) =>
        {
            world = UIFixture.WorldCanvas(scene, "World", 1f);
            world.Add(new Image("World Panel")).Stretch();
            var hud = Canvas.Create(scene.CreateObject("HUD"), 0f, 0f, mode: CanvasRenderMode.ScreenSpaceOverlay);
            hud.Add(new Image("HUD Panel")).Stretch();
        });

        f.PointAt(world, Centre);
        Assert.Equal("World Panel", f.Pointer.Data.PointerCurrentRaycast.Element!.Name);

        // Only the kind of pointer changes; the overlay was already there in the frame above and
        // was passed over. Now it comes before the world panel at 1 m.
        f.Pointer.Data.IsScreenPointer = true;
        f.Host.Step();
        Assert.Equal("HUD Panel", f.Pointer.Data.PointerCurrentRaycast.Element!.Name);
    }

    [Fact]
    public void A_pointer_without_a_camera_and_a_canvas_without_a_raycaster_are_reported_once()
    {
        var f = new UIFixture();
        f.Load((scene, _) =>
        {
            UIFixture.WorldCanvas(scene, "Canvas", 1f).Add(new Image("Panel")).Stretch();
            // Adding the component directly gives a canvas without a raycaster, unlike
            // Canvas.Create, whose canvas draws no such report.
            scene.CreateObject("Bare").AddComponent<Canvas>().Add(new Image("Bare Panel")).Stretch();
        });

        f.Pointer.Data.Camera = null;
        // Both conditions last for all thirty frames, so a report per frame would far exceed the
        // two errors expected.
        f.Host.Step(30);

        Assert.Equal(2, f.Host.Log.Errors.Count());
        Assert.Single(f.Host.Log.Errors, e => e.Message.StartsWith("VELMAR: a pointer without a camera", StringComparison.Ordinal));
        Assert.Single(f.Host.Log.Errors, e => e.Message == "VELMAR: canvas 'Bare' has no UIRaycaster; it is drawn but pointers pass through it");
        Assert.False(f.Pointer.Data.PointerCurrentRaycast.IsValid);
    }
}
