/*
 * Builds the events demo scene for each test and checks that its parts act on each other. The
 * constructor installs scripted input before the scene loads, keeps the rig and station the
 * builder hands out, and runs 30 frames. The first test looks at the resting state; the second
 * raises grab, release, touch and wrist events and follows them to the log panel, button, curtain
 * and watch.
 */
using Velmar.Demo.Events;
using Velmar.Demo.Gadgets;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Feedback;

/// <summary>The event station's parts are wired: lines reach the log panel, the button switches the curtain, the watch lights.</summary>
public sealed class EventStationTests
{
    private readonly HeadlessHost _host = new();
    private PlayerRig _rig = null!;
    private EventStation _station = null!;

    public EventStationTests()
    {
        ScriptedRawInput.Install(_host.Runtime);
        _host.Load(scene => EventsScene.Build(scene, out _rig, out _station), EventsScene.Name);
        _host.Step(30);
    }

    [Fact]
    public void Builds_cleanly_keeps_the_hands_through_the_curtain_and_restores_the_keepers_layer()
    {
        Assert.Empty(_host.Log.Errors);
        Assert.Equal(VelmarLayers.Default, _station.LayerKeeper.SceneObject.Layer);
        Assert.Contains("Layer Keeper: back on layer \"Default\"", _station.LogPanel.Lines.Select(l => l[8..]));
        Assert.Equal(2, _station.WristLooks.Count);
        Assert.DoesNotContain(_station.WristLooks, w => w.showing);

        // The hands pass through the curtain because their collider pairs are ignored. The cube's
        // pair is not, which shows that the exception does not cover everything.
        var world = _host.Scene.Physics();
        var strip = _station.Curtain.cols1[0]!;
        Assert.All(_rig.RightHand.Hand.handColliders, c => Assert.True(world.GetIgnoreCollision(strip, c)));
        Assert.False(world.GetIgnoreCollision(strip, _station.Cube.GetComponent<BoxCollider>()!));
    }

    [Fact]
    public void Grab_touch_and_wrist_events_reach_the_log_panel_and_drive_the_station()
    {
        var hand = _rig.RightHand.Hand;
        var cube = _station.Cube;
        _host.Do(() => hand.CreateGrabConnection(cube, hand.Transform.Position, hand.Transform.Rotation, cube.Transform.Position, cube.Transform.Rotation, executeGrabEvents: true));
        _host.Step().Do(hand.Release).Step();
        _host.Do(() => _station.Touch.Touch(_rig.LeftHand.Hand)).Step();

        var lines = _station.LogPanel.Lines.Select(l => l[8..]).ToList();
        Assert.Contains("Right Hand GRAB EVENT", lines);
        Assert.Contains("Event Cube GRAB EVENT", lines);
        Assert.Contains("Event Cube RELEASE EVENT", lines);
        Assert.Contains("Start Touch: Left Hand", lines);
        Assert.True(_station.Button.pressed);
        var world = _host.Scene.Physics();
        // This pair was ignored in the resting state; the touch pressed the button, which made the
        // curtain solid for the hand again.
        Assert.False(world.GetIgnoreCollision(_station.Curtain.cols1[0]!, hand.handColliders[0]));

        // The wrist-look event's show lights the watch face and its time.
        var wrist = _station.WristLooks[1];
        // Raised directly, so the test needs no wrist pose; it covers what listens to OnShow, not
        // when it fires.
        _host.Do(() => wrist.OnShow.Invoke(hand)).Step();
        var face = wrist.GetComponent<MeshRenderer>()!;
        Assert.Equal("Watch Lit", face.SharedMaterial!.Name);
        Assert.True(wrist.Transform.GetChild(0).SceneObject.GetComponent<TextDisplay>()!.Enabled);
        Assert.Empty(_host.Log.Errors);
    }
}
