/*
 * Checks what a HandCanvasPointer does as its ray enters, presses on and leaves a canvas: its
 * point and select events, the button's state, the line and the marker. Each test loads a
 * PointerFixture, turns a hand, and runs frames so that the module casts the ray again. Press and
 * Release are then called directly, in place of a trigger, and act on the hit from the latest
 * frame. The last tests cover the one camera that the pointers share, the marker on a collider,
 * and the loss of that camera.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.UI;
using Velmar.UI;

namespace Velmar.Tests.UI;

public sealed class CanvasPointerTests
{
    /// <summary>
    /// The centre pixel of the 1000 × 1000 canvas, which lies inside the button (400 to 600 across,
    /// 472 to 528 in height).
    /// </summary>
    private static readonly Vector2 Middle = new(500f, 500f);

    [Fact]
    public void Sweeping_onto_and_off_a_canvas_points_once_each_way_and_shows_line_and_marker_only_while_pointing()
    {
        var f = new PointerFixture();
        var starts = 0;
        var stops = 0;
        // Load runs a frame before it returns, and an unturned hand looks straight at the canvas.
        // Aiming away and adding the listeners inside the callback keeps that frame from firing a
        // start, so the counts begin at zero.
        f.Load(extra: (_, fx) =>
        {
            fx.AimAway(0);
            fx.Pointers[0].StartPoint.AddListener(() => starts++);
            fx.Pointers[0].StopPoint.AddListener(() => stops++);
        });
        f.Host.Step(5);
        Assert.Equal((0, 0), (starts, stops));
        Assert.False(f.LineShown(0));
        Assert.False(f.MarkerShown(0));

        // Across the canvas in ten steps: one start, however many frames.
        for (var x = 100f; x <= 900f; x += 80f)
        {
            // A height of 700 misses the button, so the ray crosses the background panel alone.
            // The last aim is x = 900, the pixel used for the expected marker position below.
            f.Aim(0, new Vector2(x, 700f));
            f.Host.Step();
        }

        Assert.Equal((1, 0), (starts, stops));
        Assert.True(f.Pointers[0].hover);
        Assert.True(f.LineShown(0));
        Assert.True(f.MarkerShown(0));
        var marker = f.Pointers[0].hitPointMarker!.Transform;
        var expected = f.Canvas.CanvasToWorld(new Vector2(900f, 700f));
        Assert.True(Vector3.Distance(expected, marker.Position) < 1e-3f, $"marker at {marker.Position}, hit at {expected}");
        Assert.True(Vector3.Dot(marker.Forward, -Vector3.UnitZ) > 0.999f, "the marker faces back out of the canvas");
        var line = f.Pointers[0].lineRenderer!;
        // Ten points spaced a tenth of the way apart run from 0 to 0.9 of the distance, which is
        // why point 9 is compared with Lerp at 0.9 and not with the hit itself.
        Assert.Equal(10, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.True(Vector3.Distance(Vector3.Lerp(Vector3.Zero, expected, 0.9f), line.GetPosition(9)) < 1e-3f, "the line stops one segment short");

        f.AimAway(0);
        f.Host.Step(3);
        Assert.Equal((1, 1), (starts, stops));
        Assert.False(f.LineShown(0));
        Assert.False(f.MarkerShown(0));
    }

    [Fact]
    public void A_pointer_switched_off_while_pointing_stops_pointing_and_hides_its_ray()
    {
        var f = new PointerFixture().Load();
        var stops = 0;
        f.Pointers[0].StopPoint.AddListener(() => stops++);
        // No aim is needed: the hand has no rotation, so it looks along +Z at the middle of the
        // canvas, where the button is.
        f.Host.Step();
        Assert.True(f.Pointers[0].hover);

        // The stop event, the hidden ray and the button's normal state are checked without another
        // frame, so switching off must do this work at once.
        f.Host.Do(() => f.Pointers[0].Enabled = false);

        Assert.Equal(1, stops);
        Assert.False(f.LineShown(0));
        Assert.False(f.MarkerShown(0));
        Assert.Equal(SelectionState.Normal, f.Button.State);
    }

    [Fact]
    public void Without_auto_show_the_ray_appears_at_a_press_while_pointing_and_stays_until_the_ray_leaves()
    {
        // Set during loading because Load's own frame already has the ray on the canvas, and with
        // auto show on the line would appear then.
        var f = new PointerFixture().Load(extra: (_, fx) => fx.Pointers[0].autoShowTarget = false);
        var pointer = f.Pointers[0];
        f.Aim(0, new Vector2(100f, 100f));
        f.Host.Step(2);
        Assert.True(pointer.hover);
        Assert.False(f.LineShown(0));

        // Press and release happen between two frames, and the ray must still be visible three
        // frames later. The press therefore switches it on until the ray leaves, not just while
        // the button is held.
        f.Host.Do(pointer.Press);
        f.Host.Do(pointer.Release);
        f.Host.Step(3);
        Assert.True(f.LineShown(0));
        Assert.True(f.MarkerShown(0));

        f.AimAway(0);
        f.Host.Step();
        Assert.False(f.LineShown(0));
    }

    [Fact]
    public void A_press_and_release_on_a_button_click_it_and_fire_select_events_in_order()
    {
        var f = new PointerFixture().Load();
        var pointer = f.Pointers[0];
        // One list takes the entries of three separate listeners, which lets a single comparison
        // check their order: the click must come after the select starts and before it stops.
        var order = new List<string>();
        f.Button.OnClick += () => order.Add("click");
        pointer.StartSelect.AddListener(() => order.Add("start select"));
        pointer.StopSelect.AddListener(() => order.Add("stop select"));
        f.Aim(0, Middle);
        f.Host.Step();
        Assert.Equal(SelectionState.Highlighted, f.Button.State);

        f.Host.Do(pointer.Press);
        Assert.Equal(SelectionState.Pressed, f.Button.State);
        f.Host.Step();
        f.Host.Do(pointer.Release);

        Assert.Equal(["start select", "click", "stop select"], order);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void A_release_after_the_ray_moved_off_the_button_does_not_click_it()
    {
        var f = new PointerFixture().Load();
        var pointer = f.Pointers[0];
        f.Aim(0, Middle);
        f.Host.Step();
        f.Host.Do(pointer.Press);
        // Pixel (100, 100) is on the background, outside the button. The frame that follows gives
        // the pointer its new hit, so the release finds a different element from the one pressed.
        f.Aim(0, new Vector2(100f, 100f));
        f.Host.Step();
        f.Host.Do(pointer.Release);

        Assert.Equal(0, f.Clicks);
        Assert.Equal(SelectionState.Normal, f.Button.State);
    }

    [Fact]
    public void Two_pointers_share_one_hidden_camera_and_each_gets_the_result_from_its_own_pose()
    {
        var f = new PointerFixture().Load(pointers: 2);
        // One pointer hits and the other misses. With a single camera moved from pose to pose, a
        // result kept for the wrong pointer would fail one of the two checks below.
        f.Aim(0, Middle);
        f.AimAway(1);
        f.Host.Step();

        var module = f.Host.Do(() => AutoInputModule.Instance)!;
        var camera = f.Host.Do(() => HandCanvasPointer.cam)!;
        Assert.Same(f.Button, module.GetData(0).PointerCurrentRaycast.Element);
        Assert.False(module.GetData(1).PointerCurrentRaycast.IsValid);
        // Inactive objects are included in the search because the shared camera is disabled. Its
        // empty culling mask means that it would draw no layer even if it were enabled.
        Assert.Single(f.Host.Scene.FindComponents<Engine.Rendering.Camera>(includeInactive: true));
        Assert.Equal(HandCanvasPointer.CameraObjectName, camera.SceneObject.Name);
        Assert.False(camera.Enabled);
        Assert.Equal(0u, camera.CullingMask.Bits);
        Assert.Same(camera, f.Canvas.EventCamera);
        // After the module's update the camera sits on the last pointer processed.
        Assert.Equal(f.Pointers[1].Transform.Forward, camera.Transform.Forward);
    }

    [Fact]
    public void The_marker_snaps_onto_a_collider_on_the_pointer_layers_just_in_front_of_the_canvas()
    {
        var f = new PointerFixture().Load(extra: (scene, fx) =>
        {
            // The board is 0.02 thick and centred at z = 1.01, so its front face is at 1.01 − 0.01
            // = 1.00. That is the depth the marker is measured from.
            var board = scene.CreateObject("Board", new Vector3(0f, 0f, 1.01f), Quaternion.Identity);
            board.Layer = 5;
            board.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.02f);
            // The pointer's mask has to name the board's layer, 5, for its collider to count as a
            // surface for the marker.
            fx.Pointers[0].UILayer = LayerMask.Of(5);
        });
        // The canvas lies 1 cm behind the board's front face; the board's collider is what the ray meets first.
        f.Canvas.Transform.Position = new Vector3(0f, 0f, 1.02f);
        f.Aim(0, new Vector2(300f, 300f));
        f.Host.Step(2);

        var marker = f.Pointers[0].hitPointMarker!.Transform;
        Assert.Equal(1f + HandCanvasPointer.MarkerLift, marker.Position.Z, 3);
        Assert.True(Vector3.Dot(marker.Forward, Vector3.UnitZ) > 0.999f, "the marker takes the collider's forward axis");
    }

    [Fact]
    public void A_destroyed_pointing_camera_is_reported_once_and_the_pointer_points_at_nothing()
    {
        var f = new PointerFixture().Load();
        f.Aim(0, Middle);
        f.Host.Step();
        // The static camera is destroyed under a pointer that is hovering over the button. The
        // pointer must drop its hover and the button its highlight, and thirty frames must log one
        // error, not thirty.
        f.Host.Do(() => f.Host.Scene.Destroy(HandCanvasPointer.cam!.SceneObject));
        f.Host.Step(30);

        Assert.False(f.Pointers[0].hover);
        Assert.Equal(SelectionState.Normal, f.Button.State);
        Assert.Single(f.Host.Log.Errors);
        Assert.StartsWith("VELMAR: HandCanvasPointer on 'Canvas Pointer' has no pointing camera", f.Host.Log.Errors.Single().Message, StringComparison.Ordinal);
    }
}
