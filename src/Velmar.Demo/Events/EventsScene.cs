using System.Numerics;
using Velmar.Demo.Gadgets;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Rigs;

namespace Velmar.Demo.Events;

/// <summary>
/// A small room with the event station (<see cref="EventStation"/>) in front of the player: the player's physics body
/// with both hands on the generic XR link, walked with the sticks, and the on-screen event log panel.
/// </summary>
public static class EventsScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "Events";

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _, out _);

    /// <summary>Builds the scene and hands back the player rig and the station (for tests that drive them).</summary>
    public static void Build(Scene scene, out PlayerRig rig, out EventStation station)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(50f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.9f;
        var lamp = scene.CreateObject("Station Lamp");
        lamp.Transform.Position = new Vector3(0f, 2.6f, 0.6f);
        var point = lamp.AddComponent<Light>();
        point.Kind = LightKind.Point;
        point.Range = 4f;
        point.Intensity = 0.5f;
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.1f, 1f);
        ScenePrimitives.AddBox(floor, new Vector3(6f, 0.2f, 6f), new Material("Floor", new Color(0.35f, 0.37f, 0.4f)));

        rig = PlayerRig.Build(scene, Vector3.Zero);
        ControllerLinkRig.Add(rig.Tracking);
        PlayerLinkRig.AddMovement(rig);
        station = EventStation.Build(scene, Vector3.Zero, rig.Tracking);
    }
}
