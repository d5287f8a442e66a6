using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Props;

/// <summary>Sets the font size of the world text on its object on the first frame, whatever the text was built with.</summary>
/// <remarks>A size that is not above 0 would hide the text: it is not applied (reported once). Without a text it does nothing.</remarks>
public class TMPSizeProtector : Component
{
    /// <summary>Scene setting: the font size, points.</summary>
    public float size;

    /// <summary>First frame: the text's font size becomes <see cref="size"/>.</summary>
    protected override void OnStart()
    {
        if (GetComponent<TextDisplay>() is not { } text)
        {
            return;
        }

        if (!(size > 0f) || !float.IsFinite(size))
        {
            VelmarReport.Once(this, "bad size", $"{nameof(TMPSizeProtector)} on '{SceneObject.Name}' has a font size of {size}; the text keeps its own.");
            return;
        }

        text.FontSize = size;
    }
}
