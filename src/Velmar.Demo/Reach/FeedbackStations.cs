using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Feedback;
using Velmar.Interaction.Core;
using Velmar.Rigs;

namespace Velmar.Demo.Reach;

/// <summary>
/// The feedback stations of the reach gallery, on a bench in front of a standing player: a glowing see-through hand
/// trigger area that names and colours what the hand inside does (enter, leave, grab, squeeze), two touch buttons (a
/// toggle and one pressed only while touched), four impact objects that vibrate the holding controller and sound as
/// hard as they strike (a metal pan, a wooden crate, a glass bottle, a soft cushion), and a shelf of 30 small blocks to
/// knock down at once. Every hand in the scene gets <see cref="HandCollisionHaptics"/> at the first frame.
/// </summary>
/// <remarks>
/// Layout from <c>origin</c> (on the floor, the player facing +Z): the bench spans x −0.9…0.9, z 0.45…0.95 with its top
/// at <see cref="BenchTop"/> above the origin; the area floats over its left end with the cushion behind it, the buttons
/// sit on a low stand under the resting hands, the pan, crate and bottle on its right end, and the shelf runs along
/// its back right at hand height, within a hand's reach. <see cref="SceneName"/> is a small room with only these
/// stations, to try them on their own.
/// </remarks>
public static class FeedbackStations
{
    /// <summary>The name of the room with only these stations.</summary>
    public const string SceneName = "Feedback";

    /// <summary>Height of the bench top above the origin, metres.</summary>
    public const float BenchTop = 1.05f;

    /// <summary>Number of blocks on the shelf.</summary>
    public const int ShelfBlocks = 30;

    /// <summary>Builds the stations around <paramref name="origin"/> (a point on the floor; the player stands there facing +Z).</summary>
    public static void Build(Scene scene, Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var look = new Palette();
        var root = scene.CreateObject("Feedback Stations");
        root.Transform.Position = origin;
        root.AddComponent<HandHapticsHook>();

        var bench = Solid(scene, "Feedback Bench", root.Transform, new Vector3(0f, BenchTop - 0.05f, 0.7f), new Vector3(1.8f, 0.1f, 0.5f), look.Bench);
        bench.Layer = VelmarLayers.Default;
        BuildArea(scene, root.Transform, look);
        BuildButtons(scene, root.Transform, look);
        BuildImpactObjects(scene, root.Transform, look);
        BuildShelf(scene, root.Transform, look);
    }

