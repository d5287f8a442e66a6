namespace Velmar.Engine.UI;

/// <summary>The look a <see cref="Selectable"/> shows.</summary>
public enum SelectionState
{
    /// <summary>Interactable, not pointed at.</summary>
    Normal,

    /// <summary>A pointer hovers it.</summary>
    Highlighted,

    /// <summary>A pointer pressed it and holds.</summary>
    Pressed,

    /// <summary>Not interactable.</summary>
    Disabled,
}
