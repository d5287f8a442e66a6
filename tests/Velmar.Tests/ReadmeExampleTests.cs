using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests;

/// <summary>The hand scene README shows an engineer, built as written: it must load clean and grab.</summary>
public sealed class ReadmeExampleTests
{
    // The same lines as README's "A scene with physics hands".
    private static void Build(Scene scene)
    {
        VelmarSceneSetup.Apply(scene);                            // layers, collision matrix, "DefaultJoint"
        var sun = scene.CreateObject("Sun");
        sun.AddComponent<Light>().Kind = LightKind.Directional;
        ScenePrimitives.Floor(scene, new Vector3(10f, 1f, 10f));
        var rig = TrackedHandsRig.Build(scene, Vector3.Zero);    // head camera, both controllers, two hands
        ControllerLinkRig.Add(rig, ControllerLinkKind.XR);       // trigger grabs, grip squeezes
        var box = ScenePrimitives.Box(scene, "Box", new Vector3(0.2f, 1f, 0.45f), new Vector3(0.08f), mass: 0.4f);
        box.AddComponent<Grabbable>();                            // moved to the "Grabbable" layer
    }

    [Fact]
    public void The_example_loads_clean_and_its_right_hand_grabs_the_box_on_the_trigger()
    {
        ScriptedRawInput script = null!;
        var host = new HeadlessHost(configure: runtime => script = ScriptedRawInput.Install(runtime));
        host.Load(Build);
        host.Step(3);
        var hand = HandControllerLinkSide(host);
        var box = host.Scene.Find("Box")!.GetComponent<Grabbable>()!;

        // Put the box where the palm faces, so the test reads the wiring, not the room's layout.
        var palm = hand.palmTransform!;
        box.body!.Position = palm.Position + palm.Forward * 0.07f;
        host.Step(10);
        script.Press(MouseButton.Left);
        host.RunUntil(() => hand.holdingObj == box, 90);

        Assert.Same(box, hand.holdingObj);
        Assert.Empty(host.Log.Errors);
    }

    private static Hand HandControllerLinkSide(HeadlessHost host) =>
        host.Do(() => Velmar.Input.HandControllerLink.handRight!.hand as Hand)!;
}
