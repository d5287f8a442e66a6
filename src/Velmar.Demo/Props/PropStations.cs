using System.Numerics;
using Velmar.Demo.Gadgets;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Feedback;
using Velmar.Interaction.Core;
using Velmar.Rigs;

namespace Velmar.Demo.Props;

/// <summary>
/// Builders of the demo prop stations, for showroom scenes: each puts its props, gadgets, touch buttons and an
/// information sign around a given origin and hands back what a test or a scene needs to reach them.
/// </summary>
/// <remarks>
/// <para>Layout from <c>origin</c> (a point on the floor where a player stands facing +Z): everything a station builds
/// lies within x −1.5 … 1.5 m and z −0.5 … 2.5 m of it (<see cref="FootprintMin"/>, <see cref="FootprintMax"/>), up to
/// 3 m high, under one root object at the origin named after the station. Touch buttons stand on a stand just under
/// the resting hands, about 1 m up and 0.45 m ahead; the sign floats above the station's back.</para>
/// <para>The scene must have the framework's layers (<see cref="VelmarSceneSetup.Apply"/>) and a floor: the stations
/// build none. Stations may be built in any order and next to each other when their footprints do not overlap.</para>
/// </remarks>
public static partial class PropStations
{
    /// <summary>Near-left corner of every station's footprint, relative to its origin (metres).</summary>
    public static readonly Vector3 FootprintMin = new(-1.5f, 0f, -0.5f);

    /// <summary>Far-right top corner of every station's footprint, relative to its origin (metres).</summary>
    public static readonly Vector3 FootprintMax = new(1.5f, 3f, 2.5f);

    /// <summary>Height of the touch-button stand's top above the origin, metres.</summary>
    public const float ButtonStandTop = 1.0f;

    /// <summary>Distance of the touch buttons ahead of the origin, metres.</summary>
    public const float ButtonStandZ = 0.45f;

    private static Transform Root(Scene scene, string name, Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject(name).Transform;
        root.Position = origin;
        return root;
    }

    // The station's sign, under its root: text on a dark plate at a local position.
    private static TextDisplay StationSign(Scene scene, Transform root, Vector3 local, string text, float size = 6f)
    {
        var sign = DemoParts.Sign(scene, root.Position + local, text, size);
        sign.Transform.SetParent(root);
        return sign;
    }

    // A small world text under a node (labels on buttons and gadgets).
    private static TextDisplay Label(Scene scene, Transform parent, Vector3 world, string text, float size = 2.2f)
    {
        var obj = scene.CreateObject("Label " + text.Split('\n')[0], parent);
        obj.Transform.Position = world;
        var display = obj.AddComponent<TextDisplay>();
        display.Text = text;
        display.FontSize = size;
        display.FaceCamera = true;
        display.Color = DemoParts.SignText;
        return display;
    }

