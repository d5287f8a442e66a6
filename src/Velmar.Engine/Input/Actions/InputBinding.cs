/*
 * Turns a textual binding path into an InputControl plus an interaction, then gives each reading
 * of that control held state and edges. Parse strips spaces and the suffix; ParseControl
 * recognises a composite or splits device from control name and hands over to that device's
 * parser, and ParseComposite calls ParseControl again for each part. The device parsers match
 * lower-cased names, and the original string travels along for error messages. The only state that
 * changes after parsing is the memory of the previous reading, which Read advances and Reset
 * clears, so a second Read in one frame would find no analogue edge.
 */
using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Input.Actions;

/// <summary>
/// One binding of an action to a control, written as a path with an optional interaction suffix:
/// <list type="bullet">
/// <item><c>left/…</c>, <c>right/…</c>: a simulated XR controller's control, by its usage name: <c>trigger</c>,
/// <c>grip</c> (0..1), <c>triggerButton</c>, <c>gripButton</c>, <c>primaryButton</c>, <c>secondaryButton</c>,
/// <c>menuButton</c>, <c>primary2DAxis</c>, <c>secondary2DAxis</c> (2D), <c>primary2DAxisClick</c>,
/// <c>primary2DAxisTouch</c>, <c>secondary2DAxisClick</c>, <c>secondary2DAxisTouch</c>, <c>primaryTouch</c>,
/// <c>secondaryTouch</c>, <c>triggerTouch</c>, <c>thumbrestTouch</c>;</item>
/// <item><c>keyboard/&lt;key&gt;</c>: a key by its <see cref="Key"/> name or digit (<c>keyboard/space</c>,
/// <c>keyboard/leftShift</c>, <c>keyboard/1</c>);</item>
/// <item><c>mouse/leftButton</c>, <c>rightButton</c>, <c>middleButton</c>, <c>delta</c> (pixels, +Y up, only while
/// captured), <c>scroll</c>;</item>
/// <item><c>gamepad/…</c>: <c>leftStick</c>, <c>rightStick</c> (2D), <c>leftTrigger</c>, <c>rightTrigger</c> (0..1),
/// <c>dpad</c> (2D), or a <see cref="GamepadButton"/> name (<c>faceSouth</c>, <c>leftBumper</c>, …; also
/// <c>buttonSouth</c>/<c>a</c>, <c>buttonEast</c>/<c>b</c>, <c>buttonWest</c>/<c>x</c>, <c>buttonNorth</c>/<c>y</c>,
/// <c>leftShoulder</c>, <c>rightShoulder</c>, <c>leftStickPress</c>, <c>rightStickPress</c>);</item>
/// <item><c>2DVector(up=…, down=…, left=…, right=…)</c>: a composite of four paths (any may be left out).</item>
/// </list>
/// A suffix <c>@press</c> (default) or <c>@release</c> chooses when a button action is performed. Names are not
/// case-sensitive; spaces are ignored.
/// </summary>
public sealed class InputBinding
{
    /// <summary>
    /// Held state from the previous Read; an analogue edge is a difference between this and the new
    /// level.
    /// </summary>
    private bool _wasHeld;
    /// <summary>
    /// False until the first Read after construction or Reset, which keeps that reading from
    /// producing an analogue edge.
    /// </summary>
    private bool _primed;

    private InputBinding(string path, InputInteraction interaction, InputControl control)
    {
        Path = path;
        Interaction = interaction;
        Control = control;
    }

    /// <summary>The path as written (without the interaction suffix).</summary>
    public string Path { get; }

    /// <summary>When this binding performs a button action.</summary>
    public InputInteraction Interaction { get; }

    internal InputControl Control { get; }

    /// <summary>Parses <paramref name="path"/> (with an optional <c>@press</c> / <c>@release</c> suffix).</summary>
    /// <exception cref="FormatException">The path names no known control; the message says which part.</exception>
    public static InputBinding Parse(string path)
    {
        // Null is the one bad input reported as ArgumentNullException; malformed text ends in a
        // FormatException.
        ArgumentNullException.ThrowIfNull(path);
        var text = path.Replace(" ", "", StringComparison.Ordinal);
        var interaction = InputInteraction.Press;
        // The suffix applies to the whole binding, composites included, so it belongs after the
        // closing parenthesis and not on a part. A trailing "@" with nothing behind it is an empty
        // suffix and throws.
        var at = text.LastIndexOf('@');
        if (at >= 0)
        {
            var suffix = text[(at + 1)..];
            interaction = suffix.ToLowerInvariant() switch
            {
                "press" => InputInteraction.Press,
                "release" => InputInteraction.Release,
                _ => throw new FormatException($"Unknown interaction '@{suffix}' in binding '{path}': use @press or @release."),
            };
            text = text[..at];
        }

        return new InputBinding(text, interaction, ParseControl(text, path));
    }

