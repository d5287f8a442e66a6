/*
 * Follows the mouse as it passes between the simulator and the UI. While captured, its clicks do
 * not reach buttons; Escape frees it, after which it hovers and clicks world and overlay buttons,
 * and a click on empty space captures it again. Scripted raw input is installed while the host is
 * configured, and the steps of the one test build on each other, so their order matters.
 */
using System.Numerics;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Rendering;
using Velmar.Engine.UI;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Engine.Tests.UI;

public sealed class MouseModuleTests
{
    [Fact]
    public void A_released_mouse_clicks_world_and_overlay_buttons_and_a_click_beside_them_captures_it_again()
    {
        ScriptedRawInput input = null!;
        var host = new HeadlessHost(configure: runtime => input = ScriptedRawInput.Install(runtime));
        Button world = null!, hud = null!;
        var clicks = new List<string>();
        host.Load(scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>();
            scene.CreateObject(EventSystem.DefaultObjectName).AddComponent<MouseInputModule>();
            var canvas = Canvas.Create(scene.CreateObject("Panel", new Vector3(0f, 0f, 1f), Quaternion.Identity), 1000f, 1000f);
            world = canvas.Add(new Button("World"));
            var overlay = Canvas.Create(scene.CreateObject("HUD"), 0f, 0f, mode: CanvasRenderMode.ScreenSpaceOverlay);
            hud = overlay.Add(new Button("Hud"));
            hud.SetRect(0f, 0f, 100f, 40f);
            world.OnClick += () => clicks.Add("world");
            hud.OnClick += () => clicks.Add("hud");
        });
        var capture = input.System.Capture;
        input.MoveMouse(640f, 360f);
        // One frame with no click is enough for the mouse to start out captured.
        host.Step();
        Assert.True(capture.Captured);

        // Captured, the mouse belongs to the simulator: its clicks are triggers, not UI clicks.
        Click(host, input);
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Normal, world.State);

        input.Tap(Key.Escape);
        host.Step();
        Assert.False(capture.Captured);
        Assert.Equal(SelectionState.Highlighted, world.State);
        Click(host, input);
        // Moves are relative: 640 - 590 = 50 and 360 - 340 = 20, the middle of the 100 × 40 HUD
        // button.
        input.MoveMouse(-590f, -340f);
        host.Step();
        Click(host, input);
        Assert.Equal(["world", "hud"], clicks);
        Assert.False(capture.Captured);

        // Beside every element a click takes the mouse back for the simulator, and the pointer goes away.
        input.MoveMouse(300f, 300f);
        host.Step();
        Click(host, input);
        Assert.True(capture.Captured);
        Assert.Equal(2, clicks.Count);
        Assert.Equal(SelectionState.Normal, hud.State);
        Assert.Empty(host.Log.Errors);
    }

    private static void Click(HeadlessHost host, ScriptedRawInput input)
    {
        // Press and release get a frame each, so the module sees the button held in one update and
        // let go in the next.
        input.Press(MouseButton.Left);
        host.Step();
        input.Release(MouseButton.Left);
        host.Step();
    }
}
