using System.Globalization;
using System.Numerics;
using System.Text;
using Velmar.Demo.UI;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Engine.UI;
using Velmar.Locomotion;
using Velmar.Rigs;

namespace Velmar.Demo.Lobby;

/// <summary>
/// The lobby's two menus. The scene menu shows a button per scene in the catalog: choosing one shows its description
/// and arms the "Load" button, which loads it. The settings menu writes the session's choices
/// (<see cref="SessionSettings"/>): snap or smooth turning and the snap angle (applied to the lobby's own body at
/// once), hand tracking, and the input back end the rigs link through (both read when a scene is built).
/// </summary>
public static class LobbyMenus
{
    /// <summary>Scene menu canvas width in pixels (1 px = 1 mm).</summary>
    public const float SceneMenuWidth = 900f;

    /// <summary>Scene menu canvas height in pixels.</summary>
    public const float SceneMenuHeight = 760f;

    /// <summary>Settings menu canvas width in pixels.</summary>
    public const float SettingsWidth = 520f;

    /// <summary>Settings menu canvas height in pixels.</summary>
    public const float SettingsHeight = 760f;

    /// <summary>Name of the scene menu's object.</summary>
    public const string SceneMenuName = "Scene Menu";

    /// <summary>Name of the settings menu's object.</summary>
    public const string SettingsMenuName = "Settings Menu";

    /// <summary>Label of the button that loads the chosen scene.</summary>
    public const string LoadLabel = "Load";

    private const int Columns = 4;
    private const int DescriptionLineLength = 62;

    // The chosen scene's button keeps a cool tint until another is chosen.
    private static readonly Color Chosen = new(0.55f, 0.85f, 1.1f);

    /// <summary>
    /// Builds the scene menu at <paramref name="position"/> turned <paramref name="yawDegrees"/> about +Y: one button
    /// per scene of <paramref name="runtime"/>'s catalog but <paramref name="except"/> (the lobby itself).
    /// </summary>
    public static Canvas BuildSceneMenu(Scene scene, Runtime runtime, Vector3 position, float yawDegrees, string except)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var (canvas, stack) = UIMenus.Menu(scene, SceneMenuName, position, yawDegrees, SceneMenuWidth, SceneMenuHeight, "Scenes");
        var description = new Text("Point at a scene and press the trigger to choose it.", 22f, "Description")
        {
            Alignment = TextAlignment.Left,
            VerticalAlignment = TextVerticalAlignment.Top,
        };
        var load = new Button(LoadLabel, "Load Button") { Interactable = false, Size = new Vector2(0f, 64f) };
        string? chosen = null;
        Button? chosenButton = null;

        StackPanel? row = null;
        var index = 0;
        foreach (var definition in runtime.Scenes.All)
        {
            if (definition.Name == except)
            {
                continue;
            }

            if (index++ % Columns == 0)
            {
                row = stack.Add(new StackPanel(StackOrientation.Horizontal, "Row") { Size = new Vector2(0f, 52f), Spacing = 8f, Padding = default });
            }

            var button = row!.Add(new Button(definition.Name, definition.Name + " Button") { Size = new Vector2((SceneMenuWidth - 48f - 8f * (Columns - 1)) / Columns, 0f) });
            var name = definition.Name;
            var text = Wrap(definition.Description, DescriptionLineLength);
            button.OnClick += () =>
            {
                if (chosenButton is not null)
                {
                    chosenButton.Colors = ColorBlock.Default;
                }

                chosenButton = button;
                button.Colors = button.Colors with { Normal = Chosen };
                chosen = name;
                description.Value = $"{name}\n{text}";
                load.Label.Value = $"{LoadLabel} {name}";
                load.Interactable = true;
            };
        }