    /// <summary>The room with only the stations: floor, lights, the player rig on the generic XR link.</summary>
    public static void BuildScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(50f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.9f;
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.1f, 1f);
        ScenePrimitives.AddBox(floor, new Vector3(6f, 0.2f, 6f), new Material("Floor", new Color(0.35f, 0.37f, 0.4f)));
        Build(scene, Vector3.Zero);
        var rig = TrackedHandsRig.Build(scene, Vector3.Zero);
        ControllerLinkRig.Add(rig);
    }

    private static void BuildArea(Scene scene, Transform root, Palette look)
    {
        var area = scene.CreateObject("Hand Trigger Area", root);
        area.Transform.LocalPosition = new Vector3(-0.62f, BenchTop + 0.25f, 0.62f);
        var size = new Vector3(0.34f, 0.3f, 0.3f);
        var volume = area.AddComponent<BoxCollider>();
        volume.Size = size;
        volume.IsTrigger = true;
        area.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(size);
        area.AddComponent<MeshRenderer>().SharedMaterial = look.AreaIdle;
        var events = area.AddComponent<HandTriggerAreaEvents>();
        var display = area.AddComponent<AreaDisplay>();
        display.label = Label(scene, "Area Label", root, new Vector3(-0.62f, BenchTop + 0.45f, 0.62f), "Trigger area: reach in, grab, squeeze");
        events.HandEnter.AddPersistentListener(display.OnEnter);
        events.HandExit.AddPersistentListener(display.OnExit);
        events.HandGrab.AddPersistentListener(display.OnGrab);
        events.HandRelease.AddPersistentListener(display.OnRelease);
        events.HandSqueeze.AddPersistentListener(display.OnSqueeze);
        events.HandUnsqueeze.AddPersistentListener(display.OnUnsqueeze);
    }

    private static void BuildButtons(Scene scene, Transform root, Palette look)
    {
        // On a stand right under the resting hands (the controllers start 0.17 m either side of the head), so lowering
        // a hand presses its button.
        const float standTop = BenchTop + 0.06f;
        Solid(scene, "Button Stand", root, new Vector3(0f, (BenchTop + standTop) * 0.5f, 0.56f), new Vector3(0.56f, standTop - BenchTop, 0.18f), look.Stand);
        Button(scene, root, "Toggle Button", new Vector3(-0.17f, standTop, 0.56f), toggle: true, look.ButtonOff, new Color(0.2f, 0.85f, 0.35f));
        Button(scene, root, "Hold Button", new Vector3(0.17f, standTop, 0.56f), toggle: false, look.ButtonOff, new Color(0.95f, 0.6f, 0.15f));
        Label(scene, "Toggle Label", root, new Vector3(-0.17f, standTop + 0.02f, 0.46f), "toggle");
        Label(scene, "Hold Label", root, new Vector3(0.17f, standTop + 0.02f, 0.46f), "hold");
    }

    private static void Button(Scene scene, Transform root, string name, Vector3 at, bool toggle, Material off, Color on)
    {
        // The touched collider stays put; only the cap moves, so pressing never ends the touch by itself.
        var housing = Solid(scene, name, root, at + new Vector3(0f, 0.02f, 0f), new Vector3(0.12f, 0.04f, 0.12f), new Material(name + " Housing", new Color(0.2f, 0.2f, 0.22f)));
        var touch = housing.AddComponent<HandTouchEvent>();
        var cap = ScenePrimitives.Part(scene, name + " Cap", housing.Transform, MeshPrimitives.Box(new Vector3(0.09f, 0.03f, 0.09f)), off, new Vector3(0f, 0.035f, 0f), Vector3.One, Quaternion.Identity);
        var button = housing.AddComponent<HandTouchButton>();
        button.touchEvent = touch;
        button.button = cap;
        button.toggle = toggle;
        button.pressOffset = new Vector3(0f, -0.02f, 0f);
        button.unpressColor = off.Color;
        button.pressColor = on;
        var log = housing.AddComponent<ButtonLog>();
        button.OnPressed.AddPersistentListener(log.OnPressed);
        button.OnUnpressed.AddPersistentListener(log.OnUnpressed);
    }

    private static void BuildImpactObjects(Scene scene, Transform root, Palette look)
    {
        var top = BenchTop;
        // Metal pan: a flat disc with a handle.
        var pan = Loose(scene, root, "Metal Pan", new Vector3(0.45f, top + 0.02f, 0.62f), 0.9f);
        ScenePrimitives.Part(scene, "Pan Dish", pan.Transform, MeshPrimitives.Cylinder(0.09f, 0.035f, 20), look.Metal, Vector3.Zero, Vector3.One, Quaternion.Identity);
        pan.AddComponent<BoxCollider>().Size = new Vector3(0.18f, 0.035f, 0.18f);
        var handle = ScenePrimitives.Part(scene, "Pan Handle", pan.Transform, MeshPrimitives.Box(new Vector3(0.14f, 0.02f, 0.03f)), look.MetalDark, new Vector3(0.15f, 0.005f, 0f), Vector3.One, Quaternion.Identity);
        handle.AddComponent<BoxCollider>().Size = new Vector3(0.14f, 0.02f, 0.03f);
        Impact(pan, ImpactMaterial.Metal);

        var crate = Loose(scene, root, "Wooden Crate", new Vector3(0.68f, top + 0.07f, 0.6f), 1.2f);
        ScenePrimitives.AddBox(crate, new Vector3(0.14f), look.Wood);
        Impact(crate, ImpactMaterial.Wood);

        var bottle = Loose(scene, root, "Glass Bottle", new Vector3(0.84f, top + 0.11f, 0.62f), 0.4f);
        ScenePrimitives.Part(scene, "Bottle Body", bottle.Transform, MeshPrimitives.Cylinder(0.035f, 0.16f, 16), look.Glass, new Vector3(0f, -0.03f, 0f), Vector3.One, Quaternion.Identity);
        ScenePrimitives.Part(scene, "Bottle Neck", bottle.Transform, MeshPrimitives.Cylinder(0.014f, 0.06f, 12), look.Glass, new Vector3(0f, 0.08f, 0f), Vector3.One, Quaternion.Identity);
        var glassBody = bottle.AddComponent<CapsuleCollider>();
        glassBody.Radius = 0.035f;
        glassBody.Height = 0.22f;
        Impact(bottle, ImpactMaterial.Glass);

        var cushion = Loose(scene, root, "Soft Cushion", new Vector3(-0.52f, top + 0.035f, 0.86f), 0.3f);
        ScenePrimitives.AddBox(cushion, new Vector3(0.26f, 0.07f, 0.18f), look.Cushion);
        Impact(cushion, ImpactMaterial.Soft);

        Label(scene, "Impact Label", root, new Vector3(0.65f, top + 0.3f, 0.7f), "Impacts: pan, crate, bottle, cushion");
    }

    private static void BuildShelf(Scene scene, Transform root, Palette look)
    {
        const float shelfY = BenchTop + 0.2f;
        const float shelfZ = 0.8f;
        const float shelfX = 0.25f;
        const float spacing = 0.044f;
        Solid(scene, "Shelf", root, new Vector3(shelfX, shelfY - 0.015f, shelfZ), new Vector3(spacing * ShelfBlocks + 0.1f, 0.03f, 0.12f), look.Bench);
        for (var i = 0; i < ShelfBlocks; i++)
        {
            var x = shelfX + (i - (ShelfBlocks - 1) * 0.5f) * spacing;
            var kind = (ImpactMaterial)(i % 3);
            var block = Loose(scene, root, $"Shelf Block {i + 1}", new Vector3(x, shelfY + 0.05f, shelfZ), 0.15f);
            ScenePrimitives.AddBox(block, new Vector3(0.035f, 0.1f, 0.035f), kind switch
            {
                ImpactMaterial.Metal => look.Metal,
                ImpactMaterial.Glass => look.Glass,
                _ => look.Wood,
            });
            Impact(block, kind, haptics: false);
        }

        Label(scene, "Shelf Label", root, new Vector3(shelfX, shelfY + 0.16f, shelfZ), "Knock the shelf down");
    }

    // A grabbable physics object that sounds and vibrates the holding hand's controller when it strikes something.
    private static void Impact(SceneObject obj, ImpactMaterial kind, bool haptics = true)
    {
        var source = obj.AddComponent<AudioSource>();
        source.SpatialBlend = 0.6f;
        source.MinDistance = 1.5f;
        source.MaxDistance = 15f;
        var sound = obj.AddComponent<CollisionSound>();
        sound.source = source;
        sound.clip = ImpactClips.For(kind);
        obj.AddComponent<Grabbable>();
        if (haptics)
        {
            obj.AddComponent<GrabbableCollisionHaptics>();
        }
    }

    private static SceneObject Loose(Scene scene, Transform root, string name, Vector3 at, float mass)
    {
        var obj = scene.CreateObject(name, root);
        obj.Layer = VelmarLayers.Grabbable;
        obj.Transform.LocalPosition = at;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        return obj;
    }

    private static SceneObject Solid(Scene scene, string name, Transform root, Vector3 at, Vector3 size, Material material)
    {
        var obj = scene.CreateObject(name, root);
        obj.Transform.LocalPosition = at;
        ScenePrimitives.AddBox(obj, size, material);
        return obj;
    }

    private static TextDisplay Label(Scene scene, string name, Transform root, Vector3 at, string text)
    {
        var obj = scene.CreateObject(name, root);
        obj.Transform.LocalPosition = at;
        var display = obj.AddComponent<TextDisplay>();
        display.Text = text;
        display.FontSize = 2.5f;
        display.FaceCamera = true;
        display.Color = new Color(0.95f, 0.95f, 0.95f);
        return display;
    }

    // Gives every hand of the scene impact haptics, whichever builder made the hands and in whatever order.
    private sealed class HandHapticsHook : Component
    {
        protected override void OnStart()
        {
            foreach (var hand in Scene.FindComponents<Hand>())
            {
                if (hand.GetComponent<HandCollisionHaptics>() is null)
                {
                    hand.SceneObject.AddComponent<HandCollisionHaptics>();
                }
            }
        }
    }

    // Shows the trigger area's last report: a log line, the area's colour and its label.
    private sealed class AreaDisplay : Component
    {
        public TextDisplay? label;

        private static readonly Color Idle = new(0.3f, 0.7f, 1f, 0.22f);
        private static readonly Color Inside = new(0.35f, 0.9f, 1f, 0.4f);
        private static readonly Color Grabbed = new(0.3f, 1f, 0.4f, 0.5f);
        private static readonly Color Squeezed = new(1f, 0.6f, 0.15f, 0.5f);

        public void OnEnter(Hand hand) => Show("Enter", hand, Inside);

        public void OnExit(Hand hand) => Show("Exit", hand, Idle);

        public void OnGrab(Hand hand) => Show("Grab", hand, Grabbed);

        public void OnRelease(Hand hand) => Show("Release", hand, Inside);

        public void OnSqueeze(Hand hand) => Show("Squeeze", hand, Squeezed);

        public void OnUnsqueeze(Hand hand) => Show("Unsqueeze", hand, Inside);

        private void Show(string what, Hand hand, Color color)
        {
            var line = $"Trigger area: {what} {hand.Name}";
            Log.Info(line, this);
            if (label.Exists())
            {
                label.Text = line;
            }

            if (GetComponent<MeshRenderer>() is { Material: { } material })
            {
                material.Color = color;
                material.Emission = new Color(color.R * 0.5f, color.G * 0.5f, color.B * 0.5f);
            }
        }
    }

    // Writes a log line for each press and release of a touch button.
    private sealed class ButtonLog : Component
    {
        public void OnPressed(Hand hand) => Log.Info($"{SceneObject.Name}: pressed{(hand is null ? "" : " by " + hand.Name)}", this);

        public void OnUnpressed(Hand hand) => Log.Info($"{SceneObject.Name}: released{(hand is null ? "" : " by " + hand.Name)}", this);
    }

    private sealed class Palette
    {
        public Material Bench { get; } = new("Feedback Bench", new Color(0.45f, 0.32f, 0.22f));

        public Material Stand { get; } = new("Button Stand", new Color(0.3f, 0.3f, 0.34f));

        public Material AreaIdle { get; } = new("Trigger Area", new Color(0.3f, 0.7f, 1f, 0.22f), BlendMode.Transparent)
        {
            Emission = new Color(0.15f, 0.35f, 0.5f),
            DoubleSided = true,
        };

        public Material ButtonOff { get; } = new("Button Off", new Color(0.85f, 0.2f, 0.2f));

        public Material Metal { get; } = new("Metal", new Color(0.7f, 0.72f, 0.75f));

        public Material MetalDark { get; } = new("Metal Dark", new Color(0.25f, 0.25f, 0.28f));

        public Material Wood { get; } = new("Wood", new Color(0.7f, 0.5f, 0.28f));

        public Material Glass { get; } = new("Glass", new Color(0.55f, 0.85f, 0.7f, 0.55f), BlendMode.Transparent);

        public Material Cushion { get; } = new("Cushion", new Color(0.6f, 0.35f, 0.75f));
    }
}
