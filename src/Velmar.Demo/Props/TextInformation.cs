using Velmar.Engine;

namespace Velmar.Demo.Props;

/// <summary>
/// An information panel that shows and hides its texts: a scene button calls <see cref="ToggleText"/> (or
/// <see cref="ActivateText"/> / <see cref="DeactivateText"/>). <see cref="activateImage"/> is the picture shown while
/// the texts show, <see cref="deactivateImage"/> the one shown while they are hidden.
/// </summary>
/// <remarks>Entries that are unset or destroyed are skipped.</remarks>
public class TextInformation : Component
{
    /// <summary>Scene setting: shown while the texts show.</summary>
    public SceneObject? activateImage;

    /// <summary>Scene setting: shown while the texts are hidden.</summary>
    public SceneObject? deactivateImage;

    /// <summary>Scene setting: the text objects.</summary>
    public List<SceneObject> texts = [];

    /// <summary>Whether the texts show.</summary>
    public bool active = false;

    /// <summary>Shows every text and <see cref="activateImage"/>, hides <see cref="deactivateImage"/>.</summary>
    public void ActivateText() => Show(true);

    /// <summary>Hides every text and <see cref="activateImage"/>, shows <see cref="deactivateImage"/>.</summary>
    public void DeactivateText() => Show(false);

    /// <summary><see cref="DeactivateText"/> while <see cref="active"/>, else <see cref="ActivateText"/>.</summary>
    public void ToggleText() => Show(!active);

    private void Show(bool on)
    {
        active = on;
        foreach (var text in texts)
        {
            if (text.Exists())
            {
                text.SetActive(on);
            }
        }

        if (activateImage.Exists())
        {
            activateImage.SetActive(on);
        }

        if (deactivateImage.Exists())
        {
            deactivateImage.SetActive(!on);
        }
    }
}
