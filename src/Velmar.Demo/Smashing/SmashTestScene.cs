using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Rigs;

namespace Velmar.Demo.Smashing;

/// <summary>
/// A bare room with only the smashing station in front of the player (in the physics body, both hands on the
/// generic XR link), to try it on its own.
/// </summary>
public static class SmashTestScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "SmashTest";

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _, out _);

    /// <summary>Builds the scene and hands back the player rig and the station (for tests and benches that drive them).</summary>
    public static void Build(Scene scene, out PlayerRig rig, out SmashStation station)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(50f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.9f;
        light.Color = new Color(1f, 0.97f, 0.92f);
        ScenePrimitives.Floor(scene, new Vector3(8f, 0.2f, 8f), 0f, new Material("Floor", new Color(0.42f, 0.44f, 0.47f)))
            .Transform.Position = new Vector3(0f, -0.1f, 1f);

        station = SmashStations.Build(scene, Vector3.Zero);
        rig = PlayerRig.Build(scene, Vector3.Zero);
        ControllerLinkRig.Add(rig.Tracking);
        PlayerLinkRig.AddMovement(rig);
    }
}
