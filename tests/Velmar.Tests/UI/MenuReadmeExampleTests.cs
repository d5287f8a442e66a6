using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.UI;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.UI;

/// <summary>The menu README's "Make a menu" shows, built as written: it must load clean, and the mouse must click it.</summary>
public sealed class MenuReadmeExampleTests
{
    // The same lines as README's "Make a menu".
    private static void Build(Scene scene)
    {
        VelmarSceneSetup.Apply(scene);
        var rig = TrackedHandsRig.Build(scene, Vector3.Zero);
        var menu = scene.CreateObject("Menu", new Vector3(0f, 1.5f, 0.9f), Quaternion.Identity);
        var canvas = Canvas.Create(menu, 500f, 400f);              // 500 × 400 px of 1 mm, read from −Z (the player)
        canvas.Add(new Panel()).Stretch();                         // a dark background over the whole canvas
        var stack = canvas.Add(new StackPanel(StackOrientation.Vertical));
        stack.Stretch();                                           // children top to bottom, as wide as the canvas
        stack.Add(new Text("Main menu", 40f) { Size = new Vector2(0f, 48f) });
        var play = stack.Add(new Button("Play"));
        play.OnClick += () => scene.Runtime.Log.Info("Play");      // code event; play.onClick takes scene listeners
        var sound = stack.Add(new Toggle("Sound", isOn: true));
        sound.onValueChanged.AddListener(on => scene.Runtime.Log.Info($"Sound {on}"));
        var volume = stack.Add(new Slider(0f, 1f, 0.8f));
        volume.OnValueChanged += v => scene.Runtime.Log.Info($"Volume {v:0.00}");

        var pointer = CanvasPointerRig.Build(scene, rig.RightHand.Hand.Transform, new Vector3(0f, 0f, 0.17f));
        pointer.StartSelect.AddListener(() => scene.Runtime.Log.Info("Pressed"));   // bind Press / Release to a trigger
        EventSystem.FindOrCreate(scene).SceneObject.AddComponent<MouseInputModule>(); // the released mouse clicks too
    }

    [Fact]
    public void The_example_loads_clean_and_the_released_mouse_clicks_its_play_button()
    {
        ScriptedRawInput script = null!;
        var host = new HeadlessHost(configure: runtime => script = ScriptedRawInput.Install(runtime));
        host.Load(Build);
        host.Step(3);
        var play = host.Scene.Find("Menu")!.GetComponent<Canvas>()!.Root.Children[1].Children[1];
        var camera = MouseInputModule.MainCamera(host.Scene)!;
        var viewport = camera.WorldToViewportPoint(play.Canvas!.CanvasToWorld(play.Rect.Center));

        script.Tap(Key.Escape);
        script.MoveMouse(viewport.X * camera.PixelSize.X, (1f - viewport.Y) * camera.PixelSize.Y);
        host.Step(2);
        script.Press(MouseButton.Left);
        host.Step();
        script.Release(MouseButton.Left);
        host.Step();

        Assert.IsType<Button>(play);
        Assert.True(host.Log.Contains("Play"));
        Assert.Empty(host.Log.Errors);
    }
}
