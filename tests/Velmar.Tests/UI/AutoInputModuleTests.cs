/*
 * Checks how AutoInputModule keeps its list of canvas pointers: slot numbers, removal, disabled
 * entries, and pointers or canvases that arrive late. The tests build a PointerFixture scene, turn
 * the hands with Aim or AimAway, run frames with Host.Step, and then read the hit stored in a slot
 * through GetData. A pointer's pointerIndex is its slot in that list, and it becomes −1 once the
 * pointer is removed. Aiming alone changes no stored result, so a Step comes between an aim and
 * the check of its hit.
 */
using System.Numerics;
using Velmar.Engine.UI;
using Velmar.Rigs;
using Velmar.UI;

namespace Velmar.Tests.UI;

public sealed class AutoInputModuleTests
{
    [Fact]
    public void Registering_a_pointer_twice_keeps_one_record_and_its_index()
    {
        var f = new PointerFixture().Load(pointers: 2);
        var module = f.Host.Do(() => AutoInputModule.Instance)!;

        // The pointer was already registered at slot 1 while the fixture loaded, so this call must
        // return 1 and leave the list and the event data at length 2.
        var again = f.Host.Do(() => module.AddPointer(f.Pointers[1]));

        Assert.Equal(1, again);
        Assert.Equal(2, module.pointers.Count);
        Assert.Equal(2, module.eventDatas.Length);
        Assert.Equal([0, 1], f.Pointers.Select(p => p.pointerIndex));
        Assert.Equal(EventSystem.DefaultObjectName, module.SceneObject.Name);
    }

    [Fact]
    public void Removing_the_first_of_three_renumbers_the_others_and_drops_their_presses_without_a_click()
    {
        var f = new PointerFixture().Load(pointers: 3);
        f.Aim(1, new Vector2(500f, 500f));
        f.Aim(2, new Vector2(500f, 500f));
        // Pointer 0 misses while the other two hit the button. If slot 0 kept the old pointer's
        // pose after the renumbering, the last checks would find no button there.
        f.AimAway(0);
        f.Host.Step();
        f.Host.Do(f.Pointers[1].Press);
        Assert.True(f.Button.IsPressed);

        // No frame runs between this and the next two checks, so the renumbering and the dropped
        // press must happen during the disabling itself.
        f.Pointers[0].Enabled = false;

        Assert.Equal([-1, 0, 1], f.Pointers.Select(p => p.pointerIndex));
        Assert.False(f.Button.IsPressed);
        f.Host.Step();
        f.Host.Do(f.Pointers[1].Release);
        Assert.Equal(0, f.Clicks);
        // The renumbered pointers still point from their own poses.
        var module = f.Host.Do(() => AutoInputModule.Instance)!;
        Assert.Same(f.Button, module.GetData(0).PointerCurrentRaycast.Element);
        Assert.Same(f.Button, module.GetData(1).PointerCurrentRaycast.Element);
    }

    [Fact]
    public void A_listed_pointer_that_is_disabled_is_skipped_without_moving_the_others()
    {
        HandCanvasPointer idle = null!;
        var f = new PointerFixture().Load(pointers: 1, extra: (scene, _) =>
        {
            idle = CanvasPointerRig.Build(scene, scene.CreateObject("Idle Hand").Transform);
            idle.SceneObject.SetActive(false);
        });
        var module = f.Host.Do(() => AutoInputModule.Instance)!;
        // Listed by hand while its object is off: it holds slot 1 but is never processed.
        Assert.Equal(1, f.Host.Do(() => module.AddPointer(idle)));
        f.Aim(0, new Vector2(500f, 500f));
        f.Host.Step(3);

        Assert.Same(f.Button, module.GetData(0).PointerCurrentRaycast.Element);
        Assert.False(module.GetData(1).PointerCurrentRaycast.IsValid);
        Assert.Equal(0, f.Pointers[0].pointerIndex);
        Assert.Empty(f.Host.Log.Errors);
    }

    [Fact]
    public void Once_the_module_is_destroyed_the_instance_reads_none_and_a_new_pointer_reports_it_once()
    {
        var f = new PointerFixture().Load();
        var module = f.Host.Do(() => AutoInputModule.Instance)!;
        f.Host.Do(() => f.Host.Scene.Destroy(module));
        f.Host.Step();
        Assert.Null(f.Host.Do(() => AutoInputModule.Instance));

        // Pressing and releasing with no module must not throw, and the ten frames after it must
        // not repeat the message.
        f.Host.Do(() =>
        {
            var late = CanvasPointerRig.Build(f.Host.Scene, f.Host.Scene.CreateObject("Late Hand").Transform);
            late.Press();
            late.Release();
        });
        f.Host.Step(10);

        Assert.Single(f.Host.Log.Errors);
        Assert.Contains("finds no AutoInputModule", f.Host.Log.Errors.Single().Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_canvas_made_after_the_first_pointer_is_still_pointed_at()
    {
        var f = new PointerFixture().Load();
        Canvas late = null!;
        f.Host.Do(() =>
        {
            // This small panel stands at z = 0.5, between the hand and the large canvas at z = 1,
            // so the nearer of two canvases on the same ray has to win.
            late = Canvas.Create(f.Host.Scene.CreateObject("Late Panel", new Vector3(0f, 0f, 0.5f), Quaternion.Identity), 200f, 200f);
            late.Add(new Image("Late Image")).Stretch();
        });
        f.AimAt(0, late.Transform.Position);
        f.Host.Step(2);

        var module = f.Host.Do(() => AutoInputModule.Instance)!;
        // The canvas has no event camera assigned, and the pointer must hit it all the same.
        Assert.Null(late.EventCamera);
        Assert.Equal("Late Image", module.GetData(0).PointerCurrentRaycast.Element!.Name);
    }
}
