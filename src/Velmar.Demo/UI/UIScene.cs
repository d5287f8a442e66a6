using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Engine.UI;
using Velmar.Rigs;
using Velmar.UI;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.UI;

/// <summary>
/// The UI room: two world-space menus at arm's length left and right ahead of a standing player, a canvas pointer on
/// the right hand's fingertips pressed by its trigger, the desktop mouse as a second pointer while it is released
/// (Esc), and a screen-space HUD line.
/// </summary>
public static class UIScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "UI";

    /// <summary>Where the settings menu's centre stands.</summary>
    public static readonly Vector3 SettingsPosition = new(-0.42f, 1.4f, 1.05f);

    /// <summary>Where the status menu's centre stands.</summary>
    public static readonly Vector3 StatusPosition = new(0.42f, 1.4f, 1.05f);

    /// <summary>How far each menu is turned toward the player, degrees.</summary>
    public const float MenuYaw = 22f;

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _, out _, out _);

    /// <summary>Builds the scene and hands back the player rig, the right hand's pointer and the menus' event log (for tests and benches).</summary>
    public static void Build(Scene scene, out TrackedHandsRig rig, out HandCanvasPointer pointer, out StatusLog log)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(50f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.8f;
        Static(scene, "Floor", new Vector3(0f, -0.05f, 1f), new Vector3(6f, 0.1f, 6f), new Material("Floor", new Color(0.42f, 0.45f, 0.5f)));
        // A post between the menus: the world hides what lies behind it, canvases included.
        Static(scene, "Post", new Vector3(0f, 0.6f, 1.6f), new Vector3(0.12f, 1.2f, 0.12f), new Material("Post", new Color(0.7f, 0.5f, 0.3f)));

        var system = scene.CreateObject(EventSystem.DefaultObjectName).AddComponent<EventSystem>();
        system.SceneObject.AddComponent<MouseInputModule>();

        log = new StatusLog();
        UIMenus.BuildSettings(scene, SettingsPosition, -MenuYaw, log);
        UIMenus.BuildStatus(scene, StatusPosition, MenuYaw, log);

        rig = TrackedHandsRig.Build(scene, Vector3.Zero);
        ControllerLinkRig.Add(rig, ControllerLinkKind.XR);
        pointer = CanvasPointerRig.Build(scene, rig.RightHand.Hand.Transform, new Vector3(0f, 0f, 0.17f));
        PlayerLinkRig.AddTriggerEvent(rig, XRHand.Right, pointer.Transform, pointer.Press, pointer.Release);
        pointer.StartSelect.AddListener(() => HandControllerLinkPulse(false));

        var hud = Canvas.Create(scene.CreateObject("HUD"), 0f, 0f, mode: CanvasRenderMode.ScreenSpaceOverlay);
        var bar = hud.Add(new Panel("HUD Bar", new Color(0.05f, 0.06f, 0.08f, 0.7f)));
        bar.AnchorMin = new Vector2(0.5f, 0f);
        bar.AnchorMax = new Vector2(0.5f, 0f);
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.AnchoredPosition = new Vector2(0f, 12f);
        bar.Size = new Vector2(900f, 40f);
        bar.RaycastTarget = false;
        bar.Add(new Text("Right hand points (Shift + mouse aims it, left mouse presses)  ·  Esc: the mouse points instead", 20f)).Stretch();
    }

    private static void HandControllerLinkPulse(bool left) => Velmar.Input.HandControllerLink.TryHapticImpulse(left, 0.05f, 0.3f, 0f);
}
