using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Gadgets;

public static partial class GadgetsScene
{
    // The desk: a drawn top solid well below it (a fast hand moves centimetres in one step), four legs, and a still
    // root node at the top's centre that the gadgets hang under (their readers work in its frame).
    private static Transform BuildDesk(Scene scene, Palette look)
    {
        const float width = 2.4f;
        const float depth = 0.6f;
        const float solid = 0.2f;
        var root = scene.CreateObject("Gadget Desk").Transform;
        root.Position = new Vector3(0f, DeskTop, DeskZ);
        var top = Drawn(scene, "Desk Top", new Vector3(0f, DeskTop - 0.025f, DeskZ), new Vector3(width, 0.05f, depth), look.Desk, root);
        var box = top.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, solid, depth);
        box.Center = new Vector3(0f, 0.025f - (solid * 0.5f), 0f);
        foreach (var (dx, dz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            Static(scene, "Desk Leg", new Vector3(dx * ((width * 0.5f) - 0.05f), (DeskTop - 0.05f) * 0.5f, DeskZ + (dz * ((depth * 0.5f) - 0.05f))),
                new Vector3(0.06f, DeskTop - 0.05f, 0.06f), look.DeskDark, root);
        }

        return root;
    }

    // Pushed in along +Z against a spring, on the desk's back panel; its lamp lights while it is down.
    private static void BuildButton(Scene scene, Transform desk, Palette look)
    {
        Static(scene, "Button Panel", At(desk, ButtonX, 0.25f, 0.2f), new Vector3(0.32f, 0.5f, 0.04f), look.DeskDark, desk);
        var size = new Vector3(0.1f, 0.1f, 0.04f);
        var obj = Moving(scene, ButtonName, desk, At(desk, ButtonX, 0.3f, 0.14f), 0.2f, MeshPrimitives.Box(size), look.Red);
        // Pushed, never held: not a grabbable, so off the layer the hands' grab search looks on.
        obj.Layer = VelmarLayers.Default;
        obj.AddComponent<BoxCollider>().Size = size;
        var joint = obj.AddComponent<ConfigurableJoint>();
        joint.ZMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = new SoftJointLimit(0.015f);
        joint.ZDrive = new JointDrive(40f, 1.5f);
        var button = obj.AddComponent<PhysicsGadgetButton>();
        // Pushed in is +Z, away from the start: read it as positive.
        button.invertValue = true;

        var lamp = Lamp(scene, desk, At(desk, ButtonX, 0.53f, 0.2f), look);
        var speaker = Speaker(obj);
        button.OnPressed.AddPersistentListener(() =>
        {
            lamp.Set(true);
            speaker.PlayOneShot(EndClick);
            scene.Log.Info("Button: pressed");
        });
        button.OnUnpressed.AddPersistentListener(() =>
        {
            lamp.Set(false);
            speaker.PlayOneShot(MidClick);
            scene.Log.Info("Button: released");
        });
        Readout(scene, desk, At(desk, ButtonX, 0.64f, 0.2f)).linear = button;
        Label(scene, At(desk, ButtonX, 0.76f, 0.2f), "BUTTON\npush it in", 2.2f, desk);
    }

    // A knob on a rail along X, held where it is left by a damper; a lamp at each end.
    private static void BuildSlider(Scene scene, Transform desk, Palette look)
    {
        const float travel = 0.13f;
        Drawn(scene, "Slider Rail", At(desk, SliderX, 0.005f, 0f), new Vector3((travel * 2f) + 0.08f, 0.01f, 0.03f), look.DeskDark, desk);
        // A tall grip, easy to close a hand on from above.
        var size = new Vector3(0.06f, 0.1f, 0.06f);
        var obj = Moving(scene, SliderName, desk, At(desk, SliderX, 0.065f, 0f), 0.3f, MeshPrimitives.Box(size), look.Blue);
        obj.AddComponent<BoxCollider>().Size = size;
        var joint = obj.AddComponent<ConfigurableJoint>();
        joint.XMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = new SoftJointLimit(travel);
        joint.XDrive = new JointDrive(0f, 3f);
        Handle(obj);
        var slider = obj.AddComponent<PhysicsGadgetSlider>();
        // Right (+X) is +1.
        slider.invertValue = true;
        Ends(scene, "Slider", desk, SliderX, 0.19f, 0.02f, 0.07f, slider.OnMin, slider.OnMid, slider.OnMax, Speaker(obj), look);
        Readout(scene, desk, At(desk, SliderX, 0.2f, 0.05f)).linear = slider;
        Label(scene, At(desk, SliderX, 0.31f, 0.05f), "SLIDER\nslide it left and right", 2.2f, desk);
    }

