using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Gadgets;

/// <summary>
/// The gadget desk: a control desk in front of the player with a push button, a slider, a lever, a two-axis
/// joystick and, right of it, a door, each on a limiting joint, each with a world-text label and a readout of its
/// value in [−1, 1]; the ends click and light a lamp, the middle clicks softer and puts the lamps out. Behind the desk
/// a shelf of blocks moved only in physics steps: the upper row through the fixed-step interpolation, the lower row
/// as the steps leave it. Left of the desk, at <see cref="EventStationOrigin"/>, the event station: every hand,
/// grabbable, place point and touch event in the on-screen log (F7), a watch on each wrist, a hand-through curtain.
/// </summary>
/// <remarks>
/// The player starts at the origin facing +Z in the physics body with both hands. The desk's top is at
/// <see cref="DeskTop"/>, its centre at z = <see cref="DeskZ"/>; gadget centres are at x = <see cref="ButtonX"/>,
/// <see cref="SliderX"/>, <see cref="LeverX"/> and <see cref="JoystickX"/>; the door hangs at
/// <see cref="DoorPosition"/>. The shelf's rows are at z = <see cref="ShelfZ"/>.
/// </remarks>
public static partial class GadgetsScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "Gadgets";

    /// <summary>Height of the desk's top, metres.</summary>
    public const float DeskTop = 1f;

    /// <summary>Z of the desk's centre, metres.</summary>
    public const float DeskZ = 0.55f;

    /// <summary>X of the push button (on the desk's back panel, pushed along +Z).</summary>
    public const float ButtonX = -0.9f;

    /// <summary>X of the slider's centre (it slides along X).</summary>
    public const float SliderX = -0.45f;

    /// <summary>X of the lever (it tips toward and away from the player).</summary>
    public const float LeverX = 0f;

    /// <summary>X of the joystick.</summary>
    public const float JoystickX = 0.45f;

    /// <summary>Z of the shelf of moving blocks.</summary>
    public const float ShelfZ = 2.6f;

    /// <summary>Object name of the push button.</summary>
    public const string ButtonName = "Push Button";

    /// <summary>Object name of the slider's knob.</summary>
    public const string SliderName = "Slider Knob";

    /// <summary>Object name of the lever.</summary>
    public const string LeverName = "Lever";

    /// <summary>Object name of the joystick.</summary>
    public const string JoystickName = "Joystick";

    /// <summary>Object name of the door.</summary>
    public const string DoorName = "Door";

    /// <summary>Where the door's centre hangs (world); its hinge is its right edge, 0.3 m to +X.</summary>
    public static readonly Vector3 DoorPosition = new(1.75f, 1.05f, 0.75f);

    /// <summary>
    /// A point on the floor left of the desk, where a player would stand facing +Z, kept free for an events station:
    /// nothing is built from 1 m left to 1 m right of it (x) and from 0.2 m behind it to 1.6 m ahead of it (z), up to
    /// the ceiling. Station builders lay their station out from here as the feedback stations do from theirs.
    /// </summary>
    public static readonly Vector3 EventStationOrigin = new(-3f, 0f, 0f);

    private const float HalfWidth = 4.5f;
    private const float Back = -1.5f;
    private const float Front = 4f;

    private static readonly AudioClip EndClick = Synth.Tone("Gadget End Click", 1500f, 0.035f, Waveform.Square, 0.3f);

    private static readonly AudioClip MidClick = Synth.Tone("Gadget Mid Click", 650f, 0.03f, Waveform.Square, 0.2f);

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _);

    /// <summary>Builds the scene and hands back the player rig (for tests and benches that drive it).</summary>
    public static void Build(Scene scene, out PlayerRig rig)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var look = new Palette();
        BuildLights(scene);
        BuildRoom(scene, look);
        // The shelf before the desk: world text draws in creation order, and the desk's labels, nearer, stay on top.
        BuildShelf(scene, look);
        var desk = BuildDesk(scene, look);
        BuildButton(scene, desk, look);
        BuildSlider(scene, desk, look);
        BuildLever(scene, desk, look);
        BuildJoystick(scene, desk, look);
        BuildDoor(scene, look);

        rig = PlayerRig.Build(scene, Vector3.Zero);
        ControllerLinkRig.Add(rig.Tracking);
        PlayerLinkRig.AddMovement(rig);
        EventStation.Build(scene, EventStationOrigin, rig.Tracking);
    }

    private static void BuildLights(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(50f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.9f;
        light.Color = new Color(1f, 0.97f, 0.92f);
    }

    private static void BuildRoom(Scene scene, Palette look)
    {
        var length = Front - Back;
        var centreZ = (Front + Back) * 0.5f;
        Static(scene, "Floor", new Vector3(0f, -0.1f, centreZ), new Vector3(HalfWidth * 2f, 0.2f, length), look.Floor);
        Static(scene, "Back Wall", new Vector3(0f, 1.5f, Back - 0.1f), new Vector3(HalfWidth * 2f, 3f, 0.2f), look.Wall);
        Static(scene, "Front Wall", new Vector3(0f, 1.5f, Front + 0.1f), new Vector3(HalfWidth * 2f, 3f, 0.2f), look.Wall);
        Static(scene, "Left Wall", new Vector3(-HalfWidth - 0.1f, 1.5f, centreZ), new Vector3(0.2f, 3f, length), look.Wall);
        Static(scene, "Right Wall", new Vector3(HalfWidth + 0.1f, 1.5f, centreZ), new Vector3(0.2f, 3f, length), look.Wall);
        Label(scene, new Vector3(0f, 2.75f, 3.8f), "GADGETS\nhands: Shift + mouse (wheel: reach), left mouse grabs\nwalk: W A S D   step: arrow keys", 8f);
    }

    private static void Label(Scene scene, Vector3 position, string text, float size = 5f, Transform? parent = null)
    {
        var sign = Sign(scene, position, text, size);
        if (parent is not null)
        {
            sign.Transform.SetParent(parent, keepWorldPose: true);
        }
    }

    private sealed class Palette
    {
        public Material Floor { get; } = new("Floor", Color.White)
        {
            Texture = Texture.Checker(128, 8, new Color(0.46f, 0.48f, 0.5f), new Color(0.38f, 0.4f, 0.42f)),
        };

        public Material Wall { get; } = new("Wall", new Color(0.78f, 0.8f, 0.82f));

        public Material Desk { get; } = new("Desk", new Color(0.3f, 0.33f, 0.38f));

        public Material DeskDark { get; } = new("Desk Dark", new Color(0.18f, 0.2f, 0.23f));

        public Material Metal { get; } = new("Metal", new Color(0.75f, 0.77f, 0.8f));

        public Material Red { get; } = new("Red", new Color(0.85f, 0.2f, 0.18f));

        public Material Blue { get; } = new("Blue", new Color(0.25f, 0.5f, 0.9f));

        public Material Yellow { get; } = new("Yellow", new Color(0.92f, 0.78f, 0.2f));

        public Material Wood { get; } = new("Wood", new Color(0.6f, 0.43f, 0.27f));

        public Material LampOff { get; } = new("Lamp Off", new Color(0.25f, 0.22f, 0.18f));

        public Material LampOn { get; } = Material.UnlitColor("Lamp On", new Color(1f, 0.85f, 0.3f));

        public Material Smooth { get; } = new("Interpolated", new Color(0.3f, 0.8f, 0.45f));

        public Material Stepped { get; } = new("Stepped", new Color(0.85f, 0.45f, 0.3f));
    }
}
