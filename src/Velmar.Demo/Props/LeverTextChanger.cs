using Velmar.Demo.Gadgets;
using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Props;

/// <summary>A text readout of a lever's (or any hinge reader's) value, rounded to two decimals (ties to even), refreshed every frame.</summary>
/// <remarks><see cref="text"/> is required; while it or the reader is unset or destroyed nothing is shown.</remarks>
public class LeverTextChanger : Component
{
    /// <summary>Scene setting: where the value is shown.</summary>
    public TextDisplay? text;

    /// <summary>Scene setting: the reader shown.</summary>
    public PhysicsGadgetHingeAngleReader? sliderReader;

    private readonly ValueText _shown = new();

    /// <summary>Every frame: the reader's value, rounded, on <see cref="text"/>.</summary>
    protected override void OnUpdate()
    {
        if (text.Exists() && sliderReader.Exists())
        {
            _shown.Show(text, sliderReader.GetValue());
        }
    }
}
