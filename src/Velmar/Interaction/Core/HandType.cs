namespace Velmar.Interaction.Core;

/// <summary>Which hands may grab a grabbable.</summary>
public enum HandType
{
    /// <summary>Either hand.</summary>
    both = 0,

    /// <summary>Only a right hand.</summary>
    right = 1,

    /// <summary>Only a left hand.</summary>
    left = 2,

    /// <summary>No hand.</summary>
    none = 3,
}
