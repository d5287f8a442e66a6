using System.Globalization;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Feedback;
using Velmar.Interaction.Core;
using Velmar.Rigs;

namespace Velmar.Demo.Gadgets;

/// <summary>
/// The event station: a small table that shows the framework's events as they happen. On it stand a grabbable cube
/// whose every event is logged (and both hands' events too), a place point whose events are logged, a touch button
/// whose touches are logged and which makes the curtain solid while held down (hand-through otherwise), a see-through curtain the
/// hands pass through while what they hold does not (collision ignores), and a "layer keeper" block whose own layer
/// is restored after start-up. Each hand wears a watch face on the back of its wrist that lights while the back of
/// the free hand is held before the eyes (the wrist-look event). An on-screen event log panel shows the log live
/// (<see cref="EventLogPanel.DefaultToggleKey"/>, F7, shows and hides it).
/// </summary>
/// <remarks>
/// <para>Layout from <c>origin</c> (on the floor, where the player stands, facing +Z turned by <c>yawDegrees</c>): the
/// table spans x −0.55…0.55, z 0.35…0.95 with its top at <see cref="TableTop"/>. The button lies under the left
/// resting hand (x −0.17) and the cube under the right one (x +0.17), the layer keeper at the left end, the place point
/// at the right end, the curtain across the back (z 0.82) with a ball behind it.</para>
/// <para>Build it after the hands (the station's hand debuggers, watches and curtain need them). A scene gets one log
/// panel, one hand debugger per hand and one watch per wrist however many stations it has.</para>
/// </remarks>
public sealed class EventStation
{
    /// <summary>Height of the table top above the origin, metres.</summary>
    public const float TableTop = 1f;

    /// <summary>Name of the logged grabbable.</summary>
    public const string CubeName = "Event Cube";

    /// <summary>Name of the block whose layer is restored.</summary>
    public const string LayerKeeperName = "Layer Keeper";

    private const float CurtainZ = 0.82f;

    private EventStation(SceneObject root)
    {
        Root = root;
    }

    /// <summary>The station's root (at the origin, turned by the yaw).</summary>
    public SceneObject Root { get; }

    /// <summary>The grabbable whose events are logged.</summary>
    public Grabbable Cube { get; private set; } = null!;

    /// <summary>The place point whose events are logged.</summary>
    public PlacePoint Socket { get; private set; } = null!;

    /// <summary>The touch source of the button (its touches are logged).</summary>
    public HandTouchEvent Touch { get; private set; } = null!;

    /// <summary>The button (held, not toggled): while pressed the curtain is solid; released, hands pass through it.</summary>
    public HandTouchButton Button { get; private set; } = null!;

    /// <summary>The curtain's collision ignores: its strips against every collider of both hands.</summary>
    public CollisionIgnores Curtain { get; private set; } = null!;

    /// <summary>The restore of the layer keeper's layer.</summary>
    public IgnoreHandLayer LayerKeeper { get; private set; } = null!;

    /// <summary>The wrist-look event of each hand, left first.</summary>
    public IReadOnlyList<WristLookEvent> WristLooks { get; private set; } = [];

    /// <summary>The scene's event log panel.</summary>
    public EventLogPanel LogPanel { get; private set; } = null!;

    /// <summary>
    /// Builds the station in front of a player standing at <paramref name="origin"/> (on the floor) facing +Z turned by
    /// <paramref name="yawDegrees"/> about +Y, for the hands and head of <paramref name="rig"/> (a
    /// <see cref="TrackedHandsRig"/>, or a <see cref="PlayerRig"/>'s <see cref="PlayerRig.Tracking"/>). Call it in a
    /// scene builder after the rig and <see cref="VelmarSceneSetup.Apply"/>.
    /// </summary>
    public static EventStation Build(Scene scene, Vector3 origin, TrackedHandsRig rig, float yawDegrees = 0f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(rig);
        var look = new Palette();
        var root = scene.CreateObject("Event Station");
        root.Transform.SetPositionAndRotation(origin, Quaternion.FromEuler(0f, yawDegrees, 0f));
        var station = new EventStation(root);
        BuildTable(scene, root.Transform, look);
        station.BuildCube(scene, look);
        station.BuildSocket(scene, look);
        station.BuildButtonAndCurtain(scene, rig, look);
        station.BuildLayerKeeper(scene, look);
        station.BuildWatches(scene, rig, look);
        foreach (var hand in (Hand[])[rig.LeftHand.Hand, rig.RightHand.Hand])
        {
            if (hand.GetComponent<HandEventDebugger>() is null)
            {
                hand.SceneObject.AddComponent<HandEventDebugger>();
            }
        }

        station.LogPanel = scene.FindComponent<EventLogPanel>(includeInactive: true) ?? root.AddComponent<EventLogPanel>();
        Label(scene, "Event Station Label", root.Transform, new Vector3(0f, TableTop + 0.62f, 0.75f),
            "EVENT STATION\nevery event goes to the log (F7 shows / hides it)\nwatch: turn the back of a free hand to your eyes (Ctrl + mouse up)");
        return station;
    }

