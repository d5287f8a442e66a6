using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Interaction.Distance;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Reach;

/// <summary>
/// The reach gallery: grabbables out of arm's reach on shelves along the walls, on a stand down the middle and on a
/// balcony at the far end, 3 to 12 m from the player, each pulled in one style — straight into the hand (instant),
/// gliding into it (linear), or thrown at the palm and caught (velocity). Both hands point with a ray, highlight,
/// select and pull through a <see cref="HandDistanceGrabber"/>, driven by the point-grab links of the session's input back end
/// (<see cref="PlayerLinkRig.AddPointGrab"/>: A/X, Space, points; the trigger selects); each hand has a see-through preview hand (<see cref="HandProjector"/>): the right one shows
/// the grab pose as soon as something is highlighted, the left one glides in as the grip closes and hands the real
/// hand its place. A pedestal to the right and a low table hold things to preview on; the feedback stations
/// stand to the left.
/// </summary>
/// <remarks>
/// Layout, from the player at the origin facing +Z: the preview pedestal at (0.5, 0, 0.5); the feedback stations
/// around <see cref="FeedbackOrigin"/> (step left to reach them); wall shelves at x = ±<see cref="ShelfX"/> from z 3
/// to 8; the centre stand at z = <see cref="StandZ"/>; the balcony floor at height <see cref="BalconyHeight"/> from z
/// <see cref="BalconyZ"/> to the far wall at <see cref="FarWallZ"/>.
/// </remarks>
public static partial class ReachScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Reach";

    /// <summary>Length (m) of the pointing ray: the far end of the balcony is in range.</summary>
    public const float PointerRange = 14f;

    /// <summary>X (m) of the wall shelves' centres (left negative, right positive).</summary>
    public const float ShelfX = 2.9f;

    /// <summary>Z (m) of the centre stand.</summary>
    public const float StandZ = 7f;

    /// <summary>Height (m) of the balcony floor.</summary>
    public const float BalconyHeight = 2.6f;

    /// <summary>Z (m) where the balcony begins.</summary>
    public const float BalconyZ = 10.4f;

    /// <summary>Z (m) of the far wall's inner face.</summary>
    public const float FarWallZ = 13f;

    /// <summary>Half the room's width, metres.</summary>
    public const float HalfWidth = 3.5f;

    /// <summary>Where the feedback stations are built (on the floor; their bench faces the player standing there).</summary>
    public static readonly Vector3 FeedbackOrigin = new(-1.9f, 0f, 0f);

    /// <summary>Builds the gallery.</summary>
    public static void Build(Scene scene) => Build(scene, out _);

    /// <summary>Builds the gallery and hands back its player rig.</summary>
    public static void Build(Scene scene, out TrackedHandsRig rig)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var look = new Palette();
        BuildLights(scene);
        BuildRoom(scene, look);
        BuildGallery(scene, look);
        BuildPreviewProps(scene, look);
        FeedbackStations.Build(scene, FeedbackOrigin);

        rig = TrackedHandsRig.Build(scene, Vector3.Zero);
        ControllerLinkRig.Add(rig);
        var right = AddGrabber(scene, rig.RightController, rig.RightHand.Hand, rig.LeftHand.Hand);
        var left = AddGrabber(scene, rig.LeftController, rig.LeftHand.Hand, rig.RightHand.Hand);
        HandProjectionRig.Add(scene, rig.RightHand);
        HandProjectionRig.Add(scene, rig.LeftHand, gripProjection: true, hideHand: true);

        var hud = scene.CreateObject("HUD").AddComponent<ReachHud>();
        hud.grabbers = [left, right];
    }

    /// <summary>
    /// A grabber for <paramref name="hand"/> on a "Pointer" child of <paramref name="controller"/>, with its ray, its
    /// reticle and the point-grab link of the controller's link (add the hands' links first); <paramref name="other"/>
    /// may catch too.
    /// </summary>
    public static HandDistanceGrabber AddGrabber(Scene scene, Transform controller, Hand hand, Hand? other)
        => DistanceGrabberRig.Build(scene, controller, hand, other, PointerRange);

    private static void BuildLights(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(55f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.75f;
        light.Color = new Color(1f, 0.96f, 0.9f);

        foreach (var z in (ReadOnlySpan<float>)[0.5f, 5f, 10f])
        {
            var lamp = scene.CreateObject("Ceiling Lamp");
            lamp.Transform.Position = new Vector3(0f, 3.6f, z);
            var point = lamp.AddComponent<Light>();
            point.Kind = LightKind.Point;
            point.Range = 8f;
            point.Intensity = 0.55f;
            point.Color = new Color(1f, 0.88f, 0.72f);
        }
    }

    private static void BuildRoom(Scene scene, Palette look)
    {
        const float back = -2.5f;
        var length = FarWallZ - back;
        var centreZ = back + length * 0.5f;
        const float height = 4.2f;
        Static(scene, "Floor", new Vector3(0f, -0.1f, centreZ), new Vector3(HalfWidth * 2f, 0.2f, length), look.Floor);
        Static(scene, "Far Wall", new Vector3(0f, height * 0.5f, FarWallZ + 0.1f), new Vector3(HalfWidth * 2f, height, 0.2f), look.Wall);
        Static(scene, "Back Wall", new Vector3(0f, height * 0.5f, back - 0.1f), new Vector3(HalfWidth * 2f, height, 0.2f), look.Wall);
        Static(scene, "Right Wall", new Vector3(HalfWidth + 0.1f, height * 0.5f, centreZ), new Vector3(0.2f, height, length), look.WallSide);
        Static(scene, "Left Wall", new Vector3(-HalfWidth - 0.1f, height * 0.5f, centreZ), new Vector3(0.2f, height, length), look.WallSide);

        // Distance marks on the floor, so a pull's length can be read off.
        foreach (var d in (ReadOnlySpan<float>)[3f, 6f, 9f, 12f])
        {
            Drawn(scene, $"Mark {d:0} m", new Vector3(0f, 0.002f, d), new Vector3(HalfWidth * 2f - 0.6f, 0.004f, 0.04f), look.Trim);
            Label(scene, $"Mark Label {d:0} m", new Vector3(-0.9f, 0.12f, d - 0.25f), $"{d:0} m", 18f, look.LabelColor);
        }
    }



    private static void Label(Scene scene, string name, Vector3 position, string text, float size, Color color)
    {
        var label = scene.CreateObject(name);
        label.Transform.Position = position;
        var display = label.AddComponent<TextDisplay>();
        display.Text = text;
        display.FontSize = size;
        display.FaceCamera = true;
        display.Color = color;
    }

    private sealed class Palette
    {
        public Material Floor { get; } = new("Floor", Color.White)
        {
            Texture = Texture.Checker(128, 8, new Color(0.46f, 0.45f, 0.47f), new Color(0.38f, 0.37f, 0.4f)),
        };

        public Material Wall { get; } = new("Wall", new Color(0.74f, 0.77f, 0.8f));

        public Material WallSide { get; } = new("Wall Side", new Color(0.66f, 0.7f, 0.75f));

        public Material Trim { get; } = new("Trim", new Color(0.9f, 0.9f, 0.92f));

        public Material Wood { get; } = new("Shelf Wood", new Color(0.55f, 0.39f, 0.25f));

        public Material WoodDark { get; } = new("Shelf Wood Dark", new Color(0.36f, 0.25f, 0.16f));

        public Material Stone { get; } = new("Balcony Stone", new Color(0.62f, 0.6f, 0.58f));

        public Material Rail { get; } = new("Rail", new Color(0.25f, 0.27f, 0.3f));

        public Material Instant { get; } = new("Instant Pull", new Color(0.96f, 0.8f, 0.22f));

        public Material Linear { get; } = new("Linear Pull", new Color(0.62f, 0.35f, 0.9f));

        public Material Velocity { get; } = new("Velocity Pull", new Color(0.92f, 0.32f, 0.22f));

        public Material VelocityAlt { get; } = new("Velocity Pull Blue", new Color(0.22f, 0.55f, 0.92f));

        public Material Ceramic { get; } = new("Ceramic", new Color(0.92f, 0.9f, 0.84f));

        public Material Green { get; } = new("Green", new Color(0.3f, 0.72f, 0.4f));

        public Color LabelColor { get; } = new(0.96f, 0.96f, 0.96f);
    }
}
