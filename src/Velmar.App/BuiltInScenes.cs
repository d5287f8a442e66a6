using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.App;

/// <summary>A small scene that needs nothing but the engine core: the app always has something to run.</summary>
public static class BuiltInScenes
{
    /// <summary>The demo scene's name.</summary>
    public const string Demo = "Demo";

    /// <summary>Registers the built-in scenes.</summary>
    public static void Register(SceneCatalog catalog) =>
        catalog.Register(Demo, BuildDemo, "a camera and a ring of orbiting markers; logs a line each second");

    private static void BuildDemo(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 1.6f, -6f);
        camera.AddComponent<Camera>();

        var ring = scene.CreateObject("Ring");
        ring.AddComponent<Orbit>();
        for (var i = 0; i < 12; i++)
        {
            var marker = scene.CreateObject($"Marker {i}", ring.Transform);
            var angle = i / 12f * MathF.Tau;
            marker.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 3f, 1f, MathF.Cos(angle) * 3f);
        }
    }

    /// <summary>Turns its object about world up and logs once per second of game time.</summary>
    private sealed class Orbit : Component
    {
        public float degreesPerSecond = 30f;

        protected override void OnStart() => StartRoutine(Tick());

        protected override void OnUpdate() => Transform.RotateWorld(Vector3.UnitY, degreesPerSecond * Time.FrameTime);

        private IEnumerator<Wait> Tick()
        {
            var seconds = 0;
            while (true)
            {
                yield return Wait.Seconds(1f);
                seconds++;
                Log.Info($"Demo running: {seconds} s");
            }
        }
    }
}
