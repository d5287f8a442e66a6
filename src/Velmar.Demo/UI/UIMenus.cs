using System.Globalization;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Engine.UI;

namespace Velmar.Demo.UI;

/// <summary>
/// The two menus of the UI room, as any menu is made: a canvas on a scene object, a vertical stack of controls made in
/// code, and listeners on the controls' events. Each menu has a dozen controls (buttons, toggles, sliders); the
/// status menu shows the last events either menu raised.
/// </summary>
public static class UIMenus
{
    /// <summary>Canvas width in pixels (1 px = 1 mm: the panels are 0.64 m wide).</summary>
    public const float Width = 640f;

    /// <summary>Canvas height in pixels.</summary>
    public const float Height = 900f;

    /// <summary>Builds the settings menu on a new object at <paramref name="position"/>, turned <paramref name="yawDegrees"/> about +Y.</summary>
    public static Canvas BuildSettings(Scene scene, Vector3 position, float yawDegrees, StatusLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var (canvas, stack) = Menu(scene, "Settings Menu", position, yawDegrees, "Settings");

        var start = stack.Add(new Button("Start"));
        start.onClick.AddListener(() => log.Add("Start clicked"));
        var reset = stack.Add(new Button("Reset"));
        reset.OnClick += () => log.Add("Reset clicked");
        var online = stack.Add(new Button("Online (unavailable)") { Interactable = false });
        online.onClick.AddListener(() => log.Add("cannot happen: disabled"));

        foreach (var (label, on) in new[] { ("Sound", true), ("Music", false), ("Subtitles", false), ("Snap turn", true) })
        {
            var toggle = stack.Add(new Toggle(label, on));
            toggle.onValueChanged.AddListener(value => log.Add($"{label}: {(value ? "on" : "off")}"));
        }

        foreach (var (label, min, max, value, whole) in new[] { ("Volume", 0f, 1f, 0.7f, false), ("Brightness", 0f, 1f, 0.5f, false), ("Turn speed", 30f, 180f, 90f, true) })
        {
            stack.Add(new Text(label, 22f) { Alignment = TextAlignment.Left, Size = new Vector2(0f, 26f) });
            var slider = stack.Add(new Slider(min, max, value) { WholeNumbers = whole });
            slider.onValueChanged.AddListener(v => log.Set(label, v.ToString(whole ? "0" : "0.00", CultureInfo.InvariantCulture)));
        }

        var quit = stack.Add(new Button("Quit"));
        quit.Colors = quit.Colors with { Normal = new Color(1f, 0.55f, 0.5f) };
        quit.onClick.AddListener(() => log.Add("Quit clicked"));
        return canvas;
    }

    /// <summary>Builds the status menu: the event log on top, then rows of buttons and toggles and two sliders.</summary>
    public static Canvas BuildStatus(Scene scene, Vector3 position, float yawDegrees, StatusLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var (canvas, stack) = Menu(scene, "Status Menu", position, yawDegrees, "Status");
        var logPanel = stack.Add(new Panel("Log Panel", new Color(0.04f, 0.05f, 0.07f, 0.9f)) { Size = new Vector2(0f, 250f) });
        log.Text = logPanel.Add(new Text("", 24f, "Log") { Alignment = TextAlignment.Left, VerticalAlignment = TextVerticalAlignment.Top });
        log.Text.Stretch(UIPadding.All(12f));
        log.Refresh();

        for (var row = 0; row < 2; row++)
        {
            var line = stack.Add(new StackPanel(StackOrientation.Horizontal, $"Row {row + 1}") { Size = new Vector2(0f, 56f), Padding = default });
            for (var i = 0; i < 3; i++)
            {
                var name = ((char)('A' + row * 3 + i)).ToString();
                var button = line.Add(new Button(name) { Size = new Vector2(192f, 0f) });
                button.onClick.AddListener(() => log.Add($"{name} clicked"));
            }
        }

        foreach (var label in new[] { "Left handed", "Show hints", "Vibration" })
        {
            var toggle = stack.Add(new Toggle(label));
            toggle.OnValueChanged += value => log.Add($"{label}: {(value ? "on" : "off")}");
        }

        foreach (var label in new[] { "Height", "Reach" })
        {
            var slider = stack.Add(new Slider(0f, 10f, 5f));
            slider.onValueChanged.AddListener(v => log.Set(label, v.ToString("0.0", CultureInfo.InvariantCulture)));
        }

        return canvas;
    }

    private static (Canvas Canvas, StackPanel Stack) Menu(Scene scene, string name, Vector3 position, float yawDegrees, string title) =>
        Menu(scene, name, position, yawDegrees, Width, Height, title);

    /// <summary>
    /// A menu as the demo scenes make them: a canvas of <paramref name="width"/> × <paramref name="height"/> pixels (1 px
    /// = 1 mm) on a new object at <paramref name="position"/> turned <paramref name="yawDegrees"/> about +Y, a background
    /// panel, and a padded vertical stack topped by <paramref name="title"/>; the stack takes the menu's controls.
    /// </summary>
    public static (Canvas Canvas, StackPanel Stack) Menu(Scene scene, string name, Vector3 position, float yawDegrees, float width, float height, string title)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateObject(name, position, Quaternion.FromEuler(0f, yawDegrees, 0f));
        var canvas = Canvas.Create(obj, width, height);
        canvas.Add(new Panel("Background")).Stretch();
        var stack = canvas.Add(new StackPanel(StackOrientation.Vertical, "Items") { Spacing = 10f, Padding = new UIPadding(24f, 20f, 24f, 20f) });
        stack.Stretch();
        stack.Add(new Text(title, 40f, "Title") { Size = new Vector2(0f, 48f) });
        return (canvas, stack);
    }
}
