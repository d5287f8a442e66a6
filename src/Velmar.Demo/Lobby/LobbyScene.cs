using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Engine.UI;
using Velmar.Input.XR;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Lobby;

/// <summary>
/// The lobby's floor: an open floor to teleport across, glowing teleport pads, a raised area on the
/// <see cref="ForbiddenLayerName"/> layer and a steep ramp where landing is refused (the arc turns red), and a wall
/// just beyond the right-hand pad, so that hands carried into it by a jump are put back by their teleport guards.
/// The player stands at the origin facing +Z with the physics body and both hands; holding V (B/Y) aims the
/// teleporter from the right controller and letting go jumps. A label on the left names the controller's headset
/// family, the XR provider and the hand offsets applied (<c>--xr-device</c>, <c>--xr-provider</c>).
/// </summary>
/// <remarks>
/// The space around <see cref="MenuAnchor"/>, in front of the start point, is left empty for menu panels. The floor's
/// top is at y = 0; everything but the forbidden area is on the "Default" layer, on which landing is allowed.
/// </remarks>
public static class LobbyScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "Lobby";

    /// <summary>Name of the layer on which landing is refused.</summary>
    public const string ForbiddenLayerName = "NoTeleport";

    /// <summary>The layer number of <see cref="ForbiddenLayerName"/>.</summary>
    public const int ForbiddenLayer = 8;

    /// <summary>The XR provider the lobby's provider picker waits for: the desktop simulator's own name.</summary>
    public const string PickedProvider = "Velmar Simulator";

    /// <summary>Slope of the steep ramp, degrees (steeper than the teleporter's 45° limit).</summary>
    public const float SteepRampDegrees = 55f;

    /// <summary>Height of the forbidden area's top, metres.</summary>
    public const float ForbiddenHeight = 0.3f;

    /// <summary>
    /// The centre of the empty space left for two menu panels side by side, world (1.6 m in front of the start
    /// point, at chest height); panels placed there face the start point (−Z). The space spans about ±1.5 m in x,
    /// ±0.5 m in z and 0.5 to 2.2 m in height.
    /// </summary>
    public static readonly Vector3 MenuAnchor = new(0f, 1.35f, 1.6f);

    /// <summary>Centres of the teleport pads on the open floor, world (top at y = 0.02).</summary>
    public static readonly Vector3[] PadCentres = [new(-2.5f, 0f, 4.5f), new(0f, 0f, 7.5f), new(-4.5f, 0f, 0f), new(2.5f, 0f, -1.5f)];

    /// <summary>Centre of the pad just in front of the wall, world: where a level arc from the start, facing it, lands; the hands then end in the wall.</summary>
    public static readonly Vector3 WallPadCentre = new(3.2f, 0f, 3.2f);

    /// <summary>Centre of the forbidden area's top, world.</summary>
    public static readonly Vector3 ForbiddenCentre = new(-4.5f, ForbiddenHeight, 7.5f);

    /// <summary>Where the steep ramp's slope begins, world (it rises toward +Z).</summary>
    public static readonly Vector3 SteepRampStart = new(4.5f, 0f, 7f);

    /// <summary>Distance from the wall pad's centre to the wall's near face, metres (the hands reach 0.4 m or more ahead).</summary>
    public const float WallPadClearance = 0.35f;

    /// <summary>Height of the guard wall, metres: below the eyes (1.7 m), above the resting hands (about 1.5 m).</summary>
    public const float GuardWallHeight = 1.58f;

    private const float HalfWidth = 7f;
    private const float Back = -4f;
    private const float Front = 12f;

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _, out _);

    /// <summary>Builds the scene and hands back the player and the teleporter (for tests and benches that drive them).</summary>
    public static void Build(Scene scene, out PlayerRig player, out TeleporterRig teleporter)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        scene.Layers.SetName(ForbiddenLayer, ForbiddenLayerName);
        var look = new Palette();
        BuildLights(scene);
        BuildRoom(scene, look);
        BuildPads(scene, look);
        BuildRefusedSpots(scene, look);

        player = PlayerRig.Build(scene, Vector3.Zero, options: new PlayerRigOptions
        {
            GroundLayers = LayerMask.Of(VelmarLayers.Default).With(ForbiddenLayer),
        });
        teleporter = TeleporterRig.Build(scene, player, LayerMask.Of(VelmarLayers.Default));
        PlayerLinkRig.AddMovement(player);
        BuildHandOffsets(scene, player);
        BuildMenus(scene, player);

        Label(scene, new Vector3(0.6f, 2.7f, 6f), "LOBBY\nhold V: aim the teleporter (right hand)\nlet go: jump    W A S D walk, Q / E turn", 12f);
    }

    /// <summary>Where the scene menu's centre stands, world: straight ahead of the start point, where the right hand points.</summary>
    public static readonly Vector3 SceneMenuPosition = MenuAnchor + new Vector3(0f, 0.1f, -0.45f);

    /// <summary>Where the settings menu's centre stands, world: right of the scene menu.</summary>
    public static readonly Vector3 SettingsMenuPosition = MenuAnchor + new Vector3(0.78f, 0.1f, -0.6f);

    // The two menus, the event system with the desktop mouse as a pointer, and the right hand's canvas pointer
    // pressed by its trigger.
    private static void BuildMenus(Scene scene, PlayerRig player)
    {
        var system = scene.CreateObject(EventSystem.DefaultObjectName).AddComponent<EventSystem>();
        system.SceneObject.AddComponent<MouseInputModule>();
        LobbyMenus.BuildSceneMenu(scene, scene.Runtime, SceneMenuPosition, 0f, Name);
        LobbyMenus.BuildSettingsMenu(scene, SettingsMenuPosition, -28f, SessionSettings.Of(scene.Runtime), player.Player);

        var pointer = CanvasPointerRig.Build(scene, player.Tracking.RightHand.Hand.Transform, new Vector3(0f, 0f, 0.17f));
        PlayerLinkRig.AddTriggerEvent(player.Tracking, XRHand.Right, pointer.Transform, pointer.Press, pointer.Release);
    }

    private static void BuildHandOffsets(Scene scene, PlayerRig player)
    {
        // Two offset sets over the same hand targets, both for the family the procedural hands are authored for; the
        // picker makes the second one active once the simulator's provider is loaded. Without that provider neither
        // runs and the hands stay as authored.
        var obj = scene.CreateObject("Hand Offsets");
        Transform[] right = [player.RightHand.Hand.follow!];
        Transform[] left = [player.LeftHand.Hand.follow!];
        var authored = obj.AddComponent<XRHandOffset>();
        authored.rightOffsets = right;
        authored.leftOffsets = left;
        authored.Enabled = false;
        var picked = obj.AddComponent<XRHandOffset>();
        picked.rightOffsets = right;
        picked.leftOffsets = left;
        picked.Enabled = false;
        var picker = obj.AddComponent<XRProviderPicker>();
        picker.providerName = PickedProvider;
        picker.enableMe = picked;
        picker.disableMe = authored;

        var label = scene.CreateObject("Device Label");
        label.Transform.Position = new Vector3(-2.4f, 2.05f, 2.6f);
        var display = label.AddComponent<TextDisplay>();
        display.FontSize = 8f;
        display.FaceCamera = true;
        display.Color = new Color(0.75f, 0.95f, 1f);
        var shown = label.AddComponent<LobbyDeviceLabel>();
        shown.display = display;
        shown.picker = picker;
        shown.offsets = picked;
    }

    private static void BuildLights(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.85f;
        light.Color = new Color(1f, 0.97f, 0.92f);

        var lamp = scene.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 3.5f, 4f);
        var point = lamp.AddComponent<Light>();
        point.Kind = LightKind.Point;
        point.Range = 14f;
        point.Intensity = 0.5f;
    }

    private static void BuildRoom(Scene scene, Palette look)
    {
        var length = Front - Back;
        var centreZ = (Front + Back) * 0.5f;
        Static(scene, "Floor", new Vector3(0f, -0.1f, centreZ), new Vector3(HalfWidth * 2f, 0.2f, length), look.Floor);
        Static(scene, "Back Wall", new Vector3(0f, 1.5f, Back - 0.1f), new Vector3(HalfWidth * 2f, 3f, 0.2f), look.Wall);
        Static(scene, "Front Wall", new Vector3(0f, 1.5f, Front + 0.1f), new Vector3(HalfWidth * 2f, 3f, 0.2f), look.Wall);
        Static(scene, "Left Wall", new Vector3(-HalfWidth - 0.1f, 1.5f, centreZ), new Vector3(0.2f, 3f, length), look.WallSide);
        Static(scene, "Right Wall", new Vector3(HalfWidth + 0.1f, 1.5f, centreZ), new Vector3(0.2f, 3f, length), look.WallSide);
    }

    private static void BuildPads(Scene scene, Palette look)
    {
        var i = 0;
        foreach (var centre in PadCentres)
        {
            Pad(scene, "Teleport Pad " + ++i, centre, look);
        }

        Pad(scene, "Wall Pad", WallPadCentre, look);
        // The wall stands across the way from the start to the pad, just beyond it.
        var toPad = Vector3.Normalize(WallPadCentre with { Y = 0f });
        var yaw = MathF.Atan2(toPad.X, toPad.Z) * MathX.Rad2Deg;
        var wall = Static(scene, "Guard Wall", WallPadCentre + toPad * (WallPadClearance + 0.1f) + new Vector3(0f, GuardWallHeight * 0.5f, 0f),
            new Vector3(2f, GuardWallHeight, 0.2f), look.Guard);
        wall.Transform.Rotation = Quaternion.FromEuler(0f, yaw, 0f);
        Label(scene, WallPadCentre - toPad * 0.8f + new Vector3(0f, 2.5f, 0f), "wall pad: jump here facing the wall:\nthe hands stay on this side of it", 6f);
        Label(scene, PadCentres[0] + new Vector3(0f, 1.8f, 0f), "pad", 8f);
        Label(scene, PadCentres[1] + new Vector3(0f, 1.8f, 0f), "pad", 8f);
    }

    private static void BuildRefusedSpots(Scene scene, Palette look)
    {
        var forbidden = Static(scene, "Forbidden Area", ForbiddenCentre - new Vector3(0f, ForbiddenHeight * 0.5f, 0f),
            new Vector3(3f, ForbiddenHeight, 3f), look.Forbidden);
        forbidden.Layer = ForbiddenLayer;
        Label(scene, ForbiddenCentre + new Vector3(0f, 1.6f, 0f), "forbidden area:\nno landing (layer)", 8f);

        const float length = 2.4f;
        const float thickness = 0.3f;
        var (sin, cos) = MathF.SinCos(SteepRampDegrees * MathX.Deg2Rad);
        var rotation = Quaternion.FromEuler(-SteepRampDegrees, 0f, 0f);
        var topCentre = SteepRampStart + new Vector3(0f, sin * length * 0.5f, cos * length * 0.5f);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        var ramp = Static(scene, "Steep Ramp", topCentre - normal * (thickness * 0.5f), new Vector3(2f, thickness, length), look.Steep);
        ramp.Transform.Rotation = rotation;
        Label(scene, SteepRampStart + new Vector3(0f, 2.6f, -0.3f), $"{SteepRampDegrees:0}° ramp:\ntoo steep to land", 8f);
    }

    private static void Pad(Scene scene, string name, Vector3 centre, Palette look)
    {
        var pad = Static(scene, name, centre + new Vector3(0f, 0.01f, 0f), new Vector3(1f, 0.02f, 1f), look.Pad);
        Drawn(scene, name + " Glow", centre + new Vector3(0f, 0.021f, 0f), new Vector3(0.8f, 0.004f, 0.8f), look.PadGlow, pad.Transform);
    }

    private static void Label(Scene scene, Vector3 position, string text, float size) => Sign(scene, position, text, size);

    private sealed class Palette
    {
        public Material Floor { get; } = new("Floor", Color.White)
        {
            Texture = Texture.Checker(128, 8, new Color(0.46f, 0.48f, 0.52f), new Color(0.38f, 0.4f, 0.44f)),
        };

        public Material Wall { get; } = new("Wall", new Color(0.7f, 0.68f, 0.64f));
        public Material WallSide { get; } = new("Wall Side", new Color(0.6f, 0.62f, 0.66f));
        public Material Guard { get; } = new("Guard Wall", new Color(0.55f, 0.6f, 0.78f));
        public Material Pad { get; } = new("Pad", new Color(0.2f, 0.45f, 0.5f));
        public Material PadGlow { get; } = new("Pad Glow", new Color(0.3f, 0.95f, 1f, 0.8f), BlendMode.Additive) { Unlit = true };
        public Material Forbidden { get; } = new("Forbidden", new Color(0.7f, 0.25f, 0.25f));
        public Material Steep { get; } = new("Steep", new Color(0.75f, 0.45f, 0.3f));
    }
}