        var box = stack.Add(new Panel("Description Box", new Color(0.04f, 0.05f, 0.07f, 0.9f)) { Size = new Vector2(0f, 170f) });
        box.Add(description).Stretch(UIPadding.All(12f));
        stack.Add(load);
        load.OnClick += () =>
        {
            if (chosen is not null && runtime.Scenes.Contains(chosen))
            {
                scene.Log.Info($"Lobby: loading {chosen}");
                runtime.LoadScene(chosen);
            }
        };
        stack.Add(new Text("Back to the lobby from any scene: the menu button (M)", 20f, "Hint") { Size = new Vector2(0f, 26f), Color = new Color(0.75f, 0.78f, 0.85f) });
        return canvas;
    }

    /// <summary>
    /// Builds the settings menu at <paramref name="position"/> turned <paramref name="yawDegrees"/> about +Y, showing
    /// and writing <paramref name="settings"/>; turning choices also go to <paramref name="player"/> at once.
    /// </summary>
    public static Canvas BuildSettingsMenu(Scene scene, Vector3 position, float yawDegrees, SessionSettings settings, VelmarPlayer? player)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var (canvas, stack) = UIMenus.Menu(scene, SettingsMenuName, position, yawDegrees, SettingsWidth, SettingsHeight, "Settings");

        var snap = stack.Add(new Toggle("Snap turn", settings.SnapTurning, "Snap Turn"));
        var angleText = stack.Add(new Text("", 22f, "Turn Angle Label") { Alignment = TextAlignment.Left, Size = new Vector2(0f, 28f) });
        var angle = stack.Add(new Slider(15f, 90f, settings.SnapTurnAngle, "Turn Angle") { WholeNumbers = true });
        var tracking = stack.Add(new Toggle("Hand tracking (F2 switches in a scene)", settings.HandTracking, "Hand Tracking"));
        stack.Add(new Text("Input back end", 22f, "Back End Label") { Alignment = TextAlignment.Left, Size = new Vector2(0f, 28f) });
        var backEnds = new (ControllerLinkKind Kind, Toggle Toggle)[]
        {
            (ControllerLinkKind.XR, stack.Add(new Toggle("Generic XR", settings.LinkBackEnd == ControllerLinkKind.XR, "Back End XR"))),
            (ControllerLinkKind.Actions, stack.Add(new Toggle("Action-based", settings.LinkBackEnd == ControllerLinkKind.Actions, "Back End Actions"))),
            (ControllerLinkKind.Vendor, stack.Add(new Toggle("Vendor", settings.LinkBackEnd == ControllerLinkKind.Vendor, "Back End Vendor"))),
        };
        var note = stack.Add(new Text("", 20f, "Settings Note") { Size = new Vector2(0f, 56f), Color = new Color(0.75f, 0.78f, 0.85f) });

        void Show()
        {
            angleText.Value = string.Create(CultureInfo.InvariantCulture, $"Snap angle: {settings.SnapTurnAngle:0}°");
            note.Value = $"Turning: {(settings.SnapTurning ? "snap" : "smooth")}, back end: {settings.LinkBackEnd}\nhand tracking and back end apply from the next scene";
            if (player.Exists())
            {
                settings.ApplyTo(player);
            }
        }

        snap.OnValueChanged += on =>
        {
            settings.SnapTurning = on;
            Show();
        };
        angle.OnValueChanged += value =>
        {
            settings.SnapTurnAngle = value;
            Show();
        };
        tracking.OnValueChanged += on =>
        {
            settings.HandTracking = on;
            Show();
        };
        foreach (var (kind, toggle) in backEnds)
        {
            toggle.OnValueChanged += on =>
            {
                // One back end at a time: choosing one clears the others; the chosen one cannot be cleared.
                if (on)
                {
                    settings.LinkBackEnd = kind;
                }

                foreach (var (other, otherToggle) in backEnds)
                {
                    otherToggle.SetIsOnWithoutNotify(other == settings.LinkBackEnd);
                }

                Show();
            };
        }

        Show();
        return canvas;
    }

    /// <summary>Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> characters at spaces.</summary>
    public static string Wrap(string text, int width)
    {
        var result = new StringBuilder();
        var line = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line > 0 && line + 1 + word.Length > width)
            {
                result.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                result.Append(' ');
                line++;
            }

            result.Append(word);
            line += word.Length;
        }

        return result.ToString();
    }
}
