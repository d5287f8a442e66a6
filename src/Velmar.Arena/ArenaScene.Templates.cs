using System.Numerics;
using Velmar.Arena.Content;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Animation;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;

namespace Velmar.Arena;

public static partial class ArenaScene
{
    /// <summary>
    /// Flight speed of projectiles, metres per second. A shot steers after the head by up to a degree a frame until it is
    /// a metre away and flies straight from there: at 3 m/s a shot from the ring takes about 4 s to arrive, in sight all
    /// the way, and its last metre takes a third of a second, in which a quick lean gets the head clear; at 4 m/s and
    /// more a lean rarely gets far enough off its line (see the dodge bench).
    /// </summary>
    public const float ProjectileSpeed = 3f;

    /// <summary>
    /// Pause after each shot in the first wave, seconds (the salvo director's <c>shotCooldown</c>, set by the scene):
    /// one shot arrives at a time, so a player who has dodged one can find the next before it is near. Escalation
    /// shortens it from the second wave on.
    /// </summary>
    public const float ShotSpacing = 3f;

    /// <summary>Pause after each salvo in the first wave, seconds (the salvo director's <c>salveCooldown</c>, set by the scene).</summary>
    public const float SalvoSpacing = 3f;

    /// <summary>
    /// Radius of a projectile's collider, metres: half its drawn radius, so a shot that visibly grazes the head misses,
    /// and what a player sees coming is never smaller than what hits.
    /// </summary>
    public const float ProjectileHitRadius = 0.06f;

    /// <summary>Walking speed of goons, metres per second.</summary>
    public const float GoonSpeed = 1.4f;

    private static SceneObject BuildTurretTemplate(Scene scene, Palette palette)
    {
        var turret = scene.CreateTemplate("Turret");
        var spawner = turret.AddComponent<ProjectileSpawner>();
        // The shot sounds from the turret's own position.
        AddCue(turret, ArenaSounds.Shot, 0.7f, out var shotCue);
        spawner.onShoot.AddPersistentListener(shotCue.Play);

        // The visible parts hang under "Model", which rises out of the mast when the turret is placed.
        var model = scene.CreateObject("Model", turret.Transform);
        ScenePrimitives.Part(scene, "Housing", model.Transform, MeshPrimitives.Shared(PrimitiveShape.Cube), palette.TurretBody,
            Vector3.Zero, new Vector3(0.7f, 0.5f, 0.7f), Quaternion.Identity);
        ScenePrimitives.Part(scene, "Dome", model.Transform, MeshPrimitives.Shared(PrimitiveShape.Sphere), palette.TurretBody,
            new Vector3(0f, 0.25f, 0f), new Vector3(0.55f, 0.4f, 0.55f), Quaternion.Identity);
        // The barrel runs along local -Z: the turret's backward axis is the one that aims at the arena centre.
        ScenePrimitives.Part(scene, "Barrel", model.Transform, MeshPrimitives.Cylinder(0.09f, 0.9f, 12), palette.Metal,
            new Vector3(0f, 0.05f, -0.7f), Vector3.One, Quaternion.FromEuler(90f, 0f, 0f));
        var muzzle = ScenePrimitives.Part(scene, "Muzzle", model.Transform, MeshPrimitives.Cylinder(0.12f, 0.06f, 12), palette.Glow,
            new Vector3(0f, 0.05f, -1.15f), Vector3.One, Quaternion.FromEuler(90f, 0f, 0f));
        ScenePrimitives.Part(scene, "Eye", model.Transform, MeshPrimitives.Shared(PrimitiveShape.Sphere), palette.Glow,
            new Vector3(0f, 0.28f, -0.3f), new Vector3(0.14f), Quaternion.Identity);

        var rise = turret.AddComponent<TurretRise>();
        rise.model = model.Transform;
        rise.lamp = muzzle.GetComponent<MeshRenderer>();
        spawner.onShoot.AddPersistentListener(rise.Flash);
        return turret;
    }

