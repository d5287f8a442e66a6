using System.Globalization;
using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Gadgets;

/// <summary>
/// World text that shows a gadget's value every frame, to two decimals ("+0.53"): a linear or hinge reader's value,
/// or one axis of a joystick's. The text is only replaced when the shown figure changes, and the figures are made
/// once for the whole run, so a moving gadget's readout allocates nothing.
/// </summary>
public sealed class GadgetReadout : Component
{
    private const int Steps = 100;

    // Every figure from −1.00 to +1.00, per prefix: index (value + 1) · 100.
    private static readonly string[] Plain = Figures("");
    private static readonly string[] XFigures = Figures("x ");
    private static readonly string[] YFigures = Figures("y ");

    /// <summary>Scene setting: the display written; the object's own when unset.</summary>
    public TextDisplay? display;

    /// <summary>Scene setting: a linear reader to show (button, slider).</summary>
    public PhysicsGadgetConfigurableLimitReader? linear;

    /// <summary>Scene setting: a hinge reader to show (lever, door).</summary>
    public PhysicsGadgetHingeAngleReader? hinge;

    /// <summary>Scene setting: a joystick to show one axis of.</summary>
    public PhysicsGadgetJoystick? joystick;

    /// <summary>Scene setting: with <see cref="joystick"/>, show its y value instead of its x value.</summary>
    public bool joystickY = false;

    private int _shown = -1;

    /// <summary>The value shown last, in [−1, 1].</summary>
    public float Shown => _shown < 0 ? 0f : (_shown - Steps) / (float)Steps;

    /// <summary>Creation: the object's own display when none is set.</summary>
    protected override void OnCreate() => display ??= GetComponent<TextDisplay>();

    /// <summary>Every frame: the gadget's value, written when its figure changed.</summary>
    protected override void OnUpdate()
    {
        float v;
        string[] figures;
        if (linear.Exists())
        {
            (v, figures) = (linear.GetValue(), Plain);
        }
        else if (hinge.Exists())
        {
            (v, figures) = (hinge.GetValue(), Plain);
        }
        else if (joystick.Exists())
        {
            var stick = joystick.GetValue();
            (v, figures) = joystickY ? (stick.Y, YFigures) : (stick.X, XFigures);
        }
        else
        {
            return;
        }

        var index = (int)MathF.Round((Math.Clamp(v, -1f, 1f) + 1f) * Steps);
        if (index != _shown && display.Exists())
        {
            _shown = index;
            display.Text = figures[index];
        }
    }

    private static string[] Figures(string prefix)
    {
        var figures = new string[(2 * Steps) + 1];
        for (var i = 0; i < figures.Length; i++)
        {
            var value = (i - Steps) / (float)Steps;
            figures[i] = prefix + (value > 0f ? "+" : value < 0f ? "-" : " ") + MathF.Abs(value).ToString("0.00", CultureInfo.InvariantCulture);
        }

        return figures;
    }
}