    /// <summary>Reads the control; an analogue control gets held state and edges from the action's press point.</summary>
    internal ControlReading Read(InputActionSystem input, float pressPoint)
    {
        // Digital readings keep the edges their device reported. Analogue ones carry none, so they
        // are derived below by comparing with the last reading.
        var r = Control.Read(input);
        if (!r.Digital)
        {
            // The first reading after enabling only learns the level, like a digital control that is already held.
            var held = r.Value.Length() >= pressPoint;
            // With a press point of 0.5, readings of 0.7, 0.8, 0.2 and 0.6 give held without an
            // edge, held, Up, then Down. A disconnected XR button also lands here, because its
            // default reading is not digital; if it was held before, a positive press point turns
            // the loss into an Up.
            r = r with { Held = held, Down = _primed && held && !_wasHeld, Up = _primed && !held && _wasHeld };
        }

        // Stored for digital readings too, so the comparison still works when a control's next
        // reading arrives as non-digital.
        _wasHeld = r.Held;
        _primed = true;
        return r;
    }

    /// <summary>
    /// Forgets the previous level, so an analogue control already past the press point reads as
    /// held but not as newly pressed; it must drop below the point and rise again to give a Down.
    /// </summary>
    internal void Reset()
    {
        _wasHeld = false;
        _primed = false;
    }

    /// <inheritdoc />
    public override string ToString() => Interaction == InputInteraction.Release ? Path + "@release" : Path;

    /// <summary>
    /// Also handles the parts of a composite, so a part accepts the same device paths as a whole
    /// binding.
    /// </summary>
    private static InputControl ParseControl(string text, string original)
    {
        // Invariant lower-casing keeps the length, so positions found in one string are valid in
        // the other; text keeps the written casing for messages.
        var lower = text.ToLowerInvariant();
        // Tested before the slash, since the paths inside a composite contain slashes of their
        // own.
        if (lower.StartsWith("2dvector(", StringComparison.Ordinal) && lower.EndsWith(')'))
        {
            // The prefix "2dvector(" is 9 characters long and ^1 drops the closing parenthesis.
            // "2DVector()" leaves an empty string, which gives a composite without parts that
            // reads as zero.
            return ParseComposite(text[9..^1], original);
        }

        // Splitting at the first slash leaves later ones in the control name: "gamepad/dpad/up"
        // becomes "gamepad" and "dpad/up". Rejecting an empty device or control here also lets
        // ParseKey and ParseGamepad index control[0].
        var slash = text.IndexOf('/');
        if (slash <= 0 || slash == text.Length - 1)
        {
            throw new FormatException($"Binding '{original}' is not of the form device/control.");
        }

        var device = lower[..slash];
        var control = lower[(slash + 1)..];
        return device switch
        {
            "left" or "lefthand" => ParseXR(XRHand.Left, control, original),
            "right" or "righthand" => ParseXR(XRHand.Right, control, original),
            "keyboard" => new KeyControl(ParseKey(control, original)),
            "mouse" => ParseMouse(control, original),
            "gamepad" => ParseGamepad(control, original),
            _ => throw new FormatException($"Unknown device '{text[..slash]}' in binding '{original}': use left, right, keyboard, mouse or gamepad."),
        };
    }

    /// <summary>
    /// "trigger" and "grip" give analogue values judged against the action's press point, while
    /// "triggerbutton" and "gripbutton" give digital states with their own edges. Labels must be
    /// lower case, because the name arrives lower-cased.
    /// </summary>
    private static InputControl ParseXR(XRHand hand, string control, string original) => control switch
    {
        "trigger" => new XRAxisControl(hand, grip: false),
        "grip" => new XRAxisControl(hand, grip: true),
        "triggerbutton" or "triggerpressed" => new XRButtonControl(hand, XRButton.Trigger),
        "gripbutton" or "grippressed" => new XRButtonControl(hand, XRButton.Grip),
        "primarybutton" => new XRButtonControl(hand, XRButton.Primary),
        "secondarybutton" => new XRButtonControl(hand, XRButton.Secondary),
        "menubutton" or "menu" => new XRButtonControl(hand, XRButton.Menu),
        "primary2daxis" or "thumbstick" => new XRStickControl(hand, secondary: false),
        "secondary2daxis" or "touchpad" => new XRStickControl(hand, secondary: true),
        "primary2daxisclick" or "thumbstickclicked" => new XRButtonControl(hand, XRButton.Primary2DAxisClick),
        "primary2daxistouch" or "thumbsticktouched" => new XRButtonControl(hand, XRButton.Primary2DAxisTouch),
        "secondary2daxisclick" => new XRButtonControl(hand, XRButton.Secondary2DAxisClick),
        "secondary2daxistouch" => new XRButtonControl(hand, XRButton.Secondary2DAxisTouch),
        "primarytouch" or "primarytouched" => new XRButtonControl(hand, XRButton.PrimaryTouch),
        "secondarytouch" or "secondarytouched" => new XRButtonControl(hand, XRButton.SecondaryTouch),
        "triggertouch" or "triggertouched" => new XRButtonControl(hand, XRButton.TriggerTouch),
        "thumbresttouch" or "thumbresttouched" => new XRButtonControl(hand, XRButton.ThumbRestTouch),
        _ => throw new FormatException($"Unknown XR controller control '{control}' in binding '{original}'."),
    };

