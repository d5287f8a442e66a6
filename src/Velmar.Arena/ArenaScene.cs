using System.Numerics;
using Velmar.Arena.Content;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Input;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;

namespace Velmar.Arena;

/// <summary>
/// The arena: a lit round floor walled in, 24 turret markers and 8 goon markers around the centre, the game
/// controller, salvo director, projectile pool and item spawner, templates for turrets, projectiles, goons and
/// throwable props, the player rig with its head camera and a head follower, a start button and the HUD.
/// </summary>
public static partial class ArenaScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "Arena";

    /// <summary>Name of the object whose cue plays impacts.</summary>
    public const string ImpactEffectsName = "Impact Effects";

    /// <summary>Name of the object whose cue plays goon deaths.</summary>
    public const string DeathEffectsName = "Death Effects";

    /// <summary>Radius of the ring of turret markers, metres.</summary>
    public const float TurretRingRadius = 12f;

    /// <summary>Radius of the ring of goon markers, metres.</summary>
    public const float GoonRingRadius = 10f;

    /// <summary>Radius of the wall, metres.</summary>
    public const float WallRadius = 20f;

    /// <summary>
    /// Height of a standing player's eyes, metres. The "Player"-tagged rig sits at this height above the floor (its
    /// tracking space hangs below it), so what the game aims and walks at is where a standing player's head is: the
    /// player dodges by leaning and stepping away from it. Goon markers sit at the same height, goons hang their
    /// figure below their origin, and so walk level on the floor.
    /// </summary>
    public const float EyeHeight = 1.7f;

    /// <summary>Registers the arena in <paramref name="catalog"/>.</summary>
    public static void Register(SceneCatalog catalog) =>
        catalog.Register(Name, Build, "the wave game: turrets, salvos, goons and thrown items");

    /// <summary>Builds the arena into an empty scene.</summary>
    public static void Build(Scene scene)
    {
        ArenaLayers.Apply(scene);
        var palette = new Palette();

        BuildSet(scene, palette);
        var head = BuildPlayer(scene, palette);
        BuildMarkers(scene, palette);

        var turret = BuildTurretTemplate(scene, palette);
        var projectile = BuildProjectileTemplate(scene, palette);
        var goon = BuildGoonTemplate(scene, palette);
        var props = BuildPropTemplates(scene);

        var thrower = BuildItemThrower(scene, palette);
        var game = ArenaGame.Wire(scene, new ArenaTemplates(turret, goon, projectile, props), thrower, new Vector3(0f, 1.3f, 0f));
        var controller = game.Controller;
        AddCue(controller.SceneObject, ArenaSounds.WaveStart, 0.8f, out var waveStartCue);
        controller.onWaveStart.AddPersistentListener(waveStartCue.Play);
        var endCueObject = scene.CreateObject("Wave End Cue", controller.Transform);
        AddCue(endCueObject, ArenaSounds.WaveEnd, 0.8f, out var waveEndCue);
        controller.onWaveEnd.AddPersistentListener(waveEndCue.Play);
        BuildStartButton(scene, palette, controller);

        var impact = scene.CreateObject(ImpactEffectsName);
        AddBurst(impact, new Color(1f, 0.8f, 0.35f), new Color(1f, 0.35f, 0.1f), speed: 2.5f, size: 0.06f);
        AddCue(impact, ArenaSounds.Impact, 0.6f, out var impactCue);
        impactCue.burst = 14;
        var death = scene.CreateObject(DeathEffectsName);
        AddBurst(death, new Color(0.6f, 1f, 0.35f), new Color(0.2f, 0.6f, 0.1f), speed: 1.5f, size: 0.12f);
        AddCue(death, ArenaSounds.GoonDeath, 0.9f, out var deathCue);
        deathCue.burst = 40;
        scene.CreateObject("HUD").AddComponent<ArenaHud>();

        var follower = scene.CreateObject(ArenaVocabulary.HeadFollowerName);
        follower.Tag = ArenaVocabulary.PlayerTag;
        follower.Layer = ArenaLayers.PlayerHead;
        follower.Transform.Position = head.Position;
        ScenePrimitives.AddSphere(follower, 0.15f, mass: 1f);
        var followerBody = follower.GetComponent<RigidBody>()!;
        followerBody.UseGravity = false;
        followerBody.Constraints = RigidBodyConstraints.FreezeRotation;
        follower.AddComponent<HeadFollowerStandIn>().head = head;
    }

    private static Transform BuildPlayer(Scene scene, Palette palette)
    {
        var rig = scene.CreateObject("Player Rig");
        rig.Tag = ArenaVocabulary.PlayerTag;
        rig.Transform.Position = new Vector3(0f, EyeHeight, 0f);
        var tracking = scene.CreateObject("Tracking Space", rig.Transform);
        tracking.Transform.LocalPosition = new Vector3(0f, -EyeHeight, 0f);

        var head = scene.CreateObject("Head Camera", tracking.Transform);
        head.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var camera = head.AddComponent<Camera>();
        camera.FieldOfView = 75f;
        camera.NearClip = 0.05f;
        camera.Clear = CameraClear.SolidColor;
        camera.Background = new Color(0.05f, 0.06f, 0.1f);
        head.AddComponent<TrackedPoseDriver>().poseSource = TrackedPose.Head;

        foreach (var (name, pose, offset) in new[]
                 {
                     ("Left Controller", TrackedPose.LeftController, new Vector3(-0.2f, 1.3f, 0.3f)),
                     ("Right Controller", TrackedPose.RightController, new Vector3(0.2f, 1.3f, 0.3f)),
                 })
        {
            var hand = scene.CreateObject(name, tracking.Transform);
            hand.Transform.LocalPosition = offset;
            hand.AddComponent<TrackedPoseDriver>().poseSource = pose;
            ScenePrimitives.Part(scene, "Grip", hand.Transform, MeshPrimitives.Shared(PrimitiveShape.Capsule), palette.Hand,
                Vector3.Zero, new Vector3(0.035f, 0.04f, 0.035f), Quaternion.FromEuler(90f, 0f, 0f));
        }

        return head.Transform;
    }

    private static void BuildSet(Scene scene, Palette palette)
    {
        var floor = ScenePrimitives.Floor(scene, new Vector3(2f * WallRadius + 4f, 0.5f, 2f * WallRadius + 4f));
        floor.Tag = ArenaVocabulary.FloorTag;
        ScenePrimitives.Part(scene, "Floor Surface", floor.Transform, MeshPrimitives.Cylinder(WallRadius + 0.5f, 0.5f, 64), palette.Floor,
            Vector3.Zero, Vector3.One, Quaternion.Identity);
        ScenePrimitives.Part(scene, "Centre Ring", floor.Transform, MeshPrimitives.Cylinder(1.2f, 0.02f, 48), palette.FloorMark,
            new Vector3(0f, 0.26f, 0f), Vector3.One, Quaternion.Identity);

        // The wall: segments around the floor that catch every projectile that misses, so it returns to the pool.
        const int segments = 36;
        const float height = 9f;
        var wall = scene.CreateObject("Wall");
        var width = 2f * WallRadius * MathF.Tan(MathF.PI / segments) + 0.1f;
        for (var i = 0; i < segments; i++)
        {
            var angle = i * 360f / segments;
            var rotation = Quaternion.FromEuler(0f, angle, 0f);
            var segment = ScenePrimitives.Wall(scene, $"Wall {i}", Vector3.Transform(new Vector3(0f, height / 2f, WallRadius + 0.25f), rotation),
                rotation, new Vector3(width, height, 0.5f), parent: wall.Transform);
            ScenePrimitives.Part(scene, "Panel", segment.Transform, MeshPrimitives.Shared(PrimitiveShape.Cube), i % 2 == 0 ? palette.Wall : palette.WallAlt,
                Vector3.Zero, new Vector3(width, height, 0.5f), Quaternion.Identity);
            ScenePrimitives.Part(scene, "Trim", segment.Transform, MeshPrimitives.Shared(PrimitiveShape.Cube), palette.Trim,
                new Vector3(0f, -height / 2f + 0.6f, -0.27f), new Vector3(width, 0.08f, 0.05f), Quaternion.Identity);
        }

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(55f, -30f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Kind = LightKind.Directional;
        sunLight.Intensity = 0.9f;
        sunLight.Color = new Color(1f, 0.95f, 0.88f);

        for (var i = 0; i < 4; i++)
        {
            var angle = (45f + i * 90f) * MathX.Deg2Rad;
            var lamp = scene.CreateObject($"Lamp {i}");
            lamp.Transform.Position = new Vector3(MathF.Sin(angle) * 14f, 6f, MathF.Cos(angle) * 14f);
            var light = lamp.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Range = 18f;
            light.Intensity = 0.8f;
            light.Color = i % 2 == 0 ? new Color(1f, 0.55f, 0.3f) : new Color(0.35f, 0.55f, 1f);
            ScenePrimitives.Part(scene, "Bulb", lamp.Transform, MeshPrimitives.Shared(PrimitiveShape.Sphere), i % 2 == 0 ? palette.LampWarm : palette.LampCold,
                Vector3.Zero, new Vector3(0.4f), Quaternion.Identity);
        }
    }

    private static void BuildMarkers(Scene scene, Palette palette)
    {
        var turretMarkers = scene.CreateObject("Turret Markers");
        for (var i = 0; i < 24; i++)
        {
            var angle = i * MathF.Tau / 24f;
            var marker = ArenaGame.TurretMarker(scene, i, turretMarkers.Transform,
                new Vector3(MathF.Sin(angle) * TurretRingRadius, 0f, MathF.Cos(angle) * TurretRingRadius));
            ScenePrimitives.Part(scene, "Pad", marker.Transform, MeshPrimitives.Cylinder(0.7f, 0.04f, 24), palette.TurretPad,
                new Vector3(0f, 0.02f, 0f), Vector3.One, Quaternion.Identity);
            ScenePrimitives.Part(scene, "Mast", marker.Transform, MeshPrimitives.Cylinder(0.08f, 3.1f, 8), palette.Metal,
                new Vector3(0f, 1.55f, 0f), Vector3.One, Quaternion.Identity);
        }

        var goonMarkers = scene.CreateObject("Goon Markers");
        for (var i = 0; i < 8; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / 8f;
            var marker = ArenaGame.GoonMarker(scene, i, goonMarkers.Transform,
                new Vector3(MathF.Sin(angle) * GoonRingRadius, EyeHeight, MathF.Cos(angle) * GoonRingRadius));
            ScenePrimitives.Part(scene, "Hatch", marker.Transform, MeshPrimitives.Cylinder(0.6f, 0.03f, 6), palette.GoonPad,
                new Vector3(0f, 0.015f - EyeHeight, 0f), Vector3.One, Quaternion.Identity);
        }
    }

    private static void BuildStartButton(Scene scene, Palette palette, GameController controller)
    {
        var pedestal = scene.CreateObject("Start Button");
        pedestal.Transform.Position = new Vector3(0.45f, 0f, 1.5f);
        pedestal.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
        pedestal.AddComponent<BoxCollider>().Center = new Vector3(0f, 0.5f, 0f);
        ScenePrimitives.Part(scene, "Pedestal", pedestal.Transform, MeshPrimitives.Shared(PrimitiveShape.Cube), palette.Metal,
            new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), Quaternion.Identity);
        var cap = ScenePrimitives.Part(scene, "Cap", pedestal.Transform, MeshPrimitives.Cylinder(0.14f, 0.08f, 24), palette.ButtonRed,
            new Vector3(0f, 1.04f, 0f), Vector3.One, Quaternion.Identity);
        var label = scene.CreateObject("Label", pedestal.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        var text = label.AddComponent<TextDisplay>();
        text.Text = "START (Enter)";
        text.FontSize = 5f;
        text.FaceCamera = true;
        var button = pedestal.AddComponent<StartButton>();
        button.cap = cap.Transform;
        button.label = label;
        button.onPress.AddPersistentListener(controller.StartGame);
    }

    /// <summary>A world-space particle system that only emits when asked (bursts at impact points).</summary>
    private static void AddBurst(SceneObject obj, Color start, Color end, float speed, float size)
    {
        var particles = obj.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Looping = false;
        particles.EmissionRate = 0f;
        particles.Shape = ParticleShape.Sphere;
        particles.ShapeRadius = 0.05f;
        particles.StartSpeed = new FloatRange(speed * 0.4f, speed);
        particles.StartLifetime = new FloatRange(0.25f, 0.6f);
        particles.StartSize = new FloatRange(size * 0.5f, size);
        particles.StartColor = start;
        particles.ColorOverLifetime = Gradient.Between(start, end.WithAlpha(0f));
        particles.GravityModifier = 0.5f;
        particles.SimulationSpace = ParticleSpace.World;
        particles.MaxParticles = 400;
    }

    private static void AddCue(SceneObject obj, AudioClip clip, float volume, out EffectCue cue)
    {
        obj.AddComponent<AudioSource>();
        cue = obj.AddComponent<EffectCue>();
        cue.clip = clip;
        cue.volume = volume;
    }
}
