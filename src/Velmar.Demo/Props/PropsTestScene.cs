using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Rigs;

namespace Velmar.Demo.Props;

/// <summary>
/// A long hall with every prop station in one row along x, each facing +Z with its origin on the line z = 0: the
/// bowling lane, the chest and lantern, the moving platform, the gadget movers (where the player starts, at the
/// origin), the spawner, the flying and preview toggles and the information panel. Walk sideways (A / D) between them.
/// </summary>
public static class PropsTestScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "PropsTest";

    /// <summary>Distance between neighbouring station origins along x, metres (one footprint's width).</summary>
    public const float Spacing = 3f;

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _);

    /// <summary>Builds the scene and hands back the player rig.</summary>
    public static void Build(Scene scene, out PlayerRig rig)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(50f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.9f;
        light.Color = new Color(1f, 0.97f, 0.92f);
        var floor = new Material("Floor", Color.White)
        {
            Texture = Texture.Checker(128, 8, new Color(0.46f, 0.48f, 0.5f), new Color(0.38f, 0.4f, 0.42f)),
        };
        ScenePrimitives.Floor(scene, new Vector3((Spacing * 7f) + 2f, 0.2f, 10f), 0f, floor).Transform.Position = new Vector3(0f, -0.1f, 1f);

        rig = PlayerRig.Build(scene, Vector3.Zero);
        ControllerLinkRig.Add(rig.Tracking, ControllerLinkKind.XR);
        scene.CreateObject("Body Controls").AddComponent<SimulatorStickInput>().player = rig.Player;

        PropStations.BuildBowling(scene, new Vector3(-3f * Spacing, 0f, 0f));
        PropStations.BuildChest(scene, new Vector3(-2f * Spacing, 0f, 0f));
        PropStations.BuildPlatform(scene, new Vector3(-Spacing, 0f, 0f));
        PropStations.BuildGadgetMovers(scene, Vector3.Zero, rig);
        PropStations.BuildSpawners(scene, new Vector3(Spacing, 0f, 0f));
        PropStations.BuildToggles(scene, new Vector3(2f * Spacing, 0f, 0f), rig);
        PropStations.BuildInfo(scene, new Vector3(3f * Spacing, 0f, 0f));
    }
}
