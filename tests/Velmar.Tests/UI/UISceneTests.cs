/*
 * Builds the demo UI room headlessly and follows one trigger pull from the mouse button through
 * the right hand's pointer to a button click recorded in the status log.
 */
using Velmar.Demo.UI;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.UI;
using Velmar.Testing;
using Velmar.Testing.Input;
using Velmar.UI;

namespace Velmar.Tests.UI;

public sealed class UISceneTests
{
    [Fact]
    public void The_room_builds_cleanly_and_its_hand_pointer_clicks_what_it_points_at_on_the_trigger()
    {
        ScriptedRawInput input = null!;
        var host = new HeadlessHost(configure: runtime => input = ScriptedRawInput.Install(runtime));
        HandCanvasPointer pointer = null!;
        StatusLog log = null!;
        host.Load(scene => UIScene.Build(scene, out _, out pointer, out log));
        // Ninety frames without input let the hand reach its resting pose, where its pointer must
        // already hover over a button.
        host.Step(90);
        Assert.Empty(host.Log.Errors);
        Assert.True(pointer.hover, "the resting right hand points at the status menu");
        var module = host.Do(() => AutoInputModule.Instance)!;
        var target = module.GetData(pointer.pointerIndex).PointerCurrentRaycast.Element;
        var button = Assert.IsType<Button>(target);
        Assert.Empty(log.History);

        input.Press(MouseButton.Left);
        // Frames run on both sides of the release so that the press and the release are seen as
        // separate changes.
        host.Step(3);
        input.Release(MouseButton.Left);
        host.Step(3);

        Assert.Equal([$"{button.Name} clicked"], log.History);
        Assert.Equal(3, host.Scene.FindComponents<Canvas>().Length);
        Assert.Empty(host.Log.Errors);
    }
}