    private static SceneObject BuildProjectileTemplate(Scene scene, Palette palette)
    {
        var projectile = scene.CreateTemplate("Projectile");
        projectile.Layer = ArenaLayers.Projectile;
        // A coarser sphere than the solid builder's: there are many projectiles and they are small.
        ScenePrimitives.AddMesh(projectile, MeshPrimitives.Sphere(0.12f, 12, 8), palette.Projectile);
        // A soft halo twice its size, so a shot reads from across the arena against the turrets' orange lamps.
        ScenePrimitives.Part(scene, "Halo", projectile.Transform, MeshPrimitives.Sphere(0.24f, 12, 8), palette.ProjectileHalo,
            Vector3.Zero, Vector3.One, Quaternion.Identity);
        ScenePrimitives.AddSphere(projectile, ProjectileHitRadius, mass: 0.1f);
        var body = projectile.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        // Drawn between steps, so a shot moves smoothly at any frame rate: dodging needs to read its path.
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        projectile.AddComponent<Projectile>().velocity = ProjectileSpeed;
        var line = projectile.AddComponent<LineRenderer>();
        line.Width = 0.14f;
        line.EndWidth = 0f;
        line.Material = palette.Trail;
        line.ColorGradient = Gradient.Between(new Color(0.75f, 1f, 1f, 1f), new Color(0.2f, 0.7f, 1f, 0f));
        projectile.AddComponent<ProjectileTrail>().points = 14;
        projectile.AddComponent<ImpactEffect>();
        projectile.AddComponent<PassesPlayerBody>();
        return projectile;
    }

    /// <summary>The arena's goon as a template of <paramref name="scene"/> (untagged: the game wiring tags it "Enemy").</summary>
    internal static SceneObject BuildGoonTemplate(Scene scene) => BuildGoonTemplate(scene, new Palette());

    private static SceneObject BuildGoonTemplate(Scene scene, Palette palette)
    {
        // The goon's origin is at eye height (its markers and its target are); the figure hangs below it.
        var goon = scene.CreateTemplate("Goon");
        goon.Layer = ArenaLayers.Enemy;
        // Taller than the eyes, so a goon standing at its target overlaps the head follower.
        ScenePrimitives.AddCapsule(goon, 0.35f, 2f, mass: 80f).Center = new Vector3(0f, 1f - EyeHeight, 0f);
        goon.GetComponent<RigidBody>()!.IsKinematic = true;
        goon.AddComponent<Animator>().Controller = GoonAnimation.CreateController();
        var attack = goon.AddComponent<GoonAttack>();
        attack.movementSpeed = GoonSpeed;
        // Close enough that a goon reaching a player who stands still touches the head follower.
        attack.acceptanceRadius = 0.45f;
        goon.AddComponent<GoonDeathEffect>();
        goon.AddComponent<PassesPlayerBody>();

        // The figure faces +Z inside "Model", which the animation keeps turned toward the goon's target whatever
        // rotation the game gave the goon itself.
        var sphere = MeshPrimitives.Shared(PrimitiveShape.Sphere);
        var capsuleMesh = MeshPrimitives.Shared(PrimitiveShape.Capsule);
        var model = scene.CreateObject(GoonAnimation.ModelNode, goon.Transform);
        model.Transform.LocalPosition = new Vector3(0f, -EyeHeight, 0f);
        var hips = scene.CreateObject(GoonAnimation.BodyNode, model.Transform);
        hips.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        ScenePrimitives.Part(scene, "Torso", hips.Transform, capsuleMesh, palette.GoonSkin,
            new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.3f, 0.45f), Quaternion.Identity);
        var headNode = scene.CreateObject("Head", hips.Transform);
        headNode.Transform.LocalPosition = new Vector3(0f, 0.78f, 0f);
        ScenePrimitives.Part(scene, "Skull", headNode.Transform, sphere, palette.GoonSkin, Vector3.Zero, new Vector3(0.36f), Quaternion.Identity);
        ScenePrimitives.Part(scene, "Eye", headNode.Transform, sphere, palette.GoonEye, new Vector3(0.08f, 0.04f, 0.15f), new Vector3(0.08f), Quaternion.Identity);
        ScenePrimitives.Part(scene, "Eye", headNode.Transform, sphere, palette.GoonEye, new Vector3(-0.08f, 0.04f, 0.15f), new Vector3(0.08f), Quaternion.Identity);

        foreach (var (name, x) in new[] { (GoonAnimation.LeftArm, -0.38f), (GoonAnimation.RightArm, 0.38f) })
        {
            var shoulder = scene.CreateObject(name, hips.Transform);
            shoulder.Transform.LocalPosition = new Vector3(x, 0.55f, 0f);
            ScenePrimitives.Part(scene, "Limb", shoulder.Transform, capsuleMesh, palette.GoonDark,
                new Vector3(0f, -0.3f, 0f), new Vector3(0.14f, 0.3f, 0.14f), Quaternion.Identity);
            ScenePrimitives.Part(scene, "Fist", shoulder.Transform, sphere, palette.GoonEye, new Vector3(0f, -0.62f, 0f), new Vector3(0.16f), Quaternion.Identity);
        }

