using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Rigs;

namespace Velmar.Demo.Props;

public static partial class PropStations
{
    /// <summary>Height of the mover desk's top above the origin, metres (the touch buttons' stand height).</summary>
    public const float MoverDeskTop = ButtonStandTop - 0.03f;

    /// <summary>Smallest and largest scale the dial gives the left hand, as a share of its start scale.</summary>
    public const float DialMinShare = 0.6f, DialMaxShare = 1.5f;

    /// <summary>
    /// A desk of gadgets that drive things behind it: a dial that scales the player's left hand
    /// (<see cref="DialHandScaler"/>; turn it with the right), a joystick that drives a puck across a plate
    /// (<see cref="JoystickObjectMover"/>), a lever that moves a block sideways (<see cref="MoverLever"/>), a slider that
    /// lifts and lowers a block (<see cref="PhysicsSliderPositionMover"/> in range mode) and a wheel that spins a fan
    /// (<see cref="WheelRotator"/>); the lever's and the slider's values show as text (<see cref="LeverTextChanger"/>,
    /// <see cref="SliderTextChanger"/>), and a touch button at the desk's right end puts the driven objects back
    /// (<see cref="ButtonDemoRespawn"/>).
    /// </summary>
    public static GadgetMoverStation BuildGadgetMovers(Scene scene, Vector3 origin, PlayerRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var look = new Palette();
        var root = Root(scene, "Gadget Mover Station", origin);
        var o = origin;
        var desk = scene.CreateObject("Mover Desk", root).Transform;
        desk.Position = o + new Vector3(0f, MoverDeskTop, 0.6f);
        var top = Solid(scene, "Mover Desk Top", desk, desk.Position - new Vector3(0f, 0.025f, 0f), new Vector3(2.7f, 0.05f, 0.5f), look.Desk);
        // Solid well below the drawn top: a fast hand moves centimetres in one step.
        var box = top.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(2.7f, 0.2f, 0.5f);
        box.Center = new Vector3(0f, 0.025f - 0.1f, 0f);
        Solid(scene, "Mover Desk Leg", desk, o + new Vector3(0f, (MoverDeskTop - 0.05f) * 0.5f, 0.6f), new Vector3(2.2f, MoverDeskTop - 0.05f, 0.06f), look.Dark);

        // Behind the desk: a still node whose children are put back by the button, and the stands they are shown on.
        var driven = scene.CreateObject("Driven Objects", root).Transform;
        driven.Position = o;
        Solid(scene, "Puck Plate", root, o + new Vector3(-0.55f, 0.8f, 1.55f), new Vector3(0.7f, 0.04f, 0.7f), look.Stand);
        var puck = ScenePrimitives.Part(scene, "Joystick Puck", driven, MeshPrimitives.Cylinder(0.05f, 0.04f, 18), look.Yellow,
            new Vector3(-0.55f, 0.84f, 1.55f), Vector3.One, Quaternion.Identity).Transform;
        var leverBlock = ScenePrimitives.Part(scene, "Lever Block", driven, MeshPrimitives.Box(new Vector3(0.15f)), look.Red,
            new Vector3(-0.05f, 1.55f, 1.9f), Vector3.One, Quaternion.Identity).Transform;
        var sliderBlock = ScenePrimitives.Part(scene, "Slider Block", driven, MeshPrimitives.Box(new Vector3(0.15f)), look.Blue,
            new Vector3(0.45f, 1.35f, 1.6f), Vector3.One, Quaternion.Identity).Transform;
        var fan = scene.CreateObject("Wheel Fan", driven).Transform;
        fan.LocalPosition = new Vector3(0.95f, 1.4f, 1.6f);
        ScenePrimitives.Part(scene, "Fan Blade", fan, MeshPrimitives.Box(new Vector3(0.5f, 0.03f, 0.06f)), look.Green, Vector3.Zero, Vector3.One, Quaternion.Identity);
        ScenePrimitives.Part(scene, "Fan Blade", fan, MeshPrimitives.Box(new Vector3(0.06f, 0.03f, 0.5f)), look.Green, Vector3.Zero, Vector3.One, Quaternion.Identity);
        Solid(scene, "Fan Post", root, o + new Vector3(0.95f, 0.69f, 1.6f), new Vector3(0.04f, 1.38f, 0.04f), look.Dark);

        var dial = Dial(scene, desk, At(desk, -0.95f), look);
        dial.hand = rig.LeftHand.Hand;
        var start = rig.LeftHand.Hand.Transform.LocalScale;
        dial.minScale = start * DialMinShare;
        dial.maxScale = start * DialMaxShare;
        Label(scene, desk, At(desk, -0.95f) + new Vector3(0f, 0.2f, 0.05f), "DIAL\nturn it: left hand size", 2f);

        // Sticks pivot on a drawn base 3 cm above the desk's solid top, so a tipped shaft's foot clears it.
        Base(scene, desk, At(desk, -0.5f), look);
        var joystick = Joystick(scene, desk, At(desk, -0.5f) + StickLift, look);
        joystick.move = puck;
        joystick.speed = 0.25f;
        Label(scene, desk, At(desk, -0.5f) + new Vector3(0f, 0.3f, 0.05f), "JOYSTICK\ndrives the puck", 2f);

        Base(scene, desk, At(desk, -0.05f), look);
        var lever = HingeStick<MoverLever>(scene, "Mover Lever", desk, At(desk, -0.05f) + StickLift, 0.24f, Vector3.UnitZ, 40f, look.Red, look);
        lever.move = leverBlock;
        // Tipped right (+X) reads positive and moves the block right: −axis is +X.
        lever.invertValue = true;
        lever.axis = new Vector3(-0.05f, 0f, 0f);
        lever.speed = 0.4f;
        var leverText = Readout<LeverTextChanger>(scene, desk, At(desk, -0.05f) + new Vector3(0f, 0.36f, 0.05f));
        leverText.sliderReader = lever;
        Label(scene, desk, At(desk, -0.05f) + new Vector3(0f, 0.46f, 0.05f), "LEVER\ntip it: the block moves", 2f);

        var slider = Slider(scene, desk, At(desk, 0.45f), look);
        slider.move = sliderBlock;
        slider.useRange = true;
        slider.minRange = new Vector3(0f, -0.25f, 0f);
        slider.maxRange = new Vector3(0f, 0.3f, 0f);
        var sliderText = Readout<SliderTextChanger>(scene, desk, At(desk, 0.45f) + new Vector3(0f, 0.2f, 0.05f));
        sliderText.sliderReader = slider;
        Label(scene, desk, At(desk, 0.45f) + new Vector3(0f, 0.3f, 0.05f), "SLIDER\nslide it: the block rises", 2f);

        var wheel = Wheel(scene, desk, At(desk, 0.95f) + new Vector3(0f, 0.18f, 0f), look);
        wheel.move = fan;
        wheel.angle = new Vector3(0f, 360f, 0f);
        wheel.useLocal = true;
        Label(scene, desk, At(desk, 0.95f) + new Vector3(0f, 0.42f, 0.05f), "WHEEL\nturn it: the fan spins", 2f);

        var respawn = root.SceneObject.AddComponent<ButtonDemoRespawn>();
        respawn.root = driven;
        var respawnButton = TouchButton(scene, root, "Put Back Button", 1.28f, toggle: false, new Color(0.3f, 0.85f, 0.4f), "put\nback", look);
        respawnButton.OnPressed.AddPersistentListener(respawn.Respawn);

        var sign = StationSign(scene, root, new Vector3(0f, 2.35f, 2.2f),
            "GADGET MOVERS\ngrab a gadget and move it: each drives something behind the desk\nput back: everything driven returns to its start");
        return new GadgetMoverStation(root, dial, joystick, lever, slider, wheel, leverText, sliderText, respawn, respawnButton,
            puck, leverBlock, sliderBlock, fan, sign);
    }

