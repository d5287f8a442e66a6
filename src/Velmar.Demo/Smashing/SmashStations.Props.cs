/*
 * Builds the grabbable props as templates and hands them to Keep, which returns the respawner
 * stored in the SmashStation. BuildTableProps lays out the bat, glove, grenade, cube and pistol,
 * and BuildShelf lines up the vases from a single template. Most templates start in Template,
 * which supplies layer and body; the grenade assembles its own pair of bodies. Behaviour is wired
 * by setting component fields and adding persistent listeners, and effects must already be built
 * because the templates keep references to them.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Smashing;

/// <summary>The table's props and the shelf's vases, each built once as a template its respawner copies.</summary>
public static partial class SmashStations
{
    /// <summary>
    /// A quarter turn about Z takes local +Y to -X, so an upright-built prop lies along the table
    /// with its top to the left.
    /// </summary>
    private static readonly Quaternion Lying = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>
    /// Home heights are the prop's lowest extent plus 0.001, so a fresh copy starts just clear of
    /// the table instead of inside it. Resizing a prop means changing its height here too.
    /// </summary>
    private static void BuildTableProps(Scene scene, Frame frame, SmashStation station, Effects effects, Palette look)
    {
        var top = TableTop;
        // 0.036 is the barrel's radius of 0.035 plus the clearance. Lying down, the head point,
        // 0.32 along the bat, ends up at x = -0.62 - 0.32 = -0.94.
        station.Bat = Keep(scene, frame, BatTemplate(scene, look), new Vector3(-0.62f, top + 0.036f, 0.45f), Lying, 2f, returnDistance: ReturnDistance);
        station.Glove = Keep(scene, frame, GloveTemplate(scene, look), new Vector3(-0.15f, top + 0.071f, 0.47f), Quaternion.Identity, 2f, returnDistance: ReturnDistance);
        station.Grenade = Keep(scene, frame, GrenadeTemplate(scene, effects, look), new Vector3(0.1f, top + 0.041f, 0.45f), Quaternion.Identity, 3f, returnDistance: ReturnDistance);
        station.Cube = Keep(scene, frame, CubeTemplate(scene, effects, look), new Vector3(0.38f, top + CubeSize * 0.5f + 0.001f, 0.5f), Quaternion.Identity, 4f, returnDistance: ReturnDistance);
        // The pistol stands on its grip with its nose on a rest, level, aimed down the range at the plate.
        Solid(scene, "Pistol Rest", frame, new Vector3(0.7f, top + 0.045f, 0.49f), new Vector3(0.05f, 0.09f, 0.04f), look.TableDark);
        // The grip's bottom is 0.08 below the pistol's origin, hence 0.081. The slide's underside
        // is then at 0.081 + 0.01 = 0.091 above the table, 0.001 over the rest's top at 0.09,
        // which is what keeps the barrel level.
        station.Pistol = Keep(scene, frame, PistolTemplate(scene, look), new Vector3(0.7f, top + 0.081f, 0.42f), Quaternion.Identity, 2f, returnDistance: ReturnDistance);
    }

    /// <summary>
    /// Fills the shelf left to right, the order SmashStation.Vases promises.
    /// </summary>
    private static void BuildShelf(Scene scene, Frame frame, SmashStation station, Effects effects, Palette look)
    {
        var vase = VaseTemplate(scene, effects, look);
        var vases = new PropRespawner[VaseCount];
        for (var i = 0; i < VaseCount; i++)
        {
            // Vases stand 0.3 apart, at x = -0.88, -0.58, -0.28 and so on. A vase's origin is at
            // its base, so the shelf height needs no half-height added.
            vases[i] = Keep(scene, frame, vase, new Vector3(-0.88f + i * 0.3f, ShelfTop + 0.001f, 0.96f), Quaternion.Identity, 3f, returnDistance: ReturnDistance);
        }

        station.Vases = vases;
    }

    /// <summary>
    /// Starts a prop whose root is itself the physics body. The body is handed out for components
    /// that need a reference to it, such as BoxingGlove and Pistol; other callers discard it.
    /// </summary>
    private static SceneObject Template(Scene scene, string name, float mass, out RigidBody body)
    {
        var template = scene.CreateTemplate(name);
        template.Layer = VelmarLayersGrabbable(scene);
        body = template.AddComponent<RigidBody>();
        body.Mass = mass;
        // Continuous detection keeps fast props, such as a swung bat, from passing through thin
        // colliders between two steps.
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        // Drawn between steps, so swung and thrown props move smoothly at any frame rate.
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        return template;
    }

    /// <summary>
    /// A negative lookup result is raised to 0, so a scene without the layer gets layer 0 rather
    /// than an invalid index.
    /// </summary>
    private static int VelmarLayersGrabbable(Scene scene) => Math.Max(0, scene.Layers.NameToLayer(Hand.grabbableLayerNameDefault));

    /// <summary>
    /// Mesh and collider share radius and height, so what is seen is what collides. The part adds
    /// no body of its own and so belongs to the prop's body.
    /// </summary>
    private static SceneObject Capsule(Scene scene, string name, Transform parent, Vector3 local, float radius, float height, Material material)
    {
        var part = ScenePrimitives.Part(scene, name, parent, MeshPrimitives.Capsule(radius, height, 16, 4), material, local, Vector3.One, Quaternion.Identity);
        var capsule = part.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return part;
    }

    /// <summary>
    /// Drawn gives the visible box, and the collider of the same size is added here. Use Drawn
    /// alone for decoration that should not collide.
    /// </summary>
    private static SceneObject Box(Scene scene, string name, Transform parent, Vector3 local, Vector3 size, Material material)
    {
        var part = Drawn(scene, name, parent, local, size, material);
        part.AddComponent<BoxCollider>().Size = size;
        return part;
    }

    private static SceneObject BatTemplate(Scene scene, Palette look)
    {
        // Built along its local +Y (handle down, barrel up) and laid along the table by its home rotation.
        var bat = Template(scene, "Bat", 0.85f, out _);
        Capsule(scene, "Bat Handle", bat.Transform, new Vector3(0f, -0.2f, 0f), 0.018f, 0.32f, look.Wood);
        Capsule(scene, "Bat Barrel", bat.Transform, new Vector3(0f, 0.13f, 0f), 0.035f, 0.46f, look.Wood);
        var head = scene.CreateObject("Bat Head", bat.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.32f, 0f);
        bat.AddComponent<Grabbable>();
        var smasher = bat.AddComponent<Smasher>();
        // Hits are measured at the head instead of near the grip, where a swing is slower. The
        // point is a child object, so it follows the bat's pose.
        smasher.centerOfMassPoint = head.Transform;
        return bat;
    }

    /// <summary>
    /// The fist faces +Z with the cuff behind it. The fist's radius of 0.07 exceeds the cuff's
    /// half-height of 0.05, so the fist sets the resting height used in BuildTableProps.
    /// </summary>
    private static SceneObject GloveTemplate(Scene scene, Palette look)
    {
        var glove = Template(scene, "Boxing Glove", 0.5f, out var body);
        var fist = ScenePrimitives.Part(scene, "Glove Fist", glove.Transform, MeshPrimitives.Sphere(0.07f, 16, 12), look.Glove, new Vector3(0f, 0f, 0.02f), Vector3.One, Quaternion.Identity);
        fist.AddComponent<SphereCollider>().Radius = 0.07f;
        Box(scene, "Glove Cuff", glove.Transform, new Vector3(0f, 0f, -0.07f), new Vector3(0.1f, 0.1f, 0.07f), look.GloveCuff);
        glove.AddComponent<Grabbable>();
        var punch = glove.AddComponent<BoxingGlove>();
        punch.body = body;
        punch.power = 120f;
        glove.AddComponent<Smasher>();
        return glove;
    }

    /// <summary>
    /// Builds two separately grabbable bodies, shell and pin, held together by a breakable joint.
    /// Components are created in dependency order: the joint needs the pin's body, and Grenade
    /// needs both grabbables and the joint.
    /// </summary>
    private static SceneObject GrenadeTemplate(Scene scene, Effects effects, Palette look)
    {
        // A root without a body holds the body and the pin side by side, so the pin can leave with a hand.
        var root = scene.CreateTemplate("Grenade");
        var layer = VelmarLayersGrabbable(scene);

        var shell = scene.CreateObject("Grenade Body", root.Transform);
        shell.Layer = layer;
        ScenePrimitives.AddMesh(shell, MeshPrimitives.Sphere(0.04f, 16, 12), look.Grenade);
        shell.AddComponent<SphereCollider>().Radius = 0.04f;
        Drawn(scene, "Grenade Lever", shell.Transform, new Vector3(0.03f, 0.025f, 0f), new Vector3(0.012f, 0.05f, 0.02f), look.Metal);
        var shellBody = shell.AddComponent<RigidBody>();
        shellBody.Mass = 0.4f;
        shellBody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        shellBody.Interpolation = RigidBodyInterpolation.Interpolate;
        var grenadeGrab = shell.AddComponent<Grabbable>();

        var pinObject = scene.CreateObject("Grenade Pin", root.Transform);
        pinObject.Layer = layer;
        // The pin's collider spans 0.042 to 0.082 in height and the shell ends at 0.04, so the two
        // start 0.002 apart and do not push against each other.
        pinObject.Transform.LocalPosition = new Vector3(0f, 0.062f, 0f);
        ScenePrimitives.AddMesh(pinObject, MeshPrimitives.Box(new Vector3(0.05f, 0.04f, 0.012f)), look.Pin);
        pinObject.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.04f, 0.012f);
        var pinBody = pinObject.AddComponent<RigidBody>();
        pinBody.Mass = 0.03f;
        pinBody.Interpolation = RigidBodyInterpolation.Interpolate;
        var pinGrab = pinObject.AddComponent<Grabbable>();

        var joint = shell.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = pinBody;
        // The same point as the pin's local position, so the joint holds the pin at its centre;
        // move both together.
        joint.Anchor = new Vector3(0f, 0.062f, 0f);
        // With all six axes locked the pin moves rigidly with the shell until the load exceeds
        // BreakForce.
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.BreakForce = Grenade.FreePinJointStrength;

        var grenade = shell.AddComponent<Grenade>();
        grenade.grenade = grenadeGrab;
        grenade.pin = pinGrab;
        grenade.pinJoint = joint;
        grenade.explosionForce = 250f;
        grenade.explosionRadius = 3f;
        grenade.explosionEffect = effects.GrenadeBlast;
        return root;
    }

    /// <summary>
    /// Builds the cube that breaks into smaller copies of itself. The re-arm time also counts from
    /// a copy's creation: a piece created at game time 10 ignores smashes until 10.3.
    /// </summary>
    private static SceneObject CubeTemplate(Scene scene, Effects effects, Palette look)
    {
        // A unit cube scaled to size: each piece is a copy at half the scale, so mesh and collider follow the scale.
        var cube = Template(scene, "Breakable Cube", 1.2f, out _);
        cube.Transform.LocalScale = new Vector3(CubeSize);
        ScenePrimitives.AddMesh(cube, MeshPrimitives.Box(Vector3.One), look.Cube);
        cube.AddComponent<BoxCollider>().Size = Vector3.One;
        cube.AddComponent<Grabbable>();
        var smash = cube.AddComponent<Smash>();
        smash.smashForce = CubeSmashForce;
        // Hands let go, but destroyOnSmash stays false: Smash itself leaves the cube in place and
        // passes the breaking to CubeBreak.
        smash.releaseOnSmash = true;
        smash.effect = effects.CubeShards;
        smash.smashSound = CrackClip;
        smash.smashVolume = 0.8f;
        // Pieces appear inside the bat that broke their cube: they wait a moment before they can shatter in turn.
        smash.rearmTime = 0.3f;
        var breaker = cube.AddComponent<CubeBreak>();
        breaker.force = 2f;
        // Smash raises this list after effect and sound but before the hands let go, so Break runs
        // while the cube may still be held.
        smash.OnSmash.AddPersistentListener(breaker.Break);
        return cube;
    }

    /// <summary>
    /// Builds the gun with a child object that draws its shots. A squeeze of the grabbable calls
    /// Shoot, and ShotTracer listens to the pistol's OnShot to show the line and the flash.
    /// </summary>
    private static SceneObject PistolTemplate(Scene scene, Palette look)
    {
        // Upright on its grip, the barrel along +Z.
        var pistol = Template(scene, "Pistol", 0.75f, out var body);
        Box(scene, "Pistol Grip", pistol.Transform, new Vector3(0f, -0.035f, -0.04f), new Vector3(0.032f, 0.09f, 0.045f), look.Gun);
        Box(scene, "Pistol Slide", pistol.Transform, new Vector3(0f, 0.03f, 0.02f), new Vector3(0.034f, 0.04f, 0.17f), look.GunLight);
        var tip = scene.CreateObject("Barrel Tip", pistol.Transform);
        // The slide's front face is at 0.02 + 0.085 = 0.105, so the tip lies 0.005 ahead of the
        // pistol's own collider.
        tip.Transform.LocalPosition = new Vector3(0f, 0.035f, 0.11f);
        var grab = pistol.AddComponent<Grabbable>();
        var gun = pistol.AddComponent<Pistol>();
        gun.body = body;
        gun.barrelTip = tip.Transform;
        gun.hitPower = 0.4f;
        gun.recoilPower = 0.12f;
        // Matches the 30 at which ShotTracer caps the line of a miss; a longer range would not
        // lengthen the drawn line.
        gun.range = 30f;
        gun.shootSound = ShotClip;
        gun.shootVolume = 0.7f;
        grab.onSqueeze.AddPersistentListener(gun.Shoot);

        var trace = scene.CreateObject("Shot Tracer", pistol.Transform);
        var line = trace.AddComponent<LineRenderer>();
        // ShotTracer writes world positions into the line, so with local space the trace would be
        // displaced by the pistol's pose.
        line.UseWorldSpace = true;
        line.Width = 0.006f;
        line.ColorGradient = Gradient.Solid(new Color(1f, 0.9f, 0.45f));
        line.Material = look.Tracer;
        var muzzle = scene.CreateObject("Muzzle Flash", trace.Transform);
        var flash = muzzle.AddComponent<Light>();
        flash.Kind = LightKind.Point;
        flash.Color = new Color(1f, 0.8f, 0.4f);
        flash.Range = 3f;
        flash.Intensity = 0f;
        var tracer = trace.AddComponent<ShotTracer>();
        // Must be set before the tracer is enabled, since OnEnable is where it subscribes and it
        // skips a missing pistol.
        tracer.pistol = gun;
        tracer.muzzleFlash = flash;
        return pistol;
    }

    /// <summary>
    /// Builds the vase upwards from an origin at its base: the belly fills heights 0 to 0.16 and
    /// the neck 0.16 to 0.22.
    /// </summary>
    private static SceneObject VaseTemplate(Scene scene, Effects effects, Palette look)
    {
        // Drawn round, standing on a box collider: a flat base that does not roll off the shelf.
        var vase = Template(scene, "Vase", 0.3f, out _);
        ScenePrimitives.Part(scene, "Vase Belly", vase.Transform, MeshPrimitives.Cylinder(0.05f, 0.16f, 16), look.Vase, new Vector3(0f, 0.08f, 0f), Vector3.One, Quaternion.Identity);
        ScenePrimitives.Part(scene, "Vase Neck", vase.Transform, MeshPrimitives.Cylinder(0.025f, 0.06f, 12), look.VaseNeck, new Vector3(0f, 0.19f, 0f), Vector3.One, Quaternion.Identity);
        var box = vase.AddComponent<BoxCollider>();
        // Covers the full 0.22 height; centred at 0.11, its bottom face is exactly at the origin.
        box.Size = new Vector3(0.09f, 0.22f, 0.09f);
        box.Center = new Vector3(0f, 0.11f, 0f);
        vase.AddComponent<Grabbable>();
        var smash = vase.AddComponent<Smash>();
        smash.smashForce = VaseSmashForce;
        // Destroying also makes the hands let go first, so releaseOnSmash is not needed. The
        // re-arm time stays 0, so a vase can shatter as soon as it appears.
        smash.destroyOnSmash = true;
        smash.effect = effects.VaseShards;
        smash.smashSound = ShatterClip;
        smash.smashVolume = 0.8f;
        return vase;
    }

    /// <summary>The effect templates the props copy.</summary>
    private readonly record struct Effects(ParticleSystem VaseShards, ParticleSystem CubeShards, SceneObject GrenadeBlast);
}
