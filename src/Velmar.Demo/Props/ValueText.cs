using Velmar.Engine.Rendering;

namespace Velmar.Demo.Props;

// A gadget value as text, two decimals with ties to even, in the invariant number format. The text is rebuilt only
// when the rounded value changes, so a readout of a resting gadget allocates nothing per frame.
internal sealed class ValueText
{
    private float _last = float.NaN;
    private TextDisplay? _target;

    public void Show(TextDisplay text, float value)
    {
        // + 0 turns a rounded −0 into 0: a resting gadget reads "0", never "-0".
        var rounded = VelmarExtensions.Round(value, 2) + 0f;
        if (rounded.Equals(_last) && ReferenceEquals(text, _target) && text.Text.Length > 0)
        {
            return;
        }

        _last = rounded;
        _target = text;
        text.Text = rounded.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