    private static void BuildTable(Scene scene, Transform root, Palette look)
    {
        const float width = 1.1f;
        const float depth = 0.6f;
        const float centreZ = 0.65f;
        // Drawn 5 cm thick, solid 20 cm deep: a fast hand moves centimetres in one step.
        var top = Part(scene, "Event Table", root, new Vector3(0f, TableTop - 0.025f, centreZ), new Vector3(width, 0.05f, depth), look.Wood);
        var box = top.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 0.2f, depth);
        box.Center = new Vector3(0f, 0.025f - 0.1f, 0f);
        foreach (var (dx, dz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var leg = Part(scene, "Event Table Leg", root,
                new Vector3(dx * (width * 0.5f - 0.04f), (TableTop - 0.05f) * 0.5f, centreZ + dz * (depth * 0.5f - 0.04f)),
                new Vector3(0.05f, TableTop - 0.05f, 0.05f), look.WoodDark);
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.05f, TableTop - 0.05f, 0.05f);
        }
    }

    private void BuildCube(Scene scene, Palette look)
    {
        var cube = Loose(scene, Root.Transform, CubeName, new Vector3(0.17f, TableTop + 0.04f, 0.52f), 0.3f);
        ScenePrimitives.AddBox(cube, new Vector3(0.08f), look.Cube);
        Cube = cube.AddComponent<Grabbable>();
        cube.AddComponent<GrabbableEventDebugger>();
        Label(scene, "Cube Label", Root.Transform, new Vector3(0.12f, TableTop + 0.12f, 0.58f), "grab me: my events are logged");
    }

    private void BuildSocket(Scene scene, Palette look)
    {
        var at = new Vector3(0.42f, TableTop + 0.05f, 0.55f);
        var obj = scene.CreateObject("Event Socket", Root.Transform);
        obj.Transform.LocalPosition = at;
        obj.AddComponent<SphereCollider>();
        Socket = obj.AddComponent<PlacePoint>();
        Socket.placeRadius = 0.12f;
        obj.AddComponent<PlacePointEventDebugger>();
        var marker = Part(scene, "Event Socket Marker", Root.Transform, new Vector3(at.X, TableTop + 0.004f, at.Z), new Vector3(0.12f, 0.008f, 0.12f), look.Socket)
            .GetComponent<MeshRenderer>()!;
        var socket = Socket;
        socket.OnHighlight.AddPersistentListener(() => marker.SharedMaterial = look.SocketLit);
        socket.OnStopHighlight.AddPersistentListener(() => marker.SharedMaterial = socket.placedObject is null ? look.Socket : look.SocketFull);
        socket.OnPlace.AddPersistentListener(() => marker.SharedMaterial = look.SocketFull);
        socket.OnRemove.AddPersistentListener(() => marker.SharedMaterial = look.Socket);
        Label(scene, "Socket Label", Root.Transform, new Vector3(at.X + 0.04f, TableTop + 0.22f, at.Z + 0.1f), "place point:\nbring the cube here");
    }

    private void BuildButtonAndCurtain(Scene scene, TrackedHandsRig rig, Palette look)
    {
        // The touched housing stays put; only the cap moves, so pressing never ends the touch by itself.
        var housing = Part(scene, "Curtain Button", Root.Transform, new Vector3(-0.17f, TableTop + 0.02f, 0.52f), new Vector3(0.12f, 0.04f, 0.12f), look.Housing);
        housing.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.04f, 0.12f);
        Touch = housing.AddComponent<HandTouchEvent>();
        housing.AddComponent<HandTouchEventDebugger>().touchEvent = Touch;
        var cap = ScenePrimitives.Part(scene, "Curtain Button Cap", housing.Transform, MeshPrimitives.Box(new Vector3(0.09f, 0.03f, 0.09f)), look.CapOff,
            new Vector3(0f, 0.035f, 0f), Vector3.One, Quaternion.Identity);
        Button = housing.AddComponent<HandTouchButton>();
        Button.touchEvent = Touch;
        Button.button = cap;
        Button.pressOffset = new Vector3(0f, -0.02f, 0f);
        Button.unpressColor = look.CapOff.Color;
        Button.pressColor = new Color(0.95f, 0.35f, 0.25f);
        // Held, not toggled: a hand landing on the button bounces once or twice, which would flip a toggle back.
        Button.toggle = false;

        // The curtain: see-through strips hanging from a bar across the table's back, fixed (no bodies).
        const float strips = 6;
        const float stripWidth = 0.09f;
        const float height = 0.42f;
        var curtain = scene.CreateObject("Hand Curtain", Root.Transform);
        curtain.Transform.LocalPosition = new Vector3(0f, TableTop, CurtainZ);
        var colliders = new List<ShapeCollider>();
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < strips; i++)
        {
            var x = (i - (strips - 1) * 0.5f) * (stripWidth + 0.005f);
            var strip = Part(scene, $"Curtain Strip {i + 1}", curtain.Transform, new Vector3(x, 0.02f + height * 0.5f, 0f), new Vector3(stripWidth, height, 0.012f), look.CurtainOpen);
            var box = strip.AddComponent<BoxCollider>();
            box.Size = new Vector3(stripWidth, height, 0.012f);
            colliders.Add(box);
            renderers.Add(strip.GetComponent<MeshRenderer>()!);
        }

        const float barY = 0.02f + height + 0.02f;
        var barWidth = strips * (stripWidth + 0.005f) + 0.06f;
        Part(scene, "Curtain Bar", curtain.Transform, new Vector3(0f, barY, 0f), new Vector3(barWidth, 0.02f, 0.02f), look.WoodDark);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var post = Part(scene, "Curtain Post", curtain.Transform, new Vector3(side * barWidth * 0.5f, barY * 0.5f, 0f), new Vector3(0.02f, barY, 0.02f), look.WoodDark);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.02f, barY, 0.02f);
        }

        var handColliders = new List<ShapeCollider>();
        var scratch = new List<ShapeCollider>();
        foreach (var hand in (HandRig[])[rig.LeftHand, rig.RightHand])
        {
            hand.Root.SceneObject.GetComponentsInChildren(scratch, includeInactive: true);
            handColliders.AddRange(scratch);
        }

        Curtain = curtain.AddComponent<CollisionIgnores>();
        Curtain.cols1 = [.. colliders];
        Curtain.cols2 = [.. handColliders];
        var state = curtain.AddComponent<CurtainState>();
        state.ignores = Curtain;
        state.strips = [.. renderers];
        state.open = look.CurtainOpen;
        state.closed = look.CurtainClosed;
        state.label = Label(scene, "Curtain Label", Root.Transform, new Vector3(0f, TableTop + 0.5f, CurtainZ - 0.02f), CurtainState.OpenText);
        Button.OnPressed.AddPersistentListener(state.Close);
        Button.OnUnpressed.AddPersistentListener(state.Open);

        var ball = Loose(scene, Root.Transform, "Ball Behind Curtain", new Vector3(0.05f, TableTop + 0.035f, 0.9f), 0.2f);
        ScenePrimitives.AddMesh(ball, MeshPrimitives.Sphere(0.035f, 16, 10), look.Ball);
        ball.AddComponent<SphereCollider>().Radius = 0.035f;
        ball.AddComponent<Grabbable>();
        Label(scene, "Button Label", Root.Transform, new Vector3(-0.17f, TableTop + 0.1f, 0.44f), "hold down: curtain solid");
    }

    private void BuildLayerKeeper(Scene scene, Palette look)
    {
        // Built on "Default": its grabbable moves it onto "Grabbable" at creation; the restore, added first so it
        // reads the layer before that, puts it back a tenth of a second later. The hands push it but never grab it.
        var block = Loose(scene, Root.Transform, LayerKeeperName, new Vector3(-0.42f, TableTop + 0.045f, 0.55f), 0.4f);
        block.Layer = VelmarLayers.Default;
        LayerKeeper = block.AddComponent<IgnoreHandLayer>();
        ScenePrimitives.AddBox(block, new Vector3(0.09f), look.Keeper);
        block.AddComponent<Grabbable>();
        var readout = block.AddComponent<LayerReadout>();
        readout.label = Label(scene, "Layer Keeper Label", Root.Transform, new Vector3(-0.42f, TableTop + 0.16f, 0.6f), "");
    }

    private void BuildWatches(Scene scene, TrackedHandsRig rig, Palette look)
    {
        var looks = new List<WristLookEvent>();
        var existing = scene.FindComponents<WristLookEvent>(includeInactive: true);
        foreach (var hand in (HandRig[])[rig.LeftHand, rig.RightHand])
        {
            // A second station in the scene shares the first one's watches instead of stacking another on the wrist.
            if (Array.Find(existing, w => w.hand == hand.Hand) is { } worn)
            {
                looks.Add(worn);
                continue;
            }

            // On the back of the wrist, over the cuff: the hand's +Y is out of the back of the hand, −Z toward the wrist.
            var face = ScenePrimitives.Part(scene, hand.Hand.Name + " Watch", hand.Root, MeshPrimitives.Cylinder(0.015f, 0.005f, 20), look.WatchOff,
                new Vector3(0f, 0.022f, -0.055f), Vector3.One, Quaternion.Identity);
            var time = scene.CreateObject(hand.Hand.Name + " Watch Time", face.Transform);
            time.Transform.LocalPosition = new Vector3(0f, 0.006f, 0f);
            var text = time.AddComponent<TextDisplay>();
            text.FontSize = 0.9f;
            text.FaceCamera = true;
            text.Color = new Color(0.1f, 0.15f, 0.2f);
            text.Enabled = false;
            var watch = face.AddComponent<WatchFace>();
            (watch.face, watch.time, watch.off, watch.lit) = (face.GetComponent<MeshRenderer>(), text, look.WatchOff, look.WatchLit);
            var wrist = face.AddComponent<WristLookEvent>();
            wrist.hand = hand.Hand;
            wrist.head = rig.Camera;
            wrist.OnShow.AddPersistentListener(watch.Show);
            wrist.OnHide.AddPersistentListener(watch.Hide);
            looks.Add(wrist);
        }

        WristLooks = looks;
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

    private static SceneObject Part(Scene scene, string name, Transform root, Vector3 at, Vector3 size, Material material) =>
        ScenePrimitives.Part(scene, name, root, MeshPrimitives.Box(size), material, at, Vector3.One, Quaternion.Identity);

    private static TextDisplay Label(Scene scene, string name, Transform root, Vector3 at, string text)
    {
        var obj = scene.CreateObject(name, root);
        obj.Transform.LocalPosition = at;
        var display = obj.AddComponent<TextDisplay>();
        display.Text = text;
        display.FontSize = 2.2f;
        display.FaceCamera = true;
        display.Color = new Color(0.95f, 0.95f, 0.9f);
        return display;
    }

    // Switches the curtain between hand-through and solid for the button, and shows which on its strips and label.
    private sealed class CurtainState : Component
    {
        public const string OpenText = "curtain: hands pass through, held things do not";
        public const string ClosedText = "curtain: solid for everything";

        public CollisionIgnores? ignores;
        public MeshRenderer[] strips = [];
        public Material? open;
        public Material? closed;
        public TextDisplay? label;

        public void Open() => Set(solid: false);

        public void Close() => Set(solid: true);

        private void Set(bool solid)
        {
            if (ignores.Exists())
            {
                if (solid)
                {
                    ignores.EnableCollisions();
                }
                else
                {
                    ignores.DisableCollisions();
                }
            }

            foreach (var strip in strips)
            {
                if (strip.Exists())
                {
                    strip.SharedMaterial = solid ? closed : open;
                }
            }

            if (label.Exists())
            {
                label.Text = solid ? ClosedText : OpenText;
            }

            Log.Info(solid ? "Curtain: solid" : "Curtain: hands pass");
        }
    }

    // Names the object's current layer on a label, rewritten only when the layer changes.
    private sealed class LayerReadout : Component
    {
        public TextDisplay? label;

        private int _shown = -1;

        protected override void OnUpdate()
        {
            var layer = SceneObject.Layer;
            if (layer == _shown || !label.Exists())
            {
                return;
            }

            if (_shown >= 0)
            {
                Log.Info($"{SceneObject.Name}: back on layer \"{Scene.Layers.LayerToName(layer)}\"");
            }

            _shown = layer;
            label.Text = $"layer keeper: on \"{Scene.Layers.LayerToName(layer)}\"\nrestored after start-up: push it, it never grabs";
        }
    }

    // The watch on a wrist: dark until its wrist-look event shows, then lit with the game time.
    private sealed class WatchFace : Component
    {
        public MeshRenderer? face;
        public TextDisplay? time;
        public Material? off;
        public Material? lit;

        private int _second = -1;

        public void Show(Hand hand)
        {
            SetLit(true);
            Log.Info($"{hand.Name}: watch shown");
        }

        public void Hide(Hand hand)
        {
            SetLit(false);
            Log.Info($"{hand.Name}: watch hidden");
        }

        protected override void OnUpdate()
        {
            if (!time.Exists() || !time.Enabled)
            {
                return;
            }

            var second = (int)Time.GameTime;
            if (second != _second)
            {
                _second = second;
                time.Text = string.Create(CultureInfo.InvariantCulture, $"{second / 60}:{second % 60:00}");
            }
        }

        private void SetLit(bool on)
        {
            if (face.Exists())
            {
                face.SharedMaterial = on ? lit : off;
            }

            if (time.Exists())
            {
                time.Enabled = on;
                _second = -1;
            }
        }
    }

    private sealed class Palette
    {
        public Material Wood { get; } = new("Event Table", new Color(0.5f, 0.36f, 0.24f));

        public Material WoodDark { get; } = new("Event Table Dark", new Color(0.3f, 0.22f, 0.15f));

        public Material Cube { get; } = new("Event Cube", new Color(0.95f, 0.75f, 0.2f));

        public Material Ball { get; } = new("Curtain Ball", new Color(0.3f, 0.8f, 0.4f));

        public Material Keeper { get; } = new("Layer Keeper", new Color(0.55f, 0.4f, 0.8f));

        public Material Housing { get; } = new("Button Housing", new Color(0.2f, 0.2f, 0.22f));

        public Material CapOff { get; } = new("Button Cap", new Color(0.25f, 0.55f, 0.95f));

        public Material Socket { get; } = new("Event Socket", new Color(0.35f, 0.35f, 0.4f));

        public Material SocketLit { get; } = new("Event Socket Lit", new Color(0.4f, 0.9f, 1f)) { Emission = new Color(0.2f, 0.45f, 0.5f) };

        public Material SocketFull { get; } = new("Event Socket Full", new Color(0.35f, 0.9f, 0.4f)) { Emission = new Color(0.1f, 0.35f, 0.12f) };

        public Material CurtainOpen { get; } = new("Curtain Open", new Color(0.35f, 0.7f, 1f, 0.35f), BlendMode.Transparent)
        {
            Emission = new Color(0.1f, 0.25f, 0.4f),
            DoubleSided = true,
        };

        public Material CurtainClosed { get; } = new("Curtain Solid", new Color(1f, 0.4f, 0.3f, 0.55f), BlendMode.Transparent)
        {
            Emission = new Color(0.4f, 0.12f, 0.08f),
            DoubleSided = true,
        };

        public Material WatchOff { get; } = new("Watch Off", new Color(0.08f, 0.08f, 0.1f));

        public Material WatchLit { get; } = new("Watch Lit", new Color(0.6f, 1f, 0.9f)) { Emission = new Color(0.45f, 0.9f, 0.8f), Unlit = true };
    }
}
