using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Props;

/// <summary>
/// A hint text that shows a message for a while: <see cref="UpdateText"/> puts a message on <see cref="text"/> and
/// clears it after the given time (a newer message replaces the older one and its timer). When destroyed it clears
/// the text, so no hint outlives its source.
/// </summary>
/// <remarks>Without a text (unset or destroyed) it does nothing.</remarks>
public class TextChanger : Component
{
    /// <summary>Scene setting: where hints are shown.</summary>
    public TextDisplay? text;

    private Routine _clear;

    /// <summary>Shows <paramref name="message"/> for <paramref name="seconds"/> of game time (a time that is not above 0 keeps it until the next message).</summary>
    public void UpdateText(string message, float seconds)
    {
        if (!text.Exists())
        {
            return;
        }

        text.Text = message ?? "";
        StopRoutine(_clear);
        if (seconds > 0f && SceneObject.ActiveInHierarchy)
        {
            _clear = StartRoutine(ClearAfter(seconds));
        }
    }

    /// <summary>Clears the text now.</summary>
    public void ClearText()
    {
        StopRoutine(_clear);
        if (text.Exists())
        {
            text.Text = "";
        }
    }

    /// <summary>Destroyed: the text is cleared.</summary>
    protected override void OnDestroy()
    {
        if (text.Exists())
        {
            text.Text = "";
        }
    }

    private IEnumerator<Wait> ClearAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (text.Exists())
        {
            text.Text = "";
        }
    }
}