    // A lever hinged at its foot about X, tipped toward or away from the player; a lamp at each end.
    private static void BuildLever(Scene scene, Transform desk, Palette look)
    {
        Drawn(scene, "Lever Base", At(desk, LeverX, 0.015f, 0f), new Vector3(0.1f, 0.03f, 0.12f), look.DeskDark, desk);
        var obj = Stick(scene, LeverName, desk, At(desk, LeverX, 0.03f, 0f), 0.26f, look.Red, look);
        var hinge = obj.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitX;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-40f, 40f);
        var lever = obj.AddComponent<PhysicsGadgetLever>();
        // Pulled toward the player (its top to −Z) is +1.
        lever.invertValue = true;
        Ends(scene, "Lever", desk, LeverX, 0.09f, 0.02f, 0.1f, lever.OnMin, lever.OnMid, lever.OnMax, Speaker(obj), look);
        Readout(scene, desk, At(desk, LeverX, 0.42f, 0.05f)).hinge = lever;
        Label(scene, At(desk, LeverX, 0.53f, 0.05f), "LEVER\ngrab it, pull and push", 2.2f, desk);
    }

    // A stick in a cone of 25° about both tilt axes, sprung back to upright; a readout per axis.
    private static void BuildJoystick(Scene scene, Transform desk, Palette look)
    {
        Drawn(scene, "Joystick Base", At(desk, JoystickX, 0.015f, 0f), new Vector3(0.12f, 0.03f, 0.12f), look.DeskDark, desk);
        var obj = Stick(scene, JoystickName, desk, At(desk, JoystickX, 0.03f, 0f), 0.18f, look.Yellow, look);
        var joint = obj.AddComponent<ConfigurableJoint>();
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.AngularZMotion = ConfigurableJointMotion.Limited;
        joint.LowAngularXLimit = new SoftJointLimit(-25f);
        joint.HighAngularXLimit = new SoftJointLimit(25f);
        joint.AngularZLimit = new SoftJointLimit(25f);
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        joint.SlerpDrive = new JointDrive(1.5f, 0.05f);
        // Forward (+Z) and right (+X) read positive as the joint's angles come.
        var stick = obj.AddComponent<PhysicsGadgetJoystick>();
        var x = Readout(scene, desk, At(desk, JoystickX, 0.4f, 0.05f));
        x.joystick = stick;
        var y = Readout(scene, desk, At(desk, JoystickX, 0.34f, 0.05f));
        y.joystick = stick;
        y.joystickY = true;
        Label(scene, At(desk, JoystickX, 0.51f, 0.05f), "JOYSTICK\ntilt it any way", 2.2f, desk);
    }

    // A door in a free-standing frame right of the desk, hinged at its right edge; it swings 90° either way.
    private static void BuildDoor(Scene scene, Palette look)
    {
        const float width = 0.6f;
        const float height = 0.9f;
        var frame = scene.CreateObject("Door Frame").Transform;
        var p = DoorPosition;
        var postHeight = p.Y + (height * 0.5f) + 0.05f;
        Static(scene, "Door Post", new Vector3(p.X - (width * 0.5f) - 0.04f, postHeight * 0.5f, p.Z), new Vector3(0.06f, postHeight, 0.06f), look.Wood, frame);
        Static(scene, "Door Post", new Vector3(p.X + (width * 0.5f) + 0.04f, postHeight * 0.5f, p.Z), new Vector3(0.06f, postHeight, 0.06f), look.Wood, frame);
        Static(scene, "Door Lintel", new Vector3(p.X, postHeight + 0.025f, p.Z), new Vector3(width + 0.14f, 0.05f, 0.06f), look.Wood, frame);

        var size = new Vector3(width, height, 0.03f);
        var obj = Moving(scene, DoorName, frame, p, 3f, MeshPrimitives.Box(size), look.Wood);
        obj.AddComponent<BoxCollider>().Size = size;
        var body = obj.GetComponent<RigidBody>()!;
        body.UseGravity = true;
        body.AngularDrag = 2f;
        Drawn(scene, "Door Handle", p + new Vector3((-width * 0.5f) + 0.06f, 0f, -0.04f), new Vector3(0.03f, 0.12f, 0.03f), look.Metal, obj.Transform);
        var hinge = obj.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(width * 0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-90f, 90f);
        Handle(obj);
        var door = obj.AddComponent<Door>();
        var top = postHeight + 0.08f;
        Ends(scene, "Door", frame, p.X, 0.2f, top, p.Z, door.OnMin, door.OnMid, door.OnMax, Speaker(obj), look, local: false);
        Readout(scene, frame, new Vector3(p.X, top + 0.12f, p.Z)).hinge = door;
        Label(scene, new Vector3(p.X, top + 0.25f, p.Z), "DOOR\ngrab the handle, swing it either way", 3f, frame);
    }

    // A drawn body under the desk on the "Grabbable" layer, without gravity (a gadget stays where it is left).
    private static SceneObject Moving(Scene scene, string name, Transform parent, Vector3 position, float mass, Mesh mesh, Material material)
    {
        var obj = Drawn(scene, name, position, Vector3.One, material, parent);
        obj.GetComponent<MeshFilter>()!.Mesh = mesh;
        obj.Layer = VelmarLayers.Grabbable;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.AngularDrag = 4f;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        return obj;
    }

    // A grabbable stick standing on its pivot (the object's origin): a shaft and a knob on top.
    private static SceneObject Stick(Scene scene, string name, Transform parent, Vector3 pivot, float length, Material knob, Palette look)
    {
        var obj = Moving(scene, name, parent, pivot, 0.4f, MeshPrimitives.Box(new Vector3(0.02f, 0.02f, 0.02f)), look.DeskDark);
        var shaft = obj.AddComponent<BoxCollider>();
        shaft.Size = new Vector3(0.025f, length, 0.025f);
        shaft.Center = new Vector3(0f, length * 0.5f, 0f);
        var ball = obj.AddComponent<SphereCollider>();
        ball.Radius = 0.03f;
        ball.Center = new Vector3(0f, length + 0.02f, 0f);
        Drawn(scene, name + " Shaft", pivot + new Vector3(0f, length * 0.5f, 0f), new Vector3(0.025f, length, 0.025f), look.Metal, obj.Transform);
        var top = scene.CreateObject(name + " Knob", obj.Transform);
        top.Transform.Position = pivot + new Vector3(0f, length + 0.02f, 0f);
        top.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Sphere(0.03f, 14, 8);
        top.AddComponent<MeshRenderer>().SharedMaterial = knob;
        Handle(obj);
        return obj;
    }

    // A gadget is held where it is: taken under the hand's moving rig, it would be carried off its joint, and its
    // reader, which works in the desk's frame, would read nonsense.
    private static void Handle(SceneObject obj) => obj.AddComponent<Grabbable>().parentOnGrab = false;

    // A lamp at each end of a gadget (±offset along X from its centre): an end lights its lamp and clicks, the middle
    // puts both out with a softer click. Each event also writes a log line.
    private static void Ends(Scene scene, string name, Transform parent, float x, float offset, float y, float z,
        SceneEvent onMin, SceneEvent onMid, SceneEvent onMax, AudioSource speaker, Palette look, bool local = true)
    {
        Vector3 Place(float dx) => local ? At(parent, x + dx, y, z) : new Vector3(x + dx, y, z);
        var minLamp = Lamp(scene, parent, Place(-offset), look);
        var maxLamp = Lamp(scene, parent, Place(offset), look);
        var minLine = name + ": min";
        var midLine = name + ": mid";
        var maxLine = name + ": max";
        onMin.AddPersistentListener(() =>
        {
            minLamp.Set(true);
            maxLamp.Set(false);
            speaker.PlayOneShot(EndClick);
            scene.Log.Info(minLine);
        });
        onMax.AddPersistentListener(() =>
        {
            maxLamp.Set(true);
            minLamp.Set(false);
            speaker.PlayOneShot(EndClick);
            scene.Log.Info(maxLine);
        });
        onMid.AddPersistentListener(() =>
        {
            minLamp.Set(false);
            maxLamp.Set(false);
            speaker.PlayOneShot(MidClick);
            scene.Log.Info(midLine);
        });
    }

    private static GadgetLamp Lamp(Scene scene, Transform parent, Vector3 position, Palette look)
    {
        var obj = scene.CreateObject("Gadget Lamp", parent);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Sphere(0.018f, 12, 8);
        var bulb = obj.AddComponent<MeshRenderer>();
        var light = obj.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Range = 0.8f;
        light.Intensity = 0.9f;
        light.Color = new Color(1f, 0.8f, 0.35f);
        var lamp = obj.AddComponent<GadgetLamp>();
        (lamp.bulb, lamp.glow, lamp.offMaterial, lamp.onMaterial) = (bulb, light, look.LampOff, look.LampOn);
        return lamp;
    }

    private static GadgetReadout Readout(Scene scene, Transform parent, Vector3 position)
    {
        var obj = scene.CreateObject("Gadget Readout", parent);
        obj.Transform.Position = position;
        var display = obj.AddComponent<TextDisplay>();
        display.FontSize = 3f;
        display.FaceCamera = true;
        display.Color = new Color(0.55f, 1f, 0.6f);
        var readout = obj.AddComponent<GadgetReadout>();
        readout.display = display;
        return readout;
    }

    private static AudioSource Speaker(SceneObject obj)
    {
        var source = obj.AddComponent<AudioSource>();
        source.Volume = 0.7f;
        source.SpatialBlend = 0.5f;
        return source;
    }

    private static Vector3 At(Transform desk, float x, float y, float z) => desk.Position + new Vector3(x, y, z);
}
