using System.Numerics;
using Velmar.Demo.Props;
using Velmar.Demo.Smashing;
using Velmar.Engine;
using Velmar.Rigs;

namespace Velmar.Demo.Showroom;

public static partial class DemoScene
{
    /// <summary>Where players stand at the stations of the near row (z of the stand points).</summary>
    public const float NearRowZ = 7f;

    /// <summary>Where players stand at the stations of the far row (z of the stand points).</summary>
    public const float FarRowZ = 11f;

    /// <summary>Station name: the bowling lane.</summary>
    public const string Bowling = "Bowling";

    /// <summary>Station name: the chest whose lid locks.</summary>
    public const string Chest = "Chest";

    /// <summary>Station name: the moving platform.</summary>
    public const string Platform = "Platform";

    /// <summary>Station name: smashing, weapons and breakables.</summary>
    public const string Smashing = "Smashing";

    /// <summary>Station name: the flying and hand-projection toggles.</summary>
    public const string Toggles = "Toggles";

    /// <summary>Station name: information panels, shortcuts, the link opener and the text size.</summary>
    public const string Info = "Info";

    /// <summary>Station name: the gadget-driven movers.</summary>
    public const string GadgetMovers = "Gadget Movers";

    /// <summary>Station name: the spawner, the respawner and the spinner.</summary>
    public const string Spawners = "Spawners";

    // The stations in two rows across the room, each stand point 4 m from the next (a prop station's footprint is 3 m
    // wide, the smashing table's 4 m), the near row 2.5 m past the distance-grab shelf.
    private static IReadOnlyList<DemoStation> BuildStations(Scene scene, PlayerRig player)
    {
        var near = new Vector3(0f, 0f, NearRowZ);
        var far = new Vector3(0f, 0f, FarRowZ);
        return
        [
            new DemoStation(Bowling, near + new Vector3(-9f, 0f, 0f), PropStations.BuildBowling(scene, near + new Vector3(-9f, 0f, 0f))),
            new DemoStation(Chest, near + new Vector3(-5f, 0f, 0f), PropStations.BuildChest(scene, near + new Vector3(-5f, 0f, 0f))),
            new DemoStation(Platform, near + new Vector3(-1f, 0f, 0f), PropStations.BuildPlatform(scene, near + new Vector3(-1f, 0f, 0f))),
            new DemoStation(Smashing, near + new Vector3(5f, 0f, 0f), SmashStations.Build(scene, near + new Vector3(5f, 0f, 0f))),
            new DemoStation(Toggles, far + new Vector3(-9f, 0f, 0f), PropStations.BuildToggles(scene, far + new Vector3(-9f, 0f, 0f), player)),
            new DemoStation(Info, far + new Vector3(-5f, 0f, 0f), PropStations.BuildInfo(scene, far + new Vector3(-5f, 0f, 0f))),
            new DemoStation(GadgetMovers, far + new Vector3(-1f, 0f, 0f), PropStations.BuildGadgetMovers(scene, far + new Vector3(-1f, 0f, 0f), player)),
            new DemoStation(Spawners, far + new Vector3(3f, 0f, 0f), PropStations.BuildSpawners(scene, far + new Vector3(3f, 0f, 0f))),
        ];
    }
}
