using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;

namespace Velmar.Demo.Props;

public static partial class PropStations
{
    /// <summary>How far the platform sweeps (along +x), metres.</summary>
    public const float PlatformTravel = 1.3f;

    /// <summary>How long one sweep of the platform takes, seconds.</summary>
    public const float PlatformSweepTime = 3f;

    /// <summary>
    /// A low platform (1 m square, 8 cm high) that sweeps 1.3 m across the station and back (<see cref="PlatformMover"/>),
    /// 3 s each way: step on and the body rides it.
    /// </summary>
    public static PlatformStation BuildPlatform(Scene scene, Vector3 origin)
    {
        var look = new Palette();
        var root = Root(scene, "Platform Station", origin);
        const float thickness = 0.08f;
        var platform = scene.CreateObject("Sweeping Platform", root);
        platform.Transform.Position = origin + new Vector3(-PlatformTravel * 0.5f, thickness * 0.5f, 1.2f);
        ScenePrimitives.AddBox(platform, new Vector3(1f, thickness, 1f), look.Platform);
        var body = platform.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var mover = platform.AddComponent<PlatformMover>();
        mover.toRange = new Vector3(PlatformTravel, 0f, 0f);
        mover.time = PlatformSweepTime;

        var sign = StationSign(scene, root, new Vector3(0f, 2.1f, 2.1f),
            "MOVING PLATFORM\nstep on it (W or the arrow keys) and ride it across and back");
        return new PlatformStation(root, mover, platform, sign);
    }
}