        foreach (var (name, x) in new[] { (GoonAnimation.LeftLeg, -0.15f), (GoonAnimation.RightLeg, 0.15f) })
        {
            var leg = scene.CreateObject(name, model.Transform);
            leg.Transform.LocalPosition = new Vector3(x, 0.9f, 0f);
            ScenePrimitives.Part(scene, "Limb", leg.Transform, capsuleMesh, palette.GoonDark,
                new Vector3(0f, -0.45f, 0f), new Vector3(0.17f, 0.45f, 0.17f), Quaternion.Identity);
        }

        return goon;
    }

    /// <summary>What the item spawner throws: the usable items (lighter, cigarette, molotov bottle) and a crate.</summary>
    private static List<SceneObject> BuildPropTemplates(Scene scene) => [.. BuildItemTemplates(scene).Thrown];

    /// <summary>The item thrower's pedestal and hidden model; the game wiring puts the item spawner under it.</summary>
    private static Transform BuildItemThrower(Scene scene, Palette palette)
    {
        var thrower = scene.CreateObject("Item Thrower");
        thrower.Transform.Position = new Vector3(-3f, 0f, 2f);
        ScenePrimitives.Part(scene, "Pedestal", thrower.Transform, MeshPrimitives.Cylinder(0.45f, 0.3f, 24), palette.Metal,
            new Vector3(0f, 0.15f, 0f), Vector3.One, Quaternion.Identity);
        var model = scene.CreateObject("Thrower Model", thrower.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var skin = model.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = MeshPrimitives.Capsule(0.28f, 1.2f, 16, 6);
        skin.SharedMaterial = palette.Thrower;
        return thrower.Transform;
    }

    /// <summary>The arena's materials, made once per scene load.</summary>
    private sealed class Palette
    {
        public readonly Material Floor = new("Floor", new Color(0.22f, 0.24f, 0.28f));
        public readonly Material FloorMark = new("Floor Mark", new Color(0.9f, 0.75f, 0.2f)) { Emission = new Color(0.3f, 0.24f, 0.05f) };
        public readonly Material Wall = new("Wall", new Color(0.3f, 0.33f, 0.4f));
        public readonly Material WallAlt = new("Wall Alt", new Color(0.26f, 0.29f, 0.36f));
        public readonly Material Trim = new("Trim", new Color(0.2f, 0.8f, 1f)) { Emission = new Color(0.1f, 0.5f, 0.7f) };
        public readonly Material Metal = new("Metal", new Color(0.55f, 0.57f, 0.6f));
        public readonly Material TurretPad = new("Turret Pad", new Color(0.6f, 0.15f, 0.12f));
        public readonly Material GoonPad = new("Goon Pad", new Color(0.35f, 0.6f, 0.2f));
        public readonly Material TurretBody = new("Turret Body", new Color(0.25f, 0.27f, 0.32f));
        public readonly Material Glow = Material.UnlitColor("Glow", new Color(1f, 0.35f, 0.15f));
        public readonly Material Projectile = Material.UnlitColor("Projectile", new Color(0.85f, 1f, 1f));
        public readonly Material ProjectileHalo = Material.UnlitColor("Projectile Halo", new Color(0.2f, 0.75f, 1f, 0.5f), BlendMode.Additive);
        public readonly Material Trail = Material.UnlitColor("Trail", new Color(0.6f, 0.95f, 1f, 1f), BlendMode.Additive);
        public readonly Material GoonSkin = new("Goon Skin", new Color(0.45f, 0.75f, 0.3f));
        public readonly Material GoonDark = new("Goon Dark", new Color(0.25f, 0.45f, 0.18f));
        public readonly Material GoonEye = Material.UnlitColor("Goon Eye", new Color(1f, 0.95f, 0.4f));
        public readonly Material Thrower = new("Thrower", new Color(0.7f, 0.4f, 0.9f)) { Emission = new Color(0.15f, 0.05f, 0.2f) };
        public readonly Material Hand = new("Hand", new Color(0.9f, 0.85f, 0.8f));
        public readonly Material ButtonRed = new("Button", new Color(0.9f, 0.1f, 0.1f)) { Emission = new Color(0.4f, 0f, 0f) };
        public readonly Material LampWarm = Material.UnlitColor("Lamp Warm", new Color(1f, 0.7f, 0.4f));
        public readonly Material LampCold = Material.UnlitColor("Lamp Cold", new Color(0.5f, 0.7f, 1f));
    }
}