    private static readonly Vector3 StickLift = new(0f, 0.03f, 0f);

    private static Vector3 At(Transform desk, float x) => desk.Position + new Vector3(x, 0f, 0f);

    private static void Base(Scene scene, Transform desk, Vector3 at, Palette look) =>
        ScenePrimitives.Part(scene, "Stick Base", desk, MeshPrimitives.Box(new Vector3(0.1f, 0.03f, 0.1f)), look.Dark,
            at + new Vector3(0f, 0.015f, 0f) - desk.Position, Vector3.One, Quaternion.Identity);

    // A knob on the desk turning about up, ±90°; a pointer shows which way it points.
    private static DialHandScaler Dial(Scene scene, Transform desk, Vector3 at, Palette look)
    {
        var obj = Gadget(scene, "Scale Dial", desk, at + new Vector3(0f, 0.03f, 0f), 0.3f);
        ScenePrimitives.Part(scene, "Dial Knob", obj.Transform, MeshPrimitives.Cylinder(0.06f, 0.05f, 24), look.Metal, Vector3.Zero, Vector3.One, Quaternion.Identity);
        ScenePrimitives.Part(scene, "Dial Pointer", obj.Transform, MeshPrimitives.Box(new Vector3(0.02f, 0.02f, 0.07f)), look.Red,
            new Vector3(0f, 0.03f, -0.035f), Vector3.One, Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.05f, 0.12f);
        var hinge = obj.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-90f, 90f);
        return obj.AddComponent<DialHandScaler>();
    }

    // A stick in a cone of 25° about both tilt axes, sprung back to upright.
    private static JoystickObjectMover Joystick(Scene scene, Transform desk, Vector3 at, Palette look)
    {
        var obj = Gadget(scene, "Mover Joystick", desk, at, 0.4f);
        const float length = 0.16f;
        var shaft = obj.AddComponent<BoxCollider>();
        shaft.Size = new Vector3(0.025f, length, 0.025f);
        shaft.Center = new Vector3(0f, length * 0.5f, 0f);
        var knob = obj.AddComponent<SphereCollider>();
        knob.Radius = 0.03f;
        knob.Center = new Vector3(0f, length + 0.02f, 0f);
        ScenePrimitives.Part(scene, "Joystick Shaft", obj.Transform, MeshPrimitives.Box(new Vector3(0.025f, length, 0.025f)), look.Metal,
            new Vector3(0f, length * 0.5f, 0f), Vector3.One, Quaternion.Identity);
        ScenePrimitives.Part(scene, "Joystick Knob", obj.Transform, MeshPrimitives.Sphere(0.03f, 14, 8), look.Yellow,
            new Vector3(0f, length + 0.02f, 0f), Vector3.One, Quaternion.Identity);
        var joint = obj.AddComponent<ConfigurableJoint>();
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.AngularZMotion = ConfigurableJointMotion.Limited;
        joint.LowAngularXLimit = new SoftJointLimit(-25f);
        joint.HighAngularXLimit = new SoftJointLimit(25f);
        joint.AngularZLimit = new SoftJointLimit(25f);
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        joint.SlerpDrive = new JointDrive(1.5f, 0.05f);
        return obj.AddComponent<JoystickObjectMover>();
    }

    // A knob on a rail along x, held where it is left by a damper; right (+X) reads +1.
    private static PhysicsSliderPositionMover Slider(Scene scene, Transform desk, Vector3 at, Palette look)
    {
        const float travel = 0.12f;
        ScenePrimitives.Part(scene, "Slider Rail", desk, MeshPrimitives.Box(new Vector3((travel * 2f) + 0.08f, 0.01f, 0.03f)), look.Dark,
            at + new Vector3(0f, 0.005f, 0f) - desk.Position, Vector3.One, Quaternion.Identity);
        var obj = Gadget(scene, "Mover Slider Knob", desk, at + new Vector3(0f, 0.06f, 0f), 0.3f);
        var size = new Vector3(0.06f, 0.1f, 0.06f);
        ScenePrimitives.AddBox(obj, size, look.Blue);
        var joint = obj.AddComponent<ConfigurableJoint>();
        joint.XMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = new SoftJointLimit(travel);
        joint.XDrive = new JointDrive(0f, 3f);
        var slider = obj.AddComponent<PhysicsSliderPositionMover>();
        slider.invertValue = true;
        return slider;
    }

    // A wheel standing up, facing the player, turning about the forward axis ±90° and left where it is turned.
    private static WheelRotator Wheel(Scene scene, Transform desk, Vector3 at, Palette look)
    {
        ScenePrimitives.Part(scene, "Wheel Stand", desk, MeshPrimitives.Box(new Vector3(0.03f, 0.16f, 0.03f)), look.Dark,
            at + new Vector3(0f, -0.09f, 0.03f) - desk.Position, Vector3.One, Quaternion.Identity);
        var obj = Gadget(scene, "Fan Wheel", desk, at, 0.4f);
        ScenePrimitives.Part(scene, "Wheel Rim", obj.Transform, MeshPrimitives.Cylinder(0.12f, 0.02f, 28), look.Metal, Vector3.Zero, Vector3.One,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f));
        ScenePrimitives.Part(scene, "Wheel Bar", obj.Transform, MeshPrimitives.Box(new Vector3(0.26f, 0.03f, 0.03f)), look.Green,
            new Vector3(0f, 0f, -0.02f), Vector3.One, Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.26f, 0.24f, 0.03f);
        var hinge = obj.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-90f, 90f);
        return obj.AddComponent<WheelRotator>();
    }

    private static T Readout<T>(Scene scene, Transform parent, Vector3 world)
        where T : Component, new()
    {
        var obj = scene.CreateObject("Value Readout", parent);
        obj.Transform.Position = world;
        var display = obj.AddComponent<TextDisplay>();
        display.FontSize = 3f;
        display.FaceCamera = true;
        display.Color = new Color(0.55f, 1f, 0.6f);
        var readout = obj.AddComponent<T>();
        switch (readout)
        {
            case LeverTextChanger lever:
                lever.text = display;
                break;
            case SliderTextChanger slider:
                slider.text = display;
                break;
        }

        return readout;
    }
}
