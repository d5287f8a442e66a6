using System.Numerics;
using Velmar.Arena.Content;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Rigs;

namespace Velmar.Arena;

/// <summary>
/// The arena: a lit round floor walled in, 24 turret markers and 8 goon markers around the centre, the game
/// controller, salvo director, projectile pool and item spawner, templates for turrets, projectiles, goons and
/// throwable props, the player body with both physics hands (<see cref="PlayerRig"/>), a table with a crate and a tray
/// to block with, a start orb and the HUD.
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
    /// Height of a standing player's eyes, metres (the rig's). What the game aims and walks at is the player body's
    /// head follower, the one "Player"-tagged object, which follows the head: the player dodges by leaning and
    /// stepping. Goon markers sit at this height, goons hang their figure below their origin, and so walk level on the
    /// floor.
    /// </summary>
    public const float EyeHeight = TrackedHandsRig.EyeHeight;

    /// <summary>
    /// Radius of the player's body capsule and so of the head follower's sphere, metres: about a head's, so the sphere
    /// that projectiles and goons must touch is the size of the head the player dodges with.
    /// </summary>
    public const float HeadRadius = 0.15f;

    /// <summary>Name of the start orb, the grabbable that starts the game.</summary>
    public const string StartOrbName = "Start Orb";

    /// <summary>Height of the start orb's centre at rest, metres: a few centimetres below the right palm at rest, so a look down and the trigger take it.</summary>
    public const float StartOrbRest = 1.36f;

    /// <summary>Height of the shield table's top, metres.</summary>
    public const float TableTop = 1.0f;

    /// <summary>Registers the arena in <paramref name="catalog"/>.</summary>
    public static void Register(SceneCatalog catalog) =>
        catalog.Register(Name, Build, "the wave game: turrets, salvos, goons and thrown items");

    /// <summary>Builds the arena into an empty scene.</summary>
    public static void Build(Scene scene)
    {
        ArenaLayers.Apply(scene);
        var palette = new Palette();

        BuildSet(scene, palette);
        BuildPlayer(scene);
        BuildShieldTable(scene, palette);
        BuildMarkers(scene, palette);

        var turret = BuildTurretTemplate(scene, palette);
        var projectile = BuildProjectileTemplate(scene, palette);
        var goon = BuildGoonTemplate(scene, palette);
        var props = BuildPropTemplates(scene);

        var thrower = BuildItemThrower(scene, palette);
        var game = ArenaGame.Wire(scene, new ArenaTemplates(turret, goon, projectile, props), thrower, new Vector3(0f, 1.3f, 0f));
        var controller = game.Controller;
        // The first wave's pacing is the scene's; the director escalates from there.
        game.Director.shotCooldown = ShotSpacing;
        game.Director.salveCooldown = SalvoSpacing;
        AddCue(controller.SceneObject, ArenaSounds.WaveStart, 0.8f, out var waveStartCue);
        controller.onWaveStart.AddPersistentListener(waveStartCue.Play);
        var endCueObject = scene.CreateObject("Wave End Cue", controller.Transform);
        AddCue(endCueObject, ArenaSounds.WaveEnd, 0.8f, out var waveEndCue);
        controller.onWaveEnd.AddPersistentListener(waveEndCue.Play);
        BuildStartOrb(scene, palette, controller);

        var impact = scene.CreateObject(ImpactEffectsName);
        AddBurst(impact, new Color(1f, 0.8f, 0.35f), new Color(1f, 0.35f, 0.1f), speed: 2.5f, size: 0.06f);
        AddCue(impact, ArenaSounds.Impact, 0.6f, out var impactCue);
        impactCue.burst = 14;
        var death = scene.CreateObject(DeathEffectsName);
        AddBurst(death, new Color(0.6f, 1f, 0.35f), new Color(0.2f, 0.6f, 0.1f), speed: 1.5f, size: 0.12f);
        AddCue(death, ArenaSounds.GoonDeath, 0.9f, out var deathCue);
        deathCue.burst = 40;
        var hud = scene.CreateObject("HUD");
        hud.AddComponent<AudioSource>();
        hud.AddComponent<ArenaHud>().hitClip = ArenaSounds.Hit;
    }

    private static PlayerRig BuildPlayer(Scene scene)
    {
        // Built before the game is wired: the body makes its "Player"-tagged head follower on its first frame, ahead of
        // the salvo director's first-frame lookup of the aim point.
        var rig = PlayerRig.Build(scene, Vector3.Zero, options: new PlayerRigOptions { CapsuleRadius = HeadRadius });
        ControllerLinkRig.Add(rig.Tracking);
        PlayerLinkRig.AddMovement(rig);
        return rig;
    }

    /// <summary>
    /// A small table at the player's left hand with a crate and a tray to block shots with: the player stands at the
    /// origin facing +Z, the hands rest 0.45 m ahead at 1.5 m.
    /// </summary>
    private static void BuildShieldTable(Scene scene, Palette palette)
    {
        var table = scene.CreateObject("Shield Table");
        table.Transform.Position = new Vector3(-0.55f, TableTop - 0.025f, 0.5f);
        var top = table.AddComponent<BoxCollider>();
        top.Size = new Vector3(0.6f, 0.05f, 0.5f);
        ScenePrimitives.Part(scene, "Top", table.Transform, MeshPrimitives.Shared(PrimitiveShape.Cube), palette.Wall,
            Vector3.Zero, new Vector3(0.6f, 0.05f, 0.5f), Quaternion.Identity);
        ScenePrimitives.Part(scene, "Leg", table.Transform, MeshPrimitives.Shared(PrimitiveShape.Cube), palette.Metal,
            new Vector3(0f, -TableTop * 0.5f, 0f), new Vector3(0.08f, TableTop - 0.05f, 0.08f), Quaternion.Identity);

        Shield(scene, "Shield Crate", new Vector3(-0.65f, TableTop + 0.13f, 0.5f), new Vector3(0.26f), 0.8f, new Material("Crate", new Color(0.75f, 0.5f, 0.25f)));
        Shield(scene, "Shield Tray", new Vector3(-0.4f, TableTop + 0.015f, 0.55f), new Vector3(0.32f, 0.03f, 0.4f), 0.5f, palette.Metal);
    }

    private static void Shield(Scene scene, string name, Vector3 position, Vector3 size, float mass, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        ScenePrimitives.AddMesh(obj, MeshPrimitives.Box(size), material);
        obj.AddComponent<BoxCollider>().Size = size;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        obj.AddComponent<Grabbable>();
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

    /// <summary>
    /// The start control: a glowing orb resting in a cup on a pedestal just below the right hand. Grabbing it presses
    /// the start button on it (once per run), which starts the game; Enter presses it too.
    /// </summary>
    private static void BuildStartOrb(Scene scene, Palette palette, GameController controller)
    {
        var pedestal = scene.CreateObject("Start Pedestal");
        pedestal.Transform.Position = new Vector3(0.2f, 0f, 0.5f);
        var column = pedestal.AddComponent<BoxCollider>();
        column.Size = new Vector3(0.16f, StartOrbRest - 0.06f, 0.16f);
        column.Center = new Vector3(0f, (StartOrbRest - 0.06f) * 0.5f, 0f);
        ScenePrimitives.Part(scene, "Column", pedestal.Transform, MeshPrimitives.Shared(PrimitiveShape.Cube), palette.Metal,
            new Vector3(0f, (StartOrbRest - 0.06f) * 0.5f, 0f), new Vector3(0.16f, StartOrbRest - 0.06f, 0.16f), Quaternion.Identity);
        ScenePrimitives.Part(scene, "Cup", pedestal.Transform, MeshPrimitives.Cylinder(0.09f, 0.03f, 24), palette.Trim,
            new Vector3(0f, StartOrbRest - 0.05f, 0f), Vector3.One, Quaternion.Identity);

        var orb = scene.CreateObject(StartOrbName);
        orb.Transform.Position = new Vector3(0.2f, StartOrbRest, 0.5f);
        ScenePrimitives.AddMesh(orb, MeshPrimitives.Sphere(0.06f, 20, 12), palette.ButtonRed);
        orb.AddComponent<SphereCollider>().Radius = 0.06f;
        var body = orb.AddComponent<RigidBody>();
        body.Mass = 0.2f;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        var grabbable = orb.AddComponent<Grabbable>();

        var label = scene.CreateObject("Label", orb.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.05f);
        var text = label.AddComponent<TextDisplay>();
        text.Text = "grab to START (or Enter)";
        text.FontSize = 1.6f;
        text.FaceCamera = true;
        var button = orb.AddComponent<StartButton>();
        button.label = label;
        button.onPress.AddPersistentListener(controller.StartGame);
        grabbable.onGrab.AddPersistentListener(button.Press);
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