    // A fixed box with a collider of its size under a node, at a world position.
    private static SceneObject Solid(Scene scene, string name, Transform parent, Vector3 world, Vector3 size, Material material)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.Position = world;
        ScenePrimitives.AddBox(obj, size, material);
        return obj;
    }

    // A loose grabbable body under a node at a world position; the caller adds colliders and drawing.
    private static SceneObject Loose(Scene scene, string name, Transform parent, Vector3 world, float mass)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Layer = VelmarLayers.Grabbable;
        obj.Transform.Position = world;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        return obj;
    }

    // The stand the touch buttons of a station sit on, centred at x with the given width.
    private static void ButtonStand(Scene scene, Transform root, float x, float width, Palette look)
    {
        var o = root.Position;
        Solid(scene, "Button Stand", root, o + new Vector3(x, (ButtonStandTop - 0.03f) * 0.5f, ButtonStandZ),
            new Vector3(width, ButtonStandTop - 0.03f, 0.16f), look.Stand);
    }

    // A touch button on the stand at local x with a label in front: the housing (touched, fixed) carries the touch
    // event; only the cap moves, so pressing never ends the touch by itself. Toggle buttons flip on each touch,
    // the others are pressed while touched.
    private static HandTouchButton TouchButton(Scene scene, Transform root, string name, float x, bool toggle, Color on, string label, Palette look)
    {
        var at = root.Position + new Vector3(x, ButtonStandTop - 0.03f, ButtonStandZ);
        var housing = Solid(scene, name, root, at + new Vector3(0f, 0.02f, 0f), new Vector3(0.11f, 0.04f, 0.11f), look.Housing);
        var touch = housing.AddComponent<HandTouchEvent>();
        var off = new Material(name + " Cap", look.ButtonOff.Color);
        var cap = ScenePrimitives.Part(scene, name + " Cap", housing.Transform, MeshPrimitives.Box(new Vector3(0.085f, 0.03f, 0.085f)), off,
            new Vector3(0f, 0.035f, 0f), Vector3.One, Quaternion.Identity);
        var button = housing.AddComponent<HandTouchButton>();
        button.touchEvent = touch;
        button.button = cap;
        button.toggle = toggle;
        button.pressOffset = new Vector3(0f, -0.02f, 0f);
        button.unpressColor = off.Color;
        button.pressColor = on;
        Label(scene, root, at + new Vector3(0f, 0.1f, -0.02f), label, 1.8f);
        return button;
    }

    // A gadget body under a still parent: no gravity (a gadget stays where it is left), damped turning, on the
    // "Grabbable" layer with a grabbable that is held where it is (a gadget carried under the hand's rig would leave
    // its joint, and its reader, which works in the parent's frame, would read nonsense).
    private static SceneObject Gadget(Scene scene, string name, Transform parent, Vector3 world, float mass)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Layer = VelmarLayers.Grabbable;
        obj.Transform.Position = world;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.AngularDrag = 4f;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        obj.AddComponent<Grabbable>().parentOnGrab = false;
        return obj;
    }

    // A hinge gadget standing on its pivot: a shaft and a knob, limited to ±limit degrees about a local axis.
    private static T HingeStick<T>(Scene scene, string name, Transform parent, Vector3 pivot, float length, Vector3 axis, float limit, Material knob, Palette look)
        where T : PhysicsGadgetHingeAngleReader, new()
    {
        var obj = Gadget(scene, name, parent, pivot, 0.4f);
        var shaft = obj.AddComponent<BoxCollider>();
        shaft.Size = new Vector3(0.025f, length, 0.025f);
        shaft.Center = new Vector3(0f, length * 0.5f, 0f);
        var ball = obj.AddComponent<SphereCollider>();
        ball.Radius = 0.03f;
        ball.Center = new Vector3(0f, length + 0.02f, 0f);
        ScenePrimitives.Part(scene, name + " Shaft", obj.Transform, MeshPrimitives.Box(new Vector3(0.025f, length, 0.025f)), look.Metal,
            new Vector3(0f, length * 0.5f, 0f), Vector3.One, Quaternion.Identity);
        ScenePrimitives.Part(scene, name + " Knob", obj.Transform, MeshPrimitives.Sphere(0.03f, 14, 8), knob,
            new Vector3(0f, length + 0.02f, 0f), Vector3.One, Quaternion.Identity);
        var hinge = obj.AddComponent<HingeJoint>();
        hinge.Axis = axis;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-limit, limit);
        return obj.AddComponent<T>();
    }

    // The stations' materials, made per build: a scene's materials are its own.
    private sealed class Palette
    {
        public Material Stand { get; } = new("Prop Stand", new Color(0.3f, 0.3f, 0.34f));

        public Material Housing { get; } = new("Button Housing", new Color(0.2f, 0.2f, 0.22f));

        public Material ButtonOff { get; } = new("Button Off", new Color(0.85f, 0.2f, 0.2f));

        public Material Desk { get; } = new("Prop Desk", new Color(0.32f, 0.35f, 0.4f));

        public Material Dark { get; } = new("Prop Dark", new Color(0.18f, 0.2f, 0.23f));

        public Material Metal { get; } = new("Prop Metal", new Color(0.75f, 0.77f, 0.8f));

        public Material Wood { get; } = new("Prop Wood", new Color(0.6f, 0.43f, 0.27f));

        public Material Lane { get; } = new("Bowling Lane", new Color(0.82f, 0.66f, 0.42f));

        public Material Pin { get; } = new("Bowling Pin", new Color(0.95f, 0.95f, 0.92f));

        public Material Ball { get; } = new("Bowling Ball", new Color(0.15f, 0.2f, 0.55f));

        public Material Red { get; } = new("Prop Red", new Color(0.85f, 0.2f, 0.18f));

        public Material Blue { get; } = new("Prop Blue", new Color(0.25f, 0.5f, 0.9f));

        public Material Yellow { get; } = new("Prop Yellow", new Color(0.92f, 0.78f, 0.2f));

        public Material Green { get; } = new("Prop Green", new Color(0.3f, 0.75f, 0.4f));

        public Material Tomato { get; } = new("Tomato", new Color(0.9f, 0.16f, 0.1f));

        public Material Platform { get; } = new("Platform", new Color(0.35f, 0.55f, 0.75f));
    }
}
