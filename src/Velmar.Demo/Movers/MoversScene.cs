using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Actions;
using Velmar.Engine.Input.Vendor;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Input;
using Velmar.Locomotion;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Movers;

/// <summary>
/// Three bays side by side, each with a rig driven by one simple mover on a kinematic capsule mover, without the
/// physics body: <see cref="OVRMover"/> on vendor controller links (left bay), <see cref="XRMover"/> on generic XR links
/// (middle) and <see cref="OpenXRMover"/> on two input actions (right). Each bay has a ramp up to a ledge to fall from,
/// an angled wall to slide along, and signs. Keys F8, F9 and F10 choose the bay the player drives (<see cref="MoverSwitcher"/>).
/// </summary>
/// <remarks>
/// Bay centres are <see cref="BayWidth"/> apart at x = −7, 0 and 7; each rig starts at its bay's centre on the floor
/// (y = 0) facing +Z. The floor's top is at y = 0, everything built is on the "Default" layer and the rigs' roots are
/// on "HandPlayer".
/// </remarks>
public static class MoversScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "Movers";

    /// <summary>Distance between bay centres, metres.</summary>
    public const float BayWidth = 7f;

    /// <summary>Height of each bay's ledge, metres.</summary>
    public const float LedgeHeight = 1.2f;

    /// <summary>Slope of each bay's ramp up to the ledge, degrees.</summary>
    public const float RampDegrees = 25f;

    /// <summary>Where the ledge begins along +Z (the ramp's top), metres.</summary>
    public const float LedgeNearZ = 4f;

    /// <summary>Where the ledge ends along +Z, metres.</summary>
    public const float LedgeFarZ = 7f;

    /// <summary>Left edge of the ledge and ramp, metres from the bay's centre along X.</summary>
    public const float LedgeLeft = -2.6f;

    /// <summary>Right edge of the ledge and ramp (the drop), metres from the bay's centre along X.</summary>
    public const float LedgeRight = -0.4f;

    /// <summary>Capsule of each rig: height and radius, metres (its centre at half the height).</summary>
    public const float CapsuleHeight = 1.8f, CapsuleRadius = 0.3f;

    private const float RoomBack = -2f;
    private const float RoomFront = 9f;

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _);

    /// <summary>Builds the scene and hands back its switcher (bays in key order), for tests and benches that drive it.</summary>
    public static void Build(Scene scene, out MoverSwitcher switcher)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var look = new Palette();
        BuildLights(scene);
        BuildRoom(scene, look);

        var bays = new List<MoverBay>(3);
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * BayWidth;
            BuildCourse(scene, look, x);
            bays.Add(i switch
            {
                0 => VendorBay(scene, x),
                1 => XRBay(scene, x),
                _ => ActionsBay(scene, x),
            });
        }

        var controls = scene.CreateObject("Mover Controls");
        switcher = controls.AddComponent<MoverSwitcher>();
        switcher.bays = bays;
        controls.AddComponent<MoversHud>().switcher = switcher;
        // The inactive rigs are set aside now, so not even their first frame reads the shared sticks.
        switcher.Select(0);
    }

    private static MoverBay VendorBay(Scene scene, float x)
    {
        var (rig, capsule) = Rig(scene, x, "OVRMover Rig");
        var links = ControllerLinkRig.Add(rig, ControllerLinkKind.Vendor);
        var mover = rig.Root.SceneObject.AddComponent<OVRMover>();
        mover.moverController = (Input.Vendor.OVRHandControllerLink)links.Left;
        mover.turningController = (Input.Vendor.OVRHandControllerLink)links.Right;
        mover.moverAxis = OVRAxis2D.PrimaryThumbstick;
        mover.cam = rig.Head.SceneObject;
        mover.speed = 2f;
        mover.turnAngle = 30f;
        Sign(scene, new Vector3(x, 2.7f, 1.5f), "4: OVRMover\nvendor controller links\nsnap turns of 30°", 16f);
        return new MoverBay("OVRMover", rig, capsule, mover, links);
    }

    private static MoverBay XRBay(Scene scene, float x)
    {
        var (rig, capsule) = Rig(scene, x, "XRMover Rig");
        var links = ControllerLinkRig.Add(rig, ControllerLinkKind.XR);
        var mover = rig.Root.SceneObject.AddComponent<XRMover>();
        mover.moverController = (Input.XR.XRHandControllerLink)links.Left;
        mover.turningController = (Input.XR.XRHandControllerLink)links.Right;
        mover.moverAxis = Common2DAxis.primaryAxis;
        mover.cam = rig.Head.SceneObject;
        mover.speed = 2f;
        mover.turnAngle = 90f;
        Sign(scene, new Vector3(x, 2.7f, 1.5f), "5: XRMover\ngeneric XR links\nsmooth turning, 90°/s", 16f);
        return new MoverBay("XRMover", rig, capsule, mover, links);
    }

    private static MoverBay ActionsBay(Scene scene, float x)
    {
        var (rig, capsule) = Rig(scene, x, "OpenXRMover Rig");
        var links = ControllerLinkRig.Add(rig, ControllerLinkKind.Actions);
        var mover = rig.Root.SceneObject.AddComponent<OpenXRMover>();
        mover.moveAction = new InputAction("Move", InputActionType.Vector2, "left/primary2DAxis");
        mover.turnAction = new InputAction("Turn And Height", InputActionType.Vector2, "right/primary2DAxis");
        mover.cam = rig.Head.SceneObject;
        mover.speed = 2f;
        mover.snapTurning = true;
        mover.turnAngle = 30f;
        mover.heightStep = 0.2f;
        mover.minHeight = 0f;
        mover.maxHeight = 3f;
        Sign(scene, new Vector3(x, 2.7f, 1.5f), "6: OpenXRMover\ntwo input actions\nsnap turns of 30°, R / F: height steps", 16f);
        return new MoverBay("OpenXRMover", rig, capsule, mover, links);
    }

    // The capsule mover goes on before the mover, which finds it when it is created.
    private static (TrackedHandsRig Rig, CharacterController Capsule) Rig(Scene scene, float x, string name)
    {
        var rig = TrackedHandsRig.Build(scene, new Vector3(x, 0f, 0f));
        rig.Root.SceneObject.Name = name;
        var capsule = rig.Root.SceneObject.AddComponent<CharacterController>();
        capsule.Height = CapsuleHeight;
        capsule.Radius = CapsuleRadius;
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        return (rig, capsule);
    }

    private static void BuildLights(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(55f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.85f;
        light.Color = new Color(1f, 0.96f, 0.9f);
    }

    private static void BuildRoom(Scene scene, Palette look)
    {
        var halfWidth = BayWidth * 1.5f;
        var depth = RoomFront - RoomBack;
        var midZ = (RoomBack + RoomFront) * 0.5f;
        Static(scene, "Floor", new Vector3(0f, -0.1f, midZ), new Vector3(halfWidth * 2f, 0.2f, depth), look.Floor);
        Static(scene, "Back Wall", new Vector3(0f, 1.5f, RoomBack - 0.1f), new Vector3(halfWidth * 2f, 3f, 0.2f), look.Wall);
        Static(scene, "Front Wall", new Vector3(0f, 1.5f, RoomFront + 0.1f), new Vector3(halfWidth * 2f, 3f, 0.2f), look.Wall);
        foreach (var x in new[] { -halfWidth, -BayWidth * 0.5f, BayWidth * 0.5f, halfWidth })
        {
            Static(scene, "Bay Wall", new Vector3(x, 1f, midZ), new Vector3(0.2f, 2f, depth), look.WallSide);
        }
    }

    private static void BuildCourse(Scene scene, Palette look, float bx)
    {
        // The ramp's top edge meets the ledge's near face at the ledge's height.
        var width = LedgeRight - LedgeLeft;
        var cx = bx + (LedgeLeft + LedgeRight) * 0.5f;
        Static(scene, "Ledge", new Vector3(cx, LedgeHeight * 0.5f, (LedgeNearZ + LedgeFarZ) * 0.5f),
            new Vector3(width, LedgeHeight, LedgeFarZ - LedgeNearZ), look.Ledge);
        const float thickness = 0.3f;
        var (sin, cos) = MathF.SinCos(RampDegrees * MathX.Deg2Rad);
        var length = LedgeHeight / sin;
        var rotation = Quaternion.FromEuler(-RampDegrees, 0f, 0f);
        var topCentre = new Vector3(cx, LedgeHeight * 0.5f, LedgeNearZ - cos * length * 0.5f);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        var ramp = Static(scene, "Ramp", topCentre - normal * (thickness * 0.5f), new Vector3(width, thickness, length), look.Ramp);
        ramp.Transform.Rotation = rotation;

        // An angled wall right of the start: walking forward into it slides along it.
        var wall = Static(scene, "Slide Wall", new Vector3(bx + 1.6f, 1f, 4.5f), new Vector3(0.2f, 2f, 3.5f), look.Wall);
        wall.Transform.Rotation = Quaternion.FromEuler(0f, -30f, 0f);

        Sign(scene, new Vector3(cx, 0.9f, LedgeNearZ - cos * length - 0.2f), $"ramp {RampDegrees:0}°", 13f);
        Sign(scene, new Vector3(bx + LedgeRight + 0.3f, LedgeHeight + 0.9f, (LedgeNearZ + LedgeFarZ) * 0.5f), "ledge: walk off to fall", 13f);
        Sign(scene, new Vector3(bx + 1.6f, 2.3f, 4.5f), "wall: slide along", 13f);
    }

    private sealed class Palette
    {
        public Material Floor { get; } = new("Floor", new Color(0.42f, 0.44f, 0.47f));
        public Material Wall { get; } = new("Wall", new Color(0.7f, 0.68f, 0.64f));
        public Material WallSide { get; } = new("Wall Side", new Color(0.6f, 0.62f, 0.66f));
        public Material Ramp { get; } = new("Ramp", new Color(0.35f, 0.6f, 0.4f));
        public Material Ledge { get; } = new("Ledge", new Color(0.3f, 0.45f, 0.65f));
    }
}