    private static Key ParseKey(string control, string original)
    {
        // A lone digit is handled before Enum.TryParse, which would take it as a numeric enum
        // value. "7" yields Key.Zero + 7, which relies on the digit keys being consecutive in Key.
        if (control.Length == 1 && char.IsAsciiDigit(control[0]))
        {
            return Key.Zero + (control[0] - '0');
        }

        // Enum.TryParse accepts numbers as well as names, so the leading-digit test turns away
        // text such as "65", and IsDefined rejects values that Key does not declare.
        return Enum.TryParse<Key>(control, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key) && !char.IsAsciiDigit(control[0])
            ? key
            : throw new FormatException($"Unknown key '{control}' in binding '{original}'.");
    }

    /// <summary>
    /// Buttons are digital; delta and scroll are analogue, so as button bindings they count as held
    /// once their length reaches the press point.
    /// </summary>
    private static InputControl ParseMouse(string control, string original) => control switch
    {
        "leftbutton" or "left" or "press" => new MouseButtonControl(MouseButton.Left),
        "rightbutton" or "right" => new MouseButtonControl(MouseButton.Right),
        "middlebutton" or "middle" => new MouseButtonControl(MouseButton.Middle),
        "delta" => new MouseDeltaControl(),
        "scroll" => new MouseScrollControl(),
        _ => throw new FormatException($"Unknown mouse control '{control}' in binding '{original}'."),
    };

    private static InputControl ParseGamepad(string control, string original)
    {
        // Sticks, triggers and the whole d-pad are not single buttons, so they return before the
        // button lookup below.
        switch (control)
        {
            case "leftstick":
                return new GamepadStickControl(right: false);
            case "rightstick":
                return new GamepadStickControl(right: true);
            case "lefttrigger":
                return new GamepadAxisControl(GamepadAxis.LeftTrigger);
            case "righttrigger":
                return new GamepadAxisControl(GamepadAxis.RightTrigger);
            case "dpad":
                // The order is up, down, left, right, as the constructor expects. The result is
                // analogue, unlike "dpad/up", which is one digital button.
                return new Composite2DControl(
                    new GamepadButtonControl(GamepadButton.DPadUp),
                    new GamepadButtonControl(GamepadButton.DPadDown),
                    new GamepadButtonControl(GamepadButton.DPadLeft),
                    new GamepadButtonControl(GamepadButton.DPadRight));
        }

        // Aliases come first; other names fall through to the GamepadButton members, under the
        // same checks as in ParseKey.
        var button = control switch
        {
            "buttonsouth" or "a" => GamepadButton.FaceSouth,
            "buttoneast" or "b" => GamepadButton.FaceEast,
            "buttonwest" or "x" => GamepadButton.FaceWest,
            "buttonnorth" or "y" => GamepadButton.FaceNorth,
            "leftshoulder" => GamepadButton.LeftBumper,
            "rightshoulder" => GamepadButton.RightBumper,
            "leftstickpress" => GamepadButton.LeftStickClick,
            "rightstickpress" => GamepadButton.RightStickClick,
            "dpad/up" => GamepadButton.DPadUp,
            "dpad/down" => GamepadButton.DPadDown,
            "dpad/left" => GamepadButton.DPadLeft,
            "dpad/right" => GamepadButton.DPadRight,
            _ => Enum.TryParse<GamepadButton>(control, ignoreCase: true, out var b) && b != GamepadButton.None && Enum.IsDefined(b) && !char.IsAsciiDigit(control[0])
                ? b
                : throw new FormatException($"Unknown gamepad control '{control}' in binding '{original}'."),
        };
        return new GamepadButtonControl(button);
    }

    private static Composite2DControl ParseComposite(string inner, string original)
    {
        // Parts not mentioned stay null and count as 0. A part named twice keeps the last path.
        InputControl? up = null, down = null, left = null, right = null;
        // Dropping empty entries tolerates doubled or trailing commas.
        foreach (var part in inner.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            // Catches both a missing "=" and an empty name; an empty path after "=" fails in
            // ParseControl.
            if (eq <= 0)
            {
                throw new FormatException($"Composite part '{part}' in binding '{original}' is not of the form name=path.");
            }

            var control = ParseControl(part[(eq + 1)..], original);
            switch (part[..eq].ToLowerInvariant())
            {
                case "up":
                    up = control;
                    break;
                case "down":
                    down = control;
                    break;
                case "left":
                    left = control;
                    break;
                case "right":
                    right = control;
                    break;
                default:
                    throw new FormatException($"Unknown composite part '{part[..eq]}' in binding '{original}': use up, down, left, right.");
            }
        }

        return new Composite2DControl(up, down, left, right);
    }
}
